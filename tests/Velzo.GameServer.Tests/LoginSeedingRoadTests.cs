/*
 * Logs a device in through LoginSequence against the real host and checks which records the
 * encrypted store holds after each step. The test builds its own persistent folder, world, store
 * and client, because the managers it reads are reached through statics such as
 * ServerDataManager.I and need the current world and the installed data service. A callback takes
 * a snapshot after each step, and the assertions read the snapshots once the login has answered.
 * The countdown is checked last, through a separate user refresh.
 */
using DataServices;
using TarnwickNetServices;
using Velzo.Engine.Core;
using Velzo.Engine.Platform;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The device login and the records it seeds, step by step, against the real host.</summary>
[Collection(ClientCollection.Name)]
public sealed class LoginSeedingRoadTests
{
    /// <summary>What the store holds after one seeding step.</summary>
    private sealed record Stored(bool Items, long? Gold, bool Guide, bool Levels);

    [Theory]
    [InlineData("seed-full-device", false)]
    [InlineData("demo-depleted", true)]
    public async Task EachStepStoresItsRecordAndTheUserRefreshStartsTheCountdownOnlyBelowTheCap(string device, bool belowCap)
    {
        // Declared outside the try so that the finally block can delete it. By then the store and
        // the persistent folder override, both using declarations inside the try, are already
        // disposed.
        var folder = Path.Combine(Path.GetTempPath(), "velzo-login-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await ServerRig.StartAsync(debug: true);
            using var persistent = AppPaths.UsePersistentFolder(folder);
            var world = new World("LoginSeeding");
            world.MakeCurrent();
            GameSetup.Install();
            using var store = new SqlCipherService(DataServiceFactor.DatabaseFileName, "0A1B2C3D4E5F", folder, null);
            DataServiceFactor.Use(new DataServiceFactor(store));
            world.SetService(new NetWorkDataServices("http://127.0.0.1", server.Handler));
            var platform = PlatformState.Of(world);
            platform.Reachability = NetworkReachability.ViaLocalAreaNetwork;
            platform.Device.DeviceId = device;

            // An earlier account's record, gone after a first login.
            store.SaveData(ServerDataManager.TaskDataName, new ServerTaskdata());
            // Filled while the login runs. A read after the login would only show the final state,
            // not which step wrote what.
            var seen = new Dictionary<LoginSequence.Step, Stored>();
            var login = new LoginSequence
            {
                AfterStep = step => seen[step] = new Stored(
                    store.GetData<ServerMainPlayerItems>(ServerDataManager.ItemDataName)?.Items.Count > 0,
                    store.GetData<ServerMainPlayerData>(ServerDataManager.MainPlayerDataName)?.coinCount,
                    store.GetData<ServerNoviceGuideData>(ServerDataManager.NoviceGuideDataName) != null,
                    store.GetData<ServerLevelData>(ServerDataManager.LevelDataName) != null),
            };

            bool? result = null;
            Run(world, () => login.Start(ok => result = ok), () => result != null);
            Assert.True(result);
            Assert.True(login.FirstLogin);
            Assert.Null(store.GetData<ServerTaskdata>(ServerDataManager.TaskDataName));

            Assert.Equal(new Stored(true, null, false, false), seen[LoginSequence.Step.Items]);
            // The gold is null after Items because no profile record is stored yet. 500 one step
            // later shows that Profile writes it.
            Assert.Equal(new Stored(true, 500, false, false), seen[LoginSequence.Step.Profile]);
            Assert.True(seen[LoginSequence.Step.Tutorial].Guide);
            Assert.False(seen[LoginSequence.Step.Tutorial].Levels);
            Assert.True(seen[LoginSequence.Step.Levels].Levels);

            // Two weapons fitted and a spare one, one chip; the server time is known.
            var items = ItemManager.I;
            // Three weapons in all: one 2102 as the third value shows, so two of 2101, and 2 + 1 =
            // 3.
            Assert.Equal((3, 1, 1), (items.GetItemCount(2101, true) + items.GetItemCount(2102, true), items.GetItemCount(4001, true), items.GetItemCount(2102, true)));
            Assert.True(ServerTimeManager.I.IsGetServerTime);
            Assert.True(SceneMgr.I.IsLoginToServer);

            var profile = ServerDataManager.I.MainPlayerData;
            // The refresh below must start the countdown for the depleted device and leave it off
            // for the full one.
            Assert.Equal(belowCap, profile.IsNeedDisPatchStrength());
            bool pulled = false;
            Run(world, () => items.PullServerUserInfo(true, () => pulled = true), () => pulled);
            Assert.Equal(belowCap, DispatchStrengthManager.I.IsCounting);

            // Quit and a last zero-length tick run while the store is still open. The static
            // service is cleared before the using declarations dispose it.
            world.RaiseQuit();
            world.Tick(0f);
            DataServiceFactor.Use(null);
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }

    private static void Run(World world, Action start, Func<bool> done)
    {
        // The action is posted, so it runs inside the world's ticks below and not directly on the
        // test's thread of calls.
        world.Sync.Post(_ => start(), null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Tick(ClientRig.Step);
            Thread.Sleep(1);
        }

        Assert.True(done(), "the login never answered");
    }
}
