/*
 * Checks the sprint and the summoner from two sides: the lines that a real window run prints and
 * the pixels of its image. The Runs fixture starts both runs from Run1 and Run2, and each test
 * passes the same argument array and the fixture to WindowShots.Check, whose callback gets the
 * output and the image. Shares parsed from the log become the expected width of the bars measured
 * in the image, so both must describe about the same moment. The pixel helpers go by colour
 * thresholds alone, so a change to the game's colours has to be followed here.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Skills;

/// <summary>The sprint and the summoner in the real window, on the test battle.</summary>
public sealed class SkillWindowTests(ITestOutputHelper output, SkillWindowTests.Runs runs) : IClassFixture<SkillWindowTests.Runs>
{
    /// <summary>
    /// The fixture and the first test share this array, so a change to the scene, frame count or
    /// size reaches both.
    /// </summary>
    private static readonly string[] Run1 = ["--scene", Velzo.Debugging.SkillShowcase.Key, "--frames", "200", "--size", "720x1280"];
    private static readonly string[] Run2 = ["--scene", Velzo.Debugging.SkillShowcase.AfterKey, "--frames", "400", "--size", "720x1280"];

    /// <summary>The class's window runs, started side by side.</summary>
    public sealed class Runs() : WindowRunsAhead(Run1, Run2);

    /// <summary>
    /// Samples every second pixel in both directions, so the count is about a quarter of the real
    /// area, and limits compared with it are in samples.
    /// </summary>
    private static int Violet(Image image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Green has to lie clearly below red and blue clearly above it: (100, 60, 140)
                // counts, while (100, 90, 140) fails because 90 is not below 85.
                n += c.B > 90 && c.R > 50 && c.G < c.R - 15 && c.B > c.R + 20 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Sampled pixels of the shield's green glow.</summary>
    private static int ShieldGreen(Image image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Green must lead red by more than 50 but blue by only more than 20, so a bluish
                // green such as (60, 150, 120) still counts.
                n += c.G > 120 && c.G > c.R + 50 && c.G > c.B + 20 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Left and right end of the time gauge's cyan bar in the lower half (−1 when none is drawn).</summary>
    private static (int From, int To) SliderBar(Image image)
    {
        // Only the right half of the lower half is scanned, and pixel by pixel, because the two
        // ends are turned into a width.
        int from = -1, to = -1;
        for (int y = image.Height / 2; y < image.Height; y++)
        {
            for (int x = image.Width / 2; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R < 110 && c.G > 190 && c.B > 220)
                {
                    // The first hit has to replace the −1, which Math.Min alone would keep.
                    from = from < 0 ? x : Math.Min(from, x);
                    to = Math.Max(to, x);
                }
            }
        }

        return (from, to);
    }

    [Fact]
    public void TheSprintButtonTurnsTheRobotIntoTheCarAndTheSliderDrains()
    {
        WindowShots.Check(output, Run1, (run, image) =>
        {
            Assert.Contains("showcase sprint on", run.Stdout, StringComparison.Ordinal);
            var line = run.Stdout.Split('\n').First(l => l.Contains("showcase slider", StringComparison.Ordinal));
            // The marker has 15 characters and a space follows, so 16 leads to the number; the
            // form's name is then the second word.
            var parts = line[(line.IndexOf("showcase slider", StringComparison.Ordinal) + 16)..].Split(' ');
            float value = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(value, 0.05f, 0.59f);
            Assert.StartsWith("car", parts[1], StringComparison.Ordinal);
            Assert.Contains("robot model hidden", line, StringComparison.Ordinal);
            int violet = Violet(image);
            output.WriteLine($"car pixels {violet}");
            Assert.True(violet > 30, $"{violet} sampled pixels of the car");

            // The gauge's bar is drawn over part of its width: the drained part shows the dark back.
            var (from, to) = SliderBar(image);
            // The gauge's width grows with the image: 300 × 720 / 1200 gives 180 px here.
            float gauge = 300f * image.Width / 1200f;
            output.WriteLine($"slider bar {from}..{to} of a {gauge} px gauge, shield green {ShieldGreen(image)}");
            // Without this check a missing bar (−1..−1) would be measured as 1 px wide and fail
            // with a misleading message.
            Assert.True(from >= 0, "no slider bar drawn");
            // Both ends belong to the bar, hence the + 1: 500..589 is 90 px, half of 180. The
            // tolerance of 0.1 is 18 px.
            Assert.InRange((to - from + 1) / gauge, value - 0.1f, value + 0.1f);
        }, runs);
    }

    [Fact]
    public void AfterTheRunTheRobotKeepsItsShieldTheSprintRefillsAndASummonerCallsThree()
    {
        WindowShots.Check(output, Run2, (run, image) =>
        {
            Assert.Contains("showcase stopped, shield on", run.Stdout, StringComparison.Ordinal);
            var line = run.Stdout.Split('\n').First(l => l.Contains("showcase summoned 3", StringComparison.Ordinal));
            Assert.Contains("shield on", line, StringComparison.Ordinal);
            // Trim has to come before TrimEnd, since white space at the line's end would shield
            // the bracket from it.
            float refill = float.Parse(line[(line.IndexOf("refill ", StringComparison.Ordinal) + 7)..].Trim().TrimEnd(']'), System.Globalization.CultureInfo.InvariantCulture);
            // Neither an empty nor a finished refill will do, because the bar below must have a
            // measurable part.
            Assert.InRange(refill, 0.05f, 0.95f);
            int green = ShieldGreen(image);
            output.WriteLine($"shield green {green}");
            Assert.True(green > 900, $"{green} sampled pixels of the shield");

            // The refill bar over the gauge: about the logged share of its width.
            int from = -1, to = -1;
            for (int y = image.Height / 2; y < image.Height; y++)
            {
                for (int x = image.Width / 2; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Green stays below 190 here and above 190 in SliderBar, so a pixel of one bar
                    // is never taken for the other.
                    if (c.R > 60 && c.R < 110 && c.G > 150 && c.G < 190 && c.B > 230)
                    {
                        from = from < 0 ? x : Math.Min(from, x);
                        to = Math.Max(to, x);
                    }
                }
            }

            float gauge = 300f * image.Width / 1200f;
            output.WriteLine($"refill bar {from}..{to} of a {gauge} px gauge");
            Assert.True(from >= 0, "no refill bar drawn");
            Assert.InRange((to - from + 1) / gauge, refill - 0.1f, refill + 0.1f);
            int enemy = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Red must be more than twice green: (120, 50, 40) counts, (120, 60, 40) does
                    // not.
                    enemy += c.R > 80 && c.R > 2 * c.G && c.G < 60 && c.B < 60 ? 1 : 0;
                }
            }

            output.WriteLine($"enemy pixels {enemy}");
            Assert.True(enemy > 60, $"{enemy} sampled pixels of the summoner and its three summons");
        }, runs);
    }
}
