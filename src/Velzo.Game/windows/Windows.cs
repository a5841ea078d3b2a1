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
