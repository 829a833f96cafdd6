namespace Lorestone.Engine.Tweening;

/// <summary>Where a tweener's start value comes from.</summary>
internal enum StartMode
{
    /// <summary>The property's value when the tween starts.</summary>
    Current,
    /// <summary>A given value.</summary>
    FromValue,
    /// <summary>The end value; the tween runs back to the property's value when it starts.</summary>
    FromEnd,
}
