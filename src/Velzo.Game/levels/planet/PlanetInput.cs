/*
 * Turns touch or mouse input into a PlanetInputState and acts on it: a tap goes to
 * PlanetLogic.OnSelectArea, while a drag or a release sets degrees that FreeRotate applies. Each
 * frame OnUpdate runs UpdateInput first, which picks the state and passes it to Act, and then
 * FreeRotate while IsEnableFreeRotate is set. The drag values are used up in the frame that
 * applies them, while the inertia values shrink over several frames. PlanetLogic's flags decide
 * what is allowed, so nothing is read until its IsEnableSelectPlanet is true.
 */
using QuarnelUI;
using Velzo.Engine.Input;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Engine.UI;

namespace Velzo.Levels;

public enum PlanetInputState
{
    None = 0,
    Press = 1,
    Clicked = 2,
    DragStart = 3,
    Drag = 4,
    Release = 5,
}

/// <summary>
/// Pointer input on the lobby's planet: a short press taps, a longer one stops a turn and drags the
/// planet, a release after a drag spins it on with inertia that dies away.
/// </summary>
public sealed class PlanetInput : Component
{
    public float dampingX = 20f;
    public float dampingY = 20f;
    public PlanetLogic? planet;
    /// <summary>
    /// The longest press in seconds that still counts as a tap; a press has to exceed it to become
    /// a drag.
    /// </summary>
    public float ClickTime = 0.2f;
    public float DragSpeed = 5f;
    public float InertiaXSpeed = 10f;
    public float InertiaYSpeed = 10f;
    /// <summary>
    /// Dead zone in degrees per frame: drag or inertia between -min and min turns nothing, and
    /// inertia that shrinks into it is set to 0.
    /// </summary>
    public float min = 0.1f;

    private DelegateCallBack<bool>? _onMask;
    private Vector3 _fwd;
    private Vector3 _vaxis;
    private Vector3 _haxis;

    public bool IsEnableFreeRotate { get; private set; }

    public bool IsShowMask { get; private set; }

    public PlanetInputState state { get; private set; }

    public float dragX { get; private set; }

    public float dragY { get; private set; }

    public float InertiaX { get; private set; }

    public float InertiaY { get; private set; }

    public float presstime { get; private set; }

    public bool IsMousePress { get; private set; }

    /// <summary>Mobile builds read the touch path; the desktop the mouse.</summary>
    public bool IsMobile { get; set; } = Application.IsMobilePlatform;

    public Vector3 vaxis => _vaxis;

    public Vector3 haxis => _haxis;

    public void DisablePlanetInput(bool show) => IsShowMask = show;

    public bool IsTouchedUI()
    {
        // On touch devices the UI test counts only while a finger is down, so a leftover UI hit
        // without touches does not block input.
        if (IsMobile)
        {
            return GameInput.TouchCount > 0 && UiRoot.Get(World).IsTouchingUI;
        }

        return UiRoot.Get(World).IsTouchingUI || UiManager.Instance.IsTouchUI();
    }

    public void FreeRotateEnd()
    {
        IsEnableFreeRotate = false;
        InertiaX = 0f;
        InertiaY = 0f;
        dragX = 0f;
        dragY = 0f;
    }

    public void UpdateInput()
    {
        if (planet == null || !planet.IsEnableSelectPlanet)
        {
            return;
        }

        // Stays zero unless a branch below sets it; Act uses it only for a tap.
        var p = Vector3.Zero;
        float dt = World.Time.DeltaTime;
        if (IsMobile)
        {
            if (GameInput.TouchCount != 1)
            {
                return;
            }

            var touch = GameInput.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began when !IsTouchedUI():
                    p = new Vector3(touch.Position, 0f);
                    presstime = 0f;
                    IsMousePress = true;
                    state = PlanetInputState.Press;
                    break;
                case TouchPhase.Moved:
                    // The press time grows only in frames where the finger moves, so a finger held
                    // still and lifted counts as a tap.
                    state = presstime > ClickTime ? PlanetInputState.Drag : PlanetInputState.None;
                    presstime += dt;
                    break;
                case TouchPhase.Ended:
                    p = Release(new Vector3(touch.Position, 0f));
                    break;
            }
        }
        else
        {
            var pointer = new Vector3(GameInput.MousePosition, 0f);
            // A press that starts on the UI never sets IsMousePress, so holding or releasing it
            // afterwards is not taken for a drag or tap here.
            if (GameInput.GetMouseButtonDown(0) && !IsTouchedUI())
            {
                p = pointer;
                IsMousePress = true;
                state = PlanetInputState.Press;
                presstime = 0f;
            }
            else if (GameInput.GetMouseButton(0) && IsMousePress)
            {
                // The first held frame always gives None, which lets DragStart appear exactly once
                // before Drag. With ClickTime 0.2 and 0.06 seconds per frame the held frames see
                // 0, 0.06, 0.12, 0.18 and 0.24: the fifth is DragStart, the sixth Drag.
                state = presstime > ClickTime
                    ? (state == PlanetInputState.None ? PlanetInputState.DragStart : PlanetInputState.Drag)
                    : PlanetInputState.None;
                presstime += dt;
                p = pointer;
            }
            else if (GameInput.GetMouseButtonUp(0) && IsMousePress)
            {
                p = Release(pointer);
            }
            else if (!GameInput.GetMouseButton(0) && !IsMousePress)
            {
                return;
            }
        }

        // Checked after the press has been tracked, so a release over the UI still ends the press
        // but triggers no action.
        if (IsTouchedUI())
        {
            return;
        }

