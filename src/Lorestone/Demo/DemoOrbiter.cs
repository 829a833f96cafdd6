/*
 * Places its object on an ellipse around the parent, 0.55 times as high as wide, taking the angle
 * from total game time so that uneven frames add no drift.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Demo;

/// <summary>Circles its parent.</summary>
public sealed class DemoOrbiter : Behaviour
{
    public float Radius = 2f;
    public float DegreesPerSecond = 45f;
    public float Phase;

    protected override void OnUpdate()
    {
        float a = (Phase + DegreesPerSecond * GameTime.Time) * MathUtil.Deg2Rad;
        Transform.LocalPosition = new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius * 0.55f, 0);
    }
}
