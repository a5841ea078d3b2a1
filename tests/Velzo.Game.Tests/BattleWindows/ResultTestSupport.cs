using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The game-server client as a recorder: level results and advert-reward requests, answered only when a test says so.</summary>
internal sealed class RecordingServer() : NetWorkDataServices("recording")
{
    public List<(string ReqID, int SubLevel, int IsPass, List<int> Stars, int IsAD, List<ItemAndCount> Rewards)> LevelPasses { get; } = new();

    public List<Action<bool, string, LevelPassResult?>?> LevelPassAnswers { get; } = new();

    public List<(uint SubLevel, Action<bool, string, LevelAdRewardResult?>? Callback)> AdRewardRequests { get; } = new();

    public override void LevelPassAsync(string reqID, int subLevel, int isPass, List<int> stars, int isAD, List<ItemAndCount> rewards, Action<bool, string, LevelPassResult?>? callback)
    {
        LevelPasses.Add((reqID, subLevel, isPass, stars, isAD, rewards));
        LevelPassAnswers.Add(callback);
    }

    public override void GetLevelAdRewardAsync(uint subLevel, Action<bool, string, LevelAdRewardResult?>? callback) =>
        AdRewardRequests.Add((subLevel, callback));

    public override void GetLevelStarInfoAsync(int subLevel, Action<bool, string, SubLevelInfo?>? callback) =>
        callback?.Invoke(false, "recording", null);
}

/// <summary>An advert SDK that may have no advert ready; answers come only from the test.</summary>
internal sealed class HeldAdvertSdk : IAdvertSdk
{
    public bool Ready;
    public List<string> Shown { get; } = new();

    public void SetSdkKey(string key)
    {
    }

    public void InitializeSdk(Action initialised) => initialised();

    public void RegisterRewardedAdEvents(IAdvertEvents events)
    {
    }

    public void LoadRewardedAd(string unitId)
    {
    }

    public bool IsRewardedAdReady(string unitId) => Ready;

    public void ShowRewardedAd(string unitId, string placement) => Shown.Add(placement);

    public void ShowMediationDebugger()
    {
    }
}

/// <summary>
/// A headless battle for the battle windows: the campaign level of the lobby's battle button (or
/// the plain test battle), a recording server client, and a 0.02 s fixed step at 30 frames a second.
/// </summary>
internal sealed class BattleWindowRun : IDisposable
{
    public const float FrameStep = 1f / 30f;
    public const float FixedStep = 0.02f;

    private BattleWindowRun(SceneFlowHarness h)
    {
        H = h;
        Server = new RecordingServer();
        h.World.SetService<NetWorkDataServices>(Server);
        h.World.Time.FixedDeltaTime = FixedStep;
    }

    public SceneFlowHarness H { get; }

    public RecordingServer Server { get; }

    public SceneMgr Mgr => H.Mgr;

    public SceneBattle Battle => (SceneBattle)Mgr.CurrentScene!;

    public Property.CarProperty Car => Mgr.MainPlayer.CarController!.CarProperty_!;

    /// <summary>The campaign level 1001 from the lobby; <paramref name="beforeBattle"/> runs in the lobby, before the battle is entered.</summary>
    public static BattleWindowRun Campaign(Action<OverlayContent>? tables = null, Action? beforeBattle = null)
    {
        var run = new BattleWindowRun(new SceneFlowHarness(tables));
        var data = ServerDataManager.I.MainPlayerData;
        data.RoleList.Add(new ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 1000 });
        data.CurrentRoleIndex = 0;
        SceneFlowFailureTests.EnterLobby(run.H);
        beforeBattle?.Invoke();
        UiManager.Instance.GetWindow<BaseWin>()!.OnClickBattle();
        Assert.True(run.H.Settle());
        Assert.True(run.H.RunUntil(() => run.Mgr.CurrentScene is SceneClean { IsSceneInited: true }, 400));
        return run;
    }

    /// <summary>The plain test battle (scene kind 3).</summary>
    public static BattleWindowRun TestBattle() => new(SceneFlowHarness.EnterTestBattle());

    /// <summary>The sub-level record of the level being played.</summary>
    public ServerSubLevelData Record => ServerDataManager.I.LevelData.CurrentLevelProgress![Mgr.CurPlanetIndex][Mgr.CurSceneIndex];

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            H.World.Tick(FrameStep);
        }
    }

    public T Window<T>()
        where T : UiBase => UiManager.Instance.GetWindow<T>() ?? throw new InvalidOperationException(typeof(T).Name + " was never made");

    public static string? PageOf(UiObject? owner, string controller) => (owner as UiComponent)?.GetController(controller)?.SelectedPage;

    public static UiObject? Child(UiObject? owner, string name) => (owner as UiComponent)?.GetChild(name);

    public void Dispose() => H.Dispose();
}
