/*
 * Starts the game as a separate process on the tour scene, waits for it to end, and judges the run
 * by its log and its last screenshot. The log gives the totals and what was in view at the end;
 * Count then sorts the screenshot's pixels into three colour classes to show that enemies and gold
 * were really drawn. It needs a display, so it runs only when window tests are enabled.
 */
using System.Globalization;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>The scripted tour of the test battle in a real window: forty seconds of play, its summary line and its last frame.</summary>
public sealed class BattleTourWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The size goes to the game as an argument, and Count derives its rows from Height, so the
    /// screenshot must have this height for the band to fit.
    /// </summary>
    private const int Width = 480;
    private const int Height = 768;

    [Fact]
    public void FortySecondsOfPlayKillEarnGoldLogNoErrorsAndEndOnTheFight()
    {
        // Returning early makes the test pass, not show as skipped; the written line is the only
        // sign that nothing was checked.
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-tour-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "tour.png");
        try
        {
            // The tour quits by itself after its forty seconds; the frame cap only bounds a run that hangs. The fixed
            // step of an automated run keeps game time exact, and the uncapped loop lets it run faster than real time.
            using var run = DesktopRun.RunToEnd(
                ["--scene", "BattleTour", "--frames", "20000", "--screenshot", png, "--size", $"{Width}x{Height}"],
                dir,
                timeoutMs: 900_000, // the tour on a machine busy with other windows
                environment: new Dictionary<string, string> { ["VELZO_UNCAPPED"] = "1" });
            // Both streams are joined, so the summary line is found whichever one it was written
            // to.
            var log = run.Stdout + run.Stderr;
            var line = Assert.Single(log.Split('\n'), l => l.Contains("battle tour: kills=", StringComparison.Ordinal));
            output.WriteLine(line);
            var m = System.Text.RegularExpressions.Regex.Match(line, @"battle tour: kills=(\d+) gold=(\d+) errors=(\d+)");
            Assert.True(m.Success, line);
            Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0, line);
            Assert.True(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 0, line);
            Assert.Equal("0", m.Groups[3].Value);
            Assert.Contains("frames ", run.Stdout, StringComparison.Ordinal);
            // Reaching the cap would mean the tour never quit by itself, so a frame count of 20000
            // is a failure even if the summary line is there.
            Assert.DoesNotContain("frames 20000", run.Stdout, StringComparison.Ordinal);

            var view = Assert.Single(log.Split('\n'), l => l.Contains("tour view: ", StringComparison.Ordinal));
            output.WriteLine(view);
            var v = System.Text.RegularExpressions.Regex.Match(view, @"kinds=(\d+) near=(\d+) numbers=(\d+) flying=(\d+) aiming=(\d+)");
            Assert.True(v.Success, view);
            Assert.True(int.Parse(v.Groups[1].Value, CultureInfo.InvariantCulture) >= 2, "several enemy kinds near the vehicle: " + view);
            int numbers = int.Parse(v.Groups[3].Value, CultureInfo.InvariantCulture);
            int flying = int.Parse(v.Groups[4].Value, CultureInfo.InvariantCulture);
            // Either number may be zero at the moment of the last look, so only their sum has to
            // be positive.
            Assert.True(numbers + flying > 0, "damage numbers or coins in flight: " + view);
            Assert.True(int.Parse(v.Groups[5].Value, CultureInfo.InvariantCulture) > 0, "a weapon on a target: " + view);

            Assert.True(File.Exists(png), "no screenshot");
            var counts = Count(png);
            output.WriteLine(string.Join(", ", counts.Select(kv => $"{kv.Key} {kv.Value}")));
            Assert.True(counts["grunt body"] > 60, "red enemy bodies near the vehicle");
            Assert.True(counts["sprite green"] > 100, "sprite enemies near the vehicle");
            Assert.True(counts["gold below the HUD"] > 40, "coins in flight or damage numbers");
        }
        finally
        {
            // Runs after a failed assertion too, so the screenshot does not outlive the test; the
            // process handle is disposed before this, at the end of the try block.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Dictionary<string, int> Count(string png)
    {
        // The keys are set to zero up front, so a colour that never appears reads as 0 in the
        // assertions and does not throw.
        var counts = new Dictionary<string, int> { ["grunt body"] = 0, ["sprite green"] = 0, ["gold below the HUD"] = 0 };
        var image = Raylib.LoadImage(png);
        try
        {
            // Below the top bar (its coin icon is gold too) and above the stick and buttons.
            int top = Height * 100 / 1152;
            // With Height 768 the integer divisions give 66 and 600, so rows 66 to 599 are
            // scanned.
            int bottom = Height * 900 / 1152;
            for (int y = top; y < bottom; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The three ranges cannot overlap: this one needs green below 45 where the
                    // others need over 140, and those two differ in red, below 150 against above
                    // 200. A pixel such as (120, 30, 30) therefore counts once, as a grunt body.
                    if (c.R > 95 && c.R < 160 && c.G < 45 && c.B < 50)
                    {
                        counts["grunt body"]++;
                    }

                    if (c.G > 170 && c.R > 60 && c.R < 150 && c.B > 70 && c.B < 150)
                    {
                        counts["sprite green"]++;
                    }

                    if (c.R > 200 && c.G > 140 && c.G < 215 && c.B < 80)
                    {
                        counts["gold below the HUD"]++;
                    }
                }
            }
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // unloaded even if the scan throws.
            Raylib.UnloadImage(image);
        }

        return counts;
    }
}
