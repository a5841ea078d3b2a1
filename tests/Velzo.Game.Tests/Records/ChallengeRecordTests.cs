/*
 * Checks records built from JSON tables held in memory: hit objects, and challenge floors with
 * their rooms and spawn points. A test opens a RecordScope on Content(), in some cases with a
 * seed, and creates its records inside it, since they take their rows from those tables and report
 * bad data to the scope's log. Floor() makes the two calls a floor needs, init and then
 * InitChallengeLevel. Random draws are checked over several seeds or repeats through ranges and
 * sets, while RecordDraws() writes a whole run as text so that two runs can be compared.
 */
using System.Globalization;
using Property;
using Table;
using Velzo.Combat;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Records;

/// <summary>Hit-object records, and the challenge floors: room draws, strength pairs and spawn-point draws.</summary>
public class ChallengeRecordTests
{
    /// <summary>
    /// Sublevels 50, 51 and 52 differ in LevelType, which decides whether a floor is read from
    /// TableChallengeLevel (8), from TableStrongholdLevel (9) or from neither (6). Several rows are
    /// malformed on purpose, such as "x" among the stronghold HP pairs, the three-number armour
    /// entry and the short spawn entry of room 12, because tests below expect the matching log
    /// lines. Changing a number here changes the expected values of those tests.
    /// </summary>
    private static MemoryContent Content(string fightRange = "3,3", string fightRooms = "[11, 12, 13]") =>
        new MemoryContent { MissingAsEmpty = true }
            .Table<Tablesublevels>("""[{"ID": 50, "LevelType": 8, "TerrainModel": "1;2"}, {"ID": 51, "LevelType": 9, "TerrainModel": "1;2"}, {"ID": 52, "LevelType": 6, "TerrainModel": "1"}]""")
            .Table<TableChallengeLevel>("[" +
                "{\"ID\": 1, \"RoomCount\": \"" + fightRange + ";0,0;1,2\", \"BornRoom\": [10], \"FightRoom\": " + fightRooms + ", \"ExploreRoom\": [14], \"FinalRoom\": [15], \"ArtStyle\": [4], \"LevelEnemyAtkRate\": [150, 151], \"LevelEnemyHpRate\": [100, 200], \"LevelEnemyArmorRate\": [100, 100], \"OpenDoorAccCount\": 2}," +
                "{\"ID\": 2, \"RoomCount\": \"1,2;0,0\", \"BornRoom\": [0], \"FightRoom\": [0], \"ExploreRoom\": [14], \"FinalRoom\": [15], \"ArtStyle\": [], \"LevelEnemyAtkRate\": [100, 100], \"LevelEnemyHpRate\": [100, 100], \"LevelEnemyArmorRate\": [100, 100], \"OpenDoorAccCount\": 3}]")
            .Table<TableStrongholdLevel>("""
                [{"ID": 1, "BornRoomIndex": [0], "FinalRoomIndex": [8], "ExploreAndFightRoomIndex": [1, 2, 3], "SpecialFightRoomIndex": [5, 6], "FightRoomCount": 2, "ExploreRoomCount": 2,
                  "BornRoom": [10], "FightRoom": [11, 12], "ExploreRoom": [14], "SpecialFightRoom": "12;13,13", "FinalRoom": [15], "ArtStyle": [2], "OpenDoorAccCount": 4,
                  "LevelEnemyAtkRate": "100,100;200,200;300,300", "LevelEnemyHpRate": "110,110;x;220,220", "LevelEnemyArmorRate": "100,100,5", "BossLevelRate": "150,151;500,500;700,700"}]
                """)
            .Table<TableChallengeTerrain>("""
                [{"ID": 10}, {"ID": 11, "EnemyA": "101,1,2,3;102,4,5,6,7", "EnemyC": "103,0,1,0,9"}, {"ID": 12, "EnemyA": "101,1,2"}, {"ID": 13, "EnemyB": "104,0,1,0"},
                 {"ID": 14, "EnemyA": "105,0,1,0"}, {"ID": 15, "EnemyA": "106,0,1,0"}]
                """)
            .Table<TableHitObject>("""
                [{"ID": 1, "MaxHp": 50, "DamageValue": 100, "DamageType": 2, "attackBuff": [12], "SelfBuff": [0, 12, 99999], "HitLayer": "Enemy,Player",
                  "MinSpeed": [0, 10, 20], "MaxSpeed": [10, 20, 30], "dampFactor": [0.9, 0.8], "HpStatus": [0.75, 0.5, 0.25], "StatusModels": "Dent,Crack",
                  "DeadDelayHide": 0.5, "DelayCloseColl": true, "DeadEffect": "Boom", "HitEffect": "Spark", "HitAni": "Shake"},
                 {"ID": 2, "MaxHp": 5, "DamageValue": 40, "DamageType": 12}]
                """)
            .Table<TableBuff>("""[{"ID": 12, "buffType": 1, "range": 3}]""");

