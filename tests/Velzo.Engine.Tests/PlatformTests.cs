/*
 * Checks the platform layer: data folders, file helpers, device facts, quitting, screen and
 * quality settings, clocks, GUID text and console logging. Much of it is reached through static
 * classes backed by PlatformState.Current, so many tests make a new World just to start from fresh
 * state and then change that state. Tests that touch environment variables or the console put the
 * old values back in a finally block, and those that write files work in a temporary folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velzo.Engine.Platform;
using Velzo.Engine.Tests.PlatformSupport;

namespace Velzo.Engine.Tests;

/// <summary>
/// These tests change state shared by the whole process, and xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class PlatformTests
{
    [Fact]
    public void PersistentFolderFollowsOverrideThenEnvironmentThenDefault()
    {
        var fromEnv = Path.Combine(Path.GetTempPath(), "velzo-env-" + Guid.NewGuid().ToString("N"));
        var old = Environment.GetEnvironmentVariable(AppPaths.DataDirVariable);
        // Lifts any override already in force, which would otherwise hide the environment
        // variable. Disposal brings it back when the method ends.
        using var noOverride = AppPaths.UsePersistentFolder(null);
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, fromEnv);
            Assert.Equal(fromEnv, AppPaths.PersistentDataPath);
            // The folder was never created by the test, so reading the path must have made it.
            Assert.True(Directory.Exists(fromEnv));

            using (var folder = new TempPersistentFolder())
            {
                Assert.Equal(folder.Path, AppPaths.PersistentDataPath);
            }

            // Disposing the inner folder uncovers the environment value again, which shows that
            // overrides nest.
            Assert.Equal(fromEnv, AppPaths.PersistentDataPath);
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, null);
            Assert.Equal("Velzo", Path.GetFileName(AppPaths.DefaultPersistentDataPath));
        }
        finally
        {
            // A null old value removes the variable, so an unset variable ends up unset again.
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, old);
            Directory.Delete(fromEnv, true);
        }
    }

    [Fact]
    public void PackagedFoldersSitBesideTheExecutable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), AppPaths.ContentPath);
        Assert.Equal(Path.Combine(AppPaths.ContentPath, "resources"), AppPaths.ResourcesPath);
        Assert.True(Directory.Exists(AppPaths.ContentPath));
    }

    [Fact]
    public void FileHelpersLogInsteadOfThrowing()
    {
        using var folder = new TempPersistentFolder();
        using var log = new LogCapture();
        var src = folder.File("a.bin");
        AppFiles.WriteAtomic(src, new byte[] { 1, 2, 3 });
        Assert.True(AppFiles.Exists(src));
        // The write goes through a temporary file, which must be gone once it has succeeded.
        Assert.False(File.Exists(AppFiles.TempPathFor(src)));

        var copy = Path.Combine(folder.Path, "deep", "er", "b.bin");
        // Neither "deep" nor "er" exists yet, so Copy has to create the missing parents.
        Assert.True(AppFiles.Copy(src, copy));
        Assert.Equal(new byte[] { 1, 2, 3 }, AppFiles.ReadBytes(copy));
        Assert.True(AppFiles.Delete(copy));
        // Deleting a file that is already gone still counts as success and logs nothing, as the
        // empty log below confirms.
        Assert.True(AppFiles.Delete(copy));
        Assert.Empty(log.Entries);

        Assert.Null(AppFiles.ReadBytes(copy));
        Assert.False(AppFiles.Copy(copy, src));
        // One warning comes from the failed read and one from the failed copy. The copy also had
        // an existing target, which must keep its bytes.
        Assert.Equal(2, log.Count(LogKind.Warning));
        Assert.Equal(new byte[] { 1, 2, 3 }, AppFiles.ReadBytes(src));
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKept()
    {
        // Must come before the world and the first DeviceId read, so that the id file lands in
        // this folder.
        using var folder = new TempPersistentFolder();
        new World();
        var id = Device.DeviceId;
        Assert.Matches(GuidPattern(), id);

        // A new world drops the id held in memory, so an equal value here must have come from the
        // file.
        new World();
        Assert.Equal(id, Device.DeviceId);

        // Damaged content must be replaced by a new id with one warning. The read after the last
        // new world shows that the replacement was saved too.
        File.WriteAllText(folder.File(DeviceInfo.DeviceIdFile), "not a guid");
        new World();
        using var log = new LogCapture();
        var replaced = Device.DeviceId;
        Assert.NotEqual(id, replaced);
        Assert.Equal(1, log.Count(LogKind.Warning));
        new World();
        Assert.Equal(replaced, Device.DeviceId);
    }

    [Fact]
    public void DeviceFactsAreMeasuredAndSettable()
    {
        new World();
        Assert.True(Device.SystemMemoryMB > 0);
        // Zero is allowed for the frequency, unlike for the memory size.
        Assert.True(Device.ProcessorFrequencyMHz >= 0);
        var state = PlatformState.Current;
        state.Device.ProcessorFrequencyMHz = 2400;
        state.Reachability = NetworkReachability.NotReachable;
        Assert.Equal(2400, Device.ProcessorFrequencyMHz);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Assert.False(Application.IsMobilePlatform);
    }

    /// <summary>
    /// A script tag outranks the region: zh-Hans-HK is simplified although zh-HK is not. The empty
    /// name gives the invariant culture, which must be false.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", true)]
    [InlineData("zh-Hans", true)]
    [InlineData("zh-SG", true)]
    [InlineData("zh-Hans-HK", true)]
    [InlineData("zh-TW", false)]
    [InlineData("zh-HK", false)]
    [InlineData("zh-Hant", false)]
    [InlineData("en-US", false)]
    [InlineData("", false)]
    public void SimplifiedChineseIsToldFromTheCulture(string culture, bool expected) =>
        Assert.Equal(expected, DeviceInfo.IsSimplifiedChinese(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void QuitIsRaisedOnceAtTheEndOfTheFrame()
    {
        var world = new World();
        int quits = 0;
        world.Quitting += () => quits++;
        Assert.False(Application.IsQuitRequested);

        Application.Quit();
        // Quit only records the request; the event waits for the end of the next tick.
        Assert.Equal(0, quits);
        world.Tick(0.016f);
        Assert.Equal(1, quits);

        Application.Quit();
        world.Run(3, 0.016f);
        // Another request, three more ticks and a direct raise must not fire the event a second
        // time.
        world.RaiseQuit();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void ScreenResizeIsReportedOnlyForRealChanges()
    {
        new World();
        Assert.Equal((600, 960), (Screen.Width, Screen.Height));
        var seen = new List<(int, int)>();
        Screen.Resized += (w, h) => seen.Add((w, h));
        var state = PlatformState.Current;
        state.SetScreenSize(800, 1280);
        state.SetScreenSize(800, 1280);
        // A zero width rejects the whole call, so the valid height of 500 is not taken either and
        // no event is raised.
        state.SetScreenSize(0, 500);
        Assert.Equal([(800, 1280)], seen);
        Assert.Equal((800, 1280), (Screen.Width, Screen.Height));
    }

    /// <summary>
    /// A negative rate is stored as 0, while a high one such as 1200 is kept without a cap.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(1200, 1200)]
    [InlineData(-1, 0)]
    public void TargetFrameRateIsKept(int set, int expected)
    {
        new World();
        Application.TargetFrameRate = set;
        Assert.Equal(expected, PlatformState.Current.TargetFrameRate);
    }

    /// <summary>
    /// Levels are clamped to 0 through 2: 7 becomes 2 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void QualityLevelStaysInRange(int set, int expected)
    {
        new World();
        Application.QualityLevel = set;
        Assert.Equal(expected, Application.QualityLevel);
    }

    [Fact]
    public void DevBuildIsOffUnlessAsked()
    {
        var old = Environment.GetEnvironmentVariable(PlatformState.DevVariable);
        try
        {
            Environment.SetEnvironmentVariable(PlatformState.DevVariable, null);
            // The variable is picked up through a new world, so one is made after each change to
            // it.
            new World();
            Assert.False(Application.IsDevBuild);
            Environment.SetEnvironmentVariable(PlatformState.DevVariable, "1");
            new World();
            Assert.True(Application.IsDevBuild);
        }
        finally
        {
            Environment.SetEnvironmentVariable(PlatformState.DevVariable, old);
        }
    }

    /// <summary>
    /// The offset shifts only the wall time. 1700000000 is 22:13:20 UTC, which reads 17:13:20 at
    /// offset -5, yet the clock still returns the same Unix seconds.
    /// </summary>
    [Theory]
    [InlineData(0L, 8, "1970-01-01T08:00:00+08:00")]
    [InlineData(1700000000L, 0, "2023-11-14T22:13:20+00:00")]
    [InlineData(1700000000L, -5, "2023-11-14T17:13:20-05:00")]
    public void UnixTimesConvertThroughTheClockOffset(long seconds, int offsetHours, string expected)
    {
        var clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(seconds), TimeSpan.FromHours(offsetHours));
        Assert.Equal(expected, clock.LocalFromUnixSeconds(seconds).ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture));
        Assert.Equal(seconds, clock.UnixSeconds());
        Assert.Equal(seconds * 1000, clock.UnixMilliseconds());
        Assert.Equal(clock.LocalFromUnixSeconds(seconds), clock.LocalNow());
    }

    [Fact]
    public void FixedClockMovesOnlyWhenTold()
    {
        // 23:00 at +08:00 is 15:00 UTC, and UtcNow must carry offset zero. Two hours later the
        // local date rolls over to 29 February, as 2024 is a leap year.
        var clock = new FixedClock(new DateTimeOffset(2024, 2, 28, 23, 0, 0, TimeSpan.FromHours(8)), TimeSpan.FromHours(8));
        Assert.Equal(TimeSpan.Zero, clock.UtcNow.Offset);
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(new DateTime(2024, 2, 29, 1, 0, 0), clock.LocalNow().DateTime);

        new World();
        // Set after the world is made, because a new world brings its own platform state.
        PlatformState.Current.Clock = clock;
        Assert.Same(clock, Application.Clock);
    }

    [Fact]
    public void GuidTextIsLowerCaseHexInGroups()
    {
        var a = GuidText.New();
        Assert.Matches(GuidPattern(), a);
        Assert.NotEqual(a, GuidText.New());
        Assert.Matches("^[0-9a-f]{32}$", GuidText.NewCompact());
    }

    [Theory]
    [InlineData("<color=orange>战斗</color> start", "战斗 start")]
    [InlineData("<COLOR=#ff0000ff>a</Color>", "a")]
    [InlineData("no tags <b>bold</b>", "no tags <b>bold</b>")]
    public void ConsoleLogIsUtf8WithoutColourTags(string message, string written)
    {
        var previousOut = Console.Out;
        var previousConsole = EngineLog.ConsoleOutput;
        var sink = new StringWriter();
        string raw = string.Empty;
        // Keeps the message as subscribers receive it. They get the colour tags, while the console
        // text loses them; other tags such as bold stay in both.
        void Grab(string m, string s, LogKind k) => raw = m;
        try
        {
            Console.SetOut(sink);
            EngineLog.ConsoleOutput = true;
            EngineLog.MessageReceived += Grab;
            EngineLog.Log(message);
        }
        finally
        {
            EngineLog.MessageReceived -= Grab;
            EngineLog.ConsoleOutput = previousConsole;
            Console.SetOut(previousOut);
        }

        Assert.Equal($"[Log] {written}{Environment.NewLine}", sink.ToString());
        Assert.Equal(message, raw);
        // 65001 is the code page number of UTF-8.
        Assert.Equal(65001, Console.OutputEncoding.CodePage);
    }

    /// <summary>
    /// Anchored at both ends and lower case only, in groups of 8, 4, 4, 4 and 12 digits.
    /// </summary>
    private static Regex GuidPattern() => new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");
}
