using Velzo.Engine.Tasks;

namespace Velzo.Engine.Tests;

/// <summary>A component that runs test code from its frame hooks.</summary>
internal sealed class ScriptHost : Component
{
    public Action<ScriptHost>? Update { get; set; }

    public Action<ScriptHost>? Late { get; set; }

    protected internal override void OnUpdate() => Update?.Invoke(this);

    protected internal override void OnLateUpdate() => Late?.Invoke(this);

    public static ScriptHost Create(World world, string name = "host") => world.CreateObject(name).AddComponent<ScriptHost>();
}

/// <summary>A handle a test marks done by hand.</summary>
internal sealed class FlagHandle : IYieldProgress
{
    public bool IsDone { get; set; }

    public float PercentComplete { get; set; }
}

/// <summary>Records progress reports as they arrive, with no context hop.</summary>
internal sealed class ProgressLog : IProgress<float>
{
    public List<float> Values { get; } = new();

    public void Report(float value) => Values.Add(value);
}

/// <summary>
/// Makes the test thread the world's loop thread, with its synchronisation context, so tasks the
/// test body starts behave like tasks started from a frame hook. Restores the old context.
/// </summary>
internal sealed class LoopScope : IDisposable
{
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public LoopScope(World world)
    {
        world.MakeCurrent();
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
}
