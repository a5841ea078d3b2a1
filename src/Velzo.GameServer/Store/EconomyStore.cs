/*
 * Keeps the per-account state of tasks, reward draws, shop slots and festival points, and updates
 * a few columns of accounts, items and cars. A missing row stands for nothing done yet: Task
 * returns null, and the other single-row lookups turn absence into false or zero. Writers come in
 * two kinds, those that store the value given (the Set methods) and those that add to what is
 * stored (AddPurchase, AddFestivalPoints), so a caller of a Set method works out the new total
 * first. Everything runs on the session's transaction.
 */
using System.Data;
using Dapper;

namespace Velzo.GameServer.Store;

/// <summary>One task's progress in one period (a day for daily tasks, empty for the others).</summary>
public sealed class TaskProgressRow
{
    public long TaskId { get; set; }

    public long Count { get; set; }

    public long Status { get; set; }
}

/// <summary>The side economies' rows: task progress, drawn rewards, store slots, festival points, growth.</summary>
public sealed class EconomyStore(IDbConnection connection, IDbTransaction transaction) : TableGroup(connection, transaction)
{
    /// <summary>
    /// Period is part of the key and compared as text, so a new period finds no row and gives null
    /// until SetTask writes one.
    /// </summary>
    public TaskProgressRow? Task(long accountId, long taskId, string period) => Db.QuerySingleOrDefault<TaskProgressRow>(
        "SELECT task_id AS TaskId, count AS Count, status AS Status FROM task_progress WHERE account_id = @accountId AND task_id = @taskId AND period = @period",
        new { accountId, taskId, period },
        Tx);

    /// <summary>
    /// Count and status replace the stored ones. With 3 stored, one more step is written as 4, not
    /// 1.
    /// </summary>
    public void SetTask(long accountId, long taskId, string period, long count, long status) => Db.Execute(
        "INSERT INTO task_progress (account_id, task_id, period, count, status) VALUES (@accountId, @taskId, @period, @count, @status) " +
        "ON CONFLICT (account_id, task_id, period) DO UPDATE SET count = excluded.count, status = excluded.status",
        new { accountId, taskId, period, count, status },
        Tx);

    /// <summary>Whether the reward <paramref name="key"/> of <paramref name="kind"/> was drawn.</summary>
    public bool Drawn(long accountId, string kind, string key) =>
        Db.ExecuteScalar<long>("SELECT COUNT(*) FROM reward_draws WHERE account_id = @accountId AND kind = @kind AND draw_key = @key", new { accountId, kind, key }, Tx) > 0;

    /// <summary>
    /// A plain insert: the primary key makes a second draw of the same kind and key throw, which
    /// then aborts the write session unless caught. Ask Drawn first for a normal refusal.
    /// </summary>
    public void AddDraw(long accountId, string kind, string key) =>
        Db.Execute("INSERT INTO reward_draws (account_id, kind, draw_key) VALUES (@accountId, @kind, @key)", new { accountId, kind, key }, Tx);

    /// <summary>The drawn keys of <paramref name="kind"/>, in the order they were drawn.</summary>
    public List<string> Draws(long accountId, string kind) =>
        Db.Query<string>("SELECT draw_key FROM reward_draws WHERE account_id = @accountId AND kind = @kind ORDER BY rowid", new { accountId, kind }, Tx).AsList();

    /// <summary>Purchases of a store slot and the moment of the last one (0, 0 when none).</summary>
    public (long Bought, long LastAt) Slot(long accountId, long slotId) =>
        Db.QuerySingleOrDefault<(long, long)?>("SELECT bought, last_at FROM shop_slots WHERE account_id = @accountId AND slot_id = @slotId", new { accountId, slotId }, Tx) ?? (0, 0);

    /// <summary>
    /// The first purchase inserts 1 and later ones raise the stored count, while last_at takes the
    /// newest moment. Two purchases at 100 and 250 leave (2, 250) for Slot.
    /// </summary>
    public void AddPurchase(long accountId, long slotId, long at) => Db.Execute(
        "INSERT INTO shop_slots (account_id, slot_id, bought, last_at) VALUES (@accountId, @slotId, 1, @at) " +
        "ON CONFLICT (account_id, slot_id) DO UPDATE SET bought = bought + 1, last_at = excluded.last_at",
        new { accountId, slotId, at },
        Tx);

    public long FestivalPoints(long accountId, long activityId) =>
        Db.ExecuteScalar<long?>("SELECT points FROM festival_points WHERE account_id = @accountId AND activity_id = @activityId", new { accountId, activityId }, Tx) ?? 0;

    /// <summary>
    /// In the update, points is the stored value and excluded.points the one passed in, so 30
    /// followed by 20 gives 50.
    /// </summary>
    public void AddFestivalPoints(long accountId, long activityId, long points) => Db.Execute(
        "INSERT INTO festival_points (account_id, activity_id, points) VALUES (@accountId, @activityId, @points) " +
        "ON CONFLICT (account_id, activity_id) DO UPDATE SET points = points + excluded.points",
        new { accountId, activityId, points },
        Tx);

    /// <summary>
    /// Writes all three columns together, so pass the current value for any that should stay as it
    /// is.
    /// </summary>
    public void SetBattlePass(long accountId, long level, long exp, long status) => Db.Execute(
        "UPDATE accounts SET bp_level = @level, bp_exp = @exp, bp_status = @status WHERE id = @accountId", new { accountId, level, exp, status }, Tx);

    public void SetIdleStart(long accountId, long at) =>
        Db.Execute("UPDATE accounts SET afk_start = @at WHERE id = @accountId", new { accountId, at }, Tx);

    /// <summary>
    /// Changes the table id and level of an existing instance; its item_type, count and status stay
    /// untouched.
    /// </summary>
    public void SetItem(long id, long itemId, long level) =>
        Db.Execute("UPDATE items SET item_id = @itemId, level = @level WHERE id = @id", new { id, itemId, level }, Tx);

    public void SetCarLevel(long id, long level) =>
        Db.Execute("UPDATE cars SET level = @level WHERE id = @id", new { id, level }, Tx);
}
