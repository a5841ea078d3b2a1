/*
 * Checks the timers that hang on the server clock and the local copy of the server's tasks. Run
 * builds a scene harness, puts in a fixed device clock and sets the server time to the same
 * instant; a test then moves that clock, steps frames with Tick, or does neither. The idle time
 * follows the clock, while the refill countdown runs on frames, so its tests leave the clock
 * standing. Where requests matter, a recording handler is set as the service before the countdown
 * starts, and its list of sent requests is the evidence.
 */
using System.Globalization;
using Table;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Platform;
using Velzo.Game.Tests.Player;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>The idle time, the energy refill countdown and the task mirror, on a fake clock through the frame loop.</summary>
public sealed class PlayerTimerTests
{
    private static readonly DateTimeOffset DeviceStart = new(2026, 3, 10, 8, 0, 0, TimeSpan.Zero);

    // A short refill interval (3 s) keeps the stepping short; the idle claim minimum is the shipped 600 s.
    private static void Tables(OverlayContent t) =>
        t.Table<TableConfig>(LoadoutRig.Rows<TableConfig>(2, row => row["data"] = "3"));

    /// <summary>
    /// A test that needs another scene passes its own maker, which receives the same table overlay.
    /// The server time is set from DeviceStart after the fixed clock is in place, so both clocks
    /// agree at the start and a later change of UtcNow is elapsed time on both.
    /// </summary>
    private static (SceneFlowHarness H, FixedClock Clock) Run(Func<Action<OverlayContent>?, SceneFlowHarness>? make = null)
    {
        var h = (make ?? (static t => new SceneFlowHarness(t)))(Tables);
        var clock = new FixedClock(DeviceStart);
        PlatformState.Current.Clock = clock;
        ServerTimeManager.I.SetServerTime(DeviceStart.ToLocalTime().ToString(ServerTimeManager.ServerTimeFormat, CultureInfo.InvariantCulture));
        return (h, clock);
    }

    private static string Text(DateTimeOffset at) => at.ToLocalTime().ToString(ServerTimeManager.ServerTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The limit of 28800 s gives quarters of 7200 s, and each upper edge belongs to the lower
    /// tier: 7200 is still tier 1, 7201 is tier 2, and 21600, three full quarters, is tier 3. An
    /// idle time of zero already counts as tier 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(7200f, 1)]
    [InlineData(7201f, 2)]
    [InlineData(21600f, 3)]
    [InlineData(28800f, 4)]
    public void TheIdleTierIsTheQuarterOfTheLimitTheIdleTimeIsWithin(float idle, int tier)
    {
        var (h, _) = Run();
        using var _h = h;
        var afk = AFKManager.I;
        afk.MAXAfkTime = 28800f;
        afk.TimeNowInSec = idle;
        Assert.Equal(tier, afk.GetAfkAwardLevel());
    }

    [Fact]
    public void TheIdleTimeFollowsTheServerClockToTheClaimMinimumAndStopsAtTheLimit()
    {
        var (h, clock) = Run();
        using var _h = h;
        var afk = AFKManager.I;
        // The start lies 599 s back, so one more second on the clock reaches the claim minimum of
        // 600 exactly.
        afk.Init(ServerTimeManager.I.GetCurrentTimeStamp() - 599, 700f);
        afk.TimeNowInSec = 599.9f;
        Assert.False(afk.CheckGetTime());

        clock.UtcNow = DeviceStart.AddSeconds(1);
        h.Tick(3);
        Assert.Equal(600f, afk.TimeNowInSec);
        Assert.True(afk.CheckGetTime());
        Assert.False(afk.IsTimeOver());

        // By now 5599 s have passed since the start, yet the time is held at the limit of 700
        // given to Init.
        clock.UtcNow = DeviceStart.AddSeconds(5000);
        h.Tick(3);
        Assert.Equal(700f, afk.TimeNowInSec);
        Assert.True(afk.IsTimeOver());

        // A start in the future stops the time where it stands.
        afk.Init(ServerTimeManager.I.GetCurrentTimeStamp() + 10, 700f);
        Assert.True(afk.IsTimeOver());
    }

    [Fact]
    public void BelowTheCapTheCountdownAsksOnceAfterAnIntervalAndAnEarlyAnswerDoesNotStopItForGood()
    {
        var (h, _) = Run();
        using var _h = h;
        var wire = new RecordingHandler();
        h.World.SetService(wire.Client());
        var changed = Text(DeviceStart);

        // The server has not refilled yet: the same change time comes back.
        wire.ReplyingData("{\"power\":10,\"gold\":0,\"diamond\":0,\"exp\":0,\"powerLastChangeTime\":\"" + changed + "\"}");
        var profile = ServerDataManager.I.MainPlayerData;
        (profile.PlayerMaxStrength, profile.PlayerStrength) = (30, 10);
        var refill = DispatchStrengthManager.I;
        refill.ResetDispatchStrengthTime(changed);
        Assert.True(refill.IsCounting);

        // At 60 frames a second, 170 frames are about 2.8 s, short of the 3 s interval; 20 more
        // make about 3.2 s and bring the first request.
        h.Tick(170);
        Assert.Equal(0, refill.RefreshCount);
        h.Tick(20);
        Assert.Equal(1, refill.RefreshCount);
        Assert.True(Answered(h, () => refill.IsCounting), "the early answer left the countdown stopped");
        Assert.Single(wire.Sent, s => s.Path == "/api/user/info");
        Assert.Equal(1, refill.RefreshCount);
        Assert.InRange(refill.GetDispatchTime(), 0f, DispatchStrengthManager.RetrySeconds);

        // A failed refresh calls nothing back: the countdown asks again on its own.
        wire.Replying(RecordingHandler.Envelope("null", 500, "down"));
        // The extra 30 frames are half a second of margin past the retry delay. RefreshCount goes
        // up when the countdown asks, so the sent request is awaited separately below.
        h.Tick((int)(DispatchStrengthManager.RetrySeconds * 60) + 30);
        Assert.Equal(2, refill.RefreshCount);
        Assert.True(Answered(h, () => wire.Sent.Count(s => s.Path == "/api/user/info") == 2));
        // While the failure stands the countdown reads as stopped with no time left, but the next
        // stretch of frames still brings a third request.
        Assert.False(refill.IsCounting);
        Assert.Equal(0f, refill.GetDispatchTime());
        h.Tick((int)(DispatchStrengthManager.RetrySeconds * 60) + 30);
        Assert.Equal(3, refill.RefreshCount);
    }

    // Ticks (a frame at a time, the wall clock bounded) until the awaited answer has been applied.
    private static bool Answered(SceneFlowHarness h, Func<bool> done)
    {
        // Real time is measured here, because the fixed clock stands still and could not end the
        // wait.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            h.Tick();
            Thread.Sleep(1);
        }

        return done();
    }

