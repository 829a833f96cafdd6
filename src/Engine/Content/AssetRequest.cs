namespace Lorestone.Engine.Content;

/// <summary>What an <see cref="AssetLoader"/> is asked to load.</summary>
public sealed class AssetRequest
{
    internal AssetRequest(ContentLoader content, string path, string? subName, string fullPath, Type expectedType)
    {
        Content = content;
        Path = path;
        SubName = subName;
        FullPath = fullPath;
        ExpectedType = expectedType;
    }

    /// <summary>The content this asset belongs to (for loading assets it depends on).</summary>
    public ContentLoader Content { get; }

    /// <summary>The content-relative path of the file ("art/rocks.svg").</summary>
    public string Path { get; }

    /// <summary>The part after '#' ("rock1" in "art/rocks.svg#rock1"), or null for the whole file.</summary>
    public string? SubName { get; }

    /// <summary>The checked full path on disk (inside content/, links followed).</summary>
    public string FullPath { get; }

    /// <summary>The type the referring field wants (an <see cref="Core.Asset"/> subclass).</summary>
    public Type ExpectedType { get; }

    /// <summary>The file's text (UTF-8); a byte that is not UTF-8 throws an <see cref="AssetFormatException"/> at its line.</summary>
    public string ReadAllText() => ContentText.ReadFile(FullPath);

    /// <summary>The file's bytes.</summary>
    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);
}
