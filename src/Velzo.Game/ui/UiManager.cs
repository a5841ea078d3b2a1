using Velzo.Data;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The window manager, created on first access.</summary>
public sealed class UiManager : Singleton<UiManager>
{
    private static readonly Dictionary<string, Func<UiBase>> s_windowTypes = new(StringComparer.Ordinal)
    {
        ["LoadingWin"] = static () => new LoadingWin(),
        ["LoginWin"] = static () => new LoginWin(),
        ["BaseWin"] = static () => new BaseWin(),
        ["SmallLevelFinalScoreWin"] = static () => new SmallLevelFinalScoreWin(),
        ["SmallLevelFinalScoreHelpWin"] = static () => new SmallLevelFinalScoreHelpWin(),
        ["TreeChallengeScoreWin"] = static () => new TreeChallengeScoreWin(),
    };

    private readonly Dictionary<string, UiBase> _windows = new(StringComparer.Ordinal);
    private readonly List<UiBase> _updating = new();

    /// <summary>True once the UI camera sits on top of the scene's main camera.</summary>
    public bool IsUICameraAttached { get; private set; }

    /// <summary>Makes a window class known by its window name (its class name).</summary>
    public static void RegisterWindow<T>()
        where T : UiBase, new() => s_windowTypes[typeof(T).Name] = static () => new T();

    /// <summary>Shows the window, creating it on first use; none for an unknown name.</summary>
    public UiBase? ShowWind(string name)
    {
        var win = GetWindow(name);
        if (win == null)
        {
            if (!s_windowTypes.TryGetValue(name ?? string.Empty, out var make))
            {
                Velzo.Foundation.BLog.LogError("没有找到窗口:" + name);
                return null;
            }

            win = make();
            _windows[name!] = win;
        }

        PanelManager.Instance.NoteWindow(win);
        win.ShowWindow();
        return win;
    }

    public void CloseWind(string name) => GetWindow(name)?.HideWindow();

    public UiBase? GetWindow(string name) => name != null && _windows.TryGetValue(name, out var w) ? w : null;

    public T? GetWindow<T>()
        where T : UiBase => GetWindow(typeof(T).Name) as T;

    /// <summary>Hides the conversation window when it is showing.</summary>
    public void HideDialog() => CloseWind("ConversationWin");

    public void AttachUICamera() => IsUICameraAttached = true;

    /// <summary>Removes every window and starts the manager afresh.</summary>
    public void InitPackage()
    {
        foreach (var w in _windows.Values)
        {
            w.HideWindow();
            w.Dispose();
        }

        _windows.Clear();
        PopupMessages.Clear();
        IsUICameraAttached = false;
    }

    /// <summary>Per-frame update of the windows that are showing.</summary>
    public void UpdateUI()
    {
        _updating.Clear();
        _updating.AddRange(_windows.Values);
        foreach (var w in _updating)
        {
            if (w.IsShowing)
            {
                w.OnUpdate();
            }
        }
    }

    /// <summary>Toasts shown so far (key, text), newest last.</summary>
    public List<(string Key, string Text)> PopupMessages { get; } = new();

    /// <summary>Shows a toast with a localised key.</summary>
    public void ShowPopupMessage(string key, string text) => PopupMessages.Add((key, text ?? string.Empty));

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
            SceneMgr.I.GotoScene(eSceneType.eSceneType_Login);
            return;
        }

        var key = "ErrorCode_" + code.ToString(CultureInfo.InvariantCulture);
        if (LocalizationManager.I.CheckValue(key))
        {
            ShowPopupMessage(key, string.Empty);
        }
    }
}

/// <summary>Base of every window; its class name is its window name.</summary>
public abstract class UiBase
{
    /// <summary>Design size of the screen (portrait).</summary>
    public const float DesignWidth = 1200f;
    public const float DesignHeight = 1920f;

    public string WindowName => GetType().Name;

    public bool IsShowing { get; private set; }

    /// <summary>The panel that was current when the window was opened.</summary>
    public string? PanelName { get; internal set; }

    /// <summary>The window drawn by the UI toolkit; built on first show.</summary>
    public Velzo.Engine.UI.UiWindow? View { get; private set; }

