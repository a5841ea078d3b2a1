/*
 * Drives the scene manager's test entry with a readiness callback the test flips by hand: while it
 * returns false, the loading window is up and the current scene stays, and a second request
 * replaces the one still waiting.
 */
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The test entry asked for while what login and lobby would have done is still running.</summary>
public sealed class TestEntryWaitTests
{
    [Fact]
    public void TheLoadingWindowShowsAtOnceAndTheBattleOpensOnlyOnceItsWarmUpIsDone()
    {
        using var h = new SceneFlowHarness();
        var data = Velzo.Server.ServerDataManager.I.MainPlayerData;
        data.RoleList.Add(new Velzo.Server.ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 1000 });
        data.CurrentRoleIndex = 0;
        var before = h.Mgr.CurrentScene;
        bool ready = false;
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon, () => ready);
        Assert.True(h.IsLoadingShown);
        Assert.True(h.Mgr.bSceneChange);

        // Thirty ticks with the callback still false give an early switch time to show.
        h.Tick(30);
        Assert.Same(before, h.Mgr.CurrentScene);
        Assert.True(h.IsLoadingShown);

        ready = true;
        Assert.True(h.Settle());
        Assert.True(h.Mgr.CurrentScene is SceneBattle { IsSceneInited: true });
        Assert.Equal(1u, h.Mgr.MainPlayer?.CarController?.CarID);
    }

    [Fact]
    public void ALaterSceneRequestDropsAWaitingTestEntry()
    {
        using var h = new SceneFlowHarness();
        bool ready = false;
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon, () => ready);
        h.Tick(3);
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var opened = h.Mgr.CurrentScene;

        // The dropped request's callback turns true only after the later scene has opened, so a
        // leftover wait would now replace that scene or raise bSceneChange again.
        ready = true;
        h.Tick(10);
        Assert.Same(opened, h.Mgr.CurrentScene);
        Assert.False(h.Mgr.bSceneChange);
    }
}
