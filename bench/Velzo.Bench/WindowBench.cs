/*
 * Runs the desktop program as a child process and turns the frame lines it prints into performance
 * figures. Run parses the options, locates the program and the start-up hook by walking up the
 * directory tree, then for each scene and run calls RunWindow to capture standard output and Read
 * to reduce it to a Figures value. With a base build, the earlier program goes first and this one
 * second, and their FPS ratio is printed. The parsing depends on the exact line format that the
 * program and the hook produce together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velzo.Bench;

/// <summary>
/// The window's steady frames, measured from outside: the desktop program runs a scene uncapped under
/// the display with VELZO_FRAME_TRACE=1 and the GL-counting start-up hook (bench/Velzo.GlCount), and
/// the frames after the scene has settled are read back. With <c>--base DIR</c> (a second worktree,
/// built in Release) each run of this build alternates with a run of that one, so both see the same
/// minutes of a shared machine; the load average is printed with every pair.
/// </summary>
public static partial class WindowBench
{
    /// <summary>A scene to measure: its key, how many frames to run, the log line after which it is steady, and how many frames more to skip.</summary>
    public readonly record struct Scene(string Label, string Key, int Frames, string Marker, int Skip);

    /// <summary>
    /// Key is passed to the program as --scene and is what --only matches, ignoring case; Label is
    /// only printed. Frames covers the whole run, loading included, so the sample is what remains
    /// after the marker, the skip and the dropped last frame: BattleTour can keep at most 900 - 120
    /// - 1 = 779 frames.
    /// </summary>
    public static readonly Scene[] Scenes =
    [
        new("BattleTour", "BattleTour", 900, "场景加载结束", 120),
        new("GameEnterfEx", "GameEnterfEx", 600, "场景加载结束", 120),
        new("lobby (SceneFlowTour's end)", "SceneFlowTour", 800, "tour Done", 60),
    ];

    /// <summary>The figures of one run's steady frames.</summary>
    public readonly record struct Figures(
        int Frames, double Fps, double FrameP50, double FrameP99, double TickP50,
        double Draws, int DrawsMax, double Programs, double Textures, double Uniforms, double Vertices, double Uploaded, double Bytes, long BytesMax);

    public static int Run(string[] args)
    {
        int runs = 3;
        string? baseDir = null;
        string? only = null;
        // Stopping one short of the end guarantees that args[i + 1] exists, so an option given
        // last without a value is ignored, as are unknown options. A --runs value that is not a
        // whole number throws.
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--base":
                    baseDir = args[i + 1];
                    break;
                case "--runs":
                    runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--only":
                    only = args[i + 1];
                    break;
            }
        }

        var here = FindDesktop(AppContext.BaseDirectory);
        var hook = FindHook(AppContext.BaseDirectory);
        if (here == null || hook == null)
        {
            Console.WriteLine("window: build the solution in Release first (Velzo.Desktop and bench/Velzo.GlCount)");
            return 1;
        }

        // Only the program is looked up under the base directory. Both builds run with the hook
        // found above, so their GL calls are counted by the same code.
        var before = baseDir != null ? FindDesktop(baseDir) : null;
        if (baseDir != null && before == null)
        {
            Console.WriteLine($"window: no Release build of Velzo.Desktop under {baseDir}");
            return 1;
        }

        Console.WriteLine($"window benchmark: this build {here}{(before != null ? $", earlier build {before}" : string.Empty)}; {Environment.ProcessorCount} cores");
        foreach (var scene in Scenes)
        {
            if (only != null && !scene.Key.Equals(only, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            for (int r = 1; r <= runs; r++)
            {
                // Filled with the earlier build first when there is one; the ratio below relies on
                // index 0 being the earlier build and index 1 this one.
                var figures = new List<(string Which, Figures F, string Load)>();
                foreach (var (which, dll) in before != null ? new[] { ("earlier", before), ("this", here) } : new[] { ("this", here) })
                {
                    // Read just before the launch, so the figure shows what else the machine was
                    // doing rather than the load of the run itself.
                    string load = BenchRuns.LoadAverage();
                    var stdout = RunWindow(dll, hook, scene.Key, scene.Frames);
                    var f = Read(stdout, scene.Marker, scene.Skip);
                    figures.Add((which, f, load));
                }

                foreach (var (which, f, load) in figures)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{scene.Label} run {r} {which,-7} load {load,5}: {f.Fps,6:F1} FPS, frame p50 {f.FrameP50:F1} / p99 {f.FrameP99:F1} ms, tick p50 {f.TickP50:F2} ms, draws {f.Draws:F0} (max {f.DrawsMax}), program binds {f.Programs:F0}, texture binds {f.Textures:F0}, uniforms {f.Uniforms:F0}, vertices {f.Vertices:F0}, uploaded {f.Uploaded / 1024:F0} KiB, alloc {f.Bytes:F0} B/frame (max {f.BytesMax}) over {f.Frames} frames"));
                }

                // Two entries exist only with a base build. An FPS of 0 means that Read found no
                // steady frames, and dividing by it would give no usable ratio. For example, 100
                // FPS earlier and 120 now prints 1.20x.
                if (figures.Count == 2 && figures[0].F.Fps > 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene.Label} run {r}: {figures[1].F.Fps / figures[0].F.Fps:F2}x the earlier build's FPS"));
                }
            }
        }

        return 0;
    }

    /// <summary>The steady frames of a trace: those after <paramref name="marker"/> and <paramref name="skip"/> more, the last one left out (it runs the exit report).</summary>
    public static Figures Read(string stdout, string marker, int skip)
    {
        var frames = new List<(double Frame, double Tick, long Bytes, int Draws, int Programs, int Textures, int Uniforms, long Vertices, long Uploaded)>();
        bool after = false;
        int seen = 0;
        foreach (var line in stdout.Split('\n'))
        {
            // The line holding the marker only flips the switch and is not parsed itself, so
            // counting starts on the line after it.
            if (!after)
            {
                after = line.Contains(marker, StringComparison.Ordinal);
                continue;
            }

            var m = FrameLine().Match(line);
            // The && increments seen on matching lines only, so other log output does not use up
            // the skip. With a skip of 120, the 121st frame line is the first one kept.
            if (m.Success && ++seen > skip)
            {
                double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                frames.Add((D(1), D(2), (long)D(3), (int)D(4), (int)D(5), (int)D(6), (int)D(7), (long)D(8), (long)D(9)));
            }
        }

        // A single remaining frame is kept, since dropping it would leave nothing to report.
        if (frames.Count > 1)
        {
            frames.RemoveAt(frames.Count - 1);
        }

        // Average and Max throw on an empty list, so a run without steady frames yields all zeros
        // instead.
        if (frames.Count == 0)
        {
            return default;
        }

        // Picks a sorted sample without interpolating, at index p times the count, rounded down
        // and capped at the last. With 10 frames, p50 is index 5 and p99 is index 9.
        double Pct(IEnumerable<double> xs, double p)
        {
            var sorted = xs.OrderBy(x => x).ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        }

        // FPS is the frame count over the total time, not the mean of the per-frame rates: frames
        // of 10 and 30 ms give 1000 * 2 / 40 = 50.
        return new Figures(
            frames.Count,
            1000.0 * frames.Count / frames.Sum(f => f.Frame),
            Pct(frames.Select(f => f.Frame), 0.5),
            Pct(frames.Select(f => f.Frame), 0.99),
            Pct(frames.Select(f => f.Tick), 0.5),
            frames.Average(f => f.Draws),
            frames.Max(f => f.Draws),
            frames.Average(f => f.Programs),
            frames.Average(f => f.Textures),
            frames.Average(f => f.Uniforms),
            frames.Average(f => f.Vertices),
            frames.Average(f => f.Uploaded),
            frames.Average(f => f.Bytes),
            frames.Max(f => f.Bytes));
    }

    /// <summary>
    /// The part up to "alloc" comes from the program and the rest is appended by the hook's
    /// TraceWriter. If either wording changes without this pattern, no line matches and the figures
    /// come out as zero. The group order is the order in which Read fills its tuple.
    /// </summary>
    [GeneratedRegex(@"\[frame\] \d+ at [\d.]+ ms: frame ([\d.]+) ms, tick ([\d.]+) ms, alloc (\d+) B, gl draws (\d+) programs (\d+) textures (\d+) uniforms (\d+) vertices (\d+) uploaded (\d+)")]
    private static partial Regex FrameLine();

    private static string RunWindow(string dll, string hook, string scene, int frames)
    {
        // A new data directory for each run keeps anything saved by one run from affecting the
        // next; the finally block removes it even when the launch throws.
        var data = Path.Combine(Path.GetTempPath(), "velzo-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = Path.GetDirectoryName(dll)!,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { dll, "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture) })
            {
                psi.ArgumentList.Add(a);
            }

            // The child's environment starts as a copy of this process's, so VELZO_DEV has to be
            // removed explicitly to keep it from being inherited.
            psi.Environment["VELZO_FRAME_TRACE"] = "1";
            psi.Environment["VELZO_UNCAPPED"] = "1";
            psi.Environment["VELZO_DATA_DIR"] = data;
            psi.Environment["DOTNET_STARTUP_HOOKS"] = hook;
            psi.Environment.Remove("VELZO_DEV");
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read here. Left
            // unread, a full error pipe would block the child, and ReadToEnd would then wait
            // forever.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            return output;
        }
        finally
        {
            BenchRuns.DeleteQuietly(data);
        }
    }


    /// <summary>
    /// The build configuration and target framework are part of the path, so a move to another
    /// framework needs this and FindHook changed too.
    /// </summary>
    private static string? FindDesktop(string from) => FindUp(from, Path.Combine("src", "Velzo.Desktop", "bin", "Release", "net10.0", "Velzo.Desktop.dll"));

    private static string? FindHook(string from) => FindUp(from, Path.Combine("bench", "Velzo.GlCount", "bin", "Release", "net10.0", "Velzo.GlCount.dll"));

    /// <summary>
    /// Tests the starting directory first and then each parent up to the root, so the nearest match
    /// wins; null means none was found. From bench/Velzo.Bench/bin/Release/net10.0 the repository
    /// root is five steps up.
    /// </summary>
    private static string? FindUp(string from, string relative)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(from)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
