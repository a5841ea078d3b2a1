using TarnwickNetServices;
using Velzo.Engine.Core;
using Xunit;

namespace Velzo.TestSupport;

/// <summary>
/// The game's own client in a world of its own, its log lines and failure codes kept: awaitable calls
/// are started inside a frame and answered on the frame loop, as in the game.
/// </summary>
/// <remarks>Shared by the game and game-server test projects.</remarks>
public class ClientLoop
{
    public const float Step = 1f / 60f;

    private readonly TimeSpan _limit;

    public ClientLoop(string worldName, NetWorkDataServices client, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(client);
        _limit = limit;
        World = new World(worldName);
        Client = client;
        World.SetService(Client);
        Client.SetLogger(line =>
        {
            lock (Logged)
            {
                Logged.Add(line);
            }
        });
        Client.SetFailCall(Failures.Add);
    }

    public World World { get; }

    public NetWorkDataServices Client { get; }

    public List<string> Logged { get; } = [];

    public List<long> Failures { get; } = [];

    /// <summary>Runs <paramref name="action"/> inside the next frame, as game code would.</summary>
    public void InFrame(Action action)
    {
        World.Sync.Post(_ => action(), null);
        World.Tick(Step);
    }

    /// <summary>Ticks until <paramref name="done"/> holds, for at most the loop's limit of real time.</summary>
    public bool TickUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > _limit)
            {
                return false;
            }

            World.Tick(Step);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Starts an awaitable call in a frame and ticks until its callback has handed a result.</summary>
    public T Await<T>(Action<Action<T>> call)
    {
        ArgumentNullException.ThrowIfNull(call);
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

    /// <summary>Starts an awaitable call in a frame and ticks until its callback has run.</summary>
    public void Await(Action<Action> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        bool done = false;
        InFrame(() => call(() => done = true));
        Assert.True(TickUntil(() => done), "the callback never ran");
    }
}
