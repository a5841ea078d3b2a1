/*
 * Holds the scroll offset of one component in design units, from 0 to content size minus view size
 * on each enabled axis. Position setters and ScrollToView end in SetPos, which either jumps or
 * starts an animation that Advance steps. UiRoot drives touch scrolling through BeginDrag, DragBy
 * and EndDrag, and passes wheel turns to Wheel. Changes of offset go through Move, which raises
 * Scroll; ScrollEnd follows a finished animation, a drag or a wheel turn.
 */
namespace Velzo.Engine.UI;

/// <summary>Scrolls a component's children: touch dragging, the mouse wheel and animated sets.</summary>
public sealed class UiScrollPane
{
    private const float AnimSeconds = 0.3f;
    private float _posX;
    private float _posY;
    private Vector2 _animFrom;
    private Vector2 _animTo;
    /// <summary>
    /// Seconds into the animation; negative means none is running.
    /// </summary>
    private float _animTime = -1f;
    private bool _dragging;

    internal UiScrollPane(UiComponent owner, bool vertical, bool horizontal)
    {
        Owner = owner;
        Vertical = vertical;
        Horizontal = horizontal;
    }

    public UiComponent Owner { get; }

    public bool Vertical { get; set; }

    public bool Horizontal { get; set; }

    /// <summary>Whether touches drag the content.</summary>
    public bool TouchEffect { get; set; } = true;

    public bool MouseWheelEnabled { get; set; } = true;

    /// <summary>Design units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    public float ViewWidth => Owner.Width;

    public float ViewHeight => Owner.Height;

    public float ContentWidth => Owner.ContentExtent().X;

    public float ContentHeight => Owner.ContentExtent().Y;

    /// <summary>
    /// Measured from the content on each read: content 900 in a view of 600 gives 300, and content
    /// that fits gives 0. When content shrinks, the stored offset is clamped only at the next set
    /// or drag.
    /// </summary>
    public float MaxX => MathF.Max(0f, ContentWidth - ViewWidth);

    public float MaxY => MathF.Max(0f, ContentHeight - ViewHeight);

    public bool IsDragging => _dragging;

    public bool IsAnimating => _animTime >= 0f;

    public float PosX
    {
        get => _posX;
        set => SetPos(value, _posY, false);
    }

    public float PosY
    {
        get => _posY;
        set => SetPos(_posX, value, false);
    }

    /// <summary>Vertical position as 0 (top) to 1 (bottom).</summary>
    public float PercY
    {
        get
        {
            float max = MaxY;
            // Content that fits has no range, so 0 is returned instead of dividing by zero.
            return max <= 0f ? 0f : _posY / max;
        }

        set => SetPercY(value, false);
    }

    public float PercX
    {
        get
        {
            float max = MaxX;
            return max <= 0f ? 0f : _posX / max;
        }

        set => SetPos(Math.Clamp(value, 0f, 1f) * MaxX, _posY, false);
    }

    public UiEventListener OnScroll => Owner.Listener(UiEvents.Scroll);

    public UiEventListener OnScrollEnd => Owner.Listener(UiEvents.ScrollEnd);

    public void SetPercY(float value, bool animated) => SetPos(_posX, Math.Clamp(value, 0f, 1f) * MaxY, animated);

    public void SetPosY(float value, bool animated) => SetPos(_posX, value, animated);

    public void ScrollTop(bool animated = false) => SetPos(_posX, 0f, animated);

    public void ScrollBottom(bool animated = false) => SetPos(_posX, MaxY, animated);

