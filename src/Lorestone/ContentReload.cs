using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;

namespace Lorestone;

/// <summary>
/// Reloads the current scene from disk in development builds (F5), so level designers see an edit
/// without restarting. The edited scene is checked first: with errors it stays as it was and the
/// errors are logged.
/// </summary>
public static class ContentReload
{
    /// <summary>Re-reads the content and asks for the active scene again; false (with error lines) when the files have errors.</summary>
    public static bool ReloadActiveScene(EngineRuntime runtime, ContentLoader content)
    {
        string name = runtime.Scenes.ActiveSceneName;
        content.ClearCaches();
        if (!content.HasScene(name))
        {
            runtime.Log.Write(LogLevel.Warning, nameof(ContentReload), $"Scene '{name}' does not come from a scene file; nothing to reload.");
            return false;
        }
        var scratch = runtime.Graph.CreateScene(name + " (check)", -1);
        try
        {
            content.BuildScene(name, scratch);
        }
        catch (ContentException e)
        {
            runtime.Log.Write(LogLevel.Error, nameof(ContentReload), $"Scene '{name}' was not reloaded: {e.Message}");
            return false;
        }
        finally
        {
            runtime.Graph.Unload(scratch);
        }
        content.ClearCaches();
        runtime.Scenes.Load(name);
        runtime.Log.Write(LogLevel.Info, nameof(ContentReload), $"Reloading scene '{name}' from disk.");
        return true;
    }
}
