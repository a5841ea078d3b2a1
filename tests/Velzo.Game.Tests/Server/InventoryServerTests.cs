/*
 * Plays item operations against a client whose answers are chosen by request path, and checks what
 * was sent, which events fired and what the callback received. Run sets up the harness and
 * installs the client as the world's service; Until ticks the loop so that awaited answers can
 * come back. Items are first created locally, then an operation is started, and a successful one
 * replaces them with what the item list answer holds. Refused operations must leave the wire's
 * record empty.
 */
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>Inventory operations through the game's client over canned answers, pumped by the frame loop.</summary>
public sealed class InventoryServerTests
{
    private const uint Weapon = 2101;

    /// <summary>
    /// The caller owns the returned harness and must dispose it; a deconstructed tuple cannot be
    /// declared with using, hence the separate _h variable in the tests.
    /// </summary>
    private static (SceneFlowHarness H, RecordingHandler Wire) Run(Func<SentRequest, string> answer)
    {
        var h = new SceneFlowHarness();
        var wire = new RecordingHandler { Answer = (sent, _) => Task.FromResult(RecordingHandler.Json(answer(sent))) };
        h.World.SetService(wire.Client());
        return (h, wire);
    }

    /// <summary>
    /// Ticks until the condition holds or ten seconds of real time pass. The short sleep gives the
    /// client's background work a chance to finish, and the final call reports a condition met by
    /// the last tick.
    /// </summary>
    private static bool Until(SceneFlowHarness h, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            h.Tick();
            Thread.Sleep(1);
        }

        return done();
    }

    [Fact]
    public void AWeaponLevelUpRefreshesItemsThenTheUserThenRaisesTheLevelAndCallsBackWithTheItemCaptured()
    {
        var (h, wire) = Run(sent => RecordingHandler.Envelope(sent.Path switch
        {
            "/api/weapon/upgrade" => "{\"itemId\":2101,\"level\":2}",
            "/api/user/item/list" => "[{\"id\":200,\"itemId\":2101,\"itemNum\":1,\"level\":2,\"status\":0},{\"id\":1000000001,\"itemId\":4001,\"itemNum\":1,\"level\":1,\"status\":0}]",
            "/api/user/info" => "{\"power\":30,\"gold\":50,\"diamond\":0,\"exp\":0}",
            _ => "null",
        }));
        using var _h = h;
        ServerDataManager.I.MainPlayerData.coinCount = 100;
        var items = ItemManager.I;
        // The first stored item of a new world gets id 200, the same id as in the canned item
        // list, so it can still be looked up after the refresh.
        long id = items.CreateItem(Weapon, 1, 1);
        var captured = items.GetItem(id);
        // Listeners are added after the local CreateItem, so its event is not in the list.
        var events = new List<string>();
        EventManager.AddListenr<ItemBase>(GameEventType.CreateItem, _ => events.Add("CreateItem"));
        EventManager.AddListenr(GameEventType.UpdateItems, () => events.Add("UpdateItems"));
        EventManager.AddListenr(GameEventType.PlayerDataChanged, () => events.Add("PlayerDataChanged"));
        EventManager.AddListenr<ItemBase>(GameEventType.ItemLevelChanged, _ => events.Add("ItemLevelChanged"));
        ItemBase? back = null;
        bool called = false;

        Assert.True(items.ItemLevelUp(id, false, i => { back = i; called = true; events.Add("callback"); }));
        Assert.True(Until(h, () => called));
        // The callback hands back the object held before the request, raised to level 2, while the
        // inventory now has a different object under the same id, built from the item list.
        Assert.Same(captured, back);
        Assert.Equal(2, back!.ItemLevel);
        Assert.Equal(2, items.GetItem(id)!.ItemLevel);
        Assert.NotSame(captured, items.GetItem(id));
        // The two CreateItem entries are the two rows of the item list answer.
        Assert.Equal(["CreateItem", "CreateItem", "UpdateItems", "PlayerDataChanged", "ItemLevelChanged", "callback"], events);
        // Level reward requests are filtered out because they are not part of the level-up
        // sequence.
        Assert.Equal(["/api/weapon/upgrade", "/api/user/item/list", "/api/user/info"], wire.Sent.Select(s => s.Path).Where(p => !p.Contains("level/reward", StringComparison.Ordinal)));
        Assert.Equal(50, ServerDataManager.I.MainPlayerData.coinCount);
    }

    [Fact]
    public void ALevelUpOneMaterialShortSendsNothingAndNeverCallsBack()
    {
        var (h, wire) = Run(_ => RecordingHandler.Envelope("null"));
        using var _h = h;
        ServerDataManager.I.MainPlayerData.coinCount = 49;
        long id = ItemManager.I.CreateItem(Weapon, 1, 1);
        bool called = false;
        Assert.False(ItemManager.I.ItemLevelUp(id, false, _ => called = true));
        // An id that is not held is refused in the same way as too few coins.
        Assert.False(ItemManager.I.ItemLevelUp(999, true, _ => called = true));
        h.Tick(10);
        Assert.False(called);
        Assert.Empty(wire.Sent);
    }

    [Fact]
    public void AFailedLevelUpCallsBackWithoutAnItem()
    {
        var (h, _) = Run(_ => RecordingHandler.Envelope("null", 1001, "refused"));
        using var _h = h;
        ServerDataManager.I.MainPlayerData.coinCount = 100;
        long id = ItemManager.I.CreateItem(Weapon, 1, 1);
        bool called = false;
        // Starting from a real item makes the null check at the end prove that the callback passed
        // null.
        ItemBase? back = ItemManager.I.GetItem(id);
        // True says only that the request was started; the refusal arrives later, through the
        // callback.
        Assert.True(ItemManager.I.ItemLevelUp(id, false, i => { back = i; called = true; }));
        Assert.True(Until(h, () => called));
        Assert.Null(back);
    }

    [Fact]
    public void AwardsListNonStackablePiecesOneByOneAndLeaveOutUnknownIds()
    {
        using var h = new SceneFlowHarness();
        ItemManager.I.GetNewAwards([new ItemAndCount { ItemID = Weapon, ItemCount = 3 }, new ItemAndCount { ItemID = 100, ItemCount = 500 }, new ItemAndCount { ItemID = 9999, ItemCount = 1 }], null);
        // Three weapons become three entries of 1, item 100 stays one entry of 500, and the
        // unknown 9999 is only mentioned in a message.
        Assert.Equal([(Weapon, 1), (Weapon, 1), (Weapon, 1), (100u, 500)], ItemManager.I.LastAwards);
        Assert.Contains(h.Messages, m => m.Contains("9999", StringComparison.Ordinal));
    }

    [Fact]
    public void AChipReturnsNoMaterialsAndAChestNotHeldSendsNothing()
    {
        var (h, wire) = Run(_ => RecordingHandler.Envelope("null"));
        using var _h = h;
        long chip = ItemManager.I.CreateItem(4001, 1, 1);
        Assert.Empty(ItemManager.I.ReturnLevelUpMaterials(chip));
        Assert.Contains(h.Messages, m => m.Contains("道具返回合成材料失败", StringComparison.Ordinal));
        Assert.False(ItemManager.I.UseChest(123456));
        ItemManager.I.DeleteItemByServer(123456);
        // Ticking gives a request that was queued by mistake the chance to reach the handler.
        h.Tick(5);
        Assert.Empty(wire.Sent);
    }
}
