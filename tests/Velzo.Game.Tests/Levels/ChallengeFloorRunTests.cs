/*
 * Plays a two-floor bonus challenge from start to finish and checks the rooms, doors, camera, HUD
 * and windows on the way. For each floor the test waits until loading and the level-change window
 * are over, clears the ordinary fight rooms with Fight, solves the tile room if there is one,
 * fills the boss door through pickups and then fights the boss. Place moves the vehicle straight
 * to a spot, so no driving is simulated. AssertNothingStale runs after each floor change, since
 * rooms of the previous floor must not stay referenced.
 */
using QuarnelUI;
using Velzo.Engine.Animation;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sample bonus random challenge (two floors, the second a boss floor with the ground-flip room) played through its real controller.</summary>
public class ChallengeFloorRunTests
{
    /// <summary>
    /// A room has four walls, but only those in the Open state have a doorway. From these it keeps
    /// the animators that are alive and active, which leaves the doors a player would see.
    /// </summary>
    private static IEnumerable<Animator> ShownDoors(ChallengeTerrainLogic room) =>
        new[] { room.LeftWall, room.RightWall, room.UpWall, room.DownWall }
            .Where(w => w is { State: ChallengeWallState.Open })
            .SelectMany(w => w!.DoorAnimators)
            .Where(a => a != null && Component.IsAlive(a) && a.GameObject.ActiveInHierarchy)
            .Cast<Animator>();

    private static void Place(SceneFlowHarness h, Vector3 at)
    {
        var car = h.Mgr.MainPlayer!.CarController!;
        car.SetObjectPosition(at with { Y = 0.1f });
    }

    private static void Fight(SceneFlowHarness h, ChallengeTerrainLogic room)
    {
        Place(h, room.Transform.Position);
        Assert.True(h.RunUntil(() => room.IsEnterTerrain, 30), "room " + room.GameObject.Name + " was not activated");
        // The list is fixed while the doors are shut, because the same animators are checked again
        // after the fight, when a fresh query could return others.
        var doors = ShownDoors(room).ToList();
        Assert.True(room.IsBossRoom || doors.Count > 0, "no door closed in " + room.GameObject.Name);
        Assert.All(doors, d => Assert.True(d.GetBool(RandomChallengeWallGroup.DoorParameter)));
        // While the fight lasts the room occupies the camera's second target at full weight; the
        // slot has to be empty again afterwards.
        Assert.Same(room.CameraTarget!.Transform, h.Mgr.Cameras.Targets[1]);
        Assert.Equal(1f, h.Mgr.Cameras.RequestedWeights[1]);
        for (int i = 0; i < 3000 && !room.IsPassed; i++)
        {
            // ToArray takes a snapshot, so a death that changes a spawner's list cannot break the
            // loop.
            foreach (var e in room.Spawners.SelectMany(s => s.AllEnemys).ToArray())
            {
                if (e.IsAlive)
                {
                    e.Death();
                }
            }

            // Putting the vehicle back each frame keeps it in the room, whatever enemies or
            // physics do to it.
            Place(h, room.Transform.Position);
            h.Tick();
        }

        Assert.True(room.IsPassed, "room " + room.GameObject.Name + " did not pass");
        // Beating the boss ends the floor, so the door and camera checks for ordinary rooms do not
        // apply.
        if (room.IsBossRoom)
        {
            return;
        }

        Assert.All(doors, d => Assert.False(d.GetBool(RandomChallengeWallGroup.DoorParameter)));
        Assert.True(h.RunUntil(() => h.Mgr.Cameras.Targets[1] == null, 120), "the camera kept the room");
    }

    private static void Groundflip(SceneFlowHarness h, ChallengeGroundflipTerrainLogic room)
    {
        var car = h.Mgr.MainPlayer!.CarController!;
        var tiles = room.AllGrounds;
        Assert.Equal(4, tiles.Length);

        // One tile, then wait out the countdown standing inside.
        Place(h, tiles[0].Transform.Position);
        // The first attempt fails on purpose: one tile starts the countdown and the rest are left
        // alone. Since the player is inside, the failure locks the vehicle, and the return to
        // Ready must free it.
        Assert.True(h.RunUntil(() => room.CurrentState == ChallengeGroundflipTerrainLogic.TerrainState.Active, 30));
        Assert.True(h.RunUntil(() => room.CurrentState == ChallengeGroundflipTerrainLogic.TerrainState.Fail, 1200));
        Assert.True(car.LockOperate);
        Assert.True(h.RunUntil(() => room.CurrentState == ChallengeGroundflipTerrainLogic.TerrainState.Ready, 600));
        Assert.False(car.LockOperate);
        Assert.True(car.vp!.character!.Enabled);
        Assert.False(((SceneRandomChallenge)h.Mgr.CurrentScene!).IsPaush);

        // Every tile in turn.
        foreach (var tile in tiles)
        {
            Place(h, tile.Transform.Position);
            Assert.True(h.RunUntil(() => tile.IsActive, 30), "a tile did not take the step");
            // Going through the room's position between tiles means that each tile is reached from
            // there and not from its neighbour.
            Place(h, room.Transform.Position);
            h.Tick(2);
        }

        Assert.Equal(ChallengeGroundflipTerrainLogic.TerrainState.Success, room.CurrentState);
        Assert.False(car.LockOperate);
    }

