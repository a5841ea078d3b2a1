/*
 * Checks how the player's weapon slots stay consistent across mounting, removal, replacement and
 * server changes. LoadoutRig.Seeded turns a SceneFlowHarness into a player with weapons 101 and
 * 102 in the first two of four slots, and each test changes that loadout through MainPlayerLogic.
 * Records in CarweaponDatas are compared with the mounted objects and controllers, since a record
 * can outlive its object. Tests that reach the server install LoadoutServerDouble before seeding
 * and set its Answer before the call that needs it.
 */
using Newtonsoft.Json.Linq;
using Table;
using Velzo.Combat;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>The weapon slots of the seed car: records per mount point, removal, kinds, figures and server changes.</summary>
public class WeaponSlotTests
{
    /// <summary>
    /// Counts living weapon objects in the whole world, inactive ones included, so an object left
    /// behind by a slot change shows up even when no slot refers to it.
    /// </summary>
    private static int WeaponObjects(SceneFlowHarness h) =>
        h.World.FindObjectsOfType<WeaponController>(true).Count(w => GameObject.IsAlive(w.GameObject));

    /// <summary>
    /// All four positions get a record, and empty ones hold item 0 instead of being absent. The
    /// record and the mounted controller share one property object, so a change through either is
    /// seen by both.
    /// </summary>
    [Fact]
    public void TheSeedRoleFillsOneRecordPerMountPointWithItemsAndSlotNumbers()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        Assert.Equal([0, 1, 2, 3], player.CarweaponDatas.Keys);
        Assert.Equal([0, 1, 2, 3], player.CarweaponDatas.Values.Select(r => r.weaponSlot));
        Assert.Equal([1L, 2L, 0L, 0L], player.CarweaponDatas.Values.Select(r => r.itemID));
        var first = player.CarweaponDatas[0];
        Assert.Same(player.CarWeaponCtrlers[0]!._WeaponProperty, first.property);
        Assert.Equal(101u, first.property!.InitialItemID);
        Assert.Same(player.CarController!.vp!.robotInfo!.AimPoints[0], player.CarWeaponCtrlers[0]!.AimPoint);
        Assert.Equal("Player", player.Carweapons[0]!.Tag);
        Assert.Equal(2, WeaponObjects(h));
        Assert.True(player.HasFullWeapon());
    }

    /// <summary>
    /// The altered car row gives indices 0 and 1 the same slot number 0, so removing index 1 takes
    /// both weapons but returns the ID at that index, 102. With deletedata false the records keep
    /// 101 and 102 although nothing is mounted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RemovingAnIndexRemovesEveryWeaponOfItsSlotNumber(bool deletedata)
    {
        using var h = new SceneFlowHarness(c => c.Table<TableCar>(LoadoutRig.Rows<TableCar>(1, r => r["WeaponMountPointIndex"] = new JArray(0, 0, 1, 1))));
        var player = LoadoutRig.Seeded(h);
        Assert.Equal(2, LoadoutRig.LiveWeapons(player));

        Assert.Equal(102u, player.UnEquipWeapon(1, deletedata));

        Assert.Equal(0, LoadoutRig.LiveWeapons(player));
        Assert.Equal(deletedata ? [0u, 0u] : [101u, 102u], player.CarweaponDatas.Values.Take(2).Select(r => r.weaponID));
        // Returns 0 in both cases: the first removal already took this weapon down, and a kept
        // record does not count as a mounted weapon.
        Assert.Equal(0u, player.UnEquipWeapon(0, deletedata));

        // Kept records come back on the next mount, with the same property objects.
        var kept = player.CarweaponDatas[0].property;
        player.UpdateEquips();
        Assert.Equal(deletedata ? 0 : 2, LoadoutRig.LiveWeapons(player));
        if (!deletedata)
        {
            Assert.Same(kept, player.CarWeaponCtrlers[0]!._WeaponProperty);
        }
    }

    /// <summary>
    /// The accessories belong to the slot, so a new weapon gets a new property object that still
    /// lists groups 7 and 8.
    /// </summary>
    [Fact]
    public void AReplacedWeaponsAccessoriesStayWithTheSlot()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        player.AddWeaponAccessories(7);
        player.AddWeaponAccessories(8);
        var old = player.CarweaponDatas[0].property!;
        Assert.Equal([7u, 8u], old.AccessoriesPropertys.Select(a => a.GroupID));

        // Passing false takes the weapon down but keeps the slot's record, and the accessories
        // with it, for the next weapon.
        player.UnEquipWeapon(0, false);
        long item = LoadoutRig.GiveItem(2102);
        player.EquipWeapon(DataCache.GetTableData<TableWeapon>(r => r.ID == 102)!, 0, item);

        var fresh = player.CarweaponDatas[0];
        Assert.Equal((102u, item), (fresh.weaponID, fresh.itemID));
        Assert.NotSame(old, fresh.property);
        Assert.Equal([7u, 8u], fresh.property!.AccessoriesPropertys.Select(a => a.GroupID));

        // Mounted weapons keep theirs when the battle's accessories are cleared.
        player.ClearWeaponAccessories();
        Assert.Equal(2, fresh.property.AccessoriesPropertys.Count);
    }

    [Theory]
    [InlineData(1101u, true)] // another weapon of an equipped kind
    [InlineData(101u, true)]  // an equipped weapon
    [InlineData(201u, false)] // a third kind
    public void ACarCarriesAtMostTwoKindsOfWeapon(uint initialWeapon, bool allowed)
    {
        // Gives 102 and 201 kinds of their own, so that 101 and 102 already use up the two allowed
        // kinds and 201 would be a third. The other rows are untouched.
        using var h = new SceneFlowHarness(c => c.Table<TableWeapon>(LoadoutRig.Rows<TableWeapon>((id, r) =>
        {
            if (id is 102 or 201)
            {
                r["weaponSubType"] = id == 102 ? 2 : 3;
            }
        })));
        var player = LoadoutRig.Seeded(h);
        Assert.Equal([101u, 102u], player.GetWeaponIDs());
        Assert.Equal(allowed, player.CheckWeaponCanEquip(initialWeapon));
    }

    /// <summary>
    /// A single -1 accepts slot 3 although it is not listed, the list 0, 1 accepts 1 but not 3, and
    /// an empty list matches nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1 }, 3, true)]
    [InlineData(new[] { 0, 1 }, 3, false)]
    [InlineData(new[] { 0, 1 }, 1, true)]
    [InlineData(new int[0], 0, false)]
    public void ASlotMatchesByEntryOrByANegativeEntry(int[] slots, int cur, bool matches) =>
        Assert.Equal(matches, MainPlayerLogic.IsMatchSlot(slots, cur));

    /// <summary>
    /// Full means at least one weapon here: the check holds with one left and fails only after the
    /// last is removed.
    /// </summary>
    [Fact]
    public void OneWeaponIsAFullLoadout()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        player.UnEquipWeapon(1, true);
        Assert.True(player.HasFullWeapon());
        player.UnEquipWeapon(0, true);
        Assert.False(player.HasFullWeapon());
    }

    /// <summary>
    /// The sum of 100 and 50 is divided by all four records, giving 37.5, and the fraction is
    /// dropped to 37.
    /// </summary>
    [Fact]
    public void TheAverageDpsDividesByEverySlotRecordEmptyOnesToo()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        player.CarweaponDatas[0].property!.WeaponDPS = 100;
        player.CarweaponDatas[1].property!.WeaponDPS = 50;
        player.SetPlayerWeaponAverageDps();
        Assert.Equal(37f, player.CarController!.CarProperty_!.WeaponAverageDps);
    }

    /// <summary>
    /// Both weapons must fit their new places before the server is asked. Moving 101 to slot 2 or
    /// 102 to slot 3 fails that check, so the call list stays empty.
    /// </summary>
    [Fact]
    public void AnExchangeThatDoesNotFitMakesNoServerCallOneThatFitsTakesTheAnswer()
    {
        using var h = new SceneFlowHarness();
        var server = LoadoutServerDouble.Install();
        var player = LoadoutRig.Seeded(h);

        // Weapons 101 and 102 take slots 0 and 1 only.
        player.ExchangeCarWeaponByPosition(0, 2);
        player.ExchangeCarWeaponByPosition(3, 1);
        Assert.Empty(server.Calls);

        // The answer lists item IDs by position. Item 2 now comes first, so slot 0 holds weapon
        // 102, and the role's own ID list takes the same order.
        server.Answer = [2, 1, 0, 0];
        player.ExchangeCarWeaponByPosition(0, 1);
        Assert.Equal(["EquipSwap 0 1 1 2"], server.Calls);
        Assert.Equal([102u, 101u], player.CarweaponDatas.Values.Take(2).Select(r => r.weaponID));
        Assert.Equal([2L, 1L, 0L, 0L], ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs);
        Assert.Contains("武器交换成功2,1,0,0", h.Errors);
    }

    /// <summary>
    /// Valid positions are 0 to 3, so 4 is refused before any request. The next attempt is valid
    /// but has no answer prepared, so slot 2 must stay empty.
    /// </summary>
    [Fact]
    public void AServerEquipIsRefusedOutsideTheFourPositionsAndWithoutAnAnswerChangesNothing()
    {
        using var h = new SceneFlowHarness();
        var server = LoadoutServerDouble.Install();
        var player = LoadoutRig.Seeded(h);
        long item = LoadoutRig.GiveItem(2101);

        player.EquipCarWeaponByPosition(item, 4);
        Assert.Empty(server.Calls);
        Assert.Contains("装备武器失败! slot:4 itemid:" + item, h.Errors);

        player.EquipCarWeaponByPosition(item, 2);
        Assert.Equal(0u, player.CarweaponDatas[2].weaponID);

        // The loadout is rebuilt from this answer: the given item yields a second weapon 101 in
        // slot 2, which makes three weapon objects.
        server.Answer = [1, 2, item, 0];
        player.EquipCarWeaponByPosition(item, 2);
        Assert.Equal([101u, 102u, 101u, 0u], player.CarweaponDatas.Values.Select(r => r.weaponID));
        Assert.Equal(3, WeaponObjects(h));
    }

    /// <summary>
    /// Two refusals are tried: an item ID the player does not own, and an index without a record.
    /// Both must be settled before a weapon object is taken, or the count would rise, and index 9
    /// must not gain a record.
    /// </summary>
    [Fact]
    public void ARefusedEquipTakesNoWeaponObjectFromThePool()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        var row = DataCache.GetTableData<TableWeapon>(r => r.ID == 101)!;
        int before = WeaponObjects(h);

        player.EquipWeapon(row, 2, 999);
        player.EquipWeapon(row, 9, LoadoutRig.GiveItem(2101));

        Assert.Equal(before, WeaponObjects(h));
        Assert.Contains("装备武器出错，武器道具ID没有找到，唯一ID:999", h.Errors);
        Assert.Equal(0u, player.CarweaponDatas[2].weaponID);
        Assert.False(player.CarweaponDatas.ContainsKey(9));
    }

    [Fact]
    public void AMissingMountPointSkipsOnlyItsIndexWhenRemounting()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        // Destroys the objects but leaves the records, so that UpdateEquips has something to mount
        // again.
        foreach (var obj in player.Carweapons.Values.Where(o => o != null))
        {
            h.World.Destroy(obj!);
        }

        // Lets the destruction take effect before remounting, so the old objects are not taken for
        // mounted weapons.
        h.Tick();
        player.CarController!.vp!.robotInfo!.WeaponPoints[0] = null;
        player.UpdateEquips();

        Assert.Contains("装备武器出错,没有找到对应的武器挂点!", h.Errors);
        // Passes when the entry is null as well as when it still refers to a destroyed object.
        Assert.False(player.Carweapons[0] is { } zero && GameObject.IsAlive(zero));
        Assert.True(GameObject.IsAlive(player.Carweapons[1]!));
        Assert.Equal(1, WeaponObjects(h));
    }

    /// <summary>
    /// Equips without removing first, so EquipWeapon itself has to clear the slot. The tick lets
    /// the old object go, and a total of 2 shows that it was replaced and not stacked.
    /// </summary>
    [Fact]
    public void EquippingOverAMountedWeaponTakesTheOldObjectAway()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        var old = player.Carweapons[0]!;

        player.EquipWeapon(DataCache.GetTableData<TableWeapon>(r => r.ID == 102)!, 0, LoadoutRig.GiveItem(2102));
        h.Tick();

        Assert.False(GameObject.IsAlive(old));
        Assert.Equal(2, WeaponObjects(h));
        Assert.Equal(102u, player.CarWeaponCtrlers[0]!.WeaponID);
    }
}
