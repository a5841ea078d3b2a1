/*
 * Loads the combat sandbox scene into a CombatWorld and steps it by hand, so timings are counted
 * in game time and not by the clock on the wall. The tests follow damage from the floor, the
 * pooled explosion and weapon hits through to death, parking in the pool and return. A second
 * class cycles traps and explosions hundreds of times and compares allocations and live component
 * counts with a baseline. Both classes find the sandbox through a Load helper that has to finish
 * before anything in the scene is read.
 */
using Property;
using Velzo.Combat;
using Velzo.Debugging;
using Velzo.Enemies;
using Velzo.Engine.Assets;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

/// <summary>The combat sandbox scene run headless at a fixed step.</summary>
public class SandboxFrameLoopTests
{
    private static CombatSandbox Load(CombatWorld c)
    {
        AssetSystem.For(c.World).LoadSceneAsync("Scenes/" + CombatSandbox.Key);
        CombatSandbox? sandbox = null;
        // Finding the component is not enough: the wait goes on until Floor is set, since the
        // tests read it and its effects at once. It gives up after 120 steps.
        Assert.True(c.World.RunUntil(() => (sandbox = c.World.FindObjectOfType<CombatSandbox>()) is { Floor: not null }, 120, c.Step), "the sandbox did not load");
        return sandbox!;
    }

