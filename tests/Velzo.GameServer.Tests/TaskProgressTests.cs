/*
 * Checks how the server counts task progress from level and kill reports, when a task can be
 * drawn, and how the day change and a gift purchase affect it. Each test sends reports through the
 * client and then reads a task list back as short "id:count/status" strings. In these lists a
 * status of 3 means ready to draw and 4 means drawn. The lists are fetched anew each time, so they
 * show the server's state and not a cached one.
 */
using TarnwickNetServices.ServerStructs;

namespace Velzo.GameServer.Tests;

/// <summary>Tasks moved on by level and kill reports, drawn, and the daily list renewed by the server's day.</summary>
[Collection(ClientCollection.Name)]
public sealed class TaskProgressTests
{
    [Fact]
    public async Task LevelAndKillReportsCompleteTasksThatADrawCloses()
    {
        await using var road = await EconomyRoad.StartAsync();
        var c = road.Game.Client;
        Assert.Equal(["10301:0/0", "10302:0/0"], List(road, TaskDataType.MAIN));

        road.Pass("p1", 1001);
        Assert.True(road.Game.Await<bool>(done => c.ClientActionAsync(ClientActionType.KillBoss, 1, (ok, _) => done(ok))));
        Assert.Equal(["10301:1/3", "10302:1/3"], List(road, TaskDataType.MAIN));

        // A repeated report (the queue's second send) counts once.
        road.Pass("p1", 1001);
        Assert.Equal(["10101:1/0", "10102:0/0"], List(road, TaskDataType.DAILY_MEDAL));
        // Two reports of 7 and 3 add up to 10 and complete 10102, so kill amounts are summed, not
        // counted per report.
        Assert.True(road.Game.Await<bool>(done => c.ClientActionAsync(ClientActionType.KillLittleMonster, 7, (ok, _) => done(ok))));
        Assert.True(road.Game.Await<bool>(done => c.ClientActionAsync(ClientActionType.KillLittleMonster, 3, (ok, _) => done(ok))));
        Assert.Equal(["10101:1/0", "10102:10/3"], List(road, TaskDataType.DAILY_MEDAL));

        Assert.True(road.Game.Await<bool>(done => c.GetRewardTaskAsync(10302, (ok, _, r) => done(ok && r?.Status == 4))));
        Assert.Equal(["10301:1/3", "10302:1/4"], List(road, TaskDataType.MAIN));

        // Drawn is drawn: further kills leave it be.
        Assert.True(road.Game.Await<bool>(done => c.ClientActionAsync(ClientActionType.KillBoss, 2, (ok, _) => done(ok))));
        Assert.Equal(["10301:1/3", "10302:1/4"], List(road, TaskDataType.MAIN));
    }

    [Fact]
    public async Task TheServersDayRenewsTheDailyListOnceAndLeavesTheOthers()
    {
        // 2026-03-10 23:50 local.
        var clock = new FakeClock(new DateTimeOffset(2026, 3, 10, 15, 50, 0, TimeSpan.Zero));
        await using var road = await EconomyRoad.StartAsync(clock: clock);
        var c = road.Game.Client;
        Assert.True(road.Game.Await<bool>(done => c.ClientActionAsync(ClientActionType.KillLittleMonster, 10, (ok, _) => done(ok))));
        road.Pass("p1", 1001);
        Assert.True(road.Game.Await<bool>(done => c.GetRewardTaskAsync(10102, (ok, _, r) => done(ok && r != null))));
        Assert.Equal(["10101:1/0", "10102:10/4"], List(road, TaskDataType.DAILY_MEDAL));
        Assert.Equal(["11001:1/3", "11002:1/0"], List(road, TaskDataType.SIGN));

        clock.Advance(TimeSpan.FromMinutes(9));
        // 23:59 local: one minute before midnight nothing may have been renewed.
        Assert.Equal(["10101:1/0", "10102:10/4"], List(road, TaskDataType.DAILY_MEDAL));

        clock.Advance(TimeSpan.FromMinutes(1));
        // Midnight exactly. Both daily tasks are back at 0/0, even the drawn one, while the main
        // task keeps its count and the sign count rises from 1 to 2 without any report.
        Assert.Equal(["10101:0/0", "10102:0/0"], List(road, TaskDataType.DAILY_MEDAL));
        Assert.Equal(["10301:1/3", "10302:0/0"], List(road, TaskDataType.MAIN));
        Assert.Equal(["11001:2/3", "11002:2/3"], List(road, TaskDataType.SIGN));

        // The new day's list fills again; later in the same day it is not renewed a second time.
        Assert.True(road.Game.Await<bool>(done => c.ClientActionAsync(ClientActionType.KillLittleMonster, 4, (ok, _) => done(ok))));
        // From 00:00 this leads to 23:00 of the same day, so the four kills must still be there.
        clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(["10101:0/0", "10102:4/0"], List(road, TaskDataType.DAILY_MEDAL));
    }

    [Fact]
    public async Task AGiftTaskDoneBeforeItsSlotIsBoughtWaitsForThePurchaseAndOnlyThenCanBeDrawn()
    {
        await using var road = await EconomyRoad.StartAsync();
        var c = road.Game.Client;
        Assert.Equal(["40101:0/0", "40102:0/0"], List(road, TaskDataType.CHECKPOINT_UP));

        road.Pass("p1", 1001);
        // The count is reached but the status is 2 and not 3, which is why the draw below is
        // refused.
        Assert.Equal(["40101:1/2", "40102:1/2"], List(road, TaskDataType.CHECKPOINT_UP));
        Assert.Equal(["50101:1/0", "50102:1/0"], List(road, TaskDataType.LEVEL_UP));
        Assert.False(road.Game.Await<bool>(done => c.GetRewardTaskAsync(40101, (ok, _, _) => done(ok))));

        // Buying the level gift's slot unlocks its tasks only.
        Assert.True(road.Game.Await<bool>(done => c.Adr_ShopBuy(13010, (ok, _, _) => done(ok))));
        // The purchase changes the status from 2 to 3 and leaves the count alone, so progress made
        // before buying isn't lost.
        Assert.Equal(["40101:1/3", "40102:1/3"], List(road, TaskDataType.CHECKPOINT_UP));
        road.Pass("p2", 1002);
        // The other gift's task reaches its goal with the second level but stays at 2, as its own
        // slot wasn't bought.
        Assert.Equal(["50101:2/2", "50102:2/0"], List(road, TaskDataType.LEVEL_UP));
        Assert.True(road.Game.Await<bool>(done => c.GetRewardTaskAsync(40101, (ok, _, r) => done(ok && r?.Status == 4))));
        Assert.Equal(["40101:2/4", "40102:2/3"], List(road, TaskDataType.CHECKPOINT_UP));
    }

    /// <summary>Each task as "id:count/status", in the answer's order.</summary>
    private static List<string> List(EconomyRoad road, TaskDataType type)
    {
        // A failed request is turned into null, so it fails on the next line and can't pass for an
        // empty list.
        var list = road.Game.Await<List<TaskDetailInfo>?>(done => road.Game.Client.GetTaskDetailAsync(type, (ok, _, l) => done(ok ? l : null)));
        Assert.NotNull(list);
        return list.Select(t => $"{t.TaskID}:{t.CompleteCount}/{t.status}").ToList();
    }
}
