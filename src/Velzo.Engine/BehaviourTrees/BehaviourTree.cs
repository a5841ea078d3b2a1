namespace Velzo.Engine.BehaviourTrees;

/// <summary>
/// Runs a <see cref="BehaviourTreeAsset"/> on its object. Disabling pauses and keeps state; enabling
/// resumes; <see cref="Restart"/> starts again from the root with every task reset.
/// </summary>
public sealed class BehaviourTree : Component
{
    private readonly List<BehaviourTreeAsset.Binding> _bindings = new();
    private readonly List<BehaviourTask> _tasks = new();
    private Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);
    private BehaviourTreeAsset? _asset;
    private BehaviourTask? _root;
    private bool _built;
    private bool _paused;
    private bool _restartPending;
    private bool _ticking;

    public BehaviourTreeAsset? Asset
    {
        get => _asset;
        set
        {
            _asset = value;
            _built = false;
            _root = null;
            ExecutionStatus = BehaviourStatus.Inactive;
        }
    }

    /// <summary>Lets the game switch groups of trees together.</summary>
    public int Group { get; set; }

    public bool StartWhenEnabled { get; set; } = true;

    /// <summary>Start again from the root when the tree ends.</summary>
    public bool RestartWhenComplete { get; set; }

    /// <summary>Put variables back to their defaults on restart.</summary>
    public bool ResetValuesOnRestart { get; set; }

    /// <summary>Running while the root runs; then the root's result; Inactive before the start.</summary>
    public BehaviourStatus ExecutionStatus { get; private set; }

    /// <summary>Scaled seconds this tree has been ticked (the clock of <see cref="Wait"/>).</summary>
    public double Time { get; private set; }

    public int TickCount { get; private set; }

    private IRandom? _random;

    /// <summary>The draws of random selectors: the current world's gameplay stream unless one is given.</summary>
    public IRandom Random
    {
        get => _random ?? GameRandom.Source;
        set => _random = value;
    }

    public BehaviourTask? Root
    {
        get
        {
            EnsureBuilt();
            return _root;
        }
    }

    public event Action<BehaviourTree>? BehaviourStarted;

    public event Action<BehaviourTree, BehaviourStatus>? BehaviourEnded;

    public SharedVariable? GetVariable(string name)
    {
        EnsureBuilt();
        if (_variables.TryGetValue(name, out var v))
        {
            return v;
        }

        Animation.ContentJson.WarnOnce($"btget:{_asset?.Name}:{name}", $"behaviour tree {_asset?.Name}: no variable '{name}'");
        return null;
    }

    public T? GetVariable<T>(string name)
        where T : SharedVariable => GetVariable(name) as T;

    /// <summary>Replaces a variable; tasks bound to the name see the new instance.</summary>
    public void SetVariable(string name, SharedVariable variable)
    {
        EnsureBuilt();
        variable.Name = name;
        _variables[name] = variable;
        foreach (var b in _bindings)
        {
            if (b.Variable == name)
            {
                BehaviourTreeAsset.Rebind(b, variable);
            }
        }
    }

    /// <summary>Converts and stores <paramref name="value"/>; false when the variable is missing or the value does not fit.</summary>
    public bool SetVariableValue(string name, object? value)
    {
        var v = GetVariable(name);
        if (v == null)
        {
            return false;
        }

        if (!v.SetValue(value))
        {
            Animation.ContentJson.WarnOnce($"btset:{_asset?.Name}:{name}", $"behaviour tree {_asset?.Name}: value for '{name}' does not fit {v.ValueType.Name}");
            return false;
        }

        return true;
    }

    public void EnableBehaviour() => Enabled = true;

    public void DisableBehaviour() => Enabled = false;

    /// <summary>Resets every task and starts again from the root at the next tick (after the running tick when called from a task).</summary>
    public void Restart()
    {
        EnsureBuilt();
        if (_ticking)
        {
            _restartPending = true;
            return;
        }

        DoRestart();
    }

    protected internal override void OnEnable()
    {
        BehaviourManager.Of(World).Add(this);
        if (_paused)
        {
            _paused = false;
            foreach (var t in _tasks)
            {
                t.OnPause(false);
            }
        }
    }

    protected internal override void OnDisable()
    {
        BehaviourManager.Of(World).Remove(this);
        if (ExecutionStatus == BehaviourStatus.Running && !_paused)
        {
            _paused = true;
            foreach (var t in _tasks)
            {
                t.OnPause(true);
            }
        }
    }

    protected internal override void OnDestroy()
    {
        BehaviourManager.Of(World).Remove(this);
        _root?.Abort();
    }

    internal void Tick(float dt)
    {
        if (_restartPending)
        {
            DoRestart();
        }

        if (ExecutionStatus != BehaviourStatus.Running)
        {
            if (ExecutionStatus != BehaviourStatus.Inactive || !StartWhenEnabled)
            {
                return;
            }

            EnsureBuilt();
            if (_root == null)
            {
                return;
            }

            ExecutionStatus = BehaviourStatus.Running;
            BehaviourStarted?.Invoke(this);
        }

        Time += dt;
        TickCount++;
        BehaviourStatus s;
        _ticking = true;
        try
        {
            s = _root!.Run();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            s = BehaviourStatus.Failure;
            _root!.Abort();
        }
        finally
        {
            _ticking = false;
        }

        if (s != BehaviourStatus.Running)
        {
            ExecutionStatus = s;
            BehaviourEnded?.Invoke(this, s);
            if (RestartWhenComplete)
            {
                _restartPending = true;
            }
        }
    }

    private void DoRestart()
    {
        _restartPending = false;
        _root?.Abort();
        foreach (var t in _tasks)
        {
            t.ResetState();
        }

        if (ResetValuesOnRestart && _asset != null)
        {
            foreach (var (name, value) in _asset.CreateVariables())
            {
                if (_variables.TryGetValue(name, out var existing))
                {
                    existing.SetValue(value.GetValue());
                }
            }
        }

        _paused = false;
        ExecutionStatus = BehaviourStatus.Inactive;
    }

    private void EnsureBuilt()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        _tasks.Clear();
        _bindings.Clear();
        if (_asset == null)
        {
            return;
        }

        _variables = _asset.CreateVariables();
        _root = _asset.Build(this, _variables, _bindings);
        _root?.Visit(_tasks.Add);
        foreach (var t in _tasks)
        {
            try
            {
                t.OnAwake();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}

/// <summary>Ticks every enabled tree once per frame (step 5), in the order they were enabled.</summary>
public sealed class BehaviourManager : IFrameSystem
{
    private readonly List<BehaviourTree> _trees = new();

    private BehaviourManager()
    {
    }

    public int Count => _trees.Count;

    public static BehaviourManager Of(World world) => world.GetOrAddService(static w =>
    {
        var m = new BehaviourManager();
        w.RegisterSystem(FramePhase.Advance, m, -10);
        return m;
    });

    public void RunPhase(World world, FramePhase phase)
    {
        float dt = world.Time.FrameDeltaTime;
        for (int i = 0; i < _trees.Count; i++)
        {
            var t = _trees[i];
            if (t.IsActiveAndEnabled)
            {
                t.Tick(dt);
            }
        }
    }

    internal void Add(BehaviourTree tree)
    {
        if (!_trees.Contains(tree))
        {
            _trees.Add(tree);
        }
    }

    internal void Remove(BehaviourTree tree) => _trees.Remove(tree);
}
