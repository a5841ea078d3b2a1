/*
 * Plays the whole novice level, from its start to the lobby, in two ways. The first test steers by
 * hand: it puts the vehicle in each fixed room, kills what spawns there and closes the result
 * window. The second loads the road tour, which plays by itself, and only observes, with Watch
 * called repeatedly to collect what enemies and guns did until the tour reports a win. Both set
 * the server double, the guide answer, the player seed and the random seed before any level is
 * entered, and both end by checking that the guide is marked as passed.
 */
using QuarnelUI;
using Velzo.Combat;
using Velzo.Engine.Assets;
using Velzo.Engine.UI;
using Velzo.Enemies;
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
        // An answer that is already complete, so the guide check needs no network.
        SceneMgr.NoviceGuideRequest = () => Task.FromResult((true, 1));
        // True means that the seed was applied, which gives the player the vehicle and weapons the
        // level starts with.
        Assert.True(PlayerSeed.ApplyIfEmpty());
        // A fixed seed makes the random draws repeat from run to run.
        Property.RecordRandom.Seed(1);
        var tutorial = Table.DataCache.GetTableData<Table.Tablelevels>(r => r.IsNoviceGuide == 1)!;
        h.Mgr.InitLevels(tutorial.ID);
        // The level has to be set up before its sub-level is picked, and both before the scene
        // that reads them is entered.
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
        // Enters one room and returns once it is passed. Rooms must be visited in the order the
        // level opens them, and the cell must exist exactly once. Up to 1200 frames are allowed,
        // since enemies come in waves and later ones appear only after earlier ones have died.
        void Visit(int cell)
        {
            var room = scene.AllTerrains.Single(r => r.TerrainInfo!.TerrainIndex == cell);
            car.Transform.Position = room.Transform.Position with { Y = 0.1f };
            Assert.True(h.RunUntil(() => room.IsEntered, 10), "the vehicle did not enter room " + cell);
            for (int i = 0; i < 1200 && !room.IsPassed; i++)
            {
                // Copied to an array first, because a death can change the spawner's list while it
                // is being walked.
                foreach (var e in room.Spawners.SelectMany(s => s.AllEnemys).ToArray())
                {
                    if (e.IsAlive)
                    {
                        e.Death();
                    }
                }

                // Put back each frame, so nothing that pushes the vehicle can carry it out of the
                // room.
                car.Transform.Position = room.Transform.Position with { Y = 0.1f };
                h.Tick();
            }

            Assert.True(room.IsPassed, "room " + cell + " did not pass");
            Assert.Same(room, scene.CurrentActiveTerrain);
        }

        Visit(0);
        Visit(1);
        Visit(5);
        // The novice level asks for no rewards: its boss room has no door to unlock.
        Assert.Null(scene.BossTerrain!.BossDoorController);
        Visit(8);
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow("SmallLevelFinalScoreHelpWin")?.IsShowing == true, 60));
        // Four rooms were passed but only two count, so passing a room is not by itself a
        // completed fight.
        Assert.Equal(2, scene.LevelChallengeProperty!.CompleteFightRoomCount);

        var help = UiManager.Instance.GetWindow("SmallLevelFinalScoreHelpWin")!;
        ((UiButton)help.GetObjectByName("ExitBtn")!).FireClick();
        Assert.True(h.Settle(600));
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.True(ServerDataManager.I.newGuideData.bPassed);
    }

    /// <summary>
    /// A new account as the game server gives it (a level-1 vehicle), played by the road tour: a finger
    /// on the stick only, and a tap on a card when a slot machine's offer holds the battle. The first
    /// fight room's enemies walk up, the guns shoot them down, the boss falls and the lobby follows.
    /// </summary>
    [Fact]
    public void ANewAccountWinsTheNoviceLevelOnTheStickWithItsGunsFiringByThemselves()
    {
        using var h = new SceneFlowHarness();
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new Velzo.Game.Tests.BattleWindows.RecordingServer());
        SceneMgr.NoviceGuideRequest = () => Task.FromResult((true, 1));
        h.Mgr.UseLocalLogin = true;
        Assert.True(PlayerSeed.ApplyIfEmpty());
        Property.RecordRandom.Seed(1);

        // The login copies the vehicle's level from the server: its HP is the growth row's.
        ServerDataManager.I.MainPlayerData.CurrentRole!.SetCarLevel(1);
        AssetSystem.For(h.World).LoadSceneAsync("Scenes/RoadTour");
        Assert.True(h.RunUntil(() => h.World.FindObjectOfType<RoadTour>() != null, 10));
        var tour = h.World.FindObjectOfType<RoadTour>()!;
        // Keeps the tour from quitting at its end, as the test still has to see the lobby load.
        tour.QuitAtEnd = false;

        // Compared by reference, so each enemy object is tracked as itself whatever equality its
        // type may define.
        var born = new Dictionary<IEnemyController, Vector3>(ReferenceEqualityComparer.Instance);
        var walked = new HashSet<IEnemyController>(ReferenceEqualityComparer.Instance);
        var killed = new HashSet<IEnemyController>(ReferenceEqualityComparer.Instance);
        var lastShots = new Dictionary<WeaponController, int>(ReferenceEqualityComparer.Instance);
        int shots = 0;
        bool selfTargeted = false;
        ChallengeTerrainLogic? fight = null;
        float carHp = 0f;
        // The condition that RunUntil polls, and also the recorder: each call notes what has
        // changed since the last one. It records only while the challenge scene is ready and the
        // player has a vehicle, and it returns true only once the tour's win message is there.
        bool Watch()
        {
            if (h.Mgr.CurrentScene is SceneBonusRandomChallenge { IsSceneInited: true } scene && h.Mgr.MainPlayer is { CarController: { } car } player)
            {
                fight ??= scene.AllTerrains.FirstOrDefault(r => r.TerrainType == ChallengeTerrainType.Battle);
                carHp = Math.Max(carHp, car.MaxHP);
                foreach (var e in fight?.Spawners.SelectMany(s => s.AllEnemys) ?? [])
                {
                    // The first sighting alive fixes the birth place; later sightings more than
                    // one unit away count as walking. A death is noted only for enemies seen
                    // alive, so equal born and killed counts mean that each one seen has died.
                    if (e.IsAlive && !born.ContainsKey(e))
                    {
                        born[e] = e.Transform.Position;
                    }
                    else if (e.IsAlive && Vector3.Distance(born[e], e.Transform.Position) > 1f)
                    {
                        walked.Add(e);
                    }
                    else if (!e.IsAlive && born.ContainsKey(e))
                    {
                        killed.Add(e);
                    }
                }

                foreach (var gun in player.CarWeaponCtrlers.Values)
                {
                    if (gun?._WeaponProperty is not { } w)
                    {
                        continue;
                    }

                    // Only a drop counts as shots: 30 to 27 adds 3, while a reload from 0 to 30
                    // adds nothing and just becomes the new value to compare with.
                    if (lastShots.TryGetValue(gun, out var before) && w.CurBulletCount < before)
                    {
                        shots += before - w.CurBulletCount;
                    }

                    lastShots[gun] = w.CurBulletCount;
                    // Once set it stays set, so a single moment of a gun aiming at its own vehicle
                    // fails the test.
                    selfTargeted |= gun.targets?.Any(l => l.Contains(car)) == true;
                }
            }

            return h.Messages.Contains(RoadTour.LinePrefix + "novice level won");
        }

        Assert.True(h.RunUntil(Watch, 60 * 300), "the novice level was not won: " + string.Join(" | ", h.Messages.Where(m => m.StartsWith("road tour", StringComparison.Ordinal))));
        Assert.True(tour.NoviceWon);
        Assert.Equal(1000f, carHp);
        Assert.NotNull(fight);
        Assert.True(fight!.IsPassed);
        Assert.True(born.Count >= 3, "the fight room's waves came: " + born.Count);
        Assert.Equal(born.Count, killed.Count);
        // Half in whole numbers, so 5 enemies need 2 walkers; some may be shot before they have
        // gone a full unit.
        Assert.True(walked.Count >= born.Count / 2, walked.Count + " of " + born.Count + " enemies walked");
        Assert.True(shots >= 20, "the guns fired " + shots + " shots");
        Assert.False(selfTargeted, "a gun listed its own vehicle as a target");
        Assert.DoesNotContain(h.Errors, e => e.Contains(ChallengeTerrainLogic.BossDoorConfigError, StringComparison.Ordinal));

        // The lobby can be the current scene while the change is still running, so both conditions
        // are needed.
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI && !h.Mgr.bSceneChange, 600), "the lobby did not load");
        Assert.True(ServerDataManager.I.newGuideData.bPassed);
    }
}
