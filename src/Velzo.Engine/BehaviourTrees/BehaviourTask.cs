using System.Collections;

namespace Velzo.Engine.BehaviourTrees;

public enum BehaviourStatus
{
    Inactive,
    Failure,
    Success,
    Running,
}

/// <summary>
/// A node of a behaviour tree. The life cycle is awake (once, at load), start, update (every tick while
/// running), end, pause, and reset on restart.
/// </summary>
public abstract class BehaviourTask
{
    private bool _running;

    public string FriendlyName { get; set; } = string.Empty;

    public BehaviourTree Owner { get; internal set; } = null!;

    public GameObject GameObject => Owner.GameObject;

    public Transform Transform => Owner.Transform;

    /// <summary>The status of the last update; Inactive before the first and after a reset.</summary>
    public BehaviourStatus Status { get; internal set; }

    public bool IsRunning => _running;

    public virtual void OnAwake()
    {
    }

    public virtual void OnStart()
    {
    }

    public abstract BehaviourStatus OnUpdate();

    public virtual void OnEnd()
    {
    }

    public virtual void OnPause(bool paused)
    {
    }

    public virtual void OnReset()
    {
    }

    /// <summary>Runs one tick: starts the task when idle, updates it, and ends it when it is done.</summary>
    public BehaviourStatus Run()
    {
        if (!_running)
        {
            _running = true;
            OnStart();
        }

        var status = OnUpdate();
        Status = status;
        if (status != BehaviourStatus.Running)
        {
            _running = false;
            OnEnd();
        }

        return status;
    }

    /// <summary>Ends the task (and its running children) without a result.</summary>
    public virtual void Abort()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        OnEnd();
    }

    internal virtual void Visit(Action<BehaviourTask> action) => action(this);

    internal void ResetState()
    {
        _running = false;
        Status = BehaviourStatus.Inactive;
        OnReset();
    }
}

/// <summary>A task with children.</summary>
public abstract class ParentTask : BehaviourTask
{
    public List<BehaviourTask> Children { get; } = new();

    public override void Abort()
    {
        foreach (var c in Children)
        {
            c.Abort();
        }

        base.Abort();
    }

    internal override void Visit(Action<BehaviourTask> action)
    {
        action(this);
        foreach (var c in Children)
        {
            c.Visit(action);
        }
    }
}

/// <summary>A parent with exactly one child; a missing child counts as failure.</summary>
public abstract class Decorator : ParentTask
{
    protected BehaviourTask? Child => Children.Count > 0 ? Children[0] : null;

    protected BehaviourStatus RunChild() => Child?.Run() ?? BehaviourStatus.Failure;
}

/// <summary>A leaf that does something.</summary>
public abstract class ActionTask : BehaviourTask
{
}

/// <summary>A leaf that tests something: success or failure.</summary>
public abstract class ConditionalTask : BehaviourTask
{
}

/// <summary>A leaf that runs a frame-stepped routine (one step per tick) and succeeds when it ends.</summary>
public abstract class RoutineTask : ActionTask
{
    private IEnumerator? _routine;

    /// <summary>The routine; yield to wait a tick. Set <see cref="Failed"/> to end with failure.</summary>
    protected abstract IEnumerator Routine();

    protected bool Failed { get; set; }

    public override void OnStart()
    {
        Failed = false;
        _routine = Routine();
    }

    public override BehaviourStatus OnUpdate()
    {
        if (_routine == null)
        {
            return BehaviourStatus.Failure;
        }

        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return BehaviourStatus.Failure;
        }

        if (more && !Failed)
        {
            return BehaviourStatus.Running;
        }

        return Failed ? BehaviourStatus.Failure : BehaviourStatus.Success;
    }

    public override void OnEnd() => _routine = null;
}
