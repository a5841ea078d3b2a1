using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Velzo.Engine.Tasks;

/// <summary>Whether a delay follows scaled game time or real time.</summary>
public enum DelayType
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Scaled,

    /// <summary>Real time: runs on whatever the time scale.</summary>
    Unscaled,
}

internal enum WaitKind : byte
{
    Frame,
    ScaledTime,
    UnscaledTime,
    Until,
    Done,
    AllDone,
}

/// <summary>One pending await: what it waits for and the continuation to resume in step 4.</summary>
internal sealed class WaitNode
{
    internal WaitKind Kind;
    internal double Due;
    internal object? Target;
    internal IProgress<float>? Progress;
    internal float LastProgress = -1f;
    internal CancellationToken Token;
    internal CancellationToken OwnerToken;
    internal Action? Continuation;
    internal ExceptionDispatchInfo? Error;

    internal bool IsCancelled => Token.IsCancellationRequested || OwnerToken.IsCancellationRequested;

    internal CancellationToken CancelledToken => Token.IsCancellationRequested ? Token : OwnerToken;
}

/// <summary>
/// Await target that resumes on the frame loop in step 4, once its condition holds. It ends with
/// <see cref="OperationCanceledException"/> when its token, or the token of the owner-bound task
/// it runs in, is cancelled.
/// </summary>
public readonly struct FrameAwaitable : ICriticalNotifyCompletion
{
    private readonly World _world;
    private readonly WaitNode _node;

    internal FrameAwaitable(World world, WaitNode node)
    {
        _world = world;
        _node = node;
    }

    public bool IsCompleted => _node.IsCancelled;

    internal WaitNode Node => _node;

    public FrameAwaitable GetAwaiter() => this;

    /// <summary>This wait as a task, to mix with other tasks (in a when-all, say).</summary>
    public async Task AsTask() => await this;

    public void GetResult()
    {
        _node.Error?.Throw();
        if (_node.IsCancelled)
        {
            throw new OperationCanceledException(_node.CancelledToken);
        }
    }

    public void OnCompleted(Action continuation)
    {
        var context = ExecutionContext.Capture();
        if (context == null)
        {
            UnsafeOnCompleted(continuation);
            return;
        }

        UnsafeOnCompleted(() => ExecutionContext.Run(context, static s => ((Action)s!)(), continuation));
    }

    public void UnsafeOnCompleted(Action continuation)
    {
        _node.Continuation = continuation;
        if (Environment.CurrentManagedThreadId == _world.Sync.LoopThreadId)
        {
            FrameTaskRunner.For(_world).Add(_node);
        }
        else
        {
            // Awaited off the loop (after ConfigureAwait(false), say): hand it over to the loop first.
            var world = _world;
            _world.Sync.Post(s => FrameTaskRunner.For(world).Add((WaitNode)s!), _node);
        }
    }
}
