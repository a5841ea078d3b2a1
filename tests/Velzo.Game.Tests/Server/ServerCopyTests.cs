/*
 * Checks how records from the game server are copied into the local player data held by
 * ServerDataManager: items, the user and first vehicle, the battle pass, and sub-level stars. Each
 * test first opens a harness with small JSON tables, then reaches the shared manager through
 * ServerDataManager.I, so the harness must come before any use of that instance. The copy method
 * runs next, and the test compares both the record in memory and the rows in the harness's store,
 * which show whether the copy was also saved. Node builds the sub-level that the star tests merge
 * into.
 */
using Table;
using TarnwickNetServices.ServerStructs;
using Velzo.Foundation;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>The records filled from the server's records: items, the login's user and vehicle, the battle pass, sub-level stars.</summary>
public class ServerCopyTests
{
    /// <summary>
    /// NeedExp is the cost of leaving that one level, not a running total: the login test's 350 Exp
    /// pays 100 and 200 and is left at level 3 with 50 of 300.
    /// </summary>
    private const string Levels = """[{"PlayerLevel": 1, "NeedExp": 100}, {"PlayerLevel": 2, "NeedExp": 200}, {"PlayerLevel": 3, "NeedExp": 300}]""";

    /// <summary>
    /// The rows carry the cases: areas 6 and 7 share a star count of 6 to force a tie, and the
    /// growth values differ between levels 1 and 3 so a copy from the wrong row shows.
    /// </summary>
    private static SceneFlowHarness Harness() => new(t => t
        .Table<TablePlayerLevel>(Levels)
        .Table<TableCarGrowthLevel>("""[{"level": 1, "LevelUpAttack": 5, "LevelUpHp": 50, "LevelUpSkill": 2}, {"level": 3, "LevelUpAttack": 15, "LevelUpHp": 150, "LevelUpSkill": 6}]""")
        .Table<TablePlanetAreaBonus>("""[{"ID": 5, "NeedStarCount": 3}, {"ID": 6, "NeedStarCount": 6}, {"ID": 7, "NeedStarCount": 6}]"""));

    private static ItemInfo Item(long id, uint itemId, int status = 0) => new() { ID = id, ItemID = itemId, ItemCount = 1, ItemLevel = 1, status = status };

    [Fact]
    public void TheItemRecordIsTheServersMapStoredUnderItsWireNames()
    {
        using var h = Harness();
        var items = ServerDataManager.I.MainPlayerItems;
        // An entry from before the copy; it must be gone afterwards, because the server's list
        // replaces the map instead of being merged into it.
        items.Items[1] = Item(1, 1);

        items.InitItemByServerData([Item(9000000001, 2101, 1), Item(7, 2102)]);

        // The whole text is compared, so member names, member order and item order all count. The
        // large id stays ahead of 7 because items keep the order of the server's list.
        Assert.Equal(
            """{"Items":{"9000000001":{"itemId":2101,"itemType":0,"itemNum":1,"level":1,"status":1,"id":9000000001},"7":{"itemId":2102,"itemType":0,"itemNum":1,"level":1,"status":0,"id":7}},"InstanceID":200,"HasNewWeapon":false,"HasNewEquip":false}""",
            h.Store.Rows[ServerDataManager.ItemDataName].Json);
        ServerDataManager.Clear();
        Assert.Equal([9000000001L, 7L], ServerDataManager.I.MainPlayerItems.Items.Keys);
    }

