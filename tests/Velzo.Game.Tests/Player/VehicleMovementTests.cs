/*
 * Drives the rig's vehicle in robot and car form and checks speed, heading, collisions and the
 * sprint countdown. Tests give commands through the car or directly to the VehicleController,
 * advance the world with Frames or Run, and then read position, speed and sprint state. Speeds are
 * set in km/h while positions are in metres, so 36 means 10 metres a second and 72 means 20. The
 * countdown is checked in a late update, which is why a sprint outlives its time by a frame.
 */
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Combat;
using Velzo.Player;

namespace Velzo.Game.Tests.Player;

/// <summary>Driving, steering and the car form, run through the frame loop at a fixed step.</summary>
public class VehicleMovementTests
{
    /// <summary>
    /// Horizontal distance from the world origin, with height dropped so that settling on the floor
    /// does not count as driving.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Run at two frame rates to show that speed and duration do not depend on the step. One frame
    /// covers 20 metres a second times the step, about 0.667 m at 30 fps and 0.333 m at 60.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheCarFormRacesAtSprintSpeedAndEndsOnTheFirstLateUpdateAfterItsTimeRanOut(int fps)
    {
        using var r = new VehicleRig(1f / fps);
        var events = new List<bool>();
        r.Vp.SprintStatusChanged = events.Add;
        r.Car.CarStop();
        r.Vp.ChangeCarMode(true, 3f);
        Assert.False(r.Area.Enabled);
        Assert.Equal([true], events);

        var left = new List<float>();
        int frames = 0;
        float lastZ = r.Position.Z;
        // The frame cap stops the loop after ten simulated seconds if the sprint fails to end; the
        // assertion after the loop then reports it.
        while (r.Vp.IsSprint && frames < 10 * fps)
        {
            // Recorded before the frame runs, so the last entry is the time left at the start of
            // the frame that ended the sprint.
            left.Add(r.Vp.changeModeData.LeftTime);
            r.Frames(1);
            frames++;
            // The frame that ends the sprint is left out, since the car form's speed no longer has
            // to hold there.
            if (r.Vp.IsSprint)
            {
                // Brake on and stick released: the car still goes at full sprint speed.
                Assert.Equal(72f / 3.6f * r.Step, r.Position.Z - lastZ, 3);
                Assert.InRange(r.Vp.CurSpeed, 71f, 73f);
            }

            lastZ = r.Position.Z;
        }

        Assert.False(r.Vp.IsSprint);
        // The last late update found the time at or below 0; the one before still had some left.
        Assert.True(left[^1] <= 0f, $"ended with {left[^1]} left");
        Assert.True(left[^2] > 0f);
        // At 30 fps this allows 91 or 92 frames. Ninety use up the three seconds and one more
        // notices it; rounding in the repeated subtraction can leave a tiny rest that costs
        // another.
        Assert.InRange(frames, (3 * fps) + 1, (3 * fps) + 2);
        Assert.Equal([true, false], events);
        Assert.True(r.Area.Enabled);
        float z = r.Position.Z;
        // The brake set before the sprint still holds in robot form, so the vehicle must stay
        // where the sprint ended.
        r.Run(0.5f);
        Assert.Equal(z, r.Position.Z, 3);
    }

    [Fact]
    public void ACountdownThatReachesExactlyZeroEndsInTheNextLateUpdate()
    {
        // A step of 1/32 is exact in binary, so two subtractions from 2/32 give exactly 0. A step
        // such as 1/60 could miss zero and would not test the boundary.
        using var r = new VehicleRig(1f / 32f);
        r.Vp.ChangeCarMode(true, 2f / 32f);
        r.Frames(2);
        Assert.Equal(0f, r.Vp.changeModeData.LeftTime);
        Assert.True(r.Vp.IsSprint);
        r.Frames(1);
        Assert.False(r.Vp.IsSprint);
    }

