using System.Collections.Concurrent;
using System.Net.Http.Headers;
using DataServices;
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.Core;
using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.GameServer.Tests;

/// <summary>
/// Passes requests to the server and keeps their paths; chosen paths can be held until released,
/// refused with HTTP 500, or answered with a rewritten envelope.
/// </summary>
public sealed class ScriptedWire(HttpMessageHandler server) : DelegatingHandler(server)
{
    private readonly ConcurrentQueue<(string Path, string Body)> _sent = new();
    private readonly ConcurrentQueue<(string Path, string Body, TaskCompletionSource Gate)> _held = new();

    /// <summary>Paths (or "path body-fragment") held until <see cref="ReleaseHeld"/>.</summary>
    public ConcurrentDictionary<string, bool> Hold { get; } = new();

    /// <summary>Paths (or "path body-fragment") answered with HTTP 500.</summary>
    public ConcurrentDictionary<string, bool> Fail { get; } = new();

    /// <summary>Answers by path: the request body in, the envelope's data out (JSON).</summary>
    public ConcurrentDictionary<string, Func<string, string>> Answer { get; } = new();

    /// <summary>Edits of the server's answer by path, applied to the envelope's data.</summary>
    public ConcurrentDictionary<string, Action<System.Text.Json.Nodes.JsonNode>> Rewrite { get; } = new();

    public IReadOnlyList<(string Path, string Body)> Sent => _sent.ToArray();

    public IReadOnlyList<(string Path, string Body)> Held => _held.Select(static h => (h.Path, h.Body)).ToArray();

    public int Count(string path) => Sent.Count(s => s.Path == path);

    /// <summary>Releases the held requests, in the order given by <paramref name="order"/> (default: as they came).</summary>
    public void ReleaseHeld(Func<IEnumerable<(string Path, string Body, TaskCompletionSource Gate)>, IEnumerable<(string Path, string Body, TaskCompletionSource Gate)>>? order = null)
    {
        var all = new List<(string, string, TaskCompletionSource)>();
        while (_held.TryDequeue(out var h))
        {
            all.Add(h);
        }

        foreach (var h in order?.Invoke(all) ?? all)
        {
            h.Gate.TrySetResult();

            // One answer at a time, so the order holds.
            Thread.Sleep(30);
        }
    }

    public static string Envelope(string data) => "{\"code\":0,\"data\":" + data + ",\"msg\":\"ok\"}";

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri!.AbsolutePath;
        var body = request.Content == null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        _sent.Enqueue((path, body));
        if (Matches(Hold, path, body))
        {
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _held.Enqueue((path, body, gate));
            await gate.Task;
        }

        if (Matches(Fail, path, body))
        {
            return new HttpResponseMessage(HttpStatusCode.InternalServerError);
        }

        if (Answer.TryGetValue(path, out var make))
        {
            var content = new StringContent(Envelope(make(body)), Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
        }

        var answer = await base.SendAsync(request, cancellationToken);
        if (!Rewrite.TryGetValue(path, out var edit))
        {
            return answer;
        }

        var text = await answer.Content.ReadAsStringAsync(cancellationToken);
        answer.Dispose();
        var envelope = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        if (envelope["data"] is { } data)
        {
            edit(data);
        }

        var rewritten = new StringContent(envelope.ToJsonString(), Encoding.UTF8);
        rewritten.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = rewritten };
    }

    private static bool Matches(ConcurrentDictionary<string, bool> set, string path, string body) =>
        set.ContainsKey(path) || set.Keys.Any(k => k.StartsWith(path + " ", StringComparison.Ordinal) && body.Contains(k[(path.Length + 1)..], StringComparison.Ordinal));
}

/// <summary>
/// The game on the shipped content in a world of its own, its encrypted local store in a folder of
/// its own, its client talking to the test server through a <see cref="ScriptedWire"/>.
/// </summary>
public sealed class LobbyRig : IDisposable
{
    private readonly IDisposable _persistent;
    private readonly bool _ownsFolder;

    public LobbyRig(ServerRig server, string device, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "velzo-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        _persistent = AppPaths.UsePersistentFolder(Folder);
        World = new World("LobbyRoad");
        World.MakeCurrent();
        GameSetup.Install();
        Store = new SqlCipherService(DataServiceFactor.DatabaseFileName, "0A1B2C3D4E5F", Folder, null);
        DataServiceFactor.Use(new DataServiceFactor(Store));
        Wire = new ScriptedWire(server.Handler);
        Client = new NetWorkDataServices("http://127.0.0.1", Wire);
        World.SetService(Client);
        Platform = PlatformState.Of(World);
        Platform.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Platform.Device.DeviceId = device;
    }

    public string Folder { get; }

    public World World { get; }

    public SqlCipherService Store { get; }

    public ScriptedWire Wire { get; }

    public NetWorkDataServices Client { get; }

    public PlatformState Platform { get; }

    public SceneMgr Mgr => SceneMgr.I;

    public UiRoot Root => UiRoot.Get(World);

    public List<string> Toasts => UiManager.Instance.PopupMessages.Select(static m => m.Key).ToList();

    public T? Window<T>()
        where T : UiBase => UiManager.Instance.GetWindow<T>();

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(ClientRig.Step);
        }
    }

    /// <summary>Ticks until <paramref name="done"/> holds, for at most 20 s of real time (requests run on the thread pool).</summary>
    public bool RunUntil(Func<bool> done, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            World.Tick(ClientRig.Step);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Ticks for about <paramref name="seconds"/> of real time, so answers that would come have come.</summary>
    public void Wait(double seconds = 0.3) => RunUntil(static () => false, seconds);

    /// <summary>The login scene with <c>LoginWin</c> ready for its start button.</summary>
    public LoginWin OpenLogin()
    {
        Mgr.GotoScene(eSceneType.eSceneType_Login);
        Assert.True(RunUntil(() => Window<LoginWin>() is { IsReady: true, IsShowing: true }), "the login window finishes its preload");
        return Window<LoginWin>()!;
    }

    /// <summary>Taps a named child of a window through the toolkit, as a player would.</summary>
    public void Tap(UiObject parent, string name)
    {
        var target = parent is UiBase window ? window.Find(name) : (parent as UiComponent)?.GetChild(name);
        Assert.NotNull(target);
        var at = Root.DesignToScreen(target.LocalToRoot(target.Size / 2f));
        Root.HandleTouch(0, UiTouchPhase.Began, at);
        Tick();
        Root.HandleTouch(0, UiTouchPhase.Ended, at);
        Tick();
    }

    /// <summary>Logs in with "StartBtn" and waits until the login has left for another scene.</summary>
    public void StartAndLeave()
    {
        var login = OpenLogin();
        Tap(login, "StartBtn");
        Assert.True(RunUntil(() => Mgr.CurrentScene is not SceneLogin && !Mgr.bSceneChange), string.Join(", ", Toasts));
    }

    public void Dispose()
    {
        World.RaiseQuit();
        World.Tick(0f);
        DataServiceFactor.Use(null);
        Store.Dispose();
        _persistent.Dispose();
        if (_ownsFolder)
        {
            ServerRig.TryDelete(Folder);
        }
    }
}
