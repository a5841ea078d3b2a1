namespace Velzo.Engine.Rendering;

public enum DrawItemKind
{
    Mesh,
    Strip,
    Sprite,
    Text,
}

/// <summary>One thing to draw: a mesh (primitives included), a camera-facing strip, a sprite or text.</summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    public Renderer Renderer;
    public Mesh? Mesh;
    public Matrix4x4 World;
    public Material Material;
    public int Queue;
    public int SortingOrder;

    /// <summary>Distance in front of the camera, for ordering.</summary>
    public float Depth;

    /// <summary>Registration order, breaking ties so the order never flickers.</summary>
    public long Sequence;

    public int StripStart;
    public int StripCount;

    public readonly bool IsTransparent => Queue >= RenderQueue.TransparentStart;
}

/// <summary>A vertex of a camera-facing strip (lines and trails).</summary>
public readonly record struct StripVertex(Vector3 Position, Color Color);

/// <summary>
/// What one camera draws this frame, in order: opaque items front to back, then transparent items by
/// queue and back to front. Rebuilt in place every frame.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[64];

    // The sort moves small keys, then the items once: items are large and were copied on every comparison.
    private DrawItem[] _sorted = new DrawItem[64];
    private SortKey[] _keys = new SortKey[64];
    private StripVertex[] _strip = new StripVertex[256];

    internal DrawList(Camera camera)
    {
        Camera = camera;
    }

    public Camera Camera { get; }

    public int Count { get; private set; }

    /// <summary>Items before this index are opaque.</summary>
    public int OpaqueCount { get; private set; }

    public int StripVertexCount { get; private set; }

    /// <summary>Frame the list was built in.</summary>
    public int Frame { get; internal set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    public ReadOnlySpan<StripVertex> StripVertices => _strip.AsSpan(0, StripVertexCount);

    public ref readonly DrawItem this[int index] => ref _items[index];

    internal void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        OpaqueCount = 0;
        StripVertexCount = 0;
    }

    internal void Add(in DrawItem item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            _sorted = new DrawItem[_items.Length];
        }

        _items[Count++] = item;
    }

    internal Span<StripVertex> ReserveStrip(int count, out int start)
    {
        if (StripVertexCount + count > _strip.Length)
        {
            Array.Resize(ref _strip, Math.Max(_strip.Length * 2, StripVertexCount + count));
        }

        start = StripVertexCount;
        StripVertexCount += count;
        return _strip.AsSpan(start, count);
    }

    internal void Sort()
    {
        int n = Count;
        if (_keys.Length < n)
        {
            _keys = new SortKey[_items.Length];
        }

        for (int i = 0; i < n; i++)
        {
            ref readonly var item = ref _items[i];
            _keys[i] = new SortKey(item.Queue, item.SortingOrder, item.Depth, item.Sequence, i, item.IsTransparent);
        }

        var keys = _keys.AsSpan(0, n);
        Velzo.Engine.Physics.SpanSort.Sort(keys, default(KeyOrder));
        for (int i = 0; i < n; i++)
        {
            _sorted[i] = _items[keys[i].Index];
        }

        Array.Clear(_items, 0, n);
        (_items, _sorted) = (_sorted, _items);
        int opaque = 0;
        while (opaque < Count && !_items[opaque].IsTransparent)
        {
            opaque++;
        }

        OpaqueCount = opaque;
    }

    private readonly record struct SortKey(int Queue, int SortingOrder, float Depth, long Sequence, int Index, bool IsTransparent);

    private readonly struct KeyOrder : IComparer<SortKey>
    {
        public int Compare(SortKey a, SortKey b)
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0)
            {
                return c;
            }

            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            // Opaque front to back (fewer overdrawn pixels), transparent back to front (correct blending).
            c = a.IsTransparent ? b.Depth.CompareTo(a.Depth) : a.Depth.CompareTo(b.Depth);
            if (c != 0)
            {
                return c;
            }

            // The parts of one renderer share its sequence: they keep the order they were added in.
            c = a.Sequence.CompareTo(b.Sequence);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }
}
