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

    public override bool EquipOpreate(long carId, int slotId, long weaponId, int opType, out WeaponEquipInfo? data, out string msg)
    {
        Calls.Add($"EquipOpreate {slotId} {weaponId}");
        return Reply(out data, out msg);
    }

    public override bool WeaponInit(long carId, long[] weaponIds, out WeaponEquipInfo? data, out string msg)
    {
        Calls.Add("WeaponInit " + string.Join(",", weaponIds));
        return Reply(out data, out msg);
    }

    public override void EquipSwapAsync(long carId, int slotId, long weaponId, int exSlotId, long exWeaponId, Action<bool, string, WeaponEquipInfo?> callback)
    {
        Calls.Add($"EquipSwap {slotId} {weaponId} {exSlotId} {exWeaponId}");
        bool ok = Reply(out var result, out var msg);
        callback(ok, msg, result);
    }

    /// <summary>The claimed level rewards the level-reward query answers with; none fails it.</summary>
    public List<PlayerLevelRewardRecord>? LevelRewards { get; set; }

    public override void PlayerLevelRewardRecordAsync(Action<bool, string, List<PlayerLevelRewardRecord>?> callback)
    {
        Calls.Add("PlayerLevelRewardRecord");
        callback(LevelRewards != null, string.Empty, LevelRewards);
    }

    private bool Reply(out WeaponEquipInfo? data, out string msg)
    {
        data = Answer == null ? null : new WeaponEquipInfo { WeaponIDs = Answer };
        msg = Answer == null ? "no server" : string.Empty;
        return data != null;
    }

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
