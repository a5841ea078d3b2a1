/*
 * Releases enemies of one table row and follows them until the kill goal is met. Init must run
 * first: until it finds the row, OnUpdate spawns nothing. OnUpdate then releases the first batch
 * and tops up a queue, which OnFixedStep empties through AddEnemy and InitEnemy. InitEnemy hooks
 * the summon and death events, and these lead back to OnEnemySummon, OnSummonEnemyDead and
 * OnEnemyDeath, where the counters grow. Those counters (allCount, m_needAddCount, dieCount,
 * dieCount2, summonDeadCount) decide the next refill, the progress and the moment the next objects
 * are switched on.
 */
using GroupAI;
using System.Globalization;
using Property;
using Table;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Enemies;

/// <summary>How a spawner switches its next objects on.</summary>
public enum eUpdateEnemysType
{
    /// <summary>
    /// Neither OnEnemyDeath nor UpdateNextObj chains on this value, so a spawner of this type
    /// leaves the next objects as Init left them, switched off.
    /// </summary>
    eUpdateEnemysType_Common = 0,
    eUpdateEnemysType_Kill = 1,
    eUpdateEnemysType_Time = 2,
}

/// <summary>A spawner's role in the scene's kill goal.</summary>
public enum eKillTargetType
{
    /// <summary>
    /// CheckKillEnough passes at once for this role, whatever the progress.
    /// </summary>
    eKillTargetType_None = 0,
    eKillTargetType_Main = 1,
    eKillTargetType_Secondary = 2,
}

/// <summary>One spawn circle.</summary>
[Serializable]
public sealed class CircularSturct
{
    /// <summary>
    /// GetRandomPoint cuts this to a whole number, and below 1 it spawns on the centre itself.
    /// </summary>
    public float Radius;
    public Transform? center;
}

/// <summary>
/// The enemy spawner: a first batch at once, then one queued enemy per <see cref="RefreshTime"/> on
/// physics steps while fewer than <see cref="UpdateCondition"/> of its own are alive, up to
/// <see cref="UpdateThresholds"/>. Counts its kills, chains the next objects at its goal, keeps the
/// boss totals and hands each spawn index its pre-rolled drops.
/// </summary>
public partial class UpdateEnemys : Component, ISpawnerInfo
{
    public int InitEnemyCount;
    /// <summary>
    /// The number alive below which the refill rule queues more. Below 1 it turns refills off, as
    /// UpdateCount below 1 does.
    /// </summary>
    public int UpdateCondition;
    public int UpdateCount;
    /// <summary>
    /// Caps released plus queued enemies in the refill rule; the first batch is not held to it. It
    /// is also the number of bodies behind the boss totals and the kill goal, and at 0 no goal is
    /// ever reached.
    /// </summary>
    public int UpdateThresholds;
    public bool IsLoadAsync;
    public float RefreshTime = 0.5f;
    public float ViewDistance;
    [DontSerialize]
    public eUpdateEnemysType type;

    /// <summary><see cref="type"/> as the scene files write it ("type" names the component there).</summary>
    public eUpdateEnemysType UpdateType { get => type; set => type = value; }
    /// <summary>
    /// Seconds left for the timed chain. UpdateNextObj counts it down in place, so the configured
    /// value is used up.
    /// </summary>
    public float ConditionValue = 1f;
    public List<GameObject?> StopRefreshOtherObject = new();
    public List<GameObject?> NextRefreshObject = new();
    public List<CircularSturct> ranges = new();
    public List<CircularSturct> summonRanges = new();
    public bool IsDestroyOnRefreshFinished;
    public float EnemyScale = 1f;
    public float EnemyYRotate;
    public bool IsShowBossHp;
    public Transform? EnemysParent;
    public bool SequenceAddEnemy;
    public GroupAICaptain? AICaptain;
    public BehaviorCondition? _BehaviorCondition;
    public bool IsPaushEnemyAI;
    /// <summary>
    /// Taken off the kill total, so the goal is met with this many enemies still standing.
    /// </summary>
    public int remainEnemyCount;
    public bool bUpdateEnemy = true;
    public eKillTargetType targetType = eKillTargetType.eKillTargetType_Main;

    [DontSerialize]
    public TemplateAsset? m_EnemyModel;

