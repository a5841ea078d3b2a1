/*
 * Builds and places the items of a list control, reusing them through a pool keyed by resource
 * URL. In plain mode the items are ordinary children, placed again when a dirty flag is set. In
 * virtual mode a small ring of built rows stands for a larger item count, and rows are rebound to
 * item indices as the scroll offset moves. Advancing, hit testing, drawing and measuring go
 * through EnsureLayout first, so positions are current before they are read. SetVirtual must come
 * before the item count is set, because it empties the list and the virtual count has its own
 * field.
 */
namespace Velzo.Engine.UI;

/// <summary>Keeps objects made from package URLs for reuse; the same object comes back.</summary>
public sealed class UiObjectPool
{
    /// <summary>
    /// Idle objects by exact URL. A stack hands back the object returned last.
    /// </summary>
    private readonly Dictionary<string, Stack<UiObject>> _free = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts idle objects; those handed out by Get are not included until they come back.
    /// </summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _free.Values)
            {
                n += s.Count;
            }

            return n;
        }
    }

    /// <summary>
    /// A reused object comes back as it was returned, with its old text, size and state, so the
    /// caller must fill it again.
    /// </summary>
    public UiObject? Get(string url)
    {
        if (_free.TryGetValue(url, out var s) && s.Count > 0)
        {
            return s.Pop();
        }

        return UiPackages.CreateObjectFromUrl(url);
    }

    /// <summary>
    /// Does not detach the object from its parent, so callers remove it first. An object without a
    /// URL has no key to be found under again and is disposed instead.
    /// </summary>
    public void Return(UiObject obj)
    {
        var url = obj.ResourceUrl;
        if (url == null || obj.IsDisposed)
        {
            obj.Dispose();
            return;
        }

        if (!_free.TryGetValue(url, out var s))
        {
            s = new Stack<UiObject>();
            _free[url] = s;
        }

        // Without this check, returning an object twice would let two later Get calls share it.
        if (!s.Contains(obj))
        {
            s.Push(obj);
        }
    }

    public void Clear()
    {
        foreach (var s in _free.Values)
        {
            foreach (var o in s)
            {
                o.Dispose();
            }
        }

        _free.Clear();
    }
}

/// <summary>
/// A column or row of items made from a default item URL, with a pool, single selection, an
/// item-click event and an optional virtual mode that only builds the rows in view.
/// </summary>
public class UiList : UiComponent
{
    private readonly UiObjectPool _pool = new();
    private bool _layoutDirty = true;
    /// <summary>
    /// Item index, not child index; -1 means nothing is selected.
    /// </summary>
    private int _selected = -1;
    private bool _virtual;
    /// <summary>
    /// Item count in virtual mode; plain mode counts the children instead.
    /// </summary>
    private int _numItems;
    /// <summary>
    /// The built rows of virtual mode, used as a ring: with n slots, item k sits in slot k % n.
    /// </summary>
    private UiObject[] _slots = Array.Empty<UiObject>();
    /// <summary>
    /// Runs parallel to _slots and holds the item each slot shows; -1 marks a slot that is hidden
    /// or must be rendered again.
    /// </summary>
    private int[] _slotIndex = Array.Empty<int>();
    /// <summary>
    /// Size measured from a pooled default item; zero means not measured yet.
    /// </summary>
    private Vector2 _itemSize;

    public UiList() => Opaque = true;

    public string? DefaultItem { get; set; }

    public UiListLayout Layout { get; set; }

    public float LineGap { get; set; }

    public float ColumnGap { get; set; }

    /// <summary>Stretches items across the list (column width or row height).</summary>
    public bool AutoResizeItem { get; set; } = true;

    /// <summary>Whether a click selects the item.</summary>
    public bool SelectionEnabled { get; set; } = true;

    public UiObjectPool Pool => _pool;

    public UiEventListener OnClickItem => Listener(UiEvents.ClickItem);

    public bool IsVirtual => _virtual;

    /// <summary>Virtual mode: fills a built row for an item index.</summary>
    public Action<int, UiObject>? ItemRenderer { get; set; }

    // ---------------------------------------------------------------- pool

    public UiObject? GetFromPool(string? url = null) => _pool.Get(url ?? DefaultItem ?? string.Empty);

    /// <summary>
    /// The object must already be off the list; RemoveChildToPool does both steps.
    /// </summary>
    public void ReturnToPool(UiObject obj) => _pool.Return(obj);

    /// <summary>Adds an item from the pool; it may be a plain object when the URL names one.</summary>
    public UiObject? AddItemFromPool(string? url = null)
    {
        var o = GetFromPool(url);
        if (o != null)
        {
            AddChild(o);
        }

        return o;
    }

