/*
 * Drives the game server over HTTP through a ServerRig and checks what holds for the host as a
 * whole: routing, the body limit, error answers, log content and the opening of its SQLite store.
 * The tests start their own rigs and dispose them, so the path list is the one thing they share.
 * The store tests choose the folder themselves, which lets them prepare or inspect the database
 * file through a direct SqliteConnection while no rig is running on it. They delete that folder in
 * a finally block, whether or not the assertions held.
 */
using Microsoft.Data.Sqlite;

namespace Velzo.GameServer.Tests;

public sealed class HostTests
{
    /// <summary>Every path the client has, but the one no request uses.</summary>
    public static readonly string[] ClientPaths =
    [
        "/api/social-login", "/api/mock-login", "/api/user-login", "/api/user/login/info", "/api/user/info", "/api/user/item/list",
        "/api/user/item/discard", "/api/afk/check", "/api/afk/draw", "/api/afk/fast/draw", "/api/weapon/upgrade", "/api/weapon/autoUpgrade",
        "/api/weapon/combination", "/api/weapon/dismantling", "/api/weapon/upgradeBack", "/api/box/open", "/api/equip/upgrade",
        "/api/equip/advance", "/api/car/upgrade", "/api/car/weapon/op", "/api/car/weapon/init", "/api/car/weapon/exchange",
        "/api/car/equip/add", "/api/car/equip/exchange", "/api/client/action", "/api/task/draw", "/api/task/detail", "/api/medal/draw",
        "/api/medal/upgrade/cost", "/api/medal/detail", "/api/activity/list", "/api/festival/draw", "/api/festival/detail",
        "/api/pay/charge/shelf/list", "/api/pay/charge/gateway", "/api/pointLevel/pass", "/api/pointLevel/bonus/draw",
        "/api/pointLevel/main/star/list", "/api/pointLevel/ad/draw", "/api/pointLevel/novice/pass", "/api/pointLevel/novice/record",
        "/api/level/reward/list", "/api/level/reward/draw", "/api/gm/point/level/unlock", "/api/gm/item/add", "/api/gm/task/update",
        "/api/pay/charge/power/add",
    ];

    /// <summary>
    /// Each path is posted without a token or body, so a routed path shows itself by refusing in
    /// the envelope: HTTP 200, a non-zero code and no data. A path that accepts such a bare request
    /// would fail here even though it is routed.
    /// </summary>
    [Fact]
    public async Task EveryClientPathIsRoutedAndAnswersWithAnEnvelope()
    {
        await using var rig = await ServerRig.StartAsync();
        foreach (var path in ClientPaths)
        {
            var answer = await rig.PostAsync(path);
            // The status goes through Assert.True because its message can name the path; a plain
            // comparison inside the loop would not tell which one failed.
            Assert.True(answer.Status == HttpStatusCode.OK, path + " answered HTTP " + (int)answer.Status);
            Assert.NotEqual(0, answer.Code);
            Assert.False(answer.HasData, path);
        }
    }

