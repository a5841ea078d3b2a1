using Velzo.GameServer.Rules;
using Velzo.GameServer.Store;

namespace Velzo.GameServer.Hosting;

/// <summary>Everything a handler may use: the store, the tables and their rules, the seed, the clock.</summary>
public sealed class ServerContext
{
    public ServerContext(GameServerOptions options, GameStore store)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Store = store;
        Tables = GameTables.Load(options.ContentFolder);
        Seed = SeedData.Load(options.ContentFolder);
        Time = new ServerTime(options.Clock);
        Energy = new EnergyRule(Tables);
        Levels = new LevelRules(Tables);
        Economy = EconomyTables.Load(options.ContentFolder);
        Rolls = new ChestRolls(options.RandomSeed);
    }

    public GameServerOptions Options { get; }

    public GameStore Store { get; }

    public GameTables Tables { get; }

    public SeedData Seed { get; }

    public ServerTime Time { get; }

    public EnergyRule Energy { get; }

    public LevelRules Levels { get; }

    public EconomyTables Economy { get; }

    public ChestRolls Rolls { get; }

    public void Log(string line) => Options.Log?.Invoke(line);
}

/// <summary>One request as its handler sees it: the server and the caller's account.</summary>
public sealed class ApiCall(ServerContext server, long accountId)
{
    public ServerContext Server { get; } = server;

    /// <summary>The account of the bearer token (0 on the login paths).</summary>
    public long AccountId { get; } = accountId;

    public T Read<T>(Func<StoreSession, T> work) => Server.Store.Read(work);

    public T Write<T>(Func<StoreSession, T> work) => Server.Store.Write(work);
}
