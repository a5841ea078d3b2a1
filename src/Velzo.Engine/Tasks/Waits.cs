using System.Collections.Concurrent;

namespace Velzo.Engine.Tasks;

/// <summary>Yielded by a routine: resume on the next frame (same as yielding null).</summary>
public sealed class WaitNextFrame
{
    private WaitNextFrame()
    {
    }

    internal static WaitNextFrame Instance { get; } = new();
}

/// <summary>Yielded by a routine: resume once this many seconds of game (scaled) time have passed. Immutable, so one object serves every routine.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
    }

    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        Seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
    }

    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume on the first frame the condition holds (polled once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>Yielded by a routine: keep waiting while the condition holds (polled once per frame).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>
/// What a routine may yield. Besides these: null (next frame), an <see cref="IYieldDone"/> such as a
/// load handle or another <see cref="Routine"/> (until done), a <see cref="Task"/> (until complete)
/// and an <see cref="System.Collections.IEnumerator"/> (run as a nested routine, then go on).
/// </summary>
public static class Wait
{
    private static readonly ConcurrentDictionary<float, WaitSeconds> ScaledCache = new();
    private static readonly ConcurrentDictionary<float, WaitRealSeconds> RealCache = new();

    public static WaitNextFrame NextFrame => WaitNextFrame.Instance;

    /// <summary>The shared wait for this many scaled seconds, made on first request.</summary>
    public static WaitSeconds Seconds(float seconds) => ScaledCache.GetOrAdd(seconds, static s => new WaitSeconds(s));

    /// <summary>The shared wait for this many real seconds, made on first request.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => RealCache.GetOrAdd(seconds, static s => new WaitRealSeconds(s));

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}
