/*
 * Walks a CharacterMover through small box worlds to check sliding, step climbing, slope limits,
 * grounding, contact reports and overlap. A test builds its world with PhysicsKit, places the
 * mover with Mover, then calls Drive to attach a MoveDriver that passes scripted motion to Move.
 * The motion plays out only when World.Run ticks the world. The driver's After callback can
 * inspect a step as it ends, and the closing asserts read the state the mover was left in.
 */
using Velzo.Engine.Physics;

namespace Velzo.Engine.Tests;

/// <summary>Calls <see cref="CharacterMover.Move"/> once per physics step with a scripted motion.</summary>
internal sealed class MoveDriver : Component
{
    /// <summary>
    /// Takes the zero-based step index and returns the displacement for that one step, not a
    /// velocity.
    /// </summary>
    public Func<int, Vector3> Motion = _ => Vector3.Zero;

    /// <summary>
    /// Runs right after Move with the mover, its position before the move, the requested motion and
    /// the returned flags.
    /// </summary>
    public Action<CharacterMover, Vector3, Vector3, CollisionFlags>? After;

    public int Steps { get; private set; }

    protected internal override void OnFixedStep()
    {
        var mover = GetComponent<CharacterMover>()!;
        // Read before Move, because After needs the old position to work out how far the mover
        // really went.
        var before = mover.Transform.Position;
        // The post-increment hands Motion the old count, so the first step sees index 0 and Steps
        // then reads 1.
        var motion = Motion(Steps++);
        var flags = mover.Move(motion);
        After?.Invoke(mover, before, motion, flags);
    }
}

public class PhysicsMoverTests
{
    private const float Dt = PhysicsKit.Dt;

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void SlidingAlongAWallKeepsTheTangentialPart(float degrees)
    {
        var w = PhysicsKit.NewWorld();
        PhysicsKit.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        // The near face is at z = 1.5 - 0.5 = 1, so a mover of radius 0.5 touches it with its
        // centre at z = 0.5. Starting at 0.4, it arrives within two steps at either angle.
        PhysicsKit.Box(w, "wall", new Vector3(0, 1.5f, 1.5f), new Vector3(100, 3, 1));
        var mover = Mover(w, new Vector3(0, 0, 0.4f));
        float rad = degrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(rad), 0, MathF.Sin(rad)) * 0.1f;
        var errors = new List<float>();
        int sideHits = 0;
        // The constant downward part presses the mover onto the floor, which the final IsGrounded
        // check relies on.
        Drive(mover, _ => along + new Vector3(0, -0.05f, 0), (m, before, motion, flags) =>
        {
            // X runs along the wall, so the whole requested X must survive the slide while the
            // wall takes away Z.
            errors.Add(MathF.Abs((m.Transform.Position.X - before.X) - motion.X));
            sideHits += (flags & CollisionFlags.Sides) != 0 ? 1 : 0;
        });

