/*
 * Runs a flock by splitting the work between a leader and its followers. The leader's tasks
 * (AIFlock, AIFlockUseSkill, AIFlockTeleport) walk the Agents list and write orders into each
 * FlockAgent: a point, a condition object, a skill or a teleport flag. The follower's tasks
 * (AIFlockSingleCtrl, AIFlockSingleUseSkill) read those fields on their own object and clear the
 * teleport flag and the skill id once carried out. Orders are therefore plain shared state, and a
 * new one overwrites one still waiting. None of these tasks tests AiWorld.Paused.
 */
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;

namespace Velzo.Enemies.Ai;

/// <summary>The flock leader: follows the target and places its followers round it. Ignores the pause.</summary>
public sealed class AIFlock : ActionTask
{
    public SharedFloat neighborDistance = new() { Value = 10f };
    public SharedFloat separationDistance = new() { Value = 2f };
    public SharedGameObject Target = new();
    public SharedFloat StopDistance = new();
    public SharedFloat SpeedValue = new() { Value = 1f };
    public SharedFloat AngularSpeedValue = new() { Value = 1f };
    public bool IsCoroutine;
    public SharedFloat StopDisByLeader = new() { Value = 10f };
    public SharedFloat UpdateTime = new() { Value = 1f };
    public float checkTimer;
    public SharedFlockAgents Agents = new();
    public NavMeshAgent? navMeshAgent;
    public bool IsExcuteAgent = true;

    public override void OnAwake() => navMeshAgent = GameObject.GetComponent<NavMeshAgent>();

    public override BehaviourStatus OnUpdate()
    {
        var agent = navMeshAgent;
        // A leader without an agent on the mesh reports Success and not Failure, so the tree
        // carries on, but its followers get no orders in this tick.
        if (agent == null || !agent.IsOnNavMesh)
        {
            return BehaviourStatus.Success;
        }

        var target = Target.Value is { IsDestroyed: false } t ? t : null;
        // The vehicle must be alive even when Target is some other object; otherwise the leader
        // stands still. It also stands once it is within StopDistance.
        if (target != null && AiWorld.Car is { IsAlive: true } && Vector3.Distance(Transform.Position, target.Transform.Position) > StopDistance.Value)
        {
            GameObject.GetComponent<BaseController>()?.SetMoveSpeedRate(SpeedValue.Value, AngularSpeedValue.Value);
            // Released before the destination is set, because the branch below or
            // AIFindEnemy.PathFound may have left the agent stopped.
            agent.IsStopped = false;
            agent.SetDestination(target.Transform.Position);
        }
        else
        {
            agent.IsStopped = true;
        }

        if (Agents?.Value == null)
        {
            return BehaviourStatus.Success;
        }

        // The timer starts at 0, so followers are placed on the first tick that gets here and then
        // about every UpdateTime seconds. The leader's own steering above runs on each tick.
        if (checkTimer <= 0f)
        {
            checkTimer = UpdateTime.Value;
            PlaceFollowers();
        }

        checkTimer -= AiWorld.FrameTime(this);
        return BehaviourStatus.Success;
    }

    /// <summary>Each follower far from the leader heads for a point beside it, away from its neighbours.</summary>
    public void PlaceFollowers()
    {
        var list = Agents.Value;
        var leader = Transform.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f == null || f.IsDestroyed)
            {
                continue;
            }

            // The setter also stops or releases the follower's navigation agent, so this acts
            // before the follower's own tree runs. With a StopDisByLeader of 10, a follower 8 away
            // stops and keeps its old TargetPos.
            f.IsStop = Vector3.Distance(leader, f.Transform.Position) < StopDisByLeader.Value;
            if (!f.IsStop)
            {
                f.TargetPos = leader + Separation(i);
                f.ConditionObj = Target.Value;
            }
        }
    }

    /// <summary>Away from the centre of the neighbours (squared distance under <see cref="neighborDistance"/>), <see cref="separationDistance"/> long.</summary>
    public Vector3 Separation(int i)
    {
        var list = Agents.Value;
        var p = list[i].Transform.Position;
        var sum = Vector3.Zero;
        int count = 0;
        for (int j = 0; j < list.Count; j++)
        {
            if (j == i || list[j] == null || list[j].IsDestroyed)
            {
                continue;
            }

            var q = list[j].Transform.Position;
            // The limit is a squared distance, so a value of 10 takes in neighbours up to about
            // 3.16 units away.
            if (Vector3.DistanceSquared(q, p) < neighborDistance.Value)
            {
                sum += q - p;
                count++;
            }
        }

        if (count == 0)
        {
            return Vector3.Zero;
        }

        // The sum holds offsets from p, so its mean points to the neighbours' centre and the minus
        // sign turns it away. Offsets (2, 0, 0) and (0, 0, 2) average to (1, 0, 1); with a
        // separationDistance of 2 the result is about (-1.41, 0, -1.41).
        var away = -(sum / count);
        // Neighbours evenly on both sides cancel out, and a zero vector has no direction to
        // normalize. The follower then heads for the leader's own position.
        return away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) * separationDistance.Value : Vector3.Zero;
    }
}

