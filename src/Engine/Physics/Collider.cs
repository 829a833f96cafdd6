using Lorestone.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lorestone.Engine.Physics;

/// <summary>
/// A 2D shape on a scene object: solid, or a trigger that only reports overlaps. It moves with the
/// body on its object or the nearest parent; without one it is static geometry that follows its
/// object when the object is moved. It knows its object, layer and tag.
/// </summary>
public abstract class Collider : Component
{
    [EditorField] private bool _isTrigger;
    [EditorField] private Vector2 _offset;
    [EditorField] private float _friction = 0.4f;
    [EditorField] private float _bounciness;
    [EditorField] private float _density = 1f;

    internal PhysicsSystem? System;
    internal PhysicsBody? Body;          // the live body this collider moves with, if any
    internal ABody? OwnBody;              // a static body of its own when it has no body
    internal readonly List<AFixture> Fixtures = new();
    internal int SyncedVersion = int.MinValue;
    internal int SyncedLayer = -1;
    internal Vector2 PoseOrigin, PoseX, PoseY;   // how local space mapped into body space at the last build
    internal Vector3 BuiltScale;
    internal bool MovedThisStep;
    internal bool JustAdded;
    internal int TriggerIndex = -1;

    /// <summary>A trigger reports overlaps and is never pushed or pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; System?.OnTriggerFlagChanged(this); } }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value && PhysicsBody.IsFinite(value)) { _offset = value; GeometryChanged(); } }
    }

    /// <summary>Surface friction (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); ApplyMaterial(); }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back fully.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); ApplyMaterial(); }
    }

    /// <summary>Mass per unit area, for bodies that take their mass from their colliders.</summary>
    public float Density
    {
        get => _density;
        set { _density = MathF.Max(0f, value); GeometryChanged(); }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public PhysicsBody? AttachedBody => Body;

    /// <summary>The owning object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The owning object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>True when the owning object's layer is in the mask (1 shifted left by each layer number).</summary>
    public bool IsInLayerMask(int mask) => (mask & (1 << (SceneObject.Layer & 31))) != 0;

    /// <summary>True when the owning object carries the tag.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True while the collider is in the physics world (enabled, active, its body simulating).</summary>
    public bool IsInWorld => Fixtures.Count > 0 && NativeBody is { Enabled: true };

    /// <summary>
    /// The collider's world bounds as the physics world last placed it. An inactive collider reports its
    /// object's position as an empty box.
    /// </summary>
    public Bounds2D Bounds
    {
        get
        {
            var nb = NativeBody;
            if (nb is null || Fixtures.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            nb.GetTransform(out ATransform xf);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < Fixtures.Count; i++)
                Extend(Fixtures[i].Shape, ref xf, ref minX, ref minY, ref maxX, ref maxY);
            return new Bounds2D(new Vector2(minX, minY), new Vector2(maxX, maxY));
        }
    }

    /// <summary>True when the world point lies inside the collider (edges contain nothing).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsInWorld) return false;
        var p = new AVec(point.X, point.Y);
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Builds the solver shapes of this collider, in its object's local space (offset included).</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>Call when the geometry (size, radius, points) changed, so the shapes are rebuilt.</summary>
    protected void GeometryChanged() => System?.RebuildCollider(this);

    internal ABody? NativeBody => Body?.Native ?? OwnBody;

    internal float DensityValue => _density;

    internal void ApplyMaterial()
    {
        for (int i = 0; i < Fixtures.Count; i++)
        {
            Fixtures[i].Friction = _friction;
            Fixtures[i].Restitution = _bounciness;
        }
    }

    protected override void OnEnable() => EngineContext.Current?.GetSystem<PhysicsSystem>()?.AddCollider(this);

    protected override void OnDisable() => System?.RemoveCollider(this);

    private static void Extend(Shape shape, ref ATransform xf, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        switch (shape)
        {
            case CircleShape c:
            {
                var p = ATransform.Multiply(c.Position, ref xf);
                float r = c.Radius;
                minX = MathF.Min(minX, p.X - r); minY = MathF.Min(minY, p.Y - r);
                maxX = MathF.Max(maxX, p.X + r); maxY = MathF.Max(maxY, p.Y + r);
                break;
            }
            case PolygonShape poly:
            {
                var v = poly.Vertices;
                for (int i = 0; i < v.Count; i++)
                {
                    var p = ATransform.Multiply(v[i], ref xf);
                    minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                    maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
                }
                break;
            }
            case ChainShape chain:
            {
                var v = chain.Vertices;
                for (int i = 0; i < v.Count; i++)
                {
                    var p = ATransform.Multiply(v[i], ref xf);
                    minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                    maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
                }
                break;
            }
        }
    }
}
