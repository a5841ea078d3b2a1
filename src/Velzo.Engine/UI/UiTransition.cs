/*
 * Plays timed keyframes on UI objects. Play and PlayReverse both go through Start, which finishes
 * a run in progress, resolves targets, resets the clock and registers the transition with the
 * root. Advance then moves the clock, handles the delay and repeats, and hands each new time to
 * Evaluate, which applies every item that is due through ApplyTween or ApplyInstant. Stop ends the
 * run, by default applying the end state first, and calls the completion callback. The clock and
 * the Fired flags belong to the instance, so one transition holds only one run at a time.
 */
namespace Velzo.Engine.UI;

/// <summary>
/// The kind decides which item fields are read: XY and Scale use X and Y of From and To, Alpha and
/// Rotation use X alone, Color uses FromColor and ToColor, Visible uses BoolValue, and Controller
/// and Sound use StringValue.
/// </summary>
public enum UiTransitionKind
{
    XY,
    Scale,
    Alpha,
    Rotation,
    Color,
    Visible,
    Controller,
    Sound,
}

/// <summary>One keyframe of a transition: an instant value, or a tween from a value to another.</summary>
public sealed class UiTransitionItem
{
    public UiTransitionKind Kind { get; set; }

    /// <summary>Start time in seconds from the transition's start.</summary>
    public float Time { get; set; }

    /// <summary>0 for an instant keyframe.</summary>
    public float Duration { get; set; }

    /// <summary>Child name of the target; empty targets the owner itself.</summary>
    public string TargetName { get; set; } = string.Empty;

    /// <summary>
    /// A live preset target is kept as it is; TargetName is looked up only while this is null or
    /// disposed.
    /// </summary>
    public UiObject? Target { get; set; }

    public Vector4 From { get; set; }

    public Vector4 To { get; set; }

    public UiColor FromColor { get; set; }

    public UiColor ToColor { get; set; }

    public UiEase Ease { get; set; } = UiEase.QuadOut;

    /// <summary>Controller name and page for controller keys, a sound URL for sound keys.</summary>
    public string? StringValue { get; set; }

    public string? PageValue { get; set; }

    public bool BoolValue { get; set; }

    /// <summary>
    /// Keeps an instant key from being applied again on later frames of the same play; ResetFired
    /// clears it at the start and on each repeat.
    /// </summary>
    internal bool Fired;

    public float End => Time + Duration;
}

/// <summary>
/// A named set of keyframes over position, scale, alpha, rotation, colour, visibility,
/// controller page and sound, played on unscaled time by the root.
/// </summary>
public sealed class UiTransition
{
    private readonly List<UiTransitionItem> _items = new();
    private Action? _onComplete;
    /// <summary>
    /// Plays still to finish. A negative count is not decremented, so it never reaches zero and the
    /// transition loops.
    /// </summary>
    private int _timesLeft;
    private float _delay;
    /// <summary>
    /// Counts up in both directions; only Evaluate mirrors it for a reverse play.
    /// </summary>
    private float _elapsed;
    private bool _reverse;

    public UiTransition(string name) => Name = name;

    public string Name { get; }

    public UiComponent? Owner { get; internal set; }

    public IReadOnlyList<UiTransitionItem> Items => _items;

    public bool IsPlaying { get; private set; }

    /// <summary>Length of one play in seconds.</summary>
    public float TotalDuration
    {
        get
        {
            // The length is the latest End, not a sum: items covering 0 to 0.5 and 0.3 to 1.3 give
            // 1.3. It is worked out on each read, so an item added during play can lengthen the
            // run.
            float t = 0f;
            foreach (var i in _items)
            {
                t = MathF.Max(t, i.End);
            }

            return t;
        }
    }

    public void AddItem(UiTransitionItem item) => _items.Add(item);

    /// <summary>Plays from the start; <paramref name="times"/> -1 loops until stopped.</summary>
    public void Play(Action? onComplete = null, int times = 1, float delay = 0f) => Start(onComplete, times, delay, false);

    /// <summary>Plays from the end back to the start.</summary>
    public void PlayReverse(Action? onComplete = null, int times = 1, float delay = 0f) => Start(onComplete, times, delay, true);

    private void Start(Action? onComplete, int times, float delay, bool reverse)
    {
        // A run in progress jumps to its end and its callback fires before the new callback and
        // clock are stored, so the old completion is not lost.
        Stop(true, true);
        ResolveTargets();
        _onComplete = onComplete;
        _timesLeft = times == 0 ? 1 : times;
        _delay = MathF.Max(0f, delay);
        _elapsed = 0f;
        _reverse = reverse;
        IsPlaying = true;
        ResetFired();
        var root = UiRoot.TryGetInstance();
        // With no root nothing would advance the transition, so it goes straight to the end state
        // and completes; a caller waiting on the callback still gets it.
        if (root == null)
        {
            Stop(true, true);
            return;
        }

        root.AddPlaying(this);
        // Without a delay the opening values are applied at once instead of waiting for the first
        // Advance. With a delay, targets stay untouched until it runs out.
        if (_delay <= 0f)
        {
            Evaluate(0f, -1f);
        }
    }

