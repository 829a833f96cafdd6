using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// What the game needs before its first scene: the settings asset enabled (so the settings and the
/// log filter are there for every scene) and the loading screen, which then lives for the whole run.
/// </summary>
public static class GameBoot
{
    /// <summary>The settings asset, enabled before the first scene.</summary>
    public const string SettingsAsset = "assets/game/HWSettings.asset.yaml";

    /// <summary>The loading screen every scene shares.</summary>
    public const string LoadingScreenTemplate = "LoadingScreen";

    /// <summary>Enables the settings and creates the loading screen in the current runtime; a content error in either is a log line and the game still starts.</summary>
    public static void Start(ContentLoader content)
    {
        try
        {
            content.LoadAsset<HWSettings>(SettingsAsset);
        }
        catch (ContentException e)
        {
            Log.Error("The settings asset could not be loaded:" + Environment.NewLine + e.Message, typeof(GameBoot));
        }
        // Vertical sync and the frame rate hold from the first frame, before any settings panel exists.
        Menus.SettingsController.ApplyStoredDisplaySettings();
        if (LoadingScreen.Instance is not null) return;
        try
        {
            SceneObject.Copy(content.LoadTemplate(LoadingScreenTemplate));
        }
        catch (ContentException e)
        {
            Log.Error("The loading screen could not be created:" + Environment.NewLine + e.Message, typeof(GameBoot));
        }
    }
}
