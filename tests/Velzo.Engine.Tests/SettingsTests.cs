/*
 * Checks that settings survive reloads, damaged files, failed writes, quitting and a change of
 * process. Some tests use SettingsStore directly on a chosen file; others go through the static
 * StoredSettings, whose store lives in the persistent folder and is written by the world at the
 * end of a frame or on quit. TempPersistentFolder redirects that folder and is created before the
 * World in each test that uses both. Results are mostly read back through a new SettingsStore, so
 * they come from disk and not from memory.
 */
using System.Diagnostics;
using System.Globalization;
using Velzo.Engine.Platform;
using Velzo.Engine.Settings;
using Velzo.Engine.Tests.PlatformSupport;

namespace Velzo.Engine.Tests;

public class SettingsTests
{
    [Fact]
    public void ValuesOfEveryKindSurviveAReload()
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("s.json");
        // Opening a store whose file does not exist logs a warning, which the capture takes in.
        using (new LogCapture())
        {
            var a = new SettingsStore(path);
            a.Set("QualtyLevel", 2);
            a.Set("Min", int.MinValue);
            // The floats are later compared without a tolerance, so their text in the file must
            // restore exactly the same value, even at very small and very large sizes.
            a.Set("Volume", 0.1f);
            a.Set("Tiny", 1e-8f);
            a.Set("Whole", 3f);
            a.Set("Huge", float.MaxValue);
            a.Set("Language", "ChineseSimplified");
            // Quotes, a line break and non-ASCII text in the key and value require correct
            // escaping and encoding in the file.
            a.Set("名字 \"quoted\"\n", "中文 <color=red>x</color>");
            a.Set("Empty", string.Empty);
            a.Save();
        }

