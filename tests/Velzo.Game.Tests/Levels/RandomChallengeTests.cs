using QuarnelUI;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

public class RandomChallengeTests
{
    [Theory]
    [InlineData(3101u, eSceneType.eSceneType_BonusChallenge)]
    [InlineData(3001u, eSceneType.eSceneType_RandomChallenge)]
    public void Smoke(uint sub, eSceneType type)
    {
        using var h = new SceneFlowHarness();
        var data = ServerDataManager.I.MainPlayerData;
        data.RoleDatas.Add(new ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 100000 });
        data.CurrentRoleIndex = 0;
        h.Mgr.GotoTestScene(1001, sub, type);
        bool ok = h.Settle(900);
        Assert.True(ok, string.Join(" | ", h.Errors.TakeLast(8)));
        var scene = h.Mgr.CurrentScene as SceneRandomChallenge;
        Assert.True(scene != null, string.Join(" | ", h.Errors.Take(12)));
        Assert.Fail(string.Join(",", scene.AllTerrains.Select(r => r.TerrainInfo!.TerrainIndex + ":" + r.TerrainType)) + " errors " + string.Join(" | ", h.Errors.Take(12)));
    }
}
