/*
 * Checks how a carrier's buff container admits, repeats, replaces, excludes and ends buffs. Each
 * test builds a BuffRig from table rows, takes an enemy's container, adds buffs by id and advances
 * time with Run in seconds or Frames in single updates. AddBuff returns the new buff, or null when
 * none was made, which covers both a refusal and a repeat that only changed the running buff. The
 * enemy's Calls list records the order in which buffs acted on the carrier.
 */
using Property;
using Velzo.Combat;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

public class BuffContainerTests
{
    /// <summary>
    /// Rows work in groups: 1 and 2 share a type for the cool-down, 6 locks 5, 8 turns into 9 at
    /// its third stack, 12 excludes 10 and 5, and 14 adds 5 when it ends. Changing one row can
    /// therefore affect several tests.
    /// </summary>
    private static readonly string[] Rows =
    [
        Row(1, BuffType.Stun, """{"buffCDTime": 3, "buffIncomeType": 2, "duration": 1}"""),
        Row(2, BuffType.Stun, """{"duration": 1}"""),
        Row(3, BuffType.DamageAdd, """{"tweenParam1": 20}"""),
        Row(4, BuffType.None, """{"buffIncomeType": 1}"""),
        Row(5, BuffType.None),
        Row(6, BuffType.None, """{"LockBuffIDs": [5], "duration": 1}"""),
        Row(7, BuffType.None, """{"IsResetBuff": true, "duration": 4}"""),
        Row(8, BuffType.SlowDown, """{"MaxBuffAddCount": 3, "BuffAddFunction": "*0.5", "tweenParam1": 0.8, "BuffAddMaxChangeBuffID": 9, "duration": 4}"""),
        Row(9, BuffType.Freeze, """{"tweenParam1": -1, "duration": 1}"""),
        Row(10, BuffType.None, """{"duration": 4}"""),
        Row(11, BuffType.Scope, """{"duration": 1}"""),
        Row(12, BuffType.None, """{"ExclusionBuffIDs": [10, 5]}"""),
        Row(13, BuffType.Invincible, """{"duration": 5}"""),
        Row(14, BuffType.None, """{"TriggerEndAddBuffIDs": [5]}"""),
    ];

    public enum Rule
    {
        BumpPush,
        CoolDown,
        Income,
        Lock,
    }