    [Fact]
    public void AFreeItemOfATableIdIsTakenIntoUseOnceInTheMapsOrder()
    {
        using var h = Harness();
        var items = ServerDataManager.I.MainPlayerItems;
        items.InitItemByServerData([Item(30, 2101, 1), Item(20, 2101), Item(10, 2101)]);
        // Emptied after the copy has saved, so that the last check can show that taking an item
        // into use writes no row.
        h.Store.Rows.Clear();

        // Item 30 already has status 1 and is passed over. The calls then give 20 and 10, in list
        // order and not by lowest id, and the third finds nothing free and yields 0.
        Assert.True(items.GetItemIDByType(2101, out var first));
        Assert.True(items.GetItemIDByType(2101, out var second));
        Assert.False(items.GetItemIDByType(2101, out var none));
        Assert.False(items.GetItemIDByType(2102, out _));

        Assert.Equal((20L, 10L, 0L), (first, second, none));
        Assert.All(items.Items.Values, i => Assert.Equal(1, i.status));
        Assert.Empty(h.Store.Rows);
    }

    [Fact]
    public void TheLoginCopiesTheUserAndTheFirstVehicleIntoTheProfile()
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;
        // The Gold value does not fit in 32 bits, so a narrowing copy would fail here.
        var user = new UserInfo { Gold = 5_000_000_000, Diamond = 30, Power = 18, Exp = 350, CreateTime = "2024-12-01 10:00:00" };
        var car = new CarInfo { ID = 9000000005, CarId = 1, Level = 3, weaponList = "[11,12,0,0]", equipList = "[21]" };

        profile.UpdateData(user, car);

