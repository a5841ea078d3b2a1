/*
 * Turns linear progress into eased progress for tweens. The float overload answers a handful of
 * curves for progress in 0..1 with plain products and hands everything else to the double
 * overload, whose switch covers the whole enum. In, Out, InOut and OutBounce supply the shapes
 * that several of those cases share. Nothing here holds state, so calls need no order. A curve
 * with a fast form is written twice, and a change to one form must be matched in the other.
 */
namespace Velzo.Engine.Tween;

public enum Ease
{
    /// <summary>
    /// The zero value, so a tween that sets no ease holds it; Tween.Apply then swaps in the
    /// manager's DefaultEase. Passed straight to Evaluate it returns t, like Linear.
    /// </summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The easing functions: progress 0..1 in, eased progress out (back and elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets the depth of the overshoot: InBack dips to about -0.1 near t = 0.42 before it rises to
    /// 1.
    /// </summary>
    private const double Back = 1.70158;
    private const double BackInOut = Back * 1.525;
    /// <summary>
    /// Radians per unit of t * 10, so one full wave takes 3 units, or 0.3 of the progress.
    /// </summary>
    private const double ElasticStep = 2 * Math.PI / 3;
    /// <summary>
    /// Radians per unit of t * 20, so one full wave takes 4.5 units, or 0.225 of the progress.
    /// </summary>
    private const double ElasticInOutStep = 2 * Math.PI / 4.5;

    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails both comparisons, so it takes the double path together with values outside the
        // range.
        if (t >= 0f && t <= 1f)
        {
            // Products instead of pow: for every float in [0, 1] these give the same float as the double
            // forms below (checked over all of them). A float's square is exact in a double; a cube of
            // (1 - t) is not, so it carries its rounding errors (Cube). pow costs ten times more.
            double d = t;
            // Curves without a case here drop out of the switch and reach the double overload
            // below.
            switch (ease)
            {
                case Ease.InQuad: return (float)(d * d);
                case Ease.OutQuad: return (float)(1 - ((1 - d) * (1 - d)));
                // The second half mirrors the first: d = 0.75 gives Square(0.5) / 2 = 0.125, so
                // the result is 0.875.
                case Ease.InOutQuad: return (float)(d < 0.5 ? 2 * (d * d) : 1 - (Square((-2 * d) + 2) / 2));
                case Ease.InCubic: return (float)(Square(d) * d);
                case Ease.InOutCubic: return (float)(d < 0.5 ? 4 * (Square(d) * d) : 1 - (Square((-2 * d) + 2) * ((-2 * d) + 2) / 2));
                case Ease.OutBack: return (float)(1 + ((Back + 1) * Cube(d - 1)) + (Back * Square(d - 1)));
                case Ease.OutCubic: return (float)(1 - Cube(1 - d));
                case Ease.InOutBack:
                    return (float)(d < 0.5
                        ? Square(2 * d) * (((BackInOut + 1) * 2 * d) - BackInOut) / 2
                        : ((Square((2 * d) - 2) * (((BackInOut + 1) * ((d * 2) - 2)) + BackInOut)) + 2) / 2);
            }
        }

