/*
 * Times battle entries by running the desktop app as a child process and reading its trace. Run
 * finds the build through DesktopDll, starts each scene several times with RunWindow, and hands
 * the captured output to Read for the entries and to SteadyAllocations for the quiet frames
 * afterwards. Both parsers depend on the exact wording of the app's trace lines, so a change to
 * that wording must be made here too. Results are printed per run, not averaged.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velzo.Bench;

/// <summary>
/// Battle entry in the real window, measured from outside: the desktop app runs a scene with
/// VELZO_FRAME_TRACE=1 (one line per drawn frame), and the frames from the battle request to the first
/// battle frame are read back: how many, how long in all, the longest. Runs: the test entry
/// (GameEnterfEx), the scene-flow tour's battle, and as the reference the second entry of the same
/// battle in one process (GameEnterfExTwice), which has no first-use cost left. Needs a display
/// (run under xvfb-run) and a Release build of the desktop app.
/// </summary>
public static partial class EntryBench
{
    public readonly record struct Entry(int Frames, double TotalMs, double LongestFrameMs, double LongestTickMs, int RisingFrames);

    /// <summary>
    /// Returns 1 only when no build is found. A scene that shows no entry is reported and skipped,
    /// and the result is still 0.
    /// </summary>
    public static int Run(int runs = 3)
    {
        var dll = DesktopDll();
        if (dll == null)
        {
            Console.WriteLine("entry: no Release build of Velzo.Desktop found; build the solution first");
            return 1;
        }

        // The second value is the index of the entry to take from a trace: 0 is the first entry in
        // the process, 1 the second.
        foreach (var (scene, which, label) in new[]
        {
            ("GameEnterfEx", 0, "test entry (GameEnterfEx), first entry"),
            ("GameEnterfExTwice", 1, "reference: second entry in the same process"),
            ("SceneFlowTour", 0, "scene-flow tour's battle"),
        })
        {
            var results = new List<Entry>();
            var steady = new List<string>();
            var load = BenchRuns.LoadAverage();
            for (int r = 0; r < runs; r++)
            {
                var stdout = RunWindow(dll, scene, scene == "SceneFlowTour" ? 600 : 400);
                var entries = Read(stdout);
                // A trace that ended before the wanted entry was complete adds nothing, so the
                // printed lists can be shorter than runs.
                if (entries.Count > which)
                {
                    results.Add(entries[which]);
                }

                // Steady frames: the test battle from 120 frames after its load, the tour's lobby from 60 after its end.
                var frames = scene == "SceneFlowTour" ? SteadyAllocations(stdout, "tour Done", 60) : SteadyAllocations(stdout, "场景加载结束", 120);
                // Left out for the second-entry scene. The count check also keeps Max from
                // throwing on an empty list.
                if (which == 0 && frames.Count > 0)
                {
                    steady.Add($"{frames.Sum() / (double)frames.Count:F0} B/frame over {frames.Count} (max {frames.Max()}, {frames.Count(b => b > 0)} frames above 0)");
                }
            }

            if (results.Count == 0)
            {
                Console.WriteLine($"entry {label}: no entry seen");
                continue;
            }

            // Lists the value of each run, for example "812 / 790 / 805", so an outlier stays
            // visible.
            string Spread(Func<Entry, double> f, string format) => string.Join(" / ", results.Select(e => f(e).ToString(format, CultureInfo.InvariantCulture)));
            Console.WriteLine($"entry {label}: whole {Spread(e => e.TotalMs, "F0")} ms, longest frame {Spread(e => e.LongestFrameMs, "F1")} ms (tick {Spread(e => e.LongestTickMs, "F1")} ms), {Spread(e => e.Frames, "F0")} frames, {Spread(e => e.RisingFrames, "F0")} with rising progress; load average {load} before, {BenchRuns.LoadAverage()} after");
            if (steady.Count > 0)
            {
                Console.WriteLine($"  steady {(scene == "SceneFlowTour" ? "lobby" : "test battle")} frames, all threads: {string.Join("; ", steady)}");
            }
        }

        return 0;
    }

    /// <summary>Every entry in a trace: from a battle request to the first frame after its load ended.</summary>
    public static List<Entry> Read(string stdout)
    {
        var list = new List<Entry>();
        bool inside = false, ended = false;
        int frames = 0, rising = 0;
        double start = 0, last = 0, longest = 0, longestTick = 0;
        float shown = -1f, atFrame = -1f;
        // Goes through the trace once as a small state machine. A request line opens an entry, the
        // load-end line marks it as ended, and the next frame line closes it. An entry still open
        // when the text runs out is not reported.
        foreach (var line in stdout.Split('\n'))
        {
            if (line.Contains("GotoTestScene 1001", StringComparison.Ordinal))
            {
                inside = true;
                ended = false;
                frames = rising = 0;
                // The clock starts at the last frame before the request, because the request line
                // carries no time. With that frame at 1000 ms and the closing one at 3500 ms,
                // TotalMs is 2500.
                start = last;
                longest = longestTick = 0;
                shown = atFrame = -1f;
                continue;
            }

            var f = FrameLine().Match(line);
            if (f.Success)
            {
                // Updated outside entries too, so that the next request has a start time.
                last = double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture);
                if (!inside)
                {
                    continue;
                }

                frames++;
                longest = Math.Max(longest, double.Parse(f.Groups[2].Value, CultureInfo.InvariantCulture));
                longestTick = Math.Max(longestTick, double.Parse(f.Groups[3].Value, CultureInfo.InvariantCulture));
                // Counts frames at which the loading value is above the highest seen at an earlier
                // frame. The first value only sets the baseline: 0.1, 0.4, 0.4, 0.9 on four frames
                // give 2.
                if (shown > atFrame && atFrame >= 0f)
                {
                    rising++;
                }

                // Keeps the highest value, so a progress that falls back and climbs again is not
                // counted twice.
                atFrame = Math.Max(atFrame, shown);
                if (ended)
                {
                    list.Add(new Entry(frames, last - start, longest, longestTick, rising));
                    inside = false;
                }

                continue;
            }

            if (!inside)
            {
                continue;
            }

            var l = LoadingLine().Match(line);
            if (l.Success)
            {
                shown = float.Parse(l.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            else if (line.Contains("场景加载结束", StringComparison.Ordinal))
            {
                // Does not close the entry yet; the first frame after the load still belongs to it
                // and can be the longest.
                ended = true;
            }
        }

        return list;
    }

    /// <summary>Bytes allocated (all threads) per frame after <paramref name="marker"/> and <paramref name="skip"/> more frames.</summary>
    public static List<long> SteadyAllocations(string stdout, string marker, int skip)
    {
        var list = new List<long>();
        bool after = false;
        int seen = 0;
        foreach (var line in stdout.Split('\n'))
        {
            if (!after)
            {
                // Only the first marker counts, and its own line is not examined further.
                after = line.Contains(marker, StringComparison.Ordinal);
                continue;
            }

            var a = AllocLine().Match(line);
            // The counter moves on matching lines only, since && skips it otherwise, so skip means
            // frames and not lines. With skip = 60 and 100 frame lines after the marker, 40 are
            // added and 39 remain after the last is dropped.
            if (a.Success && ++seen > skip)
            {
                list.Add(long.Parse(a.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        // The last frame also runs the exit report.
        if (list.Count > 0)
        {
            list.RemoveAt(list.Count - 1);
        }

        return list;
    }

    /// <summary>
    /// The groups are the time of the frame, its length and the length of its tick, all in ms; Read
    /// takes them by number.
    /// </summary>
    [GeneratedRegex(@"\[frame\] \d+ at ([\d.]+) ms: frame ([\d.]+) ms, tick ([\d.]+) ms")]
    private static partial Regex FrameLine();

    /// <summary>
    /// Matches the same kind of line as FrameLine but needs an alloc figure on it, so frames
    /// without one are not counted.
    /// </summary>
    [GeneratedRegex(@"\[frame\] \d+ at .* alloc (\d+) B")]
    private static partial Regex AllocLine();

    [GeneratedRegex(@"\[loading\] ([\d.]+)")]
    private static partial Regex LoadingLine();

    private static string RunWindow(string dll, string scene, int frames)
    {
        // A new data folder for each run, so no run starts from what an earlier one saved.
        var data = Path.Combine(Path.GetTempPath(), "velzo-entry-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = Path.GetDirectoryName(dll)!,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(dll);
            foreach (var a in new[] { "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture) })
            {
                psi.ArgumentList.Add(a);
            }

            // Turns on the per-frame lines that the parsers read.
            psi.Environment["VELZO_FRAME_TRACE"] = "1";
            psi.Environment["VELZO_DATA_DIR"] = data;
            // The child inherits this process's environment, so a VELZO_DEV set by the caller is
            // taken out to keep it from affecting the run.
            psi.Environment.Remove("VELZO_DEV");
            using var p = Process.Start(psi)!;
            // Both pipes have to be drained at once. If only stdout were read, the child could
            // block on a full stderr pipe and neither side would go on.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // Waits until stderr is read to its end; its text is not used.
            _ = err.Result;
            return output;
        }
        finally
        {
            BenchRuns.DeleteQuietly(data);
        }
    }


    private static string? DesktopDll()
    {
        // Climbs from the bench's own output folder to the root and takes the first ancestor that
        // holds the build, so the working directory does not matter. Another target framework
        // would change the net10.0 part of the path.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Velzo.Desktop", "bin", "Release", "net10.0", "Velzo.Desktop.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
