using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>One fill of an HP bar: a background, a fill of <see cref="CurValue"/> and an optional number.</summary>
public sealed class UIHpBar : UiComponent
{
    private readonly UiGraph _fill;
    private readonly UiText? _text;
    private readonly float _innerWidth;
    private float _shownValue = float.NaN;

    /// <summary>0 the HP bar, 1 the armour bar.</summary>
    public int barType;

    /// <summary>Fill ratio 0..1, written by the actor.</summary>
    public float CurValue;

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
        _fill = new UiGraph { Name = "Fill", FillColor = fill, Touchable = false };
        _fill.SetXY(2f, 2f);
        _fill.SetSize(0f, Math.Max(0f, height - 4f));
        AddChild(_fill);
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

    /// <summary>Shows <see cref="CurValue"/> and the value.</summary>
    public void SetCurHp(float value)
    {
        float ratio = float.IsFinite(CurValue) ? Math.Clamp(CurValue, 0f, 1f) : 0f;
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

/// <summary>The HP bar object of an actor: its HP and armour fills, drawn on the HUD's HP canvas.</summary>
public sealed class UIBarInfo : Component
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

    /// <summary>Design units above the attach point's screen position.</summary>
    public float OffsetY = 10f;

    public UiComponent? View { get; private set; }

    public UIHpBar? HpBar { get; private set; }

    public UIHpBar? ArmBar { get; private set; }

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
        ArmBar = new UIHpBar(1, Width, ArmorHeight, Colour(ArmorColor), false);
        ArmBar.SetXY(0f, Height + 2f);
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
