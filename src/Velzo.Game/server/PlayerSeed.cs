using Newtonsoft.Json;
using Velzo.Engine.Assets;
using Velzo.Foundation;

namespace Velzo.Server;

/// <summary>The records of a fresh offline profile, read from the packaged content when the player has no role yet.</summary>
public static class PlayerSeed
{
    public const string Folder = "data";

    /// <summary>Fills an empty profile (no role) from the seed and saves it; a profile with roles is left alone.</summary>
    public static bool ApplyIfEmpty()
    {
        var data = ServerDataManager.I.MainPlayerData;
        // A vehicle made on demand, without a car, does not count as one.
        if (data.RoleList.Exists(static r => r.CarID != 0) || ServerDataManager.I.IsKeptUnread(ServerDataManager.MainPlayerDataName))
        {
            return false;
        }

        var seed = Read<ServerMainPlayerData>(ServerDataManager.MainPlayerDataName);
        if (seed == null || seed.RoleList.Count == 0)
        {
            return false;
        }

        data.RoleList.Clear();
        if (data.RoleDriverList?.Exists(static d => d.DriverID != 0) != true)
        {
            data.RoleDriverList?.Clear();
        }

        data.PlayerMaxStrength = seed.PlayerMaxStrength;
        data.PlayerStrength = seed.PlayerStrength;
        foreach (var role in seed.RoleList)
        {
            data.AddRole(role);
        }

        foreach (var driver in seed.RoleDriverList ?? [])
        {
            data.AddDriverRole(driver);
        }

        data.SelectDriverRole(seed.CurrentDriverIndex);
        data.SelectRole(seed.CurrentRoleIndex);
        var items = ServerDataManager.I.MainPlayerItems;
        var seedItems = Read<ServerMainPlayerItems>(ServerDataManager.ItemDataName);
        if (seedItems != null && items.Items.Count == 0)
        {
            foreach (var (id, item) in seedItems.Items)
            {
                items.Items[id] = item;
            }
            items.SaveData();
        }

        data.SaveData();
        return true;
    }

    private static T? Read<T>(string name)
        where T : class
    {
        var path = ContentRoot.Combine(Folder + "/" + name + ".json");
        try
        {
            return File.Exists(path) ? JsonConvert.DeserializeObject<T>(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            BLog.LogError("初始数据读取失败:" + name + " " + e.Message);
            return null;
        }
    }
}
