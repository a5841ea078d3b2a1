/*
 * Checks the enemy base class on real enemies placed by the test rigs. Spawn takes one enemy out
 * of a SpawnerRig for the damage and throw tests, while the buff test uses EnemyRig, whose enemy
 * has a buff controller to add to. Each test builds and disposes its own rig, then changes the
 * enemy's state step by step and asks it again.
 */
using Property;
using Velzo.Combat;
using Velzo.Enemies;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The enemy base: the critical roll of throws and rams, and who may be thrown or moved.</summary>
public class EnemyBaseTests
{
    /// <summary>
    /// Init prepares the spawner and one frame lets it place its enemy. Single throws if there is
    /// not exactly one, so a failed spawn shows up here.
    /// </summary>
    private static EnemyController Spawn(SpawnerRig rig, int npc)
    {
        var s = rig.Spawner(npc, first: 1, condition: 0, count: 0, total: 1, name: "s" + npc);
        s.Init();
        rig.Frame();
        return SpawnerRig.Living(s).Single();
    }

    /// <summary>
    /// The enemy starts at 100 points: a plain hit of 40 leaves 60, and a critical one takes 40 ×
    /// (1 + 0.5) = 60 and leaves 40. Repeating ten times exposes a rate read as a percentage, where
    /// 1 would seldom be critical.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 60f)]  // never critical
    [InlineData(1f, 0.5f, 40f)]  // always critical: 40 × 1.5
    [InlineData(1f, 0f, 60f)]    // critical without extra hurt
    public void TheCriticalRollUsesAFractionAndTheHurtScalesTheDamage(float critRate, float critHurt, float hpLeft)
    {
        using var rig = new SpawnerRig();
        var e = Spawn(rig, 1);
        for (int i = 0; i < 10; i++)
        {
            // Restores full health, so the hits do not add up over the loop.
            e.Reset();
            e.OnHitCrit(40f, eStrikeAttackType.eStrikeAttackType_CarWeapon, 0, critHurt, critRate);
            Assert.Equal(hpLeft, e.CurHP, 3);
        }
    }

    [Fact]
    public void OnlyLivingLightEnemiesOnTheGroundCanBeThrown()
    {
        using var rig = new SpawnerRig();
        var small = Spawn(rig, 1);
        var big = Spawn(rig, 2);
        Assert.Equal((true, false), (small.CanHitFly(), big.CanHitFly()));

        small.BumpState = eCarBumpState.eCarBumpState_HitFly;
        Assert.Equal((false, false), (small.CanHitFly(), small.CanTranslate()));
        small.BumpState = eCarBumpState.eCarBumpState_HitDown;
        // An enemy knocked down can be thrown again but still not moved, so the two questions need
        // separate answers.
        Assert.Equal((true, false), (small.CanHitFly(), small.CanTranslate()));
        small.BumpState = eCarBumpState.eCarBumpState_None;
        small.Death();
        Assert.False(small.CanHitFly());
    }

    [Fact]
    public void AnEnemyHoldingAnUnbreakableSkillBuffCannotBeThrown()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        // Asked before the buff is added, so the later refusal can be put down to the buff and not
        // to the enemy's kind.
        Assert.True(e.CanHitFly());
        var row = new Table.TableBuff { ID = 9911, buffName = "unbreakable", buffType = (int)Velzo.Skills.BuffType.UnBreakSkill, duration = 5f, rate = 100, TargetType = [1, 2, 3] };
        Assert.NotNull(e.buffCtr!.AddBuff(row, 0f, e.Transform.Position, 0f, 0f, Velzo.Skills.ReleaserType.eNpc));
        Assert.True(e.HasBuff(Velzo.Skills.BuffType.UnBreakSkill));
        Assert.False(e.CanHitFly());
    }
}
