/*
 * Checks what ends a projectile's flight and what it leaves behind: hits, terrain, running out of
 * time, pass-through time and area buffs. The tables are small JSON texts, in which each bullet
 * row switches on a different mix of end rules. A test takes a rig and weapon from Range, places
 * targets along +Z, ticks the world once, shoots a row by its id and runs until the flight ends.
 * Hit counts, flight time or running buffs then tell which rule ended it. The tests own the rig
 * and must dispose it.
 */
using Property;
using Velzo.Combat;
using Velzo.Skills;

namespace Velzo.Game.Tests.Combat;

public class ProjectileEndTests
{
    internal const string Weapons = """
        [{"ID": 1, "weaponBulletID": 20, "rangeId": 1, "baseHurt": 10, "fireRate": 1, "minFireRate": 0, "critRate": 0, "attackBuff": [400], "LayeObstacleNames": "Terrain"}]
        """;

    internal const string Buffs = """[{"ID": 400, "buffType": 7, "range": 3, "duration": 0.5, "TargetType": [1], "BuffOriID": 400, "BuffNextID": 0}]""";

    /// <summary>
    /// Rows differ only in their end rules. 20 survives two hits, 21 has no disappearing hit, 22
    /// lists terrain among its targets, and 23 disappears on a hit. 24 and 25 share a pass-through
    /// time but not a lifetime, and 26 does area damage.
    /// </summary>
    internal const string Bullets = """
        [
          {"ID": 20, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 3, "LayeName": "Enemy", "TerrainLayerName": "Terrain", "IsHitDisappear": true, "EjectionCount": 2, "TrackRange": 0, "bulletDamageRate": 1},
          {"ID": 21, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 1.5, "LayeName": "Enemy", "TerrainLayerName": "Terrain", "bulletDamageRate": 1},
          {"ID": 22, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy,Terrain", "bulletDamageRate": 1},
          {"ID": 23, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 2, "LayeName": "Enemy", "TerrainLayerName": "Terrain", "IsHitDisappear": true, "bulletDamageRate": 1},
          {"ID": 24, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 3.5, "LayeName": "Enemy", "BulletHitAcrossDisappearTime": 0.5, "bulletDamageRate": 1},
          {"ID": 25, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 0.7, "LayeName": "Enemy", "BulletHitAcrossDisappearTime": 0.5, "bulletDamageRate": 1},
          {"ID": 26, "bulletType": 2, "bulletModel": "Bullets/Bullet_Fly", "bulletDisappearTime": 0.5, "LayeName": "Enemy", "IsHitDisappear": true, "IsScopeDamage": true, "bulletDamageRate": 1}
        ]
        """;

    private static (CombatRig Rig, WeaponController Weapon) Range()
    {
        var rig = new CombatRig(Weapons, Bullets, Buffs);
        var weapon = rig.Turret(1, Vector3.Zero, inner: 0.5f, outer: 1f);
        return (rig, weapon);
    }

    /// <summary>
    /// Shots start half a unit along +Z, so flight distances are the target's z minus 0.5.
    /// </summary>
    private static readonly Vector3 From = new(0f, 0f, 0.5f);

    private static Vector3 Ahead(float z) => new(0f, 0f, z);

