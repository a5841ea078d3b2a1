/*
 * Runs a weapon's fire cycle: reload, find a target, aim, shoot, then wait for permission to shoot
 * again. OnUpdate drives LongRangeWeaponAtk for automatic weapons, which ends in AutoAimAttack or
 * UnAutoAimAttack; both clear IsAllowFire, launch through MissileFire and let ScheduleNextShot set
 * it again later. MissileFire chooses the aim point and the spread, and BulletShoot prepares a
 * pooled projectile for each line. The steps share FoundTarget, IsAllowFire, continuousCount,
 * updatetime and the weapon's AccumulateInfo, so their order within a shot matters.
 */
using Common;
using Property;
using Velzo.Engine.Particles;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Combat;

// The fire cycle: aiming, reloading, volleys, wind-up, charge and the shot itself.
public partial class WeaponController
{
    /// <summary>
    /// Held as a field so that scheduling a shot does not create a new delegate each time.
    /// </summary>
    private readonly Action _allowNextShot;
    private readonly Action _allowNextManualShot;
    /// <summary>
    /// Scratch list for PlayGunFireEffect, emptied after use so that it does not hold on to pooled
    /// effects.
    /// </summary>
    private readonly List<ParticleEffect> _particles = new(4);

    protected override void OnUpdate()
    {
        if (m_IsPaush || m_WeaponProperty == null)
        {
            return;
        }

        if (m_WeaponProperty.isAutoAttack)
        {
            LongRangeWeaponAtk();
        }

        // Runs after the attack, so a shot fired this frame is charged with the time gathered up
        // to the previous frame.
        UpdateWeaponAccumulate();
    }

    private float FrameTime => World.Time.DeltaTime;

    public void LongRangeWeaponAtk()
    {
        var w = m_WeaponProperty!;
        if (LongRangeWeaponReload())
        {
            // A looping muzzle effect must not go on while the magazine is being refilled.
            ResetGunFire();
            return;
        }

        // A completed reload leaves the progress at 1; clearing it here makes the next reload
        // start from the beginning.
        ReloadProcess = 0f;
        if (w.bResetWeaponRange)
        {
            ResetweaponRange();
        }

        if (!w.isAutoAim)
        {
            // A weapon without auto aim keeps its target through a volley; AllowNextManualShot
            // clears it, and only then is a new one searched for here.
            FoundTarget ??= FindTarget();
            if (FoundTarget == null)
            {
                return;
            }

            UnAutoAimAttack();
            return;
        }

        // With auto aim the target is chosen anew at each call, so one that is no longer found is
        // dropped at once.
        FoundTarget = FindTarget();
        if (FoundTarget != null)
        {
            AutoAimAttack();
        }
        else
        {
            ResetLongRange();
        }

        WeaponRangeRender?.HasEnemy(FoundTarget != null);
    }

    /// <summary>True while reloading; a full reload refills the magazine and lets the weapon fire this frame.</summary>
    public bool LongRangeWeaponReload(float raloadRate = 1f)
    {
        var w = m_WeaponProperty!;
        // A Capacity of 0 means no magazine: such a weapon does not reload, and the attack methods
        // do not count its rounds.
        if (w.CurBulletCount != 0 || w.Capacity == 0)
        {
            return false;
        }

        float span = w.CurReloadTime * raloadRate;
        // Progress runs from 0 to 1. A CurReloadTime of 2 with a rate of 0.5 takes 1 second, so a
        // smaller rate is faster. A span of zero or less completes at once instead of dividing by
        // it.
        ReloadProcess = span > 0f ? ReloadProcess + (FrameTime / span) : 1f;
        if (ReloadProcess < 1f)
        {
            return true;
        }

        w.CurBulletCount = w.Capacity;
        // Restores the regular time, so a changed CurReloadTime lasts for one reload.
        w.CurReloadTime = w.ReloadTime;
        ReloadProcess = 1f;
        return false;
    }

    /// <summary>One aimed shot now; a skill sets the target and the permission first.</summary>
    public void LongRangAttack() => AutoAimAttack();

