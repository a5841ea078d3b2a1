using Property;
using QuarnelUI;
using Table;
using TarnwickNetServices.ServerStructs;
using System.Text;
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

/// <summary>One owned item: table id, instance id, level and count, with its item row looked up once.</summary>
public class ItemBase
{
    public ItemBase(ServerItemData data, TableItem? cfg)
    {
        Data = data;
        ItemCfg = cfg;
    }

    public ItemBase(uint itemId, long uniqueId, int level, int count)
        : this(new ServerItemData { ItemID = itemId, InstanceID = uniqueId, Level = level, Count = count }, DataCache.GetTableData<TableItem>(r => r.ID == itemId))
    {
    }

    public ServerItemData Data { get; }

    public TableItem? ItemCfg { get; }

    public long ItemUniqueID => Data.InstanceID;

    public uint ItemID => Data.ItemID;

    public int ItemLevel { get => Data.Level; set => Data.Level = value; }

    public int ItemCount { get => Data.Count; set => Data.Count = value; }

    /// <summary>The correlation id of the row this item's row starts from; 0 (logged) without it.</summary>
    public static uint GetOriginalCorrelationID(uint itemId)
    {
        var row = DataCache.GetTableData<TableItem>(r => r.ID == itemId);
        var first = row == null ? null : DataCache.GetTableData<TableItem>(r => r.ID == row.InitialItemID);
        if (first == null)
        {
            BLog.LogError("获得道具原始关联ID失败 ID：" + itemId);
            return 0;
        }

        return first.CorrelationID;
    }
}

/// <summary>A chip: an item with its equipment row.</summary>
public sealed class EquipItemBase : ItemBase
{
    public EquipItemBase(ServerItemData data, TableItem? cfg, TableEquip? equip)
        : base(data, cfg)
    {
        EquipCfg = equip;
    }

    /// <summary>A chip of count 1 with the chip row its item row names; logged when the row is no chip.</summary>
    public EquipItemBase(uint itemId, long uniqueId, int level)
        : this(new ServerItemData { ItemID = itemId, InstanceID = uniqueId, Level = level, Count = 1 }, DataCache.GetTableData<TableItem>(r => r.ID == itemId), null)
    {
        if (ItemCfg == null || ItemCfg.ItemType != ItemManager.EquipItemType)
        {
            BLog.LogError("初始化装备失败，ID:" + itemId);
            return;
        }

        EquipCfg = DataCache.GetTableData<TableEquip>(r => r.ID == ItemCfg.CorrelationID);
    }

    public TableEquip? EquipCfg { get; }

    /// <summary>At or above its row's level cap: the next step is an advance.</summary>
    public bool IsNeedAdvance => ItemCfg != null && ItemLevel >= ItemCfg.ItemMaxLevel;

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

/// <summary>The kinds of items (the item row's ItemType).</summary>
public enum eBagItemType
{
    None = 0,
    Item = 1,
    Equip = 2,
    Weapon = 3,
    CarSkin = 4,
    Chest = 5,
    Max = 6,
}

/// <summary>
/// The inventory: item objects by instance id, built from the stored item mirror, plus the
/// profile's currencies shown as items and the temporary items of one battle.
/// </summary>
public sealed partial class ItemManager : BSingleton<ItemManager>, IPlayerItems
{
    public const string NotEnoughTip = "Tips_100";

    public const uint GoldItemID = 100;
    public const uint DiamondItemID = 101;
    public const uint PlayerExpID = 102;
    public const uint PlayerStrengthID = 103;
    public const long GoldItemUniqueID = 1;
    public const long DiamondtemUniqueID = 2;
    public const long PlayerExpItemUniqueID = 3;
    public const long PlayerStrengthUniqueID = 4;

    /// <summary>Temporary ids run from one above this to <see cref="TempItemInstanceIDEnd"/>.</summary>
    public const uint TempItemInstanceIDStart = 100;

    /// <summary>
    /// The last temporary id. Stored items made on the device start at 200 too, so temporary ids
    /// wrap after 199: the two ranges never share an id.
    /// </summary>
    public const uint TempItemInstanceIDEnd = 199;

