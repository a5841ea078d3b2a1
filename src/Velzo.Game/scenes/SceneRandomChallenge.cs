using Property;
using QuarnelUI;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Server;

namespace Velzo.Scenes;

/// <summary>
/// A random-challenge battle: each floor's rooms are laid into the scene's grid of cells, the
/// player fights to the boss room, and winning a floor rebuilds the next one in the same scene.
/// </summary>
public class SceneRandomChallenge : SceneBattle, IChallengeScene
{
    public const string LevelChangeWin = "LevelChangeWin";

    /// <summary>Seconds from the rooms being in to the start of play.</summary>
    protected virtual float StartDelay => 1f;

    public Vector3 _TempPos = new(9000f, 9000f, 9000f);
    public readonly List<ChallengeTerrainLogic> AllTerrains = new();
    public readonly List<SelectArtStyleController> ArtStyle_Light = new();
    public readonly List<SelectArtStyleController> ArtStyle_Ground = new();

    /// <summary>A layout waits for its rooms.</summary>
    public bool isLoadTerrain;

    private NavMeshDynamicBaking? _navmeshBake;
    private bool _navmeshLooked;
    private bool _failed;
    private int _layoutVersion;

    public ChallengeTerrainLogic? CurrentActiveTerrain { get; set; }

    public ChallengeTerrainInfo[]? TerrainParents { get; set; }

    public ChallengeTerrainLogic? BossTerrain { get; set; }

    public SubLevelChallengeProperty? LevelChallengeProperty => subLevelProperty as SubLevelChallengeProperty;

    /// <summary>The born room's cell of the floor.</summary>
    public ChallengeTerrainInfo? bornTerrain { get; protected set; }

    public NavMeshDynamicBaking? NavmeshBake
    {
        get
        {
            if (!_navmeshLooked)
            {
                _navmeshLooked = true;
                _navmeshBake = World.Find("NavMeshBake")?.GetComponent<NavMeshDynamicBaking>();
            }

            return _navmeshBake;
        }
    }

    public override void InitData(uint id, int subLevelIndex)
    {
        var saved = ServerDataManager.I.BattleSceneData;
        if (saved.HasBattleData())
        {
            CurrentSubLevelIndex = saved.TerrainIndex;
            PlayerRebrithCount = saved.PlayerRebrithCount;
            PlayerExtraRebrithCount = saved.PlayerExtraRebrithCount;
        }
        else
        {
            // The test entry gives no floor (-1): the first one.
            CurrentSubLevelIndex = Math.Max(0, subLevelIndex);
            PlayerRebrithCount = 1;
            PlayerExtraRebrithCount = 0;
        }

        subLevelID = id;
        IsSceneInited = false;
        var record = new SubLevelChallengeProperty();
        record.init(id);
        subLevelProperty = record;
        record.InitChallengeLevel(CurrentSubLevelIndex);
        m_SceneName = record.sceneName ?? string.Empty;
        InitGoldInfo();
        RebrithHp = 0;
    }

    public override void LeaveScene()
    {
        EnemyLauncherIndex = 0;
        AllEnemys.Clear();
        _layoutVersion++;
        base.LeaveScene();
    }

    public override void OnLevelPass(bool passed) => base.OnLevelPass(passed);

    public override float GetLevelDamageRate() => 0.1f;

    public override float GetLevelHpRate() => 0.1f;

    public override void InitLevel()
    {
        base.InitLevel();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        BLog.LogError("初始化关卡!");
        if (TerrainParents == null || TerrainParents.Length == 0)
        {
            var root = World.Find("TerrainInfos");
            TerrainParents = root == null ? [] : [.. root.GetComponentsInChildren<ChallengeTerrainInfo>(true)];
        }

        if (TerrainParents.Length > 0)
        {
            PaushScene(true);
            InitTerrains(false);
        }
        else
        {
            FailLayout("没有找到地形配置信息！");
        }
    }

    public override void OnMainPlayerDeath()
    {
        base.OnMainPlayerDeath();
        ReportDeath();
        AskGameOverAfterDeath();
    }

