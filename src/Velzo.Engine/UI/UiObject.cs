namespace Velzo.Engine.UI;

/// <summary>Edges of the parent an object stretches with.</summary>
[Flags]
public enum UiRelation
{
    None = 0,

    /// <summary>Width follows the parent's width (the right margin stays).</summary>
    Width = 1,

    /// <summary>Height follows the parent's height (the bottom margin stays).</summary>
    Height = 2,

    /// <summary>Keeps the distance to the parent's right edge (moves with it).</summary>
    Right = 4,

    /// <summary>Keeps the distance to the parent's bottom edge (moves with it).</summary>
    Bottom = 8,

    /// <summary>Stays centred horizontally in the parent.</summary>
    CenterX = 16,

    /// <summary>Stays centred vertically in the parent.</summary>
    CenterY = 32,
}

/// <summary>Names of the toolkit's events.</summary>
public static class UiEvents
{
    public const string Click = "onClick";
    public const string TouchBegin = "onTouchBegin";
    public const string TouchMove = "onTouchMove";
    public const string TouchEnd = "onTouchEnd";
    public const string RollOver = "onRollOver";
    public const string RollOut = "onRollOut";
    public const string DragStart = "onDragStart";
    public const string DragMove = "onDragMove";
    public const string DragEnd = "onDragEnd";
    public const string Drop = "onDrop";
    public const string Changed = "onChanged";
    public const string ClickItem = "onClickItem";
    public const string Scroll = "onScroll";
    public const string ScrollEnd = "onScrollEnd";
    public const string FocusIn = "onFocusIn";
    public const string FocusOut = "onFocusOut";
    public const string Submit = "onSubmit";
    public const string AddedToStage = "onAddedToStage";
    public const string RemovedFromStage = "onRemovedFromStage";
}

/// <summary>
/// One object of the retained widget tree. Positions are in the parent's space in design units,
/// top-left origin, y down; the pivot is the point scale and rotation turn about.
/// </summary>
public class UiObject
{
    private static int s_nextId;
    private Dictionary<string, UiEventListener>? _listeners;
    private float _width;
    private float _height;
    private bool _visible = true;
    internal bool GearHidden;
    internal List<UiGear>? Gears;

    public UiObject() => Id = Interlocked.Increment(ref s_nextId);

    /// <summary>A number unique to this object in the run.</summary>
    public int Id { get; }

    public string Name { get; set; } = string.Empty;

    public UiComponent? Parent { get; internal set; }

    /// <summary>The package item this object was built from ("ui://package/item"), if any.</summary>
    public string? ResourceUrl { get; internal set; }

    public bool Visible
    {
        get => _visible;
        set => _visible = value;
    }

    /// <summary>Visible and not hidden by a display gear.</summary>
    public bool InternalVisible => _visible && !GearHidden;

    public bool Touchable { get; set; } = true;

    public bool Grayed { get; set; }

    public bool Draggable { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Width
    {
        get => _width;
        set => SetSize(value, _height);
    }

    public float Height
    {
        get => _height;
        set => SetSize(_width, value);
    }

    public Vector2 Position
    {
        get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public Vector2 Size
    {
        get => new(_width, _height);
        set => SetSize(value.X, value.Y);
    }

    public float PivotX { get; set; }

    public float PivotY { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    public float Alpha { get; set; } = 1f;

    /// <summary>Draw and hit order among siblings: higher is on top; equal keeps child order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                Parent?.ResortChild(this);
            }
        }
    }

    private int _sortingOrder;

    public UiRelation Relations { get; set; }

    /// <summary>Free data set by code; kept when the object goes back to a pool.</summary>
    public object? UserData { get; set; }

    /// <summary>Authored data string from the package; kept when the object goes back to a pool.</summary>
    public string? CustomData { get; set; }

    /// <summary>
    /// A custom hit shape in local space: when set, the object (and its children) catch a touch
    /// only where it returns true, so a full-screen mask can let touches through a hole.
    /// </summary>
    public Func<Vector2, bool>? HitArea { get; set; }

    /// <summary>Shown text: the text of a text, the title of a button or label; null otherwise.</summary>
    public virtual string? Text
    {
        get => null;
        set
        {
        }
    }

    /// <summary>Shown icon URL: a loader's URL, a button's or label's icon; null otherwise.</summary>
    public virtual string? Icon
    {
        get => null;
        set
        {
        }
    }

