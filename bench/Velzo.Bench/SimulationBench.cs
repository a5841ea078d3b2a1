/*
 * Times the physics step, physics queries, navigation and the presentation step on worlds built
 * from fixed random seeds, and checks their results and allocations. Run plays the four sections
 * in turn and adds up their failures; RunQueries, RunStep5 and PhysicsScaling each enter one part
 * alone. A section builds its world, warms it up, takes one millisecond sample per step, query or
 * path, and passes the samples and the allocated bytes to Summarise. Verdicts go through Check,
 * which returns 0 or 1 so that they can be summed. Short mode uses smaller counts and prints the
 * verdicts, full mode the timings.
 */
using System.Diagnostics;
using Velzo.Engine.Animation;
using Velzo.Engine.Navigation;
using Velzo.Engine.Particles;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Tween;

namespace Velzo.Bench;

/// <summary>
/// Simulation benchmarks: the physics step and queries beside their brute-force reference, paths and
/// bakes on a navigation grid, and the presentation step (tweens, animators, particles, lines).
/// Short mode checks only that steady frames allocate nothing and that the grid agrees with brute force.
/// </summary>
public static class SimulationBench
{
    /// <summary>
    /// Returns the number of failed checks, 0 when all pass. A failed check does not stop the later
    /// sections.
    /// </summary>
    public static int Run(bool shortMode)
    {
        int failures = 0;
        failures += PhysicsStep(shortMode);
        failures += Queries(shortMode);
        failures += Navigation(shortMode);
        failures += Presentation(shortMode);
        return failures;
    }

    public static int RunQueries() => Queries(shortMode: false);

    public static int RunStep5() => Presentation(shortMode: false);

    // ---------------------------------------------------------------- 2. physics step

    private static int PhysicsStep(bool shortMode)
    {
        int steps = shortMode ? 60 : 1000;
        int bruteSteps = shortMode ? 60 : 200;
        // Both scenes use the same seed and scale, so they start alike and make the same moves; a
        // difference in their logs then comes from the broad phase.
        var grid = new PhysicsScene(BroadPhaseMode.Grid);
        var brute = new PhysicsScene(BroadPhaseMode.BruteForce);
        int failures = 0;

        // Contact logs over the same steps in both modes.
        for (int i = 0; i < bruteSteps; i++)
        {
            // The two scenes must advance by the same number of frames before their logs are
            // compared. The Measure calls below move each one on by a different amount, so the
            // comparison has to come first.
            grid.Frame();
            brute.Frame();
        }

        // LogHash depends on the order of events, so equality means the same contacts in the same
        // order, not just the same set.
        bool same = grid.LogHash == brute.LogHash && grid.Events == brute.Events;
        failures += Check(shortMode, "physics step: grid and brute-force contact logs", same, $"{grid.Events} events over {bruteSteps} steps, identical: {same}");

        var g = grid.Measure("physics step, grid", 300, steps);
        failures += Check(shortMode, "physics step: grid allocates nothing", g.AllocatedBytes == 0, g.ToString());
        if (!shortMode)
        {
            Console.WriteLine(g);
            // Ten warm-up steps are added to the bruteSteps frames this scene has already run.
            var b = brute.Measure("physics step, brute force", 10, bruteSteps);
            Console.WriteLine(b);
            Console.WriteLine($"physics step: grid {b.MeanMs / g.MeanMs:F1}x faster than brute force (mean), {grid.Events} contact events so far");
        }

        return failures;
    }

    /// <summary>
    /// The step at constant density: the scene's mix and density from 600 to 9,600 colliders. Median time
    /// per step, per collider and per contact pair; each doubling should cost about twice the time.
    /// </summary>
    public static int PhysicsScaling()
    {
        // Zero marks that there is no earlier size yet, which leaves the growth text of the first
        // line empty.
        double prevPerCollider = 0, prevPerPair = 0;
        Console.WriteLine("physics step at constant density (grid):");

        // A throwaway scene first, so the smallest size is not timed on first-use code.
        new PhysicsScene(BroadPhaseMode.Grid, 1f).Measure("warm-up", 300, 300);
        // Scale 0.25 gives 375 + 25 + 75 + 125 = 600 colliders and scale 4 gives 6,000 + 400 +
        // 1,200 + 2,000 = 9,600.
        foreach (float scale in new[] { 0.25f, 0.5f, 1f, 2f, 4f })
        {
            var scene = new PhysicsScene(BroadPhaseMode.Grid, scale);
            // Summed over both timed passes by the callback, so it must be divided by the steps of
            // both.
            long pairs = 0;
            int steps = 600;
            for (int i = 0; i < 60; i++)
            {
                scene.Frame();
            }

            // Two timed passes; the lower median is kept (the machine is shared, and a pass can be disturbed).
            var r = scene.Measure($"{scene.Colliders} colliders", 600, steps, () => pairs += scene.Pairs);
            // No warm-up here, because the same scene simply runs on from the first pass.
            var again = scene.Measure($"{scene.Colliders} colliders", 0, steps, () => pairs += scene.Pairs);
            r = again.MedianMs < r.MedianMs ? again : r;
            // From here on steps means the 1,200 steps of both passes, the divisor that turns
            // pairs into a mean per step. Doubling it before the second pass would lengthen that
            // pass.
            steps *= 2;
            // Milliseconds times 1e6 are nanoseconds: a median of 0.6 ms over 600 colliders is
            // 1,000 ns each.
            double perCollider = r.MedianMs * 1e6 / scene.Colliders;
            double perPair = r.MedianMs * 1e6 / (pairs / (double)steps);
            // These are ratios of unit costs, so x1.00 means the whole step took twice as long for
            // twice the colliders, and x2.00 means it took four times as long.
            string growth = prevPerCollider == 0 ? string.Empty : $"  per doubling: x{perCollider / prevPerCollider:F2} per collider, x{perPair / prevPerPair:F2} per pair";
            Console.WriteLine($"  {scene.Colliders,5} colliders: mean {r.MeanMs:F3} ms, median {r.MedianMs:F3} ms, p99 {r.P99Ms:F3} ms, {pairs / (double)steps:F0} pairs, {perCollider:F0} ns/collider, {perPair:F0} ns/pair, {r.AllocatedBytes} B{growth}");
            prevPerCollider = perCollider;
            prevPerPair = perPair;
        }

        return 0;
    }