    public void RemoveChildToPool(UiObject child)
    {
        if (RemoveChild(child) != null)
        {
            _pool.Return(child);
        }
    }

    public void RemoveChildToPoolAt(int index) => RemoveChildToPool(GetChildAt(index));

    public void RemoveChildrenToPool()
    {
        // Runs backwards so a removal does not shift the indices still to be visited.
        for (int i = NumChildren - 1; i >= 0; i--)
        {
            RemoveChildToPool(GetChildAt(i));
        }

        _selected = -1;
    }

    /// <summary>Number of items (rows in virtual mode).</summary>
    public int NumItems
    {
        get => _virtual ? _numItems : NumChildren;
        set
        {
            if (_virtual)
            {
                _numItems = Math.Max(0, value);
                // A selection past the new end would name an item that no longer exists.
                if (_selected >= _numItems)
                {
                    _selected = -1;
                }

                RefreshVirtualList();
                return;
            }

            // Trims from the end, so the remaining items keep their indices.
            while (NumChildren > value)
            {
                RemoveChildToPoolAt(NumChildren - 1);
            }

            while (NumChildren < value)
            {
                // A null means no object could be made; without the break the loop would never
                // end.
                if (AddItemFromPool() == null)
                {
                    break;
                }
            }

            // Renders the items that were already there as well as new ones, so setting the same
            // count again refreshes the content.
            if (ItemRenderer != null)
            {
                for (int i = 0; i < NumChildren; i++)
                {
                    ItemRenderer(i, GetChildAt(i));
                }
            }
        }
    }

    /// <summary>Sizes the list to show <paramref name="itemCount"/> items (all by default).</summary>
    public void ResizeToFit(int itemCount = int.MaxValue, float minSize = 0f)
    {
        EnsureLayout();
        int n = Math.Min(itemCount, NumItems);
        if (Layout == UiListLayout.Flow)
        {
            var cell = ItemExtent();
            // The last cell in a row needs no gap, so one gap is added to the width. With width
            // 320, cells of 100 and a gap of 10, 330 / 110 gives 3 per row.
            int perRow = Math.Max(1, (int)((Width + ColumnGap) / MathF.Max(1f, cell.X + ColumnGap)));
            // Division rounded up: 7 items at 3 per row give (7 + 2) / 3 = 3 rows.
            int rows = (n + perRow - 1) / perRow;
            SetSize(Width, MathF.Max(minSize, rows <= 0 ? 0f : (rows * (cell.Y + LineGap)) - LineGap));
            return;
        }

        // Treats the items as equal in size. Four rows of 40 with a gap of 5 give 4 * 45 - 5 =
        // 175, since no gap follows the last one.
        float step = Layout == UiListLayout.Column ? ItemExtent().Y + LineGap : ItemExtent().X + ColumnGap;
        float size = MathF.Max(minSize, n <= 0 ? 0f : (n * step) - (Layout == UiListLayout.Column ? LineGap : ColumnGap));
        if (Layout == UiListLayout.Column)
        {
            SetSize(Width, size);
        }
        else
        {
            SetSize(size, Height);
        }
    }

    // ---------------------------------------------------------------- selection

    public int SelectedIndex
    {
        get => _selected;
        set
        {
            // An index out of range clears the selection. The setter itself dispatches no event.
            _selected = value >= 0 && value < NumItems ? value : -1;
            ApplySelection();
        }
    }

    public void ClearSelection() => SelectedIndex = -1;

    public void AddSelection(int index, bool scrollItToView)
    {
        SelectedIndex = index;
        if (scrollItToView)
        {
            ScrollToView(index);
        }
    }

    /// <summary>The item index of a built row (its child index, or its row in virtual mode).</summary>
    public int ChildIndexToItemIndex(int childIndex)
    {
        if (!_virtual)
        {
            return childIndex;
        }

        // Slots are reused in ring order, so child order says nothing about item order; the row is
        // looked up by its slot. The result is -1 for a child that is not a slot.
        var child = GetChildAt(childIndex);
        int s = Array.IndexOf(_slots, child);
        return s < 0 ? -1 : _slotIndex[s];
    }

    public int ItemIndexOf(UiObject item)
    {
        int ci = GetChildIndex(item);
        return ci < 0 ? -1 : ChildIndexToItemIndex(ci);
    }

    private void ApplySelection()
    {
        // Touches built rows; an item scrolled in later gets its flag in LayoutVirtual when its
        // slot is bound.
        if (_virtual)
        {
            for (int s = 0; s < _slots.Length; s++)
            {
                if (_slots[s] is UiButton b)
                {
                    b.Selected = _slotIndex[s] == _selected;
                }
            }

            return;
        }

        for (int i = 0; i < NumChildren; i++)
        {
            if (GetChildAt(i) is UiButton b)
            {
                b.Selected = i == _selected;
            }
        }
    }

