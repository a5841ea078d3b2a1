using System.Text.Json;
using Velzo.Engine.Platform;
using Velzo.GameServer;

namespace Velzo.Desktop;

/// <summary>
/// Starts the local game server for a game run and points the server client at it, unless a server
/// address is given (the --server-url switch or the start-up component's "ServerURL").
/// </summary>
public static class EmbeddedServer
{
    /// <summary>The start-up scene whose start-up component may name a server.</summary>
    private const string StartupScene = "scenes/GameEnter.json";

    /// <summary>
    /// Starts the server when the run needs one; the address it answers on is set as the world's
    /// server address and logged. Returns null when an address is given or the server cannot start.
    /// </summary>
    public static GameServerHost? StartFor(World world, string? serverUrl)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!string.IsNullOrEmpty(serverUrl))
        {
            TarnwickNetServices.ServiceConfig.BaseUrl = serverUrl;
            EngineLog.Log("game server: " + serverUrl + " (given, none started)");
            return null;
        }

        if (StartupServerUrl(AppPaths.ContentPath) is { Length: > 0 } configured)
        {
            EngineLog.Log("game server: " + configured + " (the start-up component's, none started)");
            return null;
        }

        // The data folder's own error already tells the player that nothing is kept in this run.
        if (AppPaths.PersistentFolderProblem is { } problem)
        {
            EngineLog.Warning("game server not started: the data folder cannot be used (" + problem + ")");
            return null;
        }

        var options = new GameServerOptions
        {
            Port = 0,
            DataFolder = AppPaths.PersistentDataPath,
            ContentFolder = AppPaths.ContentPath,
            Debug = PlatformState.Of(world).IsDevBuild,
            Log = line => EngineLog.Log("[server] " + line),
        };
        try
        {
            // Off the frame loop's context: the host's own awaits must not wait for a loop that is blocked here.
            var host = Task.Run(() => GameServerHost.StartAsync(options)).GetAwaiter().GetResult();
            TarnwickNetServices.ServiceConfig.BaseUrl = host.Address;
            EngineLog.Log("game server listening on " + host.Address);
            world.Quitting += () => Stop(host);
            return host;
        }
        catch (Exception e)
        {
            // The game still runs; its requests fail as they would against a server that is down.
            EngineLog.Error("game server not started: " + e.Message);
            return null;
        }
    }

    /// <summary>Stops the server; a second call does nothing.</summary>
    public static void Stop(GameServerHost? host)
    {
        if (host != null)
        {
            Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            EngineLog.Log("game server stopped");
        }
    }

    /// <summary>The "ServerURL" of the start-up component in the start-up scene, or null.</summary>
    internal static string? StartupServerUrl(string contentFolder)
    {
        var path = Path.Combine(contentFolder, StartupScene);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return Find(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Find(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "GameEnter"
                    && e.TryGetProperty("ServerURL", out var url) && url.ValueKind == JsonValueKind.String)
                {
                    return url.GetString();
                }

                foreach (var member in e.EnumerateObject())
                {
                    if (Find(member.Value) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    if (Find(item) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            default:
                return null;
        }
    }
}