        // The cast picks the double overload; without it this method would call itself without
        // end.
        return (float)Evaluate(ease, (double)t);
    }

    private static double Square(double x) => x * x;

    // x³ with the rounding errors of both products carried (fused multiply-adds): as close as pow.
    private static double Cube(double x)
    {
        double x2 = x * x;
        // A fused multiply-add rounds once, so this yields exactly what x * x lost when it was
        // rounded to x2.
        double e2 = Math.FusedMultiplyAdd(x, x, -x2);
        double p = x2 * x;
        return p + (Math.FusedMultiplyAdd(x2, x, -p) + (e2 * x));
    }

    public static double Evaluate(Ease ease, double t)
    {
        switch (ease)
        {
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            // The guard makes the start exact; the formula alone gives 2^-10, about 0.001, at t =
            // 0.
            case Ease.InExpo: return t <= 0 ? 0 : Math.Pow(2, (10 * t) - 10);
            // Same guard at the other end, where the formula alone stops at about 0.999.
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                return t < 0.5 ? Math.Pow(2, (20 * t) - 10) / 2 : (2 - Math.Pow(2, (-20 * t) + 10)) / 2;
            // Max keeps the root's argument from going negative, so t = 1.2 gives 1 instead of
            // NaN.
            case Ease.InCirc: return 1 - Math.Sqrt(Math.Max(0, 1 - (t * t)));
            case Ease.OutCirc: return Math.Sqrt(Math.Max(0, 1 - ((t - 1) * (t - 1))));
            case Ease.InOutCirc:
                return t < 0.5
                    ? (1 - Math.Sqrt(Math.Max(0, 1 - (4 * t * t)))) / 2
                    : (Math.Sqrt(Math.Max(0, 1 - Math.Pow((-2 * t) + 2, 2))) + 1) / 2;
            case Ease.InBack: return ((Back + 1) * t * t * t) - (Back * t * t);
            case Ease.OutBack: return 1 + ((Back + 1) * Math.Pow(t - 1, 3)) + (Back * Math.Pow(t - 1, 2));
            case Ease.InOutBack:
                return t < 0.5
                    ? Math.Pow(2 * t, 2) * (((BackInOut + 1) * 2 * t) - BackInOut) / 2
                    : ((Math.Pow((2 * t) - 2, 2) * (((BackInOut + 1) * ((t * 2) - 2)) + BackInOut)) + 2) / 2;
            case Ease.InElastic:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                // The 10.75 sets the phase so the curve meets its end: at t = 1 the angle is -0.75
                // * ElasticStep = -π/2, the sine is -1 and the result is 1.
                return -Math.Pow(2, (10 * t) - 10) * Math.Sin(((t * 10) - 10.75) * ElasticStep);
            case Ease.OutElastic:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                return (Math.Pow(2, -10 * t) * Math.Sin(((t * 10) - 0.75) * ElasticStep)) + 1;
            case Ease.InOutElastic:
                if (t <= 0 || t >= 1)
                {
                    return t <= 0 ? 0 : 1;
                }

                return t < 0.5
                    ? -(Math.Pow(2, (20 * t) - 10) * Math.Sin(((20 * t) - 11.125) * ElasticInOutStep)) / 2
                    : (Math.Pow(2, (-20 * t) + 10) * Math.Sin(((20 * t) - 11.125) * ElasticInOutStep) / 2) + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a full bounce at double speed and half height; both meet at 0.5.
            case Ease.InOutBounce: return t < 0.5 ? (1 - OutBounce(1 - (2 * t))) / 2 : (1 + OutBounce((2 * t) - 1)) / 2;
            // Linear, Unset and values outside the enum return the progress unchanged.
            default: return t;
        }
    }

    private static double In(double t, int power) => Math.Pow(t, power);

    private static double Out(double t, int power) => 1 - Math.Pow(1 - t, power);

    /// <summary>
    /// The factor 2^(power - 1) makes both halves meet at 0.5. For power 3, t = 0.25 gives 4 *
    /// 0.015625 = 0.0625 and t = 0.75 gives 0.9375.
    /// </summary>
    private static double InOut(double t, int power) =>
        t < 0.5 ? Math.Pow(2, power - 1) * Math.Pow(t, power) : 1 - (Math.Pow((-2 * t) + 2, power) / 2);

    /// <summary>
    /// Four parabolas joined where they reach 1. As n1 equals d1 squared, the first arc hits 1 at t
    /// = 1 / d1. Each later arc shifts t to its own centre and adds its lowest height: the second
    /// bottoms out at 0.75, and half a step to either side adds 7.5625 * (0.5 / 2.75)² = 0.25, back
    /// to 1.
    /// </summary>
    private static double OutBounce(double t)
    {
        const double n1 = 7.5625;
        const double d1 = 2.75;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }

        if (t < 2 / d1)
        {
            t -= 1.5 / d1;
            return (n1 * t * t) + 0.75;
        }

        if (t < 2.5 / d1)
        {
            t -= 2.25 / d1;
            return (n1 * t * t) + 0.9375;
        }

        t -= 2.625 / d1;
        return (n1 * t * t) + 0.984375;
    }
}
