using Velzo.Foundation;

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
}

/// <summary>Base of every window; its class name is its window name.</summary>
public abstract class UiBase
{
    public string WindowName => GetType().Name;

    public bool IsShowing { get; private set; }

    /// <summary>The panel that was current when the window was opened.</summary>
    public string? PanelName { get; internal set; }

    public void ShowWindow()
    {
        if (IsShowing)
        {
            return;
        }

        IsShowing = true;
        OnShow();
    }

    public void HideWindow()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        OnHide();
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void Dispose()
    {
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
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

    public void SetLevelPass(bool passed) => IsPass = passed;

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
