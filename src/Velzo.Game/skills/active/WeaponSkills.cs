/*
 * Player skills that work on the robot's weapon points, their range marks and a pooled effect
 * object. The swapping kind acts once, on entry or after a countdown, and then ends itself. The
 * timed kinds load TimeLeft in OnExcuteSkill, work in OnStay only while state is exec, and clean
 * up in OnExit, which OnStay calls once TimeLeft is zero or below. They share one abstract base
 * for abort, reset and added time. Robot data is reached through vp, and steps that need robotInfo
 * are skipped when either is null.
 */
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Skills;

/// <summary>Swaps pairs of the robot's weapon points (and their range points), at once or after a delay.</summary>
public class ChangeWeaponSkill : PlaySkillBase
{
    /// <summary>
    /// Flat list read two at a time: entries 0 and 1 form the first pair, 2 and 3 the second.
    /// </summary>
    public readonly List<int> WeaponIndexes = new();
    public float ChangeDelayTime;
    public bool IsOriginal = true;
    public float timer;
    public bool IsDelayExcute;

    public ChangeWeaponSkill(PlayerSkillProperty property)
        : base(property)
    {
        _SkillType = 1;
        var args = property.Args;
        if (args.Length < 2)
        {
            return;
        }

        // An odd count makes the last value the delay and the rest pairs. Values 0, 1, 2, 3, 0.5
        // give pairs 0-1 and 2-3 with a delay of 0.5; without the fifth value there is no delay
        // and the swap happens on entry.
        int n = args.Length;
        if (n % 2 == 1)
        {
            ChangeDelayTime = args[n - 1];
            n--;
        }

        for (int i = 0; i < n; i++)
        {
            WeaponIndexes.Add((int)args[i]);
        }
    }

    public override void OnEnter(List<object> args)
    {
        base.OnEnter(args);
        if (ChangeDelayTime > 0f)
        {
            timer = ChangeDelayTime;
            IsDelayExcute = true;
        }
        else
        {
            ExcuteChange();
        }
    }

    public override void OnStay()
    {
        if (!IsDelayExcute)
        {
            return;
        }

        timer -= ScaledDelta;
        if (timer <= 0f)
        {
            IsDelayExcute = false;
            ExcuteChange();
        }
    }

    public void ExcuteChange()
    {
        // Pairs run in order and may share an index: with 0-1 then 1-2, point 1 ends in place 2,
        // point 2 in place 0 and point 0 in place 1. Range points get the same pairs, so a mark
        // moves along with its weapon.
        for (int i = 0; i + 1 < WeaponIndexes.Count; i += 2)
        {
            ChangeWeaponPoint(WeaponIndexes[i], WeaponIndexes[i + 1]);
            ChangeWeaponRange(WeaponIndexes[i], WeaponIndexes[i + 1]);
        }

        OnExit();
    }

    public void ChangeWeaponPoint(int index1, int index2)
    {
        if (vp?.robotInfo is { } robot && Swap(robot.WeaponPoints, index1, index2))
        {
            IsOriginal = !IsOriginal;
        }
    }

    public void ChangeWeaponRange(int index1, int index2)
    {
        if (vp?.robotInfo is { } robot && Swap(robot.WeaponRangePoints, index1, index2))
        {
            IsOriginal = !IsOriginal;
        }
    }

    public override void OnExit()
    {
        // Leaving before the countdown ends cancels the pending swap, because OnStay acts only
        // while this flag is set.
        IsDelayExcute = false;
        base.OnExit();
    }

    public override bool Reset()
    {
        if (IsOriginal)
        {
            return base.Reset();
        }

        ExcuteChange();
        return true;
    }

    // The two points trade world place, rotation and parent.
    private static bool Swap(Transform?[] points, int a, int b)
    {
        // A bad index or an empty slot moves nothing and returns false. The array slots keep their
        // transforms and only the places change, so the same call made again undoes the swap.
        if (a < 0 || b < 0 || a >= points.Length || b >= points.Length || points[a] is not { } pa || points[b] is not { } pb)
        {
            return false;
        }

        // Both places must be read before the first write; once pa has moved, its old place could
        // no longer be given to pb.
        var parentA = pa.Parent;
        var parentB = pb.Parent;
        var posA = pa.Position;
        var rotA = pa.Rotation;
        var posB = pb.Position;
        var rotB = pb.Rotation;
        pa.SetParent(parentB, true);
        pb.SetParent(parentA, true);
        pa.Position = posB;
        pa.Rotation = rotB;
        pb.Position = posA;
        pb.Rotation = rotA;
        return true;
    }
}

/// <summary>Shows an effect object ahead of the vehicle for a time.</summary>
public class ShowFrefabSkill : TimedPlaySkill
{
    public GameObject? Obj;
    public string EffectName = string.Empty;
    public float SkillDistance;

    public ShowFrefabSkill(PlayerSkillProperty property)
        : base(property)
    {
        _SkillType = 2;
        // The name sits at index 3, so four entries are needed. With fewer it stays empty and the
        // skill runs its time without an object.
        if (property.Effects.Count > 3)
        {
            EffectName = property.Effects[3];
        }

        if (property.Args.Length > 0)
        {
            SkillDistance = property.Args[0];
        }
    }

