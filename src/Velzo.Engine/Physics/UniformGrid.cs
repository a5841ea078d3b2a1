namespace Velzo.Engine.Physics;

/// <summary>Where a collider sits in a grid: its cell range, or the list of oversized entries.</summary>
internal struct GridSlot
{
    public UniformGrid? Grid;
    public int X0;
    public int Z0;
    public int X1;
    public int Z1;
    public int OversizeIndex;
}

/// <summary>
/// A uniform grid over the ground plane (X, Z). Each collider is listed in every cell its bounds touch;
/// colliders that would cover too many cells go to one shared list that every query checks.
/// </summary>
internal sealed class UniformGrid
{
    private const int MaxCellsPerCollider = 64;

    // Cells made up front: a level's worth of occupied cells costs nothing while the game runs.
    private const int PreparedCells = 1024;

    private readonly CellMap _cells = new(PreparedCells * 2);
    private readonly List<Collider> _oversize = new();

    // Emptied cells leave the map and wait here, so colliders roaming into new cells allocate nothing.
    private readonly Stack<Cell> _spare = new(PreparedCells * 4);
    private readonly NodePool _nodes = new();
    private readonly bool _boxes;
    private float _inv;

    // The occupied block's cells by position, for gathers: kept in step with the map while the block
    // does not grow, rebuilt on the next gather when it does; not used past DenseLimit cells.
    private const int DenseLimit = 1 << 14;
    private Cell?[] _dense = Array.Empty<Cell?>();
    private int _denseX0;
    private int _denseZ0;
    private int _denseW;
    private int _denseH;
    private bool _denseValid;

    // With stored bounds: the entries copied out cell by cell over the occupied block, so a query reads a
    // row of cells as one run of boxes. Rebuilt on the next query after any change; not used past
    // PackedLimit cells.
    private const int PackedLimit = 1 << 16;
    private int[] _packStart = Array.Empty<int>();
    private PackedBox[] _packBox = Array.Empty<PackedBox>();
    private Collider?[] _packItem = Array.Empty<Collider?>();
    private int _packCount;
    private int _packX0;
    private int _packZ0;
    private int _packH;
    private bool _packValid;

    // Gathers since the last change: entries that change every frame are not packed again each time.
    private const int PackAfter = 64;
    private int _packAge;

    /// <param name="storeBoxes">
    /// Keep each entry's bounds in the entry itself, so a gather tests them without reading the
    /// collider: for colliders that rarely move (the static grid), whose entries are refreshed when
    /// their bounds change within the same cells.
    /// </param>
    public UniformGrid(float cellSize, bool storeBoxes = false)
    {
        _boxes = storeBoxes;
        CellSize = cellSize;
        _inv = 1f / cellSize;
        for (int i = 0; i < PreparedCells; i++)
        {
            _spare.Push(new Cell());
        }
    }

    public float CellSize { get; private set; }

    public int MinX { get; private set; } = int.MaxValue;

    public int MinZ { get; private set; } = int.MaxValue;

    public int MaxX { get; private set; } = int.MinValue;

    public int MaxZ { get; private set; } = int.MinValue;

    public List<Collider> Oversize => _oversize;

    public int CellCount => _cells.Count;

    public int ToCell(float v) => (int)MathF.Floor(Math.Clamp(v * _inv, -1e9f, 1e9f));

    public void Clear(float cellSize)
    {
        for (int i = 0; i < _cells.Capacity; i++)
        {
            if (_cells.ValueAt(i) is { } cell)
            {
                cell.Clear(_nodes);
                _spare.Push(cell);
            }
        }

        _cells.Clear();
        _denseValid = false;
        _packAge = 0;
        _packValid = false;
        _oversize.Clear();
        CellSize = cellSize;
        _inv = 1f / cellSize;
        MinX = MinZ = int.MaxValue;
        MaxX = MaxZ = int.MinValue;
    }

    public void Insert(Collider c)
    {
        var b = c.Aabb;
        int x0 = ToCell(b.Min.X), z0 = ToCell(b.Min.Z), x1 = ToCell(b.Max.X), z1 = ToCell(b.Max.Z);
        ref var slot = ref c.Slot;
        slot.Grid = this;
        _packAge = 0;
        _packValid = false;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            slot.OversizeIndex = _oversize.Count;
            _oversize.Add(c);
            return;
        }

