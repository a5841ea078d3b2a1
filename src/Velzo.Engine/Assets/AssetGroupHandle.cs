using System.Runtime.CompilerServices;

namespace Velzo.Engine.Assets;

/// <summary>Many loads as one: combined progress, done when all are, results in location order.</summary>
public sealed class AssetGroupHandle<T> : IAssetHandle
    where T : class
{
    private readonly List<AssetHandle<T>> _handles;
    private readonly Callbacks<AssetGroupHandle<T>> _completed = new();
    private bool _released;
    private int _remaining;
    private float _progress;

    /// <summary>A group over handles already started; it takes over their release.</summary>
    public AssetGroupHandle(IEnumerable<AssetHandle<T>> handles)
    {
        _handles = handles.ToList();
        _remaining = _handles.Count;
        foreach (var h in _handles)
        {
            h.OnDone(OneDone);
        }
    }

    /// <summary>Raised on the loop when every load has ended.</summary>
    public event Action<AssetGroupHandle<T>>? Completed
    {
        add => _completed.Add(value, IsDone, this);
        remove => _completed.Remove(value);
    }

    public IReadOnlyList<AssetHandle<T>> Handles => _handles;

    /// <summary>The catalogue location of each handle (null for a key the catalogue does not know).</summary>
    public IReadOnlyList<CatalogueLocation?> Locations => _handles.Select(h => h.Record.Location).ToList();

    public bool IsValid => !_released;

    public bool IsDone => _remaining == 0;

    public AssetStatus Status => !IsDone ? AssetStatus.None : _handles.All(h => h.Status == AssetStatus.Succeeded) ? AssetStatus.Succeeded : AssetStatus.Failed;

    public float PercentComplete
    {
        get
        {
            if (_handles.Count == 0)
            {
                return 1f;
            }

            float sum = 0f;
            foreach (var h in _handles)
            {
                sum += h.PercentComplete;
            }

            _progress = Math.Max(_progress, sum / _handles.Count);
            return _progress;
        }
    }

    public Exception? Exception => _handles.Select(h => h.Exception).FirstOrDefault(e => e != null);

    /// <summary>The assets that loaded, in location order (failed ones are left out).</summary>
    public List<T> Results => _handles.Where(h => h.Result != null).Select(h => h.Result!).ToList();

    /// <summary>(asset name, asset) for every asset that loaded, in location order.</summary>
    public List<(string Name, T Asset)> Named
    {
        get
        {
            var list = new List<(string, T)>();
            for (int i = 0; i < _handles.Count; i++)
            {
                if (_handles[i].Result is { } r)
                {
                    var location = _handles[i].Record.Location;
                    list.Add((location?.Name ?? _handles[i].Key, r));
                }
            }

            return list;
        }
    }

    public List<T> WaitForCompletion()
    {
        foreach (var h in _handles)
        {
            h.WaitForCompletion();
        }

        return Results;
    }

    public void Release()
    {
        if (_released)
        {
            EngineLog.Warning("Assets: group handle released twice");
            return;
        }

        _released = true;
        foreach (var h in _handles)
        {
            if (h.IsValid)
            {
                h.Release();
            }
        }
    }

    public Awaiter GetAwaiter() => new(this);

    private void OneDone(AssetHandle handle)
    {
        _remaining--;
        if (_remaining == 0)
        {
            _completed.Fire(this);
        }
    }

    /// <summary>Resumes on the frame loop with the loaded assets.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly AssetGroupHandle<T> _group;

        internal Awaiter(AssetGroupHandle<T> group)
        {
            _group = group;
        }

        public bool IsCompleted => _group.IsDone;

        public List<T> GetResult() => _group.Results;

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            var sync = World.Current.Sync;
            var group = _group;
            group.Completed += _ => sync.Post(static s => ((Action)s!)(), continuation);
        }
    }
}

public static class AssetGroupExtensions
{
    /// <summary>(asset name, text) of every text asset that loaded.</summary>
    public static List<(string Name, string Text)> Texts(this AssetGroupHandle<TextAsset> group) =>
        group.Named.Select(n => (n.Name, n.Asset.Text)).ToList();
}
