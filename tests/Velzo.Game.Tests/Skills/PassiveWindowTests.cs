using System.Globalization;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Skills;

/// <summary>Granted passives in the real window: the blade ring, the waves and the indicator; the pool's offers and held levels.</summary>
public sealed class PassiveWindowTests(ITestOutputHelper output, PassiveWindowTests.Runs runs) : IClassFixture<PassiveWindowTests.Runs>
{
    private static readonly string[] Run1 = ["--scene", Velzo.Debugging.PassiveShowcase.Key, "--frames", "300", "--size", "720x1280"];
    private static readonly string[] Run2 = ["--scene", Velzo.Debugging.PassiveShowcase.PoolKey, "--frames", "400", "--size", "720x1280"];

    /// <summary>The class's window runs, started side by side.</summary>
    public sealed class Runs() : WindowRunsAhead(Run1, Run2);

    private static int Count(Image image, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                n += match(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static string LastLine(string stdout, string marker) =>
        stdout.Split('\n').Last(l => l.Contains(marker, StringComparison.Ordinal));

    [Fact]
    public void ThreeBladesOrbitTheVehicleAndHitEnemiesWavesLeaveAtTheTransformAndTheIndicatorIsLit()
    {
        WindowShots.Check(output, Run1, (run, image) =>
        {
            Assert.Contains("passive showcase sprint on", run.Stdout, StringComparison.Ordinal);
            var line = LastLine(run.Stdout, "passive showcase:");
            output.WriteLine(line);
            // All three blades are out before the transform; its waves hurt any breakable they cross, so
            // a blade in their path may be worn away by them (the guns face the enemies, and so do the waves).
            Assert.Contains(run.Stdout.Split('\n'), l => l.Contains("passive showcase: 3 blades, 0 waves", StringComparison.Ordinal));
            Assert.Matches("passive showcase: [23] blades, 3 waves", line);
            Assert.Contains("indicator on", line, StringComparison.Ordinal);
            float lost = float.Parse(line[(line.LastIndexOf("lost ", StringComparison.Ordinal) + 5)..].Trim().TrimEnd(']'), CultureInfo.InvariantCulture);
            Assert.True(lost > 0f, "the blades hit no enemy");
            Assert.Contains(run.Stdout.Split('\n'), l => l.Contains("3 waves, 3 flying", StringComparison.Ordinal));

            int blades = Count(image, c => c.G > 220 && c.R > 150 && c.B < 90);
            int indicator = Count(image, c => c.R > 200 && c.B > 200 && c.G < 90);
            output.WriteLine($"blade pixels {blades}, indicator pixels {indicator}");
            Assert.True(blades > 100, $"{blades} sampled pixels of blades");
            Assert.True(indicator > 5, $"{indicator} sampled pixels of the lit indicator");
        }, runs);
    }

    [Fact]
    public void ThePoolSceneListsTheOfferedCardsAndTheHeldLevels()
    {
        WindowShots.Check(output, Run2, (run, image) =>
        {
            var line = LastLine(run.Stdout, "passive pool ");
            output.WriteLine(line);
            Assert.Matches(@"Offer: (\w+ )+Lv\d (\w+ )+Lv\d (\w+ )+Lv\d\|Held: .*Lv2", line);
            int text = Count(image, c => c.R > 220 && c.G > 200 && c.B > 120 && c.B < 200 && c.R > c.B + 50);
            output.WriteLine($"label pixels {text}");
            Assert.True(text > 40, $"{text} sampled pixels of the card label");
        }, runs);
    }
}
