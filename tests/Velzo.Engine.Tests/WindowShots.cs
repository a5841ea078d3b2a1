using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Engine.Tests;

/// <summary>Screenshots of a scene in the real window, and colour probes on them.</summary>
internal static class WindowShots
{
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