    public override void OnGameOver(bool won)
    {
        var mgr = SceneMgr.I;
        if (mgr.MainUI is { } hud && IsAlive(hud))
        {
            hud.GameObject.SetActive(false);
        }

        if (won)
        {
            if (LevelChallengeProperty?.HasNextFloor(CurrentSubLevelIndex + 1) == true)
            {
                GotoNextFloor();
            }
            else
            {
                mgr.ShowFinalWin(true);
            }

            return;
        }

        if (!OfferRebirth())
        {
            mgr.ShowFinalWin(false);
        }
    }

    /// <summary>A picked-up skill or accessory counts on the boss door once the floor's boss room is in.</summary>
    public override void OnPickUpReward(int rewardType, uint id)
    {
        if (BossTerrain != null && IsAlive(BossTerrain) && BossTerrain.BossDoorController is { } door && IsAlive(door))
        {
            door.AddAccCount();
        }
    }

    public override void OnSceneUpdate()
    {
        base.OnSceneUpdate();
        if (isLoadTerrain && !_failed && IsAllTerrainLoaded())
        {
            OnTerrainLoadEnd();
        }
    }

    public void MoveNavMeshBake(Transform? tracked, Vector3 size)
    {
        if (NavmeshBake is { } bake && tracked != null)
        {
            bake.m_Tracked = tracked;
            bake.m_Size = size;
        }
    }

    /// <summary>The random-walk layout of the floor; a layout that cannot be made goes back to the lobby.</summary>
    public virtual void InitTerrains(bool nextFloor)
    {
        var record = LevelChallengeProperty;
        if (record == null)
        {
            FailLayout("随机关卡数据为空!");
            return;
        }

        isLoadTerrain = true;
        var problem = LayOutRandomWalk(TerrainParents ?? [], record, LoadTerrain, out var born);
        bornTerrain = born;
        if (problem != null)
        {
            FailLayout(problem);
        }
    }

    /// <summary>
    /// Picks the floor's cells: the boss room in a boss-capable cell, the second room below it, the
    /// third beside the second, the born room in a born-capable cell beside the third, then rooms
    /// grown from random frontier cells until the pool or the frontier runs out. Each pick is handed
    /// to <paramref name="place"/>, which must mark the cell used. The failure's text, or none.
    /// </summary>
    public static string? LayOutRandomWalk(IReadOnlyList<ChallengeTerrainInfo> cells, SubLevelChallengeProperty record, Action<ChallengeTerrainProperty?, ChallengeTerrainInfo> place, out ChallengeTerrainInfo? born)
    {
        born = null;
        if (cells.Count < record.RoomCount)
        {
            return "初始化随机关卡地形失败 地形挂点总数应该大于等于表格中最大地形数!";
        }

        if (record.FinalTerrainProperty == null)
        {
            return "初始化随机关卡地形 BOSS房间数据没找到!";
        }

        var boss = GetFinalTerrainInfo(cells);
        if (boss == null)
        {
            return "初始化随机关卡地形 没有可以放BOSS房间的地形挂点!";
        }

        place(record.FinalTerrainProperty, boss);
        var second = boss.DownTerrain;
        if (second == null || second.IsUsed)
        {
            return "第二个房间失败：基于结束房间位置向下生成第二个房间，因为只有向下的房间可以与结束房间相连!";
        }

        place(record.GetNextTerrain(), second);
        var frontier = new List<ChallengeTerrainInfo> { second };
        var third = second.GetRandomTerrain();
        if (third == null)
        {
            return "第三个房间失败：第二个房间周围没有相连的房间!";
        }

        place(record.GetNextTerrain(), third);
        frontier.Add(third);
        born = third.GetBronTerrain();
        if (born == null || record.BornTerrainProperty == null)
        {
            born = null;
            return "出生房间创建失败：第三个房间周围没有相连的出生房间!";
        }

        place(record.BornTerrainProperty, born);
        frontier.Add(born);
        while (frontier.Count > 0 && record.UnUseTerrains.Count > 0)
        {
            var from = frontier[RecordRandom.Range(0, frontier.Count)];
            var next = from.GetRandomTerrain();
            if (next == null)
            {
                frontier.Remove(from);
                continue;
            }

            place(record.GetNextTerrain(), next);
            frontier.Add(next);
        }

        return null;
    }

