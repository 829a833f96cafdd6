/*
 * Plays the gallery scene through a SceneHarness and checks a lore stone from the first press to
 * its closing. AtStone loads the scene and puts the character at a stone; the test then takes
 * ownership of the harness with a using local, presses inputs and polls the stone with RunUntil. A
 * stone counts as open once IsActive is true, and as closed only when both IsActive and
 * IsInAnimation are false. Reveal progress is read from the alpha of the label's characters.
 */
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Lore;
using Lorestone.Game.Tests.Harness;
using Stone = Lorestone.Game.Lore.Lorestone;

namespace Lorestone.Game.Tests.Lore;

/// <summary>The lore gallery's stones opened and closed by the player, with either character.</summary>
public sealed class LorestoneSceneTests
{
    public static TheoryData<Player> Players => new() { Player.Oska, Player.Ilvo };

    private const string Village = "/Lorestone Village";

    /// <summary>
    /// Settles the scene before looking up the stone, then places the character at the stone's X
    /// just above height zero, so the next Action press has this stone to act on. The caller must
    /// dispose the returned harness.
    /// </summary>
    private static (SceneHarness h, Stone stone) AtStone(Player player, string path = Village)
    {
        var h = new SceneHarness("96_GalleryLore", player);
        h.Settle();
        var stone = h.Get<Stone>(path);
        h.Teleport(stone.Transform.Position.X, 0.01f);
        return (h, stone);
    }

    /// <summary>
    /// A missing label gives false. The count check is needed because All is true for an empty
    /// sequence, which would let a label without text pass as fully shown.
    /// </summary>
    private static bool AllShown(Stone s) => s.Label is { } l && l.CharacterCount > 0 && Enumerable.Range(0, l.CharacterCount).All(i => l.GetCharacterColor(i).A > 0.99f);

    /// <summary>
    /// Not the opposite of AllShown: with 3 of 10 characters opaque both are false, which is how a
    /// test recognises text that is still typing. A label without characters counts as none shown,
    /// a missing label does not.
    /// </summary>
    private static bool NoneShown(Stone s) => s.Label is { } l && Enumerable.Range(0, l.CharacterCount).All(i => l.GetCharacterColor(i).A < 0.01f);

    /// <summary>Steps until the stone is open, noting when each character first shows.</summary>
    private static float[] OpenAndTime(SceneHarness h, Stone stone, Action open)
    {
        open();
        var shown = new float[0];
        float start = h.Time;
        // At most 1800 steps, so a stone that never opens ends in the failed assertion below and
        // not in an endless loop.
        for (int f = 0; f < 60 * 30 && !stone.IsActive; f++)
        {
            h.Step();
            var l = stone.Label!;
            // A changed character count discards the old times and marks each character with -1,
            // meaning not seen yet. The loop below then fills an entry once, at the first step
            // where alpha passes 0.02, so times are exact only to one step.
            if (shown.Length != l.CharacterCount) shown = Enumerable.Repeat(-1f, l.CharacterCount).ToArray();
            for (int i = 0; i < shown.Length; i++)
                if (shown[i] < 0f && l.GetCharacterColor(i).A > 0.02f) shown[i] = h.Time - start;
        }
        Assert.True(stone.IsActive, "the stone opened");
        return shown;
    }

