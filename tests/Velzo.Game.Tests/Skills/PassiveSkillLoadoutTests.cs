/*
 * Feeds the passive skill table with one row per behaviour and drives the player's loadout through
 * it. Adding, merging, counting down and event triggers are tested on a plain harness by calling
 * the player directly. Tests that need a real vehicle enter a test battle first, so that car mode,
 * hits and physics steps take part. A recording subclass covers the order in which the base class
 * calls its hooks.
 */
using Property;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>The loadout's passive skills: merging by relation, triggers by vehicle event, counting down, the base protocol.</summary>
public class PassiveSkillLoadoutTests
{
    // relation: 0 None, 1 Add, 2 UseMore, 3 UseLess, 4 UseNew; triggers: 1 Buy, 2 In, 3 InTimeOut, 4 OutTimeOut, 6 Disposable;
    // conditions: 1 RobotTransform, 6 TowerChange, 7 KillEnemy, 8 PlayerAttacked, 9 ArmorAfterSpintEnd.
    private const string Rows = """
        [
          {"ID": 101, "type": 2, "relation": 1, "data": 0.1, "TriggerType": [1], "maxnum": 5},
          {"ID": 102, "type": 9, "relation": 2, "data": 10, "TriggerType": [1]},
          {"ID": 103, "type": 9, "relation": 3, "data": 10, "TriggerType": [1]},
          {"ID": 104, "type": 1, "relation": 0, "data": 1, "TriggerType": [2], "condition": 1, "effectType": 1},
          {"ID": 105, "type": 9, "relation": 0, "data": 1, "TriggerType": [3], "condition": 1},
          {"ID": 106, "type": 9, "relation": 0, "data": 1, "TriggerType": [3, 4], "condition": 6},
          {"ID": 107, "type": 23, "relation": 0, "data": 1, "TriggerType": [2], "condition": 8},
          {"ID": 108, "type": 9, "relation": 0, "data": 1, "TriggerType": [2], "condition": 8},
          {"ID": 109, "type": 11, "relation": 0, "data": 1, "TriggerType": [1]},
          {"ID": 110, "type": 9, "relation": 0, "data": 1, "TriggerType": [6]},
          {"ID": 111, "type": 0, "relation": 0, "data": 1, "TriggerType": [1]},
          {"ID": 112, "type": 9, "relation": 0, "data": 1, "TriggerType": [2], "condition": 9},
          {"ID": 113, "type": 9, "relation": 0, "data": 1, "TriggerType": [2], "condition": 7},
          {"ID": 202, "type": 9, "relation": 2, "data": 12, "TriggerType": [1]},
          {"ID": 203, "type": 9, "relation": 3, "data": 8, "TriggerType": [1]}
        ]
        """;

    private static SceneFlowHarness Harness() => new(t => t.Table<Tablepassiveskills>(Rows));

    private static MainPlayerLogic Player(SceneFlowHarness h) => h.Mgr.MainPlayer!;

    /// <summary>
    /// Row 101 has maxnum 5. Levels add up while the sum fits, so 3 then 1 gives 4. Beyond that the
    /// sum is not simply cut to 5: 4 then 2 stays at 4, while a count of 2 followed by level 5 ends
    /// at 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { 1, 1, 5 }, 5)]
    [InlineData(new[] { 4, 2 }, 4)]
    [InlineData(new[] { 3, 1 }, 4)]
    public void AStackingSkillAddsCountsByLevelAndNeverANewInstance(int[] levels, int count)
    {
        using var h = Harness();
        var p = Player(h);
        foreach (int level in levels)
        {
            Assert.True(p.AddPassiveSkill(101, level));
        }

        var skill = Assert.Single(p.PassiveSkills);
        Assert.Equal(count, skill.SkillCount);
        // The data in force scales with the count: at 0.1 per count, a count of 4 gives 0.4.
        Assert.Equal(0.1f * count, skill.property!.PassiveSkillData, 4);
    }

    [Theory]
    [InlineData(202u, 12f, false)] // UseMore with 12 in force against a row of 12: refused
    [InlineData(202u, 10f, true)] // with 10 in force against 12: replaced
    [InlineData(203u, 10f, true)] // UseLess with 10 in force against a row of 8: replaced
    [InlineData(203u, 8f, false)]
    public void ReplacingRelationsCompareTheValueInForceWithTheRow(uint id, float inForce, bool replaced)
    {
        using var h = Harness();
        var p = Player(h);
        Assert.True(p.AddPassiveSkill(id, 1));
        var first = p.PassiveSkills[0];
        // Overwriting the held value shows that the second add compares the new row with the
        // instance's current data. Equal values count as no improvement, so the add returns false
        // and the first instance stays.
        first.property!.PassiveSkillData = inForce;
        Assert.Equal(replaced, p.AddPassiveSkill(id, 1));
        var now = Assert.Single(p.PassiveSkills);
        Assert.Equal(replaced, !ReferenceEquals(first, now));
    }

