/*
 * Gives passive skills from a small table to the player of a test battle and checks the values
 * they change. Battle enters a fresh battle with Rows, P picks its player, and AddPassiveSkill
 * takes an id from Rows and a count. The trigger type decides what a test has to do next: type 1
 * skills have acted when the call returns, type 2 skills wait for OnRobotTransformChanged, and
 * type 0 skills need frames from Tick, 60 to the second.
 */
using Velzo.Combat;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>Passives that change the vehicle's values, in the test battle's frame loop.</summary>
public class StatPassiveTests
{
    // Triggers: 1 Buy, 2 In; condition 1 RobotTransform.
    private const string Rows = """
        [
          {"ID": 301, "type": 4, "relation": 0, "data": 0, "conditionData": 10, "skillDuration": 3, "TriggerType": [0]},
          {"ID": 302, "type": 23, "relation": 0, "data": 0.5, "conditionData": 0, "conditionParam": 3, "stringData": "0.1", "skillDuration": 2, "TriggerType": [0], "condition": 8},
          {"ID": 303, "type": 36, "relation": 0, "data": -0.5, "TriggerType": [1]},
          {"ID": 304, "type": 11, "relation": 1, "data": 1, "conditionData": 0.5, "TriggerType": [1]},
          {"ID": 305, "type": 2, "relation": 0, "data": 0.3, "TriggerType": [2], "condition": 1},
          {"ID": 306, "type": 1, "relation": 0, "data": 40, "TriggerType": [2], "condition": 1},
          {"ID": 307, "type": 19, "relation": 0, "data": 0.5, "conditionParam": -0.3, "TriggerType": [1]},
          {"ID": 308, "type": 19, "relation": 0, "data": 0.5, "conditionParam": 0.8, "TriggerType": [1]},
          {"ID": 309, "type": 10, "relation": 1, "data": 1.5, "TriggerType": [1]},
          {"ID": 310, "type": 25, "relation": 1, "data": 0.2, "conditionData": 0, "TriggerType": [1]},
          {"ID": 311, "type": 24, "relation": 1, "data": 0.5, "conditionData": 0.25, "stringData": "x", "TriggerType": [1]}
        ]
        """;

    /// <summary>
    /// The caller owns the harness and disposes it; a battle of its own keeps one test's skills out
    /// of the next.
    /// </summary>
    private static SceneFlowHarness Battle()
    {
        var h = SceneFlowHarness.EnterTestBattle(t => t.Table<Tablepassiveskills>(Rows));
        return h;
    }

    private static MainPlayerLogic P(SceneFlowHarness h) => h.Mgr.MainPlayer!;

    /// <summary>
    /// Row 301 waits 10 s and then protects for 3 s. The next wait starts when the protection ends,
    /// so the second span begins at 23 s and not at 20. The samples lie 0.1 s on either side of
    /// each edge.
    /// </summary>
    [Fact]
    public void PeriodicInvulnerabilityRunsFromTenToThirteenAndTwentyThreeToTwentySixSeconds()
    {
        using var h = Battle();
        var car = P(h).CarController!;
        P(h).AddPassiveSkill(301, 1);
        var samples = new Dictionary<float, bool>();
        float[] at = [9.9f, 10.1f, 12.9f, 13.1f, 22.9f, 23.1f, 25.9f, 26.1f];
        int frame = 0;
        foreach (float s in at)
        {
            // Frames are counted from the start, 9.9 s being frame 594 and 10.1 s frame 606, so
            // rounding errors do not add up over the samples.
            int target = (int)MathF.Round(s * 60f);
            h.Tick(target - frame);
            frame = target;
            samples[s] = car.IsInvulnerable;
        }

        Assert.Equal([false, true, true, false, false, true, true, false], at.Select(s => samples[s]));
    }

    /// <summary>
    /// Row 302 asks for 3 hits within 2 s. Half of the 300 damage would be 150, but the cap of 0.1
    /// × 1000 leaves 100.
    /// </summary>
    [Theory]
    [InlineData(3, 100f)] // three hits of 100 heal half of 300, capped at 10 % of 1000
    [InlineData(2, 0f)] // two hits and a quiet window heal nothing
    public void IndomitableHealsAfterEnoughHitsInOneWindow(int hits, float healed)
    {
        using var h = Battle();
        var p = P(h);
        var car = p.CarController!;
        p.AddPassiveSkill(302, 1);
        car.CurHP = 500f;
        for (int i = 0; i < hits; i++)
        {
            // This only reports the damage and takes no HP, which is why two hits leave the 500 as
            // it was.
            p.OnRobotAttacked(100f);
        }

        // 3 s outlast the 2 s window, so a heal due at its end has come.
        h.Tick(3 * 60);
        Assert.Equal(500f + healed, car.CurHP, 1);
    }

