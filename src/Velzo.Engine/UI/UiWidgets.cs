/*
 * Turns simple widgets into quads on a draw list. UiGraph emits a flat shape with an optional
 * outline, or a texture; UiImage emits a sprite or shape with a partial fill. UiLoader resolves
 * its URL when it is set, then at draw time fits the result into its rect. It either draws the
 * component it created or shares UiImage.DrawPicture. Each Draw receives the transform, opacity
 * and grey state from its caller.
 */
namespace Velzo.Engine.UI;

public enum UiShape
{
    None,
    Rect,
    Ellipse,
}

/// <summary>A flat shape, or a host for a render texture by key.</summary>
public class UiGraph : UiObject
{
    public UiShape Shape { get; set; } = UiShape.Rect;

    public UiColor FillColor { get; set; } = UiColor.White;

    public UiColor LineColor { get; set; } = UiColor.Black;

    public float LineSize { get; set; }

    /// <summary>Key of a render texture the backend draws here instead of the shape.</summary>
    public string? TextureKey { get; set; }

    /// <summary>
    /// Colour changes made through the base type, such as a transition's, reach the fill and leave
    /// the outline alone.
    /// </summary>
    public override UiColor Color
    {
        get => FillColor;
        set => FillColor = value;
    }

    internal override void Draw(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed)
    {
        // A texture takes precedence over the shape and ignores FillColor and grayed; only the
        // opacity affects it.
        if (TextureKey != null)
        {
            ref var t = ref list.AddQuad(UiDrawKind.Texture, m, Width, Height, UiColor.White.WithAlpha(alpha));
            // Set through the returned reference so that the key lands on the entry AddQuad made.
            t.Key = TextureKey;
            return;
        }

        if (Shape == UiShape.None)
        {
            return;
        }

        var kind = Shape == UiShape.Ellipse ? UiDrawKind.Ellipse : UiDrawKind.Rect;
        var fill = grayed ? FillColor.ToGray() : FillColor;
        // A fully transparent fill is left out, but the outline below is judged separately, so a
        // clear fill with a LineSize of 2 gives only a border.
        if (fill.A > 0)
        {
            list.AddQuad(kind, m, Width, Height, fill.WithAlpha(alpha));
        }

        // The outline is a second quad of the same kind and size, told apart by its LineSize and
        // added after the fill.
        if (LineSize > 0f && LineColor.A > 0)
        {
            ref var l = ref list.AddQuad(kind, m, Width, Height, (grayed ? LineColor.ToGray() : LineColor).WithAlpha(alpha));
            l.LineSize = LineSize;
        }
    }
}

/// <summary>A sprite by key (or a flat shape item), tinted, with an optional fill amount.</summary>
public class UiImage : UiObject
{
    private UiColor _color = UiColor.White;

    /// <summary>Sprite key the backend draws; null draws <see cref="Shape"/> in the colour.</summary>
    public string? Key { get; set; }

    public UiShape Shape { get; set; } = UiShape.Rect;

    public override UiColor Color
    {
        get => _color;
        set => _color = value;
    }

    public UiFillMethod FillMethod { get; set; }

    /// <summary>0 to 1 of the image shown when a fill method is set.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Shows the image item of a package by URL ("ui://package/item").</summary>
    public void SetSprite(string? url)
    {
        var item = url == null ? null : UiPackages.GetItemByUrl(url);
        // A URL that names no package item is used as the sprite key itself, so plain keys work
        // too. Null clears the key, and Draw falls back to Shape.
        if (item == null)
        {
            Key = url;
            return;
        }

        Key = item.File;
        Shape = item.Shape;
        // An item without its own colour leaves the current tint in place.
        if (item.HasColor)
        {
            _color = item.Color;
        }
    }

    internal override void Draw(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed) =>
        DrawPicture(list, m, Width, Height, Key, Shape, grayed ? _color.ToGray() : _color, alpha, FillMethod, FillAmount);

    internal static void DrawPicture(UiDrawList list, in Matrix3x2 m, float w, float h, string? key, UiShape shape, UiColor color, float alpha, UiFillMethod fill, float amount)
    {
        if (key == null && shape == UiShape.None)
        {
            return;
        }

        amount = Math.Clamp(amount, 0f, 1f);
        // An empty fill draws nothing. With no fill method the amount does not matter here and the
        // full picture is drawn.
        if (fill != UiFillMethod.None && amount <= 0f)
        {
            return;
        }

        var kind = key != null ? UiDrawKind.Image : shape == UiShape.Ellipse ? UiDrawKind.Ellipse : UiDrawKind.Rect;
        // The "or" is part of the pattern, so both directions require a null key. At a width of
        // 200 and an amount of 0.25 the quad is 50 wide, starting from the same left edge. A
        // radial fill on a flat shape falls through to the general path.
        if (key == null && fill is UiFillMethod.Horizontal or UiFillMethod.Vertical)
        {
            // A flat shape fills by shrinking its rect; images pass the fill on to the backend.
            float fw = fill == UiFillMethod.Horizontal ? w * amount : w;
            float fh = fill == UiFillMethod.Vertical ? h * amount : h;
            list.AddQuad(kind, m, fw, fh, color.WithAlpha(alpha));
            return;
        }

        ref var c = ref list.AddQuad(kind, m, w, h, color.WithAlpha(alpha));
        c.Key = key;
        c.Fill = fill;
        c.FillAmount = amount;
    }
}

