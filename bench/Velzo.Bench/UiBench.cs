/*
 * Builds one window with a scrolling virtual list and times a whole UI frame on it. Run calls
 * Build once, warms up, then has Measure drive Frame over the same world, and MeasureHits times
 * hit tests alone. Scroll position carries over from one round to the next. Anything that
 * allocates inside Frame makes Run return 1, so setup work such as strings and arrays is done
 * before the measured round.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Velzo.Engine.Core;
using Velzo.Engine.UI;

namespace Velzo.Bench;

/// <summary>
/// UI frame: a 400-object window plus a virtual list of 1,000 items scrolled 60 design units a
/// frame. Times world frame (input, timers, layout) + one hit test + the draw list; reports the
/// mean, p99, allocated bytes and Gen0 collections, and one hit test on its own.
/// </summary>
public static class UiBench
{
    private const int Warmup = 600;
    private const int Frames = 2000;
    private const float Dt = 1f / 60f;

    /// <summary>Builds the scene; the returned list scrolls and the point is a hit-test target.</summary>
    internal static (World World, UiRoot Root, UiList List, Vector2 Probe, int Objects) Build()
    {
        var world = new World("UiBench");
        UiConfig.Reset();
        var root = UiRoot.Get(world);
        // The content below is 1200 by 1920, twice this window in each direction.
        root.SetWindowSize(600, 960);
        UiPackages.AddPackage("ui/Sample");

        var content = new UiComponent { Name = "content" };
        content.SetSize(1200, 1920);
        int objects = 1;
        var bg = new UiGraph { Name = "bg", FillColor = new UiColor(20, 26, 34) };
        bg.SetSize(1200, 1920);
        content.AddChild(bg);
        objects++;

        // 50 buttons of 3 objects, then graphs and texts up to 400 objects.
        for (int i = 0; i < 50; i++)
        {
            var b = UiPackages.CreateObject("Sample", "Button")!;
            // Ten buttons to a row: button 23 is in column 3 of row 2, at x 368 and y 240.
            b.SetXY(20 + (i % 10 * 116), 20 + (i / 10 * 110));
            b.SetSize(110, 100);
            b.Name = "Btn" + i.ToString(CultureInfo.InvariantCulture);
            content.AddChild(b);
            objects += 3;
        }

        // The content, background and buttons make 152, so this adds 248. The last one is in row
        // 12 at y 960, clear of the list at 1200.
        for (int i = 0; objects < 400; i++, objects++)
        {
            UiObject o = i % 2 == 0
                ? new UiGraph { FillColor = new UiColor(60, 70, 90) }
                : new UiText { Text = "Label " + i.ToString(CultureInfo.InvariantCulture), FontSize = 24 };
            o.SetXY(20 + (i % 20 * 58), 600 + (i / 20 * 30));
            o.SetSize(56, 28);
            content.AddChild(o);
        }

        var window = new UiWindow { ContentPane = content };
        window.Show(root);

        var list = new UiList { Name = "VList", DefaultItem = "ui://Sample/ListItem", LineGap = 8 };
        list.SetXY(100, 1200);
        list.SetSize(1000, 680);
        list.SetVirtual();
        // Labels are built once because formatting them in the renderer would allocate while
        // scrolling and fail the run.
        var labels = new string[1000];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = "Item " + i.ToString(CultureInfo.InvariantCulture);
        }

        list.ItemRenderer = (i, item) => item.Text = labels[i];
        content.AddChild(list);
        list.NumItems = labels.Length;
        world.Tick(Dt);
        // The probe lies inside the list, which spans x 100 to 1100 and y 1200 to 1880. Each child
        // the list holds after the tick is counted as four objects.
        return (world, root, list, new Vector2(600, 1500), objects + (list.NumChildren * 4));
    }

    private static void Frame(World world, UiRoot root, UiList list, Vector2 probe)
    {
        var pane = list.ScrollPane!;
        // Goes back to the top once the end is reached, so any number of frames keeps the list
        // moving.
        pane.PosY = pane.PosY >= pane.MaxY ? 0f : pane.PosY + 60f;
        world.Tick(Dt);
        root.HitTestDesign(probe);
        root.BuildDrawList();
    }

    /// <summary>Short mode: asserts scrolling allocates nothing; full mode prints timings.</summary>
    public static int Run(bool shortMode)
    {
        var (world, root, list, probe, objects) = Build();

        // Two warm-up rounds with a pause between, so the background compiler has finished.
        var times = new double[shortMode ? 300 : Frames];
        Measure(world, root, list, probe, new double[Warmup]);
        Thread.Sleep(300);
        Measure(world, root, list, probe, new double[Warmup]);
        int gen0 = GC.CollectionCount(0);
        // The times array already exists, so it isn't part of the allocated bytes.
        long allocated = Measure(world, root, list, probe, times);
        gen0 = GC.CollectionCount(0) - gen0;
        double hitMicros = MeasureHits(root, probe, out var last);

        Array.Sort(times);
        double mean = times.Average();
        // Relies on the sort above: index 1980 of 2,000 frames, or 297 of 300 in short mode.
        double p99 = times[(int)(times.Length * 0.99)];
        Console.WriteLine($"ui frame ({objects} objects, virtual list of {list.NumItems} scrolled 60/frame): mean {mean:F3} ms, p99 {p99:F3} ms, {allocated} B allocated over {times.Length} frames, gen0 {gen0}; hit test {hitMicros:F2} µs ({last?.Name})");
        // Checked in both modes; short mode only measures fewer frames.
        if (allocated != 0)
        {
            Console.Error.WriteLine($"ui frame: expected 0 B while scrolling, got {allocated} B");
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// Has the method fully optimized on its first call, so the loop isn't replaced by a faster
    /// version halfway through the samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long Measure(World world, UiRoot root, UiList list, Vector2 probe, double[] times)
    {
        // Created before the first allocation reading, which keeps the stopwatch itself out of the
        // result.
        var sw = new Stopwatch();
        long before = Alloc.Now();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            Frame(world, root, list, probe);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        return Alloc.Now() - before;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double MeasureHits(UiRoot root, Vector2 probe, out UiObject? last)
    {
        const int hits = 100_000;
        last = null;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < hits; i++)
        {
            // Keeping the last hit uses the result, and Run prints its name to show what the probe
            // struck.
            last = root.HitTestDesign(probe);
        }

        // Milliseconds to microseconds per test: 50 ms in total would be 0.5 µs each.
        return sw.Elapsed.TotalMilliseconds * 1000.0 / hits;
    }
}
