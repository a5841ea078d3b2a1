/*
 * Exercises the encrypted local store against real database files in temporary folders: saving,
 * listing, deleting, keys, shipped seeds and failures. Most tests open a SqlCipherService directly
 * and several reopen it, to show what is on disk and not just in memory. OpenRaw goes past the
 * service to plant a row or to try the file without a key. The last tests cover the
 * DataServiceFactor that forwards to the service, and the rules by which LocalStoreKey finds or
 * makes a key.
 */
using System.Security.Cryptography;
using DataServices;
using Microsoft.Data.Sqlite;

namespace Velzo.Game.Tests.Data;

public class LocalStoreTests
{
    private const string Key = "0A1B2C3D4E5F";
    /// <summary>
    /// This constant hides System.IO.File inside the class, which is why file calls below are
    /// written with the full namespace.
    /// </summary>
    private const string File = DataServiceFactor.DatabaseFileName;

    public sealed class RecordA
    {
        public int Level { get; set; }

        public string? Name { get; set; }
    }

    /// <summary>
    /// A second document type with a different shape, used to show that rows are told apart by type
    /// name.
    /// </summary>
    public sealed class RecordB
    {
        public List<long> Items { get; set; } = [];
    }

    [Fact]
    public void SavingOneIdTwiceKeepsOneRowWithTheLaterDocument()
    {
        using var dir = new TempFolder();
        using var store = new SqlCipherService(File, Key, dir.Path, null);
        Assert.True(store.SaveData("LevelData", new RecordA { Level = 1 }));
        var first = store.GetPackages().Single().UpdateTime;
        // Lets the clock move on, so the second save gets a strictly later UpdateTime.
        Thread.Sleep(5);
        Assert.True(store.SaveData("LevelData", new RecordA { Level = 2, Name = "x" }));

        var row = Assert.Single(store.GetPackages());
        // The document is replaced as a whole, not merged, and stored as compact JSON with the
        // type's short name beside it.
        Assert.Equal("""{"Level":2,"Name":"x"}""", row.JsonData);
        Assert.Equal(nameof(RecordA), row.DataTypeName);
        Assert.True(row.UpdateTime > first);
        Assert.Equal(2, store.GetData<RecordA>("LevelData")!.Level);
    }

    /// <summary>
    /// The id alone identifies a row, so saving another type under it overwrites the first; asking
    /// for the old type then gives null instead of a half-filled object.
    /// </summary>
    [Fact]
    public void AnotherTypeUnderTheSameIdReplacesTheRow()
    {
        using var dir = new TempFolder();
        using var store = new SqlCipherService(File, Key, dir.Path, null);
        store.SaveData("Shared", new RecordA { Level = 3 });
        store.SaveData("Shared", new RecordB { Items = [7, 8] });

        Assert.Null(store.GetData<RecordA>("Shared"));
        Assert.Equal([7L, 8L], store.GetData<RecordB>("Shared")!.Items);
        Assert.Single(store.GetPackages());
    }

    [Fact]
    public void ListsSkipEmptyDocumentsAndPage()
    {
        using var dir = new TempFolder();
        using (var store = new SqlCipherService(File, Key, dir.Path, null))
        {
            for (var i = 0; i < 4; i++)
            {
                store.SaveData("a" + i, new RecordA { Level = i });
            }

            store.SaveData("b", new RecordB());
        }

        // The service is closed before the raw connection opens, and the same key is needed to
        // write to the file.
        using (var raw = OpenRaw(dir[File], Key))
        {
            using var cmd = raw.CreateCommand();
            // Plants a row with an empty document, which has the right type name but can't be
            // turned into a record.
            cmd.CommandText = "INSERT INTO DataPackage VALUES ('empty', '', 'RecordA', 0)";
            cmd.ExecuteNonQuery();
        }

        using var reopened = new SqlCipherService(File, Key, dir.Path, null);
        Assert.Null(reopened.GetData<RecordA>("empty"));
        // The planted row and the RecordB row are both left out, the first for its empty document
        // and the second for its type.
        Assert.Equal([0, 1, 2, 3], reopened.GetDatas<RecordA>().Select(r => r.Level));
        // The arguments are a start and a count, not a page number and size: (1, 2) skips Level 0
        // and returns 1 and 2. A start past the end gives an empty list.
        Assert.Equal([1, 2], reopened.GetDatas<RecordA>(1, 2).Select(r => r.Level));
        Assert.Empty(reopened.GetDatas<RecordA>(10, 5));
    }

