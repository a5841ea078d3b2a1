/*
 * Exercises the enemy spawner from Init through spawning, refilling, death, pooling and the
 * chaining to other objects. Most tests take a spawner from SpawnerRig, set its fields before
 * Init, run a counted number of frames and compare the spawner's counters with exact values. Time
 * is a count of frames of 1/16 s, so a frame number in an assertion follows from a duration in
 * seconds. Enemies are killed directly through Death, and SpawnerRig.Living tells which ones still
 * belong to a spawner.
 */
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The spawner through the frame loop: first batch, timed refills, kill counting, chaining and the pool.</summary>
public class SpawnerTests
{
    /// <summary>
    /// Three enemies spawn at once and the condition of 5 leaves room for two more, which come one
    /// per RefreshTime. Deaths then open new room until the total of 10 is used up.
    /// </summary>
    [Fact]
    public void FirstBatchThenOneQueuedEnemyPerRefreshTimeUntilTheTotal()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 3, condition: 5, count: 2, total: 10);
        s.RefreshTime = 0.5f;
        s.Init();

        var seen = new List<(int Frame, int Spawned)>();
        int last = 0;
        for (int i = 0; i < 40; i++)
        {
            rig.Frame();
            // Only changes are recorded, so the list shows the exact frame of each spawn and would
            // reveal two enemies arriving together.
            if ((int)s.allCount != last)
            {
                last = (int)s.allCount;
                seen.Add((rig.Frames, last));
            }
        }

        // Frame 1 spawns the batch and queues 2; each physics step adds 1/16 s, so 8 steps make 0.5 s.
        Assert.Equal([(1, 3), (9, 4), (17, 5)], seen);
        Assert.Equal(0, s.m_needAddCount);

        // Each death queues a replacement, until ten have been spawned in all.
        for (int kill = 0; kill < 12; kill++)
        {
            SpawnerRig.Living(s).FirstOrDefault()?.Death();
            rig.Frames_(10);
        }

        Assert.Equal(10, (int)s.allCount);
        Assert.Equal(0, s.m_needAddCount);
        Assert.Empty(SpawnerRig.Living(s));
    }

    /// <summary>
    /// While the spawner holds its enemies they are spawned and alive, but their AI stays off.
    /// </summary>
    [Fact]
    public void AHeldSpawnersEnemiesStartOnlyWhenItLetsThemGo()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 2, condition: 0, count: 0, total: 2);
        s.IsPaushEnemyAI = true;
        s.Init();
        rig.Frames_(40);
        var enemies = SpawnerRig.Living(s);
        Assert.Equal(2, enemies.Count);
        Assert.All(enemies, e => Assert.True(e.IsPauseAIByEnemyPoint));

        // An unpause of the battle before the release starts nothing.
        enemies.ForEach(e => e.EnableBehaviors(true));
        Assert.All(enemies, e => Assert.False(e.IsEnableBehavior));

        s.ActiveAllEnemys();
        Assert.All(enemies, e => Assert.True(e.IsEnableBehavior && !e.IsPauseAIByEnemyPoint));
    }

    /// <summary>
    /// The expected queue equals the least of the refill count, the condition minus the spawned,
    /// and the total minus the spawned, but not below 0. For 9, 20, 5, 10 that is the least of 5,
    /// 11 and 1, so 1; for 3, 5, 9, 10 it is the least of 9, 2 and 7, so 2.
    /// </summary>
    [Theory]
    [InlineData(9, 20, 5, 10, 1)] // 9 spawned: the refill never passes the total
    [InlineData(3, 0, 2, 10, 0)]  // no refill condition
    [InlineData(3, 5, 0, 10, 0)]  // no refill count
    [InlineData(3, 5, 9, 10, 2)]  // capped by the condition
    public void TheRefillQueuesWithinTheConditionAndTheTotal(int first, int condition, int count, int total, int queued)
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first, condition, count, total);
        s.Init();
        rig.Frame();
        Assert.Equal((first, queued), ((int)s.allCount, s.m_needAddCount));

        // Nobody dies during these 12.5 s, so once the queue is empty the count must stay where it
        // is.
        rig.Frames_(200);
        Assert.Equal(first + queued, (int)s.allCount);
    }

    /// <summary>
    /// The goal is the total less the enemies allowed to remain: 10 - 2 = 8 kills. After six deaths
    /// the progress is 6 / 8 = 0.75 with 2 still to go.
    /// </summary>
    [Fact]
    public void KillProgressReachesTheGoalAtTheEighthDeathAndTheGoalStepsRunOnce()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 10, condition: 0, count: 0, total: 10);
        s.remainEnemyCount = 2;
        s.type = eUpdateEnemysType.eUpdateEnemysType_Kill;
        var next = rig.World.CreateObject("next");
        var stop = rig.World.CreateObject("stop");
        s.NextRefreshObject.Add(next);
        s.StopRefreshOtherObject.Add(stop);
        s.Init();
        // Init switches the chained object off, so its being active later proves that the goal
        // switched it on.
        Assert.False(next.ActiveSelf);
        rig.Frame();

        var enemies = SpawnerRig.Living(s);
        for (int i = 0; i < 6; i++)
        {
            enemies[i].Death();
        }

        Assert.Equal((0.75f, 2, false), (s.progress, s.GetRemainEnemyCount(), s.CheckKillEnough()));
        enemies[6].Death();
        // The seventh death is one short of the goal, so the spawner must still be updating here.
        Assert.True(s.bUpdateEnemy);
        enemies[7].Death();
        Assert.Equal((1f, 0, true, false), (s.progress, s.GetRemainEnemyCount(), s.CheckKillEnough(), s.bUpdateEnemy));
        Assert.True(next.ActiveSelf);
        Assert.False(stop.ActiveSelf);

        // A later death counts, but does not chain again.
        next.SetActive(false);
        enemies[8].Death();
        Assert.False(next.ActiveSelf);
        Assert.Equal(9f, s.dieCount);
    }

    /// <summary>
    /// With a total of 0 the three spawned enemies serve as the divisor, so progress reaches 3 / 3
    /// = 1. The goal steps still do not run: the spawner goes on updating and the next object stays
    /// off.
    /// </summary>
    [Fact]
    public void WithoutATotalTheSpawnedCountIsTheTotalAndTheGoalNeverFires()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 3, condition: 0, count: 0, total: 0);
        s.type = eUpdateEnemysType.eUpdateEnemysType_Kill;
        var next = rig.World.CreateObject("next");
        s.NextRefreshObject.Add(next);
        s.Init();
        rig.Frame();
        foreach (var e in SpawnerRig.Living(s))
        {
            e.Death();
        }

        Assert.Equal((1f, true, false), (s.progress, s.bUpdateEnemy, next.ActiveSelf));
    }

    /// <summary>
    /// Two spawners share one pool, so an enemy can change owner between lives and its death must
    /// be credited to the current owner.
    /// </summary>
    [Fact]
    public void AForeignDeathChangesNothingAndAPooledEnemyBelongsToTheSpawnerThatReusedIt()
    {
        using var rig = new SpawnerRig();
        var a = rig.Spawner(1, first: 1, condition: 0, count: 0, total: 5, name: "A");
        var b = rig.Spawner(1, first: 0, condition: 1, count: 1, total: 5, name: "B");
        // B is held back until A's enemy has died, so the parked instance is there for B to take.
        b.bUpdateEnemy = false;
        a.Init();
        b.Init();
        rig.Frame();
        var enemy = SpawnerRig.Living(a).Single();
        enemy.Death();
        Assert.Equal(1f, a.dieCount);

        // B takes the parked instance: A no longer counts it nor wakes it.
        b.bUpdateEnemy = true;
        rig.Frames_(20);
        Assert.Same(enemy, SpawnerRig.Living(b).Single());
        Assert.Same(b, enemy.SummonParent);
        enemy.Death();
        // The second death raises B's count alone; A keeps the one from the enemy's first life.
        Assert.Equal((1f, 1f), (a.dieCount, b.dieCount));
        // The instance stays in A's list after B has taken it, so membership of AllEnemys does not
        // prove ownership.
        Assert.Single(a.AllEnemys);
        Assert.Single(b.AllEnemys);
    }

    /// <summary>
    /// Each of three lives starts by checking that nothing from the previous death is left, then
    /// spoils the same state again before dying.
    /// </summary>
    [Fact]
    public void ADeathCalledTwiceCountsOnceAndARespawnIsTheSameInstance()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 1, condition: 1, count: 1, total: 4);
        s.Init();
        rig.Frame();
        var first = SpawnerRig.Living(s).Single();
        var own = new[] { new Velzo.Engine.Rendering.Material("body"), new Velzo.Engine.Rendering.Material("arm") };
        var dead = new Velzo.Engine.Rendering.Material("dead");
        first.NeedResetRenderers = own.Select(m =>
        {
            var r = rig.World.CreateObject(m.Name, first.Transform).AddComponent<Velzo.Engine.Rendering.Renderer>();
            r.SharedMaterial = m;
            return r;
        }).ToArray();
        // The materials must be on the renderers before this call, because these are the ones a
        // respawn has to bring back.
        first.TakeOriMaterial();
        int deaths = 0;
        for (int life = 0; life < 3; life++)
        {
            var e = SpawnerRig.Living(s).Single();
            Assert.Same(first, e);
            Assert.Equal((100f, true, false), (e.CurHP, e.IsAlive, e.IsDeathDone));
            Assert.Equal((false, false, eCarBumpState.eCarBumpState_None), (e.IsRebrith, e.IsInvulnerable, e.BumpState));
            Assert.Equal(own, e.NeedResetRenderers.Select(r => r.SharedMaterial));
            Assert.All(e.NeedResetRenderers, r => Assert.True(r.Enabled));
            // A handler is added in each life. If old ones survived the respawn, the three lives
            // would give 1 + 2 + 3 = 6 calls instead of 3.
            e.DeathHander += _ => deaths++;

            // The death leaves the body dead-looking, hidden, down and invulnerable.
            foreach (var r in e.NeedResetRenderers)
            {
                r.SharedMaterial = dead;
                r.Enabled = false;
            }

            e.BumpState = eCarBumpState.eCarBumpState_HitDown;
            e.IsInvulnerable = true;

            // The scene's kill-all and a killing hit reach the same enemy.
            e.Death();
            e.Death();
            Assert.Equal((0f, false), (e.CurHP, e.IsAlive));
            // These 0.75 s leave time for the 0.1 s fade and for the refill that brings the
            // instance back.
            rig.Frames_(12);
        }

        Assert.Equal(3, deaths);
        Assert.Equal(3f, s.dieCount);
        Assert.Equal(1, s.m_RefCount);
    }

    /// <summary>
    /// Four picks over three circles give 0, 10, 20 and 0 again. The counter then stands at the
    /// second circle, so the summon pick gives 10 and the next normal pick moves on to 20.
    /// </summary>
    [Fact]
    public void SequenceAddEnemyTakesTheCirclesInTurnAndSummonPointsShareTheCounter()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, 0, 0, 0, 0);
        s.SequenceAddEnemy = true;
        for (int i = 0; i < 3; i++)
        {
            var c = rig.World.CreateObject("c" + i);
            c.Transform.Position = new Vector3(10f * i, 0f, 0f);
            s.ranges.Add(new CircularSturct { Radius = 0.5f, center = c.Transform });
            s.summonRanges.Add(new CircularSturct { Radius = 0f, center = c.Transform });
        }

        var xs = new List<float> { s.GetRandomPoint(false).X, s.GetRandomPoint(false).X, s.GetRandomPoint(false).X, s.GetRandomPoint(false).X };
        // The values are exact although the circles have a radius of 0.5, so the pick in this mode
        // has no sideways offset in X.
        Assert.Equal([0f, 10f, 20f, 0f], xs);
        Assert.Equal(10f, s.GetRandomPoint(true).X);
        Assert.Equal(20f, s.GetRandomPoint(false).X);
    }

    /// <summary>
    /// Each listed index comes once in order, and later picks may repeat but stay within the list.
    /// An empty list gives -1.
    /// </summary>
    [Fact]
    public void EnemyPointsGiveTheListInTurnThenRandomPicks()
    {
        using var rig = new SpawnerRig();
        var p = new EnemyPoints { RandomEnemyIndexes = [4, 7] };
        Assert.Equal(4, p.GetEnemyDataIndex());
        Assert.Equal(7, p.GetEnemyDataIndex());
        for (int i = 0; i < 20; i++)
        {
            Assert.Contains(p.GetEnemyDataIndex(), new[] { 4, 7 });
        }

        Assert.Equal(-1, new EnemyPoints().GetEnemyDataIndex());
    }

    /// <summary>
    /// One second is 16 frames. After 15 frames 0.9375 s have passed and the chain is still off;
    /// counting down twice per frame would have fired at frame 8.
    /// </summary>
    [Fact]
    public void TheTimedChainCountsDownOncePerFrame()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 1, condition: 0, count: 0, total: 5);
        s.type = eUpdateEnemysType.eUpdateEnemysType_Time;
        s.ConditionValue = 1f;
        var next = rig.World.CreateObject("next");
        s.NextRefreshObject.Add(next);
        s.Init();
        rig.Frames_(15);
        Assert.False(next.ActiveSelf);
        rig.Frame();
        Assert.True(next.ActiveSelf);
    }

    /// <summary>
    /// Row 3 summons two of row 1, so 5 spawns make 10. Row 4 names itself, and following that link
    /// again would not end, so it counts 1 for each of 5 spawns.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 10, false)] // two summons of row 1 for each of 5 spawns
    [InlineData(4, 5, 5, true)]   // a row that summons itself: counted once, logged
    public void SummonCountsFollowTheRowsAndACycleIsCountedOnce(int npc, int total, int summons, bool cycle)
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(npc, 0, 0, 0, total);
        s.Init();
        Assert.Equal(summons, s.MaxSummonObjectCount);
        // The test matches the start of the logged text, so rewording that message breaks it.
        Assert.Equal(cycle, rig.Log.Errors.Any(e => e.StartsWith("怪物召唤配置循环", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two bosses of 500 health and 50 armour make 1000 and 100. Init runs twice to show that the
    /// sums start afresh instead of doubling.
    /// </summary>
    [Fact]
    public void BossTotalsAreThisSetUpsOwnAndTheBarFollowsTheLiving()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(2, first: 1, condition: 0, count: 0, total: 2);
        s.IsBoss = true;
        s.IsShowBossHp = true;
        s.Init();
        s.Init();
        Assert.Equal((1000f, 100f), (s.MaxSplitBossHp, s.MaxSplitBossArm));
        rig.Frame();
        rig.Frame();
        Assert.True(s.bShowHp);
        // One boss is alive and the other has not spawned yet, but the bar is full, so the missing
        // one counts with its full health.
        Assert.Equal(1f, s.BossHpShare, 3);
        var boss = SpawnerRig.Living(s).Single();
        boss.CurHP = 250f;
        rig.Frame();
        // The share is (250 + 500) / 1000 = 0.75.
        Assert.Equal(0.75f, s.BossHpShare, 3);

        // A dead boss parked with its link cut still counts as an empty half of the bar.
        boss.Death();
        rig.Frames_(4);
        boss.SummonParent = null;
        rig.Frame();
        Assert.Equal(0.5f, s.BossHpShare, 3);
    }

    /// <summary>
    /// A health rate of zero or below is stored as 100000, while a positive one is kept as given.
    /// The damage rate passes through in all three rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 100000f)]
    [InlineData(-1f, 100000f)]
    [InlineData(2f, 2f)]
    public void EachSpawnTakesTheSpawnersLevelRates(float hpRate, float stored)
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 1, condition: 0, count: 0, total: 1);
        s.EnemyLevelHpRate = hpRate;
        s.EnemyLevelDamageRate = 3f;
        s.Init();
        rig.Frame();
        var record = SpawnerRig.Living(s).Single().EnemyProperty_!;
        Assert.Equal((stored, 3f), (record.LevelHpRate, record.LevelDamageRate));
    }

    /// <summary>
    /// Neither 0 nor 99 is among the rig's rows. The error must come once, not on each of the 30
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(99)]
    public void AMissingRowSpawnsNothing(int npc)
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(npc, 3, 5, 2, 10);
        s.Init();
        rig.Frames_(30);
        Assert.Equal(0f, s.allCount);
        Assert.Single(rig.Log.Errors);
    }
}
