/*
 * Stores accounts, their recent login failures and their login tokens through Dapper, passing the
 * transaction to each statement. AccountRow is the shape both read and inserted, while later
 * changes go through narrow updates that touch a few columns each. For wrong passwords,
 * AddLoginFailure returns the recent count, and the caller decides when to call Lock. Times are
 * compared as plain numbers, so callers must use one unit throughout; the account's creation uses
 * Unix seconds.
 */
using System.Data;
using Dapper;

namespace Velzo.GameServer.Store;

/// <summary>One account as stored.</summary>
public sealed class AccountRow
{
    public long Id { get; set; }

    public string LoginKind { get; set; } = string.Empty;

    public string LoginName { get; set; } = string.Empty;

    public string PasswordHash { get; set; } = string.Empty;

    public long CreatedAt { get; set; }

    public long Gold { get; set; }

    public long Diamond { get; set; }

    public long Exp { get; set; }

    /// <summary>
    /// Energy as it stood at PowerChangedAt, not now. Materials.Held works out the present amount
    /// from both values, so they must be written together, as SetEnergy does.
    /// </summary>
    public long Power { get; set; }

    public long PowerChangedAt { get; set; }

    public long NovicePass { get; set; }

    public string NoviceRecord { get; set; } = string.Empty;

    public long BpLevel { get; set; }

    public long BpExp { get; set; }

    public long BpStatus { get; set; }

    public long AfkStart { get; set; }

    public long LockedUntil { get; set; }
}

/// <summary>Accounts and their login failures.</summary>
public sealed class AccountStore(IDbConnection connection, IDbTransaction transaction) : TableGroup(connection, transaction)
{
    /// <summary>
    /// The aliases match AccountRow's property names, which is how Dapper fills them. A new column
    /// has to be added here, to the row class and to both lists in Insert.
    /// </summary>
    private const string Columns =
        "id AS Id, login_kind AS LoginKind, login_name AS LoginName, password_hash AS PasswordHash, created_at AS CreatedAt, gold AS Gold, " +
        "diamond AS Diamond, exp AS Exp, power AS Power, power_changed_at AS PowerChangedAt, novice_pass AS NovicePass, novice_record AS NoviceRecord, " +
        "bp_level AS BpLevel, bp_exp AS BpExp, bp_status AS BpStatus, afk_start AS AfkStart, locked_until AS LockedUntil";

    /// <summary>
    /// Gives null when no account has this login, and throws if more than one row matches.
    /// </summary>
    public AccountRow? Find(string kind, string name) =>
        Db.QuerySingleOrDefault<AccountRow>($"SELECT {Columns} FROM accounts WHERE login_kind = @kind AND login_name = @name", new { kind, name }, Tx);

    /// <summary>
    /// Throws when the id has no row, so it is for ids already known to exist; Find is the lookup
    /// that may miss.
    /// </summary>
    public AccountRow Get(long id) =>
        Db.QuerySingle<AccountRow>($"SELECT {Columns} FROM accounts WHERE id = @id", new { id }, Tx);

    public void Insert(AccountRow a) => Db.Execute(
        """
        INSERT INTO accounts (id, login_kind, login_name, password_hash, created_at, gold, diamond, exp, power, power_changed_at,
          novice_pass, novice_record, bp_level, bp_exp, bp_status, afk_start, locked_until)
        VALUES (@Id, @LoginKind, @LoginName, @PasswordHash, @CreatedAt, @Gold, @Diamond, @Exp, @Power, @PowerChangedAt,
          @NovicePass, @NoviceRecord, @BpLevel, @BpExp, @BpStatus, @AfkStart, @LockedUntil)
        """,
        a,
        Tx);

    /// <summary>
    /// Overwrites all three balances with absolute values, so the caller reads the row first and
    /// passes the unchanged ones back, as Materials.Spend does.
    /// </summary>
    public void SetCurrencies(long id, long gold, long diamond, long exp) =>
        Db.Execute("UPDATE accounts SET gold = @gold, diamond = @diamond, exp = @exp WHERE id = @id", new { id, gold, diamond, exp }, Tx);

    public void SetEnergy(long id, long power, long changedAt) =>
        Db.Execute("UPDATE accounts SET power = @power, power_changed_at = @changedAt WHERE id = @id", new { id, power, changedAt }, Tx);

    public void SetNovicePass(long id, long pass) =>
        Db.Execute("UPDATE accounts SET novice_pass = @pass WHERE id = @id", new { id, pass }, Tx);

    public void SetNoviceRecord(long id, string record) =>
        Db.Execute("UPDATE accounts SET novice_record = @record WHERE id = @id", new { id, record }, Tx);

    /// <summary>Counts a wrong password; returns how many fell since <paramref name="since"/>.</summary>
    public long AddLoginFailure(long id, long at, long since)
    {
        // Inserted before the count, so the result includes the present failure.
        Db.Execute("INSERT INTO login_failures (account_id, at) VALUES (@id, @at)", new { id, at }, Tx);
        // Drops failures older than the window; one exactly at its start stays. With since 400, a
        // failure at 399 goes and one at 400 still counts.
        Db.Execute("DELETE FROM login_failures WHERE account_id = @id AND at < @since", new { id, since }, Tx);
        return Db.ExecuteScalar<long>("SELECT COUNT(*) FROM login_failures WHERE account_id = @id", new { id }, Tx);
    }

    public void Lock(long id, long until)
    {
        Db.Execute("UPDATE accounts SET locked_until = @until WHERE id = @id", new { id, until }, Tx);
        // Clearing the failures makes the count start afresh, so the first wrong password after
        // the lock counts as 1.
        Db.Execute("DELETE FROM login_failures WHERE account_id = @id", new { id }, Tx);
    }

    public void ClearLoginFailures(long id) => Db.Execute("DELETE FROM login_failures WHERE account_id = @id", new { id }, Tx);
}

/// <summary>Login tokens, kept only as hashes with their expiry.</summary>
public sealed class TokenStore(IDbConnection connection, IDbTransaction transaction) : TableGroup(connection, transaction)
{
    /// <summary>
    /// Stores the hash as given; the caller does the hashing, and must do it the same way for
    /// AccountOf to find the row.
    /// </summary>
    public void Insert(string hash, long accountId, long expiresAt) =>
        Db.Execute("INSERT INTO tokens (hash, account_id, expires_at) VALUES (@hash, @accountId, @expiresAt)", new { hash, accountId, expiresAt }, Tx);

    /// <summary>The account of an unexpired token hash, or null.</summary>
    public long? AccountOf(string hash, long now) =>
        Db.QuerySingleOrDefault<long?>("SELECT account_id FROM tokens WHERE hash = @hash AND expires_at > @now", new { hash, now }, Tx);

    /// <summary>
    /// The exact opposite of AccountOf's condition: a token whose expiry equals now is already
    /// refused there and is deleted here.
    /// </summary>
    public void DropExpired(long accountId, long now) =>
        Db.Execute("DELETE FROM tokens WHERE account_id = @accountId AND expires_at <= @now", new { accountId, now }, Tx);
}
