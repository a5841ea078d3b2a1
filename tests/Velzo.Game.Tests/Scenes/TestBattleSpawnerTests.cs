using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The test battle through the scene manager: its spawners are set up with their coins and release enemies.</summary>
public class TestBattleSpawnerTests
{
    private static UpdateEnemys Spawner(SceneFlowHarness h, string name) =>
        h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == name);

    [Fact]
    public void SpawnerAReleasesItsBatchThenTheQueuedGruntsAndTheChainBringsTheShootersAndTheBoss()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());

        var a = Spawner(h, "SpawnerA");
        var b = Spawner(h, "SpawnerB");
        var c = Spawner(h, "SpawnerC");
        Assert.Equal((10001u, 10002u, 10003u), (a.m_EnemyCfg!.ID, b.m_EnemyCfg!.ID, c.m_EnemyCfg!.ID));
        Assert.False(b.GameObject.ActiveSelf);
        Assert.False(c.GameObject.ActiveSelf);

        // Coins as the scene gives them, all placed over the spawn indexes; one spawner took the heal item.
        foreach (var s in new[] { a, b, c })
        {
            Assert.Equal(s.CoinCount, s.EnmeyDrops!.Values.Sum(r => r.CoinCount));
        }

        Assert.Single(new[] { a, b, c }.SelectMany(s => s.EnmeyDrops!.Values), r => r.BattleItemID == 3001);

        // The batch is out; two more follow, half a second apart.
        Assert.True(a.allCount >= 3);

        // Where each grunt stands when first seen: the grunts walk off once their trees run.
        var firstSeen = new Dictionary<IEnemyController, Vector3>();
        void Look()
        {
            foreach (var e in a.AllEnemys)
            {
                firstSeen.TryAdd(e, e.Transform.Position);
            }
        }

        Look();
        Assert.True(h.RunUntil(() => { Look(); return a.allCount >= 5; }, 80));
        Look();
        var point = a.ranges.Single().center!.Position;
        Assert.All(a.AllEnemys, e => Assert.Equal(10001u, e.EnemyID));
        Assert.All(a.AllEnemys, e => Assert.InRange(Vector3.Distance(firstSeen[e], point), 0f, 3.5f));

        // Killing A's ten switches B on; B's four switch C on, whose boss shows the bar.
        Assert.True(h.RunUntil(() => { KillOne(a); return !a.bUpdateEnemy; }, 2000));
        Assert.True(b.GameObject.ActiveSelf);
        Assert.True(h.RunUntil(() => { KillOne(b); return !b.bUpdateEnemy; }, 2000));
        Assert.True(c.GameObject.ActiveSelf);
        Assert.True(h.RunUntil(() => c.bShowHp, 60));
        Assert.Equal(10003u, c.AllEnemys.Single().EnemyID);
        Assert.Equal(1f, c.BossHpShare, 3);
        Assert.True(h.Mgr.GetBattleUI()!.BossHpObject!.Visible);

        // The boss's death finishes the level and hides the bar.
        c.AllEnemys.Single().Death();
        Assert.False(c.bUpdateEnemy);
    }

    [Fact]
    public void PauseAndResumeSetThePauseFlagOfEveryLivingEnemy()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var battle = (SceneBattle)h.Mgr.CurrentScene!;
        var a = Spawner(h, "SpawnerA");
        var enemies = a.AllEnemys.Where(e => e.IsAlive).ToList();
        Assert.True(enemies.Count >= 3);
        var reborn = enemies[0];
        reborn.IsRebrith = true;

        battle.PaushScene(true);
        Assert.All(enemies, e => Assert.True(e.IsPaush));
        battle.PaushScene(false);
        Assert.All(enemies.Skip(1), e => Assert.False(e.IsPaush));
    }

    private static void KillOne(UpdateEnemys s)
    {
        foreach (var e in s.AllEnemys)
        {
            if (e.IsAlive && ReferenceEquals(e.SummonParent, s))
            {
                e.Death();
                return;
            }
        }
    }
}
