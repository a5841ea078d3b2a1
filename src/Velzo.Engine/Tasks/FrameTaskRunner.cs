/*
 * Polls pending awaits once per frame and resumes those that are due. A node enters through Add
 * when an await registers its continuation, stays in _waiting until IsReady accepts it, then
 * passes through _ready to be invoked. Success, cancellation or a captured error is read from the
 * node afterwards by the awaiter's GetResult, so this class only decides when to resume. Bind and
 * Unbind keep a second list that ties each owner to a token source, and cancelling such a source
 * makes its nodes ready. The lists have no lock; FrameAwaitable posts to the loop thread before it
 * calls Add from elsewhere.
 */
using System.Runtime.ExceptionServices;

namespace Velzo.Engine.Tasks;

/// <summary>
/// Per-world queue of pending awaits. Runs in step 4 before the routines: first cancels the tokens
/// of owner-bound tasks whose owner is gone, then resumes every await whose condition holds, in the
/// order they were awaited. Awaits registered while resuming wait for the next frame.
/// </summary>
internal sealed class FrameTaskRunner : IFrameSystem
{
    /// <summary>Runs before the routines (order 0) in the same phase.</summary>
    internal const int PhaseOrder = -1000;

    // A hair of slack so float-sized frame deltas adding up to a delay end on that frame.
    private const double TimeSlack = 1e-6;

    private readonly World _world;
    private readonly List<WaitNode> _waiting = new();
    /// <summary>
    /// Filled and emptied within one RunPhase. Being separate from _waiting, it lets continuations
    /// call Add while it is being walked.
    /// </summary>
    private readonly List<WaitNode> _ready = new();
    private readonly List<OwnerBinding> _bindings = new();
    private readonly List<CancellationTokenSource> _toCancel = new();

    internal FrameTaskRunner(World world)
    {
        _world = world;
    }

    internal int PendingCount => _waiting.Count;

    internal static FrameTaskRunner For(World world) => TaskSystems.Of(world).Tasks;

    internal void Add(WaitNode node) => _waiting.Add(node);

    /// <summary>
    /// GameTask.RunOn passes either a component or an object and leaves the other null. The caller
    /// hands the returned source back to Unbind when its body ends.
    /// </summary>
    internal CancellationTokenSource Bind(Component? component, GameObject? obj)
    {
        var cts = new CancellationTokenSource();
        _bindings.Add(new OwnerBinding(component, obj, cts));
        return cts;
    }

    /// <summary>
    /// Finds nothing, and does nothing, when CancelOrphans has already dropped the binding.
    /// </summary>
    internal void Unbind(CancellationTokenSource cts)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Source == cts)
            {
                _bindings.RemoveAt(i);
                return;
            }
        }
    }

    public void RunPhase(World world, FramePhase phase)
    {
        // Comes before the scan so that awaits of a vanished owner count as cancelled and resume
        // in this same pass.
        CancelOrphans();
        if (_waiting.Count == 0)
        {
            return;
        }

        // Compacts in place and keeps the order: with A, B, C waiting and only B ready, C moves to
        // slot 1, keep ends at 2 and the tail is cut, leaving A, C. The count is fixed first
        // because a predicate may add nodes during the scan.
        int count = _waiting.Count;
        int keep = 0;
        for (int i = 0; i < count; i++)
        {
            var node = _waiting[i];
            if (IsReady(node))
            {
                _ready.Add(node);
            }
            else
            {
                _waiting[keep++] = node;
            }
        }

        // Anything a predicate awaited meanwhile keeps its place at the end.
        for (int i = count; i < _waiting.Count; i++)
        {
            _waiting[keep++] = _waiting[i];
        }

        _waiting.RemoveRange(keep, _waiting.Count - keep);

        for (int i = 0; i < _ready.Count; i++)
        {
            var node = _ready[i];
            var continuation = node.Continuation;
            node.Continuation = null;
            try
            {
                // An exception that escapes one continuation is logged, so the remaining ready
                // nodes still resume.
                continuation?.Invoke();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        _ready.Clear();
    }

    private void CancelOrphans()
    {
        if (_bindings.Count == 0)
        {
            return;
        }

        int keep = 0;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.OwnerAlive)
            {
                _bindings[keep++] = b;
            }
            else
            {
                _toCancel.Add(b.Source);
            }
        }

        // Trimmed before any Cancel call, since cancelling can run callbacks at once and a body
        // that ends there calls Unbind on this list.
        _bindings.RemoveRange(keep, _bindings.Count - keep);
        for (int i = 0; i < _toCancel.Count; i++)
        {
            try
            {
                _toCancel[i].Cancel();
            }
            catch (AggregateException e)
            {
                EngineLog.Exception(e);
            }
        }

        _toCancel.Clear();
    }

    /// <summary>
    /// True means "resume now", which includes cancelled and failed waits. Cancellation is tested
    /// first, so a cancelled node's condition is not polled again.
    /// </summary>
    private bool IsReady(WaitNode node)
    {
        if (node.IsCancelled)
        {
            return true;
        }

        var time = _world.Time;
        try
        {
            switch (node.Kind)
            {
                case WaitKind.Frame:
                    // Due holds a frame number here: Frames(1) awaited on frame 10 gives 11.
                    return time.FrameCount >= node.Due;
                case WaitKind.ScaledTime:
                    return time.TimeAsDouble + TimeSlack >= node.Due;
                case WaitKind.UnscaledTime:
                    return time.UnscaledTimeAsDouble + TimeSlack >= node.Due;
                case WaitKind.Until:
                    return ((Func<bool>)node.Target!)();
                case WaitKind.Done:
                    var handle = (IYieldDone)node.Target!;
                    // Reported before the done test, so the final 1 arrives ahead of the
                    // continuation.
                    ReportProgress(node, handle);
                    return handle.IsDone;
                default:
                    foreach (var h in (IYieldDone[])node.Target!)
                    {
                        // Null entries count as done, and an empty array is ready at the first
                        // check.
                        if (h != null && !h.IsDone)
                        {
                            return false;
                        }
                    }

                    return true;
            }
        }
        catch (Exception e)
        {
            // The await rethrows it inside the waiting task.
            node.Error = ExceptionDispatchInfo.Capture(e);
            return true;
        }
    }

    /// <summary>
    /// Reports changes only. LastProgress starts at -1, so a first value of 0 is still reported; a
    /// handle without IYieldProgress gives 0, then 1.
    /// </summary>
    private static void ReportProgress(WaitNode node, IYieldDone handle)
    {
        if (node.Progress == null)
        {
            return;
        }

        float p = handle is IYieldProgress withProgress ? withProgress.PercentComplete : (handle.IsDone ? 1f : 0f);
        if (handle.IsDone)
        {
            p = 1f;
        }

        if (p != node.LastProgress)
        {
            node.LastProgress = p;
            node.Progress.Report(p);
        }
    }

    private readonly struct OwnerBinding
    {
        internal OwnerBinding(Component? component, GameObject? obj, CancellationTokenSource source)
        {
            Component = component;
            Object = obj;
            Source = source;
        }

        internal Component? Component { get; }

        internal GameObject? Object { get; }

        internal CancellationTokenSource Source { get; }

        internal bool OwnerAlive => Component != null ? Component.IsAlive(Component) : GameObject.IsAlive(Object);
    }
}
