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

/// <summary>State of a tree-challenge branch, stored as its number.</summary>
public enum eTreeChallengeLevelState
{
    none = -1,
    Disable = 0,
    Enable = 1,
    Passed = 2,
}

/// <summary>Reads a branch state stored as a number, or as the true/false of older records (enabled or not).</summary>
public sealed class TreeChallengeLevelStateConverter : Newtonsoft.Json.JsonConverter<eTreeChallengeLevelState>
{
    public override eTreeChallengeLevelState ReadJson(Newtonsoft.Json.JsonReader reader, Type objectType, eTreeChallengeLevelState existingValue, bool hasExistingValue, Newtonsoft.Json.JsonSerializer serializer) =>
        reader.TokenType switch
        {
            Newtonsoft.Json.JsonToken.Boolean => (bool)reader.Value! ? eTreeChallengeLevelState.Enable : eTreeChallengeLevelState.Disable,
            Newtonsoft.Json.JsonToken.Integer => (eTreeChallengeLevelState)Convert.ToInt32(reader.Value, CultureInfo.InvariantCulture),
            Newtonsoft.Json.JsonToken.String when Enum.TryParse<eTreeChallengeLevelState>((string?)reader.Value, out var named) => named,
            _ => eTreeChallengeLevelState.Disable,
        };

    public override void WriteJson(Newtonsoft.Json.JsonWriter writer, eTreeChallengeLevelState value, Newtonsoft.Json.JsonSerializer serializer) => writer.WriteValue((int)value);
}

public sealed class ServerTreeChallengeBranchData
{
    public uint ID;

    [Newtonsoft.Json.JsonConverter(typeof(TreeChallengeLevelStateConverter))]
    public eTreeChallengeLevelState LevelState;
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

    /// <summary>Level results waiting for the server's confirmation, oldest first.</summary>
    public List<LevelDataToServer>? DataToServers;

    /// <summary>Queues one level result; neither saves nor sends.</summary>
    public void AddDataToServer(string reqID, uint levelID, bool isPass, bool[]? isGetStar, bool isAD, int gold)
    {
        DataToServers ??= new();
        DataToServers.Add(new LevelDataToServer
        {
            ReqID = reqID ?? string.Empty,
            LevelID = levelID,
            IsPass = isPass,
            IsGetStar = isGetStar == null ? new bool[3] : (bool[])isGetStar.Clone(),
            IsAD = isAD,
            Gold = gold,
        });
    }

    /// <summary>Sends every queued result, saving after each; a result leaves the queue on its own success answer.</summary>
    public void SendDataToServer()
    {
        if (DataToServers == null)
        {
            return;
        }

        foreach (var result in DataToServers.ToArray())
        {
            SendData(result);
            SaveData();
        }
    }

    /// <summary>Sends one result to the level-pass endpoint: the gold as the one reward, the won stars' indexes.</summary>
    public void SendData(LevelDataToServer result)
    {
        var stars = new List<int>();
        for (int i = 0; i < result.IsGetStar.Length; i++)
        {
            if (result.IsGetStar[i])
            {
                stars.Add(i);
            }
        }

        var rewards = new List<TarnwickNetServices.RewardInfo> { new() { ItemID = ItemManager.GoldItemID, ItemCount = result.Gold } };
        BLog.Log("发送过关数据! reqID:" + result.ReqID);
        TarnwickNetServices.NetWorkDataServices.I.LevelPassAsync(
            result.ReqID,
            (int)result.LevelID,
            result.IsPass ? 1 : 0,
            stars,
            result.IsAD ? 1 : 0,
            rewards,
            (ok, _, answer) =>
            {
                if (!ok || answer == null)
                {
                    return;
                }

                BLog.Log("发送过关数据成功! reqID:" + result.ReqID);
                DataToServers?.Remove(result);
                Velzo.Scenes.SceneMgr.I.InitServerLevelData(answer.planetId, answer.maxSubLevel);
            });
    }
}

/// <summary>One level result queued for the server.</summary>
public sealed class LevelDataToServer
{
    public string ReqID = string.Empty;
    public uint LevelID;
    public bool IsPass;
    public bool[] IsGetStar = new bool[3];
    public bool IsAD;
    public int Gold;
}

/// <summary>The daily counters: rebirths and advert picks left today.</summary>
public sealed class ServerDayRefreshData : ServerRecord<ServerDayRefreshData>
{
    public int FreeRebrithCount;
    public int ADRebrithCount;
    public int AdAccAllPickCount;
    public long LastRefreshTimeStamp;
}

public sealed class ServerRoleData
{
    public uint CarID;
    public long CarServerID;
    public int CarAppearanceIndex;
    public int CarLevel;
    public int CarAttack;
    public int CarHp;
    public int CarSkill;
    public bool IsTempRole;

    /// <summary>Owned skin ids of this car.</summary>
    public List<uint>? CarSkins = new();

    /// <summary>Weapon item unique id per slot index, 0 where empty; none (or empty) when never set.</summary>
    public List<long> CarWeaponIDs = new();

    /// <summary>Chip item unique id per chip slot, 0 where empty.</summary>
    public List<long> CarEquipIDs = new();

