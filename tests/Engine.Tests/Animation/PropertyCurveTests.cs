/*
 * Checks that a curve sorts its keys, blends between them and holds its end values outside them. A
 * helper builds one four-key curve in the wanted mode, and a single theory samples it, comparing X
 * to four decimals.
 */
using Lorestone.Engine.Animation;

namespace Lorestone.Engine.Tests.Animation;

public sealed class PropertyCurveTests
{
    private static PropertyCurve Curve(CurveInterpolation mode)
    {
        var c = new PropertyCurve { Interpolation = mode };
        // Given out of order on purpose: keys are sorted by time.
        c.SetKeys(new[] { 2f, 0f, 1f, 3f }, new[] { new Vector4(4, 0, 0, 0), new Vector4(0, 0, 0, 0), new Vector4(2, 0, 0, 0), new Vector4(4, 0, 0, 0) });
        return c;
    }

    /// <summary>
    /// Sorted, the keys are 0, 2, 4, 4 at times 0 to 3. Smooth at 0.25 eases by t*t*(3 - 2t) =
    /// 0.15625, and twice that is 0.3125. Step switches on the key itself: 0.99 still gives 0, 1
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 1f)]
    [InlineData(CurveInterpolation.Linear, 1f, 2f)]
    [InlineData(CurveInterpolation.Linear, 1.75f, 3.5f)]
    [InlineData(CurveInterpolation.Linear, 2.5f, 4f)]
    [InlineData(CurveInterpolation.Linear, 9f, 4f)]
    [InlineData(CurveInterpolation.Step, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Step, 1f, 2f)]
    [InlineData(CurveInterpolation.Step, 1.5f, 2f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 0.3125f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 1f)]
    [InlineData(CurveInterpolation.Smooth, 1.5f, 3f)]
    public void A_curve_gives_its_keyed_values_between_and_beyond_its_keys(CurveInterpolation mode, float time, float expected) =>
        Assert.Equal(expected, Curve(mode).Sample(time).X, 4);
}
