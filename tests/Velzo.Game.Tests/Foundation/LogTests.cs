/*
 * Exercises game logging from BLog calls through the engine log to the console and to the files
 * LogConsole writes. The constructor replaces the static clock, folder and editor hooks, records
 * engine messages and creates a world; Dispose undoes this after the test. Files appear only after
 * LogStart, which opens one for game lines and one for the engine's own. With the clock fixed,
 * both line text and file names can be compared literally.
 */
using System.Text;
using Velzo.Foundation;

namespace Velzo.Game.Tests.Foundation;

/// <summary>
/// The clock, folder, editor flag and console writers replaced here are static, so a test running
/// alongside would see them; the shared collection keeps its classes from overlapping.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The random name gives each test instance its own folder. It is only named here, not created,
    /// which the test for logging without LogStart relies on.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velzo-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the hooks as they were
    /// before being replaced.
    /// </summary>
    private readonly Func<DateTime> _oldClock = BLog.Clock;
    private readonly Func<string> _oldFolder = LogConsole.PersistentFolder;
    private readonly Func<bool> _oldEditor = LogConsole.InEditor;
    private readonly List<string> _console = new();

    public LogTests()
    {
        BLog.Clock = () => new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Local);
        LogConsole.PersistentFolder = () => _dir;
        LogConsole.InEditor = () => false;
        EngineLog.MessageReceived += Capture;
        _ = new World();
    }

    /// <summary>
    /// The order matters: the tick after Clear closes the log files, and only then can the folder
    /// be deleted on platforms that refuse to delete open files. The hooks go back after that tick,
    /// so the teardown still runs with the test's values.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageReceived -= Capture;
        LogConsole.Clear();
        World.Current.Tick(0f); // tear the console down, closing its files
        BLog.Clock = _oldClock;
        LogConsole.PersistentFolder = _oldFolder;
        LogConsole.InEditor = _oldEditor;
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// Keeps the message text alone, so the console checks compare whole lines, colour tags
    /// included, and do not look at the kind.
    /// </summary>
    private void Capture(string message, string stack, LogKind kind) => _console.Add(message);

    [Theory]
    [InlineData(BLogLevel.Log, "<color=#000000>[Time: 2024-03-05-07:08:09][x]</color>")]
    [InlineData(BLogLevel.Warning, "<color=orange>[Time: 2024-03-05-07:08:09][x]</color>")]
    [InlineData(BLogLevel.Error, "<color=#cc0000>[Time: 2024-03-05-07:08:09][x]</color>")]
    public void ConsoleLinesCarryColourAndTime(BLogLevel level, string expected)
    {
        switch (level)
        {
            case BLogLevel.Warning:
                BLog.LogWarning("x");
                break;
            case BLogLevel.Error:
                BLog.LogError("x");
                break;
            default:
                BLog.Log("x");
                break;
        }

        Assert.Contains(expected, _console);
    }

    [Fact]
    public void FormatFormFillsPositionalPlaceholders()
    {
        // The placeholder is filled before the line is wrapped, so 7 appears inside the brackets
        // and the usual colour and time surround it.
        BLog.LogError("id {0}", 7);
        Assert.Contains("<color=#cc0000>[Time: 2024-03-05-07:08:09][id 7]</color>", _console);
    }

    [Fact]
    public void WithoutLogStartNoFileExists()
    {
        // The line reaches the console, but neither a file nor the folder may appear until
        // LogStart is called.
        BLog.Log("hello");
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void LogStartWritesBothFilesNamedByStartTime()
    {
        LogConsole.I.LogStart();
        var first = LogConsole.I.fileInfo;
        // A second start on the same console changes nothing. Under the fixed clock a real restart
        // would show, because its file name would gain a _1 suffix.
        LogConsole.I.LogStart();
        Assert.Equal(first, LogConsole.I.fileInfo);

        BLog.LogWarning("game 警告");
        EngineLog.Warning("engine warning");
        var game = Path.Combine(_dir, "2024_03_05_07_08_09_Log.txt");
        var engine = Path.Combine(_dir, "2024_03_05_07_08_09_Praxen_Log.txt");
        // Directory.GetFiles promises no order, so both sides are sorted. Equality also rules out
        // a third file.
        Assert.Equal(new[] { engine, game }.Order(), Directory.GetFiles(_dir).Order());

        // Flushed per line: readable while the writer is open.
        var gameBytes = ReadShared(game);
        Assert.False(gameBytes.Length >= 3 && gameBytes[0] == 0xEF && gameBytes[1] == 0xBB, "no byte-order mark");
        var gameText = Encoding.UTF8.GetString(gameBytes);
        Assert.Contains("[BLog.LogDeal] : game 警告", gameText, StringComparison.Ordinal);
        // Game lines and engine lines must not mix: each file is checked for its own message and
        // for the absence of the other's.
        Assert.DoesNotContain("engine warning", gameText, StringComparison.Ordinal);

        var engineText = Encoding.UTF8.GetString(ReadShared(engine));
        Assert.Contains("[Warning][] : engine warning", engineText, StringComparison.Ordinal);
        Assert.DoesNotContain("game 警告", engineText, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnopenableFolderLeavesLoggingOnTheConsole()
    {
        // A plain file stands where a parent folder is needed, so the folder below it cannot be
        // created and opening the log fails.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "velzo-not-a-dir"), "x");
        LogConsole.PersistentFolder = () => Path.Combine(Path.GetTempPath(), "velzo-not-a-dir", "sub");
        LogConsole.I.LogStart();
        Assert.False(LogConsole.I.IsFileOpen);
        BLog.Log("still here");
        Assert.Contains(_console, l => l.Contains("still here", StringComparison.Ordinal));
        // Failing to open leaves IsFileOpen false and logging goes on without files, so the
        // write-failure message must not appear.
        Assert.DoesNotContain(LogConsole.WriteFailedMessage, _console);
    }

    [Theory]
    [InlineData(BLogLevel.Log, "[Log] [Time: 2024-03-05-07:08:09][x]", false)]
    [InlineData(BLogLevel.Warning, "[Warning] [Time: 2024-03-05-07:08:09][x]", false)]
    [InlineData(BLogLevel.Error, "[Error] [Time: 2024-03-05-07:08:09][x]", true)]
    public void ConsoleLinesArePrintedWithTheirLevel(BLogLevel level, string expected, bool toErrors)
    {
        // Writers and settings belong to the whole process, so they are saved here and put back in
        // the finally block even if logging throws.
        var (oldOut, oldErr, oldOn, oldMin) = (Console.Out, Console.Error, EngineLog.ConsoleOutput, EngineLog.ConsoleMinimum);
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        EngineLog.ConsoleOutput = true;
        // With the minimum at Log, plain lines are printed too; a higher one would leave the first
        // case with empty output.
        EngineLog.ConsoleMinimum = LogKind.Log;
        try
        {
            BLog.LogDeal("x", level);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            EngineLog.ConsoleOutput = oldOn;
            EngineLog.ConsoleMinimum = oldMin;
        }

        // Printed lines start with the level name in place of the colour tag. Errors go to the
        // error writer, and the other two levels to standard output.
        Assert.Contains(expected, (toErrors ? stderr : stdout).ToString(), StringComparison.Ordinal);

        // The engine log file still gets only the engine's own messages.
        LogConsole.I.LogStart();
        BLog.LogError("game error");
        var engine = Directory.GetFiles(_dir, "*_Praxen_Log.txt").Single();
        Assert.DoesNotContain("game error", Encoding.UTF8.GetString(ReadShared(engine)), StringComparison.Ordinal);
    }

    [Fact]
    public void EachLaunchGetsItsOwnFilesAndTheLastTenLaunchesAreKept()
    {
        Directory.CreateDirectory(_dir);
        // Twelve older launches plus the two below make 14. Keeping ten drops the four oldest,
        // days 1 to 4, so day 5 is the first name left.
        for (int day = 1; day <= 12; day++)
        {
            var stem = $"2024_02_{day:00}_10_00_00";
            File.WriteAllText(Path.Combine(_dir, stem + "_Log.txt"), "old");
            File.WriteAllText(Path.Combine(_dir, stem + "_Praxen_Log.txt"), "old");
        }

        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a log");

        // Two launches within the same second.
        LogConsole.I.LogStart();
        BLog.Log("first launch");
        // Clear and a tick tear down the first console, so the next LogStart counts as a new
        // launch. The clock has not moved, so the second file name needs the _1 suffix to stay
        // apart from the first.
        LogConsole.Clear();
        World.Current.Tick(0f);
        LogConsole.I.LogStart();
        BLog.Log("second launch");

        var first = Path.Combine(_dir, "2024_03_05_07_08_09_Log.txt");
        var second = Path.Combine(_dir, "2024_03_05_07_08_09_1_Log.txt");
        Assert.Equal(second, LogConsole.I.fileInfo);
        Assert.Contains("first launch", Encoding.UTF8.GetString(ReadShared(first)), StringComparison.Ordinal);
        Assert.DoesNotContain("second launch", Encoding.UTF8.GetString(ReadShared(first)), StringComparison.Ordinal);
        Assert.Contains("second launch", Encoding.UTF8.GetString(ReadShared(second)), StringComparison.Ordinal);

        // The pattern for game logs also matches the engine's files, so those are filtered out
        // here and counted separately. The zero-padded times make name order equal to age order.
        var games = Directory.GetFiles(_dir, "*_Log.txt").Where(f => !f.EndsWith("_Praxen_Log.txt", StringComparison.Ordinal)).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(LogConsole.KeptLaunches, games.Length);
        Assert.Equal("2024_02_05_10_00_00_Log.txt", games[0]);
        Assert.Equal(LogConsole.KeptLaunches, Directory.GetFiles(_dir, "*_Praxen_Log.txt").Length);
        Assert.True(File.Exists(Path.Combine(_dir, "notes.txt")));
    }

    /// <summary>
    /// The log writer may still hold the file open, so the read has to allow sharing for writing;
    /// File.ReadAllBytes does not and can fail on such a file.
    /// </summary>
    private static byte[] ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var ms = new MemoryStream();
        fs.CopyTo(ms);
        return ms.ToArray();
    }
}
