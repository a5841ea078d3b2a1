/*
 * Feeds one planet area from its server record and drives its look, in the planet view and zoomed
 * in. SetLevelData has to run first: it stores the record and builds levelinfo and StarInfos,
 * which selection and the zoomed view read later. SetFocus(true) starts the zoom and, after a
 * delay, ShowFocusContent runs ShowPoints and ShowAreaBossModel; SetFocus(false) hides the content
 * and removes the boss. Pending unlocks sit in the shared level store, and the point or chapter
 * that plays one resets it there. PlanetAreaBoss holds the boss model and feeds its animator until
 * it is marked dead.
 */
using Property;
using QuarnelUI;
using Table;
using Velzo.Data;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Levels;

/// <summary>Marks an area's tap collider with the area it belongs to.</summary>
public sealed class SelectPlanetAreaController : Component
{
    /// <summary>
    /// Filled in by PlanetAreaLogic.OnStart; PlanetLogic.OnSelectArea ignores a hit whose marker
    /// has no area.
    /// </summary>
    public PlanetAreaLogic? Area { get; set; }
}

/// <summary>
/// One chapter of the planet's campaign: its stored progress, the display record for the level
/// windows, its looks, and, zoomed in, its level points, chapter stars, chests and boss model.
/// </summary>
public sealed class PlanetAreaLogic : Component
{
    /// <summary>
    /// Stands for the chapter itself where the store keeps a point index, so the index of a real
    /// point must not reach it.
    /// </summary>
    public const int ChapterPointIndex = 100;
    private const float ShowContentDelay = 0.5f;

    public Vector3 RotateEulerAngle;
    public Vector3 FocusRotateEulerAngle;
    public Animator? animator;
    public Collider? AreaCollider;
    public Transform? ChapterObject;
    public Transform? GuideArrow;
    public PlanetAreaBoss? ChapterBoss;
    public Animator? ChapterAni;
    public Renderer? ChapterName;
    public PlanetStrongholdLogic[] Points = Array.Empty<PlanetStrongholdLogic>();
    public PlantAreaBonus[] Bonus = Array.Empty<PlantAreaBonus>();
    public GameObject[] EnterActiveObjects = Array.Empty<GameObject>();
    /// <summary>
    /// Added to MaxStarCount once for each point that has a record and once more for the chapter's
    /// own stars.
    /// </summary>
    public int PointStarCount = 3;

    public ServerSubLevelData? levelData { get; private set; }

    /// <summary>
    /// Null until SetLevelData has found its table rows; until then ShowPoints and SetBonus return
    /// early.
    /// </summary>
    public LevelInfo? levelinfo { get; private set; }

    public PlanetLogic? Parent { get; set; }

    public int index { get; set; }

    public bool IsSelect { get; private set; }

    public bool IsFocus { get; private set; }

    public List<StrongholdStarInfo> StarInfos { get; } = new();

    public bool IsLevelPass => levelData != null && levelData.IsPass;

