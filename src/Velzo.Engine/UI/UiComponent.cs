/*
 * Forms the container node of the UI tree, holding child objects plus named controllers and
 * transitions. Adding, removing and reordering children all keep the list sorted by SortingOrder,
 * and that list order is the drawing order. Draw, HitTest, Advance and stage notifications each
 * pass down from a component to its children, with HitTest going through them backwards so the
 * topmost one wins. The scroll offset is applied in both Draw and HitTest, which keeps touches
 * aligned with what is shown. Text and Icon forward to children named "title" and "icon".
 */
namespace Velzo.Engine.UI;

/// <summary>An object with children, controllers, transitions and an optional scroll pane.</summary>
public class UiComponent : UiObject
{
    /// <summary>
    /// Ordered by SortingOrder at insertion; later entries draw over earlier ones.
    /// </summary>
    private readonly List<UiObject> _children = new();
    private readonly List<UiController> _controllers = new();
    private readonly List<UiTransition> _transitions = new();

    public IReadOnlyList<UiObject> Children => _children;

    public int NumChildren => _children.Count;

    public IReadOnlyList<UiController> Controllers => _controllers;

    public IReadOnlyList<UiTransition> Transitions => _transitions;

    /// <summary>When true, a touch on the component's empty area hits the component itself.</summary>
    public bool Opaque { get; set; }

    /// <summary>Children are cut to the component's rect (always true with a scroll pane).</summary>
    public bool ClipChildren { get; set; }

    public UiScrollPane? ScrollPane { get; private set; }

    /// <summary>Content offset of the children (the scroll position).</summary>
    public Vector2 ScrollOffset => ScrollPane == null ? Vector2.Zero : new Vector2(ScrollPane.PosX, ScrollPane.PosY);

    /// <summary>
    /// Creates the pane once; a later call returns the existing one and ignores its arguments.
    /// </summary>
    public UiScrollPane EnableScrolling(bool vertical = true, bool horizontal = false)
    {
        ScrollPane ??= new UiScrollPane(this, vertical, horizontal);
        ClipChildren = true;
        // Lets touches on gaps between the children hit this component; HitTest would otherwise
        // return null there.
        Opaque = true;
        return ScrollPane;
    }

    // ---------------------------------------------------------------- children

    public UiObject AddChild(UiObject child) => AddChildAt(child, _children.Count);

    public UiObject AddChildAt(UiObject child, int index)
    {
        // A cycle would make the recursive tree walks endless. The child is returned even though
        // it was not added.
        if (child == this || child.IsAncestorOf(this))
        {
            EngineLog.Error($"UI: cannot add '{child.Name}' under itself");
            return child;
        }

        // Already a child here, so only its position changes; neither the stage nor
        // OnChildrenChanged is notified.
        if (child.Parent == this)
        {
            SetChildIndex(child, index);
            return child;
        }

        // An object has one parent at a time, so it leaves the old one, with its notifications,
        // before joining this one.
        child.Parent?.RemoveChild(child);
        child.Parent = this;
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(ClampToSortingOrder(child, index), child);
        OnChildrenChanged();
        // Sent once the child is in place, and only if this component is itself under a root;
        // otherwise the news comes when an ancestor is attached.
        if (Root is { } root)
        {
            child.NotifyStage(root, true);
        }

        return child;
    }

    public UiObject? RemoveChild(UiObject child, bool dispose = false)
    {
        int i = _children.IndexOf(child);
        if (i < 0)
        {
            return null;
        }

        return RemoveChildAt(i, dispose);
    }

    /// <summary>
    /// Throws on an index out of range, unlike RemoveChild, which returns null for an object that
    /// is not a child. Without dispose the caller keeps a usable object that can be added again.
    /// </summary>
    public UiObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = _children[index];
        var root = Root;
        _children.RemoveAt(index);
        child.Parent = null;
        // The child has no parent by now, so the root it is leaving is passed to it.
        if (root != null)
        {
            child.NotifyStage(root, false);
        }

        if (dispose)
        {
            child.Dispose();
        }

