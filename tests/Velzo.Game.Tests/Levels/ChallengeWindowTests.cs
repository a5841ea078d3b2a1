/*
 * Starts the game through DesktopRun with a tour scene, lets it run for a fixed number of frames,
 * and judges the run by its log and a screenshot. The log proves which floors were reached and
 * that no exception was written, and counting pixels by colour proves that walls, floor and
 * markers were really drawn. Both tests do nothing unless window tests are enabled, and each works
 * in its own temporary folder, which is removed at the end even after a failure.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Levels;

/// <summary>The random challenge in a real window: the tour wins the first floor and the picture is taken on the second.</summary>
public sealed class ChallengeWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheSecondFloorStandsWithItsWallsAfterTheFirstIsWon()
    {
        // Without the switch the test returns early and so counts as passed; the written line is
        // the only sign that nothing was checked.
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // The random part of the name keeps runs at the same time from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), $"velzo-challenge-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "floor2.png");
            using var run = DesktopRun.RunToEnd(["--scene", "ChallengeTour", "--frames", "900", "--screenshot", png, "--size", "720x1152"], dir);
            // Both streams are joined, so an exception is found whichever one it was written to.
            var log = run.Stdout + run.Stderr;
            Assert.Contains("挑战巡游 楼层:1", log, StringComparison.Ordinal);
            Assert.Contains("挑战巡游 楼层:2", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
            int wall = 0, ground = 0;
            // The image lives in native memory that the garbage collector does not free, hence the
            // unload in the finally block.
            var image = Raylib.LoadImage(png);
            try
            {
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        // A pixel of (150, 145, 138) counts as wall, as 150 - 138 = 12; one of
                        // (90, 100, 110) counts as ground, as 110 - 90 = 20 and its green lies
                        // between 60 and 130.
                        var c = Raylib.GetImageColor(image, x, y);

                        // The walls' warm grey is redder than blue; the ground's cool grey is bluer than red.
                        if (c.R > 80 && c.R < 200 && c.R - c.B >= 8)
                        {
                            wall++;
                        }
                        else if (c.B - c.R > 5 && c.G > 60 && c.G < 130)
                        {
                            ground++;
                        }
                    }
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            output.WriteLine($"wall {wall}, ground {ground}");
            // A picture of 720 × 1152 has 829,440 pixels, so 20,000 is about 2.4 percent: enough
            // to rule out stray pixels without fixing the exact view.
            Assert.True(wall > 20000, "the room's walls: " + wall);
            Assert.True(ground > 20000, "the room's floor: " + ground);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Visits all pixels of the file and releases the native image even if the match throws.
    /// </summary>
    private static int CountPixels(string png, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        var image = Raylib.LoadImage(png);
        try
        {
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    if (match(Raylib.GetImageColor(image, x, y)))
                    {
                        n++;
                    }
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return n;
    }

    /// <summary>
    /// Each channel may differ by up to 6 either way, so a target of 120 accepts 114 to 126.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) <= 6 && Math.Abs(c.G - g) <= 6 && Math.Abs(c.B - b) <= 6;

    [Fact]
    public void TheBonusFloorShowsItsPassagesBossWallAndHudAndThenTheFloorWindowMarksTheFloors()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-bonus-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var floor = Path.Combine(dir, "floor.png");
            using (var run = DesktopRun.RunToEnd(["--scene", "BonusChallengeTour", "--frames", "600", "--screenshot", floor, "--size", "720x1152"], dir))
            {
                var log = run.Stdout + run.Stderr;
                Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
                // The whole pattern must fit on one log line, since the dot does not match a line
                // break. Group 1 is the number of matched passages and group 2 the number of boss
                // walls.
                var line = System.Text.RegularExpressions.Regex.Match(log, "挑战巡游 楼层:1 .*配对通道:(\\d+) BOSS墙:(\\d+) 挂件条:0/(\\d+)");
                // The message shows the end of the log, and Math.Min keeps the slice valid when
                // the log is shorter than 600 characters.
                Assert.True(line.Success, "no floor line: " + log[^Math.Min(log.Length, 600)..]);
                Assert.True(int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, "no matched passage");
                Assert.True(int.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, "no boss wall");
            }

            // The boss walls' red, and the floor indicator's normal marker.
            int bossWall = CountPixels(floor, c => c.R > 120 && c.G < 70 && c.B < 80 && c.R - c.G > 70);
            int marker = CountPixels(floor, c => Near(c, 120, 200, 255));
            output.WriteLine($"boss wall {bossWall}, floor marker {marker}");
            Assert.True(bossWall > 2000, "the boss wall: " + bossWall);
            Assert.True(marker > 200, "the floor indicator: " + marker);

            var change = Path.Combine(dir, "change.png");
            using (var run = DesktopRun.RunToEnd(["--scene", "BonusChallengeFloorChange", "--frames", "900", "--screenshot", change, "--size", "720x1152"], dir))
            {
                var log = run.Stdout + run.Stderr;
                // The window must list the first floor as passed and the second as active; the two
                // colour counts below check the same in the picture.
                Assert.Contains("挑战巡游 换层窗口 Pass,Active", log, StringComparison.Ordinal);
                Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
            }

            int passed = CountPixels(change, c => Near(c, 46, 107, 69));
            int active = CountPixels(change, c => Near(c, 58, 110, 165));
            output.WriteLine($"passed slot {passed}, active slot {active}");
            // Both colours are required together, so a window that paints all slots alike fails.
            Assert.True(passed > 3000 && active > 3000, $"the floor slots: passed {passed}, active {active}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
