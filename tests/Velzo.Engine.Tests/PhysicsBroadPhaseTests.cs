/*
 * Runs the same scene in two worlds, one with the grid broad phase and one with brute force, and
 * demands equal contacts and query results. PhysicsBroadPhaseTests does so with a large random
 * Arena whose Actor, Bullet and Walker components keep moving and changing colliders. The two
 * classes after it place a few colliders by hand at the spots where a grid can go wrong: near the
 * edge of a query circle, and inside a cell whose contents changed. Comparisons use collider ids,
 * since the two worlds hold different objects. Both worlds must be built and ticked in the same
 * order, or their ids and random draws drift apart.
 */
using Velzo.Engine.Physics;
using static Velzo.Engine.Tests.PhysicsKit;

namespace Velzo.Engine.Tests;

/// <summary>The grid broad phase must give exactly what the brute-force reference gives.</summary>
public class PhysicsBroadPhaseTests
{
    /// <summary>
    /// A single differing contact can change later motion, so comparing the whole log over 1000
    /// steps also catches an error that shows only later.
    /// </summary>
    [Fact]
    public void SeededWorldsGiveIdenticalContactLogsInBothModes()
    {
        int totalEvents = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            var grid = new Arena(seed, BroadPhaseMode.Grid);
            var brute = new Arena(seed, BroadPhaseMode.BruteForce);
            for (int step = 0; step < 1000; step++)
            {
                grid.World.Tick(Dt);
                brute.World.Tick(Dt);
            }

            // Two empty logs would be equal as well; the minimum per seed and the total below keep
            // the comparison meaningful.
            Assert.True(grid.Log.Count > 100, $"seed {seed}: too few contacts to mean anything ({grid.Log.Count})");
            // The lists are compared in sequence, so the order in which contacts are raised must
            // match too.
            Assert.Equal(brute.Log, grid.Log);
            totalEvents += grid.Log.Count;
        }

