/*
 * Draws a UI draw list in the window with Raylib and passes mouse and keyboard input back to the
 * UI. DrawRoot loads the font, fits the root to the window, has it build its list and hands that
 * to Draw, which turns each command into window pixels and picks a helper by its kind. The font,
 * the image cache and the stack of clip rects are static and shared by the helpers, so calls
 * belong on the thread that owns the window. Unload drops the font and images and must run while
 * the window still exists; a later draw loads them again.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;
using Velzo.Engine.UI;

namespace Velzo.Desktop;

/// <summary>Measures UI text with the loaded font, so layout matches what is drawn.</summary>
internal sealed class RaylibTextMeasurer : IUiTextMeasurer
{
    private readonly Font _font;

    public RaylibTextMeasurer(Font font) => _font = font;

    /// <summary>
    /// Uses spacing 0, as DrawText does, so that widths agree with the drawn glyphs. The extra
    /// pixels of an outline or of bold text are not counted.
    /// </summary>
    public float MeasureWidth(string text, float fontSize, string? font) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(_font, text, fontSize, 0f).X;
}

/// <summary>A camera's target texture as the UI finds it; <see cref="Reads"/> counts the draws that showed it.</summary>
public sealed class ShownTexture
{
    public ShownTexture(RenderTexture2D target) => Target = target;

    public RenderTexture2D Target { get; }

    /// <summary>
    /// Draw adds one for each Texture command that finds this entry; nothing here sets it back to
    /// zero.
    /// </summary>
    public int Reads { get; set; }
}

/// <summary>
/// Draws the UI's draw list with Raylib, letterboxed into the window. The font (Latin and CJK in
/// one file) is loaded on first use with the glyphs of every codepoint in content/lang and content/ui.
/// </summary>
public static class UiRenderer
{
    /// <summary>Glyph size the font atlas is baked at; texts scale from it.</summary>
    public const int FontBakeSize = 64;

    /// <summary>
    /// Images by key. A null value records a missing file, so the disk is searched and the warning
    /// logged once per key until Unload clears the cache.
    /// </summary>
    private static readonly Dictionary<string, Texture2D?> Textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Open clip rects in window pixels, innermost on top. Raylib holds a single scissor at a time,
    /// so the outer one has to be set again from here.
    /// </summary>
    private static readonly Stack<Rectangle> Scissors = new();
    /// <summary>
    /// Null until LoadFont has run. The default font is kept here too, so a failed load is not
    /// tried again each frame.
    /// </summary>
    private static Font? s_font;

    /// <summary>Render textures hosted by graphs, by key (the rendering side fills this).</summary>
    public static Dictionary<string, ShownTexture> RenderTextures { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Read when the font or an image is first loaded; a change does not affect what is already
    /// cached until Unload has run.
    /// </summary>
    public static string ContentDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads the bundled font with every glyph the content uses (once; needs the window).</summary>
    public static Font LoadFont()
    {
        if (s_font is { } loaded)
        {
            return loaded;
        }

        var path = Path.Combine(ContentDir, "fonts", UiConfig.BundledFont + ".ttf");
        Font font;
        // A null result lets the load go ahead; otherwise the text becomes the reason in the error
        // logged below.
        var problem = FontFileCheck.Problem(path);
        if (problem == null)
        {
            // The language table's texts are shown too, not only the language files and packages.
            var table = Path.Combine(ContentDir, "table", "TableLanguage.json");
            var codepoints = UiGlyphs.CollectCodepoints(ContentDir, File.Exists(table) ? [File.ReadAllText(table)] : null);
            font = Raylib.LoadFontEx(path, FontBakeSize, codepoints, codepoints.Length);
            var fallback = Raylib.GetFontDefault();
            // A load can also fail by handing back Raylib's default font, so the texture ids are
            // compared as well.
            if (font.Texture.Id == 0 || font.GlyphCount <= 0 || font.Texture.Id == fallback.Texture.Id)
            {
                // A half-usable font has its own texture to free, but the default font belongs to
                // Raylib and must not be unloaded.
                if (font.Texture.Id != 0 && font.Texture.Id != fallback.Texture.Id)
                {
                    Raylib.UnloadFont(font);
                }

                EngineLog.Error($"UI: font '{path}' could not be loaded; Latin-only default font used");
                font = fallback;
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

                // The atlas ends in a 3 × 3 white block: shapes drawn from its middle texel share the
                // texts' texture, so rects, bars and texts go to the device in one draw.
                var atlas = font.Texture;
                // In a 512 × 512 atlas the white block covers texels 509 to 511, so its middle is
                // 510, which is the size minus 2.
                Raylib.SetShapesTexture(atlas, new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
            }
        }
        else
        {
            EngineLog.Error($"UI: font '{path}' {problem}; Latin-only default font used");
            font = Raylib.GetFontDefault();
        }

        s_font = font;
        // From here on layout measures with the font that is drawn, whether bundled or default.
        UiConfig.Measurer = new RaylibTextMeasurer(font);
        return font;
    }

    /// <summary>Call once per frame inside BeginDrawing, after the scene: fits the root to the window and draws it.</summary>
    public static void DrawRoot(UiRoot root)
    {
        // Must come before BuildDrawList, because layout done while building the list needs the
        // measurer that LoadFont installs.
        LoadFont();
        root.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Draw(root.BuildDrawList());
    }

    /// <summary>Draws a filled draw list (design space) through its scale and letterbox offset.</summary>
    public static void Draw(UiDrawList list)
    {
        var font = LoadFont();
        float s = list.Scale;
        var off = list.Offset;
        // Starts from an empty stack even if an earlier draw stopped halfway through a clip.
        Scissors.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            // Design space to window pixels: with scale 1.5 and offset (0, 60), a 40 × 10 command
            // at (100, 20) becomes 60 × 15 at (150, 90).
            var rect = new Rectangle((c.X * s) + off.X, (c.Y * s) + off.Y, c.W * s, c.H * s);
            var color = ToColor(c.Color);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    DrawRect(rect, c, color, s);
                    break;
                case UiDrawKind.Ellipse:
                    DrawEllipse(rect, c, color, s);
                    break;
                case UiDrawKind.Image:
                    DrawImage(rect, c, color, s);
                    break;
                case UiDrawKind.Texture:
                    // A key that no graph has registered draws nothing, without a log.
                    if (c.Key != null && RenderTextures.TryGetValue(c.Key, out var shown))
                    {
                        shown.Reads++;
                        var rt = shown.Target;
                        // Render textures are stored bottom row first, so the negative source
                        // height turns the picture upright.
                        var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
                        Raylib.DrawTexturePro(rt.Texture, src, rect, Vector2.Zero, c.Rotation, color);
                    }

                    break;
                case UiDrawKind.Text:
                    DrawText(font, c, new Vector2(rect.X, rect.Y), color, s);
                    break;
                case UiDrawKind.PushClip:
                    Scissors.Push(rect);
                    Scissor(rect);
                    break;
                case UiDrawKind.PopClip:
                    // Ending scissor mode removes clipping altogether, so the enclosing clip, if
                    // there is one, is set again after the pop. A pop without a push is harmless.
                    Raylib.EndScissorMode();
                    if (Scissors.Count > 0)
                    {
                        Scissors.Pop();
                    }

                    if (Scissors.Count > 0)
                    {
                        Scissor(Scissors.Peek());
                    }

                    break;
            }
        }

        // Pushes left open at the end of the list would otherwise go on clipping whatever is drawn
        // next.
        if (Scissors.Count > 0)
        {
            Raylib.EndScissorMode();
            Scissors.Clear();
        }
    }

    /// <summary>
    /// Raylib takes whole pixels: the corner is rounded down and the size up, so x 10.6 with width
    /// 20.2 becomes 10 and 21.
    /// </summary>
    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static void DrawRect(Rectangle rect, in UiDrawCommand c, Color color, float s)
    {
        // An outline wins over the fill method and stays at least one pixel wide, so thin lines do
        // not vanish at small scales.
        if (c.LineSize > 0f)
        {
            Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, c.LineSize * s), color);
        }
        else if (c.Fill == UiFillMethod.Radial360 && c.FillAmount < 1f)
        {
            DrawRadial(rect, c.FillAmount, color);
        }
        else
        {
            Raylib.DrawRectanglePro(rect, Vector2.Zero, c.Rotation, color);
        }
    }

    private static void DrawEllipse(Rectangle rect, in UiDrawCommand c, Color color, float s)
    {
        // Raylib's ellipse calls take a whole-pixel centre, so the fraction is cut off here.
        int cx = (int)(rect.X + (rect.Width / 2f));
        int cy = (int)(rect.Y + (rect.Height / 2f));
        if (c.LineSize > 0f)
        {
            float w = MathF.Max(1f, c.LineSize * s);
            // Builds the thickness from one-pixel rings going inwards; a width of 2.5 gives rings
            // at 0, 1 and 2.
            for (float k = 0; k < w; k += 1f)
            {
                Raylib.DrawEllipseLines(cx, cy, (rect.Width / 2f) - k, (rect.Height / 2f) - k, color);
            }
        }
        else if (c.Fill == UiFillMethod.Radial360 && c.FillAmount < 1f)
        {
            DrawRadial(rect, c.FillAmount, color);
        }
        else
        {
            Raylib.DrawEllipse(cx, cy, rect.Width / 2f, rect.Height / 2f, color);
        }
    }

    /// <summary>A clockwise sector from twelve o'clock, cut to the rect.</summary>
    private static void DrawRadial(Rectangle rect, float amount, Color color)
    {
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        // Half the diagonal, so the sector reaches the corners: a 30 × 40 rect needs radius 25.
        // The scissor then cuts off what sticks out.
        float radius = MathF.Sqrt((rect.Width * rect.Width) + (rect.Height * rect.Height)) / 2f;
        // The rect is narrowed by the enclosing clip, since setting a new scissor replaces that
        // clip instead of adding to it.
        var clip = Scissors.Count > 0 ? Intersect(Scissors.Peek(), rect) : rect;
        Scissor(clip);
        // Raylib's angle 0 points right and grows clockwise on screen, so −90 is the top. An
        // amount of 0.25 runs from −90 to 0, the upper right quarter.
        Raylib.DrawCircleSector(centre, radius, -90f, -90f + (360f * amount), 48, color);
        Raylib.EndScissorMode();
        if (Scissors.Count > 0)
        {
            Scissor(Scissors.Peek());
        }
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X);
        float y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width);
        float btm = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rects that don't meet give a size of zero, never a negative one: spans 0 to 10 and 20 to
        // 30 give 10 − 20, raised to 0.
        return new Rectangle(x, y, MathF.Max(0f, r - x), MathF.Max(0f, btm - y));
    }

    private static void DrawImage(Rectangle rect, in UiDrawCommand c, Color color, float s)
    {
        var tex = GetTexture(c.Key);
        if (tex is not { } t)
        {
            // A missing sprite shows as a flat tinted rect, so layouts stay visible.
            DrawRect(rect, c, color, s);
            return;
        }

        var src = new Rectangle(0, 0, t.Width, t.Height);
        var dst = rect;
        float a = Math.Clamp(c.FillAmount, 0f, 1f);
        switch (c.Fill)
        {
            case UiFillMethod.Horizontal:
                // Source and target shrink by the same share, so the left part is cut off at the
                // fill edge and not squeezed.
                src.Width *= a;
                dst.Width *= a;
                break;
            case UiFillMethod.Vertical:
                // Keeps the bottom part. The top edge must move before the height is scaled, as it
                // needs the full height: for 100 pixels at 0.25, y moves by 75 and the height
                // becomes 25.
                src.Y += src.Height * (1f - a);
                src.Height *= a;
                dst.Y += dst.Height * (1f - a);
                dst.Height *= a;
                break;
        }

        Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, c.Rotation, color);
    }

    private static Texture2D? GetTexture(string? key)
    {
        if (key == null)
        {
            return null;
        }

        if (!Textures.TryGetValue(key, out var tex))
        {
            var path = Path.Combine(ContentDir, key);
            // The key may leave out ".png"; a file with the exact name goes first.
            if (!File.Exists(path) && File.Exists(path + ".png"))
            {
                path += ".png";
            }

            tex = null;
            if (File.Exists(path))
            {
                var t = Raylib.LoadTexture(path);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }
            else
            {
                EngineLog.Warning($"UI: no image '{key}'");
            }

            Textures[key] = tex;
        }

        return tex;
    }

    private static void DrawText(Font font, in UiDrawCommand c, Vector2 pos, Color color, float s)
    {
        if (string.IsNullOrEmpty(c.Text))
        {
            return;
        }

        float size = c.FontSize * s;
        // Eight copies shifted around the text form the outline. They are drawn first so that the
        // text itself lies on top.
        if (c.Outline > 0f)
        {
            var oc = ToColor(c.OutlineColor);
            float o = MathF.Max(1f, c.Outline * s);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (dx != 0 || dy != 0)
                    {
                        Raylib.DrawTextEx(font, c.Text, pos + new Vector2(dx * o, dy * o), size, 0f, oc);
                    }
                }
            }
        }

        Raylib.DrawTextEx(font, c.Text, pos, size, 0f, color);
        if (c.Bold)
        {
            // Bold is a second copy shifted right by 1/32 of the size, at least one pixel: 2
            // pixels at size 64, 1 at size 16.
            Raylib.DrawTextEx(font, c.Text, pos + new Vector2(MathF.Max(1f, size / 32f), 0f), size, 0f, color);
        }
    }

    private static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Frees the font and textures (at window close).</summary>
    public static void Unload()
    {
        foreach (var t in Textures.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        Textures.Clear();
        // The default font is Raylib's own and stays loaded; only a font from LoadFontEx is freed
        // here.
        if (s_font is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            // Shapes go back to the plain white texture before the atlas they drew from goes.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
            Raylib.UnloadFont(f);
        }

        // Makes the next LoadFont load afresh, and takes away the measurer that still holds the
        // freed font.
        s_font = null;
        UiConfig.Measurer = new UiEstimateMeasurer();
    }

    /// <summary>Feeds the mouse and keyboard to the root as touch 0, wheel and typed keys.</summary>
    public static void FeedInput(UiRoot root)
    {
        var mouse = Raylib.GetMousePosition();
        // The order matters: in the frame of a press the button also counts as down, so Began has
        // to be tested before Moved. One call sends exactly one phase.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            root.HandleTouch(0, UiTouchPhase.Began, mouse);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            root.HandleTouch(0, UiTouchPhase.Ended, mouse);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            root.HandleTouch(0, UiTouchPhase.Moved, mouse);
        }
        else
        {
            root.HandleTouch(0, UiTouchPhase.Hover, mouse);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            root.HandleWheel(mouse, wheel);
        }

        // Several characters can be typed in one frame; Raylib queues them and returns 0 once the
        // queue is empty.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            root.HandleChar(ch);
        }

        // Backspace also acts on key repeat, so holding it goes on deleting; Enter and Escape act
        // once per press.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            root.HandleKey(UiKey.Backspace);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter))
        {
            root.HandleKey(UiKey.Enter);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            root.HandleKey(UiKey.Escape);
        }
    }
}
