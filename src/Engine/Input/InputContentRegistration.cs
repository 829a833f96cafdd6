using System.Runtime.CompilerServices;

namespace Lorestone.Engine.Input;

/// <summary>
/// Registers the ".input.yaml" loader as soon as the engine assembly loads, so every content loader
/// (the game, the content check, a bare test runtime) can read input assets whether or not an input
/// system was made first.
/// </summary>
internal static class InputContentRegistration
{
#pragma warning disable CA2255 // the engine assembly is the game's own; registering at load is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => InputActionAssetLoader.RegisterWithContent();
}
