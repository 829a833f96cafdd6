namespace Lorestone.Engine.Animation;

/// <summary>
/// A way from one state to another: all conditions must hold and, with an exit time, the source
/// state must have reached that normalised time. The blend lasts <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the target state on the same layer.</summary>
    public string To { get; set; } = "";

    /// <summary>Tests that must all hold.</summary>
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised source time the transition waits for (looping states: its fraction in every loop).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>Normalised time the target state starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it is already in.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal int TargetIndex { get; set; } = -1;
}
