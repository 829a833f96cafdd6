namespace Lorestone.Engine.Physics;

/// <summary>Project-wide physics settings of one runtime.</summary>
public sealed class PhysicsSettings
{
    /// <summary>World gravity in units per second² (bodies scale it by their gravity scale).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// Whether a ray that starts inside a collider reports that collider (at distance 0, normal against
    /// the ray). Off for this project: the companion's slot check casts from just inside its own area.
    /// </summary>
    public bool QueriesStartInColliders { get; set; }

    /// <summary>Whether queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether every query first moves the shapes of objects whose transforms changed since the last step.</summary>
    /// <remarks>Off by default: queries then see the world as the last physics step (or <see cref="Physics2D.SyncTransforms"/>) left it.</remarks>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>Velocity iterations of the solver per step.</summary>
    public int VelocityIterations { get; set; } = 8;

    /// <summary>Position iterations of the solver per step.</summary>
    public int PositionIterations { get; set; } = 3;

    /// <summary>Whether the debug view (development builds, F3) draws colliders and rays.</summary>
    public bool ShowDebugView { get; set; }

    /// <summary>The layer table.</summary>
    public CollisionMatrix Matrix { get; } = new();
}
