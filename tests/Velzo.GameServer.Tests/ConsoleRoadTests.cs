using TarnwickNetServices;
using Velzo.Debugging;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The debug console's item grant against the real host, with and without its debug option.</summary>
[Collection(ClientCollection.Name)]
public sealed class ConsoleRoadTests
{
    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 0)]
    public async Task GetItemRaisesGoldByItsCountOnlyWhenTheServerServesDebug(bool debug, long raised)
    {
        await using var server = await ServerRig.StartAsync(debug: debug);
        // Without the debug option the presets do not apply either: that account starts in the novice level.
        using var game = new LobbyRig(server, "demo-returning");
        game.StartAndLeave();
        Assert.Equal(debug, game.Mgr.CurrentScene is SceneMainUI);
        game.Wait(0.5);
        long gold = ServerDataManager.I.MainPlayerData.coinCount;
        int pulls = game.Wire.Count(ServiceConfig.Adr_AllItems);

        GameDebugMananger.Instance.ReceiveCommand("GetItem(100,500)");

        Assert.Equal(gold + raised, ServerDataManager.I.MainPlayerData.coinCount);
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_GMItemAdd));
        Assert.Equal(pulls + (debug ? 1 : 0), game.Wire.Count(ServiceConfig.Adr_AllItems));
    }
}
