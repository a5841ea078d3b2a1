/*
 * Turns hits on the enemy into reactions, with BumpState as the shared gate: staggers, the
 * knock-down and the shake start only while it is None, and a timed step sets it back. The longest
 * path is the throw: OnHitCollision deals the damage and arms the hit-fly component, which calls
 * back into OnHitEnd on landing; that schedules GetUp, and GetUp schedules BackToAI for a living
 * enemy or the sinking for a dead one. Staggers are ranked separately by CurrentHitLevel. The
 * timers use delegates filled by CacheSteps, which has to run before the first hit.
 */
using System.Globalization;
using Table;
using Velzo.Combat;

using Velzo.Foundation;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Enemies;

/// <summary>Hit reactions of the 3D enemy: flashes, staggers, the hit fly, the hit down and the hit shake.</summary>
public partial class EnemyController
{
    public const string HitShakeError = "HitShake 受击动作配置错误 例:layer1,state1;layer2,state2";

    /// <summary>
    /// These hold null until CacheSteps fills them; the constructor calls it, so they are set
    /// before a timer can be started.
    /// </summary>
    private Action _endRebirth = null!;
    private Action _endStagger = null!;
    private Action _endHitDown = null!;
    private Action _endShake = null!;
    private Action _hitEnd = null!;
    private Action _getUp = null!;
    private Action _backToAI = null!;
    private Action _hideBody = null!;
    private Action _deathHide = null!;
    private Action _sinkAfterFade = null!;
    private Action _sinkAfterFlight = null!;

    /// <summary>The enemy's one-shot steps, made once so that timers allocate nothing.</summary>
    private void CacheSteps()
    {
        _endRebirth = EndRebirth;
        // Level 0 lets both stagger levels in again, because OnHitAnimation refuses only a level
        // below the current one.
        _endStagger = () => CurrentHitLevel = 0;
        _endHitDown = EndHitDown;
        _endShake = () => BumpState = eCarBumpState.eCarBumpState_None;
        _hitEnd = OnHitEnd;
        _getUp = GetUp;
        _backToAI = BackToAI;
        _hideBody = () => EnableRender(false);
        _deathHide = DeathHide;
        _sinkAfterFade = SinkAfterFade;
        _sinkAfterFlight = SinkAfterFlight;
    }

    /// <summary>
    /// Scans the table from the start, so the first of two rows with the same id wins; null when
    /// none matches. The static key readers below spare a new delegate on each lookup.
    /// </summary>
    internal static T? ById<T>(uint id, Func<T, uint> key)
        where T : class, new()
    {
        var list = DataCache.GetTable<T>();
        for (int i = 0; i < list.Count; i++)
        {
            if (key(list[i]) == id)
            {
                return list[i];
            }
        }

        return null;
    }

    private static readonly Func<TableWeapon, uint> WeaponId = static r => r.ID;
    private static readonly Func<TableBuff, uint> BuffId = static r => (uint)r.ID;
    private static readonly Func<TableHitObject, uint> HitObjectId = static r => r.ID;

