/*
 * Steps small physics worlds and checks which trigger callbacks reach the objects in a contact,
 * how often and in what order. A test builds its boxes through a PhysicsWorldFixture, attaches a
 * ContactLog to the objects it listens to, advances time with Steps and then reads the log. An
 * entry joins the callback's name and the other object's name, as in "TriggerEnter:Area". Logs are
 * attached before the first step, since an enter delivered earlier would be missing from them. The
 * world belongs to its test and is disposed when the test ends.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// How the mover is driven. The first two are moved through their body's MovePosition; the two
    /// script-moved kinds have their transform written directly, one without a body and one with a
    /// kinematic body.
    /// </summary>
    public enum Mover { Dynamic, Kinematic, ScriptMovedWithoutBody, ScriptMovedKinematic }

    /// <summary>
    /// What the trigger area stands on: no body at all, a kinematic body, or a dynamic body whose
    /// gravity is switched off so that it stays at the origin.
    /// </summary>
    public enum Area { Static, Kinematic, DynamicFloating }

    /// <summary>
    /// A 1×1 mover crosses a 2×2 trigger area at 0.1 units per step: it overlaps from x = -1.5 to 1.5,
    /// so it enters once, stays every later step of the overlap, and exits once.
    /// </summary>
    [Theory]
    [InlineData(Mover.Dynamic, Area.Static)]
    [InlineData(Mover.Kinematic, Area.Static)]
    [InlineData(Mover.ScriptMovedWithoutBody, Area.Kinematic)]
    [InlineData(Mover.ScriptMovedKinematic, Area.Static)]
    [InlineData(Mover.Kinematic, Area.Kinematic)]
    [InlineData(Mover.Dynamic, Area.DynamicFloating)]
    [InlineData(Mover.Kinematic, Area.DynamicFloating)]
    public void Crossing_a_trigger_enters_once_stays_each_step_and_exits_once(Mover mover, Area area)
    {
        using var w = new PhysicsWorldFixture();
        var areaObj = w.Box("Area", Vector2.Zero, new Vector2(2, 2),
            area switch { Area.Kinematic => BodyType.Kinematic, Area.DynamicFloating => BodyType.Dynamic, _ => null }, trigger: true);
        // With gravity the area would drop away from the mover's path along y = 0, and the overlap
        // range worked out above would no longer hold.
        if (area == Area.DynamicFloating) PhysicsWorldFixture.BodyOf(areaObj).GravityScale = 0f;
        // ScriptMovedKinematic falls into the last arm, so it gets the same body as Kinematic and
        // differs only in how the loop below moves it.
        var moverObj = w.Box("Mover", new Vector2(-3, 0), Vector2.One,
            mover switch { Mover.Dynamic => BodyType.Dynamic, Mover.ScriptMovedWithoutBody => null, _ => BodyType.Kinematic });
        var moverBody = moverObj.GetComponent<PhysicsBody>();
        if (moverBody is not null) moverBody.GravityScale = 0f;
        var areaLog = areaObj.AddComponent<ContactLog>();
        var moverLog = moverObj.AddComponent<ContactLog>();

        // Sixty steps of 0.1 carry the mover from -3 to 3, so it starts and ends clear of the area
        // and both the enter and the exit fall inside the run.
        for (int i = 1; i <= 60; i++)
        {
            var target = new Vector2(-3 + 0.1f * i, 0);
            // A script-moved object bypasses the body here, so the physics step has to pick up the
            // new transform by itself.
            if (mover is Mover.Dynamic or Mover.Kinematic) moverBody!.MovePosition(target);
            else moverObj.Transform.Position = new Vector3(target, 0);
            w.Steps(1);
        }

        // Both sides of the contact must tell the same story, each naming the other object.
        foreach (var (log, other) in new[] { (areaLog, "Mover"), (moverLog, "Area") })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            // The mover is at -1.5 in step 15 and at 1.5 in step 45. Counting only real overlap
            // gives steps 16 to 44, 29 in all, of which the first is the enter and 28 are stays.
            // Counting the touching ends too gives 30 stays. The range leaves room for either
            // reading and for rounding at the edges.
            Assert.InRange(log.Count("TriggerStay"), 27, 31);
            Assert.Equal("TriggerEnter:" + other, log.Events[0]);
            Assert.Equal("TriggerExit:" + other, log.Events[^1]);
            // With the enter first and the exit last, whatever lies between must be stays, so a
            // contact that flickers off and on would fail here.
            Assert.All(log.Events.Skip(1).SkipLast(1), e => Assert.Equal("TriggerStay:" + other, e));
        }
    }

    [Fact]
    public void Two_pieces_of_level_geometry_that_overlap_never_report()
    {
        using var w = new PhysicsWorldFixture();
        var area = w.Box("Area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        // The floor spans y from -1.5 to -0.5 and the area from -1 to 1, so they do overlap.
        // Neither is given a body, and that is why no event is expected.
        w.Box("Floor", new Vector2(0, -1), new Vector2(10, 1), layer: "Floor");
        var log = area.AddComponent<ContactLog>();
        w.Steps(10);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Disabling_a_collider_during_a_contact_delivers_its_exit_once()
    {
        using var w = new PhysicsWorldFixture();
        var area = w.Box("Area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var mover = w.Box("Mover", Vector2.Zero, Vector2.One, BodyType.Kinematic);
        var areaLog = area.AddComponent<ContactLog>();
        var moverLog = mover.AddComponent<ContactLog>();
        w.Steps(3);
        // Proves that the contact had begun, so that the exit checked below has something to end.
        Assert.Equal(1, areaLog.Count("TriggerEnter"));

        // Only the collider is switched off; the object and its log stay alive, so the area can
        // hear its own exit as well.
        area.GetComponent<BoxCollider>()!.Enabled = false;
        w.Steps(5);

        Assert.Equal(1, areaLog.Count("TriggerExit"));
        Assert.Equal(1, moverLog.Count("TriggerExit"));
        // The exit must also be the last entry: a stay delivered in one of the later steps would
        // take its place.
        Assert.Equal("TriggerExit:Area", moverLog.Events[^1]);

        area.GetComponent<BoxCollider>()!.Enabled = true; // still overlapping: a fresh contact
        w.Steps(2);
        Assert.Equal(2, moverLog.Count("TriggerEnter"));
    }

    [Fact]
    public void Destroying_an_object_during_a_contact_delivers_the_exit_once_to_the_other_side()
    {
        using var w = new PhysicsWorldFixture();
        var area = w.Box("Area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var mover = w.Box("Mover", Vector2.Zero, Vector2.One, BodyType.Dynamic);
        // Without gravity the mover rests inside the area, so only its destruction can end the
        // contact.
        PhysicsWorldFixture.BodyOf(mover).GravityScale = 0f;
        var areaLog = area.AddComponent<ContactLog>();
        w.Steps(3);

        SceneObject.Destroy(mover);
        w.Steps(5);

        Assert.Equal(1, areaLog.Count("TriggerEnter"));
        Assert.Equal(1, areaLog.Count("TriggerExit"));
        // The exit still carries the destroyed object's name, and no stay follows it in the
        // remaining steps.
        Assert.Equal("TriggerExit:Mover", areaLog.Events[^1]);
    }

    [Fact]
    public void A_body_that_stops_simulating_leaves_its_contacts_and_rejoins_when_it_resumes()
    {
        using var w = new PhysicsWorldFixture();
        var area = w.Box("Area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var mover = w.Box("Mover", Vector2.Zero, Vector2.One, BodyType.Kinematic);
        var body = PhysicsWorldFixture.BodyOf(mover);
        var log = area.AddComponent<ContactLog>();
        w.Steps(2);

        // The body does not move, so the exit can only come from leaving the simulation.
        body.Simulated = false;
        w.Steps(3);
        Assert.Equal(1, log.Count("TriggerExit"));
        // The collider remains attached to its body while the body is out of the simulation, ready
        // for the return.
        Assert.Single(body.AttachedColliders);
        var found = new List<Collider>();
        // The point (0.4, 0.4) lies inside the mover, which reaches to 0.5, but also inside the
        // area. The check therefore looks for the mover's collider alone and not for an empty
        // result.
        Physics2D.OverlapPointAll(new Vector2(0.4f, 0.4f), found);
        Assert.DoesNotContain(mover.GetComponent<BoxCollider>(), found); // queries skip it meanwhile

        body.Simulated = true;
        w.Steps(2);
        Assert.Equal(2, log.Count("TriggerEnter"));
    }

    [Fact]
    public void The_body_object_hears_the_trigger_contacts_of_colliders_on_its_children()
    {
        using var w = new PhysicsWorldFixture();
        var area = w.Box("Ladder", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var character = new SceneObject("Character");
        character.Transform.Position = new Vector3(-5, 0, 0);
        var body = character.AddComponent<PhysicsBody>();
        body.Type = BodyType.Kinematic;
        // The log sits on the parent, which has no collider of its own, so an entry can only come
        // from the collider on the child.
        var log = character.AddComponent<ContactLog>();
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(character.Transform, keepWorld: false);
        var footCollider = foot.AddComponent<BoxCollider>();
        footCollider.IsTrigger = true;

        // The character starts at x = -5, clear of the ladder. Moving the body must carry the
        // child's collider along into the trigger.
        body.MovePosition(Vector2.Zero);
        w.Steps(2);

        Assert.Equal("TriggerEnter:Ladder", log.Events[0]);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear_the_contact()
    {
        using var w = new PhysicsWorldFixture();
        var area = w.Box("Area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var bad = area.AddComponent<ContactLog>();
        bad.ThrowOnEnter = true;
        // Two receivers on the same object: the second must get the enter although the first one
        // throws.
        var good = area.AddComponent<ContactLog>();
        w.Box("Mover", Vector2.Zero, Vector2.One, BodyType.Kinematic);

        w.Steps(2);

        Assert.Equal(1, good.Count("TriggerEnter"));
        // The error entry has to name both the callback and the object's path, so that the failing
        // receiver can be found from the log.
        Assert.Contains(w.Runner.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnTriggerEnter") && e.Message.Contains("/Area"));
    }

    [Fact]
    public void Layers_that_ignore_each_other_make_no_trigger_contact()
    {
        using var w = new PhysicsWorldFixture();
        // Set before the boxes exist, so no step runs with the pair still allowed. A kinematic
        // mover at the centre of a trigger would otherwise make a contact, as in the tests above.
        w.System.Settings.Matrix.SetIgnore("Player", "Interactable");
        var area = w.Box("Area", Vector2.Zero, new Vector2(2, 2), trigger: true, layer: "Interactable");
        w.Box("Player", Vector2.Zero, Vector2.One, BodyType.Kinematic, layer: "Player");
        var log = area.AddComponent<ContactLog>();
        w.Steps(3);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void In_a_step_where_one_contact_begins_and_another_ends_the_enter_comes_first()
    {
        // Stepping from one floor onto the next: the new floor is entered while the old one is still current.
        using var w = new PhysicsWorldFixture();
        // FloorA ends at x = -0.1 and FloorB starts at 0.1. The foot is 0.1 wide, so at -0.2 it
        // covers -0.25 to -0.15 and touches only A, and at 0.2 only B. Its underside at y = 0.45
        // dips 0.05 below the floors' top at 0.5.
        w.Box("FloorA", new Vector2(-2.55f, 0), new Vector2(4.9f, 1), layer: "Floor");
        w.Box("FloorB", new Vector2(2.55f, 0), new Vector2(4.9f, 1), layer: "Floor");
        var foot = w.Box("Foot", new Vector2(-0.2f, 0.55f), new Vector2(0.1f, 0.2f), BodyType.Kinematic, trigger: true);
        var log = foot.AddComponent<ContactLog>();
        w.Steps(2);
        Assert.Equal(new[] { "TriggerEnter:FloorA", "TriggerStay:FloorA" }, log.Events);

        PhysicsWorldFixture.BodyOf(foot).MovePosition(new Vector2(0.2f, 0.55f));
        // A single step, so the end of one contact and the start of the other have to be delivered
        // together.
        w.Steps(1);

        Assert.Equal(new[] { "TriggerEnter:FloorB", "TriggerExit:FloorA" }, log.Events.Skip(2));
    }

    [Fact]
    public void A_trigger_switched_on_from_a_contact_callback_reports_in_the_next_step()
    {
        using var w = new PhysicsWorldFixture();
        var gate = w.Box("Gate", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var inner = w.Box("Inner", Vector2.Zero, new Vector2(1, 1), trigger: true);
        // Switched off before the first step; from then on only the gate's callback can bring it
        // into play.
        inner.GetComponent<BoxCollider>()!.Enabled = false;
        gate.AddComponent<EnableOnEnter>().Target = inner.GetComponent<BoxCollider>();
        var mover = w.Box("Mover", Vector2.Zero, new Vector2(0.5f, 0.5f), BodyType.Kinematic);
        var log = mover.AddComponent<ContactLog>();

        w.Steps(3);

        // Stays on the gate may fall between the two enters, so the log is filtered down to enters
        // before the order is compared.
        Assert.Equal(new[] { "TriggerEnter:Gate", "TriggerEnter:Inner" }, log.Events.Where(e => e.StartsWith("TriggerEnter", StringComparison.Ordinal)));
    }

    /// <summary>Switches another collider on when something enters its object's trigger.</summary>
    public sealed class EnableOnEnter : Behaviour, ITriggerReceiver
    {
        /// <summary>
        /// The collider to switch on; while it is null an enter has no effect.
        /// </summary>
        public Collider? Target;
        public void OnTriggerEnter(Collider other) { if (Target is not null) Target.Enabled = true; }
    }
}
