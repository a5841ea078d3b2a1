using System.Collections.Concurrent;
using System.Reflection;

namespace Velzo.Engine.Core;

/// <summary>Where engine systems plug into the frame.</summary>
public enum FramePhase
{
    /// <summary>Step 1: read input.</summary>
    ReadInput,

    /// <summary>Step 2, once per physics step after the fixed-step hooks: move bodies, deliver contacts.</summary>
    PhysicsStep,

    /// <summary>Step 4, after the awaited continuations: frame-stepped routines.</summary>
    Routines,

    /// <summary>Step 5: tweens, animators, nav agents, particles, audio bookkeeping.</summary>
    Advance,

    /// <summary>Step 7, after destroys: flush settings, unload released assets.</summary>
    EndOfFrame,
}

/// <summary>An engine system run by the world at one phase of every frame.</summary>
public interface IFrameSystem
{
    void RunPhase(World world, FramePhase phase);
}

/// <summary>
/// Owns the running scene's objects and the persistent set, and runs the frame.
/// <see cref="Tick"/> is the whole frame minus drawing, so tests play the game headless.
/// </summary>
public sealed partial class World
{
    // The current world follows the flow that made it current (a test, a frame loop and the
    // continuations it resumes), so worlds on other threads never see each other.
    private static readonly AsyncLocal<World?> CurrentWorld = new();
    private static readonly ConcurrentDictionary<Type, HookMask> HookCache = new();
    private static int s_serviceSlots;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _fixedHooks = new();
    private readonly List<Component> _updateHooks = new();
    private readonly List<Component> _lateHooks = new();
    private readonly List<Component> _appHooks = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(GameObject Target, double Due)> _delayedDestroys = new();
    private readonly List<(IFrameSystem System, int Order)>[] _systems;
    private readonly object _servicesGate = new();
    private object?[] _services = new object?[64];
    private readonly Dictionary<Type, int> _liveComponentsByType = new();
    private readonly Dictionary<string, int> _instantiations = new(StringComparer.Ordinal);
    private Action<Scene>? _pendingSceneBuild;
    private string? _pendingSceneName;
    private long _sequence;
    private int _nextObjectId;
    private long _transformStamp;
    private bool _hooksNeedCompaction;
    private bool _objectsNeedCompaction;
    private bool _quitRaised;

    public World(string sceneName = "Untitled")
    {
        Time = new GameTime();
        Sync = new FrameSyncContext(this);
        ActiveScene = new Scene(sceneName, false);
        PersistentScene = new Scene("DontDestroyOnLoad", true);
        _systems = new List<(IFrameSystem, int)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++)
        {
            _systems[i] = new List<(IFrameSystem, int)>();
        }

