/*
 * Checks how finger and key input becomes a stick axis, and how that axis steers, drives and
 * brakes the vehicle. Most tests build a Joystick with an InputController on a VehicleRig and call
 * the stick's AreaReciver directly, then run frames so that the controller passes the axis on. The
 * stick's own state changes within the pointer call, while the vehicle reacts only when frames
 * run. The last class goes one level higher and sends touches through UiRoot to the HUD's stick,
 * which also covers hit testing and the change from design to screen coordinates.
 */
using Velzo.Engine.Input;
using Velzo.Engine.UI;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills.Player;

namespace Velzo.Game.Tests.Player;

/// <summary>The stick, its touch surface and the input controller driving the vehicle in the frame loop.</summary>
public class TouchInputTests
{
    /// <summary>
    /// Puts the stick at (200, 800) with the controller on the same object, adding the Joystick
    /// first so that it is there for the controller to find. The tick of zero length lets the new
    /// components start without moving time on.
    /// </summary>
    private static (Joystick Stick, InputController Input) Stick(VehicleRig r, bool movementArea = false)
    {
        var obj = r.World.CreateObject("Joystick");
        var stick = obj.AddComponent<Joystick>();
        stick.Position = new Vector2(200f, 800f);
        stick.EnableMovementArea = movementArea;
        var input = obj.AddComponent<InputController>();
        r.World.Tick(0f);
        return (stick, input);
    }

    /// <summary>
    /// Gives both position arguments the same point and a zero vector between them, so a test
    /// states only where the finger is. The id tells fingers apart.
    /// </summary>
    private static JoystickPointer At(float x, float y, int id = 0) => new(id, new Vector2(x, y), Vector2.Zero, new Vector2(x, y));

    [Fact]
    public void AFingerOutsideTheRadiusLeavesTheThumbCentredUntilTheFirstDragPutsItOnTheRim()
    {
        using var r = new VehicleRig();
        var (stick, _) = Stick(r);
        // The press is 150 units right of the centre, past the radius of 100. It marks the stick
        // as held but leaves the thumb and axis at zero until a drag arrives.
        stick.AreaReciver!.OnPointerDown(At(350f, 800f));
        Assert.Equal(Vector2.Zero, stick.ThumbLocalPosition);
        Assert.Equal(Vector2.Zero, stick.Axis);
        Assert.True(stick.joystickHeld);

        stick.AreaReciver.OnDrag(At(350f, 800f));
        // The thumb is clamped to the rim at 100 and the axis to 1, while NormalizeValue keeps the
        // raw ratio of 150 / 100 = 1.5.
        Assert.Equal(new Vector2(100f, 0f), stick.ThumbLocalPosition);
        Assert.Equal(new Vector2(1f, 0f), stick.Axis);
        Assert.Equal(1.5f, stick.NormalizeValue, 4);
    }

    [Fact]
    public void WithAMovementAreaTheStickJumpsUnderTheFingerAndMeasuresFromThere()
    {
        using var r = new VehicleRig();
        var (stick, _) = Stick(r, movementArea: true);
        stick.AreaReciver!.OnPointerDown(At(400f, 300f));
        Assert.Equal(new Vector2(400f, 300f), stick.Position);
        // The drag is measured from the new centre at (400, 300): 50 units up over a radius of 100
        // gives 0.5. Screen Y grows downwards, so the sign is flipped to make up positive.
        stick.AreaReciver.OnDrag(At(400f, 250f));
        Assert.Equal(new Vector2(0f, 0.5f), stick.Axis);
        stick.AreaReciver.OnPointerUp(At(400f, 250f));
        // Lifting the finger sends the stick back to where it stood before the press, so the jump
        // does not outlast the touch.
        Assert.Equal(stick.sourcePosition, stick.Position);
        Assert.False(stick.joystickHeld);
    }

