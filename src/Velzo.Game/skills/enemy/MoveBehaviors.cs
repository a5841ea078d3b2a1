/*
 * Moves, turns, shrinks or hides the caster of a skill, with one behaviour class for each kind of
 * effect. Init reads timings and options from an argument string, OnBehaviorStart captures what
 * the run needs (speed, heading, agent, old scale), and Update advances the effect by deltaTime
 * until its time is up. Where an effect changes lasting state, such as agent acceleration, scale
 * or visibility, OnBehaviorEnd puts it back, so a run needs its start before its end. The caster
 * and target are reached through the skill and checked for null on use. FaceToTargetExBehavior
 * shares its parent's timer, actor and turning code but picks its heading once, at the start.
 */
using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Foundation;

namespace Skill;

/// <summary>Moves the caster in a straight line; rebounds off some layers, breaks the skill on others.</summary>
public sealed class MoveBehavior : SkillBehaviorBase
{
    private readonly Collider[] _hits = new Collider[16];
    // Sized for a full hit buffer (and, inside, the last step's on top) so a crowd never grows them mid-skill.
    private readonly HashSet<Collider> _inside = new(32);
    /// <summary>
    /// Holds the hits of the current step only; _inside carries over between steps and is cut down
    /// to this set.
    /// </summary>
    private readonly HashSet<Collider> _seen = new(16);
    public float MoveTime;
    public float Distance;
    /// <summary>
    /// Steers along the caster's current facing on each step, and lets a negative Distance stand
    /// for the distance to the target.
    /// </summary>
    public bool MoveToTarget;
    public List<string>? ReboundLayers;
    public List<string>? StopLayers;
    private float _timer;
    private float _speed;
    private bool _ended;
    private Vector3 _dir;
    private BoxCollider? _box;
    private int _reboundMask;
    private int _stopMask;

    public Vector3 Direction => _dir;

    public override void Init(string args)
    {
        // Four parts are required, then an optional count with that many rebound layers, and a
        // count with that many stop layers. The parts 0, 0.5, 3, 0, 1, Wall, 1, Player give a move
        // of 3 units in 0.5 seconds that rebounds off Wall and breaks on Player.
        var p = Split(args, "MoveBehavior args length error!", n => n >= 4);
        NeedUpdate = true;
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "Move";
        m_StartTime = F(p[0]);
        MoveTime = F(p[1]);
        Distance = F(p[2]);
        MoveToTarget = B(p[3]) != 0;
        int i = 4;
        if (p.Length > i)
        {
            int n = I(p[i++]);
            ReboundLayers = new List<string>();
            // Bounded by the parts left as well as by the count, so a count that is too large
            // reads what is there and stops.
            for (int k = 0; k < n && i < p.Length; k++)
            {
                ReboundLayers.Add(p[i++]);
            }

            if (i < p.Length)
            {
                int m = I(p[i++]);
                StopLayers = new List<string>();
                for (int k = 0; k < m && i < p.Length; k++)
                {
                    StopLayers.Add(p[i++]);
                }
            }
        }
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        NeedUpdate = true;
        _ended = false;
        _timer = 0f;
        // Forgets the last run's contacts, so a collider already overlapping at the first step
        // counts as entering.
        _inside.Clear();
        var caster = Caster;
        if (caster == null)
        {
            _ended = true;
            return;
        }

        float d = Distance;
        // The distance is measured once, here, so a target that moves later changes neither the
        // speed nor the length of the move.
        if (d < 0f && MoveToTarget && m_Skill?.m_Target is { } target)
        {
            d = Common.CommonFunction.GetPointDistance(caster.Transform.Position, target.Transform.Position);
        }

        // A distance of 3 over 0.5 seconds gives 6 units per second. A move time of zero gives
        // speed 0 instead of a division by zero.
        _speed = MoveTime > 0f ? d / MoveTime : 0f;
        _dir = caster.Transform.Forward;
        _box = null;
        // Contacts need both lists, even if one is empty; with either one null, _box stays null
        // and Update skips the overlap test.
        if (ReboundLayers != null && StopLayers != null)
        {
            _box = caster.GetComponent<BoxCollider>() ?? caster.GetComponentInChildren<BoxCollider>();
            // The move still runs without a box; it just passes through everything, because Update
            // tests _box before looking for contacts.
            if (_box == null)
            {
                BLog.LogError("移动反弹技能没有配置 BoxCollider");
            }

            _reboundMask = Mask(ReboundLayers);
            _stopMask = Mask(StopLayers);
        }
    }

