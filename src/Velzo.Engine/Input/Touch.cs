namespace Velzo.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame.</summary>
    Ended,

    /// <summary>The system took the touch away (focus lost, touch tracking reset).</summary>
    Canceled,
}

/// <summary>One finger for one frame. Positions are screen pixels from the bottom-left corner.</summary>
public readonly record struct Touch(
    int FingerId,
    TouchPhase Phase,
    Vector2 Position,
    Vector2 DeltaPosition,
    float DeltaTime,
    int TapCount,
    Vector2 PressPosition);

/// <summary>A finger as the device reports it: id and where it is now.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position, bool Canceled = false);
