/*
 * LevelStore records how far an account has come in the campaign, which stars it holds, what was
 * answered to each level report and how many advert rewards are open; CounterStore keeps counts by
 * day and running totals. Absent rows read as 0, an empty list or, for a report, null. Most writes
 * are upserts on the table's primary key, so the first and later calls look the same to the
 * caller. Both stores work within the session's transaction, so a check and the write that depends
 * on it belong in one Write callback.
 */
using System.Data;
using Dapper;

namespace Velzo.GameServer.Store;

/// <summary>Campaign progress, stars, the answered level reports and the open advert rewards.</summary>
public sealed class LevelStore(IDbConnection connection, IDbTransaction transaction) : TableGroup(connection, transaction)
{
    /// <summary>
    /// Dapper fills value tuples by position, so the column order in the SELECT must match the
    /// tuple's.
    /// </summary>
    public List<(long PlanetId, long MaxSubLevel)> Progress(long accountId) =>
        Db.Query<(long, long)>("SELECT planet_id, max_sub_level FROM level_progress WHERE account_id = @accountId ORDER BY planet_id", new { accountId }, Tx).AsList();

    public long MaxSubLevel(long accountId, long planetId) =>
        Db.ExecuteScalar<long?>("SELECT max_sub_level FROM level_progress WHERE account_id = @accountId AND planet_id = @planetId", new { accountId, planetId }, Tx) ?? 0;

    /// <summary>
    /// Overwrites without comparing, so a lower number would lower the progress. Compare with
    /// MaxSubLevel first.
    /// </summary>
    public void SetMaxSubLevel(long accountId, long planetId, long maxSubLevel) => Db.Execute(
        "INSERT INTO level_progress (account_id, planet_id, max_sub_level) VALUES (@accountId, @planetId, @maxSubLevel) " +
        "ON CONFLICT (account_id, planet_id) DO UPDATE SET max_sub_level = excluded.max_sub_level",
        new { accountId, planetId, maxSubLevel },
        Tx);

    public List<long> Stars(long accountId, long subLevel) =>
        Db.Query<long>("SELECT star_index FROM level_stars WHERE account_id = @accountId AND sub_level = @subLevel ORDER BY star_index", new { accountId, subLevel }, Tx).AsList();

    /// <summary>
    /// A star already held is skipped silently, so repeating the call is harmless. An unknown
    /// account still throws, as OR IGNORE does not cover foreign keys.
    /// </summary>
    public void AddStar(long accountId, long subLevel, long starIndex) => Db.Execute(
        "INSERT OR IGNORE INTO level_stars (account_id, sub_level, star_index) VALUES (@accountId, @subLevel, @starIndex)",
        new { accountId, subLevel, starIndex },
        Tx);

    /// <summary>The stored answer of an earlier report with this request id.</summary>
    public string? ReportAnswer(long accountId, string reqId) =>
        Db.QuerySingleOrDefault<string>("SELECT answer FROM level_reports WHERE account_id = @accountId AND req_id = @reqId", new { accountId, reqId }, Tx);

    /// <summary>
    /// The insert throws if this account already has an answer for reqId. Look it up with
    /// ReportAnswer first and return the stored text for a repeated request.
    /// </summary>
    public void AddReport(long accountId, string reqId, string answer) =>
        Db.Execute("INSERT INTO level_reports (account_id, req_id, answer) VALUES (@accountId, @reqId, @answer)", new { accountId, reqId, answer }, Tx);

    public long PendingAdRewards(long accountId, long subLevel) =>
        Db.ExecuteScalar<long?>("SELECT pending FROM level_ad_rewards WHERE account_id = @accountId AND sub_level = @subLevel", new { accountId, subLevel }, Tx) ?? 0;

    /// <summary>
    /// Delta is signed: with 2 pending, -1 leaves 1. The sum has no lower limit, so check
    /// PendingAdRewards before taking one away.
    /// </summary>
    public void AddPendingAdReward(long accountId, long subLevel, long delta) => Db.Execute(
        "INSERT INTO level_ad_rewards (account_id, sub_level, pending) VALUES (@accountId, @subLevel, @delta) " +
        "ON CONFLICT (account_id, sub_level) DO UPDATE SET pending = pending + excluded.pending",
        new { accountId, subLevel, delta },
        Tx);
}

/// <summary>Per-day counts (purchase limits) and running tallies (client actions).</summary>
public sealed class CounterStore(IDbConnection connection, IDbTransaction transaction) : TableGroup(connection, transaction)
{
    /// <summary>
    /// Day is matched as plain text, so reader and writer must format it alike. A new day has no
    /// row and so starts at 0.
    /// </summary>
    public long DayCount(long accountId, int ruleId, string day) =>
        Db.ExecuteScalar<long?>("SELECT count FROM day_counts WHERE account_id = @accountId AND rule_id = @ruleId AND day = @day", new { accountId, ruleId, day }, Tx) ?? 0;

    /// <summary>
    /// Adds exactly one per call. Read DayCount before it when testing a limit, or the current use
    /// is counted too.
    /// </summary>
    public void AddDayCount(long accountId, int ruleId, string day) => Db.Execute(
        "INSERT INTO day_counts (account_id, rule_id, day, count) VALUES (@accountId, @ruleId, @day, 1) " +
        "ON CONFLICT (account_id, rule_id, day) DO UPDATE SET count = count + 1",
        new { accountId, ruleId, day },
        Tx);

    /// <summary>Adds to a tally and returns its new total.</summary>
    public long AddTally(long accountId, int actionType, long amount) => Db.ExecuteScalar<long>(
        "INSERT INTO action_tallies (account_id, action_type, total) VALUES (@accountId, @actionType, @amount) " +
        "ON CONFLICT (account_id, action_type) DO UPDATE SET total = total + excluded.total RETURNING total",
        new { accountId, actionType, amount },
        Tx);
}