    public override void Update(float deltaTime)
    {
        var caster = Caster;
        if (_ended || caster == null)
        {
            return;
        }

        _timer += deltaTime;
        if (MoveToTarget)
        {
            // Picks up turns made since the last step. A rebound also rotates the caster, so its
            // new course is not lost when the facing is read again.
            _dir = caster.Transform.Forward;
        }

        // The move comes before the contact test, so overlaps are looked for at the new position.
        caster.Transform.Position += _dir * _speed * deltaTime;
        if (_box != null)
        {
            Contacts(caster);
        }

        if (_timer >= MoveTime)
        {
            _ended = true;
        }
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        _ended = true;
        _inside.Clear();
    }

    /// <summary>A collider that enters the caster's box.</summary>
    public void OnContact(Collider other)
    {
        var caster = Caster;
        if (caster == null || m_Skill == null)
        {
            return;
        }

        int layer = other.GameObject.Layer;
        // Stop layers are tested first, so a layer in both lists breaks the skill and does not
        // rebound. Layer 3, for example, is tested as bit 1 << 3, which is 8.
        if ((_stopMask & (1 << layer)) != 0)
        {
            m_Skill.OnBreakSkill();
            return;
        }

        if ((_reboundMask & (1 << layer)) == 0 || ReboundLayers == null)
        {
            return;
        }

        foreach (var name in ReboundLayers)
        {
            int l = Layers.NameToLayer(name);
            if (l != layer)
            {
                continue;
            }

            // Reflects against the touched collider's layer alone, not the whole rebound mask.
            var reflected = Common.CommonFunction.GetReflect(caster.Transform.Position, _dir, 1 << l, out _);
            // A result shorter than about 1e-6 counts as no reflection, and the caster keeps its
            // course and facing.
            if (reflected.LengthSquared() < 1e-12f)
            {
                return;
            }

            reflected.Y = 0f;
            reflected = Vector3.Normalize(reflected);
            // The angle must be taken before _dir is overwritten, as it is the turn from the old
            // course to the new one. The caster is then rotated by the same angle.
            float angle = MathEx.SignedAngle(_dir, reflected, Vector3.UnitY);
            _dir = reflected;
            caster.Transform.Rotation = MathEx.AngleAxis(angle, caster.Transform.Up) * caster.Transform.Rotation;
            return;
        }
    }

    /// <summary>
    /// Combines layer names into one bit mask: layers 3 and 8 give 8 + 256 = 264. Negative lookups
    /// are skipped because C# would shift by the low five bits, so -1 would set bit 31.
    /// </summary>
    private static int Mask(List<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    // Colliders newly inside the caster's box this step count as entering.
    private void Contacts(Velzo.Combat.BaseController caster)
    {
        var t = _box!.Transform;
        var center = t.TransformPoint(_box.Center);
        // Half extents in world units: a size of 2 at scale 1.5 gives 1.5. Abs keeps them positive
        // when the box is mirrored by a negative scale.
        var half = _box.Size * 0.5f * Vector3.Abs(t.LossyScale);
        int n = PhysicsWorld.Of(caster.World).OverlapBox(center, half, t.Rotation, _reboundMask | _stopMask, _hits);
        _seen.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i];
            // The caster's own box and any collider below the caster must not count, or the move
            // could rebound off or break on itself.
            if (c == null || c == _box || c.Transform.IsChildOf(caster.Transform))
            {
                continue;
            }

            _seen.Add(c);
            // Add returns true only for a collider not already held, so OnContact runs once per
            // entry and not on each step of an overlap.
            if (_inside.Add(c))
            {
                OnContact(c);
                // OnContact may have broken the skill, so the remaining hits are dropped rather
                // than handled for a skill that is no longer running.
                if (_ended || m_Skill == null || !m_Skill.m_bEnable || m_Skill.m_bInBreakSkill)
                {
                    return;
                }
            }
        }

        // Drops colliders that have left, so coming back counts as a new entry. If A and B were
        // inside and this step finds B and C, only C was reported and B and C remain.
        _inside.IntersectWith(_seen);
    }
}

