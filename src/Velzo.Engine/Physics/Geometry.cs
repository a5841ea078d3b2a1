/*
 * Answers distance, overlap, penetration and cast questions between two kinds of shape: an
 * oriented box, and a round shape made of a core segment A to B with a radius (a sphere when A
 * equals B). Round pairs reduce to SegmentSegment; a round shape against a box goes through
 * CoreBox, which moves the core into box space for SegmentBoxLocal; two boxes use separating axes.
 * Cast picks an exact solution for two spheres or two boxes and otherwise steps forward by the
 * result of Gap. No state is kept between calls. Cast directions must have unit length, and
 * normals point from the second shape towards the first.
 */
namespace Velzo.Engine.Physics;

/// <summary>Narrow-phase tests: distances, overlaps, penetrations and casts between shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Floor below which a squared length, a denominator or a direction component is treated as
    /// zero, so that nothing is divided by it.
    /// </summary>
    private const float Tiny = 1e-12f;
    /// <summary>
    /// A stepped cast counts as touching once the gap is this small, so its reported distance may
    /// stop short of true contact by a similar amount.
    /// </summary>
    private const float CastEpsilon = 1e-4f;
    private const int CastIterations = 64;

    // ---------------------------------------------------------------- closest points

    public static float ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Gives the parameter along a to b, not the point: 0 is a, 1 is b. A segment without
        // length yields 0, which avoids dividing by zero.
        return len <= Tiny ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>Squared distance between two segments and their closest points.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Points are written as p1 + d1 * s and p2 + d2 * t with both parameters in 0..1. The
        // branches below separate out segments that have shrunk to a point, because a and e are
        // used as divisors.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            // The first segment is a point, so this is its projection onto the second.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Closest approach of the two infinite lines, clamped to the first segment.
                // Parallel lines have a denominator near zero and no single answer, so s starts at
                // 0 and t is derived from it.
                s = denom > Tiny ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // The best t for the chosen s. If it falls outside 0..1 it is pinned to that end,
                // and s must then be solved again for the pinned end. Example: (0,0,0)-(2,0,0)
                // against (3,1,0)-(3,3,0) gives s = 1.5, clamped to 1, then t = -0.5, pinned to 0;
                // s is again 1, and the squared distance is 2.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Squared distance between a segment and an axis-aligned box centred at the origin (box space).
    /// The distance is a convex piecewise quadratic in the segment parameter; each piece is minimised exactly.
    /// </summary>
    public static float SegmentBoxLocal(Vector3 a, Vector3 b, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        var d = b - a;
        // Room for the two ends plus at most two face-plane crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) <= Tiny)
            {
                continue;
            }

            // Parameters where the segment crosses the planes of the +half and -half faces. Only
            // crossings strictly inside the segment split it, as the ends are already listed.
            float t0 = (half[i] - a[i]) / di;
            float t1 = (-half[i] - a[i]) / di;
            if (t0 > 0f && t0 < 1f)
            {
                ts[n++] = t0;
            }

            if (t1 > 0f && t1 < 1f)
            {
                ts[n++] = t1;
            }
        }

        var used = ts[..n];
        // Sorting makes neighbouring entries bound one piece, within which each axis stays beyond
        // the same face or between the two faces.
        used.Sort();

        float bestT = 0f;
        float best = PointBoxSq(a, half);
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = used[k];
            float hi = used[k + 1];
            // The midpoint decides which side of the box the whole piece is on for each axis; an
            // end would lie on a boundary and be ambiguous.
            float mid = (lo + hi) * 0.5f;
            float qa = 0f;
            float qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float p = a[i] + (mid * d[i]);
                float off;
                if (p > half[i])
                {
                    off = a[i] - half[i];
                }
                else if (p < -half[i])
                {
                    off = a[i] + half[i];
                }
                else
                {
                    // Between the two faces this axis adds nothing to the distance.
                    continue;
                }

                // Sums the squared distance as qa * t² + qb * t; the constant term is left out
                // because it does not move the minimum.
                qa += d[i] * d[i];
                qb += 2f * off * d[i];
            }

            // The vertex of the quadratic, kept within the piece. When qa vanishes the distance is
            // constant over the piece, so either end serves. Example: x from -3 to 3 against half
            // 1 splits at 1/3 and 2/3; the first piece has qa = 36 and qb = -24, giving t = 1/3,
            // where the segment enters the box.
            float tm = qa > Tiny ? Math.Clamp(-qb / (2f * qa), lo, hi) : hi;
            float v = PointBoxSq(a + (d * tm), half);
            // The strict comparison keeps the earliest parameter on a tie, so a segment running
            // through the box reports about where it enters.
            if (v < best)
            {
                best = v;
                bestT = tm;
            }
        }

        onSegment = a + (d * bestT);
        onBox = Vector3.Clamp(onSegment, -half, half);
        return best;
    }

    private static float PointBoxSq(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));

    /// <summary>
    /// The conjugate undoes the rotation only for a unit quaternion. Rotation and translation keep
    /// lengths, so distances measured in box space hold in world space without any scaling.
    /// </summary>
    private static Vector3 ToLocal(in Shape box, Vector3 p) => Vector3.Transform(p - box.A, Quaternion.Conjugate(box.Rotation));

    private static Vector3 ToWorld(in Shape box, Vector3 p) => Vector3.Transform(p, box.Rotation) + box.A;

    /// <summary>Distance between a round shape's core and a box, with the closest points in world space.</summary>
    private static float CoreBox(in Shape round, in Shape box, out Vector3 onCore, out Vector3 onBox)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(round.A - box.A, inv);
        var lb = Vector3.Transform(round.B - box.A, inv);
        // Measures to the core only; callers subtract the radius themselves. The result is 0
        // whenever the core touches or enters the box, and the two points then coincide and give
        // no direction.
        float sq = SegmentBoxLocal(la, lb, box.Half, out var ls, out var lq);
        onCore = ToWorld(box, ls);
        onBox = ToWorld(box, lq);
        return MathF.Sqrt(sq);
    }

    // ---------------------------------------------------------------- point queries

    /// <summary>Signed distance from a point to the shape's surface (negative inside).</summary>
    public static float PointDistance(Vector3 p, in Shape s)
    {
        if (s.Kind == ShapeKind.Round)
        {
            float t = ClosestOnSegment(p, s.A, s.B);
            return Vector3.Distance(p, Vector3.Lerp(s.A, s.B, t)) - s.Radius;
        }

        var lp = ToLocal(s, p);
        var q = Vector3.Clamp(lp, -s.Half, s.Half);
        // Clamping leaves a point within the box unchanged, so exact inequality means the point is
        // outside.
        if (q != lp)
        {
            return Vector3.Distance(lp, q);
        }

        // Distance to the nearer face on each axis; the smallest one, negated, is the result. With
        // half (1,2,3) and local point (0.5,0,0) the remainders are 0.5, 2 and 3, giving -0.5.
        var inside = s.Half - Vector3.Abs(lp);
        return -MathF.Min(inside.X, MathF.Min(inside.Y, inside.Z));
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(Vector3 p, in Shape s)
    {
        if (s.Kind == ShapeKind.Round)
        {
            var c = Vector3.Lerp(s.A, s.B, ClosestOnSegment(p, s.A, s.B));
            var d = p - c;
            float len = d.Length();
            // Returning p when it is within the radius also covers p lying on the core, where len
            // is 0 and could not be divided by.
            return len <= s.Radius ? p : c + (d * (s.Radius / len));
        }

        return ToWorld(s, Vector3.Clamp(ToLocal(s, p), -s.Half, s.Half));
    }

    // ---------------------------------------------------------------- overlap and penetration

    public static bool Overlap(in Shape s, in Shape t, float margin)
    {
        if (s.Kind == ShapeKind.Round && t.Kind == ShapeKind.Round)
        {
            return RoundOverlap(s.A, s.B, s.Radius, t.A, t.B, t.Radius, margin);
        }

        if (s.Kind == ShapeKind.Round)
        {
            // Touching counts as overlap here, whereas Penetration needs a depth above zero.
            return CoreBox(s, t, out _, out _) <= s.Radius + margin;
        }

        if (t.Kind == ShapeKind.Round)
        {
            return CoreBox(t, s, out _, out _) <= t.Radius + margin;
        }

        return BoxBox(s, t, margin, out _, out _);
    }

    /// <summary>Two round shapes (cores and radii) within <paramref name="margin"/> of each other: <see cref="Overlap"/> for them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool RoundOverlap(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb, float margin)
    {
        // Comparing squares avoids a square root, but it drops the sign, so the radii plus margin
        // must not add up to less than zero.
        float r = ra + rb + margin;
        return SegmentSegment(a0, a1, b0, b1, out _, out _) <= r * r;
    }

    /// <summary>How deep <paramref name="s"/> sits in <paramref name="t"/>; the normal points from t towards s.</summary>
    public static bool Penetration(in Shape s, in Shape t, out Vector3 normal, out float depth)
    {
        if (s.Kind == ShapeKind.Box && t.Kind == ShapeKind.Box)
        {
            bool hit = BoxBox(s, t, 0f, out normal, out depth);
            // BoxBox accepts boxes that only touch, with depth 0; those are filtered out here.
            return hit && depth > 0f;
        }

        if (s.Kind == ShapeKind.Box)
        {
            bool hit = RoundBoxPenetration(t, s, out normal, out depth);
            // The helper's normal points from box to round shape. Here s is the box, so it is
            // flipped to point from t towards s.
            normal = -normal;
            return hit;
        }

        if (t.Kind == ShapeKind.Box)
        {
            return RoundBoxPenetration(s, t, out normal, out depth);
        }

        float d = MathF.Sqrt(SegmentSegment(s.A, s.B, t.A, t.B, out var c1, out var c2));
        depth = s.Radius + t.Radius - d;
        // Cores that meet have no direction between them, so up is used, with the full sum of the
        // radii as depth.
        normal = d > 1e-6f ? (c1 - c2) / d : Vector3.UnitY;
        return depth > 0f;
    }

    private static bool RoundBoxPenetration(in Shape round, in Shape box, out Vector3 normal, out float depth)
    {
        float d = CoreBox(round, box, out var onCore, out var onBox);
        // While the core is outside, the closest points give the direction and only the radius can
        // reach into the box. Below this distance dividing would give a meaningless normal, so the
        // faces are used instead.
        if (d > 1e-6f)
        {
            normal = (onCore - onBox) / d;
            depth = round.Radius - d;
            return depth > 0f;
        }

        // The core is inside the box: push out through the face that needs the least travel.
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(round.A - box.A, inv);
        var lb = Vector3.Transform(round.B - box.A, inv);
        depth = float.MaxValue;
        var local = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            // Travel needed along the positive axis until the lowest core end is a radius beyond
            // the upper face; the next line mirrors it. Example: half 1, radius 0.5 and core ends
            // at 0.2 and 0.6 give up = 1.3 and down = 2.1, so up wins.
            float up = box.Half[i] + round.Radius - MathF.Min(la[i], lb[i]);
            float down = box.Half[i] + round.Radius + MathF.Max(la[i], lb[i]);
            if (up < depth)
            {
                depth = up;
                local = Axis(i, 1f);
            }

            if (down < depth)
            {
                depth = down;
                local = Axis(i, -1f);
            }
        }

        normal = Vector3.Transform(local, box.Rotation);
        return true;
    }

    private static Vector3 Axis(int i, float sign) => i switch
    {
        0 => new Vector3(sign, 0f, 0f),
        1 => new Vector3(0f, sign, 0f),
        _ => new Vector3(0f, 0f, sign),
    };

    private static void BoxAxes(in Shape b, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
    }

    /// <summary>The 15 candidate axes of two boxes: the faces of each (0..2, 3..5), then their edge crossings.</summary>
    private static int SeparatingAxes(in Shape a, in Shape b, Span<Vector3> axes)
    {
        BoxAxes(a, axes[..3]);
        BoxAxes(b, axes.Slice(3, 3));
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 3; j < 6; j++)
            {
                // Not normalised, and close to zero when the two edges are parallel. Callers must
                // skip such axes and scale the others. They also rely on the face axes filling the
                // first six places.
                axes[n++] = Vector3.Cross(axes[i], axes[j]);
            }
        }

        return n;
    }

    /// <summary>
    /// Half the width of the box's shadow on l. The axes must be the box's own world axes, and l
    /// must have unit length for the result to be a distance.
    /// </summary>
    private static float Project(in Shape b, ReadOnlySpan<Vector3> axes, Vector3 l) =>
        (b.Half.X * MathF.Abs(Vector3.Dot(l, axes[0]))) + (b.Half.Y * MathF.Abs(Vector3.Dot(l, axes[1]))) + (b.Half.Z * MathF.Abs(Vector3.Dot(l, axes[2])));

    /// <summary>Separating-axis test of two boxes; the normal (from t to s) is the axis of least overlap.</summary>
    public static bool BoxBox(in Shape s, in Shape t, float margin, out Vector3 normal, out float depth)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = SeparatingAxes(s, t, axes);

        var sAxes = axes[..3];
        var tAxes = axes.Slice(3, 3);
        var delta = t.A - s.A;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            float len = l.LengthSquared();
            if (len < 1e-8f)
            {
                // Parallel edges give no usable direction, and the face axes already cover that
                // case.
                continue;
            }

            l /= MathF.Sqrt(len);
            float along = Vector3.Dot(l, delta);
            float overlap = Project(s, sAxes, l) + Project(t, tAxes, l) - MathF.Abs(along);
            // One axis with a gap wider than the margin proves the boxes apart. The out values
            // then hold only partial results and must not be used.
            if (overlap < -margin)
            {
                return false;
            }

            // Edge axes must beat face axes clearly, so resting contacts keep face normals.
            float rank = k < 6 ? overlap : overlap + 1e-4f;
            if (rank < depth)
            {
                depth = overlap;
                // A positive projection means t lies further along l than s, so the axis is
                // reversed to point from t to s.
                normal = along > 0f ? -l : l;
            }
        }

        return true;
    }

    // ---------------------------------------------------------------- casts

    /// <summary>A ray against a shape. A ray that starts inside does not hit.</summary>
    public static bool Ray(Vector3 origin, Vector3 dir, float maxDist, in Shape s, out float dist, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box)
        {
            return RayBox(origin, dir, maxDist, s, out dist, out normal);
        }

        if (s.A == s.B)
        {
            return RaySphere(origin, dir, maxDist, s.A, s.Radius, out dist, out normal);
        }

        // A capsule is handled as the cast of a sphere with zero radius.
        var ray = Shape.Sphere(origin, 0f);
        return Cast(ray, dir, maxDist, s, out dist, out normal, out _);
    }

    private static bool RaySphere(Vector3 o, Vector3 d, float maxDist, Vector3 c, float r, out float dist, out Vector3 normal)
    {
        dist = 0f;
        normal = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - (r * r);
        // Rejects a start inside or on the sphere, and a ray heading away from it.
        if (cc <= 0f || b > 0f)
        {
            return false;
        }

        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        // The nearer root of the quadratic, which relies on a unit direction. From z = -5 along +Z
        // at a unit sphere on the origin: b = -5, cc = 24, disc = 1, so the distance is 4.
        dist = -b - MathF.Sqrt(disc);
        if (dist > maxDist)
        {
            return false;
        }

        normal = Vector3.Normalize(o + (d * dist) - c);
        return true;
    }

    private static bool RayBox(Vector3 origin, Vector3 dir, float maxDist, in Shape box, out float dist, out Vector3 normal)
    {
        dist = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(origin - box.A, inv);
        var ld = Vector3.Transform(dir, inv);
        float tmin = float.NegativeInfinity;
        float tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float h = box.Half[i];
            // A ray parallel to this pair of faces misses if it runs outside them; otherwise the
            // pair sets no limit.
            if (MathF.Abs(ld[i]) < 1e-12f)
            {
                if (MathF.Abs(lo[i]) > h)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h - lo[i]) / ld[i];
            float t2 = (h - lo[i]) / ld[i];
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The ray is inside the box only after entering all three slabs, so the latest entry
            // is the hit. Its face normal opposes the direction of travel on that axis.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = ld[i] > 0f ? -1f : 1f;
            }

            tmax = MathF.Min(tmax, t2);
        }

        // An entry at or before 0 means the ray starts inside or on the box, or the box is behind
        // it. An entry after the earliest exit means the slabs are never all occupied at once.
        if (axis < 0 || tmin <= 0f || tmin > tmax || tmin > maxDist)
        {
            return false;
        }

        dist = tmin;
        normal = Vector3.Transform(Axis(axis, sign), box.Rotation);
        return true;
    }

    /// <summary>
    /// Moves <paramref name="m"/> along <paramref name="dir"/> (unit) and reports the first touch of
    /// <paramref name="target"/>. A shape that starts touching or inside does not hit.
    /// </summary>
    public static bool Cast(in Shape m, Vector3 dir, float maxDist, in Shape target, out float dist, out Vector3 normal, out Vector3 point)
    {
        if (m.Kind == ShapeKind.Box && target.Kind == ShapeKind.Box)
        {
            return SweptBoxBox(m, dir, maxDist, target, out dist, out normal, out point);
        }

        if (m.Kind == ShapeKind.Round && target.Kind == ShapeKind.Round && m.A == m.B && target.A == target.B)
        {
            // Sweeping one sphere against another equals a ray from the mover's centre against a
            // target grown by the mover's radius. The contact point is then placed on the target's
            // real surface.
            if (RaySphere(m.A, dir, maxDist, target.A, m.Radius + target.Radius, out dist, out normal))
            {
                point = target.A + (normal * target.Radius);
                return true;
            }

            point = default;
            return false;
        }

        // Conservative advancement: the gap is a safe step, so the shape never passes through.
        float t = 0f;
        float gap = Gap(m, target, out normal, out point);
        if (gap <= 0f)
        {
            dist = 0f;
            return false;
        }

        for (int i = 0; i < CastIterations; i++)
        {
            if (gap <= CastEpsilon)
            {
                dist = t;
                return true;
            }

            // With a unit direction, moving by the gap can at most bring the surfaces together.
            // Head-on a gap of 3 closes in one step; at a slant the steps shrink as contact nears.
            t += gap;
            if (t > maxDist)
            {
                break;
            }

            // Translates from the starting shape by the total distance, so rounding does not build
            // up in the shape, and refreshes the normal and point that a hit reports.
            gap = Gap(m.Translated(dir * t), target, out normal, out point);
        }

        dist = 0f;
        return false;
    }

    /// <summary>Surface gap between a moving shape and a target (not both boxes); normal from target to mover.</summary>
    private static float Gap(in Shape m, in Shape target, out Vector3 normal, out Vector3 point)
    {
        if (m.Kind == ShapeKind.Round && target.Kind == ShapeKind.Round)
        {
            float d = MathF.Sqrt(SegmentSegment(m.A, m.B, target.A, target.B, out var cm, out var ct));
            normal = d > 1e-9f ? (cm - ct) / d : Vector3.UnitY;
            point = ct + (normal * target.Radius);
            return d - m.Radius - target.Radius;
        }

        if (m.Kind == ShapeKind.Round)
        {
            float d = CoreBox(m, target, out var onCore, out var onBox);
            normal = d > 1e-9f ? (onCore - onBox) / d : Vector3.UnitY;
            point = onBox;
            return d - m.Radius;
        }

        // The box is the mover here, so the roles in CoreBox are swapped: the normal runs from the
        // target's core to the box, and the contact point is on the target's round surface.
        float e = CoreBox(target, m, out var core, out var box);
        normal = e > 1e-9f ? (box - core) / e : Vector3.UnitY;
        point = core + (normal * target.Radius);
        return e - target.Radius;
    }

    private static bool SweptBoxBox(in Shape m, Vector3 dir, float maxDist, in Shape t, out float dist, out Vector3 normal, out Vector3 point)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = SeparatingAxes(m, t, axes);

        var mAxes = axes[..3];
        var tAxes = axes.Slice(3, 3);
        var delta = t.A - m.A;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        normal = Vector3.UnitY;
        dist = 0f;
        point = default;
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            float len = l.LengthSquared();
            if (len < 1e-8f)
            {
                continue;
            }

            l /= MathF.Sqrt(len);
            float r = Project(m, mAxes, l) + Project(t, tAxes, l);
            float sep = Vector3.Dot(l, delta);
            float v = Vector3.Dot(l, dir);
            // No motion along this axis: a gap on it never closes, and an overlap never ends.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(sep) > r)
                {
                    return false;
                }

                continue;
            }

            // The separation at distance t is sep - v * t, and the shadows overlap while its size
            // is at most r. With sep 5, r 2 and v 1 that is from 3 to 7.
            float t1 = (sep - r) / v;
            float t2 = (sep + r) / v;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > enter)
            {
                enter = t1;
                // Separation at the moment of entry; its sign tells which side the target is on,
                // so that the normal faces the mover.
                float at = sep - (v * t1);
                normal = at > 0f ? -l : l;
            }

            exit = MathF.Min(exit, t2);
            // One axis has parted before another has met, so the boxes never overlap on all axes
            // together.
            if (enter > exit)
            {
                return false;
            }
        }

        // A latest entry at or before 0 means the boxes already touch or are moving apart, neither
        // of which is a hit.
        if (enter <= 0f || enter > maxDist)
        {
            return false;
        }

        dist = enter;
        // The target's point nearest to the mover's centre at the moment of touch stands for the
        // whole contact area.
        point = ClosestPoint(m.A + (dir * enter), t);
        return true;
    }
}
