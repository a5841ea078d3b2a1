/*
 * Runs a level as a chain of terrain steps delivered by the asynchronous loader. InitData decides
 * between a fresh start and a resume, and InitLevel then subscribes to the loader and requests the
 * first terrain. Each arrival is placed, given its data and added to Terrains; the first one also
 * starts the delayed InitTerrain that makes the scene ready. LoadNextTerrain advances
 * CurrentTerrainIndex, PassTerrain advances CurrentLevelProgress, and OnLevelPass stores the
 * result. A load that fails either restarts a resume from step 0 or tells the last terrain that no
 * next one is coming. The loader handlers must be removed again, which LeaveScene and OnDestroy
 * both see to.
 */
using Velzo.Enemies;
using Velzo.Foundation;
using Property;
using Velzo.Levels;

namespace Velzo.Scenes;

/// <summary>
/// The campaign battle: loads its terrain steps one after another, joins each at the connect point
/// of the one before, keeps at most three and counts the steps passed.
/// </summary>
public class SceneClean : SceneBattle
{
    /// <summary>
    /// Tested after the new terrain is added, so the fourth arrival removes the oldest.
    /// </summary>
    public const int MaxTerrains = 3;

    /// <summary>
    /// Index into terrainDatas of the step last requested, not of the one the player stands in: it
    /// moves when the request is made, before the terrain arrives.
    /// </summary>
    public int CurrentTerrainIndex;
    public readonly List<TerrainLogic> Terrains = new();
    /// <summary>
    /// Steps passed so far; moved by PassTerrain alone during play, independently of
    /// CurrentTerrainIndex.
    /// </summary>
    public int CurrentLevelProgress;

    private NavMeshDynamicBaking? _navmeshBake;
    /// <summary>
    /// Records that the search has run, so a scene without the object is not searched again on each
    /// read.
    /// </summary>
    private bool _navmeshLooked;
    /// <summary>
    /// True from the subscription in InitLevel until StopListening, which makes a second
    /// StopListening call do nothing.
    /// </summary>
    private bool _listening;

    public TerrainLogic? CurrentTerrain { get; set; }

    /// <summary>The scene's navigation bake box, found once on the object named "NavMeshBake".</summary>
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

    /// <summary>Whether this battle goes on from the interrupted battle in the player-state store.</summary>
    public bool IsResuming { get; private set; }

    public override void InitData(uint id, int subLevelIndex)
    {
        base.InitData(id, subLevelIndex);
        var saved = Velzo.Server.ServerDataManager.I.BattleSceneData;
        IsResuming = saved.HasBattleData();
        if (IsResuming && string.IsNullOrEmpty(subLevelProperty?.ReconnectTerrain?.TerrainModel))
        {
            // Without a resume terrain nothing would arrive and the level would never get ready.
            BLog.LogError("子关卡没有重连地形,从头开始 id:" + id.ToString(CultureInfo.InvariantCulture));
            saved.ClearData();
            IsResuming = false;
        }

        if (IsResuming)
        {
            // One below the saved step, because LoadNextTerrain asks for CurrentTerrainIndex + 1.
            // A saved index of 3 gives 2 here and progress 3, and the resume terrain's request
            // then loads step 3.
            CurrentTerrainIndex = saved.TerrainIndex - 1;
            CurrentLevelProgress = saved.TerrainIndex;
            PlayerRebrithCount = saved.PlayerRebrithCount;
            PlayerExtraRebrithCount = saved.PlayerExtraRebrithCount;
        }
        else
        {
            CurrentTerrainIndex = 0;
            CurrentLevelProgress = 0;
            PlayerRebrithCount = 1;
            PlayerExtraRebrithCount = 0;
        }

        subLevelProperty?.InitTerrainModels(subLevelIndex);
    }

    public override void LeaveScene()
    {
        EnemyLauncherIndex = 0;
        Terrains.Clear();
        CurrentTerrain = null;
        base.LeaveScene();
        // Done on leaving and not only on destruction, so that a load finishing afterwards adds no
        // terrain to the cleared list.
        StopListening();
    }

