/*
 * Creates what a projectile leaves behind or turns into: child projectiles, traps and new flight
 * directions. Children go through CreatBullet for a pooled object, get this projectile's weapon
 * and their own record, and start with Shoot, which must come last because the launch reads those
 * fields. The hit code in the other part of the class calls the ejection, rebound, pass-through
 * and split methods. In-flight creation instead follows a time table, with one done flag per entry
 * that the launch resets. The base direction for all of them is shootDic.
 */
using Common;
using Property;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Combat;

// Follow-ups: pass-through copies, ejection, rebound, splits on hit, on a wall and in flight, traps in flight.
public partial class BulletController
{
    /// <summary>The angle of split child i of n over the fan angle: +a, −a, +2a, −2a … with a = angle / (n + 1).</summary>
    public static float SplitAngle(int i, int bulletCount, int bulletAngle)
    {
        // The cast keeps the fraction. Three children over 60 degrees give a = 15 and the angles
        // +15, -15 and +30.
        float a = bulletAngle / (float)(bulletCount + 1);
        return i % 2 == 0 ? a * (1 + (i / 2)) : -a * (1 + ((i - 1) / 2));
    }

    public void BulletSplit(int bulletCount, int bulletAngle, BulletProperty bulletData)
    {
        // A count of zero creates nothing.
        for (int i = 0; i < bulletCount; i++)
        {
            ShootSplitBullet(SplitAngle(i, bulletCount, bulletAngle), bulletData, 0f);
        }
    }

    public void ShootSplitBullet(float angle, BulletProperty bulletData, float delayShow)
    {
        // The height part of the direction is dropped before turning, so children leave level even
        // from a sloping flight.
        var d = CombatMath.TurnAboutUp(new Vector3(shootDic.X, 0f, shootDic.Z), angle);
        var child = CreatBullet(bulletData);
        if (child == null)
        {
            return;
        }

        // The subtype has to be set before Shoot, since the launch zeroes the arming delay of any
        // other subtype.
        child.BulletSubType = eBulletSubType.eBulletSubType_Split;
        child.weaponController = weaponController;
        child.weapon = weapon;
        child.bulletProperty = bulletData;
        if (delayShow > 0f)
        {
            child.HitColliderDelayShowTime = delayShow;
        }

        var p = Transform.Position;
        // The end point only gives the direction; the 10 is not a range.
        child.Shoot(p, p + (10f * d));
    }

    /// <summary>A child projectile of the record's kind with this projectile's tag; none (logged) for another kind.</summary>
    public BulletController? CreatBullet(BulletProperty property)
    {
        BulletController? child = null;
        if (property.BulletType is > eBulletType.eBulletType_None and < eBulletType.eBulletType_Max)
        {
            var obj = GamePool.I.GetObject(property.bulletModel ?? string.Empty);
            if (obj != null)
            {
                // Contacts skip colliders with the projectile's own tag, so the copied tag decides
                // whom the child can hit.
                CommonFunction.SetObjectTag(obj, GameObject.Tag);
                obj.Layer = GameObject.Layer;
                child = ComponentOf(obj, property.BulletType);
            }
        }

        // One message covers three failures: a kind out of range, no pooled object, or an object
        // without the component for its kind.
        if (child == null)
        {
            BLog.LogError("无效的子弹类型 子弹ID:" + property.bulletID.ToString(CultureInfo.InvariantCulture) + " 类型:" + ((int)property.BulletType).ToString(CultureInfo.InvariantCulture));
        }

        return child;
    }

    public void BulletAcross()
    {
        var b = bulletProperty!;
        if (b.HitAcrossBullet == null)
        {
            return;
        }

        float dx = shootDic.X;
        float dz = shootDic.Z;
        var right = Transform.Right;
        for (int i = 0; i < b.BulletAcrossCount; i++)
        {
            // Copies sit in pairs around the flight line: with a spacing of 2, four copies start
            // at -1, +1, -3 and +3 along the right axis, none on the line itself.
            float offset = (i % 2 == 0 ? -1f : 1f) * ((i / 2) + 0.5f) * b.BulletAcrossOffset;
            var start = Transform.Position + (offset * right);
            var child = CreatBullet(b.HitAcrossBullet);
            if (child == null)
            {
                continue;
            }

            child.weaponController = weaponController;
            child.BulletSubType = eBulletSubType.eBulletSubType_Across;
            child.weapon = weapon;
            child.bulletProperty = b.HitAcrossBullet;
            child.Shoot(start, start + new Vector3(10f * dx, 0f, 10f * dz));
        }
    }

    public void HitEjection()
    {
        var b = bulletProperty!;
        // Spent even when no candidate is found, in which case the flight keeps its direction. The
        // launch refills the count.
        b.BulletEjectionCount--;
        if (!FillCandidates(b.TrackRange))
        {
            return;
        }

        var pick = Collider[GameRandom.Range(0, Collider.Count)];
        ChangeDir(CombatMath.SafeNormalize(pick.Transform.Position - Transform.Position));
    }

