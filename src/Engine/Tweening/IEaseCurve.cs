namespace Lorestone.Engine.Tweening;

/// <summary>A custom easing: maps normalised time (0..1) to progress (0 at the start, 1 at the end; may overshoot).</summary>
public interface IEaseCurve
{
    /// <summary>Progress at normalised time <paramref name="t"/>.</summary>
    float Evaluate(float t);
}
