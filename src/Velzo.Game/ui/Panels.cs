using Velzo.Engine.UI;
using Velzo.Foundation;

namespace QuarnelUI;

/// <summary>A group of UI packages and the windows opened through it.</summary>
public abstract class PanelBase
{
    public object? PanelData;
    public string PanelName = string.Empty;
    public bool IsLoadedAsset;
    public readonly List<string> WindowNames = new();

    /// <summary>The window shown when the panel is entered without a window name.</summary>
    public abstract string FirstWinName { get; }

    /// <summary>Whether leaving removes the packages and disposes the windows.</summary>
    public abstract bool IsUnLoad { get; }

    public abstract string PackageName { get; }

    public virtual string[] AssetsGroup => [UiConfig.PackageFolder + "/" + PackageName];

    /// <summary>Loads the packages on first entry and shows the window (the first one without a name).</summary>
    public UiBase? Enter(string? winName)
    {
        if (!IsLoadedAsset)
        {
            foreach (var path in AssetsGroup)
            {
                if (!string.IsNullOrEmpty(path))
                {
                    UiResHelper.AddPackage(path);
                }
            }

            IsLoadedAsset = true;
        }

        if (string.IsNullOrEmpty(winName))
        {
            winName = FirstWinName;
        }

        var win = UiManager.Instance.ShowWind(winName);
        Remember(winName);
        return win;
    }

    /// <summary>Shows a window that this panel disposes when it is left.</summary>
    public UiBase? ShowWindow(string winName)
    {
        Remember(winName);
        return UiManager.Instance.ShowWind(winName);
    }

    public void Leave()
    {
        if (!IsUnLoad)
        {
            return;
        }

        foreach (var path in AssetsGroup)
        {
            UiPackages.RemovePackage(path);
        }

        IsLoadedAsset = false;
        foreach (var name in WindowNames)
        {
            UiManager.Instance.DeleteWindow(name);
        }

        WindowNames.Clear();
    }

    public string[] GetWindowNames() => WindowNames.ToArray();

    public void SetData(object? data)
    {
        if (data != null)
        {
            PanelData = data;
        }
    }

    public virtual void OnDestroy()
    {
    }

    private void Remember(string? winName)
    {
        if (!string.IsNullOrEmpty(winName) && !WindowNames.Contains(winName))
        {
            WindowNames.Add(winName);
        }
    }
}

public sealed class LoadingPanel : PanelBase
{
    public override string FirstWinName => "LoadingWin";

    public override bool IsUnLoad => false;

    public override string PackageName => "02_Loading";
}

public sealed class LoginPanel : PanelBase
{
    public override string FirstWinName => Velzo.Scenes.SceneMgr.I.UseLocalLogin ? "LoginWinPC" : "LoginWin";

    public override bool IsUnLoad => true;

    public override string PackageName => "01_Login";
}

public sealed class BaseWinPanel : PanelBase
{
    public override string FirstWinName => "BaseWin";

    public override bool IsUnLoad => true;

    public override string PackageName => "02_BaseWin";
}

public sealed class BattlePanel : PanelBase
{
    public override string FirstWinName => "PauseWin";

    public override bool IsUnLoad => true;

    public override string PackageName => "04_Battle";
}

public sealed class GuidePanel : PanelBase
{
    public override string FirstWinName => "GuideWin";

    public override bool IsUnLoad => true;

    public override string PackageName => "01_Guide";
}

public sealed class PopUpPanel : PanelBase
{
    public override string FirstWinName => "PopUpWin";

    public override bool IsUnLoad => false;

    public override string PackageName => "01_PopUp";
}

/// <summary>Panels by name; entering one makes it current, loads its packages and shows its window.</summary>
public sealed class PanelManager : Singleton<PanelManager>
{
    private readonly Dictionary<string, Func<PanelBase>> _panelTypes = new(StringComparer.Ordinal)
    {
        ["LoadingPanel"] = static () => new LoadingPanel(),
        ["LoginPanel"] = static () => new LoginPanel(),
        ["BaseWinPanel"] = static () => new BaseWinPanel(),
        ["BattlePanel"] = static () => new BattlePanel(),
        ["GuidePanel"] = static () => new GuidePanel(),
        ["PopUpPanel"] = static () => new PopUpPanel(),
    };

