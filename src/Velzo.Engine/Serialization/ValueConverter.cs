/*
 * Converts stored field values to JSON and back, and copies them for clones. Read, Write and Copy
 * each wrap a private or shared switch over ValueKinds.KindOf, and the switches call back into
 * those three for array items, list items and record fields, so nested values pass the same
 * guards. Records are created and filled through TypeBinding. Scene objects and assets are not
 * handled here directly: the read and write contexts, and the map given to Copy, turn them into
 * keys, paths or live objects.
 */
using System.Collections;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;

namespace Velzo.Engine.Serialization;

/// <summary>
/// Reads and writes stored field values as JSON: vectors, quaternions (euler degrees) and colours as
/// arrays, numbers culture-invariant, assets by key, objects and components by path within the file.
/// </summary>
public static class ValueConverter
{
    /// <summary>
    /// Limits Write and Copy, so a record that contains itself ends after 32 levels instead of
    /// overflowing the stack.
    /// </summary>
    private const int MaxDepth = 32;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

#pragma warning disable IDE1006 // thread-static fields are t_
    /// <summary>
    /// Counts the nesting of the Write and Copy calls running on this thread. It has no initializer
    /// because one would run only on the first thread; the others rely on the zero default.
    /// </summary>
    [ThreadStatic]
    private static int t_depth;
#pragma warning restore IDE1006

    /// <summary>Reads <paramref name="token"/> as a <paramref name="type"/>; bad values are reported and give the default.</summary>
    public static object? Read(JToken? token, Type type, ReadContext ctx, string field)
    {
        // Nested items come back through Read, so a bad one is caught at its own level: [1, "x",
        // 3] read as int[] gives 1, 0, 3 and one warning that names the field with index [1].
        try
        {
            return ReadValue(token, type, ctx, field);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or JsonException or InvalidOperationException)
        {
            ctx.Report.Warning($"{ctx.Where}: field '{field}': cannot read {Short(token)} as {type.Name} ({e.Message})");
            return Default(type);
        }
    }

    /// <summary>Writes a value of a stored field.</summary>
    public static JToken Write(object? value, Type type, WriteContext ctx)
    {
        // The outermost value runs with a count of 0, so 32 nested levels are written and the 33rd
        // becomes null.
        if (t_depth >= MaxDepth)
        {
            EngineLog.Warning($"Serialization: values nest deeper than {MaxDepth} levels at a {type.Name}; written as null");
            return JValue.CreateNull();
        }

        t_depth++;
        try
        {
            return WriteValue(value, type, ctx);
        }
        finally
        {
            // Must run even when WriteValue throws; a count left too high would make later calls
            // on this thread reach the limit early.
            t_depth--;
        }
    }

