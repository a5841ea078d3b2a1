/*
 * Checks passives that put objects, boxes or effects into the battle: what they read from their
 * rows, when they act and what they take back. Battle enters the test battle with the shipped rows
 * plus the Extra ones, and Add grants a passive and returns it as its own type.
 * OnRobotTransformChanged(true) puts the player into the car form and false back into the robot
 * form, without a real sprint. Time moves only through Tick, at 60 frames a second, so each wait
 * in seconds is turned into frames.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Table;
using Velzo.Combat;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>The passives that put objects into the battle, from the shipped rows, in the test battle's frame loop.</summary>
public class PassiveKindTests
{
    // Rows added beside the shipped ones: broaden sizes, a seven-trap ring, a summon of a missing kind,
    // shadow cars with one and three entries, a trail trap whose second level swaps its model.
    private const string Extra = """
        [
          {"ID": 514, "type": 14, "relation": 1, "stringData": "1,2,3|2,2,4", "skillEffect": "Effects/FX_Broaden", "TriggerType": [2], "condition": 1},
          {"ID": 530, "type": 30, "relation": 0, "stringData": "0.3;7;3,5;1,1,1", "skillEffect": "Traps/Trap_Passive", "TriggerType": [1]},
          {"ID": 539, "type": 39, "relation": 0, "conditionParam": 1, "stringData": "999;0.5;0;1;0;0,1;0,0,0", "TriggerType": [1]},
          {"ID": 517, "type": 17, "relation": 0, "stringData": "Active", "TriggerType": [2], "condition": 1},
          {"ID": 518, "type": 17, "relation": 0, "stringData": "a,b,c", "TriggerType": [2], "condition": 1},
          {"ID": 508, "type": 8, "relation": 1, "stringData": "0;0,-1;1,1,1;1,1,1|0.5;0,-1;1,1,1;1,1,2", "skillEffect": "Traps/Trap_Passive,Traps/Trap_Spike", "TriggerType": [2], "condition": 1},
          {"ID": 537, "type": 37, "relation": 0, "stringData": "0.8;4;120;0.1;3;6;4;1,1,1", "skillEffect": "Objects/PassiveBladeRing;Objects/PassiveBlade", "TriggerType": [0]}
        ]
        """;

    /// <summary>
    /// Appends the given rows to the shipped table and returns the whole as JSON text; the table
    /// file itself is only read.
    /// </summary>
    internal static string ShippedPlus(string extra)
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "table", "Tablepassiveskills.json")));
        foreach (var r in JArray.Parse(extra))
        {
            rows.Add(r);
        }

        return rows.ToString();
    }

    /// <summary>
    /// The table is replaced while the battle is being entered, so the extra ids are known before
    /// any passive is added.
    /// </summary>
    private static SceneFlowHarness Battle() => SceneFlowHarness.EnterTestBattle(t => t.Table<Tablepassiveskills>(ShippedPlus(Extra)));

    private static MainPlayerLogic P(SceneFlowHarness h) => h.Mgr.MainPlayer!;

    /// <summary>
    /// Last picks the newest skill with the id, since some passives make a new instance each time
    /// they are added. A row that builds another type makes Last throw.
    /// </summary>
    private static T Add<T>(SceneFlowHarness h, uint id, int level = 1)
        where T : PassiveSkillBase
    {
        Assert.True(P(h).AddPassiveSkill(id, level));
        return P(h).PassiveSkills.OfType<T>().Last(s => s.ID == id);
    }

    /// <summary>
    /// The expected texts are written by Describe from the values the skill has read, so a changed
    /// row or a wrongly split field shows up as a readable difference.
    /// </summary>
    [Theory]
    [InlineData(8u, "trap Traps/Trap_Passive every 0 s at (0, 0, -1.5), car frame")]
    [InlineData(14u, "box <1, 1, 1.5>")]
    [InlineData(16u, "jump Jump_In 1.2 s, wait 0.2 s, curve 3, radius 6, Effects/FX_JumpImpact after 0.2 s")]
    [InlineData(17u, "shadow Active Effects/FX_ShadowCar")]
    [InlineData(18u, "laser Laser_In/Laser_Out out 0.5 s, cd 6 s, for 4 s, Traps/Laser_Passive, limit 2")]
    [InlineData(26u, "attached Traps/Trap_Passive x0.3 <1, 1, 1> buff 1002")]
    [InlineData(27u, "blades 3 x1 r4 90/s hp0.1 cd10 Objects/PassiveBlade")]
    [InlineData(28u, "mines 3 x0.5 every 2 s Traps/Mine_Hover")]
    [InlineData(29u, "volley 3 every 8 s, 0.5 s apart, radius 12, Traps/Trap_Passive")]
    [InlineData(30u, "ring 4 x0.3 at 3..5 Traps/Trap_Passive")]
    [InlineData(31u, "waves 0,1,2 x1 fly 1.5 s, 0.1 s apart Effects/FX_PassiveWave")]
    [InlineData(34u, "zone Objects/BuffZone_Passive for 8 s")]
    [InlineData(35u, "release 2 x0.4 life 3 s cd 5 s Effects/FX_PassiveEnergy")]
    [InlineData(37u, "blades 4 x0.8 r3 120/s hp0.1 cd6 Objects/PassiveBlade, up 4 s")]
    [InlineData(38u, "waves 0,1,2 x0.8 fly 1.5 s, 0.1 s apart Effects/FX_PassiveWave, every 6 s")]
    [InlineData(39u, "summon 4001 x0.5 cd10 at 0,1, now")]
    public void EachKindReadsTheFirstLevelOfItsSampleRow(uint id, string expected)
    {
        using var h = Battle();
        Assert.True(P(h).AddPassiveSkill(id, 1));
        var s = P(h).PassiveSkills.Last(k => k.ID == id);
        Assert.Equal(expected, Describe(s, P(h).CarController!));
    }

    [Fact]
    public void ABroadenSkillSizesTheRammingBoxesByCountWhileActiveAndGivesTheDefaultBack()
    {
        using var h = Battle();
        var p = P(h);
        var boxes = p.CarController!.vp!.HitColliders;
        Assert.NotEmpty(boxes);
        // Taken before the passive is added, as the sizes that must come back.
        var defaults = boxes.Select(b => b.curCollider!.Size).ToArray();
        var skill = Add<SkillDashBroaden>(h, 514);
        p.OnRobotTransformChanged(true);
        // The box is twice the row's numbers on each axis: 1,2,3 becomes 2,4,6, and the second
        // level's 2,2,4 becomes 4,4,8.
        Assert.All(boxes, b => Assert.Equal(new Vector3(2, 4, 6), b.curCollider!.Size));
        p.OnRobotTransformChanged(false);
        h.Tick(1);
        // Adding the same id again raises the count of the existing skill to 2, which selects the
        // second level.
        p.AddPassiveSkill(514, 1);
        p.OnRobotTransformChanged(true);
        Assert.All(boxes, b => Assert.Equal(new Vector3(4, 4, 8), b.curCollider!.Size));
        // The display model must not pile up: one child while active, even the second time, and
        // none afterwards.
        Assert.Equal(1, p.CarController.vp.carInfo!.BroadenModel!.ChildCount);
        p.OnRobotTransformChanged(false);
        h.Tick(1);
        Assert.Equal(defaults, boxes.Select(b => b.curCollider!.Size));
        Assert.Equal(0, p.CarController.vp.carInfo.BroadenModel.ChildCount);
        Assert.Equal(2, skill.SkillCount);
    }

    [Fact]
    public void ThreeBladesOrbitAtARadiusOfFourAThirdOfATurnApartAndTurnAtTheirSpeed()
    {
        using var h = Battle();
        var skill = Add<SkillRotatingBlade>(h, 27);
        var ring = skill.bladeController!;
        Assert.Same(P(h).CarController!.CarInfo!.Transform, ring.Transform.Parent);
        var angles = ring.blades.Select(b => Angle(b.Transform.LocalPosition)).ToArray();
        // Three blades share 360 degrees, which puts them 120 apart; rounding takes off small
        // float errors.
        Assert.Equal([0f, 120f, 240f], angles.Select(a => MathF.Round(a)));
        Assert.All(ring.blades, b => Assert.Equal(4f, b.Transform.LocalPosition.Length(), 3));
        // Measured from the ring's own position, so movement of the vehicle does not count as
        // turning.
        var first = ring.blades[0].Transform.Position - ring.Transform.Position;
        h.Tick(60);
        var after = ring.blades[0].Transform.Position - ring.Transform.Position;
        // A turn across zero has to be folded back: from 300 to 30 degrees the difference is 270,
        // and 360 - 270 gives the real 90.
        float turned = MathF.Abs(Angle(after) - Angle(first));
        Assert.Equal(90f, MathF.Min(turned, 360f - turned), 0); // 90 degrees a second
        Assert.All(ring.blades, b => Assert.Equal(P(h).CarController!.MaxHP * 0.1f, b.MaxHP, 2));
    }

    /// <summary>
    /// Degrees from the +Z axis towards +X, in the range 0 to 360: (0,0,1) gives 0, (1,0,0) gives
    /// 90 and (-1,0,0) gives 270.
    /// </summary>
    private static float Angle(Vector3 v) => (MathF.Atan2(v.X, v.Z) * 180f / MathF.PI + 360f) % 360f;

    [Fact]
    public void ACoolDownCutOfATenthTwiceTurnsTenSecondsIntoEight()
    {
        using var h = Battle();
        // The two cuts add up before they are applied: 10 * (1 - 0.2) is 8, whereas one after the
        // other would give 8.1. They are granted before the blades are added.
        P(h).AddPassiveSkill(25, 2);
        Assert.Equal(8f, Add<SkillRotatingBlade>(h, 27).coldTime, 3);
    }

    /// <summary>
    /// The shield starts down, so it is up from 6 to 10 s, down until 16 s and then up again. The
    /// checks stand a tenth of a second on each side of those changes.
    /// </summary>
    [Fact]
    public void AShieldIsUpForFourSecondsAndDownForSix()
    {
        using var h = Battle();
        var shield = Add<SkillBulletproofShield>(h, 537); // not bought: starts down
        var seen = new List<(float, bool, int)>();
        int frame = 0;
        foreach (float t in new[] { 5.9f, 6.1f, 9.9f, 10.1f, 15.9f, 16.1f })
        {
            // The target frame is counted from the start, so rounding does not add up: 5.9 s is
            // frame 354 and 6.1 s is frame 366, which leaves 12 frames to tick.
            int target = (int)MathF.Round(t * 60f);
            h.Tick(target - frame);
            frame = target;
            seen.Add((t, shield.bActive, shield.bladeController!.blades.Count));
        }

        Assert.Equal([(5.9f, false, 0), (6.1f, true, 4), (9.9f, true, 4), (10.1f, false, 0), (15.9f, false, 0), (16.1f, true, 4)], seen);
    }

    [Fact]
    public void AKineticBurstLaunchesItsThreeWavesATenthOfASecondApart()
    {
        using var h = Battle();
        var p = P(h);
        var launcher = p.CarController!.lightWaveController!;
        Add<SkillKineticEnergyBurst>(h, 31);
        p.OnRobotTransformChanged(true);
        // The first wave leaves with the change of form itself, before any frame. Each round below
        // is 6 frames, a tenth of a second, and after the third wave the count stays.
        var counts = new List<int> { launcher.LaunchCount };
        for (int i = 0; i < 4; i++)
        {
            h.Tick(6);
            counts.Add(launcher.LaunchCount);
        }

        Assert.Equal([1, 2, 3, 3, 3], counts);
    }

    [Fact]
    public void ALaunchPointOutsideTheListLogsAndLaunchesNothingForThatPointOnly()
    {
        using var h = Battle();
        var launcher = P(h).CarController!.lightWaveController!;
        // Index 7 lies outside the launch points, so this call only logs. The next one, with index
        // 1, must still launch, which leaves the count at 1.
        launcher.LaunchWave("Effects/FX_PassiveWave", 1f, 1f, Vector3.One, 7, false, 0f);
        launcher.LaunchWave("Effects/FX_PassiveWave", 1f, 1f, Vector3.One, 1, false, 0f);
        Assert.Equal(1, launcher.LaunchCount);
        Assert.Contains(LightWaveController.LaunchError, h.Errors);
    }

    /// <summary>
    /// 360 / 7 is cut to 51 whole degrees, so the seven sectors end at 357 and the last 3 degrees
    /// stay empty.
    /// </summary>
    [Fact]
    public void SevenTrapsFallOneInEachSectorOfFiftyOneDegreesAndTheLastThreeDegreesGetNone()
    {
        using var h = Battle();
        var model = P(h).CarController!.vp!.carInfo!.Transform;
        var skill = Add<SkillEmptinessTrap>(h, 530);
        Assert.Equal(7, skill.LastRing.Count);
        for (int i = 0; i < 7; i++)
        {
            // Brought into the vehicle model's frame, so the sectors count from its own forward
            // direction.
            var local = model.InverseTransformPoint(skill.LastRing[i]);
            float a = Angle(local);
            // The highest angle allowed in the first sector is 50.01, so whole degrees from 0 to
            // 50 fit and 51 already belongs to the next trap.
            Assert.InRange(a, 51f * i - 0.01f, (51f * (i + 1)) - 0.99f);
            Assert.InRange(new Vector2(local.X, local.Z).Length(), 3f - 0.01f, 5f + 0.01f);
        }
    }

    [Fact]
    public void ASummonPlacesOneAllyAtEachOfItsTwoPointsWithHalfTheSkillAttack()
    {
        using var h = Battle();
        var car = P(h).CarController!;
        var skill = Add<SkillSummonNpc>(h, 39);
        // The shipped row summons at once, so both allies are there before a frame has run.
        Assert.Equal(2, skill.Summoned.Count);
        var points = car.lightWaveController!.points;
        for (int i = 0; i < 2; i++)
        {
            var npc = skill.Summoned[i];
            Assert.Equal(0.5f * car.CarProperty_!.SkillAttack, npc.EnemyProperty_!.DamageValue, 3);
            Assert.Equal(car.lightWaveController.Transform.TransformPoint(points[i].position), npc.Transform.Position);
            Assert.Equal(Velzo.Combat.Camp.Player, npc.CurCamp);
        }

        // One frame past the ten-second cool-down.
        h.Tick(10 * 60 + 1); // and two more at the cool-down
        Assert.Equal(4, skill.Summoned.Count);
    }

    /// <summary>
    /// Row 539 names kind 999 at points 0 and 1, so the error is logged twice, once for each point.
    /// </summary>
    [Fact]
    public void AKindMissingFromTheEnemyTableSummonsNothingAndEachPointLogs()
    {
        using var h = Battle();
        var skill = Add<SkillSummonNpc>(h, 539);
        Assert.Empty(skill.Summoned);
        Assert.Equal(2, h.Errors.Count(e => e == LightWaveController.SummonError));
    }

    /// <summary>
    /// The row must hold exactly two entries: 517 has one and 518 has three. Even the change to the
    /// car form then brings out no object.
    /// </summary>
    [Theory]
    [InlineData(517u)]
    [InlineData(518u)]
    public void AShadowCarRowWithoutTwoEntriesLogsAndShowsNothing(uint id)
    {
        using var h = Battle();
        var skill = Add<SkillDashShadowCar>(h, id);
        P(h).OnRobotTransformChanged(true);
        Assert.Null(skill.prefab);
        Assert.Contains("幻影车被动技能配置错误", h.Errors);
    }

    [Fact]
    public void ATrailTrapRaisedToALevelWithAnotherModelSwapsItsEntry()
    {
        // Trail traps are stored under their model name, so a level with another model has to
        // remove the old key or both traps would stay.
        using var h = Battle();
        var traps = P(h).CarController!.CarProperty_!;
        Add<SkillCarStateAddTrap>(h, 508);
        Assert.Equal(["Traps/Trap_Passive"], traps.CarStateTraps!.Keys);
        P(h).AddPassiveSkill(508, 1);
        Assert.Equal(["Traps/Trap_Spike"], traps.CarStateTraps.Keys);
        P(h).AddPassiveSkill(508, 1); // past its levels: the last level's trap stays
        Assert.Equal(["Traps/Trap_Spike"], traps.CarStateTraps.Keys);
        // Clearing the passives must also take the entry out of the vehicle record, which is where
        // the traps are kept.
        P(h).ClearPassiveSkill();
        Assert.Empty(traps.CarStateTraps);
    }

    [Fact]
    public void TheLaserStandsOnlyInTheTowerStanceAndARunEndedByItsDurationAllowsNoNewOneWhileTheVehicleStaysSlow()
    {
        using var h = Battle();
        var robot = P(h).CarController!.vp!.robotInfo!;
        robot.Enabled = false; // the stance is set by hand here
        robot.TowerStatus = false;
        var laser = Add<SkillStopWalkLaserGun>(h, 18);
        h.Tick(30);
        Assert.False(laser.bActive);
        Assert.False(laser.prefab!.ActiveSelf);

        // Stands in for the stance the disabled robot part would have set.
        robot.TowerStatus = true;
        h.Tick(2);
        Assert.True(laser.bActive);
        Assert.True(laser.prefab.ActiveSelf);
        Assert.Equal(robot.LaserMount!.Transform.Position, laser.prefab.Transform.Position);
        Assert.NotSame(robot.LaserMount.Transform, laser.prefab.Transform.Parent); // placed, not attached

        // Together with the 2 frames above this passes the four seconds of the run.
        h.Tick(4 * 60 + 2); // its duration
        Assert.False(laser.bActive);
        Assert.False(laser.prefab.ActiveSelf);
        // Eight seconds are longer than the six-second cool-down, so only the vehicle never having
        // moved fast enough can hold the laser back.
        h.Tick(8 * 60); // past the cool-down, never faster than the limit
        Assert.False(laser.bActive);
        // A hidden laser still belongs to its skill and must not lie in the effect pool, where
        // another user could take it.
        Assert.False(GameEffectPool.I.IsParked(laser.prefabName, laser.prefab));
    }

    [Fact]
    public void TheJumpAttacksObjectLandsOnlyAtTheFormsEndAndOnlyWhenTheSprintAllowedTheJump()
    {
        using var h = Battle();
        var p = P(h);
        var car = p.CarController!;
        var jump = Add<SkillTransEndJumpATK>(h, 16);
        Assert.True(car.ActiveTransJumpATK);
        // Counts only impacts that are active in the world, so one that is hidden or parked is
        // left out.
        int Impacts() => h.World.FindObjectsOfType<GroundColliderDamage>().Count(d => d.GameObject.Name.Contains("FX_JumpImpact", StringComparison.Ordinal) && d.GameObject.ActiveInHierarchy);

        // The flag is set by hand here; with it off, a full change into the car form and back must
        // bring no impact.
        car.AllowTransJumpATK = false;
        p.OnRobotTransformChanged(true);
        p.OnRobotTransformChanged(false);
        h.Tick(30);
        Assert.Equal(0, Impacts());

        car.AllowTransJumpATK = true;
        p.OnRobotTransformChanged(true);
        h.Tick(30);
        // Half a second inside the car form brings nothing; the wait begins with the change back.
        Assert.Equal(0, Impacts());
        p.OnRobotTransformChanged(false);
        h.Tick(6);
        Assert.Equal(0, Impacts()); // waits its 0.2 s
        // 6 + 12 frames make 0.3 s, past the 0.2 s wait.
        h.Tick(12);
        Assert.Equal(1, Impacts());

        p.ClearPassiveSkill();
        Assert.False(car.ActiveTransJumpATK);
        Assert.Equal(16u, jump.ID);
    }

    [Fact]
    public void HoverMinesGatherAboveTheVehicleUpToTheirMaximum()
    {
        using var h = Battle();
        h.World.Find("Spawners")?.SetActive(false); // no enemy sets a mine off while they gather
        var mines = Add<SkillShadowMine>(h, 28);
        var layer = mines.shadowMineController!;
        Assert.Equal(new Vector3(0f, 5f, 0f), layer.Transform.LocalPosition);
        Assert.Equal(3, layer.MaxCount);
        // With one mine every 2 s, 5.2 s give those of 2 s and 4 s. After another 5 s there would
        // be five, but the maximum keeps them at three.
        h.Tick(5 * 60 + 10);
        Assert.Equal(2, layer.Traps.Count(t => t != null));
        h.Tick(5 * 60);
        Assert.Equal(3, layer.Traps.Count(t => t != null));
    }

    [Fact]
    public void TheVehicleRecordsGrantedPassivesAreAddedAtTheirLevelsWhenTheBattleIsSetUp()
    {
        using var h = Battle();
        var p = P(h);
        var record = p.CarController!.CarProperty_!;
        // For this property the value is the passive's id and the last argument its level, so the
        // record grants 27 at level 2 and 1 at level 1.
        record.AddCarProperty(Property.eCarPropertyType.Passiveskill, 27f, 2);
        record.AddCarProperty(Property.eCarPropertyType.Passiveskill, 1f, 1);
        p.AddPlayerSkillByPlayerConduce();
        var blades = p.PassiveSkills.OfType<SkillRotatingBlade>().Single();
        Assert.Equal(2, blades.SkillCount);
        // The second level of passive 27 has four blades, one more than the first, so the level
        // was really used.
        Assert.Equal(4, blades.bladeController!.blades.Count);
        Assert.Contains(p.PassiveSkills, s => s is SkillDashDamage { SkillCount: 1 });
    }

    [Fact]
    public void AnEnergyReleaseCyclesOnTheRobotsRigsAndIsSuspendedInTheCarForm()
    {
        using var h = Battle();
        var p = P(h);
        var rigs = p.CarController!.MountController!;
        var release = Add<SkillEnergyRelease>(h, 35);
        Assert.True(release.IsUpdate);
        h.Tick(5 * 60 + 5); // the cool-down
        Assert.True(release.IsAdded);
        Assert.Equal(2, release.traps.Count);
        // The two traps hang on the first two mounts, in their order.
        Assert.Equal([rigs.AllMounts[0].Target, rigs.AllMounts[1].Target], release.traps.Select(t => t.Transform.Parent));
        h.Tick(3 * 60 + 5); // the life time
        Assert.False(release.IsAdded);
        Assert.Empty(release.traps);

        // The cool-down starts when a release ends: out from 5 to 8 s, then again at 13 s, and
        // this tick ends at about 13.2 s.
        h.Tick(5 * 60);
        Assert.True(release.IsAdded);
        // The change comes while traps are out, so it has to end the release as well as stop the
        // cycle.
        p.OnRobotTransformChanged(true);
        Assert.False(release.IsUpdate);
        Assert.False(release.IsAdded);
        Assert.False(rigs.AllMounts[0].Target!.Parent!.GameObject.ActiveSelf);
        // Twice the cool-down passes without a release, which shows that the cycle stands still in
        // the car form.
        h.Tick(10 * 60);
        Assert.False(release.IsAdded);
        p.OnRobotTransformChanged(false);
        Assert.True(release.IsUpdate);
        Assert.True(rigs.AllMounts[0].Target!.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void BladeSkillsEachTakeTheirOwnSlotAndOneThatFindsEverySlotOutShowsAndHidesNothing()
    {
        using var h = Battle();
        var p = P(h);
        var slots = p.CarController!.vp!.carInfo!.BladeSettings;
        Assert.Equal(2, slots.Length);
        // Passive 13 makes a new skill each time it is added, so three of them compete for two
        // slots.
        p.AddPassiveSkill(13, 1);
        p.AddPassiveSkill(13, 1);
        p.AddPassiveSkill(13, 1);
        var skills = p.PassiveSkills.OfType<SkillDashBlade>().ToArray();
        Assert.Equal(3, skills.Length);
        p.OnRobotTransformChanged(true);
        // Slots are given out in the order of the skills; the third finds none free and keeps -1.
        Assert.Equal([0, 1, -1], skills.Select(s => s.index));
        Assert.All(slots, b => Assert.True(b.IsShow && b._ColliderDamage!.GameObject.ActiveSelf));
        Assert.All(slots, b => Assert.Same(p.CarController.CarInfo, b._ColliderDamage!.Owner));

        // Switching off a skill with index -1 must not reach into the slots of the other two.
        skills[2].SetSkillActive(false); // the one without a slot: the others stay out
        Assert.All(slots, b => Assert.True(b.IsShow));
        p.OnRobotTransformChanged(false);
        Assert.All(slots, b => Assert.False(b.IsShow || b._ColliderDamage!.GameObject.ActiveSelf));
    }

    [Fact]
    public void TrapsFallOnEnemiesInRangeThreeAVolleyHalfASecondApartAndAgainEveryEightSeconds()
    {
        using var h = Battle();
        var car = P(h).CarController!;
        var enemy = TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
        // Five units away, inside the search radius of 12, so every volley finds a target.
        enemy.Transform.Position = car.GetObjectPosition() + new Vector3(0f, 0f, 5f);
        enemy.SetActive(true);
        var skill = Add<SkillFindEnemyAddTrap>(h, 29);
        var dropped = new List<int>();
        int frame = 0;
        // Traps fall at 0.5, 1 and 1.5 s and the next volley at 8, 8.5 and 9 s; the times stand
        // around those moments.
        foreach (float t in new[] { 0.4f, 0.6f, 1.1f, 1.6f, 7.9f, 8.1f, 9.1f })
        {
            int target = (int)MathF.Round(t * 60f);
            h.Tick(target - frame);
            frame = target;
            // Dropped is a running total, so the second volley goes on from 3.
            dropped.Add(skill.Dropped);
        }

        Assert.Equal([0, 1, 2, 3, 3, 4, 6], dropped);
    }

    /// <summary>
    /// Writes what a skill has read as one line of text. A few kinds put their values on the
    /// vehicle or its record, hence the second parameter. In most arms "is var i" matches always
    /// and only names the first level; the shield's is a real type test, needed to reach Duration.
    /// Kinds without an arm give their type name.
    /// </summary>
    private static string Describe(PassiveSkillBase s, NewCarController car) => s switch
    {
        SkillCarStateAddTrap t => car.CarProperty_!.CarStateTraps![t.CurrentTrapModel] is var i
            ? FormattableString.Invariant($"trap {i.model} every {i.coldTime} s at ({i.Offset.X}, {i.Offset.Y}, {i.Offset.Z}), {(i.isUseCarTransform ? "car" : "emitter")} frame") : "",
        SkillDashBroaden b => FormattableString.Invariant($"box {b.CurrentSize.ToString("0.#", CultureInfo.InvariantCulture)}"),
        SkillTransEndJumpATK j => FormattableString.Invariant($"jump {car.TransJumpTrigger} {car.TransJumpAniLen} s, wait {car.TransJumpWait} s, curve {j.JumpCurveId}, radius {car.TranJumpEenmyCheckRadius}, {j.prefabName} after {j.waitShowPrefab} s"),
        SkillDashShadowCar c => $"shadow {c.ActiveName} {c.prefabName}",
        SkillStopWalkLaserGun l => FormattableString.Invariant($"laser {l.InTrigger}/{l.OutTrigger} out {l.DeathAniLength} s, cd {l.CD} s, for {l.Duration} s, {l.prefabName}, limit {l.property!.PassiveSkillConditionData}"),
        SkillShadowSpread a => a.infos[0] is var i ? FormattableString.Invariant($"attached {i.model} x{i.DamageRate} {i.Scale.ToString("0.#", CultureInfo.InvariantCulture)} buff {i.AddBuffID}") : "",
        SkillBulletproofShield sh => sh.bladeInfos[0] is stSkillBulletproofShieldInfo i ? Blades(i) + FormattableString.Invariant($", up {i.Duration} s") : "",
        SkillRotatingBlade r => Blades(r.bladeInfos[0]),
        SkillShadowMine m => m.shadowMineInfos[0] is var i ? FormattableString.Invariant($"mines {i.MaxCount} x{i.DamageRate} every {i.IntervalTime} s {m.mineModel}") : "",
        SkillFindEnemyAddTrap f => FormattableString.Invariant($"volley {f.count} every {f.coldTime} s, {f.minTime} s apart, radius {f.findEnemyDistance}, {f.trapModels[0]}"),
        SkillEmptinessTrap e => e.trapInfos[0] is var i ? FormattableString.Invariant($"ring {i.count} x{i.DamageRate} at {i.range.X}..{i.range.Y} {i.TrapModel}") : "",
        SkillAddPrefab z => FormattableString.Invariant($"zone {z.m_ModelName} for {z.m_RecoveryTime} s"),
        SkillEnergyRelease r => r.infos[0] is var i ? FormattableString.Invariant($"release {i.count} x{i.DamageRate} life {i.LifeTime} s cd {i.ColdTime} s {i.model}") : "",
        SkillPeriodLightWave p => Waves(p.trapInfos[0]) + FormattableString.Invariant($", every {p.trapInfos[0].coldtime} s"),
        SkillKineticEnergyBurst k => Waves(k.trapInfos[0]),
        SkillSummonNpc n => n.npcInfos[0] is var i ? FormattableString.Invariant($"summon {i.NpcID} x{i.damageValue} cd{i.cdTime} at {string.Join(",", i.pointindexes)}{(i.isSummonNow ? ", now" : "")}") : "",
        _ => s.GetType().Name,
    };

    /// <summary>
    /// Used for both the blade ring and the shield, whose level data also fits this type; the
    /// shield's arm adds its up time.
    /// </summary>
    private static string Blades(stSkillRotateBladeInfo i) =>
        FormattableString.Invariant($"blades {i.BladeCount} x{i.DamageRate} r{i.Radius} {i.Speed}/s hp{i.Hp} cd{i.ColdTime} {i.bladeModel}");

    /// <summary>
    /// Used for the single burst and the repeating waves; the latter's arm adds the period. Numbers
    /// are written in the invariant culture, so the decimal point does not depend on the machine.
    /// </summary>
    private static string Waves(SkillKineticEnergyBurst.stKineticEnergyBurstInof i) =>
        FormattableString.Invariant($"waves {string.Join(",", i.pointindexes)} x{i.DamageRate} fly {i.flytime} s, {i.delayAddTime} s apart {i.TrapModel}");
}
