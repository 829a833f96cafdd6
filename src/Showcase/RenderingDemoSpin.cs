/*
 * Scales the turn by frame time, so its speed doesn't depend on the frame rate.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>Turns its object about z.</summary>
public sealed class RenderingDemoSpin : Behaviour
{
    public float DegreesPerSecond = 10f;

    protected override void OnUpdate() => Transform.LocalRotation += DegreesPerSecond * GameTime.DeltaTime;
}
