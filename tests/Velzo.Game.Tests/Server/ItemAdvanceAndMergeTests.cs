/*
 * Runs chip advancing and weapon merging through ItemManager and MergeInfo over a
 * SceneFlowHarness. Each test makes the harness first, creates items by table id, and passes the
 * ids that CreateItem returns to the queries. Coins come from the main player profile and the
 * other materials from the created items. The last test swaps in a recording network service to
 * see what leaves the client.
 */
using Table;
using Velzo.Game.Tests.Player;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>A chip's advance materials, the merge plan's readiness, and the operations that send nothing.</summary>
public sealed class ItemAdvanceAndMergeTests
{
    private const uint Chip = 4011;

    public static TheoryData<string, string, uint[], int[]> AdvanceTexts => new()
    {
        // what, the advanced row's text, the ids and counts read
        { "two entries", "100,60;213,1", [100, 213], [60, 1] },
        { "read up to an entry without two parts", "100,60;213;101,5", [100], [60] },
        { "an entry of three parts stops the reading", "100,60,1;213,1", [], [] },
        { "an empty text", "", [], [] },
    };

    [Theory]
    [MemberData(nameof(AdvanceTexts))]
    public void TheAdvanceMaterialsAreReadEntryByEntry(string what, string text, uint[] ids, int[] counts)
    {
        // The text goes on row 4012 while the chip made below is 4011: the materials are read from
        // the row the chip advances into, not from its own.
        using var h = new SceneFlowHarness(c => c.Table<TableItem>(LoadoutRig.Rows<TableItem>(4012, row => row["AdvancedItem"] = text)));
        long chip = ItemManager.I.CreateItem(Chip, 1, 1);
        Assert.Equal(ids.Length > 0, ItemManager.I.GetItemAdvanceInfo(chip, out var readIds, out var readCounts));
        Assert.Equal(ids, readIds);
        Assert.True(counts.SequenceEqual(readCounts), what);
    }

    [Fact]
    public void OnlyAChipWhoseRowAdvancesHasMaterialsAndItCanAdvanceOnceAllAreHeld()
    {
        using var h = new SceneFlowHarness();
        var items = ItemManager.I;
        Assert.False(items.GetItemAdvanceInfo(items.CreateItem(4001, 1, 1), out _, out _));
        Assert.False(items.GetItemAdvanceInfo(items.CreateItem(2103, 1, 1), out _, out _));

        long chip = items.CreateItem(Chip, 1, 1);
        // Coins are set first, so the first refusal can only come from the missing 213. With 60
        // coins and one 213 the chip can advance; with 59 it cannot, since the price is checked
        // against the profile's coinCount.
        ServerDataManager.I.MainPlayerData.coinCount = 60;
        Assert.False(items.IsItemCanAdvance(chip));
        items.CreateItem(213, 1, 1);
        Assert.True(items.IsItemCanAdvance(chip));
        ServerDataManager.I.MainPlayerData.coinCount = 59;
        Assert.False(items.IsItemCanAdvance(chip));
    }

    [Fact]
    public void AMergePlanIsReadyWithTheResultsMaterialCountAndKnowsItsPieces()
    {
        using var h = new SceneFlowHarness();
        var items = ItemManager.I;
        var pieces = Enumerable.Range(0, 4).Select(_ => items.GetItem(items.CreateItem(2103, 1, 1))!).ToList();
        // One material is too few and three too many: readiness needs exactly two beside the main
        // item.
        var plan = new MergeInfo { MainItem = pieces[0], MaterialItems = [pieces[1]] };
        Assert.False(plan.IsReady());
        plan.MaterialItems.Add(pieces[2]);
        Assert.True(plan.IsReady());
        plan.MaterialItems.Add(pieces[3]);
        Assert.False(plan.IsReady());

        Assert.True(plan.IsIncludeItem(pieces[0]) && plan.IsIncludeItem(pieces[3]));
        Assert.False(plan.IsIncludeItem(items.GetItem(items.CreateItem(2103, 1, 1))));
        Assert.False(plan.IsIncludeItem(null));

        // A weapon whose row names no merge result is never ready.
        Assert.False(new MergeInfo { MainItem = items.GetItem(items.CreateItem(2101, 1, 1)), MaterialItems = [pieces[1], pieces[2]] }.IsReady());
    }

    [Fact]
    public void AnEmptyMergeAndTheAdvanceOfAWeaponSendNothing()
    {
        using var h = new SceneFlowHarness();
        // The handler would answer any request, so an empty Sent list means that none was made.
        var wire = new RecordingHandler { Answer = (_, _) => Task.FromResult(RecordingHandler.Json(RecordingHandler.Envelope("null"))) };
        h.World.SetService(wire.Client());
        bool called = false;
        ItemManager.I.ItemMerge([]);
        ItemManager.I.ItemMerge(null);
        ItemManager.I.ItemAdvance(ItemManager.I.GetItem(ItemManager.I.CreateItem(2103, 1, 1)), () => called = true);
        ItemManager.I.ItemAdvance(null, () => called = true);
        // Ticking before the checks lets work put off to a later tick show itself.
        h.Tick(10);
        Assert.False(called);
        Assert.Empty(wire.Sent);
        Assert.False(Velzo.Engine.UI.UiRoot.Get(h.World).IsModalWaiting);
    }
}
