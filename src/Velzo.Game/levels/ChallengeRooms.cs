/*
 * Runs the rooms of a random-challenge floor laid out as a grid of linked cells. A cell offers
 * random free neighbours and holds its room; the room reads the cells around it to settle its
 * walls and show map tiles. OnTerrainLoaded must hand over the record before activation, because
 * the spawners are configured from it. Two triggers then drive the room: ArriveTerrain reports the
 * visit, ActiveTerrain starts the waves, and OnFixedStep moves ActiveEnemyPointStep through them
 * until PassTerrain releases the doors and camera. Spawner progress alone decides when a wave is
 * cleared.
 */
using Property;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Levels;

/// <summary>
/// The kind decides how a room is completed: Born and Explore count on the first arrival, the four
/// battle and boss kinds when their waves are cleared. The two _Time kinds can also start the next
/// wave on a timer.
/// </summary>
public enum ChallengeTerrainType
{
    None = 0,
    Born = 1,
    Explore = 2,
    Battle = 3,
    Battle_Time = 4,
    Boss = 5,
    Boss_Time = 6,
}

/// <summary>What one side of a room shows.</summary>
public enum ChallengeWallState
{
    /// <summary>Not set on this floor yet.</summary>
    None = 0,
    Closed = 1,
    Open = 2,
    Boss = 3,
    Cleared = 4,
}

/// <summary>One grid cell of a random-challenge scene: its number, its neighbours and the room it holds on this floor.</summary>
public sealed class ChallengeTerrainInfo : Component
{
    public int TerrainIndex;
    public ChallengeTerrainInfo? LeftTerrain;
    public ChallengeTerrainInfo? RightTerrain;
    public ChallengeTerrainInfo? UpTerrain;
    public ChallengeTerrainInfo? DownTerrain;
    public bool IsBossTerrain;
    public bool IsBronTerrain;

    /// <summary>
    /// Takes the cell out of the random picks. For wall set-up it also separates a neighbour to
    /// connect to from an outer boundary.
    /// </summary>
    [DontSerialize]
    public bool IsUsed;

    [DontSerialize]
    public bool IsLoaded;

    /// <summary>
    /// Can be null on a used cell, so wall and map code checks it separately from IsUsed.
    /// </summary>
    [DontSerialize]
    public ChallengeTerrainLogic? CurrentTerrainLogic;

    /// <summary>The neighbours that exist, left, right, up, down.</summary>
    public IEnumerable<ChallengeTerrainInfo> Neighbours()
    {
        foreach (var n in new[] { LeftTerrain, RightTerrain, UpTerrain, DownTerrain })
        {
            // A destroyed cell is skipped like a missing one, so the pickers and their callers get
            // live cells.
            if (n != null && IsAlive(n))
            {
                yield return n;
            }
        }
    }

    /// <summary>
    /// IsUsed is left alone here: a cell that has its room but is not marked used still counts as
    /// free for the random picks.
    /// </summary>
    public void EnableTerrain(ChallengeTerrainLogic room)
    {
        CurrentTerrainLogic = room;
        IsLoaded = true;
    }

    /// <summary>A uniformly random free neighbour, or none.</summary>
    public ChallengeTerrainInfo? GetRandomTerrain() => Pick(Neighbours().Where(n => !n.IsUsed).ToList());

    /// <summary>A uniformly random free born-capable neighbour, or none.</summary>
    public ChallengeTerrainInfo? GetBronTerrain() => Pick(Neighbours().Where(n => !n.IsUsed && n.IsBronTerrain).ToList());

    /// <summary>
    /// The empty case returns before the draw, since there is no index to take. The upper bound is
    /// relied on as exclusive: three candidates give index 0, 1 or 2.
    /// </summary>
    private static ChallengeTerrainInfo? Pick(List<ChallengeTerrainInfo> candidates) =>
        candidates.Count == 0 ? null : candidates[RecordRandom.Range(0, candidates.Count)];
}

/// <summary>
/// One random-challenge room. It counts and reports the player's arrival; a battle or boss room
/// starts its waves when the player walks in, closes its doors and frames itself with the camera,
/// and is passed when its waves are cleared. Its four sides follow its neighbours.
/// </summary>
public class ChallengeTerrainLogic : Component
{
    /// <summary>
    /// The bake size used around the player's vehicle outside a fight: at the born room's start and
    /// again after a pass. During a fight the bake follows the room's own plane instead.
    /// </summary>
    public static readonly Vector3 WideBakeSize = new(1000f, 10f, 1000f);

    public const string BossDoorConfigError = "随机关卡BOSS门开启挂件数量配置错误!";
    public const string SpawnerConfigError = "初始化刷怪点失败 地形ID：";
    public const string SlotMachineMissing = "激活战斗箱子 SlotMachines不应该为空 TerrainName:";

