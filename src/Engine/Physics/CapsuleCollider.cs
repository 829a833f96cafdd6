using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>
/// A capsule: a box with round ends, its size including the ends. The ends' radius is half the short
/// side; a capsule with equal sides is a circle.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [EditorField] private Vector2 _size = new(0.5f, 1f);
    [EditorField] private CapsuleDirection _direction = CapsuleDirection.Vertical;

    /// <summary>Width and height, round ends included.</summary>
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

    /// <summary>Which way the capsule is long.</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; GeometryChanged(); } }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var o = Offset;
        bool vertical = _direction == CapsuleDirection.Vertical;
        float along = vertical ? _size.Y : _size.X;
        float across = vertical ? _size.X : _size.Y;
        float r = across * 0.5f;
        float half = MathF.Max(0f, along * 0.5f - r);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        if (half > 0.0005f)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = o - axis * half - side * r;
            corners[1] = o - axis * half + side * r;
            corners[2] = o + axis * half + side * r;
            corners[3] = o + axis * half - side * r;
            builder.AddConvex(corners, DensityValue);
            builder.AddCircle(o + axis * half, r, DensityValue);
            builder.AddCircle(o - axis * half, r, DensityValue);
        }
        else
        {
            builder.AddCircle(o, r, DensityValue);
        }
    }
}
