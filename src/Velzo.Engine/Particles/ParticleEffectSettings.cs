/*
 * Holds the tunable values of a particle system and reads them from JSON. Load turns a file into a
 * token tree and passes it to FromJson, which fills in fallbacks, clamps numbers, orders ranges
 * and calls itself for nested systems. ColorAt then evaluates the colour keys at a given time and
 * relies on their ascending order, which FromJson sets up by sorting. The fields are public and
 * unchecked, so code that fills them directly must keep the same limits and key order itself.
 */
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;

namespace Velzo.Engine.Particles;

public enum EmitterShape
{
    Point,
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
}

public enum SimulationSpace
{
    Local,
    World,
}

public enum ParticleBlend
{
    Alpha,
    Additive,
}

public readonly record struct ParticleBurst(float Time, int Count);

public readonly record struct ColorKey(float Time, Vector4 Color);

/// <summary>The data of one particle system: timing, ranges, over-life changes, emission and shape.</summary>
public sealed class ParticleEffectSettings
{
    public string Name = "Effect";
    public float Duration = 1f;
    public bool Loop;
    public float StartDelay;
    /// <summary>
    /// Lower bound in X and upper bound in Y, the order Range produces; Speed and Size follow the
    /// same layout.
    /// </summary>
    public Vector2 Lifetime = new(1f, 1f);
    public Vector2 Speed = new(1f, 1f);
    public Vector2 Size = new(0.1f, 0.1f);

    /// <summary>Size factor over normalised life; null keeps the start size.</summary>
    public AnimationCurve? SizeOverLife;
    /// <summary>
    /// Two white keys give constant white by default. FromJson clears them before adding keys from
    /// a file, since they would otherwise blend with the loaded ones.
    /// </summary>
    public List<ColorKey> ColorOverLife = new() { new ColorKey(0f, Vector4.One), new ColorKey(1f, Vector4.One) };
    public float EmissionRate;
    public List<ParticleBurst> Bursts = new();
    public EmitterShape Shape = EmitterShape.Point;
    public float Radius = 0.5f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;
    public Vector3 BoxSize = Vector3.One;
    public SimulationSpace Space = SimulationSpace.World;

    /// <summary>Multiplier of world gravity (−9.81 on Y).</summary>
    public float Gravity;
    public int MaxParticles = 100;
    public bool PlayOnEnable = true;
    public bool Unscaled;
    public ParticleBlend Blend = ParticleBlend.Alpha;
    public string Texture = string.Empty;

    /// <summary>Nested systems, made as child objects by <see cref="ParticleEffect.Create"/>.</summary>
    public List<ParticleEffectSettings> Children = new();
    public Vector3 LocalPosition;

