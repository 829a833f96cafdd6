/*
 * Plays the gallery from the character's side: walking, teleporting and tapping the secondary
 * action, then checking what the companion and the scenery did. Waits are bounded by a time limit,
 * so a companion that never arrives fails the test instead of hanging it. Most tests run once for
 * each character, and they start near the station they need, by teleport where it lies far along
 * the scene. The last test watches the trail and distortion during a single flight.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;

namespace Lorestone.Game.Tests.Companion;

/// <summary>The companion gallery played through the scripted keyboard by both characters.</summary>
public sealed class GalleryCompanionTests
{
    // Child objects that start inactive are not found by path; they are reached through their parent.
    private static bool Lit(string parent, string child) => Objects.Find(parent)!.Transform.Find(child)!.SceneObject.ActiveSelf;

    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    [Theory]
    [MemberData(nameof(Players))]
    public void The_companion_follows_across_uneven_ground_sits_in_the_perch_and_comes_back_home(Player player)
    {
        using var g = new CompanionGallery(player);
        Assert.True(g.H.RunUntil(() => g.AtHome, 4f), "the companion never settled at home");

        // Over the bumps the companion stays beside the character.
        g.H.Move(Vector2.UnitX);
        // Keeps the largest distance seen, sampled every five steps until x reaches 5.5 or 60
        // samples are taken. One stray sample above 2.5 is therefore enough to fail.
        float worst = 0f;
        for (int i = 0; i < 60 && g.H.Position.X < 5.5f; i++)
        {
            g.H.Step(5);
            worst = MathF.Max(worst, Vector3.Distance(g.CompanionPosition, g.CharacterPosition));
        }
        g.H.StopMoving();
        Assert.InRange(worst, 0.3f, 2.5f);

        g.SeatAt(g.Perch, 8.0f);
        Assert.True(Vector3.Distance(g.CompanionPosition, g.Perch.GetPosition()) < 0.06f);
        Assert.True(Lit("/Perch Lantern", "Light"), "arriving at the perch lights its lantern");

        // Away from the perch the companion leaves it (the lantern goes out) and flies home.
        Assert.True(g.WalkTo(2.0f));
        Assert.True(g.H.RunUntil(() => g.AtHome, 6f), "the companion did not come home");
        Assert.False(Lit("/Perch Lantern", "Light"));
        Assert.True(Vector3.Distance(g.CompanionPosition, g.CharacterPosition) < 2f);
        Assert.DoesNotContain(g.H.Errors, e => e.Contains("Companion", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks the whole life of a lock: seat, lock, a refused unlock over the pit, a long absence
    /// and the recall. The platform's collider is checked along the way because it must follow the
    /// lock, not the character's distance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Players))]
    public void A_locked_companion_holds_the_platform_while_the_character_crosses_and_walks_away_and_the_recall_stone_calls_it_back(Player player)
    {
        using var g = new CompanionGallery(player);
        g.H.Teleport(14f, 0.01f);
        // The teleport moves only the character, so the companion is set down one unit above it
        // rather than left to fly the whole way.
        g.Controller.PlaceAt(g.CharacterPosition + Vector3.UnitY);
        g.SeatAt(g.Lock, 16.5f);
        Assert.False(g.PlatformHolds);

        g.H.Tap("SecondaryAction");
        Assert.True(g.Controller.IsLockedInSlot());
        Assert.True(g.H.RunUntil(() => g.PlatformHolds, 2f), "locking did not raise the platform");
        // The seated companion need not sit exactly on the slot's position, so its offset is
        // stored here and compared after the character has been far away.
        var offset = g.CompanionPosition - g.Lock.GetPosition();
        Assert.True(g.Animation.IsStuckToAnchors);

        // Over the pit the lock cannot be undone: the secondary action is refused.
        Assert.True(g.WalkTo(21f), "the character could not walk onto the held platform");
        g.H.Run(0.3f);
        g.H.Tap("SecondaryAction");
        // Gives a wrongly accepted unlock time to show in both the slot and the platform.
        g.H.Run(0.5f);
        Assert.True(g.Controller.IsLockedInSlot());
        Assert.True(g.PlatformHolds);

        // Back on firm ground and far away, the companion still holds.
        Assert.True(g.WalkTo(24.3f));
        g.H.Teleport(4f, 0.8f, 1.5f);
        Assert.True(g.Controller.IsLockedInSlot());
        Assert.True(g.PlatformHolds);
        Assert.True(Vector3.Distance(g.CompanionPosition - g.Lock.GetPosition(), offset) < 1e-3f, $"the locked companion drifted to {g.CompanionPosition}");

        // The recall stone past the pit: walking up to it unlocks the slot and the companion flies home.
        g.H.Teleport(24.4f, 0.01f);
        Assert.True(g.WalkTo(26.2f));
        Assert.True(g.H.RunUntil(() => !g.Controller.IsLockedInSlot(), 1f), "the recall stone did not call the companion back");
        Assert.True(g.H.RunUntil(() => !g.PlatformHolds, 2f), "the platform did not sink once the companion let go");
        Assert.True(g.H.RunUntil(() => g.AtHome, 6f), "the recalled companion did not come home");
        Assert.Null(g.Controller.Transform.Parent);
        Assert.True(Vector3.Distance(g.CompanionPosition, g.CharacterPosition) < 2f);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_toggle_slot_swings_the_bridge_and_the_shrine_slot_rings_its_bell(Player player)
    {
        using var g = new CompanionGallery(player);
        g.H.Teleport(27.6f, 0.01f);
        g.Controller.PlaceAt(g.CharacterPosition + Vector3.UnitY);
        g.SeatAt(g.Toggle, 27.8f);
        Assert.False(g.BridgeDown);
        (bool Down, string What)[] presses = [(true, "lowered"), (false, "raised"), (true, "lowered again")];
        // The presses are odd in number on purpose for what follows: lowered, raised, lowered
        // leaves the bridge down, and the walk to the shrine needs its collider.
        foreach (var (down, what) in presses)
        {
            g.H.Tap("SecondaryAction");
            // The swing takes time, so the plank's collider is read only after this wait.
            g.H.Run(1.4f);
            Assert.True(down == g.BridgeDown, $"the bridge should be {what}");
        }

        // Across the lowered bridge to the shrine.
        Assert.True(g.WalkTo(37.8f), "the character could not cross the lowered bridge");
        Assert.True(g.H.RunUntil(() => g.SeatedIn(g.Shrine), 6f));
        Assert.Equal(CompanionAnimation.Idle_SlotNoArmMovement, g.Animation.CurrentAnimation);
        // The crown must be dark before the tap, or finding it lit afterwards would prove nothing
        // about the slot's event.
        Assert.False(Lit("/Shrine", "Crown"));
        g.H.Tap("SecondaryAction");
        Assert.True(Lit("/Shrine", "Crown"), "the shrine slot's event did not light the crown");
    }

    [Fact]
    public void In_flight_the_trail_and_its_distortion_are_on_and_they_go_off_on_arrival()
    {
        using var g = new CompanionGallery();
        // Waiting until steering has ended keeps the opening flight home from being mistaken for
        // the flight under test.
        Assert.True(g.H.RunUntil(() => g.AtHome && !g.Mover.IsSteering, 4f));
        Assert.False(g.Trail.IsActive);
        g.H.Teleport(6.5f, 0.8f, 0.1f);
        // GetCurrentSlot already names the perch while the companion is on its way, so steering is
        // checked as well to catch it in flight; SeatedIn below is what marks the arrival.
        Assert.True(g.H.RunUntil(() => g.Controller.GetCurrentSlot() == g.Perch && g.Mover.IsSteering, 2f));
        Assert.True(g.H.RunUntil(() => g.Trail.IsActive, 1f));
        Assert.True(g.Camera.IsOn, "the distortion camera renders in flight");
        Assert.NotNull(g.Camera.GetActiveTex());
        Assert.True(g.Trail.Ren!.Color.A > 0.5f);
        Assert.Same(g.Camera.GetActiveTex(), g.Trail.Ren.Material.GetTexture("_RenderTex"));

        Assert.True(g.H.RunUntil(() => g.SeatedIn(g.Perch), 5f));
        g.H.Step(2);
        Assert.False(g.Trail.IsActive);
        Assert.False(g.Camera.IsOn);
        Assert.Equal(0f, g.Trail.Ren.Color.A);
    }
}
