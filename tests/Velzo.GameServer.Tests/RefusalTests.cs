/*
 * Sends one bad request per row of a case table to a freshly started server, then checks that the
 * expected refusal code comes back and that the stored data stays as it was. Rows hold
 * placeholders such as {car}, because the ids are only known once a player has logged in; the test
 * reads them through IdsOf and fills them in before posting. The logins, the clock change and the
 * id lookup have to come before the two snapshots, or their own writes would count as changes made
 * by the refused request. After the answer both snapshots are taken again and compared.
 */
namespace Velzo.GameServer.Tests;

/// <summary>Each refusal answers its code and writes nothing.</summary>
public sealed class RefusalTests
{
    /// <summary>
    /// A level report whose shape and values the cases below take as valid, so each row derived
    /// from it breaks one thing only. The edits are plain text replacements: swapping 250 for -1
    /// gives "count":-1. They rely on the search text occurring exactly once here. After a change
    /// to this string, a replacement that finds nothing would post the report unaltered.
    /// </summary>
    private const string Report = "{\"reqId\":\"r1\",\"subLevel\":1001,\"pass\":1,\"starIndexList\":[0],\"adView\":0,\"levelRewardInfos\":[{\"itemId\":100,\"count\":250}]}";

    /// <summary>
    /// The rows show a pattern in the codes: 401 for the token, 4000001 for an unreadable, missing
    /// or unwanted body, 4000002 for a wrong, missing or repeated member, 4000003 for a value out
    /// of bounds, 4040001 for something unknown or not the player's, 4090001 for a state that
    /// forbids the action, 4020001 for too few diamonds and 4030001 for debug calls. A placeholder
    /// inside quotes, as in "{car}", becomes a number sent as text and so expects 4000002.
    /// </summary>
    public static TheoryData<string, string, string?, string, int> Cases => new()
    {
        // name, path, body (null: none), token (own, none, unknown, expired), code
        { "no token", "/api/user/info", null, "none", 401 },
        { "unknown token", "/api/user/info", null, "unknown", 401 },
        { "expired token", "/api/user/info", null, "expired", 401 },
        { "no token, even with a bad body", "/api/pointLevel/pass", "nonsense", "none", 401 },
        { "not JSON", "/api/pointLevel/novice/record", "{noviceLevelRecord:1}", "own", 4000001 },
        { "not application/json", "/api/pointLevel/novice/record", "text/plain|{\"noviceLevelRecord\":\"1\"}", "own", 4000001 },
        { "JSON but not an object", "/api/pointLevel/novice/record", "[\"1\"]", "own", 4000001 },
        { "a body where none belongs", "/api/user/info", "{}", "own", 4000001 },
        { "no body where one belongs", "/api/pointLevel/novice/record", null, "own", 4000001 },
        { "unknown member", "/api/pointLevel/novice/record", "{\"noviceLevelRecord\":\"1\",\"extra\":1}", "own", 4000002 },
        { "member given twice", "/api/pay/charge/power/add", "{\"type\":1,\"type\":1}", "own", 4000002 },
        { "member name in another case", "/api/pay/charge/power/add", "{\"Type\":1}", "own", 4000002 },
        { "itemId quoted where a number belongs", "/api/pointLevel/pass", Report.Replace("\"itemId\":100", "\"itemId\":\"100\"", StringComparison.Ordinal), "own", 4000002 },
        { "missing member", "/api/pointLevel/pass", Report.Replace(",\"adView\":0", string.Empty, StringComparison.Ordinal), "own", 4000002 },
        { "a fraction for a whole number", "/api/pointLevel/main/star/list", "{\"subLevel\":1001.5}", "own", 4000002 },
        { "a number given as text", "/api/car/weapon/op", "{\"carId\":\"{car}\",\"slotId\":0,\"weaponId\":{spare},\"opType\":0}", "own", 4000002 },
        { "slot 7", "/api/car/weapon/op", "{\"carId\":{car},\"slotId\":7,\"weaponId\":{spare},\"opType\":0}", "own", 4000003 },
        { "operation 2", "/api/car/weapon/op", "{\"carId\":{car},\"slotId\":0,\"weaponId\":{spare},\"opType\":2}", "own", 4000003 },
        { "count -1", "/api/pointLevel/pass", Report.Replace("250", "-1", StringComparison.Ordinal), "own", 4000003 },
        { "pass 2", "/api/pointLevel/pass", Report.Replace("\"pass\":1", "\"pass\":2", StringComparison.Ordinal), "own", 4000003 },
        { "adView 2", "/api/pointLevel/pass", Report.Replace("\"adView\":0", "\"adView\":2", StringComparison.Ordinal), "own", 4000003 },
        { "empty request id", "/api/pointLevel/pass", Report.Replace("\"r1\"", "\"\"", StringComparison.Ordinal), "own", 4000003 },
        { "unknown task type", "/api/task/detail", "{\"taskType\":11}", "own", 4000003 },
        { "unknown client action", "/api/client/action", "{\"actionType\":6,\"param\":1}", "own", 4000003 },
        { "unknown purchase type", "/api/pay/charge/power/add", "{\"type\":3}", "own", 4000003 },
        { "a tutorial record with letters", "/api/pointLevel/novice/record", "{\"noviceLevelRecord\":\"1|x\"}", "own", 4000003 },
        { "five weapon slots", "/api/car/weapon/init", "{\"carId\":{car},\"weaponIdList\":[{weapon0},0,0,0,0]}", "own", 4000003 },
        { "a chip list of another length", "/api/car/equip/add", "{\"carId\":{car},\"equipIdList\":[{chip}]}", "own", 4000003 },
        { "another account's item", "/api/car/weapon/op", "{\"carId\":{car},\"slotId\":0,\"weaponId\":{other},\"opType\":0}", "own", 4040001 },
        { "another account's car", "/api/car/weapon/op", "{\"carId\":{otherCar},\"slotId\":0,\"weaponId\":{spare},\"opType\":0}", "own", 4040001 },
        { "a chip put in a weapon slot", "/api/car/weapon/op", "{\"carId\":{car},\"slotId\":0,\"weaponId\":{chip},\"opType\":0}", "own", 4040001 },
        { "taking off a weapon the slot does not hold", "/api/car/weapon/op", "{\"carId\":{car},\"slotId\":0,\"weaponId\":{weapon1},\"opType\":1}", "own", 4040001 },
        { "discarding an unknown item", "/api/user/item/discard", "{\"id\":42}", "own", 4040001 },
        { "stars of an unknown sub-level", "/api/pointLevel/main/star/list", "{\"subLevel\":9999}", "own", 4040001 },
        { "a weapon in two slots", "/api/car/weapon/op", "{\"carId\":{car},\"slotId\":0,\"weaponId\":{weapon1},\"opType\":0}", "own", 4090001 },
        { "a weapon in two slots at once", "/api/car/weapon/init", "{\"carId\":{car},\"weaponIdList\":[{spare},{spare},0,0]}", "own", 4090001 },
        { "a weapon where it does not fit", "/api/car/weapon/op", "{\"carId\":{car},\"slotId\":2,\"weaponId\":{spare},\"opType\":0}", "own", 4090001 },
        { "a chip where it does not fit", "/api/car/equip/add", "{\"carId\":{car},\"equipIdList\":[0,{chip},0,0,0,0]}", "own", 4090001 },
        { "discarding a fitted weapon", "/api/user/item/discard", "{\"id\":{weapon0}}", "own", 4090001 },
        { "an advert reward with no report", "/api/pointLevel/ad/draw", "{\"subLevel\":1001}", "own", 4090001 },
        { "an idle claim before the minimum idle time", "/api/afk/draw", null, "own", 4090001 },
        { "a fast idle claim of an unknown type", "/api/afk/fast/draw", "{\"type\":2}", "own", 4000003 },
        { "a chip levelled as a weapon", "/api/weapon/upgrade", "{\"id\":{chip},\"itemId\":\"4001\"}", "own", 4040001 },
        { "a weapon levelled under another table id", "/api/weapon/upgrade", "{\"id\":{spare},\"itemId\":\"2102\"}", "own", 4040001 },
        { "a weapon's table id as a bare number", "/api/weapon/upgrade", "{\"id\":{spare},\"itemId\":2101}", "own", 4000002 },
        { "another account's weapon levelled", "/api/weapon/upgrade", "{\"id\":{other},\"itemId\":\"2101\"}", "own", 4040001 },
        { "a merge of a weapon that does not merge", "/api/weapon/combination", "{\"combinationReqList\":[{\"mainSerializableId\":{spare},\"combinedSerializableIds\":[{weapon0},{weapon1}]}]}", "own", 4090001 },
        { "dismantling a fitted weapon", "/api/weapon/dismantling", "{\"dismantlingIds\":[{weapon0}]}", "own", 4090001 },
        { "dismantling one weapon twice", "/api/weapon/dismantling", "{\"dismantlingIds\":[{spare},{spare}]}", "own", 4000003 },
        { "undoing a weapon never levelled", "/api/weapon/upgradeBack", "{\"upgradeBackIds\":[{spare}]}", "own", 4090001 },
        { "a chip advanced that does not advance", "/api/equip/advance", "{\"id\":{chip},\"itemId\":\"4001\"}", "own", 4090001 },
        { "opening a weapon as a chest", "/api/box/open", "{\"id\":{spare}}", "own", 4090001 },
        { "buying from an unknown slot", "/api/pay/charge/gateway", "{\"slotId\":1}", "own", 4040001 },
        { "buying a slot with too few diamonds", "/api/pay/charge/gateway", "{\"slotId\":3001}", "own", 4020001 },
        { "a task drawn before it is done", "/api/task/draw", "{\"taskId\":10101}", "own", 4090001 },
        { "a paid battle-pass reward while the pass is inactive", "/api/medal/draw", "{\"level\":1,\"medalType\":1}", "own", 4090001 },
        { "a battle-pass level not reached", "/api/medal/draw", "{\"level\":2,\"medalType\":0}", "own", 4090001 },
        { "a festival reward without its points", "/api/festival/draw", "{\"activityId\":9001,\"level\":1}", "own", 4090001 },
        { "an area reward without its stars", "/api/pointLevel/bonus/draw", "{\"subLevel\":1001,\"star\":12}", "own", 4090001 },
        { "a player-level reward not reached", "/api/level/reward/draw", "{\"level\":2}", "own", 4090001 },
        { "a shelf list of a word", "/api/pay/charge/shelf/list", "{\"shelfTypesStr\":\"3;drop\"}", "own", 4000003 },
        { "a debug task update with the option off", "/api/gm/task/update", "{\"taskId\":10101,\"status\":3,\"cnt\":2}", "own", 4030001 },
        { "too few diamonds for energy", "/api/pay/charge/power/add", "{\"type\":1}", "own", 4020001 },
        { "debug endpoints off", "/api/gm/item/add", "{\"itemId\":100,\"itemCount\":5}", "own", 4030001 },
    };

