using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using ToolkitConfig = Velzo.Engine.UI.UiConfig;

namespace QuarnelUI;

/// <summary>Fixed settings of the window framework.</summary>
public sealed class UiConfig : Singleton<UiConfig>
{
    /// <summary>Catalogue folder of the UI packages.</summary>
    public const string PackageFolder = "UI";

    public string DefaultPanel = "LoadingPanel";
    public string CommonPackage = PackageFolder + "/01_Base;" + PackageFolder + "/01_PopUp";
    public int DefaultResolutionX = 1200;
    public int DefaultResolutionY = 1920;
}

/// <summary>A guide arrow waiting on a button's click.</summary>
public sealed class GuideUIInfo
{
    public uint GuideID;
    public int step;
}

/// <summary>
/// The window manager: creates windows by name from the registry filled at start-up, keeps one of
/// each, shows, hides, disposes and updates them, and carries the game's shared UI services.
/// </summary>
public sealed class UiManager : Singleton<UiManager>
{
    public enum eResouseUIState
    {
        None = -1,
        Close = 0,
        Open = 1,
        DoNothing = 2,
    }

    public const string FontAsset = "SweiTPLLTOV2";
    public const string FontFamily = "Swei Toothpaste CJK SC";

    private readonly Dictionary<string, Func<UiBase>> _windowTypes = new(StringComparer.Ordinal);

    private readonly Dictionary<string, UiBase> _uIArray = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiBase> _updateUIArray = new(StringComparer.Ordinal);

    public readonly Dictionary<UiObject, List<GuideUIInfo>> GuideInfos = new();
    public readonly List<string> GuideLockPanel = new();
    public readonly List<string> GuideArrowPanel = new();

    private readonly Action<string> _onWindShow;
    private readonly Action<string> _onWindHide;
    private readonly Action<UiEventContext> _onGuideBtnClick;

    public UiManager()
    {
        GameWindows.Fill(_windowTypes);
        _onWindShow = OnWindShow;
        _onWindHide = OnWindHide;
        _onGuideBtnClick = OnGuideBtnClick;
    }

    /// <summary>True once the UI camera sits on top of the scene's main camera.</summary>
    public bool IsUICameraAttached { get; private set; }

    /// <summary>Every toast asked for so far (key, parameters), oldest first.</summary>
    public List<(string Key, string Text)> PopupMessages { get; } = new();

    public int WindowCount => _uIArray.Count;

    /// <summary>Makes a window class known by its class name.</summary>
    public static void RegisterWindow<T>()
        where T : UiBase, new() => Instance._windowTypes[typeof(T).Name] = static () => new T();

    /// <summary>Makes a window known under a name with its own factory.</summary>
    public void RegisterWindow(string name, Func<UiBase> make)
    {
        if (!string.IsNullOrEmpty(name) && make != null)
        {
            _windowTypes[name] = make;
        }
    }

    public bool IsRegisteredWindowType(string name) => name != null && _windowTypes.ContainsKey(name);

    protected override void Init()
    {
        var config = UiConfig.Instance;
        foreach (var path in config.CommonPackage.Split(';'))
        {
            if (path.Length > 0)
            {
                UiResHelper.AddPackage(path);
            }
        }

        ToolkitConfig.InputHighlightColor = UiColor.Gray;
        ToolkitConfig.TooltipsWin = "ui://01_Base/TooltipItem";
        ToolkitConfig.GlobalModalWaiting = "ui://01_Base/ModalWait";
        ToolkitConfig.ButtonSound = "ui://01_Base/BtnSound";
        ToolkitConfig.ButtonSoundVolumeScale = Velzo.Services.AudioManager.HasInstance ? Velzo.Services.AudioManager.I.SoundVolume : 1f;
        ToolkitConfig.DefaultFont = FontAsset;
        ToolkitConfig.RegisterFont(FontFamily, FontAsset);
    }

    /// <summary>Removes every package, disposes every window and sets the toolkit up again (return to login).</summary>
    public void InitPackage()
    {
        UiPackages.RemoveAllPackages();
        DeleteAllWindows();
        PopupMessages.Clear();
        IsUICameraAttached = false;
        Init();
    }

    public UiBase? GetWindow(string name) => name != null && _uIArray.TryGetValue(name, out var w) ? w : null;

    public T? GetWindow<T>()
        where T : UiBase => GetWindow(typeof(T).Name) as T;