    public override void InitLevel()
    {
        base.InitLevel();
        // A battle of this kind gets no loader handlers, terrain steps or star goals from here.
        if (CompletesLikePlainBattle)
        {
            return;
        }

        var loader = GameLoadAsyncManager.I;
        // The handlers are attached before the first request below, so its answer cannot come
        // before anyone listens.
        loader.ResLoadedSuccess += OnTerrainLoaded;
        loader.ResLoadedSuccessEx += OnReconnectTerrainLoaded;
        loader.ResLoadedFail += OnTerrainLoadFailed;
        _listening = true;
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        if (IsResuming)
        {
            RestoreSavedBattle();
            LoadReconnectTerrain();
        }
        else
        {
            LoadTerrain(CurrentTerrainIndex, false);
        }

        InitStars();
    }

    /// <summary>Time, deaths, guide step, coins and HP of the interrupted battle.</summary>
    private void RestoreSavedBattle()
    {
        var data = Velzo.Server.ServerDataManager.I;
        var saved = data.BattleSceneData;
        if (subLevelProperty != null)
        {
            subLevelProperty.gameTimeSec = saved.GameTimeSec;
            subLevelProperty.DeathCount = saved.DeathCount;
        }

        data.newGuideData.GuideStep = saved.GuideStep;
        if (SceneMgr.I.m_MainPlayer?.CarController?.CarProperty_ is { } car)
        {
            car.GoldCionCount = saved.coinCount;
            car.CurHP = saved.PlayerHp;
        }
    }

    /// <summary>Asks for the resume terrain; its answer comes on the loader's indexed event.</summary>
    public bool LoadReconnectTerrain()
    {
        if (subLevelProperty?.ReconnectTerrain?.TerrainModel is { Length: > 0 } model)
        {
            // The index 0 marks the resume request; ordinary steps send -1. OnTerrainLoadFailed
            // tells the two apart by this value.
            GameLoadAsyncManager.I.LoadResAsync(model, 0);
        }

        return false;
    }

    /// <summary>The resume terrain is the first in the scene: it stands at the origin and asks for the saved step when entered.</summary>
    private void OnReconnectTerrainLoaded(string model, GameObject instance, int index)
    {
        var terrain = instance.GetComponent<TerrainLogic>();
        if (terrain == null)
        {
            BLog.LogError("地形没有TerrainLogic组件 name:" + model);
            World.Destroy(instance);
            // Nothing else has been requested at this point, so without a restart InitTerrain
            // would not run and the scene would stay unready.
            StartAfresh();
            return;
        }

        instance.Transform.Position = Vector3.Zero;
        InitTerrain();
        if (subLevelProperty?.ReconnectTerrain is { } data)
        {
            // The data comes from ReconnectTerrain and not from terrainDatas, since this terrain
            // is no numbered step and CurrentTerrainIndex still points one below the saved step.
            terrain.SetTerrainData(data);
        }

        Terrains.Add(terrain);
        BLog.LogError("重连地形加载完成");
    }

    /// <summary>A resume that cannot go on: the saved battle is dropped and the level starts from its first step.</summary>
    private void StartAfresh()
    {
        BLog.LogError("重连地形加载失败,从头开始 id:" + subLevelID.ToString(CultureInfo.InvariantCulture));
        Velzo.Server.ServerDataManager.I.BattleSceneData.ClearData();
        // Cleared before the new request, so that a failure of step 0 is not taken for a failed
        // resume.
        IsResuming = false;
        CurrentTerrainIndex = 0;
        CurrentLevelProgress = 0;
        if (subLevelProperty != null)
        {
            subLevelProperty.gameTimeSec = 0f;
            subLevelProperty.DeathCount = 0;
        }

        // The index was set to 0 above, so the request must not advance it.
        LoadTerrain(0, false);
    }

