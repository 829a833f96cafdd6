using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// A picture to draw: a rectangle of a texture with a pivot and a size in world units. Vector sprites
/// name an SVG file in content (optionally one element of it, <c>art/trees.svg#pine</c>); the render
/// system rasterises them at the resolution the screen needs, the first time they are drawn.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>The texture; null for a vector sprite not yet rasterised.</summary>
    public Texture? Texture { get; internal set; }

    /// <summary>Part of the texture shown, in pixels (x, y from the top left, width, height); empty means all of it.</summary>
    public Vector4 TextureRect { get; set; }

    /// <summary>The point the object's position sits on, 0..1 from the bottom left (0.5, 0.5 is the middle).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The SVG file, content-relative ("art/title.svg"), for a vector sprite.</summary>
    public string? ArtPath { get; init; }

    /// <summary>The element drawn from <see cref="ArtPath"/>; null draws the whole document.</summary>
    public string? ElementId { get; init; }

    /// <summary>SVG units per world unit (the art's scale).</summary>
    public float ArtUnitsPerWorldUnit { get; init; } = 100f;

    /// <summary>
    /// The longest side, in pixels, of the raster this sprite is drawn from (0: the engine's own
    /// limit). Soft art (a glow's falloff, a veil stretched past the screen) looks the same drawn
    /// from a small raster scaled up; set from the art's import settings or a sprite file.
    /// </summary>
    public int MaxRasterSize { get; set; }

    /// <summary>
    /// Draws the sprite as a regular polygon of this many sides around the ellipse inscribed in its
    /// rectangle instead of the whole rectangle (0: the rectangle), for round art whose corners are
    /// clear. Set from the art's import settings; a raster with anything visible in the corners drops it.
    /// </summary>
    public int OutlineSides
    {
        get => Outline.Length;
        set => Outline = SpriteOutline.Regular(value);
    }

    /// <summary>The outline's corners as fractions of the rectangle (empty: the rectangle).</summary>
    internal Vector2[] Outline { get; private set; } = [];

    /// <summary>Pixels per world unit of the current raster across its width (0 before one exists).</summary>
    public float RasterPixelsPerUnit { get; internal set; }

    /// <summary>Pixels per world unit of the current raster up its height (0 before one exists).</summary>
    public float RasterPixelsPerUnitY { get; internal set; }

    /// <summary>The art's checked full path when the content loader made the sprite; else it is found under the render system's content folder.</summary>
    public string? ArtFullPath { get; internal set; }

    internal bool Measured;
    internal bool RasterFailed;

    /// <summary>True for a sprite drawn from SVG art.</summary>
    public bool IsVector => ArtPath is not null;

    /// <summary>A vector sprite from a reference like "art/props.svg#lantern"; its size comes from the art.</summary>
    public static Sprite FromArt(string reference, float artUnitsPerWorldUnit = 100f, Vector2? pivot = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(reference);
        int hash = reference.IndexOf('#');
        string path = hash >= 0 ? reference[..hash] : reference;
        string? id = hash >= 0 && hash + 1 < reference.Length ? reference[(hash + 1)..] : null;
        return new Sprite
        {
            ArtPath = path,
            ElementId = id,
            ArtUnitsPerWorldUnit = artUnitsPerWorldUnit > 0 ? artUnitsPerWorldUnit : 100f,
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
            Name = id ?? Path.GetFileNameWithoutExtension(path),
            SourcePath = reference,
        };
    }

    /// <summary>A sprite showing a whole texture (a render texture too) at a number of pixels per world unit.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        float ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        var w = texture is RenderTexture { IsCreated: false } rt ? rt.RequestedWidth : texture.Width;
        var h = texture is RenderTexture { IsCreated: false } rt2 ? rt2.RequestedHeight : texture.Height;
        return new Sprite
        {
            Texture = texture,
            Size = new Vector2(w / ppu, h / ppu),
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
            Name = texture.Name,
            RasterPixelsPerUnit = ppu,
            RasterPixelsPerUnitY = ppu,
            Measured = true,
        };
    }

    /// <summary>A sprite with a given size that draws a texture (or plain white when null).</summary>
    public static Sprite FromSize(Vector2 size, Texture? texture = null, Vector2? pivot = null) => new()
    {
        Texture = texture,
        Size = size,
        Pivot = pivot ?? new Vector2(0.5f, 0.5f),
        Measured = true,
    };

    /// <summary>The shown rectangle as (left, bottom, right, top) fractions of the texture, y up.</summary>
    public Vector4 GetNormalizedRect()
    {
        if (Texture is null || Texture.Width <= 0 || Texture.Height <= 0) return new Vector4(0, 0, 1, 1);
        var r = EffectiveRect();
        float tw = Texture.Width, th = Texture.Height;
        return new Vector4(r.X / tw, (th - r.Y - r.W) / th, (r.X + r.Z) / tw, (th - r.Y) / th);
    }

    /// <summary>The texture coordinates of the shown rectangle (u0, v0 top, u1, v1 bottom).</summary>
    public Vector4 GetUv()
    {
        if (Texture is null || Texture.Width <= 0 || Texture.Height <= 0 || TextureRect.Z <= 0 || TextureRect.W <= 0)
            return new Vector4(0, 0, 1, 1);
        var r = TextureRect;
        float tw = Texture.Width, th = Texture.Height;
        return new Vector4(r.X / tw, r.Y / th, (r.X + r.Z) / tw, (r.Y + r.W) / th);
    }

    private Vector4 EffectiveRect() =>
        TextureRect.Z > 0 && TextureRect.W > 0 ? TextureRect : new Vector4(0, 0, Texture!.Width, Texture.Height);

    /// <summary>Replaces the texture with a new raster; the old one is freed.</summary>
    internal void SetRaster(Texture texture, float pixelsPerUnit) => SetRaster(texture, pixelsPerUnit, pixelsPerUnit);

    /// <summary>Replaces the texture with a new raster of its own density along each axis; the old one is freed.</summary>
    internal void SetRaster(Texture texture, float pixelsPerUnitX, float pixelsPerUnitY)
    {
        if (Texture is not null && !ReferenceEquals(Texture, texture)) Texture.Destroy();
        Texture = texture;
        TextureRect = default;
        RasterPixelsPerUnit = pixelsPerUnitX;
        RasterPixelsPerUnitY = pixelsPerUnitY;
    }
}
