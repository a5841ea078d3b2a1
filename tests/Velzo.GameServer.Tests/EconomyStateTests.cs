/*
 * Checks a table of named economy requests, each on a fresh server and account. A row's Arrange
 * brings the account into its starting state, its Act sends the request under test, and the theory
 * compares the account's rows from just before and just after Act. The private helpers turn the
 * client's callbacks into a pair of success and text, so that a row can state its expected answer
 * as one string. EconomyFaultTests looks up rows of the same table by name, so a renamed or
 * reshaped row affects it too. Separate tests cover seeded rolls, the star list and a server
 * without the debug option.
 */
using TarnwickNetServices.ServerStructs;

namespace Velzo.GameServer.Tests;

/// <summary>
/// Each side economy's request through the game's client over the real host: a starting account, the
/// request, the answer the client hands on, and how the account's rows changed (none on a refusal).
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class EconomyStateTests
{
    // The new account: 500 gold, 100 diamonds, weapons 2101 (fitted) and 2102 (fitted), spare 2101 and chip 4001 at level 1.
    private static readonly Dictionary<string, Row> s_rows = new[]
    {
        // Store: slot 3001 sells chest 5001 for 30 diamonds, twice in all; slot 3002 a key after an advert, once an hour.
        new Row("shop buy", _ => { }, r => Buy(r, 3001), "ok 5001x1", ["diamond-30", "item:5001+1", "level:5001+1"]),
        new Row("shop buy over its limit", r => { Buy(r, 3001); Buy(r, 3001); }, r => Buy(r, 3001), "refused", []),
        new Row("shop buy in its cool-down", r => { Buy(r, 3002); r.Clock.Advance(TimeSpan.FromMinutes(59)); }, r => Buy(r, 3002), "refused", []),
        new Row("shop buy after its cool-down", r => { Buy(r, 3002); r.Clock.Advance(TimeSpan.FromMinutes(60)); }, r => Buy(r, 3002), "ok 214x1", ["item:214+1"]),

        // Chest 5001: three rolls of the seeded random, the chest spent.
        new Row("chest open", r => r.Grant(5001, 1), r => Await(r, (c, done) => c.OpenChestAsync(r.Id(5001), (ok, _, list) => done(ok, EconomyRoad.Shown(list)))), "ok 2103x1,213x1,100x100", ["gold+100", "item:2103+1", "item:213+1", "item:5001-1", "level:2103+1", "level:213+1", "level:5001-1"]),
        new Row("locked chest without its key", r => r.Grant(5002, 1), r => Await(r, (c, done) => c.OpenChestAsync(r.Id(5002), (ok, _, list) => done(ok, EconomyRoad.Shown(list)))), "refused", []),

        // Idle: 5 gold and 2 experience a minute after configuration value 23 (600 s); fast claims at 0, 20, 40 diamonds, three a day.
        new Row("idle claim before the minimum", r => r.Clock.Advance(TimeSpan.FromSeconds(599)), Idle, "refused", []),
        new Row("idle claim", r => r.Clock.Advance(TimeSpan.FromSeconds(600)), Idle, "ok 100x50,102x20", ["exp+20", "gold+50"]),
        new Row("fast claim, free", _ => { }, r => Fast(r, 1), "ok 100x600,102x240", ["exp+240", "gold+600"]),
        new Row("fast claim, priced", r => Fast(r, 1), r => Fast(r, 1), "ok 100x600,102x240", ["diamond-20", "exp+240", "gold+600"]),
        new Row("fast claim after an advert, free", r => Fast(r, 1), r => Fast(r, 0), "ok 100x600,102x240", ["exp+240", "gold+600"]),
        new Row("fast claim over the day's count", r => { Fast(r, 1); Fast(r, 1); Fast(r, 1); }, r => Fast(r, 1), "refused", []),

        // Levels: a weapon's level 1 costs 50 gold, a chip's 40.
        new Row("weapon upgrade", _ => { }, r => Level(r, (c, id, cb) => c.WeaponUpgradeAsync(id, 2101, cb), r.Id(2101)), "ok 2101 level 2", ["gold-50", "level:2101+1"]),
        new Row("weapon upgrade one material short", _ => { }, r => Level(r, (c, id, cb) => c.WeaponUpgradeAsync(id, 2101, cb), r.Id(2101)), "refused", [], Gold: 49),
        new Row("weapon auto-upgrade", _ => { }, r => Level(r, (c, id, cb) => c.WeaponAutoUpgradeAsync(id, 2101, cb), r.Id(2101)), "ok 2101 level 5", ["gold-500", "level:2101+4"]),
        new Row("chip upgrade", _ => { }, r => Level(r, (c, id, cb) => c.ChipsetUpgradeAsync(id, 4001, cb), r.Id(4001)), "ok 4001 level 2", ["gold-40", "level:4001+1"]),
        new Row("chip upgrade one material short", _ => { }, r => Level(r, (c, id, cb) => c.ChipsetUpgradeAsync(id, 4001, cb), r.Id(4001)), "refused", [], Gold: 39),
        new Row("chip advance", r => { r.Grant(4011, 1); r.Grant(213, 1); }, r => Level(r, (c, id, cb) => c.ChipsetAdvanceAsync(id, 4011, cb), r.Id(4011)), "ok 4012 level 1", ["gold-60", "item:213-1", "item:4011-1", "item:4012+1", "level:213-1", "level:4011-1", "level:4012+1"]),
        new Row("undo of two levels", Twice, r => Await(r, (c, done) => c.WeaponUpgradeBackAsync((ok, _, list) => done(ok, EconomyRoad.Shown(list)), r.Id(2101))), "ok 100x150", ["gold+150", "level:2101-2"]),

        // Merges: two 2103 make one 2203; every piece serves once.
        new Row("merge of two plans", r => r.Grant(2103, 6), r => Merge(r, [[0, 1, 2], [3, 4, 5]]), "ok 2203x2", ["item:2103-6", "item:2203+2", "level:2103-6", "level:2203+2"]),
        new Row("merge with a material of both plans", r => r.Grant(2103, 6), r => Merge(r, [[0, 1, 2], [3, 2, 4]]), "refused", []),
        new Row("merge whose third plan is short", r => r.Grant(2103, 8), r => Merge(r, [[0, 1, 2], [3, 4, 5], [6, 7]]), "refused", []),
        new Row("dismantle of two weapons sharing a return id", r => r.Grant(2103, 2), r => Await(r, (c, done) => c.WeaponDismantleAsync((ok, _, list) => done(ok, EconomyRoad.Shown(list)), [.. r.Ids(2103)])), "ok 100x60,213x2", ["gold+60", "item:2103-2", "item:213+2", "level:2103-2", "level:213+1"]),
        new Row("vehicle upgrade", _ => { }, r => Await(r, (c, done) => c.RobotUpgradeAsync(r.CarId(), (ok, _, info) => done(ok && info != null, "level " + info?.levelUpgrade?.resValue))), "ok level 2", ["car+1", "gold-80"]),

        // Tasks: main task 10301 is one level passed and gives 200 gold.
        new Row("task draw before it is done", _ => { }, r => Task(r, 10301), "refused", []),
        new Row("task draw", r => r.Pass("t1", 1001), r => Task(r, 10301), "ok status 4", ["gold+200"]),
        new Row("task drawn twice", r => { r.Pass("t1", 1001); Task(r, 10301); }, r => Task(r, 10301), "refused", []),

        // Battle pass: free track 50 gold a level, paid track only with the pass active; a level for 100 diamonds.
        new Row("battle-pass free draw", _ => { }, r => Pass(r, 1, 0), "ok 100x50", ["gold+50"]),
        new Row("battle-pass paid draw while inactive", _ => { }, r => Pass(r, 1, 1), "refused", []),
        new Row("battle-pass activation", _ => { }, r => Buy(r, 1010), "ok ", ["diamond-80"]),
        new Row("battle-pass activation twice", r => Buy(r, 1010), r => Buy(r, 1010), "refused", [], Diamond: 200),
        new Row("battle-pass paid draw while active", r => Buy(r, 1010), r => Pass(r, 1, 1), "ok 101x5", ["diamond+5"]),
        new Row("battle-pass level bought", _ => { }, r => Await(r, (c, done) => c.BattlePassUpgradeAsync((ok, _, d) => done(ok && d != null, "level " + d?.Level))), "ok level 2", ["diamond-100"]),

        // Festival 9001: task 10801 gives 30 points, level 1 needs 30 and gives chest 5001.
        new Row("festival draw", r => { Assert.True(r.Game.Client.GMTaskUpdate(10801, 3, 5, out _)); Task(r, 10801); }, r => Await(r, (c, done) => c.GetFestivalRewardAsync(9001, 1, (ok, _, list) => done(ok, EconomyRoad.Shown(list)))), "ok 5001x1", ["item:5001+1", "level:5001+1"]),

        new Row("festival draw once it has closed", r => { Assert.True(r.Game.Client.GMTaskUpdate(10801, 3, 5, out _)); Task(r, 10801); r.Later(TimeSpan.FromHours(168)); }, r => Await(r, (c, done) => c.GetFestivalRewardAsync(9001, 1, (ok, _, list) => done(ok, EconomyRoad.Shown(list)))), "refused", []),
        new Row("activity list", r => r.Later(TimeSpan.FromHours(167)), Activities, "ok 9001:1,9002:1", []),
        new Row("activity list after the festival's week", r => r.Later(TimeSpan.FromHours(168)), Activities, "ok 9001:0,9002:1", []),

        // Area of sub-level 1001: twelve stars give 200 gold, answered with its planet.
        new Row("area star reward", r => r.Pass("a1", 1001, [.. Enumerable.Range(0, 12)]), r => Await(r, (c, done) => c.GetLevelRewardAsync(1001, 12, (ok, _, res) => done(ok && res != null, "planet " + res?.planetId + " " + EconomyRoad.Shown(res?.RewardInfos)))), "ok planet 101 100x200", ["gold+200"]),
        new Row("advert draw", r => r.Pass("d1", 1001), r => Await(r, (c, done) => c.GetLevelAdRewardAsync(1001, (ok, _, res) => done(ok && res != null, EconomyRoad.Shown(res?.RewardInfos)))), "ok 100x100", ["gold+100"]),
        new Row("player-level draw", _ => { }, r => Await(r, (c, done) => c.PlayerLevelRewardAsync(1, (ok, _, res) => done(ok && res != null, EconomyRoad.Shown(res?.RewardInfs)))), "ok 100x100,101x10", ["diamond+10", "gold+100"]),
        new Row("player-level drawn twice", r => Await(r, (c, done) => c.PlayerLevelRewardAsync(1, (ok, _, _) => done(ok, string.Empty))), r => Await(r, (c, done) => c.PlayerLevelRewardAsync(1, (ok, _, res) => done(ok, EconomyRoad.Shown(res?.RewardInfs)))), "refused", []),

        // Tree chests: the small one (nodes 501, 503, 505) holds 200 gold and 10 diamonds, the big one (504) also a chip core; once per node.
        new Row("tree chest claim", _ => { }, r => Tree(r, 401, 501, [100, 101], [200, 10]), "ok 100x200,101x10", ["diamond+10", "gold+200"]),
        new Row("tree chest claim of part of its awards", _ => { }, r => Tree(r, 401, 503, [101], [10]), "ok 101x10", ["diamond+10"]),
        new Row("tree big chest claim", _ => { }, r => Tree(r, 401, 504, [100, 101, 213], [500, 30, 1]), "ok 100x500,101x30,213x1", ["diamond+30", "gold+500", "item:213+1", "level:213+1"]),
        new Row("tree chest claimed twice", r => Tree(r, 401, 501, [100], [200]), r => Tree(r, 401, 501, [101], [10]), "refused", []),
        new Row("tree chest with more than it holds", _ => { }, r => Tree(r, 401, 501, [100], [201]), "refused", []),
        new Row("tree chest with an award it does not hold", _ => { }, r => Tree(r, 401, 501, [213], [1]), "refused", []),
        new Row("tree chest with one award twice", _ => { }, r => Tree(r, 401, 501, [100, 100], [100, 100]), "refused", []),
        new Row("tree chest with lists of two lengths", _ => { }, r => Tree(r, 401, 501, [100, 101], [200]), "refused", []),
        new Row("tree chest with nothing", _ => { }, r => Tree(r, 401, 501, [], []), "refused", []),
        new Row("tree chest of a branch another trunk lists", _ => { }, r => Tree(r, 411, 501, [100], [200]), "refused", []),

        // Reads: they change nothing.
        new Row("shelf list", r => Buy(r, 3001), r => Await(r, (c, done) => c.FestivalShopInfoAsync("7,3", (ok, _, list) => done(ok && list != null, string.Join(";", (list ?? []).Select(s => s.id + ":" + string.Join(",", s.slotConfigList!.Select(x => x.id + "=" + x.hasChargeCnt))))))), "ok 701:7010=0,7011=0;301:3001=1,3002=0,3003=0,3004=0", []),
        new Row("festival detail", r => { Assert.True(r.Game.Client.GMTaskUpdate(10801, 3, 5, out _)); Task(r, 10801); }, r => Await(r, (c, done) => c.FestivalDetailAsync(9001, (ok, _, f) => done(ok && f != null, f?.ID + " points " + f?.exp))), "ok 9001 points 30", []),
        new Row("player-level list", r => Await(r, (c, done) => c.PlayerLevelRewardAsync(1, (ok, _, _) => done(ok, string.Empty))), r => Await(r, (c, done) => c.PlayerLevelRewardRecordAsync((ok, _, list) => done(ok && list != null, string.Join(",", (list ?? []).Select(l => l.Level))))), "ok 1", []),

        // Debug: a grant and a task's state with the host's debug option.
        new Row("debug item grant", _ => { }, r => (r.Game.Client.GMItemAdd(213, 3, out var text), text ?? string.Empty), "ok 213,3", ["item:213+3", "level:213+1"]),
        new Row("debug task update", _ => { }, SetTask, "ok 10301,3,1", []),
    }.ToDictionary(r => r.Name, StringComparer.Ordinal);

    /// <summary>
    /// Cases are passed by name because a string can be serialized by xUnit, which lets each row be
    /// listed and run alone; the delegates in a Row cannot. Names must be unique, as ToDictionary
    /// throws on a duplicate and would take the whole class down with it.
    /// </summary>
    public static TheoryData<string> Names => new(s_rows.Keys);

    /// <summary>The rows by name, for the failure tests.</summary>
    internal static IReadOnlyDictionary<string, Row> Rows => s_rows;

    [Theory]
    [MemberData(nameof(Names))]
    public async Task EachRequestChangesTheAccountAsItsTablesSay(string name)
    {
        var row = s_rows[name];
        // Only rows that set Gold or Diamond get a content folder of their own; for the others
        // this is null, which using accepts. It is declared before the road, so it is disposed
        // after it, when the server no longer runs on that folder.
        using var content = row.Gold != null || row.Diamond != null ? ContentFixture.WithSeed(seed =>
        {
            // An unset value is written back as it was. "weapon upgrade one material short" sets
            // 49 gold against a cost of 50 and leaves the diamonds alone.
            seed["gold"] = row.Gold ?? seed["gold"]!.GetValue<int>();
            // "battle-pass activation twice" needs this: with 200 diamonds, 120 are left after the
            // first 80, so the second refusal cannot come from a lack of diamonds, as it could
            // with the usual 100.
            seed["diamond"] = row.Diamond ?? seed["diamond"]!.GetValue<int>();
        }) : null;
        await using var road = await EconomyRoad.StartAsync(contentFolder: content?.Folder);
        row.Arrange(road);
        // Taken after Arrange, so its effects stay out of the comparison. In "fast claim, priced"
        // the free claim of Arrange also gives 600 gold, yet the expected changes hold only the
        // second claim: 20 diamonds less, 240 experience and 600 gold more.
        var before = road.Rows();
        var failures = road.Game.Failures.Count;

        var (ok, shown) = row.Act(road);

        // On a refusal the text is dropped, so a helper may return anything with a false result.
        Assert.Equal(row.Answer, ok ? "ok " + shown : "refused");
        // The order counts: Changes sorts names ordinally, so a row lists "item:2103+1" before
        // "item:213+1". A level entry is a sum over pieces, so a new piece at level 1 adds to both
        // item and level. More of an item already held may raise the count alone, as in "shop buy
        // after its cool-down", where Arrange has bought the first key.
        Assert.Equal(row.Changes, EconomyRoad.Changes(before, road.Rows()));
        // A refusal must reach the client's failure list exactly once and a success not at all.
        // The count starts after Arrange, so failures during set-up do not matter here.
        Assert.Equal(ok ? failures : failures + 1, road.Game.Failures.Count);
    }

    [Fact]
    public async Task TheSameSeedRollsTheSameChestTwice()
    {
        // Each call starts a new server, and EconomyRoad gives it the same seed, so both runs
        // begin at the same point of the random sequence.
        async Task<string> Open()
        {
            await using var road = await EconomyRoad.StartAsync();
            road.Grant(5001, 2);
            // The ids are fetched once, before a chest is opened, but Select is lazy: the chests
            // are opened only when ToList walks it. That has to happen inside this method, while
            // the server is still running.
            var rolled = road.Ids(5001).Select(id => Await(road, (c, done) => c.OpenChestAsync(id, (ok, _, list) => done(ok, EconomyRoad.Shown(list)))).Shown);
            return string.Join(" | ", rolled.ToList());
        }

        var first = await Open();
        Assert.Equal(first, await Open());
        // The separator appears only if two chests were opened. Without this check, two runs that
        // rolled once or not at all could still be equal.
        Assert.Contains(" | ", first, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheStarListShowsTheAreaRewardAndWhenItIsDrawn()
    {
        await using var road = await EconomyRoad.StartAsync();
        // Asks the server anew on each call and writes each reward as star index and status. The
        // success flag is ignored because a missing answer gives an empty text, which matches
        // neither expected state.
        string States() => road.Game.Await<string>(done => road.Game.Client.GetLevelStarInfoAsync(1001, (_, _, info) =>
            done(string.Join(",", (info?.BonusStarRewards ?? []).Select(b => b.StarIndex + ":" + b.Status)))));
        // Twelve different stars, 0 to 11, in one report are what the reward at index 12 needs;
        // the same report stands behind the "area star reward" row.
        road.Pass("a1", 1001, [.. Enumerable.Range(0, 12)]);
        Assert.Equal("12:0", States());
        // Drawing is the only step between the two readings, so the change of status from 0 to 1
        // comes from it.
        Assert.True(road.Game.Await<bool>(done => road.Game.Client.GetLevelRewardAsync(1001, 12, (ok, _, _) => done(ok))));
        Assert.Equal("12:1", States());
    }

    [Fact]
    public async Task AGrantWithoutTheDebugOptionIsRefusedAndChangesNothing()
    {
        // The same call serves as Grant in other tests, where it must succeed; here the host's
        // option is the only difference.
        await using var road = await EconomyRoad.StartAsync(debug: false);
        var before = road.Rows();
        Assert.False(road.Game.Client.GMItemAdd(213, 3, out var text));
        Assert.Null(text);
        // The whole list is compared, so the login and the first reading of the rows must not have
        // added a failure either.
        Assert.Equal([(long)Codes.DebugOff], road.Game.Failures);
        Assert.Empty(EconomyRoad.Changes(before, road.Rows()));
    }

    /// <summary>
    /// Bridges the client's callback style to a returned pair: the client's callback calls done,
    /// and Game.Await hands its value back. Each callback passed in must call done on failure as
    /// well, since nothing else supplies the result.
    /// </summary>
    private static (bool Ok, string Shown) Await(EconomyRoad r, Action<TarnwickNetServices.NetWorkDataServices, Action<bool, string>> call) =>
        r.Game.Await<(bool, string)>(done => call(r.Game.Client, (ok, shown) => done((ok, shown))));

    /// <summary>
    /// Success without a body counts as refused. A body without items is still a success with an
    /// empty text, which is why "battle-pass activation" expects "ok " with a trailing space.
    /// </summary>
    private static (bool, string) Buy(EconomyRoad r, uint slot) =>
        Await(r, (c, done) => c.Adr_ShopBuy(slot, (ok, _, res) => done(ok && res != null, EconomyRoad.Shown(res?.res))));

    /// <summary>
    /// Joins both reward lists into one text, CpAFK first, so their order is part of the expected
    /// answer. After 600 seconds, ten minutes at 5 gold and 2 experience give "100x50,102x20"; one
    /// second less is refused.
    /// </summary>
    private static (bool, string) Idle(EconomyRoad r) =>
        Await(r, (c, done) => c.AFKRewardAsync((ok, rec, _) => done(ok, EconomyRoad.Shown(rec.CpAFK.Concat(rec.LvAFK)))));

    /// <summary>
    /// Type 1 follows the day's price steps, while type 0 stands for a claim after an advert and
    /// costs nothing even as the second of the day. Either yields 600 gold and 240 experience, the
    /// same as 120 minutes of idling at 5 and 2 a minute.
    /// </summary>
    private static (bool, string) Fast(EconomyRoad r, int type) =>
        Await(r, (c, done) => c.FastAFKRewardAsync(type, (ok, rec, _) => done(ok, EconomyRoad.Shown(rec.CpAFK.Concat(rec.LvAFK)))));

    /// <summary>
    /// The text names the item in the answer, not the one sent: advancing chip 4011 reads "4012
    /// level 1". Auto-upgrade goes as far as the gold allows, here to level 5 with all 500 gold
    /// spent.
    /// </summary>
    private static (bool, string) Level(EconomyRoad r, Action<TarnwickNetServices.NetWorkDataServices, long, Action<bool, string, ItemResult?>> call, long id) =>
        Await(r, (c, done) => call(c, id, (ok, _, res) => done(ok && res != null, res?.ItemID + " level " + res?.ItemLevel)));

    /// <summary>
    /// Lists every activity with its open flag, closed ones included. Festival 9001 is still open
    /// after 167 hours and closed at 168, exactly seven days, while 9002 stays open.
    /// </summary>
    private static (bool, string) Activities(EconomyRoad r) =>
        Await(r, (c, done) => c.GetAllActivity((ok, _, list) => done(ok && list != null, string.Join(",", (list ?? []).Select(a => a.activityId + ":" + a.isOpen)))));

    /// <summary>
    /// Its row expects no changes because EconomyRoad.Rows holds currencies, items and vehicle
    /// levels but no task states; the echoed text is what shows the effect.
    /// </summary>
    private static (bool, string) SetTask(EconomyRoad r)
    {
        bool ok = r.Game.Client.GMTaskUpdate(10301, 3, 1, out var text);
        return (ok, text ?? string.Empty);
    }

    /// <summary>
    /// Asserts each upgrade, so a broken set-up fails here and not as a puzzling undo. The two
    /// levels cost 50 and 100 gold, the 150 that the undo returns. Ids sorts by status and id, not
    /// by level, so the undo's own lookup finds the same piece.
    /// </summary>
    private static void Twice(EconomyRoad r)
    {
        var id = r.Id(2101);
        Assert.True(Level(r, (c, i, cb) => c.WeaponUpgradeAsync(i, 2101, cb), id).Item1);
        Assert.True(Level(r, (c, i, cb) => c.WeaponUpgradeAsync(i, 2101, cb), id).Item1);
    }

    /// <summary>Plans as positions in the account's 2103 pieces: the main weapon first, then its materials.</summary>
    private static (bool, string) Merge(EconomyRoad r, int[][] plans)
    {
        // Positions index this list, so Arrange must grant enough pieces: a plan with position 7
        // needs eight, or the lookup throws before a request is sent.
        var ids = r.Ids(2103);
        // The first position of a plan is its main weapon and the rest are materials. In [[0, 1,
        // 2], [3, 2, 4]] the piece at position 2 serves both plans, which the server refuses.
        var inputs = plans.Select(p => WeaponCombineInput.Create(ids[p[0]], [.. p.Skip(1).Select(i => ids[i])])).ToArray();
        // All plans travel in one request and stand or fall together: with a short third plan, the
        // two complete ones change nothing either.
        return Await(r, (c, done) => c.WeaponCombineAsync((ok, _, _, list) => done(ok, EconomyRoad.Shown(list)), inputs));
    }

    /// <summary>
    /// Shares its name with the Task type. Return types still mean the type, but an expression such
    /// as Task.Delay inside this class would find this method and not compile.
    /// </summary>
    private static (bool, string) Task(EconomyRoad r, uint taskId) =>
        Await(r, (c, done) => c.GetRewardTaskAsync(taskId, (ok, _, res) => done(ok && res != null, "status " + res?.Status)));

    /// <summary>
    /// Track 0 is the free one and track 1 the paid one, which is refused until slot 1010 has been
    /// bought. Not to be confused with EconomyRoad.Pass, which reports a played level.
    /// </summary>
    private static (bool, string) Pass(EconomyRoad r, uint level, int track) =>
        Await(r, (c, done) => c.GetRewardBattlePassAsync(level, track, (ok, _, list) => done(ok, EconomyRoad.Shown(list))));

    /// <summary>
    /// The two arrays run in parallel, counts[i] belonging to ids[i], and are sent unchecked so
    /// that rows can try lists of unequal length. A node is used up by its first claim: after 200
    /// gold from node 501, asking for its 10 diamonds is refused.
    /// </summary>
    private static (bool, string) Tree(EconomyRoad r, uint trunk, uint branch, uint[] ids, int[] counts) =>
        Await(r, (c, done) => c.TreeChestDrawAsync(trunk, branch, ids, counts, (ok, _, list) => done(ok, EconomyRoad.Shown(list))));

    /// <summary>
    /// EconomyFaultTests runs Arrange once but Act five times, four of them under a fault, so the
    /// Act of a row listed there must be repeatable after a failure. It also ignores Gold and
    /// Diamond, so such a row has to work with the usual starting account.
    /// </summary>
    internal sealed record Row(string Name, Action<EconomyRoad> Arrange, Func<EconomyRoad, (bool Ok, string Shown)> Act, string Answer, string[] Changes, int? Gold = null, int? Diamond = null);
}