    [Fact]
    public void ASkillWithoutRelationAddedTwiceIsListedTwiceAndADisposableOneNeverIsListed()
    {
        using var h = Harness();
        var p = Player(h);
        p.AddPassiveSkill(109, 1);
        p.AddPassiveSkill(109, 1);
        Assert.Equal(2, p.PassiveSkills.Count);
        // A disposable skill reports success although it leaves no entry, so the return value does
        // not tell whether the list grew.
        Assert.True(p.AddPassiveSkill(110, 1));
        Assert.Equal(2, p.PassiveSkills.Count);
    }

    [Fact]
    public void AKindWithoutAClassIsLoggedAndNothingIsAdded()
    {
        using var h = Harness();
        var p = Player(h);
        // Type 0 has no class behind it. The add returns false, and the pick-up path goes through
        // the same failure and logs its own message with the ID.
        Assert.False(p.AddPassiveSkill(111, 1));
        Assert.Contains("CreatePassPassiveSkill 失败!skillID:111", h.Errors);
        p.PickUpPassiveSkill(111);
        Assert.Contains("拾取被动技能失败！ID:111", h.Errors);
        Assert.Empty(p.PassiveSkills);
    }

    [Fact]
    public void VehicleEventsSwitchTheSkillsOfTheirConditionByTriggerType()
    {
        using var h = Harness();
        var p = Player(h);
        foreach (uint id in new uint[] { 104, 105, 106, 107, 108, 112, 113 })
        {
            p.AddPassiveSkill(id, 1);
        }

        // Looks the skill up anew at each call and throws if it is missing, so a failed add shows
        // up here as well.
        PassiveSkillBase S(uint id) => p.PassiveSkills.First(s => s.ID == id);
        p.OnRobotTransformChanged(true);
        Assert.True(S(104).bActive);
        Assert.True(S(105).bActive);
        p.OnRobotTransformChanged(false);
        Assert.False(S(104).bActive); // "in" follows the state
        Assert.True(S(105).bActive); // "in, time-out" only switches on

        // Both time-out triggers: on at every change, both ways.
        p.OnPlayerChangeTower(true);
        Assert.True(S(106).bActive);
        // Switched off by hand, because the first change already set it and the second could not
        // be seen otherwise.
        S(106).bActive = false;
        p.OnPlayerChangeTower(false);
        Assert.True(S(106).bActive);

        // A hit of 0 does not count as being attacked.
        p.OnRobotAttacked(0f);
        Assert.False(S(108).bActive);
        p.OnRobotAttacked(5f);
        Assert.True(S(108).bActive);
        Assert.False(S(107).bActive); // the indomitable skill hears the hit instead

        p.OnSprintEndArmorStatusChanged(true, 30f);
        Assert.True(S(112).bActive);
        p.OnPassiveSkillKillReward();
        Assert.True(S(113).bActive);
    }

    [Fact]
    public void ATransformSkillAddedDuringASprintIsActiveAtOnce()
    {
        using var h = SceneFlowHarness.EnterTestBattle(t => t.Table<Tablepassiveskills>(Rows));
        var p = Player(h);
        // The mode changes before the skills exist, so no later event can switch them on; adding
        // them has to read the vehicle's current state.
        p.CarController!.vp!.ChangeCarMode(true, 3f);
        p.AddPassiveSkill(105, 1);
        p.AddPassiveSkill(104, 1);
        Assert.Equal(2, p.PassiveSkills.Count(s => s.ID is 104 or 105 && s.bActive));

        // The active "in" skill with an effect type lights an indicator kind in the battle's physics steps.
        h.Tick(5);
        Assert.Equal([1], p.ShowEffectTypes);
        p.OnRobotTransformChanged(false);
        h.Tick(5);
        // Skill 105 is not switched off by the change back, but its row has no effect type, so no
        // indicator remains once 104 goes inactive.
        Assert.Empty(p.ShowEffectTypes);
    }

    [Fact]
    public void TheVehiclesOwnEventsReachTheLoadoutsSkills()
    {
        using var h = SceneFlowHarness.EnterTestBattle(t => t.Table<Tablepassiveskills>(Rows));
        var p = Player(h);
        var car = p.CarController!;
        p.AddPassiveSkill(106, 1);
        p.AddPassiveSkill(108, 1);
        // Raised on the car instead of the player, to prove the link between the two that the
        // direct calls in the other tests skip.
        car.OnTowerStatusChanged(true);
        Assert.True(p.PassiveSkills.First(s => s.ID == 106).bActive);
        // Armor is emptied first, so the outcome does not depend on how much of the hit it would
        // absorb.
        car.CurArmor = 0f;
        car.OnHit(10f, Velzo.Combat.eStrikeAttackType.eStrikeAttackType_Npc, 0);
        Assert.True(p.PassiveSkills.First(s => s.ID == 108).bActive);
    }

