using System.Collections.Concurrent;
using System.Reflection;

namespace Velzo.Engine.Serialization;

/// <summary>
/// Component types by stored name. The game registers its assemblies at start-up; templates and
/// scenes then name component types by their class name (or full name).
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> Names = new();

    static ComponentRegistry()
    {
        RegisterAssembly(typeof(ComponentRegistry).Assembly);
    }

    /// <summary>Every registered stored name (class names and full names).</summary>
    public static IEnumerable<string> RegisteredNames => ByName.Keys;

    public static void Register<T>()
        where T : Component => Register(typeof(T));

    /// <summary>Registers a concrete component type under its class name and its full name.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        if (type.FullName != null)
        {
            ByName[type.FullName] = type;
        }

        // The short name belongs to the first type registered under it; a clash needs the full name.
        if (!ByName.TryAdd(type.Name, type) && ByName[type.Name] != type)
        {
            Names[type] = type.FullName ?? type.Name;
            return;
        }

        Names[type] = type.Name;
    }

    /// <summary>Registers every concrete component type with a parameterless constructor in the assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }

        foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition &&
                t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            {
                Register(t);
            }
        }
    }

    public static bool TryGetType(string name, out Type type) => ByName.TryGetValue(name, out type!);

    public static bool IsRegistered(string name) => ByName.ContainsKey(name);

    /// <summary>The name a component type is written under.</summary>
    public static string NameOf(Type type) => Names.TryGetValue(type, out var n) ? n : type.Name;

    /// <summary>Makes a component of a registered type, or null (logged by the caller) when the name is unknown.</summary>
    public static Component? Create(string name) =>
        TryGetType(name, out var type) ? (Component)TypeBinding.For(type).Create() : null;
}
