/*
 * Reads and writes the cars table inside the transaction of the session that made the store. Slot
 * ids live in two text columns as JSON arrays: ListText builds that text on every write here, and
 * WeaponIds and ChipIds parse it back from a loaded row. Setters change the table only, so a row
 * loaded earlier keeps its old values.
 */
using System.Data;
using Dapper;

namespace Velzo.GameServer.Store;

/// <summary>One owned vehicle: its weapon and chip slots as stored id lists.</summary>
public sealed class CarRowData
{
    public long Id { get; set; }

    public long AccountId { get; set; }

    public long CarId { get; set; }

    public long Level { get; set; }

    public string Weapons { get; set; } = "[]";

    public string Chips { get; set; } = "[]";

    /// <summary>
    /// Parsed anew at each access, so keep the result when looping. The text null gives an empty
    /// array, while malformed text throws JsonException.
    /// </summary>
    public long[] WeaponIds => JsonSerializer.Deserialize<long[]>(Weapons) ?? [];

    public long[] ChipIds => JsonSerializer.Deserialize<long[]>(Chips) ?? [];

    /// <summary>The compact array text of an id list.</summary>
    public static string ListText(IEnumerable<long> ids) => "[" + string.Join(',', ids.Select(i => i.ToString(CultureInfo.InvariantCulture))) + "]";
}

/// <summary>The accounts' vehicles.</summary>
public sealed class CarStore(IDbConnection connection, IDbTransaction transaction) : TableGroup(connection, transaction)
{
    /// <summary>
    /// The aliases let Dapper match columns to CarRowData's properties by name.
    /// </summary>
    private const string Columns = "id AS Id, account_id AS AccountId, car_id AS CarId, level AS Level, weapons AS Weapons, chips AS Chips";

    public List<CarRowData> OfAccount(long accountId) =>
        Db.Query<CarRowData>($"SELECT {Columns} FROM cars WHERE account_id = @accountId ORDER BY id", new { accountId }, Tx).AsList();

    public CarRowData? Owned(long accountId, long id) =>
        Db.QuerySingleOrDefault<CarRowData>($"SELECT {Columns} FROM cars WHERE id = @id AND account_id = @accountId", new { id, accountId }, Tx);

    public long Add(long accountId, long carId, long level, IEnumerable<long> weapons, IEnumerable<long> chips)
    {
        // Taken in the same transaction as the insert, so a rollback undoes both.
        var id = NextId();
        Db.Execute(
            "INSERT INTO cars (id, account_id, car_id, level, weapons, chips) VALUES (@id, @accountId, @carId, @level, @w, @c)",
            new { id, accountId, carId, level, w = CarRowData.ListText(weapons), c = CarRowData.ListText(chips) },
            Tx);
        return id;
    }

    /// <summary>
    /// Replaces the whole list and matches on id alone; Owned is the lookup that also checks the
    /// account.
    /// </summary>
    public void SetWeapons(long id, IEnumerable<long> weapons) =>
        Db.Execute("UPDATE cars SET weapons = @w WHERE id = @id", new { id, w = CarRowData.ListText(weapons) }, Tx);

    public void SetChips(long id, IEnumerable<long> chips) =>
        Db.Execute("UPDATE cars SET chips = @c WHERE id = @id", new { id, c = CarRowData.ListText(chips) }, Tx);
}
