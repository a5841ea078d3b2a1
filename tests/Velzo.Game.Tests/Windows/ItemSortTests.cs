using QuarnelUI;
using Table;
using Velzo.Server;

namespace Velzo.Game.Tests.Windows;

/// <summary>The weapon lists' shared descending order over its three key sequences.</summary>
public sealed class ItemSortTests
{
    private static ItemBase Item(uint id, int level, int quality, int rarity, long instance = 1) =>
        new(new ServerItemData { ItemID = id, InstanceID = instance, Level = level, Count = 1 },
            new TableItem { ID = id, ItemQualityLevel = quality, ItemRarity = rarity });

    // (order, first item "id:level:quality:rarity", second item, which goes first: "a", "b" or "=")
    public static TheoryData<int, string, string, string> Cases => new()
    {
        // by level: level decides, then quality, rarity, id
        { ItemSort.ByLevel, "1:6:1:1", "2:5:3:3", "a" },
        { ItemSort.ByLevel, "1:5:2:1", "2:5:3:1", "b" },
        { ItemSort.ByLevel, "1:5:3:1", "2:5:3:2", "b" },
        { ItemSort.ByLevel, "1:5:3:2", "2:5:3:2", "b" },
        // by quality: quality, then rarity, before level
        { ItemSort.ByQuality, "1:9:1:5", "2:1:2:1", "b" },
        { ItemSort.ByQuality, "1:1:2:3", "2:9:2:1", "a" },
        { ItemSort.ByQuality, "1:4:2:3", "2:3:2:3", "a" },
        // by rarity (and every unknown order): rarity, then quality, before level
        { ItemSort.ByRarity, "1:9:5:1", "2:1:1:2", "b" },
        { ItemSort.ByRarity, "1:1:3:2", "2:9:2:2", "a" },
        { 7, "1:1:3:2", "2:9:2:2", "a" },
        { -1, "1:1:1:1", "2:1:1:2", "b" },
        // two copies of one weapon at one level are equal
        { ItemSort.ByLevel, "5:3:2:1", "5:3:2:1", "=" },
        { ItemSort.ByRarity, "5:3:2:1", "5:3:2:1", "=" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_key_that_differs_decides_and_higher_values_come_first(int order, string first, string second, string expected)
    {
        var a = Parse(first, 1);
        var b = Parse(second, 2);
        int ab = ItemSort.Compare(a, b, order);
        int ba = ItemSort.Compare(b, a, order);
        switch (expected)
        {
            case "a":
                Assert.True(ab < 0 && ba > 0, $"{first} should precede {second}: {ab}/{ba}");
                break;
            case "b":
                Assert.True(ab > 0 && ba < 0, $"{second} should precede {first}: {ab}/{ba}");
                break;
            default:
                Assert.Equal(0, ab);
                Assert.Equal(0, ba);
                break;
        }
    }

    [Fact]
    public void A_list_sorted_by_level_reads_highest_first_and_items_without_a_row_count_as_zero()
    {
        var bare = new ItemBase(new ServerItemData { ItemID = 9, InstanceID = 9, Level = 5, Count = 1 }, null);
        var items = new List<ItemBase> { Item(1, 5, 2, 1), Item(2, 1, 9, 9), bare, Item(3, 5, 3, 1), Item(4, 7, 0, 0) };
        items.Sort(ItemSort.For(ItemSort.ByLevel));
        Assert.Equal(new uint[] { 4, 3, 1, 9, 2 }, items.Select(i => i.ItemID));
        Assert.True(ItemSort.Compare(items[0], null, ItemSort.ByLevel) < 0);
    }

    private static ItemBase Parse(string text, long instance)
    {
        var p = text.Split(':').Select(int.Parse).ToArray();
        return Item((uint)p[0], p[1], p[2], p[3], instance);
    }
}
