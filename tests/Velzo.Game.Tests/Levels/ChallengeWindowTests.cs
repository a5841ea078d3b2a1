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
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-challenge-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "floor2.png");
            using var run = DesktopRun.RunToEnd(["--scene", "ChallengeTour", "--frames", "900", "--screenshot", png, "--size", "720x1152"], dir);
            var log = run.Stdout + run.Stderr;
            Assert.Contains("挑战巡游 楼层:1", log, StringComparison.Ordinal);
            Assert.Contains("挑战巡游 楼层:2", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
            int wall = 0, ground = 0;
            var image = Raylib.LoadImage(png);
            try
            {
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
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
            Assert.True(wall > 20000, "the room's walls: " + wall);
            Assert.True(ground > 20000, "the room's floor: " + ground);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
