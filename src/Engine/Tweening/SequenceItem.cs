namespace Lorestone.Engine.Tweening;

/// <summary>One entry on a sequence's timeline: a nested tween or a callback at a time.</summary>
internal readonly record struct SequenceItem(double Start, TweenCore? Child, Action? Callback)
{
    /// <summary>Length on the parent's timeline (0 for callbacks).</summary>
    internal double Length => Child is null ? 0 : Child.TotalDuration;
}