    /// <summary>
    /// Offsets are divided by the radius of 100 and Y is negated, so (60, 80) gives (0.6, -0.8).
    /// With a single axis selected the other component is zeroed: (60, -60) on X gives (0.6, 0).
    /// </summary>
    [Theory]
    [InlineData(MovementAxes.X, 0f, -60f, 0f, 0f)]
    [InlineData(MovementAxes.X, 60f, -60f, 0.6f, 0f)]
    [InlineData(MovementAxes.Y, 60f, -60f, 0f, 0.6f)]
    [InlineData(MovementAxes.XandY, 60f, 80f, 0.6f, -0.8f)]
    public void TheAxesSettingZeroesTheOtherComponent(MovementAxes axes, float dx, float dy, float ax, float ay)
    {
        using var r = new VehicleRig();
        var (stick, _) = Stick(r);
        stick.movementAxes = axes;
        stick.AreaReciver!.OnPointerDown(At(200f, 800f));
        stick.AreaReciver.OnDrag(At(200f + dx, 800f + dy));
        Assert.Equal(ax, stick.Axis.X, 4);
        Assert.Equal(ay, stick.Axis.Y, 4);
    }

    [Fact]
    public void ASecondFingersDragAndLiftAreIgnoredItsPressTakesOver()
    {
        using var r = new VehicleRig();
        var (stick, _) = Stick(r);
        var area = stick.AreaReciver!;
        area.OnPointerDown(At(200f, 800f, id: 1));
        area.OnDrag(At(250f, 800f, id: 1));
        // Finger 2 has not pressed yet, so its drag and lift are dropped and the axis stays at
        // finger 1's 50 / 100 = 0.5.
        area.OnDrag(At(200f, 700f, id: 2));
        area.OnPointerUp(At(200f, 700f, id: 2));
        Assert.True(stick.joystickHeld);
        Assert.Equal(new Vector2(0.5f, 0f), stick.Axis);

        // A new press takes ownership even while another finger is down. From here finger 1's lift
        // no longer releases the stick; only finger 2's does, and it resets pointerId to
        // NoPointer.
        area.OnPointerDown(At(200f, 750f, id: 2));
        Assert.Equal(2, area.pointerId);
        area.OnPointerUp(At(200f, 750f, id: 1));
        Assert.True(stick.joystickHeld);
        area.OnPointerUp(At(200f, 750f, id: 2));
        Assert.False(stick.joystickHeld);
        Assert.Equal(InputDragListener.NoPointer, area.pointerId);
    }