        Assert.True(totalEvents > 10_000);
    }

    [Fact]
    public void RandomQueriesGiveIdenticalResultsInBothModes()
    {
        var grid = new Arena(77, BroadPhaseMode.Grid);
        var brute = new Arena(77, BroadPhaseMode.BruteForce);
        // Fifty steps spread the movers out and let some colliders change before the queries
        // start.
        for (int i = 0; i < 50; i++)
        {
            grid.World.Tick(Dt);
            brute.World.Tick(Dt);
        }

        var rng = new Random(5);
        var pg = PhysicsWorld.Of(grid.World);
        var pb = PhysicsWorld.Of(brute.World);
        // Small buffers on purpose: when a query finds more than fits, both modes have to fill
        // theirs with the same entries.
        var bufG = new Collider[32];
        var bufB = new Collider[32];
        var hitsG = new RaycastHit[16];
        var hitsB = new RaycastHit[16];
        int nonEmpty = 0;
        for (int q = 0; q < 10_000; q++)
        {
            var p = new Vector3(Range(rng, -45f, 45f), Range(rng, -2f, 4f), Range(rng, -45f, 45f));
            // The small offset keeps a draw of all zeros from being normalized into NaN.
            var dir = Vector3.Normalize(new Vector3(Range(rng, -1f, 1f), Range(rng, -0.3f, 0.3f), Range(rng, -1f, 1f)) + new Vector3(1e-3f));
            // A quarter of the queries see only layer 8, and the rest see every layer.
            int mask = rng.Next(4) == 0 ? 1 << 8 : -1;
            var triggers = rng.Next(3) == 0 ? QueryTriggers.Exclude : QueryTriggers.Include;
            // The query kind rotates with q, so each of the six gets about 1,667 of the 10,000
            // queries, all on the same unmoving scene.
            switch (q % 6)
            {
                case 0:
                {
                    float r = Range(rng, 0.5f, 8f);
                    int ng = pg.OverlapSphere(p, r, mask, bufG, triggers);
                    int nb = pb.OverlapSphere(p, r, mask, bufB, triggers);
                    Assert.Equal(Ids(bufB, nb), Ids(bufG, ng));
                    nonEmpty += ng > 0 ? 1 : 0;
                    break;
                }

                case 1:
                {
                    var half = new Vector3(Range(rng, 0.2f, 5f), Range(rng, 0.2f, 3f), Range(rng, 0.2f, 5f));
                    var rot = Quaternion.CreateFromYawPitchRoll(Range(rng, 0f, 6.28f), 0f, Range(rng, -0.3f, 0.3f));
                    int ng = pg.OverlapBox(p, half, rot, mask, bufG, triggers);
                    int nb = pb.OverlapBox(p, half, rot, mask, bufB, triggers);
                    Assert.Equal(Ids(bufB, nb), Ids(bufG, ng));
                    nonEmpty += ng > 0 ? 1 : 0;
                    break;
                }

                case 2:
                {
                    // One ray in five has no end, so the grid cannot rely on a finite range to
                    // stop its search.
                    float max = rng.Next(5) == 0 ? float.PositiveInfinity : Range(rng, 1f, 60f);
                    bool hg = pg.Raycast(p, dir, out var a, max, mask, triggers);
                    bool hb = pb.Raycast(p, dir, out var b, max, mask, triggers);
                    // The brute-force result goes first because it is the expected one.
                    AssertSameHit(hb, b, hg, a);
                    nonEmpty += hg ? 1 : 0;
                    break;
                }

                case 3:
                {
                    float max = Range(rng, 1f, 60f);
                    int ng = pg.RaycastAll(p, dir, hitsG, max, mask, triggers);
                    int nb = pb.RaycastAll(p, dir, hitsB, max, mask, triggers);
                    Assert.Equal(nb, ng);
                    // Hits are compared index by index, which holds both modes to the same order
                    // along the ray.
                    for (int i = 0; i < ng; i++)
                    {
                        AssertSameHit(true, hitsB[i], true, hitsG[i]);
                    }

                    nonEmpty += ng > 0 ? 1 : 0;
                    break;
                }

                case 4:
                {
                    float r = Range(rng, 0.1f, 2f);
                    float max = Range(rng, 1f, 30f);
                    bool hg = pg.SphereCast(p, r, dir, out var a, max, mask, triggers);
                    bool hb = pb.SphereCast(p, r, dir, out var b, max, mask, triggers);
                    AssertSameHit(hb, b, hg, a);
                    nonEmpty += hg ? 1 : 0;
                    break;
                }

                default:
                {
                    var half = new Vector3(Range(rng, 0.1f, 1.5f), Range(rng, 0.1f, 1.5f), Range(rng, 0.1f, 1.5f));
                    var rot = Quaternion.CreateFromYawPitchRoll(Range(rng, 0f, 6.28f), Range(rng, -0.5f, 0.5f), 0f);
                    float max = Range(rng, 1f, 20f);
                    bool hg = pg.BoxCast(p, half, rot, dir, out var a, max, mask, triggers);
                    bool hb = pb.BoxCast(p, half, rot, dir, out var b, max, mask, triggers);
                    AssertSameHit(hb, b, hg, a);
                    nonEmpty += hg ? 1 : 0;
                    break;
                }
            }
        }

        // Nearly a third of the queries must find something, since agreement on empty results says
        // little.
        Assert.True(nonEmpty > 3000, $"only {nonEmpty} queries found anything");
    }

    /// <summary>
    /// Compares hits from two worlds. Distance, point and normal are checked without tolerance,
    /// because both modes should run the same shape test and differ only in which candidates reach
    /// it. After a miss the hit's fields are not read.
    /// </summary>
    private static void AssertSameHit(bool expectedHit, RaycastHit expected, bool actualHit, RaycastHit actual)
    {
        Assert.Equal(expectedHit, actualHit);
        if (expectedHit)
        {
            Assert.Equal(expected.Collider.ColliderId, actual.Collider.ColliderId);
            Assert.Equal(expected.Distance, actual.Distance);
            Assert.Equal(expected.Point, actual.Point);
            Assert.Equal(expected.Normal, actual.Normal);
        }
    }

    /// <summary>
    /// Queries run after every step, so entries that moved to other cells must be found there at
    /// once, in the second half also with one collider far away from the rest.
    /// </summary>
    [Fact]
    public void SphereQueriesBetweenStepsFollowMoversIntoNewCellsAndAFarOutlier()
    {
        var grid = new Arena(31, BroadPhaseMode.Grid);
        var brute = new Arena(31, BroadPhaseMode.BruteForce);
        var pg = PhysicsWorld.Of(grid.World);
        var pb = PhysicsWorld.Of(brute.World);
        var bufG = new Collider[64];
        var bufB = new Collider[64];
        var rng = new Random(8);
        int nonEmpty = 0;
        for (int step = 0; step < 400; step++)
        {
            if (step == 200)
            {
                // One static far out: the occupied block grows past what the by-position table holds.
                foreach (var w in new[] { grid.World, brute.World })
                {
                    // The same object is moved in both worlds, before their next tick, so the
                    // comparison stays fair.
                    w.Find("static3")!.Transform.Position = new Vector3(420f, 0f, 430f);
                }
            }

            grid.World.Tick(Dt);
            brute.World.Tick(Dt);
            for (int q = 0; q < 10; q++)
            {
                // From step 200 on, the first query of each step is aimed about 1.4 m from the
                // outlier's position; random points within 45 m would not come near it.
                var p = q == 0 && step >= 200 ? new Vector3(421f, 0f, 429f) : new Vector3(Range(rng, -45f, 45f), Range(rng, -2f, 4f), Range(rng, -45f, 45f));
                float r = Range(rng, 0.5f, 8f);
                int ng = pg.OverlapSphere(p, r, -1, bufG);
                int nb = pb.OverlapSphere(p, r, -1, bufB);
                Assert.Equal(Ids(bufB, nb), Ids(bufG, ng));
                nonEmpty += ng > 0 ? 1 : 0;
            }
        }

        Assert.True(nonEmpty > 1000, $"only {nonEmpty} queries found anything");
    }

    /// <summary>
    /// Keeps the order the query returned, so a comparison of ids also checks the order.
    /// </summary>
    private static int[] Ids(Collider[] buf, int n) => buf.Take(n).Select(c => c.ColliderId).ToArray();

    private static float Range(Random r, float lo, float hi) => lo + ((float)r.NextDouble() * (hi - lo));

    /// <summary>
    /// 500 colliders: statics of every shape (some triggers, one huge floor), kinematic actors, fast
    /// projectiles that respawn by teleport, falling dynamic bodies, character movers; with random
    /// enabling, deactivation, destruction and respawn.
    /// </summary>
    private sealed class Arena
    {
        /// <summary>
        /// One generator serves both construction and the components' steps. The draws are
        /// therefore part of the scene: adding, removing or reordering one changes everything after
        /// it.
        /// </summary>
        private readonly Random _rng;

        public Arena(int seed, BroadPhaseMode mode)
        {
            _rng = new Random(seed);
            World = NewWorld(mode);
            var phys = PhysicsWorld.Of(World);
            // Packs a contact into one long: kind from bit 48, the first id from bit 24, the
            // second id below. Kind 1 between colliders 2 and 3 gives 0x1000002000003. Ids must
            // stay under 2^24 to keep the fields apart. The handler is attached before any
            // collider exists, so no contact is missed.
            phys.ContactRaised += (k, a, b) => Log.Add(((long)k << 48) | ((long)a.ColliderId << 24) | (uint)b.ColliderId);
            // Layers 8 to 10 are handed out below, and 8 against 9 is switched off, so both modes
            // also have to filter pairs by layer.
            phys.Matrix.Set(8, 9, false);

            Box(World, "floor", new Vector3(0f, -2.5f, 0f), new Vector3(200f, 1f, 200f));
            for (int i = 0; i < 250; i++)
            {
                var go = World.CreateObject("static" + i);
                go.Layer = 8 + _rng.Next(3);
                go.Transform.Position = RandomPoint();
                // One static in three is tilted as well as turned, which makes its bounds larger
                // than its shape.
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(F(0f, 6.28f), _rng.Next(3) == 0 ? F(-1f, 1f) : 0f, 0f);
                AddShape(go, trigger: _rng.Next(5) == 0);
            }

            for (int i = 0; i < 150; i++)
            {
                SpawnActor(i);
            }

            for (int i = 0; i < 50; i++)
            {
                var go = World.CreateObject("bullet" + i);
                go.Layer = 8 + _rng.Next(3);
                go.Transform.Position = RandomPoint();
                go.AddComponent<Rigidbody>().IsKinematic = true;
                var s = go.AddComponent<SphereCollider>();
                s.Radius = 0.1f;
                s.IsTrigger = true;
                // Fast and horizontal, at 60 to 150 units a second, so bullets change cells often.
                go.AddComponent<Bullet>().Init(this, Vector3.Normalize(new Vector3(F(-1f, 1f), 0f, F(-1f, 1f)) + new Vector3(1e-3f)) * F(60f, 150f));
            }

            for (int i = 0; i < 30; i++)
            {
                var go = World.CreateObject("crate" + i);
                // Crates start 5 higher than the other objects and are not kinematic, so they fall
                // among them.
                go.Transform.Position = RandomPoint() + new Vector3(0f, 5f, 0f);
                var rb = go.AddComponent<Rigidbody>();
                rb.Velocity = new Vector3(F(-3f, 3f), 0f, F(-3f, 3f));
                AddShape(go, trigger: false);
            }

            // The walkers complete the 500: 1 floor + 250 statics + 150 actors + 50 bullets + 30
            // crates + 19 walkers.
            for (int i = 0; i < 19; i++)
            {
                var go = World.CreateObject("walker" + i);
                go.Transform.Position = RandomPoint();
                var m = go.AddComponent<CharacterMover>();
                m.Radius = 0.4f;
                go.AddComponent<Walker>().Init(this);
            }
        }

        public World World { get; }

        public List<long> Log { get; } = new();

        public float F(float lo, float hi) => Range(_rng, lo, hi);

        public int Next(int n) => _rng.Next(n);

        /// <summary>
        /// Draws X, Y and Z in that order, inside the 45 limit at which actors turn back.
        /// </summary>
        public Vector3 RandomPoint() => new(F(-40f, 40f), F(-1f, 3f), F(-40f, 40f));

        /// <summary>
        /// Used for the first 150 actors and again by an actor that destroys itself, so a
        /// replacement gets a new layer, shape, place and velocity.
        /// </summary>
        public void SpawnActor(int i)
        {
            var go = World.CreateObject("actor" + i);
            go.Layer = 8 + _rng.Next(3);
            go.Transform.Position = RandomPoint();
            go.AddComponent<Rigidbody>().IsKinematic = true;
            AddShape(go, trigger: _rng.Next(10) < 3);
            go.AddComponent<Actor>().Init(this, new Vector3(F(-10f, 10f), F(-1f, 1f), F(-10f, 10f)));
        }

        /// <summary>
        /// The caller has already drawn the trigger flag when this runs; the shape is drawn next
        /// and then its sizes. Each shape takes a different number of draws.
        /// </summary>
        private void AddShape(GameObject go, bool trigger)
        {
            Collider c;
            switch (_rng.Next(3))
            {
                case 0:
                    var s = go.AddComponent<SphereCollider>();
                    s.Radius = F(0.2f, 2f);
                    c = s;
                    break;
                case 1:
                    var b = go.AddComponent<BoxCollider>();
                    b.Size = new Vector3(F(0.2f, 6f), F(0.2f, 3f), F(0.2f, 6f));
                    c = b;
                    break;
                default:
                    var k = go.AddComponent<CapsuleCollider>();
                    k.Radius = F(0.2f, 1f);
                    k.Height = F(0.5f, 4f);
                    k.Direction = (CapsuleAxis)_rng.Next(3);
                    c = k;
                    break;
            }

            c.IsTrigger = trigger;
        }
    }

    private sealed class Actor : Component
    {
        private Arena _arena = null!;
        private Vector3 _v;

        public void Init(Arena arena, Vector3 v)
        {
            _arena = arena;
            _v = v;
        }

        protected internal override void OnFixedStep()
        {
            // A limit flips the velocity but the step over it is still taken, so the actor is
            // outside for one step and heads back in the next. Spawn points lie inside the limits.
            var p = Transform.Position + (_v * World.Time.DeltaTime);
            if (MathF.Abs(p.X) > 45f)
            {
                _v.X = -_v.X;
            }

            if (MathF.Abs(p.Z) > 45f)
            {
                _v.Z = -_v.Z;
            }

            if (p.Y is < -1.5f or > 4f)
            {
                _v.Y = -_v.Y;
            }

            Transform.Position = p;
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
            // One roll decides the rare events: 0 to 7 toggles the collider (1 step in 500), 8 and
            // 9 replace the actor, and 10 and 11 change its size (1 in 2000 each). All other rolls
            // do nothing.
            int roll = _arena.Next(4000);
            var col = GetComponent<Collider>()!;
            if (roll < 8)
            {
                col.Enabled = !col.Enabled;
            }
            else if (roll < 10)
            {
                // Destroying and spawning inside the step makes colliders leave and enter while
                // other components are still being stepped; the number of actors stays the same.
                World.Destroy(GameObject);
                _arena.SpawnActor(9000 + _arena.Next(1000));
            }
            else if (roll < 12)
            {
                col.ChangeSize(_arena.F(0.5f, 1.5f));
            }
        }
    }

    private sealed class Bullet : Component
    {
        private Arena _arena = null!;
        private Vector3 _v;

        public void Init(Arena arena, Vector3 v)
        {
            _arena = arena;
            _v = v;
        }

        protected internal override void OnFixedStep()
        {
            var p = Transform.Position + (_v * World.Time.DeltaTime);
            if (MathF.Abs(p.X) > 50f || MathF.Abs(p.Z) > 50f)
            {
                // One bullet in three that leaves the field is parked far away at 9999. It is
                // still past the limit in the next step and rolls again, so it comes back sooner
                // or later by a long jump.
                p = _arena.Next(3) == 0 ? new Vector3(9999f, 9999f, 9999f) : _arena.RandomPoint();
            }

            Transform.Position = p;
        }
    }

    private sealed class Walker : Component
    {
        private Arena _arena = null!;
        private Vector3 _dir;

        public void Init(Arena arena) => _arena = arena;

        protected internal override void OnFixedStep()
        {
            if (_arena.Next(50) == 0)
            {
                // Until the first roll succeeds the direction is zero, and the walker only moves
                // down.
                _dir = new Vector3(_arena.F(-6f, 6f), 0f, _arena.F(-6f, 6f));
            }

            var m = GetComponent<CharacterMover>()!;
            // The constant downward part presses the walker onto whatever is below, which keeps
            // contacts with the ground coming.
            m.Move((_dir + new Vector3(0f, -5f, 0f)) * World.Time.DeltaTime);
            if (_arena.Next(3000) == 0)
            {
                // Off and on within one step: the collider is removed and added again before the
                // physics can see a step without it.
                GameObject.SetActive(false);
                GameObject.SetActive(true);
            }
        }
    }
}

