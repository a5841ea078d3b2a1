/*
 * Holds the selected level, planet, node and challenge point, and fills the campaign and
 * tree-challenge progress kept in ServerDataManager.I.LevelData from the level tables.
 * InitLevelData builds the campaign nodes; InitServerLevelData then turns a planet's last passed
 * id into a passed list and a next id, which SetLevelPass marks on them. InitLevels or
 * SelectTreeChallenge sets levelProperty, SetSubLevelByIndex picks the sub-level, and
 * GetBattleSceneID resolves the choice to the id CheckBattleTarget tests. Campaign lookups need
 * the progress built first, and its dictionary keys are positions in the table lists, not ids.
 */
using Property;
using QuarnelUI;
using Table;
using TarnwickNetServices.ServerStructs;
using Velzo.Foundation;
using Velzo.Server;

namespace Velzo.Levels;

/// <summary>The level selection and the campaign and tree-challenge progress built from the level tables.</summary>
public sealed class LevelProgress
{
    /// <summary>The planet the progress starts from when the server sends no entries.</summary>
    public const uint FirstPlanetID = 101;

    public LevelProperty? levelProperty;
    /// <summary>
    /// Outer key of CurrentLevelProgress: the planet's position in the level row's subLevels text.
    /// </summary>
    public int CurPlanetIndex;
    /// <summary>
    /// For the campaign, the node's key within the planet; for other patterns, a key of
    /// levelProperty.subLevelIDs.
    /// </summary>
    public int CurSceneIndex;
    /// <summary>
    /// Position in the node's ChallengeLevelDatas; a negative value selects the node's own level.
    /// </summary>
    public int CurPointIndex;
    /// <summary>
    /// Id of the level row whose subLevels text lists the tree trunks.
    /// </summary>
    public uint TreeBattleLevelID = 300;
    public int CurrentTreeBattleIndex;
    public Dictionary<int, bool> IsGetStar = new();

    /// <summary>
    /// Replaces the selected level only; the planet, scene and point indexes keep their values.
    /// </summary>
    public void InitLevels(uint levelID)
    {
        levelProperty = new LevelProperty();
        levelProperty.init(levelID);
    }

    /// <summary>The selected level is the novice level.</summary>
    public bool IsNewGuide() =>
        levelProperty != null && levelProperty.levelPatternType == eLevelPatternType.eLevelPatternType_NewGuide && levelProperty.IsNoviceGuide;

    /// <summary>
    /// Needs levelProperty set, and for a campaign level also CurPlanetIndex and built progress.
    /// Only the campaign branch stores pointindex. An index that is not found is logged and leaves
    /// the former selection in place.
    /// </summary>
    public void SetSubLevelByIndex(int index, int pointindex)
    {
        var level = levelProperty;
        if (level != null && level.levelPatternType == eLevelPatternType.eLevelPatternType_Clean)
        {
            var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
            if (progress != null && progress.TryGetValue(CurPlanetIndex, out var nodes) && nodes.ContainsKey(index))
            {
                CurPointIndex = pointindex;
                CurSceneIndex = index;
                return;
            }
        }
        else if (level != null && level.subLevelIDs.ContainsKey(index))
        {
            CurSceneIndex = index;
            return;
        }

        BLog.LogError("SetSubLevelByIndex 越界 index:" + index.ToString(CultureInfo.InvariantCulture));
    }

    public Tablelevels? GetLevelIDByType(eLevelPatternType type)
    {
        var row = DataCache.GetTableData<Tablelevels>(r => r.IsDebug == 0 && r.LevelPatternType == (int)type);
        if (row == null)
        {
            BLog.LogError("新手关是不是没有配置,关卡表中没有找到！");
        }

        return row;
    }

    /// <summary>The sub-level id to play for the current selection; 0 when there is none.</summary>
    public uint GetBattleSceneID()
    {
        var level = levelProperty;
        if (level == null)
        {
            return 0;
        }

        switch (level.levelPatternType)
        {
            case eLevelPatternType.eLevelPatternType_Clean:
                var node = CurrentProgressNode(false);
                if (node == null)
                {
                    return 0;
                }

                if (CurPointIndex < 0)
                {
                    return node.levelID;
                }

                // With CurPointIndex 0 this gives the first challenge level; an index past the end
                // gives 0.
                return CurPointIndex < node.ChallengeLevelDatas.Count ? node.ChallengeLevelDatas[CurPointIndex].levelID : 0;
            case eLevelPatternType.eLevelPatternType_TreeChallenge:
                // Gives 0 when the property is of another class or has no branch set.
                return (level as TreeChallengeLevelProperty)?.TreeBranchCfg?.SubLevelID ?? 0;
            default:
                return level.subLevelIDs.GetValueOrDefault(CurSceneIndex);
        }
    }

