/*
 * Loads player inputs and action references from template files and checks that both end up on the
 * same action. The constructor fills a temporary folder with a copy of the game's default asset,
 * one working template and one template whose input asset has a bad binding. Each test starts an
 * InputFixture before it loads, so that an input system is running, and Dispose deletes the
 * folder.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

/// <summary>Names a gameplay action in content, as the input handler's run and hold references do.</summary>
public sealed class RunReleaseWatcher : Behaviour
{
    /// <summary>
    /// Filled from the template's Asset and Action pair; Resolve turns that pair into the action
    /// itself.
    /// </summary>
    public InputActionReference Run = new();
}

public sealed class InputContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random part keeps their folders apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lorestone-input-content-" + Guid.NewGuid().ToString("N"));

    public InputContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "input"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        string real = InputAssetFiles.FindContentRoot()!;
        File.Copy(Path.Combine(real, "input", "Default.input.yaml"), Path.Combine(_root, "input", "Default.input.yaml"));
        File.WriteAllText(Path.Combine(_root, "templates", "Input.template.yaml"), """
            name: Input
            components:
              - kind: PlayerInput
                Actions: input/Default.input.yaml
                DefaultMap: UI
              - kind: RunReleaseWatcher
                Run: { Asset: input/Default.input.yaml, Action: Default/Run }
            """);
        File.WriteAllText(Path.Combine(_root, "templates", "Broken.template.yaml"), """
            name: Broken
            components:
              - kind: PlayerInput
                Actions: input/Missing.input.yaml
            """);
        // The file does exist, whatever its name says, and its YAML is well formed. The unknown
        // key is in the bindings entry on the fifth line, which is where the expected ":5:" comes
        // from.
        File.WriteAllText(Path.Combine(_root, "input", "Missing.input.yaml"), "maps:\n  - name: A\n    actions:\n      - name: J\n        bindings: [\"<Keyboard>/nokey\"]\n");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_template_names_the_asset_by_path_and_a_reference_finds_the_same_action()
    {
        using var fx = new InputFixture();
        var content = new ContentLoader(_root);
        var copy = SceneObject.Copy(content.LoadTemplate("Input"));
        var player = copy.GetComponent<PlayerInput>()!;
        var watcher = copy.GetComponent<RunReleaseWatcher>()!;

        // The map comes from the template's DefaultMap; a player set up without one starts on
        // "Default".
        Assert.Equal("UI", player.CurrentMap!.Name);
        // The same instance is required, not an equal one: a handler added through the reference
        // would otherwise sit on an action that the player does not drive.
        Assert.Same(player.FindAction("Default/Run"), watcher.Run.Resolve());
    }

    [Fact]
    public void A_broken_input_asset_is_a_content_error_with_its_position()
    {
        using var fx = new InputFixture();
        var content = new ContentLoader(_root);

        // The bad binding already surfaces while the template loads, before an object is copied
        // from it.
        var e = Assert.Throws<ContentException>(() => content.LoadTemplate("Broken"));

        Assert.Contains("<Keyboard> has no control 'nokey'", e.Message);
        Assert.Contains("input/Missing.input.yaml:5:", e.Message);
    }
}
