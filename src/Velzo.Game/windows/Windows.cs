using Velzo.Data;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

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

    protected override void OnShow()
    {
        IsReady = false;
        IsEntering = false;
        ShowStoreProblem();
        Velzo.Engine.Tasks.GameTask.Launch(Preload, _ => IsReady = true);
    }

    private void ShowStoreProblem()
    {
        var failure = DataServices.DataServiceFactor.Instance.OpenFailure;
        StoreMessage = failure == null ? string.Empty : StoreFailureText(failure.Kind);
        var pane = View?.ContentPane;
        if (pane == null)
        {
            return;
        }

        pane.GetChild("StoreProblem")?.RemoveFromParent();
        pane.GetChild("StoreProblemText")?.RemoveFromParent();
        if (StoreMessage.Length == 0)
        {
            return;
        }

        AddPanel(pane, "StoreProblem", 80, 810, DesignWidth - 160, 380, new Velzo.Engine.UI.UiColor(120, 28, 32, 235));
        var text = AddLabel(pane, "StoreProblemText", StoreMessage, 120, 850, DesignWidth - 240, 52f);
        text.WordWrap = true;
        text.SetSize(DesignWidth - 240, 300);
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
    private Velzo.Engine.UI.UiComponent? _hpCanvas;

    /// <summary>The render texture the mini-map shows.</summary>
    public Velzo.Engine.Rendering.RenderTexture? RTMap;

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

        var root = Velzo.Engine.UI.UiRoot.Get(World);
        root.AddChildAt(HpCanvas, 0);

        root.AddChild(_view);
    }

    protected override void OnDisable()
    {
        _view?.RemoveFromParent();
        _hpCanvas?.RemoveFromParent();
    }

    protected override void OnDestroy()
    {
        _view?.RemoveFromParent();
        _view = null;
        _hpCanvas?.RemoveFromParent();
        _hpCanvas = null;
    }

    /// <summary>The layer the actors' HP bars are drawn in, under the rest of the HUD.</summary>
    public Velzo.Engine.UI.UiComponent HpCanvas
    {
        get
        {
            if (_hpCanvas == null)
            {
                _hpCanvas = new Velzo.Engine.UI.UiComponent { Name = "HpCanvas", Touchable = false };
                _hpCanvas.SetSize(UiBase.DesignWidth, UiBase.DesignHeight);
            }

            return _hpCanvas;
        }
    }

    /// <summary>The HP bar objects on the HUD.</summary>
    public List<GameObject> HpBars { get; } = new();

    /// <summary>Lists the bar and draws it on the HP canvas.</summary>
    public void AddHpBar(GameObject? bar)
    {
        if (bar == null || bar.IsDestroyed)
        {
            return;
        }

        if (!HpBars.Contains(bar))
        {
            HpBars.Add(bar);
        }

        bar.Transform.SetParent(Transform, false);
        bar.Transform.LocalScale = Vector3.One;
        if (bar.GetComponent<UIBarInfo>()?.View is { } view && view.Parent != HpCanvas)
        {
            view.ScaleX = 1f;
            view.ScaleY = 1f;
            HpCanvas.AddChild(view);
        }
    }

    /// <summary>Takes the bar off the list and the canvas; ignores none.</summary>
    public void RemoveHpBar(GameObject? bar)
    {
        if (bar == null)
        {
            return;
        }

        HpBars.Remove(bar);
        if (!bar.IsDestroyed)
        {
            bar.GetComponent<UIBarInfo>()?.View?.RemoveFromParent();
        }
    }

    /// <summary>The main HUD rectangle's size.</summary>
    public Vector2 GetCanvasSize() => _view == null ? Vector2.Zero : new Vector2(UiBase.DesignWidth, UiBase.DesignHeight);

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
