using System.Diagnostics;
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
        AssetSystem.For(h.World).LoadSceneAsync("Scenes/SceneFlowTour");
        Assert.True(h.RunUntil(() => h.World.FindObjectOfType<SceneFlowTour>() != null, 10));
        var tour = h.World.FindObjectOfType<SceneFlowTour>()!;
        Assert.True(tour.UseTestBattle, "the shipped tour plays the plain test battle");
        tour.UseTestBattle = testBattle;
        SceneBattle? battle = null;
        Assert.True(h.RunUntil(
            () =>
            {
                battle ??= h.Mgr.CurrentScene as SceneBattle;
                return tour.IsDone;
            },
            1200));
        Assert.Equal(testBattle ? typeof(SceneBattle) : typeof(SceneClean), battle!.GetType());
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        Assert.Equal(1, h.ControllerCount);
        var steps = h.Messages.Where(m => m.StartsWith("tour ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "tour Lobby", "tour Battle", "tour Result", "tour Back", "tour Done" }, steps);
        Assert.Contains("Level_End", h.AnalyticsNames());
    }

    /// <summary>
    /// The same road in the window, with a screenshot of the lobby it ends in. Needs a display
    /// (VELZO_WINDOW_TESTS=1) and a desktop app that opens content scenes by key.
    /// </summary>
    [Fact]
    public async Task TheTourRunsInTheWindowAndEndsInTheLobby()
    {
        if (Environment.GetEnvironmentVariable("VELZO_WINDOW_TESTS") != "1")
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        if (Type.GetType("Velzo.Foundation.GameSetup, Velzo.Game") == null)
        {
            output.WriteLine("window test skipped: the desktop app does not open content scenes yet");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "velzo-window-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "tour.png");
            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velzo.Desktop.dll"), "--scene", "SceneFlowTour", "--frames", "480", "--screenshot", shot })
            {
                psi.ArgumentList.Add(a);
            }

            psi.Environment["VELZO_DATA_DIR"] = dir;
            psi.Environment.Remove("VELZO_DEV");
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                await p.WaitForExitAsync(limit.Token);
            }

            var outText = await stdout;
            var errText = await stderr;
            output.WriteLine(outText);
            output.WriteLine(errText);
            Assert.Equal(0, p.ExitCode);

            var all = outText + errText;
            foreach (var step in new[] { "tour Lobby", "GotoTestScene 1001 1001 eSceneType_battleCommon", "tour Battle", "tour Result", "tour Back", "tour Done" })
            {
                Assert.Contains(step, all, StringComparison.Ordinal);
            }

            Assert.True(new FileInfo(shot).Length > 0, "a screenshot was written");
            var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "scene-flow-tour.png"), true);
            }
        }
        finally
        {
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