        CurrentWorld.Value = this;
    }

    /// <summary>
    /// The world the running game (or test) uses: the one last made current, created or ticked on
    /// this flow of control (a thread and the awaits and tasks it starts).
    /// </summary>
    public static World Current
    {
        get => CurrentWorld.Value ?? throw new InvalidOperationException("No world has been created.");
        set => CurrentWorld.Value = value;
    }

    public static bool HasCurrent => CurrentWorld.Value != null;

    /// <summary>The current world, or null.</summary>
    internal static World? CurrentOrNull => CurrentWorld.Value;

    public GameTime Time { get; }

    public FrameSyncContext Sync { get; }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Raised after a scene has been built (its objects created and enabled).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised once when the application quits, before teardown.</summary>
    public event Action? Quitting;

    public bool IsQuitting => _quitRaised;

    /// <summary>Live (not destroyed) objects.</summary>
    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Live components of exactly this type.</summary>
    public int LiveComponentCount(Type type) => _liveComponentsByType.TryGetValue(type, out var n) ? n : 0;

    public IReadOnlyDictionary<Type, int> LiveComponentsByType => _liveComponentsByType;

    public int InstantiationCount(string templateKey) => _instantiations.TryGetValue(templateKey, out var n) ? n : 0;

    public void CountInstantiation(string templateKey)
    {
        _instantiations.TryGetValue(templateKey, out var n);
        _instantiations[templateKey] = n + 1;
    }

    /// <summary>Moves on every transform change in this world (queries re-sync when it has moved).</summary>
    public long TransformChangeStamp => _transformStamp;

    internal void NoteTransformChanged() => _transformStamp++;

    internal int NextObjectId() => Interlocked.Increment(ref _nextObjectId);

    /// <summary>Every object in creation order, including inactive and marked ones.</summary>
    internal List<GameObject> AllObjects => _objects;

    /// <summary>Makes this the current world and its context the calling thread's context.</summary>
    public void MakeCurrent()
    {
        CurrentWorld.Value = this;
        Sync.LoopThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Sync);
    }

    public GameObject CreateObject(string name, Transform? parent = null, int layer = 0, bool active = true) =>
        new(this, name, parent, layer, active);

    public void RegisterSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        var list = _systems[(int)phase];
        foreach (var entry in list)
        {
            if (entry.System == system)
            {
                return;
            }
        }

        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order)
        {
            at--;
        }

        list.Insert(at, (system, order));
    }

    public void UnregisterSystem(FramePhase phase, IFrameSystem system) =>
        _systems[(int)phase].RemoveAll(e => e.System == system);

    /// <summary>This world's service of type <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>()
        where T : class
    {
        var slots = Volatile.Read(ref _services);
        int i = ServiceSlot<T>.Index;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>This world's service of type <typeparamref name="T"/>, made once by <paramref name="create"/>.</summary>
    public T GetOrAddService<T>(Func<World, T> create)
        where T : class
    {
        var found = GetService<T>();
        if (found != null)
        {
            return found;
        }

        lock (_servicesGate)
        {
            found = GetService<T>();
            if (found != null)
            {
                return found;
            }

            var made = create(this);
            // A service whose constructor registered another instance keeps that one.
            found = GetService<T>();
            if (found != null)
            {
                return found;
            }

            Store(ServiceSlot<T>.Index, made);
            return made;
        }
    }

    public void SetService<T>(T service)
        where T : class
    {
        lock (_servicesGate)
        {
            Store(ServiceSlot<T>.Index, service);
        }
    }

    /// <summary>Forgets the service of type <typeparamref name="T"/>; the next request makes a new one.</summary>
    public void RemoveService<T>()
        where T : class
    {
        lock (_servicesGate)
        {
            if (ServiceSlot<T>.Index < _services.Length)
            {
                _services[ServiceSlot<T>.Index] = null;
            }
        }
    }

    private void Store(int index, object? service)
    {
        var slots = _services;
        if (index >= slots.Length)
        {
            var grown = new object?[Math.Max(slots.Length * 2, index + 1)];
            Array.Copy(slots, grown, slots.Length);
            slots = grown;
        }

        slots[index] = service;
        Volatile.Write(ref _services, slots);
    }

    // Each service type gets a fixed slot in every world's table, so a lookup is one array read.
    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_serviceSlots) - 1;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame (steps 1 to 7) with <paramref name="dt"/> real seconds.</summary>
    public void Tick(float dt)
    {
        var previous = SynchronizationContext.Current;
        CurrentWorld.Value = this;
        SynchronizationContext.SetSynchronizationContext(Sync);
        Sync.LoopThreadId = Environment.CurrentManagedThreadId;
        try
        {
            ActivatePendingScene();
            Time.BeginFrame(dt);

            // 1. input
            RunSystems(FramePhase.ReadInput);

            // 2. starts, then physics steps
            RunPendingStarts();
            while (Time.TakeFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    RunHooks(_fixedHooks, HookMask.FixedStep);
                    RunSystems(FramePhase.PhysicsStep);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }

            // 3. starts, then frame hooks
            RunPendingStarts();
            RunHooks(_updateHooks, HookMask.Update);

            // 4. awaited continuations, then routines
            Sync.Drain();
            RunSystems(FramePhase.Routines);

            // 5. tweens, animators, agents, particles, audio
            RunSystems(FramePhase.Advance);

            // 6. late hooks
            RunHooks(_lateHooks, HookMask.LateUpdate);

            // 7. destroys, then flushes
            ProcessDestroys();
            RunSystems(FramePhase.EndOfFrame);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames at a fixed <paramref name="dt"/>.</summary>
    public void Run(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Tick(dt);
        }
    }

    /// <summary>Runs one frame per delta of <paramref name="deltas"/> (a replayed, possibly jittered clock).</summary>
    public void Run(IEnumerable<float> deltas)
    {
        foreach (var dt in deltas)
        {
            Tick(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> until, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until())
            {
                return true;
            }

            Tick(dt);
        }

        return until();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].System.RunPhase(this, phase);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private void RunPendingStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            try
            {
                c.OnStart();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        _startQueue.Clear();
    }

    private static void RunHooks(List<Component> list, HookMask hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case HookMask.FixedStep:
                        c.OnFixedStep();
                        break;
                    case HookMask.Update:
                        c.OnUpdate();
                        break;
                    default:
                        c.OnLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    internal static void SafeCall<T>(Action<T> action, T arg)
    {
        try
        {
            action(arg);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // ---------------------------------------------------------------- objects and components

    internal void Register(GameObject obj, Transform? parent)
    {
        _objects.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            obj.RootScene = ActiveScene;
            ActiveScene.Roots.Add(obj);
            obj.ActiveInHierarchy = obj.ActiveSelf;
        }
    }

    internal void OnParentChanged(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            if (obj.RootScene != null)
            {
                obj.RootScene.Roots.Remove(obj);
                obj.RootScene = null;
            }
        }
        else if (obj.RootScene == null)
        {
            obj.RootScene = ActiveScene;
            ActiveScene.Roots.Add(obj);
        }

        RefreshActiveState(obj);
    }

    internal Component AddComponent(GameObject obj, Component component)
    {
        if (obj.IsDestroyed)
        {
            EngineLog.Warning($"AddComponent {component.GetType().Name} on destroyed object {obj.Name}");
        }

        component.Attach(obj);
        component.Sequence = ++_sequence;
        component.Hooks = HooksOf(component.GetType());
        component.ContactHooks = Physics.PhysicsWorld.HooksOf(component.GetType());
        obj.ComponentList.Add(component);
        obj.NoteComponentAdded(component);
        if ((component.Hooks & HookMask.FixedStep) != 0)
        {
            _fixedHooks.Add(component);
        }

        if ((component.Hooks & HookMask.Update) != 0)
        {
            _updateHooks.Add(component);
        }

        if ((component.Hooks & HookMask.LateUpdate) != 0)
        {
            _lateHooks.Add(component);
        }

        if ((component.Hooks & HookMask.AppEvents) != 0)
        {
            _appHooks.Add(component);
        }

        var type = component.GetType();
        _liveComponentsByType.TryGetValue(type, out var n);
        _liveComponentsByType[type] = n + 1;

        if (obj.ActiveInHierarchy && !obj.IsDestroyed)
        {
            CreateAndEnable(component);
        }

        return component;
    }

    private void CreateAndEnable(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            try
            {
                c.OnCreate();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        RefreshEnabledState(c);
    }

    internal void RefreshEnabledState(Component c)
    {
        bool want = c.IsActiveAndEnabled;
        if (want == c.EnabledReported)
        {
            return;
        }

        c.EnabledReported = want;
        try
        {
            if (want)
            {
                c.OnEnable();
            }
            else
            {
                c.OnDisable();
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        if (want && !c.Started && !c.StartQueued && c.EnabledReported)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void RefreshActiveState(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        bool active = obj.ActiveSelf && !obj.IsDestroyed && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (active == obj.ActiveInHierarchy)
        {
            return;
        }

        obj.ActiveInHierarchy = active;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                CreateAndEnable(c);
            }
            else
            {
                RefreshEnabledState(c);
            }

            // A hook may have flipped the object back; the nested call handled the rest.
            if (obj.ActiveInHierarchy != active)
            {
                return;
            }
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshActiveState(children[i].GameObject);
        }
    }

    private static HookMask HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Component.OnFixedStep)))
        {
            mask |= HookMask.FixedStep;
        }

        if (Overrides(t, nameof(Component.OnUpdate)))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(t, nameof(Component.OnLateUpdate)))
        {
            mask |= HookMask.LateUpdate;
        }

        if (Overrides(t, nameof(Component.OnAppQuit)) || Overrides(t, nameof(Component.OnAppPause)) || Overrides(t, nameof(Component.OnAppFocus)))
        {
            mask |= HookMask.AppEvents;
        }

        return mask;
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
