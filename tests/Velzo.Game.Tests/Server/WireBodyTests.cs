/*
 * Pins down the HTTP request that each client call produces. Calls maps a name to a lambda that
 * makes one call, and the theory tables give the path, body and header expected under the same
 * name; Check joins the two by running the lambda on a logged-in WireRig and comparing the last
 * request sent. One further test keeps the names and paths of both sides complete, another repeats
 * some rows under a different culture, and the last sends a request before any login. A new
 * endpoint therefore needs an entry in Calls and a row in one of the tables.
 */
using System.Globalization;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;

namespace Velzo.Game.Tests.Server;

/// <summary>
/// What each endpoint puts on the wire: its path, its exact body text, and the bearer header
/// (every request but the logins carries it). One table per endpoint family.
/// </summary>
public sealed class WireBodyTests
{
    /// <summary>
    /// The full header value expected once WireRig.LogIn has run; it has to agree with the token
    /// that the rig's login hands out.
    /// </summary>
    private const string Token = "Bearer t0k";

    /// <summary>
    /// Keys are the join to the tables below and must match a row's first column exactly. Where one
    /// method is called with several inputs, a suffix such as "no stars" keeps the keys apart.
    /// Results are thrown away through discards, and callbacks are mostly null, because only the
    /// outgoing request is under test.
    /// </summary>
    private static readonly Dictionary<string, Action<NetWorkDataServices>> Calls = new()
    {
        // Logins and the account reads.
        ["LoginMock"] = c => c.LoginMock(13800000000, "pw", out _, out _),
        ["LoginMockAsync"] = c => c.LoginMockAsync(13800000000, "pw", null),
        ["Login"] = c => c.Login(2, "c0de", "st", out _),
        ["LoginAsync"] = c => c.LoginAsync(2, "c0de", "st", null),
        ["LoginVemmoAsync"] = c => c.LoginVemmoAsync("u", "o", "n", "nick", "user", "av", "138", null),
        ["UserLoginAsync"] = c => c.UserLoginAsync("dev-1", "907153", null),
        ["UserLoginAsync quote and backslash"] = c => c.UserLoginAsync("a\"b\\c", "p\"w", null),
        ["GetLoginInfo"] = c => c.GetLoginInfo(out _, out _),
        ["GetLoginInfoAsync"] = c => c.GetLoginInfoAsync(null),
        ["GetUserInfo"] = c => c.GetUserInfo(out _, out _),
        ["GetUserInfoAsync"] = c => c.GetUserInfoAsync(null),

        // Level progress, tutorial and player levels.
        ["LevelPassAsync"] = c => c.LevelPassAsync("r1", 1002, 1, [0, 2], 0, [new ItemAndCount { ItemID = 100, ItemCount = 250 }], null),
        ["LevelPassAsync no stars"] = c => c.LevelPassAsync("r2", 1003, 0, [], 1, [new ItemAndCount { ItemID = 100, ItemCount = 0 }], null),
        ["LevelPass"] = c => c.LevelPass("r1", 1002, 1, [1], 0, [], out _, out _),
        ["GetLevelRewardAsync"] = c => c.GetLevelRewardAsync(1005, 9, null),
        ["GetLevelReward"] = c => c.GetLevelReward(1005, 9, out _, out _),
        ["GetLevelStarInfoAsync"] = c => c.GetLevelStarInfoAsync(7, null),
        ["GetLevelStarInfo"] = c => c.GetLevelStarInfo(7, out _, out _),
        ["GetLevelAdRewardAsync"] = c => c.GetLevelAdRewardAsync(1002, null),
        ["NewGuideLevel"] = c => c.NewGuideLevel(out _, out _),
        ["NewGuideLevelAsync"] = c => c.NewGuideLevelAsync(null),
        ["NewGuideRecordAsync"] = c => c.NewGuideRecordAsync("1|2,3;4", null),
        ["PlayerLevelRewardRecordAsync"] = c => c.PlayerLevelRewardRecordAsync((_, _, _) => { }),
        ["PlayerLevelRewardAsync"] = c => c.PlayerLevelRewardAsync(12, null),
        ["TreeChestDrawAsync"] = c => c.TreeChestDrawAsync(401, 504, [100, 213], [500, 1], null),

        // Items, idle rewards, energy and the store.
        ["GetAllItems"] = c => c.GetAllItems(out _, out _),
        ["GetAllItemsAsync"] = c => c.GetAllItemsAsync(null),
        ["DeleteItemsAsync"] = c => c.DeleteItemsAsync(123, null),
        ["OpenChestAsync"] = c => c.OpenChestAsync(9007199254740993, null),
        ["ViewAFKReward"] = c => c.ViewAFKReward(out _, out _),
        ["ViewAFKRewardAsync"] = c => c.ViewAFKRewardAsync(null),
        ["AFKReward"] = c => c.AFKReward(out _, out _),
        ["AFKRewardAsync"] = c => c.AFKRewardAsync(null),
        ["FastAFKRewardAsync blocking"] = c => c.FastAFKRewardAsync(1, out _, out _),
        ["FastAFKRewardAsync"] = c => c.FastAFKRewardAsync(0, null),
        ["BuyEnergyAsync"] = c => c.BuyEnergyAsync(2, null),
        ["FestivalShopInfoAsync"] = c => c.FestivalShopInfoAsync("3,7,10,12", null),
        ["Adr_ShopBuy"] = c => c.Adr_ShopBuy(3010, null),

        // Weapons and chips.
        ["WeaponUpgradeAsync"] = c => c.WeaponUpgradeAsync(77, 305, null),
        ["WeaponUpgrade"] = c => c.WeaponUpgrade(77, 305, out _, out _),
        ["WeaponAutoUpgradeAsync"] = c => c.WeaponAutoUpgradeAsync(78, 306, null),
        ["WeaponUpgradeBackAsync"] = c => c.WeaponUpgradeBackAsync(null, 41),
        ["WeaponCombineAsync"] = c => c.WeaponCombineAsync(null, WeaponCombineInput.Create(11, [12, 13])),
        ["WeaponCombine two merges"] = c => c.WeaponCombine(out _, out _, out _, WeaponCombineInput.Create(11, [12, 13]), WeaponCombineInput.Create(21, [])),
        ["WeaponDismantleAsync"] = c => c.WeaponDismantleAsync(),
        ["WeaponDismantle"] = c => c.WeaponDismantle(out _, out _, 5, 6),
        ["ChipsetUpgradeAsync"] = c => c.ChipsetUpgradeAsync(88, 4002, null),
        ["ChipsetUpgrade"] = c => c.ChipsetUpgrade(88, 4002, out _, out _),
        ["ChipsetAdvanceAsync"] = c => c.ChipsetAdvanceAsync(89, 4003, null),
        ["ChipsetAdvance"] = c => c.ChipsetAdvance(89, 4003, out _, out _),

        // The vehicle's loadout.
        ["RobotUpgradeAsync"] = c => c.RobotUpgradeAsync(5, null),
        ["RobotUpgrade"] = c => c.RobotUpgrade(5, out _, out _),
        ["EquipOpreate"] = c => c.EquipOpreate(5, 2, 77, 0, out _, out _),
        ["EquipOpreateAsync"] = c => c.EquipOpreateAsync(5, 1, 77, 1, null),
        ["WeaponInit no ids"] = c => c.WeaponInit(5, [], out _, out _),
        ["WeaponInit two ids"] = c => c.WeaponInit(5, [11, 0], out _, out _),
        ["WeaponInitAsync"] = c => c.WeaponInitAsync(5, [11, 0, 0, 12], null),
        ["EquipSwap"] = c => c.EquipSwap(5, 0, 11, 3, 12, out _, out _),
        ["EquipSwapAsync"] = c => c.EquipSwapAsync(5, 0, 11, 3, 12, (_, _, _) => { }),
        ["ChipsetEquip"] = c => c.ChipsetEquip(5, [0, 31], out _, out _),
        ["ChipsetEquipAsync"] = c => c.ChipsetEquipAsync(5, [], null),
        ["ChipsetSwap"] = c => c.ChipsetSwap(5, 2, 31, 32, out _, out _),
        ["ChipsetSwapAsync"] = c => c.ChipsetSwapAsync(5, 2, 31, 32, null),

        // Tasks, battle pass, activities, client actions and the debug endpoints.
        ["ClientActionAsync"] = c => c.ClientActionAsync(ClientActionType.KillBoss, 3, null),
        ["ClientAction"] = c => c.ClientAction(ClientActionType.KillLittleMonster, 12, out _),
        ["GetRewardTaskAsync"] = c => c.GetRewardTaskAsync(3001, null),
        ["GetRewardTask"] = c => c.GetRewardTask(3001, out _, out _),
        ["GetTaskDetailAsync"] = c => c.GetTaskDetailAsync(TaskDataType.SIGN, null),
        ["GetTaskDetail"] = c => c.GetTaskDetail(TaskDataType.DAILY_MEDAL, out _, out _),
        ["GetRewardBattlePassAsync"] = c => c.GetRewardBattlePassAsync(7, 1, null),
        ["GetRewardBattlePass"] = c => c.GetRewardBattlePass(7, 0, out _, out _),
        ["BattlePassUpgradeAsync"] = c => c.BattlePassUpgradeAsync(null),
        ["BattlePassUpgrade"] = c => c.BattlePassUpgrade(out _, out _),
        ["GetBattlePassDetailAsync"] = c => c.GetBattlePassDetailAsync(null),
        ["GetBattlePassDetail"] = c => c.GetBattlePassDetail(out _, out _),
        ["GetFestivalRewardAsync"] = c => c.GetFestivalRewardAsync(501, 3, null),
        ["FestivalDetailAsync"] = c => c.FestivalDetailAsync(501, null),
        ["GetAllActivity"] = c => c.GetAllActivity(null),
        ["GMPassLevel"] = c => c.GMPassLevel(101, 1010, out _),
        ["GMItemAdd"] = c => c.GMItemAdd(100, -5, out _),
        ["GMTaskUpdate"] = c => c.GMTaskUpdate(3001, 3, 10, out _),
    };

