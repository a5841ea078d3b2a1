namespace Velzo.Combat;

/// <summary>Sets the damage of the volumes an effect carries, where the effect has them.</summary>
public static class DamageVolumeLink
{
    /// <summary>The damage volume on the effect or below it takes the base damage.</summary>
    public static void SetVolumeDamage(GameObject? effect, float baseDamage)
    {
        var volume = effect?.GetComponentInChildren<ColliderDamage>(true);
        if (volume != null)
        {
            volume.BaseDamage = baseDamage;
        }
    }

    /// <summary>The ground trap on the effect takes the base damage.</summary>
    public static void SetTrapDamage(GameObject? effect, float baseDamage)
    {
        var trap = effect?.GetComponentInChildren<GroundColliderDamage>(true);
        if (trap != null)
        {
            trap.BaseDamage = baseDamage;
        }
    }
}
