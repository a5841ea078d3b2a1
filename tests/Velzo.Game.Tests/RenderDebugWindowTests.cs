using Raylib_cs;
using Velzo.Engine.Rendering;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>The render debug scene in a real window at High and at Low, checked by pixel probes.</summary>
public sealed class RenderDebugWindowTests
{
    private const int Width = 600;
    private const int Height = 960;
    private readonly ITestOutputHelper _output;

    public RenderDebugWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>Window pixel of a world point, seen by the scene's camera (its values as in RenderDebug.json).</summary>
    private static Vector2 Pixel(Vector3 world)
    {
        var w = new World("Probe");
        var cam = w.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 13f, -10f);
        cam.Transform.Rotation = MathEx.Euler(50f, 0f, 0f);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X * Width / RenderWorld.DesignWidth, (RenderWorld.DesignHeight - p.Y) * Height / RenderWorld.DesignHeight);
    }

    private static Vector3 Sample(Image image, Vector2 at, int r = 2)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                var c = Raylib.GetImageColor(image, Math.Clamp((int)at.X + dx, 0, image.Width - 1), Math.Clamp((int)at.Y + dy, 0, image.Height - 1));
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        }

        return sum / n;
    }

    private Image Shoot(string dir, int tier)
    {
        var data = Path.Combine(dir, "tier" + tier);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"QualtyLevel\": " + tier + " }");
        var png = Path.Combine(dir, "tier" + tier + ".png");
        using var run = DesktopRun.RunToEnd(["--scene", "RenderDebug", "--frames", "90", "--screenshot", png, "--size", $"{Width}x{Height}"], data);
        _output.WriteLine(run.Stdout);
        Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(png), "no screenshot");
        return Raylib.LoadImage(png);
    }

    [Fact]
    public void HighShowsFogBloomVignetteAndDecorationsAndLowHasNoPostNoDecorationsAndFlatAmbient()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-render-debug-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var high = Shoot(dir, 2);
        var low = Shoot(dir, 0);
        try
        {
            Vector3 H(Vector3 world) => Sample(high, Pixel(world));
            Vector3 L(Vector3 world) => Sample(low, Pixel(world));
            var pillar = new Vector3(-4f, 1.2f, 1f);
            var crate = new Vector3(4f, 1.5f, 1f);
            var top = new Vector3(0f, 0.8f, 0.3f);
            var front = new Vector3(0f, 0.4f, -1f);
            var fogNear = new Vector3(-2.5f, 1f, -2.5f);
            var fogFar = new Vector3(-2.5f, 1f, 12.5f);
            var halo = new Vector3(2.5f, 0.4f, 3f);
            var beside = new Vector3(3.2f, 0.4f, 3f);
            foreach (var (name, p) in new[] { ("pillar", pillar), ("crate", crate), ("top", top), ("front", front), ("fog near", fogNear), ("fog far", fogFar), ("halo", halo), ("beside", beside) })
            {
                _output.WriteLine($"{name} at {Pixel(p)}: high {H(p)} low {L(p)}");
            }

            // High: the decorations marked 0 and 1 stand, warm pillars and violet crates.
            Assert.True(H(pillar).X - H(pillar).Z > 30f, $"pillar {H(pillar)}");
            Assert.True(H(crate).Z - H(crate).Y > 60f, $"crate {H(crate)}");
            // The sun lights the vehicle's top far more than its front.
            Assert.True(H(top).Y - H(front).Y > 40f, $"top {H(top)} front {H(front)}");
            // Fog: the far white marker takes the blue fog colour, the near one stays white.
            float Blueness(Vector3 c) => c.Z - c.X;
            Assert.True(Blueness(H(fogFar)) - Blueness(H(fogNear)) > 25f, $"near {H(fogNear)} far {H(fogFar)}");
            // Bloom: the small bright marker glows onto the ground beside it.
            Assert.True(H(halo).Y - H(beside).Y >= 10f, $"halo {H(halo)} beside {H(beside)}");
            // Vignette: the corner takes the vignette colour (#200818).
            var corner = Sample(high, new Vector2(6, Height - 6));
            Assert.True(Vector3.Distance(corner, new Vector3(32, 8, 24)) < 10f, $"corner {corner}");

            // Low: no post (the camera settings switch the volume off), decorations gone, the sun off
            // under flat ambient, no bloom.
            var lowCorner = Sample(low, new Vector2(6, Height - 6));
            _output.WriteLine($"corner: high {corner} low {lowCorner}");
            Assert.True(Vector3.Distance(lowCorner, new Vector3(32, 8, 24)) > 25f, $"corner {lowCorner}");
            Assert.True(L(pillar).X - L(pillar).Z < 0f, $"pillar {L(pillar)}");
            Assert.True(L(crate).X < 100f && L(crate).Z < 150f, $"crate {L(crate)}");
            Assert.True(Vector3.Distance(L(top), L(front)) < 8f, $"top {L(top)} front {L(front)}");
            Assert.True(L(halo).Y - L(beside).Y <= 6f, $"halo {L(halo)} beside {L(beside)}");
        }
        finally
        {
            Raylib.UnloadImage(high);
            Raylib.UnloadImage(low);
            Directory.Delete(dir, recursive: true);
        }
    }
}
