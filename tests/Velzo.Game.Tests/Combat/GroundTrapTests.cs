/*
 * Checks how ground traps driven by GroundColliderDamage hit, tick, spring, hide and go back to
 * the effect pool. Lay takes a trap from GameEffectPool.I and positions it, then the tests follow
 * one of two paths. Some leave an enemy standing on the trap and let the CombatWorld frame loop
 * find the contact; others put the trap at x = 30 and hand it contacts through SetObjectUpdate or
 * GroundHit. Outcomes are read from the victim's Taken or CurHP, the trap's flags and the pool's
 * ParkedCount.
 */
using Property;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Foundation;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

public class GroundTrapTests
{
    public const string Floor = "Traps/Trap_BurningFloor";
    public const string Spike = "Traps/Trap_Spike";

    /// <summary>
    /// The object comes from the pool, so after a trap has been parked the next call for that name
    /// can hand back the same instance with its earlier life behind it. The reuse tests depend on
    /// this.
    /// </summary>
    private static GroundColliderDamage Lay(CombatWorld c, string name, Vector3 at)
    {
        var obj = GameEffectPool.I.GetEffectObject(name)!;
        Assert.NotNull(obj);
        obj.Transform.Position = at;
        return obj.GetComponent<GroundColliderDamage>()!;
    }

    /// <summary>
    /// Damage adds up as 10 on entry plus four half-second ticks in 2 s, giving 50 and five hurt
    /// numbers. Running at 30 and 60 fps shows that the total follows elapsed time and not the
    /// frame count.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheFloorHitsOnEntryThenEveryHalfSecondAndDropsTheDeadAtTheNextTick(int fps)
    {
        using var c = new CombatWorld(1f / fps);
        var trap = Lay(c, Floor, Vector3.Zero);
        var enemy = c.Enemy(MonsterWeightType.Small, at: new Vector3(0f, 0.5f, 0f));
        c.Frames(1);
        Assert.Equal(10f, enemy.Taken);

        c.Run(2f);
        Assert.Equal(50f, enemy.Taken);
        Assert.True(enemy.Numbers.Count == 5);

        enemy.IsAlive = false;
        // Death alone does not take the enemy off the list. The next tick prunes it and must do so
        // before dealing damage, which is why Taken stays at 50.
        Assert.Single(trap.updateObjects);
        c.Run(0.5f);
        Assert.Empty(trap.updateObjects);
        Assert.Equal(50f, enemy.Taken);
    }

    [Fact]
    public void ATickStartsCountingAfreshWhenItFires()
    {
        // 0.4 s frames against a 0.5 s tick: each tick waits two whole frames, the overshoot is not carried
        // (the entry hit and the first tick share the second frame).
        using var c = new CombatWorld(0.4f);
        Lay(c, Floor, Vector3.Zero);
        var enemy = c.Enemy(MonsterWeightType.Small, at: new Vector3(0f, 0.5f, 0f));
        var taken = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            c.Frames(1);
            taken.Add(enemy.Taken);
        }

