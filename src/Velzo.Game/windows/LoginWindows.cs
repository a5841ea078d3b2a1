using DataServices;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Platform;
using Velzo.Engine.Settings;
using Velzo.Engine.Tasks;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>What both login windows do once the account is known: the tutorial battle, the resume question or the lobby.</summary>
public static class LoginFlow
{
    /// <summary>The message box that asks whether to resume a saved battle.</summary>
    public const uint ResumeBattleBox = 10005;

    /// <summary>Starts the tutorial battle at its first sub-level and point; false when there is no tutorial row.</summary>
    public static bool StartTutorial()
    {
        var mgr = SceneMgr.I;
        var row = mgr.GetLevelIDByType(Property.eLevelPatternType.eLevelPatternType_NewGuide);
        if (row == null)
        {
            return false;
        }

        mgr.InitLevels(row.ID);
        mgr.SetSubLevelByIndex(0, 0);
        mgr.GotoScene(eSceneType.eSceneType_battleCommon);
        return mgr.bSceneChange;
    }

    /// <summary>Fills the window manager's guide-lock and guide-arrow lists, each name once.</summary>
    public static void InitGuideData()
    {
        var ui = UiManager.Instance;
        foreach (var row in Table.DataCache.GetTable<Table.TableGuideUILock>())
        {
            foreach (var entry in (row.LockUI ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                AddOnce(ui.GuideLockPanel, entry.Split(',')[0]);
            }
        }

        var guide = ServerDataManager.I.newGuideData;
        foreach (var row in Table.DataCache.GetTable<Table.TableNonLinearGuideUI>())
        {
            if (!guide.HasGuide(row.GuideID, row.GuideStep))
            {
                continue;
            }

            AddOnce(ui.GuideArrowPanel, (row.ButtonName ?? string.Empty).Split('/')[0]);
            AddOnce(ui.GuideArrowPanel, (row.UIName ?? string.Empty).Split('/')[0]);
        }
    }

    private static void AddOnce(List<string> list, string name)
    {
        name = name.Trim();
        if (name.Length > 0 && !list.Contains(name))
        {
            list.Add(name);
        }
    }
}

/// <summary>
/// The login window: shows the global preload on "LoginBar"; "StartBtn" logs in to the game server
/// as this install's device, loads the account into the player-state records and moves on to the
/// tutorial battle, the resume question or the lobby.
/// </summary>
public sealed class LoginWin : UiBase
{
    public const string NoNetworkTip = LoginSequence.NoNetworkTip;
    public const string LoginFailedTip = LoginSequence.LoginFailedTip;
    public const string LoginInfoFailedText = LoginSequence.LoginInfoFailedText;

    /// <summary>Stored setting: the mobile number of the last successful test login.</summary>
    public const string MobileSetting = "Mobile";

    public override string WinName => "LoginWin";

    public override string PanelName => "01_Login";

    public string LoadingText { get; private set; } = string.Empty;

    public float Progress { get; private set; }

    /// <summary>True once the preload step has finished and the player may start.</summary>
    public bool IsReady { get; private set; }

    /// <summary>True from a start until the login fails or the window moves on.</summary>
    public bool IsEntering { get; private set; }

    /// <summary>Whether the last device or test login was the account's first.</summary>
    public bool FirstLogin { get; private set; }

    /// <summary>The notice shown when the saved game could not be opened; empty when it opened.</summary>
    public string StoreMessage { get; private set; } = string.Empty;

    /// <summary>Called after each seeding step of the account's load (for checks).</summary>
    public Action<LoginSequence.Step>? AfterStep { get; set; }

    public void SetLoadingText(string key)
    {
        LoadingText = Velzo.Data.LocalizationManager.I.GetValue(key ?? string.Empty);
        if (ChildOf(GetObjectByName("LoginBar"), "Word") is { } word)
        {
            word.Text = LoadingText;
        }
    }

    public void SetProgress(float value)
    {
        Progress = value;
        if (GetObjectByName("LoginBar") is UiProgressBar bar)
        {
            bar.Value = value * 100f;
        }
    }

    /// <summary>"Loading" to "Show" while the preload runs (true), "Hide" once it has ended (false).</summary>
    public void SwitchLoginState(bool isLoadingEnd) => UiCtrls.GetValueOrDefault("Loading")?.SetSelectedPage(isLoadingEnd ? "Show" : "Hide");

    protected override void OnInit()
    {
        base.OnInit();
        Bind("StartBtn", OnClickStart);
        ChildOf(GetObjectByName("TestLogin"), "TestLoginBtn")?.OnClick.Add(_ => OnLoginToPC());
    }

    protected override void OnShown()
    {
        IsReady = false;
        IsEntering = false;
        ShowStoreProblem();
        ShowTestLogin();
        base.OnShown();
        GameTask.Launch(PreloadProcess, _ => IsReady = true);
        UiCtrls.GetValueOrDefault("Login")?.SetSelectedPage("Kestrow");
    }

