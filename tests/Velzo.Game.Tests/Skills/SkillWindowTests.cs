using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Skills;

/// <summary>The sprint and the summoner in the real window, on the test battle.</summary>
public sealed class SkillWindowTests(ITestOutputHelper output)
{
    private static int Violet(Image image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                n += c.B > 90 && c.R > 50 && c.G < c.R - 15 && c.B > c.R + 20 ? 1 : 0;
            }
        }

        return n;
    }

    [Fact]
    public void TheSprintButtonTurnsTheRobotIntoTheCarAndTheSliderDrains()
    {
        WindowShots.Check(output, ["--scene", Velzo.Debugging.SkillShowcase.Key, "--frames", "200", "--size", "720x1280"], (run, image) =>
        {
            Assert.Contains("showcase sprint on", run.Stdout, StringComparison.Ordinal);
            var line = run.Stdout.Split('\n').First(l => l.Contains("showcase slider", StringComparison.Ordinal));
            var parts = line[(line.IndexOf("showcase slider", StringComparison.Ordinal) + 16)..].Split(' ');
            float value = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(value, 0.05f, 0.59f);
            Assert.StartsWith("car", parts[1], StringComparison.Ordinal);
            int violet = Violet(image);
            output.WriteLine($"car pixels {violet}");
            Assert.True(violet > 30, $"{violet} sampled pixels of the car");
        });
    }

    [Fact]
    public void AfterTheRunTheRobotKeepsItsShieldAndASummonerCallsThree()
    {
        WindowShots.Check(output, ["--scene", Velzo.Debugging.SkillShowcase.AfterKey, "--frames", "400", "--size", "720x1280"], (run, image) =>
        {
            Assert.Contains("showcase stopped, shield on", run.Stdout, StringComparison.Ordinal);
            Assert.Contains("showcase summoned 3", run.Stdout, StringComparison.Ordinal);
            int enemy = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    enemy += c.R > 80 && c.R > 2 * c.G && c.G < 60 && c.B < 60 ? 1 : 0;
                }
            }

            output.WriteLine($"enemy pixels {enemy}");
            Assert.True(enemy > 60, $"{enemy} sampled pixels of the summoner and its three summons");
        });
    }
}
