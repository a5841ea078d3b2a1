using Velzo.Engine.Assets;
using Velzo.Engine.Tasks;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>A keyed cache.</summary>
public interface ICache<TKey, TValue>
    where TKey : notnull
{
    void SetCache(TKey key, TValue value);

    TValue? GetCache(TKey key);

    bool TryGetCache(TKey key, out TValue value);

    void Remove(TKey key);

    void RemoveAll();
}

/// <summary>
/// Keyed caches sharing one table per generic instantiation and world, split into partitions by a
/// type string (compared ignoring case); two caches built with the same string share a partition.
/// </summary>
public abstract class AbstractCache<TKey, TValue> : ICache<TKey, TValue>
    where TKey : notnull
{
    protected readonly string _type;

    protected AbstractCache(string type)
    {
        _type = type;
    }

    private static Dictionary<string, Dictionary<TKey, TValue>> _cacheList => PerWorld<Partitions>.Current.ByType;

    /// <summary>Entries in this partition.</summary>
    public int Count => getTypeCache()?.Count ?? 0;

    /// <summary>The keys of this partition (a copy).</summary>
    public List<TKey> Keys => getTypeCache() is { } m ? new List<TKey>(m.Keys) : new List<TKey>();

    public virtual void SetCache(TKey key, TValue value)
    {
        var map = getTypeCache();
        if (map == null || value is null)
        {
            return;
        }

        map[key] = value;
    }

    public virtual TValue? GetCache(TKey key)
    {
        var map = getTypeCache();
        return map != null && map.TryGetValue(key, out var v) ? v : default;
    }

    public virtual bool TryGetCache(TKey key, out TValue value)
    {
        var map = getTypeCache();
        if (map != null && map.TryGetValue(key, out value!))
        {
            return true;
        }

        value = default!;
        return false;
    }

    public virtual void Remove(TKey key) => getTypeCache()?.Remove(key);

    public virtual void RemoveAll() => getTypeCache()?.Clear();

    protected Dictionary<TKey, TValue>? getTypeCache()
    {
        if (!World.HasCurrent)
        {
            return null;
        }

        var list = _cacheList;
        if (!list.TryGetValue(_type, out var map))
        {
            map = new Dictionary<TKey, TValue>();
            list[_type] = map;
        }

        return map;
    }

    private sealed class Partitions
    {
        public Dictionary<string, Dictionary<TKey, TValue>> ByType { get; } = new(StringComparer.InvariantCultureIgnoreCase);
    }
}

/// <summary>The load handles held by asset key; the level preloader releases what it recorded.</summary>
public sealed class PreloadCache : AbstractCache<string, AssetHandle>
{
    private PreloadCache()
        : base("PreloadAssetHandles")
    {
    }

    public static PreloadCache I => World.Current.GetOrAddService(static _ => new PreloadCache());
}

/// <summary>
/// The one gateway for catalogue loads by key, label, key list or location list. With <c>cache</c>
/// set, each new handle is held in <see cref="PreloadCache"/> under its key, so a later load of the
/// key is answered from it; releasing is the preloader's.
/// </summary>
public sealed class ResManager : ComponentSingleton<ResManager>
{
    private static AssetSystem Assets => AssetSystem.For(World.Current);

    /// <summary>The asset of a key now; a held handle still loading is waited for.</summary>
    public static T? Load<T>(string key, bool cache = true)
        where T : class
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (TryHeld(key, out var held))
        {
            // Waiting for the held load gives its asset instead of none.
            return held.WaitForCompletionObject() as T;
        }

        var handle = Assets.LoadAsync(TypeFor<T>(key), key);
        if (cache)
        {
            PreloadCache.I.SetCache(key, handle);
        }

        var result = handle.WaitForCompletionObject() as T;
        if (!cache && result == null)
        {
            handle.Release();
        }