    public void ShowWindow()
    {
        if (IsShowing)
        {
            return;
        }

        IsShowing = true;
        if (View == null && World.HasCurrent)
        {
            View = new Velzo.Engine.UI.UiWindow { Name = WindowName };
            var pane = new Velzo.Engine.UI.UiComponent { Name = "frame" };
            pane.SetSize(DesignWidth, DesignHeight);
            View.ContentPane = pane;
            BuildView(pane);
        }

        if (View != null && World.HasCurrent)
        {
            Velzo.Engine.UI.UiRoot.Get(World.Current).ShowWindow(View);
        }

        OnShow();
    }

    public void HideWindow()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        if (View?.IsShowing == true)
        {
            View.HideImmediately();
        }

        OnHide();
    }

    /// <summary>A named child of the view (buttons and labels are named).</summary>
    public Velzo.Engine.UI.UiObject? Find(string name) => View?.ContentPane?.GetChild(name);

    public virtual void OnUpdate()
    {
    }

    public virtual void Dispose()
    {
        View?.Dispose();
        View = null;
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    /// <summary>Adds the window's own graphs, labels and buttons.</summary>
    protected virtual void BuildView(Velzo.Engine.UI.UiComponent pane)
    {
    }

    protected static void AddPanel(Velzo.Engine.UI.UiComponent pane, string name, float x, float y, float w, float h, Velzo.Engine.UI.UiColor color)
    {
        var g = new Velzo.Engine.UI.UiGraph { Name = name, FillColor = color, Touchable = false };
        g.SetXY(x, y);
        g.SetSize(w, h);
        pane.AddChild(g);
    }

    protected static Velzo.Engine.UI.UiText AddLabel(Velzo.Engine.UI.UiComponent pane, string name, string text, float x, float y, float w, float size)
    {
        var t = new Velzo.Engine.UI.UiText { Name = name, Text = text, FontSize = size, Align = Velzo.Engine.UI.UiAlign.Center, Touchable = false };
        t.SetXY(x, y);
        t.SetSize(w, size * 1.4f);
        pane.AddChild(t);
        return t;
    }

    protected static Velzo.Engine.UI.UiButton AddButton(Velzo.Engine.UI.UiComponent pane, string name, string text, float x, float y, Action onClick)
    {
        const float w = 480f;
        const float h = 140f;
        var b = new Velzo.Engine.UI.UiButton { Name = name };
        b.SetXY(x, y);
        b.SetSize(w, h);
        var bg = new Velzo.Engine.UI.UiGraph { Name = "bg", FillColor = new Velzo.Engine.UI.UiColor(60, 120, 200), Touchable = false };
        bg.SetSize(w, h);
        b.AddChild(bg);
        var label = new Velzo.Engine.UI.UiText { Name = "title", Text = text, FontSize = 60f, Align = Velzo.Engine.UI.UiAlign.Center, VerticalAlign = Velzo.Engine.UI.UiVerticalAlign.Middle, Touchable = false };
        label.SetSize(w, h);
        b.AddChild(label);
        b.OnClick.Add(onClick);
        pane.AddChild(b);
        return b;
    }
}

/// <summary>Groups of windows; entering a panel leaves the current one and closes its windows.</summary>
public sealed class PanelManager : Velzo.Foundation.Singleton<PanelManager>
{
    private static readonly Dictionary<string, string> DefaultWindows = new(StringComparer.Ordinal)
    {
        ["LoadingPanel"] = "LoadingWin",
        ["LoginPanel"] = "LoginWin",
        ["BaseWinPanel"] = "BaseWin",
    };

    private readonly Dictionary<string, List<UiBase>> _panels = new(StringComparer.Ordinal);

    public string? CurrentPanelName { get; private set; }

    public IReadOnlyCollection<string> Panels => _panels.Keys;

    public void GoToPanel(string panelName, object? parameter = null, string? windowName = null)
    {
        if (CurrentPanelName != panelName)
        {
            if (CurrentPanelName != null)
            {
                CloseWindows(CurrentPanelName);
            }

            CurrentPanelName = panelName;
        }

        if (!_panels.ContainsKey(panelName))
        {
            _panels[panelName] = new List<UiBase>();
        }

        var win = string.IsNullOrEmpty(windowName) ? DefaultWindows.GetValueOrDefault(panelName) : windowName;
        if (!string.IsNullOrEmpty(win))
        {
            UiManager.Instance.ShowWind(win);
        }
    }

