using Property;
using Velzo.Engine.Tasks;

namespace Velzo.Server;

/// <summary>The client actions the player has reported, totalled by action type.</summary>
public sealed class ServerClientActionData : ServerDataBase<ServerClientActionData>
{
    public ServerClientActionData()
        : base(LocalClientActions.RecordName)
    {
    }

    public Dictionary<int, long> Totals = new();
}

/// <summary>
/// Takes the client actions while there is no game server: each is added to its saved total and
/// answered as taken on the next frame, the way a reply would arrive.
/// </summary>
public sealed class LocalClientActions : IClientActionSender
{
    public const string RecordName = "ClientActionData";

    public void ClientActionAsync(int actionType, int parameter, Action<bool, string> callback)
    {
        var data = ServerDataManager.I.ClientActionData;
        data.Totals[actionType] = data.Totals.GetValueOrDefault(actionType) + parameter;
        data.SaveData();
        GameTask.Launch(async () =>
        {
            await GameTask.NextFrame();
            callback(true, string.Empty);
        });
    }

    /// <summary>The novice level passed, answered as the server would: passed.</summary>
    public static Task<(bool Ok, int NoviceLevelPass)> NewGuideLevel() => Task.FromResult((true, 1));
}
