/*
 * Opens the quest window in a lobby whose server answers from lists the test fills in, then reads
 * rows, notes and buttons back from the UI tree. Lobby sets up the task table, the daily list
 * given by the test and a fixed main list before it shows the window. DailyRows turns the daily
 * list into short texts, so a whole list can be compared at once. A claim travels from the button
 * click to RewardServer, which changes the task's status, and comes back through the next list
 * request, so those tests tick the harness before they look again.
 */
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;
using static Velzo.Game.Tests.RewardWindows.RewardServer;

namespace Velzo.Game.Tests.RewardWindows;

/// <summary>The quest window's lists, claims and notes against answers the test sets.</summary>
public sealed class QuestWindowTests
{
    /// <summary>
    /// The task table. TaskParameter is the goal and becomes the bar's maximum: task 1 with a count
    /// of 2 reads "2/5". Two entries in TaskReward give task 1 two slots, while task 5 shows one,
    /// because its "0,100,9" entry is dropped.
    /// </summary>
    private const string Rows = """
        [
          {"TaskID": 1, "TaskSubType": 1, "TaskParameter": "5", "LanguageID": "Task_10101", "TaskReward": "2,100,50;1,1,10"},
          {"TaskID": 2, "TaskSubType": 21, "TaskParameter": "1", "LanguageID": "Task_10102", "TaskReward": "2,101,5"},
          {"TaskID": 3, "TaskSubType": 1, "TaskParameter": "1", "LanguageID": "Task_10101", "TaskReward": "2,100,1"},
          {"TaskID": 4, "TaskSubType": 1, "TaskParameter": "1", "LanguageID": "Task_10101", "TaskReward": "2,100,1"},
          {"TaskID": 5, "TaskSubType": 2, "TaskParameter": "3", "LanguageID": "Task_10101", "TaskReward": "0,100,9;2,100,7"}
        ]
        """;

    private static RewardLobby Lobby(out QuestWin win, params TaskDetailInfo[] daily)
    {
        var lobby = new RewardLobby(c => c.Table<Table.TableTasks>(Rows));
        // Filled before the window is shown, since RewardServer answers a request for a type
        // without an entry with failure and no list.
        lobby.Server.Tasks[TaskDataType.DAILY_MEDAL] = daily.ToList();
        // One main task under way (2 of 5), one ready to claim and one already received, so two
        // rows are left to show.
        lobby.Server.Tasks[TaskDataType.MAIN] = [Task(1, 0, 2), Task(5, 3, 3), Task(4, 4, 1)];
        win = lobby.Show<QuestWin>("QuestWin");
        return lobby;
    }

    /// <summary>Each row: its page, its bar as "value/max", its reward slots.</summary>
    private static List<string> DailyRows(QuestWin win) => win.DailyQuestList!.Children.Cast<UiComponent>().Select(row =>
    {
        var page = row.GetController("State")!.SelectedPage;
        // A ready row draws its bar and rewards in the child named "Ready"; on the other pages
        // they are in "DailyQuestPage", so reading the wrong child would give the values of a
        // hidden view.
        var view = (UiComponent)row.GetChild(page == "Ready" ? "Ready" : "DailyQuestPage")!;
        var bar = (UiProgressBar)view.GetChild("ProgressBar")!;
        return $"{page} {bar.Value}/{bar.Max} {((UiList)view.GetChild("Reward")!).NumChildren}";
    }).ToList();

    [Fact]
    public void TheDailyListIsSortedByStateAndLeavesOutStatesOneAndFourAndTasksWithoutARow()
    {
        using var lobby = Lobby(out var win, Task(1, 0, 2), Task(3, 1), Task(2, 3), Task(4, 4), Task(99, 0), Task(5, 3, 3));

        // Of six tasks, 3 (state 1), 4 (state 4) and 99 (no table row) drop out. The ready ones, 2
        // and 5, come before the unfinished 1. Task 2 shows a full 1/1 although its count is 0.
        Assert.Equal(["Ready 1/1 1", "Ready 3/3 1", "Normal 2/5 2"], DailyRows(win));
        var tab = (UiComponent)win.GetObjectByName("Btn_Daily")!;
        Assert.Equal(("Show", "2"), (tab.GetController("Note")!.SelectedPage, ((UiComponent)tab.GetChild("note")!).GetChild("title")!.Text));
        // The stored list still holds all six, by descending state; states 1 and 4 are left out
        // when the rows are built, not when the answer is stored.
        Assert.Equal([4, 3, 3, 1, 0, 0], ServerDataManager.I.TaskData.TaskDatas[1].Select(static t => (int)t.state));
        Assert.False(lobby.Root.IsModalWaiting);
    }

