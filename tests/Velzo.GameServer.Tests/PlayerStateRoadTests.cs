/*
 * Runs the game's client and its local records against the real host, first filling a profile from
 * the login answer, then reporting battle results. GameRig owns the world, store and client and
 * runs code inside frames; LosingHandler can sit between the client and the server and drop one
 * answer. The second test follows a result through the queue in ServerLevelData: it is stored,
 * sent, kept when its answer is lost, read back from the store and sent again. The request id
 * stays the same throughout, so that the server can credit it once.
 */
using DataServices;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Core;
using Velzo.Engine.Platform;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The player-state records filled and reported through the game's own client against the real host.</summary>
[Collection(ClientCollection.Name)]
public sealed class PlayerStateRoadTests
{
    private const string Password = "907153";

    /// <summary>Passes requests to the server; the answer to the first request whose body holds <see cref="LoseFor"/> is lost on its way back.</summary>
    private sealed class LosingHandler(HttpMessageHandler server) : DelegatingHandler(server)
    {
        /// <summary>
        /// Null lets all answers through. It goes back to null after the first loss, so a later
        /// send of the same request gets its answer, and a test can see from it that the loss has
        /// happened.
        /// </summary>
        public string? LoseFor { get; set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string body = request.Content == null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
            // The server handles the request before the answer is dropped. The client sees an HTTP
            // 500 although the server has already acted on it.
            var answer = await base.SendAsync(request, cancellationToken);
            if (LoseFor != null && body.Contains(LoseFor, StringComparison.Ordinal))
            {
                LoseFor = null;
                answer.Dispose();
                return new HttpResponseMessage(HttpStatusCode.InternalServerError);
            }

            return answer;
        }
    }

    /// <summary>A game world on the shipped content with its encrypted local store in a folder of its own, talking to the server.</summary>
    private sealed class GameRig : IDisposable
    {
        private readonly IDisposable _persistent;
        private readonly SqlCipherService _store;

        /// <summary>
        /// The folder override and the current world come first, since the setup and the store
        /// build on them. The handler is either the server's own or a LosingHandler around it.
        /// </summary>
        public GameRig(string folder, HttpMessageHandler handler)
        {
            _persistent = AppPaths.UsePersistentFolder(folder);
            World = new World("PlayerState");
            World.MakeCurrent();
            GameSetup.Install();
            _store = new SqlCipherService(DataServiceFactor.DatabaseFileName, "0A1B2C3D4E5F", folder, null);
            DataServiceFactor.Use(new DataServiceFactor(_store));
            Client = new NetWorkDataServices("http://127.0.0.1", handler);
            World.SetService(Client);
        }

        public World World { get; }

        public NetWorkDataServices Client { get; }

        /// <summary>The stored level record's queue, as a fresh read of the store gives it.</summary>
        public List<string> StoredQueue() =>
            _store.GetData<ServerLevelData>(ServerDataManager.LevelDataName)?.DataToServers?.Select(r => r.reqID).ToList() ?? [];

        /// <summary>
        /// Posts the action and ticks once, so it runs on the world's own turn like game code.
        /// Answers that arrive later need further ticks.
        /// </summary>
        public void InFrame(Action action)
        {
            World.Sync.Post(_ => action(), null);
            World.Tick(ClientRig.Step);
        }

        public void Tick(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                World.Tick(ClientRig.Step);
            }
        }

