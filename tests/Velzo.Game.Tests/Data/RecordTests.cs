/*
 * Checks the record objects that game code fills from table rows: skills and buffs in the first
 * class, levels and sub-levels in the second. Most tests open a DataScope, over the shipped tables
 * or a few inline rows, then create a record and call its init with an ID. Sub-levels need a
 * second step, InitTerrainModels, which turns the row's parallel lists into terrain steps; Build
 * runs both in order. The kill-count tests use no tables and drive a SubLevelProperty directly.
 */
using Property;
using Table;

namespace Velzo.Game.Tests.Data;

public class SkillRecordTests
{
    [Fact]
    public void ACloneIsAnIndependentCopyOfTheRow()
    {
        using var scope = new DataScope();
        var row = DataCache.GetTableData<TableBuff>(b => b.ID == 200)!;
        var copy = row.Clone();
        // The row is the object held by the cache, so a change leaking through from the copy would
        // alter what later lookups see.
        copy.hurtValue += 100;
        copy.buffName = "changed";
        Assert.Equal(5f, row.hurtValue);
        Assert.Equal("burn 1", row.buffName);
        // The clone is shallow: value fields are separate, but both objects refer to the same
        // TargetType.
        Assert.Same(row.TargetType, copy.TargetType);
        Assert.Equal(row.effctModel, copy.effctModel);
    }

    [Fact]
    public void BuffSlotsHoldCopiesAndEmptySlotsForUnknownIds()
    {
        using var scope = new DataScope();
        // The result has one slot per requested ID, in the same order. Both 0 and the unknown
        // 99999 leave a null in their slot instead of shortening the array, so callers must check
        // each entry. A null list gives an empty array.
        var buffs = PlayerSkillProperty.GetBuffsByIDs([0, 200, 99999]);
        Assert.Equal(3, buffs.Length);
        Assert.Null(buffs[0]);
        Assert.Null(buffs[2]);
        Assert.Equal(200u, buffs[1]!.ID);
        Assert.NotSame(DataCache.GetTableData<TableBuff>(b => b.ID == 200), buffs[1]);
        Assert.Empty(PlayerSkillProperty.GetBuffsByIDs(null));
    }

    [Fact]
    public void PlayerSkillCopiesItsRow()
    {
        using var scope = new DataScope();
        var driver = new PlayerSkillProperty(901);
        Assert.Equal(902u, driver.cfg!.NextLevel);
        Assert.False(driver.IsUseTransState);
        Assert.Null(driver.TransStates);
        Assert.Equal(["1", "2"], driver.Args2);
        Assert.Equal(200u, Assert.Single(driver.StartBuffs)!.ID);
        Assert.Empty(driver.Triggers);

        var sprint = new PlayerSkillProperty(801);
        Assert.True(sprint.IsUseTransState);
        Assert.Equal("Car", sprint.TransStates);
        Assert.Equal(["Enemy", "InteractiveObject"], sprint.Triggers);

        // An ID without a row does not throw. The ID is kept and cfg stays null, so cfg has to be
        // checked before use.
        var missing = new PlayerSkillProperty(12345);
        Assert.Equal(12345u, missing.ID);
        Assert.Null(missing.cfg);
    }

    [Fact]
    public void PassiveSkillsCopyTheirRowAndTriggers()
    {
        var content = new MemoryContent { MissingAsEmpty = true }
            .Table<Tablepassiveskills>("""[{"ID": 4, "type": 11, "data": 2.5, "TriggerType": [1, 6], "maxnum": 2}]""");
        using var scope = new DataScope(content);
        var skill = new PassiveSkillsProperty();
        skill.init(4);
        Assert.Equal(ePassiveSkillType.ePassiveSkillType_AddRebirthCount, skill.eType);
        Assert.True(skill.HasTriggerType(6));
        Assert.False(skill.HasTriggerType(5));
        // The row's data is 2.5, and one AddData after init brings the value to 5, twice the row's
        // figure.
        skill.AddData();
        Assert.Equal(5f, skill.PassiveSkillData);
    }

