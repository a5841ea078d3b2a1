/*
 * Runs the jobs of a group soldier as components on its object, one of them current at a time.
 * ChangeAITask calls OnStop on the old task and OnStart on the new one, and UpdateAITask then
 * calls OnUpdate and returns its status. SetAITaskTarget has to hand out Target before a start,
 * since the move and skill tasks do nothing in OnStart without it. The walking tasks keep the
 * wanted point in targetPosition, steer an agent to it and set the controller's speed rates, which
 * their Stop puts back to 1. A paused soldier's task is not stepped.
 */
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Navigation;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Services;

namespace GroupAI;

/// <summary>One thing a group soldier can do for its group; its enemy starts, steps and stops it.</summary>
public class GroupAI_Task : Component
{
    [DontSerialize]
    public BaseController? Self;

    [DontSerialize]
    public BaseController? Target;

    [DontSerialize]
    public bool IsPaush;

    /// <summary>
    /// Written by MarkStart only; a subclass that reads Elapsed must call MarkStart in its OnStart.
    /// </summary>
    private double _startTime;

    public virtual GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_None;

    /// <summary>Scaled seconds since the task last started or resumed.</summary>
    protected float Elapsed => (float)(World.Time.TimeAsDouble - _startTime);

    protected void MarkStart() => _startTime = World.Time.TimeAsDouble;

    protected override void OnCreate()
    {
        // Self is set before OnAwake because the overrides read it there; the AITasks getter sets
        // it again when it gathers the tasks.
        Self = GetComponent<IEnemyController>();
        OnAwake();
    }

    public virtual void OnAwake()
    {
    }

    /// <summary>
    /// Hides the Component method of this name instead of overriding it; ChangeAITask and
    /// OnAIBirthEnd call this one.
    /// </summary>
    public new virtual void OnStart()
    {
    }

    public virtual void OnStop()
    {
    }

    public virtual void OnPaush() => IsPaush = true;

    public virtual void OnReStart() => IsPaush = false;

    public virtual void ChangeTarget(BaseController? target) => Target = target;

    public virtual void OnEnd()
    {
    }

    /// <summary>
    /// A task that does not override this reports Success on its first step.
    /// </summary>
    public new virtual GroupAITaskStatus OnUpdate() => GroupAITaskStatus.Success;
}

/// <summary>The spawn-in: succeeds once the row's birth time has passed.</summary>
public class GroupAI_Brith : GroupAI_Task
{
    [DontSerialize]
    public float BrithTime;

    [DontSerialize]
    public float updateTime;

    public bool IsSpreadOut;

    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_Birth;

    public override void OnAwake() => ReadBirthTime();

    public override void OnStart()
    {
        // Read again because the enemy's record may not have existed at creation, and a missing
        // row leaves BrithTime as it was.
        ReadBirthTime();
        updateTime = 0f;
        MarkStart();
    }

    /// <summary>Measured in scaled seconds since the start, however often the captain steps it.</summary>
    public override GroupAITaskStatus OnUpdate()
    {
        // A birth time of zero or less ends the birth on the first step.
        if (BrithTime <= 0f)
        {
            return GroupAITaskStatus.Success;
        }

        updateTime = Elapsed;
        // The small tolerance absorbs float rounding: with a BrithTime of 2, an elapsed 1.99995
        // already counts as done.
        return updateTime >= BrithTime - 1e-4f ? GroupAITaskStatus.Success : GroupAITaskStatus.Running;
    }

    private void ReadBirthTime()
    {
        if ((Self as IEnemyController)?.EnemyProperty_?.m_EnemyCfg is { } row)
        {
            BrithTime = row.RebrithDuration;
        }
    }
}

/// <summary>Standing by; the captain never steps it.</summary>
public class GroupAI_Idle : GroupAI_Task
{
    /// <summary>
    /// Start and stop stay empty, so a switch to idle halts the soldier only through the former
    /// task's OnStop.
    /// </summary>
    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_Idle;
}