    /// <summary>Four server ids into positions 0 to 3; a list of four zeros first when there is none.</summary>
    public void UpdateWeaponByServerData(IReadOnlyList<long>? ids)
    {
        CarWeaponIDs ??= new();
        if (CarWeaponIDs.Count == 0)
        {
            CarWeaponIDs.AddRange([0L, 0L, 0L, 0L]);
        }

        if (ids == null || ids.Count != 4)
        {
            return;
        }

        while (CarWeaponIDs.Count < 4)
        {
            CarWeaponIDs.Add(0L);
        }

        for (int i = 0; i < 4; i++)
        {
            CarWeaponIDs[i] = ids[i];
        }
    }

    public void UpdateEquipByServerData(IReadOnlyList<long>? ids)
    {
        CarEquipIDs = ids == null ? new() : new List<long>(ids);
    }
}

/// <summary>The current driver and its level.</summary>
public sealed class ServerRoleDriverData
{
    public uint DriverID;
    public int Level = 1;
}

/// <summary>The battle-pass token: its level and the rewards claimed per level.</summary>
public sealed class ServerTokenInfo
{
    public int TokenLevel;
    public bool IsActiveToken;
    public Dictionary<int, bool> GetFreeAwards = new();
    public Dictionary<int, bool> GetTokenAwards = new();
}

public sealed class ServerMainPlayerData : ServerRecord<ServerMainPlayerData>
{
    public int PlayerMaxStrength;
    public int PlayerStrength;
    public int PlayerLevel;
    public int PlayerExp;

    /// <summary>Experience of the next level; negative at the maximum level.</summary>
    public int PlayerMaxExp;
    public long coinCount;
    public long DiamondCount;
    public int CurrentRoleIndex;
    public int CurrentDriverIndex;
    public List<ServerRoleData> RoleDatas = new();
    public List<ServerRoleDriverData> DriverDatas = new();
    public ServerTokenInfo tokenInfo = new();

    // A temporary role (and its driver) of a level that prescribes the car: current, never listed or saved.
    private ServerRoleData? _tempRole;
    private ServerRoleDriverData? _tempDriver;

    /// <summary>The current driver record; the one at <see cref="CurrentDriverIndex"/> (made when missing).</summary>
    public ServerRoleDriverData CurrentDriverData
    {
        get => _tempDriver ?? DriverAt(CurrentDriverIndex);
        set
        {
            DriverAt(CurrentDriverIndex);
            DriverDatas[Math.Max(0, CurrentDriverIndex)] = value ?? new ServerRoleDriverData();
        }
    }

    /// <summary>True while the energy is below its cap.</summary>
    public bool IsNeedDisPatchStrength() => PlayerStrength < PlayerMaxStrength;

    [Newtonsoft.Json.JsonIgnore]
    public ServerRoleData? CurrentRole => _tempRole ?? (CurrentRoleIndex >= 0 && CurrentRoleIndex < RoleDatas.Count ? RoleDatas[CurrentRoleIndex] : null);

    /// <summary>The driver record is kept in <see cref="DriverDatas"/> only.</summary>
    public bool ShouldSerializeCurrentDriverData() => false;

    /// <summary>Makes the role at that position current, appending new roles (level 1, no skins) up to it.</summary>
    public void SelectRole(int index)
    {
        if (index < 0)
        {
            return;
        }

        while (RoleDatas.Count <= index)
        {
            RoleDatas.Add(new ServerRoleData { CarLevel = 1 });
        }

        _tempRole = null;
        _tempDriver = null;
        CurrentRoleIndex = index;
    }

    /// <summary>Makes the driver record at that position current, appending level-1 records up to it.</summary>
    public void SelectDriverRole(int index)
    {
        if (index < 0)
        {
            return;
        }

        DriverAt(index);
        _tempDriver = null;
        CurrentDriverIndex = index;
    }

    /// <summary>A temporary role and a level-1 driver become current without joining the lists.</summary>
    public ServerRoleData CreateTempRole()
    {
        _tempRole = new ServerRoleData { CarLevel = 1, IsTempRole = true, CarWeaponIDs = new(), CarEquipIDs = new() };
        _tempDriver = new ServerRoleDriverData { Level = 1 };
        return _tempRole;
    }

    public ServerRoleData? GetRoleDataByID(uint carID) => RoleDatas.Find(r => r.CarID == carID);

    /// <summary>Drops a temporary role and driver: the listed ones are current again.</summary>
    public void ClearTempRole()
    {
        _tempRole = null;
        _tempDriver = null;
    }

    private ServerRoleDriverData DriverAt(int index)
    {
        index = Math.Max(0, index);
        while (DriverDatas.Count <= index)
        {
            DriverDatas.Add(new ServerRoleDriverData { Level = 1 });
        }

        return DriverDatas[index];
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
    public const string DayRefreshDataName = "DayRefreshData";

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

    /// <summary>The daily counters, filled from the refresh-rule rows the first time.</summary>
    public ServerDayRefreshData DayRefreshData
    {
        get
        {
            var record = Get<ServerDayRefreshData>(DayRefreshDataName);
            if (record.LastRefreshTimeStamp == 0)
            {
                DayRefreshDataMananger.I.Fill(record);
            }

            return record;
        }
    }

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
