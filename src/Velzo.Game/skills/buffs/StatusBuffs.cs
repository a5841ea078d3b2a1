/*
 * Turns buffs into states on the carrier, such as stun, slowdown, freeze, invulnerability,
 * knock-down and damage reduction. The lasting ones switch their state on in Init, InitEnd or the
 * first tick and off again in OnBuffEnd, often through one carrier method whose first argument
 * tells start from end. StunBreakSkillBuff and FreezeBuff reuse their parent's lifecycle and
 * replace the step that acts on the carrier. The classes at the end add no behaviour to BaseBuff.
 */
using Velzo.Combat;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>Stuns its carrier; <c>tweenParam1</c> above 0 also stops its animation.</summary>
public class StunBuff : BaseBuff
{
    public bool StopAnimator;

    public StunBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        if (_enemy != null)
        {
            StopAnimator = (buffCfg?.tweenParam1 ?? 0f) > 0f;
            StartStatus();
        }
    }

    public override void OnBuffEnd()
    {
        // The first argument ends the stun when true and starts it when false; StopAnimator is
        // passed again so the end matches the start.
        _enemy?.StunAction(true, StopAnimator);
        base.OnBuffEnd();
    }

    /// <summary>
    /// Called by Init only after its null test, which is what the ! relies on; an override may
    /// count on a carrier too.
    /// </summary>
    protected virtual void StartStatus() => _enemy!.StunAction(false, StopAnimator);

    protected override void OnRecycle() => StopAnimator = false;
}

/// <summary>A stun that also breaks the carrier's running skill.</summary>
public class StunBreakSkillBuff : StunBuff
{
    public StunBreakSkillBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    protected override void StartStatus()
    {
        // Replaces the parent's step instead of calling it, so the plain stun has to be repeated
        // here before the skill is broken.
        _enemy!.StunAction(false, StopAnimator);
        _enemy.StunAndBreakSkillAction(false, StopAnimator);
    }
}

/// <summary>Slows its carrier by a factor that stacks by the row's formula.</summary>
public class SlowdownBuff : BaseBuff
{
    public float slowDownValue;

    public SlowdownBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    /// <summary>
    /// Tells the carrier which of the two effects this is. At the end a slowdown sends (1, true,
    /// false) and a freeze (1, false, true).
    /// </summary>
    protected virtual bool OnlySlow => true;

    public override void Init()
    {
        slowDownValue = buffCfg?.tweenParam1 ?? 1f;
        base.Init();
    }

    public override void InitEnd()
    {
        Apply();
        base.InitEnd();
    }

    public override bool AddBuffCount()
    {
        bool up = base.AddBuffCount();
        if (up && m_BuffAddCount >= 2)
        {
            slowDownValue = CalculationBuffAddValue(slowDownValue);
            Apply();
        }

        return up;
    }

    public override void OnBuffEnd()
    {
        _enemy?.SlowDownAction(1f, OnlySlow, !OnlySlow);
        base.OnBuffEnd();
    }

    protected virtual void Apply() => _enemy?.SlowDownAction(slowDownValue, OnlySlow, false);

    protected override void OnRecycle() => slowDownValue = 0f;
}

/// <summary>Freezes its carrier: a slowdown that is not only a slowdown, the factor never below 0.</summary>
public class FreezeBuff : SlowdownBuff
{
    public FreezeBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    protected override bool OnlySlow => false;

    protected override void Apply()
    {
        // Writes the limit back to the field, so a stacking result of -0.2 becomes 0 and the next
        // stack starts from 0.
        if (slowDownValue < 0f)
        {
            slowDownValue = 0f;
        }

        base.Apply();
    }
}

/// <summary>Makes its carrier invulnerable while it runs.</summary>
public class InvincibleBuff : BaseBuff
{
    public InvincibleBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        if (_enemy != null)
        {
            _enemy.IsInvulnerable = true;
        }
    }

    public override void OnBuffEnd()
    {
        if (_enemy != null)
        {
            _enemy.IsInvulnerable = false;
        }

        base.OnBuffEnd();
    }
}

/// <summary>Takes the player's transformation back and stuns it.</summary>
public class CancelTransformBuff : BaseBuff
{
    public bool StopAnimator;

    public CancelTransformBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        if (_enemy == null)
        {
            return;
        }

        if (_enemy.GetControllerType() != eControllerType.eControllerType_Player)
        {
            // Only reports: a carrier that is not the player still gets the call below.
            BLog.LogError("取消变形BUFF只能对玩家生效,此处是不是出错了 object:" + _enemy.GameObject.Name);
        }

        _enemy.CancelTransformAndStun(false);
    }

    public override void OnBuffEnd()
    {
        _enemy?.CancelTransformAndStun(true);
        base.OnBuffEnd();
    }
}