    /// <summary>Scrolls so the item shows (animated when asked).</summary>
    public void ScrollToView(int index, bool animated = false, bool setFirst = false)
    {
        EnsureLayout();
        if (ScrollPane == null || index < 0 || index >= NumItems)
        {
            return;
        }

        var size = ItemExtent();
        if (Layout == UiListLayout.Column)
        {
            ScrollPane.ScrollToView(0f, index * (size.Y + LineGap), size.X, size.Y, animated, setFirst);
        }
        else
        {
            ScrollPane.ScrollToView(index * (size.X + ColumnGap), 0f, size.X, size.Y, animated, setFirst);
        }
    }

    internal override void OnBubbledClick(UiEventContext context, UiObject? fromChild)
    {
        // Skips clicks that did not come up through a direct child, such as one on the list's own
        // background.
        if (fromChild == null || fromChild.Parent != this)
        {
            return;
        }

        int index = ItemIndexOf(fromChild);
        if (SelectionEnabled && index >= 0)
        {
            // Set before the dispatch, so item-click listeners already read the new SelectedIndex.
            _selected = index;
            ApplySelection();
        }

        // One context object serves both events. It is turned into an item click for this list's
        // listeners, then set back to a plain click for whatever handles it next.
        var initiator = context.Initiator;
        Dispatch(context.Reset(UiEvents.ClickItem, initiator, fromChild));
        context.Reset(UiEvents.Click, initiator, null);
    }

    // ---------------------------------------------------------------- virtual mode

    /// <summary>Switches to virtual mode: only rows in view exist, filled by <see cref="ItemRenderer"/>.</summary>
    public void SetVirtual()
    {
        // Virtual placement works along one axis, so Flow is refused. Layout must therefore be set
        // before this call.
        if (_virtual || Layout == UiListLayout.Flow)
        {
            return;
        }

        // Done while the list is still in plain mode; the old items then supply the first virtual
        // rows from the pool.
        RemoveChildrenToPool();
        _virtual = true;
        if (ScrollPane == null)
        {
            EnableScrolling(Layout == UiListLayout.Column, Layout == UiListLayout.Row);
        }
    }

    /// <summary>Fills every built row again (after the data changed).</summary>
    public void RefreshVirtualList()
    {
        // An index of -1 differs from any real item, which forces LayoutVirtual to call the
        // renderer for the rows it shows.
        for (int i = 0; i < _slotIndex.Length; i++)
        {
            _slotIndex[i] = -1;
        }

        _layoutDirty = true;
        EnsureLayout();
    }

    private Vector2 ItemExtent()
    {
        if (_itemSize == Vector2.Zero)
        {
            // Plain mode can measure a real child. Virtual mode borrows an object from the pool
            // instead, keeps its size and puts it back.
            if (NumChildren > 0 && !_virtual)
            {
                return GetChildAt(0).Size;
            }

            var probe = DefaultItem == null ? null : _pool.Get(DefaultItem);
            if (probe != null)
            {
                _itemSize = probe.Size;
                _pool.Return(probe);
            }
        }

        return _itemSize;
    }

    private void LayoutVirtual()
    {
        var size = ItemExtent();
        bool column = Layout == UiListLayout.Column;
        float step = column ? size.Y + LineGap : size.X + ColumnGap;
        // Guards the divisions below when no item could be measured or its size is zero.
        if (step <= 0f)
        {
            return;
        }

        // The extra row covers a partly scrolled view. A height of 300 with a step of 50 fits 6
        // rows, but at offset 25 parts of 7 show.
        int need = Math.Min(_numItems, (int)MathF.Ceiling((column ? Height : Width) / step) + 1);
        if (need != _slots.Length)
        {
            ResizeSlots(need);
        }

        int n = _slots.Length;
        if (n == 0)
        {
            return;
        }

        float pos = column ? ScrollOffset.Y : ScrollOffset.X;
        // The clamp keeps the first row valid when the offset is negative or beyond the last item.
        int first = Math.Clamp((int)(pos / step), 0, Math.Max(0, _numItems - 1));
        int firstSlot = first % n;
        for (int s = 0; s < n; s++)
        {
            // Maps a slot to its item. With n = 7 and first = 10, firstSlot is 3, so slots 3 to 6
            // show items 10 to 13 and slots 0 to 2 show 14 to 16. Scrolling to first = 11 changes
            // slot 3 alone, to item 17.
            int k = first + ((s - firstSlot + n) % n);
            var item = _slots[s];
            if (k >= _numItems)
            {
                item.Visible = false;
                _slotIndex[s] = -1;
                continue;
            }

            item.Visible = true;
            if (column)
            {
                item.SetXY(0f, k * step);
            }
            else
            {
                item.SetXY(k * step, 0f);
            }

            if (_slotIndex[s] != k)
            {
                // Stored before the renderer runs, so ItemIndexOf gives the right answer inside
                // the callback.
                _slotIndex[s] = k;
                if (item is UiButton b)
                {
                    b.Selected = k == _selected;
                }

                ItemRenderer?.Invoke(k, item);
            }
        }
    }

