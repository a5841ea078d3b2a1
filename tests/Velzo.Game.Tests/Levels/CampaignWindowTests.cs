using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sample campaign level in a real window, driven through by the tour: mid-level, then the result.</summary>
public sealed class CampaignWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheRobotDrivesThroughTheStepsAndTheLastTriggerOpensTheResult()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-campaign-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // One run: the picture at frame 700 and what was logged before it, then the last frame.
            var midPng = Path.Combine(dir, "mid.png");
            var endPng = Path.Combine(dir, "end.png");
            using var run = DesktopRun.RunToEnd(["--scene", "CampaignTour", "--frames", "2200", "--screenshot-at", "700", midPng, "--screenshot", endPng, "--size", "720x1152"], dir);
            const string marker = "screenshot at frame 700";
            Assert.Contains(marker, run.Stdout, StringComparison.Ordinal);
            Assert.Contains(marker, run.Stderr, StringComparison.Ordinal);
            var midLog = run.Stdout[..run.Stdout.IndexOf(marker, StringComparison.Ordinal)] + run.Stderr[..run.Stderr.IndexOf(marker, StringComparison.Ordinal)];
            var mid = Counts(midPng);
            output.WriteLine(string.Join(", ", mid.Select(kv => $"{kv.Key} {kv.Value}")));
            Assert.Contains("通过地形 name:Terrain_2001(Clone)", midLog, StringComparison.Ordinal);
            Assert.Contains("巡游 地形:Terrain_2002(Clone)", midLog, StringComparison.Ordinal);
            Assert.True(mid["ground"] > 20000, "the terrain floor under the robot");
            Assert.True(mid["sprint button"] > 1000, "the battle HUD");

            var endLog = run.Stdout + run.Stderr;
            var end = Counts(endPng);
            output.WriteLine(string.Join(", ", end.Select(kv => $"{kv.Key} {kv.Value}")));
            foreach (var id in new[] { 2001, 2002, 2003, 2004 })
            {
                Assert.Contains("通过地形 name:Terrain_" + id + "(Clone)", endLog, StringComparison.Ordinal);
            }

            Assert.Contains("触发激活BOSS", endLog, StringComparison.Ordinal);
            Assert.Contains("区域解锁:", endLog, StringComparison.Ordinal);
            Assert.True(end["result panel"] > 50000, "the result window");
            Assert.True(end["sprint button"] < 100, "the HUD is hidden behind the result");
            Assert.DoesNotContain("Exception", endLog, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Dictionary<string, int> Counts(string png)
    {
        var counts = new Dictionary<string, int> { ["ground"] = 0, ["sprint button"] = 0, ["result panel"] = 0 };
        var image = Raylib.LoadImage(png);
        try
        {
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    Count(counts, "ground", c, 80, 82, 84, 14);
                    Count(counts, "sprint button", c, 60, 160, 255, 12);
                    Count(counts, "result panel", c, 36, 45, 66, 8);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return counts;
    }

    private static void Count(Dictionary<string, int> counts, string key, Raylib_cs.Color c, int r, int g, int b, int tolerance)
    {
        if (Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance)
        {
            counts[key]++;
        }
    }
}