    /// <summary>Creates and registers a window by name; none, with the error text, for an unknown name.</summary>
    public UiBase? CreateWindow(string uiName)
    {
        if (uiName == null || !_windowTypes.TryGetValue(uiName, out var make))
        {
            BLog.LogError("没有找到窗口:" + uiName);
            return null;
        }

        var win = make();
        if (_uIArray.TryGetValue(uiName, out var old) && old != win)
        {
            old.OnUIShow -= _onWindShow;
            old.OnUIHide -= _onWindHide;
        }

        _uIArray[uiName] = win;
        win.OnUIShow += _onWindShow;
        win.OnUIHide += _onWindHide;
        return win;
    }

    /// <summary>Gets or creates the window and shows it (a shown window only comes to the front).</summary>
    public UiBase? ShowWind(string winName)
    {
        var win = GetWindow(winName) ?? CreateWindow(winName);
        if (win == null)
        {
            return null;
        }

        win.ShowWindow();
        if (GuideLockPanel.Contains(win.WinName))
        {
            InitUILock(win);
        }

        if (GuideArrowPanel.Contains(win.WinName))
        {
            InitGuideArrow();
        }

        return win;
    }

    public void CloseWind(string name) => GetWindow(name)?.HideWindow();

    public bool IsOpenWindow(string name) => GetWindow(name)?.IsShowing == true;

    public List<string> GetAllOpenWindows()
    {
        var names = new List<string>();
        foreach (var (name, w) in _uIArray)
        {
            if (w.IsShowing)
            {
                names.Add(name);
            }
        }

        return names;
    }

    public void DeleteWindow(string name)
    {
        if (name != null && _uIArray.Remove(name, out var w))
        {
            w.Dispose();
        }
    }

    public void DeleteAllWindows()
    {
        foreach (var w in _uIArray.Values.ToList())
        {
            w.Dispose();
        }

        _uIArray.Clear();
    }

    /// <summary>Per-frame pass over a copy of the registry, so windows made or removed meanwhile do not disturb it.</summary>
    public void UpdateUI()
    {
        _updateUIArray.Clear();
        foreach (var (name, w) in _uIArray)
        {
            _updateUIArray[name] = w;
        }

        foreach (var w in _updateUIArray.Values)
        {
            if (w.IsShowing)
            {
                w.OnUpdate();
            }
        }
    }

    public void ResetUI()
    {
        foreach (var w in _uIArray.Values)
        {
            w.OnReset();
        }
    }

    /// <summary>
    /// A window-relative object: the first part names the window (<paramref name="currentWind"/> when
    /// its name matches), the second a cached child, every further part a child of the previous one.
    /// </summary>
    public UiObject? GetUiObject(string? path, UiBase? currentWind = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var parts = path.Split('/');
        var win = currentWind != null && currentWind.WinName == parts[0] ? currentWind : GetWindow(parts[0]);
        if (win == null)
        {
            return null;
        }

        if (parts.Length == 1)
        {
            return win.ContentPane;
        }

        var obj = win.GetObjectByName(parts[1]);
        for (int i = 2; i < parts.Length && obj != null; i++)
        {
            obj = (obj as UiComponent)?.GetChild(parts[i]);
        }

        return obj;
    }

    /// <summary>True when the current touch lies on a button of the UI.</summary>
    public bool IsTouchUI()
    {
        if (!World.HasCurrent)
        {
            return false;
        }

        for (UiObject? o = UiRoot.Get(World.Current).TouchTarget; o != null; o = o.Parent)
        {
            if (o is UiButton)
            {
                return true;
            }
        }

        return false;
    }

    public void AttachUICamera() => IsUICameraAttached = true;

    public void ShowUICamera()
    {
    }

    public void HideUICamera()
    {
    }

    public void HidePaushWin() => GetWindow("PauseWin")?.HideWindow();

    /// <summary>Shows a toast: a language key and "name,value" pairs separated by ";".</summary>
    public void ShowPopupMessage(string msg, string param)
    {
        PopupMessages.Add((msg, param ?? string.Empty));
        if ((GetWindow("TipsWin") ?? CreateWindow("TipsWin")) is not TipsWin tips)
        {
            return;
        }

        if (!tips.IsShowing)
        {
            tips.ShowWindow();
        }

        tips.SetMessage(msg, param ?? string.Empty);
    }

    /// <summary>Shows a toast of a text as it stands (configuration errors), without a language lookup.</summary>
    public void ShowPlainPopupMessage(string text)
    {
        PopupMessages.Add((text ?? string.Empty, string.Empty));
        if ((GetWindow("TipsWin") ?? CreateWindow("TipsWin")) is not TipsWin tips)
        {
            return;
        }

        if (!tips.IsShowing)
        {
            tips.ShowWindow();
        }

        tips.SetPlainMessage(text ?? string.Empty);
    }