    [Fact]
    public void AnUnknownEnemySkillIsLoggedAndStaysEmpty()
    {
        using var scope = new DataScope();
        using var log = new LogCapture();
        var skill = new SkillProperty();
        // An unknown ID is logged and leaves the damage at zero instead of throwing. The same
        // object can then be initialised again with a known ID.
        skill.init(424242);
        Assert.Equal(0f, skill.SkillDamage);
        Assert.Contains(log.Errors, e => e.EndsWith("424242", StringComparison.Ordinal));

        skill.init(3003);
        Assert.Equal(60f, skill.SkillDamage);
        Assert.Equal(eSkillType.eSkillType_EnemySkill, skill.SkillType);
    }
}

public class LevelRecordTests
{
    [Fact]
    public void TheSampleSubLevelBuildsItsStepsUnderASeededRandom()
    {
        using var scope = new DataScope();
        // Seeding has to come before Build, because the random draws happen while the steps are
        // built.
        RecordRandom.Seed(7);
        var first = Build(1001, 0);
        Assert.Equal(Velzo.Scenes.eSceneType.eSceneType_Clean, first.subLevelSceneType);
        Assert.Equal([2001u, 2002u, 2004u], first.terrainDatas.Select(t => t.TerrainID));
        // One entry per step, giving the position of the chosen terrain among that step's
        // alternatives; 0 is the first.
        Assert.Equal([0, 0, 0], first.randomTerrainIndex);
        Assert.Equal([0, 1, 2], first.terrainDatas.Select(t => t.TerrainIndex));
        Assert.InRange(first.terrainDatas[0].CoinCount, 10, 19);
        Assert.InRange(first.terrainDatas[1].CoinCount, 10, 19);
        Assert.Equal(30, first.terrainDatas[2].CoinCount);
        Assert.Equal([1f, 1.2f, 1.5f], first.terrainDatas.Select(t => t.DamageRate));
        Assert.Equal([10, 10, 20], first.terrainDatas.Select(t => t.PlayerExp));
        Assert.Equal([0, 1, 0], first.terrainDatas.Select(t => t.DropAccessorieCount));
        Assert.Equal((3001u, 10f), (first.terrainDatas[0].DropHpItemID, first.terrainDatas[0].DropHpItemRate));
        Assert.Equal((0u, 0f), (first.terrainDatas[2].DropHpItemID, first.terrainDatas[2].DropHpItemRate));
        Assert.Equal("Models/Levels/Terrain_2001", first.terrainDatas[0].TerrainModel);
        // The reconnect terrain is held apart from the steps, so 2000 does not appear in
        // terrainDatas.
        Assert.Equal(2000u, first.ReconnectTerrain!.TerrainID);
        Assert.Equal("Models/Levels/Terrain_2000", first.ReconnectTerrain.TerrainModel);

        // Seeding again with the same number restarts the sequence, so a second build must draw
        // the same coin counts.
        RecordRandom.Seed(7);
        Assert.Equal(first.terrainDatas.Select(t => t.CoinCount), Build(1001, 0).terrainDatas.Select(t => t.CoinCount));
    }

    /// <summary>
    /// Only the second step has alternatives, 2002 and 2003. A saved 0 there moves to 2003 and a
    /// saved 1 moves back to 2002, while the other steps stay put. A saved list of the wrong length
    /// is ignored, and a negative level index means that the saved choices are not even requested.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0, new[] { 2001u, 2003u, 2004u })]
    [InlineData(new[] { 0, 1, 0 }, 0, new[] { 2001u, 2002u, 2004u })]
    [InlineData(new[] { 0, 0 }, 0, new[] { 2001u, 2002u, 2004u })]
    [InlineData(new[] { 0, 0, 0 }, -1, new[] { 2001u, 2002u, 2004u })]
    public void AReplayTakesAnotherAlternativeWhereAStepHasOne(int[] saved, int levelIndex, uint[] expected)
    {
        using var scope = new DataScope();
        int? askedFor = null;
        SubLevelProperty.SavedTerrainChoices = i =>
        {
            askedFor = i;
            return saved;
        };
        Assert.Equal(expected, Build(1001, levelIndex).terrainDatas.Select(t => t.TerrainID));
        Assert.Equal(levelIndex >= 0 ? levelIndex : null, askedFor);
    }

