namespace Lorestone.Engine.Animation;

/// <summary>A named parameter of an animator's state machine with its starting value.</summary>
public sealed class AnimatorParameter
{
    /// <summary>The parameter's name.</summary>
    public string Name { get; set; } = "";
    /// <summary>Trigger, bool, float or int.</summary>
    public AnimatorParameterKind Kind { get; set; }

    /// <summary>The starting value (bools and triggers: non-zero is set).</summary>
    public float Default { get; set; }
}
