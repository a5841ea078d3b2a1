/*
 * Fits, swaps and removes weapons and chips on the player's car and checks that the slot lists and
 * the items' status stay in step. Read takes a fresh snapshot of the account from the login info,
 * and the tests build their requests from the ids in it. After a change the answer's slot list is
 * compared as text, and AssertStatusFollows then checks a new snapshot, so the stored state is
 * tested too. A snapshot does not follow later changes: its arrays keep the ids from the time it
 * was read.
 */
namespace Velzo.GameServer.Tests;

public sealed class LoadoutTests
{
    /// <summary>
    /// Weapons and Chips hold unique item ids by slot, with 0 for an empty slot. Items maps each
    /// unique id to its item id and its status.
    /// </summary>
    private sealed record Loadout(long Car, long[] Weapons, long[] Chips, Dictionary<long, (long ItemId, int Status)> Items)
    {
        /// <summary>
        /// Gives the unique id of an item of this kind that sits in no slot. It throws when there
        /// is none, so a test lacking its spare stops here.
        /// </summary>
        public long Spare(long itemId) => Items.First(i => i.Value.ItemId == itemId && i.Value.Status == 0).Key;
    }

    private static async Task<Loadout> Read(ServerRig rig, string token)
    {
        var info = (await rig.PostAsync("/api/user/login/info", token: token)).Data;
        var car = info.GetProperty("carList")[0];
        // The server sends both slot lists as strings that hold JSON, such as "[12,15,0,0]", so
        // each is read as a string first and then parsed.
        return new Loadout(
            car.GetProperty("id").GetInt64(),
            JsonSerializer.Deserialize<long[]>(car.GetProperty("weaponList").GetString()!)!,
            JsonSerializer.Deserialize<long[]>(car.GetProperty("equipList").GetString()!)!,
            info.GetProperty("itemList").EnumerateArray().ToDictionary(i => i.GetProperty("id").GetInt64(), i => (i.GetProperty("itemId").GetInt64(), i.GetProperty("status").GetInt32())));
    }

    /// <summary>Status 1 exactly for the items in a slot.</summary>
    private static void AssertStatusFollows(Loadout l)
    {
        // Zeros mark empty slots and are no item ids, so they are left out. The check works both
        // ways: a fitted item must have 1 and a loose one 0.
        var fitted = l.Weapons.Concat(l.Chips).Where(id => id != 0).ToHashSet();
        Assert.All(l.Items, i => Assert.Equal(fitted.Contains(i.Key) ? 1 : 0, i.Value.Status));
    }

    [Fact]
    public async Task TakingOffAndPuttingOnMovesTheListAndTheStatus()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var start = await Read(rig, token);
        // An opType of 1 takes the weapon off and 0 puts it on. Slots count from 0, so slot 1
        // holds Weapons[1].
        var off = await rig.PostAsync("/api/car/weapon/op", $"{{\"carId\":{start.Car},\"slotId\":1,\"weaponId\":{start.Weapons[1]},\"opType\":1}}", token);
        Assert.Equal($"[{start.Weapons[0]},0,0,0]", off.Data.GetProperty("weaponList").GetString());
        Assert.Equal(start.Car, off.Data.GetProperty("id").GetInt64());
        AssertStatusFollows(await Read(rig, token));

