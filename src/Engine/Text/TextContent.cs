using Lorestone.Engine.Content;

namespace Lorestone.Engine.Text;

/// <summary>Registers the font files with the content loader: font files (".ttf", ".otf") and font sets (".font.yaml").</summary>
public static class TextContent
{
    /// <summary>Registers the loaders (again replaces them).</summary>
    public static void Register()
    {
        AssetLoaders.Register(".ttf", FontFileLoader.Load);
        AssetLoaders.Register(".otf", FontFileLoader.Load);
        AssetLoaders.Register(".font.yaml", FontSetLoader.Load);
    }
}
