using Velzo.Engine.Serialization;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>
/// Parked template instances by template name and parked enemies by enemy id. A parked object stays
/// active, moved to <see cref="RemovePos"/> under a holder. Outside a battle (<see cref="bEnableRecyle"/>
/// false) a returned object stays where it is.
/// </summary>
public sealed class GamePool : BSingleton<GamePool>
{
    /// <summary>Where parked objects wait: far from anything the camera sees.</summary>
    public static readonly Vector3 RemovePos = new(-9999f, -9999f, -9999f);

    public const string InstanceHolderName = "InstanceObjectPool";
    public const string EnemyHolderName = "EnemyObjectPool";

    private readonly Dictionary<string, List<GameObject>> _templatePool = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, List<GameObject>> _enemyPool = new();
    private readonly List<DelayedRecovery> _recoveries = new();

    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

    public GameObject? InstanceObjectPool;
    public GameObject? EnemyObjectPool;
    public bool bEnableRecyle;
    public bool bReturnToPool;

    /// <summary>Parked instances under a template name (the suffix added when missing).</summary>
    public int ParkedCount(string name) => _templatePool.TryGetValue(Key(name), out var l) ? l.Count : 0;

    public int ParkedEnemyCount(uint id) => _enemyPool.TryGetValue(id, out var l) ? l.Count : 0;

    /// <summary>The last parked instance of the template, or a new one; null when the template does not load.</summary>
    public GameObject? GetObject(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var key = Key(name);
        if (_templatePool.TryGetValue(key, out var list) && TakeLast(list) is { } parked)
        {
            DelayedRecovery.ResetDelayedRecovery(parked, _recoveries);
            return parked;
        }

        return TemplateFactory.createFromTemplate(key);
    }

    /// <summary>Parks an instance (once), or destroys it when returning is off.</summary>
    public void ReturnObjectToPool(string name, GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (!bReturnToPool)
        {
            obj.World.Destroy(obj);
            return;
        }

        if (!bEnableRecyle || string.IsNullOrEmpty(name))
        {
            return;
        }

        obj.Transform.Position = RemovePos;
        if (GameObject.IsAlive(InstanceObjectPool))
        {
            obj.Transform.SetParent(InstanceObjectPool!.Transform, true);
        }

        var key = Key(name);
        if (!_templatePool.TryGetValue(key, out var list))
        {
            list = new List<GameObject>();
            _templatePool[key] = list;
        }

        if (!list.Contains(obj))
        {
            list.Add(obj);
        }
    }

    /// <summary>Whether the object is filed among the parked instances of the template (a debug check).</summary>
    public bool IsParked(string name, GameObject obj) =>
        !string.IsNullOrEmpty(name) && _templatePool.TryGetValue(Key(name), out var list) && list.Contains(obj);

    public bool IsObjectLoaded(string name) => !string.IsNullOrEmpty(name) && _templatePool.ContainsKey(Key(name));

    /// <summary>The loaded template itself, or null for an empty name.</summary>
    public TemplateAsset? CreateObjectTemplate(string modelName) =>
        string.IsNullOrEmpty(modelName) ? null : TemplateFactory.createTemplate(modelName);

    /// <summary>The last parked enemy of the id, taken out; null when none is parked.</summary>
    public GameObject? CreateEnemy(uint id) => _enemyPool.TryGetValue(id, out var list) ? TakeLast(list) : null;

    /// <summary>Parks an enemy (once), or destroys it when returning is off.</summary>
    public void EnemyToPool(uint id, GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (!bReturnToPool)
        {
            obj.World.Destroy(obj);
            return;
        }

        if (!bEnableRecyle)
        {
            return;
        }

        obj.Transform.LocalPosition = RemovePos;
        if (GameObject.IsAlive(EnemyObjectPool) && obj.Transform.Parent != EnemyObjectPool!.Transform)
        {
            obj.Transform.SetParent(EnemyObjectPool.Transform, true);
        }

        if (!_enemyPool.TryGetValue(id, out var list))
        {
            list = new List<GameObject>();
            _enemyPool[id] = list;
        }

        // A second return of the same enemy would hand one instance out twice.
        if (!list.Contains(obj))
        {
            list.Add(obj);
        }
    }

    /// <summary>A new component on a new empty object named after the type's full name, under the parent.</summary>
    public T GetObjectByComponent<T>(Transform? parent)
        where T : Component, new()
    {
        var obj = World.Current.CreateObject(typeof(T).FullName ?? typeof(T).Name, parent);
        return obj.AddComponent<T>();
    }

    /// <summary>Makes the holders when missing; parking and returning on.</summary>
    public void EnableRecyle()
    {
        if (!GameObject.IsAlive(InstanceObjectPool))
        {
            var world = World.Current;
            InstanceObjectPool = world.CreateObject(InstanceHolderName);
            EnemyObjectPool = world.CreateObject(EnemyHolderName);
        }

        bEnableRecyle = true;
        bReturnToPool = true;
    }

    /// <summary>Destroys every child of both holders and empties both maps.</summary>
    public void RemoveAllObjects()
    {
        DestroyChildren(InstanceObjectPool);
        DestroyChildren(EnemyObjectPool);
        _templatePool.Clear();
        _enemyPool.Clear();
    }

    /// <summary>
    /// Destroys what the ending battle left in the pool: the parked objects of both maps, the holders and
    /// what is still under them. Both maps empty; parking off until the holders are made again.
    /// </summary>
    public void Reset()
    {
        DestroyParked(_templatePool.Values);
        DestroyParked(_enemyPool.Values);
        RemoveAllObjects();

        // The holders belong to the battle's scene: a stale one would keep the next battle's objects alive after it.
        DestroyHolder(ref InstanceObjectPool);
        DestroyHolder(ref EnemyObjectPool);
        bEnableRecyle = false;
    }

    internal static void DestroyHolder(ref GameObject? holder)
    {
        if (GameObject.IsAlive(holder))
        {
            holder!.World.Destroy(holder);
        }

        holder = null;
    }

    /// <summary>Destroys every live object of the lists (objects handed out are not in them).</summary>
    internal static void DestroyParked(IEnumerable<List<GameObject>> lists)
    {
        foreach (var list in lists)
        {
            foreach (var obj in list)
            {
                if (!obj.IsDestroyed)
                {
                    obj.World.Destroy(obj);
                }
            }

            list.Clear();
        }
    }

    protected override void Init()
    {
        bReturnToPool = World.HasCurrent && SceneMgr.HasInstance && SceneMgr.I.IsObjectReturnToPool;
    }

    // Keys are made once per name: projectiles come and go every step, and a new key string each time is garbage.
    private string Key(string name)
    {
        if (!_keys.TryGetValue(name, out var key))
        {
            key = name.Contains(TemplateFactory.TemplateSuffix, StringComparison.Ordinal) ? name : name + TemplateFactory.TemplateSuffix;
            _keys[name] = key;
        }

        return key;
    }

    /// <summary>The last live object of the list, taken out; destroyed leftovers are dropped.</summary>
    internal static GameObject? TakeLast(List<GameObject> list)
    {
        while (list.Count > 0)
        {
            var obj = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!obj.IsDestroyed)
            {
                return obj;
            }
        }

        return null;
    }

    private static void DestroyChildren(GameObject? holder)
    {
        if (!GameObject.IsAlive(holder))
        {
            return;
        }

        var t = holder!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            holder.World.Destroy(t.GetChild(i).GameObject);
        }
    }
}
