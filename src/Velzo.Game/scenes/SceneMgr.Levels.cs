using Property;
using QuarnelUI;
using Table;
using TarnwickNetServices;
using Velzo.Foundation;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Scenes
{
    // Level selection, progress, interrupted battles, results and configuration values.
    public sealed partial class SceneMgr
    {
        /// <summary>The planet the progress starts from when the server sends no entries.</summary>
        public const uint FirstPlanetID = 101;

        /// <summary>Values used when a configuration id is missing or unreadable.</summary>
        public static readonly IReadOnlyDictionary<uint, string> ConfigDefaults = new Dictionary<uint, string>
        {
            [1] = "30", // maximum energy of a new player
            [2] = "300", // energy refill check interval
            [4] = "50", // diamonds per energy purchase
            [5] = "30", // energy per purchase
            [6] = "2", // seconds before the player's death is handled
            [7] = "3", // rebirth delay
            [9] = string.Empty, // coin drop split: none
            [17] = "10", // energy per advert
            [22] = "0", // fast idle-claim prices
            [23] = "600", // minimum idle seconds
            [24] = "0", // skill refreshes per battle
            [25] = "0", // guide step enabling the tower mode
            [26] = "0", // guide step showing the sprint button
        };

        public LevelProperty? levelProperty;
        public int CurPlanetIndex;
        public int CurSceneIndex;
        public int CurPointIndex;
        public uint TreeBattleLevelID = 300;
        public int CurrentTreeBattleIndex;
        public Dictionary<int, bool> IsGetStar = new();
        public int RebirthCount;
        public bool HandFinal;

        private readonly Dictionary<uint, string> _configs = new();

        /// <summary>The configuration values by id, read on first use.</summary>
        public Dictionary<uint, string> configs
        {
            get
            {
                if (_configs.Count == 0)
                {
                    foreach (var row in DataCache.GetTable<TableConfig>())
                    {
                        _configs[row.ID] = row.data ?? string.Empty;
                    }
                }

                return _configs;
            }
        }

        /// <summary>A configuration value; a missing id is logged and gives its documented default.</summary>
        public string GetConfig(uint id)
        {
            if (configs.TryGetValue(id, out var value))
            {
                return value;
            }

            BLog.LogError("配置表中没有该配置 ID:" + id.ToString(CultureInfo.InvariantCulture));
            return ConfigDefaults.GetValueOrDefault(id, string.Empty);
        }

        public int GetConfigInt(uint id)
        {
            var text = GetConfig(id);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                return v;
            }

            BLog.LogError("配置不是整数 ID:" + id.ToString(CultureInfo.InvariantCulture) + " data:" + text);
            return int.TryParse(ConfigDefaults.GetValueOrDefault(id, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out v) ? v : 0;
        }

        public float GetConfigFloat(uint id)
        {
            var text = GetConfig(id);
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                return v;
            }

            BLog.LogError("配置不是数字 ID:" + id.ToString(CultureInfo.InvariantCulture) + " data:" + text);
            return float.TryParse(ConfigDefaults.GetValueOrDefault(id, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out v) ? v : 0f;
        }

        public void InitLevels(uint levelID)
        {
            levelProperty = new LevelProperty();
            levelProperty.init(levelID);
        }

        public void SetPlanetIndex(int index) => CurPlanetIndex = index;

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

                    return CurPointIndex < node.ChallengeLevelDatas.Count ? node.ChallengeLevelDatas[CurPointIndex].levelID : 0;
                case eLevelPatternType.eLevelPatternType_TreeChallenge:
                    return (level as TreeChallengeLevelProperty)?.TreeBranchCfg?.SubLevelID ?? 0;
                default:
                    return level.subLevelIDs.GetValueOrDefault(CurSceneIndex);
            }
        }

        public void GotoTreeChallengeScene(uint levelID, uint trunkID, uint branchID)
        {
            if (ServerDataManager.I.LevelData.TreeChallengeDatas == null)
            {
                return;
            }

            var branch = DataCache.GetTableData<Tabletreebranch>(r => r.ID == branchID);
            if (branch == null)
            {
                return;
            }

            if (string.IsNullOrEmpty(branch.LevelLimitRole) && MainPlayer?.HasFullWeapon() != true)
            {
                UiManager.Instance.ShowPopupMessage("Tips_105", string.Empty);
                return;
            }

            var tree = new TreeChallengeLevelProperty();
            tree.init(levelID);
            tree.SetTreeChallengeInfo(trunkID, branchID);
            levelProperty = tree;
            GotoScene(eSceneType.eSceneType_battleCommon);
        }

        public void ContinueBattle()
        {
            var record = ServerDataManager.I.BattleSceneData;
            InitLevels(record.LevelID);
            SetSubLevelByIndex(record.SubLevelIndex, record.PointIndex);
            GotoScene(eSceneType.eSceneType_battleCommon);
        }

        /// <summary>Applies the login answer's per-planet maxima to the campaign progress.</summary>
        public void UpdateServerLevelData(IReadOnlyList<MaxLevelInfo>? levelinfos)
        {
            if (ServerDataManager.I.LevelData.CurrentLevelProgress == null)
            {
                InitLevelData();
            }

            if (levelinfos == null || levelinfos.Count == 0)
            {
                InitServerLevelData(FirstPlanetID, 0);
                return;
            }

            foreach (var info in levelinfos)
            {
                InitServerLevelData(info.PlanetID, info.MaxSublevel);
            }
        }

        /// <summary>Builds the campaign progress from the level tables.</summary>
        public void InitLevelData()
        {
            var data = ServerDataManager.I.LevelData;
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
                            continue;
                        }

                        var node = new ServerSubLevelData { levelID = nodeRow.subLevelID };
                        foreach (var bonus in nodeRow.AreaBonusInfoID.OrEmpty())
                        {
                            node.IsGetAreaBonus[bonus] = false;
                        }

                        foreach (var bonusLevel in nodeRow.BonusLevelIDs.OrEmpty())
                        {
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

                var at = SplitIds(level.subLevels).IndexOf(plantid);
                if (at >= 0)
                {
                    planetIndex = at;
                }
            }

            var planet = DataCache.GetTableData<TableMainLevels>(r => r.ID == plantid);
            if (data.CurrentLevelProgress == null || !data.CurrentLevelProgress.ContainsKey(planetIndex) || planet == null)
            {
                return;
            }

            var seq = planet.UnlockSeq.OrEmpty();
            var passed = new List<uint>();
            uint next;
            if (lastLevelid == 0)
            {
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

                for (int i = 0; i <= at; i++)
                {
                    passed.Add(seq[i]);
                }

                next = at + 1 < seq.Length ? seq[at + 1] : 0;
            }

            SetLevelPass(planetIndex, passed, next);
            data.CurrentPlanetID = plantid;
            data.CurrentLevelID = lastLevelid;
            data.SaveData();
        }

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
                        node.IsActive = true;
                    }
                    else
                    {
                        point.IsActive = false;
                    }
                }
            }
        }

        public void InitTreeChallengeData()
        {
            var data = ServerDataManager.I.LevelData;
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
                    CreateTrunkData(trunk, all.AllTrunks);
                    data.TreeChallengeDatas.Add(all);
                }
            }

            data.SaveData();
        }

        public void CreateTrunkData(Tabletreetrunk trunkcfg, Dictionary<int, ServerTreeChallengeTrunkData> trunklist)
        {
            var seen = new HashSet<uint>();
            Tabletreetrunk? cfg = trunkcfg;
            while (cfg != null && seen.Add(cfg.ID))
            {
                var trunk = new ServerTreeChallengeTrunkData { ID = cfg.ID, LevelDifficulty = cfg.DifficultyLevel };
                foreach (var branchId in cfg.BranchID.OrEmpty())
                {
                    var branch = DataCache.GetTableData<Tabletreebranch>(r => r.ID == branchId);
                    if (branch != null)
                    {
                        // The chest service gives no items yet, so no awards are stored.
                        trunk.BranckDatas.Add(new ServerTreeChallengeBranchData { ID = branch.ID, LevelState = branch.isDefaultEnable });
                    }
                }

                trunklist[cfg.DifficultyLevel] = trunk;
                var nextId = cfg.NextDifficultyID;
                cfg = nextId == 0 ? null : DataCache.GetTableData<Tabletreetrunk>(r => r.ID == nextId);
            }
        }

        public void InitServerData() => InitPlayerData();

        public void InitPlayerData()
        {
            var player = ServerDataManager.I.MainPlayerData;
            if (player.PlayerMaxStrength == 0)
            {
                player.PlayerMaxStrength = GetConfigInt(1);
                player.PlayerStrength = player.PlayerMaxStrength;
            }
        }

        public void SaveMainPlayerData() => ServerDataManager.I.MainPlayerData.SaveData();

        /// <summary>Data-change request: reads the level record from the local store again.</summary>
        public void ChangeLevelDatas() => ServerDataManager.I.ReloadLevelData();

        /// <summary>Data-change request: the idle time starts again.</summary>
        public void ResetAFKData()
        {
            var afk = ServerDataManager.I.PlayerAFKData;
            afk.CurrentAFKTime = 0;
            afk.SaveData();
        }

        public void SaveBattleData(int terrainindex)
        {
            BLog.LogError("保存进度 LevelProgress：" + terrainindex.ToString(CultureInfo.InvariantCulture));
            var scene = CurrentScene;
            if (scene == null || scene.m_CurrentType is not (eSceneType.eSceneType_Clean or eSceneType.eSceneType_BonusChallenge))
            {
                BLog.LogError("该关卡无法中断保存进度,SubLevelID:" + (scene?.subLevelID ?? 0).ToString(CultureInfo.InvariantCulture));
                return;
            }

            var record = ServerDataManager.I.BattleSceneData;
            record.LevelID = levelProperty?.levelID ?? 0;
            record.SubLevelIndex = CurSceneIndex;
            record.PointIndex = CurPointIndex;
            record.TerrainIndex = terrainindex;
            if (scene is SceneBattle battle)
            {
                record.PlayerRebrithCount = battle.PlayerRebrithCount;
                record.PlayerExtraRebrithCount = battle.PlayerExtraRebrithCount;
            }

            record.DeathCount = scene.subLevelProperty?.DeathCount ?? 0;
            record.GameTimeSec = scene.subLevelProperty?.gameTimeSec ?? 0;
            record.GuideStep = ServerDataManager.I.newGuideData.GuideStep;
            record.SaveData();
        }

        /// <summary>Pauses and opens the result window of a finished battle.</summary>
        public void ShowFinalWin(bool bPass)
        {
            IsTake = true;
            World.Time.TimeScale = 0f;
            bPaushGameTime = true;

            var scene = CurrentScene;
            if (levelProperty != null && levelProperty.levelPatternType == eLevelPatternType.eLevelPatternType_NewGuide && levelProperty.IsNoviceGuide)
            {
                OpenResult("SmallLevelFinalScoreHelpWin", true);
            }
            else
            {
                var kind = scene?.m_CurrentType ?? eSceneType.eSceneType_None;
                switch (kind)
                {
                    case eSceneType.eSceneType_TreeChallenge:
                        OpenResult("TreeChallengeScoreWin", bPass);
                        break;
                    case eSceneType.eSceneType_battleCommon:
                    case eSceneType.eSceneType_Clean:
                    case eSceneType.eSceneType_BonusChallenge:
                        OpenResult("SmallLevelFinalScoreWin", bPass);
                        break;
                    case eSceneType.eSceneType_RandomChallenge:
                        break;
                    default:
                        BLog.LogError("意外的关卡类型 type:" + kind);
                        break;
                }
            }

            ServerDataManager.I.BattleSceneData.ClearData();

            int endType;
            if (bPass)
            {
                endType = 3;
            }
            else
            {
                endType = HandFinal ? 2 : RebirthCount > 0 ? 1 : 0;
                HandFinal = false;
                RebirthCount = 0;
            }

            AnalyticsServices.I.LevelEnd(scene?.subLevelID ?? 0, scene?.subLevelProperty?.gameTimeSec ?? 0f, endType);
        }

        internal ServerSubLevelData? CurrentProgressNode(bool point = true)
        {
            var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
            if (progress == null || !progress.TryGetValue(CurPlanetIndex, out var nodes))
            {
                return null;
            }

            return nodes.GetValueOrDefault(CurSceneIndex);
        }

        private static List<uint> SplitIds(string? text)
        {
            var list = new List<uint>();
            if (string.IsNullOrEmpty(text))
            {
                return list;
            }

            foreach (var piece in text.Split(';'))
            {
                list.Add(uint.TryParse(piece.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0);
            }

            return list;
        }

        private static void OpenResult(string window, bool passed)
        {
            PanelManager.Instance.GoToPanel("BattlePanel", null, window);
            (UiManager.Instance.GetWindow(window) as FinalScoreWinBase)?.SetLevelPass(passed);
        }
    }
}