    /// <summary>Applies the login answer's per-planet maxima to the campaign progress.</summary>
    public void UpdateServerLevelData(IReadOnlyList<MaxLevelInfo>? levelinfos)
    {
        // Progress that already exists is kept, and the server's maxima are marked on top of it.
        if (ServerDataManager.I.LevelData.CurrentLevelProgress == null)
        {
            InitLevelData();
        }

        if (levelinfos == null || levelinfos.Count == 0)
        {
            // With no entries, the last passed id 0 opens just the first entry of the starting
            // planet's unlock sequence.
            InitServerLevelData(FirstPlanetID, 0);
            return;
        }

        foreach (var info in levelinfos)
        {
            InitServerLevelData((uint)info.PlanetID, info.MaxSublevel);
        }
    }

    /// <summary>Builds the campaign progress from the level tables.</summary>
    public void InitLevelData()
    {
        var data = ServerDataManager.I.LevelData;
        // Outer key is the planet's position in subLevels, inner key the node's position in
        // LevelNodeIDs. The dictionary is new, so marks made earlier are lost.
        data.CurrentLevelProgress = new Dictionary<int, Dictionary<int, ServerSubLevelData>>();
        data.ActiveNextLevelIndex = -1;
        data.ActiveNextPointIndext = -1;
        foreach (var level in DataCache.GetTable<Tablelevels>())
        {
            if (level.IsNoviceGuide > 0 || level.IsDebug > 0 || level.LevelPatternType != (int)eLevelPatternType.eLevelPatternType_Clean)
            {
                continue;
            }

            var planets = SplitIds(level.subLevels);
            for (int p = 0; p < planets.Count; p++)
            {
                var planetId = planets[p];
                if (planetId == 0)
                {
                    // Skipping leaves a gap instead of moving later planets up: "101;x;103" fills
                    // keys 0 and 2. InitServerLevelData finds planets by the same positions, so
                    // the two must keep counting alike.
                    continue;
                }

                var planet = DataCache.GetTableData<TableMainLevels>(r => r.ID == planetId);
                if (planet == null)
                {
                    BLog.LogError("TableMainLevels数据没找到 ID:" + planetId.ToString(CultureInfo.InvariantCulture));
                    continue;
                }

                var nodes = new Dictionary<int, ServerSubLevelData>();
                var nodeIds = planet.LevelNodeIDs.OrEmpty();
                for (int n = 0; n < nodeIds.Length; n++)
                {
                    var nodeId = nodeIds[n];
                    var nodeRow = DataCache.GetTableData<TableMainLevelNodes>(r => r.ID == nodeId);
                    if (nodeRow == null)
                    {
                        BLog.LogError("TableMainLevelNodes 节点数据没找到 ID:" + nodeId.ToString(CultureInfo.InvariantCulture));
                        // A missing node also leaves its position empty, so the keys of the others
                        // still match the table.
                        continue;
                    }

                    var node = new ServerSubLevelData { levelID = nodeRow.subLevelID };
                    foreach (var bonus in nodeRow.AreaBonusInfoID.OrEmpty())
                    {
                        (node.IsGetAreaBonus ??= new())[bonus] = false;
                    }

                    foreach (var bonusLevel in nodeRow.BonusLevelIDs.OrEmpty())
                    {
                        // Bonus levels without a sub-level row are left out and the rest close up:
                        // if the second of three is missing, the third gets point index 1.
                        if (DataCache.GetTableData<Tablesublevels>(r => r.ID == bonusLevel) != null)
                        {
                            node.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = bonusLevel });
                        }
                    }

                    nodes[n] = node;
                }

                data.CurrentLevelProgress[p] = nodes;
            }
        }

        // Existing tree progress is kept, since rebuilding it would open its reward chests again.
        if (data.TreeChallengeDatas == null)
        {
            InitTreeChallengeData();
        }

        data.SaveData();
    }

    /// <summary>Marks a planet's progress up to the last sub-level the server reports passed.</summary>
    public void InitServerLevelData(uint plantid, uint lastLevelid)
    {
        var data = ServerDataManager.I.LevelData;
        if (data.CurrentLevelProgress == null)
        {
            InitLevelData();
        }

        int planetIndex = 0;
        foreach (var level in DataCache.GetTable<Tablelevels>())
        {
            if (level.LevelPatternType != (int)eLevelPatternType.eLevelPatternType_Clean)
            {
                continue;
            }

            // Position in the same split list that InitLevelData took its keys from. The loop runs
            // on after a match, so the last matching row decides.
            var at = SplitIds(level.subLevels).IndexOf(plantid);
            if (at >= 0)
            {
                planetIndex = at;
            }
        }

        var planet = DataCache.GetTableData<TableMainLevels>(r => r.ID == plantid);
        // Without built nodes or a planet row there is nothing to mark, and the current planet and
        // level ids stay as they were.
        if (data.CurrentLevelProgress == null || !data.CurrentLevelProgress.ContainsKey(planetIndex) || planet == null)
        {
            return;
        }

        var seq = planet.UnlockSeq.OrEmpty();
        var passed = new List<uint>();
        uint next;
        if (lastLevelid == 0)
        {
            // Last passed id 0 means nothing is passed yet, so the first entry of the sequence
            // becomes the next one.
            next = seq.Length > 0 ? seq[0] : 0;
        }
        else
        {
            int at = Array.IndexOf(seq, lastLevelid);
            if (at < 0)
            {
                // An id outside the planet's sequence would mark every entry passed.
                BLog.LogError("服务器关卡ID不在解锁序列中 PlanetID:" + plantid.ToString(CultureInfo.InvariantCulture) + " LevelID:" + lastLevelid.ToString(CultureInfo.InvariantCulture));
                return;
            }

            // The passed list runs up to and including the reported id. With the sequence 10, 11,
            // 12 and last id 11, 10 and 11 are passed and 12 is next; with last id 12 there is no
            // next entry and next is 0.
            for (int i = 0; i <= at; i++)
            {
                passed.Add(seq[i]);
            }

            next = at + 1 < seq.Length ? seq[at + 1] : 0;
        }

        SetLevelPass(planetIndex, passed, next);
        // When several planets are applied in a row, the last one marked stays as the current
        // planet.
        data.CurrentPlanetID = plantid;
        data.CurrentLevelID = lastLevelid;
        data.SaveData();
    }

    /// <summary>
    /// Marks nodes and their challenge points by level id. Node flags are only ever raised here, so
    /// a second call with a shorter list does not lock a node again.
    /// </summary>
    public void SetLevelPass(int plantindex, IReadOnlyCollection<uint> levelids, uint nextlevel)
    {
        var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
        if (progress == null || !progress.TryGetValue(plantindex, out var nodes))
        {
            return;
        }

        foreach (var node in nodes.Values)
        {
            if (levelids.Contains(node.levelID))
            {
                // IsLevelActive speaks for the node's own level, while IsActive is also raised
                // when one of its challenge points is reached.
                node.IsPass = node.IsLevelActive = node.IsActive = true;
            }
            else if (node.levelID == nextlevel)
            {
                node.IsLevelActive = node.IsActive = true;
            }

            foreach (var point in node.ChallengeLevelDatas)
            {
                if (levelids.Contains(point.levelID))
                {
                    point.IsPass = point.IsActive = true;
                    node.IsActive = true;
                }
                else if (point.levelID == nextlevel)
                {
                    point.IsActive = true;
                    // A point can be next while the node's own level is in neither list, so the
                    // node must be activated here to be reachable.
                    node.IsActive = true;
                }
                else
                {
                    // Only the active flag is withdrawn; a point passed earlier keeps IsPass.
                    point.IsActive = false;
                }
            }
        }
    }

    public void InitTreeChallengeData()
    {
        var data = ServerDataManager.I.LevelData;
        // Assigned before the table lookup, so a missing level row saves an empty list. That list
        // is no longer null, and InitLevelData will not build it again.
        data.TreeChallengeDatas = new List<ServerTreeChallengeAllTrunk>();
        var id = TreeBattleLevelID;
        var level = DataCache.GetTableData<Tablelevels>(r => r.ID == id);
        if (level != null)
        {
            foreach (var trunkId in SplitIds(level.subLevels))
            {
                var trunk = DataCache.GetTableData<Tabletreetrunk>(r => r.ID == trunkId);
                if (trunk == null)
                {
                    continue;
                }

                var all = new ServerTreeChallengeAllTrunk
                {
                    FirstLevelID = trunk.ID,
                    EnableDifficultyLevel = trunk.DifficultyLevel,
                    CurrentDifficulty = trunk.DifficultyLevel,
                    IsEnable = trunk.isDefaultEnable,
                };
                // Adds the trunk itself and its further difficulties to AllTrunks, keyed by
                // difficulty level.
                CreateTrunkData(trunk, all.AllTrunks);
                data.TreeChallengeDatas.Add(all);
            }
        }

        data.SaveData();
    }

    /// <summary>
    /// Follows NextDifficultyID from the given trunk and stores one entry per difficulty. Two rows
    /// with the same DifficultyLevel share a key, and the later one wins.
    /// </summary>
    public void CreateTrunkData(Tabletreetrunk trunkcfg, Dictionary<int, ServerTreeChallengeTrunkData> trunklist)
    {
        var seen = new HashSet<uint>();
        Tabletreetrunk? cfg = trunkcfg;
        // Remembering visited ids ends the walk when the rows form a loop: 1 to 2 and back to 1
        // stops after two entries.
        while (cfg != null && seen.Add(cfg.ID))
        {
            var trunk = new ServerTreeChallengeTrunkData { ID = cfg.ID, LevelDifficulty = cfg.DifficultyLevel };
            foreach (var branchId in cfg.BranchID.OrEmpty())
            {
                var branch = DataCache.GetTableData<Tabletreebranch>(r => r.ID == branchId);
                if (branch != null)
                {
                    var node = new ServerTreeChallengeBranchData { ID = branch.ID, LevelState = branch.isDefaultEnable ? eTreeChallengeLevelState.Enable : eTreeChallengeLevelState.Disable };
                    // The chest is opened while the data is built, and its items are stored with
                    // the branch as two lists whose positions match: AwardCounts[i] belongs to
                    // AwardIDs[i].
                    var awards = ChestItemManager.I.OpenChest(branch.PointParam);
                    if (awards.Length > 0)
                    {
                        node.AwardIDs = awards.Select(static a => a.ItemID).ToList();
                        node.AwardCounts = awards.Select(static a => a.ItemCount).ToList();
                    }

                    trunk.BranckDatas.Add(node);
                }
            }

            trunklist[cfg.DifficultyLevel] = trunk;
            var nextId = cfg.NextDifficultyID;
            // Next id 0 ends the chain, and so does an id without a row.
            cfg = nextId == 0 ? null : DataCache.GetTableData<Tabletreetrunk>(r => r.ID == nextId);
        }
    }

    /// <summary>Selects a tree-challenge branch; false when the player may not enter it.</summary>
    public bool SelectTreeChallenge(uint levelID, uint trunkID, uint branchID, Func<bool> hasFullWeapon)
    {
        if (ServerDataManager.I.LevelData.TreeChallengeDatas == null)
        {
            return false;
        }

        var branch = DataCache.GetTableData<Tabletreebranch>(r => r.ID == branchID);
        if (branch == null)
        {
            return false;
        }

        // The weapon check applies only to branches without a role limit; for the others
        // hasFullWeapon is not called.
        if (string.IsNullOrEmpty(branch.LevelLimitRole) && !hasFullWeapon())
        {
            UiManager.Instance.ShowPopupMessage("Tips_105", string.Empty);
            return false;
        }

        var tree = new TreeChallengeLevelProperty();
        tree.init(levelID);
        tree.SetTreeChallengeInfo(trunkID, branchID);
        // Assigned last, once the branch is set, so a refused request leaves the former selection
        // untouched.
        levelProperty = tree;
        return true;
    }

    /// <summary>Selects the level and sub-level of the interrupted battle record.</summary>
    public void SelectInterruptedBattle()
    {
        var record = ServerDataManager.I.BattleSceneData;
        // The level must come first, because SetSubLevelByIndex reads its pattern to decide where
        // to look up the index. A campaign record is looked up under the present CurPlanetIndex.
        InitLevels(record.LevelID);
        SetSubLevelByIndex(record.SubLevelIndex, record.PointIndex);
    }

    /// <summary>The sub-level to play must have a row of a supported level type (3, 6, 7, 8 or 9).</summary>
    public bool CheckBattleTarget(out uint subSceneID, out int levelType)
    {
        subSceneID = GetBattleSceneID();
        levelType = 0;
        // A lambda cannot capture an out parameter, so the lookup uses a local copy.
        var id = subSceneID;
        var row = DataCache.GetTableData<Tablesublevels>(r => r.ID == id);
        if (row == null)
        {
            BLog.LogError("子关卡表中没有该关卡 id:" + id.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        levelType = row.LevelType;
        // On this refusal both out values are still filled in; without a row, levelType stays 0.
        if (levelType is not (3 or 6 or 7 or 8 or 9))
        {
            BLog.LogError("不支持的关卡类型 LevelType:" + levelType.ToString(CultureInfo.InvariantCulture) + " id:" + id.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        return true;
    }

    /// <summary>
    /// Null when the progress is not built, the planet has no entry, or the planet has no node at
    /// CurSceneIndex.
    /// </summary>
    public ServerSubLevelData? CurrentProgressNode(bool point = true)
    {
        var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
        if (progress == null || !progress.TryGetValue(CurPlanetIndex, out var nodes))
        {
            return null;
        }

        return nodes.GetValueOrDefault(CurSceneIndex);
    }

    /// <summary>
    /// Splits a semicolon list of ids and keeps one entry per piece, because callers use the
    /// positions as keys.
    /// </summary>
    private static List<uint> SplitIds(string? text)
    {
        var list = new List<uint>();
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        foreach (var piece in text.Split(';'))
        {
            // An empty or unreadable piece becomes 0 instead of being dropped: "101; 102;" gives
            // 101, 102, 0. NumberStyles.None accepts digits only, so the spaces must be trimmed
            // first and a signed number counts as unreadable.
            list.Add(uint.TryParse(piece.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0);
        }

        return list;
    }
}
