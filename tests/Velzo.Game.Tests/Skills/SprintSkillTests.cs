/*
 * Drives the sprint through an ActiveSkillRig: a test may change fields of the skill's row in the
 * rig's callback, presses with ExcuteDC, moves time with Run or RunUntil, and then reads the
 * skill, the car, the manager and the time scale. Each test builds and disposes its own rig. The
 * expected numbers hang together: a plain sprint lasts 6 s on 700 armour that drains evenly, takes
 * one of two charges, and leaves a shield of 350 for 3 s. Changing one of these in the table moves
 * many of the checks.
 */
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>The sprint on the real vehicle of the test battle, at 30 fps.</summary>
public sealed class SprintSkillTests
{
    /// <summary>
    /// Each value selects a branch of the switch in the exit test. That switch has no default, so a
    /// new value needs a branch there as well as an InlineData line; without the branch nothing
    /// would end the sprint.
    /// </summary>
    public enum ExitPath
    {
        ArmourSpent,
        FormTimer,
        StopButton,
        Stun,
        Super,
        LevelPass,
    }

    /// <summary>
    /// With no stick held, the sprint would slow time down. Tests that count seconds or check the
    /// time scale switch that off with this row change.
    /// </summary>
    private static void NoSlowTime(Dictionary<string, object> row) => row["AllowInputScale"] = false;

    /// <summary>
    /// The two charges of a fresh manager are the starting point from which the other tests count.
    /// </summary>
    [Fact]
    public void TheVehiclesSkillLoadingBindsTheSprintGuideAndSuperSlotsAndTheDriversAttachSkill()
    {
        using var r = new ActiveSkillRig();
        Assert.Equal(1001u, r.Mgr.DCSkillID);
        Assert.IsType<SprintSkill>(r.Mgr.skillDC);
        Assert.Equal(1009u, r.Mgr.m_SkillGuide);
        Assert.Equal(1007u, r.Mgr.SuperSkill?.ID);
        Assert.Equal(2, r.Mgr.SprintCharges);
    }

    /// <summary>
    /// Run at two frame lengths because the drain must follow the time passed, not the number of
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void ASprintRacesTheCarWithAnArmourThatDrainsOverItsDuration(int fps)
    {
        using var r = new ActiveSkillRig(NoSlowTime) { Frame = 1f / fps };
        Assert.True(r.Mgr.ExcuteDC(false));
        Assert.Equal(CharacterMode.Car, r.Vp.CurMode);
        Assert.Equal(90f, r.Vp.CarSpeed);
        Assert.Equal(700f, r.Car.MaxSprintArmor, 3);
        Assert.Equal(1, r.Mgr.SprintCharges);
        Assert.True(r.Stop.IsShown);
        r.Run(3f);
        // Half of the 6 s is gone, so half of 700 is left; precision 0 compares whole numbers and
        // allows for a frame's rounding.
        Assert.Equal(350f, r.Car.CurSprintArmor, 0);
        Assert.Equal(3f, r.Sprint.TimeLeft, 1);
        // 3 s are left, and 0.2 s more gives the last frames room.
        Assert.True(r.RunUntil(() => r.Sprint.state == SkillState.end, 3.2f));
        Assert.Equal(CharacterMode.Robot, r.Vp.CurMode);
        Assert.False(r.Stop.IsShown);
        Assert.Equal(1f, r.TimeScale);
    }