/// <summary>Kills its carrier at once.</summary>
public class SuicideBuff : BaseBuff
{
    public SuicideBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        if (_enemy != null)
        {
            // Both marks are set before Death, so it runs on a carrier that already counts as
            // dead.
            _enemy.IsAlive = false;
            _enemy.CurHP = 0f;
            _enemy.Death();
        }
    }
}

/// <summary>Knocks a heavy enemy down on its tick.</summary>
public class HitDownBuff : BaseBuff
{
    public HitDownBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void UpdatePS()
    {
        var e = _enemy;
        // Skips a carrier that is dead, guarded by UnHitDown or still in another bump state, so a
        // tick does not cut into a bump under way.
        if (e != null && e.getWeightType() == Property.MonsterWeightType.Big && e.IsAlive
            && !e.HasBuff(BuffType.UnHitDown) && e.BumpState == eCarBumpState.eCarBumpState_None)
        {
            e.HitDown();
        }
    }
}

/// <summary>Sends a light enemy flying away from where it was released, less the farther the player is.</summary>
public class HitFlyEx : HitFlyBase
{
    public HitFlyEx(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        var p = buffCfg?.tweenParam2;
        // Four numbers are expected: minimum and maximum distance, then minimum and maximum
        // height. Another length is reported, yet the numbers present are still used and the rest
        // keep their previous values.
        if (p == null || p.Length != 4)
        {
            BLog.LogError("击飞BUFF配置错误 tweenParam2");
        }

        if (p != null)
        {
            if (p.Length > 0)
            {
                minDistance = p[0];
            }

            if (p.Length > 1)
            {
                maxDistance = p[1];
            }

            if (p.Length > 2)
            {
                minHighValue = p[2];
            }

            if (p.Length > 3)
            {
                maxHighValue = p[3];
            }
        }
    }

    public override void UpdatePS()
    {
        var e = _enemy;
        if (e == null || !e.CanHitFly())
        {
            return;
        }

        float distance = minDistance;
        float height = minHighValue;
        float r = buffCfg?.range ?? 0f;
        var player = Velzo.Scenes.SceneMgr.HasInstance ? Velzo.Scenes.SceneMgr.I.MainPlayer?.CarController : null;
        // Strength falls linearly with the player's distance. With range 10 and the player 4 away,
        // f is 0.6; distances 5 to 20 then give a random throw between 5 and 12. At or beyond the
        // range f is 0 or less and the minimums win. A range of 0 would divide by zero, so it
        // keeps the minimums, as does a missing player.
        if (r != 0f && player != null)
        {
            float f = 1f - (Vector3.Distance(e.Transform.Position, player.Transform.Position) / r);
            distance = GameRandom.Range(minDistance, MathF.Max(maxDistance * f, minDistance));
            height = MathF.Max(maxHighValue * f, minHighValue);
        }

        e.OnHitCollision(0f, distance, height, rotateSpeed, InitPos, eStrikeAttackType.eStrikeAttackType_None, 0f, 0f);
    }
}

/// <summary>Lowers the damage its carrier takes and scales it for a while.</summary>
public class ReduceDamageBuff : BaseBuff
{
    public float ReduceDamageValue;
    public float ScaleValue = 1f;
    public float ChangeScaleTime;
    public bool isBuffStart;

    public ReduceDamageBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void InitEnd()
    {
        var p = buffCfg?.tweenParam2;
        if (p is { Length: >= 3 })
        {
            // The row gives a percentage: 30 becomes 0.3. With fewer than three numbers none is
            // read and the fields keep their present values.
            ReduceDamageValue = p[0] / 100f;
            ScaleValue = p[1];
            ChangeScaleTime = p[2];
        }

        base.InitEnd();
        if (ChangeScaleTime > (buffCfg?.duration ?? 0f))
        {
            BLog.LogError("改变缩放的时间必须小于BUFF总时长");
            // Set after base.InitEnd, so that call cannot overwrite it. A scale time equal to the
            // duration passes.
            Effective = false;
        }
    }

    public override void UpdatePS()
    {
        // Later ticks stop here, so the reduction starts once however often the buff ticks.
        if (isBuffStart || _enemy == null)
        {
            return;
        }

        isBuffStart = true;
        _enemy.ReduceDamageAction(false, ScaleValue, ChangeScaleTime, ReduceDamageValue, buffCfg?.AnimatorTriggerName);
    }

    public override void OnBuffEnd()
    {
        base.OnBuffEnd();
        // A buff that ends before its first tick has started nothing, so no end is sent.
        if (isBuffStart)
        {
            _enemy?.ReduceDamageAction(true, ScaleValue, ChangeScaleTime, ReduceDamageValue, buffCfg?.AnimatorTriggerName);
        }
    }
}

/// <summary>A mark its carrier's own code reads; nothing of its own.</summary>
public class VulnerableBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class UnBreakSkillBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class UnPushBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class UnSelectBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

/// <summary>
/// HitDownBuff looks for BuffType.UnHitDown on the carrier and does nothing when it finds it.
/// </summary>
public class UnHitDownBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class ObjectAttackedAddBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);
