using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Tasks;

namespace TarnwickNetServices;

/// <summary>
/// The game-server client: every exchange is a POST of a JSON text to a path under the base address,
/// answered by the envelope <see cref="ResponsePackage{T}"/>. One per world, bound to
/// <see cref="ServiceConfig.BaseUrl"/> when first used. Endpoints come in a blocking form (out data,
/// out message) and an awaitable form (returns at once, calls back on the frame loop).
/// </summary>
public partial class NetWorkDataServices
{
    public const string TokenName = "Authorization";

    /// <summary>Until set, a request that waits longer gives up: a frozen window is worse than a failed request.</summary>
    public static readonly TimeSpan DefaultTimeOut = TimeSpan.FromSeconds(10);

    private const string JsonMediaType = "application/json";
    private const string TransportFailure = "[内部异常] ";

    private readonly HttpMessageHandler? _handler;
    private HttpClient? client;
    private TimeSpan _timeOut = DefaultTimeOut;

    // "Bearer " and the token of the last successful login; none before it.
    private string? token;
    private Action<string>? LoggerCallBack;
    private Action<long>? FailCallBack;

    protected NetWorkDataServices(string baseUrl)
        : this(baseUrl, null)
    {
    }

    /// <summary>A client whose requests go through <paramref name="handler"/> (an in-process host, a recorder).</summary>
    internal NetWorkDataServices(string baseUrl, HttpMessageHandler? handler)
    {
        BaseUrl = baseUrl;
        _handler = handler;
        Init();
    }

    public static NetWorkDataServices I => World.Current.GetOrAddService(static _ => new NetWorkDataServices(ServiceConfig.BaseUrl));

    public string BaseUrl { get; }

    /// <summary>The request time-out in whole seconds; values below 1 are ignored.</summary>
    public int RTimeOut
    {
        set
        {
            if (value <= 0)
            {
                return;
            }

            _timeOut = TimeSpan.FromMilliseconds(value * 1000.0);
        }
    }

    /// <summary>Whether a login has given the client a token.</summary>
    public bool HasToken => token != null;

