/*
 * Turns JSON text into a JObject and reads typed values out of it. ReadFile checks and loads the
 * file, then hands the text to Parse; both return null after a reported failure, so callers must
 * test for that. The value readers look members up through Child and convert only when the token
 * type fits, otherwise returning the caller's fallback without logging. WarnOnce keeps the one
 * piece of shared state, the set of keys already reported, which animators also use for unknown
 * clips.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Animation;

/// <summary>
/// Reading helpers for the presentation assets (controllers, trees, effects, curves). Vectors and colours
/// are arrays, numbers are culture-invariant, and bad data is logged once with its key, never thrown.
/// </summary>
internal static class ContentJson
{
    private static readonly HashSet<string> Logged = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static JObject? ReadFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                // The prefix keeps failure kinds apart, so a path reported as missing can still be
                // reported later as unreadable or malformed.
                WarnOnce("missing:" + path, $"content file not found: {path}");
                return null;
            }

            return Parse(File.ReadAllText(path), path);
        }
        catch (IOException e)
        {
            WarnOnce("io:" + path, $"content file unreadable: {path} ({e.Message})");
            return null;
        }
    }

    public static JObject? Parse(string json, string key)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { Culture = CultureInfo.InvariantCulture, FloatParseHandling = FloatParseHandling.Double };
            // Empty text makes ReadFrom throw a JsonReaderException, so it is reported as invalid
            // JSON; a valid array or bare number gets past here and fails the object check
            // instead.
            var token = JToken.ReadFrom(reader);
            if (token is JObject obj)
            {
                return obj;
            }

            WarnOnce("shape:" + key, $"content is not a JSON object: {key}");
            return null;
        }
        catch (JsonException e)
        {
            WarnOnce("json:" + key, $"content is not valid JSON: {key} ({e.Message})");
            return null;
        }
    }

    /// <summary>Logs a warning the first time <paramref name="key"/> is seen.</summary>
    public static void WarnOnce(string key, string message)
    {
        // The lock covers only the set, so logging never runs while it is held. Keys are not
        // removed, so a later message under a used key is dropped even if its text differs.
        lock (Gate)
        {
            if (!Logged.Add(key))
            {
                return;
            }
        }

        EngineLog.Warning(message);
    }

    public static string Str(JToken? t, string name, string fallback = "")
    {
        var v = Child(t, name);
        return v != null && v.Type == JTokenType.String ? (string)v! : fallback;
    }

    public static float Float(JToken? t, string name, float fallback = 0f) => Float(Child(t, name), fallback);

    /// <summary>
    /// Integer tokens count too, so 1 and 1.0 read alike, while the string "1" yields the fallback.
    /// </summary>
    public static float Float(JToken? v, float fallback = 0f) =>
        v != null && (v.Type == JTokenType.Float || v.Type == JTokenType.Integer) ? (float)(double)v : fallback;

    public static int Int(JToken? t, string name, int fallback = 0)
    {
        var v = Child(t, name);
        // The cast drops the fraction toward zero: 2.9 becomes 2 and -2.9 becomes -2.
        return v != null && (v.Type == JTokenType.Integer || v.Type == JTokenType.Float) ? (int)(double)v : fallback;
    }

    public static bool Bool(JToken? t, string name, bool fallback = false)
    {
        var v = Child(t, name);
        return v != null && v.Type == JTokenType.Boolean ? (bool)v : fallback;
    }

    public static JArray? Array(JToken? t, string name) => Child(t, name) as JArray;

    /// <summary>The member <paramref name="name"/> of an object; null for anything else.</summary>
    public static JToken? Child(JToken? t, string name) => t is JObject o ? o[name] : null;

    /// <summary>An array of up to four numbers; missing parts keep the fallback's.</summary>
    public static Vector4 Vec4(JToken? v, Vector4 fallback)
    {
        if (v is JArray a)
        {
            // With fallback (0, 0, 0, 1), the array [5, 2] gives (5, 2, 0, 1). An element that is
            // not a number also keeps its own component's fallback, and elements past the fourth
            // are ignored.
            return new Vector4(
                a.Count > 0 ? Float(a[0], fallback.X) : fallback.X,
                a.Count > 1 ? Float(a[1], fallback.Y) : fallback.Y,
                a.Count > 2 ? Float(a[2], fallback.Z) : fallback.Z,
                a.Count > 3 ? Float(a[3], fallback.W) : fallback.W);
        }

        if (v != null && (v.Type == JTokenType.Float || v.Type == JTokenType.Integer))
        {
            float f = Float(v);
            // A bare number sets X alone; it is not spread over the other components.
            return new Vector4(f, fallback.Y, fallback.Z, fallback.W);
        }

        return fallback;
    }

    public static Vector3 Vec3(JToken? v, Vector3 fallback)
    {
        var r = Vec4(v, new Vector4(fallback, 0f));
        return new Vector3(r.X, r.Y, r.Z);
    }

    /// <summary>
    /// Matching ignores case. Enum.TryParse also accepts numeric text such as "99", so IsDefined
    /// rejects values the enum does not declare; use the out value only when this returns true.
    /// </summary>
    public static bool TryEnum<T>(string text, out T value)
        where T : struct, Enum => Enum.TryParse(text, true, out value) && Enum.IsDefined(value);
}
