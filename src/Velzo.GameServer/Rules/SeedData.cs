namespace Velzo.GameServer.Rules;

/// <summary>What a new account starts with, and the named presets for tests and demos ("server/seed.json").</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedData
{
    public const string RelativePath = "server/seed.json";

    private static readonly JsonSerializerOptions s_read = new() { ReadCommentHandling = JsonCommentHandling.Skip };

    [JsonPropertyName("gold")]
    public long Gold { get; init; }

    [JsonPropertyName("diamond")]
    public long Diamond { get; init; }

    [JsonPropertyName("exp")]
    public long Exp { get; init; }

    /// <summary>Weapon item ids fitted into slots 0, 1, … of the first vehicle.</summary>
    [JsonPropertyName("fittedWeapons")]
    public List<uint> FittedWeapons { get; init; } = [];

    /// <summary>Items the account owns unfitted.</summary>
    [JsonPropertyName("spareItems")]
    public List<uint> SpareItems { get; init; } = [];

    [JsonPropertyName("noviceLevelRecord")]
    public string NoviceLevelRecord { get; init; } = "0|0";

    [JsonPropertyName("battlePassLevel")]
    public int BattlePassLevel { get; init; } = 1;

    /// <summary>The most gold one level report credits.</summary>
    [JsonPropertyName("levelGoldCap")]
    public int LevelGoldCap { get; init; }

    /// <summary>What a level's advert reward gives, once per report.</summary>
    [JsonPropertyName("levelAdRewards")]
    public List<SeedReward> LevelAdRewards { get; init; } = [];

    [JsonPropertyName("idle")]
    public SeedIdle Idle { get; init; } = new();

    [JsonPropertyName("tasks")]
    public List<SeedTask> Tasks { get; init; } = [];

    [JsonPropertyName("activities")]
    public List<SeedActivity> Activities { get; init; } = [];

    [JsonPropertyName("shelves")]
    public List<SeedShelf> Shelves { get; init; } = [];

    [JsonPropertyName("chests")]
    public List<SeedChest> Chests { get; init; } = [];

    [JsonPropertyName("presets")]
    public List<SeedPreset> Presets { get; init; } = [];

    /// <summary>Reads the seed under <paramref name="contentFolder"/>.</summary>
    public static SeedData Load(string contentFolder)
    {
        var path = Path.Combine(contentFolder, RelativePath);
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<SeedData>(stream, s_read) ?? throw new InvalidDataException(path + " is empty");
    }

    /// <summary>The preset that names this login, if any.</summary>
    public SeedPreset? PresetFor(string? userName, long? mobile) =>
        Presets.FirstOrDefault(p => (userName != null && p.UserNames.Contains(userName, StringComparer.Ordinal)) || (mobile is { } m && p.Mobiles.Contains(m)));
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedReward
{
    [JsonPropertyName("itemId")]
    public uint ItemId { get; init; }

    [JsonPropertyName("count")]
    public int Count { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedIdle
{
    [JsonPropertyName("goldPerMin")]
    public int GoldPerMin { get; init; }

    [JsonPropertyName("expPerMin")]
    public int ExpPerMin { get; init; }

    [JsonPropertyName("timeLimit")]
    public int TimeLimit { get; init; }

    [JsonPropertyName("maxFastClaims")]
    public int MaxFastClaims { get; init; }

    /// <summary>Idle minutes one fast claim pays at the rates.</summary>
    [JsonPropertyName("fastClaimMinutes")]
    public int FastClaimMinutes { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedTask
{
    [JsonPropertyName("taskId")]
    public int TaskId { get; init; }

    [JsonPropertyName("taskType")]
    public int TaskType { get; init; }

    [JsonPropertyName("activityId")]
    public int ActivityId { get; init; }

    /// <summary>What moves the task on: "levels" passed, "kills", "bossKills", "days" signed in, or "none".</summary>
    [JsonPropertyName("advancedBy")]
    public string AdvancedBy { get; init; } = "none";
}

/// <summary>A store shelf and its slots.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedShelf
{
    [JsonPropertyName("id")]
    public uint Id { get; init; }

    [JsonPropertyName("type")]
    public int Type { get; init; }

    [JsonPropertyName("slots")]
    public List<SeedSlot> Slots { get; init; } = [];
}

/// <summary>A store slot: the goods, what pays for them, the limit and the cool-down.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedSlot
{
    [JsonPropertyName("id")]
    public uint Id { get; init; }

    [JsonPropertyName("itemId")]
    public uint ItemId { get; init; }

    [JsonPropertyName("count")]
    public int Count { get; init; }

    [JsonPropertyName("moneyItemId")]
    public uint MoneyItemId { get; init; }

    [JsonPropertyName("price")]
    public int Price { get; init; }

    /// <summary>0 free, 1 after a rewarded advert, 2 paid with <see cref="MoneyItemId"/>.</summary>
    [JsonPropertyName("purchaseType")]
    public int PurchaseType { get; init; }

    /// <summary>Purchases allowed in all; 0 for no limit.</summary>
    [JsonPropertyName("limitCnt")]
    public int LimitCount { get; init; }

    /// <summary>Minutes between two purchases.</summary>
    [JsonPropertyName("cdTime")]
    public int CoolDownMinutes { get; init; }
}

/// <summary>A chest item: the key it takes (0 none), how many rolls, and the odds of each roll.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedChest
{
    [JsonPropertyName("itemId")]
    public uint ItemId { get; init; }

    [JsonPropertyName("keyItemId")]
    public uint KeyItemId { get; init; }

    [JsonPropertyName("rolls")]
    public int Rolls { get; init; } = 1;

    [JsonPropertyName("odds")]
    public List<SeedOdds> Odds { get; init; } = [];
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedOdds
{
    [JsonPropertyName("itemId")]
    public uint ItemId { get; init; }

    [JsonPropertyName("count")]
    public int Count { get; init; }

    [JsonPropertyName("weight")]
    public int Weight { get; init; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedActivity
{
    [JsonPropertyName("activityId")]
    public uint ActivityId { get; init; }

    [JsonPropertyName("activityType")]
    public int ActivityType { get; init; }
}

/// <summary>An account state applied at the first login of the names it lists (debug option only).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedPreset
{
    [JsonPropertyName("name")]
    public string Name { get; init; } = string.Empty;

    [JsonPropertyName("userNames")]
    public List<string> UserNames { get; init; } = [];

    [JsonPropertyName("mobiles")]
    public List<long> Mobiles { get; init; } = [];

    [JsonPropertyName("energy")]
    public int? Energy { get; init; }

    [JsonPropertyName("diamond")]
    public long? Diamond { get; init; }

    [JsonPropertyName("noviceLevelPass")]
    public int? NoviceLevelPass { get; init; }

    [JsonPropertyName("noviceLevelRecord")]
    public string? NoviceLevelRecord { get; init; }

    /// <summary>Replaces the seed's fitted weapons.</summary>
    [JsonPropertyName("fittedWeapons")]
    public List<uint>? FittedWeapons { get; init; }

    [JsonPropertyName("levels")]
    public List<SeedLevel> Levels { get; init; } = [];
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class SeedLevel
{
    [JsonPropertyName("planetId")]
    public uint PlanetId { get; init; }

    [JsonPropertyName("maxSubLevel")]
    public uint MaxSubLevel { get; init; }

    /// <summary>Stars by sub-level id.</summary>
    [JsonPropertyName("stars")]
    public Dictionary<string, List<int>> Stars { get; init; } = [];
}
