using System.Diagnostics;

namespace Velzo.Engine.Navigation;

/// <summary>
/// Navigation of one world: the registered data instances, the source tags, the time-sliced bake
/// queue and the agents. Agents move in step 5, before the animators.
/// </summary>
public sealed partial class NavigationSystem : IFrameSystem
{
    /// <summary>Work units per bake slice, sized to stay well under 2 ms on one loop thread.</summary>
    public const int DefaultSliceBudget = 10_000;

    private readonly World _world;
    private readonly List<NavMeshData> _data = new();
    private readonly List<NavMeshSourceTag> _tags = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<BakeRequest> _pending = new();
    private readonly Stack<BakeRequest> _spareRequests = new();

    // One build job reused rebuild after rebuild: its span, tile and queue buffers keep their size.
    private NavMeshBuildJob? _spareJob;
    private readonly Stopwatch _sliceWatch = new();
    private NavMeshBuildJob? _running;

    private NavigationSystem(World world)
    {
        _world = world;
    }

    /// <summary>Work units done per frame by an asynchronous update.</summary>
    public int SliceBudget { get; set; } = DefaultSliceBudget;

    /// <summary>Wall time of the last bake slice, for budget checks.</summary>
    public double LastSliceMilliseconds { get; private set; }

    /// <summary>Longest slice since the counter was last cleared.</summary>
    public double LongestSliceMilliseconds { get; set; }

    public int SlicesRun { get; private set; }

    public bool IsBaking => _running != null || _pending.Count > 0;

