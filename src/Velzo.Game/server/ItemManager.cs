using Property;
using QuarnelUI;
using Velzo.Foundation;

namespace Velzo.Server;

/// <summary>One owned item: a stack (its count) or one instance.</summary>
public sealed class ServerItemData
{
    public uint ItemID;
    public long InstanceID;
    public int Count = 1;

    /// <summary>0 free, 1 in use.</summary>
    public int Status;

    /// <summary>An equipped weapon; counted only when asked for.</summary>
    public bool IsEquipped;
}

/// <summary>The items the player owns, saved in the local store.</summary>
public sealed class ServerMainPlayerItems : ServerRecord<ServerMainPlayerItems>
{
    public List<ServerItemData> Items = new();

    /// <summary>Marks the first free item of that id in use and gives its instance id; false and 0 when none.</summary>
    public bool GetItemIDByType(uint itemId, out long instanceId)
    {
        foreach (var item in Items)
        {
            if (item.ItemID == itemId && item.Status == 0)
            {
                item.Status = 1;
                instanceId = item.InstanceID;
                return true;
            }
        }

        instanceId = 0;
        return false;
    }
}

/// <summary>
/// The inventory over the player's saved items. Until the game server lands it is the only owner
/// of the player's items, so the records spend and count through it.
/// </summary>
public sealed class ItemManager : BSingleton<ItemManager>, IPlayerItems
{
    public const string NotEnoughTip = "Tips_100";

    private ItemManager()
    {
    }

    private static ServerMainPlayerItems Owned => ServerDataManager.I.MainPlayerItems;

    /// <summary>Reads the player's items again from the store.</summary>
    public void InitItemManager() => ServerDataManager.I.Forget(ServerDataManager.MainPlayerItemsName);

    public int GetItemCount(uint itemId, bool includeEquippedWeapons)
    {
        long total = 0;
        foreach (var item in Owned.Items)
        {
            if (item.ItemID == itemId && (includeEquippedWeapons || !item.IsEquipped))
            {
                total += Math.Max(0, item.Count);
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
            for (int i = 0; i < owned.Items.Count && left > 0; i++)
            {
                var item = owned.Items[i];
                if (item.ItemID != id || item.IsEquipped)
                {
                    continue;
                }

                int take = Math.Min(left, item.Count);
                item.Count -= take;
                left -= take;
            }
        }

        owned.Items.RemoveAll(static i => i.Count <= 0);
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
