using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>
/// Lets an animation drive scene logic at a chosen frame: keyframe events of the object's clips call
/// <see cref="CallAnimationEvent_0"/> or <see cref="CallAnimationEvent_1"/>, which raise the wired events.
/// </summary>
public sealed class AnimationEventDelegate : Behaviour
{
    public EditorEvent AnimationEvent_0 = new();
    public EditorEvent AnimationEvent_1 = new();

    public void CallAnimationEvent_0() => AnimationEvent_0.Invoke();

    public void CallAnimationEvent_1() => AnimationEvent_1.Invoke();
}
