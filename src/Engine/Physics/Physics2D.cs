using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>
/// The physics queries and settings of the runtime current on this thread, for behaviours. Without a
/// physics system in the runtime, queries find nothing.
/// </summary>
public static class Physics2D
{
    private static PhysicsSystem? System => EngineContext.Current?.GetSystem<PhysicsSystem>();

    /// <summary>The current runtime's physics settings (a clear error when the runtime has no physics).</summary>
    public static PhysicsSettings Settings => EngineContext.Require().RequireSystem<PhysicsSystem>().Settings;

    /// <summary>World gravity in units per second².</summary>
    public static Vector2 Gravity
    {
        get => System?.Settings.Gravity ?? Vector2.Zero;
        set { if (System is { } s) s.Settings.Gravity = value; }
    }

    /// <summary>Whether a ray that starts inside a collider reports it.</summary>
    public static bool QueriesStartInColliders
    {
        get => System?.Settings.QueriesStartInColliders ?? false;
        set { if (System is { } s) s.Settings.QueriesStartInColliders = value; }
    }

    /// <summary>The nearest collider along a ray (default when none).</summary>
    public static RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        System?.Queries.Raycast(origin, direction, distance, layerMask) ?? default;

    /// <summary>Every collider along a ray, nearest first; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit> results, float distance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        if (System is { } s) return s.Queries.RaycastAll(origin, direction, results, distance, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider? OverlapPoint(Vector2 point, int layerMask = Layers.Everything) => System?.Queries.OverlapPoint(point, layerMask);

    /// <summary>Every collider containing the point; returns the count.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask = Layers.Everything)
    {
        if (System is { } s) return s.Queries.OverlapPointAll(point, results, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>A collider overlapping the box, or null.</summary>
    public static Collider? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = Layers.Everything) =>
        System?.Queries.OverlapBox(center, size, angle, layerMask);

    /// <summary>Every collider overlapping the box; returns the count.</summary>
    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider> results, int layerMask = Layers.Everything)
    {
        if (System is { } s) return s.Queries.OverlapBoxAll(center, size, angle, results, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>A collider overlapping the circle, or null.</summary>
    public static Collider? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.Everything) =>
        System?.Queries.OverlapCircle(center, radius, layerMask);

    /// <summary>Every collider overlapping the circle; returns the count.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider> results, int layerMask = Layers.Everything)
    {
        if (System is { } s) return s.Queries.OverlapCircleAll(center, radius, results, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>Makes two layers ignore (or stop ignoring) each other.</summary>
    public static void IgnoreLayers(int layerA, int layerB, bool ignore = true) => System?.Settings.Matrix.SetIgnore(layerA, layerB, ignore);

    /// <summary>True when the two layers interact.</summary>
    public static bool LayersInteract(int layerA, int layerB) => System?.Settings.Matrix.Collides(layerA, layerB) ?? true;

    /// <summary>Moves the shapes of objects moved by game code now, instead of at the next step.</summary>
    public static void SyncTransforms() => System?.SyncTransforms();

    /// <summary>
    /// Where to draw a transform: its position, shifted by how far the nearest interpolating body above
    /// it (or on it) is drawn from its last step's pose. Objects without such a body draw where they are.
    /// </summary>
    public static Vector3 DrawnPosition(Transform transform) => System?.DrawnPosition(transform) ?? transform.Position;
}
