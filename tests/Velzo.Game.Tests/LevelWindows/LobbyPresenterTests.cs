/*
 * Exercises MainUI, the script behind the lobby scene, by calling it directly or dispatching its
 * event and reading the objects it switches on or off. Presenter enters the lobby first, because
 * the script is taken from the running scene. Most checks follow the call at once; the replay
 * clock needs ticks, and its expected counts rely on about sixty ticks making one second.
 */
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Windows;

namespace Velzo.Game.Tests.LevelWindows;

public sealed class LobbyPresenterTests
{
    private static MainUI Presenter(SceneFlowHarness h)
    {
        SceneFlowFailureTests.EnterLobby(h);
        return ((SceneMainUI)h.Mgr.CurrentScene!).MainUIScript!;
    }

    /// <summary>
    /// Shown from 0 up to one less than the step count. Both -1 and 4 of 4 hide the label, and its
    /// text is then not checked.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, null)]
    [InlineData(0, 4, "1/4")]
    [InlineData(2, 4, "2/4")]
    [InlineData(4, 4, null)]
    public void TheProgressCounterShowsOnlyWhileStepsRemain(int progress, int steps, string? shown)
    {
        using var h = new SceneFlowHarness();
        var ui = Presenter(h);

        ui.SetLevelInfo(new LevelInfo { SubLevelProgress = progress, SublevelCount = steps }, 0);

        Assert.Equal(shown != null, ui.LevelCount!.GameObject.ActiveSelf);
        if (shown != null)
        {
            Assert.Equal(shown, ui.LevelCount.Text);
        }
    }

    [Theory]
    [InlineData(0, 9, false)]
    [InlineData(3, 9, true)]
    [InlineData(3, 0, false)]
    public void TheStarBadgeShowsWithStarsWon(int got, int max, bool shown)
    {
        using var h = new SceneFlowHarness();
        var ui = Presenter(h);
        // A known old text tells "hidden and left alone" apart from "hidden but rewritten". A
        // maximum of 0 hides the badge even with 3 stars won.
        ui.LevelStarCount!.Text = "old";

        ui.SetLevelInfo(new LevelInfo { CurStarCount = got, MaxStarCount = max, SublevelName = "SubLevel_Name_1001" }, 0);

        Assert.Equal(shown, ui.StarBG!.ActiveSelf);
        Assert.Equal(shown ? $"{got}/{max}" : "old", ui.LevelStarCount.Text);
        Assert.Equal(Velzo.Data.LocalizationManager.I.GetValue("SubLevel_Name_1001"), ui.LevelName!.Text);
        Assert.False(ui.AwardIcon!.ActiveSelf);
    }

    [Fact]
    public void TheReplayFlagWaitsForTheLobbyToClearItThenNeedsItsFullTimeAgain()
    {
        using var h = new SceneFlowHarness();
        var ui = Presenter(h);
        ui.RePlayTransformAniTime = 1f;
        ui.IsShowTransformAni = false;
        // One second is about 60 ticks, so 70 leaves a small margin. The clock is back at 0 once
        // the flag is up.
        Assert.True(h.RunUntil(() => ui.IsShowTransformAni, 70));
        Assert.Equal(0f, ui.ReplayClock);

        // Set by the level labels, the flag holds the clock until the lobby clears it.
        ui.SetLevelInfo(new LevelInfo(), 0);
        // Twice the full period passes, yet the clock stays at 0 because the flag is still set.
        h.Tick(120);
        Assert.Equal((true, 0f), (ui.IsShowTransformAni, ui.ReplayClock));

        ui.IsShowTransformAni = false;
        // 58 ticks fall just short of one second and 3 more pass it, which proves that the wait
        // restarted from zero.
        h.Tick(58);
        Assert.False(ui.IsShowTransformAni);
        h.Tick(3);
        Assert.True(ui.IsShowTransformAni);
    }

    [Fact]
    public void CamerasAreFoundByNameFromTheListAndAMissingOneIsLogged()
    {
        using var h = new SceneFlowHarness();
        var ui = Presenter(h);

        Assert.Equal("PlayerMeshViewCamera", ui.FindMeshViewCamera("PlayerMeshViewCamera")!.GameObject.Name);
        // Finding the camera must not switch it on.
        Assert.False(ui.FindMeshViewCamera("PlayerMeshViewCamera")!.GameObject.ActiveSelf);
        // The lookup covers the script's own list, so a name outside it gives null plus the logged
        // error checked below.
        Assert.Null(ui.FindMeshViewCamera("Main Camera"));
        Assert.Contains("摄像机没有找到 name：Main Camera", h.Errors);
    }

    [Fact]
    public void TheSceneMaskFollowsItsEvent()
    {
        using var h = new SceneFlowHarness();
        var ui = Presenter(h);
        Assert.False(ui.SceneUIMask!.ActiveSelf);
        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.ShowSceneUIMask, true);
        Assert.True(ui.SceneUIMask.ActiveSelf);
        QuarnelUI.EventManager.DispatchEvent(QuarnelUI.GameEventType.ShowSceneUIMask, false);
        Assert.False(ui.SceneUIMask.ActiveSelf);
    }
}
