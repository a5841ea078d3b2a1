using QuarnelUI;
using Velzo.Engine.Assets;
using Velzo.Engine.Input;
using Velzo.Engine.Platform;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Scenes;

/// <summary>The one scene manager: owns the running scene controller and every change of scene.</summary>
public sealed partial class SceneMgr : ComponentSingleton<SceneMgr>
{
    public const string ScenePrefix = "Scenes/";
    public const string LoadingPanel = "LoadingPanel";

    /// <summary>Toast key shown when a scene cannot be entered.</summary>
    public const string SceneFailTips = "Tips_SceneLoadFail";

    public static int screenWidth { get => PerWorld<ScreenSize>.Current.Width; set => PerWorld<ScreenSize>.Current.Width = value; }

    public static int screenHeight { get => PerWorld<ScreenSize>.Current.Height; set => PerWorld<ScreenSize>.Current.Height = value; }

    public SceneBase? CurrentScene;
    public bool bSceneChange;
    public SceneHandle? CurSceneHandle;
    public float progressValue;
    public Action<uint>? OnLeaveScene;
    public bool bPaushGameTime;
    public bool IsTake;
    public bool IsShowFps = true;

    /// <summary>The device-tier overlay, added when the manager starts with <see cref="IsShowPipeUI"/>.</summary>
    public PipeLineSettings? _PipeLineSettings;
    public bool IsShowPipeUI;
    public bool IsUseDebugCommand;
    public bool IsDebug;
    public bool IsObjectReturnToPool;
    public bool IsLoginToServer;

    /// <summary>The login panel opens the server-less <c>LoginWinPC</c> instead of <c>LoginWin</c>.</summary>
    public bool UseLocalLogin;
    public long AppPauseTimeStame;
    public eMainUIOpenSubUIType OpenSubUIType = eMainUIOpenSubUIType.None;
    public bool isShowStoreNote = true;
    public Component? _InputController;

    // Kept for the windows still to come; nothing reads them yet.
    public const uint STORE_LEVEL_ID = 1000;
    public bool IsUseUltimateTips;
    public bool IsGetSignAward;
    public int GuideStep;

    public bool IsOpenStoreUI { get; set; }

    /// <summary>Raised when a scene reports its level ready, or a challenge floor has loaded.</summary>
    public event Action? LoadEndEvent;

    /// <summary>Scene changes asked for, in order (what the start-up and the test entry requested).</summary>
    public List<eSceneType> SceneRequests { get; } = new();

    /// <summary>The last test battle asked for: level, sub-level and kind.</summary>
    public (uint Level, uint SubScene, eSceneType Type)? TestSceneRequest { get; private set; }

    public bool IsPause => bPaushGameTime;

    /// <summary>Changes to the login, lobby or battle scene.</summary>
    public void GotoScene(eSceneType type)
    {
        BLog.Log("GotoScene " + type);
        SceneRequests.Add(type);

        // A kind without a scene, or a battle that cannot be built, is refused before the running scene is left.
        if (type is not (eSceneType.eSceneType_Login or eSceneType.eSceneType_MainUI or eSceneType.eSceneType_battleCommon))
        {
            BLog.LogError("请处理该模式对应的的LoadSceneCallBack接口");
            return;
        }

        uint battleId = 0;
        int levelType = 0;
        if (type == eSceneType.eSceneType_battleCommon && !Progress.CheckBattleTarget(out battleId, out levelType))
        {
            UiManager.Instance.ShowPopupMessage(SceneFailTips, string.Empty);
            return;
        }

        bSceneChange = true;
        IsTake = false;
        World.Time.TimeScale = 1f;
        bPaushGameTime = false;
        _pauseHolders.Clear();
        LeaveCurrentScene(true);
        AssetSystem.For(World).UnloadUnusedAssets();

        switch (type)
        {
            case eSceneType.eSceneType_battleCommon:
                GotoBattleScene(battleId, levelType);
                return;
            case eSceneType.eSceneType_MainUI:
                CurrentScene = AddController<SceneMainUI>();
                RemoveBattleUI();
                LoadScene(CurrentScene.m_SceneName);
                return;
            case eSceneType.eSceneType_Login:
                var login = AddController<SceneLogin>();
                CurrentScene = login;
                if (CurSceneHandle == null || !CurSceneHandle.IsValid || World.ActiveSceneName == login.m_SceneName)
                {
                    // The boot scene stands for the login scene: nothing to load.
                    bSceneChange = false;
                    return;
                }

                IsDebug = false;
                EventManager.ClearListenr();
                AudioManager.I.DisposeAll();
                CurSceneIndex = 0;
                ReturnToLogin();
                LoadScene(login.m_SceneName);
                return;
        }
    }

