namespace Lorestone;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>A scene name or build index; null starts at the first scene.</summary>
    public string? Scene { get; init; }
    public bool Development { get; init; }
    public bool? Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? ProfileDir { get; init; }
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A CSV file that receives one line of timings per frame.</summary>
    public string? FrameTimesPath { get; init; }
    public bool Headless { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Run as fast as the machine draws: no frame cap, no vsync, whatever the settings say.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Seconds of game time every frame advances by, whatever the clock says; 0 follows the clock.</summary>
    public float FrameStep { get; init; }
    /// <summary>Write every input and frame time of the run to this file (for bug reports).</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play a recorded run back from this file.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Save one wide picture of the scene's whole playable extent here, then quit.</summary>
    public string? OverviewPath { get; init; }
    /// <summary>Check the content folder and exit instead of starting the game.</summary>
    public bool CheckContent { get; init; }
}
