/*
 * Keeps what the backend methods are asked for in properties and lists, so a test can read the
 * requests back; HeadlessRunner creates one and hands it to its EngineRuntime.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Runtime.Headless;

/// <summary>A platform with no window: tests and automation. It records what the game asked of it.</summary>
public sealed class HeadlessPlatform : IPlatformBackend
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;
    public string DeviceModel { get; set; } = "Headless";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int RefreshRate { get; set; } = 60;
    public bool Fullscreen { get; set; }
    public bool VSync { get; private set; } = true;
    /// <summary>
    /// Stays -1 until ApplyTargetFrameRate is called, then holds the last value passed.
    /// </summary>
    public int TargetFrameRate { get; private set; } = -1;
    public bool CursorVisible { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Paths in request order, repeats included; no image is written.
    /// </summary>
    public List<string> Screenshots { get; } = new();
    public List<Uri> OpenedAddresses { get; } = new();

    public void ApplyVSync(bool on) => VSync = on;
    public void ApplyTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;
    public void SetCursorVisible(bool visible) => CursorVisible = visible;
    public void RequestScreenshot(string path) => Screenshots.Add(path);
    public void OpenUrl(Uri address) => OpenedAddresses.Add(address);
    /// <summary>
    /// Stays true once set; HeadlessRunner steps on regardless, so a test has to check
    /// QuitRequested itself.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;
}
