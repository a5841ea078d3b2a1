/*
 * Posts battle reports to the server and checks what they change: level progress, gold, energy,
 * stars, the advert reward and the tutorial record. Report builds the request body and User reads
 * the account back, so effects are checked on stored data as well as on the answer. A test logs in
 * a player on a server of its own, so no state passes between tests. The request id decides
 * whether a report counts as new: a repeated id is answered again without being applied again, so
 * different reports in one test need different ids.
 */
namespace Velzo.GameServer.Tests;

public sealed class LevelTests
{
    /// <summary>
    /// Stars are given as ready JSON text and pasted in unquoted. Gold travels as a reward entry
    /// for item 100, and pass is 1 for a won battle and 0 for a lost one.
    /// </summary>
    private static string Report(string reqId, int subLevel, int pass, int gold, string stars = "[0,2]") =>
        $"{{\"reqId\":\"{reqId}\",\"subLevel\":{subLevel},\"pass\":{pass},\"starIndexList\":{stars},\"adView\":0,\"levelRewardInfos\":[{{\"itemId\":100,\"count\":{gold}}}]}}";

    private static async Task<JsonElement> User(ServerRig rig, string token) => (await rig.PostAsync("/api/user/info", token: token)).Data;

    /// <summary>
    /// A new account has 1001 as its next sub-level. Passing 1002 first still answers planet 101
    /// but leaves the maximum at 0, and an id outside the sequence answers 0 for both.
    /// </summary>
    [Theory]

