using DataServices;
using Newtonsoft.Json;
using Table;
using TarnwickNetServices.ServerStructs;
using Velzo.Foundation;

namespace Velzo.Server;

// The player-state records: plain data saved whole as one JSON document each, under a fixed
// record name, only when code calls SaveData. Public members are the stored form; a member
// marked JsonIgnore is never written nor read. Constructors make only empty collections, since
// reading a document appends to a collection that is already there.

/// <summary>A stored player-state record.</summary>
public abstract class ServerDataBase
{
    protected ServerDataBase(string recordName) => RecordName = recordName;

    /// <summary>The record's name in the local store.</summary>
    internal string RecordName { get; }

    public virtual void SaveData()
    {
    }
}

/// <summary>A record that saves itself under its record name, keeping its type name beside the document.</summary>
public abstract class ServerDataBase<T> : ServerDataBase
    where T : ServerDataBase<T>
{
    protected ServerDataBase(string recordName)
        : base(recordName)
    {
    }

    public override void SaveData() => ServerDataManager.Save(RecordName, (T)this);
}

public sealed class ServerChallengeLevelData
{
    public uint levelID;
    public bool IsPass;
    public bool IsActive;
    public bool[] IsGetStar = new bool[3];
}

/// <summary>One campaign sub-level's progress.</summary>
public sealed class ServerSubLevelData
{
    public uint levelID;
    public bool[] IsGetStar = new bool[3];
    public int SubLevelProgress;
    public int CurrentPointIndex;
    public bool IsCurrent;
    public bool IsActive;
    public bool IsPass;
    public bool IsLevelActive;

    /// <summary>Area-bonus id to whether its reward was claimed.</summary>
    public Dictionary<uint, bool>? IsGetAreaBonus;
    public int[]? randomTerrainIndex;
    public List<ServerChallengeLevelData> ChallengeLevelDatas = new();
}

/// <summary>State of one tree-challenge branch level.</summary>
public enum eTreeChallengeLevelState
{
    none = -1,
    Disable = 0,
    Enable = 1,
    Passed = 2,
}

public sealed class ServerTreeChallengeBranchData
{
    public uint ID;
    public eTreeChallengeLevelState LevelState;
    public List<uint>? AwardIDs;
    public List<int>? AwardCounts;
    public bool IsGetAward;
}

public sealed class ServerTreeChallengeTrunkData
{
    public uint ID;
    public int LevelDifficulty;

    /// <summary>Share of branches whose award was taken, 0 to 1.</summary>
    public float LevelProgress;
    public List<ServerTreeChallengeBranchData> BranckDatas = new();

    /// <summary>The share of branches with their award taken; an absent or empty list changes nothing.</summary>
    public void CalculationProgress()
    {
        if (BranckDatas == null || BranckDatas.Count == 0)
        {
            return;
        }

        int taken = BranckDatas.Count(static b => b.IsGetAward);
        LevelProgress = taken / (float)BranckDatas.Count;
    }
}

public sealed class ServerTreeChallengeAllTrunk
{
    public uint FirstLevelID;
    public int EnableDifficultyLevel;
    public int CurrentDifficulty;
    public bool IsEnable;
    public Dictionary<int, ServerTreeChallengeTrunkData> AllTrunks = new();

    public ServerTreeChallengeTrunkData? GetCurrentTrunkData() => AllTrunks?.GetValueOrDefault(CurrentDifficulty);

    public void ChangeDifficulty(int difficulty)
    {
        if (AllTrunks?.ContainsKey(difficulty) == true)
        {
            CurrentDifficulty = difficulty;
        }
    }

    /// <summary>Unlocks and selects the next difficulty when the tree has one.</summary>
    public void EnableNextDifficulty()
    {
        int next = EnableDifficultyLevel + 1;
        if (AllTrunks?.ContainsKey(next) == true)
        {
            EnableDifficultyLevel = next;
            CurrentDifficulty = next;
        }
    }
}

/// <summary>One level result queued for the server.</summary>
public sealed class LevelDataToServer
{
    /// <summary>The server's request id: one GUID per result, the same on every resend.</summary>
    public string reqID = string.Empty;
    public uint LevelID;
    public bool isPass;
    public bool[] IsGetStar = new bool[3];
    public bool IsAd;
    public int gold;
}

