/*
 * Compares a ticked world that has a render pipeline with an identical world that has none. Run
 * builds both, counts the bytes of the pipeline frame, and in the full mode also times the two
 * frames. Build is shared so that the pipeline is the only difference between the worlds. The
 * result is 0 or 1 and depends on the allocated bytes alone, in either mode.
 */
using System.Diagnostics;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Services;

namespace Velzo.Bench;

/// <summary>
/// The game's render passes, headless: a frame of a 300-renderer world with the shipped renderer
/// asset at High (the passes' commands built for every camera, and once more at the window's
/// 600 × 960 as the window does), beside the same frame without the pipeline, in the same run.
/// Allocations are counted on all threads. The passes' cost in the window is in bench/README.md.
/// </summary>
public static class RenderPassBench
{
    public const int Frames = 2000;

    public static int Run(bool shortMode)
    {
        var (withPasses, camera) = Build(passes: true);
        var (plain, _) = Build(passes: false);
        var pipeline = RenderPipeline.Of(withPasses);
        void PassFrame()
        {
            withPasses.Tick(1f / 60f);
            // Runs after the tick, so the commands are built from the state that tick left.
            pipeline.Build(camera, 600, 960);
        }

        void PlainFrame() => plain.Tick(1f / 60f);

        // Read before the 200 warm-up frames, so this figure includes their allocations and can be
        // above zero when the checked count is zero.
        long thisThread = GC.GetAllocatedBytesForCurrentThread();
        long bytes = AllocatedOnAllThreads(200, Frames, PassFrame);
        Console.WriteLine($"alloc check render passes frame: {bytes} B over {Frames} frames (this thread {GC.GetAllocatedBytesForCurrentThread() - thisThread} B incl. warm-up)");
        if (shortMode)
        {
            return bytes == 0 ? 0 : 1;
        }

        var reference = Time(PlainFrame);
        var measured = Time(PassFrame);
        // Read after the timed frames, when the camera's queue has been built; it gives the size
        // of the latest build only.
        int commands = pipeline.QueueFor(camera)!.Commands.Count;
        Console.WriteLine($"render passes: frame mean {measured.Mean:F4} ms, p99 {measured.P99:F4} ms ({commands} commands); same world without the pipeline mean {reference.Mean:F4} ms, p99 {reference.P99:F4} ms; {bytes} B/{Frames} frames");
        return bytes == 0 ? 0 : 1;
    }

    private static (World World, Camera Camera) Build(bool passes)
    {
        var world = new World(passes ? "Passes" : "NoPasses");
        // Set before the pipeline is first requested below, so the pipeline is created with this
        // level already in place.
        PlatformState.Of(world).QualityLevel = 2;
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 13f, -10f);
        cam.Transform.Rotation = MathEx.Euler(50f, 0f, 0f);
        var material = new Material("bench", MaterialKind.Lit);
        for (int i = 0; i < 300; i++)
        {
            var o = world.CreateObject("r" + i);
            // Fills rows of 20 across x -10 to 9, with 15 rows from z 0 to 21; renderer 45 stands
            // at x -5, z 3.
            o.Transform.Position = new Vector3((i % 20) - 10f, 0.5f, (i / 20) * 1.5f);
            var r = o.AddComponent<Renderer>();
            r.SetPrimitive(i % 2 == 0 ? PrimitiveShape.Box : PrimitiveShape.Sphere);
            r.SharedMaterial = material;
        }

        if (passes)
        {
            // The returned pipeline is not needed here; the call attaches one to the world.
            // Calling it for the plain world too would remove the difference being measured.
            _ = RenderPipeline.Of(world);
        }

        return (world, camera);
    }

    private static long AllocatedOnAllThreads(int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }

        // Taken after the warm-up, so one-time allocations of the first frames are left out.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    private static (double Mean, double P99) Time(Action frame)
    {
        for (int i = 0; i < 300; i++)
        {
            frame();
        }

        var samples = new double[Frames];
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(samples);
        // 2000 samples give index 1979, the 1980th smallest time.
        return (samples.Average(), samples[(int)(Frames * 0.99) - 1]);
    }
}
