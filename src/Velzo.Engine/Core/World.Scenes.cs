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
    /// <param name="spreadStarts">Lets the new objects' starts run over frames (see <see cref="SceneStartBudgetMs"/>).</param>
    public void ScheduleSceneActivation(string sceneName, Action<Scene> build, bool spreadStarts = false)
    {
        _pendingSceneName = sceneName;
        _pendingSceneBuild = build;
        _pendingSceneSpreads = spreadStarts;
    }

    public bool HasPendingScene => _pendingSceneBuild != null;

    /// <summary>
    /// Above 0: the starts of the objects of a scene activated with spreading asked for run over the
    /// frames after it, about this many milliseconds of them a frame (at least one), in their usual
    /// order; until the last of them the clock stands still and no component hooks run, so the scene
    /// then goes on as if they had all run at once. 0 (the default): all of them in the frame of the
    /// activation.
    /// </summary>
    public double SceneStartBudgetMs { get; set; }

    /// <summary>
    /// While true the game is held as during spread starts: the clock stands still and no component
    /// hooks run (systems and awaited continuations still do). A scene change's set-up uses it.
    /// </summary>
    public bool HoldGame { get; set; }

    /// <summary>Components waiting for their start.</summary>
    public int PendingStartCount => _startQueue.Count;

    /// <summary>True while the starts of the last activated scene are still being spread over frames.</summary>
    public bool IsSpreadingSceneStarts => _spreadingStarts;

    /// <summary>Replaces the running scene now (used by the scheduled activation and by tools).</summary>
    public Scene ActivateSceneNow(string sceneName, Action<Scene>? build, bool spreadStarts = false)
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

        _spreadingStarts = spreadStarts && SceneStartBudgetMs > 0 && _startQueue.Count > 0;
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
        ActivateSceneNow(name, build, _pendingSceneSpreads);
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