    [DontSerialize]
    public int m_RefCount;

    /// <summary>
    /// Enemies granted by the refill rule but not yet released. The rule adds it to allCount, so it
    /// does not grant the same places twice.
    /// </summary>
    [DontSerialize]
    public int m_needAddCount;

    /// <summary>Every enemy spawned by or registered with the spawner, each once.</summary>
    [DontSerialize]
    public readonly List<IEnemyController> AllEnemys = new();

    [DontSerialize]
    public float updateTime;

    [DontSerialize]
    public float MaxSplitBossHp;

    [DontSerialize]
    public float MaxSplitBossArm;

    /// <summary>
    /// One cursor serves both ranges and summonRanges, which is why GetRandomPoint clamps it to the
    /// list in use.
    /// </summary>
    [DontSerialize]
    public int CurPointIndex;

    [DontSerialize]
    public int summonDeadCount;

    /// <summary>
    /// Enemies set up by InitEnemy, without their summons. Before it is raised, it is also the drop
    /// key of the enemy being set up.
    /// </summary>
    [DontSerialize]
    public float allCount;

    /// <summary>
    /// Deaths while allCount is within UpdateThresholds. The refill rule reads this counter and not
    /// dieCount2; the kill goal adds both.
    /// </summary>
    [DontSerialize]
    public float dieCount;

    [DontSerialize]
    public float dieCount2;

    [DontSerialize]
    public bool bUpdateNextObjTime = true;

    [DontSerialize]
    public float progress;

    [DontSerialize]
    public bool bShowHp;

    [DontSerialize]
    public bool Inited;

    /// <summary>
    /// Row IDs on the current path of GetSummonCount, not all rows met so far.
    /// </summary>
    private readonly HashSet<uint> _visiting = new();
    private bool _goalMet;
    private bool _chainedThisFrame;

    public int NpcID { get; set; }

    public bool IsBoss { get; set; }

    /// <summary>
    /// Stamped on each enemy as RefreshEnemyIndex and compared when its events come back.
    /// </summary>
    public int index { get; set; }

    public TableNpc? m_EnemyCfg { get; set; }

    public int MaxSummonObjectCount { get; set; }

    public float EnemyLevelDamageRate { get; set; }

    public float EnemyLevelHpRate { get; set; }

    public int summonCount { get; set; }

    /// <summary>The remaining boss health and armour the bar last showed (0 to 1 each).</summary>
    [DontSerialize]
    public float BossHpShare { get; private set; } = 1f;

    [DontSerialize]
    public float BossArmShare { get; private set; } = 1f;

    /// <summary>Hands the spawner's factors to a released enemy; an HP factor not above 0 stores 100000.</summary>
    public void StoreLevelRates(EnemyProperty record)
    {
        record.LevelDamageRate = EnemyLevelDamageRate;
        record.LevelHpRate = EnemyLevelHpRate > 0f ? EnemyLevelHpRate : 100000f;
    }

    protected override void OnCreate()
    {
        _BehaviorCondition = GetComponent<BehaviorCondition>();
    }

