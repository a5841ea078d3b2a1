/*
 * Drives the animation components of one world once per frame. Components add themselves to its
 * lists when enabled and leave when disabled, and RunPhase then steps animators, sprites, baked
 * animations and rigs in that order. Of creates the system together with its registration, so
 * callers should get it from there.
 */
namespace Velzo.Engine.Animation;

/// <summary>
/// Advances a world's animators, sprite and baked animations and rig constraints in step 5, after the
/// tweens. Keeps the global shader time the baked animations read.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<SpriteAnimator> _sprites = new();
    private readonly List<BakedAnimator> _baked = new();
    private readonly List<RigConstraint> _rigs = new();

    private AnimationSystem()
    {
    }

    /// <summary>Scaled seconds since the world started, as the baked-frame shaders see them.</summary>
    public float ShaderTime { get; private set; }

    public int AnimatorCount => _animators.Count;

    public static AnimationSystem Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new AnimationSystem();
        w.RegisterSystem(FramePhase.Advance, s, 10);
        return s;
    });

    public void RunPhase(World world, FramePhase phase)
    {
        float dt = world.Time.FrameDeltaTime;
        float unscaled = world.Time.UnscaledDeltaTime;
        // Set before the lists run, because baked animators take this absolute time and not a
        // delta.
        ShaderTime = world.Time.Time;
        // Loops by index because Advance can run events that add or remove entries, which would
        // make a foreach throw.
        for (int i = 0; i < _animators.Count; i++)
        {
            _animators[i].Advance(dt, unscaled);
        }

        for (int i = 0; i < _sprites.Count; i++)
        {
            _sprites[i].Advance(dt, unscaled);
        }

        for (int i = 0; i < _baked.Count; i++)
        {
            _baked[i].Advance(ShaderTime);
        }

        // Rigs come last so that they work on parts already posed in this frame.
        for (int i = 0; i < _rigs.Count; i++)
        {
            _rigs[i].Apply();
        }
    }

    internal void Add(Animator a) => AddOnce(_animators, a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(SpriteAnimator a) => AddOnce(_sprites, a);

    internal void Remove(SpriteAnimator a) => _sprites.Remove(a);

    internal void Add(BakedAnimator a) => AddOnce(_baked, a);

    internal void Remove(BakedAnimator a) => _baked.Remove(a);

    internal void Add(RigConstraint a) => AddOnce(_rigs, a);

    internal void Remove(RigConstraint a) => _rigs.Remove(a);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        // A second add would advance the item twice per frame.
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