    /// <summary>
    /// Stops playing. By default it jumps to the end and runs the completion once; a transition
    /// that is not playing does nothing.
    /// </summary>
    public void Stop(bool setToComplete = true, bool processCallback = true)
    {
        if (!IsPlaying)
        {
            return;
        }

        // Cleared before any setter or callback runs, so a nested Stop returns at the top and
        // completion cannot run twice.
        IsPlaying = false;
        UiRoot.TryGetInstance()?.RemovePlaying(this);
        if (setToComplete)
        {
            float total = TotalDuration;
            Evaluate(total, _elapsed);
        }

        // The field is emptied before the call so that a callback may Play this transition again
        // without its new callback being wiped.
        var done = _onComplete;
        _onComplete = null;
        if (processCallback && done != null)
        {
            try
            {
                done();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Advances by unscaled seconds; false once it has finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying)
        {
            return false;
        }

        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f)
            {
                return true;
            }

            // Time beyond the delay is carried into the play: with 0.1 left and a dt of 0.25,
            // _delay becomes -0.15 and the play advances by 0.15.
            dt = -_delay;
            _delay = 0f;
            Evaluate(0f, -1f);
        }

        float total = TotalDuration;
        float prev = _elapsed;
        _elapsed += dt;
        if (_elapsed < total)
        {
            Evaluate(_elapsed, prev);
            return true;
        }

        // The exact end is applied before a repeat or finish, so a long frame cannot skip the last
        // keys.
        Evaluate(total, prev);
        if (_timesLeft > 0)
        {
            _timesLeft--;
        }

        if (_timesLeft != 0)
        {
            // Overshoot carries into the next play: a length of 1 and a clock of 1.1 resume at
            // 0.1. A step spanning several plays still uses up one count. The zero check avoids a
            // NaN from the remainder.
            _elapsed = total > 0f ? _elapsed % total : 0f;
            ResetFired();
            Evaluate(_elapsed, -1f);
            return true;
        }

        // The end state was applied above, so Stop only unregisters and calls back.
        Stop(false, true);
        return false;
    }

    private void ResetFired()
    {
        foreach (var i in _items)
        {
            i.Fired = false;
        }
    }

    private void ResolveTargets()
    {
        foreach (var i in _items)
        {
            // Runs once per Start, not per frame. A name that finds no child leaves the target
            // null, and Evaluate skips that item.
            if (i.Target == null || i.Target.IsDisposed)
            {
                i.Target = string.IsNullOrEmpty(i.TargetName) ? Owner : Owner?.GetChild(i.TargetName);
            }
        }
    }

    /// <summary>Applies the keys at elapsed time <paramref name="elapsed"/> (the previous one was <paramref name="prev"/>).</summary>
    private void Evaluate(float elapsed, float prev)
    {
        float total = TotalDuration;
        float tau = _reverse ? total - elapsed : elapsed;
        foreach (var item in _items)
        {
            var target = item.Target;
            if (target == null || target.IsDisposed)
            {
                continue;
            }

            if (item.Duration > 0f)
            {
                // Playing forward, a tween leaves its property alone until its start time. In
                // reverse there is no skip: Apply clamps progress, so To holds before the tween is
                // entered and From after it is passed.
                if (!_reverse && tau < item.Time)
                {
                    continue;
                }

                // An item at Time 0.5 lasting 1 has progress 0.5 at tau 1, which QuadOut turns
                // into 0.75.
                float t = UiEasing.Apply(item.Ease, (tau - item.Time) / item.Duration);
                ApplyTween(item, target, t);
                continue;
            }

            // Tests for passing the time, not hitting it, since frames rarely land on it. In a
            // reverse play of length 1, a key at 0.3 fires once elapsed reaches 0.7.
            bool reached = _reverse ? tau <= item.Time : tau >= item.Time;
            if (reached && !item.Fired)
            {
                item.Fired = true;
                ApplyInstant(item, target);
            }
        }
    }

    private static void ApplyTween(UiTransitionItem item, UiObject target, float t)
    {
        var v = Vector4.Lerp(item.From, item.To, t);
        switch (item.Kind)
        {
            case UiTransitionKind.XY:
                target.SetXY(v.X, v.Y);
                break;
            case UiTransitionKind.Scale:
                target.SetScale(v.X, v.Y);
                break;
            case UiTransitionKind.Alpha:
                target.Alpha = v.X;
                break;
            case UiTransitionKind.Rotation:
                target.Rotation = v.X;
                break;
            case UiTransitionKind.Color:
                target.Color = UiColor.Lerp(item.FromColor, item.ToColor, t);
                break;
            // Kinds without a value to blend go to ApplyInstant, whose default comes back here.
            // Each kind must have a case in at least one of the two switches, or they would call
            // each other without end.
            default:
                ApplyInstant(item, target);
                break;
        }
    }

    private static void ApplyInstant(UiTransitionItem item, UiObject target)
    {
        switch (item.Kind)
        {
            case UiTransitionKind.Visible:
                target.Visible = item.BoolValue;
                break;
            case UiTransitionKind.Controller:
                if (target is UiComponent c && item.StringValue != null && item.PageValue != null)
                {
                    c.GetController(item.StringValue)?.SetSelectedPage(item.PageValue);
                }

                break;
            case UiTransitionKind.Sound:
                if (item.StringValue != null)
                {
                    // Sound keys reuse From.X as the second argument; zero or less, which includes
                    // an unset From, becomes 1.
                    UiConfig.PlaySound(item.StringValue, item.From.X <= 0f ? 1f : item.From.X);
                }

                break;
            case UiTransitionKind.Color:
                target.Color = item.ToColor;
                break;
            default:
                // Progress 1 makes the blend yield To, so From plays no part in an instant key of
                // these kinds.
                ApplyTween(item, target, 1f);
                break;
        }
    }
}
