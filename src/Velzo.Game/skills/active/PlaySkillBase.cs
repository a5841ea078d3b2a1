/*
 * Runs one active skill of the player's vehicle from entry to exit. OnEnter applies visuals,
 * colliders, start buffs and invincibility, then goes straight to OnExcuteSkill or, with
 * EnableBulletTime, leaves it to BulletStep, which calls it when the slow-motion ramp is over.
 * From then on Update advances Elapsed and calls UpdateTimeLeft and OnStay until OnExit sets the
 * state to end. The vehicle is looked up through the current player at each use, so the steps
 * guard against a missing one. Subclasses override the virtual steps and share state, Elapsed and
 * TimeLeft.
 */
using Table;
using Velzo.Engine.Animation;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Skills;

/// <summary>State of an active skill.</summary>
public enum SkillState
{
    start = 0,
    exec = 1,
    end = 2,
}

/// <summary>How an active skill regains its charges.</summary>
public enum RestoreType
{
    Time = 0,
    Energies = 1,
}

/// <summary>Effect nodes of an active skill under the vehicle.</summary>
public enum EffectType
{
    Start = 0,
    Stay = 1,
    End = 2,
    Tag = 3,
}

/// <summary>Animator triggers of an active skill.</summary>
public enum AnimType
{
    Start = 0,
    End = 1,
}

/// <summary>Phase of the slow-motion ramp.</summary>
public enum BulletState
{
    none = 0,
    enter = 1,
    stay = 2,
    /// <summary>
    /// Set only once the ramp is over, not while it eases out; Update tests it to stop calling
    /// BulletStep.
    /// </summary>
    exit = 3,
}

/// <summary>
/// Compares by value and hashes to the enum's number, so different effect types never share a hash
/// code.
/// </summary>
public sealed class EffectTypeComparer : IEqualityComparer<EffectType>
{
    public static EffectTypeComparer Instance { get; } = new();

    public bool Equals(EffectType x, EffectType y) => x == y;

    public int GetHashCode(EffectType obj) => (int)obj;
}

public sealed class AnimTypeComparer : IEqualityComparer<AnimType>
{
    public static AnimTypeComparer Instance { get; } = new();

    public bool Equals(AnimType x, AnimType y) => x == y;

    public int GetHashCode(AnimType obj) => (int)obj;
}

/// <summary>
/// Base of the player's active skills: configuration, charges, entry and exit (effects, triggers,
/// colliders, buffs, invincibility), the per-frame update with its slow-motion ramp.
/// </summary>
public abstract class PlaySkillBase
{
    /// <summary>
    /// Fallback duration for the entry invincibility, long enough that in practice
    /// Invincible(false) ends it by removing the buff.
    /// </summary>
    public const float LongInvincible = 100000f;

    public PlayerSkillProperty Pros;
    /// <summary>
    /// Keyed by position in Pros.Effects; a null value means no name was configured or the node was
    /// not found.
    /// </summary>
    public readonly Dictionary<EffectType, GameObject?> dicEffects = new(EffectTypeComparer.Instance);
    public readonly Dictionary<AnimType, string> dicAniParams = new(AnimTypeComparer.Instance);
    public RestoreType _RestoreType;
    public int MaxCount;
    public int CurCount;
    public float RestoreTime;
    public float MinRestoreTime;
    public float RestoreTimeRate = 1f;
    public float MaxEnergies;
    public float EnergiesTimeOut;
    public float TimoutDropRate;
    public float DamageRate = 1f;
    public float Duration;
    public float Elapsed;
    public float TimeLeft;
    public float DurationRate = 1f;
    /// <summary>
    /// Starts at end, so a skill that was never entered counts as resting.
    /// </summary>
    public SkillState state = SkillState.end;
    public int _SkillType;
    public bool IsStopWeapon;
    public Action<SkillState>? StateCallBack;
    /// <summary>
    /// Lets Update keep calling OnStay outside exec, for work that outlives the run.
    /// </summary>
    public bool ContinueOnStay;
    /// <summary>
    /// Unscaled time since the ramp began, running through its enter, continue and exit spans
    /// without a restart between them.
    /// </summary>
    public float bulletTimer;
    public BulletState _BulletStatus;
    /// <summary>
    /// Set by AbortBullet to let a ramp without AutoExitBullet move on to its exit span; BulletStep
    /// clears it at the end.
    /// </summary>
    public bool IsAbort;
    public Action<float>? ProcessFinCallBack;
    public Action<float>? ProcessCallBack;
    public Action<float>? ElapseCallBack;

