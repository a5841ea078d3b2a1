using Velzo.Engine.Animation;

namespace Velzo.Player;

/// <summary>Points of the vehicle's car model.</summary>
public sealed class CarInfo : Component
{
    public Transform?[] WeaponPoints = [];
    public Animator? animator;

    /// <summary>Blade slots that form-change skills bring out.</summary>
    public BladeSetting[] BladeSettings = [];

    /// <summary>Where the wider ramming box's effect hangs.</summary>
    public Transform? BroadenModel;

    /// <summary>Where the shadow car hangs.</summary>
    public Transform? GhostMount;

    public Animator? Animator => animator ?? GetComponentInChildren<Animator>();
}

/// <summary>The push-away area around the vehicle; off while the car races.</summary>
public sealed class InviolableArea : Component
{
}
