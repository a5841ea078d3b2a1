/*
 * Runs the attach skills, the guide slot and the level's end on a real test battle through
 * ActiveSkillRig. An attach test binds a skill row, gains a charge where the row needs energy,
 * starts the skill with ExcuteAC or the button, steps frames and reads the skill's state and its
 * effect on the robot. Binding comes first, as the charges belong to the bound skill. The second
 * class checks how time scale, sprint charges and a running skill come out of the guide display
 * and a level pass.
 */
using Velzo.Engine.Core;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>The attach slot and the three weapon and effect skills on the test battle's vehicle.</summary>
public sealed class AttachSkillTests
{
    private static Dictionary<string, object> Swap(float[] args) => ActiveSkillRig.Row(1101, 1, r =>
    {
        r["RestoreType"] = 1;
        r["RestoreArgs"] = new[] { 10f, 8f, 0.5f };
        r["Args"] = args;
        r["Triggers"] = string.Empty;
    });

    /// <summary>
    /// The edit turns input scaling off for sprint row 1001, so a sprint started here does not
    /// bring that time change into the test.
    /// </summary>
    private static ActiveSkillRig Rig(params Dictionary<string, object>[] rows) => new(row => row["AllowInputScale"] = false, 200f, rows);

    [Fact]
    public void EnergyChargesComeFromKillsAndExpireTogether()
    {
        using var r = Rig(Swap([0f, 1f]));
        r.Mgr.BindAttachSkill(1101);
        Assert.Equal(0, r.Mgr.CurSkillACCount);
        // Eight points give no charge, twelve give one and sixteen give two, so the second charge
        // does not need as many points as a first one from empty.
        r.Mgr.AddUltPoints(4f);
        r.Mgr.AddUltPoints(4f);
        Assert.Equal(0, r.Mgr.CurSkillACCount);
        r.Mgr.AddUltPoints(4f);
        Assert.Equal(1, r.Mgr.CurSkillACCount);
        Assert.Equal(1f, r.Mgr.ProcessAC);
        r.Mgr.AddUltPoints(4f);
        Assert.Equal(2, r.Mgr.CurSkillACCount);
        // No frame ran between the gains, so both charges share one start. They are still there at
        // 7.9 s and gone together at 8.1 s, which brackets the 8 in RestoreArgs; the progress then
        // stands at half and not at zero.
        r.Run(7.9f);
        Assert.Equal(2, r.Mgr.CurSkillACCount);
        r.Run(0.2f);
        Assert.Equal(0, r.Mgr.CurSkillACCount);
        Assert.Equal(0.5f, r.Mgr.ProcessAC, 4);
    }

    [Fact]
    public void TheAttachButtonRunsTheSkillOnlyWithAChargeAndNotDuringASprint()
    {
        using var r = Rig(Swap([0f, 1f]));
        r.Mgr.BindAttachSkill(1101);
        var button = r.Mgr.AttachButtonOf()!;
        // No points have been added yet, so the press must leave the skill idle.
        button.ExcuteSkill();
        Assert.False(button.IsActiveSkill);
        r.Mgr.AddUltPoints(10f);
        // The sprint is running, so ExcuteAC refuses although a charge is ready.
        r.Mgr.ExcuteDC(false);
        Assert.False(r.Mgr.ExcuteAC(false));
        r.Mgr.AbortDC(0f);
        r.Run(0.1f);
        button.ExcuteSkill();
        Assert.True(button.IsActiveSkill);
        // Ten points gave the one charge. The refused try did not spend it, or the button press
        // could not have started the skill.
        Assert.Equal(0, r.Mgr.CurSkillACCount);
    }

    // The robot may turn a little toward enemies meanwhile (tower stance); points are compared loosely.
    private static void Near(Vector3? expected, Vector3 actual) =>
        Assert.True(expected != null && Vector3.Distance(expected.Value, actual) < 0.05f, $"{actual} is not near {expected}");

