/*
 * Checks the paths that the projectile kinds fly: straight, curved, parabolic, boomerang and
 * rotating. Range builds a rig with a turret and runs one tick, and the test takes over the rig
 * and disposes it. Shots are launched through the rig's Shoot with a bullet record and two points,
 * and an optional callback adjusts the bullet for that flight. The tests then tick the world and
 * compare positions, headings and states. Those that move the shooter do so before each tick, so
 * the bullet sees the new place in the same frame.
 */
using Common;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

public class FlightMotionTests
{
    /// <summary>
    /// This row has no automatic attack columns; the flights under test come from explicit Shoot
    /// calls.
    /// </summary>
    private const string Weapons = """
        [{"ID": 1, "weaponBulletID": 40, "rangeId": 1, "baseHurt": 10, "fireRate": 1, "minFireRate": 0}]
        """;

    /// <summary>
    /// The lifetimes matter to the tests: the speed curve is read as a fraction of the 2 s of row
    /// 40, and the parabola has to rest on its target within the 5 s of row 42. Row 45 is row 44
    /// plus homing.
    /// </summary>
    private const string Bullets = """
        [
          {"ID": 40, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy"},
          {"ID": 41, "bulletType": 6, "bulletModel": "Bullets/Bullet_Curv", "bulletDisappearTime": 2, "LayeName": "Enemy"},
          {"ID": 42, "bulletType": 1, "bulletModel": "Bullets/Bullet_Parabola", "bulletDisappearTime": 5, "LayeName": "Enemy"},
          {"ID": 43, "bulletType": 4, "bulletModel": "Bullets/Bullet_Boomerang", "bulletDisappearTime": 10, "LayeName": "Enemy", "RotateSpeed": 10},
          {"ID": 44, "bulletType": 5, "bulletModel": "Bullets/Bullet_Rotate", "bulletDisappearTime": 10, "LayeName": "Enemy"},
          {"ID": 45, "bulletType": 5, "bulletModel": "Bullets/Bullet_Rotate", "bulletDisappearTime": 10, "LayeName": "Enemy", "IsTrackTarget": true, "TrackRange": 30, "MaxTrackTime": 10, "RotateSpeed": 5}
        ]
        """;

    private static readonly Vector3 From = new(0f, 0f, 0.5f);

    /// <summary>
    /// The caller owns the returned rig and has to wrap it in using.
    /// </summary>
    private static (CombatRig Rig, WeaponController Weapon) Range()
    {
        var rig = new CombatRig(Weapons, Bullets);
        var weapon = rig.Turret(1, Vector3.Zero, inner: 0.5f, outer: 1f);
        rig.World.Tick(1f / 60f);
        return (rig, weapon);
    }

    /// <summary>
    /// Ticks by exactly one fixed step, so the distance covered and the time it is divided by
    /// belong to the same step.
    /// </summary>
    private static float StepSpeed(CombatRig rig, BulletController b)
    {
        var p = b.Transform.Position;
        rig.World.Tick(rig.World.Time.FixedDeltaTime);
        return Vector3.Distance(p, b.Transform.Position) / rig.World.Time.FixedDeltaTime;
    }

    /// <summary>
    /// Row 40 lives 2 s, so after 1 s the life fraction is 0.5. The linear curve gives 0.5 there
    /// and halves the full speed of 30 to 15; a missing curve and one without keys both leave it at
    /// 30.
    /// </summary>
    [Theory]
    [InlineData("linear", 15f)]
    [InlineData("none", 30f)]
    [InlineData("empty", 30f)]
    public void ASpeedCurveIsReadOverTheLifeFraction(string curve, float speedAfterOneSecond)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var b = (FlyBulletController)rig.Shoot(weapon, CombatRig.Record(40), From, new Vector3(0f, 0f, 100f), x =>
                ((FlyBulletController)x).FlySpeedCurve = curve switch
                {
                    "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
                    "empty" => new AnimationCurve(),
                    _ => null,
                })!;
            // The small margin keeps a rounding error in the summed steps from adding one step
            // more.
            while (b.dTime < 1f - 1e-4f)
            {
                rig.World.Tick(rig.World.Time.FixedDeltaTime);
            }

