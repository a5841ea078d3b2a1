using Velzo.Data;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The window manager, created on first access.</summary>
public sealed class UiManager : Singleton<UiManager>
{
    private readonly Dictionary<string, Func<UiBase>> _windowTypes = new(StringComparer.Ordinal)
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
        where T : UiBase, new() => Instance._windowTypes[typeof(T).Name] = static () => new T();

    /// <summary>Shows the window, creating it on first use; none for an unknown name.</summary>
    public UiBase? ShowWind(string name)
    {
        var win = GetWindow(name);
        if (win == null)
        {
            if (!_windowTypes.TryGetValue(name ?? string.Empty, out var make))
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
