/*
 * Plays the road from login to lobby, battle and back by sending touches to drawn buttons, and
 * checks which windows and scenes remain after each change. Tap turns a button into a screen
 * position and sends a press and a release through the UI root, so the normal hit testing decides
 * what is clicked. The harness then runs frames until the scene change has settled. Another test
 * replaces the local store with one that could not open and checks that the login screen says so
 * while play continues.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

public sealed class SceneFlowClickTests
{
    /// <summary>
    /// Finds the button's centre in its own space, converts it to root and then to screen
    /// coordinates, and touches there. A frame runs between press and release, and another after
    /// it, so the UI sees two separate phases.
    /// </summary>
    private static void Tap(SceneFlowHarness h, UiBase window, string button)
    {
        var target = window.Find(button);
        Assert.NotNull(target);
        var root = UiRoot.Get(h.World);
        var at = root.DesignToScreen(target.LocalToRoot(target.Size / 2f));
        root.HandleTouch(0, UiTouchPhase.Began, at);
        h.Tick();
        root.HandleTouch(0, UiTouchPhase.Ended, at);
        h.Tick();
    }

    [Theory]
    [InlineData(DataServices.LocalStoreFailureKind.WrongKey, "Wrong key")]
    [InlineData(DataServices.LocalStoreFailureKind.DamagedFile, "damaged")]
    public void AStoreThatCouldNotOpenIsShownOnTheLoginScreenAndTheGamePlaysOn(DataServices.LocalStoreFailureKind kind, string shown)
    {
        using var h = new SceneFlowHarness();
        var failure = new DataServices.LocalStoreException(kind, "test");
        // The harness installs its memory store in its constructor, so the unavailable one must be
        // set afterwards and before the login scene opens.
        DataServices.DataServiceFactor.Use(new DataServices.DataServiceFactor(new DataServices.UnavailableDataservice()) { OpenFailure = failure });
        h.Mgr.GotoScene(eSceneType.eSceneType_Login);
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow<LoginWin>()?.IsReady == true));
        var login = UiManager.Instance.GetWindow<LoginWin>()!;
        Assert.Contains(shown, login.StoreMessage, StringComparison.Ordinal);
        var text = Assert.IsType<UiText>(login.Find("StoreProblemText"));
        Assert.Equal(login.StoreMessage, text.Text);

        // Without a game server: the server-less login window takes the player in.
        Velzo.Server.ServerDataManager.I.newGuideData.bPassed = true;
        // The server-less window is opened by name here because the test entered login without the
        // local login option.
        Assert.IsType<LoginWinPC>(PanelManager.Instance.CurrentScene!.ShowWindow("LoginWinPC"));
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
        Assert.True(UiManager.Instance.GetWindow<BaseWin>()!.View!.IsShowing);
    }

    [Fact]
    public void TheRoadCanBeClickedThroughTheDrawnWindows()
    {
        using var h = new SceneFlowHarness();
        var root = UiRoot.Get(h.World);
        h.GotoLocalLogin();
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow<LoginWinPC>()?.IsShowing == true));
        var login = UiManager.Instance.GetWindow<LoginWinPC>()!;
        Assert.True(login.View!.IsShowing);

        // Without a game server: the server-less login window goes to the lobby.
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
        // The window reference is kept from before the change, since its state has to be read
        // after it has gone.
        Assert.False(login.View.IsShowing);
        Assert.True(login.IsDisposed, "the login panel went when its window hid");
        var lobby = UiManager.Instance.GetWindow<BaseWin>()!;
        Assert.True(lobby.View!.IsShowing);

        Tap(h, lobby, "BattleBtn");
        Assert.True(h.Settle());
        // The battle opened from the lobby runs as a SceneClean, with its panel added to the root
        // as "BattleUI".
        Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        Assert.False(lobby.View.IsShowing);
        Assert.True(lobby.IsDisposed, "the lobby panel was unloaded");
        Assert.False(UiManager.Instance.GetWindow<LoadingWin>()!.View!.IsShowing);
        Assert.NotNull(root.GetChild("BattleUI"));

        h.Mgr.ShowGameOver(true);
        var result = UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>()!;
        // Passing true to ShowGameOver must put the result window's controller on its "Win" page.
        Assert.Equal("Win", result.UiCtrls["Result"].SelectedPage);
        Tap(h, result, "ExitBtnold");
        Assert.True(h.Settle());

        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.True(UiManager.Instance.GetWindow<BaseWin>()!.IsShowing);
        Assert.False(result.View!.IsShowing);
        Assert.True(result.IsDisposed, "the battle panel was unloaded");
        // Both the result window and the battle panel must be gone, or they would lie over the
        // lobby.
        Assert.Null(root.GetChild("BattleUI"));
    }
}