        // The spare weapon goes into the free slot; then replaces slot 0, whose weapon comes off.
        var spare = start.Spare(2101);
        await rig.PostAsync("/api/car/weapon/op", $"{{\"carId\":{start.Car},\"slotId\":1,\"weaponId\":{spare},\"opType\":0}}", token);
        // Weapons[1] has been loose since the first step, so it can go into slot 0 without
        // standing in two slots.
        var replaced = await rig.PostAsync("/api/car/weapon/op", $"{{\"carId\":{start.Car},\"slotId\":0,\"weaponId\":{start.Weapons[1]},\"opType\":0}}", token);
        Assert.Equal($"[{start.Weapons[1]},{spare},0,0]", replaced.Data.GetProperty("weaponList").GetString());
        var now = await Read(rig, token);
        Assert.Equal(0, now.Items[start.Weapons[0]].Status);
        AssertStatusFollows(now);
    }

    [Fact]
    public async Task ExchangeAndInitKeepEveryWeaponInOneSlot()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var l = await Read(rig, token);
        // The request names both slots and what the caller believes is in them. Sent again after
        // the swap, the same body no longer matches.
        var swapped = await rig.PostAsync("/api/car/weapon/exchange", $"{{\"carId\":{l.Car},\"slotId\":0,\"weaponId\":{l.Weapons[0]},\"exSlotId\":1,\"exWeaponId\":{l.Weapons[1]}}}", token);
        Assert.Equal($"[{l.Weapons[1]},{l.Weapons[0]},0,0]", swapped.Data.GetProperty("weaponList").GetString());

        // An exchange that names what the slots no longer hold is refused.
        Assert.Equal(Codes.NotFound, (await rig.PostAsync("/api/car/weapon/exchange", $"{{\"carId\":{l.Car},\"slotId\":0,\"weaponId\":{l.Weapons[0]},\"exSlotId\":1,\"exWeaponId\":{l.Weapons[1]}}}", token)).Code);

        var spare = l.Spare(2101);
        // The line breaks inside the array are part of the test: the server must read them as
        // plain JSON spacing. The ids fill the slots from 0, the rest become 0, and Weapons[1],
        // which is not named, comes off.
        var init = await rig.PostAsync("/api/car/weapon/init", $"{{\"carId\":{l.Car},\"weaponIdList\":[\n  {spare},\n  {l.Weapons[0]}\n]}}", token);
        Assert.Equal($"[{spare},{l.Weapons[0]},0,0]", init.Data.GetProperty("weaponList").GetString());
        AssertStatusFollows(await Read(rig, token));
        // An empty list is a valid request and clears the four slots.
        var empty = await rig.PostAsync("/api/car/weapon/init", $"{{\"carId\":{l.Car},\"weaponIdList\":[]}}", token);
        Assert.Equal("[0,0,0,0]", empty.Data.GetProperty("weaponList").GetString());
        AssertStatusFollows(await Read(rig, token));
    }

    [Fact]
    public async Task ChipsGoOnlyIntoOpenSlotsTheyFit()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var l = await Read(rig, token);
        var chip = l.Spare(4001);
        // This call sends the list for all six chip slots at once, with 0 for those left empty.
        var added = await rig.PostAsync("/api/car/equip/add", $"{{\"carId\":{l.Car},\"equipIdList\":[{chip},0,0,0,0,0]}}", token);
        Assert.Equal($"[{chip},0,0,0,0,0]", added.Data.GetProperty("equipList").GetString());
        AssertStatusFollows(await Read(rig, token));
        // Here equipId is the chip now in the slot and exEquipId the one to take its place; 0
        // stands for none. This takes the chip off, and the next call puts it back.
        var off = await rig.PostAsync("/api/car/equip/exchange", $"{{\"carId\":{l.Car},\"slotId\":0,\"equipId\":{chip},\"exEquipId\":0}}", token);
        Assert.Equal("[0,0,0,0,0,0]", off.Data.GetProperty("equipList").GetString());
        var on = await rig.PostAsync("/api/car/equip/exchange", $"{{\"carId\":{l.Car},\"slotId\":0,\"equipId\":0,\"exEquipId\":{chip}}}", token);
        Assert.Equal($"[{chip},0,0,0,0,0]", on.Data.GetProperty("equipList").GetString());
        AssertStatusFollows(await Read(rig, token));
        // The six slots run from 0 to 5, so 6 is the first number out of range.
        Assert.Equal(Codes.OutOfRange, (await rig.PostAsync("/api/car/equip/exchange", $"{{\"carId\":{l.Car},\"slotId\":6,\"equipId\":0,\"exEquipId\":{chip}}}", token)).Code);
    }

    [Fact]
    public async Task ADiscardedItemLeavesTheList()
    {
        await using var rig = await ServerRig.StartAsync();
        var token = await rig.LoginAsync();
        var l = await Read(rig, token);
        var spare = l.Spare(2101);
        Assert.Equal(0, (await rig.PostAsync("/api/user/item/discard", $"{{\"id\":{spare}}}", token)).Code);
        var list = (await rig.PostAsync("/api/user/item/list", token: token)).Data;
        Assert.DoesNotContain(spare, list.EnumerateArray().Select(i => i.GetProperty("id").GetInt64()));
        // The item is gone after the first discard, so a second one is answered with NotFound.
        Assert.Equal(Codes.NotFound, (await rig.PostAsync("/api/user/item/discard", $"{{\"id\":{spare}}}", token)).Code);
    }
}