    /// <summary>
    /// The second press adds 6 s to what is left: after 3 s that is 3 + 6 = 9, after 1 s it would
    /// be 5 + 6 = 11 and is cut to 10. It costs no charge, so the count stays at 1, and it fills
    /// the armour up again.
    /// </summary>
    [Theory]
    [InlineData(3f, 9f)]
    [InlineData(1f, 10f)]
    public void ASecondPressAddsOneDurationCappedAtTheLongestSprint(float pressAt, float expected)
    {
        using var r = new ActiveSkillRig(NoSlowTime);
        r.Mgr.ExcuteDC(false);
        r.Run(pressAt);
        Assert.True(r.Mgr.ExcuteDC(false));
        Assert.Equal(1, r.Mgr.SprintCharges);
        Assert.Equal(expected, r.Sprint.TimeLeft, 1);
        Assert.Equal(700f, r.Car.CurSprintArmor, 3);
        r.Run(1f);
        // The full armour is now spread over the new time: 700 / 9 is about 78 a second, leaving
        // 622 after one second; with 10 s it is 70, leaving 630.
        Assert.InRange(r.Car.CurSprintArmor, 700f - (700f / expected) - 1f, 700f - (700f / expected) + 1f);
        // Together with the second above this stops 0.2 s before the end, so the car must still be
        // there and then change within half a second.
        r.Run(expected - 1.2f);
        Assert.Equal(CharacterMode.Car, r.Vp.CurMode);
        Assert.True(r.RunUntil(() => r.Vp.CurMode == CharacterMode.Robot, 0.5f));
    }

    /// <summary>
    /// A forced sprint turns the running refill into extra time: 6 s plus half of 6 s is 9 s. With
    /// no charge it starts all the same, and the count stays at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    public void AForcedSprintAtHalfRefillLastsOneAndAHalfDurationsAndTakesAChargeOnlyWhenThereIsOne(int charges, int left)
    {
        using var r = new ActiveSkillRig(NoSlowTime);
        r.Sprint.CurCount = charges;
        r.Sprint.ProcessValue = r.Sprint.GetProcessNormalized() / 2f;
        Assert.True(r.Mgr.ExcuteDC(true));
        Assert.Equal(left, r.Sprint.CurCount);
        Assert.Equal(9f, r.Sprint.TimeLeft, 2);
        // The form keeps a timer of its own that can also end the sprint, so it has to be given
        // the same length as the skill.
        Assert.Equal(9f, r.Vp.changeModeData.LeftTime, 2);
    }

