/*
 * Checks the reward-count bar, the floor indicator, the floor-change window and the boss icon of
 * the random challenges. Cases without floors run on the stage from ChallengeRoomTests, while
 * floor cases enter challenge 3101 through Bonus with a floor list chosen by the test. The window
 * is opened through PanelManager, fetched from UiManager and then read by slot number or
 * controller page.
 */
using QuarnelUI;
using Velzo.Game.Tests.Levels;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

/// <summary>The random challenges' HUD (reward-count bar, floor indicator) and the floor-change window.</summary>
public class ChallengeHudTests
{
    /// <summary>
    /// The trigger name is set here because the tests read the animator's bool of that name to see
    /// whether the target was reached.
    /// </summary>
    private static UICountProgressBar Bar()
    {
        var bar = new GameObject("Bar").AddComponent<UICountProgressBar>();
        bar.AniTriggerName = "Full";
        return bar;
    }

    [Fact]
    public void TheCountBarShowsItsCountPassedSlidesWhenAnimatedAndPlaysFullAtItsTarget()
    {
        using var h = ChallengeRoomTests.Stage();
        var bar = Bar();

        // The message is built from the value before the new count.
        bar.InitBar(3, 5);
        // InitBar sets the text and the value but leaves the slider at 0; the animated SetValue
        // below is what moves it.
        Assert.Equal(("3/5", 0d, 3), (bar.CountText.Text, bar.SliderBar.Value, bar.Value));
        Assert.Equal("5", bar.countDic["Count"]);
        string message = bar.TextMesseage!.Text ?? string.Empty;
        Assert.NotEmpty(message);

        bar.SetValue(5, 5, true);
        Assert.Equal(("5/5", 5d), (bar.CountText.Text, bar.SliderBar.Value));
        Assert.True(bar.HudAni.GetBool("Full"));
        // Reaching the target does not rebuild the message; it stays as InitBar left it.
        Assert.Equal(message, bar.TextMesseage.Text);

        var low = Bar();
        low.InitBar(0, 5);
        // A negative count is clamped to 0 in Value and on the slider, while the text shows it as
        // given, "-2/5".
        low.SetValue(-2, -2, true);
        Assert.Equal((0, "-2/5", 0d), (low.Value, low.CountText.Text, low.SliderBar.Value));
        Assert.False(low.HudAni.GetBool("Full"));
        Assert.Equal("5", low.countDic["Count"]);
    }

    [Fact]
    public void TheChallengeHudShowsTheCountBarWhereTheBaseShowsTheStripAndLeavesTheFloorIndicatorInAPlainChallenge()
    {
        using var h = ChallengeRoomTests.Stage();
        var hud = Assert.IsType<RandomChallengeBattleUI>(h.Mgr.MainUI);
        Assert.Equal("RandomChallengeBattleUI", h.Mgr.Battle.TakenModel);
        Assert.Null(hud.Progress);
        // The calls that drive the strip in the base HUD act on the count bar here: one hides it,
        // and hiding the boss bar brings it back.
        hud.ShowProgressUI(false);
        Assert.False(hud.AccInfoBar!.GameObject.ActiveSelf);
        hud.HideBossHpBar(true);
        Assert.True(hud.AccInfoBar.GameObject.ActiveSelf);
        Assert.Same(hud.View, hud.AccInfoBar.Root.Parent);

        // No floors were given, so the indicator is not initialised; it still stores the index,
        // with a floor count of 0.
        Assert.False(hud.progressUI!.bInit);
        hud.SetCurrentLevelIndex(1);
        Assert.Equal((0, 1), (hud.progressUI.maxCount, hud.progressUI.currentIndex));

        var texture = new Velzo.Engine.Rendering.RenderTexture(64, 64);
        hud.RTMap = texture;
        Assert.Same(texture, hud.ImageMap.Texture);
    }

