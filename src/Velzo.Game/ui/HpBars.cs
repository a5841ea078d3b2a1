using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>
/// One fill of an HP bar: a background, a fill of <see cref="CurValue"/> and an optional number. Losses
/// show either as a delayed strip sliding down to the fill or as chunks cut out of the lost part that
/// shrink away (up to three at once; smaller losses add up until one is worth a chunk).
/// </summary>
public class UIHpBar : UiComponent
{
    private const int MaxStrips = 4;

    private readonly UiGraph _fill;
    private readonly UiText? _text;
    private readonly float _innerWidth;
    private readonly UiGraph[] _masks = new UiGraph[3];
    private readonly float[] _maskAge = new float[3];
    private readonly UiGraph _delay;
    private readonly float[] _stripFrom = new float[MaxStrips];
    private readonly float[] _stripTo = new float[MaxStrips];
    private readonly float[] _stripAge = new float[MaxStrips];
    private int _strips;
    private float _shownValue = float.NaN;

    /// <summary>0 the HP bar, 1 the armour bar.</summary>
    public int barType;

    /// <summary>Fill ratio 0..1, written by the actor before <see cref="SetCurHp"/>.</summary>
    public float CurValue;

    /// <summary>The level the strip or the chunks have reached.</summary>
    public float MaskValue;

    public bool IsShowDelay;
    public bool IsShowMask;
    public float MaskDelayTime = 0.5f;
    public float MinMaskWidthValue = 0.1f;

    /// <summary>The scale a chunk shrinks to.</summary>
    public Vector3 EndScale = new(1f, 0f, 1f);

    public Vector3 oriMaskScale = Vector3.One;
    public Vector3 MaskStartPos;
    public float MaskMaxWidth;

    public UIHpBar(int type, float width, float height, UiColor fill, bool withText)
    {
        barType = type;
        Name = type == 0 ? "HpBar" : "ArmBar";
        Touchable = false;
        SetSize(width, height);
        var back = new UiGraph { Name = "Back", FillColor = new UiColor(20, 20, 24, 200), Touchable = false };
        back.SetSize(width, height);
        AddChild(back);
        _innerWidth = Math.Max(0f, width - 4f);
        float inner = Math.Max(0f, height - 4f);
        _delay = new UiGraph { Name = "MaskDelayImage", FillColor = new UiColor(250, 235, 200, 230), Touchable = false };
        _delay.SetXY(2f, 2f);
        _delay.SetSize(0f, inner);
        AddChild(_delay);
        _fill = new UiGraph { Name = "Fill", FillColor = fill, Touchable = false };
        _fill.SetXY(2f, 2f);
        _fill.SetSize(0f, inner);
        AddChild(_fill);
        for (int i = 0; i < _masks.Length; i++)
        {
            var m = new UiGraph { Name = "MaskImage" + (i + 1).ToString(CultureInfo.InvariantCulture), FillColor = new UiColor(255, 250, 235, 240), Touchable = false, Visible = false };
            m.SetXY(2f, 2f);
            m.SetSize(_innerWidth, inner);
            _masks[i] = m;
            AddChild(m);
        }

        // Taken from the first piece, as the chunk arithmetic expects.
        MaskStartPos = new Vector3(_masks[0].X, _masks[0].Y, 0f);
        MaskMaxWidth = _masks[0].Width;
        if (withText)
        {
            _text = new UiText { Name = "Value", FontSize = Math.Max(8f, height - 2f), Align = UiAlign.Center, Touchable = false };
            _text.SetSize(width, height);
            AddChild(_text);
        }
    }

    /// <summary>The fill's width now shown, in design units.</summary>
    public float FillWidth => _fill.Width;

    /// <summary>The text shown, or none when the bar has no text.</summary>
    public string? ShownText => _text?.Text;

    /// <summary>The delayed strip's fill now shown, 0..1.</summary>
    public float DelayFill => _innerWidth <= 0f ? 0f : _delay.Width / _innerWidth;

    /// <summary>A chunk piece, 0..2 (for the template and tests).</summary>
    public UiGraph MaskImage(int index) => _masks[index];

