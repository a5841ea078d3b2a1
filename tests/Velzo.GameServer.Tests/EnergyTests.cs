/*
 * Exercises the energy rules at two levels. The two theories call one shared rule, built from the
 * game tables, with plain numbers, so they need no server or clock. The last test buys energy over
 * HTTP from a server it starts itself, then moves that server's clock to reach the next day.
 */
using Velzo.GameServer.Rules;

namespace Velzo.GameServer.Tests;

public sealed class EnergyTests
{
    private static readonly EnergyRule s_rule = new(GameTables.Load(ServerRig.ContentFolder));

    [Theory]

    // energy, seconds since the change, seconds later → energy, change time moved by
    [InlineData(25, 0, 25, 0)]
    [InlineData(25, 299, 25, 0)]
    [InlineData(25, 300, 26, 300)]
    [InlineData(25, 899, 27, 600)]
    [InlineData(25, 100_000, 30, 1500)]
    [InlineData(30, 100_000, 30, 0)]
    [InlineData(45, 100_000, 45, 0)]
    [InlineData(0, 9000, 30, 9000)]
    public void EnergyRefillsByWholeIntervalsUpToTheCap(int energy, long seconds, int expected, long moved)
    {
        // The expected numbers are worked out from a cap of 30 and an interval of 300 seconds, so
        // other table values fail here first.
        Assert.Equal((30, 300), (s_rule.Cap, s_rule.Interval));
        // From 25, 899 seconds hold two whole intervals: energy 27, change time on by 600, and 299
        // seconds still count towards the next point. A very long wait stops at the cap, five
        // intervals or 1500 seconds on.
        var (now, at) = s_rule.At(energy, 1000, 1000 + seconds);
        Assert.Equal(expected, now);
        Assert.Equal(1000 + moved, at);
    }

    [Theory]

    // energy, change time, delta at 10 000 → energy, change time
    [InlineData(30, 0, -5, 25, 10_000)]
    [InlineData(40, 0, -15, 25, 10_000)]
    [InlineData(40, 0, -5, 35, 0)]
    [InlineData(20, 9_900, -5, 15, 9_900)]
    [InlineData(3, 9_900, -5, 0, 9_900)]
    [InlineData(29, 9_800, 30, 59, 9_800)]
    public void SpendingMovesTheChangeTimeOnlyWhenEnergyLeavesTheCap(int energy, long changedAt, int delta, int expected, long at)
    {
        // 30 - 5 drops below the cap, so refilling starts at 10 000. 20 - 5 was already below and
        // keeps its running interval. 3 - 5 stops at 0, while 29 + 30 may pass the cap.
        Assert.Equal((expected, at), s_rule.Change(energy, changedAt, 10_000, delta));
    }

    [Fact]
    public async Task DiamondPurchasesFollowTheDaysLimitAndAdvertsTheirOwn()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var bought = await rig.PostAsync("/api/pay/charge/power/add", "{\"type\":1}", token);
        Assert.Equal(0, bought.Code);
        var user = (await rig.PostAsync("/api/user/info", token: token)).Data;
        Assert.Equal((60, 50L), (user.GetProperty("power").GetInt32(), user.GetProperty("diamond").GetInt64()));
        Assert.Equal(Codes.NotAllowed, (await rig.PostAsync("/api/pay/charge/power/add", "{\"type\":1}", token)).Code);

        // Adverts have their own count: three still work after the diamond purchase is used up,
        // each adding 10 energy and costing no diamonds.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, (await rig.PostAsync("/api/pay/charge/power/add", "{\"type\":2}", token)).Code);
        }

        Assert.Equal(Codes.NotAllowed, (await rig.PostAsync("/api/pay/charge/power/add", "{\"type\":2}", token)).Code);
        user = (await rig.PostAsync("/api/user/info", token: token)).Data;
        Assert.Equal((90, 50L), (user.GetProperty("power").GetInt32(), user.GetProperty("diamond").GetInt64()));

        // A new local day (UTC+8: 16:00 UTC is midnight) opens the limits again.
        rig.Clock.Advance(TimeSpan.FromHours(14.5));
        Assert.Equal(0, (await rig.PostAsync("/api/pay/charge/power/add", "{\"type\":1}", token)).Code);
        Assert.Equal(0L, (await rig.PostAsync("/api/user/info", token: token)).Data.GetProperty("diamond").GetInt64());
    }
}
