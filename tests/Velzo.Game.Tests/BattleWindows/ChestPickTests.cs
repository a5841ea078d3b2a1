/*
 * Opens the chest's pick window in a running test battle, answers it, and compares the state left
 * behind. Each test builds its own ChestAndSlotRig; those that need the window go through Open,
 * which touches the placed chest and ticks the world until the window is up. Answers are given by
 * firing a named button or by calling the window directly. The results are then read from the
 * vehicle's health, the player's skills, the pause and HUD state, the sent analytics events and
 * the daily record. Settings on the chest must be made before Open, since the window is filled
 * from it.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The chest pick window: a card or healing, both for an advert a few times a day, or the mask.</summary>
public class ChestPickTests
{
    /// <summary>
    /// Waits out the chest's opening time, at most 600 frames; FramesUntil gives -1 when the window
    /// does not come up, which fails the assertion here rather than later on a null window.
    /// </summary>
    private static WeaponAccHealthPickWin Open(ChestAndSlotRig rig)
    {
        var chest = rig.SceneChest;
        rig.Touch(chest);
        Assert.True(rig.FramesUntil(() => rig.IsOpen("WeaponAccHealthPickWin")) > 0);
        return rig.PickWin!;
    }

    private static string? Page(UiBase win, string controller) => win.UiCtrls[controller].SelectedPage;

    private static void Click(UiBase win, string button) => ((UiButton)win.GetObjectByName(button)!).FireClick();

    private static string Text(UiBase win, string card, string child) => ((UiText)((UiComponent)win.GetObjectByName(card)!).GetChild(child)!).ShownText;

    [Theory]
    [InlineData(0.3f, "30%", "Restore 30% of max HP")]
    [InlineData(0.25f, "25%", "Restore 25% of max HP")]
    [InlineData(0.125f, "12.5%", "Restore 12.5% of max HP")]
    [InlineData(1f, "100%", "Restore 100% of max HP")]
    public void TheHealingShareReadsAsAPlainPercentage(float share, string level, string detail)
    {
        using var rig = new ChestAndSlotRig();
        // Set before the touch so that the window reads this share when it shows.
        rig.SceneChest.HealthRate = share;
        var win = Open(rig);
        Assert.Equal(level, Text(win, "Heal", "HLevel"));
        Assert.Equal(detail, Text(win, "Heal", "HDetail"));
    }

    [Fact]
    public void TheSkillHalfGivesTheCardAndTheHealHalfHealsItsShare()
    {
        using var rig = new ChestAndSlotRig();
        var win = Open(rig);
        var card = win.pickItem!;
        // The card's label carries an "Lv." prefix, so it is stripped before the comparison:
        // "Lv.1" is compared as "1".
        Assert.Equal(card.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(win, "Skill", "Level").Replace("Lv.", string.Empty, StringComparison.Ordinal));
        Click(win, "Skill");
        Assert.False(win.IsShowing);
        Assert.False(rig.Paused);
        Assert.True(rig.HudShown);
        // A reserve skill need not appear among the attack skills, so either outcome is accepted.
        Assert.True(rig.Player.PlayerAttackSkills.ContainsKey(card.ItemID) || card.cfg!.IsReserveSkill);
        Assert.Contains(AnalyticsServices.I.Sent, e => e.Name == "BoxSelect" && (string?)e.Parameters["SkillSelect"] == "1:" + card.ItemID.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var car = rig.Car;
        // Half health leaves room for the whole share: 0.5 + 0.3 gives 0.8 of the maximum, which
        // stays clear of full health.
        car.CurHP = car.MaxHP * 0.5f;
        // The window closed by the first pick is filled and shown again, so both halves are tried
        // on the same card in one battle.
        win.SetAccessories(card, 0.3f);
        win.ShowWindow();
        Click(win, "Heal");
        Assert.Equal(car.MaxHP * 0.8f, car.CurHP, 1);
        // The event value is a choice code and a detail: "1:" with the card's id for the skill,
        // "3:" with the share for healing.
        Assert.Contains(AnalyticsServices.I.Sent, e => e.Name == "BoxSelect" && (string?)e.Parameters["SkillSelect"] == "3:0.3");
    }

    [Fact]
    public void TheMaskClosesWithoutAPick()
    {
        using var rig = new ChestAndSlotRig();
        var win = Open(rig);
        Click(win, "Mask");
        Assert.False(win.IsShowing);
        Assert.DoesNotContain(win.pickItem!.ItemID, rig.Player.PlayerAttackSkills.Keys);
        Assert.DoesNotContain(AnalyticsServices.I.Sent, e => e.Name == "BoxSelect");
        Assert.False(rig.Paused);
        Assert.True(rig.HudShown);
        Assert.True(rig.Touchable);
    }

    [Theory]
    [InlineData(0, "", true, 0)] // none left today: "False" and the button asks for nothing
    [InlineData(2, "false", true, 2)] // closed without reward: open and unchanged
    [InlineData(2, "true", false, 1)] // rewarded: both halves, one pick fewer, saved
    [InlineData(2, "true,false", false, 1)] // the close after a reward is ignored
    [InlineData(2, "true,true", false, 1)] // so is a second reward for the same request
    [InlineData(2, "false,true", true, 2)] // only the first answer counts
    public void TheAdvertDoublePickActsOnTheFirstAnswerOnly(int left, string answers, bool stillOpen, int leftAfter)
    {
        using var rig = new ChestAndSlotRig();
        var daily = ServerDataManager.I.DayRefreshData;
        daily.AdAccAllPickCount = left;
        // The advert stays unanswered until the test calls the held callback itself, so the order
        // and number of answers are under its control.
        var sdk = new HeldAdvertSdk { Ready = true };
        var ads = ADMgr.I;
        (ads.Sdk, ads.EnableAD, ads._vedioBack) = (sdk, true, null);
        var win = Open(rig);
        Assert.Equal(left > 0 ? "True" : "False", Page(win, "Ad"));
        var car = rig.Car;
        car.CurHP = car.MaxHP * 0.5f;
        // Cleared right before the request, so that a callback found afterwards can come only from
        // OnPickAll.
        ads._vedioBack = null;

        win.OnPickAll();
        Assert.Equal(left > 0 ? ["HealingChest"] : Array.Empty<string>(), sdk.Shown);
        Assert.Equal(left > 0, ads._vedioBack != null);
        // Kept in a local because the same delegate is called again for the repeated answers,
        // whatever the field holds by then.
        var answer = ads._vedioBack;
        // With no picks left the answers are empty, so the null callback is not called.
        foreach (var a in answers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            answer!(a == "true");
        }

        Assert.Equal(stillOpen, win.IsShowing);
        Assert.Equal(leftAfter, daily.AdAccAllPickCount);
        // A drop in the remaining count marks the rows where the reward was given.
        bool rewarded = left != leftAfter;
        // The threshold lies between the starting 0.5 and the healed 0.8 of maximum health, so it
        // tells the two cases apart.
        Assert.Equal(rewarded, car.CurHP > car.MaxHP * 0.75f);
        // The double pick reports the card and the healing as separate events, hence two.
        Assert.Equal(rewarded ? 2 : 0, AnalyticsServices.I.Sent.Count(e => e.Name == "BoxSelect"));
        if (rewarded)
        {
            // Read back from the store, so a count lowered only in memory would fail.
            Assert.Equal(leftAfter, rig.H.Store.GetData<ServerDayRefreshData>(ServerDataManager.DayRefresh)!.AdAccAllPickCount);
        }

        if (stillOpen)
        {
            Assert.True(rig.Paused);
            Assert.Equal(left > 0 ? "True" : "False", Page(win, "Ad"));
        }
    }

    [Fact]
    public void ANewDailyRecordTakesItsAdvertPicksFromTheRefreshRule()
    {
        using var rig = new ChestAndSlotRig();
        Assert.Equal(3, ServerDataManager.I.DayRefreshData.AdAccAllPickCount);
        Assert.NotNull(rig.H.Store.GetData<ServerDayRefreshData>(ServerDataManager.DayRefresh));
    }
}
