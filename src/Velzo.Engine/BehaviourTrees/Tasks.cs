namespace Velzo.Engine.BehaviourTrees;

public enum CompareOperation
{
    LessThan,
    LessThanOrEqualTo,
    EqualTo,
    NotEqualTo,
    GreaterThanOrEqualTo,
    GreaterThan,
}

/// <summary>Waits <see cref="WaitTime"/> seconds of the tree's scaled clock, then succeeds.</summary>
public sealed class Wait : ActionTask
{
    private double _start;

    public SharedFloat WaitTime = new() { Value = 1f };

    public override void OnStart() => _start = Owner.Time;

    public override TaskStatus OnUpdate() => Owner.Time - _start >= WaitTime.Value - 1e-6 ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Runs for ever.</summary>
public sealed class Idle : ActionTask
{
    public override TaskStatus OnUpdate() => TaskStatus.Running;
}

/// <summary>Ends at once with <see cref="Result"/> (success or failure).</summary>
public sealed class ReturnStatus : ActionTask
{
    public TaskStatus Result = TaskStatus.Success;

    public override TaskStatus OnUpdate() => Result == TaskStatus.Failure ? TaskStatus.Failure : TaskStatus.Success;
}

/// <summary>Writes a line to the engine log and succeeds.</summary>
public sealed class LogText : ActionTask
{
    public SharedString Text = new();

    public override TaskStatus OnUpdate()
    {
        EngineLog.Log(Text.Value);
        return TaskStatus.Success;
    }
}

public sealed class CompareSharedFloat : ConditionalTask
{
    public SharedFloat Variable = new();
    public SharedFloat CompareTo = new();
    public CompareOperation Operation;

    public override TaskStatus OnUpdate() => Compare.Holds(Variable.Value.CompareTo(CompareTo.Value), Operation) ? TaskStatus.Success : TaskStatus.Failure;
}

public sealed class CompareSharedInt : ConditionalTask
{
    public SharedInt Variable = new();
    public SharedInt CompareTo = new();
    public CompareOperation Operation = CompareOperation.EqualTo;

    public override TaskStatus OnUpdate() => Compare.Holds(Variable.Value.CompareTo(CompareTo.Value), Operation) ? TaskStatus.Success : TaskStatus.Failure;
}

public sealed class CompareSharedBool : ConditionalTask
{
    public SharedBool Variable = new();
    public SharedBool CompareTo = new() { Value = true };

    public override TaskStatus OnUpdate() => Variable.Value == CompareTo.Value ? TaskStatus.Success : TaskStatus.Failure;
}

public sealed class SetSharedFloat : ActionTask
{
    public SharedFloat Variable = new();
    public SharedFloat Value = new();

    public override TaskStatus OnUpdate()
    {
        Variable.Value = Value.Value;
        return TaskStatus.Success;
    }
}

public sealed class SetSharedBool : ActionTask
{
    public SharedBool Variable = new();
    public SharedBool Value = new();

    public override TaskStatus OnUpdate()
    {
        Variable.Value = Value.Value;
        return TaskStatus.Success;
    }
}

public sealed class SetSharedInt : ActionTask
{
    public SharedInt Variable = new();
    public SharedInt Value = new();

    public override TaskStatus OnUpdate()
    {
        Variable.Value = Value.Value;
        return TaskStatus.Success;
    }
}

/// <summary>Succeeds while <see cref="Target"/> is alive and within <see cref="Distance"/> metres.</summary>
public sealed class WithinDistance : ConditionalTask
{
    public SharedGameObject Target = new();
    public SharedFloat Distance = new() { Value = 5f };

    public override TaskStatus OnUpdate()
    {
        var t = Target.Value;
        if (t == null || t.IsDestroyed)
        {
            return TaskStatus.Failure;
        }

        return Vector3.DistanceSquared(t.Transform.Position, Transform.Position) <= Distance.Value * Distance.Value
            ? TaskStatus.Success
            : TaskStatus.Failure;
    }
}

internal static class Compare
{
    public static bool Holds(int sign, CompareOperation op) => op switch
    {
        CompareOperation.LessThan => sign < 0,
        CompareOperation.LessThanOrEqualTo => sign <= 0,
        CompareOperation.EqualTo => sign == 0,
        CompareOperation.NotEqualTo => sign != 0,
        CompareOperation.GreaterThanOrEqualTo => sign >= 0,
        _ => sign > 0,
    };
}
