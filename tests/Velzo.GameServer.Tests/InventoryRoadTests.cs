/*
 * Runs the item manager's server operations (level up, merge, dismantle, advance, chest, discard,
 * refresh) and checks the order of events, the paths served and the bag afterwards. A test starts
 * a server, then a Rig on it, which builds a world with its own store and logs in. Rig.Run starts
 * an operation inside a frame and ticks until its answer shows; Grant puts items in place first.
 * Lines and Served cut the server's log down to what one operation caused. Refreshes replace the
 * item objects, so the tests hold on to unique ids where they need the current item.
 */
using DataServices;
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.Core;
using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The inventory's server operations against the real host, pumped by the frame loop after a real login.</summary>
[Collection(ClientCollection.Name)]
public sealed class InventoryRoadTests
{
    /// <summary>A logged-in game world on the shipped content, with its local store in a folder of its own.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// These three are kept only for Dispose, which ends the folder's use, closes the store and
        /// deletes the folder.
        /// </summary>
        private readonly string _folder;
        private readonly IDisposable _persistent;
        private readonly SqlCipherService _store;

        /// <summary>
        /// Only Start calls this. The persistent folder is redirected and the world made current
        /// before GameSetup.Install runs, and the store is handed to the static factory before the
        /// client is added.
        /// </summary>
        private Rig(ServerRig server, string folder)
        {
            Server = server;
            _folder = folder;
            _persistent = AppPaths.UsePersistentFolder(folder);
            World = new World("InventoryRoad");
            World.MakeCurrent();
            GameSetup.Install();
            _store = new SqlCipherService(DataServiceFactor.DatabaseFileName, "0A1B2C3D4E5F", folder, null);
            DataServiceFactor.Use(new DataServiceFactor(_store));
            Client = new NetWorkDataServices("http://127.0.0.1", server.Handler);
            World.SetService(Client);
            var platform = PlatformState.Of(World);
            platform.Reachability = NetworkReachability.ViaLocalAreaNetwork;
            platform.Device.DeviceId = "inventory-road";
        }

        public ServerRig Server { get; }

        public World World { get; }

        public NetWorkDataServices Client { get; }

        /// <summary>
        /// Tests here share one seed and assert exact amounts against it, so another seed may
        /// change the expected numbers.
        /// </summary>
        public static Task<ServerRig> ServerAsync() => ServerRig.StartAsync(debug: true, seed: EconomyRoad.Seed);

        /// <summary>Makes the world and logs in (in the test's own flow, so the world stays current there).</summary>
        public static Rig Start(ServerRig server)
        {
            // A new Guid in the name keeps the stores of separate rigs apart.
            var rig = new Rig(server, Path.Combine(Path.GetTempPath(), "velzo-inventory-" + Guid.NewGuid().ToString("N")));
            // Null means no answer yet. A refused login therefore ends the wait and fails the
            // assertion, and does not use up the time limit.
            bool? logged = null;
            rig.Run(() => new LoginSequence().Start(ok => logged = ok), () => logged != null);
            Assert.True(logged);
            return rig;
        }

        /// <summary>Starts <paramref name="start"/> inside a frame and ticks until <paramref name="done"/>.</summary>
        public void Run(Action start, Func<bool> done)
        {
            // The post is picked up by the tick that follows, so the action has run before the
            // condition is first asked. A condition that is true at once still gets its action
            // run.
            World.Sync.Post(_ => start(), null);
            World.Tick(ClientRig.Step);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The limit is in real time, not frame time, because the server answers at its own
            // pace; the short sleep gives it room to work.
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                World.Tick(ClientRig.Step);
                Thread.Sleep(1);
            }

