/*
 * Handles what a client sends about playing levels. ReadReport checks the shape of a battle
 * report, and Report then applies it in one Write: progress, stars, task, gold, energy and a
 * pending advert reward, followed by the stored answer that makes a repeated reqId harmless.
 * AdReward later uses up one of those pending rewards. Stars reads back what Report saved, joined
 * with the area reward states from RewardEndpoints. The two novice routes only store tutorial
 * state on the account.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>Level reports, star lists, a level's advert reward and the tutorial's pass and record.</summary>
public static class LevelEndpoints
{
    public const int MaxReqIdLength = 64;
    public const int MaxStarIndex = 31;
    public const int MaxNoviceRecordLength = 4096;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/pointLevel/pass", ReadReport, Report);
        // A negative number becomes 0 before the cast, which would otherwise turn -1 into
        // 4294967295.
        routes.Body("/api/pointLevel/main/star/list", r => (uint)Math.Max(0, r.Number32("subLevel")), Stars);
        routes.Body("/api/pointLevel/ad/draw", r => r.Number64("subLevel"), AdReward);
        routes.NoBody("/api/pointLevel/novice/pass", call => call.Write(s =>
        {
            s.Accounts.SetNovicePass(call.AccountId, 1);
            return new NovicePassAnswer(1);
        }));
        routes.Body("/api/pointLevel/novice/record", r => r.Text("noviceLevelRecord"), NoviceRecord);
    }

    private static LevelReport ReadReport(BodyReader r)
    {
        // The star list is bounded by MaxStarIndex + 1 because indexes run from 0 to 31, which
        // makes 32 possible values.
        var report = new LevelReport(
            r.Text("reqId"),
            r.Number32("subLevel"),
            r.Flag("pass"),
            r.Int64Array("starIndexList", MaxStarIndex + 1),
            r.Flag("adView"),
            r.Objects("levelRewardInfos", 16, e => new RewardAnswer(e.Unsigned32("itemId"), e.Number32("count"))));
        RefusedException.Unless(report.ReqId.Length is >= 1 and <= MaxReqIdLength, Codes.OutOfRange);
        RefusedException.Unless(report.Stars.All(i => i is >= 0 and <= MaxStarIndex), Codes.OutOfRange);

        // A battle may end with no gold, so a count of 0 is a report like any other.
        RefusedException.Unless(report.Rewards.All(e => e.Count >= 0), Codes.OutOfRange);
        return report;
    }

    private static LevelPassAnswer Report(ApiCall call, LevelReport req) => call.Write(s =>
    {
        var server = call.Server;
        // A reqId already stored for this account gets its first answer back and nothing below
        // runs, so a client that resends a report isn't paid or charged twice. Keep this check
        // ahead of the writes.
        if (s.Levels.ReportAnswer(call.AccountId, req.ReqId) is { } earlier)
        {
            return JsonSerializer.Deserialize<LevelPassAnswer>(earlier)!;
        }

        var subLevel = req.SubLevel > 0 ? (uint)req.SubLevel : 0;
        var planet = server.Levels.PlanetOf(subLevel);
        uint max = 0;
        if (planet != null)
        {
            max = (uint)s.Levels.MaxSubLevel(call.AccountId, planet.Id);
            // Progress moves only when the passed sub-level is the next one after the stored
            // maximum. Replaying an old level or jumping ahead leaves the maximum as it was,
            // though stars and the task still count.
            if (req.Passed && subLevel == LevelRules.NextAfter(planet, max))
            {
                max = subLevel;
                s.Levels.SetMaxSubLevel(call.AccountId, planet.Id, max);
            }

            if (req.Passed)
            {
                TaskEndpoints.Advance(s, server, call.AccountId, TaskEndpoints.ByLevels, 1);
                foreach (var star in req.Stars)
                {
                    s.Levels.AddStar(call.AccountId, subLevel, star);
                }
            }

            // Only gold entries of the reported rewards are used; other items are ignored. The sum
            // is taken as long so that several large counts can't overflow, then capped: entries
            // of 30 and 50 under a cap of 60 pay 60. Gold is paid on a lost battle too.
            var gold = Math.Min(req.Rewards.Where(e => e.ItemId == GameTables.GoldItem).Sum(e => (long)e.Count), server.Seed.LevelGoldCap);
            var account = s.Accounts.Get(call.AccountId);
            if (gold > 0)
            {
                s.Accounts.SetCurrencies(call.AccountId, account.Gold + gold, account.Diamond, account.Exp);
            }

            var cost = server.Levels.EnergyCost(subLevel);
            if (cost > 0)
            {
                // Energy is charged whether the level was passed or not. The new amount and its
                // change time belong together, because later refills are worked out from that
                // pair.
                var (energy, at) = server.Energy.Change((int)account.Power, account.PowerChangedAt, server.Time.Now, -cost);
                s.Accounts.SetEnergy(call.AccountId, energy, at);
            }

            // One advert reward is earned per new report on a known level, won or lost.
            s.Levels.AddPendingAdReward(call.AccountId, subLevel, 1);
        }

        // A sub-level outside the known planets changes no progress and answers with planet 0 and
        // maximum 0, yet it is stored like the rest.
        var answer = new LevelPassAnswer(planet?.Id ?? 0, subLevel, max, req.ReqId, req.Passed ? 1 : 0);
        s.Levels.AddReport(call.AccountId, req.ReqId, JsonSerializer.Serialize(answer));
        return answer;
    });

    private static SubLevelStarsAnswer Stars(ApiCall call, uint subLevel) => call.Read(s =>
    {
        var planet = call.Server.Levels.PlanetOf(subLevel) ?? throw new RefusedException(Codes.NotFound);
        var stars = s.Levels.Stars(call.AccountId, subLevel).Select(i => new StarAnswer(call.AccountId, planet.Id, subLevel, i)).ToList();
        return new SubLevelStarsAnswer(planet.Id, subLevel, stars, RewardEndpoints.AreaStates(s, call.Server, call.AccountId, subLevel));
    });

    private static LevelAdRewardAnswer AdReward(ApiCall call, long subLevel) => call.Write(s =>
    {
        // The range is tested before the cast, since 4294967297 would otherwise wrap to sub-level
        // 1.
        var planet = subLevel is > 0 and <= uint.MaxValue ? call.Server.Levels.PlanetOf((uint)subLevel) : null;
        RefusedException.Unless(planet != null, Codes.NotFound);
        RefusedException.Unless(s.Levels.PendingAdRewards(call.AccountId, subLevel) > 0, Codes.NotAllowed);
        // Takes one pending reward off in the same Write as the grants, so each report's advert
        // reward pays once.
        s.Levels.AddPendingAdReward(call.AccountId, subLevel, -1);
        var rewards = call.Server.Seed.LevelAdRewards.Select(r => new RewardAnswer(r.ItemId, r.Count)).ToList();
        foreach (var reward in rewards)
        {
            Inventory.Grant(s, call.Server, call.AccountId, reward.ItemId, reward.Count);
        }

        return new LevelAdRewardAnswer(planet!.Id, subLevel, rewards);
    });

    private static string NoviceRecord(ApiCall call, string record)
    {
        // The record is stored and echoed as sent, so only digits and the separators | , ; are let
        // through. An empty record passes.
        RefusedException.Unless(record.Length <= MaxNoviceRecordLength && record.All(c => char.IsAsciiDigit(c) || c is '|' or ',' or ';'), Codes.OutOfRange);
        return call.Write(s =>
        {
            s.Accounts.SetNoviceRecord(call.AccountId, record);
            return record;
        });
    }

    private sealed record LevelReport(string ReqId, int SubLevel, bool Passed, long[] Stars, bool AdView, List<RewardAnswer> Rewards);
}
