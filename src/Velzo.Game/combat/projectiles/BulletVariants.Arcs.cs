/*
 * Moves three kinds of projectile built on BulletController: one that arcs, one that flies out and
 * returns, and one that circles. Shoot sets up a launch (launch point, direction, phase, timers),
 * and OnFixedStep then advances the bullet by one Step at a time for as long as m_bUpdate is set.
 * The arc steers by re-aiming its transform at toPos, while the other two are small state machines
 * that move along shootDic, apart from the circling phase, which computes positions from an angle.
 * Shoot has to run first, because the step code relies on the values it stores.
 */
using Common;
using Velzo.Foundation;

namespace Velzo.Combat;

/// <summary>Arcs from the launch point onto the aim point and rests there.</summary>
public class ParabolaBulletController : BulletController
{
    /// <summary>
    /// Straight-line length from launch to aim point, stored by Shoot so that OnFixedStep can turn
    /// the length still left into a fraction of the way.
    /// </summary>
    public float Distance;

    public override void Shoot(Vector3 from, Vector3 to)
    {
        base.Shoot(from, to);
        fromPos = from;
        m_bUpdate = true;
        Transform.Position = from;
        toPos = to;
        Distance = Vector3.Distance(from, to);

        // The flight direction the follow-ups and the target's buffs read: level, toward the aim point.
        var flat = to - from;
        flat.Y = 0f;
        shootDic = CombatMath.SafeNormalize(flat);
        ArmHitTrigger();
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(true);
        }

        ShowBulletRender();
    }

    /// <summary>The point on the ground plane below pos.</summary>
    public static Vector3 GetPositionWithOutY(Vector3 pos) => new(pos.X, 0f, pos.Z);

    /// <summary>The pitch in degrees at a remaining fraction of the way: −45 per whole way, within ±42 (negative raises the nose).</summary>
    public static float Pitch(float remainingFraction) => Math.Clamp(-45f * remainingFraction, -42f, 42f);

    protected override void OnFixedStep()
    {
        // Runs even while m_bUpdate is false; the flag is read afterwards, so a flight that ends
        // inside BaseStep is not moved again.
        BaseStep();
        if (!m_bUpdate)
        {
            return;
        }

        float left = Vector3.Distance(Transform.Position, toPos);
        // On the aim point there is no direction left to look along, so the bullet keeps its pose
        // and rests while BaseStep goes on running.
        if (left < 1e-5f)
        {
            return;
        }

        Transform.Rotation = MathEx.LookRotation(toPos - Transform.Position);
        // With Distance 20 and 10 left, k is 0.5 and the pitch −22.5°. At launch k is 1 and −45°
        // is held to −42°. A zero Distance gives 0 instead of a division by zero.
        float k = Distance > 0f ? MathF.Min(1f, left / Distance) : 0f;
        // Multiplying on the right pitches about the bullet's own X axis. The look rotation is
        // rebuilt from toPos each step, so pitches do not add up.
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch(k) * MathEx.Deg2Rad);
        float move = FlySpeed * Step;

        // The last step lands on the point: a pitched step of the remaining length would pass it.
        Transform.Position = move >= left ? toPos : Transform.Position + (Transform.Forward * move);
    }
}

/// <summary>Phases of a boomerang's flight.</summary>
public enum eBoomerangFlyState
{
    eBoomerangFlyState_FlyToTarget = 0,
    eBoomerangFlyState_Hovering = 1,
    eBoomerangFlyState_Back = 2,
}

/// <summary>Flies out, hovers, and comes back to its launch point or its shooter.</summary>
public class BoomerangBulletController : BulletController
{
    /// <summary>
    /// The outward leg ends on this time, not on reaching the aim point, so its length follows from
    /// FlySpeed.
    /// </summary>
    public float FlyToTargetTime = 2f;
    public float HoveringTime = 1f;
    /// <summary>
    /// Zero means "same as FlySpeed"; OnStart copies that value in, so a later change to FlySpeed
    /// does not alter the return speed.
    /// </summary>
    public float BackFlySpeed;
    public float BackCheckDistance = 1f;
    public bool IsBackToShooter;
    /// <summary>
    /// Shared by the outward and hovering phases, and therefore set back to zero at each change of
    /// phase.
    /// </summary>
    public float updateTime;
    public eBoomerangFlyState FlyState;
    public float MaxDistance = 500f;

