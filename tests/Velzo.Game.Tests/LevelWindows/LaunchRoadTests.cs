/*
 * Drives the lobby from the level page through preparation into battle, using a simulated game
 * that advances only when the harness ticks. LobbyRoad supplies the taps and shortcuts, while the
 * tests read results from shared singletons: the player data, the analytics log and the window
 * manager. The launch is checked three ways: the full walk with its page order and delay, a
 * refusal for lack of energy, and a return with Back followed by a second attempt. Lobby entry has
 * to come first, because the windows and the planet logic are looked up from the running lobby
 * scene.
 */
using QuarnelUI;
using Velzo.Engine.Animation;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.LevelWindows;

public sealed class LaunchRoadTests
{
    /// <summary>
    /// Converts the logged parameter to a long before comparing, so the count does not depend on
    /// which numeric type the event stored.
    /// </summary>
    private static long StartsWith(int isSuccess) =>
        AnalyticsServices.I.Sent.Count(e => e.Name == "Tap_BattleStart" && Convert.ToInt64(e.Parameters["isSuccess"], System.Globalization.CultureInfo.InvariantCulture) == isSuccess);

    [Fact]
    public void TheLaunchWalksTheCameraPagesPlaysThePrepareRoomAndChangesSceneOnceAfterFourSeconds()
    {
        using var h = new SceneFlowHarness();
        var lobby = LobbyRoad.EnterLobby(h);

        // The planet page, as the hub's fade-in sets it.
        lobby.ChangeUIScene(MainUISceneType.MainUISceneType_Level);
        var pages = new List<MainUISceneType> { lobby.CurrentUISceneType };
        void Note()
        {
            // Only a change of page is added, so noting twice on the same page is harmless. The
            // list is seeded with the starting page, which keeps pages[^1] valid.
            if (lobby.CurrentUISceneType != pages[^1])
            {
                pages.Add(lobby.CurrentUISceneType);
            }
        }

        var deck = h.World.Find("RobotPreparePos")!.GetComponentInChildren<Animator>()!;
        var states = new List<string>();
        void NoteState()
        {
            foreach (var s in new[] { "EnterPrepare", "Launch" })
            {
                // Sampled after ticks, this adds a state once however many frames it lasts. The
                // empty-list check must come first, as states[^1] would throw.
                if (deck.GetCurrentStateInfo(0).IsName(s) && (states.Count == 0 || states[^1] != s))
                {
                    states.Add(s);
                }
            }
        }

        LobbyRoad.Tap(UiManager.Instance.GetWindow<BaseWin>()!, "Enter");
        Note();
        h.Tick();
        lobby.planetLogic!.CurrentArea!.SelectChapter(true);
        LobbyRoad.Tap(UiManager.Instance.GetWindow<SmallLevelWin>()!, "Start");
        Note();
        var prepare = UiManager.Instance.GetWindow<Prepare2BattleWin>()!;
        h.Tick(20);
        NoteState();
        var triggers = h.Mgr.MainCamSettings!.TriggerLog.Count;
        // Asking for the page that is already current must not fire another camera trigger, hence
        // the count taken just before.
        lobby.ChangeUIScene(MainUISceneType.MainUISceneType_PrepareBattle);
        Assert.Equal(triggers, h.Mgr.MainCamSettings.TriggerLog.Count);

        // Exactly the price of the level, so one payment leaves 0.
        ServerDataManager.I.MainPlayerData.PlayerStrength = prepare.Level!.NeedStrength;
        LobbyRoad.Tap(prepare, "Launch");
        // A direct second entry bypasses the button's Touchable flag. The later checks of one
        // scene change and one success event show that it had no further effect.
        prepare.OnEnterBattle();
        Note();
        Assert.Equal(0, ServerDataManager.I.MainPlayerData.PlayerStrength);
        Assert.False(prepare.GetObjectByName("Launch")!.Touchable);

        // The scene change waits four seconds of the lobby's clock, then runs once with the level set and the window hidden.
        float launched = h.World.Time.UnscaledTime;
        int changes = 0;
        float changedAt = 0f;
        bool wasChanging = false;
        bool hiddenWithLevelSet = false;
        // The limit of 600 ticks ends the loop even if the scene never changes; the count of
        // changes then fails the test.
        for (int i = 0; i < 600 && h.Mgr.CurrentScene is SceneMainUI; i++)
        {
            h.Tick();
            NoteState();
            // Counts the rising edge only, so a flag that stays true for many frames is one
            // change.
            if (h.Mgr.bSceneChange && !wasChanging)
            {
                changes++;
                changedAt = h.World.Time.UnscaledTime - launched;
                // Sampled on the very tick the change begins, since the scene is replaced later. A
                // point index of -1 means the area's main level rather than one of its points.
                hiddenWithLevelSet = !prepare.IsShowing && h.Mgr.levelProperty?.levelID == 1001 && h.Mgr.CurSceneIndex == 0 && h.Mgr.CurPointIndex == -1;
                Note();
            }

            wasChanging = h.Mgr.bSceneChange;
        }

        Assert.Equal(1, changes);
        // The upper bound leaves room for the change being noticed on a whole tick.
        Assert.InRange(changedAt, 4f, 4.1f);
        Assert.True(hiddenWithLevelSet);
        Assert.Equal(
            [MainUISceneType.MainUISceneType_Level, MainUISceneType.MainUISceneType_FocusLevel, MainUISceneType.MainUISceneType_PrepareBattle, MainUISceneType.MainUISceneType_EnterBattle, MainUISceneType.MainUISceneType_FocusLevel],
            pages);
        Assert.Equal(["EnterPrepare", "Launch"], states);
        Assert.Equal((1L, 0L), (StartsWith(1), StartsWith(0)));
        Assert.True(h.Settle());
        Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        Assert.Equal(1, h.ControllerCount);
        Assert.Single(AnalyticsServices.I.Sent, e => e.Name == "Level_Start");
    }

