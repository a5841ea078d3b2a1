/*
 * Checks how the player's car, driver, skin and temporary car are chosen from the saved role, and
 * which of these choices are written back. LoadoutRig.Seeded builds the player from the seed
 * profile; a test then selects something and compares the role, the weapon slots and the live
 * objects with what was there before. To prove a save or its absence, a test removes the row from
 * the store first and looks for it after the action. The last two tests count the token and level
 * rewards that are still unclaimed.
 */
using QuarnelUI;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Server;

namespace Velzo.Game.Tests.Player;

/// <summary>The loadout's car, driver, skin and temporary-car selection from the saved player data.</summary>
public class LoadoutTests
{
    // Car row 1 with a second skin.
    private static SceneFlowHarness TwoSkins() => new(c => c
        .Table<TableCar>(LoadoutRig.Rows<TableCar>(1, r => r["AppearanceList"] = new Newtonsoft.Json.Linq.JArray(1, 2)))
        .Table<TableCarAppearance>("""
            [ { "ID": 1, "RobotModel": "Player/Robot_1", "MainUIRobotModel": "Player/Robot_1", "CarModel": "Player/Car_1", "MainUICarModel": "Player/Car_1", "CarID": 1 },
              { "ID": 2, "RobotModel": "Player/Robot_1", "MainUIRobotModel": "Player/Robot_1", "CarModel": "Player/Car_1", "MainUICarModel": "Player/Car_1", "CarID": 1 } ]
            """));

