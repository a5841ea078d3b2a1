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
    /// <param name="ahead">Runs a class fixture started at once; a run of the same switches is taken from it.</param>
    public static void Check(ITestOutputHelper output, IEnumerable<string> args, Action<DesktopRun, Image> check, WindowRunsAhead? ahead = null)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        if (ahead?.Take(args) is { } started)
        {
            var (early, earlyPng) = started;
            Assert.True(early.ExitCode == 0, $"desktop exit {early.ExitCode}: {early.Stderr}");
            output.WriteLine(early.Stdout);
            Assert.True(File.Exists(earlyPng), $"no screenshot at {earlyPng}");
            var shot = Raylib.LoadImage(earlyPng);
            try
            {
                check(early, shot);
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }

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

/// <summary>
/// A class fixture that starts every listed window run at once, each in a folder of its own (also its data
/// folder) with a screenshot of its last frame, so the class's tests, which run one after another, wait
/// for runs that went side by side. Nothing starts while window tests are off.
/// </summary>
public abstract class WindowRunsAhead : IDisposable
{
    private readonly Dictionary<string, (Task<DesktopRun> Run, string Dir, string Png)> _runs = new(StringComparer.Ordinal);

    protected WindowRunsAhead(params string[][] runs)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            return;
        }

        foreach (var args in runs)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"velzo-shot-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            var png = Path.Combine(dir, "shot.png");
            string[] all = [.. args, "--screenshot", png];

            // A thread of its own: starting waits for a window slot.
            var run = Task.Factory.StartNew(
                () =>
                {
                    var r = DesktopRun.Start(all, dir);
                    r.WaitForExit(DesktopRun.ExitTimeoutMs);
                    return r;
                },
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default);
            _runs[Key(args)] = (run, dir, png);
        }
    }

    /// <summary>The finished run of these switches and its screenshot, or null when none was started.</summary>
    internal (DesktopRun Run, string Png)? Take(IEnumerable<string> args)
    {
        if (!_runs.TryGetValue(Key(args), out var entry))
        {
            return null;
        }

        return (entry.Run.GetAwaiter().GetResult(), entry.Png);
    }

    public void Dispose()
    {
        foreach (var (run, dir, _) in _runs.Values)
        {
            try
            {
                run.GetAwaiter().GetResult().Dispose();
            }
            catch (Exception)
            {
                // A run that failed to start or quit has told its test already.
            }

            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Key(IEnumerable<string> args) => string.Join('\u001f', args);
}
