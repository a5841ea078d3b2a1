/*
 * Runs value tweens that report through callbacks. The UiTween helpers ask the root for a
 * UiTweener, which is already playing when returned; ease, delay, target and callbacks are then
 * chained onto it. AdvanceTweens steps the tweeners in the root's list, and each one computes its
 * value, calls the update callback and, at the end, the completion callback. Kill only marks a
 * tweener as stopped, and the entry stays in the list until the sweep that closes AdvanceTweens.
 */
namespace Velzo.Engine.UI;

/// <summary>One running value tween of the toolkit, advanced by the root on unscaled time.</summary>
public sealed class UiTweener
{
    private Action<UiTweener>? _update;
    private Action? _complete;

    internal UiTweener()
    {
    }

    /// <summary>What the tween animates, for <see cref="UiTween.Kill"/>.</summary>
    public object? Target { get; private set; }

    public Vector4 From { get; private set; }

    public Vector4 To { get; private set; }

    /// <summary>The current value.</summary>
    public Vector4 Value { get; private set; }

    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    /// <summary>
    /// The delay still to run: Advance counts it down to zero, and no update is called while it
    /// lasts.
    /// </summary>
    public float Delay { get; private set; }

    public UiEase Ease { get; private set; } = UiEase.QuadOut;

    public bool IsPlaying { get; internal set; }

    public float X => Value.X;

    public Vector2 XY => new(Value.X, Value.Y);

    public UiTweener SetEase(UiEase ease)
    {
        Ease = ease;
        return this;
    }

    public UiTweener SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public UiTweener SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>
    /// There is one update slot, and a second call replaces the first. On a tweener from Move, Fade
    /// or Scale that removes the callback that writes to the object.
    /// </summary>
    public UiTweener OnUpdate(Action<UiTweener> update)
    {
        _update = update;
        return this;
    }

    public UiTweener OnComplete(Action complete)
    {
        _complete = complete;
        return this;
    }

    /// <summary>Stops it; with <paramref name="complete"/> it jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
        {
            return;
        }

        // Cleared first, so a callback that calls Kill again returns at once. Without complete,
        // neither callback runs.
        IsPlaying = false;
        if (complete)
        {
            Value = To;
            Call(_update, this);
            Call(_complete);
        }
    }

    /// <summary>
    /// Resets the settings and callbacks too, so chained setters must come after it. A negative
    /// duration becomes zero, which finishes on the first step after the delay.
    /// </summary>
    internal void Start(Vector4 from, Vector4 to, float duration)
    {
        From = from;
        To = to;
        Value = from;
        Duration = MathF.Max(0f, duration);
        Elapsed = 0f;
        Delay = 0f;
        Ease = UiEase.QuadOut;
        Target = null;
        _update = null;
        _complete = null;
        IsPlaying = true;
    }

    /// <summary>Advances; false once finished or killed.</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying)
        {
            return false;
        }

        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f)
            {
                return true;
            }

            // The part of the step beyond the delay counts as play time: 0.1 left and a dt of 0.25
            // give 0.15.
            dt = -Delay;
            Delay = 0f;
        }

        Elapsed += dt;
        // A zero duration counts as finished, which also avoids dividing by zero.
        float t = Duration <= 0f ? 1f : MathF.Min(1f, Elapsed / Duration);
        // The blend is not clamped, so BackOut passes To on the way: at t 0.5 the eased value is
        // about 1.09.
        Value = Vector4.Lerp(From, To, UiEasing.Apply(Ease, t));
        Call(_update, this);
        // The update callback may have killed the tween. Checking IsPlaying again keeps a plain
        // Kill from completing and a completing Kill from running the callback twice.
        if (t < 1f || !IsPlaying)
        {
            return IsPlaying;
        }

        IsPlaying = false;
        Call(_complete);
        return false;
    }

    /// <summary>
    /// A throwing callback is logged here, so it cannot break the loop in AdvanceTweens and hold up
    /// the other tweens.
    /// </summary>
    private static void Call(Action<UiTweener>? a, UiTweener t)
    {
        try
        {
            a?.Invoke(t);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private static void Call(Action? a)
    {
        try
        {
            a?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}

/// <summary>The toolkit's value tweens on UI objects (move, fade, scale, any value), on unscaled time.</summary>
public static class UiTween
{
    public static UiTweener To(float from, float to, float duration) =>
        UiRoot.Instance.StartTween(new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration);

    public static UiTweener To(Vector2 from, Vector2 to, float duration) =>
        UiRoot.Instance.StartTween(new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), duration);

    /// <summary>
    /// The start position is read now, not when a later delay ends, so moves made during the delay
    /// are overwritten. SetTarget is what lets Kill and IsTweening find the tween by object.
    /// </summary>
    public static UiTweener Move(UiObject o, Vector2 to, float duration) =>
        To(o.Position, to, duration).SetTarget(o).OnUpdate(t => o.Position = t.XY);

    public static UiTweener Fade(UiObject o, float alpha, float duration) =>
        To(o.Alpha, alpha, duration).SetTarget(o).OnUpdate(t => o.Alpha = t.X);

    public static UiTweener Scale(UiObject o, Vector2 scale, float duration) =>
        To(new Vector2(o.ScaleX, o.ScaleY), scale, duration).SetTarget(o).OnUpdate(t => o.SetScale(t.Value.X, t.Value.Y));

    /// <summary>Stops the tweens of one target (optionally completing them).</summary>
    public static void Kill(object target, bool complete = false) => UiRoot.Instance.KillTweens(target, complete);

    /// <summary>Stops every running tween of the toolkit.</summary>
    public static void KillAll(bool complete = false) => UiRoot.Instance.KillTweens(null, complete);

    public static bool IsTweening(object target) => UiRoot.Instance.IsTweening(target);
}

public sealed partial class UiRoot
{
    private readonly List<UiTweener> _tweens = new(32);

    /// <summary>
    /// Counts by flag because killed tweens can remain in the list until the next sweep.
    /// </summary>
    public int RunningTweenCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                n += t.IsPlaying ? 1 : 0;
            }

            return n;
        }
    }

    internal UiTweener StartTween(Vector4 from, Vector4 to, float duration)
    {
        var t = new UiTweener();
        t.Start(from, to, duration);
        _tweens.Add(t);
        return t;
    }

    internal void KillTweens(object? target, bool complete)
    {
        // An index loop, because completion callbacks may start tweens, and adding to the list
        // would make a foreach throw.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // Null matches everything. A tween with no target is reached only that way.
            if (target == null || Equals(t.Target, target))
            {
                t.Kill(complete);
            }
        }
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            // A tween still waiting out its delay counts as running.
            if (t.IsPlaying && Equals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private void AdvanceTweens(float dt)
    {
        // The count is fixed up front, so tweens started by callbacks wait for the next call
        // instead of receiving this frame's dt.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            _tweens[i].Advance(dt);
        }

        // Removal waits until the loop is over, since removing earlier would shift the indexes and
        // skip entries.
        _tweens.RemoveAll(static t => !t.IsPlaying);
    }
}
