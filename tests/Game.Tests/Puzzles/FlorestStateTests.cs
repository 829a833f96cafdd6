/*
 * Checks how the forest's pillar and wheel step through their states and move to match, in scenes
 * written as text. NextState changes the index at once and starts a timed move, so the tests run
 * slightly longer than the set duration before they compare index, position and flag. Other cases
 * cover a step taken during a move, the wheel's solved colouring, and pieces with fewer positions
 * than states.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Puzzles;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>The forest's stepping pillar and turning wheel in small scenes.</summary>
public sealed class FlorestStateTests
{
    /// <summary>
    /// Mode, number of states and the indexes visited from 0. With three states, PingPong turns
    /// round at the top (1, 2, 1, 0), while Reset drops from 2 straight to 0.
    /// </summary>
    public static TheoryData<string, int, int[]> Pillars => new()
    {
        { "PingPong", 2, [1, 0, 1, 0, 1] },
        { "PingPong", 3, [1, 2, 1, 0, 1, 2] },
        { "Reset", 3, [1, 2, 0, 1, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Pillars))]
    public void A_pillar_steps_through_its_heights_turning_or_restarting_at_the_ends(string increment, int states, int[] visits)
    {
        // Only the last state is true, so GetState answers true exactly at the top height.
        string flags = "[" + string.Join(", ", Enumerable.Range(0, states).Select(i => i == states - 1 ? "true" : "false")) + "]";
        // Heights are 0, 1.5, 3 and so on, written with the invariant culture because a decimal
        // comma would split one height into two list entries.
        string heights = "[" + string.Join(", ", Enumerable.Range(0, states).Select(i => (i * 1.5f).ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]";
        using var s = new WorldScene($$"""
  - name: Pillar
    components:
      - kind: FlorestPillarState
        States: {{flags}}
        YPositions: {{heights}}
        IncrementTypeWhenMinMaxReached: {{increment}}
        _animationDuration: 0.3

""");
        s.Step(2);
        var p = s.Get<FlorestPillarState>("/Pillar");
        foreach (int want in visits)
        {
            p.NextState();
            Assert.True(p.IsMoving);
            s.Run(0.4f);
            Assert.False(p.IsMoving);
            Assert.Equal(want, p.GetStateIndex());
            Assert.Equal(want * 1.5f, p.Transform.LocalPosition.Y, 3);
            Assert.Equal(want == states - 1, p.GetState());
        }
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_step_during_a_move_goes_on_from_where_the_pillar_stands()
    {
        using var s = new WorldScene("""
  - name: Pillar
    components:
      - { kind: FlorestPillarState, States: [false, false, true], YPositions: [0, 2, 4], _animationDuration: 0.5, _animationEase: Linear }

""");
        s.Step(2);
        var p = s.Get<FlorestPillarState>("/Pillar");
        p.NextState();
        // Half of a linear 0.5 s move from 0 to 2, so the pillar stands near 1; the range allows
        // for frame steps.
        s.Run(0.25f);
        float mid = p.Transform.LocalPosition.Y;
        Assert.InRange(mid, 0.6f, 1.4f);
        // The index is already 1, so this step aims for state 2 at height 4, starting from the
        // height reached so far.
        p.NextState();
        s.Step(1);
        Assert.InRange(p.Transform.LocalPosition.Y, mid, mid + 0.3f); // no jump back to the old start
        s.Run(0.6f);
        Assert.Equal(4f, p.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_left_wheel_counts_down_wrapping_and_turns_the_shorter_way_and_solving_recolours_only_its_parts()
    {
        using var s = new WorldScene("""
  - name: Wheel
    components:
      - kind: SpriteRenderer
        Sprite: art/symbols.svg#circle
      - kind: FlorestWheelState
        States: [true, false, false, false]
        RotationPositions: [0, 90, 180, 270]
        RotationalDirection: Left
        _animationDuration: 0.3
        _coloringDuration: 0.1
        _solvedColor: [0, 2, 1, 1]
    children:
    - { name: Spoke A, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#bar }] }
    - { name: Spoke B, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#bar }] }

""");
        s.Step(2);
        var w = s.Get<FlorestWheelState>("/Wheel");
        (int Index, float Angle)[] steps = [(3, 270f), (2, 180f), (1, 90f), (0, 0f)];
        // Counting down from index 0 wraps to 3. From 0° to 270° the shorter way is a quarter turn
        // back, and four such steps end on index 0, the only true state.
        foreach (var (index, angle) in steps)
        {
            float before = w.Transform.Rotation;
            w.NextState();
            s.Run(0.4f);
            Assert.Equal(index, w.GetStateIndex());
            // Compared as a shortest difference, so that -90° passes for 270°.
            Assert.Equal(0f, FlorestWheelState.ShortestDelta(w.Transform.Rotation, angle), 2);
            // Uses the raw rotation, so it has to run on past zero: a jump from 0 to 270 would
            // count as three quarters here.
            Assert.InRange(MathF.Abs(w.Transform.Rotation - before), 89f, 91f); // a quarter turn, never three
        }
        Assert.True(w.GetState());

        w.SetSolved();
        s.Run(0.3f);
        // The parts are the two spokes; the wheel's own renderer is not among them and must keep
        // its colour.
        Assert.Equal(2, w.Parts.Count);
        Assert.All(w.Parts, p => Assert.Equal(new Color(0, 2, 1, 1), p.Material.GetColor("_EmissionColor")));
        Assert.NotEqual(new Color(0, 2, 1, 1), s.Get<SpriteRenderer>("/Wheel").Material.GetColor("_EmissionColor"));

        // A step through the plain state object moves the index without turning the wheel.
        float still = w.Transform.Rotation;
        ((Game.World.StateObject)w).NextState();
        s.Run(0.4f);
        // Through the base type the index goes up, from 0 to 1, although the wheel is set to Left.
        // The variable's declared type therefore decides which NextState runs.
        Assert.Equal(1, w.GetStateIndex());
        Assert.Equal(still, w.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData("FlorestPillarState", "YPositions: [0, 1]", "2 heights for 3 states")]
    [InlineData("FlorestWheelState", "RotationPositions: [0]", "1 angles for 3 states")]
    public void A_piece_with_too_few_positions_is_reported_and_does_not_move(string kind, string positions, string message)
    {
        using var s = new WorldScene($$"""
  - name: Piece
    components:
      - { kind: {{kind}}, States: [false, false, true], {{positions}} }

""");
        s.Step(2);
        var error = Assert.Single(s.Errors);
        Assert.Contains("scenes/World.scene.yaml /Piece", error);
        Assert.Contains(message, error);
        var piece = s.Get<Game.World.StateObject>("/Piece");
        // Cast to the concrete type, because calling NextState on the StateObject variable would
        // step the index without using the positions at all.
        if (piece is FlorestPillarState p) p.NextState(); else ((FlorestWheelState)piece).NextState();
        s.Run(0.3f);
        Assert.Equal(0, piece.GetStateIndex());
    }
}
