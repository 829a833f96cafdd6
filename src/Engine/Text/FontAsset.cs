using Lorestone.Engine.Core;

namespace Lorestone.Engine.Text;

/// <summary>A font file (TTF or OTF) with its metrics; characters it lacks are taken from <see cref="Fallback"/>.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string fullPath, TrueTypeFont metrics)
    {
        FullPath = fullPath;
        Metrics = metrics;
    }

    /// <summary>The file on disk, for the rasteriser.</summary>
    public string FullPath { get; }

    public TrueTypeFont Metrics { get; }

    /// <summary>A font for characters this one lacks (a Cyrillic face beside a Latin one), or null.</summary>
    public FontAsset? Fallback { get; set; }

    /// <summary>The bold face, or null to draw bold by thickening.</summary>
    public FontAsset? Bold { get; set; }

    /// <summary>The font that draws a character: this one, else the first fallback that has it, else this one.</summary>
    public FontAsset For(int codepoint)
    {
        for (var f = this; f is not null; f = f.Fallback)
            if (f.Metrics.HasGlyph(codepoint)) return f;
        return this;
    }

    /// <summary>True when this font or a fallback draws the character.</summary>
    public bool Covers(int codepoint)
    {
        for (var f = this; f is not null; f = f.Fallback)
            if (f.Metrics.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>Loads a font file from disk.</summary>
    public static FontAsset FromFile(string fullPath) =>
        new(fullPath, TrueTypeFont.Load(File.ReadAllBytes(fullPath))) { Name = Path.GetFileNameWithoutExtension(fullPath) };
}
