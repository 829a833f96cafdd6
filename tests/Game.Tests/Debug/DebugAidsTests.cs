/*
 * Drives the playground's testing aids through a scene harness with a scripted keyboard and mouse,
 * and checks what they do to the character, the companion, the clock and the screen. Tests that
 * need the aids open the scene with development set to true; one opens it without and expects them
 * to be inactive. The label and time toggle tests need no scene and build a single object inside a
 * game fixture. Each test makes and disposes its own harness or fixture, because objects and time
 * are reached through static members.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Companion;
using Lorestone.Game.Debug;
using Lorestone.Game.Tests.Harness;
using Lorestone.Game.Tests.Menus;

namespace Lorestone.Game.Tests.Debug;

/// <summary>The testing aids in the playground: only in development builds, checkpoints that move the character and the companion, the frame-rate line, the time freeze and the screenshot key.</summary>
public sealed class DebugAidsTests
{
    /// <summary>
    /// In the order of the handler's list, which also decides the F key: Flat is F1, Hill F2, Ledge
    /// F3 and Overhang F4.
    /// </summary>
    private static readonly string[] PlaygroundCheckpoints = ["Flat", "Hill", "Ledge", "Overhang"];

    /// <summary>
    /// Finds active objects only, so it throws in a scene opened without development.
    /// </summary>
    private static DebugCheckpointHandler Handler() =>
        Objects.FindFirst<DebugCheckpointHandler>() ?? throw new InvalidOperationException("no checkpoint list");

    [Fact]
    public void Without_development_the_aids_are_switched_off()
    {
        using var h = new SceneHarness("90_Playground");
        h.Settle();
        // The aids are still in the scene, just inactive, so the search has to include inactive
        // objects.
        var aids = Objects.FindFirst<DevelopmentOnly>(includeInactive: true)!;
        Assert.False(aids.SceneObject.ActiveInHierarchy);
        Assert.Null(Objects.FindFirst<DebugCheckpointHandler>());
        var start = h.Position;
        // F3 would jump to Ledge if the aids were on; an unchanged x shows that the key does
        // nothing.
        h.Keyboard.Press(Key.F3);
        h.Step(2);
        h.Keyboard.Release(Key.F3);
        h.Run(0.5f);
        Assert.Equal(start.X, h.Position.X, 2);
    }

    [Fact]
    public void The_list_has_a_button_per_checkpoint_left_to_right_named_after_it()
    {
        using var h = new SceneHarness("90_Playground", development: true);
        var handler = Handler();
        Assert.Equal(PlaygroundCheckpoints, handler.Checkpoints.Select(c => c.Label));
        Assert.Equal(PlaygroundCheckpoints, handler.Buttons.Select(b => b.SceneObject.Name));
        Assert.Equal(PlaygroundCheckpoints, handler.Buttons.Select(b => b.SceneObject.GetComponentInChildren<TextLabel>()!.Text));
        Assert.All(handler.Buttons, b => Assert.True(b.SceneObject.ActiveInHierarchy));
        // stacked down the list, one below the other
        var ys = handler.Buttons.Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToArray();
        // Pairs each height with the next one and wants a strict drop, so two buttons at the same
        // height fail as well.
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.First > p.Second), string.Join(", ", ys));
    }

    public static TheoryData<string, bool> Jumps => new()
    {
        // checkpoint, by its button (else by its F key)
        { "Hill", true }, { "Ledge", true }, { "Overhang", false }, { "Flat", false },
    };

    [Theory, MemberData(nameof(Jumps))]
    public void A_checkpoint_puts_the_character_and_the_companion_there_and_raises_its_event(string label, bool byButton)
    {
        using var h = new SceneHarness("90_Playground", development: true);
        h.Settle();
        var companion = SceneObject.Copy(h.Content.LoadTemplate("Companion")).GetComponentInChildren<CompanionController>()!;
        // Gives the freshly copied companion two frames in the scene before the jump is asked for.
        h.Step(2);
        var handler = Handler();
        int index = handler.Checkpoints.Select(c => c.Label).ToList().IndexOf(label);
        var checkpoint = handler.Checkpoints[index];
        // Counts the calls instead of setting a flag, so that an event raised twice by one press
        // fails the test.
        int raised = 0;
        checkpoint.triggerEvent.AddListener(() => raised++);
        var target = checkpoint.Transform.Position;

        if (byButton) new MenuDriver(h, MenuInput.Mouse).Press("/DebugAids/Checkpoints/" + label);
        else
        {
            // Relies on the F keys having consecutive values in Key: Overhang has index 3, and F1
            // + 3 is F4.
            h.Keyboard.Press(Key.F1 + index);
            h.Step(1);
            h.Keyboard.Release(Key.F1 + index);
        }
        h.Step(1);

        Assert.Equal(1, raised);
        Assert.Equal(target.X, h.Position.X, 2);
        Assert.InRange(h.Position.Y, target.Y - 0.1f, target.Y + 0.1f);
        // Depth is left out, and the companion may stand up to 1.5 units away, whereas the
        // character has to be on the spot.
        Assert.InRange(Vector2.Distance(new(companion.Transform.Position.X, companion.Transform.Position.Y), new(target.X, target.Y)), 0f, 1.5f);
        h.Run(1f);
        Assert.True(h.States.IsGrounded, "it stands where it landed");
        // Looser than the check right after the jump, one decimal instead of two, because a second
        // of physics has passed since.
        Assert.Equal(target.X, h.Position.X, 1);
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Message.StartsWith("Teleport player to position: "));
    }

    /// <summary>
    /// One suffix is taken off the end, so a doubled one leaves the first in place, and a name that
    /// is nothing but the suffix gives an empty label.
    /// </summary>
    public static TheoryData<string, string> Labels => new()
    {
        { "Bridge_Checkpoint", "Bridge" },
        { "Bridge", "Bridge" },
        { "Gate_Checkpoint_Checkpoint", "Gate_Checkpoint" },
        { "_Checkpoint", "" },
    };

    [Theory, MemberData(nameof(Labels))]
    public void A_checkpoint_is_labelled_by_its_name_without_the_suffix(string objectName, string label)
    {
        using var game = new GameFixture();
        var c = new SceneObject(objectName).AddComponent<DebugCheckpoint>();
        Assert.Equal(label, c.Label);
    }

    /// <summary>
    /// Any scale but zero freezes. Restarting goes to 1 and not to the scale before the freeze, so
    /// 0.5 or 2 is not brought back.
    /// </summary>
    public static TheoryData<float, float> TimeScales => new() { { 0f, 1f }, { 1f, 0f }, { 0.5f, 0f }, { 2f, 0f } };

    [Theory, MemberData(nameof(TimeScales))]
    public void The_time_toggle_freezes_any_running_time_and_restarts_frozen_time(float before, float after)
    {
        using var game = new GameFixture();
        var toggle = new SceneObject("Aids").AddComponent<ToggleTime>();
        GameTime.TimeScale = before;
        toggle.ToggleTimeScale();
        Assert.Equal(after, GameTime.TimeScale);
    }

    [Fact]
    public void The_frame_rate_line_shows_the_rate_and_the_device_refreshed_once_a_second()
    {
        using var h = new SceneHarness("90_Playground", development: true);
        var label = Objects.FindFirst<ShowFPS>()!.Text!;
        // Longer than the one-second refresh, so the line has been written from measured frames at
        // least once.
        h.Run(1.2f);
        Assert.Matches(@"^FPS: (60|59)<br>Device: PC$", label.Text);

        // at 30 frames a second the line follows within a second, not at once
        h.Runner.FrameSeconds = 1f / 30f;
        var seen = new List<(float At, string Text)>();
        float t0 = GameTime.UnscaledTime;
        // 75 frames of 1/30 s make 2.5 seconds, room for more than one refresh. Just the changes
        // of the text are kept, each with its time.
        for (int i = 0; i < 75; i++)
        {
            h.Runner.Step();
            if (seen.Count == 0 || seen[^1].Text != label.Text) seen.Add((GameTime.UnscaledTime - t0, label.Text));
        }
        var changed = seen.Where(s => s.Text.StartsWith("FPS: 30") || s.Text.StartsWith("FPS: 29")).ToList();
        // A line that flickered between 30 and 29 would leave two entries here and fail.
        Assert.Single(changed);
        // One refresh interval plus a little more than one frame of 0.033 s.
        Assert.InRange(changed[0].At, 0f, 1.05f);
    }

    [Fact]
    public void T_saves_numbered_screenshots()
    {
        using var h = new SceneHarness("90_Playground", development: true);
        h.Settle();
        for (int i = 0; i < 2; i++)
        {
            // The key is held for two frames but must give one picture; a shot per held frame
            // would make the list below longer.
            h.Keyboard.Press(Key.T);
            h.Step(2);
            h.Keyboard.Release(Key.T);
            h.Step(2);
        }
        Assert.Equal(["SomeLevel1.png", "SomeLevel2.png"], h.Runner.Platform.Screenshots);
        Assert.Contains(h.Runner.Context.Log.Entries, e => e.Message == "SomeLevel2");
    }
}
