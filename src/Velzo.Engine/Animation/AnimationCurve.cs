/*
 * Evaluates keyed curves and keeps them by id for animations to look up. Curves come from code or
 * from JSON through FromJson, and both ways insert keys with AddKey, which keeps them in time
 * order. Evaluate relies on that order: it first brings the time into the keyed range with Wrap,
 * then finds the segment and blends its two keys. CurveLibrary loads a file of such curves and
 * offers a straight line where an id is missing.
 */
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Animation;

/// <summary>
/// How a time outside the keys is brought back. With keys from 0 to 2, time 2.5 becomes 2 with
/// Clamp, 0.5 with Loop and 1.5 with PingPong.
/// </summary>
public enum CurveWrap
{
    Clamp,
    Loop,
    PingPong,
}

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with its slopes.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// Keyed curve evaluated with cubic Hermite segments between its keys; outside them it follows its wrap modes.
/// Templates store it as <c>[[time, value, inTangent, outTangent], ...]</c> or <c>{ "keys": [...] }</c>.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>
    /// Sorted by time at all times; change it only through AddKey or from another sorted list.
    /// </summary>
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k);
        }
    }

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // The same slope on both facing tangents makes the Hermite segment straight. Times that do
        // not increase get slope 0, which avoids a division by zero.
        float slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Inserts a key in time order (after keys of the same time) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int at = _keys.Count;
        while (at > 0 && _keys[at - 1].Time > key.Time)
        {
            at--;
        }

        _keys.Insert(at, key);
        return at;
    }

    public AnimationCurve Clone()
    {
        var c = new AnimationCurve { PreWrap = PreWrap, PostWrap = PostWrap };
        // The source is already sorted and keys are values, so they can be copied as they are.
        c._keys.AddRange(_keys);
        return c;
    }

    /// <summary>
    /// Without keys the result is 0, and a single key gives its value at any time.
    /// </summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Count == 0)
        {
            return 0f;
        }

        if (keys.Count == 1)
        {
            return keys[0].Value;
        }

        float start = keys[0].Time;
        float end = keys[^1].Time;
        float span = end - start;
        if (time < start)
        {
            time = Wrap(time, start, span, PreWrap);
        }
        else if (time > end)
        {
            time = Wrap(time, start, span, PostWrap);
        }

        // Finds the first key at or after the time, stopping at the last: for keys at 0, 1 and 3,
        // time 2 gives the pair 1 and 3.
        int hi = 1;
        while (hi < keys.Count - 1 && keys[hi].Time < time)
        {
            hi++;
        }

        var a = keys[hi - 1];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        // Two keys at the same time leave no length to divide by, so the later one's value is
        // taken.
        if (dt <= 0f)
        {
            return b.Value;
        }

        float s = Math.Clamp((time - a.Time) / dt, 0f, 1f);
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        // Tangents are value per unit of time, hence the factor dt. A line from (0, 0) to (2, 4)
        // at time 1 gives 0 + 0.5 + 2 − 0.5 = 2.
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    /// <summary>Reads { keys: [[t, v, in, out], ...], preWrap, postWrap }.</summary>
    public static AnimationCurve FromJson(JToken? token)
    {
        var keys = new List<Keyframe>();
        if (ContentJson.Array(token, "keys") is { } arr)
        {
            foreach (var k in arr)
            {
                var v = ContentJson.Vec4(k, Vector4.Zero);
                keys.Add(new Keyframe(v.X, v.Y, v.Z, v.W));
            }
        }

        // The constructor sorts, so keys may be listed in any order. An unreadable wrap mode
        // leaves Clamp.
        var curve = new AnimationCurve(keys.ToArray());
        if (ContentJson.TryEnum(ContentJson.Str(token, "preWrap", "clamp"), out CurveWrap pre))
        {
            curve.PreWrap = pre;
        }

        if (ContentJson.TryEnum(ContentJson.Str(token, "postWrap", "clamp"), out CurveWrap post))
        {
            curve.PostWrap = post;
        }

        return curve;
    }

    private static float Wrap(float time, float start, float span, CurveWrap mode)
    {
        if (span <= 0f || mode == CurveWrap.Clamp)
        {
            return Math.Clamp(time, start, start + span);
        }

        // The remainder keeps the sign, so times before the start come out negative and are lifted
        // by one span.
        float local = (time - start) % span;
        if (local < 0f)
        {
            local += span;
        }

        if (mode == CurveWrap.PingPong)
        {
            // Odd passes run backwards. Going below the start works too: −0.5 with span 2 is pass
            // −1, and 1.5 is mirrored to 0.5.
            long pass = (long)Math.Floor((time - start) / span);
            if ((pass & 1) != 0)
            {
                local = span - local;
            }
        }

        return start + local;
    }
}

/// <summary>Curve assets indexed by int id ("CurveDatas").</summary>
public sealed class CurveLibrary
{
    private readonly Dictionary<int, AnimationCurve> _curves = new();

    public int Count => _curves.Count;

    /// <summary>
    /// Replaces a curve with the same id, so the last duplicate in a file wins.
    /// </summary>
    public void Set(int id, AnimationCurve curve) => _curves[id] = curve;

    public bool TryGet(int id, out AnimationCurve curve) => _curves.TryGetValue(id, out curve!);

    /// <summary>The curve with this id; logs once and returns a flat 0→1 line when it is missing.</summary>
    public AnimationCurve Get(int id)
    {
        if (_curves.TryGetValue(id, out var c))
        {
            return c;
        }

        ContentJson.WarnOnce("curve:" + id, $"curve not found: {id}");
        return AnimationCurve.Linear(0f, 0f, 1f, 1f);
    }

    /// <summary>Reads { curves: [ { id, keys, preWrap, postWrap } ] }.</summary>
    public static CurveLibrary Load(string path)
    {
        var lib = new CurveLibrary();
        var root = ContentJson.ReadFile(path);
        if (ContentJson.Array(root, "curves") is { } arr)
        {
            foreach (var c in arr)
            {
                lib.Set(ContentJson.Int(c, "id"), AnimationCurve.FromJson(c));
            }
        }

        return lib;
    }
}
