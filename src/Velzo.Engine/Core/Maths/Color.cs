/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and vectors. Nothing
 * clamps on construction or in arithmetic, so HDR and negative channels survive until a byte or
 * hex conversion forces them into 0..1. Both parsers gather bytes first and build the colour
 * through the same byte factory, which divides by 255. Instances are immutable, so each operation
 * returns a new value.
 */
namespace Velzo.Engine.Core;

/// <summary>A linear RGBA colour with float channels. Values above 1 are allowed (HDR).</summary>
public readonly struct Color : IEquatable<Color>
{
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    /// <summary>
    /// Equals default(Color), whose channels are all zero; Black differs from it by having alpha 1.
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>
    /// Green is 235/255 and blue 4/255, so this prints as "#FFEB04" without alpha.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);

    public static Color Cyan => new(0f, 1f, 1f);

    public static Color Magenta => new(1f, 0f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The largest of R, G and B (the brightness of an HDR colour).</summary>
    public float MaxColorComponent => Math.Max(R, Math.Max(G, B));

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour channels; follow with WithAlpha to brighten a colour
    /// but keep its opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static Color operator *(float k, Color c) => c * k;

    public static Color operator /(Color c, float k) => new(c.R / k, c.G / k, c.B / k, c.A / k);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>a to b by t, with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathEx.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: a channel going from 0.25 to 0.5 gives 0.75 at t = 2.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>Reads "#RRGGBB" (alpha 1) or "#RRGGBBAA". Anything else gives false and <see cref="White"/>.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set before any check so that each early return leaves White in the out parameter.
        color = White;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        Span<byte> channels = stackalloc byte[4];
        // A seven-character text fills only three slots in the loop, so alpha must already be
        // opaque.
        channels[3] = 255;
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            // AllowHexSpecifier alone admits no sign or white space, so a pair such as " F" fails.
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out channels[i]))
            {
                return false;
            }
        }

        color = FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (the '#' is optional); false on anything else.</summary>
    public static bool TryParseLoose(ReadOnlySpan<char> text, out Color color)
    {
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }

        // Four digits (a short form with alpha) match neither this test nor the next and are
        // rejected.
        if (text.Length == 3)
        {
            if (!TryHex(text[0], out var r) || !TryHex(text[1], out var g) || !TryHex(text[2], out var b))
            {
                return false;
            }

            // Multiplying by 17 doubles the digit: A is 10, and 10 * 17 = 170 = 0xAA, so "#fa0"
            // reads the same as "#ffaa00".
            color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }

        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }

        Span<byte> c = stackalloc byte[4];
        c[3] = 255;
        for (int i = 0; i < text.Length / 2; i++)
        {
            if (!TryHex(text[2 * i], out var hi) || !TryHex(text[(2 * i) + 1], out var lo))
            {
                return false;
            }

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
        // The -1 from the fallback arm marks a non-hex character; callers must not use the value
        // when this is false.
        return value >= 0;
    }

    /// <summary>Each component clamped to 0..1 and scaled to a byte.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>The colour as "#RRGGBBAA" (or "#RRGGBB"), channels clamped to [0, 1].</summary>
    public string ToHex(bool withAlpha = true)
    {
        // X2 pads to two digits (10 becomes "0A"), which keeps the fixed length the parsers depend
        // on. HDR is lost here: a channel of 2 is written as FF.
        var rgb = $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}";
        return withAlpha ? $"{rgb}{ToByte(A):X2}" : rgb;
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Exact comparison with no tolerance, so a colour with a NaN channel is not equal even to
    /// itself.
    /// </summary>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// Clamping comes first because the cast needs 0..255. Rounding rather than truncating lets
    /// each byte survive the trip through FromBytes; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(MathEx.Clamp01(channel) * 255f);
}
