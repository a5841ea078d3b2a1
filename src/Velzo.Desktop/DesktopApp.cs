using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Velzo.Desktop;

/// <summary>Command-line switches for automation.</summary>
public sealed class DesktopOptions
{
    public int Frames { get; set; } = -1;

    public string? ScreenshotPath { get; set; }

    public string? Scene { get; set; }

    public int Width { get; set; } = 600;

    public int Height { get; set; } = 960;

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
                case "--scene":
                    o.Scene = Next();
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
    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Velzo.Desktop [--frames N] [--screenshot PATH] [--scene KEY] [--size WxH]");
            return 2;
        }

        var world = new World(options.Scene ?? "Main");
        world.MakeCurrent();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Velzo");
        Raylib.SetTargetFPS(60);
        int frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                world.Tick(Raylib.GetFrameTime());
                frame++;
                bool last = options.Frames > 0 && frame >= options.Frames;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 28, 36, 255));
                Raylib.DrawText("Velzo", 20, 20, 32, Color.RayWhite);
                Raylib.EndDrawing();
                if (last)
                {
                    if (options.ScreenshotPath != null)
                    {
                        SaveScreenshot(options.ScreenshotPath);
                    }

                    break;
                }
            }
        }
        finally
        {
            world.RaiseQuit();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }
}