    /// <summary>The level's three star goals, with those won in an earlier play taken from the progress.</summary>
    private void InitStars()
    {
        var mgr = SceneMgr.I;
        var entry = Velzo.Server.ServerDataManager.I.LevelData.CurrentLevelProgress?.GetValueOrDefault(mgr.CurPlanetIndex)?.GetValueOrDefault(mgr.CurSceneIndex);
        InitStarInfo(subLevelProperty?.m_table?.StarRewardInfo, i => entry != null && i < entry.IsGetStar.Length && entry.IsGetStar[i], "三星奖励配置错误!");
    }

    /// <summary>
    /// Null while no terrain is current, so callers have to allow for that.
    /// </summary>
    public override List<IEnemyController>? GetAllEnemys() => CurrentTerrain?.EnemysInTerrain;

    /// <summary>
    /// Increments first: after the reset to 0 in LeaveScene the next call returns 1.
    /// </summary>
    public override int GetEnemyLauncherIndex() => ++EnemyLauncherIndex;

    /// <summary>
    /// Looked up by the last requested step, so the rate changes as soon as the next step is
    /// requested; 0 without level data. GetLevelHpRate works the same way.
    /// </summary>
    public override float GetLevelDamageRate() => subLevelProperty?.GetDamageRate(CurrentTerrainIndex) ?? 0f;

    public override float GetLevelHpRate() => subLevelProperty?.GetHpRate(CurrentTerrainIndex) ?? 0f;

    public override void OnMainPlayerDeath()
    {
        base.OnMainPlayerDeath();
        if (CompletesLikePlainBattle)
        {
            return;
        }

        ReportDeath();
        AskGameOverAfterDeath();
    }


    public override void OnGameOver(bool won)
    {
        if (SceneMgr.I.MainUI is { } hud && IsAlive(hud))
        {
            hud.GameObject.SetActive(false);
        }

        // Rebirth is offered only after a loss. When the offer is made, the final window is held
        // back and the HUD stays hidden.
        if (!won && OfferRebirth())
        {
            return;
        }

        SceneMgr.I.ShowFinalWin(won);
    }

    public override bool CheckGetStar(int index)
    {
        // Only these five goal types are accepted here. An index outside the list skips this test
        // and is left to CheckStarRule.
        if (index >= 0 && index < StarInfo.Count && StarInfo[index].type is not (eLevelStarType.PassLevel or eLevelStarType.TimeLimit or eLevelStarType.DeathCount or eLevelStarType.HpLimit or eLevelStarType.GoldCount))
        {
            BLog.LogError("主线关卡三星奖励类型错误 type:" + StarInfo[index].type);
            return false;
        }

        return CheckStarRule(index);
    }

    public override string GetStarInfoString(int index) => StarRuleText(index);