    /// <summary>
    /// With strength at 30 of 30 there is nothing to refill, so the stamp of 42 must survive a
    /// reset that brings a different time.
    /// </summary>
    [Fact]
    public void AtTheCapTheCountdownStopsAndKeepsTheStoredStamp()
    {
        var (h, _) = Run();
        using var _h = h;
        var profile = ServerDataManager.I.MainPlayerData;
        (profile.PlayerMaxStrength, profile.PlayerStrength, profile.LastDispatchStrengthTimeStamp) = (30, 30, 42);
        DispatchStrengthManager.I.ResetDispatchStrengthTime(Text(DeviceStart));
        Assert.False(DispatchStrengthManager.I.IsCounting);
        Assert.Equal(42, profile.LastDispatchStrengthTimeStamp);
    }

    /// <summary>
    /// Strength is 10 of 30 as in the countdown test, and 400 frames cover two 3 s intervals, so
    /// only the battle holds the request back.
    /// </summary>
    [Fact]
    public void NoRefillRequestGoesOutDuringABattle()
    {
        var (h, _) = Run(static t => SceneFlowHarness.EnterTestBattle(t));
        using var _h = h;
        var wire = new RecordingHandler();
        h.World.SetService(wire.Client());
        var profile = ServerDataManager.I.MainPlayerData;
        (profile.PlayerMaxStrength, profile.PlayerStrength) = (30, 10);
        DispatchStrengthManager.I.ResetDispatchStrengthTime(Text(DeviceStart));
        h.Tick(400);
        Assert.DoesNotContain(wire.Sent, s => s.Path == "/api/user/info");
    }

    [Fact]
    public void TheTaskMirrorKeepsTheServersOrderAndCountsTheClaimable()
    {
        var (h, _) = Run();
        using var _h = h;
        var tasks = TaskMananger.I;
        tasks.ResetTaskData(TaskDataType.MAIN, [new TaskDetailInfo { TaskID = 7 }]);
        // The second call replaces the list of the first, so task 7 is gone, and the order 3, 1, 2
        // is kept rather than sorted. Status 3 reads as complete but not received, which makes two
        // claimable tasks.
        tasks.ResetTaskData(TaskDataType.MAIN, [new TaskDetailInfo { TaskID = 3, status = 3 }, new TaskDetailInfo { TaskID = 1, status = 0, CompleteCount = 4 }, new TaskDetailInfo { TaskID = 2, status = 3 }]);

        var stored = ServerDataManager.I.TaskData.TaskDatas[(int)TaskDataType.MAIN];
        Assert.Equal([(3u, eTaskState.CompleteNotReceived), (1u, eTaskState.NotComplete), (2u, eTaskState.CompleteNotReceived)], stored.Select(static t => (t.TaskID, t.state)));
        Assert.Equal(4, stored[1].CompleteCount);
        Assert.Equal(2, tasks.TaskCanCompleteCount[TaskDataType.MAIN]);
        Assert.Contains("\"TaskID\":2", h.Store.Rows[ServerDataManager.TaskDataName].Json);
        Assert.Empty(ChestItemManager.I.OpenChest(1));
    }
}