    /// <summary>
    /// The floor argument is a zero-based index into the sublevel's TerrainModel list: with "1;2",
    /// floor 0 loads challenge level 1 and floor 1 loads level 2.
    /// </summary>
    private static SubLevelChallengeProperty Floor(uint subLevel, int floor = 0)
    {
        var c = new SubLevelChallengeProperty();
        // init must come first, because the sublevel row it loads supplies the level type and the
        // floor list that InitChallengeLevel works from.
        c.init(subLevel);
        c.InitChallengeLevel(floor);
        return c;
    }

    /// <summary>
    /// Row 1 has columns of unequal length. MinSpeed has three entries and dampFactor two, so the
    /// third speed range gets factor 0; HpStatus has three and StatusModels two, so the third
    /// status gets an empty model name.
    /// </summary>
    [Fact]
    public void HitObjectsCopyTheirRowWithShortColumnsFilledByDefaults()
    {
        using var scope = new RecordScope(Content());
        var o = new HitObjectProperty();
        o.init(1);
        Assert.Equal((50f, 50f, 100f, 0f), (o.CurHP, o.MaxHP, o.DamageValue, o.MaxArmor));
        // The attack buff ids are shared with the table row, so writing to this array would change
        // the cached configuration.
        Assert.Same(o.m_HitObjectCfg!.attackBuff, o.AttackBuff);
        // SelfBuff keeps one slot per configured id: 0 and the unknown 99999 become null, so code
        // that walks the array has to expect gaps.
        Assert.Equal(3, o.SelfBuff!.Length);
        Assert.Null(o.SelfBuff[0]);
        Assert.Null(o.SelfBuff[2]);
        // The buff is a separate object from the cached row, so changes made to it at run time do
        // not reach the table.
        Assert.NotSame(DataCache.GetTableData<TableBuff>(b => b.ID == 12), o.SelfBuff[1]);
        Assert.Equal(12u, o.SelfBuff[1]!.ID);
        Assert.Equal([(0f, 10f, 0.9f), (10f, 20f, 0.8f), (20f, 30f, 0f)], o.SpeedRanges!.Select(s => (s.MinSpeed, s.MaxSpeed, s.Factor)));
        Assert.Equal([(0.75f, "Dent"), (0.5f, "Crack"), (0.25f, "")], o.RatioStatuses!.Select(s => (s.condition, s.model)));
        Assert.Equal(["Enemy", "Player"], o.HitLayer!);
        Assert.Equal((MechworkDamageType.PlayerWeaponDps, true, 0.5f, "Boom", "Spark", "Shake"), (o.DamageType, o.DelayCloseColl, o.DeadDelayHide, o.DeathEffect, o.HitEffect, o.HitAni));
    }