    protected override void OnHide()
    {
        base.OnHide();
        PanelManager.Instance.UnloadPanel("LoginPanel");
    }

    /// <summary>The on-screen notice for a store that could not be opened: what happened, and that this run saves nothing.</summary>
    public static string StoreFailureText(LocalStoreFailureKind kind)
    {
        var reason = kind switch
        {
            LocalStoreFailureKind.WrongKey => "Wrong key: the configured key does not open it.",
            LocalStoreFailureKind.DamagedFile => "The saved game file is damaged.",
            LocalStoreFailureKind.KeyMissing => "The key of the saved game is missing.",
            LocalStoreFailureKind.KeyMalformed => "The configured store key is not valid.",
            LocalStoreFailureKind.FolderUnusable => "The data folder cannot be made.",
            _ => "It cannot be read.",
        };
        var after = kind == LocalStoreFailureKind.FolderUnusable
            ? "Nothing is saved in this run."
            : "Nothing is saved in this run; the saved file is left as it was.";
        return "Your saved game could not be opened.\n" + reason + "\n" + after;
    }

    private void ShowStoreProblem()
    {
        var failure = DataServiceFactor.Instance.OpenFailure;
        StoreMessage = failure == null ? string.Empty : StoreFailureText(failure.Kind);
        bool show = StoreMessage.Length > 0;
        if (GetObjectByName("StoreProblem") is { } panel)
        {
            panel.Visible = show;
        }

        if (GetObjectByName("StoreProblemText") is { } text)
        {
            text.Text = StoreMessage;
            text.Visible = show;
        }
    }

    /// <summary>The test-login page shows only with the debug setting on.</summary>
    private void ShowTestLogin()
    {
        bool debug = SceneMgr.I.IsUseDebugCommand;
        if (GetObjectByName("TestLogin") is { } page)
        {
            page.Visible = debug;
        }

        if (debug)
        {
            SetDefaultMobile();
        }
    }

    private async Task PreloadProcess()
    {
        var preload = PreloadManager.I;
        if (!preload.GlobalPreloadEnd)
        {
            SwitchLoginState(true);
            await preload.PreLoadGlobalRes(SetLoadingText, SetProgress);
        }

        SwitchLoginState(false);
    }

    /// <summary>"StartBtn": applies the data-change file, then logs in as the device; ignored until ready and while entering.</summary>
    public void OnClickStart()
    {
        if (!IsReady || IsEntering)
        {
            return;
        }

        IsEntering = true;
        GameTask.Launch(StartLogin, (sent, ran) =>
        {
            if (!sent || !ran)
            {
                IsEntering = false;
            }
        });
    }

    private async Task<bool> StartLogin()
    {
        if (SceneMgr.I.CurrentScene is SceneLogin scene)
        {
            await scene.ChangeDatas();
        }

        return OnLoginToGooglelt();
    }

    /// <summary>The device login; false when it could not be sent (no network, no secret).</summary>
    public bool OnLoginToGooglelt()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            UiManager.Instance.ShowPopupMessage(NoNetworkTip, string.Empty);
            return false;
        }

        string secret;
        try
        {
            secret = DeviceLoginSecret.Resolve(AppPaths.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BLog.LogError("设备登录密钥无法读取: " + e.Message);
            UiManager.Instance.ShowPopupMessage(LoginFailedTip, string.Empty);
            return false;
        }

        IsEntering = true;
        var device = Device.DeviceId;
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.UserLoginAsync(device, secret, (ok, first) =>
        {
            root.CloseModalWait();
            if (!ok)
            {
                Fail(LoginFailedTip);
                return;
            }

            BLog.Log("device login: first login " + (first ? "true" : "false"));
            OnLoggedIn(first);
            AnalyticsServices.I.Login(device);
            LoadServerUserInfo();
            InitGuideData();
        });
        return true;
    }

    /// <summary>The test login by "mobile" and "Password"; an empty field or a mobile text that is not a number does nothing.</summary>
    public void OnLoginToPC()
    {
        var mobileText = (ChildOf(ContentPane, "TestLogin") is { } page ? ChildOf(page, "mobile") : Find("mobile"))?.Text ?? string.Empty;
        var password = (ChildOf(ContentPane, "TestLogin") is { } page2 ? ChildOf(page2, "Password") : Find("Password"))?.Text ?? string.Empty;
        if (mobileText.Length == 0 || password.Length == 0
            || !long.TryParse(mobileText, NumberStyles.None, CultureInfo.InvariantCulture, out var mobile))
        {
            return;
        }

        if (!NetWorkDataServices.I.LoginMock(mobile, password, out var first, out _))
        {
            UiManager.Instance.ShowPopupMessage(LoginFailedTip, string.Empty);
            return;
        }

        StoredSettings.SetString(MobileSetting, mobileText);
        IsEntering = true;
        OnLoggedIn(first);
        LoadServerUserInfo();
        InitGuideData();
    }

