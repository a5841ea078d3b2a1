using DataServices;
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Data;
using Velzo.Engine.Platform;
using Velzo.Engine.Settings;
using Velzo.Engine.Tasks;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Foundation;

/// <summary>Names of the stored player settings the start-up reads and writes.</summary>
public static class SettingKeys
{
    public const string QualtyLevel = "QualtyLevel";
    public const string SettingFPS = "SettingFPS";
    public const string EnableVibration = "EnableVibration";

    /// <summary>Whether the card windows show the skills' level texts (1, the default) or not (0).</summary>
    public const string ShowSkillDetail = "ShowSkillDetail";
    public const int ShowSkillDetailDefault = 1;
}

/// <summary>
/// The start-up component of the first scene. Its fields are the build's start-up switches. When it
/// is created it wires the services that must exist first; when it starts it runs the start-up
/// sequence on the frame loop, which ends by asking the scene manager for the login scene.
/// </summary>
public sealed class GameEnter : Component
{
    public const int NeverSleep = -1;
    public const int MinFrameRate = 30;

    public bool IsShowFps = true;
    public bool IsShowPipeUI;
    public bool IsOutLog = true;
    public bool IsUseDebugCommand = true;
    public bool EnableAD;
    public string ADSdkKey = string.Empty;
    public string RewardUnitID = string.Empty;
    public bool DebugAd;
    public bool AdFailResult;
    public string ServerURL = string.Empty;
    public GameLanguageType LanguageType = GameLanguageType.ChineseSimplified;
    public bool EnableAPILog = true;

    /// <summary>Starts without the game server: the login scene opens the server-less login window.</summary>
    public bool UseLocalLogin;

    /// <summary>Raised once the sequence has ended: true when it reached the login request.</summary>
    public event Action<bool>? StartupEnded;

    /// <summary>True once the start-up sequence has asked for the login scene.</summary>
    public bool StartupDone { get; private set; }

    /// <summary>Sets the frame rate and tier the benchmark chose, and reports them.</summary>
    public static void ApplyTier(QualityLevel tier)
    {
        var hardware = HardwareLevel.I;
        var fps = Math.Max(MinFrameRate, hardware.dicFPS.GetValueOrDefault((int)tier));
        StoredSettings.SetInt(SettingKeys.SettingFPS, fps);
        Application.TargetFrameRate = fps;
        StoredSettings.SetInt(SettingKeys.QualtyLevel, (int)tier);
        Application.QualityLevel = (int)tier;
        AnalyticsServices.I.QualtyLevel((int)tier);
        SendDeviceInfo(hardware);
    }

    /// <summary>Vibration follows "EnableVibration" (default on): on exactly when it is 1.</summary>
    public static void ApplyVibration() => Vibration.Enabled = StoredSettings.GetInt(SettingKeys.EnableVibration, 1) == 1;

    protected override void OnCreate()
    {
        // Ready by the time the login screen reads the player's records.
        _ = LocalStoreWarmUp.Begin();

        // Before anything touches the server client: it binds its address when first made.
        if (!string.IsNullOrEmpty(ServerURL))
        {
            ServiceConfig.BaseUrl = ServerURL;
        }

        AnalyticsServices.I.Initialize();
        if (EnableAD)
        {
            ADMgr.I.Sdk ??= GameSetup.CreateAdvertSdk(ADMgr.I);
            ADMgr.I.Initialize(ADSdkKey, RewardUnitID, DebugAd);
            ADMgr.I.AdFailResult = AdFailResult;
        }

        var apiLog = EnableAPILog;
        NetWorkDataServices.I.SetLogger(text =>
        {
            if (apiLog)
            {
                EngineLog.Log("<color=orange>" + text + "</color>");
            }
        });
        World.Quitting += CloseLocalStore;
    }

    protected override void OnStart() => GameTask.Launch(RunStartup, ok =>
    {
        StartupEnded?.Invoke(ok);
    });

    private static void CloseLocalStore()
    {
        if (DataServiceFactor.IsOpen)
        {
            DataServiceFactor.Instance.AppQuit(DataServiceFactor.ServiceType.Local);
        }
    }

    private static void SendDeviceInfo(HardwareLevel hardware) =>
        AnalyticsServices.I.DeviceInfo(hardware.CurInfo.CPUFrequency, hardware.CurInfo.RenderScore, hardware.CurInfo.SysMemory, Device.DeviceId);