    /// <summary>How many chunk pieces are shrinking now.</summary>
    public int ActiveChunks
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _masks.Length; i++)
            {
                n += _masks[i].Visible ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Shows <see cref="CurValue"/> and the value.</summary>
    public void SetCurHp(float value)
    {
        float ratio = float.IsFinite(CurValue) ? Math.Clamp(CurValue, 0f, 1f) : 0f;
        if (IsShowDelay && CurValue != MaskValue && _strips < MaxStrips)
        {
            // A new slide joins the running ones; each writes the level as it goes.
            _stripFrom[_strips] = MaskValue;
            _stripTo[_strips] = ratio;
            _stripAge[_strips] = 0f;
            _strips++;
        }

        _fill.SetSize(_innerWidth * ratio, _fill.Height);
        SetHpText(value);
    }

    /// <summary>The value rounded up to a whole number, when the bar has a text.</summary>
    public void SetHpText(float value)
    {
        if (_text == null || value == _shownValue)
        {
            return;
        }

        _shownValue = value;
        _text.Text = HpTexts.Of((long)MathF.Ceiling(value));
    }

    /// <summary>One physics step of the strip slides and the chunks.</summary>
    public void FixedStep(float dt)
    {
        StepStrips(dt);
        StepPieces(dt);
        if (IsShowMask)
        {
            CutChunk();
        }
    }

    private void StepStrips(float dt)
    {
        for (int i = 0; i < _strips; i++)
        {
            _stripAge[i] += dt;
            float t = MaskDelayTime <= 0f ? 1f : Math.Min(1f, _stripAge[i] / MaskDelayTime);
            MaskValue = _stripFrom[i] + ((_stripTo[i] - _stripFrom[i]) * t);
            _delay.SetSize(_innerWidth * Math.Clamp(MaskValue, 0f, 1f), _delay.Height);
            if (t >= 1f)
            {
                _strips--;
                _stripFrom[i] = _stripFrom[_strips];
                _stripTo[i] = _stripTo[_strips];
                _stripAge[i] = _stripAge[_strips];
                i--;
            }
        }
    }

    private void StepPieces(float dt)
    {
        for (int i = 0; i < _masks.Length; i++)
        {
            var m = _masks[i];
            if (!m.Visible)
            {
                continue;
            }

            _maskAge[i] += dt;
            float t = MaskDelayTime <= 0f ? 1f : Math.Min(1f, _maskAge[i] / MaskDelayTime);
            m.ScaleX = oriMaskScale.X + ((EndScale.X - oriMaskScale.X) * t);
            m.ScaleY = oriMaskScale.Y + ((EndScale.Y - oriMaskScale.Y) * t);
            if (t >= 1f)
            {
                m.Visible = false;
            }
        }
    }

    private void CutChunk()
    {
        float c = CurValue, m = MaskValue;
        if (c <= 0f && m <= 0f)
        {
            return;
        }

        if (m <= 0f)
        {
            m = MaskValue = c;
        }

        if (c == m)
        {
            return;
        }

        if (m - c < 0f)
        {
            MaskValue = c;
            return;
        }

        if (m - c < MinMaskWidthValue)
        {
            return;
        }

        for (int i = 0; i < _masks.Length; i++)
        {
            var piece = _masks[i];
            if (piece.Visible)
            {
                continue;
            }

            piece.Visible = true;
            piece.ScaleX = oriMaskScale.X;
            piece.ScaleY = oriMaskScale.Y;
            piece.SetSize((MaskValue - CurValue) * MaskMaxWidth, piece.Height);
            piece.SetXY(MaskStartPos.X + (CurValue * MaskMaxWidth * oriMaskScale.X), piece.Y);
            _maskAge[i] = 0f;
            MaskValue = CurValue;
            return;
        }
    }
}


/// <summary>The texts of whole HP values; the common small ones are made once.</summary>
public static class HpTexts
{
    private static readonly string[] s_small = Make(4096);

