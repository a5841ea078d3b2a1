/*
 * Runs either the BenchmarkDotNet micro benchmarks or a frame-level harness over four scenarios.
 * Each scenario method builds its scene once and returns a delegate for one frame, which Report
 * warms up, times and checks for allocations. Scene supplies the world and camera to the harness
 * and the micro benchmarks alike, with fixed random seeds so that runs are comparable. In the
 * harness, one failing scenario makes the exit code 1, but the remaining ones still run.
 */
using System.Numerics;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Velzo.Engine.Core;
using Velzo.Engine.Rendering;

namespace Velzo.Bench;

/// <summary>
/// Rendering benchmarks. The frame-level harness times draw-list building for a battle-sized scene
/// and HP-bar placement (mean, p99, bytes allocated, Gen0 count); the micro benchmarks run through
/// BenchmarkDotNet. Short mode only checks that steady frames allocate nothing.
/// </summary>
public static class RenderingBench
{
    /// <summary>Entry point: "--short" for the allocation checks, "--micro" for BenchmarkDotNet.</summary>
    public static int Run(string[] args)
    {
        // Checked first, so "--micro" wins when both switches are given, and no allocation check
        // runs.
        if (args.Contains("--micro"))
        {
            BenchmarkRunner.Run<RenderingMicroBench>();
            return 0;
        }

        bool shortMode = args.Contains("--short");
        int frames = shortMode ? 30 : 2000;
        int failures = 0;
        failures += Report("draw list, 600 renderers + 20 lines", DrawListScene(600, 20), frames, shortMode);
        failures += Report("world tick with the scene and a camera rig", TickScene(300), frames, shortMode);
        failures += Report("HP bars, 500 placed on the main thread", HpBars(500, parallel: false), frames, shortMode);
        failures += Report("HP bars, 500 placed by the parallel job", HpBars(500, parallel: true), frames, shortMode);
        return failures == 0 ? 0 : 1;
    }

    private static int Report(string name, Action frame, int frames, bool shortMode, bool allocationsAllowed = false)
    {
        for (int i = 0; i < 50; i++)
        {
            frame();
        }

        // Called after the warm-up and before the first reading, so that reading starts from a
        // settled state.
        Alloc.Settle();
        // The array and stopwatch are created before the byte count is read, which keeps them out
        // of the result.
        var times = new double[frames];
        var sw = new Stopwatch();
        int gen0 = GC.CollectionCount(0);
        long bytes = Alloc.Now();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            // The stopwatch is read while still running; Restart at the top of the loop sets it
            // back to zero for the next frame.
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        bytes = Alloc.Now() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        double mean = times.Average();
        // 2000 frames give index 1980. With 30 frames it is 29, the slowest one, but the short
        // mode does not print it.
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        bool ok = allocationsAllowed || bytes == 0;
        if (shortMode)
        {
            Console.WriteLine($"{(ok ? "ok" : "FAIL")}  {name}: {bytes} bytes allocated over {frames} frames");
        }
        else
        {
            Console.WriteLine($"{name}: mean {mean:F4} ms, p99 {p99:F4} ms, {bytes / (double)frames:F1} bytes/frame, gen0 {gen0}");
        }

        return ok ? 0 : 1;
    }

    /// <summary>A battle-sized scene under the tilted camera; one frame rebuilds the main list.</summary>
    private static Action DrawListScene(int renderers, int lines)
    {
        var (world, cam) = Scene(renderers, lines);
        var rw = RenderWorld.Of(world);
        return () => rw.Build(cam);
    }

    private static Action TickScene(int renderers)
    {
        var (world, _) = Scene(renderers, 10);
        var player = world.CreateObject("Player");
        var vcam = world.CreateObject("Follow Cam").AddComponent<VirtualCamera>();
        vcam.Follow = player.Transform;
        vcam.LookAt = player.Transform;
        vcam.Damping = 0.3f;
        // The brain goes on the scene's tagged main camera, so Scene must have run first.
        Camera.Main!.GameObject.AddComponent<CameraBrain>();
        float t = 0f;
        return () =>
        {
            t += 1f / 60f;
            // The target circles at radius 5, one turn in about 377 ticks, so the damped follow
            // camera has new movement to process each tick.
            player.Transform.Position = new Vector3(MathF.Sin(t) * 5f, 0f, MathF.Cos(t) * 5f);
            world.Tick(1f / 60f);
        };
    }

