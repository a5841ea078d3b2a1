namespace Velzo.Engine.Rendering;

/// <summary>A pose the rig can put the real camera in.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * t));
}

/// <summary>
/// A virtual camera: follows a target at an offset, looks at another, with damping. The rig puts the
/// real camera at the enabled one of highest priority, blending on a switch.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _hasState;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -8f);

    /// <summary>Seconds to close most of the gap to the target (0 snaps).</summary>
    public float Damping { get; set; }

    public float FieldOfView { get; set; } = 60f;

    public CameraPose State { get; private set; }

    internal long EnableOrder { get; set; }

    /// <summary>Moves the state toward its targets; <paramref name="snap"/> skips damping.</summary>
    public void UpdateState(float dt, bool snap)
    {
        var t = Transform;
        var desired = Follow != null ? Follow.Position + FollowOffset : t.Position;
        var pos = desired;
        if (_hasState && !snap && Damping > 0f)
        {
            float k = 1f - MathF.Exp(-dt * 4.6f / Damping);
            pos = Vector3.Lerp(State.Position, desired, k);
        }

        var rot = t.Rotation;
        if (LookAt != null)
        {
            var dir = LookAt.Position - pos;
            if (dir.LengthSquared() > 1e-10f)
            {
                rot = MathEx.LookRotation(dir, Vector3.UnitY);
            }
        }

        State = new CameraPose(pos, rot, FieldOfView);
        _hasState = true;
        t.SetPositionAndRotation(pos, rot);
    }

    protected internal override void OnEnable()
    {
        _hasState = false;
        RenderWorld.Of(World).Rig.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.Of(World).Rig.Remove(this);
}

/// <summary>Up to three weighted targets framed by their weighted centre.</summary>
public sealed class CameraTargetGroup : Component
{
    public const int MaxMembers = 3;

    private readonly Member[] _members = new Member[MaxMembers];

    public int MemberCount { get; private set; }

    /// <summary>Adds a member; false when the group is full.</summary>
    public bool AddMember(Transform target, float weight, float radius)
    {
        if (MemberCount >= MaxMembers)
        {
            EngineLog.Warning($"CameraTargetGroup {Name}: at most {MaxMembers} members");
            return false;
        }

        _members[MemberCount++] = new Member { Target = target, Weight = weight, TargetWeight = weight, Radius = radius };
        return true;
    }

    /// <summary>Replaces member <paramref name="index"/>'s target (adding members up to it).</summary>
    public void SetMember(int index, Transform? target, float weight, float radius)
    {
        if ((uint)index >= MaxMembers)
        {
            EngineLog.Error($"CameraTargetGroup {Name}: member index {index} outside 0..{MaxMembers - 1}");
            return;
        }

        _members[index] = new Member { Target = target, Weight = weight, TargetWeight = weight, Radius = radius };
        MemberCount = Math.Max(MemberCount, index + 1);
    }

    public Transform? GetTarget(int index) => (uint)index < (uint)MemberCount ? _members[index].Target : null;

    public float GetWeight(int index) => (uint)index < (uint)MemberCount ? _members[index].Weight : 0f;

    /// <summary>Moves a member's weight to <paramref name="weight"/> over <paramref name="seconds"/> (0: at once).</summary>
    public void TweenWeight(int index, float weight, float seconds)
    {
        if ((uint)index >= (uint)MemberCount)
        {
            EngineLog.Error($"CameraTargetGroup {Name}: no member {index}");
            return;
        }

        ref var m = ref _members[index];
        m.TargetWeight = weight;
        m.Speed = seconds > 0f ? MathF.Abs(weight - m.Weight) / seconds : float.PositiveInfinity;
        if (seconds <= 0f)
        {
            m.Weight = weight;
        }
    }

