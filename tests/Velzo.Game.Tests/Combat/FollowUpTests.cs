/*
 * Checks what a bullet sets off after its launch: parallel copies after a critical hit, splits on
 * a hit, on a wall or in flight, rebounds, traps, and children that cannot be fired. The rows in
 * Bullets name the child by its ID, and some tests add missing values to the record before
 * shooting. A Snapshot taken before the shot lets LaunchedSince list what was launched later,
 * which the tests narrow by sub type or by leaving out the parent. Heading turns a child's start
 * and end points into an angle, so fans can be compared as sorted lists.
 */
using Common;
using Property;
using Velzo.Combat;

namespace Velzo.Game.Tests.Combat;

public class FollowUpTests
{
    private const string Weapons = """
        [{"ID": 1, "weaponBulletID": 30, "rangeId": 1, "baseHurt": 10, "fireRate": 1, "minFireRate": 0, "LayeObstacleNames": "Terrain"}]
        """;

    /// <summary>
    /// Rows 30 to 36 are parents and 38 and 39 are the children they name. Row 39 lives only 0.3 s,
    /// so tests that look at flying children must do so early. Row 38 has type 0, which cannot be
    /// launched.
    /// </summary>
    private const string Bullets = """
        [
          {"ID": 30, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "TerrainLayerName": "Terrain", "IsHitDisappear": true, "CriteriaAcrossBulletID": 39, "bulletDamageRate": 1},
          {"ID": 31, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "HitCreateBulletID": 39, "bulletSplitCount": 3, "bulletSplitAngle": 60, "bulletSplitHitLayer": "Enemy", "bulletDamageRate": 1},
          {"ID": 32, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "HitCreateBulletID": 39, "bulletSplitCount": 3, "bulletSplitAngle": 60, "bulletSplitHitLayer": "Terrain", "bulletDamageRate": 1},
          {"ID": 33, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 3, "LayeName": "Enemy", "TerrainLayerName": "Terrain", "HitReboundCount": 1, "bulletDamageRate": 1},
          {"ID": 34, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "FlyCreateBulletID": 39, "FlySplitCount": [1, 2], "FlySplitAngle": [0, 40], "FlyCreateBulletTime": [0, 0]},
          {"ID": 35, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 1, "LayeName": "Enemy", "FlyCreateTrapModel": "Effects/FX_Missing", "FlyCreateTrapTime": [0.1, 0.2]},
          {"ID": 36, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "HitCreateBulletID": 38, "bulletSplitCount": 2, "bulletSplitAngle": 60, "bulletSplitHitLayer": "Enemy", "IsHitDisappear": true},
          {"ID": 38, "bulletType": 0, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 1, "LayeName": "Enemy"},
          {"ID": 39, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 0.3, "LayeName": "Enemy"}
        ]
        """;

    private static readonly Vector3 From = new(0f, 0f, 0.5f);

    private static Vector3 Ahead(float z) => new(0f, 0f, z);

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
    /// Gives the signed angle in degrees about the Y axis from the reference to the planned flight
    /// line. It uses the launch points, not the present position, so it holds after the bullet has
    /// moved or ended.
    /// </summary>
    private static float Heading(Vector3 reference, BulletController b) => CommonFunction.AngleSigned(reference, b.toPos - b.fromPos, Vector3.UnitY);

