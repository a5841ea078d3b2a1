/*
 * Checks how the client turns the data of an answer into records, lists and texts, and what it
 * hands on when that data is missing or misshapen. Each test gives a WireRig a canned answer,
 * calls the client and compares what comes out. Callback methods run inside Await, where the
 * callback stores its arguments in locals and then calls done; blocking methods return their
 * success and fill out parameters. The handler repeats its answer until it is given another, so
 * one answer can serve several calls, and a changed answer shows what the client kept from before.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;

namespace Velzo.Game.Tests.Server;

/// <summary>How the records and the hand-read answers are read out of the envelope's data.</summary>
public sealed class ReadingTests
{
    /// <summary>
    /// SUBLEVEL fills SubLevel although the case differs, and the unknown member extra is passed
    /// over. The key behind money ends in a blank: an answer with plain money leaves the member
    /// null, and only the key with the blank fills it. Trimming that key would lose the value.
    /// </summary>
    [Fact]
    public void MembersMatchTheirKeyExactlyThenWithoutCaseButABlankIsABlank()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{\"planetId\":3,\"SUBLEVEL\":1005,\"areaRewardInfoList\":[{\"itemId\":101,\"count\":20}],\"extra\":1}"));
        LevelRewardResult? reward = null;
        rig.Await(done => rig.Client.GetLevelRewardAsync(1005, 9, (_, _, r) => { reward = r; done(); }));
        Assert.Equal((3u, 1005u), (reward!.planetId, reward.SubLevel));
        Assert.Equal((101u, 20), (reward.RewardInfos![0].ItemID, reward.RewardInfos[0].ItemCount));

        rig.Handler.ReplyingData("{\"res\":[],\"money\":\"9\"}");
        StoreResItem? bought = null;
        rig.Await(done => rig.Client.Adr_ShopBuy(3010, (_, _, r) => { bought = r; done(); }));
        Assert.Null(bought!.money);

        rig.Handler.ReplyingData("{\"res\":[],\"money \":\"9\"}");
        rig.Await(done => rig.Client.Adr_ShopBuy(3010, (_, _, r) => { bought = r; done(); }));
        Assert.Equal("9", bought!.money);
    }

    /// <summary>
    /// Each text is raw JSON with its own quotes, since the tests paste it in after the colon.
    /// Array text is read whether it is quoted once or twice, and null or a bare number counts as
    /// an empty list. Text that is no array, or an array holding a text or a fraction, fails the
    /// whole call.
    /// </summary>
    public static TheoryData<string, bool, long[]?> WeaponLists => new()
    {
        { "\"[11,0,0,12]\"", true, [11, 0, 0, 12] },
        { "\"\\\"[11,0,0,12]\\\"\"", true, [11, 0, 0, 12] },
        { "\"[]\"", true, [] },
        { "null", true, [] },
        { "7", true, [] },
        { "\"abc\"", false, null },
        { "\"[1,\\\"x\\\"]\"", false, null },
        { "\"[1.5]\"", false, null },
    };

    /// <summary>
    /// The same rows run through the weapon list and the chipset list, so both must follow one set
    /// of rules. On a failed row the expected ids are null, which the conditional access also gives
    /// when no record is handed out.
    /// </summary>
    [Theory]
    [MemberData(nameof(WeaponLists))]
    public void AWeaponListIsReadFromItsArrayText(string weaponList, bool ok, long[]? ids)
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{\"id\":1,\"userId\":2,\"weaponList\":" + weaponList + "}"));
        Assert.Equal(ok, rig.Client.EquipOpreate(5, 2, 77, 0, out var data, out _));
        Assert.Equal(ids, data?.WeaponIDs);

        rig.Handler.ReplyingData("{\"equipList\":" + weaponList + "}");
        Assert.Equal(ok, rig.Client.ChipsetSwap(5, 2, 31, 32, out var chips, out _));
        Assert.Equal(ids, chips?.ChipsetIDs);
    }

    /// <summary>
    /// The ids go out as one text without spaces, not as a JSON array, and the zeros stay in their
    /// places: 3, 0, 7, 0 comes back as the same four entries.
    /// </summary>
    [Fact]
    public void TheConverterWritesTheIdsAsCompactArrayText()
    {
        var text = Newtonsoft.Json.JsonConvert.SerializeObject(new WeaponEquipInfo { WeaponIDs = [3, 0, 7, 0] });
        Assert.Contains("\"weaponList\":\"[3,0,7,0]\"", text, StringComparison.Ordinal);
        Assert.Equal([3L, 0, 7, 0], Newtonsoft.Json.JsonConvert.DeserializeObject<WeaponEquipInfo>(text)!.WeaponIDs!);
    }

    /// <summary>
    /// The list members parse the raw text when read, so what they return can depend on an earlier
    /// read. The login date has to come through as the text that was sent, and members absent from
    /// the answer keep their defaults: zero for the pass count, null for the item list.
    /// </summary>
    [Fact]
    public void AVehiclesListsParseOnFirstReadAndOnlyAFilledListIsKept()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData(
            "{\"userInfo\":{\"id\":9,\"gold\":10,\"loginDate\":\"2026-12-31 08:00:00\"},\"carList\":[" +
            "{\"id\":41,\"carid\":1,\"level\":2,\"weaponList\":\"[1,2,0,0]\",\"equipList\":\"[]\"},{\"id\":42,\"carid\":2}],\"pointLevelList\":[{\"planetId\":101,\"maxSubLevel\":1003}]}"));
        Assert.True(rig.Client.GetLoginInfo(out var info, out _));
        Assert.Equal("2026-12-31 08:00:00", info!.User!.LoginTime);
        Assert.Equal((101, 1003u), (info.LevelInfos![0].PlanetID, info.LevelInfos[0].MaxSublevel));
        Assert.Equal(0, info.NewGuideLevelPass);
        Assert.Null(info.ItemInfos);

        var car = info.CarInfos![0];
        Assert.Equal((41L, 1u, 2), (car.ID, car.CarId, car.Level));
        Assert.Equal([1L, 2, 0, 0], car.WeaponIDs);
        // The ids were read just above, so a change of the raw text no longer reaches them.
        car.weaponList = "[5,5,5,5]";
        Assert.Equal([1L, 2, 0, 0], car.WeaponIDs);

        // An empty result is not kept, so the text set after this read is parsed and gives 8.
        Assert.Empty(car.ChipsetIds);
        car.equipList = "[8]";
        Assert.Equal([8L], car.ChipsetIds);

        // The second vehicle was sent without a weapon list and still gives an empty list, not
        // null.
        Assert.Empty(info.CarInfos[1].WeaponIDs);
        // The lists parsed above must not leak into the JSON through members named with this
        // prefix.
        Assert.DoesNotContain("m_", Newtonsoft.Json.JsonConvert.SerializeObject(car), StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike a vehicle's own lists, which are empty when absent, the vehicle list itself is null,
    /// so a caller has to check it before use.
    /// </summary>
    [Fact]
    public void ALoginInfoWithoutVehiclesHasNoList()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{\"noviceLevelPass\":1,\"noviceLevelRecord\":\"1|2\"}"));
        Assert.True(rig.Client.GetLoginInfo(out var info, out _));
        Assert.Null(info!.CarInfos);
        Assert.Equal((1, "1|2"), (info.NewGuideLevelPass, info.NewGuideData));
    }

    // The four hand-read item maps, each with the member that holds it and the callback's list.
    private static readonly Dictionary<string, (string Member, Func<WireRig, (bool Ok, List<ItemAndCount> Items)> Run)> Maps = new()
    {
        ["idle claim"] = ("lvAFK", rig =>
        {
            (bool, List<ItemAndCount>) got = default;
            // The callback fills the local before done ends the wait, so the return below sees the
            // answer; the other three entries work the same way.
            rig.Await(done => rig.Client.AFKRewardAsync((ok, r, _) => { got = (ok, r.LvAFK); done(); }));
            return got;
        }),
        ["merge"] = ("combinationResp", rig =>
        {
            (bool, List<ItemAndCount>) got = default;
            rig.Await(done => rig.Client.WeaponCombineAsync((ok, _, _, list) => { got = (ok, list); done(); }, WeaponCombineInput.Create(11, [12])));
            return got;
        }),
        ["dismantle"] = ("itemDismantlingBackList", rig =>
        {
            (bool, List<ItemAndCount>) got = default;
            rig.Await(done => rig.Client.WeaponDismantleAsync((ok, _, list) => { got = (ok, list); done(); }, 5));
            return got;
        }),
        ["undo"] = ("itemUpgradeBackList", rig =>
        {
            (bool, List<ItemAndCount>) got = default;
            rig.Await(done => rig.Client.WeaponUpgradeBackAsync((ok, _, list) => { got = (ok, list); done(); }, 5));
            return got;
        }),
    };

    /// <summary>
    /// Only the names go to the theory, which looks up the member and the call in Maps, so a new
    /// entry there is tested without further change.
    /// </summary>
    public static TheoryData<string> MapNames => new(Maps.Keys);

    /// <summary>
    /// The ids come out as 305, 101, 0 in the order of the text, not sorted. A name that is no
    /// number costs only its id and keeps its count of 7, whereas a count that is no number, tried
    /// further down, fails the whole map. The cpAFK member is sent alongside in the data answers,
    /// so only the member under test varies.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapNames))]
    public void AnItemMapKeepsTheTextsOrderAndANameThatIsNoNumberGivesIdZero(string map)
    {
        var (member, run) = Maps[map];
        var rig = new WireRig(new RecordingHandler().ReplyingData(
            "{\"userId\":9,\"" + member + "\":{\"305\":1,\"101\":500,\"abc\":7},\"cpAFK\":{}}"));
        var (ok, items) = run(rig);
        Assert.True(ok);
        Assert.Equal([(305u, 1), (101u, 500), (0u, 7)], items.Select(i => (i.ItemID, i.ItemCount)));

        // An empty map is an empty list; a missing one, or one of another shape, is a failure with an empty list.
        rig.Handler.ReplyingData("{\"userId\":9,\"" + member + "\":{},\"cpAFK\":{}}");
        Assert.Equal((true, 0), Count(run(rig)));
        rig.Handler.ReplyingData("{\"userId\":9,\"cpAFK\":{}}");
        Assert.Equal((false, 0), Count(run(rig)));
        rig.Handler.ReplyingData("{\"userId\":9,\"" + member + "\":[1],\"cpAFK\":{}}");
        Assert.Equal((false, 0), Count(run(rig)));
        rig.Handler.ReplyingData("{\"userId\":9,\"" + member + "\":{\"100\":\"x\"},\"cpAFK\":{}}");
        Assert.Equal((false, 0), Count(run(rig)));
        rig.Handler.Replying(RecordingHandler.Envelope("null", 2003000007, "no"));
        Assert.Equal((false, 0), Count(run(rig)));

        // Reduces a result to its success and its item count, so each failure shows both the false
        // and a list that is empty rather than null.
        static (bool, int) Count((bool Ok, List<ItemAndCount> Items) got) => (got.Ok, got.Items.Count);
    }

    /// <summary>
    /// The user id is 2 to the power of 53 plus 1, the first whole number a double cannot hold, so
    /// a detour through floating point would change it. Without the id the call fails and the items
    /// are dropped too, although the map itself was readable.
    /// </summary>
    [Fact]
    public void TheMergeHandsOnTheUserIdAndWithoutItFails()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{\"userId\":9007199254740993,\"combinationResp\":{\"101\":500}}"));
        Assert.True(rig.Client.WeaponCombine(out var items, out long user, out _, WeaponCombineInput.Create(11, [12, 13])));
        Assert.Equal((9007199254740993L, 1), (user, items.Count));

        rig.Handler.ReplyingData("{\"combinationResp\":{\"101\":500}}");
        Assert.False(rig.Client.WeaponCombine(out items, out user, out _, WeaponCombineInput.Create(11, [12, 13])));
        Assert.Equal((0L, 0), (user, items.Count));
    }

    /// <summary>
    /// Holds the members without the outer braces, which the tests add. The broken variants are
    /// made by replacing exact pieces of this text, so a change here has to be carried over there;
    /// a piece that no longer matches would leave the view whole.
    /// </summary>
    private const string FullView = "\"afkStartTime\":\"2026-12-31T08:00:00\",\"lvAFK\":{\"100\":50,\"102\":20},\"cpAFK\":{\"101\":5},\"goldPerMin\":3,\"expPerMin\":2,\"timeLimit\":28800,\"fastAFKCnt\":1,\"maxFastAFKCnt\":3";

    /// <summary>
    /// The start time is in ISO form, which Json.NET turns into a date by default when it reads
    /// loose JSON, so the comparison shows that the text was left alone.
    /// </summary>
    [Fact]
    public void TheIdleCheckReadsEveryMemberAndKeepsTheDateTextAsSent()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{" + FullView + "}"));
        ViewAFKReward? view = null;
        bool ok = false;
        rig.Await(done => rig.Client.ViewAFKRewardAsync((success, r, _) => { (ok, view) = (success, r); done(); }));
        Assert.True(ok);
        Assert.Equal("2026-12-31T08:00:00", view!.AfkStartTime);
        Assert.Equal([(100u, 50), (102u, 20)], view.LvAFK.Select(i => (i.ItemID, i.ItemCount)));
        Assert.Equal([(101u, 5)], view.CpAFK.Select(i => (i.ItemID, i.ItemCount)));
        Assert.Equal((3, 2, 28800, 1, 3), (view.GoldPerMin, view.ExpPerMin, view.TimeLimit, view.FastAFKCnt, view.MaxFastAFKCnt));
    }

    /// <summary>
    /// One member is spoiled in each row: left out, sent as a text, sent as a fraction or sent as
    /// null.
    /// </summary>
    public static TheoryData<string> BrokenViews => new()
    {
        FullView.Replace(",\"timeLimit\":28800", string.Empty, StringComparison.Ordinal),
        FullView.Replace("\"maxFastAFKCnt\":3", "\"maxFastAFKCnt\":\"3\"", StringComparison.Ordinal),
        FullView.Replace("\"goldPerMin\":3", "\"goldPerMin\":3.5", StringComparison.Ordinal),
        FullView.Replace("\"cpAFK\":{\"101\":5}", "\"cpAFK\":null", StringComparison.Ordinal),
        FullView.Replace("\"lvAFK\":{\"100\":50,\"102\":20},", string.Empty, StringComparison.Ordinal),
    };

    /// <summary>
    /// One bad member empties the record as a whole: the row with a gold rate of 3.5 still sends a
    /// time limit of 28800, and the limit comes out as 0. The flag starts as true, so the false
    /// must come from the callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenViews))]
    public void AnIdleCheckLackingAMemberFailsWithAnEmptyRecord(string members)
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{" + members + "}"));
        ViewAFKReward? view = null;
        bool ok = true;
        rig.Await(done => rig.Client.ViewAFKRewardAsync((success, r, _) => { (ok, view) = (success, r); done(); }));
        Assert.False(ok);
        Assert.Empty(view!.LvAFK);
        Assert.Empty(view.CpAFK);
        Assert.Equal(0, view.TimeLimit);

        Assert.False(rig.Client.ViewAFKReward(out var blocking, out _));
        Assert.Empty(blocking.LvAFK);
    }

    /// <summary>
    /// The callback and the blocking form must agree: the lists are there but empty, so a caller
    /// can count them without a null check, and the server's message is passed on.
    /// </summary>
    [Fact]
    public void AFailedIdleClaimHandsOnTwoEmptyListsAndTheMessage()
    {
        var rig = new WireRig(new RecordingHandler().Replying(RecordingHandler.Envelope("null", 2003000007, "too soon")));
        AFKRewardInfo? claim = null;
        string? msg = null;
        rig.Await(done => rig.Client.FastAFKRewardAsync(1, (_, r, m) => { (claim, msg) = (r, m); done(); }));
        Assert.Equal((0, 0, "too soon"), (claim!.LvAFK.Count, claim.CpAFK.Count, msg));

        Assert.False(rig.Client.FastAFKRewardAsync(1, out var blocking, out var blockingMsg));
        Assert.Equal((0, 0, "too soon"), (blocking.LvAFK.Count, blocking.CpAFK.Count, blockingMsg));
    }

    /// <summary>
    /// Success with a count of zero means that the answer held no data, either null or no data
    /// member. Data that is present must be an object with a numeric count, so an empty object, a
    /// text "2" or a bare 7 fails. An error code fails even when the count beside it is readable.
    /// </summary>
    public static TheoryData<string, bool, int> GuidePasses => new()
    {
        { RecordingHandler.Envelope("{\"noviceLevelPass\":2}"), true, 2 },
        { RecordingHandler.Envelope("null"), true, 0 },
        { "{\"code\":0,\"msg\":\"\"}", true, 0 },
        { RecordingHandler.Envelope("{}"), false, 0 },
        { RecordingHandler.Envelope("{\"noviceLevelPass\":\"2\"}"), false, 0 },
        { RecordingHandler.Envelope("7"), false, 0 },
        { RecordingHandler.Envelope("{\"noviceLevelPass\":2}", 500, "busy"), false, 0 },
    };

    [Theory]
    [MemberData(nameof(GuidePasses))]
    public void TheTutorialPassCountIsReadFromTheDataWhenThereIsAny(string content, bool ok, int pass)
    {
        var rig = new WireRig(new RecordingHandler().Replying(content));
        Assert.Equal((ok, pass), (rig.Client.NewGuideLevel(out int blocking, out _), blocking));

        (bool, int) awaited = default;
        rig.Await(done => rig.Client.NewGuideLevelAsync((success, _, count) => { awaited = (success, count); done(); }));
        Assert.Equal((ok, pass), awaited);
    }

    /// <summary>
    /// Four answers in a row try to disturb the first login: one refused through the callback, the
    /// same one through the blocking call, one without a token and one whose token is a number. The
    /// token in use shows only in the header of a later request, so a plain call follows and its
    /// Authorization is read.
    /// </summary>
    [Fact]
    public void AFailedLoginKeepsTheEarlierTokenAndHandsOutFirstLoginFalse()
    {
        var rig = new WireRig(new RecordingHandler().ReplyingData("{\"token\":\"first\",\"firstLogin\":true}"));
        Assert.True(rig.Client.LoginMock(1, "pw", out bool first, out _));
        Assert.True(first);

        // The refused answer carries both a token and a true first login, and neither may be taken
        // over. The locals start as true for the same reason.
        rig.Handler.Replying(RecordingHandler.Envelope("{\"token\":\"second\",\"firstLogin\":true}", 1005000002, "refused"));
        (bool Ok, bool First) device = (true, true);
        rig.Await(done => rig.Client.UserLoginAsync("dev", "907153", (ok, f) => { device = (ok, f); done(); }));
        Assert.Equal((false, false), device);
        Assert.False(rig.Client.LoginMock(1, "pw", out first, out var msg));
        Assert.Equal((false, "refused"), (first, msg));

        // An answer without a token text is no login either.
        rig.Handler.ReplyingData("{\"firstLogin\":true}");
        rig.Await(done => rig.Client.UserLoginAsync("dev", "907153", (ok, f) => { device = (ok, f); done(); }));
        Assert.Equal((false, false), device);
        rig.Handler.ReplyingData("{\"token\":7}");
        Assert.False(rig.Client.Login(1, "c", "s", out _));

        rig.Handler.ReplyingData("{}");
        Assert.True(rig.Client.GetLoginInfo(out _, out _));
        Assert.Equal("Bearer first", rig.Handler.Sent[^1].Authorization);

        // A token alone makes a login; the absent first login flag reads as false, and the new
        // token replaces the old one from the next request on.
        rig.Handler.ReplyingData("{\"token\":\"third\"}");
        rig.Await(done => rig.Client.UserLoginAsync("dev", "907153", (ok, f) => { device = (ok, f); done(); }));
        Assert.Equal((true, false), device);
        Assert.True(rig.Client.GetUserInfo(out _, out _));
        Assert.Equal("Bearer third", rig.Handler.Sent[^1].Authorization);
    }

    /// <summary>
    /// With data "counted" and message "fine", the level pass hands on the message while the client
    /// action and the item add hand on the data. On failure they differ again: the client action
    /// gives the message and the item add gives null.
    /// </summary>
    [Fact]
    public void TextAnswersHandOnTheDataOrTheMessageAsEachEndpointSays()
    {
        var rig = new WireRig(new RecordingHandler().Replying(RecordingHandler.Envelope("\"counted\"", 0, "fine")));
        (bool, string) action = default;
        rig.Await(done => rig.Client.ClientActionAsync(ClientActionType.KillBoss, 3, (ok, text) => { action = (ok, text); done(); }));
        Assert.Equal((true, "counted"), action);
        Assert.True(rig.Client.GMPassLevel(101, 1010, out var passMsg));
        Assert.Equal("fine", passMsg);
        Assert.True(rig.Client.GMItemAdd(100, 5, out var added));
        Assert.Equal("counted", added);

        rig.Handler.Replying(RecordingHandler.Envelope("\"counted\"", 3, "not now"));
        rig.Await(done => rig.Client.ClientActionAsync(ClientActionType.KillBoss, 3, (ok, text) => { action = (ok, text); done(); }));
        Assert.Equal((false, "not now"), action);
        Assert.False(rig.Client.GMItemAdd(100, 5, out added));
        Assert.Null(added);

        // An object where text is expected is handed on as its JSON, not refused.
        rig.Handler.ReplyingData("{\"total\":4}");
        Assert.True(rig.Client.GMTaskUpdate(3001, 3, 10, out var updated));
        Assert.Equal("{\"total\":4}", updated);
    }

    [Fact]
    public void AFailedPlayerLevelRewardListStillCallsBackWithoutAList()
    {
        var rig = new WireRig(new RecordingHandler().Replying(string.Empty, System.Net.HttpStatusCode.BadGateway));
        (bool, List<PlayerLevelRewardRecord>?)? got = null;
        // The local is nullable, so reading its Value proves that the callback ran and tells a
        // missing call apart from a call with false and no list.
        rig.Await(done => rig.Client.PlayerLevelRewardRecordAsync((ok, _, list) => { got = (ok, list); done(); }));
        Assert.Equal((false, null), got!.Value);

        rig.Handler.ReplyingData("{\"levelRewardRecordList\":[{\"level\":3},{\"level\":5}]}");
        rig.Await(done => rig.Client.PlayerLevelRewardRecordAsync((ok, _, list) => { got = (ok, list); done(); }));
        Assert.Equal([3, 5], got!.Value.Item2!.Select(r => r.Level));
    }
}
