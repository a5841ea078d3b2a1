using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;

namespace Velzo.Game.Tests;

/// <summary>
/// The garage in a real window (600 × 960, half the design size), reached by taps from the hub
/// against the embedded server: the "Weapon" page with its bag, four filled slots and the model
/// view; then the slots after a finger dragged "WeaponA" onto "WeaponC". Needs a display: runs
/// only with VELZO_WINDOW_TESTS=1.
/// </summary>
public sealed class GarageWindowTests(ITestOutputHelper output)
{
    // The slots' icon centres (window pixels) and the weapons' icon colours.
    private static readonly (int X, int Y)[] SlotCentres = [(75, 275), (75, 395), (525, 275), (525, 395)];
    private static readonly (int R, int G, int B) Yellow = (240, 240, 64);
    private static readonly (int R, int G, int B) Blue = (64, 160, 224);
    private static readonly (int R, int G, int B) Orange = (224, 112, 48);
    private static readonly (int R, int G, int B) Purple = (160, 96, 224);

    private static bool Near(Color c, (int R, int G, int B) to, int tolerance = 30) =>
        Math.Abs(c.R - to.R) <= tolerance && Math.Abs(c.G - to.G) <= tolerance && Math.Abs(c.B - to.B) <= tolerance;

    [Theory]
    [InlineData("ShowcaseGarage", "showcase garage weapon page: cells 60, slots 2107,2102,2106,2105")]
    [InlineData("ShowcaseGarageDrag", "showcase garage swapped: slots 2106,2102,2107,2105")]
    public void TheWeaponPageShowsTheBagTheFilledSlotsAndTheModelViewAndADragSwapsTheSlots(string scene, string line)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-garage-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, scene + ".png");
        try
        {
            // The demo account's preset and the debug items need the embedded server's debug mode.
            using var run = DesktopRun.RunToEnd(["--scene", scene, "--frames", "3600", "--screenshot", png], dir, environment: new Dictionary<string, string> { ["VELZO_DEV"] = "1" });
            output.WriteLine(run.Stdout);
            Assert.Contains(line, run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("[Exception]", run.Stdout + run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("窗口页面失败", run.Stdout, StringComparison.Ordinal);
            Keep(png, "garage-" + scene + ".png");

            var image = Raylib.LoadImage(png);
            try
            {
                Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
                var expected = scene.EndsWith("Drag", StringComparison.Ordinal) ? new[] { Orange, Blue, Yellow, Purple } : new[] { Yellow, Blue, Orange, Purple };
                for (int s = 0; s < 4; s++)
                {
                    var (x, y) = SlotCentres[s];
                    Assert.True(Near(At(x, y), expected[s]), $"slot {s} at ({x}, {y}) is {At(x, y)}");
                }

                // The model view (150..450 × 215..455): the stand and its vehicle, not the graph's flat colour.
                int model = 0;
                for (int y = 215; y < 455; y += 2)
                {
                    for (int x = 150; x < 450; x += 2)
                    {
                        model += Near(At(x, y), (42, 52, 72), 8) ? 0 : 1;
                    }
                }

                Assert.True(model > 1000, $"{model} pixels of the model view differ from its background");

                // The bag's first row holds weapons and its third row empty cells (dark dots).
                Assert.True(Near(At(65, 925), (38, 44, 60), 16), $"an empty cell's dot is {At(65, 925)}");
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
