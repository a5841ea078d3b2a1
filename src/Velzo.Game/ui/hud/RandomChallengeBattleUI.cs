using Table;
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Engine.UI;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>
/// The random challenges' HUD: the battle HUD with the reward-count bar in place of the level strip,
/// the floor indicator, and the mini-map on a raw image.
/// </summary>
public class RandomChallengeBattleUI : BattleUI
{
    private RenderTexture? _rtMap;
    private UICountProgressBar? _accInfoBar;
    private StrongholdLevelProgressUI? _progressUI;

    /// <summary>The raw image the mini-map texture is shown on (kept hidden: the window draws no render texture on the UI yet).</summary>
    public UiRawImage ImageMap { get; } = new() { Name = "ImageMap", Touchable = false, Visible = false };

    /// <summary>Rewards collected against rewards needed for the boss door.</summary>
    public UICountProgressBar? AccInfoBar => _accInfoBar ??= GetComponentInChildren<UICountProgressBar>(true);

    /// <summary>The floor indicator.</summary>
    public StrongholdLevelProgressUI? progressUI => _progressUI ??= GetComponentInChildren<StrongholdLevelProgressUI>(true);

    /// <summary>The last area index handed on (−1 before the first).</summary>
    public int CurrentLevelIndex { get; private set; } = -1;

    [DontSerialize]
    public override RenderTexture? RTMap
    {
        get => _rtMap;
        set
        {
            _rtMap = value;
            ImageMap.Texture = value;
        }
    }

    public override void ShowProgressUI(bool show)
    {
        if (AccInfoBar is { } bar)
        {
            bar.GameObject.SetActive(show);
        }
    }

    public override void SetCurrentLevelIndex(int index)
    {
        CurrentLevelIndex = index;
        progressUI?.SetCurrentLevelIndex(index);
    }

    protected override void StartHook()
    {
        base.StartHook();
        var view = View;
        if (AccInfoBar is { } bar)
        {
            bar.Root.SetXY((UiBase.DesignWidth - bar.Root.Width) / 2f, 200f);
            if (bar.Root.Parent == null)
            {
                view.AddChild(bar.Root);
            }
        }

        if (progressUI is { } floors)
        {
            floors.Root.SetXY(40f, 170f);
            if (floors.Root.Parent == null)
            {
                view.AddChild(floors.Root);
            }

            floors.InitProgressUI();
        }

        ImageMap.SetXY(UiBase.DesignWidth - 300f, 170f);
        ImageMap.SetSize(260f, 260f);
        if (ImageMap.Parent == null)
        {
            view.AddChild(ImageMap);
        }
    }
}

/// <summary>A raw image: shows a render texture.</summary>
public sealed class UiRawImage : UiImage
{
    public RenderTexture? Texture { get; set; }
}

/// <summary>
/// A count against a target on a bar, with the count's text and a message of how many are still
/// needed; reaching the target plays the full state (the boss door opens on it).
/// </summary>
public sealed class UICountProgressBar : Component
{
    public const string MessageKey = "RandomChallengeNeedAccCount";

    /// <summary>The world animator that plays the full state (the door).</summary>
    public Animator? MaxAni;

    /// <summary>The boolean parameter set when the bar is full.</summary>
    public string AniTriggerName = string.Empty;

    /// <summary>Whether the bar shows the message of how many are still needed.</summary>
    public bool ShowMessage = true;

    /// <summary>A world object scaled along x with the slider (the door's own bar).</summary>
    public Transform? FillBar;

    [DontSerialize]
    public int Value;

    [DontSerialize]
    public int Max;

    [DontSerialize]
    public readonly Dictionary<string, string> countDic = new(StringComparer.Ordinal);

    private UiComponent? _root;

    /// <summary>The HUD's look of the full state.</summary>
    public HudAnimator HudAni { get; } = new();

    public UiProgressBar SliderBar { get; } = new() { Name = "SliderBar", Min = 0, Max = 1, Touchable = false };

    public UiText CountText { get; } = new() { Name = "CountText", FontSize = 34f, Align = UiAlign.Center, Touchable = false };

