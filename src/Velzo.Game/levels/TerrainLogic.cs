/*
 * Drives one step of a campaign level from creation to passing. OnCreate gathers the spawners and
 * binds the trigger colliders, and SetTerrainData then deals out coins, drops and rates and
 * initialises the spawners. The player's entry runs ActiveTerrain, after which OnUpdate tests
 * PassCondition every frame until OnPass succeeds and clears IsUpdate. ActiveEnemyPointStep
 * indexes CurrentWaves, which switches from the middle-gate list to the main one when
 * PassMiddleGate runs. IsEnableEnemyLauncher holds the kill and wait conditions back until waves
 * may run, and ObserverTerrain relays entry and passing to subscribers.
 */
using Property;
using QuarnelUI;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Levels;

/// <summary>
/// Pass tries to pass as soon as the player has entered. KillEnemy needs each wave cleared before
/// the next starts. The third also starts the next wave when the current one's wait time runs out,
/// but still passes only with every wave cleared.
/// </summary>
public enum MoveConditionType
{
    MoveConditionType_Pass = 0,
    MoveConditionType_KillEnemy = 1,
    MoveConditionType_MultipleKillEnemyOrWaitTime = 2,
}

/// <summary>
/// Decides who starts the first wave: the previous step's OnPass, nobody because the spawners are
/// left running from creation, or a separate call to EnableEnemyPoints such as the one in
/// OnPlayerPassGate.
/// </summary>
public enum UpdateEnemyType
{
    UpdateEnemyType_LastTerrainPass = 0,
    UpdateEnemyType_TerrainLoaded = 1,
    UpdateEnemyType_OnTrigger = 2,
}

/// <summary>
/// One campaign terrain step on the root of its model: its spawners and waves, its entry, its pass
/// condition and what passing shows and starts.
/// </summary>
public sealed class TerrainLogic : Component
{
    public GameObject? ConnectPoint;
    public Collider? CheckEnemyCollider;
    public Collider? CheckPlayerEnterCollider;
    public SceneLevelPassUI? GatePassUI;
    public Transform? NavMeshPlane;
    public Transform? DropAccessoriePoint;
    public MoveConditionType PassCondition = MoveConditionType.MoveConditionType_Pass;
    public UpdateEnemyType updateEnemyType = UpdateEnemyType.UpdateEnemyType_LastTerrainPass;
    public GameObject? EnemyLaunchers;
    public List<EnemyPoints> KillEnemys = new();
    /// <summary>
    /// Seconds per wave, by the same index as the waves. A wave beyond the end of the array has no
    /// time limit and is left only by clearing it.
    /// </summary>
    public float[] WaitTime = [];
    public int PassBuffID;
    public List<GameObject?> PassActiveObjects = new();
    public List<Animator?> PassAnimators = new();
    public List<GameObject?> EnterTerrainActiveObjects = new();
    public List<Animator?> EnterTerrainAnimators = new();
    public bool IsResetBGM;
    public bool IsShowUpdateEnemyInfo = true;
    public bool IsShowTerrainProgress = true;
    /// <summary>
    /// True while the middle gate is closed. It selects the wave list and the nav mesh plane, so
    /// changing it redirects both at once.
    /// </summary>
    public bool IsActiveMiddleGate;
    public Transform? MiddleGateNavMeshPlane;
    public SceneLevelPassUI? MiddleGatePassUI;
    public Collider? PassMiddleGateCollider;
    public List<EnemyPoints> MiddleGateKillEnemys = new();
    public List<GameObject?> PassGateActiveObjects = new();
    public string LootAccModel = "Loot/Slot_Machine";

    /// <summary>Kill-progress gauges of the step's waves, and of its middle-gate waves.</summary>
    public List<TerrainProgressSlotMachineController?> SlotMachines = new();
    public List<TerrainProgressSlotMachineController?> MiddleGateSlotMachines = new();
    public bool IsNeedSaveData = true;

    public const string MiddleGateWaitError = "中间门暂时不支持该通过类型 name:";

