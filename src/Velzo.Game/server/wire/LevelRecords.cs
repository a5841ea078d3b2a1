using Newtonsoft.Json;

namespace TarnwickNetServices.ServerStructs;

/// <summary>Answer of a level report: the planet's highest reached sub-level.</summary>
public sealed class LevelPassResult
{
    public uint planetId;
    public uint subLevel;
    public uint maxSubLevel;
    public string? reqId;
    public int status;
}

/// <summary>Answer of an area's star-reward claim.</summary>
public sealed class LevelRewardResult
{
    [JsonProperty("PlanetId")]
    public uint planetId;

    [JsonProperty("subLevel")]
    public uint SubLevel;

    [JsonProperty("areaRewardInfoList")]
    public List<ItemAndCount>? RewardInfos;
}

/// <summary>Answer of a level's advert reward.</summary>
public sealed class LevelAdRewardResult
{
    [JsonProperty("planetId")]
    public uint planetId;

    [JsonProperty("subLevel")]
    public uint SubLevel;

    [JsonProperty("adRewardInfoList")]
    public List<ItemAndCount>? RewardInfos;
}

/// <summary>Answer of the star list of one sub-level.</summary>
public sealed class SubLevelInfo
{
    [JsonProperty("planetId")]
    public int PlanetID;

    [JsonProperty("subLevel")]
    public uint SubLevel;

    [JsonProperty("pointLevelStarList")]
    public List<LevelStarInfo>? LevelStarInfos;

    [JsonProperty("pointLevelBonusStarRecordList")]
    public List<LevelBonusStarReward>? BonusStarRewards;
}

/// <summary>One star earned in a sub-level or challenge level.</summary>
public sealed class LevelStarInfo
{
    [JsonProperty("userId")]
    public long UserID;

    [JsonProperty("planetId")]
    public int PlanetID;

    [JsonProperty("subLevel")]
    public uint SubLevel;

    [JsonProperty("starIndex")]
    public uint StarIndex;
}

/// <summary>State of one area star reward.</summary>
public sealed class LevelBonusStarReward
{
    /// <summary>The star count the reward needs.</summary>
    [JsonProperty("starIndex")]
    public int StarIndex;

    /// <summary>1 once drawn.</summary>
    [JsonProperty("status")]
    public int Status;
}

/// <summary>Answer of the player-level reward list.</summary>
public sealed class PlayerLevelRewardPackage
{
    [JsonProperty("levelRewardRecordList")]
    public List<PlayerLevelRewardRecord>? RewardRecords;
}

/// <summary>One player level whose reward has been drawn.</summary>
public sealed class PlayerLevelRewardRecord
{
    [JsonProperty("userId")]
    public long UserID;

    [JsonProperty("level")]
    public int Level;

    [JsonProperty("status")]
    public int Status;
}

/// <summary>Answer of drawing one player-level reward.</summary>
public sealed class PlayerLevelReward
{
    [JsonProperty("level")]
    public int Level;

    [JsonProperty("levelRewardInfoList")]
    public List<ItemAndCount>? RewardInfs;
}