/// <summary>The campaign progress per planet index and sub-level index, the challenge trees and the result queue.</summary>
public sealed class ServerLevelData : ServerDataBase<ServerLevelData>
{
    public ServerLevelData()
        : base(ServerDataManager.LevelDataName)
    {
    }

    public Dictionary<int, Dictionary<int, ServerSubLevelData>>? CurrentLevelProgress;
    public List<ServerTreeChallengeAllTrunk>? TreeChallengeDatas;

    /// <summary>Level results waiting for the server's confirmation, oldest first.</summary>
    public List<LevelDataToServer>? DataToServers;
    public uint CurrentPlanetID;
    public uint CurrentLevelID;
    public int CurrentPlanetIndex;
    public int CurrentLevelIndex;
    public int ActiveNextLevelIndex = -1;
    public int ActiveNextPointIndext = -1;

    public bool CheckArea(int planetIndex, int subLevelIndex) =>
        CurrentLevelProgress != null && CurrentLevelProgress.TryGetValue(planetIndex, out var planet) && planet.ContainsKey(subLevelIndex);

    /// <summary>The index of the planet's first sub-level with that id; -1 when the planet or the id is missing.</summary>
    public int GetSubLevelIndex(int planetIndex, uint subLevelId)
    {
        if (CurrentLevelProgress == null || !CurrentLevelProgress.TryGetValue(planetIndex, out var planet))
        {
            return -1;
        }

        foreach (var (index, entry) in planet)
        {
            if (entry.levelID == subLevelId)
            {
                return index;
            }
        }

        return -1;
    }

    /// <summary>The id under the planet's last key (entry count - 1); 0 when the planet or that key is missing.</summary>
    public uint GetLastSubLevelID(int planetIndex)
    {
        if (CurrentLevelProgress == null || !CurrentLevelProgress.TryGetValue(planetIndex, out var planet))
        {
            return 0;
        }

        return planet.TryGetValue(planet.Count - 1, out var last) ? last.levelID : 0;
    }

    /// <summary>Merges the server's stars and claimed area bonuses of one sub-level, then saves.</summary>
    public void UpdateLevelStarInfo(int planetIndex, int subLevelIndex, SubLevelInfo? info)
    {
        if (info == null || CurrentLevelProgress == null
            || !CurrentLevelProgress.TryGetValue(planetIndex, out var planet)
            || !planet.TryGetValue(subLevelIndex, out var entry))
        {
            return;
        }

        if (entry.levelID == info.SubLevel)
        {
            foreach (var star in info.LevelStarInfos ?? [])
            {
                if (star.SubLevel == entry.levelID)
                {
                    SetStar(entry.IsGetStar, (int)star.StarIndex);
                    continue;
                }

                var challenge = entry.ChallengeLevelDatas?.Find(c => c.levelID == star.SubLevel);
                if (challenge != null)
                {
                    SetStar(challenge.IsGetStar, (int)star.StarIndex);
                }
            }

            foreach (var bonus in info.BonusStarRewards ?? [])
            {
                if (bonus.Status != 1 || entry.IsGetAreaBonus == null)
                {
                    continue;
                }

                foreach (var key in entry.IsGetAreaBonus.Keys)
                {
                    var row = DataCache.GetTableData<TablePlanetAreaBonus>(r => r.ID == key);
                    if (row != null && row.NeedStarCount == bonus.StarIndex)
                    {
                        entry.IsGetAreaBonus[key] = true;
                        break;
                    }
                }
            }
        }

        SaveData();
    }

