/*
 * Drops ground traps behind the car, shoves loose bodies aside during a sprint, keeps an object
 * level with the player and loads a library of animation curves. The three components work
 * independently, each driven by its own frame update. The trap emitter reads its traps from the
 * main player's car property and writes each trap's clock and last drop point back into that
 * shared record. A model's bound size has to be registered before distance spacing applies to it.
 */
using Property;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>
/// Lays the vehicle record's ground traps behind the car while a trail skill has it switched on: by time
/// (<c>coldTime</c> above 0) or by distance (the trap model's bound size along z).
/// </summary>
public sealed class PlayerObjectEmitter : Component
{
    private bool _IsEnable;

    /// <summary>Trail spacing per trap model (only z is used).</summary>
    public Dictionary<string, Vector3> dicPrefabBoundSize { get; } = new(StringComparer.Ordinal);

    public bool IsEnable
    {
        get => _IsEnable;
        set
        {
            // A repeated value is ignored, so setting true twice does not lay a second opening set
            // of traps.
            if (value == _IsEnable)
            {
                return;
            }

            // Switching on drops one of each trap at once; without this the first would wait for
            // its cooldown or distance.
            if (value && Traps is { Count: > 0 })
            {
                EmitterObject(true);
            }

            _IsEnable = value;
        }
    }

    /// <summary>
    /// Looked up afresh on each read, and null while the scene, player, car or property is missing.
    /// </summary>
    private static Dictionary<string, CarProperty.stCarStateTrapInfo>? Traps =>
        SceneMgr.HasInstance ? SceneMgr.I.MainPlayer?.CarController?.CarProperty_?.CarStateTraps : null;

    public void AddBoundSize(string model, Vector3 size) => dicPrefabBoundSize[model] = size;

    protected override void OnUpdate()
    {
        if (_IsEnable)
        {
            EmitterObject(false);
        }
    }

    public void EmitterObject(bool Init)
    {
        var traps = Traps;
        if (traps == null || traps.Count == 0)
        {
            return;
        }

        var car = SceneMgr.I.MainPlayer?.CarController?.vp?.carInfo;
        foreach (var trap in traps.Values)
        {
            // The offset is local to the chosen frame: the car model's when the trap asks for it
            // and a car is installed, otherwise this component's own.
            var frame = trap.isUseCarTransform && car != null ? car.Transform : Transform;
            var point = frame.TransformPoint(trap.Offset);
            bool due;
            if (trap.coldTime > 0f)
            {
                trap.updateTime += World.Time.DeltaTime;
                due = trap.CheckTime();
                if (due)
                {
                    trap.updateTime = 0f;
                }
            }
            else
            {
                // A model without a registered size gets spacing 0, so any movement drops a trap,
                // while standing still (0 > 0) does not. With size.Z 2, a gap of 2 is not enough
                // but 2.1 is.
                float spacing = trap.model != null && dicPrefabBoundSize.TryGetValue(trap.model, out var size) ? size.Z : 0f;
                due = Vector3.Distance(point, trap.LastEmittePos) > spacing;
            }

            if (Init || due)
            {
                DropTrap(trap, point, frame);
                // Recorded even when the pool gave nothing, so a failed distance drop waits for
                // another full spacing before the next try.
                trap.LastEmittePos = point;
            }
        }
    }

    /// <summary>Places one trap from the effect pool at the point with the frame's rotation.</summary>
    public GroundColliderDamage? DropTrap(CarProperty.stCarStateTrapInfo trap, Vector3 point, Transform frame)
    {
        var obj = string.IsNullOrEmpty(trap.model) ? null : GameEffectPool.I.GetEffectObject(trap.model);
        if (obj == null)
        {
            return null;
        }

        var damage = obj.GetComponentInChildren<GroundColliderDamage>();
        if (damage != null)
        {
            // A zero scale means the pooled object keeps the scale it has; likewise a damageRate
            // of 0 or below leaves BaseDamage alone.
            if (trap.scale != Vector3.Zero)
            {
                obj.Transform.LocalScale = trap.scale;
            }

            if (trap.damageRate > 0f)
            {
                damage.BaseDamage = trap.damageRate;
            }
        }

        if (!obj.ActiveSelf)
        {
            obj.SetActive(true);
        }

        obj.Transform.Position = point;
        obj.Transform.Rotation = frame.Rotation;
        return damage;
    }
}

