/*
 * Measures the desktop app from outside, as a child process. Run copies a Release build to a
 * temporary folder, rewrites one spawner's enemy count in the copied scene, plays the tour through
 * RunWindow and prints one line per run. The figures come from the text the child prints, which
 * Summary parses, and from polling the child's memory, so the patterns searched for here must
 * match the app's output. Both the copy and the child's data folder belong to a single run and are
 * deleted after it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velzo.Bench;

/// <summary>
/// The scripted battle tour in the real window with the test battle's spawner A asking for 5,000
/// enemies at once (an edited copy of the Release desktop build and its content), beside the same tour
/// on the shipped content. Uncapped frame rate, VELZO_FRAME_TRACE=1; per run: frames a second over the
/// tour's minute, mean and p99 frame and tick, the peak resident memory, the tour's line and the
/// spawner's cap line. Needs a display (run under xvfb-run) and a Release build of the desktop app.
/// </summary>
public static partial class SpawnerCapBench
{
    /// <summary>
    /// Handed to the child as its --frames argument; nothing here counts frames, and a run ends
    /// when the child exits.
    /// </summary>
    public const int Frames = 4200;

    /// <summary>Runs this build; with <paramref name="beforeDll"/> (another Release build of the desktop app) also its 5,000 run, as the code before.</summary>
    public static int Run(string? beforeDll = null, int runs = 2)
    {
        var dll = DesktopDll();
        if (dll == null)
        {
            Console.WriteLine("spawner cap: no Release build of Velzo.Desktop found; build the solution first");
            return 1;
        }

        // The shipped count goes through the same copy and rewrite as the large one, so the two
        // runs differ only in that number.
        var plan = new List<(string Dll, int Count, string Label, int Runs)>
        {
            (dll, 5000, "SpawnerA InitEnemyCount 5000", runs),
            (dll, 3, "shipped content (SpawnerA InitEnemyCount 3)", runs),
        };
        // A path that doesn't exist is skipped without a message or a changed exit code. This
        // build runs once, whatever runs says.
        if (beforeDll != null && File.Exists(beforeDll))
        {
            plan.Add((beforeDll, 5000, "the code before, SpawnerA InitEnemyCount 5000", 1));
        }

        foreach (var (build, count, label, times) in plan)
        {
            for (int r = 0; r < times; r++)
            {
                var copy = Path.Combine(Path.GetTempPath(), "velzo-cap-bench-" + Guid.NewGuid().ToString("N"));
                try
                {
                    CopyTree(Path.GetDirectoryName(build)!, copy);
                    var scene = Path.Combine(copy, "content", "scenes", "Battle_1001.json");
                    var text = File.ReadAllText(scene);
                    // Matches the exact text, spacing and shipped count included, so reformatting
                    // the scene's JSON or changing its count ends the benchmark with the message
                    // below.
                    var edited = text.Replace("\"NpcID\": 10001, \"InitEnemyCount\": 3,", $"\"NpcID\": 10001, \"InitEnemyCount\": {count},", StringComparison.Ordinal);
                    // Replacing 3 with 3 leaves the text equal, so equality means a missing
                    // spawner only for other counts. The early return still passes through the
                    // finally block.
                    if (count != 3 && edited == text)
                    {
                        Console.WriteLine("spawner cap: spawner A not found in Battle_1001.json");
                        return 1;
                    }

                    File.WriteAllText(scene, edited);
                    var load = BenchRuns.LoadAverage();
                    var (stdout, peak) = RunWindow(Path.Combine(copy, Path.GetFileName(build)));
                    Console.WriteLine($"spawner cap, {label}, run {r + 1}: {Summary(stdout)}; peak resident {peak / (1024 * 1024)} MB; load average {load} before, {BenchRuns.LoadAverage()} after");
                }
                finally
                {
                    BenchRuns.DeleteQuietly(copy);
                }
            }
        }

        return 0;
    }

    /// <summary>Frames a second over the battle (from its load's end), mean and p99 frame and tick, the tour's line and the cap lines.</summary>
    public static string Summary(string stdout)
    {
        var frame = new List<double>();
        var tick = new List<double>();
        // The pattern accepts no minus sign, so -1 can't be a real timestamp and marks that no
        // battle frame has been read yet.
        double first = -1, last = 0;
        bool inBattle = false;
        foreach (var line in stdout.Split('\n'))
        {
            // Frames printed before this line belong to loading and are left out. A second such
            // line changes nothing, as the flag is never cleared.
            if (line.Contains("场景加载结束", StringComparison.Ordinal))
            {
                inBattle = true;
                continue;
            }

            var f = FrameLine().Match(line);
            if (inBattle && f.Success)
            {
                double at = double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture);
                first = first < 0 ? at : first;
                last = at;
                frame.Add(double.Parse(f.Groups[2].Value, CultureInfo.InvariantCulture));
                tick.Add(double.Parse(f.Groups[3].Value, CultureInfo.InvariantCulture));
            }
        }

        // A rate needs at least one interval, hence two frames.
        if (frame.Count < 2)
        {
            return "no battle frames seen";
        }

        static double P99(List<double> v)
        {
            var s = v.OrderBy(x => x).ToList();
            // With 150 values the index is 148 (148.5 cut down), the second largest.
            return s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))];
        }

        var tour = stdout.Split('\n').FirstOrDefault(l => l.Contains("battle tour: kills=", StringComparison.Ordinal))?.Trim() ?? "no tour line";
        int capLines = stdout.Split('\n').Count(l => l.Contains("刷怪点数值超出范围", StringComparison.Ordinal));
        // N frames enclose N - 1 intervals: 601 frames over 10,000 ms give 60 frames/s. The floor
        // of 1 ms avoids dividing by zero when the timestamps coincide.
        double fps = (frame.Count - 1) * 1000.0 / Math.Max(1, last - first);
        return string.Create(CultureInfo.InvariantCulture, $"{frame.Count} frames, {fps:F1} frames/s, frame mean {frame.Average():F2} ms p99 {P99(frame):F2} ms, tick mean {tick.Average():F2} ms p99 {P99(tick):F2} ms; {tour}; {capLines} cap line(s)");
    }

    /// <summary>
    /// The groups are timestamp, frame time and tick time, in the order Summary reads them; the
    /// frame number is matched but not captured.
    /// </summary>
    [GeneratedRegex(@"\[frame\] \d+ at ([\d.]+) ms: frame ([\d.]+) ms, tick ([\d.]+) ms")]
    private static partial Regex FrameLine();

    private static (string Stdout, long PeakBytes) RunWindow(string dll)
    {
        var data = Path.Combine(Path.GetTempPath(), "velzo-cap-bench-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = Path.GetDirectoryName(dll)!,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // The dll must come first, since dotnet passes what follows it on to the app.
            psi.ArgumentList.Add(dll);
            foreach (var a in new[] { "--scene", "BattleTour", "--frames", Frames.ToString(CultureInfo.InvariantCulture) })
            {
                psi.ArgumentList.Add(a);
            }

            psi.Environment["VELZO_FRAME_TRACE"] = "1";
            psi.Environment["VELZO_UNCAPPED"] = "1";
            psi.Environment["VELZO_DATA_DIR"] = data;
            // The child inherits this process's environment, so a value set in the calling shell
            // has to be taken out.
            psi.Environment.Remove("VELZO_DEV");
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs; a child that fills an unread pipe
            // blocks and would never exit.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            long peak = 0;
            // Samples memory about four times a second until the child exits, so a shorter spike
            // can be missed.
            while (!p.WaitForExit(250))
            {
                try
                {
                    // Refresh drops the cached figures. The child may exit between the wait and
                    // this read; the exception is then swallowed and the last peak stands.
                    p.Refresh();
                    peak = Math.Max(peak, p.WorkingSet64);
                }
                catch (InvalidOperationException)
                {
                }
            }

            return (output.Result + err.Result, peak);
        }
        finally
        {
            BenchRuns.DeleteQuietly(data);
        }
    }


    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // Folders already exist by now, as File.Copy doesn't create them. It also refuses to
        // overwrite, so the target must start out empty.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static string? DesktopDll()
    {
        // Climbs from the benchmark's own output folder to the drive root and takes the first
        // match.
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
