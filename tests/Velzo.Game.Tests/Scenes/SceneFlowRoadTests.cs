/*
 * Drives the scene manager along the player's road, from login to lobby to battle to the result
 * window and back, and checks the state left at each stop. Every test builds its own
 * SceneFlowHarness, starts a scene change, pumps frames with RunUntil or Settle, and then reads
 * the manager, the windows and the analytics. A new scene's controller can be in place while its
 * load is still running, so Settle has to come before a check on the loaded scene.
 */
using QuarnelUI;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

public sealed class SceneFlowRoadTests
{
    /// <summary>
    /// Logs in locally and returns once the lobby has settled. The login window is fetched as soon
    /// as it shows, because the flow then moves on to SceneMainUI by itself, with no further input
    /// here.
    /// </summary>
    private static LoginWinPC EnterLobby(SceneFlowHarness h)
    {
        h.GotoLocalLogin();
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow<LoginWinPC>()?.IsShowing == true), "the login window shows");
        var login = UiManager.Instance.GetWindow<LoginWinPC>()!;
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
        return login;
    }

    [Fact]
    public void LoginLobbyBattleResultAndBackEndIdleWithOneControllerAndTheLevelEvents()
    {
        using var h = new SceneFlowHarness();
        h.Tick();

        // Boot: the login controller is made without loading anything.
        h.GotoLocalLogin();
        Assert.IsType<SceneLogin>(h.Mgr.CurrentScene);
        Assert.False(h.Mgr.bSceneChange);
        Assert.Null(h.Mgr.CurSceneHandle);

        var ok = h.RunUntil(() => UiManager.Instance.GetWindow<LoginWinPC>()?.IsShowing == true);
        Assert.True(ok, string.Join("\n", h.Messages) + " panel=" + PanelManager.Instance.CurrentPanelName);
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI), string.Join("\n", h.Messages));
        // The controller is already SceneMainUI while bSceneChange is still true, so finding the
        // type is no proof that the load is done; Settle below completes it.
        Assert.True(h.Mgr.bSceneChange, "the lobby loads over frames");
        Assert.True(h.IsLoadingShown);
        Assert.True(h.Settle());
        Assert.Equal("00MainUI", h.World.ActiveSceneName);
        Assert.NotNull(h.Mgr.MainCamSettings);
        Assert.True(UiManager.Instance.GetWindow<BaseWin>()!.IsShowing);
        Assert.True(UiManager.Instance.IsUICameraAttached);
        Assert.Equal("BGM_V01", h.Mgr.CurrentScene!.m_BGMusicName);

        // The progress comes from the tables: planet 101, its first node open.
        var node = ServerDataManager.I.LevelData.CurrentLevelProgress![0][0];
        Assert.True(node.IsActive && !node.IsPass);
        Assert.Equal(30, ServerDataManager.I.MainPlayerData.PlayerMaxStrength);

        UiManager.Instance.GetWindow<BaseWin>()!.OnClickBattle();
        Assert.Equal(1001u, h.Mgr.levelProperty!.levelID);
        Assert.Equal(1001u, h.Mgr.GetBattleSceneID());
        Assert.True(h.Settle());
        var battle = Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        Assert.Equal("Battle_1001", h.World.ActiveSceneName);
        Assert.True(battle.IsSceneInited, "the controller reported ready");
        Assert.True(h.Mgr.MainUI!.GameObject.ActiveSelf, "the HUD shows");
        Assert.Null(UiManager.Instance.GetWindow<BaseWin>());

        // The clock may already have run while settling, so the test measures a difference: 30
        // ticks at 60 a second must add 0.5 seconds.
        var started = battle.subLevelProperty!.gameTimeSec;
        h.Tick(30);
        Assert.Equal(0.5f, battle.subLevelProperty.gameTimeSec - started, 3);

        h.Mgr.ShowGameOver(true);
        // The repeated call must be ignored: the battle is already over, so a single Level_End is
        // sent.
        h.Mgr.ShowGameOver(true);
        Assert.Single(AnalyticsServices.I.Sent, e => e.Name == "Level_End");
        var result = UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>()!;
        Assert.True(result.IsShowing && result.IsPass);
        Assert.True(h.Mgr.IsPause);
        Assert.Equal(0f, h.World.Time.TimeScale);

        result.OnReturnBtnClick();
        Assert.True(h.Settle());

        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.False(h.Mgr.bSceneChange);
        Assert.Equal(1, h.ControllerCount);
        Assert.False(h.IsLoadingShown);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.Null(h.Mgr.MainUI);
        Assert.Equal(eMainUIOpenSubUIType.LevelUI, h.Mgr.OpenSubUIType);
        var names = h.AnalyticsNames();
        var order = new[] { "Loading_Start", "Loading_End", "Level_Start", "Level_End" };
        // Where keeps repeats and the order of sending, so the comparison fails on a swapped event
        // and also on one sent twice.
        Assert.Equal(order, names.Where(order.Contains));
        // Besides the scene flow's own traces, the campaign's terrain traces (written at error level by design).
        string[] traces = ["Loading结束", "场景加载结束", "星球加载", "星球加载完成", "加载地形", "加载地形 索引:", "异步加载了:", "地形加载完成"];
        // An entry ending in a colon is matched as a prefix, so the text after it may vary; the
        // others must equal the whole message. Any other error fails the test.
        Assert.DoesNotContain(h.Errors, e => !traces.Any(t => t.EndsWith(':') ? e.StartsWith(t, StringComparison.Ordinal) : e == t));
    }

    [Fact]
    public void TheTestEntryOpensAPlainBattleThatShowsItsHudAndEndsOnThePlayersDeath()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());

        var battle = h.Mgr.CurrentScene!;
        // SceneClean is also a SceneBattle, so the exact type is compared to tell the plain battle
        // from the one the lobby opens.
        Assert.Equal(typeof(SceneBattle), battle.GetType());
        Assert.Equal(eSceneType.eSceneType_battleCommon, battle.m_CurrentType);
        Assert.True(((SceneBattle)battle).IsSceneInited);
        Assert.True(h.Mgr.MainUI!.GameObject.ActiveSelf);
        Assert.True(h.Mgr.MainUI.IsJoystickActive);
        Assert.Equal("BGM_Battle_1", battle.m_BGMusicName);

        battle.OnMainPlayerDeath();
        Assert.Equal(1, battle.subLevelProperty!.DeathCount);
        Assert.True(h.Mgr.IsGameOver);
        var result = UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>()!;
        Assert.True(result.IsShowing);
        Assert.False(result.IsPass);

        result.OnReturnBtnClick();
        Assert.True(h.Settle());
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.Equal(1, h.ControllerCount);
    }

    [Fact]
    public void LeavingTheLobbyForLoginEmptiesTheBusAndDropsTheLoadout()
    {
        using var h = new SceneFlowHarness();
        EnterLobby(h);
        var player = h.Mgr.MainPlayer;
        Assert.NotNull(player);
        // Gives the bus one listener, so the zero count after GoToLogin shows a removal and not a
        // bus that was empty from the start.
        EventManager.AddListenr(GameEventType.PlayerDataChanged, () => { });

        h.Mgr.GoToLogin();
        Assert.True(h.Mgr.bSceneChange, "a login scene loaded from the lobby is a real load");
        Assert.Equal(0, EventManager.ListenerCount(GameEventType.PlayerDataChanged));
        Assert.True(h.Settle());
        Assert.Equal("LoginScene", h.World.ActiveSceneName);
        Assert.IsType<SceneLogin>(h.Mgr.CurrentScene);
        // The reference taken before the change is still held here, so IsAlive is what shows that
        // the engine object was destroyed.
        Assert.False(Velzo.Engine.Core.Component.IsAlive(player));
        Assert.Equal(1, h.ControllerCount);
    }
}