    public static string Of(long value) => value >= 0 && value < s_small.Length ? s_small[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Make(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}

/// <summary>The armour bar: an HP bar that shows armour.</summary>
public sealed class UIArmBar : UIHpBar
{
    public UIArmBar(float width, float height, UiColor fill, bool withText)
        : base(1, width, height, fill, withText)
    {
    }
}

/// <summary>The HP bar object of an actor: its HP and armour fills, drawn on the HUD's HP canvas.</summary>
public sealed class UIBarInfo : Component, Velzo.Engine.Jobs.IScreenPlaced
{
    private Action? _returnNow;
    private BattleUI? _returnHud;
    private string _returnKey = string.Empty;

    public float Width = 140f;
    public float Height = 18f;
    public float ArmorHeight = 8f;

    /// <summary>Fill colour of the HP bar, as "#RRGGBB" or a colour name.</summary>
    public string HpColor = "#E0402C";
    public string ArmorColor = "#58B8F0";
    public bool ShowText = true;

    /// <summary>The HP bar cuts chunks; the armour bar slides a delayed strip.</summary>
    public bool HpChunks = true;
    public bool ArmorDelay = true;

    /// <summary>Design units above the attach point's screen position.</summary>
    public float OffsetY = 10f;

    public UiComponent? View { get; private set; }

    public UIHpBar? HpBar { get; private set; }

    public UIArmBar? ArmBar { get; private set; }

    protected override void OnCreate()
    {
        if (GetComponent<Animator>() is { Controller: null } animator)
        {
            animator.Controller = HideController();
        }

        View = new UiComponent { Name = GameObject.Name, Touchable = false };
        View.SetSize(Width, Height + ArmorHeight + 2f);
        HpBar = new UIHpBar(0, Width, Height, Colour(HpColor), ShowText);
        View.AddChild(HpBar);
        ArmBar = new UIArmBar(Width, ArmorHeight, Colour(ArmorColor), false);
        ArmBar.SetXY(0f, Height + 2f);
        HpBar.IsShowMask = HpChunks;
        ArmBar.IsShowDelay = ArmorDelay;
        View.AddChild(ArmBar);
        View.Visible = GameObject.ActiveInHierarchy;
    }

    protected override void OnEnable()
    {
        if (View != null)
        {
            View.Visible = true;
        }
    }

    protected override void OnDisable()
    {
        if (View != null)
        {
            View.Visible = false;
        }
    }

    protected override void OnDestroy() => View?.RemoveFromParent();

    protected override void OnFixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        HpBar?.FixedStep(dt);
        ArmBar?.FixedStep(dt);
    }

    /// <summary>Centres the bar above a bottom-left pixel point.</summary>
    public void PlaceAtScreen(Vector3 screen, (float Width, float Height) surface)
    {
        if (View == null)
        {
            return;
        }

        var design = HpBarPlacement.ToDesign(screen, surface);
        View.SetXY(design.X - (View.Width * 0.5f), design.Y - View.Height - OffsetY);
    }

    /// <summary>The job's write-back: the screen point with the controller's surface height.</summary>
    public void PlaceAtScreen(Vector3 screen) => PlaceAtScreen(screen, JobController.I.SurfaceSize);

    /// <summary>Leaves the HUD and goes back to the pool after a delay (the "Hide" animation's time).</summary>
    public void ScheduleReturn(BattleUI? hud, string key, float delay)
    {
        _returnHud = hud;
        _returnKey = key;
        _returnNow ??= ReturnNow;
        GameTimerManager.I.AddTimer(this, delay, _returnNow);
    }

    private void ReturnNow()
    {
        _returnHud?.RemoveHpBar(GameObject);
        GamePool.I.ReturnObjectToPool(_returnKey, GameObject);
        _returnHud = null;
    }

    private const string HideControllerJson = """
        {
          "name": "HpBar",
          "parameters": [ { "name": "Hide", "type": "trigger" } ],
          "layers": [ {
            "name": "Base", "defaultState": "Shown",
            "states": [ { "name": "Shown", "length": 1, "loop": true }, { "name": "Hidden", "length": 0.3, "loop": false } ],
            "transitions": [ { "from": "any", "to": "Hidden", "duration": 0.1, "conditions": [ { "parameter": "Hide", "mode": "if" } ] } ]
          } ]
        }
        """;

    /// <summary>The bar's own animator controller: a "Hide" trigger into its hidden state.</summary>
    private static AnimatorController HideController() =>
        AnimatorController.FromJson(Newtonsoft.Json.Linq.JObject.Parse(HideControllerJson), "HpBar");

    private static UiColor Colour(string text) => UiColor.TryParse(text, out var c) ? c : UiColor.White;
}