        OnChildrenChanged();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        // Goes backwards so that a removal does not shift the indexes still to be visited.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            RemoveChildAt(i, dispose);
        }
    }

    public UiObject GetChildAt(int index) => _children[index];

    public int GetChildIndex(UiObject child) => _children.IndexOf(child);

    public void SetChildIndex(UiObject child, int index)
    {
        int old = _children.IndexOf(child);
        if (old < 0)
        {
            return;
        }

        _children.RemoveAt(old);
        // The index refers to the list without the child. In A, B, C, moving A to 2 gives B, C, A;
        // larger values are cut to the end.
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(ClampToSortingOrder(child, index), child);
    }

    /// <summary>Moves a child to the top of its sorting order.</summary>
    public void BringChildToFront(UiObject child) => SetChildIndex(child, _children.Count);

    /// <summary>Moves this object to the top among its siblings.</summary>
    public void BringToFront() => Parent?.BringChildToFront(this);

    /// <summary>The first child of that name, in child order.</summary>
    public UiObject? GetChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>A descendant by a "a/b/c" path of child names.</summary>
    public UiObject? GetChildByPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        UiObject? o = this;
        int start = 0;
        // For "a/b" the segments are 0..1 and 2..3, then start becomes 4 and the loop ends. The <=
        // means a trailing slash asks for a child with an empty name.
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            // Only components have children, so a path that continues below any other object finds
            // nothing.
            if (o is not UiComponent c)
            {
                return null;
            }

            o = c.GetChild(path[start..end]);
            if (o == null)
            {
                return null;
            }

            start = end + 1;
        }

        return o;
    }

    /// <summary>
    /// Restores the list order after a child's SortingOrder changes, staying as near to its old
    /// index as that order permits.
    /// </summary>
    internal void ResortChild(UiObject child)
    {
        int old = _children.IndexOf(child);
        if (old >= 0)
        {
            _children.RemoveAt(old);
            _children.Insert(ClampToSortingOrder(child, Math.Min(old, _children.Count)), child);
        }
    }

    /// <summary>Keeps children ordered by sorting order; within one order the asked index holds.</summary>
    private int ClampToSortingOrder(UiObject child, int index)
    {
        // The child must not be in the list at this point. Here lo is the first slot after lower
        // orders and hi the slot after equal ones: with orders 0, 0, 5, a child of order 0 asked
        // for index 3 goes to 2, below the 5.
        int so = child.SortingOrder;
        int lo = 0;
        while (lo < _children.Count && _children[lo].SortingOrder < so)
        {
            lo++;
        }

        int hi = lo;
        while (hi < _children.Count && _children[hi].SortingOrder <= so)
        {
            hi++;
        }

        return Math.Clamp(index, lo, hi);
    }

    /// <summary>
    /// Hook that runs after a child is added or removed, but not after a reorder.
    /// </summary>
    protected virtual void OnChildrenChanged()
    {
    }

    internal override void NotifyStage(UiRoot root, bool added)
    {
        base.NotifyStage(root, added);
        // Parents hear before their children. An index loop, unlike foreach, does not throw if a
        // notification alters the list.
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].NotifyStage(root, added);
        }
    }

    protected override void OnSizeChanged(float dw, float dh)
    {
        // Each child adjusts itself from the size change and the new size, according to its own
        // relations.
        foreach (var c in _children)
        {
            c.ApplyRelations(dw, dh, Width, Height);
        }
    }

    // ---------------------------------------------------------------- controllers and transitions

    public void AddController(UiController controller)
    {
        // A controller without an owner changes pages but does not raise OnChanged.
        controller.Owner = this;
        _controllers.Add(controller);
    }

    public UiController? GetController(string name)
    {
        foreach (var c in _controllers)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public UiController? GetControllerAt(int index) => index >= 0 && index < _controllers.Count ? _controllers[index] : null;

    public void AddTransition(UiTransition transition)
    {
        transition.Owner = this;
        _transitions.Add(transition);
    }

    public UiTransition? GetTransition(string name)
    {
        foreach (var t in _transitions)
        {
            if (t.Name == name)
            {
                return t;
            }
        }

        return null;
    }

    public UiTransition? GetTransitionAt(int index) => index >= 0 && index < _transitions.Count ? _transitions[index] : null;

    /// <summary>The "title" child's text for labels and buttons.</summary>
    public override string? Text
    {
        get => GetChild("title")?.Text;
        set
        {
            // Without a "title" child, reading gives null and writing is dropped.
            var t = GetChild("title");
            if (t != null)
            {
                t.Text = value;
            }
        }
    }

    /// <summary>The "icon" child's URL for labels and buttons.</summary>
    public override string? Icon
    {
        get => GetChild("icon")?.Icon;
        set
        {
            var t = GetChild("icon");
            if (t != null)
            {
                t.Icon = value;
            }
        }
    }

    public override void Dispose()
    {
        // Makes repeated calls harmless.
        if (IsDisposed)
        {
            return;
        }

        // Transitions stop while the children still exist.
        foreach (var t in _transitions)
        {
            t.Stop(false, false);
        }

        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Dispose();
        }

        base.Dispose();
    }

    // ---------------------------------------------------------------- hit, draw, advance

    internal override UiObject? HitTest(Vector2 parentPoint)
    {
        if (!InternalVisible || !Touchable)
        {
            return null;
        }

        var p = ParentToLocal(parentPoint);
        bool inside = ContainsLocal(p);
        // Without clipping, a child that sticks out of the rect can still be hit; with it, outside
        // points end the search here.
        if ((ClipChildren && !inside) || (HitArea != null && !HitArea(p)))
        {
            return null;
        }

        // Moves the point into content space: scrolled down by 100, a touch at y 20 tests the
        // children at y 120.
        var cp = p + ScrollOffset;
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var hit = _children[i].HitTest(cp);
            if (hit != null)
            {
                return hit;
            }
        }

        // A component that is not opaque lets the touch through to whatever lies behind it.
        return Opaque && inside ? this : null;
    }

    internal override void Draw(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed)
    {
        DrawSelf(list, m, alpha, grayed);
        bool clip = ClipChildren;
        // The clip is popped even when PushClip returns false, so pushes and pops stay balanced.
        // DrawSelf ran before it and is not cut.
        if (clip && !list.PushClip(m, Width, Height))
        {
            list.PopClip();
            return;
        }

        var cm = ScrollPane == null ? m : Matrix3x2.CreateTranslation(-ScrollOffset) * m;
        foreach (var c in _children)
        {
            if (!c.InternalVisible || c.Alpha <= 0f)
            {
                continue;
            }

            // A child with a plain transform needs just a translation, which avoids using its full
            // LocalMatrix.
            var childMatrix = c.IsPlainTransform ? Matrix3x2.CreateTranslation(c.X, c.Y) * cm : c.LocalMatrix * cm;
            if (clip && list.IsOutsideClip(childMatrix, c.Width, c.Height))
            {
                continue;
            }

            // Alpha multiplies down the tree, so 0.5 inside 0.5 draws at 0.25, and a grayed parent
            // grays its whole subtree.
            c.Draw(list, childMatrix, alpha * c.Alpha, grayed || c.Grayed);
        }

        if (clip)
        {
            list.PopClip();
        }
    }

    /// <summary>What the component draws under its children (nothing by default).</summary>
    internal virtual void DrawSelf(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed)
    {
    }

    internal override void Advance(float dt)
    {
        ScrollPane?.Advance(dt);
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            // Hidden children and everything below them stand still until shown again.
            if (c.InternalVisible)
            {
                c.Advance(dt);
            }
        }
    }

    /// <summary>Bottom-right extent of the children, for the scroll pane's content size.</summary>
    internal virtual Vector2 ContentExtent()
    {
        var max = Vector2.Zero;
        foreach (var c in _children)
        {
            if (c.InternalVisible)
            {
                // Scale counts but rotation does not: x 10, width 100 and scale 2 reach 210.
                // Starting from zero, the extent is never negative.
                max = Vector2.Max(max, new Vector2(c.X + (c.Width * c.ScaleX), c.Y + (c.Height * c.ScaleY)));
            }
        }

        return max;
    }
}
