namespace Lorestone.Engine.Animation;

/// <summary>One test a transition needs: a parameter against a mode and threshold.</summary>
public sealed class AnimatorCondition
{
    /// <summary>The parameter tested, by name.</summary>
    public string Parameter { get; set; } = "";
    /// <summary>How it is tested.</summary>
    public AnimatorConditionMode Mode { get; set; }
    /// <summary>The value compared against (number modes).</summary>
    public float Threshold { get; set; }

    /// <summary>The parameter's index in the controller, resolved when the controller is prepared.</summary>
    internal int ParameterIndex { get; set; } = -1;
}
