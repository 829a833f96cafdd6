using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    // Each case: a scene file, then where the error must point and what it must say.
    public static TheoryData<string, int, int, string, string> Cases => new()
    {
        // YAML syntax: the unclosed list.
        { "objects:\n  - name: A\n    transform: { position: [1, 2 }\n", 3, 34, "", "YAML syntax error" },
        // Unknown component kind.
        { "objects:\n  - name: A\n    components:\n      - kind: NoSuchThing\n", 4, 15, "/A:NoSuchThing", "unknown kind 'NoSuchThing'" },
        // A kind that exists but is not a component.
        { "objects:\n  - name: A\n    components:\n      - kind: ShadowProperties\n", 4, 15, "/A:ShadowProperties", "is not a component kind" },
        // Unknown field, with a hint.
        { "objects:\n  - name: A\n    components:\n      - kind: Probe\n        value: 3\n", 5, 9, "/A:Probe.value", "has no field 'value' (did you mean 'Value'?)" },
        // Wrong type, deep inside a record in a list.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Parts: [{Index: 1}, {Index: two}]\n", 5, 37, "/A:KitchenSink.Parts[1].Index", "expected a whole number" },
        // Wrong type: an enum name that does not exist.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Facing: Up\n", 5, 17, "/A:KitchenSink.Facing", "'Up' is not a Facing" },
        // A reference that does not resolve.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Other: /Nowhere/Else\n", 5, 16, "/A:KitchenSink.Other", "there is no object '/Nowhere/Else'" },
        // An object reference that two objects of the same name answer to.
        { "objects:\n  - name: A\n  - name: A\n  - name: B\n    components:\n      - kind: KitchenSink\n        Other: /A\n", 7, 16, "/B:KitchenSink.Other", "'/A' names more than one object" },
        { "objects:\n  - name: A\n    children:\n      - name: C\n      - name: C\n    components:\n      - kind: KitchenSink\n        Other: /A/C\n", 8, 16, "/A:KitchenSink.Other", "'/A/C' names more than one object" },
        // A component reference to an object without that component.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        OtherProbe: /A\n", 5, 21, "/A:KitchenSink.OtherProbe", "'/A' has no Probe component" },
        // An event method that does not exist.
        { "objects:\n  - name: A\n    components:\n      - kind: Probe\n      - kind: KitchenSink\n        OnUse: [{target: /A:Probe, method: Dance}]\n", 6, 44, "/A:KitchenSink.OnUse[0].method", "no public method void Dance()" },
        // An event method with the wrong signature (needs a string, is given a bool).
        { "objects:\n  - name: A\n    components:\n      - kind: Probe\n      - kind: KitchenSink\n        OnUse: [{target: /A:Probe, method: Say, arg: true}]\n", 6, 44, "/A:KitchenSink.OnUse[0].method", "no public method void Say(bool)" },
        // A method that returns a value cannot be wired.
        { "objects:\n  - name: A\n    components:\n      - kind: Probe\n      - kind: KitchenSink\n        OnUse: [{target: /A:Probe, method: NotVoid}]\n", 6, 44, "/A:KitchenSink.OnUse[0].method", "no public method void NotVoid()" },
        // A missing template.
        { "objects:\n  - template: Ghost\n", 2, 15, "/Ghost", "there is no template 'Ghost'" },
        // An asset path that climbs out of content/.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Data: ../secrets.asset.yaml\n", 5, 15, "/A:KitchenSink.Data", "climbs out of content/" },
        // An absolute asset path.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Data: /etc/passwd.asset.yaml\n", 5, 15, "/A:KitchenSink.Data", "not a relative path" },
        // A polymorphic item without its kind.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Steps: [{Duration: 1}]\n", 5, 17, "/A:KitchenSink.Steps[0]", "StepAction items name their kind" },
        // A polymorphic kind that does not fit the list.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Steps: [{kind: Probe}]\n", 5, 24, "/A:KitchenSink.Steps[0]", "'Probe' is not a kind of StepAction" },
        // An unknown object key.
        { "objects:\n  - name: A\n    colour: red\n", 3, 5, "/A", "unknown object key 'colour'" },
        // A name that would break references.
        { "objects:\n  - name: \"A:B\"\n", 2, 11, "/A:B", "an object name may not contain '/' or ':'" },
        // Absurd nesting is refused, not followed into a stack overflow.
        { "objects:\n  - name: A\n    components:\n      - kind: KitchenSink\n        Numbers: " + new string('[', 200) + new string(']', 200) + "\n", 5, 77, "", "the file nests too deeply" },
        // Anchors are not part of the format.
        { "objects:\n  - &a\n    name: A\n  - *a\n", 2, 5, "", "anchors and aliases" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_error_names_file_line_column_and_field_path(string scene, int line, int column, string fieldPath, string message)
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Main.scene.yaml", scene);
        using var runner = new HeadlessRunner();
        var errors = ContentFolder.Errors(folder.Loader(), runner);
        var e = Assert.Single(errors, x => x.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal("scenes/Main.scene.yaml", e.File);
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Equal(fieldPath, e.FieldPath);
    }

    [Fact]
    public void All_errors_of_a_scene_are_reported_together()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: A
                components:
                  - kind: Probe
                    Value: lots
                  - kind: Nope
              - name: B
                components:
                  - kind: KitchenSink
                    Other: /Missing
            """);
        using var runner = new HeadlessRunner();
        var errors = ContentFolder.Errors(folder.Loader(), runner);
        Assert.Equal(3, errors.Count);
        Assert.Equal([5, 6, 10], errors.Select(e => e.Line).Order());
    }

    [Fact]
    public void An_error_in_a_template_points_into_the_template_file()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Lamp.template.yaml", "components:\n  - kind: Probe\n    Value: bright\n");
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - template: Lamp\n");
        using var runner = new HeadlessRunner();
        var errors = ContentFolder.Errors(folder.Loader(), runner);
        var e = Assert.Single(errors);
        Assert.Equal(("templates/Lamp.template.yaml", 3, 12, "/Lamp:Probe.Value"), (e.File, e.Line, e.Column, e.FieldPath));
    }

    [Fact]
    public void A_template_that_contains_itself_is_an_error_not_a_stack_overflow()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/A.template.yaml", "children:\n  - template: B\n");
        folder.Write("templates/B.template.yaml", "children:\n  - template: A\n");
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - template: A\n");
        using var runner = new HeadlessRunner();
        var errors = ContentFolder.Errors(folder.Loader(), runner);
        Assert.Contains(errors, e => e.Message.Contains("template 'A' contains itself (A > B > A)", StringComparison.Ordinal));
    }

    [Fact]
    public void Templates_that_multiply_each_other_stop_at_a_limit()
    {
        using var folder = new ContentFolder();
        // Each level holds ten of the one below: 10^8 objects if nothing stopped it.
        for (int i = 0; i < 8; i++)
            folder.Write($"templates/L{i}.template.yaml", "children:\n" + string.Concat(Enumerable.Repeat($"  - template: L{i + 1}\n", 10)));
        folder.Write("templates/L8.template.yaml", "name: Leaf\n");
        folder.Write("scenes/Main.scene.yaml", "objects:\n  - template: L0\n");
        using var runner = new HeadlessRunner();
        var errors = ContentFolder.Errors(folder.Loader(), runner);
        Assert.Contains(errors, e => e.Message.Contains("more than 100000 objects", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_with_errors_does_not_half_load_and_the_game_falls_back_to_the_first_scene()
    {
        using var folder = new ContentFolder();
        folder.Write("build.yaml", "scenes: [Title, Broken]\n");
        folder.Write("scenes/Title.scene.yaml", "objects:\n  - name: Menu\n    components:\n      - kind: Probe\n");
        // The first object is fine; the error is in the last one.
        folder.Write("scenes/Broken.scene.yaml", "objects:\n  - name: Fine\n    components:\n      - kind: Probe\n  - name: Bad\n    components:\n      - kind: Probe\n        Peer: /Nobody\n");
        using var runner = new HeadlessRunner();
        var loader = folder.Loader();
        runner.Runtime.Scenes.AddSource(new ContentSceneSource(loader));
        runner.Runtime.Scenes.SetBuildList(loader.ReadBuildList());
        Assert.True(runner.Runtime.Scenes.LoadNow("Title"));

        runner.Runtime.Scenes.Load("Broken");
        runner.Step();

        Assert.Equal("Title", runner.Runtime.Scenes.ActiveSceneName);
        Assert.Null(runner.Runtime.Graph.FindByName("Fine"));
        Assert.Equal(1, runner.Runtime.Graph.LiveComponentCount);
        Assert.Contains(runner.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("scenes/Broken.scene.yaml:8:15", StringComparison.Ordinal));
    }

    [Fact]
    public void Build_list_errors_name_the_missing_scene()
    {
        using var folder = new ContentFolder();
        folder.Write("build.yaml", "scenes:\n  - Main\n  - Missing\n");
        folder.Write("scenes/Main.scene.yaml", "objects: []\n");
        var e = Assert.Throws<ContentException>(() => folder.Loader().ReadBuildList());
        var error = Assert.Single(e.Errors);
        Assert.Equal(("build.yaml", 3, 5), (error.File, error.Line, error.Column));
        Assert.Contains("there is no scene 'Missing'", error.Message, StringComparison.Ordinal);
    }
}
