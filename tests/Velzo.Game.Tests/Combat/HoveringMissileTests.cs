/*
 * Checks the hovering missile through its states: rise, hover, turn to the target, fire. Range
 * builds a CombatRig with a turret from the two JSON tables, and Launch shoots one missile with
 * steady defaults that a test can override. The tests then tick the rig and read the missile's
 * state, position, target point and damage rate. The caller owns the rig returned by Range and
 * disposes of it with a using block.
 */
using Property;
using Velzo.Combat;
using Velzo.Enemies;

namespace Velzo.Game.Tests.Combat;

public sealed class HoveringMissileTests
{
    private const string Weapons = """
        [{"ID": 1, "weaponBulletID": 60, "rangeId": 1, "baseHurt": 10, "fireRate": 100, "minFireRate": 100}]
        """;

    /// <summary>
    /// Both bullets live 3 s and share a model. They differ in that 60 disappears on a hit, while
    /// 61 has scope damage, which decides whether a timeout shows the dead effect.
    /// </summary>
    private const string Bullets = """
        [
          {"ID": 60, "bulletType": 3, "bulletModel": "Bullets/Bullet_Hovering", "bulletDisappearTime": 3, "LayeName": "Enemy", "TrackRange": 30, "bulletDamageRate": 1, "IsHitDisappear": true, "bulletDeadEffect": "Effects/FX_Explosion"},
          {"ID": 61, "bulletType": 3, "bulletModel": "Bullets/Bullet_Hovering", "bulletDisappearTime": 3, "LayeName": "Enemy", "TrackRange": 30, "bulletDamageRate": 1, "IsScopeDamage": true, "bulletDeadEffect": "Effects/FX_Explosion"}
        ]
        """;

    private static readonly Vector3 From = new(0f, 1f, 0f);

    /// <summary>
    /// One tick is run before returning so that the turret has been through a frame by the time a
    /// test shoots from it.
    /// </summary>
    private static (CombatRig Rig, WeaponController Weapon) Range(int seed = 7)
    {
        var rig = new CombatRig(Weapons, Bullets, seed: seed);
        var weapon = rig.Turret(1, Vector3.Zero, inner: 0.5f, outer: 1f);
        rig.World.Tick(1f / 60f);
        return (rig, weapon);
    }

    /// <summary>
    /// The record is edited before the shot, and setup runs last in the callback, so a test's
    /// values win over the defaults. Zero random range makes the hover point exact, and a hover
    /// time of 100 s outlasts the bullet's life, so the missile stays hovering unless a test
    /// shortens it.
    /// </summary>
    private static HoveringMissileBulletController Launch(CombatRig rig, WeaponController weapon, Action<HoveringMissileBulletController> setup, uint id = 60, Action<BulletProperty>? record = null)
    {
        var r = CombatRig.Record(id);
        record?.Invoke(r);
        return (HoveringMissileBulletController)rig.Shoot(weapon, r, From, new Vector3(0f, 0f, 50f), b =>
        {
            var m = (HoveringMissileBulletController)b;
            m.HoveringRandomRange = 0f;
            m.HoveringTime = 100f;
            m.TrackTargetLayer = CombatRig.Mask("Enemy");
            setup(m);
        })!;
    }

    /// <summary>
    /// Finds effects by their CVMShakeEffect component, so an effect without one is not counted.
    /// The prefix match tolerates a suffix on the instance name.
    /// </summary>
    private static int Count(CombatRig rig, string name) => rig.World.FindObjectsOfType<Velzo.Services.CVMShakeEffect>().Count(c => c.GameObject.Name.StartsWith(name, StringComparison.Ordinal));

