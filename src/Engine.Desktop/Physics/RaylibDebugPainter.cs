/*
 * Passes each shape straight to one raylib draw call and keeps no state, so calls must come while
 * raylib is drawing a frame.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lorestone.Engine.Desktop.Physics;

/// <summary>Paints the debug view's shapes into the window with raylib's own shape calls.</summary>
public sealed class RaylibDebugPainter : IDebugPainter
{
    /// <summary>
    /// Render height, the measure FixedWorldToScreen also maps with, so label and shapes share one
    /// pixel scale.
    /// </summary>
    public int Height => Raylib.GetRenderHeight();

    public void Line(Vector2 from, Vector2 to, RColor color) => Raylib.DrawLineV(from, to, color);

    public void ThickLine(Vector2 from, Vector2 to, float thickness, RColor color) => Raylib.DrawLineEx(from, to, thickness, color);

    public void Disc(Vector2 center, float radius, RColor color) => Raylib.DrawCircleV(center, radius, color);

    public void Ring(Vector2 center, float radius, RColor color) => Raylib.DrawCircleLinesV(center, radius, color);

    /// <summary>
    /// raylib culls clockwise triangles, so corners in the other order would draw nothing.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color) => Raylib.DrawTriangle(a, b, c, color);

    public void Text(string text, int x, int y, int size, RColor color) => Raylib.DrawText(text, x, y, size, color);
}
