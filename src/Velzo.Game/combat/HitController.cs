namespace Velzo.Combat;

/// <summary>A ramming box of the player's vehicle; the sprint switches its hit and freeze flags.</summary>
public sealed class HitController : Component
{
    public bool EnableHit { get; set; } = true;

    /// <summary>Set while a sprint runs.</summary>
    public bool EnableFreeze { get; set; }
}
