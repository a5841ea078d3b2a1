/*
 * Exercises a buff from creation to end: which rows yield one, how its time, hurts, crits,
 * stacking and triggers run, and when it leaves its carrier. Each test builds a BuffRig from
 * in-memory rows, adds buffs through an enemy's controller or straight from BuffMgr, steps frames
 * and then reads the damage taken, the buff list, the recorded calls or the log. The rig has to
 * exist first, since it makes the world and table that BuffMgr.I works on.
 */
using Property;
using Velzo.Combat;
using Velzo.Engine.Core;
using Velzo.Game.Tests.Foundation;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

public class BuffLifeCycleTests
{
    [Fact]
    public void ARowWithoutTargetsMakesNoBuffAnywhere()
    {
        // The given TargetType replaces the row's default [1, 2, 3], so row 1 has no target class
        // and row 2 accepts just class 3.
        using var rig = new BuffRig(Row(1, BuffType.Stun, """{"TargetType": []}"""), Row(2, BuffType.Stun, """{"TargetType": [3]}"""));
        var e = rig.Enemy(MonsterWeightType.Small);
        Assert.Null(e.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        Assert.Null(BuffMgr.I.CreatBuff(1, default, null, true));
        Assert.Empty(BuffMgr.I.RunningBuffs);

        // A class the carrier is not of: no buff; carrier-less, the class does not matter.
        Assert.Null(e.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        Assert.NotNull(BuffMgr.I.CreatBuff(2, default, null, true));
    }

    [Fact]
    public void ALoopingBuffRunsUntilItsCarrierDiesWhenTheRowSaysSo()
    {
        // A duration of -1 has no time limit. Row 2 leaves deadEndBuff out, which is the one
        // difference that keeps it on a dead carrier.
        using var rig = new BuffRig(Row(1, BuffType.None, """{"duration": -1, "deadEndBuff": true}"""), Row(2, BuffType.None, """{"duration": -1}"""));
        var e = rig.Enemy();
        var ends = e.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        var stays = e.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        rig.Run(30f);
        Assert.True(ends.Effective);
        e.IsAlive = false;
        // Death is noticed in the buff's update, so a frame has to pass after IsAlive changes.
        rig.Frames(1);
        Assert.False(ends.Effective);
        Assert.True(stays.Effective);
        Assert.Equal([stays], e.buffCtr.buffList);
    }

    /// <summary>
    /// Damage 10 times hurtValue 0.5 makes each hurt 5. With duration 1.05 and hurtTime 0.5, hurts
    /// fall in the first update, at 0.5 s and at 1 s, so 3 × 5 = 15. The buff is gone after 1 + 64
    /// = 65 frames, about 1.083 s. A hurtTime of 0 gives one hurt however long the buff lasts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1, 1)]
    [InlineData(0.5f, 0f, 1, 40)]
    [InlineData(1.05f, 0.5f, 3, 64)]
    public void FirstUpdateTicksAndHurtsOnceThenThePeriodsCount(float duration, float hurtTime, int hurts, int frames)
    {
        // Invariant formatting keeps the decimal point a point, which the JSON needs under any
        // system culture.
        using var rig = new BuffRig(Row(1, BuffType.None, FormattableString.Invariant($$"""{"duration": {{duration}}, "hurtTime": {{hurtTime}}, "hurtValue": 0.5}""")));
        var e = rig.Enemy();
        var buff = e.buffCtr!.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon)!;
        rig.Frames(1);
        Assert.Equal(5f, e.Taken);
        rig.Frames(frames);
        Assert.Equal(hurts * 5f, e.Taken);
        Assert.False(buff.Effective);
        Assert.Empty(e.buffCtr.buffList);
    }

    [Fact]
    public void ADurationOfZeroTicksHurtsOnceAndEndsInOneUpdate()
    {
        // Even with no time to run, the buff gets its first update, so it deals 10 × 1 before it
        // ends.
        using var rig = new BuffRig(Row(1, BuffType.None, """{"duration": 0, "hurtValue": 1}"""));
        var e = rig.Enemy();
        var buff = e.buffCtr!.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon)!;
        rig.Frames(1);
        Assert.Equal(10f, e.Taken);
        Assert.False(buff.Effective);
        Assert.Empty(e.buffCtr.buffList);
    }