    /// <summary>
    /// A missing row still stores the requested id but leaves the numbers at 0 and the arrays null,
    /// so callers must test for null before they read ranges or statuses.
    /// </summary>
    [Fact]
    public void AMissingHitObjectKeepsItsDefaultsAndAnUnknownSourceDealsAHugeValue()
    {
        using var scope = new RecordScope(Content());
        var missing = new HitObjectProperty();
        missing.init(404);
        Assert.Equal((404u, 0f, 0f), (missing.ObjectID, missing.MaxHP, missing.DamageValue));
        Assert.Null(missing.m_HitObjectCfg);
        Assert.Null(missing.SelfBuff);
        Assert.Null(missing.SpeedRanges);
        Assert.Null(missing.RatioStatuses);

        // Row 2 has DamageType 12, which the damage lookup does not handle. The result is the
        // fixed 999999 instead of something derived from DamageValue 40, and the log says that the
        // size is meant to make the bad row easy to find.
        var odd = new HitObjectProperty();
        odd.init(2);
        Assert.Equal(999999f, TrapDamage.GetHitObjectDamage(odd, 0.5f));
        Assert.Contains("不可知的可击碎物伤害来源类型，返回一个超大值方便策划查找!", scope.Log.Errors);
        // For the Owner source the damage is the record's value times the factor passed in: 10 *
        // 0.5 = 5.
        var owner = new HitObjectProperty { DamageValue = 10f, DamageType = MechworkDamageType.Owner };
        Assert.Equal(5f, TrapDamage.GetHitObjectDamage(owner, 0.5f));
    }

