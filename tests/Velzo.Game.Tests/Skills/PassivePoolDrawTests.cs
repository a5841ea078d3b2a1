/*
 * Replaces the skill and pool rows with small hand-written ones, then checks two edges of the pool
 * draw. The first test scripts the random stream, so the compensation check sees a chosen draw.
 * The second gives a pool with one drawable card and checks that the other slots fall back to the
 * reserve skill.
 */
using Table;
using Velzo.Engine.Core;
using Velzo.Game.Tests.Foundation;
using Velzo.Game.Tests.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>Pool draws at their edges: the compensation rate's ends, and redraws that can never find a new card.</summary>
public class PassivePoolDrawTests
{
    private const string Skills = """
        [
          {"ID": 11, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001"},
          {"ID": 12, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001"},
          {"ID": 13, "MaxLevel": 3, "Level1CorrelationIDs": "0,7001"},
          {"ID": 19, "IsReserveSkill": true, "MaxLevel": 1, "Level1CorrelationIDs": "0,7001"}
        ]
        """;

    /// <summary>
    /// Each entry of text is a weight followed by a skill ID. Skill 19 is the reserve, and the
    /// per-kind limits are set above what these three-card pools can use.
    /// </summary>
    private static BattleItemPool Pool(SceneFlowHarness h, string text, int compensate)
    {
        var row = new TableBattleItemPool
        {
            ID = 77, AttackSkillPool = text, ReserveSkill = 19, MaxAttackSkillCount = 6, MaxSupportSkillCount = 3, MaxShootingCount = 9, MaxPerformanceCount = 9,
            MaxPeriodicTriggerCount = 9, MaxVehicleReinforcementCount = 9, PoolIsAllowePresent = true, PoolCompensateRate = compensate,
        };
        return h.Mgr.MainPlayer!.SetUpBattleItemPool(row, levelMaxPresent: 5);
    }

    [Theory]
    [InlineData(0, 0f, false)] // the lowest draw with a rate of 0: never
    [InlineData(10000, 0.99999f, true)] // the highest draw with a rate of 10000: always
    [InlineData(10, 0.0009f, true)] // draw 9 < 10
    [InlineData(10, 0.001f, false)] // draw 10 is not below 10
    public void ACompensationSucceedsWhenTheDrawIsBelowTheRate(int rate, float draw, bool triple)
    {
        using var h = new SceneFlowHarness(t => t.Table<TableMainPlayerSkill>(Skills));
        var pool = Pool(h, "10,11;10,12;10,13", rate);
        // The roll is the draw times 10000, cut to a whole number: 0.0009 gives 9 and 0.99999
        // gives 9999.
        RandomStreams.Of(h.World).UseGameplay(new ScriptedRandom(draw));
        Assert.Equal(triple, pool.IsTriggerCompensate());
    }

    [Fact]
    public void RedrawsThatCanFindNoNewCardEndWithTheReserveAndOneLog()
    {
        using var h = new SceneFlowHarness(t => t.Table<TableMainPlayerSkill>(Skills));
        Pool(h, "10,11;0,12;0,13", 0);
        var offer = RandomSkillAndAccManager.I.GetRandomSkillAndAcc();
        // Weight 0 keeps 12 and 13 from being drawn, so after 11 both remaining slots take 19,
        // each logging the fallback.
        Assert.Equal([11u, 19u, 19u], offer.Select(c => c.ItemID));
        Assert.Equal(2, h.Errors.Count(e => e == "技能池没有抽到不同的技能,改用保底技能"));
    }
}