    /// <summary>
    /// The skill takes half of the maximum from a car that has only 0.4 of it; the result would be
    /// negative and is held at 1.
    /// </summary>
    [Fact]
    public void AHarmfulHpChangeNeverKills()
    {
        using var h = Battle();
        var car = P(h).CarController!;
        car.CurHP = 0.4f * car.MaxHP;
        P(h).AddPassiveSkill(303, 1);
        Assert.Equal(1f, car.CurHP);
    }

    /// <summary>
    /// Row 304 gives one rebirth at half HP. It is used up by skill type, not by id, and when the
    /// last one goes, the skill and both scene values go with it.
    /// </summary>
    [Fact]
    public void ABoughtRebirthSetsTheScenesValuesAndAUsedOneRemovesTheSkill()
    {
        using var h = Battle();
        var battle = (SceneBattle)h.Mgr.CurrentScene!;
        var p = P(h);
        p.AddPassiveSkill(304, 1);
        Assert.Equal((1, 0.5f), (battle.PlayerExtraRebrithCount, battle.RebrithHp));
        p.ReducePassiveSkillCount((int)Property.ePassiveSkillType.ePassiveSkillType_AddRebirthCount);
        Assert.Empty(p.PassiveSkills);
        Assert.Equal((0, 0f), (battle.PlayerExtraRebrithCount, battle.RebrithHp));
    }

    [Fact]
    public void CarFormSkillsRaiseTheSkillAttackAndCutDamageOnlyDuringTheCarForm()
    {
        using var h = Battle();
        var p = P(h);
        var car = p.CarController!;
        float attack = car.CarProperty_!.SkillAttack;
        p.AddPassiveSkill(305, 1);
        p.AddPassiveSkill(306, 1);

        // Without armour the whole hit shows in the HP.
        car.CurArmor = 0f;
        // Called directly in place of a real sprint, so nothing but the two skills changes the
        // values.
        p.OnRobotTransformChanged(true);
        Assert.Equal(attack + 40f, car.CarProperty_.SkillAttack);
        float hp = car.CurHP;
        car.OnHit(100f, eStrikeAttackType.eStrikeAttackType_BuffHurt, 0);
        // Row 305 cuts 0.3 of the hit: 100 becomes 70.
        Assert.Equal(hp - 70f, car.CurHP, 2);

        p.OnRobotTransformChanged(false);
        Assert.Equal(attack, car.CarProperty_.SkillAttack);
        h.Tick(120); // past the source's hit cool-down
        hp = car.CurHP;
        car.OnHit(100f, eStrikeAttackType.eStrikeAttackType_BuffHurt, 0);
        Assert.Equal(hp - 100f, car.CurHP, 2);
    }

    /// <summary>
    /// The sign of conditionParam picks the band and its size the limit: −0.3 sets the low band at
    /// 0.3, 0.8 the high band. The other band stays at zero, and clearing the skills resets both.
    /// </summary>
    [Theory]
    [InlineData(307u, 0f, 0f, 0.3f, 0.5f)]
    [InlineData(308u, 0.8f, 0.5f, 0f, 0f)]
    public void HpLimitDamageSetsTheBandOfItsSign(uint id, float high, float highAdd, float low, float lowAdd)
    {
        using var h = Battle();
        var rec = P(h).CarController!.CarProperty_!;
        P(h).AddPassiveSkill(id, 1);
        Assert.Equal((high, highAdd, low, lowAdd), (rec.HighHpLimit, rec.HighHpAddDamage, rec.LowHpLimit, rec.LowHpAddDamage));
        P(h).ClearPassiveSkill();
        Assert.Equal((0f, 0f, 0f, 0f), (rec.HighHpLimit, rec.HighHpAddDamage, rec.LowHpLimit, rec.LowHpAddDamage));
    }

    /// <summary>
    /// Adding a skill again raises its count: 2 × 1.5 = 3. Row 310 has an increment of 0, so its
    /// value is just the 0.2.
    /// </summary>
    [Fact]
    public void BoughtTwiceEqualsCountTwoAndCountFormulasUseTheIncrement()
    {
        using var h = Battle();
        var p = P(h);
        var rec = p.CarController!.CarProperty_!;
        p.AddPassiveSkill(309, 1);
        p.AddPassiveSkill(309, 1);
        Assert.Equal(3f, rec.AddTransformShieldTime);

        p.AddPassiveSkill(310, 1);
        Assert.Equal(0.2f, rec.SkillReduceCD, 4);

        // 0.5 + 0.25 × count 1; a critical chance that is not a number reads as 0.
        p.AddPassiveSkill(311, 1);
        Assert.Equal(0.75f, rec.SkillCritDamage, 4);
        Assert.Equal(0f, rec.SkillCritRate);
    }
}
