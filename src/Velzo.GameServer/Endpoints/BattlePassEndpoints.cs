/*
 * Keeps a player's battle pass: experience raises the level, each level offers a free and a paid
 * reward, and the next level can be bought. Level, experience and paid status sit on the account
 * and are stored together through SetBattlePass, while claimed rewards are kept as text keys under
 * DrawKind. AddExp is there for other server code to call, and the two routes run Draw and
 * BuyLevel, each inside one write. Level thresholds, prices and rewards come from the PassLevels
 * table.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>The battle pass: its state, the free and paid rewards per level, levels bought with diamonds.</summary>
public static class BattlePassEndpoints
{
    public const string DrawKind = "pass";
    public const int FreeTrack = 0;
    public const int PaidTrack = 1;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/medal/draw", r => (Level: r.Unsigned32("level"), Track: r.Number32("medalType")), Draw);
        routes.NoBody("/api/medal/upgrade/cost", BuyLevel);
    }

    /// <summary>The pass as the client reads it: level, experience, paid track, the server's time, the draws as "level_track".</summary>
    public static BattlePassAnswer Detail(StoreSession s, ServerContext server, long accountId)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        var a = s.Accounts.Get(accountId);
        return new BattlePassAnswer(a.BpLevel, a.BpExp, a.BpStatus, server.Time.LocalMilliseconds, s.Economy.Draws(accountId, DrawKind));
    }

    /// <summary>Adds pass experience; the level is the highest whose total experience it reaches.</summary>
    public static void AddExp(StoreSession s, ServerContext server, long accountId, long exp)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        var a = s.Accounts.Get(accountId);
        // A negative amount counts as zero, so experience does not fall here.
        var total = a.BpExp + Math.Max(0, exp);
        // The larger level is kept, so a level already held is not lost when the table would give
        // a lower one for this experience.
        s.Economy.SetBattlePass(accountId, Math.Max(a.BpLevel, LevelOf(server, total)), total, a.BpStatus);
    }

    /// <summary>
    /// With thresholds of 0, 100 and 250 for levels 1 to 3, 120 experience gives level 2. Below the
    /// lowest threshold, or with an empty table, the result is 1.
    /// </summary>
    private static long LevelOf(ServerContext server, long exp) =>
        server.Economy.PassLevels.Where(l => l.Exp <= exp).Select(l => (long)l.Level).DefaultIfEmpty(1).Max();

    private static List<RewardAnswer> Draw(ApiCall call, (uint Level, int Track) req)
    {
        RefusedException.Unless(req.Track is FreeTrack or PaidTrack, Codes.OutOfRange);
        return call.Write<List<RewardAnswer>>(s =>
        {
            var server = call.Server;
            var row = server.Economy.PassLevels.FirstOrDefault(l => l.Level == req.Level) ?? throw new RefusedException(Codes.NotFound);
            var a = s.Accounts.Get(call.AccountId);
            RefusedException.Unless(a.BpLevel >= row.Level, Codes.NotAllowed);
            RefusedException.Unless(req.Track == FreeTrack || a.BpStatus != 0, Codes.NotAllowed);
            // Level 3 on the paid track gives "3_1". Detail hands these same keys to the client,
            // so a change of format affects both the stored draws and the reader.
            var key = req.Level.ToString(CultureInfo.InvariantCulture) + "_" + req.Track.ToString(CultureInfo.InvariantCulture);
            RefusedException.Unless(!s.Economy.Drawn(call.AccountId, DrawKind, key), Codes.NotAllowed);
            // Recorded before the reward is looked at, so a level with nothing on this track is
            // also marked as drawn and answers with an empty list once; a repeat is refused.
            s.Economy.AddDraw(call.AccountId, DrawKind, key);
            var reward = req.Track == FreeTrack ? row.Free : row.Paid;
            if (reward == null)
            {
                return [];
            }

            Inventory.Grant(s, server, call.AccountId, reward.ItemId, reward.Count);
            return [new RewardAnswer(reward.ItemId, reward.Count)];
        });
    }

    private static BattlePassAnswer BuyLevel(ApiCall call) => call.Write(s =>
    {
        var server = call.Server;
        var a = s.Accounts.Get(call.AccountId);
        var row = server.Economy.PassLevels.FirstOrDefault(l => l.Level == a.BpLevel);
        var next = server.Economy.PassLevels.FirstOrDefault(l => l.Level == a.BpLevel + 1);
        // The price stands in the row of the current level, not of the one being bought. At the
        // last level there is no next row, and the purchase is refused.
        RefusedException.Unless(row is { PayGemCount: > 0 } && next != null, Codes.NotAllowed);
        Materials.Spend(s, server, call.AccountId, GameTables.DiamondItem, row!.PayGemCount);
        // Experience is lifted to the new level's threshold so that level and experience agree:
        // 120 becomes 250 if the next level needs 250, while 300 stays 300.
        s.Economy.SetBattlePass(call.AccountId, next!.Level, Math.Max(a.BpExp, next.Exp), a.BpStatus);
        return Detail(s, server, call.AccountId);
    });
}
