/*
 * Enters the plain test battle and checks two clean-up paths: a returned effect is parked and
 * handed out again, and a vehicle that is really destroyed takes its HUD bar along.
 */
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The plain test battle parks its effects for the next hit; a vehicle's bar goes with it.</summary>
public class PlainBattlePoolTests
{
    [Fact]
    public void AReturnedEffectIsTakenAgainForTheNextHit()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        const string hit = "Effects/FX_Hit";
        var fx = GameEffectPool.I.GetEffectObject(hit)!;
        GameEffectPool.I.ReturnEffectObjectToPool(hit, fx);
        Assert.False(fx.IsDestroyed);
        Assert.Same(fx, GameEffectPool.I.GetEffectObject(hit));
    }

    [Fact]
    public void ADestroyedVehicleTakesItsHpBarOffTheHudWhenThePoolDoesNotParkIt()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var car = h.Mgr.MainPlayer!.CarController!;
        var bar = car.HpInfoObject!;
        Assert.NotNull(bar);

        // Recycling is switched off so that Destroy removes the car and does not park it.
        GamePool.I.bEnableRecyle = false;
        h.World.Destroy(car.GameObject);
        h.Tick(1);

        Assert.True(bar.IsDestroyed);
    }
}
