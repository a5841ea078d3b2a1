/*
 * Moves and turns enemies as behaviour-tree leaves, through a NavMeshAgent or by writing the
 * Transform directly. The agent tasks share a base with the mesh test, the pause freeze and a ray
 * test; AIMove2Target and AIAwayFromWall choose a point in OnStart, while AIRunAway chooses its
 * direction in OnUpdate. The way-point and facing tasks step position or rotation themselves.
 * OnStart sets up timers and goals that OnUpdate reads, so it has to run first. Each OnUpdate
 * returns Running during a pause before it touches a timer, so paused time does not count against
 * the limits.
 */
using Velzo.Combat;
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Enemies.Ai;

/// <summary>Walking tasks of enemies: the engine's agent base plus the actor's speed rates and the pause rule.</summary>
public abstract class AINavMovement : NavMovementTask
{
    public BaseController? Controller;

    /// <summary>
    /// Looked up on each use; null when the object has no agent.
    /// </summary>
    protected NavMeshAgent? NavAgent => GameObject.GetComponent<NavMeshAgent>();

    /// <summary>
    /// True only for an agent that exists, is active and stands on the mesh. Tasks test it before
    /// the base start and before giving destinations.
    /// </summary>
    protected bool OnMesh => NavAgent is { } a && a.IsActiveAndEnabled && a.IsOnNavMesh;

    protected float FrameTime => AiWorld.FrameTime(this);

    /// <summary>Pausing freezes the actor and its agent; resuming restores nothing (the next movement start does).</summary>
    public override void OnPause(bool paused)
    {
        if (!paused)
        {
            return;
        }

        Controller?.SetMoveSpeedRate(0f, 0f);
        Controller?.SetAnimatorSpeed(0f);
        if (Agent != null)
        {
            Agent.IsStopped = true;
        }
    }

    /// <summary>
    /// Sets the agent's stop flag after Stop; a missing or inactive agent is left alone.
    /// </summary>
    protected void MarkStopped()
    {
        if (NavAgent is { } a && a.IsActiveAndEnabled)
        {
            a.IsStopped = true;
        }
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN, so a direction shorter than about 1e-6 counts as
    /// no hit. The length of dir does not matter; distance alone sets the reach.
    /// </summary>
    protected bool Ray(Vector3 origin, Vector3 dir, float distance, LayerMask mask) =>
        dir.LengthSquared() > 1e-12f && PhysicsWorld.Of(GameObject.World).Raycast(origin, Vector3.Normalize(dir), distance, mask.Value);
}

/// <summary>Walks, or jumps, to a target or to a ring point round it; gives up after <see cref="GiveUpTime"/> seconds.</summary>
public class AIMove2Target : AINavMovement
{
    public SharedGameObject target = new();
    /// <summary>
    /// True fixes the goal at the start of the walk; false has HasArrived recompute it every tick,
    /// so the walk follows a moving target.
    /// </summary>
    public SharedBool IsSelf = new();
    public SharedVector3 targetPosition = new();
    public SharedBool IsTakeRandomPoint = new() { Value = true };
    public SharedBool IsUseWorldSpace = new();
    public SharedFloat MinAngleTargetRange = new() { Value = 0f };
    public SharedFloat MaxAngleTargetRange = new() { Value = 360f };
    public SharedFloat TargetMaxRangeRadius = new() { Value = 10f };
    public SharedFloat TargetMinRangeRadius = new() { Value = 5f };
    public SharedFloat GiveUpTime = new() { Value = 3f };
    public SharedFloat SpeedValue = new() { Value = 1f };
    public new SharedFloat AngularSpeed = new() { Value = 1f };
    public SharedBool IsTeleport = new();
    public GameObject? testRangeTarget;
    /// <summary>
    /// Offset from the target, drawn once per start. Keeping it for the whole walk stops the goal
    /// from jumping about the ring each tick.
    /// </summary>
    public Vector3 randomLocalPosition;
    /// <summary>
    /// Time left before the walk fails, refilled from GiveUpTime at each start.
    /// </summary>
    public float m_giveUpTime;
    /// <summary>
    /// Cleared when a jump finds no point on the mesh, which makes OnUpdate fail.
    /// </summary>
    public bool IsGetPoint = true;
    public Vector4 GizimosFillColor = new(1f, 0f, 0f, 0.1f);
    public Vector4 GizimosWireColor = new(1f, 0.92f, 0.016f, 1f);

