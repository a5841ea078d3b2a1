using static Velzo.GameServer.Rules.TableJson;

namespace Velzo.GameServer.Rules;

/// <summary>Item kinds of the item table.</summary>
public enum ItemKind
{
    None = 0,
    Goods = 1,
    Chip = 2,
    Weapon = 3,
    Skin = 4,
    Chest = 5,
}

/// <summary>The rows of the game's configuration tables that the server's rules read.</summary>
public sealed class GameTables
{
    /// <summary>Item ids that stand for the account's currencies.</summary>
    public const uint GoldItem = 100;
    public const uint DiamondItem = 101;
    public const uint ExpItem = 102;
    public const uint EnergyItem = 103;

    private GameTables()
    {
    }

    public IReadOnlyDictionary<int, string> Config { get; private init; } = new Dictionary<int, string>();

    public IReadOnlyList<CarRow> Cars { get; private init; } = [];

    public IReadOnlyList<PlanetRow> Planets { get; private init; } = [];

    public IReadOnlyList<LevelRow> Levels { get; private init; } = [];

    public IReadOnlySet<uint> SubLevels { get; private init; } = new HashSet<uint>();

    public IReadOnlyDictionary<uint, ItemRow> Items { get; private init; } = new Dictionary<uint, ItemRow>();

    public IReadOnlyDictionary<int, int[]> WeaponSlots { get; private init; } = new Dictionary<int, int[]>();

    public IReadOnlyDictionary<int, int> ChipSlots { get; private init; } = new Dictionary<int, int>();

    public IReadOnlyDictionary<int, int> RefreshRules { get; private init; } = new Dictionary<int, int>();

    /// <summary>Tree-challenge trunks (one per difficulty) by id: the branches each lists.</summary>
    public IReadOnlyDictionary<uint, uint[]> TreeTrunks { get; private init; } = new Dictionary<uint, uint[]>();

    /// <summary>Tree-challenge branches by id: the chest item whose contents the branch awards.</summary>
    public IReadOnlyDictionary<uint, uint> TreeBranchChests { get; private init; } = new Dictionary<uint, uint>();

    /// <summary>What a chest item holds, from its row's "id,count;…" parameter; chests without one are absent.</summary>
    public IReadOnlyDictionary<uint, IReadOnlyList<(uint Id, int Count)>> ChestContents { get; private init; } = new Dictionary<uint, IReadOnlyList<(uint Id, int Count)>>();

    /// <summary>Reads the tables from "table/" under <paramref name="contentFolder"/>; a missing file reads as no rows.</summary>
    public static GameTables Load(string contentFolder)
    {
        var table = Path.Combine(contentFolder, "table");
        return new GameTables
        {
            Config = Rows(table, "TableConfig").ToDictionary(r => Int(r, "ID"), r => Str(r, "data")),
            Cars = Rows(table, "TableCar").Select(r => new CarRow(UInt(r, "ID"), Ints(r, "ChipSlotActiveLevels"))).ToList(),
            Planets = Rows(table, "TableMainLevels").Select(r => new PlanetRow(UInt(r, "ID"), UInts(r, "UnlockSeq"))).ToList(),
            Levels = Rows(table, "Tablelevels").Select(r => new LevelRow(
                UInt(r, "ID"), Int(r, "LevelPatternType"), Int(r, "IsNoviceGuide") > 0 || Int(r, "IsDebug") > 0,
                Str(r, "subLevels").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(s => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0).ToArray(),
                Int(r, "PlayerStrengthValue"))).ToList(),
            SubLevels = Rows(table, "Tablesublevels").Select(r => UInt(r, "ID")).ToHashSet(),
            Items = Rows(table, "TableItem").ToDictionary(r => UInt(r, "ID"), r => new ItemRow(UInt(r, "ID"), (ItemKind)Int(r, "ItemType"), Int(r, "CorrelationID"), Bool(r, "IsTempItem"))),
            WeaponSlots = Rows(table, "TableWeapon").ToDictionary(r => Int(r, "ID"), r => Ints(r, "EquipSlot")),
            ChipSlots = Rows(table, "TableEquip").ToDictionary(r => Int(r, "ID"), r => Int(r, "EquipSlot")),
            RefreshRules = Rows(table, "TableRefreshRule").ToDictionary(r => Int(r, "ID"), r => Int(r, "value")),
            TreeTrunks = Rows(table, "Tabletreetrunk").ToDictionary(r => UInt(r, "ID"), r => UInts(r, "BranchID")),
            TreeBranchChests = Rows(table, "Tabletreebranch").ToDictionary(r => UInt(r, "ID"), r => UInt(r, "PointParam")),
            ChestContents = Rows(table, "TableItem")
                .Where(r => Int(r, "ItemType") == (int)ItemKind.Chest && ChestEntries(Str(r, "ItemParam")).Count > 0)
                .ToDictionary(r => UInt(r, "ID"), r => (IReadOnlyList<(uint, int)>)ChestEntries(Str(r, "ItemParam"))),
        };
    }

    /// <summary>The "id,count" entries of a chest's parameter; entries of another shape are skipped.</summary>
    public static List<(uint Id, int Count)> ChestEntries(string text)
    {
        var list = new List<(uint, int)>();
        foreach (var entry in (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split(',');
            if (parts.Length == 2
                && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                && count > 0)
            {
                list.Add((id, count));
            }
        }

        return list;
    }

    /// <summary>A configuration value as an integer, or <paramref name="fallback"/> when absent or not a number.</summary>
    public int ConfigInt(int id, int fallback) =>
        Config.TryGetValue(id, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Whether the weapon of item row <paramref name="item"/> fits weapon slot <paramref name="slot"/>.</summary>
    public bool WeaponFits(ItemRow item, int slot) =>
        WeaponSlots.TryGetValue(item.CorrelationId, out var slots) && slots.Any(s => s == slot || s < 0);

    /// <summary>Whether the chip of item row <paramref name="item"/> fits chip slot <paramref name="slot"/>.</summary>
    public bool ChipFits(ItemRow item, int slot) =>
        ChipSlots.TryGetValue(item.CorrelationId, out var fits) && (fits == slot || fits < 0);
}

/// <summary>A vehicle row: its id and the car level each chip slot opens at.</summary>
public sealed record CarRow(uint Id, int[] ChipSlotLevels);

/// <summary>A planet row: its sub-levels in unlock order.</summary>
public sealed record PlanetRow(uint Id, uint[] UnlockSeq);

/// <summary>A level row: its kind, its listed ids and the energy one battle costs.</summary>
public sealed record LevelRow(uint Id, int PatternType, bool TutorialOrDebug, uint[] Listed, int EnergyCost);

/// <summary>An item row: kind, the weapon or chip row it names, whether it only lives in a battle.</summary>
public sealed record ItemRow(uint Id, ItemKind Kind, int CorrelationId, bool Temporary);