    /// <summary>
    /// Args are read as pairs of weapon places, with an odd last value as the delay. The first row
    /// swaps 0 with 1 and 2 with 3 after 0.5 s, the second swaps 0 with 1 at once, and the third
    /// has no pair, so it ends without moving anything.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 2f, 3f, 0.5f }, 0.5f, true)]
    [InlineData(new[] { 0f, 1f }, 0f, true)]
    [InlineData(new[] { 0f }, 0f, false)]
    public void ChangeWeaponSwapsThePairsAfterItsDelayThenEndsAndASecondUsePutsThemBack(float[] args, float delay, bool swaps)
    {
        using var r = Rig(Swap(args));
        var robot = r.Vp.robotInfo!;
        // The positions are copied as values before the skill runs, so the swap cannot change what
        // is compared later.
        var before = robot.WeaponPoints.Select(p => p!.Position).ToArray();
        var ranges = robot.WeaponRangePoints.Select(p => p?.Position).ToArray();
        r.Mgr.BindAttachSkill(1101);
        r.Mgr.AddUltPoints(10f);
        Assert.True(r.Mgr.ExcuteAC(false));
        if (delay > 0f)
        {
            Assert.Equal(SkillState.exec, r.Mgr.skillAC!.state);
            // The checks fall at 0.4 s and 0.6 s, on both sides of the 0.5 s delay.
            r.Run(delay - 0.1f);
            Near(before[0], robot.WeaponPoints[0]!.Position);
            r.Run(0.2f);
        }

        // With no delay the skill has already ended inside the ExcuteAC call, as no frame has run
        // since.
        Assert.Equal(SkillState.end, r.Mgr.skillAC!.state);
        Assert.True(Vector3.Distance(swaps ? before[1] : before[0], robot.WeaponPoints[0]!.Position) < 0.05f);
        // The range points are checked only where the robot has a second one, since entries may be
        // null.
        if (swaps && ranges.Length > 1 && ranges[1] != null)
        {
            Near(ranges[1], robot.WeaponRangePoints[0]!.Position);
        }

        if (args.Length >= 4)
        {
            Near(before[3], robot.WeaponPoints[2]!.Position);
        }

        // The first use spent its charge, so a second must be earned. Swapping the same pairs
        // again is what puts the weapons back.
        r.Mgr.AddUltPoints(10f);
        r.Mgr.ExcuteAC(false);
        r.Run(delay + 0.1f);
        Near(before[0], robot.WeaponPoints[0]!.Position);
    }

    [Fact]
    public void ShowPrefabShowsItsObjectHalfASkillDistanceAheadForHalfItsDuration()
    {
        // This row keeps the default RestoreType 0, and the skill starts without any points being
        // added. The effect path is the fourth entry of Effects, after three empty ones.
        using var r = Rig(ActiveSkillRig.Row(1102, 2, row =>
        {
            row["SkillDuration"] = 4f;
            row["Args"] = new[] { 6f };
            row["Effects"] = ",,,Effects/FX_BuffScope";
            row["Triggers"] = string.Empty;
            row["RestoreArgs"] = new[] { 10f, 1f };
            row["MaxCount"] = 1;
        }));
        r.Mgr.BindAttachSkill(1102);
        var skill = (ShowFrefabSkill)r.Mgr.skillAC!;
        Assert.True(r.Mgr.ExcuteAC(false));
        r.Run(0.5f);
        Assert.NotNull(skill.Obj);
        // Half of the 6 in Args is 3 units. The direction is the robot parent's where there is
        // one, otherwise the vehicle's own.
        var ahead = r.Car.Transform.Position + ((r.Vp.RobotParent?.Forward ?? r.Car.Transform.Forward) * 3f);
        Assert.True(Vector3.Distance(ahead, skill.Obj!.Transform.Position) < 0.01f);
        // This brings the total to 1.9 s, just short of half the 4 s duration. The skill must
        // still run here and then end within the next 0.2 s.
        r.Run(1.4f);
        Assert.Equal(SkillState.exec, skill.state);
        Assert.True(r.RunUntil(() => skill.state == SkillState.end, 0.2f));
        Assert.Null(skill.Obj);
    }

    [Fact]
    public void AbortingWeaponForwardRestoresTheRangeRotationsAtOnce()
    {
        using var r = Rig(ActiveSkillRig.Row(1103, 3, row =>
        {
            row["SkillDuration"] = 5f;
            row["Triggers"] = string.Empty;
            row["RestoreArgs"] = new[] { 10f, 1f };
            row["MaxCount"] = 1;
        }));
        var robot = r.Vp.robotInfo!;
        var range = robot.WeaponRangePoints[0]!;
        var point = robot.WeaponPoints[0]!;
        var original = range.Rotation;
        r.Mgr.BindAttachSkill(1103);
        Assert.True(r.Mgr.ExcuteAC(false));
        // The weapon point is turned after the start to give the range something to follow;
        // otherwise the two might agree without the skill doing anything.
        point.Rotation = MathEx.AngleAxis(90f, Vector3.UnitY) * point.Rotation;
        r.Run(0.2f);
        Assert.Equal(0f, MathEx.Angle(point.Rotation, range.Rotation), 1);
        r.Mgr.Abort();
        // No frame runs after the abort, so both the state and the restored rotation must come
        // from the Abort call itself.
        Assert.Equal(SkillState.end, r.Mgr.skillAC!.state);
        Assert.Equal(0f, MathEx.Angle(original, range.Rotation), 1);
    }
}

