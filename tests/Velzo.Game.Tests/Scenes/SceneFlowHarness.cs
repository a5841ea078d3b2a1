using DataServices;
using Newtonsoft.Json;
using QuarnelUI;
using Velzo.Data;
using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The local store in memory: records kept as JSON text, as the real store keeps them.</summary>
internal sealed class MemoryStore : IDataservice
{
    public Dictionary<string, (string Type, string Json)> Rows { get; } = new(StringComparer.Ordinal);

    public int ClearCount { get; private set; }

    /// <summary>How often each record was saved.</summary>
    public Dictionary<string, int> SaveCounts { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, clearing the store fails.</summary>
    public bool FailClear { get; set; }

    public List<T> GetDatas<T>()
        where T : class => Rows.Values.Where(r => r.Type == typeof(T).Name).Select(r => JsonConvert.DeserializeObject<T>(r.Json)!).ToList();

    public List<T> GetDatas<T>(int skip, int count)
        where T : class => GetDatas<T>().Skip(skip).Take(count).ToList();

    public T? GetData<T>(string id)
        where T : class => Rows.TryGetValue(id, out var r) && r.Type == typeof(T).Name ? JsonConvert.DeserializeObject<T>(r.Json) : null;

    public bool SaveData<T>(string id, T data)
        where T : class
    {
        Rows[id] = (typeof(T).Name, JsonConvert.SerializeObject(data));
        SaveCounts[id] = SaveCounts.GetValueOrDefault(id) + 1;
        return true;
    }

    public int Delete(string id) => Rows.Remove(id) ? 1 : 0;

    public void Clear()
    {
        if (FailClear)
        {
            throw new IOException("store busy");
        }

        Rows.Clear();
        ClearCount++;
    }

    public void CloseConnect()
    {
    }
}

/// <summary>The game-server client with no server behind the planet's star list: every star request fails at once.</summary>
internal class NoStarServer() : TarnwickNetServices.NetWorkDataServices(TarnwickNetServices.ServiceConfig.BaseUrl)
{
    public override void GetLevelStarInfoAsync(int subLevel, Action<bool, string, TarnwickNetServices.ServerStructs.SubLevelInfo?>? callback) =>
        callback?.Invoke(false, "no server", null);
}

/// <summary>The shipped content, with some tables replaced by the test's own rows.</summary>
internal sealed class OverlayContent(IContentSource inner) : IContentSource
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public string? ReadText(string key) => Files.TryGetValue(key, out var text) ? text : inner.ReadText(key);

    public Task<IReadOnlyList<NamedText>> LoadTextsByLabelAsync(string label) => inner.LoadTextsByLabelAsync(label);

    public OverlayContent Table<T>(string json)
    {
        Files["table/" + typeof(T).Name + ".json"] = json;
        return this;
    }
}

/// <summary>
/// A headless run of the scene flow: a fresh world on the shipped content and scenes, the local
/// store in memory, the persistent folder of its own, every game singleton reset, and the log kept.
/// </summary>
internal sealed class SceneFlowHarness : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly TempFolder _folder = new();
    private readonly IDisposable _persistent;
    private readonly DataScope _data;
    private readonly LogCapture _log = new();

    /// <summary>A harness in the test battle with the sample car as the saved role, settled.</summary>
    public static SceneFlowHarness EnterTestBattle(Action<OverlayContent>? tables = null)
    {
        var h = new SceneFlowHarness(tables);
        var data = Velzo.Server.ServerDataManager.I.MainPlayerData;
        data.RoleList.Add(new Velzo.Server.ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 1000 });
        data.CurrentRoleIndex = 0;
        h.Mgr.GotoTestScene(1001, 1001, Velzo.Scenes.eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        return h;
    }

    /// <param name="store">The local store of an earlier run, to start again on what it saved.</param>
    public SceneFlowHarness(Action<OverlayContent>? tables = null, MemoryStore? store = null)
    {
        _persistent = AppPaths.UsePersistentFolder(_folder.Path);
        World = new World("Boot");
        World.MakeCurrent();
        GameSetup.Install();
        var content = new OverlayContent(new ContentFolderSource());
        tables?.Invoke(content);
        _data = new DataScope(content, World);
        Store = store ?? new MemoryStore();
        DataServiceFactor.Use(new DataServiceFactor(Store));
        World.SetService<TarnwickNetServices.NetWorkDataServices>(new NoStarServer());
    }

    public World World { get; }

    public MemoryStore Store { get; }

    public string Folder => _folder.Path;

    public SceneMgr Mgr => SceneMgr.I;

    public IEnumerable<string> Errors => _log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Message);

    public IEnumerable<string> Messages => _log.Entries.Select(e => e.Message);

    public string AnalyticsPath => Path.Combine(Folder, AnalyticsServices.FileName);

    /// <summary>Event names in the analytics file, in order.</summary>
    public List<string> AnalyticsNames() =>
        File.Exists(AnalyticsPath)
            ? File.ReadAllLines(AnalyticsPath).Select(l => (string)Newtonsoft.Json.Linq.JObject.Parse(l)["name"]!).ToList()
            : new List<string>();

    public bool IsLoadingShown => UiManager.Instance.GetWindow("LoadingWin")?.IsShowing == true;

    public int ControllerCount => World.FindObjectsOfType<SceneBase>(true).Count;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(Step);
        }
    }

    public bool RunUntil(Func<bool> until, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            World.Tick(Step);
        }

        return until();
    }

    /// <summary>Loads the language files and selects one; the files are read on worker threads, so frames get real time between them.</summary>
    public void UseLanguage(string language)
    {
        var lang = Velzo.Data.LocalizationManager.I;
        var load = lang.LoadConfigAsync();
        var deadline = DateTimeOffset.UtcNow.AddSeconds(30);
        while (!load.IsCompleted && DateTimeOffset.UtcNow < deadline)
        {
            Tick();
            Thread.Sleep(1);
        }

        Assert.True(load.IsCompleted, "the language files did not load");
        lang.SelectLanguage(language);
    }

    /// <summary>
    /// Opens the login scene with the server-less login window, as for a player who has passed the
    /// tutorial: about a second after it shows, the lobby loads.
    /// </summary>
    public void GotoLocalLogin()
    {
        Mgr.UseLocalLogin = true;
        ServerDataManager.I.newGuideData.bPassed = true;
        Mgr.GotoScene(eSceneType.eSceneType_Login);
    }

    /// <summary>Runs frames until no scene change is under way and the loading window has closed.</summary>
    public bool Settle(int maxFrames = 300) => RunUntil(() => !Mgr.bSceneChange && !IsLoadingShown, maxFrames) && RunFor(2);

    public void Dispose()
    {
        _log.Dispose();
        World.RaiseQuit();
        World.Tick(0f);
        _data.Dispose();
        _persistent.Dispose();
        _folder.Dispose();
    }

    private bool RunFor(int frames)
    {
        Tick(frames);
        return true;
    }
}