    public void AutoAimAttack()
    {
        // Without permission the weapon does not aim either: between shots the model keeps the
        // direction it has.
        if (!IsAllowFire || m_WeaponProperty == null)
        {
            return;
        }

        var w = m_WeaponProperty;
        if (IsUseRigAim)
        {
            WeaponAimLookAtTarget();
        }
        else
        {
            WeaponLookAtTarget();
        }

        // The wind-up spans several calls, and aiming above goes on meanwhile. With a delay of
        // 0.25 and frames of 0.1, updatetime reads 0.1, 0.2, 0.3, and the third call fires. If the
        // target is lost midway, updatetime keeps its value for the next one.
        if (DelayFireTime > 0f)
        {
            if (!IsDelayFire)
            {
                // Played once at the start of the wind-up. It also zeroes the charge timer, so the
                // time from here to the shot is what charges it.
                PlayGunFireEffect(IsLoopEffect);
                IsDelayFire = true;
            }

            updatetime += FrameTime;
            if (updatetime < DelayFireTime)
            {
                return;
            }

            updatetime = 0f;
            IsDelayFire = false;
        }
        else
        {
            PlayGunFireEffect(IsLoopEffect);
        }

        if (w.Capacity > 0)
        {
            w.CurBulletCount--;
        }

        IsAllowFire = false;
        // Counters and charge must be settled before MissileFire, which picks its bullets by the
        // counters and reads the charge.
        UpdateAttackCountEffect();
        CalculateWeaponAccumulateDamage();
        MissileFire();
        ScheduleNextShot(_allowNextShot);
    }

    public void UnAutoAimAttack()
    {
        if (!IsAllowFire || m_WeaponProperty == null)
        {
            return;
        }

        var w = m_WeaponProperty;
        // There is no turning, wind-up or charge calculation on this path; the shot goes to the
        // aim marker chosen in MissileFire.
        IsAllowFire = false;
        UpdateAttackCountEffect();
        if (w.Capacity > 0)
        {
            w.CurBulletCount--;
        }

        MissileFire();
        ScheduleNextShot(_allowNextManualShot);
        PlayGunFireEffect(IsLoopEffect);
    }

    private void ScheduleNextShot(Action volleyEnd)
    {
        var w = m_WeaponProperty!;
        // The value of continuous is the number of extra shots: with 2, the count goes 0, 1, 2 and
        // the third shot ends the volley, so three shots leave before the FireRate pause. Both
        // rates are passed as delays, so a larger value fires more slowly.
        if (w.continuous > 0 && w.continuousFireRate > 0f && continuousCount < w.continuous)
        {
            continuousCount++;
            // Within a volley the plain permission is used even for manual weapons, because the
            // other callback would drop the target and restart the count.
            this.ToInvokeDo(_allowNextShot, w.continuousFireRate);
        }
        else
        {
            continuousCount = 0;
            this.ToInvokeDo(volleyEnd, w.FireRate);
        }
    }

    private void AllowNextShot() => IsAllowFire = true;

    private void AllowNextManualShot()
    {
        FoundTarget = null;
        continuousCount = 0;
        updatetime = 0f;
        IsAllowFire = true;
    }

    public void ResetLongRange()
    {
        ResetGunFire();
        if (IsUseRigAim && AimPoint != null && AimOrigin != null)
        {
            // Parks the rig's aim point straight ahead of its origin, so the weapon does not stay
            // turned to the lost target.
            AimPoint.Position = AimOrigin.Position + (10f * AimOrigin.Forward);
        }

        // Within 1 degree of rest the model is left alone, which ends the easing that would
        // otherwise only approach it.
        if (WeaponModel != null && CombatMath.Angle(WeaponModel.LocalRotation, defaultLocalR) > 1f)
        {
            WeaponModel.LocalRotation = Quaternion.Slerp(WeaponModel.LocalRotation, defaultLocalR, FrameTime * LookAtTargetDelta);
        }
    }

    public void ResetGunFire()
    {
        // AtkEffect holds just a looping effect; clearing it lets the next shot start a new loop.
        if (AtkEffect != null && IsLoopEffect)
        {
            GameEffectPool.I.ReturnEffectObjectToPool(m_WeaponProperty?.AtkModel ?? string.Empty, AtkEffect);
            AtkEffect = null;
        }
    }

