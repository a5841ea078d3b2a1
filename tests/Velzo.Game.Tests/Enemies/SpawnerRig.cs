/*
 * Sets up the world, data tables, battle scene and object pool that the spawner tests run in, and
 * tears them down again. A test creates one rig, takes spawners from Spawner, sets further fields,
 * calls Init itself and then advances time through Frame or Frames_. The constructor changes
 * shared state such as the random seed, the current scene and the layers, so a rig has to be
 * disposed before the next test relies on that state.
 */
using Table;
using Velzo.Data;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Enemies;

/// <summary>
/// A headless battle with enemy rows in memory, a battle scene with coin kinds, and spawners whose
/// enemy template is a bare enemy; the frame loop runs at a fixed step of 1/16 s (one physics step a frame).
/// </summary>
internal sealed class SpawnerRig : IDisposable
{
    public const float Step = 1f / 16f;

    /// <summary>
    /// Row 3 summons row 1 twice and row 4 summons itself, which gives the summon count test a
    /// plain case and a cycle. Row 2 has the health and armour that the boss test adds up.
    /// </summary>
    public const string Npcs = """
        [
          {"ID": 1, "WeightType": 1, "IsGrowWithLevel": true, "MaxHp": 100, "DamageValue": 10, "Armor": 0, "HpRate": 1, "AtkRate": 1, "ArmorRate": 1},
          {"ID": 2, "WeightType": 3, "IsGrowWithLevel": true, "MaxHp": 500, "DamageValue": 10, "Armor": 50, "HpRate": 1, "AtkRate": 1, "ArmorRate": 1},
          {"ID": 3, "WeightType": 3, "IsGrowWithLevel": true, "MaxHp": 100, "SummonIDs": [1], "SummonUpdateCount": [2]},
          {"ID": 4, "WeightType": 3, "IsGrowWithLevel": true, "MaxHp": 100, "SummonIDs": [4], "SummonUpdateCount": [1]}
        ]
        """;

    /// <summary>
    /// Item 8 has an empty model, so a record that names it yields no drop.
    /// </summary>
    public const string Items = """[{"ID": 7, "ItemDropModel": "Loot/HpItem", "ItemData": 0.3}, {"ID": 8, "ItemDropModel": ""}]""";

    private readonly DataScope _data;

    public SpawnerRig(int seed = 5)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        // Tables not listed here load as empty, so a test needs no more than the enemy and item
        // rows.
        _data = new DataScope(new MemoryContent { MissingAsEmpty = true }
            .Table<TableNpc>(Npcs)
            .Table<TablebattleItem>(Items));
        World = _data.World;
        World.Time.FixedDeltaTime = Step;
        GameRandom.InitState(seed);
        // Pooling is switched on so that dead enemies can be handed out again, which the reuse
        // tests depend on.
        GamePool.I.EnableRecyle();
        Log = new LogCapture();
        Battle = World.CreateObject("SceneBattle").AddComponent<SceneBattle>();
        Battle.goldInfos.Add(new GoldInfo { unitcount = 5, modelname = "Coin_S" });
        Battle.goldInfos.Add(new GoldInfo { unitcount = 10, modelname = "Coin_L" });
        SceneMgr.I.CurrentScene = Battle;
        // This tick of zero length is not counted in Frames, so a test's first Frame is number 1.
        World.Tick(0f);
    }

    public World World { get; }

    public SceneBattle Battle { get; }

    public LogCapture Log { get; }

    public int Frames { get; private set; }

    /// <summary>
    /// The id is written into the template's EnemyID, so it has to match the spawner's NpcID. The
    /// fade of 0.1 s is covered by two steps of 1/16 s.
    /// </summary>
    public static TemplateAsset Template(uint id) => TemplateAsset.Parse(
        "enemy" + id,
        "{\"name\": \"Enemy_" + id + "\", \"layer\": \"Enemy\", \"components\": [{\"type\": \"EnemyController\", \"fadeTime\": 0.1, \"EnemyID\": " + id + "}]}",
        EngineLogReport.Instance,
        null,
        null);

    /// <summary>A spawner of the row, not yet set up.</summary>
    public UpdateEnemys Spawner(int npc, int first, int condition, int count, int total, string name = "spawner")
    {
        var s = World.CreateObject(name).AddComponent<UpdateEnemys>();
        s.NpcID = npc;
        s.InitEnemyCount = first;
        s.UpdateCondition = condition;
        s.UpdateCount = count;
        s.UpdateThresholds = total;
        s.EnemyLevelHpRate = 1f;
        s.EnemyLevelDamageRate = 1f;
        s.m_EnemyModel = Template((uint)npc);
        return s;
    }

    public void Frame()
    {
        World.Tick(Step);
        Frames++;
    }

    public void Frames_(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// A spawner's list can still hold an enemy that another spawner has since reused, so the
    /// parent link is checked as well as IsAlive.
    /// </summary>
    public static List<EnemyController> Living(UpdateEnemys s) =>
        s.AllEnemys.OfType<EnemyController>().Where(e => e.IsAlive && ReferenceEquals(e.SummonParent, s)).ToList();

    public void Dispose()
    {
        Log.Dispose();
        _data.Dispose();
        // Layers are static and outlive the world, hence the reset after the data scope has gone.
        Velzo.Engine.Core.Layers.Reset();
    }
}
