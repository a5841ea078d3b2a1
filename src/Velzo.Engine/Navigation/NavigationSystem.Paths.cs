using Velzo.Engine.Jobs;

namespace Velzo.Engine.Navigation;

/// <summary>
/// Path requests of the agents. A few searches a frame run at once inside <c>SetDestination</c>, so an
/// agent that asks reads its path in the same tick as before; past that budget (a wave spawning, a
/// target teleporting, many chasers of one target) requests wait in a queue, and once a frame the
/// oldest of them are searched side by side on the job workers, each with its own scratch. A waiting
/// agent keeps walking its old path. Both budgets are counts, so a seeded run gives the same paths
/// whatever the machine.
/// </summary>
public sealed partial class NavigationSystem
{
    private readonly Queue<NavMeshAgent> _pathQueue = new(256);
    private PathRequest[] _batch = new PathRequest[64];
    private NavMeshAgent?[] _batchAgents = new NavMeshAgent?[64];
    private int[] _states = new int[64];
    private NavMeshPathStatus[] _statuses = new NavMeshPathStatus[64];
    private int _batchCount;
    private NavMeshPath[] _loopResults = Paths(64);
    private JobHandle _pathJob;
    private int _syncPathsLeft = 4;
    private bool _searchedLastFrame;

    /// <summary>Searches run at once inside <c>SetDestination</c> per frame; later requests wait.</summary>
    public int SyncPathsPerFrame { get; set; } = 4;

    /// <summary>Waiting requests searched per frame on the job workers.</summary>
    public int QueuedPathsPerFrame { get; set; } = 40;

    /// <summary>
    /// A burst that needs several frames anyway starts with this many searches when the frame before ran
    /// none: that frame already holds the burst's synchronous searches and the workers' wake-up.
    /// </summary>
    public int QueuedPathsAfterIdle { get; set; } = 20;

    /// <summary>
    /// A new destination this close to the one the agent's path was made for waits in the queue even when
    /// the budget has room: a chaser keeps its path while its target drifts.
    /// </summary>
    public float RepathTolerance { get; set; } = 1f;

    /// <summary>Requests waiting for a search.</summary>
    public int QueuedPaths => _pathQueue.Count;

    /// <summary>Searches run from the queue since the world started.</summary>
    public long QueuedPathsRun { get; private set; }

    /// <summary>Queued searches the loop thread finished before the worker that had started them.</summary>
    public long LoopThreadRepeats { get; private set; }

    /// <summary>Called on a worker that has taken a request, before its search (tests stall workers with it).</summary>
    internal Action? WorkerSearchStarting { get; set; }

    /// <summary>Called on the loop thread before it takes requests of the batch itself.</summary>
    internal Action? LoopThreadClaiming { get; set; }

    /// <summary>Runs the searches on the loop thread (same results; for tests and single-core runs).</summary>
    public bool PathsOnMainThread { get; set; }

    internal bool TakeSyncPath()
    {
        if (_syncPathsLeft <= 0)
        {
            return false;
        }

        _syncPathsLeft--;
        return true;
    }

    internal void EnqueuePath(NavMeshAgent agent) => _pathQueue.Enqueue(agent);

    /// <summary>Waits for workers the loop thread overtook last frame; the batch's buffers are reused after this.</summary>
    private void CompletePathJob()
    {
        _pathJob.Complete();
        _pathJob = default;
        Array.Clear(_batch, 0, _batchCount);
        _batchCount = 0;
    }

