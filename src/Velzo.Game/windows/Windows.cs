using Velzo.Data;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The loading window, shown through "LoadingPanel" while a scene changes.</summary>
public sealed class LoadingWin : UiBase
{
    private const float BarWidth = 800f;
    private float _logged = -1f;

    public override string WinName => "LoadingWin";

    public override string PanelName => "02_Loading";

    /// <summary>The share of the scene change done, as the bar shows it; it never goes back during one load.</summary>
    public float Progress { get; private set; }

    public void OnLoadingEnd() => Velzo.Foundation.BLog.LogError("场景加载结束");

    public override void OnUpdate()
    {
        Progress = Math.Max(Progress, Math.Clamp(SceneMgr.I.progressValue, 0f, 1f));
        (GetObjectByName("ProgressBar") as Velzo.Engine.UI.UiGraph)?.SetSize(MathF.Max(1f, BarWidth * Progress), 24f);
        if (Progress != _logged)
        {
            _logged = Progress;
            Velzo.Foundation.BLog.Log("[loading] " + Progress.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    protected override void OnShown()
    {
        Progress = 0f;
        _logged = -1f;
        base.OnShown();
    }

    /// <summary>Hides the start button, then the window.</summary>
    public void OnClickStart()
    {
        if (GetObjectByName("btn_Start") is { } start)
        {
            start.Visible = false;
        }

        HideWindow();
    }
}

/// <summary>
/// The login window: after its preload it offers one way in, which applies the data-change file,
/// logs in to the game server, loads the account into the player-state records and goes to the lobby.
/// </summary>
public sealed class LoginWin : UiBase
{
    public override string WinName => "LoginWin";

    public override string PanelName => "01_Login";

    public string LoadingText { get; private set; } = string.Empty;

    public float Progress { get; private set; }

    /// <summary>True once the preload step has finished and the player may enter.</summary>
    public bool IsReady { get; private set; }

    public bool IsEntering { get; private set; }

    public void SetLoadingText(string text) => LoadingText = text ?? string.Empty;

    public void SetProgress(float value) => Progress = value;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("EnterBtn", OnClickEnter);
        FillGuideWindows();
    }

    /// <summary>The windows that carry guide locks and guide arrows, from their tables' object paths.</summary>
    private static void FillGuideWindows()
    {
        var ui = UiManager.Instance;
        foreach (var row in Table.DataCache.GetTable<Table.TableGuideUILock>())
        {
            foreach (var entry in (row.LockUI ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                AddOnce(ui.GuideLockPanel, entry.Split(',')[0].Split('/')[0]);
            }
        }

        foreach (var row in Table.DataCache.GetTable<Table.TableNonLinearGuideUI>())
        {
            AddOnce(ui.GuideArrowPanel, (row.UIName ?? string.Empty).Split('/')[0]);
        }
    }

    private static void AddOnce(List<string> list, string name)
    {
        if (name.Length > 0 && !list.Contains(name))
        {
            list.Add(name);
        }
    }

    /// <summary>Enters the game through the game server's login; ignored until ready and while already entering.</summary>
    public void OnClickEnter()
    {
        if (!IsReady || IsEntering)
        {
            return;
        }

        IsEntering = true;
        Velzo.Engine.Tasks.GameTask.Launch(EnterGame, _ => IsEntering = false);
    }

    /// <summary>The notice shown when the saved game could not be opened; empty when it opened.</summary>
    public string StoreMessage { get; private set; } = string.Empty;

    /// <summary>The on-screen notice for a store that could not be opened: what happened, and that this run saves nothing.</summary>
    public static string StoreFailureText(DataServices.LocalStoreFailureKind kind)
    {
        var reason = kind switch
        {
            DataServices.LocalStoreFailureKind.WrongKey => "Wrong key: the configured key does not open it.",
            DataServices.LocalStoreFailureKind.DamagedFile => "The saved game file is damaged.",
            DataServices.LocalStoreFailureKind.KeyMissing => "The key of the saved game is missing.",
            DataServices.LocalStoreFailureKind.KeyMalformed => "The configured store key is not valid.",
            DataServices.LocalStoreFailureKind.FolderUnusable => "The data folder cannot be made.",
            _ => "It cannot be read.",
        };
        var after = kind == DataServices.LocalStoreFailureKind.FolderUnusable
            ? "Nothing is saved in this run."
            : "Nothing is saved in this run; the saved file is left as it was.";
        return "Your saved game could not be opened.\n" + reason + "\n" + after;
    }

    protected override void OnShown()
    {
        IsReady = false;
        IsEntering = false;
        ShowStoreProblem();
        Velzo.Engine.Tasks.GameTask.Launch(Preload, _ => IsReady = true);
        base.OnShown();
    }

    private void ShowStoreProblem()
    {
        var failure = DataServices.DataServiceFactor.Instance.OpenFailure;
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

    private async Task Preload()
    {
        var preload = Velzo.Scenes.PreloadManager.I;
        if (!preload.GlobalPreloadEnd)
        {
            await preload.PreLoadGlobalRes(SetLoadingText, SetProgress);
        }
    }

    /// <summary>The last device login of this window (for checks).</summary>
    public Velzo.Server.LoginSequence? Login { get; private set; }

    /// <summary>
    /// Logs in to the game server as this install's device, loads the account into the records and
    /// goes to the lobby; a failure shows its toast and stays here.
    /// </summary>
    private async Task EnterGame()
    {
        var mgr = Velzo.Scenes.SceneMgr.I;
        if (mgr.CurrentScene is Velzo.Scenes.SceneLogin scene)
        {
            await scene.ChangeDatas();
        }

        var login = new Velzo.Server.LoginSequence();
        Login = login;
        var done = new TaskCompletionSource<bool>();
        var root = Velzo.Engine.UI.UiRoot.Get(World.Current);
        root.ShowModalWait();
        try
        {
            login.Start(ok => done.TrySetResult(ok));
            if (!await done.Task)
            {
                return;
            }
        }
        finally
        {
            root.CloseModalWait();
        }

        LeaveToLobby();
    }

    /// <summary>
    /// Enters the game from the local store alone, without any server request (for runs without a
    /// server); ignored until ready and while already entering.
    /// </summary>
    public void EnterFromLocalData()
    {
        if (!IsReady || IsEntering)
        {
            return;
        }

        IsEntering = true;
        Velzo.Engine.Tasks.GameTask.Launch(EnterFromLocal, _ => IsEntering = false);
    }

    private async Task EnterFromLocal()
    {
        var mgr = Velzo.Scenes.SceneMgr.I;
        if (mgr.CurrentScene is Velzo.Scenes.SceneLogin login)
        {
            await login.ChangeDatas();
        }

        mgr.InitServerData();
        mgr.UpdateServerLevelData(Array.Empty<TarnwickNetServices.ServerStructs.MaxLevelInfo>());
        mgr.IsLoginToServer = true;
        LeaveToLobby();
    }

    private void LeaveToLobby()
    {
        // The login panel goes when its window hides.
        HideWindow();
        PanelManager.Instance.UnloadPanel("LoginPanel");
        Velzo.Scenes.SceneMgr.I.GotoScene(Velzo.Scenes.eSceneType.eSceneType_MainUI);
    }
}

/// <summary>The lobby hub window: starts the selected campaign level; shows the model preview.</summary>
public sealed class BaseWin : UiBase
{
    /// <summary>The model the lobby previews.</summary>
    public const string PreviewModel = "Preview/Robot";

    private DelegateCallBack<Velzo.Levels.LevelInfo?>? _onSelectLevel;
    private DelegateCallBack<bool>? _onFocusLevel;

    public override string WinName => "BaseWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The level last selected on the planet; the level window reads it.</summary>
    public Velzo.Levels.LevelInfo? CurrentLevel { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        Bind("BattleBtn", () => OnClickBattle());
        Bind("Enter", OnClickEnter);
        _onSelectLevel = OnSelectLevel;
        _onFocusLevel = OnFocusLevel;
        EventManager.AddListenr(GameEventType.SelectLevel, _onSelectLevel);
        EventManager.AddListenr(GameEventType.FocusLevel, _onFocusLevel);

        // The planet may have selected its area before the hub was made.
        if ((Velzo.Scenes.SceneMgr.I.CurrentScene as Velzo.Scenes.SceneMainUI)?.planetLogic?.CurrentArea is { IsSelect: true, levelinfo: { } selected })
        {
            OnSelectLevel(selected);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.RemoveListener(GameEventType.SelectLevel, _onSelectLevel);
        EventManager.RemoveListener(GameEventType.FocusLevel, _onFocusLevel);
        _onSelectLevel = null;
        _onFocusLevel = null;
    }

    /// <summary>"Enter": zooms onto the selected area and opens its level window.</summary>
    public void OnClickEnter()
    {
        EventManager.DispatchEvent(GameEventType.FocusLevel, true);
        Velzo.Services.AnalyticsServices.I.Tap_Enter();
    }

    private void OnSelectLevel(Velzo.Levels.LevelInfo? level)
    {
        if (level == null || Velzo.Scenes.SceneMgr.I.CurrentScene is not Velzo.Scenes.SceneMainUI scene)
        {
            return;
        }

        CurrentLevel = level;
        if (level.PointIndex < 0)
        {
            scene.SetLevelInfo(level, 0);
        }
    }

    private void OnFocusLevel(bool focus)
    {
        if (focus)
        {
            PanelManager.Instance.CurrentScene?.ShowWindow("SmallLevelWin");
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        if (PanelManager.Instance.GetPanel("BaseWinPanel")?.ShowWindow("MeshViewWin") is MeshViewWin preview)
        {
            preview.SetModel(PreviewModel);
            preview.OnRotateRight();
        }
    }

    /// <summary>
    /// Fills an item cell: the item's icon, its backdrop ("Hide" for chips, else "Show") and, for a
    /// stackable item with a count, the count; a clickable cell opens the item's information. An id
    /// without a row leaves the cell as it is.
    /// </summary>
    public static void SetItemInfo(Velzo.Engine.UI.UiObject? cell, uint itemId, int count, bool clickable)
    {
        var row = cell == null ? null : Table.DataCache.GetTableData<Table.TableItem>(r => r.ID == itemId);
        if (cell is not Velzo.Engine.UI.UiComponent comp || row == null)
        {
            return;
        }

        if (comp.GetChild("icon") is { } icon)
        {
            icon.Icon = string.IsNullOrEmpty(row.Itemicon) ? null : Velzo.Engine.UI.UiPackages.GetItemUrl("01_Base", row.Itemicon);
        }

        if (comp.GetController("Background") is { } back)
        {
            back.SetSelectedPage(row.ItemType == 3 ? "Hide" : "Show");
        }

        if (comp.GetChild("count") is { } text)
        {
            text.Text = row.IsOverLap && count > 0 ? count.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }

        comp.UserData = new Velzo.Server.ServerItemData { ItemID = itemId, Count = count };
        if (clickable && comp is Velzo.Engine.UI.UiButton button)
        {
            button.OnClick.Remove(OnItemCellClick);
            button.OnClick.Add(OnItemCellClick);
        }
    }

    private static void OnItemCellClick(Velzo.Engine.UI.UiEventContext context)
    {
        if (context.Sender.UserData is Velzo.Server.ServerItemData item)
        {
            UiManager.Instance.ShowItemInfo(item);
        }
    }

    /// <summary>Selects the first campaign level's node and goes to battle.</summary>
    public void OnClickBattle(int nodeIndex = 0, int pointIndex = -1)
    {
        var mgr = Velzo.Scenes.SceneMgr.I;
        var level = mgr.GetLevelIDByType(Property.eLevelPatternType.eLevelPatternType_Clean);
        if (level == null)
        {
            return;
        }

        mgr.InitLevels(level.ID);
        mgr.SetSubLevelByIndex(nodeIndex, pointIndex);
        mgr.GotoScene(Velzo.Scenes.eSceneType.eSceneType_battleCommon);
    }
}