/// <summary>A follower walks to the point its leader ordered, or jumps there.</summary>
public sealed class AIFlockSingleCtrl : ActionTask
{
    public FlockAgent? agent;
    public SharedFloat ConditionDis = new();
    public SharedFloat SpeedValue = new() { Value = 1f };
    public SharedFloat AngularSpeed = new() { Value = 360f };
    public SharedGameObject AniTarget = new();
    public string AniParameter = "Speed";
    public float AniValue = 1f;
    public Animator? animator;
    public Vector4 c = new(1f, 1f, 1f, 1f);

    public override void OnAwake()
    {
        agent = GameObject.GetComponent<FlockAgent>();
        // A given AniTarget is searched on that object alone; without one the first Animator among
        // the own object and its children is used. Either may be null, which OnUpdate allows for.
        animator = AniTarget.Value is { } a ? a.GetComponent<Animator>() : GameObject.GetComponentInChildren<Animator>();
        // Fills the FlockAgent's navigation agent if it has none yet. The speed rates are set
        // once, here, and only when there is an agent to move.
        if (agent != null && (agent.navMeshAgent ??= GameObject.GetComponent<NavMeshAgent>()) != null)
        {
            GameObject.GetComponent<BaseController>()?.SetMoveSpeedRate(SpeedValue.Value, AngularSpeed.Value);
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (agent == null)
        {
            return BehaviourStatus.Failure;
        }

        // A teleport order comes before the distance test and ignores IsStop. Clearing the flag
        // afterwards makes it happen once per order.
        if (agent.IsTeleport)
        {
            if (agent.navMeshAgent is { } nav)
            {
                nav.Warp(agent.TargetPos);
            }
            else
            {
                Transform.Position = agent.TargetPos;
            }

            agent.IsTeleport = false;
            return BehaviourStatus.Success;
        }

        // Near the object the leader named, walking ends in Failure and neither animation nor
        // destination is touched. A ConditionDis of 0 switches this off, since no distance is
        // below 0.
        if (agent.ConditionObj is { IsDestroyed: false } cond && Vector3.Distance(Transform.Position, cond.Transform.Position) < ConditionDis.Value)
        {
            return BehaviourStatus.Failure;
        }

        // The pattern is false for a missing agent as well, so such a follower shows the standing
        // value 0.
        bool moving = !agent.IsStop && agent.navMeshAgent is { Speed: >= 0.1f };
        animator?.SetFloat(AniParameter, moving ? AniValue : 0f);
        // Can be repeated each tick, because FlockAgent.SetDestination leaves a stopped agent or
        // an unchanged point alone.
        agent.SetDestination(agent.TargetPos);
        return BehaviourStatus.Success;
    }
}

/// <summary>The leader orders every follower to use a skill on its target.</summary>
public sealed class AIFlockUseSkill : ActionTask
{
    public SharedFlockAgents Agents = new();
    public SharedGameObject Target = new();
    public SharedInt SkillID = new();
    public bool bSuccess;

    public override void OnStart()
    {
        if (Agents?.Value == null)
        {
            return;
        }

        foreach (var f in Agents.Value)
        {
            if (f != null && !f.IsDestroyed && f.GetComponent<EnemyController>() != null)
            {
                // The order stays until the follower's AIFlockSingleUseSkill sets it back to 0. As
                // 0 stands for no order, a SkillID of 0 withdraws a waiting one.
                f.UseSkillID = unchecked((uint)SkillID.Value);
                f.ConditionObj = Target.Value;
            }
        }
    }

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;
}

/// <summary>A follower uses the skill its leader ordered and runs while it is released.</summary>
public sealed class AIFlockSingleUseSkill : ActionTask
{
    public SharedGameObject UseSkillObject = new();
    public FlockAgent? agent;
    public EnemyController? enemy;
    public bool bSuccess;
    /// <summary>
    /// True from the first running tick until the release is over, so that later ticks only watch
    /// the skill.
    /// </summary>
    public bool bUseSkill;

    public override void OnStart()
    {
        // The answer of this start only: a refused order does not report an earlier success.
        bSuccess = false;
        if (UseSkillObject.Value is not { IsDestroyed: false } user)
        {
            return;
        }

        agent ??= GameObject.GetComponent<FlockAgent>();
        if (agent == null || agent.UseSkillID == 0)
        {
            return;
        }

        // The order is read from this task's own object, but the skill is used by the controller
        // on UseSkillObject. Both are kept after the first lookup.
        enemy ??= user.GetComponent<EnemyController>();
        bSuccess = enemy != null && enemy.UseSkill(agent.UseSkillID, agent.ConditionObj);
    }

