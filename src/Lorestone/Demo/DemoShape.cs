using Lorestone.Engine.Core;

namespace Lorestone.Demo;

/// <summary>A filled circle the demo draws at its object's position.</summary>
public sealed class DemoShape : Component
{
    public Color Color = Color.White;
    public float Radius = 0.5f;

    public DemoShape Set(Color color, float radius)
    {
        Color = color;
        Radius = radius;
        return this;
    }
}
