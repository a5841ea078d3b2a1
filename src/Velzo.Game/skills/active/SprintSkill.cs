/*
 * Runs the sprint on top of the base skill, with the car's sprint armour as its clock.
 * OnExcuteSkill switches the vehicle to car form and fills the armour, and UpdateProcess drains it
 * by time. When it is empty the vehicle's mode timer is made to expire, and the vehicle's status
 * change comes back through SprintEnd to OnExit. OnExit decides on the jump attack, starts
 * DelayEndSkill and may raise the end shield, which reuses the same armour value. While the skill
 * rests, UpdateProcess refills ProcessValue into charges and times the shield, so it must be
 * called in both states.
 */
using System.Collections;
using Velzo.Engine.Animation;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Skills;

/// <summary>
/// The sprint: the robot becomes the car for a limited time with a draining sprint armour; the run can
/// end with a jump attack in slow motion and leave a short shield; charges refill while it rests.
/// </summary>
public class SprintSkill : PlaySkillBase
{
    public bool IsLockSteer;
    public bool IsTransform;
    /// <summary>
    /// Constant car speed without a curve; with CurveData it is the factor the curve's value is
    /// multiplied by.
    /// </summary>
    public float SprintSpeed;
    public float SteerSpeed = 100f;
    public bool DisableHitSpeed;
    public AnimationCurve? CurveData;
    public float HPFactor = 1f;
    public float SkillFactor = 1f;
    public bool IsHitDeduct;
    public float EndArmorFactor = 1f;
    public float EndArmorDuration;
    public int EndSheildBron;
    public int EndSheildGetHit;
    public int EndSheildDeath;
    /// <summary>
    /// Extra length for this run from recharge progress already gained; set in OnEnter, 1 for none.
    /// </summary>
    public float tmpDurationRate = 1f;
    /// <summary>
    /// Length of the current run relative to Duration; the armour drains over Duration ×
    /// AdditionRate.
    /// </summary>
    public float AdditionRate = 1f;
    /// <summary>
    /// Stops OnStay from following the speed curve once a run has been reset or extended.
    /// </summary>
    public bool IsDisCurve;
    public float JumpATKTimer;
    /// <summary>
    /// One-shot request to skip the form-change visuals; the next OnVisual consumes it.
    /// </summary>
    public bool notVisual;
    /// <summary>
    /// Recharge progress from 0 up to GetProcessNormalized, not up to 1.
    /// </summary>
    public float ProcessValue;
    public float EndArmorDurationTimer;

    /// <summary>Shield trigger names as configured, for the animator calls by name.</summary>
    private readonly string[] _shieldTriggers = [string.Empty, string.Empty, string.Empty];
    /// <summary>
    /// Kept so that the same delegate instance is handed to the vehicle on each run.
    /// </summary>
    private Action<bool>? _sprintEnd;
    private bool _endArmorOn;

    public SprintSkill(PlayerSkillProperty property)
        : base(property)
    {
        _SkillType = 0;
        var args = property.cfg?.Args;
        if (args == null)
        {
            // Without Args the remaining settings keep their field defaults; EndArmorDuration is
            // then 0, so only the car's passive values can raise an end shield.
            return;
        }

        if (args.Length > 0)
        {
            SprintSpeed = args[0];
        }

        if (args.Length > 1)
        {
            IsLockSteer = args[1] == 1f;
        }

        if (args.Length > 2)
        {
            IsTransform = args[2] == 1f;
        }

        if (args.Length > 3)
        {
            DisableHitSpeed = args[3] == 1f;
        }

        if (args.Length > 4)
        {
            // A configured 0 means the default of 100, not a car that cannot steer.
            SteerSpeed = args[4] == 0f ? 100f : args[4];
        }

        if (args.Length >= 8)
        {
            // The curve is looked up once, at construction. With no car or no matching entry it
            // stays null, and the sprint uses the constant speed.
            CurveData = carCtrller?.CurveDatas?.TryGet((int)args[6], out var curve) == true ? curve : null;
        }

        var a1 = property.Args1;
        HPFactor = a1.Length > 0 ? a1[0] : 1f;
        SkillFactor = a1.Length > 1 ? a1[1] : 1f;
        IsHitDeduct = a1.Length > 2 && a1[2] > 0f;
        EndArmorFactor = a1.Length > 3 ? a1[3] : 1f;
        EndArmorDuration = a1.Length > 4 ? a1[4] : 0f;
        for (int i = 0; i < 3; i++)
        {
            // The order is fixed: entry 0 raises the shield, 1 is its hit reaction and 2 ends it.
            // Missing entries become empty names, which the helpers skip.
            _shieldTriggers[i] = i < property.Args2.Count ? property.Args2[i] : string.Empty;
        }

        EndSheildBron = Animator.StringToHash(_shieldTriggers[0]);
        EndSheildGetHit = Animator.StringToHash(_shieldTriggers[1]);
        EndSheildDeath = Animator.StringToHash(_shieldTriggers[2]);
    }