    private void RunQueuedPaths()
    {
        int n = 0;
        int want = Math.Max(0, QueuedPathsPerFrame);
        int cap = _searchedLastFrame || _pathQueue.Count <= want ? want : Math.Min(want, Math.Max(1, QueuedPathsAfterIdle));
        if (_batch.Length < want)
        {
            _batch = new PathRequest[want];
            _batchAgents = new NavMeshAgent?[want];
            _states = new int[want];
            _statuses = new NavMeshPathStatus[want];
            _loopResults = Paths(want);
        }

        while (n < cap && _pathQueue.Count > 0)
        {
            var agent = _pathQueue.Dequeue();
            if (agent.TryMakeRequest(out _batch[n]))
            {
                _batchAgents[n++] = agent;
            }
        }

        _searchedLastFrame = n > 0;
        if (n == 0)
        {
            return;
        }

        _batchCount = n;
        bool workers = !PathsOnMainThread && n > 1;
        if (!workers)
        {
            for (int i = 0; i < n; i++)
            {
                ref var r = ref _batch[i];
                _statuses[i] = r.Data.CalculatePath(r.Start, r.End, r.AreaMask, r.Result);
                _states[i] = DoneByWorker;
            }
        }
        else
        {
            RunOnWorkers(n);
        }

        for (int i = 0; i < n; i++)
        {
            // The batch entry stays as it is until the next frame: an overtaken worker may still read it.
            var r = _batch[i];
            if (_states[i] == DoneOnLoop)
            {
                r.Result = _loopResults[i];
            }

            r.Status = _statuses[i];
            _batchAgents[i]!.ApplyRequest(r);
            _batchAgents[i] = null;
        }

        QueuedPathsRun += n;
    }

    /// <summary>
    /// Searches the batch on the job workers and the loop thread together. Once nothing is left to start,
    /// the loop thread searches again, into its own buffer, any request a worker has not finished (a
    /// preempted worker would otherwise hold up the frame); the first to finish gives the result, and the
    /// same inputs give the same path either way.
    /// </summary>
    private void RunOnWorkers(int n)
    {
        int threads = Math.Min(Math.Max(1, QueuedPathsPerFrame), JobScheduler.Shared.WorkerCount + 1);
        for (int i = 0; i < n; i++)
        {
            _batch[i].Data.PrepareConcurrentSearches(threads);
            _states[i] = Free;
        }

        _pathJob = JobScheduler.Shared.Schedule(new PathJob { Requests = _batch, States = _states, Statuses = _statuses, Starting = WorkerSearchStarting }, n, 1);
        LoopThreadClaiming?.Invoke();
        for (int i = 0; i < n; i++)
        {
            if (Interlocked.CompareExchange(ref _states[i], Claimed, Free) == Free)
            {
                ref var r = ref _batch[i];
                _statuses[i] = r.Data.CalculatePath(r.Start, r.End, r.AreaMask, r.Result);
                Volatile.Write(ref _states[i], DoneByWorker);
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (Volatile.Read(ref _states[i]) != Claimed)
            {
                continue;
            }

            ref var r = ref _batch[i];
            var mine = _loopResults[i];
            var status = r.Data.CalculatePath(r.Start, r.End, r.AreaMask, mine);
            if (Interlocked.CompareExchange(ref _states[i], DoneOnLoop, Claimed) == Claimed)
            {
                _statuses[i] = status;
                LoopThreadRepeats++;
            }
        }
    }

    private static NavMeshPath[] Paths(int n)
    {
        var paths = new NavMeshPath[n];
        for (int i = 0; i < n; i++)
        {
            paths[i] = new NavMeshPath();
        }

        return paths;
    }

    private const int Free = 0;
    private const int Claimed = 1;
    private const int DoneByWorker = 2;
    private const int DoneOnLoop = 3;

    internal struct PathRequest
    {
        public NavMeshData Data;
        public Vector3 Start;
        public Vector3 End;
        public int AreaMask;
        public NavMeshPath Result;
        public NavMeshPathStatus Status;
    }

    private struct PathJob : IJobParallelFor
    {
        public PathRequest[] Requests;
        public int[] States;
        public NavMeshPathStatus[] Statuses;
        public Action? Starting;

        public readonly void Execute(int index)
        {
            if (Interlocked.CompareExchange(ref States[index], Claimed, Free) != Free)
            {
                return;
            }

            Starting?.Invoke();
            ref var r = ref Requests[index];
            var status = r.Data.CalculatePathConcurrent(r.Start, r.End, r.AreaMask, r.Result, States, index, Claimed);
            if (Volatile.Read(ref States[index]) == Claimed)
            {
                Statuses[index] = status;
                Interlocked.CompareExchange(ref States[index], DoneByWorker, Claimed);
            }
        }
    }
}
