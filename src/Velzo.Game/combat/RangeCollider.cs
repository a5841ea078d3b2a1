using Velzo.Engine.Physics;
namespace Velzo.Combat;

/// <summary>
/// A trigger relay on a collider's object: calls back on enter and exit with its index. It keeps
/// the colliders inside only when <see cref="IsDebug"/> is set.
/// </summary>
public sealed class RangeCollider : Component
{
    /// <summary>The trigger's index in its owner's list.</summary>
    public int sort { get; set; }

    public bool IsDebug;
    public Action<int, Collider>? TriggerEnter;
    public Action<int, Collider>? TriggerExit;

    /// <summary>The colliders inside, while <see cref="IsDebug"/> is set.</summary>
    public List<Collider>? Colliders;

    /// <summary>The relay on a collider's object, added once.</summary>
    public static RangeCollider Bind(Collider collider, int index, Action<int, Collider>? enter, Action<int, Collider>? exit)
    {
        var relay = collider.GameObject.GetComponent<RangeCollider>() ?? collider.GameObject.AddComponent<RangeCollider>();
        relay.sort = index;
        relay.TriggerEnter = enter;
        relay.TriggerExit = exit;
        return relay;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDebug)
        {
            Colliders ??= new List<Collider>();
            if (!Colliders.Contains(other))
            {
                Colliders.Add(other);
            }
        }

        TriggerEnter?.Invoke(sort, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsDebug)
        {
            Colliders?.Remove(other);
        }

        TriggerExit?.Invoke(sort, other);
    }
}