    public override void OnAwake()
    {
        base.OnAwake();
        Controller = GameObject.GetComponent<BaseController>();
    }

    /// <summary>
    /// Refreshes targetPosition from a live target and returns it. With no live target the stored
    /// value stands, so a walk goes on to the last known point, or to a bound point when no target
    /// was given.
    /// </summary>
    public virtual Vector3 GetTargetPosition()
    {
        if (target.Value is { IsDestroyed: false } t)
        {
            // World space adds the offset as it is; otherwise it turns with the target. For offset
            // (0, 0, 5) and an unscaled target at (10, 0, 0) whose local Z points along world X,
            // the first gives (10, 0, 5) and the second (15, 0, 0).
            targetPosition.Value = IsTakeRandomPoint.Value
                ? IsUseWorldSpace.Value ? t.Transform.Position + randomLocalPosition : t.Transform.TransformPoint(randomLocalPosition)
                : t.Transform.Position;
        }

        return targetPosition.Value;
    }

    public override void OnStart()
    {
        // Each start may walk again: only this start's failed jump fails it.
        IsGetPoint = true;
        // Off the mesh nothing is set up; OnUpdate makes the same test and fails.
        if (!OnMesh)
        {
            return;
        }

        base.OnStart();
        // Restores the rates that OnPause set to zero, besides applying this task's own speeds.
        Controller?.SetMoveSpeedRate(SpeedValue.Value, AngularSpeed.Value);
        m_giveUpTime = GiveUpTime.Value;
        if (IsTakeRandomPoint.Value)
        {
            randomLocalPosition = AiWorld.RingPoint(MinAngleTargetRange.Value, MaxAngleTargetRange.Value, TargetMinRangeRadius.Value, TargetMaxRangeRadius.Value, Transform.Up);
            if (IsSelf.Value)
            {
                GetTargetPosition();
            }
        }

        var d = GetTargetPosition();
        if (!IsTeleport.Value)
        {
            SetDestination(d);
        }
        else if (AiWorld.SampleMesh(d, 10f, out var p))
        {
            Stop();
            if (NavAgent is { } a)
            {
                a.Warp(p);
            }
            else
            {
                Transform.Position = p;
            }

            IsGetPoint = true;
        }
        else
        {
            IsGetPoint = false;
        }
    }

    /// <summary>
    /// Also updates targetPosition unless IsSelf is set. OnUpdate relies on that: the
    /// SetDestination at its end sends the point refreshed here.
    /// </summary>
    protected override bool HasArrived()
    {
        if (!IsSelf.Value)
        {
            GetTargetPosition();
        }

        return Vector3.Distance(Transform.Position, targetPosition.Value) <= ArriveDistance.Value;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (!IsGetPoint || !OnMesh)
        {
            Stop();
            MarkStopped();
            return BehaviourStatus.Failure;
        }

        // A jump was finished in OnStart, so it succeeds without a distance test. Arrival is
        // tested before the time limit, so arriving on the last tick still counts as success.
        if (IsTeleport.Value || HasArrived())
        {
            Stop();
            MarkStopped();
            return BehaviourStatus.Success;
        }

        // With GiveUpTime 3 and frames of 0.5 the sixth tick reaches 0 and fails.
        m_giveUpTime -= FrameTime;
        if (m_giveUpTime <= 0f)
        {
            Stop();
            MarkStopped();
            return BehaviourStatus.Failure;
        }

        SetDestination(targetPosition.Value);
        return BehaviourStatus.Running;
    }

    private SharedVector3? _ownTargetPosition;

    /// <summary>Leaves the bound point for a variable of its own at (0, 0, 0), made once.</summary>
    public override void OnReset()
    {
        base.OnReset();
        target.Value = null;
        // Swapping the reference keeps the zero out of the variable that was bound, whose other
        // readers keep their value. The target, by contrast, is cleared in its shared variable.
        _ownTargetPosition ??= new SharedVector3();
        _ownTargetPosition.Value = Vector3.Zero;
        targetPosition = _ownTargetPosition;
    }
}

/// <summary>Flees from the target, turning past obstacles, until <see cref="Distance"/> away.</summary>
public sealed class AIRunAway : AINavMovement
{
    public SharedGameObject target = new();
    public SharedFloat Distance = new();
    /// <summary>
    /// Largest turn per tick, not scaled by frame time.
    /// </summary>
    public SharedFloat RotationDelta = new();
    public SharedFloat arriveAngle = new() { Value = 10f };
    public SharedFloat SpeedValue = new() { Value = 1f };
    public new SharedFloat AngularSpeed = new() { Value = 1f };
    public LayerMask CheckLayer;
    public float checkDistance = 8f;
    /// <summary>
    /// How long a sideways direction is held once the turn to it is done.
    /// </summary>
    public float delayTime = 1f;
    /// <summary>
    /// Time limit for the flight; zero or less means none.
    /// </summary>
    public float TimeOut;
    public float timerByTimeout;
    /// <summary>
    /// Direction to turn to. It persists between ticks and is not chosen anew while
    /// IsContinueRotate is set.
    /// </summary>
    public Vector3 RunAwayDir;
    /// <summary>
    /// True while a sidestep is being held, which keeps the enemy from turning straight back into
    /// the obstacle.
    /// </summary>
    public bool IsContinueRotate;
    public float timer;