    /// <summary>The post-sprint shield is up.</summary>
    public bool IsEndArmorOn => _endArmorOn;

    private string StartTrigger => dicAniParams.TryGetValue(AnimType.Start, out var s) ? s : string.Empty;

    private string EndTrigger => dicAniParams.TryGetValue(AnimType.End, out var s) ? s : string.Empty;

    private float MaxLimit => carCtrller?.CarProperty_?.SprintMaxLimit ?? 0f;

    /// <summary>
    /// Full armour for a run. With MaxHP 1000, HPFactor 0.5, SkillAttack 200 and SkillFactor 2 it
    /// is 500 + 400 = 900.
    /// </summary>
    public float GetSprintArmor()
    {
        var p = carCtrller?.CarProperty_;
        return p == null ? 0f : (p.MaxHP * HPFactor) + (p.SkillAttack * SkillFactor);
    }

    /// <summary>
    /// A normal run as a share of the longest one allowed: a Duration of 6 under a limit of 10
    /// gives 0.6. That value is also what a full recharge counts up to. Without a limit it is 1.
    /// </summary>
    public override float GetProcessNormalized()
    {
        float limit = MaxLimit;
        return limit > 0f ? Duration / limit : 1f;
    }

    public override bool AllowTimeScale() => state == SkillState.exec && Elapsed > Pros.delayByScale && Pros.AllowInputScale;

    /// <summary>
    /// Derives the time left from the armour instead of counting down, so a loss of armour shortens
    /// the run. With 900 armour over 6 the rate is 150, and 450 remaining means 3 left.
    /// </summary>
    public override void UpdateTimeLeft()
    {
        var car = carCtrller;
        if (car == null || car.MaxSprintArmor <= 0f)
        {
            return;
        }

        float rate = car.MaxSprintArmor / (Duration * AdditionRate);
        TimeLeft = rate > 0f ? car.CurSprintArmor / rate : 0f;
    }

    public override void OnEnter(List<object> args)
    {
        var car = carCtrller;
        car?.SetLockOpreate(false, false);
        PlayCounter.Instance.LogZoneTrans(1);
        if (car != null)
        {
            car.IsSpintHitDeduct = IsHitDeduct;
        }

        // Must be settled before base.OnEnter, which without bullet time goes straight into
        // OnExcuteSkill, where the run's length is computed.
        tmpDurationRate = 1f;
        foreach (var a in args)
        {
            // The presence of a bool asks for the bonus; its value is not read. With a full charge
            // at 0.6 and ProcessValue at 0.3 the rate is 0.5 + 1 = 1.5, so the run is half as long
            // again.
            if (a is bool)
            {
                float p = GetProcessNormalized();
                tmpDurationRate = (p > 0f ? ProcessValue / p : 0f) + 1f;
                break;
            }
        }

        if (args.Count >= 2 && args[1] is bool nv)
        {
            // Also needed before base.OnEnter, because that calls OnVisual.
            notVisual = nv;
        }

        base.OnEnter([]);
        HPBarAnim(true);
    }