    /// <summary>300 kinematic actors, 500 continuous projectiles, 100 triggers and 1,500 static colliders.</summary>
    private sealed class PhysicsScene
    {
        /// <summary>
        /// Half the side of the square area around the origin; x and z of everything placed or
        /// moved stay within plus or minus this value.
        /// </summary>
        private readonly float Half;
        private readonly World _world;
        private readonly PhysicsWorld _physics;
        /// <summary>
        /// Construction and Move draw from this one generator, so the order of draws is part of the
        /// scene. One extra draw anywhere changes all that follows, and scenes are comparable only
        /// if they draw alike.
        /// </summary>
        private readonly Random _rng = new(2024);
        private readonly Transform[] _actors;
        private readonly Vector3[] _actorVelocity;
        private readonly Transform[] _shots;
        private readonly Vector3[] _shotVelocity;

        /// <param name="scale">Multiplies every count and the area alike (constant density); 1 is the base scene.</param>
        public PhysicsScene(BroadPhaseMode mode, float scale = 1f)
        {
            // The side grows with the square root, so the area grows with the counts: scale 4
            // gives Half = 200, a 400 by 400 square with four times the area of the base 200 by
            // 200.
            Half = 100f * MathF.Sqrt(scale);
            int statics = (int)(1500 * scale), zones = (int)(100 * scale), actors = (int)(300 * scale), shots = (int)(500 * scale);
            Colliders = statics + zones + actors + shots;
            Layers.Reset();
            _world = new World();
            _physics = PhysicsWorld.Of(_world);
            _physics.Mode = mode;
            // Subscribed before any object exists, so Events and LogHash cover everything the
            // scene raises from construction on.
            _physics.ContactRaised += (kind, a, b) =>
            {
                Events++;
                // The kind goes into the top byte, the first id from bit 24 up and the second from
                // bit 0, which stay apart while the second id is below 2^24. Multiplying after
                // each xor makes the result depend on the order of events.
                LogHash = (LogHash ^ (((ulong)kind << 56) | ((ulong)(uint)a.ColliderId << 24) | (uint)b.ColliderId)) * 1099511628211UL;
            };

            for (int i = 0; i < statics; i++)
            {
                var go = _world.CreateObject("static" + i);
                go.Transform.Position = RandomPoint(0.5f);
                // One static in three is a sphere and two are boxes turned about the vertical
                // axis, so the mix includes boxes that are not aligned with the axes.
                if (i % 3 == 0)
                {
                    go.AddComponent<SphereCollider>().Radius = 0.5f + (_rng.NextSingle() * 1.5f);
                }
                else
                {
                    go.AddComponent<BoxCollider>().Size = new Vector3(1f + (_rng.NextSingle() * 3f), 1f + _rng.NextSingle(), 1f + (_rng.NextSingle() * 3f));
                    go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _rng.NextSingle() * 3f);
                }
            }

            for (int i = 0; i < zones; i++)
            {
                var go = _world.CreateObject("zone" + i);
                go.Transform.Position = RandomPoint(1f);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(4f + (_rng.NextSingle() * 4f), 2f, 4f + (_rng.NextSingle() * 4f));
                box.IsTrigger = true;
            }