    /// <summary>
    /// Setting the timer directly starts the race but skips two side effects of ChangeCarMode: the
    /// status callback and switching off the push area. Half a second at 20 metres a second gives
    /// about 10 metres.
    /// </summary>
    [Fact]
    public void UpdateCarModeTimerInRobotFormRacesWithoutTheCallbackAndKeepsThePushArea()
    {
        using var r = new VehicleRig();
        int calls = 0;
        r.Vp.SprintStatusChanged = _ => calls++;
        r.Vp.UpdateCarModeTimer(1f);
        Assert.True(r.Vp.IsSprint);
        Assert.Equal(0, calls);
        Assert.True(r.Area.Enabled);
        r.Run(0.5f);
        Assert.InRange(r.Position.Z, 9.5f, 10.5f);
    }

    /// <summary>
    /// The lock lasts 2 seconds, four times the sprint's 0.5, so a countdown that kept running
    /// would have ended it. After unlocking, one second is enough for the untouched 0.5 to run out.
    /// </summary>
    [Fact]
    public void ADisabledMoverHoldsTheCountdownAndTheCar()
    {
        using var r = new VehicleRig();
        r.Vp.ChangeCarMode(true, 0.5f);
        r.Car.SetLockOpreate(true, true);
        r.Run(2f);
        Assert.True(r.Vp.IsSprint);
        Assert.Equal(0.5f, r.Vp.changeModeData.LeftTime);
        Assert.Equal(0f, r.Position.Z, 3);
        r.Car.SetLockOpreate(false, false);
        r.Run(1f);
        Assert.False(r.Vp.IsSprint);
    }

    [Fact]
    public void NotAliveMeansNoDrivingAtAllNotEvenGravity()
    {
        // Without a floor, gravity would show at once as a lower Y, so an unchanged position
        // proves that the mover was not driven at all.
        using var r = new VehicleRig(floor: false);
        r.Car.IsAlive = false;
        r.Vp.IsAlive = false;
        r.Vp.ChangeCarMode(false, 0f);
        var at = r.Position;
        r.Run(1f);
        Assert.Equal(at, r.Position);
        Assert.False(r.Vp.IsAlive);

        // Raising the car's flag alone is enough for the fall to begin; the controller's own flag
        // is not set by the test.
        r.Car.IsAlive = true;
        r.Run(0.1f);
        Assert.True(r.Position.Y < at.Y);
    }

    /// <summary>
    /// With CarSteer at 5, a frame at 60 fps keeps 1 - 5/60 of the remaining angle, so 90 degrees
    /// becomes 82.5; at 30 fps it becomes 75. The turn is thus relative to what is left and depends
    /// on the step.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void InCarFormTheHeadingTurnsByTheFrameFractionOfTheRemainingAngle(int fps)
    {
        using var r = new VehicleRig(1f / fps);
        r.Vp.ChangeCarMode(false, 0f);
        r.Vp.ExcuteSteer(Vector3.UnitX);
        float expected = 90f;
        for (int i = 0; i < 5; i++)
        {
            r.Frames(1);
            expected *= 1f - (r.Step * r.Vp.CarSteer);
            // The dot product is clamped because rounding can push it just past 1, where Acos
            // returns NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(r.Vp.CarParent!.Forward), Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
            Assert.Equal(expected, angle, 1);
            Assert.True(Quaternion.Dot(r.Vp.RobotParent!.Rotation, r.Vp.CarParent.Rotation) > 0.9999f);
        }
    }

