/*
 * Runs passive skills in a full test battle and checks the buffs they put on the player's car or
 * release on the ground. Each test enters the battle with the two tables below, buys a skill with
 * AddPassiveSkill, raises its trigger (a kill, a health change or a robot transform), ticks the
 * harness and then looks the buff up by id. Skill rows refer to buff rows by id, so the two tables
 * have to be changed together.
 */
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>Passives that hold, stack, refresh and release buffs, in the test battle's frame loop.</summary>
public class BuffPassiveTests
{
    // Buff rows: 9001 a damage-add that stacks to 5 (10 s), 9002 a property change (22), 9003 an area scope buff (7).
    private const string Buffs = """
        [
          {"ID": 9001, "buffType": 12, "duration": 10, "MaxBuffAddCount": 5, "TargetType": [0, 1, 2, 3], "IsResetBuff": true, "tweenParam2": []},
          {"ID": 9002, "buffType": 22, "duration": 8, "MaxBuffAddCount": 5, "TargetType": [0, 1, 2, 3], "IsResetBuff": true, "tweenParam2": [0]},
          {"ID": 9003, "buffType": 7, "duration": 1, "range": 3, "TargetType": [1, 2, 3], "tweenParam2": []}
        ]
        """;

    /// <summary>
    /// Rows are tuned to the tests: 401 holds its buff for data = 5 seconds, 402 reacts at 0.3 of
    /// full health, 403 changes by data plus conditionData per level, and 404 needs three state
    /// changes. Row 405 lists one buff id per level, and 407 names buff 77, which the buff table
    /// does not have.
    /// </summary>
    private const string Rows = """
        [
          {"ID": 401, "type": 9, "relation": 1, "data": 5, "stringData": "9001", "TriggerType": [2], "condition": 7},
          {"ID": 402, "type": 3, "relation": 0, "conditionParam": -0.3, "stringData": "9001", "TriggerType": [0]},
          {"ID": 403, "type": 21, "relation": 1, "data": 10, "conditionData": 5, "stringData": "9002", "TriggerType": [1], "condition": 7},
          {"ID": 404, "type": 20, "relation": 0, "conditionParam": 3, "skillDuration": 10, "stringData": "9001", "TriggerType": [3], "condition": 1},
          {"ID": 405, "type": 32, "relation": 1, "skillEffect": "9003,9003", "stringData": "BuffNodeGround", "skillDuration": 1, "TriggerType": [1]},
          {"ID": 406, "type": 33, "relation": 0, "skillEffect": "9001", "skillDuration": 0, "TriggerType": [2], "condition": 7},
          {"ID": 407, "type": 9, "relation": 0, "data": 5, "stringData": "77", "TriggerType": [2], "condition": 7}
        ]
        """;

    /// <summary>
    /// The caller owns the harness and has to dispose it.
    /// </summary>
    private static SceneFlowHarness Battle()
    {
        var h = SceneFlowHarness.EnterTestBattle(t => t.Table<Tablepassiveskills>(Rows).Table<TableBuff>(Buffs));
        return h;
    }

    private static MainPlayerLogic P(SceneFlowHarness h) => h.Mgr.MainPlayer!;

    /// <summary>
    /// Gives null when the car does not hold the buff, which the tests use to see that one is gone.
    /// </summary>
    private static BaseBuff? Held(SceneFlowHarness h, int id) => P(h).CarController!.buffCtr!.GetBuffByID(id);

    [Fact]
    public void ATimedHoldGivesItsBuffStackedToTheSkillsLevelAndTakesItOffAfterItsTime()
    {
        using var h = Battle();
        P(h).AddPassiveSkill(401, 3);
        P(h).OnPassiveSkillKillReward();
        var buff = Held(h, 9001);
        Assert.NotNull(buff);
        Assert.Equal(3, buff!.m_BuffAddCount);
        // The hold lasts 5 × 60 = 300 ticks, so the buff is still there at 298 and gone at 302.
        // Its own duration of 10 s has not run out by then, so it is the skill that takes it off.
        h.Tick((5 * 60) - 2);
        Assert.NotNull(Held(h, 9001));
        h.Tick(4);
        Assert.Null(Held(h, 9001));
    }

    [Fact]
    public void AHealthWatchHoldsItsBuffOnlyWhileHpIsAtOrBelowItsShare()
    {
        using var h = Battle();
        var car = P(h).CarController!;
        P(h).AddPassiveSkill(402, 1);
        h.Tick(2);
        Assert.Null(Held(h, 9001));
        // Exactly the threshold, which shows that the comparison includes it.
        car.CurHP = 0.3f * car.MaxHP;
        h.Tick(2);
        Assert.NotNull(Held(h, 9001));
        car.CurHP = 0.5f * car.MaxHP;
        h.Tick(2);
        Assert.Null(Held(h, 9001));
    }

