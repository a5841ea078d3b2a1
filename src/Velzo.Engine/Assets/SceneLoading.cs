using Velzo.Engine.Serialization;

namespace Velzo.Engine.Assets;

/// <summary>A scene load in single mode: done once the new scene has replaced the old one.</summary>
public sealed class SceneHandle : IAssetHandle
{
    private readonly Callbacks<SceneHandle> _completed = new();
    private float _progress;
    private bool _released;

    internal SceneHandle(string key, AssetHandle<SceneAsset> file)
    {
        Key = key;
        File = file;
    }

    public string Key { get; }

    public bool IsValid => !_released;

    public bool IsDone { get; private set; }

    public AssetStatus Status { get; private set; }

    public float PercentComplete
    {
        get
        {
            float p = IsDone ? 1f : File.IsDone ? 0.95f : File.PercentComplete;
            _progress = Math.Max(_progress, p);
            return _progress;
        }
    }

    public Exception? Exception { get; private set; }

    /// <summary>The scene once it is active.</summary>
    public Scene? Scene { get; private set; }

    internal AssetHandle<SceneAsset> File { get; }

    /// <summary>Raised on the loop once the scene is active (or the load has failed).</summary>
    public event Action<SceneHandle>? Completed
    {
        add => _completed.Add(value, IsDone, this);
        remove => _completed.Remove(value);
    }

    public void Release()
    {
        if (_released)
        {
            EngineLog.Warning($"Assets: scene handle for '{Key}' released twice");
            return;
        }

        _released = true;
        if (File.IsValid)
        {
            File.Release();
        }
    }

    public System.Runtime.CompilerServices.TaskAwaiter<Scene?> GetAwaiter()
    {
        var source = new TaskCompletionSource<Scene?>();
        Completed += h => source.TrySetResult(h.Scene);
        return source.Task.GetAwaiter();
    }

    internal void Finish(Scene? scene, Exception? error)
    {
        if (IsDone)
        {
            return;
        }

        Scene = scene;
        Exception = error;
        Status = error == null ? AssetStatus.Succeeded : AssetStatus.Failed;
        IsDone = true;
        _completed.Fire(this);
    }
}

public sealed partial class AssetSystem
{
    private SceneHandle? _pendingScene;
    private SceneHandle? _activeScene;

    /// <summary>
    /// Loads a scene file ("Scenes/&lt;name&gt;") and, at the start of the frame after it has loaded,
    /// replaces every non-persistent object with the scene's objects.
    /// </summary>
    public SceneHandle LoadSceneAsync(string key)
    {
        var handle = new SceneHandle(key, LoadAsync<SceneAsset>(key));
        if (_pendingScene != null && !_pendingScene.IsDone)
        {
            _pendingScene.Finish(null, new AssetLoadException(_pendingScene.Key, "replaced by a later scene load"));
            _pendingScene.Release();
        }

        _pendingScene = handle;
        handle.File.Completed += file =>
        {
            if (_pendingScene != handle)
            {
                return;
            }

            var asset = file.Result;
            if (asset == null)
            {
                _pendingScene = null;
                handle.Finish(null, file.Exception);
                handle.Release();
                return;
            }

            World.ScheduleSceneActivation(asset.Name, scene =>
            {
                if (_pendingScene != handle)
                {
                    return;
                }

                _pendingScene = null;
                asset.Build(World, scene);
                var previous = _activeScene;
                _activeScene = handle;
                handle.Finish(scene, null);

                // The file of the scene that was replaced is no longer needed.
                if (previous != null && previous.IsValid)
                {
                    previous.Release();
                }
            });
        };
        return handle;
    }
}
