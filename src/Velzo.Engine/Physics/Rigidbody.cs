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
    private Vector3 _velocity;
    private Vector3 _measured;
    private double _sampleTime;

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

    /// <summary>
    /// A dynamic body's velocity; a kinematic body reports the velocity of its world motion (parents
    /// included) over the last physics steps, and writes are kept for when it turns dynamic.
    /// </summary>
    public Vector3 Velocity
    {
        get => _isKinematic ? _measured : _velocity;
        set => _velocity = value;
    }

    /// <summary>
    /// Measures a kinematic body's motion at a physics step over the game time since the last
    /// measure; a second step in the same frame sees no new motion and keeps the value.
    /// </summary>
    internal void MeasureKinematic()
    {
        double now = World.Time.TimeAsDouble;
        float elapsed = (float)(now - _sampleTime);
        if (elapsed <= 0f)
        {
            return;
        }

        var p = Transform.Position;
        _measured = (p - LastPosition) / elapsed;
        LastPosition = p;
        _sampleTime = now;
    }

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
        _measured = Vector3.Zero;
        _sampleTime = World.Time.TimeAsDouble;
        PhysicsWorld.Of(World).AddBody(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.Of(World).RemoveBody(this);
}
