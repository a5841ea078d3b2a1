/*
 * Checks an actor's HP, armour, healing, head bar, movement and pause handling in a small combat
 * world. Actors created with a bar template take a bar from a pool and show it in the HUD; those
 * without one must work with no bar at all. Setting HP or armour updates the bar directly, while
 * its position and the hit timers advance only as frames run. Tests on these therefore step the
 * world before they compare.
 */
using QuarnelUI;
using Velzo.Combat;

namespace Velzo.Game.Tests.Combat;

public class ActorBaseTests
{
    /// <summary>
    /// A value of -5 is stored as 0. With a maximum of 0 or below, 50 is still stored as 50, but
    /// the fill is 0 instead of the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(100f, -5f, 0f, 0f)]
    [InlineData(100f, 50f, 50f, 0.5f)]
    [InlineData(0f, 50f, 50f, 0f)]
    [InlineData(-10f, 5f, 5f, 0f)]
    public void HpAndArmourStoreNoNegativeAndAMaximumOfZeroFillsNothing(float max, float set, float stored, float fill)
    {
        using var c = new CombatWorld();
        var a = c.Actor(100f, bar: CombatWorld.EnemyBar);
        a.MaxHP = max;
        a.MaxArmor = max;
        a.CurHP = set;
        a.CurArmor = set;

        Assert.Equal((stored, stored), (a.CurHP, a.CurArmor));
        Assert.Equal(fill, a._HeadBloodBar!.CurValue);
        Assert.Equal(fill, a._ArmorBar!.CurValue);
        Assert.True(float.IsFinite(a._HeadBloodBar.FillWidth));
    }

    [Fact]
    public void TheHpTextRoundsUpAndAnUnchangedArmourRatioRefreshesNothing()
    {
        using var c = new CombatWorld();
        var a = c.Actor(100f, bar: CombatWorld.EnemyBar);
        a.CurHP = 42.2f;
        // The text rounds 42.2 up to 43 while the fill keeps the exact ratio, 0.422.
        Assert.Equal("43", a._HeadBloodBar!.ShownText);
        Assert.Equal(0.422f, a._HeadBloodBar.CurValue, 5);

        // With a maximum of 0 both 10 and 20 give the ratio 0, so the second assignment is the
        // unchanged case.
        a.MaxArmor = 0f;
        a.CurArmor = 10f;
        a.CurArmor = 20f;
        Assert.Equal(0f, a._ArmorBar!.CurValue);
        Assert.Equal(0f, a._ArmorBar.FillWidth);
    }

    /// <summary>
    /// 90 + 25.7 stops at 100, yet the number shown is 25: the whole part of the heal asked for,
    /// not the 10 gained. Zero or negative heals change nothing and show no number.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 50f, null)]
    [InlineData(50f, -3f, 50f, null)]
    [InlineData(50f, 20.9f, 70.9f, 20L)]
    [InlineData(90f, 25.7f, 100f, 25L)]
    public void HealthShowsTheFullAmountAndStopsAtTheMaximum(float cur, float heal, float after, long? shown)
    {
        using var c = new CombatWorld();
        var a = c.Actor(100f);
        a.CurHP = cur;
        a.Health(heal);

        Assert.Equal(after, a.CurHP, 4);
        if (shown is { } n)
        {
            Assert.Equal((eHurtNumType.eHurtNumType_Health, n), Assert.Single(a.Numbers));
        }
        else
        {
            Assert.Empty(a.Numbers);
        }
    }

    [Fact]
    public void AddArmorGivesAFractionOfMaxHpCappedAtTheDefaultMaximum()
    {
        using var c = new CombatWorld();
        var a = c.Actor(4000f);
        // Half of 4000 would be 2000, but armour stops at 1000. The second call adds nothing more
        // yet still plays its effect, while the empty effect name appends none.
        a.AddArmor(0.5f, "Armor_FX");
        a.AddArmor(0.1f, "Armor_FX");
        a.AddArmor(0.1f, string.Empty);

        Assert.Equal((1000f, 1000f), (a.MaxArmor, a.CurArmor));
        Assert.Equal(new[] { "Armor_FX", "Armor_FX" }, a.ArmorAppendEffects);
    }