    /// <summary>Queues one level result; neither saves nor sends.</summary>
    public void AddDataToServer(string reqID, uint levelID, bool isPass, bool[]? isGetStar, bool isAD, int gold)
    {
        DataToServers ??= new();
        DataToServers.Add(new LevelDataToServer
        {
            reqID = reqID ?? string.Empty,
            LevelID = levelID,
            isPass = isPass,
            IsGetStar = isGetStar == null ? new bool[3] : (bool[])isGetStar.Clone(),
            IsAd = isAD,
            gold = gold,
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

        var rewards = new List<ItemAndCount> { new() { ItemID = ItemManager.GoldItemID, ItemCount = result.gold } };
        BLog.Log("发送过关数据! reqID:" + result.reqID);
        TarnwickNetServices.NetWorkDataServices.I.LevelPassAsync(
            result.reqID,
            (int)result.LevelID,
            result.isPass ? 1 : 0,
            stars,
            result.IsAd ? 1 : 0,
            rewards,
            (ok, _, answer) =>
            {
                if (!ok || answer == null)
                {
                    return;
                }

                BLog.Log("发送过关数据成功! reqID:" + result.reqID);
                DataToServers?.Remove(result);
                Velzo.Scenes.SceneMgr.I.InitServerLevelData(answer.planetId, answer.maxSubLevel);
            });
    }

    private static void SetStar(bool[]? stars, int index)
    {
        if (stars != null && index >= 0 && index < stars.Length)
        {
            stars[index] = true;
        }
    }
}

/// <summary>The saved battle: where a campaign or bonus-challenge battle stood at its last terrain step.</summary>
public sealed class ServerBattleSceneData : ServerDataBase<ServerBattleSceneData>
{
    public ServerBattleSceneData()
        : base(ServerDataManager.BattleSceneDataName)
    {
    }

    public uint LevelID;
    public int SubLevelIndex;
    public int PointIndex;
    public int TerrainIndex;
    public int LevelPresentCount;
    public int PlayerRebrithCount;
    public int PlayerExtraRebrithCount;
    public int DeathCount;
    public int CompleteRoomCount;
    public int coinCount;
    public int GuideStep;
    public float PlayerHp;
    public float GameTimeSec;
    public List<Velzo.Skills.BattleRewardItem>? skillPool;
    public Dictionary<uint, Velzo.Skills.MainPlayerSkill>? PlayerAttackSkills;

    public bool HasBattleData() => LevelID != 0;

    /// <summary>Forgets the saved battle (the tutorial step stays) and saves.</summary>
    public void ClearData()
    {
        LevelID = 0;
        SubLevelIndex = -1;
        PointIndex = -1;
        TerrainIndex = -1;
        LevelPresentCount = 0;
        PlayerRebrithCount = 0;
        PlayerExtraRebrithCount = 0;
        DeathCount = 0;
        CompleteRoomCount = 0;
        coinCount = 0;
        PlayerHp = 0;
        GameTimeSec = 0;
        skillPool?.Clear();
        PlayerAttackSkills?.Clear();
        SaveData();
    }
}

/// <summary>The daily counters, refilled once per calendar day of server time.</summary>
public sealed class ServerDayRefreshData : ServerDataBase<ServerDayRefreshData>
{
    public ServerDayRefreshData()
        : base(ServerDataManager.DayRefresh)
    {
    }

    public int FreeRebrithCount;
    public int ADRebrithCount;
    public int GemRebrithLevel;
    public int ADLevelAwardCount;
    public int AddStrengthCount;
    public int AdAccAllPickCount;

    /// <summary>Server time stamp of the last refill; 0 before the first.</summary>
    public long LastRefreshTimeStamp;
    public int ADAddStrengthCount;
}

/// <summary>One owned vehicle with its loadout.</summary>
public sealed class ServerRoleData
{
    public uint CarID;

    /// <summary>The server's id of this vehicle; every loadout request names it.</summary>
    public long CarServerID;
    public int CarLevel;
    public int CarAttack;
    public int CarHp;
    public int CarSkill;
    public int CarAppearanceIndex;

    /// <summary>Owned skin ids of this car.</summary>
    public List<uint>? CarSkins;

    /// <summary>Weapon item instance id per slot (0 to 3), 0 where empty.</summary>
    public List<long> CarWeaponIDs = new();

    /// <summary>Chip item instance ids in slot order.</summary>
    public List<long> CarEquipIDs = new();

    /// <summary>The temporary vehicle a tree-challenge branch prescribes; never stored.</summary>
    [JsonIgnore]
    public bool IsTempRole;

    /// <summary>A new entry: level 1, no skins.</summary>
    public static ServerRoleData CreateNew() => new() { CarLevel = 1, CarSkins = new() };

    /// <summary>Copies the server's vehicle: ids, level and its growth bonuses, chips and weapons.</summary>
    public void InitByServerData(CarInfo carInfo)
    {
        CarID = carInfo.CarId;
        CarServerID = carInfo.ID;
        SetCarLevel(carInfo.Level);
        UpdateEquipByServerData(carInfo.ChipsetIds);
        UpdateWeaponByServerData(carInfo.WeaponIDs);
    }

    /// <summary>Sets the level and copies its growth row's bonuses; without a row the bonuses stay.</summary>
    public void SetCarLevel(int level)
    {
        CarLevel = level;
        var row = DataCache.GetTableData<TableCarGrowthLevel>(r => r.level == level);
        if (row == null)
        {
            BLog.LogError("TableCarGrowthLevel 数据出错 level:" + level.ToString(CultureInfo.InvariantCulture));
            return;
        }

        CarAttack = row.LevelUpAttack;
        CarHp = row.LevelUpHp;
        CarSkill = row.LevelUpSkill;
    }

    /// <summary>Four server ids into slots 0 to 3 (four empty slots first when there are none); another length changes nothing.</summary>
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

    /// <summary>Replaces the chip ids by the server's, any number of them.</summary>
    public void UpdateEquipByServerData(IReadOnlyList<long>? ids)
    {
        CarEquipIDs ??= new();
        CarEquipIDs.Clear();
        if (ids != null)
        {
            CarEquipIDs.AddRange(ids);
        }
    }
}

/// <summary>One owned driver.</summary>
public sealed class ServerRoleDriverData
{
    public uint DriverID;
    public int Level;

    /// <summary>A new entry: level 1.</summary>
    public static ServerRoleDriverData CreateNew() => new() { Level = 1 };
}

/// <summary>The battle pass: level, experience, season end and the rewards drawn per level.</summary>
public sealed class TokenInfo
{
    public int TokenLevel;

    /// <summary>Total battle-pass experience.</summary>
    public int TokenExp;
    public bool IsActiveToken;

    /// <summary>Season end: 00:00 of the first day of the month after the server's time.</summary>
    public long EndTime;
    public Dictionary<uint, bool> GetFreeAwards = new();
    public Dictionary<uint, bool> GetTokenAwards = new();

    /// <summary>Copies the server's battle-pass detail; the draw list's "level_kind" entries fill the free (kind 0 or below) and paid maps.</summary>
    public void ResetByServerData(BattlePassDetailInfo detail)
    {
        TokenLevel = detail.Level;
        TokenExp = detail.Exp;
        EndTime = ServerTimeManager.I.GetNextMonthFirstTime(detail.Time / 1000);
        IsActiveToken = detail.Status != 0;
        GetFreeAwards ??= new();
        GetTokenAwards ??= new();
        GetFreeAwards.Clear();
        GetTokenAwards.Clear();
        foreach (var entry in detail.drawList ?? [])
        {
            var parts = (entry ?? string.Empty).Split('_');
            if (parts.Length != 2
                || !uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind))
            {
                BLog.LogError("战令领取记录出错:" + entry);
                continue;
            }

            (kind <= 0 ? GetFreeAwards : GetTokenAwards)[level] = true;
        }
    }

    /// <summary>Experience inside the current level and the experience from this level to the next; 0 without the medal rows.</summary>
    public void GetTokenExp(out int current, out int next)
    {
        current = 0;
        next = 0;
        uint level = (uint)Math.Max(0, TokenLevel);
        var row = DataCache.GetTableData<TableBattlePassMedal>(r => r.MedalLevel == level);
        if (row == null)
        {
            return;
        }

        if (TokenExp >= row.MedalExp)
        {
            current = TokenExp - row.MedalExp;
        }

        var nextRow = DataCache.GetTableData<TableBattlePassMedal>(r => r.MedalLevel == level + 1);
        if (nextRow != null)
        {
            next = nextRow.MedalExp - row.MedalExp;
        }
    }
}

/// <summary>The profile: currencies, level and experience, energy, battle pass, owned vehicles and drivers.</summary>
public sealed class ServerMainPlayerData : ServerDataBase<ServerMainPlayerData>
{
    public ServerMainPlayerData()
        : base(ServerDataManager.MainPlayerDataName)
    {
    }

