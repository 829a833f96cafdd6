using System.Runtime.CompilerServices;
using Lorestone.Engine.Content;

namespace Lorestone.Game.Localization;

/// <summary>Registers the ".csv" loader, so the parser asset can name the table's files by content path.</summary>
public static class LocalizationContent
{
    /// <summary>Registers the loader (again replaces it).</summary>
    public static void Register() => AssetLoaders.Register(".csv", static r => new TextFileAsset(r.ReadAllBytes()));

#pragma warning disable CA2255 // the game assembly is our own; registering when it loads is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();
}