    /// <summary>
    /// Columns are the key in Calls, the path, the exact body, and whether the bearer header is
    /// expected. A null body means that no content is sent at all, which differs from an empty JSON
    /// object. The escaping row turns a"b\c into a\"b\\c inside the JSON text. LoginMock and
    /// LoginVemmoAsync share a path but not a body: mobile is a number in the first and a string in
    /// the second, whose type of 50 is supplied by the client and not by the caller.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Account => new()
    {
        { "LoginMock", "/api/mock-login", "{\"mobile\":13800000000,\"password\":\"pw\"}", false },
        { "LoginMockAsync", "/api/mock-login", "{\"mobile\":13800000000,\"password\":\"pw\"}", false },
        { "Login", "/api/social-login", "{\"type\":2,\"code\":\"c0de\",\"state\":\"st\"}", false },
        { "LoginAsync", "/api/social-login", "{\"type\":2,\"code\":\"c0de\",\"state\":\"st\"}", false },
        { "LoginVemmoAsync", "/api/mock-login", "{\"type\":50,\"uuid\":\"u\",\"openid\":\"o\",\"unionId\":\"n\",\"nickname\":\"nick\",\"username\":\"user\",\"avatar\":\"av\",\"mobile\":\"138\"}", false },
        { "UserLoginAsync", "/api/user-login", "{\"username\":\"dev-1\",\"password\":\"907153\"}", false },
        { "UserLoginAsync quote and backslash", "/api/user-login", "{\"username\":\"a\\\"b\\\\c\",\"password\":\"p\\\"w\"}", false },
        { "GetLoginInfo", "/api/user/login/info", null, true },
        { "GetLoginInfoAsync", "/api/user/login/info", null, true },
        { "GetUserInfo", "/api/user/info", null, true },
        { "GetUserInfoAsync", "/api/user/info", null, true },
    };