    /// <summary>
    /// Replaces the base visuals. Effects switch even when notVisual is set; triggers, weapons and
    /// the car model do not.
    /// </summary>
    public override void OnVisual(bool enter)
    {
        EffectOpreate(EffectType.Start, enter);
        EffectOpreate(EffectType.Stay, enter);
        if (notVisual)
        {
            notVisual = false;
            return;
        }

        var car = carCtrller;
        var v = vp;
        var robot = v?.RobotAnimator;
        var carAni = v?.CarAnimator;
        string fire;
        if (enter)
        {
            // The opposite trigger is cleared on both animators first, so a leftover one cannot
            // undo the form change just requested.
            Reset(robot, EndTrigger);
            Reset(carAni, EndTrigger);
            if (car != null && car.ActiveTransJumpATK)
            {
                Reset(robot, car.TransJumpTrigger);
            }

            fire = StartTrigger;
        }
        else
        {
            Reset(robot, StartTrigger);
            Reset(carAni, StartTrigger);
            // Relies on CheckAllowJumpATK having run in OnExit: the jump attack's trigger replaces
            // the normal end trigger when the attack is allowed.
            fire = car != null && car.AllowTransJumpATK && !string.IsNullOrEmpty(car.TransJumpTrigger) ? car.TransJumpTrigger : EndTrigger;
        }

        WeaponOpreate(enter);
        if (enter && Pros.IsUseTransState && robot != null && !string.IsNullOrEmpty(Pros.TransStates))
        {
            robot.Play(Pros.TransStates);
        }
        else
        {
            Fire(robot, fire);
        }

        if (IsTransform && v?.CarRender != null)
        {
            // The car model is only ever switched on here, on exit too, where it receives its end
            // trigger.
            if (!v.CarRender.ActiveSelf)
            {
                v.CarRender.SetActive(true);
            }

            Fire(v.CarAnimator, enter ? StartTrigger : EndTrigger);
        }
    }

    /// <summary>Moves the weapons between the robot's and the car's points.</summary>
    public void WeaponOpreate(bool enter)
    {
        var v = vp;
        var robot = v?.robotInfo;
        var carInfo = v?.carInfo;
        if (robot == null)
        {
            return;
        }

        if (IsStopWeapon)
        {
            // Stopped weapons stay on the robot, and only their mounting points are hidden or
            // shown.
            ShowPoints(robot.WeaponPoints, !enter);
            return;
        }

        var weapons = MainPlayerLogic.Current?.CarWeaponCtrlers;
        if (enter)
        {
            ShowPoints(robot.WeaponPoints, false);
            if (carInfo != null)
            {
                MoveWeapons(weapons, carInfo.WeaponPoints, true);
                ShowPoints(carInfo.WeaponPoints, true);
            }

            return;
        }

        if (carInfo != null)
        {
            ShowPoints(carInfo.WeaponPoints, false);
        }

        MoveWeapons(weapons, robot.WeaponPoints, false);
        ShowPoints(robot.WeaponPoints, true);
    }

    public override void OnExcuteSkill()
    {
        base.OnExcuteSkill();
        IsDisCurve = false;
        var v = vp;
        var car = carCtrller;
        if (v != null)
        {
            v.EnableAngleLimit = IsLockSteer;
            v.CarSteer = SteerSpeed;
            // With a curve OnStay sets the speed each frame, so the constant one is used only
            // without it.
            if (CurveData == null)
            {
                v.CarSpeed = SprintSpeed;
            }

            v.DisableHitSpeed = DisableHitSpeed;
        }

        if (Duration != 0f)
        {
            // The planned length, capped below. With Duration 6, DurationRate 1 and a bonus rate
            // of 1.5 it is 9; a limit of 10 leaves it alone, and AdditionRate becomes 9 / 6 = 1.5.
            TimeLeft = Duration * DurationRate * tmpDurationRate;
            if (_endArmorOn)
            {
                // Ends a shield left from the previous sprint before the refill, because both use
                // CurSprintArmor and the shield's ending tests what is left of it.
                EndArmorDelay();
            }

            if (car != null)
            {
                car.MaxSprintArmor = GetSprintArmor();
                car.CurSprintArmor = car.MaxSprintArmor;
            }

            float limit = MaxLimit;
            if (limit > 0f && TimeLeft > limit)
            {
                TimeLeft = limit;
            }

            AdditionRate = TimeLeft / Duration * DurationRate;
            v?.ChangeCarMode(true, TimeLeft);
        }
        else
        {
            v?.ChangeCarMode(false, 0f);
        }

        if (v != null)
        {
            foreach (var box in v.HitColliders)
            {
                if (box != null)
                {
                    box.EnableFreeze = true;
                }
            }

            // Assigned rather than added, so repeated sprints do not stack up listeners.
            v.SprintStatusChanged = _sprintEnd ??= SprintEnd;
        }
    }