    public override void OnStart()
    {
        if (OnMesh)
        {
            base.OnStart();
        }

        Controller = GameObject.GetComponent<BaseController>();
        Controller?.SetMoveSpeedRate(SpeedValue.Value, AngularSpeed.Value);
        timerByTimeout = TimeOut;
    }

    /// <summary>
    /// Arrival is reversed here: it means being at least Distance away. A null target never counts
    /// as arrived.
    /// </summary>
    protected override bool HasArrived() =>
        target.Value is { } t && Vector3.Distance(t.Transform.Position, Transform.Position) >= Distance.Value;

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (TimeOut > 0f)
        {
            // Tested before the subtraction, so the failure comes one tick after time runs out:
            // with TimeOut 1 and frames of 0.5, two ticks use it up and the third fails.
            if (timerByTimeout <= 0f)
            {
                Stop();
                return BehaviourStatus.Failure;
            }

            timerByTimeout -= FrameTime;
        }

        if (target.Value is not { IsDestroyed: false } t)
        {
            Stop();
            return BehaviourStatus.Failure;
        }

        if (HasArrived())
        {
            Stop();
            return BehaviourStatus.Success;
        }

        // Rays start one unit above the enemy's position.
        var o = Transform.Position + Vector3.UnitY;
        if (IsContinueRotate)
        {
            // Something ahead during a sidestep ends the hold early. The flag itself is cleared
            // below once the turn is done, and the next tick then picks a new direction.
            if (Ray(o, Transform.Forward, checkDistance, CheckLayer))
            {
                timer = 0f;
            }
        }
        else
        {
            var a = Transform.Position - t.Transform.Position;
            // Flattened so that a height difference does not tilt the flight. When the target is
            // straight above or below, nothing is left to normalize and the current facing is
            // used.
            a.Y = 0f;
            a = a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Transform.Forward;
            if (!Ray(o, a, checkDistance, CheckLayer))
            {
                RunAwayDir = a;
            }
            else
            {
                // Tries the two sides when the way straight back is blocked, right first. For a =
                // (0, 0, 1) they are (1, 0, 0) and (-1, 0, 0). If both are blocked RunAwayDir
                // keeps its earlier value, but the hold starts all the same.
                var right = Vector3.Transform(a, MathEx.AngleAxis(90f, Vector3.UnitY));
                var left = Vector3.Transform(a, MathEx.AngleAxis(-90f, Vector3.UnitY));
                if (!Ray(o, right, checkDistance, CheckLayer))
                {
                    RunAwayDir = right;
                }
                else if (!Ray(o, left, checkDistance, CheckLayer))
                {
                    RunAwayDir = left;
                }

                IsContinueRotate = true;
                timer = delayTime;
            }
        }

        // RunAwayDir is still zero if no open direction has been found yet; the turn is then
        // skipped.
        if (RunAwayDir.LengthSquared() > 1e-12f)
        {
            var r = AiWorld.Look(RunAwayDir);
            if (MathEx.Angle(Transform.Rotation, r) > arriveAngle.Value)
            {
                Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, r, RotationDelta.Value);
                // Returning here makes the enemy turn before it gets a new destination, and the
                // hold timer does not run down during the turn.
                return BehaviourStatus.Running;
            }
        }

        if (timer > 0f)
        {
            timer -= FrameTime;
        }
        else
        {
            IsContinueRotate = false;
        }

        if (OnMesh)
        {
            // The goal is always one unit ahead and renewed each tick, so the agent follows the
            // facing: from (2, 0, 3) looking along Z it is (2, 0, 4).
            SetDestination(Transform.Position + Transform.Forward);
        }

