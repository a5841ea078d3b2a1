/*
 * Runs a frame delegate many times and reports its time and allocations; the other benchmarks use
 * it as their common harness. Both methods warm up first, settle the heap and only then take their
 * starting counters, so start-up costs stay out of the figures.
 */
using System.Diagnostics;

namespace Velzo.Bench;

/// <summary>Result of one frame-level measurement.</summary>
public readonly record struct MacroResult(string Name, int Frames, double MeanMs, double P99Ms, double MedianMs, long AllocatedBytes, int Gen0)
{
    public double BytesPerFrame => Frames == 0 ? 0 : (double)AllocatedBytes / Frames;

    public override string ToString() =>
        $"{Name,-34} mean {MeanMs,8:F4} ms  median {MedianMs,8:F4} ms  p99 {P99Ms,8:F4} ms  alloc {BytesPerFrame,8:F1} B/frame  gen0 {Gen0}";
}

/// <summary>Stopwatch harness for frame-level runs: mean, median, p99, allocated bytes, Gen0 count.</summary>
public static class MacroBench
{
    public static MacroResult Measure(string name, int warmupFrames, int frames, Action frame)
    {
        for (int i = 0; i < warmupFrames; i++)
        {
            frame();
        }

        Alloc.Settle();
        // Allocated before the starting byte count is read, so the array isn't charged to the
        // frames.
        var samples = new double[frames];
        int gen0 = GC.CollectionCount(0);
        long before = Alloc.Now();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }

        long allocated = Alloc.Now() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        Array.Sort(samples);
        double mean = samples.Length == 0 ? 0 : samples.Average();
        double median = samples.Length == 0 ? 0 : samples[samples.Length / 2];
        // Nearest-rank p99: 1,200 samples give index 1187, while 60 give index 59, the slowest
        // frame.
        double p99 = samples.Length == 0 ? 0 : samples[Math.Min(samples.Length - 1, (int)Math.Ceiling(samples.Length * 0.99) - 1)];
        return new MacroResult(name, frames, mean, p99, median, allocated, gen0);
    }

    /// <summary>Allocated bytes over <paramref name="frames"/> calls after a warm-up (for the short mode).</summary>
    public static long AllocatedOver(int warmupFrames, int frames, Action frame)
    {
        // Unlike Measure, this keeps no samples or timings, so between the two readings only the
        // delegate can add bytes on this thread.
        for (int i = 0; i < warmupFrames; i++)
        {
            frame();
        }

        Alloc.Settle();
        long before = Alloc.Now();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        return Alloc.Now() - before;
    }
}
