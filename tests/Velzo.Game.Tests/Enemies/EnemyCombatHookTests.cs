/*
 * Checks how a spawned enemy answers direct calls from the combat side, without simulating a
 * fight. A test opens a SpawnerRig, takes one living enemy from Spawn, sets its HP, camp or
 * rebirth flag by hand and reads back the result of a call. Car adds the main player's vehicle
 * where the bonus damage depends on its record. The expected figures belong to the npc id asked
 * for, such as 500 HP and 50 armour for npc 2.
 */
using Property;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The enemy's steps in the damage intake: armour, the vehicle's health-share bonuses, heals and its kind.</summary>
public class EnemyCombatHookTests
{
    /// <summary>
    /// Runs Init and one frame before reading the enemy; Single throws unless exactly one is alive.
    /// </summary>
    private static EnemyController Spawn(SpawnerRig rig, int npc)
    {
        var s = rig.Spawner(npc, first: 1, condition: 0, count: 0, total: 1, name: "s" + npc);
        s.Init();
        rig.Frame();
        return SpawnerRig.Living(s).Single();
    }

    private static Velzo.Player.NewCarController Car(SpawnerRig rig, CarProperty record)
    {
        var car = rig.World.CreateObject("Car").AddComponent<Velzo.Player.NewCarController>();
        car.CarProperty_ = record;
        car.CurCamp = Camp.Player;
        // The enemy is handed no reference to the car, so the bonus finds the record through the
        // main player set here.
        SceneMgr.I.MainPlayer!.CarController = car;
        return car;
    }

    [Theory]
    [InlineData(30f, 20f, 500f)]   // swallowed whole: no HP lost
    [InlineData(80f, -30f, 470f)]  // broken: the record keeps the overflow, the rest goes to HP
    public void ArmourTakesTheHitFirst(float hit, float armourLeft, float hpLeft)
    {
        using var rig = new SpawnerRig();
        var e = Spawn(rig, 2);
        Assert.Equal((500f, 50f), (e.CurHP, e.CurArmor));
        // From 50 armour a hit of 30 leaves 20; a hit of 80 leaves 50 - 80 = -30, and those 30
        // come off the 500 HP.
        e.OnHit(hit, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0);
        Assert.Equal(armourLeft, e.EnemyProperty_!.CurArmor);
        Assert.Equal(hpLeft, e.CurHP);
    }

    [Theory]
    [InlineData(0.8f, 0.5f, 0f, 0f, 1.00f, 50f)]   // full health: +50 %
    [InlineData(0.8f, 0.5f, 0f, 0f, 0.79f, 0f)]    // just below the high limit
    [InlineData(0.2f, 0.5f, 0.3f, 0.25f, 0.25f, 75f)] // both ranges overlap at 25 %
    public void TheVehiclesHealthShareBonusesAddUp(float high, float highAdd, float low, float lowAdd, float share, float extra)
    {
        using var rig = new SpawnerRig();
        var e = Spawn(rig, 1);
        Car(rig, new CarProperty { HighHpLimit = high, HighHpAddDamage = highAdd, LowHpLimit = low, LowHpAddDamage = lowAdd });
        e.CurHP = e.MaxHP * share;
        // At 25 % the high range (from 20 %) gives 0.5 and the low one (up to 30 %) 0.25, so 100
        // damage gains 75.
        Assert.Equal(extra, e.AddHpLimitAddDamage(100f), 3);

        // One on the vehicle's side never gets them.
        e.CurCamp = Camp.Player;
        Assert.Equal(0f, e.AddHpLimitAddDamage(100f));
    }

    [Fact]
    public void AHealPickUpFillsUpToTheMaximum()
    {
        using var rig = new SpawnerRig();
        var e = Spawn(rig, 1);
        e.CurHP = 80f;
        // The 0.5 is a share, which would lift 80 HP past 100, so the maximum caps it; type 6
        // leaves the HP alone.
        e.RecivePickUP(2, 0.5f, null);
        Assert.Equal(100f, e.CurHP);
        e.CurHP = 80f;
        e.RecivePickUP(6, 0.5f, null);
        Assert.Equal(80f, e.CurHP);
    }

    [Theory]
    [InlineData(1, eControllerType.eControllerType_GroupEnemy)]
    [InlineData(3, eControllerType.eControllerType_BigEnemy)]
    public void TheControllerKindFollowsTheWeight(int npc, eControllerType kind)
    {
        using var rig = new SpawnerRig();
        Assert.Equal(kind, Spawn(rig, npc).GetControllerType());
    }

    [Fact]
    public void ADeadOrRebornEnemyIsNoTarget()
    {
        using var rig = new SpawnerRig();
        var e = Spawn(rig, 1);
        Assert.True(e.AllowToAttack());
        e.IsRebrith = true;
        Assert.False(e.AllowToAttack());
        e.IsRebrith = false;
        e.Death();
        Assert.False(e.AllowToAttack());
    }
}
