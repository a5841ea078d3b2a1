using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Combat;

/// <summary>The combat sandbox in a real window: HP bars over the actors, the burning floor's effect.</summary>
public sealed class CombatSandboxWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheScreenshotShowsPartlyFilledHpBarsAndTheBurningFloor()
    {
        // Frame 170 at 60 fps: the explosion of 2 s has hit, the floor has ticked for almost 3 s.
        WindowShots.Check(output, ["--scene", Velzo.Debugging.CombatSandbox.Key, "--frames", "170", "--size", "720x1280"], (run, image) =>
        {
            Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr, StringComparison.Ordinal);

            int fill = 0, trough = 0, fire = 0, total = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    total++;
                    fill += Near(c, 224, 64, 44) ? 1 : 0;
                    trough += c.R < 70 && c.G < 70 && c.B < 80 && HasFillBeside(image, x, y) ? 1 : 0;
                    fire += c.R > 230 && c.G > 140 && c.B < 180 ? 1 : 0;
                }
            }

            output.WriteLine($"fill {fill}, empty part {trough}, fire {fire} of {total}");

            // Several bars with red fills and dark empty parts beside them: partial fills.
            Assert.True(fill > 150, $"{fill} sampled pixels of bar fill");
            Assert.True(trough > 40, $"{trough} sampled pixels of empty bar beside a fill");
            Assert.True(fire > total / 50, $"{fire} of {total} sampled pixels show the burning floor");
        });
    }

    private static bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) < 10 && Math.Abs(c.G - g) < 10 && Math.Abs(c.B - b) < 10;

    // The empty part of a bar lies on the same row as its fill, within a bar's width.
    private static bool HasFillBeside(Image image, int x, int y)
    {
        for (int dx = 2; dx < 90; dx += 2)
        {
            if (x - dx >= 0 && Near(Raylib.GetImageColor(image, x - dx, y), 224, 64, 44))
            {
                return true;
            }
        }

        return false;
    }
}