    /// <summary>The first instance id of items made on the device and stored.</summary>
    public const long ItemInstanceIDStart = 200;
    public const int CompoundItemCount = 3;
    public const uint SmallRoleExpItemID = 210;
    public const uint MidRoleExpItemID = 211;
    public const uint BigRoleExpItemID = 212;
    public const int MaxItemLevel = 100;

    /// <summary>The item kind of chips.</summary>
    public const int EquipItemType = 2;

    private readonly StringBuilder _countText = new();

    // The mirror the map was built from; a different one (cleared records) rebuilds it.
    private ServerMainPlayerItems? _builtFrom;

    private ItemManager()
    {
    }

    /// <summary>Every stored and temporary item by instance id; never the currencies.</summary>
    public Dictionary<long, ItemBase> Items { get; } = new();

    /// <summary>The last temporary instance id handed out.</summary>
    public uint TempItemInstanceID { get; private set; } = TempItemInstanceIDStart;

    /// <summary>The rewards last handed to the award display, with the count of displays.</summary>
    public List<(uint ItemID, int Count)> LastAwards { get; } = new();

    public int AwardShowCount { get; private set; }

    /// <summary>Temporary items held now.</summary>
    public int TempItemCount => Items.Values.Count(static i => i.ItemCfg?.IsTempItem == true);

    private static ServerMainPlayerItems Owned => ServerDataManager.I.MainPlayerItems;

    private static ServerMainPlayerData Profile => ServerDataManager.I.MainPlayerData;

    /// <summary>Rebuilds the map from the mirror: <c>CreateItem</c> for each stored item, then <c>UpdateItems</c> once.</summary>
    public void InitItemManager()
    {
        Items.Clear();
        TempItemInstanceID = TempItemInstanceIDStart;
        var owned = Owned;
        _builtFrom = owned;
        foreach (var record in owned.Items.Values.ToList())
        {
            if (!InitItem(record))
            {
                BLog.LogError("初始化道具失败 id:" + record?.ItemID);
            }
        }

        EventManager.DispatchEvent(GameEventType.UpdateItems);
    }

    /// <summary>Adds the object of one server item record; false for an absent record or one without an item row.</summary>
    public bool InitItem(ItemInfo? record) => InitItem(record, true);

    private bool InitItem(ItemInfo? record, bool raise)
    {
        if (record == null)
        {
            return false;
        }

        var row = DataCache.GetTableData<TableItem>(r => r.ID == record.ItemID);
        if (row == null)
        {
            BLog.LogError("初始化背包道具失败 ID:" + record.ItemID + " 数据库ID：" + record.ID);
            return false;
        }

        var data = new ServerItemData(record) { IsTemp = row.IsTempItem };
        ItemBase item = row.ItemType == EquipItemType
            ? new EquipItemBase(data, row, DataCache.GetTableData<TableEquip>(r => r.ID == row.CorrelationID))
            : new ItemBase(data, row);

        // A temporary id in use again replaces the old item.
        Items[record.ID] = item;
        if (raise && !row.IsTempItem)
        {
            EventManager.DispatchEvent(GameEventType.CreateItem, item);
        }

        return true;
    }

    // Takes in what was written to the mirror behind the inventory's back (a seed, a cleared record), without events.
    private void Sync()
    {
        var owned = Owned;
        if (!ReferenceEquals(owned, _builtFrom))
        {
            var temps = Items.Values.Where(static i => i.ItemCfg?.IsTempItem == true).ToList();
            Items.Clear();
            foreach (var t in temps)
            {
                Items[t.ItemUniqueID] = t;
            }

            _builtFrom = owned;
        }

        foreach (var (id, record) in owned.Items)
        {
            if (!Items.TryGetValue(id, out var known) || !ReferenceEquals(known.Data.Info, record))
            {
                InitItem(record, false);
            }
        }

        if (Items.Count > owned.Items.Count)
        {
            foreach (var gone in Items.Where(i => i.Value.ItemCfg?.IsTempItem != true && !owned.Items.ContainsKey(i.Key)).Select(static i => i.Key).ToList())
            {
                Items.Remove(gone);
            }
        }
    }

