/*
 * Injects four faults, one after another, into each listed request and checks that the client
 * reports a failure while the account still equals its snapshot. Set-up, request and normal answer
 * come from EconomyStateTests.Rows; s_paths adds the server path to which the fault is bound. One
 * server and one account serve all four faults of a row, so each faulty request must have ended
 * before the next begins. A last request without a fault must then give the row's normal answer.
 */
namespace Velzo.GameServer.Tests;

/// <summary>Each side economy's path under every injected failure: the client hears a failure, the account stays as it was.</summary>
[Collection(ClientCollection.Name)]
public sealed class EconomyFaultTests
{
    /// <summary>
    /// Row must be a name in EconomyStateTests.Rows, and Path the one that row's Act calls; with
    /// another path the fault would not hit the request and the check for a failure would break.
    /// </summary>
    private static readonly (string Row, string Path)[] s_paths =
    [
        ("shop buy", "/api/pay/charge/gateway"),
        ("shelf list", "/api/pay/charge/shelf/list"),
        ("chest open", "/api/box/open"),
        ("idle claim", "/api/afk/draw"),
        ("fast claim, free", "/api/afk/fast/draw"),
        ("weapon upgrade", "/api/weapon/upgrade"),
        ("weapon auto-upgrade", "/api/weapon/autoUpgrade"),
        ("chip upgrade", "/api/equip/upgrade"),
        ("chip advance", "/api/equip/advance"),
        ("undo of two levels", "/api/weapon/upgradeBack"),
        ("merge of two plans", "/api/weapon/combination"),
        ("dismantle of two weapons sharing a return id", "/api/weapon/dismantling"),
        ("vehicle upgrade", "/api/car/upgrade"),
        ("task draw", "/api/task/draw"),
        ("battle-pass free draw", "/api/medal/draw"),
        ("battle-pass level bought", "/api/medal/upgrade/cost"),
        ("festival draw", "/api/festival/draw"),
        ("festival detail", "/api/festival/detail"),
        ("area star reward", "/api/pointLevel/bonus/draw"),
        ("player-level draw", "/api/level/reward/draw"),
        ("player-level list", "/api/level/reward/list"),
        ("debug item grant", "/api/gm/item/add"),
        ("debug task update", "/api/gm/task/update"),
    ];

    /// <summary>
    /// Logged is text the client's log must contain, null for no check. Code is the one entry
    /// Failures must gain, null for none. Times: 1 leaves the closing request unhindered.
    /// </summary>
    private static readonly (Fault Fault, string? Logged, long? Code)[] s_faults =
    [
        (new Fault(FaultKind.ServerError, Times: 1), "[内部异常] InternalServerError", null),
        (new Fault(FaultKind.Code, 2003000007, Times: 1), null, 2003000007),
        (new Fault(FaultKind.EmptyOk, Times: 1), "[内部异常] OK", null),
        (new Fault(FaultKind.Delay, 5000, Times: 1), "[内部异常] 0", null),
    ];

    public static TheoryData<string> Rows => new(s_paths.Select(p => p.Row));

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task EveryFailureReachesTheClientAndLeavesTheAccountAsItWas(string name)
    {
        var row = EconomyStateTests.Rows[name];
        var path = s_paths.Single(p => p.Row == name).Path;
        await using var road = await EconomyRoad.StartAsync();
        // The client has to give up before the delayed answer arrives, or the Delay fault would
        // not look like a failure.
        road.Game.Client.RTimeOut = 1;
        row.Arrange(road);
        var before = road.Rows();
        foreach (var (fault, logged, code) in s_faults)
        {
            road.Server.Options.Faults.Set(path, fault);
            var served = Served(road, path);
            var failures = road.Game.Failures.Count;

            var (ok, _) = row.Act(road);

            Assert.False(ok, $"{name} under {fault.Kind}");
            if (logged != null)
            {
                Assert.Contains(logged, road.Game.Logged);
            }

            Assert.Equal(code is { } c ? [c] : [], road.Game.Failures.Skip(failures));

            // A delayed request ends on the server once the client gave up on it: wait for its line.
            Assert.True(road.Game.TickUntil(() => Served(road, path) > served), $"{name} under {fault.Kind}: the server never finished");
            Assert.Empty(EconomyRoad.Changes(before, road.Rows()));
        }

        // The same request, unhindered, goes through.
        Assert.Equal(row.Answer, row.Act(road) is (true, var shown) ? "ok " + shown : "refused");
    }

    private static int Served(EconomyRoad road, string path)
    {
        lock (road.Server.LogLines)
        {
            // The space after the path keeps lines of "/api/weapon/upgradeBack" out of the count
            // for "/api/weapon/upgrade".
            return road.Server.LogLines.Count(l => l.StartsWith(path + " ", StringComparison.Ordinal));
        }
    }
}
