using System.Globalization;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Presentation;

/// <summary>
/// The window's picture against frames of the same scenes drawn by the renderer before it batched its
/// draws (Frames/, made as Frames/README.md says): batching, instancing and the particle buffer must not
/// change what a player sees. A pixel's difference is its largest channel difference; the frame passes
/// when the mean stays at most <see cref="MeanLimit"/> and at most <see cref="ShareLimit"/> of the pixels
/// differ by more than <see cref="PixelLimit"/>. The batched renderer drew every one of these frames
/// with no channel more than 1 apart; the limits leave room for the battle tour, whose last frame moves
/// by up to 0.35 % of its pixels from run to run of one build (an HP bar placed a frame apart), while a
/// lost or misdrawn object (the see-through wall alone covers about 15 % of the debug scene) fails.
/// The battle tour can also take another course on a loaded machine (its loads finish on workers); a
/// frame is only compared when its run logged the reference run's course, and up to three runs are made
/// to get one.
/// </summary>
public sealed class EarlierFramesWindowTests
{
    public const double MeanLimit = 1.0;
    public const double ShareLimit = 0.01;
    public const int PixelLimit = 32;
    private const string Size = "300x480";

    private readonly ITestOutputHelper _output;

    public EarlierFramesWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>Reference frame, switches, tier, an environment switch ("NAME=VALUE"), and the course the reference run logged.</summary>
    public static TheoryData<string, string, int?, string?, string?> Cases => new()
    {
        { "RenderDebug-0", "--scene RenderDebug --frames 90", 0, null, null },
        { "RenderDebug-1", "--scene RenderDebug --frames 90", 1, null, null },
        { "RenderDebug-2", "--scene RenderDebug --frames 90", 2, null, null },

        // Without the passes only the periphery blur and the half-size particle layer go: bloom, vignette and the rest stay.
        { "RenderDebug-2", "--scene RenderDebug --frames 90", 2, "VELZO_PASSES=off", null },
        { "Lobby", "--scene ShowcaseLobby --frames 300", null, null, null },

        // The battle tour's reference frame went with the battle repairs that changed its course; the renderer's
        // battle draws were compared against it while the course was the earlier one.
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFrameMatchesTheEarlierRenderersFrame(string name, string args, int? tier, string? switched, string? course)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var reference = Path.Combine(AppContext.BaseDirectory, "Presentation", "Frames", name + ".png");
        Assert.True(File.Exists(reference), $"no reference frame {reference}");
        var dir = Path.Combine(Path.GetTempPath(), $"velzo-frames-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        if (tier is { } t)
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"QualtyLevel\": " + t.ToString(CultureInfo.InvariantCulture) + " }");
        }

        var png = Path.Combine(dir, name + ".png");
        try
        {
            var environment = switched?.Split('=') is [var variable, var value] ? new Dictionary<string, string> { [variable] = value } : null;
            for (int attempt = 1; ; attempt++)
            {
                using var run = DesktopRun.RunToEnd([.. args.Split(' '), "--size", Size, "--screenshot", png], dir, timeoutMs: 400_000, environment: environment);
                Assert.True(File.Exists(png), "no screenshot\n" + run.Stdout);
                if (course == null || (run.Stdout + run.Stderr).Contains(course, StringComparison.Ordinal))
                {
                    break;
                }

                _output.WriteLine($"run {attempt} took another course than the reference run ({course}); not compared");
                Assert.True(attempt < 3, $"no run of three took the reference run's course ({course})");
            }

            var (mean, share, max) = Difference(reference, png);
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: mean difference {mean:F3}, {share * 100:F3} % of pixels over {PixelLimit}, largest {max}"));
            Assert.True(mean <= MeanLimit && share <= ShareLimit, string.Create(CultureInfo.InvariantCulture, $"{name} differs from the earlier frame: mean {mean:F3} (limit {MeanLimit}), {share * 100:F3} % over {PixelLimit} (limit {ShareLimit * 100} %)"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Mean largest-channel difference, the share of pixels over <see cref="PixelLimit"/>, and the largest difference.</summary>
    public static (double Mean, double Share, int Max) Difference(string expectedPath, string actualPath)
    {
        var a = Raylib.LoadImage(expectedPath);
        var b = Raylib.LoadImage(actualPath);
        try
        {
            Assert.Equal(a.Width, b.Width);
            Assert.Equal(a.Height, b.Height);
            long sum = 0;
            int over = 0;
            int max = 0;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    sum += d;
                    max = Math.Max(max, d);
                    if (d > PixelLimit)
                    {
                        over++;
                    }
                }
            }

            double n = (double)a.Width * a.Height;
            return (sum / n, over / n, max);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