    /// <summary>Back to login: every window and panel goes, then the login scene.</summary>
    public void GoToLogin()
    {
        UiManager.Instance.InitPackage();
        PanelManager.Instance.OnDestroy();
        GotoScene(eSceneType.eSceneType_Login);
    }

    public void ReturnToMainScene()
    {
        UiManager.Instance.HideDialog();
        SaveMainPlayerData();
        GotoScene(eSceneType.eSceneType_MainUI);
    }

    public void GotoBonusChallengeScene(uint levelID, uint subLevelID, uint bonusLevelID)
    {
    }

    /// <summary>Changes the time scale unless a pause or another holder owns it.</summary>
    public bool SetTimeScale(float scale, bool IsAllowTake = false)
    {
        if (bPaushGameTime || IsTake)
        {
            return false;
        }

        World.Time.TimeScale = scale;
        return true;
    }

    public void SetRenderSeting(Color sky, Color equator, Color ground, Color fog, float fogStart, float fogEnd) =>
        RenderSettings.Set(sky, equator, ground, fog, fogStart, fogEnd);

    public void ResetRenderSeting() => RenderSettings.Restore();

    /// <summary>
    /// Test entry: a battle opened directly, without login or server. With <paramref name="ready"/>
    /// (what the login and lobby would have done, maybe still running) the loading window shows at
    /// once and the battle is set up over the next frames once it holds, so no frame waits for it.
    /// </summary>
    public void GotoTestScene(uint levelId, uint subSceneId, eSceneType type, Func<bool>? ready = null)
    {
        BLog.Log(string.Format(CultureInfo.InvariantCulture, "GotoTestScene {0} {1} {2}", levelId, subSceneId, type));
        TestSceneRequest = (levelId, subSceneId, type);
        SceneRequests.Add(type);
        if (ready == null)
        {
            LoadScene(OpenTestScene(levelId, subSceneId, type, selectCar: true).m_SceneName);
            return;
        }

        // A later scene request drops this one.
        int request = SceneRequests.Count;
        bSceneChange = true;
        progressValue = 0f;
        PanelManager.Instance.GoToPanel(LoadingPanel);
        GameTask.Launch(async () =>
        {
            await GameTask.NextFrame();
            await GameTask.WaitUntil(ready);
            if (SceneRequests.Count != request)
            {
                return;
            }

            var scene = OpenTestScene(levelId, subSceneId, type, selectCar: false);
            await GameTask.NextFrame();
            if (SceneRequests.Count != request || scene != CurrentScene)
            {
                return;
            }

            SelectTestCar();
            LoadScene(scene.m_SceneName);
        });
    }

    /// <summary>Leaves the current scene and makes the test battle's controller current.</summary>
    private SceneBase OpenTestScene(uint levelId, uint subSceneId, eSceneType type, bool selectCar)
    {
        bSceneChange = true;
        LeaveCurrentScene(false);
        InitLevels(levelId);
        var scene = AddTestController(type);
        bSceneChange = false;
        scene.InitData(subSceneId, -1);
        scene.m_CurrentType = type;
        CurrentScene = scene;
        if (selectCar)
        {
            SelectTestCar();
        }

        return scene;
    }

    private void SelectTestCar()
    {
        if (MainPlayer is { } player && !player.SelectCarByData())
        {
            player.SelectDefaultCar();
        }
    }