    [Theory]
    [InlineData(Rule.BumpPush)]
    [InlineData(Rule.CoolDown)]
    [InlineData(Rule.Income)]
    [InlineData(Rule.Lock)]
    public void AdmissionRefusesByItsRulesAndAdmitsOnceTheyLift(Rule rule)
    {
        using var rig = new BuffRig(Rows);
        var e = rig.Enemy();
        var buffs = e.buffCtr!;
        switch (rule)
        {
            case Rule.BumpPush:
                e.BumpState = eCarBumpState.eCarBumpState_Push;
                Assert.Null(buffs.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                // Being pushed blocks the stun but not every buff: the damage increase gets in.
                Assert.NotNull(buffs.AddBuff(3, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                e.BumpState = eCarBumpState.eCarBumpState_None;
                // Admitted at once, although row 1 has a cool-down of 3 seconds: the refused
                // attempt did not start it.
                Assert.NotNull(buffs.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                break;
            case Rule.CoolDown:
                Assert.NotNull(buffs.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                rig.Run(1.5f);
                // The cool-down belongs to the buff type, not the id: buff 1 started it and buff
                // 2, also a stun, is refused. The first stun lasted 1 second and is over by now,
                // so it is not a repeat that blocks.
                Assert.Null(buffs.AddBuff(2, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                rig.Run(1.4f);
                Assert.Null(buffs.AddBuff(2, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                // Brings the time from 2.9 to 3.1 seconds, just past the cool-down of 3.
                rig.Run(0.2f);
                Assert.NotNull(buffs.AddBuff(2, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                break;
            case Rule.Income:
                Assert.NotNull(buffs.AddBuff(13, 0f, default, 0f, 0f, ReleaserType.eWeapon));
                Assert.True(e.IsInvulnerable);
                Assert.Null(buffs.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                // Invulnerability refuses by buffIncomeType: row 1 has 2 and is kept out, row 4
                // has 1 and gets in.
                Assert.NotNull(buffs.AddBuff(4, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                rig.Run(5.1f);
                Assert.False(e.IsInvulnerable);
                Assert.NotNull(buffs.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon));
                break;
            case Rule.Lock:
                Assert.NotNull(buffs.AddBuff(6, 0f, default, 0f, 0f, ReleaserType.eWeapon));
                Assert.Null(buffs.AddBuff(5, 0f, default, 0f, 0f, ReleaserType.eWeapon));
                rig.Run(1.1f);
                // The lock lasts as long as buff 6 is in the container, so its removal is checked
                // before buff 5 is tried again.
                Assert.Null(buffs.GetBuffByID(6));
                Assert.NotNull(buffs.AddBuff(5, 0f, default, 0f, 0f, ReleaserType.eWeapon));
                break;
        }
    }

    [Fact]
    public void RepeatsRestartStackReplaceOrAreIgnored()
    {
        using var rig = new BuffRig(Rows);
        var e = rig.Enemy();
        var buffs = e.buffCtr!;

        // Restart: the full duration again.
        var reset = buffs.AddBuff(7, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        rig.Run(1f);
        Assert.InRange(reset.leftTime, 2.9f, 3.05f);
        // Null here does not mean refused: the running buff was restarted and no second one was
        // made.
        Assert.Null(buffs.AddBuff(7, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        Assert.Equal(4f, reset.leftTime);
        Assert.Single(buffs.buffList, b => b.buffId == 7);

        // Ignore: the remaining time stays.
        var plain = buffs.AddBuff(10, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        rig.Run(1f);
        // Taken just before the repeat, with no frame in between, so the two times can be compared
        // exactly.
        float left = plain.leftTime;
        Assert.Null(buffs.AddBuff(10, 0f, default, 0f, 0f, ReleaserType.eWeapon));
        Assert.Equal(left, plain.leftTime);

        // Stack 2, then 3 with the replacement.
        var slow = Assert.IsType<SlowdownBuff>(buffs.AddBuff(8, 7f, new Vector3(1f, 0f, 0f), 20f, 1.5f, ReleaserType.eWeapon));
        rig.Frames(1);
        Assert.Null(buffs.AddBuff(8, 7f, default, 0f, 0f, ReleaserType.eWeapon));
        Assert.Equal(2, slow.m_BuffAddCount);
        // The function "*0.5" works on the current value: 0.8 becomes 0.4 at the second stack and
        // 0.2 at the third, where MaxBuffAddCount is reached.
        Assert.Equal(0.4f, slow.slowDownValue, 4);
        Assert.Null(buffs.AddBuff(8, 7f, default, 0f, 0f, ReleaserType.eWeapon));
        Assert.False(slow.Effective);
        Assert.DoesNotContain(slow, buffs.buffList);
        var freeze = Assert.IsType<FreezeBuff>(buffs.GetBuffByID(9));
        Assert.Equal(7f, freeze.Damage);
        // The repeats passed a crit rate of 0 and a default position, so 20 and the position below
        // can only come from the first application.
        Assert.Equal(20f, freeze.buffCritRate);
        Assert.Equal(new Vector3(1f, 0f, 0f), freeze.InitPos);
        // The slow gives the speed back with 1 before the freeze sets it to 0. In the opposite
        // order the restore would undo the freeze.
        Assert.Equal(new[] { "slow 0.8 True False", "slow 0.4 True False", "slow 0.2 True False", "slow 1 True False", "slow 0 False False" }, e.Calls);
    }

    [Fact]
    public void TwoScopesOfOneIdBothRunAndExclusionTakesBuffsOutAtOnce()
    {
        using var rig = new BuffRig(Rows);
        var buffs = rig.Enemy().buffCtr!;
        // A repeated scope makes a second buff of its own, where a repeat of buff 10 would return
        // null.
        var a = buffs.AddBuff(11, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        var b = buffs.AddBuff(11, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        rig.Frames(2);
        Assert.True(a!.Effective && b!.Effective);

        var ten = buffs.AddBuff(10, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        var five = buffs.AddBuff(5, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        buffs.AddBuff(12, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        // No frame has run since buff 12 was added, so the exclusion took effect inside AddBuff.
        Assert.False(ten.Effective);
        Assert.False(five.Effective);
        Assert.Null(buffs.GetBuffByID(10));
        Assert.Null(buffs.GetBuffByID(5));
    }

    [Fact]
    public void ClearAllBuffEndsEveryBuffWithItsEndsAndKeepsTheCoolDowns()
    {
        using var rig = new BuffRig(Rows);
        var e = rig.Enemy();
        var buffs = e.buffCtr!;
        var stun = buffs.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        var trigger = buffs.AddBuff(14, 0f, default, 0f, 0f, ReleaserType.eWeapon)!;
        int ends = 0;
        // The callbacks count the ends, to tell a buff that was ended properly from one just
        // dropped from the list.
        stun.BuffEndCallBack += () => ends++;
        trigger.BuffEndCallBack += () => ends++;

        buffs.ClearAllBuff();

        Assert.Empty(buffs.buffList);
        Assert.Equal(2, ends);
        Assert.Equal(["stun False False", "stun True False"], e.Calls);

        // The end trigger of 14 admitted 5 into the list being cleared: it was ended too.
        Assert.True(buffs.CheckBuffColdDown(BuffType.Stun));
        // The stun itself is gone, so it is the surviving cool-down that refuses buff 2.
        Assert.Null(buffs.AddBuff(2, 0f, default, 0f, 0f, ReleaserType.eWeapon));
    }

    [Fact]
    public void EndTriggersThatKeepAddingEachOtherAreBoundedAndLogged()
    {
        // Each buff adds the other when it ends, so clearing until the list is empty would go on
        // without end unless the number of rounds is limited.
        using var rig = new BuffRig(
            Row(1, BuffType.None, """{"TriggerEndAddBuffIDs": [2]}"""),
            Row(2, BuffType.None, """{"TriggerEndAddBuffIDs": [1]}"""));
        var buffs = rig.Enemy().buffCtr!;
        buffs.AddBuff(1, 0f, default, 0f, 0f, ReleaserType.eWeapon);
        buffs.ClearAllBuff();
        Assert.Empty(buffs.buffList);
        Assert.Single(rig.Log.Errors, m => m.StartsWith("ClearAllBuff", StringComparison.Ordinal));
    }

    [Fact]
    public void ABuffAdmittedDuringThePassIsUpdatedInThatPassAndAnEmptiedListEndsIt()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.None, """{"hurtValue": 1, "TriggerHurtAddBuffIDs": [2], "hurtTime": 1}"""),
            Row(2, BuffType.None, """{"hurtValue": 1, "duration": 5}"""),
            Row(3, BuffType.None, """{"hurtValue": 2000, "deadEndBuff": true}"""));
        var e = rig.Enemy();
        var buffs = e.buffCtr!;
        buffs.AddBuff(1, 10f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Frames(1);

        // 1 hurt 10 on its first update and admitted 2, which hurt 10 in the same pass.
        Assert.Equal(20f, e.Taken);
        Assert.True(buffs.GetBuffByID(2)!.bInit);

        // A hurt that kills the carrier whose death empties the container ends the pass quietly.
        e.DeathHander = _ => buffs.ClearAllBuff();
        buffs.AddBuff(3, 10f, default, 0f, 0f, ReleaserType.eWeapon);
        rig.Frames(1);
        Assert.False(e.IsAlive);
        Assert.Empty(buffs.buffList);
    }
}
