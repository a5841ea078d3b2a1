/*
 * Checks how ServerDataManager loads player records from the store and writes them back. A record
 * is read on first access and then lives in memory until ServerDataManager.Clear, so tests place
 * rows in h.Store before touching the property and call Clear to force a reload. Changes reach the
 * store by SaveData or by assigning a whole record. The later tests cover the profile: experience
 * levels, vehicles and drivers made on demand, temporary vehicles, the offline seed, and figures
 * taken from table rows.
 */
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Server;

/// <summary>The player-state store: lazy records, explicit saves, the stored document form and the profile's vehicles.</summary>
public class PlayerStoreTests
{
    // Three levels of 100, 200 and 300 experience.
    private const string Levels = """
        [
          {"PlayerLevel": 1, "NeedExp": 100},
          {"PlayerLevel": 2, "NeedExp": 200},
          {"PlayerLevel": 3, "NeedExp": 300}
        ]
        """;

    private static SceneFlowHarness Harness() => new(t => t.Table<TablePlayerLevel>(Levels));

    [Fact]
    public void AnEmptyStoreGivesDefaultsAndWritesOnlyTheDailyCountersAtOnce()
    {
        using var h = Harness();
        var state = ServerDataManager.I;

        var profile = state.MainPlayerData;
        // PlayerMaxExp is 0 and not the 100 of the first level row: a new profile does not consult
        // the table until SetPlayerExp is called.
        Assert.Equal((1, 0L, 0L), (profile.PlayerLevel, profile.PlayerExp, profile.PlayerMaxExp));
        Assert.Empty(profile.RoleList);
        Assert.Null(profile.tokenInfo);
        Assert.Equal(200, state.MainPlayerItems.InstanceID);
        Assert.Empty(state.newGuideData.GuideUIInfos);
        Assert.Null(state.LevelData.CurrentLevelProgress);
        // Reading the records above created them in memory only. DayRefreshData, read next, is the
        // exception and stores its row on first access.
        Assert.Empty(h.Store.Rows);

        var day = state.DayRefreshData;
        Assert.Equal((1, 3, 3), (day.FreeRebrithCount, day.ADRebrithCount, day.AdAccAllPickCount));
        Assert.Equal([ServerDataManager.DayRefresh], h.Store.Rows.Keys);
    }

    [Fact]
    public void OnlyAssignmentAndSaveDataWriteAndAnUnsavedChangeIsGoneAfterClear()
    {
        using var h = Harness();
        var state = ServerDataManager.I;

        // Assigning the property stores the record at once, without SaveData.
        state.PlayerAFKData = new ServerPlayerAFKData { CurrentAFKTime = 42 };
        Assert.Contains("\"CurrentAFKTime\":42", h.Store.Rows[ServerDataManager.AFKData].Json);
        Assert.Equal(42, state.PlayerAFKData.CurrentAFKTime);

        var profile = state.MainPlayerData;
        profile.coinCount = 10;
        profile.SaveData();
        // This change is made after the save, so it lives only in memory: the row still says 10,
        // and the reload after Clear gives 10 in a new object.
        profile.coinCount = 99;
        Assert.Contains("\"coinCount\":10,", h.Store.Rows[ServerDataManager.MainPlayerDataName].Json);

        ServerDataManager.Clear();
        Assert.Equal(10, ServerDataManager.I.MainPlayerData.coinCount);
        Assert.NotSame(profile, ServerDataManager.I.MainPlayerData);
    }

