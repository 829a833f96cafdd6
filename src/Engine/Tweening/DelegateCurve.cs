namespace Lorestone.Engine.Tweening;

/// <summary>A custom easing given as a function of normalised time.</summary>
public sealed class DelegateCurve(Func<float, float> function) : IEaseCurve
{
    /// <summary>Calls the function.</summary>
    public float Evaluate(float t) => function(t);
}