    /// <summary>
    /// A range with two different numbers excludes its upper end, so "2,5" gives 2 to 4 rooms.
    /// Equal numbers give exactly that count, as "3,3" does.
    /// </summary>
    [Theory]
    [InlineData("3,3", 3, 3)]
    [InlineData("2,5", 2, 4)]
    [InlineData("1,1", 1, 1)]
    public void TheFightRangeGivesItsCountUnderASeededRandom(string range, int least, int most)
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            using var scope = new RecordScope(Content(range), seed);
            var floor = Floor(50);
            Assert.InRange(floor.BattleTerrainPropertys.Count, least, most);
            // Fight and explore rooms together form the pool that is handed out later; the born
            // and final rooms stay out of it.
            Assert.Equal(floor.BattleTerrainPropertys.Count + floor.ExploreTerrainPropertys.Count, floor.UnUseTerrains.Count);
            // The 1 is the explore room, since the range "1,2" can only give 1, and the 2 stands
            // for the born and final rooms. With three fight rooms the total is 6.
            Assert.Equal(floor.BattleTerrainPropertys.Count + 1 + 2, floor.RoomCount);
            Assert.Equal((10u, 15u, 4u), (floor.BornTerrainProperty!.ID, floor.FinalTerrainProperty!.ID, floor.ArtStyle));
            // A well-formed floor also writes its fight room count to the error list, so a test
            // cannot expect that list to be empty after a floor is built.
            Assert.Contains(scope.Log.Errors, e => e.StartsWith("战斗房间数量:", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Seven rooms are drawn from three ids. The first three must be a permutation of 11, 12 and
    /// 13, which holds only if an id leaves the draw until the others have been used; later rooms
    /// may repeat.
    /// </summary>
    [Fact]
    public void RoomIdsRepeatOnlyAfterAllAreUsed()
    {
        for (int seed = 1; seed <= 10; seed++)
        {
            using var scope = new RecordScope(Content("7,7"), seed);
            var ids = Floor(50).BattleTerrainPropertys.Select(r => r.ID).ToList();
            Assert.Equal(7, ids.Count);
            Assert.Equal([11u, 12u, 13u], ids.Take(3).Order());
            Assert.All(ids, id => Assert.InRange(id, 11u, 13u));
        }
    }

    /// <summary>
    /// GetNextTerrain removes the room it returns from UnUseTerrains, and this loop ends only
    /// because of that. The sets compare room objects, not ids, so two rooms drawn with the same id
    /// still count as two.
    /// </summary>
    [Fact]
    public void ShuffledRoomsStayAvailableUntilAllAreTaken()
    {
        using var scope = new RecordScope(Content("3,3"));
        var floor = Floor(50);
        var expected = floor.BattleTerrainPropertys.Concat(floor.ExploreTerrainPropertys).ToHashSet();
        var taken = new List<ChallengeTerrainProperty>();
        while (floor.UnUseTerrains.Count > 0)
        {
            taken.Add(floor.GetNextTerrain()!);
        }

        Assert.True(expected.SetEquals(taken));
        // An empty pool gives null and a log entry, not an exception.
        Assert.Null(floor.GetNextTerrain());
        Assert.Contains("获得随机房间失败，房间数量不够了", scope.Log.Errors);
    }

    /// <summary>
    /// One record is reused for two floors, as in a run that moves on to the next floor. Door
    /// counts add up across floors, while the completed fight rooms and the rooms of the previous
    /// floor are cleared.
    /// </summary>
    [Fact]
    public void FloorsAddTheirDoorCountsAndBadFloorsAreLogged()
    {
        using var scope = new RecordScope(Content());
        var c = Floor(50, 0);
        Assert.True(c.HasNextFloor(1));
        Assert.False(c.HasNextFloor(2));
        c.CompleteFightRoomCount = 2;
        c.InitChallengeLevel(1);
        // Floor 0 contributes 2 and floor 1 contributes 3 to MaxAccCount, which gives 5.
        Assert.Equal((2u, 5, 0), (c.ChallengeLevelID, c.MaxAccCount, c.CompleteFightRoomCount));
        // Level 2 lists room id 0 for its fight and born rooms, and no room is created for it.
        Assert.Empty(c.BattleTerrainPropertys);
        Assert.Null(c.BornTerrainProperty);
        // RoomCount follows the configured range, not the rooms created: "1,2" gives one fight
        // room, there are no explore rooms, and born and final add 2.
        Assert.Equal(3, c.RoomCount);
        Assert.Contains("随机挑战关卡 探索关卡数量为0!", scope.Log.Errors);
        Assert.Contains("随机挑战关卡房间总数出错 data:1,2;0,0", scope.Log.Errors);
        Assert.Contains("美术风格字段没有配！ArtStyle", scope.Log.Errors);

        // The sublevel lists two floors, so index 2 is the first one out of range.
        c.InitChallengeLevel(2);
        Assert.Contains("初始化随机挑战关卡失败,关卡索引越界 subLevelIndex:2", scope.Log.Errors);
        Floor(52);
        Assert.Contains("关卡类型配置错误，这里应该是随机关卡和据点应该来的地方!", scope.Log.Errors);
        // Floor 1 of sublevel 51 points to stronghold level 2, which has no row.
        Floor(51, 1);
        Assert.Contains("据点关卡地图ID没找到 ID:2", scope.Log.Errors);
    }

    /// <summary>
    /// Rates are drawn as whole percentages with the upper end excluded and then divided by 100.
    /// The pair 150,151 can therefore only give 1.5, and 100,200 gives 1 to 1.99. A random
    /// challenge has one pair per value, so the boss flag makes no difference here.
    /// </summary>
    [Fact]
    public void TheRandomChallengeUsesItsSinglePairForBossesToo()
    {
        using var scope = new RecordScope(Content());
        var c = Floor(50);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(1.5f, c.GetDamageRate(false));
            Assert.Equal(1.5f, c.GetDamageRate(true));
            Assert.InRange(c.GetHpRate(true), 1f, 1.99f);
            Assert.Equal(1f, c.GetArmRate(false));
        }
    }

    /// <summary>
    /// A normal enemy's pair is picked by the number of completed fight rooms and stays at the last
    /// pair beyond the end, so 5 completed rooms give attack 3 just as 2 do. The entry "x" in the
    /// HP list is logged and dropped, leaving 110 and 220, which is why one completed room already
    /// gives 2.2.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1.1f)]
    [InlineData(1, 2f, 2.2f)]
    [InlineData(2, 3f, 2.2f)]
    [InlineData(5, 3f, 2.2f)]
    public void StrongholdPairsFollowTheCompletedFightRooms(int completed, float attack, float hp)
    {
        using var scope = new RecordScope(Content());
        var c = Floor(51);
        c.CompleteFightRoomCount = completed;
        Assert.Equal(attack, c.GetDamageRate(false));
        Assert.Equal(hp, c.GetHpRate(false));
        // Bosses ignore the completed rooms. BossLevelRate holds one pair each for attack, HP and
        // armour, in that order: 1.5, 5 and 7.
        Assert.Equal(1.5f, c.GetDamageRate(true));
        Assert.Equal(5f, c.GetHpRate(true));
        Assert.Equal(7f, c.GetArmRate(true));
        Assert.Contains("据点怪物血量系数配置错误，请检查! StrongholdLevelID:1", scope.Log.Errors);
        Assert.Contains("据点怪物护甲系数配置错误，请检查! StrongholdLevelID:1", scope.Log.Errors);
    }

    // Every record draw of one run: random-challenge rooms, terrain alternatives of a replay, accessory triggers.
    private static List<string> RecordDraws(int seed)
    {
        var seq = new List<string>();
        // This scope has to close before the DataScope below opens, because the second half draws
        // from different table data.
        using (var scope = new RecordScope(Content("1,3"), seed))
        {
            for (int i = 0; i < 6; i++)
            {
                var floor = Floor(50);
                var rooms = new List<uint>();
                // GetNextTerrain returns null once the pool is empty, which ends the loop and
                // leaves the ids in shuffled order.
                while (floor.GetNextTerrain() is { } room)
                {
                    rooms.Add(room.ID);
                }

                seq.Add("rooms " + string.Join(",", rooms) + " x" + floor.GetDamageRate(false).ToString(CultureInfo.InvariantCulture));
            }

            var acc = new AccessoriesProperty { Rate = [0.5f] };
            seq.Add("triggers " + string.Concat(Enumerable.Range(0, 40).Select(_ => acc.IsTrigger(MonsterWeightType.Small) ? '1' : '0')));
        }

        using (var data = new DataScope())
        {
            // The DataScope is opened without a seed, so the generator is seeded by hand before
            // the first terrain draw.
            RecordRandom.Seed(seed);
            SubLevelProperty.SavedTerrainChoices = _ => [0, 0, 0];
            for (int i = 0; i < 6; i++)
            {
                var sub = new SubLevelProperty();
                sub.init(1001);
                sub.InitTerrainModels(0);
                seq.Add("terrain " + string.Join(",", sub.terrainDatas.Select(t => t.TerrainID + ":" + t.CoinCount)));
            }
        }

        return seq;
    }

    /// <summary>
    /// Forty triggers at rate 0.5 are part of the text, so it is very unlikely that two different
    /// seeds give the same list.
    /// </summary>
    [Fact]
    public void OneSeedReplaysEveryRecordDrawAndAnotherSeedDoesNot()
    {
        var first = RecordDraws(21);
        Assert.Equal(first, RecordDraws(21));
        Assert.NotEqual(first, RecordDraws(22));
        // Guards against an empty second half: the terrain draws must have produced real entries,
        // or the comparisons would say nothing about them.
        Assert.Contains(first, d => d.StartsWith("terrain 2001:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both room counts are 2, but there are only three shared cells. The two fight rooms are
    /// placed first and one explore room takes the cell that is left, so the cells in use are 1, 2
    /// and 3 without a repeat.
    /// </summary>
    [Fact]
    public void TheStrongholdPlacesRoomsOnDistinctCells()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var scope = new RecordScope(Content(), seed);
            var c = Floor(51);
            Assert.Equal((0, 8), (c.BornTerrainProperty!.AllocationTerrainIndex, c.FinalTerrainProperty!.AllocationTerrainIndex));
            Assert.Equal(2, c.BattleTerrainPropertys.Count);
            Assert.Single(c.ExploreTerrainPropertys);
            var cells = c.BattleTerrainPropertys.Concat(c.ExploreTerrainPropertys).Select(r => r.AllocationTerrainIndex).ToList();
            Assert.Equal([1, 2, 3], cells.Order());
            // Each special group is paired by position with its cell: group "12" goes to cell 5
            // and group "13,13" to cell 6. Both entries of the second group are 13, so the draw
            // cannot vary.
            Assert.Equal([(12u, 5), (13u, 6)], c.SpecialFightTerrainPropertys.Select(r => (r.ID, r.AllocationTerrainIndex)));
            // Two fight, one explore and two special rooms plus born and final make 7.
            Assert.Equal(7, c.RoomCount);
            // Stronghold rooms have fixed cells, so none of them enters the pool that
            // GetNextTerrain draws from.
            Assert.Empty(c.UnUseTerrains);
            Assert.Equal((2u, 4), (c.ArtStyle, c.MaxAccCount));
        }
    }

    /// <summary>
    /// Room 11 offers two alternatives in EnemyA and one in EnemyC. A new step number draws an
    /// alternative per group; the same step, or -1 for the current one, returns the object already
    /// drawn.
    /// </summary>
    [Fact]
    public void SpawnPointsRedrawOnlyWhenTheStepChanges()
    {
        using var scope = new RecordScope(Content());
        var room = new ChallengeTerrainProperty();
        room.init(11);
        // Keys follow the column, so EnemyA is 0 and EnemyC is 2, and the missing EnemyB leaves a
        // gap.
        Assert.Equal([0, 2], room.EnemyDatas.Keys);
        Assert.Equal(-1, room.CurrentEnemyStep);
        var seen = new HashSet<int>();
        for (int step = 0; step < 40; step++)
        {
            var first = room.GetEnemyPointInfo(step, 0)!;
            seen.Add(first.NpcID);
            for (int again = 0; again < 3; again++)
            {
                Assert.Same(first, room.GetEnemyPointInfo(step, 0));
                Assert.Same(first, room.GetEnemyPointInfo(-1, 0));
            }
        }

        // Over forty steps both alternatives are practically certain to appear, which shows that a
        // step change really draws again.
        Assert.Equal([101, 102], seen.Order());
        // The point index counts the drawn groups, not the keys: index 1 reaches the EnemyC entry,
        // whose key is 2. Its five numbers fill the fields in the order asserted below.
        var gold = room.GetEnemyPointInfo(40, 1)!;
        Assert.Equal((103, 0, 1, 0, 9), (gold.NpcID, gold.UpdateCondition, gold.UpdateCount, gold.UpdateThresholds, gold.GoldCount));
        // An index beyond the drawn groups still yields one of the current entries instead of
        // null.
        var beyond = room.GetEnemyPointInfo(40, 7)!;
        Assert.Contains(beyond, room.CurrentEnemyInfos);
    }

    /// <summary>
    /// An entry needs at least four numbers, and the fifth, the gold count, is optional. "101,1,2"
    /// has three, so it is logged and returned with zeros, whereas a room without enemy columns
    /// gives null.
    /// </summary>
    [Fact]
    public void ShortSpawnEntriesAndMissingRoomsAreLogged()
    {
        using var scope = new RecordScope(Content());
        var room = new ChallengeTerrainProperty();
        room.init(12);
        var zero = room.GetEnemyPointInfo(0, 0)!;
        Assert.Equal((0, 0), (zero.NpcID, zero.GoldCount));
        Assert.Contains("刷怪点数据配置错误! 地形ID：12 数据：101,1,2", scope.Log.Errors);

        var empty = new ChallengeTerrainProperty();
        empty.init(10);
        Assert.Null(empty.GetEnemyPointInfo(0, 0));
        Assert.Contains("刷怪点数据配置错误! 地形ID：10", scope.Log.Errors);

        new ChallengeTerrainProperty().init(404);
        Assert.Contains("随机挑战关卡房间ID没找到 ID：404", scope.Log.Errors);
        // An empty candidate list gives room id 0, the id for which no room is created.
        Assert.Equal(0u, SubLevelChallengeProperty.GetRandomRoomID([]));
    }

    /// <summary>
    /// LevelType 6 maps to a scene kind with no challenge rates, and the strength is 0 rather than
    /// 1, so a caller that multiplied by it would end up with zero.
    /// </summary>
    [Fact]
    public void OtherSceneKindsHaveNoStrength()
    {
        using var scope = new RecordScope(Content());
        var c = Floor(52);
        Assert.Equal(eSceneType.eSceneType_Clean, c.subLevelSceneType);
        Assert.Equal(0f, c.GetHpRate(true));
    }
}
