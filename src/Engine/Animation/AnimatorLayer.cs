namespace Lorestone.Engine.Animation;

/// <summary>A layer of a state machine: its states, the state it starts in, transitions from any state and a weight.</summary>
public sealed class AnimatorLayer
{
    /// <summary>The layer's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>How much the layer overrides the layers below it (0..1).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The layer's states in order.</summary>
    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions checked from every state, before the state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    internal int DefaultIndex { get; set; }

    /// <summary>The index of a state by name, or -1.</summary>
    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == state) return i;
        return -1;
    }
}
