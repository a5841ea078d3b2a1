using Velzo.Engine.Serialization;

namespace Velzo.Engine.Assets;

/// <summary>
/// The asset catalogue at run time: loads by key and label with reference-counted handles. Loads
/// finish at the start of a later frame (step 1), on the loop; an asset whose count drops to 0 is
/// unloaded at the end of the frame. Tests can add latency and failures per key.
/// </summary>
public sealed partial class AssetSystem : IFrameSystem
{
    private readonly Dictionary<(string Key, Type Type), AssetRecord> _records = new();
    private readonly List<AssetHandle> _pending = new();
    private readonly List<AssetRecord> _unloadQueue = new();
    private readonly Dictionary<string, int> _latency = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetHandle<TemplateAsset>> _templateCache = new(StringComparer.Ordinal);
    private Catalogue? _catalogue;

    public AssetSystem(World world, string? contentRoot = null)
    {
        World = world;
        ContentFolder = contentRoot ?? ContentRoot.Path;
        world.RegisterSystem(FramePhase.ReadInput, this, 1000);
        world.RegisterSystem(FramePhase.EndOfFrame, this, 1000);
    }

    /// <summary>The asset system of the current world (made on first use).</summary>
    public static AssetSystem Current => For(World.Current);

    public World World { get; }

    public string ContentFolder { get; }

    public Catalogue Catalogue
    {
        get => _catalogue ??= Catalogue.Load(ContentFolder);
        set => _catalogue = value;
    }

    /// <summary>Frames an async load takes unless a key has its own latency (at least 1).</summary>
    public int DefaultLatencyFrames { get; set; } = 1;

    /// <summary>Loaded (or loading) assets with a reference count above 0.</summary>
    public int LoadedCount => _records.Count;

    internal int Frame => World.Time.FrameCount;

    public static AssetSystem For(World world) => world.GetOrAddService(static w => new AssetSystem(w));

    public bool Exists(string key) => Locate(key ?? string.Empty).Location != null;

    /// <summary>Makes loads of <paramref name="key"/> take <paramref name="frames"/> frames.</summary>
    public void InjectLatency(string key, int frames) => _latency[key] = Math.Max(1, frames);

    /// <summary>Makes loads of <paramref name="key"/> fail.</summary>
    public void InjectFailure(string key, string message = "injected failure") => _failures[key] = message;

    public void ClearInjections()
    {
        _latency.Clear();
        _failures.Clear();
    }

    /// <summary>Starts a load; the handle is done on a later frame. Never throws.</summary>
    public AssetHandle<T> LoadAsync<T>(string key)
        where T : class => (AssetHandle<T>)Start(key, typeof(T), static (s, r, f, d) => new AssetHandle<T>(s, r, f, d));

    /// <summary>Starts an untyped load (the type given at run time).</summary>
    public AssetHandle LoadAsync(Type type, string key) => Start(key, type, static (s, r, f, d) => new AssetHandle(s, r, f, d));

    /// <summary>Loads now and returns the completed handle.</summary>
    public AssetHandle<T> Load<T>(string key)
        where T : class
    {
        var h = LoadAsync<T>(key);
        h.WaitForCompletion();
        return h;
    }

    /// <summary>Loads every asset under a label as one group.</summary>
    public AssetGroupHandle<T> LoadAllByLabel<T>(string label)
        where T : class => LoadAll<T>(Catalogue.LocationsForLabel(label));

    /// <summary>Loads every asset reached by the keys and labels (a union, each location once per name).</summary>
    public AssetGroupHandle<T> LoadAll<T>(IEnumerable<string> keysOrLabels)
        where T : class => LoadAll<T>(Catalogue.ResolveAll(keysOrLabels));

    public AssetGroupHandle<T> LoadAll<T>(IReadOnlyList<CatalogueLocation> locations)
        where T : class
    {
        var handles = new List<AssetHandle<T>>(locations.Count);
        foreach (var l in locations)
        {
            handles.Add(LoadAsync<T>(l.Key));
        }

        return new AssetGroupHandle<T>(handles);
    }

