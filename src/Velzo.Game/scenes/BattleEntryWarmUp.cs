using Table;
using Velzo.Engine.Tasks;
using Velzo.Server;

namespace Velzo.Scenes;

/// <summary>
/// What the login and the lobby have already done when the real game opens a battle: the player's
/// records read (a fresh profile seeded), the level, terrain, vehicle and driver tables loaded, the
/// loadout made, the saved car built and the preloader's settings read. The test entry opens a
/// battle without them, so it does them first, one per frame, instead of all inside the scene
/// change's first frame. Each step is a first use that later uses answer from memory.
/// </summary>
public static class BattleEntryWarmUp
{
    /// <summary>Runs the steps, one a frame. The local store must be open (or have failed) first.</summary>
    public static async Task Run()
    {
        Action[] steps =
        [
            static () => PlayerSeed.ApplyIfEmpty(),
            static () => _ = DataCache.GetTable<Tablelevels>(),
            static () => _ = DataCache.GetTable<Tablesublevels>(),
            static () => _ = DataCache.GetTable<TableTerrain>(),
            static () => _ = SceneMgr.I.MainPlayer,
            static () => _ = TemplateFactory.Preload(SavedCarModel()),
            static () => _ = ResManager.Load<Velzo.Engine.Assets.UiPackageAsset>("UI/" + QuarnelUI.BattleWinParts.BattlePackage),
            static () => _ = SceneMgr.I.MainPlayer?.SelectCarByData(),
            static () => _ = PreloadManager.I,
        ];
        foreach (var step in steps)
        {
            step();
            await GameTask.NextFrame();
        }
    }

    /// <summary>The template of the saved role's car, or empty.</summary>
    private static string SavedCarModel()
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (role == null || role.CarID == 0)
        {
            return string.Empty;
        }

        return DataCache.GetTableData<TableCar>(r => r.ID == role.CarID)?.CarModel ?? string.Empty;
    }
}
