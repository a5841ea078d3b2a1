/*
 * Keeps callbacks in one list and calls those that are due each time Advance is given the elapsed
 * seconds. The callback is the key: Put and Remove find entries by it, so it has at most one live
 * entry. Callbacks may add, remove or clear timers while Advance walks the list; _running then
 * makes removals mark entries instead of shifting them, and the marked ones are swept at the end.
 */
namespace Velzo.Engine.UI;

/// <summary>
/// The toolkit's timers on unscaled time: one-shot, repeating and per-frame callbacks, removable
/// by callback. Adding a callback that is already there replaces its timing.
/// </summary>
public sealed class UiTimers
{
    /// <summary>
    /// A struct, so code that changes an entry must write the copy back to the list.
    /// </summary>
    private struct Entry
    {
        public Action<object?> Callback;
        public object? Param;
        public float Interval;
        public int RepeatLeft;
        public float Elapsed;
        public bool PerFrame;
        public bool Removed;
    }

    private readonly List<Entry> _entries = new(32);
    private bool _running;

    /// <summary>The timers of the current world's root.</summary>
    public static UiTimers Instance => UiRoot.Instance.Timers;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _entries)
            {
                if (!e.Removed)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Calls every <paramref name="interval"/> seconds, <paramref name="repeat"/> times (0 = until removed).</summary>
    public void Add(float interval, int repeat, Action<object?> callback, object? param = null) =>
        Put(new Entry { Callback = callback, Param = param, Interval = MathF.Max(0f, interval), RepeatLeft = repeat <= 0 ? -1 : repeat });

    /// <summary>
    /// Fires on the next Advance. A second call before then replaces the first, so only the last
    /// param arrives.
    /// </summary>
    public void CallLater(Action<object?> callback, object? param = null) => Add(0f, 1, callback, param);

    /// <summary>Calls once per frame until removed.</summary>
    public void AddUpdate(Action<object?> callback, object? param = null) =>
        Put(new Entry { Callback = callback, Param = param, PerFrame = true, RepeatLeft = -1 });

    /// <summary>
    /// Already false inside a timer's own final call, as it is marked removed before the callback
    /// runs.
    /// </summary>
    public bool Exists(Action<object?> callback) => Find(callback) >= 0;

    public void Remove(Action<object?> callback)
    {
        int i = Find(callback);
        if (i < 0)
        {
            return;
        }

        if (_running)
        {
            var e = _entries[i];
            e.Removed = true;
            _entries[i] = e;
        }
        else
        {
            _entries.RemoveAt(i);
        }
    }

    public void Clear()
    {
        if (_running)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                e.Removed = true;
                _entries[i] = e;
            }

            return;
        }

        _entries.Clear();
    }

    private int Find(Action<object?> callback)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (!_entries[i].Removed && _entries[i].Callback == callback)
            {
                return i;
            }
        }

        return -1;
    }

    private void Put(Entry entry)
    {
        int i = Find(entry.Callback);
        if (i >= 0)
        {
            if (_running)
            {
                var old = _entries[i];
                old.Removed = true;
                _entries[i] = old;
            }
            else
            {
                // Takes over the old list position and starts again from zero elapsed time.
                _entries[i] = entry;
                return;
            }
        }

        _entries.Add(entry);
    }

    internal void Advance(float dt)
    {
        _running = true;
        try
        {
            // Timers added by callbacks land beyond this count, so they first run on the next
            // Advance.
            int count = _entries.Count;
            for (int i = 0; i < count; i++)
            {
                var e = _entries[i];
                if (e.Removed)
                {
                    continue;
                }

                bool fire = e.PerFrame;
                if (!fire)
                {
                    e.Elapsed += dt;
                    if (e.Elapsed >= e.Interval)
                    {
                        fire = true;
                        // Keeps the remainder: interval 0.5 and dt 0.7 leave 0.2. There is one
                        // call per Advance, even when dt spans several intervals.
                        e.Elapsed = e.Interval > 0f ? e.Elapsed - e.Interval : 0f;
                        // Endless timers hold -1 and skip the countdown.
                        if (e.RepeatLeft > 0 && --e.RepeatLeft == 0)
                        {
                            e.Removed = true;
                        }
                    }
                }

                // Stored before the callback runs; storing it afterwards would undo a removal made
                // by that callback.
                _entries[i] = e;
                if (fire)
                {
                    try
                    {
                        e.Callback(e.Param);
                    }
                    catch (Exception ex)
                    {
                        // One failing callback does not stop the others, and its own timer stays
                        // scheduled.
                        EngineLog.Exception(ex);
                    }
                }
            }
        }
        finally
        {
            _running = false;
            _entries.RemoveAll(static e => e.Removed);
        }
    }
}
