using System.Collections;
using Velzo.Engine.Physics;
using Velzo.Engine.Tasks;

namespace Velzo.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls the virtual hooks; a hook is
/// only dispatched to types that override it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Created;
    private bool _enabledReported;
    private bool _hasRoutines;
    internal bool Started;
    internal bool StartQueued;
    internal long Sequence;
    internal HookMask Hooks;

    /// <summary>The contact hooks this component's type overrides (one bit per contact event kind), set when attached.</summary>
    internal int ContactHooks;

    /// <summary>
    /// Whether enable was the last of enable/disable reported. Going false because the object was
    /// deactivated or destroyed stops this component's routines there and then (disabling only
    /// the component leaves them running).
    /// </summary>
    internal bool EnabledReported
    {
        get => _enabledReported;
        set
        {
            bool was = _enabledReported;
            _enabledReported = value;
            if (was && !value && _hasRoutines && _gameObject != null && (IsDestroyed || !_gameObject.ActiveInHierarchy))
            {
                RoutineRunner.For(World).StopAll(this);
            }
        }
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>True once the component sits on an object.</summary>
    public bool IsAttached => _gameObject != null;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    /// <summary>True once destroyed (or marked for destruction).</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject != null && !IsDestroyed)
            {
                World.RefreshEnabledState(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy && Created;

    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && c._gameObject != null && !c._gameObject.IsDestroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a frame-stepped routine owned by this component; it runs to its first yield before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => StartRoutine(null, routine);

    /// <summary>Starts a named routine, stopping a running one of the same name on this component first.</summary>
    public Routine StartRoutine(string? name, IEnumerator routine)
    {
        _hasRoutines = true;
        return RoutineRunner.For(World).Start(this, name, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopRoutine(string name) => RoutineRunner.For(World).StopByName(this, name);

    public void StopAllRoutines() => RoutineRunner.For(World).StopAll(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collider other)
    {
    }

    protected internal virtual void OnCollisionExit(Collider other)
    {
    }

    /// <summary>A character mover on this object bumped into <paramref name="other"/> at <paramref name="point"/> while moving along <paramref name="moveDirection"/>.</summary>
    protected internal virtual void OnControllerHit(Collider other, Vector3 point, Vector3 normal, Vector3 moveDirection)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnAppPause(bool paused)
    {
    }

    protected internal virtual void OnAppFocus(bool focused)
    {
    }

    protected internal virtual void OnAppQuit()
    {
    }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}

[Flags]
internal enum HookMask
{
    None = 0,
    FixedStep = 1,
    Update = 2,
    LateUpdate = 4,
    AppEvents = 8,
}