    public ChallengeTerrainType TerrainType;
    public string ActiveBGM = string.Empty;
    public bool IsResetBGM;
    /// <summary>
    /// Starts the fight on entry. The relay bound to it is switched off on activation.
    /// </summary>
    public Collider? ActiveTerrainTrigger;
    /// <summary>
    /// Reports arrival on each entry and the zone's end on each exit, independently of the fight
    /// trigger.
    /// </summary>
    public Collider? ArriveTerrainTrigger;
    public List<GameObject?> ArriveTerrainActiveObjects = new();
    public List<GameObject?> ArriveTerrainDisableObjects = new();
    public List<GameObject?> EnterTerrainActiveObjects = new();
    public List<GameObject?> EnterTerrainDisableObjects = new();
    public List<Animator?> EnterTerrainAnimators = new();
    public List<GameObject?> PassTerrainActiveObjects = new();
    public List<GameObject?> PassTerrainDisableObjects = new();
    public Transform? NavMeshPlane;
    public GameObject? EnemyLaunchers;
    /// <summary>
    /// One entry per wave, in playing order; ActiveEnemyPointStep indexes this list, and the record
    /// is asked for enemy entries with the same wave number.
    /// </summary>
    public List<EnemyPoints> KillEnemys = new();
    /// <summary>
    /// Extra spawners started together with the first wave. Neither the clearing checks nor the
    /// progress bar reads them.
    /// </summary>
    public List<EnemyPoints> UnimportantEnemys = new();
    /// <summary>
    /// Seconds a wave may run in a timed room before the next one starts anyway, by wave index. A
    /// wave without an entry here gives way only when it is cleared.
    /// </summary>
    public List<float> WaitTime = new();
    public Transform? LevelStart;
    public RandomChallengeDoorController? BossDoorController;
    public GameObject? GridObject;
    /// <summary>
    /// The order matters: the record's machine count shows this many from the front of the list.
    /// </summary>
    public List<TerrainProgressSlotMachineController?> SlotMachines = new();
    public bool IsShowUpdateEnemyInfo = true;
    public bool IsShowTerrainProgress = true;
    public CameraTargetController? CameraTarget;
    public RandomChallengeWallGroup? LeftWall;
    public RandomChallengeWallGroup? RightWall;
    public RandomChallengeWallGroup? UpWall;
    public RandomChallengeWallGroup? DownWall;

    [DontSerialize]
    public ChallengeTerrainInfo? TerrainInfo;

    /// <summary>
    /// Must be set before the room is activated; without it no spawner finds its entry, and each
    /// one logs an error and stays idle.
    /// </summary>
    [DontSerialize]
    public ChallengeTerrainProperty? m_TerrainProperty;

    [DontSerialize]
    public RangeCollider? ActiveTerrainRangeCollider;

    [DontSerialize]
    public RangeCollider? ArriveTerrainRangeCollider;

    /// <summary>Every spawner below <see cref="EnemyLaunchers"/>.</summary>
    [DontSerialize]
    public readonly List<UpdateEnemys> AllEnemyPoints = new();

    /// <summary>
    /// Set on activation and not cleared here, so walking through the fight trigger again does not
    /// restart the waves.
    /// </summary>
    [DontSerialize]
    public bool IsEnterTerrain;

    /// <summary>
    /// Zero-based index of the wave being fought. A value of KillEnemys.Count or more means there
    /// is no further wave to start.
    /// </summary>
    [DontSerialize]
    public int ActiveEnemyPointStep;

    /// <summary>
    /// Gates OnFixedStep: on from activation until the pass.
    /// </summary>
    [DontSerialize]
    public bool IsUpdate;

    /// <summary>
    /// Turns true at the first arrival and stays true, so it reads as "has been arrived in", not
    /// "is arriving for the first time".
    /// </summary>
    [DontSerialize]
    public bool IsFirstArrive;

    /// <summary>
    /// Seconds since the current wave started. It advances in timed rooms only and returns to 0
    /// when a next wave starts.
    /// </summary>
    [DontSerialize]
    public float UpdateTime;

    /// <summary>
    /// Keeps the pass to a single run, so the room is not counted twice and a weapon use is not
    /// taken twice.
    /// </summary>
    private bool _passed;
    /// <summary>
    /// Raised by each camera change, so a delayed clean-up can tell that a newer change has
    /// overtaken it.
    /// </summary>
    private int _cameraVersion;

    /// <summary>The current scene as a random challenge; none in any other.</summary>
    public SceneRandomChallenge? scene => SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as SceneRandomChallenge : null;

    /// <summary>The room's record (the name the scene code uses).</summary>
    public ChallengeTerrainProperty? Record => m_TerrainProperty;

