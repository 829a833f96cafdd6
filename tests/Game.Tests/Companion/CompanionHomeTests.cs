/*
 * Checks when the object carrying the companion's home moves and when it stands still, by reading
 * the position of the home's parent transform. One test suspends the follow by hand and then
 * releases it; the other presses Jump and compares positions step by step. Each test builds its
 * own settled gallery and disposes it at the end.
 */
using System.Numerics;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Tests.Companion;

/// <summary>The home's follow: suspended by hand for a scene's opening, frozen while the character jumps.</summary>
public sealed class CompanionHomeTests
{
    [Fact]
    public void A_manually_moved_home_stays_at_its_parents_origin_while_the_character_walks_and_follows_again_once_released()
    {
        using var g = new CompanionGallery();
        var parent = g.Home.Transform.Parent!;
        g.Home.EnableManualFollowMovement();
        Assert.Equal(Vector3.Zero, g.Home.Transform.LocalPosition);
        var held = parent.Position;
        g.H.MoveFor(Vector2.UnitX, 1.5f);
        Assert.Equal(held, parent.Position);

        g.Home.DisableManualFollowMovement();
        g.H.Run(1.5f);
        Assert.True(parent.Position.X > held.X + 0.8f, "released, the home follows the character again");
        Assert.True(MathF.Abs(parent.Position.X - g.CharacterPosition.X) < 1.2f);
    }

    [Fact]
    public void While_the_character_jumps_the_home_holds_still_and_it_follows_again_after_the_landing()
    {
        using var g = new CompanionGallery();
        var parent = g.Home.Transform.Parent!;
        g.H.Run(1f);
        g.H.Press("Jump");
        Vector3? held = null;
        int jumping = 0;
        for (int i = 0; i < 60; i++)
        {
            g.H.Step(1);
            // A step outside the jump clears the reference, so each airborne stretch is measured
            // against the position of its own first jumping step.
            if (!g.H.States.IsJumping) { held = null; continue; }
            jumping++;
            held ??= parent.Position;
            Assert.Equal(held.Value, parent.Position);
        }
        g.H.Release("Jump");
        // The equality check runs only in jumping steps, so without this count the loop could pass
        // having compared nothing.
        Assert.True(jumping > 10, "the jump was too short to show anything");
        var after = parent.Position;
        g.H.Run(1f);
        Assert.NotEqual(after, parent.Position); // bobbing again beside the landed character
    }
}
