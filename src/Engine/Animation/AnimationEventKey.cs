namespace Lorestone.Engine.Animation;

/// <summary>A call at a clip time: a method by name on the animated object's components, with an optional argument.</summary>
public sealed class AnimationEventKey
{
    /// <summary>Clip time in seconds.</summary>
    public float Time { get; set; }

    /// <summary>The method to call; it takes no argument, or one float, int or string.</summary>
    public string Function { get; set; } = "";

    /// <summary>Argument for a method that takes a float or an int.</summary>
    public float FloatArgument { get; set; }

    /// <summary>Argument for a method that takes a string.</summary>
    public string? StringArgument { get; set; }
}