    public IReadOnlyList<NavMeshData> Data => _data;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    public static NavigationSystem Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new NavigationSystem(w);
        w.RegisterSystem(FramePhase.Advance, s, 5);
        return s;
    });

    public void RunPhase(World world, FramePhase phase)
    {
        CompletePathJob();
        RunBakeSlice();
        RunQueuedPaths();
        float dt = world.Time.FrameDeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Advance(dt);
        }

        if (dt > 0f)
        {
            RunAvoidance();
        }

        _syncPathsLeft = SyncPathsPerFrame;
    }

    // ---------------------------------------------------------------- data

    public void AddData(NavMeshData data)
    {
        if (!_data.Contains(data))
        {
            _data.Add(data);
            data.IsRegistered = true;
        }
    }

    public void RemoveData(NavMeshData data)
    {
        if (_data.Remove(data))
        {
            data.IsRegistered = false;
        }
    }

    /// <summary>Unregisters every data instance, whoever added it.</summary>
    public void RemoveAllData()
    {
        for (int i = 0; i < _data.Count; i++)
        {
            _data[i].IsRegistered = false;
        }

        _data.Clear();
    }

    /// <summary>The registered data for an agent type that holds <paramref name="p"/> (or the nearest one), or null.</summary>
    internal NavMeshData? DataFor(int agentTypeId, Vector3 p)
    {
        NavMeshData? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < _data.Count; i++)
        {
            var d = _data[i];
            if (d.AgentTypeId != agentTypeId || d.TileCount == 0)
            {
                continue;
            }

            var b = d.Bounds;
            float dist = Vector3.DistanceSquared(b.ClosestPoint(p), p);
            if (dist < bestD)
            {
                bestD = dist;
                best = d;
            }
        }

        return best;
    }

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        bool found = false;
        for (int i = 0; i < _data.Count; i++)
        {
            if (_data[i].SamplePosition(point, out var h, maxDistance, areaMask) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }

        return found;
    }

    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path, int agentTypeId = 0)
    {
        var data = DataFor(agentTypeId, start);
        if (data == null)
        {
            path.ClearCorners();
            return false;
        }

        return data.CalculatePath(start, end, areaMask, path) != NavMeshPathStatus.Invalid;
    }

    // ---------------------------------------------------------------- sources and bakes

    internal void AddTag(NavMeshSourceTag tag)
    {
        if (!_tags.Contains(tag))
        {
            _tags.Add(tag);
        }
    }

    internal void RemoveTag(NavMeshSourceTag tag) => _tags.Remove(tag);

    /// <summary>Fills <paramref name="into"/> with the sources of active tags whose box touches <paramref name="bounds"/>.</summary>
    public void CollectSources(Bounds bounds, List<NavMeshBuildSource> into)
    {
        into.Clear();
        for (int i = 0; i < _tags.Count; i++)
        {
            var tag = _tags[i];
            if (!tag.IsActiveAndEnabled)
            {
                continue;
            }

            var src = tag.ToSource();
            if (src.WorldBounds().Intersects(bounds))
            {
                into.Add(src);
            }
        }
    }

    /// <summary>Bakes now and swaps the result in.</summary>
    public void Build(NavMeshData data, NavMeshBuildSettings settings, ReadOnlySpan<NavMeshBuildSource> sources, Bounds bounds)
    {
        var job = TakeJob(data, settings, bounds, sources);
        job.RunToEnd();
        _spareJob = job;
    }

    /// <summary>
    /// Queues an update of <paramref name="data"/>, run a slice per frame and swapped in when done; until
    /// then the old data stays in use. At most one update waits per data: a newer request replaces it.
    /// </summary>
    public void UpdateAsync(NavMeshData data, NavMeshBuildSettings settings, ReadOnlySpan<NavMeshBuildSource> sources, Bounds bounds)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Data == data)
            {
                _spareRequests.Push(_pending[i]);
                _pending.RemoveAt(i);
                break;
            }
        }

        var request = _spareRequests.Count > 0 ? _spareRequests.Pop() : new BakeRequest();
        request.Set(data, settings, sources, bounds);
        _pending.Add(request);
    }

    /// <summary>Whether an update of <paramref name="data"/> is running or waiting.</summary>
    public bool IsUpdating(NavMeshData data)
    {
        if (_running?.Target == data)
        {
            return true;
        }

        foreach (var r in _pending)
        {
            if (r.Data == data)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the running and waiting updates of <paramref name="data"/>; the data keeps what it holds.</summary>
    public void CancelUpdates(NavMeshData data)
    {
        if (_running?.Target == data)
        {
            _running = null;
        }

        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Data == data)
            {
                _spareRequests.Push(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
    }

    private void RunBakeSlice()
    {
        if (_running == null)
        {
            if (_pending.Count == 0)
            {
                return;
            }

            var r = _pending[0];
            _pending.RemoveAt(0);
            _running = TakeJob(r.Data!, r.Settings, r.Bounds, r.Sources.AsSpan(0, r.Count));
            r.Clear();
            _spareRequests.Push(r);
        }

        _sliceWatch.Restart();
        bool done = _running.Step(SliceBudget);
        _sliceWatch.Stop();
        LastSliceMilliseconds = _sliceWatch.Elapsed.TotalMilliseconds;
        LongestSliceMilliseconds = Math.Max(LongestSliceMilliseconds, LastSliceMilliseconds);
        SlicesRun++;
        if (done)
        {
            _spareJob = _running;
            _running = null;
        }
    }

    // ---------------------------------------------------------------- agents

    internal void Add(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    private NavMeshBuildJob TakeJob(NavMeshData data, NavMeshBuildSettings settings, Bounds bounds, ReadOnlySpan<NavMeshBuildSource> sources)
    {
        var job = _spareJob ?? new NavMeshBuildJob();
        _spareJob = null;
        job.Start(data, settings, bounds, sources);
        return job;
    }

    /// <summary>A queued update; its copy of the sources is kept for the next request.</summary>
    private sealed class BakeRequest
    {
        public NavMeshData? Data;
        public NavMeshBuildSettings Settings;
        public NavMeshBuildSource[] Sources = [];
        public int Count;
        public Bounds Bounds;

        public void Set(NavMeshData data, NavMeshBuildSettings settings, ReadOnlySpan<NavMeshBuildSource> sources, Bounds bounds)
        {
            Data = data;
            Settings = settings;
            Bounds = bounds;
            if (Sources.Length < sources.Length)
            {
                Sources = new NavMeshBuildSource[sources.Length];
            }

            sources.CopyTo(Sources);
            Count = sources.Length;
        }

        public void Clear()
        {
            Data = null;
            Array.Clear(Sources, 0, Count);
            Count = 0;
        }
    }
}

/// <summary>Navigation queries on the current world.</summary>
public static class NavMesh
{
    public const int AllAreas = NavAreas.AllAreas;

    private static NavigationSystem Nav => NavigationSystem.Of(World.Current);

    public static void AddNavMeshData(NavMeshData data) => Nav.AddData(data);

    public static void RemoveNavMeshData(NavMeshData data) => Nav.RemoveData(data);

    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask) =>
        Nav.SamplePosition(point, out hit, maxDistance, areaMask);

    public static bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path) =>
        Nav.CalculatePath(start, end, areaMask, path);

    public static NavMeshBuildSettings GetSettingsById(int agentTypeId) => NavAreas.GetSettingsById(agentTypeId);

    public static float GetAreaCost(int area) => NavAreas.GetAreaCost(area);

    public static void SetAreaCost(int area, float cost) => NavAreas.SetAreaCost(area, cost);
}