    /// <summary>The spawners of the room.</summary>
    public List<UpdateEnemys> Spawners => AllEnemyPoints;

    /// <summary>The born room's start point.</summary>
    public Transform? PlayerStartPoint => LevelStart;

    /// <summary>The player has arrived in or activated the room.</summary>
    public bool IsEntered => IsFirstArrive || IsEnterTerrain;

    /// <summary>A fight room whose waves are cleared; a room without a fight once arrived in.</summary>
    public bool IsPassed => IsFight ? _passed : IsFirstArrive;

    public bool IsFight => TerrainType is ChallengeTerrainType.Battle or ChallengeTerrainType.Battle_Time or ChallengeTerrainType.Boss or ChallengeTerrainType.Boss_Time;

    public bool IsBossRoom => TerrainType is ChallengeTerrainType.Boss or ChallengeTerrainType.Boss_Time;

    public bool IsTimed => TerrainType is ChallengeTerrainType.Battle_Time or ChallengeTerrainType.Boss_Time;

    public ChallengeWallState LeftState => LeftWall?.State ?? ChallengeWallState.None;

    public ChallengeWallState RightState => RightWall?.State ?? ChallengeWallState.None;

    public ChallengeWallState UpState => UpWall?.State ?? ChallengeWallState.None;

    public ChallengeWallState DownState => DownWall?.State ?? ChallengeWallState.None;

    /// <summary>
    /// Goes through the virtual method so that a derived room can replace the whole set-up,
    /// bindings included, instead of adding to it.
    /// </summary>
    protected override void OnStart() => StartRoom();

    /// <summary>The relays and the hidden dressing; the ground-flip room has its own.</summary>
    protected virtual void StartRoom()
    {
        ActiveEnemyPointStep = 0;
        if (ActiveTerrainTrigger != null)
        {
            ActiveTerrainRangeCollider = RangeCollider.Bind(ActiveTerrainTrigger, 0, OnPlayerEnter, null);
        }

        if (ArriveTerrainTrigger != null)
        {
            ArriveTerrainRangeCollider = RangeCollider.Bind(ArriveTerrainTrigger, 1, OnPlayerArrive, OnPlayerExit);
        }

        HideDressing();
        HideAllSlotMachines();
    }

    /// <summary>
    /// Hides only what a later event will show. The matching Disable lists stay as they are until
    /// their event hides them.
    /// </summary>
    protected void HideDressing()
    {
        Show(EnterTerrainActiveObjects, false);
        Show(ArriveTerrainActiveObjects, false);
        Show(PassTerrainActiveObjects, false);
    }

    /// <summary>The room's set-up from its record: the waves, the boss door, the player's start in the born room.</summary>
    public void OnTerrainLoaded(ChallengeTerrainProperty? property)
    {
        m_TerrainProperty = property;
        var s = scene;
        if (IsFight)
        {
            InitEnemyPoints();
        }

        if (IsBossRoom && BossDoorController != null)
        {
            var challenge = s?.LevelChallengeProperty;
            // A requirement of zero or less, or a scene without challenge data, is logged and the
            // door controller is left uninitialised.
            if (challenge == null || challenge.MaxAccCount <= 0)
            {
                BLog.LogError(BossDoorConfigError);
            }
            else
            {
                // Both counts go in before InitDoorController, so that it starts with this floor's
                // numbers.
                BossDoorController.AccCount = challenge.GetAccCount;
                BossDoorController.OpenDoorAccCount = challenge.MaxAccCount;
                BossDoorController.InitDoorController();
            }
        }

        if (TerrainType == ChallengeTerrainType.Born && LevelStart != null && SceneMgr.HasInstance)
        {
            var mgr = SceneMgr.I;
            // The player is placed before the bake is requested, because the bake is given the
            // vehicle's transform.
            mgr.SetPlayerPosition(LevelStart, false);
            s?.MoveNavMeshBake(mgr.MainPlayer?.CarObject?.Transform, WideBakeSize);
        }
    }

    /// <summary>The spawners below the launchers, idle until their wave starts.</summary>
    public void InitEnemyPoints()
    {
        // Cleared ahead of the early return, so a room without launchers ends up with no spawners
        // rather than those of an earlier load.
        AllEnemyPoints.Clear();
        if (EnemyLaunchers == null)
        {
            return;
        }

        EnemyLaunchers.GetComponentsInChildren(AllEnemyPoints, true);
        var root = World.HasCurrent ? GamePool.I.EnemyObjectPool : null;
        foreach (var s in AllEnemyPoints)
        {
            // A parent already assigned to the spawner wins; the shared enemy pool is only the
            // fallback.
            if (s.EnemysParent == null)
            {
                s.EnemysParent = root?.Transform;
            }

            s.bUpdateEnemy = false;
        }
    }

