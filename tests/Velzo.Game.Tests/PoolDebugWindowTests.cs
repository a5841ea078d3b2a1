/*
 * Starts the pool debug scene through DesktopRun, has it save a screenshot, and judges the result
 * by sampling that image's colours. The single test does nothing but log a message unless window
 * tests are enabled. Its files go into a fresh temporary directory, which is deleted even when an
 * assertion fails.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>The pool debug scene in a real window: its screenshot shows the pooled effects.</summary>
public sealed class PoolDebugWindowTests
{
    private readonly ITestOutputHelper _output;

    public PoolDebugWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void ScreenshotShowsThePooledEffects()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-pool-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "pool.png");
        try
        {
            using var run = DesktopRun.RunToEnd(["--scene", Velzo.Scenes.PoolDebugScene.Key, "--frames", "120", "--screenshot", png], dir);
            _output.WriteLine(run.Stdout);
            Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr, StringComparison.Ordinal);

            var image = Raylib.LoadImage(png);
            try
            {
                // Samples one pixel in sixteen, every fourth in both directions. A grey pixel
                // cannot count as warm, since its equal channels cannot be above 200 and below 140
                // at once.
                int warm = 0, total = 0;
                for (int y = 0; y < image.Height; y += 4)
                {
                    for (int x = 0; x < image.Width; x += 4)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        total++;
                        // The limit is two per cent of the samples: 10,000 samples need more than
                        // 200 warm ones.
                        warm += c.R > 200 && c.G > 100 && c.B < 140 ? 1 : 0;
                    }
                }

                // Effects glow orange and yellow over a grey floor: a few per cent of the frame at least.
                Assert.True(warm > total / 50, $"{warm} of {total} sampled pixels show an effect");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