    /// <summary>
    /// PlanetLogic calls this for each star reply it can match to a record. Each run builds a new
    /// LevelInfo, so the star sums restart at zero instead of growing with repeated replies.
    /// </summary>
    public void SetLevelData(ServerSubLevelData record)
    {
        levelData = record;
        var row = DataCache.GetTableData<Tablesublevels>(r => r.ID == record.levelID);
        var level = SceneMgr.I.GetLevelIDByType(eLevelPatternType.eLevelPatternType_Clean);
        // Without both rows the new record is stored, but levelinfo keeps its former value and no
        // animator is touched.
        if (row == null || level == null)
        {
            return;
        }

        // SublevelCount is the number of parts between semicolons in TerrainModel: "a;b;c" gives
        // 3. Empty text is handled apart because Split would return one empty part and give 1
        // instead of 0.
        var info = new LevelInfo
        {
            SublevelName = row.LevelName ?? string.Empty,
            SublevelIndex = index,
            SubLevelProgress = record.SubLevelProgress,
            SubLevelChapter = row.Chapter ?? string.Empty,
            SublevelCount = string.IsNullOrEmpty(row.TerrainModel) ? 0 : row.TerrainModel.Split(';').Length,
            levelID = level.ID,
            NeedStrength = level.PlayerStrengthValue,
            IsActive = record.IsActive,
            IsPassed = record.IsPass,
            PointIndex = -1,
        };
        // Published before the stars are counted. The sums below go into this same object, so an
        // early return still leaves a record the windows can show.
        levelinfo = info;

        var store = ServerDataManager.I.LevelData;
        // The area whose unlock is still pending keeps its locked look even if its record is
        // already active; PlanetLogic.ActiveArea fires the "Actived" trigger for it later.
        if (index == store.ActiveNextLevelIndex)
        {
            SetLevelLock(true);
        }
        else
        {
            SetLevelLock(!record.IsActive);
            if (record.IsActive)
            {
                SetLevelActive(true);
            }
        }

        SetCurrentLevel(store.CurrentLevelIndex == index);
        if (!record.IsActive)
        {
            return;
        }

        var challenges = record.ChallengeLevelDatas ?? new List<ServerChallengeLevelData>();
        // Stops at the shorter of records and points. With 4 of each and PointStarCount 3 this
        // adds 12 to MaxStarCount, and the chapter's own 3 further down make it 15.
        for (int p = 0; p < challenges.Count && p < Points.Length; p++)
        {
            info.MaxStarCount += PointStarCount;
            info.CurStarCount += CountStars(challenges[p].IsGetStar);
            Points[p]?.InitData(challenges[p], this, p);
        }

        if (ChapterName != null)
        {
            ChapterName.Text = LocalizationManager.I.GetValue(info.SubLevelChapter);
        }

        var entries = StarRewardText.Parse(row.StarRewardInfo);
        // A reward text that does not yield exactly StarRewardText.StarCount entries ends the
        // method here, so the chapter's own stars enter neither sum.
        if (entries == null || entries.Count != StarRewardText.StarCount)
        {
            BLog.LogError("据点奖励配置错误 关卡ID:" + row.ID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        info.MaxStarCount += PointStarCount;
        info.CurStarCount += CountStars(record.IsGetStar);
        var mgr = SceneMgr.I;
        // The scene manager's star flags are handed on only when its indices name this area and no
        // single point (-1); for any other battle null is passed instead.
        bool lastBattleHere = mgr.CurSceneIndex == index && mgr.CurPointIndex == -1;
        StarInfos.Clear();
        StarInfos.AddRange(StarRewardText.Stars(entries, record.IsGetStar, lastBattleHere ? mgr.IsGetStar : null));
    }

    public void OnSelected()
    {
        SetSelect(true);
        EventManager.DispatchEvent(GameEventType.SelectLevel, levelinfo);
    }

    public void SetSelect(bool select)
    {
        // IsSelect follows what the animator was told: without an animator it stays false, and an
        // unchanged value is not sent again.
        if (animator != null && select != IsSelect)
        {
            animator.SetBool("Select", select);
            IsSelect = select;
        }
    }

    public void SelectChapter(bool select)
    {
        if (select)
        {
            // The chapter has no place among the points, so it is announced with -1 and its own
            // star list.
            EventManager.DispatchEvent(GameEventType.SelectBonusLevel, -1, StarInfos);
        }

        ChapterAni?.SetBool("Select", select);
    }

    /// <summary>The tap look on the area's animator.</summary>
    public void Click() => Fire(animator, "Click");

    public void SetFocus(bool focus)
    {
        IsFocus = focus;
        if (focus)
        {
            // The current-level mark is off while zoomed in; leaving the zoom works it out again
            // from the store.
            SetCurrentLevel(false);
            animator?.SetBool("Zoom", true);
            this.ToInvokeDo(ShowFocusContent, ShowContentDelay);
            return;
        }

        // Done before hiding: a delayed ShowFocusContent still running would bring the content
        // back if the zoom is left within the half second.
        GameTimerManager.I.RemoveAllTimer(this);
        SetObjectActive(false);
        ChapterBoss?.KillBoss();
        SetCurrentLevel(ServerDataManager.I.LevelData.CurrentLevelIndex == index);
        animator?.SetBool("Zoom", false);
    }

    public void ShowPoints()
    {
        if (levelData == null || levelinfo == null)
        {
            BLog.LogError("levelData == null || levelinfo == null");
            return;
        }

        var store = ServerDataManager.I.LevelData;
        // Runs before the point loop because it uses up a pending ChapterPointIndex. Its id is
        // kept for the chests unless a point unlocks in the loop.
        uint activeLevelId = SetCurrentChapter();
        int newStars = SetChapterStar();
        var challenges = levelData.ChallengeLevelDatas ?? new List<ServerChallengeLevelData>();
        for (int p = 0; p < challenges.Count && p < Points.Length; p++)
        {
            var point = Points[p];
            if (point == null)
            {
                continue;
            }

            // A pending unlock plays once: the matching point fires it, then the index goes to -1
            // and is saved, so the next visit takes the plain SetPointActive branch.
            if (p == store.ActiveNextPointIndext)
            {
                activeLevelId = challenges[p].levelID;
                point.OnActive();
                store.ActiveNextPointIndext = -1;
                store.SaveData();
            }
            else
            {
                point.SetPointActive(challenges[p].IsActive);
            }

            point.SetCurrentPoint();
            newStars += point.ShowStars();
        }

        // The chests get the id of the level just unlocked (0 for none) and the stars newly won by
        // the chapter and its points together.
        SetBonus(activeLevelId, newStars);
    }

    /// <summary>Marks the chapter current; plays its unlock once. Returns the unlocked level's id, 0 for none.</summary>
    public uint SetCurrentChapter()
    {
        var store = ServerDataManager.I.LevelData;
        bool current = false;
        ServerSubLevelData? record = null;
        // The record is filled only when every test here succeeds. Otherwise it ends up null, the
        // chapter is not marked current, and levelData supplies the id further down.
        if (levelinfo != null && store.CurrentLevelIndex == levelinfo.SublevelIndex
            && store.CurrentLevelProgress != null
            && store.CurrentLevelProgress.TryGetValue(SceneMgr.I.CurPlanetIndex, out var planet)
            && planet.TryGetValue(levelinfo.SublevelIndex, out record))
        {
            current = record.CurrentPointIndex == ChapterPointIndex;
        }

        ChapterAni?.SetBool("Sword", current);
        if (store.ActiveNextPointIndext != ChapterPointIndex)
        {
            SetChapterActive(levelData?.IsLevelActive == true);
            return 0;
        }

        uint id = (record ?? levelData)?.levelID ?? 0;
        OnActive();
        store.ActiveNextPointIndext = -1;
        store.SaveData();
        return id;
    }

    /// <summary>Shows the chapter's stars; returns how many were won in the last battle.</summary>
    public int SetChapterStar()
    {
        int fresh = 0;
        int got = 0;
        foreach (var star in StarInfos)
        {
            if (star.IsActiveStar)
            {
                // Clearing the flag makes the count a one-time result: a second call returns 0
                // until SetLevelData fills StarInfos again.
                star.IsActiveStar = false;
                fresh++;
            }

            if (star.IsGetStar)
            {
                got++;
            }
        }

        ChapterAni?.SetInt("StarCount", got);
        // The animator gets the count before and after the battle: 3 stars held with 1 of them
        // fresh gives StarCount 3 and LastStarCount 2.
        ChapterAni?.SetInt("LastStarCount", got - fresh);
        return fresh;
    }

    public void SetBonus(uint activeLevelId, int newStars)
    {
        if (levelData == null || levelinfo == null)
        {
            return;
        }

        // Chests and bonus entries are paired by position alone, so the order of Bonus has to
        // match the order in which the dictionary is enumerated.
        int i = 0;
        foreach (var (id, claimed) in levelData.IsGetAreaBonus ?? new Dictionary<uint, bool>())
        {
            if (i >= Bonus.Length)
            {
                BLog.LogError("累计星星奖励配置错误，表数据和预设配置数量不匹配!");
                break;
            }

            Bonus[i]?.InitAreaBonus(id, levelinfo.CurStarCount, claimed, levelData);
            i++;
        }

        // A second pass, so every chest with an entry is filled before the first check. It also
        // reaches chests that had no entry.
        foreach (var chest in Bonus)
        {
            chest?.CheckActive(activeLevelId, newStars);
        }
    }

    public void ShowAreaBossModel()
    {
        if (ChapterBoss == null || levelData == null)
        {
            return;
        }

        bool dying = false;
        if (IsLevelPass)
        {
            // A passed area shows its boss only while the unlock of a next level is pending (index
            // 0 or higher), and then only to play its death. An area not yet passed shows it
            // alive.
            if (ServerDataManager.I.LevelData.ActiveNextLevelIndex < 0)
            {
                return;
            }

            dying = true;
        }

        var row = DataCache.GetTableData<Tablesublevels>(r => r.ID == levelData.levelID);
        ChapterBoss.LoadBoss(row?.AreaBossModel ?? string.Empty);
        if (dying)
        {
            ChapterBoss.OnDead();
        }
    }

    public void SetLevelLock(bool locked) => animator?.SetBool("Lock", locked);

    public void SetLevelActive(bool active)
    {
        if (active)
        {
            Fire(animator, "Actived");
        }
    }

    public void SetCurrentLevel(bool current) => animator?.SetBool("Sword", current);

    public void SetChapterActive(bool active) => ChapterAni?.SetBool("Actived", active);

    public void OnActive() => Fire(ChapterAni, "Active");

    public void ShowGuideArrow(bool show) => GuideArrow?.GameObject.SetActive(show);

    public void SetObjectActive(bool show)
    {
        foreach (var obj in EnterActiveObjects)
        {
            obj?.SetActive(show);
        }
    }

    /// <summary>
    /// Switches the collider's whole game object, whereas PlanetLogic.EnableAllAreaCollider
    /// switches only the collider component.
    /// </summary>
    public void SetEnableCollider(bool enable) => AreaCollider?.GameObject.SetActive(enable);

    internal static void Fire(Animator? animator, string trigger)
    {
        if (animator != null)
        {
            animator.ResetTrigger(trigger);
            animator.SetTrigger(trigger);
        }
    }

    protected override void OnCreate()
    {
        // An animator assigned beforehand wins; the lookup only fills an empty field.
        animator ??= GetComponent<Animator>();
        IsSelect = false;
        IsFocus = false;
        SetObjectActive(false);
    }

    protected override void OnStart()
    {
        if (AreaCollider == null)
        {
            return;
        }

        // Reuses a marker already on the collider's object, so the tap lookup in PlanetLogic finds
        // a single one.
        var marker = AreaCollider.GameObject.GetComponent<SelectPlanetAreaController>() ?? AreaCollider.GameObject.AddComponent<SelectPlanetAreaController>();
        marker.Area = this;
    }

    private static int CountStars(bool[]? stars) => stars == null ? 0 : stars.Count(s => s);

    private void ShowFocusContent()
    {
        SetObjectActive(true);
        ShowPoints();
        ShowAreaBossModel();
        if (SceneMgr.I.ShowPointArrowGuideID != 0)
        {
            ShowGuideArrow(true);
        }
    }
}

/// <summary>The holder of an area's boss model, idling through random "Random" values until it dies.</summary>
public sealed class PlanetAreaBoss : Component
{
    /// <summary>
    /// With the defaults _x fires about every 2 seconds and _y every 5; _z runs only after _y has
    /// fired and ends that phase 1 second later.
    /// </summary>
    public float randomTimeX = 2f;
    public float randomTimeY = 5f;
    public float randomTimeZ = 1f;

    public Animator? BossAni { get; private set; }

    public GameObject? BossObject { get; private set; }

    public bool IsDead { get; private set; }

    public bool IsCorrection { get; private set; }

    private float _x;
    private float _y;
    private float _z;

    public void LoadBoss(string name)
    {
        var obj = GamePool.I.GetObject(name);
        if (obj == null)
        {
            return;
        }

        BossObject = obj;
        obj.SetActive(true);
        // The local pose is reset after parenting because a pooled object may carry a position,
        // rotation or scale from earlier use.
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        BossAni = obj.GetComponentInChildren<Animator>();
        IsDead = false;
        IsCorrection = false;
        _x = _y = _z = 0f;
    }

    public void OnDead()
    {
        // IsDead is set only if there was an animator to play the death; from then on OnUpdate
        // sends no more "Random" values that could disturb it.
        if (BossAni != null)
        {
            PlanetAreaLogic.Fire(BossAni, "Dead");
            IsDead = true;
        }
    }

    public void KillBoss()
    {
        if (BossObject != null)
        {
            World.Destroy(BossObject);
        }

        // Clearing the animator also stops OnUpdate, which would otherwise keep writing to the
        // destroyed model.
        BossObject = null;
        BossAni = null;
        GameTimerManager.I.RemoveAllTimer(this);
    }

    protected override void OnUpdate()
    {
        if (BossAni == null || IsDead)
        {
            return;
        }

        float dt = World.Time.DeltaTime;
        _x += dt;
        _y += dt;
        if (IsCorrection)
        {
            _z += dt;
        }

        var random = Velzo.Engine.Core.RandomStreams.Of(World).UI;
        if (_x >= randomTimeX)
        {
            BossAni.SetInt("Random", random.Range(0, 100));
            _x = 0f;
        }

        // Comes after the _x step on purpose of order: when both fire in one frame, as near second
        // 10 with the defaults, the negative value written here is the one that stays.
        if (_y >= randomTimeY)
        {
            BossAni.SetInt("Random", random.Range(-50, -1));
            _y = 0f;
            IsCorrection = true;
        }
        else if (!IsCorrection)
        {
            return;
        }

        // Ends the negative phase with a value from the 0 to 100 range again, about randomTimeZ
        // seconds after _y fired.
        if (_z >= randomTimeZ)
        {
            BossAni.SetInt("Random", random.Range(0, 100));
            _z = 0f;
            IsCorrection = false;
        }
    }
}
