using System.Text;

namespace Lorestone.Engine.Content;

/// <summary>
/// Text files of content are UTF-8. Decoding is strict: a byte that is not UTF-8 is an error at its
/// line and column rather than a silent replacement character in a name or a text. A byte-order mark
/// in front is accepted and dropped.
/// </summary>
public static class ContentText
{
    private static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of <paramref name="bytes"/>; false with the 1-based line and column of the first byte that is not UTF-8.</summary>
    public static bool TryDecode(byte[] bytes, out string text, out int line, out int column)
    {
        line = column = 0;
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            text = s_strict.GetString(bytes, start, bytes.Length - start);
            return true;
        }
        catch (DecoderFallbackException e)
        {
            int bad = Math.Clamp(start + Math.Max(0, e.Index), start, bytes.Length);
            // The bytes before the bad one decode; count lines and characters in them.
            string before = Encoding.UTF8.GetString(bytes, start, bad - start);
            int lastBreak = before.LastIndexOf('\n');
            line = 1;
            foreach (char c in before) if (c == '\n') line++;
            column = before.Length - lastBreak;
            text = "";
            return false;
        }
    }

    /// <summary>A file's text; an <see cref="AssetFormatException"/> at the place of a byte that is not UTF-8.</summary>
    public static string ReadFile(string fullPath)
    {
        if (TryDecode(File.ReadAllBytes(fullPath), out string text, out int line, out int column)) return text;
        throw new AssetFormatException(NotUtf8Message, line, column);
    }

    /// <summary>The message for a byte that is not UTF-8.</summary>
    public const string NotUtf8Message = "the file is not UTF-8 text: this byte is no UTF-8 character";
}