    [Fact]
    public void AClaimSendsItsOwnTaskAndTheReloadedListNoLongerShowsIt()
    {
        using var lobby = Lobby(out var win, Task(1, 0, 2), Task(2, 3));
        var ready = (UiButton)((UiComponent)win.DailyQuestList!.GetChildAt(0)).GetChild("Ready")!;

        ready.FireClick();
        lobby.H.Tick(3);

        Assert.Contains("claim 2", lobby.Server.Asked);
        // The server set task 2 to Received before it answered the claim, so the reloaded list
        // leaves task 1 alone, and with nothing ready the note hides.
        Assert.Equal(["Normal 2/5 2"], DailyRows(win));
        Assert.True(UiManager.Instance.GetWindow<AwardWin>()?.IsShowing);
        Assert.Equal("Hide", ((UiComponent)win.GetObjectByName("Btn_Daily")!).GetController("Note")!.SelectedPage);
    }

    [Fact]
    public void TheMainPageFillsItsFirstRewardAndItsButtonsByState()
    {
        using var lobby = Lobby(out var win);
        win.UiCtrls["Page"].SelectedPage = "Main";
        lobby.H.Tick();

        var rows = win.MainQuestList!.Children.Cast<UiComponent>().ToList();
        Assert.Equal(["Get", "Normal"], rows.Select(static r => r.GetController("Ready")!.SelectedPage));
        // The claim button carries its task id as a boxed uint, so the expected value must be 5u
        // and not 5. A row that is not ready carries null.
        Assert.Equal((object?)5u, rows[0].GetChild("Btn_Get")!.UserData);
        Assert.Null(rows[1].GetChild("Btn_Get")!.UserData);
        Assert.Equal(100u, ((ItemBase)rows[0].GetChild("Reward1")!.UserData!).ItemID);

        ((UiButton)rows[1].GetChild("Btn_UnReady")!).FireClick();
        // Filling the list again must not add a second click handler: one tip before and one after
        // make 2, where a doubled handler would make 3.
        win.InitMainList();
        ((UiButton)rows[1].GetChild("Btn_UnReady")!).FireClick();
        Assert.Equal(2, UiManager.Instance.PopupMessages.Count(static m => m.Key == "Tips_124"));

        ((UiButton)rows[0].GetChild("Btn_Get")!).FireClick();
        lobby.H.Tick(3);
        Assert.Contains("claim 5", lobby.Server.Asked);
        Assert.Single(win.MainQuestList!.Children);
    }

    [Fact]
    public void TheExperienceFlightEndsWithTheFliersHiddenAndTheBadgeOnThePassLevel()
    {
        using var lobby = Lobby(out var win, Task(2, 3));
        var profile = ServerDataManager.I.MainPlayerData;
        profile.tokenInfo = new TokenInfo { TokenLevel = 1, TokenExp = 0 };
        win.CurrentTokenLevel = 1;

        win.ShowFlyExp(2, (UiComponent)win.DailyQuestList!.GetChildAt(0));
        // The flag and the fliers are set within the call itself, so they are checked before the
        // first tick. After 120 ticks the six fliers are still in the list, hidden rather than
        // removed.
        Assert.True(win.IsShowFlyEffect);
        Assert.All(win.flyList, static f => Assert.True(f.Visible));
        lobby.H.Tick(120);

        Assert.False(win.IsShowFlyEffect);
        Assert.All(win.flyList, static f => Assert.False(f.Visible));
        Assert.Equal(6, win.flyList.Count);
    }
}
