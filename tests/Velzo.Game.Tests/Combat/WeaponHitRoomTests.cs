/*
 * Checks how many hit effects and buffs a weapon has made in advance when it loads, using the
 * counters of GameEffectPool and BuffMgr. Rows differ in owner: 1 for the player's weapon and 2
 * for the enemy's.
 */
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Combat;

public class WeaponHitRoomTests
{
    private const string Hit = "Effects/FX_Hit";
    private const string Crit = "Effects/FX_Crit";
    private const string Burn = """[{"ID": 200, "buffType": 1, "hurtValue": 1, "hurtTime": 0.5, "duration": 3, "rate": 1, "TargetType": [1]}]""";

    /// <summary>
    /// The invariant culture keeps the decimal point in 0.25; a comma from the machine's locale
    /// would break the JSON.
    /// </summary>
    private static string Weapon(uint id, int owner, float minFireRate) => FireCycleTests.Weapon(
        id,
        "\"weaponOwner\": " + owner + ", \"minFireRate\": " + minFireRate.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ", \"beHurtModel\": \"" + Hit + "\", \"critModel\": \"" + Crit + "\", \"attackBuff\": [200]");

    [Fact]
    public void APlayerWeaponHasItsHitEffectsAndBuffsMadeAtLoadOnceHoweverOftenItLoads()
    {
        using var rig = new CombatRig("[" + Weapon(1, 1, 0.25f) + "," + Weapon(2, 2, 0.25f) + "]", FireCycleTests.Bullets, Burn);
        var pool = GameEffectPool.I;

        // One effect life (1 s) at its fastest rate (0.25 s), and one buff duration (3 s).
        var weapon = rig.Turret(1, Vector3.Zero);
        // 1 / 0.25 = 4 copies of each effect, and 3 / 0.25 = 12 buffs.
        Assert.Equal(4, pool.MadeCount(Hit));
        Assert.Equal(4, pool.ParkedCount(Crit));
        Assert.Equal(12, BuffMgr.I.BuiltCount);
        weapon.LoadWeapon(1);
        weapon.LoadWeapon(1);
        Assert.Equal(4, pool.MadeCount(Hit));
        Assert.Equal(12, BuffMgr.I.BuiltCount);

        // A second weapon of the row asks for its own; an enemy's weapon asks for nothing.
        rig.Turret(1, new Vector3(5f, 0f, 0f));
        // The second turret doubles both totals: 4 + 4 = 8 and 12 + 12 = 24.
        Assert.Equal(8, pool.MadeCount(Crit));
        Assert.Equal(24, BuffMgr.I.BuiltCount);
        rig.Turret(2, new Vector3(-5f, 0f, 0f), tag: "Enemy");
        Assert.Equal(8, pool.MadeCount(Hit));
        Assert.Equal(24, BuffMgr.I.BuiltCount);
    }
}
