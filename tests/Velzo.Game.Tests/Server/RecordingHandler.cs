using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using TarnwickNetServices;
using Velzo.TestSupport;

namespace Velzo.Game.Tests.Server;

/// <summary>One request as it reached the wire.</summary>
internal sealed record SentRequest(string Method, string Path, string? Body, string? MediaType, string? Authorization);

/// <summary>
/// A message handler that records every request and answers it through <see cref="Answer"/>
/// (by default the envelope code 0 without data).
/// </summary>
internal sealed class RecordingHandler : HttpMessageHandler
{
    public const string BaseUrl = "http://game.test";

    private readonly ConcurrentQueue<SentRequest> _sent = new();

    public Func<SentRequest, CancellationToken, Task<HttpResponseMessage>> Answer { get; set; } = (_, _) => Task.FromResult(Json(Envelope("null")));

    public IReadOnlyList<SentRequest> Sent => _sent.ToArray();

    /// <summary>Answers every request with the same content.</summary>
    public RecordingHandler Replying(string content, HttpStatusCode status = HttpStatusCode.OK)
    {
        Answer = (_, _) => Task.FromResult(Json(content, status));
        return this;
    }

    /// <summary>Answers every request with an envelope of code 0 around <paramref name="data"/>.</summary>
    public RecordingHandler ReplyingData(string data) => Replying(Envelope(data));

    public NetWorkDataServices Client() => new(BaseUrl, this);

    public static string Envelope(string data, long code = 0, string msg = "ok") =>
        "{\"code\":" + code.ToString(CultureInfo.InvariantCulture) + ",\"data\":" + data + ",\"msg\":\"" + msg + "\"}";

    public static HttpResponseMessage Json(string content, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(content, Encoding.UTF8, "application/json") };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string? body = request.Content == null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        var sent = new SentRequest(
            request.Method.Method,
            request.RequestUri!.AbsolutePath,
            body,
            request.Content?.Headers.ContentType?.MediaType,
            request.Headers.TryGetValues("Authorization", out var values) ? string.Join(",", values) : null);
        _sent.Enqueue(sent);
        return await Answer(sent, cancellationToken);
    }
}

/// <summary>A world with the client over a recording handler, its log lines and failure codes kept.</summary>
internal sealed class WireRig : ClientLoop
{
    public WireRig(RecordingHandler? handler = null)
        : base("Wire", (handler ??= new RecordingHandler()).Client(), TimeSpan.FromSeconds(10))
    {
        Handler = handler;
    }

    public RecordingHandler Handler { get; }

    /// <summary>Logs in so that token-bearing requests carry "Bearer " and <paramref name="token"/>.</summary>
    public void LogIn(string token = "t0k")
    {
        var answer = Handler.Answer;
        Handler.ReplyingData("{\"token\":\"" + token + "\",\"firstLogin\":false}");
        Assert.True(Client.LoginMock(1, "pw", out _, out _));
        Handler.Answer = answer;
    }
}
