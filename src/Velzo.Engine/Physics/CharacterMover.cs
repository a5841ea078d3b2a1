namespace Velzo.Engine.Physics;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>What the last <see cref="CharacterMover.Move"/> bumped into (read it in <c>OnControllerHit</c>).</summary>
public struct ControllerHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 MoveDirection;
    public float MoveLength;
}

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> collides with and slides along the solid
/// colliders its layer collides with, climbs steps up to <see cref="StepOffset"/> and refuses slopes
/// steeper than <see cref="SlopeLimit"/>. Triggers see its capsule like any collider.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int Iterations = 4;
    private const int MaxHits = 16;

    private readonly Collider[] _hitColliders = new Collider[MaxHits];
    private readonly ControllerHit[] _hits = new ControllerHit[MaxHits];
    private int _hitCount;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _cosSlope = MathF.Cos(45f * MathF.PI / 180f);

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0.01f, value);
            MarkShapeDirty();
        }
    }

    /// <summary>Total height, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = Math.Clamp(value, 0f, 90f);
            _cosSlope = MathF.Cos(_slopeLimit * MathF.PI / 180f);
        }
    }

    /// <summary>Contacts closer than this count for grounding; moves never end deeper than this in a solid.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    public bool IsGrounded { get; private set; }

    /// <summary>The last move divided by the frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Speed in km/h, as the game shows it.</summary>
    public float CurSpeed => Velocity.Length() * 3.6f;

    public CollisionFlags CollisionFlags { get; private set; }

    public ControllerHit LastHit { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what it hits; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            return CollisionFlags.None;
        }

        var phys = PhysicsWorld.Of(World);
        phys.SyncForQuery();
        _hitCount = 0;
        var start = Transform.Position;
        var flags = CollisionFlags.None;
        var end = Slide(phys, start, motion, ref flags);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float hLen = horizontal.Length();
        if ((flags & CollisionFlags.Sides) != 0 && StepOffset > 0f && hLen > 1e-6f && Grounded(phys, start))
        {
            var stepFlags = CollisionFlags.None;
            var up = Slide(phys, start, new Vector3(0f, StepOffset, 0f), ref stepFlags);
            float climbed = up.Y - start.Y;
            var across = Slide(phys, up, horizontal, ref stepFlags);
            var down = Slide(phys, across, new Vector3(0f, -climbed + MathF.Min(motion.Y, 0f), 0f), ref stepFlags);
            var dir = horizontal / hLen;
            float plain = Vector3.Dot(end - start, dir);
            float stepped = Vector3.Dot(down - start, dir);
            if (stepped > plain + 1e-4f && down.Y - start.Y <= StepOffset + 1e-3f && Grounded(phys, down))
            {
                end = down;
                flags = (stepFlags & ~CollisionFlags.Sides) | CollisionFlags.Below;
            }
        }

        Transform.Position = end;
        IsGrounded = Grounded(phys, end);
        if (IsGrounded)
        {
            flags |= CollisionFlags.Below;
        }

        float dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        ReportHits(motion);
        return flags;
    }

    /// <summary>Places the mover without colliding; grounding is worked out again on the next move.</summary>
    public void Teleport(Vector3 position) => Transform.Position = position;

    internal override Shape ComputeShape() => ShapeAt(Transform.Position);

    private Shape ShapeAt(Vector3 position)
    {
        var c = position + Center;
        float half = MathF.Max(0f, (_height * 0.5f) - _radius);
        return Shape.Capsule(c - new Vector3(0f, half, 0f), c + new Vector3(0f, half, 0f), _radius);
    }

    private Vector3 Slide(PhysicsWorld phys, Vector3 pos, Vector3 motion, ref CollisionFlags flags)
    {
        float len = motion.Length();
        if (len < 1e-7f)
        {
            return pos;
        }

        float maxStep = MathF.Max(0.02f, _radius * 0.5f);
        int n = Math.Min(4096, (int)MathF.Ceiling(len / maxStep));
        var step = motion / n;
        var box = ShapeAt(pos).Bounds;
        var endBox = ShapeAt(pos + motion).Bounds;
        box.Encapsulate(endBox);
        box.Extents += new Vector3(SkinWidth + 0.05f);
        var solids = phys.GatherSolids(box, this);
        for (int k = 0; k < n; k++)
        {
            pos += step;
            pos = Resolve(solids, pos, ref flags);
        }

        return pos;
    }

    private Vector3 Resolve(List<Collider> solids, Vector3 pos, ref CollisionFlags flags)
    {
        for (int iter = 0; iter < Iterations; iter++)
        {
            var shape = ShapeAt(pos);
            float deepest = 1e-6f;
            var normal = Vector3.Zero;
            Collider? what = null;
            for (int i = 0; i < solids.Count; i++)
            {
                var o = solids[i];
                if (Geometry.Penetration(shape, o.WorldShape, out var nrm, out float depth) && depth > deepest)
                {
                    deepest = depth;
                    normal = nrm;
                    what = o;
                }
            }

            if (what == null)
            {
                break;
            }

            Vector3 push;
            bool walkable = normal.Y >= _cosSlope - 1e-4f || IsStepEdge(what, normal, pos);
            if (normal.Y > 1e-4f && !walkable)
            {
                // Too steep to stand on: push out sideways only, so the slope cannot be climbed.
                var h = new Vector3(normal.X, 0f, normal.Z);
                float hl = h.Length();
                push = hl > 1e-4f ? h / hl * (deepest / hl) : normal * deepest;
            }
            else if (walkable && normal.Y > 0.2f)
            {
                // Standing contact: lift straight up, so a downward push does not slide the mover off it.
                push = new Vector3(0f, deepest / normal.Y, 0f);
            }
            else
            {
                push = normal * deepest;
            }

            pos += push;
            if (walkable)
            {
                flags |= CollisionFlags.Below;
            }
            else if (normal.Y < -0.5f)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }

            RecordHit(what, Geometry.ClosestPoint(pos, what.WorldShape), normal);
        }

        return pos;
    }

    private bool Grounded(PhysicsWorld phys, Vector3 pos)
    {
        float probe = SkinWidth + 0.01f;
        var shape = ShapeAt(pos - new Vector3(0f, probe, 0f));
        var box = shape.Bounds;
        box.Extents += new Vector3(0.01f);
        var solids = phys.GatherSolids(box, this);
        for (int i = 0; i < solids.Count; i++)
        {
            if (Geometry.Penetration(shape, solids[i].WorldShape, out var n, out _) && (n.Y >= _cosSlope - 1e-4f || IsStepEdge(solids[i], n, pos)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a steep contact is the rim of a box low enough to step onto: the normal is not a face normal
    /// (so it is an edge or corner) and the touch point lies within the step offset above the capsule's foot.
    /// Slope faces keep the slope limit.
    /// </summary>
    private bool IsStepEdge(Collider what, Vector3 normal, Vector3 pos)
    {
        ref readonly var ws = ref what.WorldShape;
        if (ws.Kind != ShapeKind.Box || normal.Y <= 1e-4f || StepOffset <= 0f)
        {
            return false;
        }

        var ax = Vector3.Transform(Vector3.UnitX, ws.Rotation);
        var ay = Vector3.Transform(Vector3.UnitY, ws.Rotation);
        var az = Vector3.Transform(Vector3.UnitZ, ws.Rotation);
        const float face = 0.999f;
        if (MathF.Abs(Vector3.Dot(normal, ax)) > face || MathF.Abs(Vector3.Dot(normal, ay)) > face || MathF.Abs(Vector3.Dot(normal, az)) > face)
        {
            return false;
        }

        float half = MathF.Max(0f, (_height * 0.5f) - _radius);
        var footCentre = pos + Center - new Vector3(0f, half, 0f);
        var touch = Geometry.ClosestPoint(footCentre, ws);
        return touch.Y - (footCentre.Y - _radius) <= StepOffset + 1e-3f;
    }

    private void RecordHit(Collider c, Vector3 point, Vector3 normal)
    {
        for (int i = 0; i < _hitCount; i++)
        {
            if (ReferenceEquals(_hitColliders[i], c))
            {
                _hits[i].Point = point;
                _hits[i].Normal = normal;
                return;
            }
        }

        if (_hitCount < MaxHits)
        {
            _hitColliders[_hitCount] = c;
            _hits[_hitCount] = new ControllerHit { Collider = c, Point = point, Normal = normal };
            _hitCount++;
        }
    }

    private void ReportHits(Vector3 motion)
    {
        float len = motion.Length();
        var dir = len > 1e-7f ? motion / len : Vector3.Zero;
        int count = _hitCount;
        for (int i = 0; i < count; i++)
        {
            var h = _hits[i];
            h.MoveDirection = dir;
            h.MoveLength = len;
            LastHit = h;
            var comps = GameObject.ComponentList;
            int n = comps.Count;
            for (int k = 0; k < n && k < comps.Count; k++)
            {
                var comp = comps[k];
                if (comp.IsDestroyed || (comp.ContactHooks & PhysicsWorld.ControllerHitBit) == 0)
                {
                    continue;
                }

                try
                {
                    comp.OnControllerHit(h.Collider, h.Point, h.Normal, h.MoveDirection);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }

        Array.Clear(_hitColliders, 0, count);
        _hitCount = 0;
    }
}
