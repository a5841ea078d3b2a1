using QuarnelUI;
using Velzo.Engine.Assets;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Scenes;

// The load sequence of a scene change and the per-kind set-up once the scene is there.
public sealed partial class SceneMgr
{
    /// <summary>The interface package of the battle HUD.</summary>
    public const string BattleHudPackage = "UI/" + BattleWinParts.BattlePackage;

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

        // The loading window draws before any loading work; the preload's first use gets a frame of its
        // own, and where the window spreads a scene's starts, so does a battle's interface package
        // (read when its HUD is first made, else inside those starts).
        await GameTask.NextFrame();
        var preload = PreloadManager.I;
        await GameTask.NextFrame();
        if (World.SceneStartBudgetMs > 0 && scene.IsBattleScene())
        {
            _ = ResManager.Load<UiPackageAsset>(BattleHudPackage);
            await GameTask.NextFrame();
        }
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

        var handle = assets.LoadSceneAsync(key, spreadStarts: true);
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

                // Where the new scene's objects start over frames (the window), the set-up follows
                // the last of them in frames of its own (the vehicle placed, then the level started),
                // the game held meanwhile as it is during the starts.
                if (World.IsSpreadingSceneStarts)
                {
                    World.HoldGame = true;
                    try
                    {
                        // The held frames run no hooks, this one's interface update included: the
                        // loading window is updated from here, its last part moving with the starts.
                        int starts = Math.Max(1, World.PendingStartCount);
                        while (World.IsSpreadingSceneStarts && scene == CurrentScene)
                        {
                            progressValue = Math.Max(progressValue, 0.95f + (0.05f * (starts - World.PendingStartCount) / starts));
                            UiManager.Instance.UpdateUI();
                            await GameTask.NextFrame();
                        }

                        progressValue = 1f;
                        UiManager.Instance.UpdateUI();
                        await GameTask.NextFrame();
                        if (scene != CurrentScene)
                        {
                            return;
                        }

                        var begun = BeginSceneSetUp();
                        await GameTask.NextFrame();
                        if (begun != CurrentScene)
                        {
                            return;
                        }

                        FinishSceneSetUp(begun);
                    }
                    finally
                    {
                        World.HoldGame = false;
                    }
                }
                else
                {
                    LoadSceneCallBack();
                }

                (UiManager.Instance.GetWindow("LoadingWin") as LoadingWin)?.OnLoadingEnd();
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
    public void LoadSceneCallBack() => FinishSceneSetUp(BeginSceneSetUp());

    /// <summary>The set-up's first part: the changing state ends and a battle's vehicle is placed. The scene to finish, or null.</summary>
    private SceneBase? BeginSceneSetUp()
    {
        bSceneChange = false;
        IsGameOver = false;
        var scene = CurrentScene;
        if (scene != null && scene.m_CurrentType is eSceneType.eSceneType_battleCommon or eSceneType.eSceneType_Clean
            or eSceneType.eSceneType_TreeChallenge or eSceneType.eSceneType_RandomChallenge or eSceneType.eSceneType_BonusChallenge)
        {
            PanelManager.Instance.UnloadPanel("BaseWinPanel");
            ResetSetCarPosition();
        }

        return scene;
    }

    /// <summary>The rest of the set-up: the level starts, the interface and music follow.</summary>
    private void FinishSceneSetUp(SceneBase? scene)
    {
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
                scene.InitLevel();
                RenderSettings.Snapshot();
                break;
            case eSceneType.eSceneType_Clean:
            case eSceneType.eSceneType_TreeChallenge:
            case eSceneType.eSceneType_RandomChallenge:
                CommonBattleTail(scene);
                break;
            case eSceneType.eSceneType_BonusChallenge:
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