    public void WeaponLookAtTarget()
    {
        // CheckMaxRotate comes last because it can turn the model. When it had to, the model does
        // not follow the target in this call.
        if (FoundTarget == null || WeaponModel == null || CheckMaxRotate())
        {
            return;
        }

        var p = FoundTarget.GetATkPoint(m_WeaponProperty?.BeHurtNodeName).Position;
        if (LockYRotate)
        {
            // Aiming at a point level with the model keeps the turn horizontal.
            p.Y = WeaponModel.Position.Y;
        }

        if (!IsLerpLookAt)
        {
            WeaponModel.LookAt(p);
            return;
        }

        var q = MathEx.LookRotation(p - WeaponModel.Position);
        if (CombatMath.Angle(WeaponModel.Rotation, q) > 1f)
        {
            // FastLockValue is a percentage on top of the turn rate: 5 with 50 gives 7.5, which in
            // a frame of 0.02 seconds closes 0.15 of the remaining angle. The clamp stops a long
            // frame from overshooting.
            float rate = (LookAtTargetDelta + (LookAtTargetDelta * (m_WeaponProperty?.FastLockValue ?? 0) / 100f)) * FrameTime;
            WeaponModel.Rotation = Quaternion.Slerp(WeaponModel.Rotation, q, Math.Clamp(rate, 0f, 1f));
        }
    }

    /// <summary>Puts the model back 1° inside half the horizontal limit; true when it did.</summary>
    public bool CheckMaxRotate()
    {
        if (WeaponModel == null)
        {
            return false;
        }

        // The angle is measured from the model to the weapon's forward, so a positive one is
        // corrected by a negative turn. A range of 90 gives h = 45: at 50 the model is set to -44.
        // The spare degree keeps it from tripping the limit again straight away.
        float a = CommonFunction.AngleSigned(WeaponModel.Forward, Transform.Forward, Vector3.UnitY);
        float h = (m_WeaponProperty?.weaponRange?.MaxhorizontalRange ?? 0f) / 2f;
        if (a > h)
        {
            WeaponModel.Rotation = MathEx.LookRotation(CombatMath.TurnAboutUp(Transform.Forward, 1f - h));
            return true;
        }

        if (a < -h)
        {
            WeaponModel.Rotation = MathEx.LookRotation(CombatMath.TurnAboutUp(Transform.Forward, h - 1f));
            return true;
        }

        return false;
    }

    public void WeaponAimLookAtTarget()
    {
        if (FoundTarget == null || AimPoint == null || AimOrigin == null)
        {
            return;
        }

        if (WeaponModel != null)
        {
            // With a rig the aim point does the aiming, so the model itself is kept unturned in
            // its parent.
            WeaponModel.LocalRotation = Quaternion.Identity;
        }

        // Taken before the point moves: the height to keep under LockYRotate and in both limit
        // cases.
        float y0 = AimPoint.Position.Y;
        var o = AimOrigin.Position;
        var u = CombatMath.SafeNormalize(FoundTarget.GetATkPoint(m_WeaponProperty?.BeHurtNodeName).Position - o);
        var p = new Vector3(o.X + (30f * u.X), LockYRotate ? y0 : o.Y + (30f * u.Y), o.Z + (30f * u.Z));
        // The limit is tested on where the aim point is now, not on the new p. It uses half of
        // MinhorizontalRange, whereas CheckMaxRotate uses half of MaxhorizontalRange.
        float d = CommonFunction.AngleSigned(AimPoint.Position - o, AimOrigin.Forward, AimOrigin.Up);
        float h = (m_WeaponProperty?.weaponRange?.MinhorizontalRange ?? 0f) / 2f;
        if (d > h)
        {
            // As with the model, the point goes 1 degree inside the limit, 30 units from the
            // origin.
            p = o + (30f * CombatMath.TurnAboutUp(AimOrigin.Forward, 1f - h));
            p.Y = y0;
        }
        else if (d < -h)
        {
            p = o + (30f * CombatMath.TurnAboutUp(AimOrigin.Forward, h - 1f));
            p.Y = y0;
        }

        float duration = m_WeaponProperty?.RigModelDuration ?? 0f;
        if (IsLerpLookAt && duration > 0f)
        {
            if (AimPointTweener.Tween is { IsActive: true, IsPlaying: true })
            {
                // An older tween still running would write the same position and pull against the
                // new one.
                AimPointTweener.Kill();
            }

            // The tween's delegates keep this transform, so changing the AimPoint field later does
            // not redirect a running tween.
            var aim = AimPoint;
            AimPointTweener = TweenManager.Of(World).To(() => aim.Position, v => aim.Position = v, p, duration).SetEase(Ease.Linear).Handle;
        }
        else
        {
            AimPoint.Position = p;
        }
    }

