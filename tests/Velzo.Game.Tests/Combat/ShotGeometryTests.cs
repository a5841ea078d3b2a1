/*
 * Fires turrets in a CombatRig and checks where the bullets start, where they head and which kind
 * they are. Most tests go through Armed, which builds a rig with one weapon at the origin and an
 * enemy straight ahead, then call NextShot and compare each bullet's fromPos and toPos with the
 * line from the weapon to the target. Weapon columns given as JSON text choose the pattern under
 * test, while attack count effects are set on the weapon's property afterwards.
 */
using Common;
using Property;
using Velzo.Combat;
using Velzo.Foundation;

namespace Velzo.Game.Tests.Combat;

public class ShotGeometryTests
{
    /// <summary>
    /// The rows differ mainly in bulletType: 10 is the plain flying bullet used by default, 11 has
    /// type 0 and launches nothing, and 12 is the parabola that stands out by its controller type.
    /// </summary>
    private const string Bullets = """
        [
          {"ID": 10, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "IsHitDisappear": true, "bulletDamageRate": 1},
          {"ID": 11, "bulletType": 0, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy"},
          {"ID": 12, "bulletType": 1, "bulletModel": "Bullets/Bullet_Parabola", "bulletDisappearTime": 3, "LayeName": "Enemy", "IsHitDisappear": true}
        ]
        """;

    private static readonly Vector3 Target = new(0f, 0f, 12f);

    /// <summary>
    /// The columns are pasted into the weapon's JSON, with a comma added only when there are some.
    /// The caller owns the returned rig and must dispose it.
    /// </summary>
    private static (CombatRig Rig, WeaponController Weapon) Armed(string columns, uint bullet = 10)
    {
        var rig = new CombatRig("[" + FireCycleTests.Weapon(1, "\"fireRate\": 0.2" + (columns.Length > 0 ? ", " + columns : string.Empty), bullet) + "]", Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        rig.Enemy(Target);
        return (rig, weapon);
    }

    /// <summary>
    /// The range is split into equal slices, one per bullet, and each bullet takes the middle of
    /// its slice. Three over 30 degrees gives -10, 0 and 10; two over 40 gives -10 and 10, not the
    /// outer edges at 20.
    /// </summary>
    [Theory]
    [InlineData(3, 30f, new[] { -10f, 0f, 10f })]
    [InlineData(2, 40f, new[] { -10f, 10f })]
    [InlineData(1, 30f, new[] { 0f })]
    public void AScatterFansItsDirectionsEvenlyAboutTheTargetLine(int count, float range, float[] expected)
    {
        var (rig, weapon) = Armed($"\"ScatterShootCount\": {count}, \"ScatterShootRange\": {range}");
        using (rig)
        {
            var shot = rig.NextShot();
            var line = Target - weapon.FirePosition;
            // The angles are sorted, so the order of firing is left open. The length check below
            // reads the unsorted shot, which works because the same length is expected of each
            // bullet.
            var angles = shot.Select(b => CommonFunction.AngleSigned(line, b.toPos - b.fromPos, Vector3.UnitY)).Order().ToArray();
            Assert.Equal(expected.Length, angles.Length);
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.Equal(expected[i], angles[i], 0.01f);
                Assert.Equal(line.Length(), (shot[i].toPos - shot[i].fromPos).Length(), 0.01f);
            }
        }
    }

    /// <summary>
    /// The pattern is not centred for three bullets: with a spacing of 2 they sit at -1, 1 and -3,
    /// so the third goes outside the pair on the left. An added count of 0 leaves one bullet in the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, new[] { -1f, 1f })]
    [InlineData(2, 2f, new[] { -1f, 1f, -3f })]
    [InlineData(0, 2f, new[] { 0f })]
    public void ParallelBulletsAreShootCountPlusOneSideBySide(int shootCount, float spacing, float[] expected)
    {
        var (rig, weapon) = Armed($"\"AddShootCount\": {shootCount}, \"MultpleShootBulletDistance\": {spacing}");
        using (rig)
        {
            var shot = rig.NextShot();
            var right = weapon.Transform.Right;
            var sides = shot.Select(b => Vector3.Dot(b.fromPos - weapon.FirePosition, right)).Order().ToArray();
            // Sideways distance is the dot product with the weapon's right axis; rounding to three
            // places removes float noise before the exact comparison.
            Assert.Equal(expected.Order().ToArray(), sides.Select(v => MathF.Round(v, 3)).ToArray());

            // Each flies parallel to the target line.
            Assert.All(shot, b => Assert.Equal(0f, CommonFunction.AngleSigned(Target - weapon.FirePosition, b.toPos - b.fromPos, Vector3.UnitY), 0.01f));
        }
    }