    /// <summary>Called on the born room when play starts.</summary>
    public void OnEnterScene() => ArriveTerrain();

    /// <summary>
    /// Runs on each entry; ArriveTerrain itself separates a first visit from a return. Entries
    /// before the scene is initialised are ignored.
    /// </summary>
    public void OnPlayerArrive(int index, Collider other)
    {
        if (IsPlayer(other) && scene is { IsSceneInited: true })
        {
            ArriveTerrain();
        }
    }

    /// <summary>
    /// Sends the zone's totals when the player leaves. Without a current zone counter there is
    /// nothing to report, and the method returns early.
    /// </summary>
    public void OnPlayerExit(int index, Collider other)
    {
        if (!IsPlayer(other) || PlayCounter.Instance.CurZoneCounter is not { } zone)
        {
            return;
        }

        var car = SceneMgr.I.m_MainPlayer?.CarController;
        int form = car?.vp != null ? (int)car.vp.CurMode : 0;
        AnalyticsServices.I.ZoneEnd(scene?.subLevelID ?? 0, (int)(m_TerrainProperty?.ID ?? 0), ModelName, PlayerHp(), zone.Damage, zone.CoinCount, zone.FortDmg, zone.CrushDmg, zone.TransformCount, form);
    }

    /// <summary>
    /// Lets the player in once, and only after the scene is initialised. Observers are told before
    /// the waves start.
    /// </summary>
    public void OnPlayerEnter(int index, Collider other)
    {
        if (!IsPlayer(other) || IsEnterTerrain || scene is not { IsSceneInited: true })
        {
            return;
        }

        ObserverTerrain.I.OnChallengeTerrainLogicChanged(this, true);
        ActiveTerrain();
    }

    /// <summary>Reported each time; dressed and counted on the first arrival.</summary>
    public void ArriveTerrain()
    {
        var s = scene;
        AnalyticsServices.I.ZoneStart(s?.subLevelID ?? 0, (int)(m_TerrainProperty?.ID ?? 0), ModelName, PlayerHp());
        if (s != null)
        {
            // Comes before the first-arrival check, so returning to a visited room makes it the
            // current one again.
            s.CurrentActiveTerrain = this;
        }

        if (IsFirstArrive)
        {
            return;
        }

        IsFirstArrive = true;
        Show(ArriveTerrainActiveObjects, true);
        Show(ArriveTerrainDisableObjects, false);
        // The "or" belongs to the type pattern, so the challenge lookup applies to Born and
        // Explore alike. Fight rooms are counted in PassTerrain, on a separate counter.
        if (TerrainType is ChallengeTerrainType.Born or ChallengeTerrainType.Explore && s?.LevelChallengeProperty is { } challenge)
        {
            challenge.CompleteRoomCount++;
        }
    }

    /// <summary>The first wave, doors shut, the camera on the room, its machines and music.</summary>
    public virtual void ActiveTerrain()
    {
        ActiveTerrainRangeCollider?.GameObject.SetActive(false);
        IsUpdate = true;
        IsEnterTerrain = true;
        // The result is not needed: a fight room with no waves gets false here, and the next fixed
        // step finds nothing left to clear and passes it.
        EnableEnemyPoints();
        InitUnimportantEnemyPoints();
        ChangeCameraTarget(true);
        EnableTerrainDoors(true);
        InitSlotMachines();
        UpdateTerrainUI();
        var s = scene;
        if (!string.IsNullOrEmpty(ActiveBGM))
        {
            s?.ChangeBackgroundMusic(ActiveBGM);
        }

        Show(EnterTerrainActiveObjects, true);
        Show(EnterTerrainDisableObjects, false);
        foreach (var a in EnterTerrainAnimators)
        {
            if (a != null && IsAlive(a))
            {
                a.SetTrigger("OnEnter");
            }
        }

        // Moves the bake onto the room's plane for the fight. Without a plane the room's own
        // transform is used with a size of one; PassTerrain widens the bake again.
        s?.MoveNavMeshBake(NavMeshPlane ?? Transform, GetNavMeshBakeSize());
    }

    /// <summary>(x scale, 10, z scale) of the plane; (1, 1, 1) without one.</summary>
    public Vector3 GetNavMeshBakeSize() => NavMeshPlane == null ? Vector3.One : new Vector3(NavMeshPlane.LocalScale.X, 10f, NavMeshPlane.LocalScale.Z);

