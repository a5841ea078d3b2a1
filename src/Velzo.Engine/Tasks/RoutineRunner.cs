/*
 * Runs enumerators as routines that pause between frames. Start pushes the body on the routine's
 * stack and calls Step, which runs until something yielded is a wait; SetWait records that wait on
 * the routine, and RunPhase calls Step again once WaitIsOver agrees. Every ending goes through
 * Finish, which clears IsRunning and disposes what is left on the stack. Finished routines stay in
 * _routines until the end of the next full pass, so indices hold while routines start and stop one
 * another, and each walk over the list has to check IsRunning.
 */
using System.Collections;

namespace Velzo.Engine.Tasks;

/// <summary>
/// Per-world list of running routines, advanced once per frame in step 4 in start order. A
/// routine never advances twice in one frame, so whatever it yields, it resumes on a later frame.
/// </summary>
internal sealed class RoutineRunner : IFrameSystem
{
    // A hair of slack so float-sized frame deltas adding up to a wait end on that frame.
    private const double TimeSlack = 1e-6;

    private readonly World _world;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Set by Finish and cleared by RunPhase after it has removed the finished entries.
    /// </summary>
    private bool _needsCompaction;

    /// <summary>After the awaited continuations in the same phase.</summary>
    internal const int PhaseOrder = 0;

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    internal int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal static RoutineRunner For(World world) => TaskSystems.Of(world).Routines;

    /// <summary>Starts <paramref name="body"/> and runs it to its first yield before returning.</summary>
    internal Routine Start(Component owner, string? name, IEnumerator? body)
    {
        if (body == null)
        {
            EngineLog.Warning($"StartRoutine {name ?? string.Empty} on {owner}: no routine given");
            // With no runner and IsRunning false, this routine reports IsDone at once and its Stop
            // does nothing.
            return new Routine(null, owner, name);
        }

        if (!Component.IsAlive(owner) || !owner.GameObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"StartRoutine {name ?? string.Empty} on {owner}: the object is inactive or destroyed");
            // The body will not be run, but it was handed over to this method, so it is disposed
            // here.
            DisposeQuietly(body);
            return new Routine(null, owner, name);
        }

        if (name != null)
        {
            // A named start replaces the owner's running routine of that name. If that routine is
            // itself making this call, it is only marked and ends when its step returns, after the
            // new one has already taken its first step.
            StopByName(owner, name);
        }

