using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>Sways the demo camera sideways so the parallax shows.</summary>
public sealed class RenderingDemoPan : Behaviour
{
    public float Amplitude = 3f;
    public float Speed = 0.25f;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(MathF.Sin(GameTime.Time * Speed) * Amplitude, p.Y, p.Z);
    }
}