    /// <summary>Starts the current wave; false past the last.</summary>
    public bool EnableEnemyPoints()
    {
        if (ActiveEnemyPointStep >= KillEnemys.Count)
        {
            return false;
        }

        var wave = KillEnemys[ActiveEnemyPointStep];
        var s = scene;
        // Both rates fall back to 1, which leaves the enemies unscaled when the scene is not a
        // random challenge.
        float damage = s?.GetLevelDamageRate() ?? 1f;
        float hp = s?.GetLevelHpRate() ?? 1f;
        for (int i = 0; i < wave.Points.Count; i++)
        {
            var point = wave.Points[i];
            if (point == null || !IsAlive(point))
            {
                continue;
            }

            // A negative index means that each spawner uses its own position in the wave: the
            // third spawner takes entry 2. With an index of 4 it takes entry 4. Missing spawners
            // still use up a position, so a gap does not shift the entries of those after it.
            int index = wave.GetEnemyDataIndex();
            ActiveEnemyPoint(point, index < 0 ? i : index, ActiveEnemyPointStep, damage, hp);
            point.SetCoinCount(wave.Coin);
        }

        // True means that the wave exists, even if none of its spawners could be started.
        return true;
    }

    /// <summary>The spawner takes its enemy entry from the room's record and starts; without one it stays idle.</summary>
    public void ActiveEnemyPoint(UpdateEnemys point, int index, int wave, float damageRate, float hpRate)
    {
        var info = m_TerrainProperty?.GetEnemyPointInfo(wave, index);
        if (info == null)
        {
            BLog.LogError(SpawnerConfigError + (m_TerrainProperty?.ID ?? 0).ToString(CultureInfo.InvariantCulture));
            return;
        }

        point.NpcID = info.NpcID;
        point.UpdateCondition = info.UpdateCondition;
        point.UpdateCount = info.UpdateCount;
        point.UpdateThresholds = info.UpdateThresholds;
        point.EnemyLevelDamageRate = damageRate;
        point.EnemyLevelHpRate = hpRate;
        // A gold count of zero or less leaves the spawner's coin count as it was.
        if (info.GoldCount > 0)
        {
            point.SetCoinCount(info.GoldCount);
        }

        // Init follows the field writes so that it sees this entry's values, and the flag goes up
        // last so that the spawner does not run half configured.
        point.Init();
        point.bUpdateEnemy = true;
    }

    /// <summary>Each group's spawners take the enemy entry at the group's own index; they do not count for the pass.</summary>
    public void InitUnimportantEnemyPoints()
    {
        var s = scene;
        for (int g = 0; g < UnimportantEnemys.Count; g++)
        {
            foreach (var point in UnimportantEnemys[g].Points)
            {
                if (point != null && IsAlive(point))
                {
                    // Wave -1 keeps these lookups apart from the numbered waves. In group 2, every
                    // live spawner asks for wave -1, entry 2.
                    ActiveEnemyPoint(point, g, -1, s?.GetLevelDamageRate() ?? 1f, s?.GetLevelHpRate() ?? 1f);
                }
            }
        }
    }

    /// <summary>
    /// Looks at the current wave alone and is true past the last one, which lets the caller try to
    /// advance.
    /// </summary>
    public bool CheckKillAllEnemys() => ActiveEnemyPointStep >= KillEnemys.Count || IsCleared(KillEnemys[ActiveEnemyPointStep]);

    /// <summary>
    /// Looks at every wave, started or not. Timed rooms need it because the timer can start a wave
    /// while enemies of an earlier one remain.
    /// </summary>
    public bool CheckKillAllEnemyEx() => KillEnemys.All(IsCleared);

    /// <summary>The mean progress of every wave's spawners; 0 without any.</summary>
    public float GetProgress()
    {
        // Spawners weigh equally, not waves: with one finished spawner in the first wave and three
        // untouched in the second, the result is 1 / 4 = 0.25, not 0.5.
        float sum = 0f;
        int n = 0;
        foreach (var wave in KillEnemys)
        {
            foreach (var p in wave.Points)
            {
                if (p != null)
                {
                    sum += p.progress;
                    n++;
                }
            }
        }

        return n == 0 ? 0f : sum / n;
    }

    protected override void OnFixedStep()
    {
        // Waves, timer and display all stand still while the scene is changing.
        if (!IsUpdate || (SceneMgr.HasInstance && SceneMgr.I.bSceneChange))
        {
            return;
        }

        UpdateTerrainUI();
        if (!IsFight)
        {
            return;
        }

        if (IsTimed)
        {
            if (!IsEnterTerrain)
            {
                return;
            }

            UpdateTime += World.Time.FixedDeltaTime;
            // Tested before any advance, and the only way a timed room is passed: running out of
            // waves is not enough while an earlier one still has progress to make.
            if (CheckKillAllEnemyEx())
            {
                PassTerrain();
                return;
            }

            // Either reason is enough to move on. With wait times of 30 and 20, the second wave
            // starts once the first is cleared or after 30 seconds, whichever comes first; a third
            // wave has no entry and must be cleared.
            if (!CheckKillAllEnemys() && !(ActiveEnemyPointStep < WaitTime.Count && UpdateTime >= WaitTime[ActiveEnemyPointStep]))
            {
                return;
            }

            ActiveEnemyPointStep++;
            if (EnableEnemyPoints())
            {
                // Restarted only when a wave really began, so that its wait time is measured from
                // its own start.
                UpdateTime = 0f;
                ShowNextGroup();
            }

            return;
        }

        if (!CheckKillAllEnemys())
        {
            return;
        }

        // With three waves the step goes 0, 1, 2 and then 3; at 3 EnableEnemyPoints finds no wave
        // and the room is passed.
        ActiveEnemyPointStep++;
        if (!EnableEnemyPoints())
        {
            PassTerrain();
        }
        else
        {
            ShowNextGroup();
        }
    }

