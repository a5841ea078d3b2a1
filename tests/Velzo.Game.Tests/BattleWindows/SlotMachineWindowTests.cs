/*
 * Runs the slot machine showcase in a real window and judges the captured picture by colour. The
 * run's output must first name the cards 1, 2, 4; then sampled pixels are counted per third of the
 * width and per icon colour. The diagonal of that table has to win, which proves the left-to-right
 * order.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The slot machine's window in the real window, opened by driving onto the sample machine.</summary>
public sealed class SlotMachineWindowTests(ITestOutputHelper output)
{
    // The icons of skills 1, 2 and 4 in the base package.
    private static readonly (string Name, Color Colour)[] Icons =
    [
        ("skill 1", new Color(224, 96, 64, 255)),
        ("skill 2", new Color(64, 160, 224, 255)),
        ("skill 4", new Color(96, 192, 96, 255)),
    ];

    /// <summary>
    /// Channels may differ by up to 23. The icon colours lie at least 128 apart in some channel, so
    /// one pixel cannot match two icons.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 24 && Math.Abs(a.G - b.G) < 24 && Math.Abs(a.B - b.B) < 24;

    [Fact]
    public void TheMachinesThreeCardsShowTheirSkillsLeftToRight()
    {
        WindowShots.Check(output, ["--scene", Velzo.Debugging.SlotMachineShowcase.Key, "--frames", "260", "--size", "720x1280"], (run, image) =>
        {
            Assert.Contains("showcase slot machine 1,2,4", run.Stdout, StringComparison.Ordinal);

            // Each third of the card row holds most of its own card's icon colour.
            int third = image.Width / 3;
            var counts = new int[3, 3];
            // Samples every second pixel in the middle half of the height.
            for (int y = image.Height / 4; y < image.Height * 3 / 4; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    for (int k = 0; k < Icons.Length; k++)
                    {
                        // A width not divisible by three would give index 3 at the right edge, as
                        // 720 / 240 does for width 722; Min keeps such columns in the last third.
                        counts[Math.Min(2, x / third), k] += Near(c, Icons[k].Colour) ? 1 : 0;
                    }
                }
            }

            for (int t = 0; t < 3; t++)
            {
                // Written before the assertions so that a failure comes with the whole table.
                output.WriteLine($"third {t}: {counts[t, 0]} {counts[t, 1]} {counts[t, 2]}");
            }

            for (int t = 0; t < 3; t++)
            {
                Assert.True(counts[t, t] > 600, $"{Icons[t].Name}: {counts[t, t]} sampled pixels in third {t}");
                for (int k = 0; k < 3; k++)
                {
                    Assert.True(k == t || counts[t, k] < counts[t, t], $"third {t} shows more of {Icons[k].Name} than of {Icons[t].Name}");
                }
            }
        });
    }
}
