/*
 * Pays rewards that can be drawn once each: festival levels, area star bonuses and player levels.
 * The three draw handlers share one pattern: find the table row, check that the player has earned
 * it, check that no draw is recorded, record the draw, then grant the items, with checks on the
 * account, record and grants in one Write. A draw is identified by account, kind and key, and the
 * detail and list routes read the same records back. IsOpen, AreaStates and PlayerLevel work out
 * state without writing anything.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>Festival state and level rewards, area star rewards, player-level rewards.</summary>
public static class RewardEndpoints
{
    /// <summary>
    /// These strings are part of the stored draw records, so changing one would make rewards
    /// already drawn look undrawn.
    /// </summary>
    public const string FestivalDraws = "festival";
    public const string AreaDraws = "area";
    public const string PlayerLevelDraws = "playerLevel";

    /// <summary>Activity kind of a festival.</summary>
    public const int FestivalActivity = 1;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/festival/detail", r => r.Number64("activityId"), FestivalDetail);
        routes.Body("/api/festival/draw", r => (Activity: r.Number64("activityId"), Level: r.Number32("level")), FestivalDraw);
        routes.Body("/api/pointLevel/bonus/draw", r => (SubLevel: r.Number32("subLevel"), Star: r.Number32("star")), AreaReward);
        routes.NoBody("/api/level/reward/list", PlayerLevelRecords);
        routes.Body("/api/level/reward/draw", r => r.Number32("level"), PlayerLevelDraw);
    }

    /// <summary>Whether an activity is open: for its table row's hours from the player's start, or for good.</summary>
    public static bool IsOpen(ServerContext server, long activityId, long playerStart)
    {
        ArgumentNullException.ThrowIfNull(server);
        // The id is clamped because a plain cast could wrap onto another activity's row. A missing
        // row gives 0 hours, which means open for good.
        var hours = server.Economy.ActivityHours.GetValueOrDefault((uint)Math.Clamp(activityId, 0, uint.MaxValue));
        // The end itself is already closed: a start of 1000 with 2 hours is open while now is
        // below 8200.
        return hours == 0 || server.Time.Now < playerStart + (hours * 3600L);
    }

    private static SeedActivity Festival(ServerContext server, long activityId) =>
        server.Seed.Activities.FirstOrDefault(a => a.ActivityId == activityId && a.ActivityType == FestivalActivity) ?? throw new RefusedException(Codes.NotFound);

    /// <summary>
    /// The id is part of the kind, as in "festival:7", so drawing level 1 in one festival doesn't
    /// use up level 1 in another.
    /// </summary>
    private static string FestivalKind(long activityId) => FestivalDraws + ":" + activityId.ToString(CultureInfo.InvariantCulture);

    private static FestivalAnswer FestivalDetail(ApiCall call, long activityId)
    {
        var server = call.Server;
        var festival = Festival(server, activityId);
        return call.Read(s =>
        {
            var points = s.Economy.FestivalPoints(call.AccountId, festival.ActivityId);
            // The highest level whose points are reached: if levels 1, 2 and 3 need 10, 20 and 30,
            // then 25 points give level 2. DefaultIfEmpty supplies 0 below the first step, where
            // Max would throw on an empty sequence.
            var level = server.Economy.FestivalRewards.Values.Where(r => r.PointsNeeded <= points).Select(r => r.Level).DefaultIfEmpty(0).Max();
            // Stored keys are bare levels; the suffix is added only for the answer, so "3" goes
            // out as "3_1".
            var drawn = s.Economy.Draws(call.AccountId, FestivalKind(festival.ActivityId)).Select(l => l + "_1").ToList();
            return new FestivalAnswer(festival.ActivityId, level, points, 1, drawn);
        });
    }

    private static List<RewardAnswer> FestivalDraw(ApiCall call, (long Activity, int Level) req)
    {
        var server = call.Server;
        var festival = Festival(server, req.Activity);
        var row = server.Economy.FestivalRewards.GetValueOrDefault(req.Level) ?? throw new RefusedException(Codes.NotFound);
        return call.Write<List<RewardAnswer>>(s =>
        {
            // Only drawing is tied to the activity's hours; the detail view answers after they
            // have passed.
            RefusedException.Unless(IsOpen(server, festival.ActivityId, s.Accounts.Get(call.AccountId).CreatedAt), Codes.NotAllowed);
            RefusedException.Unless(s.Economy.FestivalPoints(call.AccountId, festival.ActivityId) >= row.PointsNeeded, Codes.NotAllowed);
            var kind = FestivalKind(festival.ActivityId);
            var key = row.Level.ToString(CultureInfo.InvariantCulture);
            RefusedException.Unless(!s.Economy.Drawn(call.AccountId, kind, key), Codes.NotAllowed);
            // A row without an item is still recorded as drawn, so it appears in the detail list
            // and can't be drawn again.
            s.Economy.AddDraw(call.AccountId, kind, key);
            if (row.ItemId == 0)
            {
                return [];
            }

            Inventory.Grant(s, server, call.AccountId, row.ItemId, 1);
            return [new RewardAnswer(row.ItemId, 1)];
        });
    }

    /// <summary>The area rewards of a sub-level: the star count each needs, and 1 once drawn.</summary>
    public static List<BonusStarAnswer> AreaStates(StoreSession s, ServerContext server, long accountId, uint subLevel)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        return server.Economy.AreaBonuses
            .Where(b => b.SubLevel == subLevel)
            .Select(b => new BonusStarAnswer(b.NeedStars, s.Economy.Drawn(accountId, AreaDraws, b.Id.ToString(CultureInfo.InvariantCulture)) ? 1 : 0))
            .ToList();
    }

    /// <summary>The area reward of a sub-level and star count: the planet's stars up to that sub-level must reach it.</summary>
    private static AreaRewardAnswer AreaReward(ApiCall call, (int SubLevel, int Star) req)
    {
        var server = call.Server;
        var subLevel = req.SubLevel > 0 ? (uint)req.SubLevel : 0;
        // Sub-level and star count together pick the row, so one sub-level can hold several
        // rewards with different needs.
        var row = server.Economy.AreaBonuses.FirstOrDefault(b => b.SubLevel == subLevel && b.NeedStars == req.Star) ?? throw new RefusedException(Codes.NotFound);
        var planet = server.Levels.PlanetOf(subLevel) ?? throw new RefusedException(Codes.NotFound);
        return call.Write(s =>
        {
            // Stars are summed along the planet's unlock order, up to and including this
            // sub-level. With the order [1, 2, 3], sub-level 2 and 3 and 2 stars on the first two,
            // the sum is 5. A sub-level missing from the order gives index -1, so nothing is taken
            // and the sum is 0.
            var upTo = Array.IndexOf(planet.UnlockSeq, subLevel);
            var stars = planet.UnlockSeq.Take(upTo + 1).Sum(l => s.Levels.Stars(call.AccountId, l).Count);
            RefusedException.Unless(stars >= row.NeedStars, Codes.NotAllowed);
            // The draw is kept under the row's id, the same key AreaStates looks up; the two must
            // stay alike or a drawn reward would show as open.
            var key = row.Id.ToString(CultureInfo.InvariantCulture);
            RefusedException.Unless(!s.Economy.Drawn(call.AccountId, AreaDraws, key), Codes.NotAllowed);
            s.Economy.AddDraw(call.AccountId, AreaDraws, key);
            var granted = Materials.Sum(row.Rewards);
            foreach (var (id, count) in granted)
            {
                Inventory.Grant(s, server, call.AccountId, id, count);
            }

            return new AreaRewardAnswer(planet.Id, subLevel, granted.Select(g => new RewardAnswer(g.Id, (int)g.Count)).ToList());
        });
    }

    /// <summary>
    /// Parsing relies on PlayerLevelDraw having written each key as plain digits; any other text
    /// under this kind would throw.
    /// </summary>
    private static PlayerLevelRecordsAnswer PlayerLevelRecords(ApiCall call) => call.Read(s =>
        new PlayerLevelRecordsAnswer(s.Economy.Draws(call.AccountId, PlayerLevelDraws)
            .Select(l => new PlayerLevelRecordAnswer(call.AccountId, int.Parse(l, NumberStyles.None, CultureInfo.InvariantCulture), 1))
            .ToList()));

    /// <summary>The player's level from the account's total experience, as the client counts it.</summary>
    public static int PlayerLevel(ServerContext server, long exp)
    {
        ArgumentNullException.ThrowIfNull(server);
        // NeedExp is the amount for one level, so it is added up on the way, which needs the rows
        // in rising level order. With 100 and 200 for levels 1 and 2, 99 experience is level 1 and
        // 100 is level 2.
        long before = 0;
        foreach (var row in server.Economy.PlayerLevels)
        {
            before += row.NeedExp;
            if (exp < before)
            {
                return row.Level;
            }
        }

        // Experience beyond the whole table stays at the last row's level; an empty table gives 1.
        return server.Economy.PlayerLevels.Count > 0 ? server.Economy.PlayerLevels[^1].Level : 1;
    }

    private static PlayerLevelDrawAnswer PlayerLevelDraw(ApiCall call, int level) => call.Write(s =>
    {
        var server = call.Server;
        var row = server.Economy.PlayerLevels.FirstOrDefault(r => r.Level == level) ?? throw new RefusedException(Codes.NotFound);
        // Any level already reached may be drawn, in any order and without drawing the lower ones
        // first.
        RefusedException.Unless(PlayerLevel(server, s.Accounts.Get(call.AccountId).Exp) >= level, Codes.NotAllowed);
        var key = level.ToString(CultureInfo.InvariantCulture);
        RefusedException.Unless(!s.Economy.Drawn(call.AccountId, PlayerLevelDraws, key), Codes.NotAllowed);
        s.Economy.AddDraw(call.AccountId, PlayerLevelDraws, key);
        var granted = Materials.Sum(row.Rewards);
        foreach (var (id, count) in granted)
        {
            Inventory.Grant(s, server, call.AccountId, id, count);
        }

        return new PlayerLevelDrawAnswer(level, granted.Select(g => new RewardAnswer(g.Id, (int)g.Count)).ToList());
    });
}
