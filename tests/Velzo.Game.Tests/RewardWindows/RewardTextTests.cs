/*
 * Runs one reward text through the quest, activity and gift readers and compares the three results
 * as one tuple, so a failure shows all of them together. A text is a list of "kind,id,count"
 * entries joined by ";".
 */
using QuarnelUI;

namespace Velzo.Game.Tests.RewardWindows;

/// <summary>The three reward-text readers side by side: one text, what each window makes of it ("item×count", joined by " ").</summary>
public sealed class RewardTextTests
{
    /// <summary>
    /// For kind 1, quests turn ids 1 and 2 into 104 and 105 but leave 7, activities give 105 for
    /// each id, and gifts keep the id. Quests drop kind 0 and activities drop kind 3. An entry with
    /// two or four fields, a non-number, a negative id or an empty count is skipped, and the
    /// entries after it are still read.
    /// </summary>
    public static TheoryData<string?, string, string, string> Texts => new()
    {
        // text, quests, activities, gifts
        { "1,1,50;0,9,9;2,3001,1", "104×50 3001×1", "105×50 9×9 3001×1", "1×50 9×9 3001×1" },
        { "1,2,10", "105×10", "105×10", "2×10" },
        { "1,7,3", "7×3", "105×3", "7×3" },
        { "3,214,2;2,100,5", "214×2 100×5", "100×5", "214×2 100×5" },
        { "0,100,4", string.Empty, "100×4", "100×4" },
        { "2,100;2,101,5", "101×5", "101×5", "101×5" },
        { "2,100,5,1;x,1,1;2,-1,1;;2,100,", string.Empty, string.Empty, string.Empty },
        { string.Empty, string.Empty, string.Empty, string.Empty },
        { null, string.Empty, string.Empty, string.Empty },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EachWindowReadsTheKindsItsOwnWay(string? text, string quests, string activities, string gifts)
    {
        static string Show(List<TarnwickNetServices.ServerStructs.ItemAndCount> items) =>
            string.Join(" ", items.Select(static i => i.ItemID + "×" + i.ItemCount));

        Assert.Equal(
            (quests, activities, gifts),
            (Show(RewardTexts.ForQuests(text)), Show(RewardTexts.ForActivities(text)), Show(RewardTexts.ForGifts(text))));
    }
}
