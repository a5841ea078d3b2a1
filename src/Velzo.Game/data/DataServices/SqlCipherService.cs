/*
 * Keeps JSON documents in a single encrypted SQLite table, DataPackage. The constructor checks the
 * key, makes the folder, copies in a seed database if there is none yet, and then calls Open,
 * which proves the key and creates the table when it is absent. The other operations go through
 * the Connection property, so they share that one connection until CloseConnect drops it. Reads
 * filter on the short type name and pass the stored text through Read, which turns an unreadable
 * document into null. Failures to open surface as LocalStoreException with a kind that tells the
 * caller why.
 */
using Velzo.Engine.Platform;
using Dapper;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Velzo.Foundation;

namespace DataServices;

/// <summary>
/// The local document store over one SQLCipher database: each record is a JSON document saved
/// whole under its id and type name.
/// </summary>
public sealed class SqlCipherService : IDataservice, IDisposable
{
    /// <summary>
    /// These two are SQLite's own result codes, compared with SqliteErrorCode in Open to tell an
    /// unreadable file from other failures.
    /// </summary>
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    // An encrypted store is a whole number of pages of at least 512 bytes.
    private const int SmallestPage = 512;

    /// <summary>
    /// Null once the store is closed; the Connection property turns that into an exception.
    /// </summary>
    private SqliteConnection? _connection;

