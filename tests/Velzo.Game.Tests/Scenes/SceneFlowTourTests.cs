/*
 * Runs the SceneFlowTour component, which taps its own way from login through the novice level and
 * a battle back to the lobby, and checks the trace of steps it leaves. One test plays it inside
 * the harness with both kinds of battle and reads the scene manager directly; the other starts the
 * desktop app as a separate run and judges it by its output and screenshot.
 */
using Velzo.TestSupport;
using Velzo.Engine.Assets;
using Velzo.Scenes;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Scenes;

public sealed class SceneFlowTourTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTourTapsItsWayAroundTheRoadHeadless(bool testBattle)
    {
        using var h = new SceneFlowHarness();

        // No game server here: the server-less login, on a fresh store, enters the novice level first.
        h.Mgr.UseLocalLogin = true;
        AssetSystem.For(h.World).LoadSceneAsync("Scenes/SceneFlowTour");
        Assert.True(h.RunUntil(() => h.World.FindObjectOfType<SceneFlowTour>() != null, 10));
        var tour = h.World.FindObjectOfType<SceneFlowTour>()!;
        Assert.True(tour.UseTestBattle, "the shipped tour plays the plain test battle");
        // Has to be set before the tour gets to its battle: true gives the plain SceneBattle,
        // false the lobby's own SceneClean.
        tour.UseTestBattle = testBattle;
        SceneBattle? battle = null;
        Assert.True(h.RunUntil(
            () =>
            {
                // By the time the tour is done the lobby is current again, so the last battle seen
                // is kept; a later battle replaces an earlier one.
                battle = h.Mgr.CurrentScene as SceneBattle ?? battle;
                return tour.IsDone;
            },
            1200), string.Join("\n", h.Messages.TakeLast(40)));
        Assert.Equal(testBattle ? typeof(SceneBattle) : typeof(SceneClean), battle!.GetType());
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.Equal(1, h.ControllerCount);
        var steps = h.Messages.Where(m => m.StartsWith("tour ", StringComparison.Ordinal)).ToArray();
        // The whole list is compared, so a missing, repeated or reordered step fails.
        Assert.Equal(new[] { "tour Lobby", "tour Novice", "tour Battle", "tour Result", "tour Back", "tour Lobby", "tour Battle", "tour Result", "tour Back", "tour Done" }, steps);
        Assert.Contains("Level_End", h.AnalyticsNames());
    }

    /// <summary>
    /// The same road in the window on a fresh data folder, with the embedded game server: "StartBtn",
    /// the novice level, then the lobby's battle; with a screenshot of the lobby it ends in. Needs a display
    /// (VELZO_WINDOW_TESTS=1) and a desktop app that opens content scenes by key.
    /// </summary>
    [Fact]
    public void TheTourRunsInTheWindowAndEndsInTheLobby()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "velzo-window-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "tour.png");
            using var run = DesktopRun.RunToEnd(["--scene", "SceneFlowTour", "--frames", "1500", "--screenshot", shot], dir, timeoutMs: 180_000);
            output.WriteLine(run.Stdout);
            output.WriteLine(run.Stderr);

            // A step may land on either stream, so both are searched; unlike the test above, the
            // order is not checked.
            var all = run.Stdout + run.Stderr;
            foreach (var step in new[] { "device login: first login true", "tour Lobby", "tour Novice", "GotoTestScene 1001 1001 eSceneType_battleCommon", "tour Battle", "tour Result", "tour Back", "tour Done" })
            {
                Assert.Contains(step, all, StringComparison.Ordinal);
            }

            Assert.True(new FileInfo(shot).Length > 0, "a screenshot was written");
            var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
            // The copy must happen here, because the finally block deletes the folder with the
            // screenshot in it.
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "scene-flow-tour.png"), true);
            }
        }
        finally
        {
            // The run is disposed on leaving the try block, before this. An IOException on
            // deletion is swallowed so that it cannot hide the test's own result.
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
