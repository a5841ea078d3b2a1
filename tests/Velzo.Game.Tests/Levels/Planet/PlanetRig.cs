using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Input;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels.Planet;

/// <summary>The star list of the game server as a double: requests wait until the test answers them, in any order, or fails them.</summary>
internal sealed class StarServer() : NetWorkDataServices("stars")
{
    public List<(int SubLevel, Action<bool, string, SubLevelInfo?>? Callback)> Pending { get; } = new();

    public List<int> Asked { get; } = new();

    public override void GetLevelStarInfoAsync(int subLevel, Action<bool, string, SubLevelInfo?>? callback)
    {
        Asked.Add(subLevel);
        Pending.Add((subLevel, callback));
    }

    /// <summary>Answers the request for <paramref name="subLevel"/>: with its stars, or as a failure when <paramref name="stars"/> is null.</summary>
    public void Answer(int subLevel, params (uint Level, uint Star)[]? stars)
    {
        int i = Pending.FindIndex(p => p.SubLevel == subLevel);
        Assert.True(i >= 0, "no request for " + subLevel);
        var (_, callback) = Pending[i];
        Pending.RemoveAt(i);
        if (stars == null)
        {
            callback?.Invoke(false, "refused", null);
            return;
        }

        callback?.Invoke(true, string.Empty, new SubLevelInfo
        {
            SubLevel = (uint)subLevel,
            LevelStarInfos = stars.Select(s => new TarnwickNetServices.ServerStructs.LevelStarInfo { SubLevel = s.Level, StarIndex = s.Star }).ToList(),
        });
    }

    public void FailAll()
    {
        foreach (var p in Pending.ToList())
        {
            Answer(p.SubLevel, null);
        }
    }
}

/// <summary>The lobby with its planet taken from the pool, the star list behind a double, and records the test sets.</summary>
internal sealed class PlanetRig : IDisposable
{
    public PlanetRig(Action<OverlayContent>? tables = null)
    {
        H = new SceneFlowHarness(tables);
        Server = new StarServer();
        H.World.SetService<NetWorkDataServices>(Server);
        SceneFlowFailureTests.EnterLobby(H);
        Server.FailAll();
        H.Tick(2);
    }

    public SceneFlowHarness H { get; }

    public StarServer Server { get; }

    public ServerLevelData Data => ServerDataManager.I.LevelData;

    public SceneMainUI Lobby => (SceneMainUI)H.Mgr.CurrentScene!;

    public PlanetLogic Planet => Lobby.planetLogic!;

    public PlanetAreaLogic Area(int i) => Planet.Areas[i];

    /// <summary>Sub-level 1001 passed with two points (one passed, one active), 1002 active and current; planet index 0.</summary>
    public void UseSampleProgress()
    {
        Data.CurrentPlanetIndex = 0;
        Data.CurrentLevelIndex = 1;
        Data.ActiveNextLevelIndex = -1;
        Data.ActiveNextPointIndext = -1;
        Data.CurrentLevelProgress = new()
        {
            [0] = new()
            {
                [0] = new ServerSubLevelData
                {
                    levelID = 1001, IsActive = true, IsPass = true, IsLevelActive = true, CurrentPointIndex = 100,
                    IsGetAreaBonus = new() { [1] = false },
                    ChallengeLevelDatas =
                    {
                        new ServerChallengeLevelData { levelID = 1001, IsActive = true, IsPass = true },
                        new ServerChallengeLevelData { levelID = 1002, IsActive = true },
                    },
                },
                [1] = new ServerSubLevelData { levelID = 1002, IsActive = true, IsGetAreaBonus = new() { [2] = false } },
            },
        };
    }

    /// <summary>Goes to the lobby again, so its set-up runs on the records as they stand.</summary>
    public void ReenterLobby()
    {
        Server.FailAll();
        H.Mgr.GotoScene(eSceneType.eSceneType_MainUI);
        Assert.True(H.RunUntil(() => H.Mgr.CurrentScene is SceneMainUI && !H.Mgr.bSceneChange));
        H.Tick(2);
    }

    public Vector2 ScreenOf(Transform t)
    {
        var p = Camera.Main!.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => H.Dispose();
}

/// <summary>Records every planet event raised on the bus, in order.</summary>
internal sealed class PlanetEvents
{
    public PlanetEvents()
    {
        EventManager.AddListenr(GameEventType.SelectLevelStart, () => Log.Add("SelectLevelStart"));
        EventManager.AddListenr<LevelInfo?>(GameEventType.SelectLevel, i => { Log.Add("SelectLevel"); Levels.Add(i); });
        EventManager.AddListenr<bool>(GameEventType.FocusLevel, f => Log.Add("FocusLevel:" + f));
        EventManager.AddListenr<int, List<StrongholdStarInfo>>(GameEventType.SelectBonusLevel, (p, s) => Log.Add("SelectBonusLevel:" + p + ":" + s.Count));
        EventManager.AddListenr<PlantAreaBonusData?>(GameEventType.SelectAreaBonus, d => Log.Add("SelectAreaBonus:" + d?.StarCountString));
        EventManager.AddListenr(GameEventType.PlantRotateStart, () => Log.Add("PlantRotateStart"));
    }

    public List<string> Log { get; } = new();

    public List<LevelInfo?> Levels { get; } = new();
}

/// <summary>Helpers for a planet of its own, taken from the pool beside the lobby's.</summary>
internal static class PlanetParts
{
    public static PlanetLogic FreshPlanet(this PlanetRig rig)
    {
        var obj = GamePool.I.GetObject("Planet_101")!;
        obj.SetActive(true);
        obj.Transform.Position = new Vector3(40f, 0f, 0f);
        rig.H.Tick();
        return obj.GetComponent<PlanetLogic>()!;
    }

    public static ServerSubLevelData Record(uint id, bool active = true, bool pass = false) =>
        new() { levelID = id, IsActive = active, IsPass = pass, IsLevelActive = active };

    /// <summary>Runs frames until the planet's turn ends, at most <paramref name="max"/>.</summary>
    public static int TurnFrames(this PlanetRig rig, PlanetLogic planet, int max = 600)
    {
        int n = 0;
        while (planet.IsEnableRotatePlanet && n < max)
        {
            rig.H.Tick();
            n++;
        }

        return n;
    }
}
