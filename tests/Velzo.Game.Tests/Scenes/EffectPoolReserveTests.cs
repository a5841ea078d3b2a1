/*
 * Tests making effects ahead of use in the shared effect pool. Reserve records how many of an
 * effect are wanted, EnableRecyle lets the pool make and park them, and GetEffectObject takes
 * parked ones before making more.
 */
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

public class EffectPoolReserveTests
{
    private const string Hit = AssetWorld.HitFx;

    [Fact]
    public void ReservedEffectsAreMadeWhenParkingIsOnAndTakenWithoutMakingMore()
    {
        var w = AssetWorld.Make();
        var pool = GameEffectPool.I;
        pool.Reserve(Hit, 3);
        Assert.Equal(0, pool.MadeCount(Hit));

        pool.EnableRecyle();
        Assert.Equal(3, pool.MadeCount(Hit));
        Assert.Equal(3, pool.ParkedCount(Hit));
        // ToList runs the query once; enumerating it again would take further effects from the
        // pool.
        var taken = Enumerable.Range(0, 3).Select(_ => pool.GetEffectObject(Hit)!).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(3, pool.MadeCount(Hit));
        pool.GetEffectObject(Hit);
        Assert.Equal(4, pool.MadeCount(Hit));

        // A request given back makes nothing more; a larger one makes only the difference.
        pool.Reserve(Hit, -3);
        // The -3 brings the request back to 0, so 5 is the new total; with 4 already made, one
        // more is added.
        pool.Reserve(Hit, 5);
        Assert.Equal(5, pool.MadeCount(Hit));
        w.Tick(0.01f);
    }

    [Fact]
    public void ABattlesResetForgetsItsRequests()
    {
        var w = AssetWorld.Make();
        var pool = GameEffectPool.I;
        pool.EnableRecyle();
        // Parking is already on, so these two are made at once.
        pool.Reserve(Hit, 2);
        Assert.Equal(2, pool.ParkedCount(Hit));

        pool.Reset();
        pool.EnableRecyle();
        // Had the request survived the reset, enabling parking again would have made 2.
        Assert.Equal(0, pool.MadeCount(Hit));
        Assert.Equal(0, pool.ParkedCount(Hit));
        w.Tick(0.01f);
    }
}