    /// <summary>
    /// Copies the configuration, then runs the two virtual lookups. They execute before a
    /// subclass's constructor body, so an override may not rely on anything that body assigns.
    /// </summary>
    protected PlaySkillBase(PlayerSkillProperty property)
    {
        Pros = property;
        IsStopWeapon = property.WeaponStop;
        Duration = property.SkillDuration;
        DamageRate = property.DamageRate;
        MaxCount = property.MaxCount;
        CurCount = MaxCount;
        _RestoreType = property.RestoreType == 1 ? RestoreType.Energies : RestoreType.Time;
        var args = property.cfg?.RestoreArgs;
        if (args != null)
        {
            // The same array is read in two ways. With [5, 2, 0.5], RestoreTime is 5 and
            // MinRestoreTime 2; under Energies the entries also become MaxEnergies 5,
            // EnergiesTimeOut 2 and TimoutDropRate 0.5. Missing entries read as 0.
            RestoreTime = At(args, 0);
            MinRestoreTime = At(args, 1);
            if (_RestoreType == RestoreType.Energies)
            {
                MaxEnergies = At(args, 0);
                EnergiesTimeOut = At(args, 1);
                TimoutDropRate = At(args, 2);
            }
        }

#pragma warning disable CA2214 // The subclasses' node and trigger lookups are part of construction.
        InitEffect();
        InitAnimArgs();
#pragma warning restore CA2214
    }

    public uint ID => Pros.ID;

    public bool EnableBulletTime => Pros.EnableBulletTime;

    /// <summary>
    /// Resolved at each read rather than cached, so the skill follows a change of player or car;
    /// null while there is none.
    /// </summary>
    public NewCarController? carCtrller => MainPlayerLogic.Current?.CarController;

    public VehicleController? vp => carCtrller?.vp;

    public GameObject? owner => carCtrller?.GameObject;

    protected static World W => World.Current;

    protected static float ScaledDelta => W.Time.DeltaTime;

    protected static float UnscaledDelta => W.Time.UnscaledDeltaTime;

    /// <summary>
    /// Finds the effect nodes by name under the car. If no car exists at that moment the entries
    /// are null, and EffectOpreate ignores them until this runs again.
    /// </summary>
    public virtual void InitEffect()
    {
        dicEffects.Clear();
        var root = owner?.Transform;
        for (int k = 0; k < Pros.Effects.Count; k++)
        {
            var name = Pros.Effects[k];
            // The list index is the effect type: entry 0 is Start, 1 Stay, 2 End and 3 Tag.
            dicEffects[(EffectType)k] = string.IsNullOrEmpty(name) ? null : root?.FindRecursively(name)?.GameObject;
        }
    }

    public virtual void InitAnimArgs()
    {
        dicAniParams.Clear();
        if (Pros.Triggers.Count > 0)
        {
            dicAniParams[AnimType.Start] = Pros.Triggers[0];
        }

        if (Pros.Triggers.Count > 1)
        {
            dicAniParams[AnimType.End] = Pros.Triggers[1];
        }
    }

