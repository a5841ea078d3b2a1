/*
 * Starts the game in a window for two debug scenes and judges each by its console output and by
 * colour counts over the final image. The argument arrays Run1 and Run2 are shared: the class
 * fixture starts both runs, and each test hands the same array and the fixture to
 * WindowShots.Check, whose callback gets the run and its picture. The callbacks sample the picture
 * and compare counts with minimums, so they prove that something of a colour is visible, not where
 * it is.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Combat;

/// <summary>The weapon arena and the sprinting vehicle in a real window.</summary>
public sealed class ArenaAndRamWindowTests(ITestOutputHelper output, ArenaAndRamWindowTests.Runs runs) : IClassFixture<ArenaAndRamWindowTests.Runs>
{
    private static readonly string[] Run1 = ["--scene", Velzo.Debugging.WeaponArena.Key, "--frames", "300", "--size", "720x1280"];
    private static readonly string[] Run2 = ["--scene", Velzo.Debugging.RamShowcase.Key, "--frames", "122", "--size", "720x1280"];

    /// <summary>The class's window runs, started side by side.</summary>
    public sealed class Runs() : WindowRunsAhead(Run1, Run2);

    [Fact]
    public void TheArenaShowsItsMissilesTrailBoltMinesAndRing()
    {
        WindowShots.Check(output, Run1, (run, image) =>
        {
            Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr, StringComparison.Ordinal);
            int white = 0, yellow = 0, red = 0, green = 0;
            // A step of two in both directions reads a quarter of the pixels, 360 x 640 samples at
            // 720x1280, so the limits below count samples.
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The four colour ranges do not overlap, so one sample raises at most one
                    // counter.
                    white += c.R > 225 && c.G > 225 && c.B > 225 ? 1 : 0;
                    yellow += c.R > 200 && c.G > 170 && c.B < 110 ? 1 : 0;
                    red += c.R > 150 && c.G < 90 && c.B < 90 ? 1 : 0;
                    // The lead over red keeps out dull yellow-greens: R 130, G 160 fails, because
                    // 160 is not above 170.
                    green += c.G > 150 && c.R < 140 && c.B < 160 && c.G > c.R + 40 ? 1 : 0;
                }
            }

            output.WriteLine($"white {white}, yellow {yellow}, red {red}, green {green}");
            Assert.True(white > 40, $"{white} sampled pixels of the bolt and the missiles");
            Assert.True(yellow > 300, $"{yellow} sampled pixels of the laser, its trail and the mines");
            Assert.True(red > 150, $"{red} sampled pixels of the blades and the bolt's enemies");
            Assert.True(green > 60, $"{green} sampled pixels of the sprite pack");
        }, runs);
    }

    [Fact]
    public void TheSprintingVehicleThrowsTheSmallEnemiesOfTheTestBattle()
    {
        WindowShots.Check(output, Run2, (run, image) =>
        {
            Assert.Contains("ram showcase sprinting", run.Stdout, StringComparison.Ordinal);
            Assert.Contains("ram showcase thrown 2", run.Stdout, StringComparison.Ordinal);
            int enemy = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The grunts' violet body under the arena's fog.
                    // Or, now that the vehicle's weapons reach them, their bodies in the hit flash or tinted by the burn they give.
                    enemy += (c.R > 80 && c.R - c.G > 15 && c.B > c.G && c.B < 130 && c.G < 95)
                        || Velzo.Game.Tests.Player.VehicleWindowTests.IsHitFlash(c)
                        || (c.R > 80 && c.R - c.G > 40 && c.G < 60 && c.B < 60) ? 1 : 0;
                }
            }

            output.WriteLine($"enemy {enemy}");
            Assert.True(enemy > 100, $"{enemy} sampled pixels of the column's enemies");
        }, runs);
    }
}