        w.Run(100, Dt);
        Assert.Equal(100, errors.Count);
        Assert.All(errors, e => Assert.True(e <= 1e-3f, $"tangential error {e}"));
        // The few steps spent reaching the wall may lack the Sides flag, hence 90 and not 100.
        Assert.True(sideHits > 90);
        Assert.InRange(mover.Transform.Position.Z, 0.45f, 0.5f + 1e-3f);
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void StepOffsetDecidesWhichStepsAreClimbed(float stepHeight, bool climbs)
    {
        var w = PhysicsKit.NewWorld();
        PhysicsKit.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        // Centring the box at half its height puts its top at stepHeight, and its front edge is at
        // x = 5 - 3 = 2.
        PhysicsKit.Box(w, "step", new Vector3(5, stepHeight * 0.5f, 0), new Vector3(6, stepHeight, 10));
        var mover = Mover(w, Vector3.Zero);
        mover.StepOffset = 0.4f;
        Drive(mover, _ => new Vector3(0.05f, -0.05f, 0));
        // 120 steps of 0.05 ask for 6 units, enough to pass x = 3 yet not to walk off the far edge
        // at x = 8.
        w.Run(120, Dt);

        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 3f, $"stuck at {p}");
            Assert.Equal(stepHeight, p.Y, 2);
        }
        else
        {
            // A blocked mover stops one radius before the edge, near x = 2 - 0.5 = 1.5.
            Assert.InRange(p.X, 1.3f, 1.55f);
            Assert.Equal(0f, p.Y, 2);
        }

        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void SlopesAboveTheLimitBlock(float degrees, bool climbs)
    {
        var w = PhysicsKit.NewWorld();
        PhysicsKit.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        float rad = degrees * MathF.PI / 180f;

        // A thick ramp whose top face rises from x = 2.
        var up = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0);
        var dirUp = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
        // Going half the length up the slope and half the thickness below the surface puts the
        // lower end of the top face exactly at (2, 0), level with the floor, so the mover meets no
        // lip there.
        var centre = new Vector3(2, 0, 0) + (dirUp * 5f) - (up * 1f);
        PhysicsKit.Box(w, "ramp", centre, new Vector3(10, 2, 10), rot: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad));
        var mover = Mover(w, Vector3.Zero);
        mover.SlopeLimit = 45f;
        Drive(mover, _ => new Vector3(0.05f, -0.05f, 0));
        w.Run(200, Dt);

        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 1f, $"did not climb: {p}");
        }
        else
        {
            Assert.True(p.Y < 0.45f, $"climbed a steep slope: {p}");
            Assert.True(p.X < 3f);
        }
    }

    [Fact]
    public void GroundedOnTheFloorAndNotAfterWalkingOffALedge()
    {
        var w = PhysicsKit.NewWorld();
        // The ledge ends at x = 2, and with radius 0.5 the mover is wholly clear of it beyond x =
        // 2.5.
        PhysicsKit.Box(w, "ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var mover = Mover(w, Vector3.Zero);
        var grounded = new List<bool>();
        // The step index carries on across both Run calls: steps 0 to 9 stand still, and the 60
        // steps of the second run ask for 3 units along X.
        Drive(mover, i => new Vector3(i < 10 ? 0f : 0.05f, -0.02f, 0), (m, _, _, _) => grounded.Add(m.IsGrounded));
        w.Run(10, Dt);
        Assert.All(grounded, Assert.True);
        w.Run(60, Dt);
        Assert.True(mover.Transform.Position.X > 2.6f);
        Assert.False(mover.IsGrounded);
        Assert.True(mover.Transform.Position.Y < -0.1f);
    }

    [Fact]
    public void DisabledMoverNeitherMovesNorCollides()
    {
        var w = PhysicsKit.NewWorld();
        PhysicsKit.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var mover = Mover(w, Vector3.Zero);
        // Only the mover is disabled. The driver added next stays enabled and still calls Move, so
        // the test covers Move itself refusing to act.
        mover.Enabled = false;
        Drive(mover, _ => new Vector3(0.1f, 0, 0));
        w.Run(10, Dt);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    [Fact]
    public void TenThousandRandomMovesNeverEndDeeperThanTheSkin()
    {
        var w = PhysicsKit.NewWorld();
        // Fixed seeds here and for the movers make a failure repeatable. Adding or reordering
        // draws changes the whole layout.
        var rng = new Random(42);
        var solids = new List<Collider> { PhysicsKit.Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)) };
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3((rng.NextSingle() * 30f) - 15f, rng.NextSingle() * 1.5f, (rng.NextSingle() * 30f) - 15f);
            if (i % 3 == 0)
            {
                solids.Add(PhysicsKit.Add<SphereCollider>(w, "ball" + i, at, c => c.Radius = 0.3f + rng.NextSingle()));
            }
            else
            {
                var size = new Vector3(0.3f + (rng.NextSingle() * 3f), 0.2f + (rng.NextSingle() * 2f), 0.3f + (rng.NextSingle() * 3f));
                solids.Add(PhysicsKit.Box(w, "box" + i, at, size, rot: Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 0.6f, 0)));
            }
        }

        var worst = 0f;
        int moves = 0;
        for (int m = 0; m < 10; m++)
        {
            var mover = Mover(w, new Vector3((m * 3f) - 14f, 3f, (m % 3 * 5f) - 5f));
            // Declared inside the loop so that each mover's closure keeps its own generator,
            // seeded by its index.
            var local = new Random(m);
            // The vertical part runs from -0.36 to 0.24, so the movers sink on average and keep
            // pressing into the solids.
            Drive(mover, _ => new Vector3((local.NextSingle() - 0.5f) * 0.8f, (local.NextSingle() - 0.6f) * 0.6f, (local.NextSingle() - 0.5f) * 0.8f), (mv, _, _, _) =>
            {
                moves++;
                foreach (var s in solids)
                {
                    // Tests the mover's shape after the move against the floor and the 40
                    // obstacles. The other movers are not in the list, so overlap between movers
                    // is not measured.
                    if (Geometry.Penetration(mv.CurrentShape(), s.CurrentShape(), out _, out float depth))
                    {
                        worst = MathF.Max(worst, depth);
                    }
                }
            });
        }

        w.Run(1000, Dt);
        // Ten movers times 1000 steps; a smaller count would mean some moves went unchecked.
        Assert.Equal(10_000, moves);
        Assert.True(worst <= 0.08f, $"ended {worst} m inside a solid");
    }

    [Fact]
    public void BumpingAWallTellsTheMoversObjectWhereAndWhichWay()
    {
        var w = PhysicsKit.NewWorld();
        // The near face is at x = 1.5, so contact comes at x = 1, after five steps of 0.2.
        PhysicsKit.Box(w, "wall", new Vector3(2f, 1.5f, 0), new Vector3(1, 3, 10));
        var mover = Mover(w, new Vector3(0, 0.01f, 0));
        var log = mover.GameObject.AddComponent<ContactLog>();
        Drive(mover, _ => new Vector3(0.2f, 0, 0));

        w.Run(20, Dt);

        Assert.Contains("ControllerHit:wall", log.Entries);
        var (normal, direction) = log.LastControllerHit;
        // The normal points from the wall back to the mover, against the direction of travel.
        Assert.True(Vector3.Distance(normal, -Vector3.UnitX) < 1e-3f, $"normal {normal}");
        Assert.True(Vector3.Distance(direction, Vector3.UnitX) < 1e-3f, $"direction {direction}");
    }

    /// <summary>
    /// With Center.Y at half of Height the body spans y = 0 to 2 above the transform, so the
    /// object's position is where its feet are. Changing one without the other breaks the expected
    /// heights.
    /// </summary>
    private static CharacterMover Mover(World w, Vector3 feet)
    {
        var go = w.CreateObject("mover");
        go.Transform.Position = feet;
        var m = go.AddComponent<CharacterMover>();
        m.Radius = 0.5f;
        m.Height = 2f;
        m.Center = new Vector3(0, 1f, 0);
        return m;
    }

    /// <summary>
    /// The driver must sit on the mover's own object, since it finds the mover with GetComponent.
    /// </summary>
    private static void Drive(CharacterMover m, Func<int, Vector3> motion, Action<CharacterMover, Vector3, Vector3, CollisionFlags>? after = null)
    {
        var d = m.GameObject.AddComponent<MoveDriver>();
        d.Motion = motion;
        d.After = after;
    }
}