    private static Action HpBars(int count, bool parallel)
    {
        var (world, cam) = Scene(0, 0);
        var rng = new Random(7);
        // The inputs and results are allocated once and captured, so a frame only reads and
        // overwrites them.
        var nodes = new Vector3[count];
        var valid = new bool[count];
        var results = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            nodes[i] = new Vector3((float)(rng.NextDouble() * 20) - 10f, 2f, (float)(rng.NextDouble() * 30));
            // All entries are valid, so the parallel path has as many bars to place as the serial
            // loop, which does not look at this array.
            valid[i] = true;
        }

        GC.KeepAlive(world);
        return () =>
        {
            // The matrix and rectangle are fetched once a frame and shared by all bars; fetching
            // them is part of the measured time.
            var m = cam.WorldToClip;
            var rect = cam.PixelRect;
            if (parallel)
            {
                CameraMath.PlaceOnScreenParallel(nodes, valid, results, count, m, rect);
            }
            else
            {
                for (int i = 0; i < count; i++)
                {
                    results[i] = CameraMath.PlaceOnScreen(nodes[i], m, rect);
                }
            }
        };
    }

    internal static (World World, Camera Camera) Scene(int renderers, int lines)
    {
        var world = new World();
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 15f, -9f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 7f));
        var opaque = new Material("bench/opaque");
        var glass = new Material("bench/glass", MaterialKind.Transparent);
        var rng = new Random(3);
        for (int i = 0; i < renderers; i++)
        {
            var o = world.CreateObject("R" + i);
            o.Transform.Position = new Vector3((float)(rng.NextDouble() * 40) - 20f, 0.5f, (float)(rng.NextDouble() * 50) - 10f);
            var r = o.AddComponent<Renderer>();
            r.SetPrimitive((PrimitiveShape)(i % 4));
            // Every fifth renderer is transparent, 120 of 600, so the list holds both material
            // kinds.
            r.SharedMaterial = i % 5 == 0 ? glass : opaque;
            // Every seventh renderer gets its own colour override, so some entries differ in more
            // than their material.
            if (i % 7 == 0)
            {
                r.PropertyBlock.SetColor(ShaderProps.FlashColor, Color.White);
            }
        }

        for (int i = 0; i < lines; i++)
        {
            var line = world.CreateObject("L" + i).AddComponent<LineRenderer>();
            line.SetPositions(new[] { new Vector3(i - 10, 0.5f, 0f), new Vector3(i - 10, 0.5f, 5f), new Vector3(i - 9, 0.5f, 10f) });
        }

        // One tick before returning, so callers get a scene that has already been through a frame.
        world.Tick(1f / 60f);
        return (world, cam);
    }
}

/// <summary>Micro benchmarks of the projection and list paths.</summary>
[MemoryDiagnoser]
public class RenderingMicroBench
{
    /// <summary>
    /// Filled by Setup, which BenchmarkDotNet calls before it measures; the null-forgiving
    /// initialisers rely on that.
    /// </summary>
    private World _world = null!;
    private Camera _camera = null!;
    private Matrix4x4 _worldToClip;
    private ScreenRect _rect;
    private Vector3 _point = new(3f, 1f, 8f);

    [GlobalSetup]
    public void Setup()
    {
        (_world, _camera) = RenderingBench.Scene(600, 20);
        // Cached so that PlaceOnScreen measures only the projection, while WorldToScreenPoint goes
        // through the camera on each call.
        _worldToClip = _camera.WorldToClip;
        _rect = _camera.PixelRect;
    }

    /// <summary>
    /// The benchmarks return their results so the JIT cannot drop the work as unused.
    /// </summary>
    [Benchmark]
    public Vector3 WorldToScreenPoint() => _camera.WorldToScreenPoint(_point);

    [Benchmark]
    public Vector3 PlaceOnScreen() => CameraMath.PlaceOnScreen(_point, _worldToClip, _rect);

    /// <summary>
    /// Looking up the render world is included in each call here, unlike in the harness, which
    /// looks it up once.
    /// </summary>
    [Benchmark]
    public int BuildDrawList600() => RenderWorld.Of(_world).Build(_camera).Count;
}
