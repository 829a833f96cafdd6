namespace Lorestone.Engine.Core;

/// <summary>The platform this build runs on.</summary>
public enum RuntimePlatform { Linux, Windows, MacOS, Android, IPhone, Headless }

/// <summary>What the host (desktop window or headless runner) provides to the application services.</summary>
public interface IPlatformBackend
{
    RuntimePlatform Platform { get; }
    string DeviceModel { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Refresh rate of the current display mode in Hz.</summary>
    int RefreshRate { get; }
    bool Fullscreen { get; set; }
    void ApplyVSync(bool on);
    void ApplyTargetFrameRate(int framesPerSecond);
    void SetCursorVisible(bool visible);
    /// <summary>Saves what the player sees to a PNG file after the current frame is drawn.</summary>
    void RequestScreenshot(string path);
    /// <summary>Hands an already checked http(s) address to the system's opener.</summary>
    void OpenUrl(Uri address);
    void RequestQuit();
}
