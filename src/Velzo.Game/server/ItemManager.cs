using Property;
using QuarnelUI;
using Table;
using TarnwickNetServices.ServerStructs;
using Velzo.Foundation;

namespace Velzo.Server;

/// <summary>One owned item as the game sees it: a view over the stored server item, whose changes it writes through.</summary>
public sealed class ServerItemData
{
    public ServerItemData()
        : this(new ItemInfo { ItemCount = 1, ItemLevel = 1 })
    {
    }

    public ServerItemData(ItemInfo info) => Info = info;

    /// <summary>The stored server item.</summary>
    public ItemInfo Info { get; }

    public uint ItemID { get => Info.ItemID; set => Info.ItemID = value; }

    public long InstanceID { get => Info.ID; set => Info.ID = value; }

    public int Count { get => Info.ItemCount; set => Info.ItemCount = value; }

    /// <summary>0 free, 1 in use.</summary>
    public int Status { get => Info.status; set => Info.status = value; }

    /// <summary>In a slot (status 1); counted only when asked for.</summary>
    public bool IsEquipped { get => Info.status == 1; set => Info.status = value ? 1 : 0; }

    public int Level { get => Info.ItemLevel; set => Info.ItemLevel = value; }

    /// <summary>Made for one level only (a prescribed loadout); never saved.</summary>
    public bool IsTemp { get; set; }
}

/// <summary>One owned item as the loadout sees it.</summary>
public class ItemBase
{
    public ItemBase(ServerItemData data, TableItem? cfg)
    {
        Data = data;
        ItemCfg = cfg;
    }

    public ServerItemData Data { get; }

    public TableItem? ItemCfg { get; }

    public long ItemUniqueID => Data.InstanceID;

    public uint ItemID => Data.ItemID;

    public int ItemLevel => Data.Level;

    public int ItemCount => Data.Count;
}

/// <summary>A chip: an item with its equipment row.</summary>
public sealed class EquipItemBase : ItemBase
{
    public EquipItemBase(ServerItemData data, TableItem? cfg, TableEquip? equip)
        : base(data, cfg)
    {
        EquipCfg = equip;
    }

    public TableEquip? EquipCfg { get; }

    /// <summary>What the chip adds at its level: the row's base plus its per-level step times the level.</summary>
    public float GetParamValue() => EquipCfg == null ? 0f : EquipCfg.BaseParam + (EquipCfg.LevelParams * ItemLevel);
}

/// <summary>The items the player owns, saved in the local store.</summary>
public sealed class ServerMainPlayerItems : ServerDataBase<ServerMainPlayerItems>
{
    public ServerMainPlayerItems()
        : base(ServerDataManager.ItemDataName)
    {
    }

    /// <summary>The server's item instances by instance id.</summary>
    public Dictionary<long, ItemInfo> Items = new();

    /// <summary>The next instance id for items made on the device.</summary>
    public long InstanceID = ItemManager.ItemInstanceIDStart;
    public bool HasNewWeapon;
    public bool HasNewEquip;

    /// <summary>Marks the first free item of that id in use and gives its instance id; false and 0 when none.</summary>
    public bool GetItemIDByType(uint itemId, out long instanceId)
    {
        foreach (var (id, item) in Items)
        {
            if (item.ItemID == itemId && item.status == 0)
            {
                item.status = 1;
                instanceId = id;
                return true;
            }
        }

        instanceId = 0;
        return false;
    }

    /// <summary>Replaces the items by the server's, each under its instance id, and saves.</summary>
    public void InitItemByServerData(IEnumerable<ItemInfo>? items)
    {
        Items ??= new();
        Items.Clear();
        foreach (var item in items ?? [])
        {
            if (item != null)
            {
                Items[item.ID] = item;
            }
        }

        SaveData();
    }
}

/// <summary>
/// The inventory over the player's saved items. Until the game server lands it is the only owner
/// of the player's items, so the records spend and count through it.
/// </summary>
public sealed class ItemManager : BSingleton<ItemManager>, IPlayerItems
{
    public const string NotEnoughTip = "Tips_100";

    /// <summary>The gold item.</summary>
    public const uint GoldItemID = 100;

    /// <summary>The diamond item.</summary>
    public const uint DiamondItemID = 101;

    /// <summary>The first instance id of items made on the device.</summary>
    public const long ItemInstanceIDStart = 200;

    /// <summary>The rewards last handed to the award display, with the count of displays.</summary>
    public List<(uint ItemID, int Count)> LastAwards { get; } = new();

    public int AwardShowCount { get; private set; }

    private ItemManager()
    {
    }

    private static ServerMainPlayerItems Owned => ServerDataManager.I.MainPlayerItems;

    // Items made for one level: kept apart from the saved list, ids counted down from -1.
    private readonly List<ServerItemData> _tempItems = new();

    /// <summary>
    /// Makes an item and gives its unique id; 0 for id 0, a count of 0 or less, or an id without a row.
    /// Temporary item rows get a temporary (negative) id and are never saved.
    /// </summary>
    public long CreateItem(uint itemId, int count, int level)
    {
        var row = itemId == 0 || count <= 0 ? null : DataCache.GetTableData<TableItem>(r => r.ID == itemId);
        if (row == null)
        {
            return 0;
        }

        if (row.IsTempItem)
        {
            var temp = new ServerItemData { ItemID = itemId, InstanceID = -(_tempItems.Count + 1), Count = count, Level = level, IsTemp = true };
            _tempItems.Add(temp);
            return temp.InstanceID;
        }

        var owned = Owned;
        long next = 1;
        foreach (var id in owned.Items.Keys)
        {
            next = Math.Max(next, id + 1);
        }

        owned.Items[next] = new ItemInfo { ID = next, ItemID = itemId, ItemCount = count, ItemLevel = level };
        owned.SaveData();
        return next;
    }

