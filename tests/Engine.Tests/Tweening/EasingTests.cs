/*
 * Checks each named easing curve against double-precision reference formulas at fixed points, and
 * pins down the default curve.
 */
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.Tests.Tweening;

public sealed class EasingTests
{
    private static readonly double[] Points = [0, 0.05, 0.1, 0.25, 0.33, 0.5, 0.6, 0.75, 0.9, 0.97, 1];

    /// <summary>
    /// Reads the enum itself, so a newly added curve is tested at once and fails until
    /// PennerReference knows it.
    /// </summary>
    public static TheoryData<Ease> NamedCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (e is not Ease.Unset and not Ease.Custom) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedCurves))]
    public void Every_named_curve_matches_the_reference_formula(Ease ease)
    {
        foreach (double t in Points)
        {
            double expected = PennerReference.Evaluate(ease, t);
            float actual = Easing.Evaluate(ease, (float)t);
            Assert.True(Math.Abs(expected - actual) < 2e-5, $"{ease} at {t}: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void The_default_easing_is_quadratic_out()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        // Unset falls back to OutQuad: -0.5 * (0.5 - 2) = 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.Unset, 0.5f), 5);
    }
}
