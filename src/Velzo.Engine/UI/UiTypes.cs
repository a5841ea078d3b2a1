namespace Velzo.Engine.UI;

/// <summary>An 8-bit RGBA colour used by the UI.</summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UiColor White = new(255, 255, 255);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Clear = new(0, 0, 0, 0);
    public static readonly UiColor Gray = new(128, 128, 128);

    private static readonly Dictionary<string, UiColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = White,
        ["black"] = Black,
        ["red"] = new(255, 0, 0),
        ["green"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0),
        ["orange"] = new(255, 165, 0),
        ["gray"] = Gray,
        ["grey"] = Gray,
        ["clear"] = Clear,
    };

    /// <summary>Parses "#RRGGBB", "#AARRGGBB" or a colour name; false for anything else.</summary>
    public static bool TryParse(string? text, out UiColor color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        if (text[0] != '#')
        {
            return Named.TryGetValue(text, out color);
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (text.Length == 7)
        {
            color = new UiColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        if (text.Length == 9)
        {
            color = new UiColor((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)(v >> 24));
            return true;
        }

        return false;
    }

    public UiColor WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(A * alpha, 0f, 255f) };

    public UiColor Multiply(UiColor o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    /// <summary>The grey of the same brightness, for greyed-out objects.</summary>
    public UiColor ToGray()
    {
        byte l = (byte)((R * 299 + G * 587 + B * 114) / 1000);
        return new UiColor(l, l, l, A);
    }

    public static UiColor Lerp(UiColor a, UiColor b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)),
        (byte)(a.G + ((b.G - a.G) * t)),
        (byte)(a.B + ((b.B - a.B) * t)),
        (byte)(a.A + ((b.A - a.A) * t)));

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{(A == 255 ? string.Empty : A.ToString("X2", CultureInfo.InvariantCulture))}";
}

/// <summary>Phases of a touch or pointer as the platform reports them.</summary>
public enum UiTouchPhase
{
    Began,
    Moved,
    Ended,
    Canceled,

    /// <summary>A pointer moving with no button down (mouse hover).</summary>
    Hover,
}

public enum UiAlign
{
    Left,
    Center,
    Right,
}

public enum UiVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

public enum UiAutoSize
{
    None,
    Both,
    Height,
    Shrink,
}

public enum UiFillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>How a loader fits its picture into its rect.</summary>
public enum UiLoaderFill
{
    None,
    Scale,
    ScaleMatchHeight,
    ScaleMatchWidth,
    ScaleFree,
}

public enum UiListLayout
{
    Column,
    Row,

    /// <summary>Left to right, wrapping to a new row at the list's width (not virtual).</summary>
    Flow,
}

/// <summary>Easing curves of transitions and value tweens (kept private to the UI).</summary>
public enum UiEase
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    SineInOut,
    BackOut,
}

internal static class UiEasing
{
    public static float Apply(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UiEase.QuadIn:
                return t * t;
            case UiEase.QuadOut:
                return t * (2f - t);
            case UiEase.QuadInOut:
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case UiEase.SineInOut:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case UiEase.BackOut:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + (c3 * u * u * u) + (c1 * u * u);
            default:
                return t;
        }
    }

    public static UiEase Parse(string? name) =>
        name != null && Enum.TryParse<UiEase>(name, true, out var e) ? e : UiEase.QuadOut;
}

/// <summary>What a UI event carries: sender, touch, positions and optional data.</summary>
public sealed class UiEventContext
{
    internal bool DefaultPrevented;
    internal bool PropagationStopped;

    /// <summary>The object whose listener is running.</summary>
    public UiObject Sender { get; internal set; } = null!;

    /// <summary>The object the event started at (bubbling goes up from here).</summary>
    public UiObject Initiator { get; internal set; } = null!;

    public string Type { get; internal set; } = string.Empty;

    public int TouchId { get; internal set; }

    /// <summary>Pointer position in root (design) space.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Event data: the clicked list item, the dropped data, the wheel delta…</summary>
    public object? Data { get; internal set; }

    public bool IsDefaultPrevented => DefaultPrevented;

    public void PreventDefault() => DefaultPrevented = true;

    public void StopPropagation() => PropagationStopped = true;

    internal UiEventContext Reset(string type, UiObject initiator, object? data)
    {
        Type = type;
        Initiator = initiator;
        Sender = initiator;
        Data = data;
        DefaultPrevented = false;
        PropagationStopped = false;
        return this;
    }
}

/// <summary>
/// A list of handlers for one event. Adding a handler that is already there does nothing, so
/// code that binds in a show hook can run any number of times and still gets one call per event.
/// </summary>
public sealed class UiEventListener
{
    private readonly List<Action<UiEventContext>> _handlers = new();
    private readonly List<Action> _plain = new();
    private Action<UiEventContext>[] _snapshot = Array.Empty<Action<UiEventContext>>();
    private Action[] _plainSnapshot = Array.Empty<Action>();
    private bool _dirty;

    public UiEventListener(string type) => Type = type;

    public string Type { get; }

    public bool IsEmpty => _handlers.Count == 0 && _plain.Count == 0;

    public int Count => _handlers.Count + _plain.Count;

    public void Add(Action<UiEventContext> handler)
    {
        if (!_handlers.Contains(handler))
        {
            _handlers.Add(handler);
            _dirty = true;
        }
    }

    public void Add(Action handler)
    {
        if (!_plain.Contains(handler))
        {
            _plain.Add(handler);
            _dirty = true;
        }
    }

    /// <summary>Replaces every handler with this one.</summary>
    public void Set(Action<UiEventContext> handler)
    {
        Clear();
        Add(handler);
    }

    public void Remove(Action<UiEventContext> handler) => _dirty |= _handlers.Remove(handler);

    public void Remove(Action handler) => _dirty |= _plain.Remove(handler);

    public void Clear()
    {
        _handlers.Clear();
        _plain.Clear();
        _dirty = true;
    }

    internal void Call(UiEventContext context)
    {
        if (_dirty)
        {
            _snapshot = _handlers.ToArray();
            _plainSnapshot = _plain.ToArray();
            _dirty = false;
        }

        foreach (var h in _snapshot)
        {
            try
            {
                h(context);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        foreach (var h in _plainSnapshot)
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
