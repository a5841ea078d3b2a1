namespace Velzo.Engine.Jobs;

#pragma warning disable CS8981, IDE1006 // The job data type keeps its lower-case name.

/// <summary>A one-byte bool for job data arrays.</summary>
public readonly struct boolean : IEquatable<boolean>
{
    private readonly byte _value;

    public boolean(bool value) => _value = value ? (byte)1 : (byte)0;

    public static implicit operator bool(boolean b) => b._value != 0;

    public static implicit operator boolean(bool b) => new(b);

    public static bool operator ==(boolean a, boolean b) => a._value == b._value;

    public static bool operator !=(boolean a, boolean b) => a._value != b._value;

    public bool Equals(boolean other) => _value == other._value;

    public override bool Equals(object? obj) => obj is boolean b && Equals(b);

    public override int GetHashCode() => _value;

    public override string ToString() => (_value != 0).ToString();
}
#pragma warning restore CS8981

/// <summary>
/// Work over an index range; each index is independent. Touches no shared engine state: no transform, scene
/// or service, only what its own index owns.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}

/// <summary>A scheduled job; <see cref="Complete"/> waits for it (and every job scheduled before it).</summary>
public readonly struct JobHandle
{
    private readonly JobScheduler? _scheduler;
    private readonly long _id;

    internal JobHandle(JobScheduler scheduler, long id)
    {
        _scheduler = scheduler;
        _id = id;
    }

    public bool IsCompleted => _scheduler == null || _scheduler.IsDone(_id);

    public void Complete() => _scheduler?.Complete(_id);
}

/// <summary>
/// A small fixed pool of worker threads that runs parallel-for jobs in the order they were scheduled:
/// a job starts only when the one before it has finished, so scheduling after a job is depending on it.
/// Scheduling allocates nothing once warm. In main-thread mode a job runs inside <see cref="Schedule{T}"/>.
/// </summary>
public sealed class JobScheduler : IDisposable
{
    private const int QueueSize = 64;
    private static readonly Lazy<JobScheduler> SharedInstance = new(() => new JobScheduler(Math.Clamp(Environment.ProcessorCount - 1, 1, 7)));

    private readonly object _gate = new();
    private readonly Slot[] _slots = new Slot[QueueSize];
    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim _work = new(false);

    // Each worker's own allocation count (its thread's), written after each batch it runs.
    private readonly long[] _allocated;
    private long _head;
    private long _tail;
    private volatile bool _disposed;

