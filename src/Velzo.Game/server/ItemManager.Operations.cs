using QuarnelUI;
using Table;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Foundation;

namespace Velzo.Server;

// Upgrades, awards and chests through the game server, and the readiness checks behind them.
public sealed partial class ItemManager
{
    /// <summary>The award entries last handed to <see cref="BaseWin.GetAwards"/>, one per piece for non-stackable kinds.</summary>
    public List<ItemBase> LastAwardItems { get; } = new();

    /// <summary>The materials of the next level: the level-up row of the item's level; true when that level is within the cap.</summary>
    public bool GetItemLevelUpInfo(long uniqueId, out uint[] ids, out int[] counts)
    {
        ids = [];
        counts = [];
        var item = GetItem(uniqueId);
        var row = item?.ItemCfg;
        if (item == null || row == null)
        {
            return false;
        }

        (uint[]? needIds, int[]? needCounts) = row.ItemType switch
        {
            (int)eBagItemType.Weapon => DataCache.GetTableData<TableWeaponLevelUp>(r => r.Level == item.ItemLevel) is { } w ? (w.NeedItemIDs, w.NeedItemCount) : (null, null),
            (int)eBagItemType.Equip => DataCache.GetTableData<TableEquipLevelUp>(r => r.Level == item.ItemLevel) is { } e ? (e.NeedItemIDs, e.NeedItemCount) : (null, null),
            _ => (null, null),
        };
        if (needIds is not { Length: > 0 } || needCounts == null || needCounts.Length != needIds.Length)
        {
            return false;
        }

        ids = needIds;
        counts = needCounts;
        return item.ItemLevel + 1 <= row.ItemMaxLevel;
    }

    public bool IsItemCanLevelUp(long uniqueId) => GetItemLevelUpInfo(uniqueId, out var ids, out var counts) && HasAll(ids, counts);

    private bool HasAll(uint[] ids, int[] counts)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            if (GetItemCount(ids[i], true) < counts[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Levels a weapon or chip up through the server. True exactly when a request was sent; the
    /// outcome comes through the callback (no item on a failed answer).
    /// </summary>
    public bool ItemLevelUp(long uniqueId, bool auto, Action<ItemBase?>? callback)
    {
        var item = GetItem(uniqueId);
        if (item == null)
        {
            return false;
        }

        GetItemLevelUpInfo(uniqueId, out var ids, out var counts);
        if (ids.Length == 0 || ids.Length != counts.Length || !HasAll(ids, counts))
        {
            return false;
        }

        var client = NetWorkDataServices.I;
        bool chip = item.ItemCfg?.ItemType == (int)eBagItemType.Equip;
        Action<bool, string, ItemResult?> answer = (ok, _, result) => LevelUpAnswered(item, chip, ok ? result : null, callback);
        switch (item.ItemCfg?.ItemType)
        {
            case (int)eBagItemType.Equip:
                client.ChipsetUpgradeAsync(uniqueId, item.ItemID, answer);
                return true;
            case (int)eBagItemType.Weapon when auto:
                client.WeaponAutoUpgradeAsync(uniqueId, item.ItemID, answer);
                return true;
            case (int)eBagItemType.Weapon:
                client.WeaponUpgradeAsync(uniqueId, item.ItemID, answer);
                return true;
            default:
                return false;
        }
    }

    private void LevelUpAnswered(ItemBase item, bool chip, ItemResult? result, Action<ItemBase?>? callback)
    {
        if (result == null)
        {
            callback?.Invoke(null);
            return;
        }

        PullServerItemData(true, () => PullServerUserInfo(true, () =>
        {
            var root = Velzo.Engine.UI.UiRoot.Get(World.Current);
            if (!chip)
            {
                root.CloseModalWait();
            }

            // The object captured before the refresh: the rebuilt inventory holds a new one.
            item.ItemLevel = result.ItemLevel;
            if (chip && Velzo.Scenes.SceneMgr.HasInstance)
            {
                Velzo.Scenes.SceneMgr.I.MainPlayer?.SetEquipLevel(item.ItemUniqueID, result.ItemLevel);
            }

            var owned = Owned;
            if (owned.Items.TryGetValue(item.ItemUniqueID, out var record))
            {
                record.ItemLevel = result.ItemLevel;
                owned.SaveData();
            }

            EventManager.DispatchEvent(GameEventType.ItemLevelChanged, item);
            callback?.Invoke(item);
            if (chip)
            {
                root.CloseModalWait();
            }
        }));
    }

    /// <summary>Whether the bag holds enough pieces of the merge result's combination list, the item not counting as its own material.</summary>
    public bool IsItemCanMerge(long uniqueId)
    {
        var item = GetItem(uniqueId);
        var row = item?.ItemCfg;
        if (item == null || row == null || !row.IsCombination)
        {
            return false;
        }

        var next = DataCache.GetTableData<TableItem>(r => r.ID == row.NextQualityLevelID);
        if (next == null || next.MaterialCount <= 0)
        {
            return false;
        }

        bool slotted = Profile.CurrentRole?.CarWeaponIDs.Contains(uniqueId) == true
            || (Velzo.Scenes.SceneMgr.HasInstance && Velzo.Scenes.SceneMgr.I.m_MainPlayer?.IsWeaponEquiped(uniqueId) == true);
        int sum = 0;
        foreach (var part in (next.Combination ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == 0)
            {
                continue;
            }

            sum += GetItemCount(id, false);
            if (id == item.ItemID && !slotted)
            {
                sum--;
            }
        }

        return sum >= next.MaterialCount;
    }

    /// <summary>What dismantling a weapon gives back: its row's return items and the materials of the levels it went through.</summary>
    public Dictionary<uint, int> ReturnLevelUpMaterials(long uniqueId)
    {
        var back = new Dictionary<uint, int>();
        var item = GetItem(uniqueId);
        if (item == null)
        {
            return back;
        }

        if (item.ItemCfg?.ItemType != (int)eBagItemType.Weapon)
        {
            BLog.LogError("道具返回合成材料失败，必须是装备和武器类型才能返回");
            return back;
        }

        foreach (var entry in (item.ItemCfg.ReturnItem ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',');
            if (parts.Length == 2 && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                back[id] = back.GetValueOrDefault(id) + n;
            }
        }

        foreach (var row in DataCache.GetTable<TableWeaponLevelUp>())
        {
            if (row.Level < 2 || row.Level > item.ItemLevel || row.NeedItemIDs == null || row.NeedItemCount == null)
            {
                continue;
            }

            for (int i = 0; i < row.NeedItemIDs.Length && i < row.NeedItemCount.Length; i++)
            {
                back[row.NeedItemIDs[i]] = back.GetValueOrDefault(row.NeedItemIDs[i]) + row.NeedItemCount[i];
            }
        }

        return back;
    }

    /// <summary>Opens a chest on the server; false (nothing sent) for an item not held, otherwise false with the rewards shown on the answer.</summary>
    public bool UseChest(long uniqueId)
    {
        if (GetItem(uniqueId) == null)
        {
            return false;
        }

        NetWorkDataServices.I.OpenChestAsync(uniqueId, (ok, _, list) =>
        {
            if (ok && list != null)
            {
                GetNewAwards(list, null);
            }
        });
        return false;
    }
}
