/*
 * Holds one-shot handlers until Fire runs them in the order added; nothing locks the list, so
 * calls must not overlap across threads.
 */
namespace Velzo.Engine.Assets;

/// <summary>Completion handlers of a handle: added after completion they run at once; each failure is logged.</summary>
internal sealed class Callbacks<T>
{
    private readonly List<Action<T>> _handlers = new();

    public void Add(Action<T>? handler, bool alreadyDone, T arg)
    {
        if (handler == null)
        {
            return;
        }

        if (alreadyDone)
        {
            Run(handler, arg);
            return;
        }

        _handlers.Add(handler);
    }

    public void Remove(Action<T>? handler)
    {
        if (handler != null)
        {
            // Drops one occurrence: a handler added twice still runs once.
            _handlers.Remove(handler);
        }
    }

    public void Fire(T arg)
    {
        if (_handlers.Count == 0)
        {
            return;
        }

        // Copying and clearing first lets a handler call Add or Remove without breaking the loop;
        // one removed meanwhile still runs.
        var copy = _handlers.ToArray();
        _handlers.Clear();
        foreach (var h in copy)
        {
            Run(h, arg);
        }
    }

    private static void Run(Action<T> handler, T arg)
    {
        try
        {
            handler(arg);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
