/*
 * Checks the loader that turns YAML into input action assets. The first test loads the shipped
 * files and looks up the maps, actions and schemes by name, so renaming one of them in the content
 * breaks it. The second passes faulty YAML to Parse and expects a null asset along with a message
 * in the caller's error list.
 */
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Tests.Input;

public class AssetLoaderTests
{
    [Fact]
    public void The_game_assets_load_with_the_maps_actions_and_schemes_the_game_calls_by_name()
    {
        var general = InputFixture.LoadDefaultAsset();
        Assert.Equal("Default", general.Name);
        foreach (string a in (string[])["Move", "Jump", "Run", "Action", "ActionHold", "SecondaryAction", "Pause", "Cancel"])
            Assert.NotNull(general.FindMap("Default")!.FindAction(a));
        foreach (string a in (string[])["Navigate", "Submit", "Cancel"])
            Assert.NotNull(general.FindMap("UI")!.FindAction(a));
        // Compares the order of the schemes as well as their names, so reordering them in the file
        // fails too.
        Assert.Equal(["MK", "Dualshock", "XInput"], general.ControlSchemes.Select(s => s.Name));
        Assert.Equal(InputInteractionKind.Hold, general.FindAction("ActionHold")!.Interaction.Kind);
        Assert.Equal(GamepadFamily.Dualshock, general.FindControlScheme("Dualshock")!.GamepadFamily);

        var touch = InputFixture.LoadContent("input/Touch.input.yaml");
        Assert.NotNull(touch.FindAction("TouchInteractSpecial"));
        Assert.Equal(InputValueType.Vector2, touch.FindAction("Point")!.ValueType);
    }

    [Theory]
    [InlineData("maps:\n  - name: A\n    actions:\n      - name: J\n        colour: red\n", "t.input.yaml:5:9: unknown field 'colour'")]
    [InlineData("maps:\n  - name: A\n    actions:\n      - name: J\n        bindings:\n          - path: <Keyboard>/nokey\n", "t.input.yaml:6:13: '<Keyboard>/nokey': <Keyboard> has no control 'nokey'")]
    [InlineData("maps:\n  - name: A\n    actions:\n      - name: J\n        interaction: hold(duration=-1)\n", "t.input.yaml:5:22: hold duration '-1' is not a number above 0")]
    [InlineData("maps:\n  - name: A\n    actions:\n      - name: M\n        bindings:\n          - { composite: 2DVector, up: <Keyboard>/w }\n", "t.input.yaml:6:13: the 2DVector composite lacks its 'down' part")]
    [InlineData("maps:\n  - name: A\n    actions:\n      - name: J\n        bindings:\n          - { path: <Keyboard>/j, groups: [Mk2] }\nschemes:\n  - { name: MK, devices: [<Keyboard>] }\n", "action 'A/J' has a binding in group 'Mk2', which is no control scheme")]
    [InlineData("maps:\n  - name: A\nschemes:\n  - { name: Pad, devices: [<Joystick>] }\n", "t.input.yaml:4:28: '<Joystick>' names an unknown device")]
    [InlineData("maps: [\n", "t.input.yaml:")]
    [InlineData("maps:\n  - name: A\n  - name: A\n", "t.input.yaml:3:5: the map 'A' is defined twice")]
    public void Mistakes_are_reported_with_position_and_the_asset_is_not_used(string yaml, string expected)
    {
        var errors = new List<string>();

        var asset = InputActionAssetLoader.Parse(yaml, "t.input.yaml", errors);

        // One mistake discards the whole asset, even where the rest of the text is valid, so
        // callers get null and not a partly filled asset.
        Assert.Null(asset);
        // Looks for the expected text within any entry, so further errors or longer messages do
        // not fail the test.
        Assert.Contains(errors, e => e.Contains(expected));
    }
}