        /// <summary>
        /// Gives up after 20 s of real time. The condition is asked once more at the end, so one
        /// that came true in the last tick still counts.
        /// </summary>
        public bool TickUntil(Func<bool> done)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                World.Tick(ClientRig.Step);
                Thread.Sleep(1);
            }

            return done();
        }

        /// <summary>
        /// Turns a callback call into a return value: the call starts in a frame, the world ticks
        /// until the callback has stored its result, and the test fails if it never comes.
        /// </summary>
        public T Await<T>(Action<Action<T>> call)
        {
            T result = default!;
            bool done = false;
            InFrame(() => call(r =>
            {
                result = r;
                done = true;
            }));
            Assert.True(TickUntil(() => done), "the callback never ran");
            return result;
        }

        /// <summary>
        /// Quit and a last tick run while the store is still in place. The static service is
        /// cleared before the store behind it is closed, and the folder override goes last.
        /// </summary>
        public void Dispose()
        {
            World.RaiseQuit();
            World.Tick(0f);
            DataServiceFactor.Use(null);
            _store.Dispose();
            _persistent.Dispose();
        }
    }

    /// <summary>
    /// Logs in first, since the account info belongs to the logged-in user. A failed info request
    /// becomes null and stops the test here.
    /// </summary>
    private static LoginInfo Login(GameRig game, string device)
    {
        Assert.True(game.Await<bool>(done => game.Client.UserLoginAsync(device, Password, (ok, _) => done(ok))));
        var info = game.Await<LoginInfo?>(done => game.Client.GetLoginInfoAsync((ok, _, data) => done(ok ? data : null)));
        Assert.NotNull(info);
        return info;
    }

    [Fact]
    public async Task ANewAccountsLoginGivesTheProfileItsVehicleWithTheServersWeapons()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-state-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await ServerRig.StartAsync();
            using var game = new GameRig(folder, server.Handler);
            var info = Login(game, "device-state-01");
            var car = Assert.Single(info.CarInfos!);

            game.InFrame(() =>
            {
                // The items go in before the profile, so the weapon ids the car brings already
                // have their items.
                ServerDataManager.I.MainPlayerItems.InitItemByServerData(info.ItemInfos);
                ServerDataManager.I.MainPlayerData.UpdateData(info.User!, info.CarInfos![0]);
            });

            var role = ServerDataManager.I.MainPlayerData.CurrentRole;
            // CarID is the car's number in the content, CarServerID the id of this account's own
            // record of it.
            Assert.Equal((1u, car.ID), (role.CarID, role.CarServerID));
            var fitted = car.WeaponIDs.Where(id => id != 0).ToArray();
            Assert.Equal(2, fitted.Length);
            // The server's order is kept: the two fitted weapons fill the first slots and the
            // remaining ones stay 0.
            Assert.Equal(fitted, role.CarWeaponIDs.Take(2));
            Assert.Equal([0L, 0L], role.CarWeaponIDs.Skip(2));
            Assert.All(fitted, id => Assert.Equal(1, ServerDataManager.I.MainPlayerItems.Items[id].status));
            Assert.Equal(info.User!.Gold, ServerDataManager.I.MainPlayerData.coinCount);

            var player = SceneMgr.I.MainPlayer!;
            player.InitMainPlayer();
            Assert.True(player.SelectCarByData());
            Assert.Equal(1u, player.CurrentCarID);
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }

    [Fact]
    public async Task AQueuedResultWhoseAnswerWasLostIsSentAgainAfterARestartAndCreditedOnce()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-state-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await ServerRig.StartAsync();
            var losing = new LosingHandler(server.Handler);
            using var game = new GameRig(folder, losing);
            long startGold = Login(game, "device-state-02").User!.Gold;
            string[] ids = [GuidText.New(), GuidText.New(), GuidText.New()];
            int[] gold = [40, 60, 80];
            var level = ServerDataManager.I.LevelData;

            // The second result reaches the server, but its answer is lost on the way back.
            losing.LoseFor = ids[1];
            game.InFrame(() =>
            {
                for (int i = 0; i < 3; i++)
                {
                    // Three results for the same level, told apart by request id and gold. Only
                    // the third has its last star set.
                    level.AddDataToServer(ids[i], 1001, true, [true, false, i == 2], false, gold[i]);
                }

                level.SendDataToServer();
            });
            // Two results are acknowledged and leave the queue. The check on LoseFor makes sure
            // that the answer was really lost, not just still on its way.
            Assert.True(game.TickUntil(() => level.DataToServers!.Count == 1 && losing.LoseFor == null));
            // More frames show that the unanswered result stays queued and is not dropped late.
            game.Tick(30);
            Assert.Equal([ids[1]], level.DataToServers!.Select(r => r.reqID));
            Assert.Equal([ids[1]], game.StoredQueue());

            // As after a restart: the queue comes back from the store and goes out with the same request id.
            ServerDataManager.Clear();
            // With the managers cleared, this access builds the record anew from the store, so the
            // queue below comes from disk and not from memory.
            var reloaded = ServerDataManager.I.LevelData;
            Assert.Equal([ids[1]], reloaded.DataToServers!.Select(r => r.reqID));
            Assert.Equal(60, reloaded.DataToServers![0].gold);
            // The server already knows this request id. Its answer now gets through, which empties
            // the queue.
            game.InFrame(reloaded.SendDataToServer);
            Assert.True(game.TickUntil(() => reloaded.DataToServers!.Count == 0));

            Assert.Empty(game.StoredQueue());
            Assert.Equal((101u, 1001u), (reloaded.CurrentPlanetID, reloaded.CurrentLevelID));
            Assert.True(reloaded.CurrentLevelProgress![0][0].IsPass);
            Assert.True(game.Client.GetUserInfo(out var user, out _));
            // Each result counts once: with 500 at the start the total is 680. Crediting the
            // second one again on the resend would give 740.
            Assert.Equal(startGold + 40 + 60 + 80, user!.Gold);
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }
}
