/*
 * Pins down how script text becomes templates, and which faults show while parsing and which only
 * when an instance is built. Most tests feed a small script to a rig and read
 * SkillSystem.m_SkillTemplates; the fault tests also read a LogCapture, which is opened before the
 * rig. A bad line is logged and skipped, and the rest of the script is still read.
 */
using Skill;
using Velzo.Game.Tests.Data;

namespace Velzo.Game.Tests.Skills;

/// <summary>The script grammar.</summary>
public sealed class EnemySkillScriptTests
{
    private static List<string> Types(SkillSystem s, uint id) => s.m_SkillTemplates[id].Behaviors.Select(b => b.type).ToList();

    [Fact]
    public void HeaderDurationAndBlockMakeATemplateAndTheDurationCarriesOver()
    {
        using var r = new EnemySkillRig();
        // Mixes both line endings, a note, an empty line and stray spaces. Spaces go even inside
        // an argument, so Buff Node becomes BuffNode, and skill 2 names no duration and keeps the
        // 2.5 of skill 1.
        r.Script("skill(1)\r\nSkillDuration:2.5\r\n{\r\n  Move(0, 1, 2 ,1)\r\n// a note\r\n\r\nFaceToTarget(0,6,0.4,Buff Node)\r\n}\nskill(2)\n{\nRotate(0)\n}");
        Assert.Equal(2.5f, r.Skills.m_SkillTemplates[1].Duration);
        Assert.Equal(["Move", "FaceToTarget"], Types(r.Skills, 1));
        Assert.Equal("0,1,2,1", r.Skills.m_SkillTemplates[1].Behaviors[0].args);
        Assert.Equal("0,6,0.4,BuffNode", r.Skills.m_SkillTemplates[1].Behaviors[1].args);
        Assert.Equal(2.5f, r.Skills.m_SkillTemplates[2].Duration);
    }

    [Fact]
    public void TheFirstDefinitionWinsAndABlockWithoutAHeaderChangesNoStoredTemplate()
    {
        using var r = new EnemySkillRig();
        // One block comes before any header and one after skill 5 is closed; neither may add a
        // template or change the stored one.
        r.Script("{\nMove(0,1,1,0)\n}\nskill(5)\nSkillDuration:1\n{\nRotate(0)\n}\n{\nScale(0,1,1)\n}");
        // The second definition is dropped whole, its duration of 9 as well as its block.
        r.Script("skill(5)\nSkillDuration:9\n{\nMove(0,1,1,0)\n}");
        Assert.Single(r.Skills.m_SkillTemplates);
        Assert.Equal(1f, r.Skills.m_SkillTemplates[5].Duration);
        Assert.Equal(["Rotate"], Types(r.Skills, 5));
    }

    /// <summary>
    /// Each bad text lands on the third line of the script, and the logged line number counts from
    /// 1, hence line:3.
    /// </summary>
    [Theory]
    [InlineData("skill 7)", "start == -1 || end == -1")]
    [InlineData("skill()", "length <= 1")]
    [InlineData("skill(x7)", "ParseScript Error, skill(x7)")]
    [InlineData("SkillDuration 3", "start <= 1")]
    [InlineData("SkillDuration:abc", "ParseScript Error, SkillDuration:abc")]
    public void AMalformedLineIsLoggedAndSkippedAndLaterScriptsStillLoad(string bad, string message)
    {
        using var log = new LogCapture();
        using var r = new EnemySkillRig();
        r.Script("skill(3)\nSkillDuration:2\n" + bad + "\n{\nMove)\nRotate(0)\nScale()\n}");
        // Skill 4 must get its own duration of 1, which shows that the faults before it leave
        // nothing behind in the parser.
        r.Script("skill(4)\nSkillDuration:1\n{\nRotate(0)\n}");
        Assert.Contains(log.Entries, e => e.Message.Contains(message, StringComparison.Ordinal) && e.Message.Contains("asset:test line:3", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("ParseScript Error, Move)", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("ParseScript Error, length <= 1, Scale()", StringComparison.Ordinal));
        Assert.True(r.Skills.m_SkillTemplates.ContainsKey(4));
        Assert.Equal(1f, r.Skills.m_SkillTemplates[4].Duration);
    }

    [Fact]
    public void ASpaceBeforeTheBracketBuildsNoInstanceAndAnUnknownBehaviourIsLogged()
    {
        using var log = new LogCapture();
        using var r = new EnemySkillRig();
        r.Script("skill(8)\nSkillDuration:1\n{\nRotate (0)\n}\nskill(9)\nSkillDuration:1\n{\nMove(0,x,1,0)\n}");
        // The space stays in the name, so the factory is asked for "Rotate " and knows no such
        // behaviour.
        Assert.Null(r.Skills.GetSkillByID(8));
        Assert.Contains(log.Entries, e => e.Message == "不存在Rotate 技能行为");
        // Move(0,x,1,0) parses, since arguments are kept as text; the x fails only when the
        // instance is built, and a failed build is not counted as created.
        Assert.Null(r.Skills.GetSkillByID(9));
        Assert.Equal(0, r.Skills.CreatedCount);
    }

    [Fact]
    public void TheFactoryKnowsTheSeventeenBehaviours()
    {
        // Both sides are in ordinal order, so neither registration order nor culture matters.
        Assert.Equal(
            ["AddBuff", "Bullet", "CameraShake", "ChangeMaterial", "DamageBox", "Disappear", "FaceToTarget", "FaceToTargetEx", "Move", "MoveToTarget", "PlayAnimation", "PlayEffect", "PlaySound", "Rotate", "Scale", "SetTrap", "Summon"],
            SkillSystem.BehaviorNames.Order(StringComparer.Ordinal));
    }
}