    private async Task RunStartup()
    {
        var preload = PreloadManager.I;
        if (!preload.LoginPreloadEnd)
        {
            await preload.PreloadLoginRes();
        }

        Application.SleepTimeout = NeverSleep;

        var sceneMgr = SceneMgr.I;
        sceneMgr.IsShowFps = IsShowFps;
        sceneMgr.IsShowPipeUI = IsShowPipeUI;
        sceneMgr.IsUseDebugCommand = IsUseDebugCommand;
        sceneMgr.UseLocalLogin = UseLocalLogin;
        if (IsShowFps && sceneMgr.GetComponent<Velzo.Debugging.UpdateFPS>() == null)
        {
            sceneMgr.GameObject.AddComponent<Velzo.Debugging.UpdateFPS>();
        }
        sceneMgr.IsObjectReturnToPool = true;

        NetWorkDataServices.I.SetFailCall(UiManager.Instance.OnSendServerDataFail);

        if (IsOutLog)
        {
            LogConsole.I.LogStart();
        }

        await LocalizationManager.I.InitLanguages(LanguageType);

        SettleDeviceTier();
        ApplyVibration();
        GamePerformanceManager.Instance.Initialize();
        StartupDone = true;
        SceneMgr.I.GotoScene(eSceneType.eSceneType_Login);
    }

    private void SettleDeviceTier()
    {
        var hardware = HardwareLevel.I;
        if (StoredSettings.HasInt(SettingKeys.QualtyLevel))
        {
            Application.TargetFrameRate = StoredSettings.GetInt(SettingKeys.SettingFPS, MinFrameRate);
            Application.QualityLevel = StoredSettings.GetInt(SettingKeys.QualtyLevel, (int)QualityLevel.Mid);
            if (IsShowPipeUI)
            {
                // Only refreshes the score the overlay shows.
                hardware.CalcFinish = null;
                hardware.TestStart();
            }

            SendDeviceInfo(hardware);
            return;
        }

        Application.QualityLevel = (int)QualityLevel.High;
        StoredSettings.SetInt(SettingKeys.QualtyLevel, (int)QualityLevel.High);
        hardware.CalcFinish = ApplyTier;
        hardware.TestStart();
    }
}

/// <summary>
/// Test entry that replaces <see cref="GameEnter"/> in a test scene: no preload, server or login;
/// one second after it starts it opens the test battle.
/// </summary>
public sealed class GameEnterfEx : Component
{
    public const int UncappedFrameRate = 1200;

    public uint SceneID = 1001;
    public uint SubSceneID = 1001;
    public eSceneType SceneType = eSceneType.eSceneType_battleCommon;
    public bool IsOutLog;
    public bool IsShowPipeUI;

    /// <summary>Seconds after the battle has loaded to open it again (measures a second entry); 0 never.</summary>
    public float RepeatEntryAfter;

    private Task _storeOpen = Task.CompletedTask;
    private bool _warmedUp;

    protected override void OnCreate()
    {
        _storeOpen = LocalStoreWarmUp.Begin();
        Application.TargetFrameRate = UncappedFrameRate;
        SceneMgr.I.IsShowPipeUI = IsShowPipeUI;
    }

    protected override void OnStart()
    {
        if (IsOutLog)
        {
            LogConsole.I.LogStart();
        }

        _ = Velzo.Engine.UI.UiRoot.Get(World);
        var level = SceneID;
        var sub = SubSceneID;
        var type = SceneType;
        // During the second: what login and lobby would have done (the records first, seeded when
        // empty), a step a frame once the store is open. The battle is asked for at one second; its
        // loading window waits for whatever is left.
        GameTask.Launch(async () =>
        {
            await GameTask.WaitUntil(() => _storeOpen.IsCompleted);
            try
            {
                await BattleEntryWarmUp.Run();
            }
            finally
            {
                // A failed step is met again, and reported, by the entry itself.
                _warmedUp = true;
            }
        });
        this.ToInvokeDo(
            () =>
            {
                SceneMgr.I.GotoTestScene(level, sub, type, () => _warmedUp);
                if (RepeatEntryAfter > 0f)
                {
                    GameTask.Launch(async () =>
                    {
                        await GameTask.WaitUntil(() => SceneMgr.I.CurrentScene is SceneBattle { IsSceneInited: true } && !SceneMgr.I.bSceneChange);
                        await GameTask.Delay(RepeatEntryAfter);
                        SceneMgr.I.GotoTestScene(level, sub, type);
                    });
                }
            },
            1f);

        // Not awaited: a failure here does not stop the test battle.
        LocalizationManager.I.InitLanguages(GameLanguageType.ChineseSimplified).Forget();
        Application.QualityLevel = StoredSettings.HasInt(SettingKeys.QualtyLevel)
            ? StoredSettings.GetInt(SettingKeys.QualtyLevel, (int)QualityLevel.Mid)
            : (int)QualityLevel.Low;
        GameEnter.ApplyVibration();
    }
}
