/*
 * Shows floating damage, heal and block numbers over targets, drawing from a pool of reusable text
 * entries. TextObjectPool fills itself in OnStart and hands out a free HurtUI, which stays free
 * until ShowHurtUI gives it a target. From then on OnUpdate advances the move and scale tween and
 * projects the target onto the canvas again, until ClearTarget releases the entry. HurtStyles
 * supplies the styles when an entry has none of its own, and HurtTexts keeps finished strings per
 * world.
 */
using Common;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Engine.Animation;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The style of one kind of damage number.</summary>
public sealed class HurtInfo
{
    public eHurtNumType type;
    public UiColor color = UiColor.White;
    public float duration = 1f;
    public AnimationCurve MoveEaseCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve ScaleEaseCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 MoveTo;
    public float ScaleTo = 1f;
}

/// <summary>One pooled damage number: follows its target on the HUD canvas until its recovery frees it.</summary>
public sealed class HurtUI : Component, IHurtNumber
{
    private HurtInfo? _style;
    private float _tweenTime;
    private Vector2 _animStart;

    public List<HurtInfo> infos = new();
    public bool IsUpdatePosition = true;
    public DelayedRecovery? Recovery;
    public Vector2 CanvasSize;

    public Transform? Target { get; private set; }

    public bool IsUpdate { get; private set; }

    /// <summary>The number's own place, relative to the canvas centre (y up).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The inner offset and scale the tweens drive.</summary>
    public Vector2 AnimationPosition { get; private set; }

    public float AnimationScale { get; private set; } = 1f;

    /// <summary>The shown text.</summary>
    public UiText HurtNum { get; } = new() { Touchable = false, FontSize = 40f, Align = UiAlign.Center, Visible = false };

    /// <summary>
    /// An entry is not reserved when the pool hands it out: asking the pool twice before ShowHurtUI
    /// returns the same one.
    /// </summary>
    public bool IsFree => Target == null && !IsUpdate;

    /// <summary>The text of a number: K, M, B past a million, "+" for heals, the localised block text.</summary>
    public static string GetShowText(eHurtNumType type, long value)
    {
        switch (type)
        {
            case eHurtNumType.eHurtNumType_Normal:
            case eHurtNumType.eHurtNumType_Crit:
            case eHurtNumType.eHurtNumType_Environment:
                return HurtTexts.Of(value, false);
            case eHurtNumType.eHurtNumType_Health:
                return HurtTexts.Of(value, true);
            case eHurtNumType.eHurtNumType_Invincible:
                return LocalizationManager.I.GetValue("BattleNum_1", null);
            default:
                return string.Empty;
        }
    }

    public HurtInfo? GetNumInfo(eHurtNumType type)
    {
        for (int i = 0; i < infos.Count; i++)
        {
            if (infos[i].type == type)
            {
                return infos[i];
            }
        }

        return null;
    }

    public void ShowHurtUI(Transform? target, long value, eHurtNumType type)
    {
        if (target == null)
        {
            return;
        }

        Target = target;
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        HurtNum.Text = GetShowText(type, value);
        HurtNum.Visible = true;
        if (IsUpdatePosition)
        {
            IsUpdate = true;
        }

        Recovery?.Init();
        var style = GetNumInfo(type);
        // No style means no tween: the text still shows, with the colour, offset and scale of the
        // previous use, and its first placement waits for OnUpdate.
        if (style == null)
        {
            _style = null;
            return;
        }

        HurtNum.Color = style.color;
        // Undoes what the last tween left behind before UpdatePos runs, or a reused entry would
        // start at its old offset and size.
        AnimationPosition = Vector2.Zero;
        AnimationScale = 1f;
        _animStart = Vector2.Zero;
        _style = style;
        _tweenTime = 0f;
        // Places the number now rather than at the next OnUpdate, so that it does not appear where
        // its last target was.
        if (IsUpdate)
        {
            UpdatePos();
        }
    }