    /// <summary>
    /// Counts down to the shot that gets the special bullet: with MaxCount 3 and a spent counter,
    /// three shots leave 2, 1 and 0. MissileFire acts on 0, so every third shot is special, and the
    /// next call refills the counter.
    /// </summary>
    public void UpdateAttackCountEffect()
    {
        var list = m_WeaponProperty?.AttackCountEffects;
        if (list == null)
        {
            return;
        }

        foreach (var e in list)
        {
            if (e.CurCount < 1)
            {
                e.CurCount = e.MaxCount;
            }

            e.CurCount--;
        }
    }

    public void PlayGunFireEffect(bool isloop)
    {
        var w = m_WeaponProperty!;
        if (w.AccumulateInfo != null)
        {
            // Each muzzle effect begins a new charge and discards the damage stored for the last
            // one.
            w.AccumulateInfo.AccumulateUpdateTime = 0f;
            w.AccumulateInfo.AccumulateDamage = 0f;
        }

        var model = WeaponModel ?? Transform;
        if (w.AttackCountEffects != null)
        {
            foreach (var e in w.AttackCountEffects)
            {
                if (e.CurCount != 0 || string.IsNullOrEmpty(e.EffectModel))
                {
                    continue;
                }

                var fx = GameEffectPool.I.GetEffectObject(e.EffectModel);
                if (fx != null)
                {
                    fx.Transform.SetPositionAndRotation(model.Position + Offset, model.Rotation);
                    DamageVolumeLink.SetTrapDamage(fx, w.BaseHurt);
                }
            }
        }

        // Raised before the loop test below, so listeners hear of each shot even while the looping
        // effect simply plays on.
        WeaponFireCall?.Invoke(WeaponIndex, w.m_WeaponCfg?.WeaponPowerLevel ?? 0);
        if (isloop && AtkEffect != null)
        {
            return;
        }

        var muzzle = GameEffectPool.I.GetEffectObject(w.AtkModel ?? string.Empty);
        if (muzzle == null)
        {
            return;
        }

        muzzle.Transform.SetParent(model, false);
        muzzle.Transform.LocalRotation = Quaternion.Identity;
        muzzle.Transform.LocalPosition = Offset;
        _particles.Clear();
        // The true argument is passed to the search on purpose alongside the reused list; each
        // particle effect found then gets this weapon's loop setting.
        muzzle.GetComponentsInChildren(_particles, true);
        foreach (var p in _particles)
        {
            p.Settings.Loop = IsLoopEffect;
        }

        _particles.Clear();
        if (isloop)
        {
            AtkEffect = muzzle;
        }
    }

    public void UpdateWeaponAccumulate()
    {
        var info = m_WeaponProperty?.AccumulateInfo;
        if (info == null)
        {
            return;
        }

        // The frame's scaled time: the same wind-up charges alike at any frame rate and not while time stands still.
        info.AccumulateUpdateTime += FrameTime;
        // The null test keeps a single charge effect alive; CalculateWeaponAccumulateDamage gives
        // it back when the charged shot leaves.
        if (!string.IsNullOrEmpty(info.AccumulateEffectName) && WeaponAccumulateEffect == null && info.AccumulateUpdateTime >= info.EnterAccumulateTime)
        {
            WeaponAccumulateEffect = GameEffectPool.I.GetEffectObject(info.AccumulateEffectName);
            if (WeaponAccumulateEffect != null)
            {
                WeaponAccumulateEffect.Transform.SetParent(WeaponModel ?? Transform, false);
                WeaponAccumulateEffect.Transform.LocalRotation = Quaternion.Identity;
                WeaponAccumulateEffect.Transform.LocalPosition = Offset;
            }
        }
    }

    public void CalculateWeaponAccumulateDamage()
    {
        var info = m_WeaponProperty?.AccumulateInfo;
        if (info == null || info.AccumulateUpdateTime < info.EnterAccumulateTime)
        {
            return;
        }

        // Only time beyond EnterAccumulateTime counts, up to the maximum. With AttackValue 10,
        // entry 0.5 and maximum 2, a timer of 1.5 gives 10 and a timer of 4 gives 20.
        info.AccumulateDamage = info.AttackValue * MathF.Min(info.MaxAccumulateTime, info.AccumulateUpdateTime - info.EnterAccumulateTime);
        if (WeaponAccumulateEffect != null)
        {
            GameEffectPool.I.ReturnEffectObjectToPool(info.AccumulateEffectName ?? string.Empty, WeaponAccumulateEffect);
            WeaponAccumulateEffect = null;
        }
    }

