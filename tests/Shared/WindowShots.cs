using Raylib_cs;
using Xunit.Abstractions;

namespace Velzo.TestSupport;

/// <summary>Screenshots of a scene in the real window, and colour probes on them.</summary>
/// <remarks>Shared by the engine and game test projects.</remarks>
internal static class WindowShots
{
    /// <summary>
    /// Runs the window with <paramref name="args"/> and a screenshot, in a folder of its own (also its
    /// data folder), and hands the run and its last frame to <paramref name="check"/>; skipped, with a
    /// line saying so, when window tests are off.
    /// </summary>
    public static void Check(ITestOutputHelper output, IEnumerable<string> args, Action<DesktopRun, Image> check)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-shot-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "shot.png");
        try
        {
            using var run = DesktopRun.RunToEnd([.. args, "--screenshot", png], dir);
            output.WriteLine(run.Stdout);
            Assert.True(File.Exists(png), $"no screenshot at {png}");
            var image = Raylib.LoadImage(png);
            try
            {
                check(run, image);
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

    /// <summary>Runs the window on <paramref name="scene"/> for <paramref name="frames"/> frames and loads its last frame.</summary>
    public static Image Shoot(ITestOutputHelper output, string scene, string path, int frames, int width, int height)
    {
        File.Delete(path);
        using var run = DesktopRun.RunToEnd(["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--size", $"{width}x{height}"]);
        output.WriteLine(run.Stdout);
        output.WriteLine(run.Stderr);
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        output.WriteLine($"screenshot {path}");
        return image;
    }

    /// <summary>Mean colour of the 5 × 5 pixels around a window position.</summary>
    public static Vector3 Sample(Image image, Vector2 at)
    {
        var sum = Vector3.Zero;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = Raylib.GetImageColor(image, Math.Clamp((int)at.X + dx, 0, image.Width - 1), Math.Clamp((int)at.Y + dy, 0, image.Height - 1));
                sum += new Vector3(c.R, c.G, c.B);
            }
        }

        return sum / 25f;
    }
}
