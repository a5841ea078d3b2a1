using Velzo.Data;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>Base of every window; its class name is its window name.</summary>
public abstract class UiBase
{
    /// <summary>Design size of the screen (portrait).</summary>
    public const float DesignWidth = Velzo.Engine.UI.UiRoot.DesignWidth;
    public const float DesignHeight = Velzo.Engine.UI.UiRoot.DesignHeight;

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
