/*
 * Walks a bot through the village and checks by on-screen alpha that a control prompt is visible
 * in its own area and no other, then that the pad prompts swap pictures with the pad family. The
 * walk is one continuous run: each check depends on where the previous leg left the child, so the
 * legs cannot be reordered. CultureBot supplies the puzzle legs and the object lookup,
 * CultureRegionTests the opened scene and the list of players.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Menus;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Regions;

/// <summary>The village's control prompts: each shows while the child stands where its control is first needed.</summary>
public sealed class CulturePromptTests
{
    /// <summary>
    /// The names are spliced into scene paths under /Tutorial, so an entry must match an object's
    /// name there.
    /// </summary>
    private static readonly string[] Areas = { "Walk", "Jump", "Climb", "Interact" };

    /// <summary>How visible an area's keyboard prompt is on screen (its groups' alphas multiplied).</summary>
    private static float Shown(string area, string device = "Keys")
    {
        UIGroup.Resolve(CultureBot.Obj($"/Tutorial/{area}/Prompt Canvas/{device}/Icon"), out float alpha, out _, out _);
        return alpha;
    }

    /// <summary>
    /// Passing null for area demands that all four prompts are hidden, since no name equals null.
    /// Stop the child before calling, because half a second passes here before anything is
    /// measured.
    /// </summary>
    private static void OnlyShown(SceneHarness h, string? area, string where)
    {
        h.Run(0.5f); // the fade in or out
        foreach (var a in Areas)
        {
            bool expected = a == area;
            float alpha = Shown(a);
            if (expected) Assert.True(alpha > 0.95f, $"{where}: the {a} prompt shows ({alpha}) at {h.Position}");
            else Assert.True(alpha < 0.01f, $"{where}: the {a} prompt is hidden ({alpha}) at {h.Position}");
            Assert.True(Shown(a, "Pad") < 0.01f, $"{where}: no pad prompt while keys are in use ({a})");
        }
    }

    [Theory, MemberData(nameof(CultureRegionTests.Players), MemberType = typeof(CultureRegionTests))]
    public void Walking_the_village_shows_each_prompt_inside_its_area_and_hides_it_after(Player player)
    {
        using var h = CultureRegionTests.Open(player);
        var bot = new CultureBot(h, player);
        h.Step(2);
        // Checked before the wake-up, so that the active check after it proves that waking is what
        // turned the prompts on.
        Assert.False(CultureBot.Obj("/Tutorial").ActiveInHierarchy, "the prompts wait for the opening");

        bot.WakeUp();
        Assert.True(CultureBot.Obj("/Tutorial").ActiveInHierarchy);
        OnlyShown(h, "Walk", "woken");

        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 4.8f, 5f));
        h.StopMoving();
        OnlyShown(h, "Jump", "at the low wall");

        bot.OverTheLowWall();
        OnlyShown(h, null, "over the wall");

        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > 15f, 6f));
        h.StopMoving();
        OnlyShown(h, "Climb", "at the ladder");

        bot.UpTheLadderAndOverTheLedge();
        OnlyShown(h, null, "down the far ladder");

        bot.ReadsTheStone("/Lorestone 1", 26f, close: "Pause");
        // Stopping up to 0.4 short of the switch here, and within 0.4 past it on the way back,
        // tests the same area from both sides.
        Assert.True(h.MoveUntil(Vector2.UnitX, () => h.Position.X > CultureBot.TimerSwitchX - 0.4f, 6f));
        h.StopMoving();
        OnlyShown(h, "Interact", "at the light row's switch");

        bot.TheLightRowDoor(failFirst: false);
        OnlyShown(h, null, "through the door");

        // Walking back into an area shows its prompt again.
        Assert.True(h.MoveUntil(-Vector2.UnitX, () => h.Position.X < CultureBot.TimerSwitchX + 0.4f, 8f));
        h.StopMoving();
        OnlyShown(h, "Interact", "back at the switch");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Each_pad_prompt_shows_the_picture_of_the_connected_pad_family()
    {
        using var h = CultureRegionTests.Open(Player.Oska);
        h.Step(2);
        new CultureBot(h, Player.Oska).WakeUp();
        foreach (var a in Areas)
        {
            var pad = CultureBot.Obj($"/Tutorial/{a}/Prompt Canvas/Pad").GetComponent<TutorialAnimation>()!;
            var face = CultureBot.Obj($"/Tutorial/{a}/Prompt Canvas/Pad/Icon/Face").GetComponent<Image>()!;
            Assert.Same(pad.GamepadSensitiveImage, face);
            Assert.NotNull(pad.Sprite_XInput);
            Assert.NotNull(pad.Sprite_Dualshock);
            // The checks below need two distinct pictures: with one shared picture, a call that
            // changed nothing could still pass.
            Assert.NotSame(pad.Sprite_XInput, pad.Sprite_Dualshock);
            pad.OnChangeGamepadType(DeviceHandler.GamepadType.XInput);
            Assert.Same(pad.Sprite_XInput, face.Sprite);
            pad.OnChangeGamepadType(DeviceHandler.GamepadType.Dualshock);
            Assert.Same(pad.Sprite_Dualshock, face.Sprite);
        }
    }
}
