namespace Lorestone.Engine.Physics;

/// <summary>Whether a body's drawn pose is smoothed between physics steps.</summary>
public enum BodyInterpolation
{
    /// <summary>Drawn where the last physics step left it.</summary>
    None,
    /// <summary>Drawn between the last two physics steps, by how far drawing is into the next step.</summary>
    Interpolate,
}