    /// <summary>Tint colour, for objects that have one.</summary>
    public virtual UiColor Color
    {
        get => UiColor.White;
        set
        {
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>The root this object is shown under, or null when it is off screen.</summary>
    public UiRoot? Root
    {
        get
        {
            UiObject o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }

            return o as UiRoot;
        }
    }

    public bool OnStage => Root != null;

    // ---------------------------------------------------------------- events

    public UiEventListener OnClick => Listener(UiEvents.Click);

    public UiEventListener OnTouchBegin => Listener(UiEvents.TouchBegin);

    public UiEventListener OnTouchMove => Listener(UiEvents.TouchMove);

    public UiEventListener OnTouchEnd => Listener(UiEvents.TouchEnd);

    public UiEventListener OnRollOver => Listener(UiEvents.RollOver);

    public UiEventListener OnRollOut => Listener(UiEvents.RollOut);

    public UiEventListener OnDragStart => Listener(UiEvents.DragStart);

    public UiEventListener OnDragMove => Listener(UiEvents.DragMove);

    public UiEventListener OnDragEnd => Listener(UiEvents.DragEnd);

    public UiEventListener OnDrop => Listener(UiEvents.Drop);

    /// <summary>Raised when the object (or an ancestor) is put under the root.</summary>
    public UiEventListener OnAddedToStage => Listener(UiEvents.AddedToStage);

    /// <summary>Raised when the object (or an ancestor) is taken off the root.</summary>
    public UiEventListener OnRemovedFromStage => Listener(UiEvents.RemovedFromStage);

    public UiEventListener Listener(string type)
    {
        _listeners ??= new Dictionary<string, UiEventListener>(StringComparer.Ordinal);
        if (!_listeners.TryGetValue(type, out var l))
        {
            l = new UiEventListener(type);
            _listeners[type] = l;
        }

        return l;
    }

    public bool HasListener(string type) => _listeners != null && _listeners.TryGetValue(type, out var l) && !l.IsEmpty;

    /// <summary>Calls this object's own listeners of the event (no bubbling).</summary>
    internal bool Dispatch(UiEventContext context)
    {
        if (_listeners == null || !_listeners.TryGetValue(context.Type, out var l) || l.IsEmpty)
        {
            return false;
        }

        context.Sender = this;
        l.Call(context);
        return true;
    }

    // ---------------------------------------------------------------- geometry

    public void SetXY(float x, float y)
    {
        X = x;
        Y = y;
    }

    public void SetPivot(float x, float y)
    {
        PivotX = x;
        PivotY = y;
    }

    public void SetScale(float x, float y)
    {
        ScaleX = x;
        ScaleY = y;
    }

    public void SetSize(float width, float height)
    {
        width = MathF.Max(0f, width);
        height = MathF.Max(0f, height);
        if (width == _width && height == _height)
        {
            return;
        }

        float dw = width - _width;
        float dh = height - _height;
        _width = width;
        _height = height;
        OnSizeChanged(dw, dh);
    }

    protected virtual void OnSizeChanged(float dw, float dh)
    {
    }

    /// <summary>Places the object in the middle of its parent (or of the root when it has none).</summary>
    public void Center()
    {
        var p = (UiObject?)Parent ?? Root;
        if (p != null)
        {
            SetXY(MathF.Round((p.Width - Width) / 2f), MathF.Round((p.Height - Height) / 2f));
        }
    }

    internal bool IsPlainTransform => Rotation == 0f && ScaleX == 1f && ScaleY == 1f;

    /// <summary>This object's local space to its parent's content space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (IsPlainTransform)
            {
                return Matrix3x2.CreateTranslation(X, Y);
            }

            var pivot = new Vector2(PivotX * Width, PivotY * Height);
            return Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(ScaleX, ScaleY)
                * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(pivot + new Vector2(X, Y));
        }
    }

    /// <summary>This object's local space to root (design) space.</summary>
    public Matrix3x2 RootMatrix
    {
        get
        {
            var m = LocalMatrix;
            var p = Parent;
            while (p != null)
            {
                m *= Matrix3x2.CreateTranslation(-p.ScrollOffset) * p.LocalMatrix;
                p = p.Parent;
            }

            return m;
        }
    }

    /// <summary>A point in the parent's content space to this object's local space.</summary>
    internal Vector2 ParentToLocal(Vector2 p)
    {
        if (IsPlainTransform)
        {
            return new Vector2(p.X - X, p.Y - Y);
        }

        return Matrix3x2.Invert(LocalMatrix, out var inv) ? Vector2.Transform(p, inv) : new Vector2(float.NaN);
    }

    public Vector2 LocalToRoot(Vector2 local) => Vector2.Transform(local, RootMatrix);

    public Vector2 RootToLocal(Vector2 rootPoint) =>
        Matrix3x2.Invert(RootMatrix, out var inv) ? Vector2.Transform(rootPoint, inv) : Vector2.Zero;

    /// <summary>A local point to window pixels (through the root's letterbox).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var root = Root;
        var r = LocalToRoot(local);
        return root == null ? r : root.DesignToScreen(r);
    }

    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var root = Root;
        return RootToLocal(root == null ? screen : root.ScreenToDesign(screen));
    }

    /// <summary>A rect of local space to root space (the bounding box when rotated).</summary>
    public (Vector2 Min, Vector2 Max) LocalToRootRect(Vector2 min, Vector2 max)
    {
        var m = RootMatrix;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public bool ContainsLocal(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Width && p.Y < Height;

    /// <summary>True when this object is <paramref name="other"/> or one of its ancestors.</summary>
    public bool IsAncestorOf(UiObject? other)
    {
        for (var o = other; o != null; o = o.Parent)
        {
            if (o == this)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Exact-type test (a subclass does not count).</summary>
    public bool IsExactly<T>()
        where T : UiObject => GetType() == typeof(T);

    public UiComponent? AsComponent => this as UiComponent;

    public UiButton? AsButton => this as UiButton;

    public UiText? AsText => this as UiText;

    public UiLoader? AsLoader => this as UiLoader;

    public UiList? AsList => this as UiList;

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    /// <summary>Takes the object off its parent and releases it; it cannot be shown again.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        RemoveFromParent();
        IsDisposed = true;
        _listeners = null;
    }

    // ---------------------------------------------------------------- gears

    internal void AddGear(UiGear gear)
    {
        Gears ??= new List<UiGear>(2);
        Gears.Add(gear);
        gear.Apply();
    }

    /// <summary>The gear of this kind, if the package gave the object one.</summary>
    public UiGear? GetGear(UiGearKind kind)
    {
        if (Gears != null)
        {
            foreach (var g in Gears)
            {
                if (g.Kind == kind)
                {
                    return g;
                }
            }
        }

        return null;
    }

    // ---------------------------------------------------------------- hooks for the root

    /// <summary>Tells the object (and its children) it went on or off the stage.</summary>
    internal virtual void NotifyStage(UiRoot root, bool added) =>
        root.DispatchSimple(this, added ? UiEvents.AddedToStage : UiEvents.RemovedFromStage);

    /// <summary>Finds the topmost object under a point of the parent's content space.</summary>
    internal virtual UiObject? HitTest(Vector2 parentPoint)
    {
        if (!InternalVisible || !Touchable)
        {
            return null;
        }

        var p = ParentToLocal(parentPoint);
        if (!ContainsLocal(p) || (HitArea != null && !HitArea(p)))
        {
            return null;
        }

        return this;
    }

    /// <summary>Adds this object's draw commands; <paramref name="m"/> maps local space to root space.</summary>
    internal virtual void Draw(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed)
    {
    }

    /// <summary>Called while a click bubbles through this object; <paramref name="fromChild"/> is the child it came up through.</summary>
    internal virtual void OnBubbledClick(UiEventContext context, UiObject? fromChild)
    {
    }

    internal virtual void OnTouchBeganInternal(UiEventContext context)
    {
    }

    internal virtual void OnTouchEndedInternal(UiEventContext context)
    {
    }

    internal virtual void OnRollChanged(bool over)
    {
    }

    /// <summary>Per-frame work on unscaled time (layout, virtual lists, typing); called for objects on stage.</summary>
    internal virtual void Advance(float dt)
    {
    }

    /// <summary>Applies the parent's size change to this object's relations.</summary>
    internal void ApplyRelations(float dw, float dh, float parentWidth, float parentHeight)
    {
        var r = Relations;
        if (r == UiRelation.None)
        {
            return;
        }

        float w = Width;
        float h = Height;
        if ((r & UiRelation.Width) != 0)
        {
            w += dw;
        }

        if ((r & UiRelation.Height) != 0)
        {
            h += dh;
        }

        if ((r & UiRelation.Right) != 0)
        {
            X += dw;
        }

        if ((r & UiRelation.Bottom) != 0)
        {
            Y += dh;
        }

        SetSize(w, h);
        if ((r & UiRelation.CenterX) != 0)
        {
            X = MathF.Round((parentWidth - Width) / 2f);
        }

        if ((r & UiRelation.CenterY) != 0)
        {
            Y = MathF.Round((parentHeight - Height) / 2f);
        }
    }
}