        // Carrying the overshoot would show in the third entry: 0.8 s less 0.5 s leaves 0.3 s, and
        // another 0.4 s would fire again and give 30 instead of 20.
        Assert.Equal([0f, 20f, 20f, 30f, 30f, 40f, 40f], taken);
    }

    /// <summary>
    /// With a delay of 0 the trap dies inside the first SetObjectUpdate call, so dead is already 1
    /// and IsTriggering is false. With a delay of 1 it stays in the triggering state until the
    /// delay has run out. The second entry therefore arrives during springing in one case and after
    /// removal in the other, and neither may raise a second death.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ASpikeSpringsOnceIgnoresEntriesWhileSpringingAndRemovesItselfAfterItsDelay(float delay)
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Spike, new Vector3(30f, 0f, 0f));
        trap._MechworksProperty.TriggerHideDelay = delay;
        int dead = 0;
        trap.OnTrapDead = _ => dead++;
        c.Frames(1);
        var first = c.Enemy(MonsterWeightType.Small, name: "first");
        var second = c.Enemy(MonsterWeightType.Small, name: "second");

        trap.SetObjectUpdate(0, first.GetComponent<BoxCollider>()!);
        Assert.Equal(delay > 0f, trap.IsTriggering);
        Assert.Equal(delay > 0f ? 0 : 1, dead);
        Assert.False(trap.TriggerHidens[0].ActiveSelf);
        trap.SetObjectUpdate(0, second.GetComponent<BoxCollider>()!);

        c.Run(delay + 0.1f);
        Assert.Equal(1, dead);
        Assert.True(trap.bRemove);
        Assert.Equal(1, GameEffectPool.I.ParkedCount(Spike));
        // Springing deals no damage through this path, neither to the enemy that set it off nor to
        // the later one.
        Assert.Equal((0f, 0f), (first.Taken, second.Taken));
    }

    [Fact]
    public void AListedEnemyIsSparedButThePlayerHasNoExemption()
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Floor, new Vector3(30f, 0f, 0f));
        // The string is a comma-separated list of ids, and the enemy below is created with the
        // second one.
        trap.UnableAttackIDString = "0,10001";
        c.Frames(1);
        var enemy = c.Enemy(MonsterWeightType.Small, id: 10001);
        var (car, box) = c.Car(1000f);

        trap.SetObjectUpdate(0, enemy.GetComponent<BoxCollider>()!);
        trap.SetObjectUpdate(0, box);

        Assert.Equal(0f, enemy.Taken);
        Assert.Equal(990f, car.CurHP);
        // Exemption suppresses the damage but not the tracking, so the spared enemy is listed
        // beside the car.
        Assert.Equal(2, trap.updateObjects.Count);
    }

    /// <summary>
    /// Player-based sources multiply base, health and factor: 0.1 × 500 × 2 = 100 for current
    /// health and 0.1 × 1000 × 1 = 100 for maximum health. An undefined type yields 999999 whatever
    /// the base damage, here 3, and logs an error.
    /// </summary>
    [Theory]
    [InlineData(MechworkDamageType.PlayerCurHp, 0.1f, 2f, 100f)]
    [InlineData(MechworkDamageType.PlayerMaxHp, 0.1f, 1f, 100f)]
    [InlineData(MechworkDamageType.Owner, 1f, 1f, 10f)]
    [InlineData((MechworkDamageType)42, 3f, 1f, 999999f)]
    public void TheDamageSourceScalesTheBaseDamage(MechworkDamageType type, float baseDamage, float factor, float expected)
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Floor, new Vector3(30f, 0f, 0f));
        c.Frames(1);
        var (car, _) = c.Car(1000f);
        // Current health is set to half the maximum so that the two player sources give different
        // products and cannot be mistaken for each other.
        car.CarProperty_!.CurHP = 500f;
        trap._MechworksProperty.damageType = type;
        trap._MechworksProperty.DamageFactor = factor;
        trap.BaseDamage = baseDamage;
        // Health of 1e7 keeps the enemy well above the 999999 hit.
        var enemy = c.Enemy(MonsterWeightType.Small, hp: 1e7f);

        trap.GroundHit(enemy);

        Assert.Equal(expected, enemy.Taken, 3);
        Assert.Equal((int)type == 42 ? ["不可知的陷阱伤害来源类型，返回一个超大值方便策划查找!"] : [], c.Log.Errors.ToArray());
    }

    /// <summary>
    /// A rate of 0.5 becomes 50 percent, so a draw of 0.4 is a crit and 0.6 is not. SkillCritDamage
    /// of 1 adds the full base again, turning 10 into 20.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void TheSkillCritRateIsAFractionTurnedIntoAPercent(float draw, bool crit)
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Floor, new Vector3(30f, 0f, 0f));
        c.Frames(1);
        var (car, _) = c.Car();
        car.CarProperty_!.SkillCritRate = 0.5f;
        car.CarProperty_.SkillCritDamage = 1f;
        trap._MechworksProperty.m_TableMechworksCfg!.IsAllowCrit = true;
        // Scripting the gameplay stream fixes the crit draw; without it the outcome would change
        // with the seed.
        RandomStreams.Of(c.World).UseGameplay(new ScriptedRandom(draw));
        var enemy = c.Enemy(MonsterWeightType.Small);

        Assert.Equal(50f, trap.GetCritRate(false));
        trap.GroundHit(enemy);

        Assert.Equal(crit ? 20f : 10f, enemy.Taken);
        Assert.Equal(crit ? eHurtNumType.eHurtNumType_Crit : eHurtNumType.eHurtNumType_Normal, Assert.Single(enemy.Numbers).Kind);
    }

    [Fact]
    public void AnAutoHidingTrapGoesBackOnceRaisesItsDeathOnceAndHitsAgainAfterReuse()
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Floor, Vector3.Zero);
        int dead = 0;
        trap.OnTrapDead = _ => dead++;
        var enemy = c.Enemy(MonsterWeightType.Small, at: new Vector3(0f, 0.5f, 0f));
        c.Run(5.1f);

        Assert.Equal(1, dead);
        Assert.True(trap.bRemove);
        Assert.Equal(1, GameEffectPool.I.ParkedCount(Floor));
        float before = enemy.Taken;
        // The enemy still stands on the spot, so an unchanged total proves that a parked trap has
        // stopped ticking.
        c.Run(1f);
        Assert.Equal(before, enemy.Taken);
        Assert.Equal(1, dead);

        var again = Lay(c, Floor, Vector3.Zero);
        Assert.Same(trap, again);
        c.Frames(2);
        // One entry hit of 10 means the tracking list was emptied on return: the enemy never
        // moved, yet it counts as entering again.
        Assert.Equal(before + 10f, enemy.Taken);
    }

    /// <summary>
    /// A delay left running from the first use would remove the reissued trap, raising dead to 2
    /// and the parked count to 1. The total of 2 s after springing leaves time for that to show.
    /// </summary>
    [Fact]
    public void ATrapReissuedBeforeItsOldDelayIsNotRemovedByIt()
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Spike, new Vector3(30f, 0f, 0f));
        int dead = 0;
        trap.OnTrapDead = _ => dead++;
        c.Frames(1);
        trap.SetObjectUpdate(0, c.Enemy(MonsterWeightType.Small).GetComponent<BoxCollider>()!);
        Assert.True(trap.IsTriggering);

        c.Run(0.5f);
        trap.RemoveTrap();
        Assert.Equal(1, dead);
        Assert.False(trap.IsTriggering);
        Assert.Same(trap, Lay(c, Spike, new Vector3(30f, 0f, 0f)));

        c.Run(1.5f);
        Assert.False(trap.bRemove);
        Assert.Equal(1, dead);
        Assert.Equal(0, GameEffectPool.I.ParkedCount(Spike));
    }

    /// <summary>
    /// The recovery check comes before the hit: the enemy takes nothing and the trap is parked
    /// within the call, with no frame run in between.
    /// </summary>
    [Fact]
    public void ARecoveryLayerContactRemovesTheTrapEvenOnAHitLayer()
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Floor, new Vector3(30f, 0f, 0f));
        trap.RecoveryLayer = Layers.GetMask("Enemy");
        c.Frames(1);
        var enemy = c.Enemy(MonsterWeightType.Small);

        trap.SetObjectUpdate(0, enemy.GetComponent<BoxCollider>()!);

        Assert.Equal(0f, enemy.Taken);
        Assert.True(trap.bRemove);
        Assert.Equal(1, GameEffectPool.I.ParkedCount(Floor));
    }

    [Fact]
    public void ATrapWithoutARowLogsOnEntryAndDoesNothing()
    {
        using var c = new CombatWorld();
        // Built by hand and not taken from the pool, under a name that has no trap row. The
        // missing row is reported on contact and must not throw.
        var obj = Colliders.Box(c.World, "norow", "Default", new Vector3(30f, 0f, 0f), 2f, trigger: true);
        var trap = obj.AddComponent<GroundColliderDamage>();
        c.Frames(1);
        var enemy = c.Enemy(MonsterWeightType.Small);
        trap.SetObjectUpdate(0, enemy.GetComponent<BoxCollider>()!);
        Assert.Equal(0f, enemy.Taken);
        Assert.Contains(c.Log.Errors, e => e.StartsWith("陷阱表没有配置 name:norow", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTrapShowsItsInitialThenIdleThenTriggeredEffect()
    {
        using var c = new CombatWorld();
        var trap = Lay(c, Floor, new Vector3(30f, 0f, 0f));
        // Evaluated afresh at each call. Joining the names also catches overlaps, since two
        // effects active together would give a string with a comma and fail the comparison.
        string Shown() => string.Join(",", trap.Effects.Where(e => e.ActiveSelf).Select(e => e.Name));
        Assert.Equal("Fire_Start", Shown());
        c.Run(0.6f);
        Assert.Equal("Fire_Idle", Shown());
        trap.GroundHit(c.Enemy(MonsterWeightType.Small));
        Assert.Equal("Fire_Burst", Shown());
        c.Run(0.6f);
        Assert.Equal("Fire_Idle", Shown());
    }
}