    public void UpdateTerrainUI()
    {
        if (Hud() is not { } hud)
        {
            return;
        }

        if (IsShowTerrainProgress)
        {
            hud.TerrainProgressBar?.SetProgress(GetProgress());
        }

        if (IsShowUpdateEnemyInfo && hud.UpdateEnemyInfo is { } info)
        {
            // One is added because the step counts from zero: the first of three waves is shown as
            // 1 and 3.
            info.SetEnemyGroupCount(ActiveEnemyPointStep + 1, KillEnemys.Count);
            if (IsTimed)
            {
                // The cast drops the fraction: a wait of 30 with 12.4 seconds gone gives 17. A
                // wave without a wait time is passed on as -1.
                info.UpdateTime(ActiveEnemyPointStep < WaitTime.Count ? (int)(WaitTime[ActiveEnemyPointStep] - UpdateTime) : -1);
            }
        }
    }

    /// <summary>Doors open, camera back, counted once; the boss room wins the floor.</summary>
    public void PassTerrain()
    {
        if (_passed)
        {
            return;
        }

        // Set before the work below, so a call that comes back in through an observer ends at the
        // check above.
        _passed = true;
        ObserverTerrain.I.OnChallengeTerrainLogicChanged(this, false);
        Show(PassTerrainActiveObjects, true);
        Show(PassTerrainDisableObjects, false);
        var s = scene;
        if (IsFight && s?.LevelChallengeProperty is { } challenge)
        {
            challenge.CompleteFightRoomCount++;
        }

        if (Hud() is { } hud)
        {
            // Only a counter that is on show gets the pass call; the progress bar is tested the
            // same way.
            if (hud.UpdateEnemyInfo is { EnemyGroupCountText.Visible: true } info)
            {
                info.PassTerrain();
            }

            if (hud.TerrainProgressBar is { IsBarShown: true } bar)
            {
                bar.PassTerrain();
            }
        }

        if (IsResetBGM)
        {
            s?.PlayBackgroundMusic();
        }

        EnableTerrainDoors(false);
        var mgr = SceneMgr.HasInstance ? SceneMgr.I : null;
        mgr?.m_MainPlayer?.ReduceTempWeaponUseCount(1);
        // Goes back from the room's plane to the wide bake around the vehicle, since the player
        // can now leave through the open doors.
        s?.MoveNavMeshBake(mgr?.MainPlayer?.CarObject?.Transform, WideBakeSize);
        ChangeCameraTarget(false);
        IsUpdate = false;
        if (IsBossRoom)
        {
            // Comes last, after the doors, camera and counters have been settled, and reports the
            // floor as won.
            mgr?.ShowGameOver(true);
        }
    }

    /// <summary>
    /// True shuts the doors for the fight and false opens them after it. A side without a wall
    /// group is skipped.
    /// </summary>
    public void EnableTerrainDoors(bool enable)
    {
        LeftWall?.EnableDoors(enable);
        RightWall?.EnableDoors(enable);
        UpWall?.EnableDoors(enable);
        DownWall?.EnableDoors(enable);
    }

