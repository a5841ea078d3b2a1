/*
 * Flies a missile in four stages: it rises to a hover point, hovers and charges, turns to its aim,
 * then fires with growing speed. Shoot resets the stage, timers and charge, and OnFixedStep runs
 * one stage per step. toPos and shootDic are shared by all stages but change meaning: they
 * describe the hover point until LockTarget succeeds, and the aim from then on. DestroyBullet
 * deals any area damage, then hands back the effects and the missile.
 */
using Common;
using Property;
using Velzo.Engine.Physics;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>
/// Stages advance in this order only, at most one per step; Shoot is what sets a missile back to
/// the start.
/// </summary>
public enum eHoveringBulletState
{
    eHoveringBulletState_Start = 0,
    eHoveringBulletState_Hovering = 1,
    eHoveringBulletState_FaceToTarget = 2,
    eHoveringBulletState_Fire = 3,
}

/// <summary>
/// A missile that rises to a spread hover point, charges while it hovers (optionally keeping its
/// place beside the moving weapon), locks on with the weapon's weight-class priority, turns to face
/// the target and fires itself at it with growing speed.
/// </summary>
public class HoveringMissileBulletController : BulletController
{
    public Vector3 HoveringOffset;
    public float HoveringRandomRange;
    public float MoveToHoveringSpeed;
    /// <summary>
    /// Used twice: it brakes the rise to the hover point and speeds up the missile after firing.
    /// </summary>
    public float Acceleration = 10f;
    public float HoveringTime;
    /// <summary>
    /// Share of the remaining turn made per unit of time while facing the target; homing after
    /// firing uses the RotateSpeed of bulletProperty instead.
    /// </summary>
    public float RotateSpeed = 10f;
    public LayerMask TrackTargetLayer;
    public eHoveringBulletState state = eHoveringBulletState.eHoveringBulletState_Start;
    public float updateHoveringTime;
    public float FireTime;
    /// <summary>
    /// Horizontal place beside the weapon; zero means it has not been taken yet, which is why Shoot
    /// clears it.
    /// </summary>
    public Vector3 WeaponOffset;

    /// <summary>
    /// Layer number looked up on first need; a negative value means not looked up yet.
    /// </summary>
    private int _enemyLayer = -1;

    public bool CheckPriorityLockTargetType(MonsterWeightType type) => weapon != null && weapon.PriorityLockTargetTypes.Contains(type);

    public override void Shoot(Vector3 from, Vector3 to)
    {
        base.Shoot(from, to);
        m_bUpdate = true;
        state = eHoveringBulletState.eHoveringBulletState_Start;
        updateHoveringTime = 0f;
        fromPos = from;
        Transform.Position = from;
        float theta = GameRandom.Range(0f, 360f);
        float r = GameRandom.Range(0f, HoveringRandomRange);
        // A level offset of length r in a random direction, so missiles fired together hover apart
        // at the same height.
        var spread = Vector3.Transform(Vector3.UnitX, MathEx.AngleAxis(theta, Vector3.UnitY)) * r;
        toPos = from + HoveringOffset + spread;
        dTime = 0f;
        WeaponOffset = Vector3.Zero;
        shootDic = CombatMath.SafeNormalize(toPos - fromPos);
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(true);
        }

        // With no offset and no spread the hover point is the launch point, and there is no
        // direction to look in.
        if (toPos != Transform.Position)
        {
            Transform.LookAt(toPos);
        }