    /// <summary>The weighted centre of the live members with weight; the object's position when none.</summary>
    public Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            float w = 0f;
            for (int i = 0; i < MemberCount; i++)
            {
                var m = _members[i];
                if (m.Target != null && !m.Target.GameObject.IsDestroyed && m.Weight > 0f)
                {
                    sum += m.Target.Position * m.Weight;
                    w += m.Weight;
                }
            }

            return w > 0f ? sum / w : Transform.Position;
        }
    }

    /// <summary>The radius of a sphere around <see cref="Center"/> holding every weighted member.</summary>
    public float Radius
    {
        get
        {
            var c = Center;
            float r = 0f;
            for (int i = 0; i < MemberCount; i++)
            {
                var m = _members[i];
                if (m.Target != null && !m.Target.GameObject.IsDestroyed && m.Weight > 0f)
                {
                    r = MathF.Max(r, Vector3.Distance(c, m.Target.Position) + m.Radius);
                }
            }

            return r;
        }
    }

    /// <summary>Advances weight tweens and moves the object to the centre (run by the rig).</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < MemberCount; i++)
        {
            ref var m = ref _members[i];
            if (m.Weight != m.TargetWeight)
            {
                float step = m.Speed * dt;
                m.Weight = MathF.Abs(m.TargetWeight - m.Weight) <= step ? m.TargetWeight : m.Weight + MathF.CopySign(step, m.TargetWeight - m.Weight);
            }
        }

        Transform.Position = Center;
    }

    protected internal override void OnEnable() => RenderWorld.Of(World).Rig.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World).Rig.Remove(this);

    private struct Member
    {
        public Transform? Target;
        public float Weight;
        public float TargetWeight;
        public float Speed;
        public float Radius;
    }
}

/// <summary>Sends a decaying shake to the rig.</summary>
public sealed class ImpulseSource : Component
{
    public Vector3 DefaultVelocity { get; set; } = new(0f, -0.3f, 0f);

    public float Duration { get; set; } = 0.35f;

    public float Frequency { get; set; } = 14f;

    public void Generate() => Generate(DefaultVelocity);

    public void Generate(Vector3 velocity) => RenderWorld.Of(World).Rig.AddImpulse(velocity, Duration, Frequency);
}

/// <summary>
/// Drives the real camera from the virtual cameras: picks the enabled one of highest priority (the
/// latest enabled on a tie), blends on a switch, adds impulses and runs named camera effects.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _active;
    private CameraPose _blendFrom;
    private float _blendTime;
    private float _blendDuration;

    /// <summary>Seconds of a blend between two virtual cameras.</summary>
    public float DefaultBlend { get; set; } = 0.6f;

    public VirtualCamera? ActiveVirtualCamera => _active;

    public bool IsBlending => _blendTime < _blendDuration;

    protected internal override void OnLateUpdate()
    {
        var rw = RenderWorld.Of(World);
        var rig = rw.Rig;
        float dt = World.Time.DeltaTime;
        rig.Step(dt, rw);
        var best = rig.Best;
        var cam = GetComponent<Camera>();
        var current = new CameraPose(Transform.Position, Transform.Rotation, cam?.FieldOfView ?? 60f);
        if (best != _active)
        {
            bool first = _active == null;
            _active = best;
            _blendFrom = current;
            _blendTime = 0f;
            _blendDuration = first ? 0f : DefaultBlend;
        }

        if (_active == null)
        {
            return;
        }

        var pose = _active.State;
        if (_blendTime < _blendDuration)
        {
            _blendTime += dt;
            float t = Math.Clamp(_blendTime / _blendDuration, 0f, 1f);
            t = t * t * (3f - (2f * t));
            pose = CameraPose.Lerp(_blendFrom, pose, t);
        }

        Transform.SetPositionAndRotation(pose.Position + rig.ShakeOffset(World.Time.TimeAsDouble), pose.Rotation);
        if (cam != null)
        {
            cam.FieldOfView = pose.FieldOfView;
        }
    }
}