/// <summary>Shows a package item or an icon by key, fitted to its rect.</summary>
public class UiLoader : UiObject
{
    private string? _url;
    private UiPackageItem? _item;
    private UiObject? _content;
    private UiColor _color = UiColor.White;

    public UiLoaderFill Fill { get; set; } = UiLoaderFill.Scale;

    public UiAlign Align { get; set; } = UiAlign.Center;

    public UiVerticalAlign VerticalAlign { get; set; } = UiVerticalAlign.Middle;

    public override UiColor Color
    {
        get => _color;
        set => _color = value;
    }

    public UiFillMethod FillMethod { get; set; }

    public float FillAmount { get; set; } = 1f;

    /// <summary>"ui://package/item" or a plain icon key.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            // Setting the same URL again does nothing: the item is not looked up anew and the
            // content is not rebuilt.
            if (_url == value)
            {
                return;
            }

            _url = value;
            _item = string.IsNullOrEmpty(value) ? null : UiPackages.GetItemByUrl(value);
            // The loader owns the object it created, so the old one is disposed before a new one
            // can take its place.
            _content?.Dispose();
            _content = null;
            if (_item is { Type: UiItemType.Component })
            {
                _content = UiPackages.CreateObjectFromUrl(value!);
            }
        }
    }

    public override string? Icon
    {
        get => Url;
        set => Url = value;
    }

    /// <summary>The component shown when the URL names one.</summary>
    public UiObject? Content => _content;

    internal override void Draw(UiDrawList list, in Matrix3x2 m, float alpha, bool grayed)
    {
        if (string.IsNullOrEmpty(_url))
        {
            return;
        }

        // The natural size comes from the content, else the package item, else the loader itself.
        // A plain icon key has no known size, so Scale stretches it over the whole rect.
        float sw = _item?.Width ?? Width;
        float sh = _item?.Height ?? Height;
        if (_content != null)
        {
            sw = _content.Width;
            sh = _content.Height;
        }

        float fw = Width;
        float fh = Height;
        switch (Fill)
        {
            case UiLoaderFill.None:
                fw = sw;
                fh = sh;
                break;
            // The smaller ratio keeps the whole picture inside: a 50 by 50 source in a 200 by 100
            // rect gets a scale of 2 and becomes 100 by 100. A source without size matches no case
            // and fills the rect, as ScaleFree does.
            case UiLoaderFill.Scale when sw > 0f && sh > 0f:
                float s = MathF.Min(Width / sw, Height / sh);
                fw = sw * s;
                fh = sh * s;
                break;
            // Only the height is matched, so the width may exceed the rect: a 100 by 50 source in
            // an 80 by 80 rect becomes 160 wide, and centring gives an offset of -40.
            case UiLoaderFill.ScaleMatchHeight when sh > 0f:
                fw = sw * (Height / sh);
                break;
            case UiLoaderFill.ScaleMatchWidth when sw > 0f:
                fh = sh * (Width / sw);
                break;
        }

        float ox = Align switch { UiAlign.Center => (Width - fw) / 2f, UiAlign.Right => Width - fw, _ => 0f };
        float oy = VerticalAlign switch { UiVerticalAlign.Middle => (Height - fh) / 2f, UiVerticalAlign.Bottom => Height - fh, _ => 0f };
        // The left matrix applies first, so the offset is in the loader's own space and m then
        // scales and rotates it with the rest.
        var pm = Matrix3x2.CreateTranslation(ox, oy) * m;
        if (_content != null)
        {
            // Scales the content from its natural size to the fitted size before the offset, so
            // the offset itself is not scaled. A zero size keeps a factor of 1 instead of dividing
            // by zero.
            var cm = Matrix3x2.CreateScale(sw > 0f ? fw / sw : 1f, sh > 0f ? fh / sh : 1f) * pm;
            _content.Draw(list, cm, alpha * _content.Alpha, grayed);
            return;
        }

        // Without an item the URL is the key. An item with no File gives a null key, and its Shape
        // is drawn instead.
        var key = _item == null ? _url : _item.File;
        var shape = _item?.Shape ?? UiShape.None;
        // The item's colour and the loader's tint multiply per channel: 200 and 128 give 100.
        // Greying comes after, so it acts on the combined colour.
        var color = _item is { HasColor: true } ? _item.Color.Multiply(_color) : _color;
        UiImage.DrawPicture(list, pm, fw, fh, key, shape, grayed ? color.ToGray() : color, alpha, FillMethod, FillAmount);
    }

    public override void Dispose()
    {
        // Nothing here adds the content as a child, so the loader releases it itself.
        _content?.Dispose();
        _content = null;
        base.Dispose();
    }
}