/// <summary>Sphere overlaps skip the grid cells outside the circle: what sits just inside them must still be found.</summary>
public class PhysicsSphereGatherTests
{
    /// <summary>
    /// The cells are 4 m wide. A centre at (4, 4) lies on a cell corner, (3.999, -4.001) lies just
    /// beside one, and (2, 2) with radius 0.25 stays within a single cell.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 8f)]
    [InlineData(4f, 4f, 8f)]
    [InlineData(3.999f, -4.001f, 5.5f)]
    [InlineData(2f, 2f, 0.25f)]
    public void CollidersJustInsideAndOutsideTheCircleAreJudgedAsBruteForceDoes(float cx, float cz, float r)
    {
        var centre = new Vector3(cx, 0.5f, cz);
        var ids = new List<int[]>();
        // The grid runs first, so ids[0] is its result and ids[1] is the brute-force reference.
        foreach (var mode in new[] { BroadPhaseMode.Grid, BroadPhaseMode.BruteForce })
        {
            var w = PhysicsKit.NewWorld(mode);
            int n = 0;
            for (int k = 0; k < 32; k++)
            {
                // Small spheres on rays at many angles, just inside and just outside the radius:
                // many sit in the corner cells of the covering block.
                float a = k * MathF.Tau / 32f;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                foreach (float gap in new[] { -0.02f, 0.02f })
                {
                    // The centre sits at r + gap + 0.1 and the sphere's radius is 0.1, so its
                    // nearest point is at r + gap. For r = 8 that is 7.98, which the query must
                    // find, or 8.02, which it must not.
                    PhysicsKit.Add<SphereCollider>(w, "s" + n++, centre + (dir * (r + gap + 0.1f)), c => c.Radius = 0.1f);
                }
            }

            PhysicsKit.Box(w, "huge", new Vector3(500f, 0.5f, 500f), new Vector3(600f, 1f, 600f));
            w.Tick(PhysicsKit.Dt);
            // Room for all 65 colliders, so the buffer does not cut the result short.
            var buffer = new Collider[128];
            int count = PhysicsWorld.Of(w).OverlapSphere(centre, r, -1, buffer);
            ids.Add(buffer.Take(count).Select(c => c.ColliderId).ToArray());
        }

        Assert.Equal(ids[1], ids[0]);
        // There is one inner sphere for each of the 32 angles. The upper bound makes the test fail
        // if both modes wrongly took in the outer ones as well.
        Assert.InRange(ids[0].Length, 32, 34);
    }
}