    public override void OnStay()
    {
        if (state == SkillState.exec)
        {
            if (!IsDisCurve && CurveData != null && vp is { } v)
            {
                v.CarSpeed = CurveData.Evaluate(Elapsed) * SprintSpeed;
            }

            return;
        }

        if (state == SkillState.end)
        {
            // Reached after the sprint only while ContinueOnStay is set, which is how the jump
            // attack gets its frames.
            EndATKUpdate();
        }
    }

    public override void UpdateProcess(float deltaTime)
    {
        float p = GetProcessNormalized();
        var car = carCtrller;
        if (state == SkillState.end)
        {
            if (CurCount < MaxCount)
            {
                float need = RestoreTime * RestoreTimeRate;
                // Fills one charge in RestoreTime × RestoreTimeRate: with p at 0.6 and a need of
                // 10, a time of 5 adds 0.3. A need of 0 fills it in one step.
                ProcessValue += need > 0f ? p * deltaTime / need : p;
                // This callback gets the filled fraction, while the two below get the value on the
                // p scale.
                ProcessCallBack?.Invoke(p > 0f ? ProcessValue / p : 1f);
                if (ProcessValue >= p)
                {
                    ProcessValue = p;
                    ProcessFinCallBack?.Invoke(p);
                    ElapseCallBack?.Invoke(p);
                    CurCount++;
                }
            }

            // Tested before the timer; BreakShield clears the flag, so the shield cannot be ended
            // twice in one call.
            if (_endArmorOn && car != null && !car.EnableVisualSprintEnd)
            {
                // Hits used the shield up: it breaks now rather than staying drawn until its timer.
                BreakShield();
            }

            if (_endArmorOn && EndArmorDurationTimer > 0f)
            {
                EndArmorDurationTimer -= deltaTime;
                if (EndArmorDurationTimer <= 0f)
                {
                    EndArmorDelay();
                }
            }

            return;
        }

        if (state != SkillState.exec || car == null)
        {
            return;
        }

        float max = car.MaxSprintArmor;
        float run = Duration * AdditionRate;
        // Drains evenly over the run: 900 armour over 6 × 1.5 = 9 loses 100 per unit of time. A
        // run of length 0 empties it at once.
        car.CurSprintArmor -= run > 0f ? max / run * deltaTime : max;
        if (max != 0f && p * AdditionRate != 0f && car.CurSprintArmor > 0f)
        {
            // Shows the remaining armour on the recharge scale: 0.6 × 1.5 × 450 / 900 = 0.45.
            ElapseCallBack?.Invoke(p * AdditionRate * car.CurSprintArmor / max);
            return;
        }

        if (vp is { } v)
        {
            // OnExit is not called from here. The vehicle's mode timer is switched on with its
            // time already below 0, and the exit arrives through SprintEnd when the vehicle
            // reports the change.
            v.changeModeData.BeginTimer = true;
            v.changeModeData.LeftTime = -deltaTime;
        }

        // A run drained to the end starts its recharge from nothing.
        ProcessValue = 0f;
        ElapseCallBack?.Invoke(0f);
    }

    public override bool Reset()
    {
        if (state != SkillState.exec)
        {
            return false;
        }

        TimeLeft = Duration * DurationRate * tmpDurationRate;
        vp?.UpdateCarModeTimer(TimeLeft);
        // Elapsed keeps running through a reset, so the curve would go on towards its tail; the
        // car holds its last speed instead.
        IsDisCurve = true;
        return true;
    }

