/*
 * Pays out idle rewards in two ways. Claim pays for the time since the account's idle start and
 * then restarts that clock; FastClaim pays a fixed number of minutes, leaves the clock alone and
 * is limited by a day counter. Both turn minutes into items through Pay and grant them inside one
 * Write. FastClaimsToday is shared with the lobby's idle view, so the number shown and the number
 * enforced come from the same counter.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>Idle-reward claims: the accrued share after the minimum idle time, and the day's fast claims.</summary>
public static class IdleEndpoints
{
    /// <summary>Day counter of fast claims (counters outside the refresh-rule table take negative ids).</summary>
    public const int FastClaimCounter = -22;

    /// <summary>Claim types of the fast claim: after an advert, the player's own.</summary>
    public const int AfterAdvert = 0;
    public const int OwnClaim = 1;

    /// <summary>Configuration rows: fast-claim prices ("0,20,40"), minimum idle seconds before a claim.</summary>
    public const int FastPricesConfig = 22;
    public const int MinimumIdleConfig = 23;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.NoBody("/api/afk/draw", Claim);
        routes.Body("/api/afk/fast/draw", r => r.Number32("type"), FastClaim);
    }

    /// <summary>Fast claims used today.</summary>
    public static long FastClaimsToday(StoreSession s, ServerContext server, long accountId)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        return s.Counters.DayCount(accountId, FastClaimCounter, server.Time.Today);
    }

    /// <summary>What <paramref name="minutes"/> of idling pay at the seed's rates (gold, experience).</summary>
    private static List<Cost> Pay(ServerContext server, long minutes)
    {
        // A rate or a time of 0 adds no entry, so the list may be empty. The product is capped
        // before the cast, since a larger value would wrap to a wrong int.
        var idle = server.Seed.Idle;
        var pay = new List<Cost>();
        if (minutes > 0 && idle.GoldPerMin > 0)
        {
            pay.Add(new Cost(GameTables.GoldItem, (int)Math.Min(int.MaxValue, minutes * idle.GoldPerMin)));
        }

        if (minutes > 0 && idle.ExpPerMin > 0)
        {
            pay.Add(new Cost(GameTables.ExpItem, (int)Math.Min(int.MaxValue, minutes * idle.ExpPerMin)));
        }

        return pay;
    }

    private static IdleClaimAnswer Claim(ApiCall call) => call.Write(s =>
    {
        var server = call.Server;
        var account = s.Accounts.Get(call.AccountId);
        var idled = server.Time.Now - account.AfkStart;
        // The wait defaults to 600 seconds when the row gives none, and a negative setting counts
        // as 0. An idle start in the future is refused as well.
        RefusedException.Unless(idled >= Math.Max(0, server.Tables.ConfigInt(MinimumIdleConfig, 600)), Codes.NotAllowed);
        var seconds = Math.Clamp(idled, 0, Math.Max(0, server.Seed.Idle.TimeLimit));
        var granted = Materials.GrantAll(s, server, call.AccountId, Pay(server, seconds / 60));
        // Restarting at now drops what wasn't paid: 659 idle seconds pay 10 minutes and lose the
        // other 59, as does time beyond the limit.
        s.Economy.SetIdleStart(call.AccountId, server.Time.Now);
        return new IdleClaimAnswer(granted, []);
    });

    private static IdleClaimAnswer FastClaim(ApiCall call, int type)
    {
        RefusedException.Unless(type is AfterAdvert or OwnClaim, Codes.OutOfRange);
        return call.Write(s =>
        {
            var server = call.Server;
            var used = FastClaimsToday(s, server, call.AccountId);
            RefusedException.Unless(used < server.Seed.Idle.MaxFastClaims, Codes.NotAllowed);
            if (type == OwnClaim)
            {
                // The count of claims used picks the price: with "0,20,40" the first costs 0, the
                // second 20, the third 40, and a fourth is refused even if the day's maximum
                // allows it. Without the row there is one price, 0.
                var prices = server.Tables.Config.GetValueOrDefault(FastPricesConfig, "0").Split(',');
                int price = 0;
                // NumberStyles.None takes digits only, so a signed, spaced or empty entry refuses
                // the claim and a price can't be negative.
                RefusedException.Unless(used < prices.Length && int.TryParse(prices[used], NumberStyles.None, CultureInfo.InvariantCulture, out price), Codes.NotAllowed);
                Materials.Spend(s, server, call.AccountId, GameTables.DiamondItem, price);
            }

            // Both claim types raise this one counter, so a claim after an advert also moves the
            // next own claim to a later price.
            s.Counters.AddDayCount(call.AccountId, FastClaimCounter, server.Time.Today);
            var granted = Materials.GrantAll(s, server, call.AccountId, Pay(server, server.Seed.Idle.FastClaimMinutes));
            return new IdleClaimAnswer(granted, []);
        });
    }
}