    [Fact]
    public void DeleteCountsRowsAndClearEmpties()
    {
        using var dir = new TempFolder();
        using var store = new SqlCipherService(File, Key, dir.Path, null);
        store.SaveData("one", new RecordA());
        store.SaveData("two", new RecordB());
        Assert.Equal(1, store.Delete("one"));
        // Deleting an absent id isn't an error; it reports zero rows.
        Assert.Equal(0, store.Delete("one"));
        store.Clear();
        Assert.Empty(store.GetPackages());
    }

    [Fact]
    public void NewDatabaseIsEncryptedAndKeepsItsRowsAcrossOpenings()
    {
        using var dir = new TempFolder();
        using (var store = new SqlCipherService(File, Key, dir.Path, null))
        {
            Assert.Empty(store.GetPackages());
            store.SaveData("RoleData", new RecordA { Level = 9 });
        }

        // An unencrypted SQLite file begins with a fixed 16-byte text, so reading that many bytes
        // is enough to see whether the header is readable.
        var header = new byte[16];
        using (var fs = System.IO.File.OpenRead(dir[File]))
        {
            fs.ReadExactly(header);
        }

        Assert.NotEqual("SQLite format 3\0", System.Text.Encoding.ASCII.GetString(header));
        // Encryption alone would also hold for a damaged file; reopening with the same key shows
        // the row can be read back.
        using var again = new SqlCipherService(File, Key, dir.Path, null);
        Assert.Equal(9, again.GetData<RecordA>("RoleData")!.Level);
    }

