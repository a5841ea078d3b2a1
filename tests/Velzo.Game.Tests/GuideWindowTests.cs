using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Velzo.Game.Tests;

/// <summary>
/// The lobby's tools drawn in a real window (600 × 960, half the design size): a guide step with its
/// hole and hand, the unlock pop-up mid-flight, the console with a typed command, and the mode and
/// compound windows through the preview switch. Needs a display: runs only with VELZO_WINDOW_TESTS=1.
/// </summary>
public sealed class GuideWindowTests : IClassFixture<GuideWindowTests.Runs>
{
    private readonly ITestOutputHelper _output;
    private readonly Runs _runs;

    public GuideWindowTests(ITestOutputHelper output, Runs runs)
    {
        _output = output;
        _runs = runs;
    }

    public sealed class Runs() : WindowRunsAhead(Scene("Guide"), Scene("Unlock"), Scene("Console"), Preview("ModeSelectWin"), Preview("CompoundWin"));

    private static string[] Scene(string show) => ["--scene", "Showcase" + show, "--frames", "420"];

    private static string[] Preview(string window) => ["--ui", "02_BaseWin/" + window, "--frames", "12"];

    private static float Brightness(Image shot, float x, float y)
    {
        var c = WindowShots.Sample(shot, new Vector2(x, y));
        return c.X + c.Y + c.Z;
    }

    private static int Count(Image shot, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += match(Raylib.GetImageColor(shot, x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    private static bool Orange(Color c) => c.R > 200 && c.G is > 130 and < 190 && c.B < 90;

    [Fact]
    public void TheGuideStepLeavesItsTargetBrightInADimmedLobby() =>
        WindowShots.Check(_output, Scene("Guide"), (run, shot) =>
        {
            Assert.Contains("showcase guide step", run.Stdout, StringComparison.Ordinal);

            // The store button (design 1020, 340) sits in the hole; the garage button below it is dimmed.
            float inside = Brightness(shot, 528f, 185f);
            float garage = Brightness(shot, 528f, 265f);
            Assert.True(inside > garage + 60f, $"inside {inside}, garage {garage}");

            // The hand over the hole and the dialog's portrait.
            Assert.True(Count(shot, 540, 200, 600, 260, c => c.R > 220 && c.G > 200 && c.B < 120) > 300, "the hand");
            Assert.True(Count(shot, 60, 770, 180, 880, c => c.R > 200 && c.G is > 150 and < 200 && c.B is > 110 and < 170) > 3000, "the portrait");
        }, _runs);

    [Fact]
    public void TheUnlockIconIsHeldHalfWayToTheStoreButton() =>
        WindowShots.Check(_output, Scene("Unlock"), (run, shot) =>
        {
            Assert.Contains("showcase unlock mid-flight", run.Stdout, StringComparison.Ordinal);

            // It left its place (design 520, 740) and has not reached the store button (design 1020, 340).
            Assert.True(Count(shot, 300, 180, 505, 365, Orange) > 400, "the icon between");
            Assert.True(Count(shot, 262, 372, 338, 448, Orange) < 20, "not at the start");
            Assert.True(Count(shot, 512, 172, 588, 238, Orange) < 20, "not at the end");
        }, _runs);

    [Fact]
    public void TheConsoleShowsItsTypedCommandOverTheLobby() =>
        WindowShots.Check(_output, Scene("Console"), (run, shot) =>
        {
            Assert.Contains("showcase console typed", run.Stdout, StringComparison.Ordinal);

            // The text field (design 100..840, 710..820) has the command's light glyphs on its dark back.
            Assert.True(Count(shot, 52, 357, 418, 408, c => c.R > 180 && c.G > 180 && c.B > 180) > 200, "typed text");
            var panel = WindowShots.Sample(shot, new Vector2(300f, 540f));
            Assert.True(Math.Abs(panel.X - 28f) < 16f && Math.Abs(panel.Z - 48f) < 16f, "the console panel " + panel);
        }, _runs);

    [Theory]
    [InlineData("ModeSelectWin", 45f, 872f)]
    [InlineData("CompoundWin", 45f, 905f)]
    public void TheUnopenedWindowsDrawThroughThePreviewSwitch(string window, float backX, float backY) =>
        WindowShots.Check(_output, Preview(window), (run, shot) =>
        {
            // The back button's blue.
            var back = WindowShots.Sample(shot, new Vector2(backX, backY));
            Assert.True(Math.Abs(back.X - 58f) < 20f && Math.Abs(back.Y - 110f) < 20f && Math.Abs(back.Z - 165f) < 20f, window + " back " + back);
            if (window == "CompoundWin")
            {
                // Three empty slots with their frames.
                foreach (var x in new[] { 175f, 300f, 425f })
                {
                    Assert.True(Brightness(shot, x, 155f) > 250f, "slot at " + x);
                }
            }
        }, _runs);
}
