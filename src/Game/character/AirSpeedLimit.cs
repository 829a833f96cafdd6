namespace Lorestone.Game.Character;

/// <summary>
/// The air rules accelerate toward a fixed top speed; without a limit a walking jump would leave the
/// ground at walking pace and fly at nearly running pace. The air speed is held to the speed the
/// character had when it left the ground (at least the walking speed, so a standing jump can be
/// steered forward), plus a small margin, and never above the running speed.
/// </summary>
public static class AirSpeedLimit
{
    /// <summary>The top horizontal air speed, in the same units as the speeds given.</summary>
    public static float For(float takeOffSpeed, float walkSpeed, float runSpeed, float margin) =>
        MathF.Min(runSpeed, MathF.Max(MathF.Abs(takeOffSpeed), walkSpeed) * (1f + MathF.Max(margin, 0f)));
}
