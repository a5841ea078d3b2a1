/*
 * Plays a list of property tweens, described as data, on an object and its children. Enabling the
 * component calls Restart if PlayOnEnable is set; that stops the previous run, finds each entry's
 * part, builds a tween through the world's TweenManager and keeps its handle. Because handles go
 * stale by themselves, IsPlaying and Stop cope with tweens that have ended and been reused.
 * Disabling kills the running tweens without completing them, so values stay where they were.
 */
namespace Velzo.Engine.Tween;

/// <summary>One property tween of a <see cref="TweenAnimation"/>, as data.</summary>
public sealed class TweenAnimationEntry
{
    /// <summary>Child path of the animated part; empty for the object itself.</summary>
    public string Path = string.Empty;

    public TweenProperty Property = TweenProperty.LocalPosition;

    /// <summary>Property-block name for colour and float tweens.</summary>
    public string PropertyName = string.Empty;

    /// <summary>
    /// When off, the tween starts from the target's value at the end of the delay.
    /// </summary>
    public bool UseFrom;

    public Vector4 From;

    /// <summary>
    /// For rotations, X, Y and Z are Euler angles, turned into a quaternion when the tween is
    /// built.
    /// </summary>
    public Vector4 To;

    public float Duration = 1f;

    public float Delay;

    public Ease Ease = Ease.Unset;

    public int Loops = 1;

    public LoopType LoopType = LoopType.Restart;
}

/// <summary>
/// A list of property tweens held as data. Plays when enabled; <see cref="Restart"/> runs it from the
/// beginning (effects taken again from their pool).
/// </summary>
public sealed class TweenAnimation : Component
{
    private readonly List<TweenHandle> _running = new();

    public List<TweenAnimationEntry> Entries = new();

    public bool PlayOnEnable = true;

    public bool Unscaled;

    public bool IsPlaying
    {
        get
        {
            foreach (var h in _running)
            {
                // A paused tween still counts; only a killed or recycled one does not.
                if (!h.IsKilled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Restart()
    {
        // Without this, the tweens of two runs would write the same properties against each other.
        Stop();
        var manager = TweenManager.Of(World);
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            var part = e.Path.Length == 0 ? Transform : Transform.Find(e.Path);
            if (part == null)
            {
                Animation.ContentJson.WarnOnce("tweenanim:" + Name + "/" + e.Path, $"tween animation part not found: {Name}/{e.Path}");
                // A missing part costs only its own entry; the rest still play.
                continue;
            }

            // Colour and float tweens prefer a component that offers animated properties and fall
            // back to the part itself.
            object target = e.Property is TweenProperty.PropertyColor or TweenProperty.PropertyFloat
                ? (object?)part.GameObject.GetComponent<Animation.IAnimatedProperties>() ?? part
                : part;
            // With this component as the id, KillById can end the whole run.
            var t = manager.ToProperty(target, e.Property, ToValue(e.Property, e.To), e.Duration, e.PropertyName)
                .SetDelay(e.Delay).SetLoops(e.Loops, e.LoopType).SetEase(e.Ease).SetUpdate(Unscaled).SetId(this);
            if (e.UseFrom)
            {
                t.SetFrom(ToValue(e.Property, e.From));
            }

            _running.Add(t.Handle);
        }
    }

    public void Stop()
    {
        foreach (var h in _running)
        {
            // On a stale handle this does nothing, so a pooled tween now used elsewhere is not
            // touched.
            h.Kill();
        }

        _running.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Restart();
        }
    }

    protected internal override void OnDisable() => Stop();

    private static Vector4 ToValue(TweenProperty property, Vector4 v) =>
        property is TweenProperty.Rotation or TweenProperty.LocalRotation
            ? TweenTargets.FromQuaternion(MathEx.Euler(new Vector3(v.X, v.Y, v.Z)))
            : v;
}
