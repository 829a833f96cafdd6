/*
 * Reloads the active scene when F5 is pressed in a development build; Start stores the runtime
 * that BeforeFrame uses, so it has to run first.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Desktop;
using Lorestone.Engine.Runtime;
using Raylib_cs;

namespace Lorestone;

/// <summary>F5 reloads the current scene from disk in a development build.</summary>
public sealed class ContentReloadModule : IDesktopModule
{
    private readonly ContentLoader _content;
    private EngineRuntime _runtime = null!;

    public ContentReloadModule(ContentLoader content) => _content = content;

    public void Start(DesktopHost host, EngineRuntime runtime) => _runtime = runtime;

    public void BeforeFrame()
    {
        if (!_runtime.Context.App.IsDevelopmentBuild || !Raylib.IsKeyPressed(KeyboardKey.F5)) return;
        // The result can be dropped, since ReloadActiveScene logs success and failure itself.
        ContentReload.ReloadActiveScene(_runtime, _content);
    }
}
