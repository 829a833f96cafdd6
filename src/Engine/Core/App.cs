/*
 * Gives static access to the AppServices of the current engine context, so callers need no
 * reference to it. Each member forwards to Services and keeps no state here.
 */
namespace Lorestone.Engine.Core;

/// <summary>The current runtime's application and screen services.</summary>
public static class App
{
    /// <summary>
    /// Looked up again on each access rather than cached, so the members follow whichever context
    /// is current; they all depend on Require succeeding.
    /// </summary>
    public static AppServices Services => EngineContext.Require().App;

    public static RuntimePlatform Platform => Services.Platform;
    public static string DeviceModel => Services.DeviceModel;
    public static SystemLanguage SystemLanguage => Services.SystemLanguage;
    public static bool IsDevelopmentBuild => Services.IsDevelopmentBuild;
    public static int TargetFrameRate { get => Services.TargetFrameRate; set => Services.TargetFrameRate = value; }
    public static bool VSync { get => Services.VSync; set => Services.VSync = value; }
    public static int QualityLevel { get => Services.QualityLevel; set => Services.QualityLevel = value; }
    public static bool CursorVisible { get => Services.CursorVisible; set => Services.CursorVisible = value; }
    public static int ScreenWidth => Services.ScreenWidth;
    public static int ScreenHeight => Services.ScreenHeight;
    public static int RefreshRate => Services.RefreshRate;
    public static void CaptureScreenshot(string path) => Services.CaptureScreenshot(path);
    /// <summary>
    /// False means AppServices refused the address and logged a warning.
    /// </summary>
    public static bool OpenUrl(string address) => Services.OpenUrl(address);
    public static void Quit() => Services.Quit();
}
