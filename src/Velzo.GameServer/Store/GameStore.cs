/*
 * Owns the SQLite database file and is the way in to the table stores. The constructor creates the
 * folder and brings the schema up to date; after that each Write or Read opens a connection,
 * starts a transaction and hands the callback a StoreSession whose stores all share the two. Write
 * commits once the callback returns, while Read never commits. A session is usable only inside its
 * callback, because connection and transaction are disposed on the way out. TableGroup gives the
 * stores that shared pair and the common id sequence.
 */
using System.Data;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Velzo.GameServer.Store;

/// <summary>
/// The server's SQLite file: schema and migrations, and one session per request. A write session is
/// one immediate transaction, so concurrent writers queue and a refused request leaves nothing behind.
/// </summary>
public sealed class GameStore : IDisposable
{
    /// <summary>The schema version this code writes (PRAGMA user_version).</summary>
    public const int SchemaVersion = 2;

    /// <summary>
    /// Runs only on a file at version 0, so an edit here never reaches a database that already
    /// exists. A schema change needs a new statement array, a higher SchemaVersion and its own step
    /// in Migrate. The ids table must keep its single row: NextId raises it and returns the value
    /// before the raise, so the first id is 1000000000 and the next 1000000001.
    /// </summary>
    private static readonly string[] s_schemaV1 =
    [
        "CREATE TABLE ids (next INTEGER NOT NULL)",
        "INSERT INTO ids (next) VALUES (1000000000)",
        """
        CREATE TABLE accounts (
          id INTEGER PRIMARY KEY, login_kind TEXT NOT NULL, login_name TEXT NOT NULL, password_hash TEXT NOT NULL,
          created_at INTEGER NOT NULL, gold INTEGER NOT NULL, diamond INTEGER NOT NULL, exp INTEGER NOT NULL,
          power INTEGER NOT NULL, power_changed_at INTEGER NOT NULL, novice_pass INTEGER NOT NULL, novice_record TEXT NOT NULL,
          bp_level INTEGER NOT NULL, bp_exp INTEGER NOT NULL, bp_status INTEGER NOT NULL, afk_start INTEGER NOT NULL,
          locked_until INTEGER NOT NULL DEFAULT 0, UNIQUE (login_kind, login_name))
        """,
        "CREATE TABLE tokens (hash TEXT PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), expires_at INTEGER NOT NULL)",
        "CREATE TABLE login_failures (account_id INTEGER NOT NULL REFERENCES accounts(id), at INTEGER NOT NULL)",
        "CREATE INDEX login_failures_by_account ON login_failures (account_id, at)",
        """
        CREATE TABLE items (
          id INTEGER PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), item_id INTEGER NOT NULL,
          item_type INTEGER NOT NULL, count INTEGER NOT NULL, level INTEGER NOT NULL, status INTEGER NOT NULL)
        """,
        "CREATE INDEX items_by_account ON items (account_id)",
        """
        CREATE TABLE cars (
          id INTEGER PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), car_id INTEGER NOT NULL,
          level INTEGER NOT NULL, weapons TEXT NOT NULL, chips TEXT NOT NULL)
        """,
        "CREATE INDEX cars_by_account ON cars (account_id)",
        "CREATE TABLE level_progress (account_id INTEGER NOT NULL REFERENCES accounts(id), planet_id INTEGER NOT NULL, max_sub_level INTEGER NOT NULL, PRIMARY KEY (account_id, planet_id))",
        "CREATE TABLE level_stars (account_id INTEGER NOT NULL REFERENCES accounts(id), sub_level INTEGER NOT NULL, star_index INTEGER NOT NULL, PRIMARY KEY (account_id, sub_level, star_index))",
        "CREATE TABLE level_reports (account_id INTEGER NOT NULL REFERENCES accounts(id), req_id TEXT NOT NULL, answer TEXT NOT NULL, PRIMARY KEY (account_id, req_id))",
        "CREATE TABLE level_ad_rewards (account_id INTEGER NOT NULL REFERENCES accounts(id), sub_level INTEGER NOT NULL, pending INTEGER NOT NULL, PRIMARY KEY (account_id, sub_level))",
        "CREATE TABLE day_counts (account_id INTEGER NOT NULL REFERENCES accounts(id), rule_id INTEGER NOT NULL, day TEXT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (account_id, rule_id, day))",
        "CREATE TABLE action_tallies (account_id INTEGER NOT NULL REFERENCES accounts(id), action_type INTEGER NOT NULL, total INTEGER NOT NULL, PRIMARY KEY (account_id, action_type))",
    ];

