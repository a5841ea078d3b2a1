#pragma warning disable RS0030 // Console: the program reports its run and usage on the console.
using Raylib_cs;
using Velzo.Desktop.Audio;
using Velzo.Desktop.Demo;
using Velzo.Engine.Assets;
using Velzo.Engine.Audio;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Desktop;

/// <summary>Command-line switches for automation.</summary>
public sealed class DesktopOptions
{
    public int Frames { get; set; } = -1;

    public string? ScreenshotPath { get; set; }

    /// <summary>Earlier frames to save as well, by frame number (--screenshot-at N PATH, repeatable).</summary>
    public Dictionary<int, string> ScreenshotsAt { get; } = new();

    public string? Scene { get; set; }

    public int Width { get; set; } = 600;

    public int Height { get; set; } = 960;

    /// <summary>The game server to play on; none given starts the embedded one.</summary>
    public string? ServerUrl { get; set; }

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames":
                    o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    break;
                case "--screenshot-at":
                    int at = int.Parse(Next(), CultureInfo.InvariantCulture);
                    o.ScreenshotsAt[at] = Next();
                    break;
                case "--scene":
                    o.Scene = Next();
                    break;
                case "--server-url":
                    o.ServerUrl = Next();
                    if (!Uri.TryCreate(o.ServerUrl, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                    {
                        throw new ArgumentException("--server-url takes an http address, for example http://127.0.0.1:5080");
                    }

                    break;
                case "--size":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w <= 0 || h <= 0)
                    {
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, for example 600x960");
                    }

                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    throw new ArgumentException($"unknown switch {args[i]}");
            }
        }

        return o;
    }
}

/// <summary>The window: runs the world's frame loop and draws it.</summary>
public static class DesktopApp
{
    /// <summary>The frame rate the loop aims at; automated runs (--frames) also step by its inverse.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>The scene the game starts on: the content scene holding the start-up component.</summary>
    public const string DefaultScene = "GameEnter";

    /// <summary>Catalogue prefix of the content scenes (content/scenes/*.json).</summary>
    public const string ScenePrefix = "Scenes/";

    private const int WarmUpFrames = 60;

    /// <summary>Scenes built in code, by key, until they come from scene files.</summary>
    public static readonly Dictionary<string, Action<World>> Scenes = new(StringComparer.Ordinal)
    {
        [DemoScene.Key] = w => DemoScene.Build(w, vignette: true),
        [DemoScene.PlainKey] = w => DemoScene.Build(w, vignette: false),
        [PoolDebugScene.Key] = w => PoolDebugScene.Build(w),
        [Velzo.Debugging.WeaponArena.Key] = w => Velzo.Debugging.WeaponArena.Build(w),
        [SimulationScene.Key] = SimulationScene.Build,
    };

    public static int Run(string[] args)
    {
        if (UiPreview.TryRun(args) is { } previewed)
        {
            return previewed;
        }

        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Velzo.Desktop [--frames N] [--screenshot PATH] [--screenshot-at N PATH] [--scene KEY] [--size WxH] [--server-url URL]");
            return 2;
        }

        var sceneKey = options.Scene ?? DefaultScene;
        var world = new World(sceneKey);
        world.MakeCurrent();

