using System.Numerics;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Ui;

/// <summary>
/// The store, a chest's summary and the battle pass in the window, reached by the tour's taps from the
/// hub with the embedded game server; each run quits at its place and keeps its last frame.
/// </summary>
public sealed class StoreWindowTourTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, string> Dev = new(StringComparer.Ordinal) { ["VELZO_DEV"] = "1" };

    /// <summary>Colour at a point of the 600 × 960 picture, with the colour it should be near (or, with far, away from).</summary>
    public sealed record Probe(int X, int Y, int R, int G, int B, bool Far = false);

    private static readonly (string Stop, Probe[] Probes)[] Tours =
    [
        // The blue chest counts down (its advert button gone), the purple one offers its advert.
        ("Store", [new(30, 690, 32, 64, 106), new(28, 728, 46, 139, 87, Far: true), new(328, 728, 46, 139, 87)]),

        // The summary's first item on the dark back.
        ("Chest", [new(100, 140, 16, 24, 40, Far: true), new(300, 500, 16, 24, 40)]),

        // Level 1 reached with its free reward claimed (green mark); level 2 locked.
        ("Pass", [new(40, 340, 48, 80, 122), new(40, 460, 32, 42, 64), new(257, 419, 64, 192, 96)]),
    ];

    [Fact]
    public async Task TheToursTapsReachTheStoreTheChestSummaryAndThePassLadder()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var root = Path.Combine(Path.GetTempPath(), "velzo-store-tour-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runs = Tours.Select(t =>
            {
                var dir = Path.Combine(root, t.Stop);
                Directory.CreateDirectory(dir);
                var png = Path.Combine(dir, "shot.png");
                var run = Task.Factory.StartNew(
                    () => DesktopRun.RunToEnd(["--scene", "StoreTour" + t.Stop, "--frames", "6000", "--screenshot", png], dir, environment: Dev),
                    CancellationToken.None,
                    TaskCreationOptions.LongRunning,
                    TaskScheduler.Default);
                return (t.Stop, t.Probes, Png: png, Run: run);
            }).ToList();

            foreach (var (stop, probes, png, task) in runs)
            {
                using var run = await task;
                output.WriteLine(run.Stdout);
                Assert.Contains("store tour stops at " + stop, run.Stdout, StringComparison.Ordinal);
                Assert.True(File.Exists(png), "no screenshot of " + stop);
                var image = Raylib.LoadImage(png);
                try
                {
                    foreach (var p in probes)
                    {
                        var c = WindowShots.Sample(image, new Vector2(p.X, p.Y));
                        float d = Vector3.Distance(c, new Vector3(p.R, p.G, p.B));
                        Assert.True(p.Far ? d > 40f : d < 30f, $"{stop} at ({p.X},{p.Y}): {c}");
                    }
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }

                var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
                if (!string.IsNullOrEmpty(keep))
                {
                    Directory.CreateDirectory(keep);
                    File.Copy(png, Path.Combine(keep, "store-tour-" + stop.ToLowerInvariant() + ".png"), true);
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