    /// <summary>
    /// Lengthens a running sprint by count times its Duration and refills the armour. With Duration
    /// 6, rates of 1 and 4 left, a count of 0.5 gives 7; the full armour then drains over 7. The
    /// return value is 0 in either case.
    /// </summary>
    public override float AdditionSkill(float count)
    {
        if (state != SkillState.exec)
        {
            return 0f;
        }

        TimeLeft += Duration * count * DurationRate * tmpDurationRate;
        float limit = MaxLimit;
        if (limit > 0f && TimeLeft > limit)
        {
            TimeLeft = limit;
        }

        if (carCtrller is { } car)
        {
            car.MaxSprintArmor = GetSprintArmor();
            car.CurSprintArmor = car.MaxSprintArmor;
        }

        AdditionRate = TimeLeft / Duration * DurationRate;
        vp?.UpdateCarModeTimer(TimeLeft);
        IsDisCurve = true;
        return 0f;
    }

    /// <summary>The form-change listener: the car form ended.</summary>
    public void SprintEnd(bool status)
    {
        if (status)
        {
            return;
        }

        OnExit();
        ReportEnd();
    }

    public override bool OnAbort(List<object> args)
    {
        if (args.Count >= 2 && args[1] is bool nv)
        {
            // Read before anything can reach OnExit, which skips the end sequence and the shield
            // when it is set.
            notVisual = nv;
        }

        base.OnAbort(args);
        if (vp is { } v && v.IsSprint)
        {
            // In car form the vehicle is asked to end it, and OnExit follows from its status
            // change; otherwise the skill is closed directly below.
            v.EndCarMode();
            return true;
        }

        if (state != SkillState.end)
        {
            OnExit();
            ReportEnd();
        }

        return false;
    }

    /// <summary>Ends the form: every step runs; only animator calls without a name are skipped.</summary>
    public override void OnExit()
    {
        // The vehicle's listener and an abort can both lead here, so a second call must do
        // nothing.
        if (state == SkillState.end)
        {
            return;
        }

        // Comes first because the end trigger, the delayed end and the shield's length all depend
        // on AllowTransJumpATK.
        CheckAllowJumpATK();
        // Set directly rather than through SetState, which holds StateCallBack back until the
        // visuals have switched.
        state = SkillState.end;
        var v = vp;
        if (v != null)
        {
            foreach (var box in v.HitColliders)
            {
                if (box != null)
                {
                    box.EnableFreeze = false;
                }
            }

            v.EnableAngleLimit = false;
            v.DisableHitSpeed = false;
        }

        Reset(v?.RobotAnimator, StartTrigger);
        if (MgrOf()?.StopButtonOf() is { } stop)
        {
            stop.Hiden();
        }

        SetTimeScale(1f);
        // Has to be tested before OnVisual(false), which clears the flag.
        if (!notVisual)
        {
            if (SceneMgr.HasInstance)
            {
                SceneMgr.I.StartRoutine(DelayEndSkill());
            }

            ProcessArmor();
        }

        OnVisual(false);
        StateCallBack?.Invoke(SkillState.end);
        // Caps kept progress so that a minimum recharge remains. With RestoreTime 10 and
        // MinRestoreTime 2 the cap is 0.8; for a full charge of 1, the missing 0.2 takes 2.
        float cap = RestoreTime > 0f ? 1f - (MinRestoreTime / RestoreTime) : 1f;
        if (ProcessValue > cap)
        {
            ProcessValue = cap;
        }

        Elapsed = 0f;
        OnCollider(false);
    }

    public void CheckAllowJumpATK()
    {
        var car = carCtrller;
        if (car == null)
        {
            return;
        }

        car.AllowTransJumpATK = false;
        if (!car.ActiveTransJumpATK)
        {
            return;
        }

        car.AllowTransJumpATK = true;
        // A radius of 0 allows the attack without a target; above 0, at least one collider on the
        // Enemy layer must lie within it.
        if (car.TranJumpEenmyCheckRadius > 0f)
        {
            int n = Common.CommonFunction.OverlapSphere(car.Transform.Position, car.TranJumpEenmyCheckRadius, 1 << Layers.NameToLayer("Enemy"));
            car.AllowTransJumpATK = n > 0;
        }
    }