    /// <summary>The fire position: the muzzle, or the weapon.</summary>
    public Vector3 FirePosition => FireNode != null ? FireNode.Position : Transform.Position;

    public void MissileFire()
    {
        var w = m_WeaponProperty;
        if (w == null)
        {
            return;
        }

        var from = FirePosition;
        Vector3 to;
        if (w.isAutoAim)
        {
            // A locking weapon shoots at the target's hit point even if the model has not finished
            // turning. Others shoot where they point, which AlongTheAim may then bend toward the
            // target.
            to = w.isLockTarget && FoundTarget != null ? FoundTarget.GetATkPoint(w.BeHurtNodeName).Position : GetShootPosition();
            if (!w.isLockTarget && FoundTarget != null)
            {
                to = AlongTheAim(from, to, FoundTarget.GetATkPoint(w.BeHurtNodeName).Position);
            }

            if (!string.IsNullOrEmpty(w.TargetRandomValues))
            {
                // Added after the aim is settled, so a locked shot is spread as well.
                to += GetRandomPostion();
            }
        }
        else
        {
            // Without an aim marker the shot gets its own starting point as its goal.
            to = AimEffect != null ? AimEffect.Transform.Position : from;
        }

        bool replaced = false;
        if (w.AttackCountEffects != null)
        {
            foreach (var e in w.AttackCountEffects)
            {
                // A counter at 0 means that this shot is the special one. Each due entry fires,
                // and together they take the place of the weapon's own bullet.
                if (e.CurCount != 0 || e.Bullet == null || e.BulletCount <= 0)
                {
                    continue;
                }

                if (e.BulletCount > 1)
                {
                    ScatterFire(e.BulletCount, 5f, from, to, e.Bullet);
                }
                else
                {
                    BulletShoot(e.Bullet, from, to);
                }

                replaced = true;
            }
        }

        if (replaced)
        {
            return;
        }

        var bullet = w.m_BulletProperty;
        if (bullet == null)
        {
            return;
        }

        // Counts of 0 and 1 both mean a single direction, matching the early return in
        // GetScatterShootPosition.
        int points = w.ScatterShootCount < 2 ? 1 : w.ScatterShootCount;
        var right = Transform.Right;
        for (int k = 0; k < points; k++)
        {
            var p = GetScatterShootPosition(from, to, k);
            if (w.ShootCount <= 0)
            {
                BulletShoot(bullet.bulletModel, from, p, 0);
                continue;
            }

            // The upper bound is included, so ShootCount 1 fires two parallel bullets and 2 fires
            // three. With 3 directions and a ShootCount of 1, one shot releases 6 bullets.
            for (int i = 0; i <= w.ShootCount; i++)
            {
                // With a spacing of 2 the offsets run -1, +1, -3, +3. Start and goal move by the
                // same amount, which keeps the paths parallel.
                var side = right * Lateral(i, w.MultpleShootBulletDistance);
                BulletShoot(bullet.bulletModel, from + side, p + side, i);
            }
        }
    }

    /// <summary>The side offset of parallel bullet i: −, +, −, + at half, one and a half … spacings.</summary>
    public static float Lateral(int i, float spacing) => ((i % 2 == 1) ? 1f : -1f) * ((i / 2) + 0.5f) * spacing;

    /// <summary>How far, in degrees, the weapon may point off the line from the muzzle to its target for the shot to take that line.</summary>
    public const float AimTolerance = 30f;

    /// <summary>
    /// The model turns from its pivot toward the target (a step per shot when it turns smoothly), the shot leaves the
    /// muzzle: close to the vehicle the model's line passes a small target by more than it is wide. While the weapon
    /// points near enough at its target, the shot leaves the muzzle toward it, as far as the aim point lies.
    /// </summary>
    public Vector3 AlongTheAim(Vector3 from, Vector3 aim, Vector3 target)
    {
        var forward = aim - from;
        var line = target - from;
        if (LockYRotate)
        {
            // With the height locked, the line takes the aim's own rise, so the shot is corrected
            // sideways only.
            line.Y = forward.Y;
        }

        float reach = forward.Length();
        // Lengths this small have no usable direction, and normalizing them would divide by almost
        // nothing.
        if (reach < 1e-4f || line.LengthSquared() < 1e-8f)
        {
            return aim;
        }

        var dir = Vector3.Normalize(line);
        float cos = Vector3.Dot(forward / reach, dir);
        // A larger cosine is a smaller angle: 30 degrees is about 0.866, so a target 20 degrees
        // off (0.94) gets the shot, and one 40 degrees off (0.77) leaves the aim unchanged.
        return cos >= MathF.Cos(AimTolerance * MathF.PI / 180f) ? from + (dir * reach) : aim;
    }