    /// <summary>
    /// Called only by Write. Nested values go back through Write rather than straight here,
    /// otherwise their depth would not be counted.
    /// </summary>
    private static JToken WriteValue(object? value, Type type, WriteContext ctx)
    {
        var kind = ValueKinds.KindOf(type);
        if (value == null)
        {
            return JValue.CreateNull();
        }

        switch (kind)
        {
            case ValueKind.Bool:
                return new JValue((bool)value);
            case ValueKind.Integer:
                return new JValue(Convert.ToInt64(value, Inv));
            case ValueKind.Float:
                // Only a float is shortened to its float text; a double keeps its full precision.
                return Number(Convert.ToDouble(value, Inv), value is float);
            case ValueKind.Enum:
                // Combined flags give text such as "A, B" and a value without a name gives its
                // digits; Enum.TryParse in ReadValue accepts both.
                return new JValue(value.ToString());
            case ValueKind.String:
                return new JValue((string)value);
            case ValueKind.Vector2:
                var v2 = (Vector2)value;
                return Floats(v2.X, v2.Y);
            case ValueKind.Vector3:
                var v3 = (Vector3)value;
                return Floats(v3.X, v3.Y, v3.Z);
            case ValueKind.Vector4:
                var v4 = (Vector4)value;
                return Floats(v4.X, v4.Y, v4.Z, v4.W);
            case ValueKind.Quaternion:
                return Euler((Quaternion)value);
            case ValueKind.Color:
                return Floats(ColorPart(value, "R"), ColorPart(value, "G"), ColorPart(value, "B"), ColorPart(value, "A"));
            case ValueKind.LayerMask:
                return new JValue(((LayerMask)value).Value);
            case ValueKind.Curve:
                return WriteCurve((AnimationCurve)value);
            case ValueKind.Gradient:
                return WriteGradient((Gradient)value);
            case ValueKind.Custom:
                ValueKinds.TryGetCustom(type, out var custom);
                return custom.Write(value);
            case ValueKind.Asset:
                return AssetKeys.TryGetKey(value, out var key) ? new JValue(key) : JValue.CreateNull();
            case ValueKind.AssetReference:
                var r = (AssetReference)value;
                return r.RuntimeKeyIsValid() ? new JValue(r.Key) : JValue.CreateNull();
            case ValueKind.GameObject:
                return PathToken(ctx.PathOf((GameObject)value));
            case ValueKind.Transform:
                return PathToken(ctx.PathOf(((Transform)value).GameObject));
            case ValueKind.Component:
                var c = (Component)value;
                // The destroyed check comes before the object is asked for its path. A destroyed
                // component, or one whose object has no path, is written as null.
                var path = c.IsDestroyed ? null : ctx.PathOf(c.GameObject);
                if (path == null)
                {
                    return JValue.CreateNull();
                }

                // A bare path names the first component of the field's type; otherwise name the type.
                return c.GameObject.GetComponent(type) == c
                    ? new JValue(path)
                    : new JObject { ["path"] = path, ["type"] = ComponentRegistry.NameOf(c.GetType()) };
            case ValueKind.Array:
            case ValueKind.List:
                // Items are written by the declared element type, not by their own runtime type.
                var element = ElementType(type);
                var array = new JArray();
                foreach (var item in (IEnumerable)value)
                {
                    array.Add(Write(item, element, ctx));
                }

                return array;
            case ValueKind.Record:
                // Takes the runtime type, so the fields a derived record adds are written as well.
                var binding = TypeBinding.For(value.GetType());
                var o = new JObject();
                foreach (var f in binding.Fields)
                {
                    o[f.Name] = Write(f.Get(value), f.Type, ctx);
                }

                return o;
            default:
                return JValue.CreateNull();
        }
    }

    /// <summary>
    /// Copies a value for a clone: shared kinds stay as they are, collections and records are copied,
    /// and objects inside the copied tree are mapped through <paramref name="map"/>.
    /// </summary>
    public static object? Copy(object? value, Type type, Func<object, object> map)
    {
        if (value == null)
        {
            return null;
        }

        if (t_depth >= MaxDepth)
        {
            EngineLog.Warning($"Serialization: values nest deeper than {MaxDepth} levels at a {type.Name}; the copy shares it");
            return value;
        }

        t_depth++;
        try
        {
            return CopyValue(value, type, map);
        }
        finally
        {
            t_depth--;
        }
    }

    /// <summary>
    /// Called by Copy with a non-null value. Collections and records recurse through Copy, which
    /// keeps the depth count and lets references inside them reach the map.
    /// </summary>
    private static object? CopyValue(object value, Type type, Func<object, object> map)
    {
        switch (ValueKinds.KindOf(type))
        {
            case ValueKind.Curve:
                return ((AnimationCurve)value).Clone();
            case ValueKind.Gradient:
                return ((Gradient)value).Clone();
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                // The map alone decides the result, including for objects outside the copied tree.
                return map(value);
            case ValueKind.Custom:
                // Storing a boxed struct copies it, so the box can be returned unchanged.
                if (type.IsValueType)
                {
                    return value;
                }

                // A custom class is cloned by writing it to JSON and reading that back. The
                // context is a bare one with nothing set on it here, so the reader gets no asset
                // loader or reference resolver from this call.
                ValueKinds.TryGetCustom(type, out var custom);
                return custom.Read(custom.Write(value), new ReadContext());
            case ValueKind.Array:
                var source = (Array)value;
                var element = type.GetElementType()!;
                var copy = Array.CreateInstance(element, source.Length);
                for (int i = 0; i < source.Length; i++)
                {
                    copy.SetValue(Copy(source.GetValue(i), element, map), i);
                }

                return copy;
            case ValueKind.List:
                var list = (IList)Activator.CreateInstance(type)!;
                var itemType = type.GetGenericArguments()[0];
                foreach (var item in (IList)value)
                {
                    list.Add(Copy(item, itemType, map));
                }

                return list;
            case ValueKind.Record:
                // Only bound fields are carried over; whatever else the record holds keeps the
                // value that Create gave it.
                var binding = TypeBinding.For(value.GetType());
                var record = binding.Create();
                foreach (var f in binding.Fields)
                {
                    f.Set(record, Copy(f.Get(value), f.Type, map));
                }

                return record;
            default:
                // Numbers, strings and vectors end up here, and so do assets and asset references,
                // so the clone receives the very same object.
                return value;
        }
    }

