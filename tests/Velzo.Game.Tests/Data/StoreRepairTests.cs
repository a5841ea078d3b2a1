/*
 * Checks how the local record store behaves when a record or its whole file has gone bad. The
 * first test plants an unreadable record with RawSave, makes the store current through
 * DataServiceFactor.Use, and then works through ServerDataManager, which reads and saves by way of
 * that shared setting; the setting must be cleared again at the end. The second damages a closed
 * database file, or opens it with another key, and compares hashes to prove the failed opening
 * left the bytes alone. The last covers the store used when none can be opened.
 */
using System.Security.Cryptography;
using DataServices;
using QuarnelUI;
using Velzo.Server;

namespace Velzo.Game.Tests.Data;

/// <summary>A store that cannot be opened, and records that no longer read as their type.</summary>
public class StoreRepairTests
{
    private const string Key = "0A1B2C3D4E5F";

    [Fact]
    public void ARecordThatNoLongerReadsIsKeptAndNeverSavedOver()
    {
        using var dir = new TempFolder();
        using var store = new SqlCipherService(DataServiceFactor.DatabaseFileName, Key, dir.Path, null);
        // Saved before the damage, so one readable record sits beside the unreadable one and the
        // test can show that keeping one back does not block the other.
        store.SaveData(ServerDataManager.AFKData, new ServerPlayerAFKData { CurrentAFKTime = 5 });

        // A level record in an older shape, under the record's type name.
        const string odd = """{"CurrentPlanetID":"was text in an older shape"}""";
        // A typed save could not produce this text: CurrentPlanetID is a number in
        // ServerLevelData, while the JSON holds a word.
        RawSave(store, ServerDataManager.LevelDataName, odd, nameof(ServerLevelData));

        new World().MakeCurrent();
        DataServiceFactor.Use(new DataServiceFactor(store));
        using var log = new LogCapture();
        try
        {
            var level = ServerDataManager.I.LevelData;
            // The failed read yields a usable record with default values, so the caller gets 0
            // rather than an exception or null.
            Assert.Equal(0u, level.CurrentPlanetID);
            Assert.True(ServerDataManager.I.IsKeptUnread(ServerDataManager.LevelDataName));
            // The value must differ from the default and then be saved, because this save is what
            // would destroy the stored text if the kept-unread mark were ignored.
            level.CurrentPlanetID = 7;
            level.SaveData();
            // Compares the raw JSON of the package, since a typed read of this record would fail
            // again.
            Assert.Equal(odd, store.GetPackages().Single(p => p.Id == ServerDataManager.LevelDataName).JsonData);
            Assert.Contains(log.Errors, e => e.Contains(nameof(ServerLevelData), StringComparison.Ordinal) && e.EndsWith(ServerDataManager.LevelDataName, StringComparison.Ordinal));

            // A record that reads still saves.
            var afk = ServerDataManager.I.PlayerAFKData;
            Assert.Equal(5, afk.CurrentAFKTime);
            afk.CurrentAFKTime = 9;
            afk.SaveData();
            Assert.Equal(9, store.GetData<ServerPlayerAFKData>(ServerDataManager.AFKData)!.CurrentAFKTime);

            // A missing record is not an error and is saved as usual.
            var guide = ServerDataManager.I.newGuideData;
            Assert.False(ServerDataManager.I.IsKeptUnread(ServerDataManager.NoviceGuideDataName));
            guide.GuideStep = 3;
            guide.SaveData();
            Assert.Equal(3, store.GetData<ServerNoviceGuideData>(ServerDataManager.NoviceGuideDataName)!.GuideStep);
        }
        finally
        {
            // Runs even after a failed assertion; otherwise later tests would reach a store that
            // is disposed when this method ends.
            DataServiceFactor.Use(null);
        }
    }

    [Theory]
    [InlineData("wrong key", LocalStoreFailureKind.WrongKey, "Wrong key")]
    [InlineData("truncated", LocalStoreFailureKind.DamagedFile, "damaged")]
    [InlineData("garbage", LocalStoreFailureKind.DamagedFile, "damaged")]
    public void AStoreThatCannotBeOpenedSaysWhyAndLeavesTheFileAsItWas(string damage, LocalStoreFailureKind kind, string shown)
    {
        using var dir = new TempFolder();
        var path = dir[DataServiceFactor.DatabaseFileName];
        // The inner scope closes the store before its file is read or rewritten below.
        using (var store = new SqlCipherService(DataServiceFactor.DatabaseFileName, Key, dir.Path, null))
        {
            store.SaveData("ItemData", new ServerPlayerAFKData { CurrentAFKTime = 1 });
        }

        if (damage == "truncated")
        {
            var bytes = File.ReadAllBytes(path);
            // Cuts 100 bytes off the end, so the start of the file is still what the store wrote
            // and the key is right.
            File.WriteAllBytes(path, bytes[..(bytes.Length - 100)]);
        }
        else if (damage == "garbage")
        {
            // Gives a fixed pattern rather than random bytes, so the case repeats exactly. The
            // cast keeps the low eight bits: i = 37 gives 259, stored as 3.
            File.WriteAllBytes(path, [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7))]);
        }

        // Taken after the damage and before the opening, so it covers exactly what the constructor
        // was given.
        var before = SHA256.HashData(File.ReadAllBytes(path));
        var e = Assert.Throws<LocalStoreException>(() => new SqlCipherService(DataServiceFactor.DatabaseFileName, damage == "wrong key" ? "FFFFFFFFFFFF" : Key, dir.Path, null));
        Assert.Equal(kind, e.Kind);
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(path)));

        var text = LoginWin.StoreFailureText(e.Kind);
        Assert.Contains(shown, text, StringComparison.Ordinal);
        Assert.Contains("Nothing is saved in this run", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnavailableStoreReadsNothingAndWritesNothing()
    {
        var store = new UnavailableDataservice();
        Assert.Null(store.GetData<ServerPlayerAFKData>("AFKData"));
        Assert.Empty(store.GetDatas<ServerPlayerAFKData>());
        Assert.False(store.SaveData("AFKData", new ServerPlayerAFKData()));
        Assert.Equal(0, store.Delete("AFKData"));
    }

    /// <summary>
    /// Writes a row without serializing an object, which lets a test pair JSON text with a type
    /// name it does not fit. The store must still be open, as its own connection is borrowed and
    /// not disposed here.
    /// </summary>
    private static void RawSave(SqlCipherService store, string id, string json, string typeName)
    {
        // Through the store's own statement, under a type name of our choosing.
        var method = typeof(SqlCipherService).GetField("_connection", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var connection = (Microsoft.Data.Sqlite.SqliteConnection)method.GetValue(store)!;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO DataPackage (Id, JsonData, DataTypeName, UpdateTime) VALUES ($id, $json, $type, 0)";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$json", json);
        cmd.Parameters.AddWithValue("$type", typeName);
        cmd.ExecuteNonQuery();
    }
}
