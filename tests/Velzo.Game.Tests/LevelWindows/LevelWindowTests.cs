/*
 * Checks the small level window and the preparation window as they react to selection events and
 * taps in the lobby. A test opens the level window, adjusts the server progress record or a
 * content table, dispatches SelectBonusLevel or SelectAreaBonus, and then reads controller pages
 * and shown text. Progress lives in the ServerDataManager singleton, so it is edited before the
 * event whose outcome is checked. Table rows are different: they are overridden while the harness
 * is built.
 */
using Newtonsoft.Json.Linq;
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.LevelWindows;

public sealed class LevelWindowTests
{
    /// <summary>
    /// The entry under key 0 for the current planet, read afresh on every call. It is the live
    /// object, so changing it changes what the windows see.
    /// </summary>
    private static ServerSubLevelData Record(SceneFlowHarness h) =>
        ServerDataManager.I.LevelData.CurrentLevelProgress![h.Mgr.CurPlanetIndex][0];

    /// <summary>
    /// The Enter tap is what brings the window up, and the assertion stops a test early if it did
    /// not. The detail panel is still on its "hide" page until a selection event arrives.
    /// </summary>
    private static SmallLevelWin OpenLevelWindow(SceneFlowHarness h)
    {
        LobbyRoad.EnterLobby(h);
        LobbyRoad.Tap(UiManager.Instance.GetWindow<BaseWin>()!, "Enter");
        var win = UiManager.Instance.GetWindow<SmallLevelWin>()!;
        Assert.True(win.IsShowing);
        return win;
    }

