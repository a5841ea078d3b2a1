/*
 * Runs the record types against the shipped content tables instead of fixture rows, so a broken id
 * or a missing row there makes a test fail. Each test opens a RecordScope without content, sets
 * any player state the record reads, calls init with a shipped id and checks a few derived values.
 * Log.Errors is checked last, because a record can report bad data there while the fields checked
 * before still look right.
 */
using Property;

namespace Velzo.Game.Tests.Records;

/// <summary>The shipped sample weapons, accessory group and vehicle build from the content tables without a logged error.</summary>
public class SampleContentTests
{
    [Theory]
    [InlineData(101u, 2101u)]
    [InlineData(102u, 2102u)]
    [InlineData(201u, 0u)]
    public void SampleWeaponsBuildWithTheirBulletRangeAndBuffs(uint weaponId, uint itemId)
    {
        using var scope = new RecordScope();
        var w = new WeaponProperty();
        w.init(weaponId);
        w.InitialItemID = itemId;
        w.SetWeaponLevel(3);
        w.ResetWeaponProperty();
        Assert.NotNull(w.m_WeaponCfg);
        Assert.NotNull(w.weaponRange);
        Assert.NotNull(w.m_BulletProperty!.m_BulletCfg);
        Assert.True(w.FireRate >= WeaponProperty.MinShotInterval);
        // Group variants are chosen by item id, so weapon 201, which is given item id 0, runs
        // without accessories. The others take group 1 twice, which covers stacking a second copy
        // too.
        if (itemId != 0)
        {
            w.AddAccessories(1);
            w.AddAccessories(1);
            Assert.Equal(eAccessoriesType.eAccessoriesType_ChangeWeaponProperty, w.AccessoriesPropertys[0].AccessoriesType);
            Assert.True(w.GetWeaponDPS() > 0f);
        }

        Assert.Empty(scope.Log.Errors);
    }

    [Fact]
    public void TheSampleAccessoryGroupsPickAVariantPerWeapon()
    {
        using var scope = new RecordScope();
        var gun = new WeaponProperty();
        gun.init(101);
        gun.InitialItemID = 2101;
        gun.AddAccessories(1);
        // Only five decimals are compared, as the interval comes out of float arithmetic and need
        // not equal the literal exactly.
        Assert.Equal(0.18f, gun.FireRate, 5);

        var second = new WeaponProperty();
        second.init(102);
        second.InitialItemID = 2102;
        second.AddAccessories(1);
        Assert.Equal((3, 30f), (second.ScatterShootCount, second.ScatterShootRange));
        gun.AddAccessories(2);
        Assert.True(gun.AttackBuffs.ContainsKey(200));
        Assert.Empty(scope.Log.Errors);
    }

    [Fact]
    public void TheSampleVehicleBuilds()
    {
        using var scope = new RecordScope();
        // Must be set before init: the car takes its 1000 health and 100 skill attack from these
        // values. At car level 1 chip slot 0 is open and slot 1 is still locked.
        PlayerStateLink.CurrentRole = () => new CurrentRoleValues { CarHp = 1000, CarSkill = 100, CarLevel = 1 };
        var car = new CarProperty();
        car.init(1);
        Assert.Equal(1000f, car.MaxHP);
        Assert.Equal(100f, car.SkillAttack);
        Assert.Equal(eCarEquipSlotState.Active, car.GetChipSlotState(0));
        Assert.Equal(eCarEquipSlotState.Lock, car.GetChipSlotState(1));
        Assert.Empty(scope.Log.Errors);
    }
}

/// <summary>The shipped driver, enemy, hit-object, trap and challenge rows build their records.</summary>
public class SampleBattleContentTests
{
    [Fact]
    public void TheSampleDriverLevelsUpThroughItsSkillChain()
    {
        using var scope = new RecordScope();
        // Level-ups draw on this stock of item 100, which is set large to cover the nine steps in
        // the loop.
        var items = new FakeItems { Spendable = { [100] = 100_000 } };
        PlayerStateLink.Items = items;
        var driver = new DirverProperty();
        driver.init(1);
        Assert.True(driver.SetDriverLevel(1));
        Assert.Equal(901u, driver.CurrentSkill1ID);
        // Nine steps take the driver from level 1 to 10. The call after the loop returns false and
        // leaves the level at 10, by which time the skill id has moved from 901 to 903.
        for (int level = 2; level <= 10; level++)
        {
            Assert.True(driver.DriverLevelUp());
        }

        Assert.False(driver.DriverLevelUp());
        Assert.Equal((10, 903u), (driver.CurrentLevel, driver.CurrentSkill1ID));
        Assert.Empty(scope.Log.Errors);
    }

    [Fact]
    public void TheSampleEnemiesObjectsAndTrapsBuild()
    {
        using var scope = new RecordScope();
        foreach (var id in new uint[] { 10001, 10002, 10003 })
        {
            var enemy = new EnemyProperty();
            enemy.init(id);
            Assert.NotNull(enemy.m_DeadHitConfig);
            Assert.NotEmpty(enemy.SkillIDs);
            Assert.NotNull(enemy.SmallHitAniInfos);
        }

        var barrel = new HitObjectProperty();
        barrel.init(6001);
        Assert.Equal(50f, barrel.MaxHP);
        var trap = new MechworksProperty();
        trap.init(6101);
        Assert.Equal(30f, trap.DamageValue);
        Assert.Empty(scope.Log.Errors);
    }

    [Theory]
    [InlineData(3001u, 2)]
    [InlineData(3101u, 2)]
    public void TheSampleChallengeFloorsBuild(uint subLevel, int floors)
    {
        using var scope = new RecordScope();
        var challenge = new SubLevelChallengeProperty();
        challenge.init(subLevel);
        // Floors count from 0, so two floors mean indexes 0 and 1, and HasNextFloor(2) after the
        // loop must be false.
        for (int floor = 0; floor < floors; floor++)
        {
            challenge.InitChallengeLevel(floor);
            Assert.NotNull(challenge.BornTerrainProperty);
            Assert.NotNull(challenge.FinalTerrainProperty);
            Assert.NotEmpty(challenge.BattleTerrainPropertys);
            foreach (var room in challenge.BattleTerrainPropertys)
            {
                Assert.NotNull(room.GetEnemyPointInfo(0, 0));
            }

            Assert.True(challenge.GetHpRate(false) > 0f);
        }

        Assert.False(challenge.HasNextFloor(floors));
        // Room counts are written to the error log as well. Lines starting with one of these two
        // prefixes are let through, and any other error fails the test.
        var notices = new[] { "战斗房间数量:", "弹索房间数量:" };
        Assert.DoesNotContain(scope.Log.Errors, e => !notices.Any(n => e.StartsWith(n, StringComparison.Ordinal)));
    }
}
