/*
 * Runs passives in the sample battle and checks that what they change or take out is given back.
 * Pick grants them through battle skills and AddPassiveSkill adds them directly; SkillMgr.I starts
 * and stops the sprint that switches the car-form ones on. Values compares the vehicle record
 * before and after, while Held and WorldCounts watch the objects. Frames are ticked at 60 a
 * second, and GamePool.I and GameEffectPool.I are shared by all the battles of a test.
 */
using System.Reflection;
using Property;
using Velzo.Combat;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;
using SkillMgr = Velzo.Skills.Player.PlayerSkillMgr;

namespace Velzo.Game.Tests.Skills;

/// <summary>The sample battle with passives granted through picked battle skills, run in the frame loop.</summary>
public class PassiveBattleTests
{
    private static MainPlayerLogic P(SceneFlowHarness h) => h.Mgr.MainPlayer!;

    // Battle skill 4 grants the car-form attack passive, 1 the orbiting blades, 2 the transform waves.
    private static void Pick(SceneFlowHarness h, params uint[] skills)
    {
        foreach (uint id in skills)
        {
            // Takes the same way in as a reward chosen in battle, so the battle skill's own row
            // decides which passive is granted and at what count.
            P(h).OnPickAttackSkill(new BattleRewardItem(id, 100, 1));
        }
    }