/// <summary>Walks the caster to the target over the navigation mesh.</summary>
public sealed class MoveToTargetBehavior : SkillBehaviorBase
{
    /// <summary>
    /// Upper limit on the walk in seconds; it ends the walk even if the target was not reached.
    /// </summary>
    public float MoveTime;
    public float SpeedRate;
    public float AngularRate;
    public float Acceleration;
    public float RefreshTime;
    public float ArriveDistance;
    public bool EndOnArrive = true;
    private float _timer;
    private float _refresh;
    private float _oldAcceleration;
    /// <summary>
    /// Set at the first refresh in Update that finds the agent on the mesh; until then arrival is
    /// not tested.
    /// </summary>
    private bool _moving;
    private bool _ended;
    private NavMeshAgent? _agent;

    public bool IsMoving => _moving;

    public bool IsEnded => _ended;

    public override void Init(string args)
    {
        var p = Split(args, "MoveToTargetBehavior args length error!", n => n == 8);
        NeedUpdate = true;
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "MoveToTarget";
        m_StartTime = F(p[0]);
        MoveTime = F(p[1]);
        SpeedRate = F(p[2]);
        AngularRate = F(p[3]);
        Acceleration = F(p[4]);
        RefreshTime = F(p[5]);
        ArriveDistance = F(p[6]);
        EndOnArrive = F(p[7]) > 0f;
    }

    public override void OnBehaviorStart()
    {
        var caster = Caster;
        var name = caster?.GameObject.Name ?? string.Empty;
        // Both failed checks return before the base start call and before any speed or
        // acceleration is changed.
        if (m_Skill?.m_Target == null)
        {
            BLog.LogError("MoveToTargetBehavior m_Skill == null || m_Skill.m_Target == null! name:" + name);
            return;
        }

        _agent = caster?.GetNavMeshAgent() ?? caster?.GetComponent<NavMeshAgent>();
        if (_agent == null)
        {
            BLog.LogError("MoveToTargetBehavior navMeshAgent is null! name:" + name);
            return;
        }

        base.OnBehaviorStart();
        NeedUpdate = true;
        // Must be read before the line below that overwrites it, since End restores this value.
        _oldAcceleration = _agent.Acceleration;
        caster!.SetMoveSpeedRate(MathF.Max(0f, SpeedRate), MathF.Max(0f, AngularRate));
        _agent.Acceleration = Acceleration;
        if (_agent.IsOnNavMesh)
        {
            _agent.IsStopped = false;
            _agent.SetDestination(m_Skill.m_Target.Transform.Position);
        }

        _timer = 0f;
        // The first destination was set just above, so the next one waits a full RefreshTime. With
        // 0.2, a caster already within ArriveDistance still cannot end by arrival before 0.2
        // seconds have passed.
        _refresh = 0f;
        _moving = false;
        _ended = false;
    }

    public override void Update(float deltaTime)
    {
        if (_ended || _agent == null || m_Skill?.m_Target is not { } target || Caster is not { } caster)
        {
            return;
        }

        _timer += deltaTime;
        _refresh += deltaTime;
        if (_refresh >= RefreshTime)
        {
            if (_agent.IsOnNavMesh)
            {
                _agent.IsStopped = false;
                _agent.SetDestination(target.Transform.Position);
                _moving = true;
            }

            // Reset even when the agent is off the mesh, so the next try comes after another full
            // interval.
            _refresh = 0f;
        }

        if (_timer >= MoveTime)
        {
            End();
            return;
        }

        if (_moving && EndOnArrive && Vector3.Distance(caster.Transform.Position, target.Transform.Position) <= ArriveDistance)
        {
            End();
        }
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        End();
    }

    private void End()
    {
        // Update may end the walk before OnBehaviorEnd calls this again. The flag makes the second
        // call do nothing, so it cannot stop the agent or reset rates set since then.
        if (_ended)
        {
            return;
        }

        _ended = true;
        NeedUpdate = false;
        // The rates go back to 1, not to whatever they were before the start.
        Caster?.SetMoveSpeedRate(1f, 1f);
        // The agent can be destroyed while the skill runs, and it is stopped only while it stands
        // on the mesh.
        if (_agent != null && !_agent.IsDestroyed)
        {
            _agent.Acceleration = _oldAcceleration;
            if (_agent.IsOnNavMesh)
            {
                _agent.IsStopped = true;
            }
        }
    }
}