/// <summary>Walks the navigation mesh to the target (or beside it, or straight along z).</summary>
public class GroupAI_Move : GroupAI_Task
{
    public float speed = 1f;
    public float angularSpeed = 1f;
    public float arriveDistance = 0.2f;
    public float GiveUpTime = 3f;
    public bool updateRotation = true;
    public bool IsGoStraight;
    public bool IsRandomTargetPos;
    public int MinAngleTargetRange;
    public int MaxAngleTargetRange;
    public float TargetMinRangeRadius;
    public float TargetMaxRangeRadius;
    public bool stopOnTaskEnd = true;

    [DontSerialize]
    public Vector3 LocalRandomPos;

    [DontSerialize]
    public float updateTime;

    [DontSerialize]
    public Animator? SelfAnimator;

    [DontSerialize]
    public int AnihashID;

    [DontSerialize]
    public NavMeshAgent? m_NavMesh;

    /// <summary>
    /// Remembers that the agent was asked for, so a null answer is kept and not looked up at each
    /// start.
    /// </summary>
    private bool _agentLooked;

    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_Move;

    public Vector3 targetPosition { get; set; }

    public override void OnAwake()
    {
        SelfAnimator = Self?.GetAnimator();
        AnihashID = Animator.StringToHash("Speed");
    }

    /// <summary>
    /// True only with a non-null agent, which is what allows the null-forgiving uses of m_NavMesh
    /// after this check.
    /// </summary>
    protected bool OnMesh => m_NavMesh is { } a && a.IsActiveAndEnabled && a.IsOnNavMesh;

    public override void OnStart()
    {
        if (!_agentLooked)
        {
            m_NavMesh = Self?.GetNavMeshAgent();
            _agentLooked = true;
        }

        SelfAnimator ??= Self?.GetAnimator();
        // The clock starts before the early return, so a start without a target also counts
        // towards GiveUpTime.
        MarkStart();
        updateTime = 0f;
        if (!OnMesh || Target == null)
        {
            return;
        }

        m_NavMesh!.IsStopped = false;
        ApplyRotation();
        Self?.SetMoveSpeedRate(speed, angularSpeed);
        // Drawn once per start and before GetTargetPos, so the soldier follows a moving target at
        // a constant offset instead of a new one each step.
        if (IsRandomTargetPos)
        {
            LocalRandomPos = RandomOffset(Transform, MinAngleTargetRange, MaxAngleTargetRange, TargetMinRangeRadius, TargetMaxRangeRadius);
        }

        targetPosition = GetTargetPos();
        SelfAnimator?.SetFloat(AnihashID, speed);
        SetDestination(targetPosition);
    }

