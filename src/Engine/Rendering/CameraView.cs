namespace Lorestone.Engine.Rendering;

/// <summary>
/// A camera's projection for one frame: world points to target pixels (y down). The camera looks
/// along +z, so larger z is farther away; with perspective, far things move less (parallax).
/// </summary>
public struct CameraView
{
    /// <summary>The camera's world position.</summary>
    public Vector3 Position;
    /// <summary>Cosine and sine of the camera's z rotation.</summary>
    public float Cos, Sin;
    /// <summary>The camera's z rotation in degrees.</summary>
    public float RotationDegrees;
    public bool Orthographic;
    /// <summary>Perspective: pixels per world unit at distance 1. Orthographic: pixels per world unit.</summary>
    public float Focal;
    public float Near, Far;
    /// <summary>Target size in pixels.</summary>
    public float Width, Height;

    /// <summary>Builds the view of a camera onto a target of a size.</summary>
    public static CameraView Create(Vector3 position, float rotationDegrees, bool orthographic, float fieldOfViewDegrees,
        float orthographicSize, float near, float far, float width, float height)
    {
        float r = rotationDegrees * (MathF.PI / 180f);
        float fov = Math.Clamp(fieldOfViewDegrees, 0.1f, 179f) * (MathF.PI / 180f);
        return new CameraView
        {
            Position = position,
            RotationDegrees = rotationDegrees,
            Cos = MathF.Cos(r),
            Sin = MathF.Sin(r),
            Orthographic = orthographic,
            Focal = orthographic ? height * 0.5f / MathF.Max(orthographicSize, 1e-4f) : height * 0.5f / MathF.Tan(fov * 0.5f),
            Near = MathF.Max(near, 1e-4f),
            Far = far,
            Width = width,
            Height = height,
        };
    }

    /// <summary>Distance along the view axis from the camera to a world z.</summary>
    public readonly float DepthOf(float worldZ) => worldZ - Position.Z;

    /// <summary>Pixels per world unit at a world z; 0 behind the near plane or past the far plane.</summary>
    public readonly float PixelsPerUnitAt(float worldZ)
    {
        float d = worldZ - Position.Z;
        if (d < Near || d > Far) return 0f;
        return Orthographic ? Focal : Focal / d;
    }

    /// <summary>Projects a world point to target pixels; false when it lies outside the near and far planes.</summary>
    public readonly bool Project(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        pixelsPerUnit = PixelsPerUnitAt(world.Z);
        if (pixelsPerUnit <= 0f)
        {
            screen = default;
            return false;
        }
        screen = ToScreen(world.X, world.Y, pixelsPerUnit);
        return true;
    }

    /// <summary>Projects x and y at a known scale (from <see cref="PixelsPerUnitAt"/>).</summary>
    public readonly Vector2 ToScreen(float x, float y, float pixelsPerUnit)
    {
        float dx = x - Position.X, dy = y - Position.Y;
        float vx = dx * Cos + dy * Sin;
        float vy = -dx * Sin + dy * Cos;
        return new Vector2(Width * 0.5f + vx * pixelsPerUnit, Height * 0.5f - vy * pixelsPerUnit);
    }

    /// <summary>The world point under a target pixel on the plane at a world z.</summary>
    public readonly Vector3 Unproject(Vector2 screen, float worldZ)
    {
        float d = worldZ - Position.Z;
        float ppu = Orthographic ? Focal : Focal / MathF.Max(d, 1e-4f);
        float vx = (screen.X - Width * 0.5f) / ppu;
        float vy = (Height * 0.5f - screen.Y) / ppu;
        return new Vector3(Position.X + vx * Cos - vy * Sin, Position.Y + vx * Sin + vy * Cos, worldZ);
    }

    /// <summary>Turns a direction in world x and y (length in world units) into a screen offset in pixels at a scale.</summary>
    public readonly Vector2 ToScreenOffset(Vector2 world, float pixelsPerUnit)
    {
        float vx = world.X * Cos + world.Y * Sin;
        float vy = -world.X * Sin + world.Y * Cos;
        return new Vector2(vx * pixelsPerUnit, -vy * pixelsPerUnit);
    }

    /// <summary>True when a screen rectangle overlaps the target.</summary>
    public readonly bool Overlaps(float minX, float minY, float maxX, float maxY) =>
        maxX >= 0f && maxY >= 0f && minX <= Width && minY <= Height;
}
