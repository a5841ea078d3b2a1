/*
 * Replays the same battle several times with pooling on and compares the world's live object count
 * at each start, so that objects parked in one battle and kept into the next show up as a growing
 * number. Each round counts first, then kills grunts to fill the pool, then loads the battle
 * again.
 */
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>Parked objects of one battle do not outlive it.</summary>
public class PoolAcrossBattlesTests
{
    [Fact]
    public void ThreeBattlesWithParkedEnemiesStartFromTheSameObjectCount()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var counts = new List<int>();
        for (int battle = 0; battle < 3; battle++)
        {
            if (battle > 0)
            {
                h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
                Assert.True(h.Settle());
            }

            counts.Add(h.World.LiveObjectCount);

            // Parking on, as a battle reached through the cleaning scene has it; the grunts die and wait in the pool.
            GamePool.I.EnableRecyle();
            GameEffectPool.I.EnableRecyle();
            var a = h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == "SpawnerA");
            for (int frame = 0; frame < 600; frame++)
            {
                foreach (var e in a.AllEnemys)
                {
                    if (e.IsAlive && !e.IsRebrith)
                    {
                        e.Death();
                        // One death per frame; leaving the loop also avoids walking on through a
                        // list that a death may change.
                        break;
                    }
                }

                h.Tick(1);
            }

            // Without parked enemies the equal counts would prove nothing.
            Assert.True(GamePool.I.ParkedEnemyCount(10001) > 0);
        }

        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        counts.Add(h.World.LiveObjectCount);
        // Four counts, three before the rounds and one after the last, must all be the same
        // number.
        Assert.Single(counts.Distinct());
        Assert.Equal(0, GamePool.I.ParkedEnemyCount(10001));
    }
}