    /// <summary>
    /// Turns the world z axis by the drawn angle about the transform's up axis and scales it by the
    /// radius. Angle 0 and radius 3 give (0, 0, 3), whatever way the object faces around an upright
    /// axis.
    /// </summary>
    public static Vector3 RandomOffset(Transform t, int minAngle, int maxAngle, float minRadius, float maxRadius)
    {
        int angle = GameRandom.Range(minAngle, maxAngle);
        float radius = GameRandom.Range(minRadius, maxRadius);
        return Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(angle, t.Up)) * radius;
    }

    public virtual Vector3 GetTargetPos()
    {
        if (Target == null || Target.IsDestroyed)
        {
            // Zero stands for "no target": SetDestination skips it, so the agent keeps its former
            // destination.
            return Vector3.Zero;
        }

        var tp = Target.GetObjectPosition();
        // Going straight keeps the soldier's own x and y and wins over the random offset: from (4,
        // 0, 10) with the target at (1, 0, 50) the point is (4, 0, 50).
        if (IsGoStraight && Self != null)
        {
            var p = Self.GetObjectPosition();
            return new Vector3(p.X, p.Y, tp.Z);
        }

        return IsRandomTargetPos ? tp + LocalRandomPos : tp;
    }

    /// <summary>Gives the agent a new destination; the same one again, or the zero vector, is not issued.</summary>
    public bool SetDestination(Vector3 destination)
    {
        // The && binds tighter than the ||, so an unchanged point is skipped only while the agent
        // still has a path; once the path is gone the same point is issued again. A skip returns
        // true and leaves IsStopped alone.
        if (m_NavMesh == null || destination == Vector3.Zero || Vector3.DistanceSquared(m_NavMesh.Destination, destination) < 1e-10f && m_NavMesh.HasPath)
        {
            return true;
        }

        m_NavMesh.IsStopped = false;
        return m_NavMesh.SetDestination(destination);
    }

    private void ApplyRotation()
    {
        if (m_NavMesh != null)
        {
            m_NavMesh.UpdateRotation = updateRotation;
            m_NavMesh.UpdateUpAxis = updateRotation;
        }
    }

    /// <summary>
    /// Measures to targetPosition, offset included, not to the target itself; without a controller
    /// the huge value keeps arrival from being reported.
    /// </summary>
    protected float DistanceToTarget() => Self == null ? float.MaxValue : Vector3.Distance(targetPosition, Self.GetObjectPosition());

    public override GroupAITaskStatus OnUpdate()
    {
        // UpdateAITask does not step a paused soldier, so a flag still set here means the pause is
        // over and the walk must be resumed.
        if (IsPaush)
        {
            OnReStart();
        }

        if (!OnMesh)
        {
            Stop();
            return GroupAITaskStatus.Failure;
        }

        // Arrival is tested before the time limit, so a soldier in range at the limit still
        // succeeds. The point compared is the one chosen on the previous step or at the start.
        if (DistanceToTarget() <= arriveDistance)
        {
            Stop();
            return GroupAITaskStatus.Success;
        }

        // Scaled seconds since the start: the same give-up whatever the captain's tick.
        updateTime = Elapsed;
        if (updateTime >= GiveUpTime)
        {
            return GroupAITaskStatus.Failure;
        }

        // Chosen anew each step so the walk follows a moving target.
        targetPosition = GetTargetPos();
        SetDestination(targetPosition);
        return GroupAITaskStatus.Running;
    }

    /// <summary>
    /// Arrival, failure, pause and OnStop all come here, sometimes in a row; it writes the same
    /// values each time, so repeating it changes nothing more.
    /// </summary>
    public void Stop()
    {
        SelfAnimator?.SetFloat(AnihashID, 0f);
        ApplyRotation();
        Self?.SetMoveSpeedRate(1f, 1f);
        if (m_NavMesh != null && m_NavMesh.HasPath)
        {
            m_NavMesh.IsStopped = true;
        }
    }

    public override void OnStop() => Stop();

    public override void OnPaush()
    {
        IsPaush = true;
        Stop();
    }

    public override void OnReStart()
    {
        IsPaush = false;
        // Cleared here because SetDestination leaves IsStopped set when the destination has not
        // changed.
        if (m_NavMesh != null && m_NavMesh.IsActiveAndEnabled)
        {
            m_NavMesh.IsStopped = false;
        }

        ApplyRotation();
        Self?.SetMoveSpeedRate(speed, angularSpeed);
        targetPosition = GetTargetPos();
        SelfAnimator?.SetFloat(AnihashID, speed);
        SetDestination(targetPosition);
        updateTime = 0f;
        // The time limit begins again, so time spent before or during the pause does not count
        // towards it.
        MarkStart();
    }

    /// <summary>
    /// Keeps the running clock and the offset already drawn; only the point changes.
    /// </summary>
    public override void ChangeTarget(BaseController? target)
    {
        Target = target;
        targetPosition = GetTargetPos();
        SetDestination(targetPosition);
    }

    /// <summary>
    /// A path nearly walked counts as none: with 0.1 left and an arriveDistance of 0.2 this is
    /// false.
    /// </summary>
    public bool HasPath() => m_NavMesh != null && m_NavMesh.HasPath && m_NavMesh.RemainingDistance > arriveDistance;

    /// <summary>
    /// Searches within twice the agent's height and returns the given position unchanged when
    /// nothing is found or there is no agent.
    /// </summary>
    public Vector3 SamplePosition(Vector3 position) =>
        m_NavMesh != null && NavMesh.SamplePosition(position, out var hit, m_NavMesh.Height * 2f, NavMesh.AllAreas) ? hit.Position : position;

    /// <summary>
    /// Shifts the target point along x by the captain's x minus the soldier's own: captain at 5,
    /// soldier at 3 and target at 10 give 12. The captain itself, or a soldier without one, gets
    /// the plain point.
    /// </summary>
    public Vector3 GetHorizontalMovePos()
    {
        var tp = GetTargetPos();
        var lead = (Self as IEnemyController)?.GroupAICaptain;
        if (lead == null || ReferenceEquals(lead, Self) || Self == null)
        {
            return tp;
        }

        return tp + new Vector3(lead.GetObjectPosition().X - Self.GetObjectPosition().X, 0f, 0f);
    }
}