    public override void OnEnter(List<object> args) => base.OnEnter(args);

    public override void OnExcuteSkill()
    {
        TimeLeft = Duration * DurationRate;
        if (!string.IsNullOrEmpty(EffectName))
        {
            Obj = GameEffectPool.I.GetEffectObject(EffectName);
            // Detached from any parent, since OnStay sets its world position itself.
            Obj?.Transform.SetParent(null, true);
        }

        base.OnExcuteSkill();
    }

    public override void OnStay()
    {
        if (state != SkillState.exec)
        {
            return;
        }

        if (Obj != null && owner is { } o)
        {
            var fwd = vp?.RobotParent != null ? vp.RobotParent.Forward : o.Transform.Forward;
            // Half the distance is used: a SkillDistance of 10 puts the object 5 forward vectors
            // from the owner. It is placed anew on each call, so it follows the vehicle.
            Obj.Transform.Position = o.Transform.Position + (fwd * SkillDistance * 0.5f);
        }

        TimeLeft -= ScaledDelta;
        if (TimeLeft <= 0f)
        {
            OnExit();
        }
    }

    public override void OnExit()
    {
        TimeLeft = 0f;
        if (Obj != null)
        {
            GameEffectPool.I.ReturnEffectObjectToPool(EffectName, Obj);
            // Forgetting the object keeps a second exit from handing it to the pool again.
            Obj = null;
        }

        base.OnExit();
    }

}

/// <summary>Turns the weapons' range marks with the weapons for a time.</summary>
public class WeaponForwardSkill : TimedPlaySkill
{
    /// <summary>
    /// Range rotations from when the skill started, by weapon index. A missing range point is
    /// stored as identity so that later entries keep their index.
    /// </summary>
    public readonly List<Quaternion> OriginAngleRanges = new();

    public WeaponForwardSkill(PlayerSkillProperty property)
        : base(property)
    {
        _SkillType = 3;
    }

    public override void OnExcuteSkill()
    {
        TimeLeft = Duration * DurationRate;
        OriginAngleRanges.Clear();
        if (vp?.robotInfo is { } robot)
        {
            for (int i = 0; i < robot.WeaponPoints.Length && i < robot.WeaponRangePoints.Length; i++)
            {
                OriginAngleRanges.Add(robot.WeaponRangePoints[i]?.Rotation ?? Quaternion.Identity);
            }
        }

        base.OnExcuteSkill();
    }

    public override void OnStay()
    {
        if (state != SkillState.exec)
        {
            return;
        }

        if (vp?.robotInfo is { } robot)
        {
            for (int i = 0; i < OriginAngleRanges.Count; i++)
            {
                if (robot.WeaponRangePoints[i] is { } range && robot.WeaponPoints[i] is { } point)
                {
                    float a = Yaw(range.Rotation);
                    float b = Yaw(point.Rotation);
                    // Only headings are compared, but the whole rotation is copied. Across the
                    // wrap, 359.5 and 0.2 count as 359.3 apart, which merely causes a copy that
                    // was not strictly needed.
                    if (MathF.Abs(a - b) > 1f)
                    {
                        range.Rotation = point.Rotation;
                    }
                }
            }
        }

        if (TimeLeft <= 0f)
        {
            OnExit();
        }
    }

    public override void OnExit()
    {
        TimeLeft = 0f;
        if (vp?.robotInfo is { } robot)
        {
            for (int i = 0; i < OriginAngleRanges.Count && i < robot.WeaponRangePoints.Length; i++)
            {
                if (robot.WeaponRangePoints[i] is { } range)
                {
                    range.Rotation = OriginAngleRanges[i];
                }
            }
        }

        base.OnExit();
    }

    /// <summary>
    /// Heading in degrees from 0 to 360, taken from where q turns the Z axis, so pitch hardly
    /// matters. A forward of (-1, 0, 0) gives -90 and is returned as 270.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return deg < 0f ? deg + 360f : deg;
    }
}

/// <summary>A skill that runs for its duration: aborting exits it, a reset restarts the time, extra counts lengthen it.</summary>
public abstract class TimedPlaySkill : PlaySkillBase
{
    protected TimedPlaySkill(PlayerSkillProperty property)
        : base(property)
    {
    }

    public override bool OnAbort(List<object> args)
    {
        // A skill that has already ended is not exited a second time.
        if (state != SkillState.end)
        {
            OnExit();
        }

        return base.OnAbort(args);
    }

    public override bool Reset()
    {
        // Refused unless the skill is running. The time is set afresh, not added to what is left.
        if (state != SkillState.exec)
        {
            return false;
        }

        TimeLeft = Duration * DurationRate;
        return true;
    }

    public override float AdditionSkill(float count)
    {
        // With Duration 5, DurationRate 1.5 and a count of 2, 15 is added to the time left.
        // Outside exec the count is ignored, and the result is 0 either way.
        if (state == SkillState.exec)
        {
            TimeLeft += Duration * DurationRate * count;
        }

        return 0f;
    }
}