            _actors = new Transform[actors];
            _actorVelocity = new Vector3[actors];
            for (int i = 0; i < _actors.Length; i++)
            {
                var go = _world.CreateObject("actor" + i);
                go.Transform.Position = RandomPoint(1f);
                go.AddComponent<Rigidbody>().IsKinematic = true;
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = 0.4f;
                cap.Height = 1.8f;
                _actors[i] = go.Transform;
                // A random heading in the ground plane with a speed from 1 to 5 units per second.
                float a = _rng.NextSingle() * MathF.Tau;
                _actorVelocity[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (1f + (_rng.NextSingle() * 4f));
            }

            _shots = new Transform[shots];
            _shotVelocity = new Vector3[shots];
            for (int i = 0; i < _shots.Length; i++)
            {
                var go = _world.CreateObject("shot" + i);
                go.AddComponent<Rigidbody>().IsKinematic = true;
                var s = go.AddComponent<SphereCollider>();
                s.Radius = 0.1f;
                s.IsTrigger = true;
                _shots[i] = go.Transform;
                // Launch writes through _shots[i], so the transform has to be stored first.
                Launch(i);
            }

            _world.Tick(0.02f);
        }

        public int Colliders { get; }

        /// <summary>
        /// The contact count as it stands now; read it right after a step, as the afterStep
        /// callback does, to get that step's figure.
        /// </summary>
        public int Pairs => _physics.ContactCount;

        public ulong LogHash { get; private set; } = 14695981039346656037UL;

        public long Events { get; private set; }

        /// <summary>Moves everything for one step (untimed), then runs the step.</summary>
        public void Frame()
        {
            // Move assumes the same 0.02 s as the step that follows; change both together, here
            // and in Measure.
            Move();
            _physics.Step(0.02f);
        }

        /// <summary>
        /// Runs untimed warm-up frames, then takes one sample per step around _physics.Step alone.
        /// Move comes before the clock and the byte counter are read and afterStep runs after both,
        /// so neither the scene's own motion nor the callback enters the time or the bytes. The
        /// scene keeps its state, so consecutive calls continue the same simulation.
        /// </summary>
        public MacroResult Measure(string name, int warmup, int steps, Action? afterStep = null)
        {
            for (int i = 0; i < warmup; i++)
            {
                Frame();
            }

            Alloc.Settle();
            var samples = new double[steps];
            // Unlike the bytes, the collection count spans the whole loop, including Move and the
            // callback.
            int gen0 = GC.CollectionCount(0);
            long allocated = 0;
            for (int i = 0; i < steps; i++)
            {
                Move();
                long before = Alloc.Now();
                long t0 = Stopwatch.GetTimestamp();
                _physics.Step(0.02f);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated += Alloc.Now() - before;
                afterStep?.Invoke();
            }

            return Summarise(name, samples, allocated, GC.CollectionCount(0) - gen0);
        }

        private void Move()
        {
            for (int i = 0; i < _actors.Length; i++)
            {
                var p = _actors[i].Position + (_actorVelocity[i] * 0.02f);
                // An actor that would leave turns round and stays put for this step. With Half =
                // 100, x = 99.95 and 5 units per second the next x would be 100.05, so it is
                // refused; the step after gives 99.85.
                if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half)
                {
                    _actorVelocity[i] = -_actorVelocity[i];
                    continue;
                }

                _actors[i].Position = p;
            }

            for (int i = 0; i < _shots.Length; i++)
            {
                var p = _shots[i].Position + (_shotVelocity[i] * 0.02f);
                // A shot that would leave starts again at a new random place, which keeps the
                // number of live projectiles constant however long the scene runs.
                if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half)
                {
                    Launch(i);
                    continue;
                }

