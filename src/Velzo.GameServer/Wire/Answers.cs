/*
 * Defines the JSON bodies sent to the client as immutable records without logic. The attribute on
 * each parameter fixes the JSON key, so a C# property can be renamed freely while a changed key
 * breaks the client. The property: target puts the attribute on the generated property, where
 * System.Text.Json looks for it. Arguments are positional and neighbours often share a type, so a
 * swapped pair compiles and shows up only as wrong data.
 */
namespace Velzo.GameServer.Wire;

// The answers' data, under the names the client reads.

public sealed record LoginAnswer(
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("firstLogin")] bool FirstLogin);

/// <summary>
/// Gold, Diamond and Exp are three longs in a row, and the three times are all strings, so check
/// the order when building one.
/// </summary>
public sealed record UserInfoAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("power")] int Power,
    [property: JsonPropertyName("gold")] long Gold,
    [property: JsonPropertyName("diamond")] long Diamond,
    [property: JsonPropertyName("exp")] long Exp,
    [property: JsonPropertyName("loginDate")] string LoginDate,
    [property: JsonPropertyName("createTime")] string CreateTime,
    [property: JsonPropertyName("powerLastChangeTime")] string PowerLastChangeTime);

/// <summary>
/// The keys attck and carid are spelled as they go over the wire; keep them. WeaponList and
/// EquipList are strings, so a list such as [5,12] travels as quoted text and not as a JSON array.
/// </summary>
public sealed record CarAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("carid")] long CarId,
    [property: JsonPropertyName("level")] long Level,
    [property: JsonPropertyName("attck")] int Attack,
    [property: JsonPropertyName("hp")] int Hp,
    [property: JsonPropertyName("skill")] int Skill,
    [property: JsonPropertyName("weaponList")] string WeaponList,
    [property: JsonPropertyName("equipList")] string EquipList);

/// <summary>
/// Id is the single instance and ItemId its table id, both long, so the compiler cannot tell them
/// apart.
/// </summary>
public sealed record ItemAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("itemId")] long ItemId,
    [property: JsonPropertyName("itemType")] long ItemType,
    [property: JsonPropertyName("itemNum")] long ItemNum,
    [property: JsonPropertyName("level")] long Level,
    [property: JsonPropertyName("status")] long Status);

public sealed record MaxLevelAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("userId")] long UserId,
    [property: JsonPropertyName("planetId")] long PlanetId,
    [property: JsonPropertyName("maxSubLevel")] long MaxSubLevel);

/// <summary>
/// Nests the other records, so a key changed in CarAnswer or ItemAnswer changes this answer too.
/// Unlike the lists inside CarAnswer, these are real JSON arrays.
/// </summary>
public sealed record LoginInfoAnswer(
    [property: JsonPropertyName("userInfo")] UserInfoAnswer UserInfo,
    [property: JsonPropertyName("carList")] List<CarAnswer> CarList,
    [property: JsonPropertyName("itemList")] List<ItemAnswer> ItemList,
    [property: JsonPropertyName("pointLevelList")] List<MaxLevelAnswer> PointLevelList,
    [property: JsonPropertyName("noviceLevelPass")] long NoviceLevelPass,
    [property: JsonPropertyName("noviceLevelRecord")] string NoviceLevelRecord);

/// <summary>
/// ItemId is a uint here but a long in ItemAnswer, so passing a stored id needs an explicit cast.
/// </summary>
public sealed record RewardAnswer(
    [property: JsonPropertyName("itemId")] uint ItemId,
    [property: JsonPropertyName("count")] int Count);

/// <summary>
/// Uses uint for planet and level numbers, where MaxLevelAnswer has long; values read from the
/// store have to be cast.
/// </summary>
public sealed record LevelPassAnswer(
    [property: JsonPropertyName("planetId")] uint PlanetId,
    [property: JsonPropertyName("subLevel")] uint SubLevel,
    [property: JsonPropertyName("maxSubLevel")] uint MaxSubLevel,
    [property: JsonPropertyName("reqId")] string ReqId,
    [property: JsonPropertyName("status")] int Status);

public sealed record StarAnswer(
    [property: JsonPropertyName("userId")] long UserId,
    [property: JsonPropertyName("planetId")] long PlanetId,
    [property: JsonPropertyName("subLevel")] long SubLevel,
    [property: JsonPropertyName("starIndex")] long StarIndex);

/// <summary>
/// Carries no planet or level of its own; those come from the SubLevelStarsAnswer around it.
/// </summary>
public sealed record BonusStarAnswer(
    [property: JsonPropertyName("starIndex")] int StarIndex,
    [property: JsonPropertyName("status")] int Status);

