/*
 * Puts chips into the player's six slots, directly, from the role's saved ids or through a server
 * call, and reads back the slots, the role's ids, the gains and the car's values. Each test starts
 * from a seeded player whose tables have two extra chips, then creates items and works with their
 * unique ids. Server tests register either a fake that records its calls or a real client over a
 * recorded reply. Much of the state is reached through shared managers, so the harness must be
 * created first and disposed at the end.
 */
using Newtonsoft.Json.Linq;
using Table;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>Chips in their slots: unlock levels, gains that follow the chip, server swaps and the car values they add.</summary>
public class ChipTests
{
    /// <summary>The chip calls of the game server: calls counted, the answer the chip ids given (none fails).</summary>
    private sealed class ChipServer : NetWorkDataServices
    {
        public ChipServer()
            : base("http://test")
        {
        }

        public List<string> Calls { get; } = [];

        public long[]? Answer { get; set; }

        /// <summary>
        /// Records the slot and both chip ids but not the car. In the swap test the first id is the
        /// chip already in the slot and the second the one replacing it.
        /// </summary>
        public override bool ChipsetSwap(long carId, int slotId, long equipId, long exEquipId, out ChipsetEquipInfo? data, out string msg)
        {
            Calls.Add($"ChipsetSwap {slotId} {equipId} {exEquipId}");
            return Reply(out data, out msg);
        }

        public override bool ChipsetEquip(long carId, long[] chipsetIds, out ChipsetEquipInfo? data, out string msg)
        {
            Calls.Add("ChipsetEquip " + string.Join(",", chipsetIds));
            return Reply(out data, out msg);
        }

        /// <summary>
        /// Success, data and message all follow from Answer alone, so a test switches between
        /// failure and success by setting it.
        /// </summary>
        private bool Reply(out ChipsetEquipInfo? data, out string msg)
        {
            data = Answer == null ? null : new ChipsetEquipInfo { ChipsetIDs = Answer };
            msg = Answer == null ? "no" : string.Empty;
            return data != null;
        }
    }

    // Chip 4003: a second skill-attack chip for slot 2, with the car-HP gain; chip 4004 one for slot 0.
    private static void MoreChips(OverlayContent c)
    {
        // The empty callback leaves the existing rows as they are, and the new ones are added to
        // them. A chip's value is BaseParam + LevelParams × level, so 4003 at level 2 gives 6 + 2
        // × 2 = 10.
        var equips = JArray.Parse(LoadoutRig.Rows<TableEquip>((_, _) => { }));
        equips.Add(new JObject { ["ID"] = 4003, ["BaseParam"] = 6, ["LevelParams"] = 2, ["ParamTypes"] = 2, ["EquipSlot"] = 2, ["PlayerBuffID"] = 3 });
        equips.Add(new JObject { ["ID"] = 4004, ["BaseParam"] = 1, ["LevelParams"] = 1, ["ParamTypes"] = 2, ["EquipSlot"] = 0, ["PlayerBuffID"] = 0 });
        c.Table<TableEquip>(equips.ToString());
        var items = JArray.Parse(LoadoutRig.Rows<TableItem>((_, _) => { }));
        // A chip also needs an item row before an item can be created from it; the CorrelationID
        // carries the id of its equip row.
        foreach (uint id in new uint[] { 4003, 4004 })
        {
            items.Add(new JObject { ["ID"] = id, ["ItemType"] = 2, ["CorrelationID"] = id, ["ItemMaxLevel"] = 10, ["InitialItemID"] = 0 });
        }

        c.Table<TableItem>(items.ToString());
    }

    /// <summary>
    /// The default level 10 is just enough to open slot 2, which most tests use. The caller owns
    /// the harness and must dispose it.
    /// </summary>
    private static (SceneFlowHarness H, MainPlayerLogic Player, ServerRoleData Role) Start(int carLevel = 10)
    {
        var h = new SceneFlowHarness(MoreChips);
        var player = LoadoutRig.Seeded(h);
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        role.CarLevel = carLevel;
        return (h, player, role);
    }

