/*
 * Checks that the HUD built by a CombatWorld is wired to its package. One test goes through the
 * widget references and the nodes looked up by name, another looks up transitions by node path,
 * and the last plays the boss bar's show and hide over time. A renamed child or transition in the
 * package shows up here as a null or a failed lookup.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

/// <summary>The HUD's tree is read from its package component, widgets found by name, with the transitions the animators play.</summary>
public sealed class HudPackageTests
{
    [Fact]
    public void TheHudTreeComesFromThePackageWithEveryNamedWidget()
    {
        using var c = new CombatWorld();
        var hud = c.Hud;
        Assert.NotNull(UiPackages.GetByName(hud.HudPackage));
        Assert.Same(hud.View, hud.MainRect);
        // IsType wants exactly UiComponent, whereas the path test below also accepts subclasses,
        // as buttons may be.
        Assert.IsType<UiComponent>(hud.View.GetChild("TopBar"));
        Assert.NotNull(hud.GoldNode);
        Assert.NotNull(hud.disGoldCount);
        Assert.NotNull(hud.btnRestart);
        Assert.NotNull(hud.BossHpBar);
        Assert.NotNull(hud.BossArmBar);
        // The bar must sit directly under the object that is shown and hidden, so that it appears
        // and disappears with it.
        Assert.Same(hud.BossHpObject, hud.BossHpBar!.Parent);
        Assert.NotNull(hud.InputObject!.GetChild("Joystick"));
        Assert.NotNull(hud.SprintButtonView);
        Assert.NotNull(hud.StopSprintButtonView);
        Assert.NotNull(hud.AttachSkillButtonView);
        Assert.NotNull(hud.BlueSilider);
        Assert.NotNull(hud.SprintProcess);
        Assert.NotNull(hud.HitNumCanvas);
        Assert.NotNull(hud.ScreenFlashImage);
        Assert.NotNull(hud.GuideUiNode);
        Assert.NotNull(hud.NewGuideObject!.GetChild("CloseBtn"));
        Assert.NotNull(hud.ClickButtonGuideMask);
        // The lookups above do not reveal a problem that was only logged while the world was
        // built.
        Assert.Empty(c.Log.Errors);
    }

    [Theory]
    [InlineData("BossHpObject", "Show")]
    [InlineData("BossHpObject", "Hide")]
    [InlineData("InputObject/SprintButton", "Active")]
    [InlineData("InputObject/SprintButton", "Ready")]
    [InlineData("InputObject/SprintButton", "CDidle")]
    [InlineData("TopBar/Gold", "GoldPop")]
    public void ThePackageCarriesTheTransitionsTheTriggersPlay(string path, string transition)
    {
        using var c = new CombatWorld();
        var node = Assert.IsAssignableFrom<UiComponent>(c.Hud.View.GetChildByPath(path));
        Assert.NotNull(node.GetTransition(transition));
    }

    [Fact]
    public void TheBossBarFadesInOnShowAndOutOnHide()
    {
        using var c = new CombatWorld();
        var boss = c.Hud.BossHpObject!;
        c.Hud.ShowBossHpBar(true);
        c.Frames(1);
        Assert.True(boss.Visible);
        // One frame in, the bar is visible but still at most half opaque, which tells a fade from
        // a jump to full alpha.
        Assert.InRange(boss.Alpha, 0f, 0.5f);
        c.Run(0.5f);
        Assert.Equal(1f, boss.Alpha, 2);
        c.Hud.HideBossHpBar(false);
        c.Run(0.5f);
        // Checked only after the fade-out has had 0.5 s to finish.
        Assert.False(boss.Visible);
    }
}
