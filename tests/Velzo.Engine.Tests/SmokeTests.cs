/*
 * Checks that one tick brings a new world's frame count to 1.
 */
namespace Velzo.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void WorldTicks()
    {
        var w = new World();
        w.Tick(0.016f);
        Assert.Equal(1, w.Time.FrameCount);
    }
}
