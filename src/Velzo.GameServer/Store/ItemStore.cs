/*
 * Stores item instances, one row for each, with a unique id of its own beside the table id that
 * tells what the item is. Nothing here merges rows: to grow a stack, a caller finds it with Stack
 * and writes the new total with SetCount, or calls Add when Stack returns null. The setters and
 * Delete match on the instance id alone, so Owned is the step that ties an id to an account before
 * a change.
 */
using System.Data;
using Dapper;

namespace Velzo.GameServer.Store;

/// <summary>One owned item instance.</summary>
public sealed class ItemRowData
{
    public long Id { get; set; }

    public long AccountId { get; set; }

    public long ItemId { get; set; }

    public long ItemType { get; set; }

    public long Count { get; set; }

    public long Level { get; set; }

    public long Status { get; set; }
}

/// <summary>The accounts' item instances.</summary>
public sealed class ItemStore(IDbConnection connection, IDbTransaction transaction) : TableGroup(connection, transaction)
{
    /// <summary>
    /// Shared by the three queries so that they fill ItemRowData alike; a new property needs its
    /// alias here.
    /// </summary>
    private const string Columns = "id AS Id, account_id AS AccountId, item_id AS ItemId, item_type AS ItemType, count AS Count, level AS Level, status AS Status";

    public List<ItemRowData> OfAccount(long accountId) =>
        Db.Query<ItemRowData>($"SELECT {Columns} FROM items WHERE account_id = @accountId ORDER BY id", new { accountId }, Tx).AsList();

    /// <summary>The item <paramref name="id"/> if <paramref name="accountId"/> owns it.</summary>
    public ItemRowData? Owned(long accountId, long id) =>
        Db.QuerySingleOrDefault<ItemRowData>($"SELECT {Columns} FROM items WHERE id = @id AND account_id = @accountId", new { id, accountId }, Tx);

    /// <summary>A stackable item of the account by table id.</summary>
    public ItemRowData? Stack(long accountId, long itemId) =>
        Db.QueryFirstOrDefault<ItemRowData>($"SELECT {Columns} FROM items WHERE account_id = @accountId AND item_id = @itemId ORDER BY id", new { accountId, itemId }, Tx);

    /// <summary>
    /// Inserts a new row even if the account already holds this itemId. Foreign keys are on, so an
    /// unknown account makes it throw.
    /// </summary>
    public long Add(long accountId, long itemId, long itemType, long count, long level, long status)
    {
        var id = NextId();
        Db.Execute(
            "INSERT INTO items (id, account_id, item_id, item_type, count, level, status) VALUES (@id, @accountId, @itemId, @itemType, @count, @level, @status)",
            new { id, accountId, itemId, itemType, count, level, status },
            Tx);
        return id;
    }

    /// <summary>
    /// Stores the total, not a difference: 5 held and 3 gained is written as 8. A count of 0 keeps
    /// the row; Delete removes it.
    /// </summary>
    public void SetCount(long id, long count) => Db.Execute("UPDATE items SET count = @count WHERE id = @id", new { id, count }, Tx);

    public void SetStatus(long id, long status) => Db.Execute("UPDATE items SET status = @status WHERE id = @id", new { id, status }, Tx);

    public void Delete(long id) => Db.Execute("DELETE FROM items WHERE id = @id", new { id }, Tx);
}
