using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>One live particle (in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color Color;
    /// <summary>A fixed random number per particle (picks within random ranges over its life).</summary>
    public float Seed;
}
