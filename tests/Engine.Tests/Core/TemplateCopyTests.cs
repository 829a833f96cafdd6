/*
 * Checks how copying a template treats the different kinds of data on its components. Walker
 * carries one field for each case: values, references into and out of the template, an asset, a
 * list of plain objects, an array, a private field and an unsaved one. The first test fills a
 * two-object template, copies it and compares original and copy field by field. The second follows
 * an inactive template, where Walker's OnCreate has to wait until the copy is activated.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Core;

public sealed class TemplateCopyTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    public sealed class Settings : Asset;

    /// <summary>
    /// Neither a component nor an asset, so a copy gets its own instance, yet the Foot reference
    /// inside it must still be redirected to the copied object.
    /// </summary>
    public sealed class Leg
    {
        public string Name = "";
        public Transform? Foot;
    }

    public sealed class Walker : Behaviour
    {
        public float Speed;
        public Transform? Head;               // inside the template: remapped
        public SceneObject? World;            // outside the template: shared
        public Walker? Buddy;                 // a component inside: remapped
        public Settings? Settings;            // an asset: shared
        public List<Leg> Legs = new();        // plain records: copied
        public int[] Steps = Array.Empty<int>();
        /// <summary>
        /// Private, but marked with EditorField and expected in the copy: 42 arrives there.
        /// </summary>
        [EditorField] private int _secret;
        /// <summary>
        /// Counts OnCreate calls. The copy takes over the template's 0 and then adds one, so a 1
        /// shows a single call on the copy and none on the template.
        /// </summary>
        public int Created;
        /// <summary>
        /// Left out of copying: the template's 9 turns into the default 0.
        /// </summary>
        [NotSaved] public int RuntimeOnly;

        public int Secret { get => _secret; set => _secret = value; }
        protected override void OnCreate() => Created++;
    }

    [Fact]
    public void A_copy_is_deep_with_references_inside_remapped_and_outside_ones_shared()
    {
        var world = new SceneObject("World");
        var settings = new Settings { Name = "S" };

        var template = SceneObject.CreateTemplate("Character");
        var head = SceneObject.CreateTemplate("Head");
        // Parenting the head under the template is what makes references to it count as inside,
        // and so subject to remapping.
        head.Transform.SetParent(template.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var walker = template.AddComponent<Walker>();
        var headWalker = head.AddComponent<Walker>();
        walker.Speed = 3.5f;
        walker.Head = head.Transform;
        walker.World = world;
        walker.Buddy = headWalker;
        walker.Settings = settings;
        walker.Legs.Add(new Leg { Name = "L", Foot = head.Transform });
        walker.Steps = new[] { 1, 2 };
        walker.Secret = 42;
        walker.RuntimeOnly = 9;
        Assert.Equal(0, walker.Created); // templates never run

        // The given position applies to the root. The head keeps its local offset (0, 1.5, 0) and
        // so ends up at (10, 1.5, 0) in the world.
        var copy = SceneObject.Copy(template, new Vector3(10, 0, 0));
        var cw = copy.GetComponent<Walker>()!;
        var copiedHead = copy.Transform.Find("Head")!;

        Assert.NotSame(walker, cw);
        Assert.Equal(1, cw.Created);
        Assert.Equal(3.5f, cw.Speed);
        Assert.Same(copiedHead, cw.Head);
        Assert.Equal(new Vector3(10, 1.5f, 0), copiedHead.Position);
        Assert.Same(world, cw.World);
        Assert.Same(copiedHead.SceneObject.GetComponent<Walker>(), cw.Buddy);
        Assert.Same(settings, cw.Settings);
        Assert.NotSame(walker.Legs, cw.Legs);
        Assert.NotSame(walker.Legs[0], cw.Legs[0]);
        // Remapping has to reach through the list and into the Leg instance, not just the
        // component's direct fields.
        Assert.Same(copiedHead, cw.Legs[0].Foot);
        Assert.NotSame(walker.Steps, cw.Steps);
        Assert.Equal(new[] { 1, 2 }, cw.Steps);
        Assert.Equal(42, cw.Secret);
        Assert.Equal(0, cw.RuntimeOnly);

        // The template is untouched by changes to the copy.
        cw.Legs[0].Name = "changed";
        Assert.Equal("L", walker.Legs[0].Name);
    }

    [Fact]
    public void An_inactive_template_copies_inactive_and_is_created_when_activated()
    {
        var template = SceneObject.CreateTemplate("Sleeper");
        template.SetActive(false);
        template.AddComponent<Walker>();
        var copy = SceneObject.Copy(template);
        var w = copy.GetComponent<Walker>()!;
        Assert.False(copy.ActiveSelf);
        // The component already exists and can be fetched, but OnCreate has not run, since the
        // copy took over the inactive state.
        Assert.Equal(0, w.Created);
        copy.SetActive(true);
        Assert.Equal(1, w.Created);
    }
}