    /// <summary>Scrolls so the content rect shows; with <paramref name="setFirst"/> it goes to the top edge.</summary>
    public void ScrollToView(float x, float y, float w, float h, bool animated = false, bool setFirst = false)
    {
        float nx = _posX;
        float ny = _posY;
        if (Vertical)
        {
            if (setFirst || y < _posY)
            {
                ny = y;
            }
            else if (y + h > _posY + ViewHeight)
            {
                // Scrolls just far enough to show the bottom edge. At offset 100 with a view of
                // 600, a rect at y 650 and height 80 ends at 730, past 700, so the offset becomes
                // 130.
                ny = y + h - ViewHeight;
            }
        }

        if (Horizontal)
        {
            if (setFirst || x < _posX)
            {
                nx = x;
            }
            else if (x + w > _posX + ViewWidth)
            {
                nx = x + w - ViewWidth;
            }
        }

        // Called even when the rect already shows, so a running animation is still replaced or
        // stopped.
        SetPos(nx, ny, animated);
    }

    /// <summary>
    /// Uses the child's own X and Y as content coordinates, so pass a direct child of the owner.
    /// </summary>
    public void ScrollToView(UiObject child, bool animated = false, bool setFirst = false) =>
        ScrollToView(child.X, child.Y, child.Width, child.Height, animated, setFirst);

    private void SetPos(float x, float y, bool animated)
    {
        // A disabled axis is forced to 0, whatever was asked for.
        x = Horizontal ? Math.Clamp(x, 0f, MaxX) : 0f;
        y = Vertical ? Math.Clamp(y, 0f, MaxY) : 0f;
        if (animated)
        {
            // Starts from the current offset, so a new target during an animation continues
            // without a jump.
            _animFrom = new Vector2(_posX, _posY);
            _animTo = new Vector2(x, y);
            _animTime = 0f;
            return;
        }

        // A direct set drops a running animation without raising ScrollEnd.
        _animTime = -1f;
        Move(x, y);
    }

    private void Move(float x, float y)
    {
        // No event without a change. Values are not clamped here; callers pass them in range.
        if (x == _posX && y == _posY)
        {
            return;
        }

        _posX = x;
        _posY = y;
        UiRoot.TryGetInstance()?.DispatchSimple(Owner, UiEvents.Scroll);
    }

    internal void Advance(float dt)
    {
        if (_animTime < 0f)
        {
            return;
        }

        _animTime += dt;
        // Capped at 1 so a long frame lands on the target. After 0.15 of 0.3 seconds t is 0.5, and
        // QuadOut has covered 0.75 of the way.
        float t = MathF.Min(1f, _animTime / AnimSeconds);
        var p = Vector2.Lerp(_animFrom, _animTo, UiEasing.Apply(UiEase.QuadOut, t));
        Move(p.X, p.Y);
        if (t >= 1f)
        {
            // Cleared before the event, so a ScrollEnd listener can start another animation.
            _animTime = -1f;
            UiRoot.TryGetInstance()?.DispatchSimple(Owner, UiEvents.ScrollEnd);
        }
    }

    internal void BeginDrag()
    {
        _dragging = true;
        // Stops the animation, which would otherwise pull against the finger.
        _animTime = -1f;
    }

    /// <summary>
    /// Content follows the finger, so the delta is subtracted: moving up by 30 from offset 100
    /// gives 130, if MaxY allows it.
    /// </summary>
    internal void DragBy(Vector2 delta) => Move(
        Horizontal ? Math.Clamp(_posX - delta.X, 0f, MaxX) : 0f,
        Vertical ? Math.Clamp(_posY - delta.Y, 0f, MaxY) : 0f);

    internal void EndDrag()
    {
        // Only a drag that was begun raises ScrollEnd, and only once.
        if (_dragging)
        {
            _dragging = false;
            UiRoot.TryGetInstance()?.DispatchSimple(Owner, UiEvents.ScrollEnd);
        }
    }

    internal void Wheel(float notches)
    {
        if (MouseWheelEnabled)
        {
            // Scrolls vertically only. One notch away from the user at offset 300 with the default
            // step gives 180.
            SetPos(_posX, _posY - (notches * WheelStep), false);
            UiRoot.TryGetInstance()?.DispatchSimple(Owner, UiEvents.ScrollEnd);
        }
    }
}
