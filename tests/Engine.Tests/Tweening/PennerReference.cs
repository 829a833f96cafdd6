/*
 * Computes the expected value of each named easing curve for a time from 0 to 1, with start 0,
 * change 1 and duration 1 already folded into the formulas. Evaluate picks the formula. Most
 * in-out curves go through InOut, while the elastic and bounce families have their own helpers.
 */
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.Tests.Tweening;

/// <summary>Penner's original formulas in (t, b, c, d) form, in double precision, as an independent reference.</summary>
internal static class PennerReference
{
    private const double S = 1.70158;

    /// <summary>
    /// Expo curves test the ends exactly because the power never reaches them: InExpo at 0 would
    /// give 2^-10, about 0.001. Unset and Custom have no formula and throw.
    /// </summary>
    public static double Evaluate(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => -Math.Cos(t * (Math.PI / 2)) + 1,
        Ease.OutSine => Math.Sin(t * (Math.PI / 2)),
        Ease.InOutSine => -0.5 * (Math.Cos(Math.PI * t) - 1),
        Ease.InQuad => t * t,
        Ease.OutQuad => -t * (t - 2),
        Ease.InOutQuad => InOut(t, x => 0.5 * x * x, x => -0.5 * ((x - 1) * (x - 3) - 1)),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => Math.Pow(t - 1, 3) + 1,
        Ease.InOutCubic => InOut(t, x => 0.5 * x * x * x, x => 0.5 * (Math.Pow(x - 2, 3) + 2)),
        Ease.InQuart => Math.Pow(t, 4),
        Ease.OutQuart => -(Math.Pow(t - 1, 4) - 1),
        Ease.InOutQuart => InOut(t, x => 0.5 * Math.Pow(x, 4), x => -0.5 * (Math.Pow(x - 2, 4) - 2)),
        Ease.InQuint => Math.Pow(t, 5),
        Ease.OutQuint => Math.Pow(t - 1, 5) + 1,
        Ease.InOutQuint => InOut(t, x => 0.5 * Math.Pow(x, 5), x => 0.5 * (Math.Pow(x - 2, 5) + 2)),
        Ease.InExpo => t == 0 ? 0 : Math.Pow(2, 10 * (t - 1)),
        Ease.OutExpo => t == 1 ? 1 : -Math.Pow(2, -10 * t) + 1,
        Ease.InOutExpo => t == 0 ? 0 : t == 1 ? 1 : InOut(t, x => 0.5 * Math.Pow(2, 10 * (x - 1)), x => 0.5 * (-Math.Pow(2, -10 * (x - 1)) + 2)),
        Ease.InCirc => -(Math.Sqrt(1 - t * t) - 1),
        Ease.OutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
        Ease.InOutCirc => InOut(t, x => -0.5 * (Math.Sqrt(1 - x * x) - 1), x => 0.5 * (Math.Sqrt(1 - (x - 2) * (x - 2)) + 1)),
        Ease.InBack => t * t * ((S + 1) * t - S),
        Ease.OutBack => (t - 1) * (t - 1) * ((S + 1) * (t - 1) + S) + 1,
        Ease.InOutBack => InOut(t,
            x => 0.5 * (x * x * ((S * 1.525 + 1) * x - S * 1.525)),
            x => 0.5 * ((x - 2) * (x - 2) * ((S * 1.525 + 1) * (x - 2) + S * 1.525) + 2)),
        Ease.InElastic => InElastic(t),
        Ease.OutElastic => OutElastic(t),
        Ease.InOutElastic => InOutElastic(t),
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - t * 2)) * 0.5 : OutBounce(t * 2 - 1) * 0.5 + 0.5,
        _ => throw new ArgumentOutOfRangeException(nameof(ease)),
    };

    // Penner's in-out split: time runs 0..2 over the whole curve, each half scaled by 1/2.
    private static double InOut(double t, Func<double, double> first, Func<double, double> second)
    {
        // For InOutQuad at t = 0.75, x is 1.5 and the second half gives -0.5 * (0.5 * -1.5 - 1) =
        // 0.875.
        double x = t * 2;
        return x < 1 ? first(x) : second(x);
    }

    private static double InElastic(double t)
    {
        // Without this, t = 0 would give about -0.0005 instead of 0.
        if (t == 0 || t == 1) return t;
        double p = 0.3, s = p / 4;
        t -= 1;
        return -(Math.Pow(2, 10 * t) * Math.Sin((t - s) * (2 * Math.PI) / p));
    }

    private static double OutElastic(double t)
    {
        if (t == 0 || t == 1) return t;
        // A quarter-period shift makes the sine -1 at t = 0, so the curve starts from -1 + 1 = 0.
        double p = 0.3, s = p / 4;
        return Math.Pow(2, -10 * t) * Math.Sin((t - s) * (2 * Math.PI) / p) + 1;
    }

    private static double InOutElastic(double t)
    {
        if (t == 0 || t == 1) return t;
        double p = 0.3 * 1.5, s = p / 4;
        // Maps time to -1..1, so the halves join at 0, where both formulas give 0.5.
        t = t * 2 - 1;
        return t < 0
            ? -0.5 * (Math.Pow(2, 10 * t) * Math.Sin((t - s) * (2 * Math.PI) / p))
            : Math.Pow(2, -10 * t) * Math.Sin((t - s) * (2 * Math.PI) / p) * 0.5 + 1;
    }

    private static double OutBounce(double t)
    {
        // Four parabolas that meet at height 1; each later one first shifts t to its own lowest
        // point. For t = 0.5 the second applies: 7.5625 * 0.04545² + 0.75 = 0.7656.
        if (t < 1 / 2.75) return 7.5625 * t * t;
        if (t < 2 / 2.75) { t -= 1.5 / 2.75; return 7.5625 * t * t + 0.75; }
        if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return 7.5625 * t * t + 0.9375; }
        t -= 2.625 / 2.75;
        return 7.5625 * t * t + 0.984375;
    }
}
