using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;

namespace Velzo.Enemies;

/// <summary>
/// Light steering of a sprite enemy: a straight line to the destination with one obstacle ray, or a
/// navigation agent when one is attached.
/// </summary>
public sealed class SpriteAgent : Component
{
    public float speed = 10f;
    public LayerMask obstacleLayer;
    public float Radius = 1f;

    [DontSerialize]
    public Vector3 direction;

    [DontSerialize]
    public Vector3 target;

    public NavMeshAgent? navAgent;

    public bool m_IsStop;

    private bool _targetSet;

    public bool IsStop
    {
        get => m_IsStop;
        set
        {
            m_IsStop = value;
            if (navAgent is { } a && a.IsActiveAndEnabled && a.IsOnNavMesh)
            {
                a.IsStopped = value;
            }
        }
    }

    /// <summary>The navigation agent's speed when one is attached, else the own speed.</summary>
    public float MoveSpeed
    {
        get => navAgent != null ? navAgent.Speed : speed;
        set
        {
            if (navAgent != null)
            {
                navAgent.Speed = value;
            }
            else
            {
                speed = value;
            }
        }
    }

    protected override void OnStart()
    {
        if (!_targetSet)
        {
            target = Transform.Position;
        }
    }

    protected override void OnEnable()
    {
        if (navAgent != null)
        {
            navAgent.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (navAgent != null)
        {
            navAgent.Enabled = false;
        }
    }

    public void SetDestination(Vector3 p)
    {
        _targetSet = true;
        if (navAgent != null)
        {
            navAgent.IsStopped = false;
            navAgent.SetDestination(p);
            return;
        }

        // A sprite walks the ground at its own height: a destination above or below it (the vehicle's) only steers it.
        IsStop = false;
        p.Y = Transform.Position.Y;
        var d = p - Transform.Position;
        direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        target = p;
    }

    protected override void OnUpdate()
    {
        if (navAgent != null || m_IsStop || direction == Vector3.Zero)
        {
            return;
        }

        var pos = Transform.Position;
        if (PhysicsWorld.Of(World).Raycast(pos, direction, Radius, obstacleLayer.Value))
        {
            return;
        }

        float remaining = Vector3.Distance(pos, target);
        if (remaining <= 0.1f)
        {
            // Arrived: it waits for its next destination.
            m_IsStop = true;
            return;
        }

        // The step stops at the destination: no overshoot, no walking on past it.
        float step = speed * World.Time.FrameDeltaTime;
        if (step >= remaining)
        {
            Transform.Position = target;
            m_IsStop = true;
            return;
        }

        Transform.Position = pos + (direction * step);
    }
}