    public virtual void OnVisual(bool enter)
    {
        // Without IsRender the robot is hidden for the length of the skill and shown again on
        // exit.
        if (!Pros.IsRender && vp?.RobotRenderer != null)
        {
            vp.RobotRenderer.SetActive(!enter);
        }

        EffectOpreate(EffectType.Start, enter);
        EffectOpreate(EffectType.Stay, enter);
        if (enter)
        {
            PlayAnimation(AnimType.Start);
        }
        else
        {
            EffectOpreate(EffectType.End, true);
            PlayAnimation(AnimType.End);
        }
    }

    /// <summary>
    /// Switches off hit boxes and colliders while the skill runs and back on at exit; with
    /// IsCollider set they are left alone.
    /// </summary>
    public virtual void OnCollider(bool enter)
    {
        if (Pros.IsCollider || vp is not { } v)
        {
            return;
        }

        foreach (var box in v.HitColliders)
        {
            if (box != null)
            {
                box.EnableHit = !enter;
            }
        }

        foreach (var c in v.Colliders)
        {
            if (c != null)
            {
                c.Enabled = !enter;
            }
        }

        if (v.GetHitCollider != null)
        {
            v.GetHitCollider.Enabled = !enter;
        }
    }

    public virtual void OnEnter(List<object> args)
    {
        if (Pros.WeaponStop)
        {
            // Decided afresh at each entry, because the car's ActiveCarStateWeapon can lift the
            // configured weapon stop. It must precede OnVisual, whose overrides may read it.
            IsStopWeapon = !(carCtrller?.CarProperty_?.ActiveCarStateWeapon ?? false);
        }

        Elapsed = 0f;
        // Takes the ramp out of exit, so that Update runs BulletStep again for this use of the
        // skill.
        _BulletStatus = BulletState.none;
        SetState(SkillState.start);
        OnVisual(true);
        OnCollider(true);
        AddBuff(Pros.StartBuffs);
        Invincible(true);
        CamEffect(true);
        // With bullet time the skill stays in start here, and BulletStep makes this call after the
        // ramp.
        if (!EnableBulletTime)
        {
            OnExcuteSkill();
        }
    }

    public virtual void OnExcuteSkill() => SetState(SkillState.exec);

    /// <summary>
    /// Counts down in scaled time, so slow motion stretches it, while Elapsed runs on unscaled
    /// time. The last step can leave it slightly below 0.
    /// </summary>
    public virtual void UpdateTimeLeft()
    {
        if (TimeLeft > 0f)
        {
            TimeLeft -= ScaledDelta;
        }
    }

    public virtual void OnStay()
    {
    }

    public virtual void OnExit()
    {
        // The state changes first, so StateCallBack already sees end while the visuals and buffs
        // are still being undone.
        SetState(SkillState.end);
        OnVisual(false);
        OnCollider(false);
        AddBuff(Pros.EndBuffs);
        Invincible(false);
        Elapsed = 0f;
    }

    public virtual bool Reset() => false;

    public virtual float AdditionSkill(float count) => 0f;

    public virtual bool OnAbort(List<object> args)
    {
        HPBarAnim(false);
        CamEffect(false);
        return true;
    }

    public virtual void EffectOpreate(EffectType type, bool play)
    {
        if (dicEffects.TryGetValue(type, out var node) && node != null)
        {
            // Switching the node off first makes an effect that is already active start again.
            node.SetActive(false);
            if (play)
            {
                node.SetActive(true);
            }
        }
    }

    public virtual void PlayAnimation(AnimType type)
    {
        if (dicAniParams.TryGetValue(type, out var name))
        {
            SetTrigger(name);
        }
    }

    /// <summary>
    /// Jumps the timer to the start of the exit span. With an enter time of 0.2 and a continue time
    /// of 1 it becomes 1.2, so the next BulletStep begins easing out. Once the ramp is over this
    /// does nothing.
    /// </summary>
    public virtual void AbortBullet()
    {
        if (_BulletStatus != BulletState.exit)
        {
            IsAbort = true;
            bulletTimer = Pros.EnterBulletTime + Pros.continueTime;
        }
    }

    public virtual bool AllowTimeScale() => false;