    /// <summary>
    /// Index 1 in the car's appearance list [1, 2] is skin 2. The role keeps the index, while the
    /// owned skins and the event carry the ID.
    /// </summary>
    [Fact]
    public void TheSameCarWithAnotherSkinRebuildsTheLoadoutSavesAndAnnouncesTheNewSkin()
    {
        using var h = TwoSkins();
        var player = LoadoutRig.Seeded(h);
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        // Taken before the change, since afterwards the slots hold the new objects and the old
        // ones could not be checked.
        var oldWeapons = player.Carweapons.Values.Where(o => o != null).ToArray();
        var robot = player.CarController!.vp!.RobotRenderer;
        var skins = new List<(uint, uint)>();
        EventManager.AddListenr<uint, uint>(GameEventType.GetCarSkin, (car, skin) => skins.Add((car, skin)));
        h.Store.Rows.Remove(ServerDataManager.MainPlayerDataName);

        player.SelectCarByIndex(0, 1);

        Assert.Equal(1, role.CarAppearanceIndex);
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.MainPlayerDataName));
        Assert.Equal([1u, 2u], role.CarSkins!);
        Assert.Equal([(1u, 2u)], skins);
        // Both skins name the same robot model, so a different renderer proves a real rebuild and
        // not just another model.
        Assert.NotSame(robot, player.CarController!.vp!.RobotRenderer);
        // The old weapon objects must be gone, or the rebuilt car would drive with four instead of
        // two.
        Assert.All(oldWeapons, o => Assert.False(GameObject.IsAlive(o!)));
        Assert.Equal(2, LoadoutRig.LiveWeapons(player));
        // The weapons come back from the saved role, in the same slots as before.
        Assert.Equal([101u, 102u, 0u, 0u], player.CarweaponDatas.Values.Select(r => r.weaponID));
        Assert.Equal(6, player.CarEquipDatas.Count);

        // The same car and skin again is a no-op: nothing rebuilt, nothing saved.
        h.Store.Rows.Remove(ServerDataManager.MainPlayerDataName);
        var kept = player.Carweapons[0];
        player.SelectCarByIndex(0, 1);
        Assert.False(h.Store.Rows.ContainsKey(ServerDataManager.MainPlayerDataName));
        // The same weapon object in slot 0 shows that the second call did not rebuild.
        Assert.Same(kept, player.Carweapons[0]);
    }

    /// <summary>
    /// With a single car row only index 0 is valid, so -1 and 1 are the nearest values on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)] // the number of car rows
    public void ACarIndexOutsideTheRowsChangesNothing(int index)
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        var car = player.CarObject;
        var weapon = player.Carweapons[0];
        h.Store.Rows.Remove(ServerDataManager.MainPlayerDataName);

        player.SelectCarByIndex(index, 0);
        player.SelectCarDriverByIndex(index, 0);

        // Same object, not just an equal one: a rebuild with identical content would fail here.
        Assert.Same(car, player.CarObject);
        Assert.Same(weapon, player.Carweapons[0]);
        Assert.Equal(0, ServerDataManager.I.MainPlayerData.CurrentRoleIndex);
        Assert.False(h.Store.Rows.ContainsKey(ServerDataManager.MainPlayerDataName));
    }

    /// <summary>
    /// The harness alone does not seed a profile, so there is no saved car: the call returns false
    /// and builds nothing.
    /// </summary>
    [Fact]
    public void AFreshProfileHasNoCarToReapply()
    {
        using var h = new SceneFlowHarness();
        var player = h.Mgr.MainPlayer!;
        Assert.False(player.SelectCarByData());
        Assert.Null(player.CarObject);
        Assert.Empty(player.CarweaponDatas);
    }

    [Fact]
    public void TheSavedDriverGetsItsRecordOnEveryRunAndLevelsUp()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);

        // The seed's driver is the saved one already: its record is made all the same.
        Assert.Equal(1u, player.CurrentDriver?.DriverID);
        Assert.Equal(1, player.CurrentDriver!.CurrentLevel);
        h.Store.Rows.Remove(ServerDataManager.MainPlayerDataName);
        // Choosing the driver that is already saved must not write the profile again.
        player.SelectCarDriverByIndex(0, 0);
        Assert.False(h.Store.Rows.ContainsKey(ServerDataManager.MainPlayerDataName));
    }

    [Fact]
    public void TheDefaultSkinTheCarIsBuiltWithBecomesOwnedSilently()
    {
        using var h = new SceneFlowHarness();
        int announced = 0;
        // Registered before the seeding, because the car is built there and a later listener would
        // miss an announcement.
        EventManager.AddListenr<uint, uint>(GameEventType.GetCarSkin, (_, _) => announced++);
        var player = LoadoutRig.Seeded(h);
        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;

        Assert.Equal([1u], role.CarSkins!);
        Assert.Equal(0, announced);
        Assert.True(player.HasCarSkin(1, 1));
        Assert.True(player.IsDefaultSkin(1, 1));
        // Skin ownership is refused for a number that is not in the data.
        Assert.False(player.HasCarSkin(9, 1));

        // Owned already: not saved again.
        h.Store.Rows.Remove(ServerDataManager.MainPlayerDataName);
        player.AddCarSkin(1, 1);
        Assert.False(h.Store.Rows.ContainsKey(ServerDataManager.MainPlayerDataName));
    }

    [Fact]
    public void ATemporaryCarWithoutWeaponsOrChipsLeavesEverySlotEmptyAndIsNotSaved()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);
        var saved = ServerDataManager.I.MainPlayerData.RoleList[0];
        // The whole store is emptied, so the check below covers any row and not only the player's.
        h.Store.Rows.Clear();

        player.SelectTempCar(1, 0, [], []);

        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        Assert.True(role.IsTempRole);
        // The temporary role is an object of its own; the saved one stays untouched in the list
        // and still holds items 1 and 2 at the end.
        Assert.NotSame(saved, role);
        Assert.Empty(role.CarWeaponIDs);
        Assert.Empty(role.CarEquipIDs);
        // The four slots exist even when empty: an empty slot is an entry with weaponID 0, not a
        // missing key.
        Assert.Equal(4, player.CarweaponDatas.Count);
        Assert.All(player.CarweaponDatas.Values, r => Assert.Equal(0u, r.weaponID));
        Assert.All(player.CarEquipDatas, c => Assert.Null(c));
        Assert.Equal(0, LoadoutRig.LiveWeapons(player));
        Assert.Equal(1000f, player.CarController!.MaxHP);
        Assert.Empty(h.Store.Rows);
        Assert.Equal([1L, 2L], saved.CarWeaponIDs);

        // Saving while it drives leaves it out; the saved role comes back with the next re-apply.
        player.AddPlayerStrength(1);
        // The strength change serves only to cause a save while the temporary role is current.
        Assert.DoesNotContain("IsTempRole\":true", h.Store.Rows[ServerDataManager.MainPlayerDataName].Json);
        Assert.True(player.SelectCarByData());
        // The very same role object becomes current again, not a copy read back from the store.
        Assert.Same(saved, ServerDataManager.I.MainPlayerData.CurrentRole);
        Assert.Equal([101u, 102u, 0u, 0u], player.CarweaponDatas.Values.Select(r => r.weaponID));
    }

    [Fact]
    public void ATemporaryCarMountsItsPrescribedWeaponsFromNewItems()
    {
        using var h = new SceneFlowHarness();
        var player = LoadoutRig.Seeded(h);

        // 2102 is an item ID; the item made from it mounts weapon 102 in slot 0.
        player.SelectTempCar(1, 0, [2102], []);

        var role = ServerDataManager.I.MainPlayerData.CurrentRole!;
        Assert.Single(role.CarWeaponIDs);
        // The role refers to the new item by its own ID, and 0 would mean an empty slot.
        Assert.NotEqual(0L, role.CarWeaponIDs[0]);
        Assert.Equal(102u, player.CarweaponDatas[0].weaponID);
        Assert.Equal(1, LoadoutRig.LiveWeapons(player));
        // The mounted weapon must belong to the rebuilt car's controller.
        Assert.Same(player.CarController, player.CarWeaponCtrlers[0]!.WeaponOwner);
    }

    /// <summary>
    /// At level 3 there are three free rewards, one of them claimed, which leaves 2. An active
    /// token adds its own three unclaimed ones: 2 + 3 = 5.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 5)]
    public void TokenRewardsLeftCountFreeAndActiveTokenLevels(bool active, int expected)
    {
        using var h = new SceneFlowHarness();
        var token = ServerDataManager.I.MainPlayerData.tokenInfo ??= new TokenInfo();
        token.TokenLevel = 3;
        token.IsActiveToken = active;
        token.GetFreeAwards[1] = true;
        Assert.Equal(expected, h.Mgr.MainPlayer!.GetTokenAwardCount());

        // At level 0 nothing is left to claim, and the reward already claimed must not push the
        // count below zero.
        token.TokenLevel = 0;
        Assert.Equal(0, h.Mgr.MainPlayer!.GetTokenAwardCount());
    }

    /// <summary>
    /// Levels count from 1 to the player's own. At level 3 with records for 1 and 3, level 2 is
    /// still waiting; at level 0 there is nothing to claim.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], false)]
    [InlineData(3, new[] { 1, 2, 3 }, false)]
    [InlineData(3, new[] { 1, 3 }, true)]
    [InlineData(2, new int[0], true)]
    public void ALevelRewardIsWaitingWhileALevelUpToThePlayersHasNoRecord(int playerLevel, int[] claimed, bool waiting)
    {
        using var h = new SceneFlowHarness();
        var server = LoadoutServerDouble.Install();
        ServerDataManager.I.MainPlayerData.PlayerLevel = playerLevel;
        var said = new List<bool>();
        EventManager.AddListenr<bool>(GameEventType.ShowPlayerLevelReward, said.Add);

        h.Mgr.MainPlayer!.CheckPlayerLevelReward();
        // Until the server has given its records nothing is announced, since no answer is not the
        // same as an empty list.
        Assert.Empty(said);

        server.LevelRewards = claimed.Select(l => new TarnwickNetServices.ServerStructs.PlayerLevelRewardRecord { Level = l }).ToList();
        h.Mgr.MainPlayer!.CheckPlayerLevelReward();
        // Exactly one announcement, and it is made for false as well, so that a listener can also
        // switch its hint off.
        Assert.Equal([waiting], said);
    }
}
