namespace Velzo.Combat;

/// <summary>Vector helpers shared by weapons and projectiles.</summary>
public static class CombatMath
{
    /// <summary>The unit vector along v, or zero for a zero (or non-finite) vector.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    /// <summary>v turned by the angle in degrees about the world up axis (positive turns forward toward right).</summary>
    public static Vector3 TurnAboutUp(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f)));

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d) * (180f / MathF.PI);
    }

    /// <summary>The angle in degrees between two vectors; 0 when either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = a.Length() * b.Length();
        if (d < 1e-12f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Spherical step from a toward b by the fraction t, for directions.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var na = SafeNormalize(a);
        var nb = SafeNormalize(b);
        if (na == Vector3.Zero || nb == Vector3.Zero)
        {
            return Vector3.Lerp(a, b, t);
        }

        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * Math.Clamp(t, 0f, 1f);
        var rel = SafeNormalize(nb - (na * dot));
        if (rel == Vector3.Zero)
        {
            return Vector3.Lerp(a, b, t);
        }

        float len = float.Lerp(a.Length(), b.Length(), t);
        return ((na * MathF.Cos(theta)) + (rel * MathF.Sin(theta))) * len;
    }
}
