using Velzo.Engine.Physics;
using static Velzo.Engine.Tests.PhysicsKit;

namespace Velzo.Engine.Tests;

/// <summary>Contact delivery skips objects with no listener; the listener set follows components added and removed.</summary>
public class PhysicsContactHookTests
{
    /// <summary>Hears only trigger enters and writes them to a shared list, to show the order across components.</summary>
    private sealed class EnterOnly : Component
    {
        public List<string>? Shared;
        public string Label = string.Empty;

        public EnterOnly Set(List<string> shared, string label)
        {
            Shared = shared;
            Label = label;
            return this;
        }

        protected internal override void OnTriggerEnter(Collider other) => Shared?.Add($"{Label}:{other.Name}");
    }

    /// <summary>Adds a stay listener to its own object at the first stay it hears.</summary>
    private sealed class AddsListener : Component
    {
        public ContactLog? Added;

        protected internal override void OnTriggerStay(Collider other) => Added ??= GameObject.AddComponent<ContactLog>();
    }

    [Fact]
    public void AListenerAddedAfterTheColliderHearsTheNextEvents()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        Add<SphereCollider>(w, "probe", Vector3.Zero, kinematic: true);
        w.Run(2, Dt);

        var log = zone.GameObject.AddComponent<ContactLog>();
        w.Run(2, Dt);
        Assert.Equal(new[] { "TriggerStay:probe", "TriggerStay:probe" }, log.Entries);
    }

    [Fact]
    public void AListenerAddedDuringDeliveryHearsTheSameStepsLaterEvents()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var adder = zone.GameObject.AddComponent<AddsListener>();
        Add<SphereCollider>(w, "first", new Vector3(-0.7f, 0f, 0f), kinematic: true);
        Add<SphereCollider>(w, "second", new Vector3(0.7f, 0f, 0f), kinematic: true);
        w.Run(2, Dt);

        // The first stay of the step added the log; the second stay of that same step reaches it.
        Assert.NotNull(adder.Added);
        Assert.Equal(new[] { "TriggerStay:second" }, adder.Added!.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARemovedListenerHearsNothingAndTheOthersStillDo(bool destroyObjectLater)
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var gone = zone.GameObject.AddComponent<ContactLog>();
        var kept = zone.GameObject.AddComponent<ContactLog>();
        Add<SphereCollider>(w, "probe", Vector3.Zero, kinematic: true);
        w.Run(2, Dt);
        Assert.Equal(2, gone.Entries.Count);

        w.Destroy(gone);
        w.Run(2, Dt);
        Assert.Equal(2, gone.Entries.Count);
        Assert.Equal(4, kept.Entries.Count);
        if (destroyObjectLater)
        {
            w.Destroy(kept);
            w.Run(2, Dt);
            Assert.Equal(4, kept.Entries.Count);

            // A new listener on the object that had lost all of them hears again.
            var again = zone.GameObject.AddComponent<ContactLog>();
            w.Run(1, Dt);
            Assert.Equal(new[] { "TriggerStay:probe" }, again.Entries);
        }
    }

    [Fact]
    public void EventsReachComponentsInTheirOrderAndBothSidesInPairOrder()
    {
        var w = NewWorld();
        var order = new List<string>();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(4f), trigger: true);
        zone.GameObject.AddComponent<EnterOnly>().Set(order, "zone-1");
        zone.GameObject.AddComponent<ContactLog>();
        zone.GameObject.AddComponent<EnterOnly>().Set(order, "zone-2");
        var a = Add<SphereCollider>(w, "a", Vector3.Zero, kinematic: true);
        a.GameObject.AddComponent<EnterOnly>().Set(order, "a");
        var b = Add<SphereCollider>(w, "b", new Vector3(1.5f, 0f, 0f), kinematic: true);
        b.GameObject.AddComponent<EnterOnly>().Set(order, "b");
        w.Run(1, Dt);

        // Pairs by id (zone < a < b): zone-a, zone-b; a and b do not touch. Each pair: lower id's side first.
        Assert.Equal(new[] { "zone-1:a", "zone-2:a", "a:zone", "zone-1:b", "zone-2:b", "b:zone" }, order);
    }
}
