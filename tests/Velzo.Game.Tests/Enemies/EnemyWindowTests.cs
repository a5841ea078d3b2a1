/*
 * Starts the game in a real window and judges each run by its printed text and a picture of the
 * screen. The command lines Run1 to Run3 go to the Runs fixture, which starts them side by side,
 * and each test then hands its own line and the fixture to WindowShots.Check, which calls back
 * with the output and the image. The printed steps prove that something happened during the run,
 * while the colour counts prove that it can be seen in the picture. Counts are taken from sampled
 * pixels, so the limits depend on the window size and on the sampling step.
 */
using System.Globalization;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The test battle's first spawner in the real window.</summary>
public sealed class EnemyWindowTests(ITestOutputHelper output, EnemyWindowTests.Runs runs) : IClassFixture<EnemyWindowTests.Runs>
{
    /// <summary>
    /// The same array serves the fixture and the test, so a changed argument reaches both. The
    /// frame count has to be long enough for the last step that the test looks for.
    /// </summary>
    private static readonly string[] Run1 = ["--scene", "GameEnterfEx", "--frames", "600"];
    private static readonly string[] Run2 = ["--scene", Velzo.Debugging.EnemyShowcase.Key, "--frames", "450", "--size", "720x1280"];
    private static readonly string[] Run3 = ["--scene", Velzo.Debugging.EnemyShowcase.BossKey, "--frames", "850", "--size", "720x1280"];

    /// <summary>The class's window runs, started side by side.</summary>
    public sealed class Runs() : WindowRunsAhead(Run1, Run2, Run3);

    /// <summary>Pixels of the grunts' red body (lit or in shade), told apart from the crates, coins and floor.</summary>
    private static int GruntPixels(Image image)
    {
        // Every second pixel of every second row is read, a quarter of the image, so a count of
        // 300 stands for about 1200 real pixels.
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Red must be above 80 and more than 1.6 times both other channels. A shaded (120,
                // 50, 40) passes, as 120 > 80 and 120 > 64; a yellow (200, 160, 50) fails, as 160
                // * 1.6 = 256. The ratio keeps the test working in shade, where a fixed high limit
                // for red would not.
                if (c.R > 80 && c.R > c.G * 1.6f && c.R > c.B * 1.6f)
                {
                    n++;
                }
            }
        }

        return n;
    }

    [Fact]
    public void TheFirstSpawnerStandsItsGruntsInTheBattle()
    {
        // Check is given the callback with the run's texts and its image. Both output streams are
        // joined before the search, so it does not matter which one carries the trace.
        WindowShots.Check(output, Run1, (run, image) =>
        {
            // The end of the load is an error-level trace, like the scene flow's other steps.
            Assert.Contains("场景加载结束", run.Stdout + run.Stderr, StringComparison.Ordinal);
            int red = GruntPixels(image);
            output.WriteLine($"grunt pixels (every second pixel): {red}");
            Assert.True(red >= 300, $"only {red} pixels of the grunts' colour");
        }, runs);
    }

    /// <summary>Sampled pixels inside the rows [<paramref name="top"/>, <paramref name="bottom"/>) that <paramref name="match"/> picks.</summary>
    private static int Count(Image image, int top, int bottom, Func<Raylib_cs.Color, bool> match)
    {
        // The rows are cut to the image, so a range reaching past an edge is allowed and an empty
        // one gives 0. The bottom row is excluded, and the sampling is the same as in GruntPixels.
        int n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                n += match(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>Seconds after the first grunt at which spawner A had <paramref name="count"/> living grunts.</summary>
    private static float GruntsAt(string stdout, int count)
    {
        // For a line ending in "enemy showcase A 4 at 0.50]" the text after the marker is "0.50]";
        // the bracket, a carriage return and spaces are trimmed and 0.5 is returned. A missing
        // line makes First throw, which fails the test.
        var marker = "enemy showcase A " + count.ToString(CultureInfo.InvariantCulture) + " at ";
        var line = stdout.Split('\n').First(l => l.Contains(marker, StringComparison.Ordinal));
        var text = line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].TrimEnd(']', '\r', ' ');
        return float.Parse(text, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void SpawnerAsGruntsComeThreeThenTwoAndShotOnesFlashShowNumbersSinkAndPay()
    {
        WindowShots.Check(output, Run2, (run, image) =>
        {
            // Three grunts stand there at time zero; the fourth and fifth follow one by one, about
            // half a second apart, with 0.05 s allowed either way.
            Assert.Equal(0f, GruntsAt(run.Stdout, 3));
            Assert.InRange(GruntsAt(run.Stdout, 4), 0.45f, 0.55f);
            Assert.InRange(GruntsAt(run.Stdout, 5), 0.95f, 1.05f);
            foreach (var step in new[] { "enemy showcase flash", "enemy showcase numbers", "enemy showcase kill 10001 sink", "enemy showcase coins flying", "enemy showcase hold coins" })
            {
                Assert.Contains(step, run.Stdout, StringComparison.Ordinal);
            }

            int red = GruntPixels(image);
            // The numbers are picked by a strong red with a middling green, the coins by a green
            // above 130 with little blue. Coins are looked for only from an eighth to three
            // quarters of the height, rows 160 to 959 in a picture 1280 high.
            int numbers = Count(image, 0, image.Height, c => c.R > 200 && c.G > 80 && c.G < 150 && c.B < 80);
            int coins = Count(image, image.Height / 8, image.Height * 3 / 4, c => c.R > 170 && c.G > 130 && c.B < 70);
            output.WriteLine($"grunt pixels {red}, number pixels {numbers}, coin pixels {coins}");
            Assert.True(red >= 300, $"only {red} pixels of the grunts' colour");
            Assert.True(numbers >= 20, $"only {numbers} pixels of the damage numbers");
            Assert.True(coins >= 40, $"only {coins} pixels of the coins");
        }, runs);
    }

    [Fact]
    public void TheKillsChainTheShootersAndThenTheBossWithItsBar()
    {
        WindowShots.Check(output, Run3, (run, image) =>
        {
            // Each step is searched for by itself, so this proves that all of them happened, not
            // their order.
            foreach (var step in new[] { "enemy showcase shooters came after kills 10", "enemy showcase kill 10002", "enemy showcase gold", "enemy showcase boss bar shown 1.00", "enemy showcase hold boss" })
            {
                Assert.Contains(step, run.Stdout, StringComparison.Ordinal);
            }

            // The boss bar's red fill across the upper part of the screen.
            int bar = Count(image, 0, image.Height / 3, c => c.R > 180 && c.G < 80 && c.B > 30 && c.B < 110);
            output.WriteLine($"boss bar pixels {bar}");
            Assert.True(bar >= 800, $"only {bar} pixels of the boss bar");
        }, runs);
    }
}