        Assert.Equal((5_000_000_000L, 30L, 18, "2024-12-01 10:00:00"), (profile.coinCount, profile.DiamondCount, profile.PlayerStrength, profile.FirstLoginTimeStamp));
        Assert.Equal((3, 50L, 300L), (profile.PlayerLevel, profile.PlayerExp, profile.PlayerMaxExp));
        var role = Assert.Single(profile.RoleList);
        Assert.Same(role, profile.CurrentRole);
        // Attack, hp and skill are not in the server's vehicle record; they come from the growth
        // row for level 3 (15, 150, 6).
        Assert.Equal((1u, 9000000005L, 3, 15, 150, 6), (role.CarID, role.CarServerID, role.CarLevel, role.CarAttack, role.CarHp, role.CarSkill));
        // The lists arrive as JSON text and are parsed; the zeros stay, so each weapon keeps its
        // position.
        Assert.Equal([11L, 12L, 0L, 0L], role.CarWeaponIDs);
        Assert.Equal([21L], role.CarEquipIDs);
        Assert.Contains("\"CarServerID\":9000000005", h.Store.Rows[ServerDataManager.MainPlayerDataName].Json);
    }

    [Fact]
    public void ALoginWithoutAVehicleStillCopiesTheUserAndSaysSo()
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;

        profile.UpdateData(new UserInfo { Gold = 7, Exp = 0 }, null);

        // A null vehicle is logged as an error but does not stop the copy: the gold is set, the
        // row is saved and the role list stays empty.
        Assert.Equal(7, profile.coinCount);
        Assert.Empty(profile.RoleList);
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.MainPlayerDataName));
        Assert.NotEmpty(h.Errors);
    }

    [Fact]
    public void TheBattlePassCopyEndsTheSeasonOnTheFirstOfTheNextMonthAndSplitsTheDrawList()
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;
        profile.ResetTokenData(null);
        Assert.Null(profile.tokenInfo);

        // The server sends milliseconds, hence the factor of 1000 and the stray 250 below, while
        // EndTime is read back in seconds.
        long december = ComponentExtents.ToUnixTime(new DateTime(2024, 12, 20, 18, 45, 0, DateTimeKind.Local));
        profile.ResetTokenData(new BattlePassDetailInfo { Level = 7, Exp = 820, Status = 1, Time = (december * 1000) + 250, drawList = ["7_0", "7_1", "3_-1", "3_0", "bad"] });

        var token = profile.tokenInfo!;
        Assert.Equal((7, 820, true), (token.TokenLevel, token.TokenExp, token.IsActiveToken));
        Assert.Equal(new DateTime(2025, 1, 1, 0, 0, 0), ComponentExtents.UnixToDate(token.EndTime));
        // Entries read as level_kind: kind 0 goes to the free awards and kind 1 to the token
        // awards. "3_-1" adds no token award, and "bad" adds no key to either map.
        Assert.Equal([7u, 3u], token.GetFreeAwards.Keys);
        Assert.Equal([7u], token.GetTokenAwards.Keys);
        Assert.Empty(h.Store.Rows);

        profile.ResetTokenData(new BattlePassDetailInfo { Level = 8, Status = 0, drawList = [] });
        // The token variable still refers to the object from the first copy, so these checks also
        // require the second copy to update it in place. With no Time given, EndTime returns to 0.
        Assert.Equal((8, false, 0L), (token.TokenLevel, token.IsActiveToken, token.EndTime));
        Assert.Empty(token.GetFreeAwards);
    }

    private static ServerSubLevelData Node()
    {
        // Area 99 has no row in the bonus table, which tests a key that cannot be looked up. The
        // node sits at planet 0, index 0, the position the star tests address.
        var node = new ServerSubLevelData { levelID = 1001, IsGetAreaBonus = new() { [5] = false, [6] = false, [7] = false, [99] = false } };
        node.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 2001 });
        ServerDataManager.I.LevelData.CurrentLevelProgress = new() { [0] = new() { [0] = node } };
        return node;
    }

    [Fact]
    public void TheServersStarsAndClaimedBonusesMergeIntoTheSubLevel()
    {
        using var h = Harness();
        var node = Node();
        // Stars are matched by sub-level id: 1001 is the node and 2001 its challenge level. The
        // entry for 3001 matches neither, and StarIndex 9 lies past the three star slots; both
        // must be ignored.
        var answer = new SubLevelInfo
        {
            SubLevel = 1001,
            LevelStarInfos = [new() { SubLevel = 1001, StarIndex = 2 }, new() { SubLevel = 2001, StarIndex = 0 }, new() { SubLevel = 3001, StarIndex = 1 }, new() { SubLevel = 1001, StarIndex = 9 }],
            BonusStarRewards = [new() { StarIndex = 6, Status = 1 }, new() { StarIndex = 3, Status = 0 }],
        };

        ServerDataManager.I.LevelData.UpdateLevelStarInfo(0, 0, answer);

        Assert.Equal([false, false, true], node.IsGetStar);
        Assert.Equal([true, false, false], node.ChallengeLevelDatas[0].IsGetStar);

        // The first bonus of that star count takes the claim; an unclaimed one and a key without a row stay.
        Assert.Equal([false, true, false, false], node.IsGetAreaBonus!.Values);
        Assert.True(h.Store.Rows.ContainsKey(ServerDataManager.LevelDataName));
    }

    /// <summary>
    /// The first two cases name a position that does not exist, so nothing is saved. The third
    /// finds the node but carries another sub-level id: the row is still saved, with its contents
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1001u, false)]
    [InlineData(2, 0, 1001u, false)]
    [InlineData(0, 0, 1002u, true)]
    public void AStarAnswerForAnotherSubLevelChangesNothing(int planet, int index, uint subLevel, bool saved)
    {
        using var h = Harness();
        var node = Node();

        // Star 0 and a claimed 3-star bonus would both change the node if the answer were
        // accepted, so an unchanged node proves the rejection.
        ServerDataManager.I.LevelData.UpdateLevelStarInfo(planet, index, new SubLevelInfo { SubLevel = subLevel, LevelStarInfos = [new() { SubLevel = subLevel, StarIndex = 0 }], BonusStarRewards = [new() { StarIndex = 3, Status = 1 }] });

        Assert.Equal([false, false, false], node.IsGetStar);
        Assert.DoesNotContain(true, node.IsGetAreaBonus!.Values);
        Assert.Equal(saved, h.Store.Rows.ContainsKey(ServerDataManager.LevelDataName));
    }
}
