/*
 * Wraps each mapped POST path in the same steps. Body, NoBody and Refuse differ only in the
 * delegate they hand to Serve, which takes an injected fault, reads the body within the limit,
 * finds the account from the bearer token, runs the delegate and writes the envelope. A
 * RefusedException from the token check or the delegate becomes its code in an HTTP 200 envelope,
 * while other exceptions end as HTTP 500. Handlers therefore return plain data and refuse by
 * throwing.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Net.Http.Headers;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Hosting;

/// <summary>
/// How every path is served: injected faults, the size limit, the bearer token, the body's reading,
/// the handler, and the envelope, with one log line per request.
/// </summary>
public static class Routes
{
    /// <summary>The largest body a request may carry.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// Null members inside an answer are written out; only the envelope's own data member is left
    /// out when null, by its attribute.
    /// </summary>
    private static readonly JsonSerializerOptions s_write = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>A path whose body is read strictly into <typeparamref name="TRequest"/>.</summary>
    public static void Body<TRequest>(this IEndpointRouteBuilder routes, string path, Func<BodyReader, TRequest> read, Func<ApiCall, TRequest, object?> handle, bool anonymous = false)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(handle);
        routes.MapPost(path, (HttpContext http) => Serve(http, anonymous, (call, body, contentType) =>
        {
            // Runs after the token check, so a caller with neither a valid token nor a readable
            // body gets the token's code.
            if (body.Length == 0 || !IsJson(contentType))
            {
                throw new RefusedException(Codes.BodyUnreadable);
            }

            var reader = BodyReader.Parse(body, out var document);
            // The document is disposed before the answer is serialized, so a handler's result must
            // not hold on to parts of it.
            using (document)
            {
                var request = read(reader);
                // Must stay between reading and handling, so that the check on the body comes
                // before the handler changes anything.
                reader.EnsureAllRead();
                return handle(call, request);
            }
        }));
    }

    /// <summary>A path that takes no body.</summary>
    public static void NoBody(this IEndpointRouteBuilder routes, string path, Func<ApiCall, object?> handle, bool anonymous = false)
    {
        ArgumentNullException.ThrowIfNull(handle);
        routes.MapPost(path, (HttpContext http) => Serve(http, anonymous, (call, body, _) =>
        {
            RefusedException.Unless(body.Length == 0, Codes.BodyUnreadable);
            return handle(call);
        }));
    }

    /// <summary>A path that always refuses with <paramref name="code"/> once its caller is known.</summary>
    public static void Refuse(this IEndpointRouteBuilder routes, string path, int code, bool anonymous = false) =>
        routes.MapPost(path, (HttpContext http) => Serve(http, anonymous, (_, _, _) => throw new RefusedException(code)));

    /// <summary>
    /// A missing header does not parse and counts as not JSON. Parameters are ignored, so
    /// "application/json; charset=utf-8" passes.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var media) && media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase);

    private static async Task Serve(HttpContext http, bool anonymous, Func<ApiCall, ReadOnlyMemory<byte>, string?, object?> run)
    {
        var server = http.RequestServices.GetRequiredService<ServerContext>();
        var path = http.Request.Path.Value ?? string.Empty;
        var started = Stopwatch.GetTimestamp();
        // Stays 0 in the log for anonymous paths and for callers whose token was refused.
        long account = 0;
        string outcome;
        try
        {
            // Taken before the token and the body are looked at, so even a request that would be
            // refused uses up one of the fault's times.
            if (server.Options.Faults.Take(path) is { } fault)
            {
                if (fault.Kind == FaultKind.Delay)
                {
                    // After the wait the request goes on through the normal steps below.
                    await Task.Delay(TimeSpan.FromMilliseconds(fault.Value), http.RequestAborted).ConfigureAwait(false);
                }
                else
                {
                    await WriteFault(http, fault).ConfigureAwait(false);
                    server.Log($"{path} injected {fault.Kind} {fault.Value}");
                    return;
                }
            }

            // Turns away a declared size without reading. A request without a Content-Length
            // compares as false here and is measured by ReadBody instead.
            if (http.Request.ContentLength > MaxBodyBytes)
            {
                http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                outcome = "HTTP 413";
                return;
            }

            var body = await ReadBody(http.Request).ConfigureAwait(false);
            if (body is null)
            {
                http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                outcome = "HTTP 413";
                return;
            }

            int code = Codes.Ok;
            object? data = null;
            try
            {
                if (!anonymous)
                {
                    // Sets the account before the handler runs; a refusal here skips the handler
                    // altogether.
                    account = Authenticate(server, http.Request.Headers.Authorization.ToString());
                }

                data = run(new ApiCall(server, account), body.Value, http.Request.ContentType);
            }
            catch (RefusedException refused)
            {
                code = refused.Code;
            }

            outcome = "code " + code.ToString(CultureInfo.InvariantCulture);
            // Outside the inner try, so a failure to serialize the answer becomes HTTP 500 and not
            // a code.
            await WriteEnvelope(http, code, data).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // Only for a client that went away; other cancellations fall through to the HTTP 500
            // below.
            outcome = "aborted";
        }
#pragma warning disable CA1031 // The request's last line of defence: any fault becomes HTTP 500 and one log line.
        catch (Exception e)
#pragma warning restore CA1031
        {
            outcome = "HTTP 500 " + e.GetType().Name;
            // Once the headers are sent the status can no longer change, so the response is left
            // as it is.
            if (!http.Response.HasStarted)
            {
                http.Response.Clear();
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            }
        }

        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        server.Log(string.Create(CultureInfo.InvariantCulture, $"{path} account {account} {outcome} {ms:F1} ms"));
    }

    private static long Authenticate(ServerContext server, string header)
    {
        const string Bearer = "Bearer ";
        // The scheme is matched by exact case and with one space; another scheme or a missing
        // header leaves the token null.
        var token = header.StartsWith(Bearer, StringComparison.Ordinal) ? header[Bearer.Length..] : null;
        var hash = Secrets.TokenHashOrNull(token);
        RefusedException.Unless(hash != null, Codes.NoValidToken);
        var now = server.Time.Now;
        // The store is asked by the token's hash and the current time; no account found gives the
        // same code as an unusable token.
        var account = server.Store.Read(s => s.Tokens.AccountOf(hash!, now));
        return account ?? throw new RefusedException(Codes.NoValidToken);
    }

    /// <summary>The whole body, or null when it is longer than the limit.</summary>
    private static async Task<ReadOnlyMemory<byte>?> ReadBody(HttpRequest request)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            var read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false);
            if (read == 0)
            {
                // Hands out the stream's own buffer without copying, cut to the written length
                // because the buffer can be larger.
                return buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
            }

            // Checked before the chunk is stored, so the buffer never holds more than the limit:
            // 65536 bytes pass and 65537 do not.
            if (buffer.Length + read > MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private static Task WriteEnvelope(HttpContext http, int code, object? data)
    {
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        // Data goes out only with the Ok code; a refusal carries just its code and message.
        var envelope = code == Codes.Ok ? new Envelope(code, data, Codes.Message(code)) : new Envelope(code, null, Codes.Message(code));
        var bytes = JsonSerializer.SerializeToUtf8Bytes(envelope, s_write);
        return http.Response.Body.WriteAsync(bytes, http.RequestAborted).AsTask();
    }

    private static Task WriteFault(HttpContext http, Fault fault)
    {
        switch (fault.Kind)
        {
            case FaultKind.ServerError:
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return Task.CompletedTask;
            case FaultKind.EmptyOk:
                http.Response.StatusCode = StatusCodes.Status200OK;
                return Task.CompletedTask;
            // Only the Code kind arrives here, since Serve handles Delay itself; the fault's value
            // becomes the envelope's code.
            default:
                return WriteEnvelope(http, (int)fault.Value, null);
        }
    }

    /// <summary>The envelope of every answer.</summary>
    private sealed record Envelope(
        [property: JsonPropertyName("code")] int Code,
        [property: JsonPropertyName("data"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] object? Data,
        [property: JsonPropertyName("msg")] string Msg);
}
