/*
 * Covers two pieces of the player's surroundings, each in a small scene written as text. The world
 * tests set the current character in the settings asset, call Toggle and then read whether each
 * character's objects are shown, hidden or gone. The collider test presses a crate against a
 * yielding collider, counts the contact steps until it gives way and waits for it to turn solid
 * again.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Character;
using Lorestone.Game.Core;

namespace Lorestone.Game.Tests.World;

public sealed class PlayerWorldTests
{
    /// <summary>
    /// One of Ilvo's objects starts inactive and the other active, so showing both needs an
    /// activation and hiding both needs a deactivation. A toggle that did only one of these would
    /// fail a case.
    /// </summary>
    private static string Worlds(int forced) => $$"""
  - name: Worlds
    components:
      - kind: TogglePlayerWorld
        PlayerWorld: {{forced}}
        _worldObjectsPlayer1: [/Root/Oska Ladder]
        _worldObjectsPlayer2: [/Root/Ilvo Stones, /Root/Ilvo Vine]
  - name: Root
    children:
      - name: Oska Ladder
      - name: Ilvo Stones
        active: false
      - name: Ilvo Vine

""";

    /// <summary>
    /// Looks among the root's children, where an inactive object can still be found. That keeps
    /// hidden apart from gone, which means the child no longer exists.
    /// </summary>
    private static string State(string name) => Objects.Find("/Root")!.Transform.Find(name) is { } t ? (t.SceneObject.ActiveSelf ? "shown" : "hidden") : "gone";

    /// <summary>
    /// Without a forced world the current character decides and the other one's objects are
    /// removed. In a development build a forced world wins over the character: Oska with world 2
    /// sees Ilvo's objects.
    /// </summary>
    public static TheoryData<Player, int, bool, string, string, bool> Cases => new()
    {
        // character, forced world, development build, Oska's objects, Ilvo's objects, warned
        { Player.Oska, 0, false, "shown", "gone", false },
        { Player.Ilvo, 0, false, "gone", "shown", false },
        { Player.Oska, 2, false, "shown", "gone", false },   // forcing only works while making the game
        { Player.Oska, 2, true, "hidden", "shown", true },   // nothing is destroyed while a world is forced
        { Player.Ilvo, 1, true, "shown", "hidden", true },
        { Player.Ilvo, 0, true, "gone", "shown", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_chosen_characters_world_is_left(Player player, int forced, bool development, string oska, string ilvo, bool warned)
    {
        using var scene = new WorldScene(Worlds(forced), development);
        // The character has to be set before Toggle is called, since the choice is made in that
        // call.
        scene.Content.LoadAsset<HWSettings>("assets/game/HWSettings.asset.yaml").CurrentPlayer = player;
        scene.Get<TogglePlayerWorld>("/Worlds").Toggle();
        Assert.Equal(oska, State("Oska Ladder"));
        Assert.Equal(ilvo, State("Ilvo Stones"));
        Assert.Equal(ilvo, State("Ilvo Vine"));
        var warnings = scene.Runner.Context.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("PlayerWorld is set to Player")).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned) Assert.Equal("PlayerWorld is set to Player " + forced + "! Set PlayerWorld on PlayerWorldObjects back to 0!", warnings[0].Message);
    }

    /// <summary>
    /// The bush's top is at 0.1 and the crate's bottom at 0.35 - 0.25 = 0.1, so they touch from the
    /// start. Gravity is off, which leaves the velocity set by the test as the only push.
    /// </summary>
    private static string Bush(int frames) => $$"""
  - name: Bush
    components:
      - kind: BoxCollider
        _size: [2, 0.2]
      - kind: PartialPhysicalCollision
        FramesToStayInCollider: {{frames}}
        ReenableAfterXSeconds: 0.5
        CollisionTriggered: [{target: "/Probe:EventProbe", method: Record, arg: "gave way"}]
  - name: Crate
    transform: { position: [0, 0.35, 0] }
    components:
      - kind: PhysicsBody
        _bodyType: Dynamic
        _gravityScale: 0
      - kind: BoxCollider
        _size: [0.5, 0.5]

""";

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_yielding_collider_gives_way_on_the_contact_step_after_the_ones_it_tolerates(int frames)
    {
        using var scene = new WorldScene(Bush(frames));
        var bush = scene.Get<PartialPhysicalCollision>("/Bush");
        var crate = scene.Get<PhysicsBody>("/Crate");
        crate.Velocity = new System.Numerics.Vector2(0, -0.5f);
        scene.Step();
        int steps = 0;
        // one physics step every two frames; the crate touches from its first step
        while (bush.IsSolid && steps < 20)
        {
            // The push is renewed on every pass because a solid contact can take the crate's speed
            // away, and the contact has to last.
            crate.Velocity = new System.Numerics.Vector2(0, -0.5f);
            scene.Step(2);
            steps++;
        }
        // With 3 tolerated steps the collider yields on the 4th, with 0 on the very first. The cap
        // of 20 in the loop only keeps a collider that never yields from hanging the test.
        Assert.Equal(frames + 1, steps);
        Assert.Equal(new[] { "gave way" }, scene.Events);
        Assert.True(scene.RunUntil(() => bush.IsSolid, 1f)); // solid again after its time
    }
}
