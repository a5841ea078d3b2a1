using TarnwickNetServices;
using Velzo.TestSupport;

namespace Velzo.GameServer.Tests;

/// <summary>The game's own client over the test server's handler, in a world of its own.</summary>
public sealed class ClientRig : ClientLoop
{
    public ClientRig(ServerRig server)
        : base("ServerRoad", new NetWorkDataServices("http://127.0.0.1", (server ?? throw new ArgumentNullException(nameof(server))).Handler), TimeSpan.FromSeconds(20))
    {
    }
}
