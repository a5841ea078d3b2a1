/*
 * Checks the battle HUD of a CombatWorld: health bars, gold counter, progress strip, boss bars,
 * pause window and screen flash. Each test builds a fresh world, calls the HUD's methods directly
 * and reads the widgets back. Behaviour that depends on the kind of scene is chosen by setting
 * m_CurrentType before the calls it should affect, and timed effects are advanced with Run.
 */
using QuarnelUI;
using Table;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

public sealed class BattleUITests
{
    /// <summary>
    /// Both kinds of bar are spawned from the same enemy prefab and renamed before they are
    /// registered, so the name is what tells the guarded unit's bar from the others.
    /// </summary>
    private static GameObject Bar(CombatWorld c, string name)
    {
        var bar = c.Spawn(CombatWorld.EnemyBar, Vector3.Zero);
        bar.Name = name;
        c.Hud.AddHpBar(bar);
        return bar;
    }

    [Fact]
    public void TheTemplateGivesTwoNumberPoolsAndEveryWidget()
    {
        using var c = new CombatWorld();
        var hud = c.Hud;
        Assert.NotNull(hud.textObjectPool);
        // The flag separates the pool for numbers over enemies from the one for the player's
        // vehicle.
        Assert.True(hud.textObjectPool!.isEnemy);
        Assert.False(hud.playerTextObjectPool!.isEnemy);
        Assert.NotNull(hud.Progress);
        Assert.NotNull(hud.TempWeapon);
        Assert.NotNull(hud.TimeCountUI);
        Assert.NotNull(hud.UpdateEnemyInfo);
        Assert.NotNull(hud.TerrainProgressBar);
        Assert.NotNull(hud.AccessoriesUI);
        Assert.Equal(new Vector2(UiBase.DesignWidth, UiBase.DesignHeight), hud.GetCanvasSize());
        Assert.Equal(BattleServices.DefaultBattleUIModel, SceneMgr.I.Battle.TakenModel);
    }

    [Fact]
    public void ClearEnemyHpBarKeepsTheGuardedUnitsBarAndDestroysNothing()
    {
        using var c = new CombatWorld();
        var guarded = Bar(c, "GuardedUnitHpBar(Clone)");
        var a = Bar(c, "HpBar_Enemy(Clone)");
        var b = Bar(c, "HpBar_Enemy(Clone)");
        // Clearing only takes the enemy bars off the list; the objects themselves stay alive.
        c.Hud.ClearScene();
        Assert.Equal([guarded], c.Hud.AllHpBar);
        Assert.False(a.IsDestroyed || b.IsDestroyed);

        c.Hud.ShowBossHpBar(true);
        // Leaving is the stronger step: it also drops and destroys the guarded unit's bar and
        // hides the boss bar that was just shown.
        c.Hud.LeaveScene();
        c.Frames(1);
        Assert.Empty(c.Hud.AllHpBar);
        Assert.True(guarded.IsDestroyed);
        Assert.False(c.Hud.BossHpObject!.Visible);
    }

    [Fact]
    public void TreeChallengeKeepsGoldAndStripStill()
    {
        using var c = new CombatWorld();
        c.Hud.SetGoldCount("12");
        // The scene type changes after the first write, so the counter has a known "12" that the
        // later "99" must not replace.
        c.Battle.m_CurrentType = eSceneType.eSceneType_TreeChallenge;
        c.Hud.SetGoldCount("99");
        Assert.Equal("12", c.Hud.disGoldCount!.Text);
        c.Hud.ResetGoldEffect();
        Assert.False(c.Hud.GoldNode!.Visible);

        var terrains = new List<TableTerrain?> { new() { ProgressPointType = 1 }, new() { ProgressPointType = 2 } };
        c.Hud.InitProtectionProgressUI(terrains);
        Assert.False(c.Hud.Progress!.View.Visible);
        // The count is taken after the strip is set up, so any trigger fired by the two calls
        // below would show as a difference.
        int triggers = c.Hud.Progress.ProgressAni.TriggerCount;
        c.Hud.ShowProgressUI(true);
        c.Hud.CarMoveNext();
        Assert.Equal(triggers, c.Hud.Progress.ProgressAni.TriggerCount);
        Assert.Equal(0, c.Hud.Progress.CarMoveIndex);
    }