/// <summary>Shoves loose bodies out of the way while the vehicle sprints.</summary>
public sealed class PushObject : Component
{
    public VehicleController? vp;
    public LayerMask HitLayer;
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public float SpeedRate = 1f;
    public float AdditionSpeed;
    public int CheckMaxCount = 10;

    private Collider[] Result = [];

    protected override void OnCreate()
    {
        // The buffer is sized once here, so later changes to CheckMaxCount have no effect. It
        // holds at least one entry and caps how many colliders a frame can push.
        Result = new Collider[Math.Max(1, CheckMaxCount)];
        vp ??= GetComponent<VehicleController>();
    }

    protected override void OnUpdate()
    {
        if (vp == null || !vp.IsSprint)
        {
            return;
        }

        var origin = Transform.Position;
        int n = PhysicsWorld.Of(World).OverlapBox(origin + Center, Size * 0.5f, Transform.Rotation, HitLayer.Value, Result);
        // With CarSpeed 100, SpeedRate 0.5 and AdditionSpeed 10 the push speed is 60.
        float speed = (vp.CarSpeed * SpeedRate) + AdditionSpeed;
        for (int i = 0; i < n; i++)
        {
            var body = Result[i].AttachedBody;
            if (body == null || body.IsKinematic)
            {
                continue;
            }

            // The direction is normalized in 3D before its height is dropped, so bodies above or
            // below are pushed more gently: (0.6, 0.8, 0) at speed 10 gives 6 along x. The old
            // velocity is replaced, not added to.
            var d = CombatMath.SafeNormalize(Result[i].Transform.Position - origin);
            body.Velocity = speed * new Vector3(d.X, 0f, d.Z);
        }
    }
}

/// <summary>Keeps an object level with the player on the chosen axes; battle scenes only.</summary>
public sealed class UpdatePositionWithPlayer : Component
{
    public bool IsFollowX;
    public bool IsFollowY;
    public bool IsFollowZ;

    private NewCarController? _player;
    /// <summary>
    /// Axes that are not followed keep the value taken at start or on the last enable, because the
    /// update writes this whole vector back.
    /// </summary>
    private Vector3 position;

    protected override void OnStart()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not SceneBattle)
        {
            BLog.LogError("UpdatePositionWithPlayer 只能在战斗关卡中使用!");
            World.Destroy(GameObject);
            return;
        }

        position = Transform.Position;
    }

    protected override void OnEnable() => position = Transform.Position;

    protected override void OnUpdate()
    {
        _player ??= SceneMgr.HasInstance ? SceneMgr.I.MainPlayer?.CarController : null;
        if (_player == null || !Component.IsAlive(_player))
        {
            // Forgetting a dead player makes the next frame look up the current one; until then
            // the object stays put.
            _player = null;
            return;
        }

        var p = _player.GetObjectPosition();
        if (IsFollowX)
        {
            position.X = p.X;
        }

        if (IsFollowY)
        {
            position.Y = p.Y;
        }

        if (IsFollowZ)
        {
            position.Z = p.Z;
        }

        Transform.Position = position;
    }
}

/// <summary>Animation curves by key, read by skills.</summary>
public sealed class IntCurveDictionary : Dictionary<int, AnimationCurve>
{
}

/// <summary>The curve library asset in the built-in resources.</summary>
public sealed class CurveData
{
    public const string fileName = "CurveDatas";

    public IntCurveDictionary Curve = new();

    /// <summary>The library's curves; an empty map when the asset is missing.</summary>
    public static IntCurveDictionary LoadResources() => Resources.Load<CurveData>(fileName)?.Curve ?? new IntCurveDictionary();
}
