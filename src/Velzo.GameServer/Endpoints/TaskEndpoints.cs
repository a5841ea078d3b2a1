/*
 * Tracks task counts and pays out task rewards. Other code calls Advance to add to the tasks moved
 * by one kind of event, and List to show them; Draw pays a finished task once. Stored rows are
 * keyed by account, task and period, where the period is the server's day for daily tasks and
 * constant for the rest. Progress turns a row into the state the client sees and is shared by List
 * and Draw, so both judge a task alike.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Store;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>Task progress and task rewards: daily lists by the server's day, the others for good.</summary>
public static class TaskEndpoints
{
    /// <summary>Task states the client tells apart.</summary>
    public const int NotDone = 0;
    /// <summary>
    /// Worked out by Progress on each read; Advance stores only NotDone or Done, so buying the slot
    /// unlocks the reward without touching the task row.
    /// </summary>
    public const int DoneNeedsPurchase = 2;
    public const int Done = 3;
    public const int Drawn = 4;

    /// <summary>Task kinds: daily (reset with the server's day), festival.</summary>
    public const int DailyType = 1;
    public const int FestivalType = 8;

    /// <summary>What advances a task.</summary>
    public const string ByLevels = "levels";
    public const string ByKills = "kills";
    public const string ByBossKills = "bossKills";
    /// <summary>
    /// Progress computes this count from the account's age and ignores the stored one.
    /// </summary>
    public const string ByDays = "days";
    public const string ByNothing = "none";

    /// <summary>Reward kinds of a task row: points (festival, else battle pass), an item.</summary>
    public const int PointsReward = 1;
    public const int ItemReward = 2;

    public static IReadOnlyList<string> AdvanceKinds { get; } = [ByLevels, ByKills, ByBossKills, ByDays, ByNothing];

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.Body("/api/task/draw", r => r.Unsigned32("taskId"), Draw);

    /// <summary>The tasks of <paramref name="taskType"/> with the account's progress.</summary>
    public static List<TaskAnswer> List(StoreSession s, ServerContext server, long accountId, int taskType)
    {
        ArgumentNullException.ThrowIfNull(server);
        return server.Seed.Tasks.Where(t => t.TaskType == taskType).Select(t =>
        {
            var (count, status) = Progress(s, server, accountId, t);
            // The count is capped to fit the answer's int.
            return new TaskAnswer(t.ActivityId, t.TaskId, t.TaskType, 0, 0, 0, (int)Math.Min(int.MaxValue, count), Target(server, t).ToString(CultureInfo.InvariantCulture), string.Empty, status);
        }).ToList();
    }

    /// <summary>Adds <paramref name="amount"/> to every open task moved on by <paramref name="by"/>.</summary>
    public static void Advance(StoreSession s, ServerContext server, long accountId, string by, long amount)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(server);
        if (amount <= 0)
        {
            return;
        }

        foreach (var task in server.Seed.Tasks.Where(t => t.AdvancedBy == by))
        {
            var period = Period(server, task);
            // A daily task finds no row under a new day's period and so starts again from 0, with
            // no reset step.
            var row = s.Economy.Task(accountId, task.TaskId, period);
            if (row?.Status == Drawn)
            {
                // Drawn is final for the period: writing the row again would replace that state
                // and let the reward be drawn twice.
                continue;
            }

            var count = Math.Min((row?.Count ?? 0) + amount, int.MaxValue);
            // With a target of 10, a count of 8 and an amount of 3 store 11 and Done; the count is
            // not cut back to the target.
            s.Economy.SetTask(accountId, task.TaskId, period, count, count >= Target(server, task) ? Done : NotDone);
        }
    }

    /// <summary>Sets a task's count and state outright (the debug console).</summary>
    public static void Set(StoreSession s, ServerContext server, long accountId, SeedTask task, long count, long status)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(task);
        // Writes to the current period, so a daily task set this way lasts only for the server's
        // day.
        s.Economy.SetTask(accountId, task.TaskId, Period(server, task), count, status);
    }

    private static string Period(ServerContext server, SeedTask task) => task.TaskType == DailyType ? server.Time.Today : string.Empty;

    /// <summary>
    /// A task without a table row needs a count of 1.
    /// </summary>
    private static int Target(ServerContext server, SeedTask task) =>
        server.Economy.Tasks.TryGetValue((uint)task.TaskId, out var row) ? row.Target : 1;

    private static (long Count, int Status) Progress(StoreSession s, ServerContext server, long accountId, SeedTask task)
    {
        var row = s.Economy.Task(accountId, task.TaskId, Period(server, task));
        if (row?.Status == Drawn)
        {
            return (row.Count, Drawn);
        }

        var count = row?.Count ?? 0;
        if (task.AdvancedBy == ByDays)
        {
            // Sign-in: one more day each server day since the account was made.
            var created = DateTime.ParseExact(server.Time.Text(s.Accounts.Get(accountId).CreatedAt)[..10], "yyyy-MM-dd", CultureInfo.InvariantCulture);
            var today = DateTime.ParseExact(server.Time.Today, "yyyy-MM-dd", CultureInfo.InvariantCulture);
            // The day of creation counts as 1: an account made on the 1st has a count of 3 on the
            // 3rd, whatever the time of day.
            count = (long)(today - created).TotalDays + 1;
        }

        // A stored Done holds even when the count is below the target, as Set can leave it.
        bool done = row?.Status == Done || count >= Target(server, task);
        // The lock matters only once the task is done; until then a locked task shows as NotDone.
        return (count, !done ? NotDone : Locked(s, server, accountId, task) ? DoneNeedsPurchase : Done);
    }

    /// <summary>A task whose reward waits for a store slot the account has not bought yet.</summary>
    private static bool Locked(StoreSession s, ServerContext server, long accountId, SeedTask task) =>
        server.Economy.Tasks.TryGetValue((uint)task.TaskId, out var row) && row.UnlockSlot != 0 && s.Economy.Slot(accountId, row.UnlockSlot).Bought == 0;

    private static TaskDrawAnswer Draw(ApiCall call, uint taskId) => call.Write(s =>
    {
        var server = call.Server;
        var task = server.Seed.Tasks.FirstOrDefault(t => t.TaskId == taskId) ?? throw new RefusedException(Codes.NotFound);
        var (count, status) = Progress(s, server, call.AccountId, task);
        // Refuses unfinished tasks, those still waiting for a purchase, and those already drawn in
        // this period.
        RefusedException.Unless(status == Done, Codes.NotAllowed);
        // Also creates the row for a task counted by days, which may have none until it is drawn.
        s.Economy.SetTask(call.AccountId, task.TaskId, Period(server, task), count, Drawn);
        // Without a table row the task is still marked as drawn, but grants nothing.
        var rewards = server.Economy.Tasks.TryGetValue(taskId, out var row) ? row.Rewards : [];
        foreach (var reward in rewards)
        {
            if (reward.Kind == ItemReward)
            {
                Inventory.Grant(s, server, call.AccountId, reward.ItemId, reward.Count);
            }
            else if (reward.Kind == PointsReward && task.TaskType == FestivalType)
            {
                // Festival points go to the task's own activity; points of other task types become
                // battle pass experience.
                s.Economy.AddFestivalPoints(call.AccountId, task.ActivityId, reward.Count);
            }
            else if (reward.Kind == PointsReward)
            {
                BattlePassEndpoints.AddExp(s, server, call.AccountId, reward.Count);
            }
        }

        return new TaskDrawAnswer(task.TaskId, task.ActivityId, taskId, 0, 0, (uint)Math.Clamp(count, 0, uint.MaxValue), Drawn);
    });
}
