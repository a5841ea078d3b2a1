using Property;
using Table;
using TarnwickNetServices.ServerStructs;
using Velzo.Levels;
using Velzo.Server;

namespace Velzo.Scenes;

// Level selection, progress, interrupted battles, results and configuration values.
public sealed partial class SceneMgr
{
    /// <summary>The level selection and the campaign progress.</summary>
    public LevelProgress Progress { get; } = new();

    /// <summary>The results of a battle.</summary>
    public LevelResults Results { get; } = new();

    /// <summary>The configuration values by id.</summary>
    public ConfigValues ConfigValues { get; } = new();

    public LevelProperty? levelProperty { get => Progress.levelProperty; set => Progress.levelProperty = value; }

    public int CurPlanetIndex { get => Progress.CurPlanetIndex; set => Progress.CurPlanetIndex = value; }

    public int CurSceneIndex { get => Progress.CurSceneIndex; set => Progress.CurSceneIndex = value; }

    public int CurPointIndex { get => Progress.CurPointIndex; set => Progress.CurPointIndex = value; }

    public uint TreeBattleLevelID { get => Progress.TreeBattleLevelID; set => Progress.TreeBattleLevelID = value; }

    public int CurrentTreeBattleIndex { get => Progress.CurrentTreeBattleIndex; set => Progress.CurrentTreeBattleIndex = value; }

    public Dictionary<int, bool> IsGetStar { get => Progress.IsGetStar; set => Progress.IsGetStar = value; }

    public int RebirthCount { get => Results.RebirthCount; set => Results.RebirthCount = value; }

    public bool HandFinal { get => Results.HandFinal; set => Results.HandFinal = value; }

    /// <summary>The configuration values by id, read on first use.</summary>
    public Dictionary<uint, string> configs => ConfigValues.Values;

    /// <summary>A configuration value; a missing id is logged and gives its documented default.</summary>
    public string GetConfig(uint id) => ConfigValues.Get(id);

    public int GetConfigInt(uint id) => ConfigValues.GetInt(id);

    public float GetConfigFloat(uint id) => ConfigValues.GetFloat(id);

    public void InitLevels(uint levelID) => Progress.InitLevels(levelID);

    public void SetPlanetIndex(int index) => Progress.CurPlanetIndex = index;

    public void SetSubLevelByIndex(int index, int pointindex) => Progress.SetSubLevelByIndex(index, pointindex);

    public Tablelevels? GetLevelIDByType(eLevelPatternType type) => Progress.GetLevelIDByType(type);

    /// <summary>The sub-level id to play for the current selection; 0 when there is none.</summary>
    public uint GetBattleSceneID() => Progress.GetBattleSceneID();

    public void GotoTreeChallengeScene(uint levelID, uint trunkID, uint branchID)
    {
        if (Progress.SelectTreeChallenge(levelID, trunkID, branchID, () => MainPlayer?.HasFullWeapon() == true))
        {
            GotoScene(eSceneType.eSceneType_battleCommon);
        }
    }

    public void ContinueBattle()
    {
        Progress.SelectInterruptedBattle();
        GotoScene(eSceneType.eSceneType_battleCommon);
    }

    /// <summary>Applies the login answer's per-planet maxima to the campaign progress.</summary>
    public void UpdateServerLevelData(IReadOnlyList<MaxLevelInfo>? levelinfos) => Progress.UpdateServerLevelData(levelinfos);

    /// <summary>Builds the campaign progress from the level tables.</summary>
    public void InitLevelData() => Progress.InitLevelData();

    /// <summary>Marks a planet's progress up to the last sub-level the server reports passed.</summary>
    public void InitServerLevelData(uint plantid, uint lastLevelid) => Progress.InitServerLevelData(plantid, lastLevelid);

    public void SetLevelPass(int plantindex, IReadOnlyCollection<uint> levelids, uint nextlevel) =>
        Progress.SetLevelPass(plantindex, levelids, nextlevel);

    public void InitTreeChallengeData() => Progress.InitTreeChallengeData();

    public void CreateTrunkData(Tabletreetrunk trunkcfg, Dictionary<int, ServerTreeChallengeTrunkData> trunklist) =>
        Progress.CreateTrunkData(trunkcfg, trunklist);

    public void InitServerData() => InitPlayerData();

    /// <summary>A new player starts with full energy.</summary>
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

    public void SaveBattleData(int terrainindex) => Results.SaveBattleData(CurrentScene, Progress, terrainindex);

    /// <summary>Pauses and opens the result window of a finished battle.</summary>
    public void ShowFinalWin(bool bPass)
    {
        PaushGameTime(true, QuarnelUI.FinalScoreWinBase.PauseKey);
        Results.ShowFinalWin(CurrentScene, Progress, bPass);
    }

    internal ServerSubLevelData? CurrentProgressNode(bool point = true) => Progress.CurrentProgressNode(point);
}
