/*
 * Drives the player's vehicle and switches it between a walking robot and a sprinting car. In each
 * update Drive turns CarParent toward the steer direction and moves the capsule along the result;
 * the root's own rotation is left to SetTargetSteer. ChangeCarMode and EndCarMode change the form,
 * tell the sprint listener and toggle the inviolable area, and the optional countdown in the late
 * update ends the car form. During a sprint, the colliders in the way are ignored just for the
 * length of one move. Models come from the game pool and hang under RobotParent and CarParent.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>The form the vehicle is in.</summary>
public enum CharacterMode
{
    Robot = 0,
    Car = 1,
}

/// <summary>Equality by value, hash = the value.</summary>
public sealed class CharacterModeTypeComparer : IEqualityComparer<CharacterMode>
{
    public static CharacterModeTypeComparer Instance { get; } = new();

    public bool Equals(CharacterMode x, CharacterMode y) => x == y;

    public int GetHashCode(CharacterMode obj) => (int)obj;
}

/// <summary>The car-form countdown.</summary>
public sealed class ChangeModeData
{
    /// <summary>
    /// While false the countdown stands still, and the car form lasts until EndCarMode is called.
    /// </summary>
    public bool BeginTimer;
    public float LeftTime;

    public void Reset()
    {
        BeginTimer = false;
        LeftTime = 0f;
    }
}

/// <summary>Moves the player's vehicle and holds its form: a walking robot, or the racing car of a sprint.</summary>
public sealed partial class VehicleController : Component
{
    /// <summary>
    /// Scales the robot's heading vector and with it the walking distance; the car form does not
    /// use it.
    /// </summary>
    public float AccelValue = 1f;
    public bool Brake;
    private CharacterMode _CurMode = CharacterMode.Robot;

    /// <summary>Walking speed, km/h.</summary>
    public float RobotSpeed;

    /// <summary>Turning rate of the robot, 1/s.</summary>
    public float RobotSteer;
    public float RobotSpeedFactor = 1f;
    public Transform? RobotParent;

    /// <summary>Sprint speed, km/h.</summary>
    public float CarSpeed;

    /// <summary>Turning rate of the car, 1/s.</summary>
    public float CarSteer;
    public float CarSpeedFactor = 1f;
    public Transform? CarParent;
    public Collider? GetHitCollider;
    public Collider[] Colliders = [];
    public Transform? HpBarNode;
    public InviolableArea? m_InviolableArea;
    public CharacterMover? character;
    public GameObject? RobotRenderer;
    public GameObject? CarRender;
    public RobotInfo? robotInfo;
    public CarInfo? carInfo;
    /// <summary>
    /// Hides the inherited member of the same name, so within this class the plain name means this
    /// flag. Drive does nothing while it is false.
    /// </summary>
    public new bool IsAlive = true;
    public readonly ChangeModeData changeModeData = new();

    /// <summary>One listener, replaced (not combined) by the sprint skill at each sprint.</summary>
    public Action<bool>? SprintStatusChanged;

    /// <summary>Steer direction in the root's own frame.</summary>
    public Vector3 SteerDir = Vector3.UnitZ;
    /// <summary>
    /// Edges of the steer sector, worked out by InitSteerLimit; call that again after changing
    /// LimitAngle or the old edges stay in use.
    /// </summary>
    public Vector3 LimitMinDir;
    public Vector3 LimitMaxDir;

    /// <summary>Half-width of the allowed steer sector, degrees.</summary>
    public float LimitAngle;
    public bool EnableAngleLimit;
    public float HitPower = 5f;
    public float SprintHitPower = 60f;
    public float SuperPower = 100f;
    public bool IsSuperSprint;
    public float gravityValue = 9.81f;
    public int overlappingCollidersCount;
    /// <summary>
    /// Room for the overlaps of one sprint frame; colliders beyond 256 do not fit and are neither
    /// ignored nor thrown.
    /// </summary>
    public readonly Collider[] overlappingColliders = new Collider[256];
    /// <summary>
    /// Filled before a sprint move and emptied after it, so it is empty between frames.
    /// </summary>
    public readonly List<Collider> ignoredColliders = new(256);
    public LayerMask SprintHitLayer;
    public Vector3 SprintHitCenter;
    public Vector3 SprintHitSize;

    public CharacterMode CurMode
    {
        get => _CurMode;
        // Sets the form alone: the listener, the countdown and the inviolable area are left as
        // they are, unlike in ChangeCarMode and EndCarMode.
        set => _CurMode = value;
    }

    public bool IsSprint => _CurMode == CharacterMode.Car;

    /// <summary>Speed of the capsule, km/h.</summary>
    public float CurSpeed => character != null ? character.Velocity.Length() * 3.6f : 0f;

    public Animator? RobotAnimator => robotInfo != null ? robotInfo.Animator : null;

    public Animator? CarAnimator => carInfo != null ? carInfo.Animator : null;

    /// <summary>
    /// Guards both driving and the countdown, so a sprint's time stands still while the capsule is
    /// disabled or inactive.
    /// </summary>
    private bool Movable => character != null && character.Enabled && character.GameObject.ActiveInHierarchy;

    public void InitSteerLimit()
    {
        if (LimitAngle <= 0f)
        {
            return;
        }

        LimitMaxDir = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(LimitAngle, Vector3.UnitY));
        LimitMinDir = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(-LimitAngle, Vector3.UnitY));
    }

    public void ExcuteSteer(Vector3 dir)
    {
        SteerDir = dir;
        if (!EnableAngleLimit || LimitAngle <= 0f)
        {
            return;
        }

        float angle = MathEx.SignedAngle(Vector3.UnitZ, dir, Transform.Up);
        // With a limit of 30, a direction at 45 degrees becomes the 30 degree edge. The edges are
        // unit vectors, so a limited direction also loses its own length.
        if (angle > LimitAngle)
        {
            SteerDir = LimitMaxDir;
        }
        else if (angle < -LimitAngle)
        {
            SteerDir = LimitMinDir;
        }
    }

    public void SetTargetSteer(Vector3 tdir)
    {
        SteerDir = tdir;
        // A vector this close to zero has no heading, so the root keeps its rotation.
        if (tdir.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathEx.LookRotation(tdir);
        }
    }

    public void ChangeCarMode(bool useTimer, float duration)
    {
        SetAreaActive(false);
        changeModeData.BeginTimer = useTimer;
        changeModeData.LeftTime = duration;
        // The form is set before the listener runs, so IsSprint already reads true inside it.
        _CurMode = CharacterMode.Car;
        SprintStatusChanged?.Invoke(true);
    }

    public void EndCarMode()
    {
        // Clearing the countdown first keeps the late update from ending the form a second time.
        changeModeData.Reset();
        _CurMode = CharacterMode.Robot;
        SprintStatusChanged?.Invoke(false);
        SetAreaActive(true);
    }

    public void UpdateCarModeTimer(float duration)
    {
        // Replaces the time left, without adding to it. The listener is not told again, so a
        // running sprint can be prolonged without restarting it.
        changeModeData.LeftTime = duration;
        changeModeData.BeginTimer = true;
        _CurMode = CharacterMode.Car;
    }

    /// <summary>One countdown step: lowers the time while some is left, else ends the car form.</summary>
    public void ChangeCarModeTimer(float deltaTime)
    {
        if (!changeModeData.BeginTimer)
        {
            return;
        }

        // The form ends on the step after the time runs out: 0.03 s left with steps of 0.02 goes
        // to 0.01, then to -0.01, and the third call ends it.
        if (changeModeData.LeftTime > 0f)
        {
            changeModeData.LeftTime -= deltaTime;
        }
        else
        {
            EndCarMode();
        }
    }

    /// <summary>A ramming reaction: ends the car form when asked and changes nothing else.</summary>
    public void HitExecute(float DampSpeedRate, float HitSpeedDur, bool IsStopSprint)
    {
        if (IsStopSprint)
        {
            EndCarMode();
        }
    }

    public void ResetRotation()
    {
        if (RobotParent != null)
        {
            RobotParent.LocalRotation = Quaternion.Identity;
        }

        if (RobotRenderer != null)
        {
            RobotRenderer.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public void SetRobotModel(string model)
    {
        if (string.IsNullOrEmpty(model))
        {
            return;
        }

        if (RobotRenderer != null)
        {
            World.Destroy(RobotRenderer);
            RobotRenderer = null;
        }

        // If the pool has no such model, both the renderer and robotInfo end up null, and Drive
        // then walks without waiting for a robot status.
        RobotRenderer = Install(model, RobotParent);
        robotInfo = RobotRenderer?.GetComponent<RobotInfo>();
    }

    public void SetCarModel(string model)
    {
        if (string.IsNullOrEmpty(model))
        {
            return;
        }

        if (CarRender != null)
        {
            World.Destroy(CarRender);
            CarRender = null;
        }

        CarRender = Install(model, CarParent);
        carInfo = CarRender?.GetComponent<CarInfo>();
        // In a battle scene the vehicle starts as a robot, so the car model is installed hidden;
        // elsewhere it stays as the pool delivered it.
        if (CarRender != null && Velzo.Scenes.SceneMgr.HasInstance && Velzo.Scenes.SceneMgr.I.CurrentScene is { } sc && sc.IsBattleScene())
        {
            CarRender.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        character ??= GetComponent<CharacterMover>();
        m_InviolableArea ??= GetComponent<InviolableArea>();
        if (GetComponent<PlayerObjectEmitter>() == null)
        {
            GameObject.AddComponent<PlayerObjectEmitter>();
        }

        InitSteerLimit();
    }

    /// <summary>
    /// Repeated so that a LimitAngle set after creation still gets matching edges.
    /// </summary>
    protected override void OnStart() => InitSteerLimit();

    protected override void OnUpdate() => Drive();

    protected override void OnLateUpdate()
    {
        if (Movable && changeModeData.BeginTimer)
        {
            // Runs after Drive in the frame, so the frame in which the sprint ends has still moved
            // as a car.
            ChangeCarModeTimer(World.Time.DeltaTime);
        }
    }

    protected override void OnControllerHit(Collider other, Vector3 point, Vector3 normal, Vector3 moveDirection)
    {
        var body = other.AttachedBody;
        if (body == null || body.IsKinematic)
        {
            return;
        }

        float p = IsSprint ? SprintHitPower : HitPower;
        // Overwrites the body's velocity with a flat push along the move, at 60 in a sprint and 5
        // on foot by default.
        body.Velocity = new Vector3(moveDirection.X * p, 0f, moveDirection.Z * p);
    }

    /// <summary>One frame of driving.</summary>
    public void Drive()
    {
        // CarParent is required in both forms, because its forward direction holds the current
        // heading even while the robot walks.
        if (!IsAlive || !Movable || CarParent == null)
        {
            return;
        }

        float dt = World.Time.DeltaTime;
        var w = Transform.TransformDirection(SteerDir);
        if (_CurMode == CharacterMode.Car)
        {
            // Turns a part of the way each frame: at 0.02 s and a CarSteer of 5 it covers a tenth
            // of the remaining turn.
            var h = MathEx.Slerp(CarParent.Forward, w, dt * CarSteer);
            if (h.LengthSquared() > 1e-12f)
            {
                CarParent.Rotation = MathEx.LookRotation(h);
            }

            if (RobotParent != null)
            {
                RobotParent.Rotation = CarParent.Rotation;
            }

            // The move has to sit between these two calls: without the first the capsule would
            // collide with what it should ram through, and without the second those colliders
            // would stay ignored.
            PreCharacterControllerUpdate();
            // Dividing by 3.6 turns km/h into m/s: 72 becomes 20, or 0.4 m in a frame of 0.02 s.
            float s = CarSpeed * CarSpeedFactor / 3.6f;
            character!.Move(dt * s * new Vector3(h.X, h.Y - (gravityValue * dt), h.Z));
            PostCharacterControllerUpdate();
            return;
        }

        // Reached in robot form alone, so the brake has no effect on a sprint.
        if (Brake)
        {
            robotInfo?.SetOperateStatus(0);
            character!.Move(Vector3.Zero);
            return;
        }

        robotInfo?.SetOperateStatus(1);
        // The robot stands still until its info reports EndTowerStatus.
        if (robotInfo != null && !robotInfo.EndTowerStatus)
        {
            character!.Move(Vector3.Zero);
            return;
        }

        // Clamped so that a long frame cannot turn past the target: 0.1 s at a RobotSteer of 15
        // gives 1, not 1.5.
        float t = Math.Clamp(dt * RobotSteer, 0f, 1f);
        // The blend is not normalized, so sharp turns slow the robot: halfway through a right
        // angle the vector is about 0.71 long.
        var hr = AccelValue * Vector3.Lerp(CarParent.Forward, w, t);
        if (hr.LengthSquared() > 1e-12f)
        {
            CarParent.Rotation = MathEx.LookRotation(hr);
        }

        // The robot body follows the heading with a second smoothing and so trails behind it; it
        // is left alone while robotInfo has an automatic turn pending.
        if (RobotParent != null && (robotInfo == null || !robotInfo.AutoSteerPending))
        {
            RobotParent.Rotation = MathEx.Slerp(RobotParent.Rotation, CarParent.Rotation, dt * RobotSteer);
        }

        float sr = RobotSpeed * RobotSpeedFactor / 3.6f;
        character!.Move(dt * sr * new Vector3(hr.X, hr.Y - (gravityValue * dt), hr.Z));
    }

    private void PreCharacterControllerUpdate()
    {
        var phys = PhysicsWorld.Of(World);
        var root = Transform.Position;
        overlappingCollidersCount = phys.OverlapBox(root + SprintHitCenter, SprintHitSize * 0.5f, Transform.Rotation, SprintHitLayer.Value, overlappingColliders);
        for (int i = 0; i < overlappingCollidersCount; i++)
        {
            var c = overlappingColliders[i];
            // Static scenery still blocks the sprint, and the vehicle's own capsule must not be
            // ignored or thrown.
            if (c == null || c.GameObject.IsStatic || c == character)
            {
                continue;
            }

            ignoredColliders.Add(c);
            phys.IgnoreCollision(character!, c, true);
            var body = c.AttachedBody;
            if (body != null && !body.IsKinematic)
            {
                var d = c.Transform.Position - root;
                float len = d.Length();
                // A body exactly at the root has no direction away from it; it gets zero velocity,
                // which avoids a division by zero.
                var unit = len > 1e-6f ? d / len : Vector3.Zero;
                body.Velocity = unit * (IsSuperSprint ? SuperPower : SprintHitPower);
            }
        }
    }

    private void PostCharacterControllerUpdate()
    {
        var phys = PhysicsWorld.Of(World);
        for (int i = 0; i < ignoredColliders.Count; i++)
        {
            phys.IgnoreCollision(character!, ignoredColliders[i], false);
        }

        ignoredColliders.Clear();
    }

    private void SetAreaActive(bool active)
    {
        if (m_InviolableArea != null)
        {
            m_InviolableArea.Enabled = active;
        }
    }

    private GameObject? Install(string model, Transform? parent)
    {
        var obj = GamePool.I.GetObject(model);
        if (obj == null)
        {
            return null;
        }

        // Falls back to the root when no parent is set. The local pose is then reset, so nothing
        // from the object's earlier use shifts the model.
        obj.Transform.SetParent(parent ?? Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }
}
