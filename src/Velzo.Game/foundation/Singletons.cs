namespace Velzo.Foundation;

/// <summary>Base of plain singletons: the constructor runs the virtual <see cref="Init"/>.</summary>
public abstract class NoneMonoScript
{
#pragma warning disable CA2214 // Init is meant to run as part of construction.
    protected NoneMonoScript() => Init();
#pragma warning restore CA2214

    protected virtual void Init()
    {
    }
}

/// <summary>Plain singleton created on first use under a per-type lock.</summary>
public abstract class BSingleton<T> : NoneMonoScript
    where T : BSingleton<T>
{
    private static readonly object syslock = new();
    private static T? instance;

    public static T I
    {
        get
        {
            var current = instance;
            if (current != null)
            {
                return current;
            }

            lock (syslock)
            {
                if (instance == null)
                {
                    try
                    {
                        instance = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
                    }
                    catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
                    {
                        // The caller sees the constructor's own failure.
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                        throw;
                    }
                }

                return instance;
            }
        }
    }

    /// <summary>Forgets the instance; the next <see cref="I"/> makes a new one.</summary>
    public static void Clear()
    {
        lock (syslock)
        {
            instance = null;
        }
    }
}

/// <summary>Plain singleton created on first use, without a lock.</summary>
public abstract class Singleton<T>
    where T : Singleton<T>, new()
{
    private static T? _instance;

#pragma warning disable CA2214 // Init is meant to run as part of construction.
    protected Singleton() => Init();
#pragma warning restore CA2214

    public static T Instance => _instance ??= new T();

    /// <summary>Forgets the instance (tests and a return to the login scene).</summary>
    public static void ResetInstance() => _instance = null;

    protected virtual void Init()
    {
    }
}

/// <summary>
/// Component singleton: lives on a host object of its own that survives scene changes; a second
/// one that becomes active removes its own host at once.
/// </summary>
public abstract class ComponentSingleton<T> : Component
    where T : ComponentSingleton<T>
{
    private static T? _Instance;

    public static T I
    {
        get
        {
            if (IsRegistered(_Instance))
            {
                return _Instance!;
            }

            _Instance = null;
            var world = World.Current;
            var found = world.FindObjectOfType<T>();
            if (found != null)
            {
                _Instance = found;
                return found;
            }

            var host = world.CreateObject(HostName(typeof(T)));
            var made = (T)host.AddComponent(typeof(T));
            _Instance ??= made;
            return _Instance;
        }
    }

    /// <summary>True when an instance is registered and alive in the current world.</summary>
    public static bool HasInstance => IsRegistered(_Instance);

    /// <summary>Destroys the registered instance's host object and forgets it.</summary>
    public static void Clear()
    {
        if (_Instance != null && Component.IsAlive(_Instance))
        {
            _Instance.World.Destroy(_Instance.GameObject);
        }

        _Instance = null;
    }

    /// <summary>"Namespace.Type", or the plain name for types without a namespace.</summary>
    public static string HostName(Type type) =>
        string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(Transform.Root.GameObject);
        if (IsRegistered(_Instance) && _Instance != this)
        {
            World.Destroy(GameObject);
            return;
        }

        _Instance = (T)this;
    }

    // An instance left behind by a destroyed host or an earlier world counts as none.
    private static bool IsRegistered(T? c) => c != null && Component.IsAlive(c) && World.HasCurrent && c.World == World.Current;
}
