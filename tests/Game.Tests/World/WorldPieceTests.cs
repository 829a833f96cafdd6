/*
 * Checks world components (a call counter, a puzzle switch, a glow helper, a group of bodies and a
 * pushable body) by running them in small headless scenes. Each test builds its own WorldScene
 * from a YAML snippet, calls component methods directly or moves a body, steps frames and then
 * reads component state. Events wired to /Probe land in scene.Events in order, so that list serves
 * as the record of what fired. Frames matter because some effects are immediate while others need
 * updates, so the place of a Step or Run between a call and its assertion is part of what is
 * tested.
 */
using System.Numerics;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

public sealed class WorldPieceTests
{
    /// <summary>
    /// The text is appended under the scene's objects list, so the two leading spaces of
    /// indentation must stay. {0} is a marker filled in by the test, and Calls: 3 is the count that
    /// the expected call numbers in the table are worked out from.
    /// </summary>
    private const string Counter = """
  - name: Counter
    components:
      - kind: TriggerAfterXCalls
        Calls: 3
        DistinctWithInt: {0}
        TriggerEvent: [{target: "/Probe:EventProbe", method: Record, arg: "open"}]

""";

    /// <summary>
    /// Call numbers start at 1 and include calls of both kinds. In "a d7 d8 a d9" the distinct
    /// callers are 7, 8 and 9, so the third arrives with call 5. In "a a d1 a d2" the third
    /// anonymous call is call 4, and d2 then opens again at call 5, while d1 came when only two had
    /// been counted.
    /// </summary>
    public static TheoryData<bool, string, string> Calls => new()
    {
        // distinct mode, calls (d<n> = CallDistinct(n), a = CallAnonymous), the call numbers after which it opened
        { true, "d1 d1 d2 d2 d3", "5" },              // repeats do not count
        { true, "d1 d2 d3 d3 d1", "3 4 5" },           // at the count, every further call opens again
        { true, "a a a a", "" },                       // anonymous calls do not count distinct callers
        { true, "a d7 d8 a d9", "5" },
        { false, "a a a a a", "3" },                   // only the call that reaches the count opens
        { false, "d1 d2 d3", "" },                     // distinct callers do not count anonymous calls
        { false, "a a d1 a d2", "4 5" },               // a distinct call re-checks the anonymous count
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_counter_opens_when_its_kind_of_calls_reaches_the_count(bool distinct, string calls, string openedAfter)
    {
        // Replace is used because the snippet also holds the literal braces of the event mapping,
        // which string.Format would try to read as placeholders.
        using var scene = new WorldScene(Counter.Replace("{0}", distinct ? "true" : "false"));
        var counter = scene.Get<TriggerAfterXCalls>("/Counter");
        var opened = new List<int>();
        var ops = calls.Split(' ');
        for (int i = 0; i < ops.Length; i++)
        {
            // Comparing the event count around a single call ties an opening to that call. A call
            // that recorded several events would still be listed once.
            int before = scene.Events.Count;
            if (ops[i] == "a") counter.CallAnonymous();
            else counter.CallDistinct(int.Parse(ops[i][1..]));
            if (scene.Events.Count > before) opened.Add(i + 1);
        }
        Assert.Equal(openedAfter, string.Join(' ', opened));
    }

    /// <summary>
    /// The glow object carries the animator and the colour helper, with the particles one level
    /// below. PlayOnEnable is false so that particles seen playing come from a change of look and
    /// not from loading.
    /// </summary>
    private const string Switch = """
  - name: Switch
    components:
      - kind: BoxCollider
        _isTrigger: true
        _size: [1, 1]
      - kind: InteractablePuzzleTrigger
        _highlight: /Switch/Glow:SpriteRenderer
        _activeColor: [0.4, 0.9, 1, 1]
        _solvedColor: [3, 2.4, 0.8, 1]
        StartEvent: [{target: "/Probe:EventProbe", method: Record, arg: "start"}]
        TriggerEvent: [{target: "/Probe:EventProbe", method: Record, arg: "pressed"}]
    children:
      - name: Glow
        components:
          - kind: SpriteRenderer
            Sprite: art/glow.svg#orb
          - kind: Animator
            _controller: animation/Highlight.animator.yaml
          - kind: SetShaderGraphValues
        children:
          - name: Sparks
            components:
              - kind: ParticleSystem
                PlayOnEnable: false

""";

    /// <summary>
    /// The toggle differs from SetInactive: "next next" goes to Active and then Inactive with the
    /// collider still on, so the switch can be pressed again, whereas "inactive" turns the collider
    /// off.
    /// </summary>
    public static TheoryData<string, InteractableState, bool, bool> Looks => new()
    {
        // calls, look, collider on, breathing
        { "active", InteractableState.Active, true, true },
        { "inactive", InteractableState.Inactive, false, false },
        { "solved", InteractableState.Solved, false, true },
        { "next", InteractableState.Active, true, true },
        { "next next", InteractableState.Inactive, true, false },      // the inactive look of the toggle stays reachable
        { "next next next", InteractableState.Active, true, true },
        { "solved none", InteractableState.Solved, false, true },     // None changes nothing
        { "active off", InteractableState.Active, false, true },      // reachability without a change of look
        { "solved active", InteractableState.Active, true, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_puzzle_switch_shows_its_look_and_is_reachable_as_the_look_says(string calls, InteractableState look, bool colliderOn, bool breathing)
    {
        using var scene = new WorldScene(Switch);
        scene.Step();
        var sw = scene.Get<InteractablePuzzleTrigger>("/Switch");
        foreach (var call in calls.Split(' '))
        {
            switch (call)
            {
                case "active": sw.SetActive(); break;
                case "inactive": sw.SetInactive(); break;
                case "solved": sw.SetSolved(); break;
                case "next": sw.NextInteractableState(); break;
                case "none": sw.SetInteractableState(InteractableState.None); break;
                case "off": sw.ToggleInteractable(false); break;
            }
        }
        // The collider follows a call at once, but the rest of the look waits for an update, so
        // frames must pass before the animator flag is read.
        scene.Step(2);
        Assert.Equal(look, sw.GetState());
        Assert.Equal(colliderOn, scene.Get<Collider>("/Switch").Enabled);
        Assert.Equal(breathing, scene.Get<Lorestone.Engine.Animation.Animator>("/Switch/Glow").GetBool("Active"));
        // The exact list also proves that no change of look fires the pressed event, and that the
        // start event came only once.
        Assert.Equal(new[] { "start" }, scene.Events);
        // This calls the component directly and does not go through the collider, so "pressed" is
        // expected even in the rows where the collider is off.
        sw.OnInteract();
        Assert.Equal(new[] { "start", "pressed" }, scene.Events);
    }

    [Fact]
    public void Solving_turns_the_collider_off_at_once_and_colours_and_sparks_on_the_next_tween_update()
    {
        using var scene = new WorldScene(Switch);
        scene.Step();
        var sw = scene.Get<InteractablePuzzleTrigger>("/Switch");
        var glow = scene.Get<SetShaderGraphValues>("/Switch/Glow");
        var sparks = scene.Get<ParticleSystem>("/Switch/Glow/Sparks");
        // No frame may be stepped between this call and the three checks after it, since they
        // separate what happens at once from what waits for the update.
        sw.SetSolved();
        Assert.False(scene.Get<Collider>("/Switch").Enabled);
        Assert.False(sparks.IsPlaying);
        // Without this check the later equality could pass on a colour that had been there from
        // the start.
        Assert.NotEqual(new Lorestone.Engine.Core.Color(3, 2.4f, 0.8f, 1), glow.GetEmissionColor());
        scene.Step();
        Assert.Equal(new Lorestone.Engine.Core.Color(3, 2.4f, 0.8f, 1), glow.GetEmissionColor());
        Assert.True(sparks.IsPlaying);
    }

    [Fact]
    public void The_glow_helper_scales_a_colour_by_stops_from_its_own_intensity()
    {
        using var scene = new WorldScene("""
  - name: Glow
    components:
      - kind: SpriteRenderer
        Sprite: art/glow.svg#orb
      - kind: SetShaderGraphValues
        SetEmissionInUpdate: true
        EmissionStrength: 1

""");
        var glow = scene.Get<SetShaderGraphValues>("/Glow");
        // A strength of 1 is one stop, a factor of two: red goes from 191/255 (about 0.749) to
        // about 1.498 and green from 0.25 to 0.5. Alpha is not scaled: 0.5 goes in and 1 is
        // written.
        glow.SetEmissionColor(new Lorestone.Engine.Core.Color(191 / 255f, 0.25f, 0f, 0.5f));
        scene.Step(3);
        var written = scene.Get<SpriteRenderer>("/Glow").Material.GetColor(SetShaderGraphValues.EmissionColorProperty);
        Assert.Equal(2 * 191 / 255f, written.R, 4);
        Assert.Equal(0.5f, written.G, 4);
        Assert.Equal(1f, written.A);
        glow.SetEmissionColor(Lorestone.Engine.Core.Color.Black); // nothing to scale: stays black, no NaN
        scene.Step(3);
        written = scene.Get<SpriteRenderer>("/Glow").Material.GetColor(SetShaderGraphValues.EmissionColorProperty);
        // NaN does not equal 0, so a division by the zero brightness of black would fail here.
        Assert.Equal(0f, written.R);
    }

    [Fact]
    public void A_group_of_bodies_is_switched_together_and_shut_off_after_its_delay_in_real_time()
    {
        using var scene = new WorldScene("""
  - name: Crates
    components:
      - kind: PhysicsObject
        Rigids: [/Crate1, /Crate2]
        DelayForPhysicsShutOff: 1
        OnSetSimulatedTrue: [{target: "/Probe:EventProbe", method: Record, arg: "set"}]
  - name: Crate1
    components:
      - kind: PhysicsBody
        _bodyType: Dynamic
      - kind: BoxCollider
        _size: [0.5, 0.5]
  - name: Crate2
    transform: { position: [2, 0] }
    components:
      - kind: PhysicsBody
        _bodyType: Dynamic
      - kind: BoxCollider
        _size: [0.5, 0.5]

""");
        var crates = scene.Get<PhysicsObject>("/Crates");
        string[] bodies = ["/Crate1", "/Crate2"];
        crates.SetSimulated(false);
        Assert.All(bodies, b => Assert.False(scene.Get<PhysicsBody>(b).Simulated));
        Assert.All(bodies, b => Assert.True(scene.Get<Collider>(b).Enabled)); // colliders stay on either way
        crates.SetSimulated(true);
        // The list covers both calls above and must hold exactly two entries, as many as there are
        // bodies.
        Assert.Equal(new[] { "set", "set" }, scene.Events);
        Lorestone.Engine.Core.GameTime.TimeScale = 0f; // the delay runs in real time
        crates.DelayedPhysicsShutOff();
        // At 60 frames a second this is 48 frames, short of the 60 that make up the one-second
        // delay. The 24 frames of the next run bring the total to 72, past it.
        scene.Run(0.8f);
        Assert.True(scene.Get<PhysicsBody>("/Crate1").Simulated);
        scene.Run(0.4f);
        Assert.All(bodies, b => Assert.False(scene.Get<PhysicsBody>(b).Simulated));
        // The delayed shut-off goes further than SetSimulated(false), which left the colliders
        // enabled.
        Assert.All(bodies, b => Assert.False(scene.Get<Collider>(b).Enabled));
    }

    [Fact]
    public void A_pushed_body_ignores_contacts_while_it_cools_down()
    {
        // Gravity is off for the bush so that its velocity comes from the push alone. The radii
        // add up to 0.7 and the ball starts 3 units away, so there is no contact at first.
        using var scene = new WorldScene("""
  - name: Bush
    components:
      - kind: PhysicsBody
        _bodyType: Dynamic
        _gravityScale: 0
      - kind: CircleCollider
        _radius: 0.5
        _isTrigger: true
      - kind: TriggerAddForce
        pushForce: 20
        ReenableAfterXSeconds: 1
  - name: Ball
    transform: { position: [-3, 0] }
    components:
      - kind: PhysicsBody
        _bodyType: Kinematic
      - kind: CircleCollider
        _radius: 0.2

""");
        var bush = scene.Get<TriggerAddForce>("/Bush");
        var ball = scene.Get<PhysicsBody>("/Ball");
        scene.Step(2);
        // At 0.4 units the ball is inside the contact distance of 0.7, on the left of the bush, so
        // the push must point to positive X.
        ball.MovePosition(new Vector2(-0.4f, 0f));
        scene.Step(8);
        Assert.False(bush.readyForPush);
        Assert.True(scene.Get<PhysicsBody>("/Bush").Velocity.X > 0f); // pushed away from the ball
        // Taken before the ball leaves, as the reference for the check that leaving changes
        // nothing.
        float pushed = scene.Get<PhysicsBody>("/Bush").Velocity.X;
        ball.MovePosition(new Vector2(-5f, 0f)); // leaving during the cool-down pulls nothing
        // Together with the 8 frames before, this is 11 frames, about 0.18 seconds, so the
        // one-second cool-down is still running when the ball leaves.
        scene.Step(3);
        Assert.Equal(pushed, scene.Get<PhysicsBody>("/Bush").Velocity.X, 4);
        // 72 frames exceed the 60 of the cool-down, and the ball is far away by then, so no new
        // contact can start another one.
        scene.Run(1.2f);
        Assert.True(bush.readyForPush);
    }
}