    public UiText? TextMesseage => ShowMessage ? _message : null;

    /// <summary>The widget's node on the HUD: the slider with the count and the message.</summary>
    public UiComponent Root
    {
        get
        {
            if (_root == null)
            {
                _root = new UiComponent { Name = "AccInfoBar", Touchable = false };
                _root.SetSize(600f, 110f);
                SliderBar.SetXY(0f, 0f);
                SliderBar.SetSize(600f, 24f);
                CountText.SetXY(200f, 28f);
                CountText.SetSize(200f, 40f);
                _message.SetXY(0f, 70f);
                _message.SetSize(600f, 36f);
                _root.AddChild(SliderBar);
                _root.AddChild(CountText);
                _root.AddChild(_message);
                HudAni.View = _root;
            }

            return _root;
        }
    }

    private readonly UiText _message = new() { Name = "TextMesseage", FontSize = 28f, Align = UiAlign.Center, Touchable = false };

    /// <summary>A new target: an empty slider, the count without animation, the message from the value before.</summary>
    public void InitBar(float current, float max)
    {
        Max = (int)max;
        SliderBar.Max = Math.Max(Max, 0);
        SliderBar.Value = 0;
        ScaleFill();
        SetTextMessage();
        SetValue(current, (int)current, false);
    }

    /// <summary>The value kept within 0 and the target; animated, the slider follows and the count is shown as passed.</summary>
    public void SetValue(float value, int count, bool animated)
    {
        Value = Math.Min(Math.Max((int)value, 0), Max);
        if (!animated)
        {
            CountText.Text = Num(Value) + "/" + Num(Max);
            return;
        }

        SliderBar.Value = Value;
        ScaleFill();
        CountText.Text = Num(count) + "/" + Num(Max);
        if (Value < Max)
        {
            SetTextMessage();
        }
        else
        {
            PlayFull();
        }
    }

    /// <summary>The full state's parameter goes true.</summary>
    public void PlayFull()
    {
        if (string.IsNullOrEmpty(AniTriggerName))
        {
            return;
        }

        if (MaxAni != null && IsAlive(MaxAni) && MaxAni.HasParameter(AniTriggerName))
        {
            MaxAni.SetBool(AniTriggerName, true);
        }

        HudAni.SetBool(AniTriggerName, true);
        HudAni.Play(AniTriggerName);
    }

    public void SetTextMessage()
    {
        if (TextMesseage is not { } text)
        {
            return;
        }

        countDic.Clear();
        countDic["Count"] = Num(Max - Value);
        text.Text = Velzo.Data.LocalizationManager.I.GetValue(MessageKey, countDic);
    }

    protected override void OnEnable()
    {
        if (_root != null)
        {
            _root.Visible = true;
        }
    }

    protected override void OnDisable()
    {
        if (_root != null)
        {
            _root.Visible = false;
        }
    }

    protected override void OnDestroy() => _root?.RemoveFromParent();

