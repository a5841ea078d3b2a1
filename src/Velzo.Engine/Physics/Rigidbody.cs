namespace Velzo.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force over the physics step (scaled by dt and mass).</summary>
    Force,

    /// <summary>An instant change of momentum (scaled by mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>
/// Makes the colliders on its object and below take part in contacts. A kinematic body is moved by
/// transform writes; a dynamic one integrates its velocity with gravity and is pushed out of static solids.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool? _continuous;
    private bool _isKinematic;
    private float _mass = 1f;
    private float _drag;

    internal int BodyIndex = -1;
    internal Vector3 LastPosition;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;

            // Set from a template before the body is on an object: the world hears of it when it is added.
            if (IsAttached)
            {
                PhysicsWorld.Of(World).BodiesChanged();
            }
        }
    }

    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag per second; never negative.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
    }

    /// <summary>Sweeps the colliders between steps; on by default for kinematic bodies.</summary>
    public bool ContinuousDetection
    {
        get => _continuous ?? _isKinematic;
        set
        {
            _continuous = value;
            if (IsAttached)
            {
                PhysicsWorld.Of(World).BodiesChanged();
            }
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        Velocity += mode switch
        {
            ForceMode.Force => force * (World.Time.FixedDeltaTime / _mass),
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    protected internal override void OnEnable()
    {
        LastPosition = Transform.Position;
        PhysicsWorld.Of(World).AddBody(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.Of(World).RemoveBody(this);
}
