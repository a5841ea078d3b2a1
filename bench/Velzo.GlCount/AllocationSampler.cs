#pragma warning disable RS0030
using System.Diagnostics.Tracing;

namespace Velzo.GlCount;

/// <summary>
/// With VELZO_ALLOC_SAMPLES=1: listens to the runtime's allocation ticks (one per ~100 KB allocated) and
/// prints each tick's type as "[alloc] TYPE", so the window benchmark can say what a frame allocates.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // GC keyword, verbose: the allocation tick.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload != null && e.PayloadNames != null)
        {
            int i = e.PayloadNames.IndexOf("TypeName");
            Console.Error.WriteLine($"[alloc] {(i >= 0 ? e.Payload[i] : "?")}");
        }
    }
}
