namespace Velzo.Skills;

/// <summary>Reads the per-level texts of passive rows: levels by "|", parts by ";", vectors and lists by ",".</summary>
public static class PassiveText
{
    public static string[] LevelTexts(string? text) => string.IsNullOrEmpty(text) ? [] : text.Split('|');

    public static string[] Split(string? text, char sep) => string.IsNullOrEmpty(text) ? [] : text.Split(sep);

    public static float F(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>An integer part; a decimal text is truncated.</summary>
    public static int I(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (int)F(text);

    /// <summary>x,y,z; anything else reads as zero.</summary>
    public static Vector3 V3(string? text)
    {
        var p = Split(text, ',');
        if (p.Length != 3 || !TryF(p[0], out var x) || !TryF(p[1], out var y) || !TryF(p[2], out var z))
        {
            return Vector3.Zero;
        }

        return new Vector3(x, y, z);
    }

    /// <summary>x,y; anything else reads as zero.</summary>
    public static Vector2 V2(string? text)
    {
        var p = Split(text, ',');
        if (p.Length != 2 || !TryF(p[0], out var x) || !TryF(p[1], out var y))
        {
            return Vector2.Zero;
        }

        return new Vector2(x, y);
    }

    /// <summary>a,b,c as integers; parts that are no number are left out.</summary>
    public static int[] Ints(string? text)
    {
        var p = Split(text, ',');
        var list = new List<int>(p.Length);
        foreach (var s in p)
        {
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                list.Add(v);
            }
        }

        return list.ToArray();
    }

    private static bool TryF(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
}
