/*
 * Drives the planet's PlanetInput with a scripted pointer and checks how it tells taps, drags,
 * releases and touches apart. Lobby supplies the rig, the input component of the lobby's planet
 * and the pointer; each Tick is one frame, after which a test reads input.state. Several tests
 * also compare the planet's rotation before and after, to show whether a drag really reached it.
 */
using Velzo.Engine.Input;
using Velzo.Engine.UI;
using Velzo.Levels;

namespace Velzo.Game.Tests.Levels.Planet;

public sealed class PlanetInputTests
{
    private static readonly Vector2 Empty = new(5, 5);

    /// <summary>
    /// The rig is handed over undisposed, so each caller takes it into a using variable. The
    /// pointer is attached only after the rig has entered the lobby.
    /// </summary>
    private static (PlanetRig Rig, PlanetInput Input, ScriptedInputBackend Pointer) Lobby()
    {
        var rig = new PlanetRig();
        var input = rig.Planet.GetComponent<PlanetInput>()!;
        return (rig, input, ScriptedInputBackend.Attach(rig.H.World));
    }

    /// <summary>
    /// Six frames are short enough for a tap and thirty are not. In focus mode, when
    /// IsEnableSelectPoint is set, a long press counts as a tap too.
    /// </summary>
    [Theory]
    [InlineData(6, false, PlanetInputState.Clicked)]
    [InlineData(30, false, PlanetInputState.Release)]
    [InlineData(30, true, PlanetInputState.Clicked)]
    public void AReleaseIsATapWhenShortOrInFocusMode(int frames, bool focus, PlanetInputState expected)
    {
        var (rig, input, pointer) = Lobby();
        using var _ = rig;
        rig.Planet.IsEnableSelectPoint = focus;
        pointer.Hold(Empty, frames);
        // The extra frame is the one in which the input sees the button up.
        rig.H.Tick(frames + 1);
        Assert.Equal(expected, input.state);
        Assert.False(input.IsMousePress);
        // Only focus mode demands that free rotation is off; the other cases pass here whatever
        // its value.
        Assert.False(input.IsEnableFreeRotate && focus);
    }

    [Fact]
    public void TheFirstHeldFramePastTheTapTimeStartsTheDragThenTheDragRuns()
    {
        var (rig, input, pointer) = Lobby();
        using var _ = rig;
        // The press lasts 30 frames and the loop only 20, so no release state can enter the list.
        // The None between Press and DragStart is the wait while the button is held but the tap
        // time has not yet run out.
        pointer.Hold(Empty, 30);
        var seen = new List<PlanetInputState>();
        for (int i = 0; i < 20; i++)
        {
            rig.H.Tick();
            if (seen.Count == 0 || seen[^1] != input.state)
            {
                seen.Add(input.state);
            }
        }

        Assert.Equal([PlanetInputState.Press, PlanetInputState.None, PlanetInputState.DragStart, PlanetInputState.Drag], seen);
    }

    [Fact]
    public void ADragWhileThePlanetTurnsOnlyStopsTheTurn()
    {
        var (rig, input, pointer) = Lobby();
        using var _ = rig;
        var planet = rig.Planet;
        pointer.Hold(Empty, 40);
        Assert.True(rig.H.RunUntil(() => input.state == PlanetInputState.None, 5));
        // The turn begins while the button is down but before the drag starts. The other area is
        // chosen because selecting the current one would start no turn to interrupt.
        planet.SelectArea(planet.CurSelectAreaIndex == 0 ? 1 : 0, true);
        Assert.True(rig.H.RunUntil(() => input.state == PlanetInputState.DragStart, 30));

        Assert.False(planet.IsEnableRotatePlanet);
        Assert.False(input.IsEnableFreeRotate);
    }

    /// <summary>
    /// One finger held still for 40 frames is still a tap, whereas a mouse press of 30 frames
    /// outside focus mode ends as Release. With a second finger down the state stays None.
    /// </summary>
    [Theory]
    [InlineData(1, PlanetInputState.Clicked)]
    [InlineData(2, PlanetInputState.None)]
    public void OnATouchScreenALongStillPressIsATapAndTwoFingersDoNothing(int fingers, PlanetInputState expected)
    {
        var (rig, input, pointer) = Lobby();
        using var _ = rig;
        input.IsMobile = true;
        for (int f = 0; f < fingers; f++)
        {
            pointer.SetTouch(f, Empty + new Vector2(f * 50, 0));
        }

        rig.H.Tick(40);
        for (int f = 0; f < fingers; f++)
        {
            pointer.LiftTouch(f);
        }

        rig.H.Tick(2);
        Assert.Equal(expected, input.state);
    }