    [Fact]
    public void PressesAFifteenthOfASecondApartRaiseADoubleClickEachTime()
    {
        using var r = new VehicleRig();
        var obj = r.World.CreateObject("SkillStick");
        var stick = obj.AddComponent<Joystick>();
        // A second passes before the first press, which must not count as the second half of a
        // double click.
        r.Run(1f);
        int doubles = 0;
        stick.onJoystickDoubleClickEvent = _ => doubles++;
        stick.AreaReciver!.OnPointerDown(At(0f, 0f));
        stick.AreaReciver.OnPointerUp(At(0f, 0f));
        Assert.Equal(0, doubles);
        // Each press falls 0.15 seconds after the one before and raises the event, so a press that
        // completed one double click also serves as the first half of the next.
        for (int i = 1; i <= 2; i++)
        {
            r.World.Tick(0.15f);
            stick.AreaReciver.OnPointerDown(At(0f, 0f));
            stick.AreaReciver.OnPointerUp(At(0f, 0f));
            Assert.Equal(i, doubles);
        }

        // A gap of 0.25 seconds is too long, so the count stays at 2.
        r.World.Tick(0.25f);
        stick.AreaReciver.OnPointerDown(At(0f, 0f));
        Assert.Equal(2, doubles);

        // The next press comes only 0.05 seconds later and would count, but the switch suppresses
        // the event and leaves lastClick at 0, so no earlier press remains to pair with.
        stick.DisableDoubleClick = true;
        r.World.Tick(0.05f);
        stick.AreaReciver.OnPointerDown(At(0f, 0f));
        Assert.Equal(2, doubles);
        Assert.Equal(0f, stick.lastClick);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void PushingUpDrivesAwayFromTheCameraWhateverItsYaw(float yaw)
    {
        using var r = new VehicleRig();
        var cam = r.C.AddCamera();
        cam.Transform.Rotation = MathEx.Euler(35f, yaw, 0f);
        var (stick, _) = Stick(r);
        var away = cam.Transform.Forward;
        // The camera looks 35 degrees down, so its forward vector has a vertical part. Dropping Y
        // and normalising gives the ground direction that a push up should follow.
        away = Vector3.Normalize(new Vector3(away.X, 0f, away.Z));
        Assert.True(Vector3.Dot(InputController.GetSteerDir(new Vector2(0f, 1f)), away) > 0.999f);
        Assert.Equal(Vector3.Zero, InputController.GetSteerDir(Vector2.Zero));

        stick.AreaReciver!.OnPointerDown(At(200f, 800f));
        stick.AreaReciver.OnDrag(At(200f, 750f));
        // The first half second is left out of the measurement. Over the next one the vehicle
        // covers 5 units, or 10 units a second.
        r.Run(0.5f);
        var from = r.Position;
        r.Run(0.5f);
        var moved = r.Position - from;
        moved.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), away) > 0.99f, $"moved {moved}");
        Assert.Equal(5f, moved.Length(), 1);

        stick.AreaReciver.OnPointerUp(At(200f, 750f));
        // The controller sees the release on the next frame, so the resting position is sampled
        // after it.
        r.Frames(1);
        var at = r.Position;
        r.Run(0.5f);
        Assert.Equal(at.X, r.Position.X, 3);
        Assert.Equal(at.Z, r.Position.Z, 3);
        Assert.True(r.Vp.Brake);
    }

    [Fact]
    public void HeldKeysFeedTheSameAxisAndReleasingThemBrakes()
    {
        using var r = new VehicleRig();
        r.C.AddCamera().Transform.Rotation = MathEx.Euler(35f, 90f, 0f);
        var keys = ScriptedInputBackend.Attach(r.World);
        // The keyboard drives the stick only with this switch on, and the scripted backend has to
        // be attached to the same world for its keys to be read.
        InputService.Of(r.World).KeyboardJoystick = true;
        var (stick, _) = Stick(r);
        // The count belongs to a shared manager, so it is compared with its value before the key
        // press and not with a fixed number.
        int held = PlayerSkillMgr.I.HeldCount;
        keys.SetKey(KeyCode.W, true);
        r.Run(0.5f);
        var from = r.Position;
        r.Run(0.3f);
        Assert.True(stick.joystickHeld);
        Assert.Equal(1f, stick.Axis.Y, 3);
        Assert.True(PlayerSkillMgr.I.HeldCount > held);
        var dir = InputController.GetSteerDir(new Vector2(0f, 1f));
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(r.Position.X - from.X, 0f, r.Position.Z - from.Z)), dir) > 0.99f);

        keys.SetKey(KeyCode.W, false);
        r.Frames(2);
        Assert.False(stick.joystickHeld);
        Assert.True(r.Vp.Brake);
    }

    [Fact]
    public void ReleasingInCarFormKeepsRacingInRobotFormBrakesAtOnce()
    {
        using var r = new VehicleRig();
        var (stick, _) = Stick(r);
        stick.AreaReciver!.OnPointerDown(At(200f, 800f));
        stick.AreaReciver.OnDrag(At(200f, 700f));
        // The change to car form comes while the stick is still pushed. Releasing then does not
        // brake: the vehicle stays in its sprint and covers about 10 units in half a second.
        r.Vp.ChangeCarMode(false, 0f);
        r.Run(0.2f);
        stick.AreaReciver.OnPointerUp(At(200f, 700f));
        float z = r.Position.Z;
        r.Run(0.5f);
        Assert.True(r.Vp.IsSprint);
        Assert.Equal(10f, MathF.Abs(r.Position.Z - z), 0);

        // The stick is already released when car form ends, so one frame in robot form is enough
        // to stop, and the position must then stay exactly equal.
        r.Vp.EndCarMode();
        r.Frames(1);
        var at = r.Position;
        r.Run(0.3f);
        Assert.Equal(at, r.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeadOrPausedStopsTheVehicleEveryFrameWhateverTheStickShows(bool pause)
    {
        using var r = new VehicleRig();
        var (stick, _) = Stick(r);
        stick.AreaReciver!.OnPointerDown(At(200f, 800f));
        stick.AreaReciver.OnDrag(At(200f, 700f));
        r.Frames(2);
        Assert.False(r.Vp.Brake);
        if (pause)
        {
            SceneMgr.I.PaushGameTime(true);
        }
        else
        {
            r.Car.IsAlive = false;
        }

        for (int i = 0; i < 5; i++)
        {
            r.Frames(1);
            Assert.True(r.Vp.Brake);
            // Clearing the brake by hand after each frame proves that it is applied again every
            // time, and not just once when the state changed.
            r.Vp.Brake = false;
        }
    }

    /// <summary>
    /// The push is taken against a radius of 100, so 25 gives 0.25 and is ignored while 35 gives
    /// 0.35 and steers. The tolerance lies between the two.
    /// </summary>
    [Theory]
    [InlineData(25f, false)]
    [InlineData(35f, true)]
    public void TheSkillStickSteersOnlyPastItsTolerance(float push, bool steers)
    {
        using var r = new VehicleRig();
        var obj = r.World.CreateObject("SkillStick");
        var stick = obj.AddComponent<Joystick>();
        obj.AddComponent<SkillIputController>();
        r.World.Tick(0f);
        stick.AreaReciver!.OnPointerDown(At(0f, 0f));
        stick.AreaReciver.OnDrag(At(push, 0f));
        r.Frames(1);
        Assert.Equal(steers, Vector3.Dot(r.Vp.SteerDir, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void DisablingTheControllerResetsTheStickAndBrakes()
    {
        using var r = new VehicleRig();
        var (stick, input) = Stick(r);
        stick.AreaReciver!.OnPointerDown(At(200f, 800f));
        stick.AreaReciver.OnDrag(At(200f, 700f));
        r.Frames(2);
        // No frame runs after this line, so the reset of the stick, the double click lock and the
        // brake must all happen inside the disabling itself.
        input.Enabled = false;
        Assert.False(stick.joystickHeld);
        Assert.Equal(Vector2.Zero, stick.Axis);
        Assert.True(stick.DisableDoubleClick);
        Assert.True(r.Vp.Brake);
        Assert.Same(input, SceneMgr.I._InputController);
    }
}

/// <summary>The HUD's own stick, driven by a scripted finger through the UI.</summary>
public class HudStickTests
{
    [Fact]
    public void AFingerDraggedUpOnTheHudDrivesTheVehicleAwayFromTheCameraAndReleasingStopsIt()
    {
        using var r = new VehicleRig();
        r.C.AddCamera();
        var input = r.HudInput!;
        // Both the controller and the HUD's joystick have to be switched on, and frames run before
        // the stick is read so that its view exists.
        input.Enabled = true;
        SceneMgr.I.GetBattleUI()!.ActiveJoystick(true);
        r.Frames(2);
        var stick = input._Joystick!;
        Assert.NotNull(stick.View);
        var root = Velzo.Engine.UI.UiRoot.Get(r.World);
        var centre = stick.Position;
        var screen = root.DesignToScreen(centre);
        // The topmost element under the stick's centre must be its movement area; if another
        // element covered it, the touches below would not reach the stick.
        Assert.Equal("Dynamic Joystick Movement Area", root.HitTestDesign(centre)?.Name);
        root.HandleTouch(1, UiTouchPhase.Began, screen);
        r.Frames(2);
        root.HandleTouch(1, UiTouchPhase.Moved, root.DesignToScreen(centre + new Vector2(0f, -90f)));
        r.Run(1f);
        Assert.True(stick.joystickHeld);
        // The drag of 90 units is divided by the stick's own radius, so the expected axis follows
        // the HUD layout instead of assuming 100.
        Assert.Equal(90f / stick.MovementAreaRadius, stick.Axis.Y, 3);
        Assert.NotEqual(Vector2.Zero, stick.ThumbLocalPosition);
        Assert.True(r.Position.Z > 3f, $"at {r.Position}");

        root.HandleTouch(1, UiTouchPhase.Ended, root.DesignToScreen(centre + new Vector2(0f, -90f)));
        r.Frames(2);
        Assert.False(stick.joystickHeld);
        var at = r.Position;
        r.Run(0.5f);
        Assert.Equal(at.Z, r.Position.Z, 3);
    }
}
