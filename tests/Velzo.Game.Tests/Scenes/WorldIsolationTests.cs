using QuarnelUI;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

/// <summary>A new world is a new game: nothing of an earlier world's run shows in it.</summary>
public sealed class WorldIsolationTests
{
    // Boot, login, lobby, the first battle, its result and back to the lobby.
    private static void PlayTheRoad(SceneFlowHarness h)
    {
        SceneFlowFailureTests.EnterLobby(h);
        UiManager.Instance.GetWindow<BaseWin>()!.OnClickBattle();
        Assert.True(h.Settle());
        Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        h.Tick(30);
        h.Mgr.ShowGameOver(true);
        UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>()!.OnReturnBtnClick();
        Assert.True(h.Settle());
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
    }

    [Fact]
    public void TheSecondOfTwoWorldsPlaysTheRoadWithNothingOfTheFirst()
    {
        int firstListeners;
        List<string> freshPreloads;
        using (var first = new SceneFlowHarness())
        {
            // Asking a new world for its UI loads its own base packages; that much is what a clean start holds.
            Assert.Null(UiManager.Instance.GetWindow("BaseWin"));
            freshPreloads = PreloadCache.I.Keys;
            PlayTheRoad(first);
            Assert.Single(AnalyticsServices.I.Sent, e => e.Name == "Level_End");
            Assert.NotNull(ServerDataManager.I.LevelData.CurrentLevelProgress);
            Assert.True(TemplateFactory.CachedTemplateCount > 0 || PreloadCache.I.Count > 0);
            firstListeners = EventManager.ListenerCount(GameEventType.PlayerDataChanged);
            EventManager.AddListenr(GameEventType.PlayerDataChanged, () => { });
        }

        using var second = new SceneFlowHarness();
        Assert.False(SceneMgr.HasInstance);
        Assert.False(AnalyticsServices.HasInstance);
        Assert.Null(UiManager.Instance.GetWindow("BaseWin"));
        Assert.Null(PanelManager.Instance.CurrentPanelName);
        Assert.Equal(0, EventManager.ListenerCount(GameEventType.PlayerDataChanged));
        Assert.Equal(0, TemplateFactory.CachedTemplateCount);
        Assert.Equal(freshPreloads, PreloadCache.I.Keys);
        Assert.Null(ServerDataManager.I.LevelData.CurrentLevelProgress);

        PlayTheRoad(second);
        Assert.Single(AnalyticsServices.I.Sent, e => e.Name == "Level_End");
        Assert.Equal(firstListeners, EventManager.ListenerCount(GameEventType.PlayerDataChanged));
        Assert.Equal(1, second.ControllerCount);
    }
}