/// <summary>The guide slot, the released stick and the level's end through the scene manager.</summary>
public sealed class GuideAndLevelPassTests
{
    [Fact]
    public void TheGuideDisplayTweensTimeDownWhileTheStickRestsAndBackWhenHeld()
    {
        using var r = new ActiveSkillRig();
        var signals = new List<bool>();
        r.Car.NewGuidShowUI = signals.Add;
        // Row 1009 comes from the rig, and GuideSkillCheck accepts it only until AbortGuide ends
        // the guide.
        r.Mgr.ExcuteGuide(true);
        Assert.True(r.Mgr.GuideSkillCheck(1009));

        // The stick rests: the input controller shows the guide display every frame.
        r.Run(0.3f);
        Assert.Equal(0.5f, r.TimeScale, 3);
        Assert.True(r.Mgr.GuideUIState);
        Assert.True(r.Mgr.AbortGuide());
        Assert.False(r.Mgr.GuideSkillCheck(1009));
        // This call plays the part of the held stick, and the 0.3 s after it is enough for time to
        // return to normal speed.
        r.Mgr.GuideUI(false, 0.5f, 0.2f);
        r.Run(0.3f);
        Assert.Equal(1f, r.TimeScale, 3);
        // Only two signals arrive although the display is asked for on every frame, so repeated
        // requests are not reported.
        Assert.Equal([false, true], signals);
    }

    [Fact]
    public void TheLevelPassMidSprintInBulletTimeEndsTheSprintWithTimeBackAndChargesFull()
    {
        using var r = new ActiveSkillRig(row =>
        {
            row["AllowInputScale"] = false;
            row["EnableBulletTime"] = true;
            row["EnterBulletTime"] = 0.5f;
            row["continueTime"] = 1f;
            row["ExitBulletTime"] = 0.5f;
            row["TimeScale"] = 0.2f;
        });
        var reports = new List<bool>();
        r.Car.SprintStatusChanged += reports.Add;
        r.Mgr.ExcuteDC(false);
        // Entering bullet time takes 0.5 s, so at 0.8 s the scale has settled at the row's 0.2 and
        // the level pass falls in the slow part.
        r.Run(0.8f);
        Assert.Equal(0.2f, r.TimeScale, 3);
        r.H.Mgr.CurrentScene!.OnLevelPass(true);
        r.Run(2 * ActiveSkillRig.Step);
        Assert.Equal(SkillState.end, r.Sprint.state);
        Assert.Equal(1f, r.TimeScale);
        Assert.False(r.Stop.IsShown);
        Assert.Equal([true, false], reports);
        // Two is the row's MaxCount: the pass fills the charges up even though a sprint was just
        // used.
        Assert.Equal(2, r.Mgr.SprintCharges);
    }

    [Fact]
    public void ARunningAttachSkillOutlivesTheLevelPassOnlyByItsShowTime()
    {
        using var r = new ActiveSkillRig(row => row["AllowInputScale"] = false, 200f, ActiveSkillRig.Row(1102, 2, row =>
        {
            row["SkillDuration"] = 4f;
            row["Args"] = new[] { 6f };
            row["Effects"] = ",,,Effects/FX_BuffScope";
            row["Triggers"] = string.Empty;
            row["RestoreArgs"] = new[] { 10f, 1f };
            row["MaxCount"] = 1;
        }));
        r.Mgr.BindAttachSkill(1102);
        var skill = (ShowFrefabSkill)r.Mgr.skillAC!;
        Assert.True(r.Mgr.ExcuteAC(false));
        r.Run(0.5f);
        Assert.Equal((SkillState.exec, true), (skill.state, skill.Obj != null));

        // The pass resets it (its show time starts again); it then ends and gives its object back.
        r.H.Mgr.CurrentScene!.OnLevelPass(true);
        // The show time is half of 4 s. As the pass starts it again, the limit must cover a full 2
        // s and not just the 1.5 s that were left.
        Assert.True(r.RunUntil(() => skill.state == SkillState.end, 2.2f));
        Assert.Null(skill.Obj);
        Assert.Equal(1f, r.TimeScale);
        Assert.Equal(2, r.Mgr.SprintCharges);
    }
}