    // sub-level, passed: planet and maximum answered; only the next id of the sequence advances
    [InlineData(1001, 1, 101, 1001)]
    [InlineData(1001, 0, 101, 0)]
    [InlineData(1002, 1, 101, 0)]
    [InlineData(9999, 1, 0, 0)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(-3, 1, 0, 0)]
    public async Task AReportAdvancesOnlyByTheNextSubLevel(int subLevel, int pass, int planet, int max)
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var answer = await rig.PostAsync("/api/pointLevel/pass", Report("a", subLevel, pass, 0), token);
        // Reports that advance nothing, even with a negative id, are still answered with code 0.
        Assert.Equal(0, answer.Code);
        Assert.Equal(planet, answer.Data.GetProperty("planetId").GetInt32());
        Assert.Equal(max, answer.Data.GetProperty("maxSubLevel").GetInt32());
        var levels = (await rig.PostAsync("/api/user/login/info", token: token)).Data.GetProperty("pointLevelList");
        // A player without progress may have an empty list, which SingleOrDefault turns into 0. A
        // second entry would make it throw.
        Assert.Equal(max, levels.EnumerateArray().Select(l => l.GetProperty("maxSubLevel").GetInt32()).SingleOrDefault());
    }

    [Fact]
    public async Task TheSequenceIsWalkedInOrderAndItsLastIdStays()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        int Max(Answer a) => a.Data.GetProperty("maxSubLevel").GetInt32();
        Assert.Equal(1001, Max(await rig.PostAsync("/api/pointLevel/pass", Report("1", 1001, 1, 0), token)));
        Assert.Equal(1002, Max(await rig.PostAsync("/api/pointLevel/pass", Report("2", 1002, 1, 0), token)));
        // An earlier level passed again, under a new request id, must not pull the maximum back
        // from 1002.
        Assert.Equal(1002, Max(await rig.PostAsync("/api/pointLevel/pass", Report("3", 1001, 1, 0), token)));
        Assert.Equal(1002, Max(await rig.PostAsync("/api/pointLevel/pass", Report("4", 1002, 1, 0), token)));
    }

    [Fact]
    public async Task AReportCreditsGoldUpToTheCapAndCostsTheLevelsEnergyOnce()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var first = await rig.PostAsync("/api/pointLevel/pass", Report("r1", 1001, 1, 250), token);
        var user = await User(rig, token);
        // 500 at the start plus the 250 reported.
        Assert.Equal(750, user.GetProperty("gold").GetInt64());
        // One report costs 5 energy: 30 at the start, 25 here and 20 after the second new report.
        Assert.Equal(25, user.GetProperty("power").GetInt32());
        Assert.Equal(rig.Clock.NowText, user.GetProperty("powerLastChangeTime").GetString());

        // The same request id again: the first answer, nothing credited or spent twice.
        rig.Clock.Advance(TimeSpan.FromSeconds(10));
        var again = await rig.PostAsync("/api/pointLevel/pass", Report("r1", 1001, 1, 250), token);
        // The raw text is compared, so a difference in any field of the answer would fail, even
        // though the clock has moved on.
        Assert.Equal(first.Data.GetRawText(), again.Data.GetRawText());
        Assert.Equal(750, (await User(rig, token)).GetProperty("gold").GetInt64());
        Assert.Equal(25, (await User(rig, token)).GetProperty("power").GetInt32());

        // A lost battle pays its gold and costs energy too; a claim over the cap is cut to it.
        await rig.PostAsync("/api/pointLevel/pass", Report("r2", 1001, 0, 999_999), token);
        user = await User(rig, token);
        // The claim of 999,999 is cut to 1000, which takes 750 to 1750.
        Assert.Equal(1750, user.GetProperty("gold").GetInt64());
        Assert.Equal(20, user.GetProperty("power").GetInt32());
    }

    [Fact]
    public async Task EnergyNeverFallsBelowZeroAndAReportIsNeverRefusedForIt()
    {
        await using var rig = await ServerRig.StartAsync(debug: true);
        var token = await rig.LoginAsync("demo-depleted");
        var answer = await rig.PostAsync("/api/pointLevel/pass", Report("low", 1001, 1, 0), token);
        Assert.Equal(0, answer.Code);
        // The level's cost of 5 cannot be paid in full here, so the energy stops at 0 and the
        // report still gets code 0.
        Assert.Equal(0, (await User(rig, token)).GetProperty("power").GetInt32());
    }

    [Fact]
    public async Task StarsOfPassedReportsAreKeptAndMerged()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        await rig.PostAsync("/api/pointLevel/pass", Report("s1", 1001, 1, 0, "[2,0]"), token);
        // This battle is lost, so its star 1 must not turn up in the list.
        await rig.PostAsync("/api/pointLevel/pass", Report("s2", 1001, 0, 0, "[1]"), token);
        await rig.PostAsync("/api/pointLevel/pass", Report("s3", 1001, 1, 0, "[0]"), token);
        var stars = (await rig.PostAsync("/api/pointLevel/main/star/list", "{\"subLevel\":1001}", token)).Data;
        Assert.Equal(1001, stars.GetProperty("subLevel").GetInt32());
        Assert.Equal(101, stars.GetProperty("planetId").GetInt32());
        // The stars 2 and 0 from the first report and 0 from the third come back sorted and
        // without a double.
        Assert.Equal([0, 2], stars.GetProperty("pointLevelStarList").EnumerateArray().Select(s => s.GetProperty("starIndex").GetInt32()));
        // A level without stars answers with an empty list and not with an error.
        Assert.Empty((await rig.PostAsync("/api/pointLevel/main/star/list", "{\"subLevel\":1002}", token)).Data.GetProperty("pointLevelStarList").EnumerateArray());
    }

    [Fact]
    public async Task ALevelsAdvertRewardIsGivenOncePerReport()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        // The report itself brings no gold, so the gold checked below comes from the advert reward
        // alone.
        await rig.PostAsync("/api/pointLevel/pass", Report("ad1", 1001, 1, 0), token);
        var reward = await rig.PostAsync("/api/pointLevel/ad/draw", "{\"subLevel\":1001}", token);
        Assert.Equal(0, reward.Code);
        var entry = Assert.Single(reward.Data.GetProperty("adRewardInfoList").EnumerateArray());
        Assert.Equal(100, entry.GetProperty("itemId").GetInt32());
        // The reward adds 100 to the starting 500.
        Assert.Equal(600, (await User(rig, token)).GetProperty("gold").GetInt64());
        Assert.Equal(Codes.NotAllowed, (await rig.PostAsync("/api/pointLevel/ad/draw", "{\"subLevel\":1001}", token)).Code);

        // A repeated report id opens no second reward.
        await rig.PostAsync("/api/pointLevel/pass", Report("ad1", 1001, 1, 0), token);
        Assert.Equal(Codes.NotAllowed, (await rig.PostAsync("/api/pointLevel/ad/draw", "{\"subLevel\":1001}", token)).Code);
    }

    [Fact]
    public async Task TheTutorialPassAndRecordAreKeptForTheNextLoginInfo()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var pass = await rig.PostAsync("/api/pointLevel/novice/pass", token: token);
        Assert.Equal(1, pass.Data.GetProperty("noviceLevelPass").GetInt32());
        // The record is kept as plain text and must come back character for character.
        Assert.Equal(0, (await rig.PostAsync("/api/pointLevel/novice/record", "{\"noviceLevelRecord\":\"3|1,2;4\"}", token)).Code);
        var info = (await rig.PostAsync("/api/user/login/info", token: token)).Data;
        Assert.Equal(1, info.GetProperty("noviceLevelPass").GetInt32());
        Assert.Equal("3|1,2;4", info.GetProperty("noviceLevelRecord").GetString());
    }
}