    [Fact]
    public void SavedChoicesOnlyCountForCampaignSubLevels()
    {
        // The saved list fits the single step and its 0 would push the choice on to 2002, so
        // getting 2001 shows that it is disregarded for this LevelType.
        using var scope = new DataScope(Fixture("""{"ID": 9, "LevelType": 3, "TerrainModel": "2001,2002", "CoinCount": "1,2", "DropHpItemRate": "0,0", "LevelDamageRate": [1], "LevelHpRate": [1], "PlayerExp": [1], "IsDropAccessories": [0]}"""));
        SubLevelProperty.SavedTerrainChoices = _ => [0];
        Assert.Equal(2001u, Assert.Single(Build(9, 0).terrainDatas).TerrainID);
    }

    [Fact]
    public void CoinRangesAndDropEntriesFollowTheirParts()
    {
        // Steps are separated by semicolons and parts by commas. For coins, "5,5" gives 5, while
        // the reversed "9,3" and the lone "4" give 0. A drop entry is rate first, then item:
        // "20,3001" is item 3001 at rate 20, while "10" and "x,y" give no drop.
        using var scope = new DataScope(Fixture("""{"ID": 9, "LevelType": 6, "TerrainModel": "2001;2002;2001", "CoinCount": "5,5;9,3;4", "DropHpItemRate": "10;20,3001;x,y", "LevelDamageRate": [1, 2, 3], "LevelHpRate": [1, 1.5, 2], "PlayerExp": [1, 2, 3], "IsDropAccessories": [0, 0, 1]}"""));
        var sub = Build(9, 0);
        Assert.Equal([5, 0, 0], sub.terrainDatas.Select(t => t.CoinCount));
        Assert.Equal([0u, 3001u, 0u], sub.terrainDatas.Select(t => t.DropHpItemID));
        Assert.Equal([0f, 20f, 0f], sub.terrainDatas.Select(t => t.DropHpItemRate));
        Assert.Equal(1.5f, sub.GetHpRate(1));
        // The rate and experience getters return 0 for an index outside the list, here below 0 or
        // from 3 upwards, rather than throwing.
        Assert.Equal(0f, sub.GetHpRate(-1));
        Assert.Equal(0f, sub.GetHpRate(3));
        Assert.Equal(0f, sub.GetDamageRate(3));
        Assert.Equal(0, sub.GetPlayerExp(-1));
        Assert.Equal(3, sub.GetPlayerExp(2));
    }

    [Fact]
    public void MismatchedStepListsBuildNoStepsAndAMissingTerrainStopsTheBuild()
    {
        // There are two terrains but only one damage rate. The lists are matched by position, so
        // one short list means no steps are built, and the error gives the counts.
        using (var scope = new DataScope(Fixture("""{"ID": 9, "LevelType": 6, "TerrainModel": "2001;2002", "CoinCount": "1,2;1,2", "DropHpItemRate": "0,0;0,0", "LevelDamageRate": [1], "LevelHpRate": [1, 1], "PlayerExp": [1, 1], "IsDropAccessories": [0, 0]}""")))
        using (var log = new LogCapture())
        {
            Assert.Empty(Build(9, 0).terrainDatas);
            Assert.Contains(log.Errors, e => e == "初始化子关卡地形数据失败 terrainCount:2 DamageRateCount:1 HpRateCount:2 PlayerExpCount:2 CoinCount:2");
        }

        // The steps are built in order and the build stops at the unknown 7777. The first step is
        // kept, 2002 is not reached, and randomTerrainIndex stays as long as terrainDatas.
        using (var scope = new DataScope(Fixture("""{"ID": 9, "LevelType": 6, "TerrainModel": "2001;7777;2002", "CoinCount": "1,2;1,2;1,2", "DropHpItemRate": "0,0;0,0;0,0", "LevelDamageRate": [1, 1, 1], "LevelHpRate": [1, 1, 1], "PlayerExp": [1, 1, 1], "IsDropAccessories": [0, 0, 0]}""")))
        using (var log = new LogCapture())
        {
            var sub = Build(9, 0);
            Assert.Equal(2001u, Assert.Single(sub.terrainDatas).TerrainID);
            Assert.Equal([0], sub.randomTerrainIndex);
            Assert.Contains(log.Errors, e => e == "地形没有找到，id:7777");
        }
    }