    /// <summary>
    /// Blocking and async forms of a call must produce the same path and the same member order.
    /// Empty lists are written as [] and not left out, and a reward with a count of 0 is still
    /// sent. The tutorial record "1|2,3;4" travels as one plain string, its separators untouched.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Levels => new()
    {
        { "LevelPassAsync", "/api/pointLevel/pass", "{\"reqId\":\"r1\",\"subLevel\":1002,\"pass\":1,\"starIndexList\":[0,2],\"adView\":0,\"levelRewardInfos\":[{\"itemId\":100,\"count\":250}]}", true },
        { "LevelPassAsync no stars", "/api/pointLevel/pass", "{\"reqId\":\"r2\",\"subLevel\":1003,\"pass\":0,\"starIndexList\":[],\"adView\":1,\"levelRewardInfos\":[{\"itemId\":100,\"count\":0}]}", true },
        { "LevelPass", "/api/pointLevel/pass", "{\"reqId\":\"r1\",\"subLevel\":1002,\"pass\":1,\"starIndexList\":[1],\"adView\":0,\"levelRewardInfos\":[]}", true },
        { "GetLevelRewardAsync", "/api/pointLevel/bonus/draw", "{\"subLevel\":1005,\"star\":9}", true },
        { "GetLevelReward", "/api/pointLevel/bonus/draw", "{\"subLevel\":1005,\"star\":9}", true },
        { "GetLevelStarInfoAsync", "/api/pointLevel/main/star/list", "{\"subLevel\":7}", true },
        { "GetLevelStarInfo", "/api/pointLevel/main/star/list", "{\"subLevel\":7}", true },
        { "GetLevelAdRewardAsync", "/api/pointLevel/ad/draw", "{\"subLevel\":1002}", true },
        { "NewGuideLevel", "/api/pointLevel/novice/pass", null, true },
        { "NewGuideLevelAsync", "/api/pointLevel/novice/pass", null, true },
        { "NewGuideRecordAsync", "/api/pointLevel/novice/record", "{\"noviceLevelRecord\":\"1|2,3;4\"}", true },
        { "PlayerLevelRewardRecordAsync", "/api/level/reward/list", null, true },
        { "PlayerLevelRewardAsync", "/api/level/reward/draw", "{\"level\":12}", true },
        { "TreeChestDrawAsync", "/api/tree/chest/draw", "{\"trunkId\":401,\"branchId\":504,\"awardIds\":[100,213],\"awardCounts\":[500,1]}", true },
    };

