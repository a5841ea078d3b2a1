using QuarnelUI;
using Table;
using Velzo.Engine.Assets;
using Velzo.Engine.Input;
using Velzo.Engine.Platform;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Services;

namespace Velzo.Scenes;

/// <summary>Ambient and fog values of the loaded scene, taken after each scene set-up.</summary>
public struct RenderSetingInfo
{
    public Color ambientSkyColor;
    public Color ambientEquatorColor;
    public Color ambientGroundColor;
    public Color fogColor;
    public float fogStartDistance;
    public float fogEndDistance;
    public bool IsTaken;

    public void Reset() => IsTaken = true;
}

/// <summary>The one scene manager: owns the running scene controller and every change of scene.</summary>
public sealed partial class SceneMgr : ComponentSingleton<SceneMgr>
{
    public const string ScenePrefix = "Scenes/";
    public const string LoadingPanel = "LoadingPanel";
    public const uint STORE_LEVEL_ID = 1000;

    /// <summary>Toast key shown when a scene cannot be entered.</summary>
    public const string SceneFailTips = "Tips_SceneLoadFail";

    public static int screenWidth;
    public static int screenHeight;

    public SceneBase? CurrentScene;
    public bool bSceneChange;
    public SceneHandle? CurSceneHandle;
    public float progressValue;
    public Action<uint>? OnLeaveScene;
    public bool bPaushGameTime;
    public bool IsTake;
    public bool IsShowFps = true;
    public bool IsShowPipeUI;
    public bool IsUseDebugCommand;
    public bool IsDebug;
    public bool IsObjectReturnToPool;
    public bool IsLoginToServer;
    public long AppPauseTimeStame;
    public RenderSetingInfo m_RenderSetingInfo;
    public eMainUIOpenSubUIType OpenSubUIType = eMainUIOpenSubUIType.None;
    public bool isShowStoreNote = true;
    public Component? _InputController;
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
        if (type == eSceneType.eSceneType_battleCommon && !CheckBattleTarget(out battleId, out levelType))
        {
            UiManager.Instance.ShowPopupMessage(SceneFailTips, string.Empty);
            return;
        }

        bSceneChange = true;
        IsTake = false;
        World.Time.TimeScale = 1f;
        bPaushGameTime = false;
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
                m_RenderSetingInfo.Reset();
                break;
            case eSceneType.eSceneType_MainUI:
                DeleteBattleUI();
                PanelManager.Instance.UnloadPanel("BattlePanel");
                PanelManager.Instance.GoToPanel("BaseWinPanel");
                scene.InitLevel();
                m_RenderSetingInfo.Reset();
                break;
            case eSceneType.eSceneType_battleCommon:
                PanelManager.Instance.UnloadPanel("BaseWinPanel");
                ResetSetCarPosition();
                scene.InitLevel();
                m_RenderSetingInfo.Reset();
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
        var cameras = World.Find("Cameras");
        scene?.InitLevelEnd();
        if (cameras != null)
        {
            MainCamSettings = cameras.GetComponent<CameraSettings>() ?? MainCamSettings;
        }
        else
        {
            BLog.LogError("Cameras object not find!");
        }