    [Fact]
    public void DuringTheCarFormTheGrantedDamageUpRaisesTheSkillAttackAndReturnsItAfter()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var car = P(h).CarController!;
        // Read before the passive is granted, so it is the plain value that must come back.
        float attack = car.CarProperty_!.SkillAttack;
        Pick(h, 4);
        Assert.Contains(P(h).PassiveSkills, s => s is SkillDashDamage);
        Assert.True(SkillMgr.I.ExcuteDC(false));
        Assert.True(car.vp!.IsSprint);
        // The 50 is there as soon as the sprint starts, before a single frame has run.
        Assert.Equal(attack + 50f, car.CarProperty_.SkillAttack);
        h.Tick(2);
        Assert.Contains((int)ePassiveSkillEffectType.Attack, P(h).ShowEffectTypes); // the attack indicator is lit
        Assert.True(SkillMgr.I.AbortDC(0f)); // the stop button
        h.Tick(2);
        Assert.False(car.vp.IsSprint);
        Assert.Equal(attack, car.CarProperty_.SkillAttack);
        h.Tick(2);
        Assert.Empty(P(h).ShowEffectTypes);
    }

    [Fact]
    public void BladesDestroyedByEnemiesComeBackAtTheNextCoolDown()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        Pick(h, 1);
        var skill = P(h).PassiveSkills.OfType<SkillRotatingBlade>().Single();
        var ring = skill.bladeController!;
        Assert.Equal(3, ring.blades.Count);
        var worn = ring.blades[0];
        // One point above the blade's full health, so a single hit is enough to destroy it.
        worn.OnHit(worn.MaxHP + 1f, eStrikeAttackType.eStrikeAttackType_Npc, false);
        h.Tick(30);
        Assert.Equal(2, ring.blades.Count);
        // With a cool-down of 10 s this adds 510 frames to the 30 above and stops at 9 s, one
        // second early. The 120 frames that follow end at 11 s, one second late.
        h.Tick((int)(skill.coldTime * 60f) - 90); // the cool-down counts from the skill's making
        Assert.Equal(2, ring.blades.Count);
        h.Tick(120);
        Assert.Equal(3, ring.blades.Count);
    }

    // Every number and flag of the vehicle record.
    private static Dictionary<string, object?> Values(CarProperty car)
    {
        var values = new Dictionary<string, object?>();
        var flags = BindingFlags.Public | BindingFlags.Instance;
        // IsPrimitive lets numbers and bools through and leaves out strings, enums and references,
        // so two snapshots can be compared value by value.
        foreach (var f in typeof(CarProperty).GetFields(flags).Where(f => f.FieldType.IsPrimitive))
        {
            values[f.Name] = f.GetValue(car);
        }

        foreach (var p in typeof(CarProperty).GetProperties(flags).Where(p => p.PropertyType.IsPrimitive && p.CanRead && p.GetIndexParameters().Length == 0))
        {
            values[p.Name] = p.GetValue(car);
        }

        // The trap table is not primitive, so its entry count stands in the snapshot for it; a
        // missing table counts as 0.
        values["traps"] = car.CarStateTraps?.Count ?? 0;
        return values;
    }

    [Fact]
    public void LeavingTheBattleGivesEveryVehicleValueAndBothRebirthValuesBack()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var p = P(h);
        var car = p.CarController!.CarProperty_!;
        var battle = (SceneBattle)h.Mgr.CurrentScene!;
        var before = Values(car);
        // These two values belong to the battle scene and not to the vehicle record, so they are
        // kept apart from the snapshot.
        var rebirth = (battle.PlayerExtraRebrithCount, battle.RebrithHp);

        // Every shipped passive, some twice, through a sprint and a stretch of the battle.
        for (uint id = 1; id <= 40; id++)
        {
            p.AddPassiveSkill(id, id % 3 == 0 ? 2 : 1);
        }

        Assert.True(SkillMgr.I.ExcuteDC(false));
        h.Tick(60 * 3);
        // The passives must have changed something by now, or finding the old values at the end
        // would prove nothing.
        Assert.NotEqual(rebirth, (battle.PlayerExtraRebrithCount, battle.RebrithHp));
        Assert.NotEqual(before, Values(car));

        // The scene is left directly, without going on to another one, so the same player, record
        // and scene can be read right after.
        battle.LeaveScene();
        Assert.Empty(p.PassiveSkills);
        Assert.Equal(rebirth, (battle.PlayerExtraRebrithCount, battle.RebrithHp));
        var after = Values(car);
        // Collects the names of values that differ, so a failure lists them instead of two whole
        // snapshots.
        Assert.Equal(before.Where(kv => after[kv.Key]?.Equals(kv.Value) != true).Select(kv => kv.Key), Array.Empty<string>());
    }

    // What the skills hold out in the battle, with the pool name each would go back under.
    private static List<(string Name, GameObject Obj, bool Effect)> Held(MainPlayerLogic p)
    {
        // Effect tells which pool an object belongs to: true for GameEffectPool, false for
        // GamePool. One skill can use both, as the mine layer goes to GamePool and its mines to
        // GameEffectPool.
        var held = new List<(string, GameObject, bool)>();
        foreach (var s in p.PassiveSkills)
        {
            switch (s)
            {
                case SkillRotatingBlade r when r.bladeController != null:
                    held.Add(("Objects/PassiveBladeRing", r.bladeController.GameObject, false));
                    held.AddRange(r.bladeController.blades.Select(b => (r.bladeController.bladeModel, b.GameObject, false)));
                    break;
                case SkillShadowMine m when m.shadowMineController != null:
                    held.Add(("Traps/PassiveMineLayer", m.shadowMineController.GameObject, false));
                    // Traps can hold empty places, which are skipped.
                    held.AddRange(m.shadowMineController.Traps.Where(t => t != null).Select(t => (m.mineModel, t!.GameObject, true)));
                    break;
                case SkillDashShadowCar c when c.prefab != null:
                    held.Add((c.prefabName, c.prefab, true));
                    break;
                case SkillStopWalkLaserGun l when l.prefab != null:
                    held.Add((l.prefabName, l.prefab, true));
                    break;
                case SkillShadowSpread a when a.trap != null:
                    held.Add((a.currentModel, a.trap.GameObject, true));
                    break;
            }
        }

        return held;
    }

    // Objects of the passives' own templates anywhere in the world, parked or out.
    private static readonly string[] Templates = ["PassiveBlade", "PassiveMineLayer", "Mine_Hover", "FX_PassiveWave", "FX_ShadowCar", "Laser_Passive", "Trap_Passive", "Ally_4001"];

    private static string WorldCounts(SceneFlowHarness h)
    {
        // Four component types are searched to reach the listed templates. An object carrying two
        // of them would be counted twice, which does not matter because the counts are only
        // compared with each other.
        var names = h.World.FindObjectsOfType<GroundColliderDamage>(true).Select(c => c.GameObject.Name)
            .Concat(h.World.FindObjectsOfType<HitObjectController>(true).Select(c => c.GameObject.Name))
            .Concat(h.World.FindObjectsOfType<HoverMineController>(true).Select(c => c.GameObject.Name))
            .Concat(h.World.FindObjectsOfType<Velzo.Enemies.IEnemyController>(true).Select(c => c.GameObject.Name)).ToList();
        return string.Join(", ", Templates.Select(t => t + " " + names.Count(n => n.Contains(t, StringComparison.Ordinal))));
    }

    [Fact]
    public void ThreeBattlesInARowKeepTheObjectCountsFlatAndNeverHandOneObjectToTwoUsers()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var counts = new List<string>();
        for (int battle = 0; battle < 3; battle++)
        {
            // The harness has already entered the first battle. For the later ones, entering the
            // scene is also what leaves the battle before.
            if (battle > 0)
            {
                h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
                Assert.True(h.Settle());
            }

            // Parking on, as a battle reached through the cleaning scene has it.
            GamePool.I.EnableRecyle();
            GameEffectPool.I.EnableRecyle();
            // Taken before any passive of this battle is granted, so a difference can only come
            // from what the battles before it left in the world.
            counts.Add(WorldCounts(h));
            var p = P(h);
            Pick(h, 1, 2, 4);
            // Adds the kinds that hold objects out: shadow car, laser, attached trap, mines,
            // waves, shield and summon.
            foreach (uint id in new uint[] { 17, 18, 26, 28, 31, 37, 39 })
            {
                p.AddPassiveSkill(id, 1);
            }

            Assert.True(SkillMgr.I.ExcuteDC(false));
            // Twelve seconds outlast the shield's six-second wait and the summon's ten-second
            // cool-down, so objects are taken out again within one battle.
            for (int second = 0; second < 12; second++)
            {
                h.Tick(60);
                var held = Held(p);
                // The same object held by two users would make the distinct count smaller.
                Assert.Equal(held.Count, held.Select(x => x.Obj).Distinct().Count());
                // An object in use must not also lie parked under its name, or the pool could hand
                // it to someone else.
                Assert.DoesNotContain(held, x => x.Effect ? GameEffectPool.I.IsParked(x.Name, x.Obj) : GamePool.I.IsParked(x.Name, x.Obj));
            }
        }

        // Entering once more gives a fourth count, which covers what the third battle left behind.
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        counts.Add(WorldCounts(h));
        Assert.Single(counts.Distinct());
    }
}