    /// <summary>The direction the weapon points: its rig's, from the aim origin to the aim point, or its model's forward.</summary>
    public Vector3 AimForward
    {
        get
        {
            if (IsUseRigAim && AimPoint != null && AimOrigin != null)
            {
                var d = AimPoint.Position - AimOrigin.Position;
                // When the two points nearly coincide, the model's forward below is used instead.
                if (d.LengthSquared() > 1e-8f)
                {
                    return Vector3.Normalize(d);
                }
            }

            return (WeaponModel ?? Transform).Forward;
        }
    }

    /// <summary>The aim point 40 ahead of the weapon model, along the way it points.</summary>
    public Vector3 GetShootPosition()
    {
        var model = WeaponModel ?? Transform;
        var p = model.Position + Offset + (40f * AimForward);
        if (LockYRotate)
        {
            // Replaces the height from Offset and from the slope of the aim, so the point is level
            // with the model.
            p.Y = model.Position.Y;
        }

        return p;
    }

    public Vector3 GetRandomPostion()
    {
        // Parsed once per text: an all-zero spread would otherwise split the text again at every shot.
        var text = m_WeaponProperty!.TargetRandomValues!;
        // The reference test is cheap and enough here: the same string object is not split twice,
        // and a non-zero maximum angle stops parsing altogether.
        if (RandomMaxAngleTarget == 0f && !ReferenceEquals(text, _parsedRandomValues))
        {
            _parsedRandomValues = text;
            var parts = text.Split(',');
            // The text holds minimum angle, maximum angle, minimum distance and maximum distance.
            // Any other number of parts leaves the fields as they were, and a part that is not a
            // number reads as 0.
            if (parts.Length == 4)
            {
                static float F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
                RandomMinAngleTarget = F(parts[0]);
                RandomMaxAngleTarget = F(parts[1]);
                RandomMinDistance = F(parts[2]);
                RandomMaxDistance = F(parts[3]);
            }
        }

        if (RandomMaxAngleTarget == 0f && RandomMaxDistance == 0f)
        {
            return Vector3.Zero;
        }

        float angle = GameRandom.Range(RandomMinAngleTarget, RandomMaxAngleTarget);
        float dist = GameRandom.Range(RandomMinDistance, RandomMaxDistance);
        // The angle is taken from the world's Z axis, not from the line of fire, and the offset is
        // horizontal.
        return CombatMath.TurnAboutUp(Vector3.UnitZ, angle) * dist;
    }

    /// <summary>Direction point k of the scatter fan, at the target's distance; the target itself below 2 directions.</summary>
    public Vector3 GetScatterShootPosition(Vector3 from, Vector3 to, int k)
    {
        var w = m_WeaponProperty!;
        if (w.ScatterShootCount < 2)
        {
            return to;
        }

        float dist = Vector3.Distance(to, from);
        var s = CombatMath.TurnAboutUp(CombatMath.SafeNormalize(to - from), -w.ScatterShootRange / 2f);
        // Each direction sits in the middle of an equal slice of the fan. A range of 60 with 3
        // directions starts at -30 with steps of 20, giving -20, 0 and 20 degrees.
        float step = w.ScatterShootRange / w.ScatterShootCount;
        return from + (dist * CombatMath.TurnAboutUp(s, (step / 2f) + (step * k)));
    }

    /// <summary>
    /// Fires side by side on parallel lines, not in a fan: 2 bullets at a distance of 5 start 2.5
    /// to either side.
    /// </summary>
    public void ScatterFire(int count, float dis, Vector3 from, Vector3 to, BulletProperty bullet)
    {
        var right = Transform.Right;
        for (int i = 0; i < count; i++)
        {
            var side = right * Lateral(i, dis);
            BulletShoot(bullet, from + side, to + side);
        }
    }

