/*
 * Draws nothing itself: each painter call becomes one CapturedShape handed to the capture device
 * that SceneRunner also sets as the render device, so a later RawReplay of that capture gets both.
 */
using Lorestone.Engine.Desktop.Physics;
using RColor = Raylib_cs.Color;

namespace Lorestone.Bench.Scenes;

/// <summary>Keeps the debug view's shapes in the captured frame, after its engine calls, where the window draws them.</summary>
public sealed class RecordingDebugPainter(FrameCaptureDevice capture) : IDebugPainter
{
    public int Height => capture.ScreenHeight;

    public void Line(Vector2 from, Vector2 to, RColor color) => capture.AddShape(new CapturedShape(DebugShapeKind.Line, from, to, default, 0, color));

    /// <summary>
    /// The one float slot of CapturedShape changes meaning with the kind: thickness here, radius
    /// for Disc and Ring, font size for Text, and 0 for Line and Triangle, so a reader must check
    /// the kind first.
    /// </summary>
    public void ThickLine(Vector2 from, Vector2 to, float thickness, RColor color) =>
        capture.AddShape(new CapturedShape(DebugShapeKind.ThickLine, from, to, default, thickness, color));

    public void Disc(Vector2 center, float radius, RColor color) => capture.AddShape(new CapturedShape(DebugShapeKind.Disc, center, default, default, radius, color));

    public void Ring(Vector2 center, float radius, RColor color) => capture.AddShape(new CapturedShape(DebugShapeKind.Ring, center, default, default, radius, color));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color) => capture.AddShape(new CapturedShape(DebugShapeKind.Triangle, a, b, c, 0, color));

    /// <summary>
    /// The integer position is widened to a Vector2 to fit the shared point slot.
    /// </summary>
    public void Text(string text, int x, int y, int size, RColor color) =>
        capture.AddShape(new CapturedShape(DebugShapeKind.Text, new Vector2(x, y), default, default, size, color, text));
}
