/*
 * Starts the desktop program twice, lets it save screenshots, and judges the HUD by counting
 * pixels near known colours. Ended must pass for both runs before a picture is read, because only
 * then are the files complete. Counts turns each picture into totals per colour name, and the test
 * compares them with loose thresholds, so small layout changes do not break it. The totals are
 * also written to the test output, which helps when a threshold fails.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Hud;

/// <summary>The battle HUD in a real window: bars, numbers by kind, gold, strip and sprint button; then the boss bar and the guide mask.</summary>
public sealed class HudWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheHudShowsBarsNumbersGoldStripAndThenTheBossBarAndTheGuideMask()
    {
        // Without the switch the test returns early and counts as passed; the output line is the
        // only sign that nothing was checked.
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // A fresh name for each run keeps parallel or repeated runs from reading each other's
        // pictures.
        var dir = Path.Combine(Path.GetTempPath(), $"velzo-hud-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // Two programs side by side: the sandbox with its pictures at 150 and 240 frames, and the guide.
            var sandboxDir = Path.Combine(dir, "sandbox");
            var guideDir = Path.Combine(dir, "guide");
            Directory.CreateDirectory(sandboxDir);
            Directory.CreateDirectory(guideDir);
            var hudPng = Path.Combine(sandboxDir, "hud150.png");
            var bossPng = Path.Combine(sandboxDir, "boss240.png");
            var guidePng = Path.Combine(guideDir, "guide300.png");
            // Both runs are disposed when the try block ends, before the finally deletes the
            // directories they work in.
            using var sandbox = DesktopRun.Start(["--scene", "HudSandbox", "--frames", "240", "--screenshot-at", "150", hudPng, "--screenshot", bossPng, "--size", "720x1152"], sandboxDir);
            using var guideRun = DesktopRun.Start(["--scene", "HudSandboxGuide", "--frames", "300", "--screenshot", guidePng, "--size", "720x1152"], guideDir);
            Ended(sandbox);
            Ended(guideRun);

            var hud = Counts(hudPng);
            output.WriteLine(string.Join(", ", hud.Select(kv => $"{kv.Key} {kv.Value}")));
            Assert.True(hud["bar fill"] > 100, "enemy bar fills");
            Assert.True(hud["gold coin"] > 100, "gold counter");
            Assert.True(hud["sprint button"] > 1000, "sprint button, ready");
            Assert.True(hud["car marker"] > 10, "the strip's car marker");
            Assert.True(hud["heal number"] > 20 && hud["environment number"] > 20, "numbers in their kinds' colours");
            // Proves that the boss bar and frame counts in the later pictures come from those
            // widgets and not from the background.
            Assert.True(hud["boss bar"] < 50 && hud["frame"] < 50, "no boss bar and no mask yet");

            var boss = Counts(bossPng);
            output.WriteLine(string.Join(", ", boss.Select(kv => $"{kv.Key} {kv.Value}")));
            Assert.True(boss["boss bar"] > 500, "the boss bar");

            var guide = Counts(guidePng);
            output.WriteLine(string.Join(", ", guide.Select(kv => $"{kv.Key} {kv.Value}")));
            Assert.True(guide["frame"] > 100, "the frame round the hole");
            Assert.True(guide["sprint button"] > 1000, "the sprint button shows through the hole at full brightness");
            // Dimming moves a coin's pixels out of the colour tolerance, so the count falls
            // although the coin is still drawn.
            Assert.True(guide["gold coin"] < hud["gold coin"] / 4, "the mask dims the rest");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The exit code is checked before the log, so a crash is reported together with its stderr. An
    /// error that was only logged fails the test too.
    /// </summary>
    private static void Ended(DesktopRun run)
    {
        run.WaitForExit(DesktopRun.ExitTimeoutMs);
        Assert.True(run.ExitCode == 0, $"desktop exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr, StringComparison.Ordinal);
    }

    private static Dictionary<string, int> Counts(string png)
    {
        // Each key starts at 0 because Count increments in place and would throw on a missing key;
        // a colour never seen then reads as 0.
        var counts = new Dictionary<string, int>
        {
            ["bar fill"] = 0, ["gold coin"] = 0, ["sprint button"] = 0, ["car marker"] = 0, ["crit number"] = 0,
            ["heal number"] = 0, ["environment number"] = 0, ["boss bar"] = 0, ["frame"] = 0,
        };
        var image = Raylib.LoadImage(png);
        try
        {
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The narrow tolerance keeps similar reds apart: bar fill accepts green 53 to
                    // 75, boss bar 29 to 51.
                    Count(counts, "bar fill", c, 224, 64, 44, 12);
                    Count(counts, "gold coin", c, 250, 200, 50, 12);
                    Count(counts, "sprint button", c, 60, 160, 255, 12);
                    Count(counts, "car marker", c, 80, 200, 255, 12);
                    // Counts are not exclusive. With the wider tolerance of 30, an exact gold coin
                    // pixel (250, 200, 50) is counted here as well.
                    Count(counts, "crit number", c, 255, 200, 40, 30);
                    Count(counts, "heal number", c, 80, 230, 90, 30);
                    Count(counts, "environment number", c, 255, 120, 40, 30);
                    Count(counts, "boss bar", c, 220, 40, 60, 12);
                    Count(counts, "frame", c, 255, 230, 90, 12);
                }
            }
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }

        return counts;
    }

    private static void Count(Dictionary<string, int> counts, string key, Raylib_cs.Color c, int r, int g, int b, int tolerance)
    {
        // The comparison is strict, so a tolerance of 12 allows a difference of up to 11 in each
        // channel; alpha is ignored.
        if (Math.Abs(c.R - r) < tolerance && Math.Abs(c.G - g) < tolerance && Math.Abs(c.B - b) < tolerance)
        {
            counts[key]++;
        }
    }
}
