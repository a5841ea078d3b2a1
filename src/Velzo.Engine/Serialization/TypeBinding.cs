/*
 * Works out which members of a type are stored and gives each one a pair of get and set delegates.
 * For is the entry point: it returns the cached TypeBinding or runs the private constructor, which
 * walks the inheritance chain, filters fields and properties, and hands each accepted member to
 * Add. Add fills the ordered list and the two name tables that Find searches. The MakeFactory,
 * MakeGetter and MakeSetter helpers compile expressions for classes and use reflection for
 * structs. ValueConverter uses the result to create, read and fill records.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Velzo.Engine.Serialization;

/// <summary>One stored field or property of a component or record, with fast accessors.</summary>
public sealed class FieldBinder
{
    internal FieldBinder(string name, Type type, Func<object, object?> get, Action<object, object?> set)
    {
        Name = name;
        Type = type;
        Get = get;
        Set = set;
    }

    public string Name { get; }

    public Type Type { get; }

    public Func<object, object?> Get { get; }

    /// <summary>
    /// Expects a value already of the member's type, boxed if it is a value type; no number
    /// conversion happens here.
    /// </summary>
    public Action<object, object?> Set { get; }
}

/// <summary>
/// The stored field set of a type: public fields, public read-write properties and fields marked
/// <see cref="SerializeFieldAttribute"/>, whose value kind the serializer knows. Built once per type.
/// </summary>
public sealed class TypeBinding
{
    /// <summary>
    /// Shared by all threads. In a race GetOrAdd may run the constructor twice for one type, but
    /// only one result is kept and returned.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeBinding> Cache = new();
    private readonly Dictionary<string, FieldBinder> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// If two members differ only in case, both stay reachable by exact name, but the first one
    /// added answers a lookup in any other casing.
    /// </summary>
    private readonly Dictionary<string, FieldBinder> _byNameIgnoreCase = new(StringComparer.OrdinalIgnoreCase);

    private TypeBinding(Type type)
    {
        Type = type;
        Create = MakeFactory(type);
        var fields = new List<FieldBinder>();
        // Members declared on Component itself or above it are left out; for other types the walk
        // ends at object or ValueType.
        var stop = typeof(Component).IsAssignableFrom(type) ? typeof(Component) : typeof(object);
        var chain = new List<Type>();
        // Inserting at the front puts the base class first, which sets the order of Fields and
        // decides which member wins a name clash in Add.
        for (var t = type; t != null && t != stop && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        foreach (var t in chain)
        {
            // DeclaredOnly makes each level list its own members once, and lets marked private
            // fields of base classes be found, which a query on the derived type would not return.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                bool marked = f.IsDefined(typeof(SerializeFieldAttribute));
                // Readonly and const fields cannot be set later, so they are out. Backing fields
                // of auto-properties are compiler-generated and skipped even when marked; the
                // property itself may qualify below.
                if ((!f.IsPublic && !marked) || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(DontSerializeAttribute)) ||
                    f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) ||
                    !ValueKinds.IsStorable(f.FieldType))
                {
                    continue;
                }

                Add(fields, new FieldBinder(f.Name, f.FieldType, MakeGetter(type, f), MakeSetter(type, f)));
            }

            foreach (var p in t.GetProperties(flags))
            {
                // Both accessors must be public: a property with a private setter is not stored,
                // and the marking attribute is not consulted for properties.
                if (p.GetIndexParameters().Length != 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true } ||
                    p.GetMethod.IsStatic || p.IsDefined(typeof(DontSerializeAttribute)) || !ValueKinds.IsStorable(p.PropertyType))
                {
                    continue;
                }

                Add(fields, new FieldBinder(p.Name, p.PropertyType, MakeGetter(type, p), MakeSetter(type, p)));
            }
        }

        Fields = fields;
    }

    public Type Type { get; }

    public IReadOnlyList<FieldBinder> Fields { get; }

    /// <summary>Makes a fresh instance with its default field values.</summary>
    public Func<object> Create { get; }

    public static TypeBinding For(Type type) => Cache.GetOrAdd(type, static t => new TypeBinding(t));

    /// <summary>Drops every binding (a new value kind was registered, so field sets may grow).</summary>
    internal static void Forget() => Cache.Clear();

    /// <summary>A field by exact name, else by name ignoring case.</summary>
    public FieldBinder? Find(string name) =>
        _byName.TryGetValue(name, out var f) ? f : _byNameIgnoreCase.GetValueOrDefault(name);

    /// <summary>
    /// The first member with a name wins, so an overriding property keeps its base entry, whose
    /// accessor still dispatches to the override.
    /// </summary>
    private void Add(List<FieldBinder> fields, FieldBinder binder)
    {
        if (_byName.ContainsKey(binder.Name))
        {
            return;
        }

        fields.Add(binder);
        _byName[binder.Name] = binder;
        _byNameIgnoreCase.TryAdd(binder.Name, binder);
    }

    /// <summary>
    /// A class that cannot be created gets a factory that throws when called, so its binding can
    /// still be built and its fields read.
    /// </summary>
    private static Func<object> MakeFactory(Type type)
    {
        if (type.IsValueType)
        {
            return () => Activator.CreateInstance(type)!;
        }

        if (type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            return () => throw new InvalidOperationException($"{type.FullName} has no parameterless constructor.");
        }

        if (type.GetConstructor(Type.EmptyTypes) == null)
        {
            return () => Activator.CreateInstance(type, nonPublic: true)!;
        }

        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
    }

    // Structs are set through reflection so the boxed copy is the one changed.
    private static Func<object, object?> MakeGetter(Type owner, MemberInfo member)
    {
        if (owner.IsValueType)
        {
            return member is FieldInfo f ? f.GetValue : ((PropertyInfo)member).GetValue;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, owner), member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
    }

    /// <summary>
    /// For classes, null stored into a value-type member becomes its default, so null into an int
    /// gives 0. Otherwise the unboxing needs the exact type: a boxed long does not fit an int
    /// member.
    /// </summary>
    private static Action<object, object?> MakeSetter(Type owner, MemberInfo member)
    {
        if (owner.IsValueType)
        {
            return member is FieldInfo f ? f.SetValue : ((PropertyInfo)member).SetValue;
        }

        var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var converted = memberType.IsValueType
            ? Expression.Condition(
                Expression.Equal(value, Expression.Constant(null)),
                Expression.Default(memberType),
                Expression.Unbox(value, memberType))
            : (Expression)Expression.Convert(value, memberType);
        var assign = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(target, owner), member), converted);
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }
}