    /// <summary>
    /// Replaces the points instead of adding to them, so the numbering depends only on count.
    /// Sharing one levelID is fine here because the labels under test come from positions.
    /// </summary>
    private static void SetPoints(SceneFlowHarness h, int count)
    {
        var record = Record(h);
        record.ChallengeLevelDatas.Clear();
        for (int i = 0; i < count; i++)
        {
            record.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 3101, IsActive = true });
        }
    }

    private static StrongholdStarInfo Star(bool earned, string dest = "") => new() { IsGetStar = earned, Dest = dest };

    /// <summary>
    /// Gives null for an object that is not a component or lacks the controller, so a wrong layout
    /// fails the comparison instead of throwing.
    /// </summary>
    private static string? PageOf(UiObject? o, string controller) => (o as UiComponent)?.GetController(controller)?.SelectedPage;

    private static string Shown(UiBase win, string name) => ((UiText)win.GetObjectByName(name)!).ShownText;

    /// <summary>The shipped sub-level table with one field of one row changed.</summary>
    private static Action<OverlayContent> SubLevelRow(uint id, string field, string value) => t =>
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", "Tablesublevels.json")));
        // First throws when the id is absent, so a mistyped row cannot leave the table silently
        // unchanged. The value is written as a JSON string.
        rows.First(r => (uint)r["ID"]! == id)[field] = value;
        t.Table<Tablesublevels>(rows.ToString());
    };

    /// <summary>
    /// The main level, index -1, is numbered one after the points: 3 points give 01-04 and none
    /// give 01-01. A point is numbered by its index plus one, so index 2 gives 01-03.
    /// </summary>
    [Theory]
    [InlineData(3, -1, "Chapter 01-04")]
    [InlineData(2, -1, "Chapter 01-03")]
    [InlineData(0, -1, "Chapter 01-01")]
    [InlineData(3, 0, "Chapter 01-01")]
    [InlineData(3, 2, "Chapter 01-03")]
    public void TheMainLevelIsNumberedAfterTheAreasPointsInBothWindows(int points, int pointIndex, string label)
    {
        using var h = new SceneFlowHarness();
        var win = OpenLevelWindow(h);
        SetPoints(h, points);

        EventManager.DispatchEvent(GameEventType.SelectBonusLevel, pointIndex, new List<StrongholdStarInfo>());
        Assert.Equal("stronghold", win.UiCtrls["Detail"].SelectedPage);
        Assert.Equal(label, Shown(win, "Chapter"));
        Assert.Equal(label, Shown(win, "ChapterShadow"));

        LobbyRoad.Tap(win, "Start");
        var prepare = UiManager.Instance.GetWindow<Prepare2BattleWin>()!;
        // Preparation has to receive the same point index that was selected, with -1 kept for the
        // main level.
        Assert.Equal((pointIndex < 0 ? -1 : pointIndex, "Prepare"), (prepare.Point, win.UiCtrls["Detail"].SelectedPage));
        Assert.Equal(label, Shown(prepare, "Level"));
    }

    /// <summary>
    /// Earned stars move to the end: false, true, false is drawn as Unactive, Unactive, Active with
    /// a StarGet of 1. The third badge is then an earned one, so its reward is hidden; with nothing
    /// earned it is shown.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true, false }, new[] { "Unactive", "Unactive", "Active" }, 1, "Hide")]
    [InlineData(new[] { false, false, false }, new[] { "Unactive", "Unactive", "Unactive" }, 0, "Show")]
    [InlineData(new[] { true, true, true }, new[] { "Active", "Active", "Active" }, 3, "Hide")]
    public void StarsShowUnearnedFirstAndTheSpecialRewardOnlyWhileNotEarned(bool[] earned, string[] stations, int starGet, string thirdReward)
    {
        using var h = new SceneFlowHarness();
        var win = OpenLevelWindow(h);
        var stars = earned.Select((e, i) => Star(e, "goal " + i)).ToList();

        // The shipped first area keeps its special reward on the third star.
        EventManager.DispatchEvent(GameEventType.SelectBonusLevel, -1, stars);

        Assert.Equal(stations, new[] { "Star1", "Star2", "Star3" }.Select(s => PageOf(win.GetObjectByName(s), "Station")));
        Assert.Equal(new[] { "Hide", "Hide", thirdReward }, new[] { "Star1", "Star2", "Star3" }.Select(s => PageOf(win.GetObjectByName(s), "DetailShow")));
        var panel = (UiComponent)win.GetObjectByName("StarDetail")!;
        Assert.Equal(starGet, panel.GetController("StarGet")!.SelectedIndex);
        // The goals in the detail panel keep the order of the incoming list, unlike the sorted
        // badges above.
        Assert.Equal(stars.Select(s => s.Dest), new[] { "S1", "S2", "S3" }.Select(s => ((UiComponent)panel.GetChild(s)!).GetChild("title")!.Text));
    }

    [Fact]
    public void AnInactiveLevelLeavesStartGreyAndUntouchable()
    {
        using var h = new SceneFlowHarness();
        var win = OpenLevelWindow(h);
        // Changed before the event, since the button is checked straight after the dispatch with
        // no tick between.
        Record(h).IsLevelActive = false;

        EventManager.DispatchEvent(GameEventType.SelectBonusLevel, -1, new List<StrongholdStarInfo>());

        var start = win.GetObjectByName("Start")!;
        Assert.True(start.Grayed);
        Assert.False(start.Touchable);
    }

    /// <summary>
    /// State 2 is the claimed chest: its rewards carry the check mark and it speaks the Get line.
    /// States 0 and 1 may use either NotGet line, so only the common prefix is given.
    /// </summary>
    [Theory]
    [InlineData(2, "show", "Chest_Talk_Get")]
    [InlineData(1, "hide", "Chest_Talk_NotGet_")]
    [InlineData(0, "hide", "Chest_Talk_NotGet_")]
    public void AChestShowsItsStateItsDialogueAndWhetherItsRewardsAreClaimed(int state, string check, string dialogue)
    {
        using var h = new SceneFlowHarness();
        var win = OpenLevelWindow(h);

        EventManager.DispatchEvent(GameEventType.SelectAreaBonus, new PlantAreaBonusData { ID = 3, state = state, StarCountString = "05/12" });

        var chest = (UiComponent)win.GetObjectByName("ChestDetail")!;
        Assert.Equal(("Chest", state), (win.UiCtrls["Detail"].SelectedPage, chest.GetController("State")!.SelectedIndex));
        Assert.Equal("05/12", chest.GetChild("StarsCount")!.Text);
        var rewards = (UiList)chest.GetChild("Reward")!;
        // Guards the next assertion, which would pass on an empty list.
        Assert.Equal(2, rewards.NumChildren);
        Assert.All(Enumerable.Range(0, rewards.NumChildren), i => Assert.Equal(check, ((UiComponent)rewards.GetChildAt(i)!).GetController("Check")!.SelectedPage));
        var talk = ((UiText)((UiComponent)chest.GetChild("TalkTitle")!).GetChild("Talk")!).Text!;
        var keys = new[] { "Chest_Talk_Get", "Chest_Talk_NotGet_1", "Chest_Talk_NotGet_2" };
        // Turns the displayed text back into its key. Single fails if no key matches or if two
        // keys share the same text.
        Assert.StartsWith(dialogue, keys.Single(k => Velzo.Data.LocalizationManager.I.GetValue(k) == talk), StringComparison.Ordinal);
    }

    [Fact]
    public void AChestWithoutARowAndAnUnknownAreaChangeNothing()
    {
        using var h = new SceneFlowHarness();
        var win = OpenLevelWindow(h);
        // No bonus row has ID 99, so the panel must stay on the page it had before the event.
        EventManager.DispatchEvent(GameEventType.SelectAreaBonus, new PlantAreaBonusData { ID = 99, state = 2 });
        Assert.Equal("hide", win.UiCtrls["Detail"].SelectedPage);

        // With the progress entry gone, the selection has nothing to number and the window keeps
        // 0.
        ServerDataManager.I.LevelData.CurrentLevelProgress![h.Mgr.CurPlanetIndex].Remove(0);
        EventManager.DispatchEvent(GameEventType.SelectBonusLevel, -1, new List<StrongholdStarInfo>());
        Assert.Equal(0, win.SelectedLevelNumber);
        // Only logged exceptions count as failures here; other error messages are allowed.
        Assert.DoesNotContain(h.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void HidingTheLevelWindowSendsFocusFalseOncePerHideAndLeavesTheZoom()
    {
        using var h = new SceneFlowHarness();
        var win = OpenLevelWindow(h);
        var lobby = (SceneMainUI)h.Mgr.CurrentScene!;
        var focus = new List<bool>();
        // Held in a variable so the same delegate can be handed to RemoveListener at the end.
        DelegateCallBack<bool> record = focus.Add;
        EventManager.AddListenr(GameEventType.FocusLevel, record);

        EventManager.DispatchEvent(GameEventType.SelectBonusLevel, -1, new List<StrongholdStarInfo>());
        // Close only folds the detail panel. The window stays up, so no focus event may be sent
        // yet.
        LobbyRoad.Tap(win, "Close");
        Assert.Equal(("hide", true), (win.UiCtrls["Detail"].SelectedPage, win.IsShowing));
        Assert.Empty(focus);

        ((UiButton)((UiComponent)win.GetObjectByName("Back")!).GetChild("Back_button")!).FireClick();
        Assert.Equal([false], focus);
        Assert.Equal(MainUISceneType.MainUISceneType_Level, lobby.CurrentUISceneType);

        LobbyRoad.Tap(UiManager.Instance.GetWindow<BaseWin>()!, "Enter");
        // The second Enter sends true and this hide sends false, which makes the full sequence
        // false, true, false.
        win.HideWindow();
        Assert.Equal([false, true, false], focus);
        EventManager.RemoveListener(GameEventType.FocusLevel, record);
    }

    /// <summary>
    /// "1,,2" gives two entries and an error naming index 1, the empty middle part counted from
    /// zero. "0" and an empty string give none and log nothing. "1,999" still gives two entries,
    /// although 999 is reported as not found.
    /// </summary>
    [Theory]
    [InlineData("1,,2", 2, "准备房间额外的技能ID不能为空! 索引:1 关卡ID:1001")]
    [InlineData("0", 0, null)]
    [InlineData("", 0, null)]
    [InlineData("1,999", 2, "技能没有找到 ID:999")]
    public void ExtraSkillsSkipEmptyEntriesWithAnErrorAndIdZeroSilently(string ids, int entries, string? error)
    {
        using var h = new SceneFlowHarness(SubLevelRow(1001, "ExtraSkillIDs", ids));
        LobbyRoad.EnterLobby(h);
        var prepare = LobbyRoad.OpenPreparation(h);
        var skills = (UiList)prepare.GetObjectByName("SkillList")!;

        Assert.Equal(entries, skills.NumChildren);
        // Keeps just the two messages this list can log, so unrelated errors do not disturb the
        // exact comparison.
        var logged = h.Errors.Where(e => e.StartsWith("准备房间", StringComparison.Ordinal) || e.StartsWith("技能没有找到", StringComparison.Ordinal)).ToList();
        Assert.Equal(error == null ? [] : [error], logged);
    }
}
