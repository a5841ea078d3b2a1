/*
 * Runs the buff sandbox scene in a real window through WindowShots.Check and judges both the run's
 * output and its picture. The callback first reads the text: the placement line, the absence of
 * exceptions and the counts in the newest status line. It then counts pixels in three colour
 * ranges and compares the sums with minimum areas, so a scene that reports its buffs but does not
 * draw them still fails.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Skills;

/// <summary>The buff scene in a real window: flames over several enemies, a lightning line, a stunned enemy and the buff-name labels.</summary>
public sealed class BuffSandboxWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheScreenshotShowsFlamesALightningLineAStunAndTheLabels()
    {
        WindowShots.Check(output, ["--scene", Velzo.Debugging.BuffSandbox.Key, "--frames", "450", "--size", "720x1280"], (run, image) =>
        {
            Assert.Contains("buff sandbox placed 6", run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", run.Stdout + run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("特效", run.Stdout, StringComparison.Ordinal);
            // The colon keeps the placement line out of the search. Last throws when no status
            // line was printed, which fails the test as well.
            var last = run.Stdout.Split('\n').Last(l => l.Contains("buff sandbox:", StringComparison.Ordinal));
            var n = System.Text.RegularExpressions.Regex.Match(last, @"(\d+) burning, (\d+) lightning lines, (\d+) stunned, (\d+) stunned standing still");
            Assert.True(int.Parse(n.Groups[1].Value) >= 3, last);
            Assert.True(int.Parse(n.Groups[2].Value) >= 1, last);
            Assert.True(int.Parse(n.Groups[3].Value) >= 1, last);

            // A stun of the scene stops its enemy's animation.
            Assert.True(int.Parse(n.Groups[4].Value) >= 1, last);

            // The battlefield between the HUD's top bar and its buttons.
            int label = 0, flame = 0, bolt = 0;
            // For an image 1280 pixels high this scans rows 160 to 852.
            for (int y = image.Height / 8; y < image.Height * 2 / 3; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The red ranges of the three tests (9 to 31, above 230, 61 to 169) do not
                    // meet, so a pixel counts for one of them at most.
                    label += Math.Abs(c.R - 20) < 12 && Math.Abs(c.G - 96) < 14 && Math.Abs(c.B - 112) < 14 ? 1 : 0;
                    flame += c.R > 230 && c.G > 150 && c.G < 235 && c.B < 110 ? 1 : 0;
                    bolt += c.B > 200 && c.G > 130 && c.G < 225 && c.R > 60 && c.R < 170 && c.B > c.R + 60 ? 1 : 0;
                }
            }

            output.WriteLine($"{last.Trim()}; label {label}, flame {flame}, bolt {bolt}");
            Assert.True(label > 4 * 4000, $"{label} pixels of label backs");
            Assert.True(flame > 3 * 1000, $"{flame} pixels of flame");
            Assert.True(bolt > 600, $"{bolt} pixels of the lightning line");
        });
    }
}
