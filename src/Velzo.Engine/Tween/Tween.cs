/*
 * Holds a tween's settings and state, and turns a position in seconds into a written value. Goto
 * does the main work: it clamps the position, captures the start value once the delay is over,
 * finds loop and progress, has Apply ease and write the value, then fires the callbacks. Values of
 * every kind travel as Vector4, with TweenTargets reading and writing the real target. Kill only
 * marks a tween; the manager recycles it later, and the raised Version then tells a TweenHandle
 * that its tween is gone.
 */
using Velzo.Engine.Animation;

namespace Velzo.Engine.Tween;

/// <summary>
/// Yoyo plays odd loops backwards. Incremental shifts each loop by the whole change: from 0 to 10
/// with a linear ease, halfway through loop index 2 gives 20 + 5 = 25.
/// </summary>
public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}

/// <summary>What a tween writes. Shortcuts write their target directly, so they need no closure.</summary>
public enum TweenProperty
{
    Custom,
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    Scale,
    Rotation,
    LocalRotation,
    AudioVolume,
    PropertyColor,
    PropertyFloat,
    Interval,
}

/// <summary>
/// None marks tweens with no value of their own, such as intervals and sequences; no start value is
/// read for them.
/// </summary>
internal enum TweenValueKind
{
    None,
    Float,
    Int,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
}

/// <summary>Checks a tween that may have been recycled: stale once the tween is killed or reused.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>
    /// Both checks are needed. Killed covers the time between the kill and recycling; ResetForPool
    /// clears that flag again, and from then on only the version tells. A default handle has no
    /// tween and counts as killed.
    /// </summary>
    public bool IsKilled => _tween == null || _tween.Version != _version || _tween.Killed;

    public Tween? Tween => IsKilled ? null : _tween;

    public void Kill(bool complete = false) => Tween?.Kill(complete);
}

/// <summary>
/// A pooled, time-driven change of one value. Created through <see cref="TweenManager"/>; settings are
/// chained (<c>SetEase</c>, <c>SetDelay</c>, ...). Keep a <see cref="Handle"/>, not the tween, past its end.
/// </summary>
public class Tween
{
    /// <summary>
    /// Set each time the tween is taken from the pool, and left in place by ResetForPool.
    /// </summary>
    internal TweenManager Manager = null!;
    /// <summary>
    /// Rises at each return to the pool, which makes all older handles stale.
    /// </summary>
    internal int Version;
    internal bool InPool;
    internal bool Killed;
    internal bool Completed;
    /// <summary>
    /// Set when playback first gets past the delay and cleared by Rewind. While it is false, From
    /// may not have been captured yet, so the start value must not be written.
    /// </summary>
    internal bool StartedFlag;
    internal Sequence? Parent;
    internal double Position;
    /// <summary>
    /// Loops already reported to StepCompleteCallback; Goto compares it with the loops passed to
    /// see how many reports are due.
    /// </summary>
    internal long CompletedLoops;
    internal TweenValueKind Kind;
    internal TweenProperty Property;
    /// <summary>
    /// Holds the start value for every kind: single numbers use X, quaternions use all four
    /// components.
    /// </summary>
    internal Vector4 From;
    internal Vector4 To;
    internal bool FromGiven;
    internal string? PropertyName;
    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<int>? GetInt;
    internal Action<int>? SetInt;
    internal Func<Vector2>? GetVector2;
    internal Action<Vector2>? SetVector2;
    internal Func<Vector3>? GetVector3;
    internal Action<Vector3>? SetVector3;
    internal Func<Vector4>? GetVector4;
    internal Action<Vector4>? SetVector4;
    internal Func<Quaternion>? GetQuaternion;
    internal Action<Quaternion>? SetQuaternion;
    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    public object? Target { get; internal set; }

    public object? Id { get; private set; }

    public float Duration { get; internal set; }

    public float Delay { get; private set; }

    /// <summary>Loop count; −1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    public AnimationCurve? EaseCurve { get; private set; }

    public bool IsUnscaled { get; private set; }

    public bool AutoKill { get; private set; } = true;

    public bool IsPlaying { get; internal set; }

    public bool IsActive => !Killed && !InPool;

