/*
 * Serves the lobby's read requests and takes the client's action reports. Map binds each route to
 * a handler; the task and medal views hand their work to TaskEndpoints and BattlePassEndpoints,
 * while the idle and activity views are built here from the seed and the account row. These views
 * only read, so polling them changes nothing. ClientAction alone writes: it may advance a task and
 * then adds to a tally of the action.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>What the lobby hub reads: task lists, the battle pass, the idle view, the activities; and the client's action reports.</summary>
public static class HubEndpoints
{
    /// <summary>Task kinds a list may be asked for.</summary>
    public const int FirstTaskType = 1;
    public const int LastTaskType = 10;

    /// <summary>Client action kinds (share, advert, level start, main start, boss kills, small kills).</summary>
    public const int LastActionType = 5;

    /// <summary>Kill reports: bosses, small enemies.</summary>
    public const int KillBossAction = 4;
    public const int KillSmallAction = 5;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/task/detail", r => r.Number32("taskType"), Tasks);
        routes.NoBody("/api/medal/detail", call => call.Read(s => BattlePassEndpoints.Detail(s, call.Server, call.AccountId)));
        routes.NoBody("/api/afk/check", IdleView);
        routes.NoBody("/api/activity/list", Activities);
        routes.Body("/api/client/action", r => (Type: r.Number32("actionType"), Param: r.Number32("param")), ClientAction);
    }

    private static List<TaskAnswer> Tasks(ApiCall call, int taskType)
    {
        RefusedException.Unless(taskType is >= FirstTaskType and <= LastTaskType, Codes.OutOfRange);
        return call.Read(s => TaskEndpoints.List(s, call.Server, call.AccountId, taskType));
    }

    private static List<ActivityAnswer> Activities(ApiCall call)
    {
        // With no seeded activities the answer is an empty list, and the account isn't read at
        // all.
        var activities = call.Server.Seed.Activities;
        if (activities.Count == 0)
        {
            return [];
        }

        var created = call.Read(s => s.Accounts.Get(call.AccountId)).CreatedAt;
        // An activity's window runs from the account's creation, so the entries share one start
        // text.
        var started = call.Server.Time.Text(created);
        return activities.Select(a => new ActivityAnswer(a.ActivityId, RewardEndpoints.IsOpen(call.Server, a.ActivityId, created) ? 1 : 0, a.ActivityType, started)).ToList();
    }

    private static IdleViewAnswer IdleView(ApiCall call)
    {
        var server = call.Server;
        var idle = server.Seed.Idle;
        var account = call.Read(s => s.Accounts.Get(call.AccountId));
        // The inner Max keeps the upper bound from falling below 0, which would make Clamp throw.
        // An idle start in the future counts as 0 seconds.
        var seconds = Math.Clamp(server.Time.Now - account.AfkStart, 0, Math.Max(0, idle.TimeLimit));
        // Whole minutes only: 130 idle seconds at 5 gold a minute show 10 gold, and under 60
        // seconds the accrued map stays empty.
        var minutes = seconds / 60;
        var accrued = new Dictionary<string, long>(StringComparer.Ordinal);
        if (minutes > 0)
        {
            accrued["100"] = minutes * idle.GoldPerMin;
            accrued["102"] = minutes * idle.ExpPerMin;
        }

        var fastUsed = (int)call.Read(s => IdleEndpoints.FastClaimsToday(s, server, call.AccountId));
        return new IdleViewAnswer(server.Time.Text(account.AfkStart), idle.GoldPerMin, idle.ExpPerMin, idle.TimeLimit, fastUsed, idle.MaxFastClaims, accrued, []);
    }

    private static string ClientAction(ApiCall call, (int Type, int Param) req)
    {
        RefusedException.Unless(req.Type is >= 0 and <= LastActionType, Codes.OutOfRange);
        RefusedException.Unless(req.Param >= 0, Codes.OutOfRange);
        var total = call.Write(s =>
        {
            // Only the two kill reports move a task forward; the other kinds give null here and
            // are merely tallied below.
            var by = req.Type switch
            {
                KillBossAction => TaskEndpoints.ByBossKills,
                KillSmallAction => TaskEndpoints.ByKills,
                _ => null,
            };
            if (by != null)
            {
                TaskEndpoints.Advance(s, call.Server, call.AccountId, by, req.Param);
            }

            // The tally is kept per account and action type, and the value that comes back is sent
            // as the answer's text.
            return s.Counters.AddTally(call.AccountId, req.Type, req.Param);
        });
        return total.ToString(CultureInfo.InvariantCulture);
    }
}
