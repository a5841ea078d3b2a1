using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Tests;

/// <summary>A small component singleton: finds an instance or makes a host named after the type, kept across scenes.</summary>
public abstract class TestComponentSingleton<T> : Component
    where T : TestComponentSingleton<T>, new()
{
    /// <summary>
    /// Held once per closed type, so each T has its own instance.
    /// </summary>
    private static T? s_instance;

    public static T I
    {
        get
        {
            // A cached instance counts only if it is alive and belongs to the current world; one
            // left from another world is looked up anew.
            if (s_instance != null && IsAlive(s_instance) && s_instance.World == World.Current)
            {
                return s_instance;
            }

            s_instance = World.Current.FindObjectOfType<T>();
            if (s_instance == null)
            {
                var host = World.Current.CreateObject(typeof(T).FullName ?? typeof(T).Name);
                s_instance = host.AddComponent<T>();
            }

            return s_instance;
        }
    }

    /// <summary>
    /// Destroys the whole host object, not just the component, and forgets the instance even if it
    /// was already dead.
    /// </summary>
    public static void Clear()
    {
        if (s_instance != null && IsAlive(s_instance))
        {
            s_instance.World.Destroy(s_instance.GameObject);
        }

        s_instance = null;
    }

    protected internal override void OnCreate()
    {
        World.KeepAcrossScenes(GameObject);
        // The first live instance in a world wins. One from a different world does not block this
        // one, which then takes its place.
        if (s_instance != null && s_instance != this && IsAlive(s_instance) && s_instance.World == World)
        {
            World.Destroy(GameObject);
            return;
        }

        s_instance = (T)this;
    }
}

public sealed class Hub : TestComponentSingleton<Hub>
{
    /// <summary>
    /// Tells hubs apart: the one in scene A carries 1, while a hub made by the getter keeps the
    /// default 0.
    /// </summary>
    public int Marker;
}

/// <summary>Points at a hub across roots of its scene.</summary>
public sealed class HubWatcher : Component
{
    public Hub? Target;
}

public sealed class SingletonTests : IDisposable
{
    private readonly AssetFixture _f = new();

    public SingletonTests()
    {
        Hub.Clear();
    }

    public void Dispose()
    {
        // Clear destroys the hub through its world, so it runs before the fixture is disposed.
        Hub.Clear();
        _f.Dispose();
    }

    [Fact]
    public void SingletonAcrossRealSceneFiles()
    {
        var a = Load("Scenes/test_SingletonA");
        Assert.Equal("test_SingletonA", _f.World.ActiveSceneName);
        Assert.Equal(1, Hub.I.Marker);
        var first = Hub.I;
        Assert.True(first.GameObject.IsPersistent);
        Assert.True(a.Scene!.Settings.ContainsKey("render"));

        GameObject? hubB = null;
        // The watcher's reference is the way to reach B's own hub, since Hub.I keeps returning
        // A's.
        _f.World.SceneLoaded += _ => hubB = _f.World.FindObjectOfType<HubWatcher>()?.Target?.GameObject;
        Load("Scenes/test_SingletonB");
        Assert.Equal("test_SingletonB", _f.World.ActiveSceneName);

        // B's host was destroyed while B was being built; I still returns A's hub.
        Assert.NotNull(hubB);
        Assert.True(hubB!.IsDestroyed);
        Assert.Same(first, Hub.I);
        Assert.Equal(1, Hub.I.Marker);
        _f.Tick();
        Assert.Single(_f.World.FindObjectsOfType<Hub>());

        Hub.Clear();
        _f.Tick();
        var made = Hub.I;
        Assert.NotSame(first, made);
        // The host is named after the type's full name, namespace included.
        Assert.Equal("Velzo.Engine.Tests.Hub", made.GameObject.Name);
        _f.Tick();
        Assert.Single(_f.World.FindObjectsOfType<Hub>());
        Assert.Single(_f.World.AllObjects, o => !o.IsDestroyed && o.Name == "Velzo.Engine.Tests.Hub");
    }

    [Fact]
    public void SceneLoad_ActivatesAtTheStartOfTheFrameAfterLoading()
    {
        _f.Assets.InjectLatency("Scenes/test_SingletonA", 2);
        var handle = _f.Assets.LoadSceneAsync("Scenes/test_SingletonA");
        int loadedOn = -1;
        // The event fires before the frame counter moves on: at the start of frame 3 it still
        // reads 2, hence the + 1.
        _f.World.SceneLoaded += _ => loadedOn = _f.World.Time.FrameCount + 1;
        var progress = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            progress.Add(handle.PercentComplete);
            _f.Tick();
        }

        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);

        // The file is read on frame 2; the scene replaces the old one at the start of frame 3.
        Assert.Equal(3, loadedOn);
        // Equal to its sorted copy means that progress never went back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.NotNull(_f.World.Find("Ground"));
        Assert.True(_f.World.Find("Ground")!.IsStatic);
    }

    [Fact]
    public void SceneReferences_CrossRoots()
    {
        Load("Scenes/test_SingletonB");
        var watcher = _f.World.FindObjectOfType<HubWatcher>()!;

        // HubB was a duplicate and is gone, so the reference points at a destroyed hub.
        Assert.NotNull(watcher.Target);
        Assert.Equal("HubB", watcher.Target!.GameObject.Name);
    }

    [Fact]
    public void MissingScene_FailsWithOneLogLineAndKeepsTheRunningScene()
    {
        _f.World.CreateObject("Survivor");
        var handle = _f.Assets.LoadSceneAsync("Scenes/NoSuchScene");
        _f.Tick(3);
        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.NotNull(_f.World.Find("Survivor"));
        // Exactly one error entry: a failure that is silent or logged twice breaks the test.
        Assert.Single(_f.Entries(LogKind.Error));
    }

    [Fact]
    public void SceneRoundTrip_WritesTheSameFormat()
    {
        Load("Scenes/test_SingletonA");
        var written = ObjectWriter.WriteScene(_f.World.ActiveScene);
        var reread = SceneAsset.Parse("again", written.ToString(), EngineLogReport.Instance, null, null);
        // Compares root count, name and the presence of one setting after reading back, not the
        // text itself.
        Assert.Equal(_f.World.ActiveScene.Roots.Count, reread.RootCount);
        Assert.Equal("test_SingletonA", reread.Name);
        Assert.NotNull(reread.Settings["cameraRig"]);
    }

    private SceneHandle Load(string key)
    {
        var handle = _f.Assets.LoadSceneAsync(key);
        // Gives the load at most 10 frames, so a stuck load fails here instead of hanging.
        Assert.True(_f.World.RunUntil(() => handle.IsDone, 10));
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        return handle;
    }
}
