using System.Runtime.CompilerServices;

namespace Velzo.Engine.Assets;

public enum AssetStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>What every load operation reports.</summary>
public interface IAssetHandle
{
    bool IsValid { get; }

    bool IsDone { get; }

    AssetStatus Status { get; }

    /// <summary>0 to 1, never going back.</summary>
    float PercentComplete { get; }

    Exception? Exception { get; }

    void Release();
}

/// <summary>The failure of a load, with the key it was for.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string key, string message, Exception? inner = null)
        : base($"'{key}': {message}", inner)
    {
        Key = key;
    }

    public AssetLoadException()
    {
        Key = string.Empty;
    }

    public AssetLoadException(string message)
        : base(message)
    {
        Key = string.Empty;
    }

    public AssetLoadException(string message, Exception inner)
        : base(message, inner)
    {
        Key = string.Empty;
    }

    public string Key { get; }
}

/// <summary>The shared, reference-counted state of one loaded (or failed) asset.</summary>
internal sealed class AssetRecord
{
    public AssetRecord(string key, Type type, CatalogueLocation? location, string? subName)
    {
        Key = key;
        Type = type;
        Location = location;
        SubName = subName;
    }

    public string Key { get; }

    public Type Type { get; }

    public CatalogueLocation? Location { get; }

    public string? SubName { get; }

    public int RefCount { get; set; }

    public bool Loaded { get; set; }

    public bool Loading { get; set; }

    public bool Unloaded { get; set; }

    public bool UnloadQueued { get; set; }

    /// <summary>Removed from the system's table (failed or unloaded); releases no longer count.</summary>
    public bool Detached { get; set; }

    public object? Asset { get; set; }

    public Exception? Error { get; set; }

    public List<IAssetHandle> Dependencies { get; } = new();
}

/// <summary>
/// One load request. Completes on a later frame of the loop (or at once through
/// <see cref="WaitForCompletion"/>); each handle is released once.
/// </summary>
public class AssetHandle : IAssetHandle
{
    private readonly AssetSystem _system;
    private readonly Callbacks<AssetHandle> _onDone = new();
    private bool _released;
    private bool _done;
    private float _progress;
    private Exception? _ownError;

    internal AssetHandle(AssetSystem system, AssetRecord record, int requestFrame, int dueFrame)
    {
        _system = system;
        Record = record;
        RequestFrame = requestFrame;
        DueFrame = dueFrame;
    }

    public string Key => Record.Key;

    public bool IsValid => !_released;

    public bool IsDone => _done;

    public AssetStatus Status => !_done ? AssetStatus.None : Error == null ? AssetStatus.Succeeded : AssetStatus.Failed;

    public float PercentComplete
    {
        get
        {
            if (_done)
            {
                return 1f;
            }

            int span = DueFrame - RequestFrame;
            float p = span <= 0 ? 0f : 0.9f * Math.Clamp((float)(_system.Frame - RequestFrame) / span, 0f, 1f);
            _progress = Math.Max(_progress, p);
            return _progress;
        }
    }

    public Exception? Exception => _done ? Error : null;

    /// <summary>The asset, or null while loading, after a failure or once released.</summary>
    public object? ResultObject => _done && !_released && Error == null ? Record.Asset : null;

    private Exception? Error => _ownError ?? Record.Error;

    internal AssetRecord Record { get; }

    internal int RequestFrame { get; }

    internal int DueFrame { get; }

    internal bool Pending => !_done && !_released;

    /// <summary>Loads now if needed (safe on the loop) and returns the result.</summary>
    public object? WaitForCompletionObject()
    {
        if (_released)
        {
            EngineLog.Warning($"Assets: WaitForCompletion on a released handle for '{Key}'");
            return null;
        }

        _system.CompleteNow(this);
        return ResultObject;
    }

    public void Release()
    {
        if (_released)
        {
            EngineLog.Warning($"Assets: handle for '{Key}' released twice");
            return;
        }

        _released = true;
        _system.Release(this);
    }

    /// <summary>Runs <paramref name="action"/> on the loop when the handle completes (now, if it already has).</summary>
    public void OnDone(Action<AssetHandle> action) => _onDone.Add(action, _done, this);

    public void RemoveOnDone(Action<AssetHandle> action) => _onDone.Remove(action);

    /// <summary>Fails this request alone (the shared asset may still load for others).</summary>
    internal void Fail(Exception error)
    {
        _ownError = error;
        Complete();
    }

    internal void Complete()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        _onDone.Fire(this);
    }

    internal void PostToLoop(Action continuation) => _system.World.Sync.Post(static s => ((Action)s!)(), continuation);
}

/// <summary>A typed load request: <c>await handle</c> resumes on the frame loop with the asset (null on failure).</summary>
public sealed class AssetHandle<T> : AssetHandle
    where T : class
{
    private bool _hooked;

    internal AssetHandle(AssetSystem system, AssetRecord record, int requestFrame, int dueFrame)
        : base(system, record, requestFrame, dueFrame)
    {
    }

    private readonly Callbacks<AssetHandle<T>> _completed = new();

    /// <summary>Raised on the loop when the load ends; subscribing after the end calls at once.</summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value != null && !IsDone && !_hooked)
            {
                _hooked = true;
                OnDone(static h => ((AssetHandle<T>)h)._completed.Fire((AssetHandle<T>)h));
            }

            _completed.Add(value, IsDone, this);
        }

        remove => _completed.Remove(value);
    }

    public T? Result => ResultObject as T;

    public T? WaitForCompletion() => WaitForCompletionObject() as T;

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Resumes the awaiting code on the frame loop once the handle is done.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly AssetHandle<T> _handle;

        internal Awaiter(AssetHandle<T> handle)
        {
            _handle = handle;
        }

        public bool IsCompleted => _handle.IsDone || !_handle.IsValid;

        public T? GetResult() => _handle.Result;

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            var handle = _handle;
            handle.OnDone(h => h.PostToLoop(continuation));
        }
    }
}
