using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>
/// Plays the puzzles by action, as a player watching the screen would: it walks to a pedestal and
/// presses the action button when what it sees (a pointer, a symbol's place) says so.
/// </summary>
public static class PuzzleBot
{
    /// <summary>Stands the character at a puzzle's pedestal and waits until it can interact there.</summary>
    public static void StandAt(SceneHarness h, float x)
    {
        h.Teleport(x, 0.01f, 0.8f);
        Assert.True(h.RunUntil(() => h.States.CurrentInteractable != null, 2f), $"the pedestal at {x} is in reach");
    }

    /// <summary>Waits until a turning piece's angle is near <paramref name="degrees"/>, then presses the action.</summary>
    public static void PressAtAngle(SceneHarness h, Func<float> angle, float degrees, float maxSeconds = 8f)
    {
        Assert.True(h.RunUntil(() => Near(angle(), degrees, 2.5f), maxSeconds), $"the piece came round to {degrees}° (it stands at {angle()}°)");
        h.Tap("Action");
    }

    /// <summary>Whether two angles lie within <paramref name="within"/> degrees of each other, across 0°.</summary>
    public static bool Near(float a, float b, float within)
    {
        float d = MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
        return d <= within;
    }
}
