/*
 * Checks the tutorial's tower zone and joystick hint on a ZoneStage whose config table decides
 * whether the lessons are still on. The tower zone takes over the vehicle, drives it to a mark,
 * swaps objects and camera layers, then returns control; Props and TowerZone prepare the mark,
 * objects and settings for it. The hint zone follows the joystick's held state, so its tests set
 * that flag by hand before ticking. Both zones work through the shared time scale and controllers,
 * which the tests check are put back afterwards.
 */
using Table;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Player;
using Velzo.Levels;
using Velzo.Player;
using Velzo.Skills.Player;

namespace Velzo.Game.Tests.Levels;

/// <summary>The tutorial's tower zone and joystick hint, with the tower lessons on (guide step below the configured 5) or over.</summary>
public class TowerZoneTests
{
    private static readonly Vector3 Spot = ZoneStage.Spot;

    /// <summary>
    /// Row 25 holds the step limit for the lessons: 5 leaves them on for the tests, and 0 makes
    /// them count as over.
    /// </summary>
    private static ZoneStage Stage(bool lessonsOver = false) =>
        new(c => c.Table<TableConfig>(LoadoutRig.Rows<TableConfig>(25, row => row["data"] = lessonsOver ? "0" : "5")));

    private static ColliderEnableTower TowerZone(ZoneStage s, Transform mark, GameObject shown, GameObject hidden) => s.Zone<ColliderEnableTower>(Spot, z =>
    {
        z.boxcollider = z.GetComponent<BoxCollider>();
        z.DatumPoint = mark;
        z.MoveSpeed = 5f;
        z.RotationSpeed = 90f;
        z.LockDuration = 1f;
        z.ManageTowerDuration = 2f;
        // A layer mask has one bit per layer, so shifting 1 by the layer number shows the player's
        // layer alone.
        z.ShowLayer = 1 << Layers.NameToLayer("Player");
        z.CamTriger = "TowerShow";
        z.RobotTrigger = "Tower";
        z.ActiveObjects = [shown];
        z.DisableObjects = [hidden];
    });

    private static (Transform Mark, GameObject Shown, GameObject Hidden) Props(ZoneStage s)
    {
        var mark = s.World.CreateObject("Mark").Transform;
        // Offset from the zone and turned a quarter circle, so the vehicle has both a distance to
        // drive and a turn to make.
        mark.Position = Spot + new Vector3(2f, 0f, 1f);
        mark.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        var shown = s.World.CreateObject("Shown", active: false);
        var hidden = s.World.CreateObject("Hidden");
        return (mark, shown, hidden);
    }

    private static InputController Input(ZoneStage s) => Assert.IsType<InputController>(s.H.Mgr._InputController);

    [Fact]
    public void TheTowerZoneDrivesOntoItsMarkStandsTheRobotAndHandsControlBack()
    {
        using var s = Stage();
        var (mark, shown, hidden) = Props(s);
        var zone = TowerZone(s, mark, shown, hidden);
        var cam = s.H.Mgr.MainCam!.GetComponent<Camera>()!;
        // Kept so that the final check compares with the camera's real starting mask.
        int mask = cam.CullingMask;
        var car = s.CarController;
        var robot = car.vp!.robotInfo!;
        s.Move(s.Car, Spot);
        Assert.True(car.LockOperate);
        Assert.False(car.vp.character!.Enabled);
        Assert.False(zone.boxcollider!.Enabled);
        Assert.True(robot.IsManageRototMode);

        Assert.True(s.H.RunUntil(() => zone.Arrivals == 1, 300), "the vehicle did not reach the mark");
        // Heights are set to zero on both sides, because the vehicle's own height above the ground
        // is not part of reaching the mark.
        Assert.True(Vector3.Distance(s.Car.Transform.Position with { Y = 0f }, mark.Position with { Y = 0f }) < 0.1f);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(1 << Layers.NameToLayer("Player"), cam.CullingMask);
        Assert.True(robot.IsEnableTowerMode);

        Assert.True(s.H.RunUntil(() => !car.LockOperate, 120));
        Assert.Equal(mask, cam.CullingMask);
        Assert.True(car.vp.character.Enabled);
        Assert.True(s.H.RunUntil(() => !robot.IsManageRototMode, 120));

        // It acts once.
        s.Park();
        s.Move(s.Car, Spot);
        Assert.False(car.LockOperate);
        Assert.Equal(1, zone.Starts);
    }