    /// <summary>Frees the entry: the recovery parks the node at the stand-by place.</summary>
    public void ClearTarget()
    {
        // IsFree tests both Target and IsUpdate, so both are cleared; the text is only hidden and
        // stays in its layer for the next use.
        Target = null;
        IsUpdate = false;
        _style = null;
        HurtNum.Visible = false;
    }

    public void UpdatePos()
    {
        if (Target == null || Target.GameObject.IsDestroyed)
        {
            return;
        }

        var ui = CommonFunction.World2UI(Target.Position, CanvasSize);
        AnchoredPosition = new Vector2(MathF.Round(ui.X), MathF.Round(ui.Y));
        Place();
    }

    protected override void OnStart()
    {
        var hud = SceneMgr.HasInstance ? SceneMgr.I.MainUI : null;
        if (CanvasSize == Vector2.Zero && hud != null && IsAlive(hud))
        {
            CanvasSize = hud.GetCanvasSize();
        }
    }

    protected override void OnUpdate()
    {
        // The tween stops once its time reaches the duration. t is capped at 1, so the last step
        // lands on the curves' end values, which then stay. Half way through a default crit (0.4 s
        // of 0.8 s) t is 0.5, the linear scale curve gives 0.5 and the scale is 1 + 0.6 * 0.5 =
        // 1.3.
        if (_style != null && _tweenTime < _style.duration)
        {
            _tweenTime += World.Time.DeltaTime;
            float t = _style.duration <= 0f ? 1f : Math.Min(1f, _tweenTime / _style.duration);
            float m = _style.MoveEaseCurve.Evaluate(t);
            float s = _style.ScaleEaseCurve.Evaluate(t);
            var to = new Vector2(_style.MoveTo.X, _style.MoveTo.Y);
            AnimationPosition = _animStart + ((to - _animStart) * m);
            AnimationScale = 1f + ((_style.ScaleTo - 1f) * s);
        }

        if (IsUpdate && IsUpdatePosition && Target != null && !Target.GameObject.IsDestroyed)
        {
            UpdatePos();
        }
        else if (IsUpdate)
        {
            // The target is gone or following was switched off: keep the last anchor and let the
            // tween play on.
            Place();
        }
    }

    /// <summary>
    /// The text hangs in a UI layer, not under this node, so it has to be taken out by hand.
    /// </summary>
    protected override void OnDestroy() => HurtNum.RemoveFromParent();

    private void Place()
    {
        // Turns centre-relative, y-up coordinates into the layer's top-left, y-down ones and
        // centres the 400 by 60 box on the point. On a 1920 by 1080 canvas, p = (100, 60) gives x
        // = 960 + 100 - 200 = 860 and y = 540 - 60 - 30 = 450.
        float w = CanvasSize.X, h = CanvasSize.Y;
        var p = AnchoredPosition + AnimationPosition;
        HurtNum.ScaleX = AnimationScale;
        HurtNum.ScaleY = AnimationScale;
        HurtNum.SetSize(400f, 60f);
        HurtNum.SetXY((w * 0.5f) + p.X - 200f, (h * 0.5f) - p.Y - 30f);
    }
}

/// <summary>A pool of damage numbers under the HUD's number layer; one for enemies, one for the vehicle.</summary>
public sealed class TextObjectPool : Component
{
    /// <summary>The number template; none makes bare numbers.</summary>
    public string prefabObject = string.Empty;
    public int poolDepth = 10;
    /// <summary>
    /// Limits growth through GetAvailableObject; Create and the initial fill do not check it.
    /// </summary>
    public int maxDepth = 60;
    public bool canGrow = true;
    public bool isEnemy;
    public float RecoveryTime = 1f;

    /// <summary>The toolkit layer the numbers draw in; set by the HUD.</summary>
    public UiComponent? Layer;

    public List<HurtUI> pool { get; } = new();

