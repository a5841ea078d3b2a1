/*
 * Takes the battle from set-up to result. InitLevel restores an interrupted battle's values and
 * then builds the star goals from the current point. InitTerrains hands each room record to
 * AddTerrain, which looks up a free cell with GetTerrainByIndex and loads the room into it.
 * StartPlay relies on what InitTerrains left behind, isNextFloor and bornTerrain, so the layout
 * has to come first. OnLevelPass finally writes the outcome into the same progress entry that
 * PointEntry reads.
 */
using Property;
using QuarnelUI;
using Velzo.Data;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Server;

namespace Velzo.Scenes;

/// <summary>
/// A bonus random-challenge battle, played from a point of a planet area: each room goes into the
/// cell its record names, play starts once every room is in, each floor change saves the battle,
/// and a passed battle is recorded on the point.
/// </summary>
public class SceneBonusRandomChallenge : SceneRandomChallenge
{
    /// <summary>
    /// Written by InitTerrains and read later by StartPlay, which uses it to choose the scene
    /// callback for a later floor or for the first one.
    /// </summary>
    public bool isNextFloor;

    protected override float StartDelay => 3f;

    public override void InitLevel()
    {
        base.InitLevel();
        var data = ServerDataManager.I;
        var saved = data.BattleSceneData;
        if (saved.HasBattleData())
        {
            // The saved values go in after base.InitLevel, so they replace whatever it set. Each
            // target is checked on its own; a missing car, for example, still lets time and deaths
            // be restored.
            if (subLevelProperty != null)
            {
                subLevelProperty.gameTimeSec = saved.GameTimeSec;
                subLevelProperty.DeathCount = saved.DeathCount;
            }

            if (LevelChallengeProperty is { } challenge)
            {
                challenge.CompleteRoomCount = saved.CompleteRoomCount;
            }

            data.newGuideData.GuideStep = saved.GuideStep;
            if (SceneMgr.I.m_MainPlayer?.CarController?.CarProperty_ is { } car)
            {
                car.GoldCionCount = saved.coinCount;
                car.CurHP = saved.PlayerHp;
            }
        }

        var point = PointEntry();
        // A goal counts as already won only if the point exists and its array reaches that index;
        // a missing point or a short array means not won.
        InitStarInfo(subLevelProperty?.m_table?.StarRewardInfo, i => point != null && i < point.IsGetStar.Length && point.IsGetStar[i], "据点奖励配置错误!");
    }

    /// <summary>The allocated layout: the boss room, the born room, then the fight, explore and special rooms, each in its numbered cell.</summary>
    public override void InitTerrains(bool nextFloor)
    {
        var record = LevelChallengeProperty;
        var cells = TerrainParents ?? [];
        // Checked before a cell is touched, so a failed layout places no rooms at all. With 8
        // rooms and 7 cells it stops here; a null TerrainParents counts as 0 cells.
        if (record == null || cells.Length < record.RoomCount)
        {
            FailLayout("初始化随机关卡地形失败 地形挂点总数应该大于等于表格中最大地形数!");
            return;
        }

        BLog.LogError("开始初始化地形");
        isNextFloor = nextFloor;
        isLoadTerrain = true;
        AddTerrain(cells, record.FinalTerrainProperty, ChallengeTerrainType.Boss);
        // Only the born room's cell is kept, because StartPlay enters the scene through it. It
        // becomes null when the record or a free cell is missing.
        bornTerrain = AddTerrain(cells, record.BornTerrainProperty, ChallengeTerrainType.Born);
        foreach (var room in record.BattleTerrainPropertys)
        {
            AddTerrain(cells, room, ChallengeTerrainType.Battle);
        }

        foreach (var room in record.ExploreTerrainPropertys)
        {
            AddTerrain(cells, room, ChallengeTerrainType.Explore);
        }

        foreach (var room in record.SpecialFightTerrainPropertys)
        {
            // Special fight rooms are passed as Battle, so their cells end up with neither the
            // born nor the boss mark.
            AddTerrain(cells, room, ChallengeTerrainType.Battle);
        }
    }

