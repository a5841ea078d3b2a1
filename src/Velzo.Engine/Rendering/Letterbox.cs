namespace Velzo.Engine.Rendering;

/// <summary>
/// The portrait design (<see cref="RenderWorld.DesignWidth"/> × <see cref="RenderWorld.DesignHeight"/>) scaled to fit a window and centred, with bars on the spare
/// sides. Design positions have their origin bottom-left; window pixels top-left.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float Width, float Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float designWidth = RenderWorld.DesignWidth, float designHeight = RenderWorld.DesignHeight)
    {
        float ww = Math.Max(1, windowWidth);
        float wh = Math.Max(1, windowHeight);
        float scale = MathF.Min(ww / designWidth, wh / designHeight);
        float w = MathF.Max(1f, MathF.Round(designWidth * scale));
        float h = MathF.Max(1f, MathF.Round(designHeight * scale));
        return new Letterbox(scale, MathF.Floor((ww - w) * 0.5f), MathF.Floor((wh - h) * 0.5f), w, h);
    }

    /// <summary>Window pixel (top-left origin) of a design position (bottom-left origin).</summary>
    public Vector2 DesignToWindow(Vector2 design) =>
        new(OffsetX + (design.X * Width / RenderWorld.DesignWidth), OffsetY + ((RenderWorld.DesignHeight - design.Y) * Height / RenderWorld.DesignHeight));

    /// <summary>Design position (bottom-left origin) of a window pixel (top-left origin).</summary>
    public Vector2 WindowToDesign(Vector2 window) =>
        new((window.X - OffsetX) * RenderWorld.DesignWidth / Width, RenderWorld.DesignHeight - ((window.Y - OffsetY) * RenderWorld.DesignHeight / Height));

    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + Width && window.Y >= OffsetY && window.Y < OffsetY + Height;
}