    /// <summary>
    /// Finishes the sprint by one of three routes: at once without a jump attack, after the jump's
    /// length without a curve, or through EndATKUpdate with one. In the last case this routine
    /// leaves the unlock and the restore to that method.
    /// </summary>
    public IEnumerator DelayEndSkill()
    {
        var car = carCtrller;
        if (car == null || !car.AllowTransJumpATK || string.IsNullOrEmpty(car.TransJumpTrigger))
        {
            SkillEndRestoreStatus();
            yield return null;
            yield break;
        }

        // Without a jump curve nothing would release the lock: the jump's length passes in real time instead.
        bool curve = car.TransJumpCurveData != null;
        if (curve)
        {
            ContinueOnStay = true;
        }

        car.SetLockOpreate(true, true);
        if (!curve)
        {
            yield return new WaitRealSeconds(car.TransJumpAniLen);
            car.SetLockOpreate(false, false);
            SkillEndRestoreStatus();
            SetTimeScale(1f);
            yield break;
        }

        // Waits in real time, since the curve changes the time scale meanwhile.
        yield return new WaitRealSeconds(car.TransJumpWait);
        SetTimeScale(1f);
    }

    /// <summary>
    /// Drives the time scale through the jump attack, then unlocks the controls and restores the
    /// status once. With a length of 0.8 and 0.4 passed, the curve is read at 0.5. A length of 0
    /// goes straight to the finish.
    /// </summary>
    public void EndATKUpdate()
    {
        var car = carCtrller;
        if (!ContinueOnStay || car == null)
        {
            return;
        }

        if (JumpATKTimer < car.TransJumpAniLen)
        {
            // Unscaled, so the slow motion does not prolong the attack that causes it.
            JumpATKTimer += UnscaledDelta;
            float t = car.TransJumpAniLen > 0f ? JumpATKTimer / car.TransJumpAniLen : 1f;
            if (car.TransJumpCurveData != null)
            {
                SetTimeScale(car.TransJumpCurveData.Evaluate(Math.Min(t, 1f)));
            }

            if (t < 1f)
            {
                return;
            }
        }

        JumpATKTimer = 0f;
        ContinueOnStay = false;
        car.SetLockOpreate(false, false);
        SkillEndRestoreStatus();
        // Comes last, replacing whatever scale the curve's end left behind.
        SetTimeScale(1f);
    }

    /// <summary>
    /// Does the end buffs and the invincibility change that the base OnExit would do at once; here
    /// they wait until the jump attack is over, so the protection lasts through it.
    /// </summary>
    public void SkillEndRestoreStatus()
    {
        if (SceneMgr.HasInstance && SceneMgr.I.MainUI is { } hud)
        {
            hud.SprintUIAnimation(false);
        }

        AddBuff(Pros.EndBuffs);
        Invincible(false);
    }

    public void ProcessArmor()
    {
        var p = carCtrller?.CarProperty_;
        // The car's passive shield wins when both its values are above 0. It overwrites the
        // configured fields, which keep the new values, and makes MaxHP the base: 1000 at a factor
        // of 0.3 gives a shield of 300 instead of a share of the sprint armour.
        if (p != null && p.PassiveEndArmorDuration > 0f && p.PassiveEndArmorFactor > 0f)
        {
            EndArmorDuration = p.PassiveEndArmorDuration;
            EndArmorFactor = p.PassiveEndArmorFactor;
            carCtrller!.MaxSprintArmor = p.MaxHP;
        }

        if (EndArmorFactor > 0f && EndArmorDuration > 0f)
        {
            BeginArmorDelay();
        }
        else
        {
            carCtrller?.ArmorAfterSprintEnd(false);
        }
    }

