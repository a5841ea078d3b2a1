namespace Velzo.Engine.BehaviourTrees;

/// <summary>Runs children in order; fails on the first failure, succeeds when all succeed.</summary>
public sealed class Sequence : ParentTask
{
    private int _index;

    public override void OnStart() => _index = 0;

    public override BehaviourStatus OnUpdate()
    {
        while (_index < Children.Count)
        {
            var s = Children[_index].Run();
            if (s == BehaviourStatus.Running)
            {
                return s;
            }

            if (s == BehaviourStatus.Failure)
            {
                return s;
            }

            _index++;
        }

        return BehaviourStatus.Success;
    }
}

/// <summary>Runs children in order; succeeds on the first success, fails when all fail.</summary>
public class Selector : ParentTask
{
    private int _index;

    public override void OnStart()
    {
        _index = 0;
        Shuffle();
    }

    public override BehaviourStatus OnUpdate()
    {
        while (_index < Children.Count)
        {
            var s = ChildAt(_index).Run();
            if (s == BehaviourStatus.Running || s == BehaviourStatus.Success)
            {
                return s;
            }

            _index++;
        }

        return BehaviourStatus.Failure;
    }

    protected virtual BehaviourTask ChildAt(int position) => Children[position];

    protected virtual void Shuffle()
    {
    }
}

/// <summary>A selector that tries its children in a fresh random order each time it starts (the tree's seeded stream).</summary>
public sealed class RandomSelector : Selector
{
    private int[] _order = Array.Empty<int>();

    protected override BehaviourTask ChildAt(int position) => Children[_order[position]];

    protected override void Shuffle()
    {
        if (_order.Length != Children.Count)
        {
            _order = new int[Children.Count];
        }

        for (int i = 0; i < _order.Length; i++)
        {
            _order[i] = i;
        }

        var rnd = Owner.Random;
        for (int i = _order.Length - 1; i > 0; i--)
        {
            int j = rnd.Range(0, i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
    }
}

/// <summary>Ticks every child each update; fails on the first failure (aborting the rest), succeeds when all succeed.</summary>
public sealed class Parallel : ParentTask
{
    private bool[] _done = Array.Empty<bool>();

    public override void OnStart()
    {
        if (_done.Length != Children.Count)
        {
            _done = new bool[Children.Count];
        }

        Array.Clear(_done);
    }

    public override BehaviourStatus OnUpdate()
    {
        bool all = true;
        for (int i = 0; i < Children.Count; i++)
        {
            if (_done[i])
            {
                continue;
            }

            var s = Children[i].Run();
            if (s == BehaviourStatus.Failure)
            {
                for (int j = 0; j < Children.Count; j++)
                {
                    Children[j].Abort();
                }

                return BehaviourStatus.Failure;
            }

            if (s == BehaviourStatus.Success)
            {
                _done[i] = true;
            }
            else
            {
                all = false;
            }
        }

        return all ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}

/// <summary>Swaps success and failure of its child.</summary>
public sealed class Inverter : Decorator
{
    public override BehaviourStatus OnUpdate() => RunChild() switch
    {
        BehaviourStatus.Success => BehaviourStatus.Failure,
        BehaviourStatus.Failure => BehaviourStatus.Success,
        var s => s,
    };
}

/// <summary>Runs its child <see cref="Count"/> times (or for ever), one run per tick at most.</summary>
public sealed class Repeater : Decorator
{
    private int _runs;

    public int Count = 1;

    public bool RepeatForever;

    /// <summary>Stop with failure when the child fails.</summary>
    public bool EndOnFailure;

    public override void OnStart() => _runs = 0;

    public override BehaviourStatus OnUpdate()
    {
        var s = RunChild();
        if (s == BehaviourStatus.Running)
        {
            return s;
        }

        if (s == BehaviourStatus.Failure && EndOnFailure)
        {
            return BehaviourStatus.Failure;
        }

        _runs++;
        return !RepeatForever && _runs >= Count ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}

/// <summary>Succeeds once its child ends, whatever the child's result.</summary>
public sealed class ReturnSuccess : Decorator
{
    public override BehaviourStatus OnUpdate() => RunChild() == BehaviourStatus.Running ? BehaviourStatus.Running : BehaviourStatus.Success;
}

/// <summary>Fails once its child ends, whatever the child's result.</summary>
public sealed class ReturnFailure : Decorator
{
    public override BehaviourStatus OnUpdate() => RunChild() == BehaviourStatus.Running ? BehaviourStatus.Running : BehaviourStatus.Failure;
}

/// <summary>Runs its child again (next tick) until it succeeds.</summary>
public sealed class UntilSuccess : Decorator
{
    public override BehaviourStatus OnUpdate() => RunChild() == BehaviourStatus.Success ? BehaviourStatus.Success : BehaviourStatus.Running;
}

/// <summary>Runs its child again (next tick) until it fails.</summary>
public sealed class UntilFailure : Decorator
{
    public override BehaviourStatus OnUpdate() => RunChild() == BehaviourStatus.Failure ? BehaviourStatus.Success : BehaviourStatus.Running;
}
