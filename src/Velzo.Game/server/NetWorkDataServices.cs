namespace TarnwickNetServices;

/// <summary>Where the game server lives.</summary>
public static class ServiceConfig
{
    public const string DefaultBaseUrl = "http://127.0.0.1:5080";

    /// <summary>The game server's base address; read once, when the client is created.</summary>
    public static string BaseUrl
    {
        get => PerWorld<Address>.Current.Url;
        set => PerWorld<Address>.Current.Url = value;
    }

    private sealed class Address
    {
        public string Url = DefaultBaseUrl;
    }
}

/// <summary>The game-server client; binds <see cref="ServiceConfig.BaseUrl"/> when first created.</summary>
public sealed class NetWorkDataServices
{
    public const string TokenHeaderName = "Authorization";

    private Action<long>? _failCall;
    private Action<string>? _logger;

    private NetWorkDataServices(string baseUrl)
    {
        BaseUrl = baseUrl;
    }

    public static NetWorkDataServices I => World.Current.GetOrAddService(static _ => new NetWorkDataServices(ServiceConfig.BaseUrl));

    public string BaseUrl { get; }

    /// <summary>Handler of the envelope's non-zero codes.</summary>
    public void SetFailCall(Action<long>? handler) => _failCall = handler;

    /// <summary>Handler of the client's own log texts.</summary>
    public void SetLogger(Action<string>? handler) => _logger = handler;

    /// <summary>Forgets the client (tests, or a change of server address).</summary>
    public static void Reset()
    {
        if (World.HasCurrent)
        {
            World.Current.RemoveService<NetWorkDataServices>();
        }
    }

    internal void ReportFailure(long code) => _failCall?.Invoke(code);

    internal void Log(string text) => _logger?.Invoke(text);
}
