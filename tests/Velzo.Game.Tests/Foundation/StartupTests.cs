/*
 * Plays the start-up of the game headless and checks what it stores, logs, requests and sends. A
 * test builds a StartupHarness on a folder under its own temporary root, then either loads a
 * shipped scene or builds a GameEnter by hand through Place, and runs frames until a condition
 * holds. Values the start-up reads have to be in place before the scene or component starts.
 * Results are read while the harness is still alive, since disposing it quits the world and
 * releases the folder.
 */
using System.Text;
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Data;
using Velzo.Engine.Settings;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Foundation;

/// <summary>The start-up sequence of the shipped first scene, played headless at a fixed step.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so theory rows that use the same subfolder
    /// name still start from an empty one.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velzo-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clean-up is best effort: a missing folder or a file still open raises an IOException,
        // which must not turn a finished test into a failure.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void FirstLaunchStoresHighAtOnceAndTheBenchmarkSettlesTheTierFramesAfterTheLoginRequest()
    {
        var folder = Path.Combine(_root, "device");
        using (var run = new StartupHarness(folder))
        {
            // A small device: the shipped standards give it the lowest tier; its table frame rate is below 30.
            run.Platform.Device.SystemMemoryMB = 1024;
            run.Platform.Device.ProcessorFrequencyMHz = 1000;
            // The table says 25, yet the test waits for a stored 30, so the run also covers the
            // lower limit of the frame rate.
            HardwareLevel.I.dicFPS[(int)QualityLevel.Low] = 25;
            var atLogin = new List<string>();
            // Captured inside the request because later frames change the answers: the quality is
            // 2 here and 0 once the benchmark has ended.
            run.OnLoginRequest = () =>
            {
                atLogin.Add("quality " + run.Platform.QualityLevel);
                atLogin.Add("sleep " + run.Platform.SleepTimeout);
                atLogin.Add("pool " + SceneMgr.I.IsObjectReturnToPool);
                atLogin.Add("fps overlay " + SceneMgr.I.IsShowFps + ", console " + SceneMgr.I.IsUseDebugCommand);
                atLogin.Add("texts " + (LocalizationManager.I.CurrentLangConf?.LanguageName ?? "none"));
                atLogin.Add("benchmark " + HardwareLevel.I.CurRenderInfo!._State);
                atLogin.Add("game log " + run.LogFiles("_Log.txt").Length);
            };

            run.LoadScene("Scenes/GameEnter");
            Assert.True(run.RunUntil(() => run.Has(SettingKeys.SettingFPS + "=30")), "the benchmark never finished");

            var enter = run.World.FindObjectOfType<GameEnter>()!;
            Assert.True(enter.StartupDone);
            // Two game logs are counted because the suffix _Log.txt also matches the engine's
            // _Praxen_Log.txt; the search for the game log further down filters that one out for
            // the same reason.
            Assert.Equal(
                new[] { "quality 2", "sleep -1", "pool True", "fps overlay False, console False", "texts ChineseSimplified", "benchmark 0", "game log 2" },
                atLogin);

            // The order: tier 2 stored no later than the login request, the benchmark's result frames after it.
            int high = run.FrameOf(SettingKeys.QualtyLevel + "=2");
            int login = run.FrameOf("login");
            int fps = run.FrameOf(SettingKeys.SettingFPS + "=30");
            int low = run.FrameOf(SettingKeys.QualtyLevel + "=0");
            // FrameOf gives 0 for an entry that never happened, so high > 0 also proves that the
            // tier was stored. The same frame is allowed, as the harness notes the settings just
            // before it records the login.
            Assert.True(high > 0 && high <= login, $"tier 2 at frame {high}, login at {login}");
            Assert.True(fps > login + 10, $"benchmark result at frame {fps}, login at {login}");
            Assert.Equal(fps, low);
            Assert.Equal(0, run.Platform.QualityLevel);
            Assert.Equal(30, run.Platform.TargetFrameRate);
            Assert.Equal(new[] { eSceneType.eSceneType_Login }, SceneMgr.I.SceneRequests);

            var events = AnalyticsServices.I.Sent.Select(e => e.Name).ToArray();
            Assert.Equal(new[] { "QualtyLevel", "Device_Info" }, events);
            var device = AnalyticsServices.I.Sent[1].Parameters;
            Assert.Equal(1000L, device["CPU"]);
            Assert.Equal(1024L, device["MEMORY"]);
            Assert.True((double)device["GPU"]! > 0);

            var gameLog = ReadShared(run.LogFiles("_Log.txt").Single(f => !f.EndsWith("_Praxen_Log.txt", StringComparison.Ordinal)));
            Assert.Contains("[BLog.LogDeal] : GotoScene eSceneType_Login", gameLog, StringComparison.Ordinal);
            Assert.Single(run.LogFiles("_Praxen_Log.txt"));
            Assert.DoesNotContain(run.EngineEntries, e => e.Kind >= LogKind.Error);
        }

        // Second launch on the same device: no benchmark, the stored rate and tier at once.
        using (var again = new StartupHarness(folder))
        {
            again.LoadScene("Scenes/GameEnter");
            Assert.True(again.RunUntil(() => again.Has("login")));
            // A condition that is never true simply plays 20 frames, time for a benchmark to show
            // itself had one begun; the return value has no meaning here.
            again.RunUntil(() => false, 20);
            // A state of -1 is also what a finished benchmark leaves behind, so the frame count is
            // checked as well to show that none ran.
            Assert.Equal(-1, HardwareLevel.I.CurRenderInfo!._State);
            Assert.Equal(0, HardwareLevel.I.CurRenderInfo._FrameCount);
            Assert.Equal(0, again.Platform.QualityLevel);
            Assert.Equal(30, again.Platform.TargetFrameRate);
            Assert.Equal(new[] { "Device_Info" }, AnalyticsServices.I.Sent.Select(e => e.Name));
            Assert.False(again.Has(SettingKeys.QualtyLevel + "=2"));
        }
    }

    [Fact]
    public void AStoredTierOfTheWrongTypeDoesNotSkipTheFirstRunBenchmark()
    {
        var folder = Path.Combine(_root, "odd-settings");
        Directory.CreateDirectory(folder);
        // Written before the harness exists, so the launch finds it: a tier stored as text and a
        // language stored as a number, each the wrong type for its key.
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), """{ "QualtyLevel": "high", "Language": 1 }""");
        using var run = new StartupHarness(folder);
        run.LoadScene("Scenes/GameEnter");
        // The device figures are left alone here, so the tier is not known in advance and either
        // rate counts as a finished benchmark.
        Assert.True(run.RunUntil(() => run.Has(SettingKeys.SettingFPS + "=30") || run.Has(SettingKeys.SettingFPS + "=60")), "the benchmark never ran");
        Assert.True(StoredSettings.HasInt(SettingKeys.QualtyLevel));
        Assert.Contains("QualtyLevel", AnalyticsServices.I.Sent.Select(e => e.Name));

        // The language, stored as a number, counts as absent too: the start-up choice is stored.
        Assert.Equal("ChineseSimplified", StoredSettings.GetString(LocalizationManager.LanguageSetting));
    }

    [Fact]
    public void AFailureInTheTextLoadStopsTheSequenceAndReachesTheEngineLogAsAnException()
    {
        using var run = new StartupHarness(Path.Combine(_root, "broken"));
        ContentSource.Current = new BrokenTexts();
        bool? ended = null;
        run.LoadScene("Scenes/GameEnter");
        // The event can only be subscribed to once the scene has built its GameEnter, so frames
        // run one at a time until it appears, before the failure has ended the sequence.
        run.RunUntil(() => run.World.FindObjectOfType<GameEnter>() != null, 10);
        run.World.FindObjectOfType<GameEnter>()!.StartupEnded += ok => ended = ok;
        Assert.True(run.RunUntil(() => ended != null, 60));
        // Thirty more frames give a sequence that wrongly went on time to show itself in the
        // checks below.
        run.RunUntil(() => false, 30);

        Assert.False(ended);
        Assert.False(run.Has("login"));
        Assert.Empty(SceneMgr.I.SceneRequests);
        Assert.False(run.Has(SettingKeys.QualtyLevel + "=2"), "the device tier step ran");
        Assert.Contains(run.EngineEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("language files unreadable", StringComparison.Ordinal));
        var engineLog = ReadShared(run.LogFiles("_Praxen_Log.txt").Single());
        Assert.Contains("[Exception][", engineLog, StringComparison.Ordinal);
        Assert.Contains("language files unreadable", engineLog, StringComparison.Ordinal);
    }

    /// <summary>
    /// A stored value of -1 means that the key is not written at all. Row one thus has no rate and
    /// no vibration entry, and expects 30 and vibration on.
    /// </summary>
    [Theory]
    [InlineData(0, -1, -1, false, 30, 0, true, false)] // no stored rate: 30
    [InlineData(2, 60, 2, false, 60, 2, false, false)] // "EnableVibration" 2 is off
    [InlineData(1, 45, 1, true, 45, 1, true, true)] // the overlay re-runs the benchmark, without a handler
    public void LaterLaunchAppliesTheStoredValues(int quality, int fps, int vibration, bool pipeUi, int expectFps, int expectQuality, bool expectVibration, bool benchmark)
    {
        using var run = new StartupHarness(Path.Combine(_root, "later"));
        StoredSettings.SetInt(SettingKeys.QualtyLevel, quality);
        if (fps >= 0)
        {
            StoredSettings.SetInt(SettingKeys.SettingFPS, fps);
        }

        if (vibration >= 0)
        {
            StoredSettings.SetInt(SettingKeys.EnableVibration, vibration);
        }

        var enter = Place(run, e => e.IsShowPipeUI = pipeUi);
        Assert.True(run.RunUntil(() => enter.StartupDone));
        Assert.Equal(expectFps, run.Platform.TargetFrameRate);
        Assert.Equal(expectQuality, run.Platform.QualityLevel);
        Assert.Equal(expectVibration, Vibration.Enabled);
        Assert.Equal(pipeUi, SceneMgr.I.IsShowPipeUI);
        Assert.Equal(benchmark ? 1 : -1, HardwareLevel.I.CurRenderInfo!._State); // measuring from the first rendering on
        Assert.Null(HardwareLevel.I.CalcFinish);
        run.RunUntil(() => false, 20);
        Assert.Equal(-1, HardwareLevel.I.CurRenderInfo._State);
        // The score is what tells a finished benchmark from none, since the state is -1 in both
        // cases. With no CalcFinish handler the result changes nothing: the third row keeps tier 1
        // and rate 45.
        Assert.Equal(benchmark, HardwareLevel.I.CurInfo.RenderScore > 0f);
        Assert.Equal(quality, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
        Assert.Equal(expectFps, run.Platform.TargetFrameRate);
        Assert.Equal(new[] { "Device_Info" }, AnalyticsServices.I.Sent.Select(e => e.Name));
    }

    [Theory]
    [InlineData("", true, "<color=orange>[内部异常] 500</color>")]
    [InlineData("http://game.example:8080", false, null)]
    public void CreationWiresTheServerClientAndItsLog(string url, bool apiLog, string? expectedLine)
    {
        using var run = new StartupHarness(Path.Combine(_root, "server"));
        var builtIn = ServiceConfig.BaseUrl;
        var lines = new List<string>();
        // The event is static, so the handler is removed in the finally block or it would go on
        // collecting from later tests.
        EngineLog.MessageReceived += Capture;
        try
        {
            Place(run, e =>
            {
                e.ServerURL = url;
                e.EnableAPILog = apiLog;
            });
            Assert.Equal(url.Length == 0 ? builtIn : url, NetWorkDataServices.I.BaseUrl);
            NetWorkDataServices.I.Log("[内部异常] 500");
        }
        finally
        {
            EngineLog.MessageReceived -= Capture;
        }

        Assert.True(AnalyticsServices.I.IsInitialized);
        Assert.False(ADMgr.HasInstance, "adverts are off unless EnableAD");
        // Start-up may write other lines too, so only those with the tag are compared: one orange
        // line with the API log on, none with it off.
        var echoed = lines.Where(l => l.Contains("[内部异常]", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expectedLine == null ? Array.Empty<string>() : new[] { expectedLine }, echoed);

        void Capture(string message, string stack, LogKind kind) => lines.Add(message);
    }

    [Fact]
    public void AdvertsAreInitialisedWithTheComponentsValues()
    {
        using var run = new StartupHarness(Path.Combine(_root, "ads"));
        Place(run, e =>
        {
            e.EnableAD = true;
            e.ADSdkKey = "key";
            e.RewardUnitID = "unit";
            e.DebugAd = true;
            e.AdFailResult = true;
        });
        Assert.True(ADMgr.I.IsInitialized);
        Assert.Equal(("key", "unit", true, true), (ADMgr.I.SdkKey, ADMgr.I.RewardUnitID, ADMgr.I.DebugAd, ADMgr.I.AdFailResult));
    }

    [Theory]
    [InlineData(false, 0)] // nothing stored: Low, not the stored default
    [InlineData(true, 2)]
    public void TestEntryOpensTheTestBattleOneSecondAfterItStarts(bool stored, int expectQuality)
    {
        using var run = new StartupHarness(Path.Combine(_root, "test-entry"));
        if (stored)
        {
            StoredSettings.SetInt(SettingKeys.QualtyLevel, 2);
        }

        run.LoadScene("Scenes/GameEnterfEx");
        Assert.True(run.RunUntil(() => run.World.FindObjectOfType<GameEnterfEx>() != null, 10));
        int started = run.Frame; // built and started in this frame
        Assert.Equal(expectQuality, run.Platform.QualityLevel);
        Assert.Equal(1200, run.Platform.TargetFrameRate);
        Assert.Null(SceneMgr.I.TestSceneRequest);

        Assert.True(run.RunUntil(() => SceneMgr.I.TestSceneRequest != null, 120));
        var seconds = (run.Frame - started) * StartupHarness.Step;
        // At 1/60 second a frame, 60 frames make 1.0 and 61 make 1.017, both in range; 59 (0.983)
        // and 62 (1.033) are not.
        Assert.InRange(seconds, 0.99f, 1.02f);
        Assert.Equal((1001u, 1001u, eSceneType.eSceneType_battleCommon), SceneMgr.I.TestSceneRequest!.Value);
        Assert.False(run.Has("login"));
        Assert.False(PreloadManager.HasInstance && PreloadManager.I.LoginPreloadEnd, "the test entry does no login preload");
        Assert.False(HardwareLevel.HasInstance, "nor a benchmark");
        Assert.Single(run.LogFiles("_Praxen_Log.txt"));
    }

    [Fact]
    public void QuittingClosesTheLocalStoreOnlyWhenItWasOpened()
    {
        var folder = Path.Combine(_root, "quit");
        using (var run = new StartupHarness(folder))
        {
            Place(run, _ => { });
            run.World.RaiseQuit();
            // Quitting must not open the store just to close it, and the missing database file
            // shows that.
            Assert.False(File.Exists(Path.Combine(folder, DataServices.DataServiceFactor.DatabaseFileName)));
        }

        var store = new ClosingStore();
        using (var run = new StartupHarness(folder))
        {
            DataServices.DataServiceFactor.Use(new DataServices.DataServiceFactor(store));
            Place(run, _ => { });
            run.World.RaiseQuit();
            // Counted before the block ends, because disposing the harness raises quit a second
            // time.
            Assert.Equal(1, store.Closed);
        }
    }

    /// <summary>
    /// Builds the entry without a scene file. The host stays inactive while configure sets the
    /// fields, so the component starts with them in place; the camera is there because the harness
    /// reports rendering per camera, which the benchmark measures.
    /// </summary>
    private static GameEnter Place(StartupHarness run, Action<GameEnter> configure)
    {
        run.World.CreateObject("Main Camera").AddComponent<Velzo.Engine.Rendering.Camera>();
        var host = run.World.CreateObject("GameEnter", active: false);
        var enter = host.AddComponent<GameEnter>();
        configure(enter);
        host.SetActive(true);
        return enter;
    }

    private static string ReadShared(string path)
    {
        // The log may still be open for writing by the live run, so the reader has to share both
        // reading and writing; a plain File.ReadAllText shares reading only.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private sealed class ClosingStore : DataServices.IDataservice
    {
        public int Closed { get; private set; }

        public List<T> GetDatas<T>()
            where T : class => [];

        public List<T> GetDatas<T>(int skip, int count)
            where T : class => [];

        public T? GetData<T>(string id)
            where T : class => null;

        public bool SaveData<T>(string id, T data)
            where T : class => false;

        public int Delete(string id) => 0;

        public void Clear()
        {
        }

        public void CloseConnect() => Closed++;
    }

    /// <summary>
    /// Fails the load by label only; single texts still come from the real content folder, so
    /// start-up gets as far as the language step.
    /// </summary>
    private sealed class BrokenTexts : IContentSource
    {
        private readonly IContentSource _inner = new ContentFolderSource(Velzo.Engine.Assets.ContentRoot.Path);

        public string? ReadText(string key) => _inner.ReadText(key);

        public async Task<IReadOnlyList<NamedText>> LoadTextsByLabelAsync(string label)
        {
            // Yielding first lets the method return its task before it throws, so the error
            // arrives on a later continuation.
            await Task.Yield();
            throw new IOException("language files unreadable");
        }
    }
}