    /// <summary>Creates the HTTP client on the base address; the constructor runs it, later calls change nothing.</summary>
    public void Init()
    {
        if (client != null)
        {
            return;
        }

        // The client's own limit stays off: each request carries the time-out in force when it is sent.
        client = _handler == null ? new HttpClient() : new HttpClient(_handler, disposeHandler: false);
        client.Timeout = Timeout.InfiniteTimeSpan;
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue(JsonMediaType));
        if (Uri.TryCreate(BaseUrl, UriKind.Absolute, out var address))
        {
            client.BaseAddress = address;
        }
    }

    /// <summary>Handler of the envelope's non-zero codes.</summary>
    public void SetFailCall(Action<long>? handler) => FailCallBack = handler;

    /// <summary>Handler of the client's own log texts (transport failures, one line per request).</summary>
    public void SetLogger(Action<string>? handler) => LoggerCallBack = handler;

    /// <summary>Forgets the client of the current world.</summary>
    public static void Reset()
    {
        if (World.HasCurrent)
        {
            World.Current.RemoveService<NetWorkDataServices>();
        }
    }

    /// <summary>
    /// The blocking request: holds the calling thread until the answer or the time-out. The send
    /// runs on the thread pool outside the frame loop's context, so a wait on the loop cannot deadlock.
    /// </summary>
    public LocalRequest<T> RequestServer<T>(string path, string? body, bool useToken, HttpMethod? method = null)
    {
        var clock = Stopwatch.StartNew();
        var request = BuildRequest(path, body, useToken, method);
        var timeOut = _timeOut;
        var send = request == null ? Task.FromResult(NoResponse) : Task.Run(() => SendCoreAsync(request, timeOut));

#pragma warning disable RS0030 // The one blocking wait: the send never touches the loop's context and the time-out bounds the hold.
        bool answered = send.Wait(timeOut);
#pragma warning restore RS0030
        var (status, content) = answered ? send.GetAwaiter().GetResult() : NoResponse;
        return Read<T>(path, status, content, clock);
    }

    /// <summary>The awaitable request: the answer is read where the caller awaited it (on the frame loop when called from it).</summary>
    public async Task<LocalRequest<T>> RequestServerAsync<T>(string path, string? body, bool useToken, HttpMethod? method = null)
    {
        var clock = Stopwatch.StartNew();
        var request = BuildRequest(path, body, useToken, method);
        (HttpStatusCode Status, string? Content) answer = NoResponse;
        if (request != null)
        {
            try
            {
                // The send starts off the loop, so no part of it waits for a frame; the answer is read back on the loop.
                var timeOut = _timeOut;
                answer = await Task.Run(() => SendCoreAsync(request, timeOut)).WaitAsync(timeOut);
            }
            catch (TimeoutException)
            {
            }
        }

        return Read<T>(path, answer.Status, answer.Content, clock);
    }

    internal void ReportFailure(long code) => FailCallBack?.Invoke(code);

    internal void Log(string text) => LoggerCallBack?.Invoke(text);

    private static (HttpStatusCode Status, string? Content) NoResponse => (0, null);

    private HttpRequestMessage? BuildRequest(string path, string? body, bool useToken, HttpMethod? method)
    {
        if (!Uri.TryCreate(BaseUrl.TrimEnd('/') + path, UriKind.Absolute, out var uri))
        {
            return null;
        }

        var request = new HttpRequestMessage(method ?? HttpMethod.Post, uri);
        if (useToken && token != null)
        {
            request.Headers.TryAddWithoutValidation(TokenName, token);
        }

        if (!string.IsNullOrEmpty(body))
        {
            request.Content = new StringContent(body, Encoding.UTF8, JsonMediaType);
        }

        return request;
    }

    // Never throws: anything that keeps a response from arriving is status 0.
    private async Task<(HttpStatusCode Status, string? Content)> SendCoreAsync(HttpRequestMessage request, TimeSpan timeOut)
    {
        using var _ = request;
        using var cancel = new CancellationTokenSource(timeOut);
        try
        {
            using var response = await client!.SendAsync(request, cancel.Token).ConfigureAwait(false);
            var content = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return (response.StatusCode, content);
        }
        catch (Exception)
        {
            return NoResponse;
        }
    }

    private LocalRequest<T> Read<T>(string path, HttpStatusCode status, string? content, Stopwatch clock)
    {
        if (status != HttpStatusCode.OK || string.IsNullOrEmpty(content))
        {
            Log(TransportFailure + status);
            LogRequest(path, status.ToString(), clock);
            return LocalRequest<T>.Failed();
        }

        ResponsePackage<T>? package;
        try
        {
            package = ResponsePackage<T>.GetPackage(content);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            package = null;
        }

        if (package == null)
        {
            Log(TransportFailure + "应答无法解析 " + path);
            LogRequest(path, "unreadable", clock);
            return LocalRequest<T>.Failed();
        }

        LogRequest(path, package.Code.ToString(CultureInfo.InvariantCulture), clock);
        if (package.Code != 0)
        {
            ReportFailure(package.Code);
            return LocalRequest<T>.Failed(package.Msg);
        }

        return new LocalRequest<T>(true, package.Data, package.Msg);
    }

    // Path, outcome and time only: never a token, a password or a body.
    private void LogRequest(string path, string outcome, Stopwatch clock) =>
        Log(string.Format(CultureInfo.InvariantCulture, "[API] {0} {1} {2}ms", path, outcome, clock.ElapsedMilliseconds));

    /// <summary>
    /// Sends on the frame loop and hands the result to <paramref name="answer"/> exactly once; should
    /// anything throw before the answer was handed on, it gets a failure instead.
    /// </summary>
    private void Post<T>(string path, string? body, bool useToken, Action<LocalRequest<T>> answer)
    {
        bool handed = false;
        GameTask.Launch(
            async () =>
            {
                var result = await RequestServerAsync<T>(path, body, useToken);
                handed = true;
                answer(result);
            },
            _ =>
            {
                if (!handed)
                {
                    handed = true;
                    answer(LocalRequest<T>.Failed());
                }
            });
    }

    private static string Text(string? msg) => msg ?? string.Empty;

    /// <summary>Composite body with the arguments in invariant decimal.</summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>A compact JSON object body written member by member.</summary>
    private static string JsonBody(Action<JsonWriter> members)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return text.ToString();
    }

    private static void WriteIds(JsonWriter writer, string name, IEnumerable<long> ids)
    {
        writer.WritePropertyName(name);
        writer.WriteStartArray();
        foreach (var id in ids)
        {
            writer.WriteValue(id);
        }

        writer.WriteEndArray();
    }

    /// <summary>An id array in the layout of the loadout bodies: one element a line, two-space indent, line feeds.</summary>
    internal static string IndentedIds(IReadOnlyCollection<long>? ids)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ', Culture = CultureInfo.InvariantCulture })
        {
            writer.WriteStartArray();
            foreach (var id in ids ?? [])
            {
                writer.WriteValue(id);
            }

            writer.WriteEndArray();
        }

        return text.ToString();
    }

    /// <summary>A "text" answer as text: a string as it stands, anything else as its JSON.</summary>
    private static string? AsText(JToken? data) => data switch
    {
        null => null,
        { Type: JTokenType.Null } => null,
        JValue { Type: JTokenType.String } value => (string?)value,
        _ => data.ToString(Formatting.None),
    };

    /// <summary>The entries of an object of item ids and counts, in the text's order; a name that is no number gives id 0.</summary>
    private static List<ItemAndCount>? ReadItemCounts(JToken? members)
    {
        if (members is not JObject map)
        {
            return null;
        }

        var list = new List<ItemAndCount>(map.Count);
        foreach (var member in map.Properties())
        {
            if (!TryInt(member.Value, out var count))
            {
                return null;
            }

            list.Add(new ItemAndCount
            {
                ItemID = uint.TryParse(member.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0,
                ItemCount = count,
            });
        }

        return list;
    }

    private static bool TryReadInt(JObject data, string name, out int value) => TryInt(data[name], out value);

    /// <summary>A JSON integer that fits 32 bits.</summary>
    private static bool TryInt(JToken? token, out int value)
    {
        value = 0;
        if (token is not JValue { Type: JTokenType.Integer, Value: long number } || number is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)number;
        return true;
    }
}
