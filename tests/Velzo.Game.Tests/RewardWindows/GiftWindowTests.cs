/*
 * Checks the growth-gift window, which pairs a level gift and a player gift, each with task rows
 * and a shelf item that unlocks it. Lobby replaces the level and task tables with small ones, and
 * Open sets the current level, the task states and the two shelves before showing the window. Row
 * pages follow the task states, while level progress is worked out from positions in a planet's
 * unlock order. Clicks are checked through the list of requests the fake server was asked.
 */
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;
using static Velzo.Game.Tests.RewardWindows.RewardServer;

namespace Velzo.Game.Tests.RewardWindows;

/// <summary>The growth-gift window: level progress through the unlock order, rows by state, the unlock and the hint.</summary>
public sealed class GiftWindowTests
{
    /// <summary>
    /// Planet 9 lists level 92 twice, second and last, to show which position counts for a repeated
    /// level.
    /// </summary>
    private const string Planets = """
        [
          {"ID": 101, "LevelModel": "Planet_101", "LevelNodeIDs": [10101, 10102, 10103], "UnlockSeq": [1001, 1002, 1003]},
          {"ID": 1001, "LevelModel": "Planet_101", "LevelNodeIDs": [10101, 10102, 10103], "UnlockSeq": [1001, 1002, 1003]},
          {"ID": 9, "LevelModel": "Planet_101", "LevelNodeIDs": [], "UnlockSeq": [91, 92, 93, 94, 95, 96, 97, 92]}
        ]
        """;

    /// <summary>
    /// TaskParameter is "planet,level" for the level tasks and a plain goal for task 51. The reward
    /// "2,101" lacks its count, so task 41 shows one reward slot instead of two.
    /// </summary>
    private const string Tasks = """
        [
          {"TaskID": 41, "TaskParameter": "9,97", "LanguageID": "Task_10101", "TaskReward": "2,100,50;2,101"},
          {"TaskID": 42, "TaskParameter": "9,95", "LanguageID": "Task_10101", "TaskReward": "2,100,60"},
          {"TaskID": 43, "TaskParameter": "9,96", "LanguageID": "Task_10101", "TaskReward": "2,100,70;1,101,3"},
          {"TaskID": 44, "TaskParameter": "9,91", "LanguageID": "Task_10101", "TaskReward": "2,100,80"},
          {"TaskID": 51, "TaskParameter": "10", "LanguageID": "Task_10101", "TaskReward": "5,101,20"}
        ]
        """;

    private static RewardLobby Lobby() => new(c => c.Table<Table.TableMainLevels>(Planets).Table<Table.TableTasks>(Tasks));

    /// <summary>
    /// Positions count from 1: level 93 is third and 97 seventh, giving 3 of 7. The repeated 92
    /// counts at its last place, 8, so progress can exceed the target. A level outside the order
    /// counts as 0 on its own side, while an unknown planet or a target without exactly two parts
    /// gives 0 of 0.
    /// </summary>
    [Theory]
    [InlineData(93u, "9,97", 3, 7)]
    [InlineData(1001u, "9,97", 0, 7)]
    [InlineData(92u, "9,94", 8, 4)]
    [InlineData(93u, "9,99", 3, 0)]
    [InlineData(93u, "9", 0, 0)]
    [InlineData(93u, "9,97,1", 0, 0)]
    [InlineData(93u, "8,97", 0, 0)]
    [InlineData(93u, "", 0, 0)]
    public void LevelProgressIsThePositionsInThePlanetsUnlockOrder(uint current, string target, int progress, int of)
    {
        using var lobby = Lobby();
        ServerDataManager.I.LevelData.CurrentLevelID = current;

        Assert.Equal((progress, of), NewPlayerGiftWin.GetTaskLevelProgress(target));
    }

    private static NewPlayerGiftWin Open(RewardLobby lobby)
    {
        ServerDataManager.I.LevelData.CurrentLevelID = 93;
        // The four states 0, 2, 3 and 4 cover the pages Normal, Unactive, Get and Received, in
        // that order.
        lobby.Server.Tasks[TaskDataType.CHECKPOINT_UP] = [Task(41, 0), Task(42, 2), Task(43, 3), Task(44, 4)];
        lobby.Server.Tasks[TaskDataType.LEVEL_UP] = [Task(51, 0, 4)];
        // A charge count of "0" leaves the level gift for sale, and "1" marks the player gift as
        // bought.
        lobby.Server.Shelves["13"] = [new StoreShelfList { id = 13, slotConfigList = [new SlotConfigListItem { id = 1301, price = 6, hasChargeCnt = "0" }] }];
        lobby.Server.Shelves["14"] = [new StoreShelfList { id = 14, slotConfigList = [new SlotConfigListItem { id = 1401, price = 12, hasChargeCnt = "1" }] }];
        return lobby.Show<NewPlayerGiftWin>("NewPlayerGiftWin");
    }

