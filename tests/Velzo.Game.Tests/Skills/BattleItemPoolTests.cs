/*
 * Exercises the skill-card pool of a battle against a small skill table, by setting a pool up on
 * the harness player and then drawing offers and picking cards. Setup goes through
 * MainPlayerLogic, draws go through the RandomSkillAndAccManager singleton, and picks feed back
 * into both the pool's entries and the player's held skills. A pool therefore has to be set up
 * before an offer is drawn, and each harness is disposed at the end of its test. Draws are random,
 * so the draw tests repeat them and assert what must hold in each offer.
 */
using Newtonsoft.Json;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>The battle's skill cards: draws and offers, picks and their grants, limits, and the saved pool.</summary>
public class BattleItemPoolTests
{
    // Ids 11–16: 11 and 12 shooting, 13 performance and shooting, 14 and 15 performance, 16 five levels; 19 the reserve.
    private const string Skills = """
        [
          {"ID": 11, "IsShooting": true, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001", "Level2CorrelationIDs": "0,7002", "Level3CorrelationIDs": "0,7003"},
          {"ID": 12, "IsShooting": true, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001"},
          {"ID": 13, "IsShooting": true, "IsPerformance": true, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001"},
          {"ID": 14, "IsPerformance": true, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001"},
          {"ID": 15, "IsPerformance": true, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001"},
          {"ID": 16, "MaxLevel": 5, "Level1CorrelationIDs": "0,9101", "Level2CorrelationIDs": "0,9102", "Level3CorrelationIDs": "x;0,9103", "Level4CorrelationIDs": "", "Level5CorrelationIDs": "0,9101;1,1"},
          {"ID": 19, "IsReserveSkill": true, "MaxLevel": 1, "Level1CorrelationIDs": "0,9103"}
        ]
        """;

    /// <summary>
    /// Replaces the main player skill table with the rows above, so that pool texts can refer to
    /// ids 11 to 19.
    /// </summary>
    private static SceneFlowHarness Harness() => new(t => t.Table<TableMainPlayerSkill>(Skills));

    /// <summary>
    /// Pool text is a list of weight,id pairs separated by semicolons: "10,11;10,12" gives skills
    /// 11 and 12 a weight of 10 each. The category limits default to 9, more than these tables can
    /// reach, so a test lowers only the limit it is about.
    /// </summary>
    private static (BattleItemPool Pool, MainPlayerLogic Player) Pool(SceneFlowHarness h, string text, int maxAttack = 6, int maxShooting = 9, int maxPerformance = 9, bool present = false, int compensate = 0)
    {
        var player = h.Mgr.MainPlayer!;
        var row = new TableBattleItemPool
        {
            ID = 77, AttackSkillPool = text, ReserveSkill = 19, MaxAttackSkillCount = maxAttack, MaxSupportSkillCount = 3,
            MaxShootingCount = maxShooting, MaxPerformanceCount = maxPerformance, MaxPeriodicTriggerCount = 9, MaxVehicleReinforcementCount = 9,
            PoolIsAllowePresent = present, PoolCompensateRate = compensate,
        };
        // The cap of 2 presents is what the compensation test's case with 2 presents already made
        // runs into.
        var pool = player.SetUpBattleItemPool(row, levelMaxPresent: 2);
        // Grants are written to weapon records, so without one there would be nothing for
        // Accessories to read. A record that already exists is kept, with whatever it was granted
        // before.
        if (!player.CarweaponDatas.ContainsKey(0))
        {
            player.CarweaponDatas[0] = new stWeaponDataInfo { weaponID = 1, itemID = 1, property = new Property.WeaponProperty() };
        }

        return (pool, player);
    }

    // Granted accessories land on every weapon record; slot 0's tells them.
    private static uint[] Accessories(MainPlayerLogic p) =>
        p.CarweaponDatas.TryGetValue(0, out var r) && r.property != null ? r.property.AccessoriesPropertys.Select(a => a.GroupID).ToArray() : [];

