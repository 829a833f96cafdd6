using RColor = Raylib_cs.Color;

namespace Lorestone.Engine.Desktop.Physics;

/// <summary>
/// What the physics debug view draws with: plain shapes in window pixels, drawn after the frame.
/// The window paints them with raylib; a tool can record them instead.
/// </summary>
public interface IDebugPainter
{
    /// <summary>Height of the picture in pixels (the view's label sits at its bottom).</summary>
    int Height { get; }

    void Line(Vector2 from, Vector2 to, RColor color);

    void ThickLine(Vector2 from, Vector2 to, float thickness, RColor color);

    void Disc(Vector2 center, float radius, RColor color);

    void Ring(Vector2 center, float radius, RColor color);

    /// <summary>A filled triangle, corners counter-clockwise on screen.</summary>
    void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color);

    void Text(string text, int x, int y, int size, RColor color);
}