        return BehaviourStatus.Running;
    }

    /// <summary>Stops the agent and sinks the enemy; the sink ends in <see cref="DeathHide"/>.</summary>
    public void ExcuteSink()
    {
        if (NavAgent is { } a && a.IsOnNavMesh)
        {
            a.IsStopped = true;
        }

        var sink = GameObject.GetComponent<NpcDeadSinkController>() ?? GameObject.GetComponentInChildren<NpcDeadSinkController>();
        if (sink != null)
        {
            // The end handler is set before Init so that it is in place when the sink begins. With
            // no sink controller, DeathHide is not called from here.
            sink.MoveEndHandle = DeathHide;
            sink.Init();
        }
    }

    /// <summary>Back to the pool under the enemy's id.</summary>
    public void DeathHide()
    {
        // Pooling needs a controller whose EnemyProperty_ is set. Otherwise the object is not
        // returned and only an error is logged.
        if (GameObject.GetComponent<EnemyController>() is { EnemyProperty_: not null } e)
        {
            GamePool.I.EnemyToPool(e.EnemyID, GameObject);
            return;
        }

        BLog.LogError("DeathHide name:" + GameObject.Name + " 回收失败！");
    }
}

/// <summary>Steps away from the walls found by four rays round the enemy; never fails.</summary>
public sealed class AIAwayFromWall : AINavMovement
{
    public LayerMask CheckLayer;
    public float checkDistance = 8f;
    public float delayTime = 1f;
    public SharedFloat SpeedValue = new() { Value = 1f };
    public new SharedFloat AngularSpeed = new() { Value = 1f };
    public SharedFloat GiveUpTime = new() { Value = 1f };
    public Vector3 TargetPos;
    public float UpdateTime;
    public bool IsGiveUp;
    /// <summary>
    /// Directions at 0, 90, 180 and 270 degrees from forward about the enemy's up axis. FindTarget
    /// relies on this order: index (i + 2) % 4 is opposite i.
    /// </summary>
    public Vector3[] CheckDirs = new Vector3[4];

    /// <summary>The point to step to, or none with no wall or walls all round.</summary>
    public bool FindTarget(out Vector3 point)
    {
        // The array is public and may have been replaced by one of another length; the loops below
        // need exactly four entries.
        if (CheckDirs.Length != 4)
        {
            CheckDirs = new Vector3[4];
        }

        var fwd = Transform.Forward;
        for (int i = 0; i < 4; i++)
        {
            CheckDirs[i] = Vector3.Transform(fwd, MathEx.AngleAxis(90f * i, Transform.Up));
        }

        // Both lists fill in rising index order, which the tests on hits[0], hits[1] and clear[0]
        // depend on.
        Span<int> hits = stackalloc int[4];
        Span<int> clear = stackalloc int[4];
        int nh = 0;
        int nc = 0;
        var p = Transform.Position;
        for (int i = 0; i < 4; i++)
        {
            if (Ray(p, CheckDirs[i], checkDistance, CheckLayer))
            {
                hits[nh++] = i;
            }
            else
            {
                clear[nc++] = i;
            }
        }

        point = p;
        switch (nh)
        {
            // One way is open, so the step goes there.
            case 3:
                point = p + (checkDistance * CheckDirs[clear[0]]);
                return true;
            // Indexes two apart are opposite walls, a corridor. The lower open index wins: with
            // walls at 1 and 3 the step goes to 0, forward.
            case 2 when hits[1] - hits[0] == 2:
                point = p + (checkDistance * CheckDirs[clear[0]]);
                return true;
            case 2:
                // Walls on neighbouring sides: the first open direction is turned about world Y by
                // half the angle between the two open ones, 90 * 0.5 = 45 degrees when the enemy
                // stands upright.
                var v = Vector3.Transform(CheckDirs[clear[0]], MathEx.AngleAxis(MathEx.Angle(CheckDirs[clear[0]], CheckDirs[clear[1]]) * 0.5f, Vector3.UnitY));
                point = p + (checkDistance * v);
                return true;
            case 1:
                // A single wall sends the step the opposite way: a hit at 3 gives (3 + 2) % 4 = 1.
                point = p + (checkDistance * CheckDirs[(hits[0] + 2) % 4]);
                return true;
            // No hits or four hits; point stays at the enemy's own position.
            default:
                return false;
        }
    }