    private void ScaleFill()
    {
        if (FillBar != null && !FillBar.GameObject.IsDestroyed)
        {
            var s = FillBar.LocalScale;
            FillBar.LocalScale = s with { X = Max <= 0 ? 0f : (float)SliderBar.Value / Max };
        }
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The floor indicator of a bonus random challenge: one marker per area, boss areas marked, the current one lit.</summary>
public sealed class StrongholdLevelProgressUI : Component
{
    [DontSerialize]
    public int maxCount;

    [DontSerialize]
    public int currentIndex = 1;

    [DontSerialize]
    public bool bInit;

    private UiComponent? _root;

    /// <summary>Integers "AreaCount" and "State", boolean "Move".</summary>
    public HudAnimator UIAnimator { get; } = new();

    public UiText AreaIndexText { get; } = new() { Name = "AreaIndexText", FontSize = 40f, Align = UiAlign.Center, Touchable = false };

    public List<UiObject> NormalLevelObjects { get; } = new();

    public List<UiObject> BossLevelObjects { get; } = new();

    public UiComponent Root
    {
        get
        {
            if (_root == null)
            {
                _root = new UiComponent { Name = "progressUI", Touchable = false };
                _root.SetSize(400f, 60f);
                AreaIndexText.SetXY(0f, 0f);
                AreaIndexText.SetSize(60f, 60f);
                _root.AddChild(AreaIndexText);
                UIAnimator.View = _root;
            }

            return _root;
        }
    }

    /// <summary>The areas of the bonus challenge's row, each marked normal or boss; nothing in another scene kind.</summary>
    public void InitProgressUI()
    {
        if (BonusChallengeRow() is not { } row)
        {
            return;
        }

        var ids = Property.LevelProperty.Split(row.TerrainModel, ';');
        maxCount = ids.Length;
        UIAnimator.SetInteger("AreaCount", maxCount);
        UIAnimator.SetInteger("State", currentIndex);
        BuildMarkers();
        for (int i = 0; i < ids.Length; i++)
        {
            bool boss = IsBossArea(ids[i]);
            if (i < BossLevelObjects.Count && i < NormalLevelObjects.Count)
            {
                BossLevelObjects[i].Visible = boss;
                NormalLevelObjects[i].Visible = !boss;
            }
        }

        bInit = true;
    }

    public void SetCurrentLevelIndex(int index)
    {
        if (BonusChallengeRow() == null)
        {
            return;
        }

        UIAnimator.SetInteger("AreaCount", maxCount);
        currentIndex = index + 1;
        UIAnimator.SetBool("Move", true);
        UIAnimator.SetInteger("State", currentIndex);
        AreaIndexText.Text = currentIndex.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        if (bInit)
        {
            UIAnimator.SetInteger("AreaCount", maxCount);
            UIAnimator.SetInteger("State", currentIndex);
        }

        if (_root != null)
        {
            _root.Visible = true;
        }
    }

    protected override void OnDisable()
    {
        if (_root != null)
        {
            _root.Visible = false;
        }
    }

    protected override void OnDestroy() => _root?.RemoveFromParent();

    /// <summary>The stronghold-level row of an area id is a boss area; an id without a row is not.</summary>
    public static bool IsBossArea(string id) =>
        uint.TryParse(id.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
        && DataCache.GetTableData<TableStrongholdLevel>(r => r.ID == v)?.IsBossArea == true;

    /// <summary>The sub-level row when the current scene is a bonus random challenge.</summary>
    public static Tablesublevels? BonusChallengeRow() =>
        SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBonusRandomChallenge scene ? scene.subLevelProperty?.m_table : null;

    /// <summary>One pair of markers per area, made once.</summary>
    private void BuildMarkers()
    {
        var root = Root;
        for (int i = NormalLevelObjects.Count; i < maxCount; i++)
        {
            var normal = new UiGraph { Name = "Normal" + i.ToString(CultureInfo.InvariantCulture), Touchable = false, Color = new UiColor(120, 200, 255) };
            var boss = new UiGraph { Name = "Boss" + i.ToString(CultureInfo.InvariantCulture), Touchable = false, Color = new UiColor(230, 60, 60), Visible = false };
            foreach (var g in new[] { normal, boss })
            {
                g.SetXY(80f + (i * 60f), 15f);
                g.SetSize(40f, 30f);
                root.AddChild(g);
            }

            NormalLevelObjects.Add(normal);
            BossLevelObjects.Add(boss);
        }
    }
}

/// <summary>Shows the boss or the normal icon for the current area of a bonus random challenge.</summary>
public sealed class SelectBossIconController : Component
{
    public GameObject? BossObject;
    public GameObject? NormalObject;

    protected override void OnStart()
    {
        if (StrongholdLevelProgressUI.BonusChallengeRow() == null || SceneMgr.I.CurrentScene is not SceneBonusRandomChallenge scene)
        {
            return;
        }

        bool boss = scene.LevelChallengeProperty?.m_StrongholdLevelTable?.IsBossArea == true;
        BossObject?.SetActive(boss);
        NormalObject?.SetActive(!boss);
    }
}
