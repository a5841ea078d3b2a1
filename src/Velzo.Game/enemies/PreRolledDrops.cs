/*
 * Plans an enemy spawner's loot ahead of the fight and later hands it to the enemies. SetCoinCount
 * and SetHpDrop write into one record per spawn index, which Record creates on first use, so an
 * index without a record drops nothing. AddDrops then turns a record into pick-ups on a given
 * enemy. Both the coin split and the random index read UpdateThresholds at the moment of the call,
 * so a later change to it does not move what is already placed.
 */
using System.Globalization;
using Table;
using Velzo.Data;
using Velzo.Scenes;

namespace Velzo.Enemies;

/// <summary>Kind of a pending pick-up.</summary>
public enum eDropType
{
    eDropType_Coin = 0,
    eDropType_BattleItem = 1,
    eDropType_WeaponAccessories = 2,
    eDropType_LootItem = 3,
}

/// <summary>What the enemy of one spawn index will drop.</summary>
public sealed class EnemyDropInfo
{
    public int CoinCount;
    public int ExpCount;
    public List<uint>? LootItemID;
    public List<int>? LootItemCount;
    public uint BattleItemID;
    /// <summary>
    /// Accessory index 0 is valid, so −1 marks "none"; AddDrops tests for &gt;= 0.
    /// </summary>
    public int WeaponAccessoriesIndex = -1;
    public uint WeaponAccessoriesID;

    /// <summary>
    /// Appends to both lists together, because AddDrops pairs id and count by position.
    /// </summary>
    public void AddLootItem(uint id, int count)
    {
        LootItemID ??= new List<uint>();
        LootItemCount ??= new List<int>();
        LootItemID.Add(id);
        LootItemCount.Add(count);
    }
}

/// <summary>One pending pick-up on an enemy.</summary>
public sealed class EnemyPickupInfo
{
    public string model = string.Empty;
    public int count;
    public eDropType type;
    public string value = string.Empty;
}

/// <summary>The spawner's pre-rolled drops, spread over its spawn indexes before the battle.</summary>
public partial class UpdateEnemys
{
    /// <summary>Pre-rolled drops by spawn index.</summary>
    [Velzo.Engine.Serialization.DontSerialize]
    public Dictionary<int, EnemyDropInfo>? EnmeyDrops;

    /// <summary>The coin amount last given.</summary>
    public int CoinCount { get; set; }

    /// <summary>Spreads the amount over the spawn indexes, replacing what an earlier call spread.</summary>
    public void SetCoinCount(int count)
    {
        EnmeyDrops ??= new Dictionary<int, EnemyDropInfo>();
        CoinCount = count;
        AddCoinDrop();
    }

    /// <summary>Places the item on a random index when the chance is met.</summary>
    public bool SetHpDrop(float dropRate, uint dropItemID)
    {
        // The first test keeps a zero rate from succeeding when the random value is itself 0.
        if (dropRate > 0f && dropRate >= GameRandom.Value)
        {
            AddHpDrop(dropItemID);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Falls back to index 0 when there are no thresholds, so a drop still gets a record.
    /// </summary>
    public int GetEnemyDropIndex() => UpdateThresholds <= 0 ? 0 : GameRandom.Range(0, UpdateThresholds);

    private EnemyDropInfo Record(int k)
    {
        EnmeyDrops ??= new Dictionary<int, EnemyDropInfo>();
        if (!EnmeyDrops.TryGetValue(k, out var record))
        {
            record = new EnemyDropInfo();
            EnmeyDrops[k] = record;
        }

        return record;
    }

    private void AddCoinDrop()
    {
        int t = UpdateThresholds;
        int c = CoinCount;
        // Only coins are cleared, leaving items already placed on the records. The random branch
        // below adds to the old value, so a repeated call would otherwise pile up coins.
        foreach (var record in EnmeyDrops!.Values)
        {
            record.CoinCount = 0;
        }

        int share = t <= 0 ? 0 : c / t;
        if (share >= 1)
        {
            for (int k = 0; k < t; k++)
            {
                // Index 0 also takes the remainder, keeping the total exact: 17 coins over 5
                // indexes give 5, 3, 3, 3, 3.
                Record(k).CoinCount = share + (k == 0 ? c % t : 0);
            }

            return;
        }

        // Fewer coins than indexes are dealt one by one, and several may land on the same index.
        // With no thresholds, all of them go to index 0.
        for (int i = 0; i < c; i++)
        {
            Record(GetEnemyDropIndex()).CoinCount += 1;
        }
    }

    /// <summary>
    /// One battle item fits in a record, so a second one on the same index replaces the first.
    /// </summary>
    private void AddHpDrop(uint id) => Record(GetEnemyDropIndex()).BattleItemID = id;

    /// <summary>Turns an index's record into pending pick-ups: coins, item, accessory, loot, in that order.</summary>
    private void AddDrops(IEnemyController enemy, EnemyDropInfo record)
    {
        if (record.CoinCount > 0)
        {
            AddEnemyCoinDrop(enemy, record.CoinCount);
        }

        if (record.BattleItemID != 0)
        {
            uint id = record.BattleItemID;
            var row = DataCache.GetTableData<TablebattleItem>(r => r.ID == id);
            if (row != null && !string.IsNullOrEmpty(row.ItemDropModel))
            {
                enemy.AddDrop(row.ItemDropModel, 1, eDropType.eDropType_BattleItem, row.ItemData.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (record.WeaponAccessoriesIndex >= 0)
        {
            // The pick-up's value packs two numbers as "index,id", for example "2,105".
            enemy.AddDrop("Loot/WeaponAccessories_Drop", 1, eDropType.eDropType_WeaponAccessories,
                record.WeaponAccessoriesIndex.ToString(CultureInfo.InvariantCulture) + "," + record.WeaponAccessoriesID.ToString(CultureInfo.InvariantCulture));
        }

        if (record.LootItemID is { Count: > 0 } ids && record.LootItemCount is { Count: > 0 } counts)
        {
            // Stops at the shorter list, so an id without a count is skipped.
            for (int i = 0; i < ids.Count && i < counts.Count; i++)
            {
                enemy.AddDrop("Loot/Enemy_Drop_Item", counts[i], eDropType.eDropType_LootItem, ids[i].ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static void AddEnemyCoinDrop(IEnemyController enemy, int coins)
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not SceneBattle battle)
        {
            return;
        }

        foreach (var piece in battle.GetEnmeyDropGoldInfo(coins))
        {
            // Each piece yields count separate pick-ups worth unitcount: count 3 with unitcount 5
            // adds three drops of 5.
            for (int i = 0; i < piece.count; i++)
            {
                enemy.AddDrop("Loot/" + piece.modelname, piece.unitcount, eDropType.eDropType_Coin, string.Empty);
            }
        }
    }
}