    private static void AssertNothingStale(SceneRandomChallenge scene)
    {
        // An empty reference is fine in these checks; one that points to a destroyed object is
        // not.
        Assert.All(scene.TerrainParents!, c => Assert.True(c.CurrentTerrainLogic == null || Component.IsAlive(c.CurrentTerrainLogic)));
        Assert.All(scene.AllTerrains, r => Assert.True(Component.IsAlive(r)));
        Assert.All(scene.ArtStyle_Light.Concat(scene.ArtStyle_Ground), a => Assert.True(Component.IsAlive(a)));
        Assert.True(scene.BossTerrain == null || Component.IsAlive(scene.BossTerrain));
        Assert.True(scene.CurrentActiveTerrain == null || Component.IsAlive(scene.CurrentActiveTerrain));
    }

    [Fact]
    public void TheSampleBonusChallengePlaysBothFloorsRoomByRoom()
    {
        using var h = ChallengeRoomTests.Stage(3101);
        var scene = (SceneBonusRandomChallenge)h.Mgr.CurrentScene!;
        var hud = Assert.IsType<RandomChallengeBattleUI>(h.Mgr.MainUI);
        bool flipped = false;
        for (int floor = 0; floor < 2; floor++)
        {
            // The floor index is part of the wait, because the other conditions could still hold
            // for the floor just finished.
            Assert.True(h.RunUntil(() => scene.IsSceneInited && !scene.isLoadTerrain && !scene.IsPaush && scene.CurrentSubLevelIndex == floor, 600), "floor " + floor + " did not start");
            Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow("LevelChangeWin")?.IsShowing != true, 600));
            AssertNothingStale(scene);
            Assert.All(scene.AllTerrains, r => Assert.All(new[] { r.LeftState, r.RightState }, s => Assert.NotEqual(ChallengeWallState.None, s)));
            // The HUD counts floors from 1 and the scene from 0, so floor 0 shows as 1.
            Assert.Equal(floor, hud.progressUI!.currentIndex - 1);

            // ToList fixes the rooms before the fights start, so changes to the scene's list
            // during play do not disturb the loop.
            foreach (var room in scene.AllTerrains.Where(r => r.IsFight && !r.IsBossRoom).ToList())
            {
                Fight(h, room);
            }

            if (scene.AllTerrains.OfType<ChallengeGroundflipTerrainLogic>().FirstOrDefault() is { } flip)
            {
                Groundflip(h, flip);
                flipped = true;
            }

            // Pickups fill the door's bar and the HUD's until the door opens.
            var door = scene.BossTerrain!.BossDoorController!;
            Assert.False(door.IsUnlock);
            // The loop stops at the pickup that opens the door, so the bars can be compared with
            // the exact amount needed. Ten tries bound it if the door never opens.
            for (int i = 0; i < 10 && !door.IsUnlock; i++)
            {
                scene.OnPickUpReward(2, 1);
            }

            Assert.True(door.IsUnlock);
            Assert.Equal((door.OpenDoorAccCount, door.OpenDoorAccCount), (hud.AccInfoBar!.Value, door.ProgressBar!.Value));
            Assert.True(door.ProgressBar.MaxAni!.GetBool("Open"));

            Fight(h, scene.BossTerrain);
            if (floor == 0)
            {
                var win = UiManager.Instance.GetWindow<LevelChangeWin>()!;
                Assert.True(win.IsShowing);
                // After the first floor its slot reads as passed and the second one as active.
                Assert.Equal(["Pass", "Active"], new[] { win.SlotType(1), win.SlotType(2) });
                // One tick later the old floor's rooms may be gone, which is when a forgotten
                // reference would show.
                h.Tick();
                AssertNothingStale(scene);
            }
        }

        // Without this check the tile puzzle could be skipped silently if neither floor contained
        // that room.
        Assert.True(flipped, "no floor held the ground-flip room");
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow("SmallLevelFinalScoreWin")?.IsShowing == true, 120));
    }
}
