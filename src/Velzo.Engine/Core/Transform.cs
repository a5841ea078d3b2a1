/*
 * Keeps the object hierarchy and converts poses between local and world space. Only the local
 * position, rotation and scale are authoritative; world setters turn their value into the parent's
 * space and store that. Each pose write ends in MarkDirty, which flags the whole subtree, and the
 * next world read goes through Refresh, which rebuilds the cache from the root down. Code that
 * writes the local fields directly must therefore call MarkDirty afterwards. Links change through
 * SetParent and SetSiblingIndex, while World unlinks destroyed children through ChildList.
 */
namespace Velzo.Engine.Core;

/// <summary>
/// The axes in which Translate and Rotate read their argument: Self turns with the object, World
/// stays fixed.
/// </summary>
public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed lazily; a write dirties the subtree and bumps <see cref="Version"/>.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Cached beside the matrix and rebuilt with it, so a rotation can be read without decomposing
    /// a matrix that may hold scale or skew.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read builds the cache. While it is true, the children are
    /// dirty too; MarkDirty and Refresh both keep to this.
    /// </summary>
    private bool _dirty = true;
    private Transform? _parent;

    /// <summary>Told whenever this transform's pose may have changed (the physics' static colliders).</summary>
    internal ITransformWatcher? Watcher;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>Increases whenever this transform's world pose may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Increases whenever any transform of the current world changes; lets caches skip a scan when nothing moved.</summary>
    public static long ChangeStamp => World.CurrentOrNull?.TransformChangeStamp ?? 0;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> ChildList => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised because the matrix and the inverse rotations used here expect a unit
            // quaternion.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Only the quaternion is stored, so the angles read back are derived from it and can differ
    /// from those written; a full turn, for example, reads like no turn.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            // Position is an offset in the parent's space, so a world value goes through the
            // parent's inverse matrix first. A root has no such space and stores the value as it
            // is.
            _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        set
        {
            var v = Quaternion.Normalize(value);
            // Solves world = parent * local for local, the reverse of the product in Refresh.
            _localRotation = _parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (ignores skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent)
            {
                // Multiplies per axis and leaves rotation out: a local scale of (1, 2, 1) under a
                // parent of (3, 3, 3) gives (3, 6, 3).
                s *= p._localScale;
            }

            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverts anew on each read, so take it once before a loop over many points. A matrix
            // with no inverse, such as one with a zero scale, yields identity, which leaves points
            // unchanged.
            return Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // World Y serves as the up hint, so roll is not kept from the previous rotation.
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Uses rotation alone, so the length of the vector is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Applies rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    /// <summary>
    /// Each setter dirties the subtree, so Version rises more than once per call. The order has no
    /// effect on the result, as an object's own rotation does not move its origin.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // A Self delta is turned by the world rotation but not scaled: moving (0, 0, 1) on an
        // object scaled by 2 still covers one world unit.
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            // The right-hand factor acts first, so q on the right turns about the object's own
            // axes, and q on the left, as in the other branch, about the world's.
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        var pos = Position;
        // Swings the offset from the pivot, then turns the object by the same q so it keeps facing
        // the pivot in the same way. A 90 degree turn about Y at the origin takes (1, 0, 0) to (0,
        // 0, -1).
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // Walks up from the new parent, itself included. A loop in the chain would make Root,
        // Refresh and the other parent walks run forever.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                EngineLog.Error($"SetParent: {GameObject.Name} cannot become a child of its own descendant {parent!.GameObject.Name}");
                return;
            }
        }

        // Read before the links change, because these getters depend on the old parent chain.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Runs once both child lists and the parent link are updated, but before the local pose is
        // converted below.
        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: a world scale of 6 under a parent of 2
            // becomes 3. Skew from rotated, unevenly scaled parents is not accounted for.
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        MarkDirty();
    }

    /// <summary>Attaches under <paramref name="parent"/> with an identity local pose.</summary>
    public void AttachTo(Transform? parent)
    {
        SetParent(parent, false);
        // Reset here even when the parent is unchanged, a case in which SetParent returns early.
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        MarkDirty();
    }

    public int GetSiblingIndex()
    {
        if (_parent != null)
        {
            return _parent._children.IndexOf(this);
        }

        return GameObject.OwnerScene?.Roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            list.Remove(this);
            // Clamped after the removal, when the list is one shorter: with three siblings,
            // int.MaxValue becomes 2, the last slot.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (GameObject.OwnerScene is { } scene)
        {
            scene.Roots.Remove(GameObject);
            scene.Roots.Insert(Math.Clamp(index, 0, scene.Roots.Count), GameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path "a/b" below this transform. Inactive children count.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var current = this;
        int start = 0;
        // Takes one name per round: "a/b" looks for "a" from 0, then "b" from 2. The first match
        // at each level is final, so if two children are called "a" and only the second holds "b",
        // the result is null.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in current._children)
            {
                // Destroyed children stay linked until their teardown, so they have to be passed
                // over here.
                if (!c.GameObject.IsDestroyed && part.SequenceEqual(c.GameObject.Name))
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                break;
            }

            start = slash + 1;
        }

        return current;
    }

    /// <summary>
    /// A descendant by name or "a/b" path, inactive ones included: a direct child (or the path from
    /// here) first; otherwise each child in order is searched the same way and the first hit wins.
    /// </summary>
    public Transform? FindRecursively(string name)
    {
        var direct = Find(name);
        if (direct != null)
        {
            return direct;
        }

        foreach (var c in _children)
        {
            if (c.GameObject.IsDestroyed)
            {
                continue;
            }

            // Searches depth first, so a deep hit under an earlier child wins over a shallow one
            // under a later child.
            var found = c.FindRecursively(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent)
        {
            if (p == parent)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Destroys every child object (deferred, like any destroy).</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            // Marks the child but leaves it in the list, so ChildCount does not drop until the
            // teardown has run.
            GameObject.World.Destroy(_children[i].GameObject);
        }
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, which keeps infinities and NaN out of
    /// the local scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Visits the whole subtree even when it is dirty already, since Version, the world's change
    /// stamp and the watchers must register each write.
    /// </summary>
    private void MarkDirty()
    {
        GameObject.World.NoteTransformChanged();
        Watcher?.TransformChanged(this);
        if (_dirty)
        {
            // Children of a dirty transform are dirty already, but their versions must still move.
            Version++;
            foreach (var c in _children)
            {
                c.MarkDirty();
            }

            return;
        }

        _dirty = true;
        Version++;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Vectors multiply from the left, so scale acts first, then rotation, then translation,
        // and the parent's matrix follows on the right.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property refreshes it first, and so on up to the root. A clean
            // transform thus has only clean ancestors.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }

        _dirty = false;
    }
}

/// <summary>Hears of a transform's pose changes without scanning for them.</summary>
internal interface ITransformWatcher
{
    /// <summary>
    /// Called before the dirty flag and Version are updated, so a pose read in here may still be
    /// the old cached one; note the change and read later.
    /// </summary>
    void TransformChanged(Transform t);
}
