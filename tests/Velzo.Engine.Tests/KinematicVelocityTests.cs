/*
 * Checks where a rigidbody's Velocity comes from: a kinematic body reports its measured world
 * motion, while a dynamic one keeps the value it was given. A Spinner turns the parent pivot as
 * the world ticks, so the kinematic child moves although its own local position stays fixed.
 */
using Velzo.Engine.Physics;

namespace Velzo.Engine.Tests;

public sealed class KinematicVelocityTests
{
    private sealed class Spinner : Component
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Multiplying on the left adds the turn about the parent's Y axis. At 180 degrees a second
        /// and a 1/60 s tick it is 3 degrees.
        /// </summary>
        protected internal override void OnUpdate() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime) * Transform.Rotation;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void AKinematicBodyReportsTheSpeedOfItsWorldMotionThroughItsParent(float frame)
    {
        var w = PhysicsKit.NewWorld();
        var pivot = w.CreateObject("Pivot");
        pivot.AddComponent<Spinner>().DegreesPerSecond = 180f;
        var blade = w.CreateObject("Blade", pivot.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var rb = blade.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        blade.AddComponent<SphereCollider>().IsTrigger = true;
        for (int i = 0; i < 60; i++)
        {
            w.Tick(frame);
        }

        // 2 units from the axis at half a turn a second: pi × 2 units a second.
        Assert.InRange(rb.Velocity.Length(), MathF.PI * 2f * 0.9f, MathF.PI * 2f * 1.1f);
        // A body at rest must report exactly zero, not a decaying remainder, within five ticks.
        pivot.GetComponent<Spinner>()!.DegreesPerSecond = 0f;
        for (int i = 0; i < 5; i++)
        {
            w.Tick(frame);
        }

        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void ADynamicBodyKeepsTheVelocityItWasGiven()
    {
        var w = PhysicsKit.NewWorld();
        var obj = w.CreateObject("Body");
        var rb = obj.AddComponent<Rigidbody>();
        // With gravity off, the tick has no acceleration to add.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        w.Tick(0.1f);
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.Velocity);
    }
}