        Act(p);
    }

    protected override void OnCreate()
    {
        // Kept in a field so that OnDestroy removes the same delegate that was added.
        _onMask = DisablePlanetInput;
        EventManager.AddListenr(GameEventType.ShowSceneUIMask, _onMask);
    }

    protected override void OnStart()
    {
        var cam = Camera.Main;
        _fwd = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        // The axes are fixed once from the camera's direction at start. For a camera looking along
        // +Z they come out as +Y for sideways turns and -X for up and down.
        _vaxis = Vector3.Cross(_fwd, Vector3.UnitX);
        _haxis = Vector3.Cross(_fwd, Vector3.UnitY);
    }

    protected override void OnUpdate()
    {
        // The mask holds input and running inertia alike; the inertia goes on where it stopped
        // once the mask is lifted.
        if (IsShowMask)
        {
            return;
        }

        UpdateInput();
        if (IsEnableFreeRotate)
        {
            FreeRotate();
        }
    }

    protected override void OnDestroy() => EventManager.RemoveListener(GameEventType.ShowSceneUIMask, _onMask);

    private Vector3 Release(Vector3 pointer)
    {
        var p = Vector3.Zero;
        // While points can be selected there is no dragging, so a release of any length is a tap.
        // UpdateInput has already made sure that the planet is set.
        if (planet!.IsEnableSelectPoint || presstime <= ClickTime)
        {
            state = PlanetInputState.Clicked;
            p = pointer;
        }
        else
        {
            state = PlanetInputState.Release;
        }

        IsMousePress = false;
        return p;
    }

    private void Act(Vector3 p)
    {
        var logic = planet!;
        switch (state)
        {
            case PlanetInputState.Press:
                // Touching the planet stops its inertia at once.
                if (IsEnableFreeRotate)
                {
                    FreeRotateEnd();
                }

                break;
            case PlanetInputState.Clicked:
                logic.OnSelectArea(p);
                break;
            case PlanetInputState.DragStart:
                if (logic.IsEnableRotatePlanet)
                {
                    logic.CancelRotate();
                }

                break;
            case PlanetInputState.Drag:
                // Dragging is off in the zoomed point view and while an automatic turn is running,
                // so the two never turn the planet against each other.
                if (logic.IsEnableSelectPoint || logic.IsEnableRotatePlanet)
                {
                    break;
                }

                // The flag is still false only on the first drag frame, so the start event goes
                // out once per drag.
                if (!IsEnableFreeRotate)
                {
                    EventManager.DispatchEvent(GameEventType.PlantRotateStart);
                }

                dragX = -(GameInput.GetAxis("Mouse X") * DragSpeed);
                dragY = -(GameInput.GetAxis("Mouse Y") * DragSpeed);
                IsEnableFreeRotate = true;
                break;
            case PlanetInputState.Release:
                if (logic.IsEnableSelectPoint || logic.IsEnableRotatePlanet)
                {
                    break;
                }

                // The pointer's speed in the release frame becomes the starting inertia.
                InertiaX = -(GameInput.GetAxis("Mouse X") * InertiaXSpeed);
                InertiaY = -(GameInput.GetAxis("Mouse Y") * InertiaYSpeed);
                IsEnableFreeRotate = true;
                break;
        }
    }

    /// <summary>Drag and inertia in degrees per frame about the fixed axes; the decay follows frame time.</summary>
    private void FreeRotate()
    {
        float dt = World.Time.DeltaTime;
        bool horizontal;
        if (InertiaX > min || InertiaX < -min)
        {
            float sign = InertiaX > 0f ? 1f : -1f;
            // The speed falls by damping times frame time. With damping 20 and 0.02 seconds it
            // loses 0.4 a frame: 2.0 turns the planet by 1.6, 1.2, 0.8 and 0.4 degrees, then
            // stops.
            float next = InertiaX - (sign * dampingX * dt);
            if (next * sign > min)
            {
                InertiaX = next;
                Turn(_vaxis, InertiaX);
            }
            else
            {
                InertiaX = 0f;
            }

            horizontal = true;
        }
        else if (InertiaY <= min && InertiaY >= -min)
        {
            // Reached only with both inertias spent. Each drag value is cleared once applied, or a
            // pointer held still would keep turning the planet.
            if (dragX > min || dragX < -min)
            {
                Turn(_vaxis, dragX);
                dragX = 0f;
            }

            if (dragY > min || dragY < -min)
            {
                Turn(_haxis, dragY);
                dragY = 0f;
            }

            // This also ends inertia: the frame after the last one fades lands here with the
            // button up and switches free rotation off.
            if (!IsMousePress)
            {
                FreeRotateEnd();
            }

            return;
        }
        else
        {
            horizontal = false;
        }

        if (InertiaY > min || InertiaY < -min)
        {
            float sign = InertiaY > 0f ? 1f : -1f;
            float next = InertiaY - (sign * dampingY * dt);
            if (next * sign > min)
            {
                InertiaY = next;
                Turn(_haxis, InertiaY);
            }
            else
            {
                InertiaY = 0f;
                return;
            }
        }

        if (InertiaY <= min && InertiaY >= -min && !horizontal && !IsMousePress)
        {
            FreeRotateEnd();
        }
    }

    private void Turn(Vector3 axis, float degrees)
    {
        // The axis is zero if the camera looks along X or Y; normalizing it would give NaN and
        // ruin the rotation.
        if (axis.LengthSquared() < 1e-8f)
        {
            return;
        }

        // The turn is multiplied on the left, so it goes about the fixed world axis and not about
        // one that has turned with the planet.
        Transform.Rotation = MathEx.AngleAxis(degrees, Vector3.Normalize(axis)) * Transform.Rotation;
    }
}
