using Lorestone.Game.Character;

namespace Lorestone.Game.Tests.Character;

/// <summary>The small rules that make the character forgiving to play, step by step.</summary>
public sealed class CharacterFeelRuleTests
{
    private const float Step = 1f / 30f;

    [Theory]
    [InlineData(0.035f, 0.035f, 0.09f, 0.05f, 0.03675f)]  // a walking jump: the walking speed and a little
    [InlineData(0.02f, 0.035f, 0.09f, 0.05f, 0.03675f)]   // slower than walking: still steers to walking pace
    [InlineData(0f, 0.035f, 0.09f, 0.05f, 0.03675f)]      // a standing jump too
    [InlineData(0.09f, 0.035f, 0.09f, 0.05f, 0.09f)]      // a running jump: never above running
    [InlineData(-0.06f, 0.035f, 0.09f, 0.1f, 0.066f)]     // leaving to the left counts the same
    [InlineData(0.05f, 0.035f, 0.09f, -0.5f, 0.05f)]      // no negative margin: the take-off speed itself
    public void The_air_speed_is_held_to_the_take_off_speed_and_never_above_running(float takeOff, float walk, float run, float margin, float limit) =>
        Assert.Equal(limit, AirSpeedLimit.For(takeOff, walk, run, margin), 5);

    [Theory]
    [InlineData(0.12f, 0, true)]
    [InlineData(0.12f, 3, true)]    // pressed 0.1 s before it could jump
    [InlineData(0.12f, 4, false)]   // 0.13 s: too early
    [InlineData(0f, 0, false)]      // no window, no buffer
    public void A_jump_pressed_early_is_kept_for_its_window_and_taken_once(float window, int steps, bool taken)
    {
        var buffer = new JumpBuffer();
        buffer.Press(window);
        for (int i = 0; i < steps; i++) buffer.Tick(Step);
        Assert.Equal(taken, buffer.Pending);
        Assert.Equal(taken, buffer.Take());
        Assert.False(buffer.Take());
        Assert.False(buffer.Pending);
    }

    [Fact]
    public void A_new_press_starts_the_window_again_and_a_cleared_one_is_gone()
    {
        var buffer = new JumpBuffer();
        buffer.Press(0.12f);
        for (int i = 0; i < 3; i++) buffer.Tick(Step);
        buffer.Press(0.12f);
        for (int i = 0; i < 3; i++) buffer.Tick(Step);
        Assert.True(buffer.Pending);
        buffer.Clear();
        Assert.False(buffer.Take());
    }

    [Theory]
    [InlineData(0, false, true)]    // the first step off the edge
    [InlineData(3, false, true)]    // 0.1 s after it: still in the grace
    [InlineData(4, false, false)]   // 0.13 s: falling
    [InlineData(0, true, false)]    // jumped or took a ladder: no edge jump
    public void The_edge_grace_lasts_its_time_after_the_ground_and_only_for_a_walk_off(int stepsInAir, bool spent, bool allowed)
    {
        var grace = new EdgeGrace();
        grace.OnGround();
        if (spent) grace.Spend();
        for (int i = 0; i < stepsInAir; i++) grace.InAir(Step);
        Assert.Equal(allowed, grace.Allows(0.1f));
    }

    [Fact]
    public void No_edge_grace_before_the_character_has_stood_and_a_new_ground_gives_it_back()
    {
        var grace = new EdgeGrace();
        Assert.False(grace.Allows(0.1f));
        grace.OnGround();
        grace.Spend();
        grace.InAir(Step);
        Assert.False(grace.Allows(0.1f));
        grace.OnGround();
        grace.InAir(Step);
        Assert.True(grace.Allows(0.1f));
    }
}
