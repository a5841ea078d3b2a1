using Newtonsoft.Json;

namespace TarnwickNetServices.ServerStructs;

/// <summary>Answer of an idle-reward claim; both lists exist from the start.</summary>
public class AFKRewardInfo
{
    [JsonProperty("lvAFK")]
    public List<ItemAndCount> LvAFK = [];

    [JsonProperty("cpAFK")]
    public List<ItemAndCount> CpAFK = [];
}

/// <summary>Answer of the idle-reward check: what has accrued so far and the idle clock.</summary>
public sealed class ViewAFKReward : AFKRewardInfo
{
    [JsonProperty("afkStartTime")]
    public string? AfkStartTime;

    [JsonProperty("goldPerMin")]
    public int GoldPerMin;

    [JsonProperty("expPerMin")]
    public int ExpPerMin;

    /// <summary>The longest idle time that counts, in seconds.</summary>
    [JsonProperty("timeLimit")]
    public int TimeLimit;

    [JsonProperty("fastAFKCnt")]
    public int FastAFKCnt;

    [JsonProperty("maxFastAFKCnt")]
    public int MaxFastAFKCnt;
}

/// <summary>One store shelf.</summary>
public sealed class StoreShelfList
{
    public List<SlotConfigListItem>? slotConfigList;
    public int isOpen;
    public int rank;
    public uint id;
}

/// <summary>One slot of a store shelf.</summary>
public sealed class SlotConfigListItem
{
    public int itemId;
    public uint moneyItemID;

    /// <summary>Cool-down after a purchase, in minutes.</summary>
    public int cdTime;
    public int limitCnt;
    public int price;
    public int moneyType;
    public string? hasChargeCnt;
    public int count;
    public int reserveType;
    public int refreshType;
    public bool isLimit;
    public bool isCD;
    public string? lastChargeTime;
    public uint id;

    /// <summary>0 free, 1 after a rewarded advert, 2 with diamonds.</summary>
    public int purchaseType;
    public string? hasLimitDropCnt;
    public bool isShowLimitDrop;
    public string? hasSuperLimitDropCnt;
    public int limitDropMaxCnt;
    public int superLimitDropMaxCnt;
}

/// <summary>Answer of a store purchase.</summary>
public sealed class StoreResItem
{
    [JsonProperty("res")]
    public List<ItemAndCount>? res;

    /// <summary>Not read; the server's key ends in a blank.</summary>
    [JsonProperty("money ")]
    public string? money;
}

/// <summary>Answer of a level or advance of one item.</summary>
public sealed class ItemResult : BaseStruct
{
    [JsonProperty("itemId")]
    public int ItemID;

    /// <summary>The level after the operation.</summary>
    [JsonProperty("level")]
    public int ItemLevel;
}

/// <summary>One merge: a main weapon and the weapons merged into it.</summary>
public sealed class WeaponCombineInput
{
    [JsonProperty("mainSerializableId")]
    public long MainWeaponIds;

    [JsonProperty("combinedSerializableIds")]
    public long[] CombineWeaponIds = [];

    public static WeaponCombineInput Create(long mainWeaponIds, long[] combineWeaponIds) =>
        new() { MainWeaponIds = mainWeaponIds, CombineWeaponIds = combineWeaponIds };
}