            Assert.Equal(speedAfterOneSecond, StepSpeed(rig, b), 0.3f);
        }
    }

    /// <summary>
    /// The aim point is 10 units up, but height and heading must stay level. The check on Z makes
    /// sure the bullet really flew: at 30 units a second it is near 9.5 after 0.3 s.
    /// </summary>
    [Fact]
    public void ALevelFlightIgnoresAHigherAimPoint()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var b = rig.Shoot(weapon, CombatRig.Record(40), From, new Vector3(0f, 10f, 10f))!;
            rig.Run(0.3f);
            Assert.Equal(From.Y, b.Transform.Position.Y, 1e-4f);
            Assert.Equal(0f, b.Transform.Forward.Y, 1e-4f);
            Assert.True(b.Transform.Position.Z > 5f);
        }
    }

    [Fact]
    public void ACurveWithoutSideOffsetFollowsTheStraightLine()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var to = new Vector3(10f, 0f, 20f);
            var b = (CurvBulletController)rig.Shoot(weapon, CombatRig.Record(41), From, to, x => ((CurvBulletController)x).controlPointHOffset = 0f)!;
            var line = Vector3.Normalize(to - From);
            for (int i = 0; i < 50; i++)
            {
                rig.World.Tick(rig.World.Time.FixedDeltaTime);
                var off = b.Transform.Position - From;
                // Subtracting the part of the offset that lies along the line leaves the sideways
                // distance, so the speed along the line does not matter.
                Assert.True((off - (Vector3.Dot(off, line) * line)).Length() < 0.01f, $"off the line at step {i}: {b.Transform.Position}");
            }
        }
    }

    /// <summary>
    /// The limit is strict, so 3 is the largest count that is refused. Shoot still returns the
    /// bullet, but it is already stopped, hidden and parked in the pool, and later ticks must not
    /// move it.
    /// </summary>
    [Fact]
    public void ACurveWithTooFewSegmentsIsDestroyedAndItsLaunchEnds()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var b = (CurvBulletController)rig.Shoot(weapon, CombatRig.Record(41), From, new Vector3(0f, 0f, 20f), x => ((CurvBulletController)x).segmentNum = 3)!;
            Assert.Contains(rig.Log.Errors, m => m.Contains("segmentNum必须大于3", StringComparison.Ordinal));
            Assert.False(b.m_bUpdate);
            Assert.All(b.BulletRenders, r => Assert.False(r.Enabled));
            Assert.Equal(1, GamePool.I.ParkedCount("Bullets/Bullet_Curv"));
            var p = b.Transform.Position;
            rig.Run(0.2f);
            Assert.Equal(p, b.Transform.Position);
        }
    }

    [Fact]
    public void AParabolaAtLaunchHeightRisesAt42DegreesAndLandsWithoutOvershoot()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var to = new Vector3(0f, 0f, 10.5f);
            var b = rig.Shoot(weapon, CombatRig.Record(42), From, to)!;
            rig.World.Tick(rig.World.Time.FixedDeltaTime);
            // The forward vector has unit length, so the arcsine of its Y part is the climb angle.
            // It is read after one step, before the arc has flattened much.
            float pitch = MathF.Asin(b.Transform.Forward.Y) * 180f / MathF.PI;
            Assert.Equal(42f, pitch, 0.5f);
            float maxZ = 0f;
            float maxY = 0f;
            // The 200 steps must bring the bullet down but end before its 5 s of life, because it
            // is expected to be still active on the point.
            for (int i = 0; i < 200; i++)
            {
                rig.World.Tick(rig.World.Time.FixedDeltaTime);
                maxZ = MathF.Max(maxZ, b.Transform.Position.Z);
                maxY = MathF.Max(maxY, b.Transform.Position.Y);
            }

            Assert.True(maxY > 1f, "it arcs");
            Assert.True(maxZ <= to.Z + 1e-4f, $"overshoot to {maxZ}");
            Assert.Equal(to, b.Transform.Position);
            Assert.True(b.m_bUpdate, "it rests on the point until its life ends");
        }
    }

    /// <summary>
    /// Row 43 lives 10 s, which is also the length of the 600 frames, so the end alone proves
    /// little; the distance to the shooter shows that the bullet was caught.
    /// </summary>
    [Fact]
    public void ABoomerangComesBackToItsWalkingShooterAndDiesWithIt()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var owner = weapon.GameObject.AddComponent<BaseController>();
            weapon.WeaponOwner = owner;
            var b = (BoomerangBulletController)rig.Shoot(weapon, CombatRig.Record(43), From, new Vector3(0f, 0f, 30f))!;
            float lastDistance = 0f;
            for (int i = 0; i < 600 && b.m_bUpdate; i++)
            {
                weapon.Transform.Position += new Vector3(2f / 60f, 0f, 0f);
                // Measured before the tick, so when the loop stops it holds the gap just before
                // the bullet ended. Height is left out.
                lastDistance = Vector2.Distance(new Vector2(b.Transform.Position.X, b.Transform.Position.Z), new Vector2(weapon.Transform.Position.X, weapon.Transform.Position.Z));
                rig.World.Tick(1f / 60f);
            }

            Assert.False(b.m_bUpdate);
            Assert.True(lastDistance <= 1.5f, $"ended {lastDistance} away");

            // The shooter has walked on, so the second shot starts from its present fire position.
            // It is still on its way out when the owner dies, and one step must end it.
            var second = (BoomerangBulletController)rig.Shoot(weapon, CombatRig.Record(43), weapon.FirePosition, weapon.FirePosition + new Vector3(0f, 0f, 30f))!;
            rig.Run(0.2f);
            owner.IsAlive = false;
            rig.World.Tick(rig.World.Time.FixedDeltaTime);
            Assert.False(second.m_bUpdate);
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void ARotatingProjectileCirclesItsMovingShooterEitherWay(bool clockwise, float sign)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            weapon.WeaponOwner = weapon.GameObject.AddComponent<BaseController>();
            var b = (RotateBulletController)rig.Shoot(weapon, CombatRig.Record(44), From, new Vector3(0f, 0f, 30f), x => ((RotateBulletController)x).IsClockwise = clockwise)!;
            float turned = 0f;
            Vector3? last = null;
            for (int i = 0; i < 120; i++)
            {
                weapon.Transform.Position += new Vector3(1f / 60f, 0f, 0f);
                rig.World.Tick(1f / 60f);
                // The way out to the circle is skipped, since the radius of 3 holds only once the
                // bullet is circling.
                if (b.state == RotateBulletController.eRotateBulletState.Circular && b.dTime > 0.3f)
                {
                    var rel = b.Transform.Position - b.aroundPoint;
                    Assert.Equal(3f, new Vector2(rel.X, rel.Z).Length(), 0.1f);
                    if (last is { } l)
                    {
                        // Small signed turns are added up, so the sum can pass 180 degrees without
                        // wrapping. The positions are relative to aroundPoint, which keeps the
                        // shooter's own movement out of the angle.
                        turned += CommonFunction.AngleSigned(l, rel, Vector3.UnitY);
                    }

                    last = rel;
                }
            }

            // After 120 frames at 1 unit a second the shooter has moved 2 units, and the centre
            // must have come along.
            Assert.Equal(weapon.Transform.Position.X, b.aroundPoint.X, 0.05f);
            Assert.True(sign * turned > 90f, $"turned {turned}");
        }
    }

    /// <summary>
    /// The enemy stands about 11 units away, well inside the track range of 30, so only the sub
    /// type separates the two cases. It is set in the launch callback, before the bullet flies.
    /// </summary>
    [Theory]
    [InlineData(eBulletSubType.eBulletSubType_Normal, RotateBulletController.eRotateBulletState.TrackTarget)]
    [InlineData(eBulletSubType.eBulletSubType_Split, RotateBulletController.eRotateBulletState.Circular)]
    public void ARotatingSplitChildNeverHomes(eBulletSubType kind, RotateBulletController.eRotateBulletState expected)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            weapon.WeaponOwner = weapon.GameObject.AddComponent<BaseController>();
            rig.Enemy(new Vector3(8f, 0f, 8f));
            var b = (RotateBulletController)rig.Shoot(weapon, CombatRig.Record(45), From, new Vector3(0f, 0f, 30f), x => x.BulletSubType = kind)!;
            rig.Run(1f);
            Assert.Equal(expected, b.state);
        }
    }
}
