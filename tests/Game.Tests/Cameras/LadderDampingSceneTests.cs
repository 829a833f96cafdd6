/*
 * Plays the ladder damping through the real playground scene for both player characters, with
 * scripted input instead of a flag set by hand. The character is put at the ladder, climbs it and
 * leaves at the top, while the test waits for the follow camera's damping to change and return.
 * Time limits are built from the controller's own interval and transition fields, so they follow
 * the scene's tuning.
 */
using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Game.Cameras;
using Lorestone.Game.Core;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Cameras;

public sealed class LadderDampingSceneTests
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    [Theory, MemberData(nameof(Players))]
    public void Climbing_the_playground_ladder_loosens_the_follow_cameras_vertical_damping_and_stepping_off_restores_it(Player player)
    {
        using var h = new SceneHarness("90_Playground", player);
        h.Settle();
        var rig = h.Get<CameraController>("/Camera Rig");
        var framing = h.Get<VirtualCamera>("/Follow Camera").Framing;
        Assert.Equal(rig._yDampDefault, framing.YDamping);

        h.Teleport(16f, 0.01f);
        h.Move(Vector2.UnitY);
        Assert.True(h.RunUntil(() => h.States.IsOnLadder, 2f), "the character took the ladder");
        Assert.True(h.RunUntil(() => framing.YDamping > rig._yDampDefault, rig._dampLookUpInterval + 0.1f), "the damping starts to change within one look-up");
        Assert.True(h.RunUntil(() => framing.YDamping == rig._yDampForLadderMovement, rig._durationOfDampTransition + 0.2f), "the ladder damping is reached");
        // The climb must outlast the transition; otherwise the ladder value would not have been
        // checked during climbing.
        Assert.True(h.States.IsOnLadder, "still climbing then");
        Assert.True(h.RunUntil(() => !h.States.IsOnLadder, 10f), "the character climbed off at the top");
        // Up is held for the whole climb and let go only once the ladder is left.
        h.StopMoving();
        Assert.True(h.RunUntil(() => framing.YDamping == rig._yDampDefault, rig._dampLookUpInterval + rig._durationOfDampTransition * 2f + 0.3f), "back to the default off the ladder");
    }
}