        var analytics = AnalyticsServices.I;
        analytics.IsLoading = false;
        if (scene != null && scene.m_CurrentType is eSceneType.eSceneType_Clean or eSceneType.eSceneType_BonusChallenge)
        {
            ReportLevelStart(scene, analytics);
        }
    }

    public void OnSceneLoadEnd() => LoadEndEvent?.Invoke();

    public void PaushGameTime(bool bPaush)
    {
        IsTake = bPaush;
        World.Time.TimeScale = bPaush ? 0f : 1f;
        bPaushGameTime = bPaush;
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

    public void SetRenderSeting(Color sky, Color equator, Color ground, Color fog, float fogStart, float fogEnd)
    {
        m_RenderSetingInfo.ambientSkyColor = sky;
        m_RenderSetingInfo.ambientEquatorColor = equator;
        m_RenderSetingInfo.ambientGroundColor = ground;
        m_RenderSetingInfo.fogColor = fog;
        m_RenderSetingInfo.fogStartDistance = fogStart;
        m_RenderSetingInfo.fogEndDistance = fogEnd;
    }

    public void ResetRenderSeting()
    {
    }

    /// <summary>Test entry: a battle opened directly, without login or server.</summary>
    public void GotoTestScene(uint levelId, uint subSceneId, eSceneType type)
    {
        BLog.Log(string.Format(CultureInfo.InvariantCulture, "GotoTestScene {0} {1} {2}", levelId, subSceneId, type));
        TestSceneRequest = (levelId, subSceneId, type);
        SceneRequests.Add(type);
        bSceneChange = true;
        LeaveCurrentScene(false);
        InitLevels(levelId);
        var scene = AddTestController(type);
        bSceneChange = false;
        scene.InitData(subSceneId, -1);
        scene.m_CurrentType = type;
        CurrentScene = scene;
        if (MainPlayer is { } player && !player.SelectCarByData())
        {
            player.SelectDefaultCar();
        }

        LoadScene(scene.m_SceneName);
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
        m_RenderSetingInfo.Reset();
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

    protected override void OnCreate()
    {
        base.OnCreate();
        CM_targetGroupTempWeights = [-1f, -1f, -1f];
    }

    protected override void OnStart()
    {
        AppPauseTimeStame = 0;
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
        MainUI = null;
        m_cm_vCam_Object = null;
        CM_targetGroup = null;
    }

    private static bool IsBattleType(int levelType) => levelType is 3 or 6 or 7 or 8 or 9;

    /// <summary>The sub-level to play must have a row of a supported level type.</summary>
    private bool CheckBattleTarget(out uint subSceneID, out int levelType)
    {
        subSceneID = GetBattleSceneID();
        levelType = 0;
        var id = subSceneID;
        var row = DataCache.GetTableData<Tablesublevels>(r => r.ID == id);
        if (row == null)
        {
            BLog.LogError("子关卡表中没有该关卡 id:" + id.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        levelType = row.LevelType;
        if (!IsBattleType(levelType))
        {
            BLog.LogError("不支持的关卡类型 LevelType:" + levelType.ToString(CultureInfo.InvariantCulture) + " id:" + id.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        return true;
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
        m_RenderSetingInfo.Reset();
        GetBattleUI()?.InitUI(scene.subLevelProperty?.m_table?.AddGuideUIs);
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

    private void ReportLevelStart(SceneBase scene, AnalyticsServices analytics)
    {
        analytics.LoadingEnd(scene.subLevelID);
        var data = Velzo.Server.ServerDataManager.I;
        var node = CurrentProgressNode();
        var role = data.MainPlayerData.CurrentRole;
        var slots = role?.CarWeaponIDs.Count ?? 0;
        var weapons = new string[slots];
        var player = m_MainPlayer;
        for (int i = 0; i < slots; i++)
        {
            uint id = player != null && player.CarweaponDatas.TryGetValue(i, out var w) ? w.weaponID : 0;
            weapons[i] = id.ToString(CultureInfo.InvariantCulture);
        }

        var car = role == null ? null : DataCache.GetTableData<TableCar>(r => r.ID == role.CarID);
        int robotDamage = car == null || role == null ? 0 : (int)((car.WeaponAttackRate * role.CarLevel) + role.CarAttack);
        analytics.LevelStart(
            scene.subLevelID,
            node != null && node.SubLevelProgress != 0 ? 1 : 0,
            scene.m_CurrentType == eSceneType.eSceneType_Clean ? 0 : 1,
            data.MainPlayerData.PlayerStrength,
            string.Join(",", weapons),
            role?.CarLevel ?? 0,
            (int)(car?.MaxHp ?? 0),
            robotDamage,
            (int)(car?.SkillAttack ?? 0));
    }

    private T AddController<T>()
        where T : SceneBase, new() => GamePool.I.GetObjectByComponent<T>(Transform);
}
