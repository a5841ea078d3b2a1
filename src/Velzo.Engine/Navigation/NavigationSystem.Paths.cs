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
    private int _syncPathsLeft = 4;

    /// <summary>Searches run at once inside <c>SetDestination</c> per frame; later requests wait.</summary>
    public int SyncPathsPerFrame { get; set; } = 4;

    /// <summary>Waiting requests searched per frame on the job workers.</summary>
    public int QueuedPathsPerFrame { get; set; } = 40;

    /// <summary>
    /// A new destination this close to the one the agent's path was made for waits in the queue even when
    /// the budget has room: a chaser keeps its path while its target drifts.
    /// </summary>
    public float RepathTolerance { get; set; } = 1f;

    /// <summary>Requests waiting for a search.</summary>
    public int QueuedPaths => _pathQueue.Count;

    /// <summary>Searches run from the queue since the world started.</summary>
    public long QueuedPathsRun { get; private set; }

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

    private void RunQueuedPaths()
    {
        int n = 0;
        int want = Math.Max(0, QueuedPathsPerFrame);
        if (_batch.Length < want)
        {
            _batch = new PathRequest[want];
            _batchAgents = new NavMeshAgent?[want];
        }

        while (n < want && _pathQueue.Count > 0)
        {
            var agent = _pathQueue.Dequeue();
            if (agent.TryMakeRequest(out _batch[n]))
            {
                _batchAgents[n++] = agent;
            }
        }

        if (n == 0)
        {
            return;
        }

        bool workers = !PathsOnMainThread && n > 1;
        var job = new PathJob { Requests = _batch, OnWorkers = workers };
        if (workers)
        {
            int threads = Math.Min(Math.Max(1, QueuedPathsPerFrame), JobScheduler.Shared.WorkerCount + 1);
            for (int i = 0; i < n; i++)
            {
                _batch[i].Data.PrepareConcurrentSearches(threads);
            }
        }

        if (!workers)
        {
            for (int i = 0; i < n; i++)
            {
                job.Execute(i);
            }
        }
        else
        {
            JobScheduler.Shared.Schedule(job, n, 1).Complete();
        }

        for (int i = 0; i < n; i++)
        {
            _batchAgents[i]!.ApplyRequest(_batch[i]);
            _batchAgents[i] = null;
            _batch[i] = default;
        }

        QueuedPathsRun += n;
    }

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
        public bool OnWorkers;

        public readonly void Execute(int index)
        {
            ref var r = ref Requests[index];
            r.Status = OnWorkers
                ? r.Data.CalculatePathConcurrent(r.Start, r.End, r.AreaMask, r.Result)
                : r.Data.CalculatePath(r.Start, r.End, r.AreaMask, r.Result);
        }
    }
}
