using QuarnelUI;
using Table;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Foundation;

namespace Velzo.Server;

/// <summary>One merge plan of the merge windows: the weapon that rises in quality and the weapons it consumes.</summary>
public sealed class MergeInfo
{
    public ItemBase? MainItem;

    public List<ItemBase> MaterialItems = new();

    /// <summary>Whether the item is the main item or one of the materials.</summary>
    public bool IsIncludeItem(ItemBase? item) =>
        item != null && (ReferenceEquals(item, MainItem) || item.ItemUniqueID == MainItem?.ItemUniqueID || MaterialItems.Exists(m => ReferenceEquals(m, item) || m.ItemUniqueID == item.ItemUniqueID));

    /// <summary>True when the materials number the merge result's <c>MaterialCount</c>.</summary>
    public bool IsReady()
    {
        var next = MainItem?.ItemCfg is { } row ? DataCache.GetTableData<TableItem>(r => r.ID == row.NextQualityLevelID) : null;
        return next != null && MaterialItems.Count == next.MaterialCount;
    }
}

// Chip advance, merges and dismantling through the game server.
public sealed partial class ItemManager
{
    /// <summary>
    /// The materials of a chip's advance: the <c>AdvancedItem</c> entries of the row its
    /// <c>NextQualityLevelID</c> names, read until an entry without exactly two parts; true when one was read.
    /// </summary>
    public bool GetItemAdvanceInfo(long uniqueId, out uint[] ids, out int[] counts)
    {
        ids = [];
        counts = [];
        var row = GetItem(uniqueId)?.ItemCfg;
        if (row is not { ItemType: (int)eBagItemType.Equip, IsAdvance: true })
        {
            return false;
        }

        var next = DataCache.GetTableData<TableItem>(r => r.ID == row.NextQualityLevelID);
        var needIds = new List<uint>();
        var needCounts = new List<int>();
        foreach (var entry in (next?.AdvancedItem ?? string.Empty).Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2 || !uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                break;
            }

            needIds.Add(id);
            needCounts.Add(n);
        }

        ids = [.. needIds];
        counts = [.. needCounts];
        return ids.Length > 0;
    }

    public bool IsItemCanAdvance(long uniqueId) => GetItemAdvanceInfo(uniqueId, out var ids, out var counts) && HasAll(ids, counts);

    /// <summary>
    /// Advances a chip on the server. Whatever the answer, the items are refreshed (then the vehicle's
    /// chips are applied again and the callback runs), and right after that refresh starts, the user
    /// record is refreshed on the spot.
    /// </summary>
    public void ItemAdvance(ItemBase? item, Action? callback)
    {
        if (item?.ItemCfg?.ItemType != (int)eBagItemType.Equip)
        {
            return;
        }

        NetWorkDataServices.I.ChipsetAdvanceAsync(item.ItemUniqueID, item.ItemID, (_, _, _) =>
        {
            PullServerItemData(true, () =>
            {
                if (Velzo.Scenes.SceneMgr.HasInstance)
                {
                    Velzo.Scenes.SceneMgr.I.MainPlayer?.SetCarEquipByData();
                }

                callback?.Invoke();
            });
            PullServerUserInfo(false, null);
        });
    }

    /// <summary>Merges weapons on the server, all plans in one request; the wait indicator shows until the answer.</summary>
    public void ItemMerge(List<MergeInfo>? infos)
    {
        if (infos is not { Count: > 0 })
        {
            return;
        }

        var inputs = infos.Select(i => WeaponCombineInput.Create(i.MainItem?.ItemUniqueID ?? 0, i.MaterialItems.Select(m => m.ItemUniqueID).ToArray())).ToArray();
        var root = Velzo.Engine.UI.UiRoot.Get(World.Current);
        root.ShowModalWait();
        NetWorkDataServices.I.WeaponCombineAsync(
            (ok, _, _, received) =>
            {
                root.CloseModalWait();
                if (!ok)
                {
                    return;
                }

                if (Velzo.Scenes.SceneMgr.HasInstance)
                {
                    Velzo.Scenes.SceneMgr.I.MainPlayer?.ResetCarWeapon();
                }

                EventManager.DispatchEvent(GameEventType.PlayerWeaponChanged);
                GetNewAwards(received, null);
            },
            inputs);
    }

    /// <summary>Dismantles weapons on the server; the wait indicator shows until the answer, what they return is shown.</summary>
    public void ItemDisasemble(List<ItemBase>? items)
    {
        var ids = (items ?? []).Select(i => i.ItemUniqueID).ToArray();
        var root = Velzo.Engine.UI.UiRoot.Get(World.Current);
        root.ShowModalWait();
        NetWorkDataServices.I.WeaponDismantleAsync(
            (ok, _, received) =>
            {
                root.CloseModalWait();
                if (ok)
                {
                    GetNewAwards(received, null);
                }
            },
            ids);
    }
}
