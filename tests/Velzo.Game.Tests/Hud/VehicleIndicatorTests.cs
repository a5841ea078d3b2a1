/*
 * Builds a real vehicle and enemy from their templates, registers the enemy with the vehicle's
 * indicator and moves it from far to near. The arrows' state is read after running the world,
 * since the indicator updates over time.
 */
using QuarnelUI;
using Velzo.Combat;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

/// <summary>The vehicle's template carries the off-screen indicator with its enemy and chest pointers.</summary>
public sealed class VehicleIndicatorTests
{
    [Fact]
    public void TheVehicleTemplatePointsAtAFarEnemyAndHidesThePointerWhenOneComesNear()
    {
        using var c = new CombatWorld();
        var car = TemplateFactory.createFromTemplate("Player/Vehicle_1")!;
        car.SetActive(true);
        var check = car.GetComponentInChildren<CheckObjectInScreen>(true);
        Assert.NotNull(check);
        Assert.Equal(2, check!.EnemyArrows.Count);
        Assert.Equal(2, check.CheckArrows.Count);
        Assert.All(check.EnemyArrows.Concat(check.CheckArrows), a => Assert.NotNull(a?.ArrowRender));
        // The arrows must start hidden, or the later check on the first one would prove nothing.
        Assert.All(check.EnemyArrows, a => Assert.False(a!.ArrowRender!.ActiveSelf));

        var enemy = TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
        enemy.Transform.Position = new Vector3(0f, 0f, 30f);
        enemy.SetActive(true);
        c.Frames(1);
        check.AddEnemy(enemy.GetComponent<BaseController>());
        // One enemy at 30 units takes the first arrow; the second stays unused.
        c.Run(1.2f);
        Assert.True(check.EnemyArrows[0]!.IsShown);
        Assert.False(check.EnemyArrows[1]!.IsShown);

        enemy.Transform.Position = new Vector3(0f, 0f, 5f);
        // At 5 units the pointer is dropped, and 0.2 s is enough for that.
        c.Run(0.2f);
        Assert.False(check.EnemyArrows[0]!.IsShown);
    }
}
