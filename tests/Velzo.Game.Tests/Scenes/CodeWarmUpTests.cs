/*
 * Tests the pass that compiles methods ahead of their first call. One test runs the whole pass
 * over two real assemblies and reads the method count from its log message; the others call its
 * building blocks, Prepare for one type and GenericCallees for one method body, on the small types
 * nested at the end of the class. Expected counts and names follow from the exact members of those
 * types and of UsesGenerics, so changing either means changing the assertions.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The desktop start's compile pass over the engine and the game.</summary>
public sealed partial class CodeWarmUpTests
{
    [Fact]
    public async Task ThePassOverTheShippedAssembliesCompilesTheirMethodsWithoutFailing()
    {
        // Stays null when the pass logs no summary, which the first assertion after it catches.
        string? report = null;
        void Watch(string message, string stack, LogKind kind)
        {
            if (message.Contains("[warm-up] code:", StringComparison.Ordinal))
            {
                report = message;
            }
        }

        // Subscribed before the pass begins so its message can't be missed, and removed in the
        // finally block because the static event would otherwise keep calling this handler in
        // later tests.
        EngineLog.MessageReceived += Watch;
        try
        {
            await CodeWarmUp.Begin([typeof(World).Assembly, typeof(CodeWarmUp).Assembly]);
        }
        finally
        {
            EngineLog.MessageReceived -= Watch;
        }

        Assert.NotNull(report);
        var m = Count().Match(report);
        Assert.True(m.Success, report);
        // A floor rather than an exact count, so ordinary changes to the assemblies don't break
        // the test.
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 5000, report);
    }

    [Fact]
    public void AClosedGenericTypeIsCompiledButNotAnInterfaceOrAnAbstractMember()
    {
        // Only code that can run is counted; nothing throws.
        Assert.True(CodeWarmUp.Prepare(typeof(Constrained<Component>)) > 0);
        // Its one method has no body, so there is nothing to compile.
        Assert.Equal(0, CodeWarmUp.Prepare(typeof(IDisposable)));
        Assert.Equal(2, CodeWarmUp.Prepare(typeof(HalfAbstract))); // Right and the constructor
    }

    [Fact]
    public void AnInterfaceImplementationIsCompiledAheadLikeAnyOtherMethod()
    {
        // Its first call through the interface then compiles nothing on this thread.
        Assert.Equal(5, CodeWarmUp.Prepare(typeof(Runner))); // Run, Step, Count's pair and the constructor
        ITicks ticks = new Runner();
        // Counts this thread only, so compilation by tests on other threads doesn't disturb the
        // difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        ticks.Run(2);
        ((Runner)ticks).Step();
        long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.Equal(0, after - before);
        // Run(2) adds 2 and Step adds 1. Count is read after the second measurement, so this line
        // has no part in the difference.
        Assert.Equal(3, ((Runner)ticks).Count);
    }

    [Fact]
    public void TheBodysGenericCalleesAreThoseOverValueTypesOrOfTheGamesOwnGenerics()
    {
        var body = typeof(CodeWarmUpTests).GetMethod(nameof(UsesGenerics), BindingFlags.NonPublic | BindingFlags.Static)!;
        // The predicate names the assembly whose generics count as the game's own, here the test
        // assembly. Distinct and the ordinal sort make the comparison independent of the order in
        // which calls are found.
        var names = CodeWarmUp.GenericCallees(body, a => a == typeof(CodeWarmUpTests).Assembly)
            .Select(m => $"{m.DeclaringType!.Name}<{string.Join(",", m.DeclaringType.GetGenericArguments().Select(a => a.Name))}>.{m.Name}")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Equal(
            ["Constrained`1<Component>..ctor", "Constrained`1<Component>.Has", "List`1<Int32>..ctor", "List`1<Int32>.Add", "List`1<Int32>.get_Count", "List`1<Point>.Add"],
            names);
    }

    /// <summary>
    /// Input for GenericCallees, found by reflection and not run by the test. The list initializer
    /// contributes the constructor and Add of List&lt;int&gt;, and reading numbers.Count
    /// contributes get_Count.
    /// </summary>
    private static int UsesGenerics(List<Point> points, List<string> names)
    {
        points.Add(new Point(1, 2)); // over a value type
        names.Add("x"); // the framework's shared body: not listed
        var numbers = new List<int> { 3 };
        var own = new Constrained<Component>(); // the game's own generic, over a class
        return numbers.Count + (own.Has() ? 1 : 0) + names.Count;
    }

    [GeneratedRegex(@"code: (\d+) methods")]
    private static partial Regex Count();

    private sealed class Constrained<T>
        where T : Component
    {
        public T? Value { get; set; }

        public bool Has() => Value != null;
    }

    private interface ITicks
    {
        void Run(int times);
    }

    /// <summary>
    /// A struct, because the runtime compiles a separate List body for each value type, while
    /// reference types share one.
    /// </summary>
    private readonly record struct Point(int X, int Y);

    private sealed class Runner : ITicks
    {
        /// <summary>
        /// The getter and the private setter are two methods, both part of the five expected from
        /// Prepare.
        /// </summary>
        public int Count { get; private set; }

        public void Run(int times) => Count += times;

        public void Step() => Count++;
    }

    private abstract class HalfAbstract
    {
        public abstract int Left();

        public int Right() => 1;
    }
}