    /// <summary>Slot 1 of the camera group frames the room while it is fought and is emptied a second after the pass.</summary>
    public void ChangeCameraTarget(bool change)
    {
        if (CameraTarget == null || !IsAlive(CameraTarget) || !SceneMgr.HasInstance)
        {
            return;
        }

        var mgr = SceneMgr.I;
        // Raised in both directions, so framing the room again also cancels a clean-up still
        // waiting from an earlier release.
        int version = ++_cameraVersion;
        if (change)
        {
            CameraTarget.GameObject.SetActive(true);
            mgr.SetTargetToCMCamera(CameraTarget.Transform, 1);
            CameraTarget.EnableCameraTarget(true);
            // The weight is put to 0 before 1 is asked for, so the room's pull on the camera
            // starts from nothing whatever the slot held before.
            mgr.SetCMCameraTargetGroupWeight(1, 0f, 0f);
            mgr.SetCMCameraTargetGroupWeight(1, 1f, 1f);
            return;
        }

        CameraTarget.bUpdate = false;
        mgr.SetCMCameraTargetGroupWeight(1, 0f, 1f);
        mgr.SetCMCameraTargetGroupWeight(0, 1f, 1f);
        // The target has to outlive the release, because slot 1 still refers to it while its
        // weight goes down; it is hidden and the slot emptied only after the delay.
        this.ToInvokeDo(
            () =>
            {
                // If activation made version 1 and the pass version 2, this runs only while the
                // version is still 2. The target may also have been destroyed during the wait.
                if (version != _cameraVersion || CameraTarget == null || !IsAlive(CameraTarget))
                {
                    return;
                }

                CameraTarget.GameObject.SetActive(false);
                SceneMgr.I.SetTargetToCMCamera(null, 1);
            },
            1f);
    }

