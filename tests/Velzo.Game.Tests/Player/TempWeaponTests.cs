/*
 * Checks that temporary weapons replace the player's own for a number of uses and then leave no
 * trace. The tests enter the battle from the seed profile, where weapons 101 and 102 come from
 * items 1 and 2, lay temporary ones over them with EquipTempCarWeapon, and use them up with
 * ReduceTempWeaponUseCount. Weapon records, mounted objects, inventory items, the saved role and
 * the gains listed by owner item must stay in step through this, so the tests compare several of
 * them. Item kinds (2901), weapon ids (103) and item instance ids (101 and up for temporary ones)
 * are separate numbers, even where their values meet.
 */
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>Temporary weapons over the player's own in the test battle: uses, the way back, accessories, gains and the saved role.</summary>
public class TempWeaponTests
{
    /// <summary>
    /// The item kind handed to EquipTempCarWeapon; the weapon it mounts shows in the records as
    /// 103.
    /// </summary>
    public const uint TempItem = 2901;

    /// <summary>
    /// Other test classes start from here as well. The seed goes in before the scene is entered, so
    /// that the player is built from it, and ApplyIfEmpty must return true: a profile that already
    /// held data would fail here rather than skew the later checks. The caller disposes the
    /// harness.
    /// </summary>
    internal static SceneFlowHarness EnterFromSeed()
    {
        var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        return h;
    }

    /// <summary>
    /// One entry per weapon position in the order of the records, with 0 for an empty one, so the
    /// seed loadout reads 101, 102, 0, 0.
    /// </summary>
    private static uint[] WeaponIds(MainPlayerLogic p) => p.CarweaponDatas.Values.Select(r => r.weaponID).ToArray();

    /// <summary>
    /// The remaining count is not held at zero: 2 uses cut by 3 leave -1, and that ends the
    /// temporary weapons just as 0 does. A cut of 0 or below is ignored, so -2 does not add uses.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, false)]
    [InlineData(2, 3, -1, true)]
    [InlineData(1, 1, 0, true)]
    [InlineData(3, 0, 3, false)]
    [InlineData(3, -2, 3, false)]
    public void UsesRunDownAndAtNoneLeftTheOwnWeaponsComeBack(int uses, int cut, int left, bool back)
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        player.EquipTempCarWeapon([TempItem, TempItem], uses);
        Assert.Equal([103u, 103u, 0u, 0u], WeaponIds(player));
        Assert.Equal(2, player.TempCarWeaponIDs.Count);

        player.ReduceTempWeaponUseCount(cut);
        Assert.Equal(left, player.TempWeaponRemainCount);
        Assert.Equal(back ? [101u, 102u, 0u, 0u] : [103u, 103u, 0u, 0u], WeaponIds(player));
        // Two live weapons in either case: the one set takes the place of the other and is not
        // mounted beside it.
        Assert.Equal(2, LoadoutRig.LiveWeapons(player));
        Assert.Equal(back ? [1L, 2L] : player.TempCarWeaponIDs.ToArray(), player.CarweaponDatas.Values.Take(2).Select(r => r.itemID));

