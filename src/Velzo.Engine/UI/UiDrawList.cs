namespace Velzo.Engine.UI;

public enum UiDrawKind : byte
{
    Rect,
    Ellipse,
    Image,
    Text,

    /// <summary>A render texture hosted by a graph, by key.</summary>
    Texture,
    PushClip,
    PopClip,
}

/// <summary>
/// One drawing step in design space. X, Y is the top-left corner after transform, W, H the
/// scaled size, and Rotation (degrees) turns about that corner.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public float X;
    public float Y;
    public float W;
    public float H;
    public float Rotation;
    public UiColor Color;

    /// <summary>Image or texture key; null for a flat shape.</summary>
    public string? Key;
    public string? Text;
    public float FontSize;
    public string? Font;
    public bool Bold;
    public UiColor OutlineColor;
    public float Outline;
    public UiFillMethod Fill;
    public float FillAmount;

    /// <summary>Line width for an outlined (unfilled) shape; 0 fills it.</summary>
    public float LineSize;
}

/// <summary>
/// The UI's drawing for one frame, in design space, plus the design-to-window transform
/// (uniform scale and letterbox offset). It is refilled every frame without allocating.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private readonly List<(Vector2 Min, Vector2 Max)> _clips = new(16);

    public int Count { get; private set; }

    /// <summary>Design units to window pixels.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Window pixels of the letterbox (left, top).</summary>
    public Vector2 Offset { get; internal set; }

    public Vector2 DesignSize { get; internal set; } = new(UiRoot.DesignWidth, UiRoot.DesignHeight);

    public ref readonly UiDrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        _clips.Clear();
    }

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>Design point to window pixels.</summary>
    public Vector2 ToWindow(Vector2 design) => (design * Scale) + Offset;

    /// <summary>Adds a shape or image covering (0,0)-(w,h) of the local space <paramref name="m"/>.</summary>
    public ref UiDrawCommand AddQuad(UiDrawKind kind, in Matrix3x2 m, float w, float h, UiColor color)
    {
        ref var c = ref Add(kind);
        Place(ref c, m, 0f, 0f, w, h);
        c.Color = color;
        return ref c;
    }

    internal static void Place(ref UiDrawCommand c, in Matrix3x2 m, float x, float y, float w, float h)
    {
        float sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        var p = Vector2.Transform(new Vector2(x, y), m);
        c.X = p.X;
        c.Y = p.Y;
        c.W = w * sx;
        c.H = h * sy;
        c.Rotation = m.M12 == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    public ref UiDrawCommand AddText(in Matrix3x2 m, float x, float y, string text, float fontSize, UiColor color)
    {
        ref var c = ref Add(UiDrawKind.Text);
        float sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        Place(ref c, m, x, y, 0f, 0f);
        c.Text = text;
        c.FontSize = fontSize * sy;
        c.Color = color;
        return ref c;
    }

    /// <summary>
    /// Starts a clip to the local rect (0,0)-(w,h) intersected with the current clip; false when
    /// nothing is left to draw (the caller still pops).
    /// </summary>
    public bool PushClip(in Matrix3x2 m, float w, float h)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(w, h), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (_clips.Count > 0)
        {
            var top = _clips[^1];
            min = Vector2.Max(min, top.Min);
            max = Vector2.Min(max, top.Max);
        }

        max = Vector2.Max(min, max);
        _clips.Add((min, max));
        ref var c = ref Add(UiDrawKind.PushClip);
        c.X = min.X;
        c.Y = min.Y;
        c.W = max.X - min.X;
        c.H = max.Y - min.Y;
        return c.W > 0f && c.H > 0f;
    }

    public void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.RemoveAt(_clips.Count - 1);
        }

        ref var c = ref Add(UiDrawKind.PopClip);
        if (_clips.Count > 0)
        {
            var top = _clips[^1];
            c.X = top.Min.X;
            c.Y = top.Min.Y;
            c.W = top.Max.X - top.Min.X;
            c.H = top.Max.Y - top.Min.Y;
        }
        else
        {
            c.W = -1f;
        }
    }

    /// <summary>True when the local rect (0,0)-(w,h) lies wholly outside the current clip.</summary>
    public bool IsOutsideClip(in Matrix3x2 m, float w, float h)
    {
        if (_clips.Count == 0 || m.M12 != 0f)
        {
            return false;
        }

        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(w, h), m);
        var top = _clips[^1];
        return MathF.Max(a.X, b.X) < top.Min.X || MathF.Min(a.X, b.X) > top.Max.X
            || MathF.Max(a.Y, b.Y) < top.Min.Y || MathF.Min(a.Y, b.Y) > top.Max.Y;
    }
}
