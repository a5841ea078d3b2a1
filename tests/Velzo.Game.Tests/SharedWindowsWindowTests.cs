using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>
/// The shared windows drawn in a real window (600 × 960, half the design size): the lobby with the
/// resource bar and the turning preview model, three stacked toasts, box 10004 over a battle and the
/// conversation with its portrait. Needs a display: runs only with VELZO_WINDOW_TESTS=1.
/// </summary>
public sealed class SharedWindowsWindowTests : IClassFixture<SharedWindowsWindowTests.Runs>
{
    private readonly ITestOutputHelper _output;
    private readonly Runs _runs;

    public SharedWindowsWindowTests(ITestOutputHelper output, Runs runs)
    {
        _output = output;
        _runs = runs;
    }

    /// <summary>The four shows, started side by side.</summary>
    public sealed class Runs() : WindowRunsAhead(Args("Lobby"), Args("Toasts"), Args("Box"), Args("Conversation"));

    // The shows over a battle wait for its loading window, which loads the level's terrains too.
    // Toasts: a new one every 40 frames; the picture is taken just after one arrives, before the oldest fades.
    private static string[] Args(string show) => ["--scene", "Showcase" + show, "--frames", show switch { "Box" or "Conversation" => "480", "Toasts" => "412", _ => "420" }];


    // Design units are halved in the window.
    private static bool Near(Color c, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    private static int Count(Func<int, int, Color> at, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
        {
            for (int x = x0; x < x1; x += 2)
            {
                n += match(at(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    [Theory]
    [InlineData("Lobby", "showcase lobby")]
    [InlineData("Toasts", "showcase lobby")]
    [InlineData("Box", "showcase box")]
    [InlineData("Conversation", "showcase conversation")]
    public void TheSharedWindowsDrawWhatTheyShow(string show, string step)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-windows-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, show + ".png");
        try
        {
            var started = _runs.Take(Args(show));
            using var own = started == null ? DesktopRun.RunToEnd([.. Args(show), "--screenshot", png], dir) : null;
            var run = started?.Run ?? own!;
            if (started is { } early)
            {
                Assert.True(run.ExitCode == 0, $"desktop exit {run.ExitCode}: {run.Stderr}");
                png = early.Png;
                Assert.True(File.Exists(png), "no screenshot at " + png);
            }

            _output.WriteLine(run.Stdout);
            Assert.Contains(step, run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("[Exception]", run.Stdout + run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("窗口页面失败", run.Stdout, StringComparison.Ordinal);
            Keep(png, "windows-" + show + ".png");

            var image = Raylib.LoadImage(png);
            try
            {
                Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
                switch (show)
                {
                    case "Lobby":
                        // The bar's three icons (energy green, gold, gem blue) along the top.
                        Assert.True(Count(At, 10, 20, 60, 70, c => Near(c, 96, 224, 96)) > 50, "energy icon");
                        Assert.True(Count(At, 205, 20, 255, 70, c => Near(c, 255, 192, 32)) > 50, "gold icon");
                        Assert.True(Count(At, 400, 20, 450, 70, c => Near(c, 64, 192, 255)) > 50, "gem icon");

                        // The preview graph (300..900 × 530..1330 in design units) holds the model:
                        // many pixels that are neither the frame's colour nor the lobby's.
                        int model = Count(At, 150, 265, 450, 665, c => !Near(c, 42, 52, 72, 10) && !Near(c, 20, 26, 36, 10));
                        Assert.True(model > 300, $"{model} model pixels in the preview");
                        break;
                    case "Toasts":
                        // Three dark slots stacked at 560, 680 and 800 (design), each with light text.
                        foreach (var y in new[] { 290, 350, 410 })
                        {
                            Assert.True(Count(At, 80, y, 520, y + 40, c => c.R > 180 && c.G > 180 && c.B > 180) > 10, $"text in the slot at {y}");
                        }

                        break;
                    case "Box":
                        // The board with the red apply button and the blue cancel button.
                        Assert.True(Count(At, 95, 565, 265, 615, c => Near(c, 176, 64, 64)) > 500, "the red 'Leave' button");
                        Assert.True(Count(At, 335, 565, 505, 615, c => Near(c, 58, 110, 165)) > 500, "the blue 'Cancel' button");
                        break;
                    case "Conversation":
                        // The commander's portrait, a light blue disc at the panel's left.
                        Assert.True(Count(At, 20, 720, 140, 840, c => Near(c, 144, 160, 224)) > 300, "the portrait");
                        Assert.True(Count(At, 160, 710, 580, 860, c => c.R > 180 && c.G > 180 && c.B > 180) > 20, "the line's text");
                        break;
                }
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

    private static void Keep(string shot, string name)
    {
        var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), true);
        }
    }
}
