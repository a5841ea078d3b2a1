namespace Velzo.Foundation;

/// <summary>Parsers for packed configuration texts, layer and flag tests, child search, Unix time.</summary>
public static partial class ComponentExtents
{
    /// <summary>"x,y,z" with exactly three parts, else zero; an unreadable part reads as 0.</summary>
    public static Vector3 StringToVector3(string? text)
    {
        var p = SplitNumbers(text, 3);
        return p == null ? Vector3.Zero : new Vector3(p[0], p[1], p[2]);
    }

    public static Vector3 StringToVector3(this Component _, string? text) => StringToVector3(text);

    /// <summary>"x,y" with exactly two parts, else zero.</summary>
    public static Vector2 StringToVector2(string? text)
    {
        var p = SplitNumbers(text, 2);
        return p == null ? Vector2.Zero : new Vector2(p[0], p[1]);
    }

    /// <summary>"x,y,width,height" with exactly four parts, else the empty rectangle at 0,0.</summary>
    public static Rect StringToRect(string? text)
    {
        var p = SplitNumbers(text, 4);
        return p == null ? default : new Rect(p[0], p[1], p[2], p[3]);
    }

    /// <summary>One integer per ","-separated part; unreadable parts read as 0; an empty text gives [0].</summary>
    public static int[] StringToIntArray(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new[] { 0 };
        }

        var parts = text.Split(',');
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            result[i] = int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }

        return result;
    }

    /// <summary>origin + rotation(angle° about axis) × (point − origin).</summary>
    public static Vector3 RotateAround(Vector3 point, Vector3 axis, float angle, Vector3 origin)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return point;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathEx.Deg2Rad);
        return origin + Vector3.Transform(point - origin, q);
    }

    public static Vector3 RotateAround(Vector3 point, Vector3 axis, float angle) => RotateAround(point, axis, angle, Vector3.Zero);

    /// <summary>Whether the mask has the bit of the object's layer (layer 31 included).</summary>
    public static bool InLayerMask(this GameObject obj, int mask) => InLayerMask(obj.Layer, mask);

    /// <summary>Whether <paramref name="mask"/> has bit <paramref name="layer"/> (taken mod 32).</summary>
    public static bool InLayerMask(int layer, int mask) => Layers.InLayerMask(mask, layer & 31);

    /// <summary>True when the bit numbered by the value (mod 32) is set in the flag set.</summary>
    public static bool InEnums<TEnum>(TEnum value, int flags)
        where TEnum : struct, Enum => (flags & (1 << (Convert.ToInt32(value, CultureInfo.InvariantCulture) & 31))) != 0;

    /// <summary>
    /// A child by name or "a/b" path; else each child searched the same way, first hit wins. The
    /// usual call syntax <c>t.FindRecursively(..)</c> binds to the transform's own search, which
    /// follows this same rule.
    /// </summary>
    public static Transform? FindRecursively(this Transform parent, string name) => parent.FindRecursively(name);

    /// <summary>Unix seconds (truncated) of a local date and time.</summary>
    public static long ToUnixTime(DateTime localTime)
    {
        var local = localTime.Kind == DateTimeKind.Utc ? localTime.ToLocalTime() : localTime;
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        return new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), offset).ToUnixTimeSeconds();
    }

    /// <summary>Local date and time of Unix seconds.</summary>
    public static DateTime UnixToDate(long seconds) =>
        DateTimeOffset.FromUnixTimeSeconds(seconds).LocalDateTime;

    private static float[]? SplitNumbers(string? text, int count)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var parts = text.Split(',');
        if (parts.Length != count)
        {
            return null;
        }

        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        }

        return values;
    }
}

/// <summary>One-byte boolean for data handed to worker jobs: true only when the byte is 1.</summary>
#pragma warning disable CS8981 // the game names this type in lower case
public readonly struct boolean : IEquatable<boolean>
{
    public readonly byte boolValue;

    public boolean(bool value) => boolValue = value ? (byte)1 : (byte)0;

    public boolean(byte raw) => boolValue = raw;

    public static implicit operator boolean(bool value) => new(value);

    public static implicit operator bool(boolean value) => value.boolValue == 1;

    public static bool operator ==(boolean a, boolean b) => a.boolValue == b.boolValue;

    public static bool operator !=(boolean a, boolean b) => a.boolValue != b.boolValue;

    public bool Equals(boolean other) => boolValue == other.boolValue;

    public override bool Equals(object? obj) => obj is boolean b && Equals(b);

    public override int GetHashCode() => boolValue;

    public override string ToString() => boolValue == 1 ? "true" : "false";
}
#pragma warning restore CS8981

/// <summary>Marks a setting whose value is a set of enumeration flags; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MultiEnumAttribute : Attribute
{
}

/// <summary>Equality by value for an enumeration key; hash = the value.</summary>
public class EnumValueComparer<TEnum> : IEqualityComparer<TEnum>
    where TEnum : struct, Enum
{
    public bool Equals(TEnum x, TEnum y) => EqualityComparer<TEnum>.Default.Equals(x, y);

    public int GetHashCode(TEnum obj) => Convert.ToInt32(obj, CultureInfo.InvariantCulture);
}