    public bool IsComplete => Completed;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)Position;

    public TweenHandle Handle => new(this);

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double Span => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        // Any negative count becomes -1 and zero becomes 1, so a tween plays at least one loop.
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        // Apply prefers a curve over the enum, so an older curve has to go for this ease to count.
        EaseCurve = null;
        return this;
    }

    public Tween SetEase(AnimationCurve curve)
    {
        EaseCurve = curve;
        return this;
    }

    /// <summary>True: runs on unscaled time (pause windows, music fades).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the value read at start.</summary>
    public Tween SetFrom(float value) => SetFromRaw(new Vector4(value, 0f, 0f, 0f));

    public Tween SetFrom(Vector3 value) => SetFromRaw(new Vector4(value, 0f));

    public Tween SetFrom(Vector4 value) => SetFromRaw(value);

    public Tween OnStart(Action? callback)
    {
        StartCallback = callback;
        return this;
    }

    public Tween OnUpdate(Action? callback)
    {
        UpdateCallback = callback;
        return this;
    }

    public Tween OnStepComplete(Action? callback)
    {
        StepCompleteCallback = callback;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        CompleteCallback = callback;
        return this;
    }

    public Tween OnKill(Action? callback)
    {
        KillCallback = callback;
        return this;
    }

    public void Pause()
    {
        if (IsActive)
        {
            IsPlaying = false;
        }
    }

    public void Play()
    {
        // A completed tween stays stopped here; Restart is the way to play it again.
        if (IsActive && !Completed)
        {
            IsPlaying = true;
        }
    }

    /// <summary>Back to the start (values rewound) and playing.</summary>
    public void Restart()
    {
        if (!IsActive)
        {
            return;
        }

        // Writes the start value back and clears the started state, so the start callback fires
        // again and, unless From was given, the start value is read anew.
        Rewind();
        Completed = false;
        IsPlaying = true;
    }

    /// <summary>Jumps to the end and runs on-complete once; endless loops end after the current one.</summary>
    public void Complete()
    {
        if (!IsActive || Completed)
        {
            return;
        }

        if (Loops < 0)
        {
            // Gives an endless tween a finite Span for the jump below. With 3 loops done it
            // becomes 4, and the tween stays finite afterwards.
            Loops = (int)Math.Min(int.MaxValue, CompletedLoops + 1);
        }

        // Passes through everything in between: the start callback if still due, one step callback
        // for each loop left, then on-complete.
        Goto(Span);
        if (AutoKill)
        {
            Kill();
        }
    }

    /// <summary>Stops the tween. On-complete runs only when <paramref name="complete"/> is true.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !Completed)
        {
            // Stops Complete from calling Kill itself, which would run the kill callback there and
            // then again below.
            AutoKill = false;
            Complete();
        }

        // Set before the callback, so a Kill made from inside it returns at once.
        Killed = true;
        IsPlaying = false;
        Invoke(KillCallback);
        // The tween stays in the manager's list until the next compaction, which this call
        // requests.
        Manager.NoteKilled();
    }

    // ---------------------------------------------------------------- timeline

    /// <summary>Moves to <paramref name="position"/> seconds (delay included), firing what is crossed.</summary>
    internal virtual void Goto(double position)
    {
        double span = Span;
        if (position > span)
        {
            position = span;
        }

        if (position < 0)
        {
            position = 0;
        }

        Position = position;
        // During the delay nothing starts and no callback fires. A tween moved back into its delay
        // after starting gets its start value written again.
        if (position < Delay || (position <= 0 && Delay > 0))
        {
            if (StartedFlag)
            {
                Apply(0f, 0);
            }

            return;
        }

        if (!StartedFlag)
        {
            // Set before any callback runs, so a nested Goto cannot start the tween twice. The
            // start value is read before StartCallback, so changes made there do not alter From.
            StartedFlag = true;
            CaptureFrom();
            Invoke(StartCallback);
            if (Killed)
            {
                return;
            }
        }

        double local = position - Delay;
        long loops = Loops < 0 ? long.MaxValue : Loops;
        long passed;
        double progress;
        // Avoids dividing by zero. A finite tween passes all its loops at once; an endless one
        // reports a single loop and does not complete.
        if (Duration <= 0f)
        {
            passed = Loops < 0 ? 1 : loops;
            progress = 1;
        }
        else
        {
            double n = local / Duration;
            // The small margin counts a loop as finished when rounding leaves n just under a whole
            // number. Progress can then come out slightly negative, which the clamp before Apply
            // absorbs.
            passed = (long)Math.Min(Math.Floor(n + 1e-9), loops);
            progress = n - passed;
            if (passed >= loops)
            {
                // At the very end n - passed is 0, which would show the start of a loop. With 3
                // loops of 2 s at local 6, passed is 3, progress becomes 1 and loopIndex 2, the
                // end of the last loop.
                progress = 1;
            }
        }

        long loopIndex = passed >= loops ? loops - 1 : passed;
        // The position moved back over a loop boundary, so the count drops and those loops, and
        // completion, can be reported again.
        if (passed < CompletedLoops)
        {
            CompletedLoops = passed;
            Completed = false;
        }

        // The value is written before the callbacks run, so they see the new state.
        Apply((float)Math.Clamp(progress, 0, 1), loopIndex);
        Invoke(UpdateCallback);
        // A large step can cross several loops; each gets its own call, until one of them kills
        // the tween.
        while (CompletedLoops < passed && !Killed)
        {
            CompletedLoops++;
            Invoke(StepCompleteCallback);
        }

        if (!Completed && !Killed && passed >= loops)
        {
            Completed = true;
            IsPlaying = false;
            Invoke(CompleteCallback);
        }
    }

    internal void Rewind()
    {
        // Must come before the flags are cleared. A tween that never started has nothing to undo
        // and may hold no captured start value.
        if (StartedFlag)
        {
            Apply(0f, 0);
        }

        Position = 0;
        CompletedLoops = 0;
        Completed = false;
        StartedFlag = false;
        OnRewind();
    }

    /// <summary>
    /// Hook for subclasses, run after the base state is cleared; Sequence rewinds its children
    /// here.
    /// </summary>
    internal virtual void OnRewind()
    {
    }

    /// <summary>Writes the value at <paramref name="progress"/> of loop <paramref name="loopIndex"/>.</summary>
    internal virtual void Apply(float progress, long loopIndex)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loopIndex & 1) != 0;
        float t = backwards ? 1f - progress : progress;
        // The order is curve, own ease, manager default. The default is read at each call, so
        // changing it also affects running tweens that set no ease.
        float e = EaseCurve != null ? EaseCurve.Evaluate(t) : Easing.Evaluate(Ease == Ease.Unset ? Manager.DefaultEase : Ease, t);
        var delta = To - From;
        var start = LoopType == LoopType.Incremental ? From + (delta * loopIndex) : From;
        if (Kind == TweenValueKind.Quaternion)
        {
            // Spherical interpolation keeps the result a rotation; blending the components on
            // their own would not keep unit length.
            var q = Quaternion.Slerp(ToQuaternion(From), ToQuaternion(To), e);
            Write(new Vector4(q.X, q.Y, q.Z, q.W));
        }
        else
        {
            Write(start + (delta * e));
        }
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        // An exception is logged and swallowed, so one failing callback neither stops the other
        // tweens of the frame nor cuts off the state changes that follow.
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>
    /// Must clear whatever a user can set, because taking a tween from the pool sets only a few
    /// fields. A new field needs its reset here or it leaks into the next use. Dropping the
    /// delegates and the target also lets them be collected.
    /// </summary>
    internal virtual void ResetForPool()
    {
        Version++;
        InPool = true;
        Killed = false;
        Completed = false;
        StartedFlag = false;
        Parent = null;
        Position = 0;
        CompletedLoops = 0;
        Kind = TweenValueKind.None;
        Property = TweenProperty.Custom;
        From = To = Vector4.Zero;
        FromGiven = false;
        PropertyName = null;
        GetFloat = null;
        SetFloat = null;
        GetInt = null;
        SetInt = null;
        GetVector2 = null;
        SetVector2 = null;
        GetVector3 = null;
        SetVector3 = null;
        GetVector4 = null;
        SetVector4 = null;
        GetQuaternion = null;
        SetQuaternion = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        Target = null;
        Id = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        EaseCurve = null;
        IsUnscaled = false;
        AutoKill = true;
        IsPlaying = false;
    }

    private Tween SetFromRaw(Vector4 value)
    {
        From = value;
        FromGiven = true;
        return this;
    }

    private void CaptureFrom()
    {
        // A start value set by the caller wins over the target's current one.
        if (FromGiven || Kind == TweenValueKind.None)
        {
            return;
        }

        From = TweenTargets.Read(this);
    }

    private void Write(Vector4 value) => TweenTargets.Write(this, value);
}