    public long coinCount;
    public long DiamondCount;
    public int PlayerLevel = 1;

    /// <summary>Experience gained inside the current level.</summary>
    public long PlayerExp;

    /// <summary>Experience the current level needs; -1 at the highest level.</summary>
    public long PlayerMaxExp;
    public int PlayerStrength;
    public int PlayerMaxStrength;
    public long LastDispatchStrengthTimeStamp;

    /// <summary>The account's creation time text, as the server sends it.</summary>
    public string? FirstLoginTimeStamp;
    public long LastLoginTimeStamp;
    public TokenInfo? tokenInfo;
    public List<ServerRoleDriverData>? RoleDriverList;
    public int CurrentDriverIndex;
    public List<ServerRoleData> RoleList = new();
    public int CurrentRoleIndex;

    private ServerRoleData? _currentRole;
    private ServerRoleDriverData? _currentDriver;

    /// <summary>The current vehicle; the one at <see cref="CurrentRoleIndex"/> (made when missing) when none is set.</summary>
    [JsonIgnore]
    public ServerRoleData CurrentRole
    {
        get => _currentRole ?? SelectRole(CurrentRoleIndex);
        set => _currentRole = value;
    }

    /// <summary>The current driver; the one at <see cref="CurrentDriverIndex"/> (made when missing) when none is set.</summary>
    [JsonIgnore]
    public ServerRoleDriverData CurrentDriverData
    {
        get
        {
            if (_currentDriver == null)
            {
                SelectDriverRole(CurrentDriverIndex);
            }

            return _currentDriver!;
        }
        set => _currentDriver = value;
    }

