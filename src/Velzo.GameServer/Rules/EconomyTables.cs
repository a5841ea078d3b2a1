using static Velzo.GameServer.Rules.TableJson;

namespace Velzo.GameServer.Rules;

/// <summary>The rows of the game's tables that price and fill the side economies (upgrades, merges, tasks, rewards).</summary>
public sealed class EconomyTables
{
    private EconomyTables()
    {
    }

    public IReadOnlyDictionary<uint, GrowthItemRow> Items { get; private init; } = new Dictionary<uint, GrowthItemRow>();

    /// <summary>Materials of one weapon level, by the level it raises from.</summary>
    public IReadOnlyDictionary<int, Cost[]> WeaponLevels { get; private init; } = new Dictionary<int, Cost[]>();

    /// <summary>Materials of one chip level, by the level it raises from.</summary>
    public IReadOnlyDictionary<int, Cost[]> ChipLevels { get; private init; } = new Dictionary<int, Cost[]>();

    /// <summary>Materials of one vehicle level, by the level it raises from.</summary>
    public IReadOnlyDictionary<int, Cost[]> CarLevels { get; private init; } = new Dictionary<int, Cost[]>();

    /// <summary>Battle-pass levels in table order.</summary>
    public IReadOnlyList<PassLevelRow> PassLevels { get; private init; } = [];

    public IReadOnlyList<AreaBonusRow> AreaBonuses { get; private init; } = [];

    /// <summary>Player levels in table order.</summary>
    public IReadOnlyList<PlayerLevelRow> PlayerLevels { get; private init; } = [];

    public IReadOnlyDictionary<int, FestivalRewardRow> FestivalRewards { get; private init; } = new Dictionary<int, FestivalRewardRow>();

    public IReadOnlyDictionary<uint, TaskRow> Tasks { get; private init; } = new Dictionary<uint, TaskRow>();

    public IReadOnlySet<uint> Shelves { get; private init; } = new HashSet<uint>();

    public IReadOnlySet<uint> Slots { get; private init; } = new HashSet<uint>();

    public IReadOnlyDictionary<uint, int> Activities { get; private init; } = new Dictionary<uint, int>();

    /// <summary>How long an activity stays open from the player's start, in hours (0: for good).</summary>
    public IReadOnlyDictionary<uint, int> ActivityHours { get; private init; } = new Dictionary<uint, int>();

    /// <summary>Reads the tables from "table/" under <paramref name="contentFolder"/>; a missing file reads as no rows.</summary>
    public static EconomyTables Load(string contentFolder)
    {
        var table = Path.Combine(contentFolder, "table");
        return new EconomyTables
        {
            Items = Rows(table, "TableItem").ToDictionary(r => UInt(r, "ID"), r => new GrowthItemRow(
                UInt(r, "ID"), (ItemKind)Int(r, "ItemType"), Bool(r, "IsCombination"), UInt(r, "NextQualityLevelID"),
                Str(r, "Combination").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(s => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0).Where(v => v != 0).ToArray(),
                Int(r, "MaterialCount"), Bool(r, "IsAdvance"), CostText(Str(r, "AdvancedItem")), Int(r, "ItemMaxLevel"), CostText(Str(r, "ReturnItem")))),
            WeaponLevels = LevelCosts(table, "TableWeaponLevelUp", "Level", "NeedItemCount"),
            ChipLevels = LevelCosts(table, "TableEquipLevelUp", "Level", "NeedItemCount"),
            CarLevels = LevelCosts(table, "TableCarGrowthLevel", "level", "NeedItemCounts"),
            PassLevels = Rows(table, "TableBattlePassMedal").Select(r => new PassLevelRow(
                Int(r, "MedalLevel"), Int(r, "MedalExp"), Int(r, "PayGemCount"), Reward(Str(r, "CheapRewardDropIcon")), Reward(Str(r, "MedalRewardDropIcon")))).ToList(),
            AreaBonuses = Rows(table, "TablePlanetAreaBonus").Select(r => new AreaBonusRow(
                UInt(r, "ID"), Int(r, "NeedStarCount"), CostText(Str(r, "RewardItems")), UInt(r, "ActiveLevelID"))).ToList(),
            PlayerLevels = Rows(table, "TablePlayerLevel").Select(r => new PlayerLevelRow(Int(r, "PlayerLevel"), Int(r, "NeedExp"), CostText(Str(r, "LvRewards")))).ToList(),
            FestivalRewards = Rows(table, "TableFestivalReward").ToDictionary(r => Int(r, "FestivalLevel"), r => new FestivalRewardRow(Int(r, "FestivalLevel"), Int(r, "ExpNeeded"), (uint)Math.Max(0, Int(r, "RewardItemID")))),
            Tasks = Rows(table, "TableTasks").ToDictionary(r => UInt(r, "TaskID"), r => new TaskRow(
                UInt(r, "TaskID"),
                int.TryParse(Str(r, "TaskParameter"), NumberStyles.None, CultureInfo.InvariantCulture, out var target) && target > 0 ? target : 1,
                TaskRewards(Str(r, "TaskReward")),
                Int(r, "IsBuyInfo") > 0 ? (uint)Math.Max(0, Int(r, "SlotID")) : 0)),
            Shelves = Rows(table, "TableShelfMsg").Select(r => UInt(r, "ID")).ToHashSet(),
            Slots = Rows(table, "Tableslot").Select(r => UInt(r, "ID")).ToHashSet(),
            Activities = Rows(table, "TableActivity").ToDictionary(r => UInt(r, "ActivityID"), r => Int(r, "ActivityType")),
            ActivityHours = Rows(table, "TableActivity").ToDictionary(r => UInt(r, "ActivityID"), r => Math.Max(0, Int(r, "Duration"))),
        };
    }

