/*
 * Exercises the local inventory without a network client: id assignment, stacking, temporary
 * items, spending, count texts, rebuilding from server rows and queries. ItemManager holds the
 * item objects, while ServerDataManager holds the stored rows and the profile's balances, so many
 * tests check both sides after one call. Every test opens its own harness first, because the
 * managers are reached through static access and ids start again with each new world. Listen
 * records event names and has to be called after the setup whose events should not count.
 */
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>The inventory over the shipped item rows: counts, instance ids, spending, building and queries.</summary>
public sealed class InventoryTests
{
    private const uint Weapon = 2101;
    private const uint OtherWeapon = 2102;
    private const uint Chip = 4001;
    /// <summary>
    /// Created items of this kind get ids from 101 to 199 and stay out of the stored rows.
    /// </summary>
    private const uint TempWeapon = 2901;
    /// <summary>
    /// A stackable kind: creating it again adds to the item already held.
    /// </summary>
    private const uint DriverExp = 210;

    /// <summary>
    /// Counts below 1,000,000 are written in full, those below 100,000,000 in thousands with K, and
    /// larger ones in millions with M. Division cuts and does not round: 99,999,999 gives 99999K
    /// and 2,147,483,646 gives 2147M. The largest int shows as dots and a negative count as empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(999999, "999999")]
    [InlineData(1000000, "1000K")]
    [InlineData(99999999, "99999K")]
    [InlineData(100000000, "100M")]
    [InlineData(int.MaxValue, "...")]
    [InlineData(2147483646, "2147M")]
    [InlineData(0, "0")]
    [InlineData(-1, "")]
    public void TheCountTextShortensLargeCounts(int count, string text)
    {
        using var h = new SceneFlowHarness();
        Assert.Equal(text, ItemManager.I.GetItemCountString(count));
    }

    [Fact]
    public void CountTextsAreNotTheSharedBuffer()
    {
        using var h = new SceneFlowHarness();
        // The text is kept across a second call, which would change it if both calls returned the
        // same storage.
        var first = ItemManager.I.GetItemCountString(5);
        ItemManager.I.GetItemCountString(1000000);
        Assert.Equal("5", first);
    }

    [Fact]
    public void StackableGoodsGoToTheItemHeldAndOtherKindsGetNewIdsFrom200()
    {
        using var h = new SceneFlowHarness();
        var items = ItemManager.I;
        // 5 and 7 end up under one id with a count of 12, in the manager and in the stored row
        // alike.
        long stack = items.CreateItem(DriverExp, 5, 1);
        Assert.Equal(stack, items.CreateItem(DriverExp, 7, 1));
        Assert.Equal(12, items.GetItemCount(DriverExp, false));
        Assert.Equal(12, ServerDataManager.I.MainPlayerItems.Items[stack].ItemCount);

        // The stack took 200, so the weapons take 201 and 202, and InstanceID is left at 203, the
        // next id to give out.
        Assert.Equal(201L, items.CreateItem(Weapon, 1, 1));
        Assert.Equal(202L, items.CreateItem(Weapon, 1, 1));
        Assert.Equal(200L, stack);
        Assert.Equal(203L, ServerDataManager.I.MainPlayerItems.InstanceID);
        // An id of 0 means nothing was created, here for an unknown table id and for a count of
        // zero.
        Assert.Equal(0L, items.CreateItem(9999, 1, 1));
        Assert.Equal(0L, items.CreateItem(Weapon, 0, 1));
    }

    [Fact]
    public void TemporaryItemsCycleBelowTheStoredRangeAndNeverTouchTheItemUnder200()
    {
        using var h = new SceneFlowHarness();
        var items = ItemManager.I;
        long stored = items.CreateItem(Weapon, 1, 1);
        Assert.Equal(200L, stored);
        var storedItem = items.GetItem(stored);

        // The range 101 to 199 has 99 ids. Index 98 gets 199, index 99 starts again at 101, and
        // the remaining creations reuse ids already taken, so 150 creations leave 99 temporary
        // items.
        var ids = Enumerable.Range(0, 150).Select(_ => items.CreateItem(TempWeapon, 1, 1)).ToList();
        Assert.Equal(101L, ids[0]);
        Assert.Equal(199L, ids[98]);
        Assert.Equal(101L, ids[99]);
        Assert.All(ids, id => Assert.InRange(id, 101L, 199L));
        // Wrapping must stop short of 200, where the stored weapon lives; the same object has to
        // be there afterwards.
        Assert.Same(storedItem, items.GetItem(stored));
        Assert.Equal(Weapon, items.GetItem(200)!.ItemID);
        Assert.Equal(99, items.TempItemCount);
        Assert.True(items.IsTempItem(ids[^1]));
        Assert.False(items.IsTempItem(stored));
        Assert.DoesNotContain(ServerDataManager.I.MainPlayerItems.Items.Values, i => i.ItemID == TempWeapon);

        items.RemoveTempItem();
        Assert.Equal(0, items.TempItemCount);
        Assert.NotNull(items.GetItem(stored));
    }

