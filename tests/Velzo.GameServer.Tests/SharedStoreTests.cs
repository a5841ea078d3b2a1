/*
 * Checks that the server's database and an encrypted local store work side by side in one process
 * and one data folder. A note is written and read back locally, the server is called again
 * afterwards, and then the first bytes of both files are compared.
 */
using DataServices;

namespace Velzo.GameServer.Tests;

/// <summary>The server's file and the game's encrypted store in one process, on the one SQLite provider.</summary>
public sealed class SharedStoreTests
{
    private sealed class Note
    {
        public string Text { get; set; } = string.Empty;
    }

    [Fact]
    public async Task TheServersFileIsPlainBesideTheEncryptedLocalStore()
    {
        await using var rig = await ServerRig.StartAsync();
        await rig.LoginAsync();
        using (var local = new SqlCipherService("VelzoClient.db", "0123456789AB", rig.Options.DataFolder, null))
        {
            Assert.True(local.SaveData("n", new Note { Text = "kept" }));
            Assert.Equal("kept", local.GetData<Note>("n")!.Text);
        }

        Assert.Equal(0, (await rig.PostAsync("/api/user/info", token: await rig.LoginAsync())).Code);
        static string Header(string path)
        {
            // Sharing for read and write lets the file open while the running server may still
            // hold it.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[16];
            file.ReadExactly(bytes);
            return Encoding.ASCII.GetString(bytes);
        }

        // A plain SQLite file begins with these 16 bytes, 15 characters and a NUL; an encrypted
        // one doesn't.
        Assert.Equal("SQLite format 3\0", Header(rig.Host.Store.DatabasePath));
        Assert.NotEqual("SQLite format 3\0", Header(Path.Combine(rig.Options.DataFolder, "VelzoClient.db")));
    }
}
