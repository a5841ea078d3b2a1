/*
 * Drives the conversation window, the dialogue zone, the model preview and a lobby–battle–lobby
 * trip through a SceneFlowHarness. Each test owns a harness, enters a scene with it, then looks
 * windows up through UiManager.Instance and panels through PanelManager.Instance, so the scene has
 * to be entered before the lookups. Time moves when the test ticks the harness or its world, which
 * is why the checks on timing count frames.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Ui;

/// <summary>The conversation, the model preview and the panels along the real scene flow.</summary>
public sealed class WindowFlowTests
{
    private static void AssertFromPackages()
    {
        foreach (var name in UiManager.Instance.GetAllOpenWindows())
        {
            var w = UiManager.Instance.GetWindow(name)!;
            Assert.Equal("ui://" + w.PanelName + "/" + w.WinName, w.ContentPane?.ResourceUrl);
        }
    }

    /// <summary>
    /// Settle has to succeed before the harness is handed over, or the caller would look up windows
    /// in the middle of a load. The caller disposes the harness; tables can replace table content
    /// before the scene is entered.
    /// </summary>
    private static SceneFlowHarness Battle(Action<OverlayContent>? tables = null)
    {
        var h = new SceneFlowHarness(tables);
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        return h;
    }

    [Fact]
    public void AThreeLineChainShowsEachLineForTwoSecondsOfFixedStepsAndClosesAfterTheLast()
    {
        using var h = Battle();
        h.World.Time.FixedDeltaTime = 0.02f;
        UiManager.Instance.ShowDialog(1001);
        var win = UiManager.Instance.GetWindow<ConversationWin>()!;
        Assert.Equal("BattlePanel", PanelManager.Instance.CurrentPanelName);
        Assert.Equal("ui://01_Base/Head_Commander", ((UiLoader)win.GetObjectByName("Head1")!).Url);
        Assert.Equal(["Hide1", "Show1"], win.UiTions.Keys);

        // 2 s are 100 steps of 0.02 s, one per frame, whatever the frame's length; then the
        // line's hide transition (0.2 s) plays before the next shows.
        int frames = 0;
        foreach (var next in new uint[] { 1002, 1003 })
        {
            var before = frames;
            // The cap of 400 frames ends the wait if the line never changes; the assertions below
            // then fail instead of the test hanging.
            while (win.CurrentData?.ID != next && frames < before + 400)
            {
                h.World.Tick(1f / 30f);
                frames++;
            }

            Assert.Equal(next, win.CurrentData?.ID);
            // 100 fixed steps plus a 0.2 s transition at 1/30 s a frame (6 frames) make about 106,
            // so 110 leaves a little slack. Counting frame lengths instead would end the 2 s after
            // 60 frames and miss the lower bound.
            Assert.InRange(frames - before, 100, 100 + 10);
        }

        Assert.Equal("ui://01_Base/Head_Commander", ((UiLoader)win.GetObjectByName("Head1")!).Url);
        var last = frames;
        while (win.IsShowing && frames < last + 400)
        {
            h.World.Tick(1f / 30f);
            frames++;
        }

        Assert.False(win.IsShowing);
        Assert.InRange(frames - last, 100, 110);
        // The closed window must also have let go of its line, not merely be hidden.
        Assert.Null(win.CurrentData);
        Assert.DoesNotContain(h.Errors, e => e.StartsWith("ShowDialog", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondDialogueReplacesTheLineAtOnceAndClosingWithoutALineDoesNothing()
    {
        using var h = Battle();
        var ui = UiManager.Instance;
        ui.ShowDialog(1001);
        var win = ui.GetWindow<ConversationWin>()!;
        // Lets the first line run for a while, so that the zero updateTime below shows a restart.
        h.Tick(10);
        ui.ShowDialog(1003);
        Assert.Equal(1003u, win.CurrentData!.ID);
        Assert.Equal(0f, win.updateTime);

        // An ID without a row logs an error and clears the line but leaves the window open, which
        // sets up the case of closing without a line.
        ui.ShowDialog(4242);
        Assert.Contains("ShowDialog 对话数据没有找到 ID:4242", h.Errors);
        Assert.Null(win.CurrentData);
        Assert.True(win.IsShowing);
        win.HideAnimation();
        // Ticks on so that a hide wrongly started by HideAnimation would have time to show.
        h.Tick(30);
        Assert.True(win.IsShowing, "no line: nothing to close");
        ui.HideDialog();
        Assert.True(win.IsShowing);
    }

    /// <summary>
    /// Makes a kinematic sphere without gravity, so it stays where the test puts it and its layer
    /// is what tells one body from another.
    /// </summary>
    private static GameObject Body(SceneFlowHarness h, string layer, Vector3 at)
    {
        var body = h.World.CreateObject("Body_" + layer, null, Layers.NameToLayer(layer));
        body.Transform.Position = at;
        var col = body.AddComponent<Velzo.Engine.Physics.SphereCollider>();
        col.Radius = 0.5f;
        var rb = body.AddComponent<Velzo.Engine.Physics.Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return body;
    }

    [Fact]
    public void TheBattlesDialogueZoneStartsTheChainForThePlayerOnlyAndThenGoes()
    {
        // No car row to fall back on: only the test's bodies drive into the zone.
        using var h = Battle(t => t.Table<Table.TableCar>("[]"));
        var zone = Assert.Single(h.World.FindObjectsOfType<Velzo.Levels.ShowDialogTrigger>(true));
        Assert.Equal(1001u, zone.DialogID);

        var enemy = Body(h, "Enemy", new Vector3(0, 1, -30));
        var player = Body(h, "Player", new Vector3(0, 1, -30));
        // The enemy enters first, while the player is still 30 units away; a zone that ignored
        // layers would open the conversation here and be used up.
        enemy.Transform.Position = new Vector3(0, 1, 0);
        h.Tick(3);
        Assert.Null(UiManager.Instance.GetWindow<ConversationWin>());

        player.Transform.Position = new Vector3(0, 1, 0);
        h.Tick(3);
        var win = UiManager.Instance.GetWindow<ConversationWin>();
        Assert.True(win?.IsShowing == true, "the player drove into the zone");
        Assert.Equal(1001u, win!.CurrentData!.ID);
        Assert.True(zone.GameObject.IsDestroyed, "the zone goes after its first entry");
    }

    [Fact]
    public void ThePreviewKeepsTheModelForTheSameKeyReplacesItForAnotherAndRendersOnlyOnStage()
    {
        using var h = new SceneFlowHarness();
        SceneFlowFailureTests.EnterLobby(h);
        var win = UiManager.Instance.GetWindow<MeshViewWin>()!;
        var image = win.renderImage!;
        var model = image.Model!;
        Assert.Equal(BaseWin.PreviewModel, image.modelname);

        win.SetModel(BaseWin.PreviewModel);
        // The same key must not rebuild the model, so the instance is compared rather than the
        // name.
        Assert.Same(model, image.Model);
        // The angle is taken before one tick to show that the model turns by itself.
        var turn = image.modelRoot!.LocalEulerAngles.Y;
        h.Tick();
        Assert.NotEqual(turn, image.modelRoot.LocalEulerAngles.Y);
        Assert.All(model.GameObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(RenderImage.RENDER_LAYER, t.GameObject.Layer));

        win.SetModel("Preview/Tank");
        h.Tick();
        Assert.NotSame(model, image.Model);
        Assert.True(model.GameObject.IsDestroyed);
        // A new model starts from an unturned state, whatever angle the old one had reached.
        Assert.Equal(0f, image._rotating);

        var camera = Velzo.Windows.MainUI.GetCameraByName(MeshViewWin.CameraName)!;
        Assert.True(camera.GameObject.ActiveSelf && image.IsRendering);
        Assert.Same(image.Texture, camera.TargetTexture);
        // The window's graph finds the picture by the texture's name, so both names must agree for
        // the model to appear.
        Assert.Equal(image.Texture!.Name, ((UiGraph)win.GetObjectByName("Graph")!).TextureKey);
        var texture = image.Texture;
        win.HideWindow();
        // The "or" inside Assert.False demands that both the camera and the rendering are off.
        Assert.False(camera.GameObject.ActiveSelf || image.IsRendering);
        win.ShowWindow();
        Assert.True(camera.GameObject.ActiveSelf && image.IsRendering);
        // Hiding keeps the texture for the next show; it is released when the panel is unloaded,
        // as checked below.
        Assert.Same(texture, image.Texture);

        PanelManager.Instance.UnloadPanel("BaseWinPanel");
        Assert.True(texture.IsReleased, "the texture goes with the window");
        Assert.False(camera.GameObject.ActiveSelf);
    }

    [Fact]
    public void LobbyBattleLobbyShowsTheLoadingWindowAtEveryChangeAndUnloadsEachPanelsWindows()
    {
        using var h = new SceneFlowHarness();
        SceneFlowFailureTests.EnterLobby(h);
        var ui = UiManager.Instance;
        var pm = PanelManager.Instance;
        Assert.NotNull(pm.GetPanel("BaseWinPanel"));
        var lobby = ui.GetWindow<BaseWin>()!;
        var preview = ui.GetWindow<MeshViewWin>()!;
        var bar = ui.GetWindow<PlayerResource>()!;
        Assert.True(lobby.IsShowing && preview.IsShowing && bar.IsShowing);
        AssertFromPackages();

        lobby.OnClickBattle();
        // One tick after the click the loading window must be up; Settle then runs the change to
        // its end.
        h.Tick();
        Assert.True(h.IsLoadingShown);
        Assert.True(h.Settle());
        Assert.False(h.IsLoadingShown);
        Assert.Null(pm.GetPanel("BaseWinPanel"));
        Assert.True(lobby.IsDisposed && preview.IsDisposed);
        Assert.False(bar.IsDisposed, "the resource bar belongs to no panel");

        ui.ShowDialog(1001);
        h.Mgr.ShowGameOver(true);
        var conversation = ui.GetWindow<ConversationWin>()!;
        var result = ui.GetWindow<SmallLevelFinalScoreWin>()!;
        // The names are sorted, so the order in which the two windows opened does not matter.
        Assert.Equal(["ConversationWin", "SmallLevelFinalScoreWin"], pm.GetPanel("BattlePanel")!.GetWindowNames().Order());
        AssertFromPackages();

        result.OnReturnBtnClick();
        h.Tick();
        Assert.True(h.IsLoadingShown);
        Assert.True(h.Settle());
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.Null(pm.GetPanel("BattlePanel"));
        Assert.True(conversation.IsDisposed && result.IsDisposed);
        // A disposed window must also be gone from the manager, or a later lookup would return a
        // dead one.
        Assert.Null(ui.GetWindow("ConversationWin"));
        Assert.True(ui.GetWindow<BaseWin>()!.IsShowing);
        Assert.Equal("BaseWinPanel", pm.CurrentPanelName);
        AssertFromPackages();
        // Looks for particular messages because ordinary flow steps are logged as errors too.
        Assert.DoesNotContain(h.Errors, e => e.Contains("窗口页面失败", StringComparison.Ordinal) || e.StartsWith("UI:", StringComparison.Ordinal));
    }
}
