namespace Velzo.Engine.Core;

public sealed partial class World
{
    /// <summary>Moves a root object (and its subtree) into the set that survives scene changes.</summary>
    public void KeepAcrossScenes(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var root = obj.Transform.Root.GameObject;
        if (root != obj)
        {
            EngineLog.Warning($"KeepAcrossScenes: {obj.Name} is not a root object; keeping its root {root.Name}");
        }

        if (root.RootScene == PersistentScene)
        {
            return;
        }

        root.RootScene?.Roots.Remove(root);
        root.RootScene = PersistentScene;
        PersistentScene.Roots.Add(root);
    }

    /// <summary>
    /// Replaces the running scene at the start of the next frame: every non-persistent object is torn
    /// down, then <paramref name="build"/> creates the new scene's objects.
    /// </summary>
    public void ScheduleSceneActivation(string sceneName, Action<Scene> build)
    {
        _pendingSceneName = sceneName;
        _pendingSceneBuild = build;
    }

    public bool HasPendingScene => _pendingSceneBuild != null;

    /// <summary>Replaces the running scene now (used by the scheduled activation and by tools).</summary>
    public Scene ActivateSceneNow(string sceneName, Action<Scene>? build)
    {
        var old = ActiveScene;
        DestroySceneNow(old);
        ActiveScene = new Scene(sceneName, false);
        if (build != null)
        {
            try
            {
                build(ActiveScene);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        var handlers = SceneLoaded;
        if (handlers != null)
        {
            SafeCall(handlers, ActiveScene);
        }

        return ActiveScene;
    }

    private void ActivatePendingScene()
    {
        if (_pendingSceneBuild == null)
        {
            return;
        }

        var build = _pendingSceneBuild;
        var name = _pendingSceneName ?? "Untitled";
        _pendingSceneBuild = null;
        _pendingSceneName = null;
        ActivateSceneNow(name, build);
    }

    // ---------------------------------------------------------------- application events

    /// <summary>Raises the quit event and every component's quit hook, once.</summary>
    public void RaiseQuit()
    {
        if (_quitRaised)
        {
            return;
        }

        _quitRaised = true;
        var handlers = Quitting;
        if (handlers != null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)d)();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }

        ForEachAppHook(static c => c.OnAppQuit());
    }

    /// <summary>Minimised (true) or restored (false).</summary>
    public void RaisePause(bool paused) => ForEachAppHook(c => c.OnAppPause(paused));

    /// <summary>Focus gained (true) or lost (false).</summary>
    public void RaiseFocus(bool focused) => ForEachAppHook(c => c.OnAppFocus(focused));

    private void ForEachAppHook(Action<Component> call)
    {
        int count = _appHooks.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _appHooks[i];
            if (c.IsDestroyed || !c.Created)
            {
                continue;
            }

            try
            {
                call(c);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
