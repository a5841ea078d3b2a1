using Velzo.Engine.UI;
using Velzo.TestSupport;

namespace Velzo.Engine.Tests;

/// <summary>
/// The sample screenshot component drawn by the desktop in a real window (under a virtual
/// screen in CI), checked by pixel probes at known design positions.
/// </summary>
public class UiWindowScreenshotTests
{
    private static readonly UiColor Background = new(0x10, 0x14, 0x18);
    private static readonly UiColor BarFill = new(0x30, 0xD0, 0x50);
    private static readonly UiColor BarBack = new(0x20, 0x20, 0x20);
    private static readonly UiColor Gold = new(0xFF, 0xC0, 0x20);
    private static readonly UiColor RowBack = new(0x2B, 0x34, 0x42);

    private static bool Enabled => Environment.GetEnvironmentVariable("VELZO_WINDOW_TESTS") == "1";

    [Fact]
    public void ScreenshotShowsChineseTextIconProgressAndFiveRows()
    {
        if (!Enabled)
        {
            return;
        }

        var shot = Capture("600x960", null);
        CheckDesignProbes(shot, scale: 0.5f, offsetX: 0f);
    }

    [Fact]
    public void LetterboxStaysRightAfterAResize()
    {
        if (!Enabled)
        {
            return;
        }

        var shot = Capture("600x960", "900x960");
        Assert.Equal((900, 960), (shot.Width, shot.Height));
        CheckDesignProbes(shot, scale: 0.5f, offsetX: 150f);

        // The bars beside the design area keep the clear colour.
        Assert.Equal(UiColor.Black, shot.At(75, 480));
        Assert.Equal(UiColor.Black, shot.At(825, 480));
    }

    private static void CheckDesignProbes(Png shot, float scale, float offsetX)
    {
        UiColor At(float x, float y) => shot.At((int)((x * scale) + offsetX), (int)(y * scale));

        // Progress bar at 50 %: (200, 460), 800 × 60.
        Assert.Equal(BarFill, At(200 + 200, 490));
        Assert.Equal(BarBack, At(200 + 600, 490));

        // Loader icon: a gold disc centred at (600, 324).
        Assert.Equal(Gold, At(600, 324));

        // Five rows of 120 with gaps of 10 from y = 600, and nothing after them.
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(RowBack, At(1050, 600 + (130 * k) + 60));
        }

        Assert.Equal(Background, At(1050, 600 + (130 * 5) + 60));

        // Six different CJK glyphs in the title: each cell has ink and the cells differ (a font
        // without them would draw six identical fallback marks).
        int cell = (int)(96 * scale);
        int left = (int)(((100 + ((1000 - (6 * 96)) / 2f)) * scale) + offsetX);
        var inks = new List<int>();
        for (int g = 0; g < 6; g++)
        {
            int ink = 0;
            for (int x = left + (g * cell); x < left + ((g + 1) * cell); x++)
            {
                for (int y = (int)(80 * scale); y < (int)(200 * scale); y++)
                {
                    var c = shot.At(x, y);
                    ink += c.R > 160 && c.G > 160 && c.B > 160 ? 1 : 0;
                }
            }

            inks.Add(ink);
        }

        Assert.All(inks, n => Assert.True(n > 20, $"glyph inks {string.Join(",", inks)}"));
        Assert.True(inks.Distinct().Count() >= 4, $"glyph inks {string.Join(",", inks)}");
    }

    private static Png Capture(string size, string? resize)
    {
        var png = Path.Combine(Path.GetTempPath(), $"velzo-ui-{Guid.NewGuid():N}.png");
        List<string> args = ["--ui", "Sample/Screenshot", "--size", size, "--frames", "12", "--screenshot", png];
        if (resize != null)
        {
            args.AddRange(["--resize", resize]);
        }

        using var run = DesktopRun.RunToEnd(args, timeoutMs: 60_000);
        try
        {
            return Png.Read(png);
        }
        finally
        {
            File.Delete(png);
        }
    }

    /// <summary>A screenshot's pixels, read once through Raylib's image loader.</summary>
    private sealed class Png
    {
        private readonly Raylib_cs.Color[] _pixels;

        private Png(int w, int h, Raylib_cs.Color[] pixels)
        {
            Width = w;
            Height = h;
            _pixels = pixels;
        }

        public int Width { get; }

        public int Height { get; }

        public UiColor At(int x, int y)
        {
            var c = _pixels[(y * Width) + x];
            return new UiColor(c.R, c.G, c.B, c.A);
        }

        public static Png Read(string path)
        {
            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var pixels = new Raylib_cs.Color[image.Width * image.Height];
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        pixels[(y * image.Width) + x] = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    }
                }

                return new Png(image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
    }
}
