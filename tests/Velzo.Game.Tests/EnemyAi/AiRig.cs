using Property;
using Table;
using Velzo.Data;
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Enemies.Ai;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>
/// A headless world for the enemy tasks: the scene manager with a loadout whose vehicle stands at
/// (0, 0, 20), and helpers that run one task (or a small tree) from its JSON at a fixed frame step.
/// </summary>
internal sealed class AiRig : IDisposable
{
    public const float Dt = 1f / 30f;

    public const string Npcs = """
        [
          {"ID": 1, "WeightType": 1, "MaxHp": 100, "SkillIDs": [11, 12]},
          {"ID": 2, "WeightType": 3, "MaxHp": 500, "SkillIDs": [21]}
        ]
        """;

    private readonly DataScope _data;

    public AiRig(int seed = 3, string npcs = Npcs)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        AiTasks.Register();
        _data = new DataScope(new MemoryContent { MissingAsEmpty = true }.Table<TableNpc>(npcs));
        World = _data.World;
        GameRandom.InitState(seed);
        Log = new LogCapture();
        var carObj = World.CreateObject("Car");
        carObj.Tag = "Player";
        carObj.Layer = Layers.NameToLayer("Player");
        carObj.Transform.Position = new Vector3(0f, 0f, 20f);
        Car = carObj.AddComponent<Velzo.Player.NewCarController>();
        Car.CarProperty_ = new CarProperty { MaxHP = 100f, CurHP = 100f, InitialMaxHP = 100f };
        Car.buffCtr = new BuffController(carObj.Transform);
        var loadout = SceneMgr.I.MainPlayer!;
        loadout.CarController = Car;
        loadout.CarObject = carObj;
        Car.CarInfo = carObj;
        World.Tick(0f);
    }

    public World World { get; }

    public LogCapture Log { get; }

    public Velzo.Player.NewCarController Car { get; }

    public bool Paused
    {
        get => SceneMgr.I.bPaushGameTime;
        set => SceneMgr.I.bPaushGameTime = value;
    }

    public GameObject Obj(string name, Vector3 at = default)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>A 3D enemy of a row (no template), alive and on layer "Enemy".</summary>
    public EnemyController Enemy(uint id = 1, Vector3 at = default, string name = "enemy")
    {
        var o = World.CreateObject(name);
        o.Layer = Layers.NameToLayer("Enemy");
        o.Tag = "Enemy";
        o.Transform.Position = at;
        var e = o.AddComponent<EnemyController>();
        e.EnemyID = id;
        e.InitProperty();
        e.IsAlive = true;
        return e;
    }

    /// <summary>A tree on <paramref name="on"/> from a task node (and variables), not yet ticked.</summary>
    public BehaviourTree Tree(GameObject on, string node, string variables = "[]")
    {
        var tree = on.AddComponent<BehaviourTree>();
        tree.Asset = BehaviourTreeAsset.FromJson("{ \"variables\": " + variables + ", \"root\": " + node + " }", "test-" + on.Name);
        return tree;
    }

    public static T Task<T>(BehaviourTree tree)
        where T : BehaviourTask => (T)tree.Root!;

    public void Frame(float dt = Dt) => World.Tick(dt);

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(dt);
        }
    }

    /// <summary>Ticks once and gives the root's status of that tick.</summary>
    public BehaviourStatus Step(BehaviourTree tree, float dt = Dt)
    {
        World.Tick(dt);
        return tree.Root!.Status;
    }

    /// <summary>A 40 × 40 floor with a wall across x = 0 (z from −10 to 10), baked.</summary>
    public NavMeshSurface WallArena(bool wall = true)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), "Terrain");
        if (wall)
        {
            Box("wall", new Vector3(0, 1, 0), new Vector3(1, 2, 20), "Terrain");
        }

        var go = World.CreateObject("NavMeshBake");
        var s = go.AddComponent<NavMeshSurface>();
        s.Size = new Vector3(60, 10, 60);
        s.BuildNavMesh();
        return s;
    }

    /// <summary>A box that blocks rays and counts for the bake.</summary>
    public GameObject Box(string name, Vector3 centre, Vector3 size, string layer = "Terrain")
    {
        var go = World.CreateObject(name);
        go.Layer = Layers.NameToLayer(layer);
        go.Transform.Position = centre;
        go.AddComponent<Velzo.Engine.Physics.BoxCollider>().Size = size;
        var tag = go.AddComponent<NavMeshSourceTag>();
        tag.Size = size;
        return go;
    }

    public NavMeshAgent Agent(GameObject on, float speed = 6f)
    {
        var a = on.AddComponent<NavMeshAgent>();
        a.Speed = speed;
        return a;
    }

    public void Dispose()
    {
        Log.Dispose();
        _data.Dispose();
        Layers.Reset();
    }
}
