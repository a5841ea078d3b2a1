/*
 * Turns queued window input into widget events and moves the UI on each frame. The Handle methods
 * only append to a queue; ProcessInput drains it in order, converts window pixels to design units,
 * hit-tests, and walks from the hit object up through its parents. Each pressed finger holds one
 * slot from press to release, and that slot decides whether the touch becomes a click, an object
 * drag or a scroll. Touch, hover, click and drop events share one context object, so a context
 * must be dispatched before the next is requested. AdvanceFrame then steps timers, transitions,
 * tweens and the tree, and BuildDrawList is called separately to emit drawing.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Engine.UI;

public enum UiKey
{
    Backspace,
    Enter,
    Escape,
    Tab,
}

/// <summary>
/// The top of the widget tree, the portrait design size in design units, scaled into the window with letterboxing.
/// It owns hit-testing, touch dispatch, windows, popups, the modal layer and wait indicator,
/// tooltips, drag and drop, timers and playing transitions. One root per world, as a service;
/// input arrives through <see cref="HandleTouch"/> and is handled inside the world's frame.
/// </summary>
public sealed partial class UiRoot : UiComponent
{
    public const float DesignWidth = RenderWorld.DesignWidth;
    public const float DesignHeight = RenderWorld.DesignHeight;

    internal const int PopupOrder = 1000;
    internal const int ModalWaitOrder = 2000;
    internal const int TooltipOrder = 3000;
    internal const int DragAgentOrder = 4000;
    private const int MaxTouches = 10;

    private readonly List<UiTransition> _playing = new(32);
    /// <summary>
    /// Copy of _playing that AdvanceFrame walks, so transitions can be added or removed while
    /// others advance.
    /// </summary>
    private readonly List<UiTransition> _playingScratch = new(32);
    private readonly List<InputEvent> _input = new(64);
    private readonly TouchState[] _touches = new TouchState[MaxTouches];
    private readonly UiEventContext _context = new();
    /// <summary>
    /// Kept apart from _context so that focus or scroll events raised inside a touch handler do not
    /// overwrite the touch event still bubbling.
    /// </summary>
    private readonly UiEventContext _simpleContext = new();
    private readonly List<UiObject> _popups = new();
    private UiGraph? _modalLayer;
    private UiObject? _modalWait;
    private UiObject? _tooltip;
    /// <summary>
    /// The object last rolled over. UpdateHover compares against it, so roll events are raised only
    /// on a change.
    /// </summary>
    private UiObject? _hover;
    private int _currentTouchId = int.MinValue;
    /// <summary>
    /// Id of the latest Hover event, which marks that id as a mouse-like pointer; TouchEnded uses
    /// it to decide whether hover survives a release.
    /// </summary>
    private int _pointerId = int.MinValue;
    private Vector2 _lastPointer;

    private enum InputKind
    {
        Touch,
        Wheel,
        Char,
        Key,
    }

    /// <summary>
    /// Id has three uses: the touch id, the codepoint for Char, or the UiKey for Key. Value is
    /// filled for Wheel alone. Screen stays in window pixels until handled, so the scale in force
    /// at that time is the one applied.
    /// </summary>
    private readonly record struct InputEvent(InputKind Kind, int Id, UiTouchPhase Phase, Vector2 Screen, float Value);

    private struct TouchState
    {
        public bool Active;
        public int Id;
        public UiObject? Target;
        /// <summary>
        /// Press point in design units. The drag threshold is measured from here, while Last is
        /// only the base for the next delta.
        /// </summary>
        public Vector2 Press;
        public Vector2 Last;
        /// <summary>
        /// Nearest draggable object at or above the target, found at press; cleared if a DragStart
        /// listener prevents the drag.
        /// </summary>
        public UiObject? DragCandidate;
        public bool Dragging;
        public UiScrollPane? Scroll;
        public bool Scrolling;
    }

    public UiRoot(World world)
    {
        World = world;
        Name = "GRoot";
        SetSize(DesignWidth, DesignHeight);
        // Writes into DrawList, which already exists because property initialisers run before this
        // body. It gives a usable scale before the host reports its real window.
        SetWindowSize((int)DesignWidth / 2, (int)DesignHeight / 2);
        DragDrop = new UiDragDrop(this);
        var system = new UiFrameSystem(this);
        // One system object serves both phases; UiFrameSystem.RunPhase tells them apart.
        world.RegisterSystem(FramePhase.ReadInput, system, 100);
        world.RegisterSystem(FramePhase.Advance, system, 100);
    }

    public World World { get; }

    /// <summary>The root of a world, made on first use.</summary>
    public static UiRoot Get(World world) => world.GetOrAddService(w => new UiRoot(w));

    /// <summary>The current world's root.</summary>
    public static UiRoot Instance => Get(World.Current);

    /// <summary>
    /// Null only when there is no current world; with one, this creates the root if it has not been
    /// made yet.
    /// </summary>
    internal static UiRoot? TryGetInstance() => World.HasCurrent ? Instance : null;

    public UiTimers Timers { get; } = new();

    public UiDrawList DrawList { get; } = new();

    public UiDragDrop DragDrop { get; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>Window pixels per design unit.</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>Window pixels left and above the letterboxed design area.</summary>
    public Vector2 LetterboxOffset { get; private set; }

    /// <summary>The focused text input, if any.</summary>
    public UiTextInput? Focus { get; private set; }

    /// <summary>The object under the latest touch (or hovering pointer), if any.</summary>
    public UiObject? TouchTarget { get; private set; }

    /// <summary>True while a touch is down on the UI or the mouse pointer is over it: 3D input should ignore it.</summary>
    public bool IsTouchingUI
    {
        get
        {
            foreach (var t in _touches)
            {
                // A touch pressed on the empty root holds a slot but has a null target, so it does
                // not block 3D input.
                if (t.Active && t.Target != null)
                {
                    return true;
                }
            }

            return _hover != null;
        }
    }

    public int TouchCount
    {
        get
        {
            int n = 0;
            foreach (var t in _touches)
            {
                n += t.Active ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Judged by the parent link, so an indicator that exists but is detached from the root does
    /// not count.
    /// </summary>
    public bool IsModalWaiting => _modalWait?.Parent == this;

    public bool HasModalWindow => _modalLayer?.Parent == this;

    // ---------------------------------------------------------------- window size

    /// <summary>Fits the design area into a window: the smaller of the two ratios, centred.</summary>
    public void SetWindowSize(int width, int height)
    {
        // Clamping to 1 keeps ContentScale above zero for a window reported as 0 by 0, which
        // ScreenToDesign needs because it divides by it.
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        // The smaller ratio makes the whole design area fit. A window twice the design width at
        // the design height gets min(2, 1) = 1, and an X offset of half the design width on each
        // side.
        ContentScale = MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);
        LetterboxOffset = new Vector2((WindowWidth - (DesignWidth * ContentScale)) / 2f, (WindowHeight - (DesignHeight * ContentScale)) / 2f);
        DrawList.Scale = ContentScale;
        DrawList.Offset = LetterboxOffset;
    }

    public Vector2 DesignToScreen(Vector2 design) => (design * ContentScale) + LetterboxOffset;

    public Vector2 ScreenToDesign(Vector2 screen) => (screen - LetterboxOffset) / ContentScale;

    // ---------------------------------------------------------------- input (queued, handled in the frame)

    /// <summary>Queues a touch or pointer event at window pixels; it is handled in the next frame's input step.</summary>
    public void HandleTouch(int id, UiTouchPhase phase, Vector2 screenPos) =>
        _input.Add(new InputEvent(InputKind.Touch, id, phase, screenPos, 0f));

    /// <summary>Queues a mouse-wheel turn (notches, positive away from the user) at window pixels.</summary>
    public void HandleWheel(Vector2 screenPos, float notches) =>
        _input.Add(new InputEvent(InputKind.Wheel, 0, UiTouchPhase.Hover, screenPos, notches));

    /// <summary>Queues a typed character for the focused text input.</summary>
    public void HandleChar(int codepoint) => _input.Add(new InputEvent(InputKind.Char, codepoint, UiTouchPhase.Hover, default, 0f));

    public void HandleKey(UiKey key) => _input.Add(new InputEvent(InputKind.Key, (int)key, UiTouchPhase.Hover, default, 0f));

    internal void ProcessInput()
    {
        // Indexed on purpose: a handler may queue more input while this runs, which would break a
        // foreach. Count is read again on each pass, so such events are handled here too, before
        // the Clear.
        for (int i = 0; i < _input.Count; i++)
        {
            var e = _input[i];
            try
            {
                switch (e.Kind)
                {
                    case InputKind.Touch:
                        ProcessTouch(e.Id, e.Phase, ScreenToDesign(e.Screen));
                        break;
                    case InputKind.Wheel:
                        ProcessWheel(ScreenToDesign(e.Screen), e.Value);
                        break;
                    case InputKind.Char:
                        Focus?.InsertChar(e.Id);
                        break;
                    case InputKind.Key:
                        ProcessKey((UiKey)e.Id);
                        break;
                }
            }
            catch (Exception ex)
            {
                // Caught per event, so one throwing listener does not lose the rest of the queue.
                EngineLog.Exception(ex);
            }
        }

        _input.Clear();
    }

    private void ProcessKey(UiKey key)
    {
        // Keys act on the focused input only; without focus they are dropped.
        if (Focus == null)
        {
            return;
        }

        switch (key)
        {
            case UiKey.Backspace:
                Focus.Backspace();
                break;
            case UiKey.Enter:
                // Enter raises Submit but leaves the focus in place; Escape and Tab release it.
                DispatchSimple(Focus, UiEvents.Submit);
                break;
            case UiKey.Escape:
            case UiKey.Tab:
                SetFocus(null);
                break;
        }
    }

    public void SetFocus(UiTextInput? input)
    {
        if (Focus == input)
        {
            return;
        }

        var old = Focus;
        // Set before the events below, so FocusOut and FocusIn listeners already see the new
        // Focus. Setting the current input again returns above and raises nothing.
        Focus = input;
        if (old != null)
        {
            // Runs the Text setter again now that Focus has changed; the value itself stays the
            // same.
            old.Text = old.Text;
            DispatchSimple(old, UiEvents.FocusOut);
        }

        if (input != null)
        {
            input.Text = input.Text;
            DispatchSimple(input, UiEvents.FocusIn);
        }
    }

    /// <summary>The topmost visible, touchable object at a design point (null over empty root).</summary>
    public UiObject? HitTestDesign(Vector2 design)
    {
        var hit = HitTest(design);
        return hit == this ? null : hit;
    }

    /// <summary>
    /// Finds the active slot of a touch id or, with create, claims the first free one. A ref return
    /// must point somewhere, so a miss returns slot 0 with found false: check found before touching
    /// the result. With all 10 slots taken, an eleventh touch gets none; its press is ignored, its
    /// moves only update hover and drag-drop, and its release only reaches DragDrop.End.
    /// </summary>
    private ref TouchState Slot(int id, bool create, out bool found)
    {
        int free = -1;
        for (int i = 0; i < _touches.Length; i++)
        {
            if (_touches[i].Active && _touches[i].Id == id)
            {
                found = true;
                return ref _touches[i];
            }

            if (!_touches[i].Active && free < 0)
            {
                free = i;
            }
        }

        found = false;
        if (create && free >= 0)
        {
            _touches[free] = new TouchState { Active = true, Id = id };
            found = true;
            return ref _touches[free];
        }

        return ref _touches[0];
    }

    private void ProcessTouch(int id, UiTouchPhase phase, Vector2 pos)
    {
        // Stored first because roll events and DispatchSimple report this position.
        _lastPointer = pos;
        _currentTouchId = id;
        try
        {
            switch (phase)
            {
                case UiTouchPhase.Began:
                    TouchBegan(id, pos);
                    break;
                case UiTouchPhase.Moved:
                    TouchMoved(id, pos);
                    break;
                case UiTouchPhase.Ended:
                case UiTouchPhase.Canceled:
                    TouchEnded(id, pos, phase == UiTouchPhase.Canceled);
                    break;
                case UiTouchPhase.Hover:
                    _pointerId = id;
                    UpdateHover(HitTestDesign(pos));
                    DragDrop.Follow(id, pos);
                    break;
            }
        }
        finally
        {
            // In a finally block so that a throwing listener cannot leave a stale id behind for
            // CurrentTouchId.
            _currentTouchId = int.MinValue;
        }
    }

    /// <summary>The touch being handled right now, or int.MinValue outside touch handling.</summary>
    internal int CurrentTouchId => _currentTouchId;

    private void TouchBegan(int id, Vector2 pos)
    {
        ref var t = ref Slot(id, true, out bool ok);
        if (!ok)
        {
            return;
        }

        var hit = HitTestDesign(pos);
        ClosePopupsOutside(hit);
        // Tested again because closing popups can change what lies under the point.
        hit = HitTestDesign(pos);
        // The fields are all set here because a second Began for an id that is still active reuses
        // its old slot.
        t.Target = hit;
        t.Press = pos;
        t.Last = pos;
        t.Dragging = false;
        t.Scrolling = false;
        t.DragCandidate = null;
        t.Scroll = null;
        TouchTarget = hit;
        if (hit == null)
        {
            SetFocus(null);
            return;
        }

        bool focusKept = false;
        // One walk to the top gathers three things: the nearest draggable object, the nearest pane
        // that scrolls by touch, and whether the focused input is in the chain. Focus is dropped
        // when it is not, so pressing elsewhere ends text entry.
        for (UiObject? o = hit; o != null; o = o.Parent)
        {
            if (t.DragCandidate == null && o.Draggable)
            {
                t.DragCandidate = o;
            }

            if (t.Scroll == null && o is UiComponent { ScrollPane: { TouchEffect: true } pane })
            {
                t.Scroll = pane;
            }

            focusKept |= o == Focus;
        }

        if (!focusKept)
        {
            SetFocus(null);
        }

        // Must come before the TouchBegin context is requested, since roll events rewrite the same
        // shared context.
        UpdateHover(hit);
        var ctx = Context(UiEvents.TouchBegin, hit, id, pos, t.Press, Vector2.Zero, null);
        for (UiObject? o = hit; o != null && !ctx.PropagationStopped; o = o.Parent)
        {
            o.OnTouchBeganInternal(ctx);
            // Set again for each object, so listeners see TouchBegin even if the internal handler
            // left another type in the shared context.
            ctx.Type = UiEvents.TouchBegin;
            o.Dispatch(ctx);
        }
    }

    private void TouchMoved(int id, Vector2 pos)
    {
        DragDrop.Follow(id, pos);
        ref var t = ref Slot(id, false, out bool ok);
        if (!ok)
        {
            // An id with no slot was never pressed, or found no free slot, so its move counts as
            // hovering.
            UpdateHover(HitTestDesign(pos));
            return;
        }

        var delta = pos - t.Last;
        t.Last = pos;
        // Moves go to the object that was pressed, even after the finger has left it.
        var target = t.Target;
        if (target == null || target.IsDisposed)
        {
            return;
        }

        var ctx = Context(UiEvents.TouchMove, target, id, pos, t.Press, delta, null);
        for (UiObject? o = target; o != null && !ctx.PropagationStopped; o = o.Parent)
        {
            if (o is UiSlider slider)
            {
                slider.OnTouchMovedInternal(ctx);
                // Restores type, initiator and data after the slider's own handling, before its
                // listeners and parents get the move.
                ctx.Reset(UiEvents.TouchMove, target, null);
            }

            o.Dispatch(ctx);
        }

        // Distance from the press point, not from the last move, so many small steps add up to a
        // drag.
        bool far = Vector2.Distance(pos, t.Press) >= UiConfig.DragThreshold;
        if (!t.Dragging && !t.Scrolling && far)
        {
            // An object drag wins over scrolling when both are possible, and neither starts while
            // a drag-drop is running.
            if (t.DragCandidate is { IsDisposed: false } candidate && !DragDrop.IsDragging)
            {
                var dc = Context(UiEvents.DragStart, candidate, id, pos, t.Press, delta, null);
                candidate.Dispatch(dc);
                // Read before CancelPress, which rewrites the shared context. A prevented drag
                // clears the candidate, so the next move may start scrolling instead.
                if (dc.DefaultPrevented)
                {
                    t.DragCandidate = null;
                }
                else
                {
                    t.Dragging = true;
                }

                CancelPress(target, id, pos);
            }
            else if (t.Scroll != null && !DragDrop.IsDragging)
            {
                t.Scrolling = true;
                t.Scroll.BeginDrag();
                CancelPress(target, id, pos);
            }
        }

        // Also runs on the move that starts the drag, but adds only that move's delta. Pressed at
        // x 100, then moved to 104 and 112 with only the last past the threshold, the object
        // shifts by 8, not 12.
        if (t.Dragging && t.DragCandidate is { } dragged)
        {
            dragged.X += delta.X;
            dragged.Y += delta.Y;
            dragged.Dispatch(Context(UiEvents.DragMove, dragged, id, pos, t.Press, delta, null));
        }
        else if (t.Scrolling)
        {
            t.Scroll!.DragBy(delta);
        }
    }

    /// <summary>
    /// Ends the press inside the widgets once a touch turns into a drag or scroll. Listeners are
    /// not called here; they get TouchEnd at the real release. That release calls
    /// OnTouchEndedInternal on the chain again, so the method must tolerate two calls for one
    /// press.
    /// </summary>
    private void CancelPress(UiObject target, int id, Vector2 pos)
    {
        var ctx = Context(UiEvents.TouchEnd, target, id, pos, pos, Vector2.Zero, null);
        for (UiObject? o = target; o != null; o = o.Parent)
        {
            o.OnTouchEndedInternal(ctx);
        }
    }

    private void TouchEnded(int id, Vector2 pos, bool canceled)
    {
        ref var t = ref Slot(id, false, out bool ok);
        if (!ok)
        {
            DragDrop.End(id, pos, canceled);
            return;
        }

        var target = t.Target;
        bool dragged = t.Dragging;
        bool scrolled = t.Scrolling;
        var candidate = t.DragCandidate;
        var press = t.Press;
        var scroll = t.Scroll;
        // The slot is copied out and freed before any event, so listeners see the touch as gone
        // from TouchCount, and a throwing listener cannot keep the slot occupied.
        t = default;

        if (target is { IsDisposed: false })
        {
            var ctx = Context(UiEvents.TouchEnd, target, id, pos, press, Vector2.Zero, null);
            for (UiObject? o = target; o != null && !ctx.PropagationStopped; o = o.Parent)
            {
                o.OnTouchEndedInternal(ctx);
                ctx.Type = UiEvents.TouchEnd;
                o.Dispatch(ctx);
            }
        }

        if (dragged && candidate is { IsDisposed: false })
        {
            candidate.Dispatch(Context(UiEvents.DragEnd, candidate, id, pos, press, Vector2.Zero, null));
        }
        else if (scrolled)
        {
            scroll?.EndDrag();
        }
        else if (!canceled && target is { IsDisposed: false } && !DragDrop.IsDraggingWith(id))
        {
            var end = HitTestDesign(pos);
            // Press and release must lie on one parent chain. Pressing a label and releasing on
            // the button that holds it clicks the label and bubbles up; releasing on a sibling
            // does nothing.
            if (end != null && (target.IsAncestorOf(end) || end.IsAncestorOf(target)))
            {
                DispatchClick(target, id, pos, press);
            }
        }

        DragDrop.End(id, pos, canceled);
        // Tested afresh because click and drop listeners may have changed the tree.
        TouchTarget = HitTestDesign(pos);

        // A lifted finger leaves nothing under it; a mouse pointer still hovers where it is.
        UpdateHover(id == _pointerId && !canceled ? TouchTarget : null);
    }

    private void ProcessWheel(Vector2 pos, float notches)
    {
        for (UiObject? o = HitTestDesign(pos); o != null; o = o.Parent)
        {
            // The nearest pane ends the walk whether or not it moves, so an outer pane does not
            // take over when an inner one is at its limit.
            if (o is UiComponent { ScrollPane: { } pane })
            {
                pane.Wheel(notches);
                return;
            }
        }
    }

    private void UpdateHover(UiObject? hit)
    {
        if (hit == _hover)
        {
            return;
        }

        var old = _hover;
        // Changed before the events, so listeners that read IsTouchingUI get the new state.
        _hover = hit;
        if (old is { IsDisposed: false })
        {
            var ctx = Context(UiEvents.RollOut, old, 0, _lastPointer, _lastPointer, Vector2.Zero, null);
            // Stops at the first ancestor the two objects share. Moving from button A to button B
            // in one panel rolls out A and rolls over B, while the panel hears nothing.
            for (UiObject? o = old; o != null && !o.IsAncestorOf(hit); o = o.Parent)
            {
                o.OnRollChanged(false);
                o.Dispatch(ctx);
            }
        }

        if (hit != null)
        {
            var ctx = Context(UiEvents.RollOver, hit, 0, _lastPointer, _lastPointer, Vector2.Zero, null);
            for (UiObject? o = hit; o != null && !o.IsAncestorOf(old); o = o.Parent)
            {
                o.OnRollChanged(true);
                o.Dispatch(ctx);
            }
        }
    }

    // ---------------------------------------------------------------- dispatch helpers

    private UiEventContext Context(string type, UiObject initiator, int id, Vector2 pos, Vector2 press, Vector2 delta, object? data)
    {
        // Returns the shared instance, so each call overwrites the event handed out before it.
        // Listeners must copy what they want to keep.
        var c = _context.Reset(type, initiator, data);
        c.TouchId = id;
        c.Position = pos;
        c.PressPosition = press;
        c.Delta = delta;
        return c;
    }

    /// <summary>Runs a click on <paramref name="target"/> and bubbles it up through its parents.</summary>
    internal void DispatchClick(UiObject target, int touchId, Vector2 pos, Vector2 press = default)
    {
        var ctx = Context(UiEvents.Click, target, touchId, pos, press, Vector2.Zero, null);
        UiObject? from = null;
        // Here from is the child the click came up through, and null at the target itself.
        for (UiObject? o = target; o != null && !ctx.PropagationStopped; from = o, o = o.Parent)
        {
            o.OnBubbledClick(ctx, from);
            // Type and Data are set again at each step, so what a lower object or OnBubbledClick
            // left there does not reach this object's listeners.
            ctx.Type = UiEvents.Click;
            ctx.Data = null;
            o.Dispatch(ctx);
        }
    }

    /// <summary>Calls one object's listeners of an event with no touch (no bubbling).</summary>
    internal void DispatchSimple(UiObject target, string type, object? data = null)
    {
        if (!target.HasListener(type))
        {
            return;
        }

        var c = _simpleContext.Reset(type, target, data);
        // Marks an event that belongs to no touch; the position is just the last one seen.
        c.TouchId = -1;
        c.Position = _lastPointer;
        target.Dispatch(c);
    }

    /// <summary>Bubbles a drop event with its data from the object under a point.</summary>
    internal bool DispatchDrop(Vector2 pos, int id, object? data)
    {
        var hit = HitTestDesign(pos);
        for (UiObject? o = hit; o != null; o = o.Parent)
        {
            // Only the nearest object with a Drop listener receives the drop, and it is also the
            // initiator. True means a listener was found, not that it accepted the data.
            if (o.HasListener(UiEvents.Drop))
            {
                o.Dispatch(Context(UiEvents.Drop, o, id, pos, pos, Vector2.Zero, data));
                return true;
            }
        }

        return false;
    }

    internal UiEventContext DragEndContext(UiObject agent, int id, Vector2 pos, object? data) =>
        Context(UiEvents.DragEnd, agent, id, pos, pos, Vector2.Zero, data);

    // ---------------------------------------------------------------- frame

    internal void AddPlaying(UiTransition t)
    {
        // A transition listed twice would advance twice per frame.
        if (!_playing.Contains(t))
        {
            _playing.Add(t);
        }
    }

    internal void RemovePlaying(UiTransition t) => _playing.Remove(t);

    public int PlayingTransitionCount => _playing.Count;

    /// <summary>Advances timers, transitions, tweens and layout by unscaled seconds.</summary>
    internal void AdvanceFrame(float dt)
    {
        Timers.Advance(dt);
        _playingScratch.Clear();
        // Because a copy is walked, a transition started during this loop first advances next
        // frame, and one removed during it still gets this frame's step.
        _playingScratch.AddRange(_playing);
        foreach (var t in _playingScratch)
        {
            t.Advance(dt);
        }

        AdvanceTweens(dt);
        Advance(dt);
        // Done last, after the tree has advanced, and only while the tooltip is attached to the
        // root.
        if (_tooltip?.Parent == this)
        {
            PlaceAtPointer(_tooltip);
        }
    }

    /// <summary>Fills <see cref="DrawList"/> for this frame and returns it.</summary>
    public UiDrawList BuildDrawList()
    {
        // The same list is refilled on each call, so a result is valid only until the next one.
        DrawList.Clear();
        Draw(DrawList, Matrix3x2.Identity, Alpha, Grayed);
        return DrawList;
    }
}

/// <summary>Runs the root inside the world's frame: input in step 1, timers and layout in step 5.</summary>
internal sealed class UiFrameSystem : IFrameSystem
{
    private readonly UiRoot _root;

    public UiFrameSystem(UiRoot root) => _root = root;

    public void RunPhase(World world, FramePhase phase)
    {
        // Runs in both registered phases, so input queued after ReadInput is still handled before
        // timers and layout advance.
        _root.ProcessInput();
        if (phase == FramePhase.Advance)
        {
            // Unscaled time keeps the UI running at normal speed when world time is slowed or
            // stopped.
            _root.AdvanceFrame(world.Time.UnscaledDeltaTime);
        }
    }
}
