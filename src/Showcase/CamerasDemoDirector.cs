using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>Moves the light along a figure of eight, cuts to the wide shot every few seconds and shakes on a beat.</summary>
public sealed class CamerasDemoDirector : Behaviour
{
    public VirtualCamera? Wide;
    public ImpulseSource? Impulse;

    private float _nextShake = 1.2f;

    protected override void OnUpdate()
    {
        float t = GameTime.Time;
        Transform.Position = new Vector3(MathF.Sin(t * 0.45f) * 9f, 0.4f + MathF.Sin(t * 0.9f) * 1.4f, 0);
        if (Wide is not null) Wide.Priority = (int)(t / 4f) % 2 == 1 ? 20 : 5;
        if (t >= _nextShake)
        {
            _nextShake = t + 2.5f;
            Impulse?.GenerateImpulse();
        }
    }
}
