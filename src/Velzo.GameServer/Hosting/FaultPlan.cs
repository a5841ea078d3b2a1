using System.Collections.Concurrent;

namespace Velzo.GameServer;

/// <summary>What an injected failure does to a request.</summary>
public enum FaultKind
{
    /// <summary>HTTP 500 with no body.</summary>
    ServerError,

    /// <summary>HTTP 200 with an envelope carrying the given code.</summary>
    Code,

    /// <summary>HTTP 200 with no content.</summary>
    EmptyOk,

    /// <summary>The request is answered normally after the given delay.</summary>
    Delay,
}

/// <summary>One injected failure: its kind, its value (a code or milliseconds) and how many requests it takes (null: all).</summary>
public sealed record Fault(FaultKind Kind, long Value = 0, int? Times = null);

/// <summary>Injected failures by path; each request of a path takes one use of its fault.</summary>
public sealed class FaultPlan
{
    private readonly ConcurrentDictionary<string, Entry> _byPath = new(StringComparer.Ordinal);

    /// <summary>Sets (or replaces) the fault of a path.</summary>
    public void Set(string path, Fault fault) => _byPath[path] = new Entry(fault);

    /// <summary>Removes the fault of a path.</summary>
    public void Clear(string path) => _byPath.TryRemove(path, out _);

    /// <summary>The fault this request of <paramref name="path"/> takes, if any.</summary>
    internal Fault? Take(string path)
    {
        if (!_byPath.TryGetValue(path, out var entry))
        {
            return null;
        }

        return entry.TryTake() ? entry.Fault : null;
    }

    private sealed class Entry(Fault fault)
    {
        private int _left = fault.Times ?? -1;

        public Fault Fault { get; } = fault;

        public bool TryTake()
        {
            if (Fault.Times is null)
            {
                return true;
            }

            while (true)
            {
                var left = Volatile.Read(ref _left);
                if (left <= 0)
                {
                    return false;
                }

                if (Interlocked.CompareExchange(ref _left, left - 1, left) == left)
                {
                    return true;
                }
            }
        }
    }
}
