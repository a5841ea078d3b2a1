/*
 * Creates, advances, kills and recycles the tweens of one world. New tweens are set up by Init and
 * wait in _pending; RunPhase moves them to _active, steps each by the frame's time through Goto
 * and kills the finished ones. Killing only marks a tween, so the lists stay stable during the
 * loop, and Compact afterwards returns marked tweens to their pool. A tween placed in a sequence
 * leaves both lists and is driven by that sequence instead.
 */
namespace Velzo.Engine.Tween;

/// <summary>
/// Runs a world's tweens in step 5. Tweens are pooled: starting and finishing one allocates nothing once
/// the pool is warm. A tween made during a frame first advances in the next step 5 that runs.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly World _world;
    private readonly List<Tween> _active = new();
    /// <summary>
    /// Keeps tweens made in the middle of a step out of the list being walked.
    /// </summary>
    private readonly List<Tween> _pending = new();
    private readonly Stack<Tween> _tweenPool = new();
    private readonly Stack<Sequence> _sequencePool = new();
    /// <summary>
    /// Lets a step without kills skip compaction.
    /// </summary>
    private bool _anyKilled;

    private TweenManager(World world)
    {
        _world = world;
    }

    /// <summary>The ease used by tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running and queued top-level tweens.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
            {
                // Killed tweens stay listed until compaction, so they must be left out of the
                // count.
                n += t.IsActive ? 1 : 0;
            }

            foreach (var t in _pending)
            {
                n += t.IsActive ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// The first call for a world creates its manager and registers it for the Advance phase; later
    /// calls return the same one.
    /// </summary>
    public static TweenManager Of(World world) => world.GetOrAddService(static w =>
    {
        var m = new TweenManager(w);
        w.RegisterSystem(FramePhase.Advance, m, 0);
        return m;
    });

    // ---------------------------------------------------------------- creation

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        // The getter is not called here; Goto reads the start value through it once the delay is
        // over.
        var t = Take(TweenValueKind.Float, duration);
        t.GetFloat = getter;
        t.SetFloat = setter;
        t.To = new Vector4(end, 0f, 0f, 0f);
        return t;
    }

    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        var t = Take(TweenValueKind.Int, duration);
        t.GetInt = getter;
        t.SetInt = setter;
        // Ints travel as floats, which hold every whole number exactly only up to 16,777,216.
        t.To = new Vector4(end, 0f, 0f, 0f);
        return t;
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = Take(TweenValueKind.Vector2, duration);
        t.GetVector2 = getter;
        t.SetVector2 = setter;
        t.To = new Vector4(end, 0f, 0f);
        return t;
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = Take(TweenValueKind.Vector3, duration);
        t.GetVector3 = getter;
        t.SetVector3 = setter;
        t.To = new Vector4(end, 0f);
        return t;
    }

    /// <summary>Vector4 values, also colours as RGBA.</summary>
    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
    {
        var t = Take(TweenValueKind.Vector4, duration);
        t.GetVector4 = getter;
        t.SetVector4 = setter;
        t.To = end;
        return t;
    }

    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    {
        var t = Take(TweenValueKind.Quaternion, duration);
        t.GetQuaternion = getter;
        t.SetQuaternion = setter;
        t.To = TweenTargets.FromQuaternion(end);
        return t;
    }

    /// <summary>A shortcut tween that writes <paramref name="target"/> directly (no closure).</summary>
    public Tween ToProperty(object target, TweenProperty property, Vector4 end, float duration, string? propertyName = null)
    {
        // The property decides the kind, and with it how the end value is read: for rotations it
        // must already hold quaternion components, not angles.
        var kind = property switch
        {
            TweenProperty.Rotation or TweenProperty.LocalRotation => TweenValueKind.Quaternion,
            TweenProperty.PropertyColor => TweenValueKind.Vector4,
            TweenProperty.LocalX or TweenProperty.LocalY or TweenProperty.LocalZ or TweenProperty.AudioVolume or TweenProperty.PropertyFloat => TweenValueKind.Float,
            _ => TweenValueKind.Vector3,
        };
        var t = Take(kind, duration);
        t.Property = property;
        t.PropertyName = propertyName;
        t.Target = target;
        t.To = end;
        return t;
    }

    /// <summary>A tween that only waits; for timers and sequence gaps.</summary>
    public Tween Interval(float duration)
    {
        // Without a value kind no start value is read, while delay, loops and callbacks work as
        // usual.
        var t = Take(TweenValueKind.None, duration);
        t.Property = TweenProperty.Interval;
        return t;
    }

    public Sequence NewSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new Sequence();
        // Starts with length 0, which grows as entries are placed.
        Init(s, TweenValueKind.None, 0f);
        return s;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Kills every tween on <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, byId: false, complete);

    public int KillById(object id, bool complete = false) => KillWhere(id, byId: true, complete);

    public int KillAll(bool complete = false)
    {
        int n = 0;
        n += KillList(_active, null, false, complete, all: true);
        // Tweens made since the last step are queued here and must be killed as well.
        n += KillList(_pending, null, false, complete, all: true);
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _active)
        {
            if (t.IsActive && t.IsPlaying && Equals(t.Target, target))
            {
                return true;
            }
        }

        foreach (var t in _pending)
        {
            if (t.IsActive && t.IsPlaying && Equals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void RunPhase(World world, FramePhase phase)
    {
        float scaled = world.Time.FrameDeltaTime;
        float unscaled = world.Time.UnscaledDeltaTime;
        // Done before the loop, so tweens created since the last run take their first step now.
        _active.AddRange(_pending);
        _pending.Clear();
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                // Tweens killed earlier in this loop, for example by another tween's callback, are
                // still in the list.
                if (!t.IsActive)
                {
                    continue;
                }

                if (!TweenTargets.TargetAlive(t.Target))
                {
                    // The owner is gone: end quietly, no callbacks.
                    t.Killed = true;
                    t.IsPlaying = false;
                    // Kill is bypassed here, and with it NoteKilled, so the flag is set by hand.
                    _anyKilled = true;
                    continue;
                }

                // Comes after the target check, so a paused tween whose target is gone is still
                // cleaned up.
                if (!t.IsPlaying)
                {
                    continue;
                }

                t.Goto(t.Position + (t.IsUnscaled ? unscaled : scaled));
                // Auto-kill happens here and not in Goto, so a sequence's children survive their
                // own completion and can be rewound for the next loop. The last test skips tweens
                // that a callback has already killed.
                if (t.Completed && t.AutoKill && t.IsActive)
                {
                    t.Kill();
                }
            }
        }

        if (_anyKilled)
        {
            // Waits until the loop is over, since removing entries during it would shift the
            // indexes.
            Compact();
        }
    }

    // ---------------------------------------------------------------- internals

    internal void NoteKilled()
    {
        _anyKilled = true;
    }

    /// <summary>A sequence takes over <paramref name="tween"/>: it no longer runs on its own.</summary>
    internal void Adopt(Tween tween)
    {
        // A tween is in one list at most: still queued if new, active if a step has run since it
        // was made.
        if (!_pending.Remove(tween))
        {
            _active.Remove(tween);
        }
    }

    internal void Recycle(Tween t)
    {
        // Pushing the same instance twice would later hand it to two users at once.
        if (t.InPool)
        {
            return;
        }

        // Comes before the push, so the pool holds only cleared tweens. For a sequence this also
        // recycles its children, nested sequences included.
        t.ResetForPool();
        if (t is Sequence s)
        {
            _sequencePool.Push(s);
        }
        else
        {
            _tweenPool.Push(t);
        }
    }

    private Tween Take(TweenValueKind kind, float duration)
    {
        var t = _tweenPool.Count > 0 ? _tweenPool.Pop() : new Tween();
        Init(t, kind, duration);
        return t;
    }

    /// <summary>
    /// Sets only what differs per use and relies on ResetForPool for the rest. A negative duration
    /// becomes 0, and each new tween queues in _pending.
    /// </summary>
    private void Init(Tween t, TweenValueKind kind, float duration)
    {
        t.Manager = this;
        t.InPool = false;
        t.Kind = kind;
        t.Duration = Math.Max(0f, duration);
        t.IsPlaying = true;
        _pending.Add(t);
    }

    /// <summary>
    /// Children of a sequence are in neither list, so they are not matched by target or id; the
    /// sequence itself has to match.
    /// </summary>
    private int KillWhere(object key, bool byId, bool complete) =>
        KillList(_active, key, byId, complete, all: false) + KillList(_pending, key, byId, complete, all: false);

    /// <summary>
    /// Returns how many live tweens matched. Killing does not remove them, so the index stays valid
    /// while callbacks run.
    /// </summary>
    private static int KillList(List<Tween> list, object? key, bool byId, bool complete, bool all)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive)
            {
                continue;
            }

            if (all || Equals(byId ? t.Id : t.Target, key))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    private void Compact()
    {
        _anyKilled = false;
        CompactList(_active);
        CompactList(_pending);
    }

    /// <summary>
    /// Packs the survivors to the front in one pass and keeps their order, which is also the update
    /// order. From A, killed B, C, it recycles B, moves C to index 1 and cuts the last slot.
    /// </summary>
    private void CompactList(List<Tween> list)
    {
        int write = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Killed)
            {
                Recycle(t);
                continue;
            }

            list[write++] = t;
        }

        list.RemoveRange(write, list.Count - write);
    }
}
