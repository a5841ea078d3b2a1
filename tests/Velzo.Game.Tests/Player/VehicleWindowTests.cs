using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Player;

/// <summary>The test battle's vehicle in a real window: robot, weapons, HP bar, stick off centre, gold after two coins that hopped and flew to it.</summary>
public sealed class VehicleWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheScreenshotShowsTheVehicleWithItsBarTheTargetAndTheStickPushed()
    {
        WindowShots.Check(output, ["--scene", Velzo.Debugging.VehicleShowcase.Key, "--frames", "200", "--size", "720x1280"], (run, image) =>
        {
            Assert.Contains("showcase placed", run.Stdout, StringComparison.Ordinal);
            Assert.Contains("showcase weapons firing at the target 2", run.Stdout, StringComparison.Ordinal);
            Assert.Contains("showcase gold 10", run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("showcase gold 15", run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("武器", run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("TableCar", run.Stdout, StringComparison.Ordinal);

            int bar = 0, enemy = 0, robot = 0, thumb = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    bar += Math.Abs(c.R - 0x4C) < 14 && Math.Abs(c.G - 0xC3) < 14 && Math.Abs(c.B - 0x6A) < 14 ? 1 : 0;
                    // The target's red body, or the same body in its hit flash (lit white) while the weapons hit it.
                    enemy += (c.R > 80 && c.R > 2 * c.G && c.G < 60 && c.B < 60) || IsHitFlash(c) ? 1 : 0;
                    robot += c.B > 100 && c.R < 60 && c.G > 45 && c.G < 95 && c.B > c.G + 30 ? 1 : 0;
                    if (y > image.Height * 3 / 4 && x < image.Width / 2 && c.R > 200 && c.G > 200 && c.B > 200)
                    {
                        thumb++;
                    }
                }
            }

            output.WriteLine($"bar {bar}, enemy {enemy}, robot {robot}, thumb {thumb}");
            Assert.True(bar > 20, $"{bar} sampled pixels of the HP bar");
            Assert.True(enemy > 30, $"{enemy} sampled pixels of the target enemy");
            Assert.True(robot > 200, $"{robot} sampled pixels of the robot");
            Assert.True(thumb > 50, $"{thumb} sampled pixels of the thumb");
        });
    }

    /// <summary>The grey of an enemy body in its white hit flash under the arena's light.</summary>
    internal static bool IsHitFlash(Raylib_cs.Color c) =>
        c.R > 115 && c.R < 150 && Math.Abs(c.R - c.G) < 6 && c.B >= c.G && c.B - c.G < 8;
}