/// <summary>Turns the caster towards the target's node, or a random point near it.</summary>
public class FaceToTargetBehavior : SkillBehaviorBase
{
    /// <summary>
    /// Share of the remaining angle turned per second, used as a blend factor and not as degrees.
    /// </summary>
    public float TurnSpeed;
    public float Duration;
    public string NodeName = string.Empty;
    public bool HasRandom;
    public int MinAngle;
    public int MaxAngle;
    public float MinDistance;
    public float MaxDistance;
    protected float _timer;
    protected Velzo.Combat.BaseController? _actor;
    /// <summary>
    /// Chosen once per run; when null, the target's node is followed live.
    /// </summary>
    private Vector3? _randomPoint;

    public override void Init(string args)
    {
        var p = Split(args, "FaceToTargetBehavior init args Length error!", n => n >= 4);
        NeedUpdate = true;
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "FaceToTarget";
        m_StartTime = F(p[0]);
        TurnSpeed = F(p[1]);
        Duration = F(p[2]);
        NodeName = p[3];
        // The random range needs all four extra parts; with five to seven parts the extras are
        // ignored and the node itself is faced.
        if (p.Length >= 8)
        {
            HasRandom = true;
            MinAngle = I(p[4]);
            MaxAngle = I(p[5]);
            MinDistance = F(p[6]);
            MaxDistance = F(p[7]);
        }
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        NeedUpdate = true;
        _timer = 0f;
        _randomPoint = null;
        if (m_Skill?.m_Target == null)
        {
            return;
        }

        _actor = m_Skill.GetTargetController();
        if (HasRandom && _actor != null)
        {
            var node = _actor.GetATkPoint(NodeName);
            var pt = Common.CommonFunction.GetRandomPoint(MinAngle, MaxAngle, MinDistance, MaxDistance, node);
            pt.Y = 0f;
            _randomPoint = pt;
        }
    }

    public override void Update(float deltaTime)
    {
        if (m_Skill?.m_Target == null)
        {
            return;
        }

        _timer += deltaTime;
        if (_timer > Duration)
        {
            NeedUpdate = false;
            return;
        }

        if (_actor == null || Caster is not { } caster)
        {
            return;
        }

        // A random point stays fixed for the run, while the node position is read again on each
        // step and so follows a moving target.
        var aim = _randomPoint ?? _actor.GetATkPoint(NodeName).Position;
        TurnTowards(caster, aim - caster.Transform.Position, deltaTime, 1f);
    }

    protected void TurnTowards(Velzo.Combat.BaseController caster, Vector3 dir, float deltaTime, float threshold)
    {
        dir.Y = 0f;
        // Within about 0.0001 units on the flat there is no usable direction, and normalizing a
        // zero vector would give NaN.
        if (dir.LengthSquared() < 1e-8f)
        {
            return;
        }

        TurnTowards(caster, MathEx.LookRotation(Vector3.Normalize(dir)), deltaTime, threshold);
    }

    protected void TurnTowards(Velzo.Combat.BaseController caster, Quaternion wanted, float deltaTime, float threshold)
    {
        var now = caster.GetControllerRotate();
        // Stops once within the threshold in degrees, because the blend below only closes part of
        // the gap and would keep making ever smaller turns.
        if (now == wanted || MathEx.Angle(now, wanted) <= threshold)
        {
            return;
        }

        // Eases towards the heading: with TurnSpeed 5 and a step of 0.02 the factor is 0.1, so 90
        // degrees left turns by 9, then 81 left turns by 8.1.
        caster.SetControllerRotate(MathEx.Slerp(now, wanted, TurnSpeed * deltaTime));
    }
}

/// <summary>Turns the caster to the middle of the sector that holds the target.</summary>
public sealed class FaceToTargetExBehavior : FaceToTargetBehavior
{
    public int StartAngle;
    public int SectorCount;
    private Quaternion? _heading;

    /// <summary>The chosen heading in degrees, or none.</summary>
    public float? HeadingDegrees { get; private set; }

    public override void Init(string args)
    {
        var p = Split(args, "FaceToTargetBehavior init args Length error!", n => n == 6);
        NeedUpdate = true;
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "FaceToTargetEx";
        m_StartTime = F(p[0]);
        TurnSpeed = F(p[1]);
        Duration = F(p[2]);
        NodeName = p[3];
        StartAngle = I(p[4]);
        SectorCount = I(p[5]);
    }