    [Fact]
    public void TooFewDiamondsShowTheShortageToastWithTheItemNameAndSpendNothing()
    {
        using var h = new SceneFlowHarness();
        var profile = ServerDataManager.I.MainPlayerData;
        profile.DiamondCount = 49;
        Assert.False(ItemManager.I.UseItemByTableID(ItemManager.DiamondItemID, 50));
        // The refused purchase of 50 with 49 held must show one toast and leave the balance alone,
        // so that spending exactly 49 still works next.
        var (key, text) = Assert.Single(UiManager.Instance.PopupMessages);
        Assert.Equal("Tips_100", key);
        Assert.StartsWith("ItemName,", text, StringComparison.Ordinal);
        Assert.Equal(49, profile.DiamondCount);
        Assert.True(ItemManager.I.UseItemByTableID(ItemManager.DiamondItemID, 49));
        Assert.Equal(0, profile.DiamondCount);
    }

    [Fact]
    public void SpendingToExactlyNothingDeletesTheItemAndSaysSoOnce()
    {
        using var h = new SceneFlowHarness();
        var items = ItemManager.I;
        long id = items.CreateItem(DriverExp, 5, 1);
        // Listening starts after the item is created, so only the spending is recorded.
        var events = Listen(GameEventType.DeleteItem, GameEventType.ItemNumChanged);

        // From 5, spending 2 leaves 3 and raises ItemNumChanged. Asking for 4 is refused with no
        // event, and spending the last 3 raises DeleteItem alone, without another ItemNumChanged.
        Assert.True(items.UseItem(id, 2));
        Assert.False(items.UseItem(id, 4));
        Assert.True(items.UseItem(id, 3));
        Assert.Equal(["ItemNumChanged", "DeleteItem"], events);
        Assert.Null(items.GetItem(id));
        Assert.False(ServerDataManager.I.MainPlayerItems.Items.ContainsKey(id));
    }

