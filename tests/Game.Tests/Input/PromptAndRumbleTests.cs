/*
 * Checks what the player sees and feels for the device in use: tutorial prompts that follow
 * keyboard or pad, pad rumble, and labels that name the bound controls. Build makes a tutorial
 * area with one prompt for each of the two input types, and PickUp makes a pad the current device
 * by adding it and pressing a button. Each test creates its InputRig first, then its own scene
 * objects, and steps frames before reading what changed.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.UI;
using Lorestone.Game.Input;
using Lorestone.Game.Menus;

namespace Lorestone.Game.Tests.Input;

public sealed class PromptAndRumbleTests
{
    private sealed class Prompts
    {
        public TutorialTriggerDelegate Area = null!;
        public TutorialAnimation Keys = null!, Pad = null!;
        public UIGroup KeysGroup = null!, PadGroup = null!;
        public Image PadImage = null!;
        /// <summary>
        /// Two separate instances, so that Assert.Same can tell which family's picture was chosen.
        /// </summary>
        public Sprite Xbox = new(), Ps = new();
    }

    private static Prompts Build()
    {
        var p = new Prompts();
        var area = new SceneObject("Tutorial Area");
        // Inactive while it is built, so the prompts wake with their input type, image and sprites
        // already set.
        area.SetActive(false);
        p.Area = area.AddComponent<TutorialTriggerDelegate>();
        var keys = new SceneObject("Keys Prompt");
        keys.Transform.SetParent(area.Transform);
        p.KeysGroup = keys.AddComponent<UIGroup>();
        p.Keys = keys.AddComponent<TutorialAnimation>();
        p.Keys.Input = DeviceHandler.InputType.MK;
        var pad = new SceneObject("Pad Prompt");
        pad.Transform.SetParent(area.Transform);
        p.PadGroup = pad.AddComponent<UIGroup>();
        p.PadImage = pad.AddComponent<Image>();
        p.Pad = pad.AddComponent<TutorialAnimation>();
        p.Pad.Input = DeviceHandler.InputType.GAMEPAD;
        p.Pad.GamepadSensitiveImage = p.PadImage;
        p.Pad.Sprite_XInput = p.Xbox;
        p.Pad.Sprite_Dualshock = p.Ps;
        area.SetActive(true);
        return p;
    }

    /// <summary>
    /// Adding a pad is not enough to switch to it; the button press does that. The release leaves
    /// no control held for the steps that follow.
    /// </summary>
    private static void PickUp(InputRig rig, ScriptedInputDevice pad)
    {
        rig.System.AddDevice(pad);
        pad.Press("buttonNorth");
        rig.Runner.Step(2);
        pad.Release("buttonNorth");
        rig.Runner.Step(2);
    }

    [Fact]
    public void Picking_up_a_pad_inside_the_area_switches_to_the_pad_prompt_with_its_family_picture()
    {
        using var rig = new InputRig();
        var p = Build();
        rig.Runner.Step(2);
        p.Area.Show();
        rig.Runner.Step(1);
        Assert.True(p.Keys.Playing);
        // The pairs are keys first, pad second: the keys prompt is visible and the pad prompt
        // hidden.
        Assert.Equal((1f, 0f), (p.KeysGroup.Alpha, p.PadGroup.Alpha));

        PickUp(rig, ScriptedInputDevice.Gamepad("Xbox Wireless Controller"));
        Assert.Equal((0f, 1f), (p.KeysGroup.Alpha, p.PadGroup.Alpha));
        Assert.True(p.Pad.Playing);
        Assert.False(p.Keys.Playing);
        Assert.Same(p.Xbox, p.PadImage.Sprite);

        // The input type stays GAMEPAD here, so just the family changes and the same image must
        // swap its sprite.
        PickUp(rig, ScriptedInputDevice.Gamepad("Wireless Controller"));
        Assert.Same(p.Ps, p.PadImage.Sprite);

        p.Area.Hide();
        rig.Runner.Step(1);
        Assert.False(p.Pad.Playing);
        Assert.Equal(1f, p.PadGroup.Alpha); // leaving stops the prompt; its visibility follows the device
    }

    [Fact]
    public void Vibration_runs_only_on_a_pad_and_a_pad_that_cannot_rumble_is_said_once()
    {
        using var rig = new InputRig();
        var rumble = new SceneObject("Rumble").AddComponent<VibrationController>();
        rumble.LowFreq = 0.6f;
        rumble.HighFreq = 0.3f;
        rig.Runner.Step(1);
        var pad = ScriptedInputDevice.Gamepad("Xbox Wireless Controller");
        rig.System.AddDevice(pad);

        rumble.Vibrate(); // keys and mouse in use
        // The pad is connected but not yet picked up, so its motors must stay still.
        Assert.Equal((0f, 0f), pad.Motors);

        PickUp(rig, pad);
        rumble.Vibrate();
        // Motors holds the low frequency first, then the high one.
        Assert.Equal((0.6f, 0.3f), pad.Motors);
        rumble.StopVibration();
        Assert.Equal((0f, 0f), pad.Motors);

        pad.CanRumble = false;
        // Called twice so that the count below shows the second failure adds no further log line.
        rumble.Vibrate();
        rumble.Vibrate();
        Assert.False(rumble.Rumbling);
        Assert.Equal(1, rig.Runner.Context.Log.Entries.Count(e => e.Message.Contains("cannot rumble")));
    }

    /// <summary>
    /// The scheme chooses which binding is named, so Jump reads "Space" for MK and "A" for XInput
    /// even with no pad connected. For a composite the indices pick the parts, joined by "and": 0
    /// and 1 give "E and Left Click", while in 1 and 99 the index past the end is skipped, leaving
    /// "Left Click".
    /// </summary>
    public static TheoryData<string, bool, int[], string, string> Displays => new()
    {
        { "Default/Jump", false, Array.Empty<int>(), "MK", "Space" },
        { "Default/Jump", false, Array.Empty<int>(), "XInput", "A" },
        { "Default/Action", true, new[] { 0, 1 }, "MK", "E and Left Click" },
        { "Default/Action", true, new[] { 1, 99 }, "MK", "Left Click" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void The_label_names_the_bound_controls(string action, bool composite, int[] indices, string scheme, string expected)
    {
        using var rig = new InputRig();
        var o = new SceneObject("Hint");
        // Kept inactive until the reference, indices and scheme are set, so the label is first
        // worked out from complete settings.
        o.SetActive(false);
        o.AddComponent<TextLabel>();
        var display = o.AddComponent<DisplayBinding>();
        display.ActionReference = new InputActionReference { Asset = rig.Asset, Action = action };
        display.IsComposite = composite;
        display.CompositeIndeces = indices;
        display.Scheme = scheme;
        o.SetActive(true);
        rig.Runner.Step(1);
        Assert.Equal(expected, display.Shown);
    }
}
