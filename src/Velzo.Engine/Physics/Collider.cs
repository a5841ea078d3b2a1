namespace Velzo.Engine.Physics;

/// <summary>
/// Base of every collider. The physics world of the collider's world keeps it in its broad phase
/// while the collider is enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _sizeFactor = 1f;

    // Broad-phase and contact bookkeeping, owned by PhysicsWorld.
    internal int Id;
    internal PhysicsWorld? Owner;
    internal int RegistryIndex = -1;
    internal int DynamicIndex = -1;
    internal Shape WorldShape;
    internal Bounds Aabb;
    internal int SyncedVersion = int.MinValue;
    internal bool ShapeDirty = true;
    internal Transform? SyncedParent;
    internal int BodyStamp = -1;
    internal Rigidbody? Body;
    internal GameObject? BodyObject;
    internal bool IsDynamic;
    internal bool Continuous;
    internal Vector3 SweepStart;
    internal Vector3 SweepEnd;
    internal float SweepRadius;
    internal bool SweepActive;
    internal int Stamp;
    internal GridSlot Slot;
    internal bool Watched;

    /// <summary>A trigger reports overlaps but never blocks movement.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Stable id within the world; contact pairs are ordered by it.</summary>
    public int ColliderId
    {
        get
        {
            EnsureId();
            return Id;
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>
    /// The layers this collider touches or blocks, as a mask (all by default): a contact or a block needs each
    /// side's layer in the other's mask as well as in the collision matrix. Queries do not look at it.
    /// </summary>
    public int ContactLayers { get; set; } = -1;

    /// <summary>The rigidbody on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            if (Owner == null)
            {
                return PhysicsWorld.FindBody(this, out _);
            }

            Owner.RefreshBody(this);
            return Body;
        }
    }

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds Bounds => CurrentShape().Bounds;

    /// <summary>Multiplier applied to the authored size by <see cref="ChangeSize"/>.</summary>
    public float SizeFactor => _sizeFactor;

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(point, CurrentShape());

    /// <summary>Scales the authored size (radius, height, box size) by <paramref name="factor"/>.</summary>
    public void ChangeSize(float factor)
    {
        if (!float.IsFinite(factor) || factor <= 0f)
        {
            EngineLog.Warning($"{GetType().Name} on {Name}: size factor {factor} ignored");
            return;
        }

        _sizeFactor = factor;
        MarkShapeDirty();
    }

    public void ResetSize()
    {
        _sizeFactor = 1f;
        MarkShapeDirty();
    }

    /// <summary>The shape in world space from the current transform.</summary>
    internal abstract Shape ComputeShape();

    internal Shape CurrentShape()
    {
        if (Owner != null && RegistryIndex >= 0)
        {
            Owner.SyncCollider(this);
            return WorldShape;
        }

        return ComputeShape();
    }

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        Owner?.NoteDirty();
    }

    internal void EnsureId()
    {
        if (Id == 0)
        {
            Id = PhysicsWorld.Of(World).NextColliderId();
        }
    }

    protected internal override void OnCreate() => EnsureId();

    protected internal override void OnEnable() => PhysicsWorld.Of(World).Register(this);

    protected internal override void OnDisable() => Owner?.Unregister(this);

    /// <summary>Largest absolute component of the lossy scale.</summary>
    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A sphere: centre and radius.</summary>
public class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    internal override Shape ComputeShape()
    {
        var t = Transform;
        return Shape.Sphere(t.TransformPoint(Center), _radius * SizeFactor * MaxAbs(t.LossyScale));
    }
}

/// <summary>An oriented box: centre and size in local space.</summary>
public class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            MarkShapeDirty();
        }
    }

    internal override Shape ComputeShape()
    {
        var t = Transform;
        return Shape.Box(t.TransformPoint(Center), _size * 0.5f * SizeFactor * Vector3.Abs(t.LossyScale), t.Rotation);
    }
}

public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: centre, radius, total height (caps included) and the local axis it runs along.</summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override Shape ComputeShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        int axis = (int)_direction;
        float along = scale[axis];
        float across = axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        float r = _radius * SizeFactor * across;
        float halfCore = MathF.Max(0f, (_height * SizeFactor * along * 0.5f) - r);
        var local = axis switch
        {
            0 => Vector3.UnitX,
            1 => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        var dir = t.TransformDirection(local);
        var c = t.TransformPoint(Center);
        return Shape.Capsule(c - (dir * halfCore), c + (dir * halfCore), r);
    }
}