    /// <summary>
    /// Bullet 20 has an EjectionCount of 2, so the first two hits let it fly on and the third ends
    /// it before the enemy at 24. Bullet 21 passes all four, since 1.5 seconds at 30 units a second
    /// reach 45 units.
    /// </summary>
    [Theory]
    [InlineData(20u, new[] { 1, 1, 1, 0 })]
    [InlineData(21u, new[] { 1, 1, 1, 1 })]
    public void EjectionsLeaveItFlyingUntilTheLastHitAndWithoutDisappearingItPassesEverything(uint bullet, int[] hits)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var enemies = new[] { 6f, 12f, 18f, 24f }.Select(z => rig.Enemy(Ahead(z))).ToArray();
            rig.World.Tick(1f / 60f);
            var b = rig.Shoot(weapon, CombatRig.Record(bullet), From, Ahead(40f))!;
            rig.RunUntilEnded(b, 4f);
            Assert.Equal(hits, enemies.Select(e => e.Hits));
            Assert.False(b.m_bUpdate);
        }
    }

    /// <summary>
    /// Bullet 22 stops at the wall although it has no IsHitDisappear, so terrain ends a flight by
    /// its own rule. Only the weapon's bThroughTheWall lets bullet 23 reach the enemy behind.
    /// </summary>
    [Theory]
    [InlineData(22u, false, 0)]
    [InlineData(23u, false, 0)]
    [InlineData(23u, true, 1)]
    public void TerrainEndsTheFlightUnlessTheWeaponShootsThroughWalls(uint bullet, bool throughTheWall, int hitsBehind)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            weapon._WeaponProperty!.bThroughTheWall = throughTheWall;
            rig.Wall(Ahead(8f), new Vector3(4f, 4f, 0.5f));
            var behind = rig.Enemy(Ahead(12f));
            rig.World.Tick(1f / 60f);
            var b = rig.Shoot(weapon, CombatRig.Record(bullet), From, Ahead(40f))!;
            float t = rig.RunUntilEnded(b, 3f);
            Assert.Equal(hitsBehind, behind.Hits);
            if (!throughTheWall)
            {
                // The wall's near face is at 7.75, so it is met after 7.25 / 30 = 0.24 seconds.
                // The bullets live two seconds, so an end this early is the wall's doing.
                Assert.InRange(t, 0.15f, 0.4f);
            }
        }
    }

    [Fact]
    public void TargetsOfItsOwnTagAreSkippedButTerrainOfItsTagStopsIt()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var friend = rig.Enemy(Ahead(5f), tag: "Player");
            var wall = rig.Wall(Ahead(10f), new Vector3(4f, 4f, 0.5f));
            wall.Tag = "Player";
            var behind = rig.Enemy(Ahead(14f));
            rig.World.Tick(1f / 60f);
            var b = rig.Shoot(weapon, CombatRig.Record(23), From, Ahead(40f))!;
            rig.RunUntilEnded(b, 3f);
            // Bullet 23 ends on its first counted hit, so it must have ignored the friend to get
            // as far as the wall. The enemy at 14 is well within its range, and its zero hits show
            // that the wall stopped the flight.
            Assert.Equal(0, friend.Hits);
            Assert.Equal(0, behind.Hits);
        }
    }

    /// <summary>
    /// Bullet 24 hits at about 0.5 and has 0.5 left after that, so it ends at 1.0 instead of 3.5.
    /// Bullet 25 would also be given until 1.0, but its lifetime of 0.7 comes first: a hit can
    /// shorten the life, not extend it.
    /// </summary>
    [Theory]
    [InlineData(24u, 1.0f)]
    [InlineData(25u, 0.7f)]
    public void AFirstHitShortensTheLifeToThePassThroughTime(uint bullet, float endsAt)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            // 30 units a second: the enemy is met after half a second.
            rig.Enemy(From + Ahead(15f));
            rig.World.Tick(1f / 60f);
            var b = rig.Shoot(weapon, CombatRig.Record(bullet), From, Ahead(200f))!;
            float t = rig.RunUntilEnded(b, 5f);
            Assert.InRange(t, endsAt - 0.05f, endsAt + 0.05f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScopeDamageMakesOneAreaBuffOnTimeOutOrOnTheDisappearingHit(bool hitsEnemy)
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var enemy = hitsEnemy ? rig.Enemy(Ahead(6f)) : null;
            rig.World.Tick(1f / 60f);
            var b = rig.Shoot(weapon, CombatRig.Record(26), From, Ahead(40f))!;
            rig.RunUntilEnded(b, 2f);
            // Exactly one buff must run, whichever way the flight ends. A hit and a time-out that
            // both made one would fail here.
            var buff = Assert.Single(BuffMgr.I.RunningBuffs);
            Assert.IsType<ScopeBuff>(buff);
            // The buff carries the weapon's baseHurt of 10 at the bullet's damage rate of 1.
            Assert.Equal(10f, buff.Damage);
            Assert.Same(weapon._WeaponProperty, buff.OwnerWeapon);
            if (hitsEnemy)
            {
                // The area buff deals the damage, at the point of the enemy's box.
                Assert.Equal(0, enemy!.Hits);
                // The enemy's box reaches half a unit towards the shooter, so the contact point is
                // 6 - 0.5 = 5.5, not the enemy's centre.
                Assert.Equal(5.5f, buff.InitPos.Z, 0.01f);
            }
            else
            {
                // Without a target it flies 30 × 0.5 = 15 units from 0.5 and bursts near 15.5. The
                // tolerance leaves room for about one step of 0.5 units.
                Assert.Equal(From.Z + (30f * 0.5f), buff.InitPos.Z, 0.6f);
            }
        }
    }

    [Fact]
    public void TwoBoxesMetInOneStepGiveADisappearingProjectileOneHit()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var a = rig.Enemy(Ahead(6f));
            // The near faces are 0.1 apart while one step covers 0.5 units, so both boxes can be
            // met in the same step. Which of the two takes the hit is left open.
            var c = rig.Enemy(Ahead(6.1f));
            rig.World.Tick(1f / 60f);
            var record = CombatRig.Record(23);
            record.bulletDeadEffect = "Effects/FX_Hit";
            var b = rig.Shoot(weapon, record, From, Ahead(40f))!;
            rig.RunUntilEnded(b, 2f);
            Assert.Equal(1, a.Hits + c.Hits);
            // An object turns up once for each of its components, so the matches are reduced to
            // distinct objects before counting. One dead effect must remain, as there is one end.
            Assert.Single(rig.World.FindObjectsOfType<Velzo.Engine.Core.Component>(true).Where(x => x.GameObject.Name.StartsWith("FX_Hit", StringComparison.Ordinal)).Select(x => x.GameObject).Distinct());
        }
    }

    [Fact]
    public void ADelayedArmingOfAnEndedFlightLeavesTheNextFlightUnarmed()
    {
        var (rig, weapon) = Range();
        using (rig)
        {
            var record = CombatRig.Record(21);
            // Both launches use the same setup, so they differ only in when their half-second
            // delay begins.
            void Delayed(BulletController x)
            {
                x.BulletSubType = eBulletSubType.eBulletSubType_Split;
                x.HitColliderDelayShowTime = 0.5f;
            }

            var b = rig.Shoot(weapon, record, From, Ahead(40f), Delayed)!;
            rig.Run(0.1f);
            b.DestroyBullet();
            rig.Run(0.2f);

            // The same object, launched again, arms half a second after its own launch.
            var again = rig.Shoot(weapon, record, From, Ahead(40f), x =>
            {
                Assert.Same(b, x);
                Delayed(x);
            })!;
            rig.Run(0.3f);
            // The first launch would have armed at 0.5 seconds and the clock is now at 0.6, but
            // only 0.3 have passed since the relaunch. An enabled collider here would mean that
            // the ended flight's delay was still running.
            Assert.False(again.HitCollider!.Enabled);
            rig.Run(0.25f);
            Assert.True(again.HitCollider.Enabled);
        }
    }
}