    /// <summary>
    /// The span views the list's own storage without copying, so the list must not grow or shrink
    /// while the colour is being read.
    /// </summary>
    public Vector4 ColorAt(float t) => ColorAt(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ColorOverLife), t);

    /// <summary>The colour at <paramref name="t"/> of keys sorted by time; a loop takes the keys once.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static Vector4 ColorAt(ReadOnlySpan<ColorKey> keys, float t)
    {
        if (keys.Length == 0)
        {
            return Vector4.One;
        }

        // Times before the first key hold its colour. Passing this test also means the loop can
        // start at 1 and look back one key.
        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                // Earlier tests failed, so t lies after the previous key and the factor is how far
                // it has moved towards this one. With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4
                // = 0.25, a quarter of the way.
                return Vector4.Lerp(keys[i - 1].Color, keys[i].Color, span > 0f ? (t - keys[i - 1].Time) / span : 1f);
            }
        }

        return keys[^1].Color;
    }

    public static ParticleEffectSettings? Load(string path)
    {
        // A null root is passed on as a null result, so callers must check for it. The path
        // doubles as the key that names the effect in warnings.
        var root = ContentJson.ReadFile(path);
        return root == null ? null : FromJson(root, path);
    }

    public static ParticleEffectSettings FromJson(JToken j, string key)
    {
        // The fallbacks repeat the field initialisers, so change both together. Duration stays at
        // or above 0.01 and MaxParticles within 1 to 100,000, whatever the JSON holds.
        var s = new ParticleEffectSettings
        {
            Name = ContentJson.Str(j, "name", "Effect"),
            Duration = Math.Max(0.01f, ContentJson.Float(j, "duration", 1f)),
            Loop = ContentJson.Bool(j, "loop"),
            StartDelay = Math.Max(0f, ContentJson.Float(j, "startDelay")),
            Lifetime = Range(ContentJson.Child(j, "lifetime"), new Vector2(1f, 1f)),
            Speed = Range(ContentJson.Child(j, "speed"), new Vector2(1f, 1f)),
            Size = Range(ContentJson.Child(j, "size"), new Vector2(0.1f, 0.1f)),
            EmissionRate = Math.Max(0f, ContentJson.Float(j, "rate")),
            Radius = ContentJson.Float(ContentJson.Child(j, "shape"), "radius", 0.5f),
            Angle = ContentJson.Float(ContentJson.Child(j, "shape"), "angle", 25f),
            BoxSize = ContentJson.Vec3(ContentJson.Child(ContentJson.Child(j, "shape"), "size"), Vector3.One),
            Gravity = ContentJson.Float(j, "gravity"),
            MaxParticles = Math.Clamp(ContentJson.Int(j, "maxParticles", 100), 1, 100_000),
            PlayOnEnable = ContentJson.Bool(j, "playOnEnable", true),
            Unscaled = ContentJson.Bool(j, "unscaled"),
            Texture = ContentJson.Str(j, "texture"),
            LocalPosition = ContentJson.Vec3(ContentJson.Child(j, "position"), Vector3.Zero),
        };
        // An unrecognised shape leaves the initial Point and warns under an id containing the key,
        // which keeps effects apart. Space and blend below keep their defaults silently.
        if (ContentJson.TryEnum(ContentJson.Str(ContentJson.Child(j, "shape"), "type", "point"), out EmitterShape shape))
        {
            s.Shape = shape;
        }
        else
        {
            ContentJson.WarnOnce("fxshape:" + key, $"effect {key}: unknown shape; using a point");
        }

        if (ContentJson.TryEnum(ContentJson.Str(j, "space", "world"), out SimulationSpace space))
        {
            s.Space = space;
        }

        if (ContentJson.TryEnum(ContentJson.Str(j, "blend", "alpha"), out ParticleBlend blend))
        {
            s.Blend = blend;
        }

        if (ContentJson.Child(j, "sizeOverLife") is JObject curve)
        {
            s.SizeOverLife = AnimationCurve.FromJson(curve);
        }

        // A missing or empty array skips this block and keeps the white default keys.
        if (ContentJson.Array(j, "colorOverLife") is { Count: > 0 } colors)
        {
            s.ColorOverLife.Clear();
            foreach (var c in colors)
            {
                var a = c as JArray;
                // The first element is the time and the rest the colour: [0.5, 1, 0, 0, 1] gives
                // time 0.5 and passes 1, 0, 0, 1 to Vec4.
                s.ColorOverLife.Add(new ColorKey(ContentJson.Float(a?.Count > 0 ? a[0] : null), ContentJson.Vec4(a == null ? null : new JArray(a.Skip(1)), Vector4.One)));
            }

            // Keys may be listed in any order, but ColorAt needs rising times. This sort is not
            // stable, so keys with equal times have no guaranteed order.
            s.ColorOverLife.Sort((a, b) => a.Time.CompareTo(b.Time));
        }

        foreach (var b in ContentJson.Array(j, "bursts") ?? new JArray())
        {
            s.Bursts.Add(new ParticleBurst(Math.Max(0f, ContentJson.Float(b, "time")), Math.Max(0, ContentJson.Int(b, "count"))));
        }

        foreach (var c in ContentJson.Array(j, "children") ?? new JArray())
        {
            // The child's key extends the parent's, so "fire" with a child "smoke" warns as
            // "fire/smoke".
            s.Children.Add(FromJson(c, key + "/" + ContentJson.Str(c, "name")));
        }

        return s;
    }

    /// <summary>
    /// Accepts a pair or a single number: [3, 1] is reordered to (1, 3), and 2 becomes (2, 2).
    /// Other input, including null or a one-element array, gives the fallback.
    /// </summary>
    private static Vector2 Range(JToken? t, Vector2 fallback)
    {
        if (t is JArray { Count: >= 2 })
        {
            var v = ContentJson.Vec4(t, new Vector4(fallback, 0f, 0f));
            return new Vector2(Math.Min(v.X, v.Y), Math.Max(v.X, v.Y));
        }

        if (t != null && (t.Type == JTokenType.Float || t.Type == JTokenType.Integer))
        {
            float f = ContentJson.Float(t);
            return new Vector2(f, f);
        }

        return fallback;
    }
}
