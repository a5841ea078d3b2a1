using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>The turret range in a real window: turrets fire at walking enemies, their range fans tell who has a target.</summary>
public sealed class TurretRangeWindowTests
{
    private readonly ITestOutputHelper _output;

    public TurretRangeWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void ScreenshotShowsTheRangeInAction()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-turrets-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "turrets.png");
        try
        {
            using var run = DesktopRun.RunToEnd(["--scene", Velzo.Debugging.TurretRange.Key, "--frames", "300", "--screenshot", png], dir);
            _output.WriteLine(run.Stdout);
            Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr, StringComparison.Ordinal);

            // The range's own line of the screenshot's frame: arcs high in the air, a boomerang coming back, hits on enemies.
            var last = run.Stdout.Split('\n').Last(l => l.Contains("turret range at frame", StringComparison.Ordinal));
            var m = System.Text.RegularExpressions.Regex.Match(last, @"(\d+) arc \(highest ([\d.]+)\), (\d+) boomerang \((\d+) coming back\).*; (\d+) hit effects");
            Assert.True(m.Success, last);
            double N(int g) => double.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(N(1) >= 1 && N(2) > 2, "an arc in the air: " + last);
            Assert.True(N(4) >= 1, "a boomerang on its way back: " + last);
            Assert.True(N(5) >= 1, "hit effects on enemies: " + last);
            var keep = Environment.GetEnvironmentVariable("VELZO_KEEP_SCREENSHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                File.Copy(png, Path.Combine(keep, "turret-range.png"), true);
            }

            var image = Raylib.LoadImage(png);
            try
            {
                int glow = 0, alert = 0, calm = 0, total = 0;
                for (int y = 0; y < image.Height; y += 3)
                {
                    for (int x = 0; x < image.Width; x += 3)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        total++;
                        glow += (c.R > 200 && c.G > 90 && c.B < 150) || (c.R + c.G + c.B > 640) ? 1 : 0;
                        alert += c.R > 150 && c.R - c.G > 60 && c.R - c.B > 60 ? 1 : 0;
                        calm += c.B - c.R > 30 && c.G - c.R > 20 ? 1 : 0;
                    }
                }

                _output.WriteLine($"glow {glow}, alert fan {alert}, calm fan {calm} of {total}");

                // Projectiles, their trails, muzzle flashes and hits glow over the grey floor.
                Assert.True(glow > total / 500, $"{glow} of {total} sampled pixels glow");

                // Fans of turrets with a target are in their red "HasEnemy" look; the far ones stay blue.
                Assert.True(alert > total / 50, $"{alert} of {total} sampled pixels in the alert tint");
                Assert.True(calm > total / 100, $"{calm} of {total} sampled pixels in the calm tint");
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
}