    public virtual void UpdateProcess(float deltaTime)
    {
    }

    public virtual float GetProcessNormalized() => 1f;

    public void SetTrigger(string? name)
    {
        var ani = vp?.RobotAnimator;
        if (ani != null && !string.IsNullOrEmpty(name))
        {
            // Clearing first drops a request still pending from an earlier call.
            ani.ResetTrigger(name);
            ani.SetTrigger(name);
        }
    }

    public void SetBool(string? name, bool value)
    {
        var ani = vp?.RobotAnimator;
        if (ani != null && !string.IsNullOrEmpty(name))
        {
            ani.SetBool(name, value);
        }
    }

    /// <summary>Casts the range buffs of the rows at the vehicle, with its skill attack × the skill's rate.</summary>
    public void AddBuff(TableBuff?[] rows)
    {
        if (rows.Length == 0)
        {
            return;
        }

        // Worked out once and shared by the rows; an attack of 200 at a rate of 1.5 gives 300.
        float damage = (carCtrller?.CarProperty_?.SkillAttack ?? 0f) * DamageRate;
        foreach (var row in rows)
        {
            AddBuff(row, damage);
        }
    }

    /// <summary>
    /// Handles range buffs only; other kinds, null rows and a missing car are skipped. The effect,
    /// if one is named, is placed at the car's position, where the buff is created too.
    /// </summary>
    public void AddBuff(TableBuff? row, float damage)
    {
        if (row == null || !Common.CommonFunction.IsRangeBuff((BuffType)row.buffType) || owner is not { } o)
        {
            return;
        }

        var pos = o.Transform.Position;
        if (!string.IsNullOrEmpty(row.effctModel) && GameEffectPool.I.GetEffectObjectDelayDestroy(row.effctModel, 3f, false) is { } fx)
        {
            fx.Transform.Position = pos;
        }

        var buff = BuffMgr.I.CreatBuff(row, pos, null, true);
        if (buff != null)
        {
            buff.Damage = damage;
            buff.buffCritRate = 1f;
            buff.buffCritHurt = 0f;
        }
    }

    /// <summary>On entry the long invincibility; on exit it goes and the end shield may follow.</summary>
    public void Invincible(bool enter)
    {
        var car = carCtrller;
        var buffs = car?.buffCtr;
        if (enter)
        {
            if (buffs == null)
            {
                return;
            }

            // Both buffs are removed before the new one is added, so a shield left from the last
            // exit does not overlap this entry.
            buffs.RemoveBuffByID(Pros.EndInvincibleBuff);
            buffs.RemoveBuffByID(Pros.InvincibleBuff);
            float duration = Pros.InvincibleAgrs.Length > 0 && Pros.InvincibleAgrs[0] > 0f ? Pros.InvincibleAgrs[0] : LongInvincible;
            buffs.AddBuff(Pros.InvincibleBuff, 0f, ManagerPosition, 0f, 0f, ReleaserType.ePlayerSkill, duration);
            return;
        }

        // Bar and camera are restored even when the car has no buff controller.
        HPBarAnim(false);
        CamEffect(false);
        if (buffs == null)
        {
            return;
        }

        buffs.RemoveBuffByID(Pros.InvincibleBuff);
        // The end shield adds two sources: a configured 1.5 and a car property of 0.5 give 2. One
        // of them alone is enough, and with neither above 0 no end buff is added.
        float shield = car!.CarProperty_?.AddTransformShieldTime ?? 0f;
        float extra;
        if (Pros.InvincibleAgrs.Length > 1 && Pros.InvincibleAgrs[1] > 0f)
        {
            extra = Pros.InvincibleAgrs[1];
        }
        else if (shield > 0f)
        {
            extra = 0f;
        }
        else
        {
            return;
        }

        buffs.AddBuff(Pros.EndInvincibleBuff, 0f, ManagerPosition, 0f, 0f, ReleaserType.ePlayerSkill, extra + shield);
    }

