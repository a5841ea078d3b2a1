using System.Runtime;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The loader's hold on collections through a new scene's first frames.</summary>
// The collector's mode is process-wide: these run alone.
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public sealed class EntryGcTests
{
    [Fact]
    public void AHoldStandsUntilReleasedAndASecondHolderGetsNone()
    {
        EntryGc.Release();
        Assert.True(EntryGc.Hold());
        try
        {
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            Assert.False(EntryGc.Hold());
        }
        finally
        {
            EntryGc.Release();
        }

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void AHoldEndedByACollectionOrNeverStartedIsReleasedWithoutAnError()
    {
        EntryGc.Release();
        EntryGc.Release();
        Assert.True(EntryGc.Hold());

        // Past the room the collector runs and ends the hold itself.
        var keep = new List<byte[]>();
        for (long made = 0; made < 2 * EntryGc.Budget; made += 8 << 10)
        {
            keep.Add(new byte[8 << 10]);
        }

        GC.KeepAlive(keep);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        EntryGc.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.True(EntryGc.Hold());
        EntryGc.Release();
    }
}