/// <summary>The static grid keeps each entry's bounds: a static collider that moves or grows within its cells must be found where it is now.</summary>
public class PhysicsStaticEntryTests
{
    /// <summary>
    /// Each change leaves the wall in its cell, so a grid that refreshes an entry only on a change
    /// of cell would keep the old bounds and miss or wrongly report it.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("grow")]
    [InlineData("shrink")]
    public void AStaticColliderChangedWithinItsCellsIsFoundWhereItIsNow(string change)
    {
        var found = new List<(int Sphere, int Box, bool Touch)>();
        foreach (var mode in new[] { BroadPhaseMode.Grid, BroadPhaseMode.BruteForce })
        {
            var w = PhysicsKit.NewWorld(mode);
            // All inside the 4 m cell from (0, 0) to (4, 4), before and after the change.
            var wall = PhysicsKit.Box(w, "wall", new Vector3(2f, 0.5f, 2f), new Vector3(0.5f, 1f, 0.5f));
            // The mover reaches from 2.7 to 3.3 in X, while the wall ends at 2.25 before the
            // change, so there is no touch at first.
            var mover = PhysicsKit.Add<SphereCollider>(w, "mover", new Vector3(3f, 0.5f, 2f), c => c.Radius = 0.3f, kinematic: true);
            int touches = 0;
            PhysicsWorld.Of(w).ContactRaised += (kind, a, b) => touches += kind == ContactEventKind.CollisionEnter ? 1 : 0;
            // This tick enters the wall into the grid with its first bounds; the change after it
            // is what has to be noticed.
            w.Tick(PhysicsKit.Dt);
            switch (change)
            {
                case "move":
                    wall.Transform.Position = new Vector3(2.5f, 0.5f, 2f);
                    break;
                case "grow":
                    // Now 1.6 wide around X = 2, the wall spans 1.2 to 2.8 and overlaps the
                    // mover's edge at 2.7.
                    wall.Size = new Vector3(1.6f, 1f, 0.5f);
                    break;
                default:
                    wall.Size = new Vector3(0.1f, 1f, 0.1f);
                    break;
            }

            w.Tick(PhysicsKit.Dt);
            var buffer = new Collider[8];
            var physics = PhysicsWorld.Of(w);
            // Probes X from 2.55 to 2.65: the moved wall (2.25 to 2.75) and the grown one are
            // there, the shrunk one is not, and the mover starts beyond it.
            int spheres = physics.OverlapSphere(new Vector3(2.6f, 0.5f, 2f), 0.05f, -1, buffer);
            // Probes X from 1.25 to 1.35, which only the grown wall reaches.
            int boxes = physics.OverlapBox(new Vector3(1.3f, 0.5f, 2f), new Vector3(0.05f), Quaternion.Identity, -1, buffer);
            found.Add((spheres, boxes, touches > 0));
        }

        // Equality alone would also hold if both modes were wrong in the same way, so the lines
        // after it state the expected counts for each change.
        Assert.Equal(found[1], found[0]);
        Assert.Equal(change == "move" || change == "grow", found[0].Touch);
        Assert.Equal(change == "shrink" ? 0 : 1, found[0].Sphere);
        Assert.Equal(change == "grow" ? 1 : 0, found[0].Box);
    }
}
