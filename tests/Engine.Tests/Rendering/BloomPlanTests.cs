using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class BloomPlanTests
{
    // spread, levels of the full chain, middle level, wide level, middle filter spacing, wide filter spacing
    public static TheoryData<float, int, int, int, float, float> Spreads => new()
    {
        { 0f, 2, 1, 1, 1f, 0.5f },
        { 0.2f, 3, 1, 2, 1f, 1f },
        { 0.5f, 4, 2, 3, 2f, 1f },
        { 0.8f, 4, 2, 3, 2f, 1f },
        { 1f, 5, 2, 4, 2f, 2f },
        { 7f, 5, 2, 4, 2f, 2f },
        { -3f, 2, 1, 1, 1f, 0.5f },
        { float.NaN, 2, 1, 1, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void A_spread_reads_the_levels_its_glow_reaches(float spread, int levels, int middle, int wide, float middleStep, float wideStep)
    {
        var plan = BloomPlan.For(spread);
        Assert.Equal(levels, plan.Levels);
        Assert.Equal(middle, plan.Middle);
        Assert.Equal(wide, plan.Wide);
        Assert.Equal(middleStep, plan.MiddleStep);
        if (plan.WideWeight > 0f) Assert.Equal(wideStep, plan.WideStep);
        // Level 0 counts once; the middle and the wide level stand for every level up to their own,
        // so the glow is as strong as the whole chain's.
        Assert.Equal(levels - 1, plan.MiddleWeight + plan.WideWeight);
    }
}