    /// <summary>
    /// Returns the unique id of the new item, not the table id; slots, role and gains all refer to
    /// chips by it.
    /// </summary>
    private static long Chip(uint id, int level) => ItemManager.I.CreateItem(id, 1, level);

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void AChipForASlotThatUnlocksAtLevelTenWaitsForTheCarToReachIt(int level, bool equipped)
    {
        var (h, player, role) = Start(level);
        using var _ = h;
        long chip = Chip(4002, 3);
        // The index in the list is the slot, so the chip is saved for slot 2 whether or not the
        // car may use it yet.
        role.CarEquipIDs = [0, 0, chip, 0, 0, 0];
        player.ResetCarEquipData();
        player.SetCarEquipByData();
        Assert.Equal(equipped, player.GetEquipBySlot(2)?.ItemUniqueID == chip);
        Assert.Equal(equipped ? 1 : 0, PlayerConduceSystem.I.GetWeaponSkillCount(4));

        // Once the car reaches the level, re-applying the role equips it; the role kept the id throughout.
        Assert.Equal(chip, role.CarEquipIDs[2]);
        // Raising the level alone equips nothing here; the slots are cleared and filled again from
        // the role's ids.
        role.CarLevel = 10;
        player.ResetCarEquipData();
        player.SetCarEquipByData();
        Assert.Equal(chip, player.GetEquipBySlot(2)!.ItemUniqueID);
    }

