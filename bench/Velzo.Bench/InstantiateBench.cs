/*
 * Times the creation of object trees from a parsed template, and the reuse of pooled particle
 * effects as the cheaper alternative. Run builds the template in memory, checks it with one probe
 * clone, times rounds of clones, and then passes the delegate from PoolCycle to
 * MacroBench.Measure. CycleAllocations runs the same delegate in a fresh world and returns only
 * the bytes. BenchSpin and BenchTag are the two components that the template puts on each object.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velzo.Engine.Particles;
using Velzo.Engine.Serialization;

namespace Velzo.Bench;

/// <summary>
/// Instantiating a 20-object, 40-component template, and a pool take/return cycle: the pooled object
/// is moved from the parking position to its spot and its effect replayed, then stopped and parked again.
/// </summary>
public static class InstantiateBench
{
    public const int Objects = 20;

    private static readonly Vector3 RemovePos = new(-10000f, -10000f, -10000f);

    public static string Run()
    {
        var world = new World("bench-instantiate");
        var template = ParseTemplate();
        var sb = new StringBuilder();

        // Instantiate in rounds of 50; the clones are destroyed between rounds, outside the clock.
        // The first 400 rounds only warm up: the runtime recompiles hot methods after a while.
        var probe = template.Instantiate(world);
        // Each template object carries one BenchTag, so counting tags counts objects. A template
        // of the wrong size stops the run before any timing.
        int made = probe.GetComponentsInChildren<BenchTag>(true).Length;
        if (made != Objects)
        {
            throw new InvalidOperationException($"template built {made} objects, not {Objects}");
        }

        world.Destroy(probe);
        world.Tick(1f / 60f);
        // Sized for a full round, so adding clones doesn't grow the list inside the timed loop.
        var clones = new List<GameObject>(50);
        var times = new List<double>();
        for (int round = 0; round < 600; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 50; i++)
            {
                clones.Add(template.Instantiate(world, new Vector3(i, 0f, 0f), Quaternion.Identity));
            }

            sw.Stop();
            // Rounds 400 to 599 are kept, which gives 200 samples.
            if (round >= 400)
            {
                // One sample is the round's average per clone in microseconds: a round of 2 ms
                // gives 2 * 1000 / 50 = 40 µs.
                times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / 50);
            }

            foreach (var c in clones)
            {
                world.Destroy(c);
            }

            clones.Clear();
            // The tick after the destroys stays outside the stopwatch, so clean-up isn't charged
            // to instantiation.
            world.Tick(1f / 60f);
        }

        times.Sort();
        // With 200 sorted samples the median is index 100 and p99 is index 198, the second slowest
        // round.
        sb.Append(CultureInfo.InvariantCulture, $"instantiate ({Objects} objects, {Objects * 2} components): mean {times.Average():F1} µs, median {times[times.Count / 2]:F1} µs, p99 {times[(int)(times.Count * 0.99)]:F1} µs per clone\n");

        var cycle = PoolCycle(world, out var pooled);
        var result = MacroBench.Measure("pool take/return cycle (x100 per frame)", 100, 1000, cycle);
        // A frame holds 100 cycles, hence the division. The world tick at the end of the frame is
        // spread over them as well.
        sb.Append(CultureInfo.InvariantCulture, $"pool cycle: {result.MeanMs * 1000.0 / 100:F3} µs per cycle, {result.BytesPerFrame / 100:F1} B per cycle, gen0 {result.Gen0} ({pooled} pooled)");
        return sb.ToString();
    }

    /// <summary>Bytes allocated by 1,000 frames of 100 pool cycles each (expected: none).</summary>
    public static long CycleAllocations()
    {
        var world = new World("bench-pool");
        return MacroBench.AllocatedOver(100, 1000, PoolCycle(world, out _));
    }

    /// <summary>One frame: 100 cycles over a pool of 16 objects with an effect each.</summary>
    private static Action PoolCycle(World world, out int pooled)
    {
        var settings = new ParticleEffectSettings { Name = "Hit" };
        var pool = new Stack<ParticleEffect>(16);
        for (int i = 0; i < 16; i++)
        {
            var fx = ParticleEffect.Create(world, settings, seed: (ulong)(i + 1));
            fx.Stop(clear: true);
            fx.Transform.Position = RemovePos;
            pool.Push(fx);
        }

        pooled = pool.Count;
        world.Tick(1f / 60f);
        var busy = new ParticleEffect[16];
        return () =>
        {
            for (int n = 0; n < 100; n++)
            {
                // Slot in busy for this take. The pool must be full whenever this is 0, which the
                // return step below ensures.
                int taken = n % 16;
                var fx = pool.Pop();
                fx.Transform.Position = new Vector3(taken, 0f, 0f);
                fx.Restart();
                busy[taken] = fx;
                // The pool runs dry at n = 15, 31 and so on up to 95. The last four takes, 96 to
                // 99, are returned by the second condition, so every frame ends with all 16
                // effects parked and the next can start from a full pool.
                if (pool.Count == 0 || n == 99)
                {
                    // Return everything taken so far.
                    for (int k = 0; k <= taken; k++)
                    {
                        var back = busy[k];
                        back.Stop(clear: true);
                        back.Transform.Position = RemovePos;
                        pool.Push(back);
                    }
                }
            }

            world.Tick(1f / 60f);
        };
    }

    private static TemplateAsset ParseTemplate()
    {
        // Comes before the parse, since the JSON names its components by type name and this
        // assembly defines them.
        ComponentRegistry.RegisterAssembly(typeof(InstantiateBench).Assembly);
        var json = new StringBuilder();
        json.Append("{ \"name\": \"Bench20\", \"components\": [ { \"type\": \"BenchSpin\", \"Speed\": 1.5 }, { \"type\": \"BenchTag\", \"Label\": \"root\", \"Level\": 1 } ], \"children\": [");
        for (int i = 0; i < 3; i++)
        {
            json.Append(i == 0 ? string.Empty : ",");
            json.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Arm{i}\", \"position\": [ {i}, 0, 0 ], \"components\": [ {{ \"type\": \"BenchSpin\", \"Speed\": {i} }}, {{ \"type\": \"BenchTag\", \"Label\": \"arm\", \"Level\": {i} }} ], \"children\": [");
            // Counts the arm itself, so the parts number 6, 5 and 5. With three arms and the root
            // that makes 1 + 3 + 16 = 20 objects, which must match Objects.
            int children = i == 0 ? 7 : 6;
            for (int k = 0; k < children - 1; k++)
            {
                json.Append(k == 0 ? string.Empty : ",");
                json.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Part{k}\", \"components\": [ {{ \"type\": \"BenchSpin\", \"Speed\": {k} }}, {{ \"type\": \"BenchTag\", \"Label\": \"part\", \"Level\": {k} }} ] }}");
            }

            json.Append("] }");
        }

        json.Append("] }");
        var report = new CollectingReport();
        var template = TemplateAsset.Parse("Bench/Bench20.tpl", json.ToString(), report, null, null);
        // Any reported problem ends the run, so a template that parsed only in part is never
        // measured.
        if (report.Count > 0)
        {
            throw new InvalidOperationException(string.Join("; ", report.All));
        }

        return template;
    }
}

/// <summary>A component that turns its object every frame.</summary>
public sealed class BenchSpin : Component
{
    /// <summary>
    /// The JSON in ParseTemplate sets this by name, as it does Label and Level on BenchTag, so
    /// rename both sides together.
    /// </summary>
    public float Speed;

    protected internal override void OnUpdate() => Transform.Rotate(new Vector3(0f, Speed, 0f));
}

/// <summary>A data-only component.</summary>
public sealed class BenchTag : Component
{
    public string Label = string.Empty;

    public int Level;
}