    /// <summary>The row's count of machines shown, each fed every wave's spawners; the rest hidden.</summary>
    public void InitSlotMachines()
    {
        // Gathers the spawners of all waves, not just the current one, with empty slots dropped;
        // every machine shown is given this same list.
        var points = KillEnemys.SelectMany(w => w.Points).Where(p => p != null).Cast<UpdateEnemys>().ToList();
        // Without a record or its table row the count is 0, and all machines are hidden.
        int count = m_TerrainProperty?.TerrainTable?.SlotMachineCount ?? 0;
        for (int k = 0; k < SlotMachines.Count; k++)
        {
            var machine = SlotMachines[k];
            if (machine == null || !IsAlive(machine))
            {
                BLog.LogError(SlotMachineMissing + GameObject.Name + " 箱子索引:" + k.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            // Goes by position in the list, so a missing machine uses up its place: with a count
            // of 2 and the first one missing, only the second is shown.
            bool shown = k < count;
            machine.GameObject.SetActive(shown);
            if (shown)
            {
                machine.SetEnemyPoints(points);
            }
        }
    }

    public void HideAllSlotMachines()
    {
        foreach (var machine in SlotMachines)
        {
            if (machine != null && IsAlive(machine))
            {
                machine.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>The room's tile on the floor map, and optionally its used neighbours'.</summary>
    public void ShowGrid(bool showNeighbours)
    {
        // A missing tile is logged but does not stop the neighbours' tiles from being shown.
        if (GridObject == null)
        {
            BLog.LogError("请配置GridObject!");
        }
        else if (!GridObject.ActiveSelf)
        {
            GridObject.SetActive(true);
        }

        if (!showNeighbours || TerrainInfo == null)
        {
            return;
        }

        foreach (var cell in new[] { TerrainInfo.LeftTerrain, TerrainInfo.RightTerrain, TerrainInfo.UpTerrain, TerrainInfo.DownTerrain })
        {
            if (cell != null && IsAlive(cell) && cell.IsUsed && cell.CurrentTerrainLogic is { } room && IsAlive(room))
            {
                // False keeps this to one level; with true, two neighbouring rooms would call each
                // other without end.
                room.ShowGrid(false);
            }
        }
    }

    /// <summary>
    /// The four sides from the neighbours, in cell order: an ordinary room opens its right and lower
    /// neighbours with a shared passage and shows the boss wall toward the boss room; the boss room
    /// clears its left and right sides toward used neighbours and walls off the others.
    /// </summary>
    public void InitWall()
    {
        var cell = TerrainInfo;
        if (cell == null)
        {
            return;
        }

        // The boss room sets only its left and right sides, and does so whatever state an earlier
        // neighbour gave them.
        if (IsBossRoom)
        {
            BossSide(LeftWall, cell.LeftTerrain);
            BossSide(RightWall, cell.RightTerrain);
            return;
        }

        // The left and upper sides may already have been opened by the neighbour there, which sets
        // both halves of a passage. One still untouched becomes a boss wall or a closed wall, so a
        // room has to come after its left and upper neighbours; otherwise it would close the side
        // they were about to open.
        if (LeftWall is { IsInited: false })
        {
            if (IsBossCell(cell.LeftTerrain))
            {
                LeftWall.ShowBossWall();
            }
            else
            {
                LeftWall.EnableWall(true, -1);
            }
        }

        // The right neighbour's left wall is the other half of this passage; further down, the
        // lower neighbour's upper wall plays the same part.
        Facing(RightWall, cell.RightTerrain, r => r.LeftWall);
        if (UpWall is { IsInited: false })
        {
            if (IsBossCell(cell.UpTerrain))
            {
                UpWall.ShowBossWall();
            }
            else
            {
                UpWall.EnableWall(true, -1);
            }
        }

        Facing(DownWall, cell.DownTerrain, r => r.UpWall);
    }

    private void BossSide(RandomChallengeWallGroup? side, ChallengeTerrainInfo? neighbour)
    {
        if (side == null)
        {
            return;
        }

        if (Used(neighbour))
        {
            side.ClearWall();
        }
        else
        {
            side.ShowBossWall();
        }
    }

    /// <summary>A right or lower side: boundary, boss wall, or a passage whose variant both sides have.</summary>
    private void Facing(RandomChallengeWallGroup? side, ChallengeTerrainInfo? neighbour, Func<ChallengeTerrainLogic, RandomChallengeWallGroup?> otherSide)
    {
        if (side == null || side.IsInited)
        {
            return;
        }

        if (!Used(neighbour))
        {
            side.EnableWall(true, -1);
            return;
        }

        if (IsBossCell(neighbour))
        {
            side.ShowBossWall();
            return;
        }

        var other = neighbour!.CurrentTerrainLogic is { } room && IsAlive(room) ? otherSide(room) : null;
        int mine = side.VariantCount;
        // Zero also stands for a wall that is absent or already set, so that side takes no part in
        // the draw and is not changed.
        int theirs = other is { IsInited: false } ? other.VariantCount : 0;
        // Having no variants closes this side but does not end the method: the neighbour's half
        // may still get its passage below.
        if (mine == 0)
        {
            BLog.LogError(RandomChallengeWallGroup.NoVariantError + GameObject.Name);
            side.EnableWall(true, -1);
        }

        if (other is { IsInited: false } && theirs == 0)
        {
            BLog.LogError(RandomChallengeWallGroup.NoVariantError + (neighbour.CurrentTerrainLogic?.GameObject.Name ?? string.Empty));
            other.EnableWall(true, -1);
        }

        // With variants on both sides, the smaller count keeps the index valid for each: 4 and 3
        // allow 0 to 2. If one side has none, Math.Max picks the count of the other, so 0 and 3
        // also allow 0 to 2.
        int shared = mine > 0 && theirs > 0 ? Math.Min(mine, theirs) : Math.Max(mine, theirs);
        if (shared == 0)
        {
            return;
        }

        // Drawn once and used for both halves, so that the two sides of the passage show the same
        // variant.
        int index = RecordRandom.Range(0, shared);
        if (mine > 0)
        {
            side.EnableWall(false, index);
        }

        if (other is { IsInited: false } && theirs > 0)
        {
            other.EnableWall(false, index);
        }
    }

    protected static bool Used(ChallengeTerrainInfo? cell) => cell != null && IsAlive(cell) && cell.IsUsed;

    /// <summary>
    /// Recognises the boss room by the room attached to the cell, not by the cell's IsBossTerrain
    /// flag, so rooms have to be attached before the walls are set up.
    /// </summary>
    private static bool IsBossCell(ChallengeTerrainInfo? cell) =>
        Used(cell) && cell!.CurrentTerrainLogic is { TerrainType: ChallengeTerrainType.Boss or ChallengeTerrainType.Boss_Time };

    /// <summary>
    /// The layer alone is not enough: sensor colliders on the player's layer are ruled out so that
    /// they do not set off the room's triggers.
    /// </summary>
    protected static bool IsPlayer(Collider other) =>
        other.GameObject.Layer == Layers.NameToLayer("Player") && !LogicTriggerBase.IsSensor(other);

    protected static void Show(List<GameObject?> objects, bool active)
    {
        foreach (var o in objects)
        {
            // Lists are filled by hand and may hold empty slots or objects destroyed since; both
            // are passed over.
            if (o != null && !o.IsDestroyed)
            {
                o.SetActive(active);
            }
        }
    }

    /// <summary>The battle HUD when there is one.</summary>
    protected static QuarnelUI.BattleUI? Hud() =>
        SceneMgr.HasInstance && SceneMgr.I.MainUI is { } hud && IsAlive(hud) ? hud : null;

    private void ShowNextGroup()
    {
        if (IsShowUpdateEnemyInfo)
        {
            Hud()?.UpdateEnemyInfo?.ShowNextGroup();
        }
    }

    private string ModelName => m_TerrainProperty?.TerrainTable?.model ?? string.Empty;

    private static float PlayerHp() => SceneMgr.HasInstance ? SceneMgr.I.m_MainPlayer?.CarController?.CurHP ?? 0f : 0f;

    /// <summary>
    /// Empty slots do not hold a wave back, and a wave with no spawners at all counts as cleared.
    /// Otherwise each spawner's progress must have reached 1.
    /// </summary>
    private static bool IsCleared(EnemyPoints wave)
    {
        foreach (var p in wave.Points)
        {
            if (p != null && p.progress < 1f)
            {
                return false;
            }
        }

        return true;
    }
}