    /// <summary>Set-up: the row, the boss totals, the summon count, the template, the index and the captain.</summary>
    public void Init()
    {
        // Comes first because the loops below run UpdateThresholds times and need it clamped.
        ApplyLimits();
        // Cleared so that a failed lookup leaves no old row behind; OnUpdate and UpdateBossHp take
        // null as not ready.
        m_EnemyCfg = null;
        if (NpcID <= 0)
        {
            BLog.LogError("刷怪点NPC ID不能为0 ObjectName:" + GameObject.Name);
        }
        else
        {
            m_EnemyCfg = DataCache.GetTableData<TableNpc>(n => n.ID == (uint)NpcID);
            if (m_EnemyCfg == null)
            {
                BLog.LogError("Npc配置表没找到!ID:" + NpcID + " 刷怪点名称:" + GameObject.Name);
            }
        }

        // Held back until OnNextObjectActive. This happens before the row test, so a spawner
        // without a row holds them back too, and its timed chain can still release them.
        foreach (var next in NextRefreshObject)
        {
            next?.SetActive(false);
        }

        var row = m_EnemyCfg;
        if (row == null)
        {
            return;
        }

        // The totals are this set-up's own: a second Init starts them again.
        MaxSummonObjectCount = 0;
        MaxSplitBossHp = 0f;
        MaxSplitBossArm = 0f;
        // Adds up the health of all planned bodies before any exists: 3 enemies of 200 MaxHp at a
        // rate of 1.5 give 900. The summons' share is added by GetSummonCount.
        if (IsBoss && IsShowBossHp && EnemyLevelHpRate > 0f)
        {
            for (int i = 0; i < UpdateThresholds; i++)
            {
                MaxSplitBossHp += GetEnemyHp(row);
                MaxSplitBossArm += GetEnemyArm(row);
            }

            bShowHp = false;
        }

        // One pass per planned enemy: with UpdateThresholds 2 and a row that summons 3 plain
        // enemies, MaxSummonObjectCount ends at 6.
        for (int i = 0; i < UpdateThresholds; i++)
        {
            _visiting.Clear();
            GetSummonCount(row);
        }

        // A template already stored, by OnEnemyLoaded or an earlier Init, is kept.
        if (m_EnemyModel == null && !string.IsNullOrEmpty(row.NpcModel))
        {
            m_EnemyModel = GamePool.I.CreateObjectTemplate(row.NpcModel);
        }

        index = SceneMgr.HasInstance && SceneMgr.I.CurrentScene is { } scene ? scene.GetEnemyLauncherIndex() : 0;

        // A captain named by the row replaces the one in the field; without one, the field's
        // captain is used below.
        if (!string.IsNullOrEmpty(row.AICaptain) && GamePool.I.GetObject(row.AICaptain) is { } captainObj
            && captainObj.GetComponent<GroupAICaptain>() is { } captain)
        {
            AICaptain = captain;
            captainObj.Transform.SetParent(Transform, false);
        }

        if (AICaptain != null)
        {
            AICaptain.ViewDistance = ViewDistance;
            AICaptain.InitCaptain(this);
        }
    }

    /// <summary>Counts the summons a row declares, through summons of summons; a row met again on the way is a cycle, logged and counted once.</summary>
    private void GetSummonCount(TableNpc? row)
    {
        // The two arrays are read in parallel, so rows with unequal lengths count as having no
        // summons.
        if (row?.SummonIDs == null || row.SummonUpdateCount == null || row.SummonIDs.Length != row.SummonUpdateCount.Length)
        {
            return;
        }

        // Add fails when the row is already on the path. If A summons one B and B summons one A,
        // the count reaches 2 and the second visit to A stops here.
        if (!_visiting.Add(row.ID))
        {
            BLog.LogError("怪物召唤配置循环 ID:" + row.ID);
            return;
        }

        for (int i = 0; i < row.SummonIDs.Length; i++)
        {
            uint id = row.SummonIDs[i];
            var summoned = DataCache.GetTableData<TableNpc>(n => n.ID == id);
            int n = row.SummonUpdateCount[i];
            if (summoned == null || n <= 0)
            {
                continue;
            }

            // Counts this level, then the loop goes deeper once per summon: 2 of B, each summoning
            // 3 of C, give 2 + 2 * 3 = 8.
            MaxSummonObjectCount += n;
            for (int k = 0; k < n; k++)
            {
                GetSummonCount(summoned);
                if (IsBoss && IsShowBossHp)
                {
                    MaxSplitBossHp += GetEnemyHp(summoned);
                    MaxSplitBossArm += GetEnemyArm(summoned);
                }
            }
        }

        // Leaving the path lets the same row be counted again by the next pass or a sibling.
        // Without this, two equal summons would be reported as a cycle.
        _visiting.Remove(row.ID);
    }

