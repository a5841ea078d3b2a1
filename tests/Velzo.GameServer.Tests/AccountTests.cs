/*
 * Covers logging in and staying logged in, by requests to a server started for each test. A login
 * with a new name creates the account and hands back a token; further requests send that token to
 * show whether it is accepted. Refusals are read from the code inside the answer, where 0 means
 * success. The tests step the rig's clock by hand, so the lock and expiry limits are checked to
 * the second.
 */
namespace Velzo.GameServer.Tests;

public sealed class AccountTests
{
    [Fact]
    public async Task TheFirstLoginMakesTheAccountLaterOnesNeedItsPassword()
    {
        await using var rig = await ServerRig.StartAsync();
        var first = await rig.PostAsync("/api/user-login", "{\"username\":\"dev-A_1\",\"password\":\"907153\"}");
        Assert.True(first.Data.GetProperty("firstLogin").GetBoolean());
        var again = await rig.PostAsync("/api/user-login", "{\"username\":\"dev-A_1\",\"password\":\"907153\"}");
        Assert.False(again.Data.GetProperty("firstLogin").GetBoolean());
        // Each login issues a token of its own, and the loop below shows that neither a newer
        // login nor a refused one cancels those already given out.
        Assert.NotEqual(first.Data.GetProperty("token").GetString(), again.Data.GetProperty("token").GetString());

        var wrong = await rig.PostAsync("/api/user-login", "{\"username\":\"dev-A_1\",\"password\":\"000000\"}");
        Assert.Equal(Codes.LoginRefused, wrong.Code);
        Assert.False(wrong.HasData);

        // Both earlier tokens still work.
        foreach (var token in new[] { first.Data.GetProperty("token").GetString(), again.Data.GetProperty("token").GetString() })
        {
            Assert.Equal(0, (await rig.PostAsync("/api/user/info", token: token)).Code);
        }
    }

    [Fact]
    public async Task MobileAndUserNameAccountsAreApart()
    {
        await using var rig = await ServerRig.StartAsync();
        var mobile = await rig.PostAsync("/api/mock-login", "{\"mobile\":13800138000,\"password\":\"p\"}");
        Assert.True(mobile.Data.GetProperty("firstLogin").GetBoolean());
        // The mobile number and the user name share their digits, yet this is a first login again:
        // the kind of login is part of an account's identity.
        var sameDigits = await rig.PostAsync("/api/user-login", "{\"username\":\"13800138000\",\"password\":\"q\"}");
        Assert.True(sameDigits.Data.GetProperty("firstLogin").GetBoolean());
        // Password 'q' belongs to the user name account; its refusal here shows that the second
        // login did not replace the mobile account's password 'p'.
        Assert.Equal(Codes.LoginRefused, (await rig.PostAsync("/api/mock-login", "{\"mobile\":13800138000,\"password\":\"q\"}")).Code);
    }

    [Theory]
    [InlineData("/api/user-login", "{\"username\":\"\",\"password\":\"1\"}")]
    [InlineData("/api/user-login", "{\"username\":\"has space\",\"password\":\"1\"}")]
    [InlineData("/api/user-login", "{\"username\":\"quote\\\"d\",\"password\":\"1\"}")]
    [InlineData("/api/user-login", "{\"username\":\"ünï\",\"password\":\"1\"}")]
    [InlineData("/api/user-login", "{\"username\":\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\",\"password\":\"1\"}")]
    [InlineData("/api/user-login", "{\"username\":\"ok\",\"password\":\"\"}")]
    [InlineData("/api/mock-login", "{\"mobile\":0,\"password\":\"1\"}")]
    [InlineData("/api/mock-login", "{\"mobile\":-5,\"password\":\"1\"}")]
    [InlineData("/api/social-login", "{\"type\":1,\"code\":\"c\",\"state\":\"s\"}")]
    public async Task LoginsOutsideTheRulesAreRefusedAndMakeNoAccount(string path, string body)
    {
        await using var rig = await ServerRig.StartAsync();
        // Row counts are compared as well, because the refusal code alone would not show a row
        // left behind.
        var before = rig.Host.Store.RowCounts();
        Assert.Equal(Codes.LoginRefused, (await rig.PostAsync(path, body)).Code);
        Assert.Equal(before, rig.Host.Store.RowCounts());
    }