    /// <summary>
    /// Enemies are picked by spawn point, within 0.01 on X and Z, because they may have moved
    /// since. Single throws if no enemy or more than one matches, so a changed scene layout fails
    /// here.
    /// </summary>
    private static EnemyController EnemyAt(CombatSandbox s, float x, float z) =>
        s.SpawnedEnemies.Single(e => MathF.Abs(e.SpawnPoint.X - x) < 0.01f && MathF.Abs(e.SpawnPoint.Z - z) < 0.01f);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheFloorTicksEveryHalfSecondOfGameTimeAndStopsUnderAPause(int fps)
    {
        using var c = new CombatWorld(1f / fps);
        var s = Load(c);
        var enemy = EnemyAt(s, -3f, 2f);
        // The floor's first 10 damage has already landed while the scene was loading, so the loop
        // below counts only the hits after it.
        Assert.Equal(10f, enemy.MaxHP - enemy.CurHP);
        var hits = new List<float>();
        float last = enemy.CurHP;
        float clock = 0f;
        // 2 * fps steps make two seconds of game time at either rate, which holds four ticks half
        // a second apart.
        for (int i = 0; i < 2 * fps; i++)
        {
            c.World.Tick(c.Step);
            clock += c.Step;
            if (enemy.CurHP < last)
            {
                hits.Add(clock);
                last = enemy.CurHP;
            }
        }

        Assert.Equal(4, hits.Count);
        for (int i = 1; i < hits.Count; i++)
        {
            // Gaps are measured from the first hit, so rounding to whole frames can't add up. At
            // 30 fps the second hit may come about 0.466 to 0.534 seconds after the first.
            Assert.InRange(hits[i] - hits[0], (0.5f * i) - c.Step - 1e-3f, (0.5f * i) + c.Step + 1e-3f);
        }

        // The paused 1.5 seconds would have held three ticks. After the pause, 0.55 seconds is
        // just over one interval, so a hit has to land.
        SceneMgr.I.PaushGameTime(true);
        c.Run(1.5f);
        Assert.Equal(last, enemy.CurHP);
        SceneMgr.I.PaushGameTime(false);
        c.Run(0.55f);
        Assert.True(enemy.CurHP < last);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheExplosionFromThePoolHitsOncePerEntryGoesBackAndHitsAgain(int fps)
    {
        using var c = new CombatWorld(1f / fps);
        var s = Load(c);
        var enemy = EnemyAt(s, 3f, 3.5f);
        var crate = s.SpawnedObjects.First(o => MathF.Abs(o.Transform.Position.X - 4f) < 0.01f);
        float full = enemy.MaxHP;

        // The first blast has gone off by 2.1 seconds. The next 1.5 seconds must bring no further
        // damage, which shows that one blast hits a target once, however long the effect stays.
        c.Run(2.1f);
        Assert.Equal(1, s.Explosions);
        var first = s.LastExplosion;

        // One hit of the blast, scaled by the enemy's weight (the shooter at this spot is of the middle weight).
        float hit = full - enemy.CurHP;
        Assert.Equal(30f, hit);
        Assert.Equal(120f, crate.CurHP);
        c.Run(1.5f);
        Assert.Equal(full - hit, enemy.CurHP);
        // One parked copy means the effect has gone back to the pool; the second blast, due by 4.1
        // seconds, must then reuse that same object.
        Assert.Equal(1, GameEffectPool.I.ParkedCount(CombatSandbox.Explosion));

        c.Run(0.5f);
        Assert.Equal(2, s.Explosions);
        Assert.Same(first, s.LastExplosion);
        Assert.Equal(full - (2f * hit), enemy.CurHP);
        // The second blast took 80 from the crate, from 120 to 40, while the enemy lost another
        // 30. At 40 the broken model must be the only one active.
        Assert.Equal(40f, crate.CurHP);
        Assert.Equal("Crate_Broken", Assert.Single(crate.StatusModels, m => m.ActiveSelf).Name);
    }

    [Fact]
    public void AWeaponKillOfTheBigEnemyLeavesOneTrapThoughFiveMoreHitsLand()
    {
        using var c = new CombatWorld();
        var s = Load(c);
        var big = EnemyAt(s, 0f, 7f);
        var weapon = new WeaponProperty
        {
            BaseHurt = 1500f, m_WeaponID = 301,
            WeightTypeKillValues = new() { [MonsterWeightType.Big] = new WeightTypeKillInfo { AddDamage = 2f, GroundDamageModel = "Traps/Trap_Kill" } },
        };

        // The first hit kills; the five that follow land on a dead body and must not lay further
        // traps.
        big.OnHit(weapon, big.Transform.Position);
        for (int i = 0; i < 5; i++)
        {
            big.OnHit(weapon, big.Transform.Position);
        }

        c.Frames(2);
        var trap = Assert.Single(c.World.FindObjectsOfType<GroundColliderDamage>(), t => t.MechworksID == 6104);
        Assert.Equal(new Vector3(0f, 0f, 7f), trap.Transform.Position);
        // The trap carries the weapon's BaseHurt of 1500 as it stands, not scaled by the AddDamage
        // of 2.
        Assert.Equal(1500f, trap.BaseDamage);

        // The body is parked once its death has played out, and the sandbox brings it back once (the trap may hit it after).
        (bool, float)? back = null;
        // Health is read inside the callback, at the moment of return, and ??= keeps the first
        // return should the enemy die and come back again.
        s.Respawner!.Brought += e => back ??= (e.IsAlive, e.CurHP);
        c.Run(big.fadeTime + 3f);
        Assert.Equal((true, big.MaxHP), back);
    }

    [Fact]
    public void AKilledEnemyComesBackFromThePoolWithAFreshBar()
    {
        using var c = new CombatWorld();
        var s = Load(c);
        var enemy = EnemyAt(s, 2f, 2.5f);
        enemy.OnHit(1000f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        Assert.Null(enemy.HpInfoObject);

        // The body fades (or sinks) for its death's time, then waits in the pool.
        for (int i = 0; i < 600 && enemy.Transform.Position != GamePool.RemovePos; i++)
        {
            c.Frames(1);
        }

        Assert.Equal(GamePool.RemovePos, enemy.Transform.Position);

        // The bar is fresh as it comes back; the sandbox's weapons may hit it at once.
        float? hpBack = null;
        s.Respawner!.Brought += e => hpBack ??= e.CurHP;
        c.Run(1.6f);
        Assert.True(enemy.IsAlive);
        Assert.Equal(new Vector3(2f, 0f, 2.5f), enemy.Transform.Position);
        Assert.Equal(enemy.MaxHP, hpBack);
        Assert.NotNull(enemy.HpInfoObject);
        Assert.Equal(1, s.Respawner!.Respawned);
    }

    [Fact]
    public void AKilledEnemyComesBackWithItsHitBoxOnSoAWeaponSweepFindsIt()
    {
        using var c = new CombatWorld();
        var s = Load(c);
        var enemy = EnemyAt(s, 2f, 2.5f);
        enemy.OnHit(1000f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
        // Death switches the hit box off. If the return did not switch it on again, the enemy
        // would stand there alive but out of reach of overlap queries.
        Assert.False(enemy.EnemyHitBox!.Enabled);
        Assert.True(c.World.RunUntil(() => s.Respawner!.Respawned == 1, 1200, c.Step), "the enemy did not come back");
        c.Frames(1);

        Assert.True(enemy.EnemyHitBox.Enabled);
        var hits = new Velzo.Engine.Physics.Collider[16];
        int n = Velzo.Engine.Physics.PhysicsWorld.Of(c.World).OverlapSphere(enemy.Transform.Position, 1f, 1 << Layers.NameToLayer("Enemy"), hits);
        // The buffer has 16 slots but only the first n were filled by this query, so the rest are
        // left out.
        Assert.Contains(enemy.EnemyHitBox, hits.Take(n));
    }

    [Fact]
    public void TwentyDeathsOfTheBigEnemyReuseAFewDebrisPieces()
    {
        using var c = new CombatWorld();
        var s = Load(c);
        var big = EnemyAt(s, 0f, 7f);
        for (int i = 0; i < 20; i++)
        {
            // IsAlive alone is not enough: the next kill also waits for IsRebrith to clear, so
            // that each of the 20 hits strikes a body that has fully returned.
            Assert.True(c.World.RunUntil(() => big.IsAlive && !big.IsRebrith, 1200, c.Step), "the big enemy did not come back");
            big.OnHit(1e6f, eStrikeAttackType.eStrikeAttackType_Npc, 0u);
            c.Frames(1);
            Assert.False(big.IsAlive);
        }

        c.Run(2f);
        int pieces = c.World.FindObjectsOfType<EffectParticles>(true).Count(e => e.GameObject.Name.StartsWith("FX_EnemyDebris", StringComparison.Ordinal));
        // The upper bound shows that debris is reused over 20 deaths. The lower bound stops the
        // test from passing when no debris was made at all.
        Assert.InRange(pieces, 1, 3);
    }
}

/// <summary>
/// The sandbox's steady allocation check runs alone: while other worlds run in the process its
/// frames allocate (what is shared is still to be found), so it would judge its neighbours.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class SandboxSteadyAllocationTests
{
    private static CombatSandbox Load(CombatWorld c)
    {
        AssetSystem.For(c.World).LoadSceneAsync("Scenes/" + CombatSandbox.Key);
        CombatSandbox? sandbox = null;
        Assert.True(c.World.RunUntil(() => (sandbox = c.World.FindObjectOfType<CombatSandbox>()) is { Floor: not null }, 120, c.Step), "the sandbox did not load");
        return sandbox!;
    }

    [Fact]
    public void TwoHundredTrapAndExplosionCyclesKeepThePoolsFlatAndAllocateNothing()
    {
        using var c = new CombatWorld();
        var s = Load(c);
        // Short intervals squeeze many cycles into little game time: at 0.25 seconds apart, 200
        // explosions still take about 50 seconds.
        s.ExplosionEvery = 0.25f;
        s.ExplosionDamage = 0.5f;
        s.RelayDelay = 0.05f;
        s.Floor!._MechworksProperty.AutoHideTime = 0.3f;
        foreach (var o in s.SpawnedObjects)
        {
            o.MaxHP = 0f;
        }

        // The enemies outlive the run: what cycles here are the traps and the explosion.
        foreach (var e in s.SpawnedEnemies)
        {
            e.MaxHP = e.CurHP = 1e9f;
        }

        // The warm-up lets pools fill and first-use allocations happen before the baseline is
        // taken; without it they would count against the measured run.
        c.Run(10f);


        c.Frames(1);
        int volumes = c.World.LiveComponentCount(typeof(ColliderDamage));
        int traps = c.World.LiveComponentCount(typeof(GroundColliderDamage));
        int made = TemplateFactory.InstantiateCount;
        var allocated = Velzo.TestSupport.AllocationCount.Over(() =>
        {
            int e0 = s.Explosions;
            int f0 = s.FloorsLaid;
            // The loop ends only when both counters have risen by 200, so the slower of the two
            // cycles sets the length of the run.
            while (s.Explosions - e0 < 200 || s.FloorsLaid - f0 < 200)
            {
                c.World.Tick(c.Step);
            }
        });

        Assert.Equal(0L, allocated.CallingThread);
        // Work handed to job threads is counted apart, as an allocation there would not show on
        // the calling thread.
        Assert.Equal(0L, allocated.JobWorkers);
        // Unchanged live counts and an unchanged InstantiateCount together show that the cycles
        // reused objects, rather than making new ones and destroying the old.
        Assert.Equal(volumes, c.World.LiveComponentCount(typeof(ColliderDamage)));
        Assert.Equal(traps, c.World.LiveComponentCount(typeof(GroundColliderDamage)));
        Assert.Equal(made, TemplateFactory.InstantiateCount);
    }
}
