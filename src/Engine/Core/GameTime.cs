namespace Lorestone.Engine.Core;

/// <summary>The current runtime's clocks.</summary>
public static class GameTime
{
    private static TimeState T => EngineContext.Require().Time;

    /// <summary>Scaled seconds of this frame (the step length inside fixed updates).</summary>
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float Time => T.Time;
    public static float UnscaledTime => T.UnscaledTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float GameSpeed { get => T.GameSpeed; set => T.GameSpeed = value; }
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static int FrameCount => T.FrameCount;
}
