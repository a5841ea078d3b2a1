/*
 * Supplies leaf tasks that wait, log, return a fixed result, or test and write shared variables.
 * Shared inputs are read inside OnUpdate, so a change made by another task counts at the next
 * update. Wait and Idle can stay running, while the others end in the update that runs them. Wait
 * alone keeps state of its own between updates, so its OnStart must run before OnUpdate. The float
 * and int comparisons pass the result of CompareTo to Compare.Holds.
 */
namespace Velzo.Engine.BehaviourTrees;

/// <summary>
/// LessThan has the value 0 and is therefore what CompareSharedFloat starts with; reordering the
/// members would change that default.
/// </summary>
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

    /// <summary>
    /// The small tolerance absorbs rounding in the clock: if steps of 0.1 add up to
    /// 0.9999999999999999, a wait of 1 still ends on that tick. A wait of zero succeeds at the
    /// first update.
    /// </summary>
    public override BehaviourStatus OnUpdate() => Owner.Time - _start >= WaitTime.Value - 1e-6 ? BehaviourStatus.Success : BehaviourStatus.Running;
}

/// <summary>Runs for ever.</summary>
public sealed class Idle : ActionTask
{
    /// <summary>
    /// Never ends by itself; under a Parallel, for example, a failing sibling aborts it.
    /// </summary>
    public override BehaviourStatus OnUpdate() => BehaviourStatus.Running;
}

/// <summary>Ends at once with <see cref="Result"/> (success or failure).</summary>
public sealed class ReturnStatus : ActionTask
{
    public BehaviourStatus Result = BehaviourStatus.Success;

    /// <summary>
    /// A Result of Running is reported as success, so the task cannot hold up its parent.
    /// </summary>
    public override BehaviourStatus OnUpdate() => Result == BehaviourStatus.Failure ? BehaviourStatus.Failure : BehaviourStatus.Success;
}

/// <summary>Writes a line to the engine log and succeeds.</summary>
public sealed class LogText : ActionTask
{
    public SharedString Text = new();

    public override BehaviourStatus OnUpdate()
    {
        EngineLog.Log(Text.Value);
        return BehaviourStatus.Success;
    }
}

public sealed class CompareSharedFloat : ConditionalTask
{
    public SharedFloat Variable = new();
    public SharedFloat CompareTo = new();
    public CompareOperation Operation;

    /// <summary>
    /// Equality is exact, with no tolerance. CompareTo also ranks NaN as equal to itself and below
    /// other numbers, unlike the comparison operators.
    /// </summary>
    public override BehaviourStatus OnUpdate() => Compare.Holds(Variable.Value.CompareTo(CompareTo.Value), Operation) ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

public sealed class CompareSharedInt : ConditionalTask
{
    public SharedInt Variable = new();
    public SharedInt CompareTo = new();
    public CompareOperation Operation = CompareOperation.EqualTo;

    public override BehaviourStatus OnUpdate() => Compare.Holds(Variable.Value.CompareTo(CompareTo.Value), Operation) ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

public sealed class CompareSharedBool : ConditionalTask
{
    public SharedBool Variable = new();
    public SharedBool CompareTo = new() { Value = true };

    /// <summary>
    /// With CompareTo left at its default, this tests that Variable is true.
    /// </summary>
    public override BehaviourStatus OnUpdate() => Variable.Value == CompareTo.Value ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>
/// Copies the number once per run; a later change to Value does not reach Variable until the task
/// runs again.
/// </summary>
public sealed class SetSharedFloat : ActionTask
{
    public SharedFloat Variable = new();
    public SharedFloat Value = new();

    public override BehaviourStatus OnUpdate()
    {
        Variable.Value = Value.Value;
        return BehaviourStatus.Success;
    }
}

/// <summary>
/// Value starts as false, so without further setup the task clears Variable.
/// </summary>
public sealed class SetSharedBool : ActionTask
{
    public SharedBool Variable = new();
    public SharedBool Value = new();

    public override BehaviourStatus OnUpdate()
    {
        Variable.Value = Value.Value;
        return BehaviourStatus.Success;
    }
}

/// <summary>
/// Value starts at 0, so without further setup the task resets Variable.
/// </summary>
public sealed class SetSharedInt : ActionTask
{
    public SharedInt Variable = new();
    public SharedInt Value = new();

    public override BehaviourStatus OnUpdate()
    {
        Variable.Value = Value.Value;
        return BehaviourStatus.Success;
    }
}

/// <summary>Succeeds while <see cref="Target"/> is alive and within <see cref="Distance"/> metres.</summary>
public sealed class WithinDistance : ConditionalTask
{
    public SharedGameObject Target = new();
    public SharedFloat Distance = new() { Value = 5f };

    public override BehaviourStatus OnUpdate()
    {
        var t = Target.Value;
        // Must come before the distance test, which reads the target's Transform.
        if (t == null || t.IsDestroyed)
        {
            return BehaviourStatus.Failure;
        }

        // Comparing squares avoids a square root. An offset of (3, 0, 4) gives 25, which equals 5
        // * 5, so a target exactly on the limit succeeds.
        return Vector3.DistanceSquared(t.Transform.Position, Transform.Position) <= Distance.Value * Distance.Value
            ? BehaviourStatus.Success
            : BehaviourStatus.Failure;
    }
}

internal static class Compare
{
    /// <summary>
    /// Only the sign of the number matters, not its size. Comparing 2 with 5 gives a negative sign,
    /// so LessThan, LessThanOrEqualTo and NotEqualTo hold. The last arm serves GreaterThan and
    /// would also catch undefined enum values.
    /// </summary>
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
