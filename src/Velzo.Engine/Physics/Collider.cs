namespace Velzo.Engine.Physics;

/// <summary>Base of every collider. The physics world fills in shapes, layers and queries.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but never blocks movement.</summary>
    public bool IsTrigger { get; set; }
}
