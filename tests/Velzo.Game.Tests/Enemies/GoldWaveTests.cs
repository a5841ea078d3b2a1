using Velzo.Enemies;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The test battle's three spawners fought to the end in the frame loop, the vehicle driving over every drop.</summary>
public class GoldWaveTests
{
    [Fact]
    public void TheGoldGainedIsTheSumOfTheSpawnersCoinAmounts()
    {
        using var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        h.Mgr.IsObjectReturnToPool = true;
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        GamePool.I.EnableRecyle();

        var car = h.Mgr.MainPlayer!.CarController!;
        var spawners = h.World.FindObjectsOfType<UpdateEnemys>(true).ToList();
        int coins = spawners.Sum(s => s.CoinCount);
        Assert.Equal(124, coins);

        // The arena's own coins are put out of reach; only the enemies' drops count here.
        foreach (var placed in h.World.FindObjectsOfType<PlacedPickUps>(true).SelectMany(p => p.Spawned))
        {
            placed.Transform.Position = new Vector3(500f, 0f, 500f);
            car.DropIcons.Remove(placed);
        }

        int gold = car.CarProperty_!.GoldCionCount;
        bool Done() => spawners.All(s => s.GoalMet);
        for (int frame = 0; frame < 60 * 240 && (!Done() || car.DropIcons.Any(p => !p.IsPicked)); frame++)
        {
            foreach (var s in spawners)
            {
                foreach (var e in s.AllEnemys)
                {
                    if (e.IsAlive && !e.IsRebrith && ReferenceEquals(e.SummonParent, s) && e.GameObject.ActiveInHierarchy)
                    {
                        e.OnHit(1e6f, Velzo.Combat.eStrikeAttackType.eStrikeAttackType_Npc, 0u);
                    }
                }
            }

            // The boss's chest is kept out of reach: its window would pause the battle before the last wave ends.
            foreach (var chest in h.World.FindObjectsOfType<Velzo.Levels.WeaponAccessoriesGenerator>(false))
            {
                chest.Transform.Position = new Vector3(-500f, 0f, 500f);
            }

            // Drive over the next coin that can be picked.
            var next = car.DropIcons.FirstOrDefault(p => !p.IsPicked && p.PickTrigger is { Enabled: true });
            if (next != null)
            {
                car.Transform.Position = next.PickTrigger!.Transform.Position;
            }

            h.Tick();
        }

        Assert.True(Done());
        h.Tick(180);
        Assert.Equal(gold + coins, car.CarProperty_.GoldCionCount);
        Assert.Equal((gold + coins).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Mgr.MainUI!.disGoldCount!.Text);
    }
}
