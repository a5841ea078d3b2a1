using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// The weapon lists' shared order: every key descending, the first key that differs decides,
/// the table id breaks the last tie. Items without an item row count quality and rarity 0.
/// </summary>
public static class ItemSort
{
    public const int ByLevel = 0;
    public const int ByQuality = 1;
    public const int ByRarity = 2;

    /// <summary>Negative when a comes first. Order 0: level, quality, rarity; 1: quality, rarity, level; any other: rarity, quality, level.</summary>
    public static int Compare(ItemBase? a, ItemBase? b, int sortType)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        // Absent items go last.
        if (a == null)
        {
            return 1;
        }

        if (b == null)
        {
            return -1;
        }

        int level = b.ItemLevel.CompareTo(a.ItemLevel);
        int quality = Quality(b).CompareTo(Quality(a));
        int rarity = Rarity(b).CompareTo(Rarity(a));
        int result = sortType switch
        {
            ByLevel => First(level, quality, rarity),
            ByQuality => First(quality, rarity, level),
            _ => First(rarity, quality, level),
        };
        return result != 0 ? result : b.ItemID.CompareTo(a.ItemID);
    }

    /// <summary>The comparison for one order, for <c>List.Sort</c>.</summary>
    public static Comparison<ItemBase> For(int sortType) => (a, b) => Compare(a, b, sortType);

    private static int Quality(ItemBase item) => item.ItemCfg?.ItemQualityLevel ?? 0;

    private static int Rarity(ItemBase item) => item.ItemCfg?.ItemRarity ?? 0;

    private static int First(int x, int y, int z) => x != 0 ? x : y != 0 ? y : z;
}
