/*
 * Drives the pause windows of a headless campaign battle and checks what opening, continuing,
 * leaving and clicking stars or skills do to the windows and to the paused battle. Tests either
 * start through Paused, which enters the battle, applies a set-up and opens the window, or enter
 * the battle themselves when the player's skills must be in place first. Clicks are fired on
 * controls found by name, and results are read back from the windows, the scene manager, the
 * recorded server calls and static services such as AnalyticsServices.I. The run must stay alive
 * until the last assertion, hence the using declarations.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;
using Velzo.Skills;
using static Velzo.Game.Tests.BattleWindows.BattleWindowRun;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The pause windows in a campaign battle, opened through the HUD's pause button.</summary>
public sealed class PauseWindowTests
{
    /// <summary>
    /// The window name goes into the PaushUI column of sub-level row 1001 before the battle loads.
    /// The before callback runs later, once the battle is up but before the window opens, so it can
    /// change level or record data the window reads on opening.
    /// </summary>
    private static BattleWindowRun Paused(string window = "PauseWin", Action<BattleWindowRun>? before = null)
    {
        var run = Campaign(c => c.Table<Table.Tablesublevels>(ResultWindowTests.SubLevel1001(row => row["PaushUI"] = window)));
        before?.Invoke(run);
        run.Mgr.GetBattleUI()!.ShowPaushWin();
        return run;
    }

    /// <summary>
    /// Counts over the whole list of sent events, so a count still at 1 after a second opening
    /// proves that nothing more was sent.
    /// </summary>
    private static int Sent(string name) => AnalyticsServices.I.Sent.Count(e => e.Name == name);

    /// <summary>
    /// Builds a skill outside the battle's own upgrade flow. Tests store it in PlayerAttackSkills
    /// under the same id they pass here.
    /// </summary>
    private static MainPlayerSkill Held(uint id, int level)
    {
        var skill = new MainPlayerSkill();
        skill.Init(id);
        skill.level = level;
        return skill;
    }

    [Fact]
    public void OpeningThePauseTwiceChangesNothingTheSecondTime()
    {
        using var run = Paused();
        var win = run.Window<PauseWin>();
        Assert.True(win.IsShowing);
        Assert.True(run.Mgr.IsPause);
        Assert.Equal(0f, run.H.World.Time.TimeScale);
        Assert.False(run.Mgr.MainUI!.GameObject.ActiveSelf);
        Assert.Equal(0f, AudioManager.I.SoundVolume);

        // The second opening is tried by both routes, through the UI manager and through the HUD.
        // The earlier opening already sent one Tap_Pause, so the count must still be 1.
        UiManager.Instance.ShowWind("PauseWin");
        run.Mgr.GetBattleUI()!.ShowPaushWin();
        Assert.Equal(1, Sent("Tap_Pause"));

        ((UiButton)win.GetObjectByName("BtnContinue")!).FireClick();
        // Continuing must undo everything the opening changed: the pause flag, the time scale, the
        // hidden HUD and the muted sound.
        Assert.False(win.IsShowing);
        Assert.False(run.Mgr.IsPause);
        Assert.Equal(1f, run.H.World.Time.TimeScale);
        Assert.True(run.Mgr.MainUI.GameObject.ActiveSelf);
        Assert.Equal(1f, AudioManager.I.SoundVolume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingAsksFirstAndEndsTheLevelAsNotPassedByHandWhileCancellingKeepsThePause(bool confirm)
    {
        using var run = Paused();
        var win = run.Window<PauseWin>();
        ((UiButton)win.GetObjectByName("BtnHome")!).FireClick();
        var box = run.Window<PopUpWin>();
        Assert.True(box.IsShowing);
        Assert.Equal(PauseWin.ExitBoxID, box.MessageBoxID);

        ((UiButton)box.GetObjectByName(confirm ? "Apply" : "Cancel")!).FireClick();
        Assert.False(box.IsShowing);
        Assert.Equal(!confirm, win.IsShowing);
        // The battle stays paused either way: cancelling returns to the pause window, and
        // confirming brings up the result window, which holds the pause itself.
        Assert.True(run.Mgr.IsPause);
        Assert.Equal(0f, run.H.World.Time.TimeScale);
        Assert.False(run.Mgr.MainUI!.GameObject.ActiveSelf);
        var result = UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>();
        if (!confirm)
        {
            // Null means the result window was never created, which is stronger than merely
            // hidden. run.Window would throw here, so the UI manager is asked directly.
            Assert.Null(result);
            return;
        }

        Assert.True(result!.IsShowing && !result.IsPass);
        var end = Assert.Single(AnalyticsServices.I.Sent, e => e.Name == "Level_End");
        // The event parameters are loosely typed, so Convert accepts the number whatever integer
        // type was boxed. Type 2 is the value expected for leaving by hand.
        Assert.Equal(2L, Convert.ToInt64(end.Parameters["Type"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(run.Mgr.HandFinal);
        Assert.Equal(0, Assert.Single(run.Server.LevelPasses).IsPass);
    }

    [Fact]
    public void TheTutorialLevelHasNoLeaveButton()
    {
        // Campaign loads an ordinary level, so the callback turns it into the tutorial just before
        // the window opens and decides whether BtnHome is visible.
        using var run = Paused(before: r =>
        {
            r.Mgr.levelProperty!.levelPatternType = Property.eLevelPatternType.eLevelPatternType_NewGuide;
            r.Mgr.levelProperty.IsNoviceGuide = true;
        });
        Assert.False(run.Window<PauseWin>().GetObjectByName("BtnHome")!.Visible);
    }

    [Fact]
    public void TheStrongholdPauseShowsRoomThreeAfterTwoRecordedRoomsAndItsStarGoals()
    {
        using var run = Paused("StrongholdLevelPauseWin", r =>
        {
            // Cleared first so that the count is exactly two. Two finished rooms make the current
            // one index 2, shown as 03.
            r.Record.ChallengeLevelDatas.Clear();
            r.Record.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 1 });
            r.Record.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 2 });
        });
        var win = run.Window<StrongholdLevelPauseWin>();
        Assert.True(win.IsShowing);
        Assert.Equal("Chapter 01 - 03", ((UiText)win.GetObjectByName("LevelCount")!).ShownText);

        // Pass (met), under 180 s (met), no more than one death (met): all three can still be won.
        Assert.All(new[] { "Star1", "Star2", "Star3" }, s => Assert.Equal("counting", PageOf(win.GetObjectByName(s), "Station")));
        ((UiButton)win.GetObjectByName("Star2")!).FireClick();
        // Selecting one star must leave the other two unselected.
        Assert.Equal(["false", "true", "false"], new[] { "Star1", "Star2", "Star3" }.Select(s => PageOf(win.GetObjectByName(s), "Select")));
        // Star info is indexed from 0, so index 1 belongs to Star2.
        Assert.Equal(run.Battle.GetStarInfoString(1), win.GetObjectByName("StarDetail")!.Text);
        ((UiButton)win.GetObjectByName("Return_SkillDetail")!).FireClick();
        Assert.All(new[] { "Star1", "Star2", "Star3" }, s => Assert.Equal("false", PageOf(win.GetObjectByName(s), "Select")));
    }

    [Fact]
    public void TheListShowsHeldSkillsWithoutReservesFillsWhatFitsAndKeepsOlderCards()
    {
        using var run = Campaign();
        var player = run.Mgr.MainPlayer;
        // Three cells for five held skills forces the overflow case.
        player.PlayerBattleItemPool!.MaxAttackSkillCount = 3;
        player.PlayerAttackSkills.Clear();
        player.PlayerAttackSkills[5] = Held(5, 5);
        player.PlayerAttackSkills[3] = Held(3, 1);
        player.PlayerAttackSkills[4] = Held(4, 2);
        player.PlayerAttackSkills[1] = Held(1, 1);
        player.PlayerAttackSkills[2] = Held(2, 1);
        run.Mgr.GetBattleUI()!.ShowPaushWin();

        var win = run.Window<PauseWin>();
        var list = win.AccList!;
        Assert.Equal(3, list.NumItems);
        // Skill 3 gets no card although it was added before 4 and 1, and skill 2 is left out too.
        // The shortage is logged once for the whole list, not per skill.
        Assert.Equal([5u, 4u, 1u], Enumerable.Range(0, 3).Select(i => ((MainPlayerSkill)list.GetChildAt(i).UserData!).skillID));
        Assert.Single(run.H.Errors, e => e.StartsWith("暂停界面技能格子不足", StringComparison.Ordinal));
        var max = list.GetChildAt(0);
        Assert.Equal(("Show", "Yellow"), (PageOf(max, "Card"), PageOf(max, "Color")));
        Assert.Equal(UiPackages.GetItemUrl("01_Base", "RandomSkillIconMax_5"), Child(max, "icon")!.Icon);
        var stars = Child(list.GetChildAt(1), "Stars");
        // Skill 4 is held at level 2: two stars are got, three are shown, and the third, one above
        // the held level, is highlighted.
        Assert.Equal(("2", "3"), (PageOf(stars, "StarGet"), PageOf(stars, "StarShow")));
        Assert.Equal(["Normal", "Normal", "Highlight"], Enumerable.Range(1, 3).Select(n => PageOf(Child(stars, "Star" + n), "StarType")));

        // A later pause with fewer skills keeps the cards no skill fills.
        win.HideWindow();
        player.PlayerAttackSkills.Clear();
        player.PlayerAttackSkills[2] = Held(2, 2);
        run.Mgr.GetBattleUI()!.ShowPaushWin();
        // Only card 0 is rewritten, from skill 5 to skill 2; cards 1 and 2 still carry 4 and 1
        // from the first pause.
        Assert.Equal([2u, 4u, 1u], Enumerable.Range(0, 3).Select(i => ((MainPlayerSkill)list.GetChildAt(i).UserData!).skillID));
        // One skill fits into three cells, so the error count stays at the one from the first
        // opening.
        Assert.Single(run.H.Errors, e => e.StartsWith("暂停界面技能格子不足", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyCardDoesNothingAndAHeldSkillOpensItsDetail()
    {
        using var run = Campaign();
        var player = run.Mgr.MainPlayer;
        // Two cells for one skill leave the second card on its Empty page.
        player.PlayerBattleItemPool!.MaxAttackSkillCount = 2;
        player.PlayerAttackSkills.Clear();
        player.PlayerAttackSkills[4] = Held(4, 2);
        run.Mgr.GetBattleUI()!.ShowPaushWin();
        var list = run.Window<PauseWin>().AccList!;
        Assert.Equal("Empty", PageOf(list.GetChildAt(1), "Card"));

        ((UiButton)list.GetChildAt(1)).FireClick();
        Assert.Null(UiManager.Instance.GetWindow<SkillDetailWin>());
        ((UiButton)list.GetChildAt(0)).FireClick();
        var detail = run.Window<SkillDetailWin>();
        Assert.True(detail.IsShowing);
        Assert.Equal(4u, detail.CurrentSkill!.skillID);
        // Opening the detail must not resume the battle behind it.
        Assert.True(run.Mgr.IsPause);
    }
}