    [Fact]
    public void ALevelListsItsSubLevelsInOrder()
    {
        using var scope = new DataScope();
        var level = new LevelProperty();
        // Level and sub-level IDs are separate number ranges that can overlap: level 1001 has a
        // sub-level that is also 1001. The dictionary key is the position, counted from 0.
        level.init(1001);
        Assert.Equal(new Dictionary<int, uint> { [0] = 1001, [1] = 1002 }, level.subLevelIDs);
        Assert.Equal(eLevelPatternType.eLevelPatternType_Clean, level.levelPatternType);
        Assert.False(level.IsNoviceGuide);

        var tutorial = new LevelProperty();
        tutorial.init(100);
        Assert.True(tutorial.IsNoviceGuide);
        Assert.Equal(1000u, Assert.Single(tutorial.subLevelIDs).Value);
    }

    [Fact]
    public void SpacesAroundSubLevelIdsAreIgnored()
    {
        var content = new MemoryContent { MissingAsEmpty = true }.Table<Tablelevels>("""[{"ID": 3, "subLevels": " 1002 ;1001 "}]""");
        using var scope = new DataScope(content);
        var level = new LevelProperty();
        level.init(3);
        // Positions follow the written order, not the size of the ID, so 1002 stays ahead of 1001.
        Assert.Equal([1002u, 1001u], level.subLevelIDs.OrderBy(p => p.Key).Select(p => p.Value));
    }

    /// <summary>
    /// A boss kill needs a spawner that is a boss spawner and whose NpcID equals the dead
    /// monster's. The other three calls each break one condition, by a different ID, a non-boss
    /// spawner or no spawner, and count as little kills.
    /// </summary>
    [Fact]
    public void ABossSpawnersOwnBossIsABossKillAndEverythingElseALittleKill()
    {
        var sub = new SubLevelProperty();
        var boss = new Spawner(10003, true);
        sub.MonsterDeath(10003, boss);
        sub.MonsterDeath(10001, boss);
        sub.MonsterDeath(10003, new Spawner(10003, false));
        sub.MonsterDeath(10003, null);
        Assert.Equal(1, sub.m_KillBossCount);
        Assert.Equal(3, sub.m_KillLittleCount);
    }

    [Fact]
    public void AKillReportTakesOffOnlyWhatItSent()
    {
        // The instance is not kept; the test only needs what the constructor does.
        new World();
        var server = new FakeServer();
        SubLevelProperty.ClientActions = server;
        var sub = new SubLevelProperty { m_KillBossCount = 1, m_KillLittleCount = 3 };
        sub.SubmitKillData();
        // Boss kills go out as action type 4 and little kills as type 5, in two separate requests.
        Assert.Equal([(4, 1), (5, 3)], server.Sent.Select(s => (s.Type, s.Count)));

        // Two more kills arrive between sending and the reply. The refused boss report leaves its
        // count at 1, while the accepted one subtracts the 3 it sent from 5 and leaves 2.
        // Resetting to zero instead would lose the new kills.
        sub.m_KillLittleCount += 2;
        server.Sent[0].Reply(false, "busy");
        server.Sent[1].Reply(true, "ok");
        Assert.Equal(1, sub.m_KillBossCount);
        Assert.Equal(2, sub.m_KillLittleCount);
    }

    private static SubLevelProperty Build(uint id, int levelIndex)
    {
        var sub = new SubLevelProperty();
        sub.init(id);
        sub.InitTerrainModels(levelIndex);
        return sub;
    }

    /// <summary>
    /// Takes one sub-level row as a JSON object and wraps it in an array. Only terrains 2001 and
    /// 2002 exist here, so a test can use another ID as an unknown one.
    /// </summary>
    private static MemoryContent Fixture(string subLevel) => new MemoryContent { MissingAsEmpty = true }
        .Table<Tablesublevels>("[" + subLevel + "]")
        .Table<TableTerrain>("""[{"TerrainID": 2001, "TerrainModel": "A"}, {"TerrainID": 2002, "TerrainModel": "B"}]""");

    private sealed record Spawner(int NpcID, bool IsBoss) : ISpawnerInfo;

    /// <summary>
    /// Keeps each callback instead of answering, so the test decides when each reply arrives and
    /// whether it succeeds.
    /// </summary>
    private sealed class FakeServer : IClientActionSender
    {
        public List<(int Type, int Count, Action<bool, string> Reply)> Sent { get; } = [];

        public void ClientActionAsync(int actionType, int parameter, Action<bool, string> callback) => Sent.Add((actionType, parameter, callback));
    }
}