    public override BehaviourStatus OnUpdate()
    {
        // A refused start ends here with UseSkillID still set, so the order stands and the next
        // start tries it again.
        if (!bSuccess || agent == null || agent.UseSkillID == 0 || enemy == null)
        {
            return BehaviourStatus.Failure;
        }

        if (!bUseSkill)
        {
            enemy.UseSkill(agent.UseSkillID, agent.ConditionObj);
            bUseSkill = true;
            // The first tick answers Running in any case, so IsSkillRelease is first asked one
            // tick later.
            return BehaviourStatus.Running;
        }

        if (enemy.IsSkillRelease(agent.UseSkillID))
        {
            return BehaviourStatus.Running;
        }

        // Cleared only after the release has ended; clearing it sooner would make the guard at the
        // top report Failure in the middle of the skill.
        agent.UseSkillID = 0;
        bUseSkill = false;
        return BehaviourStatus.Success;
    }
}

/// <summary>The leader jumps near the target and calls its followers after it.</summary>
public sealed class AIFlockTeleport : ActionTask
{
    public SharedGameObject Target = new();
    public SharedFloat MinAngleTargetRange = new() { Value = 0f };
    public SharedFloat MaxAngleTargetRange = new() { Value = 360f };
    public SharedFloat TargetMaxRangeRadius = new() { Value = 10f };
    public SharedFloat TargetMinRangeRadius = new() { Value = 5f };
    public SharedFloat MinSingleAgentTeleportRangeRadius = new() { Value = 10f };
    public SharedFloat MaxSingleAgentTeleportRangeRadius = new() { Value = 15f };
    public SharedBool IsTakeRandomPoint = new() { Value = true };
    public SharedVector3 targetPosition = new();
    public SharedFlockAgents Agents = new();
    public Vector3 randomLocalPosition;
    public NavMeshAgent? navMeshAgent;
    public bool IsGetPoint = true;

    public override void OnAwake() => navMeshAgent = GameObject.GetComponent<NavMeshAgent>();

    public override void OnStart()
    {
        // Stays false when no mesh point is found, so OnUpdate fails and no follower is called to
        // a place the leader did not reach.
        IsGetPoint = false;
        // The bounds are cut to whole numbers and the upper one is left out: the defaults give
        // angles 0 to 359 and radii 5 to 9.
        randomLocalPosition = AiWorld.RingPoint(MinAngleTargetRange.Value, MaxAngleTargetRange.Value, TargetMinRangeRadius.Value, TargetMaxRangeRadius.Value, Transform.Up);
        if (Target.Value is { IsDestroyed: false } t)
        {
            targetPosition.Value = IsTakeRandomPoint.Value ? t.Transform.TransformPoint(randomLocalPosition) : t.Transform.Position;
        }

        var p = targetPosition.Value;
        if (AiWorld.SampleMesh(p + randomLocalPosition, 10f, out var point))
        {
            Place(point);
            IsGetPoint = true;
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (!IsGetPoint || navMeshAgent == null || !navMeshAgent.IsOnNavMesh)
        {
            return BehaviourStatus.Failure;
        }

        if (Agents?.Value != null)
        {
            foreach (var f in Agents.Value)
            {
                if (f == null || f.IsDestroyed)
                {
                    continue;
                }

                f.ConditionObj = Target.Value;
                // OnStart has already moved the leader, so this point lies round its new place. It
                // is drawn anew for each follower, which spreads them out.
                f.TargetPos = LandingPoint();
                f.IsTeleport = true;
            }
        }

        return BehaviourStatus.Success;
    }

    /// <summary>A mesh point at a random distance round the leader; after ten misses the target's position (the leader's without one).</summary>
    public Vector3 LandingPoint()
    {
        var leader = Transform.Position;
        for (int i = 0; i < 10; i++)
        {
            int angle = GameRandom.Range(0, 360);
            float r = GameRandom.Range(MinSingleAgentTeleportRangeRadius.Value, MaxSingleAgentTeleportRangeRadius.Value);
            var dir = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(angle, Transform.Up));
            // The mesh point may lie up to 10 units from the wanted one, so a follower can land
            // nearer or farther than the two range radii say.
            if (AiWorld.SampleMesh(leader + (dir * r), 10f, out var point))
            {
                return point;
            }
        }

        // This fallback is not sampled on the mesh, unlike the points returned from the loop.
        return Target.Value is { IsDestroyed: false } t ? t.Transform.Position : leader;
    }

    private SharedVector3? _ownTargetPosition;

    public override void OnReset()
    {
        Target.Value = null;
        _ownTargetPosition ??= new SharedVector3();
        _ownTargetPosition.Value = Vector3.Zero;
        // Swapping the reference, instead of writing zero through it, leaves the formerly bound
        // variable unchanged for other tasks that read it. The private instance is reused by later
        // resets.
        targetPosition = _ownTargetPosition;
    }

    private void Place(Vector3 point)
    {
        if (navMeshAgent != null)
        {
            navMeshAgent.Warp(point);
        }
        else
        {
            Transform.Position = point;
        }
    }
}
