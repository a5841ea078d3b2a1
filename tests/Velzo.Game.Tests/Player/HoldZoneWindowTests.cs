/*
 * Runs the player extras showcase for 500 frames, checks what it printed, then judges the
 * screenshot by colour. Sampled pixels are sorted into four counts, for the temporary weapons, the
 * filled and empty parts of the ring and the rim glow, and each count must pass a minimum.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Player;

/// <summary>The player extras in a real window: temporary weapons on the robot, the heal zone's ring part-filled, the rim glow of a group hit.</summary>
public sealed class HoldZoneWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheScreenshotShowsTheTemporaryWeaponsThePartFilledRingAndTheRimGlow()
    {
        WindowShots.Check(output, ["--scene", Velzo.Debugging.PlayerExtrasShowcase.Key, "--frames", "500", "--size", "720x1280"], (run, image) =>
        {
            Assert.Contains("showcase temporary weapons 3", run.Stdout, StringComparison.Ordinal);
            // The text "ring 0." accepts any fraction below 1, so a full ring fails.
            Assert.Contains("showcase ready, ring 0.", run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("临时武器", run.Stdout, StringComparison.Ordinal);

            int violet = 0, filled = 0, empty = 0, rim = 0;
            // Above the HUD's buttons (the skill button is violet too).
            for (int y = 0; y < image.Height * 7 / 10; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The four tests are independent and one sample can count twice: (220, 100,
                    // 170) is both violet and rim.
                    violet += c.R > c.G + 35 && c.B > c.G + 35 && Math.Abs(c.R - c.B) < 60 && c.G < 120 ? 1 : 0;
                    filled += c.G > 150 && c.R < 120 && c.B < 140 && c.G > c.R + 60 ? 1 : 0;
                    empty += Math.Abs(c.R - 0xA8) < 20 && Math.Abs(c.G - 0x40) < 20 && c.B < 60 ? 1 : 0;
                    rim += c.R > 200 && c.G < 140 && c.B > 90 && c.R > c.G + 90 ? 1 : 0;
                }
            }

            output.WriteLine($"violet {violet}, filled {filled}, empty {empty}, rim {rim}");
            Assert.True(violet > 500, $"{violet} sampled pixels of the temporary weapons");
            Assert.True(filled > 100, $"{filled} sampled pixels of the filled part of the ring");
            Assert.True(empty > 100, $"{empty} sampled pixels of the empty part of the ring");
            Assert.True(rim > 100, $"{rim} sampled pixels of the rim glow");
        });
    }
}