    /// <summary>
    /// The rig's limit is 30 degrees: 90 becomes 30, -90 becomes -30, 20 passes unchanged, and with
    /// the limit off 90 stays 90.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]
    [InlineData(-90f, true)]
    [InlineData(20f, true)]
    [InlineData(90f, false)]
    public void TheSteerLimitClampsToItsSector(float degrees, bool limit)
    {
        using var r = new VehicleRig();
        r.Vp.EnableAngleLimit = limit;
        var dir = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(degrees, Vector3.UnitY));
        r.Vp.ExcuteSteer(dir);
        float want = limit ? Math.Clamp(degrees, -30f, 30f) : degrees;
        float got = MathEx.SignedAngle(Vector3.UnitZ, r.Vp.SteerDir, Vector3.UnitY);
        Assert.Equal(want, got, 2);
        // The limit lies on the side the stick pointed to.
        Assert.Equal(MathF.Sign(dir.X), MathF.Sign(r.Vp.SteerDir.X));
    }

    /// <summary>
    /// Walking at 36 km/h covers about 10 metres in the first second. The turn is spread over
    /// frames, while the brake must act without coasting, so the position is compared after just
    /// two frames.
    /// </summary>
    [Fact]
    public void TheRobotWalksAtItsSpeedTurnsSmoothlyAndStopsAtOnceOnTheBrake()
    {
        using var r = new VehicleRig();
        r.Car.CarDriver();
        r.Car.CarSteerToDir(Vector3.UnitZ);
        r.Run(1f);
        Assert.InRange(r.Position.Z, 9.5f, 10.1f);
        Assert.InRange(r.Vp.CurSpeed, 35f, 37f);

        r.Car.CarSteerToDir(-Vector3.UnitX);
        r.Frames(1);
        var f = r.Vp.CarParent!.Forward;
        Assert.True(f.Z > 0.5f && f.X < 0f, "one frame turns only part of the way");
        r.Run(1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(r.Vp.CarParent.Forward), -Vector3.UnitX) > 0.99f);

        r.Car.CarStop();
        var at = r.Position;
        r.Frames(2);
        Assert.Equal(Flat(at), Flat(r.Position), 3);
        Assert.True(r.Vp.Brake);
        Assert.Equal(0f, r.Vp.AccelValue);
    }

    [Theory]
    [InlineData(false, 60f)]
    [InlineData(true, 100f)]
    public void AMovableBodyInTheSprintBoxIsPassedAndThrownAwayAStaticColliderBlocks(bool super, float power)
    {
        using var r = new VehicleRig();
        // The crate at z 2 already lies in the rig's sprint box, which spans z 0 to 3, so a single
        // frame is enough to hit it.
        var crate = Colliders.Box(r.World, "Crate", "InteractiveObject", new Vector3(0f, 0.5f, 2f));
        var body = crate.AddComponent<Rigidbody>();
        // Gravity is off so that the body's speed comes from the push alone and can be compared
        // with the expected power.
        body.UseGravity = false;
        r.Vp.IsSuperSprint = super;
        r.Vp.ChangeCarMode(false, 0f);
        r.Frames(1);
        Assert.Equal(power, body.Velocity.Length(), 1);
        Assert.True(body.Velocity.Z > 0f);
        // The collision between car and crate is ignored only while passing, so after the frame
        // neither the list nor the physics world may still hold the pair.
        Assert.Empty(r.Vp.ignoredColliders);
        Assert.False(PhysicsWorld.Of(r.World).GetIgnoreCollision(r.Mover, crate.GetComponent<BoxCollider>()!));

        using var s = new VehicleRig();
        var pillar = Colliders.Box(s.World, "Pillar", "Default", new Vector3(0f, 1f, 3f), 2f);
        pillar.IsStatic = true;
        s.Vp.ChangeCarMode(false, 0f);
        // Unblocked, the car would be 20 metres on after this second, so stopping short of z 2
        // shows that the pillar held it.
        s.Run(1f);
        Assert.True(s.Position.Z < 2f, $"the car went through the pillar to {s.Position.Z}");
    }

    [Fact]
    public void AMovableColliderWithoutABodyIsDrivenThrough()
    {
        using var r = new VehicleRig();
        Colliders.Box(r.World, "Loose", "InteractiveObject", new Vector3(0f, 1f, 3f), 2f);
        r.Vp.ChangeCarMode(false, 0f);
        r.Run(0.5f);
        // In half a second the robot's speed gives 5 metres and the car's gives 10, so passing 6
        // needs car speed and no obstruction at z 3.
        Assert.True(r.Position.Z > 6f, $"stopped at {r.Position.Z}");
    }

    /// <summary>
    /// Ending the sprint also zeroes the time left, while a reaction that does not stop it leaves
    /// all 5 seconds. CarSpeed must be 72 either way, so the ram may not alter the configured
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARammingReactionOnlyEndsTheSprintWhenAsked(bool stop)
    {
        using var r = new VehicleRig();
        r.Vp.ChangeCarMode(true, 5f);
        r.Vp.HitExecute(0.1f, 1f, stop);
        Assert.Equal(!stop, r.Vp.IsSprint);
        Assert.Equal(stop ? 0f : 5f, r.Vp.changeModeData.LeftTime);
        Assert.Equal(72f, r.Vp.CarSpeed);
    }
}