    /// <param name="fileName">database file name, looked up in both folders</param>
    /// <param name="key">the passphrase, 12 upper-case hexadecimal characters</param>
    /// <param name="persistentFolder">writable folder that holds the database</param>
    /// <param name="packagedFolder">read-only folder that may ship a seed database</param>
    public SqlCipherService(string fileName, string key, string persistentFolder, string? packagedFolder)
    {
        // Checked before the disk is touched, so a malformed key leaves no folder or file behind.
        if (!LocalStoreKey.IsValid(key))
        {
            throw new LocalStoreException(LocalStoreFailureKind.KeyMalformed, $"the local store key must be {LocalStoreKey.Length} upper-case hexadecimal characters");
        }

        // The SQLCipher provider is set once per process by the connection type's own initialiser (the
        // bundle's); the game server opens its file through the same provider, so nobody sets it again.
        DatabasePath = Path.Combine(persistentFolder, fileName);
        try
        {
            Directory.CreateDirectory(persistentFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LocalStoreException(LocalStoreFailureKind.FolderUnusable, $"the data folder {persistentFolder} cannot be made: {e.Message}", e);
        }

        // The seed is copied only when no database exists. The flag records that the file was put
        // there by this call, and that alone permits the delete below; a player's existing
        // database is never removed here.
        var fromSeed = packagedFolder != null && !File.Exists(DatabasePath) && CopySeed(Path.Combine(packagedFolder, fileName), DatabasePath);
        try
        {
            _connection = Open(key);
        }
        catch (LocalStoreException) when (fromSeed)
        {
            // Our own fresh copy of the shipped seed, holding no player data: drop it and start empty.
            BLog.LogError("本地数据库种子文件无法用当前密钥打开，改为新建数据库: " + DatabasePath);
            // The file can be deleted because Open has disposed its connection and pooling is off,
            // so no handle is kept. The second Open then finds no file and creates an empty store.
            File.Delete(DatabasePath);
            _connection = Open(key);
        }
    }

    public string DatabasePath { get; }

    private SqliteConnection Open(string key)
    {
        // Has to be read before connecting, since ReadWriteCreate makes the file. The catch
        // filters below rely on it to tell an existing store from one just created.
        var isNew = !File.Exists(DatabasePath);
        if (!isNew && LooksDamaged(DatabasePath))
        {
            throw new LocalStoreException(LocalStoreFailureKind.DamagedFile, $"the local store {DatabasePath} is damaged (not a whole number of pages); the file was left untouched");
        }

        // With pooling off, disposing the connection really closes the file instead of parking the
        // handle for reuse.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Password = key,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();

            // The first read proves the key; a wrong one fails here before anything is written.
            var columns = connection.Query<string>("SELECT name FROM pragma_table_info('DataPackage')").AsList();
            if (columns.Count == 0)
            {
                connection.Execute(
                    "CREATE TABLE DataPackage (Id TEXT PRIMARY KEY NOT NULL, JsonData TEXT, DataTypeName TEXT, UpdateTime INTEGER)");
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == NotADatabase && !isNew)
        {
            connection.Dispose();
            // A wrong key and scrambled contents give the same error code, so the file length is
            // the only further evidence. A file of whole pages is reported as WrongKey, with a
            // message that names both causes.
            var damaged = LooksDamaged(DatabasePath);
            throw new LocalStoreException(
                damaged ? LocalStoreFailureKind.DamagedFile : LocalStoreFailureKind.WrongKey,
                damaged
                    ? $"the local store {DatabasePath} is damaged (not a whole database); the file was left untouched"
                    : $"the local store {DatabasePath} cannot be opened with the configured key (wrong key, or a damaged file); the file was left untouched",
                e);
        }
        catch (SqliteException e) when (!isNew && e.SqliteErrorCode is Corrupt or NotADatabase)
        {
            // NotADatabase on an existing file has already been taken by the clause above, so in
            // practice this one handles Corrupt.
            connection.Dispose();
            throw new LocalStoreException(LocalStoreFailureKind.DamagedFile, $"the local store {DatabasePath} is damaged ({e.Message}); the file was left untouched", e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new LocalStoreException(LocalStoreFailureKind.Other, $"the local store {DatabasePath} cannot be opened ({e.Message}); the file was left untouched", e);
        }
        catch
        {
            // Other exceptions pass through unchanged, but the connection is released first
            // because no field refers to it yet.
            connection.Dispose();
            throw;
        }

        return connection;
    }

    /// <summary>
    /// Returns null alike for no row, a row of another type, empty text and a document that no
    /// longer reads. Rows are matched on the class name without its namespace, so renaming a stored
    /// class hides the rows saved under the old name.
    /// </summary>
    public T? GetData<T>(string id)
        where T : class
    {
        var json = Connection.QueryFirstOrDefault<string?>(
            "SELECT JsonData FROM DataPackage WHERE Id = @id AND DataTypeName = @type LIMIT 1",
            new { id, type = typeof(T).Name });
        return string.IsNullOrEmpty(json) ? null : Read<T>(id, json);
    }

    /// <summary>
    /// Does not deserialise, so it can be true where GetData returns null; that lets a caller tell
    /// a damaged record from an absent one.
    /// </summary>
    public bool HasData<T>(string id)
        where T : class => !string.IsNullOrEmpty(Connection.QueryFirstOrDefault<string?>(
            "SELECT JsonData FROM DataPackage WHERE Id = @id AND DataTypeName = @type LIMIT 1",
            new { id, type = typeof(T).Name }));

    public List<T> GetDatas<T>()
        where T : class => Collect<T>(Connection.Query<(string Id, string? JsonData)>(
            "SELECT Id, JsonData FROM DataPackage WHERE DataTypeName = @type",
            new { type = typeof(T).Name }));

    /// <summary>
    /// Negative arguments are raised to 0, because SQLite takes a negative LIMIT as no limit. The
    /// page is cut before unreadable rows are dropped, so a page of 10 with one bad document
    /// returns 9 records.
    /// </summary>
    public List<T> GetDatas<T>(int skip, int count)
        where T : class => Collect<T>(Connection.Query<(string Id, string? JsonData)>(
            "SELECT Id, JsonData FROM DataPackage WHERE DataTypeName = @type LIMIT @count OFFSET @skip",
            new { type = typeof(T).Name, count = Math.Max(0, count), skip = Math.Max(0, skip) }));

    /// <summary>
    /// Id alone is the primary key, so saving under an id that another type already uses replaces
    /// that row.
    /// </summary>
    public bool SaveData<T>(string id, T data)
        where T : class
    {
        try
        {
            // Both the Connection property and the serialiser run inside the try, so a closed
            // store or an object that cannot be serialised gives false and a log entry, whereas
            // reads on a closed store throw. The ticks are local time, which GetPackages relies on
            // when it rebuilds the date.
            var changed = Connection.Execute(
                "INSERT OR REPLACE INTO DataPackage (Id, JsonData, DataTypeName, UpdateTime) VALUES (@Id, @JsonData, @DataTypeName, @UpdateTime)",
                new { Id = id, JsonData = JsonConvert.SerializeObject(data, Formatting.None), DataTypeName = typeof(T).Name, UpdateTime = SystemClock.Instance.LocalNow().DateTime.Ticks });
            if (changed > 0)
            {
                return true;
            }

            BLog.LogError("本地数据保存失败 id:" + id + " type:" + typeof(T).Name);
        }
        catch (Exception e) when (e is SqliteException or JsonException or InvalidOperationException)
        {
            BLog.LogError("本地数据保存失败 id:" + id + " type:" + typeof(T).Name + " " + e.Message);
        }

        return false;
    }

    public int Delete(string id) => Connection.Execute("DELETE FROM DataPackage WHERE Id = @id", new { id });

    /// <summary>
    /// Empties the table but keeps it, so the open connection can go on saving.
    /// </summary>
    public void Clear() => Connection.Execute("DELETE FROM DataPackage");

    /// <summary>Every stored row, in row order (for tools and tests).</summary>
    public List<DataPackage> GetPackages() => Connection.Query<(string Id, string? JsonData, string? DataTypeName, long UpdateTime)>(
            "SELECT Id, JsonData, DataTypeName, UpdateTime FROM DataPackage")
        .Select(r => new DataPackage { Id = r.Id, JsonData = r.JsonData, DataTypeName = r.DataTypeName, UpdateTime = new DateTime(r.UpdateTime, DateTimeKind.Local) })
        .ToList();

    /// <summary>
    /// May be called repeatedly: after the first call the field is null and the rest does nothing.
    /// </summary>
    public void CloseConnect()
    {
        _connection?.Close();
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose() => CloseConnect();

    private SqliteConnection Connection => _connection ?? throw new InvalidOperationException("the local store is closed");

    private static List<T> Collect<T>(IEnumerable<(string Id, string? JsonData)> rows)
        where T : class
    {
        var list = new List<T>();
        foreach (var (id, json) in rows)
        {
            // Read also gives null for the JSON text "null", so such rows are left out along with
            // empty and unreadable ones.
            if (!string.IsNullOrEmpty(json) && Read<T>(id, json) is { } record)
            {
                list.Add(record);
            }
        }

        return list;
    }

    // A stored document that no longer reads as its type is logged and treated as absent.
    private static T? Read<T>(string id, string json)
        where T : class
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(json);
        }
        catch (JsonException e)
        {
            BLog.LogError("本地数据读取失败 id:" + id + " type:" + typeof(T).Name + " " + e.Message);
            return null;
        }
    }

    private static bool LooksDamaged(string path)
    {
        try
        {
            var length = new FileInfo(path).Length;
            // A length of 0 passes, as SQLite treats an empty file as a new database. 4096 passes
            // as 8 times 512, while 300 is too short and 4100 leaves a remainder of 4.
            return length != 0 && (length < SmallestPage || length % SmallestPage != 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // If the length cannot be read, nothing is claimed about damage, and opening the file
            // reports the actual error.
            return false;
        }
    }

    private static bool CopySeed(string seed, string target)
    {
        if (!File.Exists(seed))
        {
            return false;
        }

        // Copy beside the target first, so a failed copy never leaves half a database behind.
        var temp = target + ".copy";
        try
        {
            // Overwriting clears away a temporary copy left by an interrupted run.
            File.Copy(seed, temp, overwrite: true);
            // Move without overwrite fails if the target exists, so a database that appeared in
            // the meantime is kept.
            File.Move(temp, target);
            return true;
        }
        catch (IOException e)
        {
            BLog.LogError("本地数据库种子文件复制失败: " + seed + " " + e.Message);
            TryDelete(temp);
        }
        catch (UnauthorizedAccessException e)
        {
            BLog.LogError("本地数据库种子文件复制失败: " + seed + " " + e.Message);
            TryDelete(temp);
        }

        // After a failed copy the constructor still calls Open, which then starts an empty store.
        return false;
    }

    /// <summary>
    /// Clean-up is best effort: a leftover copy does no harm, since the next seed copy overwrites
    /// it.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