    public HurtUI? GetAvailableObject()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (pool[i].IsFree)
            {
                return pool[i];
            }
        }

        // Grows by one entry at a time; the result is null when growth is off or the limit is
        // reached, so callers must cope with getting no number.
        return canGrow && pool.Count < maxDepth ? Create() : null;
    }

    public HurtUI Create()
    {
        var obj = string.IsNullOrEmpty(prefabObject) ? null : TemplateFactory.createFromTemplate(prefabObject);
        if (obj == null)
        {
            obj = World.CreateObject("HurtNum", Transform);
        }
        else
        {
            obj.Transform.SetParent(Transform, false);
        }

        obj.Transform.LocalPosition = DelayedRecovery.HurtNumStandbyPos;
        var hurt = obj.GetComponent<HurtUI>() ?? obj.AddComponent<HurtUI>();
        var rec = obj.GetComponent<DelayedRecovery>();
        if (rec == null)
        {
            rec = obj.AddComponent<DelayedRecovery>();
            rec.ObjectType = RecoveryObjectType.HurtNum;
            rec.RecoveryTime = RecoveryTime;
            rec.bRecycled = true;
        }

        hurt.Recovery = rec;
        // Defaults fill only an empty list; a template with some styles gets no others added.
        if (hurt.infos.Count == 0)
        {
            HurtStyles.AddDefaults(hurt.infos);
        }

        // Layer is read only here, so it must be set before OnStart creates the first entries.
        Layer?.AddChild(hurt.HurtNum);
        pool.Add(hurt);
        return hurt;
    }

    protected override void OnStart()
    {
        // Entries made earlier count: with 3 present and a depth of 10, 7 are added.
        for (int i = pool.Count; i < poolDepth; i++)
        {
            Create();
        }
    }
}

/// <summary>The shipped look of each kind, used when a number template gives none.</summary>
public static class HurtStyles
{
    public static void AddDefaults(List<HurtInfo> into)
    {
        into.Add(Style(eHurtNumType.eHurtNumType_Normal, new UiColor(255, 255, 255), new Vector3(0f, 60f, 0f), 1f));
        into.Add(Style(eHurtNumType.eHurtNumType_Crit, new UiColor(255, 200, 40), new Vector3(0f, 90f, 0f), 1.6f));
        into.Add(Style(eHurtNumType.eHurtNumType_Health, new UiColor(80, 230, 90), new Vector3(0f, 70f, 0f), 1.1f));
        into.Add(Style(eHurtNumType.eHurtNumType_Invincible, new UiColor(150, 190, 255), new Vector3(0f, 50f, 0f), 1f));
        into.Add(Style(eHurtNumType.eHurtNumType_Environment, new UiColor(255, 120, 40), new Vector3(30f, 60f, 0f), 1.2f));
    }

    private static HurtInfo Style(eHurtNumType type, UiColor color, Vector3 move, float scale) => new()
    {
        type = type,
        color = color,
        MoveTo = move,
        ScaleTo = scale,
        duration = 0.8f,
        MoveEaseCurve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f)),
    };
}

/// <summary>The world's made number texts, so a repeated amount costs nothing; bounded.</summary>
public sealed class HurtTexts
{
    private const int MaxCached = 8192;
    private readonly Dictionary<long, string> _plain = new();
    private readonly Dictionary<long, string> _heal = new();

    public static string Of(long value, bool heal)
    {
        // Without a current world there is nowhere to keep the cache, so the text is made anew on
        // each call.
        var cache = World.HasCurrent ? World.Current.GetOrAddService(static _ => new HurtTexts()) : null;
        if (cache == null)
        {
            return Make(value, heal);
        }

        var map = heal ? cache._heal : cache._plain;
        if (map.TryGetValue(value, out var text))
        {
            return text;
        }

        text = Make(value, heal);
        // The limit holds for each map separately. A full map drops nothing: known amounts are
        // still served, new ones are made each time.
        if (map.Count < MaxCached)
        {
            map[value] = text;
        }

        return text;
    }

    private static string Make(long value, bool heal) =>
        heal ? "+" + CommonFunction.GetHitNumString(value) : CommonFunction.GetHitNumString(value);
}