    /// <summary>
    /// Reduces an offer to its ids in card order, because the order matters: a certain drop comes
    /// first and the reserve fills the end.
    /// </summary>
    private static uint[] Offer() => RandomSkillAndAccManager.I.GetRandomSkillAndAcc().Select(c => c.ItemID).ToArray();

    [Theory]
    [InlineData("", new uint[] { 19, 19, 19 })]
    [InlineData("10,11", new uint[] { 11, 19, 19 })]
    public void ShortPoolsAreFilledWithTheReserveSkill(string text, uint[] expected)
    {
        using var h = Harness();
        Pool(h, text);
        // One draw could match by luck; twenty in a row show that the filling does not depend on
        // the roll.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(expected, Offer());
        }
    }

    [Fact]
    public void TwoEntriesGiveBothThenTheReserveAndThreeOrMoreGiveThreeDifferentCards()
    {
        using var h = Harness();
        Pool(h, "10,11;10,12");
        for (int i = 0; i < 20; i++)
        {
            var o = Offer();
            Assert.Equal(19u, o[2]);
            // The first two cards may come in either order, so they are sorted before the
            // comparison; only the reserve's place at the end is fixed.
            Assert.Equal(new uint[] { 11, 12 }, o[..2].OrderBy(x => x));
        }

        var (pool, _) = Pool(h, "10,11;10,12;10,13;10,14");
        var seen = new HashSet<uint>();
        // Each offer leaves one of the four entries out, so the ids are collected over many offers
        // to show that all four can be drawn.
        for (int i = 0; i < 50; i++)
        {
            var o = Offer();
            Assert.Equal(3, o.Distinct().Count());
            seen.UnionWith(o);
        }

        Assert.Equal(new uint[] { 11, 12, 13, 14 }, seen.Order());

        // A pending certain drop leads the next offer, once.
        pool.AttackSkillPool[3].IsCertainlyDrop = true;
        // Index 3 is skill 14, the last entry of the text. The offer that uses the flag also
        // clears it, which is why the flag is read after the draw.
        Assert.Equal(14u, Offer()[0]);
        Assert.False(pool.AttackSkillPool[3].IsCertainlyDrop);
    }

    [Theory]
    [InlineData("100,11;100,12;1,13")]
    [InlineData("1000,11;1,12;1,13;1,14")]
    public void UnevenWeightsStillGiveThreeDifferentSkillsWithoutTheReserve(string text)
    {
        using var h = Harness();
        Pool(h, text);
        // In the first case all three entries must appear every time, although skill 13 has a
        // weight of only 1 in 201. Drawing again and again until three differ could run out of
        // tries here, and 400 rounds make such a rare failure likely to show.
        for (int i = 0; i < 400; i++)
        {
            var o = Offer();
            Assert.Equal(3, o.Distinct().Count());
            Assert.DoesNotContain(19u, o);
        }

        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(true, 0, true)] // allowed with presents left: a rate of 10000 always compensates
    [InlineData(false, 0, false)] // not allowed: no roll, the count stays
    [InlineData(true, 2, false)] // the battle's presents are used up
    public void ACompensationGivesThreeEqualCardsAndCountsTheOffer(bool allowed, int presentsMade, bool compensates)
    {
        using var h = Harness();
        var (pool, _) = Pool(h, "10,11;10,12;10,13;10,14", present: allowed, compensate: 10000);
        // Set directly on the pool, so that the used-up case needs no earlier offers.
        pool.LevelPresentCount = presentsMade;
        var o = Offer();
        Assert.Equal(compensates, o.Distinct().Count() == 1);
        // With presents allowed, 0 made becomes 1; with 2 made the cap is reached and the count
        // stays 2; when not allowed it stays 0.
        Assert.Equal(allowed && presentsMade < 2 ? presentsMade + 1 : presentsMade, pool.LevelPresentCount);
        if (compensates)
        {
            // A compensation writes this message to the error log, so a test that lets one happen
            // cannot also expect an empty log.
            Assert.Contains("必出777", h.Errors);
        }
    }

    [Fact]
    public void FourPicksOfAFiveLevelSkillMakeItACertainDropAndTheFifthRemovesIt()
    {
        using var h = Harness();
        var (pool, player) = Pool(h, "10,11;10,12;10,13;10,16");
        var card = pool.AttackSkillPool.Single(i => i.ItemID == 16);
        for (int i = 0; i < 4; i++)
        {
            player.OnPickAttackSkill(card);
        }

        // The card holds the level that the next pick will grant, one ahead of the held skill:
        // after four picks the card says 5 and the player holds 4.
        Assert.Equal(5, card.currentLevel);
        Assert.True(card.IsCertainlyDrop);
        Assert.Equal(4, player.PlayerAttackSkills[16].level);
        Assert.Equal(16u, Offer()[0]);

        // This pick grants level 5 and takes the entry out of the pool, so the card reference from
        // before is used rather than a new lookup.
        player.OnPickAttackSkill(card);
        Assert.True(player.PlayerAttackSkills[16].IsMax);
        Assert.DoesNotContain(pool.AttackSkillPool, i => i.ItemID == 16);

        // Grants add up level by level; a malformed entry of a level is skipped; level 4 grants nothing.
        Assert.Equal(new uint[] { 9101, 9102, 9103, 9101 }, Accessories(player));
        // The passive skill comes from the "1,1" entry of level 5; the entries starting with 0
        // gave the accessories above.
        Assert.Single(player.PassiveSkills);
    }

    [Fact]
    public void TheReserveSkillGrantsItsFirstLevelAtEveryPickAndIsNeverHeld()
    {
        using var h = Harness();
        var (pool, player) = Pool(h, "10,11");
        // Picks a copy, so the pool's own reserve card is not the object handed to the player.
        player.OnPickAttackSkill(pool.ReserveSkill!.Copy());
        player.OnPickAttackSkill(pool.ReserveSkill!.Copy());
        Assert.Equal(new uint[] { 9103, 9103 }, Accessories(player));
        Assert.Empty(player.PlayerAttackSkills);
        // Neither reserve pick took skill 11 out of the pool.
        Assert.Single(pool.AttackSkillPool);
    }

    [Fact]
    public void HoldingTheMostSkillsLeavesOnlyHeldOnesOnOffer()
    {
        using var h = Harness();
        var (pool, player) = Pool(h, "10,11;10,12;10,13;10,14;10,15", maxAttack: 2);
        player.OnPickAttackSkill(pool.AttackSkillPool[0]);
        // One held skill is below the limit of 2, so nothing has left and index 3 below still
        // means skill 14.
        Assert.Equal(5, pool.AttackSkillPool.Count);
        player.OnPickAttackSkill(pool.AttackSkillPool[3]);
        Assert.Equal(new uint[] { 11, 14 }, pool.AttackSkillPool.Select(i => i.ItemID));
        var o = Offer();
        // Only two entries are left, so the third card has to be the reserve.
        Assert.Equal(19u, o[2]);
    }

    [Fact]
    public void ACategoryLimitRemovesOnlyNeverPickedSkillsOfThatCategoryAndCountsEachFlagApart()
    {
        using var h = Harness();
        var (pool, player) = Pool(h, "10,11;10,12;10,13;10,14;10,15", maxShooting: 2, maxPerformance: 2);
        player.OnPickAttackSkill(pool.AttackSkillPool[0]); // 11: shooting 1
        player.OnPickAttackSkill(pool.AttackSkillPool[3]); // 14: performance 1
        // Both counts stand at 1 of 2, so the list is still whole and index 2 below is skill 13.
        Assert.Equal(5, pool.AttackSkillPool.Count);

        // 13 is both: shooting reaches 2 (12 leaves; 11 was picked and stays), performance reaches 2 (15 leaves).
        player.OnPickAttackSkill(pool.AttackSkillPool[2]);
        Assert.Equal(new uint[] { 11, 13, 14 }, pool.AttackSkillPool.Select(i => i.ItemID));
    }

    [Fact]
    public void DecorationDrawsConsumeNoCertainDrop()
    {
        using var h = Harness();
        var (pool, _) = Pool(h, "10,11;10,12;10,13");
        pool.AttackSkillPool[1].IsCertainlyDrop = true;
        var spins = RandomSkillAndAccManager.I.GetTempRandomSkillAndAcc(30);
        // Thirty cards from three entries must repeat, unlike an offer, whose cards differ.
        Assert.Equal(30, spins.Length);
        Assert.All(spins, s => Assert.Contains(s, pool.AttackSkillPool));
        Assert.True(pool.AttackSkillPool[1].IsCertainlyDrop);
    }

    [Fact]
    public void AMalformedPoolEntryIsLoggedWithTheRowAndSkipped()
    {
        using var h = Harness();
        var (pool, _) = Pool(h, "10,11;12;10,12");
        // The middle entry "12" has no weight and id pair; the entries on both sides of it are
        // still read.
        Assert.Equal(new uint[] { 11, 12 }, pool.AttackSkillPool.Select(i => i.ItemID));
        Assert.Single(h.Errors, e => e == "挂件和被动技能 攻击技能池表数据错误 ID:77");
    }

    [Fact]
    public void TheTestBattleSetsThePoolUpFromItsSubLevelAndASavedBattleResumesItWithItsGrantsOnce()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var player = h.Mgr.MainPlayer!;
        var pool = player.PlayerBattleItemPool!;
        player.CarweaponDatas[0] = new stWeaponDataInfo { weaponID = 1, itemID = 1, property = new Property.WeaponProperty() };
        Assert.Equal(new uint[] { 1, 2, 4, 5 }, pool.AttackSkillPool.Select(i => i.ItemID));
        Assert.Equal(3u, pool.ReserveSkill!.ItemID);
        Assert.Equal(3, pool.LevelMaxPresent);

        // Skill 4 sits at index 2 and stays there after the first pick, so the same index works
        // twice.
        player.OnPickAttackSkill(pool.AttackSkillPool[2]); // skill 4 at level 1
        player.OnPickAttackSkill(pool.AttackSkillPool[2]); // and 2
        // Draws one offer to raise the present count to 1, which gives the saved record a value
        // other than zero to bring back.
        RandomSkillAndAccManager.I.GetRandomSkillAndAcc();
        var record = ServerDataManager.I.BattleSceneData;
        record.LevelID = 1;
        player.SaveBattleItemPool(record);
        var json = JsonConvert.SerializeObject(record);
        Assert.Contains("\"IsMax\":false", json, StringComparison.Ordinal);
        var back = JsonConvert.DeserializeObject<ServerBattleSceneData>(json)!;

        // Resume: the same list, levels and offer count; the held skill's grants applied once more from scratch.
        player.CarweaponDatas[0].property!.AccessoriesPropertys.Clear();
        // Empties the live state first; otherwise the asserts below could pass on what the picks
        // left behind.
        pool.AttackSkillPool.Clear();
        player.PlayerAttackSkills.Clear();
        // The values are copied onto the manager's own record instead of replacing it, and
        // InitBattleItemDropPool then resumes from them.
        record.skillPool = back.skillPool;
        record.PlayerAttackSkills = back.PlayerAttackSkills;
        record.LevelPresentCount = back.LevelPresentCount;
        player.InitBattleItemDropPool();
        Assert.Equal(new uint[] { 1, 2, 4, 5 }, pool.AttackSkillPool.Select(i => i.ItemID));
        // Two picks left the card at level 3 and the held skill at level 2, the same lead of one
        // as before saving.
        Assert.Equal(3, pool.AttackSkillPool[2].currentLevel);
        Assert.Equal(2, player.PlayerAttackSkills[4].level);
        Assert.Equal(1, pool.LevelPresentCount);
        Assert.Equal(new uint[] { 7001 }, Accessories(player));
        // The record belongs to the ServerDataManager singleton and would otherwise carry this
        // battle's data on after the test.
        record.ClearData();
    }
}