    /// <summary>True while the energy is below its cap.</summary>
    public bool IsNeedDisPatchStrength() => PlayerStrength < PlayerMaxStrength;

    /// <summary>
    /// Makes the vehicle at that index current and returns it. An index beyond the list appends
    /// new vehicles up to it, so the stored index always names a stored vehicle.
    /// </summary>
    public ServerRoleData SelectRole(int index)
    {
        index = Math.Max(0, index);
        RoleList ??= new();
        while (RoleList.Count <= index)
        {
            RoleList.Add(ServerRoleData.CreateNew());
        }

        if (_currentRole?.IsTempRole == true)
        {
            // The temporary driver goes with the temporary vehicle.
            _currentDriver = null;
        }

        _currentRole = RoleList[index];
        CurrentRoleIndex = index;
        return _currentRole;
    }

    /// <summary>Makes the driver at that index current (appending new drivers up to it) and returns the current vehicle.</summary>
    public ServerRoleData SelectDriverRole(int index)
    {
        index = Math.Max(0, index);
        RoleDriverList ??= new();
        while (RoleDriverList.Count <= index)
        {
            RoleDriverList.Add(ServerRoleDriverData.CreateNew());
        }

        _currentDriver = RoleDriverList[index];
        CurrentDriverIndex = index;
        return _currentRole ?? SelectRole(CurrentRoleIndex);
    }

    public void AddRole(ServerRoleData role)
    {
        RoleList ??= new();
        RoleList.Add(role);
    }

    public void AddDriverRole(ServerRoleDriverData driver)
    {
        RoleDriverList ??= new();
        RoleDriverList.Add(driver);
    }

    public ServerRoleData? GetRoleDataByID(uint carID) => RoleList?.Find(r => r.CarID == carID);

    public ServerRoleDriverData? GetDriverDataByID(uint driverID) => RoleDriverList?.Find(d => d.DriverID == driverID);

    /// <summary>A temporary vehicle and a level-1 driver become current without joining the lists; the indexes stay.</summary>
    public ServerRoleData CreateTempRole()
    {
        _currentRole = new ServerRoleData { CarLevel = 1, CarSkins = new(), IsTempRole = true };
        _currentDriver = ServerRoleDriverData.CreateNew();
        return _currentRole;
    }

    /// <summary>Drops a temporary vehicle and driver: the stored ones at the indexes are current again.</summary>
    public void ClearTempRole()
    {
        if (_currentRole?.IsTempRole == true)
        {
            _currentRole = null;
            _currentDriver = null;
        }
    }

    /// <summary>Level, experience inside it and the experience it needs, from the total experience over the player-level rows.</summary>
    public void SetPlayerExp(long totalExp)
    {
        var rows = DataCache.GetTable<TablePlayerLevel>();
        long before = 0;
        foreach (var row in rows)
        {
            long sum = before + row.NeedExp;
            if (totalExp < sum)
            {
                PlayerLevel = row.PlayerLevel;
                PlayerMaxExp = row.NeedExp;
                PlayerExp = totalExp - before;
                return;
            }

            before = sum;
        }

        if (rows.Count > 0)
        {
            PlayerLevel = rows[^1].PlayerLevel;
            PlayerMaxExp = -1;
        }
    }

