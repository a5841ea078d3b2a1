/*
 * Runs the game with the render debug scene for 120 frames and looks for the samples by colour in
 * the screenshot. Each sampled pixel is matched against colour ranges, and every sample must reach
 * a minimum count. The ranges depend on the colours and the camera view of that scene, so a change
 * to either may call for new limits here.
 */
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>The render debug scene at High in a real window: the presentation samples show up in its screenshot.</summary>
public sealed class PresentationDebugWindowTests
{
    private readonly ITestOutputHelper _output;

    public PresentationDebugWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void ScreenshotShowsTheSamplesAndTheVehicleThroughTheWall()
    {
        WindowShots.Check(_output, ["--scene", "RenderDebug", "--frames", "120"], (run, image) =>
        {
            Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr, StringComparison.Ordinal);

            int walker = 0, frozen = 0, ring = 0, vehicle = 0;
            // Stepping by two both ways reads a quarter of the image, so a count of 100 stands for
            // about 400 real pixels. The limits below are set against these reduced counts.
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    walker += c.G > 150 && c.R < 140 && c.B < 150 && c.G > c.R + 50 ? 1 : 0;
                    // The freeze tint (159, 227, 255) falls inside this range, while its red of
                    // 159 keeps it out of the blue half of the ring test, which needs less than
                    // 150.
                    frozen += c.R > 150 && c.G > 200 && c.B > 230 ? 1 : 0;
                    ring += (c.R > 180 && c.G < 160 && c.B < 160 && c.R > c.G + 40) || (c.B > 200 && c.R < 150 && c.G > 150) ? 1 : 0;

                    // The vehicle's blue through the see-through wall, in the lower middle of the frame.
                    if (x > image.Width * 0.4 && x < image.Width * 0.6 && y > image.Height * 0.45 && y < image.Height * 0.6)
                    {
                        vehicle += c.B > 200 && c.R < 140 && c.G > 100 && c.G < 190 ? 1 : 0;
                    }
                }
            }

            // The counts are written before the checks, so a failed run still shows all four.
            _output.WriteLine($"walker {walker}, frozen {frozen}, ring {ring}, vehicle {vehicle}");
            Assert.True(walker > 100, $"walking sprite enemy: {walker} pixels");
            Assert.True(frozen > 300, $"model enemy in its freeze look: {frozen} pixels");
            Assert.True(ring > 300, $"range ring: {ring} pixels");
            Assert.True(vehicle > 300, $"vehicle seen through the wall: {vehicle} pixels");
        });
    }
}
