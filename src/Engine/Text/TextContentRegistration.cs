using System.Runtime.CompilerServices;
using Lorestone.Engine.Content;

namespace Lorestone.Engine.Text;

/// <summary>
/// Registers the font loaders (".ttf", ".otf", ".font.yaml") as soon as the engine assembly loads,
/// so every content loader can read fonts whether or not a text system was made first.
/// </summary>
internal static class TextContentRegistration
{
#pragma warning disable CA2255 // the engine assembly is the game's own; registering at load is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetLoaders.Register(".ttf", FontFileLoader.Load);
        AssetLoaders.Register(".otf", FontFileLoader.Load);
        AssetLoaders.Register(".font.yaml", FontSetLoader.Load);
    }
}