    /// <summary>Test entry for a scene that is already open: sets it up without loading.</summary>
    public void InitTestScene(uint levelId, uint subSceneId, eSceneType type)
    {
        if (CurrentScene != null)
        {
            return;
        }

        PanelManager.Instance.GoToPanel(LoadingPanel);
        InitLevels(levelId);
        IsDebug = true;
        var scene = AddTestController(type);
        scene.InitData(subSceneId, -1);
        scene.m_CurrentType = type;
        RenderSettings.Snapshot();
        CurrentScene = scene;
        MainPlayer?.SelectDefaultCar();
        scene.InitLevel();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
    }

    public bool CheckLevelEnd() => false;

    public void InitMainPlayerData()
    {
    }

    public void OnUIGuideStep()
    {
    }

    protected override void OnStart()
    {
        AppPauseTimeStame = 0;
        if (IsShowPipeUI)
        {
            _PipeLineSettings = GameObject.AddComponent<PipeLineSettings>();
            _PipeLineSettings.ShowSettingGUI = IsShowPipeUI;
        }

        OpenSubUIType = eMainUIOpenSubUIType.LevelUI;
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
    }

    protected override void OnUpdate()
    {
        if (bSceneChange)
        {
            return;
        }

        UiManager.Instance.UpdateUI();
        if (IsUseDebugCommand && GameInput.GetKeyDown(KeyCode.Return))
        {
            UiManager.Instance.ShowWind("DebugCommandWin");
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused)
        {
            return;
        }

        AppPauseTimeStame = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (CurrentScene != null && CurrentScene.IsBattleScene() && MainUI != null)
        {
            MainUI.ShowPaushWin();
        }
    }

    protected override void OnDestroy()
    {
        bSceneChange = true;
        m_MainPlayer = null;
        CurrentScene = null;
        _cameras?.Forget();
        if (_battle != null)
        {
            _battle.MainUI = null;
        }
    }

    private void GotoBattleScene(uint subSceneID, int levelType)
    {
        SceneBase scene = levelType switch
        {
            6 => AddController<SceneClean>(),
            7 => AddController<SceneTreeChallenge>(),
            8 => AddController<SceneRandomChallenge>(),
            9 => AddController<SceneBonusRandomChallenge>(),
            _ => AddController<SceneBattle>(),
        };
        scene.InitData(subSceneID, levelType is 3 or 6 ? CurSceneIndex : 0);
        scene.m_CurrentType = (eSceneType)levelType;
        CurrentScene = scene;
        LoadScene(scene.m_SceneName);
        AnalyticsServices.I.LoadingStart(scene.subLevelID);
    }

    private SceneBase AddTestController(eSceneType type) => type switch
    {
        eSceneType.eSceneType_TreeChallenge => AddController<SceneTreeChallenge>(),
        eSceneType.eSceneType_Clean => AddController<SceneClean>(),
        eSceneType.eSceneType_RandomChallenge => AddController<SceneRandomChallenge>(),
        eSceneType.eSceneType_BonusChallenge => AddController<SceneBonusRandomChallenge>(),
        _ => AddController<SceneBattle>(),
    };

    private void LeaveCurrentScene(bool releasePreload)
    {
        var old = CurrentScene;
        if (old == null)
        {
            return;
        }

        OnLeaveScene?.Invoke(old.subLevelID);
        old.LeaveScene();
        World.Destroy(old.GameObject);
        if (releasePreload)
        {
            PreloadManager.I.LeaveLevel(old.subLevelID, old.m_CurrentType);
        }

        CurrentScene = null;
    }

    private void ReturnToLogin()
    {
        if (m_MainPlayer != null && Component.IsAlive(m_MainPlayer))
        {
            World.Destroy(m_MainPlayer.GameObject);
        }

        m_MainPlayer = null;
        DeleteBattleUI();
    }

    private T AddController<T>()
        where T : SceneBase, new() => GamePool.I.GetObjectByComponent<T>(Transform);
}

/// <summary>The screen size the scene manager last read, per world.</summary>
internal sealed class ScreenSize
{
    public int Width;
    public int Height;
}
