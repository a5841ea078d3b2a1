/*
 * Holds the tasks that read the game state and answer with a status: vehicle form, health, hits,
 * distance, direction, line of sight and the search for a target. Some decide in OnStart and let
 * OnUpdate report the stored answer, others work it out in OnUpdate. Finds and values travel to
 * other tasks through the Shared variables. Except in AIGetHitStatus, OnUpdate returns Running
 * while AiWorld.Paused holds. The sphere searches read their hits from the static buffer
 * CommonFunction.colliders, so the buffer has to be read before another search fills it.
 */
using Common;
using Property;
using Velzo.Combat;
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Skills;

namespace Velzo.Enemies.Ai;

/// <summary>A start-decided task: the tick reports what the start found.</summary>
public abstract class AIStartResultTask : ActionTask
{
    /// <summary>
    /// Written by the subclass in OnStart and only read here. An OnStart must set it on each path,
    /// or the answer of an earlier run is reported again.
    /// </summary>
    public bool bSuccess;

    public override BehaviourStatus OnUpdate()
    {
        // The pause delays only the report. OnStart has already run, so the status given
        // afterwards is the one found before the wait.
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        return bSuccess ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>The vehicle is in its car form.</summary>
public sealed class AIIsCarState : AIStartResultTask
{
    /// <summary>
    /// A missing vehicle makes the left side null, which equals no status, so the task then fails.
    /// </summary>
    public override void OnStart() => bSuccess = AiWorld.Car?.GetPlayerStatus() == NewCarController.PlayerStatusType.Vehicle;
}

/// <summary>The vehicle stands as a tower.</summary>
public sealed class AIIsTowerState : AIStartResultTask
{
    /// <summary>
    /// Failure does not prove the car form, since a missing vehicle fails here as well.
    /// </summary>
    public override void OnStart() => bSuccess = AiWorld.Car?.GetPlayerStatus() == NewCarController.PlayerStatusType.Tower;
}

/// <summary>The target's share of health into <see cref="TargetHP"/> (0 when dead).</summary>
public sealed class AIGetTargetHp : AIStartResultTask
{
    public SharedGameObject TargetObject = new();
    public SharedFloat TargetHP = new();

    public override void OnStart()
    {
        // Cleared first so that the early returns below end in Failure. On those paths TargetHP
        // keeps its former value.
        bSuccess = false;
        var t = TargetObject.Value;
        if (t == null || t.IsDestroyed)
        {
            return;
        }

        // An object on the Player layer stands for the vehicle, whose controller comes from
        // AiWorld. An object on another layer must carry a BaseController itself.
        BaseController? actor = t.Layer == Layers.NameToLayer("Player") ? AiWorld.Car : t.GetComponent<BaseController>();
        if (actor == null)
        {
            return;
        }

        // Success means that a controller was found, not that the target lives: a dead one writes
        // 0 and still succeeds.
        TargetHP.Value = actor.IsAlive ? BaseController.Ratio(actor.CurHP, actor.MaxHP) : 0f;
        bSuccess = true;
    }
}

/// <summary>The first acceptable collider near by: a live enemy, the live vehicle's hit box, or a live breakable.</summary>
public sealed class AIFindEnemyEx : AIStartResultTask
{
    public SharedGameObject ReturnObject = new();
    public SharedFloat CheckDistance = new() { Value = 10f };
    public SharedLayerMask EnemyLayerMask = new();
    public SharedString EnemyTag = new();
    public bool bFind;

    public override void OnStart()
    {
        // Cleared before the search, so a miss leaves null and not the find of an earlier run.
        ReturnObject.Value = null;
        bFind = Search();
        bSuccess = bFind;
    }

    /// <summary>
    /// Returns the first match in buffer order, which need not be the nearest one. A collider that
    /// fails the test of its layer is passed over and the loop goes on.
    /// </summary>
    private bool Search()
    {
        // Fills CommonFunction.colliders and returns how many entries belong to this search;
        // entries from n on must not be read. The mask decides which layers turn up at all, so a
        // layer left out of EnemyLayerMask is not found even though it has a branch below.
        int n = CommonFunction.OverlapSphere(Transform.Position, CheckDistance.Value, EnemyLayerMask.Value);
        int enemy = Layers.NameToLayer("Enemy");
        int getHit = Layers.NameToLayer("GetHit");
        int interactive = Layers.NameToLayer("InteractiveObject");
        int canAimed = Layers.NameToLayer("CanAimed");
        for (int i = 0; i < n; i++)
        {
            var c = CommonFunction.colliders[i];
            var o = c.GameObject;
            // The tag is tested on the collider's own object, so a hit box must carry EnemyTag
            // itself; a tag on the vehicle alone is not enough.
            if (!o.CompareTag(EnemyTag.Value))
            {
                continue;
            }

            if (o.Layer == enemy)
            {
                if (o.GetComponent<EnemyController>() is { IsAlive: true })
                {
                    ReturnObject.Value = o;
                    return true;
                }
            }
            else if (o.Layer == getHit)
            {
                if (o.GetComponent<GetHitBox>() is { IsPlayer: true } && AiWorld.Car is { IsAlive: true } car)
                {
                    // The hit box is only the part that was touched. The vehicle's own object is
                    // handed on, so later tasks measure and aim at the whole car.
                    ReturnObject.Value = car.GameObject;
                    return true;
                }
            }
            else if (o.Layer == interactive || o.Layer == canAimed)
            {
                if (o.GetComponent<HitObjectController>() is { IsAlive: true })
                {
                    ReturnObject.Value = o;
                    return true;
                }
            }
        }

        return false;
    }
}

/// <summary>A passenger slot of the player's robot as the object to follow.</summary>
public sealed class AIFindFollowTarget : ActionTask
{
    public SharedGameObject ReturnObject = new();
    public int NpcSlotIndex;

    public override void OnStart()
    {
        // An object already in the variable is kept, so the slot is looked up only while there is
        // none.
        if (ReturnObject.Value == null)
        {
            var slots = AiWorld.Car?.vp?.robotInfo?.NpcSlotPoint;
            // Any missing link in the chain above leaves slots null, and the index must lie in the
            // array: with 4 slots, 0 to 3 work, while -1 and 4 fall through to the error below.
            if (slots != null && NpcSlotIndex >= 0 && NpcSlotIndex < slots.Length && slots[NpcSlotIndex] is { } slot)
            {
                ReturnObject.Value = slot.GameObject;
            }
        }

        // Tested a second time because the lookup may have found nothing. The message reports the
        // failed slot with its index, and OnUpdate then returns Failure.
        if (ReturnObject.Value == null)
        {
            BLog.LogError("AI查找主角NPC挂点失败 索引:" + NpcSlotIndex.ToString(CultureInfo.InvariantCulture));
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        return ReturnObject.Value != null ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>Moves the actor's recent hit sources into a list (the queue is emptied). Ignores the pause.</summary>
public sealed class AIGetHitStatus : ActionTask
{
    public SharedCLRObjectList HitStatus = new();

    public override void OnStart()
    {
        // Without a BaseController the variable keeps its former list, and OnUpdate still reports
        // Success.
        if (GameObject.GetComponent<BaseController>() is not { } actor)
        {
            return;
        }

        var list = new List<object?>(actor.GetHitStatus.Count);
        // Dequeuing hands each hit to one reader only: a second task of this kind on the same
        // actor gets an empty list unless new hits came in between.
        while (actor.GetHitStatus.Count > 0)
        {
            list.Add(actor.GetHitStatus.Dequeue());
        }

        // Assigned even when empty, so hits of an earlier run do not stay in the variable for
        // AICompareHitStatus to match.
        HitStatus.Value = list;
    }

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;
}

/// <summary>Whether a weapon or buff of <see cref="CompareID"/> hit the actor this frame.</summary>
public sealed class AICompareHitStatus : ActionTask
{
    public enum HitStatusCompareType
    {
        Buff = 0,
        Weapon = 1,
    }

    public SharedBool Result = new();
    public int CompareID;
    public HitStatusCompareType CompareType;
    public SharedCLRObjectList GetHitStatus = new();
    public BaseController? baseController;

    public override void OnStart() => baseController = GameObject.GetComponent<BaseController>();

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        // Reset only after the pause test, so during a pause Result keeps the answer of the last
        // full tick.
        Result.Value = false;
        var list = GetHitStatus?.Value;
        // IsHit guards the list: entries still in it from an earlier hit count for nothing once
        // the actor is no longer marked as hit.
        if (list == null || baseController == null || !baseController.IsHit)
        {
            return BehaviourStatus.Failure;
        }

        foreach (var entry in list)
        {
            // Weapon ids are unsigned, so CompareID is reinterpreted bit for bit: -1 would match
            // 4294967295. Any CompareType other than Weapon is handled as a buff.
            bool match = CompareType == HitStatusCompareType.Weapon
                ? entry is WeaponProperty w && w.m_WeaponID == unchecked((uint)CompareID)
                : entry is BaseBuff b && b.buffId == CompareID;
            if (match)
            {
                Result.Value = true;
                return BehaviourStatus.Success;
            }
        }

        return BehaviourStatus.Failure;
    }
}

/// <summary>Compares the health or armour of an enemy with a value.</summary>
public sealed class AICheckProperty : ActionTask
{
    public enum CheckPropertyType
    {
        Hp = 0,
        Armor = 1,
    }

    public enum CompareType
    {
        Greater = 0,
        GreaterOrEqual = 1,
        Equal = 2,
        LessOrEqual = 3,
        Less = 4,
    }

    public SharedGameObject CheckObject = new();
    public SharedFloat CompareValue = new();
    public CheckPropertyType propertyType;
    public CompareType compareType;
    /// <summary>
    /// Kept once found, so a later change of CheckObject does not change which enemy is read.
    /// </summary>
    public EnemyController? ObjectController;

    public override void OnAwake()
    {
        if (CheckObject.Value is { } o)
        {
            ObjectController = o.GetComponent<EnemyController>();
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        // Variables bound after the load (the enemy itself) are looked up once they are there.
        if (ObjectController == null && CheckObject.Value is { } o)
        {
            ObjectController = o.GetComponent<EnemyController>();
        }

        // A missing controller gives Running and not Failure, so the task waits until CheckObject
        // holds an enemy.
        if (AiWorld.Paused || ObjectController == null)
        {
            return BehaviourStatus.Running;
        }

        float v;
        switch (propertyType)
        {
            case CheckPropertyType.Hp:
                v = ObjectController.CurHP;
                break;
            case CheckPropertyType.Armor:
                v = ObjectController.CurArmor;
                break;
            default:
                return BehaviourStatus.Failure;
        }

        float c = CompareValue.Value;
        // Raw points are compared, not a share of the maximum: half of 200 health needs a
        // CompareValue of 100. With 50 against 50, GreaterOrEqual, Equal and LessOrEqual hold
        // while Greater and Less do not.
        bool holds = compareType switch
        {
            CompareType.Greater => v > c,
            CompareType.GreaterOrEqual => v >= c,
            CompareType.Equal => v == c,
            CompareType.LessOrEqual => v <= c,
            CompareType.Less => v < c,
            _ => false,
        };
        return holds ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>Compares the distance to the target with <see cref="CompareDistance"/> (exactly, for Equal).</summary>
public sealed class AIDistanceCompare : ActionTask
{
    /// <summary>
    /// The numbers are the results of CompareTo, and OnUpdate casts the enum to int to match them.
    /// They must stay -1, 0 and 1, also for AICoordinateCompare, which shares this enum.
    /// </summary>
    public enum CompareType
    {
        Less = -1,
        Equal = 0,
        Greater = 1,
    }

    public CompareType _CompareType;
    public SharedGameObject target = new();
    public SharedFloat CompareDistance = new();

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

        float d = Vector3.Distance(Transform.Position, t.Transform.Position);
        // A distance of 4 against a CompareDistance of 10 gives -1, which is Less, so only that
        // setting succeeds.
        return d.CompareTo(CompareDistance.Value) == (int)_CompareType ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>Compares one coordinate of the own position with that of a point.</summary>
public sealed class AICoordinateCompare : ActionTask
{
    public enum CoordType
    {
        x = 0,
        y = 1,
        z = 2,
    }

    public CoordType _CompareType;
    public SharedVector3 targetPoint = new();
    public AIDistanceCompare.CompareType RetrunType;

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        var p = Transform.Position;
        var q = targetPoint.Value;
        // Any setting other than x and y reads z, here and in the next line, so both sides use the
        // same axis.
        float a = _CompareType switch { CoordType.x => p.X, CoordType.y => p.Y, _ => p.Z };
        float b = _CompareType switch { CoordType.x => q.X, CoordType.y => q.Y, _ => q.Z };
        // The own coordinate is on the left: an own y of 3 against a point at 5 gives -1, so Less
        // succeeds.
        return Math.Sign(a.CompareTo(b)) == (int)RetrunType ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>Within a radius of the target and inside a bearing band of it (0 ahead, 90 its right).</summary>
public sealed class AIDistanceAndDir : ActionTask
{
    public SharedGameObject target = new();
    public float MinAngleTargetRange;
    public float MaxAngleTargetRange;
    /// <summary>
    /// The outer limit of the range in spite of its name: a larger distance fails, and there is no
    /// inner limit.
    /// </summary>
    public SharedFloat TargetMinRangeRadius = new() { Value = 5f };
    public GameObject? testRangeTarget;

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

        // The own position as the target sees it, so the band turns with the target. A local point
        // of (3, 0, 0) has bearing 90 and length 3. Height counts in the length.
        var p = t.Transform.InverseTransformPoint(Transform.Position);
        float angle = AiWorld.Bearing(p);
        // Sorting lets the two ends be given in either order, but a band cannot run across 0: 350
        // and 10 mean everything from 10 to 350, not the narrow strip ahead.
        float lo = MathF.Min(MinAngleTargetRange, MaxAngleTargetRange);
        float hi = MathF.Max(MinAngleTargetRange, MaxAngleTargetRange);
        return p.Length() <= TargetMinRangeRadius.Value && angle >= lo && angle <= hi ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>Line of sight to the target: tested at once, then every <see cref="CheckTime"/> seconds while blocked.</summary>
public sealed class AIObstacleCheck : ActionTask
{
    public SharedGameObject target = new();
    public LayerMask RayCheckLayer;
    public float CheckTime = 1f;
    /// <summary>
    /// Seconds left until the next ray. It runs down only in ticks that reach the end of OnUpdate,
    /// so a pause or a missing target holds it still.
    /// </summary>
    public float checkTimer;

    public override BehaviourStatus OnUpdate()
    {
        // A missing or destroyed target makes this task wait, whereas AIDistanceCompare fails in
        // that case.
        if (AiWorld.Paused || target.Value is not { IsDestroyed: false } t)
        {
            return BehaviourStatus.Running;
        }

        if (checkTimer <= 0f)
        {
            checkTimer = CheckTime;
            var from = Transform.Position;
            var to = t.Transform.Position - from;
            float len = to.Length();
            // A target at nearly the same place counts as visible, and testing this first avoids
            // dividing by a zero length. The ray ends at the target's distance, so nothing behind
            // the target can block it.
            if (len <= 1e-6f || !PhysicsWorld.Of(GameObject.World).Raycast(from, to / len, len, RayCheckLayer.Value))
            {
                return BehaviourStatus.Success;
            }
        }

        // With a CheckTime of 1 and frames of 0.25 s, a blocked ray leaves the timer at 0.75, then
        // 0.5, 0.25 and 0, so the next ray is cast on the fourth tick after it.
        checkTimer -= AiWorld.FrameTime(this);
        return BehaviourStatus.Running;
    }
}

/// <summary>Finds the player's vehicle within the view distance (and, when asked, with a complete path to it).</summary>
public sealed class AIFindEnemy : ActionTask
{
    public SharedGameObject ReturnedObject = new();
    public SharedFloat fieldOfViewAngle = new() { Value = 360f };
    public SharedFloat viewDistance = new() { Value = 15f };
    public SharedBool IsContinueSearching = new();
    public SharedBool IsLockEnemy = new();
    public SharedBool IsFindPath = new();
    public SharedBool bFindObject = new();
    public NavMeshAgent? navMeshAgent;
    public bool IsDisFirst;
    public float m_Theta = 0.1f;
    public SharedColor GizmosColor = new() { Value = new Vector4(1f, 0f, 0f, 1f) };

    public override void OnStart()
    {
        if (IsFindPath.Value)
        {
            // Looked up only when a path is asked for. If there is no agent, PathFound returns
            // false and the search fails.
            navMeshAgent = GameObject.GetComponent<NavMeshAgent>();
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        // A missing vehicle answers Inactive and leaves ReturnedObject as it was, unlike a vehicle
        // out of range, which clears it.
        if (AiWorld.CarObject is not { } car)
        {
            return BehaviourStatus.Inactive;
        }

        float d = Vector3.Distance(Transform.Position, car.Transform.Position);
        // A locked find comes before the range and path tests: after the first find the task
        // succeeds even beyond viewDistance, and ReturnedObject is not written again.
        if (IsLockEnemy.Value && bFindObject.Value)
        {
            return BehaviourStatus.Success;
        }

        if (d > viewDistance.Value)
        {
            ReturnedObject.Value = null;
            // With IsContinueSearching the task stays Running and measures again next tick. The
            // path test below does not look at this flag and ends in Failure.
            return IsContinueSearching.Value ? BehaviourStatus.Running : BehaviourStatus.Failure;
        }

        if (IsFindPath.Value && !PathFound(navMeshAgent, car.Transform.Position))
        {
            ReturnedObject.Value = null;
            return BehaviourStatus.Failure;
        }

        ReturnedObject.Value = car;

        // The bound variable keeps its value; this task remembers the find on its own (once).
        if (!bFindObject.Value)
        {
            bFindObject = new SharedBool { Name = bFindObject.Name, Value = true };
        }
        return BehaviourStatus.Success;
    }

    /// <summary>Asks the agent for a path to <paramref name="to"/> and stops it again; true for a complete one.</summary>
    internal static bool PathFound(NavMeshAgent? agent, Vector3 to)
    {
        if (agent == null)
        {
            return false;
        }

        agent.SetDestination(to);
        bool ok = agent.HasPath && agent.PathStatus == NavMeshPathStatus.Complete;
        // The test replaces the agent's destination and leaves it stopped. A task that wants to
        // move afterwards must set IsStopped to false and give its own destination, as AIFlock
        // does.
        agent.IsStopped = true;
        return ok;
    }
}

/// <summary>An ally of the player picks the first attackable enemy near by.</summary>
public sealed class AIFriendlyNpcFindEnemy : ActionTask
{
    public SharedGameObject ReturnedObject = new();
    public SharedFloat viewDistance = new() { Value = 15f };
    public SharedBool IsLockEnemy = new();
    public SharedBool IsFindPath = new();
    public SharedFloat CheckDistance = new() { Value = 10f };
    /// <summary>
    /// The enemy that IsLockEnemy holds on to. A failed search clears it together with
    /// ReturnedObject.
    /// </summary>
    public IEnemyController? lastFindEnemy;
    public NavMeshAgent? navMeshAgent;
    public float m_Theta = 0.1f;
    public SharedColor GizmosColor = new() { Value = new Vector4(1f, 0f, 0f, 1f) };

    public override void OnStart()
    {
        if (IsFindPath.Value)
        {
            navMeshAgent = GameObject.GetComponent<NavMeshAgent>();
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        // The lock lasts while the enemy lives and may be attacked; its distance is not tested
        // again. When the lock breaks, a new search follows in the same tick.
        if (IsLockEnemy.Value && lastFindEnemy != null && Component.IsAlive(lastFindEnemy) && lastFindEnemy.AllowToAttack())
        {
            return BehaviourStatus.Success;
        }

        // Two ranges apply: CheckDistance bounds the sphere search, viewDistance the distance
        // between the two positions. Only this one candidate is tested, so if it is too far or has
        // no complete path, the tick fails.
        var e = Candidate();
        if (e != null)
        {
            if (Vector3.Distance(Transform.Position, e.Transform.Position) > viewDistance.Value)
            {
                e = null;
            }
            else if (IsFindPath.Value && !AIFindEnemy.PathFound(navMeshAgent, e.Transform.Position))
            {
                e = null;
            }
        }

        if (e == null)
        {
            lastFindEnemy = null;
            ReturnedObject.Value = null;
            return BehaviourStatus.Failure;
        }

        lastFindEnemy = e;
        ReturnedObject.Value = e.GameObject;
        return BehaviourStatus.Success;
    }

    private IEnemyController? Candidate()
    {
        int enemy = Layers.NameToLayer("Enemy");
        // The mask needs a bit and not a layer index: an index of 3 becomes 8.
        int n = CommonFunction.OverlapSphere(Transform.Position, CheckDistance.Value, 1 << enemy);
        for (int i = 0; i < n; i++)
        {
            var o = CommonFunction.colliders[i].GameObject;
            // A different tag marks the other side, so objects that share the actor's own tag are
            // not picked.
            if (o.Tag != GameObject.Tag && o.Layer == enemy && o.GetComponent<IEnemyController>() is { } e && e.AllowToAttack())
            {
                return e;
            }
        }

        return null;
    }
}
