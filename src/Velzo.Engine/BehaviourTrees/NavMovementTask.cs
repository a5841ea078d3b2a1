namespace Velzo.Engine.BehaviourTrees;

/// <summary>What movement tasks drive: a navigation agent on the tree's object.</summary>
public interface INavMover
{
    float Speed { get; set; }

    float AngularSpeed { get; set; }

    bool UpdateRotation { get; set; }

    bool IsStopped { get; set; }

    bool HasPath { get; }

    float RemainingDistance { get; }

    Vector3 Destination { get; }

    bool SetDestination(Vector3 target);

    void ResetPath();
}

/// <summary>
/// Base of tasks that walk an agent: speed, angular speed, arrive distance, stop on end and rotation
/// updates are set on the agent when the task starts.
/// </summary>
public abstract class NavMovementTask : ActionTask
{
    public SharedFloat Speed = new() { Value = 3.5f };
    public SharedFloat AngularSpeed = new() { Value = 120f };
    public SharedFloat ArriveDistance = new() { Value = 0.2f };
    public SharedBool StopOnTaskEnd = new() { Value = true };
    public SharedBool UpdateRotation = new() { Value = true };

    protected INavMover? Agent { get; private set; }

    public override void OnAwake() => Agent = GameObject.GetComponent<INavMover>();

    public override void OnStart()
    {
        Agent ??= GameObject.GetComponent<INavMover>();
        if (Agent == null)
        {
            return;
        }

        Agent.Speed = Speed.Value;
        Agent.AngularSpeed = AngularSpeed.Value;
        Agent.UpdateRotation = UpdateRotation.Value;
        Agent.IsStopped = false;
    }

    public override void OnEnd()
    {
        if (Agent != null && StopOnTaskEnd.Value)
        {
            Stop();
        }
    }

    public override void OnPause(bool paused)
    {
        if (Agent != null)
        {
            Agent.IsStopped = paused;
        }
    }

    protected bool SetDestination(Vector3 target)
    {
        if (Agent == null)
        {
            return false;
        }

        Agent.IsStopped = false;
        return Agent.SetDestination(target);
    }

    protected void Stop()
    {
        if (Agent != null && Agent.HasPath)
        {
            Agent.IsStopped = true;
            Agent.ResetPath();
        }
    }

    /// <summary>True once the agent is within the arrive distance of its destination.</summary>
    protected virtual bool HasArrived()
    {
        if (Agent == null)
        {
            return false;
        }

        return Agent.HasPath
            ? Agent.RemainingDistance <= ArriveDistance.Value
            : Vector3.Distance(Transform.Position, Agent.Destination) <= ArriveDistance.Value;
    }
}

/// <summary>Walks to a point; succeeds on arrival, fails when no path exists.</summary>
public sealed class MoveToPosition : NavMovementTask
{
    public SharedVector3 Target = new();

    public override void OnStart()
    {
        base.OnStart();
        SetDestination(Target.Value);
    }

    public override BehaviourStatus OnUpdate()
    {
        if (Agent == null)
        {
            return BehaviourStatus.Failure;
        }

        if (HasArrived())
        {
            return BehaviourStatus.Success;
        }

        return Agent.HasPath ? BehaviourStatus.Running : BehaviourStatus.Failure;
    }
}

/// <summary>Follows a moving object until within the arrive distance; fails when the target is gone.</summary>
public sealed class Seek : NavMovementTask
{
    public SharedGameObject Target = new();

    public override BehaviourStatus OnUpdate()
    {
        var t = Target.Value;
        if (Agent == null || t == null || t.IsDestroyed)
        {
            return BehaviourStatus.Failure;
        }

        SetDestination(t.Transform.Position);
        return Vector3.Distance(Transform.Position, t.Transform.Position) <= ArriveDistance.Value ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