    public void BeginArmorDelay()
    {
        var car = carCtrller;
        if (car == null)
        {
            return;
        }

        // The jump attack's length is added so that the shield still has its own full duration
        // afterwards.
        EndArmorDurationTimer = EndArmorDuration + (car.AllowTransJumpATK ? car.TransJumpAniLen : 0f);
        car.CurSprintArmor = car.MaxSprintArmor * EndArmorFactor;
        car.SprintEndGetHitTrigger = _shieldTriggers[1];
        car.ArmorAfterSprintEnd(true);
        _endArmorOn = true;
        BLog.Log(string.Format(CultureInfo.InvariantCulture, "变形结束开启护盾-盾值：{0} 最大血量:{1}", car.CurSprintArmor, car.MaxHP));
        var robot = vp?.RobotAnimator;
        Reset(robot, _shieldTriggers[0]);
        Reset(robot, _shieldTriggers[1]);
        Reset(robot, _shieldTriggers[2]);
        // The name is checked because the call itself uses the hash, which cannot show that
        // nothing was configured.
        if (robot != null && !string.IsNullOrEmpty(_shieldTriggers[0]))
        {
            robot.SetTrigger(EndSheildBron);
        }
    }

    /// <summary>
    /// Ends the shield when its time is up or a new sprint starts. Flag and timer are cleared even
    /// without a car, and the ending animation plays only if armour is left.
    /// </summary>
    public void EndArmorDelay()
    {
        var car = carCtrller;
        _endArmorOn = false;
        EndArmorDurationTimer = 0f;
        if (car == null)
        {
            return;
        }

        if (car.CurSprintArmor > 0f)
        {
            var robot = vp?.RobotAnimator;
            Reset(robot, _shieldTriggers[0]);
            Reset(robot, _shieldTriggers[1]);
            Fire(robot, _shieldTriggers[2]);
        }

        BLog.Log(string.Format(CultureInfo.InvariantCulture, "变形结束关闭护盾-盾值：{0}", car.CurSprintArmor));
        car.ArmorAfterSprintEnd(false);
    }

    /// <summary>The shield's break look, once its armour is gone.</summary>
    private void BreakShield()
    {
        _endArmorOn = false;
        EndArmorDurationTimer = 0f;
        var robot = vp?.RobotAnimator;
        Reset(robot, _shieldTriggers[0]);
        Reset(robot, _shieldTriggers[1]);
        Fire(robot, _shieldTriggers[2]);
    }

    private static Velzo.Skills.Player.PlayerSkillMgr? MgrOf() => World.HasCurrent ? Velzo.Skills.Player.PlayerSkillMgr.I : null;

    private static void Reset(Animator? ani, string? name)
    {
        if (ani != null && !string.IsNullOrEmpty(name))
        {
            ani.ResetTrigger(name);
        }
    }

    private static void Fire(Animator? ani, string? name)
    {
        if (ani != null && !string.IsNullOrEmpty(name))
        {
            ani.ResetTrigger(name);
            ani.SetTrigger(name);
        }
    }

    private static void ShowPoints(Transform?[] points, bool show)
    {
        foreach (var p in points)
        {
            p?.GameObject.SetActive(show);
        }
    }

    /// <summary>
    /// Matches weapons to points by slot: the weapon with key k goes under points[k]. Empty points
    /// and missing or destroyed weapons are skipped. The local transform is reset so each weapon
    /// sits exactly on its new point.
    /// </summary>
    private static void MoveWeapons(SortedDictionary<int, Velzo.Combat.WeaponController?>? weapons, Transform?[] points, bool toCar)
    {
        if (weapons == null)
        {
            return;
        }

        for (int k = 0; k < points.Length; k++)
        {
            if (points[k] is not { } point || !weapons.TryGetValue(k, out var w) || w == null || !Component.IsAlive(w))
            {
                continue;
            }

            if (toCar)
            {
                w.IsUseRigAim = false;
            }

            w.Transform.SetParent(point, false);
            w.Transform.LocalPosition = Vector3.Zero;
            w.Transform.LocalRotation = Quaternion.Identity;
            w.Transform.LocalScale = Vector3.One;
        }
    }

    private void ReportEnd()
    {
        // The counter supplies the damage figure that goes out with the event, so it is closed
        // first.
        PlayCounter.Instance.EndEndTrans(out float damage);
        AnalyticsServices.I.LogEvent("Transform_End", new AnalyticsServices.EventParameter("type", 1), new AnalyticsServices.EventParameter("CrushDamage", damage));
    }
}