    protected override void OnStart()
    {
        base.OnStart();
        if (BackFlySpeed == 0f)
        {
            BackFlySpeed = FlySpeed;
        }
    }

    public override void Shoot(Vector3 from, Vector3 to)
    {
        base.Shoot(from, to);
        BeginFlight(from, to);
        updateTime = 0f;
        FaceTarget();
        FlyState = eBoomerangFlyState.eBoomerangFlyState_FlyToTarget;
        ShowBulletRender();
    }

    /// <summary>
    /// Falls back to the launch point once the weapon is gone, so a bullet returning to its shooter
    /// still has a place to go.
    /// </summary>
    private Vector3 WeaponPosition => weaponController != null && Component.IsAlive(weaponController) ? weaponController.Transform.Position : fromPos;

    /// <summary>
    /// Distance on the ground plane: (0, 5, 0) and (3, 0, 4) are 5 apart, whatever their heights.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Also true when the owner is destroyed or dead, at any distance. With no weaponController the
    /// answer is false, so the range limit does not apply.
    /// </summary>
    public bool CheckShooterTooFarAway()
    {
        var owner = weaponController?.WeaponOwner;
        if (owner != null && (!Component.IsAlive(owner) || !owner.IsAlive))
        {
            return true;
        }

        return weaponController != null && Flat(Transform.Position, WeaponPosition) >= MaxDistance;
    }

    public bool CheckBackToFrom() => Flat(Transform.Position, IsBackToShooter ? WeaponPosition : fromPos) <= BackCheckDistance;

    /// <summary>
    /// Homes on the weapon, not on Target; used only on the way back to the shooter.
    /// </summary>
    public override void TrackingTarget() => TurnToward(WeaponPosition);

    public override void ChangeDir(Vector3 dir) => TurnToDirection(dir);

    protected override void OnFixedStep()
    {
        if (!m_bUpdate)
        {
            return;
        }

        BaseStep();
        if (!m_bUpdate)
        {
            return;
        }

        // Tested ahead of the switch so that the limit holds in all phases, hovering included.
        if (CheckShooterTooFarAway())
        {
            DestroyBullet();
            return;
        }

        switch (FlyState)
        {
            case eBoomerangFlyState.eBoomerangFlyState_FlyToTarget:
                updateTime += Step;
                // The step that completes the time changes phase without moving. With
                // FlyToTargetTime 2, Step 0.5 and FlySpeed 10, three steps move the bullet 15
                // units and the fourth starts the hover.
                if (updateTime >= FlyToTargetTime)
                {
                    updateTime = 0f;
                    FlyState = eBoomerangFlyState.eBoomerangFlyState_Hovering;
                    return;
                }

                Transform.Position += shootDic * Step * FlySpeed;
                break;
            case eBoomerangFlyState.eBoomerangFlyState_Hovering:
                updateTime += Step;
                if (updateTime < HoveringTime)
                {
                    return;
                }

                updateTime = 0f;
                FlyState = eBoomerangFlyState.eBoomerangFlyState_Back;
                // The launch point is fixed, so one turn here is enough; a shooter can move, so
                // that case is steered at each step of the return instead.
                if (!IsBackToShooter)
                {
                    var d = CombatMath.SafeNormalize(fromPos - Transform.Position);
                    if (bLockYDir)
                    {
                        d.Y = 0f;
                    }

                    ChangeDir(d);
                }

                break;
            default:
                // Arrival ignores height, so a bullet kept level by bLockYDir can still arrive at
                // a point above or below it.
                if (CheckBackToFrom())
                {
                    DestroyBullet();
                    return;
                }

                if (IsBackToShooter)
                {
                    TrackingTarget();
                }

                Transform.Position += shootDic * Step * BackFlySpeed;
                break;
        }
    }
}

