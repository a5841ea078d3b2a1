using Newtonsoft.Json;

namespace TarnwickNetServices.ServerStructs;

/// <summary>What a client action report tells the server; numbers as sent.</summary>
public enum ClientActionType
{
    Share = 0,
    AD = 1,
    StartLevel = 2,
    StartMain = 3,
    KillBoss = 4,
    KillLittleMonster = 5,
}

/// <summary>Task kinds; numbers as sent.</summary>
public enum TaskDataType
{
    DAILY_MEDAL = 1,
    WEEKLY_MEDAL = 2,
    MAIN = 3,
    CHECKPOINT_UP = 4,
    LEVEL_UP = 5,
    CONDITION_GIFT = 6,
    CHARGE = 7,
    FESTIVAL = 8,
    FIRSTCHARGE = 9,
    SIGN = 10,
}

/// <summary>Activity kinds of the activity list.</summary>
public enum eActivityType
{
    FESTIVAL = 1,
    LEVELGROWTHFUND = 2,
    GRADEGROWTHFUND = 3,
    CUMULATIVE_RECHARGE = 4,
    SIGN = 5,
    FIRSTCHARGE = 6,
    LEVELPOPGIFT = 7,
    GRADEPOPGIFT = 8,
    SHARE = 9,
}

/// <summary>One task of a task list.</summary>
public sealed class TaskDetailInfo
{
    [JsonProperty("activityId")]
    public int ActivityId;

    [JsonProperty("taskId")]
    public int TaskID;

    [JsonProperty("taskType")]
    public int TaskType;

    [JsonProperty("taskSubType")]
    public int TaskSubType;

    [JsonProperty("isNeedBuy")]
    public int IsNeedBuy;

    [JsonProperty("buyStatus")]
    public int BuyStatus;

    /// <summary>Progress count.</summary>
    [JsonProperty("taskCnt")]
    public int CompleteCount;

    [JsonProperty("taskTarget")]
    public string? TaskTarget;

    [JsonProperty("taskDesc")]
    public string? TaskDesc;

    /// <summary>3 done with the reward ready, 4 reward drawn.</summary>
    [JsonProperty("status")]
    public int status;
}

/// <summary>Answer of a task reward draw.</summary>
public sealed class TaskRewardInfo : BaseStruct
{
    [JsonProperty("activityId")]
    public int ActivityId;

    [JsonProperty("taskId")]
    public uint TaskID;

    [JsonProperty("isNeedBuy")]
    public uint IsNeedBuy;

    [JsonProperty("buyStatus")]
    public uint BuyStatus;

    [JsonProperty("taskCnt")]
    public uint TaskCnt;

    /// <summary>The task's state after the draw.</summary>
    [JsonProperty("status")]
    public uint Status;
}

/// <summary>The battle pass's state.</summary>
public sealed class BattlePassDetailInfo
{
    [JsonProperty("level")]
    public int Level;

    [JsonProperty("exp")]
    public int Exp;

    /// <summary>Not 0 when the paid track is active.</summary>
    [JsonProperty("status")]
    public uint Status;

    /// <summary>A server time in milliseconds.</summary>
    [JsonProperty("time")]
    public long Time;

    /// <summary>One entry per drawn reward: level, "_", track (0 or less free, above 0 paid).</summary>
    [JsonProperty("drawList")]
    public List<string>? drawList;
}

/// <summary>The festival's state.</summary>
public sealed class FestivalInfo : BaseStruct
{
    [JsonProperty("level")]
    public int level;

    /// <summary>Festival points.</summary>
    [JsonProperty("exp")]
    public int exp;

    [JsonProperty("status")]
    public int status;

    /// <summary>Entries of level, "_", number; a number above 0 marks that level's reward drawn.</summary>
    [JsonProperty("drawList")]
    public List<string>? drawList;
}

/// <summary>One entry of the activity list.</summary>
public sealed class ActivityInfo
{
    [JsonProperty("activityId")]
    public uint activityId;

    /// <summary>Above 0 when open.</summary>
    [JsonProperty("isOpen")]
    public int isOpen;

    [JsonProperty("activityType")]
    public int activityType;

    [JsonProperty("userStartTime")]
    public string? userStartTime;
}