    /// <summary>Opens the message box of a row; its texts are filled again on every request.</summary>
    public void ShowMessageBox(uint MessageBoxID, Action? applyCallBack, Action? CancelCallBack, string? IconUrl = null, string? stringParam = null)
    {
        if ((GetWindow("PopUpWin") ?? CreateWindow("PopUpWin")) is not PopUpWin box)
        {
            return;
        }

        box.MessageBoxID = MessageBoxID;
        box.ApplyCallback = applyCallBack;
        box.CancelCallBack = CancelCallBack;
        box.IconUrl = IconUrl ?? string.Empty;
        box.StringParam = stringParam ?? string.Empty;
        bool wasShowing = box.IsShowing;
        box.ShowWindow();
        if (wasShowing)
        {
            box.InitData();
        }
    }

    /// <summary>The item or weapon information window, opened through the lobby panel.</summary>
    public void ShowItemInfo(Velzo.Server.ItemBase? item, int equipIndex = -1, bool ShowBtn = true, bool IsTemp = false)
    {
        if (item?.ItemCfg == null || PanelManager.Instance.GetPanel("BaseWinPanel") is not { } lobby)
        {
            return;
        }

        if (item.ItemCfg.ItemType == 3)
        {
            (lobby.ShowWindow("WeaponInforWin") as WeaponInforWin)?.SetItem(item, equipIndex, ShowBtn, IsTemp);
        }
        else
        {
            (lobby.ShowWindow("ItemInfoWin") as ItemInfoWin)?.SetItem(item);
        }
    }

    /// <summary>The same for an item record: the inventory's item of that instance id, else one made from the record.</summary>
    public void ShowItemInfo(Velzo.Server.ServerItemData? item, int equipIndex = -1, bool ShowBtn = true, bool IsTemp = false)
    {
        if (item == null)
        {
            return;
        }

        var held = item.InstanceID == 0 ? null : Velzo.Server.ItemManager.I.GetItem(item.InstanceID);
        ShowItemInfo(held ?? new Velzo.Server.ItemBase(item, DataCache.GetTableData<TableItem>(r => r.ID == item.ItemID)), equipIndex, ShowBtn, IsTemp);
    }

    /// <summary>The in-battle dialogue: the conversation window of the battle panel shows the line.</summary>
    public void ShowDialog(uint DialogID)
    {
        if (PanelManager.Instance.GoToPanel("BattlePanel", null, "ConversationWin") is ConversationWin win)
        {
            win.DialogID = DialogID;
            win.ShowDialog();
        }
    }

    /// <summary>Closes the conversation window with its hide transition when it is showing.</summary>
    public void HideDialog()
    {
        if (GetWindow("ConversationWin") is ConversationWin { IsShowing: true } win)
        {
            win.HideAnimation();
        }
    }

    /// <summary>
    /// A request the server answered with a non-zero code: 401 goes back to the login scene; any
    /// other positive code shows its "ErrorCode_" text when there is one.
    /// </summary>
    public void OnSendServerDataFail(long code)
    {
        if (code <= 0)
        {
            return;
        }

        if (code == 401)
        {
            // Requests in flight together each answer 401: the first one goes back to the login.
            if (SceneMgr.I.CurrentScene is not SceneLogin)
            {
                SceneMgr.I.GotoScene(eSceneType.eSceneType_Login);
            }

            return;
        }

        var key = "ErrorCode_" + code.ToString(CultureInfo.InvariantCulture);
        if (LocalizationManager.I.CheckValue(key))
        {
            ShowPopupMessage(key, string.Empty);
        }
    }

    public void OnWindShow(string winName) => CheckResourceUI(winName, true);

    public void OnWindHide(string winName)
    {
        CheckResourceUI(winName, false);
        BattleModalWindows.OnWindowHidden(winName);
    }

