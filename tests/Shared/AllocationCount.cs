namespace Velzo.TestSupport;

/// <summary>Bytes a piece of work allocated: on the thread that ran it, and on the engine's job workers.</summary>
public readonly record struct Allocated(long CallingThread, long JobWorkers, int Windows = 1)
{
    public long Total => CallingThread + JobWorkers;
}

/// <summary>
/// Allocation counts for the steady-allocation tests, on every thread the game's frames run on: the calling
/// thread and each of the shared job workers, each counted by itself. A count of the whole process would
/// also see the test host's own threads (one allocates 168 B about every 0.2 s while a test runs, with the
/// job workers idle or not), so it could not tell a steady frame from the host.
/// </summary>
public static class AllocationCount
{
    // The helper's own first calls compile it: that is not the work's.
    static AllocationCount() => Since(Now(), static () => { });

    /// <summary>The calling thread's bytes and the job workers' so far.</summary>
    public static Allocated Now()
    {
        // The workers first: the first use starts them, which must not count as the work's.
        long workers = Velzo.Engine.Jobs.JobScheduler.Shared.WorkerAllocatedBytes;
        return new Allocated(GC.GetAllocatedBytesForCurrentThread(), workers);
    }

    public static Allocated Since(Allocated start)
    {
        var now = Now();
        return new Allocated(now.CallingThread - start.CallingThread, now.JobWorkers - start.JobWorkers);
    }

    /// <summary>
    /// The fewest bytes of up to <paramref name="windows"/> runs of the work, on each side. A steady
    /// allocation shows in every run; a one-off (a method tiering up, a worker's first use) does not.
    /// </summary>
    public static Allocated Over(Action work, int windows = 5)
    {
        long thread = long.MaxValue;
        long workers = long.MaxValue;
        int run = 0;
        while (run < windows && (thread > 0 || workers > 0))
        {
            var a = Since(Now(), work);
            thread = Math.Min(thread, a.CallingThread);
            workers = Math.Min(workers, a.JobWorkers);
            run++;
        }

        return new Allocated(thread, workers, run);
    }

    private static Allocated Since(Allocated start, Action work)
    {
        work();
        return Since(start);
    }

    /// <summary>Fails unless the work allocated nothing, on its own thread or on the job workers.</summary>
    public static void AssertNone(Action work)
    {
        var a = Over(work);
        Xunit.Assert.True(a.Total == 0, $"{a.CallingThread} B on the calling thread, {a.JobWorkers} B on the job workers (the fewest of {a.Windows} windows)");
    }
}
