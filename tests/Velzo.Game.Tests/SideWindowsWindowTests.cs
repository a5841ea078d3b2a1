/*
 * Checks the desktop program's side windows by colour. The class fixture launches one run per
 * show, and each theory row takes the run of its show, checks its exit code and log, then counts
 * the screenshot pixels close to one expected colour. Several rows share a show, so a run must
 * stay available after it has been taken once. Without window tests enabled each row returns
 * before it asks for a run.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;

namespace Velzo.Game.Tests;

/// <summary>
/// The tree map and the player page in a real window (600 × 960, half the design size), each reached
/// from the hub by taps. Needs a display: runs only with VELZO_WINDOW_TESTS=1.
/// </summary>
public sealed class SideWindowsWindowTests(ITestOutputHelper output, SideWindowsWindowTests.Runs runs) : IClassFixture<SideWindowsWindowTests.Runs>
{
    public sealed class Runs() : WindowRunsAhead(Args("Tree"), Args("PlayerSettings"), Args("PlayerRewards"));

    /// <summary>
    /// The fixture launches with these arguments and the test looks its run up with them, so both
    /// sides must build them here to match.
    /// </summary>
    private static string[] Args(string show) => ["--scene", "Showcase" + show, "--frames", "420"];

    /// <summary>
    /// Each channel is compared on its own. With the tolerance of 20, an expected red of 0x24 (36)
    /// accepts 16 to 56.
    /// </summary>
    private static bool Near(Color c, int r, int g, int b, int tolerance = 20) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    /// <summary>Colours the shots must hold, with the fewest pixels (every other pixel counted) and what they stand for.</summary>
    public static TheoryData<string, int, int, int, int, string> Colours => new()
    {
        { "Tree", 0x24, 0x40, 0x2C, 5000, "the map behind the open door" },
        { "Tree", 0x40, 0xA0, 0x50, 300, "a taken battle" },
        { "Tree", 0xE0, 0x80, 0x20, 300, "a passed boss with its chest" },
        { "Tree", 0x3A, 0x8E, 0xE5, 300, "an open battle" },
        { "Tree", 0xF0, 0xC0, 0x30, 300, "a chest ready to open" },
        { "Tree", 0x50, 0x58, 0x68, 300, "a locked battle" },
        { "PlayerSettings", 0x3A, 0x8E, 0x55, 1000, "the vibration and sound switches" },
        { "PlayerSettings", 0x40, 0xC0, 0x60, 500, "the experience bar" },
        { "PlayerRewards", 0x4A, 0x6A, 0x38, 1000, "the ready level" },
        { "PlayerRewards", 0x30, 0x38, 0x40, 1000, "the levels got" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void TheSideWindowsDrawWhatTheyShow(string show, int r, int g, int b, int least, string what)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var started = runs.Take(Args(show));
        Assert.NotNull(started);
        var (run, png) = started.Value;
        Assert.True(run.ExitCode == 0, $"desktop exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains("side showcase " + show, run.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", run.Stdout + run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("窗口页面失败", run.Stdout, StringComparison.Ordinal);
        Assert.True(File.Exists(png), "no screenshot at " + png);
        // The copy is made before the colours are counted, so the picture is kept even when the
        // count fails.
        var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(png, Path.Combine(keep, "side-" + show + ".png"), true);
        }

        var image = Raylib.LoadImage(png);
        try
        {
            // Stepping by two both ways samples a quarter of the picture. A 600 × 960 shot gives
            // 300 × 480 = 144000 samples, so a minimum of 300 stands for about 1200 real pixels.
            int n = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    n += Near(Raylib.GetImageColor(image, x, y), r, g, b) ? 1 : 0;
                }
            }

            Assert.True(n >= least, $"{n} pixels of {what}");
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when the assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
