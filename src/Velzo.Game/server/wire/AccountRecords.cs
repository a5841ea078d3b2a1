using Newtonsoft.Json;

namespace TarnwickNetServices.ServerStructs;

/// <summary>The user record: currencies, experience, energy and the account's times.</summary>
public sealed class UserInfo : BaseStruct
{
    [JsonProperty("power")]
    public int Power;

    [JsonProperty("gold")]
    public long Gold;

    [JsonProperty("diamond")]
    public long Diamond;

    [JsonProperty("exp")]
    public long Exp;

    /// <summary>The server's time at this login.</summary>
    [JsonProperty("loginDate")]
    public string? LoginTime;

    [JsonProperty("createTime")]
    public string? CreateTime;

    /// <summary>Time of the last energy change; the refill counts from it.</summary>
    [JsonProperty("powerLastChangeTime")]
    public string? powerLastChangeTime;
}

/// <summary>The highest passed sub-level of one planet.</summary>
public sealed class MaxLevelInfo : BaseStruct
{
    [JsonProperty("userId")]
    public long UserID;

    [JsonProperty("planetId")]
    public int PlanetID;

    [JsonProperty("maxSubLevel")]
    public uint MaxSublevel;
}

/// <summary>Everything the game reads right after a login.</summary>
public sealed class LoginInfo
{
    [JsonProperty("userInfo")]
    public UserInfo? User;

    [JsonProperty("carList")]
    public List<CarInfo>? CarInfos;

    [JsonProperty("itemList")]
    public List<ItemInfo>? ItemInfos;

    [JsonProperty("pointLevelList")]
    public List<MaxLevelInfo>? LevelInfos;

    /// <summary>Above 0 when the tutorial level is passed on the server.</summary>
    [JsonProperty("noviceLevelPass")]
    public int NewGuideLevelPass;

    /// <summary>The tutorial progress text.</summary>
    [JsonProperty("noviceLevelRecord")]
    public string? NewGuideData;
}
