/*
 * Checks how accessories change a weapon record and how repeated copies stack. Most tests write
 * accessory rows into a RecordScope, build a weapon, mount groups with AddAccessories and compare
 * the weapon's state before and after. The table-driven tests read that state through Probes,
 * which turns it into short strings, so one test body can serve many change kinds. Other tests
 * cover kill triggers, buff chains, count effects, resets and queued ids, and several of them
 * depend on the order in which the groups are mounted.
 */
using Property;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Records;

/// <summary>Accessories applied to a weapon: every change kind, the stacking kinds and the rules around them.</summary>
public class WeaponChangeTests
{
    /// <summary>
    /// Keyed by the probe names used in the data rows. A slash separates fields and a bar separates
    /// list items; a missing bullet reads as 0 and missing info as "none", so a probe also works
    /// before the accessory has created the object. The lambdas run only when called, so they show
    /// the state at that moment.
    /// </summary>
    private static readonly Dictionary<string, Func<WeaponProperty, string>> Probes = new()
    {
        ["CritHurt"] = w => F(w.CritHurt),
        ["CritRate"] = w => F(w.CritRate),
        ["RangeId"] = w => F(w.RangeId),
        ["FireRate"] = w => F(w.FireRate),
        ["bulletFlySpeed"] = w => F(w.bulletFlySpeed),
        ["Capacity"] = w => F(w.Capacity),
        ["Reload"] = w => F(w.ReloadTime) + "/" + F(w.CurReloadTime),
        ["Continuous"] = w => F(w.continuous) + "/" + F(w.continuousFireRate),
        ["CurReloadTime"] = w => F(w.CurReloadTime),
        ["DeadEffect"] = w => w.m_BulletProperty!.bulletDeadEffect ?? string.Empty,
        ["Scatter"] = w => F(w.ScatterShootCount) + "/" + F(w.ScatterShootRange),
        ["Across"] = w => w.BulletAcrossType + "/" + (w.m_BulletProperty!.HitAcrossBullet?.bulletID ?? 0),
        ["RangeCritical"] = w => F(w.RangeCriticalDis) + "/" + F(w.RangeCriticalValue),
        ["HitSplit"] = w => (w.m_BulletProperty!.HitSplitBullet?.bulletID ?? 0) + "/" + w.m_BulletProperty.BulletSplitCount + "/" + w.m_BulletProperty.BulletSplitAngle + "/" + string.Join("|", w.m_BulletProperty.bulletSplitHitLayers),
        ["FastLock"] = w => F(w.FastLockValue),
        ["WeightKill"] = w => w.WeightTypeKillValues == null ? "none" : string.Join(";", w.WeightTypeKillValues.OrderBy(k => k.Key).Select(k => k.Key + "=" + F(k.Value.AddDamage) + ":" + k.Value.GroundDamageModel)),
        ["RangeBands"] = w => string.Join("|", w.weaponRange!.rangeValue1.Select(F)) + "/" + string.Join("|", w.weaponRange.rangeValue2.Select(F)) + "/" + w.AttackDistanceLevel + "/" + w.bResetWeaponRange,
        ["LifeTime"] = w => F(w.m_BulletProperty!.bulletDisappearTime),
        ["Rebound"] = w => w.m_BulletProperty!.HitReboundMaxCount + "/" + (w.m_BulletProperty.HitReboundLayer != 0),
        ["TerrainEffect"] = w => w.m_BulletProperty!.HitTerrainExplodedEffect ?? string.Empty,
        ["Track"] = w => w.m_BulletProperty!.IsTrackTarget + "/" + F(w.m_BulletProperty.DelayTrackTime) + "/" + F(w.m_BulletProperty.LockTargetDeltaTime) + "/" + F(w.m_BulletProperty.TrackRange) + "/" + F(w.m_BulletProperty.RotateSpeed) + "/" + F(w.m_BulletProperty.MaxTrackTime),
        ["Multiple"] = w => w.ShootCount + "/" + F(w.MultpleShootBulletDistance),
        ["Priority"] = w => string.Join("|", w.PriorityLockTargetTypes),
        ["Accumulate"] = w => w.AccumulateInfo == null ? "none" : F(w.AccumulateInfo.EnterAccumulateTime) + "/" + F(w.AccumulateInfo.AttackValue) + "/" + F(w.AccumulateInfo.MaxAccumulateTime) + "/" + w.AccumulateInfo.AccumulateEffectName,
        ["TrackRange"] = w => F(w.m_BulletProperty!.TrackRange),
        ["RangeDamage"] = w => w.m_BulletProperty!.RangeDamageAddInfo == null ? "none" : w.m_BulletProperty.RangeDamageAddInfo.NeedCount + "/" + F(w.m_BulletProperty.RangeDamageAddInfo.DamageRate),
        ["FlyEffect"] = w => w.m_BulletProperty!.BulletFlyEffect ?? string.Empty,
        ["Follow"] = w => w.m_BulletProperty!.IsMissileFollowOwner + "/" + F(w.m_BulletProperty.DelayFollowTime),
        ["BulletAccumulate"] = w => w.m_BulletProperty!.BulletAccumulateInfo == null ? "none" : F(w.m_BulletProperty.BulletAccumulateInfo.AttackValue) + "/" + F(w.m_BulletProperty.BulletAccumulateInfo.MaxAccumulateTime),
        ["BaseHurt"] = w => F(w.BaseHurt),
        ["AlwaysAcross"] = w => w.m_BulletProperty!.IsHitDisappear + "/" + F(w.m_BulletProperty.HitAcrossDisappearTime),
        ["FlySplit"] = w => (w.m_BulletProperty!.FlySplitBullet?.bulletID ?? 0) + "/" + string.Join("|", w.m_BulletProperty.BulletFlySplitCount) + "/" + string.Join("|", w.m_BulletProperty.BulletFlySplitAngle) + "/" + string.Join("|", w.m_BulletProperty.BulletFlyCreateTime.Select(F)),
        ["Wall"] = w => w.bThroughTheWall.ToString(),
        ["ReboundSplit"] = w => w.m_BulletProperty!.HitReboundMaxCount + "/" + (w.m_BulletProperty.HitReboundBullet?.bulletID ?? 0) + "/" + w.m_BulletProperty.BulletHitReboundSplitCount,
        ["Deflection"] = w => F(w.ShootingDeflectionAngle),
        ["LifeCritical"] = w => F(w.BulletCriticalLifeTime) + "/" + F(w.BulletCriticalLifeTimeValue),
        ["Scale"] = w => F(w.BulletScale),
        ["AcrossCount"] = w => w.m_BulletProperty!.BulletAcrossCount + "/" + F(w.m_BulletProperty.BulletAcrossOffset),
        ["Everything"] = w => string.Join(",", F(w.CritHurt), F(w.CritRate), F(w.FireRate), F(w.Capacity), F(w.BaseHurt), F(w.RangeId), w.ShootCount, w.bThroughTheWall),
    };

