namespace Lorestone.Engine.Rendering;

/// <summary>Where particles start and which way they go.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's position, along the shape's up.</summary>
    Point,
    /// <summary>Inside a circle (or on its edge), outward.</summary>
    Circle,
    /// <summary>From a base line of the radius, spreading up to the cone angle around the shape's up.</summary>
    Cone,
    /// <summary>Inside a box, along the shape's up.</summary>
    Box,
    /// <summary>Along a line across the radius, along the shape's up.</summary>
    Edge,
}
