using Velzo.Engine.Navigation;
using Velzo.Engine.Serialization;

namespace Velzo.Enemies.Ai;

/// <summary>A follower of a flock: the leader writes its orders here, the follower's tree reads them.</summary>
public sealed class FlockAgent : Component
{
    public bool m_IsStop;

    /// <summary>The skill the leader ordered; 0 for none.</summary>
    public uint UseSkillID;

    public Vector3 TargetPos;

    [DontSerialize]
    public GameObject? ConditionObj;

    [DontSerialize]
    public NavMeshAgent? navMeshAgent;

    public bool IsTeleport;

    public bool IsStop
    {
        get => m_IsStop;
        set
        {
            m_IsStop = value;
            if (navMeshAgent is { } a && a.IsActiveAndEnabled && a.IsOnNavMesh)
            {
                a.IsStopped = value;
            }
        }
    }

    protected override void OnCreate() => navMeshAgent ??= GetComponent<NavMeshAgent>();

    /// <summary>Heads for <paramref name="point"/>; a disabled or stopped agent, or the same point again, is left alone (true).</summary>
    public bool SetDestination(Vector3 point)
    {
        var a = navMeshAgent;
        if (a == null || !a.IsActiveAndEnabled || a.IsStopped || Vector3.DistanceSquared(a.Destination, point) < 1e-10f)
        {
            return true;
        }

        return a.SetDestination(point);
    }
}