    // The side economies: task progress, drawn rewards, store slots, festival points.
    private static readonly string[] s_schemaV2 =
    [
        "CREATE TABLE task_progress (account_id INTEGER NOT NULL REFERENCES accounts(id), task_id INTEGER NOT NULL, period TEXT NOT NULL, count INTEGER NOT NULL, status INTEGER NOT NULL, PRIMARY KEY (account_id, task_id, period))",
        "CREATE TABLE reward_draws (account_id INTEGER NOT NULL REFERENCES accounts(id), kind TEXT NOT NULL, draw_key TEXT NOT NULL, PRIMARY KEY (account_id, kind, draw_key))",
        "CREATE TABLE shop_slots (account_id INTEGER NOT NULL REFERENCES accounts(id), slot_id INTEGER NOT NULL, bought INTEGER NOT NULL, last_at INTEGER NOT NULL, PRIMARY KEY (account_id, slot_id))",
        "CREATE TABLE festival_points (account_id INTEGER NOT NULL REFERENCES accounts(id), activity_id INTEGER NOT NULL, points INTEGER NOT NULL, PRIMARY KEY (account_id, activity_id))",
    ];

    /// <summary>
    /// Shared by Open and Dispose. Connection pools are keyed by this text, so Dispose must use
    /// exactly the same string to reach the right pool.
    /// </summary>
    private readonly string _connectionString;