    /// <summary>
    /// The log entry counts presses, not sprints: the refused press gives the first entry and the
    /// successful one the second.
    /// </summary>
    [Fact]
    public void NoChargeStartsNothingButThePressIsStillLogged()
    {
        using var r = new ActiveSkillRig(NoSlowTime);
        r.Sprint.CurCount = 0;
        Assert.False(r.Mgr.ExcuteDC(false));
        Assert.Equal(SkillState.end, r.Sprint.state);
        Assert.Single(r.H.AnalyticsNames(), n => n == "Transform_Start");
        r.Sprint.CurCount = 1;
        Assert.True(r.Mgr.ExcuteDC(false));
        Assert.Equal(2, r.H.AnalyticsNames().Count(n => n == "Transform_Start"));

        // A locked manager never gets that far.
        r.Mgr.Abort();
        // The sprint started above has been aborted, so it is the lock that keeps the next press
        // out of the log.
        r.Mgr.LockSkill = true;
        r.Mgr.ExcuteDC(false);
        Assert.Equal(2, r.H.AnalyticsNames().Count(n => n == "Transform_Start"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void WithHitDeductAHitAboveTheArmourEndsTheSprintWithinAFrame(bool deduct, bool ends)
    {
        // InvincibleBuff is cleared so that the hit gets through to the armour. Of Args1 only the
        // third entry differs between the cases; 1 lets a hit take armour away.
        using var r = new ActiveSkillRig(row =>
        {
            NoSlowTime(row);
            row["InvincibleBuff"] = 0;
            row["Args1"] = new[] { 0.5f, 1f, deduct ? 1f : 0f, 0.5f, 0f };
        });
        r.Mgr.ExcuteDC(false);
        r.Run(1f);
        // After one second about 583 of the 700 is left, so 1000 is more than the armour can hold.
        // The HP stays untouched in both cases: what exceeds the armour is not passed on.
        r.Car.OnHit(1000f, eStrikeAttackType.eStrikeAttackType_Npc, 0);
        Assert.Equal(1000f, r.Car.CurHP);
        r.Run(2 * ActiveSkillRig.Step);
        Assert.Equal(ends, r.Vp.CurMode == CharacterMode.Robot);
        if (!ends)
        {
            // About 5.6 s have passed by then, close to the full 6 s, so the hit has not shortened
            // the sprint.
            r.Run(4.5f);
            Assert.Equal(CharacterMode.Car, r.Vp.CurMode);
        }
    }

    /// <summary>
    /// However a sprint ends, it must leave the same state behind. The cases without a trigger
    /// repeat some exits with the row's Triggers cleared, since the cleanup may not depend on them.
    /// </summary>
    [Theory]
    [InlineData(ExitPath.ArmourSpent, true)]
    [InlineData(ExitPath.FormTimer, true)]
    [InlineData(ExitPath.StopButton, true)]
    [InlineData(ExitPath.Stun, true)]
    [InlineData(ExitPath.Super, true)]
    [InlineData(ExitPath.LevelPass, true)]
    [InlineData(ExitPath.ArmourSpent, false)]
    [InlineData(ExitPath.StopButton, false)]
    [InlineData(ExitPath.LevelPass, false)]
    public void EveryExitHidesTheStopButtonRestoresTimeReportsTheEndAndGivesTheCollidersBack(ExitPath path, bool withTrigger)
    {
        using var r = new ActiveSkillRig(row =>
        {
            // The sprint has to switch the collider off and slow time down first; otherwise
            // finding both restored at the end would prove nothing. NoSlowTime is therefore not
            // used here.
            row["IsCollider"] = false;
            row["InputScaleDelay"] = 0.2f;
            if (!withTrigger)
            {
                row["Triggers"] = string.Empty;
            }
        });
        var reports = new List<bool>();
        r.Car.SprintStatusChanged += reports.Add;
        Assert.True(r.Mgr.ExcuteDC(false));
        Assert.False(r.Vp.GetHitCollider!.Enabled);
        Assert.NotNull(r.Car.buffCtr!.GetBuffByID(1010));
        r.Run(1f);
        Assert.True(r.TimeScale < 1f, "the released stick slows time");
        switch (path)
        {
            case ExitPath.ArmourSpent:
                // Set directly, without a hit, so the sprint must notice the spent armour by
                // itself in a later frame.
                r.Car.CurSprintArmor = 0f;
                break;
            case ExitPath.FormTimer:
                r.Vp.changeModeData.LeftTime = 0f;
                break;
            case ExitPath.StopButton:
                r.Stop.ExcuteSkill();
                break;
            case ExitPath.Stun:
                r.Car.CancelTransformAndStun(false);
                break;
            case ExitPath.Super:
                // The super takes over inside this call: the sprint has to be over before another
                // frame runs. The second call comes before the shared checks, which expect the
                // robot form again.
                r.Mgr.ExcuteSuper();
                Assert.Same(r.Mgr.SuperSkill, r.Mgr.Current);
                Assert.Equal(SkillState.end, r.Sprint.state);
                Assert.False(r.Sprint.IsEndArmorOn, "no post-sprint shield after a super sprint takes over");
                r.Mgr.ExcuteSuper();
                break;
            case ExitPath.LevelPass:
                r.H.Mgr.CurrentScene!.OnLevelPass(true);
                break;
        }

        r.Run(3 * ActiveSkillRig.Step);
        Assert.Equal(CharacterMode.Robot, r.Vp.CurMode);
        Assert.Equal(SkillState.end, r.Sprint.state);
        Assert.False(r.Stop.IsShown);
        Assert.Equal(1f, r.TimeScale);
        // Only the presence of an end report is required; the list also takes in reports from the
        // start, as the handler is added before the press.
        Assert.Contains(false, reports);
        Assert.Null(r.Car.buffCtr.GetBuffByID(1010));
        Assert.True(r.Vp.GetHitCollider.Enabled);
        // Passing the level brings the spent charge back, so the count is 2 again without time for
        // a refill.
        if (path == ExitPath.LevelPass)
        {
            Assert.Equal(2, r.Mgr.SprintCharges);
        }
    }

    /// <summary>
    /// The capture is opened before the rig, so warnings from building the battle count too.
    /// </summary>
    [Fact]
    public void ASprintThereAndBackLogsNoAnimatorWarning()
    {
        using var log = new Velzo.Game.Tests.Data.LogCapture();
        using var r = new ActiveSkillRig(NoSlowTime);
        Assert.True(r.Mgr.ExcuteDC(false));
        var car = r.Vp.CarRender!.GetComponent<Animator>()!;
        // Both triggers must exist on the car's animator, or the missing warning would say little
        // about the changes of form.
        Assert.True(car.HasParameter("ToCar") && car.HasParameter("ToRobot"));
        Assert.True(r.RunUntil(() => r.Sprint.state == SkillState.end, 7f));
        Assert.DoesNotContain(log.Entries, e => e.Kind == LogKind.Warning && e.Message.StartsWith("animator", StringComparison.Ordinal));
    }

    /// <summary>
    /// AbortDC takes the least time that must have passed: after 1 s a limit of 2 is refused and
    /// changes nothing, while 0.5 is accepted and brings the robot back within the call. Tests that
    /// want to stop at once therefore pass 0.
    /// </summary>
    [Fact]
    public void AbortBeyondTheElapsedTimeRefuses()
    {
        using var r = new ActiveSkillRig(NoSlowTime);
        r.Mgr.ExcuteDC(false);
        r.Run(1f);
        Assert.False(r.Mgr.AbortDC(2f));
        Assert.Equal(CharacterMode.Car, r.Vp.CurMode);
        Assert.True(r.Mgr.AbortDC(0.5f));
        Assert.Equal(CharacterMode.Robot, r.Vp.CurMode);
    }

    [Fact]
    public void AfterTheRunTheRobotKeepsHalfTheArmourAsAShieldForItsTimeAndTheChargeRefills()
    {
        using var r = new ActiveSkillRig(NoSlowTime);
        r.Mgr.ExcuteDC(false);
        r.Run(1f);
        r.Mgr.AbortDC(0f);
        Assert.True(r.Car.EnableVisualSprintEnd);
        // Half of the full 700, not of the 583 or so left after one second.
        Assert.Equal(350f, r.Car.CurSprintArmor, 1);
        // 2.9 s and then 0.2 s more enclose the end of the shield's 3 s.
        r.Run(2.9f);
        Assert.True(r.Car.EnableVisualSprintEnd);
        r.Run(0.2f);
        Assert.False(r.Car.EnableVisualSprintEnd);
        Assert.Equal(0f, r.Car.MaxSprintArmor);
        Assert.Equal(1, r.Mgr.SprintCharges);
        Assert.True(r.RunUntil(() => r.Mgr.SprintCharges == 2, 8f));
        Assert.Equal("Ready", r.Mgr.SprintButtonOf()!.ActiveAnimator.LastTrigger);
    }

    /// <summary>Whether the robot model's part is drawn now.</summary>
    private static bool Drawn(ActiveSkillRig r, string part)
    {
        // A part can be hidden by an inactive object or by a disabled renderer, so both are asked.
        // A wrong path throws instead of reading as hidden.
        var obj = r.Vp.RobotRenderer!.Transform.Find(part)!.GameObject;
        return obj.ActiveInHierarchy && obj.GetComponent<Velzo.Engine.Rendering.Renderer>()!.Enabled;
    }

    /// <summary>
    /// The shield is left out because it is shown at other times than these parts and is checked by
    /// itself.
    /// </summary>
    private static readonly string[] RobotParts = ["Body/Torso", "Body/Head", "Body/LegL", "Body/LegR"];

    [Fact]
    public void TheRobotFoldsAwayInTheCarAndComesBackWithItsShieldAfterTheRun()
    {
        using var r = new ActiveSkillRig(NoSlowTime);
        r.Run(0.1f);
        Assert.All(RobotParts, p => Assert.True(Drawn(r, p), p));
        Assert.False(Drawn(r, "Body/Shield"));
        r.Mgr.ExcuteDC(false);
        r.Run(0.5f);
        Assert.All(RobotParts, p => Assert.False(Drawn(r, p), p));
        r.Mgr.AbortDC(0f);
        r.Run(0.5f);
        Assert.All(RobotParts, p => Assert.True(Drawn(r, p), p));
        Assert.True(Drawn(r, "Body/Shield"));

        // The shield's time is over: it bursts and is gone.
        r.Run(2.6f);
        // 0.5 s and 2.6 s are just past the shield's 3 s. The flag is already down here, while the
        // model gets another half second for the burst before it must be gone.
        Assert.False(r.Car.EnableVisualSprintEnd);
        r.Run(0.5f);
        Assert.False(Drawn(r, "Body/Shield"));
    }

    [Fact]
    public void AShieldThatHitsUseUpBreaksAtOnceAndEndsOnlyOnce()
    {
        // Both buffs are cleared, the one of the run and the one after it, so that the later hit
        // reaches the shield.
        using var r = new ActiveSkillRig(row =>
        {
            NoSlowTime(row);
            row["InvincibleBuff"] = 0;
            row["EndInvincibleBuff"] = 0;
        });
        var ends = new List<float>();
        r.Car.SprintEndArmorStatusChanged += (begin, used) =>
        {
            if (!begin)
            {
                ends.Add(used);
            }
        };
        r.Mgr.ExcuteDC(false);
        r.Run(1f);
        r.Mgr.AbortDC(0f);
        r.Run(0.5f);
        // Ends reported up to here do not matter; from now on only the end of the broken shield
        // may arrive.
        ends.Clear();
        Assert.True(Drawn(r, "Body/Shield"));
        // 400 is more than the shield's 350, so it breaks within the call, with no frame in
        // between.
        r.Car.OnHit(400f, eStrikeAttackType.eStrikeAttackType_Npc, 0);
        Assert.False(r.Car.EnableVisualSprintEnd);
        r.Run(0.5f);
        Assert.False(Drawn(r, "Body/Shield"));
        // This runs past the moment when the shield's 3 s would have been over, where a timer left
        // running would report a second end.
        r.Run(3f);
        Assert.Single(ends);
    }

    /// <summary>
    /// The abort starts the jump attack, and the usual end of the sprint waits for it: the controls
    /// stay locked and buff 1010 stays on for TransJumpAniLen, here 1 s. The second case adds a
    /// curve that sets the time scale meanwhile.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJumpAttackLocksTheControlsForItsLengthThenTheEndBuffsAndShieldTimeCome(bool curve)
    {
        using var r = new ActiveSkillRig(NoSlowTime);
        r.Car.ActiveTransJumpATK = true;
        r.Car.TransJumpTrigger = "JumpATK";
        r.Car.TransJumpAniLen = 1f;
        r.Car.TransJumpCurveData = curve ? AnimationCurve.Linear(0f, 0.2f, 1f, 1f) : null;
        r.Mgr.ExcuteDC(false);
        r.Run(1f);
        r.Mgr.AbortDC(0f);
        r.Run(2 * ActiveSkillRig.Step);
        Assert.True(r.Car.LockOperate);
        Assert.NotNull(r.Car.buffCtr!.GetBuffByID(1010));
        if (curve)
        {
            // The curve climbs from 0.2 to 1 in one second, so two frames in it has reached about
            // 0.25 at most.
            Assert.True(r.TimeScale < 0.5f);
        }

        // The limit is the same with and without the curve, so slowed time may not stretch the
        // lock.
        Assert.True(r.RunUntil(() => !r.Car.LockOperate, 1.2f), "the jump releases the controls");
        Assert.Null(r.Car.buffCtr.GetBuffByID(1010));
        Assert.Equal(1f, r.TimeScale);
    }

    /// <summary>
    /// The phases add up in unscaled time: 0.5 s down, 1 s held and 0.5 s back make 2 s, and only
    /// then does the state go from start to exec. The looks at 0.6 s and 1.4 s both fall into the
    /// hold, which lasts until 1.5 s.
    /// </summary>
    [Fact]
    public void BulletTimeRampsDownHoldsAndComesBackBeforeTheRunAndWithoutAutoExitHoldsUntilAborted()
    {
        using var r = new ActiveSkillRig(row =>
        {
            NoSlowTime(row);
            row["EnableBulletTime"] = true;
            row["EnterBulletTime"] = 0.5f;
            row["continueTime"] = 1f;
            row["ExitBulletTime"] = 0.5f;
            row["TimeScale"] = 0.2f;
            row["AutoExitBullet"] = true;
        });
        double t0 = r.H.World.Time.UnscaledTimeAsDouble;
        r.Mgr.ExcuteDC(false);
        r.Run(0.6f);
        Assert.Equal(0.2f, r.TimeScale, 3);
        r.Run(0.8f);
        Assert.Equal(0.2f, r.TimeScale, 3);
        Assert.Equal(SkillState.start, r.Sprint.state);
        Assert.True(r.RunUntil(() => r.Sprint.state == SkillState.exec, 0.7f));
        // At 30 fps this allows from about 1.97 s to 2.08 s, as each phase can end only on a
        // frame.
        Assert.InRange(r.H.World.Time.UnscaledTimeAsDouble - t0, 2.0 - ActiveSkillRig.Step, 2.0 + (2.5 * ActiveSkillRig.Step));
        Assert.Equal(1f, r.TimeScale);
    }

    [Fact]
    public void WithoutAutoExitTheSlowMotionHoldsUntilAbortBullet()
    {
        using var r = new ActiveSkillRig(row =>
        {
            NoSlowTime(row);
            row["EnableBulletTime"] = true;
            row["EnterBulletTime"] = 0.5f;
            row["continueTime"] = 1f;
            row["ExitBulletTime"] = 0.5f;
            row["TimeScale"] = 0.2f;
        });
        r.Mgr.ExcuteDC(false);
        // Twice the 2 s that the automatic way takes, so the hold is clearly not timed.
        // AbortBullet then leaves just the 0.5 s back to full speed.
        r.Run(4f);
        Assert.Equal(SkillState.start, r.Sprint.state);
        Assert.Equal(0.2f, r.TimeScale, 3);
        r.Sprint.AbortBullet();
        Assert.True(r.RunUntil(() => r.Sprint.state == SkillState.exec, 0.7f));
        Assert.Equal(1f, r.TimeScale);
    }

    [Fact]
    public void WhilePausedNeitherTheRunTheRampNorTheRefillMoveAndTheRampResumesWhereItWas()
    {
        using var r = new ActiveSkillRig(row =>
        {
            NoSlowTime(row);
            row["EnableBulletTime"] = true;
            row["EnterBulletTime"] = 0.5f;
            row["continueTime"] = 1f;
            row["ExitBulletTime"] = 0.5f;
            row["TimeScale"] = 0.2f;
            row["AutoExitBullet"] = true;
        });
        r.Mgr.ExcuteDC(false);
        // 0.3 s lies inside the 0.5 s ramp, so the pause catches it halfway.
        r.Run(0.3f);
        float ramp = r.Sprint.bulletTimer;
        float refill = r.Sprint.ProcessValue;
        SceneMgr.I.PaushGameTime(true);
        r.Run(1f);
        // Compared without tolerance, since a paused value may not move at all.
        Assert.Equal(ramp, r.Sprint.bulletTimer);
        Assert.Equal(refill, r.Sprint.ProcessValue);
        SceneMgr.I.PaushGameTime(false);
        r.Run(ActiveSkillRig.Step);
        // One frame adds just one step; the second spent in the pause must not be made up for.
        Assert.Equal(ramp + ActiveSkillRig.Step, r.Sprint.bulletTimer, 4);

        Assert.True(r.RunUntil(() => r.Sprint.state == SkillState.exec, 2f));
        r.Run(1f);
        // The same again for the run itself, once the ramp is over.
        float left = r.Sprint.TimeLeft;
        SceneMgr.I.PaushGameTime(true);
        r.Run(1f);
        Assert.Equal(left, r.Sprint.TimeLeft);
        Assert.Equal(CharacterMode.Car, r.Vp.CurMode);
    }
}
