/*
 * Serves three store paths: listing shelves, buying a slot and opening a chest the account owns.
 * Listing only reads, while a purchase and a chest opening each do their checks, charges, grants
 * and records inside one call.Write. A slot's purchase count and last purchase time drive its
 * limit and cooldown, and the list and the purchase apply the same cooldown rule. Chests bought
 * from the chest shelf and chests opened from the inventory both get their contents from Roll,
 * which picks weighted entries from a caller's key, and both grant the summed result.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>The store's shelves and slot purchases, and opening chests.</summary>
public static class ShopEndpoints
{
    /// <summary>
    /// Counts characters, not types, and is checked before splitting: 64 characters hold at most 32
    /// one-digit types with their commas.
    /// </summary>
    public const int MaxShelfTypesLength = 64;

    /// <summary>Purchase types: free, after a rewarded advert, paid.</summary>
    public const int Free = 0;
    public const int AfterAdvert = 1;
    public const int Paid = 2;

    /// <summary>A purchase from this shelf type turns the battle pass's paid track on.</summary>
    public const int BattlePassShelf = 1;

    /// <summary>A purchase from this shelf type opens the chest it sells at once: the answer is its contents.</summary>
    public const int ChestShelf = 12;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/pay/charge/shelf/list", r => r.Text("shelfTypesStr"), Shelves);
        routes.Body("/api/pay/charge/gateway", r => r.Unsigned32("slotId"), Buy);
        routes.Body("/api/box/open", r => r.Number64("id"), OpenChest);
    }

    /// <summary>
    /// Answers in the order the types were asked for: a type named twice lists its shelves twice,
    /// and a type that no shelf has adds nothing.
    /// </summary>
    private static List<ShelfAnswer> Shelves(ApiCall call, string typesText)
    {
        // Spaces and signs are refused here, so "1,12" passes and "1, 12" does not.
        RefusedException.Unless(typesText.Length <= MaxShelfTypesLength && typesText.All(c => char.IsAsciiDigit(c) || c == ','), Codes.OutOfRange);
        // Empty entries are dropped, so "1,,12" gives 1 and 12. A run of digits too large for an
        // int is refused. ToList makes this happen before the store is read.
        var types = typesText.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new RefusedException(Codes.OutOfRange))
            .ToList();
        var server = call.Server;
        return call.Read(s => types
            .SelectMany(t => server.Seed.Shelves.Where(shelf => shelf.Type == t))
            .Select(shelf => new ShelfAnswer(
                shelf.Slots.Select(slot =>
                {
                    var (bought, last) = s.Economy.Slot(call.AccountId, slot.Id);
                    // Times are in seconds and the cooldown in minutes: with 30 minutes and a
                    // purchase at 1000, the slot cools until 2800. Without a purchase there is no
                    // last time to measure from.
                    var cooling = slot.CoolDownMinutes > 0 && bought > 0 && server.Time.Now - last < slot.CoolDownMinutes * 60L;
                    return new SlotAnswer(
                        slot.ItemId, slot.MoneyItemId, slot.CoolDownMinutes, slot.LimitCount, slot.Price, slot.PurchaseType,
                        bought.ToString(CultureInfo.InvariantCulture), slot.Count, 0, 0, slot.LimitCount > 0, cooling,
                        bought > 0 ? server.Time.Text(last) : string.Empty, slot.Id, slot.PurchaseType, "0", false, "0", 0, 0);
                }).ToList(),
                1,
                0,
                shelf.Id))
            .ToList());
    }

    private static PurchaseAnswer Buy(ApiCall call, uint slotId) => call.Write(s =>
    {
        var server = call.Server;
        // The first shelf that holds the slot wins, and its type decides below whether the
        // purchase turns on the battle pass or opens a chest.
        var shelf = server.Seed.Shelves.FirstOrDefault(x => x.Slots.Any(slot => slot.Id == slotId)) ?? throw new RefusedException(Codes.NotFound);
        var slot = shelf.Slots.First(x => x.Id == slotId);
        var (bought, last) = s.Economy.Slot(call.AccountId, slot.Id);
        var now = server.Time.Now;
        // A limit of 0 or less means no limit. With a limit of 3, purchases pass while the earlier
        // count is 0, 1 or 2.
        RefusedException.Unless(slot.LimitCount <= 0 || bought < slot.LimitCount, Codes.NotAllowed);
        // The opposite of the cooling flag in Shelves; change both together, or the list will
        // offer slots that are refused here.
        RefusedException.Unless(slot.CoolDownMinutes <= 0 || bought == 0 || now - last >= slot.CoolDownMinutes * 60L, Codes.NotAllowed);
        if (slot.PurchaseType == Paid)
        {
            Materials.Spend(s, server, call.AccountId, slot.MoneyItemId, slot.Price);
        }

        // The local bought keeps the count from before this purchase, and the chest key below
        // relies on that.
        s.Economy.AddPurchase(call.AccountId, slot.Id, now);
        if (shelf.Type == BattlePassShelf)
        {
            var account = s.Accounts.Get(call.AccountId);
            // A status other than 0 means the paid track is already on, so a second purchase is
            // refused. Level and experience are passed back unchanged.
            RefusedException.Unless(account.BpStatus == 0, Codes.NotAllowed);
            s.Economy.SetBattlePass(call.AccountId, account.BpLevel, account.BpExp, 1);
        }

        List<RewardAnswer> goods = [];
        var chest = shelf.Type == ChestShelf ? server.Seed.Chests.FirstOrDefault(c => c.ItemId == slot.ItemId) : null;
        if (chest != null)
        {
            // Each purchase rolls afresh: keyed by the slot and how often the account bought it.
            long key = ((long)slot.Id << 32) ^ (call.AccountId << 8) ^ bought;
            // The first purchase is keyed with a count of 0, the next with 1. For slot 3, account
            // 5 and count 2 the key is 12884901888 ^ 1280 ^ 2 = 12884903170.
            var rolled = Roll(server, chest, key, slot.Count);
            foreach (var (itemId, count) in Materials.Sum(rolled))
            {
                Inventory.Grant(s, server, call.AccountId, itemId, count);
            }

            // Lists the rolls one by one, while the grants above use the sums, so an item rolled
            // twice can appear twice in the answer.
            goods.AddRange(rolled.Select(e => new RewardAnswer(e.ItemId, e.Count)));
        }
        else if (slot.ItemId != 0)
        {
            Inventory.Grant(s, server, call.AccountId, slot.ItemId, slot.Count);
            goods.Add(new RewardAnswer(slot.ItemId, slot.Count));
        }

        // Read after the spending, so a paid purchase reports what is left; other purchase types
        // report 0.
        var money = slot.PurchaseType == Paid ? Materials.Held(s, server, call.AccountId, slot.MoneyItemId) : 0;
        return new PurchaseAnswer(goods, money.ToString(CultureInfo.InvariantCulture));
    });

    private static List<RewardAnswer> OpenChest(ApiCall call, long id) => call.Write(s =>
    {
        var server = call.Server;
        var item = s.Items.Owned(call.AccountId, id) ?? throw new RefusedException(Codes.NotFound);
        var chest = server.Seed.Chests.FirstOrDefault(c => c.ItemId == item.ItemId);
        // The item needs both a chest row in the seed and the chest kind in the item table.
        RefusedException.Unless(chest != null && server.Economy.Items.GetValueOrDefault((uint)item.ItemId) is { Kind: ItemKind.Chest }, Codes.NotAllowed);
        // Roll returns nothing when no entry has a positive weight, so that case is refused here,
        // before a key or the chest is used up.
        var total = chest!.Odds.Sum(o => Math.Max(0, o.Weight));
        RefusedException.Unless(total > 0, Codes.NotAllowed);
        if (chest.KeyItemId != 0)
        {
            Materials.Spend(s, server, call.AccountId, chest.KeyItemId, 1);
        }

        // A stack of 3 becomes 2, while the last one deletes the row, so no row is left with a
        // count of 0.
        if (item.Count > 1)
        {
            s.Items.SetCount(item.Id, item.Count - 1);
        }
        else
        {
            s.Items.Delete(item.Id);
        }

        // Rolled from the chest's instance id, so a seed gives a chest the same contents.
        var rolled = Roll(server, chest, item.Id, 1);
        var summed = Materials.Sum(rolled);
        foreach (var (itemId, count) in summed)
        {
            Inventory.Grant(s, server, call.AccountId, itemId, count);
        }

        return summed.Select(e => new RewardAnswer(e.Id, (int)e.Count)).ToList();
    });

    /// <summary>The contents of <paramref name="chests"/> chests, roll by roll, in order.</summary>
    private static List<Cost> Roll(ServerContext server, SeedChest chest, long key, int chests)
    {
        var rolled = new List<Cost>();
        // Negative weights count as 0 here and are skipped in the loop below; both places must
        // agree, or a roll could run past the last entry.
        int total = chest.Odds.Sum(o => Math.Max(0, o.Weight));
        if (total <= 0)
        {
            return rolled;
        }

        // Values below 1 count as 1: a chest with 3 rolls bought twice makes 6 rolls, one with 0
        // rolls still makes 1.
        int rolls = Math.Max(1, chest.Rolls) * Math.Max(1, chests);
        for (int i = 0; i < rolls; i++)
        {
            var r = server.Rolls.Roll(key, i, total);
            foreach (var odds in chest.Odds.Where(o => o.Weight > 0))
            {
                // Walks the weights until the roll falls inside one. With weights 5, 0 and 3 the
                // total is 8; a roll of 6 misses the first, becomes 1, skips the second and takes
                // the third.
                if (r < odds.Weight)
                {
                    rolled.Add(new Cost(odds.ItemId, odds.Count));
                    break;
                }

                r -= odds.Weight;
            }
        }

        return rolled;
    }
}
