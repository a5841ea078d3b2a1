/*
 * Bakes box and mesh sources into a tiled grid with at most one floor height per cell. Start sizes
 * the grid and must come before Step or RunToEnd, which work through the phases in the order the
 * enum lists them. A phase keeps its place in _cursor and _row, so work can stop between two units
 * and go on in the next Step. Phases read what earlier ones wrote for neighbouring tiles too, so
 * one begins only when the one before has covered its whole input. TileAt and Local turn a grid
 * cell into a tile and an index within it, and Commit passes the finished tiles to the target.
 */
using System.Runtime.CompilerServices;

namespace Velzo.Engine.Navigation;

/// <summary>
/// One bake, split into steps of bounded work so it can run a slice per frame: rasterise the sources
/// into height spans, pick each cell's floor, link neighbours, erode by the agent radius, then swap the
/// result into the target data in one go. A job is started again for each rebuild and keeps its buffers
/// (spans, per-tile scratch, the flood queue); the finished tiles go to the data, which hands back the set
/// it no longer reads for the next build.
/// </summary>
internal sealed class NavMeshBuildJob
{
    /// <summary>
    /// Cells are split into tile and local index with masks of T - 1 and TC - 1 and shifts by
    /// TileShift, so T has to be a power of two and TC has to be T times T.
    /// </summary>
    private const int T = NavMeshData.TileSize;
    private const int TC = NavMeshData.TileCells;
    private const float Sqrt2 = 1.41421356f;

