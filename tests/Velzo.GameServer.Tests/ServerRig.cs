/*
 * Runs the game server in memory for the tests and wraps its HTTP answers. StartAsync builds the
 * options, starts the host and only then creates the rig, since the handler needs a running
 * server. Requests go through PostAsync, which returns an Answer with the status, the raw text and
 * the parsed envelope; LoginAsync supplies the token for later calls. Disposing closes the client
 * side first, then the host, and last removes the data folder if the rig made it.
 */
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Velzo.GameServer.Tests;

/// <summary>The real host over a test server: its own temporary data folder, a fake clock, a plain HTTP client.</summary>
public sealed class ServerRig : IAsyncDisposable
{
    /// <summary>
    /// True only when StartAsync was given no folder. A caller's folder survives disposal, so a
    /// second rig can be started on the same data.
    /// </summary>
    private readonly bool _ownsFolder;

    private ServerRig(GameServerHost host, GameServerOptions options, bool ownsFolder)
    {
        Host = host;
        Options = options;
        _ownsFolder = ownsFolder;
        // The cast holds because StartAsync registers the test server with UseTestServer.
        Handler = ((TestServer)host.Services.GetRequiredService<IServer>()).CreateHandler();
        // The handler is also exposed through its own property, so the client must not dispose it;
        // DisposeAsync does that.
        Client = new HttpClient(Handler, disposeHandler: false) { BaseAddress = new Uri("http://127.0.0.1/") };
    }

    public GameServerHost Host { get; }

    public GameServerOptions Options { get; }

    public HttpMessageHandler Handler { get; }

    public HttpClient Client { get; }

    public FakeClock Clock => (FakeClock)Options.Clock;

    public List<string> LogLines { get; } = [];

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Starts a server on a new temporary folder (or <paramref name="folder"/>, kept on dispose).</summary>
    public static async Task<ServerRig> StartAsync(bool debug = false, string? folder = null, FakeClock? clock = null, string? contentFolder = null, ulong? seed = null)
    {
        var options = new GameServerOptions
        {
            DataFolder = folder ?? Path.Combine(Path.GetTempPath(), "velzo-server-" + Guid.NewGuid().ToString("N")),
            ContentFolder = contentFolder ?? ContentFolder,
            Clock = clock ?? new FakeClock(),
            Debug = debug,
            PasswordIterations = 1000,
            RandomSeed = seed,
        };
        // The rig does not exist while the host starts, so start-up lines are gathered here and
        // copied into LogLines afterwards.
        var lines = new List<string>();
        options.Log = line =>
        {
            // Lines can be logged from several threads, and List is not made for concurrent
            // writes.
            lock (lines)
            {
                lines.Add(line);
            }
        };
        var host = GameServerHost.Build(options, web => web.UseTestServer());
        await host.StartAsync();
        var rig = new ServerRig(host, options, folder is null);
        rig.LogLines.AddRange(lines);
        // From here on lines go straight to the rig, with its list as the lock object.
        options.Log = line =>
        {
            lock (rig.LogLines)
            {
                rig.LogLines.Add(line);
            }
        };
        return rig;
    }

    /// <summary>Posts <paramref name="json"/> (null: no body) with an optional bearer token.</summary>
    public async Task<Answer> PostAsync(string path, string? json = null, string? token = null, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'));
        if (json != null)
        {
            request.Content = new StringContent(json, Encoding.UTF8);
            // StringContent would announce text/plain with a charset; this sets exactly the type
            // the caller asked for.
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }

        if (token != null)
        {
            // Added without validation, so a malformed token is sent as it stands instead of
            // throwing here.
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        }

        using var response = await Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, text);
    }

    /// <summary>Logs in by device user name and returns the token.</summary>
    public async Task<string> LoginAsync(string userName = "device-1", string password = "907153")
    {
        var answer = await PostAsync("/api/user-login", Json(new { username = userName, password }));
        // A failed login stops the test here, with its code, rather than later with a missing
        // token.
        Assert.Equal(0, answer.Code);
        return answer.Data.GetProperty("token").GetString()!;
    }

    public static string Json(object value) => JsonSerializer.Serialize(value);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Handler.Dispose();
        await Host.DisposeAsync();
        if (_ownsFolder)
        {
            TryDelete(Options.DataFolder);
        }
    }

    /// <summary>
    /// Clean-up is best effort: a file still in use, a missing folder or denied access must not
    /// fail a test that has passed.
    /// </summary>
    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>An answer: its HTTP status and, when it holds one, the envelope.</summary>
public sealed class Answer(HttpStatusCode status, string text)
{
    /// <summary>
    /// Only text that starts with a brace, after leading white space, is parsed; for other text
    /// this stays null. Broken JSON that starts with a brace throws while the Answer is being made.
    /// </summary>
    private readonly JsonDocument? _doc = text.Length > 0 && text.TrimStart().StartsWith('{') ? JsonDocument.Parse(text) : null;

    public HttpStatusCode Status { get; } = status;

    public string Text { get; } = text;

    /// <summary>
    /// Without an envelope this throws with the HTTP status and text, so a bare server error is not
    /// mistaken for a code.
    /// </summary>
    public int Code => _doc?.RootElement.GetProperty("code").GetInt32() ?? throw new InvalidOperationException($"HTTP {(int)Status}, no envelope: {Text}");

    public bool HasData => _doc?.RootElement.TryGetProperty("data", out _) ?? false;

    /// <summary>
    /// Throws when there is no envelope or no "data" member, so check Code or HasData first where a
    /// refusal is possible.
    /// </summary>
    public JsonElement Data => _doc!.RootElement.GetProperty("data");
}
