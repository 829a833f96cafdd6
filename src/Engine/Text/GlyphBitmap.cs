namespace Lorestone.Engine.Text;

/// <summary>
/// One character drawn at a pixel size: an alpha mask and where it sits against the pen (left edge
/// right of the pen, top edge above the baseline, in pixels).
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, float Left, float Top, byte[] Alpha);
