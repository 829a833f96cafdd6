namespace Lorestone.Engine.Animation;

/// <summary>A state of a layer: a clip (or none), a speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, unique in its layer.</summary>
    public string Name { get; set; } = "";

    /// <summary>The clip the state plays; a state without one lasts one second and animates nothing.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The ways out of the state, checked in order.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Length in seconds used for normalised time.</summary>
    public float Length => Clip is null ? 1f : MathF.Max(Clip.Length, 1e-4f);

    /// <summary>Whether the state repeats.</summary>
    public bool Loop => Clip?.Loop ?? false;
}
