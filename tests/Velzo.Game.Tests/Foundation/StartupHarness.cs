using QuarnelUI;
using TarnwickNetServices;
using Velzo.Data;
using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Foundation;

/// <summary>
/// One launch of the game, headless, at a fixed step, in its own persistent folder: a fresh world,
/// the engine seams installed, and after each frame every camera reports its rendering the way the
/// window does. Records what happened, frame by frame.
/// </summary>
internal sealed class StartupHarness : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly IDisposable _folder;

    public StartupHarness(string persistentFolder)
    {
        Folder = persistentFolder;
        Directory.CreateDirectory(persistentFolder);
        _folder = AppPaths.UsePersistentFolder(persistentFolder);
        World = new World("Boot");
        GameSetup.Install();
        EngineLog.MessageReceived += OnEngine;
        BLog.Logged += OnGame;
    }

    public string Folder { get; }

    public World World { get; }

    public int Frame { get; private set; }

    /// <summary>(frame, what) in the order it happened.</summary>
    public List<(int Frame, string What)> Timeline { get; } = new();

    public List<(LogKind Kind, string Message)> EngineEntries { get; } = new();

    /// <summary>Called when the login scene is asked for, before the request runs.</summary>
    public Action? OnLoginRequest { get; set; }

    public PlatformState Platform => PlatformState.Of(World);

    public void LoadScene(string key) => AssetSystem.For(World).LoadSceneAsync(key);

    /// <summary>One frame, then the window's end-of-camera notifications.</summary>
    public void Tick()
    {
        Frame++;
        World.Tick(Step);
        var rw = RenderWorld.Of(World);
        foreach (var cam in rw.Cameras.ToArray())
        {
            rw.RaiseEndCameraRendering(cam);
        }

        Note(SettingKeys.QualtyLevel);
        Note(SettingKeys.SettingFPS);
    }

    /// <summary>
    /// Ticks until <paramref name="until"/> holds, for <paramref name="maxFrames"/> frames; without a
    /// frame count, as many frames as the worker threads need (up to a minute on a busy machine).
    /// </summary>
    public bool RunUntil(Func<bool> until, int? maxFrames = null)
    {
        var deadline = Environment.TickCount64 + 60_000;
        for (int i = 0; (maxFrames == null ? i < 600 || Environment.TickCount64 < deadline : i < maxFrames) && !until(); i++)
        {
            Tick();
            if (!until())
            {
                // The texts load on worker threads; give them a moment between frames.
                Thread.Sleep(1);
            }
        }

        return until();
    }

    public int FrameOf(string what) => Timeline.FirstOrDefault(e => e.What == what).Frame;

    public bool Has(string what) => Timeline.Any(e => e.What == what);

    public string[] LogFiles(string suffix) => Directory.GetFiles(Folder, "*" + suffix);

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnEngine;
        BLog.Logged -= OnGame;
        LogConsole.Clear();
        World.RaiseQuit();
        World.Tick(0f);
        _folder.Dispose();
    }

    private string? _lastQualty;
    private string? _lastFps;

    private void Note(string key)
    {
        var store = SettingsStore.Of(World);
        var value = store.HasKey(key) ? key + "=" + store.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        ref var last = ref (key == SettingKeys.QualtyLevel ? ref _lastQualty : ref _lastFps);
        if (value != null && value != last)
        {
            Timeline.Add((Frame, value));
        }

        last = value;
    }

    private void OnEngine(string message, string stack, LogKind kind)
    {
        if (kind != LogKind.Log)
        {
            EngineEntries.Add((kind, message));
        }
    }

    private void OnGame(string message, BLogLevel level)
    {
        if (message == "GotoScene " + eSceneType.eSceneType_Login)
        {
            // The settings are noted as they stand when the request is made, inside the frame.
            Note(SettingKeys.QualtyLevel);
            Note(SettingKeys.SettingFPS);
            Timeline.Add((Frame, "login"));
            OnLoginRequest?.Invoke();
        }
        else if (message.StartsWith("GotoTestScene", StringComparison.Ordinal))
        {
            Timeline.Add((Frame, message));
        }
    }
}
