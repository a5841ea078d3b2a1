namespace TarnwickNetServices;

/// <summary>Where the game server lives.</summary>
public static class ServiceConfig
{
    /// <summary>The game server's base address; read once, when the client is created.</summary>
    public static string BaseUrl { get; set; } = "http://127.0.0.1:5080";
}

/// <summary>The game-server client; binds <see cref="ServiceConfig.BaseUrl"/> when first created.</summary>
public sealed class NetWorkDataServices
{
    public const string TokenHeaderName = "Authorization";

    private static NetWorkDataServices? s_instance;
    private Action<long>? _failCall;
    private Action<string>? _logger;

    private NetWorkDataServices(string baseUrl)
    {
        BaseUrl = baseUrl;
    }

    public static NetWorkDataServices I => s_instance ??= new NetWorkDataServices(ServiceConfig.BaseUrl);

    public string BaseUrl { get; }

    /// <summary>Handler of the envelope's non-zero codes.</summary>
    public void SetFailCall(Action<long>? handler) => _failCall = handler;

    /// <summary>Handler of the client's own log texts.</summary>
    public void SetLogger(Action<string>? handler) => _logger = handler;

    /// <summary>Forgets the client (tests, or a change of server address).</summary>
    public static void Reset() => s_instance = null;

    internal void ReportFailure(long code) => _failCall?.Invoke(code);

    internal void Log(string text) => _logger?.Invoke(text);
}
