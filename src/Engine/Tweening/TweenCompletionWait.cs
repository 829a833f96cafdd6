using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>A routine wait that ends when a tween completes or is killed.</summary>
internal sealed class TweenCompletionWait(Tween tween) : RoutineWait
{
    /// <inheritdoc />
    public override bool IsDone(TimeState time) => tween.Live is not { } c || c.Completed;
}
