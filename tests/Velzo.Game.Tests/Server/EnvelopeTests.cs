/*
 * Runs canned HTTP answers through the client's blocking form and its callback form and compares
 * success, payload, message, log lines and failure calls. The Answers table feeds the theory that
 * covers both forms. The other tests cover a request that gets no response at all, and the token
 * and login data staying out of the log. Each case builds its own WireRig around a
 * RecordingHandler, so the requests and log lines it checks come from that case alone.
 */
using System.Net;
using TarnwickNetServices.ServerStructs;

namespace Velzo.Game.Tests.Server;

/// <summary>How an answer's status and content become the outcome, the log text and the failure calls.</summary>
public sealed class EnvelopeTests
{
    /// <summary>
    /// Success takes a status of exactly 200 (299 fails), a body that parses with a code in it, and
    /// code 0. A non-zero code keeps the message, drops the data and goes to the failure call
    /// without an internal-error line: 401 with gold 5 reads no gold. Bad statuses, empty bodies
    /// and unreadable bodies do the reverse, logging a line and making no failure call.
    /// </summary>
    public static TheoryData<int, string, bool, long?, string?, string?, long[]> Answers => new()
    {
        // status, content → success, gold read, message, logged failure text, failure codes
        { 200, RecordingHandler.Envelope("{\"gold\":5}", 0, "hi"), true, 5, "hi", null, [] },
        { 200, RecordingHandler.Envelope("null", 2003000007, "no"), false, null, "no", null, [2003000007] },
        { 200, RecordingHandler.Envelope("{\"gold\":5}", 401, "expired"), false, null, "expired", null, [401] },
        { 500, RecordingHandler.Envelope("{\"gold\":5}"), false, null, null, "[内部异常] InternalServerError", [] },
        { 404, string.Empty, false, null, null, "[内部异常] NotFound", [] },
        { 299, RecordingHandler.Envelope("{\"gold\":5}"), false, null, null, "[内部异常] 299", [] },
        { 200, string.Empty, false, null, null, "[内部异常] OK", [] },
        { 200, "not json at all", false, null, null, "[内部异常] 应答无法解析 /api/user/info", [] },
        { 200, "null", false, null, null, "[内部异常] 应答无法解析 /api/user/info", [] },
        { 200, "[1,2]", false, null, null, "[内部异常] 应答无法解析 /api/user/info", [] },
        { 200, "{\"data\":{\"gold\":5},\"msg\":\"no code\"}", false, null, null, "[内部异常] 应答无法解析 /api/user/info", [] },
        { 200, RecordingHandler.Envelope("{\"gold\":\"plenty\"}"), false, null, null, "[内部异常] 应答无法解析 /api/user/info", [] },
        { 200, RecordingHandler.Envelope("[5]"), false, null, null, "[内部异常] 应答无法解析 /api/user/info", [] },
        { 200, "{\"code\":99999999999,\"data\":null}", false, null, null, "[内部异常] 应答无法解析 /api/user/info", [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void BothFormsReadAnAnswerAlike(int status, string content, bool ok, long? gold, string? msg, string? logged, long[] failures)
    {
        var rig = new WireRig(new RecordingHandler().Replying(content, (HttpStatusCode)status));
        var order = new List<string>();
        // The list is shared by both forms, so the blocking request's failure call is its first
        // entry.
        rig.Client.SetFailCall(code => order.Add("fail " + code));

        var blocking = rig.Client.RequestServer<UserInfo>("/api/user/info", null, true);
        Assert.Equal((ok, gold, msg), (blocking.IsSuccess, blocking.Data?.Gold, blocking.Msg));

        bool? awaited = null;
        UserInfo? read = null;
        string? message = null;
        rig.Await(done => rig.Client.GetUserInfoAsync((success, m, user) =>
        {
            order.Add("callback");
            (awaited, message, read) = (success, m, user);
            done();
        }));
        // Without a readable envelope the blocking result has a null message, while the callback
        // receives an empty string.
        Assert.Equal((ok, gold, msg ?? string.Empty), (awaited!.Value, read?.Gold, message));

        // The failure call comes once per request, before the caller hears back.
        var each = failures.Select(c => "fail " + c).Append("callback").ToList();
        // For code 401 the expected list is "fail 401" from the blocking request, then "fail 401"
        // and "callback" from the awaited one; for a success it is "callback" alone.
        Assert.Equal(failures.Select(c => "fail " + c).Concat(each), order);
        if (logged == null)
        {
            Assert.DoesNotContain(rig.Logged, l => l.StartsWith("[内部异常]", StringComparison.Ordinal));
        }
        else
        {
            // One line from each form makes two.
            Assert.Equal([logged, logged], rig.Logged.Where(l => l.StartsWith("[内部异常]", StringComparison.Ordinal)));
        }
    }

    public static TheoryData<string> NoResponses => new() { "the handler throws", "the base address is no address" };

    [Theory]
    [MemberData(nameof(NoResponses))]
    public void ARequestWithoutAResponseIsStatusZero(string how)
    {
        var handler = new RecordingHandler { Answer = (_, _) => throw new InvalidOperationException("no line") };
        var rig = new WireRig(handler);
        var client = how.StartsWith("the handler", StringComparison.Ordinal) ? rig.Client : new TarnwickNetServices.NetWorkDataServices("not an address", handler);
        client.SetLogger(rig.Logged.Add);

        Assert.False(client.GetUserInfo(out var user, out var msg));
        Assert.Null(user);
        Assert.Equal(string.Empty, msg);
        // No response means no HTTP status, so the log has 0 where the table's rows have a status
        // name.
        Assert.Contains("[内部异常] 0", rig.Logged);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void TheApiLogLineNeverCarriesTheTokenOrTheLoginBody()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{\"token\":\"s3cret-token\",\"firstLogin\":true}"));
        Assert.True(rig.Client.LoginMock(13800000000, "pass-w0rd", out bool first, out _));
        Assert.True(first);
        Assert.True(rig.Client.GetUserInfo(out _, out _));

        // Checking the header first proves the token was read and used, so its absence from the
        // log below means something.
        Assert.Equal("Bearer s3cret-token", rig.Handler.Sent[^1].Authorization);
        Assert.Contains(rig.Logged, l => l.StartsWith("[API] /api/mock-login 0 ", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Logged, l => l.Contains("s3cret", StringComparison.Ordinal) || l.Contains("pass-w0rd", StringComparison.Ordinal) || l.Contains("13800000000", StringComparison.Ordinal));
    }
}
