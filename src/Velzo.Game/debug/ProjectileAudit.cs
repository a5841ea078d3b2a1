using Velzo.Combat;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>Debug checks of the projectiles against the object pool.</summary>
public static class ProjectileAudit
{
    /// <summary>Projectiles in flight that are also filed in the object pool (0 when all is well).</summary>
    public static int ParkedInFlight(World world)
    {
        var all = world.FindObjectsOfType<BulletController>(true);
        int n = 0;
        foreach (var b in all)
        {
            if (b.m_bUpdate && GamePool.I.IsParked(b.bulletProperty?.bulletModel ?? string.Empty, b.GameObject))
            {
                n++;
            }
        }

        return n;
    }
}
