using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>
/// The battle windows drawn in a real window (600 × 960, half the design size) after walking from
/// login into the campaign level: a won result with its cells, the rebirth countdown, and the
/// result's exit back to the lobby. Needs a display: runs only with VELZO_WINDOW_TESTS=1.
/// </summary>
public sealed class ResultAndRebirthWindowTests(ITestOutputHelper output, ResultAndRebirthWindowTests.Runs runs) : IClassFixture<ResultAndRebirthWindowTests.Runs>
{
    /// <summary>The three shows, started side by side.</summary>
    public sealed class Runs() : WindowRunsAhead(Args("Result"), Args("Rebirth"), Args("Exit"));

    private static string[] Args(string show) => ["--scene", "ShowcaseBattle" + show, "--frames", "700"];

    private static bool Near(Color c, int r, int g, int b, int tolerance = 20) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    private static int Count(Image image, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                n += match(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static void Keep(string shot, string name)
    {
        var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), true);
        }
    }

    private void Shoot(string show, Action<string, Image> check)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-battlewin-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, show + ".png");
        try
        {
            var started = runs.Take(Args(show));
            using var own = started == null ? DesktopRun.RunToEnd([.. Args(show), "--screenshot", png], dir) : null;
            var run = started?.Run ?? own!;
            if (started is { } early)
            {
                Assert.True(run.ExitCode == 0, $"desktop exit {run.ExitCode}: {run.Stderr}");
                png = early.Png;
                Assert.True(File.Exists(png), "no screenshot at " + png);
            }

            output.WriteLine(run.Stdout);
            var all = run.Stdout + run.Stderr;
            Assert.DoesNotContain("[Exception]", all, StringComparison.Ordinal);
            Assert.DoesNotContain("窗口页面失败", all, StringComparison.Ordinal);
            Keep(png, "battle-windows-" + show + ".png");
            var image = Raylib.LoadImage(png);
            try
            {
                check(all, image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AWonLevelsResultShowsItsGoldPassAndStarCells()
    {
        Shoot("Result", (log, image) =>
        {
            Assert.Contains("showcase result", log, StringComparison.Ordinal);

            // The reward row (design y 600..810): gold coins of the collected gold, the pass reward and
            // two star rewards, the green experience of the pass reward, the blue diamonds of a star.
            Assert.True(Count(image, 45, 300, 555, 390, c => Near(c, 255, 192, 32)) > 600, "gold cells");
            Assert.True(Count(image, 45, 300, 555, 390, c => Near(c, 128, 224, 160)) > 150, "pass reward cell");
            Assert.True(Count(image, 45, 300, 555, 390, c => Near(c, 64, 192, 255)) > 150, "star reward cell");

            // Star tags under the star cells, and three star rows won now.
            Assert.True(Count(image, 45, 380, 555, 400, c => Near(c, 255, 208, 64)) > 20, "star tags");
            Assert.True(Count(image, 75, 420, 375, 655, c => Near(c, 90, 74, 32, 12)) > 1500, "won star rows");

            // The won title in gold.
            Assert.True(Count(image, 200, 90, 400, 150, c => Near(c, 255, 208, 64, 40)) > 100, "Victory title");
        });
    }

    [Fact]
    public void TheRebirthWindowCountsDown()
    {
        Shoot("Rebirth", (log, image) =>
        {
            int four = log.IndexOf("showcase rebirth 4", StringComparison.Ordinal);
            int three = log.IndexOf("showcase rebirth 3", StringComparison.Ordinal);
            Assert.True(four >= 0 && three > four, "the count went from 4 to 3");

            // The big count in gold over the board; the offer's button and the give-up button below.
            Assert.True(Count(image, 240, 350, 360, 480, c => Near(c, 255, 208, 64, 40)) > 80, "countdown digit");
            Assert.True(Count(image, 100, 280, 500, 700, c => Near(c, 36, 44, 64, 8)) > 5000, "rebirth board");
            Assert.True(Count(image, 180, 600, 420, 670, c => Near(c, 58, 110, 165)) > 500, "give-up button");
        });
    }

    [Fact]
    public void ExitBtnoldLeadsBackToTheLobbysLevelPointPage()
    {
        Shoot("Exit", (log, image) =>
        {
            int tapped = log.IndexOf("showcase exit tapped", StringComparison.Ordinal);
            int page = log.IndexOf("showcase lobby level-point page", StringComparison.Ordinal);
            Assert.True(tapped >= 0 && page > tapped, "the tap reached the lobby's level-point page");

            // The lobby: the resource bar's gold icon and the battle button.
            Assert.True(Count(image, 205, 20, 255, 70, c => Near(c, 255, 192, 32)) > 50, "resource bar");
            Assert.True(Count(image, 180, 810, 420, 880, c => Near(c, 58, 110, 165)) > 500, "battle button");
        });
    }
}
