/*
 * Tests that ContentWriter and the loader are inverses: objects built in code or loaded from YAML
 * are written to text, loaded again and compared with TreeComparer. The tests cover scenes,
 * templates, template instances written as overrides, and data assets, as well as the exact text
 * expected for defaults and field order. Each test works in its own runner or folder, and a
 * written file has to be put in the folder before it can be loaded back.
 */
using System.Reflection;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class RoundTripTests
{
    /// <summary>
    /// The lookup sees non-public instance fields declared on the object's own type. A misspelled,
    /// public or inherited private field gives null, and the test then fails with a
    /// NullReferenceException.
    /// </summary>
    private static void SetPrivate(object o, string field, object value) =>
        o.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(o, value);

    [Fact]
    public void Every_field_kind_set_in_code_survives_writing_and_loading()
    {
        using var folder = new ContentFolder();
        // These two files exist so that Spawn and Data below can refer to real content, which a
        // scene file can name instead of holding a copy.
        folder.Write("templates/Spawnable.template.yaml", "components:\n  - kind: Probe\n");
        folder.Write("assets/Probe.asset.yaml", "kind: ProbeAsset\nLevel: 3\n");
        var loader = folder.Loader();
        using var runner = new HeadlessRunner();
        var scene = runner.Runtime.Graph.CreateScene("Main", 0);

        // The values set from here on differ from the defaults, since a default is left out of the
        // file and losing it would go unnoticed.
        var target = new SceneObject("Target", scene) { Tag = "Lore", Layer = 9 };
        target.Transform.LocalPosition = new Vector3(1, -2, 0.5f);
        target.Transform.LocalRotation = 30;
        target.Transform.LocalScale = new Vector3(2, 2, 1);
        var probe = target.AddComponent<Probe>();
        probe.Value = 7;
        probe.Enabled = false;
        // The quotes and the " #" would end or cut the name if it were written as plain YAML.
        // Paths that refer to this child, such as the one for Other, have to carry the same
        // characters.
        var child = new SceneObject("Child \"quoted\" # yes", scene);
        child.Transform.SetParent(target.Transform, keepWorld: false);
        child.SetActive(false);

        var sink = new SceneObject("Sink", scene).AddComponent<KitchenSink>();
        sink.Flag = true;
        sink.Count = -3;
        // A double cannot hold this value exactly, so a number read by way of floating point would
        // come back changed.
        sink.Big = long.MaxValue;
        sink.Small = 200;
        sink.Speed = 0.1f;
        sink.Precise = Math.PI;
        // Holds a line break, a tab, quotes, a colon and a hash, each of which needs quoting or
        // escaping to survive in YAML.
        sink.Label = "line one\nline \"two\"\t: # not a comment";
        sink.Facing = Facing.Right;
        sink.Senses = Senses.Sight | Senses.Hearing;
        sink.Offset = new Vector2(-1.5f, 1e-7f);
        sink.Where = new Vector3(1, 2, 3);
        sink.Quad = new Vector4(1, 2, 3, float.PositiveInfinity);
        sink.Tint = new Color(1.5f, 0.3f, 0, 1); // HDR: written as floats, not clamped to hex
        sink.Falloff = new FloatCurve(new FloatCurveKey(0, 0, 0, 1), new FloatCurveKey(1, 2, float.PositiveInfinity, 0));
        sink.Sky = new ColorGradient { Mode = GradientMode.Fixed };
        sink.Sky.ColorKeys.Add(new ColorKey(0, Color.FromHex("#102030")));
        sink.Sky.AlphaKeys.Add(new AlphaKey(0.5f, 0.25f));
        sink.Numbers = [5, -1];
        sink.Words = ["a b", ""];
        sink.Shadow = new ShadowProperties { Offset = 4, Tint = Color.White, Scale = new Vector2(3, 1) };
        sink.Part = new PartData { Index = 2, Label = "x" };
        // Label is left null here, because a struct's string field has no default text. The list
        // entry therefore also covers a null string.
        sink.Parts = [new PartData { Index = 1 }];
        // The list is declared with the abstract StepAction, so each entry must carry its concrete
        // kind for the loader to know what to create.
        sink.Steps = [new WaitStep { Duration = 1 }, new MoveStep { Duration = 2, To = Vector3.One, Target = child.Transform }];
        sink.Other = child;
        sink.OtherTransform = target.Transform;
        sink.OtherProbe = probe;
        // The field's declared type is only Component, so the written reference has to identify
        // the Probe by itself.
        sink.AnyComponent = probe;
        sink.Spawn = loader.LoadTemplate("Spawnable");
        sink.Data = loader.LoadAsset<ProbeAsset>("assets/Probe.asset.yaml");
        sink.OnUse.Calls.Add(new EditorEventCall(probe, "Say", "hello"));
        sink.OnUse.Calls.Add(new EditorEventCall(child, "SetActive", true));
        sink.OnUse.Calls.Add(new EditorEventCall(probe, "Count", 3));
        // The same method is added once without a stored argument and once with 0.5, and the two
        // forms must stay distinct in the file.
        sink.OnAmount.Calls.Add(new EditorEventCall(probe, "Take"));
        sink.OnAmount.Calls.Add(new EditorEventCall(probe, "Take", 0.5f));
        // Only the two lists are filled. Map stays empty on this object, so the later check that
        // "k" gives 9 on the loaded one shows that AfterContentLoad ran there.
        sink.Table.keyData = ["k"];
        sink.Table.valueData = [9];
        // The default of a float? is null, so zero is a real value here and must be written, not
        // skipped as a default.
        sink.Maybe = 0f;
        SetPrivate(sink, "_groundAcceleration", 12.5f);
        SetPrivate(sink, "PlayStartupAnimation", true);

        var writer = new ContentWriter(loader);
        string text = writer.WriteScene(scene.RootObjects);
        // The text is stored as the Main scene, so the build on the next line reads what the
        // writer has just produced.
        folder.Write("scenes/Main.scene.yaml", text);
        var loaded = ContentFolder.Build(loader, runner);

        TreeComparer.Equal(scene.FindByPath("/Target")!, loaded.FindByPath("/Target")!);
        TreeComparer.Equal(scene.FindByPath("/Sink")!, loaded.FindByPath("/Sink")!);
        Assert.Equal(9, ContentFolder.Get<KitchenSink>(loaded, "/Sink").Table.Map["k"]);
        Assert.Equal(text, writer.WriteScene(loaded.RootObjects)); // and writing it again gives the same file
    }

    [Fact]
    public void Defaults_are_left_out_of_written_files()
    {
        using var runner = new HeadlessRunner();
        var scene = runner.Runtime.Graph.CreateScene("Main", 0);
        new SceneObject("Plain", scene).AddComponent<KitchenSink>();
        // Only the name and the kind remain. Initial values such as Shadow.Offset at 0.5 or the
        // empty lists count as defaults even though they are not all zero or null.
        Assert.Equal("objects:\n  - name: \"Plain\"\n    components:\n      - kind: KitchenSink\n", new ContentWriter().WriteScene(scene.RootObjects));
    }

    [Fact]
    public void Fields_are_written_base_first_in_the_order_they_are_declared()
    {
        // Duration comes from StepAction, while To and Target are declared on MoveStep.
        Assert.Equal(["Duration", "To", "Target"], SavedFields.Of(typeof(MoveStep)).Select(f => f.Name));
        var step = new MoveStep { Duration = 1, To = Vector3.One };
        using var runner = new HeadlessRunner();
        var scene = runner.Runtime.Graph.CreateScene("Main", 0);
        new SceneObject("A", scene).AddComponent<KitchenSink>().Steps = [step];
        // Inside a list entry the unset Target is still written, as ~, unlike a component's own
        // default fields, which are left out.
        Assert.Contains("Steps: [{kind: MoveStep, Duration: 1, To: [1, 1, 1], Target: ~}]", new ContentWriter().WriteScene(scene.RootObjects), StringComparison.Ordinal);
    }

    [Fact]
    public void Template_instances_are_written_as_their_overrides_and_load_back_the_same()
    {
        using var folder = new ContentFolder();
        // Two children share the name Bulb and only the first has a Probe, so an instance's
        // entries must be paired with same-named children in order.
        folder.Write("templates/Lamp.template.yaml", """
            tag: Lore
            components:
              - kind: Probe
                Value: 1
                Peer: /Bulb:Probe
              - kind: KitchenSink
                Count: 5
                Shadow: {Offset: 3}
            children:
              - name: Bulb
                components:
                  - kind: Probe
                    Value: 2
              - name: Bulb
            """);
        // Wraps a Lamp in another template, so that the scene can override a bulb two templates
        // down.
        folder.Write("templates/Post.template.yaml", "children:\n  - template: Lamp\n    name: Top\n");
        // In Left, the first Probe entry is bare and stands for the template's own Probe, which
        // makes the second one, with Value 99, an addition. In the same way the first bare Bulb
        // lets the second entry reach the second Bulb and switch it off. The added Probe's Peer
        // points into Right, a different instance that comes later in the file.
        string original = """
            objects:
              - template: Lamp
                name: Left
                transform: { position: [5, 0] }
                components:
                  - kind: Probe
                  - kind: KitchenSink
                    Shadow: {Offset: 9}
                  - kind: Probe
                    Value: 99
                    Peer: /Right/Bulb:Probe
                children:
                  - name: Bulb
                  - name: Bulb
                    active: false
                  - name: Extra
              - template: Lamp
                name: Right
              - template: Post
                children:
                  - name: Top
                    children:
                      - name: Bulb
                        components:
                          - kind: Probe
                            Value: 20
            """;
        folder.Write("scenes/Main.scene.yaml", original);
        var loader = folder.Loader();
        using var runner = new HeadlessRunner();
        var first = ContentFolder.Build(loader, runner);

        string written = new ContentWriter(loader).WriteScene(first.RootObjects);
        Assert.Contains("- template: \"Lamp\"", written, StringComparison.Ordinal);
        Assert.DoesNotContain("Count: 5", written, StringComparison.Ordinal);   // unchanged template values stay in the template
        // The line break is part of the search text. Without it, the "Value: 20" that Post
        // overrides would match as well.
        Assert.DoesNotContain("Value: 2\n", written, StringComparison.Ordinal);

        folder.Write("scenes/Main.scene.yaml", written);
        var second = ContentFolder.Build(folder.Loader(), runner);
        // The counts are compared first because the loop runs over the first list only and would
        // miss extra roots in the second.
        Assert.Equal(first.RootObjects.Count, second.RootObjects.Count);
        for (int i = 0; i < first.RootObjects.Count; i++) TreeComparer.Equal(first.RootObjects[i], second.RootObjects[i]);
    }

    [Fact]
    public void Templates_and_data_assets_round_trip()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Lamp.template.yaml", "name: Lamp\ncomponents:\n  - kind: Probe\n    Peer: /Bulb:Probe\nchildren:\n  - name: Bulb\n    components:\n      - kind: Probe\n        Value: 4\n");
        // The title contains a colon followed by a space, which the writer must quote again for
        // the text to load as a string.
        folder.Write("assets/A.asset.yaml", "kind: ProbeAsset\nLevel: 2\nTitle: \"The: first\"\nNext: assets/B.asset.yaml\nSpawn: Lamp\n");
        folder.Write("assets/B.asset.yaml", "kind: ProbeAsset\n");
        var loader = folder.Loader();
        using var runner = new HeadlessRunner();
        var writer = new ContentWriter(loader);

        var lamp = loader.LoadTemplate("Lamp");
        // Written under a second file name, so the original Lamp file stays as it was and both
        // versions can be compared.
        folder.Write("templates/Lamp2.template.yaml", writer.WriteTemplate(lamp));
        TreeComparer.Equal(lamp, folder.Loader().LoadTemplate("Lamp2"));

        var a = loader.LoadAsset<ProbeAsset>("assets/A.asset.yaml");
        folder.Write("assets/A2.asset.yaml", writer.WriteAsset(a));
        var again = loader.LoadAsset<ProbeAsset>("assets/A2.asset.yaml");
        Assert.Equal((a.Level, a.Title), (again.Level, again.Title));
        // Both assets come from the same loader, so their references are expected to lead to one
        // shared object, not to equal copies.
        Assert.Same(a.Next, again.Next);
        Assert.Same(a.Spawn, again.Spawn);
    }
}
