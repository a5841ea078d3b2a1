using Velzo.Enemies;
using Velzo.Engine.Assets;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>
/// The sample campaign level through the scene manager, with every terrain model answering a few
/// frames after its request (the real loader, slowed), and helpers to walk the vehicle and clear waves.
/// </summary>
internal sealed class CampaignRig : IDisposable
{
    public static readonly string[] TerrainKeys = ["Models/Levels/Terrain_2001", "Models/Levels/Terrain_2002", "Models/Levels/Terrain_2003", "Models/Levels/Terrain_2004", "Models/Levels/Terrain_2005"];

    public CampaignRig(Action<OverlayContent>? tables = null, string? failingKey = null, int latency = 3, uint subLevel = 1002)
    {
        H = new SceneFlowHarness(tables);
        var assets = AssetSystem.For(H.World);
        foreach (var key in TerrainKeys)
        {
            assets.InjectLatency(key, latency);
            assets.InjectLatency(key + ".tpl", latency);
        }

        if (failingKey != null)
        {
            assets.InjectFailure(failingKey);
            assets.InjectFailure(failingKey + ".tpl");
        }

        var data = ServerDataManager.I.MainPlayerData;
        data.RoleList.Add(new ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 100000 });
        data.CurrentRoleIndex = 0;
        ObserverTerrain.I.TerrainLogicChanged += (t, enter) => (enter ? Entered : Passed).Add((t.TerrainData?.TerrainID ?? 0, Frame));
        H.Mgr.GotoTestScene(1001, subLevel, eSceneType.eSceneType_Clean);
        Assert.True(H.Settle(600), "the campaign did not get ready");
        Scene = (SceneClean)H.Mgr.CurrentScene!;

        // The entry's timed effects (a slow-down among them) run out first.
        var start = Car.Transform.Position;
        Assert.True(H.RunUntil(
            () =>
            {
                Car.Transform.Position = start;
                return H.World.FindObjectsOfType<PlayerEnterSceneEffectTrigger>(true).Count == 0;
            },
            300));
        Assert.Equal(1f, H.World.Time.TimeScale);
        GameLoadAsyncManager.I.ResLoadedSuccess += (_, obj) => Loaded.Add((obj.GetComponent<TerrainLogic>()?.TerrainData?.TerrainID ?? 0, Frame));
    }

    public SceneFlowHarness H { get; }

    public SceneClean Scene { get; }

    /// <summary>Terrain id and frame of every step entered.</summary>
    public List<(uint Id, int Frame)> Entered { get; } = new();

    /// <summary>Terrain id and frame of every step passed.</summary>
    public List<(uint Id, int Frame)> Passed { get; } = new();

    /// <summary>Terrain id and frame of every model that arrived after the level got ready.</summary>
    public List<(uint Id, int Frame)> Loaded { get; } = new();

    public int Frame => H.World.Time.FrameCount;

    public GameObject Car => H.Mgr.MainPlayer.CarObject!;

    public TerrainLogic? Step(uint terrainId) => Scene.Terrains.FirstOrDefault(t => Component.IsAlive(t) && t.TerrainData?.TerrainID == terrainId);

    /// <summary>Puts the vehicle at a position and runs two frames, so at least one physics step sees its contacts.</summary>
    public void MoveCar(Vector3 position, int frames = 2)
    {
        Car.Transform.Position = position with { Y = 0.1f };
        H.Tick(frames);
    }

    /// <summary>Keeps the vehicle standing at a position for some frames.</summary>
    public void Hold(Vector3 position, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            MoveCar(position, 1);
        }
    }

    /// <summary>Where a step's trigger of this kind stands.</summary>
    public Vector3 Zone<T>(TerrainLogic step)
        where T : Component => step.GetComponentInChildren<T>(true)!.Transform.Position;

    /// <summary>Walks the vehicle into a step's entry volume.</summary>
    public void Enter(TerrainLogic step) => MoveCar(step.CheckPlayerEnterCollider!.Transform.Position);

    /// <summary>Kills the wave's enemies as they come until every spawner of the wave is done; the last kill happens between frames.</summary>
    public void Clear(EnemyPoints wave, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && wave.Points.Any(s => s.progress < 1f); i++)
        {
            foreach (var s in wave.Points)
            {
                foreach (var e in s.AllEnemys.ToArray())
                {
                    if (e.IsAlive && ReferenceEquals(e.SummonParent, s))
                    {
                        e.Death();
                    }
                }
            }

            if (wave.Points.Any(s => s.progress < 1f))
            {
                H.Tick();
            }
        }

        Assert.All(wave.Points, s => Assert.True(s.progress >= 1f, s.GameObject.Name + " was not cleared"));
    }

    public static bool IsRunning(EnemyPoints wave) => wave.Points.All(s => s.bUpdateEnemy);

    public void Dispose() => H.Dispose();
}