    /// <summary>The sector middle for a bearing (degrees clockwise from world forward), or none.</summary>
    public static float? SectorHeading(int startAngle, int count, float bearing)
    {
        if (count < 1 || startAngle < 0 || startAngle > 360)
        {
            return null;
        }

        // Whole degrees only: 7 sectors give a step of 51, which covers 357 degrees. The last
        // sector ends at startAngle and so takes the other 3.
        int step = 360 / count;
        Span<int> bounds = stackalloc int[count + 1];
        for (int i = 0; i < count; i++)
        {
            int b = startAngle + (i * step);
            // One subtraction is enough, as startAngle is at most 360 and the offset stays below
            // 360. A start of 315 with 4 sectors gives 315, 45, 135 and 225.
            bounds[i] = b > 360 ? b - 360 : b;
        }

        bounds[count] = startAngle;
        float x = Wrap(bearing);
        for (int i = 0; i < count; i++)
        {
            float a = Wrap(bounds[i]);
            float b = Wrap(bounds[i + 1]);
            // When a is not below b the sector crosses zero, so either side matches: bearing 10
            // lies in 315 to 45, whose middle wraps to 0. A single sector has equal bounds and
            // takes any bearing. A bearing on a shared border goes to the earlier sector.
            bool inside = a < b ? (a <= x && x <= b) : (x >= a || x <= b);
            if (inside)
            {
                return Wrap(bounds[i] + (step / 2));
            }
        }

        return null;
    }

    public override void OnBehaviorStart()
    {
        // Set here because this override does not call the parent's start, which would also handle
        // the random point.
        IsExecuted = true;
        NeedUpdate = true;
        _timer = 0f;
        _heading = null;
        HeadingDegrees = null;
        if (m_Skill?.m_Target == null || Caster is not { } caster)
        {
            return;
        }

        _actor = m_Skill.GetTargetController();
        if (SectorCount < 1 || StartAngle < 0 || StartAngle > 360)
        {
            BLog.LogError("技能行为:固定方向旋转出错,角度数量必须大于0,起始角度必须在0-360之间");
            NeedUpdate = false;
            return;
        }

        // Falls back to the target's own transform when it has no controller, so a heading can
        // still be chosen.
        var node = _actor != null ? _actor.GetATkPoint(NodeName) : m_Skill.m_Target.Transform;
        var dir = node.Position - caster.Transform.Position;
        dir.Y = 0f;
        // X comes first so that 0 is world forward (+Z) and angles grow clockwise: a target along
        // +X gives 90, one along -X gives -90, which SectorHeading wraps to 270. A target at the
        // same spot counts as straight ahead.
        float bearing = dir.LengthSquared() < 1e-8f ? 0f : MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        var h = SectorHeading(StartAngle, SectorCount, bearing);
        if (h is { } deg)
        {
            HeadingDegrees = deg;
            _heading = MathEx.AngleAxis(deg, Vector3.UnitY);
        }
    }

    public override void Update(float deltaTime)
    {
        if (m_Skill?.m_Target == null)
        {
            return;
        }

        _timer += deltaTime;
        if (_timer > Duration)
        {
            NeedUpdate = false;
            return;
        }

        if (_heading is { } wanted && Caster is { } caster)
        {
            // Stops within 5 degrees of the heading, where the parent class goes on to 1.
            TurnTowards(caster, wanted, deltaTime, 5f);
        }
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign of its input in C#, so -90 stays -90 and needs 360 added to
        // become 270; 360 becomes 0.
        float d = deg % 360f;
        return d < 0f ? d + 360f : d;
    }
}

/// <summary>Does nothing, and never counts as started.</summary>
public sealed class RotateBehavior : SkillBehaviorBase
{
    public int StartCount { get; private set; }

    public override void Init(string args)
    {
        var p = string.IsNullOrEmpty(args) ? [] : args.Split(',');
        if (p.Length > 0)
        {
            m_StartTime = F(p[0]);
        }
    }

    /// <summary>
    /// Only counts the calls; the base start is left out and NeedUpdate is not touched.
    /// </summary>
    public override void OnBehaviorStart() => StartCount++;
}