    public readonly Dictionary<string, PanelBase> panelDict = new(StringComparer.Ordinal);

    /// <summary>The current panel, none at first.</summary>
    public PanelBase? CurrentScene { get; private set; }

    public string? CurrentPanelName => CurrentScene?.PanelName;

    public IReadOnlyCollection<string> Panels => panelDict.Keys;

    /// <summary>Makes a panel class known by its class name.</summary>
    public static void RegisterPanel<T>()
        where T : PanelBase, new() => Instance._panelTypes[typeof(T).Name] = static () => new T();

    public PanelBase? GetPanel(string panelName) => panelName != null && panelDict.TryGetValue(panelName, out var p) ? p : null;

    /// <summary>A new panel of that name; none, with the error text, for a name that is no panel.</summary>
    public PanelBase? CreatePanel(string panelName)
    {
        if (panelName == null || !_panelTypes.TryGetValue(panelName, out var make))
        {
            BLog.LogError("不存在" + panelName + "页面");
            return null;
        }

        var panel = make();
        panel.PanelName = panelName;
        return panel;
    }

    /// <summary>Switches to and enters a panel; the root takes touches again in every case.</summary>
    public UiBase? GoToPanel(string panelName, object? param = null, string? showWindowName = null)
    {
        var root = World.HasCurrent ? UiRoot.Get(World.Current) : null;
        if (root != null)
        {
            root.Touchable = false;
        }

        try
        {
            var panel = GetPanel(panelName);
            if (panel == null)
            {
                panel = CreatePanel(panelName);
                if (panel == null)
                {
                    return null;
                }

                panelDict[panelName] = panel;
            }

            CurrentScene = panel;
            var win = panel.Enter(showWindowName);
            if (param != null)
            {
                panel.SetData(param);
            }

            return win;
        }
        finally
        {
            if (root != null)
            {
                root.Touchable = true;
            }
        }
    }

    /// <summary>Enters a panel over the current one (the guide): its packages load and its window shows; the current panel stays.</summary>
    public UiBase? OpenOverCurrent(string panelName, string? showWindowName = null)
    {
        var panel = GetPanel(panelName);
        if (panel == null)
        {
            panel = CreatePanel(panelName);
            if (panel == null)
            {
                return null;
            }

            panelDict[panelName] = panel;
        }

        return panel.Enter(showWindowName);
    }

    /// <summary>Leaves and forgets the panel; the current panel stays as it is.</summary>
    public void UnloadPanel(string panelName)
    {
        if (GetPanel(panelName) is not { } panel)
        {
            return;
        }

        panel.Leave();
        panelDict.Remove(panelName);
    }

    /// <summary>Forgets every panel (the return to login); the current panel stays as it is.</summary>
    public void OnDestroy()
    {
        foreach (var p in panelDict.Values)
        {
            p.OnDestroy();
        }

        panelDict.Clear();
    }
}

/// <summary>Loads the files of UI packages for the toolkit, blocking, through the resource manager.</summary>
public sealed class UiResHelper : ComponentSingleton<UiResHelper>
{
    /// <summary>Adds a package whose files come through <see cref="LoadFunc"/>.</summary>
    public static UiPackage? AddPackage(string assetPath) => UiPackages.AddPackage(assetPath, LoadFunc);

    /// <summary>
    /// The asset of one package file: none for a separate alpha image; a package description is
    /// addressed by its name alone, other files by name and extension.
    /// </summary>
    public static object? LoadFunc(string name, string extension)
    {
        var key = name + extension;
        if (key.Contains("!a.png", StringComparison.Ordinal))
        {
            return null;
        }

        if (extension == ".json")
        {
            return Velzo.Scenes.ResManager.Load<Velzo.Engine.Assets.UiPackageAsset>(name)?.Json;
        }

        return Velzo.Scenes.ResManager.Load<object>(key);
    }
}