    [Fact]
    public void AFailedRateRollDropsTheRestOfTheTriggerList()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.None, """{"TriggerStartAddBuffIDs": [2, 3, 4]}"""),
            Row(2, BuffType.None),
            Row(3, BuffType.None, """{"rate": 0.5}"""),
            Row(4, BuffType.None));
        // The draw is scripted before AddBuff because the start triggers roll inside that call; no
        // frame is run here.
        RandomStreams.Of(rig.World).UseGameplay(new ScriptedRandom(0.9f));
        var buffs = rig.Enemy().buffCtr!;
        buffs.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        // Row 3 fails since 0.9 is above its rate of 0.5, and row 4 is then not tried although its
        // own rate is 1. Buff 2 stands before buff 1, so a start trigger's buff enters the list
        // ahead of the buff that caused it.
        Assert.Equal([2, 1], buffs.buffList.Select(b => b.buffId));
    }

    /// <summary>
    /// The rate is a percentage and the draw a fraction: at rate 50 a draw of 0.5 still crits and
    /// 0.51 does not. A zero rate or a zero crit hurt rules a crit out even on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 2f, 0.5f, true)]
    [InlineData(50f, 2f, 0.51f, false)]
    [InlineData(0f, 2f, 0f, false)]
    [InlineData(50f, 0f, 0f, false)]
    public void AHurtIsCriticalWhenTheDrawIsWithinTheCritRate(float rate, float hurt, float draw, bool crit)
    {
        using var rig = new BuffRig(Row(1, BuffType.None, """{"hurtValue": 1, "TriggerCritAddBuffIDs": [2]}"""), Row(2, BuffType.None));
        RandomStreams.Of(rig.World).UseGameplay(new ScriptedRandom(draw));
        var e = rig.Enemy();
        e.buffCtr!.AddBuff(1, 10f, default, rate, hurt, ReleaserType.eWeapon);
        rig.Frames(1);
        // A crit adds to the plain hurt instead of replacing it: 10 + 2 × 10 = 30.
        Assert.Equal(crit ? 10f + (hurt * 10f) : 10f, e.Taken);
        Assert.Equal(crit, e.buffCtr.GetBuffByID(2) != null);
    }

    /// <summary>
    /// The base value is 10. At a count of 2 the operand is applied once, so "+2" gives 12 and "/4"
    /// gives 2.5. An empty formula gives 0 silently, while a count below 2 or an unknown operator
    /// gives 0 and logs an error.
    /// </summary>
    [Theory]
    [InlineData("*1.5", 2, 15f, null)]
    [InlineData("+2", 2, 12f, null)]
    [InlineData("-2", 2, 8f, null)]
    [InlineData("/4", 2, 2.5f, null)]
    [InlineData("", 2, 0f, null)]
    [InlineData("*1.5", 1, 0f, "计算Buff叠加公式时，Buff叠加数量不能小于2")]
    [InlineData("%3", 2, 0f, "Buff叠加公式提取错误，buffID：1 function:%3")]
    public void TheStackingFormula(string function, int count, float expected, string? error)
    {
        using var rig = new BuffRig(Row(1, BuffType.None, "{\"BuffAddFunction\": \"" + function + "\", \"MaxBuffAddCount\": 3}"));
        var buff = BuffMgr.I.CreatBuff(1, default, null, false)!;
        // The count is set by hand so that the formula is tested without adding the buff
        // repeatedly.
        buff.m_BuffAddCount = count;
        Assert.Equal(expected, buff.CalculationBuffAddValue(10f), 4);
        if (error == null)
        {
            Assert.Empty(rig.Log.Errors);
        }
        else
        {
            Assert.Equal([error], rig.Log.Errors);
        }
    }

    [Fact]
    public void StartAndEndCallTheCarriersMaterialAndAnimationOnce()
    {
        // "In,Out" is split at the comma into a start trigger and an end trigger. Row 2 names a
        // single trigger without a comma, and the expected calls hold nothing from it.
        using var rig = new BuffRig(Row(1, BuffType.None, """{"ChangeMatType": 3, "AnimatorTriggerName": "In,Out", "duration": 0.5}"""), Row(2, BuffType.None, """{"AnimatorTriggerName": "In"}"""));
        var e = rig.Enemy();
        e.buffCtr!.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        e.buffCtr.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Run(3f);
        Assert.Equal(["mat 3 False", "anim In", "anim Out", "mat 3 True"], e.Calls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void SortRandomDrawsBelowEachIndex(int count)
    {
        using var rig = new BuffRig();
        var list = Enumerable.Range(0, count).ToList();
        BuffMgr.SortRandom(list);
        // Sorting the result back shows that the shuffle lost and repeated no element.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
        for (int i = 0; i < count && count > 1; i++)
        {
            // With two elements, index 1 can draw just index 0, so the pair must swap whatever the
            // seed.
            if (count == 2)
            {
                Assert.NotEqual(i, list[i]);
            }
        }
    }

    [Fact]
    public void TheManagerUpdatesBuffsAddedDuringItsPassInThatPass()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.None, """{"duration": 0, "TriggerEndAddBuffIDs": [2]}"""),
            Row(2, BuffType.None, """{"duration": 1}"""));
        var first = BuffMgr.I.CreatBuff(1, default, null, true)!;
        // One direct pass, without a world frame, so that anything buff 2 has gone through
        // happened in the pass that added it.
        BuffMgr.I.UpdateBuffs(BuffRig.Step);
        Assert.False(first.Effective);
        var second = Assert.Single(BuffMgr.I.RunningBuffs);
        Assert.Equal(2, second.buffId);
        Assert.True(second.bInit);
    }

    [Fact]
    public void LevelUpNamesTheNextRowAndIsZeroWithoutARow()
    {
        using var rig = new BuffRig(Row(1, BuffType.Flame, """{"BuffNextID": 2}"""));
        Assert.Equal(2, BuffMgr.I.BuffLevelUP(1));
        Assert.Equal(0, BuffMgr.I.BuffLevelUP(9));
        // The successful step is itself written to the error log, and the missing row 9 adds no
        // entry.
        Assert.Equal(["buff升级 原ID：1 下一级ID：2"], rig.Log.Errors);
    }

    [Fact]
    public void EveryKindHasItsClass()
    {
        // Ids are the enum value plus one; the lookup in the loop has to use the same offset.
        var rows = Enum.GetValues<BuffType>().Select(t => Row((uint)t + 1, t)).ToArray();
        using var rig = new BuffRig(rows);
        foreach (var t in Enum.GetValues<BuffType>())
        {
            var buff = BuffMgr.I.CreatBuff((int)t + 1, default, null, false);
            Assert.NotNull(buff);
            Assert.Equal(t, buff!.buffType);
            Assert.Equal(t == BuffType.None, buff.GetType() == typeof(BaseBuff));
            // The class name must begin with the enum name, ignoring case, as Scope does with
            // ScopeBuff. A new BuffType without a matching class fails here.
            Assert.StartsWith(t == BuffType.None ? "Base" : t.ToString(), buff.GetType().Name, StringComparison.OrdinalIgnoreCase);
        }
    }
}
