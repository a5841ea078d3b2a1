/*
 * Holds the value types that rendering shares for colour, axis-aligned boxes and rectangles.
 * Colours are kept as unclamped floats, so arithmetic can go past 1, and range limits apply only
 * on conversion to bytes. Hex text goes through TryHex digit by digit, then FromBytes turns the
 * bytes into floats. Boxes store centre and half-size, with Min and Max computed on each read, and
 * the box operations build new values instead of changing the old one.
 */
namespace Velzo.Engine.Rendering;

/// <summary>A linear RGBA colour, components 0..1 (HDR values above 1 are allowed for emission).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Cyan => new(0f, 1f, 1f);

    public static Color Magenta => new(1f, 0f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Each component clamped to 0..1 and scaled to a byte.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps the result between a and b; a t of 1.5 gives b instead of overshooting.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour channels, so halving a colour also halves its opacity;
    /// use WithAlpha afterwards to keep it.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the '#' is optional); false on anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Set before any check, so a caller that ignores a false result still gets opaque white.
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }

        if (text.Length == 3)
        {
            if (!TryHex(text[0], out var r) || !TryHex(text[1], out var g) || !TryHex(text[2], out var b))
            {
                return false;
            }

            // Multiplying by 17 repeats the digit, as the short form requires: f becomes 15 * 17 =
            // 255 and 8 becomes 136, which is 0x88.
            color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }

        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }

        Span<byte> c = stackalloc byte[4];
        // Six digits fill only c[0] to c[2], so alpha must already be opaque; eight digits
        // overwrite it.
        c[3] = 255;
        for (int i = 0; i < text.Length / 2; i++)
        {
            if (!TryHex(text[2 * i], out var hi) || !TryHex(text[(2 * i) + 1], out var lo))
            {
                return false;
            }

            // The first digit of a pair is the high one: "80" gives 8 * 16 + 0 = 128.
            c[i] = (byte)((hi * 16) + lo);
        }

        color = FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static bool TryHex(char ch, out int value)
    {
        value = ch switch
        {
            >= '0' and <= '9' => ch - '0',
            >= 'a' and <= 'f' => ch - 'a' + 10,
            >= 'A' and <= 'F' => ch - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }

    /// <summary>
    /// Clamping first keeps HDR or negative values from overflowing the byte cast. Rounding sends
    /// halves to the even number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// Both faces are inclusive, so a box with zero extents still contains its own centre.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The box around this (local) box once transformed by <paramref name="m"/>.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        // Translation affects only the centre. Each new half-size sums the absolute contributions
        // of the old axes, because signed terms could cancel and shrink the box. With extents (2,
        // 1, 1) turned 90 degrees about Z, X takes 1 from M21 and Y takes 2 from M12, giving (1,
        // 2, 1).
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            (MathF.Abs(m.M11) * Extents.X) + (MathF.Abs(m.M21) * Extents.Y) + (MathF.Abs(m.M31) * Extents.Z),
            (MathF.Abs(m.M12) * Extents.X) + (MathF.Abs(m.M22) * Extents.Y) + (MathF.Abs(m.M32) * Extents.Z),
            (MathF.Abs(m.M13) * Extents.X) + (MathF.Abs(m.M23) * Extents.Y) + (MathF.Abs(m.M33) * Extents.Z));
        return new Bounds(c, e);
    }
}

/// <summary>A rectangle in pixels or in 0..1 viewport units; origin bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static ScreenRect Unit => new(0f, 0f, 1f, 1f);
}