    /// <summary>A shot of an attack-count bullet record.</summary>
    public void BulletShoot(BulletProperty bullet, Vector3 from, Vector3 to)
    {
        var bc = GetBulletController(bullet.bulletModel, bullet.BulletType);
        if (bc == null)
        {
            return;
        }

        bc.weaponController = this;
        bc.weapon = m_WeaponProperty;
        // This overload applies none of the weapon's charge, deflection or extra flight speed; the
        // bullet flies by its own record.
        bc.bulletProperty = bc.FlightRecord(bullet);
        bc.Shoot(from, to);
    }

    /// <summary>A shot of the weapon's own bullet record.</summary>
    public void BulletShoot(string? model, Vector3 from, Vector3 to, int bulletIndex)
    {
        var w = m_WeaponProperty!;
        // Needs a weapon with a bullet record; MissileFire returns before calling this when there
        // is none.
        var record = w.m_BulletProperty!;
        var bc = GetBulletController(model, record.BulletType);
        if (bc == null)
        {
            return;
        }

        bc.weaponController = this;
        bc.bLockYDir = LockYRotate;
        bc.BulletSubType = eBulletSubType.eBulletSubType_Normal;
        bc.weapon = w;
        var copy = bc.FlightRecord(record);
        bc.bulletProperty = copy;
        if (record.BulletType == eBulletType.eBulletType_Rotate && w.ShootCount > 0 && bc is RotateBulletController rotate)
        {
            // Widens the orbit by bullet index: with a distance of 2, bullet 0 adds nothing,
            // bullet 1 adds 10 and bullet 2 adds 20.
            rotate.RandomAddRadius = w.MultpleShootBulletDistance * bulletIndex * 5f;
        }

        float charge = w.AccumulateInfo?.AccumulateDamage ?? 0f;
        // Entered even without a charge if the flight's record carries charge settings, so that
        // their damage is set to 0 for this shot.
        if (charge > 0f || copy.BulletAccumulateInfo != null)
        {
            // The flight's own charge, so a later shot does not rewrite one in the air; a charging
            // projectile keeps its record's charge settings.
            var own = record.BulletAccumulateInfo;
            var flight = bc.FlightCharge();
            flight.EnterAccumulateTime = own?.EnterAccumulateTime ?? 0f;
            flight.AttackValue = own?.AttackValue ?? 0f;
            flight.MaxAccumulateTime = own?.MaxAccumulateTime ?? 0f;
            flight.AccumulateUpdateTime = 0f;
            flight.AccumulateDamage = charge;
            flight.AccumulateEffectName = own?.AccumulateEffectName;
            copy.BulletAccumulateInfo = flight;
        }

        if (w.ShootingDeflectionAngle > 0f)
        {
            to = GetShootingDeflectionPosition(from, to, w.ShootingDeflectionAngle);
        }

        if (w.bulletFlySpeed > 0f)
        {
            // Built from OriFlySpeed rather than the current speed, so the bonus does not pile up
            // when a pooled projectile is fired again.
            bc.FlySpeed = w.bulletFlySpeed + bc.OriFlySpeed;
        }

        // Comes last, after the record, charge, speed and goal have been set.
        bc.Shoot(from, to);
    }

    public static Vector3 GetShootingDeflectionPosition(Vector3 from, Vector3 to, float angle)
    {
        // An angle of 5 turns the shot by anything from -5 to 5 degrees about the vertical, while
        // the goal keeps its distance.
        float a = GameRandom.Range(-angle, angle);
        return from + (Vector3.Distance(to, from) * CombatMath.TurnAboutUp(CombatMath.SafeNormalize(to - from), a));
    }

    /// <summary>A projectile from the pool with this weapon's tag and layer, by bullet kind; none for other kinds.</summary>
    public BulletController? GetBulletController(string? model, eBulletType bulletType)
    {
        // None and Max are bounds, not kinds, so both are refused before an object is taken from
        // the pool.
        if (bulletType is <= eBulletType.eBulletType_None or >= eBulletType.eBulletType_Max)
        {
            return null;
        }

        var obj = GamePool.I.GetObject(model ?? string.Empty);
        if (obj == null)
        {
            BLog.LogError("创建子弹出错子弹预设没找到,name:" + model);
            return null;
        }

        CommonFunction.SetObjectTag(obj, GameObject.Tag);
        obj.Layer = GameObject.Layer;
        return BulletController.ComponentOf(obj, bulletType);
    }
}
