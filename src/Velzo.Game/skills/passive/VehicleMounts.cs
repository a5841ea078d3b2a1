/*
 * Mounting and launching helpers for the player's vehicle. RobotMountingRigController switches the
 * robot's rigs and hangs objects on their targets by index. LightWaveController turns a point
 * index into a world position and heading, then sends a pooled wave from it or puts an ally there.
 * Points are local to an origin, which is either the model of the current form or the component
 * itself. An index out of range is ignored by the rigs, and reported as an error when it is passed
 * to the launch and summon methods.
 */
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Core;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>One blade slot of the car model: its damage volume, its animator (may be empty) and whether it is out.</summary>
[Serializable]
public sealed class BladeSetting
{
    public GroundColliderDamage? _ColliderDamage;
    public Animator? _Animator;
    public bool IsShow;
}

/// <summary>One mounting rig of the robot model with the object its mounted things hang on.</summary>
[Serializable]
public sealed class RobotMountRig
{
    public Rig? Rig;
    public Transform? Target;
}

/// <summary>The robot model's mounting rigs; invalid indexes do nothing.</summary>
public sealed class RobotMountingRigController : Component
{
    public RobotMountRig[] AllMounts = [];

    /// <summary>
    /// The bounds check for the whole controller: callers get null for a bad index and do nothing.
    /// </summary>
    private RobotMountRig? At(int index) => index >= 0 && index < AllMounts.Length ? AllMounts[index] : null;

    public void ActiveMount(int index, float weight)
    {
        if (At(index) is not { } m)
        {
            return;
        }

        // Rig and target are independent, so a slot with just one of them still gets that half
        // switched on.
        if (m.Rig != null)
        {
            m.Rig.Enabled = true;
            m.Rig.weight = weight;
        }

        m.Target?.Parent?.GameObject.SetActive(true);
    }

    /// <summary>
    /// It switches the target's parent, so objects hung on the target are hidden and shown with it
    /// while staying attached.
    /// </summary>
    public void EnableMountTarget(int index, bool flag) => At(index)?.Target?.Parent?.GameObject.SetActive(flag);

    public void AddMountObject(int index, Transform? obj)
    {
        if (At(index)?.Target is not { } target || obj == null)
        {
            return;
        }

        // After parenting, offset, turn and scale are reset, so the object sits exactly on the
        // target whatever a previous use left on it.
        obj.SetParent(target, false);
        obj.LocalPosition = Vector3.Zero;
        obj.LocalRotation = Quaternion.Identity;
        obj.LocalScale = Vector3.One;
    }
}

/// <summary>A launch point of the vehicle: local position and a turn in degrees about the world up axis.</summary>
[Serializable]
public struct stPointInfo
{
    public Vector3 position;
    public string name;
    /// <summary>
    /// Degrees, added to the origin's heading when something leaves or appears at this point.
    /// </summary>
    public float angle;
}

/// <summary>The vehicle's launch points: waves leave them, summoned allies appear at them.</summary>
public sealed class LightWaveController : Component
{
    public const string LaunchError = "发射光波失败,发射点不存在或者索引点越界";
    public const string SummonError = "主角召唤NPC出错,发射点不存在或者索引点越界";

    public List<stPointInfo> points = new();

    /// <summary>
    /// With a scene manager this is the main player's vehicle and may be null; without one it is
    /// the controller on the same object.
    /// </summary>
    public VehicleController? player => SceneMgr.HasInstance ? SceneMgr.I.MainPlayer?.CarController?.vp : GetComponent<VehicleController>();

    private bool Valid(int index) => index >= 0 && index < points.Count;

    // The current form's model when asked for, else this component.
    private Transform Origin(bool formModel)
    {
        var vp = player ?? GetComponent<VehicleController>();
        if (formModel && vp != null)
        {
            // IsSprint selects the car model, otherwise the robot's. If that model is missing, the
            // component's own transform is used.
            var model = vp.IsSprint ? vp.carInfo?.Transform : vp.robotInfo?.Transform;
            if (model != null)
            {
                return model;
            }
        }

        return Transform;
    }

    private static Quaternion Turned(Transform origin, float angle)
    {
        // Degrees become radians and the origin's forward is turned about world up: a forward of
        // (0, 0, 1) with an angle of 90 becomes about (1, 0, 0). The rotation is then built from
        // that direction.
        var forward = Vector3.Transform(origin.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
        return MathEx.LookRotation(forward, Vector3.UnitY);
    }

    public void LaunchWave(string model, float damage, float flyTime, Vector3 scale, int index, bool formModel, float delay)
    {
        if (!Valid(index))
        {
            BLog.LogError(LaunchError);
            return;
        }

        // A delayed wave works out its origin when the timer fires, so it leaves from where the
        // vehicle is by then, in the form it has by then.
        if (delay > 0f)
        {
            GameTimerManager.I.AddTimer(this, delay, () => Launch(model, damage, flyTime, scale, index, formModel));
            return;
        }

        Launch(model, damage, flyTime, scale, index, formModel);
    }

    /// <summary>Waves launched so far (the test battle counts them).</summary>
    public int LaunchCount { get; private set; }

    private void Launch(string model, float damage, float flyTime, Vector3 scale, int index, bool formModel)
    {
        // Checked again because the points may have changed, or this component been destroyed,
        // while the timer ran.
        if (!Valid(index) || IsDestroyed)
        {
            return;
        }

        var obj = GameEffectPool.I.GetEffectObject(model);
        var volume = obj?.GetComponentInChildren<GroundColliderDamage>();
        if (obj == null || volume == null)
        {
            return;
        }

        volume.BaseDamage = damage;
        volume.Transform.LocalScale = scale;
        // The same flight time goes to the volume's auto-hide and to the thruster, so both end
        // together.
        volume._MechworksProperty.AutoHideTime = flyTime;
        var origin = Origin(formModel);
        var p = points[index];
        obj.Transform.Position = origin.TransformPoint(p.position);
        obj.Transform.Rotation = Turned(origin, p.angle);
        if (obj.GetComponentInChildren<ThrusterController>() is { } thruster)
        {
            thruster.MoveTime = flyTime;
            thruster.ActiveThrust();
        }

        // Reached after the wave is set up, so launches that found no object or volume are not
        // counted.
        LaunchCount++;
    }

    public void SummonNpc(IEnemyController? npc, int index, bool formModel, Vector3 offset)
    {
        if (npc == null || !Valid(index))
        {
            BLog.LogError(SummonError);
            return;
        }

        // The ally is reset and revived before it is placed, so the position and rotation set
        // below are the last ones applied.
        npc.Reset(true);
        npc.ReBrith(true);
        var origin = Origin(formModel);
        var p = points[index];
        // The offset is added in local space, so it turns with the origin.
        npc.Transform.Position = origin.TransformPoint(offset + p.position);
        npc.Transform.Rotation = Turned(origin, p.angle);
    }

    public void MountingNpc(IEnemyController? npc, int index, Vector3 offset)
    {
        if (npc == null || !Valid(index))
        {
            BLog.LogError(SummonError);
            return;
        }

        npc.Reset(true);
        npc.ReBrith(true);
        var mover = Transform;
        var p = points[index];
        // Unlike SummonNpc, this parents the ally to the component, so it travels with the
        // vehicle. Position is set locally, but the turn is set in world space.
        npc.Transform.SetParent(mover, false);
        npc.Transform.LocalPosition = offset + p.position;
        npc.Transform.Rotation = Turned(mover, p.angle);
    }
}
