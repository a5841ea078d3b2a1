/*
 * Records child tweens and callbacks with their start times and plays them by position instead of
 * letting them run alone. Place takes a tween out of the manager's lists, so afterwards the
 * sequence moves it: Goto on the sequence calls Apply, and RunTo sends each child to its own local
 * time. _cursor and _pass remember how far the callbacks have come and which loop is playing.
 * Children go back to the pool together with their sequence.
 */
namespace Velzo.Engine.Tween;

/// <summary>Tweens and callbacks laid out on one timeline. A sequence is itself a tween, so sequences nest.</summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Kept in the order of adding, not sorted by time; callbacks crossed in one step fire in this
    /// order.
    /// </summary>
    private readonly List<Entry> _entries = new();
    private double _lastStart;
    /// <summary>
    /// Starts below zero so that a callback placed at time 0 still counts as crossed.
    /// </summary>
    private double _cursor = -1;
    private long _pass;

    public int EntryCount => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween) => Place(tween, Duration, true);

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended one.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart, false);

    public Sequence Insert(float at, Tween tween) => Place(tween, Math.Max(0f, at), false);

    public Sequence AppendInterval(float seconds)
    {
        // A Join after a gap starts with the gap: after a 2 s tween and a 1 s interval, the joined
        // tween starts at 2.
        _lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _entries.Add(new Entry(null, Math.Max(0f, at), callback));
        // A callback past the end stretches the timeline, otherwise playback would stop short of
        // it.
        Duration = (float)Math.Max(Duration, at);
        return this;
    }

    internal override void Apply(float progress, long loopIndex)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loopIndex & 1) != 0;
        if (loopIndex != _pass)
        {
            // Finish the pass that just ended, then start the new one from its beginning.
            RunTo(backwards ? Duration : 0, fireCallbacks: !backwards);
            if (LoopType != LoopType.Yoyo)
            {
                // Clears the children's started state so they start afresh in the new loop. Yoyo
                // skips this because its next pass plays back from where the children stand.
                RewindChildren();
            }

            _pass = loopIndex;
            _cursor = -1;
        }

        // On a backward pass, progress 0.25 of a 4 s sequence lands at 3 s.
        double local = (backwards ? 1f - progress : progress) * Duration;
        RunTo(local, fireCallbacks: !backwards);
    }

    internal override void OnRewind()
    {
        _cursor = -1;
        _pass = 0;
        RewindChildren();
    }

    internal override void ResetForPool()
    {
        foreach (var e in _entries)
        {
            if (e.Tween != null)
            {
                Manager.Recycle(e.Tween);
            }
        }

        _entries.Clear();
        _lastStart = 0;
        _cursor = -1;
        _pass = 0;
        base.ResetForPool();
    }

    private Sequence Place(Tween tween, double at, bool append)
    {
        // A tween may have one owner, and must not have begun, since its time is now counted from
        // its place here. A refused tween is left as it was and the chain goes on.
        if (tween == this || tween.Parent != null || !tween.IsActive || tween.StartedFlag)
        {
            EngineLog.Warning("sequence: tween is already running or placed; ignored");
            return this;
        }

        Manager.Adopt(tween);
        tween.Parent = this;
        tween.IsPlaying = true;
        _entries.Add(new Entry(tween, at, null));
        if (append)
        {
            _lastStart = at;
        }

        // The span is read once, here, so set a child's delay, loops and duration before placing
        // it.
        double span = tween.Span;
        if (double.IsInfinity(span))
        {
            // An endless child would make the sequence's own length infinite, so it is cut to one
            // loop.
            tween.SetLoops(1, tween.LoopType);
            span = tween.Span;
        }

        Duration = (float)Math.Max(Duration, at + span);
        return this;
    }

    private void RunTo(double local, bool fireCallbacks)
    {
        for (int i = 0; i < _entries.Count && !Killed; i++)
        {
            var e = _entries[i];
            if (e.Tween is { } child)
            {
                double childPos = local - e.At;
                // A child whose start lies ahead is left alone unless it has already started; then
                // Goto clamps the negative time to 0 and puts its start value back.
                if (child.Killed || (childPos < 0 && !child.StartedFlag) || !TweenTargets.TargetAlive(child.Target))
                {
                    continue;
                }

                child.Goto(childPos);
            }
            else if (fireCallbacks && e.At > _cursor && e.At <= local)
            {
                // The window excludes _cursor and includes local, so a callback at exactly 2 s
                // fires in the step that reaches 2 and not again in the next.
                Invoke(e.Callback);
            }
        }

        _cursor = local;
    }

    private void RewindChildren()
    {
        // Runs last to first, so where several children write the same value, the earliest one's
        // start value is written last and stays.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            _entries[i].Tween?.Rewind();
        }
    }

    private readonly record struct Entry(Tween? Tween, double At, Action? Callback);
}
