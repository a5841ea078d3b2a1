/*
 * Launches the desktop program once per theory row, waits for it to end after a set number of
 * frames, then judges the run by its exit code, its console output and the two log files in its
 * folder. RunDesktop handles the process and hands back plain values. xUnit builds a new instance
 * for each row, so each run gets its own folder, which Dispose removes.
 */
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>
/// Starts the desktop app on the shipped scenes in a persistent folder of its own and reads its log
/// files. Needs a display: runs only with VELZO_WINDOW_TESTS=1 (test.sh sets it under xvfb-run).
/// </summary>
public sealed class StartupWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velzo-window-startup-" + Guid.NewGuid().ToString("N"));

    public StartupWindowTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose()
    {
        // After a skipped test the folder does not exist. Directory.Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(null, 120, "GotoScene eSceneType_Login")]
    [InlineData("GameEnterfEx", 90, "GotoTestScene 1001 1001 eSceneType_battleCommon")]
    public void TheWindowReachesTheFirstSceneRequestWithoutErrors(string? scene, int frames, string expected)
    {
        if (Environment.GetEnvironmentVariable("VELZO_WINDOW_TESTS") != "1")
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // With no scene the option is left out, so the app chooses its own start, which the first
        // row expects to be the login.
        if (scene != null)
        {
            args.Add("--scene");
            args.Add(scene);
        }

        var (code, stdout, stderr) = RunDesktop(args);
        Assert.Equal(0, code);

        // The pattern also matches the engine's log, because its name ends in _Log.txt too. The
        // longer suffix tells the two apart.
        var gameLog = Directory.GetFiles(_dir, "*_Log.txt").Where(f => !f.EndsWith("_Praxen_Log.txt", StringComparison.Ordinal)).ToArray();
        var engineLog = Directory.GetFiles(_dir, "*_Praxen_Log.txt");
        Assert.Single(gameLog);
        Assert.Single(engineLog);
        var gameText = File.ReadAllText(gameLog[0]);
        var engineText = File.ReadAllText(engineLog[0]);
        _output.WriteLine(engineText);
        Assert.Contains("[BLog.LogDeal] : " + expected, gameText, StringComparison.Ordinal);
        foreach (var kind in new[] { "[Error]", "[Exception]", "[Assert]" })
        {
            Assert.DoesNotContain(kind, engineText, StringComparison.Ordinal);
            Assert.DoesNotContain(kind, stdout + stderr, StringComparison.Ordinal);
        }

        if (scene == null)
        {
            // The first launch's benchmark has settled the tier within the run.
            var settings = File.ReadAllText(Path.Combine(_dir, "settings.json"));
            Assert.Contains("\"SettingFPS\"", settings, StringComparison.Ordinal);
            Assert.Contains("\"QualtyLevel\"", settings, StringComparison.Ordinal);
        }
    }

    private (int Code, string Stdout, string Stderr) RunDesktop(IEnumerable<string> args)
    {
        using var run = DesktopRun.Start(args, _dir);
        run.WaitForExit(DesktopRun.ExitTimeoutMs);
        _output.WriteLine(run.Stdout);
        _output.WriteLine(run.Stderr);
        return (run.ExitCode, run.Stdout, run.Stderr);
    }
}
