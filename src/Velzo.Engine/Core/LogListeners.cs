namespace Velzo.Engine.Core;

/// <summary>
/// Listeners of a log, each kept with the world that was current when it subscribed and with the
/// subscriber's flow of control from then on (its thread and the tasks and threads it starts later).
/// A line reaches the listeners of the world that wrote it and of the flows it was written within,
/// so two games (or two tests) side by side never hear each other.
/// </summary>
public sealed class LogListeners<T>
    where T : Delegate
{
    private readonly object _gate = new();
    private Entry[] _entries = [];

    public bool IsEmpty => Volatile.Read(ref _entries).Length == 0;

    public void Add(T? handler)
    {
        if (handler == null)
        {
            return;
        }

        var entry = new Entry(handler, World.CurrentOrNull, LogFlow.Branch());
        lock (_gate)
        {
            var grown = new Entry[_entries.Length + 1];
            Array.Copy(_entries, grown, _entries.Length);
            grown[^1] = entry;
            Volatile.Write(ref _entries, grown);
        }
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>.</summary>
    public void Remove(T? handler)
    {
        if (handler == null)
        {
            return;
        }

        lock (_gate)
        {
            for (int i = _entries.Length - 1; i >= 0; i--)
            {
                if (_entries[i].Handler.Equals(handler))
                {
                    var shrunk = new Entry[_entries.Length - 1];
                    Array.Copy(_entries, shrunk, i);
                    Array.Copy(_entries, i + 1, shrunk, i, _entries.Length - i - 1);
                    Volatile.Write(ref _entries, shrunk);
                    return;
                }
            }
        }
    }

    /// <summary>The listeners that hear a line written now, on this flow.</summary>
    public Enumerator GetEnumerator() => new(Volatile.Read(ref _entries), World.CurrentOrNull, LogFlow.Peek());

    internal readonly record struct Entry(T Handler, World? World, LogFlow Flow);

    public struct Enumerator
    {
        private readonly Entry[] _entries;
        private readonly World? _world;
        private readonly LogFlow? _flow;
        private int _index;

        internal Enumerator(Entry[] entries, World? world, LogFlow? flow)
        {
            _entries = entries;
            _world = world;
            _flow = flow;
            _index = -1;
        }

        public readonly T Current => _entries[_index].Handler;

        public bool MoveNext()
        {
            while (++_index < _entries.Length)
            {
                var e = _entries[_index];
                if ((e.World != null && e.World == _world) || LogFlow.Within(_flow, e.Flow))
                {
                    return true;
                }
            }

            return false;
        }
    }
}

/// <summary>
/// A mark on a flow of control, set where a log listener subscribes: the flow carries it on (and the
/// tasks and threads it starts), and a later subscription on the flow marks a branch of it, so each
/// of two threads started from one flow hears only itself.
/// </summary>
internal sealed class LogFlow
{
    private static readonly AsyncLocal<LogFlow?> FlowMark = new();

    private LogFlow(LogFlow? parent)
    {
        Parent = parent;
    }

    public LogFlow? Parent { get; }

    public static LogFlow? Peek() => FlowMark.Value;

    /// <summary>Marks a new branch of this flow; lines written on it reach listeners of the branch and of every mark it grew from.</summary>
    public static LogFlow Branch() => FlowMark.Value = new LogFlow(FlowMark.Value);

    /// <summary>True when <paramref name="writer"/> is <paramref name="listener"/> or grew from it.</summary>
    public static bool Within(LogFlow? writer, LogFlow listener)
    {
        for (var n = writer; n != null; n = n.Parent)
        {
            if (n == listener)
            {
                return true;
            }
        }

        return false;
    }
}
