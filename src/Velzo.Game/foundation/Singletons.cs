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

/// <summary>
/// Plain singleton of the current world, made on first use (under the world's service lock), so a
/// new world starts with a new instance.
/// </summary>
public abstract class BSingleton<T> : NoneMonoScript
    where T : BSingleton<T>
{
    public static T I => World.Current.GetOrAddService(static _ => Create());

    /// <summary>Forgets the current world's instance; the next <see cref="I"/> makes a new one.</summary>
    public static void Clear()
    {
        if (World.HasCurrent)
        {
            World.Current.RemoveService<T>();
        }
    }

    private static T Create()
    {
        try
        {
            return (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            // The caller sees the constructor's own failure.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}

/// <summary>Plain singleton of the current world, made on first use.</summary>
public abstract class Singleton<T>
    where T : Singleton<T>, new()
{
#pragma warning disable CA2214 // Init is meant to run as part of construction.
    protected Singleton() => Init();
#pragma warning restore CA2214

    public static T Instance => World.Current.GetOrAddService(static _ => new T());

    /// <summary>Forgets the current world's instance (a return to the login scene).</summary>
    public static void ResetInstance()
    {
        if (World.HasCurrent)
        {
            World.Current.RemoveService<T>();
        }
    }

    protected virtual void Init()
    {
    }
}

/// <summary>
/// Component singleton: lives on a host object of its own that survives scene changes; a second
/// one that becomes active removes its own host at once. Each world has its own.
/// </summary>
public abstract class ComponentSingleton<T> : Component
    where T : ComponentSingleton<T>
{
    public static T I
    {
        get
        {
            var world = World.Current;
            var registered = world.GetService<T>();
            if (registered != null && Component.IsAlive(registered))
            {
                return registered;
            }

            var found = world.FindObjectOfType<T>();
            if (found != null)
            {
                world.SetService(found);
                return found;
            }

            var host = world.CreateObject(HostName(typeof(T)));
            var made = (T)host.AddComponent(typeof(T));
            return world.GetService<T>() ?? made;
        }
    }

    /// <summary>True when an instance is registered and alive in the current world.</summary>
    public static bool HasInstance => World.HasCurrent && IsRegistered(World.Current.GetService<T>());

    /// <summary>Destroys the registered instance's host object and forgets it.</summary>
    public static void Clear()
    {
        if (!World.HasCurrent)
        {
            return;
        }

        var world = World.Current;
        var registered = world.GetService<T>();
        if (registered != null && Component.IsAlive(registered))
        {
            registered.World.Destroy(registered.GameObject);
        }

        world.RemoveService<T>();
    }

    /// <summary>"Namespace.Type", or the plain name for types without a namespace.</summary>
    public static string HostName(Type type) =>
        string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(Transform.Root.GameObject);
        var registered = World.GetService<T>();
        if (IsRegistered(registered) && registered != this)
        {
            World.Destroy(GameObject);
            return;
        }

        World.SetService((T)this);
    }

    private static bool IsRegistered(T? c) => c != null && Component.IsAlive(c);
}
