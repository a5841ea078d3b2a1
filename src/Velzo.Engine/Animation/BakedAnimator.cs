using Velzo.Engine.Rendering;

namespace Velzo.Engine.Animation;

/// <summary>The per-renderer values a baked-frame shader reads (the flash shares the block).</summary>
public struct BakedFrameBlock
{
    public float StartFrame;
    public float EndFrame;
    public float StartAni;
    public float LoopAni;
    public float FrameRate;
    public float FlashAmount;

    /// <summary>The frame shown at <paramref name="shaderTime"/>: looping wraps, otherwise holds the last frame.</summary>
    public readonly int FrameAt(float shaderTime)
    {
        int count = Math.Max(1, (int)(EndFrame - StartFrame) + 1);
        double elapsed = Math.Max(0.0, (shaderTime - (double)StartAni) * FrameRate);
        long f = (long)Math.Floor(elapsed + 1e-6);
        f = LoopAni > 0.5f ? f % count : Math.Min(f, count - 1);
        return (int)StartFrame + (int)f;
    }
}

/// <summary>A clip of a baked animation: a frame range.</summary>
public sealed class BakedClip
{
    public string Name = string.Empty;
    public int StartFrame;
    public int EndFrame;
    public bool Loop = true;
    public float FrameRate = 30f;
}

/// <summary>
/// Frame animation baked into poses of named parts. The frame comes from the property block and the
/// global shader time, as the shader would compute it; the parts are posed from the frame.
/// </summary>
public sealed class BakedAnimator : Component
{
    public const string StartFrameName = "_StartFrame";
    public const string EndFrameName = "_EndFrame";
    public const string StartAniName = "_StartAni";
    public const string LoopName = "_LoopAni";
    public const string FrameRateName = "_FrameRate";

    private float _speed = 1f;
    private BakedClip? _clip;
    private int _lastFrame = -1;
    private Transform?[] _parts = Array.Empty<Transform?>();

    public List<BakedClip> Clips = new();

    /// <summary>Part paths; poses are stored per frame in this order.</summary>
    public List<string> Parts = new();

    /// <summary>Pose of part p at frame f is at index f * Parts.Count + p.</summary>
    public List<(Vector3 Position, Quaternion Rotation)> Poses = new();

    public BakedFrameBlock Block;

    /// <summary>
    /// When set, the frame range, start, loop flag and rate come from this renderer's property block (or
    /// its material), under the shader's names, as a baked-frame shader would read them.
    /// </summary>
    public Renderer? BlockSource { get; set; }

    public int CurrentFrame { get; private set; }

    public string? CurrentClip => _clip?.Name;

    /// <summary>Playback speed factor, clamped to 0.001..1.</summary>
    public float SpeedFactor => _speed;

    public void Play(string clip)
    {
        var found = Clips.Find(c => c.Name == clip);
        if (found == null)
        {
            ContentJson.WarnOnce($"baked:{Name}:{clip}", $"baked clip not found: {Name}/{clip}");
            return;
        }

        _clip = found;
        Block.StartFrame = found.StartFrame;
        Block.EndFrame = found.EndFrame;
        Block.LoopAni = found.Loop ? 1f : 0f;
        Block.FrameRate = found.FrameRate * _speed;
        Block.StartAni = AnimationSystem.Of(World).ShaderTime;
        _lastFrame = -1;
    }

    /// <summary>Changes the speed factor, keeping the frame shown now.</summary>
    public void UpdateSpeed(float factor)
    {
        factor = Math.Clamp(float.IsFinite(factor) ? factor : 1f, 0.001f, 1f);
        if (_clip != null)
        {
            float now = AnimationSystem.Of(World).ShaderTime;
            double elapsedFrames = (now - (double)Block.StartAni) * Block.FrameRate;
            Block.FrameRate = _clip.FrameRate * factor;
            Block.StartAni = (float)(now - (elapsedFrames / Block.FrameRate));
        }

        _speed = factor;
    }

    protected internal override void OnEnable()
    {
        _parts = new Transform?[Parts.Count];
        for (int i = 0; i < Parts.Count; i++)
        {
            _parts[i] = Parts[i].Length == 0 ? Transform : Transform.Find(Parts[i]);
        }

        AnimationSystem.Of(World).Add(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Of(World).Remove(this);

    internal void Advance(float shaderTime)
    {
        if (BlockSource != null && !BlockSource.IsDestroyed)
        {
            if (!BlockSource.HasPropertyBlock || !BlockSource.PropertyBlock.HasProperty(StartFrameName))
            {
                return;
            }

            Block.StartFrame = BlockSource.GetFloat(StartFrameName);
            Block.EndFrame = BlockSource.GetFloat(EndFrameName);
            Block.StartAni = BlockSource.GetFloat(StartAniName);
            Block.LoopAni = BlockSource.GetFloat(LoopName);
            float rate = BlockSource.GetFloat(FrameRateName);
            Block.FrameRate = rate > 0f ? rate : 30f;
        }
        else if (_clip == null)
        {
            return;
        }

        int frame = Block.FrameAt(shaderTime);
        CurrentFrame = frame;
        if (frame == _lastFrame || Parts.Count == 0)
        {
            return;
        }

        _lastFrame = frame;
        int at = frame * Parts.Count;
        for (int p = 0; p < _parts.Length; p++)
        {
            if (_parts[p] is { } part && at + p >= 0 && at + p < Poses.Count)
            {
                part.LocalPosition = Poses[at + p].Position;
                part.LocalRotation = Poses[at + p].Rotation;
            }
        }
    }
}

public enum RigMode
{
    /// <summary>Turns the part's forward toward the target.</summary>
    Aim,

    /// <summary>Moves the part onto the target.</summary>
    Mount,
}

/// <summary>A simple aim or mount constraint with a 0..1 weight, applied after the animators.</summary>
public sealed class RigConstraint : Component
{
    private Quaternion _baseRotation = Quaternion.Identity;
    private Vector3 _basePosition;
    private Quaternion _lastRotation;
    private Vector3 _lastPosition;
    private bool _hasLast;

    public Transform? Target { get; set; }

    public RigMode Mode { get; set; }

    public float Weight { get; set; } = 1f;

    protected internal override void OnEnable()
    {
        _hasLast = false;
        AnimationSystem.Of(World).Add(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Of(World).Remove(this);

    internal void Apply()
    {
        // What others wrote since our last write becomes the unconstrained pose.
        if (!_hasLast || Transform.LocalRotation != _lastRotation)
        {
            _baseRotation = Transform.LocalRotation;
        }

        if (!_hasLast || Transform.LocalPosition != _lastPosition)
        {
            _basePosition = Transform.LocalPosition;
        }

        Transform.LocalRotation = _baseRotation;
        Transform.LocalPosition = _basePosition;
        float w = Math.Clamp(Weight, 0f, 1f);
        if (Target != null && !Target.GameObject.IsDestroyed && w > 0f)
        {
            if (Mode == RigMode.Aim)
            {
                var dir = Target.Position - Transform.Position;
                if (dir.LengthSquared() > 1e-8f)
                {
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathEx.LookRotation(dir), w);
                }
            }
            else
            {
                Transform.Position = Vector3.Lerp(Transform.Position, Target.Position, w);
            }
        }

        _lastRotation = Transform.LocalRotation;
        _lastPosition = Transform.LocalPosition;
        _hasLast = true;
    }
}