    /// <summary>Leaves and forgets the panel when it exists.</summary>
    public void UnloadPanel(string panelName)
    {
        if (!_panels.ContainsKey(panelName))
        {
            return;
        }

        CloseWindows(panelName);
        _panels.Remove(panelName);
        if (CurrentPanelName == panelName)
        {
            CurrentPanelName = null;
        }
    }

    /// <summary>Destruction hook: forgets every panel.</summary>
    public void OnDestroy()
    {
        foreach (var name in _panels.Keys.ToList())
        {
            CloseWindows(name);
        }

        _panels.Clear();
        CurrentPanelName = null;
    }

    internal void NoteWindow(UiBase win)
    {
        if (CurrentPanelName == null || win.PanelName == CurrentPanelName)
        {
            return;
        }

        if (win.PanelName != null && _panels.TryGetValue(win.PanelName, out var old))
        {
            old.Remove(win);
        }

        win.PanelName = CurrentPanelName;
        if (!_panels.TryGetValue(CurrentPanelName, out var list))
        {
            _panels[CurrentPanelName] = list = new List<UiBase>();
        }

        list.Add(win);
    }

    private void CloseWindows(string panelName)
    {
        if (_panels.TryGetValue(panelName, out var list))
        {
            foreach (var w in list)
            {
                w.HideWindow();
            }
        }
    }
}

/// <summary>The loading window, shown through "LoadingPanel" while a scene changes.</summary>
public sealed class LoadingWin : UiBase
{
    public void OnLoadingEnd() => Velzo.Foundation.BLog.Log("场景加载结束");

    protected override void BuildView(Velzo.Engine.UI.UiComponent pane)
    {
        AddPanel(pane, "bg", 0, 0, DesignWidth, DesignHeight, new Velzo.Engine.UI.UiColor(16, 18, 26));
        AddLabel(pane, "LoadingText", "Loading...", 0, 900, DesignWidth, 80f);
    }
}

/// <summary>
/// The login window's shell: after its preload it offers one way in, which applies the data-change
/// file, reads the local player state and goes to the lobby.
/// </summary>
public sealed class LoginWin : UiBase
{
    public string LoadingText { get; private set; } = string.Empty;

    public float Progress { get; private set; }

    /// <summary>True once the preload step has finished and the player may enter.</summary>
    public bool IsReady { get; private set; }

    public bool IsEntering { get; private set; }

    public void SetLoadingText(string text) => LoadingText = text ?? string.Empty;

    public void SetProgress(float value) => Progress = value;

    protected override void BuildView(Velzo.Engine.UI.UiComponent pane)
    {
        AddPanel(pane, "bg", 0, 0, DesignWidth, DesignHeight, new Velzo.Engine.UI.UiColor(24, 32, 48));
        AddLabel(pane, "GameName", "VELZO", 0, 520, DesignWidth, 160f);
        AddButton(pane, "EnterBtn", "Enter", (DesignWidth - 480f) / 2f, 1300, OnClickEnter);
    }

    /// <summary>Enters the game from local data; ignored until ready and while already entering.</summary>
    public void OnClickEnter()
    {
        if (!IsReady || IsEntering)
        {
            return;
        }

        IsEntering = true;
        Velzo.Engine.Tasks.GameTask.Launch(EnterGame, _ => IsEntering = false);
    }

    protected override void OnShow()
    {
        IsReady = false;
        IsEntering = false;
        Velzo.Engine.Tasks.GameTask.Launch(Preload, _ => IsReady = true);
    }

    private async Task Preload()
    {
        var preload = Velzo.Scenes.PreloadManager.I;
        if (!preload.GlobalPreloadEnd)
        {
            await preload.PreLoadGlobalRes(SetLoadingText, SetProgress);
        }
    }

    private async Task EnterGame()
    {
        var mgr = Velzo.Scenes.SceneMgr.I;
        if (mgr.CurrentScene is Velzo.Scenes.SceneLogin login)
        {
            await login.ChangeDatas();
        }

        mgr.InitServerData();
        mgr.UpdateServerLevelData(Array.Empty<TarnwickNetServices.MaxLevelInfo>());
        mgr.IsLoginToServer = true;
        mgr.GotoScene(Velzo.Scenes.eSceneType.eSceneType_MainUI);
    }
}