    /// <summary>Puts a room into the first free cell of its number and marks what the cell may hold; none when there is no such cell.</summary>
    public ChallengeTerrainInfo? AddTerrain(IReadOnlyList<ChallengeTerrainInfo> cells, ChallengeTerrainProperty? record, ChallengeTerrainType kind)
    {
        if (record == null)
        {
            BLog.LogError("初始化随机关卡地形 房间数据没找到!");
            return null;
        }

        var cell = GetTerrainByIndex(cells, record.AllocationTerrainIndex);
        if (cell == null)
        {
            BLog.LogError("生成房间失败,地形索引重复或者没找到! 索引:" + record.AllocationTerrainIndex.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        LoadTerrain(record, cell);
        // Both marks are written in either branch, so a cell keeps no mark from an earlier use.
        if (kind == ChallengeTerrainType.Born)
        {
            cell.IsBronTerrain = true;
            cell.IsBossTerrain = false;
        }
        else
        {
            cell.IsBronTerrain = false;
            cell.IsBossTerrain = kind is ChallengeTerrainType.Boss or ChallengeTerrainType.Boss_Time;
        }

        return cell;
    }

    /// <summary>
    /// Matches the cell's own TerrainIndex, not its place in the list: with cells numbered 3, 1, 2,
    /// number 1 gives the second cell. A used cell is passed over, so a repeated number gives null
    /// unless another free cell carries it.
    /// </summary>
    public static ChallengeTerrainInfo? GetTerrainByIndex(IReadOnlyList<ChallengeTerrainInfo> cells, int number)
    {
        foreach (var cell in cells)
        {
            if (cell.TerrainIndex == number && !cell.IsUsed)
            {
                return cell;
            }
        }

        return null;
    }

    public override bool CheckGetStar(int index) => CheckStarRule(index);

    public override string GetStarInfoString(int index) => StarRuleText(index);

    /// <summary>The short text of a time condition; empty for any other and outside the list.</summary>
    public override string GetStarSimpleInfo(int index)
    {
        // The range tests must stay ahead of the type test, which indexes StarInfo.
        if (index < 0 || index >= StarInfo.Count || StarInfo[index].type != eLevelStarType.TimeLimit)
        {
            return string.Empty;
        }

        float threshold = StarInfo[index].value;
        float time = subLevelProperty?.gameTimeSec ?? 0f;
        var texts = LocalizationManager.I;
        if (threshold > time)
        {
            // The cast drops the fraction: a limit of 120 at 45.5 leaves 74.5 and shows "74". At
            // exactly 120 the limit is no longer greater than the time, so the over-time text is
            // used.
            var left = ((int)Math.Max(0f, threshold - time)).ToString(CultureInfo.InvariantCulture);
            return texts.GetValue("StarInfoTime", new Dictionary<string, string>(StringComparer.Ordinal) { ["value"] = left });
        }

        return texts.GetValue("StarInfoOverTime");
    }

    /// <summary>Kill counts always; when passed, the point passed, stars earned now, and the next point or the whole level opened.</summary>
    public override void OnLevelPass(bool passed)
    {
        // Stands before the early returns, so kills are submitted for lost and novice battles too.
        subLevelProperty?.SubmitKillData();
        base.OnLevelPass(passed);
        var mgr = SceneMgr.I;
        if (!passed || mgr.levelProperty?.levelPatternType == eLevelPatternType.eLevelPatternType_NewGuide)
        {
            return;
        }

        var data = ServerDataManager.I.LevelData;
        var entry = data.CurrentLevelProgress?.GetValueOrDefault(mgr.CurPlanetIndex)?.GetValueOrDefault(mgr.CurSceneIndex);
        if (entry == null)
        {
            return;
        }

        var points = entry.ChallengeLevelDatas;
        int at = mgr.CurPointIndex;
        if (at >= 0 && at < points.Count)
        {
            var point = points[at];
            point.IsPass = true;
            for (int i = 0; i < StarInfo.Count; i++)
            {
                var star = StarInfo[i];
                // star.index, not the loop counter, is the slot in the stored arrays. Goals won
                // earlier are skipped, and a new one is set in both the point's record and the
                // scene manager's copy, which must agree.
                if (!star.IsGetStar && CheckGetStar(i) && star.index >= 0 && star.index < point.IsGetStar.Length)
                {
                    point.IsGetStar[star.index] = true;
                    mgr.IsGetStar[star.index] = true;
                }
            }

            int next = at + 1;
            // With 5 points, passing index 1 opens index 2, while passing index 4 gives next = 5
            // and takes the branch for the whole level. Replaying a point whose successor is
            // already active leaves CurrentPointIndex unchanged.
            if (next < points.Count)
            {
                if (!points[next].IsActive)
                {
                    points[next].IsActive = true;
                    entry.CurrentPointIndex = next;
                    data.ActiveNextPointIndext = next;
                }
            }
            else if (!entry.IsLevelActive)
            {
                entry.IsLevelActive = true;
                data.ActiveNextPointIndext = 100;
                entry.CurrentPointIndex = 100;
            }
        }

        data.SaveData();
    }

    /// <summary>
    /// False while there is no challenge record, so a missing record never counts as a finished
    /// floor.
    /// </summary>
    protected override bool IsTerrainLimitMet() => LevelChallengeProperty is { } c && c.CompleteRoomCount >= c.RoomCount;

    protected override void StartPlay()
    {
        var mgr = SceneMgr.I;
        mgr.InitBattleUI(false);
        PaushScene(false);
        mgr.MainPlayer?.CarController?.SetLockOpreate(false, false);
        UiManager.Instance.CloseWind(LevelChangeWin);
        SetMaxAccessories();
        if (mgr.MainUI is { } hud && IsAlive(hud))
        {
            hud.SetCurrentLevelIndex(CurrentSubLevelIndex);
        }

        if (isNextFloor)
        {
            mgr.OnSceneLoadEnd();
        }
        else
        {
            mgr.OnSceneInitEnd();
        }

        // Comes last, after the UI, the pause and the scene callback are dealt with; skipped when
        // the born room has no cell or no logic.
        bornTerrain?.CurrentTerrainLogic?.OnEnterScene();
    }

    /// <summary>The point's progress entry (planet, node, point); none when the node has no such point.</summary>
    private ServerChallengeLevelData? PointEntry()
    {
        var mgr = SceneMgr.I;
        var entry = ServerDataManager.I.LevelData.CurrentLevelProgress?.GetValueOrDefault(mgr.CurPlanetIndex)?.GetValueOrDefault(mgr.CurSceneIndex);
        int at = mgr.CurPointIndex;
        return entry != null && at >= 0 && at < entry.ChallengeLevelDatas.Count ? entry.ChallengeLevelDatas[at] : null;
    }
}