    /// <summary>
    /// Four copies spaced 2 apart and centred on the flight line start at X = -3, -1, 1 and 3. They
    /// keep the parent's heading, so the angle must be 0 for each. Without a critical hit there are
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { -3f, -1f, 1f, 3f })]
    [InlineData(false, new float[0])]
    public void CriticalPassThroughFiresParallelCopiesOnlyAfterACrit(bool crit, float[] offsets)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            weapon._WeaponProperty!.BulletAcrossType = eBulletAcrossType.eBulletAcrossType_Critica;
            var enemy = rig.Enemy(Ahead(6f));
            enemy.Crit = crit;
            var record = CombatRig.Record(30);
            record.BulletAcrossCount = 4;
            record.BulletAcrossOffset = 2f;
            var before = rig.Snapshot();
            var b = rig.Shoot(weapon, record, From, Ahead(40f))!;
            Vector3 hitAt = default;
            // Stops on the frame of the first hit, with 60 frames as the limit if nothing is hit.
            for (int i = 0; i < 60 && enemy.Hits == 0; i++)
            {
                hitAt = b.Transform.Position;
                rig.World.Tick(1f / 60f);
            }

            var copies = rig.LaunchedSince(before).Where(x => x.BulletSubType == eBulletSubType.eBulletSubType_Across).ToList();
            Assert.Equal(offsets, copies.Select(c => MathF.Round(c.fromPos.X, 2)).Order());
            Assert.All(copies, c => Assert.Equal(0f, Heading(Vector3.UnitZ, c), 0.01f));
        }
    }

    /// <summary>
    /// The parent does not vanish on a hit, so it goes on to the second enemy, yet only three
    /// children may appear. Their headings of -15, 15 and 30 degrees are not centred on the flight
    /// line, so sorting must not be taken for symmetry. Row 32 lists only Terrain for splitting: an
    /// enemy still marks the first hit but launches nothing.
    /// </summary>
    [Theory]
    [InlineData(31u, new[] { -15f, 15f, 30f })]
    [InlineData(32u, new float[0])]
    public void ASplitOnHitFansOutOncePerFlightOnListedLayers(uint bullet, float[] angles)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            rig.Enemy(Ahead(6f));
            rig.Enemy(Ahead(12f));
            var before = rig.Snapshot();
            var b = rig.Shoot(weapon, CombatRig.Record(bullet), From, Ahead(40f))!;
            rig.Run(0.6f);
            var children = rig.LaunchedSince(before).Where(x => x.BulletSubType == eBulletSubType.eBulletSubType_Split).ToList();
            Assert.Equal(angles, children.Select(c => MathF.Round(Heading(Vector3.UnitZ, c), 2)).Order());
            Assert.True(b.firstHit);
        }
    }

    [Fact]
    public void OneReboundReflectsAndTheNextWallDestroys()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            rig.Wall(Ahead(8f), new Vector3(6f, 4f, 0.5f));
            rig.Wall(Ahead(-8f), new Vector3(6f, 4f, 0.5f));
            var b = rig.Shoot(weapon, CombatRig.Record(33), From, Ahead(40f))!;
            // At about 30 units a second the front wall is reached after some 0.25 s, so at 0.4 s
            // the bullet is flying back.
            rig.Run(0.4f);
            Assert.True(b.m_bUpdate);
            Assert.Equal(eBulletSubType.eBulletSubType_Rebound, b.BulletSubType);
            Assert.Equal(-1f, b.shootDic.Z, 0.01f);
            // The back wall is about 15.5 units from the front one, roughly 0.5 s of flight, of
            // which some 0.35 s is left here. The 3 s lifetime is far off, so an end in this range
            // is due to the wall.
            float t = rig.RunUntilEnded(b, 2f);
            Assert.False(b.m_bUpdate);
            Assert.InRange(t, 0.1f, 0.6f);
        }
    }

    /// <summary>
    /// Row 33 alone would bounce. With a split count and a child ID on the record, the wall ends
    /// the parent and launches the children instead.
    /// </summary>
    [Fact]
    public void AHeadOnWallSplitFansFromTheReversedFlightArmedAfterATenth()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            rig.Wall(Ahead(8f), new Vector3(6f, 4f, 0.5f));
            var record = CombatRig.Record(33);
            record.BulletHitReboundSplitCount = 3;
            record.SetHitReboundBulletID(39);
            var before = rig.Snapshot();
            var b = rig.Shoot(weapon, record, From, Ahead(40f))!;
            List<BulletController> children = [];
            // Stops on the frame in which the children appear, because their hit colliders are off
            // only for a short time.
            for (int i = 0; i < 60 && children.Count == 0; i++)
            {
                rig.World.Tick(1f / 60f);
                children = rig.LaunchedSince(before).Where(x => x != b).ToList();
            }

            Assert.False(b.m_bUpdate);
            Assert.Equal(new[] { -45f, 0f, 45f }, children.Select(c => MathF.Round(Heading(-Vector3.UnitZ, c), 1)).Order());
            Assert.All(children, c => Assert.False(c.HitCollider!.Enabled));
            // After 0.12 s the colliders must be on. The children live 0.3 s, so they are still
            // flying when this is checked.
            rig.Run(0.12f);
            Assert.All(children, c => Assert.True(c.HitCollider!.Enabled));
        }
    }

    /// <summary>
    /// Both entries are due at time 0, but one step handles one entry and starts from the end of
    /// the list. The counts [1, 2] therefore give 2, then 1, then nothing.
    /// </summary>
    [Fact]
    public void TwoDueFlightSplitsFireOnConsecutiveStepsTheLaterFirst()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var before = rig.Snapshot();
            var b = rig.Shoot(weapon, CombatRig.Record(34), From, Ahead(40f))!;
            var perStep = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                // A fresh snapshot in each round limits the count to the launches of that step.
                var snap = rig.Snapshot();
                rig.World.Tick(rig.World.Time.FixedDeltaTime);
                perStep.Add(rig.LaunchedSince(snap).Count(x => x != b));
            }

            Assert.Equal(new[] { 2, 1, 0 }, perStep);
        }
    }

    [Fact]
    public void AFlightTrapThatCannotBeMadeLogsOnceAndIsNotRetried()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var b = rig.Shoot(weapon, CombatRig.Record(35), From, Ahead(40f))!;
            // Only the entry at 0.1 s is due by now; the second run passes 0.2 s and many more
            // steps. Two errors in all mean one per entry, and the flags stay set even though no
            // trap was made.
            rig.Run(0.15f);
            rig.Run(0.5f);
            Assert.Equal(2, rig.Log.Errors.Count(m => m.Contains("创建子弹飞行投射陷阱失败", StringComparison.Ordinal)));
            Assert.All(b.IsflyCreateTrap, Assert.True);
        }
    }

    /// <summary>
    /// Row 36 asks for two children of row 38, so the error must come twice, and the parent must
    /// remain the only launch.
    /// </summary>
    [Fact]
    public void AChildOfNoKindFiresNothingAndLogsItsKind()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            rig.Enemy(Ahead(6f));
            var before = rig.Snapshot();
            var b = rig.Shoot(weapon, CombatRig.Record(36), From, Ahead(40f))!;
            rig.Run(0.5f);
            Assert.Equal([b], rig.LaunchedSince(before));
            Assert.Equal(2, rig.Log.Errors.Count(m => m.Contains("无效的子弹类型 子弹ID:38 类型:0", StringComparison.Ordinal)));
        }
    }
}
