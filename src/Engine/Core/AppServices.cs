namespace Lorestone.Engine.Core;

/// <summary>Application and screen services: platform facts, frame pacing, cursor, screenshots, web addresses.</summary>
public sealed class AppServices
{
    private readonly IPlatformBackend _backend;
    private readonly Logger _log;
    private int _targetFrameRate = -1;
    private bool _vsync = true;
    private bool _cursorVisible = true;

    internal AppServices(IPlatformBackend backend, Logger log, bool developmentBuild, SystemLanguage language)
    {
        _backend = backend;
        _log = log;
        IsDevelopmentBuild = developmentBuild;
        SystemLanguage = language;
    }

    public RuntimePlatform Platform => _backend.Platform;
    public string DeviceModel => _backend.DeviceModel;
    public SystemLanguage SystemLanguage { get; set; }
    public bool IsDevelopmentBuild { get; }

    /// <summary>True on phones and tablets.</summary>
    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>Frames per second to aim for; -1 leaves it to the platform (or to vsync).</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set { _targetFrameRate = value; _backend.ApplyTargetFrameRate(value); }
    }

    public bool VSync
    {
        get => _vsync;
        set { _vsync = value; _backend.ApplyVSync(value); }
    }

    /// <summary>A quality level index the renderer reads (0 lowest).</summary>
    public int QualityLevel { get; set; } = 2;

    public bool CursorVisible
    {
        get => _cursorVisible;
        set { _cursorVisible = value; _backend.SetCursorVisible(value); }
    }

    public int ScreenWidth => _backend.ScreenWidth;
    public int ScreenHeight => _backend.ScreenHeight;
    public int RefreshRate => _backend.RefreshRate;

    public bool Fullscreen
    {
        get => _backend.Fullscreen;
        set => _backend.Fullscreen = value;
    }

    /// <summary>Saves a screenshot of the frame being drawn (including UI) to a PNG file.</summary>
    public void CaptureScreenshot(string path) => _backend.RequestScreenshot(path);

    /// <summary>Opens an http or https address in the system's browser; anything else is refused with a warning.</summary>
    public bool OpenUrl(string address)
    {
        if (!IsSafeWebAddress(address, out var uri))
        {
            _log.Write(LogLevel.Warning, nameof(AppServices), $"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        _backend.OpenUrl(uri);
        return true;
    }

    /// <summary>True for an absolute http(s) address without spaces or control characters.</summary>
    public static bool IsSafeWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        foreach (char ch in address) if (char.IsControl(ch) || ch == ' ') return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public void Quit() => _backend.RequestQuit();
}
