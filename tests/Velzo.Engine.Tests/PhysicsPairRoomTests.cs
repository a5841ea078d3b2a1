using Velzo.Engine.Physics;
using static Velzo.Engine.Tests.PhysicsKit;

namespace Velzo.Engine.Tests;

/// <summary>The contact buffers are sized from the dynamic colliders when they join, not in a step.</summary>
public class PhysicsPairRoomTests
{
    [Theory]
    [InlineData(0, 256)]
    [InlineData(8, 256)]
    [InlineData(9, 512)]
    [InlineData(300, 16384)]
    [InlineData(512, 16384)]
    [InlineData(513, 32768)]
    [InlineData(900, 32768)]
    public void RoomIsAShareForEachDynamicColliderRoundedUpToAPowerOfTwo(int dynamicCount, int room) =>
        Assert.Equal(room, PhysicsWorld.PairRoomFor(dynamicCount));

    // A crowd of kinematic triggers stacked on one spot: every pair touches.
    [Theory]
    [InlineData(40, false)]
    [InlineData(100, true)]
    public void ACrowdGrowsTheRoomAsItJoinsAndOnlyPastItsShareInAStep(int count, bool pastShare)
    {
        var w = NewWorld();
        var phys = PhysicsWorld.Of(w);
        for (int i = 0; i < count; i++)
        {
            Add<SphereCollider>(w, "s" + i, new Vector3(i * 0.001f, 0f, 0f), c =>
            {
                c.Radius = 1f;
                c.IsTrigger = true;
            }, kinematic: true);
        }

        w.Tick(0f);
        int joined = phys.PairRoom;
        Assert.Equal(PhysicsWorld.PairRoomFor(count), joined);

        w.Tick(Dt);
        int pairs = count * (count - 1) / 2;
        Assert.Equal(pairs, phys.ContactCount);
        Assert.Equal(pastShare, pairs > joined);
        Assert.Equal(pastShare, phys.PairRoom > joined);

        // Settled: the next steps find the same pairs in the same room.
        int room = phys.PairRoom;
        w.Run(10, Dt);
        Assert.Equal(pairs, phys.ContactCount);
        Assert.Equal(room, phys.PairRoom);
    }
}
