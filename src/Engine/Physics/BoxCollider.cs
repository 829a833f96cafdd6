using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>A rectangle, centred on the object (plus offset), turning with it.</summary>
public sealed class BoxCollider : Collider
{
    [EditorField] private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            var v = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            if (v == _size || !PhysicsBody.IsFinite(v)) return;
            _size = v;
            GeometryChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var h = _size * 0.5f;
        var o = Offset;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = o + new Vector2(-h.X, -h.Y);
        corners[1] = o + new Vector2(h.X, -h.Y);
        corners[2] = o + new Vector2(h.X, h.Y);
        corners[3] = o + new Vector2(-h.X, h.Y);
        builder.AddConvex(corners, DensityValue);
    }
}
