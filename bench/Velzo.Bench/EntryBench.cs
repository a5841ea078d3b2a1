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

    public static int Run(int runs = 3, bool tourOnly = false)
    {
        var dll = DesktopDll();
        if (dll == null)
        {
            Console.WriteLine("entry: no Release build of Velzo.Desktop found; build the solution first");
            return 1;
        }

        foreach (var (scene, which, label) in tourOnly ? [] : new[]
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
                if (entries.Count > which)
                {
                    results.Add(entries[which]);
                }

                // Steady frames: the test battle from 120 frames after its load, the tour's lobby from 60 after its end.
                var frames = scene == "SceneFlowTour" ? SteadyAllocations(stdout, "tour Done", 60) : SteadyAllocations(stdout, "场景加载结束", 120);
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

            string Spread(Func<Entry, double> f, string format) => string.Join(" / ", results.Select(e => f(e).ToString(format, CultureInfo.InvariantCulture)));
            Console.WriteLine($"entry {label}: whole {Spread(e => e.TotalMs, "F0")} ms, longest frame {Spread(e => e.LongestFrameMs, "F1")} ms (tick {Spread(e => e.LongestTickMs, "F1")} ms), {Spread(e => e.Frames, "F0")} frames, {Spread(e => e.RisingFrames, "F0")} with rising progress; load average {load} before, {BenchRuns.LoadAverage()} after");
            if (steady.Count > 0)
            {
                Console.WriteLine($"  steady {(scene == "SceneFlowTour" ? "lobby" : "test battle")} frames, all threads: {string.Join("; ", steady)}");
            }
        }

        // The scene-flow tour's changes one by one, at the frame cap and with it lifted: the same work
        // should take about the same time whatever the frame rate.
        foreach (bool uncapped in new[] { false, true })
        {
            for (int r = 0; r < runs; r++)
            {
                string load = BenchRuns.LoadAverage();
                var phases = Phases(RunWindow(dll, "SceneFlowTour", 900, uncapped));
                Console.WriteLine($"tour {(uncapped ? "uncapped" : "capped")} run {r + 1}, load {load}: " + (phases.Count == 0 ? "no tour seen" : string.Join("; ", phases.Select(ph =>
                    string.Create(CultureInfo.InvariantCulture, $"{ph.Name} {ph.Frames} frames {ph.TotalMs / 1000:F2} s, longest tick {ph.LongestTickMs:F1} ms")))));
            }
        }

        return 0;
    }

    /// <summary>A stretch of the scene-flow tour: its frames, their time in all and the longest tick.</summary>
    public readonly record struct Phase(string Name, int Frames, double TotalMs, double LongestTickMs);

    /// <summary>
    /// The tour's stretches between its own log lines: start-up (first frame to the login's way in),
    /// login to lobby, lobby to battle (the "Battle" tap to the first frame after the battle's load
    /// ended), the battle, the result, and the way back to the lobby.
    /// </summary>
    public static List<Phase> Phases(string stdout)
    {
        var list = new List<Phase>();
        string name = "start-up";
        int frames = 0;
        double total = 0, tick = 0;
        bool loadEnded = false;
        void Close(string next)
        {
            list.Add(new Phase(name, frames, total, tick));
            name = next;
            frames = 0;
            total = tick = 0;
        }

        foreach (var line in stdout.Split('\n'))
        {
            var f = FrameLine().Match(line);
            if (f.Success)
            {
                frames++;
                total += double.Parse(f.Groups[2].Value, CultureInfo.InvariantCulture);
                tick = Math.Max(tick, double.Parse(f.Groups[3].Value, CultureInfo.InvariantCulture));
                if (loadEnded)
                {
                    loadEnded = false;
                    Close("battle");
                }

                continue;
            }

            if (line.Contains("tour Lobby", StringComparison.Ordinal))
            {
                Close("login to lobby");
            }
            else if (line.Contains("tour Battle", StringComparison.Ordinal))
            {
                Close("lobby to battle");
            }
            else if (name == "lobby to battle" && line.Contains("场景加载结束", StringComparison.Ordinal))
            {
                loadEnded = true;
            }
            else if (line.Contains("tour Result", StringComparison.Ordinal))
            {
                Close("result");
            }
            else if (line.Contains("tour Back", StringComparison.Ordinal))
            {
                Close("way back");
            }
            else if (line.Contains("tour Done", StringComparison.Ordinal))
            {
                Close("after");
                break;
            }
        }

        return list;
    }

    /// <summary>Every entry in a trace: from a battle request to the first frame after its load ended.</summary>
    public static List<Entry> Read(string stdout)
    {
        var list = new List<Entry>();
        bool inside = false, ended = false;
        int frames = 0, rising = 0;
        double start = 0, last = 0, longest = 0, longestTick = 0;
        float shown = -1f, atFrame = -1f;
        foreach (var line in stdout.Split('\n'))
        {
            if (line.Contains("GotoTestScene 1001", StringComparison.Ordinal))
            {
                inside = true;
                ended = false;
                frames = rising = 0;
                start = last;
                longest = longestTick = 0;
                shown = atFrame = -1f;
                continue;
            }

            var f = FrameLine().Match(line);
            if (f.Success)
            {
                last = double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture);
                if (!inside)
                {
                    continue;
                }

                frames++;
                longest = Math.Max(longest, double.Parse(f.Groups[2].Value, CultureInfo.InvariantCulture));
                longestTick = Math.Max(longestTick, double.Parse(f.Groups[3].Value, CultureInfo.InvariantCulture));
                if (shown > atFrame && atFrame >= 0f)
                {
                    rising++;
                }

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
                after = line.Contains(marker, StringComparison.Ordinal);
                continue;
            }

            var a = AllocLine().Match(line);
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

    [GeneratedRegex(@"\[frame\] \d+ at ([\d.]+) ms: frame ([\d.]+) ms, tick ([\d.]+) ms")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"\[frame\] \d+ at .* tick [\d.]+ ms, alloc (\d+) B")]
    private static partial Regex AllocLine();

    [GeneratedRegex(@"\[loading\] ([\d.]+)")]
    private static partial Regex LoadingLine();

    private static string RunWindow(string dll, string scene, int frames, bool uncapped = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "velzo-entry-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            return BenchRuns.RunDesktop(dll, ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture)], new Dictionary<string, string>
            {
                ["VELZO_FRAME_TRACE"] = "1",
                ["VELZO_DATA_DIR"] = data,
                ["VELZO_UNCAPPED"] = uncapped ? "1" : "0",
            });
        }
        finally
        {
            BenchRuns.DeleteQuietly(data);
        }
    }


    private static string? DesktopDll()
    {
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