    [Fact]
    public void NothingIsEverStoredUnderTheReservedOrOldNames()
    {
        using var h = Harness();
        var state = ServerDataManager.I;
        ServerDataBase[] all =
        [
            state.newGuideData, state.BattleSceneData, state.LevelData, state.PlayerAFKData, state.MainPlayerData,
            state.MainPlayerItems, state.MainPlayerItemLootWeight, state.CumulativeSignAward, state.DayRefreshData, state.ChestData, state.TaskData,
        ];
        state.MainPlayerData.SelectRole(1);
        foreach (var record in all)
        {
            record.SaveData();
        }

        // The names are spelled out and not taken from the constants, so changing a constant fails
        // here. Rows already stored under the old name would no longer be found.
        Assert.Equal(
            ["AFKData", "BattleSceneData", "ChestData", "CumulativeSignAwardData", "DayRefreshData", "ItemData", "ItemLootWeightData", "LevelData", "MainPlayerData", "NoviceGuide", "TaskData"],
            h.Store.Rows.Keys.Order(StringComparer.Ordinal));
        // Each row also carries the simple class name of its record, so renaming a record class
        // changes what is stored.
        Assert.Equal(all.Select(a => a.GetType().Name).Order(StringComparer.Ordinal), h.Store.Rows.Values.Select(r => r.Type).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each entry is a store name, a record class name and a complete document. The documents are
    /// compared as text, so member order, number form, nulls and empty collections all count. Many
    /// values differ from the defaults, such as InstanceID 205 against 200, so a member that was
    /// not read would show. A new record type needs an entry here and an arm in Read.
    /// </summary>
    public static TheoryData<string, string, string> Golden => new()
    {
        {
            ServerDataManager.MainPlayerDataName, nameof(ServerMainPlayerData),
            """{"coinCount":150,"DiamondCount":20,"PlayerLevel":3,"PlayerExp":40,"PlayerMaxExp":300,"PlayerStrength":25,"PlayerMaxStrength":30,"LastDispatchStrengthTimeStamp":1735000000,"FirstLoginTimeStamp":"2024-12-01 10:00:00","LastLoginTimeStamp":1735000100,"tokenInfo":{"TokenLevel":2,"TokenExp":120,"IsActiveToken":true,"EndTime":1735660800,"GetFreeAwards":{"1":true,"2":true},"GetTokenAwards":{"1":true}},"RoleDriverList":[{"DriverID":1,"Level":2}],"CurrentDriverIndex":0,"RoleList":[{"CarID":1,"CarServerID":9000000000,"CarLevel":2,"CarAttack":10,"CarHp":100,"CarSkill":4,"CarAppearanceIndex":1,"CarSkins":[11,12],"CarWeaponIDs":[201,202,0,0],"CarEquipIDs":[301]}],"CurrentRoleIndex":0}"""
        },
        {
            ServerDataManager.LevelDataName, nameof(ServerLevelData),
            """{"CurrentLevelProgress":{"0":{"0":{"levelID":1001,"IsGetStar":[true,false,true],"SubLevelProgress":4,"CurrentPointIndex":-1,"IsCurrent":false,"IsActive":true,"IsPass":true,"IsLevelActive":true,"IsGetAreaBonus":{"5":true,"6":false},"randomTerrainIndex":[0,2],"ChallengeLevelDatas":[{"levelID":2001,"IsPass":false,"IsActive":true,"IsGetStar":[false,true,false]}]}}},"TreeChallengeDatas":[{"FirstLevelID":300,"EnableDifficultyLevel":1,"CurrentDifficulty":1,"IsEnable":true,"AllTrunks":{"1":{"ID":301,"LevelDifficulty":1,"LevelProgress":0.5,"BranckDatas":[{"ID":3011,"LevelState":2,"AwardIDs":[100],"AwardCounts":[50],"IsGetAward":true},{"ID":3012,"LevelState":-1,"AwardIDs":null,"AwardCounts":null,"IsGetAward":false}]}}}],"DataToServers":[{"reqID":"a1","LevelID":1001,"isPass":true,"IsGetStar":[true,true,false],"IsAd":false,"gold":75}],"CurrentPlanetID":101,"CurrentLevelID":1001,"CurrentPlanetIndex":0,"CurrentLevelIndex":1,"ActiveNextLevelIndex":-1,"ActiveNextPointIndext":-1}"""
        },
        {
            ServerDataManager.BattleSceneDataName, nameof(ServerBattleSceneData),
            """{"LevelID":1001,"SubLevelIndex":1,"PointIndex":-1,"TerrainIndex":2,"LevelPresentCount":1,"PlayerRebrithCount":1,"PlayerExtraRebrithCount":0,"DeathCount":2,"CompleteRoomCount":0,"coinCount":40,"GuideStep":3,"PlayerHp":812.5,"GameTimeSec":61.25,"skillPool":[],"PlayerAttackSkills":{}}"""
        },
        {
            ServerDataManager.NoviceGuideDataName, nameof(ServerNoviceGuideData),
            """{"bPassed":true,"needSendPass":false,"needSendGuideData":true,"needUnlockUI":false,"GuideStep":12,"UIGuideStep":3,"GuideUIInfos":[{"GuideUIID":5,"Step":2,"IsComplete":false},{"GuideUIID":8,"Step":4,"IsComplete":true}]}"""
        },
        {
            ServerDataManager.DayRefresh, nameof(ServerDayRefreshData),
            """{"FreeRebrithCount":1,"ADRebrithCount":3,"GemRebrithLevel":1,"ADLevelAwardCount":3,"AddStrengthCount":5,"AdAccAllPickCount":3,"LastRefreshTimeStamp":1735000000,"ADAddStrengthCount":2}"""
        },
        {
            ServerDataManager.AFKData, nameof(ServerPlayerAFKData),
            """{"CurrentAFKTime":3600,"CurrentAFKLevelIndex":2,"AFKTotalDropAwards":[{"ItemID":100,"ItemCount":50,"GetTimeInSec":1800.5}]}"""
        },
        { ServerDataManager.ItemLootWeight, nameof(ServerMainPlayerItemLootWeight), """{"ItemLootWeights":{"2101":5}}""" },
        { ServerDataManager.CumulativeSignAwardName, nameof(ServerCumulativeSignAward), """{"LastReceiveTimeStamp":1735000000,"ReceiveIndex":2}""" },
        { ServerDataManager.ChestDataName, nameof(ServerChestdata), """{"ChestDatas":{"7":{"OpenChestCount":3,"LimitDropIndex":5}}}""" },
        { ServerDataManager.TaskDataName, nameof(ServerTaskdata), """{"TaskDatas":{"1":[{"TaskID":101,"CompleteCount":2,"state":3},{"TaskID":102,"CompleteCount":0,"state":-1}]}}""" },
        {
            ServerDataManager.ItemDataName, nameof(ServerMainPlayerItems),
            """{"Items":{"9000000001":{"itemId":2101,"itemType":1,"itemNum":1,"level":3,"status":1,"id":9000000001}},"InstanceID":205,"HasNewWeapon":false,"HasNewEquip":false}"""
        },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void AStoredDocumentReadsAndIsWrittenBackExactly(string name, string type, string json)
    {
        using var h = Harness();
        // The row must be in place before Read touches the property, as the record is loaded on
        // that first access.
        h.Store.Rows[name] = (type, json);

        var record = Read(name);
        // Without this check the comparison below could pass for the wrong reason: SaveData leaves
        // a document that could not be read untouched, so its text would match anyway.
        Assert.False(ServerDataManager.I.IsKeptUnread(name));
        record.SaveData();

        // Collections a constructor made are not doubled, and nothing beyond the stored members is written.
        Assert.Equal(json, h.Store.Rows[name].Json);
    }

    [Fact]
    public void TheProfileDocumentLeavesOutTheCurrentAndTemporaryVehicle()
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;
        // CurrentRole and CurrentDriverData make the first entry of their lists on demand, so
        // these assignments land in RoleList and RoleDriverList and are expected in the document.
        profile.CurrentRole.CarID = 1;
        profile.CurrentDriverData.DriverID = 2;
        // This comes after driver 2 is set because, once a temporary vehicle exists,
        // CurrentDriverData no longer leads to the stored driver. Neither CarID 7 nor any member
        // for the current or temporary vehicle may appear in the text.
        profile.CreateTempRole().CarID = 7;
        profile.SaveData();

        Assert.Equal(
            """{"coinCount":0,"DiamondCount":0,"PlayerLevel":1,"PlayerExp":0,"PlayerMaxExp":0,"PlayerStrength":0,"PlayerMaxStrength":0,"LastDispatchStrengthTimeStamp":0,"FirstLoginTimeStamp":null,"LastLoginTimeStamp":0,"tokenInfo":null,"RoleDriverList":[{"DriverID":2,"Level":1}],"CurrentDriverIndex":0,"RoleList":[{"CarID":1,"CarServerID":0,"CarLevel":1,"CarAttack":0,"CarHp":0,"CarSkill":0,"CarAppearanceIndex":0,"CarSkins":[],"CarWeaponIDs":[],"CarEquipIDs":[]}],"CurrentRoleIndex":0}""",
            h.Store.Rows[ServerDataManager.MainPlayerDataName].Json);
    }

    [Fact]
    public void AMissingMemberKeepsItsDefaultAndADocumentThatDoesNotReadIsKept()
    {
        using var h = Harness();
        // Each short document omits members whose defaults are not zero: PlayerLevel 1, the two
        // next indexes at -1, and InstanceID 200. Reading must leave those as the constructor set
        // them.
        h.Store.Rows[ServerDataManager.MainPlayerDataName] = (nameof(ServerMainPlayerData), """{"coinCount":5}""");
        h.Store.Rows[ServerDataManager.LevelDataName] = (nameof(ServerLevelData), """{"CurrentPlanetID":101}""");
        h.Store.Rows[ServerDataManager.ItemDataName] = (nameof(ServerMainPlayerItems), "{}");
        const string odd = """{"GuideStep":"not a number"}""";
        h.Store.Rows[ServerDataManager.NoviceGuideDataName] = (nameof(ServerNoviceGuideData), odd);

        var state = ServerDataManager.I;
        Assert.Equal((5L, 1), (state.MainPlayerData.coinCount, state.MainPlayerData.PlayerLevel));
        Assert.Equal((101u, -1, -1), (state.LevelData.CurrentPlanetID, state.LevelData.ActiveNextLevelIndex, state.LevelData.ActiveNextPointIndext));
        Assert.Equal(200, state.MainPlayerItems.InstanceID);

        var guide = state.newGuideData;
        // The caller still gets a usable record with its list made, and can change it. Saving it
        // does not replace the row, so the unread document survives exactly as it was.
        Assert.True(state.IsKeptUnread(ServerDataManager.NoviceGuideDataName));
        Assert.NotNull(guide.GuideUIInfos);
        guide.GuideStep = 4;
        guide.SaveData();
        Assert.Equal(odd, h.Store.Rows[ServerDataManager.NoviceGuideDataName].Json);
    }

    /// <summary>
    /// NeedExp is the cost of each level, and the total is spent level by level. 100 exactly pays
    /// for level 1 and gives level 2 with 0; 300 pays 100 + 200 and gives level 3 with 0; 599
    /// leaves 299. At 600 all rows are paid, so the level stays at 3 and the maximum becomes -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100)]
    [InlineData(99, 1, 99, 100)]
    [InlineData(100, 2, 0, 200)]
    [InlineData(300, 3, 0, 300)]
    [InlineData(599, 3, 299, 300)]
    [InlineData(600, 3, 7, -1)]
    [InlineData(100000, 3, 7, -1)]
    public void TheLevelComesFromTheRunningSumOfThePlayerLevelRows(long total, int level, long exp, long maxExp)
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;
        // A recognisable start value: in the rows beyond the table it must still be 7, and in the
        // others it must be replaced.
        profile.PlayerExp = 7;

        profile.SetPlayerExp(total);

        // Beyond the table the experience inside the level stays as it was.
        Assert.Equal((level, exp, maxExp), (profile.PlayerLevel, profile.PlayerExp, profile.PlayerMaxExp));
        // SetPlayerExp only changes memory; the caller has to save.
        Assert.Empty(h.Store.Rows);
    }

    [Fact]
    public void TheCurrentVehicleAndDriverAreMadeOnDemand()
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;

        var role = profile.CurrentRole;
        // The vehicle made by the getter is the same object that the list holds, so changes
        // through CurrentRole are saved with the profile. Assert.Single also shows that repeated
        // reads do not add another.
        Assert.Same(role, Assert.Single(profile.RoleList));
        Assert.Equal(1, role.CarLevel);
        Assert.Empty(role.CarSkins!);
        Assert.Same(profile.CurrentDriverData, Assert.Single(profile.RoleDriverList!));
        Assert.Equal(1, profile.CurrentDriverData.Level);
        Assert.Same(role, profile.SelectDriverRole(0));
    }