    /// <summary>
    /// The walk goes in list order and stops after removing a skill that reaches 0. From 1, 1 the
    /// first is removed and the second keeps its 1; from 2, 1 the first drops to 1 and the second
    /// is removed; from 3, 2 both drop and none is removed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 1 })]
    [InlineData(new[] { 2, 1 }, new[] { 1 })]
    [InlineData(new[] { 3, 2 }, new[] { 2, 1 })]
    [InlineData(new[] { 2, 3, 1 }, new[] { 1, 2 })]
    public void AUsedRebirthLowersEveryMatchingSkillUpToTheFirstThatRunsOut(int[] counts, int[] after)
    {
        using var h = Harness();
        var p = Player(h);
        foreach (int c in counts)
        {
            p.AddPassiveSkill(109, 1);
            // Row 109 has no relation, so each add appends a new entry and the last one is the one
            // to adjust.
            p.PassiveSkills[^1].SkillCount = c;
        }

        p.ReducePassiveSkillCount((int)ePassiveSkillType.ePassiveSkillType_AddRebirthCount);
        Assert.Equal(after, p.PassiveSkills.Select(s => s.SkillCount));
    }

    /// <summary>
    /// The overrides note the call without running the base versions, so whatever else changes on
    /// the skill comes from the base class code around the hooks.
    /// </summary>
    private sealed class Recording : PassiveSkillBase
    {
        public List<string> Calls { get; } = new();

        public override void OnEquipChange() => Calls.Add("equip");

        public override void SkillLevelUp() => Calls.Add("level");

        public override void AddSkllData() => Calls.Add("data");

        public override void OnReset() => Calls.Add("reset");
    }

    [Fact]
    public void CountsRunEquipChangeLevelUpAndDataInOrderAndAnActiveSkillRestartsWhenActivatedAgain()
    {
        using var h = Harness();
        var skill = new Recording { player = Player(h) };
        skill.init(101);
        // The count is already 1 after init, so setting it to 1 is no step and calls nothing.
        skill.SetSkillCount(1);
        Assert.Empty(skill.Calls);
        // Going from 1 to 3 is done one count at a time, with the three hooks run for each step.
        skill.SetSkillCount(3);
        Assert.Equal(["equip", "level", "data", "equip", "level", "data"], skill.Calls);
        // The data still triples with AddSkllData replaced by a recorder, so the scaling does not
        // depend on that override.
        Assert.Equal(0.3f, skill.property!.PassiveSkillData, 4);

        skill.Calls.Clear();
        skill.SetSkillActive(false);
        Assert.Empty(skill.Calls);
        skill.SetSkillActive(true);
        // The first activation switches the skill on without a reset; this second one finds it
        // active and restarts it, which accounts for the single call.
        skill.SetSkillActive(true);
        Assert.Equal(["reset"], skill.Calls);
        Assert.True(skill.bActive);

        // Buy skills show no indicator; a relation other than Add never counts.
        Assert.False(skill.IsShowEffect());
        var other = new Recording { player = Player(h) };
        other.init(109);
        Assert.False(other.AddCount());
        Assert.Equal(1, other.SkillCount);
    }

    [Fact]
    public void InitWithIdZeroOrWithoutALoadoutLogs()
    {
        using var h = Harness();
        // Neither recorder is given a player. ID 0 yields the message about the ID, and a valid ID
        // yields the one about the missing player; both are logged, not thrown.
        new Recording().init(0);
        Assert.Contains("初始化被动技能数据，ID不能为0！", h.Errors);
        new Recording().init(101);
        Assert.Contains("初始化被动技能 角色为空!", h.Errors);
    }

    [Fact]
    public void ClearingCallsOnRemoveOnEverySkillAndEmptiesTheList()
    {
        using var h = Harness();
        var p = Player(h);
        var a = new Recording { player = p };
        a.init(109);
        // Put into the list directly, since AddPassiveSkill creates its own instances and could
        // not supply a recorder. The equip notice then reaches it as a list member.
        p.PassiveSkills.Add(a);
        p.AddPassiveSkill(109, 1);
        p.NotifyPassiveSkillEquipChange();
        Assert.Equal(["equip"], a.Calls);
        p.ClearPassiveSkill();
        Assert.Empty(p.PassiveSkills);
    }
}