    private static List<UiComponent> Rows(UiComponent panel) => ((UiList)panel.GetChild("RewardList")!).Children.Cast<UiComponent>().ToList();

    [Fact]
    public void TheLevelGiftShowsEachRowByItsStateAndItsRewards()
    {
        using var lobby = Lobby();
        var win = Open(lobby);
        var rows = Rows(win.LevelGiftPanel!);

        Assert.Equal(["Normal", "Unactive", "Get", "Received"], rows.Select(static r => r.GetController("Ready")!.SelectedPage));
        var bar = (UiProgressBar)rows[0].GetChild("Bar")!;
        // Current level 93 against the target "9,97" gives the 3 of 7 worked out above.
        Assert.Equal((3d, 7d, "3/7"), (bar.Value, bar.Max, bar.GetChild("Titile")!.Text));
        Assert.Equal([1, 1, 2, 1], rows.Select(static r => ((UiList)r.GetChild("RewardList")!).NumChildren));
        // Only the row that can be claimed carries its task id; the other claim buttons hold null.
        Assert.Equal([null, null, (object)43u, null], rows.Select(static r => r.GetChild("Btn_Get")!.UserData));
        var buy = (UiComponent)win.LevelGiftPanel!.GetChild("BuyBTN")!;
        // The buy button carries the slot id, 1301, which is what the purchase request sends.
        Assert.Equal(((object)1301u, "Unlock 6", "Normal"), (buy.UserData, ((UiText)buy.GetChild("title")!).ShownText, win.LevelGiftPanel!.GetController("Active")!.SelectedPage));
        Assert.Equal("Show", LobbyPage(win, "Red"));
        Assert.False(lobby.Root.IsModalWaiting);
    }

    [Fact]
    public void AnInactiveRowPointsTheHandAtTheBuyButtonAndItsClaimButtonDoesNothing()
    {
        using var lobby = Lobby();
        var win = Open(lobby);
        var locked = Rows(win.LevelGiftPanel!)[1];

        ((UiButton)locked.GetChild("Btn_Get")!).FireClick();
        // The claim button of a locked row has no task id, so its click sends no claim.
        Assert.DoesNotContain(lobby.Server.Asked, static a => a.StartsWith("claim", StringComparison.Ordinal));
        ((UiButton)locked.GetChild("Btn_Unactive")!).FireClick();
        Assert.True(win.LevelGiftPanel!.GetChild("Hand")!.Visible);
        Assert.True(win.levelGiftTipsAni!.IsPlaying);

        ((UiButton)win.LevelGiftPanel!.GetChild("BuyBTN")!).FireClick();
        lobby.H.Tick(2);
        Assert.Contains("buy 1301", lobby.Server.Asked);
        // The shelf is asked for once on opening and again after the purchase, so that the window
        // shows the new state.
        Assert.Equal(2, lobby.Server.Asked.Count(static a => a == "shelf 13"));
        Assert.False(lobby.Root.IsModalWaiting);
    }

    [Fact]
    public void ThePlayerGiftShowsItsCountAndReShowingReturnsToTheLevelGiftWithTheDotKept()
    {
        using var lobby = Lobby();
        var win = Open(lobby);
        win.UiCtrls["Gift"].SelectedPage = "Purple";
        lobby.H.Tick();
        var row = Rows(win.playerGiftPanel!)[0];
        var bar = (UiProgressBar)row.GetChild("Bar")!;
        // The 4 is the count sent with task 51 and the 10 its TaskParameter.
        Assert.Equal((4d, 10d), (bar.Value, bar.Max));
        Assert.Equal(101u, ((ItemBase)row.GetChild("Reward1")!.UserData!).ItemID);
        Assert.Equal("Purchased", win.playerGiftPanel!.GetController("Active")!.SelectedPage);

        ((UiButton)Rows(win.LevelGiftPanel!)[1].GetChild("Btn_Unactive")!).FireClick();
        // The states change on the server's own task objects, after the window has read them, so
        // the next showing has new states to display.
        foreach (var t in lobby.Server.Tasks[TaskDataType.CHECKPOINT_UP])
        {
            t.status = (int)eTaskState.Received;
        }

        win.HideWindow();
        // The click above brought up the hand, and hiding the window must put it away, or it would
        // still point at the button on the next showing.
        Assert.False(win.LevelGiftPanel!.GetChild("Hand")!.Visible);
        win = lobby.Show<NewPlayerGiftWin>("NewPlayerGiftWin");
        // The page was left on Purple, so Red shows that opening resets it.
        Assert.Equal("Red", win.UiCtrls["Gift"].SelectedPage);
        Assert.All(Rows(win.LevelGiftPanel!), static r => Assert.Equal("Received", r.GetController("Ready")!.SelectedPage));
        // The dot stays on although all level rows now read Received, so those rows alone do not
        // decide it.
        Assert.Equal("Show", LobbyPage(win, "Red"));
    }

    private static string? LobbyPage(NewPlayerGiftWin win, string button) => RewardLobby.Page(win.GetObjectByName(button), "Note");
}
