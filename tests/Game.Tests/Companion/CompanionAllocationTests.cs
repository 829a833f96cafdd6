using System.Numerics;
using Lorestone.Tests.Shared;

namespace Lorestone.Game.Tests.Companion;

/// <summary>The companion at home while the character walks must not allocate, frame after frame.</summary>
public sealed class CompanionAllocationTests
{
    [Fact]
    public void Walking_with_the_companion_at_home_allocates_nothing()
    {
        using var g = new CompanionGallery();
        Assert.True(g.H.RunUntil(() => g.AtHome, 4f), "the companion never settled at home");
        g.H.Teleport(2f, 0.01f);
        // Back and forth on the open ground left of the perch, so the companion stays home while the
        // home follows, bobs and its hop routine keeps waking up and refusing to hop.
        long bytes = SteadyAllocations.Least(i =>
        {
            g.H.Move((i & 1) == 0 ? Vector2.UnitX : -Vector2.UnitX);
            g.H.Step(60);
        }, warmUp: 4, window: 8);
        Assert.True(g.AtHome, "the companion left home during the walk");
        Assert.True(g.Home.IsMovingAround, "the home's hop routine was not running");
        Assert.Equal(0, bytes);
    }
}