    /// <summary>
    /// The row with both a missing token and an unreadable body expects 401, which pins the order
    /// of the checks: token first, body second. The name takes no part in the request and only
    /// labels a failed assertion.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task RefusedRequestsAnswerTheirCodeAndChangeNothing(string name, string path, string? body, string token, int code)
    {
        // Diamonds below one energy purchase; everything else as shipped.
        using var content = ContentFixture.WithSeed(seed => seed["diamond"] = 10);
        // The edited content folder is declared before the rig, so it is disposed after the server
        // that uses it. Debug stays at its default of false, which the /api/gm/ rows need to get
        // 4030001.
        await using var rig = await ServerRig.StartAsync(contentFolder: content.Folder);
        // This login has to come before the clock moves: its token is then eight days old and is
        // expected to answer 401.
        var expired = await rig.LoginAsync("expiring");
        rig.Clock.Advance(TimeSpan.FromDays(8));
        // Both of these tokens are issued after the jump, so they do not share the age of the
        // first one. The test moves the clock no further, which the row with the too-early idle
        // claim counts on.
        var other = await rig.LoginAsync("someone-else");
        var mine = await rig.LoginAsync();
        var ids = await IdsOf(rig, mine);
        var theirs = await IdsOf(rig, other);
        // These ids exist on the server but belong to the second player, so the rows using them
        // prove that ownership is checked and not just existence. They expect 4040001, the same
        // code as for an id that nobody holds.
        ids["other"] = theirs["spare"];
        ids["otherCar"] = theirs["car"];

        var contentType = "application/json";
        // The "text/plain|" prefix is a switch for this test and is not sent. Cutting its 11
        // characters leaves valid JSON, so the content type is the only thing left to refuse.
        if (body != null && body.StartsWith("text/plain|", StringComparison.Ordinal))
        {
            contentType = "text/plain";
            body = body["text/plain|".Length..];
        }

        // The braces are part of the search text, so {other} does not match inside {otherCar} and
        // the order of the keys does not matter. With a spare id of 17, {"id":{spare}} turns into
        // {"id":17}. A null body stays null and is posted without content.
        foreach (var (key, value) in ids)
        {
            body = body?.Replace("{" + key + "}", value.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        // Labels other than these three, "none" included, give null, and PostAsync then sends no
        // Authorization header. A misspelt label in the table would therefore act as "none".
        var bearer = token switch
        {
            "own" => mine,
            "unknown" => new string('Q', 43),
            "expired" => expired,
            _ => null,
        };
        // Row counts reveal rows added or removed in the store, but not a value changed in place.
        var before = rig.Host.Store.RowCounts();
        // The info text covers what the counts miss for this player, such as an item's changed
        // status. It is compared as raw text, so even a different member order would fail.
        var beforeInfo = (await rig.PostAsync("/api/user/login/info", token: mine)).Text;

        var answer = await rig.PostAsync(path, body, bearer, contentType);

        // Refusals travel in the envelope: a 401 case too is answered with HTTP 200, and its code
        // is read from the body.
        Assert.True(answer.Status == HttpStatusCode.OK, name);
        Assert.True(code == answer.Code, $"{name}: {answer.Text}");
        // HasData asks only whether the member exists, so a refusal carrying "data":null would
        // fail here.
        Assert.False(answer.HasData, name);
        // The info request made after the first count falls inside this comparison, so it must not
        // add rows either.
        Assert.Equal(before, rig.Host.Store.RowCounts());
        Assert.Equal(beforeInfo, (await rig.PostAsync("/api/user/login/info", token: mine)).Text);
    }

    /// <summary>
    /// Builds the dictionary whose keys are the placeholder names of the case table. The caller
    /// adds the second player's two ids to it.
    /// </summary>
    private static async Task<Dictionary<string, long>> IdsOf(ServerRig rig, string token)
    {
        var info = (await rig.PostAsync("/api/user/login/info", token: token)).Data;
        var car = info.GetProperty("carList")[0];
        // The weaponList member is a string that itself holds a JSON array, so it is parsed a
        // second time. Slots 0 and 1 must be present, or the indexing below throws.
        var slots = JsonSerializer.Deserialize<long[]>(car.GetProperty("weaponList").GetString()!)!;
        var items = info.GetProperty("itemList").EnumerateArray().ToList();
        // Takes the first entry with the given table id and status 0. First throws when there is
        // none, so a seed without such a 2101 and 4001 item stops the test before the request
        // under test is sent.
        long Spare(long itemId) => items.First(i => i.GetProperty("itemId").GetInt64() == itemId && i.GetProperty("status").GetInt32() == 0).GetProperty("id").GetInt64();
        return new Dictionary<string, long>
        {
            ["car"] = car.GetProperty("id").GetInt64(),
            ["weapon0"] = slots[0],
            ["weapon1"] = slots[1],
            ["spare"] = Spare(2101),
            ["chip"] = Spare(4001),
        };
    }
}
