namespace Lorestone.Engine.Desktop;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Lorestone";

    /// <summary>Quit after this many frames (0 runs until the window closes).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Save the last frame drawn to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>No frame cap and no vsync, whatever the game's settings ask for (measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Seconds of game time every frame advances by, however long it took to draw (0 follows the
    /// clock): the same run and the same frame number give the same picture.
    /// </summary>
    public float FrameStep { get; init; }
}
