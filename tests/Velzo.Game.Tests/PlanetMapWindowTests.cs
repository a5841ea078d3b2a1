/*
 * Starts the game on a planet scene for 400 frames and checks that its output has the expected
 * line and that a screenshot was written.
 */
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>The lobby's planet in a real window: the selected area, and the zoomed area with its points and chest.</summary>
public sealed class PlanetMapWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("PlanetTour", "planet tour: area 0 selected, stars 5/9")]
    [InlineData("PlanetTourZoom", "planet tour: zoomed, points 01 02, chest 05/12")]
    public void ThePlanetShowsItsAreaAndZoomsIn(string scene, string line)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // A fresh folder per case keeps the two scenes' files apart.
        var dir = Path.Combine(Path.GetTempPath(), $"velzo-planet-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, scene + ".png");
        try
        {
            using var run = DesktopRun.RunToEnd(["--scene", scene, "--frames", "400", "--screenshot", png], dir);
            output.WriteLine(run.Stdout);
            Assert.Contains(line, run.Stdout + run.Stderr, StringComparison.Ordinal);
            // A missing file makes Length throw, so this assertion itself only catches an empty
            // one.
            Assert.True(new FileInfo(png).Length > 0, "the window was drawn");
            var keep = Environment.GetEnvironmentVariable("VELZO_KEEP_SCREENSHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                // Reached only when the checks passed, and before the folder is deleted below. The
                // target folder must already exist.
                File.Copy(png, Path.Combine(keep, scene + ".png"), true);
            }
        }
        finally
        {
            try
            {
                // A file still in use must not fail the test or hide an earlier failure.
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