    /// <summary>
    /// The chest id 9007199254740993 is 2^53 + 1, which a double cannot hold exactly, so its last
    /// digit shows that the id is written as an integer all the way. The shelf types stay one
    /// comma-separated string and are not turned into an array. The "blocking" row covers the
    /// overload with out parameters, which shares the Async name.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Items => new()
    {
        { "GetAllItems", "/api/user/item/list", null, true },
        { "GetAllItemsAsync", "/api/user/item/list", null, true },
        { "DeleteItemsAsync", "/api/user/item/discard", "{\"id\":123}", true },
        { "OpenChestAsync", "/api/box/open", "{\"id\":9007199254740993}", true },
        { "ViewAFKReward", "/api/afk/check", null, true },
        { "ViewAFKRewardAsync", "/api/afk/check", null, true },
        { "AFKReward", "/api/afk/draw", null, true },
        { "AFKRewardAsync", "/api/afk/draw", null, true },
        { "FastAFKRewardAsync blocking", "/api/afk/fast/draw", "{\"type\":1}", true },
        { "FastAFKRewardAsync", "/api/afk/fast/draw", "{\"type\":0}", true },
        { "BuyEnergyAsync", "/api/pay/charge/power/add", "{\"type\":2}", true },
        { "FestivalShopInfoAsync", "/api/pay/charge/shelf/list", "{\"shelfTypesStr\":\"3,7,10,12\"}", true },
        { "Adr_ShopBuy", "/api/pay/charge/gateway", "{\"slotId\":3010}", true },
    };

