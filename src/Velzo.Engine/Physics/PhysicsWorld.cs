using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Intrinsics;

namespace Velzo.Engine.Physics;

/// <summary>How candidate pairs and query candidates are found.</summary>
public enum BroadPhaseMode
{
    /// <summary>A uniform grid over the ground plane.</summary>
    Grid,

    /// <summary>Every collider against every other: the reference the grid is checked against.</summary>
    BruteForce,
}

public enum ContactEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>
/// The physics of one world: the collider registry, the broad phase, the contact bookkeeping and the
/// queries. Runs once per physics step; reached through <see cref="Of"/>.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    private static readonly ConcurrentDictionary<Type, int> HookCache = new();

    private readonly World _world;
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _dynamic = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _candidates = new(256);
    private readonly List<Collider> _bodyColliders = new(8);
    private readonly List<StaticWatch> _movedStatics = new(64);
    private readonly HashSet<long> _ignored = new();
    private readonly UniformGrid _staticGrid;
    private readonly UniformGrid _dynamicGrid;
    // Pairs of the last and of this step: entries in the order found, their keys sorted, and beside each
    // key the index of its entry (the sort moves 8-byte keys and 4-byte indices, never the entries). Buffers keep their
    // high-water size, all alike; see ReservePairs.
    private PairEntry[] _prev = new PairEntry[MinPairRoom];
    private PairEntry[] _cur = new PairEntry[MinPairRoom];
    private long[] _prevKeys = new long[MinPairRoom];
    private long[] _curKeys = new long[MinPairRoom];
    private int[] _prevOrder = new int[MinPairRoom];
    private int[] _curOrder = new int[MinPairRoom];
    private ContactEvent[] _events = new ContactEvent[2 * MinPairRoom];

    // The pair sort's scratch, kept at the pair buffers' size.
    private long[] _sortKeys = new long[MinPairRoom];
    private int[] _sortOrder = new int[MinPairRoom];
    private readonly int[] _sortHistogram = new int[8 * 256];

    // The sweep of the dynamic colliders, at the dynamic count's high water.
    private SweepBox[] _sweepBoxes = Array.Empty<SweepBox>();
    private SweepBox[] _sweepSorted = Array.Empty<SweepBox>();
    private Collider?[] _sweepItems = Array.Empty<Collider?>();
    private SweepInfo[] _sweepInfo = Array.Empty<SweepInfo>();
    private int[] _sweepHits = Array.Empty<int>();
    private Shape[] _sweepShapes = Array.Empty<Shape>();
    private long[] _sweepKeys = Array.Empty<long>();
    private int[] _sweepOrder = Array.Empty<int>();
    private long[] _sweepScratchKeys = Array.Empty<long>();
    private int[] _sweepScratchOrder = Array.Empty<int>();
    private int _prevCount;
    private int _curCount;
    private int _eventCount;
    private int _nextId;
    private int _stamp;
    private int _bodyStamp;
    private long _syncedChangeStamp = -1;
    private bool _anyDirty = true;
    private BroadPhaseMode _mode;

    private PhysicsWorld(World world)
    {
        _world = world;
        Matrix.CopyFrom(CollisionMatrix.Default);
        _staticGrid = new UniformGrid(4f, storeBoxes: true);
        _dynamicGrid = new UniformGrid(4f);
    }

    /// <summary>The physics of <paramref name="world"/>, created and plugged into its physics steps on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddService(static w =>
    {
        var p = new PhysicsWorld(w);
        w.RegisterSystem(FramePhase.PhysicsStep, p);
        return p;
    });

    /// <summary>Which layers collide; starts as a copy of <see cref="CollisionMatrix.Default"/>.</summary>
    public CollisionMatrix Matrix { get; } = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solid pairs closer than this count as touching, so resting contacts do not flicker.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>A continuous collider that moves further than this in one step is teleported, not swept.</summary>
    public float TeleportDistance { get; set; } = 20f;

    public BroadPhaseMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>Grid cell edge in metres (4 by default). Changing it rebuilds the grid.</summary>
    public float CellSize
    {
        get => _staticGrid.CellSize;
        set
        {
            if (!(value > 0.01f) || !float.IsFinite(value))
            {
                EngineLog.Warning($"PhysicsWorld: cell size {value} ignored");
                return;
            }

            _staticGrid.Clear(value);
            _dynamicGrid.Clear(value);
            foreach (var c in _all)
            {
                c.Slot.Grid = null;
                c.ShapeDirty = true;
            }

            _anyDirty = true;
        }
    }

    /// <summary>Colliders in the broad phase (enabled, on active objects).</summary>
    public int ColliderCount => _all.Count;

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => _prevCount;

    public long StepCount { get; private set; }

    /// <summary>Raised once per contact event, before it is delivered (tests and benchmarks record it).</summary>
    public event Action<ContactEventKind, Collider, Collider>? ContactRaised;

    void IFrameSystem.RunPhase(World world, FramePhase phase)
    {
        if (phase == FramePhase.PhysicsStep)
        {
            Step(world.Time.FixedDeltaTime);
        }
    }

    /// <summary>Turns contacts between two colliders off (or back on).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a.ColliderId, b.ColliderId);
        if (ignore)
        {
            _ignored.Add(key);
        }
        else
        {
            _ignored.Remove(key);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a.ColliderId, b.ColliderId));

    // ---------------------------------------------------------------- registry

    internal int NextColliderId() => ++_nextId;

    internal void NoteDirty() => _anyDirty = true;

    internal void BodiesChanged()
    {
        _bodyStamp++;
        _anyDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.RegistryIndex >= 0)
        {
            return;
        }

        c.EnsureId();
        c.Owner = this;
        c.RegistryIndex = _all.Count;
        _all.Add(c);
        c.BodyStamp = -1;
        c.ShapeDirty = true;
        c.SweepActive = false;
        c.SweepStart = c.ComputeShape().Center;
        SyncCollider(c);
        _anyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.RegistryIndex < 0)
        {
            return;
        }

        c.Slot.Grid?.Remove(c);
        int at = c.RegistryIndex;
        int last = _all.Count - 1;
        _all[at] = _all[last];
        _all[at].RegistryIndex = at;
        _all.RemoveAt(last);
        c.RegistryIndex = -1;
        SetDynamic(c, false);
        c.IsDynamic = false;
        UpdateWatch(c);
        _anyDirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.BodyIndex < 0)
        {
            rb.BodyIndex = _bodies.Count;
            _bodies.Add(rb);
        }

        BodiesChanged();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.BodyIndex >= 0)
        {
            int at = rb.BodyIndex;
            int last = _bodies.Count - 1;
            _bodies[at] = _bodies[last];
            _bodies[at].BodyIndex = at;
            _bodies.RemoveAt(last);
            rb.BodyIndex = -1;
        }

        BodiesChanged();
    }

    /// <summary>The rigidbody (or mover object) that carries <paramref name="c"/>: its own object or the nearest ancestor.</summary>
    internal static Rigidbody? FindBody(Collider c, out GameObject? bodyObject)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (comp.IsDestroyed)
                {
                    continue;
                }

                if (comp is Rigidbody rb)
                {
                    bodyObject = t.GameObject;
                    return rb;
                }

                if (comp is CharacterMover)
                {
                    bodyObject = t.GameObject;
                    return null;
                }
            }
        }

        bodyObject = null;
        return null;
    }

    internal void RefreshBody(Collider c)
    {
        var parent = c.Transform.Parent;
        if (c.BodyStamp == _bodyStamp && ReferenceEquals(c.SyncedParent, parent))
        {
            return;
        }

        c.BodyStamp = _bodyStamp;
        c.SyncedParent = parent;
        c.Body = FindBody(c, out c.BodyObject);
        c.Continuous = c.Body != null && c.Body.ContinuousDetection;
        bool dynamic = c.BodyObject != null;
        if (c.RegistryIndex >= 0)
        {
            SetDynamic(c, dynamic);
        }

        c.IsDynamic = dynamic;
        c.ShapeDirty = true;
        UpdateWatch(c);
    }

    private void SetDynamic(Collider c, bool dynamic)
    {
        if (dynamic && c.DynamicIndex < 0)
        {
            c.DynamicIndex = _dynamic.Count;
            _dynamic.Add(c);
            ReservePairs(PairRoomFor(_dynamic.Count));
            EnsureSweepRoom(_dynamic.Count);
        }
        else if (!dynamic && c.DynamicIndex >= 0)
        {
            int at = c.DynamicIndex;
            int last = _dynamic.Count - 1;
            _dynamic[at] = _dynamic[last];
            _dynamic[at].DynamicIndex = at;
            _dynamic.RemoveAt(last);
            c.DynamicIndex = -1;
        }
    }

    /// <summary>Brings one collider's world shape, bounds and grid cells up to date with its transform.</summary>
    internal void SyncCollider(Collider c)
    {
        RefreshBody(c);
        int version = c.Transform.Version;
        var grid = c.IsDynamic ? _dynamicGrid : _staticGrid;
        if (version == c.SyncedVersion && !c.ShapeDirty && !c.SweepActive && c.Slot.Grid == grid)
        {
            return;
        }

        c.SyncedVersion = version;
        c.ShapeDirty = false;
        c.WorldShape = c.ComputeShape();
        var box = c.WorldShape.Bounds;
        c.SweepActive = false;
        if (c.Continuous)
        {
            var to = c.WorldShape.Center;
            float len = Vector3.Distance(to, c.SweepStart);
            if (len > 1e-5f && len <= TeleportDistance)
            {
                c.SweepActive = true;
                c.SweepEnd = to;
                c.SweepRadius = c.WorldShape.InscribedRadius;
                box.Encapsulate(Shape.Capsule(c.SweepStart, to, c.SweepRadius).Bounds);
            }
        }

        box.Extents += new Vector3(ContactOffset);
        c.Aabb = box;
        if (c.Slot.Grid != grid)
        {
            c.Slot.Grid?.Remove(c);
            grid.Insert(c);
        }
        else
        {
            grid.Update(c);
        }
    }

    private void SyncAll()
    {
        if (_anyDirty)
        {
            for (int i = 0; i < _all.Count; i++)
            {
                SyncCollider(_all[i]);
            }
        }
        else
        {
            // Backwards: a mover that leaves its body swaps the last one into its place.
            for (int i = _dynamic.Count - 1; i >= 0; i--)
            {
                SyncCollider(_dynamic[i]);
            }
        }

        // Static colliders only when their transforms said they moved (after a full pass, nothing to do).
        bool full = _anyDirty;
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var w = _movedStatics[i];
            w.Queued = false;
            if (!full)
            {
                SyncStaticsOf(w.Transform);
            }
        }

        _movedStatics.Clear();
        _anyDirty = false;
        _syncedChangeStamp = _world.TransformChangeStamp;
    }

    private void SyncStaticsOf(Transform t)
    {
        var comps = t.GameObject.ComponentList;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is Collider { Watched: true } c && ReferenceEquals(c.Owner, this))
            {
                SyncCollider(c);
            }
        }
    }

    /// <summary>A registered static collider has its transform watched, so the step need not read it.</summary>
    private void UpdateWatch(Collider c)
    {
        bool watch = c.RegistryIndex >= 0 && !c.IsDynamic;
        if (watch == c.Watched)
        {
            return;
        }

        c.Watched = watch;
        var t = c.Transform;

        // The watch stays on the transform when its count falls to zero: pooled objects come back.
        if (t.Watcher is not StaticWatch w)
        {
            w = new StaticWatch(this, t);
            t.Watcher = w;
        }

        w.Count += watch ? 1 : -1;
    }

    /// <summary>The static colliders of one transform: queues it for the next sync when it moves.</summary>
    private sealed class StaticWatch(PhysicsWorld owner, Transform transform) : ITransformWatcher
    {
        public readonly Transform Transform = transform;
        public int Count;
        public bool Queued;

        public void TransformChanged(Transform t)
        {
            if (!Queued && Count > 0)
            {
                Queued = true;
                owner._movedStatics.Add(this);
            }
        }
    }

    /// <summary>Queries see moves made since the last step (frame code sees its own writes).</summary>
    internal void SyncForQuery()
    {
        if (_anyDirty || _world.TransformChangeStamp != _syncedChangeStamp)
        {
            SyncAll();
        }
    }

    internal static bool IsLive(Collider c) =>
        c.RegistryIndex >= 0 && !c.IsDestroyed && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---------------------------------------------------------------- step

    /// <summary>One physics step: integrate bodies, refresh the broad phase, find contacts, deliver events.</summary>
    internal void Step(float dt)
    {
        IntegrateBodies(dt);
        SyncAll();
        FindPairs();
        Diff();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (c.Continuous)
            {
                c.SweepStart = c.WorldShape.Center;
            }
        }

        Deliver();
        StepCount++;
    }

    private void IntegrateBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsDestroyed || !rb.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (rb.IsKinematic)
            {
                rb.MeasureKinematic();
                continue;
            }

            var v = rb.Velocity;
            if (rb.UseGravity)
            {
                v += Gravity * dt;
            }

            if (rb.Drag > 0f)
            {
                v /= 1f + (rb.Drag * dt);
            }

            var t = rb.Transform;
            t.Position += v * dt;
            PushOutOfStatics(rb, ref v);
            rb.Velocity = v;
        }
    }

    /// <summary>Moves a dynamic body out of the static solids it sinks into and removes the inward velocity.</summary>
    private void PushOutOfStatics(Rigidbody rb, ref Vector3 velocity)
    {
        rb.GameObject.GetComponentsInChildren(_bodyColliders);
        for (int k = 0; k < _bodyColliders.Count; k++)
        {
            var col = _bodyColliders[k];
            if (col.IsTrigger || col is CharacterMover || col.RegistryIndex < 0)
            {
                continue;
            }

            for (int iter = 0; iter < 4; iter++)
            {
                SyncCollider(col);
                GatherCandidates(col.WorldShape.Bounds, col);
                bool any = false;
                float deepest = 0f;
                var push = Vector3.Zero;
                for (int j = 0; j < _candidates.Count; j++)
                {
                    var o = _candidates[j];
                    if (o.IsDynamic || o.IsTrigger || !IsLive(o) || !Contacts(col.Layer, col.ContactLayers, o.Layer, o.ContactLayers) || GetIgnoreCollision(col, o))
                    {
                        continue;
                    }

                    if (Geometry.Penetration(col.WorldShape, o.WorldShape, out var n, out var depth) && depth > deepest)
                    {
                        deepest = depth;
                        push = n;
                        any = true;
                    }
                }

                if (!any)
                {
                    break;
                }

                rb.Transform.Position += push * deepest;
                float into = Vector3.Dot(velocity, push);
                if (into < 0f)
                {
                    velocity -= push * into;
                }
            }
        }
    }

    private void FindPairs()
    {
        _curCount = 0;
        if (_mode == BroadPhaseMode.BruteForce)
        {
            for (int i = 0; i < _all.Count; i++)
            {
                var a = _all[i];
                for (int j = i + 1; j < _all.Count; j++)
                {
                    var b = _all[j];
                    if ((a.IsDynamic || b.IsDynamic) && a.Aabb.Intersects(b.Aabb))
                    {
                        TestPair(a, b);
                    }
                }
            }
        }
        else
        {
            SweepDynamicPairs();

            // Static partners from the static grid; the dynamic ones were all found by the sweep.
            for (int i = 0; i < _dynamic.Count; i++)
            {
                var d = _dynamic[i];
                int stamp = ++_stamp;
                d.Stamp = stamp;
                _candidates.Clear();
                _staticGrid.Gather(d.Aabb, stamp, _candidates);
                for (int j = 0; j < _candidates.Count; j++)
                {
                    TestPair(d, _candidates[j]);
                }
            }
        }

        // Keys are unique (each pair is tested once): one order whatever the sort. Keys of two small ids
        // sort in four linear passes; the entries stay where they are and are read through the order.
        var order = _curOrder;
        for (int i = 0; i < _curCount; i++)
        {
            order[i] = i;
        }

        SpanSort.RadixSort(_curKeys, order, _sortKeys, _sortOrder, _curCount, _sortHistogram);
    }

    /// <summary>
    /// Dynamic-dynamic pairs by sort and sweep: the colliders' bounds sorted by their low edge on the
    /// ground axis they spread most along, each one tested against those whose low edge falls within
    /// its own span. Every pair whose bounds touch is met once, in whatever order.
    /// </summary>
    private void SweepDynamicPairs()
    {
        int n = _dynamic.Count;
        if (n < 2)
        {
            return;
        }

        EnsureSweepRoom(n);
        var boxes = _sweepBoxes;
        double sx = 0, sxx = 0, sz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            var b = _dynamic[i].Aabb;
            var min = b.Min;
            var max = b.Max;
            boxes[i] = new SweepBox(Vector128.Create(min.X, min.Z, min.Y, 0f), Vector128.Create(max.X, max.Z, max.Y, 0f));
            double cx = b.Center.X, cz = b.Center.Z;
            if (double.IsFinite(cx) && double.IsFinite(cz))
            {
                sx += cx;
                sxx += cx * cx;
                sz += cz;
                szz += cz * cz;
            }
        }

        // The axis of the larger spread (sums of squares about the mean, same count on both); it goes first.
        bool alongZ = szz - (sz * sz / n) > sxx - (sx * sx / n);
        var keys = _sweepKeys;
        var order = _sweepOrder;
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref boxes[i];
            if (alongZ)
            {
                b = new SweepBox(Vector128.Shuffle(b.Lo, Vector128.Create(1, 0, 2, 3)), Vector128.Shuffle(b.Hi, Vector128.Create(1, 0, 2, 3)));
            }

            // Bounds with a NaN low edge touch nothing; a collider that is not live pairs with nothing.
            float low = b.Lo.GetElement(0);
            if (!float.IsNaN(low) && IsLive(_dynamic[i]))
            {
                keys[m] = SortKey(low);
                order[m++] = i;
            }
        }

        SpanSort.RadixSort(keys, order, _sweepScratchKeys, _sweepScratchOrder, m, _sortHistogram);

        // What a pair test reads of each collider, copied out in sweep order: nothing changes during the sweep.
        var sorted = _sweepSorted;
        var items = _sweepItems;
        var info = _sweepInfo;
        var shapes = _sweepShapes;
        for (int r = 0; r < m; r++)
        {
            int i = order[r];
            var c = _dynamic[i];
            sorted[r] = boxes[i];
            items[r] = c;
            info[r] = new SweepInfo(c.Id, c.GameObject.Layer, c.ContactLayers, c.IsTrigger, c.SweepActive, c.BodyObject);
            shapes[r] = c.WorldShape;
        }

        // Two boxes touch when each low corner is at or below the other's high corner (as Bounds.Intersects:
        // a NaN compares false). The fourth lane is 0 in both. The touching ones of a span are listed
        // without a branch, then tested.
        var hits = _sweepHits;
        for (int i = 0; i < m; i++)
        {
            var lo = sorted[i].Lo;
            var hi = sorted[i].Hi;
            float end = hi.GetElement(0);
            int found = 0;
            for (int j = i + 1; j < m; j++)
            {
                ref var b = ref sorted[j];
                if (b.Lo.GetElement(0) > end)
                {
                    break;
                }

                hits[found] = j;
                found += (Vector128.LessThanOrEqualAll(b.Lo, hi) & Vector128.LessThanOrEqualAll(lo, b.Hi)) ? 1 : 0;
            }

            int id = info[i].Id;
            for (int k = 0; k < found; k++)
            {
                int j = hits[k];
                bool lower = id < info[j].Id;
                TestSweptPair(lower ? i : j, lower ? j : i);
            }
        }

        Array.Clear(items, 0, m);
        Array.Clear(info, 0, m);
    }

    /// <summary>
    /// <see cref="TestPair"/> for two live dynamic colliders of the sweep, <paramref name="i"/> the lower id,
    /// read from the sweep's copies.
    /// </summary>
    private void TestSweptPair(int i, int j)
    {
        ref var a = ref _sweepInfo[i];
        ref var b = ref _sweepInfo[j];
        if (a.Body != null && ReferenceEquals(a.Body, b.Body))
        {
            return;
        }

        if (!Contacts(a.Layer, a.ContactLayers, b.Layer, b.ContactLayers))
        {
            return;
        }

        long key = PairKey(a.Id, b.Id);
        if (_ignored.Count > 0 && _ignored.Contains(key))
        {
            return;
        }

        bool trigger = a.Trigger || b.Trigger;
        float margin = trigger ? 0f : ContactOffset;
        ref var sa = ref _sweepShapes[i];
        ref var sb = ref _sweepShapes[j];

        // Round against round (nearly every pair of a crowd) without the general dispatch.
        bool touch = sa.Kind == ShapeKind.Round && sb.Kind == ShapeKind.Round
            ? Geometry.RoundOverlap(sa.A, sa.B, sa.Radius, sb.A, sb.B, sb.Radius, margin)
            : Geometry.Overlap(sa, sb, margin);
        touch = touch
            || (a.Swept && SweptOverlap(_sweepItems[i]!, sb, margin))
            || (b.Swept && SweptOverlap(_sweepItems[j]!, sa, margin));
        if (!touch)
        {
            return;
        }

        AddPair(key, _sweepItems[i]!, _sweepItems[j]!, trigger);
    }

    /// <summary>Whether colliders on these layers, with these contact masks, make a pair.</summary>
    private bool Contacts(int layerA, int maskA, int layerB, int maskB) =>
        Matrix.Collides(layerA, layerB) && ((maskA >> layerB) & (maskB >> layerA) & 1) != 0;

    private static bool SweptOverlap(Collider c, in Shape other, float margin) => other.Kind == ShapeKind.Round
        ? Geometry.RoundOverlap(c.SweepStart, c.SweepEnd, c.SweepRadius, other.A, other.B, other.Radius, margin)
        : Geometry.Overlap(Shape.Capsule(c.SweepStart, c.SweepEnd, c.SweepRadius), other, margin);

    /// <summary>What a pair test reads of a swept collider.</summary>
    private readonly record struct SweepInfo(int Id, int Layer, int ContactLayers, bool Trigger, bool Swept, GameObject? Body);

    /// <summary>A float's order as a non-negative integer key (negative values flipped below the positive ones).</summary>
    internal static long SortKey(float v)
    {
        uint bits = BitConverter.SingleToUInt32Bits(v);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private void EnsureSweepRoom(int n)
    {
        if (_sweepBoxes.Length >= n)
        {
            return;
        }

        int size = Math.Max(n, _sweepBoxes.Length * 2);
        _sweepBoxes = new SweepBox[size];
        _sweepSorted = new SweepBox[size];
        _sweepItems = new Collider?[size];
        _sweepInfo = new SweepInfo[size];
        _sweepHits = new int[size];
        _sweepShapes = new Shape[size];
        _sweepKeys = new long[size];
        _sweepOrder = new int[size];
        _sweepScratchKeys = new long[size];
        _sweepScratchOrder = new int[size];
    }

    /// <summary>Bounds for the sweep, low and high corners: the sweep axis, the other ground axis, height, 0.</summary>
    private readonly record struct SweepBox(Vector128<float> Lo, Vector128<float> Hi);

    private void TestPair(Collider x, Collider y)
    {
        var a = x.Id < y.Id ? x : y;
        var b = x.Id < y.Id ? y : x;
        if (!IsLive(a) || !IsLive(b))
        {
            return;
        }

        if (a.BodyObject != null && ReferenceEquals(a.BodyObject, b.BodyObject))
        {
            return;
        }

        if (!Contacts(a.GameObject.Layer, a.ContactLayers, b.GameObject.Layer, b.ContactLayers))
        {
            return;
        }

        long key = PairKey(a.Id, b.Id);
        if (_ignored.Count > 0 && _ignored.Contains(key))
        {
            return;
        }

        bool trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && !(a.IsDynamic || b.IsDynamic))
        {
            return;
        }

        float margin = trigger ? 0f : ContactOffset;
        bool touch = Geometry.Overlap(a.WorldShape, b.WorldShape, margin)
            || (a.SweepActive && Geometry.Overlap(Shape.Capsule(a.SweepStart, a.SweepEnd, a.SweepRadius), b.WorldShape, margin))
            || (b.SweepActive && Geometry.Overlap(Shape.Capsule(b.SweepStart, b.SweepEnd, b.SweepRadius), a.WorldShape, margin));
        if (!touch)
        {
            return;
        }

        AddPair(key, a, b, trigger);
    }

    /// <summary>Lists a touching pair of this step, <paramref name="a"/> the lower id.</summary>
    private void AddPair(long key, Collider a, Collider b, bool trigger)
    {
        if (_curCount == _cur.Length)
        {
            GrowPairs();
        }

        _curKeys[_curCount] = key;
        _cur[_curCount++] = new PairEntry(a, b, trigger);
    }

    /// <summary>Pair room made up front, and for each dynamic collider in the broad phase.</summary>
    internal const int MinPairRoom = 256;

    internal const int PairRoomPerDynamic = 32;

    /// <summary>Pairs the buffers hold now (events: twice as many).</summary>
    internal int PairRoom => _cur.Length;

    /// <summary>
    /// The pair room for <paramref name="dynamicCount"/> dynamic colliders: a fixed share per collider,
    /// rounded up to a power of two, so the buffers grow when colliders join (a spawn), not in a step
    /// where a settled crowd packs a little tighter.
    /// </summary>
    internal static int PairRoomFor(int dynamicCount)
    {
        long want = Math.Max(MinPairRoom, (long)dynamicCount * PairRoomPerDynamic);
        return (int)Math.Min(1 << 30, System.Numerics.BitOperations.RoundUpToPowerOf2((ulong)want));
    }

    /// <summary>
    /// Grows every pair buffer to at least <paramref name="pairs"/> (the last step's pairs are kept), and the
    /// event buffer to twice that. Safe during delivery, which reads the event buffer it started with.
    /// </summary>
    private void ReservePairs(int pairs)
    {
        if (_cur.Length >= pairs)
        {
            return;
        }

        Array.Resize(ref _cur, pairs);
        Array.Resize(ref _curKeys, pairs);
        Array.Resize(ref _curOrder, pairs);
        Array.Resize(ref _prev, pairs);
        Array.Resize(ref _prevKeys, pairs);
        Array.Resize(ref _prevOrder, pairs);
        _sortKeys = new long[pairs];
        _sortOrder = new int[pairs];
        if (_events.Length < 2 * pairs)
        {
            _events = new ContactEvent[2 * pairs];
        }
    }

    /// <summary>A step found more pairs than its room: doubles it (the room per collider was not enough).</summary>
    private void GrowPairs() => ReservePairs(_cur.Length * 2);

    private void Diff()
    {
        _eventCount = 0;

        // At most one event per entry of either list (a pair whose kind changed gives an exit and an enter).
        int most = _prevCount + _curCount;
        if (_events.Length < most)
        {
            int size = _events.Length;
            while (size < most)
            {
                size *= 2;
            }

            _events = new ContactEvent[size];
        }

        int i = 0;
        int j = 0;
        var prevKeys = _prevKeys;
        var curKeys = _curKeys;
        var prevOrder = _prevOrder;
        var curOrder = _curOrder;
        while (i < _prevCount || j < _curCount)
        {
            if (j >= _curCount || (i < _prevCount && prevKeys[i] < curKeys[j]))
            {
                AddExit(_prev[prevOrder[i++]]);
            }
            else if (i >= _prevCount || curKeys[j] < prevKeys[i])
            {
                AddEnter(_cur[curOrder[j++]]);
            }
            else
            {
                var p = _prev[prevOrder[i++]];
                var c = _cur[curOrder[j++]];
                if (p.Trigger != c.Trigger)
                {
                    AddExit(p);
                    AddEnter(c);
                }
                else if (c.Trigger)
                {
                    AddEvent(ContactEventKind.TriggerStay, c.A, c.B);
                }
            }
        }

        // Drop references to gone colliders from the retired list, then swap.
        Array.Clear(_prev, 0, _prevCount);
        (_prev, _cur) = (_cur, _prev);
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);
        (_prevOrder, _curOrder) = (_curOrder, _prevOrder);
        _prevCount = _curCount;
        _curCount = 0;
    }

    private void AddEnter(in PairEntry p) => AddEvent(p.Trigger ? ContactEventKind.TriggerEnter : ContactEventKind.CollisionEnter, p.A, p.B);

    private void AddExit(in PairEntry p) => AddEvent(p.Trigger ? ContactEventKind.TriggerExit : ContactEventKind.CollisionExit, p.A, p.B);

    private void AddEvent(ContactEventKind kind, Collider a, Collider b) => _events[_eventCount++] = new ContactEvent(kind, a, b);

    private void Deliver()
    {
        // A collider added by a handler may grow the buffers: this delivery keeps reading its own.
        var events = _events;
        int count = _eventCount;
        for (int k = 0; k < count; k++)
        {
            var e = events[k];
            ContactRaised?.Invoke(e.Kind, e.A, e.B);
            DeliverSide(e.Kind, e.A, e.B);
            DeliverSide(e.Kind, e.B, e.A);
        }

        Array.Clear(events, 0, count);
        _eventCount = 0;
    }

    private static void DeliverSide(ContactEventKind kind, Collider self, Collider other)
    {
        if (self.IsDestroyed || self.GameObject.IsDestroyed || !self.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var obj = self.GameObject;
        Send(obj, kind, other);
        if (self.BodyObject != null && !ReferenceEquals(self.BodyObject, obj))
        {
            Send(self.BodyObject, kind, other);
        }
    }

    private static void Send(GameObject obj, ContactEventKind kind, Collider other)
    {
        int bit = 1 << (int)kind;
        if ((obj.ContactHooks & bit) == 0 || obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || (c.ContactHooks & bit) == 0)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEventKind.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case ContactEventKind.TriggerStay:
                        c.OnTriggerStay(other);
                        break;
                    case ContactEventKind.TriggerExit:
                        c.OnTriggerExit(other);
                        break;
                    case ContactEventKind.CollisionEnter:
                        c.OnCollisionEnter(other);
                        break;
                    default:
                        c.OnCollisionExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    internal const int ControllerHitBit = 1 << 5;

    /// <summary>Which contact hooks a component type overrides, one bit per <see cref="ContactEventKind"/>.</summary>
    internal static int HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        int mask = 0;
        if (Overrides(t, nameof(Component.OnTriggerEnter)))
        {
            mask |= 1 << (int)ContactEventKind.TriggerEnter;
        }

        if (Overrides(t, nameof(Component.OnTriggerStay)))
        {
            mask |= 1 << (int)ContactEventKind.TriggerStay;
        }

        if (Overrides(t, nameof(Component.OnTriggerExit)))
        {
            mask |= 1 << (int)ContactEventKind.TriggerExit;
        }

        if (Overrides(t, nameof(Component.OnCollisionEnter)))
        {
            mask |= 1 << (int)ContactEventKind.CollisionEnter;
        }

        if (Overrides(t, nameof(Component.OnCollisionExit)))
        {
            mask |= 1 << (int)ContactEventKind.CollisionExit;
        }

        if (Overrides(t, nameof(Component.OnControllerHit)))
        {
            mask |= ControllerHitBit;
        }

        return mask;
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Fills <see cref="_candidates"/> with colliders whose bounds touch <paramref name="box"/> (any mode), in id
    /// order unless the caller picks its result by an order of its own (<paramref name="sorted"/> false).
    /// </summary>
    private void GatherCandidates(in Bounds box, Collider? exclude, bool sorted = true)
    {
        _candidates.Clear();
        if (_mode == BroadPhaseMode.BruteForce)
        {
            for (int i = 0; i < _all.Count; i++)
            {
                var c = _all[i];
                if (!ReferenceEquals(c, exclude) && c.Aabb.Intersects(box))
                {
                    _candidates.Add(c);
                }
            }
        }
        else
        {
            int stamp = ++_stamp;
            if (exclude != null)
            {
                exclude.Stamp = stamp;
            }

            _staticGrid.Gather(box, stamp, _candidates);
            _dynamicGrid.Gather(box, stamp, _candidates);
        }


        // Registry and grid orders differ; id order makes both modes resolve ties alike.
        if (sorted)
        {
            SpanSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_candidates), default(IdOrder));
        }
    }

    /// <summary>Grid candidates of a sphere query: bounds within the radius of the centre, cells outside the circle skipped.</summary>
    private void GatherSphereCandidates(Vector3 center, float radius)
    {
        _candidates.Clear();
        int stamp = ++_stamp;
        _staticGrid.GatherSphere(center, radius, stamp, _candidates);
        _dynamicGrid.GatherSphere(center, radius, stamp, _candidates);
    }

    private readonly struct IdOrder : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => x!.Id.CompareTo(y!.Id);
    }

    private readonly record struct PairEntry(Collider A, Collider B, bool Trigger);

    private readonly record struct ContactEvent(ContactEventKind Kind, Collider A, Collider B);
}

public sealed partial class PhysicsWorld
{
    /// <summary>The solid colliders near <paramref name="box"/> that block <paramref name="mover"/>, in id order.</summary>
    internal List<Collider> GatherSolids(in Bounds box, CharacterMover mover)
    {
        GatherCandidates(box, mover);
        int layer = mover.GameObject.Layer;
        int keep = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c.IsTrigger || !IsLive(c) || ReferenceEquals(c.BodyObject, mover.GameObject) || !Contacts(layer, mover.ContactLayers, c.GameObject.Layer, c.ContactLayers))
            {
                continue;
            }

            if (_ignored.Count > 0 && _ignored.Contains(PairKey(mover.Id, c.Id)))
            {
                continue;
            }

            _candidates[keep++] = c;
        }

        _candidates.RemoveRange(keep, _candidates.Count - keep);
        return _candidates;
    }
}
