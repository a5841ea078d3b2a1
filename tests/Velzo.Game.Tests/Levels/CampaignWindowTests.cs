/*
 * Starts the desktop program on its scripted campaign tour and judges the run from outside, by its
 * log and by three screenshots. The test first cuts the log at the frame-620 marker to see what
 * had happened by then, then compares the pictures of frames 620 and 860 to show enemies moving
 * from beyond the wall to the robot's side, and last checks the full log and the end picture for
 * the result. Picture holds the decoded pixels and ColorRange decides which of them count as wall,
 * enemy or panel. The pixel bounds are absolute numbers, so they go with the window size passed to
 * the run.
 */
using System.Globalization;
using Raylib_cs;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sample campaign level in a real window, driven through by the tour: enemies round the wall of step 2, then the result.</summary>
public sealed class CampaignWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void EnemiesComeRoundTheWallAndTheLastTriggerOpensTheResultWithItsStars()
    {
        // Without the switch the test returns early and is reported as passed, so the written line
        // is the only sign that nothing was checked.
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // The random part of the name keeps parallel or repeated runs from sharing screenshots;
        // the folder is removed in the finally block even when a check fails.
        var dir = Path.Combine(Path.GetTempPath(), $"velzo-campaign-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // One run: enemies behind the step-2 wall, the same enemies on the robot's side of it, then the last frame.
            var behindPng = Path.Combine(dir, "behind.png");
            var midPng = Path.Combine(dir, "mid.png");
            var endPng = Path.Combine(dir, "end.png");
            using var run = DesktopRun.RunToEnd(["--scene", "CampaignTour", "--frames", "2600", "--screenshot-at", "620", behindPng, "--screenshot-at", "860", midPng, "--screenshot", endPng, "--size", "720x1152"], dir);
            const string marker = "screenshot at frame 620";
            // The marker has to be in both streams before they are cut: IndexOf would give -1 for
            // a missing one and the slice below would throw instead of failing with a readable
            // message.
            Assert.Contains(marker, run.Stdout, StringComparison.Ordinal);
            Assert.Contains(marker, run.Stderr, StringComparison.Ordinal);
            // Each stream is cut at its own marker and the two heads are joined, so the next two
            // checks see only what was logged before frame 620.
            var midLog = run.Stdout[..run.Stdout.IndexOf(marker, StringComparison.Ordinal)] + run.Stderr[..run.Stderr.IndexOf(marker, StringComparison.Ordinal)];
            Assert.Contains("通过地形 name:Terrain_2001(Clone)", midLog, StringComparison.Ordinal);
            Assert.Contains("巡游 地形:Terrain_2002(Clone)", midLog, StringComparison.Ordinal);

            // The wall's near edge splits the picture: enemies first beyond it, later on the robot's side.
            var behind = Picture.Read(behindPng);
            var mid = Picture.Read(midPng);
            // Rows count downwards, so the lowest row with 150 or more wall pixels is the wall's
            // near edge. Rows above it are the far side; the edge row and those below it count as
            // the robot's side.
            int wallEdge = behind.LowestRow(Wall, minPerRow: 150);
            output.WriteLine($"wall near edge at row {wallEdge}; enemies beyond it {behind.Count(Enemy, 0, wallEdge)} then {mid.Count(Enemy, 0, wallEdge)}, on this side {behind.Count(Enemy, wallEdge, behind.Height)} then {mid.Count(Enemy, wallEdge, mid.Height)}");
            Assert.True(wallEdge > 100, "the wall across step 2");
            // The two pictures can share one dividing row only if the camera shows the wall at the
            // same height in both, here within 4 rows.
            Assert.InRange(mid.LowestRow(Wall, minPerRow: 150), wallEdge - 4, wallEdge + 4);
            Assert.True(behind.Count(Enemy, 0, wallEdge) > 300, "enemies beyond the wall");
            Assert.True(behind.Count(Enemy, wallEdge, behind.Height) < 100, "no enemy on the robot's side yet");
            Assert.True(mid.Count(Enemy, wallEdge, mid.Height) > 300, "enemies come round to the robot's side");
            Assert.True(mid.Count(Ground, 0, mid.Height) > 20000, "the terrain floor under the robot");
            Assert.True(mid.Count(SprintButton, 0, mid.Height) > 1000, "the battle HUD");

            var endLog = run.Stdout + run.Stderr;
            // The tour counts the enemies seen beyond the wall and later on this side, and the most corners of their paths (a straight one has two).
            var round = System.Text.RegularExpressions.Regex.Match(endLog, "巡游 绕墙 敌人:(\\d+) 拐点:(\\d+)");
            Assert.True(round.Success, "the tour's wall line");
            Assert.True(int.Parse(round.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, round.Value);
            // A straight path has two corners, so three or more mean that at least one path bent
            // on its way.
            Assert.True(int.Parse(round.Groups[2].Value, CultureInfo.InvariantCulture) >= 3, round.Value);

            // This reads the whole log, unlike the earlier check, so steps passed after frame 620
            // are included.
            foreach (var id in new[] { 2001, 2002, 2003, 2004 })
            {
                Assert.Contains("通过地形 name:Terrain_" + id + "(Clone)", endLog, StringComparison.Ordinal);
            }

            Assert.Contains("触发激活BOSS", endLog, StringComparison.Ordinal);
            Assert.Contains("区域解锁:", endLog, StringComparison.Ordinal);
            Assert.Contains("巡游 宝箱:", endLog, StringComparison.Ordinal);
            Assert.Contains("巡游 结果 过关:True 星:通关=Active;180秒内通关=Active;死亡少于1次=Active", endLog, StringComparison.Ordinal);

            var end = Picture.Read(endPng);
            output.WriteLine($"end: result panel {end.Count(ResultPanel, 0, end.Height)}, earned star rows {end.Count(EarnedStarRow, 0, end.Height)}, chest card {end.Count(ChestHealCard, 0, end.Height)}, sprint {end.Count(SprintButton, 0, end.Height)}");
            Assert.True(end.Count(ResultPanel, 0, end.Height) > 50000, "the result window");
            // Each of the three star rows is about 45000 pixels in the earned colour.
            Assert.True(end.Count(EarnedStarRow, 0, end.Height) > 100000, "three earned star rows");
            Assert.True(end.Count(ChestHealCard, 0, end.Height) < 100, "the battle chest is gone");
            Assert.True(end.Count(SprintButton, 0, end.Height) < 100, "the HUD is hidden behind the result");
            // The pictures could look right even though something threw along the way, so the log
            // is searched as well.
            Assert.DoesNotContain("Exception", endLog, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly ColorRange Ground = ColorRange.Around(80, 82, 84, 14);
    private static readonly ColorRange SprintButton = ColorRange.Around(60, 160, 255, 12);
    private static readonly ColorRange ResultPanel = ColorRange.Around(36, 45, 66, 8);
    /// <summary>
    /// At about 45000 pixels a row, two earned rows give 90000 and miss the test's bound of 100000,
    /// while three give 135000 and clear it.
    /// </summary>
    private static readonly ColorRange EarnedStarRow = ColorRange.Around(90, 74, 32, 6);
    private static readonly ColorRange ChestHealCard = ColorRange.Around(35, 64, 46, 6);
    /// <summary>
    /// A tolerance of 6 accepts red 94 to 106, green 89 to 101 and blue 80 to 92. Widening it moves
    /// the row found as the wall's edge, and with it both enemy counts.
    /// </summary>
    private static readonly ColorRange Wall = ColorRange.Around(100, 95, 86, 6);

    // The enemies' dark red, in the open and through the distance fog.
    private static readonly ColorRange Enemy = new(91, 115, 32, 60, 26, 58);

    /// <summary>
    /// All six bounds are inclusive. They are separate values because the enemy range is not
    /// centred on one colour with one tolerance.
    /// </summary>
    private readonly record struct ColorRange(int RMin, int RMax, int GMin, int GMax, int BMin, int BMax)
    {
        public static ColorRange Around(int r, int g, int b, int tolerance) => new(r - tolerance, r + tolerance, g - tolerance, g + tolerance, b - tolerance, b + tolerance);

        public bool Holds(Raylib_cs.Color c) => c.R >= RMin && c.R <= RMax && c.G >= GMin && c.G <= GMax && c.B >= BMin && c.B <= BMax;
    }

    private sealed class Picture
    {
        private readonly Raylib_cs.Color[] _pixels;

        private Picture(Raylib_cs.Color[] pixels, int width, int height) => (_pixels, Width, Height) = (pixels, width, height);

        public int Width { get; }

        public int Height { get; }

        /// <summary>
        /// Copies the image into managed memory row by row, so the native image can be released at
        /// once and the picture needs no disposal.
        /// </summary>
        public static Picture Read(string png)
        {
            var image = Raylib.LoadImage(png);
            try
            {
                var pixels = new Raylib_cs.Color[image.Width * image.Height];
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        // Pixel (x, y) goes to index y * Width + x; Count relies on this layout.
                        pixels[(y * image.Width) + x] = Raylib.GetImageColor(image, x, y);
                    }
                }

                return new Picture(pixels, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>Pixels of the range in rows <paramref name="fromRow"/> up to, not including, <paramref name="toRow"/>.</summary>
        public int Count(ColorRange range, int fromRow, int toRow)
        {
            int n = 0;
            // Whole rows lie next to each other, so a span of rows is one run of indices: at width
            // 720, rows 2 up to 4 are 1440 to 2879. The caller keeps toRow within Height, or the
            // array access throws.
            for (int i = fromRow * Width; i < toRow * Width; i++)
            {
                n += range.Holds(_pixels[i]) ? 1 : 0;
            }

            return n;
        }

        /// <summary>The lowest row with at least <paramref name="minPerRow"/> pixels of the range; 0 when none has.</summary>
        public int LowestRow(ColorRange range, int minPerRow)
        {
            for (int y = Height - 1; y >= 0; y--)
            {
                // Passing y and y + 1 counts exactly one row. The 0 returned when no row qualifies
                // fails the caller's check for an edge below row 100.
                if (Count(range, y, y + 1) >= minPerRow)
                {
                    return y;
                }
            }

            return 0;
        }
    }
}
