namespace Velzo.Foundation;

/// <summary>A pooled pending delay.</summary>
public sealed class TimerTask
{
    public float delayTime;
    public Action? callback;

    /// <summary>Bumped each time the record leaves the pool, so a stale note never touches its next use.</summary>
    internal int generation;

    /// <summary>The frame the delay was set in: its time starts counting in the next frame.</summary>
    internal int addedFrame;
}

/// <summary>
/// One-shot delays grouped by owner, counted down by scaled frame time. Destroyed owners' delays
/// are dropped without firing; records are pooled and a scan allocates nothing.
/// </summary>
public sealed class GameTimerManager : ComponentSingleton<GameTimerManager>
{
    // Sized for a crowd's fight, so a burst of hits does not grow them in the middle of a battle.
    private const int ExpectedOwners = 256;
    private const int ExpectedTasks = 512;
    private const int TasksPerOwner = 8;

    public readonly Dictionary<Component, List<TimerTask>> GameTimers = new(ExpectedOwners, ReferenceEqualityComparer.Instance);
    public readonly List<TimerTask> TaskPools = new(ExpectedTasks);

    private readonly List<Component> Keys = new(ExpectedOwners);
    private readonly List<Component> emptyTimer = new(ExpectedOwners);
    private readonly List<stRemoveInfo> removes = new(ExpectedTasks);
    private readonly Stack<List<TimerTask>> _freeLists = new(ExpectedOwners);
    private readonly HashSet<Component> _pinned = new(ReferenceEqualityComparer.Instance);

    public GameTimerManager()
    {
        for (int i = 0; i < ExpectedTasks; i++)
        {
            TaskPools.Add(new TimerTask());
        }

        for (int i = 0; i < ExpectedOwners; i++)
        {
            _freeLists.Push(new List<TimerTask>(TasksPerOwner));
        }
    }
    private const float DueTolerance = 1e-5f;
    private Component? _scanning;
    private bool _scanningRemoved;

    private struct stRemoveInfo
    {
        public TimerTask task;
        public Component target;
        public int generation;
    }

    public void AddTimer(Component owner, float seconds, Action? action)
    {
        var list = ListOf(owner);
        var task = GetTaskFormPool();
        task.callback = action;
        task.delayTime = seconds;
        task.addedFrame = World.Time.FrameCount;
        list.Add(task);
    }

    /// <summary>Gives an owner that keeps many delays at once (the effect pool's returns) room for them up front.</summary>
    public void Reserve(Component owner, int capacity)
    {
        ListOf(owner).EnsureCapacity(capacity);

        // Kept when it empties, so the room stays with the owner.
        _pinned.Add(owner);
    }

    /// <summary>The owner's list of delays, taken from the free lists when it has none yet.</summary>
    private List<TimerTask> ListOf(Component owner)
    {
        if (!GameTimers.TryGetValue(owner, out var list))
        {
            list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<TimerTask>(TasksPerOwner);
            GameTimers[owner] = list;
        }

        return list;
    }

    public void RemoveAllTimer(Component owner)
    {
        if (!GameTimers.TryGetValue(owner, out var list))
        {
            return;
        }

        GameTimers.Remove(owner);
        _pinned.Remove(owner);
        if (ReferenceEquals(owner, _scanning))
        {
            _scanningRemoved = true;
        }

        foreach (var t in list)
        {
            ReturnToPool(t);
        }

        list.Clear();
        _freeLists.Push(list);
    }

    public TimerTask GetTaskFormPool()
    {
        TimerTask task;
        if (TaskPools.Count > 0)
        {
            task = TaskPools[^1];
            TaskPools.RemoveAt(TaskPools.Count - 1);
        }
        else
        {
            task = new TimerTask();
        }

        task.generation++;
        return task;
    }

    public void ReturnToPool(TimerTask task)
    {
        task.callback = null;
        task.delayTime = 0f;
        task.generation++;
        TaskPools.Add(task);
    }

    /// <summary>Pending delays of an owner (0 when it has none).</summary>
    public int PendingCount(Component owner) => GameTimers.TryGetValue(owner, out var l) ? l.Count : 0;

    protected override void OnUpdate()
    {
        if (GameTimers.Count == 0)
        {
            return;
        }

        Scan(World.Time.DeltaTime);
    }

    private void Scan(float dt)
    {
        int frame = World.Time.FrameCount;
        Keys.Clear();
        emptyTimer.Clear();
        removes.Clear();
        foreach (var owner in GameTimers.Keys)
        {
            Keys.Add(owner);
        }

        for (int k = 0; k < Keys.Count; k++)
        {
            var owner = Keys[k];
            if (!Component.IsAlive(owner) || !GameTimers.TryGetValue(owner, out var list))
            {
                emptyTimer.Add(owner);
                continue;
            }

            // The length is re-read each step: delays added meanwhile are visited in this scan.
            _scanning = owner;
            _scanningRemoved = false;
            for (int i = 0; i < list.Count; i++)
            {
                var task = list[i];
                if (task.addedFrame != frame)
                {
                    task.delayTime -= dt;
                }

                // Due within rounding: a delay of a whole number of frames ends on its last frame.
                if (task.delayTime > DueTolerance)
                {
                    continue;
                }

                removes.Add(new stRemoveInfo { task = task, target = owner, generation = task.generation });
                if (task.callback != null)
                {
                    try
                    {
                        task.callback();
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e);
                    }
                }

                // RemoveAllTimer from the callback drops the rest of this owner's delays at once;
                // delays it adds afterwards (perhaps into the same recycled list) wait for a later scan.
                if (_scanningRemoved)
                {
                    break;
                }
            }

            _scanning = null;
        }

        for (int i = 0; i < removes.Count; i++)
        {
            var r = removes[i];
            if (r.task.generation != r.generation || !GameTimers.TryGetValue(r.target, out var list))
            {
                continue; // already back in the pool, or reused for a newer delay
            }

            if (list.Remove(r.task))
            {
                ReturnToPool(r.task);
            }

            if (list.Count == 0 && !_pinned.Contains(r.target))
            {
                GameTimers.Remove(r.target);
                _freeLists.Push(list);
            }
        }

        for (int i = 0; i < emptyTimer.Count; i++)
        {
            RemoveAllTimer(emptyTimer[i]);
        }

        Keys.Clear();
        emptyTimer.Clear();
        removes.Clear();
    }
}

/// <summary>Extensions on components.</summary>
public static partial class ComponentExtents
{
    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> scaled seconds, owned by <paramref name="owner"/>.</summary>
    public static void ToInvokeDo(this Component owner, Action action, float delay) =>
        GameTimerManager.I.AddTimer(owner, delay, action);
}
