/*
 * Drives the skill detail window by clicking its named controls in a test battle, then reads back
 * the viewed level, the texts and the star pages. The window has to be shown through the UI
 * manager first, because that call yields the object which then receives the skill. Expected
 * values come from the skill id and the level, as text keys rather than translated wording.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Skills;
using static Velzo.Game.Tests.BattleWindows.BattleWindowRun;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The skill detail window steps through every level's text while the stars keep the level held.</summary>
public sealed class SkillDetailWindowTests
{
    // Skill 5 has five levels, skill 1 two.
    [Theory]
    [InlineData(5u, 2, new[] { "Right", "Right", "Right", "Right" }, new[] { 3, 4, 5, 5 })]
    [InlineData(5u, 2, new[] { "Left", "Left", "Right" }, new[] { 1, 1, 2 })]
    [InlineData(1u, 2, new[] { "Right", "Left", "Left" }, new[] { 2, 1, 1 })]
    public void TheArrowsStepFromOneToTheMaximumLevel(uint id, int held, string[] taps, int[] shown)
    {
        using var run = TestBattle();
        var skill = new MainPlayerSkill();
        skill.Init(id);
        skill.level = held;
        var win = (SkillDetailWin)UiManager.Instance.ShowWind("SkillDetailWin")!;
        // Viewing starts at the held level, so the taps count from there: held 2 with Left, Left,
        // Right gives 1, 1 (stopped at the lowest level), 2.
        win.SetSkillInfo(skill);
        Assert.Equal(held, win.CurrentSelectLevel);
        Assert.Equal("RandomSkill_Name_" + id, win.GetObjectByName("SkillName")!.Text);

        var stars = Child(win.GetObjectByName("SkillCard"), "Stars");
        for (int i = 0; i < taps.Length; i++)
        {
            ((UiButton)win.GetObjectByName(taps[i])!).FireClick();
            Assert.Equal(shown[i], win.CurrentSelectLevel);
            Assert.Equal("RandomSkill_Detail_" + id + "_" + shown[i], win.GetObjectByName("SkillDetail")!.Text);
            Assert.Equal("Lv." + shown[i], ((UiText)win.GetObjectByName("SkillLevel")!).ShownText);
            // Select follows the level being viewed while StarGet stays on the held one, so
            // browsing must not alter what the player owns.
            Assert.Equal(shown[i].ToString(System.Globalization.CultureInfo.InvariantCulture), PageOf(stars, "Select"));
            Assert.Equal(held.ToString(System.Globalization.CultureInfo.InvariantCulture), PageOf(stars, "StarGet"));
        }

        ((UiButton)win.GetObjectByName("return")!).FireClick();
        Assert.False(win.IsShowing);
    }

    [Fact]
    public void AMissingSkillLeavesTheWindowAsItWas()
    {
        using var run = TestBattle();
        var win = (SkillDetailWin)UiManager.Instance.ShowWind("SkillDetailWin")!;
        win.SetSkillInfo(null);
        ((UiButton)win.GetObjectByName("Right")!).FireClick();
        // Setting null and then clicking must not throw, and stepping without a skill must leave
        // the level at 0.
        Assert.Null(win.CurrentSkill);
        Assert.Equal(0, win.CurrentSelectLevel);
    }
}
