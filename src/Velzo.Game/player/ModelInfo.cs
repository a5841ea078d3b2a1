using Velzo.Engine.Animation;

namespace Velzo.Player;

/// <summary>Points of the vehicle's car model.</summary>
public sealed class CarInfo : Component
{
    public Transform?[] WeaponPoints = [];
    public Animator? animator;

    public Animator? Animator => animator ?? GetComponentInChildren<Animator>();
}

/// <summary>The push-away area around the vehicle; off while the car races.</summary>
public sealed class InviolableArea : Component
{
}