    [Fact]
    public void OneEnergyShortOpensTheEnergyWindowAndSpendsNothing()
    {
        using var h = new SceneFlowHarness();
        var lobby = LobbyRoad.EnterLobby(h);
        var prepare = LobbyRoad.OpenPreparation(h);
        var profile = ServerDataManager.I.MainPlayerData;
        // One below the price is the closest failing balance, so the boundary of the check is
        // covered.
        profile.PlayerStrength = prepare.Level!.NeedStrength - 1;

        LobbyRoad.Tap(prepare, "Launch");

        Assert.Equal(prepare.Level.NeedStrength - 1, profile.PlayerStrength);
        Assert.True(UiManager.Instance.GetWindow<BuyEnergyWin>()?.IsShowing);
        Assert.True(prepare.IsShowing);
        Assert.False(prepare.IsLaunching);
        Assert.Equal((0L, 1L), (StartsWith(1), StartsWith(0)));
        Assert.Equal(MainUISceneType.MainUISceneType_PrepareBattle, lobby.CurrentUISceneType);
        // Ticks well past the launch delay, so a change that had been scheduled by mistake would
        // show up here.
        h.Tick(300);
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.False(h.Mgr.bSceneChange);
    }

    [Fact]
    public void BackFromThePreparationReturnsToTheLevelWindowAndALaterLaunchWorks()
    {
        using var h = new SceneFlowHarness();
        var lobby = LobbyRoad.EnterLobby(h);
        var prepare = LobbyRoad.OpenPreparation(h);
        var level = UiManager.Instance.GetWindow<SmallLevelWin>()!;

        LobbyRoad.Tap(prepare, "Back");
        Assert.False(prepare.IsShowing);
        Assert.Equal(("hide", MainUISceneType.MainUISceneType_FocusLevel), (level.UiCtrls["Detail"].SelectedPage, lobby.CurrentUISceneType));

        h.Tick();
        lobby.planetLogic!.CurrentArea!.SelectChapter(true);
        LobbyRoad.Tap(level, "Start");
        // Reuses the window object from before Back, so this also proves the same instance can
        // launch after being hidden and reopened.
        LobbyRoad.Tap(prepare, "Launch");
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneClean, 600));
    }
}