    /// <summary>kind, values, text, probe, before, after: one row per change kind (3 needs the vehicle: own test).</summary>
    public static TheoryData<int, float[], string?, string, string, string> Kinds() => new()
    {
        { 0, [5], null, "Everything", "0.5,10,0.4,30,10,1,0,False", "0.5,10,0.4,30,10,1,0,False" },
        { 1, [0.2f], null, "CritHurt", "0.5", "0.7" },
        { 2, [5], null, "CritRate", "10", "15" },
        { 4, [7.9f], null, "RangeId", "1", "7" },
        { 5, [0.5f], null, "FireRate", "0.4", "0.25" },
        { 6, [3], null, "bulletFlySpeed", "0", "3" },
        { 7, [5.9f], null, "Capacity", "30", "35" },
        { 8, [0.5f], null, "Reload", "2/2", "1/1" },
        { 9, [0.1f, 2], null, "Continuous", "0/0", "2/0.1" },
        { 10, [-5], null, "CurReloadTime", "2", "0" },
        { 11, [], "Boom", "DeadEffect", "", "Boom" },
        { 12, [3, 30, 2, 10], null, "Scatter", "3/20", "3/30" },
        { 13, [2, 11, 0], null, "Across", "eBulletAcrossType_None/0", "eBulletAcrossType_Critica/11" },
        { 14, [-5, 20], null, "RangeCritical", "0/0", "-5/20" },
        { 15, [11, 3, 45, 1], "Enemy,Terrain", "HitSplit", "0/0/0/", "11/3/45/Enemy|Terrain" },
        { 16, [30], null, "FastLock", "0", "30" },
        { 17, [1, 1.5f, 3, 2, 9], null, "WeightKill", "none", "Small=1.5:;Big=2:" },
        { 18, [], "1;2", "RangeBands", "0/15/0/False", "1/17/1/True" },
        { 19, [5], null, "Everything", "0.5,10,0.4,30,10,1,0,False", "0.5,10,0.4,30,10,1,0,False" },
        { 20, [1.5f], null, "LifeTime", "2", "3.5" },
        { 21, [1], null, "Everything", "0.5,10,0.4,30,10,1,0,False", "0.5,10,0.4,30,10,1,0,False" },
        { 22, [1, 3], "Trap", "WeightKill", "none", "Small=0:Trap;Big=0:Trap" },
        { 23, [2.5f, 1.5f], null, "Rebound", "0/False", "2/True" },
        { 24, [], "TerrainBoom", "TerrainEffect", "", "TerrainBoom" },
        { 25, [0.1f, 0.2f, 8, 90, 3], null, "Track", "False/0/0/0/0/0", "True/0.1/0.2/8/90/3" },
        { 26, [2, 0.8f], null, "Multiple", "0/0", "2/0.8" },
        { 27, [3, 1], null, "Priority", "", "Big|Small" },
        { 28, [1, 0.5f, 3], "Charge", "Accumulate", "none", "1/0.5/3/Charge" },
        { 29, [5], null, "Everything", "0.5,10,0.4,30,10,1,0,False", "0.5,10,0.4,30,10,1,0,False" },
        { 30, [4], null, "TrackRange", "0", "4" },
        { 31, [3, 0.2f, 0.1f], null, "RangeDamage", "none", "3/0.3" },
        { 32, [], "Fly", "FlyEffect", "", "Fly" },
        { 33, [1.5f], null, "Follow", "False/0", "True/1.5" },
        { 34, [1, 0.5f, 3], null, "BulletAccumulate", "none", "0.5/3" },
        { 35, [0.5f], null, "BaseHurt", "10", "15" },
        { 36, [2], null, "AlwaysAcross", "True/0", "False/2" },
        { 37, [11, 3, 30, 0.5f], null, "FlySplit", "0///", "11/3/30/0.5" },
        { 38, [], null, "Wall", "False", "True" },
        { 39, [2, 12, 3, 1], null, "ReboundSplit", "0/0/0", "2/12/3" },
        { 40, [2, 1], null, "Deflection", "1", "3" },
        { 41, [2.7f, 10], null, "LifeCritical", "0/0", "2/10" },
        { 42, [1.5f, 0.5f], null, "Scale", "1", "1.5" },
        { 43, [2, 1, 0.5f], null, "AcrossCount", "0/0", "2/0.5" },
    };