    /// <summary>
    /// The acceleration acts as braking: a speed of 10 losing 10 per second reaches zero after 1 s,
    /// having covered 10² / (2 × 10) = 5 units of the 20 asked for. The missile then hovers where
    /// it stopped, and the last check shows that it does not creep on.
    /// </summary>
    [Fact]
    public void ARiseOfTenWithAccelerationTenStopsAfterOneSecondShortOfThePoint()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var m = Launch(rig, weapon, x =>
            {
                x.HoveringOffset = new Vector3(0f, 20f, 0f);
                x.MoveToHoveringSpeed = 10f;
                x.Acceleration = 10f;
            });
            rig.Run(0.9f);
            Assert.Equal(eHoveringBulletState.eHoveringBulletState_Start, m.state);
            rig.Run(0.2f);
            Assert.Equal(eHoveringBulletState.eHoveringBulletState_Hovering, m.state);
            Assert.InRange(m.Transform.Position.Y - From.Y, 4.8f, 5.2f);
            var p = m.Transform.Position;
            rig.Run(1f);
            Assert.Equal(p, m.Transform.Position);
        }
    }

    /// <summary>
    /// The hover time of 0.5 s runs out with nobody to attack, so the end comes from the bullet's 3
    /// s life and not from the hover.
    /// </summary>
    [Fact]
    public void WithNoTargetItHoversToTheEndOfItsLife()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var m = Launch(rig, weapon, x =>
            {
                x.HoveringOffset = new Vector3(0f, 2f, 0f);
                x.MoveToHoveringSpeed = 10f;
                x.HoveringTime = 0.5f;
            });
            float t = rig.RunUntilEnded(m, 5f);
            Assert.InRange(t, 2.9f, 3.1f);
            Assert.Equal(0, Count(rig, "FX_Explosion"));
        }
    }

    /// <summary>
    /// Five small enemies stand nearer than the big one, so neither distance nor number may decide.
    /// Four seeds make a lucky random pick unlikely: one in six each time.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ABigEnemyInThePriorityListBeatsAnyNumberOfSmallOnes(int seed)
    {
        var (rig, weapon) = Range(seed);
        using (rig)
        {
            for (int i = 0; i < 5; i++)
            {
                var small = rig.Enemy(new Vector3(-6f + (i * 3f), 0f, 8f));
                small.EnemyProperty_ = new EnemyProperty { eWeightType = MonsterWeightType.Small };
            }

            var big = rig.Enemy(new Vector3(0f, 0f, 14f));
            big.EnemyProperty_ = new EnemyProperty { eWeightType = MonsterWeightType.Big };
            weapon._WeaponProperty!.PriorityLockTargetTypes.Add(MonsterWeightType.Big);
            var m = Launch(rig, weapon, _ => { });
            rig.World.Tick(1f / 60f);
            Assert.True(m.LockTarget());
            // The lock stores a point in toPos and leaves Target null, so the aim is checked by
            // position.
            Assert.Equal(big.Transform.Position, m.toPos);
            Assert.Null(m.Target);
        }
    }

    /// <summary>
    /// Four enemies are in range, and twelve seeds must produce at least three different picks. A
    /// rule that always took the nearest or the biggest would give far fewer.
    /// </summary>
    [Fact]
    public void WithAnEmptyPriorityListThePickIsRandom()
    {
        var picks = new HashSet<float>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var (rig, weapon) = Range(seed);
            using (rig)
            {
                for (int i = 0; i < 3; i++)
                {
                    rig.Enemy(new Vector3(-4f + (i * 4f), 0f, 8f)).EnemyProperty_ = new EnemyProperty { eWeightType = MonsterWeightType.Small };
                }

                rig.Enemy(new Vector3(0f, 0f, 14f)).EnemyProperty_ = new EnemyProperty { eWeightType = MonsterWeightType.Big };
                var m = Launch(rig, weapon, _ => { });
                rig.World.Tick(1f / 60f);
                Assert.True(m.LockTarget());
                // Folds X and Z into one number per enemy: -392, 8 and 408 for the small ones and
                // 14 for the big one, so different picks cannot collide.
                picks.Add(m.toPos.X * 100f + m.toPos.Z);
            }
        }

        Assert.True(picks.Count >= 3, $"{picks.Count} different picks");
    }

    /// <summary>
    /// The values fit a charge that starts after 1 s of hover, adds 0.5 per second and stops after
    /// 2 s of charging: 1 + 0.5 × 1 = 1.5 at 2 s, then 1 + 0.5 × 2 = 2, still 2 at 6.1 s.
    /// </summary>
    [Fact]
    public void AChargeOverFourSecondsOfHoverDoublesTheDamage()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            // With no rise speed the hover begins almost at once, so run time and hover time
            // nearly agree. The life is raised to 10 s because the checks run past the table's 3
            // s.
            var m = Launch(rig, weapon, x => x.MoveToHoveringSpeed = 0f, record: r =>
            {
                r.bulletDisappearTime = 10f;
                r.BulletAccumulateInfo = new AccumulateInfo { EnterAccumulateTime = 1f, AttackValue = 0.5f, MaxAccumulateTime = 2f };
            });
            rig.Run(2f);
            Assert.Equal(1.5f, m.GetBulletAddDamageRate(), 0.02f);
            rig.Run(2.1f);
            Assert.Equal(2f, m.GetBulletAddDamageRate(), 3);
            rig.Run(2f);
            Assert.Equal(2f, m.GetBulletAddDamageRate(), 3);
        }
    }

    [Fact]
    public void AFollowingMissileKeepsItsHorizontalOffsetFromTheWeaponAfterTheDelayAtItsOwnHeight()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var m = Launch(rig, weapon, x =>
            {
                x.HoveringOffset = new Vector3(2f, 3f, 0f);
                // At speed 50 without braking, the offset of about 3.6 units is covered in under
                // 0.1 s, so the missile is hovering when the first 0.2 s end.
                x.MoveToHoveringSpeed = 50f;
                x.Acceleration = 0f;
            }, record: r =>
            {
                r.IsMissileFollowOwner = true;
                r.DelayFollowTime = 0.5f;
            });
            rig.Run(0.2f);
            var hover = m.Transform.Position;
            var w0 = weapon.Transform.Position;
            // The weapon moves during the follow delay. The missile must ignore this step, and the
            // offset taken later is measured from the moved weapon.
            weapon.Transform.Position += new Vector3(1f, 0f, 0f);
            rig.Run(0.2f);
            Assert.Equal(hover, m.Transform.Position);
            rig.Run(0.4f);
            var offset = m.WeaponOffset;
            Assert.Equal(hover - (w0 + new Vector3(1f, 0f, 0f)), offset);
            // Moves the weapon on three axes to show that X and Z are followed while the missile
            // keeps its hover height.
            weapon.Transform.Position += new Vector3(-4f, 5f, 3f);
            rig.Run(0.1f);
            var w = weapon.Transform.Position;
            Assert.Equal(w.X + offset.X, m.Transform.Position.X, 4);
            Assert.Equal(w.Z + offset.Z, m.Transform.Position.Z, 4);
            Assert.Equal(hover.Y, m.Transform.Position.Y, 4);
        }
    }

    [Theory]
    [InlineData(60u, 0)]
    [InlineData(61u, 1)]
    public void AMissileThatTimesOutShowsADeadEffectOnlyWithScopeDamage(uint id, int effects)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var m = Launch(rig, weapon, x => x.HoveringOffset = new Vector3(0f, 2f, 0f), id);
            rig.RunUntilEnded(m, 5f);
            Assert.False(m.m_bUpdate);
            Assert.Equal(effects, Count(rig, "FX_Explosion"));
        }
    }

    /// <summary>
    /// Goes through the whole cycle in the frame loop, for at most 180 frames or 3 s, and stops at
    /// the first hit. States are recorded on change, so the list holds the order of transitions and
    /// not one entry per frame.
    /// </summary>
    [Fact]
    public void AfterItsHoverItTurnsToTheTargetAndFiresItselfAtItWithGrowingSpeed()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var e = rig.Enemy(new Vector3(0f, 1f, 12f));
            var m = Launch(rig, weapon, x =>
            {
                x.HoveringOffset = new Vector3(0f, 3f, 0f);
                x.MoveToHoveringSpeed = 20f;
                x.HoveringTime = 0.5f;
                x.RotateSpeed = 10f;
                x.FlySpeed = 5f;
            });
            var states = new List<eHoveringBulletState>();
            var speeds = new List<float>();
            for (int i = 0; i < 180 && e.Hits == 0; i++)
            {
                var p = m.Transform.Position;
                rig.World.Tick(1f / 60f);
                if (states.Count == 0 || states[^1] != m.state)
                {
                    states.Add(m.state);
                }

                // Samples distance per frame × 60, that is units per second, and skips frames in
                // which the missile has already stopped updating.
                if (m.state == eHoveringBulletState.eHoveringBulletState_Fire && m.m_bUpdate)
                {
                    speeds.Add(Vector3.Distance(p, m.Transform.Position) * 60f);
                }
            }

            Assert.Equal(
                [eHoveringBulletState.eHoveringBulletState_Start, eHoveringBulletState.eHoveringBulletState_Hovering, eHoveringBulletState.eHoveringBulletState_FaceToTarget, eHoveringBulletState.eHoveringBulletState_Fire],
                states.Take(4));
            Assert.Equal(1, e.Hits);
            Assert.True(speeds.Count > 3);
            // Compares the first sample with the last but one, leaving out the final frame.
            Assert.True(speeds[^2] > speeds[0] + 1f);
        }
    }

    [Fact]
    public void AMissileShotByTheWeaponChargesWithItsRecordsSettingsOnItsOwnRecord()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var record = weapon._WeaponProperty!.m_BulletProperty!;
            record.bulletDisappearTime = 10f;
            record.BulletAccumulateInfo = new AccumulateInfo { EnterAccumulateTime = 1f, AttackValue = 0.5f, MaxAccumulateTime = 2f };
            // The snapshot must come before the shot, because the missile is found as the one
            // object launched since then.
            var snapshot = rig.Snapshot();
            weapon.BulletShoot(record.bulletModel, From, new Vector3(0f, 0f, 10f), 0);
            var m = (HoveringMissileBulletController)rig.LaunchedSince(snapshot).Single();
            m.HoveringTime = 100f;
            rig.Run(4.1f);
            Assert.Equal(2f, m.GetBulletAddDamageRate(), 3);
            // The missile charged to the full rate while the weapon's record stayed at 0. If the
            // two shared one AccumulateInfo, the charge of one missile would carry over to later
            // shots.
            Assert.Equal(0f, record.BulletAccumulateInfo.AccumulateDamage);
        }
    }
}
