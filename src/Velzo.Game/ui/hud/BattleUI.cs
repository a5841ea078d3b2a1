using Table;
using Velzo.Engine.UI;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>
/// The battle HUD: taken from the pool by the sub-level's HUD template, the one way the game changes
/// what the battle shows. Its widgets are toolkit nodes of one retained tree; a missing one makes a
/// call do nothing.
/// </summary>
public partial class BattleUI : Component
{
    public const string GuardedUnitBarName = "GuardedUnitHpBar";

    private UiComponent? _view;

    /// <summary>The UI package and component the HUD's tree is read from; empty builds it in code.</summary>
    public string HudPackage = "04_Battle";

    public string HudComponent = "BattleHud";
    private UiComponent? _hpCanvas;
    private bool _started;

    private Velzo.Engine.Rendering.RenderTexture? _rtMap;

    /// <summary>The render texture the mini-map shows.</summary>
    [Velzo.Engine.Serialization.DontSerialize]
    public virtual Velzo.Engine.Rendering.RenderTexture? RTMap
    {
        get => _rtMap;
        set => _rtMap = value;
    }

    public float FlashInTime = 0.3f;
    public float FlashOutTime = 0.5f;
    public string ActiveAniName = "IsActive";

    /// <summary>The HUD's own rectangle; its size is the canvas size.</summary>
    public UiComponent? MainRect => _view;

    public UiComponent? HitNumCanvas { get; private set; }

    public TextObjectPool? textObjectPool { get; private set; }

    public TextObjectPool? playerTextObjectPool { get; private set; }

    public ProtectionLevelProgress? Progress { get; private set; }

    public KillEnemyTimeCountUI? TimeCountUI { get; private set; }

    public TempWeaponUI? TempWeapon { get; private set; }

    public UIUpdateEnemyInfo? UpdateEnemyInfo { get; private set; }

    public UITerrainProgressBar? TerrainProgressBar { get; private set; }

    public PlayerWeaponAccessoriesUI? AccessoriesUI { get; private set; }

    /// <summary>The registered HP bar objects.</summary>
    public List<GameObject> AllHpBar { get; } = new();

    /// <summary>The registered HP bar objects (the actor base's name for them).</summary>
    public List<GameObject> HpBars => AllHpBar;

    /// <summary>The layer the actors' HP bars are drawn in, under the rest of the HUD.</summary>
    public UiComponent HpCanvas
    {
        get
        {
            if (_hpCanvas == null)
            {
                _hpCanvas = new UiComponent { Name = "HPCanvas", Touchable = false };
                _hpCanvas.SetSize(UiBase.DesignWidth, UiBase.DesignHeight);
            }

            return _hpCanvas;
        }
    }

    /// <summary>The toolkit tree the HUD draws; built on first use.</summary>
    public UiComponent View
    {
        get
        {
            if (_view == null)
            {
                BuildView();
            }

            return _view!;
        }
    }

    public bool IsJoystickActive => InputObject?.Visible == true;

    public bool IsPauseWinShown { get; private set; }

    public string GuideUIs { get; private set; } = string.Empty;

    public int InitCount { get; private set; }

    /// <summary>True in the tree challenge: no gold, no strip.</summary>
    public static bool IsTreeChallenge =>
        SceneMgr.HasInstance && SceneMgr.I.CurrentScene?.m_CurrentType == eSceneType.eSceneType_TreeChallenge;

    protected override void OnCreate() => BuildView();

    protected override void OnEnable()
    {
        var root = UiRoot.Get(World);
        root.AddChildAt(HpCanvas, 0);
        root.AddChild(View);
    }

    protected override void OnStart() => StartHook();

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

