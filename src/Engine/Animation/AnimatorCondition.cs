namespace Lorestone.Engine.Animation;

/// <summary>One test a transition needs: a parameter against a mode and threshold.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";
    public AnimatorConditionMode Mode { get; set; }
    public float Threshold { get; set; }

    /// <summary>The parameter's index in the controller, resolved when the controller is prepared.</summary>
    internal int ParameterIndex { get; set; } = -1;
}