    /// <summary>Fills "mobile" from the stored setting when it holds one; "Password" stays empty.</summary>
    public void SetDefaultMobile()
    {
        var stored = StoredSettings.GetString(MobileSetting, string.Empty);
        var page = ChildOf(ContentPane, "TestLogin");
        if (stored.Length > 0 && (ChildOf(page, "mobile") ?? Find("mobile")) is { } field)
        {
            field.Text = stored;
        }
    }

    private void OnLoggedIn(bool first)
    {
        FirstLogin = first;
        if (first)
        {
            // No state of an earlier account survives a first login.
            if (DataServiceFactor.IsOpen)
            {
                DataServiceFactor.Instance.Clear(DataServiceFactor.ServiceType.Local);
            }

            ServerDataManager.Clear();
        }
    }

    /// <summary>Asks for the account's state; its answer seeds the records and moves on.</summary>
    public void LoadServerUserInfo()
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.GetLoginInfoAsync((ok, msg, info) =>
        {
            root.CloseModalWait();

            // The profile needs the account's first vehicle: an answer without one loads nothing.
            if (!ok || info?.User == null || info.CarInfos is not { Count: > 0 })
            {
                Fail(LoginInfoFailedText + msg);
                return;
            }

            new LoginSequence { AfterStep = AfterStep }.Seed(info);
            GameCenterManager.GetInstance().Start(GameCenterAuthAsync);
        });
    }

    public void InitGuideData() => LoginFlow.InitGuideData();

    /// <summary>The social sign-in's result never blocks the login.</summary>
    public void GameCenterAuthAsync(bool isSuccess) => LoginCallBack();

    /// <summary>The tutorial battle when it is not passed; the resume question for a saved battle; else the lobby.</summary>
    public void LoginCallBack()
    {
        var data = ServerDataManager.I;
        if (data.newGuideData.bPassed)
        {
            if (data.BattleSceneData.HasBattleData())
            {
                UiManager.Instance.ShowMessageBox(LoginFlow.ResumeBattleBox, EnterContinueBattle, CancelContinueBattle);
                return;
            }

            SceneMgr.I.GotoScene(eSceneType.eSceneType_MainUI);
        }
        else if (!LoginFlow.StartTutorial())
        {
            IsEntering = false;
            return;
        }

        HideWindow();
    }

    public void EnterContinueBattle()
    {
        SceneMgr.I.ContinueBattle();
        HideWindow();
    }

    public void CancelContinueBattle()
    {
        ServerDataManager.I.BattleSceneData.ClearData();
        SceneMgr.I.GotoScene(eSceneType.eSceneType_MainUI);
        HideWindow();
    }

    private void Fail(string tip)
    {
        UiManager.Instance.ShowPopupMessage(tip, string.Empty);
        IsEntering = false;
    }
}

/// <summary>
/// The server-less login window: about one second after it shows, the game goes to the lobby, or to
/// the tutorial battle when it is not passed, from the local store alone.
/// </summary>
public sealed class LoginWinPC : UiBase
{
    /// <summary>Seconds between showing and moving on.</summary>
    public const float StartDelay = 1f;

    public override string WinName => "LoginWinPC";

    public override string PanelName => "01_Login";

    protected override void OnShown()
    {
        base.OnShown();
        GameTask.Launch(() => OnClickStart(StartDelay));
    }

    protected override void OnHide()
    {
        base.OnHide();
        PanelManager.Instance.UnloadPanel("LoginPanel");
    }

    /// <summary>Takes the current level from the level record, waits <paramref name="time"/> seconds, then signs in.</summary>
    public async Task OnClickStart(float time)
    {
        var mgr = SceneMgr.I;
        if (mgr.CurrentScene is SceneLogin scene)
        {
            await scene.ChangeDatas();
        }

        // The guide lists, as the server login fills them.
        LoginFlow.InitGuideData();
        var levels = ServerDataManager.I.LevelData;
        mgr.CurPlanetIndex = levels.CurrentPlanetIndex;
        mgr.CurSceneIndex = levels.CurrentLevelIndex;
        await GameTask.Delay(time);
        if (IsDisposed || !IsShowing)
        {
            return;
        }

        // Without a server the records come from the local store: the energy cap and the level progress.
        mgr.InitServerData();
        mgr.UpdateServerLevelData(Array.Empty<MaxLevelInfo>());
        GameCenterManager.GetInstance().Start(GameCenterAuthAsync);
    }

    public void GameCenterAuthAsync(bool isSuccess) => LoginCallBack();

    /// <summary>The lobby when the tutorial is passed, else the tutorial battle; never the resume question.</summary>
    public void LoginCallBack()
    {
        AnalyticsServices.I.Login(string.Empty);
        if (ServerDataManager.I.newGuideData.bPassed)
        {
            SceneMgr.I.GotoScene(eSceneType.eSceneType_MainUI);
        }
        else if (!LoginFlow.StartTutorial())
        {
            return;
        }

        HideWindow();
    }
}
