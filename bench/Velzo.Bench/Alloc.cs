namespace Velzo.Bench;

/// <summary>
/// Allocation counter for the benchmarks: bytes allocated by every thread of the process (workers,
/// the thread pool, loads), read precisely. The measured work runs alone, so the difference around it
/// is its own.
/// </summary>
public static class Alloc
{
    public static long Now() => GC.GetTotalAllocatedBytes(precise: true);

    /// <summary>
    /// After a warm-up: a pause so the runtime's background compiler installs the optimised code of
    /// the hot methods before the measured frames (its installs also allocate a few bytes).
    /// </summary>
    public static void Settle() => Thread.Sleep(400);
}