    private void ResizeSlots(int need)
    {
        // Rows are detached before they are pooled, because Return leaves the parent untouched.
        foreach (var o in _slots)
        {
            RemoveChild(o);
            _pool.Return(o);
        }

        var slots = new List<UiObject>(need);
        for (int i = 0; i < need; i++)
        {
            var o = GetFromPool();
            // Fewer rows than asked for may be built; the arrays below take their length from what
            // was made.
            if (o == null)
            {
                break;
            }

            if (AutoResizeItem)
            {
                o.SetSize(Layout == UiListLayout.Column ? Width : o.Width, Layout == UiListLayout.Row ? Height : o.Height);
            }

            AddChild(o);
            slots.Add(o);
        }

        _slots = slots.ToArray();
        _slotIndex = new int[_slots.Length];
        Array.Fill(_slotIndex, -1);
    }

    // ---------------------------------------------------------------- layout

    protected override void OnChildrenChanged() => _layoutDirty = true;

    protected override void OnSizeChanged(float dw, float dh)
    {
        base.OnSizeChanged(dw, dh);
        _layoutDirty = true;
    }

    internal void EnsureLayout()
    {
        if (_virtual)
        {
            // Rows follow the scroll position every frame; unchanged rows are left alone.
            LayoutVirtual();
            _layoutDirty = false;
            return;
        }

        if (!_layoutDirty)
        {
            return;
        }

        // Cleared before the pass, so a change signalled while items are being placed leaves the
        // list dirty for the next call.
        _layoutDirty = false;
        float at = 0f;
        float flowX = 0f;
        float rowHeight = 0f;
        for (int i = 0; i < NumChildren; i++)
        {
            var c = GetChildAt(i);
            // Hidden items take up neither space nor a gap.
            if (!c.InternalVisible)
            {
                continue;
            }

            if (Layout == UiListLayout.Flow)
            {
                // The flowX test keeps an item wider than the list at the start of its row instead
                // of leaving an empty row above it. At width 320 with items of 100 and a gap of
                // 10, the third ends exactly at 320 and stays; the fourth wraps.
                if (flowX > 0f && flowX + c.Width > Width)
                {
                    flowX = 0f;
                    at += rowHeight + LineGap;
                    rowHeight = 0f;
                }

                c.SetXY(flowX, at);
                flowX += c.Width + ColumnGap;
                rowHeight = MathF.Max(rowHeight, c.Height);
            }
            else if (Layout == UiListLayout.Column)
            {
                if (AutoResizeItem)
                {
                    c.SetSize(Width, c.Height);
                }

                c.SetXY(0f, at);
                at += c.Height + LineGap;
            }
            else
            {
                if (AutoResizeItem)
                {
                    c.SetSize(c.Width, Height);
                }

                c.SetXY(at, 0f);
                at += c.Width + ColumnGap;
            }
        }
    }

    internal override Vector2 ContentExtent()
    {
        if (!_virtual)
        {
            EnsureLayout();
            return base.ContentExtent();
        }

        // The built rows cover little more than the view, so the scrollable size comes from the
        // item count: 100 rows of 45 with a gap of 5 give 4995.
        var size = ItemExtent();
        return Layout == UiListLayout.Column
            ? new Vector2(Width, _numItems <= 0 ? 0f : (_numItems * (size.Y + LineGap)) - LineGap)
            : new Vector2(_numItems <= 0 ? 0f : (_numItems * (size.X + ColumnGap)) - ColumnGap, Height);
    }

    internal override void Advance(float dt)
    {
        base.Advance(dt);
        // Runs after the base step, so changes made there are placed in the same frame.
        EnsureLayout();
    }

    internal override UiObject? HitTest(Vector2 parentPoint)
    {
        EnsureLayout();
        return base.HitTest(parentPoint);
    }

    internal override void Draw(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed)
    {
        EnsureLayout();
        base.Draw(list, m, alpha, grayed);
    }

    public override void Dispose()
    {
        // Idle objects were taken out of the child list, so the list has to dispose them itself.
        _pool.Clear();
        base.Dispose();
    }
}
