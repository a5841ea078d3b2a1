using System.Diagnostics;
using Xunit;

namespace Velzo.TestSupport;

/// <summary>Starts the desktop executable that sits beside the test binaries, for window tests.</summary>
/// <remarks>Shared by the engine and game test projects.</remarks>
internal sealed class DesktopRun : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;
    private FileStream? _slot;

    // The per-user folder made for a run that was given none; removed when the run is disposed.
    private string? _ownDataDir;

    private DesktopRun(Process process, FileStream slot)
    {
        _process = process;
        _slot = slot;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>How long a run may take to quit: generous, for a machine busy with programs side by side.</summary>
    public const int ExitTimeoutMs = 300_000;

    /// <summary>True when window tests were asked for (test.sh sets it under a display).</summary>
    public static bool WindowTestsEnabled => Environment.GetEnvironmentVariable("VELZO_WINDOW_TESTS") == "1";

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Velzo.Desktop.dll");

    public int ExitCode => _process.ExitCode;

    public string Stdout => _stdout.Result;

    public string Stderr => _stderr.Result;

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Copies the desktop app and its content into <paramref name="folder"/> (test-runner files left
    /// out), so a test can damage the copy's content; returns the copy's Velzo.Desktop.dll.
    /// </summary>
    public static string CopyApp(string folder)
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            var name = Path.GetFileName(rel);
            if (name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("Microsoft.TestPlatform", StringComparison.Ordinal) ||
                name.StartsWith("Microsoft.VisualStudio", StringComparison.Ordinal) || name.StartsWith("testhost", StringComparison.Ordinal) ||
                name.StartsWith("Velzo.Game.Tests", StringComparison.Ordinal) || name.StartsWith("Velzo.Engine.Tests", StringComparison.Ordinal))
            {
                continue;
            }

            var to = Path.Combine(folder, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, true);
        }

        return Path.Combine(folder, "Velzo.Desktop.dll");
    }

    /// <summary>Starts the window with <paramref name="args"/>; <paramref name="dataDir"/> isolates its persistent folder.</summary>
    public static DesktopRun Start(IEnumerable<string> args, string? dataDir = null, string? dll = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        dll ??= Dll;
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Every run gets a per-user folder of its own: runs side by side must never share the user's
        // folder, its stores and the game server's file.
        string? ownDataDir = null;
        if (dataDir == null)
        {
            ownDataDir = Path.Combine(Path.GetTempPath(), $"velzo-run-data-{Guid.NewGuid():N}");
            Directory.CreateDirectory(ownDataDir);
            dataDir = ownDataDir;
        }

        psi.Environment[Velzo.Engine.Platform.AppPaths.DataDirVariable] = dataDir;
        psi.Environment.Remove("VELZO_DEV");

        // The software renderer takes every core by default; programs side by side share them.
        if (!psi.Environment.ContainsKey("LP_NUM_THREADS"))
        {
            psi.Environment["LP_NUM_THREADS"] = "2";
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }

        var slot = TakeSlot();
        try
        {
            return new DesktopRun(Process.Start(psi)!, slot) { _ownDataDir = ownDataDir };
        }
        catch
        {
            slot.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Waits for one of a few window slots shared by every test process on the machine (a locked
    /// file each), so the window tests of all test projects run side by side without starving the
    /// machine; held until the program has quit.
    /// </summary>
    private static FileStream TakeSlot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velzo-window-slots");
        Directory.CreateDirectory(dir);
        int slots = Math.Max(2, Environment.ProcessorCount / 2);
        while (true)
        {
            for (int i = 0; i < slots; i++)
            {
                try
                {
                    return new FileStream(Path.Combine(dir, "slot-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException)
                {
                    // Taken; try the next.
                }
            }

            Thread.Sleep(50);
        }
    }

    private void ReleaseSlot()
    {
        _slot?.Dispose();
        _slot = null;
    }

    /// <summary>Runs the window to its end and asserts a clean exit.</summary>
    public static DesktopRun RunToEnd(IEnumerable<string> args, string? dataDir = null, int timeoutMs = ExitTimeoutMs, IReadOnlyDictionary<string, string>? environment = null)
    {
        var run = Start(args, dataDir, environment: environment);
        run.WaitForExit(timeoutMs);
        Assert.True(run.ExitCode == 0, $"desktop exit {run.ExitCode}: {run.Stderr}");
        return run;
    }

    public void WaitForExit(int timeoutMs)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            ReleaseSlot();
            Assert.Fail("the window did not quit");
        }

        _process.WaitForExit();
        ReleaseSlot();
    }

    /// <summary>Waits up to <paramref name="timeout"/>; true when the window has quit.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        bool quit = _process.WaitForExit(timeout);
        if (quit)
        {
            ReleaseSlot();
        }

        return quit;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
        ReleaseSlot();
        if (_ownDataDir != null && Directory.Exists(_ownDataDir))
        {
            try
            {
                Directory.Delete(_ownDataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
