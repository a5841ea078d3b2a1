using DataServices;
using Velzo.Foundation;

namespace Velzo.Server;

// The player-state records the scene flow reads and writes, with only the fields it uses.
// Each is loaded lazily from the local store under its record name and saved whole.

/// <summary>One saved record: knows its name in the local store.</summary>
public abstract class ServerRecord
{
    [Newtonsoft.Json.JsonIgnore]
    public string RecordName { get; internal set; } = string.Empty;

    public abstract void SaveData();
}

/// <summary>A record saved under its own type name.</summary>
public abstract class ServerRecord<T> : ServerRecord
    where T : ServerRecord<T>
{
    public override void SaveData() => ServerDataManager.Save(RecordName, (T)this);
}

public sealed class ServerChallengeLevelData
{
    public uint levelID;
    public bool IsPass;
    public bool IsActive;
    public bool[] IsGetStar = new bool[3];
}

public sealed class ServerSubLevelData
{
    public uint levelID;
    public bool[] IsGetStar = new bool[3];
    public int SubLevelProgress;
    public int CurrentPointIndex;
    public bool IsActive;
    public bool IsPass;
    public bool IsLevelActive;
    public int[]? randomTerrainIndex;
    public Dictionary<uint, bool> IsGetAreaBonus = new();
    public List<ServerChallengeLevelData> ChallengeLevelDatas = new();
}

public sealed class ServerTreeChallengeBranchData
{
    public uint ID;
    public bool LevelState;
    public List<uint>? AwardIDs;
    public List<int>? AwardCounts;
}

public sealed class ServerTreeChallengeTrunkData
{
    public uint ID;
    public int LevelDifficulty;
    public int LevelProgress;
    public List<ServerTreeChallengeBranchData> BranckDatas = new();
}

public sealed class ServerTreeChallengeAllTrunk
{
    public uint FirstLevelID;
    public int EnableDifficultyLevel;
    public int CurrentDifficulty;
    public bool IsEnable;
    public Dictionary<int, ServerTreeChallengeTrunkData> AllTrunks = new();
}

/// <summary>The campaign progress and the challenge tree.</summary>
public sealed class ServerLevelData : ServerRecord<ServerLevelData>
{
    public Dictionary<int, Dictionary<int, ServerSubLevelData>>? CurrentLevelProgress;
    public List<ServerTreeChallengeAllTrunk>? TreeChallengeDatas;
    public uint CurrentPlanetID;
    public uint CurrentLevelID;
    public int CurrentPlanetIndex;
    public int CurrentLevelIndex;
    public int ActiveNextLevelIndex = -1;
    public int ActiveNextPointIndext = -1;
}

public sealed class ServerRoleData
{
    public uint CarID;
    public int CarAppearanceIndex;
    public int CarLevel;
    public int CarAttack;
    public int CarHp;
    public int CarSkill;
    public bool IsTempRole;
    public List<long> CarWeaponIDs = new();
    public List<long> CarEquipIDs = new();
}

/// <summary>The current driver and its level.</summary>
public sealed class ServerRoleDriverData
{
    public uint DriverID;
    public int Level = 1;
}

public sealed class ServerMainPlayerData : ServerRecord<ServerMainPlayerData>
{
    public int PlayerMaxStrength;
    public int PlayerStrength;
    public long coinCount;
    public long DiamondCount;
    public int CurrentRoleIndex;
    public List<ServerRoleData> RoleDatas = new();
    public ServerRoleDriverData CurrentDriverData = new();

    /// <summary>True while the energy is below its cap.</summary>
    public bool IsNeedDisPatchStrength() => PlayerStrength < PlayerMaxStrength;

    [Newtonsoft.Json.JsonIgnore]
    public ServerRoleData? CurrentRole => CurrentRoleIndex >= 0 && CurrentRoleIndex < RoleDatas.Count ? RoleDatas[CurrentRoleIndex] : null;

    public override void SaveData()
    {
        if (CurrentRole?.IsTempRole == true)
        {
            return;
        }

        base.SaveData();
    }
}

/// <summary>The interrupted battle.</summary>
public sealed class ServerBattleSceneData : ServerRecord<ServerBattleSceneData>
{
    public uint LevelID;
    public int SubLevelIndex = -1;
    public int PointIndex = -1;
    public int TerrainIndex = -1;
    public int LevelPresentCount;
    public int coinCount;
    public float PlayerHp;
    public int PlayerRebrithCount;
    public int PlayerExtraRebrithCount;
    public List<Velzo.Skills.MainPlayerSkill> PlayerAttackSkills = new();
    public List<Velzo.Skills.BattleRewardItem> skillPool = new();
    public int DeathCount;
    public float GameTimeSec;
    public int GuideStep;
    public int CompleteRoomCount;

    public bool HasBattleData() => LevelID != 0;

    public void ClearData()
    {
        LevelID = 0;
        SubLevelIndex = -1;
        PointIndex = -1;
        TerrainIndex = -1;
        LevelPresentCount = 0;
        coinCount = 0;
        PlayerHp = 0;
        PlayerRebrithCount = 0;
        PlayerExtraRebrithCount = 0;
        PlayerAttackSkills.Clear();
        skillPool.Clear();
        DeathCount = 0;
        GameTimeSec = 0;
        GuideStep = 0;
        CompleteRoomCount = 0;
        SaveData();
    }
}

