using System.Diagnostics;
using System.Runtime;

namespace Velzo.Bench;

/// <summary>
/// The headless battle at growing crowds (`--scaling`): 150 to 2,400 enemies, with projectiles (5 for every 3
/// enemies) and looping effects (one for every 15) in proportion. Once at constant density (the floor and the
/// enemy rings grow with the square root of the count, so the enemies per square metre stay those of the 150
/// line) and once in the fixed arena of the 150 line (120 m floor, rings 12–50 m: density grows with the count).
/// Each line stands beside the same world with its systems idle, measured in the same run; per line the mean,
/// median and p99 tick, the cost per enemy, the growth per doubling, the bytes a frame on all threads and the
/// methods the runtime compiled during the measured frames.
/// </summary>
public static class ScalingBench
{
    public static readonly int[] Sizes = [150, 300, 600, 1200, 2400];

    public readonly record struct Timing(double MeanMs, double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame, int Gen0, int Gen1, long Compiled)
    {
        public double TailRatio => MedianMs > 0 ? P99Ms / MedianMs : 0;
    }

    public readonly record struct Line(string Series, int Enemies, int Projectiles, int Effects, float ArenaSide, Timing Battle, Timing Idle, string Load);

    public static int Run(string[] args)
    {
        int warmup = ArgInt(args, "--warmup", 300);
        int frames = ArgInt(args, "--frames", 600);
        var sizes = args.Contains("--sizes") ? ArgList(args, "--sizes") : Sizes;
        bool fixedOnly = args.Contains("--fixed");
        bool densityOnly = args.Contains("--density");
        Console.WriteLine($"scaling: warm-up {warmup} frames, {frames} measured per line; load average {BenchRuns.LoadAverage()} on {Environment.ProcessorCount} cores; "
            + $"GC {(GCSettings.IsServerGC ? "server" : "workstation")}, tiered compilation {(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool tc) ? tc.ToString() : "default")}");
        // The first world of the process compiles the battle's code (hundreds of methods, tiering up over
        // the first thousand frames): played once here, so the first counted line is not that world.
        var first = Measure("first use", Sizes[0], 1f, warmup, frames);
        Console.WriteLine($"first use, {first.Enemies} enemies (not counted): battle mean {first.Battle.MeanMs:F3} ms, compiled in its measured frames {first.Battle.Compiled}");
        if (!fixedOnly)
        {
            Print("constant density", sizes.Select(n => Measure("constant density", n, MathF.Sqrt(n / 150f), warmup, frames)).ToList());
        }

        if (!densityOnly)
        {
            Print("fixed arena", sizes.Select(n => Measure("fixed arena", n, 1f, warmup, frames)).ToList());
        }

        return 0;
    }

    public static Line Measure(string series, int enemies, float arenaScale, int warmup, int frames)
    {
        int projectiles = enemies * 5 / 3;
        int effects = enemies / 15;
        string loadBefore = BenchRuns.LoadAverage();
        var s = BattleBench.Build(enemies, projectiles, effects, arenaScale);
        long hits = 0;
        var battle = Time(warmup, frames, () =>
        {
            s.World.Tick(BattleBench.Dt);
            BattleBench.Relaunch(s);
            BattleBench.TopUp(s, ref hits);
        });
        BattleBench.Idle(s);
        var idle = Time(Math.Min(warmup, 120), frames, () => s.World.Tick(BattleBench.Dt));
        s.World.RaiseQuit();
        s.World.Tick(0f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return new Line(series, enemies, projectiles, effects, 120f * arenaScale, battle, idle, loadBefore + "→" + BenchRuns.LoadAverage());
    }

    private static Timing Time(int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }

        Alloc.Settle();
        var samples = new long[frames];
        int gen0 = GC.CollectionCount(0);
        int gen1 = GC.CollectionCount(1);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        long before = Alloc.Now();
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetTimestamp() - t;
        }

        long allocated = Alloc.Now() - before;
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - compiled;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        Array.Sort(samples);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double mean = samples.Average(x => Ms(x));
        double p99 = Ms(samples[Math.Min(samples.Length - 1, (int)Math.Ceiling(samples.Length * 0.99) - 1)]);
        return new Timing(mean, Ms(samples[samples.Length / 2]), p99, Ms(samples[^1]), (double)allocated / frames, gen0, gen1, compiled);
    }

    private static void Print(string series, List<Line> lines)
    {
        Console.WriteLine($"-- {series}");
        Line? previous = null;
        foreach (var l in lines)
        {
            double perEnemy = l.Battle.MeanMs * 1000.0 / l.Enemies;
            double net = (l.Battle.MeanMs - l.Idle.MeanMs) * 1000.0 / l.Enemies;
            string growth = previous is { } p ? $"×{l.Battle.MeanMs / p.Battle.MeanMs:F2} (idle ×{l.Idle.MeanMs / p.Idle.MeanMs:F2})" : "";
            Console.WriteLine(
                $"{series}, {l.Enemies,5} enemies, {l.Projectiles,4} projectiles, {l.Effects,3} effects, floor {l.ArenaSide:F0} m, load {l.Load}: "
                + $"battle mean {l.Battle.MeanMs:F3} median {l.Battle.MedianMs:F3} p99 {l.Battle.P99Ms:F3} max {l.Battle.MaxMs:F2} ms (p99/median {l.Battle.TailRatio:F2}); "
                + $"idle mean {l.Idle.MeanMs:F3} median {l.Idle.MedianMs:F3} p99 {l.Idle.P99Ms:F3} ms; "
                + $"per enemy {perEnemy:F2} µs (over idle {net:F2} µs); growth per doubling {growth}; "
                + $"{l.Battle.BytesPerFrame:F1} B/frame all threads (idle {l.Idle.BytesPerFrame:F1}), gen0 {l.Battle.Gen0} gen1 {l.Battle.Gen1}; "
                + $"compiled in the measured frames {l.Battle.Compiled} (idle {l.Idle.Compiled})");
            previous = l;
        }

        var first = lines[0];
        double basePer = first.Battle.MeanMs / first.Enemies;
        Console.WriteLine($"{series}: per-enemy cost against the {first.Enemies} line: "
            + string.Join(", ", lines.Skip(1).Select(l => $"{l.Enemies}: ×{l.Battle.MeanMs / l.Enemies / basePer:F2}")));
    }

    private static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static int[] ArgList(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(int.Parse).ToArray() : Sizes;
    }
}