    /// <summary>The keys under a label, in catalogue order.</summary>
    public List<string> KeysForLabel(string label) => Catalogue.LocationsForLabel(label).Select(l => l.Key).ToList();

    /// <summary>The summed reference count of a key over every type it is loaded as.</summary>
    public int GetRefCount(string key)
    {
        var canonical = Canonical(key);
        int n = 0;
        foreach (var (k, r) in _records)
        {
            if (k.Key == canonical)
            {
                n += r.RefCount;
            }
        }

        return n;
    }

    /// <summary>True while an asset of the key is held (loaded, or waiting to be unloaded at the end of the frame).</summary>
    public bool IsLoaded(string key)
    {
        var canonical = Canonical(key);
        foreach (var (k, r) in _records)
        {
            if (k.Key == canonical && r.Loaded)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the template cache and unloads every asset nobody holds, now.</summary>
    public void UnloadUnusedAssets()
    {
        foreach (var h in _templateCache.Values)
        {
            h.Release();
        }

        _templateCache.Clear();
        FlushUnloads();
    }

    /// <summary>The parsed template of a key, kept in the system's cache until <see cref="UnloadUnusedAssets"/>.</summary>
    public TemplateAsset? GetTemplate(string key)
    {
        if (_templateCache.TryGetValue(key, out var cached))
        {
            return cached.Result;
        }

        var handle = Load<TemplateAsset>(key);
        if (handle.Result == null)
        {
            handle.Release();
            return null;
        }

        _templateCache[key] = handle;
        return handle.Result;
    }

    /// <summary>Builds a clone of a template: named "&lt;template&gt;(Clone)", created and enabled before this returns.</summary>
    public GameObject? Instantiate(string templateKey, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = GetTemplate(templateKey);
        return template?.Instantiate(World, position, rotation, parent);
    }

    public GameObject? Instantiate(string templateKey, Transform? parent = null)
    {
        var template = GetTemplate(templateKey);
        return template?.Instantiate(World, parent);
    }

    void IFrameSystem.RunPhase(World world, FramePhase phase)
    {
        if (phase == FramePhase.ReadInput)
        {
            CompleteDue();
        }
        else if (phase == FramePhase.EndOfFrame)
        {
            FlushUnloads();
        }
    }

    internal void CompleteNow(AssetHandle handle)
    {
        if (!handle.Pending)
        {
            return;
        }

        _pending.Remove(handle);
        Finish(handle);
    }

    internal void Release(AssetHandle handle)
    {
        _pending.Remove(handle);
        var r = handle.Record;
        if (r.Detached || r.Unloaded)
        {
            return;
        }

        r.RefCount--;
        if (r.RefCount <= 0 && !r.UnloadQueued)
        {
            r.UnloadQueued = true;
            _unloadQueue.Add(r);
        }
    }

    private AssetHandle Start(string key, Type type, Func<AssetSystem, AssetRecord, int, int, AssetHandle> make)
    {
        key ??= string.Empty;
        var (location, sub, canonical) = Locate(key);
        if (!_records.TryGetValue((canonical, type), out var record))
        {
            record = new AssetRecord(canonical, type, location, sub);
            _records[(canonical, type)] = record;
        }

        record.RefCount++;
        record.UnloadQueued = false;
        _unloadQueue.Remove(record);
        int now = Frame;
        int latency = _latency.TryGetValue(key, out var l) || _latency.TryGetValue(canonical, out l) ? l : Math.Max(1, DefaultLatencyFrames);
        var handle = make(this, record, now, now + latency);
        _pending.Add(handle);
        return handle;
    }

    private void CompleteDue()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        int now = Frame;
        var due = new List<AssetHandle>();
        foreach (var h in _pending)
        {
            if (h.DueFrame <= now)
            {
                due.Add(h);
            }
        }

        foreach (var h in due)
        {
            // An earlier completion may have released or finished it.
            if (_pending.Remove(h))
            {
                Finish(h);
            }
        }
    }

    private void Finish(AssetHandle handle)
    {
        var r = handle.Record;
        if (r.Loading)
        {
            // Asked for while it is being read (an asset that names itself): only this request fails.
            EngineLog.Error($"Assets: cannot load '{r.Key}' as {r.Type.Name}: it depends on itself");
            handle.Fail(new AssetLoadException(r.Key, "it depends on itself"));
            return;
        }

        EnsureLoaded(r);
        handle.Complete();
    }

    private void EnsureLoaded(AssetRecord r)
    {
        if (r.Loaded || r.Error != null)
        {
            return;
        }

        if (_failures.TryGetValue(r.Key, out var injected) || (r.Location != null && _failures.TryGetValue(r.Location.Key, out injected)))
        {
            Fail(r, injected);
            return;
        }

        if (r.Location == null)
        {
            Fail(r, "no such key in the catalogue");
            return;
        }

        var mismatch = AssetLoaders.Mismatch(r.Type, r.Location.Type);
        if (mismatch != null)
        {
            Fail(r, mismatch);
            return;
        }

        r.Loading = true;
        try
        {
            var context = new AssetLoadContext(this, r.Key, r.Location.FullPath, r.SubName, r.Dependencies);
            var asset = AssetLoaders.Load(r.Type, context);
            if (asset == null)
            {
                Fail(r, "the file gave no asset");
                return;
            }

            r.Asset = asset;
            r.Loaded = true;
            AssetKeys.Remember(asset, r.Key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(r, e.Message, e);
        }
        finally
        {
            r.Loading = false;
        }
    }

    private void Fail(AssetRecord r, string message, Exception? inner = null)
    {
        r.Error = new AssetLoadException(r.Key, message, inner);
        EngineLog.Error($"Assets: cannot load '{r.Key}' as {r.Type.Name}: {message}");

        // A later request tries again; handles already given out keep the failure.
        r.Detached = true;
        if (_records.TryGetValue((r.Key, r.Type), out var held) && held == r)
        {
            _records.Remove((r.Key, r.Type));
        }

        ReleaseDependencies(r);
    }

    private void FlushUnloads()
    {
        for (int i = 0; i < _unloadQueue.Count; i++)
        {
            var r = _unloadQueue[i];
            r.UnloadQueued = false;
            if (r.RefCount > 0 || r.Detached)
            {
                continue;
            }

            _records.Remove((r.Key, r.Type));
            r.Unloaded = true;
            r.Loaded = false;
            if (r.Asset is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }

            r.Asset = null;
            ReleaseDependencies(r);
        }

        _unloadQueue.Clear();
    }

    private static void ReleaseDependencies(AssetRecord r)
    {
        foreach (var d in r.Dependencies)
        {
            if (d.IsValid)
            {
                d.Release();
            }
        }

        r.Dependencies.Clear();
    }

    private string Canonical(string key) => Locate(key).Canonical;

    /// <summary>The location of a key, its sprite name after ",", and the key records are held under.</summary>
    private (CatalogueLocation? Location, string? Sub, string Canonical) Locate(string key)
    {
        var (fileKey, sub) = SplitSub(key);
        CatalogueLocation? location;
        try
        {
            location = Catalogue.Resolve(fileKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Reported when the load fails.
            location = null;
        }

        return (location, sub, location == null ? key : sub == null ? location.Key : $"{location.Key},{sub}");
    }

    /// <summary>"atlas,sprite" names a sprite inside an atlas.</summary>
    private static (string Key, string? Sub) SplitSub(string key)
    {
        int comma = key.IndexOf(',', StringComparison.Ordinal);
        return comma < 0 ? (key, null) : (key[..comma], key[(comma + 1)..]);
    }
}