        return result;
    }

    /// <summary>Loads one asset; a held handle still loading is awaited rather than loaded again.</summary>
    public static async Task<T?> LoadAsync<T>(string key, Action<T?>? callback = null, bool cache = true)
        where T : class
    {
        T? result = null;
        if (!string.IsNullOrEmpty(key))
        {
            if (TryHeld(key, out var held))
            {
                while (!held.IsDone && held.IsValid)
                {
                    await GameTask.NextFrame();
                }

                result = held.ResultObject as T;
            }
            else
            {
                var handle = Assets.LoadAsync(TypeFor<T>(key), key);
                if (handle.IsValid)
                {
                    if (cache)
                    {
                        PreloadCache.I.SetCache(key, handle);
                    }

                    while (!handle.IsDone && handle.IsValid)
                    {
                        await GameTask.NextFrame();
                    }

                    if (handle.Exception != null)
                    {
                        throw handle.Exception;
                    }

                    result = handle.ResultObject as T;
                }
            }
        }

        callback?.Invoke(result);
        return result;
    }

    /// <summary>Every asset under a label.</summary>
    public static async Task<List<T>> LoadsAsync<T>(string label, Action<List<T>>? callback = null, bool cache = true, Action<float>? Progress = null)
        where T : class
    {
        var locations = await LoadResourceLocationsAsync(new[] { label });
        return await LoadsAsync(locations, callback, cache, Progress);
    }

    /// <summary>Every asset reached by the keys and labels (a union).</summary>
    public static async Task<List<T>> LoadsAsync<T>(IEnumerable<string> keys, Action<List<T>>? callback = null, bool cache = true, Action<float>? Progress = null)
        where T : class
    {
        var wanted = keys.Where(k => !string.IsNullOrEmpty(k)).ToList();

        // Resolving locations is a catalogue operation of its own: it ends on the next frame.
        await GameTask.NextFrame();
        var locations = new List<CatalogueLocation>(wanted.Count);
        var held = new List<string>(wanted.Count);
        foreach (var k in wanted)
        {
            // A key is held under the name it was asked by, so a later load by that name is answered from it
            // and the release by that name finds it; a label's assets under their own keys.
            if (Assets.Catalogue.Resolve(k) is { } one)
            {
                locations.Add(one);
                held.Add(k);
                continue;
            }

            foreach (var l in Assets.Catalogue.LocationsForLabel(k))
            {
                locations.Add(l);
                held.Add(l.Key);
            }
        }

        return await LoadsAsync(locations, callback, cache, Progress, held);
    }

    /// <summary>
    /// Loads the locations (held handles reused), waits one real second before a group that started
    /// new loads, and gives the assets that loaded in location order. Progress: the second is the
    /// first half, the loads the second.
    /// </summary>
    /// <param name="heldAs">The key each location is held under (its own key where not given).</param>
    public static async Task<List<T>> LoadsAsync<T>(IList<CatalogueLocation> locations, Action<List<T>>? callback = null, bool cache = true, Action<float>? callbackProgress = null, IList<string>? heldAs = null)
        where T : class
    {
        var result = new List<T>();
        var all = new List<AssetHandle>(locations.Count);
        int started = 0;
        for (int i = 0; i < locations.Count; i++)
        {
            var location = locations[i];
            var key = heldAs != null && i < heldAs.Count ? heldAs[i] : location.Key;
            if (TryHeld(key, out var held))
            {
                all.Add(held);
                continue;
            }

            var handle = Assets.LoadAsync(TypeOf<T>(location), key);
            if (cache)
            {
                PreloadCache.I.SetCache(key, handle);
            }

            started++;
            all.Add(handle);
        }

        if (started > 0)
        {
            // The real second before the group, shown as the first half of its progress so a loading
            // window keeps moving meanwhile.
            callbackProgress?.Invoke(0f);
            var time = World.Current.Time;
            double from = time.UnscaledTimeAsDouble;
            double until = from + 1.0;
            await GameTask.WaitUntil(() =>
            {
                double now = time.UnscaledTimeAsDouble;
                callbackProgress?.Invoke((float)Math.Clamp((now - from) * 0.5, 0.0, 0.5));
                return now >= until;
            });
        }

        // Held handles still loading are waited for too, so their assets are in the list.
        while (!AllDone(all))
        {
            if (started > 0)
            {
                callbackProgress?.Invoke(0.5f + (0.5f * Progress(all)));
            }

            await GameTask.NextFrame();
        }

        if (started > 0)
        {
            callbackProgress?.Invoke(1f);
        }

        foreach (var h in all)
        {
            if (h.IsValid && h.ResultObject is T asset)
            {
                result.Add(asset);
            }
        }

        callback?.Invoke(result);
        return result;
    }

    /// <summary>The catalogue locations of every label (a union, in label order), on the next frame.</summary>
    public static async Task<List<CatalogueLocation>> LoadResourceLocationsAsync(string[] label)
    {
        await GameTask.NextFrame();
        var list = new List<CatalogueLocation>();
        foreach (var l in label)
        {
            if (!string.IsNullOrEmpty(l))
            {
                list.AddRange(Assets.Catalogue.LocationsForLabel(l));
            }
        }

        return list;
    }

    /// <summary>The keys of every label's locations, in order, repeats kept.</summary>
    public static async Task<List<string>> LoadResourceKeysAsync(string[] label)
    {
        var locations = await LoadResourceLocationsAsync(label);
        return locations.Select(l => l.Key).ToList();
    }

    /// <summary>A held handle that still counts: valid and not failed (a failed load is tried again).</summary>
    private static bool TryHeld(string key, out AssetHandle handle)
    {
        if (PreloadCache.I.TryGetCache(key, out handle) && handle.IsValid && handle.Status != AssetStatus.Failed)
        {
            return true;
        }

        handle = null!;
        return false;
    }

    private static bool AllDone(List<AssetHandle> handles)
    {
        foreach (var h in handles)
        {
            if (h.IsValid && !h.IsDone)
            {
                return false;
            }
        }

        return true;
    }

    private static float Progress(List<AssetHandle> handles)
    {
        if (handles.Count == 0)
        {
            return 1f;
        }

        float sum = 0f;
        foreach (var h in handles)
        {
            sum += h.IsValid ? h.PercentComplete : 1f;
        }

        return sum / handles.Count;
    }

    /// <summary>The catalogue's own type for a location when the caller asks for a base type.</summary>
    private static Type TypeOf<T>(CatalogueLocation location)
    {
        var stored = AssetLoaders.TypeOfName(location.Type);
        return stored != null && typeof(T).IsAssignableFrom(stored) ? stored : typeof(T);
    }

    private static Type TypeFor<T>(string key)
    {
        if (typeof(T) != typeof(object))
        {
            return typeof(T);
        }

        var location = Assets.Catalogue.Resolve(key);
        return location == null ? typeof(T) : TypeOf<T>(location);
    }
}