    /// <summary>
    /// In the upgrade and advance bodies id is a number but itemId is a quoted string, although the
    /// caller passes both as numbers: 77 and 305 become 77 and "305". Id arguments given one by one
    /// are gathered into an array, so a single 41 gives [41] and no argument gives []. Merges are
    /// also wrapped in a list, even when there is just one.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Weapons => new()
    {
        { "WeaponUpgradeAsync", "/api/weapon/upgrade", "{\"id\":77,\"itemId\":\"305\"}", true },
        { "WeaponUpgrade", "/api/weapon/upgrade", "{\"id\":77,\"itemId\":\"305\"}", true },
        { "WeaponAutoUpgradeAsync", "/api/weapon/autoUpgrade", "{\"id\":78,\"itemId\":\"306\"}", true },
        { "WeaponUpgradeBackAsync", "/api/weapon/upgradeBack", "{\"upgradeBackIds\":[41]}", true },
        { "WeaponCombineAsync", "/api/weapon/combination", "{\"combinationReqList\":[{\"mainSerializableId\":11,\"combinedSerializableIds\":[12,13]}]}", true },
        { "WeaponCombine two merges", "/api/weapon/combination", "{\"combinationReqList\":[{\"mainSerializableId\":11,\"combinedSerializableIds\":[12,13]},{\"mainSerializableId\":21,\"combinedSerializableIds\":[]}]}", true },
        { "WeaponDismantleAsync", "/api/weapon/dismantling", "{\"dismantlingIds\":[]}", true },
        { "WeaponDismantle", "/api/weapon/dismantling", "{\"dismantlingIds\":[5,6]}", true },
        { "ChipsetUpgradeAsync", "/api/equip/upgrade", "{\"id\":88,\"itemId\":\"4002\"}", true },
        { "ChipsetUpgrade", "/api/equip/upgrade", "{\"id\":88,\"itemId\":\"4002\"}", true },
        { "ChipsetAdvanceAsync", "/api/equip/advance", "{\"id\":89,\"itemId\":\"4003\"}", true },
        { "ChipsetAdvance", "/api/equip/advance", "{\"id\":89,\"itemId\":\"4003\"}", true },
    };

    /// <summary>
    /// The id lists of weapon/init and equip/add are written in indented form, one id per line
    /// after two spaces, while the rest of the body stays compact; an empty list is still []. Those
    /// line breaks are part of the expected text, so changing the formatting of the list alone
    /// fails these rows. Zeros are kept, because dropping them would shift the ids behind them:
    /// [11, 0, 0, 12] keeps 12 in fourth place.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Loadout => new()
    {
        { "RobotUpgradeAsync", "/api/car/upgrade", "{\"id\":5}", true },
        { "RobotUpgrade", "/api/car/upgrade", "{\"id\":5}", true },
        { "EquipOpreate", "/api/car/weapon/op", "{\"carId\":5,\"slotId\":2,\"weaponId\":77,\"opType\":0}", true },
        { "EquipOpreateAsync", "/api/car/weapon/op", "{\"carId\":5,\"slotId\":1,\"weaponId\":77,\"opType\":1}", true },
        { "WeaponInit no ids", "/api/car/weapon/init", "{\"carId\":5,\"weaponIdList\":[]}", true },
        { "WeaponInit two ids", "/api/car/weapon/init", "{\"carId\":5,\"weaponIdList\":[\n  11,\n  0\n]}", true },
        { "WeaponInitAsync", "/api/car/weapon/init", "{\"carId\":5,\"weaponIdList\":[\n  11,\n  0,\n  0,\n  12\n]}", true },
        { "EquipSwap", "/api/car/weapon/exchange", "{\"carId\":5,\"slotId\":0,\"weaponId\":11,\"exSlotId\":3,\"exWeaponId\":12}", true },
        { "EquipSwapAsync", "/api/car/weapon/exchange", "{\"carId\":5,\"slotId\":0,\"weaponId\":11,\"exSlotId\":3,\"exWeaponId\":12}", true },
        { "ChipsetEquip", "/api/car/equip/add", "{\"carId\":5,\"equipIdList\":[\n  0,\n  31\n]}", true },
        { "ChipsetEquipAsync", "/api/car/equip/add", "{\"carId\":5,\"equipIdList\":[]}", true },
        { "ChipsetSwap", "/api/car/equip/exchange", "{\"carId\":5,\"slotId\":2,\"equipId\":31,\"exEquipId\":32}", true },
        { "ChipsetSwapAsync", "/api/car/equip/exchange", "{\"carId\":5,\"slotId\":2,\"equipId\":31,\"exEquipId\":32}", true },
    };