    [Fact]
    public void InitHpBarTwiceTakesOneBarAndAfterRemovalAFreshOne()
    {
        using var c = new CombatWorld();
        var a = c.Actor(100f, bar: CombatWorld.EnemyBar);
        var first = a.HpInfoObject;
        a.InitHpBar();
        Assert.Same(first, a.HpInfoObject);
        Assert.Single(c.Hud.HpBars);
        Assert.False(first!.ActiveSelf);

        // With its animator the bar plays "Hide" and leaves the HUD after 3 s; the actor lets go at once.
        a.RemoveHpBar();
        Assert.Null(a.HpInfoObject);
        a.InitHpBar();
        Assert.NotNull(a.HpInfoObject);
        var second = a.HpInfoObject;
        Assert.NotSame(first, second);
        // The removed bar is still playing its exit, so the HUD holds two until 3.1 seconds have
        // run and the old one is parked in the pool.
        Assert.Equal(2, c.Hud.HpBars.Count);
        c.Run(3.1f);
        Assert.Single(c.Hud.HpBars);
        Assert.Equal(1, Velzo.Scenes.GamePool.I.ParkedCount(CombatWorld.EnemyBar));

        // Passing true skips the exit, so the HUD is empty without running time, and the next
        // request gets this same bar back although the first one was parked earlier.
        a.RemoveHpBar(true);
        Assert.Empty(c.Hud.HpBars);
        a.InitHpBar();
        Assert.Same(second, a.HpInfoObject);
        Assert.Single(c.Hud.HpBars);
    }

    [Fact]
    public void AnActorWithoutABarTemplateNeverTouchesTheHud()
    {
        using var c = new CombatWorld();
        var a = c.Actor(100f);
        a.OnHit(30f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal(70f, a.CurHP);
        Assert.Null(a.HpInfoObject);
        Assert.Empty(c.Hud.HpBars);
    }

    [Fact]
    public void ADeadActorDoesNotMove()
    {
        using var c = new CombatWorld();
        var a = c.Actor();
        a.SetObjectPosition(new Vector3(1f, 0f, 0f));
        // The flag is set directly without lowering HP, so it alone must stop the second move.
        a.IsAlive = false;
        a.SetObjectPosition(new Vector3(5f, 0f, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), a.GetObjectPosition());
    }

    [Fact]
    public void WhilePausedNothingAdvances()
    {
        using var c = new CombatWorld();
        c.AddCamera();
        var a = c.Actor(100f, bar: CombatWorld.EnemyBar);
        a.SetHpBarVisible(true);
        c.Frames(1);
        a.updateHurtNumTime = 1f;
        a.IsHit = true;
        a.AddHitStatus("shot");
        a.IsPaush = true;
        var view = a.rect!.View!;
        var before = (view.X, view.Y);
        // Moved during the pause, so a bar that still followed its actor would show up as a
        // changed view position.
        a.Transform.Position = new Vector3(3f, 0f, 5f);

        c.Frames(10);

        Assert.Equal(1f, a.updateHurtNumTime);
        Assert.True(a.IsHit);
        Assert.Single(a.GetHitStatus);
        Assert.Equal(before, (view.X, view.Y));

        a.IsPaush = false;
        c.Frames(10);
        // Only the 10 frames after the pause count; time spent paused must not be caught up.
        Assert.Equal(1f - (10 * c.Step), a.updateHurtNumTime, 4);
        Assert.NotEqual(before, (view.X, view.Y));
        Assert.False(a.IsHit);
        Assert.Empty(a.GetHitStatus);
    }

    [Fact]
    public void TheBarSitsWhereTheRendererProjectsTheAttachPointInDesignUnits()
    {
        using var c = new CombatWorld();
        var cam = c.AddCamera();
        var a = c.Actor(100f, bar: CombatWorld.EnemyBar);
        a.HpAttachNode!.Position = new Vector3(2f, 1f, 1f);

        var screen = HpBarPlacement.ToScreen(cam, a.HpAttachNode.Position);
        var expected = cam.WorldToScreenPoint(a.HpAttachNode.Position);
        Assert.Equal(expected.X, screen.X, 2);
        Assert.Equal(expected.Y, screen.Y, 2);

        c.Frames(1);
        var view = a.rect!.View!;
        var (w, h) = cam.SurfaceSize;
        // Screen Y is measured from the bottom and UI Y from the top, hence h - Y before scaling
        // from surface pixels to design units.
        var design = new Vector2(expected.X * Velzo.Engine.UI.UiRoot.DesignWidth / w, (h - expected.Y) * Velzo.Engine.UI.UiRoot.DesignHeight / h);
        Assert.Equal(design.X, view.X + (view.Width / 2f), 1);
        // The point lies at the bar's horizontal centre, and OffsetY below its bottom edge.
        Assert.Equal(design.Y, view.Y + view.Height + a.rect.OffsetY, 1);
    }
}
