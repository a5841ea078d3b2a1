using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>The novice level, entered as the first login enters it, played through its fixed rooms by moving the vehicle.</summary>
public class NoviceLevelTests
{
    [Fact]
    public void TheNoviceLevelPlaysThroughItsRoomsToTheHelpResultAndBackToTheLobbyPassed()
    {
        using var h = new SceneFlowHarness();
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new Velzo.Game.Tests.BattleWindows.RecordingServer());
        SceneMgr.NoviceGuideRequest = () => Task.FromResult((true, 1));
        Assert.True(PlayerSeed.ApplyIfEmpty());
        Property.RecordRandom.Seed(1);
        var tutorial = Table.DataCache.GetTableData<Table.Tablelevels>(r => r.IsNoviceGuide == 1)!;
        h.Mgr.InitLevels(tutorial.ID);
        h.Mgr.SetSubLevelByIndex(0, 0);
        h.Mgr.GotoScene(eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle(900), "the novice level did not get ready: " + string.Join(" | ", h.Errors.TakeLast(4)));
        var scene = Assert.IsType<SceneBonusRandomChallenge>(h.Mgr.CurrentScene);
        Assert.True(h.Mgr.IsNewGuide());
        Assert.Contains(h.Mgr.MainPlayer!.CarweaponDatas.Values, w => w.weaponID != 0);

        // The same rooms in the same cells on every entry: born 0, explore 1, fight 5, boss 8.
        var rooms = scene.AllTerrains.ToDictionary(r => r.TerrainInfo!.TerrainIndex, r => r.TerrainType);
        Assert.Equal(
            new Dictionary<int, ChallengeTerrainType> { [0] = ChallengeTerrainType.Born, [1] = ChallengeTerrainType.Explore, [5] = ChallengeTerrainType.Battle, [8] = ChallengeTerrainType.Boss },
            rooms);
        Assert.DoesNotContain(scene.StarInfo, s => s.IsGetStar);

        var car = h.Mgr.MainPlayer.CarObject!;
        void Visit(int cell)
        {
            var room = scene.AllTerrains.Single(r => r.TerrainInfo!.TerrainIndex == cell);
            car.Transform.Position = room.Transform.Position with { Y = 0.1f };
            Assert.True(h.RunUntil(() => room.IsEntered, 10), "the vehicle did not enter room " + cell);
            for (int i = 0; i < 1200 && !room.IsPassed; i++)
            {
                foreach (var e in room.Spawners.SelectMany(s => s.AllEnemys).ToArray())
                {
                    if (e.IsAlive)
                    {
                        e.Death();
                    }
                }

                car.Transform.Position = room.Transform.Position with { Y = 0.1f };
                h.Tick();
            }

            Assert.True(room.IsPassed, "room " + cell + " did not pass");
            Assert.Same(room, scene.CurrentActiveTerrain);
        }

        Visit(0);
        Visit(1);
        Visit(5);
        Assert.True(scene.BossTerrain!.BossDoorController!.IsUnlocked);
        Visit(8);
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow("SmallLevelFinalScoreHelpWin")?.IsShowing == true, 60));
        Assert.Equal(2, scene.LevelChallengeProperty!.CompleteFightRoomCount);

        var help = UiManager.Instance.GetWindow("SmallLevelFinalScoreHelpWin")!;
        ((UiButton)help.GetObjectByName("ExitBtn")!).FireClick();
        Assert.True(h.Settle(600));
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.True(ServerDataManager.I.newGuideData.bPassed);
    }
}