    /// <summary>Grants items locally: gold and diamonds to the profile, a stackable row at once, others one by one; nothing without a row.</summary>
    public void CreateItemEx(uint itemId, int count)
    {
        var row = DataCache.GetTableData<TableItem>(r => r.ID == itemId);
        if (row == null || count <= 0)
        {
            return;
        }

        // Gold and diamonds are the profile's own counts.
        if (itemId is GoldItemID or DiamondItemID)
        {
            var profile = ServerDataManager.I.MainPlayerData;
            if (itemId == GoldItemID)
            {
                profile.coinCount += count;
            }
            else
            {
                profile.DiamondCount += count;
            }

            profile.SaveData();
            EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
            return;
        }

        if (row.ItemType == 1)
        {
            CreateItem(itemId, count, 1);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            CreateItem(itemId, 1, 1);
        }
    }

    /// <summary>The items of an item text ("id,count;id,count"); a malformed entry is logged with the whole text and skipped.</summary>
    public List<ItemBase> GetItemsByString(string? text)
    {
        var items = new List<ItemBase>();
        if (string.IsNullOrEmpty(text))
        {
            return items;
        }

        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2
                || !uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                BLog.LogError("创建道具失败，道具字符串:" + text);
                continue;
            }

            var data = new ServerItemData { ItemID = id, InstanceID = 0, Count = count, Level = 0 };
            items.Add(new ItemBase(data, DataCache.GetTableData<TableItem>(r => r.ID == id)));
        }

        return items;
    }

    /// <summary>Hands rewards the server granted to the award display, then calls back. There is no award window yet: the list is kept.</summary>
    public void GetNewAwards(IReadOnlyList<TarnwickNetServices.ServerStructs.ItemAndCount>? rewards, Action? callback)
    {
        LastAwards.Clear();
        foreach (var r in rewards ?? [])
        {
            LastAwards.Add((r.ItemID, r.ItemCount));
        }

        AwardShowCount++;
        callback?.Invoke();
    }

    /// <summary>Spends the profile's diamonds; false (with the shortage toast) when there are too few.</summary>
    public bool UseDiamond(int count)
    {
        var profile = ServerDataManager.I.MainPlayerData;
        if (profile.DiamondCount < count)
        {
            ShowItemNotEnoughMsg(DiamondItemID);
            return false;
        }

        profile.DiamondCount -= count;
        profile.SaveData();
        EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
        return true;
    }

    /// <summary>The item of that unique id; none for 0 and for ids nobody owns.</summary>
    public ItemBase? GetItem(long uniqueId)
    {
        if (uniqueId == 0)
        {
            return null;
        }

        var data = Owned.Items.TryGetValue(uniqueId, out var owned) ? new ServerItemData(owned) : _tempItems.Find(i => i.InstanceID == uniqueId);
        if (data == null)
        {
            return null;
        }

        var row = DataCache.GetTableData<TableItem>(r => r.ID == data.ItemID);
        var equip = row == null ? null : DataCache.GetTableData<TableEquip>(r => r.ID == row.CorrelationID && row.ItemType == EquipItemType);
        return equip != null ? new EquipItemBase(data, row, equip) : new ItemBase(data, row);
    }

    /// <summary>The item kind of chips.</summary>
    public const int EquipItemType = 2;

    /// <summary>Temporary items held now, for checks.</summary>
    public int TempItemCount => _tempItems.Count;

    /// <summary>Removes every temporary item (a level's prescribed or temporary weapons); a battle calls it when the level ends.</summary>
    public void RemoveTempItem() => _tempItems.Clear();

    /// <summary>Reads the player's items again from the store.</summary>
    public void InitItemManager() => ServerDataManager.I.Forget(ServerDataManager.ItemDataName);

    public int GetItemCount(uint itemId, bool includeEquippedWeapons)
    {
        long total = 0;
        foreach (var item in Owned.Items.Values)
        {
            if (item.ItemID == itemId && (includeEquippedWeapons || item.status != 1))
            {
                total += Math.Max(0, item.ItemCount);
            }
        }

        return (int)Math.Min(int.MaxValue, total);
    }

    public bool UseItemByTableID(uint itemId, int count) => UseItems([(itemId, count)]);

    public bool UseItems(IReadOnlyList<(uint ItemId, int Count)> costs)
    {
        foreach (var (id, count) in costs)
        {
            if (count > 0 && GetItemCount(id, false) < count)
            {
                ShowItemNotEnoughMsg(id);
                return false;
            }
        }

        var owned = Owned;
        foreach (var (id, count) in costs)
        {
            int left = count;
            foreach (var item in owned.Items.Values)
            {
                if (left <= 0)
                {
                    break;
                }

                if (item.ItemID != id || item.status == 1)
                {
                    continue;
                }

                int take = Math.Min(left, item.ItemCount);
                item.ItemCount -= take;
                left -= take;
            }
        }

        foreach (var spent in owned.Items.Where(static i => i.Value.ItemCount <= 0).Select(static i => i.Key).ToList())
        {
            owned.Items.Remove(spent);
        }
        owned.SaveData();
        EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
        return true;
    }

    public void ShowItemNotEnoughMsg(uint itemId)
    {
        var row = Table.DataCache.GetTableData<Table.TableItem>(r => r.ID == itemId);
        if (row == null)
        {
            return;
        }

        UiManager.Instance.ShowPopupMessage(NotEnoughTip, "ItemName," + Velzo.Data.LocalizationManager.I.GetValue(row.ItemName ?? string.Empty));
    }
}