/// <summary>The idle-reward record.</summary>
public sealed class ServerAFKData : ServerRecord<ServerAFKData>
{
    public long CurrentAFKTime;
}

public sealed class ServerNoviceGuideData : ServerRecord<ServerNoviceGuideData>
{
    public int UIGuideStep;
    public int GuideStep;
    public bool bPassed;
    public bool needSendPass;
    public bool needUnlockUI;
    public bool needSendGuideData;
    public Dictionary<uint, int> Guides = new();
    public List<GuideUIRecord> GuideUIInfos = new();

    /// <summary>
    /// Moves a non-linear guide on: false when its row is missing or it was at its last step (then
    /// complete), true when it moved to a further step. The record is saved and sent.
    /// </summary>
    public bool GuideUINextStep(uint guideId)
    {
        var entry = GuideUIInfos.Find(g => g.GuideUIID == guideId);
        if (entry == null)
        {
            return false;
        }

        var row = Table.DataCache.GetTableData<Table.TableNonLinearGuideUI>(r => r.GuideID == guideId && r.GuideStep == entry.Step);
        if (row == null)
        {
            BLog.LogError("非线性新手引导出错 ID:" + guideId.ToString(CultureInfo.InvariantCulture) + " step:" + entry.Step.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        bool movedOn = !row.IsEndGuideStep;
        if (movedOn)
        {
            entry.Step++;
        }
        else
        {
            entry.IsComplete = true;
        }

        SaveData();
        SendGuideData();
        return movedOn;
    }

    public bool ActiveGuide(uint id)
    {
        if (id == 0 || Guides.ContainsKey(id))
        {
            return false;
        }

        Guides[id] = 0;
        return true;
    }

    /// <summary>Marks the record sent; the server client carries it once it is bound.</summary>
    public void SendGuideData() => needSendGuideData = false;
}

/// <summary>One non-linear guide of the novice-guide record.</summary>
public sealed class GuideUIRecord
{
    public uint GuideUIID;
    public int Step;
    public bool IsComplete;
}

/// <summary>Owner of the player-state records.</summary>
public sealed class ServerDataManager : BSingleton<ServerDataManager>
{
    public const string LevelDataName = "LevelData";
    public const string MainPlayerDataName = "MainPlayerData";
    public const string BattleSceneDataName = "BattleSceneData";
    public const string AFKDataName = "AFKData";
    public const string NoviceGuideName = "NoviceGuide";
    public const string MainPlayerItemsName = "MainPlayerItems";

    private readonly Dictionary<string, ServerRecord> _records = new(StringComparer.Ordinal);

    // Records whose stored row no longer reads as their type: kept in the store, never saved over.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    /// <summary>True when the stored record of this name could not be read and is being kept as it is.</summary>
    public bool IsKeptUnread(string name) => _unreadable.Contains(name);

    public ServerLevelData LevelData => Get<ServerLevelData>(LevelDataName);

    public ServerMainPlayerData MainPlayerData => Get<ServerMainPlayerData>(MainPlayerDataName);

    public ServerBattleSceneData BattleSceneData => Get<ServerBattleSceneData>(BattleSceneDataName);

    public ServerAFKData PlayerAFKData => Get<ServerAFKData>(AFKDataName);

    public ServerNoviceGuideData newGuideData => Get<ServerNoviceGuideData>(NoviceGuideName);

    public ServerMainPlayerItems MainPlayerItems => Get<ServerMainPlayerItems>(MainPlayerItemsName);

    public ServerClientActionData ClientActionData => Get<ServerClientActionData>(LocalClientActions.RecordName);

    /// <summary>Forgets the records read so far; the next read goes to the local store again.</summary>
    public void Forget()
    {
        _records.Clear();
        _unreadable.Clear();
    }

    /// <summary>Forgets one record; its next read goes to the local store again.</summary>
    public void Forget(string name) => _records.Remove(name);

    /// <summary>Reads the level record again from the local store.</summary>
    public ServerLevelData ReloadLevelData()
    {
        _records.Remove(LevelDataName);
        return LevelData;
    }

    internal static void Save<T>(string name, T record)
        where T : ServerRecord
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        if (World.HasCurrent && I.IsKeptUnread(name))
        {
            BLog.LogWarning("本地数据读取失败，未覆盖保存:" + name);
            return;
        }

        try
        {
            DataServiceFactor.Instance.SaveData(name, record, DataServiceFactor.ServiceType.Local);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BLog.LogError("保存数据失败:" + name + " " + e.Message);
        }
    }

    private T Get<T>(string name)
        where T : ServerRecord<T>, new()
    {
        if (_records.TryGetValue(name, out var known) && known is T typed)
        {
            return typed;
        }

        T? loaded = null;
        bool unreadable = false;
        try
        {
            var store = DataServiceFactor.Instance;
            loaded = store.GetData<T>(name, DataServiceFactor.ServiceType.Local);
            unreadable = loaded == null && store.GetService(DataServiceFactor.ServiceType.Local).HasData<T>(name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            BLog.LogError("读取数据失败:" + name + " " + e.Message);
            unreadable = true;
        }

        if (unreadable)
        {
            _unreadable.Add(name);
            BLog.LogError("本地数据无法读取为 " + typeof(T).Name + "，保留原记录，本次以默认值运行且不保存:" + name);
        }
        else
        {
            _unreadable.Remove(name);
        }

        loaded ??= new T();
        loaded.RecordName = name;
        _records[name] = loaded;
        return loaded;
    }
}