    /// <summary>Whether the id is a temporary item's: made for one battle, never stored.</summary>
    public bool IsTempItem(long uniqueId) =>
        uniqueId is > TempItemInstanceIDStart and <= TempItemInstanceIDEnd && Items.TryGetValue(uniqueId, out var item) && item.ItemCfg?.IsTempItem == true;

    /// <summary>A profile balance as a 32-bit count: above the largest one it stays there.</summary>
    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static ItemBase Currency(uint itemId, long uniqueId, long count) => new(itemId, uniqueId, 1, Saturate(count));

    /// <summary>The item of that instance id: the currencies for 1 to 4 (new objects), else the inventory's; none for 0.</summary>
    public ItemBase? GetItem(long uniqueId)
    {
        if (uniqueId == 0)
        {
            return null;
        }

        Sync();

        // The offline seed stores its two weapons under 1 and 2, from before those ids stood for the currencies.
        if (Items.TryGetValue(uniqueId, out var stored))
        {
            return stored;
        }

        var profile = uniqueId is >= 1 and <= 4 ? Profile : null;
        switch (uniqueId)
        {
            case 0:
                return null;
            case GoldItemUniqueID:
                return Currency(GoldItemID, uniqueId, profile!.coinCount);
            case DiamondtemUniqueID:
                return Currency(DiamondItemID, uniqueId, profile!.DiamondCount);
            case PlayerExpItemUniqueID:
                return Currency(PlayerExpID, uniqueId, profile!.PlayerExp);
            case PlayerStrengthUniqueID:
                return Currency(PlayerStrengthID, uniqueId, profile!.PlayerStrength);
            default:
                return null;
        }
    }