    /// <summary>A random boss-capable cell, or none.</summary>
    public static ChallengeTerrainInfo? GetFinalTerrainInfo(IReadOnlyList<ChallengeTerrainInfo> cells)
    {
        var bosses = cells.Where(c => c.IsBossTerrain).ToList();
        return bosses.Count == 0 ? null : bosses[RecordRandom.Range(0, bosses.Count)];
    }

    /// <summary>Assigns a room to a cell and loads its template; the room joins the floor when it arrives.</summary>
    public void LoadTerrain(ChallengeTerrainProperty? record, ChallengeTerrainInfo? cell)
    {
        if (record == null || cell == null)
        {
            return;
        }

        var model = record.TerrainTable?.model ?? string.Empty;
        BLog.LogError("加载地形：" + model);
        cell.IsUsed = true;
        cell.IsLoaded = false;
        LoadRoom(_layoutVersion, record, cell, TemplatePaths.RootPath + TemplatePaths.LevelsFolder + model).Forget();
    }

    /// <summary>No used cell waits for its room.</summary>
    public bool IsAllTerrainLoaded() => (TerrainParents ?? []).All(c => !c.IsUsed || c.IsLoaded);

    /// <summary>Every room is in: rooms ordered by cell, walls set, and play starts after the delay.</summary>
    public virtual void OnTerrainLoadEnd()
    {
        isLoadTerrain = false;
        AllTerrains.Sort(CompareSortingOrder);
        InitTerrainWall();
        int version = _layoutVersion;
        this.ToInvokeDo(
            () =>
            {
                if (version == _layoutVersion && !_failed)
                {
                    StartPlay();
                }
            },
            StartDelay);
    }

    public static int CompareSortingOrder(ChallengeTerrainLogic a, ChallengeTerrainLogic b) =>
        (a.TerrainInfo?.TerrainIndex ?? 0).CompareTo(b.TerrainInfo?.TerrainIndex ?? 0);

    public void InitTerrainWall()
    {
        foreach (var room in WallOrder(AllTerrains))
        {
            room.InitWall();
        }
    }

    /// <summary>
    /// The rooms in cell-number order, except that a room whose left or upper neighbour holds a room
    /// waits for that room: a side set once is never changed, so a pair is opened from its left or
    /// upper room whatever the grid's numbering.
    /// </summary>
    public static List<ChallengeTerrainLogic> WallOrder(IReadOnlyList<ChallengeTerrainLogic> rooms)
    {
        var left = rooms.OrderBy(r => r.TerrainInfo?.TerrainIndex ?? 0).ToList();
        var order = new List<ChallengeTerrainLogic>(left.Count);
        bool Waits(ChallengeTerrainInfo? before) => before != null && left.Any(r => r.TerrainInfo == before);
        while (left.Count > 0)
        {
            int at = left.FindIndex(r => r.TerrainInfo == null || (!Waits(r.TerrainInfo.LeftTerrain) && !Waits(r.TerrainInfo.UpTerrain)));
            var next = left[Math.Max(0, at)];
            left.Remove(next);
            order.Add(next);
        }

        return order;
    }

    /// <summary>The floor is rebuilt in the same scene while the vehicle waits far away, locked.</summary>
    public void GotoNextFloor()
    {
        var mgr = SceneMgr.I;
        mgr.SmoothCameraTargetGroupWeight(false, 0.1f);
        var car = mgr.MainPlayer?.CarController;
        car?.SetObjectPosition(_TempPos);
        Velzo.Skills.Player.PlayerSkillMgr.I.AbortGuide();
        car?.SetLockOpreate(true, true);
        mgr.IsGameOver = false;
        ResetScene();
        AssetSystem.For(World).UnloadUnusedAssets();
        CurrentSubLevelIndex++;
        mgr.SaveBattleData(CurrentSubLevelIndex);
        PanelManager.Instance.GoToPanel("BattlePanel", null, LevelChangeWin);
        (UiManager.Instance.GetWindow(LevelChangeWin) as LevelChangeWin)?.SetCurrentLevelIndex(CurrentSubLevelIndex);
        LevelChallengeProperty?.InitChallengeLevel(CurrentSubLevelIndex);

        // The art is picked after the new floor has drawn its style.
        RedressArtStyles();
        InitTerrains(true);
    }

