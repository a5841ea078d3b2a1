/*
 * Measures the time and heap allocation of UiManager.UpdateUI and doubles as a check, since Run
 * returns 1 when the measured pass allocates anything. Run sets up a world, registers and creates
 * the windows, warms up both loops, then times the manager's pass and the bare Floor loop through
 * the same Time method. The difference between the two times is the manager's own cost.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using QuarnelUI;
using Velzo.Engine.Core;

namespace Velzo.Bench;

/// <summary>
/// The window manager's per-frame pass (`UiManager.UpdateUI`) over 20 registered windows, half of
/// them showing, against a plain loop calling the same windows' `OnUpdate` (the floor), in the same
/// run. Allocations are counted on all threads.
/// </summary>
public static class WindowPassBench
{
    private const int Windows = 20;
    private const int Warmup = 2000;
    private const int Frames = 20000;

    /// <summary>
    /// Its update does nothing but bump a counter, so the timings reflect the calling loop rather
    /// than the window's work.
    /// </summary>
    private sealed class BenchWin : UiBase
    {
        public int Updates;

        public override string WinName => "BuyEnergyWin";

        public override string PanelName => "02_BaseWin";

        public override void OnUpdate() => Updates++;
    }

    public static int Run(bool shortMode)
    {
        var world = new World("WindowPassBench");
        world.MakeCurrent();
        Velzo.Foundation.GameSetup.Install(world);
        Velzo.Engine.UI.UiPackages.AddPackage("ui/02_BaseWin");
        var ui = UiManager.Instance;
        var showing = new List<UiBase>();
        // Even indices are shown and odd ones only created, giving 10 of each; only the shown ones
        // enter the list that Floor walks.
        for (int i = 0; i < Windows; i++)
        {
            var name = "BenchWin" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            ui.RegisterWindow(name, static () => new BenchWin());
            if (i % 2 == 0)
            {
                showing.Add(ui.ShowWind(name)!);
            }
            else
            {
                ui.CreateWindow(name);
            }
        }

        int frames = shortMode ? 2000 : Frames;
        // These results are discarded, so first-call work such as JIT compilation and one-time
        // allocations stays out of the measured runs.
        Time(() => ui.UpdateUI(), Warmup);
        Time(() => Floor(showing), Warmup);
        var (passMs, passBytes) = Time(() => ui.UpdateUI(), frames);
        var (floorMs, floorBytes) = Time(() => Floor(showing), frames);
        Console.WriteLine($"window pass ({ui.WindowCount} registered, {showing.Count} showing): {passMs * 1000:F3} µs/frame, {passBytes} B over {frames} frames; plain OnUpdate loop over the same windows {floorMs * 1000:F3} µs/frame, {floorBytes} B");
        World.Current = world;
        ui.DeleteAllWindows();
        // The limit is exactly zero over the whole run, so even one small allocation in 20000
        // frames fails the benchmark.
        if (passBytes != 0)
        {
            Console.Error.WriteLine($"window pass: expected 0 B, got {passBytes} B");
            return 1;
        }

        return 0;
    }

    private static void Floor(List<UiBase> windows)
    {
        foreach (var w in windows)
        {
            w.OnUpdate();
        }
    }

    /// <summary>
    /// Full optimisation from the first call keeps tiered compilation from replacing this loop
    /// halfway through a measurement. The delegate exists before the counter is read, so creating
    /// it is not counted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (double MsPerFrame, long Bytes) Time(Action frame, int frames)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, GC.GetTotalAllocatedBytes(precise: true) - before);
    }
}
