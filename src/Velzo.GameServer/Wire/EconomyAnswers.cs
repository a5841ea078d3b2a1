/*
 * Shapes the JSON answers for items, shops, tasks, festivals and level rewards as immutable
 * records that hold data and run no logic. Each positional parameter becomes a property, and its
 * attribute fixes the JSON name, so renaming a C# property leaves the wire unchanged while editing
 * the string changes it. Larger answers nest smaller ones: a shelf carries its slots, a car
 * upgrade its level change, and purchases and level draws carry RewardAnswer lists.
 */
using System.Text.Json.Nodes;

namespace Velzo.GameServer.Wire;

// The side economies' answers, under the names the client reads.

public sealed record ItemResultAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("itemId")] int ItemId,
    [property: JsonPropertyName("level")] int Level);

/// <summary>
/// A JsonObject lets the code that builds the answer choose the member names at run time, where a
/// record would fix them here.
/// </summary>
public sealed record UpgradeBackAnswer(
    [property: JsonPropertyName("itemUpgradeBackList")] JsonObject Items);

public sealed record DismantleAnswer(
    [property: JsonPropertyName("itemDismantlingBackList")] JsonObject Items);

public sealed record MergeAnswer(
    [property: JsonPropertyName("userId")] long UserId,
    [property: JsonPropertyName("combinationResp")] JsonObject Items);

/// <summary>
/// Has no id of its own; CarUpgradeAnswer nests it under "levelUpgrade" beside the car answer's id.
/// </summary>
public sealed record LevelChangeAnswer(
    [property: JsonPropertyName("changeValue")] int ChangeValue,
    [property: JsonPropertyName("resValue")] int ResValue);

public sealed record CarUpgradeAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("levelUpgrade")] LevelChangeAnswer LevelUpgrade);

public sealed record IdleClaimAnswer(
    [property: JsonPropertyName("lvAFK")] JsonObject LvAfk,
    [property: JsonPropertyName("cpAFK")] JsonObject CpAfk);

/// <summary>
/// IsOpen is an int and so goes out as a JSON number, unlike the slots' bool flags, which are
/// written as true or false.
/// </summary>
public sealed record ShelfAnswer(
    [property: JsonPropertyName("slotConfigList")] List<SlotAnswer> SlotConfigList,
    [property: JsonPropertyName("isOpen")] int IsOpen,
    [property: JsonPropertyName("rank")] int Rank,
    [property: JsonPropertyName("id")] uint Id);

/// <summary>
/// Build this with care for argument order, or with named arguments: CdTime, LimitCnt, Price and
/// MoneyType are neighbouring ints, so swapping two still compiles and sends wrong values.
/// HasChargeCnt, HasLimitDropCnt, HasSuperLimitDropCnt and LastChargeTime are JSON strings, while
/// the matching maxima are numbers.
/// </summary>
public sealed record SlotAnswer(
    [property: JsonPropertyName("itemId")] uint ItemId,
    [property: JsonPropertyName("moneyItemID")] uint MoneyItemId,
    [property: JsonPropertyName("cdTime")] int CdTime,
    [property: JsonPropertyName("limitCnt")] int LimitCnt,
    [property: JsonPropertyName("price")] int Price,
    [property: JsonPropertyName("moneyType")] int MoneyType,
    [property: JsonPropertyName("hasChargeCnt")] string HasChargeCnt,
    [property: JsonPropertyName("count")] int Count,
    [property: JsonPropertyName("reserveType")] int ReserveType,
    [property: JsonPropertyName("refreshType")] int RefreshType,
    [property: JsonPropertyName("isLimit")] bool IsLimit,
    [property: JsonPropertyName("isCD")] bool IsCd,
    [property: JsonPropertyName("lastChargeTime")] string LastChargeTime,
    [property: JsonPropertyName("id")] uint Id,
    [property: JsonPropertyName("purchaseType")] int PurchaseType,
    [property: JsonPropertyName("hasLimitDropCnt")] string HasLimitDropCnt,
    [property: JsonPropertyName("isShowLimitDrop")] bool IsShowLimitDrop,
    [property: JsonPropertyName("hasSuperLimitDropCnt")] string HasSuperLimitDropCnt,
    [property: JsonPropertyName("limitDropMaxCnt")] int LimitDropMaxCnt,
    [property: JsonPropertyName("superLimitDropMaxCnt")] int SuperLimitDropMaxCnt);

/// <summary>
/// The space at the end of "money " is part of the member name sent; trimming it would rename the
/// member.
/// </summary>
public sealed record PurchaseAnswer(
    [property: JsonPropertyName("res")] List<RewardAnswer> Res,
    [property: JsonPropertyName("money ")] string Money);

/// <summary>
/// IsNeedBuy is a uint, so it is sent as a number rather than true or false.
/// </summary>
public sealed record TaskDrawAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("activityId")] int ActivityId,
    [property: JsonPropertyName("taskId")] uint TaskId,
    [property: JsonPropertyName("isNeedBuy")] uint IsNeedBuy,
    [property: JsonPropertyName("buyStatus")] uint BuyStatus,
    [property: JsonPropertyName("taskCnt")] uint TaskCnt,
    [property: JsonPropertyName("status")] uint Status);

public sealed record FestivalAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("exp")] long Exp,
    [property: JsonPropertyName("status")] int Status,
    [property: JsonPropertyName("drawList")] List<string> DrawList);

/// <summary>
/// JSON names are case-sensitive by default, so the capital P in "PlanetId" matters.
/// </summary>
public sealed record AreaRewardAnswer(
    [property: JsonPropertyName("PlanetId")] uint PlanetId,
    [property: JsonPropertyName("subLevel")] uint SubLevel,
    [property: JsonPropertyName("areaRewardInfoList")] List<RewardAnswer> Rewards);

public sealed record PlayerLevelRecordAnswer(
    [property: JsonPropertyName("userId")] long UserId,
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("status")] int Status);

/// <summary>
/// Wraps the list in an object, so the answer's top level is an object and not a bare array.
/// </summary>
public sealed record PlayerLevelRecordsAnswer(
    [property: JsonPropertyName("levelRewardRecordList")] List<PlayerLevelRecordAnswer> Records);

public sealed record PlayerLevelDrawAnswer(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("levelRewardInfoList")] List<RewardAnswer> Rewards);
