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

    private readonly Dictionary<long, Cell> _cells = new(PreparedCells, CellKeyComparer.Instance);
    private readonly List<Collider> _oversize = new();

    // Emptied cells leave the map and wait here, so colliders roaming into new cells allocate nothing.
    private readonly Stack<Cell> _spare = new(PreparedCells * 4);
    private readonly NodePool _nodes = new();
    private float _inv;

    public UniformGrid(float cellSize)
    {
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
        foreach (var pair in _cells)
        {
            pair.Value.Clear(_nodes);
            _spare.Push(pair.Value);
        }

        _cells.Clear();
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
                return;
            }
        }

        Remove(c);
        Insert(c);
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
            foreach (var pair in _cells)
            {
                GatherCell(pair.Value, box, stamp, results);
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
        for (int n = cell.Head; n >= 0; n = _nodes.Next[n])
        {
            var c = _nodes.Item[n];
            if (c.Stamp != stamp && c.Aabb.Intersects(box))
            {
                c.Stamp = stamp;
                results.Add(c);
            }
        }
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
        }

        return cell;
    }

    /// <summary>
    /// Hashes packed (x, z) keys by a multiplicative mix. The default hash of a long folds its halves with
    /// xor, so nearby cells such as (1, 2) and (2, 1) would all land in the same few buckets.
    /// </summary>
    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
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
