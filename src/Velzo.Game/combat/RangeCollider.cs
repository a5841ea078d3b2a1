using Velzo.Engine.Physics;
namespace Velzo.Combat;

/// <summary>
/// A trigger relay on a collider's object: calls back on enter and exit with its index. It keeps
/// the colliders inside only when <see cref="IsDebug"/> is set.
/// </summary>
public sealed class RangeCollider : Component
{
    public int index;
    public bool IsDebug;
    public Action<int, Collider>? TriggerEnterCallBack;
    public Action<int, Collider>? TriggerExitCallBack;

    /// <summary>The colliders inside, while <see cref="IsDebug"/> is set.</summary>
    public List<Collider>? colliders;

    /// <summary>The relay on a collider's object, added once.</summary>
    public static RangeCollider Bind(Collider collider, int index, Action<int, Collider>? enter, Action<int, Collider>? exit)
    {
        var relay = collider.GameObject.GetComponent<RangeCollider>() ?? collider.GameObject.AddComponent<RangeCollider>();
        relay.index = index;
        relay.TriggerEnterCallBack = enter;
        relay.TriggerExitCallBack = exit;
        return relay;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDebug)
        {
            (colliders ??= new List<Collider>()).Add(other);
        }

        TriggerEnterCallBack?.Invoke(index, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsDebug)
        {
            colliders?.Remove(other);
        }

        TriggerExitCallBack?.Invoke(index, other);
    }
}