    /// <summary>
    /// Enum arguments are sent as their numbers, so these rows fix the values too: KillBoss is 4,
    /// KillLittleMonster 5, SIGN 10 and DAILY_MEDAL 1. Renumbering a member would break the row
    /// even though the code still compiles. The item row uses a count of -5 to show that a negative
    /// amount passes through unchanged.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Tasks => new()
    {
        { "ClientActionAsync", "/api/client/action", "{\"actionType\":4,\"param\":3}", true },
        { "ClientAction", "/api/client/action", "{\"actionType\":5,\"param\":12}", true },
        { "GetRewardTaskAsync", "/api/task/draw", "{\"taskId\":3001}", true },
        { "GetRewardTask", "/api/task/draw", "{\"taskId\":3001}", true },
        { "GetTaskDetailAsync", "/api/task/detail", "{\"taskType\":10}", true },
        { "GetTaskDetail", "/api/task/detail", "{\"taskType\":1}", true },
        { "GetRewardBattlePassAsync", "/api/medal/draw", "{\"level\":7,\"medalType\":1}", true },
        { "GetRewardBattlePass", "/api/medal/draw", "{\"level\":7,\"medalType\":0}", true },
        { "BattlePassUpgradeAsync", "/api/medal/upgrade/cost", null, true },
        { "BattlePassUpgrade", "/api/medal/upgrade/cost", null, true },
        { "GetBattlePassDetailAsync", "/api/medal/detail", null, true },
        { "GetBattlePassDetail", "/api/medal/detail", null, true },
        { "GetFestivalRewardAsync", "/api/festival/draw", "{\"activityId\":501,\"level\":3}", true },
        { "FestivalDetailAsync", "/api/festival/detail", "{\"activityId\":501}", true },
        { "GetAllActivity", "/api/activity/list", null, true },
        { "GMPassLevel", "/api/gm/point/level/unlock", "{\"planetId\":101,\"maxSubLevel\":1010}", true },
        { "GMItemAdd", "/api/gm/item/add", "{\"itemId\":100,\"itemCount\":-5}", true },
        { "GMTaskUpdate", "/api/gm/task/update", "{\"taskId\":3001,\"status\":3,\"cnt\":10}", true },
    };

    /// <summary>
    /// Each row runs as its own case, so a failure names the call that broke. The theories differ
    /// only in their table; all the checking is in Check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Account))]
    public void AccountRequests(string call, string path, string? body, bool bearer) => Check(call, path, body, bearer);

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelRequests(string call, string path, string? body, bool bearer) => Check(call, path, body, bearer);

    [Theory]
    [MemberData(nameof(Items))]
    public void ItemRequests(string call, string path, string? body, bool bearer) => Check(call, path, body, bearer);

    [Theory]
    [MemberData(nameof(Weapons))]
    public void WeaponRequests(string call, string path, string? body, bool bearer) => Check(call, path, body, bearer);

    [Theory]
    [MemberData(nameof(Loadout))]
    public void LoadoutRequests(string call, string path, string? body, bool bearer) => Check(call, path, body, bearer);

    [Theory]
    [MemberData(nameof(Tasks))]
    public void TaskRequests(string call, string path, string? body, bool bearer) => Check(call, path, body, bearer);

    /// <summary>
    /// Guards against gaps that the theories cannot see, since a call without a row would simply
    /// never run.
    /// </summary>
    [Fact]
    public void EveryCallHasARowAndEveryPathIsUsed()
    {
        // Rows are read by position here: column 0 is the key and column 1 the path, so reordering
        // the columns breaks the casts or the comparisons below.
        var rows = new[] { Account, Levels, Items, Weapons, Loadout, Tasks }.SelectMany(t => t).ToList();
        // Both sides are sorted because the tables need not follow the order of Calls. Duplicates
        // are kept, so a key listed in two rows fails just as a missing one does.
        Assert.Equal(Calls.Keys.Order(), rows.Select(r => (string)r[0]).Order());

        // Every path of the table but the publisher's unused one is reached by some request.
        var paths = typeof(ServiceConfig).GetFields().Where(f => f.Name.StartsWith("Adr_", StringComparison.Ordinal)).Select(f => (string)f.GetValue(null)!).ToList();
        // A fixed count makes adding or removing an Adr_ field a visible change: 48 paths are used
        // by the rows, and one is excluded below.
        Assert.Equal(49, paths.Count);
        // Distinct is applied to the rows only, as blocking and async calls share a path. Two
        // fields holding the same path would therefore fail the comparison.
        Assert.Equal(paths.Where(p => p != ServiceConfig.Adr_VemmoLogin).Order(), rows.Select(r => (string)r[1]).Distinct().Order());
    }

