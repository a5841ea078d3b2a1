using Newtonsoft.Json.Linq;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>The game server as the loadout sees it: answers given by the test, calls counted.</summary>
internal sealed class LoadoutServerDouble : NetWorkDataServices
{
    public LoadoutServerDouble()
        : base("http://test")
    {
    }

    public List<string> Calls { get; } = [];

    /// <summary>The four weapon ids every weapon change answers with; none answers without a result.</summary>
    public long[]? Answer { get; set; }

    public override (bool Ok, WeaponEquipInfo? Result, string Msg) EquipOpreate(long carServerId, int slot, long weaponUniqueId, int operation)
    {
        Calls.Add($"EquipOpreate {slot} {weaponUniqueId}");
        return Reply();
    }

    public override (bool Ok, WeaponEquipInfo? Result, string Msg) WeaponInit(long carServerId, long[] weaponIds)
    {
        Calls.Add("WeaponInit " + string.Join(",", weaponIds));
        return Reply();
    }

    public override void EquipSwapAsync(long carServerId, int slot, long weaponUniqueId, int otherSlot, long otherWeaponUniqueId, Action<bool, string, WeaponEquipInfo?> callback)
    {
        Calls.Add($"EquipSwap {slot} {weaponUniqueId} {otherSlot} {otherWeaponUniqueId}");
        var (ok, result, msg) = Reply();
        callback(ok, msg, result);
    }

    /// <summary>The claimed level rewards the level-reward query answers with; none fails it.</summary>
    public List<PlayerLevelRewardRecord>? LevelRewards { get; set; }

    public override void PlayerLevelRewardRecordAsync(Action<bool, string, List<PlayerLevelRewardRecord>?> callback)
    {
        Calls.Add("PlayerLevelRewardRecord");
        callback(LevelRewards != null, string.Empty, LevelRewards);
    }

    private (bool, WeaponEquipInfo?, string) Reply() => Answer == null ? (false, null, "no server") : (true, new WeaponEquipInfo { WeaponIDs = Answer }, string.Empty);

    public static LoadoutServerDouble Install()
    {
        var server = new LoadoutServerDouble();
        World.Current.SetService<NetWorkDataServices>(server);
        return server;
    }
}

/// <summary>The seed profile's loadout out of battle, on the shipped content with optional row changes.</summary>
internal static class LoadoutRig
{
    /// <summary>The shipped rows of a table with one row's fields replaced.</summary>
    public static string Rows<T>(uint id, Action<JObject> change) => Rows<T>((rowId, row) =>
    {
        if (rowId == id)
        {
            change(row);
        }
    });

    /// <summary>The shipped rows of a table, each offered to the change with its id.</summary>
    public static string Rows<T>(Action<uint, JObject> change)
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", typeof(T).Name + ".json")));
        foreach (var row in rows.OfType<JObject>())
        {
            change((uint)row["ID"]!, row);
        }

        return rows.ToString();
    }

    /// <summary>The seed applied, its role re-applied and mounted.</summary>
    public static MainPlayerLogic Seeded(SceneFlowHarness h)
    {
        Assert.True(PlayerSeed.ApplyIfEmpty());
        var player = h.Mgr.MainPlayer!;
        Assert.True(player.SelectCarByData());
        player.UpdateEquips();
        return player;
    }

    public static long GiveItem(uint itemId) => ItemManager.I.CreateItem(itemId, 1, 1);

    public static int LiveWeapons(MainPlayerLogic player) =>
        player.Carweapons.Values.Count(o => o != null && GameObject.IsAlive(o));
}
