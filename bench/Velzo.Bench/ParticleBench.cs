/*
 * Times the particle step for one particle total divided among different numbers of effects, and
 * checks that it allocates nothing. Run calls Measure once per split on the loop thread and once
 * more with parallel work, then compares the medians. Each Measure builds its own world, brackets
 * the particle step with two Marker systems and converts the elapsed time to a cost per live
 * particle. The return value is the number of measurements that allocated, so 0 means success.
 */
using System.Diagnostics;
using Velzo.Engine.Animation;
using Velzo.Engine.Particles;

namespace Velzo.Bench;

/// <summary>
/// 20,000 live particles split three ways (1 × 20,000, 4 × 5,000, 100 × 200): emitters saturated, so
/// every frame about 1/50 of the particles die and as many spawn. The particle step is timed alone
/// (markers either side of it in the advance phase); the figure is nanoseconds per live particle.
/// The splits run on the loop thread and are each other's reference: the cost per particle should not
/// depend on the split. The 100-effect split runs once more on the job workers, beside its one-thread run.
/// </summary>
public static class ParticleBench
{
    public const int Total = 20_000;

    /// <summary>
    /// MeanNs and MedianNs are per particle, but P99Ms is the time of the whole step. Live is the
    /// average count over the measured frames, cut to an integer.
    /// </summary>
    public readonly record struct Split(int Effects, int PerEffect, double MeanNs, double MedianNs, double P99Ms, int Live, long Allocated, int Frames);

    public static int Run(bool shortMode)
    {
        int failures = 0;
        // Each pair multiplies to 20,000. Keep 100 x 200 last: the job worker comparison reads it
        // as results[^1].
        var splits = new[] { (1, 20_000), (4, 5_000), (100, 200) };
        var results = new List<Split>();
        foreach (var (effects, per) in splits)
        {
            var r = Measure(effects, per, shortMode ? 60 : 1200, parallel: false);
            results.Add(r);
            bool ok = r.Allocated == 0;
            failures += ok ? 0 : 1;
            if (shortMode || !ok)
            {
                Console.WriteLine($"{(ok ? "ok" : "FAIL")}  particles {effects} x {per}: {r.Allocated} B over {r.Frames} frames, {r.Live} live");
            }
            else
            {
                Console.WriteLine($"particles {effects,3} x {per,6}: mean {r.MeanNs,6:F1} ns/particle, median {r.MedianNs,6:F1} ns/particle, p99 step {r.P99Ms:F3} ms, {r.Live} live, {r.Allocated} B over {r.Frames} frames");
            }
        }

        var workers = Measure(100, 200, shortMode ? 60 : 1200, parallel: true);
        bool workersOk = workers.Allocated == 0;
        failures += workersOk ? 0 : 1;
        if (shortMode || !workersOk)
        {
            Console.WriteLine($"{(workersOk ? "ok" : "FAIL")}  particles 100 x 200 on the job workers: {workers.Allocated} B over {workers.Frames} frames, {workers.Live} live");
        }

        if (!shortMode)
        {
            double lo = results.Min(r => r.MedianNs);
            double hi = results.Max(r => r.MedianNs);
            Console.WriteLine($"particles: slowest split / fastest split (median) {hi / lo:F2}x, worst {hi:F1} ns/particle");
            Console.WriteLine($"particles 100 x 200 on the job workers: mean {workers.MeanNs:F1} ns/particle, median {workers.MedianNs:F1} ns/particle, p99 step {workers.P99Ms:F3} ms, {workers.Allocated} B over {workers.Frames} frames; the loop thread's median {results[^1].MedianNs / workers.MedianNs:F1}x that");
        }

        return failures;
    }

    private static Split Measure(int effects, int perEffect, int frames, bool parallel)
    {
        var world = new World("particle bench");
        var service = ParticleService.Of(world);
        service.Quality = 2;
        // Work threshold for going parallel: 0 lets any amount go to the workers, and
        // long.MaxValue keeps everything on the loop thread.
        service.ParallelWork = parallel ? 0 : long.MaxValue;
        var settings = new ParticleEffectSettings
        {
            Name = "Blast",
            Loop = true,
            Duration = 1f,
            Lifetime = new Vector2(0.5f, 1.5f),
            Speed = new Vector2(2f, 8f),
            Size = new Vector2(0.2f, 0.6f),
            SizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0.2f),
            EmissionRate = perEffect * 4f,
            Shape = EmitterShape.Sphere,
            Radius = 1f,
            Space = SimulationSpace.World,
            Gravity = 0.5f,
            MaxParticles = perEffect,
        };
        // Emptied first so that only the three keys below apply, added in ascending time.
        settings.ColorOverLife.Clear();
        settings.ColorOverLife.Add(new ColorKey(0f, new Vector4(1f, 0.9f, 0.5f, 1f)));
        settings.ColorOverLife.Add(new ColorKey(0.4f, new Vector4(1f, 0.4f, 0.1f, 0.8f)));
        settings.ColorOverLife.Add(new ColorKey(1f, new Vector4(0.2f, 0.2f, 0.2f, 0f)));
        for (int i = 0; i < effects; i++)
        {
            // A different seed per effect, so the effects don't all play the same random sequence.
            var fx = ParticleEffect.Create(world, settings, seed: (ulong)(i + 1));
            fx.Transform.Position = new Vector3(i * 3f, 1f, 0f);
        }

        long t0 = 0;
        var samples = new double[frames];
        // Shared with the second marker, which stores nothing while this is -1. The measuring loop
        // uses the same variable as its counter, so each tick writes its own sample.
        int index = -1;
        // Order values 19 and 21 must enclose the particle step within the phase. A system placed
        // between them would be timed along with it.
        world.RegisterSystem(FramePhase.Advance, new Marker(() => t0 = Stopwatch.GetTimestamp()), 19);
        world.RegisterSystem(FramePhase.Advance, new Marker(() =>
        {
            if (index >= 0 && index < samples.Length)
            {
                samples[index] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }), 21);

        // Four seconds of simulation. At an emission rate of four times the cap per second, an
        // effect fills in about 0.25 s and then has time to outlive the longest lifetime of 1.5 s,
        // so births and deaths have evened out before sampling.
        for (int i = 0; i < 240; i++)
        {
            world.Tick(1f / 60f);
        }

        Alloc.Settle();
        long live = 0;
        long before = Alloc.Now();
        for (index = 0; index < frames; index++)
        {
            world.Tick(1f / 60f);
            live += service.TotalParticles;
        }

        long allocated = Alloc.Now() - before;
        double meanLive = live / (double)frames;
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        // Milliseconds to nanoseconds, then per particle: a 0.2 ms step over 20,000 live particles
        // is 10 ns each.
        double mean = sorted.Average() * 1e6 / meanLive;
        double median = sorted[sorted.Length / 2] * 1e6 / meanLive;
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new Split(effects, perEffect, mean, median, p99, (int)meanLive, allocated, frames);
    }

    /// <summary>
    /// Adapts a delegate to a frame system, so the timestamps can be taken inside the tick.
    /// </summary>
    private sealed class Marker(Action action) : IFrameSystem
    {
        public void RunPhase(World world, FramePhase phase) => action();
    }
}