    /// <summary>Reads a number array into a vector (missing parts are 0).</summary>
    public static Vector3 ReadVector3(JToken? token, Vector3 fallback)
    {
        // The fallback replaces the whole vector, not single parts: a missing token gives the
        // fallback, but [1, 2] gives (1, 2, 0).
        if (token == null || token.Type == JTokenType.Null)
        {
            return fallback;
        }

        var f = ReadVector(token, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A float as a JSON number with no float-to-double noise (1.1f writes as 1.1).</summary>
    public static JValue Number(double value, bool single = true)
    {
        // JSON has no number form for NaN or the infinities, so they are written as text, which D
        // parses back.
        if (!double.IsFinite(value))
        {
            return new JValue(value.ToString("R", Inv));
        }

        // Widening 0.1f directly would give 0.10000000149011612. Going through the shortest float
        // text, "0.1", and parsing that as a double gives 0.1.
        return single
            ? new JValue(double.Parse(((float)value).ToString("R", Inv), Inv))
            : new JValue(value);
    }

    public static JArray Floats(params float[] values)
    {
        var a = new JArray();
        foreach (var v in values)
        {
            a.Add(Number(v));
        }

        return a;
    }

    /// <summary>Euler degrees of a rotation, rounded so a second round trip gives the same text.</summary>
    public static JArray Euler(Quaternion q)
    {
        var e = MathEx.ToEuler(q);
        return Floats(RoundAngle(e.X), RoundAngle(e.Y), RoundAngle(e.Z));
    }

    public static Quaternion ReadRotation(JToken? token)
    {
        if (token == null || token.Type == JTokenType.Null)
        {
            return Quaternion.Identity;
        }

        // Four elements are quaternion parts; any other count is read as euler degrees, with
        // missing angles as 0 and extra ones ignored, so [0, 90] turns 90 about Y. The object form
        // that ReadVector accepts is refused here.
        var a = token as JArray ?? throw new FormatException("a rotation is an array of 3 euler degrees or 4 quaternion parts");
        if (a.Count == 4)
        {
            // Normalizing lets a file hold parts that are not of unit length: [0, 0, 0, 2] becomes
            // (0, 0, 0, 1).
            return Quaternion.Normalize(new Quaternion(F(a[0]), F(a[1]), F(a[2]), F(a[3])));
        }

        var e = ReadVector(a, 3);
        return MathEx.Euler(e[0], e[1], e[2]);
    }

    /// <summary>
    /// Used for null, missing and unreadable values: null for classes, a default instance for
    /// structs.
    /// </summary>
    internal static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    internal static Type ElementType(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    /// <summary>
    /// Gives one text for equal angles: 359.9996 rounds to 360 and becomes 0, and -0.0002 rounds to
    /// negative zero, which the second test turns into plain 0.
    /// </summary>
    private static float RoundAngle(float a)
    {
        float r = MathF.Round(a, 3);
        return r >= 360f ? 0f : r == 0f ? 0f : r;
    }

    private static JValue PathToken(string? path) => path == null ? JValue.CreateNull() : new JValue(path);

    /// <summary>
    /// Reports most problems by throwing, and Read turns that into a warning and a default. Call
    /// Read instead of this method, or one bad item would fail its whole container.
    /// </summary>
    private static object? ReadValue(JToken? token, Type type, ReadContext ctx, string field)
    {
        var kind = ValueKinds.KindOf(type);
        if (token == null || token.Type == JTokenType.Null)
        {
            return Default(type);
        }

        switch (kind)
        {
            case ValueKind.Bool:
                // Any non-zero number is true, so 0.5 reads as true. Text must be "true" or
                // "false" in any case; the text "1" throws.
                return token.Type switch
                {
                    JTokenType.Boolean => (bool)token,
                    JTokenType.Integer or JTokenType.Float => (double)token != 0,
                    _ => bool.Parse((string)token!),
                };
            case ValueKind.Integer:
                // Decimal holds every long and ulong exactly, which double does not above 2^53.
                // ChangeType then rounds halves to even, so 2.5 gives 2 and 3.5 gives 4, and
                // throws when out of range, such as 300 for a byte.
                return Convert.ChangeType(token.Type == JTokenType.String ? decimal.Parse((string)token!, NumberStyles.Float, Inv) : (object)(decimal)token, type, Inv);
            case ValueKind.Float:
                return Convert.ChangeType(D(token), type, Inv);
            case ValueKind.Enum:
                // A number is taken as it stands, even if no enum member has that value; names are
                // matched ignoring case.
                if (token.Type == JTokenType.Integer)
                {
                    return Enum.ToObject(type, (long)token);
                }

                var name = (string)token!;
                if (Enum.TryParse(type, name, true, out var parsed))
                {
                    return parsed;
                }

                throw new FormatException($"'{name}' is not a {type.Name}");
            case ValueKind.String:
                // Other tokens keep their JSON text: 5 becomes "5" and an object becomes its
                // compact JSON.
                return token.Type == JTokenType.String ? (string)token! : token.ToString(Formatting.None);
            case ValueKind.Vector2:
                var f2 = ReadVector(token, 2);
                return new Vector2(f2[0], f2[1]);
            case ValueKind.Vector3:
                var f3 = ReadVector(token, 3);
                return new Vector3(f3[0], f3[1], f3[2]);
            case ValueKind.Vector4:
                var f4 = ReadVector(token, 4);
                return new Vector4(f4[0], f4[1], f4[2], f4[3]);
            case ValueKind.Quaternion:
                return ReadRotation(token);
            case ValueKind.Color:
                var c = ReadColor(token);
                // The colour type is known only at run time, so it needs a constructor that
                // accepts four floats in r, g, b, a order.
                return Activator.CreateInstance(type, c.X, c.Y, c.Z, c.W);
            case ValueKind.LayerMask:
                return new LayerMask(ReadMask(token, ctx, field));
            case ValueKind.Curve:
                return ReadCurve(token);
            case ValueKind.Gradient:
                return ReadGradient(token);
            case ValueKind.Custom:
                ValueKinds.TryGetCustom(type, out var custom);
                return custom.Read(token, ctx);
            case ValueKind.Asset:
                return ReadAsset((string)token!, type, ctx, field);
            case ValueKind.AssetReference:
                var key = (string)token!;
                // An unknown key is reported but still kept in the reference, whereas ReadAsset
                // gives null for one.
                CheckKey(key, ctx, field);
                return new AssetReference(key);
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                return ReadReference(token, type, ctx, field);
            case ValueKind.Array:
                var items = token as JArray ?? throw new FormatException("expected an array");
                var element = type.GetElementType()!;
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++)
                {
                    array.SetValue(Read(items[i], element, ctx, $"{field}[{i}]"), i);
                }

                return array;
            case ValueKind.List:
                var listItems = token as JArray ?? throw new FormatException("expected an array");
                var itemType = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < listItems.Count; i++)
                {
                    list.Add(Read(listItems[i], itemType, ctx, $"{field}[{i}]"));
                }

                return list;
            case ValueKind.Record:
                var o = token as JObject ?? throw new FormatException("expected an object");
                var binding = TypeBinding.For(type);
                var record = binding.Create();
                // Only properties present in the JSON are set. A field starting at 5 stays 5 when
                // absent, but a null or unreadable value overwrites it with the type's default.
                foreach (var p in o.Properties())
                {
                    var f = binding.Find(p.Name);
                    if (f == null)
                    {
                        // An unknown name costs only itself; the remaining properties are still
                        // read.
                        ctx.Report.Warning($"{ctx.Where}: field '{field}': {type.Name} has no field '{p.Name}'");
                        continue;
                    }

                    // A struct record is held as a box, and the setter changes that box, so the
                    // object returned below carries all the values.
                    f.Set(record, Read(p.Value, f.Type, ctx, $"{field}.{p.Name}"));
                }

                return record;
            default:
                throw new FormatException($"{type.Name} fields cannot be stored");
        }
    }

    /// <summary>
    /// An empty key means no asset and is not reported. A key that fails the existence check never
    /// reaches the loader, and without a check each key goes straight to it.
    /// </summary>
    private static object? ReadAsset(string key, Type type, ReadContext ctx, string field)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (ctx.AssetExists != null && !ctx.AssetExists(key))
        {
            ctx.Report.Error($"{ctx.Where}: field '{field}': unknown asset key '{key}'");
            return null;
        }

        // A file that fails to load is reported by the asset system.
        return ctx.LoadAsset?.Invoke(key, type);
    }

