using TarnwickNetServices;
using Velzo.Engine.Core;

namespace Velzo.GameServer.Tests;

/// <summary>
/// The game's own client over the test server's handler, in a world of its own: awaitable calls are
/// started inside a frame and answered on the frame loop, as in the game.
/// </summary>
public sealed class ClientRig
{
    public const float Step = 1f / 60f;

    public ClientRig(ServerRig server)
    {
        ArgumentNullException.ThrowIfNull(server);
        World = new World("ServerRoad");
        Client = new NetWorkDataServices("http://127.0.0.1", server.Handler);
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

    /// <summary>Ticks until <paramref name="done"/> holds, for at most twenty seconds of real time.</summary>
    public bool TickUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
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
}