        var routine = new Routine(this, owner, name) { IsRunning = true };
        routine.Stack.Add(body);
        _routines.Add(routine);
        // Set before the step so that RunPhase skips the routine for the rest of this frame:
        // started on frame 10, it steps again on frame 11 at the earliest.
        routine.LastStepFrame = _world.Time.FrameCount;
        // A body that finishes without waiting is already done when Start returns.
        Step(routine);
        return routine;
    }

    /// <summary>
    /// Outside a step the routine is finished before this returns. During its own step it keeps
    /// IsRunning true until Step reaches its finally block.
    /// </summary>
    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        if (routine.Stepping)
        {
            // It is inside its own MoveNext: dispose once that returns.
            routine.StopRequested = true;
            return;
        }

        Finish(routine);
    }

    internal void StopByName(Component owner, string name)
    {
        // Indexed rather than foreach because Stop can run finally blocks that start routines and
        // so append to the list. The count is read anew each turn, so a matching routine added
        // that way is stopped too.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Owner == owner && r.Name == name)
            {
                Stop(r);
            }
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    /// <summary>
    /// A null name counts all of the owner's running routines, including one that is marked to stop
    /// but still inside its step.
    /// </summary>
    internal int CountRunning(Component owner, string? name)
    {
        int n = 0;
        foreach (var r in _routines)
        {
            if (r.IsRunning && r.Owner == owner && (name == null || r.Name == name))
            {
                n++;
            }
        }

        return n;
    }

    public void RunPhase(World world, FramePhase phase)
    {
        int frame = _world.Time.FrameCount;
        // Routines started during the pass lie beyond this count; Start has already run them to
        // their first wait.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            // Tested before the wait, so a routine whose owner is gone or inactive ends even if
            // its wait would last much longer.
            if (!Component.IsAlive(r.Owner) || !r.Owner.GameObject.ActiveInHierarchy)
            {
                Finish(r);
                continue;
            }

            // The frame test comes first, so a condition is not polled on a frame in which the
            // routine has already stepped.
            if (r.LastStepFrame == frame || !WaitIsOver(r))
            {
                continue;
            }

            r.LastStepFrame = frame;
            Step(r);
        }

        if (_needsCompaction)
        {
            // Removing entries inside the loop would shift the indices it is using.
            _routines.RemoveAll(static r => !r.IsRunning);
            _needsCompaction = false;
        }
    }

    private bool WaitIsOver(Routine r)
    {
        var time = _world.Time;
        try
        {
            switch (r.WaitKind)
            {
                case RoutineWaitKind.NextFrame:
                    // The LastStepFrame test in RunPhase has already ruled out the current frame.
                    return true;
                case RoutineWaitKind.ScaledTime:
                    return time.TimeAsDouble + TimeSlack >= r.Due;
                case RoutineWaitKind.UnscaledTime:
                    return time.UnscaledTimeAsDouble + TimeSlack >= r.Due;
                case RoutineWaitKind.Until:
                    return ((Func<bool>)r.WaitTarget!)();
                case RoutineWaitKind.While:
                    return !((Func<bool>)r.WaitTarget!)();
                case RoutineWaitKind.Done:
                    return ((IYieldDone)r.WaitTarget!).IsDone;
                default:
                    // IsCompleted is also true for a faulted or cancelled task, so the routine
                    // goes on in those cases too.
                    return ((Task)r.WaitTarget!).IsCompleted;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            Finish(r);
            // False keeps RunPhase from stepping a routine whose stack Finish has just emptied.
            return false;
        }
    }

    /// <summary>Advances the routine to its next yield, entering and leaving nested routines.</summary>
    private void Step(Routine r)
    {
        // While this is set, Stop only leaves a request, which the loop condition and the finally
        // block below pick up.
        r.Stepping = true;
        try
        {
            while (!r.StopRequested)
            {
                var top = r.Stack[^1];
                bool more;
                try
                {
                    more = top.MoveNext();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                    // An exception from a nested routine ends the whole stack: the parents cannot
                    // catch it, but Finish still disposes them.
                    r.StopRequested = true;
                    break;
                }

                if (!more)
                {
                    // Popped before disposal so that Finish does not dispose it a second time.
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    DisposeQuietly(top);
                    if (r.Stack.Count == 0)
                    {
                        r.StopRequested = true;
                        break;
                    }

                    // The parent goes on in the same step.
                    continue;
                }

                var yielded = top.Current;
                // IYieldDone wins: an object that is both a handle and an enumerator is waited on,
                // not run as nested.
                if (yielded is not IYieldDone && yielded is IEnumerator nested)
                {
                    // The nested routine takes its first step now, in the same frame, and whatever
                    // it waits for holds up the whole stack.
                    r.Stack.Add(nested);
                    continue;
                }

                SetWait(r, yielded);
                break;
            }
        }
        finally
        {
            r.Stepping = false;
            if (r.StopRequested)
            {
                Finish(r);
            }
        }
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.WaitTarget = null;
        switch (yielded)
        {
            case WaitSeconds s:
                r.WaitKind = RoutineWaitKind.ScaledTime;
                // Counted from the moment of the yield: at game time 5.0, a wait of 0.5 is due at
                // 5.5.
                r.Due = _world.Time.TimeAsDouble + s.Seconds;
                break;
            case WaitRealSeconds s:
                r.WaitKind = RoutineWaitKind.UnscaledTime;
                r.Due = _world.Time.UnscaledTimeAsDouble + s.Seconds;
                break;
            case WaitUntil u:
                r.WaitKind = RoutineWaitKind.Until;
                r.WaitTarget = u.Condition;
                break;
            case WaitWhile w:
                r.WaitKind = RoutineWaitKind.While;
                r.WaitTarget = w.Condition;
                break;
            case IYieldDone handle:
                r.WaitKind = RoutineWaitKind.Done;
                r.WaitTarget = handle;
                break;
            case Task task:
                r.WaitKind = RoutineWaitKind.Task;
                r.WaitTarget = task;
                break;
            default:
                // null, WaitNextFrame and anything unknown: the next frame.
                r.WaitKind = RoutineWaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Disposes the routine's enumerators innermost first, so every finally runs.</summary>
    private void Finish(Routine r)
    {
        // Cleared before disposal, so a finally block that calls Stop on this routine returns at
        // once instead of finishing it again.
        r.IsRunning = false;
        r.StopRequested = false;
        r.WaitTarget = null;
        for (int i = r.Stack.Count - 1; i >= 0; i--)
        {
            DisposeQuietly(r.Stack[i]);
        }

        r.Stack.Clear();
        _needsCompaction = true;
    }

    private static void DisposeQuietly(IEnumerator e)
    {
        // The non-generic IEnumerator does not require IDisposable. Compiled iterator methods
        // implement it, while a handwritten enumerator may not.
        if (e is not IDisposable d)
        {
            return;
        }

        try
        {
            d.Dispose();
        }
        catch (Exception ex)
        {
            // Logged and not rethrown, so a failing finally block does not keep the outer
            // enumerators from being disposed.
            EngineLog.Exception(ex);
        }
    }
}
