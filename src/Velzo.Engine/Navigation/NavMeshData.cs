using System.Runtime.CompilerServices;

namespace Velzo.Engine.Navigation;

/// <summary>
/// A baked walkable 2.5D grid: one floor height, one area and eight neighbour links per cell, kept in
/// sparse 32 × 32 tiles. Paths (A* with octile heuristic, then string-pulling by line of sight) and
/// nearest-point searches run on scratch arrays owned by the data, so queries allocate nothing.
/// </summary>
public sealed class NavMeshData
{
    public const int TileShift = 5;
    public const int TileSize = 1 << TileShift;
    public const int TileCells = TileSize * TileSize;
    private const int TileMask = TileSize - 1;
    private const float Sqrt2 = 1.41421356f;

    private static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    private static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];

    // Id steps of the link directions for a cell away from its tile's edge.
    private static readonly int[] Offsets = [1, TileSize, -1, -TileSize, TileSize + 1, TileSize - 1, -TileSize - 1, 1 - TileSize];

    private Tile[] _tiles = Array.Empty<Tile>();
    private int[] _tileIndex = Array.Empty<int>();
    private float _originX;
    private float _originZ;

    // Search scratch of the loop thread; searches on workers take their own from the spare stack.
    private readonly Scratch _main = new();
    private readonly Stack<Scratch> _spare = new();
    private int _cells;
    private int _spareMade;
    private int _concurrent;

    // Flat copies of the tiles' areas and links by cell id, and each tile's first cell, for the searches.
    private byte[] _areaFlat = Array.Empty<byte>();
    private byte[] _linksFlat = Array.Empty<byte>();
    private int[] _tileOx = Array.Empty<int>();
    private int[] _tileOz = Array.Empty<int>();

    // Tiles of earlier commits that nothing reads any more, for the next build to fill.
    private readonly Stack<Tile> _retired = new();

    public NavMeshData(int agentTypeId = 0)
    {
        Settings = NavAreas.GetSettingsById(agentTypeId);
    }

    /// <summary>Direction offsets of the link bits: +X, +Z, −X, −Z, then the diagonals.</summary>
    public static ReadOnlySpan<int> DirectionX => Dx;

    public static ReadOnlySpan<int> DirectionZ => Dz;

    public NavMeshBuildSettings Settings { get; internal set; }

    public int AgentTypeId => Settings.AgentTypeId;

    /// <summary>The bake box of the data now in use.</summary>
    public Bounds Bounds { get; private set; }

    public float CellSize { get; private set; } = 0.5f;

    public int CellsX { get; private set; }

    public int CellsZ { get; private set; }

    public int TileCount => _tiles.Length;

    /// <summary>Bumped each time new baked data is swapped in; agents re-path when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the data is in a registered set that queries search.</summary>
    public bool IsRegistered { get; internal set; }

    public int WalkableCellCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tiles)
            {
                for (int i = 0; i < TileCells; i++)
                {
                    if (t.Area[i] != NavAreas.NotWalkable)
                    {
                        n++;
                    }
                }
            }

            return n;
        }
    }

    // ---------------------------------------------------------------- cells

    public bool WorldToCell(Vector3 p, out int gx, out int gz)
    {
        gx = (int)MathF.Floor((p.X - _originX) / CellSize);
        gz = (int)MathF.Floor((p.Z - _originZ) / CellSize);
        return gx >= 0 && gz >= 0 && gx < CellsX && gz < CellsZ;
    }

    /// <summary>The floor point at the centre of a cell (NaN height when the cell has no floor).</summary>
    public Vector3 CellCenter(int gx, int gz)
    {
        float h = TryGetCell(gx, gz, out var height, out _, out _) ? height : float.NaN;
        return new Vector3(_originX + ((gx + 0.5f) * CellSize), h, _originZ + ((gz + 0.5f) * CellSize));
    }

    /// <summary>Reads one cell; false when it lies outside the data or in a tile that was never allocated.</summary>
    public bool TryGetCell(int gx, int gz, out float height, out int area, out int links)
    {
        int id = CellId(gx, gz);
        if (id < 0)
        {
            height = float.NaN;
            area = NavAreas.NotWalkable;
            links = 0;
            return false;
        }

        var t = _tiles[id >> (2 * TileShift)];
        int local = id & (TileCells - 1);
        height = t.Height[local];
        area = t.Area[local];
        links = t.Links[local];
        return true;
    }

    public bool IsWalkable(int gx, int gz, int areaMask = NavAreas.AllAreas)
    {
        int id = CellId(gx, gz);
        return id >= 0 && IsWalkableId(id, areaMask);
    }

    internal int CellId(int gx, int gz)
    {
        if ((uint)gx >= (uint)CellsX || (uint)gz >= (uint)CellsZ)
        {
            return -1;
        }

        int tile = _tileIndex[((gz >> TileShift) * TilesX) + (gx >> TileShift)];
        return tile < 0 ? -1 : (tile << (2 * TileShift)) | ((gz & TileMask) << TileShift) | (gx & TileMask);
    }

    internal int TilesX { get; private set; }

    private bool IsWalkableId(int id, int mask)
    {
        var t = _tiles[id >> (2 * TileShift)];
        int a = t.Area[id & (TileCells - 1)];
        return a != NavAreas.NotWalkable && NavAreas.InMask(a, mask);
    }

    private void Coords(int id, out int gx, out int gz)
    {
        var t = _tiles[id >> (2 * TileShift)];
        int local = id & (TileCells - 1);
        gx = (t.Tx << TileShift) + (local & TileMask);
        gz = (t.Tz << TileShift) + (local >> TileShift);
    }

    private float HeightOf(int id) => _tiles[id >> (2 * TileShift)].Height[id & (TileCells - 1)];

    private int AreaOf(int id) => _tiles[id >> (2 * TileShift)].Area[id & (TileCells - 1)];

    private int LinksOf(int id) => _tiles[id >> (2 * TileShift)].Links[id & (TileCells - 1)];

    private int RegionOf(int id) => _tiles[id >> (2 * TileShift)].Region[id & (TileCells - 1)];

    /// <summary>Whether two walkable points lie in one connected region (ignoring area masks).</summary>
    public bool SameRegion(Vector3 a, Vector3 b)
    {
        if (!WorldToCell(a, out int ax, out int az) || !WorldToCell(b, out int bx, out int bz))
        {
            return false;
        }

        int ia = CellId(ax, az);
        int ib = CellId(bx, bz);
        return ia >= 0 && ib >= 0 && RegionOf(ia) != 0 && RegionOf(ia) == RegionOf(ib);
    }

    /// <summary>The walkable cell of <paramref name="region"/> nearest to <paramref name="p"/> across the plane, or −1.</summary>
    private int NearestInRegion(Vector3 p, int region, int mask)
    {
        int cx = Math.Clamp((int)MathF.Floor((p.X - _originX) / CellSize), 0, CellsX - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - _originZ) / CellSize), 0, CellsZ - 1);
        float px = (p.X - _originX) / CellSize;
        float pz = (p.Z - _originZ) / CellSize;
        int maxRing = Math.Max(CellsX, CellsZ);
        float best = float.PositiveInfinity;
        int bestId = -1;
        for (int k = 0; k <= maxRing; k++)
        {
            if (bestId >= 0 && k - 1 > best)
            {
                break;
            }

            int z0 = Math.Max(cz - k, 0);
            int z1 = Math.Min(cz + k, CellsZ - 1);
            for (int gz = z0; gz <= z1; gz++)
            {
                bool edgeRow = gz == cz - k || gz == cz + k;
                int step = edgeRow ? 1 : Math.Max(2 * k, 1);
                for (int gx = cx - k; gx <= cx + k; gx += step)
                {
                    if (gx < 0 || gx >= CellsX)
                    {
                        continue;
                    }

                    int id = CellId(gx, gz);
                    if (id < 0 || RegionOf(id) != region || !IsWalkableId(id, mask))
                    {
                        continue;
                    }

                    float dx = gx + 0.5f - px;
                    float dz = gz + 0.5f - pz;
                    float d = MathF.Sqrt((dx * dx) + (dz * dz));
                    if (d < best)
                    {
                        best = d;
                        bestId = id;
                    }
                }
            }
        }

        return bestId;
    }

    // ---------------------------------------------------------------- commit

    /// <summary>A cleared tile for a build: one of a set the data no longer reads, or a new one.</summary>
    internal Tile TakeTile(int tx, int tz)
    {
        if (_retired.TryPop(out var tile))
        {
            tile.Reset(tx, tz);
            return tile;
        }

        return new Tile(tx, tz);
    }

    /// <summary>
    /// Swaps a build in. The tile index and the tile list are copied into the data's own arrays (kept while
    /// their sizes do not change); the tiles it read until now are retired for the next build.
    /// </summary>
    internal void Commit(NavMeshBuildSettings settings, Bounds bounds, float cell, int cellsX, int cellsZ, int tilesX, int[] tileIndex, ReadOnlySpan<Tile> tiles)
    {
        // A worker search still reading the old cells (one the loop thread overtook) ends first.
        var wait = default(SpinWait);
        while (Volatile.Read(ref _concurrent) > 0)
        {
            wait.SpinOnce();
        }

        Settings = settings;
        Bounds = bounds;
        CellSize = cell;
        CellsX = cellsX;
        CellsZ = cellsZ;
        TilesX = tilesX;
        _originX = bounds.Min.X;
        _originZ = bounds.Min.Z;
        if (_tileIndex.Length != tileIndex.Length)
        {
            _tileIndex = new int[tileIndex.Length];
        }

        tileIndex.CopyTo(_tileIndex, 0);
        foreach (var old in _tiles)
        {
            _retired.Push(old);
        }

        if (_tiles.Length != tiles.Length)
        {
            _tiles = new Tile[tiles.Length];
        }

        tiles.CopyTo(_tiles);
        _cells = tiles.Length * TileCells;
        var area = _areaFlat.Length == _cells ? _areaFlat : new byte[_cells];
        var links = _linksFlat.Length == _cells ? _linksFlat : new byte[_cells];
        var ox = _tileOx.Length == tiles.Length ? _tileOx : new int[tiles.Length];
        var oz = _tileOz.Length == tiles.Length ? _tileOz : new int[tiles.Length];
        for (int t = 0; t < tiles.Length; t++)
        {
            tiles[t].Area.CopyTo(area, t * TileCells);
            tiles[t].Links.CopyTo(links, t * TileCells);
            ox[t] = tiles[t].Tx << TileShift;
            oz[t] = tiles[t].Tz << TileShift;
        }

        _areaFlat = area;
        _linksFlat = links;
        _tileOx = ox;
        _tileOz = oz;
        _main.Fit(_cells);

        Version++;
    }

    // ---------------------------------------------------------------- nearest point

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.Distance = float.PositiveInfinity;
        if (_tiles.Length == 0 || !(maxDistance >= 0f))
        {
            return false;
        }

        var b = Bounds;
        float ox = MathF.Max(0f, MathF.Max(b.Min.X - point.X, point.X - b.Max.X));
        float oz = MathF.Max(0f, MathF.Max(b.Min.Z - point.Z, point.Z - b.Max.Z));
        if ((ox * ox) + (oz * oz) > maxDistance * maxDistance)
        {
            return false;
        }

        int cx = (int)MathF.Floor((point.X - _originX) / CellSize);
        int cz = (int)MathF.Floor((point.Z - _originZ) / CellSize);
        int maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = maxDistance;
        int bestId = -1;
        Vector3 bestPoint = default;
        for (int k = 0; k <= maxRing; k++)
        {
            if ((k - 1) * CellSize > best)
            {
                break;
            }

            int z0 = Math.Max(cz - k, 0);
            int z1 = Math.Min(cz + k, CellsZ - 1);
            for (int gz = z0; gz <= z1; gz++)
            {
                bool edgeRow = gz == cz - k || gz == cz + k;
                int stepX = edgeRow ? 1 : 2 * k;
                for (int gx = cx - k; gx <= cx + k; gx += Math.Max(stepX, 1))
                {
                    if (gx < 0 || gx >= CellsX)
                    {
                        continue;
                    }

                    int id = CellId(gx, gz);
                    if (id < 0 || !IsWalkableId(id, areaMask))
                    {
                        continue;
                    }

                    var p = PointInCell(gx, gz, HeightOf(id), point);
                    float d = Vector3.Distance(p, point);
                    if (d < best || (d <= best && bestId < 0))
                    {
                        best = d;
                        bestId = id;
                        bestPoint = p;
                    }
                }
            }
        }

        if (bestId < 0)
        {
            return false;
        }

        hit = new NavMeshHit { Position = bestPoint, Distance = best, Area = AreaOf(bestId), Hit = true };
        return true;
    }

    private Vector3 PointInCell(int gx, int gz, float height, Vector3 p)
    {
        float x0 = _originX + (gx * CellSize);
        float z0 = _originZ + (gz * CellSize);
        return new Vector3(Math.Clamp(p.X, x0, x0 + CellSize), height, Math.Clamp(p.Z, z0, z0 + CellSize));
    }

    /// <summary>The floor height under a point, when its cell is walkable.</summary>
    public bool TryGetHeight(Vector3 p, int areaMask, out float height)
    {
        height = float.NaN;
        if (!WorldToCell(p, out int gx, out int gz))
        {
            return false;
        }

        int id = CellId(gx, gz);
        if (id < 0 || !IsWalkableId(id, areaMask))
        {
            return false;
        }

        height = HeightOf(id);
        return true;
    }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// Computes a path into <paramref name="path"/>. A target that cannot be reached gives a partial path to
    /// the reachable cell nearest to it; a start off the data gives an invalid path.
    /// </summary>
    public NavMeshPathStatus CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path) =>
        CalculatePath(start, end, areaMask, path, _main);

    /// <summary>
    /// The same search on a worker thread: its own scratch, so several can run at once while the data
    /// is not being changed (bakes swap data in on the loop thread only).
    /// </summary>
    public NavMeshPathStatus CalculatePathConcurrent(Vector3 start, Vector3 end, int areaMask, NavMeshPath path) =>
        CalculatePathConcurrent(start, end, areaMask, path, null, 0, 0);

    /// <summary>
    /// <see cref="CalculatePathConcurrent(Vector3, Vector3, int, NavMeshPath)"/> that gives up (an unusable
    /// result) once <paramref name="states"/>[<paramref name="index"/>] stops being <paramref name="running"/>.
    /// </summary>
    internal NavMeshPathStatus CalculatePathConcurrent(Vector3 start, Vector3 end, int areaMask, NavMeshPath path, int[]? states, int index, int running)
    {
        Scratch? s;
        lock (_spare)
        {
            s = _spare.Count > 0 ? _spare.Pop() : null;
        }

        if (s == null)
        {
            s = new Scratch();
            Interlocked.Increment(ref _spareMade);
        }

        Interlocked.Increment(ref _concurrent);
        s.Fit(_cells);
        s.CancelStates = states;
        s.CancelIndex = index;
        s.Running = running;
        try
        {
            return CalculatePath(start, end, areaMask, path, s);
        }
        finally
        {
            s.CancelStates = null;
            lock (_spare)
            {
                _spare.Push(s);
            }

            Interlocked.Decrement(ref _concurrent);
        }
    }

    /// <summary>Makes scratch for <paramref name="count"/> concurrent searches up front, so later ones allocate nothing.</summary>
    public void PrepareConcurrentSearches(int count)
    {
        lock (_spare)
        {
            _spareMade = Math.Max(_spareMade, _spare.Count);
            while (_spareMade < count)
            {
                var s = new Scratch();
                s.Fit(_cells);
                _spare.Push(s);
                _spareMade++;
            }
        }
    }

    private NavMeshPathStatus CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path, Scratch s)
    {
        path.ClearCorners();
        float snap = MathF.Max(Settings.AgentHeight * 2f, CellSize * 2f);
        if (!SnapToCell(start, snap, areaMask, out int startId, out var startPoint))
        {
            return NavMeshPathStatus.Invalid;
        }

        bool haveGoal = SnapToCell(end, snap, areaMask, out int goalId, out var goalPoint);

        // A target in another region (or off the data) cannot be reached: aim at the nearest cell of the
        // start's region instead of flooding the whole region looking for it.
        bool substituted = false;
        int startRegion = RegionOf(startId);
        if (startRegion != 0 && (!haveGoal || RegionOf(goalId) != startRegion))
        {
            int near = NearestInRegion(end, startRegion, areaMask);
            if (near >= 0)
            {
                goalId = near;
                goalPoint = Center(near);
                haveGoal = true;
                substituted = true;
            }
        }

        int reached = Search(s, startId, haveGoal ? goalId : -1, end, areaMask, out bool complete);
        if (substituted && complete)
        {
            complete = false;
            goalPoint = Center(reached);
        }

        int n = 0;
        for (int id = reached; id >= 0; id = s.Nodes[id].Parent)
        {
            s.CellPath[n++] = id;
            if (id == startId)
            {
                break;
            }
        }

        Array.Reverse(s.CellPath, 0, n);
        var last = complete ? goalPoint : Center(reached);
        if (complete && reached == startId)
        {
            path.Add(startPoint);
            path.Add(last);
        }
        else
        {
            StringPull(s, startPoint, last, n, areaMask, path);
        }

        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return path.Status;
    }

    private bool SnapToCell(Vector3 p, float maxDistance, int mask, out int id, out Vector3 point)
    {
        if (WorldToCell(p, out int gx, out int gz))
        {
            id = CellId(gx, gz);
            if (id >= 0 && IsWalkableId(id, mask) && MathF.Abs(HeightOf(id) - p.Y) <= maxDistance)
            {
                point = new Vector3(p.X, HeightOf(id), p.Z);
                return true;
            }
        }

        if (SamplePosition(p, out var hit, maxDistance, mask))
        {
            WorldToCell(hit.Position, out gx, out gz);
            gx = Math.Clamp(gx, 0, CellsX - 1);
            gz = Math.Clamp(gz, 0, CellsZ - 1);
            id = CellId(gx, gz);
            if (id >= 0 && IsWalkableId(id, mask))
            {
                point = hit.Position;
                return true;
            }
        }

        id = -1;
        point = p;
        return false;
    }

    private Vector3 Center(int id)
    {
        Coords(id, out int gx, out int gz);
        return new Vector3(_originX + ((gx + 0.5f) * CellSize), HeightOf(id), _originZ + ((gz + 0.5f) * CellSize));
    }

    /// <summary>
    /// A* over the links; returns the goal, or the visited cell nearest to the target. Open cells pop in
    /// (f, id) order; a cell whose cost drops is pushed again and its older entry skipped once it is closed.
    /// </summary>
    private int Search(Scratch s, int startId, int goalId, Vector3 target, int mask, out bool complete)
    {
        s.SearchStamp += 2;
        if (s.SearchStamp >= int.MaxValue - 2)
        {
            Array.Clear(s.Nodes);
            s.SearchStamp = 2;
        }

        int open = s.SearchStamp;
        int closed = open + 1;
        float tx = (target.X - _originX) / CellSize;
        float tz = (target.Z - _originZ) / CellSize;
        if (goalId >= 0)
        {
            Coords(goalId, out int ggx, out int ggz);
            tx = ggx + 0.5f;
            tz = ggz + 0.5f;
        }

        // Cost of each area under the mask; negative where the mask or the area forbids walking.
        var cost = s.Cost;
        for (int a = 0; a < cost.Length; a++)
        {
            cost[a] = a != NavAreas.NotWalkable && NavAreas.InMask(a, mask) ? NavAreas.GetAreaCost(a) : -1f;
        }

        var nodes = s.Nodes;
        var area = _areaFlat;
        var linkBits = _linksFlat;
        var tileOx = _tileOx;
        var tileOz = _tileOz;
        ReadOnlySpan<int> dxs = Dx;
        ReadOnlySpan<int> dzs = Dz;
        ReadOnlySpan<int> offsets = Offsets;
        s.HeapCount = 0;
        ref var n0 = ref nodes[startId];
        n0.Stamp = open;
        n0.G = 0f;
        n0.Parent = -1;
        float h0 = Octile(startId, tx, tz);
        n0.F = h0;
        s.Push(h0, startId);
        int best = startId;
        float bestH = h0;
        float bestG = 0f;
        var cancel = s.CancelStates;
        int pops = 0;
        while (s.HeapCount > 0)
        {
            if (cancel != null && (++pops & 63) == 0 && Volatile.Read(ref cancel[s.CancelIndex]) != s.Running)
            {
                break;
            }

            int cur = s.Pop();
            ref var nc = ref nodes[cur];
            if (nc.Stamp == closed)
            {
                continue;
            }

            if (cur == goalId)
            {
                complete = true;
                return cur;
            }

            float gCur = nc.G;
            float hCur = nc.F - gCur;
            if (hCur < bestH - 1e-5f || (hCur <= bestH + 1e-5f && gCur < bestG))
            {
                best = cur;
                bestH = hCur;
                bestG = gCur;
            }

            nc.Stamp = closed;
            int tile = cur >> (2 * TileShift);
            int local = cur & (TileCells - 1);
            int lx = local & TileMask;
            int lz = local >> TileShift;
            int gx = tileOx[tile] + lx;
            int gz = tileOz[tile] + lz;
            bool inner = lx > 0 && lz > 0 && lx < TileMask && lz < TileMask;
            int links = linkBits[cur];
            float costCur = cost[area[cur]];
            for (int d = 0; d < 8; d++)
            {
                if ((links & (1 << d)) == 0)
                {
                    continue;
                }

                int ngx = gx + dxs[d];
                int ngz = gz + dzs[d];
                int nb = inner ? cur + offsets[d] : CellId(ngx, ngz);
                if (nb < 0)
                {
                    continue;
                }

                float costNb = cost[area[nb]];
                if (costNb < 0f)
                {
                    continue;
                }

                ref var nn = ref nodes[nb];
                bool seen = nn.Stamp == open;
                if (!seen && nn.Stamp == closed)
                {
                    continue;
                }

                float step = (d < 4 ? 1f : Sqrt2) * 0.5f * (costCur + costNb);
                float g = gCur + step;
                if (seen && g >= nn.G)
                {
                    continue;
                }

                float dx = MathF.Abs(ngx + 0.5f - tx);
                float dz = MathF.Abs(ngz + 0.5f - tz);
                float f = g + (MathF.Max(dx, dz) + ((Sqrt2 - 1f) * MathF.Min(dx, dz)));
                nn.Stamp = open;
                nn.G = g;
                nn.Parent = cur;
                nn.F = f;
                s.Push(f, nb);
            }
        }

        complete = false;
        return best;
    }

    private float Octile(int id, float tx, float tz)
    {
        Coords(id, out int gx, out int gz);
        float dx = MathF.Abs(gx + 0.5f - tx);
        float dz = MathF.Abs(gz + 0.5f - tz);
        return MathF.Max(dx, dz) + ((Sqrt2 - 1f) * MathF.Min(dx, dz));
    }

    /// <summary>Keeps only the cells where the straight line from the last corner stops being walkable.</summary>
    private void StringPull(Scratch s, Vector3 startPoint, Vector3 endPoint, int n, int mask, NavMeshPath path)
    {
        path.Add(startPoint);
        var anchor = startPoint;
        int anchorIndex = 0;
        for (int i = 1; i < n; i++)
        {
            var next = i == n - 1 ? endPoint : Center(s.CellPath[i]);
            if (!LineOfSight(anchor, s.CellPath[anchorIndex], next, mask))
            {
                var corner = Center(s.CellPath[i - 1]);
                path.Add(corner);
                anchor = corner;
                anchorIndex = i - 1;
            }
        }

        path.Add(endPoint);
    }

    /// <summary>Whether a straight walk from <paramref name="a"/> to <paramref name="b"/> crosses only linked walkable cells.</summary>
    public bool Raycast(Vector3 a, Vector3 b, int areaMask)
    {
        if (!WorldToCell(a, out int gx, out int gz))
        {
            return false;
        }

        int id = CellId(gx, gz);
        return id >= 0 && IsWalkableId(id, areaMask) && LineOfSight(a, id, b, areaMask);
    }

    private bool LineOfSight(Vector3 a, int fromId, Vector3 b, int mask)
    {
        Coords(fromId, out int gx, out int gz);
        int tx = (int)MathF.Floor((b.X - _originX) / CellSize);
        int tz = (int)MathF.Floor((b.Z - _originZ) / CellSize);
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float ax = (a.X - _originX) / CellSize;
        float az = (a.Z - _originZ) / CellSize;
        float adx = MathF.Abs(dx / CellSize);
        float adz = MathF.Abs(dz / CellSize);
        float tMaxX = sx == 0 ? float.PositiveInfinity : (sx > 0 ? gx + 1 - ax : ax - gx) / adx;
        float tMaxZ = sz == 0 ? float.PositiveInfinity : (sz > 0 ? gz + 1 - az : az - gz) / adz;
        float tDeltaX = sx == 0 ? float.PositiveInfinity : 1f / adx;
        float tDeltaZ = sz == 0 ? float.PositiveInfinity : 1f / adz;
        float maxCost = MathF.Max(NavAreas.GetAreaCost(AreaOf(fromId)), TargetCost(tx, tz));
        int cur = fromId;
        int guard = Math.Abs(tx - gx) + Math.Abs(tz - gz) + 2;
        while ((gx != tx || gz != tz) && guard-- > 0)
        {
            int dirX = sx > 0 ? 0 : 2;
            int dirZ = sz > 0 ? 1 : 3;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (tMaxX > 1f)
                {
                    break;
                }

                // Through a corner: both ways round must be open.
                int viaX = cur;
                int viaZ = cur;
                if (!StepTo(ref viaX, gx, gz, dirX, mask, maxCost) || !StepTo(ref viaX, gx + sx, gz, dirZ, mask, maxCost)
                    || !StepTo(ref viaZ, gx, gz, dirZ, mask, maxCost) || !StepTo(ref viaZ, gx, gz + sz, dirX, mask, maxCost))
                {
                    return false;
                }

                cur = viaX;
                gx += sx;
                gz += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f)
                {
                    break;
                }

                if (!StepTo(ref cur, gx, gz, dirX, mask, maxCost))
                {
                    return false;
                }

                gx += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f)
                {
                    break;
                }

                if (!StepTo(ref cur, gx, gz, dirZ, mask, maxCost))
                {
                    return false;
                }

                gz += sz;
                tMaxZ += tDeltaZ;
            }
        }

        return true;
    }

    private float TargetCost(int gx, int gz)
    {
        int id = CellId(gx, gz);
        return id < 0 ? 1f : NavAreas.GetAreaCost(AreaOf(id));
    }

    private bool StepTo(ref int cur, int gx, int gz, int dir, int mask, float maxCost)
    {
        if ((LinksOf(cur) & (1 << dir)) == 0)
        {
            return false;
        }

        int next = CellId(gx + Dx[dir], gz + Dz[dir]);
        if (next < 0 || !IsWalkableId(next, mask) || NavAreas.GetAreaCost(AreaOf(next)) > maxCost)
        {
            return false;
        }

        cur = next;
        return true;
    }

    /// <summary>One cell's search state: seen in the search stamped <see cref="Stamp"/> (closed at stamp + 1).</summary>
    private struct Node
    {
        public float G;
        public float F;
        public int Parent;
        public int Stamp;
    }

    /// <summary>Search arrays for one thread at a time, sized to the data's cells.</summary>
    private sealed class Scratch
    {
        public Node[] Nodes = Array.Empty<Node>();

        // Cost of each area id for the running search, negative where it may not walk.
        public readonly float[] Cost = new float[256];

        // Open entries as (f bits << 32 | id): f is never negative, so the keys sort as (f, id).
        public ulong[] Heap = Array.Empty<ulong>();
        public int[] CellPath = Array.Empty<int>();
        public int HeapCount;
        public int SearchStamp;

        // While set, the search stops once CancelStates[CancelIndex] is no longer Running.
        public int[]? CancelStates;
        public int CancelIndex;
        public int Running;

        public void Fit(int cells)
        {
            if (Nodes.Length < cells)
            {
                Nodes = new Node[cells];
                Heap = new ulong[cells + 64];
                CellPath = new int[cells];
                SearchStamp = 0;
            }
        }

        // A four-way heap: half the levels of a binary one, and a pop compares four children at a time.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Push(float f, int id)
        {
            if (HeapCount == Heap.Length)
            {
                Array.Resize(ref Heap, Heap.Length * 2);
            }

            ulong key = ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | (uint)id;
            var heap = Heap;
            int i = HeapCount++;
            while (i > 0)
            {
                int p = (i - 1) >> 2;
                ulong pk = heap[p];
                if (pk <= key)
                {
                    break;
                }

                heap[i] = pk;
                i = p;
            }

            heap[i] = key;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Pop()
        {
            var heap = Heap;
            ulong top = heap[0];
            int n = --HeapCount;
            if (n > 0)
            {
                ulong key = heap[n];
                int i = 0;
                while (true)
                {
                    int c = (4 * i) + 1;
                    if (c >= n)
                    {
                        break;
                    }

                    int m = c;
                    ulong mk = heap[c];
                    int last = Math.Min(c + 4, n);
                    for (int k = c + 1; k < last; k++)
                    {
                        ulong kk = heap[k];
                        if (kk < mk)
                        {
                            mk = kk;
                            m = k;
                        }
                    }

                    if (mk >= key)
                    {
                        break;
                    }

                    heap[i] = mk;
                    i = m;
                }

                heap[i] = key;
            }

            return (int)(uint)top;
        }
    }

    internal sealed class Tile
    {
        public Tile(int tx, int tz)
        {
            Tx = tx;
            Tz = tz;
            Array.Fill(Height, float.NaN);
            Array.Fill(Area, (byte)NavAreas.NotWalkable);
        }

        public int Tx { get; private set; }

        public int Tz { get; private set; }

        /// <summary>As new, at another place.</summary>
        public void Reset(int tx, int tz)
        {
            Tx = tx;
            Tz = tz;
            Array.Fill(Height, float.NaN);
            Array.Fill(Area, (byte)NavAreas.NotWalkable);
            Array.Clear(Links);
            Array.Clear(Region);
        }

        public float[] Height { get; } = new float[TileCells];

        public byte[] Area { get; } = new byte[TileCells];

        public byte[] Links { get; } = new byte[TileCells];

        /// <summary>Connected-region id of each walkable cell (0 for none).</summary>
        public int[] Region { get; } = new int[TileCells];
    }
}
