using Raylib_cs;

namespace Lorestone.Engine.Desktop.Physics;

/// <summary>A fixed view: a world point at the window's centre, a given number of world units tall, y up.</summary>
public sealed class FixedWorldToScreen : IWorldToScreen
{
    /// <summary>The world point drawn at the window's centre.</summary>
    public Vector2 Center { get; set; }

    /// <summary>How many world units the window's height shows.</summary>
    public float UnitsTall { get; set; } = 12f;

    /// <inheritdoc/>
    public float PixelsPerUnit => Raylib.GetRenderHeight() / MathF.Max(UnitsTall, 0.001f);

    /// <inheritdoc/>
    public Vector2 ToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            Raylib.GetRenderWidth() * 0.5f + (world.X - Center.X) * ppu,
            Raylib.GetRenderHeight() * 0.5f - (world.Y - Center.Y) * ppu);
    }
}
