using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>A chain of line segments (slopes, one-way platform surfaces) in the object's local space; it has no inside.</summary>
public sealed class EdgeCollider : Collider
{
    [EditorField] private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };
    [EditorField] private bool _loop;

    /// <summary>The chain's points in order; set a new array to change the shape.</summary>
    public Vector2[] Points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); GeometryChanged(); }
    }

    /// <summary>Close the chain from the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set { if (_loop != value) { _loop = value; GeometryChanged(); } }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var o = Offset;
        Span<Vector2> pts = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        for (int i = 0; i < _points.Length; i++) pts[i] = _points[i] + o;
        builder.AddChain(pts, _loop, DensityValue);
    }
}