    /// <summary>
    /// Step per direction: 0 to 3 are +X, +Z, −X, −Z and 4 to 7 are the diagonals +X+Z, −X+Z, −X−Z,
    /// +X−Z. The position here is also the bit number in a cell's links, so both tables and
    /// DiagonalIndex must change together.
    /// </summary>
    private static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    private static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];

    private readonly List<BuildTile> _tiles = new();
    /// <summary>
    /// Scratch of earlier bakes, waiting for TakeTile to use it again.
    /// </summary>
    private readonly List<BuildTile> _spareTiles = new();
    private NavMeshData _target = null!;
    private NavMeshBuildSettings _settings;
    private Bounds _bounds;
    private NavMeshBuildSource[] _sources = [];
    private int _sourceCount;
    private float _cell;
    private int _cellsX;
    private int _cellsZ;
    private int _tilesX;
    private int _tilesZ;
    /// <summary>
    /// Position in _tiles for each tile slot (tz * _tilesX + tx), or -1 where no source's bounds
    /// reach and no tile exists.
    /// </summary>
    private int[] _tileIndex = [];
    private NavMeshData.Tile[] _commitTiles = [];

    // The per-tile passes, made once: a method group passed as a delegate is a new one each time.
    private Action<BuildTile>? _floorsOf;
    private Action<BuildTile>? _linksOf;
    private Action<BuildTile>? _finishOf;
    private Action<BuildTile>? _diagonalsOf;

    // height spans, linked per cell
    private float[] _y0 = new float[1024];
    private float[] _y1 = new float[1024];
    /// <summary>
    /// Degrees from level; FloorsOf compares it with the agent's slope limit.
    /// </summary>
    private float[] _slope = new float[1024];
    private byte[] _area = new byte[1024];
    /// <summary>
    /// Index of the next span in the same cell, or -1 at the end; the chain starts in the tile's
    /// Head.
    /// </summary>
    private int[] _next = new int[1024];
    private int _spanCount;

    private Phase _phase;
    /// <summary>
    /// What the two positions count depends on the phase: _cursor is a source while allocating and
    /// rasterising and a tile in the per-tile passes and Regions. _row is a row of the current
    /// source, a grid row while eroding, and a cell index within the tile in Regions.
    /// </summary>
    private int _cursor;
    private int _row;

    // region flood fill
    private int[] _queue = Array.Empty<int>();
    /// <summary>
    /// Entries from _qHead up to _qTail are cells that have their region but whose neighbours have
    /// not been looked at yet.
    /// </summary>
    private int _qHead;
    private int _qTail;
    /// <summary>
    /// Starts at 1 because region 0 marks a cell without a label.
    /// </summary>
    private int _nextRegion = 1;

    /// <summary>Sets the job up for a new bake of <paramref name="target"/>; what an earlier bake left is cleared.</summary>
    public void Start(NavMeshData target, NavMeshBuildSettings settings, Bounds bounds, ReadOnlySpan<NavMeshBuildSource> sources)
    {
        _target = target;
        _settings = settings;
        _bounds = bounds;
        if (_sources.Length < sources.Length)
        {
            _sources = new NavMeshBuildSource[sources.Length];
        }

        // Clears by the old count before the copy; when the new bake has fewer sources, the
        // entries past its end would otherwise keep their meshes alive.
        Array.Clear(_sources, 0, _sourceCount);
        sources.CopyTo(_sources);
        _sourceCount = sources.Length;
        _cell = settings.EffectiveCellSize;
        // Rounds up so the last cell covers the rest of the bounds: 10 units at a cell of 0.3 give
        // 34 cells. A flat or empty box still gets one cell, which keeps the clamps in CellRange
        // valid.
        _cellsX = Math.Max(1, (int)MathF.Ceiling(bounds.Size.X / _cell));
        _cellsZ = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / _cell));
        _tilesX = (_cellsX + T - 1) / T;
        _tilesZ = (_cellsZ + T - 1) / T;
        // The length must match exactly, not just suffice, since Commit passes the array on
        // without a separate length.
        if (_tileIndex.Length != _tilesX * _tilesZ)
        {
            _tileIndex = new int[_tilesX * _tilesZ];
        }

        Array.Fill(_tileIndex, -1);
        // Only the scratch goes back for reuse; Reset gives each one a new data tile before it is
        // used again.
        _spareTiles.AddRange(_tiles);
        _tiles.Clear();
        _spanCount = 0;
        _phase = Phase.Allocate;
        _cursor = 0;
        _row = 0;
        _qHead = 0;
        _qTail = 0;
        _nextRegion = 1;
    }

    /// <summary>
    /// The order matters: PerTile and ErodeRow move on with _phase + 1, so a new phase must be
    /// placed where it is to run.
    /// </summary>
    private enum Phase
    {
        Allocate,
        Rasterise,
        Floors,
        Links,
        ErodeForward,
        ErodeBackward,
        Finish,
        Diagonals,
        Regions,
        Done,
    }

    public bool IsDone => _phase == Phase.Done;

    public NavMeshData Target => _target;

    /// <summary>Bake sources fully, now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunToEnd()
    {
        // One Step may use up even this budget on a very large bake, hence the loop.
        while (!IsDone)
        {
            Step(int.MaxValue);
        }
    }

    /// <summary>Does about <paramref name="budget"/> cell-operations of work; true when the bake has been swapped in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Step(int budget)
    {
        // The budget is checked only between units of work, so a call can overshoot by one unit,
        // which may be a tile pass or a whole mesh. With a budget of zero or less nothing runs and
        // the result just tells whether the bake is done.
        int left = budget;
        while (left > 0 && _phase != Phase.Done)
        {
            switch (_phase)
            {
                case Phase.Allocate:
                    left -= Allocate();
                    break;
                case Phase.Rasterise:
                    left -= RasteriseRows(left);
                    break;
                case Phase.Floors:
                    left -= PerTile(_floorsOf ??= FloorsOf);
                    break;
                case Phase.Links:
                    left -= PerTile(_linksOf ??= LinksOf);
                    break;
                case Phase.ErodeForward:
                    left -= ErodeRow(forward: true);
                    break;
                case Phase.ErodeBackward:
                    left -= ErodeRow(forward: false);
                    break;
                case Phase.Finish:
                    left -= PerTile(_finishOf ??= FinishOf);
                    break;
                case Phase.Diagonals:
                    left -= PerTile(_diagonalsOf ??= DiagonalsOf);
                    break;
                case Phase.Regions:
                    left -= RegionSteps(left);
                    // RegionSteps sets Done itself when its scan ends. Committing in the same call
                    // means a caller that sees IsDone after Step finds the data already swapped,
                    // and it happens once per Start because the loop does not run again in Done.
                    if (_phase == Phase.Done)
                    {
                        Commit();
                    }

                    break;
            }
        }

        return _phase == Phase.Done;
    }

    // ---------------------------------------------------------------- allocate

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Allocate()
    {
        // Takes one source per call and makes the tiles its world bounds touch. This has to finish
        // before rasterising, because AddSpan drops spans for which there is no tile.
        if (_cursor >= _sourceCount)
        {
            Advance(Phase.Rasterise);
            return 1;
        }

        var wb = _sources[_cursor++].WorldBounds();
        if (!Overlaps(wb))
        {
            return 1;
        }

        CellRange(wb, out int x0, out int z0, out int x1, out int z1);
        int work = 1;
        for (int tz = z0 / T; tz <= z1 / T; tz++)
        {
            for (int tx = x0 / T; tx <= x1 / T; tx++)
            {
                int slot = (tz * _tilesX) + tx;
                if (_tileIndex[slot] < 0)
                {
                    _tileIndex[slot] = _tiles.Count;
                    _tiles.Add(TakeTile(tx, tz));
                    // A new tile is charged a quarter of its cells, for the clearing that Reset
                    // does.
                    work += TC / 4;
                }
            }
        }

        return work;
    }

    /// <summary>
    /// Touching counts as overlapping. CellRange relies on this test coming first, since its
    /// clamping would otherwise put a box that lies outside onto the border cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Overlaps(Bounds b) =>
        b.Max.X >= _bounds.Min.X && b.Min.X <= _bounds.Max.X &&
        b.Max.Y >= _bounds.Min.Y && b.Min.Y <= _bounds.Max.Y &&
        b.Max.Z >= _bounds.Min.Z && b.Min.Z <= _bounds.Max.Z;

    /// <summary>
    /// Inclusive range of cells under the box, cut to the grid. With the bounds starting at 0 and a
    /// cell of 0.25, a box from 1.1 to 1.6 covers cells 4 to 6.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CellRange(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((b.Min.X - _bounds.Min.X) / _cell), 0, _cellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((b.Min.Z - _bounds.Min.Z) / _cell), 0, _cellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((b.Max.X - _bounds.Min.X) / _cell), 0, _cellsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((b.Max.Z - _bounds.Min.Z) / _cell), 0, _cellsZ - 1);
    }

    /// <summary>
    /// Both positions restart at zero because the next phase counts something else with them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Advance(Phase next)
    {
        _phase = next;
        _cursor = 0;
        _row = 0;
    }

    // ---------------------------------------------------------------- rasterise

    /// <summary>Rasterises source rows until the budget is spent; <see cref="_cursor"/> is the source, <see cref="_row"/> its next row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RasteriseRows(int budget)
    {
        int work = 0;
        while (work < budget)
        {
            if (_cursor >= _sourceCount)
            {
                Advance(Phase.Floors);
                return work + 1;
            }

            ref readonly var src = ref _sources[_cursor];
            var wb = src.WorldBounds();
            if (!Overlaps(wb) || (src.Shape == NavMeshSourceShape.Mesh && src.Mesh == null))
            {
                _cursor++;
                _row = 0;
                work++;
                continue;
            }

            if (src.Shape == NavMeshSourceShape.Mesh)
            {
                // A mesh is done in one piece, whatever is left of the budget; only box sources
                // can pause between rows.
                work += RasteriseMesh(in src);
                _cursor++;
                _row = 0;
                continue;
            }

            CellRange(wb, out int x0, out int z0, out int x1, out int z1);
            int gz = z0 + _row;
            // The row range is worked out anew on each turn from the bounds, with _row as the only
            // memory. For rows 4 to 6 the source ends when _row reaches 3.
            if (gz > z1)
            {
                _cursor++;
                _row = 0;
                work++;
                continue;
            }

            work += RasteriseBoxRow(in src, gz, x0, x1);
            _row++;
        }

        return work;
    }

    /// <summary>
    /// Shoots a vertical line through each cell centre of one row and records where it enters and
    /// leaves the box, working in the box's own space so that rotation and scale need no special
    /// case. A transform that can't be inverted, such as one with a zero scale, adds no spans but
    /// still costs the row's work.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RasteriseBoxRow(in NavMeshBuildSource src, int gz, int x0, int x1)
    {
        if (!Matrix4x4.Invert(src.Transform, out var inv))
        {
            return x1 - x0 + 1;
        }

        var m = src.Transform;
        var ext = Vector3.Abs(src.Size) * 0.5f;

        // Thin walls must not slip between cell centres: widen the horizontal extents to half a cell.
        float lenX = new Vector3(m.M11, m.M12, m.M13).Length();
        float lenZ = new Vector3(m.M31, m.M32, m.M33).Length();
        // The extents are in local units, so half a cell is divided by the axis scale: a cell of
        // 0.25 and a scale of 2 give at least 0.0625 locally, which is 0.125 in the world. An axis
        // of zero length keeps its extent to avoid the division.
        var testExt = new Vector3(
            lenX > 0f ? MathF.Max(ext.X, _cell * 0.5f / lenX) : ext.X,
            ext.Y,
            lenZ > 0f ? MathF.Max(ext.Z, _cell * 0.5f / lenZ) : ext.Z);
        // Left unnormalised on purpose: the line starts at world height 0 and dir is one world
        // unit up, so the t values from Slab are world heights and go straight into AddSpan.
        var dir = Vector3.TransformNormal(Vector3.UnitY, inv);
        // Normals need the inverse transpose; under uneven scale the plain transform would tilt
        // them and give a wrong slope.
        var normalMatrix = Matrix4x4.Transpose(inv);
        float z = _bounds.Min.Z + ((gz + 0.5f) * _cell);
        for (int gx = x0; gx <= x1; gx++)
        {
            float x = _bounds.Min.X + ((gx + 0.5f) * _cell);
            var origin = Vector3.Transform(new Vector3(x, 0f, z), inv);
            if (!Slab(origin, dir, testExt, out float tMin, out float tMax, out int topAxis, out float topSign))
            {
                continue;
            }

            var n = Vector3.Zero;
            if (topAxis == 0)
            {
                n.X = topSign;
            }
            else if (topAxis == 1)
            {
                n.Y = topSign;
            }
            else
            {
                n.Z = topSign;
            }

            var wn = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            float slope = MathF.Acos(Math.Clamp(wn.Y, -1f, 1f)) * (180f / MathF.PI);
            AddSpan(gx, gz, tMin, tMax, slope, (byte)Math.Clamp(src.Area, 0, 255));
        }

        return x1 - x0 + 1;
    }

    /// <summary>Intersects the line origin + t·dir with the box ±ext; reports the face the line leaves by (the top).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Slab(Vector3 o, Vector3 d, Vector3 ext, out float tMin, out float tMax, out int exitAxis, out float exitSign)
    {
        tMin = float.NegativeInfinity;
        tMax = float.PositiveInfinity;
        exitAxis = 1;
        exitSign = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ea = axis == 0 ? ext.X : axis == 1 ? ext.Y : ext.Z;
            // The line runs parallel to this pair of faces, so it either misses the box or the
            // pair sets no limit; dividing would blow up.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ea || oa > ea)
                {
                    return false;
                }

                continue;
            }

            // For a half extent of 0.5, an origin at -2 and a direction of 1 the line enters at
            // 1.5 and leaves at 2.5.
            float t1 = (-ea - oa) / da;
            float t2 = (ea - oa) / da;
            float sign = da > 0 ? 1f : -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            // The nearest of the three exits is where the line really leaves, so its axis and sign
            // name the top face. The sign follows the direction, as a line going towards + leaves
            // by the + face.
            if (t2 < tMax)
            {
                tMax = t2;
                exitAxis = axis;
                exitSign = sign;
            }
        }

        return tMin <= tMax;
    }

    /// <summary>
    /// Splits triangles by slope: those the agent can stand on become thin floors at the height
    /// under each cell centre, steeper ones become walls. Returns the number of cells tested plus
    /// one, so that a mesh without triangles still uses up some budget.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RasteriseMesh(in NavMeshBuildSource src)
    {
        var mesh = src.Mesh!;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var m = src.Transform;
        float cosLimit = MathF.Cos(_settings.AgentSlope * (MathF.PI / 180f));
        int work = 0;
        byte area = (byte)Math.Clamp(src.Area, 0, 255);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = Vector3.Transform(verts[tris[i]], m);
            var b = Vector3.Transform(verts[tris[i + 1]], m);
            var c = Vector3.Transform(verts[tris[i + 2]], m);
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            // A triangle without area has no normal to divide out.
            if (len < 1e-12f)
            {
                continue;
            }

            n /= len;
            // The absolute value makes winding irrelevant: a triangle facing down counts as floor
            // just like one facing up.
            float ny = MathF.Abs(n.Y);
            float slope = MathF.Acos(Math.Clamp(ny, 0f, 1f)) * (180f / MathF.PI);
            bool steep = ny < cosLimit;
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            // A vertical triangle has no width from above and could fall between cell centres, so
            // steep ones reach half a cell further on each side, matching the distance test below.
            float pad = steep ? _cell * 0.5f : 0f;
            var tb = Bounds.FromMinMax(min - new Vector3(pad, 0f, pad), max + new Vector3(pad, 0f, pad));
            if (!Overlaps(tb))
            {
                continue;
            }

            CellRange(tb, out int x0, out int z0, out int x1, out int z1);
            for (int gz = z0; gz <= z1; gz++)
            {
                float z = _bounds.Min.Z + ((gz + 0.5f) * _cell);
                for (int gx = x0; gx <= x1; gx++)
                {
                    work++;
                    float x = _bounds.Min.X + ((gx + 0.5f) * _cell);
                    if (steep)
                    {
                        if (DistanceToTriangle2D(x, z, a, b, c) <= _cell * 0.5f)
                        {
                            // A wall takes the height range of the whole triangle in each cell it
                            // touches, and 90 degrees so that FloorsOf makes its top unwalkable.
                            AddSpan(gx, gz, min.Y, max.Y, 90f, area);
                        }

                        continue;
                    }

                    if (Barycentric(x, z, a, b, c, out float u, out float v, out float w))
                    {
                        float h = (u * a.Y) + (v * b.Y) + (w * c.Y);
                        // A surface has no thickness of its own; the small depth below it gives
                        // the span a bottom under its top.
                        AddSpan(gx, gz, h - 0.01f, h, slope, area);
                    }
                }
            }
        }

        return work + 1;
    }

    /// <summary>
    /// Weights of the three corners for a point seen from above, which sum to 1 and also
    /// interpolate the height. False when the point is outside, or when the triangle is a line from
    /// above and has no weights.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Barycentric(float x, float z, Vector3 a, Vector3 b, Vector3 c, out float u, out float v, out float w)
    {
        float det = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
        u = v = w = 0f;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        u = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / det;
        v = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / det;
        w = 1f - u - v;
        // Slightly below zero, so that rounding does not leave a gap for a cell centre right on
        // the edge two triangles share.
        const float eps = -1e-5f;
        return u >= eps && v >= eps && w >= eps;
    }

    /// <summary>
    /// Zero inside, otherwise the distance to the nearest edge. Vertical triangles fail the inside
    /// test and are measured by their edges alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float DistanceToTriangle2D(float x, float z, Vector3 a, Vector3 b, Vector3 c)
    {
        if (Barycentric(x, z, a, b, c, out _, out _, out _))
        {
            return 0f;
        }

        var p = new Vector2(x, z);
        return MathF.Min(SegmentDistance(p, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)),
            MathF.Min(SegmentDistance(p, new Vector2(b.X, b.Z), new Vector2(c.X, c.Z)), SegmentDistance(p, new Vector2(c.X, c.Z), new Vector2(a.X, a.Z))));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends, and an edge without length is treated
        // as its first point.
        float t = l2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// Puts a span at the front of its cell's chain, so a chain runs from the newest to the oldest.
    /// FloorsOf depends on that order when tops are equal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddSpan(int gx, int gz, float y0, float y1, float slope, byte area)
    {
        var tile = TileAt(gx, gz);
        if (tile == null)
        {
            return;
        }

        // The five arrays share one index and must grow together. They keep their size for later
        // bakes.
        if (_spanCount == _y0.Length)
        {
            int n = _y0.Length * 2;
            Array.Resize(ref _y0, n);
            Array.Resize(ref _y1, n);
            Array.Resize(ref _slope, n);
            Array.Resize(ref _area, n);
            Array.Resize(ref _next, n);
        }

        int local = Local(gx, gz);
        int s = _spanCount++;
        _y0[s] = y0;
        _y1[s] = y1;
        _slope[s] = slope;
        _area[s] = area;
        _next[s] = tile.Head[local];
        tile.Head[local] = s;
    }

    // ---------------------------------------------------------------- per-cell passes

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PerTile(Action<BuildTile> pass)
    {
        // Runs a pass on one tile per call and moves to the next phase once the tiles run out,
        // which is at once for a bake without tiles.
        if (_cursor >= _tiles.Count)
        {
            Advance(_phase + 1);
            return 1;
        }

        // _cursor has already moved on when the pass runs; FinishOf relies on this to recognise
        // the last tile.
        pass(_tiles[_cursor++]);
        return TC;
    }

    /// <summary>Each cell's floor: the highest span top inside the box with agent-height clearance above it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FloorsOf(BuildTile t)
    {
        float clearance = _settings.AgentHeight;
        float minY = _bounds.Min.Y;
        float maxY = _bounds.Max.Y;
        for (int i = 0; i < TC; i++)
        {
            float bestTop = float.NegativeInfinity;
            int best = -1;
            for (int s = t.Head[i]; s >= 0; s = _next[s])
            {
                float top = _y1[s];
                // Only a strictly higher top replaces the best, so among clear spans with equal
                // tops the first in the chain wins. That is the one added last, so a later
                // source's area and slope override an earlier one's on the same surface.
                if (top < minY || top > maxY || top <= bestTop)
                {
                    continue;
                }

                bool clear = true;
                for (int o = t.Head[i]; o >= 0; o = _next[o])
                {
                    // Another span blocks if it rises above this top and begins below head height.
                    // With a height of 2, a slab from 1.5 to 1.7 blocks a floor at 0, and its own
                    // top at 1.7 becomes the floor if nothing is above. The small margin keeps
                    // surfaces at the same height from blocking each other.
                    if (o != s && _y0[o] < top + clearance && _y1[o] > top + 1e-3f)
                    {
                        clear = false;
                        break;
                    }
                }

                if (clear)
                {
                    bestTop = top;
                    best = s;
                }
            }

            if (best < 0)
            {
                // Height and area stay as the target handed the tile over.
                continue;
            }

            t.Tile.Height[i] = bestTop;
            t.Slope[i] = _slope[best];
            int area = _area[best];
            // Too steep a floor still gets its height but can't be walked on, whatever area its
            // source asked for.
            t.Tile.Area[i] = (byte)(_slope[best] > _settings.AgentSlope + 1e-3f ? NavAreas.NotWalkable : area);
        }
    }

    /// <summary>Four-way links: the height step is at most the climb, or fits the slope of the cells' surfaces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LinksOf(BuildTile t)
    {
        // Reads area, height and slope of neighbouring tiles, so FloorsOf must have finished all
        // of them. The test uses the absolute step and the larger of both slopes, so a link comes
        // out the same from either side.
        for (int i = 0; i < TC; i++)
        {
            if (t.Tile.Area[i] == NavAreas.NotWalkable)
            {
                continue;
            }

            int gx = (t.Tx * T) + (i & (T - 1));
            int gz = (t.Tz * T) + (i >> NavMeshData.TileShift);
            float h = t.Tile.Height[i];
            byte links = 0;
            for (int d = 0; d < 4; d++)
            {
                var nt = TileAt(gx + Dx[d], gz + Dz[d]);
                if (nt == null)
                {
                    continue;
                }

                int nl = Local(gx + Dx[d], gz + Dz[d]);
                if (nt.Tile.Area[nl] == NavAreas.NotWalkable)
                {
                    continue;
                }

                float dh = MathF.Abs(nt.Tile.Height[nl] - h);
                float slope = MathF.Max(t.Slope[i], nt.Slope[nl]);
                // On a ramp neighbouring cells differ by the cell size times the tangent: 0.25 at
                // 45 degrees allows about 0.26, so a climb of 0.2 doesn't cut the ramp apart. The
                // 5 percent and the small constant absorb rounding.
                float allowed = MathF.Max(_settings.AgentClimb, (_cell * MathF.Tan(slope * (MathF.PI / 180f)) * 1.05f) + 1e-3f);
                // Near vertical the tangent grows without limit and would link across any drop, so
                // only the climb counts.
                if (slope >= 89f)
                {
                    allowed = _settings.AgentClimb;
                }

                if (dh <= allowed)
                {
                    links |= (byte)(1 << d);
                }
            }

            t.Tile.Links[i] = links;
        }
    }

    /// <summary>One row of the two-pass chamfer distance to the walkable edge, in cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ErodeRow(bool forward)
    {
        // Goes over the full width of the grid rather than tile by tile, because distances cross
        // tile borders and each cell needs finished values from the side the pass comes from.
        if (_row >= _cellsZ)
        {
            Advance(_phase + 1);
            return 1;
        }

        int gz = forward ? _row : _cellsZ - 1 - _row;
        _row++;
        int work = _tilesX;
        int tz = gz / T;
        for (int k = 0; k < _tilesX; k++)
        {
            int tx = forward ? k : _tilesX - 1 - k;
            int slot = _tileIndex[(tz * _tilesX) + tx];
            if (slot < 0)
            {
                continue;
            }

            var t = _tiles[slot];
            work += T;
            for (int j = 0; j < T; j++)
            {
                int lx = forward ? j : T - 1 - j;
                int gx = (tx * T) + lx;
                // The last tile can reach past the grid; those columns are not cells.
                if (gx >= _cellsX)
                {
                    continue;
                }

                int i = ((gz & (T - 1)) * T) + lx;
                if (t.Tile.Area[i] == NavAreas.NotWalkable)
                {
                    continue;
                }

                int links = t.Tile.Links[i];
                // The forward pass starts from the cell's own edges, the backward pass from the
                // forward result; starting afresh there would lose what came from −X and −Z.
                float d = forward ? EdgeDistance(gx, gz, links) : t.Dist[i];

                // Forward looks at −X, −Z and both lower diagonals; backward at +X, +Z and the upper ones.
                if (forward)
                {
                    d = Relax(d, gx, gz, links, 2, 1f);
                    d = Relax(d, gx, gz, links, 3, 1f);
                    d = RelaxDiagonal(d, gx, gz, links, 2, 3, Sqrt2);
                    d = RelaxDiagonal(d, gx, gz, links, 0, 3, Sqrt2);
                }
                else
                {
                    d = Relax(d, gx, gz, links, 0, 1f);
                    d = Relax(d, gx, gz, links, 1, 1f);
                    d = RelaxDiagonal(d, gx, gz, links, 0, 1, Sqrt2);
                    d = RelaxDiagonal(d, gx, gz, links, 2, 1, Sqrt2);
                }

                t.Dist[i] = d;
            }
        }

        return work;
    }

    /// <summary>
    /// Distance from the cell centre to an edge of the cell itself, in cells: 0.5 if a side is
    /// closed, else about 0.71 if a corner is. Infinity means the cell is open all round and must
    /// get its distance from neighbours.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float EdgeDistance(int gx, int gz, int links)
    {
        float d = float.PositiveInfinity;
        for (int o = 0; o < 4; o++)
        {
            if ((links & (1 << o)) == 0)
            {
                return 0.5f;
            }
        }

        // An outside corner: both neighbours are open but the cell between them is not reachable from both.
        for (int q = 0; q < 4; q++)
        {
            int a = q;
            int b = (q + 1) & 3;
            if (!DiagonalOpen(gx, gz, a, b))
            {
                // Half the diagonal of a cell, the way from its centre to its corner.
                d = MathF.Min(d, 0.70710678f);
            }
        }

        return d;
    }

    /// <summary>
    /// True only if the diagonal cell can be reached both ways round, by a then b and by b then a,
    /// so no path cuts a corner or a ledge. It reads the neighbours' links but not this cell's own,
    /// which callers check where it matters.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool DiagonalOpen(int gx, int gz, int a, int b)
    {
        var ta = TileAt(gx + Dx[a], gz + Dz[a]);
        var tb = TileAt(gx + Dx[b], gz + Dz[b]);
        if (ta == null || tb == null)
        {
            return false;
        }

        int la = Local(gx + Dx[a], gz + Dz[a]);
        int lb = Local(gx + Dx[b], gz + Dz[b]);
        return (ta.Tile.Links[la] & (1 << b)) != 0 && (tb.Tile.Links[lb] & (1 << a)) != 0;
    }

    /// <summary>
    /// Lowers d to the neighbour's distance plus the step, but only through a link. Without that
    /// test the zero that blocked cells keep in Dist would leak in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Relax(float d, int gx, int gz, int links, int dir, float w)
    {
        if ((links & (1 << dir)) == 0)
        {
            return d;
        }

        var nt = TileAt(gx + Dx[dir], gz + Dz[dir]);
        return nt == null ? d : MathF.Min(d, nt.Dist[Local(gx + Dx[dir], gz + Dz[dir])] + w);
    }

    /// <summary>
    /// The same for a diagonal neighbour, which counts only when both sides and the corner between
    /// them are open.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float RelaxDiagonal(float d, int gx, int gz, int links, int a, int b, float w)
    {
        if ((links & (1 << a)) == 0 || (links & (1 << b)) == 0 || !DiagonalOpen(gx, gz, a, b))
        {
            return d;
        }

        int nx = gx + Dx[a] + Dx[b];
        int nz = gz + Dz[a] + Dz[b];
        var nt = TileAt(nx, nz);
        return nt == null ? d : MathF.Min(d, nt.Dist[Local(nx, nz)] + w);
    }

    /// <summary>Blocks cells closer than the agent radius to an edge, then drops links to them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishOf(BuildTile t)
    {
        if (!t.Eroded)
        {
            // The radius in cells. A radius of 0.5 on cells of 0.25 gives 2: distances 0.5 and 1.5
            // are blocked and 2.5 stays, so two cells go along a straight edge.
            float limit = _settings.AgentRadius / _cell;
            for (int i = 0; i < TC; i++)
            {
                if (t.Tile.Area[i] != NavAreas.NotWalkable && t.Dist[i] < limit - 1e-4f)
                {
                    t.Tile.Area[i] = NavAreas.NotWalkable;
                }
            }

            t.Eroded = true;

            // Diagonals need every tile eroded first: run this pass again over all tiles.
            if (_cursor == _tiles.Count)
            {
                // PerTile has already counted the last tile, so going back to 0 here starts the
                // second round before the phase can end. Eroded then sends each tile to the code
                // below.
                _cursor = 0;
            }

            return;
        }

        for (int i = 0; i < TC; i++)
        {
            int gx = (t.Tx * T) + (i & (T - 1));
            int gz = (t.Tz * T) + (i >> NavMeshData.TileShift);
            if (t.Tile.Area[i] == NavAreas.NotWalkable)
            {
                t.Tile.Links[i] = 0;
                continue;
            }

            // The second round: areas are final in all tiles now, so links into cells that another
            // tile lost can be dropped too.
            int links = t.Tile.Links[i] & 0x0F;
            for (int d = 0; d < 4; d++)
            {
                if ((links & (1 << d)) != 0 && !WalkableAt(gx + Dx[d], gz + Dz[d]))
                {
                    links &= ~(1 << d);
                }
            }

            t.Tile.Links[i] = (byte)links;
        }
    }

    /// <summary>Diagonal links, once every four-way link is final.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DiagonalsOf(BuildTile t)
    {
        // Only bits 0 to 3 of neighbours are read through DiagonalOpen and only bits 4 to 7 are
        // added, so the order of the tiles makes no difference. For a = 3 and b = 0 the bit is 7,
        // which is +X−Z in the direction tables.
        for (int i = 0; i < TC; i++)
        {
            int links = t.Tile.Links[i];
            if (links == 0)
            {
                continue;
            }

            int gx = (t.Tx * T) + (i & (T - 1));
            int gz = (t.Tz * T) + (i >> NavMeshData.TileShift);
            for (int q = 0; q < 4; q++)
            {
                int a = q;
                int b = (q + 1) & 3;
                if ((links & (1 << a)) != 0 && (links & (1 << b)) != 0 && DiagonalOpen(gx, gz, a, b))
                {
                    links |= 1 << (4 + DiagonalIndex(a, b));
                }
            }

            t.Tile.Links[i] = (byte)links;
        }
    }

    /// <summary>
    /// Labels connected walkable cells with one region id each (flood fill through the links), so a path
    /// query can tell an unreachable target without searching the whole region.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RegionSteps(int budget)
    {
        // Room for each cell once is enough: a cell gets its region before it is queued and is not
        // queued again, and each seed starts the queue from the front. The tile count is fixed by
        // now, so this can't replace a queue in use.
        if (_queue.Length < Math.Max(1, _tiles.Count * TC))
        {
            _queue = new int[Math.Max(1, _tiles.Count * TC)];
        }

        int work = 0;
        while (work < budget)
        {
            if (_qHead < _qTail)
            {
                // An entry holds the tile's position in _tiles in the high bits and the local cell
                // in the low ones: cell 5 of tile 3 is 3 * TC + 5.
                int cell = _queue[_qHead++];
                var t = _tiles[cell >> (2 * NavMeshData.TileShift)];
                int local = cell & (TC - 1);
                int region = t.Tile.Region[local];
                int links = t.Tile.Links[local];
                int gx = (t.Tx * T) + (local & (T - 1));
                int gz = (t.Tz * T) + (local >> NavMeshData.TileShift);
                for (int d = 0; d < 8; d++)
                {
                    if ((links & (1 << d)) == 0)
                    {
                        continue;
                    }

                    int nx = gx + Dx[d];
                    int nz = gz + Dz[d];
                    var nt = TileAt(nx, nz);
                    if (nt == null)
                    {
                        continue;
                    }

                    int nl = Local(nx, nz);
                    if (nt.Tile.Region[nl] == 0 && nt.Tile.Area[nl] != NavAreas.NotWalkable)
                    {
                        nt.Tile.Region[nl] = region;
                        _queue[_qTail++] = (_tileIndex[((nz / T) * _tilesX) + (nx / T)] << (2 * NavMeshData.TileShift)) | nl;
                    }
                }

                work += 8;
                continue;
            }

            // Next unlabelled walkable cell seeds a new region.
            bool seeded = false;
            // Runs only with an empty queue, so the region before is complete. The scan resumes at
            // _cursor and _row; it doesn't step past a seed, but finds it labelled next time and
            // goes on.
            while (_cursor < _tiles.Count && !seeded)
            {
                var t = _tiles[_cursor];
                for (; _row < TC; _row++)
                {
                    work++;
                    if (t.Tile.Area[_row] != NavAreas.NotWalkable && t.Tile.Region[_row] == 0)
                    {
                        t.Tile.Region[_row] = _nextRegion++;
                        _qHead = 0;
                        _qTail = 0;
                        _queue[_qTail++] = (_cursor << (2 * NavMeshData.TileShift)) | _row;
                        seeded = true;
                        break;
                    }
                }

                if (!seeded)
                {
                    _cursor++;
                    _row = 0;
                }
            }

            if (!seeded)
            {
                // No unlabelled walkable cell is left, and Step commits on seeing this phase.
                Advance(Phase.Done);
                return work + 1;
            }
        }

        return work;
    }

    /// <summary>
    /// Lines the data tiles up in the order of _tiles, because the numbers in _tileIndex refer to
    /// that order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Commit()
    {
        if (_commitTiles.Length < _tiles.Count)
        {
            _commitTiles = new NavMeshData.Tile[_tiles.Count];
        }

        for (int i = 0; i < _tiles.Count; i++)
        {
            _commitTiles[i] = _tiles[i].Tile;
        }

        _target.Commit(_settings, _bounds, _cell, _cellsX, _cellsZ, _tilesX, _tileIndex, _commitTiles.AsSpan(0, _tiles.Count));
        // Empties the list so that it holds no reference to tiles the target now has.
        Array.Clear(_commitTiles, 0, _tiles.Count);
    }

    /// <summary>Index among the diagonals (+X+Z, −X+Z, −X−Z, +X−Z) of the corner between orthogonals a and a+1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DiagonalIndex(int a, int b) => (a, b) switch
    {
        (0, 1) => 0,
        (1, 2) => 1,
        (2, 3) => 2,
        _ => 3,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WalkableAt(int gx, int gz)
    {
        var t = TileAt(gx, gz);
        return t != null && t.Tile.Area[Local(gx, gz)] != NavAreas.NotWalkable;
    }

    /// <summary>
    /// Null outside the grid and where no tile was made, so neighbour lookups need no bounds check
    /// of their own. The unsigned compare also catches negative coordinates, such as −X of column
    /// 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private BuildTile? TileAt(int gx, int gz)
    {
        if ((uint)gx >= (uint)_cellsX || (uint)gz >= (uint)_cellsZ)
        {
            return null;
        }

        int slot = _tileIndex[((gz / T) * _tilesX) + (gx / T)];
        return slot < 0 ? null : _tiles[slot];
    }

    /// <summary>
    /// Row by row within the tile. It does not check the range, so callers ask TileAt first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Local(int gx, int gz) => ((gz & (T - 1)) * T) + (gx & (T - 1));

    /// <summary>A tile's scratch, from the spare ones of earlier bakes when there are, with a tile the data no longer reads.</summary>
    private BuildTile TakeTile(int tx, int tz)
    {
        BuildTile t;
        if (_spareTiles.Count > 0)
        {
            t = _spareTiles[^1];
            _spareTiles.RemoveAt(_spareTiles.Count - 1);
        }
        else
        {
            t = new BuildTile();
        }

        t.Reset(tx, tz, _target.TakeTile(tx, tz));
        return t;
    }

    /// <summary>
    /// What a bake needs per tile beyond the result itself. It is pooled between bakes, while Tile
    /// comes from the target each time.
    /// </summary>
    private sealed class BuildTile
    {
        public int Tx { get; private set; }

        public int Tz { get; private set; }

        public NavMeshData.Tile Tile { get; private set; } = null!;

        /// <summary>
        /// Reused scratch still holds the last bake, so all of it is cleared. Head needs -1 because
        /// 0 is a valid span index.
        /// </summary>
        public void Reset(int tx, int tz, NavMeshData.Tile tile)
        {
            Tx = tx;
            Tz = tz;
            Tile = tile;
            Array.Fill(Head, -1);
            Array.Clear(Slope);
            Array.Clear(Dist);
            Eroded = false;
        }

        public int[] Head { get; } = new int[TC];

        public float[] Slope { get; } = new float[TC];

        /// <summary>
        /// Distance in cells to the nearest edge, filled by the two erode passes and read by
        /// FinishOf.
        /// </summary>
        public float[] Dist { get; } = new float[TC];

        /// <summary>
        /// Tells FinishOf which of its two rounds the tile is in.
        /// </summary>
        public bool Eroded { get; set; }
    }
}
