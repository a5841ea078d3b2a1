/*
 * Tests accessory and bullet records against small in-memory tables. A record scope must be open
 * before a record is initialised, since it supplies the tables and captures the log. Accessories
 * are resolved in two steps, first the group and then the weapon. Bullets build the records they
 * spawn during init, and the tests follow these links to check chains, copies and later upgrades.
 */
using Property;
using Table;

namespace Velzo.Game.Tests.Records;

/// <summary>Accessory variants and trigger rolls; bullet records, their chains and their shot copies.</summary>
public class AccessoryBulletTests
{
    /// <summary>
    /// Rates of 0 and 1 make the roll certain, so the hit count is exact. One rate serves every
    /// weight. With four, weight 1 reads the first and weight 2 the second, while 0 and 5 fall
    /// outside and never trigger. Two rates fit neither form, so nothing triggers.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, 0, 200)]
    [InlineData(new[] { 1f }, 5, 200)]
    [InlineData(new[] { 0f }, 1, 0)]
    [InlineData(new[] { 1f, 0f, 1f, 0f }, 1, 200)]
    [InlineData(new[] { 1f, 0f, 1f, 0f }, 2, 0)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 0, 0)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 5, 0)]
    [InlineData(new[] { 1f, 1f }, 1, 0)]
    public void TriggerRollUsesOneRateOrOnePerWeightType(float[] rates, int weight, int expectedHits)
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var acc = new AccessoriesProperty { Rate = rates };
        int hits = Enumerable.Range(0, 200).Count(_ => acc.IsTrigger((MonsterWeightType)weight));
        Assert.Equal(expectedHits, hits);
    }

    [Fact]
    public void AHalfRateTriggersAboutHalfTheTime()
    {
        using var scope = new RecordScope(WeaponFixture.Plain(), seed: 3);
        var acc = new AccessoriesProperty { Rate = [0.5f] };
        int hits = Enumerable.Range(0, 2000).Count(_ => acc.IsTrigger(MonsterWeightType.Small));
        // The expected count is 1000 with a spread of about 22, so the band is over four spreads
        // wide on each side, and the seed makes the run repeatable.
        Assert.InRange(hits, 900, 1100);
    }

    [Fact]
    public void TheFirstEntryForTheWeaponWinsAndFillsTheRecord()
    {
        var rows = "[" + WeaponFixture.Accessory(2, 7, [5], "txt", trigger: 3, secondaryType: 1, secondary: 0.5f) + "," + WeaponFixture.Accessory(2, 6, [1], id: 9002) + "]";
        // Entries are split by semicolons and each needs a weapon and an accessory ID. "x,1" and
        // the bare "500" are passed over without an error, then "500,9001" matches and ends the
        // search before 9002 is reached.
        var groups = """[{"AccGroupID": 1, "Quality": 2, "MaxCount": 3, "icon": "Acc_1", "AccID": "x,1;500;500,9001;500,9002"}]""";
        using var scope = new RecordScope(WeaponFixture.With(rows, groups));
        var acc = new AccessoriesProperty();
        acc.init(1);
        acc.InitData(500);
        Assert.Equal(9001u, acc.ID);
        Assert.Equal((eChangePropertyType.eChangePropertyType_Capacity, eAccessoriesTriggerType.eAccessoriesTriggerType_KillTarget), (acc.PropertyType, acc.TriggerType));
        Assert.Equal((2, 3, "Acc_1", "txt"), (acc.Quality, acc.MaxCount, acc.icon, acc.stringParam));
        Assert.Equal((eAccessoriesSecondaryAttribute.eAddWeaponHurt, 0.5f), (acc.SecondaryAttributeType, acc.SecondaryAttributeParam));
        Assert.Empty(scope.Log.Errors);
    }

    /// <summary>
    /// Weapons 0 and 501 have no entry in the group, which logs one error. Weapon 500 has one, but
    /// row 777 doesn't exist, so the missing row is logged first and the general failure after it.
    /// </summary>
    [Theory]
    [InlineData(0u, "500,9001", false)]
    [InlineData(500u, "500,777", true)]
    [InlineData(501u, "500,9001", false)]
    public void AnUnresolvedVariantLogsAndKeepsZeroKinds(uint item, string accIds, bool rowMissing)
    {
        var groups = "[{\"AccGroupID\": 1, \"AccID\": \"" + accIds + "\"}]";
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 7, [5]) + "]", groups));
        var acc = new AccessoriesProperty();
        acc.init(1);
        acc.InitData(item);
        Assert.Equal(eAccessoriesType.eAccessoriesType_None, acc.AccessoriesType);
        var errors = scope.Log.Errors.ToList();
        Assert.Equal("初始化挂件属性出错！ groupid:1 武器ID：" + item, errors[^1]);
        Assert.Equal(rowMissing ? 2 : 1, errors.Count);
        if (rowMissing)
        {
            Assert.Equal("挂件ID没有找到 ID:777", errors[0]);
        }
    }

    /// <summary>
    /// Counters and times are separate for each copy, so one shot can use up its bounces without
    /// touching the source. Arrays and spawned bullets are the same objects in both, so a write
    /// into one of those through a clone would reach the source too.
    /// </summary>
    [Fact]
    public void ACloneSharesArraysAndSpawnedBulletsButNotCounters()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var source = new BulletProperty();
        source.init(30);
        var clone = source.Clone();
        clone.HitReboundCount = 3;
        clone.BulletAcrossCount = 9;
        clone.bulletDisappearTime = 99f;
        Assert.Equal((0, 1), (source.HitReboundCount, source.BulletAcrossCount));
        Assert.NotEqual(99f, source.bulletDisappearTime);
        Assert.Same(source.HitSplitBullet, clone.HitSplitBullet);
        Assert.Same(source.FlySplitBullet, clone.FlySplitBullet);
        Assert.Same(source.BulletFlySplitCount, clone.BulletFlySplitCount);
        Assert.Same(source.LayerNames, clone.LayerNames);
        Assert.Equal(1 << RecordScope.TerrainLayer, source.HitReboundLayer);
    }

    [Fact]
    public void ACopyIntoAKeptRecordMatchesACloneFieldByFieldAndOverwritesTheLastFlight()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var source = new BulletProperty();
        source.init(30);
        // The kept record starts with values that differ from the source, including a flipped
        // tracking flag, so a field the copy skips would keep its old value and show up.
        var kept = new BulletProperty { HitReboundCount = 7, bulletDisappearTime = 99f, IsTrackTarget = !source.IsTrackTarget };
        Assert.Same(kept, kept.CopyFrom(source));
        var clone = source.Clone();
        // Walking the fields by reflection brings newly added ones into the check without editing
        // the test. Value types must be equal, and references must point to the same object, which
        // holds the copy to the same sharing as a clone.
        foreach (var f in typeof(BulletProperty).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            var (a, b) = (f.GetValue(clone), f.GetValue(kept));
            Assert.True(f.FieldType.IsValueType ? Equals(a, b) : ReferenceEquals(a, b), f.Name);
        }

        kept.BulletAcrossCount = 9;
        Assert.Equal(1, source.BulletAcrossCount);
    }

    [Fact]
    public void SpawnChainsFollowTheTableAndCutLoops()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var chain = new BulletProperty();
        chain.init(30);
        Assert.Equal(31u, chain.HitSplitBullet!.bulletID);
        Assert.Equal(32u, chain.HitSplitBullet.HitSplitBullet!.bulletID);
        Assert.Equal((11u, 1), (chain.HitAcrossBullet!.bulletID, chain.BulletAcrossCount));
        Assert.Equal(12u, chain.FlySplitBullet!.bulletID);
        Assert.Empty(scope.Log.Errors);

        var loop = new BulletProperty();
        loop.init(20);
        Assert.Equal(21u, loop.HitSplitBullet!.bulletID);
        // Bullet 20 spawns 21, and the link after that is cut so that building the chain ends.
        // Bullet 22 has its in-flight spawn cut straight away. Each init logs one error, which
        // gives the two counted below.
        Assert.Null(loop.HitSplitBullet.HitSplitBullet);
        var self = new BulletProperty();
        self.init(22);
        Assert.Null(self.FlySplitBullet);
        Assert.Equal(2, scope.Log.Errors.Count(e => e.StartsWith("子弹生成链循环或过深", StringComparison.Ordinal)));
    }

    [Fact]
    public void AChainDeeperThanTheLimitIsCut()
    {
        // Twenty links, the last one ending the chain; the fixture's weapons keep their bullet.
        var rows = "[{\"ID\": 10}," + string.Join(",", Enumerable.Range(1, 20).Select(i => $"{{\"ID\": {100 + i}, \"HitCreateBulletID\": {(i < 20 ? 101 + i : 0)}}}")) + "]";
        using var scope = new RecordScope(WeaponFixture.Plain().Table<Tablebullet>(rows));
        var b = new BulletProperty();
        b.init(101);
        // Counting starts at 1 because the first bullet is itself part of the depth. Bullets 101
        // to 120 would make 20, so the limit has to be lower than that for the cut and its single
        // error to appear.
        int depth = 1;
        for (var at = b.HitSplitBullet; at != null; at = at.HitSplitBullet)
        {
            depth++;
        }

        Assert.Equal(BulletProperty.MaxChainDepth, depth);
        Assert.Single(scope.Log.Errors);
    }

    [Fact]
    public void FlySplitLevelUpsChainTheirTimes()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var b = new BulletProperty();
        b.init(10);
        // A bullet ID of 0 adds nothing, not even a count or angle, as the lists checked below
        // begin with the next call.
        b.LevelUpFlySplitBullet(0, 1, 1, 1f);
        Assert.Null(b.FlySplitBullet);
        b.LevelUpFlySplitBullet(11, 2, 30, 0.5f);
        b.LevelUpFlySplitBullet(12, 3, 45, 0.3f);
        Assert.Equal(11u, b.FlySplitBullet!.bulletID);
        Assert.Equal([2, 3], b.BulletFlySplitCount);
        Assert.Equal([30, 45], b.BulletFlySplitAngle);
        Assert.Equal(0.5f, b.BulletFlyCreateTime[0]);
        // Each added time counts on from the one before, so 0.5 and then 0.3 are stored as 0.5 and
        // 0.8. The first bullet, 11, stays the one spawned, and the later call with 12 only adds a
        // count, an angle and a time.
        Assert.Equal(0.8f, b.BulletFlyCreateTime[1], 5);
    }

    /// <summary>
    /// The row's minimum here is 0.1 s. Negative and too small times are raised to it, and 4 s
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.1f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(4f, 4f)]
    public void LifeTimeNeverGoesBelowTheRowMinimum(float time, float expected)
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var b = new BulletProperty();
        b.init(10);
        b.SetBulletDisappearTime(time);
        Assert.Equal(expected, b.bulletDisappearTime);
    }

    [Fact]
    public void PiercingBulletIsMadeOnceThenOnlyGainsLifeTime()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var b = new BulletProperty();
        b.init(10);
        b.SetCriteriaAcrossBulletID(11, 0f);
        var first = b.HitAcrossBullet!;
        // Once the piercing bullet exists, a different ID no longer replaces it. Only a positive
        // time has an effect: 0 and -1 leave the life at 1 s, and 0.5 raises it to 1.5 s.
        b.SetCriteriaAcrossBulletID(12, 0f);
        b.SetCriteriaAcrossBulletID(12, -1f);
        Assert.Same(first, b.HitAcrossBullet);
        Assert.Equal(1f, first.bulletDisappearTime);
        b.SetCriteriaAcrossBulletID(12, 0.5f);
        Assert.Equal(1.5f, first.bulletDisappearTime);
        // The count is added to the existing 1, giving 3, while the offset is taken as passed.
        b.AddAcrossBulletCount(2, 0.4f);
        Assert.Equal((3, 0.4f), (b.BulletAcrossCount, b.BulletAcrossOffset));
    }

    [Fact]
    public void AnUnknownBulletStaysEmpty()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var b = new BulletProperty();
        b.init(4040);
        Assert.Null(b.m_BulletCfg);
        Assert.Null(b.bulletModel);
        Assert.Null(b.HitSplitBullet);
    }
}
