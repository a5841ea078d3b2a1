using TarnwickNetServices.ServerStructs;

namespace Velzo.GameServer.Tests;

/// <summary>
/// One account on a fresh debug server, driven through the game's own client: grants through the
/// debug endpoint, level reports, and the account as rows to compare before and after a request.
/// </summary>
public sealed class EconomyRoad : IAsyncDisposable
{
    public const ulong Seed = 20260310;

    private EconomyRoad(ServerRig server, ClientRig game)
    {
        Server = server;
        Game = game;
    }

    public ServerRig Server { get; }

    public ClientRig Game { get; }

    public FakeClock Clock => Server.Clock;

    public static async Task<EconomyRoad> StartAsync(bool debug = true, string? contentFolder = null, FakeClock? clock = null, string device = "device-economy")
    {
        var server = await ServerRig.StartAsync(debug: debug, contentFolder: contentFolder, clock: clock, seed: Seed);
        var road = new EconomyRoad(server, new ClientRig(server)) { _device = device };
        road.Login();
        return road;
    }

    private string _device = string.Empty;

    /// <summary>Logs the device in (again, after the clock has outrun its token).</summary>
    public void Login() => Assert.True(Game.Await<bool>(done => Game.Client.UserLoginAsync(_device, "907153", (ok, _) => done(ok))));

    /// <summary>Moves the server's clock on and logs in again.</summary>
    public void Later(TimeSpan by)
    {
        Clock.Advance(by);
        Login();
    }

    /// <summary>The account as rows: currencies, energy, each table id's count and level sum, vehicle levels.</summary>
    public Dictionary<string, long> Rows()
    {
        var info = Game.Await<LoginInfo?>(done => Game.Client.GetLoginInfoAsync((ok, _, data) => done(ok ? data : null)));
        Assert.NotNull(info);
        var rows = new Dictionary<string, long>(StringComparer.Ordinal)
        {
            ["gold"] = info.User!.Gold,
            ["diamond"] = info.User.Diamond,
            ["exp"] = info.User.Exp,
            ["power"] = info.User.Power,
            ["car"] = info.CarInfos!.Sum(c => (long)c.Level),
        };
        foreach (var item in info.ItemInfos!)
        {
            rows["item:" + item.ItemID] = rows.GetValueOrDefault("item:" + item.ItemID) + item.ItemCount;
            rows["level:" + item.ItemID] = rows.GetValueOrDefault("level:" + item.ItemID) + item.ItemLevel;
        }

        return rows;
    }

    /// <summary>What changed between two row sets, as "name+n" / "name-n", in name order.</summary>
    public static List<string> Changes(Dictionary<string, long> before, Dictionary<string, long> after) =>
        before.Keys.Union(after.Keys).Order(StringComparer.Ordinal)
            .Select(k => (k, d: after.GetValueOrDefault(k) - before.GetValueOrDefault(k)))
            .Where(e => e.d != 0)
            .Select(e => e.k + (e.d > 0 ? "+" : string.Empty) + e.d.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .ToList();

    /// <summary>Instance ids of the account's pieces of <paramref name="itemId"/>, loose ones first.</summary>
    public List<long> Ids(uint itemId)
    {
        Assert.True(Game.Client.GetAllItems(out var items, out _));
        return items!.Where(i => i.ItemID == itemId).OrderBy(i => i.status).ThenBy(i => i.ID).Select(i => i.ID).ToList();
    }

    public long Id(uint itemId) => Ids(itemId)[0];

    public void Grant(uint itemId, int count) => Assert.True(Game.Client.GMItemAdd(itemId, count, out _), "grant " + itemId);

    public long CarId() => Game.Await<LoginInfo?>(done => Game.Client.GetLoginInfoAsync((ok, _, data) => done(ok ? data : null)))!.CarInfos![0].ID;

    /// <summary>Reports a passed level with the given stars.</summary>
    public void Pass(string reqId, int subLevel, params int[] stars) =>
        Assert.True(Game.Await<bool>(done => Game.Client.LevelPassAsync(reqId, subLevel, 1, [.. stars], 0, [], (ok, _, _) => done(ok))));

    public static string Shown(IEnumerable<ItemAndCount>? items) =>
        string.Join(",", (items ?? []).Select(i => i.ItemID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + i.ItemCount.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}
