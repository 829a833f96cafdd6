using Lorestone.Engine.Core;

namespace Lorestone.Engine.Animation;

/// <summary>A resolved call of an animation event: the component and the bound call with its argument.</summary>
internal readonly record struct AnimationEventReceiver(Component Component, Action Call);
