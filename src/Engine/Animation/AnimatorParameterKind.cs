namespace Lorestone.Engine.Animation;

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Set once; consumed by the transition it lets through.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}