    [DontSerialize]
    public TerrainProperty? TerrainData;
    [DontSerialize]
    public string[] TerrainName = [];
    [DontSerialize]
    public TerrainLogic? NextTerrain;
    [DontSerialize]
    public RangeCollider? CheckEnemyRangeCollider;
    [DontSerialize]
    public RangeCollider? PlayerEnterTerrainCollider;
    [DontSerialize]
    public RangeCollider? PlayerPassMidderGateCollider;
    /// <summary>
    /// An enemy in this list has _onEnemyDeath subscribed; add and remove the two together, or a
    /// death is missed or handled after the enemy left.
    /// </summary>
    [DontSerialize]
    public readonly List<IEnemyController> EnemysInTerrain = new();
    /// <summary>
    /// Main waves come first, then middle-gate waves. The order matters: the first entry gets the
    /// coin remainder, and the middle-gate gauges take the tail.
    /// </summary>
    [DontSerialize]
    public readonly List<UpdateEnemys> AllEnemyPoints = new();
    [DontSerialize]
    public readonly List<UpdateEnemys> TerrainEnemyLaunchers = new();
    [DontSerialize]
    public SceneClean? scene;
    [DontSerialize]
    public bool IsEnterTerrain;
    /// <summary>
    /// Seconds counted for the current wave under the wait condition; set back to 0 when the next
    /// wave starts.
    /// </summary>
    [DontSerialize]
    public float updateTime;
    /// <summary>
    /// Can equal the wave count, which means that the last wave has been left behind.
    /// </summary>
    [DontSerialize]
    public int ActiveEnemyPointStep;
    [DontSerialize]
    public bool IsUpdate = true;
    /// <summary>
    /// Starts as true so that OnPass waits for NextTerrain until the scene reports that there is
    /// none.
    /// </summary>
    [DontSerialize]
    public bool HasNextTerrain = true;
    [DontSerialize]
    public bool IsPassMiddleGate;
    [DontSerialize]
    public bool IsEnableEnemyLauncher;

    private Action<BaseController>? _onEnemyDeath;
    private Action? _wakeLaunchers;
    private bool _passShown;
    private bool _middleGateLogged;
    /// <summary>
    /// Last values sent to the HUD, with starting values that force a first update. Seconds use
    /// int.MinValue because -1 is a real value there, meaning no time limit.
    /// </summary>
    private float _shownProgress = -1f;
    private int _shownGroup = -1;
    private int _shownSeconds = int.MinValue;
    private UITerrainProgressBar? _shownBar;
    private UIUpdateEnemyInfo? _shownInfo;

    /// <summary>The wave list in force: the middle gate's while it is closed, else the main one.</summary>
    public List<EnemyPoints> CurrentWaves => IsActiveMiddleGate ? MiddleGateKillEnemys : KillEnemys;

    /// <summary>True once the pass went through.</summary>
    public bool IsPassed => !IsUpdate;

    /// <summary>
    /// Needs the spawner lists that OnCreate fills; with empty lists the coins, drops and rates
    /// reach nobody.
    /// </summary>
    public void SetTerrainData(TerrainProperty data)
    {
        TerrainData = data;
        // "a,b" becomes two names; a missing table or an empty text gives an empty array.
        TerrainName = string.IsNullOrEmpty(data.m_table?.CircularLevelTerrainModel) ? [] : data.m_table!.CircularLevelTerrainModel.Split(',');
        GatePassUI?.SetAreaName((data.TerrainIndex + 1).ToString(CultureInfo.InvariantCulture));
        if (data.CoinCount > 0)
        {
            SetEnemyDropCoins(AllEnemyPoints, data.CoinCount);
        }

        if (data.DropHpItemID != 0 && data.DropHpItemRate > 0f)
        {
            SetEnemyDropHp(AllEnemyPoints, data.DropHpItemRate, data.DropHpItemID);
        }

        // These spawners are initialised inside SetEnemyLevelRateData, which is why the loop below
        // leaves them out.
        if (TerrainEnemyLaunchers.Count > 0)
        {
            SetEnemyLevelRateData(TerrainEnemyLaunchers, data.DamageRate, data.HpRate);
        }

        // Wave spawners take their row once their coins and drops are set.
        foreach (var s in AllEnemyPoints)
        {
            if (IsAlive(s) && s.m_EnemyCfg == null && s.NpcID > 0 && !TerrainEnemyLaunchers.Contains(s))
            {
                s.Init();
            }
        }
    }

    /// <summary>Splits the coins: the share to every entry, the remainder to the first; one each to the first ones when fewer coins than entries.</summary>
    public static void SetEnemyDropCoins(IReadOnlyList<UpdateEnemys?> spawners, int coincount)
    {
        int n = spawners.Count;
        if (n == 0)
        {
            return;
        }

        // Integer division: 17 coins over 5 entries give a share of 3 and a remainder of 2, so the
        // first entry gets 5 and the others 3.
        int share = coincount / n;
        if (share >= 1)
        {
            for (int i = 0; i < n; i++)
            {
                // Null entries are counted in n, so a null entry's share is dropped, and the
                // remainder with it if the first entry is null.
                spawners[i]?.SetCoinCount(i == 0 ? share + (coincount % n) : share);
            }

            return;
        }

        // Reached when the share is 0: with 3 coins and 5 entries, the first three get one each
        // and the last two are not touched.
        for (int i = 0; i < n && i < coincount; i++)
        {
            spawners[i]?.SetCoinCount(1);
        }
    }

