namespace Velzo.Engine.Core;

/// <summary>A named node of the scene: a transform, components and children.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private Scene? _ownerScene;

    /// <summary>Creates an active object at the scene root of the current world.</summary>
    public GameObject(string name = "GameObject")
        : this(World.Current, name, null, 0)
    {
    }

    public GameObject(string name, params Type[] components)
        : this(World.Current, name, null, 0)
    {
        foreach (var t in components)
        {
            AddComponent(t);
        }
    }

    internal GameObject(World world, string name, Transform? parent, int layer, bool active = true)
    {
        World = world;
        InstanceId = world.NextObjectId();
        Name = name;
        _layer = layer;
        _activeSelf = active;
        Transform = new Transform(this);
        world.Register(this, parent);
    }

    public World World { get; }

    /// <summary>Unique in its world, never reused; counted per world so a replayed battle gets the same ids.</summary>
    public int InstanceId { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
    }

    /// <summary>Marked static: never moves, some systems skip it.</summary>
    public bool IsStatic { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool TornDown { get; set; }

    /// <summary>The scene whose roots hold this object's root.</summary>
    public Scene? OwnerScene => Transform.Parent == null ? _ownerScene : Transform.Root.GameObject._ownerScene;

    /// <summary>True when this object lives in the set that survives scene changes.</summary>
    public bool IsPersistent => OwnerScene?.IsPersistent == true;

    internal List<Component> ComponentList => _components;

    /// <summary>
    /// The contact hooks any of the listed components overrides: contact delivery skips objects without a
    /// listener for the kind. Kept as a superset of the live components' hooks (destroyed components still
    /// listed count until they are removed).
    /// </summary>
    internal int ContactHooks { get; private set; }

    internal void NoteComponentAdded(Component c) => ContactHooks |= c.ContactHooks;

    internal void RecomputeContactHooks()
    {
        int mask = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            mask |= _components[i].ContactHooks;
        }

        ContactHooks = mask;
    }

    internal Scene? RootScene
    {
        get => _ownerScene;
        set => _ownerScene = value;
    }

    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(GameObject? obj) => obj != null && !obj.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        World.RefreshActiveState(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component (used by factories and the template loader).</summary>
    public Component AddComponent(Component component) => World.AddComponent(this, component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Self first, then ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>This object first, then depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Calls <paramref name="action"/> on every live component of this object implementing <typeparamref name="T"/>.</summary>
    public void SendToAll<T>(Action<T> action)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsDestroyed && _components[i] is T t)
            {
                World.SafeCall(action, t);
            }
        }
    }

    /// <summary>Sets the layer on this object and every descendant, inactive ones included.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.ChildList)
        {
            c.GameObject.SetLayerRecursively(layer);
        }
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => World.OnParentChanged(this);

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
            {
                results.Add(t);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }
}
