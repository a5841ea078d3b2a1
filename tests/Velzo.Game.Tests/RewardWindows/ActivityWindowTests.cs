/*
 * Drives the activity window against a fake server whose clock stands at a fixed moment, so day
 * counts and time left are repeatable. Lobby fills the server's answers, and Open shows the
 * window, hands it the activity ids and start time, then ticks once so that the replies arrive
 * before anything is asserted. A test that needs another answer must change the server between
 * those two steps. Several tests also check that the modal wait has closed, since a wait left open
 * would block the lobby.
 */
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Server;
using static Velzo.Game.Tests.RewardWindows.RewardServer;

namespace Velzo.Game.Tests.RewardWindows;

/// <summary>The activity window: tabs and run-time panels, the sign-in list and the festival's days, tasks and point rewards.</summary>
public sealed class ActivityWindowTests
{
    /// <summary>
    /// The ids double as the keys of ActiveActivitys and as the UserData of the tabs.
    /// </summary>
    private const uint Festival = 9001;
    private const uint Sign = 9002;

    // 2 May 2026, 10:00 local time of the machine.
    private static readonly DateTimeOffset MayTheSecond = new DateTime(2026, 5, 2, 10, 0, 0, DateTimeKind.Local).ToUniversalTime();

    private static RewardLobby Lobby()
    {
        var lobby = new RewardLobby(now: MayTheSecond);
        // Status 4 is a claimed task, 3 one ready to claim and 0 an unfinished one, as the row
        // pages asserted below show.
        lobby.Server.Tasks[TaskDataType.SIGN] = [Task(11001, 4), Task(11002, 4), Task(10101, 0), Task(10102, 0)];
        lobby.Server.Tasks[TaskDataType.FESTIVAL] = [Task(10801, 3, 5), Task(10802, 0, 4), Task(10803, 4, 3)];
        // Draw entries read "level_state": "1_1" makes reward 1 Received and "2_0" makes reward 2
        // Ready, while levels 3 and 4 have no entry and show Normal.
        lobby.Server.Festival = new FestivalInfo { exp = 100, drawList = ["1_1", "2_0"] };
        return lobby;
    }

    private static ActivityWin Open(RewardLobby lobby, string start, params uint[] ids)
    {
        var win = lobby.Show<ActivityWin>("ActivityWin");
        win.SetCurrentActivity(ids, start);
        lobby.H.Tick();
        return win;
    }

    [Fact]
    public void NoIdsShowTheFalsePageAndBuildNothing()
    {
        using var lobby = Lobby();
        // With no ids passed, params supplies an empty array rather than null.
        var win = Open(lobby, string.Empty);

        Assert.Equal("False", win.UiCtrls["State"].SelectedPage);
        Assert.Empty(win.ActiveActivitys);
        Assert.Equal(0, win.BtnList!.NumChildren);
    }

    [Fact]
    public void SignInStatusesFourFourZeroZeroGiveTwoReceivedOneNextWithTheResetTimeAndOneUnactive()
    {
        using var lobby = Lobby();
        var win = Open(lobby, string.Empty, Sign, 4242, Festival);

        Assert.Equal("True", win.UiCtrls["State"].SelectedPage);
        // The unknown id 4242 gets no tab, and the known ids keep the order in which they were
        // passed.
        Assert.Equal([Sign, Festival], win.BtnList!.Children.Select(static t => (uint)t.UserData!));
        Assert.Equal(Sign, win.CurrentSelectID);
        var rows = ((UiList)win.ActiveActivitys[Sign].GetChild("NewPlayerList")!).Children.Cast<UiComponent>().ToList();
        // Both last tasks have status 0, but the first of them becomes Next and carries the
        // countdown; the one after it stays Unactive.
        Assert.Equal(["Received", "Received", "Next", "Unactive"], rows.Select(static r => r.GetController("ready")!.SelectedPage));
        Assert.Equal(ServerTimeManager.I.GetTimeStringEx(ServerTimeManager.I.GetLeftTimeInDay()), rows[2].GetChild("TimeLeftTitle")!.Text);
        Assert.Equal(["Day 01", "Day 02"], rows.Take(2).Select(static r => ((UiText)r.GetChild("Titile")!).ShownText));
        Assert.True(win.ActiveActivitys[Sign].Visible);
        Assert.False(win.ActiveActivitys[Festival].Visible);
        Assert.False(lobby.Root.IsModalWaiting);

        ((UiButton)rows[3].GetChild("Btn_UnReady")!).FireClick();
        Assert.Contains(UiManager.Instance.PopupMessages, static m => m.Key == "Tips_123");
    }