    /// <summary>Offers the healing drop to the entries in order; the first that accepts carries it.</summary>
    public static void SetEnemyDropHp(IReadOnlyList<UpdateEnemys?> spawners, float rate, uint itemId)
    {
        foreach (var s in spawners)
        {
            // A refusal passes the offer on to the next entry; if all refuse, no healing drop is
            // placed.
            if (s != null && s.SetHpDrop(rate, itemId))
            {
                return;
            }
        }
    }

    public static void SetEnemyLevelRateData(IReadOnlyList<UpdateEnemys?> spawners, float damageRate, float hpRate)
    {
        foreach (var s in spawners)
        {
            if (s == null)
            {
                continue;
            }

            // The rates are written before Init so that they are already in place when the spawner
            // sets itself up.
            s.EnemyLevelDamageRate = damageRate;
            s.EnemyLevelHpRate = hpRate;
            s.Init();
        }
    }

    /// <summary>The player has entered the step.</summary>
    public void ActiveTerrain()
    {
        // Sent before the scene check, so observers hear of the entry even when the step has no
        // usable scene.
        ObserverTerrain.I.OnTerrainLogicChanged(this, true);
        if (scene == null)
        {
            return;
        }

        IsEnterTerrain = true;
        // The answer decides whether OnPass has to wait for NextTerrain, so the load is requested
        // on entry, well before passing.
        HasNextTerrain = scene.LoadNextTerrain();
        scene.CurrentTerrain = this;
        // While the middle gate is closed this bakes around its plane; PassMiddleGate moves the
        // bake to the main plane.
        scene.MoveNavMeshBake(GetNavMeshPlaneTransform(), GetNavMeshBakeSize());
        if (GatePassUI != null)
        {
            GatePassUI.GameObject.SetActive(true);
        }

        SetActive(EnterTerrainActiveObjects, true);
        Fire(EnterTerrainAnimators, "OnEnter");
        if (IsActiveMiddleGate && MiddleGatePassUI != null)
        {
            MiddleGatePassUI.GameObject.SetActive(true);
        }

        // Enemies that came in before the player were only listed by OnEnemyEnter; they are handed
        // to the scene now. Later arrivals go there directly.
        foreach (var e in EnemysInTerrain)
        {
            if (IsAlive(e))
            {
                scene.AddCheckEnemy(e);
            }
        }

        if (scene.CurrentLevelProgress > 0 && IsNeedSaveData)
        {
            SceneMgr.I.SaveBattleData(scene.CurrentLevelProgress);
        }

        // Wakes the launchers half a second after entry rather than in the same frame.
        this.ToInvokeDo(_wakeLaunchers!, 0.5f);
    }

    /// <summary>Starts the first wave of the wave list in force.</summary>
    public void EnableEnemyPoints()
    {
        var waves = CurrentWaves;
        if (waves.Count > 0 && waves[0] != null)
        {
            SetUpdate(waves[0], true);
        }

        // Set even when there is no wave, so that an empty list can still count as cleared and let
        // the step pass.
        IsEnableEnemyLauncher = true;
    }

    public bool ActiveNextEnemyPoints()
    {
        // Moves the index before testing it, so a false result leaves it past the last wave. With
        // two waves, index 1 becomes 2 and the call returns false.
        ActiveEnemyPointStep++;
        var waves = CurrentWaves;
        if (ActiveEnemyPointStep >= waves.Count)
        {
            return false;
        }

        // A null wave has nothing to start but is still a step in the order; IsCleared reports it
        // as cleared, so it is left again on the next check.
        if (waves[ActiveEnemyPointStep] != null)
        {
            SetUpdate(waves[ActiveEnemyPointStep], true);
        }

        return true;
    }

    public bool CheckKillAllEnemys()
    {
        var waves = CurrentWaves;
        // An index past the end counts as cleared, which lets UpdateKill retry a pass that had to
        // wait for the next model.
        return ActiveEnemyPointStep >= waves.Count || IsCleared(waves[ActiveEnemyPointStep]);
    }

    public bool CheckKillAllEnemysEx()
    {
        // Looks at every wave in force, including those not started yet, unlike
        // CheckKillAllEnemys, which looks at the current one.
        foreach (var wave in CurrentWaves)
        {
            if (!IsCleared(wave))
            {
                return false;
            }
        }

        return true;
    }