    [Fact]
    public void CampaignStripIsBuiltAndAdvanced()
    {
        using var c = new CombatWorld();
        c.Battle.m_CurrentType = eSceneType.eSceneType_Clean;
        var terrains = new List<TableTerrain?> { new() { ProgressPointType = 1 }, new() { ProgressPointType = 2 } };
        c.Hud.InitProtectionProgressUI(terrains);
        c.Hud.CarMoveNext();
        Assert.Equal(1, c.Hud.Progress!.CarMoveIndex);
        // Passing false brings the strip back, seen as a "Show" trigger on its animator.
        c.Hud.HideBossHpBar(false);
        Assert.Equal("Show", c.Hud.Progress.ProgressAni.LastTrigger);
    }

    [Fact]
    public void PauseWindowOpensOnlyWhileThePauseButtonShows()
    {
        using var c = new CombatWorld();
        c.Hud.SetPaushBtnVisible(false);
        // A request made while the button is hidden is ignored.
        c.Hud.ShowPaushWin();
        Assert.False(c.Hud.IsPauseWinShown);
        c.Hud.SetPaushBtnVisible(true);
        c.Hud.ShowPaushWin();
        Assert.True(c.Hud.IsPauseWinShown);
    }

    [Fact]
    public void BossArmourAtZeroHidesAndLaterWritesDoNothing()
    {
        using var c = new CombatWorld();
        c.Hud.ShowBossHpBar(true);
        Assert.Equal("Show", c.Hud.BossAnimator.LastTrigger);
        c.Hud.SetBossCurArm(0.5f, 50f);
        // Zero armour hides the bar for good within this fight: the later 0.7 is dropped and the
        // value stays at 0.
        c.Hud.SetBossCurArm(0f, 0f);
        Assert.False(c.Hud.BossArmBar!.Visible);
        c.Hud.SetBossCurArm(0.7f, 70f);
        Assert.Equal(0f, c.Hud.BossArmBar.CurValue);

        // The first argument is the fraction and the second the amount; the text shows the amount.
        c.Hud.SetBossCurHp(0.25f, 2500f);
        Assert.Equal("2500", c.Hud.BossHpBar!.ShownText);
    }

    [Fact]
    public void GoldPopsRestartAndEndAtScaleOne()
    {
        using var c = new CombatWorld();
        c.Hud.ShowGoldEffect();
        c.Run(0.1f);
        Assert.True(c.Hud.GoldScale > 1.5f);
        // A new pop during a running one starts over from scale 1 at once. The last one then gets
        // 0.5 s to finish, and the scale must land exactly on 1 instead of keeping growth from the
        // interrupted pops.
        c.Hud.ShowGoldEffect();
        Assert.Equal(1f, c.Hud.GoldScale);
        c.Run(0.15f);
        c.Hud.ShowGoldEffect();
        c.Run(0.5f);
        Assert.Equal(1f, c.Hud.GoldScale);
        Assert.False(c.Hud.IsGoldPopping);
    }

    [Fact]
    public void AFlashDuringItsFadeShowsFullAndStays()
    {
        using var c = new CombatWorld();
        var flash = c.Hud.ScreenFlashImage!;
        c.Hud.OnScreenFlash();
        c.Hud.HideScreenFlash();
        c.Run(0.2f);
        Assert.InRange(flash.FillAmount, 0.01f, 0.99f);
        // A flash in mid-fade must cancel that fade, not just refill the image. If the old fade
        // kept running, the image would be gone after the second that follows.
        c.Hud.OnScreenFlash();
        c.Run(1f);
        Assert.True(flash.Visible);
        Assert.Equal(1f, flash.FillAmount);
        c.Hud.HideScreenFlash();
        // The extra 0.05 s carries the run past the end of the fade.
        c.Run(c.Hud.FlashOutTime + 0.05f);
        Assert.False(flash.Visible);
    }
}
