/*
 * Decides which kind of value the serializer treats a .NET type as, and holds the converters
 * registered for particular types. KindOf answers from a cache and runs Classify on a miss;
 * Classify tries registered converters, then fixed types, then assets, collections, colour-shaped
 * structs and records, and calls KindOf again for the element type of an array or list. ValuePlan
 * switches on the result to choose how a field value is built. Registering a converter can change
 * answers already given, so it empties the cache and has TypeBinding forget as well.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;

namespace Velzo.Engine.Serialization;

/// <summary>
/// A new kind needs a look at IsShared and at the switch in ValuePlan: a kind named in neither
/// counts as shared and is compiled to a constant that clones have in common.
/// </summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Float,
    Enum,
    String,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    LayerMask,
    Curve,
    Gradient,
    Custom,
    Asset,
    AssetReference,
    GameObject,
    Transform,
    Component,
    Array,
    List,
    Record,
}

/// <summary>Sorts field types into the value kinds the serializer reads and writes.</summary>
public static class ValueKinds
{
    private static readonly ConcurrentDictionary<Type, ValueKind> Cache = new();
    /// <summary>
    /// Keyed by exact type, so a derived type does not pick up its base type's converter. The
    /// delegates work on object, which lets converters for different types sit in one dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (Func<JToken, ReadContext, object?> Read, Func<object, JToken> Write)> Custom = new();

    /// <summary>Adds a reader and writer for a type of another subsystem (e.g. a colour).</summary>
    public static void RegisterConverter<T>(Func<JToken, ReadContext, T> read, Func<T, JToken> write)
    {
        // Stored before the caches are emptied; the other way round, another thread could classify
        // the type in between and cache the old kind again. A second registration for the same
        // type replaces the first.
        Custom[typeof(T)] = ((t, c) => read(t, c), v => write((T)v));
        Forget();
    }

    /// <summary>True when fields of this type are part of the stored field set.</summary>
    public static bool IsStorable(Type type) => KindOf(type) != ValueKind.Unsupported;

    /// <summary>True for kinds whose values can be shared between clones as they are.</summary>
    internal static bool IsShared(ValueKind kind) => kind is not (ValueKind.Curve or ValueKind.Gradient or ValueKind.GameObject or
        ValueKind.Transform or ValueKind.Component or ValueKind.Array or ValueKind.List or ValueKind.Record or ValueKind.Custom);

    internal static bool TryGetCustom(Type type, out (Func<JToken, ReadContext, object?> Read, Func<object, JToken> Write) c) =>
        Custom.TryGetValue(type, out c);

    internal static void Forget()
    {
        // Emptied whole because other entries depend on the changed type: List<T> may be cached as
        // Unsupported only because T was.
        Cache.Clear();
        TypeBinding.Forget();
    }

    /// <summary>
    /// GetOrAdd runs Classify outside its locks, so the nested KindOf calls are allowed, but two
    /// threads may classify one type at the same time; Classify must stay free of side effects.
    /// </summary>
    internal static ValueKind KindOf(Type type) => Cache.GetOrAdd(type, Classify);

    private static ValueKind Classify(Type t)
    {
        // Tested first, so a registered converter wins over the built-in handling of the same
        // type.
        if (Custom.ContainsKey(t))
        {
            return ValueKind.Custom;
        }

        if (t == typeof(bool))
        {
            return ValueKind.Bool;
        }

        if (t.IsEnum)
        {
            return ValueKind.Enum;
        }

        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) ||
            t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort))
        {
            return ValueKind.Integer;
        }

        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            return ValueKind.Float;
        }

        if (t == typeof(string))
        {
            return ValueKind.String;
        }

        if (t == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }

        if (t == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }

        if (t == typeof(Vector4))
        {
            return ValueKind.Vector4;
        }

        if (t == typeof(Quaternion))
        {
            return ValueKind.Quaternion;
        }

        if (t == typeof(LayerMask))
        {
            return ValueKind.LayerMask;
        }

        if (t == typeof(AnimationCurve))
        {
            return ValueKind.Curve;
        }

        if (t == typeof(Gradient))
        {
            return ValueKind.Gradient;
        }

        if (t == typeof(AssetReference))
        {
            return ValueKind.AssetReference;
        }

        if (t == typeof(GameObject))
        {
            return ValueKind.GameObject;
        }

        if (t == typeof(Transform))
        {
            return ValueKind.Transform;
        }

        // Accepts derived types, so the exact test for Transform has to come before it.
        if (typeof(Component).IsAssignableFrom(t))
        {
            return ValueKind.Component;
        }

        if (AssetLoaders.IsAssetType(t))
        {
            return ValueKind.Asset;
        }

        // Arrays of arrays pass, since int[] is itself a storable element; int[,] has rank 2,
        // matches no later case and ends as Unsupported.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return KindOf(t.GetElementType()!) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.Array;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return KindOf(t.GetGenericArguments()[0]) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.List;
        }

        // Tested before IsRecord, so a colour struct marked [Serializable] is still a Color.
        if (IsColorLike(t))
        {
            return ValueKind.Color;
        }

        return IsRecord(t) ? ValueKind.Record : ValueKind.Unsupported;
    }

    /// <summary>A struct with float R, G, B, A members and an (r, g, b, a) constructor.</summary>
    internal static bool IsColorLike(Type t)
    {
        if (!t.IsValueType || t.IsPrimitive || t.GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) }) == null)
        {
            return false;
        }

        foreach (var name in new[] { "R", "G", "B", "A" })
        {
            if (ColorMember(t, name) == null)
            {
                return false;
            }
        }

        return true;
    }

    internal static MemberInfo? ColorMember(Type t, string name)
    {
        // Case is ignored, so members named r or R both match. A float field is preferred; failing
        // that, a readable float property is taken.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        MemberInfo? m = t.GetField(name, flags);
        if (m is FieldInfo { FieldType: var ft } && ft == typeof(float))
        {
            return m;
        }

        var p = t.GetProperty(name, flags);
        return p is { PropertyType: var pt, CanRead: true } && pt == typeof(float) ? p : null;
    }

    private static bool IsRecord(Type t)
    {
        // Generic types stop here, which leaves int? and Dictionary<,> unsupported.
        if (t.IsGenericType || t.IsPointer || t.IsInterface || t.IsAbstract || t.IsPrimitive || typeof(Delegate).IsAssignableFrom(t))
        {
            return false;
        }

        var ns = t.Namespace ?? string.Empty;
        // "System." is matched with its dot, so a namespace such as Systems is not caught; a type
        // without a namespace passes.
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Newtonsoft", StringComparison.Ordinal) ||
            ns == "Velzo.Engine.Core" || ns.StartsWith("Microsoft", StringComparison.Ordinal))
        {
            return false;
        }

        // Like stored data everywhere: only types marked [Serializable] are nested records, which keeps
        // run-time state (and its back-pointers) out of templates and clones.
        if (!t.IsDefined(typeof(SerializableAttribute), false))
        {
            return false;
        }

        // A struct can be made without a declared constructor, while a class needs a parameterless
        // one, which may be private. Field types are not examined, so a record holding a list of
        // its own type does not recurse endlessly.
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }
}