    /// <summary>Item-and-count entries "id,count;id,count"; entries of another shape are left out.</summary>
    public static Cost[] CostText(string text) => text
        .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(e => e.Split(','))
        .Where(p => p.Length == 2)
        .Select(p => uint.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? new Cost(id, n) : null)
        .Where(c => c is { ItemId: > 0, Count: > 0 })
        .Select(c => c!)
        .ToArray();

    // "kind,id,count;…": kind 2 an item, kind 1 points.
    private static TaskReward[] TaskRewards(string text) => text
        .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(e => e.Split(','))
        .Where(p => p.Length == 3)
        .Select(p => int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kind) &&
            uint.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var id) &&
            int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? new TaskReward(kind, id, n) : null)
        .Where(r => r is { Count: > 0 })
        .Select(r => r!)
        .ToArray();

    // A pass reward text "a,b,kind": kind 0 item a × b, kind 1 weapon a; the other kinds give nothing here.
    private static Cost? Reward(string text)
    {
        var p = text.Split(',');
        if (p.Length != 3 || !uint.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a) || a == 0 ||
            !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) || !int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var kind))
        {
            return null;
        }

        return kind switch
        {
            0 when b > 0 => new Cost(a, b),
            1 => new Cost(a, 1),
            _ => null,
        };
    }

    private static Dictionary<int, Cost[]> LevelCosts(string folder, string name, string level, string counts)
    {
        var result = new Dictionary<int, Cost[]>();
        foreach (var r in Rows(folder, name))
        {
            var ids = UInts(r, "NeedItemIDs");
            var needs = Ints(r, counts);
            if (ids.Length == 0 || ids.Length != needs.Length)
            {
                continue;
            }

            result[Int(r, level)] = ids.Zip(needs, (id, n) => new Cost(id, n)).ToArray();
        }

        return result;
    }
}

/// <summary>An item id and a count: a price, a material, a reward.</summary>
public sealed record Cost(uint ItemId, int Count);

/// <summary>A task reward entry: kind 2 an item, kind 1 points (festival or battle pass).</summary>
public sealed record TaskReward(int Kind, uint ItemId, int Count);

/// <summary>What growth reads of an item row: merges, advances, the level cap, what dismantling returns.</summary>
public sealed record GrowthItemRow(uint Id, ItemKind Kind, bool IsCombination, uint NextQualityId, uint[] Combination, int MaterialCount, bool IsAdvance, Cost[] AdvanceCost, int MaxLevel, Cost[] ReturnItems);

/// <summary>A battle-pass level: the total experience it needs, its diamond price, its free and paid rewards.</summary>
public sealed record PassLevelRow(int Level, int Exp, int PayGemCount, Cost? Free, Cost? Paid);

public sealed record AreaBonusRow(uint Id, int NeedStars, Cost[] Rewards, uint SubLevel);

public sealed record PlayerLevelRow(int Level, int NeedExp, Cost[] Rewards);

public sealed record FestivalRewardRow(int Level, int PointsNeeded, uint ItemId);

/// <summary>A task row: its target count and its rewards.</summary>
/// <summary>A task row: its target, its rewards, and the store slot whose purchase its reward waits for (0: none).</summary>
public sealed record TaskRow(uint Id, int Target, TaskReward[] Rewards, uint UnlockSlot = 0);