/// <summary>Walks to the target and attacks with its skill when near; runs until the group changes task.</summary>
public class GroupAI_MoveAndAttack : GroupAI_Move
{
    public uint AttackSkillID;
    public float AttackDis;

    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_MoveAndAttack;

    /// <summary>
    /// Neither arriveDistance nor GiveUpTime is consulted; Failure comes only from an agent off the
    /// mesh.
    /// </summary>
    public override GroupAITaskStatus OnUpdate()
    {
        if (IsPaush)
        {
            OnReStart();
        }

        if (!OnMesh)
        {
            Stop();
            return GroupAITaskStatus.Failure;
        }

        // While the skill is being released the soldier neither moves nor uses it again.
        if (Self != null && AttackSkillID != 0 && Self.IsSkillRelease(AttackSkillID))
        {
            return GroupAITaskStatus.Running;
        }

        if (DistanceToTarget() <= AttackDis)
        {
            if (AttackSkillID != 0 && Self != null && Target != null)
            {
                // Halts the agent and resets the speed first, so the soldier does not walk on
                // during the attack.
                Stop();
                Self.UseSkill(AttackSkillID, Target.GameObject);
            }
        }
        else if (m_NavMesh!.IsStopped)
        {
            // Stop also cleared the animation speed and the speed rates, so leaving attack range
            // needs the full restart, not just a new destination.
            OnReStart();
        }
        else
        {
            SelfAnimator?.SetFloat(AnihashID, speed);
            targetPosition = GetTargetPos();
            SetDestination(targetPosition);
        }

        return GroupAITaskStatus.Running;
    }
}

/// <summary>Walks a sprite enemy to the target and plays the sprite row of its heading.</summary>
public class GroupAI_SpriteMove : GroupAI_Task
{
    public MoveSpriteAniConfig MoveAnimations = new();
    public string AniIdleName = string.Empty;
    public float speed = 1f;
    public float arriveDistance = 0.2f;
    public bool IsRandomTargetPos;
    public int MinAngleTargetRange;
    public int MaxAngleTargetRange;
    public float TargetMinRangeRadius;
    public float TargetMaxRangeRadius;
    public bool stopOnTaskEnd = true;

    [DontSerialize]
    public Vector3 LocalRandomPos;

    [DontSerialize]
    public float updateTime;

    [DontSerialize]
    public Velzo.Services.SpriteAnimator? SelfAnimator;

    [DontSerialize]
    public SpriteAgent? agent;

    /// <summary>
    /// Shares its type with GroupAI_Move; GetAITaskByType returns the first match, so with both on
    /// one object only the first is reached.
    /// </summary>
    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_Move;

    public Vector3 targetPosition { get; set; }

    public override void OnAwake()
    {
        agent = GetComponent<SpriteAgent>();
        // The object's own animator comes before one on a child.
        SelfAnimator = GetComponent<Velzo.Services.SpriteAnimator>() ?? GetComponentInChildren<Velzo.Services.SpriteAnimator>();
    }

    public override void OnStart()
    {
        if (Target == null)
        {
            return;
        }

        Self?.SetMoveSpeedRate(speed, 0f);
        if (IsRandomTargetPos)
        {
            LocalRandomPos = GroupAI_Move.RandomOffset(Transform, MinAngleTargetRange, MaxAngleTargetRange, TargetMinRangeRadius, TargetMaxRangeRadius);
        }

        targetPosition = GetTargetPos();
        SetDestination(targetPosition);
        updateTime = 0f;
    }

