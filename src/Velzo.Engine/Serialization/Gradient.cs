namespace Velzo.Engine.Serialization;

/// <summary>
/// Colour over a 0..1 range: colour keys (time, r, g, b) and alpha keys (time, a), blended linearly.
/// Colours are RGBA in a <see cref="Vector4"/>.
/// </summary>
public sealed class Gradient
{
    public List<(float Time, Vector3 Color)> ColorKeys { get; } = new();

    public List<(float Time, float Alpha)> AlphaKeys { get; } = new();

    public Vector4 Evaluate(float t)
    {
        var rgb = ColorKeys.Count == 0 ? Vector3.One : Blend(ColorKeys, t, static (a, b, s) => Vector3.Lerp(a, b, s));
        float alpha = AlphaKeys.Count == 0 ? 1f : Blend(AlphaKeys, t, static (a, b, s) => a + ((b - a) * s));
        return new Vector4(rgb, alpha);
    }

    public Gradient Clone()
    {
        var g = new Gradient();
        g.ColorKeys.AddRange(ColorKeys);
        g.AlphaKeys.AddRange(AlphaKeys);
        return g;
    }

    private static T Blend<T>(List<(float Time, T Value)> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return lerp(a.Value, b.Value, span <= 0f ? 1f : (t - a.Time) / span);
            }
        }

        return keys[^1].Value;
    }
}
