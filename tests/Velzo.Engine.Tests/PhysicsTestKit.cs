/*
 * Supplies the shared parts of the physics tests: a world factory, collider builders and two small
 * components. PhysicsKit.NewWorld comes first, and Add and Box then fill that world with objects.
 * ContactLog turns the hooks it receives into text entries that a test can search, and StepMover
 * gives an object steady motion.
 */
using Velzo.Engine.Physics;

namespace Velzo.Engine.Tests;

/// <summary>Logs every contact hook it receives as "Kind:Other[:destroyed]".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Entries { get; } = new();

    /// <summary>
    /// Matches by prefix, so "CollisionEnter" counts hits on any collider, while
    /// "CollisionEnter:wall" would also count one named "wall2".
    /// </summary>
    public int Count(string prefix) => Entries.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);

    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);

    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collider other) => Add("CollisionEnter", other);

    protected internal override void OnCollisionExit(Collider other) => Add("CollisionExit", other);

    /// <summary>Normal and move direction of the last controller hit.</summary>
    public (Vector3 Normal, Vector3 MoveDirection) LastControllerHit { get; private set; }

    protected internal override void OnControllerHit(Collider other, Vector3 point, Vector3 normal, Vector3 moveDirection)
    {
        // Overwritten on each hit, so only the latest vectors remain, while Entries keeps the full
        // history.
        LastControllerHit = (normal, moveDirection);
        Add("ControllerHit", other);
    }

    /// <summary>
    /// The suffix lets a test tell an event about an already destroyed collider from an ordinary
    /// one.
    /// </summary>
    private void Add(string kind, Collider other) =>
        Entries.Add(other.IsDestroyed ? $"{kind}:{other.Name}:destroyed" : $"{kind}:{other.Name}");
}

/// <summary>Moves its object by a fixed velocity every physics step.</summary>
internal sealed class StepMover : Component
{
    public Vector3 Velocity;

    protected internal override void OnFixedStep() => Transform.Position += Velocity * World.Time.DeltaTime;
}

internal static class PhysicsKit
{
    public const float Dt = 0.02f;

    /// <summary>
    /// Layers are static and outlive a world, so they are reset first to keep one test's setup out
    /// of the next. The fixed step is set to Dt so that ticking by Dt matches one physics step.
    /// </summary>
    public static World NewWorld(BroadPhaseMode mode = BroadPhaseMode.Grid)
    {
        Layers.Reset();
        var w = new World();
        w.Time.FixedDeltaTime = Dt;
        PhysicsWorld.Of(w).Mode = mode;
        return w;
    }

    /// <summary>
    /// The position and the optional kinematic body are in place before the collider is added. The
    /// setup callback runs after that, on a component that is already attached.
    /// </summary>
    public static T Add<T>(World w, string name, Vector3 pos, Action<T>? setup = null, bool kinematic = false, GameObject? parent = null)
        where T : Collider, new()
    {
        var go = w.CreateObject(name, parent?.Transform);
        go.Transform.Position = pos;
        if (kinematic)
        {
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider Box(World w, string name, Vector3 pos, Vector3 size, bool trigger = false, Quaternion? rot = null)
    {
        var b = Add<BoxCollider>(w, name, pos, c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        // The rotation is applied last, and leaving it null keeps the rotation the object already
        // has.
        if (rot is { } r)
        {
            b.Transform.Rotation = r;
        }

        return b;
    }
}
