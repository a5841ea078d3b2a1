using System.Collections;

namespace Velzo.Engine.Tasks;

/// <summary>
/// A frame-stepped routine started on a component. It advances in step 4, after the awaited
/// continuations, and stops when its owner's object is deactivated or destroyed (disabling only
/// the component does not stop it). Stopping disposes the enumerators, so finally blocks run.
/// </summary>
public sealed class Routine : IYieldDone
{
    internal readonly List<IEnumerator> Stack = new(2);
    private readonly RoutineRunner? _runner;

    internal Routine(RoutineRunner? runner, Component owner, string? name)
    {
        _runner = runner;
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }

    /// <summary>Name given at start, or null.</summary>
    public string? Name { get; }

    public bool IsRunning { get; internal set; }

    public bool IsDone => !IsRunning;

    internal RoutineWaitKind WaitKind { get; set; }

    internal double Due { get; set; }

    internal object? WaitTarget { get; set; }

    internal int LastStepFrame { get; set; }

    internal bool Stepping { get; set; }

    internal bool StopRequested { get; set; }

    /// <summary>Stops the routine; its finally blocks run now (or as soon as its current step returns).</summary>
    public void Stop() => _runner?.Stop(this);

    public override string ToString() => $"Routine {Name ?? "(unnamed)"} on {Owner}";
}

internal enum RoutineWaitKind : byte
{
    NextFrame,
    ScaledTime,
    UnscaledTime,
    Until,
    While,
    Done,
    Task,
}