    /// <summary>Cells freed, rooms gone, pools emptied, ready for the next floor's layout.</summary>
    public void ResetScene()
    {
        _layoutVersion++;
        AllEnemys.Clear();
        CheckObject?.ResetScript();
        foreach (var cell in TerrainParents ?? [])
        {
            cell.CurrentTerrainLogic = null;
            cell.IsUsed = false;
        }

        foreach (var room in AllTerrains)
        {
            if (IsAlive(room))
            {
                World.Destroy(room.GameObject);
            }
        }

        AllTerrains.Clear();
        BossTerrain = null;
        CurrentActiveTerrain = null;
        ClearScene();
    }

    /// <summary>The start of play of a floor.</summary>
    protected virtual void StartPlay()
    {
        var mgr = SceneMgr.I;
        mgr.InitBattleUI(false);
        PaushScene(false);
        UiManager.Instance.CloseWind(LevelChangeWin);
        SetMaxAccessories();
        mgr.OnSceneInitEnd();
        bornTerrain?.CurrentTerrainLogic?.OnEnterScene();
    }

    protected void SetMaxAccessories()
    {
        if (SceneMgr.I.m_MainPlayer is { } player && subLevelProperty?.m_table is { } row)
        {
            player.MaxAccessorieCount = row.MaxAccessorieCount;
        }
    }

    /// <summary>
    /// A floor that cannot be laid out or whose room will not come: logged, told to the player and
    /// back to the lobby, rather than waiting behind the loading or floor-change window.
    /// </summary>
    protected void FailLayout(string message)
    {
        BLog.LogError(message);
        if (_failed)
        {
            return;
        }

        _failed = true;
        isLoadTerrain = false;
        var mgr = SceneMgr.I;
        UiManager.Instance.CloseWind(LevelChangeWin);
        UiManager.Instance.ShowPopupMessage(SceneMgr.SceneFailTips, string.Empty);
        this.ToInvokeDo(() => mgr.GotoScene(eSceneType.eSceneType_MainUI), 0f);
    }

    /// <summary>Light placeholders, then ground ones; those that went with the old rooms are dropped first.</summary>
    private void RedressArtStyles()
    {
        ArtStyle_Light.RemoveAll(a => !IsAlive(a));
        ArtStyle_Ground.RemoveAll(a => !IsAlive(a));
        foreach (var art in ArtStyle_Light.Concat(ArtStyle_Ground).ToList())
        {
            if (IsAlive(art))
            {
                art.Enabled = true;
                art.ResetArtStyle();
            }
        }
    }

    /// <summary>A template already held answers inside the call; a failed load answers with none.</summary>
    private async Task LoadRoom(int version, ChallengeTerrainProperty record, ChallengeTerrainInfo cell, string key)
    {
        TemplateAsset? template;
        try
        {
            template = await ResManager.LoadAsync<TemplateAsset>(key, null, true);
        }
        catch (AssetLoadException)
        {
            template = null;
        }

        OnRoomLoaded(version, record, cell, template);
    }

    private void OnRoomLoaded(int version, ChallengeTerrainProperty record, ChallengeTerrainInfo cell, TemplateAsset? template)
    {
        if (version != _layoutVersion || !IsAlive(this) || !IsAlive(cell))
        {
            return;
        }

        if (template == null)
        {
            FailLayout("房间加载失败 name:" + (record.TerrainTable?.model ?? string.Empty));
            return;
        }

        BLog.LogError("加载完成初始化地形 节点名称:" + cell.GameObject.Name);
        var obj = template.Instantiate(World);
        obj.Transform.SetParent(cell.Transform, false);
        BLog.LogError("初始化完成 name:" + obj.Name);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        var room = obj.GetComponent<ChallengeTerrainLogic>();
        if (room == null)
        {
            World.Destroy(obj);
            FailLayout("房间没有ChallengeTerrainLogic组件 name:" + obj.Name);
            return;
        }

        cell.EnableTerrain(room);
        room.TerrainInfo = cell;
        room.OnTerrainLoaded(record);
        if (room.TerrainType == ChallengeTerrainType.Boss)
        {
            BossTerrain = room;
        }

        AllTerrains.Add(room);
    }
}
