using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Player;

namespace Velzo.Enemies;

/// <summary>Condition kinds of <see cref="BehaviorCondition"/>.</summary>
public enum ConditionType
{
    Player = 0,
    Both = 1,
}

/// <summary>Holds back the behaviours of a spawner's first enemies until the player comes within <see cref="ConDis"/>.</summary>
public class BehaviorCondition : Component
{
    public ConditionType conditionType;
    public float ConDis;
    public List<int> BehaviorGroups = new();

    [DontSerialize]
    public Transform? PlayerTrans;

    [DontSerialize]
    public bool IsExcuted;

    private readonly List<EnemyController> enemyControllers = new();

    /// <summary>The enemies held back.</summary>
    public IReadOnlyList<EnemyController> Held => enemyControllers;

    protected override void OnStart() => PlayerTrans ??= MainPlayerLogic.Current?.CarController?.Transform;

    public void AddEnemy(EnemyController enemy) => enemyControllers.Add(enemy);

    protected override void OnUpdate()
    {
        if (IsExcuted || enemyControllers.Count == 0 || conditionType != ConditionType.Player || PlayerTrans == null)
        {
            return;
        }

        if (Vector3.Distance(Transform.Position, PlayerTrans.Position) >= ConDis)
        {
            return;
        }

        IsExcuted = true;
        foreach (var e in enemyControllers)
        {
            if (e.IsAlive)
            {
                e.EnableBehaviors(true, BehaviorGroups);
            }
        }

        Enabled = false;
    }
}

/// <summary>One group of spawners of a challenge room.</summary>
[Serializable]
public sealed class EnemyPoints
{
    public List<UpdateEnemys> Points = new();
    public List<int> RandomEnemyIndexes = new();
    private int index;

    public int Coin { get; set; }

    /// <summary>The listed indexes in turn, then random picks among them; −1 for an empty list.</summary>
    public int GetEnemyDataIndex()
    {
        if (RandomEnemyIndexes.Count == 0)
        {
            return -1;
        }

        if (index < RandomEnemyIndexes.Count)
        {
            return RandomEnemyIndexes[index++];
        }

        return RandomEnemyIndexes[GameRandom.Range(0, RandomEnemyIndexes.Count)];
    }
}

/// <summary>
/// The spawners of a battle that has no terrain builder: at the level's set-up each spawner below
/// gets its coins and its set-up in hierarchy order, then the heal item is offered to them in turn
/// until one takes it.
/// </summary>
public class EnemySpawnerGroup : Component
{
    public float HpDropRate;
    public uint HpDropItemID;

    /// <summary>Slot-machine gauges that count this group's kills once its spawners start.</summary>
    public List<Velzo.Levels.TerrainProgressSlotMachineController?> SlotMachines = new();

    public const string NoSpawnersWarning = "战斗场景的刷怪组没有刷怪点 name:";

    private readonly List<UpdateEnemys> _spawners = new();

    public IReadOnlyList<UpdateEnemys> Spawners => _spawners;

    public void StartSpawners()
    {
        _spawners.Clear();
        GameObject.GetComponentsInChildren(_spawners, true);
        if (_spawners.Count == 0)
        {
            BLog.LogWarning(NoSpawnersWarning + GameObject.Name);
        }

        foreach (var s in _spawners)
        {
            s.SetCoinCount(s.CoinCount);
            s.Init();
        }

        foreach (var gauge in SlotMachines)
        {
            if (gauge != null && IsAlive(gauge))
            {
                gauge.SetEnemyPoints(_spawners);
            }
        }

        if (HpDropItemID == 0)
        {
            return;
        }

        foreach (var s in _spawners)
        {
            if (s.SetHpDrop(HpDropRate, HpDropItemID))
            {
                break;
            }
        }
    }

    /// <summary>Starts every group in the world, the inactive ones included.</summary>
    public static void StartAll(World world)
    {
        foreach (var group in world.FindObjectsOfType<EnemySpawnerGroup>(true))
        {
            group.StartSpawners();
        }
    }
}
