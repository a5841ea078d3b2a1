/*
 * Moves two kinds of projectile along shootDic, one in a straight line and one along a bent path,
 * both with an optional speed curve and homing. Shoot places the bullet and fixes its first
 * direction; OnFixedStep then reads the speed, steers, moves and calls BaseStep, in that order.
 * The bent path is a list of points that InitPath builds at launch, and MovePoint turns shootDic
 * from one segment to the next as points are reached.
 */
using Common;
using Velzo.Engine.Animation;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>Straight flight with an optional speed curve and homing.</summary>
public class FlyBulletController : BulletController
{
    public AnimationCurve? FlySpeedCurve;

    public override void Shoot(Vector3 from, Vector3 to)
    {
        base.Shoot(from, to);
        BeginFlight(from, to);
        ShowFlyEffect();
        FaceTarget();
        ShowBulletRender();
    }

    public override void ShowFlyEffect()
    {
        var name = bulletProperty?.BulletFlyEffect;
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        BulletFlyEffect = GameEffectPool.I.GetEffectObject(name);
        // The damage passed to the effect comes from the weapon's BaseHurt, or is zero without a
        // weapon.
        DamageVolumeLink.SetVolumeDamage(BulletFlyEffect, weapon?.BaseHurt ?? 0f);
    }

    public override void TrackingTarget()
    {
        if (Target != null)
        {
            TurnToward(toPos);
        }
    }

    public override void ChangeDir(Vector3 dir) => TurnToDirection(dir);

    protected override void OnFixedStep()
    {
        if (!m_bUpdate)
        {
            return;
        }

        float speed = CurrentSpeed(FlySpeedCurve);
        UpdateFlyCreateBullet(dTime);
        UpdateFlyCreateTrap(dTime);
        // Steering comes before the move, so a changed shootDic already counts in this step, and
        // BaseStep sees the new position.
        TrackTarget();
        Transform.Position += shootDic * speed * Step;
        BaseStep();
    }
}

/// <summary>Follows a randomly bent quadratic path from the launch point to the aim point.</summary>
public class CurvBulletController : BulletController
{
    /// <summary>
    /// Scales the sum of both end points, so 0.5 gives their midpoint: (0, 0, 0) and (10, 0, 0)
    /// give (5, 0, 0).
    /// </summary>
    public float controlPointVOffset = 0.5f;
    /// <summary>
    /// Largest sideways shift of the control point, to either side; zero leaves it unshifted.
    /// </summary>
    public float controlPointHOffset = 20f;
    public float CheckDistance = 5f;
    public int segmentNum = 10;
    public AnimationCurve? FlySpeedCurve;
    public List<Vector3> pathPoints = new();
    /// <summary>
    /// Index of the path point being approached; it starts at 1 because point 0 is the start of the
    /// path.
    /// </summary>
    public int pointindex;
    public Vector3 controlpos;

    public override void Shoot(Vector3 from, Vector3 to)
    {
        base.Shoot(from, to);
        fromPos = from;
        toPos = to;
        Transform.Position = from;
        shootDic = LaunchDirection(from, to);
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(true);
        }

        ArmHitTrigger();

        // Faces its path before the side offset is taken from its right axis, not its last flight's.
        if ((to - from).LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathEx.LookRotation(to - from);
        }

        m_bUpdate = true;
        if (!InitPath())
        {
            // Destroyed and handed back: this launch goes no further.
            return;
        }

        ShowBulletRender();
    }

    /// <summary>Builds the path; false (logged, destroyed) with fewer than 4 segments.</summary>
    public bool InitPath()
    {
        if (segmentNum < 4)
        {
            BLog.LogError("曲线子弹配置错误，segmentNum必须大于3");
            DestroyBullet();
            return false;
        }

        pointindex = 1;
        pathPoints.Clear();
        float r = GameRandom.Range(-controlPointHOffset, controlPointHOffset);
        controlpos = ((fromPos + toPos) * controlPointVOffset) + (r * Transform.Right);
        CommonFunction.AddBeizerPoints(fromPos, controlpos, toPos, segmentNum, pathPoints);
        return true;
    }

    /// <summary>
    /// True while the point is still farther away than CheckDistance, so callers negate it to ask
    /// whether the point is reached.
    /// </summary>
    public bool CheckPoint(Vector3 point) => Vector3.Distance(Transform.Position, point) > CheckDistance;

    /// <summary>
    /// Takes the direction of the next segment, not the line from the bullet to the point. After
    /// the last point shootDic stays as it is, and the bullet flies on straight.
    /// </summary>
    public void MovePoint()
    {
        pointindex++;
        if (pointindex < pathPoints.Count)
        {
            var d = CombatMath.SafeNormalize(pathPoints[pointindex] - pathPoints[pointindex - 1]);
            if (bLockYDir)
            {
                d.Y = 0f;
            }

            shootDic = d;
        }
    }

    public override void ChangeDir(Vector3 dir) => TurnToDirection(dir);

    public override void TrackingTarget()
    {
        if (Target != null)
        {
            TurnToward(toPos);
        }
    }

    protected override void OnFixedStep()
    {
        if (!m_bUpdate)
        {
            return;
        }

        float speed = CurrentSpeed(FlySpeedCurve);
        UpdateFlyCreateBullet(dTime);
        UpdateFlyCreateTrap(dTime);
        // Homing replaces path following altogether; with it on, the path points are built but do
        // not steer.
        if (bulletProperty?.IsTrackTarget == true)
        {
            TrackTarget();
        }
        else if (pointindex > 0 && pointindex < pathPoints.Count && !CheckPoint(pathPoints[pointindex]))
        {
            MovePoint();
        }

        Transform.Position += shootDic * speed * Step;
        BaseStep();
    }
}