    /// <summary>Copies the login's user record and first vehicle, then saves. A missing vehicle is logged and skipped.</summary>
    public void UpdateData(UserInfo userInfo, CarInfo? carInfo)
    {
        coinCount = userInfo.Gold;
        DiamondCount = userInfo.Diamond;
        PlayerStrength = userInfo.Power;
        FirstLoginTimeStamp = userInfo.CreateTime;
        SetPlayerExp(userInfo.Exp);
        if (carInfo == null)
        {
            BLog.LogError("登录数据没有车辆信息");
        }
        else
        {
            CurrentRole.InitByServerData(carInfo);
        }

        SaveData();
    }

    /// <summary>Copies the server's battle-pass detail into <see cref="tokenInfo"/> (made when absent); does not save.</summary>
    public void ResetTokenData(BattlePassDetailInfo? detail)
    {
        if (detail == null)
        {
            return;
        }

        tokenInfo ??= new TokenInfo();
        tokenInfo.ResetByServerData(detail);
    }
}

/// <summary>Weights of item loot by item id; kept as stored data.</summary>
public sealed class ServerMainPlayerItemLootWeight : ServerDataBase<ServerMainPlayerItemLootWeight>
{
    public ServerMainPlayerItemLootWeight()
        : base(ServerDataManager.ItemLootWeight)
    {
    }

    public Dictionary<uint, int> ItemLootWeights = new();
}

/// <summary>One idle-reward entry.</summary>
public sealed class ServerAfkData
{
    public uint ItemID;
    public int ItemCount;
    public float GetTimeInSec;
}

/// <summary>The idle-reward record.</summary>
public sealed class ServerPlayerAFKData : ServerDataBase<ServerPlayerAFKData>
{
    public ServerPlayerAFKData()
        : base(ServerDataManager.AFKData)
    {
    }

    public long CurrentAFKTime;
    public int CurrentAFKLevelIndex;
    public List<ServerAfkData>? AFKTotalDropAwards;
}

/// <summary>The cumulative sign-in award: the next row to grant and the stamp of the last one.</summary>
public sealed class ServerCumulativeSignAward : ServerDataBase<ServerCumulativeSignAward>
{
    public ServerCumulativeSignAward()
        : base(ServerDataManager.CumulativeSignAwardName)
    {
    }

    public long LastReceiveTimeStamp;
    public int ReceiveIndex;
}

/// <summary>One chest's opening count.</summary>
public sealed class ChestInfo
{
    public int OpenChestCount;
    public int LimitDropIndex;

    public bool IsLimitDrop() => OpenChestCount == LimitDropIndex;
}

/// <summary>Chest openings by chest id.</summary>
public sealed class ServerChestdata : ServerDataBase<ServerChestdata>
{
    public ServerChestdata()
        : base(ServerDataManager.ChestDataName)
    {
    }

    public Dictionary<uint, ChestInfo> ChestDatas = new();
}

/// <summary>State of one task.</summary>
public enum eTaskState
{
    None = -1,
    NotComplete = 0,
    CompleteCanNotReceive = 1,
    CompleteNeedBuy = 2,
    CompleteNotReceived = 3,
    Received = 4,
}

/// <summary>One task's progress as the server last sent it.</summary>
public sealed class TaskInfo
{
    public uint TaskID;
    public int CompleteCount;
    public eTaskState state;
}

/// <summary>The tasks by task type, in the server's order.</summary>
public sealed class ServerTaskdata : ServerDataBase<ServerTaskdata>
{
    public ServerTaskdata()
        : base(ServerDataManager.TaskDataName)
    {
    }

    public Dictionary<int, List<TaskInfo>> TaskDatas = new();
}

/// <summary>The tutorial progress: linear step, unlock step, pass flags and each non-linear guide.</summary>
public sealed class ServerNoviceGuideData : ServerDataBase<ServerNoviceGuideData>
{
    public ServerNoviceGuideData()
        : base(ServerDataManager.NoviceGuideDataName)
    {
    }

    public bool bPassed;
    public bool needSendPass;
    public bool needSendGuideData;
    public bool needUnlockUI;
    public int GuideStep;
    public int UIGuideStep;
    public List<NoviceGuideUIInfo> GuideUIInfos = new();

    /// <summary>Adds a guide met for the first time (step 0); false for id 0 and a guide already listed. Does not save.</summary>
    public bool ActiveGuide(uint id)
    {
        if (id == 0 || GetGuideInfoByID(id) >= 0)
        {
            return false;
        }

        GuideUIInfos.Add(new NoviceGuideUIInfo { GuideUIID = id });
        return true;
    }

