using System.Runtime;

namespace Velzo.Scenes;

/// <summary>
/// A scene change allocates megabytes in the frames that start the new scene, and a collection there
/// stalled the battle's first frame by 15–30 ms in some entries. The loader asks the collector for room
/// for those frames up front and gives it back after them. The collector's mode is process-wide: when
/// another holder has it, or the room runs out (the collector then runs and ends the hold itself), this
/// simply does nothing.
/// </summary>
public static class EntryGc
{
    /// <summary>Bytes the held frames may allocate without a collection.</summary>
    public const long Budget = 32L << 20;

    /// <summary>Frames after the scene's set-up the hold lasts (its activation and first frames).</summary>
    public const int HeldFrames = 3;

    /// <summary>Starts a hold; false when none could be had.</summary>
    public static bool Hold()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return false;
        }

        try
        {
            return GC.TryStartNoGCRegion(Budget, disallowFullBlockingGC: true);
        }
        catch (InvalidOperationException)
        {
            // Another thread started one first.
            return false;
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than the collector can set aside here.
            return false;
        }
    }

    /// <summary>Ends the hold if it still stands.</summary>
    public static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Ended by a collection (the room ran out) or by another holder.
        }
    }
}
