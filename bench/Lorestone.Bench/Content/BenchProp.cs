using Lorestone.Engine.Core;

namespace Lorestone.Bench.Content;

/// <summary>A component with a few field kinds, for the scene load benchmark.</summary>
public sealed class BenchProp : Behaviour
{
    public float Speed;
    public Color Tint = Color.White;
    public Vector3 Offset;
    public List<string> Tags = new();
    public BenchProp? Friend;
    public int Hits;

    public void Hit() => Hits++;

    public void SetSpeed(float speed) => Speed = speed;
}
