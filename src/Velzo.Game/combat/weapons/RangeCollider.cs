using Common;
using Velzo.Engine.Physics;

namespace Velzo.Combat;

/// <summary>Relays the trigger contacts of its object to its owner, with the trigger's index.</summary>
public sealed class RangeCollider : Component
{
    public int sort { get; set; }

    public Action<int, Collider>? TriggerEnter;
    public Action<int, Collider>? TriggerExit;

    /// <summary>The colliders inside, kept only when <see cref="IsDebug"/>.</summary>
    public List<Collider>? Colliders;

    public bool IsDebug;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled)
        {
            return;
        }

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
        if (!Enabled)
        {
            return;
        }

        if (IsDebug && Colliders is { Count: > 0 })
        {
            Colliders.Remove(other);
        }

        TriggerExit?.Invoke(sort, other);
    }
}
