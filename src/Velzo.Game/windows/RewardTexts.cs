using TarnwickNetServices.ServerStructs;

namespace QuarnelUI;

/// <summary>
/// The reward texts of task and festival rows: entries "kind,id,count" separated by ";". Each
/// window reads the kinds its own way, so each has its own reader here; an entry of another shape
/// (or with a part that is not a number) is skipped, and an empty text gives nothing.
/// </summary>
public static class RewardTexts
{
    /// <summary>Battle-pass experience and festival points, as items shown in slots.</summary>
    public const uint PassExpItem = 104;
    public const uint FestivalPointItem = 105;

    /// <summary>Quests: kind 0 is skipped; kind 1 turns id 1 into item 104 and id 2 into item 105; other ids and kinds stay.</summary>
    public static List<ItemAndCount> ForQuests(string? text) => Read(text, static (kind, id) => kind switch
    {
        0 => null,
        1 => id switch
        {
            1 => PassExpItem,
            2 => FestivalPointItem,
            _ => id,
        },
        _ => id,
    });

    /// <summary>Activities: kind 1 is festival points whatever the id; kind 3 is skipped; every other kind keeps its id.</summary>
    public static List<ItemAndCount> ForActivities(string? text) => Read(text, static (kind, id) => kind switch
    {
        1 => FestivalPointItem,
        3 => null,
        _ => id,
    });

    /// <summary>Gifts: the kind is ignored.</summary>
    public static List<ItemAndCount> ForGifts(string? text) => Read(text, static (_, id) => id);

    private static List<ItemAndCount> Read(string? text, Func<int, uint, uint?> map)
    {
        var list = new List<ItemAndCount>();
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        foreach (var entry in text.Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 3
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind)
                || !uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                continue;
            }

            if (map(kind, id) is { } item)
            {
                list.Add(new ItemAndCount { ItemID = item, ItemCount = count });
            }
        }

        return list;
    }
}
