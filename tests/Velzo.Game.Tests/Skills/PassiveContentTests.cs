/*
 * Checks the data behind the passives through PassiveContentCheck, once on the shipped tables,
 * which must give no problem, and once on small tables with known faults, whose messages are
 * compared in full and in order.
 */
using Table;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

public class PassiveContentTests
{
    [Fact]
    public void TheShippedPassiveRowsAndPoolsAreSound()
    {
        Assert.Empty(PassiveContentCheck.ProblemsIn(Velzo.Engine.Assets.ContentRoot.Path));
    }

    [Fact]
    public void LevelsThatDoNotMatchTheirModelsAndPoolEntriesWithoutWeightAreReported()
    {
        // Levels are split by a bar and their parts by a semicolon. Row 27 has two levels for one
        // blade model, row 31 has four parts where five are needed, and row 39 has a single level.
        var passives = new List<Tablepassiveskills>
        {
            new() { ID = 27, type = 27, relation = 1, stringData = "1;3;90;0.1;4;10;1,1,1|1;3;90;0.1;4;10;1,1,1", skillEffect = "Ring;Blade_a" },
            new() { ID = 31, type = 31, relation = 0, stringData = "1;1.5;0.1;0,1,2", skillEffect = "Wave" },
            new() { ID = 39, type = 39, relation = 1, stringData = "4001;0.5;10;1;0;0,1;0,0,0" },
            new() { ID = 50, type = 41 },
        };
        // Levels 1 and 2 each grant passive 39 once, which makes the count of 2 its single level
        // cannot serve. Passive 77 is reported as missing, but 501, granted with a 0, is not.
        var skills = new List<TableMainPlayerSkill>
        {
            new() { ID = 11, Level1CorrelationIDs = "1,39", Level2CorrelationIDs = "1,39;0,501", Level3CorrelationIDs = "1,77" },
        };
        // The first entry is sound and gives no message; each of the other four breaks one rule.
        var pools = new List<TableBattleItemPool> { new() { ID = 1, AttackSkillPool = "100,11;0,11;-5,11;50,12;x" } };
        Assert.Equal(
            [
                "table/Tablepassiveskills.json: passive 27 has 2 level(s) but 1 model(s) in skillEffect",
                "table/Tablepassiveskills.json: passive 31 level 1 '1;1.5;0.1;0,1,2' is not 5 parts",
                "table/Tablepassiveskills.json: passive 39 has 1 level(s) but the battle skills can raise it to count 2",
                "table/Tablepassiveskills.json: passive 50 has type 41, which names no kind",
                "table/TableMainPlayerSkill.json grants passive 77, which has no row",
                "table/TableBattleItemPool.json: pool 1 AttackSkillPool entry '0,11' has a weight of 0; weights must be above 0",
                "table/TableBattleItemPool.json: pool 1 AttackSkillPool entry '-5,11' has a weight of -5; weights must be above 0",
                "table/TableBattleItemPool.json: pool 1 AttackSkillPool entry '50,12' names battle skill 12, which has no row",
                "table/TableBattleItemPool.json: pool 1 AttackSkillPool entry 'x' is not weight,id",
            ],
            PassiveContentCheck.Problems(passives, skills, pools));
    }
}