    /// <summary>
    /// Enters challenge 3101 with the given floors, a semicolon-separated list of terrain ids in
    /// which 2003 is a boss floor and 2001 a normal one. ExtraItemsMaxCount is zeroed in each
    /// edited row, but TerrainModel is replaced only in the row being entered. The caller disposes
    /// the harness.
    /// </summary>
    private static SceneFlowHarness Bonus(string floors) => RandomChallengeTests.Enter(3101, t => t.Table<Table.Tablesublevels>(RandomChallengeTests.Rows("Tablesublevels", r =>
    {
        r["ExtraItemsMaxCount"] = new Newtonsoft.Json.Linq.JArray(0, 0, 0, 0);
        if ((uint)r["ID"]! == 3101)
        {
            r["TerrainModel"] = floors;
        }
    })));

    private static LevelChangeWin OpenFloorWindow()
    {
        PanelManager.Instance.GoToPanel("BattlePanel", null, SceneRandomChallenge.LevelChangeWin);
        return UiManager.Instance.GetWindow<LevelChangeWin>()!;
    }

    [Fact]
    public void ThreeFloorsWithABossSecondMarkTheIndicatorAndTheWindowPassesOneFloorPerChange()
    {
        using var h = Bonus("2001;2003;2001");
        var hud = Assert.IsType<RandomChallengeBattleUI>(h.Mgr.MainUI);
        var floors = hud.progressUI!;
        Assert.True(floors.bInit);
        Assert.Equal(3, floors.maxCount);
        Assert.Equal([true, false, true], floors.NormalLevelObjects.Select(o => o.Visible));
        Assert.Equal([false, true, false], floors.BossLevelObjects.Select(o => o.Visible));
        floors.SetCurrentLevelIndex(1);
        // The index counts from 0 and the text from 1, so index 1 reads "2".
        Assert.Equal(("2", 2, 3), (floors.AreaIndexText.Text, floors.UIAnimator.GetInteger("State"), floors.UIAnimator.GetInteger("AreaCount")));

        var win = OpenFloorWindow();
        Assert.True(win.bInit);
        Assert.Equal(1, win.ContentPane!.GetController("Level")!.SelectedIndex);
        Assert.Equal("Show", win.Child("Level2", "Boss"));
        Assert.Equal("Hide", win.Child("Level1", "Boss"));
        // Slots are numbered from 1: at index 1, slot 1 is passed, slot 2 is active and slot 3 is
        // still to come.
        win.SetCurrentLevelIndex(1);
        Assert.Equal(["Pass", "Active", "Unactive"], Enumerable.Range(1, 3).Select(win.SlotType));
        win.SetCurrentLevelIndex(2);
        Assert.Equal(["Pass", "Pass", "Active"], Enumerable.Range(1, 3).Select(win.SlotType));
    }

    /// <summary>
    /// On entry the first floor is the current one, so a boss on the second floor still shows the
    /// normal icon.
    /// </summary>
    [Theory]
    [InlineData("2003;2001", true)]
    [InlineData("2001;2003", false)]
    public void TheBossIconFollowsTheCurrentFloorOfTheBonusChallenge(string floors, bool boss)
    {
        using var h = Bonus(floors);
        var icon = h.Mgr.MainUI!.GetComponentInChildren<SelectBossIconController>(true)!;
        Assert.Equal((boss, !boss), (icon.BossObject!.ActiveSelf, icon.NormalObject!.ActiveSelf));
    }

    /// <summary>
    /// Three floors select page 1 of the "Level" controller; one or six select nothing and leave it
    /// at page 0, yet the window still initialises.
    /// </summary>
    [Theory]
    [InlineData("2001")]
    [InlineData("2001;2001;2001;2001;2001;2001")]
    public void OneOrSixFloorsLeaveTheLevelControllerAtItsDefault(string floors)
    {
        using var h = Bonus(floors);
        var win = OpenFloorWindow();
        Assert.True(win.bInit);
        Assert.Equal(0, win.ContentPane!.GetController("Level")!.SelectedIndex);
    }
}

/// <summary>
/// Lets the tests name a slot and a controller in one call. A missing controller gives null, which
/// fails the comparison instead of throwing.
/// </summary>
internal static class FloorWindowExtensions
{
    /// <summary>The selected page of a slot's controller.</summary>
    public static string? Child(this LevelChangeWin win, string slot, string controller) =>
        BattleWinParts.Ctrl(win.GetObjectByName(slot), controller)?.SelectedPage;
}