    protected override void OnFixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        BossHpBar?.FixedStep(dt);
        BossArmBar?.FixedStep(dt);
    }

    protected override void OnUpdate() => StepEffects(World.Time.DeltaTime);

    /// <summary>Collects the widgets and the two number pools; once.</summary>
    protected virtual void StartHook()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (BlueSilider != null)
        {
            BlueSilider.Value = 0;
        }

        if (BossHpObject != null)
        {
            BossHpObject.Visible = false;
        }

        Progress = GetComponentInChildren<ProtectionLevelProgress>(true);
        TimeCountUI = GetComponentInChildren<KillEnemyTimeCountUI>(true);
        TempWeapon = GetComponentInChildren<TempWeaponUI>(true);
        UpdateEnemyInfo = GetComponentInChildren<UIUpdateEnemyInfo>(true);
        TerrainProgressBar = GetComponentInChildren<UITerrainProgressBar>(true);
        AccessoriesUI = GetComponentInChildren<PlayerWeaponAccessoriesUI>(true);
        AttachWidgets();
        var numbers = Transform.Find("HitNumCanvas");
        var pools = new List<TextObjectPool>();
        numbers?.GameObject.GetComponentsInChildren(pools, false);
        textObjectPool = null;
        playerTextObjectPool = null;
        if (pools.Count == 2)
        {
            textObjectPool = pools[0].isEnemy ? pools[0] : pools[1];
            playerTextObjectPool = pools[0].isEnemy ? pools[1] : pools[0];
            foreach (var p in pools)
            {
                p.Layer = HitNumCanvas;
            }
        }
    }

    // ---------------------------------------------------------------- scene flow

    /// <summary>A new area of a challenge has started; the plain HUD has no floor indicator.</summary>
    public virtual void SetCurrentLevelIndex(int index)
    {
    }

    public void InitUI(string? guideUIString)
    {
        GuideUIs = guideUIString ?? string.Empty;
        InitCount++;
        ShowProgressUI(true);
        var car = Velzo.Player.MainPlayerLogic.Current?.CarController;
        SetGoldCount((car?.CarProperty_?.GoldCionCount ?? 0).ToString(CultureInfo.InvariantCulture));
        if (GuideUiNode == null || string.IsNullOrEmpty(guideUIString))
        {
            return;
        }

        foreach (var name in guideUIString.Split(','))
        {
            var obj = GamePool.I.GetObject(name);
            if (obj == null)
            {
                continue;
            }

            obj.Transform.SetParent(Transform, false);
            obj.SetActive(false);
        }
    }

    public void ClearScene()
    {
        ClearEnemyHpBar();
        ShowFireSpeedUI(false);
        ShowShootCritUI(false);
    }

    public void LeaveScene()
    {
        ClearAllHpBar();
        ShowFireSpeedUI(false);
        ShowShootCritUI(false);
    }

    /// <summary>Forgets every bar and takes them off the HP layer (the loading step).</summary>
    public void ClearHpBar()
    {
        foreach (var bar in AllHpBar)
        {
            if (!bar.IsDestroyed)
            {
                bar.GetComponent<UIBarInfo>()?.View?.RemoveFromParent();
            }
        }

        AllHpBar.Clear();
        HideBossHpBar(true);
    }

    /// <summary>Unregisters every bar but the guarded unit's; the objects stay.</summary>
    public void ClearEnemyHpBar()
    {
        for (int i = AllHpBar.Count - 1; i >= 0; i--)
        {
            var bar = AllHpBar[i];
            if (!bar.Name.Contains(GuardedUnitBarName, StringComparison.Ordinal))
            {
                RemoveHpBar(bar);
            }
        }

        HideBossHpBar(false);
    }

    /// <summary>Destroys every registered bar object.</summary>
    public void ClearAllHpBar()
    {
        foreach (var bar in AllHpBar)
        {
            if (!bar.IsDestroyed)
            {
                World.Destroy(bar);
            }
        }

        AllHpBar.Clear();
        HideBossHpBar(true);
    }

    /// <summary>Lists the bar and draws it on the HP layer.</summary>
    public void AddHpBar(GameObject? bar)
    {
        if (bar == null || bar.IsDestroyed)
        {
            return;
        }

        if (!AllHpBar.Contains(bar))
        {
            AllHpBar.Add(bar);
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

    /// <summary>Takes the bar off the list and the layer; ignores none.</summary>
    public void RemoveHpBar(GameObject? bar)
    {
        if (bar == null)
        {
            return;
        }

        AllHpBar.Remove(bar);
        if (!bar.IsDestroyed)
        {
            bar.GetComponent<UIBarInfo>()?.View?.RemoveFromParent();
        }
    }

    /// <summary>Parents a number object to the number layer.</summary>
    public void AddHitNum(GameObject? obj)
    {
        var layer = Transform.Find("HitNumCanvas");
        if (obj == null || layer == null)
        {
            return;
        }

        obj.Transform.SetParent(layer, false);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The canvas size; zero without the HUD's rectangle.</summary>
    public Vector2 GetCanvasSize() => _view == null ? Vector2.Zero : new Vector2(_view.Width, _view.Height);

    public void ActiveJoystick(bool active)
    {
        if (InputObject != null)
        {
            InputObject.Visible = active;
        }
    }

    public void SetPaushBtnVisible(bool visible)
    {
        if (btnRestart != null)
        {
            btnRestart.Visible = visible;
        }
    }

    /// <summary>Opens the pause window, only while the pause button is on show and usable.</summary>
    public void ShowPaushWin()
    {
        if (btnRestart == null || !btnRestart.Visible || btnRestart.Grayed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        IsPauseWinShown = true;
        var win = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene?.subLevelProperty?.m_table?.PaushUI : null;
        PanelManager.Instance.GoToPanel("BattlePanel", null, string.IsNullOrEmpty(win) ? null : win);
    }
}