    /// <summary>Opens (creating or upgrading) the database in <paramref name="folder"/>.</summary>
    public GameStore(string folder)
    {
        // SQLite can create the file but not its folder. An existing folder is left as it is.
        Directory.CreateDirectory(folder);
        DatabasePath = Path.Combine(folder, GameServerOptions.DatabaseFileName);

        // No key: the file holds no secret in the clear (passwords and tokens are kept as hashes).
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
        }.ToString();
        // Comes last because Migrate opens a connection and names DatabasePath in its error. If it
        // throws, no store is constructed.
        Migrate();
    }

    public string DatabasePath { get; }

    /// <summary>Runs <paramref name="work"/> in one immediate transaction, committed when it returns.</summary>
    public T Write<T>(Func<StoreSession, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using var connection = Open();
        // Takes the write lock before the callback reads anything, so a balance read in the
        // callback cannot be changed by another writer before it is updated.
        using var transaction = connection.BeginTransaction(deferred: false);
        var result = work(new StoreSession(connection, transaction));
        // Reached only if the callback returned. An exception skips it, and disposing the
        // uncommitted transaction rolls back all the callback did, ids taken from NextId included.
        transaction.Commit();
        return result;
    }

    /// <summary>Runs <paramref name="work"/> over one consistent read.</summary>
    public T Read<T>(Func<StoreSession, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using var connection = Open();
        // Takes no write lock. The snapshot is fixed by the first query, and later queries in the
        // callback see the same state even if a writer commits meanwhile.
        using var transaction = connection.BeginTransaction(deferred: true);
        // There is no commit, so anything written through this session is rolled back on dispose.
        // Use Write for changes.
        return work(new StoreSession(connection, transaction));
    }

    /// <summary>The result of SQLite's integrity check ("ok" when whole).</summary>
    public string IntegrityCheck()
    {
        using var connection = Open();
        return connection.ExecuteScalar<string>("PRAGMA integrity_check") ?? string.Empty;
    }

    /// <summary>Row counts of every table, to show that a refusal wrote nothing.</summary>
    public IReadOnlyDictionary<string, long> RowCounts()
    {
        // Each count is a statement of its own with no surrounding transaction, so the numbers
        // belong to one moment only while nobody is writing.
        using var connection = Open();
        var tables = connection.Query<string>("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name").AsList();
        // A table name cannot be a query parameter, so it is quoted as an identifier with inner
        // quotes doubled: a"b becomes "a""b".
        return tables.ToDictionary(t => t, t => connection.ExecuteScalar<long>($"SELECT COUNT(*) FROM \"{t.Replace("\"", "\"\"", StringComparison.Ordinal)}\""), StringComparer.Ordinal);
    }

    public void Dispose()
    {
        // Never opened; it only identifies the pool to clear. Clearing closes the idle pooled
        // connections, which would otherwise keep the database file open.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Both settings belong to the connection and not to the file, so they are applied at every
        // open. SQLite ignores a foreign_keys change inside a transaction, so this has to come
        // before BeginTransaction. The 30000 milliseconds match the 30 seconds of DefaultTimeout.
        connection.Execute("PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000;");
        return connection;
    }

    private void Migrate()
    {
        using var connection = Open();
        // Set outside the transaction, since SQLite cannot switch to WAL within one. In this mode
        // readers and a writer do not block each other.
        connection.Execute("PRAGMA journal_mode = WAL");
        // Locks before the version is read, so if two processes start together the second waits,
        // then finds the schema current and creates nothing.
        using var transaction = connection.BeginTransaction(deferred: false);
        // A newly created file reports 0.
        var version = connection.ExecuteScalar<long>("PRAGMA user_version", transaction: transaction);
        // Stops before any schema statement, leaving a database with an unknown newer layout as it
        // was.
        if (version > SchemaVersion)
        {
            throw new InvalidDataException($"{DatabasePath} has schema version {version}, newer than this server's {SchemaVersion}");
        }

        // Steps are cumulative and run in ascending order: version 0 runs both arrays, version 1
        // only the second, version 2 neither.
        if (version < 1)
        {
            foreach (var statement in s_schemaV1)
            {
                connection.Execute(statement, transaction: transaction);
            }
        }

        if (version < 2)
        {
            foreach (var statement in s_schemaV2)
            {
                connection.Execute(statement, transaction: transaction);
            }
        }

        connection.Execute("PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture), transaction: transaction);
        transaction.Commit();
    }
}

/// <summary>The table groups of one request's connection and transaction.</summary>
public sealed class StoreSession
{
    /// <summary>
    /// Each store gets the same connection and transaction, so changes made through Items and
    /// Accounts, say, commit or roll back as one.
    /// </summary>
    internal StoreSession(IDbConnection connection, IDbTransaction transaction)
    {
        Accounts = new AccountStore(connection, transaction);
        Tokens = new TokenStore(connection, transaction);
        Items = new ItemStore(connection, transaction);
        Cars = new CarStore(connection, transaction);
        Levels = new LevelStore(connection, transaction);
        Counters = new CounterStore(connection, transaction);
        Economy = new EconomyStore(connection, transaction);
    }

    public AccountStore Accounts { get; }

    public TokenStore Tokens { get; }

    public ItemStore Items { get; }

    public CarStore Cars { get; }

    public LevelStore Levels { get; }

    public CounterStore Counters { get; }

    public EconomyStore Economy { get; }
}

/// <summary>Base of the table-group stores: the session's connection and transaction.</summary>
public abstract class TableGroup(IDbConnection connection, IDbTransaction transaction)
{
    protected IDbConnection Db { get; } = connection;

    /// <summary>
    /// Stores pass this with each command and never commit or roll back themselves; Write and Read
    /// decide how the transaction ends.
    /// </summary>
    protected IDbTransaction Tx { get; } = transaction;

    /// <summary>The next object id (accounts, vehicles and items share one sequence).</summary>
    public long NextId() => Db.ExecuteScalar<long>("UPDATE ids SET next = next + 1 RETURNING next - 1", transaction: Tx);
}
