/*
 * Shows a single UI component in its own window, driven by command-line switches. TryRun looks for
 * --ui, TryParse turns the arguments into an Options record, and Run builds a world, puts the
 * component under its UI root and loops over input, tick and draw. The result is a process exit
 * code: 2 for bad usage, 1 for an unknown component, 0 after a normal run, while null tells the
 * caller that the preview was not requested. The component is created before the window opens, so
 * a wrong name fails without one appearing.
 */
#pragma warning disable RS0030 // Console: the program reports its usage on the console.
using Raylib_cs;
using Color = Raylib_cs.Color;
using Velzo.Engine.UI;

namespace Velzo.Desktop;

/// <summary>
/// The component browser: <c>--ui PACKAGE/COMPONENT</c> shows one component alone in the window.
/// Understands <c>--size WxH</c>, <c>--frames N</c>, <c>--screenshot PATH</c> and
/// <c>--resize WxH</c> (resizes the window half-way through the frames).
/// </summary>
public static class UiPreview
{
    /// <summary>Runs the preview when the switches ask for it; null when there is no --ui switch.</summary>
    public static int? TryRun(string[] args)
    {
        int at = Array.IndexOf(args, "--ui");
        if (at < 0)
        {
            return null;
        }

        // A trailing --ui has no value to read, so it is refused before parsing.
        if (at + 1 >= args.Length || !TryParse(args, out var o))
        {
            Console.Error.WriteLine("usage: Velzo.Desktop --ui PACKAGE/COMPONENT [--size WxH] [--frames N] [--screenshot PATH] [--resize WxH]");
            return 2;
        }

        return Run(o);
    }

    private sealed record Options(string Package, string Component, int Width, int Height, int Frames, string? Screenshot, (int W, int H)? Resize);

    /// <summary>
    /// Strict by design of the switch: an unknown argument, or a known switch whose value fails its
    /// guard, lands in the default case and rejects the whole command line. When a switch is
    /// repeated the last value wins. The options are null when this returns false.
    /// </summary>
    private static bool TryParse(string[] args, out Options options)
    {
        options = null!;
        string? target = null;
        // With frames at -1, as with 0 or any negative number, the preview runs until the window
        // is closed.
        int w = 600, h = 960, frames = -1;
        string? shot = null;
        (int, int)? resize = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--ui":
                    target = next;
                    // Steps over the value just consumed; otherwise the next round would treat it
                    // as a switch and fail.
                    i++;
                    break;
                case "--size" when TrySize(next, out var sw, out var sh):
                    (w, h) = (sw, sh);
                    i++;
                    break;
                case "--resize" when TrySize(next, out var rw, out var rh):
                    resize = (rw, rh);
                    i++;
                    break;
                case "--frames" when int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var f):
                    frames = f;
                    i++;
                    break;
                case "--screenshot" when next != null:
                    shot = next;
                    i++;
                    break;
                default:
                    return false;
            }
        }

        // Splits at the first slash, so Main/a/b gives package Main and component a/b. A slash in
        // first or last place would leave one half empty and is refused.
        int slash = target?.IndexOf('/', StringComparison.Ordinal) ?? -1;
        if (target == null || slash <= 0 || slash == target.Length - 1)
        {
            return false;
        }

        options = new Options(target[..slash], target[(slash + 1)..], w, h, frames, shot, resize);
        return true;
    }

    /// <summary>
    /// Accepts two positive integers around an x of either case, such as 600x960. A null string, a
    /// third part or a zero gives false, and the out values mean something only when the result is
    /// true.
    /// </summary>
    private static bool TrySize(string? s, out int w, out int h)
    {
        w = h = 0;
        var parts = s?.Split('x', 'X');
        return parts is { Length: 2 } && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w > 0 && h > 0;
    }

    private static int Run(Options o)
    {
        var world = new World("UiPreview");
        world.MakeCurrent();
        var root = UiRoot.Get(world);
        if (UiPackages.AddPackage(o.Package) == null || UiPackages.CreateObject(o.Package, o.Component) is not { } view)
        {
            Console.Error.WriteLine($"no component {o.Package}/{o.Component}");
            return 1;
        }

        root.AddChild(view);
        // A component as large as the root already fills it and keeps its position; others are
        // centred.
        if (view.Size != root.Size)
        {
            view.Center();
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.Width, o.Height, $"Velzo UI: {o.Package}/{o.Component}");
        Raylib.SetTargetFPS(60);
        int frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                frame++;
                // Integer division plus one picks the frame: 10 frames resize at frame 6, and a
                // single frame resizes at frame 1. Without a positive frame count there is no
                // half-way point, so the resize is ignored.
                if (o.Resize is { } r && o.Frames > 0 && frame == (o.Frames / 2) + 1)
                {
                    Raylib.SetWindowSize(r.W, r.H);
                }

                // Input goes in before the tick so that the world reacts to it in the same frame,
                // and drawing follows the tick to show the result.
                UiRenderer.FeedInput(root);
                world.Tick(Raylib.GetFrameTime());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                UiRenderer.DrawRoot(root);
                Raylib.EndDrawing();
                // The only place a screenshot is taken, so --screenshot needs a positive --frames,
                // and closing the window early leaves no image.
                if (o.Frames > 0 && frame >= o.Frames)
                {
                    if (o.Screenshot != null)
                    {
                        var full = Path.GetFullPath(o.Screenshot);
                        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                        var image = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(image, full);
                        Raylib.UnloadImage(image);
                    }

                    break;
                }
            }
        }
        finally
        {
            // Runs on every way out of the loop, exceptions included. The renderer is unloaded
            // before CloseWindow because closing destroys the graphics context its resources would
            // belong to.
            world.RaiseQuit();
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }

        return 0;
    }
}
