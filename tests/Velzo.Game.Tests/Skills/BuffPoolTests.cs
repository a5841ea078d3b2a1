/*
 * Checks that BuffMgr updates its buffs with the world's frames, and that ended area buffs go back
 * to a pool and come out reset. Tests release carrier-less buffs through the rig, run frames until
 * they end, and then compare instances, pool counts and damage. The last test repeats this in
 * volleys and requires that no buff is built and no memory allocated once the pool is warm.
 */
using Velzo.Combat;
using Velzo.Skills;
using static Velzo.Game.Tests.Skills.BuffRig;

namespace Velzo.Game.Tests.Skills;

/// <summary>
/// xUnit runs the tests of one collection one after another. The allocation check also counts job
/// worker threads, so work running beside it could spoil the result.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class BuffPoolTests
{
    [Fact]
    public void TheManagerIsAWorldComponentThatUpdatesItsBuffsEachFrame()
    {
        using var rig = new BuffRig(Row(1, BuffType.Scope, """{"range": 4, "hurtValue": 1, "duration": 0.5}"""));
        var e = rig.Enemy();
        rig.Frames(1);
        rig.Release(1, Vector3.Zero);
        rig.Frames(2);
        Assert.Equal(10f, e.Taken);
        Assert.Same(BuffMgr.I, rig.World.FindObjectOfType<BuffMgr>());
        rig.Run(1f);
        Assert.Empty(BuffMgr.I.RunningBuffs);
    }

    [Fact]
    public void AnEndedAreaBuffComesBackFromThePoolAsNewForTheNextRelease()
    {
        // The enemies stand at 0.5 and 3 units: range 4 reaches both, range 1 just the near one.
        using var rig = new BuffRig(
            Row(1, BuffType.Scope, """{"range": 4, "hurtValue": 1, "duration": 0.2}"""),
            Row(2, BuffType.Scope, """{"range": 1, "hurtValue": 2, "duration": 0.2}"""));
        var near = rig.Enemy(at: new Vector3(0.5f, 0f, 0f));
        var far = rig.Enemy(at: new Vector3(3f, 0f, 0f));
        rig.Frames(1);
        var first = (ScopeBuff)rig.Release(1, Vector3.Zero);
        // State set from outside on this instance, which must not survive into its next use.
        first.DamageAddInfo = new ScopeBuffDamageAddInfo { NeedCount = 5, DamageRate = 3f };
        rig.Run(0.5f);
        Assert.Equal(1, BuffMgr.I.PooledCount);

        var second = (ScopeBuff)rig.Release(2, Vector3.Zero, damage: 10f);
        Assert.Same(first, second);
        Assert.Null(second.DamageAddInfo);
        Assert.False(second.hit);
        Assert.Equal(2, second.buffId);
        rig.Run(0.5f);
        // The first release deals 10 × 1 × 3 = 30 to both. The second deals 10 × 2 = 20 to the
        // near one; a leftover rate of 3 would make that 60.
        Assert.Equal(30f + 20f, near.Taken);
        Assert.Equal(30f, far.Taken);
    }

    [Fact]
    public void ABuffSomeoneElseHoldsIsNeverPooled()
    {
        using var rig = new BuffRig(Row(1, BuffType.Scope, """{"range": 4, "hurtValue": 1, "duration": 0.2}"""));
        rig.Frames(1);
        var held = rig.Release(1, Vector3.Zero);
        // Whoever keeps a reference clears this flag; otherwise the instance could be handed out
        // again as another buff.
        held.Recyclable = false;
        rig.Run(0.5f);
        Assert.Equal(0, BuffMgr.I.PooledCount);
        Assert.NotSame(held, rig.Release(1, Vector3.Zero));
    }

    [Fact]
    public void SteadyAreaHitsAllocateNothing()
    {
        using var rig = new BuffRig(
            Row(1, BuffType.Scope, """{"range": 4, "hurtValue": 1, "duration": 0.1}"""),
            Row(2, BuffType.Repel, """{"range": 4, "tweenParam2": [0, 0, 0], "duration": 0}"""));
        // Integer division lays the six out in a 3 by 2 grid, all within range 4. The large hp
        // keeps them alive through 260 rounds.
        var enemies = Enumerable.Range(0, 6).Select(i => rig.Enemy(hp: 1e6f, at: new Vector3(i % 3, 0f, i / 3))).ToList();
        rig.Frames(1);
        void Volley(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                rig.Release(1, Vector3.Zero);
                rig.Release(2, Vector3.Zero);
                // Four frames are about 0.067 s, less than the 0.1 s duration, so area buffs of
                // successive rounds overlap and the pool must hold more than one.
                rig.Frames(4);
            }
        }

        AssertWarmVolleysBuildAndAllocateNothing(Volley);
        // Guards against an empty success: without hits, zero allocation would prove nothing.
        Assert.True(enemies.All(e => e.Taken > 1000f), string.Join(",", enemies.Select(e => e.Taken)));
    }

    /// <summary>After 60 warm-up rounds, 200 more build no buff and allocate nothing, on this thread or on the job workers.</summary>
    internal static void AssertWarmVolleysBuildAndAllocateNothing(Action<int> volley)
    {
        volley(60);
        // Read after the warm-up, since filling the pool does build buffs.
        int built = BuffMgr.I.BuiltCount;
        var bytes = Velzo.TestSupport.AllocationCount.Over(() => volley(200));
        Assert.Equal(built, BuffMgr.I.BuiltCount);
        Assert.Equal(0L, bytes.CallingThread);
        Assert.Equal(0L, bytes.JobWorkers);
    }
}
