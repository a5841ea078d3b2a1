namespace Velzo.Engine.Core;

/// <summary>Vector helpers: angles in degrees, steering, curves.</summary>
public static partial class MathEx
{
    /// <summary>Unsigned angle between two directions in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        float cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>
    /// Angle from <paramref name="from"/> to <paramref name="to"/> in degrees, positive when turning
    /// about <paramref name="axis"/> the way <see cref="AngleAxis"/> turns (+Z toward +X about +Y).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float side = Vector3.Dot(axis, Vector3.Cross(from, to));
        return side < 0f ? -angle : angle;
    }

    /// <summary>Angle in degrees from one 2D direction to another, positive counter-clockwise (from +X toward +Y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(new Vector3(from, 0f), new Vector3(to, 0f));
        return ((from.X * to.Y) - (from.Y * to.X)) < 0f ? -angle : angle;
    }

    /// <summary>Moves a point toward a target by at most <paramref name="maxDistanceDelta"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistanceDelta || distance < 1e-12f ? target : current + (delta / distance * maxDistanceDelta);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistanceDelta || distance < 1e-12f ? target : current + (delta / distance * maxDistanceDelta);
    }

    /// <summary>
    /// Interpolates two directions along the arc between them (the length is interpolated too),
    /// with t clamped to [0, 1].
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Clamp01(t);
        float fromLength = from.Length();
        float toLength = to.Length();
        if (fromLength < 1e-12f || toLength < 1e-12f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        float length = fromLength + ((toLength - fromLength) * t);
        return Turn(a, b, Angle(a, b) * t) * length;
    }

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDegrees"/>
    /// and changes its length by at most <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees, float maxMagnitudeDelta)
    {
        float currentLength = current.Length();
        float targetLength = target.Length();
        if (currentLength < 1e-12f || targetLength < 1e-12f)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        var a = current / currentLength;
        var b = target / targetLength;
        float angle = Angle(a, b);
        var direction = angle <= maxDegrees ? b : Turn(a, b, maxDegrees);
        return direction * MoveTowards(currentLength, targetLength, maxMagnitudeDelta);
    }

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>Point at t on the quadratic Bezier curve from p0 to p2 pulled toward p1.</summary>
    public static Vector3 QuadraticBezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return (u * u * p0) + (2f * u * t * p1) + (t * t * p2);
    }

    public static Vector2 QuadraticBezier(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        float u = 1f - t;
        return (u * u * p0) + (2f * u * t * p1) + (t * t * p2);
    }

    /// <summary>Equal when closer than 1e-5.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Epsilon * Epsilon;

    public static bool Approximately(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < Epsilon * Epsilon;

    /// <summary>Unit direction <paramref name="a"/> turned toward unit <paramref name="b"/> by <paramref name="degrees"/>.</summary>
    private static Vector3 Turn(Vector3 a, Vector3 b, float degrees)
    {
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (Vector3.Dot(a, b) > 0f)
            {
                return b;
            }

            // Opposite directions: any perpendicular axis will do.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        return Vector3.Normalize(Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad)));
    }
}