    private static void CheckKey(string key, ReadContext ctx, string field)
    {
        if (key.Length > 0 && ctx.AssetExists != null && !ctx.AssetExists(key))
        {
            ctx.Report.Error($"{ctx.Where}: field '{field}': unknown asset key '{key}'");
        }
    }

    /// <summary>A reference is "path" or { "path": …, "type": component type name }.</summary>
    internal static (string Path, string? ComponentType) ReadReferenceToken(JToken token) =>
        token is JObject o ? ((string?)o["path"] ?? string.Empty, (string?)o["type"]) : ((string)token!, null);

    /// <summary>
    /// Without a resolver in the context the reference reads as null, with no message.
    /// </summary>
    private static object? ReadReference(JToken token, Type type, ReadContext ctx, string field)
    {
        var (path, componentType) = ReadReferenceToken(token);

        // The resolver reports paths it cannot follow (once, when the file is read).
        return ctx.ResolveReference?.Invoke(path, type, componentType);
    }

    private static int ReadMask(JToken token, ReadContext ctx, string field)
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
                // An integer is the raw bit mask, the form WriteValue produces; the other forms
                // hold layer names.
                return (int)(long)token;
            case JTokenType.String:
                return MaskOf(((string)token!).Split(','), ctx, field);
            case JTokenType.Array:
                return MaskOf(token.Select(t => (string)t!).ToArray(), ctx, field);
            default:
                throw new FormatException("a layer mask is an int, a list of names or a ',' text");
        }
    }

    /// <summary>
    /// Sets one bit per known layer, so layers 0 and 3 give 1 | 8 = 9. Repeated names change
    /// nothing, blank ones are skipped, unknown ones are reported and left out, and an empty list
    /// gives 0.
    /// </summary>
    private static int MaskOf(string[] names, ReadContext ctx, string field)
    {
        int mask = 0;
        foreach (var raw in names)
        {
            var name = raw.Trim();
            if (name.Length == 0)
            {
                continue;
            }

            int layer = Layers.NameToLayer(name);
            if (layer < 0)
            {
                ctx.Report.Warning($"{ctx.Where}: field '{field}': unknown layer '{name}'");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    private static float[] ReadVector(JToken token, int size)
    {
        // The buffer has at least four zeroed slots, so callers can index up to their size without
        // checking how many parts the file gave. Extra array elements are ignored.
        var result = new float[Math.Max(size, 4)];
        if (token is JArray a)
        {
            for (int i = 0; i < size && i < a.Count; i++)
            {
                result[i] = F(a[i]);
            }
        }
        else if (token is JObject o)
        {
            // The object form matches names in any case and reads absent ones as 0. With only four
            // names, size must not exceed 4.
            string[] names = { "x", "y", "z", "w" };
            for (int i = 0; i < size; i++)
            {
                result[i] = o.TryGetValue(names[i], StringComparison.OrdinalIgnoreCase, out var v) ? F(v) : 0f;
            }
        }
        else
        {
            throw new FormatException("a vector is an array of numbers");
        }

        return result;
    }

    private static Vector4 ReadColor(JToken token)
    {
        if (token.Type == JTokenType.String)
        {
            var text = ((string)token!).TrimStart('#');
            if (text.Length is not (6 or 8) || !uint.TryParse(text, NumberStyles.HexNumber, Inv, out var rgba))
            {
                throw new FormatException($"'{token}' is not a #RRGGBB or #RRGGBBAA colour");
            }

            if (text.Length == 6)
            {
                // Adds full alpha to a six-digit colour: FF8000 becomes FF8000FF, which gives (1,
                // 0.502, 0, 1) after dividing each byte by 255.
                rgba = (rgba << 8) | 0xFF;
            }

            return new Vector4((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        }

        var a = token as JArray ?? throw new FormatException("a colour is an array [r, g, b, a] or a #hex text");
        // Only red is required: [0.5] gives (0.5, 0, 0, 1), and an empty array throws at the first
        // index. Array parts are not clamped, so values above 1 pass through.
        return new Vector4(F(a[0]), a.Count > 1 ? F(a[1]) : 0f, a.Count > 2 ? F(a[2]) : 0f, a.Count > 3 ? F(a[3]) : 1f);
    }

    /// <summary>
    /// Reads one channel by reflection, from a field or a property. The member must be exactly a
    /// float, because unboxing does not convert.
    /// </summary>
    private static float ColorPart(object color, string name)
    {
        var m = ValueKinds.ColorMember(color.GetType(), name)!;
        return (float)(m is FieldInfo f ? f.GetValue(color)! : ((PropertyInfo)m).GetValue(color)!);
    }

    /// <summary>
    /// Takes either a bare array of keys or an object with a "keys" array; WriteCurve produces the
    /// bare array.
    /// </summary>
    private static AnimationCurve ReadCurve(JToken token)
    {
        var keys = token is JObject o ? o["keys"] : token;
        var curve = new AnimationCurve();
        if (keys is not JArray list)
        {
            throw new FormatException("a curve is an array of keys [time, value, inTangent, outTangent]");
        }

        foreach (var k in list)
        {
            if (k is JArray a)
            {
                // Parts left off the end are 0, so [2] is a key at time 2 with value 0 and flat
                // tangents. List entries that are neither arrays nor objects are skipped.
                curve.AddKey(new Keyframe(F(a[0]), a.Count > 1 ? F(a[1]) : 0f, a.Count > 2 ? F(a[2]) : 0f, a.Count > 3 ? F(a[3]) : 0f));
            }
            else if (k is JObject ko)
            {
                curve.AddKey(new Keyframe(F(ko["time"]), F(ko["value"]), F(ko["inTangent"]), F(ko["outTangent"])));
            }
        }

        return curve;
    }

    private static JArray WriteCurve(AnimationCurve curve)
    {
        var keys = new JArray();
        foreach (var k in curve.Keys)
        {
            keys.Add(Floats(k.Time, k.Value, k.InTangent, k.OutTangent));
        }

        return keys;
    }

    /// <summary>
    /// Either key list may be absent, and entries that are not arrays are skipped. A colour key
    /// needs four numbers and an alpha key two; a shorter one throws, which makes Read drop the
    /// whole gradient.
    /// </summary>
    private static Gradient ReadGradient(JToken token)
    {
        var o = token as JObject ?? throw new FormatException("a gradient is { colorKeys: [[t, r, g, b]], alphaKeys: [[t, a]] }");
        var g = new Gradient();
        if (o["colorKeys"] is JArray colors)
        {
            foreach (var k in colors.OfType<JArray>())
            {
                g.ColorKeys.Add((F(k[0]), new Vector3(F(k[1]), F(k[2]), F(k[3]))));
            }
        }

        if (o["alphaKeys"] is JArray alphas)
        {
            foreach (var k in alphas.OfType<JArray>())
            {
                g.AlphaKeys.Add((F(k[0]), F(k[1])));
            }
        }

        // Files may list keys in any order. List.Sort is not stable, so keys that share a time may
        // change places.
        g.ColorKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
        g.AlphaKeys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return g;
    }

    /// <summary>
    /// Each key is flattened with its time first, the layout ReadGradient indexes into.
    /// </summary>
    private static JObject WriteGradient(Gradient g)
    {
        var colors = new JArray();
        foreach (var (t, c) in g.ColorKeys)
        {
            colors.Add(Floats(t, c.X, c.Y, c.Z));
        }

        var alphas = new JArray();
        foreach (var (t, a) in g.AlphaKeys)
        {
            alphas.Add(Floats(t, a));
        }

        return new JObject { ["colorKeys"] = colors, ["alphaKeys"] = alphas };
    }

    /// <summary>
    /// Text is parsed with the invariant culture, so "1.5" reads the same on every machine and
    /// "1,5" throws.
    /// </summary>
    private static double D(JToken token) => token.Type == JTokenType.String
        ? double.Parse((string)token!, NumberStyles.Float, Inv)
        : (double)token;

    /// <summary>
    /// Missing and null parts count as 0, which lets curve keys in object form leave out names.
    /// </summary>
    private static float F(JToken? token) => token == null || token.Type == JTokenType.Null ? 0f : (float)D(token);

    /// <summary>
    /// Cuts the token's JSON to 40 characters plus an ellipsis, so a large bad value does not flood
    /// the warning.
    /// </summary>
    private static string Short(JToken? token)
    {
        var s = token?.ToString(Formatting.None) ?? "null";
        return s.Length > 40 ? s[..40] + "…" : s;
    }
}
