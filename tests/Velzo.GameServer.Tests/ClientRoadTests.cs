/*
 * Plays one account through the game's client from login to level reports, purchases and weapon
 * changes, then starts a second host on the same folder to prove that the state was stored. The
 * steps build on each other: gold, energy and diamonds carry forward, and the failure list keeps
 * its earlier entries. Calls with callbacks go through Await, which returns what the callback
 * passes to done, while calls with out parameters block. HubBurst sends the hub's reads together
 * and waits until the last is answered.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;

namespace Velzo.GameServer.Tests;

/// <summary>The main road played through the game's own client against the real host.</summary>
[Collection(ClientCollection.Name)]
public sealed class ClientRoadTests
{
    private const string Device = "device-road-01";
    private const string Password = "907153";

    [Fact]
    public async Task TheMainRoadThroughTheGamesClient()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-server-" + Guid.NewGuid().ToString("N"));
        // Both hosts share this clock and the folder, so the second carries on at the time where
        // the first stopped.
        var clock = new FakeClock();
        try
        {
            // Declared outside the first host's block, since the second block compares takenOff
            // with the stored car.
            long carId, takenOff;
            await using (var server = await ServerRig.StartAsync(folder: folder, clock: clock))
            {
                var game = new ClientRig(server);
                var c = game.Client;

                // Logins: first, again, a wrong password that leaves the earlier token in force.
                Assert.Equal((true, true), game.Await<(bool, bool)>(done => c.UserLoginAsync(Device, Password, (ok, first) => done((ok, first)))));
                Assert.Equal((true, false), game.Await<(bool, bool)>(done => c.UserLoginAsync(Device, Password, (ok, first) => done((ok, first)))));
                Assert.Equal((false, false), game.Await<(bool, bool)>(done => c.UserLoginAsync(Device, "000000", (ok, first) => done((ok, first)))));
                // One code for three logins: only the wrong password reached the failure list.
                Assert.Equal([1005000001L], game.Failures);

                var info = LoginInfo(game);
                var car = Assert.Single(info.CarInfos!);
                carId = car.ID;
                // An id of 0 marks an empty slot. Two of the four slots are filled, and status 1
                // marks an item as fitted.
                var fitted = car.WeaponIDs.Where(id => id != 0).ToList();
                Assert.Equal(2, fitted.Count);
                Assert.All(fitted, id => Assert.Equal(1, info.ItemInfos!.Single(i => i.ID == id).status));

                // The tutorial's pass and record come back in the next login info.
                Assert.True(c.NewGuideLevel(out var passCount, out _));
                Assert.True(passCount > 0);
                Assert.True(game.Await<bool>(done => c.NewGuideRecordAsync("2|1", (ok, _, _) => done(ok))));
                info = LoginInfo(game);
                Assert.Equal((1, "2|1"), (info.NewGuideLevelPass, info.NewGuideData));

                HubBurst(game);

                // A level report with 250 gold: credited, the level's energy spent, the maximum moved.
                var before = UserInfo(game);
                // Request id 'req-1' identifies this result, 0 and 2 are the star indexes read
                // back below, and item 100 is gold.
                var first = game.Await<LevelPassResult?>(done => c.LevelPassAsync("req-1", 1001, 1, [0, 2], 0, [new ItemAndCount { ItemID = 100, ItemCount = 250 }], (ok, _, r) => done(ok ? r : null)));
                Assert.Equal((101u, 1001u), (first!.planetId, first.maxSubLevel));
                var after = UserInfo(game);
                Assert.Equal(before.Gold + 250, after.Gold);
                Assert.Equal(before.Power - 5, after.Power);
                Assert.Equal(clock.NowText, after.powerLastChangeTime);
                var levels = Assert.Single(LoginInfo(game).LevelInfos!);
                Assert.Equal((101, 1001u), (levels.PlanetID, levels.MaxSublevel));
                var stars = game.Await<SubLevelInfo?>(done => c.GetLevelStarInfoAsync(1001, (ok, _, s) => done(ok ? s : null)));
                Assert.Equal([0u, 2u], stars!.LevelStarInfos!.Select(s => s.StarIndex));

                // The queue's second send of the same result: the same answer, no second credit.
                var again = game.Await<LevelPassResult?>(done => c.LevelPassAsync("req-1", 1001, 1, [0, 2], 0, [new ItemAndCount { ItemID = 100, ItemCount = 250 }], (ok, _, r) => done(ok ? r : null)));
                Assert.Equal((first.planetId, first.maxSubLevel, first.reqId), (again!.planetId, again.maxSubLevel, again.reqId));
                // The comparison is with the gold after the first send, so a second credit of 250
                // would show here.
                Assert.Equal(after.Gold, UserInfo(game).Gold);

                // Two refill intervals later: two points more, never over the cap.
                clock.Advance(TimeSpan.FromSeconds(600));
                var refilled = UserInfo(game);
                // Two points in 600 seconds means one point every 300 seconds.
                Assert.Equal(after.Power + 2, refilled.Power);
                Assert.Equal(clock.NowText, refilled.powerLastChangeTime);
                clock.Advance(TimeSpan.FromHours(5));
                // Five hours are worth 60 points at that rate, but refilling stops at 30.
                Assert.Equal(30, UserInfo(game).Power);

                // Energy for diamonds: once a day.
                Assert.True(game.Await<bool>(done => c.BuyEnergyAsync(1, (ok, _, _) => done(ok))));
                var bought = UserInfo(game);
                // The purchase adds 30 to the full 30, so bought energy may go past the refill
                // cap, while 100 diamonds fall to 50.
                Assert.Equal((60, refilled.Diamond - 50), (bought.Power, bought.Diamond));
                Assert.False(game.Await<bool>(done => c.BuyEnergyAsync(1, (ok, _, _) => done(ok))));
                // The last entry is checked because the list still holds the code of the refused
                // login.
                Assert.Equal(4090001L, game.Failures[^1]);
                Assert.Equal((60, bought.Diamond), (UserInfo(game).Power, UserInfo(game).Diamond));

                // A weapon taken off and put back on: the list and the status follow.
                takenOff = car.WeaponIDs[1];
                // The last argument picks the direction: 1 takes the weapon off and leaves 0 in
                // its slot, 0 puts it back on.
                Assert.True(c.EquipOpreate(carId, 1, takenOff, 1, out var off, out _));
                Assert.Equal([car.WeaponIDs[0], 0, 0, 0], off!.WeaponIDs!);
                Assert.True(c.GetAllItems(out var items, out _));
                Assert.Equal(0, items!.Single(i => i.ID == takenOff).status);
                Assert.True(c.EquipOpreate(carId, 1, takenOff, 0, out var on, out _));
                Assert.Equal(car.WeaponIDs, on!.WeaponIDs!);
                Assert.True(c.GetAllItems(out items, out _));
                Assert.Equal(1, items!.Single(i => i.ID == takenOff).status);
            }

            // A new host on the same file: all still there.
            await using (var server = await ServerRig.StartAsync(folder: folder, clock: clock))
            {
                var game = new ClientRig(server);
                // Not a first login, so the account itself outlived the first host.
                Assert.Equal((true, false), game.Await<(bool, bool)>(done => game.Client.UserLoginAsync(Device, Password, (ok, first) => done((ok, first)))));
                var info = LoginInfo(game);
                Assert.Equal((1, "2|1"), (info.NewGuideLevelPass, info.NewGuideData));
                Assert.Equal(1001u, Assert.Single(info.LevelInfos!).MaxSublevel);
                // 750 gold is the starting 500 plus the one credit of 250; 60 energy and 50
                // diamonds are as the purchase left them.
                Assert.Equal((60, 750L, 50L), (info.User!.Power, info.User.Gold, info.User.Diamond));
                Assert.Equal(takenOff, Assert.Single(info.CarInfos!).WeaponIDs[1]);
                Assert.Equal("ok", server.Host.Store.IntegrityCheck());
            }
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }

    /// <summary>The hub's refresh as the hub sends it: four task lists in a chain, the reads beside them, the blocking sign-in list inside the activity answer.</summary>
    internal static void HubBurst(ClientRig game)
    {
        var c = game.Client;
        var answered = new List<string>();
        int pending = 0;
        void Done(string what, bool ok)
        {
            Assert.True(ok, what);
            answered.Add(what);
            pending--;
        }

        game.InFrame(() =>
        {
            // Ten answers: four chained task lists, battle pass, idle view, activities, sign-in
            // tasks, items and user. The count is set in full before the first send, so an early
            // answer cannot bring it to zero too soon.
            pending = 10;
            c.GetTaskDetailAsync(TaskDataType.DAILY_MEDAL, (ok1, _, _) =>
            {
                Done("tasks 1", ok1);
                // Each list is requested only in the callback of the one before, which fixes the
                // order 1, 3, 5, 4; the reads below do not wait for this chain.
                c.GetTaskDetailAsync(TaskDataType.MAIN, (ok3, _, _) =>
                {
                    Done("tasks 3", ok3);
                    c.GetTaskDetailAsync(TaskDataType.LEVEL_UP, (ok5, _, _) =>
                    {
                        Done("tasks 5", ok5);
                        c.GetTaskDetailAsync(TaskDataType.CHECKPOINT_UP, (ok4, _, _) => Done("tasks 4", ok4));
                    });
                });
            });
            c.GetBattlePassDetailAsync((ok, _, pass) => Done("battle pass", ok && pass != null));
            c.ViewAFKRewardAsync((ok, view, _) => Done("idle view", ok && view.TimeLimit > 0));
            c.GetAllActivity((ok, _, _) =>
            {
                Done("activities", ok);
                // This blocking call runs inside a callback while other requests may still be
                // open, so it must complete before the callback can return.
                Done("sign-in tasks", c.GetTaskDetail(TaskDataType.SIGN, out var sign, out _) && sign != null);
            });
            c.GetAllItemsAsync((ok, _, list) => Done("items", ok && list is { Count: > 0 }));
            c.GetUserInfoAsync((ok, _, user) => Done("user", ok && user != null));
        });
        Assert.True(game.TickUntil(() => pending == 0), "unanswered: " + (10 - answered.Count));
        Assert.Equal(10, answered.Count);
    }

    /// <summary>
    /// A failed call yields null, which the check below turns into a test failure, so callers never
    /// receive null.
    /// </summary>
    private static LoginInfo LoginInfo(ClientRig game)
    {
        var info = game.Await<LoginInfo?>(done => game.Client.GetLoginInfoAsync((ok, _, data) => done(ok ? data : null)));
        Assert.NotNull(info);
        return info;
    }

    /// <summary>
    /// Asks the server anew on each call, so values that follow the clock, such as energy, are
    /// current.
    /// </summary>
    private static UserInfo UserInfo(ClientRig game)
    {
        Assert.True(game.Client.GetUserInfo(out var user, out _));
        return user!;
    }
}

/// <summary>Tests that run the game's worlds and client: one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ClientCollection
{
    /// <summary>
    /// Test classes join the collection by giving this name in their Collection attribute. xUnit
    /// runs the classes of one collection one after another; a class without the attribute is
    /// outside that order.
    /// </summary>
    public const string Name = "Game client";
}
