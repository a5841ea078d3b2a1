using Velzo.Engine.UI;

namespace Velzo.Player;

/// <summary>One pointer event as the stick reads it, in UI units.</summary>
public readonly record struct JoystickPointer(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>Receives the pointer events of one finger.</summary>
public interface IDraggable
{
    void OnPointerDown(JoystickPointer e);

    void OnBeginDrag(JoystickPointer e);

    void OnEndDrag(JoystickPointer e);

    void OnDrag(JoystickPointer e);

    void OnPointerUp(JoystickPointer e);

    void OnPointerClick(JoystickPointer e);
}

/// <summary>Which axes move the thumb.</summary>
public enum MovementAxes
{
    XandY = 0,
    X = 1,
    Y = 2,
}

/// <summary>The on-screen stick: pointer events in, an axis, a held flag and press, release and double-click events out.</summary>
public sealed class Joystick : Component, IDraggable
{
    public MovementAxes movementAxes = MovementAxes.XandY;
    public Vector2 Axis;
    public float NormalizeValue;
    public float MovementAreaRadius = 100f;
    public float ValueMultiplier = 1f;
    public Action<Vector2>? onJoystickDownEvent;
    public Action<Vector2>? onJoystickUpEvent;
    public Action<Vector2>? onJoystickDoubleClickEvent;
    public Action? onJoystickDragEvent;
    public Action? onJoystickMoveEvent;
    public bool joystickHeld;
    public bool EnableMovementArea;
    public InputDragListener? AreaReciver;
    public float lastClick;
    public float interval = 0.2f;
    public bool DisableDoubleClick;

    /// <summary>The stick's centre and its rest place, in UI units.</summary>
    public Vector2 Position;
    public Vector2 sourcePosition;

    /// <summary>The thumb's offset from the stick's centre, in UI units (y down).</summary>
    public Vector2 ThumbLocalPosition;

    /// <summary>The stick and thumb widgets, when shown on a HUD; moved with the values above.</summary>
    public UiObject? View;
    public UiObject? Thumb;

    /// <summary>The keyboard holds the stick (and no finger does).</summary>
    public bool HeldByKeys { get; private set; }

    public void OnPointerDown(JoystickPointer e)
    {
        if (EnableMovementArea)
        {
            Position = e.Position;
        }

        var d = e.Position - Position;
        if (d.Length() < MovementAreaRadius)
        {
            ThumbLocalPosition = d;
        }

        UpdateAxis();
        joystickHeld = true;
        onJoystickDownEvent?.Invoke(e.PressPosition);
        if (DisableDoubleClick)
        {
            lastClick = 0f;
            return;
        }

        float now = World.Time.UnscaledTime;
        if (lastClick + interval > now)
        {
            onJoystickDoubleClickEvent?.Invoke(e.Delta);
        }

        lastClick = now;
    }

    public void OnBeginDrag(JoystickPointer e)
    {
    }

    public void OnEndDrag(JoystickPointer e)
    {
    }

    public void OnPointerClick(JoystickPointer e)
    {
    }

    public void OnDrag(JoystickPointer e)
    {
        joystickHeld = true;
        var d = e.Position - Position;
        if (movementAxes == MovementAxes.X)
        {
            d.Y = 0f;
        }
        else if (movementAxes == MovementAxes.Y)
        {
            d.X = 0f;
        }

        NormalizeValue = d.Length() / MovementAreaRadius * ValueMultiplier;
        ThumbLocalPosition = NormalizeValue < ValueMultiplier || d == Vector2.Zero ? d : Vector2.Normalize(d) * MovementAreaRadius;
        UpdateAxis();
    }

    public void OnPointerUp(JoystickPointer e)
    {
        Position = sourcePosition;
        ThumbLocalPosition = Vector2.Zero;
        Axis = Vector2.Zero;
        joystickHeld = false;
        NormalizeValue = 0f;
        HeldByKeys = false;
        Sync();
        onJoystickUpEvent?.Invoke(e.PressPosition);
    }

    /// <summary>The axis points up the screen for a positive y; UI positions grow downwards.</summary>
    public void UpdateAxis()
    {
        Axis = new Vector2(ThumbLocalPosition.X, -ThumbLocalPosition.Y) / MovementAreaRadius * ValueMultiplier;
        Sync();
    }

    /// <summary>The keyboard stick fed into the same axis and held flag; a finger on the stick wins.</summary>
    public void FeedKeys(Vector2 axes)
    {
        if (joystickHeld && !HeldByKeys)
        {
            return;
        }

        if (axes == Vector2.Zero)
        {
            if (HeldByKeys)
            {
                OnPointerUp(new JoystickPointer(InputDragListener.NoPointer, Position, Vector2.Zero, Position));
            }

            return;
        }

        HeldByKeys = true;
        joystickHeld = true;
        ThumbLocalPosition = new Vector2(axes.X, -axes.Y) * MovementAreaRadius;
        NormalizeValue = axes.Length() * ValueMultiplier;
        UpdateAxis();
    }

    /// <summary>Back at rest: no axis, not held, thumb centred.</summary>
    public void ResetStick()
    {
        Axis = Vector2.Zero;
        joystickHeld = false;
        HeldByKeys = false;
        NormalizeValue = 0f;
        ThumbLocalPosition = Vector2.Zero;
        Sync();
    }

    /// <summary>The stick's graphic on the HUD; its centre becomes the rest place.</summary>
    public UiObject? StickGraphic;

    /// <summary>The HUD's input layer, the stick's touch area.</summary>
    public UiComponent? InputArea;

    protected override void OnStart()
    {
        AreaReciver ??= new InputDragListener(this);
        BindHud();
        sourcePosition = Position;
    }

    protected override void OnUpdate()
    {
        if (View == null && InputArea == null)
        {
            BindHud();
        }
    }

    /// <summary>Takes the stick graphic and input layer of the battle HUD above this object, when there is one.</summary>
    public void BindHud()
    {
        var hud = GetComponentInParent<QuarnelUI.BattleUI>();
        var area = hud?.InputObject;
        if (area == null || area.GetChild("Joystick") is not { } graphic)
        {
            return;
        }

        InputArea = area;
        StickGraphic = graphic;
        View = graphic;
        MovementAreaRadius = graphic.Width * 0.5f;
        var thumb = new UiGraph { Name = "Thumb", FillColor = new UiColor(255, 255, 255, 170), Shape = UiShape.Ellipse, Touchable = false };
        thumb.SetSize(graphic.Width * 0.4f, graphic.Height * 0.4f);
        area.AddChild(thumb);
        Thumb = thumb;

        // The whole input layer is the touch area; the layers above only pass the touch on.
        var surface = new UiGraph { Name = "Dynamic Joystick Movement Area", FillColor = new UiColor(0, 0, 0, 0), Touchable = true };
        surface.SetSize(area.Width, area.Height);
        area.AddChildAt(surface, 0);
        for (UiObject? o = area; o != null; o = o.Parent)
        {
            o.Touchable = true;
        }

        AreaReciver ??= new InputDragListener(this);
        AreaReciver.Attach(surface);
        Position = CentreOf(graphic);
        sourcePosition = Position;
        Sync();
    }

    private static Vector2 CentreOf(UiObject o) => o.LocalToRoot(new Vector2(o.Width * 0.5f, o.Height * 0.5f));

    protected override void OnEnable()
    {
        if (AreaReciver != null)
        {
            AreaReciver.EnableEvent = true;
        }
    }

    protected override void OnDisable()
    {
        if (AreaReciver != null)
        {
            AreaReciver.EnableEvent = false;
        }
    }

    // Positions are in root space; the widgets are placed in their parent's space.
    private void Sync()
    {
        if (View?.Parent is not { } parent)
        {
            return;
        }

        var centre = parent.RootToLocal(Position);
        if (EnableMovementArea)
        {
            View.SetXY(centre.X - (View.Width * 0.5f), centre.Y - (View.Height * 0.5f));
        }

        if (Thumb != null)
        {
            Thumb.SetXY(centre.X + ThumbLocalPosition.X - (Thumb.Width * 0.5f), centre.Y + ThumbLocalPosition.Y - (Thumb.Height * 0.5f));
        }
    }
}

/// <summary>A touch surface that forwards one finger's pointer events to its listener.</summary>
public sealed class InputDragListener
{
    public const int NoPointer = -98765;

    public InputDragListener(IDraggable listener)
    {
        Listener = listener;
    }

    public IDraggable? Listener;
    public bool EnableEvent = true;
    public int pointerId = NoPointer;

    public void OnPointerDown(JoystickPointer e)
    {
        if (EnableEvent)
        {
            Listener?.OnPointerDown(e);
        }

        pointerId = e.PointerId;
    }

    public void OnPointerUp(JoystickPointer e)
    {
        if (e.PointerId != pointerId)
        {
            return;
        }

        if (EnableEvent)
        {
            Listener?.OnPointerUp(e);
        }

        Stop();
    }

    public void OnDrag(JoystickPointer e)
    {
        if (e.PointerId == pointerId && EnableEvent)
        {
            Listener?.OnDrag(e);
        }
    }

    public void OnBeginDrag(JoystickPointer e)
    {
        if (EnableEvent)
        {
            Listener?.OnBeginDrag(e);
        }
    }

    public void OnEndDrag(JoystickPointer e)
    {
        if (EnableEvent)
        {
            Listener?.OnEndDrag(e);
        }
    }

    public void OnPointerClick(JoystickPointer e)
    {
        if (EnableEvent)
        {
            Listener?.OnPointerClick(e);
        }
    }

    public void Stop() => pointerId = NoPointer;

    /// <summary>Feeds the surface from a UI object's touch events (begin, move, end).</summary>
    public void Attach(UiObject area)
    {
        area.Touchable = true;
        area.OnTouchBegin.Add(c => OnPointerDown(From(c)));
        area.OnTouchMove.Add(c => OnDrag(From(c)));
        area.OnTouchEnd.Add(c => OnPointerUp(From(c)));
    }

    private static JoystickPointer From(UiEventContext c) => new(c.TouchId, c.Position, c.Delta, c.PressPosition);
}
