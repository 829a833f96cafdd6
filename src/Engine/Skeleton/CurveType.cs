namespace Lorestone.Engine.Skeleton;

/// <summary>How a keyed value travels to the next key.</summary>
public enum CurveType : byte
{
    /// <summary>Straight interpolation.</summary>
    Linear,
    /// <summary>Holds the value until the next key.</summary>
    Stepped,
    /// <summary>A cubic ease with two control points.</summary>
    Bezier,
}
