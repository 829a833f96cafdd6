namespace Lorestone.Engine.Animation;

/// <summary>What a layer is playing: the state, how far it is (normalised; past 1 once a clip has run out or looped) and its length.</summary>
public readonly struct AnimationStateInfo
{
    internal AnimationStateInfo(AnimatorState? state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    /// <summary>The state, or null when there is none (no controller, or no transition in progress for the next state).</summary>
    public AnimatorState? State { get; }

    /// <summary>The state's name, or empty.</summary>
    public string Name => State?.Name ?? "";

    /// <summary>Played time over length: 0 at the start, 1 at the end, 2.5 halfway through the third loop.</summary>
    public float NormalizedTime { get; }

    /// <summary>The state's length in seconds at speed 1.</summary>
    public float Length => State?.Length ?? 0f;

    /// <summary>The state's speed factor.</summary>
    public float Speed => State?.Speed ?? 1f;

    /// <summary>Whether the state loops.</summary>
    public bool Loop => State?.Loop ?? false;

    /// <summary>Whether the state has this name.</summary>
    public bool IsName(string name) => State is not null && State.Name == name;
}
