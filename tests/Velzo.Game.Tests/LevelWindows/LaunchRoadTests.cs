using QuarnelUI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.LevelWindows;

public sealed class LaunchRoadTests
{
    [Fact]
    public void Explore()
    {
        using var h = new SceneFlowHarness();
        LobbyRoad.EnterLobby(h);
        LobbyRoad.LaunchSelectedArea(h);
        Assert.Equal(1001u, h.Mgr.GetBattleSceneID());
    }
}
