using QuarnelUI;
using Velzo.Engine.Assets;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Scenes;

// The load sequence of a scene change and the per-kind set-up once the scene is there.
public sealed partial class SceneMgr
{
    /// <summary>Starts loading the current controller's scene; the name comes from the controller.</summary>
    public void LoadScene(string sceneName)
    {
        progressValue = 0f;
        var scene = CurrentScene;
        GameTask.Launch(StartLoadScene, ok =>
        {
            if (!ok && scene != null && scene == CurrentScene)
            {
                OnSceneLoadFailed(scene, ScenePrefix + scene.m_SceneName);
            }
        });
        PanelManager.Instance.GoToPanel(LoadingPanel);
    }

    /// <summary>The load sequence: the level's preload, then the scene asset, one step per frame.</summary>
    public async Task StartLoadScene()
    {
        var scene = CurrentScene;
        if (scene == null)
        {
            bSceneChange = false;
            return;
        }

        // The loading window draws before any loading work; the preload's first use gets a frame of its own.
        await GameTask.NextFrame();
        var preload = PreloadManager.I;
        await GameTask.NextFrame();
        await preload.EnterLevel(scene.subLevelID, scene.m_CurrentType, null, p => progressValue = Math.Max(progressValue, 0.9f * p));
        if (scene != CurrentScene)
        {
            return;
        }

        var key = ScenePrefix + scene.m_SceneName;
        var assets = AssetSystem.For(World);
        if (string.IsNullOrEmpty(scene.m_SceneName) || !assets.Exists(key))
        {
            OnSceneLoadFailed(scene, key);
            return;
        }

        // The templates the scene's objects name go into the cache now, so the frame that starts the
        // objects does not load them; and as that frame allocates a few megabytes, the young generations
        // are collected here, so it starts with them empty and does not pause for them. No frame is
        // added: the game clock runs while loading, and the battle's course depends on when it starts.
        if (assets.Catalogue.Resolve(key) is { } location)
        {
            foreach (var name in SceneTemplates.NamedInFile(location.FullPath, assets.Catalogue.Exists))
            {
                TemplateFactory.Preload(name);
            }
        }

        // No collection from here through the new scene's first frames, which allocate the most; let go
        // at once when the load fails or another scene is asked for.
        bool noCollect = EntryGc.Hold();
        if (!noCollect)
        {
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }

        try
        {
            var handle = assets.LoadSceneAsync(key);
            CurSceneHandle = handle;
            while (scene == CurrentScene)
            {
                if (handle.IsDone)
                {
                    if (handle.Status != AssetStatus.Succeeded)
                    {
                        OnSceneLoadFailed(scene, key);
                        return;
                    }

                    LoadSceneCallBack();
                    (UiManager.Instance.GetWindow("LoadingWin") as LoadingWin)?.OnLoadingEnd();
                    for (int i = 0; noCollect && i < EntryGc.HeldFrames && scene == CurrentScene; i++)
                    {
                        await GameTask.NextFrame();
                    }

                    return;
                }

                if (!handle.IsValid)
                {
                    OnSceneLoadFailed(scene, key);
                    return;
                }

                await GameTask.NextFrame();
                progressValue = Math.Max(progressValue, 0.9f + (0.1f * handle.PercentComplete));
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[加载场景进度]: {0} {1}", scene.m_SceneName, handle.PercentComplete));
            }
        }
        finally
        {
            if (noCollect)
            {
                EntryGc.Release();
            }
        }
    }

    /// <summary>Unloads the scene of the last handle; nothing in the game starts it.</summary>
    public System.Collections.IEnumerator StartUnLoadScene()
    {
        if (CurSceneHandle != null && CurSceneHandle.IsValid)
        {
            CurSceneHandle.Release();
        }

        yield return null;
    }

    /// <summary>The set-up for the new kind once its scene asset is there.</summary>
    public void LoadSceneCallBack()
    {
        bSceneChange = false;
        IsGameOver = false;
        var scene = CurrentScene;
        if (scene == null)
        {
            return;
        }

        switch (scene.m_CurrentType)
        {
            case eSceneType.eSceneType_Login:
                DeleteBattleUI();
                RenderSettings.Snapshot();
                break;
            case eSceneType.eSceneType_MainUI:
                DeleteBattleUI();
                PanelManager.Instance.UnloadPanel("BattlePanel");
                PanelManager.Instance.GoToPanel("BaseWinPanel");
                scene.InitLevel();
                RenderSettings.Snapshot();
                break;
            case eSceneType.eSceneType_battleCommon:
                PanelManager.Instance.UnloadPanel("BaseWinPanel");
                ResetSetCarPosition();
                scene.InitLevel();
                RenderSettings.Snapshot();
                break;
            case eSceneType.eSceneType_Clean:
            case eSceneType.eSceneType_TreeChallenge:
            case eSceneType.eSceneType_RandomChallenge:
                PanelManager.Instance.UnloadPanel("BaseWinPanel");
                ResetSetCarPosition();
                CommonBattleTail(scene);
                break;
            case eSceneType.eSceneType_BonusChallenge:
                PanelManager.Instance.UnloadPanel("BaseWinPanel");
                ResetSetCarPosition();
                GetNoviceGuideWeapon();
                CommonBattleTail(scene);
                break;
            default:
                BLog.LogError("请处理该模式对应的的LoadSceneCallBack接口");
                break;
        }

        EventManager.DispatchEvent(GameEventType.LevelInitEnd);
        UiManager.Instance.AttachUICamera();

        // A set-up that already changed scene has its own music.
        if (CurrentScene == scene)
        {
            scene.PlayBackgroundMusic();
        }
    }

    /// <summary>The controller's level is ready: the loading window closes.</summary>
    public void OnSceneInitEnd()
    {
        UiManager.Instance.CloseWind("LoadingWin");
        BLog.LogError("Loading结束");
        LoadEndEvent?.Invoke();

        var scene = CurrentScene;
        scene?.InitLevelEnd();
        Cameras.TakeCameraSettings();

        var analytics = AnalyticsServices.I;
        analytics.IsLoading = false;
        if (scene != null && scene.m_CurrentType is eSceneType.eSceneType_Clean or eSceneType.eSceneType_BonusChallenge)
        {
            Results.ReportLevelStart(scene, Progress, m_MainPlayer, analytics);
        }
    }

    public void OnSceneLoadEnd() => LoadEndEvent?.Invoke();

    /// <summary>A scene that cannot be loaded: log, leave the changing state, and go somewhere safe.</summary>
    private void OnSceneLoadFailed(SceneBase scene, string key)
    {
        BLog.LogError("场景加载失败:" + key);
        bSceneChange = false;
        UiManager.Instance.CloseWind("LoadingWin");
        UiManager.Instance.ShowPopupMessage(SceneFailTips, string.Empty);
        switch (scene.m_CurrentType)
        {
            case eSceneType.eSceneType_Login:
                return;
            case eSceneType.eSceneType_MainUI:
                GotoScene(eSceneType.eSceneType_Login);
                return;
            default:
                GotoScene(eSceneType.eSceneType_MainUI);
                return;
        }
    }

    private void CommonBattleTail(SceneBase scene)
    {
        MainPlayer?.ShowWeaponRangeRender(true);
        scene.InitLevel();
        RenderSettings.Snapshot();
        GetBattleUI()?.InitUI(scene.subLevelProperty?.m_table?.AddGuideUIs);
    }
}