    /// <summary>
    /// Re-runs rows that hold plain numbers, a negative number, number arrays and the indented id
    /// list, so each way of writing a number is tried under a culture with different symbols.
    /// </summary>
    [Fact]
    public void BodiesDoNotFollowTheCurrentCulture()
    {
        // Kept so that the finally block can put it back; the culture belongs to the running
        // thread and would otherwise leak into whatever runs there next.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Comma decimals and a minus sign of its own.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            // The row that matters most here: formatting -5 with the current culture could write a
            // different minus character, which is not valid JSON.
            Check("GMItemAdd", "/api/gm/item/add", "{\"itemId\":100,\"itemCount\":-5}", true);
            Check("LevelPassAsync", "/api/pointLevel/pass", "{\"reqId\":\"r1\",\"subLevel\":1002,\"pass\":1,\"starIndexList\":[0,2],\"adView\":0,\"levelRewardInfos\":[{\"itemId\":100,\"count\":250}]}", true);
            Check("EquipOpreate", "/api/car/weapon/op", "{\"carId\":5,\"slotId\":2,\"weaponId\":77,\"opType\":0}", true);
            // The list is formatted apart from the rest of the body, so it needs its own check
            // under this culture.
            Check("WeaponInit two ids", "/api/car/weapon/init", "{\"carId\":5,\"weaponIdList\":[\n  11,\n  0\n]}", true);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The counterpart of the GetUserInfo row, which expects the bearer header after a login.
    /// Without a token the header is left out altogether, not sent with an empty value, and the
    /// call still reports success.
    /// </summary>
    [Fact]
    public void BeforeAnyLoginATokenRequestGoesWithoutTheHeader()
    {
        // LogIn is deliberately not called on this rig, unlike in Check.
        var rig = new WireRig();
        Assert.True(rig.Client.GetUserInfo(out _, out _));
        Assert.Null(rig.Handler.Sent.Single().Authorization);
    }

    /// <summary>
    /// Runs one entry of Calls on a fresh, logged-in rig and compares the request it sends with the
    /// expected row. Even the login calls run after a login, so their rows prove that the header is
    /// withheld although a token is present. A null body stands for a request without content.
    /// </summary>
    private static void Check(string call, string path, string? body, bool bearer)
    {
        var rig = new WireRig();
        rig.LogIn();
        // Taken after the login, so that a request sent by LogIn is not mistaken for the one under
        // test.
        int before = rig.Handler.Sent.Count;
        // A name missing from Calls throws here, before anything is compared.
        rig.InFrame(() => Calls[call](rig.Client));
        // Async calls may send only on a later tick, so the rig is ticked until the count grows.
        // Without this wait the next line could pick up an older request, or find none.
        Assert.True(rig.TickUntil(() => rig.Handler.Sent.Count > before), "nothing was sent");

        var sent = rig.Handler.Sent[^1];
        Assert.Equal("POST", sent.Method);
        Assert.Equal(path, sent.Path);
        // Compared as text and not as parsed JSON, so member order, spacing and line breaks all
        // count.
        Assert.Equal(body, sent.Body);
        // Without a body there must be no content type either.
        Assert.Equal(body == null ? null : "application/json", sent.MediaType);
        Assert.Equal(bearer ? Token : null, sent.Authorization);
        if (body != null)
        {
            // Parsing throws on malformed JSON, so this checks the expected text itself: a slip in
            // a table's escaping cannot be matched by an equally broken body and pass.
            Newtonsoft.Json.Linq.JToken.Parse(body);
        }
    }
}
