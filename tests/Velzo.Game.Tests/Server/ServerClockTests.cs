/*
 * Checks the server clock, its countdown texts and calendar helpers, and the daily refill that
 * depends on its dates. Run puts a fixed device clock under a scene harness; SetServerTime then
 * ties the server time to it, and advancing the device clock moves both. The tests tick a frame
 * where the frame loop has work to do, and read the results from the clock itself, the stored
 * records or the harness store. Server times are local times, so expected stamps are built through
 * Stamp.
 */
using Velzo.Engine.Platform;
using Velzo.Foundation;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>The server clock on a fake device clock, its countdown texts and the daily refill, driven by the frame loop.</summary>
public class ServerClockTests
{
    /// <summary>
    /// Lies far from the 2024 and 2025 server times used below, so a result taken from the wrong
    /// clock stands out.
    /// </summary>
    private static readonly DateTimeOffset DeviceStart = new(2026, 3, 10, 8, 0, 0, TimeSpan.Zero);

    private static (SceneFlowHarness H, FixedClock Clock) Run()
    {
        var h = new SceneFlowHarness();
        var clock = new FixedClock(DeviceStart);
        PlatformState.Current.Clock = clock;
        return (h, clock);
    }

    /// <summary>
    /// The date is marked as local because the server's time text is read in the local zone; the
    /// expected stamps then hold on a machine in any zone.
    /// </summary>
    private static long Stamp(int year, int month, int day, int hour = 0, int minute = 0, int second = 0) =>
        ComponentExtents.ToUnixTime(new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local));

    /// <summary>
    /// The largest unit decides the form: 90061 s is one day, one hour, one minute and one second,
    /// and the last two are dropped. Below a minute the text still shows 00 minutes, but only the
    /// seconds are a variable. Negative input counts as zero.
    /// </summary>
    [Theory]
    [InlineData(90061, "01d 01h", "Day=01,Hour=01")]
    [InlineData(97200, "01d 03h", "Day=01,Hour=03")]
    [InlineData(86399, "23:59:59", "Hour=23,Min=59,Sec=59")]
    [InlineData(3600, "01:00:00", "Hour=01,Min=00,Sec=00")]
    [InlineData(61, "01:01", "Min=01,Sec=01")]
    [InlineData(59, "00:59", "Sec=59")]
    [InlineData(0, "00:00", "Sec=00")]
    [InlineData(-5, "00:00", "Sec=00")]
    public void ACountdownPicksItsTextByItsSize(long seconds, string text, string variables)
    {
        var (h, _) = Run();
        using var _h = h;
        h.UseLanguage("English");
        var time = ServerTimeManager.I;
        // Leaves a day and an hour in the variables, so the check below also shows that the next
        // call clears them.
        time.GetTimeStringEx(123456);

        Assert.Equal(text, time.GetTimeStringEx(seconds));
        Assert.Equal(variables, string.Join(",", time.vars.Select(v => v.Key + "=" + v.Value)));
    }

    /// <summary>
    /// Without a server time the dates are not compared: a stamp from 2020 is no earlier day, only
    /// zero is. Once the time is set the calendar date decides, and a stamp in the future is never
    /// an earlier day.
    /// </summary>
    [Fact]
    public void BeforeLoginOnlyStampZeroIsANewDayAndAfterItTheDatesOfServerTimeDecide()
    {
        var (h, clock) = Run();
        using var _h = h;
        var time = ServerTimeManager.I;
        h.Tick();

        Assert.False(time.IsPlayerOnLine());
        Assert.True(time.IsBeforeDay(0));
        Assert.False(time.IsBeforeDay(Stamp(2020, 1, 1)));
        Assert.Equal(DeviceStart.ToUnixTimeSeconds(), time.GetCurrentTimeStamp());

        time.SetServerTime("2024-12-31 23:58:00");
        h.Tick();
        clock.Advance(TimeSpan.FromSeconds(30));

        Assert.True(time.IsPlayerOnLine());
        Assert.Equal(Stamp(2024, 12, 31, 23, 58, 30), time.GetCurrentTimeStamp());
        // From 23:58:30 to midnight there are 90 s left.
        Assert.Equal(90, time.GetLeftTimeInDay());
        Assert.True(time.IsBeforeDay(Stamp(2024, 12, 30, 23, 59)));
        Assert.False(time.IsBeforeDay(Stamp(2024, 12, 31, 0, 1)));
        Assert.False(time.IsBeforeDay(Stamp(2025, 1, 2)));

        // The server time is now 00:00:30 on 1 January, so a stamp just 90 s old belongs to the
        // day before, across the change of year.
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(time.IsBeforeDay(Stamp(2024, 12, 31, 23, 59)));
        Assert.False(time.IsBeforeDay(Stamp(2025, 1, 2)));
    }

    /// <summary>
    /// Text that cannot be read is logged with its content, and the current stamp goes on coming
    /// from the device clock.
    /// </summary>
    [Fact]
    public void ALoginTimeThatDoesNotReadLeavesTheServerTimeUnknown()
    {
        var (h, _) = Run();
        using var _h = h;
        var time = ServerTimeManager.I;

        time.SetServerTime("not a time");

        Assert.False(time.IsGetServerTime);
        Assert.Equal(DeviceStart.ToUnixTimeSeconds(), time.GetCurrentTimeStamp());
        Assert.Contains(h.Errors, e => e.Contains("not a time", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover the step from December into the next year, the leap day and a first of the
    /// month, which must give the following month and not itself. A stamp of zero gives zero back,
    /// and 13:30 is 48600 s into the day.
    /// </summary>
    [Theory]
    [InlineData(2024, 12, 15, 2025, 1)]
    [InlineData(2024, 2, 29, 2024, 3)]
    [InlineData(2025, 1, 1, 2025, 2)]
    public void TheNextMonthStartsAtMidnightOfItsFirstDay(int year, int month, int day, int nextYear, int nextMonth)
    {
        var (h, _) = Run();
        using var _h = h;
        var time = ServerTimeManager.I;

        long next = time.GetNextMonthFirstTime(Stamp(year, month, day, 13, 30));

        Assert.Equal(new DateTime(nextYear, nextMonth, 1, 0, 0, 0), time.GetDateTimeByTimeStamp(next));
        Assert.Equal(0, time.GetNextMonthFirstTime(0));
        Assert.Equal(13 * 3600 + 30 * 60, time.GetDeltaTimeInDay(Stamp(year, month, day, 13, 30)));
    }

    /// <summary>
    /// The server time passes through 23:58, 23:59 and 00:01. The reset at 23:59 falls on the day
    /// of the last refill and changes nothing; the one at 00:01 refills the counter and moves the
    /// stamp, so another reset on the new day leaves a spent counter at zero.
    /// </summary>
    [Fact]
    public void ADailyCounterSpentTodayStaysSpentAndIsRefilledOnceAfterMidnight()
    {
        var (h, clock) = Run();
        using var _h = h;
        var time = ServerTimeManager.I;
        time.SetServerTime("2024-12-31 23:58:00");
        h.Tick();

        var day = ServerDataManager.I.DayRefreshData;
        Assert.Equal(1, day.FreeRebrithCount);
        Assert.Equal(Stamp(2024, 12, 31, 23, 58), day.LastRefreshTimeStamp);
        Spend();

        clock.Advance(TimeSpan.FromMinutes(1));
        h.Tick();
        DayRefreshDataMananger.I.ResetDayRefreshData();
        // Drops the loaded records, so the zero read next has to come from what Spend saved.
        ServerDataManager.Clear();
        Assert.Equal(0, ServerDataManager.I.DayRefreshData.FreeRebrithCount);

        clock.Advance(TimeSpan.FromMinutes(2));
        h.Tick();
        DayRefreshDataMananger.I.ResetDayRefreshData();
        Assert.Equal(1, ServerDataManager.I.DayRefreshData.FreeRebrithCount);
        Spend();
        DayRefreshDataMananger.I.ResetDayRefreshData();
        Assert.Equal(0, ServerDataManager.I.DayRefreshData.FreeRebrithCount);
        Assert.Equal(Stamp(2025, 1, 1, 0, 1), ServerDataManager.I.DayRefreshData.LastRefreshTimeStamp);

        static void Spend()
        {
            var record = ServerDataManager.I.DayRefreshData;
            record.FreeRebrithCount--;
            record.SaveData();
        }
    }

    /// <summary>
    /// The clock must outlive the scene change as the same single component, inactive ones counted,
    /// or the offset to the server would be lost. As the server time is already known, the online
    /// check answers at once and leaves no callback waiting.
    /// </summary>
    [Fact]
    public void TheClockIsOneComponentThatKeepsItsOffsetAcrossAScene()
    {
        var (h, _) = Run();
        using var _h = h;
        h.Mgr.GotoScene(eSceneType.eSceneType_Login);
        Assert.True(h.Settle());
        var time = ServerTimeManager.I;
        h.Tick();
        time.SetServerTime("2025-06-01 12:00:00");
        var offset = time.utc_offset;
        var answers = new List<bool>();
        time.BeginCheckPlayerOnLine(answers.Add);
        Assert.Equal([true], answers);

        h.Mgr.GotoScene(eSceneType.eSceneType_MainUI);
        Assert.True(h.Settle());

        Assert.Same(time, ServerTimeManager.I);
        Assert.Single(h.World.FindObjectsOfType<ServerTimeManager>(true));
        Assert.Equal(offset, ServerTimeManager.I.utc_offset);
        Assert.Null(time.CallBack);
    }

    /// <summary>
    /// The fixed clock does not move between the two calls, so the stored stamp equals the server
    /// time to the second. It must reach the store as well as the profile in memory, without a
    /// separate save.
    /// </summary>
    [Fact]
    public void StartingPlayStoresNowInTheProfile()
    {
        var (h, _) = Run();
        using var _h = h;
        var time = ServerTimeManager.I;
        time.SetServerTime("2025-06-01 12:00:00");

        time.SetPlayerOnLine();

        Assert.Equal(Stamp(2025, 6, 1, 12), ServerDataManager.I.MainPlayerData.LastLoginTimeStamp);
        Assert.Contains("\"LastLoginTimeStamp\":" + Stamp(2025, 6, 1, 12), h.Store.Rows[ServerDataManager.MainPlayerDataName].Json);
    }
}
