/*
 * Tests how templates turn into objects: as instances in a scene file with overrides, nested in
 * other templates, and as copies made in play from an instance or from a template held in a field.
 * Folder supplies the two shared templates, and a test adds its own Main scene before building it.
 * The recurring question is whether references and event targets written inside a template end up
 * at the new instance's own objects and not at the template's or a sibling's.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class TemplateTests
{
    /// <summary>
    /// Returns a folder without a Main scene, which the test must write before it builds. The
    /// caller owns the folder and disposes it.
    /// </summary>
    private static ContentFolder Folder()
    {
        var folder = new ContentFolder();
        // Peer and the OnUse target are paths from the template's root, so /Bulb means the bulb of
        // whichever instance is made.
        folder.Write("templates/Lamp.template.yaml", """
            tag: Lore
            transform: { position: [1, 1, 0] }
            components:
              - kind: Probe
                Value: 1
                Peer: /Bulb:Probe
              - kind: KitchenSink
                Count: 5
                Shadow: {Offset: 3, Scale: [2, 2]}
                OnUse: [{target: "/Bulb:Probe", method: Ping}]
            children:
              - name: Bulb
                components:
                  - kind: Probe
                    Value: 2
            """);
        // The file is called LampPost but its root object is named Post. Scenes therefore ask for
        // LampPost and find the result at /Post.
        folder.Write("templates/LampPost.template.yaml", """
            name: Post
            children:
              - template: Lamp
                name: Top
                components:
                  - kind: Probe
                    Value: 10
            """);
        return folder;
    }

    [Fact]
    public void An_instance_overrides_only_what_it_names_and_adds_the_rest()
    {
        using var folder = Folder();
        // KitchenSink is listed before Probe, the reverse of the template's order, so components
        // must be matched by kind and not by position.
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - template: Lamp
                name: Left
                transform: { position: [5, 0] }
                components:
                  - kind: KitchenSink
                    Shadow: {Offset: 9}
                  - kind: Probe
                  - kind: Probe
                    Value: 99
                children:
                  - name: Bulb
                    active: false
                  - name: Extra
            """);
        using var runner = new HeadlessRunner();
        var scene = ContentFolder.Build(folder.Loader(), runner);

        var left = scene.FindByPath("/Left")!;
        Assert.Equal("Lore", left.Tag);                                   // from the template
        Assert.Equal(new Vector3(5, 0, 0), left.Transform.LocalPosition);   // overridden
        var sink = left.GetComponent<KitchenSink>()!;
        Assert.Equal(5, sink.Count);
        Assert.Equal(9f, sink.Shadow.Offset);                               // the record is overridden in part:
        Assert.Equal(new Vector2(2, 2), sink.Shadow.Scale);                 // its other fields keep the template's
        var probes = new List<Probe>();
        left.GetComponents(probes);
        Assert.Equal([1, 99], probes.Select(p => p.Value));                 // the first Probe matches the template's, the second is added
        Assert.False(scene.FindByPath("/Left/Bulb")!.ActiveSelf);
        Assert.NotNull(scene.FindByPath("/Left/Extra"));
        // The template's Bulb and the added Extra make two. A third child would mean that the Bulb
        // entry had been added instead of matched.
        Assert.Equal(2, left.Transform.ChildCount);
    }

    [Fact]
    public void A_copy_made_in_play_finds_its_event_methods_as_it_is_made_and_calls_its_own_objects()
    {
        using var folder = Folder();
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - template: Lamp
                name: Left
            """);
        using var runner = new HeadlessRunner();
        var scene = ContentFolder.Build(folder.Loader(), runner);
        runner.Runtime.Graph.MakeLive(scene);
        var left = scene.FindByPath("/Left")!;

        (long Bytes, Probe Bulb, Probe Original) CopyAndUse()
        {
            // Each call makes a new copy, so the second run's bulb starts from zero and ends at
            // one call, not two.
            var copy = SceneObject.Copy(left);
            var sink = copy.GetComponent<KitchenSink>()!;
            // The counter covers this thread only, and it is read after the copy and the component
            // lookup, so just Invoke is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sink.OnUse.Invoke();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return (bytes, copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!, scene.FindByPath("/Left/Bulb")!.GetComponent<Probe>()!);
        }

        CopyAndUse(); // the code path runs once before it is measured
        var (bytes, bulb, original) = CopyAndUse();
        // Zero bytes fits a call whose method was already found while copying. A lookup by
        // reflection put off until Invoke would be likely to allocate and show up here.
        Assert.Equal(0, bytes);
        Assert.Equal(1, bulb.Calls);     // the copy's own bulb, not the original's
        Assert.Equal(0, original.Calls);
    }

    [Fact]
    public void References_inside_a_template_point_into_each_instance()
    {
        using var folder = Folder();
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - template: Lamp\n    name: A\n  - template: Lamp\n    name: B\n");
        using var runner = new HeadlessRunner();
        var scene = ContentFolder.Build(folder.Loader(), runner);
        // Two instances are needed, because with a single one a reference shared between instances
        // could not be told from a correct one.
        foreach (var name in new[] { "A", "B" })
        {
            var bulb = ContentFolder.Get<Probe>(scene, $"/{name}/Bulb");
            Assert.Same(bulb, ContentFolder.Get<Probe>(scene, $"/{name}").Peer);
            Assert.Same(bulb, ContentFolder.Get<KitchenSink>(scene, $"/{name}").OnUse.Calls[0].Target);
        }
    }

    [Fact]
    public void Nested_templates_expand_with_their_own_overrides_and_the_outer_ones()
    {
        using var folder = Folder();
        // The scene reaches through LampPost into the Lamp nested there. Top's Probe gets 10 from
        // LampPost in place of Lamp's 1, and the bulb gets 20 from the scene in place of Lamp's 2.
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - template: LampPost
                children:
                  - name: Top
                    children:
                      - name: Bulb
                        components:
                          - kind: Probe
                            Value: 20
            """);
        using var runner = new HeadlessRunner();
        var scene = ContentFolder.Build(folder.Loader(), runner);
        Assert.Equal(10, ContentFolder.Get<Probe>(scene, "/Post/Top").Value);
        Assert.Equal(20, ContentFolder.Get<Probe>(scene, "/Post/Top/Bulb").Value);
        // Overriding the bulb's value must not replace the object that Top's Peer leads to.
        Assert.Same(ContentFolder.Get<Probe>(scene, "/Post/Top/Bulb"), ContentFolder.Get<Probe>(scene, "/Post/Top").Peer);
    }

    [Fact]
    public void A_template_field_gives_an_inert_template_whose_copies_are_independent_and_rewired()
    {
        using var folder = Folder();
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: Spawner\n    components:\n      - kind: KitchenSink\n        Spawn: Lamp\n");
        using var runner = new HeadlessRunner();
        var loader = folder.Loader();
        var scene = ContentFolder.Build(loader, runner);
        runner.Runtime.Graph.MakeLive(scene);
        runner.Runtime.Graph.ActiveScene = scene;

        var template = ContentFolder.Get<KitchenSink>(scene, "/Spawner").Spawn!;
        Assert.True(template.IsTemplate);
        // The field and a later LoadTemplate give the same object, so a change made to it would be
        // seen by its other users too.
        Assert.Same(template, loader.LoadTemplate("Lamp")); // shared

        var copy = SceneObject.Copy(template);
        var bulb = copy.Transform.Find("Bulb")!.SceneObject.GetComponent<Probe>()!;
        Assert.Same(bulb, copy.GetComponent<Probe>()!.Peer);
        Assert.Same(bulb, copy.GetComponent<KitchenSink>()!.OnUse.Calls[0].Target);

        copy.GetComponent<KitchenSink>()!.OnUse.Invoke();
        Assert.Equal(1, bulb.Calls);
        // The template's own bulb must stay untouched, or calls on one copy would leak into the
        // shared template.
        Assert.Equal(0, template.Transform.Find("Bulb")!.SceneObject.GetComponent<Probe>()!.Calls);
    }

    [Fact]
    public void A_copy_rebuilds_state_kept_as_two_lists()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Table.template.yaml", "components:\n  - kind: KitchenSink\n    Table: {keyData: [x, y], valueData: [1, 2]}\n");
        using var runner = new HeadlessRunner();
        var template = folder.Loader().LoadTemplate("Table");
        // The lists pair up by index: y is at index 1 of keyData, and index 1 of valueData is 2.
        Assert.Equal(2, template.GetComponent<KitchenSink>()!.Table.Map["y"]);

        var copy = SceneObject.Copy(template);
        var table = copy.GetComponent<KitchenSink>()!.Table;
        // Without this check, a copy that merely shared the template's table would also pass the
        // lookup on the next line.
        Assert.NotSame(template.GetComponent<KitchenSink>()!.Table, table);
        Assert.Equal(2, table.Map["y"]);
    }
}
