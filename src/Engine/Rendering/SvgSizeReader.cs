using System.Globalization;
using System.Xml;

namespace Lorestone.Engine.Rendering;

/// <summary>Reads an SVG document's size (viewBox, else width and height) without drawing it; for hosts without a rasteriser.</summary>
public static class SvgSizeReader
{
    /// <summary>The document's size in its units; false when the file is missing or not SVG.</summary>
    public static bool TryRead(string fullPath, out float width, out float height)
    {
        width = height = 0f;
        try
        {
            using var reader = XmlReader.Create(fullPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") return false;
                string? vb = reader.GetAttribute("viewBox");
                if (vb is not null)
                {
                    var parts = vb.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length == 4 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out width)
                        && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out height))
                        return width > 0 && height > 0;
                }
                return ParseLength(reader.GetAttribute("width"), out width) & ParseLength(reader.GetAttribute("height"), out height);
            }
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>
    /// Reads the whole document as XML; null when it is well-formed, else the parser's message with its
    /// 1-based line and column (a file cut short, a tag left open, bytes of another encoding).
    /// </summary>
    public static string? XmlError(string fullPath, out int line, out int column)
    {
        line = column = 0;
        try
        {
            using var reader = XmlReader.Create(fullPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (reader.Read()) { }
            return null;
        }
        catch (XmlException e)
        {
            line = e.LineNumber;
            column = e.LinePosition;
            // XmlException repeats the position at the end of its message: "..., line 3, position 7."
            string message = e.Message;
            int at = message.LastIndexOf(" Line ", StringComparison.Ordinal);
            if (at > 0) message = message[..at].TrimEnd();
            return message;
        }
    }

    /// <summary>True when the document has an element with that id.</summary>
    public static bool HasElement(string fullPath, string id)
    {
        try
        {
            using var reader = XmlReader.Create(fullPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element && reader.GetAttribute("id") == id) return true;
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException) { }
        return false;
    }

    private static bool ParseLength(string? text, out float value)
    {
        value = 0f;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        int end = text.Length;
        while (end > 0 && char.IsLetter(text[end - 1])) end--;
        return float.TryParse(text.AsSpan(0, end), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0;
    }
}