    /// <summary>Shows or hides the resource bar as the window's row says, while the lobby or loading panel is current.</summary>
    public void CheckResourceUI(string winName, bool isShow)
    {
        var panel = PanelManager.Instance.CurrentPanelName;
        if (panel is not ("BaseWinPanel" or "LoadingPanel"))
        {
            return;
        }

        var bar = GetWindow("PlayerResource") ?? CreateWindow("PlayerResource");
        var row = DataCache.GetTableData<TableResourceUIConfig>(r => r.WindowName == winName);
        if (row == null || bar == null)
        {
            return;
        }

        var state = (eResouseUIState)(isShow ? row.OpenWindowUIState : row.CloseWindowUIState);
        if (state == eResouseUIState.Close)
        {
            if (bar.IsShowing)
            {
                bar.HideWindow();
            }
        }
        else if (state == eResouseUIState.Open)
        {
            bar.ShowWindow();
            bar.BringToFront();
        }

        if (row.IsShowMask)
        {
            EventManager.DispatchEvent(GameEventType.ShowSceneUIMask, isShow);
        }
    }

    /// <summary>Applies the UI locks of the current guide step to the window.</summary>
    public void InitUILock(UiBase CurrentWind)
    {
        int step = Velzo.Server.ServerDataManager.I.newGuideData.UIGuideStep;
        var row = DataCache.GetTableData<TableGuideUILock>(r => r.UILockIndex == step);
        if (row == null || string.IsNullOrEmpty(row.LockUI))
        {
            return;
        }

        foreach (var entry in row.LockUI.Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length < 3)
            {
                continue;
            }

            if ((GetUiObject(parts[0], CurrentWind) as UiComponent)?.GetController(parts[1]) is { } ctrl && ctrl.HasPage(parts[2]))
            {
                ctrl.SetSelectedPage(parts[2]);
            }
        }
    }

    /// <summary>Shows the arrow of every guide of the record that is not complete.</summary>
    public void InitGuideArrow()
    {
        foreach (var info in Velzo.Server.ServerDataManager.I.newGuideData.GuideUIInfos.ToList())
        {
            if (!info.IsComplete)
            {
                ShowGuideArrow(info.GuideUIID, info.Step);
            }
        }
    }

    public void ShowGuideArrow(uint guideID, int step)
    {
        var row = DataCache.GetTableData<TableNonLinearGuideUI>(r => r.GuideID == guideID && r.GuideStep == step);
        if (row == null)
        {
            BLog.LogError("非线性新手引导配置错误 ID:" + guideID.ToString(CultureInfo.InvariantCulture) + " Step:" + step.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (row.IsArrowPointLevel)
        {
            SceneMgr.I.ShowPointArrowGuideID = guideID;
            return;
        }

        var ui = GetUiObject(row.UIName);
        var button = GetUiObject(row.ButtonName);
        if (ui == null || button == null)
        {
            return;
        }

        AddGuideInfo(button, guideID, step);
        SelectPage(ui, row.ControllerName, row.ControllerPageName);
    }

    public void HideGuideArrow(uint guideID, int step)
    {
        var row = DataCache.GetTableData<TableNonLinearGuideUI>(r => r.GuideID == guideID && r.GuideStep == step);
        if (row == null)
        {
            return;
        }

        if ((GetUiObject(row.UIName) as UiComponent)?.GetController(row.ControllerName ?? string.Empty) is { } ctrl)
        {
            ctrl.SetSelectedIndex(0);
        }
    }

    /// <summary>Adds a guide entry to the button, subscribing the one shared click handler once.</summary>
    public void AddGuideInfo(UiObject button, uint guideID, int step)
    {
        if (GuideInfos.TryGetValue(button, out var list))
        {
            if (!list.Exists(i => i.GuideID == guideID && i.step == step))
            {
                list.Add(new GuideUIInfo { GuideID = guideID, step = step });
            }

            return;
        }

        GuideInfos[button] = new List<GuideUIInfo> { new() { GuideID = guideID, step = step } };
        button.OnClick.Add(_onGuideBtnClick);
    }

    public void OnGuideBtnClick(UiEventContext context)
    {
        if (context?.Sender is not UiButton button)
        {
            return;
        }

        // The handler goes in every case; a guide that moves on to this button again subscribes it anew.
        button.OnClick.Remove(_onGuideBtnClick);
        if (!GuideInfos.Remove(button, out var list))
        {
            return;
        }

        bool movedOn = false;
        var record = Velzo.Server.ServerDataManager.I.newGuideData;
        foreach (var info in list)
        {
            HideGuideArrow(info.GuideID, info.step);
            movedOn |= record.GuideUINextStep(info.GuideID);
        }

        if (movedOn)
        {
            InitGuideArrow();
        }
    }

    private static void SelectPage(UiObject ui, string? controller, string? page)
    {
        if ((ui as UiComponent)?.GetController(controller ?? string.Empty) is { } ctrl && page != null && ctrl.HasPage(page))
        {
            ctrl.SetSelectedPage(page);
        }
    }
}
