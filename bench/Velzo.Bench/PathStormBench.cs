/*
 * Measures how navigation copes when many agents ask for new paths at once or on every frame, and
 * checks that neither case allocates. Build makes the map, its navigation mesh and a fixed list of
 * points, from which Run takes start positions and goals. Run then times direct searches as a
 * reference, storms in which all agents change goal together, and a chase with a moving goal.
 * Storms drive the navigation system directly to isolate its cost, while the chase ticks the whole
 * world. The result is 0 on success and 1 if bytes were allocated.
 */
using System.Diagnostics;
using Velzo.Engine.Navigation;

namespace Velzo.Bench;

/// <summary>
/// Many agents on the 80 m map of the navigation benchmark. Storm: 300 agents re-target in one frame;
/// every frame's navigation cost (request calls plus the navigation step) and the frames until every
/// agent is on its new path, beside the same 300 searches back to back in one frame. Chase: 300 agents
/// follow one moving target for 60 s, re-targeting every frame.
/// </summary>
public static class PathStormBench
{
    public const int Agents = 300;

    public static int Run(bool shortMode)
    {
        var (world, data, points) = Build();
        var nav = NavigationSystem.Of(world);
        if (Environment.GetEnvironmentVariable("VELZO_PATHS_PER_FRAME") is { } ppf)
        {
            nav.QueuedPathsPerFrame = int.Parse(ppf, System.Globalization.CultureInfo.InvariantCulture);
        }

        nav.PathsOnMainThread = Environment.GetEnvironmentVariable("VELZO_PATHS_MAIN") == "1";

        // The agents leave avoidance off, as the engine's default; VELZO_PATHS_AVOID=1 turns it on for all.
        bool avoid = Environment.GetEnvironmentVariable("VELZO_PATHS_AVOID") == "1";
        // Points 0 to 299 are start positions, 300 to 303 serve the reference searches, and 304
        // onward are storm goals.
        var agents = new NavMeshAgent[Agents];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = world.CreateObject("agent" + i);
            go.Transform.Position = points[i];
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].Speed = 4f;
            agents[i].ObstacleAvoidance = avoid;
        }

        world.Tick(1f / 60f);
        var rng = new Random(41);

        // Reference: the same kind of 300 searches back to back on the loop thread.
        var path = new NavMeshPath();
        var target = points[Agents];
        // An untimed pass that warms up the search and the reused path object before the three
        // timed passes.
        for (int i = 0; i < Agents; i++)
        {
            data.CalculatePath(agents[i].Transform.Position, target, NavMesh.AllAreas, path);
        }

        Alloc.Settle();
        var refTimes = new double[3];
        for (int r = 0; r < refTimes.Length; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Agents; i++)
            {
                data.CalculatePath(agents[i].Transform.Position, points[Agents + 1 + r], NavMesh.AllAreas, path);
            }

            refTimes[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // Storms: everyone re-targets to a far point in one frame.
        int storms = shortMode ? 2 : 8;
        double worstFrame = 0;
        int worstFrames = 0;
        long before = 0;
        long allocated = 0;
        // The first two storms are warm-up. At s = 2 the byte count and the worst figures start
        // afresh.
        for (int s = 0; s < storms + 2; s++)
        {
            if (s == 2)
            {
                Alloc.Settle();
                before = Alloc.Now();
                worstFrame = 0;
                worstFrames = 0;
            }

            var goal = points[Agents + 4 + (s % 20)];
            // Tracing builds strings between the two byte readings, so expect the zero-byte check
            // to fail while it is on.
            if (Environment.GetEnvironmentVariable("VELZO_PATHS_TRACE") == "1")
            {
                Console.WriteLine($"  storm {s}: {Alloc.Now() - before} B so far");
            }

            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < agents.Length; i++)
            {
                agents[i].SetDestination(goal);
            }

            double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            int frames = 0;
            // The cost of the SetDestination calls belongs to the storm's first frame only, so it
            // is reset after that frame is recorded.
            double frameCost = first;
            while (true)
            {
                long t1 = Stopwatch.GetTimestamp();
                // Called directly instead of through a world tick, so no other system enters the
                // timing.
                nav.RunPhase(world, FramePhase.Advance);
                frameCost += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                if (Environment.GetEnvironmentVariable("VELZO_PATHS_TRACE") == "1" && s == 2)
                {
                    Console.WriteLine($"  frame {frames}: first {first:F2} ms, total {frameCost:F2} ms");
                }

                worstFrame = Math.Max(worstFrame, frameCost);
                frameCost = 0;
                frames++;
                // Ends when no path is waiting. The limit stops a queue that never drains, in
                // which case 101 frames are reported.
                if (nav.QueuedPaths == 0 || frames > 100)
                {
                    break;
                }
            }

            worstFrames = Math.Max(worstFrames, frames);
            if (Environment.GetEnvironmentVariable("VELZO_PATHS_TRACE") == "1" && s == 2)
            {
                // The queue has normally drained by now, so this shows the cost of the step
                // without pending searches.
                long t2 = Stopwatch.GetTimestamp();
                for (int k = 0; k < 100; k++)
                {
                    nav.RunPhase(world, FramePhase.Advance);
                }

                Console.WriteLine($"  advance only: {Stopwatch.GetElapsedTime(t2).TotalMilliseconds / 100:F3} ms per frame");
            }

            // Half a second of movement, so the next storm starts from new positions. Bytes
            // allocated in these ticks count too.
            for (int k = 0; k < 30; k++)
            {
                world.Tick(1f / 60f);
            }
        }

        allocated = Alloc.Now() - before;

        // Chase: one target moving round a loop; every agent re-targets every frame.
        int chaseFrames = shortMode ? 120 : 3600;
        var chase = new double[chaseFrames];
        long chaseBefore = 0;
        // The 120 negative frames are a two-second warm-up on the same circle, so the target
        // doesn't jump when measuring starts at 0.
        for (int f = -120; f < chaseFrames; f++)
        {
            if (f == 0)
            {
                Alloc.Settle();
                chaseBefore = Alloc.Now();
            }

            // A quarter radian per second on a radius of 25 is 6.25 units per second, faster than
            // the agents' speed of 4, so they don't simply catch up and stop.
            float a = f * (1f / 60f) * 0.25f;
            var want = new Vector3(MathF.Cos(a) * 25f, 0f, MathF.Sin(a) * 25f);
            // Snapped to the mesh before the clock starts, so this lookup isn't timed. If nothing
            // is found within 10 units, the raw point is used.
            var goal = data.SamplePosition(want, out var hit, 10f, NavMesh.AllAreas) ? hit.Position : want;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < agents.Length; i++)
            {
                agents[i].SetDestination(goal);
            }

            // The whole frame: the world holds only the agents, so this is navigation's step.
            world.Tick(1f / 60f);
            if (f >= 0)
            {
                chase[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }

        long chaseAllocated = Alloc.Now() - chaseBefore;
        Array.Sort(chase);
        double p99 = chase[Math.Min(chase.Length - 1, (int)Math.Ceiling(chase.Length * 0.99) - 1)];
        double median = chase[chase.Length / 2];
        int failures = 0;
        bool ok = chaseAllocated == 0 && allocated == 0;
        failures += ok ? 0 : 1;
        if (shortMode || !ok)
        {
            Console.WriteLine($"{(ok ? "ok" : "FAIL")}  path storms and chase allocate nothing: {allocated} B over {storms} storms, {chaseAllocated} B over {chaseFrames} chase frames");
        }

        if (!shortMode)
        {
            // Sorted so that index 1 is the median of the three.
            Array.Sort(refTimes);
            Console.WriteLine($"path storm: {Agents} agents re-target in one frame: longest frame {worstFrame:F2} ms, all on their new path after {worstFrames} frames (worst of {storms}); reference: the same {Agents} searches back to back {refTimes[1]:F1} ms (median of 3); {allocated} B over the {storms} storms (all threads)");
            Console.WriteLine($"path chase: {Agents} agents after one moving target for {chaseFrames / 60} s: navigation per frame median {median:F3} ms, p99 {p99:F3} ms, worst {chase[^1]:F3} ms; {nav.QueuedPathsRun} queued searches run, {nav.LoopThreadRepeats} finished first by the loop thread");
        }

        return failures;
    }

    /// <summary>The navigation benchmark's map: 80 × 80 m, 199 rotated boxes; 340 walkable points.</summary>
    private static (World World, NavMeshData Data, Vector3[] Points) Build()
    {
        var world = new World("path storm");
        // The seed and the order of the draws fix the map, and they match NavBakeBench.Arena. An
        // added or moved draw changes every later box and point.
        var rng = new Random(99);
        SimulationBench.Tag(world, new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), 0f);
        for (int i = 0; i < 199; i++)
        {
            var size = new Vector3(1f + (rng.NextSingle() * 3.2f), 1f + (rng.NextSingle() * 2f), 1f + (rng.NextSingle() * 3.2f));
            // Half the height as the centre puts each box on the ground, whose top is at y = 0.
            SimulationBench.Tag(world, new Vector3((rng.NextSingle() * 78f) - 39f, size.Y * 0.5f, (rng.NextSingle() * 78f) - 39f), size, rng.NextSingle() * 3f);
        }

        var surface = world.CreateObject("bake box").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(80, 20, 80);
        surface.BuildNavMesh();
        var data = surface.Data;
        // Drawn after the boxes from the same generator. Run indexes up to Agents + 23, so the 40
        // extra points cover it.
        var points = new Vector3[Agents + 40];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new Vector3((rng.NextSingle() * 78f) - 39f, 0f, (rng.NextSingle() * 78f) - 39f);
            points[i] = data.SamplePosition(p, out var hit, 10f, NavMesh.AllAreas) ? hit.Position : p;
        }

        return (world, data, points);
    }
}
