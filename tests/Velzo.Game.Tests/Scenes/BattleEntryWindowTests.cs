/*
 * Checks that the game window goes on drawing frames, with loading progress rising, while the test
 * battle loads. The first test runs the desktop program as a separate run with frame tracing on,
 * then hands its captured standard output to Entry.Read, which reduces the log to counts and
 * progress values for the assertions. The second test feeds the same reader a short hand-written
 * log, so its counting rules are checked without a display. The reader depends on line order:
 * battle request, then progress and frame lines, then the end of the load.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The test battle's entry in the real window: the loading window keeps drawing while the battle loads.</summary>
public sealed partial class BattleEntryWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void TheLoadingWindowDrawsWithRisingProgressWhileTheTestBattleLoads()
    {
        // Without the opt-in the test returns here and so counts as passed, having started no
        // window.
        if (!DesktopRun.WindowTestsEnabled)
        {
            output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // The GUID gives each run its own folder, so runs at the same time don't share files.
        var dir = Path.Combine(Path.GetTempPath(), "velzo-window-entry-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The using scope is the try block, so the run is disposed before the finally block
            // deletes its folder.
            using var run = DesktopRun.RunToEnd(
                ["--scene", "GameEnterfEx", "--frames", "300"],
                dir,
                environment: new Dictionary<string, string> { ["VELZO_FRAME_TRACE"] = "1" });
            var entry = Entry.Read(run.Stdout);
            // Written before the assertions so that a failing run still shows its measurements.
            output.WriteLine($"entry: {entry.Frames} frames drawn, {entry.RisingFrames} with progress above the frame before, progress {entry.First:F3} to {entry.Last:F3}, longest frame {entry.LongestFrameMs:F1} ms");
            Assert.True(entry.Started, "the test battle was asked for");
            Assert.True(entry.Ended, "the battle finished loading within the run");
            // A window that froze during the load would jump from its first value to its last in
            // one frame and count a single rise, so several separate rises are required.
            Assert.True(entry.RisingFrames >= 10, $"only {entry.RisingFrames} drawn frames showed more progress than the one before");
            // First stays at -1 when no progress line was seen, so this also fails on a log
            // without any.
            Assert.Equal(0f, entry.First);
            Assert.True(entry.Last >= 0.9f, $"progress reached only {entry.Last}");
        }
        finally
        {
            // A folder that can't be removed because of an IOException must not replace the test's
            // own result.
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void TheEntryReaderCountsOnlyDrawnFramesWhoseProgressRose()
    {
        var entry = Entry.Read("""
            [frame] 1 at 5.0 ms: frame 5.00 ms, tick 1.00 ms
            [Log] [GotoTestScene 1001 1001 eSceneType_battleCommon]
            [frame] 2 at 10.0 ms: frame 5.00 ms, tick 1.00 ms
            [Log] [[loading] 0.000]
            [frame] 3 at 15.0 ms: frame 5.00 ms, tick 1.00 ms
            [Log] [[loading] 0.250]
            [frame] 4 at 60.0 ms: frame 45.00 ms, tick 40.00 ms
            [frame] 5 at 65.0 ms: frame 5.00 ms, tick 1.00 ms
            [Log] [[loading] 0.500]
            [Log] [[加载场景进度]: Battle_1001 1]
            [frame] 6 at 70.0 ms: frame 5.00 ms, tick 1.00 ms
            """);
        Assert.True(entry.Started && entry.Ended);
        // Frame 1 comes before the request and is skipped; frames 2 to 6 count, the last being the
        // one drawn after the load ended.
        Assert.Equal(5, entry.Frames);
        // Frame 4 shows 0.250 after 0.000 and frame 6 shows 0.500 after 0.250. Frame 3 has no
        // earlier progress to beat, and frame 5 repeats 0.250.
        Assert.Equal(2, entry.RisingFrames);
        Assert.Equal((0f, 0.5f), (entry.First, entry.Last));
        Assert.Equal(45.0, entry.LongestFrameMs);
    }

    [GeneratedRegex(@"\[frame\] \d+ at [\d.]+ ms: frame ([\d.]+) ms")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"\[loading\] ([\d.]+)")]
    private static partial Regex LoadingLine();

    // The scene's own progress at 1 comes on the same stream as the frames, just before the error-level end trace.
    [GeneratedRegex(@"\[加载场景进度\]: \S+ 1\]?\s*$")]
    private static partial Regex LoadDoneLine();

    /// <summary>The frames the window drew from the battle request to the end of the load (and the first after it).</summary>
    private sealed record Entry(bool Started, bool Ended, int Frames, int RisingFrames, float First, float Last, double LongestFrameMs)
    {
        public static Entry Read(string stdout)
        {
            bool started = false, ended = false;
            int frames = 0, rising = 0;
            // -1 means no progress seen yet, which keeps it apart from a real 0.000.
            float shown = -1f, atLastFrame = -1f, first = -1f;
            double longest = 0;
            foreach (var line in stdout.Split('\n'))
            {
                if (!started)
                {
                    started = line.Contains("GotoTestScene 1001", StringComparison.Ordinal);
                    // The request line itself is consumed here, so counting begins with the line
                    // after it.
                    continue;
                }

                if (LoadingLine().Match(line) is { Success: true } l)
                {
                    shown = float.Parse(l.Groups[1].Value, CultureInfo.InvariantCulture);
                    first = first < 0f ? shown : first;
                }
                else if (FrameLine().Match(line) is { Success: true } f)
                {
                    frames++;
                    longest = Math.Max(longest, double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture));
                    // The second condition keeps the first progress value from counting as a rise
                    // over the -1 marker.
                    if (shown > atLastFrame && atLastFrame >= 0f)
                    {
                        rising++;
                    }

                    // Keeps the highest progress drawn so far, so a drop and recovery such as 0.5,
                    // 0.3, 0.4 adds no rise.
                    atLastFrame = Math.Max(atLastFrame, shown);
                    // Stopping only after a frame has been counted lets the last progress value
                    // before the end still reach a drawn frame.
                    if (ended)
                    {
                        break;
                    }
                }
                else if (line.Contains("场景加载结束", StringComparison.Ordinal) || LoadDoneLine().IsMatch(line))
                {
                    ended = true;
                }
            }

            return new Entry(started, ended, frames, rising, first, shown, longest);
        }
    }
}