    /// <summary>
    /// The count goes by date, not by elapsed hours: from 30 April 08:00 to 2 May 10:00 is 50
    /// hours, yet it is day 3. A start on the same date is day 1. The start on 1 April would be day
    /// 32 and is held at 3, and text that is no time also ends on day 3.
    /// </summary>
    [Theory]
    [InlineData("2026-04-30 08:00:00", 3)]
    [InlineData("2026-05-02 00:00:00", 1)]
    [InlineData("2026-04-01 00:00:00", 3)]
    [InlineData("not a time", 3)]
    public void TheFestivalDayCountsCalendarDaysAcrossTheMonthAndStopsAtTheLastDay(string start, int day)
    {
        using var lobby = Lobby();
        var win = Open(lobby, start, Festival);

        Assert.Equal((day, day), (win.FestivalDayNow, win.CurrentFestivalDay));
        // Days count from 1 and list positions from 0.
        Assert.Equal(day - 1, win.FestivalDayList!.SelectedIndex);
        var tabs = win.FestivalDayList.Children.Cast<UiComponent>().Select(static t => t.GetController("Active")!.SelectedPage);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < day || day == 3 ? "Active" : "Unactive"), tabs);
        Assert.False(lobby.Root.IsModalWaiting);
    }

    [Fact]
    public void TheFestivalsTasksAndRewardsFollowTheirStatesAndAClaimedRewardHasNoHandler()
    {
        using var lobby = Lobby();
        var win = Open(lobby, "2026-04-30 08:00:00", Festival);
        var panel = win.ActiveActivitys[Festival];

        // Day 1's task is ready; every festival task took the server's state.
        win.ShowDayTasks(1);
        // Task 10801 has status 3, so its row offers the claim button, and that button carries the
        // task id to send.
        var row = (UiComponent)win.FestivalTaskList!.GetChildAt(0);
        Assert.Equal("Get", row.GetController("Ready")!.SelectedPage);
        Assert.Equal("+30", ((UiText)row.GetChild("StarCount")!).ShownText);
        Assert.Equal((object?)10801u, row.GetChild("Btn_Get")!.UserData);
        Assert.Equal([3, 0, 4], win.TaskInfos.Values.Select(static t => t.status));

        var bar = (UiProgressBar)panel.GetChild("EXP")!;
        // The bar holds the server's 100 points against the top reward's 240.
        Assert.Equal((100d, 240d), (bar.Value, bar.Max));
        UiComponent Inner(int level) => (UiComponent)((UiComponent)panel.GetChild("Reward" + level)!).GetChild("Reward")!;
        Assert.Equal(["Received", "Ready", "Normal", "Normal"], Enumerable.Range(1, 4).Select(l => Inner(l).GetController("State")!.SelectedPage));
        // The claimed reward has neither a listener nor a level in UserData, so a click on it
        // cannot send a second claim.
        Assert.False(Inner(1).GetChild("BTMask")!.HasListener(UiEvents.Click));
        Assert.Null(Inner(1).GetChild("BTMask")!.UserData);
        Assert.Null(Inner(3).GetChild("BTMask")!.UserData);
        Assert.Equal(["Item", "Item", "Item", "Chest"], Enumerable.Range(1, 4).Select(l => Inner(l).GetController("ItemType")!.SelectedPage));

        ((UiButton)Inner(1).GetChild("BTMask")!).FireClick();
        // Reward 1 was clicked just above and nothing was sent; reward 2 is clicked next and must
        // reach the server.
        Assert.DoesNotContain("festival reward 1", lobby.Server.Asked);
        ((UiButton)Inner(2).GetChild("BTMask")!).FireClick();
        lobby.H.Tick(2);
        Assert.Contains("festival reward 2", lobby.Server.Asked);
        Assert.False(lobby.Root.IsModalWaiting);
    }

    [Fact]
    public void AFailedFestivalDetailHidesTheWindowAndClosesTheWait()
    {
        using var lobby = Lobby();
        // A null festival stands for a failed request. The window has to hide and also close the
        // wait it opened.
        lobby.Server.Festival = null;
        var win = Open(lobby, "2026-04-30 08:00:00", Festival);

        Assert.False(win.IsShowing);
        Assert.False(lobby.Root.IsModalWaiting);
    }
}
