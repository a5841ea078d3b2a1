/*
 * Checks how a weapon record turns its table rows, level and stored changes into hurt, fire rate,
 * critical rate, skills and damage. Tests open a RecordScope over the fixture's rows first,
 * because the weapon built next reads those rows and reports problems to the scope's log. Setters
 * such as SetWeaponLevel and AddPropertyValue mostly store input, and the Reset methods then fold
 * it into the values read by the game. Expected numbers come from the fixture's rows, so changing
 * a row there moves the results here.
 */
using Property;
using Table;
using Velzo.Combat;

namespace Velzo.Game.Tests.Records;

/// <summary>The weapon record built from its rows: hurt, power, fire rate, critical range and skills.</summary>
public class WeaponRecordTests
{
    /// <summary>
    /// Weapons 2 and 3 get the same level, car attack and changes, yet weapon 2 reaches 45 while
    /// weapon 3 stays at its own 7. Whose weapon it is therefore decides whether these inputs
    /// count. The middle case has level 1 and no changes, and leaves weapon 2 at its base of 12.
    /// </summary>
    [Theory]
    [InlineData(2u, 3, 20, 4f, 0.5f, 45f)]
    [InlineData(2u, 1, 0, 0f, 0f, 12f)]
    [InlineData(3u, 3, 20, 4f, 0.5f, 7f)]
    public void HurtFormulaFollowsOwnerLevelCarAndChanges(uint weapon, int level, int carAttack, float atk, float atkPer, float expected)
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        // The car's attack reaches the hurt formula through this static hook, so it has to be set
        // before ResetWeaponHurt runs.
        PlayerStateLink.CurrentRole = () => new CurrentRoleValues { CarAttack = carAttack };
        var w = WeaponFixture.Weapon(weapon);
        w.SetWeaponLevel(level);
        w.AddPropertyValue(eWeaponPropertyType.Atk, atk);
        w.AddPropertyValue(eWeaponPropertyType.AtkPercentage, atkPer);
        // The level and both changes are only stored up to here; this call recomputes BaseHurt and
        // InitialHurt from them together.
        w.ResetWeaponHurt();
        Assert.Equal(expected, w.BaseHurt);
        Assert.Equal(expected, w.InitialHurt);
    }

    [Fact]
    public void PowerValueIsTruncatedAndSetWeaponLevelAloneChangesNoHurt()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(1);
        w.SetWeaponLevel(2);
        // Level 2 is stored but the hurt is still 10, and WeaponDPS keeps the old 110 until
        // SetWeaponDPS recomputes it to 120.
        Assert.Equal(10f, w.BaseHurt);
        Assert.Equal(110, w.WeaponDPS);
        w.SetWeaponDPS();
        Assert.Equal(120, w.WeaponDPS);
    }

    /// <summary>
    /// The change scales the interval between shots: weapon 2 starts at 0.5, so +0.5 gives 0.5 *
    /// 1.5 = 0.75, while -0.9 would give 0.05 and is raised to 0.1. For weapon 4, -1 would give
    /// zero and -3 a negative interval, and both stop at MinShotInterval.
    /// </summary>
    [Theory]
    [InlineData(2u, -0.9f, 0.1f)]
    [InlineData(2u, 0.5f, 0.75f)]
    [InlineData(4u, -1f, WeaponProperty.MinShotInterval)]
    [InlineData(4u, -3f, WeaponProperty.MinShotInterval)]
    public void FireRateRecomputeNeverDropsBelowItsFloor(uint weapon, float change, float expected)
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(weapon);
        w.AddPropertyValue(eWeaponPropertyType.FireRate, change);
        w.ResetWeaponProperty();
        Assert.Equal(expected, w.FireRate, 6);
    }

    [Fact]
    public void DpsEstimateUsesTheCurrentHitDamageAndStaysPositive()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(2);
        w.ResetWeaponProperty();
        // A hurt of 12 at one shot per 0.5 seconds gives 12 / 0.5 = 24.
        Assert.Equal(24f, w.GetWeaponDPS(), 4);

        var crit = WeaponFixture.Weapon(1);
        // The estimate weighs normal and critical hits by their chance: 90% of 10 plus 10% of 15
        // is 10.5 per shot, and at one shot per 0.4 seconds that is 26.25.
        Assert.Equal(((10f * 0.9f) + (0.1f * 15f)) / 0.4f, crit.GetWeaponDPS(), 4);

        // BaseHurt is overwritten directly, with no reset after it, so the estimate must cope with
        // a zero hurt and still come out above zero.
        w.BaseHurt = 0f;
        Assert.True(w.GetWeaponDPS() > 0f);

        var enemy = WeaponFixture.Weapon(3);
        // A monster's weapon has no estimate: the call returns 0 and logs an error instead of
        // throwing.
        Assert.Equal(0f, enemy.GetWeaponDPS());
        Assert.Contains("怪物武器不统计秒伤", scope.Log.Errors);
    }

    /// <summary>
    /// The sign of the distance picks the side: -5 grants the bonus up to and including 5, and 5
    /// grants it from 5 onwards. Zero switches it off, even at distance 100. The base rate is 10,
    /// so the bonus of 20 gives 30.
    /// </summary>
    [Theory]
    [InlineData(-5, 5f, 30f)]
    [InlineData(-5, 5.01f, 10f)]
    [InlineData(5, 4.99f, 10f)]
    [InlineData(5, 5f, 30f)]
    [InlineData(0, 100f, 10f)]
    public void RangeCriticalBonusHoldsOnItsSideOfTheDistance(int dis, float distance, float expected)
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(1);
        w.RangeCriticalDis = dis;
        w.RangeCriticalValue = 20f;
        Assert.Equal(expected, w.GetCritRate(Vector3.Zero, new Vector3(0, 0, distance)));
    }

    /// <summary>
    /// Skills add up as the level rises: level 3 keeps 501 and gains 502, and level 5 gains 503
    /// without losing the earlier ones.
    /// </summary>
    [Theory]
    [InlineData(1, new uint[] { 501 })]
    [InlineData(3, new uint[] { 501, 502 })]
    [InlineData(5, new uint[] { 501, 502, 503 })]
    public void SkillsFollowTheLevel(int level, uint[] expected)
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(1);
        w.SetWeaponLevel(level);
        Assert.Equal(expected, w.WeaponSkillList);
    }

    [Fact]
    public void ABadSkillEntryIsLoggedAndTheOthersStillCount()
    {
        // Entries are "level,skill" pairs split by semicolons. Here "2" lacks its skill and "x,5"
        // has no numeric level, so two of the four entries are bad.
        var content = WeaponFixture.Plain().Table<TableWeapon>("""[{"ID": 9, "rangeId": 1, "fireRate": 1, "WeaponSkillInfo": "1,501;2;x,5;1,502"}]""");
        using var scope = new RecordScope(content);
        var w = WeaponFixture.Weapon(9);
        w.SetWeaponLevel(4);
        Assert.Equal([501u, 502u], w.WeaponSkillList);
        // Exactly two errors means that building the weapon and setting its level together report
        // each bad entry once, not twice.
        Assert.Equal(2, scope.Log.Errors.Count(e => e == "武器技能信息解析出错 ID:9"));
    }

    [Fact]
    public void RowsAreCopiedAndNeverChanged()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(1);
        Assert.Equal(["Terrain", "Bulletproof"], w.ObstacleLayerNames);
        // A new weapon starts with a full magazine and with its reload timer at the full reload
        // time.
        Assert.Equal((30, 30, 2f, 2f), (w.Capacity, w.CurBulletCount, w.ReloadTime, w.CurReloadTime));
        Assert.Equal(10u, w.m_BulletProperty!.bulletID);
        var buff = Assert.Single(w.GetAttackBuffs());
        Assert.NotSame(DataCache.GetTableData<TableBuff>(b => b.ID == 200), buff);
        // Writing to the weapon's own range must not reach the cached row, which other weapons of
        // the same range read.
        w.weaponRange!.rangeValue1[0] = 50f;
        Assert.Equal(0f, DataCache.GetTableData<TableRange>(r => r.ID == 1)!.rangeValue1![0]);
        // Not all of the range is copied: dampValue is the very object held by the cached row, so
        // a write into it through a weapon would change the table.
        Assert.Same(DataCache.GetTableData<TableRange>(r => r.ID == 1)!.dampValue, w.weaponRange.dampValue);
        Assert.Equal(1f, w.KillRewardInfo!.ChangeSpeedTime);
    }

    [Fact]
    public void MissingRowsAreLoggedAndLeaveTheRecordEmptyOrWithoutRange()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var missing = WeaponFixture.Weapon(404);
        Assert.Null(missing.m_WeaponCfg);
        Assert.Null(missing.weaponRange);
        Assert.Contains("武器表读取错误：ID:404没找到", scope.Log.Errors);

        // Weapon 3 exists but names range 99, which has no row. Unlike the missing weapon above it
        // keeps its own values, such as the hurt of 7, and lacks just the range.
        var noRange = WeaponFixture.Weapon(3);
        Assert.Null(noRange.weaponRange);
        Assert.Equal(7f, noRange.BaseHurt);
        Assert.Null(noRange.m_BulletProperty);
        Assert.Contains("tableRange表读取错误：ID:99没找到", scope.Log.Errors);
    }

    [Fact]
    public void ChangeValuesQueueIdsAndClear()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(1);
        // Changes travel as floats, so an accessory id is cut to a whole number: 120.9 queues 120.
        // Max adds nothing to that queue.
        w.AddPropertyValue(eWeaponPropertyType.Accessories, 120.9f);
        w.AddPropertyValue(eWeaponPropertyType.Crit, 1f);
        w.AddPropertyValue(eWeaponPropertyType.Max, 5f);
        Assert.Equal([120u], w.AddAccIDs);
        w.ResetWeaponProperty();
        // A critical change of 1 doubles the base rate of 10 to 20.
        Assert.Equal(20f, w.CritRate);
        w.ResetAddProperty();
        Assert.Empty(w.AddAccIDs);
        Assert.Equal(0f, w.CritChange);
    }

    [Fact]
    public void CountEffectLookupsLogTheirEmptyKeys()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(1);
        // An id of zero, or zero with an empty effect name, is no usable key: the lookup logs it
        // and returns -1.
        Assert.Equal(-1, w.GetAttackCountBullet(0));
        Assert.Contains("addAttackCountBullet bulletID == 0!", scope.Log.Errors);
        Assert.Equal(-1, w.HasAttackCountEffect(0, string.Empty));
        Assert.Contains("addAttackCountEffect buffid == 0 && effectModel is null", scope.Log.Errors);
    }

    [Fact]
    public void DamageAppliesTheWeightBonusAndTheCharge()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon(1);
        w.WeightTypeKillValues = new() { [MonsterWeightType.Big] = new WeightTypeKillInfo { AddDamage = 2f } };
        // Both controllers sit on one object, so their weight type is what separates the two
        // damage results.
        var big = World.Current.CreateObject("big").AddComponent<BigTarget>();
        var plain = big.GameObject.AddComponent<BaseController>();
        Assert.Equal(20f, w.GetWeaponDamage(10f, big));
        Assert.Equal(10f, w.GetWeaponDamage(10f, plain));
        w.AccumulateInfo = new AccumulateInfo { AccumulateDamage = 0.5f };
        // The two bonuses multiply: 10 * 2 for the big target, then * 1.5 for the charge of 0.5,
        // gives 30.
        Assert.Equal(30f, w.GetWeaponDamage(10f, big));
    }

    private sealed class BigTarget : BaseController
    {
        public override MonsterWeightType getWeightType() => MonsterWeightType.Big;
    }
}
