/*
 * Pins down the conventions of the engine's maths types with hand-computed cases: rotations and
 * Euler angles, interpolation and wrapping, bounds, rectangles and colours. Each test stands alone
 * and shares no state; vector results that carry rounding go through Near, while values that
 * should come out exact use Assert.Equal.
 */
namespace Velzo.Engine.Tests;

public class MathsTests
{
    /// <summary>
    /// The tolerance limits the distance between the two points, so errors on the three axes count
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveTurnAboutUpTakesForwardToRight()
    {
        // Three ways of building the same quarter turn must agree that +Z is forward, +X is right
        // and +Y is up.
        Near(Vector3.UnitX, MathEx.Rotate(MathEx.Euler(0f, 90f, 0f), Vector3.UnitZ));
        Near(Vector3.UnitX, MathEx.Rotate(MathEx.AngleAxis(90f, Vector3.UnitY), Vector3.UnitZ));
        Near(Vector3.UnitX, MathEx.Rotate(MathEx.LookRotation(Vector3.UnitX), Vector3.UnitZ));
        Near(Vector3.UnitY, MathEx.Rotate(MathEx.LookRotation(Vector3.UnitX), Vector3.UnitY));
        Assert.Equal(90f, MathEx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathEx.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(80f, 0f, 15f)]
    [InlineData(300f, 120f, 0f)]
    public void EulerAppliesZThenXThenYAndReadsBack(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        // A quaternion product applies its rightmost factor first, so this turns about Z, then X,
        // then Y.
        var composed = MathEx.AngleAxis(y, Vector3.UnitY) * MathEx.AngleAxis(x, Vector3.UnitX) * MathEx.AngleAxis(z, Vector3.UnitZ);
        Assert.True(MathEx.Approximately(composed, q));

        var back = MathEx.ToEuler(q);
        Assert.True(MathEx.Approximately(q, MathEx.Euler(back)));
        // Comparing the numbers works only because each x lies within 90 degrees of level (300 is
        // −60). Past that, a second triple describes the same rotation and could be the one read
        // back.
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void EulerReadsBackInZeroTo360()
    {
        // Negative and oversized angles wrap by whole turns: −30 becomes 330, 370 becomes 10 and
        // −45 becomes 315.
        var back = MathEx.ToEuler(MathEx.Euler(-30f, 370f, -45f));
        Near(new Vector3(330f, 10f, 315f), back, 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f)]
    [InlineData(0f, 0f, 2f, -3f, 1f, 5f)]
    public void FromToRotationTurnsOneDirectionOntoTheOther(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        // The inputs need not be unit length, as only direction counts. In the up-to-down row the
        // two are opposite, so many axes would do; the test therefore checks where the vector
        // lands and not which rotation was picked.
        var turned = MathEx.Rotate(MathEx.FromToRotation(from, to), Vector3.Normalize(from));
        Near(Vector3.Normalize(to), turned);
    }

    [Fact]
    public void RotateTowardsStepsByAtMostTheGivenAngle()
    {
        var target = MathEx.AngleAxis(90f, Vector3.UnitY);
        var step = MathEx.RotateTowards(Quaternion.Identity, target, 30f);
        Assert.Equal(30f, MathEx.Angle(Quaternion.Identity, step), 2);
        Assert.Equal(60f, MathEx.Angle(step, target), 2);
        // The target is only 90 degrees away, so a 120 degree allowance must stop on it.
        Assert.True(MathEx.Approximately(target, MathEx.RotateTowards(Quaternion.Identity, target, 120f)));

        // Angle and length have separate limits: 45 of the 90 degrees, and 1 of the 2 units
        // between lengths 2 and 4, giving length 3.
        var v = MathEx.RotateTowards(Vector3.UnitZ * 2f, Vector3.UnitX * 4f, 45f, 1f);
        Assert.Equal(45f, MathEx.Angle(Vector3.UnitZ, v), 2);
        Assert.Equal(3f, v.Length(), 4);
    }

    [Fact]
    public void SlerpOfDirectionsFollowsTheArcAndItsLength()
    {
        // Halfway along a 90 degree arc is 45 degrees, and the length blends from 2 to 4 as well,
        // giving 3. A straight lerp would give (2, 0, 1), at the wrong angle and length.
        var half = MathEx.Slerp(Vector3.UnitZ * 2f, Vector3.UnitX * 4f, 0.5f);
        Assert.Equal(45f, MathEx.Angle(Vector3.UnitZ, half), 2);
        Assert.Equal(3f, half.Length(), 4);
        // A factor of 7 is clamped to 1, so the result is the end vector.
        Near(Vector3.UnitX * 4f, MathEx.Slerp(Vector3.UnitZ * 2f, Vector3.UnitX * 4f, 7f));

        var q = MathEx.Slerp(Quaternion.Identity, MathEx.AngleAxis(120f, Vector3.UnitY), 0.25f);
        Assert.Equal(30f, MathEx.Angle(Quaternion.Identity, q), 2);
        var n = MathEx.Lerp(Quaternion.Identity, MathEx.AngleAxis(90f, Vector3.UnitY), 1f);
        Assert.True(MathEx.Approximately(MathEx.AngleAxis(90f, Vector3.UnitY), n));
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    public void DeltaAngleIsTheShortWay(float current, float target, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(current, target), 3);

    /// <summary>
    /// PingPong runs up and back over twice the length. For t = −1 and length 3, Repeat gives 2,
    /// while PingPong wraps to 5 of 6, one unit into the way back from 0, and gives 1. At t =
    /// length, Repeat is already back at 0 and PingPong is at its peak.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f, 1f)]
    [InlineData(-1f, 3f, 2f, 1f)]
    [InlineData(3f, 3f, 0f, 3f)]
    [InlineData(5f, 2f, 1f, 1f)]
    [InlineData(0.5f, 2f, 0.5f, 0.5f)]
    public void RepeatAndPingPongWrap(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, MathEx.Repeat(t, length), 4);
        Assert.Equal(pingPong, MathEx.PingPong(t, length), 4);
    }

    /// <summary>
    /// A reversed range still works: (12 − 20) / (10 − 20) is 0.8. With both ends equal the
    /// division would be 0 / 0, and the expected answer is 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(20f, 10f, 12f, 0.8f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerpIsClampedAndSafeOnAnEmptyRange(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathEx.InverseLerp(a, b, v), 4);

    [Fact]
    public void MoveTowardsNeverOvershoots()
    {
        Assert.Equal(new Vector3(1f, 0f, 0f), MathEx.MoveTowards(Vector3.Zero, new Vector3(3f, 0f, 0f), 1f));
        Assert.Equal(new Vector3(3f, 0f, 0f), MathEx.MoveTowards(new Vector3(2.5f, 0f, 0f), new Vector3(3f, 0f, 0f), 1f));
        Assert.Equal(3f, MathEx.MoveTowards(2.5f, 3f, 1f));
        // The step is a positive size; the direction comes from the target, so moving to −3 goes
        // down.
        Assert.Equal(-1f, MathEx.MoveTowards(0f, -3f, 1f));
    }

    [Fact]
    public void ApproximateEqualityUsesOneHundredThousandth()
    {
        Assert.True(MathEx.Approximately(Vector3.One, Vector3.One + new Vector3(5e-6f, 0f, 0f)));
        Assert.False(MathEx.Approximately(Vector3.One, Vector3.One + new Vector3(5e-5f, 0f, 0f)));
        var q = MathEx.Euler(10f, 20f, 30f);
        // A quaternion and its negation describe the same rotation, so they must compare equal.
        Assert.True(MathEx.Approximately(q, Quaternion.Negate(q)));
        // A tenth of a degree must still be told apart. It changes the dot product by only about
        // 4e-7, so comparing 1 − |dot| with 1e-5 would wrongly call these equal.
        Assert.False(MathEx.Approximately(q, MathEx.Euler(10f, 20.1f, 30f)));
    }

    [Fact]
    public void QuadraticBezierStartsEndsAndBends()
    {
        var p0 = Vector3.Zero;
        var p1 = new Vector3(1f, 2f, 0f);
        var p2 = new Vector3(2f, 0f, 0f);
        Assert.Equal(p0, MathEx.QuadraticBezier(p0, p1, p2, 0f));
        Assert.Equal(p2, MathEx.QuadraticBezier(p0, p1, p2, 1f));
        // At one half the weights are 0.25, 0.5 and 0.25, so the curve reaches y = 1, half the
        // height of its control point.
        Near(new Vector3(1f, 1f, 0f), MathEx.QuadraticBezier(p0, p1, p2, 0.5f));
    }

    [Fact]
    public void BoundsContainClampIntersectAndGrow()
    {
        // The second argument is the full size, so the box runs from −1 to 1 on each axis, faces
        // included.
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.True(b.Contains(new Vector3(1f, -1f, 0.5f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));
        Assert.Equal(new Vector3(1f, 0.5f, -1f), b.ClosestPoint(new Vector3(5f, 0.5f, -3f)));
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), b.ClosestPoint(new Vector3(0.2f, 0.3f, 0.4f)));

        // This box starts at x = 1 and only touches the first, which counts. The next starts at
        // 2.25 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(2.5f, 0f, 0f), new Vector3(0.5f, 2f, 2f))));

        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        // A unit box centred at y = 5 tops out at 5.5. The centre then follows from the new
        // extremes: y is (−1 + 5.5) / 2 = 2.25.
        b.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), Vector3.One));
        Assert.Equal(5.5f, b.Max.Y);
        Assert.Equal(new Vector3(1f, 2.25f, 0f), b.Center);
    }

    [Fact]
    public void RectContainsItsMinEdgesAndOverlapsByArea()
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        Assert.True(r.Contains(Vector2.Zero));
        // The far edge is outside, so rectangles laid side by side never both claim a point on
        // their common edge.
        Assert.False(r.Contains(new Vector2(10f, 2f)));
        Assert.True(r.Contains(new Vector2(9.9f, 4.9f)));
        Assert.Equal(new Vector2(5f, 2.5f), r.Center);
        Assert.True(r.Overlaps(new Rect(9f, 4f, 5f, 5f)));
        Assert.False(r.Overlaps(new Rect(10f, 0f, 5f, 5f)));
        Assert.Equal(r, Rect.MinMaxRect(0f, 0f, 10f, 5f));
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void HexColoursParse(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        // Six-digit input has no alpha and reads as opaque, so FF is expected on the way out.
        // Output is upper case whatever the input was.
        Assert.Equal(hex.Length == 7 ? hex + "FF" : hex.ToUpperInvariant(), c.ToHex());
    }

    /// <summary>
    /// The hash is required and only six or eight hex digits will do. A plus sign is not a digit,
    /// even where the length is right.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#FF8000F")]
    [InlineData("#GG8000")]
    [InlineData("#+F8000")]
    public void BadHexColoursFailWithoutThrowing(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out var c));
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void ColoursKeepHdrValuesAndClampOnlyForHex()
    {
        var hdr = new Color(4f, 2f, 0.5f) * 0.5f;
        Assert.Equal(2f, hdr.R);
        Assert.Equal(2f, hdr.MaxColorComponent);
        // Channels clamp to 0–1 before conversion: 2 and 1 give FF, and 0.25 × 255 = 63.75 rounds
        // to 64, hex 40. Passing false leaves out the alpha.
        Assert.Equal("#FFFF40", hdr.ToHex(false));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.Clear, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Clear, Color.White, 3f));
    }
}
