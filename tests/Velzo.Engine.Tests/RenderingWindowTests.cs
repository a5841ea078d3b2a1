/*
 * Compares real pixels with positions computed by the engine. Shoot renders the demo twice through
 * the window, with and without the vignette, and Probes builds the same demo headless to get a
 * function from world position to window pixel. Sample then reads the colour at that pixel, and
 * the small helpers judge it on a 0 to 255 scale. The window size and frame count are shared by
 * both sides and must stay the same for each, or the probes miss their objects.
 */
using System.Diagnostics;
using Raylib_cs;
using Velzo.Desktop.Demo;
using Velzo.Engine.Rendering;
using Velzo.TestSupport;
using Xunit.Abstractions;
using Camera = Velzo.Engine.Rendering.Camera;
using Color = Velzo.Engine.Core.Color;

namespace Velzo.Engine.Tests;

/// <summary>
/// Runs the window on the demo scene and probes its screenshot where the engine's camera projects
/// known objects. Needs a display: runs only with VELZO_WINDOW_TESTS=1 (test.sh sets it under xvfb-run).
/// </summary>
public class RenderingWindowTests
{
    private const int Width = 600;
    private const int Height = 960;
    private const int Frames = 30;
    private readonly ITestOutputHelper _output;

    public RenderingWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void DemoScreenshotShowsHandednessBlocksFogLineAndVignette()
    {
        // Returning early makes the test count as passed, so the output line is the sign that
        // nothing was checked.
        if (Environment.GetEnvironmentVariable("VELZO_WINDOW_TESTS") != "1")
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // The process id keeps test runs going on at the same time from writing to the same
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), "velzo-window-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var withVignette = Shoot(DemoScene.Key, Path.Combine(dir, "demo.png"));
        // Object colours are judged on this shot, so the vignette cannot darken a sample below its
        // threshold.
        var plain = Shoot(DemoScene.PlainKey, Path.Combine(dir, "demo-plain.png"));
        var probe = Probes();
        try
        {
            var sphere = Sample(plain, probe(DemoScene.SpherePosition));
            var red = Sample(plain, probe(DemoScene.RedBoxPosition));
            // Reflects the red box's X about the sphere: with the sphere at 300 and the box at 400
            // this samples 200. Red there would mean the picture is flipped left to right.
            var mirrored = Sample(plain, new Vector2((2f * probe(DemoScene.SpherePosition).X) - probe(DemoScene.RedBoxPosition).X, probe(DemoScene.RedBoxPosition).Y));
            Assert.True(probe(DemoScene.RedBoxPosition).X > probe(DemoScene.SpherePosition).X);
            Assert.True(IsWhitish(sphere), $"sphere {sphere}");
            Assert.True(IsRed(red), $"red box {red}");
            Assert.False(IsRed(mirrored), $"red at the mirrored place {mirrored}");

            var green = Sample(plain, probe(DemoScene.GreenCubePosition));
            var shared = Sample(plain, probe(DemoScene.SharedCubePosition));
            // Green must lead both other channels by more than 60, while the shared cube keeps red
            // and green within 40, so the first cube's colour has not spread to it.
            Assert.True(green.Y > green.X + 60 && green.Y > green.Z + 60, $"block cube {green}");
            Assert.True(MathF.Abs(shared.Y - shared.X) < 40, $"shared cube {shared}");

            var fog = ToBytes(DemoScene.FogColor);
            var near = Sample(plain, probe(DemoScene.NearCubePosition));
            var far = Sample(plain, probe(DemoScene.FarCubePosition));
            // Fog pulls distant colours towards its own. If the near cube is 100 away from the fog
            // colour, the far one has to be closer than 60.
            Assert.True(Vector3.Distance(far, fog) < 0.6f * Vector3.Distance(near, fog), $"far {far} near {near} fog {fog}");

            var line = Sample(plain, probe(DemoScene.LineMidPosition));
            // High red and green with low blue is yellow.
            Assert.True(line.X > 170 && line.Y > 150 && line.Z < 110, $"line {line}");

            foreach (var corner in new[] { new Vector2(4, 4), new Vector2(Width - 5, 4), new Vector2(4, Height - 5), new Vector2(Width - 5, Height - 5) })
            {
                var dark = Sample(withVignette, corner);
                var clear = Sample(plain, corner);
                // The sums cover three channels, so 60 means an average drop of 20 per channel.
                Assert.True(Sum(clear) - Sum(dark) > 60, $"corner {corner}: {dark} with vignette, {clear} without");
            }

            var centre = new Vector2(Width / 2f, Height * 0.62f);
            Assert.True(MathF.Abs(Sum(Sample(plain, centre)) - Sum(Sample(withVignette, centre))) < 12, "the vignette reached the centre");
        }
        finally
        {
            // Raylib images hold native memory that the garbage collector does not free, so they
            // are unloaded even when an assertion fails.
            Raylib.UnloadImage(withVignette);
            Raylib.UnloadImage(plain);
        }
    }

    /// <summary>Projects like the window: the demo built headless, the same frames at the same step.</summary>
    private static Func<Vector3, Vector2> Probes()
    {
        var w = new World();
        Desktop.DesktopApp.BuildScene(w, DemoScene.Key);
        // Must match the frame count and step of the screenshots, since anything that moves would
        // otherwise be probed at the wrong place.
        w.Run(Frames, 1f / Desktop.DesktopApp.TargetFrameRate);
        var cam = Camera.Main!;
        // The camera's screen point is in design coordinates, and the letterbox turns it into
        // pixels of the window.
        var box = Letterbox.Fit(Width, Height);
        return p =>
        {
            var s = cam.WorldToScreenPoint(p);
            return box.DesignToWindow(new Vector2(s.X, s.Y));
        };
    }

    private Image Shoot(string scene, string path) => WindowShots.Shoot(_output, scene, path, Frames, Width, Height);

    private static Vector3 Sample(Image image, Vector2 at) => WindowShots.Sample(image, at);

    /// <summary>
    /// Brightness alone would also accept a strong tint, so red and blue must be close as well.
    /// </summary>
    private static bool IsWhitish(Vector3 c) => c.X > 150 && c.Y > 150 && c.Z > 150 && MathF.Abs(c.X - c.Z) < 50;

    private static bool IsRed(Vector3 c) => c.X > 150 && c.Y < 100 && c.Z < 100;

    private static float Sum(Vector3 c) => c.X + c.Y + c.Z;

    /// <summary>
    /// Brings a colour to the same 0 to 255 scale as the samples, so that distances between them
    /// can be compared.
    /// </summary>
    private static Vector3 ToBytes(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return new Vector3(r, g, b);
    }
}
