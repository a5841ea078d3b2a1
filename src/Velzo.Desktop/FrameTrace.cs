#pragma warning disable RS0030 // Console: the frame trace is the program's own measurement output.
using System.Diagnostics;
using System.Globalization;

namespace Velzo.Desktop;

/// <summary>
/// With VELZO_FRAME_TRACE=1 the window prints one line per frame: its number, the whole frame's time
/// (tick, draw and any wait), the tick's own time and the bytes allocated on all threads since the
/// frame before, and the bytes the loop thread allocated while it drew the frame (the drawing path's
/// own: other threads' work during the draw is not counted there). Used to measure scene changes and
/// steady frames from outside.
/// </summary>
internal sealed class FrameTrace
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frameStart;
    private long _tickStart;
    private double _tickMs;
    private long _drawStart;
    private long _drawBytes;
    private long _allocated = GC.GetTotalAllocatedBytes(precise: true);

    public static FrameTrace? FromEnvironment() => Environment.GetEnvironmentVariable("VELZO_FRAME_TRACE") == "1" ? new FrameTrace() : null;

    public void BeginTick() => _tickStart = _clock.ElapsedTicks;

    public void EndTick() => _tickMs = (_clock.ElapsedTicks - _tickStart) * 1000.0 / Stopwatch.Frequency;

    public void BeginDraw() => _drawStart = GC.GetAllocatedBytesForCurrentThread();

    public void EndDraw() => _drawBytes = GC.GetAllocatedBytesForCurrentThread() - _drawStart;

    public void EndFrame(int frame)
    {
        long now = _clock.ElapsedTicks;
        double frameMs = (now - _frameStart) * 1000.0 / Stopwatch.Frequency;
        _frameStart = now;
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        long bytes = allocated - _allocated;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[frame] {frame} at {now * 1000.0 / Stopwatch.Frequency:F1} ms: frame {frameMs:F2} ms, tick {_tickMs:F2} ms, alloc {bytes} B, draw alloc {_drawBytes} B"));

        // The line itself allocates: count from after it.
        _allocated = GC.GetTotalAllocatedBytes(precise: true);
    }
}