        // Further cuts after the end change nothing.
        player.ReduceTempWeaponUseCount(1);
        // Where uses were left the cut still counts, as from 3 to 2 in the row with a cut of 0;
        // once the own weapons are back the number stays frozen, even at -1.
        Assert.Equal(back ? left : left - 1, player.TempWeaponRemainCount);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(777L)]
    public void ARolePositionWithoutAWeaponOfItsOwnIsEmptiedWhenTheTemporaryWeaponsEnd(long savedId)
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        // Set before the temporary weapons go on, because the way back takes its weapons from the
        // saved role. A 0 stands for no item, and 777 must be treated the same way.
        ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs = [1, savedId];
        player.EquipTempCarWeapon([TempItem, TempItem], 1);
        long temp = player.CarweaponDatas[1].itemID;
        Assert.True(PlayerConduceSystem.I.playerConduceDatas.Exists(d => d.OwnerItemID == temp));

        player.ReduceTempWeaponUseCount(1);
        var rec = player.CarweaponDatas[1];
        // The record has to be cleared as a whole: a leftover item id or a false isEmpty would
        // make the position look occupied.
        Assert.Equal((0u, 0L, true), (rec.weaponID, rec.itemID, rec.isEmpty));
        Assert.Null(player.Carweapons[1]);
        Assert.DoesNotContain(PlayerConduceSystem.I.playerConduceDatas, d => d.OwnerItemID < 0);

        // A later mounting finds nothing to bring back there.
        player.UpdateEquips();
        Assert.Equal(1, LoadoutRig.LiveWeapons(player));
        Assert.Equal([101u, 0u, 0u, 0u], WeaponIds(player));
    }

    [Fact]
    public void AccessoriesPassToTheTemporaryWeaponsAndBackAndTheGainsAreThoseOfBefore()
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        player.AddWeaponAccessories(7);
        var own = player.CarweaponDatas[0].property!;
        float hurt = own.BaseHurt;
        float atkPer = own.AtkChangePer;
        // ToList takes a snapshot now; a lazy query would read the list only at the final
        // comparison and so compare it with itself.
        var gains = PlayerConduceSystem.I.playerConduceDatas.Select(d => (d.cfg.ID, d.OwnerItemID)).ToList();

        player.EquipTempCarWeapon([TempItem, TempItem], 1);
        var temp = player.CarweaponDatas[0].property!;
        Assert.Equal([7u], temp.AccessoriesPropertys.Select(a => a.GroupID));

        // The temporary weapons' own skill: bullet weapons +10 % attack, from each of the two.
        Assert.Equal(atkPer + 0.2f, temp.AtkChangePer, 4);

        player.ReduceTempWeaponUseCount(1);
        var back = player.CarweaponDatas[0].property!;
        Assert.Equal([7u], back.AccessoriesPropertys.Select(a => a.GroupID));
        Assert.Equal(hurt, back.BaseHurt);
        // Compared to four decimals, since the share was raised by 0.2 in between and floats need
        // not return to the exact same bits.
        Assert.Equal(atkPer, back.AtkChangePer, 4);
        Assert.Equal(gains, PlayerConduceSystem.I.playerConduceDatas.Select(d => (d.cfg.ID, d.OwnerItemID)));
    }

    [Fact]
    public void NewTemporaryWeaponsOverOnesInUseRestartTheCountAndKeepOnlyTheirItems()
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        player.EquipTempCarWeapon([TempItem, TempItem], 3);
        // Copied before the second equip, which changes the list these ids come from.
        var first = player.TempCarWeaponIDs.ToArray();
        player.ReduceTempWeaponUseCount(2);

        player.EquipTempCarWeapon([TempItem], 3);
        // One use was left, so adding up would give 4; the new count replaces the old.
        Assert.Equal(3, player.TempWeaponRemainCount);
        Assert.Single(player.TempCarWeaponIDs);
        Assert.DoesNotContain(player.TempCarWeaponIDs, first.Contains);
        // A single id was given and a single item is held, yet both positions still read 103.
        Assert.Equal([103u, 103u, 0u, 0u], WeaponIds(player));
        Assert.DoesNotContain(PlayerConduceSystem.I.playerConduceDatas, d => d.OwnerItemID == first[0]);

        player.ReduceTempWeaponUseCount(3);
        // The own weapons return, not the first temporary set: equipping over temporary weapons
        // must not take those for the player's own.
        Assert.Equal([101u, 102u, 0u, 0u], WeaponIds(player));
    }

    [Fact]
    public void AnIdTheInventoryCannotMakeLeavesItsIndexWithItsOwnWeapon()
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        var own = player.Carweapons[1];
        player.EquipTempCarWeapon([TempItem, 9999], 2);
        Assert.Equal([103u, 102u, 0u, 0u], WeaponIds(player));
        // The same object, not merely the same weapon id: an index whose item cannot be made is
        // not remounted.
        Assert.Same(own, player.Carweapons[1]);
        Assert.Single(player.TempCarWeaponIDs);
        Assert.Equal(2, LoadoutRig.LiveWeapons(player));
    }

    [Fact]
    public void TemporaryWeaponsTakeTheTemporaryIdsAndKeepTheirGains()
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        player.EquipTempCarWeapon([TempItem, TempItem], 2);
        long[] ids = [player.CarweaponDatas[0].itemID, player.CarweaponDatas[1].itemID];
        Assert.All(ids, id => Assert.InRange(id, 101L, 200L));
        // Both come from the same item kind, so only distinct instance ids let the gains be kept,
        // and later removed, per weapon.
        Assert.NotEqual(ids[0], ids[1]);
        Assert.All(ids, id => Assert.Contains(PlayerConduceSystem.I.playerConduceDatas, d => d.OwnerItemID == id));
    }

    [Fact]
    public void TheSavedRoleNeverTakesATemporaryWeapon()
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        player.EquipTempCarWeapon([TempItem, TempItem], 2);
        player.SaveRoleWeapon();
        // The save runs while the temporary weapons are mounted and must still write the own item
        // ids 1 and 2.
        Assert.Equal([1L, 2L, 0L, 0L], ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs);
        Assert.InRange(player.CarweaponDatas[0].itemID, 101L, 199L);
        Assert.True(player.IsTempItem(player.CarweaponDatas[0].itemID));
        Assert.Equal(2, ItemManager.I.TempItemCount);
        // Temporary items are counted apart from the stored inventory, so nothing of them can
        // reach the profile through its item list.
        Assert.DoesNotContain(ServerDataManager.I.MainPlayerItems.Items.Values, i => i.ItemID == TempItem);
    }

    [Fact]
    public void TheHudShowsTheTemporaryWeaponsAndTheirUses()
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        // Fetched before anything is equipped, so the checks below show this same bar being
        // updated.
        var bar = h.Mgr.GetBattleUI()!.TempWeapon!;
        player.EquipTempCarWeapon([TempItem, TempItem], 3);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(3, bar.CurrentUseCount);
        player.ReduceTempWeaponUseCount(1);
        Assert.Equal(2, bar.CurrentUseCount);
        Assert.Contains("TempWeapon_Pick", h.AnalyticsNames());
        // Uses up exactly the two that are left; the lose event belongs to the moment the count
        // runs out.
        player.ReduceTempWeaponUseCount(2);
        Assert.Contains("TempWeapon_Lose", h.AnalyticsNames());
    }

    [Fact]
    public void APickUpWithoutWeaponIdsLogsEquipsNothingAndStillFreesTheVehicle()
    {
        using var h = EnterFromSeed();
        var player = h.Mgr.MainPlayer!;
        var car = player.CarController!;
        var pick = h.World.FindObjectsOfType<PickUpTempWeapon>().Single();
        // Splitting this at the comma leaves only blanks, so the text is not empty but still holds
        // no id.
        pick.TempWeapons = " , ";
        car.Transform.Position = pick.Transform.Position + new Vector3(0f, 0.05f, 0f);
        // The lock has to be seen first. The vehicle starts out free, so waiting only for the
        // release would pass even if the pick-up had never been touched.
        Assert.True(h.RunUntil(() => car.LockOperate, 30));
        Assert.True(h.RunUntil(() => !car.LockOperate, 150));
        Assert.Contains("拾取临时武器武器ID配置错误!", h.Errors);
        Assert.Equal([101u, 102u, 0u, 0u], WeaponIds(player));
        Assert.Equal(0, player.TempWeaponRemainCount);

        // Taken once: driving over it again does nothing.
        car.Transform.Position += new Vector3(0f, 0f, 6f);
        // Five ticks at a distance let the contact end, so that driving back is a new one; the 30
        // ticks after it match the time the first lock was given.
        h.Tick(5);
        car.Transform.Position = pick.Transform.Position + new Vector3(0f, 0.05f, 0f);
        h.Tick(30);
        Assert.False(car.LockOperate);
    }
}