    /// <summary>Rows whose value count misses the kind's "Needs": nothing changes.</summary>
    public static TheoryData<int, float[], string> WrongCounts() => new()
    {
        { 9, [0.1f], "Continuous" },
        { 12, [3, 30, 2], "Scatter" },
        { 13, [2, 11], "Across" },
        { 14, [-5], "RangeCritical" },
        { 15, [11, 3, 45], "HitSplit" },
        { 16, [30, 1], "FastLock" },
        { 20, [1, 2], "LifeTime" },
        { 23, [2], "Rebound" },
        { 25, [0.1f, 0.2f, 8, 90], "Track" },
        { 26, [2], "Multiple" },
        { 28, [1, 0.5f], "Accumulate" },
        { 31, [3, 0.2f], "RangeDamage" },
        { 35, [0.5f, 1], "BaseHurt" },
        { 37, [11, 3, 30], "FlySplit" },
        { 40, [2], "Deflection" },
        { 42, [1.5f], "Scale" },
        { 43, [2, 1], "AcrossCount" },
        { 1, [], "CritHurt" },
        { 5, [], "FireRate" },
    };

    /// <summary>
    /// Accessory type 2 carries a change kind plus its values. Some kinds add (crit rate 10 + 5 =
    /// 15), some scale (base hurt 10 with 0.5 gives 15), and some replace (scatter 3/20 becomes
    /// 3/30). Whole-number fields drop the fraction, so capacity 30 with 5.9 gives 35. Results are
    /// also limited: current reload time 2 with -5 stops at 0. In kind 17 the values are read as
    /// pairs, and the unpaired last 9 has no effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachChangeKindChangesWhatItNames(int kind, float[] values, string? text, string probe, string before, string after)
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, kind, values, text) + "]"));
        var w = WeaponFixture.Weapon();
        // Checked first so that the later assertion proves a change and not a value the weapon
        // already had. Kinds 0, 19, 21 and 29 expect the same text twice, as they leave the probed
        // fields alone.
        Assert.Equal(before, Probes[probe](w));
        w.AddAccessories(1);
        Assert.Equal(after, Probes[probe](w));
        Assert.Equal(kind, (int)Assert.Single(w.AccessoriesPropertys).PropertyType);
    }

    [Fact]
    public void TheTableCoversEveryKindAndAnUnknownKindIsLoggedWithTheAccessoryId()
    {
        // Kind 3 is appended by hand because it has its own test with a vehicle. A new enum member
        // without a row in Kinds makes the next assertion fail.
        var covered = Kinds().Select(row => (int)row[0]).Append(3).ToHashSet();
        Assert.Equal(Enum.GetValues<eChangePropertyType>().Select(k => (int)k).Order(), covered.Order());
        Assert.Equal(44, covered.Count);

        // Kind 44 is one past the last known kind, and accessory type 9 is unknown as well. Groups
        // 1 and 2 lead to rows 9001 and 9002, so each message can be tied to its own accessory.
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 44, [1]) + "," + WeaponFixture.Accessory(9, 0, [1], id: 9002) + "]"));
        var w = WeaponFixture.Weapon();
        w.AddAccessories(1);
        w.AddAccessories(2);
        Assert.Contains(scope.Log.Errors, e => e.Contains("PropertyType:44", StringComparison.Ordinal) && e.EndsWith("ID:9001", StringComparison.Ordinal));
        Assert.Contains(scope.Log.Errors, e => e.Contains("AccessoriesType:9", StringComparison.Ordinal) && e.EndsWith("ID:9002", StringComparison.Ordinal));
    }

    /// <summary>
    /// The old state is probed instead of written out, so the rows need only kind, values and probe
    /// name. The rows with an empty list for kinds 1 and 5 also show that a missing first value
    /// does not throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongCounts))]
    public void AWrongValueCountChangesNothing(int kind, float[] values, string probe)
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, kind, values) + "]"));
        var w = WeaponFixture.Weapon();
        var before = Probes[probe](w);
        w.AddAccessories(1);
        Assert.Equal(before, Probes[probe](w));
    }

    /// <summary>
    /// The first copy and the second may use different values of the same row. Scatter first takes
    /// 3 and 30, then adds 2 and 10 to reach 5/40; deflection goes 1 + 2 = 3, then 3 + 1 = 4; the
    /// across count goes from 2 to 5, which is 2 + 1 more. Kind 11 joins the effect names with a
    /// comma, and capacity simply adds 5 each time.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 3f, 30, 2, 10 }, "Scatter", "3/30", "5/40")]
    [InlineData(15, new[] { 11f, 3, 45, 2 }, "HitSplit", "11/3/45/", "11/5/45/")]
    [InlineData(39, new[] { 2f, 12, 3, 1 }, "ReboundSplit", "2/12/3", "2/12/4")]
    [InlineData(40, new[] { 2f, 1 }, "Deflection", "3", "4")]
    [InlineData(42, new[] { 1.5f, 0.5f }, "Scale", "1.5", "2")]
    [InlineData(43, new[] { 2f, 1, 0.5f }, "AcrossCount", "2/0.5", "5/0.5")]
    [InlineData(23, new[] { 2.5f, 1.5f }, "Rebound", "2/True", "4/True")]
    [InlineData(11, new float[0], "DeadEffect", "Boom", "Boom,Boom")]
    [InlineData(7, new[] { 5f }, "Capacity", "35", "40")]
    public void ASecondCopyStacksByItsKindsRule(int kind, float[] values, string probe, string once, string twice)
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, kind, values, kind == 11 ? "Boom" : null) + "]"));
        var w = WeaponFixture.Weapon();
        w.AddAccessories(1);
        Assert.Equal(once, Probes[probe](w));
        w.AddAccessories(1);
        Assert.Equal(twice, Probes[probe](w));
    }

    [Fact]
    public void WeightTypeBonusesAddUpOverCopies()
    {
        // The values are pairs of weight type and bonus. Row 9001 gives Small 1.5 and Big 2, and
        // row 9002 adds 0.5 to Small only, so both end at 2.
        var rows = "[" + WeaponFixture.Accessory(2, 17, [1, 1.5f, 3, 2]) + "," + WeaponFixture.Accessory(2, 17, [1, 0.5f], id: 9002) + "]";
        using var scope = new RecordScope(WeaponFixture.With(rows));
        var w = WeaponFixture.Weapon();
        w.AddAccessories(1);
        w.AddAccessories(2);
        Assert.Equal("Small=2:;Big=2:", Probes["WeightKill"](w));
    }

    [Fact]
    public void ScatterWithTwoValuesNeedsARowCountAboveOne()
    {
        // With two values both are added to the weapon's own scatter: 3 + 2 = 5 and 20 + 10 = 30.
        // Weapon 2 has a scatter count of 1, so the change is refused with a logged message and
        // its 1/0 stays.
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 12, [2, 10]) + "]"));
        var spread = WeaponFixture.Weapon(1);
        spread.AddAccessories(1);
        Assert.Equal("5/30", Probes["Scatter"](spread));

        var single = WeaponFixture.Weapon(2);
        single.AddAccessories(1);
        Assert.Equal("1/0", Probes["Scatter"](single));
        Assert.Contains("修改武器分裂数量挂件出错，武器表中默认分裂数量不能为1", scope.Log.Errors);
    }

    [Fact]
    public void FireRateChangeStopsAtTheRowMinimumAndLogs()
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 5, [0.5f]) + "]"));
        var w = WeaponFixture.Weapon();
        w.AddAccessories(1);
        // 0.4 times 0.5 would be 0.2, below the row's minimum of 0.25. The value is the time
        // between shots, so the minimum caps how fast the weapon can get.
        Assert.Equal(0.25f, w.FireRate);
        Assert.Contains("挂件修改武器射速数值不能超过最小射速", scope.Log.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AFireRateChangeToZeroOrBelowStillLeavesOnePhysicsStep(float factor)
    {
        // Row 9002 has main kind 0, which changes nothing by itself, so the second mount tests the
        // interval against its secondary attribute of -3 alone.
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 5, [factor]) + "," + WeaponFixture.Accessory(2, 0, [], secondaryType: 2, secondary: -3, id: 9002) + "]"));
        // Weapon 4 has a row minimum of 0, so that limit cannot hide the result; what remains is
        // the general floor, MinShotInterval.
        var w = WeaponFixture.Weapon(4);
        w.AddAccessories(1);
        Assert.Equal(WeaponProperty.MinShotInterval, w.FireRate);
        w.AddAccessories(2);
        Assert.Equal(WeaponProperty.MinShotInterval, w.FireRate);
        // Dividing by a zero interval would give infinity in float arithmetic, so a finite figure
        // confirms that the floor holds where the interval is used.
        Assert.True(float.IsFinite(w.GetWeaponDPS()));
    }

    [Fact]
    public void ArmourChangeReachesThePlayersVehicle()
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 3, [0.15f]) + "]"));
        // Kind 3 changes the main player's vehicle and not the weapon, so the car and its property
        // must be attached before the accessory is mounted. Two copies of 0.15 add up to 0.3.
        var car = SceneMgr.I.MainPlayer.GameObject.AddComponent<NewCarController>();
        car.CarProperty_ = new CarProperty();
        SceneMgr.I.MainPlayer.CarController = car;

        var w = WeaponFixture.Weapon();
        w.AddAccessories(1);
        w.AddAccessories(1);
        Assert.Equal(0.3f, car.CarProperty_.ReduceDamageRatio, 5);
    }

    [Fact]
    public void ResetWeaponPropertyWipesOnlyTheKindsItNames()
    {
        // The mounting order gives the totals below. Crit hurt goes 0.5 + 0.2 = 0.7, then row
        // 9003's secondary attribute doubles it to 1.4. Base hurt goes from 10 to 15 through row
        // 9003, then row 9004's secondary attribute doubles it to 30. Fire rate is 0.4 times 0.9,
        // or 0.36.
        var rows = "[" + string.Join(",", [
            WeaponFixture.Accessory(2, 1, [0.2f]),
            WeaponFixture.Accessory(2, 2, [5], id: 9002),
            WeaponFixture.Accessory(2, 35, [0.5f], secondaryType: 4, secondary: 1, id: 9003),
            WeaponFixture.Accessory(2, 6, [3], secondaryType: 1, secondary: 1, id: 9004),
            WeaponFixture.Accessory(2, 7, [5], id: 9005),
            WeaponFixture.Accessory(2, 26, [2, 0.8f], id: 9006),
            WeaponFixture.Accessory(2, 5, [0.9f], id: 9007),
        ]) + "]";
        // Builds seven groups, where group i points item 500 at accessory 9000 + i, so the loop
        // below mounts every row once and in order.
        var groups = "[" + string.Join(",", Enumerable.Range(1, 7).Select(i => $"{{\"AccGroupID\": {i}, \"AccID\": \"500,{9000 + i}\"}}")) + "]";
        using var scope = new RecordScope(WeaponFixture.With(rows, groups));
        var w = WeaponFixture.Weapon();
        for (uint g = 1; g <= 7; g++)
        {
            w.AddAccessories(g);
        }

        Assert.Equal((1.4f, 15f, 30f), (w.CritHurt, w.CritRate, w.BaseHurt));
        Assert.Equal(0.36f, w.FireRate, 5);
        w.ResetWeaponProperty();
        // Crit hurt, crit rate, base hurt and fire rate go back to the row's numbers. Fly speed,
        // capacity and shoot count keep their changes, and the accessory list still holds all
        // seven, so the reset does not unmount anything.
        Assert.Equal((0.5f, 10f, 10f, 0.4f), (w.CritHurt, w.CritRate, w.BaseHurt, w.FireRate));
        Assert.Equal((3f, 35, 2), (w.bulletFlySpeed, w.Capacity, w.ShootCount));
        Assert.Equal(7, w.AccessoriesPropertys.Count);
    }

    [Fact]
    public void KillTriggeredChangesWaitForKillsAndPileUpOncePerKill()
    {
        // Trigger 3 holds the change back: mounting lists the accessory but leaves capacity at 30.
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 7, [5], trigger: 3) + "]"));
        var w = WeaponFixture.Weapon();
        w.AddAccessories(1);
        Assert.Equal(30, w.Capacity);
        for (int kill = 1; kill <= 3; kill++)
        {
            // The weapon does not count kills here. The caller fetches the kill-triggered
            // accessories for each kill and applies them itself, so capacity goes 35, 40, 45.
            foreach (var acc in w.getKillRewardAccessories())
            {
                w.ChangeWeaponProperty(acc);
            }

            Assert.Equal(30 + (5 * kill), w.Capacity);
        }
    }

    [Fact]
    public void AGroupWithoutAVariantForTheWeaponIsListedAndChangesNothing()
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 7, [5]) + "]"));
        var w = WeaponFixture.Weapon();
        // Group 3 pairs its accessory with item 777 only, so item 500 finds no variant. The group
        // still takes a place in the list, with type None, and counts as one copy.
        w.AddAccessories(3);
        Assert.Equal(30, w.Capacity);
        Assert.Equal(1, w.GetAccessorieCountByID(3));
        Assert.Equal(eAccessoriesType.eAccessoriesType_None, w.AccessoriesPropertys[0].AccessoriesType);
        Assert.Contains(scope.Log.Errors, e => e.StartsWith("初始化挂件属性出错！ groupid:3", StringComparison.Ordinal));
    }

    [Fact]
    public void HitBuffsAreCopiedThenLevelledUpKeepingTheirChains()
    {
        // Trigger 1 feeds AttackBuffs and trigger 2 feeds CritBuff. Weapon 2 is used because its
        // row brings no buffs of its own, so the contents come from the accessories alone.
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(1, 0, [200, 300], trigger: 1) + "," + WeaponFixture.Accessory(1, 0, [400, 300], trigger: 2, id: 9002) + "]"));
        var w = WeaponFixture.Weapon(2);
        Assert.Empty(w.AttackBuffs);
        w.AddAccessories(1);
        Assert.Equal([200, 300], w.AttackBuffs.Keys.Order());
        // Marks the stored buff, to show that the list of follow-up buffs survives the level-up.
        w.AttackBuffs[200].TriggerHurtAddBuffIDs = [77];
        w.AddAccessories(1);
        // The second copy moves the buff on to 201 but keeps it under key 200, the first id of its
        // chain. Buff 300 has no next level, so it stays at 300.
        Assert.Equal(201u, w.AttackBuffs[200].ID);
        Assert.Equal([77], w.AttackBuffs[200].TriggerHurtAddBuffIDs!);
        Assert.Equal(300u, w.AttackBuffs[300].ID);
        // The stored buff must not be the cached table row itself, or an edit made for one weapon
        // would show up in the table.
        Assert.NotSame(Table.DataCache.GetTableData<Table.TableBuff>(b => b.ID == 201), w.AttackBuffs[200]);
        w.AddAccessories(2);
        w.AddAccessories(2);
        // Crit buffs are a plain list: a second copy appends the same ids again instead of raising
        // a level.
        Assert.Equal([400, 300, 400, 300], w.CritBuff);
    }

    [Fact]
    public void ChangeBuffIdSwapsAStoredBuff()
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(3, 0, [200, 300]) + "," + WeaponFixture.Accessory(3, 0, [200, 999], id: 9002) + "]"));
        var w = WeaponFixture.Weapon();
        // Group 2 asks for 999, which has no row, so the swap must leave buff 200 in place. It
        // goes first because the valid swap afterwards removes 200, which weapon 1 has from its
        // own row.
        w.AddAccessories(2);
        Assert.True(w.HasAttackBuffByID(200));
        w.AddAccessories(1);
        Assert.False(w.HasAttackBuffByID(200));
        Assert.Equal(300u, w.GetAttackBuffByID(300)!.ID);
    }

    [Fact]
    public void CountEffectsAndCountBullets()
    {
        // Type 5 adds a count effect and type 6 adds a count bullet, here bullet 11. Type 8
        // upgrades a count bullet: it looks for 11 and replaces it with 12, three bullets, a
        // distance of 0.7 and a count of 6.
        var rows = "[" + string.Join(",", [
            WeaponFixture.Accessory(5, 0, [3, 200, 1], "Effect_Count_01"),
            WeaponFixture.Accessory(6, 0, [4, 11, 2, 0.5f, 0], secondaryType: 1, secondary: 1, id: 9002),
            WeaponFixture.Accessory(8, 0, [11, 12, 3, 0.7f, 6], id: 9003),
        ]) + "]";
        var groups = """[{"AccGroupID": 1, "AccID": "500,9001"}, {"AccGroupID": 2, "AccID": "500,9002"}, {"AccGroupID": 3, "AccID": "500,9003"}]""";
        using var scope = new RecordScope(WeaponFixture.With(rows, groups));
        var w = WeaponFixture.Weapon();
        // The upgrade comes first on purpose: there is no count bullet to upgrade yet, so it only
        // logs.
        w.AddAccessories(3);
        Assert.Contains("还没有一颗攻击次数发射的子弹!", scope.Log.Errors);

        w.AddAccessories(1);
        w.AddAccessories(2);
        Assert.Equal(20f, w.BaseHurt);
        // A second type 6 is refused, with a message that points to type 8. Base hurt stays at 20,
        // so a refused accessory does not apply its secondary attribute either.
        w.AddAccessories(2);
        Assert.Contains("添加挂件失败,攻击次数发射子弹升级请使用类型8!", scope.Log.Errors);
        Assert.Equal(20f, w.BaseHurt);
        Assert.Equal(2, w.AttackCountEffects!.Count);
        // The results are positions in AttackCountEffects, in mounting order. The effect can be
        // found by buff id or by name, and Effect_Count_02 finds the entry stored as
        // Effect_Count_01, so the names need not be identical.
        Assert.Equal(0, w.HasAttackCountEffect(200, null));
        Assert.Equal(0, w.HasAttackCountEffect(0, "Effect_Count_02"));
        Assert.Equal(1, w.GetAttackCountBullet(11));

        w.AddAccessories(3);
        var entry = w.AttackCountEffects[1];
        // The upgrade rewrites the existing entry, and the current count starts at the new maximum
        // of 6.
        Assert.Equal((12u, 3, 0.7f, 6, 6), (entry.Bullet!.bulletID, entry.BulletCount, entry.BulletDistance, entry.MaxCount, entry.CurCount));
    }

    [Fact]
    public void BuffReworks()
    {
        // The text is read differently for each buff change. Change 1 takes pairs of trigger and
        // buff id, so 1,300 fills the start list, 3,200 fills the hurt list and "bad" is logged
        // and skipped. Change 3 takes a range step and a list of model names. Change 2 takes a
        // hurt value, a buff id and a hit effect.
        var rows = "[" + string.Join(",", [
            WeaponFixture.Accessory(4, 0, [200], "1,300;3,200;bad", changeBuff: 1),
            WeaponFixture.Accessory(4, 0, [200], "2;Big,Huge", changeBuff: 3, id: 9002),
            WeaponFixture.Accessory(4, 0, [200], "50,300,Effect_Gravity", changeBuff: 2, id: 9003),
        ]) + "]";
        var groups = """[{"AccGroupID": 1, "AccID": "500,9001"}, {"AccGroupID": 2, "AccID": "500,9002"}, {"AccGroupID": 3, "AccID": "500,9003"}]""";
        using var scope = new RecordScope(WeaponFixture.With(rows, groups));
        var w = WeaponFixture.Weapon();
        w.AddAccessories(1);
        // This reference is kept for the rest of the test, so the assertions also prove that later
        // accessories edit the same stored buff in place.
        var buff = w.GetAttackBuffByID(200)!;
        Assert.Equal([300], buff.TriggerStartAddBuffIDs!);
        Assert.Equal([200], buff.TriggerHurtAddBuffIDs!);
        Assert.Contains("添加BUFF触发的BUFF配置错误 id:200", scope.Log.Errors);

        w.AddAccessories(2);
        // Each copy adds 2 to the range, from 2 to 4 to 6, and takes the next model name from the
        // list.
        Assert.Equal((4f, "Big"), (buff.range, buff.effctModel));
        w.AddAccessories(2);
        Assert.Equal((6f, "Huge"), (buff.range, buff.effctModel));

        w.AddAccessories(3);
        // This change switches the buff off, appends 300 to the hurt list that change 1 started,
        // and puts the effect name on the bullet instead of the buff.
        Assert.False(buff.IsActive);
        Assert.Equal(50f, buff.hurtValue);
        Assert.Equal([200, 300], buff.TriggerHurtAddBuffIDs!);
        Assert.Equal("Effect_Gravity", w.m_BulletProperty!.hitEffect);
        // The table row still has its range of 2, since the edits went to the weapon's own copy.
        Assert.Equal(2f, Table.DataCache.GetTableData<Table.TableBuff>(b => b.ID == 200)!.range);
    }

    /// <summary>
    /// Buffs belong together when they share BuffOriID. In the first case 201 is of the same family
    /// as 200, so it is taken out and its next level, 202, goes to the end. With no relative in the
    /// list the buff is appended as it is. In the third case 202 is already the last level, so the
    /// list stays unchanged. An empty list just receives the buff.
    /// </summary>
    [Theory]
    [InlineData(new[] { 201, 300 }, 200, new[] { 300, 202 })]
    [InlineData(new[] { 300 }, 200, new[] { 300, 200 })]
    [InlineData(new[] { 202, 300 }, 200, new[] { 202, 300 })]
    [InlineData(new int[0], 300, new[] { 300 })]
    public void AddTriggerBuffLevelsUpAFamilyMember(int[] list, int buff, int[] expected)
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var w = WeaponFixture.Weapon();
        Assert.Equal(expected, w.AddTriggerBuff(list, buff));
    }

    /// <summary>
    /// Four decimals at most hide float noise, so 0.5f + 0.2f reads as 0.7; a difference smaller
    /// than that goes unnoticed.
    /// </summary>
    private static string F(float v) => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Without this overload an int would convert to float, which is not exact for large numbers.
    /// </summary>
    private static string F(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Accessory ids queued by the loadout's bonuses.</summary>
public class QueuedAccessoryTests
{
    /// <summary>
    /// The queue holds 1, 0 and 1. Id 0 mounts nothing, and the two real entries raise capacity
    /// from 30 to 40 and count as two copies. The queue is only read, so all three ids, the 0
    /// included, are still there afterwards.
    /// </summary>
    [Fact]
    public void ExtraAccessoriesApplyEveryQueuedIdAndKeepTheQueue()
    {
        using var scope = new RecordScope(WeaponFixture.With("[" + WeaponFixture.Accessory(2, 7, [5]) + "]"));
        var w = WeaponFixture.Weapon();
        w.AddPropertyValue(eWeaponPropertyType.Accessories, 1);
        w.AddPropertyValue(eWeaponPropertyType.Accessories, 0);
        w.AddPropertyValue(eWeaponPropertyType.Accessories, 1);
        w.AddExtraAccessorie();
        Assert.Equal(40, w.Capacity);
        Assert.Equal(2, w.GetAccessorieCountByID(1));
        Assert.Equal(2, w.GetAccessorieCountByType(eChangePropertyType.eChangePropertyType_Capacity));
        Assert.Equal([1u, 0u, 1u], w.AddAccIDs);
    }
}
