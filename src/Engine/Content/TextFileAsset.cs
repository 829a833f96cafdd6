using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>
/// A text file from content (tables such as the localisation CSV files). The bytes are kept as read, so a
/// reader can report bytes that are not UTF-8 by line instead of losing them in decoding.
/// </summary>
public sealed class TextFileAsset : Asset
{
    private string? _text;

    /// <summary>A text asset over the file's bytes.</summary>
    public TextFileAsset(byte[] bytes) => Bytes = bytes ?? Array.Empty<byte>();

    /// <summary>The file as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The file decoded as UTF-8 (invalid bytes become U+FFFD).</summary>
    public string Text => _text ??= DecodeLenient(Bytes);

    /// <summary>Reads a content file as a text asset (the loader for text file kinds).</summary>
    public static TextFileAsset Load(AssetRequest request) => new(request.ReadAllBytes());

    /// <summary>A text asset holding a string (for code and tests).</summary>
    public static TextFileAsset FromText(string text, string name = "") =>
        new(System.Text.Encoding.UTF8.GetBytes(text ?? "")) { Name = name };

    private static string DecodeLenient(byte[] bytes)
    {
        string s = System.Text.Encoding.UTF8.GetString(bytes);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }
}