            // The condition is asked once more after the loop, so an answer that came with the
            // last tick still counts.
            Assert.True(done(), "never answered");
        }

        /// <summary>Grants on the server and reloads the items.</summary>
        public void Grant(uint itemId, int count)
        {
            // The grant goes straight to the server, so the client's bag knows nothing of it until
            // the blocking pull on the next line.
            Assert.True(Client.GMItemAdd(itemId, count, out _));
            Assert.True(ItemManager.I.PullServerItemData(false, null));
        }

        /// <summary>The paths the server served since <paramref name="from"/> log lines.</summary>
        public List<string> Served(int from)
        {
            // The server may be writing its log meanwhile. ToList runs the query inside the lock;
            // a lazy result would read the list after the lock is released.
            lock (Server.LogLines)
            {
                // The path is the text before the first space, so each line must hold one. Level
                // reward requests are dropped, which keeps them out of the exact lists the tests
                // compare.
                return Server.LogLines.Skip(from).Select(l => l[..l.IndexOf(' ', StringComparison.Ordinal)]).Where(p => !p.StartsWith("/api/level/reward", StringComparison.Ordinal)).ToList();
            }
        }

        /// <summary>
        /// Taken before an operation and passed to Served as the point to read from.
        /// </summary>
        public int Lines
        {
            get
            {
                lock (Server.LogLines)
                {
                    return Server.LogLines.Count;
                }
            }
        }

        /// <summary>
        /// Ascending order by unique id makes the positions in the list steady, and the copy
        /// outlives later refreshes.
        /// </summary>
        public List<long> Bag(uint itemId) => ItemManager.I.Items.Values.Where(i => i.ItemID == itemId).Select(i => i.ItemUniqueID).Order().ToList();

        public void Dispose()
        {
            // Quit is raised and given a frame while the store is still open. The factory lets go
            // of the store before it is disposed, and the folder goes last, when nothing should
            // hold its files. The server belongs to the test, which disposes it afterwards.
            World.RaiseQuit();
            World.Tick(0f);
            DataServiceFactor.Use(null);
            _store.Dispose();
            _persistent.Dispose();
            ServerRig.TryDelete(_folder);
        }
    }

    [Fact]
    public async Task AWeaponLevelUpRefreshesItemsThenTheUserThenRaisesTheLevelAndCallsBackWithTheItemCaptured()
    {
        await using var server = await Rig.ServerAsync();
        using var rig = Rig.Start(server);
        var items = ItemManager.I;
        long id = items.GetAllItemByType(eBagItemType.Weapon).Single().ItemUniqueID;
        // This object is taken before the refresh, so it can be told apart from the new one that
        // takes its place in the bag.
        var captured = items.GetItem(id);
        int held = items.Items.Count;
        // One shared list records the order across the different event types, not just that each
        // was raised.
        var events = new List<string>();
        EventManager.AddListenr<ItemBase>(GameEventType.CreateItem, _ => events.Add("CreateItem"));
        EventManager.AddListenr(GameEventType.UpdateItems, () => events.Add("UpdateItems"));
        EventManager.AddListenr(GameEventType.PlayerDataChanged, () => events.Add("PlayerDataChanged"));
        EventManager.AddListenr<ItemBase>(GameEventType.ItemLevelChanged, _ => events.Add("ItemLevelChanged"));
        ItemBase? back = null;
        bool called = false;
        bool sent = false;
        int from = rig.Lines;

        rig.Run(() => sent = items.ItemLevelUp(id, false, i => { back = i; called = true; events.Add("callback"); }), () => called);
        Assert.True(sent);
        // The callback returns the object from before the refresh, raised to level 2, while the
        // bag holds another object, also at level 2.
        Assert.Same(captured, back);
        Assert.Equal(2, back!.ItemLevel);
        Assert.Equal(2, items.GetItem(id)!.ItemLevel);
        Assert.NotSame(captured, items.GetItem(id));
        // The item refresh raises CreateItem once for each item held, then UpdateItems once; the
        // user refresh and the level change follow, and the callback is last.
        Assert.Equal([.. Enumerable.Repeat("CreateItem", held), "UpdateItems", "PlayerDataChanged", "ItemLevelChanged", "callback"], events);
        Assert.Equal(["/api/weapon/upgrade", "/api/user/item/list", "/api/user/info"], rig.Served(from));
        // The account starts with 500 gold and the level costs 50.
        Assert.Equal(450, ServerDataManager.I.MainPlayerData.coinCount);
    }

    [Fact]
    public async Task ALevelUpOneMaterialShortSendsNothingAndNeverCallsBack()
    {
        await using var server = await Rig.ServerAsync();
        using var rig = Rig.Start(server);
        // The level costs 50, so 49 is one short. Only the client's figure is changed, so the
        // refusal has to come from the client.
        ServerDataManager.I.MainPlayerData.coinCount = 49;
        long id = ItemManager.I.GetAllItemByType(eBagItemType.Weapon).Single().ItemUniqueID;
        int from = rig.Lines;
        bool called = false;
        // It starts as true, so the check below proves that the call ran and returned false.
        bool sent = true;
        // There is no answer to wait for, so the condition is true from the start; one more tick
        // then gives a wrong callback its chance.
        rig.Run(() => sent = ItemManager.I.ItemLevelUp(id, false, _ => called = true), () => true);
        rig.World.Tick(ClientRig.Step);
        Assert.False(sent);
        Assert.False(called);
        Assert.Empty(rig.Served(from));
    }

    [Fact]
    public async Task AMergeAndADismantleCloseTheWaitIndicatorOnSuccessAndOnARefusal()
    {
        await using var server = await Rig.ServerAsync();
        using var rig = Rig.Start(server);
        // Five pieces are enough for both halves: three go into the merge and two are dismantled.
        rig.Grant(2103, 5);
        var items = ItemManager.I;
        var root = UiRoot.Get(rig.World);
        var pieces = rig.Bag(2103).Select(items.GetItem).ToList();

        // Runs one operation and proves that the indicator was up right after the call, in the
        // same frame, and went down later. An exception is carried out of the frame and checked
        // afterwards.
        void Waits(Action start)
        {
            bool shown = false;
            Exception? thrown = null;
            rig.Run(() => { try { start(); } catch (InvalidOperationException e) { thrown = e; } shown = root.IsModalWaiting; }, () => !root.IsModalWaiting);
            Assert.Null(thrown);
            Assert.True(shown);
        }

        // A merge one material short is refused: nothing shown, nothing spent.
        var awarded = items.AwardShowCount;
        // One material is too few; the plan below is ready with two.
        Waits(() => items.ItemMerge([new MergeInfo { MainItem = pieces[0], MaterialItems = [pieces[1]!] }]));
        Assert.Equal(awarded, items.AwardShowCount);

        var plan = new MergeInfo { MainItem = pieces[0], MaterialItems = [pieces[1]!, pieces[2]!] };
        Assert.True(plan.IsReady() && plan.IsIncludeItem(pieces[2]) && !plan.IsIncludeItem(pieces[3]));
        Waits(() => items.ItemMerge([plan]));
        Assert.Equal([(2203u, 1)], items.LastAwards);

        // Dismantling a fitted weapon is refused; two loose ones give their returns summed.
        long fitted = ServerDataManager.I.MainPlayerData.CurrentRole!.CarWeaponIDs.First(w => w != 0);
        // The merge has shown awards since the last reading, so the count is read again.
        awarded = items.AwardShowCount;
        Waits(() => items.ItemDisasemble([items.GetItem(fitted)!]));
        Assert.Equal(awarded, items.AwardShowCount);
        Waits(() => items.ItemDisasemble([pieces[3]!, pieces[4]!]));
        // Two equal pieces give 60 of item 100 and 2 of item 213, so 30 and 1 apiece.
        Assert.Equal([(100u, 60), (213u, 2)], items.LastAwards);

        Assert.True(items.PullServerItemData(false, null));
        // The merged item keeps the unique id of its main piece. The other four are gone: two as
        // materials, two dismantled.
        Assert.Equal([pieces[0]!.ItemUniqueID], rig.Bag(2203));
        Assert.Empty(rig.Bag(2103));
    }

    [Fact]
    public async Task AChipAdvanceRefreshesEvenAfterARefusalAndItsBlockingUserRefreshReturnsFirst()
    {
        await using var server = await Rig.ServerAsync();
        using var rig = Rig.Start(server);
        rig.Grant(4011, 1);
        var items = ItemManager.I;
        var chip = items.GetItem(rig.Bag(4011).Single())!;

        // No chip core held: refused, and still both refreshes go out.
        int from = rig.Lines;
        bool called = false;
        rig.Run(() => items.ItemAdvance(chip, () => called = true), () => called);
        // The served paths are sorted before comparing, so the test does not depend on which
        // refresh reached the server first.
        Assert.Equal(["/api/equip/advance", "/api/user/info", "/api/user/item/list"], rig.Served(from).Order(StringComparer.Ordinal));

        rig.Grant(213, 1);
        long goldBefore = ServerDataManager.I.MainPlayerData.coinCount;
        // The gold is read inside the callback. Seeing the 60 already taken off there shows that
        // the user refresh was finished by then.
        long goldAtCallback = 0;
        called = false;
        // The item is looked up again by its unique id, because the refresh has put a new object
        // in the bag.
        rig.Run(() => items.ItemAdvance(items.GetItem(chip.ItemUniqueID), () => { called = true; goldAtCallback = ServerDataManager.I.MainPlayerData.coinCount; }), () => called);
        Assert.Equal(goldBefore - 60, goldAtCallback);
        // An advance changes the item id from 4011 to 4012 and leaves the unique id as it was.
        Assert.Equal([chip.ItemUniqueID], rig.Bag(4012));

        // A user record that never comes: the blocking refresh gives up at the client's time-out, the item refresh still calls back.
        rig.Client.RTimeOut = 1;
        // The delay is far longer than the client now waits, and Times: 1 slows only one request.
        rig.Server.Options.Faults.Set("/api/user/info", new Fault(FaultKind.Delay, 5000, Times: 1));
        called = false;
        rig.Run(() => items.ItemAdvance(items.GetItem(chip.ItemUniqueID), () => called = true), () => called);
    }

    [Fact]
    public async Task RefreshesDiscardAndChestAgainstTheHost()
    {
        await using var server = await Rig.ServerAsync();
        using var rig = Rig.Start(server);
        var items = ItemManager.I;
        rig.Grant(5001, 1);
        // A held chest gives its positive unique id; once it is used up the answer is -1, as
        // checked further down.
        Assert.True(items.GetChest(5001) > 0);

        // The chest's rolls come back as the awards and, refreshed, in the bag.
        rig.Run(() => Assert.False(items.UseChest(items.GetChest(5001))), () => items.LastAwards.Count > 0);
        // UseChest returns false even though the chest opens, so the awards are what shows
        // success.
        Assert.Equal([(2103u, 1), (213u, 1), (100u, 100)], items.LastAwards);
        bool refreshed = false;
        // With true the pull returns at once and reports through the callback; with false it
        // blocks and its return value tells the result.
        rig.Run(() => items.PullServerItemData(true, () => refreshed = true), () => refreshed);
        Assert.Equal(-1, items.GetChest(5001));
        Assert.Single(rig.Bag(2103));

        // A discard goes on the server and here.
        long chip = rig.Bag(4001).Single();
        rig.Run(() => items.DeleteItemByServer(chip), () => items.GetItem(chip) == null);
        // The server is asked directly, because the client's own list already lacks the item.
        Assert.True(rig.Client.GetAllItems(out var onServer, out _));
        Assert.DoesNotContain(onServer!, i => i.ID == chip);

        // The user refresh takes the server's gold; a blocking one that fails calls nothing back.
        ServerDataManager.I.MainPlayerData.coinCount = 1;
        refreshed = false;
        rig.Run(() => items.PullServerUserInfo(true, () => refreshed = true), () => refreshed);
        // That is the starting 500 plus the 100 from the chest, in place of the 1 written above.
        Assert.Equal(600, ServerDataManager.I.MainPlayerData.coinCount);
        rig.Server.Options.Faults.Set("/api/user/info", new Fault(FaultKind.ServerError, Times: 1));
        bool blockingCalled = false;
        Assert.False(items.PullServerUserInfo(false, () => blockingCalled = true));
        Assert.False(blockingCalled);
    }
}
