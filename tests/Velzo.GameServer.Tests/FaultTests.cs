/*
 * Sets faults for single request paths on a running server and checks what a client then receives.
 * Each test starts its own server and logs in before setting a fault, so the login is not
 * affected. Faults live in the server's options, and a later one set for the same path takes over
 * from the earlier one.
 */
namespace Velzo.GameServer.Tests;

public sealed class FaultTests
{
    [Fact]
    public async Task EachInjectedFaultShowsOnTheWire()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        const string Path = "/api/user/info";

        rig.Options.Faults.Set(Path, new Fault(FaultKind.ServerError));
        Assert.Equal(HttpStatusCode.InternalServerError, (await rig.PostAsync(Path, token: token)).Status);

        rig.Options.Faults.Set(Path, new Fault(FaultKind.Code, 2003000007));
        var coded = await rig.PostAsync(Path, token: token);
        Assert.Equal(2003000007, coded.Code);
        Assert.False(coded.HasData);

        rig.Options.Faults.Set(Path, new Fault(FaultKind.EmptyOk));
        var empty = await rig.PostAsync(Path, token: token);
        Assert.Equal((HttpStatusCode.OK, string.Empty), (empty.Status, empty.Text));

        rig.Options.Faults.Set(Path, new Fault(FaultKind.Delay, 50));
        // A delay only postpones the answer, which is otherwise the normal one; the test does not
        // measure the time.
        Assert.Equal(0, (await rig.PostAsync(Path, token: token)).Code);

        // Faults stay on their own path.
        Assert.Equal(0, (await rig.PostAsync("/api/user/item/list", token: token)).Code);
    }

    [Fact]
    public async Task FailTheNextNThenAnswerNormally()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        rig.Options.Faults.Set("/api/user/info", new Fault(FaultKind.ServerError, Times: 2));
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++)
        {
            statuses.Add((await rig.PostAsync("/api/user/info", token: token)).Status);
        }

        // Each faulted request uses up one of the two times, so the third answer is normal, and
        // the fourth shows that the fault does not come back.
        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK, HttpStatusCode.OK], statuses);
    }

    [Fact]
    public async Task AFailedStateChangeLeavesNothingBehind()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        rig.Options.Faults.Set("/api/pointLevel/pass", new Fault(FaultKind.ServerError, Times: 1));
        // Both sends use this one body, so the second carries the same reqId as the failed one.
        const string Body = "{\"reqId\":\"f\",\"subLevel\":1001,\"pass\":1,\"starIndexList\":[1],\"adView\":0,\"levelRewardInfos\":[{\"itemId\":100,\"count\":100}]}";
        // Taken after the login, so that only the failed call lies between the two counts. Counts
        // show added or removed rows; the gold total at the end shows a reward that was paid.
        var before = rig.Host.Store.RowCounts();
        Assert.Equal(HttpStatusCode.InternalServerError, (await rig.PostAsync("/api/pointLevel/pass", Body, token)).Status);
        Assert.Equal(before, rig.Host.Store.RowCounts());

        // The queue's second send is then the first the server applies.
        Assert.Equal(1001, (await rig.PostAsync("/api/pointLevel/pass", Body, token)).Data.GetProperty("maxSubLevel").GetInt32());
        Assert.Equal(600, (await rig.PostAsync("/api/user/info", token: token)).Data.GetProperty("gold").GetInt32());
    }
}
