/*
 * Walks a kinematic body in and out of a recall area twice and then reads how often the companion
 * was toggled, whether it is still locked and which events were recorded. The scene text joins an
 * optional companion to a fixed area and walker, so the same walk also covers a scene without a
 * companion.
 */
using System.Numerics;
using Lorestone.Engine.Physics;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

public sealed class LockedCompanionRecallTests
{
    /// <summary>
    /// The area is told to wait 5 s, yet the tests start walking after two frames and the first
    /// walk must still count. An empty companion text leaves just the area and the walker.
    /// </summary>
    private static string Scene(string companion) => companion + """
  - name: Recall
    components:
      - kind: BoxCollider
        _isTrigger: true
        _size: [1, 2]
      - kind: LockedCompanionRecall
        _useStartupDelay: true
        _startupDelay: 5
        TriggerEnter: [{target: "/Probe:EventProbe", method: Record, arg: "enter"}]
  - name: Walker
    transform: { position: [-3, 0] }
    components:
      - kind: PhysicsBody
        _bodyType: Kinematic
      - kind: BoxCollider
        _size: [0.3, 0.3]

""";

    /// <summary>
    /// The area is 1 wide around the origin, so x = -3 is clear of it. The frames after each move
    /// let physics notice the entry and the exit before the next one.
    /// </summary>
    private static void WalkThrough(WorldScene scene)
    {
        var walker = scene.Get<PhysicsBody>("/Walker");
        walker.MovePosition(new Vector2(0, 0));
        scene.Step(6);
        walker.MovePosition(new Vector2(-3, 0));
        scene.Step(6);
    }

    public static TheoryData<bool, int, string, bool> Cases => new()
    {
        // locked at the start, toggles after two walks through, events, locked at the end
        { true, 1, "enter", false },   // the first walk recalls it; the second finds it free and does nothing
        { false, 0, "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Walking_in_while_the_companion_is_locked_toggles_its_slot_with_no_start_up_delay(bool locked, int toggles, string events, bool lockedAfter)
    {
        // The flag is spelled out in lower case because C# would print a bool as True or False.
        using var scene = new WorldScene(Scene($$"""
  - name: Companion
    components:
      - kind: CompanionLockProbe
        Locked: {{(locked ? "true" : "false")}}

"""));
        scene.Step(2);
        WalkThrough(scene);
        WalkThrough(scene);
        var companion = scene.Get<CompanionLockProbe>("/Companion");
        Assert.Equal(toggles, companion.Toggles);
        Assert.Equal(lockedAfter, companion.Locked);
        Assert.Equal(events, string.Join(' ', scene.Events));
    }

    [Fact]
    public void Without_a_companion_the_area_does_nothing()
    {
        using var scene = new WorldScene(Scene(""));
        scene.Step(2);
        WalkThrough(scene);
        Assert.Empty(scene.Events);
        Assert.Empty(scene.Errors);
    }
}
