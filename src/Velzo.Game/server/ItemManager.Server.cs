using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Foundation;

namespace Velzo.Server;

// Item changes made through the game server: refreshes of the items and the user record, discards.
public sealed partial class ItemManager
{
    /// <summary>
    /// Reloads the items from the server: the mirror takes the server's list and the inventory is
    /// rebuilt. Awaitable: the callback runs after the answer, whatever it was. Blocking: holds the
    /// loop; the callback only on success. Gives whether the blocking form succeeded (the awaitable
    /// form gives true once sent).
    /// </summary>
    public bool PullServerItemData(bool awaitable, Action? callback)
    {
        var client = NetWorkDataServices.I;
        if (awaitable)
        {
            client.GetAllItemsAsync((ok, _, items) =>
            {
                if (ok)
                {
                    TakeItems(items);
                }

                callback?.Invoke();
            });
            return true;
        }

        if (!client.GetAllItems(out var list, out _))
        {
            return false;
        }

        TakeItems(list);
        callback?.Invoke();
        return true;
    }

    private void TakeItems(List<ItemInfo>? items)
    {
        ServerDataManager.I.MainPlayerItems.InitItemByServerData(items);
        InitItemManager();
    }

    /// <summary>
    /// Reloads the user record: the profile's gold, diamonds, energy and experience become the
    /// server's, the refill clock restarts from its last energy change. Awaitable: the callback runs
    /// after any answer. Blocking: the callback only on success; gives whether it succeeded.
    /// </summary>
    public bool PullServerUserInfo(bool awaitable, Action? callback)
    {
        var client = NetWorkDataServices.I;
        if (awaitable)
        {
            client.GetUserInfoAsync((ok, _, user) =>
            {
                if (ok && user != null)
                {
                    TakeUser(user);
                }

                callback?.Invoke();
            });
            return true;
        }

        if (!client.GetUserInfo(out var info, out _) || info == null)
        {
            return false;
        }

        TakeUser(info);
        callback?.Invoke();
        return true;
    }

    private static void TakeUser(UserInfo user)
    {
        var profile = ServerDataManager.I.MainPlayerData;
        profile.coinCount = user.Gold;
        profile.DiamondCount = user.Diamond;
        profile.PlayerStrength = user.Power;
        profile.SetPlayerExp(user.Exp);
        DispatchStrengthManager.I.ResetDispatchStrengthTime(user.powerLastChangeTime);
        if (Velzo.Scenes.SceneMgr.HasInstance)
        {
            Velzo.Scenes.SceneMgr.I.MainPlayer?.CheckPlayerLevelReward();
        }

        profile.SaveData();
        EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
    }

    /// <summary>Discards an item on the server; on success it goes here too. Nothing for an item not held.</summary>
    public void DeleteItemByServer(long uniqueId)
    {
        if (GetItem(uniqueId) == null)
        {
            return;
        }

        NetWorkDataServices.I.DeleteItemsAsync(uniqueId, (ok, _, _) =>
        {
            if (ok)
            {
                DeleteItem(GetItem(uniqueId));
            }
        });
    }
}
