namespace Velzo.Engine.Core;

/// <summary>Clock of one world: scaled and unscaled frame time, the fixed step, frame count.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled delta of this frame; inside a physics step, the fixed delta.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled delta of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    /// <summary>Scale of game time; never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The longest frame the clock will account for; caps the steps per frame.</summary>
    public float MaximumDeltaTime { get; set; } = 0.3333333f;

    /// <summary>Scaled seconds since the world started (frame start).</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Real seconds since start, including the frame being run.</summary>
    public float RealtimeSinceStartup => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled time at the current (or last) physics step.</summary>
    public double FixedTimeAsDouble { get; private set; }

    public float FixedTime => (float)FixedTimeAsDouble;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Physics steps run since start.</summary>
    public long FixedStepCount { get; private set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f)
        {
            dt = 0f;
        }

        UnscaledDeltaTime = dt;
        UnscaledTimeAsDouble += dt;
        float capped = Math.Min(dt, MaximumDeltaTime);
        FrameDeltaTime = capped * _timeScale;
        TimeAsDouble += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>True while another physics step is owed; consumes it.</summary>
    internal bool TakeFixedStep()
    {
        // A little slack keeps float-sized steps from losing one to rounding.
        if (FixedAccumulator + 1e-7 < _fixedDeltaTime)
        {
            return false;
        }

        FixedAccumulator -= _fixedDeltaTime;
        FixedTimeAsDouble += _fixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}

/// <summary>The current world's clock, for code that has no world at hand.</summary>
public static class Time
{
    private static GameTime Clock => World.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float Now => Clock.Time;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static float FixedTime => Clock.FixedTime;

    public static int FrameCount => Clock.FrameCount;

    public static bool InFixedStep => Clock.InFixedStep;
}