    [Fact]
    public void EnteringDuringASprintLocksAtOnceAndStartsTheTowerASecondLater()
    {
        using var s = Stage();
        var (mark, shown, hidden) = Props(s);
        var zone = TowerZone(s, mark, shown, hidden);
        Assert.True(PlayerSkillMgr.I.ExcuteDC(true));
        s.H.Tick(2);
        // The sprint may have slowed the game; at normal scale the one-second delay fits easily
        // into the 120 ticks allowed below.
        s.World.Time.TimeScale = 1f;
        s.Move(s.Car, Spot);
        Assert.True(s.CarController.LockOperate);
        Assert.Equal(0, zone.Starts);
        float start = s.World.Time.Time;
        Assert.True(s.H.RunUntil(() => zone.Starts == 1, 120));
        // Measured in game time, with a small margin for whole ticks.
        Assert.InRange(s.World.Time.Time - start, 0.95f, 1.05f);
    }

    [Fact]
    public void PastTheLessonsNeitherZoneActsAndTheTowerZoneSwitchesItsColliderOff()
    {
        using var s = Stage(lessonsOver: true);
        var (mark, shown, hidden) = Props(s);
        var zone = TowerZone(s, mark, shown, hidden);
        var hint = s.Zone<ColliderTowerGuid>(Spot + new Vector3(0f, 0f, 10f));
        s.Move(s.Car, Spot);
        Assert.False(s.CarController.LockOperate);
        // The collider goes off even though the zone never started, so later contacts do not reach
        // it either.
        Assert.False(zone.boxcollider!.Enabled);
        Assert.Equal(0, zone.Starts);
        s.Move(s.Car, Spot + new Vector3(0f, 0f, 10f));
        Assert.False(hint.EnableGuid);
    }

    [Fact]
    public void TheHintShowsInSlowMotionWhileHeldHidesAtTheReleaseAndEndsAfterItsTimeOfHolding()
    {
        using var s = Stage();
        var hint = s.Zone<ColliderTowerGuid>(Spot);
        var stick = Input(s)._Joystick!;
        s.Hold(Spot, 2);
        Assert.True(hint.EnableGuid);
        var ui = hint.UITransform!;
        Assert.NotNull(hint.UiAni);

        // Ticks at 60 per second with the stick held, setting the flag again before each tick.
        // Rounding keeps a product such as 0.6 times 60 from losing a tick when cut to a whole
        // number.
        void HoldFor(float seconds)
        {
            stick.joystickHeld = true;
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            {
                stick.joystickHeld = true;
                s.H.Tick();
            }
        }

        HoldFor(2f);
        Assert.True(ui.Visible);
        Assert.Equal(0.3f, s.World.Time.TimeScale, 3);
        stick.joystickHeld = false;
        s.H.Tick();
        Assert.False(ui.Visible);
        Assert.Equal(1f, s.World.Time.TimeScale);
        HoldFor(0.5f);
        Assert.True(ui.Visible);
        // Held time adds up over the release: 2 s and 0.5 s make 2.5 s and the hint lives on,
        // while 0.6 s more makes 3.1 s and ends it.
        Assert.False(hint.GameObject.IsDestroyed);
        HoldFor(0.6f);
        Assert.False(ui.Visible);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.True(hint.GameObject.IsDestroyed);
    }

    [Fact]
    public void WhilePausedTheHintChangesNoTimeScale()
    {
        using var s = Stage();
        var hint = s.Zone<ColliderTowerGuid>(Spot);
        var stick = Input(s)._Joystick!;
        s.Hold(Spot, 2);
        s.H.Mgr.PaushGameTime(true);
        stick.joystickHeld = true;
        s.H.Tick(3);
        Assert.True(hint.UITransform!.Visible);
        // The hint still appears, but the pause keeps the scale at 0; writing 0.3 on the hold or 1
        // on the release would set a paused game moving.
        Assert.Equal(0f, s.World.Time.TimeScale);
        stick.joystickHeld = false;
        s.H.Tick();
        Assert.Equal(0f, s.World.Time.TimeScale);
        s.H.Mgr.PaushGameTime(false);
        Assert.Equal(1f, s.World.Time.TimeScale);
    }
}
