/*
 * Changes which weapons and chips stand in a vehicle's slots. Each handler loads the caller's own
 * vehicle, builds the complete new slot array in memory, checks it, and hands it to SaveWeapons or
 * SaveChips, where 0 marks an empty slot. Saving compares the old and new arrays to update item
 * statuses, then stores the new array. That status is also what the checks read to tell that an
 * item is already fitted elsewhere, so slots should be changed only through these save methods.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>
/// A vehicle's weapon and chip slots. Every change checks ownership, the slot's range, the item's kind
/// and fit, and that no item stands in two slots; an item's status is 1 exactly while it is fitted.
/// </summary>
public static class LoadoutEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/car/weapon/op", r => new WeaponOp(r.Number64("carId"), r.Number32("slotId"), r.Number64("weaponId"), r.Number32("opType")), WeaponOperation);
        routes.Body("/api/car/weapon/init", r => new WeaponList(r.Number64("carId"), r.Int64Array("weaponIdList", NewAccount.WeaponSlots)), WeaponInit);
        routes.Body(
            "/api/car/weapon/exchange",
            r => new WeaponSwap(r.Number64("carId"), r.Number32("slotId"), r.Number64("weaponId"), r.Number32("exSlotId"), r.Number64("exWeaponId")),
            WeaponExchange);
        routes.Body("/api/car/equip/add", r => new WeaponList(r.Number64("carId"), r.Int64Array("equipIdList", 16)), ChipList);
        routes.Body("/api/car/equip/exchange", r => new ChipSwap(r.Number64("carId"), r.Number32("slotId"), r.Number64("equipId"), r.Number64("exEquipId")), ChipExchange);
    }

    private static WeaponEquipAnswer WeaponOperation(ApiCall call, WeaponOp req)
    {
        CheckWeaponSlot(req.Slot);
        RefusedException.Unless(req.OpType is 0 or 1, Codes.OutOfRange);
        return call.Write(s =>
        {
            var car = OwnedCar(s, call, req.CarId);
            // Brings the stored list to exactly WeaponSlots entries, so any checked slot can be
            // indexed. With four slots, [7, 9] becomes [7, 9, 0, 0].
            var weapons = car.WeaponIds.Concat(new long[NewAccount.WeaponSlots]).Take(NewAccount.WeaponSlots).ToArray();
            if (req.OpType == 1)
            {
                // The client must name the weapon that really stands in the slot. Id 0 is turned
                // away first, as it would match an empty slot.
                RefusedException.Unless(req.WeaponId != 0 && weapons[req.Slot] == req.WeaponId, Codes.NotFound);
                weapons[req.Slot] = 0;
            }
            else
            {
                // Refuses a weapon already in another slot of this vehicle. One that stood in the
                // target slot is simply overwritten, and the save sets its status back to 0.
                RefusedException.Unless(!weapons.Contains(req.WeaponId), Codes.NotAllowed);
                FreeWeapon(s, call, req.WeaponId, req.Slot);
                weapons[req.Slot] = req.WeaponId;
            }

            return SaveWeapons(s, call, car, weapons);
        });
    }

    private static WeaponEquipAnswer WeaponInit(ApiCall call, WeaponList req) => call.Write(s =>
    {
        var car = OwnedCar(s, call, req.CarId);
        // The sent list replaces all slots: a short list is padded with 0, so weapons left out of
        // it are taken off.
        var weapons = req.Ids.Concat(new long[NewAccount.WeaponSlots]).Take(NewAccount.WeaponSlots).ToArray();
        var fitted = weapons.Where(id => id != 0).ToList();
        // Zeros are left out of the duplicate test because several slots may be empty: [5, 0, 0]
        // is fine, [5, 5, 0] is refused.
        RefusedException.Unless(fitted.Distinct().Count() == fitted.Count, Codes.NotAllowed);
        // Weapons already on this vehicle have status 1 and would fail FreeWeapon, so for them
        // only kind and fit are checked against the new slot.
        var mine = car.WeaponIds.ToHashSet();
        for (int slot = 0; slot < weapons.Length; slot++)
        {
            if (weapons[slot] != 0 && !mine.Contains(weapons[slot]))
            {
                FreeWeapon(s, call, weapons[slot], slot);
            }
            else if (weapons[slot] != 0)
            {
                CheckFits(call, OwnedOfKind(s, call, weapons[slot], ItemKind.Weapon), slot, ItemKind.Weapon);
            }
        }

        return SaveWeapons(s, call, car, weapons);
    });

    private static WeaponEquipAnswer WeaponExchange(ApiCall call, WeaponSwap req)
    {
        CheckWeaponSlot(req.Slot);
        CheckWeaponSlot(req.OtherSlot);
        RefusedException.Unless(req.Slot != req.OtherSlot, Codes.NotAllowed);
        return call.Write(s =>
        {
            var car = OwnedCar(s, call, req.CarId);
            var weapons = car.WeaponIds.Concat(new long[NewAccount.WeaponSlots]).Take(NewAccount.WeaponSlots).ToArray();
            // Both slots must hold what the client believes they hold, with 0 for an empty one, so
            // a request built on an outdated view is refused instead of swapping other weapons.
            RefusedException.Unless(weapons[req.Slot] == req.WeaponId && weapons[req.OtherSlot] == req.OtherWeaponId, Codes.NotFound);
            // Each weapon is checked against the slot it is moving into, not the one it leaves; an
            // empty side needs no check.
            if (req.WeaponId != 0)
            {
                CheckFits(call, OwnedOfKind(s, call, req.WeaponId, ItemKind.Weapon), req.OtherSlot, ItemKind.Weapon);
            }

            if (req.OtherWeaponId != 0)
            {
                CheckFits(call, OwnedOfKind(s, call, req.OtherWeaponId, ItemKind.Weapon), req.Slot, ItemKind.Weapon);
            }

            (weapons[req.Slot], weapons[req.OtherSlot]) = (weapons[req.OtherSlot], weapons[req.Slot]);
            // A swap keeps the same set of ids, so no item's status changes and only the order is
            // stored.
            return SaveWeapons(s, call, car, weapons);
        });
    }

    private static ChipEquipAnswer ChipList(ApiCall call, WeaponList req) => call.Write(s =>
    {
        var car = OwnedCar(s, call, req.CarId);
        var levels = ChipSlotLevels(call, car);
        // The list must name each chip slot of this vehicle, with 0 for empty ones. A vehicle
        // missing from the table has no slots, so only an empty list passes.
        RefusedException.Unless(req.Ids.Length == levels.Length, Codes.OutOfRange);
        var fitted = req.Ids.Where(id => id != 0).ToList();
        RefusedException.Unless(fitted.Distinct().Count() == fitted.Count, Codes.NotAllowed);
        var mine = car.ChipIds.ToHashSet();
        for (int slot = 0; slot < req.Ids.Length; slot++)
        {
            if (req.Ids[slot] != 0)
            {
                // The last argument lets a chip stay or move within this vehicle although its
                // status is already 1.
                CheckChip(s, call, car, levels, req.Ids[slot], slot, mine.Contains(req.Ids[slot]));
            }
        }

        return SaveChips(s, call, car, req.Ids);
    });

    private static ChipEquipAnswer ChipExchange(ApiCall call, ChipSwap req) => call.Write(s =>
    {
        var car = OwnedCar(s, call, req.CarId);
        var levels = ChipSlotLevels(call, car);
        RefusedException.Unless(req.Slot >= 0 && req.Slot < levels.Length, Codes.OutOfRange);
        // Padded or cut to the table's slot count; a chip beyond it drops out of the array, and
        // saving then resets its status.
        var chips = car.ChipIds.Concat(new long[levels.Length]).Take(levels.Length).ToArray();
        RefusedException.Unless(chips[req.Slot] == req.ChipInSlot, Codes.NotFound);
        // A new chip of 0 empties the slot. Any other must not be on this vehicle yet, so two
        // fitted chips can't trade places here; ChipList does that.
        if (req.NewChip != 0)
        {
            RefusedException.Unless(!chips.Contains(req.NewChip), Codes.NotAllowed);
            CheckChip(s, call, car, levels, req.NewChip, req.Slot, alreadyOnThisCar: false);
        }

        chips[req.Slot] = req.NewChip;
        return SaveChips(s, call, car, chips);
    });

    private static void CheckWeaponSlot(int slot) => RefusedException.Unless(slot is >= 0 and < NewAccount.WeaponSlots, Codes.OutOfRange);

    private static CarRowData OwnedCar(StoreSession s, ApiCall call, long carId) =>
        s.Cars.Owned(call.AccountId, carId) ?? throw new RefusedException(Codes.NotFound);

    /// <summary>
    /// CarId is the key into the vehicle table, while Id names the player's own row and is what the
    /// save methods use.
    /// </summary>
    private static int[] ChipSlotLevels(ApiCall call, CarRowData car) =>
        call.Server.Tables.Cars.FirstOrDefault(c => c.Id == car.CarId)?.ChipSlotLevels ?? [];

    private static (ItemRowData Item, ItemRow Row) OwnedOfKind(StoreSession s, ApiCall call, long id, ItemKind kind)
    {
        var item = s.Items.Owned(call.AccountId, id);
        var row = item is null ? null : call.Server.Tables.Items.GetValueOrDefault((uint)item.ItemId);
        // Not owned, unknown to the table and of the wrong kind all give the same NotFound. Past
        // this check both values are non-null.
        RefusedException.Unless(item != null && row != null && row.Kind == kind, Codes.NotFound);
        return (item!, row!);
    }

    private static void CheckFits(ApiCall call, (ItemRowData Item, ItemRow Row) owned, int slot, ItemKind kind)
    {
        var fits = kind == ItemKind.Weapon ? call.Server.Tables.WeaponFits(owned.Row, slot) : call.Server.Tables.ChipFits(owned.Row, slot);
        RefusedException.Unless(fits, Codes.NotAllowed);
    }

    /// <summary>A weapon taken into <paramref name="slot"/>: owned, a weapon, fitting, and in no other vehicle's slot.</summary>
    private static void FreeWeapon(StoreSession s, ApiCall call, long id, int slot)
    {
        var owned = OwnedOfKind(s, call, id, ItemKind.Weapon);
        CheckFits(call, owned, slot, ItemKind.Weapon);
        // Status 0 means the weapon is in no slot; a fitted one must be taken off first.
        RefusedException.Unless(owned.Item.Status == 0, Codes.NotAllowed);
    }

    private static void CheckChip(StoreSession s, ApiCall call, CarRowData car, int[] levels, long id, int slot, bool alreadyOnThisCar)
    {
        var owned = OwnedOfKind(s, call, id, ItemKind.Chip);
        CheckFits(call, owned, slot, ItemKind.Chip);
        // Each slot opens at its own vehicle level: with levels [1, 10], slot 1 is refused to a
        // vehicle of level 9. Callers make sure the slot is inside the array.
        RefusedException.Unless(car.Level >= levels[slot], Codes.NotAllowed);
        RefusedException.Unless(alreadyOnThisCar || owned.Item.Status == 0, Codes.NotAllowed);
    }

    private static WeaponEquipAnswer SaveWeapons(StoreSession s, ApiCall call, CarRowData car, long[] weapons)
    {
        // Needs the list as it was loaded, since the difference between old and new decides which
        // items change status.
        UpdateStatus(s, car.WeaponIds, weapons);
        s.Cars.SetWeapons(car.Id, weapons);
        return new WeaponEquipAnswer(car.Id, call.AccountId, CarRowData.ListText(weapons));
    }

    private static ChipEquipAnswer SaveChips(StoreSession s, ApiCall call, CarRowData car, long[] chips)
    {
        UpdateStatus(s, car.ChipIds, chips);
        s.Cars.SetChips(car.Id, chips);
        return new ChipEquipAnswer(car.Id, call.AccountId, CarRowData.ListText(chips));
    }

    private static void UpdateStatus(StoreSession s, long[] before, long[] after)
    {
        // Works on sets, so position doesn't matter: from [5, 7, 0] to [7, 9, 0], item 5 gets
        // status 0, item 9 gets 1, and 7 isn't touched. Zeros are skipped because they are empty
        // slots, not items.
        foreach (var id in before.Except(after).Where(id => id != 0))
        {
            s.Items.SetStatus(id, 0);
        }

        foreach (var id in after.Except(before).Where(id => id != 0))
        {
            s.Items.SetStatus(id, 1);
        }
    }

    private sealed record WeaponOp(long CarId, int Slot, long WeaponId, int OpType);

    /// <summary>
    /// Serves both the weapon list and the chip list requests; Ids holds one item id per slot in
    /// slot order.
    /// </summary>
    private sealed record WeaponList(long CarId, long[] Ids);

    private sealed record WeaponSwap(long CarId, int Slot, long WeaponId, int OtherSlot, long OtherWeaponId);

    /// <summary>
    /// ChipInSlot is what the client expects in the slot now, NewChip what should replace it;
    /// either may be 0 for empty.
    /// </summary>
    private sealed record ChipSwap(long CarId, int Slot, long ChipInSlot, long NewChip);
}