    /// <summary>A flash and a stagger for a hit the enemy survives (or the armour swallows).</summary>
    public override void OnHitEffect(eStrikeAttackType attackType, uint attackID)
    {
        // Without the material controller even the base call and the stagger are skipped, not just
        // the flash.
        if (ChangeMaterialController == null)
        {
            return;
        }

        base.OnHitEffect(attackType, attackID);
        switch (attackType)
        {
            case eStrikeAttackType.eStrikeAttackType_CarWeapon:
                FlashArmourOrWeapon();
                // An attack id with no weapon row has already flashed but causes no stagger.
                if (ById(attackID, WeaponId) is { } weapon)
                {
                    OnHitAnimation(weapon.HitLevel);
                }

                break;
            case eStrikeAttackType.eStrikeAttackType_BuffHurt:
                // Only a Scope buff shows a reaction; damage from other buffs passes without flash
                // or stagger.
                if (ById(attackID, BuffId) is { buffType: (int)BuffType.Scope })
                {
                    FlashArmourOrWeapon();
                    OnHitAnimation(1);
                }

                break;
            case eStrikeAttackType.eStrikeAttackType_EvnObjectHit:
            case eStrikeAttackType.eStrikeAttackType_ColliderDamageHit:
                FlashArmourOrWeapon();
                OnHitAnimation(1);
                break;
            case eStrikeAttackType.eStrikeAttackType_CarSprint:
                ChangeMaterialController.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Bumb);
                break;
        }
    }

    /// <summary>
    /// Reads the armour left after the hit: ArmorDefense lowers CurArmor before it calls
    /// OnHitEffect, and calls it only while some remains, so a swallowed hit gets the armour flash.
    /// </summary>
    private void FlashArmourOrWeapon() =>
        ChangeMaterialController?.ChangeMaterial(CurArmor > 0f
            ? eChangeMaterialType.etStrikeChangeMaterialType_Armor
            : eChangeMaterialType.etStrikeChangeMaterialType_Weapon);

    /// <summary>
    /// A stagger of <paramref name="hitLevel"/>: big plays the first big animation, small cycles the small
    /// ones from a random start. The level is raised only when an animation plays, so a level without
    /// one never blocks the staggers below it.
    /// </summary>
    public void OnHitAnimation(int hitLevel)
    {
        // An equal level passes and a lower one does not: during a level 2 stagger another level 2
        // hit replays the animation, while a level 1 hit is dropped.
        if (!IsAlive || hitLevel < CurrentHitLevel || IsPaush || HasBuff(BuffType.UnBreakSkill) || HasBuff(BuffType.StunBreakSkill)
            || BumpState != eCarBumpState.eCarBumpState_None)
        {
            return;
        }

        var record = EnemyProperty_;
        var row = Row;
        if (record == null || row == null)
        {
            return;
        }

        if (hitLevel == 2 && record.BigHitAniInfos is { Count: > 0 } big)
        {
            CurrentHitLevel = hitLevel;
            animator?.Play(big[0].AniState, big[0].AniLayer);
            this.ToInvokeDo(_endStagger, row.BigHitAniTime);
        }
        else if (hitLevel == 1 && record.SmallHitAniInfos is { Count: > 0 } small)
        {
            int n = small.Count;
            int i = LastHitAniIndex;
            if (i < 0)
            {
                i = GameRandom.Range(0, n);
            }

            // The step follows the random start too. With three animations, a last index of 1
            // gives 2, and 2 becomes 3 and wraps to 0. The wrap also catches a stored index too
            // large for the list.
            i += 1;
            if (i >= n)
            {
                i = 0;
            }

            LastHitAniIndex = i;
            CurrentHitLevel = hitLevel;
            animator?.Play(small[i].AniState, small[i].AniLayer);
            this.ToInvokeDo(_endStagger, row.SmallHitAniTime);
        }
    }

    /// <summary>
    /// The hit fly: the damage first (a critical roll on a fraction), then, unless the body is crushed,
    /// invulnerable or armoured, the throw by the hit-fly component; the AI stops for the flight.
    /// </summary>
    public override void OnHitCollision(float damage, float distance, float highvalue, float rotateValue, Vector3 initPos, eStrikeAttackType attackType, float crithurt = 0f, float critRate = 0f)
    {
        if (IsBirthing)
        {
            return;
        }

        // Runs before the checks below so that they see armour and life as this hit left them.
        OnHitCrit(damage, attackType, 0, crithurt, critRate, null, initPos);
        if (m_bBodyCrush || IsInvulnerable || CurArmor > 0f)
        {
            BumpState = eCarBumpState.eCarBumpState_None;
            return;
        }

        // A hit in mid-flight still deals its damage but does not restart the throw. Other states
        // do not stop it, so a body that is down or shaking can be thrown.
        if (BumpState == eCarBumpState.eCarBumpState_HitFly)
        {
            return;
        }

        if (hitController == null)
        {
            hitController = GetComponent<EnemyHitController>();
            if (hitController != null)
            {
                // Enabled doubles as the sign of a throw in progress, so a component found
                // switched on must be turned off here or the next check would refuse the first
                // throw.
                hitController.Enabled = false;
            }
        }

        if (hitController == null || hitController.Enabled)
        {
            return;
        }

        var fly = hitController;
        fly.SetDistance(distance, initPos);
        BumpState = eCarBumpState.eCarBumpState_HitFly;
        // A dead body is thrown as well, but its skill is left running, so a death skill is not
        // cut off.
        if (IsAlive)
        {
            BreakSkill();
        }

        fly.EnableUpdate = true;
        if (fly.MaxTime <= 0f)
        {
            fly.MaxTime = 1f;
        }

        fly.HighValue = highvalue;
        // Hands control back on landing; without it nothing here would start the get-up timer.
        fly.HitEndHandle = _hitEnd;
        fly.RotateValue = rotateValue;
        fly.Init();
        fly.Enabled = true;
        animator?.SetTrigger("HitFly");
        if (!IsPaush)
        {
            EnableBehaviors(false);
        }
    }

    /// <summary>The landing: the body rolls on a little (a dead one stays), and gets up or sinks later.</summary>
    public void OnHitEnd()
    {
        animator?.SetTrigger("Landing");
        OnLandRolling();
        if (hitController != null)
        {
            // Stops only the flight's updates. Enabled stays on until GetUp, so no new throw can
            // begin while the body lies there.
            hitController.EnableUpdate = false;
            this.ToInvokeDo(_getUp, hitController.GetUpTime);
        }
    }

    public void OnLandRolling()
    {
        var fly = hitController;
        if (fly == null)
        {
            return;
        }

        var from = GetObjectPosition();
        // Rolls on by 30% of the throw distance in half the flight time: with a distance of 5, a
        // StartDir of length 1 and a MaxTime of 1, that is 1.5 units in 0.5 seconds. Life is not
        // checked here.
        var to = from + (fly.StartDir * (fly.Distance * 0.3f));
        Velzo.Engine.Tween.Tweens.To(GetObjectPosition, SetObjectPosition, to, fly.MaxTime * 0.5f).SetTarget(this);
    }

    private void GetUp()
    {
        if (hitController != null)
        {
            hitController.Enabled = false;
        }

        BumpState = eCarBumpState.eCarBumpState_None;
        if (IsAlive)
        {
            animator?.SetTrigger("GetUp");
            this.ToInvokeDo(_backToAI, hitController?.GetUpAnimationTime ?? 0f);
        }
        else if (!m_bBodyCrush)
        {
            NpcDeadSinkEx();
        }
    }

    private void BackToAI()
    {
        // Checked again because the enemy may have been thrown, killed or paused while the get-up
        // animation played.
        if (BumpState != eCarBumpState.eCarBumpState_HitFly && IsAlive && !IsPaush)
        {
            EnableBehaviors(true);
        }
    }

    /// <summary>Knocked down for the row's time, facing the vehicle; the AI is frozen meanwhile.</summary>
    public override void HitDown()
    {
        if (m_bBodyCrush || IsInvulnerable || CurArmor > 0f)
        {
            BumpState = eCarBumpState.eCarBumpState_None;
            return;
        }

        // Stricter than the throw: any reaction under way keeps the enemy from being knocked down.
        if (BumpState != eCarBumpState.eCarBumpState_None)
        {
            return;
        }

        BumpState = eCarBumpState.eCarBumpState_HitDown;
        if (Velzo.Player.MainPlayerLogic.Current?.CarObject is { } car)
        {
            var d = car.Transform.Position - Transform.Position;
            d.Y = 0f;
            // Dropping Y keeps the body upright, and the length check skips a vehicle at
            // practically the same spot, where there is no direction to face. A vehicle straight
            // along +X gives Atan2(3, 0), a yaw of 90 degrees.
            if (d.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            }
        }

        BreakSkill();
        // The argument means "is this the end", so false begins the freeze and true in EndHitDown
        // lifts it.
        FreezeAction(false);
        animator?.Play("HitDown", 0);
        this.ToInvokeDo(_endHitDown, Row?.HitDownAniTime ?? 0f);
    }

    private void EndHitDown()
    {
        // An enemy that died while down stays frozen, so its trees do not restart; Reset clears
        // the state for the next life.
        if (IsAlive)
        {
            FreezeAction(true);
            BumpState = eCarBumpState.eCarBumpState_None;
        }
    }

    /// <summary>
    /// A short shake from the row's "layer,state,seconds". The value is checked before anything
    /// changes: a malformed one is logged and the enemy is left as it was.
    /// </summary>
    public override void HitShake()
    {
        string? ani = DeadRow?.HitShakeAni;
        if (string.IsNullOrEmpty(ani) || BumpState != eCarBumpState.eCarBumpState_None)
        {
            return;
        }

        var parts = ani.Split(',');
        // "0,Shake,0.5" plays state Shake on layer 0 for half a second. The invariant culture
        // keeps the point a decimal separator whatever the machine's locale.
        if (parts.Length != 3
            || !int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int layer)
            || !float.TryParse(parts[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds))
        {
            BLog.LogError(HitShakeError);
            return;
        }

        // The AI and the running skill carry on during a shake, but staggers and knock-downs are
        // refused until _endShake runs.
        BumpState = eCarBumpState.eCarBumpState_HitShake;
        animator?.Play(parts[1].Trim(), layer);
        this.ToInvokeDo(_endShake, seconds);
    }
}
