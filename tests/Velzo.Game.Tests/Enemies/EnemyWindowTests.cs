using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The test battle's first spawner in the real window.</summary>
public sealed class EnemyWindowTests(ITestOutputHelper output)
{
    /// <summary>Pixels of the grunts' red body (lit or in shade), told apart from the crates, coins and floor.</summary>
    private static int GruntPixels(Image image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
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
        WindowShots.Check(output, ["--scene", "GameEnterfEx", "--frames", "600"], (run, image) =>
        {
            Assert.Contains("场景加载结束", run.Stdout, StringComparison.Ordinal);
            int red = GruntPixels(image);
            output.WriteLine($"grunt pixels (every second pixel): {red}");
            Assert.True(red >= 300, $"only {red} pixels of the grunts' colour");
        });
    }
}
