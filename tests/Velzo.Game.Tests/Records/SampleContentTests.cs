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
