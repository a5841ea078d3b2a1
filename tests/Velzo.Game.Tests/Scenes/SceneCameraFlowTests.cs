/*
 * Enters a battle with a substitute vehicle and follows how scene manager calls change the members
 * and weights of the camera's target group. In these tests slot 0 holds the vehicle, slot 1 a room
 * target and slot 2 the boss. StartBattle does the common setup and hands the harness to the test,
 * which disposes it. Weight changes advance with the world's frames, so a test makes a request,
 * runs a known number of 1/60 s steps and then reads the live group. The remaining tests cover the
 * room target's framing, the mini map texture and the culling checks.
 */
using Velzo.Engine.Rendering;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The battle camera through the scene manager: target group, weight tweens, the boss blend.</summary>
public sealed class SceneCameraFlowTests
{
    [Fact]
    public void TheBattleSceneHandsTheVehicleToTheTargetGroupAndTheCameraLooksAtTheGroup()
    {
        using var h = StartBattle(out var car);
        var cams = h.Mgr.Cameras;

        Assert.NotNull(cams.Group);
        Assert.NotNull(cams.VirtualCamera);
        // Slot 0 is the vehicle's place in the group, filled by SetCameraTarget in StartBattle.
        Assert.Same(car.Transform, cams.Group!.GetTarget(0));
        h.Tick(3);

        // The look-at target is the group's centre, which sits on the only weighted member.
        Assert.Equal(car.Transform.Position, h.Mgr.GetCMTargetPosition());
        // Without a look-at target the manager answers with the zero vector instead of failing.
        cams.VirtualCamera!.LookAt = null;
        Assert.Equal(Vector3.Zero, h.Mgr.GetCMTargetPosition());
    }

    [Fact]
    public void AWeightTweensOverItsSmoothTimeAndANewRequestGoesOnFromWhereItIs()
    {
        using var h = StartBattle(out _);
        var room = h.World.CreateObject("RoomTarget");
        room.Transform.Position = new Vector3(0f, 0f, 10f);
        h.Mgr.SetTargetToCMCamera(room.Transform, 1);
        var group = h.Mgr.Cameras.Group!;

        h.Mgr.SetCMCameraTargetGroupWeight(1, 1f, 0.5f);
        // 15 frames are half of the 0.5 s tween; the wide range below leaves the exact easing
        // curve open.
        h.Tick(15);
        float mid = group.GetWeight(1);
        Assert.InRange(mid, 0.3f, 0.95f);

        // The same weight again is ignored: the tween keeps going.
        h.Mgr.SetCMCameraTargetGroupWeight(1, 1f, 0.5f);
        Assert.True(h.Mgr.Cameras.IsTweening(1));

        h.Mgr.SetCMCameraTargetGroupWeight(1, 0f, 0.5f);
        h.Tick(1);
        // One frame later the weight may only be slightly below where it was; a tween restarted
        // from 1 or a jump to 0 would fall outside the range.
        Assert.InRange(group.GetWeight(1), mid - 0.2f, mid);
        // With the frame already run this makes 32, just past the 30 that 0.5 s takes.
        h.Tick(31);
        Assert.Equal(0f, group.GetWeight(1), 3);
        Assert.False(h.Mgr.Cameras.IsTweening(1));

        // Teleports set at once.
        h.Mgr.SetCMCameraTarget(ChangeCameraTargetType.TargetType_Group);
        Assert.Equal(1f, group.GetWeight(1));
        // None changes no weight, so the 1 set by the group request remains.
        h.Mgr.SetCMCameraTarget(ChangeCameraTargetType.TargetType_None);
        Assert.Equal(1f, group.GetWeight(1));
        h.Mgr.SetCMCameraTarget(ChangeCameraTargetType.TargetType_Player);
        Assert.Equal(0f, group.GetWeight(1));
    }

    [Fact]
    public void TheBossBlendFocusesOnTheBossAndComesBackToThePlayer()
    {
        using var h = StartBattle(out var car);
        var boss = h.World.CreateObject("Boss");
        boss.Transform.Position = new Vector3(5f, 0f, 8f);
        var battle = (SceneBattle)h.Mgr.CurrentScene!;
        var group = h.Mgr.Cameras.Group!;

        battle.ClearBossLevel(boss.Transform);
        Assert.Same(boss.Transform, group.GetTarget(2));
        Assert.True(h.RunUntil(() => group.GetWeight(2) > 0.99f && group.GetWeight(0) < 0.01f, 200));
        // The live weight of slot 0 is near zero now, while the manager's own record for it still
        // reads 1.
        Assert.Equal(1f, h.Mgr.CM_targetGroupWeights[0]);

        Assert.True(h.RunUntil(() => group.GetWeight(2) < 0.01f && group.GetWeight(0) > 0.99f, 400));
        Assert.Same(car.Transform, group.GetTarget(0));
        // The time scale is awaited separately, as it need not be back at 1 in the frame the
        // weights return.
        Assert.True(h.RunUntil(() => h.World.Time.TimeScale > 0.99f, 200));
    }