/// <summary>The lobby hub window: starts the selected campaign level.</summary>
public sealed class BaseWin : UiBase
{
    protected override void BuildView(Velzo.Engine.UI.UiComponent pane)
    {
        AddPanel(pane, "TopBar", 0, 0, DesignWidth, 160, new Velzo.Engine.UI.UiColor(20, 24, 36, 200));
        AddLabel(pane, "Title", "Lobby", 0, 40, DesignWidth, 70f);
        AddButton(pane, "BattleBtn", "Battle", (DesignWidth - 480f) / 2f, 1620, () => OnClickBattle());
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

/// <summary>Base of the result windows: pause while shown, report the result, go back to the lobby.</summary>
public abstract class FinalScoreWinBase : UiBase
{
    public bool IsPass { get; private set; }

    public void SetLevelPass(bool passed)
    {
        IsPass = passed;
        if (Find("Result") is Velzo.Engine.UI.UiText t)
        {
            t.Text = passed ? "Victory" : "Defeat";
        }
    }

    protected override void BuildView(Velzo.Engine.UI.UiComponent pane)
    {
        AddPanel(pane, "Shade", 0, 0, DesignWidth, DesignHeight, new Velzo.Engine.UI.UiColor(0, 0, 0, 160));
        AddPanel(pane, "Board", 150, 600, 900, 700, new Velzo.Engine.UI.UiColor(36, 44, 64));
        AddLabel(pane, "Result", IsPass ? "Victory" : "Defeat", 150, 720, 900, 110f);
        AddButton(pane, "ContinueBtn", "Continue", (DesignWidth - 480f) / 2f, 1080, OnClickContinue);
    }

    /// <summary>The continue button: the result reaches the scene, then the lobby opens.</summary>
    public void OnClickContinue()
    {
        var mgr = Velzo.Scenes.SceneMgr.I;
        mgr.OpenSubUIType = Velzo.Scenes.eMainUIOpenSubUIType.LevelPointUI;
        mgr.OnLevelPass(IsPass);
        HideWindow();
        mgr.ReturnToMainScene();
    }

    protected override void OnShow() => Velzo.Scenes.SceneMgr.I.PaushGameTime(true);
}

public sealed class SmallLevelFinalScoreWin : FinalScoreWinBase
{
}

public sealed class SmallLevelFinalScoreHelpWin : FinalScoreWinBase
{
}

public sealed class TreeChallengeScoreWin : FinalScoreWinBase
{
}

/// <summary>The battle HUD; shown while a battle runs.</summary>
public sealed class BattleUI : Component
{
    private Velzo.Engine.UI.UiComponent? _view;

    protected override void OnEnable()
    {
        if (_view == null)
        {
            _view = new Velzo.Engine.UI.UiComponent { Name = "BattleUI", Touchable = false };
            _view.SetSize(UiBase.DesignWidth, 180);
            var bar = new Velzo.Engine.UI.UiGraph { Name = "TopBar", FillColor = new Velzo.Engine.UI.UiColor(20, 24, 36, 200), Touchable = false };
            bar.SetSize(UiBase.DesignWidth, 180);
            _view.AddChild(bar);
            var title = new Velzo.Engine.UI.UiText { Name = "Title", Text = "Battle", FontSize = 70f, Align = Velzo.Engine.UI.UiAlign.Center, Touchable = false };
            title.SetXY(0, 50);
            title.SetSize(UiBase.DesignWidth, 100);
            _view.AddChild(title);
        }

        Velzo.Engine.UI.UiRoot.Get(World).AddChild(_view);
    }

    protected override void OnDisable() => _view?.RemoveFromParent();

    protected override void OnDestroy()
    {
        _view?.RemoveFromParent();
        _view = null;
    }

    public bool IsJoystickActive { get; private set; }

    public bool IsPauseWinShown { get; private set; }

    public string GuideUIs { get; private set; } = string.Empty;

    public int InitCount { get; private set; }

    public void ShowPaushWin() => IsPauseWinShown = true;

    public void ClearHpBar()
    {
    }

    public void InitUI(string? guideUIs)
    {
        GuideUIs = guideUIs ?? string.Empty;
        InitCount++;
    }

    public void ClearScene()
    {
    }

    public void LeaveScene()
    {
    }

    public void ActiveJoystick(bool active) => IsJoystickActive = active;
}