    /// <summary>
    /// The growth flag comes from the spawner's own row, so it decides for summoned rows as well. A
    /// total left at 0 keeps UpdateBossHp from running.
    /// </summary>
    private float GetEnemyHp(TableNpc row)
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene == null || m_EnemyCfg is not { IsGrowWithLevel: true })
        {
            BLog.LogError("刷怪点计算怪物血量失败 ID:" + row.ID);
            return 0f;
        }

        return row.MaxHp * EnemyLevelHpRate;
    }

    /// <summary>
    /// Returns 0 without logging, so rows with no armour add nothing; with a total of 0 the bar is
    /// shown without its armour part.
    /// </summary>
    private float GetEnemyArm(TableNpc row)
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene == null || m_EnemyCfg is not { IsGrowWithLevel: true } || row.Armor <= 0f)
        {
            return 0f;
        }

        return row.Armor * EnemyLevelHpRate;
    }

    /// <summary>A spawn position on one of the circles; in turn when <see cref="SequenceAddEnemy"/>.</summary>
    public Vector3 GetRandomPoint(bool isSummon)
    {
        var list = isSummon ? summonRanges : ranges;
        if (list.Count == 0)
        {
            return Transform.Position;
        }

        int i;
        if (SequenceAddEnemy)
        {
            // With 3 circles the turn goes 0, 1, 2, 0. A cursor left at 2 by a longer list becomes
            // 1 in a list of two, and then restarts at 0.
            i = Math.Min(CurPointIndex, list.Count - 1);
            CurPointIndex = CurPointIndex + 1 >= list.Count ? 0 : CurPointIndex + 1;
        }
        else
        {
            i = GameRandom.Range(0, list.Count);
        }

        var circle = list[i];
        int angle = GameRandom.Range(0, 360);
        // Whole distances only: a Radius of 4.9 is cut to 4 before the draw.
        int r = circle.Radius < 1f ? 0 : GameRandom.Range(0, (int)circle.Radius);
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
        var local = dir * r;
        // With a centre the offset lies in the centre's local space; without one it is added along
        // the world axes to the spawner's position.
        return circle.center != null ? circle.center.TransformPoint(local) : Transform.Position + local;
    }

    /// <summary>Set once the level's end has killed everything: no more enemies and no chained waves.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>Stops the spawner for good: nothing queued is released and neither kills nor timers chain its next objects.</summary>
    public void StopRefresh()
    {
        // bUpdateEnemy can be set from outside, but this flag has a private setter and is not
        // reset here, so it is what makes the stop final. Deaths are still counted afterwards.
        IsStopped = true;
        bUpdateEnemy = false;
        bUpdateNextObjTime = false;
        m_needAddCount = 0;
    }

    /// <summary>The timed chain, the first batch, then the refill rule.</summary>
    protected override void OnUpdate()
    {
        if (IsStopped)
        {
            return;
        }

        _chainedThisFrame = false;
        // Runs before the tests below, so the countdown goes on with spawning switched off or no
        // row found.
        UpdateNextObj(World.Time.DeltaTime);
        if (!bUpdateEnemy || m_EnemyCfg == null)
        {
            return;
        }

        if (!Inited)
        {
            // Inited must still be false during this call: it makes ExcuteUpdateEnemy release at
            // once instead of queueing, and InitEnemy take the first-batch path.
            ExcuteUpdateEnemy(InitEnemyCount);
            Inited = true;
        }

        if (UpdateCondition >= 1 && UpdateCount >= 1)
        {
            // Released plus queued. With UpdateThresholds 10, UpdateCondition 4 and UpdateCount 2,
            // 5 released and 3 dead leave 2 alive, so 2 are queued. On the next frame b is 7 and
            // alive is 4, and nothing is added.
            int b = m_needAddCount + (int)allCount;
            if (b < UpdateThresholds)
            {
                // b leaves summons out, while a summon's death can enter dieCount; summonDeadCount
                // cancels such deaths.
                int alive = summonDeadCount + b - (int)dieCount;
                if (alive < UpdateCondition)
                {
                    int add = Math.Min(UpdateCount, UpdateCondition - alive);
                    add = Math.Min(add, UpdateThresholds - b);
                    if (add >= 1)
                    {
                        ExcuteUpdateEnemy(add);
                        return;
                    }
                }
            }
        }

        // A captain that still has soldiers puts off the destruction.
        if (m_needAddCount == 0 && IsDestroyOnRefreshFinished && (AICaptain == null || AICaptain.Soldiers.Count == 0))
        {
            GameObject.World.Destroy(GameObject);
        }
    }

    /// <summary>The timed chain counts down once per frame, whether the spawner runs or not.</summary>
    private void UpdateNextObj(float dt)
    {
        // With no next objects the timer does not run, and StopRefreshOtherObject is not touched
        // either.
        if (_chainedThisFrame || type != eUpdateEnemysType.eUpdateEnemysType_Time || !bUpdateNextObjTime || NextRefreshObject.Count == 0)
        {
            return;
        }

        _chainedThisFrame = true;
        if (ConditionValue > 0f)
        {
            ConditionValue -= dt;
        }

        // Tested after the subtraction, so 1 second at 0.25 per frame fires on the fourth frame,
        // and a start value of 0 or less fires on the first.
        if (ConditionValue <= 0f)
        {
            OnNextObjectActive();
            bUpdateNextObjTime = false;
        }
    }

    /// <summary>
    /// Releases at once during the first batch; later calls only queue, and OnFixedStep paces the
    /// release.
    /// </summary>
    private void ExcuteUpdateEnemy(int n)
    {
        if (m_EnemyCfg == null)
        {
            return;
        }

        if (!Inited)
        {
            for (int i = 0; i < n; i++)
            {
                AddEnemy();
            }
        }
        else
        {
            m_needAddCount += n;
        }
    }

    protected override void OnFixedStep()
    {
        if (!bUpdateEnemy || IsStopped)
        {
            return;
        }

        if (m_needAddCount > 0)
        {
            // Time gathers only while something is queued. With a step of 0.125 and a RefreshTime
            // of 0.5, one enemy leaves every fourth step; a RefreshTime of 0 releases one per
            // step.
            updateTime += World.Time.FixedDeltaTime;
            if (updateTime >= RefreshTime)
            {
                AddEnemy();
                updateTime = 0f;
                // Lowered even when AddEnemy produced nothing. allCount then stays put, so the
                // refill rule can grant that place again.
                m_needAddCount -= 1;
            }
        }

        UpdateBossHp();
    }

    /// <summary>Takes a parked enemy of the row or makes one from the template, and sets it up.</summary>
    private void AddEnemy()
    {
        // ExcuteUpdateEnemy tests the row before it releases or queues anything.
        var row = m_EnemyCfg!;
        var obj = GamePool.I.CreateEnemy(row.ID);
        if (obj != null)
        {
            obj.Transform.LocalPosition = GetRandomPoint(false);
        }
        else if (m_EnemyModel != null)
        {
            obj = m_EnemyModel.Instantiate(GameObject.World, GetRandomPoint(false), Quaternion.Identity, Transform);
            obj.SetActive(true);
            // The running number keeps names apart among new instances; pooled ones keep their
            // name.
            obj.Name = m_RefCount.ToString(CultureInfo.InvariantCulture) + "_" + obj.Name;
            m_RefCount += 1;
        }

        if (obj == null)
        {
            return;
        }

        InitEnemy(obj);
        var holder = GamePool.I.EnemyObjectPool?.Transform;
        if (EnemysParent != null)
        {
            obj.Transform.SetParent(EnemysParent, true);
            // Under a parent other than the pool's holder the enemy stands on that parent's
            // origin, not on the drawn point.
            if (EnemysParent != holder)
            {
                obj.Transform.LocalPosition = Vector3.Zero;
            }
        }
        else if (holder != null)
        {
            obj.Transform.SetParent(holder, true);
        }
    }

    private void InitEnemy(GameObject obj)
    {
        var e = obj.GetComponent<IEnemyController>();
        if (e == null)
        {
            BLog.LogError("刷新怪物失败 name:" + obj.Name);
            return;
        }

        // Read before allCount is raised, so the first enemy takes the drop with key 0.
        if (EnmeyDrops != null && EnmeyDrops.TryGetValue((int)allCount, out var drop))
        {
            AddDrops(e, drop);
        }

        Track(e);
        // This link and the index below are what IsOwn checks; without them the enemy's death
        // would not be counted.
        e.SummonParent = this;
        e.RefreshEnemyIndex = index;
        allCount += 1;

        bool behaviours = true;
        if (IsPaushEnemyAI)
        {
            e.IsPauseAIByEnemyPoint = true;
            // An enemy whose rebirth ends after ActiveAllEnemys gets its behaviours from this
            // handler.
            e.RebrithHander = OnEnemyRebrith;
            behaviours = false;
        }
        else if (_BehaviorCondition is { Enabled: true } condition
                 && ((InitEnemyCount >= 1 && !Inited) || (InitEnemyCount == 0 && (int)allCount <= UpdateCondition))
                 && e is EnemyController enemy3d)
        {
            // Only the first wave is handed over: the first batch if there is one, otherwise the
            // first UpdateCondition releases. allCount already includes this enemy, so with
            // UpdateCondition 3 the first three go here.
            condition.AddEnemy(enemy3d);
            behaviours = false;
        }

        e.Reset(behaviours);
        if (e.EnemyProperty_ == null)
        {
            e.InitProperty();
        }

        StoreLevelRates(e.EnemyProperty_!);
        // Refills enter through the rebirth; the first batch skips it and is grown and made
        // hittable directly.
        if (Inited)
        {
            e.ReBrith(behaviours);
        }
        else
        {
            e.GrowEnemyWithLevel();
            e.EnableHitBox(true);
        }

        if (ViewDistance > 0f)
        {
            e.SetBehaviorViewDistance(ViewDistance);
        }

        e.SetTransformScale(EnemyScale);
        e.SetTransformRotate(EnemyYRotate);
        if (AICaptain != null && e.IsUseGroupEnemyAI)
        {
            AICaptain.AddSoldier(e);
        }

        e.SummonHander += OnEnemySummon;
        e.DeathHander += OnEnemyDeath;
    }

    /// <summary>Adds the enemy once; a pooled instance may come back to the same spawner.</summary>
    private void Track(IEnemyController e)
    {
        // UpdateBossHp sums over this list, so a second entry would count the enemy's health
        // twice.
        if (!AllEnemys.Contains(e))
        {
            AllEnemys.Add(e);
        }
    }

    /// <summary>Registers an enemy's summon with the spawner.</summary>
    public void OnEnemySummon(IEnemyController e)
    {
        if (e.RefreshEnemyIndex != index)
        {
            return;
        }

        if (AICaptain != null && e.IsUseGroupEnemyAI)
        {
            AICaptain.AddSoldier(e);
        }

        // A summon that can itself summon gets the same hook, so deeper levels register here too.
        if (e.EnemyProperty_?.m_EnemyCfg?.SummonIDs is { Length: > 0 } ids && ids[0] != 0)
        {
            e.SummonHander += OnEnemySummon;
        }

        e.SetTransformScale(EnemyScale);
        e.SetTransformRotate(EnemyYRotate);
        Track(e);
        // Summon deaths count towards the goal only when the kill total includes summons.
        if (MaxSummonObjectCount > 0)
        {
            e.DeathHander += OnEnemyDeath;
        }

        e.DeathHander += OnSummonEnemyDead;
        summonCount += 1;
    }

    /// <summary>
    /// Both tests are needed: the index falls back to 0 without a scene, so spawners can share it.
    /// </summary>
    private bool IsOwn(BaseController c) =>
        c is IEnemyController e && e.RefreshEnemyIndex == index && ReferenceEquals(e.SummonParent, this);

    public void OnSummonEnemyDead(BaseController c)
    {
        if (IsOwn(c))
        {
            summonDeadCount += 1;
        }
    }

    /// <summary>Counts a death of the spawner's own; the goal steps run once.</summary>
    public void OnEnemyDeath(BaseController c)
    {
        if (!IsOwn(c))
        {
            return;
        }

        // With 12 released in the first batch and UpdateThresholds 10, every death goes to
        // dieCount2.
        if (allCount <= UpdateThresholds)
        {
            dieCount += 1;
        }
        else
        {
            dieCount2 += 1;
        }

        GetKillProgress();
        if (UpdateThresholds < 1)
        {
            return;
        }

        // 10 planned enemies with 6 summons and a remainEnemyCount of 2 need 14 deaths.
        int t = UpdateThresholds + MaxSummonObjectCount - remainEnemyCount;
        if (t < 1 || dieCount + dieCount2 < t || _goalMet)
        {
            return;
        }

        // Set before the next objects start, so a death during that step cannot run the goal steps
        // again.
        _goalMet = true;
        GetKillProgress();
        bUpdateEnemy = false;
        if (type == eUpdateEnemysType.eUpdateEnemysType_Kill)
        {
            OnNextObjectActive();
        }

        if (IsBoss && IsShowBossHp && SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.ClearBossLevel(c.Transform);
            SceneMgr.I.GetBattleUI()?.HideBossHpBar(false);
        }
    }

    /// <summary>
    /// Without UpdateThresholds the total follows the enemies released so far.
    /// </summary>
    private int KillTotal() => (UpdateThresholds >= 1 ? UpdateThresholds : (int)allCount) + MaxSummonObjectCount - remainEnemyCount;

    public void GetKillProgress() => progress = (dieCount + dieCount2) / KillTotal();

    /// <summary>
    /// Falls below 0 when more die than the goal needs: 16 deaths against a total of 14 give -2.
    /// </summary>
    public int GetRemainEnemyCount() => KillTotal() - (int)(dieCount + dieCount2);

    public bool CheckKillEnough() => targetType == eKillTargetType.eKillTargetType_None || progress >= 1f;

    /// <summary>Whether the kill goal has been met (latched: later deaths repeat nothing).</summary>
    public bool GoalMet => _goalMet;

    private void OnNextObjectActive()
    {
        // OnEnemyDeath can still meet the goal after StopRefresh, and this keeps it from chaining.
        if (IsStopped)
        {
            return;
        }

        // Switching off comes first, so an object in both lists ends up active.
        foreach (var stop in StopRefreshOtherObject)
        {
            stop?.SetActive(false);
        }

        foreach (var next in NextRefreshObject)
        {
            next?.SetActive(true);
        }
    }

    /// <summary>The boss bar's shares over the enemies still with this spawner; dead and unspawned ones count as 0 of full.</summary>
    private void UpdateBossHp()
    {
        // The test for a positive total also protects the divisions below.
        if (!IsBoss || !IsShowBossHp || MaxSplitBossHp <= 0f || m_EnemyCfg == null)
        {
            return;
        }

        float cur = 0f, max = 0f, curArm = 0f, maxArm = 0f;
        foreach (var e in AllEnemys)
        {
            // A parked enemy whose link was cut still counts as a dead one of ours; one reused by another spawner does not.
            if ((e.SummonParent != null && !ReferenceEquals(e.SummonParent, this)) || (MaxSummonObjectCount == 0 && e.EnemyID != m_EnemyCfg.ID))
            {
                continue;
            }

            cur += e.CurHP;
            max += e.MaxHP;
            curArm += e.CurArmor;
            maxArm += e.MaxArmor;
        }

        var hud = SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI() : null;
        // MaxSplitBossHp - max is the health of bodies not yet released, counted as full. With a
        // total of 900 and one enemy of 300 out at 100 health, 100 + 900 - 300 leaves 700.
        float remaining = cur + MaxSplitBossHp - max;
        BossHpShare = remaining / MaxSplitBossHp;
        hud?.SetBossCurHp(BossHpShare, remaining);
        if (MaxSplitBossArm > 0f)
        {
            float arm = curArm + MaxSplitBossArm - maxArm;
            BossArmShare = arm / MaxSplitBossArm;
            hud?.SetBossCurArm(BossArmShare, arm);
        }

        // Shows the bar once, at the first update with an enemy in the list.
        if (AllEnemys.Count > 0 && !bShowHp)
        {
            hud?.ShowBossHpBar(MaxSplitBossArm > 0f);
            bShowHp = true;
        }
    }

    /// <summary>Switches on the behaviours of the enemies held with their AI paused.</summary>
    public void ActiveAllEnemys()
    {
        foreach (var e in AllEnemys)
        {
            // Enemies still in their rebirth are left to OnEnemyRebrith.
            if (!e.IsDestroyed && ReferenceEquals(e.SummonParent, this) && e.IsAlive && !e.IsRebrith)
            {
                e.EnableBehaviors(true, null);
            }
        }

        // From here on, OnEnemyRebrith enables behaviours and new enemies are no longer set up
        // paused.
        IsPaushEnemyAI = false;
    }

    public void OnEnemyRebrith(IEnemyController e)
    {
        if (!IsPaushEnemyAI)
        {
            e.EnableBehaviors(true, null);
        }
    }

    /// <summary>Stores the enemy template.</summary>
    public void OnEnemyLoaded(TemplateAsset? model) => m_EnemyModel = model;
}
