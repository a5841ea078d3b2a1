/*
 * Checks what the server gives an account at its first login, read straight from the JSON of its
 * HTTP answers without the game client. Each test starts its own server, logs in for a token and
 * queries the account with it. The first covers the plain seed; the others cover the named
 * presets, which depend on the server's debug option.
 */
namespace Velzo.GameServer.Tests;

public sealed class NewAccountTests
{
    [Fact]
    public async Task ANewAccountHasTheSeedsGoodsOneCarAndTwoFittedWeapons()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var info = (await rig.PostAsync("/api/user/login/info", token: token)).Data;

        var user = info.GetProperty("userInfo");
        Assert.Equal(500, user.GetProperty("gold").GetInt64());
        Assert.Equal(100, user.GetProperty("diamond").GetInt64());
        Assert.Equal(0, user.GetProperty("exp").GetInt64());
        Assert.Equal(30, user.GetProperty("power").GetInt32());
        foreach (var time in new[] { "loginDate", "createTime", "powerLastChangeTime" })
        {
            // All three times equal one fixed string, so the test relies on the rig's server
            // running on a set clock.
            Assert.Equal("2026-03-10 09:30:00", user.GetProperty(time).GetString());
        }

        var car = Assert.Single(info.GetProperty("carList").EnumerateArray());
        Assert.Equal(1u, car.GetProperty("carid").GetUInt32());
        Assert.Equal(1, car.GetProperty("level").GetInt32());
        Assert.Equal("[0,0,0,0,0,0]", car.GetProperty("equipList").GetString());
        // The list is a JSON string inside the JSON answer, so it is parsed a second time. Its
        // four slots hold ids of item records, with 0 for an empty slot.
        var slots = JsonSerializer.Deserialize<long[]>(car.GetProperty("weaponList").GetString()!)!;
        Assert.Equal(4, slots.Length);
        Assert.Equal([0L, 0L], slots[2..]);

        var items = info.GetProperty("itemList").EnumerateArray().ToDictionary(i => i.GetProperty("id").GetInt64());
        // A slot leads to the item's record id, and that record to its itemId: the first two slots
        // give 2101 and 2102 in that order.
        Assert.Equal([2101L, 2102L], slots[..2].Select(id => items[id].GetProperty("itemId").GetInt64()));
        Assert.All(slots[..2], id => Assert.Equal(1, items[id].GetProperty("status").GetInt32()));
        var spare = items.Values.Where(i => !slots.Contains(i.GetProperty("id").GetInt64())).ToList();
        // The seed has four items: 2101 twice, 2102 and 4001. Taking away the fitted pair leaves
        // one 2101 and the 4001; sorting makes the answer's order irrelevant.
        Assert.Equal([2101L, 4001L], spare.Select(i => i.GetProperty("itemId").GetInt64()).Order());
        Assert.All(spare, i => Assert.Equal(0, i.GetProperty("status").GetInt32()));
        // Record ids of the items and the car start at this bound, far above itemId values such as
        // 2101.
        Assert.All(items.Keys.Append(car.GetProperty("id").GetInt64()), id => Assert.True(id >= 1_000_000_000));

        Assert.Empty(info.GetProperty("pointLevelList").EnumerateArray());
        Assert.Equal(0, info.GetProperty("noviceLevelPass").GetInt32());
        Assert.Equal("0|0", info.GetProperty("noviceLevelRecord").GetString());
    }

    [Theory]
    [InlineData(true, "demo-returning", 1, 1001, 4)]
    [InlineData(false, "demo-returning", 0, 0, 2)]
    public async Task TheReturningPresetAppliesOnlyWithTheDebugOption(bool debug, string name, int pass, int maxSubLevel, int fitted)
    {
        await using var rig = await ServerRig.StartAsync(debug);
        var token = await rig.LoginAsync(name);
        var info = (await rig.PostAsync("/api/user/login/info", token: token)).Data;
        Assert.Equal(pass, info.GetProperty("noviceLevelPass").GetInt32());
        var levels = info.GetProperty("pointLevelList").EnumerateArray().ToList();
        // An empty list gives 0, which is the value expected without the debug option. More than
        // one entry would throw.
        Assert.Equal(maxSubLevel, levels.Select(l => l.GetProperty("maxSubLevel").GetInt32()).SingleOrDefault());
        var slots = JsonSerializer.Deserialize<long[]>(info.GetProperty("carList")[0].GetProperty("weaponList").GetString()!)!;
        Assert.Equal(fitted, slots.Count(id => id != 0));
        if (debug)
        {
            // Only the preset has a level entry to index; without debug the list is empty.
            Assert.Equal(101, levels[0].GetProperty("planetId").GetInt32());
            var stars = (await rig.PostAsync("/api/pointLevel/main/star/list", "{\"subLevel\":1001}", token)).Data;
            Assert.Equal([0, 1, 2], stars.GetProperty("pointLevelStarList").EnumerateArray().Select(s => s.GetProperty("starIndex").GetInt32()));
        }
    }

    [Fact]
    public async Task TheDepletedPresetCannotAffordALevelButOnePurchase()
    {
        await using var rig = await ServerRig.StartAsync(debug: true);
        var mobile = await rig.PostAsync("/api/mock-login", "{\"mobile\":19900000002,\"password\":\"x\"}");
        var token = mobile.Data.GetProperty("token").GetString();
        var user = (await rig.PostAsync("/api/user/info", token: token)).Data;
        // Too little power for a level, while the 50 diamonds remain for the purchase.
        Assert.True(user.GetProperty("power").GetInt32() < 5);
        Assert.Equal(50, user.GetProperty("diamond").GetInt64());
    }
}
