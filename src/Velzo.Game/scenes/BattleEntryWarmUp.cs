using Table;
using Velzo.Engine.Tasks;
using Velzo.Server;

namespace Velzo.Scenes;

/// <summary>
/// What the login and the lobby have already done when the real game opens a battle: the player's
/// records read, the level, terrain, vehicle and driver tables loaded, the loadout made and the
/// preloader's settings read. The test
/// entry opens a battle without them, so it does them first, one per frame, instead of all inside
/// the scene change's first frame. Each step is a first read that later reads answer from memory.
/// </summary>
public static class BattleEntryWarmUp
{
    /// <summary>Runs the steps, one a frame, until done or <paramref name="stop"/> says the entry has begun.</summary>
    public static async Task Run(Func<bool> stop)
    {
        Action[] steps =
        [
            static () => _ = ServerDataManager.I.MainPlayerData,
            static () => _ = DataCache.GetTable<Tablelevels>(),
            static () => _ = DataCache.GetTable<Tablesublevels>(),
            static () => _ = DataCache.GetTable<TableTerrain>(),
            static () => _ = SceneMgr.I.MainPlayer,
            static () => _ = PreloadManager.I,
        ];
        foreach (var step in steps)
        {
            if (stop())
            {
                return;
            }

            step();
            await GameTask.NextFrame();
        }
    }
}
