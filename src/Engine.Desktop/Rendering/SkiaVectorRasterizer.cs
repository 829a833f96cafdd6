/*
 * Turns SVG art into straight-alpha RGBA pixels, reusing earlier work from disk and from documents
 * already parsed. Measuring and rasterising both hash the file, look for a result stored under
 * that hash, and on a miss ask TryGetPicture for something to draw. New results go back to disk
 * through TryWrite, where a file error costs a warning and not the result. A changed file gets a
 * new hash, so its old entries are simply no longer found. Pictures of single elements are
 * disposed by the caller, while a whole document's picture belongs to its SKSvg.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>
/// Rasterises SVG art with Svg.Skia, whole documents or single elements by id, and keeps the
/// results in a disk cache keyed by the file's hash, the element and the scale, so a second start
/// reads pixels instead of drawing them.
/// </summary>
public sealed class SkiaVectorRasterizer : IVectorRasterizer, IDisposable
{
    private const uint Magic = 0x3152534C; // "LSR1"
    private readonly string? _cacheFolder;
    private readonly Logger? _log;
    /// <summary>
    /// One entry per path, with the hash telling whether it is stale. A null Svg marks content that
    /// failed to parse, so the same bytes are not parsed and logged again.
    /// </summary>
    private readonly Dictionary<string, (string Hash, SKSvg? Svg, SKPicture? Picture)> _documents = new(StringComparer.Ordinal);

    /// <summary>A rasteriser caching under a folder (null keeps no cache).</summary>
    public SkiaVectorRasterizer(string? cacheFolder, Logger? log = null, long cacheLimitBytes = 256L * 1024 * 1024)
    {
        _cacheFolder = cacheFolder;
        _log = log;
        // Trimming happens only here, so the folder may grow past the limit while the program
        // runs.
        if (cacheFolder is not null) TrimCache(cacheFolder, cacheLimitBytes);
    }

    /// <summary>Rasters read from the disk cache so far.</summary>
    public int CacheHits { get; private set; }

    /// <summary>Rasters drawn from SVG so far.</summary>
    public int Rasterized { get; private set; }

    public bool TryMeasure(string fullPath, string? elementId, out float width, out float height)
    {
        width = height = 0;
        string? hash = HashOf(fullPath);
        if (hash is null) return false;
        string? sizeFile = CachePath(hash, elementId, "size");
        if (sizeFile is not null && File.Exists(sizeFile))
        {
            var parts = File.ReadAllText(sizeFile).Split(' ');
            // A size file that does not hold two numbers is ignored, and the art is measured
            // afresh below.
            if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out width)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out height))
                return true;
        }
        if (!TryGetPicture(fullPath, hash, elementId, out var picture, out var bounds, out _)) return false;
        // An element's picture was made for this call alone. The bounds are a copied struct and
        // stay usable after it is gone.
        if (elementId is not null) picture.Dispose();
        width = bounds.Width;
        height = bounds.Height;
        // Written in the invariant culture, as it is read, so a decimal comma cannot break the
        // file on another locale.
        string text = string.Create(CultureInfo.InvariantCulture, $"{width} {height}");
        TryWrite(sizeFile, path => File.WriteAllText(path, text));
        return true;
    }

    public RasterImage? Rasterize(string fullPath, string? elementId, float pixelsPerArtUnit, out string? error) =>
        Rasterize(fullPath, elementId, pixelsPerArtUnit, pixelsPerArtUnit, out error);

    public RasterImage? Rasterize(string fullPath, string? elementId, float pixelsPerArtUnitX, float pixelsPerArtUnitY, out string? error)
    {
        error = null;
        string? hash = HashOf(fullPath);
        if (hash is null)
        {
            error = $"cannot read {fullPath}";
            return null;
        }
        string scaleKey = pixelsPerArtUnitX.ToString("0.####", CultureInfo.InvariantCulture);
        // A uniform scale of 2 gives the key "2", and 1.5 by 2 gives "1.5x2". Four decimals are
        // kept, so scales that round alike share one file.
        if (pixelsPerArtUnitY != pixelsPerArtUnitX) scaleKey += "x" + pixelsPerArtUnitY.ToString("0.####", CultureInfo.InvariantCulture);
        string? cacheFile = CachePath(hash, elementId, scaleKey + ".raster");
        // A missing or damaged cache file reads as null, and the raster is drawn again.
        if (cacheFile is not null && TryReadCache(cacheFile) is { } cached)
        {
            CacheHits++;
            return cached;
        }

        if (!TryGetPicture(fullPath, hash, elementId, out var picture, out var bounds, out error)) return null;
        try
        {
            // Rounded up so a partial pixel is kept: 100.2 units at scale 2 make 201 pixels. Tiny
            // art still gets one pixel, and huge art is held to the maximum.
            int w = Math.Clamp((int)MathF.Ceiling(bounds.Width * pixelsPerArtUnitX), 1, RenderSystem.MaxRasterSize);
            int h = Math.Clamp((int)MathF.Ceiling(bounds.Height * pixelsPerArtUnitY), 1, RenderSystem.MaxRasterSize);
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            // Skia draws straight into the pixels handed back, not into a surface of its own that
            // would be copied out: a large backdrop is held once while it is made, not twice.
            var pixels = new byte[w * h * 4];
            unsafe
            {
                // The pin has to last through drawing and conversion, since Skia works on a raw
                // address inside the array.
                fixed (byte* p = pixels)
                {
                    using (var surface = SKSurface.Create(info, (IntPtr)p, w * 4))
                    {
                        if (surface is null)
                        {
                            error = $"no drawing surface of {w}x{h}";
                            return null;
                        }
                        var canvas = surface.Canvas;
                        canvas.Clear(SKColors.Transparent);
                        // The scale comes from the final pixel size, not the requested one, so art
                        // that was rounded or capped is stretched to fit and not cut off.
                        canvas.Scale(w / bounds.Width, h / bounds.Height);
                        // Coming after Scale, this shift is in art units; it moves the art's top
                        // left corner to pixel 0,0.
                        canvas.Translate(-bounds.Left, -bounds.Top);
                        canvas.DrawPicture(picture);
                        canvas.Flush();
                    }
                    // The surface is already disposed here, so Skia has finished with the memory
                    // that is now rewritten in place.
                    if (!Unpremultiply(p, w, h))
                    {
                        error = "reading the pixels back failed";
                        return null;
                    }
                }
            }
            Rasterized++;
            var image = new RasterImage(w, h, pixels);
            TryWrite(cacheFile, path => WriteCache(path, image));
            return image;
        }
        finally
        {
            if (elementId is not null) picture.Dispose();
        }
    }

    // Straight alpha, as the cache and the devices take it, by Skia's own conversion: one row at a
    // time through a row buffer, so the pixels can be converted where they are.
    private static unsafe bool Unpremultiply(byte* pixels, int w, int h)
    {
        var row = new SKImageInfo(w, 1, SKColorType.Rgba8888, SKAlphaType.Premul);
        var straight = row.WithAlphaType(SKAlphaType.Unpremul);
        int stride = w * 4;
        byte* copy = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)stride);
        try
        {
            using var pixmap = new SKPixmap(row, (IntPtr)copy, stride);
            for (int y = 0; y < h; y++)
            {
                // The cast makes the offset 64-bit, so it cannot overflow int on large images.
                byte* line = pixels + (long)y * stride;
                Buffer.MemoryCopy(line, copy, stride, stride);
                // Converts from the copy back into the original row, so source and destination
                // never overlap. A channel of 128 at alpha 128 becomes 255.
                if (!pixmap.ReadPixels(straight, (IntPtr)line, stride, 0, 0)) return false;
            }
            return true;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(copy);
        }
    }

    public void Dispose()
    {
        // Whole-document pictures go with their SKSvg and are not disposed separately.
        foreach (var d in _documents.Values) d.Svg?.Dispose();
        _documents.Clear();
    }

    /// <summary>
    /// On success, the caller must dispose the picture if it asked for an element, and must not if
    /// it asked for the whole document. On failure, error says why.
    /// </summary>
    private bool TryGetPicture(string fullPath, string hash, string? elementId, out SKPicture picture, out SKRect bounds, out string? error)
    {
        picture = null!;
        bounds = default;
        error = null;
        if (!_documents.TryGetValue(fullPath, out var doc) || doc.Hash != hash)
        {
            // For a path not seen before doc is the default tuple, so this does nothing; for a
            // changed file it releases the stale document.
            doc.Svg?.Dispose();
            try
            {
                var svg = new SKSvg();
                var pic = svg.Load(fullPath);
                doc = (hash, svg, pic);
            }
            catch (Exception e)
            {
                doc = (hash, null, null);
                _log?.Write(LogLevel.Error, nameof(SkiaVectorRasterizer), $"{fullPath} is not readable SVG: {e.Message}");
            }
            _documents[fullPath] = doc;
        }
        if (doc.Svg is null || doc.Picture is null)
        {
            error = "not readable SVG";
            return false;
        }
        if (elementId is null)
        {
            picture = doc.Picture;
            bounds = doc.Picture.CullRect;
        }
        else
        {
            var element = doc.Svg.SourceDocument?.GetElementById(elementId);
            if (element is null)
            {
                error = $"no element '#{elementId}'";
                return false;
            }
            var pic = doc.Svg.CreateRetainedScenePicture(element, null);
            if (pic is null)
            {
                error = $"element '#{elementId}' draws nothing";
                return false;
            }
            picture = pic;
            // Bounds leave out strokes and soft edges: keep a small margin so nothing is clipped.
            var r = pic.CullRect;
            // At least 2 units, or 1% of the longer side: a 50x400 element gets 4 on each side and
            // becomes 58x408.
            float pad = MathF.Max(2f, 0.01f * MathF.Max(r.Width, r.Height));
            bounds = new SKRect(r.Left - pad, r.Top - pad, r.Right + pad, r.Bottom + pad);
        }
        // Rasterize divides by these sizes, so empty art has to be refused here.
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            error = "the art has no size";
            return false;
        }
        return true;
    }

    // Rasters of art that has since changed stay behind: past the limit, the oldest go first.
    private void TrimCache(string folder, long limit)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var files = new DirectoryInfo(folder).GetFiles();
            long total = 0;
            foreach (var f in files) total += f.Length;
            if (total <= limit) return;
            Array.Sort(files, static (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            foreach (var f in files)
            {
                // Stops at three quarters of the limit, not just under it: a 256 MiB limit trims
                // down to 192 MiB, leaving room before the next trim.
                if (total <= limit * 3 / 4) break;
                total -= f.Length;
                f.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, nameof(SkiaVectorRasterizer), $"Could not trim the raster cache in {folder}: {e.Message}");
        }
    }

    private static string? HashOf(string fullPath)
    {
        try
        {
            using var stream = File.OpenRead(fullPath);
            // The first 16 bytes of the SHA-256 make 32 hex digits. The file is read on every
            // call, so an edit made while the program runs is noticed.
            return Convert.ToHexString(SHA256.HashData(stream), 0, 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string? CachePath(string hash, string? elementId, string suffix)
    {
        if (_cacheFolder is null) return null;
        // Ids are hashed because they may hold characters a file name cannot. The underscore for a
        // whole document never matches a hex string.
        string id = elementId is null ? "_" : Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(elementId)), 0, 6);
        return Path.Combine(_cacheFolder, $"{hash}-{id}-{suffix}");
    }

    private void TryWrite(string? path, Action<string> write)
    {
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            // Written beside the target and then moved over it, so an interrupted write does not
            // leave a half-filled file under the final name.
            write(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, nameof(SkiaVectorRasterizer), $"Could not cache {path}: {e.Message}");
        }
    }

    private static void WriteCache(string path, RasterImage image)
    {
        using var file = File.Create(path);
        using var writer = new BinaryWriter(file);
        writer.Write(Magic);
        writer.Write(image.Width);
        writer.Write(image.Height);
        // The header must be in the file before the compressed pixels, which go to the stream
        // without passing through the writer.
        writer.Flush();
        // Declared last, so it is disposed first and can finish its compressed data while the file
        // is still open.
        using var deflate = new DeflateStream(file, CompressionLevel.Fastest);
        deflate.Write(image.Rgba, 0, image.Width * image.Height * 4);
    }

    private static RasterImage? TryReadCache(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = File.OpenRead(path);
            using var reader = new BinaryReader(file);
            if (reader.ReadUInt32() != Magic) return null;
            int w = reader.ReadInt32(), h = reader.ReadInt32();
            // Checked before the buffer is allocated, so a damaged header cannot ask for a huge or
            // negative size.
            if (w <= 0 || h <= 0 || w > RenderSystem.MaxRasterSize || h > RenderSystem.MaxRasterSize) return null;
            var pixels = new byte[w * h * 4];
            using var deflate = new DeflateStream(file, CompressionMode.Decompress);
            // Throws when the pixels end early; the catch below turns that into a cache miss.
            deflate.ReadExactly(pixels);
            return new RasterImage(w, h, pixels);
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
