using System.Globalization;
using Table;
using Velzo.Data;
using Velzo.Server;

namespace Velzo.Levels;

/// <summary>One star of a campaign level as the planet shows it.</summary>
public sealed class StrongholdStarInfo
{
    /// <summary>Won in the last battle and not yet shown on the planet.</summary>
    public bool IsActiveStar;
    public bool IsGetStar;
    public string Dest = string.Empty;
    public ItemBase? Item;
}

/// <summary>One entry of a star-reward text: kind, item id, count and the goal's value as written.</summary>
public readonly record struct StarRewardEntry(int Kind, uint ItemId, int Count, string Value);

/// <summary>Reads star-reward texts ("kind,item,count,value;…") without throwing.</summary>
public static class StarRewardText
{
    public const int StarCount = 3;

    /// <summary>The entries of the text; null when any entry is malformed or the text is empty.</summary>
    public static List<StarRewardEntry>? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var entries = new List<StarRewardEntry>();
        foreach (var raw in text.Split(';'))
        {
            var parts = raw.Split(',');
            if (parts.Length < 4
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind)
                || !uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var item)
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                return null;
            }

            entries.Add(new StarRewardEntry(kind, item, count, parts[3]));
        }

        return entries;
    }

    /// <summary>The star records of one level: got flags from the store, new-star flags from the last battle when it was this level.</summary>
    public static List<StrongholdStarInfo> Stars(IReadOnlyList<StarRewardEntry> entries, bool[]? got, IReadOnlyDictionary<int, bool>? lastBattle)
    {
        var stars = new List<StrongholdStarInfo>(entries.Count);
        for (int k = 0; k < entries.Count; k++)
        {
            var e = entries[k];
            var vars = new Dictionary<string, string>(StringComparer.Ordinal) { ["value"] = e.Value };
            stars.Add(new StrongholdStarInfo
            {
                IsGetStar = got != null && k < got.Length && got[k],
                IsActiveStar = lastBattle != null && lastBattle.TryGetValue(k, out var won) && won,
                Dest = LocalizationManager.I.GetValue("StarReward" + e.Kind.ToString(CultureInfo.InvariantCulture), vars),
                Item = new ItemBase(
                    new ServerItemData { ItemID = e.ItemId, InstanceID = 0, Level = 1, Count = e.Count },
                    DataCache.GetTableData<TableItem>(r => r.ID == e.ItemId)),
            });
        }

        // Got stars first, the rest keep their order.
        var sorted = stars.Where(s => s.IsGetStar).Concat(stars.Where(s => !s.IsGetStar)).ToList();
        return sorted;
    }

    /// <summary>A count as two digits at least: "00" to "09", then "10" and up.</summary>
    public static string TwoDigits(int value) => value.ToString(value <= 9 && value >= 0 ? "00" : "0", CultureInfo.InvariantCulture);
}
