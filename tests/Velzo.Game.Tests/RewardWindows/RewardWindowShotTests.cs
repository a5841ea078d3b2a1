/*
 * Runs the game to its end on a tour scene, then judges it by two kinds of evidence: the line the
 * tour prints when its window is shown, and the saved screenshot, which must contain enough pixels
 * of a colour given for that window. Each case works in its own temporary directory, which is
 * removed afterwards.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.RewardWindows;

/// <summary>
/// The reward windows in the real window with the embedded game server, each reached from the hub
/// by taps: the idle window with its income, the daily quests with a row to claim, the festival panel
/// and the level gift. Each picture must show the window's own colours.
/// </summary>
public sealed class RewardWindowShotTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, string> DevServer = new(StringComparer.Ordinal) { ["VELZO_DEV"] = "1" };

    public static TheoryData<string, string, string> Tours => new()
    {
        // scene, window, a colour only that window shows
        { "RewardTourIdle", "AfkWin", "#2A3448" },
        { "RewardTourQuests", "QuestWin", "#40D060" },
        { "RewardTourFestival", "ActivityWin", "#2A1E30" },
        { "RewardTourGifts", "NewPlayerGiftWin", "#3A1E28" },
    };

    [Theory]
    [MemberData(nameof(Tours))]
    public void TheHubsButtonOpensTheWindowWithItsServerState(string scene, string window, string colour)
    {
        // Without window tests the case returns early and counts as passed; the output line is the
        // only sign that nothing was checked.
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), "velzo-reward-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, scene + ".png");
            using (var run = DesktopRun.RunToEnd(["--scene", scene, "--frames", "5000", "--screenshot", png], dir, timeoutMs: 180_000, environment: DevServer))
            {
                // Written before the assertions, so a failed run leaves its log in the test
                // output.
                output.WriteLine(run.Stdout);
                Assert.Contains("reward tour: " + window + " shown", run.Stdout, StringComparison.Ordinal);
                Assert.DoesNotContain("timed out", run.Stdout, StringComparison.Ordinal);
            }

            var image = Raylib.LoadImage(png);
            try
            {
                var want = Parse(colour);
                int hits = 0;
                // Looks at every third pixel both ways, about one in nine, so the 21 hits needed
                // stand for roughly 190 pixels of the colour.
                for (int y = 0; y < image.Height; y += 3)
                {
                    for (int x = 0; x < image.Width; x += 3)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Each channel may be off by up to 5: for "#2A3448", which is 42, 52, 72,
                        // a red of 37 to 47 passes.
                        if (Math.Abs(c.R - want.R) < 6 && Math.Abs(c.G - want.G) < 6 && Math.Abs(c.B - want.B) < 6)
                        {
                            hits++;
                        }
                    }
                }

                Assert.True(hits > 20, $"only {hits} samples of {colour} in {scene}");
            }
            finally
            {
                // The pixels lie in native memory that the garbage collector does not free, so
                // they are released even when an assertion throws.
                Raylib.UnloadImage(image);
            }

            // Reached once the checks have passed. With the variable unset or empty nothing is
            // kept; otherwise a picture of the same scene is overwritten.
            var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(png, Path.Combine(keep, scene + ".png"), true);
            }
        }
        finally
        {
            try
            {
                // A file still held open must not turn a finished test into a failure or hide its
                // real error.
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Expects "#RRGGBB" and skips the first character: "#40D060" becomes 64, 208, 96.
    /// </summary>
    private static (int R, int G, int B) Parse(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
}