    public void HitRebound()
    {
        var b = bulletProperty!;
        b.HitReboundCount--;
        // Without wall splits the same projectile flies on; with them, children replace it and
        // this flight ends.
        if (b.BulletHitReboundSplitCount <= 0)
        {
            var reflect = CommonFunction.GetReflect(Transform.Position, shootDic, b.HitReboundLayer, out _);
            BulletSubType = eBulletSubType.eBulletSubType_Rebound;
            // A zero vector means no reflection was found, so the old direction stays.
            if (reflect != Vector3.Zero)
            {
                ChangeDir(reflect);
            }

            return;
        }

        HitWallSplit();
        DestroyBullet();
    }

    /// <summary>The angle of wall-split child k of n, for the signed angle e from the reversed flight to the wall's normal.</summary>
    public static float WallSplitAngle(float e, int k, int n) =>
        e >= 0f ? e + 90f - (2f * (90f - e) / (n + 1) * k) : e - 90f + (2f * (e + 90f) / (n + 1) * k);

    public void HitWallSplit()
    {
        var b = bulletProperty!;
        if (b.BulletHitReboundSplitCount <= 0 || b.HitReboundBullet == null)
        {
            BLog.LogError("bulletProperty.BulletSplitCount <= 0 || bulletProperty.HitSplitBullet == null");
            return;
        }

        var reflect = CommonFunction.GetReflect(Transform.Position, shootDic, b.HitReboundLayer, out var n);
        // The reversed direction points away from the wall and is the base ShootSplitBullet turns
        // from, so it must be set before the loop.
        shootDic = -shootDic;
        if (reflect == Vector3.Zero || n == Vector3.Zero)
        {
            return;
        }

        // The clamp keeps the fan, 2 * (90 - |e|) wide, at 40 degrees or more even for a grazing
        // hit.
        float e = Math.Clamp(CommonFunction.AngleSigned(shootDic, n, Vector3.UnitY), -70f, 70f);
        int count = b.BulletHitReboundSplitCount;
        for (int k = 1; k <= count; k++)
        {
            // For e = 30 and three children the angles are 90, 60 and 30; for e = 0 they are 45, 0
            // and -45. The 0.1 delay keeps the trigger off while the child leaves the wall it
            // starts at.
            ShootSplitBullet(WallSplitAngle(e, k, count), b.HitReboundBullet, 0.1f);
        }
    }

    // The last due entry not yet done, walking the times from the start; -1 when none.
    private static int DueEntry(float[] times, List<bool> done, float time)
    {
        int due = -1;
        // Times must ascend, as the walk stops at the first one not reached. With times 1, 2, 3 at
        // 2.5 and nothing done, entry 1 is returned first and entry 0 on the next call.
        for (int i = 0; i < times.Length && time >= times[i]; i++)
        {
            if (i < done.Count && !done[i])
            {
                due = i;
            }
        }

        return due;
    }

    public void UpdateFlyCreateBullet(float time)
    {
        var b = bulletProperty;
        if (b?.FlySplitBullet == null)
        {
            return;
        }

        int i = DueEntry(b.BulletFlyCreateTime, IsflyCreateBullet, time);
        if (i < 0)
        {
            return;
        }

        // One entry is handled per call, and its flag is set first so it cannot repeat.
        IsflyCreateBullet[i] = true;
        int count = i < b.BulletFlySplitCount.Length ? b.BulletFlySplitCount[i] : 0;
        // A missing angle counts as 0, which sends every child straight ahead.
        int angle = i < b.BulletFlySplitAngle.Length ? b.BulletFlySplitAngle[i] : 0;
        BulletSplit(count, angle, b.FlySplitBullet);
    }

    public void UpdateFlyCreateTrap(float time)
    {
        var b = bulletProperty;
        if (b == null || string.IsNullOrEmpty(b.FlyCreateTrapModel))
        {
            return;
        }

        int i = DueEntry(b.FlyCreateTrapTime, IsflyCreateTrap, time);
        if (i < 0)
        {
            return;
        }

        // Marked before the effect is fetched, so a failed fetch is logged once and not retried
        // each step.
        IsflyCreateTrap[i] = true;
        var fx = GameEffectPool.I.GetEffectObject(b.FlyCreateTrapModel);
        if (fx == null)
        {
            BLog.LogError("创建子弹飞行投射陷阱失败 model:" + b.FlyCreateTrapModel);
            return;
        }

        fx.Transform.SetPositionAndRotation(GetBulletObjectPosition(), Transform.Rotation);
        DamageVolumeLink.SetVolumeDamage(fx, GetBulletDamageRate() * GetBulletAddDamageRate() * (weapon?.BaseHurt ?? 0f));
    }
}
