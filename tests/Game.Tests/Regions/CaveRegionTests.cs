/*
 * Checks how the cave scene starts, and then has CaveBot play the level from end to end. Every
 * test gets its harness from Open and disposes it when done. The ride test watches each frame
 * until the child is released, because the rules for the cabin must hold during the whole ride and
 * not just at its end. The other entry tests cover the stored level and a scene left in the middle
 * of the ride.
 */
using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The glowing caves played by a bot from the elevator's arrival to the window stone, with either character.</summary>
public sealed class CaveRegionTests
{
    public const string Scene = "12_Region-Cave";
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    public static SceneHarness Open(Player player)
    {
        var h = new SceneHarness(Scene, player);
        CaveBot.AddRealmStandIn(h);
        return h;
    }

    [Fact]
    public void The_caves_store_their_level_as_they_are_created_and_clear_the_elevator_parameter()
    {
        // Set to 1 before the scene exists, so the 0 read below can only come from the scene
        // clearing it. No step is run in between, which ties both checks to creation.
        Audio.SetGlobalParameter(CultureSceneStartup.ElevatorEndParameter, 1f);
        using var h = Open(Player.Oska);
        Assert.Equal(HWSettings.GAMELEVEL_CAVE, HWSettings.Instance!.CurrentGameLevel);
        Assert.Equal(0f, Audio.GetGlobalParameter(CultureSceneStartup.ElevatorEndParameter));
    }

    [Theory, MemberData(nameof(Players))]
    public void The_child_rides_the_elevator_down_held_and_out_of_the_simulation_until_a_second_after_the_ride(Player player)
    {
        using var h = Open(player);
        var startup = h.Get<CaveSceneStartup>("/Startup");
        var elevator = h.Get<Lorestone.Engine.Animation.Animator>("/Elevator");
        var body = h.States.GetComponent<PhysicsBody>()!;
        // NaN marks a moment that has not come yet, so each time and the starting height are
        // stored once.
        float rideStart = float.NaN, rideLength = 0f, releasedAt = float.NaN;
        float topY = float.NaN;
        Assert.True(h.RunUntil(() =>
        {
            if (float.IsNaN(topY) && startup.IsRiding) topY = h.Position.Y;
            // The ride is timed from the first frame on which the elevator plays a clip, and that
            // clip's length is taken as the length of the ride.
            if (float.IsNaN(rideStart) && elevator.GetCurrentClip(0) is { } clip) { rideStart = h.Time; rideLength = clip.Length; }
            if (startup.IsRiding)
            {
                Assert.True(h.States.BlockMoveAndJump, "held while riding");
                Assert.False(body.Simulated, "the body is out of the simulation while riding");
                Assert.Equal(elevator.Transform, h.States.Transform.Parent);
                // The child stands in the cabin all the way down.
                Assert.InRange(h.Position.Y - elevator.Transform.Position.Y, -0.01f, 0.05f);
            }
            if (!h.States.BlockMoveAndJump) releasedAt = h.Time;
            return !float.IsNaN(releasedAt);
        }, 15f), "the child is released");
        Assert.True(topY > 10f, $"the ride starts high in the shaft ({topY})");
        Assert.True(rideLength > 1f);
        // Release must follow the end of the clip by SettleTime, with 0.05 s allowed early and
        // 0.15 s late for whole frames.
        Assert.InRange(releasedAt - rideStart, rideLength + CaveSceneStartup.SettleTime - 0.05f, rideLength + CaveSceneStartup.SettleTime + 0.15f);
        Assert.False(startup.IsRiding);
        Assert.True(body.Simulated, "back in the simulation");
        Assert.NotEqual(elevator.Transform, h.States.Transform.Parent);
        Assert.True(LoadingScreen.Instance!.Alpha < 0.01f, "the loading screen has gone");
        Assert.Equal("Default", h.Input.GetPlayerInput()!.CurrentMap?.Name);
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 2f, 3f), "the player has control and walks out of the cabin");
        Assert.InRange(h.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void Leaving_the_caves_mid_ride_does_not_leave_the_child_in_the_cabin()
    {
        using var h = Open(Player.Oska);
        var startup = h.Get<CaveSceneStartup>("/Startup");
        Assert.True(h.RunUntil(() => startup.IsRiding, 2f));
        h.Run(1f);
        var states = h.States;
        // The startup is destroyed one second into the ride, while the child still hangs under the
        // cabin. The child must end up with no parent at all, and without an error.
        SceneObject.Destroy(startup.SceneObject);
        h.Step(2);
        Assert.Null(states.Transform.Parent);
        Assert.Empty(h.Errors);
    }

    [Theory, MemberData(nameof(Players))]
    public void A_bot_plays_the_caves_from_the_elevator_to_the_window_stone_failing_and_then_solving_each_puzzle(Player player)
    {
        using var h = Open(player);
        new CaveBot(h, player).PlayThrough(failFirst: true);
        Assert.Empty(h.Errors);
    }
}
