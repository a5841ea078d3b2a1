namespace Velzo.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A segment core with a radius: spheres (zero-length core), capsules and rays.</summary>
    Round,

    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>A collider's shape in world space, as the narrow phase sees it.</summary>
internal struct Shape
{
    public ShapeKind Kind;

    /// <summary>Round: core start. Box: centre.</summary>
    public Vector3 A;

    /// <summary>Round: core end (equal to <see cref="A"/> for a sphere).</summary>
    public Vector3 B;

    public float Radius;
    public Quaternion Rotation;
    public Vector3 Half;

    public readonly Vector3 Center => Kind == ShapeKind.Round ? (A + B) * 0.5f : A;

    /// <summary>Radius of a sphere that fits inside the shape around its centre.</summary>
    public readonly float InscribedRadius => Kind == ShapeKind.Round ? Radius : MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public readonly Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Round)
            {
                var r = new Vector3(Radius);
                return Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            }

            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var ext = new Vector3(
                (MathF.Abs(m.M11) * Half.X) + (MathF.Abs(m.M21) * Half.Y) + (MathF.Abs(m.M31) * Half.Z),
                (MathF.Abs(m.M12) * Half.X) + (MathF.Abs(m.M22) * Half.Y) + (MathF.Abs(m.M32) * Half.Z),
                (MathF.Abs(m.M13) * Half.X) + (MathF.Abs(m.M23) * Half.Y) + (MathF.Abs(m.M33) * Half.Z));
            return new Bounds(A, ext * 2f);
        }
    }

    public static Shape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Round, A = center, B = center, Radius = radius, Rotation = Quaternion.Identity };

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Round, A = a, B = b, Radius = radius, Rotation = Quaternion.Identity };

    public static Shape Box(Vector3 center, Vector3 half, Quaternion rotation) =>
        new() { Kind = ShapeKind.Box, A = center, B = center, Half = Vector3.Abs(half), Rotation = rotation };

    public readonly Shape Translated(Vector3 d)
    {
        var s = this;
        s.A += d;
        s.B += d;
        return s;
    }
}
