using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>A circle centred on the object (plus offset); scaled by the larger of the object's scales.</summary>
public sealed class CircleCollider : Collider
{
    [EditorField] private float _radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            float r = MathF.Abs(value);
            if (r == _radius || !float.IsFinite(r)) return;
            _radius = r;
            GeometryChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddCircle(Offset, _radius, DensityValue);
}
