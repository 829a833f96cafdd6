namespace Lorestone.Engine.Animation;

/// <summary>A transition in progress on a layer: the transition, its blend length and how far the blend is (0..1).</summary>
public readonly struct AnimationTransitionInfo
{
    internal AnimationTransitionInfo(AnimatorTransition? transition, float normalizedTime)
    {
        Transition = transition;
        NormalizedTime = normalizedTime;
    }

    /// <summary>The running transition, or null when the layer is not in a transition.</summary>
    public AnimatorTransition? Transition { get; }

    /// <summary>Blend progress, 0..1.</summary>
    public float NormalizedTime { get; }

    /// <summary>Blend length in seconds (0 when none runs).</summary>
    public float Duration => Transition?.Duration ?? 0f;
}