    public Vector3 GetTargetPos()
    {
        if (Target == null || Target.IsDestroyed)
        {
            BLog.LogError("AI GetTargetPos Target is null! object:" + GameObject.Name);
            return Vector3.Zero;
        }

        var tp = Target.GetObjectPosition();
        return IsRandomTargetPos ? tp + LocalRandomPos : tp;
    }

    /// <summary>Heads the sprite agent for the point and plays the row of the heading.</summary>
    public void SetDestination(Vector3 destination)
    {
        if (agent != null)
        {
            agent.Enabled = true;
            agent.SetDestination(destination);
        }

        var dir = destination - Transform.Position;
        // A near-zero vector is not normalised, as dividing by its length would give invalid
        // numbers.
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero;
        // When the sprite agent has a navAgent the row follows the object's forward, since a path
        // may bend away from the straight line to the point.
        var v = agent?.navAgent != null ? Transform.Forward : dir;
        if (SelfAnimator != null)
        {
            MoveAnimations?.Apply(SelfAnimator, v);
        }
    }

    /// <summary>
    /// Has no time limit: it stays Running until the soldier is within arriveDistance.
    /// </summary>
    public override GroupAITaskStatus OnUpdate()
    {
        if (IsPaush)
        {
            OnReStart();
        }

        if (Self != null && Vector3.Distance(targetPosition, Self.GetObjectPosition()) <= arriveDistance)
        {
            Stop();
            return GroupAITaskStatus.Success;
        }

        updateTime += World.Time.FrameDeltaTime;
        targetPosition = GetTargetPos();
        SetDestination(targetPosition);
        return GroupAITaskStatus.Running;
    }

    public void Stop()
    {
        // An empty idle name leaves the current animation playing.
        if (!string.IsNullOrEmpty(AniIdleName))
        {
            SelfAnimator?.Play(AniIdleName);
        }

        if (agent != null)
        {
            agent.IsStop = true;
        }

        Self?.SetMoveSpeedRate(1f, 1f);
    }

    public override void OnStop() => Stop();

    public override void OnPaush()
    {
        IsPaush = true;
        Stop();
    }

    public override void OnReStart()
    {
        IsPaush = false;
        Self?.SetMoveSpeedRate(speed, 0f);
        targetPosition = GetTargetPos();
        SetDestination(targetPosition);
        updateTime = 0f;
    }

    public override void ChangeTarget(BaseController? target)
    {
        Target = target;
        targetPosition = GetTargetPos();
        SetDestination(targetPosition);
    }
}

/// <summary>Uses the group's first skill on the target; lasts until the captain changes the task.</summary>
public class GroupAI_UseSkill_1 : GroupAI_Task
{
    public uint SkillID;

    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_UseSkill_1;

    /// <summary>
    /// The skill is fired once, here; later steps only report Running. Without a target it is not
    /// fired.
    /// </summary>
    public override void OnStart()
    {
        if (SkillID == 0)
        {
            BLog.LogError("群体AI:GroupAI_UseSkill_1 SkillID无效");
        }

        if (Self != null && Target != null)
        {
            Self.UseSkill(SkillID, Target.GameObject);
        }
    }

    public override GroupAITaskStatus OnUpdate() => GroupAITaskStatus.Running;

    /// <summary>
    /// For an enemy, OnSkillEnd leads to BreakSkill. OnStop, which a task switch calls, stays empty
    /// in this class.
    /// </summary>
    public override void OnEnd() => Self?.OnSkillEnd();
}

/// <summary>
/// Behaves as its base; the separate type lets GetAITaskByType find it and gives it a SkillID of
/// its own.
/// </summary>
public class GroupAI_UseSkill_2 : GroupAI_UseSkill_1
{
    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_UseSkill_2;
}

public class GroupAI_UseSkill_3 : GroupAI_UseSkill_1
{
    public override GroupAITaskType TaskType => GroupAITaskType.GroupAITaskType_UseSkill_3;
}
