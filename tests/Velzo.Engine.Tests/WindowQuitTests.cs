/*
 * Runs the desktop program as a child process and checks how it ends when its window is closed
 * from the keyboard. The test makes a private data folder, starts the demo scene, waits for the
 * window of that process, sends Escape until the process exits, then checks the exit code, the
 * printed quit report and the folder. Without window tests enabled or without xdotool it returns
 * early and counts as passed, with the reason written to the test output.
 */
using System.Diagnostics;
using Velzo.Engine.Settings;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Engine.Tests;

/// <summary>Closing the real window (Escape, sent by xdotool under the virtual screen) quits once and closes the settings store.</summary>
public class WindowQuitTests
{
    private readonly ITestOutputHelper _output;

    public WindowQuitTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void ClosingTheWindowRaisesQuitOnceAndClosesTheSettingsStore()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        if (!OnPath("xdotool"))
        {
            _output.WriteLine("window close test skipped: xdotool is not installed (.ci/run installs it)");
            return;
        }

        // A unique folder keeps this run's settings apart from those of other runs.
        var dataDir = Path.Combine(Path.GetTempPath(), $"velzo-quit-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        try
        {
            // Declared inside the try block, so the run is disposed before the finally block
            // deletes its data folder.
            using var run = DesktopRun.Start(["--scene", "demo"], dataDir);
            string window = WaitForWindow(run.Id, TimeSpan.FromSeconds(30));

            // The window may map before its loop reads keys: press Escape until it has gone.
            var clock = Stopwatch.StartNew();
            while (!run.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Xdotool("key", "--window", window, "Escape");
                // Waits up to half a second between key presses and returns sooner if the process
                // ends.
                run.WaitForExit(TimeSpan.FromMilliseconds(500));
            }

            run.WaitForExit(30_000);
            _output.WriteLine(run.Stdout);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("quit raised 1 time(s); settings store closed", run.Stdout, StringComparison.Ordinal);
            Assert.DoesNotContain("frames ", run.Stdout, StringComparison.Ordinal);
            Assert.False(File.Exists(Platform.AppFiles.TempPathFor(Path.Combine(dataDir, SettingsStore.FileName))), "a half-written settings file was left");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Polls every 200 ms until xdotool lists a matching window and returns its id, the last one if
    /// there are several. Fails the test when the time is up.
    /// </summary>
    private static string WaitForWindow(int pid, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            // By process: other window tests may have windows of the same name open on this screen.
            var ids = Xdotool("search", "--all", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Velzo$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (ids.Length > 0)
            {
                return ids[^1];
            }

            Thread.Sleep(200);
        }

        Assert.Fail("the window did not open");
        // Not reached, since Assert.Fail throws; the method still has to return a value.
        return string.Empty;
    }

    /// <summary>
    /// Runs xdotool and returns its standard output. The exit code is not looked at, so a search
    /// without a match simply yields no ids and the caller tries again.
    /// </summary>
    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Reading to the end before waiting keeps the child from blocking on a full output pipe.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Looks for the tool in each PATH folder, split at colons as on Unix.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