    [Theory, MemberData(nameof(Players))]
    public void Interacting_opens_the_stone_around_a_sitting_character_and_interacting_again_gives_everything_back(Player player)
    {
        var (h, stone) = AtStone(player);
        using var _ = h;
        var brain = Objects.FindFirst<CameraBrain>()!;
        var closeUp = stone.Transform.Find("Close-up")!.SceneObject;
        var loreCam = Objects.FindFirst<LoreCam>()!;
        var blackener = loreCam.GetBlackener();
        float startX = h.Position.X;

        h.Tap("Action");
        Assert.True(h.RunUntil(() => stone.IsActive, 20f), "the text was shown");
        Assert.True(AllShown(stone));
        Assert.Contains("valley", stone.FullText);
        Assert.DoesNotContain("[", stone.FullText);
        Assert.True(h.States.BlockMoveAndJump && h.States.LorestoneActive);
        Assert.True(closeUp.ActiveSelf);
        Assert.Same(closeUp.GetComponent<VirtualCamera>(), brain.ActiveVirtualCamera);
        Assert.True(loreCam.IsDrawing, "the stone is drawn over the darkening");
        Assert.All(blackener, b => Assert.True(b.Color.A > 0.7f, "the surroundings are dark"));
        Assert.Equal(1f, stone.GetComponentInChildren<UIGroup>()!.Alpha);
        Assert.StartsWith("Sit", h.Animation.GetCurrentAnimation());

        // Held: walking does not move the character away from the stone.
        h.MoveFor(System.Numerics.Vector2.UnitX, 0.6f);
        Assert.Equal(startX, h.Position.X, 1);

        h.Tap("Action");
        // Waits for both flags, since the checks below are about the finished state and could fail
        // during the closing animation.
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f), "the stone closed");
        Assert.False(h.States.BlockMoveAndJump || h.States.LorestoneActive);
        Assert.False(closeUp.ActiveSelf);
        Assert.False(loreCam.IsDrawing);
        Assert.All(blackener, b => Assert.Equal(0f, b.Color.A, 3));
        Assert.True(NoneShown(stone));
        // The same input that had no effect above must now carry the character 1.5 units, which
        // shows that control is really back and not just that the flags were reset.
        Assert.True(h.MoveUntil(System.Numerics.Vector2.UnitX, () => h.Position.X > startX + 1.5f, 4f), "the character walks on");
        Assert.Empty(h.Errors);
    }

    [Theory, MemberData(nameof(Players))]
    public void The_pause_input_closes_an_open_stone(Player player)
    {
        var (h, stone) = AtStone(player);
        using var _ = h;
        h.Tap("Action");
        Assert.True(h.RunUntil(() => stone.IsActive, 20f));
        h.Tap("Pause");
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f), "the pause input closed it");
        Assert.False(h.States.BlockMoveAndJump);
        // Opening switches to another input map, as the touch test sees with UI, so closing by the
        // pause input must also restore Default.
        Assert.Equal("Default", h.Input.CurrentMapName);
    }

    /// <summary>
    /// Walks through the three phases in which a press means different things: ignored before the
    /// first character, completing the text while it types, closing once the text is shown.
    /// </summary>
    [Fact]
    public void While_the_stone_opens_presses_are_ignored_and_while_it_types_a_press_shows_the_whole_text_and_the_next_closes()
    {
        var (h, stone) = AtStone(Player.Oska);
        using var _ = h;
        h.Tap("Action");
        // Before the first character shows, the opening ignores both inputs.
        for (int i = 0; i < 60 * 10 && NoneShown(stone); i++)
        {
            // Even rounds press Action and odd rounds Pause, so both inputs are tried during the
            // opening. The loop ends when the first character shows, or after 600 rounds.
            h.Tap(i % 2 == 0 ? "Action" : "Pause");
            Assert.False(stone.IsActive);
        }
        Assert.False(NoneShown(stone), "the text began to type");
        h.Run(0.3f);
        Assert.False(AllShown(stone), "the text is still typing");

        // The pause input does not cut the typing short.
        h.Tap("Pause");
        Assert.False(stone.IsActive);
        Assert.False(AllShown(stone));

        h.Tap("Action");
        h.Step();
        Assert.True(stone.IsActive, "the press finished the opening");
        Assert.True(AllShown(stone), "the press showed the whole text");
        // The press that completes the text must not also count as the closing press, so the stone
        // is watched for another second.
        h.Run(1f);
        Assert.True(stone.IsActive && AllShown(stone), "and the stone stayed open");
        Assert.True(stone.HasBeenOpenedOnce);

        h.Tap("Action");
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f), "the next press closed the stone");
    }

    /// <summary>
    /// Times both reveals character by character. The first opening is expected to run at the
    /// normal rate with pauses, the second at the fast rate without them, so both must happen on
    /// the same stone in this order.
    /// </summary>
    [Fact]
    public void The_first_reveal_waits_at_each_pause_and_a_second_opening_fades_in_quickly_without_them()
    {
        var (h, stone) = AtStone(Player.Oska);
        using var _ = h;
        var first = OpenAndTime(h, stone, () => h.Tap("Action"));
        float step = stone.NormalFadeInTime / stone.MultiplierForNormalFadeIn;

        // The characters before and after the first pause are one step plus the pause apart.
        var content = stone.CurrentContent;
        int firstPause = content.ToList().FindIndex(c => c is PauseContent);
        Assert.True(firstPause > 0, "the stone's text has a pause");
        // The number of characters ahead of the pause is also the index of the first character
        // after it: for One.[1.5] Two. it is 4, so entries 3 and 4 lie on either side of the
        // pause. This works because the parser puts a single text piece ahead of the first pause.
        int before = Engine.Text.RichTextParser.CountCharacters(((TextContent)content[firstPause - 1]).Text);
        float pause = ((PauseContent)content[firstPause]).WaitTime;
        Assert.Equal(step + pause, first[before] - first[before - 1], 1);
        Assert.Equal(step, first[before - 1] - first[before - 2], 1);
        float firstLength = first.Max();

        h.Run(0.2f);
        h.Tap("Action");
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f));
        h.Run(0.2f); // the stone's area is back a physics step after it closed
        var second = OpenAndTime(h, stone, () => h.Tap("Action"));
        Assert.True(stone.HasBeenOpenedOnce);
        float fast = stone.NormalFadeInTime / stone.MultiplierForFastFadeIn;
        // The same two characters as above, now only one fast step apart although the pause lies
        // between them.
        Assert.Equal(fast, second[before] - second[before - 1], 2);
        // There is one gap fewer than there are characters, so 101 characters at 0.01 s would take
        // 1 s.
        Assert.Equal(fast * (second.Length - 1), second[^1] - second[0], 1);
        Assert.True(second[^1] - second[0] < firstLength - first[0] - 1f, $"the second reveal ({second[^1] - second[0]:0.00} s) is quicker than the first ({firstLength - first[0]:0.00} s)");
    }

    [Theory, MemberData(nameof(Players))]
    public void The_stone_stays_in_reach_while_open_so_the_next_press_closes_or_reopens_it_at_once(Player player)
    {
        var (h, stone) = AtStone(player);
        using var _ = h;
        Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 1f), "the character stands at the stone");
        var interactable = h.States.CurrentInteractable;
        h.Tap("Action");
        // Latched by the polling lambdas with |=, so losing the interactable for a single polled
        // frame is remembered even if it comes back before the wait ends.
        bool lost = false;
        Assert.True(h.RunUntil(() => { lost |= h.States.CurrentInteractable != interactable; return stone.IsActive; }, 25f), "the stone opened");
        Assert.False(lost, "the character kept the stone as its interactable while it opened");
        h.Tap("Action");
        Assert.True(h.RunUntil(() => { lost |= h.States.CurrentInteractable != interactable; return !stone.IsActive && !stone.IsInAnimation; }, 10f), "the press on the frame the text had shown closed the stone");
        Assert.False(lost, "the character kept the stone as its interactable while it closed");
        h.Tap("Action");
        Assert.True(stone.IsInAnimation || stone.IsActive, "the press on the frame the stone had closed opened it again");
        Assert.True(h.RunUntil(() => stone.IsActive, 25f), "the stone opened again");
        Assert.Empty(h.Errors);
    }

    [Theory, MemberData(nameof(Players))]
    public void The_text_stands_on_the_side_that_suits_the_character(Player player)
    {
        var (h, stone) = AtStone(player);
        using var _ = h;
        // The sign of the anchored X tells the side. It is read without opening the stone, so the
        // placement must already be done when the scene has settled.
        float x = stone.Label!.RectTransform!.AnchoredPosition.X;
        if (player == Player.Ilvo) Assert.True(x > 0f, $"Ilvo reads on the right ({x})");
        else Assert.True(x < 0f, $"Oska reads on the left ({x})");
    }

    [Fact]
    public void A_text_id_missing_from_the_table_shows_the_default_text_and_is_logged_once()
    {
        var (h, stone) = AtStone(Player.Oska);
        using var _ = h;
        stone.Text_ID = "LORE_NOWHERE_9";
        for (int round = 0; round < 2; round++)
        {
            h.Tap("Action");
            Assert.True(h.RunUntil(() => stone.IsActive, 20f));
            Assert.Equal("DEFAULT_TEXT", stone.FullText);
            h.Run(0.2f);
            h.Tap("Action");
            Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f));
            h.Run(0.2f);
        }
        // Single fails for no match as well as for several, so it proves both that the miss is
        // logged and that the second opening adds no further entry.
        Assert.Single(h.Runner.Context.Log.Entries, e => e.Message.Contains("LORE_NOWHERE_9"));
    }

    [Fact]
    public void Under_touch_controls_the_close_button_shows_and_closes_the_stone()
    {
        var (h, stone) = AtStone(Player.Oska);
        using var _ = h;
        var close = stone.Transform.Find("Canvas/Close")!.SceneObject;
        Assert.False(close.ActiveSelf, "no close button off touch");
        var screen = Engine.Input.ScriptedInputDevice.Touchscreen();
        h.Runner.Context.RequireSystem<Engine.Input.InputSystem>().AddDevice(screen);
        HWSettings.Instance!.TouchControls = true;
        h.Step(2);

        // A tap on the touch controls' interact button opens it.
        var touch = h.Input.GetComponent<Game.Input.TouchInputHandler>()!;
        screen.Touch(0, touch.ButtonCenter(Game.Input.TouchInputHandler.RECTS.INTERACT));
        h.Step(3);
        screen.Lift(0);
        h.Step(2);
        Assert.True(stone.IsInAnimation, "the tap opened the stone");
        Assert.True(h.RunUntil(() => stone.IsActive, 20f));
        Assert.Equal("UI", h.Input.CurrentMapName);
        Assert.False(touch.AllowMove || touch.AllowAction, "the touch controls rest while the stone is open");
        Assert.True(close.ActiveSelf);
        Assert.True(close.GetComponent<Image>()!.Color.A > 0.99f, "the close button faded in");

        // The click comes from the scripted mouse, so the button is tested as an ordinary UI
        // element and not through the touch handler.
        ClickAt(h, close.GetComponent<RectTransform>()!);
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f), "the close button closed it");
        Assert.False(h.States.BlockMoveAndJump);
        Assert.True(touch.AllowMove && touch.AllowAction, "and gave the touch controls back");
    }

    /// <summary>Clicks the middle of a UI element with the scripted mouse.</summary>
    internal static void ClickAt(SceneHarness h, RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<Canvas>()!;
        var r = rect.Rect;
        // The rect is in canvas units while the mouse works in screen pixels, hence the scale
        // factor: X 100 and width 40 at scale 1.5 give 120 * 1.5 = 180.
        var p = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f) * canvas.ScaleFactor;
        h.Mouse.MoveMouse(p);
        h.Step(2);
        h.Mouse.Press("leftButton");
        h.Step(2);
        h.Mouse.Release("leftButton");
        h.Step(2);
    }

    [Theory, MemberData(nameof(Players))]
    public void The_companion_rests_in_the_forest_stone_while_it_is_open_and_flies_off_when_it_closes(Player player)
    {
        var (h, stone) = AtStone(player, "/Lorestone Forest");
        using var _ = h;
        var companion = h.Service.CompanionController!;
        var slot = stone.GetComponentInChildren<Lorestone.Game.Companion.CompanionSlot>()!;
        h.Run(1f);
        Assert.NotSame(slot, companion.GetCurrentSlot());

        h.Tap("Action");
        h.Step(2);
        // The slot is assigned within two frames of the press, before the wait for the text; the
        // distance check further down covers the flight itself.
        Assert.Same(slot, companion.GetCurrentSlot());
        Assert.True(h.RunUntil(() => stone.IsActive, 25f));
        Assert.Same(slot, companion.GetCurrentSlot());
        Assert.True(System.Numerics.Vector3.Distance(companion.Transform.Position, slot.Transform.Position) < 0.5f, "the companion sits in the stone's slot");

        h.Run(0.2f);
        h.Tap("Action");
        Assert.True(h.RunUntil(() => !stone.IsActive && !stone.IsInAnimation, 10f));
        h.Run(2f);
        Assert.NotSame(slot, companion.GetCurrentSlot());
        Assert.True(System.Numerics.Vector3.Distance(companion.Transform.Position, slot.Transform.Position) > 0.5f, "it flew off home");
    }

    [Fact]
    public void The_village_stone_leaves_the_companion_where_it_is()
    {
        var (h, stone) = AtStone(Player.Oska);
        using var _ = h;
        var companion = h.Service.CompanionController!;
        h.Run(1f);
        // This stone has a slot of its own too, so an unchanged companion slot shows that having
        // one is not enough to call the companion.
        var stoneSlot = stone.GetComponentInChildren<Lorestone.Game.Companion.CompanionSlot>()!;
        var before = companion.GetCurrentSlot();
        h.Tap("Action");
        Assert.True(h.RunUntil(() => stone.IsActive, 25f));
        Assert.Same(before, companion.GetCurrentSlot());
        Assert.NotSame(stoneSlot, companion.GetCurrentSlot());
    }
}