    public float GetProgress()
    {
        float sum = 0f;
        int n = 0;
        foreach (var wave in CurrentWaves)
        {
            if (wave == null)
            {
                continue;
            }

            foreach (var s in wave.Points)
            {
                if (s != null)
                {
                    sum += s.progress;
                    n++;
                }
            }
        }

        // The mean is over spawners, not waves: a finished wave of three and an untouched wave of
        // one give 3 / 4 = 0.75. No spawners gives 0.
        return n == 0 ? 0f : sum / n;
    }

    public void UpdateTerrainUI()
    {
        // Both flags are false only between the middle gate opening and the player driving through
        // it; the HUD is left alone during that stretch.
        if (!(IsPassMiddleGate || IsActiveMiddleGate) || SceneMgr.I.GetBattleUI() is not { } hud)
        {
            return;
        }

        // The widgets take only changes, so a steady frame builds no text.
        float progress = GetProgress();
        // The widget is compared as well as the value, so a replaced progress bar gets the current
        // value even if progress did not change.
        if (IsShowTerrainProgress && hud.TerrainProgressBar is { } bar && (progress != _shownProgress || bar != _shownBar))
        {
            _shownProgress = progress;
            _shownBar = bar;
            bar.SetProgress(progress);
        }

        if (!IsShowUpdateEnemyInfo || hud.UpdateEnemyInfo is not { } info)
        {
            return;
        }

        if (ActiveEnemyPointStep != _shownGroup || info != _shownInfo)
        {
            _shownGroup = ActiveEnemyPointStep;
            _shownInfo = info;
            // A new wave or a new widget also needs its countdown sent again, even if the seconds
            // happen to match.
            _shownSeconds = int.MinValue;
            // The index starts at 0, so 1 is added for display.
            info.SetEnemyGroupCount(ActiveEnemyPointStep + 1, KillEnemys.Count);
        }

        if (!IsActiveMiddleGate && PassCondition == MoveConditionType.MoveConditionType_MultipleKillEnemyOrWaitTime)
        {
            // The cast cuts off the fraction: a limit of 20 with 3.4 seconds gone shows 16. A wave
            // without a limit sends -1.
            int seconds = ActiveEnemyPointStep < WaitTime.Length ? (int)(WaitTime[ActiveEnemyPointStep] - updateTime) : -1;
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                info.UpdateTime(seconds);
            }
        }
    }

    public void PassMiddleGate()
    {
        // Has to come first: the nav mesh calls below read this flag, and index 0 must now mean
        // the first main wave.
        IsActiveMiddleGate = false;
        ActiveEnemyPointStep = 0;
        // Resetting the cached values makes the HUD show the main waves afresh once updates
        // resume.
        _shownGroup = -1;
        _shownProgress = -1f;
        SetActive(PassGateActiveObjects, true);
        var hud = SceneMgr.I.GetBattleUI();
        if (IsShowUpdateEnemyInfo)
        {
            hud?.UpdateEnemyInfo?.PassTerrain();
        }

        if (IsShowTerrainProgress)
        {
            hud?.TerrainProgressBar?.PassTerrain();
        }

        scene?.MoveNavMeshBake(GetNavMeshPlaneTransform(), GetNavMeshBakeSize());
        MiddleGatePassUI?.PlayUnlock();
    }

    /// <summary>Passes the step once the next model is there (or known to be missing).</summary>
    public bool OnPass()
    {
        // Returns before any effect, so a caller can try again each frame without repeating loot,
        // buffs or events.
        if (HasNextTerrain && NextTerrain == null)
        {
            return false;
        }

        // The HUD's pass cues play once, when the pass goes through.
        if (!_passShown)
        {
            _passShown = true;
            var hud = SceneMgr.I.GetBattleUI();
            if (IsShowUpdateEnemyInfo)
            {
                hud?.UpdateEnemyInfo?.PassTerrain();
            }

            if (IsShowTerrainProgress)
            {
                hud?.TerrainProgressBar?.PassTerrain();
            }
        }

        // Loot appears only if the data asks for it, the step has a drop point and the pool
        // delivers an object; otherwise the pass goes on without it.
        if (TerrainData is { DropAccessorieCount: > 0 } && DropAccessoriePoint != null
            && GamePool.I.GetObject(LootAccModel) is { } loot)
        {
            // Parented without keeping its world position, then zeroed, so a pooled object does
            // not carry over an earlier placement.
            loot.Transform.SetParent(DropAccessoriePoint, false);
            loot.Transform.LocalPosition = Vector3.Zero;
            loot.Transform.LocalRotation = Quaternion.Identity;
        }

        SetActive(PassActiveObjects, true);
        Fire(PassAnimators, "OnPass");
        if (PassBuffID > 0 && SceneMgr.I.m_MainPlayer?.CarController is { } car && IsAlive(car))
        {
            car.buffCtr?.AddBuff(PassBuffID, 0f, car.Transform.Position, 0f, 0f, ReleaserType.ePlayerSkill, -1f, null);
        }

        GatePassUI?.PlayUnlock();
        // Stops spawning in the main waves, which matters when a step passes without all of them
        // being finished.
        StopAllEnemyPoints();
        if (IsResetBGM)
        {
            scene?.PlayBackgroundMusic();
        }

        ObserverTerrain.I.OnTerrainLogicChanged(this, false);
        BLog.LogError("通过地形 name:" + GameObject.Name);
        if (IsNeedSaveData)
        {
            scene?.PassTerrain();
        }

        // Ends the polling in OnUpdate and makes IsPassed true.
        IsUpdate = false;
        if (NextTerrain != null)
        {
            // Only a next step that waits for this pass is started here; the other start types
            // have their own way to begin.
            if (NextTerrain.updateEnemyType == UpdateEnemyType.UpdateEnemyType_LastTerrainPass)
            {
                NextTerrain.EnableEnemyPoints();
            }
        }
        else
        {
            BLog.LogError("是不是到头了？");
        }

        return true;
    }

    /// <summary>The next model will not come (failed or unusable): this step passes as the last one.</summary>
    public void OnNextTerrainMissing()
    {
        // A next step that is already attached wins over a late report of failure. Otherwise
        // OnPass stops waiting and passes on its next try.
        if (NextTerrain == null)
        {
            HasNextTerrain = false;
        }
    }

    public void StopAllEnemyPoints()
    {
        foreach (var wave in KillEnemys)
        {
            if (wave != null)
            {
                SetUpdate(wave, false);
            }
        }
    }

    public Transform? GetNavMeshPlaneTransform() => IsActiveMiddleGate ? MiddleGateNavMeshPlane : NavMeshPlane;

    public Vector3 GetNavMeshBakeSize()
    {
        var plane = GetNavMeshPlaneTransform();
        // Takes the footprint from the plane's scale and fixes the height at 1: a scale of (4,
        // 0.1, 6) gives (4, 1, 6). Without a plane the size is 1 on each axis.
        return plane == null ? Vector3.One : new Vector3(plane.LocalScale.X, 1f, plane.LocalScale.Z);
    }

    public void OnEnemyEnter(int index, Collider other)
    {
        if (LogicTriggerBase.IsSensor(other))
        {
            return;
        }

        var obj = other.GameObject;
        // Objects on the enemy layer that carry the Player tag are not counted as enemies, nor are
        // enemies already dead.
        if (obj.Layer == Layers.NameToLayer("Enemy") && !obj.CompareTag("Player")
            && obj.GetComponentInParent<IEnemyController>() is { IsAlive: true } enemy)
        {
            // An enemy with several colliders can enter more than once; the test keeps it to one
            // entry and one death subscription.
            if (!EnemysInTerrain.Contains(enemy))
            {
                enemy.DeathHander += _onEnemyDeath;
                EnemysInTerrain.Add(enemy);
                if (IsEnterTerrain)
                {
                    scene?.AddCheckEnemy(enemy);
                }
            }
        }

        // The same collider reports the player's entry for analytics; this does not start the
        // step, which OnPlayerEnter does.
        if (obj.Layer == Layers.NameToLayer("Player") && scene?.subLevelProperty != null && TerrainData != null)
        {
            AnalyticsServices.I.ZoneStart(scene.subLevelID, (int)TerrainData.TerrainID, TerrainData.m_table?.TerrainModel ?? string.Empty, PlayerHp());
        }
    }

    public void OnEnemyLeave(int index, Collider other)
    {
        if (LogicTriggerBase.IsSensor(other))
        {
            return;
        }

        var obj = other.GameObject;
        // Unlike on entry, being alive is not required, so a dead enemy is also taken off the
        // list.
        if (obj.Layer == Layers.NameToLayer("Enemy") && !obj.CompareTag("Player") && obj.GetComponentInParent<IEnemyController>() is { } enemy)
        {
            EnemyLeaveTerrain(enemy);
        }

        if (obj.Layer == Layers.NameToLayer("Player") && PlayCounter.Instance.CurZoneCounter is { } zone)
        {
            var car = SceneMgr.I.m_MainPlayer?.CarController;
            int form = car?.vp != null ? (int)car.vp.CurMode : 0;
            AnalyticsServices.I.ZoneEnd(
                scene?.subLevelID ?? 0,
                (int)(TerrainData?.TerrainID ?? 0),
                TerrainData?.m_table?.TerrainModel ?? string.Empty,
                PlayerHp(),
                zone.Damage,
                zone.CoinCount,
                zone.FortDmg,
                zone.CrushDmg,
                zone.TransformCount,
                form);
        }
    }

    /// <summary>An enemy dies or leaves: off the list, and its death no longer reaches this step.</summary>
    public void EnemyLeaveTerrain(BaseController actor)
    {
        // Remove succeeds once per listed enemy, so a death followed by an exit, or the reverse,
        // does nothing the second time.
        if (actor is IEnemyController enemy && EnemysInTerrain.Remove(enemy))
        {
            enemy.DeathHander -= _onEnemyDeath;
        }
    }

    public void OnPlayerEnter(int index, Collider other)
    {
        // IsEnterTerrain blocks a second collider of the player from entering again before the
        // trigger object is switched off.
        if (other.GameObject.Layer != Layers.NameToLayer("Player") || IsEnterTerrain || LogicTriggerBase.IsSensor(other))
        {
            return;
        }

        ActiveTerrain();
        CheckPlayerEnterCollider?.GameObject.SetActive(false);
    }

    public void OnPlayerPassGate(int index, Collider other)
    {
        if (other.GameObject.Layer != Layers.NameToLayer("Player") || LogicTriggerBase.IsSensor(other))
        {
            return;
        }

        // Starts wave 0 of whichever list is in force, so this reaches the main waves only after
        // PassMiddleGate has cleared IsActiveMiddleGate.
        EnableEnemyPoints();
        // Lets UpdateTerrainUI write to the HUD again.
        IsPassMiddleGate = true;
        PassMiddleGateCollider?.GameObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        // The delegates are created before anything is bound, since the triggers and ActiveTerrain
        // use them.
        _onEnemyDeath = EnemyLeaveTerrain;
        _wakeLaunchers = WakeLaunchers;
        scene = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as SceneClean : null;
        CollectSpawners();
        ActiveEnemyPointStep = 0;
        var kind = SceneMgr.HasInstance && SceneMgr.I.CurrentScene != null ? SceneMgr.I.CurrentScene.m_CurrentType : eSceneType.eSceneType_None;
        // Without a supported scene the method stops before binding the triggers, so the player's
        // entry is not noticed and OnUpdate stays idle. The spawners have been collected by then.
        if (kind is not (eSceneType.eSceneType_Clean or eSceneType.eSceneType_TreeChallenge) || scene == null)
        {
            BLog.LogError("是不是在其他模式中使用了TerrainLogin脚本? SceneType:" + kind);
            scene = null;
            return;
        }

        // A problem in the step's setup is only logged; the step still runs.
        var shape = LevelShapeContentCheck.TerrainStepProblem(PassCondition, CheckPlayerEnterCollider != null, PointCount(KillEnemys), IsActiveMiddleGate, PointCount(MiddleGateKillEnemys));
        if (shape != null)
        {
            BLog.LogWarning(LevelShapeContentCheck.TerrainStepWarning + GameObject.Name + " " + shape);
        }

        if (CheckEnemyCollider != null)
        {
            CheckEnemyRangeCollider = RangeCollider.Bind(CheckEnemyCollider, 0, OnEnemyEnter, OnEnemyLeave);
        }

        if (CheckPlayerEnterCollider != null)
        {
            PlayerEnterTerrainCollider = RangeCollider.Bind(CheckPlayerEnterCollider, 0, OnPlayerEnter, null);
        }

        if (PassMiddleGateCollider != null)
        {
            PlayerPassMidderGateCollider = RangeCollider.Bind(PassMiddleGateCollider, 0, OnPlayerPassGate, null);
        }

        SetActive(PassActiveObjects, false);
        SetActive(EnterTerrainActiveObjects, false);
        SetActive(PassGateActiveObjects, false);
        // A step without a middle gate counts as already through it, so its HUD works from the
        // start.
        IsPassMiddleGate = !IsActiveMiddleGate;
        if (IsActiveMiddleGate && PassCondition == MoveConditionType.MoveConditionType_MultipleKillEnemyOrWaitTime)
        {
            // The middle waves run under the kill condition; the content check refuses this combination.
            BLog.LogError(MiddleGateWaitError + GameObject.Name);
            _middleGateLogged = true;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsUpdate || !IsEnterTerrain)
        {
            return;
        }

        switch (PassCondition)
        {
            case MoveConditionType.MoveConditionType_Pass:
                // The result can be ignored: if the next model is missing, IsUpdate stays true and
                // the pass is tried again next frame.
                OnPass();
                break;
            case MoveConditionType.MoveConditionType_KillEnemy:
                UpdateKill();
                break;
            case MoveConditionType.MoveConditionType_MultipleKillEnemyOrWaitTime:
                if (IsActiveMiddleGate)
                {
                    if (!_middleGateLogged)
                    {
                        _middleGateLogged = true;
                        BLog.LogError(MiddleGateWaitError + GameObject.Name);
                    }

                    UpdateKill();
                }
                else
                {
                    UpdateWait();
                }

                break;
        }
    }

    protected override void OnDestroy()
    {
        // Enemies can outlive the step, and their death event would otherwise keep calling into
        // this destroyed component.
        foreach (var e in EnemysInTerrain)
        {
            if (IsAlive(e))
            {
                e.DeathHander -= _onEnemyDeath;
            }
        }

        EnemysInTerrain.Clear();
    }

    private static int PointCount(List<EnemyPoints> waves)
    {
        int n = 0;
        foreach (var wave in waves)
        {
            foreach (var p in wave.Points)
            {
                // Null entries are left out, so a wave made only of empty slots counts as having
                // no spawners.
                if (p != null)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private void UpdateKill()
    {
        if (!IsEnableEnemyLauncher)
        {
            return;
        }

        UpdateTerrainUI();
        if (!CheckKillAllEnemys())
        {
            return;
        }

        // After the last wave the index runs past the end. If OnPass must wait, it is put back to
        // the wave count: with 3 waves it goes 2 to 3, then each retry 3 to 4 and back to 3,
        // instead of growing every frame.
        if (!ActiveNextEnemyPoints())
        {
            if (IsActiveMiddleGate)
            {
                PassMiddleGate();
            }
            else if (!OnPass())
            {
                // Tried again next frame; the index stays on the last wave.
                ActiveEnemyPointStep = CurrentWaves.Count;
            }

            return;
        }

        if (IsShowUpdateEnemyInfo)
        {
            SceneMgr.I.GetBattleUI()?.UpdateEnemyInfo?.ShowNextGroup();
        }
    }

    private void UpdateWait()
    {
        if (!IsEnableEnemyLauncher)
        {
            return;
        }

        // Added before the HUD update so that the countdown includes this frame.
        updateTime += World.Time.DeltaTime;
        UpdateTerrainUI();
        // Passing depends on all waves, because a wave whose time ran out may still have enemies
        // to kill while later ones run.
        if (CheckKillAllEnemysEx())
        {
            OnPass();
            return;
        }

        var waves = CurrentWaves;
        // The last wave has been left on time; nothing more is started, and the step waits for the
        // check above.
        if (ActiveEnemyPointStep >= waves.Count)
        {
            return;
        }

        // Either reason is enough. With limits of 30 and 20, an uncleared first wave gives way
        // once 30 seconds are reached, and the second then gets its own 20.
        if (!IsCleared(waves[ActiveEnemyPointStep])
            && !(ActiveEnemyPointStep < WaitTime.Length && updateTime >= WaitTime[ActiveEnemyPointStep]))
        {
            return;
        }

        if (!ActiveNextEnemyPoints())
        {
            return;
        }

        updateTime = 0f;
        if (IsShowUpdateEnemyInfo)
        {
            SceneMgr.I.GetBattleUI()?.UpdateEnemyInfo?.ShowNextGroup();
        }
    }

    private void CollectSpawners()
    {
        AllEnemyPoints.Clear();
        TerrainEnemyLaunchers.Clear();
        if (EnemyLaunchers != null)
        {
            // Inactive children are included, so launchers hidden in the model are found too.
            EnemyLaunchers.GetComponentsInChildren(TerrainEnemyLaunchers, true);
            var root = GamePool.I.EnemyObjectPool;
            foreach (var launcher in TerrainEnemyLaunchers)
            {
                if (launcher.EnemysParent == null)
                {
                    // Launchers without a parent for their enemies use the shared pool root. Their
                    // enemies' AI starts paused unless the step is started by a trigger.
                    launcher.EnemysParent = root?.Transform;
                    if (updateEnemyType != UpdateEnemyType.UpdateEnemyType_OnTrigger)
                    {
                        launcher.IsPaushEnemyAI = true;
                    }
                }
            }
        }

        // A step that runs from loading counts as enabled at once; the other types wait for
        // EnableEnemyPoints.
        IsEnableEnemyLauncher = updateEnemyType == UpdateEnemyType.UpdateEnemyType_TerrainLoaded;
        AddWaves(KillEnemys);
        if (GatePassUI != null)
        {
            // At this point the list holds just the main waves, as the middle-gate ones are added
            // further down.
            HandToGauges(SlotMachines, AllEnemyPoints);
        }

        if (IsActiveMiddleGate)
        {
            // Marks where the middle-gate spawners begin: with 5 main and 3 middle ones,
            // GetRange(5, 3) gives their gauges only those three.
            int first = AllEnemyPoints.Count;
            AddWaves(MiddleGateKillEnemys);
            if (AllEnemyPoints.Count > first)
            {
                HandToGauges(MiddleGateSlotMachines, AllEnemyPoints.GetRange(first, AllEnemyPoints.Count - first));
            }
        }
    }

    private static void HandToGauges(List<TerrainProgressSlotMachineController?> gauges, List<UpdateEnemys> spawners)
    {
        foreach (var gauge in gauges)
        {
            if (gauge != null && IsAlive(gauge))
            {
                gauge.SetEnemyPoints(spawners);
            }
        }
    }

    private void AddWaves(List<EnemyPoints> waves)
    {
        bool running = updateEnemyType == UpdateEnemyType.UpdateEnemyType_TerrainLoaded;
        foreach (var wave in waves)
        {
            if (wave == null)
            {
                continue;
            }

            foreach (var s in wave.Points)
            {
                if (s == null)
                {
                    continue;
                }

                // A spawner placed in two waves is listed twice and so counts twice in the coin
                // split.
                AllEnemyPoints.Add(s);
                if (!running)
                {
                    // Held until SetUpdate starts its wave. In a step that runs from loading the
                    // spawner keeps the value it was set up with.
                    s.bUpdateEnemy = false;
                }
            }
        }
    }

    private void WakeLaunchers()
    {
        foreach (var launcher in TerrainEnemyLaunchers)
        {
            // Runs after a delay, so a launcher may have been destroyed since entry.
            if (IsAlive(launcher))
            {
                launcher.ActiveAllEnemys();
            }
        }
    }

    private float PlayerHp() => SceneMgr.I.m_MainPlayer?.CarController?.CurHP ?? 0f;

    private static bool IsCleared(EnemyPoints? wave)
    {
        if (wave == null)
        {
            return true;
        }

        foreach (var s in wave.Points)
        {
            // Null spawners are skipped, so an empty wave is cleared at once. Progress of 1 and
            // 0.9 is not cleared; 1 and 1 is.
            if (s != null && s.progress < 1f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Switches spawning for a whole wave without touching its progress, so a stopped wave keeps
    /// what it reached.
    /// </summary>
    private static void SetUpdate(EnemyPoints wave, bool on)
    {
        foreach (var s in wave.Points)
        {
            if (s != null)
            {
                s.bUpdateEnemy = on;
            }
        }
    }

    /// <summary>
    /// Skips empty slots and destroyed objects, so lists set up by hand may have gaps;
    /// SubTerrainLogic uses it for its lists too.
    /// </summary>
    internal static void SetActive(List<GameObject?> objects, bool active)
    {
        foreach (var o in objects)
        {
            if (o != null && !o.IsDestroyed)
            {
                o.SetActive(active);
            }
        }
    }

    internal static void Fire(List<Animator?> animators, string trigger)
    {
        foreach (var a in animators)
        {
            if (a != null && IsAlive(a))
            {
                a.SetTrigger(trigger);
            }
        }
    }
}

/// <summary>Tells other parts when the player enters or passes a terrain step or a challenge room.</summary>
public sealed class ObserverTerrain : BSingleton<ObserverTerrain>
{
    /// <summary>
    /// The flag is true when ActiveTerrain reports an entry and false when OnPass reports a pass.
    /// </summary>
    public event Action<TerrainLogic, bool>? TerrainLogicChanged;

    /// <summary>
    /// Passes a plain Component, so a room that is not a TerrainLogic can report through it;
    /// subscribers must check the type themselves.
    /// </summary>
    public event Action<Component, bool>? ChallengeTerrainLogicChanged;

    /// <summary>
    /// With no subscribers the call does nothing.
    /// </summary>
    public void OnTerrainLogicChanged(TerrainLogic terrainLogic, bool IsEnter) => TerrainLogicChanged?.Invoke(terrainLogic, IsEnter);

    public void OnChallengeTerrainLogicChanged(Component terrainLogic, bool IsEnter) => ChallengeTerrainLogicChanged?.Invoke(terrainLogic, IsEnter);
}
