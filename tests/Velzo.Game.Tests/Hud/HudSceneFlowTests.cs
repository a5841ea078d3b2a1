/*
 * Plays two rounds of main scene, battle and back through a SceneFlowHarness and watches who holds
 * the BattleUI. In a battle there must be exactly one live HUD, shared by the scene manager and
 * the vehicle; after the return there must be none. The first battle also gets a chest and two
 * enemies, to check what the vehicle's CheckObjectInScreen keeps in its lists.
 */
using Property;
using QuarnelUI;
using Velzo.Enemies;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Hud;

public sealed class HudSceneFlowTests
{
    private static (Velzo.Player.NewCarController Car, CheckObjectInScreen Check) Vehicle(SceneFlowHarness h)
    {
        var obj = h.World.CreateObject("PlayerCar");
        // The same car must live through both rounds, or the second could not show that it
        // receives the new HUD.
        h.World.KeepAcrossScenes(obj);
        var car = obj.AddComponent<Velzo.Player.NewCarController>();
        car.CarProperty_ = new CarProperty { MaxHP = 100f, CurHP = 100f };
        var model = h.World.CreateObject("Model", obj.Transform);
        var check = model.AddComponent<CheckObjectInScreen>();
        h.Mgr.MainPlayer!.CarController = car;
        return (car, check);
    }

    /// <summary>
    /// The layer is what sets the two test enemies apart: the one on "Enemy" must be listed for the
    /// vehicle, the one on "Friend" must not.
    /// </summary>
    private static IEnemyController Released(SceneFlowHarness h, string layer)
    {
        var obj = h.World.CreateObject("Spawned" + layer);
        obj.Layer = Layers.NameToLayer(layer);
        var enemy = obj.AddComponent<IEnemyController>();
        enemy.EnemyID = 10001;
        enemy.OnReleased(h.World.CreateObject("Spawner").AddComponent<UpdateEnemys>(), false);
        return enemy;
    }

    [Fact]
    public void EachBattleTakesTheHudFromThePoolAndHandsItToTheVehicle()
    {
        // No car row to fall back on: the battle makes no vehicle of its own beside the test's.
        using var h = new SceneFlowHarness(t => t.Table<Table.TableCar>("[]"));
        var (car, check) = Vehicle(h);
        var huds = new List<BattleUI>();
        IEnemyController? enemy = null;
        IEnemyController? friend = null;
        GameObject? chest = null;
        // Subscribed before the first load. The handler acts only in a battle scene, and the null
        // test on chest limits it to the first round.
        h.Mgr.LoadEndEvent += () =>
        {
            if (h.Mgr.CurrentScene is SceneBattle battle && chest == null)
            {
                chest = h.World.CreateObject("Chest");
                chest.Transform.Position = new Vector3(100f, 0f, 0f);
                battle.AddChest(chest);
                enemy = Released(h, "Enemy");
                friend = Released(h, "Friend");
            }
        };

        for (int round = 0; round < 2; round++)
        {
            h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
            Assert.True(h.Settle());
            var hud = h.Mgr.MainUI!;
            Assert.True(Component.IsAlive(hud));
            Assert.True(hud.GameObject.ActiveSelf);
            Assert.Equal(h.Mgr.CurrentScene!.subLevelProperty!.m_table!.BattleUIModel, h.Mgr.Battle.TakenModel);
            Assert.Equal(1, h.World.LiveComponentCount(typeof(BattleUI)));
            Assert.Same(hud, car.battleUI);
            Assert.NotNull(hud.textObjectPool);
            huds.Add(hud);

            // Chest and enemies exist only in the first battle, so their checks cannot be repeated
            // in the second.
            if (round == 0)
            {
                Assert.Contains(chest!.Transform, check.Chests);
                // The test battle's own spawners add their grunts beside it.
                Assert.Contains(enemy!, check.Enemys);
                Assert.DoesNotContain(friend!, check.Enemys);
                h.Mgr.CurrentScene.OpenChest(chest);
                Assert.DoesNotContain(chest.Transform, check.Chests);
            }

            h.Mgr.ReturnToMainScene();
            Assert.True(h.Settle());
            Assert.Null(h.Mgr.MainUI);
            Assert.Equal(0, h.World.LiveComponentCount(typeof(BattleUI)));
        }

        // The count fell to zero in between, so the second battle must have its own BattleUI
        // component and not the first one again.
        Assert.NotSame(huds[0], huds[1]);
    }
}
