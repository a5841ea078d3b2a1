using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;

namespace Velzo.Game.Tests;

/// <summary>
/// The weapon information and merge windows in a real window (600 × 960, half the design size),
/// reached by taps from the hub's "Btn_Mesh" through the garage. Needs a display: runs only with
/// VELZO_WINDOW_TESTS=1.
/// </summary>
public sealed class WeaponWindowsWindowTests(ITestOutputHelper output)
{
    private static bool Near(Color c, (int R, int G, int B) to, int tolerance = 30) =>
        Math.Abs(c.R - to.R) <= tolerance && Math.Abs(c.G - to.G) <= tolerance && Math.Abs(c.B - to.B) <= tolerance;

    private void Shoot(string scene, string line, Action<Func<int, int, Color>> check)
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var dir = Path.Combine(Path.GetTempPath(), $"velzo-weapon-windows-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, scene + ".png");
        try
        {
            using var run = DesktopRun.RunToEnd(["--scene", scene, "--frames", "900", "--screenshot", png], dir);
            output.WriteLine(run.Stdout);
            Assert.Contains(line, run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("[Exception]", run.Stdout + run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("窗口页面失败", run.Stdout, StringComparison.Ordinal);
            var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(png, Path.Combine(keep, scene + ".png"), true);
            }

            var image = Raylib.LoadImage(png);
            try
            {
                check((x, y) => Raylib.GetImageColor(image, x, y));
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

    [Fact]
    public void TheInformationWindowShowsTheAttributesFiveSkillCellsAndTheWeaponModel() =>
        Shoot(
            "ShowcaseWeaponInfo",
            "showcase weapon info: ATK 45, Speed 0.5, Crit 12.50%, CritBonus 150.0%, Angle 45, DPS 120; skills Unlock,Unlock,lock,empty,empty; model WeaponView_110",
            at =>
            {
                // The skill cells (window pixels): two unlocked skill icons, the third under its lock shade, then two empty cells.
                (int X, int Y, (int, int, int) Colour)[] cells =
                [
                    (97, 537, (224, 112, 48)), (200, 537, (48, 160, 224)), (302, 530, (70, 34, 98)), (405, 537, (48, 58, 80)), (507, 537, (48, 58, 80)),
                ];
                foreach (var (x, y, colour) in cells)
                {
                    Assert.True(Near(at(x, y), colour), $"skill cell at ({x}, {y}) is {at(x, y)}");
                }

                // The model view (50..310 × 185..445): the weapon model, not the graph's flat colour.
                int model = 0;
                for (int y = 185; y < 445; y += 2)
                {
                    for (int x = 50; x < 310; x += 2)
                    {
                        model += Near(at(x, y), (26, 32, 48), 8) ? 0 : 1;
                    }
                }

                Assert.True(model > 400, $"{model} pixels of the model view differ from its background");

                // The attribute column sits on the panel's own colour.
                Assert.True(Near(at(580 - 30, 600), (36, 48, 68), 12), $"panel at (550, 600) is {at(550, 600)}");
            });

    [Fact]
    public void TheMergeWindowShowsOneReadyPlanAndItsFreeSlot() =>
        Shoot(
            "ShowcaseWeaponMerge",
            "showcase merge plan ready: plan list 2 entries, result 2210",
            at =>
            {
                // The plan's result: a rare (green-framed) icon; beside it the free slot's plain cell.
                Assert.True(Near(at(44, 247), (58, 138, 74), 20), $"the plan's frame at (44, 247) is {at(44, 247)}");
                Assert.True(Near(at(150, 215), (58, 68, 96), 12), $"the free slot at (150, 215) is {at(150, 215)}");

                // "Merge" can be pressed: its green button, not the greyed one.
                Assert.True(Near(at(300, 815), (46, 139, 87), 20), $"the merge button at (300, 815) is {at(300, 815)}");
            });
}