    /// <summary>
    /// Each NeedExp is the cost of leaving that level, so level 2 starts at 100 and level 3 at 100
    /// + 200 = 300. A total of 299 is therefore level 2 with 199 inside it, and 300 is level 3 with
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0L, 1, 0L)]
    [InlineData(150L, 2, 50L)]
    [InlineData(299L, 2, 199L)]
    [InlineData(300L, 3, 0L)]
    public void TheExperienceItemIsTheExperienceInsideTheLevel(long total, int level, long inside)
    {
        // The test brings its own level table so that the expected numbers do not depend on the
        // shipped rows.
        using var h = new SceneFlowHarness(t => t.Table<Table.TablePlayerLevel>("""[{"PlayerLevel":1,"NeedExp":100},{"PlayerLevel":2,"NeedExp":200},{"PlayerLevel":3,"NeedExp":300}]"""));
        ServerDataManager.I.MainPlayerData.SetPlayerExp(total);
        var exp = ItemManager.I.GetItem(ItemManager.PlayerExpItemUniqueID)!;
        Assert.Equal((ItemManager.PlayerExpID, inside), (exp.ItemID, (long)exp.ItemCount));
        Assert.Equal(level, ServerDataManager.I.MainPlayerData.PlayerLevel);
    }

    [Fact]
    public void BalancesAbove32BitsCountAsTheLargest32BitCount()
    {
        using var h = new SceneFlowHarness();
        var profile = ServerDataManager.I.MainPlayerData;
        // 3,000,000,000 does not fit in an int, and a plain unchecked cast would turn it negative;
        // the item view has to stop at int.MaxValue instead.
        profile.coinCount = 3_000_000_000;
        profile.DiamondCount = 3_000_000_000;
        var items = ItemManager.I;
        Assert.Equal(int.MaxValue, items.GetItem(ItemManager.GoldItemUniqueID)!.ItemCount);
        Assert.Equal(int.MaxValue, items.GetItemByTableID(ItemManager.GoldItemID)!.ItemCount);
        Assert.Equal(int.MaxValue, items.GetItemCount(ItemManager.GoldItemID, false));
        Assert.True(items.IsDiamondEnough(int.MaxValue));
    }

    [Fact]
    public void BuildingRaisesCreateItemPerStoredItemThenUpdateItemsOnceAndMakesNewObjects()
    {
        using var h = new SceneFlowHarness();
        var mirror = ServerDataManager.I.MainPlayerItems;
        mirror.InitItemByServerData(
        [
            new ItemInfo { ID = 1000000001, ItemID = Weapon, ItemCount = 1, ItemLevel = 3 },
            new ItemInfo { ID = 1000000002, ItemID = Chip, ItemCount = 1, ItemLevel = 2 },
            new ItemInfo { ID = 1000000003, ItemID = 9999, ItemCount = 1, ItemLevel = 1 },
            new ItemInfo { ID = 1000000004, ItemID = DriverExp, ItemCount = 40, ItemLevel = 1 },
        ]);
        var items = ItemManager.I;
        // The first build only supplies objects to compare with. Listeners are added after it, so
        // the events below belong to the second build.
        items.InitItemManager();
        var before = items.GetItem(1000000001);
        var events = Listen(GameEventType.CreateItem, GameEventType.UpdateItems);

        items.InitItemManager();
        // Four rows raise three CreateItem events, because the row with the unknown id 9999 is
        // skipped.
        Assert.Equal(["CreateItem", "CreateItem", "CreateItem", "UpdateItems"], events);
        // A rebuild replaces the objects, so a reference taken earlier no longer points at what
        // the inventory holds.
        Assert.NotSame(before, items.GetItem(1000000001));
        Assert.Equal(3, items.GetItem(1000000001)!.ItemLevel);
        Assert.IsType<EquipItemBase>(items.GetItem(1000000002));
        Assert.Null(items.GetItem(1000000003));
        Assert.Equal(40, items.GetItemCount(DriverExp, false));
    }

    [Fact]
    public void ItemsByKindLeaveOutTheVehiclesWeaponsAndFilterBySlot()
    {
        using var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        var items = ItemManager.I;
        // The seeded vehicle already carries a weapon of this kind, which makes the spare the only
        // one that the weapon query may return.
        long spare = items.CreateItem(OtherWeapon, 1, 1);
        long chip = items.CreateItem(Chip, 1, 1);
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        Assert.Contains(1L, role.CarWeaponIDs);

        var weapons = items.GetAllItemByType(eBagItemType.Weapon);
        Assert.Equal([spare], weapons.Select(static w => w.ItemUniqueID));
        Assert.Empty(items.GetAllItemByType(eBagItemType.Weapon, subKind: 99));
        // The slot is read from the chip's own configuration, so the next slot number is sure to
        // be a different one.
        var chipSlot = ((EquipItemBase)items.GetItem(chip)!).EquipCfg!.EquipSlot;
        Assert.Equal([chip], items.GetAllItemByType(eBagItemType.Equip, slot: chipSlot).Select(static c => c.ItemUniqueID));
        Assert.Empty(items.GetAllItemByType(eBagItemType.Equip, slot: chipSlot + 1));
        Assert.Equal(1, items.GetItemCount(OtherWeapon, false));
        // The flag decides whether the weapon on the vehicle counts: 1 without it, 2 with it.
        Assert.Equal(2, items.GetItemCount(OtherWeapon, true));
    }

    // The item events carry the item; UpdateItems carries nothing.
    private static List<string> Listen(params GameEventType[] types)
    {
        // The list is returned while still empty and the listeners keep filling it, so callers
        // read it after acting.
        var seen = new List<string>();
        foreach (var type in types)
        {
            if (type == GameEventType.UpdateItems)
            {
                EventManager.AddListenr(type, () => seen.Add(type.ToString()));
            }
            else
            {
                EventManager.AddListenr<ItemBase>(type, _ => seen.Add(type.ToString()));
            }
        }

        return seen;
    }
}
