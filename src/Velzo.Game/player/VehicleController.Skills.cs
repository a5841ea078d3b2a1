using Velzo.Combat;

namespace Velzo.Player;

/// <summary>What the sprint skill switches on the movement.</summary>
public sealed partial class VehicleController
{
    /// <summary>Hits do not slow the sprint while set.</summary>
    public bool DisableHitSpeed;

    private HitController[]? _hitColliders;

    /// <summary>The ramming boxes of the vehicle, collected on first use.</summary>
    public HitController[] HitColliders
    {
        get => _hitColliders ??= GameObject.GetComponentsInChildren<HitController>(true);
        set => _hitColliders = value;
    }
}
