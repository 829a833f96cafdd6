/*
 * Holds pixels with their size, checked against each other only at construction.
 */
namespace Lorestone.Engine.Rendering;

/// <summary>RGBA8 pixels, rows top to bottom.</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] rgba)
    {
        // A 2x2 image needs 16 bytes; longer arrays pass.
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the size", nameof(rgba));
        Width = width;
        Height = height;
        // Not copied: the caller's later writes show here.
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}
