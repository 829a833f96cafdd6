using Lorestone.Engine.Core;

namespace Lorestone.Engine.Text;

/// <summary>A character placed by layout: pen position (x, baseline y, down from the rectangle's top), size and look.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    /// <summary>Index among the text's shown characters (markup excluded).</summary>
    public int CharIndex;
    public float X, Baseline, Size;
    public Color? Color;
    public bool Bold;
    public FontAsset Font;
}
