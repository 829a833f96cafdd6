/*
 * Checks how YAML values become component fields and object settings. Each row of Kinds pairs a
 * YAML fragment with a check; LoadSink puts the fragment under a KitchenSink component, builds the
 * scene and returns the component for the check to read. The last test covers the keys of the
 * object itself, such as layer and transform, which do not pass through LoadSink.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class FieldBindingTests
{
    /// <summary>
    /// Folder and runner are disposed on return, so checks may only read what the built objects
    /// already hold. /Target, with a Probe whose Value is 7, is there for fragments that refer to
    /// another object.
    /// </summary>
    private static KitchenSink LoadSink(string fields)
    {
        using var folder = new ContentFolder();
        // The fragment lands at column 8 of the written file, level with "kind", so its keys
        // belong to the KitchenSink entry.
        folder.Write("scenes/Main.scene.yaml", $$"""
            objects:
              - name: Target
                components:
                  - kind: Probe
                    Value: 7
              - name: Sink
                components:
                  - kind: KitchenSink
                    {{Indent(fields, 8)}}
            """);
        // The template and the asset are written for every row, so that fragments naming Spawnable
        // or assets/Probe.asset.yaml resolve.
        folder.Write("templates/Spawnable.template.yaml", "components:\n  - kind: Probe\n");
        folder.Write("assets/Probe.asset.yaml", "kind: ProbeAsset\nLevel: 3\n");
        using var runner = new HeadlessRunner();
        var scene = ContentFolder.Build(folder.Loader(), runner);
        return ContentFolder.Get<KitchenSink>(scene, "/Sink");
    }

    /// <summary>
    /// Indents all lines but the first, which already stands at its place in the scene text: "a\nb"
    /// with 8 keeps "a" and puts eight spaces before "b".
    /// </summary>
    private static string Indent(string text, int spaces) =>
        string.Join("\n" + new string(' ', spaces), text.Split('\n'));

    public static TheoryData<string, Action<KitchenSink>> Kinds => new()
    {
        { "Flag: true", s => Assert.True(s.Flag) },
        { "Count: -42", s => Assert.Equal(-42, s.Count) },
        { "Big: 9000000000", s => Assert.Equal(9_000_000_000L, s.Big) },
        { "Small: 255", s => Assert.Equal((byte)255, s.Small) },
        { "Speed: 1.25", s => Assert.Equal(1.25f, s.Speed) },
        { "Speed: -.inf", s => Assert.Equal(float.NegativeInfinity, s.Speed) },
        { "Precise: 0.1", s => Assert.Equal(0.1, s.Precise) },
        { "Label: \"42\"", s => Assert.Equal("42", s.Label) },
        { "Label: plain words", s => Assert.Equal("plain words", s.Label) },
        { "Label: ~", s => Assert.Null(s.Label) },
        { "Facing: Right", s => Assert.Equal(Facing.Right, s.Facing) },
        { "Senses: [Sight, Smell]", s => Assert.Equal(Senses.Sight | Senses.Smell, s.Senses) },
        { "Senses: \"Hearing, Smell\"", s => Assert.Equal(Senses.Hearing | Senses.Smell, s.Senses) },
        { "Offset: [1.5, -2]", s => Assert.Equal(new Vector2(1.5f, -2f), s.Offset) },
        { "Where: [1, 2]", s => Assert.Equal(new Vector3(1, 2, 0), s.Where) },
        { "Where: {x: 1, y: 2, z: 3}", s => Assert.Equal(new Vector3(1, 2, 3), s.Where) },
        { "Quad: [1, 2, 3, 4]", s => Assert.Equal(new Vector4(1, 2, 3, 4), s.Quad) },
        { "Tint: \"#FF8000\"", s => Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), s.Tint) },
        { "Tint: \"#FF800080\"", s => Assert.Equal(128 / 255f, s.Tint.A) },
        { "Tint: [0.25, 0.5, 0.75, 2]", s => Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 2f), s.Tint) },
        { "Falloff: [[0, 0, 0, 2], [1, 1, 0, 0]]", s =>
            {
                // The four numbers fill the key in constructor order, starting with the time.
                Assert.Equal(new FloatCurveKey(0, 0, 0, 2), s.Falloff!.Keys[0]);
                Assert.Equal(1f, s.Falloff.Evaluate(1f));
            } },
        { "Falloff: [{time: 1, value: 5}, {time: 0, value: 1, outTangent: 1}]", s =>
            {
                Assert.Equal(0f, s.Falloff!.Keys[0].Time); // sorted by time
                // The tangent was written on the second entry, so finding it on the first key
                // shows that sorting moves whole keys.
                Assert.Equal(1f, s.Falloff.Keys[0].OutTangent);
            } },
        { "Sky: {mode: Fixed, colors: [[0, \"#000000\"], {time: 1, color: \"#FFFFFF\"}], alphas: [[0, 1], [1, 0.5]]}", s =>
            {
                Assert.Equal(GradientMode.Fixed, s.Sky!.Mode);
                // One colour key is written as a pair and the other as a mapping; both forms may
                // stand in one list.
                Assert.Equal(2, s.Sky.ColorKeys.Count);
                Assert.Equal(0.5f, s.Sky.AlphaKeys[1].Alpha);
            } },
        { "Numbers: [3, 1, 2]", s => Assert.Equal([3, 1, 2], s.Numbers) },
        { "Words: [a, b]", s => Assert.Equal(["a", "b"], s.Words) },
        { "Shadow: {Offset: 2, Tint: \"#FFFFFF\"}", s =>
            {
                Assert.Equal(2f, s.Shadow.Offset);
                Assert.Equal(Color.White, s.Shadow.Tint);
                Assert.Equal(Vector2.One, s.Shadow.Scale); // unnamed fields keep their defaults
            } },
        { "Part: {Index: 4, Label: wheel}", s => Assert.Equal(new PartData { Index = 4, Label = "wheel" }, s.Part) },
        { "Parts: [{Index: 1}, {Index: 2, Label: b}]", s => Assert.Equal(2, s.Parts[1].Index) },
        { "Steps: [{kind: WaitStep, Duration: 1}, {kind: MoveStep, Duration: 2, To: [1, 1], Target: /Target}]", s =>
            {
                // The kind entry chooses the class of each list element, so one list can hold
                // different step types.
                Assert.IsType<WaitStep>(s.Steps[0]);
                var move = Assert.IsType<MoveStep>(s.Steps[1]);
                Assert.Equal(2f, move.Duration);
                // The path names only the object, and the component on it is found from the
                // field's type.
                Assert.Equal("Target", move.Target!.SceneObject.Name);
            } },
        { "Other: /Target", s => Assert.Equal("Target", s.Other!.Name) },
        { "Other: ~", s => Assert.Null(s.Other) },
        { "OtherTransform: /Target", s => Assert.Equal("Target", s.OtherTransform!.SceneObject.Name) },
        { "OtherProbe: /Target", s => Assert.Equal(7, s.OtherProbe!.Value) },
        { "OtherProbe: /Target:Probe", s => Assert.Equal(7, s.OtherProbe!.Value) },
        { "AnyComponent: /Target:Probe", s => Assert.IsType<Probe>(s.AnyComponent) },
        { "Spawn: Spawnable", s => Assert.True(s.Spawn!.IsTemplate) },
        { "OtherProbe: Spawnable:Probe", s => Assert.True(s.OtherProbe!.SceneObject.IsTemplate) },
        { "Spawn: templates/Spawnable.template.yaml", s => Assert.NotNull(s.Spawn!.GetComponent<Probe>()) },
        { "Data: assets/Probe.asset.yaml", s => Assert.Equal(3, s.Data!.Level) },
        { "OnUse: [{target: /Target:Probe, method: Ping}, {target: /Target, method: SetActive, arg: false}]", s =>
            {
                Assert.Equal(2, s.OnUse.Calls.Count);
                // The argument stays a boolean and is not turned into text.
                Assert.Equal(false, s.OnUse.Calls[1].Argument);
            } },
        { "OnAmount: [{target: /Target:Probe, method: Take}]", s => Assert.Equal("Take", s.OnAmount.Calls[0].Method) },
        { "Table: {keyData: [a, b, a], valueData: [1, 2, 3]}", s =>
            {
                Assert.Equal(3, s.Table.Map["a"]); // a later pair with the same key wins
                Assert.Equal(2, s.Table.Map["b"]);
                // The table is rebuilt once for the whole load, not once per pair.
                Assert.Equal(1, s.Table.Rebuilds);
            } },
        { "Maybe: 2.5", s => Assert.Equal(2.5f, s.Maybe) },
        { "Maybe: ~", s => Assert.Null(s.Maybe) },
        { "_groundAcceleration: 30", s => Assert.Equal(30f, s.GroundAcceleration) },
        { "PlayStartupAnimation: true", s => Assert.True(s.PlaysStartupAnimation) },
    };

    /// <summary>
    /// Each row loads a scene of its own, so no row sees values set by another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_field_kind_binds_from_yaml(string field, Action<KitchenSink> check) => check(LoadSink(field));

    [Fact]
    public void Object_keys_set_name_tag_layer_active_and_transform()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Root
                tag: Player
                layer: Interactable
                active: false
                transform: { position: [1, 2, 3], rotation: 45, scale: 2 }
                children:
                  - name: Child
                    layer: 5
                    transform: { scale: [1, 3] }
            """);
        using var runner = new HeadlessRunner();
        var scene = ContentFolder.Build(folder.Loader(), runner);
        var root = scene.FindByPath("/Root")!;
        Assert.Equal("Player", root.Tag);
        // Here the layer is given by name; the child below gives it as the number 5.
        Assert.Equal(Layers.NameToLayer("Interactable"), root.Layer);
        Assert.False(root.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(45f, root.Transform.LocalRotation);
        // A single number scales all three axes.
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        var child = scene.FindByPath("/Root/Child")!;
        Assert.Equal(5, child.Layer);
        // With two numbers the z scale stays 1, unlike a plain vector field, where [1, 2] leaves z
        // at 0. The parent's scale of 2 does not enter the local value.
        Assert.Equal(new Vector3(1, 3, 1), child.Transform.LocalScale);
    }
}