    [Fact]
    public async Task SixtyFourCharacterNamesAreAccepted()
    {
        await using var rig = await ServerRig.StartAsync();
        await rig.LoginAsync(new string('z', 64));
    }

    [Fact]
    public async Task FiveWrongPasswordsInAMinuteLockTheAccountForAMinute()
    {
        await using var rig = await ServerRig.StartAsync();
        await rig.LoginAsync("locky", "right");
        async Task<int> Try(string password) => (await rig.PostAsync("/api/user-login", ServerRig.Json(new { username = "locky", password }))).Code;

        // Wrong ones spread over more than a minute do not lock.
        for (int i = 0; i < 4; i++)
        {
            // The four refusals fall at 0, 20, 40 and 60 seconds; the clock then stands at 80,
            // where the right password is still accepted.
            Assert.Equal(Codes.LoginRefused, await Try("wrong"));
            rig.Clock.Advance(TimeSpan.FromSeconds(20));
        }

        Assert.Equal(0, await Try("right"));

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(Codes.LoginRefused, await Try("wrong"));
        }

        // Locked: a sixth wrong one and even the right password are refused, until the minute is over.
        Assert.Equal(Codes.LoginRefused, await Try("wrong"));
        // A wrong password and a locked account give the same code, so only the right password can
        // tell the two apart.
        Assert.Equal(Codes.LoginRefused, await Try("right"));
        rig.Clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(Codes.LoginRefused, await Try("right"));
        // 59 plus 2 makes 61 seconds since the lock began. Success here also shows that attempts
        // refused during the lock did not prolong it.
        rig.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(0, await Try("right"));
    }

    [Fact]
    public async Task TokensExpireAfterSevenDays()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        rig.Clock.Advance(TimeSpan.FromDays(7) - TimeSpan.FromSeconds(1));
        Assert.Equal(0, (await rig.PostAsync("/api/user/info", token: token)).Code);
        // This lands on exactly seven days, so the limit itself is already too late, and the
        // request one second earlier did not extend the token's life.
        rig.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(Codes.NoValidToken, (await rig.PostAsync("/api/user/info", token: token)).Code);
    }

    [Fact]
    public async Task TheStoreKeepsNoPasswordOrTokenInTheClear()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync("clear-check", "pw-visible-907153");
        // The host stops before the files are read, so the search sees what it leaves on disk.
        await rig.Host.DisposeAsync();
        // Latin1 turns each byte into one character, so no byte of a binary file is lost and ASCII
        // text such as the password stays searchable.
        var bytes = string.Concat(Directory.GetFiles(rig.Options.DataFolder).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain("pw-visible-907153", bytes, StringComparison.Ordinal);
        Assert.DoesNotContain(token, bytes, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Bearer ")]
    [InlineData("Bearer short")]
    [InlineData("Bearer AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("Bearer AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA/")]
    [InlineData("Basic AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task RequestsWithoutAValidTokenGet401InAnEnvelope(string? header)
    {
        await using var rig = await ServerRig.StartAsync();
        await rig.LoginAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/user/info");
        if (header != null)
        {
            // Skipping validation lets malformed values, such as an empty one, be put on the
            // request; a null header adds none at all.
            request.Headers.TryAddWithoutValidation("Authorization", header);
        }

        using var response = await rig.Client.SendAsync(request);
        // The HTTP status stays 200 for a refusal, which travels as the code in the body.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(Codes.NoValidToken, new Answer(response.StatusCode, await response.Content.ReadAsStringAsync()).Code);
    }
}