    /// <summary>
    /// One of the keys is the right one in lower case, so a key's letter case matters.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFFFFFF")]
    [InlineData("")]
    [InlineData("0a1b2c3d4e5f")]
    public void AWrongOrMissingKeyFailsClearlyAndLeavesTheFileUntouched(string key)
    {
        using var dir = new TempFolder();
        using (var store = new SqlCipherService(File, Key, dir.Path, null))
        {
            store.SaveData("ItemData", new RecordA { Level = 5 });
        }

        // Hashes taken before and after the failed opening prove that a refusal changes no byte of
        // the player's data.
        var before = SHA256.HashData(System.IO.File.ReadAllBytes(dir[File]));
        var e = Assert.Throws<LocalStoreException>(() => new SqlCipherService(File, key, dir.Path, null));
        Assert.Contains("key", e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(before, SHA256.HashData(System.IO.File.ReadAllBytes(dir[File])));
        // The database must be the only file left, so the attempt made no backup, journal or
        // replacement beside it.
        Assert.Equal([File], Directory.GetFiles(dir.Path).Select(Path.GetFileName));

        // Without a passphrase the file does not read at all.
        using var plain = OpenRaw(dir[File], null);
        using var cmd = plain.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master";
        // SQLite opens files lazily, so the refusal comes with the first query; 26 is its code for
        // a file that is not a database.
        Assert.Equal(26, Assert.Throws<SqliteException>(() => cmd.ExecuteScalar()).SqliteErrorCode);
    }

    /// <summary>
    /// The seed folder is the fourth constructor argument. The first opening copies the seed, and
    /// the second must keep the saved Level 2 instead of bringing back the seed's 1.
    /// </summary>
    [Fact]
    public void AShippedSeedIsCopiedOnlyWhenThereIsNoDatabase()
    {
        using var packaged = new TempFolder();
        using var persistent = new TempFolder();
        using (var seed = new SqlCipherService(File, Key, packaged.Path, null))
        {
            seed.SaveData("NoviceGuide", new RecordA { Level = 1 });
        }

        using (var store = new SqlCipherService(File, Key, persistent.Path, packaged.Path))
        {
            Assert.Equal(1, store.GetData<RecordA>("NoviceGuide")!.Level);
            store.SaveData("NoviceGuide", new RecordA { Level = 2 });
        }

        using var again = new SqlCipherService(File, Key, persistent.Path, packaged.Path);
        Assert.Equal(2, again.GetData<RecordA>("NoviceGuide")!.Level);
    }

    [Fact]
    public void ASeedUnderAnotherKeyIsDroppedForANewDatabase()
    {
        using var packaged = new TempFolder();
        using var persistent = new TempFolder();
        using (var seed = new SqlCipherService(File, "111111111111", packaged.Path, null))
        {
            seed.SaveData("NoviceGuide", new RecordA { Level = 1 });
        }

        // Kept to show that dropping the seed affects only the copy: the packaged file must stay
        // as it was.
        var seedBytes = System.IO.File.ReadAllBytes(packaged[File]);
        using var log = new LogCapture();
        using var store = new SqlCipherService(File, Key, persistent.Path, packaged.Path);
        Assert.Empty(store.GetPackages());
        // The mismatch doesn't stop the store from opening; it costs one logged error and starts
        // with an empty database.
        Assert.Single(log.Errors);
        Assert.Equal(seedBytes, System.IO.File.ReadAllBytes(packaged[File]));
    }

    [Fact]
    public void AFailedSaveReturnsFalseAndIsLoggedAsAnError()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = new SqlCipherService(File, Key, dir.Path, null);
        // Closing the connection first is what makes the save fail. The caller sees false, not an
        // exception, and the log must name the id that was lost.
        store.CloseConnect();
        Assert.False(store.SaveData("MainPlayerData", new RecordA()));
        Assert.Contains(log.Errors, m => m.Contains("MainPlayerData", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFactorForwardsToItsLocalService()
    {
        using var dir = new TempFolder();
        using var store = new SqlCipherService(File, Key, dir.Path, null);
        // Saves, reads, lists and deletes through the factor only, so each result shows the call
        // reached the store given here.
        var factor = new DataServiceFactor(store);
        Assert.True(factor.SaveData("AFKData", new RecordA { Level = 4 }, DataServiceFactor.ServiceType.Local));
        Assert.Equal(4, factor.GetData<RecordA>("AFKData", DataServiceFactor.ServiceType.Local)!.Level);
        Assert.Single(factor.GetDatas<RecordA>(DataServiceFactor.ServiceType.Local));
        Assert.Equal(1, factor.Delete("AFKData", DataServiceFactor.ServiceType.Local));
    }

    [Fact]
    public void TheKeyComesFromTheEnvironmentElseAKeyFileMadeOnFirstRun()
    {
        using var dir = new TempFolder();
        // The environment lookup is passed in as a function, so the test needn't change real
        // variables. A valid value wins and no key file is written.
        Assert.Equal("ABCDEF012345", LocalStoreKey.Resolve(dir.Path, _ => "ABCDEF012345"));
        Assert.False(System.IO.File.Exists(dir[LocalStoreKey.KeyFileName]));
        // A malformed value is refused outright; it doesn't fall back to the key file.
        Assert.Throws<LocalStoreException>(() => LocalStoreKey.Resolve(dir.Path, _ => "abc"));

        // With no variable set, the first call makes a key and writes it, and the second must
        // return that same key, or an existing store could no longer be opened.
        var made = LocalStoreKey.Resolve(dir.Path, _ => null);
        Assert.True(LocalStoreKey.IsValid(made));
        Assert.Equal(made, LocalStoreKey.Resolve(dir.Path, _ => null));
        // Unix file modes aren't supported on Windows, so owner-only access is checked on the
        // other systems.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(dir[LocalStoreKey.KeyFileName]));
        }

        // An existing store whose key went missing is never given a new key.
        System.IO.File.Delete(dir[LocalStoreKey.KeyFileName]);
        Assert.Throws<LocalStoreException>(() => LocalStoreKey.Resolve(dir.Path, _ => null, storeExists: true));
        Assert.False(System.IO.File.Exists(dir[LocalStoreKey.KeyFileName]));

        // Unreadable content in the key file is an error as well, not a reason to make a new key.
        System.IO.File.WriteAllText(dir[LocalStoreKey.KeyFileName], "not a key");
        Assert.Throws<LocalStoreException>(() => LocalStoreKey.Resolve(dir.Path, _ => null));
    }

    /// <summary>
    /// Opens the database without the service; a null key leaves the password out altogether.
    /// </summary>
    private static SqliteConnection OpenRaw(string path, string? key)
    {
        // Pooling is off so that disposing the connection really releases the file, and ReadWrite
        // mode fails on a missing file instead of creating one.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite };
        if (key != null)
        {
            builder.Password = key;
        }

        var c = new SqliteConnection(builder.ToString());
        c.Open();
        return c;
    }
}