    public void CamEffect(bool enter)
    {
        if (string.IsNullOrEmpty(Pros.VolumeStatus) || !SceneMgr.HasInstance)
        {
            return;
        }

        SceneMgr.I.MainCamSettings?.CamAnimator?.SetBool(Pros.VolumeStatus, enter);
    }

    public void HPBarAnim(bool enter)
    {
        var ani = carCtrller?.HpBarAnimator;
        if (ani == null)
        {
            return;
        }

        // Both triggers are cleared so that a pending one for the opposite form cannot fire after
        // this.
        ani.ResetTrigger("ToCar");
        ani.ResetTrigger("ToNormal");
        ani.SetTrigger(enter ? "ToCar" : "ToNormal");
    }

    /// <summary>One frame: the ramp while it runs, else the run and its stay step.</summary>
    public void Update()
    {
        if (EnableBulletTime && _BulletStatus != BulletState.exit)
        {
            BulletStep();
        }
        else if (state == SkillState.exec)
        {
            // Unscaled, so the run's clock does not slow down with the time scale.
            Elapsed += UnscaledDelta;
            UpdateTimeLeft();
            OnStay();
        }
        else if (ContinueOnStay)
        {
            OnStay();
        }
    }

    protected void SetState(SkillState s)
    {
        state = s;
        StateCallBack?.Invoke(s);
    }

    protected static bool SetTimeScale(float scale) => SceneMgr.HasInstance && SceneMgr.I.SetTimeScale(scale);

    /// <summary>
    /// Reads 0 past the end, which lets short configuration arrays stand for defaults.
    /// </summary>
    protected static float At(float[] list, int i) => i < list.Length ? list[i] : 0f;

    private static Vector3 ManagerPosition => SceneMgr.HasInstance ? SceneMgr.I.Transform.Position : Vector3.Zero;

    /// <summary>
    /// Advances the ramp by one frame. Each span returns until bulletTimer passes its end, and a
    /// span of length 0 is skipped. It counts unscaled time, since otherwise the slow motion it
    /// sets would slow its own progress.
    /// </summary>
    private void BulletStep()
    {
        SetBool(Pros.BulletAniParam, true);
        float enter = Pros.EnterBulletTime;
        float cont = Pros.continueTime;
        float exit = Pros.ExitBulletTime;
        float dt = UnscaledDelta;
        if (bulletTimer < enter && enter != 0f)
        {
            _BulletStatus = BulletState.enter;
            bulletTimer += dt;
            // Eases from 1 down to TimeScale. For a target of 0.2, halfway through the span gives
            // 1 + (-0.8 × 0.5) = 0.6.
            SetTimeScale(1f + ((Pros.TimeScale - 1f) * Math.Clamp(bulletTimer / enter, 0f, 1f)));
            return;
        }

        if (cont != 0f && bulletTimer < enter + cont)
        {
            _BulletStatus = BulletState.stay;
            bulletTimer += dt;
            return;
        }

        // Without AutoExitBullet the ramp waits here, timer stopped and scale unchanged, until
        // AbortBullet sets IsAbort.
        if (!Pros.AutoExitBullet && !IsAbort)
        {
            return;
        }

        if (exit != 0f && bulletTimer < enter + cont + exit)
        {
            bulletTimer += dt;
            // Progress within the exit span alone, from 0 to 1; it takes the scale from TimeScale
            // back to 1.
            float t = Math.Clamp((bulletTimer - cont - enter) / exit, 0f, 1f);
            SetTimeScale(Pros.TimeScale + ((1f - Pros.TimeScale) * t));
            return;
        }

        IsAbort = false;
        // Timer and abort flag are cleared here for the next use, since OnEnter resets only the
        // status. The scale is set to exactly 1 before the skill proper starts.
        _BulletStatus = BulletState.exit;
        SetTimeScale(1f);
        bulletTimer = 0f;
        SetBool(Pros.BulletAniParam, false);
        OnExcuteSkill();
    }
}