    /// <summary>Gold and diamonds as currency items; otherwise the first item of that table id, or none.</summary>
    public ItemBase? GetItemByTableID(uint itemId)
    {
        if (itemId == GoldItemID)
        {
            return GetItem(GoldItemUniqueID);
        }

        if (itemId == DiamondItemID)
        {
            return GetItem(DiamondtemUniqueID);
        }

        Sync();
        foreach (var item in Items.Values)
        {
            if (item.ItemID == itemId)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// How many of an item the player has: a stackable item's count, else the number of pieces;
    /// weapons in a slot count only when asked for.
    /// </summary>
    public int GetItemCount(uint itemId, bool includeEquippedWeapons)
    {
        var found = GetItemByTableID(itemId);
        if (found == null)
        {
            return 0;
        }

        if (found.ItemCfg?.IsOverLap == true)
        {
            return Math.Max(0, found.ItemCount);
        }

        var player = includeEquippedWeapons || !Velzo.Scenes.SceneMgr.HasInstance ? null : Velzo.Scenes.SceneMgr.I.m_MainPlayer;
        int n = 0;
        foreach (var item in Items.Values)
        {
            if (item.ItemID != itemId)
            {
                continue;
            }

            bool slotted = item.ItemCfg?.ItemType == (int)eBagItemType.Weapon
                && (item.Data.IsEquipped || (player != null && player.IsWeaponEquiped(item.ItemUniqueID)));
            if (includeEquippedWeapons || !slotted)
            {
                n++;
            }
        }

        return n;
    }

    public bool IsDiamondEnough(int count) => GetItemCount(DiamondItemID, true) >= count;

    /// <summary>Items of one kind, filtered by slot and (for weapons) sub-kind; weapons on the current vehicle are left out.</summary>
    public List<ItemBase> GetAllItemByType(eBagItemType kind, int subKind = 0, int slot = -1)
    {
        Sync();
        var list = new List<ItemBase>();
        var onCar = Profile.CurrentRole?.CarWeaponIDs;
        foreach (var item in Items.Values)
        {
            var row = item.ItemCfg;
            if (row == null || row.ItemType != (int)kind)
            {
                continue;
            }

            if (kind == eBagItemType.Equip && slot >= 0 && (item as EquipItemBase)?.EquipCfg?.EquipSlot != slot)
            {
                continue;
            }

            if (kind == eBagItemType.Weapon)
            {
                var weapon = DataCache.GetTableData<TableWeapon>(r => r.ID == row.CorrelationID);
                if (weapon == null || onCar?.Contains(item.ItemUniqueID) == true
                    || (subKind > 0 && weapon.weaponType != subKind)
                    || (slot >= 0 && !(weapon.EquipSlot ?? []).Any(s => s == slot || s < 0)))
                {
                    continue;
                }
            }

            list.Add(item);
        }

        return list;
    }

    /// <summary>The instance id of the first item of that table id when it is a chest; else -1.</summary>
    public long GetChest(uint itemId) => GetItemByTableID(itemId) is { ItemCfg.ItemType: (int)eBagItemType.Chest } chest ? chest.ItemUniqueID : -1;

    /// <summary>True when some table id of that kind has at least <see cref="CompoundItemCount"/> pieces.</summary>
    public bool HasCompoundItem(eBagItemType kind)
    {
        Sync();
        return Items.Values.Where(i => i.ItemCfg?.ItemType == (int)kind).GroupBy(static i => i.ItemID).Any(static g => g.Count() >= CompoundItemCount);
    }

    public static List<long> GetItemIDs(IEnumerable<ItemBase> items) => items.Select(static i => i.ItemUniqueID).ToList();

    /// <summary>A count as shown on an item: digits to 999999, then thousands "K", then millions "M"; "..." for the largest count; empty below 0.</summary>
    public string GetItemCountString(int count)
    {
        var b = _countText;
        b.Clear();
        if (count < 0)
        {
            return string.Empty;
        }

        if (count == int.MaxValue)
        {
            b.Append("...");
        }
        else if (count <= 999999)
        {
            b.Append(count);
        }
        else if (count <= 99999999)
        {
            b.Append(count / 1000).Append('K');
        }
        else
        {
            b.Append(count / 1000000).Append('M');
        }

        return b.ToString();
    }

    /// <summary>
    /// Adds goods and gives the instance id of what received them; 0 for id 0, a count of 0 or less,
    /// an id without a row, or a skin of a vehicle already owned.
    /// </summary>
    public long CreateItem(uint itemId, int count, int level)
    {
        if (itemId == 0 || count <= 0)
        {
            return 0;
        }

        switch (itemId)
        {
            case GoldItemID:
            case DiamondItemID:
                var profile = Profile;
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
                return itemId == GoldItemID ? GoldItemUniqueID : DiamondtemUniqueID;
            case PlayerExpID:
                Velzo.Scenes.SceneMgr.I.MainPlayer?.AddPlayerExp(count);
                return PlayerExpItemUniqueID;
            case PlayerStrengthID:
                Velzo.Scenes.SceneMgr.I.MainPlayer?.AddPlayerStrength(count);
                return PlayerStrengthUniqueID;
        }

        var row = DataCache.GetTableData<TableItem>(r => r.ID == itemId);
        if (row == null)
        {
            return 0;
        }

        if (row.ItemType == (int)eBagItemType.CarSkin && Profile.GetRoleDataByID(row.CorrelationID) != null)
        {
            if (Velzo.Scenes.SceneMgr.I.CurrentScene is not Velzo.Scenes.SceneMainUI)
            {
                BLog.LogError("非主场景不能获得角色皮肤!");
            }

            return 0;
        }

        var owned = Owned;
        Sync();
        if (row.ItemType == (int)eBagItemType.Item && GetItemByTableID(itemId) is { } held && owned.Items.TryGetValue(held.ItemUniqueID, out var heldRecord))
        {
            // The object writes through to its mirror record.
            if (!ReferenceEquals(held.Data.Info, heldRecord))
            {
                heldRecord.ItemCount += count;
            }

            held.ItemCount += count;
            EventManager.DispatchEvent(GameEventType.ItemNumChanged, held);
            owned.SaveData();
            return held.ItemUniqueID;
        }

        var record = new ItemInfo { ItemID = itemId, ItemLevel = level, ItemCount = row.ItemType == (int)eBagItemType.Item ? count : 1 };
        if (row.IsTempItem)
        {
            if (TempItemInstanceID >= TempItemInstanceIDEnd)
            {
                TempItemInstanceID = TempItemInstanceIDStart;
            }

            TempItemInstanceID++;
            record.ID = TempItemInstanceID;
            InitItem(record);
            return record.ID;
        }

        // Past every id already stored, so an id the store holds is never handed out again.
        long next = Math.Max(owned.InstanceID, ItemInstanceIDStart);
        while (owned.Items.ContainsKey(next))
        {
            next++;
        }

        record.ID = next;
        owned.InstanceID = next + 1;
        owned.Items[next] = record;
        InitItem(record);
        owned.SaveData();
        return next;
    }

    /// <summary>Grants items locally: a stackable row at once, others one by one; nothing without a row.</summary>
    public void CreateItemEx(uint itemId, int count)
    {
        var row = DataCache.GetTableData<TableItem>(r => r.ID == itemId);
        if (row == null || count <= 0)
        {
            return;
        }

        if (row.ItemType == (int)eBagItemType.Item)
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

            items.Add(new ItemBase(id, 0, 0, count));
        }

        return items;
    }

    /// <summary>Spends a stored item; at 0 it is deleted. False when missing or too few.</summary>
    public bool UseItem(long uniqueId, int count)
    {
        var owned = Owned;
        if (GetItem(uniqueId) is not { } item || item.ItemCfg?.IsTempItem == true || !owned.Items.TryGetValue(uniqueId, out var record) || item.ItemCount < count)
        {
            return false;
        }

        int left = item.ItemCount - count;
        if (left <= 0)
        {
            DeleteItem(item);
            return true;
        }

        item.ItemCount = left;
        record.ItemCount = left;
        EventManager.DispatchEvent(GameEventType.ItemNumChanged, item);
        owned.SaveData();
        return true;
    }

    /// <summary>Spends goods by table id; with too few shows "Tips_100" and gives false.</summary>
    public bool UseItemByTableID(uint itemId, int count)
    {
        var profile = Profile;
        switch (itemId)
        {
            case GoldItemID:
            case DiamondItemID:
                long have = itemId == GoldItemID ? profile.coinCount : profile.DiamondCount;
                if (have < count)
                {
                    ShowItemNotEnoughMsg(itemId);
                    return false;
                }

                if (itemId == GoldItemID)
                {
                    profile.coinCount -= count;
                }
                else
                {
                    profile.DiamondCount -= count;
                }

                profile.SaveData();
                EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
                return true;
            case PlayerStrengthID:
                if (profile.PlayerStrength < count)
                {
                    ShowItemNotEnoughMsg(itemId);
                    return false;
                }

                profile.PlayerStrength -= count;
                profile.SaveData();
                EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
                return true;
        }

        if (itemId != PlayerExpID && GetItemByTableID(itemId) is { } item && item.ItemCount >= count)
        {
            return UseItem(item.ItemUniqueID, count);
        }

        ShowItemNotEnoughMsg(itemId);
        return false;
    }

    public bool UseCoin(int count) => UseItemByTableID(GoldItemID, count);

    public bool UseDiamond(int count) => UseItemByTableID(DiamondItemID, count);

    public bool UsePlayerStrength(int count) => UseItemByTableID(PlayerStrengthID, count);

    /// <summary>Spends every cost at once: all are checked first, so either all are taken or nothing changes.</summary>
    public bool UseItems(IReadOnlyList<(uint ItemId, int Count)> costs)
    {
        foreach (var (id, count) in costs)
        {
            if (count > 0 && Available(id) < count)
            {
                ShowItemNotEnoughMsg(id);
                return false;
            }
        }

        foreach (var (id, count) in costs)
        {
            for (int left = count; left > 0;)
            {
                if (id is GoldItemID or DiamondItemID or PlayerStrengthID)
                {
                    UseItemByTableID(id, left);
                    break;
                }

                // Free pieces first: weapons in a slot are never spent.
                var item = Items.Values.FirstOrDefault(i => i.ItemID == id && !i.Data.IsEquipped && i.ItemCfg?.IsTempItem != true);
                if (item == null)
                {
                    break;
                }

                int take = Math.Min(left, item.ItemCount);
                UseItem(item.ItemUniqueID, take);
                left -= take;
            }
        }

        EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
        return true;
    }

    private long Available(uint id)
    {
        var profile = Profile;
        switch (id)
        {
            case GoldItemID:
                return profile.coinCount;
            case DiamondItemID:
                return profile.DiamondCount;
            case PlayerStrengthID:
                return profile.PlayerStrength;
        }

        Sync();
        long n = 0;
        foreach (var item in Items.Values)
        {
            if (item.ItemID == id && !item.Data.IsEquipped && item.ItemCfg?.IsTempItem != true)
            {
                n += Math.Max(0, item.ItemCount);
            }
        }

        return n;
    }

    /// <summary>Removes an item; a stored one also from the mirror, with <c>DeleteItem</c>.</summary>
    public void DeleteItem(ItemBase? item)
    {
        if (item == null || !Items.TryGetValue(item.ItemUniqueID, out var held) || !ReferenceEquals(held, item) && held.ItemUniqueID != item.ItemUniqueID)
        {
            return;
        }

        Items.Remove(item.ItemUniqueID);
        if (item.ItemCfg?.IsTempItem == true)
        {
            return;
        }

        var owned = Owned;
        owned.Items.Remove(item.ItemUniqueID);
        owned.SaveData();
        EventManager.DispatchEvent(GameEventType.DeleteItem, item);
    }

    /// <summary>Deletes the first item of that table id (debug).</summary>
    public void DebugDeleteItem(uint itemId) => DeleteItem(GetItemByTableID(itemId));

    /// <summary>Removes every temporary item; a battle calls it when the level ends.</summary>
    public void RemoveTempItem()
    {
        foreach (var id in Items.Where(static i => i.Value.ItemCfg?.IsTempItem == true).Select(static i => i.Key).ToList())
        {
            Items.Remove(id);
        }
    }

    public void ShowItemNotEnoughMsg(uint itemId)
    {
        var row = DataCache.GetTableData<TableItem>(r => r.ID == itemId);
        if (row == null)
        {
            return;
        }

        UiManager.Instance.ShowPopupMessage(NotEnoughTip, "ItemName," + Velzo.Data.LocalizationManager.I.GetValue(row.ItemName ?? string.Empty));
    }

    /// <summary>
    /// Hands rewards the server granted to the award display: a stackable item as one entry with its
    /// count, any other kind as one entry per piece; ids without a row are logged and left out. There
    /// entries are kept until the award window shows them; the callback runs when it closes.
    /// </summary>
    public void GetNewAwards(IReadOnlyList<ItemAndCount>? rewards, Action? callback)
    {
        LastAwards.Clear();
        LastAwardItems.Clear();
        foreach (var r in rewards ?? [])
        {
            var row = DataCache.GetTableData<TableItem>(t => t.ID == r.ItemID);
            if (row == null)
            {
                BLog.LogError("收到一个没有配置的道具,ID:" + r.ItemID);
                continue;
            }

            if (row.ItemType == (int)eBagItemType.Item)
            {
                LastAwards.Add((r.ItemID, r.ItemCount));
                LastAwardItems.Add(new ItemBase(r.ItemID, 0, 1, r.ItemCount));
                continue;
            }

            for (int i = 0; i < r.ItemCount; i++)
            {
                LastAwards.Add((r.ItemID, 1));
                LastAwardItems.Add(new ItemBase(r.ItemID, 0, 1, 1));
            }
        }

        AwardShowCount++;
        var ids = new uint[LastAwards.Count];
        var counts = new int[LastAwards.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            (ids[i], counts[i]) = LastAwards[i];
        }

        QuarnelUI.BaseWin.GetAwards(ids, counts, callback == null ? null : () => callback());
    }
}
