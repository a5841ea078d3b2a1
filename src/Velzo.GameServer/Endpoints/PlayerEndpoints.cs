/*
 * Shows the account to its client and lets it discard items. User, Items and Car turn stored rows
 * into answers, and LoginInfo joins them with level progress and tutorial state inside a single
 * Read. Discard is the only handler here that writes.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>The account as it stands: login info, user info, the item list and discarding an item.</summary>
public static class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.NoBody("/api/user/login/info", LoginInfo);
        routes.NoBody("/api/user/info", call => call.Read(s => User(call.Server, s.Accounts.Get(call.AccountId))));
        routes.NoBody("/api/user/item/list", call => call.Read(s => Items(s, call.AccountId)));
        routes.Body("/api/user/item/discard", r => r.Number64("id"), Discard);
    }

    /// <summary>The user record with the energy refilled up to now.</summary>
    public static UserInfoAnswer User(ServerContext server, AccountRow a)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(a);
        var now = server.Time.Now;
        // The stored energy is only right for its change time, so the current value is worked out
        // at now. It isn't saved here: showing the account any number of times leaves the row
        // unchanged.
        var (energy, changedAt) = server.Energy.At((int)a.Power, a.PowerChangedAt, now);
        // The two energy values and the current time go out together, with the change time as
        // computed above, not the stored one.
        return new UserInfoAnswer(a.Id, energy, a.Gold, a.Diamond, a.Exp, server.Time.Text(now), server.Time.Text(a.CreatedAt), server.Time.Text(changedAt));
    }

    public static List<ItemAnswer> Items(StoreSession s, long accountId)
    {
        ArgumentNullException.ThrowIfNull(s);
        return s.Items.OfAccount(accountId).Select(i => new ItemAnswer(i.Id, i.ItemId, i.ItemType, i.Count, i.Level, i.Status)).ToList();
    }

    public static CarAnswer Car(CarRowData c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return new CarAnswer(c.Id, c.CarId, c.Level, 0, 0, 0, c.Weapons, c.Chips);
    }

    private static LoginInfoAnswer LoginInfo(ApiCall call) => call.Read(s =>
    {
        var account = s.Accounts.Get(call.AccountId);
        return new LoginInfoAnswer(
            User(call.Server, account),
            s.Cars.OfAccount(call.AccountId).Select(Car).ToList(),
            Items(s, call.AccountId),
            s.Levels.Progress(call.AccountId).Select(p => new MaxLevelAnswer(p.PlanetId, call.AccountId, p.PlanetId, p.MaxSubLevel)).ToList(),
            account.NovicePass,
            account.NoviceRecord);
    });

    private static string Discard(ApiCall call, long id) => call.Write(s =>
    {
        // Looking the item up by account as well as id means another player's item gives NotFound.
        var item = s.Items.Owned(call.AccountId, id) ?? throw new RefusedException(Codes.NotFound);
        // A fitted item has status 1 and must be taken off first; deleting it would leave its id
        // in a vehicle's slot.
        RefusedException.Unless(item.Status == 0, Codes.NotAllowed);
        s.Items.Delete(item.Id);
        return item.Id.ToString(CultureInfo.InvariantCulture);
    });
}
