using Lorestone.Engine.Animation;
using Lorestone.Game.Character;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Character;

/// <summary>
/// The forest's low step under the hinge of the swing bridge: the feet stand on the step while the
/// floor ray, cast from the top of the body, meets the lowered plank first. When the plank swings up
/// and the child jumps, the jump must end in the air and come down.
/// </summary>
public sealed class FloorUnderTheBodyTests
{
    [Fact]
    public void A_jump_as_the_bridge_swings_up_over_the_child_comes_back_down()
    {
        using var h = new SceneHarness("14_Region-Florest");
        Assert.True(h.RunUntil(() => !h.States.BlockMoveAndJump && h.Movement.FinishedSetup, 15f), "the child is handed to the player");
        var bridge = h.Get<Animator>("/Swing Bridge");
        bridge.SetTrigger("Lower");
        h.Run(1.5f);
        h.Teleport(30.06f, -0.5f, 1f);
        Assert.True(h.States.IsGrounded, "the child stands on the step");
        Assert.True(h.Position.Y < -0.4f, $"the child stands on the step under the plank, at {h.Position}");
        Assert.Equal("Plank", h.States.CurrentFloor?.Name); // the ray met the plank above the feet

        bridge.SetTrigger("Raise");
        h.Step(8); // the plank has let go of its collider and swings on
        h.Tap("Jump");
        float highest = h.Position.Y;
        for (int i = 0; i < 180; i++)
        {
            h.Step();
            highest = MathF.Max(highest, h.Position.Y);
        }

        Assert.True(highest < 3f, $"the jump stays a jump (highest {highest:0.00})");
        Assert.True(h.States.IsGrounded, $"the child landed again, at {h.Position}");
        Assert.True(h.Position.Y < 0.5f, $"the child is back down, at {h.Position}");
        Assert.DoesNotContain("No Ground is found!!", h.Errors);
    }
}
