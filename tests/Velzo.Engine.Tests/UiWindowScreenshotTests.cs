using System.Diagnostics;
using System.IO.Compression;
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

    /// <summary>Just enough PNG reading for 8-bit RGB or RGBA screenshots.</summary>
    private sealed class Png
    {
        private readonly byte[] _pixels;
        private readonly int _channels;

        private Png(int w, int h, int channels, byte[] pixels)
        {
            Width = w;
            Height = h;
            _channels = channels;
            _pixels = pixels;
        }

        public int Width { get; }

        public int Height { get; }

        public UiColor At(int x, int y)
        {
            int i = ((y * Width) + x) * _channels;
            return new UiColor(_pixels[i], _pixels[i + 1], _pixels[i + 2], _channels == 4 ? _pixels[i + 3] : (byte)255);
        }

        public static Png Read(string path)
        {
            var data = File.ReadAllBytes(path);
            int pos = 8, w = 0, h = 0, channels = 4;
            using var idat = new MemoryStream();
            while (pos < data.Length)
            {
                int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
                var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
                if (type == "IHDR")
                {
                    w = (data[pos + 8] << 24) | (data[pos + 9] << 16) | (data[pos + 10] << 8) | data[pos + 11];
                    h = (data[pos + 12] << 24) | (data[pos + 13] << 16) | (data[pos + 14] << 8) | data[pos + 15];
                    Assert.Equal(8, data[pos + 16]);
                    channels = data[pos + 17] == 6 ? 4 : 3;
                }
                else if (type == "IDAT")
                {
                    idat.Write(data, pos + 8, len);
                }

                pos += 12 + len;
            }

            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var src = raw.ToArray();
            int stride = w * channels;
            var pixels = new byte[stride * h];
            for (int y = 0; y < h; y++)
            {
                int filter = src[y * (stride + 1)];
                for (int x = 0; x < stride; x++)
                {
                    int v = src[(y * (stride + 1)) + 1 + x];
                    int a = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                    int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                    int c = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                    v += filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    pixels[(y * stride) + x] = (byte)v;
                }
            }

            return new Png(w, h, channels, pixels);
        }

        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
