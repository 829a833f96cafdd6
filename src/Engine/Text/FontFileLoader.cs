using Lorestone.Engine.Content;

namespace Lorestone.Engine.Text;

/// <summary>Loads a TrueType or OpenType file as a font asset; a damaged file is a content error.</summary>
internal static class FontFileLoader
{
    public static FontAsset Load(AssetRequest request)
    {
        try
        {
            return FontAsset.FromFile(request.FullPath);
        }
        catch (InvalidDataException e)
        {
            throw new AssetFormatException($"'{request.Path}' is not a usable font: {e.Message}", 1, 1);
        }
    }
}
