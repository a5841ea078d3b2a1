using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Velzo.Scenes;

/// <summary>
/// The battle's activation frame used to spend most of its time compiling code run there for the first
/// time (the navigation bake, the enemies' set-up, the level's first waves). This compiles the
/// methods of the given assemblies once on worker threads, early, so those first calls find their
/// code ready. Only compiles: no type is built and none of the game's code runs.
/// </summary>
/// <remarks>
/// Generic code has no body of its own until it is instantiated, and the framework's generics over
/// the game's value types are not precompiled: the second pass reads the compiled methods' bodies for
/// the instantiations they call (<c>List&lt;NavMeshBuildSource&gt;.Add</c>, <c>SharedVariable&lt;float&gt;.SetValue</c>…)
/// and compiles those, and what they call in turn.
/// </remarks>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    // How far the second pass follows calls from generic code into more generic code.
    private const int MaxGenericDepth = 6;

    /// <summary>Starts the pass on <paramref name="workers"/> threads; the task ends when every method has been compiled.</summary>
    public static Task Begin(IReadOnlyList<Assembly> assemblies, int workers = 2)
    {
        return Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            var types = assemblies.SelectMany(Loadable).Where(static t => !t.ContainsGenericParameters && !t.IsInterface).ToArray();
            var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
            int methods = 0;
            Parallel.ForEach(types, options, t => Interlocked.Add(ref methods, Prepare(t)));
            var first = Stopwatch.GetElapsedTime(start);

            var walk = new GenericWalk(assemblies);
            Parallel.ForEach(types, options, walk.Scan);
            int generic = walk.Drain(options);
            EngineLog.Log($"[warm-up] code: {methods} methods of {types.Length} types in {first.TotalMilliseconds:F0} ms, then {generic} generic instantiations, {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms in all");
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

    /// <summary>
    /// The instantiated generic methods (a generic type's or a generic method's) whose code the second
    /// pass compiles for the body of <paramref name="method"/>: those over a value type, or of a generic
    /// that <paramref name="own"/> declares. Empty when the body cannot be read.
    /// </summary>
    public static List<MethodBase> GenericCallees(MethodBase method, Func<Assembly, bool> own)
    {
        var found = new List<MethodBase>();
        var table = new OpCodeTable();
        foreach (var callee in Callees(method, table))
        {
            if (NeedsInstantiation(callee, own))
            {
                found.Add(callee);
            }
        }

        return found;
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
            // An interface's implementation is only compiled once its entry point exists.
            _ = m.MethodHandle.GetFunctionPointer();
            var type = m.DeclaringType;
            if (type is { IsGenericType: true } || m.IsGenericMethod)
            {
                var args = type is { IsGenericType: true } ? type.GetGenericArguments() : Type.EmptyTypes;
                if (m.IsGenericMethod)
                {
                    args = [.. args, .. m.GetGenericArguments()];
                }

                RuntimeHelpers.PrepareMethod(m.MethodHandle, Array.ConvertAll(args, static a => a.TypeHandle));
            }
            else
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }

            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return false;
        }
    }

    private static bool NeedsInstantiation(MethodBase m, Func<Assembly, bool> own)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType is not { } type)
        {
            return false;
        }

        bool genericType = type.IsConstructedGenericType;
        if (!genericType && !m.IsGenericMethod)
        {
            return false;
        }

        // Framework generics over reference types share one precompiled body; ours are compiled here.
        if (own(genericType ? type.GetGenericTypeDefinition().Assembly : type.Assembly))
        {
            return true;
        }

        return (genericType && type.GetGenericArguments().Any(static a => a.IsValueType))
            || (m.IsGenericMethod && m.GetGenericArguments().Any(static a => a.IsValueType));
    }

    // The methods a body calls, creates or takes the address of, resolved in the method's own instantiation.
    private static IEnumerable<MethodBase> Callees(MethodBase method, OpCodeTable table) => Members(method, table).OfType<MethodBase>();

    // The methods and fields a body names, resolved in the method's own instantiation.
    private static IEnumerable<MemberInfo> Members(MethodBase method, OpCodeTable table)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            il = null;
        }

        if (il == null)
        {
            yield break;
        }

        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            OpCode op;
            if (il[at] == 0xFE && at + 1 < il.Length)
            {
                op = table.TwoByte[il[at + 1]];
                at += 2;
            }
            else
            {
                op = table.OneByte[il[at]];
                at++;
            }

            if (op.Size == 0)
            {
                yield break; // not an opcode: stop reading this body
            }

            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField && at + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, at);
                MemberInfo? member;
                try
                {
                    member = op.OperandType == OperandType.InlineMethod
                        ? method.Module.ResolveMethod(token, typeArgs, methodArgs)
                        : method.Module.ResolveField(token, typeArgs, methodArgs);
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMemberException or TypeLoadException or IOException or NotSupportedException or InvalidOperationException)
                {
                    member = null;
                }

                if (member != null)
                {
                    yield return member;
                }
            }

            at += OperandSize(op.OperandType, il, at);
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : il.Length,
        _ => 4,
    };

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

    private sealed class OpCodeTable
    {
        public readonly OpCode[] OneByte = new OpCode[256];
        public readonly OpCode[] TwoByte = new OpCode[256];

        public OpCodeTable()
        {
            foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.GetValue(null) is OpCode op)
                {
                    ushort v = (ushort)op.Value;
                    if (op.Size == 1)
                    {
                        OneByte[v & 0xFF] = op;
                    }
                    else
                    {
                        TwoByte[v & 0xFF] = op;
                    }
                }
            }
        }
    }

    // The second pass: instantiations found in the compiled bodies, compiled, then their own bodies read.
    // The game's own generic types met closed are compiled whole (their virtual members are called
    // through a base or an interface the bodies do not show); the framework's get their static
    // constructor run, which only fills their caches.
    private sealed class GenericWalk(IReadOnlyList<Assembly> assemblies)
    {
        private readonly HashSet<Assembly> _own = [.. assemblies];
        private readonly ConcurrentDictionary<MethodBase, byte> _seen = new();
        private readonly ConcurrentDictionary<Type, byte> _types = new();
        private readonly ConcurrentQueue<(MethodBase Method, int Depth)> _pending = new();
        private readonly ConcurrentQueue<Type> _statics = new();
        private readonly OpCodeTable _table = new();

        public void Scan(Type type)
        {
            foreach (var m in type.GetMethods(Declared))
            {
                Enqueue(m, 0);
            }

            foreach (var c in type.GetConstructors(Declared))
            {
                Enqueue(c, 0);
            }
        }

        /// <summary>Compiles what the scans found, level by level; how many instantiations were compiled.</summary>
        public int Drain(ParallelOptions options)
        {
            int compiled = 0;
            while (!_pending.IsEmpty || !_statics.IsEmpty)
            {
                while (_statics.TryDequeue(out var t))
                {
                    try
                    {
                        RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                    }
                    catch (Exception e) when (e is TypeInitializationException or ArgumentException or NotSupportedException or TypeLoadException or InvalidOperationException)
                    {
                        // Left to its first use.
                    }
                }

                var level = new List<(MethodBase Method, int Depth)>();
                while (_pending.TryDequeue(out var item))
                {
                    level.Add(item);
                }

                Parallel.ForEach(level, options, item =>
                {
                    if (Prepare(item.Method))
                    {
                        Interlocked.Increment(ref compiled);
                    }

                    if (item.Depth < MaxGenericDepth)
                    {
                        Enqueue(item.Method, item.Depth);
                    }
                });
            }

            return compiled;
        }

        private bool Own(Assembly a) => _own.Contains(a);

        private void Enqueue(MethodBase body, int depth)
        {
            if (body.IsAbstract || body.ContainsGenericParameters)
            {
                return;
            }

            foreach (var member in Members(body, _table))
            {
                if (member is MethodBase callee)
                {
                    if (NeedsInstantiation(callee, Own) && _seen.TryAdd(callee, 0))
                    {
                        _pending.Enqueue((callee, depth + 1));
                    }

                    if (callee.IsGenericMethod)
                    {
                        foreach (var a in callee.GetGenericArguments())
                        {
                            Meet(a, depth);
                        }
                    }
                }

                if (member.DeclaringType is { } type)
                {
                    Meet(type, depth);
                }
            }
        }

        // A closed generic type named by a body, and those among its arguments.
        private void Meet(Type type, int depth)
        {
            if (type.HasElementType)
            {
                Meet(type.GetElementType()!, depth);
                return;
            }

            if (!type.IsConstructedGenericType || type.ContainsGenericParameters || !_types.TryAdd(type, 0))
            {
                return;
            }

            foreach (var a in type.GetGenericArguments())
            {
                Meet(a, depth);
            }

            if (!Own(type.GetGenericTypeDefinition().Assembly))
            {
                if (type.GetGenericArguments().Any(static a => a.IsValueType))
                {
                    _statics.Enqueue(type);
                }

                return;
            }

            foreach (var m in type.GetMethods(Declared))
            {
                if (!m.IsAbstract && !m.ContainsGenericParameters && _seen.TryAdd(m, 0))
                {
                    _pending.Enqueue((m, depth + 1));
                }
            }

            foreach (var c in type.GetConstructors(Declared))
            {
                if (!c.IsStatic && _seen.TryAdd(c, 0))
                {
                    _pending.Enqueue((c, depth + 1));
                }
            }
        }
    }
}
