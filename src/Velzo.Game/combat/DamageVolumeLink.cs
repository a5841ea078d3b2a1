using Table;

namespace Velzo.Combat;

/// <summary>Sets the damage of the volumes an effect carries, where the effect has them.</summary>
public static class DamageVolumeLink
{
    /// <summary>The damage volume on the effect or below it takes the base damage.</summary>
    public static void SetVolumeDamage(GameObject? effect, float baseDamage)
    {
        // Filled in with the damage volumes.
    }

    /// <summary>The ground trap on the effect takes the base damage.</summary>
    public static void SetTrapDamage(GameObject? effect, float baseDamage)
    {
        // Filled in with the ground traps.
    }
}

/// <summary>Makes the area buff of a scope-damage projectile.</summary>
public static class RangeBuffLink
{
    /// <summary>True when a buff was made at the hit position.</summary>
    public static bool Create(TableBuff row, Vector3 hitpos, BulletController bullet, float damageRate, float critRate)
    {
        // Filled in with the buff manager's buffs.
        return false;
    }
}
