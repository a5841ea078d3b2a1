/*
 * Tests the buffs that act on an area. Each test gives BuffRig its own buff rows, places enemies
 * or a vehicle at chosen distances, releases a buff at a point and steps the buff manager, then
 * reads damage, positions, buffs or recorded calls. Release only starts the buff: its effect is
 * read after ManagerFrames, which leaves room to change the returned buff in between.
 */
using Property;
using Velzo.Combat;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

public class AreaBuffTests
{
    [Theory]
    [InlineData(1, 30f)]
    [InlineData(2, 10f)]
    public void AScopeMultipliesItsDamageWhenItReachesFewEnough(int enemies, float each)
    {
        using var rig = new BuffRig(Row(1, BuffType.Scope, """{"range": 4, "hurtValue": 1, "duration": 0.5}"""));
        var list = Enumerable.Range(0, enemies).Select(i => rig.Enemy(at: new Vector3(i, 0f, 0f))).ToList();
        rig.Frames(1);
        var scope = Assert.IsType<ScopeBuff>(rig.Release(1, Vector3.Zero));
        // The bonus is set after the release but before the manager steps, so it is there when
        // damage is dealt. A hurtValue of 1 deals 10 here; one enemy meets NeedCount 1 and takes
        // 10 × 3 = 30, while two exceed it and take 10 each.
        scope.DamageAddInfo = new ScopeBuffDamageAddInfo { NeedCount = 1, DamageRate = 3f };
        rig.ManagerFrames(40);
        Assert.All(list, e => Assert.Equal(each, e.Taken));
        Assert.Empty(BuffMgr.I.RunningBuffs);
    }

    [Fact]
    public void TheVehicleWithThreeHitBoxesIsHitOnce()
    {
        using var rig = new BuffRig(Row(1, BuffType.Scope, """{"range": 4, "hurtValue": 1, "TargetType": [0, 1]}"""));
        var car = rig.Car(1000f);
        rig.Frames(1);
        rig.Release(1, Vector3.Zero);
        rig.ManagerFrames(3);
        // One hit takes 10 from 1000. A hit for each of the three boxes would leave 970.
        Assert.Equal(990f, car.CurHP);
    }

    [Fact]
    public void ARepelPushesAlongTheShotOrAwayFromItsCentre()
    {
        using var rig = new BuffRig(Row(1, BuffType.Repel, """{"range": 5, "tweenParam2": [3, 2, 1], "duration": 0}"""));
        var small = rig.Enemy(MonsterWeightType.Small, at: new Vector3(2f, 0f, 0f));
        var big = rig.Enemy(MonsterWeightType.Big, at: new Vector3(0f, 0f, 20f));
        rig.Frames(1);
        // The small enemy is 2 from this centre and is pushed 3 further out along X, from 2 to 5.
        // The big one is 20 away, outside the range of 5.
        rig.Release(1, Vector3.Zero);
        // The big enemy is 2 from this centre along Z, yet it moves 1 along X because a shot
        // direction is given and replaces the direction from the centre. The small one is now out
        // of range.
        rig.Release(1, new Vector3(0f, 0f, 18f), shot: new Vector3(1f, 0f, 0f));
        rig.ManagerFrames(1);
        Assert.Equal(new Vector3(5f, 0f, 0f), small.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 20f), big.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GravityHurtsOnItsTickAndPullsOnlyWhenActive(bool active)
    {
        using var rig = new BuffRig(Row(1, BuffType.Gravity, "{\"range\": 6, \"tweenParam2\": [1, 0.5, 0], \"hurtValue\": 1, \"hurtTime\": 0.5, \"triggerTime\": 0.5, \"duration\": 1, \"IsActive\": " + (active ? "true" : "false") + "}"));
        var e = rig.Enemy(at: new Vector3(4f, 0f, 0f));
        rig.Frames(1);
        rig.Release(1, Vector3.Zero);
        rig.ManagerFrames(1);
        // An active field pulls the enemy 1 unit toward the centre, from 4 to 3; an inactive one
        // leaves it in place but hurts it all the same.
        Assert.Equal(active ? 3f : 4f, e.Transform.Position.X, 3);
        Assert.Equal(10f, e.Taken);
        rig.ManagerFrames(40);
        // The first 10 came on the first manager frame. With a hurtTime of 0.5 and a duration of
        // 1, only one more hit follows before the field ends.
        Assert.Equal(20f, e.Taken);
    }

    [Fact]
    public void AHandOutReachesTwoOfFiveEnemiesPickedAtRandom()
    {
        using var rig = new BuffRig(Row(1, BuffType.RangeAddOtherBuff, """{"range": 10, "tweenParam1": 2, "tweenParam2": [2], "duration": 0}"""), Row(2, BuffType.Stun));
        // The enemies stand at 0, 1.5, 3, 4.5 and 6, all inside the range of 10, so distance does
        // not decide who is picked.
        var list = Enumerable.Range(0, 5).Select(i => rig.Enemy(at: new Vector3(i * 1.5f, 0f, 0f), name: "e" + i)).ToList();
        rig.Frames(1);
        var picks = new HashSet<string>();
        for (int round = 0; round < 6; round++)
        {
            // Stuns from the round before are cleared, otherwise the count of two would mix the
            // rounds.
            list.ForEach(e => e.buffCtr!.ClearAllBuff());
            rig.Release(1, Vector3.Zero);
            rig.ManagerFrames(1);
            var got = list.Where(e => e.HasBuff(BuffType.Stun)).ToList();
            Assert.Equal(2, got.Count);
            got.ForEach(e => picks.Add(e.GameObject.Name));
        }

        // A fixed choice would give exactly two names over the six rounds. With even random picks,
        // the same pair comes up six times in a row about once in 100000 runs.
        Assert.True(picks.Count > 2);
    }

    [Fact]
    public void ALaunchSparesHeavyAndFlyingEnemies()
    {
        using var rig = new BuffRig(Row(1, BuffType.HitFly, """{"range": 0, "tweenParam2": [2, 10, 0.5, 2], "duration": 0}"""));
        var small = rig.Enemy(MonsterWeightType.Small, at: new Vector3(1f, 0f, 0f));
        var big = rig.Enemy(MonsterWeightType.Big, at: new Vector3(-1f, 0f, 0f));
        var flying = rig.Enemy(MonsterWeightType.Middle, at: new Vector3(0f, 0f, 1f));
        flying.BumpState = eCarBumpState.eCarBumpState_HitFly;
        rig.Frames(1);
        var launch = rig.Release(1, Vector3.Zero);
        // The row's range is 0, so the reach is set on the released buff before its first step.
        // All three enemies are 1 away, so only weight and state can spare them.
        launch.range = 5f;
        rig.ManagerFrames(1);
        Assert.Equal(["fly 2 0.5"], small.Calls);
        Assert.Equal(eCarBumpState.eCarBumpState_HitFly, small.BumpState);
        Assert.Empty(big.Calls);
        Assert.Empty(flying.Calls);
    }
}