    public JobScheduler(int workers)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i] = new Slot();
        }

        _threads = new Thread[Math.Max(1, workers)];
        _allocated = new long[_threads.Length];

        // The workers serve every world: they must not carry the current world of whoever made them.
        using (ExecutionContext.SuppressFlow())
        {
            for (int i = 0; i < _threads.Length; i++)
            {
                int index = i;
                _threads[i] = new Thread(() => WorkerLoop(index)) { IsBackground = true, Name = "Velzo job worker " + i };
                _threads[i].Start();
            }
        }
    }

    /// <summary>The process-wide pool.</summary>
    public static JobScheduler Shared => SharedInstance.Value;

    public int WorkerCount => _threads.Length;

    /// <summary>
    /// Bytes the workers have allocated on their own threads up to their last finished batch (a batch's
    /// bytes count before its job shows as done). Steady-allocation checks add it to the loop thread's.
    /// </summary>
    public long WorkerAllocatedBytes
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _allocated.Length; i++)
            {
                sum += Volatile.Read(ref _allocated[i]);
            }

            return sum;
        }
    }

    /// <summary>Runs jobs on the calling thread; results are identical.</summary>
    public bool MainThreadMode { get; set; }

    public JobHandle Schedule<T>(in T job, int length, int batchSize = 16)
        where T : struct, IJobParallelFor
    {
        if (length <= 0)
        {
            return default;
        }

        if (MainThreadMode)
        {
            var copy = job;
            for (int i = 0; i < length; i++)
            {
                copy.Execute(i);
            }

            return default;
        }

        var runner = Runner<T>.Take();
        runner.Job = job;
        long id;
        lock (_gate)
        {
            while (_tail - _head >= QueueSize)
            {
                Monitor.Exit(_gate);
                try
                {
                    Complete(_head);
                }
                finally
                {
                    Monitor.Enter(_gate);
                }
            }

            id = _tail;
            var slot = _slots[id % QueueSize];
            slot.Runner = runner;
            slot.Length = length;
            slot.Batch = Math.Max(1, batchSize);
            slot.Next = 0;
            slot.Remaining = length;
            slot.Owner = Environment.CurrentManagedThreadId;
            _tail++;
        }

        _work.Set();
        return new JobHandle(this, id);
    }

    /// <summary>Waits for job <paramref name="id"/>, helping with its own thread's work meanwhile.</summary>
    internal void Complete(long id)
    {
        // The caller is a frame: it yields while the last batches finish but never sleeps a whole millisecond.
        // It helps only with jobs its own thread scheduled: another frame loop's jobs (another world's) are
        // left to the workers, so one loop never runs, or allocates for, another's work.
        int owner = Environment.CurrentManagedThreadId;
        var spin = default(SpinWait);
        while (!IsDone(id))
        {
            if (!WorkOnce(owner, -1))
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
    }

    internal bool IsDone(long id) => Interlocked.Read(ref _head) > id;

    public void Dispose()
    {
        _disposed = true;
        _work.Set();
    }

    private void WorkerLoop(int index)
    {
        Volatile.Write(ref _allocated[index], GC.GetAllocatedBytesForCurrentThread());
        var spin = default(SpinWait);
        while (!_disposed)
        {
            if (WorkOnce(0, index))
            {
                spin.Reset();
                continue;
            }

            lock (_gate)
            {
                if (_head == _tail)
                {
                    _work.Reset();
                }
            }

            if (spin.Count < 20)
            {
                spin.SpinOnce();
            }
            else
            {
                _work.Wait(50);
                spin.Reset();
            }
        }
    }

    /// <summary>Runs one batch of the oldest job (only when <paramref name="owner"/> scheduled it, unless 0); false when none could be claimed.</summary>
    private bool WorkOnce(int owner, int worker)
    {
        // Idle threads look without the lock, so they do not queue on it behind the ones claiming batches.
        if (Interlocked.Read(ref _head) == Interlocked.Read(ref _tail))
        {
            return false;
        }

        Slot slot;
        lock (_gate)
        {
            if (_head == _tail)
            {
                return false;
            }

            slot = _slots[_head % QueueSize];
        }

        if (owner != 0 && slot.Owner != owner)
        {
            return false;
        }

        int start = Interlocked.Add(ref slot.Next, slot.Batch) - slot.Batch;
        if (start >= slot.Length)
        {
            return false;
        }

        int end = Math.Min(start + slot.Batch, slot.Length);
        var runner = slot.Runner!;
        try
        {
            runner.Run(start, end);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        if (worker >= 0)
        {
            Volatile.Write(ref _allocated[worker], GC.GetAllocatedBytesForCurrentThread());
        }

        if (Interlocked.Add(ref slot.Remaining, -(end - start)) == 0)
        {
            lock (_gate)
            {
                slot.Runner = null;
                runner.Release();
                Interlocked.Increment(ref _head);
            }
        }

        return true;
    }

    private sealed class Slot
    {
        public IRunner? Runner;
        public int Length;
        public int Batch;
        public int Next;
        public int Remaining;
        public int Owner;
    }

    private interface IRunner
    {
        void Run(int start, int end);

        void Release();
    }

    private sealed class Runner<T> : IRunner
        where T : struct, IJobParallelFor
    {
        // One pool per scheduling thread: each frame loop gets back the runners it handed out, so
        // loops side by side never take each other's and a steady loop allocates none.
        [ThreadStatic]
        private static Stack<Runner<T>>? t_pool;

        private Stack<Runner<T>>? _home;
        public T Job;

        public static Runner<T> Take()
        {
            var pool = t_pool ??= new Stack<Runner<T>>();
            Runner<T>? runner;
            lock (pool)
            {
                pool.TryPop(out runner);
            }

            runner ??= new Runner<T>();
            runner._home = pool;
            return runner;
        }

        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Job.Execute(i);
            }
        }

        public void Release()
        {
            Job = default;
            var pool = _home!;
            lock (pool)
            {
                pool.Push(this);
            }
        }
    }
}
