using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>A simple polygon (concave allowed: it is split into convex pieces) in the object's local space.</summary>
public sealed class PolygonCollider : Collider
{
    [EditorField] private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>The outline's corners in order (either winding); set a new array to change the shape.</summary>
    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); GeometryChanged(); }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var o = Offset;
        Span<Vector2> pts = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        for (int i = 0; i < _points.Length; i++) pts[i] = _points[i] + o;
        builder.AddPolygon(pts, DensityValue);
    }
}
