using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velzo.Scenes;

/// <summary>
/// The battle's activation frame used to spend most of its time compiling code run there for the first
/// time (the navigation bake, the enemies' set-up, the level's first waves). This compiles the
/// methods of the given assemblies once on worker threads, early, so those first calls find their
/// code ready. Only compiles: no type is built, no method run.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts the pass on <paramref name="workers"/> threads; the task ends when every method has been compiled.</summary>
    public static Task Begin(IReadOnlyList<Assembly> assemblies, int workers = 2)
    {
        return Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            var types = assemblies.SelectMany(Loadable).Where(static t => !t.ContainsGenericParameters && !t.IsInterface).ToArray();
            int methods = 0;
            Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = workers }, t => Interlocked.Add(ref methods, Prepare(t)));
            EngineLog.Log($"[warm-up] code: {methods} methods of {types.Length} types in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
        });
    }

    /// <summary>Compiles the methods and constructors <paramref name="type"/> declares; how many were compiled.</summary>
    public static int Prepare(Type type)
    {
        int count = 0;
        foreach (var m in type.GetMethods(Declared))
        {
            count += Prepare(m) ? 1 : 0;
        }

        foreach (var c in type.GetConstructors(Declared))
        {
            count += Prepare(c) ? 1 : 0;
        }

        return count;
    }

    private static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0 || m.IsConstructor && m.IsStatic)
        {
            return false;
        }

        var impl = m.GetMethodImplementationFlags();
        if ((impl & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) != 0)
        {
            return false;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return false;
        }
    }

    private static IEnumerable<Type> Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t != null)!;
        }
    }
}