    [Fact]
    public void AnAttackCountBulletReplacesEveryThirdShot()
    {
        var (rig, weapon) = Armed(string.Empty);
        using (rig)
        {
            var special = new BulletProperty();
            special.init(12);
            // MaxCount 3 puts the special bullet on shots 3 and 6, in place of the normal one and
            // not beside it, which is why each shot must still hold a single bullet.
            weapon._WeaponProperty!.AttackCountEffects = [new AttackCountEffect { MaxCount = 3, Bullet = special, BulletCount = 1 }];
            var kinds = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                var shot = rig.NextShot();
                Assert.Single(shot);
                kinds.Add(shot[0] is ParabolaBulletController ? "P" : "F");
            }

            Assert.Equal("FFPFFP", string.Concat(kinds));
        }
    }

    [Fact]
    public void AnAttackCountVolleyFliesSideBySideFiveApart()
    {
        var (rig, weapon) = Armed(string.Empty);
        using (rig)
        {
            var special = new BulletProperty();
            special.init(12);
            // With MaxCount 1 the very first shot is already the special volley. Its two bullets
            // lie five apart around the middle, at -2.5 and 2.5.
            weapon._WeaponProperty!.AttackCountEffects = [new AttackCountEffect { MaxCount = 1, Bullet = special, BulletCount = 2 }];
            var shot = rig.NextShot();
            Assert.Equal(2, shot.Count);
            Assert.All(shot, b => Assert.IsType<ParabolaBulletController>(b));
            var sides = shot.Select(b => MathF.Round(Vector3.Dot(b.fromPos - weapon.FirePosition, weapon.Transform.Right), 3)).Order();
            Assert.Equal(new[] { -2.5f, 2.5f }, sides);
        }
    }

    /// <summary>
    /// The third and fourth values are the nearest and farthest distance from the target. With only
    /// three values no offset is applied and the shot goes exactly to the target.
    /// </summary>
    [Theory]
    [InlineData("0,360,1,3", 1f, 3f)]
    [InlineData("0,360,1", 0f, 0f)]
    public void ARandomAimOffsetLandsWithinItsDistances(string values, float min, float max)
    {
        var (rig, _) = Armed($"\"TargetRandomValues\": \"{values}\"");
        using (rig)
        {
            var offsets = new List<float>();
            for (int i = 0; i < 12; i++)
            {
                var shot = rig.NextShot();
                Assert.Single(shot);
                // Height is dropped from both points, so only the offset on the ground is
                // measured.
                offsets.Add(Vector3.Distance(shot[0].toPos with { Y = 0f }, Target with { Y = 0f }));
            }

            Assert.All(offsets, d => Assert.InRange(d, min - 1e-3f, max + 1e-3f));
            if (max > 0f)
            {
                // Staying within the range could also be met by one fixed offset, so at least two
                // of the twelve distances must differ.
                Assert.True(offsets.Distinct().Count() > 1, "the offsets vary");
            }
        }
    }

    /// <summary>
    /// The rows fit a limit of 60 degrees to either side: a model at 90 is put back to 59 and the
    /// call returns true, while one at 30 is left alone and gives false.
    /// </summary>
    [Theory]
    [InlineData(-90f, -59f, true)]
    [InlineData(90f, 59f, true)]
    [InlineData(30f, 30f, false)]
    public void AModelTurnedPastHalfTheRangeIsPutBackOneDegreeInside(float turned, float expected, bool corrected)
    {
        var (rig, weapon) = Armed(string.Empty);
        using (rig)
        {
            weapon.WeaponModel!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * MathF.PI / 180f);
            Assert.Equal(corrected, weapon.CheckMaxRotate());
            Assert.Equal(expected, CommonFunction.AngleSigned(weapon.Transform.Forward, weapon.WeaponModel.Forward, Vector3.UnitY), 0.01f);
        }
    }

    [Theory]
    [InlineData(false, 3f, 3f)] // the model turns a step a shot toward a target close at its side
    [InlineData(true, 6f, 1f)] // the rig points at the target, the model stays ahead
    public void ATenthShotLeavesTheMuzzleTowardTheTargetTheWeaponAimsAt(bool rigAim, float x, float z)
    {
        using var rig = new CombatRig("[" + FireCycleTests.Weapon(1, "\"fireRate\": 0.2") + "]", Bullets);
        var weapon = rig.Turret(1, Vector3.Zero);
        weapon._WeaponProperty!.isLockTarget = false;
        weapon.LockYRotate = false;
        weapon.IsLerpLookAt = true;
        if (rigAim)
        {
            weapon.IsUseRigAim = true;
            weapon.AimOrigin = rig.World.CreateObject("AimOrigin", weapon.Transform).Transform;
            weapon.AimPoint = rig.World.CreateObject("AimPoint", weapon.Transform).Transform;
            weapon.AimPoint.LocalPosition = new Vector3(0f, 0f, 10f);
        }

        var target = new Vector3(x, 0f, z);
        rig.Enemy(target, size: 0.5f);
        List<BulletController> shot = [];
        // The first nine shots give the model time to turn step by step; only the tenth is kept
        // and judged.
        for (int i = 0; i < 10; i++)
        {
            shot = rig.NextShot();
        }

        var b = Assert.Single(shot);
        // The angle is taken from the bullet's own start, so a muzzle that sits off the weapon's
        // centre doesn't count as an error.
        float off = CombatMath.Angle(b.toPos - b.fromPos, target - b.fromPos);
        Assert.True(off < 0.5f, $"the shot passes {off:0.#}° off the target");
    }

    [Fact]
    public void ABulletOfKindNoneFiresNothingButTheShotCounts()
    {
        var (rig, weapon) = Armed("\"capacity\": 5, \"ReloadTime\": 1", bullet: 11);
        using (rig)
        {
            int effects = 0;
            weapon.WeaponFireCall = (_, _) => effects++;
            // Half a second stays below the reload time of 1, as a refilled magazine would spoil
            // the sum below. Each fire call must cost one of the five rounds even though nothing
            // is launched.
            rig.Run(0.5f);
            Assert.True(effects > 0);
            Assert.Equal(0, rig.Launches);
            Assert.Equal(5 - effects, weapon._WeaponProperty!.CurBulletCount);
            Assert.Empty(rig.Log.Errors);
        }
    }
}