/// <summary>Shrinks the caster over a time and restores its size at the end.</summary>
public sealed class ScaleBehavior : SkillBehaviorBase
{
    /// <summary>
    /// Total taken off each axis of the local scale over ScaleTime; a negative value makes the
    /// caster grow.
    /// </summary>
    public float Amount;
    public float ScaleTime;
    private float _rate;
    private float _timer;
    private Vector3 _original;
    private bool _scaling;

    public override void Init(string args)
    {
        var p = Split(args, "ScaleBehavior args length error!", n => n == 3);
        NeedUpdate = true;
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "Scale";
        m_StartTime = F(p[0]);
        Amount = F(p[1]);
        ScaleTime = F(p[2]);
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        NeedUpdate = true;
        _rate = ScaleTime > 0f ? Amount / ScaleTime : 0f;
        _timer = 0f;
        _scaling = true;
        if (Caster is { } c)
        {
            // Must be read before the first Update shrinks the caster, as the end restores exactly
            // this value.
            _original = c.Transform.LocalScale;
        }
    }

    public override void Update(float deltaTime)
    {
        if (!_scaling || Caster is not { } c)
        {
            return;
        }

        // Takes the same amount from each axis, not a proportion: an Amount of 0.5 turns (1, 2, 1)
        // into about (0.5, 1.5, 0.5).
        c.Transform.LocalScale -= new Vector3(_rate * deltaTime);
        _timer += deltaTime;
        if (_timer >= ScaleTime)
        {
            _scaling = false;
        }
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        // Restores only after a start. Without this test, an end with no run before it would write
        // the default _original and collapse the caster to zero size.
        if (Caster is { } c && (_scaling || _timer > 0f))
        {
            c.Transform.LocalScale = _original;
        }

        _scaling = false;
        // Clearing the timer along with _scaling makes a second end call leave the scale alone.
        _timer = 0f;
    }
}

/// <summary>Hides parts of the caster for a time and lets it ignore hits.</summary>
public sealed class DisappearBehavior : SkillBehaviorBase
{
    public float Duration;
    public bool HideModel;
    public bool HideHpBar;
    public bool HideHitBox;
    /// <summary>
    /// Stays true when the optional sixth part is absent.
    /// </summary>
    public bool IgnoreHits = true;
    private float _timer;
    /// <summary>
    /// True from a hide until the matching show, so Update and OnBehaviorEnd can both call Show and
    /// the parts are switched back once.
    /// </summary>
    private bool _hidden;

    public override void Init(string args)
    {
        var p = string.IsNullOrEmpty(args) ? [] : args.Split(',');
        if (p.Length < 5)
        {
            BLog.LogError("DisappearBehavior args length error!");
            return;
        }

        m_StartTime = F(p[0]);
        Duration = F(p[1]);
        HideModel = S(p[2]) > 0;
        HideHpBar = S(p[3]) > 0;
        HideHitBox = S(p[4]) > 0;
        if (p.Length > 5)
        {
            IgnoreHits = S(p[5]) > 0;
        }

        NeedUpdate = true;
    }

    public override void OnBehaviorStart()
    {
        // A caster that is missing or dead is not hidden, and _hidden is left alone.
        if (Caster is not { } c || !c.IsAlive)
        {
            return;
        }

        base.OnBehaviorStart();
        NeedUpdate = true;
        _timer = 0f;
        _hidden = true;
        SetShown(c, false);
    }

    public override void Update(float deltaTime)
    {
        _timer += deltaTime;
        if (_timer >= Duration)
        {
            Show();
            NeedUpdate = false;
        }
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        Show();
    }

    private void Show()
    {
        // A caster that died while hidden is not shown again from here.
        if (!_hidden || Caster is not { } c || !c.IsAlive)
        {
            return;
        }

        _hidden = false;
        SetShown(c, true);
    }

    // The parts this behaviour hides, on or off together.
    private void SetShown(Velzo.Combat.BaseController c, bool shown)
    {
        // Only parts chosen in the arguments are touched, in both directions, so a part hidden by
        // other code is not switched on by Show.
        if (HideHitBox)
        {
            c.EnableHitBox(shown);
        }

        if (HideHpBar)
        {
            c.SetHpBarVisible(shown);
        }

        if (HideModel)
        {
            c.EnableRender(shown);
        }

        if (IgnoreHits)
        {
            // Inverted because the flag is on while the caster is hidden; showing the caster
            // clears it whatever its value was before.
            c.IsBirthing = !shown;
        }
    }
}