/// <summary>
/// The two list keys are much longer than the property names, so search for the key when tracing a
/// client field.
/// </summary>
public sealed record SubLevelStarsAnswer(
    [property: JsonPropertyName("planetId")] long PlanetId,
    [property: JsonPropertyName("subLevel")] long SubLevel,
    [property: JsonPropertyName("pointLevelStarList")] List<StarAnswer> Stars,
    [property: JsonPropertyName("pointLevelBonusStarRecordList")] List<BonusStarAnswer> BonusStars);

public sealed record LevelAdRewardAnswer(
    [property: JsonPropertyName("planetId")] long PlanetId,
    [property: JsonPropertyName("subLevel")] long SubLevel,
    [property: JsonPropertyName("adRewardInfoList")] List<RewardAnswer> Rewards);

/// <summary>
/// Uses the same key as the field in LoginInfoAnswer, so keep the two in step.
/// </summary>
public sealed record NovicePassAnswer(
    [property: JsonPropertyName("noviceLevelPass")] long NoviceLevelPass);

public sealed record WeaponEquipAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("userId")] long UserId,
    [property: JsonPropertyName("weaponList")] string WeaponList);

/// <summary>
/// Chips go out under equipList, the key CarAnswer uses as well.
/// </summary>
public sealed record ChipEquipAnswer(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("userId")] long UserId,
    [property: JsonPropertyName("equipList")] string EquipList);

/// <summary>
/// Repeats three keys of UserInfoAnswer with the same types, so both must change together.
/// </summary>
public sealed record EnergyPurchaseAnswer(
    [property: JsonPropertyName("power")] int Power,
    [property: JsonPropertyName("diamond")] long Diamond,
    [property: JsonPropertyName("powerLastChangeTime")] string PowerLastChangeTime);

/// <summary>
/// IsNeedBuy and BuyStatus are numbers, not JSON booleans, and TaskTarget is a string although
/// TaskCnt is an int.
/// </summary>
public sealed record TaskAnswer(
    [property: JsonPropertyName("activityId")] int ActivityId,
    [property: JsonPropertyName("taskId")] int TaskId,
    [property: JsonPropertyName("taskType")] int TaskType,
    [property: JsonPropertyName("taskSubType")] int TaskSubType,
    [property: JsonPropertyName("isNeedBuy")] int IsNeedBuy,
    [property: JsonPropertyName("buyStatus")] int BuyStatus,
    [property: JsonPropertyName("taskCnt")] int TaskCnt,
    [property: JsonPropertyName("taskTarget")] string TaskTarget,
    [property: JsonPropertyName("taskDesc")] string TaskDesc,
    [property: JsonPropertyName("status")] int Status);

/// <summary>
/// Time is a number here, while the times in UserInfoAnswer are strings.
/// </summary>
public sealed record BattlePassAnswer(
    [property: JsonPropertyName("level")] long Level,
    [property: JsonPropertyName("exp")] long Exp,
    [property: JsonPropertyName("status")] long Status,
    [property: JsonPropertyName("time")] long Time,
    [property: JsonPropertyName("drawList")] List<string> DrawList);

/// <summary>
/// Keys such as fastAFKCnt differ in case from the property names, so a camel-case naming policy
/// could not replace the attributes. The dictionaries become JSON objects with their keys as field
/// names: an entry a with 3 is written {"a":3}.
/// </summary>
public sealed record IdleViewAnswer(
    [property: JsonPropertyName("afkStartTime")] string AfkStartTime,
    [property: JsonPropertyName("goldPerMin")] int GoldPerMin,
    [property: JsonPropertyName("expPerMin")] int ExpPerMin,
    [property: JsonPropertyName("timeLimit")] int TimeLimit,
    [property: JsonPropertyName("fastAFKCnt")] int FastAfkCnt,
    [property: JsonPropertyName("maxFastAFKCnt")] int MaxFastAfkCnt,
    [property: JsonPropertyName("lvAFK")] Dictionary<string, long> LvAfk,
    [property: JsonPropertyName("cpAFK")] Dictionary<string, long> CpAfk);

/// <summary>
/// IsOpen is sent as a number, unlike the boolean firstLogin in LoginAnswer.
/// </summary>
public sealed record ActivityAnswer(
    [property: JsonPropertyName("activityId")] uint ActivityId,
    [property: JsonPropertyName("isOpen")] int IsOpen,
    [property: JsonPropertyName("activityType")] int ActivityType,
    [property: JsonPropertyName("userStartTime")] string UserStartTime);
