/*
 * Sells energy for diamonds or after an advert. The type picks the price, the amount of energy and
 * the refresh rule whose row gives the day's limit. The limit and the balance are checked first,
 * then the count, the currencies and the energy are written in the same call.Write.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>Buying energy, with diamonds or after an advert, within the day's limits.</summary>
public static class StoreEndpoints
{
    public const int PaidWithDiamonds = 1;
    public const int AfterAdvert = 2;

    /// <summary>Refresh-rule rows holding the day's purchase limits.</summary>
    public const int DiamondPurchasesRule = 104;
    public const int AdvertPurchasesRule = 106;

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.Body("/api/pay/charge/power/add", r => r.Number32("type"), BuyEnergy);

    private static EnergyPurchaseAnswer BuyEnergy(ApiCall call, int type)
    {
        RefusedException.Unless(type is PaidWithDiamonds or AfterAdvert, Codes.OutOfRange);
        var server = call.Server;
        var tables = server.Tables;
        var rule = type == PaidWithDiamonds ? DiamondPurchasesRule : AdvertPurchasesRule;
        // Adverts cost 0, so the balance check and the subtraction below serve both types.
        var price = type == PaidWithDiamonds ? Math.Max(0, tables.ConfigInt(4, 0)) : 0;
        var energy = Math.Max(0, type == PaidWithDiamonds ? tables.ConfigInt(5, 0) : tables.ConfigInt(17, 0));
        RefusedException.Unless(tables.RefreshRules.TryGetValue(rule, out var limit), Codes.NotFound);
        return call.Write(s =>
        {
            var today = server.Time.Today;
            // Counted per rule and day, so diamond and advert purchases use up separate limits.
            RefusedException.Unless(s.Counters.DayCount(call.AccountId, rule, today) < limit, Codes.NotAllowed);
            var account = s.Accounts.Get(call.AccountId);
            RefusedException.Unless(account.Diamond >= price, Codes.NotEnough);
            s.Counters.AddDayCount(call.AccountId, rule, today);
            // Sets all three currencies at once, so gold and experience are handed back as read.
            s.Accounts.SetCurrencies(call.AccountId, account.Gold, account.Diamond - price, account.Exp);
            // Energy is stored with the time it changed; both returned values must be saved
            // together.
            var (power, at) = server.Energy.Change((int)account.Power, account.PowerChangedAt, server.Time.Now, energy);
            s.Accounts.SetEnergy(call.AccountId, power, at);
            return new EnergyPurchaseAnswer(power, account.Diamond - price, server.Time.Text(at));
        });
    }
}
