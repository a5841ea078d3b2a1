/*
 * Checks how a spawner's coins and heal item are spread over its spawn indexes, and how the
 * spawned enemies turn those records into drops. Each test builds a SpawnerRig, asks for a spawner
 * with a given total and works on its EnmeyDrops map, which is keyed by spawn index. The last test
 * goes the whole way: it fills the records, calls Init, runs one frame to spawn, then reads the
 * enemies' DropList.
 */
using Velzo.Enemies;

namespace Velzo.Game.Tests.Enemies;

/// <summary>Coins and the heal item spread over a spawner's indexes, and their hand-over to the spawned enemies.</summary>
public class PreRolledDropTests
{
    /// <summary>
    /// An index without a record reads as 0 coins, but the map itself must exist, so SetCoinCount
    /// has to run first.
    /// </summary>
    private static int[] Coins(UpdateEnemys s, int n) =>
        Enumerable.Range(0, n).Select(k => s.EnmeyDrops!.TryGetValue(k, out var r) ? r.CoinCount : 0).ToArray();

    /// <summary>
    /// With total 4 and 10 coins, each index gets 10 / 4 = 2 and the rest of 2 goes to index 0,
    /// giving 4. The second row then sets 9, which gives 3, 2, 2, 2: the new call replaces the old
    /// coins. A total of 0 puts them all on index 0.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 10 }, new[] { 4, 2, 2, 2 })]
    [InlineData(4, new[] { 10, 9 }, new[] { 3, 2, 2, 2 })]
    [InlineData(0, new[] { 5 }, new[] { 5 })]
    public void CoinsSpreadEvenlyWithTheRestOnTheFirstIndex(int total, int[] calls, int[] expected)
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, 0, 0, 0, total);
        foreach (var c in calls)
        {
            s.SetCoinCount(c);
        }

        Assert.Equal(expected, Coins(s, expected.Length));
        Assert.Equal(calls[^1], s.CoinCount);
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(10, 8)]
    public void FewerCoinsThanIndexesLandOnRandomIndexesAndAReCallReplaces(int total, int coins)
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, 0, 0, 0, total);
        // This first call leaves coins behind that would push the sum above the second count if
        // the call added instead of replacing.
        s.SetCoinCount(total);
        s.SetCoinCount(coins);
        Assert.Equal(coins, Coins(s, total).Sum());
    }

    [Fact]
    public void TheHealItemIsPlacedByItsChance()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, 0, 0, 0, 4);
        // A chance of 0 places nothing and does not even create the map, while a chance of 1 must
        // succeed.
        Assert.False(s.SetHpDrop(0f, 7));
        Assert.Null(s.EnmeyDrops);
        Assert.True(s.SetHpDrop(1f, 7));
        Assert.Single(s.EnmeyDrops!.Values, r => r.BattleItemID == 7);
    }

    [Fact]
    public void AnIndexsRecordBecomesCoinsItemAccessoryAndLootInThatOrder()
    {
        using var rig = new SpawnerRig();
        var s = rig.Spawner(1, first: 2, condition: 0, count: 0, total: 2);
        // 50 coins over two indexes make 25 each, which the rig's coin kinds of 10 and 5 split
        // into 10 + 10 + 5.
        s.SetCoinCount(50);
        var record = s.EnmeyDrops![0];
        record.BattleItemID = 7;
        record.WeaponAccessoriesIndex = 1;
        record.WeaponAccessoriesID = 9;
        record.AddLootItem(30, 2);

        // The second index has an item row with no model and loot ids without counts: neither drops.
        var second = s.EnmeyDrops[1];
        second.BattleItemID = 8;
        second.LootItemID = [31];
        second.LootItemCount = [];
        s.Init();
        rig.Frame();

        var enemies = SpawnerRig.Living(s);
        Assert.Equal(
            [
                ("Loot/Coin_L", 10, eDropType.eDropType_Coin, ""),
                ("Loot/Coin_L", 10, eDropType.eDropType_Coin, ""),
                ("Loot/Coin_S", 5, eDropType.eDropType_Coin, ""),
                ("Loot/HpItem", 1, eDropType.eDropType_BattleItem, "0.3"),
                ("Loot/WeaponAccessories_Drop", 1, eDropType.eDropType_WeaponAccessories, "1,9"),
                ("Loot/Enemy_Drop_Item", 2, eDropType.eDropType_LootItem, "30"),
            ],
            enemies[0].DropList.Select(d => (d.model, d.count, d.type, d.value)));
        Assert.Equal(
            [("Loot/Coin_L", 10, eDropType.eDropType_Coin, ""), ("Loot/Coin_L", 10, eDropType.eDropType_Coin, ""), ("Loot/Coin_S", 5, eDropType.eDropType_Coin, "")],
            enemies[1].DropList.Select(d => (d.model, d.count, d.type, d.value)));
        Assert.Empty(rig.Log.Errors);

        // A death leaves no drops for the next life.
        enemies[0].Death();
        Assert.Empty(enemies[0].DropList);
    }
}