    /// <summary>
    /// Moves a non-linear guide on after its button was pressed: false when it is not listed, its row
    /// is missing or it was at its end step (then complete), true when it has a further step. Saved
    /// and sent whenever the guide's row was found.
    /// </summary>
    public bool GuideUINextStep(uint guideId)
    {
        var entry = GuideUIInfos.Find(g => g.GuideUIID == guideId);
        if (entry == null)
        {
            return false;
        }

        var row = DataCache.GetTableData<TableNonLinearGuideUI>(r => r.GuideID == guideId && r.GuideStep == entry.Step);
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

    /// <summary>False when the guide's entry is complete or already beyond that step; true otherwise.</summary>
    public bool HasGuide(uint guideId, int step)
    {
        var entry = GuideUIInfos.Find(g => g.GuideUIID == guideId);
        return entry == null || (!entry.IsComplete && entry.Step <= step);
    }

    /// <summary>The index of the guide's entry, or -1.</summary>
    public int GetGuideInfoByID(uint guideId) => GuideUIInfos.FindIndex(g => g.GuideUIID == guideId);

    /// <summary>The progress text: "step|unlock" and, with guides, "|id,step,0/1;…".</summary>
    public string GetGuideText()
    {
        var text = new System.Text.StringBuilder();
        text.Append(GuideStep.ToString(CultureInfo.InvariantCulture)).Append('|').Append(UIGuideStep.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < GuideUIInfos.Count; i++)
        {
            var g = GuideUIInfos[i];
            text.Append(i == 0 ? '|' : ';')
                .Append(g.GuideUIID.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(g.Step.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(g.IsComplete ? '1' : '0');
        }

        return text.ToString();
    }

    /// <summary>
    /// Sends the progress text. The pending flag is cleared only by a success answer, so a failed
    /// send is sent again and the next login keeps the device's newer steps.
    /// </summary>
    public void SendGuideData()
    {
        var text = GetGuideText();
        TarnwickNetServices.NetWorkDataServices.I.NewGuideRecordAsync(text, (ok, _, _) =>
        {
            // Steps made while the text was on its way are still to be sent.
            if (ok && needSendGuideData && GetGuideText() == text)
            {
                needSendGuideData = false;
                SaveData();
            }
        });
    }

    /// <summary>
    /// Merges the server's progress text and saves. While the device still has unsent steps, each
    /// step keeps the higher of the two (complete on either side stays complete) and the device's
    /// text is sent again. A text that does not read changes nothing.
    /// </summary>
    public void ReceiveGuideData(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            BLog.LogError("受到的新手引导数据为空!");
            return;
        }

        var parts = text.Split('|');
        if (parts.Length < 2 || !ReadInt(parts[0], out var guideStep) || !ReadInt(parts[1], out var uiStep))
        {
            BLog.LogError("接收到的新手引导数据出错! " + text);
            return;
        }

        var entries = new List<NoviceGuideUIInfo>();
        if (parts.Length > 2 && parts[2].Length > 0)
        {
            foreach (var item in parts[2].Split(';'))
            {
                var fields = item.Split(',');
                if (fields.Length != 3)
                {
                    BLog.LogError("接收到的新手引导数据出错!");
                    continue;
                }

                if (!uint.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !ReadInt(fields[1], out var step)
                    || !ReadInt(fields[2], out _))
                {
                    BLog.LogError("接收到的新手引导数据出错! " + text);
                    return;
                }

                entries.Add(new NoviceGuideUIInfo { GuideUIID = id, Step = step, IsComplete = fields[2] == "1" });
            }
        }

        bool keepDevice = needSendGuideData;
        GuideStep = keepDevice ? Math.Max(GuideStep, guideStep) : guideStep;
        UIGuideStep = keepDevice ? Math.Max(UIGuideStep, uiStep) : uiStep;
        foreach (var incoming in entries)
        {
            var entry = GuideUIInfos.Find(g => g.GuideUIID == incoming.GuideUIID);
            if (entry == null)
            {
                GuideUIInfos.Add(incoming);
            }
            else if (keepDevice)
            {
                entry.Step = Math.Max(entry.Step, incoming.Step);
                entry.IsComplete |= incoming.IsComplete;
            }
            else
            {
                entry.Step = incoming.Step;
                entry.IsComplete = incoming.IsComplete;
            }
        }

        SaveData();
        if (keepDevice)
        {
            SendGuideData();
        }
    }

    private static bool ReadInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>One non-linear guide of the tutorial record.</summary>
public sealed class NoviceGuideUIInfo
{
    public uint GuideUIID;
    public int Step;
    public bool IsComplete;
}

/// <summary>Owner of the player-state records: each read lazily from the local store, made with defaults when absent.</summary>
public sealed class ServerDataManager : BSingleton<ServerDataManager>
{
    public const string NoviceGuideDataName = "NoviceGuide";
    public const string BattleSceneDataName = "BattleSceneData";
    public const string LevelDataName = "LevelData";
    public const string AFKData = "AFKData";
    public const string MainPlayerDataName = "MainPlayerData";
    public const string ItemDataName = "ItemData";
    public const string ItemLootWeight = "ItemLootWeightData";
    public const string CumulativeSignAwardName = "CumulativeSignAwardData";
    public const string DayRefresh = "DayRefreshData";
    public const string ChestDataName = "ChestData";
    public const string TaskDataName = "TaskData";

    /// <summary>Reserved: nothing is ever stored under this name.</summary>
    public const string RoleDataName = "RoleData";

    private readonly Dictionary<string, ServerDataBase> _records = new(StringComparer.Ordinal);

    // Records whose stored row no longer reads as their type: kept in the store, never saved over.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    /// <summary>True when the stored record of this name could not be read and is being kept as it is.</summary>
    public bool IsKeptUnread(string name) => _unreadable.Contains(name);

    public ServerNoviceGuideData newGuideData { get => Get<ServerNoviceGuideData>(NoviceGuideDataName); set => Set(value); }

    public ServerBattleSceneData BattleSceneData { get => Get<ServerBattleSceneData>(BattleSceneDataName); set => Set(value); }

    public ServerLevelData LevelData { get => Get<ServerLevelData>(LevelDataName); set => Set(value); }

    public ServerPlayerAFKData PlayerAFKData { get => Get<ServerPlayerAFKData>(AFKData); set => Set(value); }

    public ServerMainPlayerData MainPlayerData { get => Get<ServerMainPlayerData>(MainPlayerDataName); set => Set(value); }

    public ServerMainPlayerItems MainPlayerItems { get => Get<ServerMainPlayerItems>(ItemDataName); set => Set(value); }

    public ServerMainPlayerItemLootWeight MainPlayerItemLootWeight { get => Get<ServerMainPlayerItemLootWeight>(ItemLootWeight); set => Set(value); }

    public ServerCumulativeSignAward CumulativeSignAward { get => Get<ServerCumulativeSignAward>(CumulativeSignAwardName); set => Set(value); }

    public ServerChestdata ChestData { get => Get<ServerChestdata>(ChestDataName); set => Set(value); }

    public ServerTaskdata TaskData { get => Get<ServerTaskdata>(TaskDataName); set => Set(value); }

    /// <summary>The daily counters; a new record is filled from the refresh-rule rows and saved at once.</summary>
    public ServerDayRefreshData DayRefreshData
    {
        get
        {
            if (_records.TryGetValue(DayRefresh, out var known) && known is ServerDayRefreshData cached)
            {
                return cached;
            }

            var record = Load<ServerDayRefreshData>(DayRefresh, out var fromStore);
            if (!fromStore)
            {
                // Cached before the reset, which reads this property.
                DayRefreshDataMananger.I.ResetDayRefreshData();
            }

            return record;
        }

        set => Set(value);
    }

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
        where T : ServerDataBase
    {
        if (string.IsNullOrEmpty(name) || name == RoleDataName)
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

    // Replaces the cached record and writes it at once.
    private void Set<T>(T? record)
        where T : ServerDataBase
    {
        if (record == null)
        {
            return;
        }

        _records[record.RecordName] = record;
        record.SaveData();
    }

    private T Get<T>(string name)
        where T : ServerDataBase, new()
    {
        if (_records.TryGetValue(name, out var known) && known is T typed)
        {
            return typed;
        }

        return Load<T>(name, out _);
    }

    private T Load<T>(string name, out bool fromStore)
        where T : ServerDataBase, new()
    {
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

        fromStore = loaded != null;
        loaded ??= new T();
        _records[name] = loaded;
        return loaded;
    }
}