    [Fact]
    public void KillsGiveThePropertyBuffThenStackItAndTheLevelSetsTheChangeAmount()
    {
        using var h = Battle();
        // Bought at level 2: the change amount is 10 + 5 × 2 and the buff is on at once; each kill stacks it.
        P(h).AddPassiveSkill(403, 2);
        var buff = Held(h, 9002);
        Assert.NotNull(buff);
        Assert.Equal(20f, ((ChangePropertyBuff)buff!).ChangeValue);
        Assert.Equal(0f, BuffMgrRow(9002).tweenParam2![0]); // the shared row is left as it is
        // Here the level goes into the change amount and not into the stack, unlike skill 401,
        // whose level 3 gives a stack of 3.
        Assert.Equal(1, buff!.m_BuffAddCount);
        P(h).OnPassiveSkillKillReward();
        P(h).OnPassiveSkillKillReward();
        // One from the purchase plus two kills makes 3, below the row's cap of 5.
        Assert.Equal(3, Held(h, 9002)!.m_BuffAddCount);
    }

    private static TableBuff BuffMgrRow(int id) => BuffMgr.FindRow(id)!;

    [Fact]
    public void TheThirdStateChangeInTheWindowGivesTheBuffAndARunningBuffOnlyGetsItsTimeBack()
    {
        using var h = Battle();
        var p = P(h);
        p.AddPassiveSkill(404, 1);
        p.OnRobotTransformChanged(true);
        p.OnRobotTransformChanged(true);
        // Two changes are one short of the three that row 404 asks for, so time passing must not
        // bring the buff.
        h.Tick(2);
        Assert.Null(Held(h, 9001));
        p.OnRobotTransformChanged(true);
        var sk = (SkillRobotStateChangeCountAddBuff)p.PassiveSkills.Single();
        h.Tick(2);
        var buff = Held(h, 9001);
        Assert.NotNull(buff);

        h.Tick(60);
        // Taken after 60 ticks, so that the buff has used up some of its time and a refresh can be
        // told from no change.
        float left = buff!.leftTime;
        for (int i = 0; i < 3; i++)
        {
            p.OnRobotTransformChanged(true);
        }

        h.Tick(2);
        Assert.Same(buff, Held(h, 9001));
        // The time left must exceed the earlier reading even though two more ticks have passed.
        // The same instance and a count of 1 show a refresh, not a new buff or a stack, although
        // row 9001 allows 5.
        Assert.True(buff.leftTime > left, $"{buff.leftTime} after {left}");
        Assert.Equal(1, buff.m_BuffAddCount);
    }

    [Fact]
    public void AnAreaReleaseWithoutAnIdForItsLevelLogsAndKeepsTheLastOne()
    {
        using var h = Battle();
        var p = P(h);
        // Level 3 asks for a third id, but the row lists two. The error is logged on purchase and
        // the last id, 9003, is used.
        p.AddPassiveSkill(405, 3);
        Assert.Contains("添加范围BUFF失败,没有对应等级的buffid", h.Errors);
        var skill = (SkillAddBuffEx)p.PassiveSkills.Single();
        Assert.Equal(9003u, skill.buffCfg!.ID);

        // Bought: active at once, one release a second at the ground node.
        int before = BuffMgr.I.RunningBuffs.Count(b => b.buffId == 9003);
        h.Tick(61);
        // Ground releases are counted in the manager's running buffs, not looked up on the car.
        Assert.True(BuffMgr.I.RunningBuffs.Count(b => b.buffId == 9003) > before);
    }

    [Fact]
    public void AnIntervalAddWithoutIntervalAddsItsBuffOncePerActivation()
    {
        using var h = Battle();
        var p = P(h);
        p.AddPassiveSkill(406, 1);
        p.OnPassiveSkillKillReward();
        var buff = Held(h, 9001);
        Assert.NotNull(buff);
        // Row 9001 can stack, so a repeated add during these ticks would show as a count above 1.
        h.Tick(120);
        Assert.Same(buff, Held(h, 9001));
        Assert.Equal(1, buff!.m_BuffAddCount);
    }

    [Fact]
    public void AMissingBuffRowIsLoggedAndGivesNothing()
    {
        using var h = Battle();
        P(h).AddPassiveSkill(407, 1);
        // The missing row is reported on purchase, before any trigger; the later kill must pass
        // without adding anything.
        Assert.Contains("被动技能添加BUFF失败 ID:407", h.Errors);
        P(h).OnPassiveSkillKillReward();
        Assert.DoesNotContain(P(h).CarController!.buffCtr!.buffList, b => b.buffId == 77);
    }
}
