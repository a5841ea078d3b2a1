/*
 * Checks the drawn simulation scene against a headless run of it. The test first plays the scene
 * in its own world to learn where agents, burst and arm tip end up, then has WindowShots take a
 * screenshot after the same number of frames. It projects the world points to window pixels and
 * compares colour channels there. Both runs must use the same frame count, or the probes land
 * beside their subjects.
 */
using Raylib_cs;
using Velzo.Desktop.Demo;
using Velzo.Engine.Navigation;
using Velzo.Engine.Rendering;
using Velzo.TestSupport;
using Xunit.Abstractions;
using Camera = Velzo.Engine.Rendering.Camera;

namespace Velzo.Engine.Tests;

/// <summary>
/// Runs the window on the simulation debug scene and probes its screenshot where the same scene, played
/// headless for the same frames, puts the agents, the burst and the robot's arm. Runs only with
/// VELZO_WINDOW_TESTS=1 (test.sh sets it under xvfb-run).
/// </summary>
public class SimulationWindowTests
{
    private const int Width = 600;
    private const int Height = 960;
    private const int Frames = 200;
    private readonly ITestOutputHelper _output;

    public SimulationWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void AgentsRouteRoundTheWallBesideABurstAndAnAnimatedArm()
    {
        // Without the switch the test returns early, so it is reported as passed, with only this
        // line in its output.
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // The same frames headless: where everything is, and that it got there the way it should.
        var w = new World();
        Desktop.DesktopApp.BuildScene(w, SimulationScene.Key);
        var agents = NavigationSystem.Of(w).Agents.ToArray();
        Assert.Equal(SimulationScene.Routes.Length, agents.Length);
        // A straight path has two corners, start and end; a third means at least one bend.
        Assert.All(agents, a => Assert.True(a.Path.CornerCount >= 3, "the path does not bend round the wall"));
        // Taken before the run, as the rest pose is the reference for the arm's movement.
        var restTip = SimulationScene.ArmTip(w);
        w.Run(Frames, 1f / Desktop.DesktopApp.TargetFrameRate);
        Assert.All(agents, a => Assert.True(a.Transform.Position.X > 1f, $"agent still behind the wall at {a.Transform.Position}"));
        var armTip = SimulationScene.ArmTip(w);
        Assert.True(Vector3.Distance(restTip, armTip) > 0.5f, $"the arm did not move: {restTip} -> {armTip}");

        var cam = Camera.Main!;
        var box = Letterbox.Fit(Width, Height);
        // Goes from world to design coordinates through the camera, then to window pixels through
        // the letterbox, which accounts for the window's shape.
        Vector2 Probe(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            return box.DesignToWindow(new Vector2(s.X, s.Y));
        }

        // The process id keeps test processes running side by side from overwriting each other's
        // screenshot.
        var path = Path.Combine(Path.GetTempPath(), $"velzo-sim-{Environment.ProcessId}.png");
        var image = Shoot(path);
        try
        {
            foreach (var a in agents)
            {
                var c = Sample(image, Probe(a.Transform.Position + new Vector3(0f, 1.4f, 0f)));
                Assert.True(c.Z > c.X + 80 && c.Z > 150, $"agent at {a.Transform.Position}: {c}");
            }

            var wall = Sample(image, Probe(SimulationScene.WallCentre + new Vector3(0f, 1f, 0f)));
            Assert.True(wall.X > wall.Y + 40 && wall.X > wall.Z + 40, $"wall {wall}");

            var burst = Sample(image, Probe(SimulationScene.BurstPosition));
            // A ground point away from the burst gives the brightness to beat, so the check does
            // not rest on an absolute value.
            var beside = Sample(image, Probe(SimulationScene.BurstPosition + new Vector3(0f, -1.2f, -5f)));
            Assert.True(Sum(burst) > Sum(beside) + 120, $"burst {burst} against the ground {beside}");

            var arm = Sample(image, Probe(armTip));
            Assert.True(arm.Y > arm.X + 80 && arm.Y > arm.Z + 80, $"arm tip {arm}");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when a probe fails.
            Raylib.UnloadImage(image);
        }
    }

    private Image Shoot(string path) => WindowShots.Shoot(_output, SimulationScene.Key, path, Frames, Width, Height);

    private static Vector3 Sample(Image image, Vector2 at) => WindowShots.Sample(image, at);

    private static float Sum(Vector3 c) => c.X + c.Y + c.Z;
}