    [Fact]
    public void AChipIntoAnOccupiedSlotTakesTheOldChipsGainAwayBeforeAddingItsOwn()
    {
        var (h, player, _) = Start();
        using var _h = h;
        long first = Chip(4002, 2);
        long second = Chip(4003, 1);
        player.MainPlayerEquipItem(first);
        Assert.Equal(2, PlayerConduceSystem.I.playerConduceDatas.Single(d => d.cfg.ID == 4).param);

        // Both chips belong to slot 2 but carry different gains, 4 and 3, so a gain left over from
        // the first would show up under its owner id.
        player.MainPlayerEquipItem(second);
        var gains = PlayerConduceSystem.I.playerConduceDatas;
        Assert.DoesNotContain(gains, d => d.OwnerItemID == first);
        Assert.Single(gains, d => d.cfg.ID == 3 && d.OwnerItemID == second);
        Assert.Equal(second, player.GetEquipBySlot(2)!.ItemUniqueID);
        Assert.True(player.IsEquipEquiped(second));
        Assert.False(player.IsEquipEquiped(first));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwapThroughTheServerNeedsAnOccupiedSlotAndFollowsTheAnswer(bool occupied)
    {
        var (h, player, role) = Start();
        using var _ = h;
        var server = new ChipServer();
        World.Current.SetService<NetWorkDataServices>(server);
        long old = Chip(4002, 1);
        long fresh = Chip(4003, 1);
        if (occupied)
        {
            player.MainPlayerEquipItem(old);
        }

        // The answer is ready in both cases, so an empty slot that stays empty is not down to a
        // failing server.
        server.Answer = [0, 0, fresh, 0, 0, 0];
        int called = 0;
        player.EquipCarEquipByPosition(fresh, () => called++);

        Assert.Equal(occupied ? [$"ChipsetSwap 2 {old} {fresh}"] : [], server.Calls);
        Assert.Equal(occupied ? 1 : 0, called);
        // The role's list may be shorter than three entries, which counts as no chip in slot 2.
        Assert.Equal(occupied ? fresh : 0, role.CarEquipIDs.Count > 2 ? role.CarEquipIDs[2] : 0);
        Assert.Equal(occupied ? fresh : 0L, player.GetEquipBySlot(2)?.ItemUniqueID ?? 0L);
    }

    [Fact]
    public void BothChipCallsTakeTheChipListTheWireAnswers()
    {
        var (h, player, role) = Start();
        using var _ = h;
        long old = Chip(4002, 1);
        long fresh = Chip(4003, 1);
        // The reply goes through the real client, so its parsing is tested too: equipList is a
        // string that itself holds a JSON array.
        var wire = new Velzo.Game.Tests.Server.RecordingHandler().ReplyingData("{\"equipList\":\"[0,0," + old + ",0,0,0]\"}");
        World.Current.SetService(wire.Client());

        player.EquipCarEquips([0, 0, old, 0, 0, 0]);
        Assert.Equal([0L, 0, old, 0, 0, 0], role.CarEquipIDs);
        Assert.Equal(old, player.GetEquipBySlot(2)!.ItemUniqueID);

        wire.ReplyingData("{\"equipList\":\"[0,0," + fresh + ",0,0,0]\"}");
        int called = 0;
        player.EquipCarEquipByPosition(fresh, () => called++);
        Assert.Equal(1, called);
        Assert.Equal([0L, 0, fresh, 0, 0, 0], role.CarEquipIDs);
        // Sending the whole list uses the first path and replacing a single chip the second, in
        // the order called.
        Assert.Equal(["/api/car/equip/add", "/api/car/equip/exchange"], wire.Sent.Select(r => r.Path));
    }

    [Fact]
    public void AFailedServerAnswerLeavesSlotsAndRoleAlone()
    {
        var (h, player, role) = Start();
        using var _ = h;
        var server = new ChipServer();
        World.Current.SetService<NetWorkDataServices>(server);
        long chip = Chip(4002, 1);
        // A copy, so a change to the role's own list would show in the comparison.
        var before = role.CarEquipIDs.ToArray();
        player.EquipCarEquips([0, 0, chip, 0, 0, 0]);
        Assert.Equal(["ChipsetEquip 0,0," + chip + ",0,0,0"], server.Calls);
        Assert.Equal(before, role.CarEquipIDs);
        Assert.Null(player.GetEquipBySlot(2));

        // The same request now succeeds, which shows that only the missing answer kept the slot
        // empty before.
        server.Answer = [0, 0, chip, 0, 0, 0];
        player.EquipCarEquips([0, 0, chip, 0, 0, 0]);
        Assert.Equal(chip, player.GetEquipBySlot(2)!.ItemUniqueID);
    }

    [Fact]
    public void TwoSkillAttackChipsAddUpInTheCarsSkillAttack()
    {
        var (h, player, _) = Start();
        using var _h = h;
        var car = player.CarController!.CarProperty_!;
        // Read before any chip is in, so the final check measures only what the chips add: 10 + 4
        // = 14. They sit in slots 2 and 0, so neither replaces the other.
        float bare = car.SkillAttack;
        player.MainPlayerEquipItem(Chip(4003, 2)); // 6 + 2 × 2
        player.MainPlayerEquipItem(Chip(4004, 3)); // 1 + 1 × 3
        Assert.Equal(14f, player.GetEquipAddValue(eEqiupParamType.SkillAttack));
        Assert.Equal(0f, player.GetEquipAddValue(eEqiupParamType.Hp));
        Assert.Equal(bare + 14f, car.SkillAttack);
    }

    /// <summary>
    /// Slots run from 0 to 5, so 6 and -1 lie outside and must give null instead of throwing; slot
    /// 0 did hold a chip before the reset.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(0)]
    public void ASlotAfterAResetHoldsNoChip(int slot)
    {
        var (h, player, _) = Start();
        using var _h = h;
        player.MainPlayerEquipItem(Chip(4004, 1));
        player.ResetCarEquipData();
        Assert.Equal(6, player.CarEquipDatas.Count);
        Assert.Null(player.GetEquipBySlot(slot));
    }

    [Fact]
    public void AWeaponItemIsNotAChip()
    {
        var (h, player, _) = Start();
        using var _h = h;
        Assert.False(player.CheckEquipCanEquip(1, 0));
        Assert.True(player.CheckEquipCanEquip(Chip(4004, 1), 0));
        // The chip fits only the slot named in its row, so 4004 is accepted for slot 0 and refused
        // for slot 1.
        Assert.False(player.CheckEquipCanEquip(Chip(4004, 1), 1));
        player.MainPlayerEquipItem(1);
        Assert.All(player.CarEquipDatas, Assert.Null);
    }
}
