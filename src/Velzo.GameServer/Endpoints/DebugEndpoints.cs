/*
 * Lets a tester change the calling account directly: unlock levels, add items, set a task's state.
 * The routes are mapped whatever the options say, and each handler calls RequireDebug first, so
 * with debugging off a request is refused before its values are looked at. After that a handler
 * checks its arguments, makes its change in one write and answers with the accepted values as
 * text.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>The debug console's endpoints, served only with the host's debug option.</summary>
public static class DebugEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/gm/point/level/unlock", r => (Planet: r.Unsigned32("planetId"), Max: r.Unsigned32("maxSubLevel")), UnlockLevels);
        routes.Body("/api/gm/item/add", r => (Item: r.Unsigned32("itemId"), Count: r.Number32("itemCount")), AddItems);
        routes.Body("/api/gm/task/update", r => (Task: r.Number32("taskId"), Status: r.Number32("status"), Count: r.Number32("cnt")), UpdateTask);
    }

    /// <summary>
    /// A new handler must make this call itself, as Map adds no such check.
    /// </summary>
    private static void RequireDebug(ApiCall call) => RefusedException.Unless(call.Server.Options.Debug, Codes.DebugOff);

    private static string UnlockLevels(ApiCall call, (uint Planet, uint Max) req)
    {
        RequireDebug(call);
        var planet = call.Server.Levels.Planet(req.Planet) ?? throw new RefusedException(Codes.NotFound);
        // 0 is accepted for any known planet without a lookup; any other value must occur in the
        // planet's UnlockSeq.
        RefusedException.Unless(req.Max == 0 || planet.UnlockSeq.Contains(req.Max), Codes.NotFound);
        return call.Write(s =>
        {
            s.Levels.SetMaxSubLevel(call.AccountId, planet.Id, req.Max);
            return req.Max.ToString(CultureInfo.InvariantCulture);
        });
    }

    private static string AddItems(ApiCall call, (uint Item, int Count) req)
    {
        RequireDebug(call);
        RefusedException.Unless(req.Count > 0, Codes.OutOfRange);
        return call.Write(s =>
        {
            Inventory.Grant(s, call.Server, call.AccountId, req.Item, req.Count);
            return req.Item.ToString(CultureInfo.InvariantCulture) + "," + req.Count.ToString(CultureInfo.InvariantCulture);
        });
    }

    private static string UpdateTask(ApiCall call, (int Task, int Status, int Count) req)
    {
        RequireDebug(call);
        var task = call.Server.Seed.Tasks.FirstOrDefault(t => t.TaskId == req.Task) ?? throw new RefusedException(Codes.NotFound);
        // The status may be any value from NotDone to Drawn, both included, and a count of 0 is
        // allowed.
        RefusedException.Unless(req.Status is >= TaskEndpoints.NotDone and <= TaskEndpoints.Drawn && req.Count >= 0, Codes.OutOfRange);
        return call.Write(s =>
        {
            TaskEndpoints.Set(s, call.Server, call.AccountId, task, req.Count, req.Status);
            // The answer has the order task, status, count, such as "12,1,5", whereas Set above
            // takes the count before the status.
            return req.Task.ToString(CultureInfo.InvariantCulture) + "," + req.Status.ToString(CultureInfo.InvariantCulture) + "," + req.Count.ToString(CultureInfo.InvariantCulture);
        });
    }
}