    /// <summary>The result goes into the player's progress: passed, stars won now, the next chapter opened, or the furthest step.</summary>
    public override void OnLevelPass(bool passed)
    {
        base.OnLevelPass(passed);
        var mgr = SceneMgr.I;
        // The novice level leaves before kills are submitted and before progress is touched.
        if (mgr.IsNewGuide())
        {
            return;
        }

        subLevelProperty?.SubmitKillData();
        var data = Velzo.Server.ServerDataManager.I.LevelData;
        var planet = data.CurrentLevelProgress?.GetValueOrDefault(mgr.CurPlanetIndex);
        var entry = planet?.GetValueOrDefault(mgr.CurSceneIndex);
        if (planet == null || entry == null)
        {
            return;
        }

        if (passed)
        {
            entry.IsPass = true;
            entry.SubLevelProgress = subLevelProperty?.terrainDatas.Count ?? 0;
            entry.CurrentPointIndex = -1;
            for (int i = 0; i < StarInfo.Count; i++)
            {
                var star = StarInfo[i];
                // star.index is the slot in the stored arrays and may differ from i. Stars already
                // held are skipped; a new one goes into both the entry and the scene manager's
                // copy.
                if (!star.IsGetStar && CheckGetStar(i) && star.index >= 0 && star.index < entry.IsGetStar.Length)
                {
                    entry.IsGetStar[star.index] = true;
                    mgr.IsGetStar[star.index] = true;
                }
            }

            var row = Table.DataCache.GetTableData<Table.Tablesublevels>(r => r.ID == entry.levelID);
            // Opens the entry keyed one above the current scene, so scene 2 opens 3, if the table
            // row allows it, the key exists and it is still closed. Its first challenge point is
            // opened along with it.
            if (row?.IsActiveNextChapter == true && planet.TryGetValue(mgr.CurSceneIndex + 1, out var next) && !next.IsActive)
            {
                next.IsActive = true;
                if (next.ChallengeLevelDatas.Count > 0)
                {
                    next.ChallengeLevelDatas[0].IsActive = true;
                }

                data.ActiveNextLevelIndex = mgr.CurSceneIndex + 1;
            }
        }
        else
        {
            // A worse attempt cannot lower the record: 4 stored and 2 reached keeps 4, while 6
            // reached stores 6.
            entry.SubLevelProgress = Math.Max(entry.SubLevelProgress, CurrentLevelProgress);
        }

        // Stored for wins and losses alike, as a copy, so later changes to the level's own list do
        // not reach the record.
        entry.randomTerrainIndex = subLevelProperty?.randomTerrainIndex.ToArray();
        data.SaveData();
    }

    /// <summary>Requests the next step; false when this was the last one.</summary>
    public bool LoadNextTerrain()
    {
        BLog.LogError("加载地形");
        // The current index is passed plus one, while the field itself moves only inside
        // LoadTerrain, after the range check.
        return LoadTerrain(CurrentTerrainIndex + 1, true);
    }

