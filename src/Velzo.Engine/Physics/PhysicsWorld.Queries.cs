/*
 * Answers ray, shape-cast and overlap queries against the colliders of one physics world. A query
 * brings the world's shapes up to date, finds candidates through the two grids or the full
 * collider list, filters them by liveness, layer and trigger, and leaves the exact test to
 * Geometry. Hits gather in buffers that belong to the world and are shared by its queries, so one
 * query must finish before the next starts. Equal distances are settled by the lower collider id,
 * which keeps results independent of the order in which the broad phase finds colliders. Buffers
 * are emptied before a query returns, so they do not keep removed colliders alive.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velzo.Engine.Physics;

/// <summary>Whether a query reports triggers. Triggers are included unless excluded.</summary>
public enum QueryTriggers
{
    Include,
    Exclude,
}

/// <summary>One hit of a ray or shape cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>
    /// Measured along the normalised direction, so it is in world units whatever the length of the
    /// direction passed in.
    /// </summary>
    public float Distance;

    /// <summary>
    /// This and the two properties below read through Collider, so use them only after a query
    /// reported a hit: a default hit has a null Collider and they throw.
    /// </summary>
    public readonly Transform Transform => Collider.Transform;

    public readonly Rigidbody? Rigidbody => Collider.AttachedBody;

    public readonly GameObject GameObject => Collider.GameObject;
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Caps the sweep of a shape cast. With an infinite distance the end position would be useless:
    /// direction (1, 0, 0) times infinity gives NaN in Y and Z.
    /// </summary>
    private const float HugeDistance = 1e6f;

    /// <summary>
    /// Grows by doubling and keeps its size. Only the first _hitCount slots are in use; between
    /// queries every slot is default.
    /// </summary>
    private QueryHit[] _hits = new QueryHit[64];
    private OverlapHit[] _overlaps = new OverlapHit[64];
    private int _hitCount;

    // ---------------------------------------------------------------- rays

    /// <summary>The nearest hit along the ray. A ray that starts inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include)
    {
        // Set first so that each early return leaves a default hit.
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        _hitCount = 0;
        RayPass(origin, direction, maxDistance, layerMask, triggers, nearestOnly: true);
        if (_hitCount == 0)
        {
            return false;
        }

        hit = _hits[0].ToHit();
        // Only slot 0 was used in nearest-only mode; clearing it drops the collider reference.
        _hits[0] = default;
        _hitCount = 0;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include)
    {
        if (!PrepareRay(ref direction, maxDistance) || results.Length == 0)
        {
            return 0;
        }

        _hitCount = 0;
        RayPass(origin, direction, maxDistance, layerMask, triggers, nearestOnly: false);
        SortHits();
        // All hits were collected and sorted before this cut, so a short array receives the
        // nearest ones: 5 hits into 3 slots writes the first 3 and returns 3. Slots past the
        // returned count are left untouched.
        int n = Math.Min(_hitCount, results.Length);
        for (int i = 0; i < n; i++)
        {
            results[i] = _hits[i].ToHit();
        }

        ClearHits();
        return n;
    }

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Casts a ray limited to the segment's length: from (0, 0, 0) to (3, 0, 4) the length is 5,
    /// the direction (0.6, 0, 0.8) and the maximum distance 5.
    /// </summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include)
    {
        var d = end - start;
        float len = d.Length();
        // Too short a segment has no usable direction, so it reports no hit. A NaN length gets
        // past this comparison but is refused by PrepareRay.
        if (len < 1e-7f)
        {
            hit = default;
            return false;
        }

        return Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    // ---------------------------------------------------------------- shape casts

    /// <summary>The first collider a sphere touches when moved along <paramref name="direction"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include) =>
        ShapeCast(Shape.Sphere(origin, MathF.Max(0f, radius)), direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The first collider a box touches when moved along <paramref name="direction"/>.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Quaternion rotation, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include) =>
        ShapeCast(Shape.Box(center, halfExtents, Quaternion.Normalize(rotation)), direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Gathers everything near the whole path, discards colliders whose box the moving box cannot
    /// meet, then runs the exact cast on the rest and keeps the smallest distance.
    /// </summary>
    private bool ShapeCast(in Shape shape, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        var start = shape.Bounds;
        var swept = start;
        var end = start;
        end.Center += direction * MathF.Min(maxDistance, HugeDistance);
        // One box around the start and end positions covers the whole path. On a diagonal it also
        // covers much empty space, which is why each candidate gets the slab test below.
        swept.Encapsulate(end);
        // Sorting is not needed, because the comparison below breaks ties by id itself.
        GatherCandidates(swept, null, sorted: false);
        bool found = false;
        var best = default(QueryHit);
        var o = start.Center;
        var ext = start.Extents;
        float reach = MathF.Min(maxDistance, HugeDistance);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }

            // The moving box of the shape must meet the collider's box: the centre's ray against that box grown by the shape's extents.
            var cb = c.Aabb;
            // Slab narrows this interval, so it must start afresh for each collider.
            float t0 = 0f;
            float t1 = reach;
            // For example, a shape with extent 0.5 starting at X 0 and moving along +X, against a
            // box from 4 to 6, is a point against 3.5 to 6.5: t0 becomes 3.5 and t1 at most 6.5.
            if (!Slab(o.X, direction.X, cb.Min.X - ext.X, cb.Max.X + ext.X, ref t0, ref t1)
                || !Slab(o.Y, direction.Y, cb.Min.Y - ext.Y, cb.Max.Y + ext.Y, ref t0, ref t1)
                || !Slab(o.Z, direction.Z, cb.Min.Z - ext.Z, cb.Max.Z + ext.Z, ref t0, ref t1))
            {
                continue;
            }

            // The found check must come first: the default best has distance 0 and would otherwise
            // beat every real hit.
            if (Geometry.Cast(shape, direction, maxDistance, c.WorldShape, out float dist, out var normal, out var point)
                && (!found || dist < best.Dist || (dist == best.Dist && c.Id < best.Id)))
            {
                found = true;
                best = new QueryHit(dist, c.Id, c, point, normal);
            }
        }

        _candidates.Clear();
        if (found)
        {
            hit = best.ToHit();
        }

        return found;
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Colliders overlapping the sphere, nearest surface first (ties by id); returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, QueryTriggers triggers = QueryTriggers.Include) =>
        Overlap(Shape.Sphere(center, MathF.Max(0f, radius)), center, layerMask, results, triggers);

    /// <summary>Colliders overlapping the box, nearest surface to its centre first (ties by id).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, Collider[] results, QueryTriggers triggers = QueryTriggers.Include) =>
        Overlap(Shape.Box(center, halfExtents, Quaternion.Normalize(rotation)), center, layerMask, results, triggers);

    /// <summary>True when any collider lies within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include)
    {
        // Must run before the gather, which reads the bounds that the sync refreshes.
        SyncForQuery();
        var shape = Shape.Sphere(center, MathF.Max(0f, radius));
        GatherCandidates(shape.Bounds, null, sorted: false);
        bool any = false;
        // Any accepted overlap settles the answer, so the loop stops at the first and candidate
        // order does not matter.
        for (int i = 0; i < _candidates.Count && !any; i++)
        {
            var c = _candidates[i];
            any = Accepts(c, layerMask, triggers) && Geometry.Overlap(shape, c.WorldShape, 0f);
        }

        _candidates.Clear();
        return any;
    }

    /// <summary>
    /// Collects all overlapping colliders in _overlaps, then lets CopyOverlaps sort and cut them. A
    /// sphere in grid mode is tested during the grid visit; the other cases go through the
    /// candidate list. Both sphere paths accept on the same distance test, so they agree on what
    /// overlaps.
    /// </summary>
    private int Overlap(in Shape shape, Vector3 center, int layerMask, Collider[] results, QueryTriggers triggers)
    {
        if (results.Length == 0)
        {
            return 0;
        }

        SyncForQuery();
        // A sphere about the centre overlaps exactly what lies within its radius of the centre: one distance per candidate.
        bool sphere = shape.Kind == ShapeKind.Round && shape.A == shape.B && shape.A == center;
        if (sphere && Mode == BroadPhaseMode.Grid)
        {
            // Tested as the grids find them, without a candidate list.
            var visit = new SphereOverlap(this, center, shape.Radius, layerMask, triggers);
            // One fresh number serves both grids. It marks the colliders already seen in this
            // query and makes the marks of earlier queries stale.
            int stamp = ++_stamp;
            _staticGrid.VisitSphere(center, shape.Radius, stamp, ref visit);
            _dynamicGrid.VisitSphere(center, shape.Radius, stamp, ref visit);
            // The visitor is a struct passed by reference, so the count it raised is in this
            // local.
            return CopyOverlaps(visit.Found, results);
        }

        GatherCandidates(shape.Bounds, null, sorted: false);
        int found = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }

            if (sphere)
            {
                float d = Geometry.PointDistance(center, c.WorldShape);
                if (d <= shape.Radius)
                {
                    // A distance below zero counts as zero, so such colliders tie and are ordered
                    // by id.
                    AddOverlap(ref found, MathF.Max(0f, d), c);
                }
            }
            else if (Geometry.Overlap(shape, c.WorldShape, 0f))
            {
                // The shape test decides whether the collider counts; the distance to the centre
                // only sets its place in the order.
                AddOverlap(ref found, MathF.Max(0f, Geometry.PointDistance(center, c.WorldShape)), c);
            }
        }

        _candidates.Clear();
        return CopyOverlaps(found, results);
    }

    /// <summary>Sorts the overlap hits, writes the first into <paramref name="results"/> and lets go of them all.</summary>
    private int CopyOverlaps(int found, Collider[] results)
    {
        // Taken only after the last AddOverlap, since growing replaces the array and would leave
        // an earlier span on the old one.
        var hits = _overlaps.AsSpan(0, found);
        SpanSort.Sort(hits, default(OverlapOrder));
        int n = Math.Min(found, results.Length);
        if (results.GetType() == typeof(Collider[]))
        {
            // A plain collider array takes any collider: no per-element type check needed.
            ref var to = ref MemoryMarshal.GetArrayDataReference(results);
            // The writes below have no bounds check; n, capped by both the hit count and the array
            // length, keeps them in range.
            for (int i = 0; i < n; i++)
            {
                Unsafe.Add(ref to, i) = hits[i].Collider;
            }
        }
        else
        {
            // An array of a derived collider type can be passed as Collider[], so here each store
            // keeps the runtime's type check, which throws on a collider that does not fit.
            for (int i = 0; i < n; i++)
            {
                results[i] = hits[i].Collider;
            }
        }

        // Clears all found entries, including those that did not fit into the results.
        hits.Clear();
        return n;
    }

    private struct SphereOverlap(PhysicsWorld world, Vector3 center, float radius, int layerMask, QueryTriggers triggers) : UniformGrid.IColliderVisitor
    {
        public int Found;

        public void Visit(Collider c)
        {
            // Distance first: it reads only the collider, the filter its object too.
            float d = Geometry.PointDistance(center, c.WorldShape);
            if (d <= radius && Accepts(c, layerMask, triggers))
            {
                world.AddOverlap(ref Found, MathF.Max(0f, d), c);
            }
        }
    }

    /// <summary>
    /// Appends a hit with a sortable key. The distance must not be negative: only then do the raw
    /// float bits rise with the value. Distance 1 has bits 0x3F800000, plus one gives 0x3F800001 in
    /// the upper half, and id 7 fills the lower half, giving 0x3F80000100000007.
    /// </summary>
    private void AddOverlap(ref int count, float distance, Collider c)
    {
        if (count == _overlaps.Length)
        {
            Array.Resize(ref _overlaps, _overlaps.Length * 2);
        }

        // Distance then id in one key: a NaN first and both zeros alike, as float comparison orders them.
        uint d = float.IsNaN(distance) ? 0u : distance == 0f ? 1u : BitConverter.SingleToUInt32Bits(distance) + 1u;
        _overlaps[count++] = new OverlapHit(((ulong)d << 32) | (uint)c.Id, c);
    }

    private readonly record struct OverlapHit(ulong Key, Collider Collider);

    private readonly struct OverlapOrder : IComparer<OverlapHit>
    {
        public int Compare(OverlapHit x, OverlapHit y) => x.Key.CompareTo(y.Key);
    }


    // ---------------------------------------------------------------- shared

    internal static bool Accepts(Collider c, int layerMask, QueryTriggers triggers) =>
        IsLive(c) && (layerMask & (1 << c.GameObject.Layer)) != 0 && !(c.IsTrigger && triggers == QueryTriggers.Exclude);

    /// <summary>
    /// Validates and normalises the direction, then syncs the world. Ray and shape casts rely on it
    /// for both, so they must not read colliders before it returns true.
    /// </summary>
    private bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        // The negated comparisons also refuse NaN, which fails every comparison. A maximum
        // distance of zero or infinity is accepted.
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance >= 0f))
        {
            return false;
        }

        direction /= len;
        SyncForQuery();
        return true;
    }

    /// <summary>Tests the colliders along a ray. With <paramref name="nearestOnly"/> only the best hit is kept, in slot 0.</summary>
    private void RayPass(Vector3 o, Vector3 d, float maxDist, int mask, QueryTriggers triggers, bool nearestOnly)
    {
        if (_mode == BroadPhaseMode.BruteForce)
        {
            for (int i = 0; i < _all.Count; i++)
            {
                RayTest(_all[i], o, d, maxDist, mask, triggers, nearestOnly);
            }

            return;
        }

        // Shared by the oversize lists and all cells, so a collider listed in several cells is
        // tested once per ray.
        int stamp = ++_stamp;
        // Oversize colliders are tested before the walk; in nearest-only mode a hit among them can
        // already cut the walk short.
        RayList(_staticGrid.Oversize, stamp, o, d, maxDist, mask, triggers, nearestOnly);
        RayList(_dynamicGrid.Oversize, stamp, o, d, maxDist, mask, triggers, nearestOnly);

        // Walk the cells the ray crosses inside the occupied part of the grid, in order.
        float cs = _staticGrid.CellSize;
        // Both grids are always given the same cell size, so one range of cell indices fits both.
        int minX = Math.Min(_staticGrid.MinX, _dynamicGrid.MinX), maxX = Math.Max(_staticGrid.MaxX, _dynamicGrid.MaxX);
        int minZ = Math.Min(_staticGrid.MinZ, _dynamicGrid.MinZ), maxZ = Math.Max(_staticGrid.MaxZ, _dynamicGrid.MaxZ);
        if (minX > maxX)
        {
            return;
        }

        // Clips the ray to the occupied rectangle. The upper bound adds one because a cell reaches
        // to its far edge: cells 0 to 2 with edge 4 cover 0 to 12.
        float t0 = 0f;
        float t1 = maxDist;
        if (!Slab(o.X, d.X, minX * cs, (maxX + 1) * cs, ref t0, ref t1) || !Slab(o.Z, d.Z, minZ * cs, (maxZ + 1) * cs, ref t0, ref t1))
        {
            return;
        }

        var p = o + (d * t0);
        // Rounding can put the entry point just outside the border; without the clamp the walk
        // would end before its first cell.
        int ix = Math.Clamp(_staticGrid.ToCell(p.X), minX, maxX);
        int iz = Math.Clamp(_staticGrid.ToCell(p.Z), minZ, maxZ);
        int stepX = d.X > 0f ? 1 : -1;
        int stepZ = d.Z > 0f ? 1 : -1;
        // Ray distance to the next cell border on each axis. With edge 4, origin X 1, direction X
        // 0.5 and cell 0, the border at 4 is reached at (4 - 1) / 0.5 = 6, and deltaX = 8 puts the
        // following one at 14. An axis with almost no movement gets infinity and is not stepped
        // while the other is finite.
        float nextX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : ((((ix + (stepX > 0 ? 1 : 0)) * cs) - o.X) / d.X);
        float nextZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : ((((iz + (stepZ > 0 ? 1 : 0)) * cs) - o.Z) / d.Z);
        float deltaX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(d.X);
        float deltaZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(d.Z);
        float enter = t0;
        // The finite check ends a vertical ray after its single cell: both next borders are
        // infinite, and with an unlimited distance infinity would still pass the comparison with
        // t1.
        while (enter <= t1 && float.IsFinite(enter) && ix >= minX && ix <= maxX && iz >= minZ && iz <= maxZ)
        {
            // The first hit cannot end the walk, because a collider found in this cell may be
            // struck further on, behind one listed in a later cell. Stopping is right once a cell
            // begins beyond the best hit; at an equal distance the walk goes on, so a lower id can
            // still win.
            if (nearestOnly && _hitCount > 0 && enter > _hits[0].Dist)
            {
                break;
            }

            _candidates.Clear();
            _staticGrid.GatherCell(ix, iz, stamp, _candidates);
            _dynamicGrid.GatherCell(ix, iz, stamp, _candidates);
            for (int i = 0; i < _candidates.Count; i++)
            {
                RayTest(_candidates[i], o, d, maxDist, mask, triggers, nearestOnly);
            }

            // Enters the neighbour whose border comes first. At an exact corner Z steps first,
            // then X at the same distance.
            if (nextX < nextZ)
            {
                enter = nextX;
                nextX += deltaX;
                ix += stepX;
            }
            else
            {
                enter = nextZ;
                nextZ += deltaZ;
                iz += stepZ;
            }
        }

        _candidates.Clear();
    }

    /// <summary>
    /// Narrows the interval t0 to t1 to the part of the ray between two parallel planes; false when
    /// nothing is left. Chained calls on the same pair intersect the axes. Origin 0, direction 0.5
    /// and planes 2 and 6 give 4 and 12, so an interval of 0 to 10 becomes 4 to 10.
    /// </summary>
    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the planes is inside for its whole length or not at all, and dividing
        // by its direction would give unusable values.
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        float a = (lo - o) / d;
        float b = (hi - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void RayList(List<Collider> list, int stamp, Vector3 o, Vector3 d, float maxDist, int mask, QueryTriggers triggers, bool nearestOnly)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Marked by hand, since this list is read directly and not through a gather that takes
            // the stamp.
            c.Stamp = stamp;
            RayTest(c, o, d, maxDist, mask, triggers, nearestOnly);
        }
    }

    private void RayTest(Collider c, Vector3 o, Vector3 d, float maxDist, int mask, QueryTriggers triggers, bool nearestOnly)
    {
        if (!Accepts(c, mask, triggers) || !Geometry.Ray(o, d, maxDist, c.WorldShape, out float dist, out var normal))
        {
            return;
        }

        var h = new QueryHit(dist, c.Id, c, o + (d * dist), normal);
        if (!nearestOnly)
        {
            AddHit(h);
        }
        else if (_hitCount == 0)
        {
            AddHit(h);
        }
        else if (dist < _hits[0].Dist || (dist == _hits[0].Dist && c.Id < _hits[0].Id))
        {
            // Replaces the best hit when nearer, or equally near with a lower id, so visiting
            // order does not affect the result.
            _hits[0] = h;
        }
    }

    private void AddHit(in QueryHit h)
    {
        if (_hitCount == _hits.Length)
        {
            Array.Resize(ref _hits, _hits.Length * 2);
        }

        _hits[_hitCount++] = h;
    }

    private void SortHits() => SpanSort.Sort(_hits.AsSpan(0, _hitCount), default(HitOrder));

    private void ClearHits()
    {
        // Slots beyond the count are default already, so only the used ones need clearing.
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
    }

    [StructLayout(LayoutKind.Auto)]
    private readonly record struct QueryHit(float Dist, int Id, Collider Collider, Vector3 Point, Vector3 Normal)
    {
        public RaycastHit ToHit() => new() { Collider = Collider, Point = Point, Normal = Normal, Distance = Dist };
    }

    private readonly struct HitOrder : IComparer<QueryHit>
    {
        public int Compare(QueryHit x, QueryHit y)
        {
            // CompareTo gives NaN a fixed place before all numbers, so the order stays consistent
            // for the sort, which plain comparison operators would not ensure.
            int c = x.Dist.CompareTo(y.Dist);
            return c != 0 ? c : x.Id.CompareTo(y.Id);
        }
    }
}