/// <summary>The world's virtual cameras, target groups, impulses and named camera effects.</summary>
public sealed class CameraRig
{
    private const int MaxImpulses = 16;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraTargetGroup> _groups = new();
    private readonly Impulse[] _impulses = new Impulse[MaxImpulses];
    private readonly World _world;
    private long _enableCounter;
    private int _nextImpulse;
    private double _effectEnd;
    private float _effectDuration;
    private string? _effect;
    private Color _effectColor;

    internal CameraRig(World world)
    {
        _world = world;
    }

    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    /// <summary>The enabled virtual camera of highest priority; the latest enabled wins a tie.</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
            {
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableOrder > best.EnableOrder))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The active virtual camera's look-at target position, or zero when there is none.</summary>
    public Vector3 LookAtTargetPosition => Best?.LookAt is { } t && !t.GameObject.IsDestroyed ? t.Position : Vector3.Zero;

    /// <summary>The name of the camera effect playing, or null.</summary>
    public string? PlayingEffect => _world.Time.TimeAsDouble < _effectEnd ? _effect : null;

    public void AddImpulse(Vector3 velocity, float duration, float frequency)
    {
        _impulses[_nextImpulse] = new Impulse(velocity, _world.Time.TimeAsDouble, Math.Max(duration, 0.01f), frequency);
        _nextImpulse = (_nextImpulse + 1) % MaxImpulses;
    }

    /// <summary>The summed shake of live impulses at time <paramref name="now"/>: an oscillation decaying to zero.</summary>
    public Vector3 ShakeOffset(double now)
    {
        var sum = Vector3.Zero;
        foreach (var i in _impulses)
        {
            float age = (float)(now - i.Start);
            if (i.Duration <= 0f || age < 0f || age >= i.Duration)
            {
                continue;
            }

            float decay = 1f - (age / i.Duration);
            sum += i.Velocity * (MathF.Sin(2f * MathF.PI * i.Frequency * age + (MathF.PI / 2f)) * decay * decay);
        }

        return sum;
    }

    /// <summary>
    /// Plays a camera effect by name: "shake" (an impulse), "flash" (a white screen tint fading out)
    /// or "screenShield" (a tint of <paramref name="color"/> held for the duration). Unknown names are logged.
    /// </summary>
    public void PlayEffect(string name, float duration, Color? color = null)
    {
        switch (name)
        {
            case "shake":
                AddImpulse(new Vector3(0f, -0.3f, 0f), duration, 14f);
                return;
            case "flash":
            case "screenShield":
                _effect = name;
                _effectDuration = Math.Max(duration, 0.01f);
                _effectEnd = _world.Time.TimeAsDouble + _effectDuration;
                _effectColor = color ?? (name == "flash" ? new Color(1f, 1f, 1f, 0.8f) : new Color(0.3f, 0.6f, 1f, 0.25f));
                return;
            default:
                EngineLog.Warning($"camera effect not known: {name}");
                return;
        }
    }

    internal void Step(float dt, RenderWorld rw)
    {
        foreach (var g in _groups)
        {
            g.Step(dt);
        }

        foreach (var c in _cameras)
        {
            c.UpdateState(dt, false);
        }

        double now = _world.Time.TimeAsDouble;
        if (_effect != null && now < _effectEnd)
        {
            float left = (float)((_effectEnd - now) / _effectDuration);
            rw.Post.ScreenTint = _effect == "flash" ? _effectColor.WithAlpha(_effectColor.A * left) : _effectColor;
        }
        else if (_effect != null)
        {
            _effect = null;
            rw.Post.ScreenTint = Color.Clear;
        }
    }

    internal void Add(VirtualCamera c)
    {
        c.EnableOrder = ++_enableCounter;
        _cameras.Add(c);
    }

    internal void Remove(VirtualCamera c) => _cameras.Remove(c);

    internal void Add(CameraTargetGroup g) => _groups.Add(g);

    internal void Remove(CameraTargetGroup g) => _groups.Remove(g);

    private readonly record struct Impulse(Vector3 Velocity, double Start, float Duration, float Frequency);
}