    public void PassTerrain()
    {
        CurrentLevelProgress++;
        BLog.LogError("过关 LevelProgress:" + CurrentLevelProgress.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The bake box follows a step's plane from the next rebuild; the box keeps at least its authored height.</summary>
    public void MoveNavMeshBake(Transform? tracked, Vector3 size)
    {
        if (NavmeshBake is { } bake && tracked != null)
        {
            bake.m_Tracked = tracked;
            // Width and depth are taken over, but height is compared with the box's present value
            // and so only grows. From height 20, a step of 30 raises it to 30, and a following
            // step of 5 leaves it there.
            bake.m_Size = new Vector3(size.X, Math.Max(size.Y, bake.m_Size.Y), size.Z);
        }
    }

    private bool LoadTerrain(int index, bool advance)
    {
        var steps = subLevelProperty?.terrainDatas;
        // Rejected before the index advances: with 5 steps and CurrentTerrainIndex 4, asking for 5
        // returns false and the index stays 4. True means only that the load was requested.
        if (steps == null || index >= steps.Count || index < 0)
        {
            return false;
        }

        if (advance)
        {
            CurrentTerrainIndex++;
        }

        BLog.LogError("加载地形 索引:" + index.ToString(CultureInfo.InvariantCulture));
        GameLoadAsyncManager.I.LoadResAsync(steps[index].TerrainModel ?? string.Empty, -1);
        return true;
    }

    private void OnTerrainLoaded(string model, GameObject instance)
    {
        var terrain = instance.GetComponent<TerrainLogic>();
        if (terrain == null)
        {
            BLog.LogError("地形没有TerrainLogic组件 name:" + model);
            World.Destroy(instance);
            // The waiting terrain has to hear that no successor is coming, or it would go on
            // waiting for this one.
            TellWaitingStep();
            BLog.LogError("地形加载完成");
            return;
        }

        if (Terrains.Count > 0)
        {
            var last = Terrains[^1];
            // Placed at the connect point of the newest terrain, or at that terrain's own position
            // if it has none. This must happen before the new terrain is added, while the last
            // list entry is still its predecessor.
            instance.Transform.Position = last.ConnectPoint != null ? last.ConnectPoint.Transform.Position : last.Transform.Position;
            last.NextTerrain = terrain;
        }
        else
        {
            instance.Transform.Position = Vector3.Zero;
            InitTerrain();
        }

        var steps = subLevelProperty?.terrainDatas;
        // The event carries no step number, so the data is chosen by CurrentTerrainIndex. That
        // fits only while one request is open at a time; a second request before this arrival
        // would give the terrain the later step's data.
        if (steps != null && CurrentTerrainIndex >= 0 && CurrentTerrainIndex < steps.Count)
        {
            terrain.SetTerrainData(steps[CurrentTerrainIndex]);
        }

        Terrains.Add(terrain);
        if (Terrains.Count > MaxTerrains)
        {
            var oldest = Terrains[0];
            Terrains.RemoveAt(0);
            // The oldest terrain may already have been destroyed elsewhere, so only a living one
            // is destroyed here.
            if (IsAlive(oldest))
            {
                World.Destroy(oldest.GameObject);
            }
        }

        BLog.LogError("地形加载完成");
    }

    /// <summary>A requested step that will not come: logged with its key, the waiting step passes as the last.</summary>
    private void OnTerrainLoadFailed(string model, int index)
    {
        // An index of 0 or more belongs to the resume request. It restarts the level only while
        // still resuming with no terrain in the scene.
        if (index >= 0)
        {
            if (IsResuming && Terrains.Count == 0)
            {
                BLog.LogError("地形加载失败 key:" + model);
                StartAfresh();
            }

            return;
        }

        BLog.LogError("地形加载失败 key:" + model);
        // With no terrain in the scene there is no step waiting to be told.
        if (Terrains.Count == 0)
        {
            return;
        }

        TellWaitingStep();
    }

    private void TellWaitingStep()
    {
        if (Terrains.Count > 0)
        {
            // The newest entry is the one that waits, since a terrain that failed to load was not
            // added.
            Terrains[^1].OnNextTerrainMissing();
        }
    }

    /// <summary>The first step is there: the scene waits 3 s, then the HUD shows and the level is ready.</summary>
    private void InitTerrain()
    {
        var mgr = SceneMgr.I;
        var player = mgr.m_MainPlayer;
        if (player?.CarController?.vp?.character is { } mover)
        {
            // The character's movement stays off until the delayed callback below turns it on
            // again, together with the end of the pause.
            mover.Enabled = false;
        }

        PaushScene(true);
        this.ToInvokeDo(
            () =>
            {
                mgr.InitBattleUI(false);
                // The character may be destroyed during the three seconds, so it is checked again
                // before use.
                if (player?.CarController?.vp?.character is { } m && IsAlive(m))
                {
                    m.Enabled = true;
                }

                PaushScene(false);
                if (player != null && subLevelProperty?.m_table is { } row)
                {
                    player.MaxAccessorieCount = row.MaxAccessorieCount;
                }

                var rows = new List<Table.TableTerrain?>();
                foreach (var step in subLevelProperty?.terrainDatas ?? [])
                {
                    // Steps without a table row are added as null, so positions in this list match
                    // step indexes and CurrentLevelProgress points at the right one.
                    rows.Add(step.m_table);
                }

                mgr.GetBattleUI()?.InitProtectionProgressUI(rows, CurrentLevelProgress);
                // Called after the HUD, the pause and the progress display are set, so the scene
                // is reported ready only once they are in place.
                mgr.OnSceneInitEnd();
            },
            3f);
    }

    private void StopListening()
    {
        if (!_listening || !GameLoadAsyncManager.HasInstance)
        {
            return;
        }

        _listening = false;
        var loader = GameLoadAsyncManager.I;
        loader.ResLoadedSuccess -= OnTerrainLoaded;
        loader.ResLoadedSuccessEx -= OnReconnectTerrainLoaded;
        loader.ResLoadedFail -= OnTerrainLoadFailed;
    }

    /// <summary>
    /// Covers a scene destroyed without LeaveScene; after LeaveScene the _listening flag normally
    /// makes this call do nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}
