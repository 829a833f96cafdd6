namespace Lorestone.Engine.Core;

/// <summary>
/// Shared data loaded from content (sprites, materials, skeletons, banks, settings...). Components
/// refer to assets; copying a template shares them rather than duplicating them.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name, usually its file name without extension.</summary>
    public string Name { get; set; } = "";

    /// <summary>The content-relative path it was loaded from, when it came from a file.</summary>
    public string? SourcePath { get; set; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