                _shots[i].Position = p;
            }
        }

        /// <summary>
        /// Gives shot i a new position, heading and speed, using four random draws. At 60 to 150
        /// units per second a shot covers 1.2 to 3 units per step, far more than its own 0.2
        /// diameter.
        /// </summary>
        private void Launch(int i)
        {
            var from = RandomPoint(1f);
            float a = _rng.NextSingle() * MathF.Tau;
            _shots[i].Position = from;
            _shotVelocity[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (60f + (_rng.NextSingle() * 90f));
        }

        /// <summary>
        /// Uniform over the square at height y. The x draw comes before the z draw.
        /// </summary>
        private Vector3 RandomPoint(float y) => new(((_rng.NextSingle() * 2f) - 1f) * Half, y, ((_rng.NextSingle() * 2f) - 1f) * Half);
    }

    // ---------------------------------------------------------------- 3. queries

    private static int Queries(bool shortMode)
    {
        Layers.Reset();
        var world = new World();
        var physics = PhysicsWorld.Of(world);
        var rng = new Random(7);
        // Spheres, boxes and capsules take turns, and only the capsules carry a kinematic body, so
        // the queries meet colliders with and without one.
        for (int i = 0; i < 2000; i++)
        {
            var go = world.CreateObject("c" + i);
            go.Transform.Position = new Vector3((rng.NextSingle() * 200f) - 100f, rng.NextSingle() * 2f, (rng.NextSingle() * 200f) - 100f);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<SphereCollider>().Radius = 0.3f + rng.NextSingle();
                    break;
                case 1:
                    go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + (rng.NextSingle() * 2f), 0.5f + rng.NextSingle(), 0.5f + (rng.NextSingle() * 2f));
                    break;
                default:
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.3f;
                    cap.Height = 1.5f;
                    go.AddComponent<Rigidbody>().IsKinematic = true;
                    break;
            }
        }

        world.Tick(0.02f);
        int n = shortMode ? 500 : 10_000;
        // Origins and directions are drawn ahead, so both modes get identical inputs and no random
        // draw falls inside a timed query.
        var centres = new Vector3[n];
        var dirs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            centres[i] = new Vector3((rng.NextSingle() * 200f) - 100f, 1f, (rng.NextSingle() * 200f) - 100f);
            float a = rng.NextSingle() * MathF.Tau;
            // The vertical part is at most 0.05 before normalising, which keeps rays and boxes
            // nearly level.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), (rng.NextSingle() - 0.5f) * 0.1f, MathF.Sin(a)));
        }

        // One buffer serves all overlap queries. Each call leaves older entries behind its count,
        // so only the first c may be read.
        var buffer = new Collider[200];
        var halfBox = new Vector3(0.5f, 0.5f, 0.5f);
        int failures = 0;
        // Each query condenses its answer into one number, so the two modes can be compared
        // element by element. The casts give the id of the collider hit, or -1 for a miss.
        var kinds = new (string Name, Func<int, long> Query)[]
        {
            ("OverlapSphere r=8, 200-entry buffer", i =>
            {
                int c = physics.OverlapSphere(centres[i], 8f, -1, buffer);
                long h = c;
                for (int k = 0; k < c; k++)
                {
                    // The count is the seed and the order matters: hits 5 and 9 give ((2 * 31 + 5)
                    // * 31) + 9 = 2086. The grid therefore has to report the same hits in the same
                    // order as brute force.
                    h = (h * 31) + buffer[k].ColliderId;
                }

                return h;
            }),
            ("Raycast over 50 m", i => physics.Raycast(centres[i], dirs[i], out var hit, 50f) ? hit.Collider!.ColliderId : -1),
            ("BoxCast over 20 m", i => physics.BoxCast(centres[i], halfBox, Quaternion.Identity, dirs[i], out var hit, 20f) ? hit.Collider!.ColliderId : -1),
        };

        foreach (var (name, query) in kinds)
        {
            physics.Mode = BroadPhaseMode.Grid;
            var gridResults = new long[n];
            // The warm-up passes write the same slots, and the timed pass overwrites them last.
            // The sample includes the extra delegate call and the array store, alike in both
            // modes.
            var g = TimeQueries("query " + name + ", grid", n, i => gridResults[i] = query(i));

            physics.Mode = BroadPhaseMode.BruteForce;
            // In full mode brute force answers only the first 2,000 of the 10,000 queries, so just
            // that prefix of the grid's results is compared.
            int bn = shortMode ? n : 2000;
            var bruteResults = new long[bn];
            var b = TimeQueries("query " + name + ", brute force", bn, i => bruteResults[i] = query(i));
            // Put back before the checks, so the world leaves each round in grid mode.
            physics.Mode = BroadPhaseMode.Grid;
            bool same = gridResults.AsSpan(0, bn).SequenceEqual(bruteResults);
            failures += Check(shortMode, $"query {name}: grid equals brute force", same, $"{bn} queries identical: {same}");
            failures += Check(shortMode, $"query {name}: grid allocates nothing", g.AllocatedBytes == 0, $"{g.AllocatedBytes} B over {n}");
            if (!shortMode)
            {
                Console.WriteLine(PerQuery(g));
                Console.WriteLine(PerQuery(b));
                Console.WriteLine($"query {name}: grid {b.MedianMs / g.MedianMs:F1}x faster than brute force (median)");
            }
        }

        return failures;
    }

    /// <summary>
    /// Shows microseconds, since a single query is too short to read well in milliseconds.
    /// </summary>
    private static string PerQuery(MacroResult r) =>
        $"{r.Name,-58} median {r.MedianMs * 1000:F2} us  p99 {r.P99Ms * 1000:F2} us  mean {r.MeanMs * 1000:F2} us  alloc {r.AllocatedBytes} B";

    private static MacroResult TimeQueries(string name, int n, Action<int> query)
    {
        // Full passes for a second first, with a pause for the background compiler, so the timed
        // pass runs fully optimised code.
        var warm = Stopwatch.StartNew();
        // Both conditions must be met to stop: a slow query whose first pass takes three seconds
        // still gets a second pass, and a fast one repeats until a full second has gone by.
        for (int pass = 0; pass < 2 || warm.Elapsed.TotalSeconds < 1.0; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                query(i);
            }
        }

        Thread.Sleep(200);

        var samples = new double[n];
        // Read after the samples array exists, so its memory is not charged to the queries.
        long before = Alloc.Now();
        for (int i = 0; i < n; i++)
        {
            // Raw ticks: a TimeSpan would round each sample to 0.1 us.
            long t0 = Stopwatch.GetTimestamp();
            query(i);
            samples[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }

        // Collections are not counted for queries, hence the fixed 0.
        return Summarise(name, samples, Alloc.Now() - before, 0);
    }

    // ---------------------------------------------------------------- 4. paths and bakes

    private static int Navigation(bool shortMode)
    {
        var world = new World();
        var rng = new Random(99);
        // The floor: centred at -0.5 and 1 high, so its top lies at y = 0. With the 199 boxes
        // below it makes the 200 sources of the bake line.
        Tag(world, new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), 0f);
        for (int i = 0; i < 199; i++)
        {
            var size = new Vector3(1f + (rng.NextSingle() * 3.2f), 1f + (rng.NextSingle() * 2f), 1f + (rng.NextSingle() * 3.2f));
            // Raising the centre by half the height stands each box on the floor, and centres stay
            // within 39 of the middle on a floor that reaches 40.
            Tag(world, new Vector3((rng.NextSingle() * 78f) - 39f, size.Y * 0.5f, (rng.NextSingle() * 78f) - 39f), size, rng.NextSingle() * 3f);
        }

        var surfaceObject = world.CreateObject("bake box");
        var surface = surfaceObject.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(80, 20, 80);
        surface.BuildNavMesh();
        var nav = NavigationSystem.Of(world);
        // Read once, after the first bake. The cell figures and all paths below go through this
        // reference.
        var data = surface.Data;
        int walkable = data.WalkableCellCount;
        // The share of all cells that are not walkable: 7,500 walkable cells in a 100 by 100 grid
        // would give 0.25.
        double blocked = 1.0 - (walkable / (double)(data.CellsX * data.CellsZ));

        // Full synchronous bakes.
        int bakes = shortMode ? 1 : 10;
        var bakeTimes = new double[bakes];
        for (int i = 0; i < bakes; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            bakeTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // The same bake, sliced on the loop.
        surface.UpdateNavMesh();
        world.Tick(1f / 60f);
        // Reset after the first tick of the update, so that tick counts neither towards the
        // longest slice nor, through the reading on the next line, towards the number of slices.
        nav.LongestSliceMilliseconds = 0;
        int slices = nav.SlicesRun;
        world.RunUntil(() => !surface.IsUpdating, 10_000, 1f / 60f);
        // SlicesRun is a running total, so the reading before the loop is subtracted.
        slices = nav.SlicesRun - slices;
        double longest = nav.LongestSliceMilliseconds;

        // Random paths between walkable points.
        int n = shortMode ? 300 : 1000;
        // One more point than paths, because path i runs from point i to point i + 1.
        var points = new Vector3[n + 1];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new Vector3((rng.NextSingle() * 78f) - 39f, 0f, (rng.NextSingle() * 78f) - 39f);
            // If no walkable place is found within 10 units the raw point is kept. Its paths are
            // still timed, and the printed count of complete paths shows how many arrived.
            points[i] = data.SamplePosition(p, out var hit, 10f, NavMesh.AllAreas) ? hit.Position : p;
        }

        // One path object takes every result, so the allocation check below also covers refilling
        // it.
        var path = new NavMeshPath();
        int complete = 0;
        int corners = 0;
        // The same paths once without timing, so that memory needed on first use is taken before
        // the byte counter is read.
        for (int i = 0; i < n; i++)
        {
            data.CalculatePath(points[i], points[i + 1], NavMesh.AllAreas, path);
        }

        var samples = new double[n];
        long before = Alloc.Now();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = data.CalculatePath(points[i], points[i + 1], NavMesh.AllAreas, path);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            complete += status == NavMeshPathStatus.Complete ? 1 : 0;
            corners += path.CornerCount;
        }

        long allocated = Alloc.Now() - before;
        var r = Summarise($"path, {data.CellsX}x{data.CellsZ} cells, {blocked:P0} blocked", samples, allocated, 0);
        int failures = Check(shortMode, "paths allocate nothing after warm-up", allocated == 0, $"{allocated} B over {n} paths");
        if (!shortMode)
        {
            // Sorted in place for the median and the worst; with ten bakes the median is index 5,
            // the upper of the two middle values.
            Array.Sort(bakeTimes);
            Console.WriteLine($"{r.Name,-58} median {r.MedianMs:F4} ms  p99 {r.P99Ms:F4} ms  mean {r.MeanMs:F4} ms  alloc {allocated} B  ({complete} complete, {corners / (double)n:F1} corners each)");
            Console.WriteLine($"bake of 200 sources in 80x20x80 at {data.CellSize} m: median {bakeTimes[bakes / 2]:F2} ms, worst {bakeTimes[^1]:F2} ms; sliced: {slices} slices, longest {longest:F3} ms");
        }

        return failures;
    }

    /// <summary>
    /// Adds one box-shaped bake source at the given centre; yaw is in radians about the vertical
    /// axis.
    /// </summary>
    internal static void Tag(World w, Vector3 centre, Vector3 size, float yaw)
    {
        var go = w.CreateObject("source");
        go.Transform.Position = centre;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        go.AddComponent<NavMeshSourceTag>().Size = size;
    }

    // ---------------------------------------------------------------- 6. presentation step

    private const int EarlyFrames = 2000;

    /// <summary>
    /// Builds one world holding all the presentation work, brackets its advance phase with timing
    /// systems, and runs it in three stretches: 120 plain frames, the early frames, then the steady
    /// frames that the check judges.
    /// </summary>
    private static int Presentation(bool shortMode)
    {
        var world = new World();
        var rng = new Random(5);
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var controller = AnimatorController.Load(Path.Combine(content, "animation", "robot.controller.json"))!;
        Velzo.Engine.Audio.AudioService.Of(world).Clips.Add("shot", new Velzo.Engine.Audio.AudioClip("shot", 0.2f));
        var tweenTargets = new float[1000];
        var manager = TweenManager.Of(world);
        for (int i = 0; i < 1000; i++)
        {
            // A copy per iteration for the two closures below. They would otherwise share the loop
            // variable, which is 1000 after the loop and outside the array.
            int k = i;
            // One value tween here and one move tween below per pass make the 2,000 of the label.
            // They loop without end, so the load does not fade during thousands of frames.
            manager.To(() => tweenTargets[k], v => tweenTargets[k] = v, 1f, 0.5f + (rng.NextSingle() * 2f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            var t = world.CreateObject("tweened" + i).Transform;
            t.TweenMove(new Vector3(i, 1, 0), 1f + rng.NextSingle()).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        }

        var animators = new Animator[300];
        for (int i = 0; i < animators.Length; i++)
        {
            var robot = world.CreateObject("Robot" + i);
            var body = world.CreateObject("Body", robot.Transform);
            var arm = world.CreateObject("Arm", body.Transform);
            world.CreateObject("Muzzle", arm.Transform);
            world.CreateObject("Flare", arm.Transform);
            var anim = robot.AddComponent<Animator>();
            anim.Controller = controller;
            // Taking the speed from i % 2 and the aim from i % 3 gives all four combinations, so
            // the robots do not all start with the same parameters.
            anim.SetFloat("Speed", i % 2 == 0 ? 2f : 0f);
            anim.SetBool("Aim", i % 3 == 0);
            animators[i] = anim;
        }

        var fxSettings = ParticleEffectSettings.Load(Path.Combine(content, "effects", "dust_loop.effect.json"))!;
        // The loaded settings are changed before the effects are created from them; all fifty
        // effects get this one object.
        fxSettings.EmissionRate = 300f;
        fxSettings.MaxParticles = 200;
        ParticleService.Of(world).Quality = 2;
        var effects = new ParticleEffect[50];
        for (int i = 0; i < effects.Length; i++)
        {
            effects[i] = ParticleEffect.Create(world, fxSettings);
            effects[i].Transform.Position = new Vector3(i * 2f, 0, 5);
        }

        var lines = new LineRenderer[50];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = world.CreateObject("line" + i).AddComponent<LineRenderer>();
            lines[i].PositionCount = 10;
        }

        var timer = new PhaseTimer();
        // The lowest and highest order numbers put these two around everything else in the phase,
        // including the split marks.
        world.RegisterSystem(FramePhase.Advance, timer.Start, int.MinValue);
        world.RegisterSystem(FramePhase.Advance, timer.Stop, int.MaxValue);

        // Split marks between the systems of the step: lines, tweens, animators, particles, the rest.
        var split = new SplitTimer(frames: shortMode ? 120 : 2000, "lines", "behaviour trees, tweens", "navigation, animators", "particles", "audio, UI, render world");
        // Six marks bound five parts: mark k closes part k - 1 and opens part k. The order numbers
        // place the marks between the engine's systems, so a system whose order changes may be
        // counted under another name.
        world.RegisterSystem(FramePhase.Advance, split.Mark(0), int.MinValue + 1);
        world.RegisterSystem(FramePhase.Advance, split.Mark(1), -50);
        world.RegisterSystem(FramePhase.Advance, split.Mark(2), 2);
        world.RegisterSystem(FramePhase.Advance, split.Mark(3), 15);
        world.RegisterSystem(FramePhase.Advance, split.Mark(4), 25);
        world.RegisterSystem(FramePhase.Advance, split.Mark(5), int.MaxValue - 1);
        // Shared by Frame, which counts it up before each tick, and by the line writer, which
        // reads it during that tick.
        int frame = 0;

        // The fifty lines are rewritten inside the timed step, first in the advance phase.
        world.RegisterSystem(FramePhase.Advance, new LineWriter(lines, () => frame), int.MinValue + 2);
        void Frame()
        {
            frame++;
            // Here frame is a multiple of 60 and there are 300 robots, so the index runs through
            // 60, 120, 180, 240 and 0: five robots, each flipped once every 300 frames.
            if (frame % 60 == 0)
            {
                // Flip the walk and aim parameters of a few robots so states and cross-fades keep changing.
                var a = animators[frame % animators.Length];
                a.SetFloat("Speed", a.GetFloat("Speed") > 1f ? 0f : 2f);
                a.SetBool("Aim", !a.GetBool("Aim"));
            }

            world.Tick(1f / 60f);
        }

        (double[] Samples, long Allocated, int Gen0, long Jitted) Measure(int count, SplitTimer? parts)
        {
            // Makes a new sample array, so the array returned by an earlier call stays intact. It
            // runs before the byte counter is read and so is not charged to the frames.
            timer.Begin(count);
            // Without a split timer the marks still run each frame but store nothing until Begin
            // has been called on them.
            parts?.Begin();
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            int gen0 = GC.CollectionCount(0);
            long before = Alloc.Now();
            for (int i = 0; i < count; i++)
            {
                Frame();
            }

            // The bytes cover whole frames, all phases and the parameter flips included, while the
            // samples cover the advance phase only.
            long allocated = Alloc.Now() - before;
            return (timer.Samples, allocated, GC.CollectionCount(0) - gen0, System.Runtime.JitInfo.GetCompiledMethodCount() - jitted);
        }

        int frames = shortMode ? 120 : 2000;
        // The phase timer has an empty sample array at this point, so these frames leave no
        // samples.
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        // Early frames: the runtime's tiering still replaces first-compiled code of per-frame methods
        // for about the first 2,000 frames here (methods called once a frame need their calls counted
        // twice, with a delay between rounds), and its compiler thread allocates now and then while
        // it does. Timed as a reference; the figure and the check are the steady frames after them.
        Alloc.Settle();
        var early = Measure(EarlyFrames, null);
        Alloc.Settle();
        // Uses the same count the split timer was sized for, so each steady frame has a slot in
        // every part.
        var steady = Measure(frames, split);
        var r = Summarise("step 5: 2000 tweens, 300 animators, 50x200 particles, 50 lines", steady.Samples, steady.Allocated, steady.Gen0);
        int particles = ParticleService.Of(world).TotalParticles;
        int failures = Check(shortMode, "presentation step allocates nothing", steady.Allocated == 0, $"{steady.Allocated} B over {frames} frames after {EarlyFrames} early ones, {particles} live particles");
        if (!shortMode)
        {
            var e = Summarise("early", early.Samples, early.Allocated, early.Gen0);
            Console.WriteLine($"{r}  ({particles} live particles, {manager.ActiveCount} tweens; {steady.Jitted} methods compiled during these frames)");
            Console.WriteLine("step 5 by part (median / p99 ms): " + split.Describe());
            // Seeds, time step and frame count are fixed, so hashes can be compared between runs,
            // but only for the same number of frames: 120 + 2,000 + 2,000 in full mode.
            Console.WriteLine($"  state hash after {120 + EarlyFrames + frames} frames (tween values, animator states and poses, particles): {StateHash(world, tweenTargets, animators, effects):x16}");
            Console.WriteLine($"  reference, the {EarlyFrames} early frames before them (after 120 frames and a pause): mean {e.MeanMs:F4} ms, median {e.MedianMs:F4} ms, p99 {e.P99Ms:F4} ms, {early.Allocated} B, {early.Jitted} methods compiled during them");
        }

        return failures;
    }

    /// <summary>One hash of everything step 5 writes, to show a change keeps every result.</summary>
    private static ulong StateHash(World world, float[] tweenTargets, Animator[] animators, ParticleEffect[] effects)
    {
        ulong h = 14695981039346656037UL;
        void Add(float f)
        {
            // Hashes the exact bits, so the smallest rounding difference changes the result, and
            // so does 0 against -0.
            h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }

        void AddV(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        foreach (var f in tweenTargets)
        {
            Add(f);
        }

        // The hash depends on order, so a change in how the world lists its objects alters it even
        // when every pose is the same.
        foreach (var o in world.AllObjects)
        {
            AddV(o.Transform.LocalPosition);
            var q = o.Transform.LocalRotation;
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }

        foreach (var a in animators)
        {
            var info = a.GetCurrentStateInfo(0);
            h = (h ^ (uint)info.ShortNameHash) * 1099511628211UL;
            Add(info.NormalizedTime);
        }

        foreach (var e in effects)
        {
            foreach (var p in e.Particles)
            {
                AddV(p.Position);
                AddV(p.Velocity);
                Add(p.Age);
                Add(p.Size);
                Add(p.Color.X);
                Add(p.Color.W);
            }
        }

        return h;
    }

    /// <summary>Rewrites every point of the lines, as a game system would, inside the timed step.</summary>
    private sealed class LineWriter(LineRenderer[] lines, Func<int> frame) : IFrameSystem
    {
        public void RunPhase(World world, FramePhase phase)
        {
            // Fetched through the delegate on each run, because the frame number changes after
            // this system is constructed.
            int f = frame();
            for (int i = 0; i < lines.Length; i++)
            {
                // Ten matches the PositionCount given to the lines in Presentation; change both
                // together.
                for (int k = 0; k < 10; k++)
                {
                    lines[i].SetPosition(k, new Vector3(i, MathF.Sin((f * 0.05f) + k), k));
                }
            }
        }
    }

    /// <summary>Times between consecutive marks of one phase: one series per gap.</summary>
    private sealed class SplitTimer
    {
        private readonly string[] _names;
        /// <summary>
        /// One row per gap between marks and one column per frame, all allocated up front so that
        /// marking does not allocate.
        /// </summary>
        private readonly double[][] _samples;
        private long _last;
        /// <summary>
        /// The column being filled; -1 until mark 0 opens the first frame.
        /// </summary>
        private int _frame = -1;
        private bool _on;

        public SplitTimer(int frames, params string[] names)
        {
            _names = names;
            _samples = names.Select(_ => new double[frames]).ToArray();
        }

        /// <summary>
        /// Starts recording at the first column again. Older samples are not cleared, so a shorter
        /// second run would leave some of them in Describe.
        /// </summary>
        public void Begin()
        {
            _on = true;
            _frame = -1;
        }

        public IFrameSystem Mark(int index) => new MarkSystem(this, index);

        /// <summary>
        /// Sorts a copy of each row, which keeps the recorded rows in frame order. It reads all
        /// columns, so frames that were not run count as zero.
        /// </summary>
        public string Describe() => string.Join(", ", _names.Select((n, i) =>
        {
            var s = (double[])_samples[i].Clone();
            Array.Sort(s);
            return $"{n} {s[s.Length / 2]:F3} / {s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]:F3}";
        }));

        private sealed class MarkSystem(SplitTimer owner, int index) : IFrameSystem
        {
            public void RunPhase(World world, FramePhase phase)
            {
                long now = Stopwatch.GetTimestamp();
                if (index == 0)
                {
                    // Mark 0 only opens a frame. It has no gap of its own, since the time since
                    // the previous mark belongs to the rest of the last tick.
                    owner._frame++;
                }
                else if (owner._on && owner._frame >= 0 && owner._frame < owner._samples[index - 1].Length)
                {
                    // Mark 1 fills row 0, mark 2 row 1 and so on. Frames beyond the array are
                    // dropped by the condition above.
                    owner._samples[index - 1][owner._frame] = Stopwatch.GetElapsedTime(owner._last, now).TotalMilliseconds;
                }

                // Updated even while recording is off, so the next gap always starts at the mark
                // just before it.
                owner._last = now;
            }
        }
    }

    /// <summary>Times step 5 alone: a system first and one last in the advance phase.</summary>
    private sealed class PhaseTimer
    {
        private long _t0;
        private int _i;

        public PhaseTimer()
        {
            Start = new Marker(this, true);
            Stop = new Marker(this, false);
        }

        public IFrameSystem Start { get; }

        public IFrameSystem Stop { get; }

        /// <summary>
        /// Empty until Begin, which makes the stop marker discard frames that run before a
        /// measurement.
        /// </summary>
        public double[] Samples { get; private set; } = Array.Empty<double>();

        public void Begin(int frames)
        {
            Samples = new double[frames];
            _i = 0;
        }

        private sealed class Marker(PhaseTimer owner, bool start) : IFrameSystem
        {
            public void RunPhase(World world, FramePhase phase)
            {
                if (start)
                {
                    owner._t0 = Stopwatch.GetTimestamp();
                }
                else if (owner._i < owner.Samples.Length)
                {
                    // The index moves on only when a sample is stored, and frames after the array
                    // is full are ignored.
                    owner.Samples[owner._i++] = Stopwatch.GetElapsedTime(owner._t0).TotalMilliseconds;
                }
            }
        }
    }

    // ---------------------------------------------------------------- helpers

    private static MacroResult Summarise(string name, double[] samples, long allocated, int gen0)
    {
        // A copy is sorted, so the caller's samples keep the order in which they were taken.
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double mean = sorted.Length == 0 ? 0 : sorted.Average();
        // With an even count this is the upper of the two middle values, not their average; no
        // samples at all give 0.
        double median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        // Nearest rank: 1,000 samples take index 989, and 10 samples take index 9, the largest.
        double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new MacroResult(name, samples.Length, mean, p99, median, allocated, gen0);
    }

    /// <summary>
    /// Short mode prints every verdict and full mode only failures. The return value is 1 for a
    /// failure, so callers can add results up.
    /// </summary>
    private static int Check(bool shortMode, string name, bool ok, string detail)
    {
        if (shortMode || !ok)
        {
            Console.WriteLine($"{(ok ? "ok" : "FAIL")}  {name}: {detail}");
        }

        return ok ? 0 : 1;
    }
}