    public override void OnStart()
    {
        if (OnMesh)
        {
            base.OnStart();
        }

        if (!FindTarget(out TargetPos) || !OnMesh)
        {
            // Nothing to step away from, or no mesh to walk on. OnUpdate reads the flag as
            // finished and returns Success, with speeds left alone.
            IsGiveUp = true;
            return;
        }

        UpdateTime = 0f;
        IsGiveUp = false;
        Controller = GameObject.GetComponent<BaseController>();
        Controller?.SetMoveSpeedRate(SpeedValue.Value, AngularSpeed.Value);
        SetDestination(TargetPos);
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (IsGiveUp || Vector3.Distance(Transform.Position, TargetPos) <= ArriveDistance.Value)
        {
            return BehaviourStatus.Success;
        }

        UpdateTime += FrameTime;
        // Running out of time only sets the flag, and the next tick returns Success. With
        // GiveUpTime 1 and frames of 0.25 the fourth tick sets it and the fifth succeeds.
        if (UpdateTime >= GiveUpTime.Value)
        {
            IsGiveUp = true;
        }

        return BehaviourStatus.Running;
    }
}

/// <summary>Walks a loop of way points by moving the position directly.</summary>
public sealed class AIMovementWayPoints : ActionTask
{
    public SharedGameObjectList wayPointList = new();
    public SharedFloat Speed = new() { Value = 5f };
    public SharedBool IsStop = new();
    public SharedBool GizmosEndToEnd = new();
    public SharedColor GizmosColor = new() { Value = new Vector4(1f, 0f, 0f, 1f) };
    public int currentWayPoint;
    /// <summary>
    /// Position copied when the point is chosen, so a way point that moves afterwards is not
    /// followed until it is chosen again.
    /// </summary>
    public Vector3 targetWayPoint;

    public override void OnStart()
    {
        var list = wayPointList?.Value;
        // An empty or missing list aims at the enemy's own place; OnUpdate then fails unless
        // IsStop is set.
        targetWayPoint = list is { Count: > 0 } ? list[0].Transform.Position : Transform.Position;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (IsStop.Value)
        {
            return BehaviourStatus.Success;
        }

        var list = wayPointList?.Value;
        if (list == null || list.Count == 0)
        {
            return BehaviourStatus.Failure;
        }

        var pos = Transform.Position;
        var to = targetWayPoint - pos;
        float step = Speed.Value * AiWorld.FrameTime(this);
        float len = to.Length();
        // Landing on the point when it is within one step prevents overshoot, and also the
        // division by zero at len 0. With Speed 5 and a frame of 0.1 the step is 0.5: from 10 away
        // it leaves 9.5, from 0.3 away it lands.
        Transform.Position = len <= step ? targetWayPoint : pos + (to / len * step);
        if (Vector3.Distance(Transform.Position, targetWayPoint) < 0.01f)
        {
            // The remainder closes the loop: in a list of three, index 2 is followed by 0.
            currentWayPoint = (currentWayPoint + 1) % list.Count;
            targetWayPoint = list[currentWayPoint].Transform.Position;
        }

        return BehaviourStatus.Running;
    }
}

/// <summary>Turns toward the target, or a ring point near it, by at most <see cref="RotationDelta"/> degrees a tick.</summary>
public sealed class AIFace2Target : ActionTask
{
    public SharedGameObject target = new();
    public SharedGameObject rotateObject = new();
    public SharedFloat RotationDelta = new() { Value = 1f };
    public SharedFloat arriveAngle = new() { Value = 0.1f };
    public SharedVector3 targetPosition = new();
    public SharedBool UseYAxis = new();
    public SharedBool IsTakeRandomPoint = new() { Value = true };
    public SharedFloat MinAngleTargetRange = new() { Value = 0f };
    public SharedFloat MaxAngleTargetRange = new() { Value = 360f };
    public SharedFloat TargetMaxRangeRadius = new() { Value = 10f };
    public SharedFloat TargetMinRangeRadius = new() { Value = 5f };
    public GameObject? testRangeTarget;
    /// <summary>
    /// The transform that turns: rotateObject's, or the task's own when none is given.
    /// </summary>
    public Transform? rotateTransform;