    [Fact]
    public void AReleaseWithInertiaSpinsThePlanetUntilTheInertiaDiesAway()
    {
        var (rig, input, pointer) = Lobby();
        using var _ = rig;
        var planet = rig.Planet;
        pointer.PointerPosition = new Vector2(300, 400);
        pointer.SetMouseButton(0, true);
        for (int i = 1; i <= 20; i++)
        {
            pointer.PointerPosition = new Vector2(300 - (i * 4), 400);
            rig.H.Tick();
        }

        // The release frame still moves: that movement is the inertia.
        pointer.PointerPosition = new Vector2(210, 400);
        pointer.SetMouseButton(0, false);
        rig.H.Tick();
        Assert.Equal(PlanetInputState.Release, input.state);
        Assert.True(input.IsEnableFreeRotate);
        Assert.NotEqual(0f, input.InertiaX);
        // Taken after the release, so the angle measured below is the work of the inertia alone
        // and not of the drag.
        var released = planet.Transform.Rotation;
        Assert.True(rig.H.RunUntil(() => !input.IsEnableFreeRotate, 120));

        Assert.True(MathEx.Angle(released, planet.Transform.Rotation) > 1f);
        Assert.Equal((0f, 0f), (input.InertiaX, input.InertiaY));
    }

    /// <summary>A mouse drag as the desktop gives it: the pointer to the game's input and the same press to the UI root.</summary>
    private static List<PlanetInputState> DragBoth(PlanetRig rig, PlanetInput input, ScriptedInputBackend pointer, Vector2 from, Vector2 to, int frames)
    {
        var root = UiRoot.Get(rig.H.World);
        var seen = new List<PlanetInputState>();
        for (int i = 0; i <= frames + 1; i++)
        {
            // Frame 0 presses, the frames up to and including the given count hold, and one more
            // releases. Math.Min keeps the pointer at the end point for that last frame, so the
            // release adds no movement.
            bool held = i <= frames;
            var at = Vector2.Lerp(from, to, Math.Min(i, frames) / (float)frames);
            pointer.PointerPosition = at;
            pointer.SetMouseButton(0, held);
            // The UI root hears of the touch before the Tick, so that the planet's input can tell
            // in the same frame whether the press belongs to the UI.
            root.HandleTouch(0, i == 0 ? UiTouchPhase.Began : held ? UiTouchPhase.Moved : UiTouchPhase.Ended, at);
            rig.H.Tick();
            if (seen.Count == 0 || seen[^1] != input.state)
            {
                seen.Add(input.state);
            }
        }

        // These frames run after the sampling, so their states are not in the returned list.
        rig.H.Tick(10);
        return seen;
    }

    [Fact]
    public void APressOverTheUiStartsNothingWhileTheSameDragBesideItTurnsThePlanet()
    {
        var (rig, input, pointer) = Lobby();
        using var _ = rig;
        var planet = rig.Planet;
        var enter = QuarnelUI.UiManager.Instance.GetWindow<QuarnelUI.BaseWin>()!.GetObjectByName("Enter")!;
        var over = enter.LocalToScreen(new Vector2(enter.Width / 2f, enter.Height / 2f));
        // The lobby's planet may still be turning to its area; that turn must end first, or it
        // would count as movement caused by the drag.
        rig.TurnFrames(planet);
        var before = planet.Transform.Rotation;

        // Pressed on "Enter" and let go beside it: no click, and the planet takes nothing of the drag.
        Assert.Equal([PlanetInputState.None], DragBoth(rig, input, pointer, over, over + new Vector2(0f, -300f), 30));
        Assert.True(MathEx.Angle(before, planet.Transform.Rotation) < 0.01f);
        Assert.False(planet.IsEnableSelectPoint);

        var beside = new Vector2(300f, 500f);
        Assert.Contains(PlanetInputState.DragStart, DragBoth(rig, input, pointer, beside, beside + new Vector2(-60f, 0f), 30));
        // The first drag left the rotation as it was, so the same starting value serves for both
        // comparisons.
        Assert.True(MathEx.Angle(before, planet.Transform.Rotation) > 1f);
    }
}
