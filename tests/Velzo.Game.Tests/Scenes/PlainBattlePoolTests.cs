using Velzo.Combat;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The plain test battle parks what its fight makes: ended projectiles and effects come back for the next use.</summary>
public class PlainBattlePoolTests
{
    [Fact]
    public void AnEndedProjectileAndAReturnedEffectAreTakenAgainForTheNextUse()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var source = h.World.CreateObject("Gun");
        source.Tag = "Player";
        var weapon = source.AddComponent<WeaponController>();
        weapon.LoadWeapon(1101);
        var record = weapon._WeaponProperty!.m_BulletProperty!;

        var first = weapon.GetBulletController(record.bulletModel, record.BulletType)!;
        first.weaponController = weapon;
        first.weapon = weapon._WeaponProperty;
        first.bulletProperty = first.FlightRecord(record);
        first.Shoot(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 30f));
        first.DestroyBullet();
        h.Tick(1 + (int)MathF.Ceiling(first.DelayRecoveryTime / SceneFlowHarness.Step));
        Assert.Same(first, weapon.GetBulletController(record.bulletModel, record.BulletType));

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

        GamePool.I.bEnableRecyle = false;
        h.World.Destroy(car.GameObject);
        h.Tick(1);

        Assert.True(bar.IsDestroyed);
    }
}
