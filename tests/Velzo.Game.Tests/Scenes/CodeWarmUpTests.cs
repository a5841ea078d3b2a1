using System.Globalization;
using System.Text.RegularExpressions;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The desktop start's compile pass over the engine and the game.</summary>
public sealed partial class CodeWarmUpTests
{
    [Fact]
    public async Task ThePassOverTheShippedAssembliesCompilesTheirMethodsWithoutFailing()
    {
        string? report = null;
        void Watch(string message, string stack, LogKind kind)
        {
            if (message.Contains("[warm-up] code:", StringComparison.Ordinal))
            {
                report = message;
            }
        }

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
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 5000, report);
    }

    [Fact]
    public void AClosedGenericTypeIsCompiledButNotAnInterfaceOrAnAbstractMember()
    {
        // Only code that can run is counted; nothing throws.
        Assert.True(CodeWarmUp.Prepare(typeof(Constrained<Component>)) > 0);
        Assert.Equal(0, CodeWarmUp.Prepare(typeof(IDisposable)));
        Assert.Equal(2, CodeWarmUp.Prepare(typeof(HalfAbstract))); // Right and the constructor
    }

    [GeneratedRegex(@"code: (\d+) methods")]
    private static partial Regex Count();

    private sealed class Constrained<T>
        where T : Component
    {
        public T? Value { get; set; }

        public bool Has() => Value != null;
    }

    private abstract class HalfAbstract
    {
        public abstract int Left();

        public int Right() => 1;
    }
}