        var b = new SettingsStore(path);
        Assert.Equal(2, b.GetInt("QualtyLevel"));
        Assert.Equal(int.MinValue, b.GetInt("Min"));
        Assert.Equal(0.1f, b.GetFloat("Volume"));
        Assert.Equal(1e-8f, b.GetFloat("Tiny"));
        Assert.Equal(3f, b.GetFloat("Whole"));
        // 3f has no fraction but must stay a float after the reload. GetInt therefore returns the
        // fallback -1, and the file has to tell 3 as a float from 3 as an int.
        Assert.Equal(-1, b.GetInt("Whole", -1));
        Assert.Equal(float.MaxValue, b.GetFloat("Huge"));
        Assert.Equal("ChineseSimplified", b.GetString("Language"));
        Assert.Equal("中文 <color=red>x</color>", b.GetString("名字 \"quoted\"\n"));
        Assert.True(b.HasKey("Empty"));
        Assert.Equal(9, b.Count);
        Assert.False(b.IsDirty);
    }

    [Fact]
    public void GettersKeepToTheStoredKind()
    {
        using var folder = new TempPersistentFolder();
        using var log = new LogCapture();
        var s = new SettingsStore(folder.File("s.json"));
        s.Set("n", 5);
        s.Set("t", "5");
        // An int may be read as a float, but nothing is converted to or from text: "5" is not
        // parsed as an int, and the int 5 is not formatted as a string, so both calls return their
        // fallbacks.
        Assert.Equal(5f, s.GetFloat("n"));
        Assert.Equal(7, s.GetInt("t", 7));
        Assert.Equal("d", s.GetString("n", "d"));
        Assert.Equal(30, s.Get("SettingFPS", 30));
        Assert.Equal("English", s.Get("Language", "English"));

        // Setting a key again replaces its kind as well as its value, so the int is gone.
        s.Set("n", "now text");
        Assert.Equal(-1, s.GetInt("n", -1));
        s.DeleteKey("n");
        Assert.False(s.HasKey("n"));

        s.Set("bad", float.NaN);
        Assert.False(s.HasKey("bad"));
        Assert.Equal(1, log.Count(LogKind.Warning) - 1); // one for the missing file, one for NaN
    }

    [Fact]
    public void ChangesAreWrittenAtTheEndOfTheFrameOnlyWhenDirty()
    {
        using var folder = new TempPersistentFolder();
        var world = new World();
        var file = folder.File(SettingsStore.FileName);
        // Starts as true so that the test also fails if the Late callback never runs.
        bool writtenDuringFrame = true;
        var probe = world.CreateObject("p").AddComponent<FrameProbe>();
        probe.Update = () => StoredSettings.SetInt("MusicMute", 1);
        // Late runs after Update has changed the setting, so a missing file here shows that the
        // write waits until after this stage.
        probe.Late = () => writtenDuringFrame = File.Exists(file);
        using (new LogCapture())
        {
            world.Tick(0.016f);
        }

        Assert.False(writtenDuringFrame);
        Assert.Equal(1, new SettingsStore(file).GetInt("MusicMute"));
        Assert.Equal(file, StoredSettings.Store.FilePath);

        // Nothing changed: the file is left alone (a deleted file stays deleted).
        File.Delete(file);
        // The probe's Update runs again and sets MusicMute to 1 once more. Storing an equal value
        // must not mark the store dirty, or the deleted file would come back.
        world.Tick(0.016f);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void QuitWritesPendingChangesAndClosesTheStore()
    {
        using var folder = new TempPersistentFolder();
        var world = new World();
        using (new LogCapture())
        {
            StoredSettings.SetString("Language", "English");
        }

        // No frame is ticked in this test, so the write can only come from quitting.
        world.RaiseQuit();

        Assert.True(StoredSettings.Store.IsClosed);
        Assert.Equal("English", new SettingsStore(folder.File(SettingsStore.FileName)).GetString("Language"));
    }

    /// <summary>
    /// The two cases differ in whether the store is already open when the quit hook writes to it.
    /// If the hook is the first to open it, the value must still reach the disk.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WritesFromQuitHooksAreNotLost(bool storeOpenBeforeQuit)
    {
        using var folder = new TempPersistentFolder();
        var world = new World();
        world.CreateObject("saver").AddComponent<SavesOnQuit>();
        using (new LogCapture())
        {
            if (storeOpenBeforeQuit)
            {
                StoredSettings.SetInt("Mobile", 0);
            }

            world.Tick(0.016f);
            world.RaiseQuit();
        }

        Assert.Equal(1, new SettingsStore(folder.File(SettingsStore.FileName)).GetInt("ShowSkillDetail"));
    }

    [Fact]
    public void ApplicationQuitFlushesSettingsOnceAtTheEndOfTheFrame()
    {
        using var folder = new TempPersistentFolder();
        var world = new World();
        int quits = 0;
        world.Quitting += () => quits++;
        var probe = world.CreateObject("p").AddComponent<FrameProbe>();
        probe.Update = () =>
        {
            StoredSettings.SetInt("SoundMute", 1);
            Application.Quit();
        };
        // The quit is requested in Update, yet the event must not have been raised by Late in that
        // same frame.
        probe.Late = () => Assert.Equal(0, quits);
        using (new LogCapture())
        {
            // Two frames are asked for and the probe would request a quit in each, but the event
            // may be raised only once.
            world.Run(2, 0.016f);
        }

        Assert.Equal(1, quits);
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(1, new SettingsStore(folder.File(SettingsStore.FileName)).GetInt("SoundMute"));
    }

    /// <summary>
    /// Null means no file at all. The others are an empty file, cut-off JSON, valid JSON that is
    /// not an object, an object followed by more content, and control characters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("\u0000\u0001garbage")]
    public void MissingOrCorruptFileLoadsEmptyWithOneWarning(string? content)
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("s.json");
        if (content != null)
        {
            File.WriteAllText(path, content);
        }

        using var log = new LogCapture();
        var s = new SettingsStore(path);

        Assert.Equal(0, s.Count);
        // Assert.Single fails on zero entries as well as on several, so each bad file must give
        // exactly one message.
        Assert.Equal(LogKind.Warning, Assert.Single(log.Entries).Kind);

        // The store must stay usable after a bad load, and saving replaces the damaged content.
        s.Set("x", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(path).GetInt("x"));
    }

    [Fact]
    public void EntriesOfOtherKindsAreSkippedAndTheRestKept()
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("s.json");
        File.WriteAllText(path, "{ \"ok\": 3, \"flag\": true, \"list\": [1], \"none\": null, \"big\": 99999999999, \"f\": 0.5 }");
        using var log = new LogCapture();
        var s = new SettingsStore(path);
        Assert.Equal(3, s.GetInt("ok"));
        Assert.Equal(0.5f, s.GetFloat("f"));
        // The number is too large for an int, so it is kept as a float instead of being dropped.
        Assert.Equal(99999999999f, s.GetFloat("big"));
        Assert.False(s.HasKey("flag") || s.HasKey("list") || s.HasKey("none"));
        // Three entries are skipped but only one warning is expected, so they are reported
        // together.
        Assert.Equal(1, log.Count(LogKind.Warning));
    }

    [Fact]
    public void KillBetweenWriteAndRenameLeavesTheOldFile()
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("s.json");
        using var log = new LogCapture();
        var first = new SettingsStore(path);
        first.Set("SettingFPS", 60);
        first.Save();
        var good = File.ReadAllText(path);

        // A write that died before its rename: the temporary file is half there.
        File.WriteAllText(AppFiles.TempPathFor(path), "{\n  \"SettingFPS\": 12");
        // Removes the warning for the initially missing file, so the next check covers only the
        // reopening. A leftover temporary file must be ignored silently.
        log.Entries.Clear();

        var next = new SettingsStore(path);
        Assert.Equal(60, next.GetInt("SettingFPS"));
        Assert.Empty(log.Entries);
        Assert.Equal(good, File.ReadAllText(path));

        next.Set("SettingFPS", 30);
        next.Save();
        Assert.Equal(30, new SettingsStore(path).GetInt("SettingFPS"));
        // The new save takes over the leftover temporary path and its rename moves that file away,
        // so nothing remains there.
        Assert.False(File.Exists(AppFiles.TempPathFor(path)));
    }

    [Fact]
    public void FailedWriteWarnsOnceAndRetries()
    {
        using var folder = new TempPersistentFolder();
        var blocker = folder.File("blocked");
        // A plain file stands where the store needs a folder, which makes each write fail.
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogCapture();
        var s = new SettingsStore(Path.Combine(blocker, "s.json"));
        log.Entries.Clear();
        s.Set("x", 1);
        s.Flush();
        s.Flush();
        // After two failed flushes the change is still pending, so a later flush can try again,
        // but only the first failure is logged.
        Assert.True(s.IsDirty);
        Assert.Equal(1, log.Count(LogKind.Warning));
    }

    [Fact]
    public void PersistentFolderOverrideIsolatesStores()
    {
        using var log = new LogCapture();
        string firstFile;
        using (var first = new TempPersistentFolder())
        {
            new World();
            StoredSettings.SetInt("Mobile", 1);
            StoredSettings.Save();
            firstFile = StoredSettings.Store.FilePath;
            Assert.StartsWith(first.Path, firstFile, StringComparison.Ordinal);
        }

        using var second = new TempPersistentFolder();
        new World();
        Assert.False(StoredSettings.HasKey("Mobile"));
        Assert.StartsWith(second.Path, StoredSettings.Store.FilePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected text is what the probe prints for a key: int, float and string reads joined by
    /// "|", with fallbacks -1, -1 and "-". An int also reads as a float, giving "2|2|-", while a
    /// float gives "-1|0.3|-".
    /// </summary>
    [Theory]
    [InlineData("int", "2", "2|2|-")]
    [InlineData("float", "0.3", "-1|0.3|-")]
    [InlineData("string", "中文 English", "-1|-1|中文 English")]
    public void ValuesWrittenByOneProcessAreReadByTheNext(string kind, string value, string expected)
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("s.json");

        // Another process writes; this one reads.
        Assert.Equal(string.Empty, RunProbe("write", path, "ShowSkillDetail", kind, value));
        using (new LogCapture())
        {
            var here = new SettingsStore(path);
            Assert.True(here.HasKey("ShowSkillDetail"));

            // This one writes; another reads.
            here.Set("EnableVibration", 0);
            here.Save();
        }

        // Read after this process has saved its own key, so it also proves that the save kept the
        // value written by the other process.
        Assert.Equal(expected, RunProbe("read", path, "ShowSkillDetail"));
        Assert.Equal("0|0|-", RunProbe("read", path, "EnableVibration"));
        Assert.Equal("missing", RunProbe("read", path, "Nope"));
    }

    /// <summary>
    /// Runs this test assembly as a separate program and returns what it printed. A timeout or a
    /// non-zero exit code fails the calling test, with the error output in the message.
    /// </summary>
    private static string RunProbe(params string[] args)
    {
        // The dotnet command line sets this variable to its own executable, so the child uses the
        // same host. Without it, "dotnet" is looked up on the search path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
        {
            host = "dotnet";
        }

        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
        };
        // The host takes the assembly path first and passes the rest to Main, which returns 2
        // unless the next argument is "settings-probe".
        start.ArgumentList.Add(typeof(SettingsProbeProgram).Assembly.Location);
        start.ArgumentList.Add("settings-probe");
        foreach (var a in args)
        {
            // ArgumentList quotes each item itself, so a value with a space, such as "中文 English",
            // arrives as one argument.
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "probe process did not finish");
        Assert.True(process.ExitCode == 0, $"probe failed ({process.ExitCode}): {error}");
        return output;
    }

    private sealed class SavesOnQuit : Component
    {
        /// <summary>
        /// Writes during the quit itself, so the value is lost unless the store is saved after the
        /// components' quit hooks have run.
        /// </summary>
        protected internal override void OnAppQuit() => StoredSettings.SetInt("ShowSkillDetail", 1);
    }
}
