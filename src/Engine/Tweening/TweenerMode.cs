namespace Lorestone.Engine.Tweening;

/// <summary>How a tweener turns progress into a value.</summary>
internal enum TweenerMode
{
    /// <summary>From a start value to an end value along the easing curve.</summary>
    Lerp,
    /// <summary>Swings out by a vector and back to the start, dying away.</summary>
    Punch,
    /// <summary>Jumps between random offsets within a strength and settles at the start.</summary>
    Shake,
}