        slot.OversizeIndex = -1;
        slot.X0 = x0;
        slot.Z0 = z0;
        slot.X1 = x1;
        slot.Z1 = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                GetOrAdd(x, z).Add(c, _nodes);
            }
        }

        MinX = Math.Min(MinX, x0);
        MinZ = Math.Min(MinZ, z0);
        MaxX = Math.Max(MaxX, x1);
        MaxZ = Math.Max(MaxZ, z1);
    }

    public void Remove(Collider c)
    {
        ref var slot = ref c.Slot;
        if (slot.Grid != this)
        {
            return;
        }

        slot.Grid = null;
        _packAge = 0;
        _packValid = false;
        if (slot.OversizeIndex >= 0)
        {
            int last = _oversize.Count - 1;
            var moved = _oversize[last];
            _oversize[slot.OversizeIndex] = moved;
            moved.Slot.OversizeIndex = slot.OversizeIndex;
            _oversize.RemoveAt(last);
            return;
        }

        for (int x = slot.X0; x <= slot.X1; x++)
        {
            for (int z = slot.Z0; z <= slot.Z1; z++)
            {
                long key = Key(x, z);
                if (_cells.TryGetValue(key, out var cell))
                {
                    cell.Remove(c, _nodes);
                    if (cell.Count == 0)
                    {
                        _cells.Remove(key);
                        SetDense(x, z, null);
                        _spare.Push(cell);
                    }
                }
            }
        }
    }

    /// <summary>Re-lists a collider whose bounds changed; nothing happens while its cell range stays.</summary>
    public void Update(Collider c)
    {
        ref var slot = ref c.Slot;
        if (slot.Grid == this && slot.OversizeIndex < 0)
        {
            var b = c.Aabb;
            if (ToCell(b.Min.X) == slot.X0 && ToCell(b.Min.Z) == slot.Z0 && ToCell(b.Max.X) == slot.X1 && ToCell(b.Max.Z) == slot.Z1)
            {
                if (_boxes)
                {
                    RefreshBoxes(c);
                }

                return;
            }
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>Writes a collider's new bounds into its entries (same cells).</summary>
    private void RefreshBoxes(Collider c)
    {
        ref var slot = ref c.Slot;
        var box = c.Aabb;
        _packAge = 0;
        _packValid = false;
        for (int x = slot.X0; x <= slot.X1; x++)
        {
            for (int z = slot.Z0; z <= slot.Z1; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var cell))
                {
                    for (int n = cell.Head; n >= 0; n = _nodes.Next[n])
                    {
                        if (ReferenceEquals(_nodes.Item[n], c))
                        {
                            _nodes.Box[n] = box;
                            break;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> each collider whose bounds touch <paramref name="box"/>, once per stamp.</summary>
    public void Gather(in Bounds box, int stamp, List<Collider> results)
    {
        GatherList(_oversize, box, stamp, results);
        if (_cells.Count == 0)
        {
            return;
        }

        int x0 = Math.Max(ToCell(box.Min.X), MinX), z0 = Math.Max(ToCell(box.Min.Z), MinZ);
        int x1 = Math.Min(ToCell(box.Max.X), MaxX), z1 = Math.Min(ToCell(box.Max.Z), MaxZ);
        if (x0 > x1 || z0 > z1)
        {
            return;
        }

        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            for (int i = 0; i < _cells.Capacity; i++)
            {
                if (_cells.ValueAt(i) is { } cell)
                {
                    GatherCell(cell, box, stamp, results);
                }
            }

            return;
        }

        if (EnsurePacked())
        {
            GatherPacked(x0, z0, x1, z1, box, stamp, results);
            return;
        }

        if (EnsureDense())
        {
            for (int x = x0; x <= x1; x++)
            {
                int row = ((x - _denseX0) * _denseH) - _denseZ0;
                for (int z = z0; z <= z1; z++)
                {
                    if (_dense[row + z] is { } cell)
                    {
                        GatherCell(cell, box, stamp, results);
                    }
                }
            }

            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var cell))
                {
                    GatherCell(cell, box, stamp, results);
                }
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> each collider whose bounds come within <paramref name="radius"/> of
    /// <paramref name="center"/>, once per stamp.
    /// </summary>
    public void GatherSphere(Vector3 center, float radius, int stamp, List<Collider> results)
    {
        var add = new ListVisitor(results);
        VisitSphere(center, radius, stamp, ref add);
    }

    /// <summary>
    /// Hands <paramref name="visitor"/> each collider whose bounds come within <paramref name="radius"/> of
    /// <paramref name="center"/>, once per stamp. Cells of the covering block that lie wholly outside the
    /// circle are skipped: anything in them alone cannot touch the sphere.
    /// </summary>
    public void VisitSphere<TVisitor>(Vector3 center, float radius, int stamp, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        float r2 = radius * radius;
        for (int i = 0; i < _oversize.Count; i++)
        {
            var c = _oversize[i];
            if (c.Stamp != stamp && SqrDistance(c.Aabb, center) <= r2)
            {
                c.Stamp = stamp;
                visitor.Visit(c);
            }
        }

        if (_cells.Count == 0)
        {
            return;
        }

        int x0 = Math.Max(ToCell(center.X - radius), MinX), z0 = Math.Max(ToCell(center.Z - radius), MinZ);
        int x1 = Math.Min(ToCell(center.X + radius), MaxX), z1 = Math.Min(ToCell(center.Z + radius), MaxZ);
        if (x0 > x1 || z0 > z1)
        {
            return;
        }

        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            for (int i = 0; i < _cells.Capacity; i++)
            {
                if (_cells.ValueAt(i) is { } cell)
                {
                    VisitCellSphere(cell.Head, center, r2, stamp, ref visitor);
                }
            }

            return;
        }

        float cs = CellSize;

        // A small margin: cell edges come from a float division.
        float limit = r2 + (1e-3f * (1f + r2));
        if (EnsurePacked())
        {
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = x * cs;
                float dx = center.X < cx0 ? cx0 - center.X : MathF.Max(0f, center.X - (cx0 + cs));
                float dx2 = dx * dx;
                if (dx2 > limit)
                {
                    continue;
                }

                // The row's cells that reach the circle are one run (the distance falls, then rises).
                int first = int.MaxValue, last = int.MinValue;
                for (int z = z0; z <= z1; z++)
                {
                    float cz0 = z * cs;
                    float dz = center.Z < cz0 ? cz0 - center.Z : MathF.Max(0f, center.Z - (cz0 + cs));
                    if (dx2 + (dz * dz) <= limit)
                    {
                        first = Math.Min(first, z);
                        last = z;
                    }
                }

                if (first > last)
                {
                    continue;
                }

                int row = ((x - _packX0) * _packH) - _packZ0;
                int end = _packStart[row + last + 1];
                for (int e = _packStart[row + first]; e < end; e++)
                {
                    ref var p = ref _packBox[e];
                    if (SqrDistance(p.Min, p.Max, center) <= r2)
                    {
                        var c = _packItem[e]!;
                        if (c.Stamp != stamp)
                        {
                            c.Stamp = stamp;
                            visitor.Visit(c);
                        }
                    }
                }
            }

            return;
        }

        bool dense = EnsureDense();
        for (int x = x0; x <= x1; x++)
        {
            int row = (x - _denseX0) * _denseH;
            float cx0 = x * cs;
            float dx = center.X < cx0 ? cx0 - center.X : MathF.Max(0f, center.X - (cx0 + cs));
            float dx2 = dx * dx;
            if (dx2 > limit)
            {
                continue;
            }

            for (int z = z0; z <= z1; z++)
            {
                float cz0 = z * cs;
                float dz = center.Z < cz0 ? cz0 - center.Z : MathF.Max(0f, center.Z - (cz0 + cs));
                if (dx2 + (dz * dz) > limit)
                {
                    continue;
                }

                if (dense)
                {
                    if (_dense[row + (z - _denseZ0)] is { } c)
                    {
                        VisitCellSphere(c.Head, center, r2, stamp, ref visitor);
                    }
                }
                else if (_cells.TryGetValue(Key(x, z), out var cell))
                {
                    VisitCellSphere(cell.Head, center, r2, stamp, ref visitor);
                }
            }
        }
    }

    /// <summary>Squared distance from a point to a box (0 inside).</summary>
    public static float SqrDistance(in Bounds b, Vector3 p) => SqrDistance(b.Min, b.Max, p);

    private static float SqrDistance(Vector3 min, Vector3 max, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(min - p, p - max));
        return d.LengthSquared();
    }

    /// <summary>Adds every collider of one cell (not yet stamped) to <paramref name="results"/>.</summary>
    public void GatherCell(int x, int z, int stamp, List<Collider> results)
    {
        if (_cells.TryGetValue(Key(x, z), out var cell))
        {
            for (int n = cell.Head; n >= 0; n = _nodes.Next[n])
            {
                var c = _nodes.Item[n];
                if (c.Stamp != stamp)
                {
                    c.Stamp = stamp;
                    results.Add(c);
                }
            }
        }
    }

    private static void GatherList(List<Collider> list, in Bounds box, int stamp, List<Collider> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Stamp != stamp && c.Aabb.Intersects(box))
            {
                c.Stamp = stamp;
                results.Add(c);
            }
        }
    }

    private void GatherCell(Cell cell, in Bounds box, int stamp, List<Collider> results)
    {
        var next = _nodes.Next;
        var items = _nodes.Item;
        if (_boxes)
        {
            var boxes = _nodes.Box;
            for (int n = cell.Head; n >= 0; n = next[n])
            {
                if (boxes[n].Intersects(box))
                {
                    var c = items[n];
                    if (c.Stamp != stamp)
                    {
                        c.Stamp = stamp;
                        results.Add(c);
                    }
                }
            }

            return;
        }

        for (int n = cell.Head; n >= 0; n = next[n])
        {
            var c = items[n];
            if (c.Stamp != stamp && c.Aabb.Intersects(box))
            {
                c.Stamp = stamp;
                results.Add(c);
            }
        }
    }

    private void VisitCellSphere<TVisitor>(int head, Vector3 center, float r2, int stamp, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        var next = _nodes.Next;
        var items = _nodes.Item;
        if (_boxes)
        {
            // The stored bounds are the collider's own: one test, and the collider is read only when it passes.
            var boxes = _nodes.Box;
            for (int n = head; n >= 0; n = next[n])
            {
                if (SqrDistance(boxes[n], center) <= r2)
                {
                    var c = items[n];
                    if (c.Stamp != stamp)
                    {
                        c.Stamp = stamp;
                        visitor.Visit(c);
                    }
                }
            }

            return;
        }

        for (int n = head; n >= 0; n = next[n])
        {
            var c = items[n];
            if (c.Stamp != stamp && SqrDistance(c.Aabb, center) <= r2)
            {
                c.Stamp = stamp;
                visitor.Visit(c);
            }
        }
    }

    /// <summary>Receives the colliders a visit finds.</summary>
    public interface IColliderVisitor
    {
        void Visit(Collider c);
    }

    private readonly struct ListVisitor(List<Collider> list) : IColliderVisitor
    {
        public void Visit(Collider c) => list.Add(c);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private Cell GetOrAdd(int x, int z)
    {
        long key = Key(x, z);
        if (!_cells.TryGetValue(key, out var cell))
        {
            if (_spare.Count == 0)
            {
                // Out of prepared cells: make half as many again as are in use, so growth dies out.
                for (int i = Math.Max(64, _cells.Count / 2); i > 0; i--)
                {
                    _spare.Push(new Cell());
                }
            }

            cell = _spare.Pop();
            _cells.Add(key, cell);
            SetDense(x, z, cell);
        }

        return cell;
    }

    private void SetDense(int x, int z, Cell? cell)
    {
        if (!_denseValid)
        {
            return;
        }

        uint dx = (uint)(x - _denseX0);
        uint dz = (uint)(z - _denseZ0);
        if (dx >= (uint)_denseW || dz >= (uint)_denseH)
        {
            _denseValid = false;
            return;
        }

        _dense[((int)dx * _denseH) + (int)dz] = cell;
    }

    /// <summary>Makes the by-position table current; false when the occupied block is too large for it.</summary>
    private bool EnsureDense()
    {
        if (_denseValid)
        {
            return true;
        }

        long w = (long)MaxX - MinX + 1;
        long h = (long)MaxZ - MinZ + 1;
        if (_cells.Count == 0 || w <= 0 || h <= 0 || w * h > DenseLimit)
        {
            return false;
        }

        if (_dense.Length == 0)
        {
            _dense = new Cell?[DenseLimit];
        }
        else
        {
            Array.Clear(_dense);
        }

        _denseX0 = MinX;
        _denseZ0 = MinZ;
        _denseW = (int)w;
        _denseH = (int)h;
        for (int i = 0; i < _cells.Capacity; i++)
        {
            if (_cells.ValueAt(i) is { } cell)
            {
                long key = _cells.KeyAt(i);
                int x = (int)(key >> 32);
                int z = (int)(uint)key;
                _dense[((x - _denseX0) * _denseH) + (z - _denseZ0)] = cell;
            }
        }

        _denseValid = true;
        return true;
    }

    /// <summary>Makes the packed entries current; false without stored bounds or when the block is too large.</summary>
    private bool EnsurePacked()
    {
        if (_packValid)
        {
            return true;
        }

        if (!_boxes || ++_packAge < PackAfter)
        {
            return false;
        }

        return Pack();
    }

    /// <summary>The packed entries of the cell range whose bounds touch <paramref name="box"/>.</summary>
    private void GatherPacked(int x0, int z0, int x1, int z1, in Bounds box, int stamp, List<Collider> results)
    {
        var bmin = box.Min;
        var bmax = box.Max;
        var boxes = _packBox;
        for (int x = x0; x <= x1; x++)
        {
            int row = ((x - _packX0) * _packH) - _packZ0;
            int end = _packStart[row + z1 + 1];
            for (int e = _packStart[row + z0]; e < end; e++)
            {
                ref var p = ref boxes[e];
                if (p.Min.X <= bmax.X && p.Max.X >= bmin.X && p.Min.Z <= bmax.Z && p.Max.Z >= bmin.Z && p.Min.Y <= bmax.Y && p.Max.Y >= bmin.Y)
                {
                    var c = _packItem[e]!;
                    if (c.Stamp != stamp)
                    {
                        c.Stamp = stamp;
                        results.Add(c);
                    }
                }
            }
        }
    }

    /// <summary>Copies the entries out cell by cell over the occupied block; false when it has more than <see cref="PackedLimit"/> cells.</summary>
    private bool Pack()
    {
        long w = (long)MaxX - MinX + 1;
        long h = (long)MaxZ - MinZ + 1;
        if (_cells.Count == 0 || w <= 0 || h <= 0 || w * h > PackedLimit)
        {
            return false;
        }

        int cells = (int)(w * h);
        if (_packStart.Length < cells + 1)
        {
            _packStart = new int[Math.Max(cells + 1, _packStart.Length * 2)];
        }
        else
        {
            Array.Clear(_packStart, 0, cells + 1);
        }

        _packX0 = MinX;
        _packZ0 = MinZ;
        _packH = (int)h;
        int total = 0;
        for (int i = 0; i < _cells.Capacity; i++)
        {
            if (_cells.ValueAt(i) is { } cell)
            {
                _packStart[PackIndex(_cells.KeyAt(i)) + 1] = cell.Count;
                total += cell.Count;
            }
        }

        for (int i = 0; i < cells; i++)
        {
            _packStart[i + 1] += _packStart[i];
        }

        if (_packBox.Length < total)
        {
            int size = Math.Max(total, _packBox.Length * 2);
            _packBox = new PackedBox[size];
            _packItem = new Collider?[size];
        }

        for (int i = 0; i < _cells.Capacity; i++)
        {
            if (_cells.ValueAt(i) is { } cell)
            {
                int at = _packStart[PackIndex(_cells.KeyAt(i))];
                for (int n = cell.Head; n >= 0; n = _nodes.Next[n], at++)
                {
                    var item = _nodes.Item[n];

                    // Without stored bounds the node's box is the one it was listed with: read the collider's.
                    var b = _boxes ? _nodes.Box[n] : item.Aabb;
                    _packBox[at] = new PackedBox(b.Min, b.Max);
                    _packItem[at] = item;
                }
            }
        }

        // Let go of colliders a larger earlier packing held.
        if (_packCount > total)
        {
            Array.Clear(_packItem, total, _packCount - total);
        }

        _packCount = total;
        _packValid = true;
        return true;
    }

    private int PackIndex(long key) => (((int)(key >> 32) - _packX0) * _packH) + ((int)(uint)key - _packZ0);

    private readonly record struct PackedBox(Vector3 Min, Vector3 Max);

    /// <summary>
    /// Cells by packed (x, z) key: open addressing with linear probing and a multiplicative hash (the
    /// default hash of a long folds its halves with xor, so nearby cells would share buckets). Removal
    /// shifts the following entries back, so no tombstones build up. Grows only past half full.
    /// </summary>
    private sealed class CellMap
    {
        private long[] _keys;
        private Cell?[] _values;
        private int _mask;

        public CellMap(int capacity)
        {
            int n = 16;
            while (n < capacity)
            {
                n <<= 1;
            }

            _keys = new long[n];
            _values = new Cell?[n];
            _mask = n - 1;
        }

        public int Count { get; private set; }

        public int Capacity => _values.Length;

        public Cell? ValueAt(int slot) => _values[slot];

        public long KeyAt(int slot) => _keys[slot];

        public bool TryGetValue(long key, out Cell cell)
        {
            int i = Slot(key);
            while (_values[i] is { } v)
            {
                if (_keys[i] == key)
                {
                    cell = v;
                    return true;
                }

                i = (i + 1) & _mask;
            }

            cell = null!;
            return false;
        }

        public void Add(long key, Cell cell)
        {
            if ((Count + 1) * 2 > _values.Length)
            {
                Grow();
            }

            int i = Slot(key);
            while (_values[i] != null)
            {
                i = (i + 1) & _mask;
            }

            _keys[i] = key;
            _values[i] = cell;
            Count++;
        }

        public void Remove(long key)
        {
            int i = Slot(key);
            while (_values[i] != null && _keys[i] != key)
            {
                i = (i + 1) & _mask;
            }

            if (_values[i] == null)
            {
                return;
            }

            _values[i] = null;
            Count--;

            // Move back any later entry of the run that would now be unreachable from its home slot.
            int j = i;
            while (true)
            {
                j = (j + 1) & _mask;
                if (_values[j] == null)
                {
                    return;
                }

                int home = Slot(_keys[j]);
                bool between = i <= j ? (home > i && home <= j) : (home > i || home <= j);
                if (!between)
                {
                    _keys[i] = _keys[j];
                    _values[i] = _values[j];
                    _values[j] = null;
                    i = j;
                }
            }
        }

        public void Clear()
        {
            Array.Clear(_values);
            Count = 0;
        }

        private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & _mask;

        private void Grow()
        {
            var keys = _keys;
            var values = _values;
            _keys = new long[keys.Length * 2];
            _values = new Cell?[values.Length * 2];
            _mask = _values.Length - 1;
            Count = 0;
            for (int k = 0; k < values.Length; k++)
            {
                if (values[k] is { } v)
                {
                    Add(keys[k], v);
                }
            }
        }
    }

    /// <summary>A cell's colliders: a linked list through the shared node pool.</summary>
    private sealed class Cell
    {
        public int Head = -1;
        public int Count;

        public void Add(Collider c, NodePool nodes)
        {
            int n = nodes.Take();
            nodes.Item[n] = c;
            nodes.Box[n] = c.Aabb;
            nodes.Next[n] = Head;
            Head = n;
            Count++;
        }

        public void Remove(Collider c, NodePool nodes)
        {
            int prev = -1;
            for (int n = Head; n >= 0; prev = n, n = nodes.Next[n])
            {
                if (ReferenceEquals(nodes.Item[n], c))
                {
                    if (prev < 0)
                    {
                        Head = nodes.Next[n];
                    }
                    else
                    {
                        nodes.Next[prev] = nodes.Next[n];
                    }

                    nodes.Give(n);
                    Count--;
                    return;
                }
            }
        }

        public void Clear(NodePool nodes)
        {
            while (Head >= 0)
            {
                int next = nodes.Next[Head];
                nodes.Give(Head);
                Head = next;
            }

            Count = 0;
        }
    }

    /// <summary>
    /// Cell entries of the whole grid. One pool for all cells, so a crowded cell borrows from quiet ones and
    /// the pool only grows when the total number of entries passes its high-water mark.
    /// </summary>
    private sealed class NodePool
    {
        private int _free = -1;
        private int _used;

        public Collider[] Item = new Collider[4096];
        public int[] Next = new int[4096];
        public Bounds[] Box = new Bounds[4096];

        public int Take()
        {
            if (_free >= 0)
            {
                int n = _free;
                _free = Next[n];
                return n;
            }

            if (_used == Item.Length)
            {
                Array.Resize(ref Item, _used * 2);
                Array.Resize(ref Next, _used * 2);
                Array.Resize(ref Box, _used * 2);
            }

            return _used++;
        }

        public void Give(int n)
        {
            Item[n] = null!;
            Next[n] = _free;
            _free = n;
        }
    }
}