    [Fact]
    public void ABattleWithoutTheVirtualCameraLogsAndSkipsTheCameraTarget()
    {
        using var h = StartBattle(out var car);
        h.World.Destroy(h.World.Find("CM_VCam")!);
        h.Tick(1);
        // StartBattle already filled slot 0, so it is emptied first; otherwise the last check on
        // it could not show that the reset skipped the target.
        h.Mgr.SetTargetToCMCamera(null, 0);

        h.Mgr.ResetSetCarPosition();

        Assert.Contains(SceneCameraTargets.VirtualCameraMissing, h.Errors);
        Assert.Null(h.Mgr.Cameras.Group!.GetTarget(0));

        // Index 3 is rejected with a logged error that names the index.
        h.Mgr.SetCMCameraTargetGroupWeight(3, 1f, 0f);
        Assert.Contains("SetCMCameraTargetGroupWeight error index:3", h.Errors);
    }

    /// <summary>
    /// The first case lies outside 0 to 1 at both ends and is pulled to 1 and 0; the second lies
    /// inside and must stay unchanged.
    /// </summary>
    [Theory]
    [InlineData(3f, -1f, 1f, 0f)]
    [InlineData(0.4f, 0.2f, 0.4f, 0.2f)]
    public void TheRoomTargetClampsItsWeightsAtStart(float inside, float outside, float expectedIn, float expectedOut)
    {
        using var h = StartBattle(out _);
        var target = h.World.CreateObject("RoomCamera").AddComponent<CameraTargetController>();
        target.InBoundWeight = inside;
        target.OutBoundWeight = outside;
        // The clamp happens when the component starts, so a frame must run before the weights are
        // read.
        h.Tick(1);
        Assert.Equal((expectedIn, expectedOut), (target.InBoundWeight, target.OutBoundWeight));
    }

    [Fact]
    public void TheRoomTargetFramesTheNearestFaceOutsideTheBoundsAndFadesTheRoomWhileSprinting()
    {
        using var h = StartBattle(out var car);
        var actor = car.AddComponent<Velzo.Player.NewCarController>();
        actor.vp = car.AddComponent<Velzo.Player.VehicleController>();
        h.Mgr.MainPlayer!.CarController = actor;
        var room = h.World.CreateObject("Room");
        room.Transform.Position = new Vector3(0f, 0f, 20f);
        var box = room.AddComponent<Velzo.Engine.Physics.BoxCollider>();
        // Centred at z = 20 with a depth of 10, the room spans z from 15 to 25 and x from -5 to 5.
        box.Size = new Vector3(10f, 4f, 10f);
        box.IsTrigger = true;
        var target = h.World.CreateObject("RoomCamera").AddComponent<CameraTargetController>();
        target.CheckCollider = box;
        target.OutBoundWeight = 0.25f;
        h.Tick(1);
        h.Mgr.SetTargetToCMCamera(target.Transform, 1);
        var group = h.Mgr.Cameras.Group!;

        target.EnableCameraTarget(true);
        h.Tick(1);

        // Outside (at z = 3): the framing point sits on the room's near face, the player at the outside weight.
        Assert.Equal(new Vector3(2f, 0f, 15f), target.Transform.Position);
        h.Tick(40);
        Assert.Equal(0.25f, group.GetWeight(0), 3);
        Assert.Equal(1f, group.GetWeight(1), 3);

        // z = 18 is inside the room, so the player's weight climbs from 0.25 back to 1 and the
        // framing point moves onto the vehicle.
        car.Transform.Position = new Vector3(1f, 0f, 18f);
        h.Tick(15);
        Assert.InRange(group.GetWeight(0), 0.3f, 0.99f);
        h.Tick(30);
        Assert.Equal(1f, group.GetWeight(0), 3);
        Assert.Equal(car.Transform.Position, target.Transform.Position);

        // Car mode fades the room's weight to 0 although the vehicle is still inside, leaving the
        // player at full weight.
        actor.vp.CurMode = Velzo.Player.CharacterMode.Car;
        h.Tick(40);
        Assert.Equal(0f, group.GetWeight(1), 3);
        Assert.Equal(1f, group.GetWeight(0), 3);
    }

    [Fact]
    public void TheBattleRigHandsTheMiniMapItsTextureAndCullsTowardsTheVehicleOnceItExists()
    {
        using var h = StartBattle(out var car);
        var rig = h.World.Find("Cameras")!;
        var settings = rig.GetComponent<CameraSettings>()!;
        Assert.True(h.RunUntil(() => settings.MapTexture != null, 30));
        Assert.Same(settings.MapTexture, h.World.Find("MiniMapCamera")!.GetComponent<Camera>()!.TargetTexture);
        Assert.Same(settings.MapTexture, h.Mgr.GetBattleUI()!.RTMap);

        var cull = rig.GetComponent<RayCullController>()!;
        h.Tick(90);
        // StartBattle sets a car object but no controller, and without one the culling makes no
        // checks.
        Assert.Equal(0, cull.CheckCount);
        h.Mgr.MainPlayer!.CarController = car.AddComponent<Velzo.Player.NewCarController>();
        h.Tick(90);
        Assert.Equal(1, cull.CheckCount);
    }

    /// <summary>
    /// Returns a settled battle with the vehicle in slot 0; the caller owns the harness and must
    /// dispose it. The vehicle is assigned after settling, when the main player exists, and
    /// SetCameraTarget must follow so that the group picks it up.
    /// </summary>
    private static SceneFlowHarness StartBattle(out GameObject car)
    {
        // No car row to fall back on: the only vehicle is the test's stand-in.
        var h = new SceneFlowHarness(t => t.Table<Table.TableCar>("[]"));
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        car = h.World.CreateObject("Vehicle");
        car.Transform.Position = new Vector3(2f, 0f, 3f);
        h.Mgr.MainPlayer!.CarObject = car;
        h.Mgr.SetCameraTarget();
        return h;
    }
}
