namespace Lorestone.Bench.Scenes;

/// <summary>
/// One run's figures: frame and CPU times (ms), bytes per steady frame (mean, frames that allocated
/// at all, the most in one), the measured frames in which a scene loaded and their mean bytes,
/// reload times (ms), resident and managed memory after each reload (MB); how many frames were
/// measured (fewer than asked when the scene gave way to another) and the frame measuring began at.
/// </summary>
public sealed record SceneRunResult(
    (double P50, double P99) Frame,
    (double P50, double P99) Cpu,
    double BytesPerFrame,
    int AllocatingFrames,
    long MostBytesInAFrame,
    int LoadFrames,
    double BytesPerLoadFrame,
    double[] LoadMs,
    double[] ResidentAfterLoadMb,
    double[] ManagedAfterLoadMb,
    int FramesMeasured,
    int FirstMeasuredFrame);
