/*
 * Drives the input system with scripted devices and checks what game code reads through the static
 * GameInput and the world's InputService. Make attaches a ScriptedInputBackend to a fresh world; a
 * test then queues gestures or sets raw state, and each world tick takes in one frame of it.
 * FrameProbe components sample the values inside update and late update, so the tests see them at
 * the moments a game would. Script calls must come before the tick that is meant to show them.
 */
using Velzo.Engine.Input;
using Velzo.Engine.Tests.PlatformSupport;

namespace Velzo.Engine.Tests;

/// <summary>
/// GameInput is static and shared by the whole process, so these tests join a collection whose
/// members do not run in parallel with each other.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class InputTests
{
    private const float Dt = 1f / 60f;

    private static (World World, ScriptedInputBackend Script, InputService Input) Make()
    {
        var world = new World();
        var script = ScriptedInputBackend.Attach(world);
        return (world, script, InputService.Of(world));
    }

    /// <summary>What the game saw of touch 0 in update and in late update, each frame.</summary>
    private static List<(Touch? Update, Touch? Late)> RecordTouches(World world, int frames)
    {
        var seen = new List<(Touch?, Touch?)>();
        // Carries the value seen in update over to the late step of the same frame, where the pair
        // is stored. Null stands for no touch.
        Touch? inUpdate = null;
        var probe = world.CreateObject("probe").AddComponent<FrameProbe>();
        probe.Update = () => inUpdate = GameInput.TouchCount > 0 ? GameInput.GetTouch(0) : null;
        probe.Late = () => seen.Add((inUpdate, GameInput.TouchCount > 0 ? GameInput.GetTouch(0) : null));
        world.Run(frames, Dt);
        return seen;
    }

    [Fact]
    public void TapIsBeganThenEndedAndMatchesMouseButtonZero()
    {
        var (world, script, input) = Make();
        var at = new Vector2(120, 300);
        script.Tap(at);
        var buttons = new List<(bool Down, bool Held, bool Up)>();
        var probe = world.CreateObject("buttons").AddComponent<FrameProbe>();
        probe.Update = () => buttons.Add((GameInput.GetMouseButtonDown(0), GameInput.GetMouseButton(0), GameInput.GetMouseButtonUp(0)));

        var seen = RecordTouches(world, 3);

        Assert.Equal(TouchPhase.Began, seen[0].Update!.Value.Phase);
        Assert.Equal(at, seen[0].Update!.Value.Position);
        Assert.Equal(0, seen[0].Update!.Value.FingerId);
        Assert.Equal(1, seen[0].Update!.Value.TapCount);
        Assert.Equal(TouchPhase.Ended, seen[1].Update!.Value.Phase);
        Assert.Null(seen[2].Update);
        Assert.All(seen, s => Assert.Equal(s.Update, s.Late));
        // A tap lasts two frames: down and held in the first, up but no longer held in the second.
        // The third frame shows that the up flag does not linger.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], buttons);
        Assert.Equal(0, script.PendingFrames);
        Assert.Equal(3, input.LastReadFrame);
    }

    [Fact]
    public void DragMovesAlongThePathAndFeedsThePointerAxes()
    {
        var (world, script, _) = Make();
        // Nine frames are recorded below: one for the press, six for the moves, one for the
        // release and one with no touch.
        script.Drag([new Vector2(100, 100), new Vector2(200, 100), new Vector2(200, 300)], 6);
        var axes = new List<float>();
        var probe = world.CreateObject("axes").AddComponent<FrameProbe>();
        // Adding both axes gives one number per frame, which works here because the path only ever
        // moves in the positive direction.
        probe.Update = () => axes.Add(GameInput.GetAxis("Mouse X") + GameInput.GetAxis("Mouse Y"));

        var seen = RecordTouches(world, 9);

        var phases = seen.Select(s => s.Update?.Phase).ToList();
        Assert.Equal(
            new TouchPhase?[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended, null },
            phases);

        // 300 px of path in 6 frames: 50 px a frame, round the corner at frame 2.
        Assert.Equal(new Vector2(200, 100), seen[2].Update!.Value.Position);
        Assert.Equal(new Vector2(200, 150), seen[3].Update!.Value.Position);
        Assert.Equal(new Vector2(200, 300), seen[7].Update!.Value.Position);
        // The press position stays at the first point however far the finger travels.
        Assert.Equal(new Vector2(100, 100), seen[6].Update!.Value.PressPosition);
        // Takes the press and the six moves; their deltas must add up to end minus start, (200,
        // 300) - (100, 100), with nothing lost at the corner.
        var total = seen.Take(7).Aggregate(Vector2.Zero, (sum, s) => sum + s.Update!.Value.DeltaPosition);
        Assert.Equal(new Vector2(100, 200), total);
        // The 100 px across and 200 px up add to 300, so the axes report a tenth of a unit per
        // pixel.
        Assert.Equal(30f, axes.Sum(), 3);
        Assert.All(seen, s => Assert.Equal(s.Update, s.Late));
    }

    [Fact]
    public void HeldStillIsStationary()
    {
        var (world, script, _) = Make();
        script.Hold(new Vector2(5, 5), 3);
        var phases = RecordTouches(world, 4).Select(s => s.Update?.Phase);
        // A hold of three frames is the press plus two still frames; the release comes in a
        // fourth.
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void StateChangedDuringAFrameShowsOnlyNextFrame()
    {
        var (world, script, _) = Make();
        var late = new List<bool>();
        var probe = world.CreateObject("p").AddComponent<FrameProbe>();
        // The key goes down after this frame's input was read, so late update still sees it up.
        // Input thus stays constant within a frame, and the second frame reports the key.
        probe.Update = () => script.SetKey(KeyCode.Space, true);
        probe.Late = () => late.Add(GameInput.GetKey(KeyCode.Space));

        world.Run(2, Dt);

        Assert.Equal([false, true], late);
    }

    [Fact]
    public void PressAndTapPlaySideBySide()
    {
        var (world, script, _) = Make();
        script.Press(KeyCode.Return);
        script.Tap(new Vector2(1, 1));
        var frames = new List<(bool Down, bool Held, bool Up, int Touches)>();
        var probe = world.CreateObject("p").AddComponent<FrameProbe>();
        probe.Update = () => frames.Add((GameInput.GetKeyDown(KeyCode.Return), GameInput.GetKey(KeyCode.Return), GameInput.GetKeyUp(KeyCode.Return), GameInput.TouchCount));

        world.Run(3, Dt);

        // Key and pointer scripts advance independently: both begin in frame one instead of
        // queuing behind each other. The touch still counts in the frame it ends, while the key is
        // already up.
        Assert.Equal([(true, true, false, 1), (false, false, true, 1), (false, false, false, 0)], frames);
    }

    [Fact]
    public void TypedCharactersLastOneFrame()
    {
        var (world, script, input) = Make();
        // Backspace and newline are delivered as ordinary characters in the string, in typing
        // order.
        script.Type("a中\b\n");
        world.Tick(Dt);
        Assert.Equal("a中\b\n", input.InputString);
        world.Tick(Dt);
        Assert.Equal(string.Empty, input.InputString);
    }

    /// <summary>
    /// Opposite keys cancel, two keys for the same direction still give 1, and a diagonal is scaled
    /// to length 1: 1 / √2 ≈ 0.7071 on each axis. The first case shows that held keys do nothing
    /// while the stick is disabled.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { KeyCode.W }, 0f, 0f)]
    [InlineData(true, new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(true, new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(true, new[] { KeyCode.S, KeyCode.D }, 0.70710677f, -0.70710677f)]
    [InlineData(true, new[] { KeyCode.A, KeyCode.D, KeyCode.UpArrow }, 0f, 1f)]
    [InlineData(true, new[] { KeyCode.W, KeyCode.UpArrow }, 0f, 1f)]
    public void KeyboardStick(bool enabled, KeyCode[] held, float x, float y)
    {
        var (world, script, input) = Make();
        input.KeyboardJoystick = enabled;
        foreach (var k in held)
        {
            script.SetKey(k, true);
        }

        world.Tick(Dt);

        Assert.Equal(x, input.JoystickAxes.X, 5);
        Assert.Equal(y, input.JoystickAxes.Y, 5);
        Assert.Equal(y, input.GetAxis("Vertical"), 5);
    }

    /// <summary>
    /// A second tap counts as two only when it is close in both time and place: 100 px away or 40
    /// frames later starts again at one.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 2)]
    [InlineData(0, 100f, 1)]
    [InlineData(40, 0f, 1)]
    public void QuickSecondTapNearbyCountsTwo(int gapFrames, float offset, int expected)
    {
        var (world, script, _) = Make();
        script.Tap(new Vector2(50, 50));
        script.WaitPointer(gapFrames);
        script.Tap(new Vector2(50 + offset, 50));
        // Plays the first tap's two frames and the gap, so that the single tick after it lands on
        // the first frame of the second tap. With a gap of 40 that is frame 43.
        world.Run(2 + gapFrames, Dt);
        world.Tick(Dt);
        var t = GameInput.GetTouch(0);
        Assert.Equal(TouchPhase.Began, t.Phase);
        Assert.Equal(expected, t.TapCount);
    }

    [Fact]
    public void FingersAreFollowedById()
    {
        var (world, script, input) = Make();
        script.SetTouch(3, new Vector2(10, 10));
        script.SetTouch(7, new Vector2(90, 90));
        world.Tick(Dt);
        Assert.Equal(2, input.TouchCount);

        script.SetTouch(7, new Vector2(95, 90));
        script.LiftTouch(3);
        world.Tick(Dt);
        // The lifted finger stays in the list for one frame as Ended, and finger 7 keeps its
        // identity although its neighbour is going away.
        Assert.Equal([(3, TouchPhase.Ended), (7, TouchPhase.Moved)], input.Touches.ToArray().Select(t => (t.FingerId, t.Phase)));

        // The mouse does not add a touch while the screen reports fingers.
        script.SetMouseButton(0, true);
        world.Tick(Dt);
        Assert.Equal([(7, TouchPhase.Stationary)], input.Touches.ToArray().Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void CancelledFingerDoesNotComeBackUntilLifted()
    {
        var (world, script, input) = Make();
        script.SetTouch(1, new Vector2(10, 10));
        script.SetTouch(2, new Vector2(20, 20));
        world.Tick(Dt);
        script.CancelTouch(1);
        // Finger 1 is cancelled by the device and then both by the service; each must still be
        // reported as Canceled in the next frame.
        input.CancelTouches();
        world.Tick(Dt);
        Assert.Equal([TouchPhase.Canceled, TouchPhase.Canceled], input.Touches.ToArray().Select(t => t.Phase));

        world.Tick(Dt);
        // The script still holds finger 2 down here, yet it must not show up as a new touch.
        Assert.Equal(0, input.TouchCount);

        script.LiftTouch(2);
        // This tick lets the service read the lift. Only after that does the same id count as a
        // fresh press.
        world.Tick(Dt);
        script.SetTouch(2, new Vector2(30, 30));
        world.Tick(Dt);
        Assert.Equal([(2, TouchPhase.Began)], input.Touches.ToArray().Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void WheelButtonsAndClipboard()
    {
        var (world, script, input) = Make();
        script.Scroll(2f);
        script.SetMouseButton(1, true);
        world.Tick(Dt);
        Assert.Equal(2f, GameInput.MouseScrollDelta.Y);
        Assert.True(GameInput.GetMouseButtonDown(1));
        // The secondary button makes no touch, unlike button 0, which a tap also reports.
        Assert.Equal(0, input.TouchCount);
        world.Tick(Dt);
        // Scroll is a per-frame amount and drops back to zero, while the button stays held without
        // repeating its down flag.
        Assert.Equal(0f, GameInput.MouseScrollDelta.Y);
        Assert.True(GameInput.GetMouseButton(1) && !GameInput.GetMouseButtonDown(1));
        Assert.False(GameInput.GetMouseButton(3));

        GameInput.ClipboardText = "设备 0f3c";
        Assert.Equal("设备 0f3c", script.GetClipboardText());
    }

    [Fact]
    public void UnknownAxisWarnsOnce()
    {
        var (world, _, input) = Make();
        world.Tick(Dt);
        // Capturing starts after the tick, so only warnings raised by the two reads below are
        // counted.
        using var log = new LogCapture();
        Assert.Equal(0f, input.GetAxis("Jump"));
        Assert.Equal(0f, input.GetAxis("Jump"));
        Assert.Equal(1, log.Count(LogKind.Warning));
    }

    [Fact]
    public void ReadingAllocatesNothingPerFrame()
    {
        var world = new World();
        var script = ScriptedInputBackend.Attach(world);
        script.SetTouch(1, new Vector2(1, 1));
        script.SetKey(KeyCode.W, true);
        InputService.Of(world).KeyboardJoystick = true;
        // Warm-up frames let one-time allocations happen before measuring starts.
        world.Run(10, Dt);
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            world.Run(200, Dt);
        });
    }
}