    public override void OnStart()
    {
        if (target.Value is not { IsDestroyed: false } t)
        {
            return;
        }

        rotateTransform = rotateObject.Value?.Transform ?? Transform;
        if (IsTakeRandomPoint.Value)
        {
            var local = AiWorld.RingPoint(MinAngleTargetRange.Value, MaxAngleTargetRange.Value, TargetMinRangeRadius.Value, TargetMaxRangeRadius.Value, rotateTransform.Up);
            // A new variable with the old name takes the point, so the bound variable's value is
            // not overwritten. The point is fixed in the world from here on, even if the target
            // moves.
            targetPosition = new SharedVector3 { Name = targetPosition.Name, Value = t.Transform.TransformPoint(local) };
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (target.Value is not { IsDestroyed: false } t)
        {
            return BehaviourStatus.Failure;
        }

        // Covers a target that was missing at OnStart, where rotateTransform was not set, but is
        // present now.
        var rt = rotateTransform ??= Transform;
        var aim = IsTakeRandomPoint.Value ? targetPosition.Value : t.Transform.Position;
        // Measured from the task's own position, while the rotation compared and changed below
        // belongs to rt.
        var d = aim - Transform.Position;
        if (!UseYAxis.Value)
        {
            // Without the Y axis the turn stays level, whatever the height of the target.
            d.Y = 0f;
        }

        var look = AiWorld.Look(d);
        if (MathEx.Angle(rt.Rotation, look) <= arriveAngle.Value)
        {
            return BehaviourStatus.Success;
        }

        // The step is per tick, not per second. From 10 degrees off with the default 1 and 0.1,
        // ten ticks turn and the eleventh succeeds.
        rt.Rotation = MathEx.RotateTowards(rt.Rotation, look, RotationDelta.Value);
        return BehaviourStatus.Running;
    }
}

/// <summary>A bearing band and the world direction to face while the target stands in it.</summary>
public sealed class ContitionDir
{
    public float MinAngle;
    public float MaxAngle;
    public Vector3 Dir;

    /// <summary>Bands wrap past 360; equal ends hold every bearing.</summary>
    public bool Holds(float bearing)
    {
        // The remainder keeps the sign of its left side in C#, so 360 is added and the remainder
        // taken again: -90 becomes 270 and 450 becomes 90.
        float a = ((bearing % 360f) + 360f) % 360f;
        // 3600000 is 10000 full turns: it leaves the angle alone but makes a negative end
        // positive, so -30 gives 330.
        float b = (MinAngle + 3600000f) % 360f;
        float c = (MaxAngle + 3600000f) % 360f;
        // Ends are included. A band from 330 to 30 has b > c and holds 350 and 10 but not 180. A
        // band from 0 to 360 reduces to 0 and 0, so it holds everything.
        return b < c ? a >= b && a <= c : a >= b || a <= c;
    }
}

/// <summary>Turns to the direction chosen by where the target stands round the enemy.</summary>
public sealed class AIFace2ConditionDir : ActionTask
{
    public SharedGameObject target = new();
    public SharedFloat RotationDelta = new() { Value = 1f };
    public SharedFloat arriveAngle = new() { Value = 0.1f };
    public ContitionDir[] ContitionDirs = [];
    /// <summary>
    /// Time between choices of direction; at zero or less a choice is made every tick.
    /// </summary>
    public float UpdateDirTime = 0.1f;
    /// <summary>
    /// Null when no band held the last measured bearing.
    /// </summary>
    public Vector3? Targetdir;
    public float UpdateTimer;

    public override void OnStart()
    {
        Targetdir = null;
        // Zero makes the first unpaused OnUpdate with a live target choose a direction at once.
        UpdateTimer = 0f;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (target.Value is not { IsDestroyed: false } t)
        {
            return BehaviourStatus.Failure;
        }

        if (UpdateTimer <= 0f)
        {
            UpdateTimer = UpdateDirTime;
            float bearing = AiWorld.Bearing(t.Transform.Position - Transform.Position);
            Targetdir = null;
            // The first band that holds wins, so the array order decides where bands overlap.
            foreach (var c in ContitionDirs)
            {
                if (c != null && c.Holds(bearing))
                {
                    Targetdir = c.Dir;
                    break;
                }
            }
        }
        else
        {
            UpdateTimer -= AiWorld.FrameTime(this);
        }

        // With no matching band there is nothing to face, and the task fails.
        if (Targetdir is not { } dir)
        {
            return BehaviourStatus.Failure;
        }

        var look = AiWorld.Look(dir);
        // The chosen direction stays in use between refreshes, so the turn goes on each tick even
        // when the bearing is not measured.
        if (MathEx.Angle(Transform.Rotation, look) > arriveAngle.Value)
        {
            Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, look, RotationDelta.Value);
            return BehaviourStatus.Running;
        }

        return BehaviourStatus.Success;
    }
}