    [Fact]
    public void SelectingBeyondTheListAppendsUpToTheIndexSoAReloadAppendsNothingMore()
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;
        profile.AddRole(new ServerRoleData { CarID = 1, CarLevel = 1 });
        profile.AddRole(new ServerRoleData { CarID = 2, CarLevel = 1 });

        // Two vehicles exist and index 5 is asked for, so four are appended with CarID 0. The
        // saved index 5 then points inside the list; if it did not, every reload would append
        // again.
        var role = profile.SelectRole(5);
        profile.SaveData();
        Assert.Equal((6, 5), (profile.RoleList.Count, profile.CurrentRoleIndex));
        Assert.Same(profile.RoleList[5], role);

        ServerDataManager.Clear();
        var reloaded = ServerDataManager.I.MainPlayerData;
        // Reading CurrentRole is what could append after a reload, so it is read and saved before
        // the count is checked once more.
        _ = reloaded.CurrentRole;
        reloaded.SaveData();
        ServerDataManager.Clear();
        Assert.Equal(6, ServerDataManager.I.MainPlayerData.RoleList.Count);
        Assert.Equal([1u, 2u, 0u, 0u, 0u, 0u], ServerDataManager.I.MainPlayerData.RoleList.Select(r => r.CarID));
    }

    [Fact]
    public void ATemporaryVehicleNeverReachesTheStoreAndSelectingByIndexBringsTheStoredOneBack()
    {
        using var h = Harness();
        var profile = ServerDataManager.I.MainPlayerData;
        var stored = profile.SelectRole(0);
        stored.CarID = 1;
        profile.SaveData();
        var before = h.Store.Rows[ServerDataManager.MainPlayerDataName].Json;

        // From here CurrentRole is the temporary vehicle, which is not in RoleList.
        var temp = profile.CreateTempRole();
        temp.CarID = 9;
        temp.CarWeaponIDs.Add(77);
        // This writes to a driver that belongs to the temporary state. The saved text stays equal
        // to the earlier one, and driver 5 is gone after SelectRole(0).
        profile.CurrentDriverData.DriverID = 5;
        profile.SaveData();

        Assert.Same(temp, profile.CurrentRole);
        Assert.Equal(before, h.Store.Rows[ServerDataManager.MainPlayerDataName].Json);
        Assert.DoesNotContain(temp, profile.RoleList);

        // Selecting by index ends the temporary state and returns the same stored object as
        // before.
        Assert.Same(stored, profile.SelectRole(0));
        Assert.NotEqual(5u, profile.CurrentDriverData.DriverID);
        profile.coinCount = 3;
        profile.SaveData();
        // Saving works normally once the stored vehicle is back, as the new coin count shows.
        Assert.Contains("\"coinCount\":3,", h.Store.Rows[ServerDataManager.MainPlayerDataName].Json);
    }

    [Fact]
    public void TheOfflineSeedFillsAProfileWhoseOnlyVehicleWasMadeOnDemand()
    {
        using var h = new SceneFlowHarness();
        var profile = ServerDataManager.I.MainPlayerData;
        // These two reads leave one blank vehicle and one blank driver in the lists. The seed must
        // therefore not judge emptiness by the list count, and it must fill these entries and not
        // append beside them.
        _ = profile.CurrentRole;
        _ = profile.CurrentDriverData;

        Assert.True(PlayerSeed.ApplyIfEmpty());

        Assert.Equal(1u, Assert.Single(profile.RoleList).CarID);
        Assert.Same(profile.RoleList[0], profile.CurrentRole);
        // The weapon slots hold 1 and 2, not the table ids 2101 and 2102 that the items themselves
        // carry.
        Assert.Equal([1L, 2L], profile.CurrentRole.CarWeaponIDs);
        Assert.Equal(1u, Assert.Single(profile.RoleDriverList!).DriverID);
        Assert.Same(profile.RoleDriverList![0], profile.CurrentDriverData);
        Assert.Equal([2101u, 2102u], ServerDataManager.I.MainPlayerItems.Items.Values.Select(i => i.ItemID));
        // The profile now has content, so a second call does nothing and returns false.
        Assert.False(PlayerSeed.ApplyIfEmpty());
    }

    /// <summary>
    /// The count decides, not the content: 0, 3 or 5 ids are all refused and leave four zero slots,
    /// without cutting or padding the list. A zero inside a list of four is accepted and keeps its
    /// place.
    /// </summary>
    [Theory]
    [InlineData(new long[] { }, new long[] { 0, 0, 0, 0 })]
    [InlineData(new long[] { 5, 6, 7 }, new long[] { 0, 0, 0, 0 })]
    [InlineData(new long[] { 5, 6, 7, 8, 9 }, new long[] { 0, 0, 0, 0 })]
    [InlineData(new long[] { 5, 0, 7, 8 }, new long[] { 5, 0, 7, 8 })]
    public void WeaponSlotsTakeOnlyAFullListOfFour(long[] fromServer, long[] slots)
    {
        using var h = Harness();
        var role = new ServerRoleData();

        role.UpdateWeaponByServerData(fromServer);

        Assert.Equal(slots, role.CarWeaponIDs);
    }

    [Fact]
    public void AVehicleLevelTakesItsGrowthRowOrKeepsTheBonusesWithAnError()
    {
        using var h = new SceneFlowHarness(t => t.Table<TableCarGrowthLevel>("""[{"level": 2, "LevelUpAttack": 10, "LevelUpHp": 100, "LevelUpSkill": 4}]"""));
        var role = new ServerRoleData();

        role.SetCarLevel(2);
        Assert.Equal((2, 10, 100, 4), (role.CarLevel, role.CarAttack, role.CarHp, role.CarSkill));

        // Level 9 has no growth row. The level itself is still taken, the bonuses of level 2
        // remain, and an error ending in the level is logged.
        role.SetCarLevel(9);
        Assert.Equal((9, 10, 100, 4), (role.CarLevel, role.CarAttack, role.CarHp, role.CarSkill));
        Assert.Contains(h.Errors, e => e.EndsWith("level:9", StringComparison.Ordinal));
    }

    /// <summary>
    /// MedalExp is a running total, so both results are differences. At level 2 with 130, current
    /// is 130 - 100 = 30 and next is 250 - 100 = 150; with 60, below the level's own start, current
    /// is held at 0. The last level has no next row and gives 0 for next, and levels without a row,
    /// 0 and 7, give 0 for both.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 40, 40, 100)]
    [InlineData(2, 130, 30, 150)]
    [InlineData(2, 60, 0, 150)]
    [InlineData(3, 300, 50, 0)]
    [InlineData(7, 300, 0, 0)]
    public void BattlePassExperienceIsCountedFromTheMedalRows(int level, int exp, int current, int next)
    {
        const string medals = """[{"MedalLevel": 1, "MedalExp": 0}, {"MedalLevel": 2, "MedalExp": 100}, {"MedalLevel": 3, "MedalExp": 250}]""";
        using var h = new SceneFlowHarness(t => t.Table<TableBattlePassMedal>(medals));
        var token = new TokenInfo { TokenLevel = level, TokenExp = exp };

        token.GetTokenExp(out var c, out var n);

        Assert.Equal((current, next), (c, n));
    }

    /// <summary>
    /// Maps a store name to its property, and reading that property is what loads the record. Only
    /// the matching arm is evaluated, so no other record is touched. The base type is enough for
    /// the caller, which only saves; an unknown name throws.
    /// </summary>
    private static ServerDataBase Read(string name)
    {
        var s = ServerDataManager.I;
        return name switch
        {
            ServerDataManager.MainPlayerDataName => s.MainPlayerData,
            ServerDataManager.LevelDataName => s.LevelData,
            ServerDataManager.BattleSceneDataName => s.BattleSceneData,
            ServerDataManager.NoviceGuideDataName => s.newGuideData,
            ServerDataManager.DayRefresh => s.DayRefreshData,
            ServerDataManager.AFKData => s.PlayerAFKData,
            ServerDataManager.ItemLootWeight => s.MainPlayerItemLootWeight,
            ServerDataManager.CumulativeSignAwardName => s.CumulativeSignAward,
            ServerDataManager.ChestDataName => s.ChestData,
            ServerDataManager.TaskDataName => s.TaskData,
            ServerDataManager.ItemDataName => s.MainPlayerItems,
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }
}
