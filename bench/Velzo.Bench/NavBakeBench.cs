using System.Diagnostics;
using Velzo.Engine.Navigation;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// The battle scenes' run-time baker: the sliced bake of the 200-source arena, four times in a row,
/// and the back-to-back rebuild loop over a campaign step's box with its frame time and bytes per
/// rebuild, beside the same world without the baker.
/// </summary>
public static class NavBakeBench
{
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        // Four sliced bakes of the 200 sources in the 80 x 20 x 80 box.
        for (int run = 0; run < 4; run++)
        {
            var world = Arena();
            var nav = NavigationSystem.Of(world);
            var baker = world.CreateObject("NavMeshBake").AddComponent<NavMeshDynamicBaking>();
            world.Tick(Dt);
            nav.LongestSliceMilliseconds = 0;
            int slices = nav.SlicesRun;
            int target = baker.RebuildCount;
            long t0 = Stopwatch.GetTimestamp();
            world.RunUntil(() => baker.RebuildCount > target, 10_000, Dt);
            double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Console.WriteLine($"sliced bake {run + 1}: {nav.SlicesRun - slices} slices, longest {nav.LongestSliceMilliseconds:F3} ms, {total:F1} ms over the frames");
        }

        // The loop on a campaign step's box (30 x 20 x 40 as in Battle_1002), beside the world without it.
        double Frames(bool withBaker, out double bytesPerRebuild, out double p99)
        {
            var world = Arena();
            NavMeshDynamicBaking? baker = null;
            if (withBaker)
            {
                baker = world.CreateObject("NavMeshBake").AddComponent<NavMeshDynamicBaking>();
                baker.m_Size = new Vector3(30f, 20f, 40f);
            }

            for (int i = 0; i < 600; i++)
            {
                world.Tick(Dt);
            }

            Alloc.Settle();
            int rebuilds = baker?.RebuildCount ?? 0;
            var samples = new double[1200];
            long before = Alloc.Now();
            for (int i = 0; i < samples.Length; i++)
            {
                long t = Stopwatch.GetTimestamp();
                world.Tick(Dt);
                samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }

            long bytes = Alloc.Now() - before;
            int done = (baker?.RebuildCount ?? 0) - rebuilds;
            bytesPerRebuild = done == 0 ? 0 : bytes / (double)done;
            Array.Sort(samples);
            p99 = samples[(int)(samples.Length * 0.99)];
            Console.WriteLine($"  rebuilds in the measured frames: {done}, bytes {bytes}");
            return samples.Average();
        }

        double loop = Frames(true, out var perRebuild, out var loopP99);
        double reference = Frames(false, out _, out var refP99);
        Console.WriteLine($"back-to-back loop, 30x20x40 box: frame mean {loop:F3} ms p99 {loopP99:F3} ms; {perRebuild:F0} B per rebuild; without the baker: mean {reference:F3} ms p99 {refP99:F3} ms");
        return 0;
    }

    private static World Arena()
    {
        var world = new World();
        var rng = new Random(99);
        SimulationBench.Tag(world, new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), 0f);
        for (int i = 0; i < 199; i++)
        {
            var size = new Vector3(1f + (rng.NextSingle() * 3.2f), 1f + (rng.NextSingle() * 2f), 1f + (rng.NextSingle() * 3.2f));
            SimulationBench.Tag(world, new Vector3((rng.NextSingle() * 78f) - 39f, size.Y * 0.5f, (rng.NextSingle() * 78f) - 39f), size, rng.NextSingle() * 3f);
        }

        return world;
    }
}
