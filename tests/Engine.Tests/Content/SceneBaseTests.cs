/*
 * Checks the base key of a scene file from both sides. One test builds a chain of three scenes and
 * looks at object order, references and event calls across them. The other feeds bad base values
 * to the loader and expects an error at the right file and line.
 */
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

/// <summary>A scene that builds on another scene's file: the base's objects first, then its own.</summary>
public sealed class SceneBaseTests
{
    [Fact]
    public void A_scene_gets_its_bases_objects_first_and_its_own_can_reference_and_wire_them()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Level.scene.yaml", "objects:\n  - name: Lamp\n    components:\n      - kind: Probe\n        Value: 4\n");
        // Here base stands after the objects, while Main puts it first, so its place in the file
        // must not matter. Peer and OnUse both name Lamp, which exists only in Level.
        folder.Write("scenes/Tour.scene.yaml", "objects:\n  - name: Pilot\n    components:\n      - kind: Probe\n        Peer: /Lamp:Probe\n      - kind: KitchenSink\n        OnUse: [{target: /Lamp:Probe, method: Ping}]\nbase: Level\n");
        // Main builds on Tour and Tour on Level, so the expected order is Lamp, Pilot, Extra.
        folder.Write("scenes/Main.scene.yaml", "base: Tour\nobjects:\n  - name: Extra\n");
        using var runner = new HeadlessRunner();

        var scene = ContentFolder.Build(folder.Loader(), runner);

        Assert.Equal(["Lamp", "Pilot", "Extra"], scene.RootObjects.Select(o => o.Name));
        var lamp = ContentFolder.Get<Probe>(scene, "/Lamp");
        Assert.Equal(4, lamp.Value);
        Assert.Same(lamp, ContentFolder.Get<Probe>(scene, "/Pilot").Peer);
        ContentFolder.Get<KitchenSink>(scene, "/Pilot").OnUse.Invoke();
        Assert.Equal(1, lamp.Calls);
    }

    /// <summary>
    /// Each row holds Main's text, then the file, line and message expected. The loop is reported
    /// in Loop.scene.yaml, because the base key there leads back to Main.
    /// </summary>
    public static TheoryData<string, string, int, string> Broken => new()
    {
        { "base: Nowhere\nobjects: []\n", "scenes/Main.scene.yaml", 1, "there is no scene named 'Nowhere' to build on" },
        { "base: [Level]\nobjects: []\n", "scenes/Main.scene.yaml", 1, "expected the name of a scene to build on" },
        { "base: Loop\nobjects: []\n", "scenes/Loop.scene.yaml", 1, "scenes build on each other in a loop (Main -> Loop -> Main)" },
        { "bases: Level\nobjects: []\n", "scenes/Main.scene.yaml", 1, "unknown scene key 'bases' (expected base or objects)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_bad_base_is_an_error_at_its_line_not_a_crash(string main, string file, int line, string message)
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Level.scene.yaml", "objects:\n  - name: Lamp\n");
        folder.Write("scenes/Loop.scene.yaml", "base: Main\nobjects: []\n");
        folder.Write("scenes/Main.scene.yaml", main);
        using var runner = new HeadlessRunner();

        var errors = ContentFolder.Errors(folder.Loader(), runner);

        // Exactly one error may carry the message, though other errors may stand beside it.
        var e = Assert.Single(errors, x => x.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((file, line), (e.File, e.Line));
    }
}
