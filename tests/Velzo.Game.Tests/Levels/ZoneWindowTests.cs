/*
 * Runs the game twice in a window, once at the light zone and once at the pads, and judges the
 * screenshots by colour. The check callbacks only store measurements in locals, and the
 * comparisons follow after both runs, because warm and cool fog are judged side by side.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sample level's zones in a real window: the light zone's fog, and the sprint pads' cool-down bars.</summary>
public sealed class ZoneWindowTests(ITestOutputHelper output)
{
    private static readonly string[] Size = ["--frames", "800", "--size", "720x1152"];

    // The far floor in the upper half of the frame, where the fog is thickest.
    private static Vector3 FarFloor(Image image)
    {
        // Averages a grid of 5 rows by 5 columns, 25 samples, so one odd pixel hardly moves the
        // result. The coordinates are fixed for the 720x1152 window.
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = 160; y <= 400; y += 60)
        {
            for (int x = 200; x <= 680; x += 120)
            {
                sum += WindowShots.Sample(image, new Vector2(x, y));
                n++;
            }
        }

        return sum / n;
    }

    /// <summary>
    /// Looks at every second pixel both ways, a quarter of the image, so 200 hits stand for about
    /// 800 pixels. A colour of 40, 220, 255 counts; 80, 220, 255 has too much red.
    /// </summary>
    private static int CyanPixels(Image image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R < 60 && c.G > 200 && c.B > 230)
                {
                    count++;
                }
            }
        }

        return count;
    }

    [Fact]
    public void InsideTheLightZoneTheFogTurnsWarmAndBesideThePadsTheirCoolDownBarsShow()
    {
        Vector3 inside = default, outside = default;
        int bars = 0;
        WindowShots.Check(output, ["--scene", "ZoneTourLight", .. Size], (run, image) =>
        {
            Assert.Contains("区域巡游 区域:Zone_Light", run.Stdout + run.Stderr, StringComparison.Ordinal);
            inside = FarFloor(image);
        });
        WindowShots.Check(output, ["--scene", "ZoneTourPads", .. Size], (run, image) =>
        {
            Assert.Contains("区域巡游 区域:SprintPad_B", run.Stdout + run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", run.Stdout + run.Stderr, StringComparison.Ordinal);
            outside = FarFloor(image);
            bars = CyanPixels(image);
        });
        // Without window tests the measurements may still be zero, and 0 - 0 > 30 would fail.
        if (!DesktopRun.WindowTestsEnabled)
        {
            return;
        }

        output.WriteLine($"far floor inside {inside}, outside {outside}, cool-down bar pixels {bars}");
        Assert.True(inside.X - inside.Z > 30f, "the fog inside is not warm: " + inside);
        Assert.True(outside.Z >= outside.X, "the fog outside is warm: " + outside);
        Assert.True(bars > 200, "no cool-down bar: " + bars);
    }
}