        InitHitTrigger();
        ShowBulletRender();
        // The charge is kept in the property's info object, so it has to be emptied here or a
        // launch would begin with the charge left there.
        if (bulletProperty?.BulletAccumulateInfo is { } info)
        {
            info.AccumulateDamage = 0f;
            info.AccumulateUpdateTime = 0f;
        }
    }

    protected override void OnFixedStep()
    {
        BaseStep();
        if (!m_bUpdate)
        {
            return;
        }

        float step = Step;
        switch (state)
        {
            case eHoveringBulletState.eHoveringBulletState_Start:
            {
                // The rise slows with dTime: from speed 20 with Acceleration 10 it is 10 at time 1
                // and 0 at time 2. A missile that runs out of speed early hovers where it stopped.
                float s = step * (MoveToHoveringSpeed - (Acceleration * dTime));
                if (s > 0f)
                {
                    Transform.Position += shootDic * s;
                    // Within one unit counts as arrived, since a step will seldom end exactly on
                    // the point.
                    if (Vector3.Distance(Transform.Position, toPos) <= 1f)
                    {
                        state = eHoveringBulletState.eHoveringBulletState_Hovering;
                    }
                }
                else
                {
                    state = eHoveringBulletState.eHoveringBulletState_Hovering;
                }

                break;
            }

            case eHoveringBulletState.eHoveringBulletState_Hovering:
                updateHoveringTime += step;
                // The search runs only once the hover time is over. If it finds nothing, the
                // missile goes on hovering and charging and searches again on the next step.
                if (updateHoveringTime >= HoveringTime && LockTarget())
                {
                    state = eHoveringBulletState.eHoveringBulletState_FaceToTarget;
                    updateHoveringTime = 0f;
                }

                UpdateBulletAccumulate();
                // Does nothing in the step that found a target, because the state has already
                // changed by then.
                UpdateHoveringPosition();
                break;
            case eHoveringBulletState.eHoveringBulletState_FaceToTarget:
            {
                var dir = toPos - Transform.Position;
                var q = dir.LengthSquared() > 1e-12f ? MathEx.LookRotation(dir) : Transform.Rotation;
                // A quaternion and its negative are the same rotation, hence the absolute value.
                // The cap at 1 keeps a rounding excess from making Acos return NaN. A dot of about
                // 0.707 gives 90°.
                float dot = MathF.Abs(Quaternion.Dot(Transform.Rotation, q));
                float angle = 2f * MathF.Acos(MathF.Min(dot, 1f)) * 180f / MathF.PI;
                if (angle > 1f)
                {
                    // Turns by a share of what is left: RotateSpeed 10 with a Step of 0.02 covers
                    // a fifth, so the turn eases out. The clamp stops a long step from turning
                    // past the aim.
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, q, Math.Clamp(RotateSpeed * step, 0f, 1f));
                }
                else
                {
                    state = eHoveringBulletState.eHoveringBulletState_Fire;
                    ShowFlyEffect();
                    FireTime = 0f;
                }

                break;
            }

            case eHoveringBulletState.eHoveringBulletState_Fire:
                UpdateFlyCreateBullet(dTime);
                UpdateFlyCreateTrap(dTime);
                TrackTarget();
                FireTime += step;
                // With FlySpeed 20 and Acceleration 10 the speed is 25 at a FireTime of 0.5; no
                // upper limit is applied here.
                Transform.Position += shootDic * (step * (FlySpeed + (FireTime * Acceleration)));
                break;
        }
    }

    /// <summary>The charge grows once the hover has lasted <c>EnterAccumulateTime</c>, up to its maximum.</summary>
    public void UpdateBulletAccumulate()
    {
        if (bulletProperty?.BulletAccumulateInfo is not { } info)
        {
            return;
        }

        info.AccumulateUpdateTime += Step;
        if (info.AccumulateUpdateTime < info.EnterAccumulateTime)
        {
            return;
        }

        // With EnterAccumulateTime 1, MaxAccumulateTime 3 and AttackValue 10, the charge is 15 at
        // time 2.5 and stays at 30 from time 4 on.
        info.AccumulateDamage = info.AttackValue * MathF.Min(info.MaxAccumulateTime, info.AccumulateUpdateTime - info.EnterAccumulateTime);
        // The effect is fetched only while none is held, then attached to the missile with a
        // neutral local pose so that it sits on it and moves along.
        if (BulletAccumulateEffect == null && !string.IsNullOrEmpty(info.AccumulateEffectName)
            && GameEffectPool.I.GetEffectObject(info.AccumulateEffectName) is { } fx)
        {
            BulletAccumulateEffect = fx;
            fx.Transform.SetParent(Transform, false);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>A following missile keeps its horizontal offset from the weapon, at its own height.</summary>
    public void UpdateHoveringPosition()
    {
        var b = bulletProperty;
        if (b == null || !b.IsMissileFollowOwner || state != eHoveringBulletState.eHoveringBulletState_Hovering
            || updateHoveringTime < b.DelayFollowTime || weaponController == null || !Component.IsAlive(weaponController))
        {
            return;
        }

        var w = weaponController.Transform.Position;
        // The first following step records the current offset, so the missile does not jump when
        // it starts to follow.
        if (WeaponOffset == Vector3.Zero)
        {
            WeaponOffset = Transform.Position - w;
        }

        Transform.Position = new Vector3(w.X + WeaponOffset.X, Transform.Position.Y, w.Z + WeaponOffset.Z);
    }

    /// <summary>A random candidate in range, replaced by the first of a preferred weight class; the pick is not kept as the target.</summary>
    public override bool LockTarget()
    {
        Collider.Clear();
        int n = CommonFunction.OverlapSphere(Transform.Position, bulletProperty?.TrackRange ?? 0f, TrackTargetLayer);
        for (int i = 0; i < n; i++)
        {
            var c = CommonFunction.colliders[i];
            // Colliders with the missile's own tag are skipped, so it does not pick its own side.
            if (c != null && c.GameObject.Tag != GameObject.Tag)
            {
                Collider.Add(c);
            }
        }

        // The buffer is shared through CommonFunction; clearing the used entries keeps it from
        // holding on to these colliders once they are copied.
        Array.Clear(CommonFunction.colliders, 0, n);
        if (Collider.Count == 0)
        {
            return false;
        }

        var pick = Collider[GameRandom.Range(0, Collider.Count)];
        if (weapon != null && weapon.PriorityLockTargetTypes.Count > 0)
        {
            if (_enemyLayer < 0)
            {
                _enemyLayer = Layers.NameToLayer("Enemy");
            }

            // The first match in list order wins, not the nearest; if none matches, the random
            // pick stands.
            for (int i = 0; i < Collider.Count; i++)
            {
                var c = Collider[i];
                if (c.GameObject.Layer == _enemyLayer && c.GameObject.GetComponent<IEnemyController>()?.EnemyProperty_ is { } record
                    && CheckPriorityLockTargetType(record.eWeightType))
                {
                    pick = c;
                    break;
                }
            }
        }

        SelectTarget(pick.Transform);
        return true;
    }

    /// <summary>
    /// Stores only a position and a direction. The deflection is applied to toPos before shootDic
    /// is derived, so the missile turns and fires toward the deflected point.
    /// </summary>
    public void SelectTarget(Transform target)
    {
        toPos = target.Position;
        if (weapon != null && weapon.ShootingDeflectionAngle > 0f)
        {
            toPos = GetShootingDeflectionPosition(Transform.Position, toPos);
        }

        shootDic = CombatMath.SafeNormalize(toPos - Transform.Position);
    }

    /// <summary>The direction to the shot point turned about the world up by a random angle within the weapon's deflection, at the same distance.</summary>
    public Vector3 GetShootingDeflectionPosition(Vector3 firepos, Vector3 shootpos)
    {
        float limit = weapon?.ShootingDeflectionAngle ?? 0f;
        // A limit of 10 gives a turn between −10° and 10°; turning about the vertical keeps the
        // aim's height.
        float angle = GameRandom.Range(-limit, limit);
        var turned = Vector3.Transform(shootpos - firepos, MathEx.AngleAxis(angle, Vector3.UnitY));
        return firepos + turned;
    }

    /// <summary>Nearer first.</summary>
    public int SotrTarget(Collider c1, Collider c2) =>
        Vector3.Distance(c1.Transform.Position, Transform.Position).CompareTo(Vector3.Distance(c2.Transform.Position, Transform.Position));

    /// <summary>Turns toward the aim point, only while a target is stored.</summary>
    public override void TrackingTarget()
    {
        if (Target == null)
        {
            return;
        }

        var dir = CombatMath.SafeNormalize(toPos - Transform.Position);
        // Angles up to MinRotateAnglePrecision are left alone, and a zero direction is skipped
        // because it cannot give a rotation.
        if (dir != Vector3.Zero && CombatMath.Angle(Transform.Forward, dir) > MinRotateAnglePrecision)
        {
            var f = CombatMath.SafeNormalize(CombatMath.Slerp(Transform.Forward, dir, (bulletProperty?.RotateSpeed ?? 0f) * Step));
            if (f != Vector3.Zero)
            {
                Transform.Rotation = MathEx.LookRotation(f);
            }
        }

        // The missile flies where its nose points, so it follows a curve toward the aim instead of
        // sliding sideways.
        shootDic = Transform.Forward;
    }

    public override void ShowFlyEffect()
    {
        var name = bulletProperty?.BulletFlyEffect;
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        BulletFlyEffect = GameEffectPool.I.GetEffectObject(name);
        DamageVolumeLink.SetVolumeDamage(BulletFlyEffect, weapon?.BaseHurt ?? 0f);
    }

    /// <summary>Dead effect on a disappearing hit, area damage and dead effect on a scope time-out, then straight back to the pool.</summary>
    public override void DestroyBullet()
    {
        // When this returns false nothing below runs: no effect, no damage and no return to the
        // pool.
        if (!BeginEndOfFlight())
        {
            return;
        }

        if (m_bHit)
        {
            ActiveDeadEffect();
        }

        // Area damage is dealt only when nothing was hit, so the dead effect is shown by one of
        // these two branches at most.
        if (bulletProperty?.m_BulletCfg?.IsScopeDamage == true && !m_bHit)
        {
            AddRangeBuff(Transform.Position, GetBulletDamageRate() * GetBulletAddDamageRate(), GetBulletImproveCirt());
            ActiveDeadEffect();
        }

        // Effects go back before the missile does, and ClearFlight comes last because the steps
        // above still read the flight's state.
        ReturnFlightEffects();
        if (weapon != null)
        {
            ReturnToPool();
        }

        ClearFlight();
    }
}
