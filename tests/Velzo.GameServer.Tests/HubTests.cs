/*
 * Sends the lobby hub's requests to a running server and checks the codes and data that come back,
 * with no client window involved. The tests start their own rig and log in before they ask for
 * anything. Two of them replace the seed content with a copy in which one array is empty, so their
 * expectations do not hang on the shipped tasks or activities. The others write first and then
 * check the totals or account values that follow.
 */
namespace Velzo.GameServer.Tests;

public sealed class HubTests
{
    /// <summary>The hub's refresh: ten requests sent together.</summary>
    public static readonly (string Path, string? Body)[] Burst =
    [
        ("/api/task/detail", "{\"taskType\":1}"),
        ("/api/task/detail", "{\"taskType\":3}"),
        ("/api/task/detail", "{\"taskType\":5}"),
        ("/api/task/detail", "{\"taskType\":4}"),
        ("/api/medal/detail", null),
        ("/api/afk/check", null),
        ("/api/activity/list", null),
        ("/api/task/detail", "{\"taskType\":10}"),
        ("/api/user/item/list", null),
        ("/api/user/info", null),
    ];

    [Fact]
    public async Task TheHubsTenRequestsAtOnceAreAllAnswered()
    {
        // Without tasks in the seed, every task list is empty.
        using var content = ContentFixture.WithSeed(seed => seed["tasks"] = new System.Text.Json.Nodes.JsonArray());
        await using var rig = await ServerRig.StartAsync(contentFolder: content.Folder);
        var token = await rig.LoginAsync();

        // A write in flight beside the reads must queue, not fail.
        var report = rig.PostAsync("/api/pointLevel/pass", "{\"reqId\":\"b\",\"subLevel\":1001,\"pass\":1,\"starIndexList\":[],\"adView\":0,\"levelRewardInfos\":[]}", token);
        // The write is already under way here. WhenAll starts the reads as it enumerates them,
        // none waiting for another. Append puts the report last, so the first four answers are
        // still the first four task lists.
        var answers = await Task.WhenAll(Burst.Select(r => rig.PostAsync(r.Path, r.Body, token)).Append(report));
        Assert.All(answers, a => Assert.Equal(0, a.Code));
        Assert.All(answers.Take(4), a => Assert.Empty(a.Data.EnumerateArray()));
    }

    [Fact]
    public async Task TheHubsReadsShowTheAccountAsItStands()
    {
        // Without activities in the seed, the activity list is empty.
        using var content = ContentFixture.WithSeed(seed => seed["activities"] = new System.Text.Json.Nodes.JsonArray());
        await using var rig = await ServerRig.StartAsync(contentFolder: content.Folder);
        var token = await rig.LoginAsync();
        // Moving the clock after the login separates values fixed at login from values that follow
        // the current time.
        rig.Clock.Advance(TimeSpan.FromMinutes(10.5));

        var pass = (await rig.PostAsync("/api/medal/detail", token: token)).Data;
        Assert.Equal(1, pass.GetProperty("level").GetInt32());
        Assert.Equal(0, pass.GetProperty("status").GetInt32());
        Assert.Empty(pass.GetProperty("drawList").EnumerateArray());

        // The battle pass's time is local wall-clock milliseconds: 09:40:30 on 2026-03-10.
        var local = DateTimeOffset.FromUnixTimeMilliseconds(pass.GetProperty("time").GetInt64()).UtcDateTime;
        // 09:30:00 at login plus 10.5 minutes gives 09:40:30. Reading the milliseconds as UTC
        // keeps the test machine's own time zone out of the comparison.
        Assert.Equal(new DateTime(2026, 3, 10, 9, 40, 30), local);

        var idle = (await rig.PostAsync("/api/afk/check", token: token)).Data;
        // The idle start stays at the login time although the clock has moved on.
        Assert.Equal("2026-03-10 09:30:00", idle.GetProperty("afkStartTime").GetString());
        Assert.Equal(28800, idle.GetProperty("timeLimit").GetInt32());
        Assert.Equal(50, idle.GetProperty("lvAFK").GetProperty("100").GetInt32());
        Assert.Equal(JsonValueKind.Object, idle.GetProperty("cpAFK").ValueKind);
        Assert.Empty((await rig.PostAsync("/api/activity/list", token: token)).Data.EnumerateArray());
    }

    /// <summary>
    /// The answer is the running total as a string. Account a goes from 3 to 3 + 2 = 5; b reports 0
    /// and reads back 0, so it does not see a's total; action type 5 starts its own count and gives
    /// 7, not 12.
    /// </summary>
    [Fact]
    public async Task KillReportsAreTalliedPerAccount()
    {
        await using var rig = await ServerRig.StartAsync();
        var a = await rig.LoginAsync("a");
        var b = await rig.LoginAsync("b");
        Assert.Equal("3", (await rig.PostAsync("/api/client/action", "{\"actionType\":4,\"param\":3}", a)).Data.GetString());
        Assert.Equal("5", (await rig.PostAsync("/api/client/action", "{\"actionType\":4,\"param\":2}", a)).Data.GetString());
        Assert.Equal("0", (await rig.PostAsync("/api/client/action", "{\"actionType\":4,\"param\":0}", b)).Data.GetString());
        Assert.Equal("7", (await rig.PostAsync("/api/client/action", "{\"actionType\":5,\"param\":7}", a)).Data.GetString());
    }

    [Fact]
    public async Task DebugEndpointsWorkWithTheDebugOption()
    {
        await using var rig = await ServerRig.StartAsync(debug: true);
        var token = await rig.LoginAsync();
        Assert.Equal(0, (await rig.PostAsync("/api/gm/item/add", "{\"itemId\":101,\"itemCount\":5}", token)).Code);
        // The 5 added come on top of the 100 the account is expected to hold already.
        Assert.Equal(105, (await rig.PostAsync("/api/user/info", token: token)).Data.GetProperty("diamond").GetInt32());
        Assert.Equal(0, (await rig.PostAsync("/api/gm/point/level/unlock", "{\"planetId\":101,\"maxSubLevel\":1002}", token)).Code);
        // The unlock is checked through a separate login-info read, so it must have been stored
        // and not merely acknowledged.
        var levels = (await rig.PostAsync("/api/user/login/info", token: token)).Data.GetProperty("pointLevelList");
        Assert.Equal(1002, levels[0].GetProperty("maxSubLevel").GetInt32());
        // Sub level 7 is refused with a code in the envelope, and so is the task on the next line,
        // even with the debug option on.
        Assert.Equal(Codes.NotFound, (await rig.PostAsync("/api/gm/point/level/unlock", "{\"planetId\":101,\"maxSubLevel\":7}", token)).Code);
        Assert.Equal(Codes.NotFound, (await rig.PostAsync("/api/gm/task/update", "{\"taskId\":1,\"status\":3,\"cnt\":1}", token)).Code);
    }
}
