using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velzo.GameServer.Endpoints;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Store;

namespace Velzo.GameServer;

/// <summary>
/// The game server: builds the app (options, store, clock, routes) and runs it on loopback, or on a
/// test server when the caller supplies one.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly GameStore _store;
    private bool _stopped;

    private GameServerHost(WebApplication app, GameStore store, ServerContext context)
    {
        _app = app;
        _store = store;
        Context = context;
    }

    /// <summary>The address the server listens on ("http://127.0.0.1:PORT"), set once started.</summary>
    public string Address { get; private set; } = string.Empty;

    /// <summary>The server's store (tests read row counts and the integrity check through it).</summary>
    public GameStore Store => _store;

    internal ServerContext Context { get; }

    /// <summary>The app's services (the test server's client lives there).</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Builds the server. <paramref name="useServer"/> replaces Kestrel (a test server); without it the
    /// app listens on 127.0.0.1 at the options' port.
    /// </summary>
    public static GameServerHost Build(GameServerOptions options, Action<IWebHostBuilder>? useServer = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();

        // Embedded in an app: the app decides when to stop, not the process's signals; and a stop never waits long.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        if (useServer != null)
        {
            useServer(builder.WebHost);
        }
        else
        {
            builder.WebHost.UseKestrel(k =>
            {
                k.Listen(IPAddress.Loopback, options.Port);
                k.Limits.MaxRequestBodySize = Routes.MaxBodyBytes;
                k.AddServerHeader = false;
            });
        }

        var store = new GameStore(options.DataFolder);
        ServerContext context;
        try
        {
            context = new ServerContext(options, store);
        }
        catch
        {
            store.Dispose();
            throw;
        }

        builder.Services.AddSingleton(context);
        var app = builder.Build();
        app.UseRouting();
        var api = app.MapGroup(string.Empty);
        AccountEndpoints.Map(api);
        PlayerEndpoints.Map(api);
        LevelEndpoints.Map(api);
        LoadoutEndpoints.Map(api);
        StoreEndpoints.Map(api);
        HubEndpoints.Map(api);
        DebugEndpoints.Map(api);
        GrowthEndpoints.Map(api);
        IdleEndpoints.Map(api);
        ShopEndpoints.Map(api);
        TaskEndpoints.Map(api);
        BattlePassEndpoints.Map(api);
        RewardEndpoints.Map(api);
        TreeEndpoints.Map(api);
        return new GameServerHost(app, store, context);
    }

    /// <summary>Builds and starts the server; the returned host knows its <see cref="Address"/>.</summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        var host = Build(options);
        try
        {
            await host.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return host;
    }

    /// <summary>Starts the built app.</summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        Address = addresses?.FirstOrDefault()?.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal) ?? string.Empty;
    }

    /// <summary>Stops the server and releases its file.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        catch (InvalidOperationException)
        {
            // never started
        }

        await _app.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
    }

    /// <summary>A lifetime that starts at once and leaves stopping to the owner.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