        // Game scenes soon read the encrypted local store, whose open takes most of a second: start it
        // now on a worker, before the window and the first scene.
        if (!Scenes.ContainsKey(sceneKey))
        {
            GameSetup.Install();
            _ = Velzo.Scenes.LocalStoreWarmUp.Begin();
            _ = Velzo.Scenes.ContentWarmUp.Begin(Velzo.Engine.Assets.AssetSystem.For(world).Catalogue);
            _ = Velzo.Scenes.CodeWarmUp.Begin([typeof(World).Assembly, typeof(GameSetup).Assembly, typeof(DesktopApp).Assembly], workers: 3);

            // The game's scenes talk to a server: the embedded one unless an address is given. Quit stops it.
            EmbeddedServer.StartFor(world, options.ServerUrl);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Velzo");
        Raylib.SetWindowMinSize(120, 192);
        // The loop paces itself (Raylib's own cap runs a few frames short). VELZO_UNCAPPED=1 lifts the
        // cap, to measure how fast the window can draw.
        bool uncapped = Environment.GetEnvironmentVariable("VELZO_UNCAPPED") == "1";
        Raylib.SetTargetFPS(0);
        // Without a sound device the game runs silent.
        var audio = new RaylibAudio();
        AudioService.Of(world).Backend = audio;
        RaylibInput.Install(world);
        var platform = PlatformState.Of(world);
        var renderer = new RaylibRenderer(Path.Combine(AppContext.BaseDirectory, "content"));
        BuildScene(world, sceneKey);
        var ui = UiRoot.Get(world);
        Action drawUi = () => UiRenderer.DrawRoot(ui);

        // Closing the window, Application.Quit and the end of an automated run all leave through
        // the same teardown, which raises quit once and closes the settings store.
        int quits = 0;
        world.Quitting += () => quits++;
        var settings = SettingsStore.Of(world);

        bool fixedStep = options.Frames > 0;
        int frame = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double deadline = 0;
        double warm = 0;
        var trace = FrameTrace.FromEnvironment();
        try
        {
            while (!Raylib.WindowShouldClose() && !platform.QuitRequested)
            {
                // the frame, steps 1 to 7 (step 1 reads the window's mouse, keys and touches); automated runs use a fixed step so they repeat exactly.
                UiRenderer.FeedInput(ui);
                trace?.BeginTick();
                world.Tick(fixedStep ? 1f / TargetFrameRate : Raylib.GetFrameTime());
                trace?.EndTick();
                frame++;
                if (frame == WarmUpFrames)
                {
                    warm = clock.Elapsed.TotalSeconds;
                }

                // A scene that quits by itself ends the run here too, with its screenshot.
                bool last = (options.Frames > 0 && frame >= options.Frames) || platform.QuitRequested;

                // drawing, from the draw lists the engine built.
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                string? shot = last ? options.ScreenshotPath : null;
                if (!last && options.ScreenshotsAt.TryGetValue(frame, out var earlier))
                {
                    // Marked on both streams, so a reader can tell what was logged before the picture.
                    shot = earlier;
                    Console.WriteLine($"screenshot at frame {frame}");
                    Console.Error.WriteLine($"screenshot at frame {frame}");
                }

                trace?.BeginDraw();
                renderer.Draw(world, box, Raylib.GetScreenHeight(), shot, drawUi);
                trace?.EndDraw();
                if (!uncapped)
                {
                    deadline = WaitForNextFrame(clock, deadline, platform.TargetFrameRate);
                }

                trace?.EndFrame(frame);

                if (last)
                {
                    double seconds = clock.Elapsed.TotalSeconds;
                    string steady = frame > WarmUpFrames ? $", {(frame - WarmUpFrames) / (seconds - warm):F1} after the first {WarmUpFrames}" : string.Empty;
                    Console.WriteLine($"frames {frame}, {seconds:F2} s, {frame / seconds:F1} frames per second{steady}");
                    break;
                }
            }
        }
        finally
        {
            world.RaiseQuit();
            Console.WriteLine($"quit raised {quits} time(s); settings store {(settings.IsClosed ? "closed" : "open")}");
            renderer.Dispose();
            UiRenderer.Unload();
            audio.Dispose();

            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>
    /// Opens the scene of <paramref name="key"/>: a scene built in code, else the content scene
    /// "Scenes/KEY" (loaded over the next frames); an unknown key is logged and the demo opens.
    /// </summary>
    public static void BuildScene(World world, string key)
    {
        GameSetup.Install();
        if (!Scenes.TryGetValue(key, out var build))
        {
            var contentKey = key.StartsWith(ScenePrefix, StringComparison.Ordinal) ? key : ScenePrefix + key;
            var assets = AssetSystem.For(world);
            if (assets.Exists(contentKey))
            {
                assets.LoadSceneAsync(contentKey);
                return;
            }

            EngineLog.Error($"scene not found: {key}");
            build = Scenes[DemoScene.Key];
            key = DemoScene.Key;
        }

        world.ActivateSceneNow(key, _ => build(world));
    }

    /// <summary>Sleeps, then spins, until the next frame is due; a loop that fell far behind starts afresh.</summary>
    private static double WaitForNextFrame(System.Diagnostics.Stopwatch clock, double deadline, int rate)
    {
        if (rate <= 0)
        {
            return deadline;
        }

        deadline += 1.0 / rate;
        double now = clock.Elapsed.TotalSeconds;
        if (now - deadline > 0.1)
        {
            return now;
        }

        while (deadline - now > 0.002)
        {
            Thread.Sleep(1);
            now = clock.Elapsed.TotalSeconds;
        }

        while (now < deadline)
        {
            Thread.SpinWait(20);
            now = clock.Elapsed.TotalSeconds;
        }

        return deadline;
    }
}
