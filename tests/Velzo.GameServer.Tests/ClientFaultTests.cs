/*
 * Sets faults on the test server by request path and watches what the game's client makes of them:
 * the result of the call, its log and its list of failure codes. Each test logs in before setting
 * a fault, so the login itself is not disturbed. One test takes each listed failure in turn, the
 * other lets a level report fail once and sends it again.
 */
using TarnwickNetServices.ServerStructs;

namespace Velzo.GameServer.Tests;

/// <summary>Injected failures reach the game's client the way its transport reports them.</summary>
[Collection(ClientCollection.Name)]
public sealed class ClientFaultTests
{
    /// <summary>
    /// A null log text means the log is not checked; a null code means the failure list must stay
    /// empty, as it does for a server error, an empty answer or a time-out.
    /// </summary>
    public static TheoryData<string, Fault, string?, long?> Cases => new()
    {
        // fault → the client's log text, the failure callback's code
        { "HTTP 500", new Fault(FaultKind.ServerError), "[内部异常] InternalServerError", null },
        { "code N", new Fault(FaultKind.Code, 2003000007), null, 2003000007 },
        { "code 401", new Fault(FaultKind.Code, 401), null, 401 },
        { "empty 200", new Fault(FaultKind.EmptyOk), "[内部异常] OK", null },
        { "a delay past the client's time-out", new Fault(FaultKind.Delay, 5000), "[内部异常] 0", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task EachInjectedFailureReachesTheClient(string name, Fault fault, string? logged, long? code)
    {
        await using var server = await ServerRig.StartAsync();
        var game = new ClientRig(server);
        // The time-out is set low so that the delay case outlasts it.
        game.Client.RTimeOut = 1;
        Assert.True(game.Await<bool>(done => game.Client.UserLoginAsync("faulty", "907153", (ok, _) => done(ok))));

        server.Options.Faults.Set("/api/user/info", fault);
        var (ok, user) = game.Await<(bool, UserInfo?)>(done => game.Client.GetUserInfoAsync((ok, _, u) => done((ok, u))));
        Assert.False(ok, name);
        Assert.Null(user);
        if (logged != null)
        {
            Assert.Contains(logged, game.Logged);
        }

        Assert.Equal(code is { } c ? [c] : [], game.Failures);

        // The fault is spent on its path only; the next request of another path is answered.
        Assert.True(game.Client.GetAllItems(out _, out _));
    }

    [Fact]
    public async Task FailTheNextNThenTheRequestGoesThrough()
    {
        await using var server = await ServerRig.StartAsync();
        var game = new ClientRig(server);
        Assert.True(game.Await<bool>(done => game.Client.UserLoginAsync("flaky", "907153", (ok, _) => done(ok))));
        server.Options.Faults.Set("/api/pointLevel/pass", new Fault(FaultKind.ServerError, Times: 1));
        List<ItemAndCount> gold = [new ItemAndCount { ItemID = 100, ItemCount = 40 }];
        Assert.False(game.Client.LevelPass("q1", 1001, 1, [], 0, gold, out _, out _));
        // Sent with the same request id 'q1' as the failed report; the single fault is used up, so
        // this one is processed.
        Assert.True(game.Client.LevelPass("q1", 1001, 1, [], 0, gold, out var result, out _));
        Assert.Equal(1001u, result!.maxSubLevel);
        Assert.True(game.Client.GetUserInfo(out var user, out _));
        // The account starts with 500 gold, and the 40 are credited once although the report was
        // sent twice.
        Assert.Equal(540, user!.Gold);
    }
}
