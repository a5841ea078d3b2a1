/*
 * Moves a wall onto a waiting sphere in between physics steps and checks that contacts and overlap
 * queries see it in the new place. The test runs one scenario per change name: it builds the
 * scene, ticks once to settle it, applies the change, ticks again and probes both places. It does
 * so under both broad phase modes and compares the results, so the brute force run acts as the
 * reference for the grid.
 */
using Velzo.Engine.Physics;

namespace Velzo.Engine.Tests;

/// <summary>
/// The step reads only the transforms of static colliders that reported a change: a static collider moved
/// between steps, by itself or through an ancestor, must still be found by the pairs and the queries.
/// </summary>
public class PhysicsStaticMoveTests
{
    /// <summary>
    /// The sphere waits here from the start, and each scenario brings the wall's centre to this
    /// point.
    /// </summary>
    private static readonly Vector3 Target = new(10f, 0.5f, 0f);

    [Theory]
    [InlineData("own")]
    [InlineData("parent")]
    [InlineData("parent turned")]
    [InlineData("query before the step")]
    [InlineData("left its body")]
    [InlineData("carried by a new body")]
    public void AStaticMovedBetweenStepsIsFoundWhereItIsNow(string change)
    {
        var seen = new List<(int AtTarget, int AtStart, int Touches)>();
        foreach (var mode in new[] { BroadPhaseMode.Grid, BroadPhaseMode.BruteForce })
        {
            var w = PhysicsKit.NewWorld(mode);
            var physics = PhysicsWorld.Of(w);
            PhysicsKit.Add<SphereCollider>(w, "mover", Target, c => c.Radius = 0.5f, kinematic: true);
            var holder = w.CreateObject("holder");
            // For the turn the holder stands halfway, at x = 5. The wall's offset of -5 becomes +5
            // after half a turn about Y, which takes it from x = 0 to x = 10 without touching its
            // own local values.
            holder.Transform.Position = change == "parent turned" ? new Vector3(5f, 0.5f, 0f) : new Vector3(0f, 0.5f, 0f);
            if (change == "left its body" || change == "carried by a new body")
            {
                holder.AddComponent<Rigidbody>().IsKinematic = true;
            }

            // The new body case is left out because its wall must begin as a static and joins the
            // holder only later.
            bool child = change is "parent" or "parent turned" or "left its body";
            var wall = PhysicsKit.Box(w, "wall", new Vector3(0f, 0.5f, 0f), Vector3.One);
            if (child)
            {
                wall.Transform.SetParent(holder.Transform, true);
            }

            int touches = 0;
            physics.ContactRaised += (kind, a, b) => touches += kind == ContactEventKind.CollisionEnter ? 1 : 0;
            // Registers the wall at its starting place, so that the later change is a move and not
            // a first placement.
            w.Tick(PhysicsKit.Dt);
            var buffer = new Collider[8];
            switch (change)
            {
                case "parent":
                    holder.Transform.Position = Target;
                    break;
                case "parent turned":
                    holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                    break;
                case "left its body":
                    // Static from here on, then moved as a static.
                    wall.Transform.SetParent(null, true);
                    w.Tick(PhysicsKit.Dt);
                    wall.Transform.Position = Target;
                    break;
                case "carried by a new body":
                    // Was static; now it moves with the body.
                    wall.Transform.SetParent(holder.Transform, true);
                    w.Tick(PhysicsKit.Dt);
                    holder.Transform.Position = Target;
                    break;
                default:
                    wall.Transform.Position = Target;
                    break;
            }

            if (change == "query before the step")
            {
                // Expects the sphere and the wall although no step has run since the move, so the
                // query itself must take in the change.
                Assert.Equal(2, physics.OverlapSphere(Target, 0.1f, -1, buffer));
            }

            w.Tick(PhysicsKit.Dt);
            // The probe sits 0.45 off centre, inside both the sphere's radius of 0.5 and the
            // wall's half size of 0.5, so it finds two only if the wall has arrived.
            int atTarget = physics.OverlapSphere(Target + new Vector3(0f, 0f, 0.45f), 0.01f, -1, buffer);
            int atStart = physics.OverlapBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.05f), Quaternion.Identity, -1, buffer);
            seen.Add((atTarget, atStart, touches));
        }

        // Compares the target count, start count and touches of both modes in one go.
        Assert.Equal(seen[1], seen[0]);
        Assert.Equal((2, 0), (seen[0].AtTarget, seen[0].AtStart));
        Assert.True(seen[0].Touches > 0, "no contact between the mover and the moved static");
    }
}