/// <summary>Flies out, circles a point or its shooter, then may home in.</summary>
public class RotateBulletController : BulletController
{
    /// <summary>Phases of a rotating projectile.</summary>
    public enum eRotateBulletState
    {
        /// <summary>
        /// The value before the first Shoot; in this state OnFixedStep only spins the renders,
        /// refreshes the centre and runs BaseStep.
        /// </summary>
        Min = 0,
        Straight = 1,
        Circular = 2,
        TrackTarget = 3,
    }

    public float aroundRadius;
    public float RandomAddRadius;
    public float GoStraightSpeed = 50f;
    public float SelfRotateSpeed = 10f;
    /// <summary>
    /// True circles the shooter and follows it; false circles a fixed point set at launch.
    /// </summary>
    public bool IsAroundTarget = true;
    public bool IsClockwise = true;
    public eRotateBulletState state;
    /// <summary>
    /// Cached transform of the shooter, or of the weapon if there is no living owner. It is
    /// separate from Target, which homing uses.
    /// </summary>
    public Transform? TargetTransform;
    public Vector3 bulletDir;
    /// <summary>
    /// Degrees about the centre: 0 lies toward +Z and 90 toward +X, as CircularMotion's sine and
    /// cosine lay it out.
    /// </summary>
    public float angled;

    public Vector3 aroundPoint { get; set; }

    private float Radius => aroundRadius + RandomAddRadius;

    public override void Shoot(Vector3 from, Vector3 to)
    {
        base.Shoot(from, to);
        fromPos = from;
        toPos = to;
        state = eRotateBulletState.Straight;
        Transform.Position = from;
        // The weapon's deflection is used here as a length, widening the circle by 0 up to that
        // value. Without deflection RandomAddRadius keeps what it held.
        if (weapon != null && weapon.ShootingDeflectionAngle > 0f)
        {
            RandomAddRadius = GameRandom.Range(0f, weapon.ShootingDeflectionAngle);
        }

        shootDic = LaunchDirection(from, to);
        // Needs shootDic and the radius, so both are settled above.
        UpdateStartAngle();
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(true);
        }

        ArmHitTrigger();
        if (!IsAroundTarget)
        {
            // The centre lies one Radius ahead, which puts the launch point on the circle itself
            // and leaves next to no straight leg.
            aroundPoint = from + (shootDic * Radius);
        }

