/*
 * Starts the real desktop program as a child process against a prepared folder and judges it by
 * exit code, console output and screenshot. One test damages a single input per case and expects
 * exactly one error that names it. The other creates a store under one key, launches twice under
 * another and checks that the file is unchanged. Both work in a temporary folder that Dispose
 * removes.
 */
using System.Security.Cryptography;
using DataServices;
using Velzo.TestSupport;
using Xunit.Abstractions;

namespace Velzo.Game.Tests;

/// <summary>
/// Launches with a damaged font, an unreadable language file, a data folder behind a regular file
/// and a store under another key: each reaches the login screen. Needs a display: runs only with
/// VELZO_WINDOW_TESTS=1 (test.sh sets it under xvfb-run).
/// </summary>
public sealed class LaunchRepairWindowTests : IDisposable
{
    /// <summary>
    /// The line the program prints when it asks for the login scene; finding it shows that startup
    /// got that far.
    /// </summary>
    private const string LoginRequest = "GotoScene eSceneType_Login";
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// The random suffix gives each test instance its own folder, so cases cannot see each other's
    /// damaged copies.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velzo-window-repair-" + Guid.NewGuid().ToString("N"));

    public LaunchRepairWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try
        {
            // An IOException while deleting is swallowed, so a leftover folder does not fail the
            // test.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("font truncated", "wqy-microhei.ttf")]
    [InlineData("font overwritten", "wqy-microhei.ttf")]
    [InlineData("language", "TraditionalChinese.xml")]
    [InlineData("data folder", "blocker")]
    public void ADamagedLaunchStillReachesTheLoginWithOneClearError(string damage, string named)
    {
        // Without the variable the test ends here and counts as passed; the output line is the
        // sign that nothing was launched.
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        // Stays null for the data folder case, which needs no damaged copy of the program.
        string? dll = null;
        var data = Path.Combine(_dir, "data");
        switch (damage)
        {
            case "font truncated":
            case "font overwritten":
                {
                    // A cut file (its tables run past the end) used to crash the native loader; an
                    // overwritten one (header whole, tables garbage) makes the load itself fail.
                    dll = DesktopRun.CopyApp(Path.Combine(_dir, "app"));
                    var font = Path.Combine(_dir, "app", "content", "fonts", named);
                    var bytes = File.ReadAllBytes(font);
                    if (damage == "font truncated")
                    {
                        // Keeps the first 200,000 bytes; a shorter font would make the range
                        // throw.
                        bytes = bytes[..200_000];
                    }
                    else
                    {
                        // Fills from byte 1000 up to the middle. For 5,000,000 bytes the count is
                        // 2,499,000, so the last byte overwritten is 2,499,999.
                        Array.Fill(bytes, (byte)0xFF, 1000, (bytes.Length / 2) - 1000);
                    }

                    File.WriteAllBytes(font, bytes);
                    break;
                }

            case "language":
                dll = DesktopRun.CopyApp(Path.Combine(_dir, "app"));
                // The text stops inside an open element, so it is not well-formed XML.
                File.WriteAllText(Path.Combine(_dir, "app", "content", "lang", named), "<resources>\n  <string name=\"title\">broken");
                break;
            default:
                File.WriteAllText(Path.Combine(_dir, named), "a regular file");
                // The data path runs through a regular file, so the folder cannot be created.
                data = Path.Combine(_dir, named, "Velzo");
                break;
        }

        var shot = Path.Combine(_dir, "login.png");
        using var run = DesktopRun.Start(["--frames", "150", "--screenshot", shot], data, dll);
        run.WaitForExit(DesktopRun.ExitTimeoutMs);
        _output.WriteLine(run.Stdout);
        _output.WriteLine(run.Stderr);
        Assert.Equal(0, run.ExitCode);

        var all = run.Stdout + run.Stderr;
        Assert.Contains(LoginRequest, all, StringComparison.Ordinal);
        // Both output streams are searched, and a line counts as an error by its prefix alone.
        var errors = all.Split('\n').Where(l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal)).ToArray();
        // Exactly one error is allowed: a second would mean the damage spread, and none would mean
        // it went unreported.
        var error = Assert.Single(errors);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.True(new FileInfo(shot).Length > 0, "the login screen was drawn");
        Keep(shot, "launch-" + damage.Replace(' ', '-') + ".png");
    }

    [Fact]
    public void AStoreUnderAnotherKeyIsShownOnTheLoginScreenPlaysOnAndStaysAsItWas()
    {
        if (!DesktopRun.WindowTestsEnabled)
        {
            _output.WriteLine("window test skipped: set VELZO_WINDOW_TESTS=1 and run under a display (test.sh does)");
            return;
        }

        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The block closes the store before its bytes are hashed, so the hash covers the finished
        // file.
        using (var store = new SqlCipherService(DataServiceFactor.DatabaseFileName, "0A1B2C3D4E5F", data, null))
        {
            store.SaveData("AFKData", new Velzo.Server.ServerPlayerAFKData { CurrentAFKTime = 42 });
        }

        var db = Path.Combine(data, DataServiceFactor.DatabaseFileName);
        var before = SHA256.HashData(File.ReadAllBytes(db));
        // Passed to the child process only; this process's own environment is untouched.
        var wrongKey = new Dictionary<string, string> { [LocalStoreKey.EnvironmentVariable] = "FFFFFFFFFFFF" };

        // The login screen shows the notice.
        var shot = Path.Combine(_dir, "store.png");
        using (var run = DesktopRun.Start(["--frames", "150", "--screenshot", shot], data, environment: wrongKey))
        {
            run.WaitForExit(DesktopRun.ExitTimeoutMs);
            _output.WriteLine(run.Stdout);
            _output.WriteLine(run.Stderr);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(LoginRequest, run.Stdout + run.Stderr, StringComparison.Ordinal);
            Assert.Contains("cannot be opened with the configured key", run.Stdout + run.Stderr, StringComparison.Ordinal);
            Assert.True(new FileInfo(shot).Length > 0, "the login screen was drawn");
            Keep(shot, "store-wrong-key.png");
        }

        // The game plays on through the lobby and a battle, saving nothing.
        using (var tour = DesktopRun.Start(["--scene", "SceneFlowTour", "--frames", "1500"], data, environment: wrongKey))
        {
            // The tour runs ten times as many frames as the login launch, so it gets three minutes
            // instead of the shared timeout.
            tour.WaitForExit(180_000);
            _output.WriteLine(tour.Stdout);
            Assert.Equal(0, tour.ExitCode);
            foreach (var step in new[] { "tour Lobby", "tour Battle", "tour Done" })
            {
                Assert.Contains(step, tour.Stdout + tour.Stderr, StringComparison.Ordinal);
            }
        }

        // Equal hashes across both runs show that nothing was written into the store that could
        // not be opened.
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(db)));
        // The wildcard would also catch a backup or replacement store placed beside the first.
        Assert.Equal([DataServiceFactor.DatabaseFileName], Directory.GetFiles(data, "VelzoClient*").Select(Path.GetFileName));
    }

    private static void Keep(string shot, string name)
    {
        // Screenshots outlive the temporary folder only when this variable names a directory; an
        // existing picture of the same name is overwritten.
        var keep = Environment.GetEnvironmentVariable("VELZO_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), true);
        }
    }
}
