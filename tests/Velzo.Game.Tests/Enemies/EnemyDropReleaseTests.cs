/*
 * Checks that DeathDropProc turns an enemy's list of pending drops into pick-ups in the world and
 * empties it. Drops are queued with AddDrop, released by a direct call without killing the enemy,
 * and found again by searching the world through Out. Because Out sees whatever lies about, the
 * tests compare against a snapshot or count taken before the release.
 */
using Velzo.Enemies;
using Velzo.Player;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The release of an enemy's pending drops at its death.</summary>
public class EnemyDropReleaseTests
{
    /// <summary>
    /// Drops the height, since a pick-up still being ejected may be above the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Pick-ups out in the battle (their working part may wait for the ejection to land).</summary>
    private static List<PickUpControllerEx> Out(EnemyRig rig) =>
        rig.World.FindObjectsOfType<PickUpControllerEx>(true).Where(p => p.GameObject.ActiveInHierarchy && p.Transform.Position != Velzo.Scenes.GamePool.RemovePos).ToList();

    [Fact]
    public void CoinsAndItemsAppearAtTheEnemyInOrderAndAnAccessoryNearby()
    {
        using var rig = new EnemyRig();
        var at = new Vector3(4f, 0f, 6f);
        var e = rig.Make(10001, at);
        e.AddDrop("Loot/Coin_5", 5, eDropType.eDropType_Coin, string.Empty);
        e.AddDrop("Loot/Coin_1", 1, eDropType.eDropType_Coin, string.Empty);
        // The text parameter carries the amount: "0.3" becomes the pick-up's value of 0.3.
        e.AddDrop("Loot/Drop_Health", 1, eDropType.eDropType_BattleItem, "0.3");
        e.AddDrop("Loot/WeaponAccessories_Drop", 1, eDropType.eDropType_WeaponAccessories, "0,7");
        var before = Out(rig).ToHashSet();
        e.DeathDropProc();
        var made = Out(rig).Where(p => !before.Contains(p)).ToList();
        // Sorted by value, so the check does not depend on which coin came out first.
        var coins = made.Where(p => p.GameObject.Name.StartsWith("Coin_", StringComparison.Ordinal)).Select(p => p.value).OrderBy(v => v).ToList();
        Assert.Equal(new[] { 1f, 5f }, coins);
        var heal = Assert.Single(made, p => p.GameObject.Name.StartsWith("Drop_Health", StringComparison.Ordinal));
        Assert.Equal(0.3f, heal.value, 4);
        Assert.All(made.Where(p => !p.GameObject.Name.StartsWith("WeaponAccessories", StringComparison.Ordinal)),
            p => Assert.Equal(Flat(at), Flat(p.Transform.Position)));
        var accessory = Assert.Single(made, p => p.GameObject.Name.StartsWith("WeaponAccessories", StringComparison.Ordinal));
        // The accessory may land up to 5 units away; the extra 0.01 absorbs rounding.
        Assert.InRange(Vector3.Distance(Flat(at), Flat(accessory.Transform.Position)), 0f, 5.01f);
        Assert.Empty(e.DropList);
    }

    [Fact]
    public void AModelThePoolCannotGiveIsLoggedAndTheRestStillComesOut()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.AddDrop("Loot/NoSuchCoin", 5, eDropType.eDropType_Coin, string.Empty);
        // An empty parameter gives the item no value, so it is skipped although its model exists.
        e.AddDrop("Loot/Drop_Health", 1, eDropType.eDropType_BattleItem, string.Empty);
        e.AddDrop("Loot/Coin_1", 1, eDropType.eDropType_Coin, string.Empty);
        int before = Out(rig).Count;
        e.DeathDropProc();

        // The missing coin and the valueless item are skipped: one coin comes out, the list is empty.
        Assert.Equal(before + 1, Out(rig).Count);
        Assert.Empty(e.DropList);
        // One error for the missing model and one for the item without a value.
        Assert.Equal(2, rig.C.Log.Errors.Count(m => m.StartsWith(IEnemyController.DropModelMissing, StringComparison.Ordinal)));

        // A later life pays nothing of this one.
        e.DeathDropProc();
        Assert.Equal(before + 1, Out(rig).Count);
    }
}