        m_bUpdate = true;
        ShowBulletRender();
    }

    /// <summary>
    /// Looks the shooter up again only when the cached transform is missing or destroyed. It can
    /// return null; then UpdateStartAngle measures from fromPos and UpdateAroundPoint keeps the
    /// last centre.
    /// </summary>
    private Transform? Shooter()
    {
        if (TargetTransform == null || TargetTransform.GameObject.IsDestroyed)
        {
            var owner = weaponController?.WeaponOwner;
            TargetTransform = owner != null && Component.IsAlive(owner) ? owner.GetObject().Transform : weaponController?.Transform;
        }

        return TargetTransform;
    }

    public void UpdateStartAngle()
    {
        if (!IsAroundTarget)
        {
            angled = CommonFunction.AngleSigned(shootDic, Vector3.UnitZ, Vector3.UnitY);
            return;
        }

        var shooter = Shooter();
        var centre = shooter != null ? shooter.Position : fromPos;
        // Takes the point one Radius along the shot and its direction from the shooter, so that
        // circling begins near where the straight leg ends.
        var d = CombatMath.SafeNormalize(fromPos + (shootDic * Radius) - centre);
        d.Y = 0f;
        bulletDir = d;
        angled = CommonFunction.AngleSigned(Vector3.UnitZ, bulletDir, Vector3.UnitY);
    }

    public void UpdateAroundPoint()
    {
        if (IsAroundTarget && Shooter() is { } shooter)
        {
            aroundPoint = shooter.Position;
        }
    }

    public void RotateSelf()
    {
        if (SelfRotateSpeed <= 0f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SelfRotateSpeed * Step * MathEx.Deg2Rad);
        foreach (var r in BulletRenders)
        {
            if (r != null)
            {
                r.Transform.Rotation *= turn;
            }
        }
    }

    /// <summary>
    /// Measured in three dimensions, so a height difference from the centre counts toward the
    /// radius.
    /// </summary>
    public bool CheckDistance() => Vector3.Distance(aroundPoint, Transform.Position) >= Radius;

    public void GoStraight() => Transform.Position += shootDic * Step * GoStraightSpeed;

    /// <summary>
    /// LockTarget stands last because it has effects: it runs only once the bullet type, the
    /// tracking flag and the delay have all passed.
    /// </summary>
    public bool CheckTrackTarget() =>
        BulletSubType == eBulletSubType.eBulletSubType_Normal && bulletProperty is { IsTrackTarget: true } b && dTime >= b.DelayTrackTime && LockTarget();

    public void CircularMotion()
    {
        // FlySpeed acts as degrees here, not length: 90 with a Step of 0.5 turns the bullet 45°,
        // whatever the radius.
        float delta = (FlySpeed * Step) % 360f;
        angled += IsClockwise ? delta : -delta;
        float rad = angled * MathEx.Deg2Rad;
        var p = aroundPoint;
        // Sets the position outright, so the circle moves with its centre while the bullet keeps
        // its own height.
        Transform.Position = new Vector3(p.X + (Radius * MathF.Sin(rad)), Transform.Position.Y, p.Z + (Radius * MathF.Cos(rad)));
    }

    public override void TrackingTarget()
    {
        if (Target != null)
        {
            TurnToward(toPos);
        }
    }

    public override void TrackTarget()
    {
        var b = bulletProperty;
        if (b == null || !b.IsTrackTarget)
        {
            return;
        }

        // Past MaxTrackTime steering stops, and the bullet flies on along its last shootDic.
        if (dTime <= b.MaxTrackTime)
        {
            bool noTarget = Target == null || Target.IsDestroyed;
            // A positive interval refreshes the aim only when it elapses; in between the bullet
            // steers at the old toPos. Otherwise the aim is refreshed at every step.
            if (b.LockTargetDeltaTime > 0f)
            {
                lockTargetTime += Step;
                if (lockTargetTime >= b.LockTargetDeltaTime)
                {
                    lockTargetTime = 0f;
                    if (b.IsChangeTrackTarget || noTarget)
                    {
                        LockTarget();
                    }
                    else
                    {
                        toPos = Target!.Transform.Position;
                    }
                }
            }
            else if (noTarget)
            {
                LockTarget();
            }
            else
            {
                toPos = Target!.Transform.Position;
            }

            TrackingTarget();
        }

        Transform.Position += shootDic * Step * FlySpeed;
    }

    protected override void OnFixedStep()
    {
        if (!m_bUpdate)
        {
            return;
        }

        // Comes before the switch so that the distance test and the circle use the shooter's
        // current position.
        UpdateAroundPoint();
        RotateSelf();
        switch (state)
        {
            case eRotateBulletState.Straight:
                if (CheckDistance())
                {
                    state = eRotateBulletState.Circular;
                }
                else
                {
                    GoStraight();
                }

                BaseStep();
                break;
            case eRotateBulletState.Circular:
                if (CheckTrackTarget())
                {
                    state = eRotateBulletState.TrackTarget;
                }
                else
                {
                    CircularMotion();
                }

                UpdateFlyCreateBullet(dTime);
                UpdateFlyCreateTrap(dTime);
                BaseStep();
                break;
            case eRotateBulletState.TrackTarget:
                TrackTarget();
                UpdateFlyCreateBullet(dTime);
                UpdateFlyCreateTrap(dTime);
                BaseStep();
                break;
            default:
                BaseStep();
                break;
        }
    }
}
