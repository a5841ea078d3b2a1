/*
 * Checks what each kind of buff does to its carrier: status calls, damage intake, weapon and
 * health changes, and the messages logged for bad parameters. Tests build a BuffRig from the rows
 * they need, add buffs to an enemy, a car or a hit object, and advance time past the duration to
 * see the effect undone. Enemies record the calls they receive in Calls and the damage in Taken.
 */
using Property;
using Velzo.Combat;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

public class BuffKindTests
{
    /// <summary>
    /// Each case holds a buff row, the carrier's weight and the expected calls in order. For stun,
    /// break and cancel the first flag is False at the start and True at the end; a tweenParam1 of
    /// 1 turns the stun's second flag on. HitDown reaches the big enemy but not the middle one.
    /// </summary>
    public static TheoryData<string, MonsterWeightType, string[]> StatusCases => new()
    {
        { Row(1, BuffType.Stun, """{"tweenParam1": 0, "duration": 1}"""), MonsterWeightType.Small, ["stun False False", "stun True False"] },
        { Row(1, BuffType.Stun, """{"tweenParam1": 1, "duration": 1}"""), MonsterWeightType.Small, ["stun False True", "stun True True"] },
        { Row(1, BuffType.StunBreakSkill, """{"tweenParam1": 1, "duration": 1}"""), MonsterWeightType.Small, ["stun False True", "break False True", "stun True True"] },
        { Row(1, BuffType.Freeze, """{"tweenParam1": -1, "duration": 1, "ChangeMatType": 2}"""), MonsterWeightType.Small, ["slow 0 False False", "mat 2 False", "slow 1 False True", "mat 2 True"] },
        { Row(1, BuffType.SlowDown, """{"tweenParam1": 0.8, "duration": 1}"""), MonsterWeightType.Small, ["slow 0.8 True False", "slow 1 True False"] },
        { Row(1, BuffType.CancelTransform, """{"duration": 1}"""), MonsterWeightType.Small, ["cancel False", "cancel True"] },
        { Row(1, BuffType.HitDown, """{"duration": 1}"""), MonsterWeightType.Middle, [] },
        { Row(1, BuffType.HitDown, """{"duration": 1}"""), MonsterWeightType.Big, ["down"] },
        { Row(1, BuffType.Suicide, """{"duration": 1}"""), MonsterWeightType.Small, ["death"] },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void StatusKindsCallTheCarrierAtStartAndEnd(string row, MonsterWeightType weight, string[] calls)
    {
        using var rig = new BuffRig(row);
        var e = rig.Enemy(weight);
        Assert.NotNull(e.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        // Runs past the 1 second duration, so the calls made at the end are recorded too.
        rig.Run(1.5f);
        Assert.Equal(calls, e.Calls);
    }

    [Fact]
    public void ACancelledTransformationOnAnEnemyLogs()
    {
        using var rig = new BuffRig(Row(1, BuffType.CancelTransform));
        rig.Enemy(name: "grunt").buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        Assert.Equal(["取消变形BUFF只能对玩家生效,此处是不是出错了 object:grunt"], rig.Log.Errors);
    }

    [Fact]
    public void HitFlyExSendsAFlyingEnemyByItsParametersAndLogsAShortList()
    {
        using var rig = new BuffRig(Row(1, BuffType.HitFlyEx, """{"tweenParam2": [2, 10, 0.3, 2]}"""), Row(2, BuffType.HitFlyEx, """{"tweenParam2": [3]}"""));
        var e = rig.Enemy();
        e.FlyAllowed = true;
        e.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        e.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Frames(1);
        // The first parameter and the third reach the carrier. The list [3] has no third, so 0.1
        // is used and the error logged, but the enemy still flies.
        Assert.Equal(["fly 2 0.3", "fly 3 0.1"], e.Calls);
        Assert.Equal(["击飞BUFF配置错误 tweenParam2"], rig.Log.Errors);
    }

    [Fact]
    public void InvincibilityHoldsWhileItRuns()
    {
        using var rig = new BuffRig(Row(1, BuffType.Invincible, """{"duration": 1}"""), Row(2, BuffType.Stun, """{"buffIncomeType": 2}"""));
        var e = rig.Enemy();
        e.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        e.OnHit(50f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        // No frame has run since the buff was added, so it protects from the moment it is
        // admitted.
        Assert.Equal(0f, e.Taken);
        Assert.Null(e.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        rig.Run(1.1f);
        e.OnHit(50f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Equal(50f, e.Taken);
        Assert.NotNull(e.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon));
    }

    /// <summary>
    /// Hits of 100 with a Bullet weapon. Buff 1 adds 20 percent: 120. Buffs 2 and 3 both list the
    /// bullet type and multiply: 100 × 1.5 × 1.5 = 225. All three give 225 × 1.2 = 270. Buff 4
    /// lists another type and leaves 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 120f)]
    [InlineData(new[] { 2, 3 }, 225f)]
    [InlineData(new[] { 1, 2, 3 }, 270f)]
    [InlineData(new[] { 4 }, 100f)]
    public void TheDamageIntakeReadsTheDamageAddBuffs(int[] ids, float taken)
    {
        using var rig = new BuffRig(
            Row(1, BuffType.DamageAdd, """{"tweenParam1": 20, "duration": -1}"""),
            Row(2, BuffType.WeaponTypeDamageAdd, """{"tweenParam1": 0.5, "tweenParam2": [1], "duration": -1}"""),
            Row(3, BuffType.WeaponTypeDamageAdd, """{"tweenParam1": 0.5, "tweenParam2": [2, 1], "duration": -1}"""),
            Row(4, BuffType.WeaponTypeDamageAdd, """{"tweenParam1": 0.5, "tweenParam2": [4], "duration": -1}"""));
        var e = rig.Enemy();
        e.buffCtr!.AddBuffs(ids, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Frames(1);
        e.OnHit(100f, eStrikeAttackType.eStrikeAttackType_Npc, 0u, false, WeaponType.Bullet);
        Assert.Equal(taken, e.Taken, 3);
    }

    [Fact]
    public void ADamageAddStacksByItsFormulaAndAnEmptyTypeListLogs()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.DamageAdd, """{"tweenParam1": 20, "MaxBuffAddCount": 3, "BuffAddFunction": "+10"}"""),
            Row(2, BuffType.WeaponTypeDamageAdd, """{"tweenParam1": 0.5}"""));
        var e = rig.Enemy();
        var add = Assert.IsType<DamageAddBuff>(e.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        e.buffCtr.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        // The second application runs "+10" on the current 20, giving 30 on the same buff object.
        Assert.Equal(30f, add.DamageAddValue);
        var typed = Assert.IsType<WeaponTypeDamageAddBuff>(e.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        // An empty type list does not stop the buff from being made; it is logged and matches no
        // type.
        Assert.Empty(typed.types);
        Assert.Equal(["武器类型易伤BUFF配置出错 曲线参数2数据为空!"], rig.Log.Errors);
    }

    [Fact]
    public void FireSpeedStopsAtTheMinimumAndEveryWeaponGetsItsOwnAmountBack()
    {
        using var rig = new BuffRig(Row(1, BuffType.ChangeProperty, """{"tweenParam1": 4, "tweenParam2": [-100, 1, 0, 0, 0], "duration": 1, "TargetType": [0]}"""));
        // The weapon arguments are the base hurt, the fire rate and the lowest fire rate allowed.
        var atMinimum = BuffRigPlayer.Weapon(10f, 2f, 2f);
        var fast = BuffRigPlayer.Weapon(10f, 5f, 2f);
        var car = rig.Car(1000f, atMinimum, fast);
        var buff = Assert.IsType<ChangePropertyBuff>(car.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        rig.Frames(1);
        Assert.Equal(2f, atMinimum.FireRate);
        Assert.Equal(2f, fast.FireRate);
        // Stores the change that really happened to each weapon: 2 was already the minimum, so 0,
        // and 5 fell to 2, so -3. Giving back the full -100 at the end would leave both rates far
        // too high.
        Assert.Equal([0f, -3f], buff.values);
        rig.Run(1.1f);
        Assert.Equal(2f, atMinimum.FireRate);
        Assert.Equal(5f, fast.FireRate);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void AttackShareOfTheCurrentValueIsUndoneAtTheEnd()
    {
        using var rig = new BuffRig(Row(1, BuffType.ChangeProperty, """{"tweenParam1": 2, "tweenParam2": [0.1, 1, 1, 1, 0], "duration": 1, "TargetType": [0]}"""));
        var a = BuffRigPlayer.Weapon(10f, 1f, 0f);
        var b = BuffRigPlayer.Weapon(40f, 1f, 0f);
        var car = rig.Car(1000f, a, b);
        car.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Frames(1);
        // A share of 0.1 is taken from each weapon's own value: 10 gains 1 and 40 gains 4.
        Assert.Equal(11f, a.BaseHurt, 4);
        Assert.Equal(44f, b.BaseHurt, 4);
        rig.Run(1.1f);
        // The end must remove what was added, 1 and 4; taking 10 percent off the raised values
        // would leave 9.9 and 39.6.
        Assert.Equal(10f, a.BaseHurt, 4);
        Assert.Equal(40f, b.BaseHurt, 4);
    }

    [Fact]
    public void HealingTicksAndAReductionFallsBackNeverBelowZero()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.ChangeProperty, """{"tweenParam1": 0, "tweenParam2": [50, 0, 0, 0, 0], "duration": 3.05, "triggerTime": 1, "TargetType": [0]}"""),
            Row(2, BuffType.ChangeProperty, """{"tweenParam1": 6, "tweenParam2": [0.3, 1, 0, 0, 0], "duration": 1, "TargetType": [0]}"""));
        var car = rig.Car(1000f);
        car.CurHP = 500f;
        car.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        car.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Frames(1);
        // The first heal comes on the first update, not after the first trigger time.
        Assert.Equal(550f, car.CurHP);
        Assert.Equal(0.3f, car.ReduceDamageRatio, 4);
        // Lowers the ratio below the 0.3 the buff added, so that taking 0.3 off at the end would
        // give -0.2 without the floor at 0.
        car.ReduceDamageRatio = 0.1f;
        rig.Run(3.2f);
        // Four heals of 50 from 500: one at the start and one each after 1, 2 and 3 seconds. The
        // duration of 3.05 leaves room for the last.
        Assert.Equal(700f, car.CurHP);
        Assert.Equal(0f, car.ReduceDamageRatio);
    }

    [Fact]
    public void APropertyBuffOnAHitObjectChangesNothing()
    {
        using var rig = new BuffRig(Row(1, BuffType.ChangeProperty, """{"tweenParam1": 0, "tweenParam2": [50, 1, 0, 0, 0], "TargetType": [5]}"""));
        var obj = rig.World.CreateObject("barrel");
        var barrel = obj.AddComponent<HitObjectController>();
        // Creates a container only if the component has none yet.
        barrel.buffCtr ??= new BuffController(obj.Transform);
        var buff = barrel.buffCtr.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        // The buff is admitted, so the frames below do run it on a carrier with neither weapons
        // nor player health to change.
        Assert.NotNull(buff);
        rig.Frames(2);
        Assert.Empty(rig.Log.Errors);
    }
}
