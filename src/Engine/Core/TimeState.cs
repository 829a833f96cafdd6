namespace Lorestone.Engine.Core;

/// <summary>The runtime's clocks: scaled game time, real time, the time scale and the fixed step.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _gameSpeed = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step length inside fixed updates).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledFrameDelta;

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start (at the current fixed step inside fixed updates).</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => InFixedStep ? FixedTimeAsDouble : ScaledTime;

    /// <summary>Real seconds since start.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Scale of game time against real time; 0 stops scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// A player's slow-down of game time, multiplied into <see cref="TimeScale"/>; kept apart so pausing
    /// (which sets the time scale) cannot undo it. Real time is never affected.
    /// </summary>
    public float GameSpeed
    {
        get => _gameSpeed;
        set => _gameSpeed = value < 0f || !float.IsFinite(value) ? 1f : value;
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 30f;

    /// <summary>The longest frame the fixed steps catch up on; longer stalls are dropped so they cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>Frames run since start.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while fixed updates and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>How far drawing is between the last fixed step and the next (0..1), for interpolation.</summary>
    public float FixedStepBlend { get; internal set; }

    internal float ScaledFrameDelta { get; set; }
    internal double ScaledTime { get; set; }
    internal double FixedTimeAsDouble { get; set; }
}