    /// <summary>
    /// The first three rows are paths without a route and give 404. The last two are in ClientPaths
    /// but use a method other than POST, which gives 405.
    /// </summary>
    [Theory]
    [InlineData("POST", "/api/social-sdk-login", HttpStatusCode.NotFound)]
    [InlineData("POST", "/api/nothing/here", HttpStatusCode.NotFound)]
    [InlineData("POST", "/", HttpStatusCode.NotFound)]
    [InlineData("GET", "/api/user/info", HttpStatusCode.MethodNotAllowed)]
    [InlineData("PUT", "/api/user-login", HttpStatusCode.MethodNotAllowed)]
    public async Task PathsAndMethodsOutsideTheTableAreHttpErrors(string method, string path, HttpStatusCode expected)
    {
        await using var rig = await ServerRig.StartAsync();
        // Without its leading slash the path is resolved against the client's base address; "/"
        // becomes an empty string and so means the base address itself.
        using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        using var response = await rig.Client.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// The two sizes sit on either side of the limit: 65,536 bytes pass and 65,537 give 413. The
    /// first row compares the HTTP status alone, so it does not claim that the login succeeds.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, HttpStatusCode.OK)]
    [InlineData((64 * 1024) + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task BodiesOverSixtyFourKilobytesAreRefused(int size, HttpStatusCode expected)
    {
        await using var rig = await ServerRig.StartAsync();
        var prefix = "{\"username\":\"a\",\"password\":\"";
        // The filler takes what the 28 characters of the prefix and the 2 closing characters
        // leave: for 65,536 that is 65,506 times x.
        var body = prefix + new string('x', size - prefix.Length - 2) + "\"}";
        // Guards the test's own arithmetic, since the limit counts bytes and the string is built
        // in characters; they agree because the text is plain ASCII.
        Assert.Equal(size, Encoding.UTF8.GetByteCount(body));
        var answer = await rig.PostAsync("/api/user-login", body);
        Assert.Equal(expected, answer.Status);

        // The same body streamed without a length is cut off just the same.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/user-login") { Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body))) };
        // StreamContent sets no content type by itself, so it is given here to keep the request
        // like the first one in all but its framing.
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // A chunked request carries no Content-Length, so the server cannot refuse it from the
        // header and has to count while it reads.
        request.Headers.TransferEncodingChunked = true;
        using var response = await rig.Client.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task AFaultInsideAHandlerIsHttp500AndOneLogLineWithoutSecrets()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        // The table goes away through a second connection while the host keeps running. This comes
        // after the login, so the token is valid and the fault happens in the handler that needs
        // the table, not before it.
        using (var db = new SqliteConnection("Data Source=" + rig.Host.Store.DatabasePath))
        {
            db.Open();
            using var drop = db.CreateCommand();
            drop.CommandText = "DROP TABLE action_tallies";
            drop.ExecuteNonQuery();
        }

        // Clearing drops the lines of the start and the login, so that Assert.Single below counts
        // what the failing request alone wrote.
        rig.LogLines.Clear();
        var answer = await rig.PostAsync("/api/client/action", "{\"actionType\":4,\"param\":3}", token);
        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        // The empty body shows that no detail of the exception reaches the caller.
        Assert.Equal(string.Empty, answer.Text);
        var line = Assert.Single(rig.LogLines);
        Assert.Contains("/api/client/action", line, StringComparison.Ordinal);
        Assert.Contains("500", line, StringComparison.Ordinal);
        Assert.DoesNotContain(token, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task LogLinesNameThePathAccountAndCodeButNeverTokensPasswordsOrBodies()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync("device-logs", "secret-pw-1");
        await rig.PostAsync("/api/pointLevel/novice/record", "{\"noviceLevelRecord\":\"7|1\"}", token);
        var all = string.Join('\n', rig.LogLines);
        // The login is logged under account 0, while the request that carries the token is logged
        // under the account's own number.
        Assert.Contains("/api/user-login account 0 code 0", all, StringComparison.Ordinal);
        Assert.Contains("/api/pointLevel/novice/record account 1000000000 code 0", all, StringComparison.Ordinal);
        // The last entry is the value sent in the request body, so finding it would mean that
        // bodies are logged.
        foreach (var secret in new[] { token, "secret-pw-1", "device-logs", "7|1" })
        {
            Assert.DoesNotContain(secret, all, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task TheStoreIsVersionedInWalModeAndSurvivesARestart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both rigs run on this one clock, so no time passes for the token between the two
            // starts.
            var clock = new FakeClock();
            string token;
            // The inner block disposes the first host before the file is opened directly and
            // before the second host starts on it.
            await using (var rig = await ServerRig.StartAsync(folder: folder, clock: clock))
            {
                token = await rig.LoginAsync();
                Assert.Equal(0, (await rig.PostAsync("/api/pointLevel/novice/record", "{\"noviceLevelRecord\":\"3|2\"}", token)).Code);
            }

            // Without pooling the file handle is released on dispose; a pooled connection could
            // keep the file open and get in the way of deleting the folder.
            using (var db = new SqliteConnection("Data Source=" + Path.Combine(folder, GameServerOptions.DatabaseFileName) + ";Pooling=False"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "PRAGMA user_version";
                Assert.Equal(2L, (long)cmd.ExecuteScalar()!);
                // WAL mode is stored in the database file, so this new connection sees what the
                // host had set.
                cmd.CommandText = "PRAGMA journal_mode";
                Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
            }

            await using (var again = await ServerRig.StartAsync(folder: folder, clock: clock))
            {
                // The token comes from the first host, so a successful read proves that the login
                // survived the restart along with the record.
                var info = await again.PostAsync("/api/user/login/info", token: token);
                Assert.Equal("3|2", info.Data.GetProperty("noviceLevelRecord").GetString());
                Assert.Equal("ok", again.Host.Store.IntegrityCheck());
            }
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }

    [Fact]
    public async Task AStoreOfTheFirstSchemaOpensWithItsRowsAndGainsTheEconomyTables()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new FakeClock();
            string token;
            await using (var rig = await ServerRig.StartAsync(folder: folder, clock: clock))
            {
                token = await rig.LoginAsync();
                Assert.Equal(0, (await rig.PostAsync("/api/pointLevel/novice/record", "{\"noviceLevelRecord\":\"4|1\"}", token)).Code);
            }

            // Back to the first schema: the economy tables gone, the version 1.
            using (var db = new SqliteConnection("Data Source=" + Path.Combine(folder, GameServerOptions.DatabaseFileName) + ";Pooling=False"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "DROP TABLE task_progress; DROP TABLE reward_draws; DROP TABLE shop_slots; DROP TABLE festival_points; PRAGMA user_version = 1";
                cmd.ExecuteNonQuery();
            }

            await using (var again = await ServerRig.StartAsync(folder: folder, clock: clock))
            {
                var info = await again.PostAsync("/api/user/login/info", token: token);
                Assert.Equal("4|1", info.Data.GetProperty("noviceLevelRecord").GetString());
                // Drawing a reward needs one of the dropped tables; code 0 here and the single row
                // counted next show that it was created again and is written to.
                Assert.Equal(0, (await again.PostAsync("/api/level/reward/draw", "{\"level\":1}", token)).Code);
                Assert.Equal(1, again.Host.Store.RowCounts()["reward_draws"]);
                Assert.Equal("ok", again.Host.Store.IntegrityCheck());
            }
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }

    [Fact]
    public async Task AStoreOfANewerSchemaIsNotOpened()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-server-" + Guid.NewGuid().ToString("N"));
        // No host has run yet, and SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(folder);
        try
        {
            using (var db = new SqliteConnection("Data Source=" + Path.Combine(folder, GameServerOptions.DatabaseFileName) + ";Pooling=False"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                // 99 lies above the version 2 that a current store carries.
                cmd.CommandText = "PRAGMA user_version = 99";
                cmd.ExecuteNonQuery();
            }

            // The start itself throws, so there is no rig to dispose. ThrowsAsync demands exactly
            // this exception type, not a derived one.
            await Assert.ThrowsAsync<InvalidDataException>(() => ServerRig.StartAsync(folder: folder));
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }
}
